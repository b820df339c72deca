/*
 * Each frame step runs in order: Advance moves Pos along the planned corners or across a link,
 * Nudge may shift it sideways, and Apply turns the total shift into velocity, transform position
 * and facing. Pos, the feet point on the grid, leads, and the transform follows it baseOffset
 * higher; a transform moved by other code is read back into Pos before planning or walking.
 * SetDestination fills the path at once and _corner tracks progress along it. A placement holds
 * for one Navigation.Version, so a changed grid makes the agent find its floor again.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Walks its object over the walkable grid toward a destination at its speed, turning to face its way,
/// keeping apart from other agents. The object's origin is the agent's feet.
/// </summary>
public sealed class NavAgent : Component
{
    public float speed = 3.5f;
    /// <summary>Turn rate in degrees per second.</summary>
    public float angularSpeed = 360f;
    /// <summary>
    /// Speed gained or lost per second; at zero or below the agent takes its target speed at once
    /// and autoBraking has no effect.
    /// </summary>
    public float acceleration = 8f;
    /// <summary>Stops this far before the destination.</summary>
    public float stoppingDistance;
    public float radius = 0.5f;
    public float height = 2f;
    /// <summary>Height of the object's origin above the floor.</summary>
    public float baseOffset;
    public bool autoBraking = true;
    public bool updatePosition = true;
    public bool updateRotation = true;
    /// <summary>Crosses links by itself; when false it waits at a link until CompleteOffMeshLink.</summary>
    public bool autoTraverseOffMeshLink = true;
    public bool avoidOthers = true;

    private readonly NavPath _path = new();
    /// <summary>
    /// Index of the corner being walked to. During a link it stays on the link's near end and moves
    /// on when the link finishes; Arrive sets it to the corner count.
    /// </summary>
    private int _corner;
    private bool _hasPath;
    private bool _stopped;
    /// <summary>
    /// Pace along the path, ramped by acceleration. It is separate from _velocity, which Apply
    /// measures from real movement, nudges included.
    /// </summary>
    private float _curSpeed;
    private Vector3 _velocity;
    private Vector3 _destination;
    /// <summary>
    /// Transform position after the last write or adoption; a transform that differs from it was
    /// moved by other code.
    /// </summary>
    private Vector3 _lastWritten;
    private Vector3 _prevPos;
    private int _placedVersion = -1;
    private NavLink? _link;
    private Vector3 _linkFrom, _linkTo;
    private float _linkT;
    private bool _warned;

    internal Vector3 Pos;
    internal bool Placed;
    /// <summary>
    /// Cleared at the start of each Advance and set when that step walked or crossed a link,
    /// including the step that arrives.
    /// </summary>
    internal bool Moving;

    /// <summary>Whether the agent stands on the walkable grid.</summary>
    public bool isOnNavMesh => Placed && isActiveAndEnabled && Navigation.grid != null && _placedVersion == Navigation.Version;
    public bool isOnOffMeshLink => _link != null;
    public bool hasPath => _hasPath;
    /// <summary>
    /// Planning finishes inside SetDestination, so there is never a path to wait for.
    /// </summary>
    public bool pathPending => false;
    public NavPath path => _path;
    /// <summary>
    /// A value set here lasts until the next Apply with dt above zero, which overwrites it; walking
    /// does not read it.
    /// </summary>
    public Vector3 velocity { get => _velocity; set => _velocity = value; }
    public Vector3 nextPosition => Pos + new Vector3(0, baseOffset, 0);

    /// <summary>A stopped agent keeps its path but does not move.</summary>
    public bool isStopped { get => _stopped; set { _stopped = value; if (value) { _curSpeed = 0; } } }

    public Vector3 destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path (0 without one).</summary>
    public float remainingDistance
    {
        get
        {
            if (!_hasPath) return 0f;
            float d = 0; var p = Pos;
            // Adds the leg from Pos to the current corner, then the legs between later corners:
            // from (0,0,0) with (3,0,0) and (3,0,4) left, 3 + 4 = 7.
            for (int i = _corner; i < _path.CornerList.Count; i++) { d += Vector3.Distance(p, _path.CornerList[i]); p = _path.CornerList[i]; }
            return d;
        }
    }

    /// <summary>The next corner the agent walks to.</summary>
    public Vector3 steeringTarget => _hasPath && _corner < _path.CornerList.Count ? _path.CornerList[_corner] : Pos;

    /// <summary>Plans a path to the target; false when the agent is off the grid or nothing is reachable.</summary>
    public bool SetDestination(Vector3 target)
    {
        if (!EnsurePlaced())
        {
            if (!_warned) { _warned = true; Log.Warning($"NavAgent on '{name}' is not on the walkable area; destination ignored."); }
            return false;
        }
        AdoptTransform();
        if (_link != null) { _destination = target; return true; }
        if (!Navigation.FindPath(Pos, target, _path, MathF.Max(2f, radius * 4f)) || _path.CornerList.Count == 0)
        {
            _hasPath = false;
            return false;
        }
        // A complete path ends at its last corner, which may differ from the requested point; a
        // partial one keeps the request as the destination.
        _destination = _path.complete ? _path.CornerList[^1] : target;
        // With several corners the first is taken as the start, so walking begins at the second.
        _corner = _path.CornerList.Count > 1 ? 1 : 0;
        _hasPath = true;
        return true;
    }

    public void ResetPath() { _path.Clear(); _hasPath = false; _corner = 0; }

    /// <summary>Moves the agent to the nearest walkable point to p at once; drops its path.</summary>
    public bool Warp(Vector3 p)
    {
        ResetPath();
        _link = null;
        _curSpeed = 0; _velocity = Vector3.Zero;
        var g = Navigation.grid;
        // Searches wider than normal placement: height 2 gives 5 against 2. On failure the agent
        // is unplaced, and the next Advance tries again from the transform.
        if (g == null || !g.Sample(p, MathF.Max(5f, height * 2f), out var q)) { Placed = false; return false; }
        Pos = q; Placed = true; _placedVersion = Navigation.Version;
        WriteTransform(force: true);
        return true;
    }

    /// <summary>Ends the link the agent is on: it stands at the link's far end and walks on.</summary>
    public void CompleteOffMeshLink()
    {
        if (_link == null) return;
        Pos = _linkTo;
        _link = null;
        _corner++;
        WriteTransform(force: true);
    }

    protected internal override void Enabled()
    {
        Navigation.Register(this);
        // The object may have moved while disabled, so the old placement is dropped. If placing
        // fails here, Advance retries on each step.
        Placed = false;
        EnsurePlaced();
    }

    protected internal override void Disabled()
    {
        Navigation.Unregister(this);
        ResetPath();
        _link = null;
        _velocity = Vector3.Zero; _curSpeed = 0;
        Placed = false;
    }

    private bool EnsurePlaced()
    {
        if (!isActiveAndEnabled) return false;
        var g = Navigation.grid;
        if (g == null) return false;
        if (Placed && _placedVersion == Navigation.Version) return true;
        var p = transform.position - new Vector3(0, baseOffset, 0);
        if (!g.Sample(p, MathF.Max(2f, height), out var q)) { Placed = false; _placedVersion = Navigation.Version; return false; }
        Pos = q; Placed = true; _placedVersion = Navigation.Version;
        _prevPos = Pos;
        WriteTransform(force: true);
        return true;
    }

    // Code that moved the transform by hand moves the agent too.
    private void AdoptTransform()
    {
        var tp = transform.position;
        if (Vector3.DistanceSquared(tp, _lastWritten) < 1e-8f) return;
        var g = Navigation.grid;
        if (g != null && g.Sample(tp - new Vector3(0, baseOffset, 0), MathF.Max(2f, height), out var q)) Pos = q;
        // Recorded even when no floor was found, so Pos stays put and the same transform position
        // is not sampled again on the next call.
        _lastWritten = tp;
    }

    internal void Advance(NavGrid g, float dt)
    {
        Moving = false;
        if (!isActiveAndEnabled) return;
        if (!Placed || _placedVersion != Navigation.Version) { if (!EnsurePlaced()) return; }
        AdoptTransform();
        // Taken after adoption, so a move made by other code does not show up as velocity in
        // Apply.
        _prevPos = Pos;
        if (dt <= 0f) return;

        if (_link != null)
        {
            if (!autoTraverseOffMeshLink || _stopped) return;
            // Links are crossed in a straight line at full speed, without acceleration: 7 units at
            // 3.5 take 2 seconds. The lower bound avoids dividing by zero when both ends coincide.
            float len = MathF.Max(1e-4f, Vector3.Distance(_linkFrom, _linkTo));
            _linkT = MathF.Min(1f, _linkT + speed * dt / len);
            Pos = Vector3.Lerp(_linkFrom, _linkTo, _linkT);
            Moving = true;
            if (_linkT >= 1f) { _link = null; _corner++; }
            return;
        }

        if (_stopped || !_hasPath) { _curSpeed = 0; return; }

        float remaining = remainingDistance;
        if (remaining <= stoppingDistance + 1e-4f) { Arrive(); return; }
        float target = speed;
        // Highest speed from which the agent can still stop in the distance left, from v² = 2ad:
        // with acceleration 8 and 0.25 units left, sqrt(4) = 2 units per second.
        if (autoBraking && acceleration > 0f) target = MathF.Min(speed, MathF.Sqrt(2f * acceleration * MathF.Max(0f, remaining - stoppingDistance)));
        _curSpeed = acceleration > 0f ? MathUtil.MoveTowards(_curSpeed, target, acceleration * dt) : target;
        // Capped by the distance left, so a long frame cannot overshoot the stopping point. The
        // loop below may spend it across several corners.
        float budget = MathF.Min(_curSpeed * dt, remaining - stoppingDistance);
        var corners = _path.CornerList;
        while (budget > 1e-7f && _corner < corners.Count)
        {
            var to = corners[_corner];
            float d = Vector3.Distance(Pos, to);
            if (d <= budget)
            {
                Pos = to; budget -= d;
                if (_path.LinkAfter[_corner] is { } link && _corner + 1 < corners.Count)
                {
                    // The rest of this step's budget is dropped; crossing starts with the next
                    // Advance.
                    _link = link; _linkFrom = to; _linkTo = corners[_corner + 1]; _linkT = 0;
                    break;
                }
                _corner++;
            }
            else { Pos += (to - Pos) / d * budget; budget = 0; }
        }
        Moving = true;
        if (_corner >= corners.Count || remainingDistance <= stoppingDistance + 1e-4f) Arrive();
    }

    private void Arrive()
    {
        _hasPath = false;
        _curSpeed = 0;
        _corner = _path.CornerList.Count;
    }

    /// <summary>
    /// Tries the full shift, then its X part, then its Z part, so an agent pushed against an edge
    /// slides along it. Agents on a link are left alone, since the link sets their position.
    /// </summary>
    internal void Nudge(NavGrid g, Vector3 delta)
    {
        if (_link != null || delta.LengthSquared() < 1e-12f) return;
        var p = Pos + delta;
        if (TryStand(g, p, out var q)) { Pos = q; return; }
        if (TryStand(g, new Vector3(p.X, Pos.Y, Pos.Z), out q)) { Pos = q; return; }
        if (TryStand(g, new Vector3(Pos.X, Pos.Y, p.Z), out q)) Pos = q;
    }

    private bool TryStand(NavGrid g, Vector3 p, out Vector3 q)
    {
        if (!g.OnGrid(p, out q)) return false;
        // Refuses floors too far above or below, so a push cannot move the agent to another level:
        // with maxClimb 0.4, a floor 0.5 away is rejected.
        return MathF.Abs(q.Y - Pos.Y) <= g.maxClimb + 1e-3f;
    }

    internal void Apply(float dt)
    {
        if (!Placed || !isActiveAndEnabled || dt <= 0f) { if (dt > 0f) _velocity = Vector3.Zero; return; }
        var moved = Pos - _prevPos;
        _velocity = moved / dt;
        if (moved.LengthSquared() < 1e-12f) return;
        WriteTransform(force: false);
        if (updateRotation)
        {
            var flat = new Vector3(_velocity.X, 0, _velocity.Z);
            // Turns only above 0.1 units per second on the ground plane, so tiny pushes do not
            // swing the facing; height is left out to keep the agent upright.
            if (flat.LengthSquared() > 0.01f)
            {
                var want = MathUtil.LookRotation(flat, Vector3.UnitY);
                transform.rotation = MathUtil.RotateTowards(transform.rotation, want, angularSpeed * dt);
            }
        }
    }

    private void WriteTransform(bool force)
    {
        // With updatePosition off, only placement, Warp and CompleteOffMeshLink write the
        // position, because they force it.
        if (!updatePosition && !force) return;
        var p = Pos + new Vector3(0, baseOffset, 0);
        transform.position = p;
        // Read back rather than copied from p, so any rounding in the transform is not mistaken
        // for a move by other code.
        _lastWritten = transform.position;
    }
}
