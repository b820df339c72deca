using System.Numerics;
using Engine;
using Vandrik.UI;

namespace Vandrik.Game.Autoplay;

/// <summary>How a person's hand differs from the pilot's: a reaction time, a top turn rate and an aim that wanders.</summary>
public sealed class PersonHand
{
    /// <summary>Seconds between a new target coming up and the hand starting to turn toward it.</summary>
    public float reactionDelay = 0.3f;
    /// <summary>Most degrees per second the hand turns the view (a steady mouse sweep).</summary>
    public float turnRate = 240f;
    /// <summary>Typical aim error in degrees, yaw and pitch each.</summary>
    public float aimError = 1.5f;
    /// <summary>Seconds over which the aim error wanders from one side to the other.</summary>
    public float aimDrift = 0.6f;

    /// <summary>
    /// Knows only what the screen shows: enemies in the view, on the minimap or behind the HUD's attacker arrow.
    /// Unset, the hand knows where every enemy is.
    /// </summary>
    public bool seesOnlyScreen;
    /// <summary>With <see cref="seesOnlyScreen"/>: farthest distance at which an enemy in the view is noticed.</summary>
    public float sightRange = 70f;
    /// <summary>With <see cref="seesOnlyScreen"/>: seconds a target out of sight is still followed where it went.</summary>
    public float memorySeconds = 2f;
    /// <summary>With <see cref="seesOnlyScreen"/>: how far a search walks from where it starts.</summary>
    public float searchRadius = 40f;

    /// <summary>Seconds a person at ease takes to notice a new target.</summary>
    public const float NewcomerReaction = 0.6f;
    /// <summary>Degrees per second of a newcomer's unpractised mouse sweep.</summary>
    public const float NewcomerTurnRate = 150f;
    /// <summary>A newcomer's typical aim error in degrees.</summary>
    public const float NewcomerAimError = 4f;

    private readonly Random _random;

    /// <summary>A hand of its own randomness (the game's generator is left alone).</summary>
    public PersonHand(int seed) => _random = new Random(seed);

    /// <summary>
    /// A new player's hand: knows only what the screen shows and searches when it sees nobody, notices late,
    /// turns slowly and aims wide. Reloading comes by itself when the magazine runs empty.
    /// </summary>
    public static PersonHand Newcomer(int seed) => new(seed)
    {
        reactionDelay = NewcomerReaction,
        turnRate = NewcomerTurnRate,
        aimError = NewcomerAimError,
        aimDrift = 0.9f,
        seesOnlyScreen = true,
    };

    /// <summary>A uniform draw in [0, 1).</summary>
    public float Next() => (float)_random.NextDouble();

    /// <summary>A normal draw with mean 0 and deviation 1.</summary>
    public float Gauss()
    {
        double u1 = 1.0 - _random.NextDouble(), u2 = _random.NextDouble();
        return (float)(Math.Sqrt(-2.0 * Math.Log(u1)) * Math.Cos(2.0 * Math.PI * u2));
    }
}

public sealed partial class FightPilot
{
    /// <summary>When set, the pilot plays with a person's hand; unset, it turns and aims as fast and true as it can.</summary>
    public PersonHand? person;

    private float _reactLeft;
    private const float ReactionSlack = 1e-4f;
    private Vector2 _miss;

    private void ResetPerson()
    {
        _reactLeft = 0f;
        _miss = Vector2.Zero;
        _clock = 0f;
        _targetSeenAt = float.NegativeInfinity;
        _searchGoal = null;
    }

    private float _clock;
    private float _targetSeenAt = float.NegativeInfinity;
    private Vector3? _searchGoal;
    private float _searchUntil;
    private readonly NavPath _searchPath = new();
    /// <summary>Seconds a search walks toward one goal before it picks another.</summary>
    private const float SearchLegSeconds = 8f;
    /// <summary>The screen's view is about this much wider than tall (the window's 16:9).</summary>
    private const float ViewAspect = 16f / 9f;

    private bool SeesOnlyScreen => person is { seesOnlyScreen: true };

    /// <summary>
    /// Whether a player's eyes would find the enemy on the screen now: in the camera's view, within sight range
    /// and not hidden behind a wall; its marker on the minimap; or the attacker arrow pointing at it.
    /// </summary>
    private bool OnScreen(PlayerCombat player, Camera cam, Vector3 eye, Vector3 aim, Character enemy)
    {
        if (enemy is BotController bot && ReferenceEquals(bot.currentTarget, player) && bot.customAtkRange > 0f
            && Vector3.Distance(bot.transform.position, player.transform.position) < bot.customAtkRange) return true;
        if (OnMinimap(enemy)) return true;
        var d = aim - eye;
        float len = d.Length();
        if (len > person!.sightRange || len < 1e-3f) return len < 1e-3f;
        d /= len;
        var f = cam.transform.forward;
        float halfV = cam.fieldOfView * 0.5f;
        float halfH = MathF.Atan(MathF.Tan(halfV * MathUtil.Deg2Rad) * ViewAspect) * MathUtil.Rad2Deg;
        if (MathF.Abs(DeltaAngle(Yaw(f), Yaw(d))) > halfH || MathF.Abs(Pitch(d) - Pitch(f)) > halfV) return false;
        return InSight(player, eye, aim, enemy);
    }

