using System.Numerics;
using Engine;

namespace Vandrik.Game.Autoplay;

/// <summary>
/// Fights a level as a player would with keys and the pointer: picks the nearest live enemy, turns the view
/// toward it by dragging on the HUD's look area (or by moving the captured mouse), walks toward it along the
/// walkable area, and keeps it under the crosshair, where the player's automatic attack takes over. A player
/// stuck against something steps aside and jumps.
/// </summary>
public sealed partial class FightPilot
{
    /// <summary>
    /// How fast the view error closes, per second: the share corrected in a frame of dt seconds is
    /// 1 - e^(-rate dt) (0.45 at 60 frames a second), so the view turns alike at any frame rate and a long
    /// frame never overshoots.
    /// </summary>
    public float turnRate = 36f;
    /// <summary>Most pointer pixels per second (a quick but human flick: 70 a frame at 60 frames a second).</summary>
    public float maxTurnPixelsPerSecond = 4200f;
    /// <summary>Pointer travel after which the finger is lifted and put down again on the look area.</summary>
    public float lookStroke = 260f;
    /// <summary>Seconds between two choices of target and two path searches.</summary>
    public float rethinkInterval = 0.5f;
    /// <summary>Share of the aim ray's length at which a ranged player stops and shoots.</summary>
    public float rangedStopShare = 0.7f;
    /// <summary>Share of the body's reach within which a melee player stops.</summary>
    public float meleeStopShare = 0.55f;
    /// <summary>Blast radii an explosive weapon's user keeps between himself and the target.</summary>
    public const float SafeBlastShare = 2.5f;
    /// <summary>
    /// Plays to lose (for a loss on purpose): backs up toward the nearest enemy with the view turned away from
    /// it, so the automatic attack never starts, and waits there.
    /// </summary>
    public bool throwFight;

    private readonly NavPath _path = new();
    private readonly List<Character> _enemies = new();
    private Character? _target;
    private float _rethinkIn;
    /// <summary>A hair left over from summing frame steps is no further frame of waiting.</summary>
    private const float ThinkSlack = 1e-4f;
    private bool _lookPressed;
    private bool _liftAfterPush;
    private Vector2 _pressPoint;
    private bool _missingLookLogged;
    private Vector3 _stuckFrom;
    private float _stuckClock;
    private float _unstickLeft;
    private int _unstickSide = 1;
    private float _backingFor;
    private const float MaxBackingSeconds = 2.5f;

    public Character? target => _target;
    /// <summary>Whether the target was in the line of sight at the last step.</summary>
    public bool targetInSight { get; private set; }
    public float targetDistance { get; private set; }

    /// <summary>Forgets the last level: target, path, the finger on the look area.</summary>
    public void Reset()
    {
        _target = null;
        _path.Clear();
        _rethinkIn = 0;
        _lookPressed = false;
        _liftAfterPush = false;
        _stuckClock = 0;
        _unstickLeft = 0;
        _backingFor = 0;
        targetInSight = false;
        ResetPerson();
    }