    /// <summary>The enemy's marker stands shown inside the minimap's window.</summary>
    private static bool OnMinimap(Character enemy)
    {
        var map = GamePlayView.Current?.minimap;
        if (map == null) return false;
        foreach (var m in map.botMinimaps)
        {
            if (m == null || !ReferenceEquals(m.botController, enemy) || m.isTeamate) continue;
            if (!m.sceneObject.activeInHierarchy || m.rectTF == null) return false;
            var window = m.transform.parent?.parent?.sceneObject.GetComponent<RectTransform>();
            if (window == null) return false;
            var r = window.rect;
            var p = m.rectTF.anchoredPosition;
            return MathF.Abs(p.X) < r.width * 0.5f && MathF.Abs(p.Y) < r.height * 0.5f;
        }
        return false;
    }

    /// <summary>
    /// Nobody on the screen: walks to a walkable point nearby along a path, looking the way it goes (the
    /// view sweeps as the path turns); a new point once there or after a while.
    /// </summary>
    private void Search(PlayerCombat player, DriverHands hands, Camera cam, float dt)
    {
        var feet = player.transform.position;
        if (_searchGoal is not Vector3 goal || _clock > _searchUntil || LevelController.HorizontalDistance(feet, goal) < 3f)
        {
            _searchGoal = null;
            for (int i = 0; i < 10 && _searchGoal == null; i++)
            {
                float a = person!.Next() * MathF.Tau, r = person.searchRadius * (0.4f + 0.6f * person.Next());
                var probe = feet + new Vector3(MathF.Cos(a) * r, 0f, MathF.Sin(a) * r);
                if (Navigation.SamplePosition(probe, 3f, out var hit) && Navigation.FindPath(feet, hit, _searchPath)) _searchGoal = hit;
            }
            _searchUntil = _clock + SearchLegSeconds;
            if (_searchGoal == null)
            {
                // Nowhere to go: turn on the spot to look around.
                var eye = cam.transform.position;
                var f = cam.transform.forward;
                var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, f) + f * 0.2f);
                Look(player, hands, cam, eye + new Vector3(side.X, 0f, side.Z) * 10f, dt);
                hands.Move(Vector2.Zero);
                return;
            }
        }
        var corners = _searchPath.corners;
        Vector3? next = null;
        for (int i = 0; i < corners.Count; i++)
            if (LevelController.HorizontalDistance(feet, corners[i]) > 1.2f) { next = corners[i]; break; }
        var to = next ?? _searchGoal!.Value;
        var eyeAt = cam.transform.position;
        float yawError = Look(player, hands, cam, new Vector3(to.X, eyeAt.Y, to.Z), dt);
        hands.Move(MathF.Abs(yawError) < 50f ? new Vector2(0, 1) : Vector2.Zero);
    }

    /// <summary>A new target: a person takes the reaction time before turning to it, and aims afresh.</summary>
    private void NewTargetSeen()
    {
        _targetSeenAt = _clock;
        if (person == null) return;
        _reactLeft = person.reactionDelay;
        _miss = new Vector2(person.Gauss(), person.Gauss()) * person.aimError;
    }

    /// <summary>True while the reaction time to the last new target runs.</summary>
    private bool Reacting(float dt)
    {
        // A hair left over from summing frame steps is no further frame of waiting.
        if (_reactLeft <= ReactionSlack) return false;
        _reactLeft -= dt;
        return true;
    }

    /// <summary>The aim error of this frame in degrees (yaw, pitch): it wanders around zero with the hand's typical size.</summary>
    private Vector2 AimMiss(float dt)
    {
        var p = person;
        if (p == null || p.aimError <= 0f) return Vector2.Zero;
        float tau = MathF.Max(0.05f, p.aimDrift);
        // The wander's exact step over dt: it keeps its typical size and drift time at any frame rate.
        float keep = MathF.Exp(-MathF.Max(dt, 0f) / tau);
        float noise = p.aimError * MathF.Sqrt(1f - keep * keep);
        _miss = _miss * keep + new Vector2(p.Gauss(), p.Gauss()) * noise;
        return _miss;
    }

    /// <summary>Most degrees the view may turn this frame.</summary>
    private float MaxTurnDegrees(float dt) => person == null || dt <= 0f ? float.MaxValue : person.turnRate * dt;
}