    /// <summary>One frame of fighting; dt is the frame's game time.</summary>
    public void Step(LevelController level, PlayerCombat player, DriverHands hands, float dt)
    {
        var cam = player.ownedCamera;
        if (cam == null)
        {
            hands.ReleaseAll();
            return;
        }
        var eye = cam.transform.position;
        var feet = player.transform.position;

        _rethinkIn -= dt;
        _clock += dt;
        if (_rethinkIn <= ThinkSlack || _target == null || _target.isDead)
        {
            var before = _target;
            _target = ChooseTarget(level, player, cam, eye);
            if (!ReferenceEquals(before, _target)) NewTargetSeen();
            // On the beat, the next choice keeps the beat (the frame's overshoot is carried); off it, a full wait.
            _rethinkIn = _rethinkIn <= ThinkSlack ? Math.Clamp(_rethinkIn + rethinkInterval, ThinkSlack, rethinkInterval) : rethinkInterval;
            if (_target != null) Navigation.FindPath(feet, _target.transform.position, _path);
            else _path.Clear();
        }
        if (_target == null)
        {
            if (SeesOnlyScreen && !throwFight)
            {
                Search(player, hands, cam, dt);
                return;
            }
            hands.Move(Vector2.Zero);
            Look(player, hands, cam, null, 0f);
            return;
        }
        _searchGoal = null;

        // A person notices a new target a moment before the hand follows: the view holds still meanwhile.
        if (Reacting(dt))
        {
            Look(player, hands, cam, null, dt);
            return;
        }

        var aim = AimPoint(_target);
        targetDistance = Vector3.Distance(eye, aim);
        targetInSight = InSight(player, eye, aim, _target);

        bool melee = player.isMelee;
        float reach = player.animationControl != null ? player.animationControl.atkDistance : 10f;
        float stopAt = melee ? MathF.Max(1.2f, reach * meleeStopShare) : MathF.Max(3f, reach * rangedStopShare);
        float flat = LevelController.HorizontalDistance(feet, _target.transform.position);

        // Where to look and where to go: straight at a target in sight, else along the path to it.
        Vector3 lookAt = aim;
        bool walk;
        if (throwFight)
        {
            var away = eye - (aim - eye);
            Look(player, hands, cam, new Vector3(away.X, eye.Y, away.Z), dt);
            hands.Move(flat > 3f ? new Vector2(0, -1) : Vector2.Zero);
            return;
        }
        // An explosive weapon hurts its own user: a target too close is not aimed at (the crosshair goes over
        // it) while the player backs away.
        float area = player.isMelee ? 0f : player.currentWeaponData?.bulletExpolosionArea ?? 0f;
        bool tooClose = area > 0f && targetDistance < area * SafeBlastShare;
        _backingFor = targetInSight && tooClose ? _backingFor + dt : 0f;
        // Backing up for long (against a wall, or the target follows): shoot all the same.
        if (_backingFor > 0f && _backingFor < MaxBackingSeconds)
        {
            var over = aim + new Vector3(0, targetDistance * 0.6f + 2f, 0);
            Look(player, hands, cam, over, dt);
            hands.Move(new Vector2(0, -1));
            return;
        }
        if (targetInSight)
        {
            walk = flat > MathF.Max(stopAt, area * SafeBlastShare * 1.2f);
        }
        else
        {
            walk = true;
            var corner = NextCorner(feet);
            lookAt = corner is Vector3 c ? new Vector3(c.X, eye.Y, c.Z) : new Vector3(aim.X, eye.Y, aim.Z);
        }

        float yawError = Look(player, hands, cam, lookAt, dt);
        // Walk once roughly facing the way; turn on the spot first when the way lies behind.
        var axis = Vector2.Zero;
        if (walk && MathF.Abs(yawError) < 50f) axis.Y = 1f;

        if (_unstickLeft > 0)
        {
            _unstickLeft -= dt;
            axis = new Vector2(_unstickSide, 0.5f);
        }
        else if (axis != Vector2.Zero)
        {
            if (_stuckClock == 0) _stuckFrom = feet;
            _stuckClock += dt;
            if (_stuckClock >= 1.5f)
            {
                if (LevelController.HorizontalDistance(feet, _stuckFrom) < 0.6f)
                {
                    _unstickLeft = 0.6f;
                    _unstickSide = -_unstickSide;
                    hands.Tap(Key.Space);
                    _rethinkIn = 0;
                }
                _stuckClock = 0;
            }
        }
        else
        {
            _stuckClock = 0;
            _stuckFrom = feet;
        }
        hands.Move(axis);
    }

    /// <summary>Lets go of the look area and the keys (the level ended or a popup came up).</summary>
    public void Release(DriverHands hands)
    {
        hands.ReleaseAll();
        _lookPressed = false;
        _liftAfterPush = false;
    }

    private Character? ChooseTarget(LevelController level, PlayerCombat player, Camera cam, Vector3 eye)
    {
        level.GetEnemies(player.Team(), _enemies);
        Character? best = null;
        float bestScore = float.MaxValue;
        bool screenOnly = SeesOnlyScreen;
        foreach (var e in _enemies)
        {
            if (e == null || e.isDead || ReferenceEquals(e, player)) continue;
            var aim = AimPoint(e);
            if (screenOnly)
            {
                // Only what the screen shows; the current target a moment longer, where it was last seen.
                bool seen = OnScreen(player, cam, eye, aim, e);
                bool current = ReferenceEquals(e, _target);
                if (seen && current) _targetSeenAt = _clock;
                if (!seen && !(current && _clock - _targetSeenAt < person!.memorySeconds)) continue;
            }
            float score = Vector3.Distance(eye, aim);
            // One in sight is worth a detour of 15 units; keeping the current one avoids dithering.
            if (InSight(player, eye, aim, e)) score -= 15f;
            if (ReferenceEquals(e, _target)) score -= 5f;
            if (score < bestScore) { bestScore = score; best = e; }
        }
        return best;
    }

    /// <summary>The middle of the target's body (its first solid collider), else 1.5 units above its feet.</summary>
    public static Vector3 AimPoint(Character c)
    {
        var col = c.GetComponentInChildren<Collider>();
        if (col != null && !col.isTrigger) return (col.boundsMin + col.boundsMax) * 0.5f;
        return c.transform.position + new Vector3(0, 1.5f, 0);
    }

    /// <summary>The first thing on the way from the eye to the point, on the layers the player's aim ray sees, is the target.</summary>
    public static bool InSight(PlayerCombat player, Vector3 eye, Vector3 point, Character target)
    {
        var d = point - eye;
        float len = d.Length();
        if (len < 1e-3f) return true;
        if (!Physics.CastRay(eye, d / len, out var hit, len + 2f, player.EnemyMask)) return false;
        var hitCharacter = hit.Find<Character>();
        return ReferenceEquals(hitCharacter, target);
    }

    private Vector3? NextCorner(Vector3 feet)
    {
        var corners = _path.corners;
        for (int i = 0; i < corners.Count; i++)
            if (LevelController.HorizontalDistance(feet, corners[i]) > 1.2f) return corners[i];
        return null;
    }

    /// <summary>
    /// Turns the view toward the point (none: holds still) and returns the remaining yaw error in degrees.
    /// Drags on the look area; with the mouse captured, moves the mouse instead.
    /// </summary>
    private float Look(PlayerCombat player, DriverHands hands, Camera cam, Vector3? point, float dt)
    {
        var rot = player.playerRotationController;
        float sens = rot != null && rot.touchSensitivity > 1e-4f ? rot.touchSensitivity : 0.15f;
        float yawError = 0f, pitchError = 0f;
        if (point is Vector3 p)
        {
            var f = cam.transform.forward;
            var d = p - cam.transform.position;
            if (d.LengthSquared() > 1e-6f)
            {
                d = Vector3.Normalize(d);
                var miss = AimMiss(dt);
                yawError = DeltaAngle(Yaw(f), Yaw(d) + miss.X);
                pitchError = Pitch(d) + miss.Y - Pitch(f);
            }
        }
        float step = MathF.Max(dt, 0f);
        float gain = 1f - MathF.Exp(-turnRate * step);
        float most = MathF.Min(maxTurnPixelsPerSecond * step, MaxTurnDegrees(dt) / sens);
        var push = new Vector2(
            Math.Clamp(yawError * gain / sens, -most, most),
            // Window pixels grow downward: looking up is a drag upward.
            Math.Clamp(-pitchError * gain / sens, -most, most));
        if (MathF.Abs(yawError) < 0.2f) push.X = 0;
        if (MathF.Abs(pitchError) < 0.2f) push.Y = 0;

        if (Input.cursorLocked)
        {
            // The captured mouse turns the view by its movement; no press needed.
            _lookPressed = false;
            _liftAfterPush = false;
            hands.Button(false);
            if (push != Vector2.Zero) hands.PointerBy(push);
            return yawError;
        }

        if (!_lookPressed)
        {
            if (!FindLookPoint(out _pressPoint))
            {
                if (!_missingLookLogged) Log.Warning("Autoplay: the HUD has no look area to drag on; the view cannot turn.");
                _missingLookLogged = true;
                return yawError;
            }
            // The finger goes down; the view starts turning from the next frame's movement.
            hands.PointerTo(_pressPoint);
            hands.Button(true);
            _lookPressed = true;
            return yawError;
        }
        if (!hands.buttonHeld || _liftAfterPush)
        {
            hands.Button(false);
            _lookPressed = false;
            _liftAfterPush = false;
            return yawError;
        }
        if (push == Vector2.Zero) return yawError;
        var to = hands.pointer + push;
        var fromPress = to - _pressPoint;
        if (fromPress.Length() > lookStroke)
        {
            // Out of room: the finger goes to the end of its stroke (a long frame's push is no longer than
            // one stroke), then lifts; it goes down again at the look point next frame.
            hands.PointerTo(_pressPoint + fromPress * (lookStroke / fromPress.Length()));
            _liftAfterPush = true;
            return yawError;
        }
        hands.PointerTo(to);
        return yawError;
    }

    /// <summary>A window point where a press lands on the HUD's look area (its centre, else a few points around it).</summary>
    public static bool FindLookPoint(out Vector2 point)
    {
        point = default;
        var area = EngineObject.FindFirst<PlayerInput>();
        var rt = area != null ? area.GetComponent<RectTransform>() : null;
        if (area == null || rt == null) return false;
        UiSystem.UpdateLayout();
        var r = rt.screenRect;
        ReadOnlySpan<Vector2> shares = stackalloc Vector2[]
        {
            new(0.5f, 0.5f), new(0.5f, 0.35f), new(0.5f, 0.65f), new(0.35f, 0.5f), new(0.65f, 0.5f), new(0.7f, 0.3f), new(0.3f, 0.7f),
        };
        foreach (var s in shares)
        {
            var p = new Vector2(r.x + r.width * s.X, r.y + r.height * s.Y);
            var hit = UiSystem.RaycastObject(p);
            if (hit != null && ReferenceEquals(EventSystem.GetHandler<IPointerDownHandler>(hit), area.sceneObject))
            {
                point = p;
                return true;
            }
        }
        return false;
    }

    /// <summary>Degrees about the up axis; 0 along +z, growing toward +x.</summary>
    public static float Yaw(Vector3 dir) => MathF.Atan2(dir.X, dir.Z) * MathUtil.Rad2Deg;

    /// <summary>Degrees above the horizontal plane.</summary>
    public static float Pitch(Vector3 dir) => MathF.Asin(Math.Clamp(dir.Y / MathF.Max(dir.Length(), 1e-6f), -1f, 1f)) * MathUtil.Rad2Deg;

    /// <summary>The signed shortest turn from one angle to another, in (−180, 180].</summary>
    public static float DeltaAngle(float from, float to)
    {
        float d = (to - from) % 360f;
        if (d > 180f) d -= 360f;
        if (d <= -180f) d += 360f;
        return d;
    }
}
