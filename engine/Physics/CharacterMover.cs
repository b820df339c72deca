using System.Numerics;

namespace Engine;

/// <summary>Which sides a character's move touched.</summary>
[Flags]
public enum MoveContacts { None = 0, Sides = 1, Above = 2, Below = 4 }

/// <summary>
/// An upright capsule moved by code: a move slides along walls, climbs obstacles up to stepHeight
/// and reports whether the capsule stands on ground. It is also a collider that others can hit.
/// </summary>
public sealed class CharacterMover : CapsuleCollider
{
    /// <summary>Highest obstacle the capsule walks onto.</summary>
    public float stepHeight = 0.35f;
    /// <summary>Steepest ground, in degrees, that counts as standing.</summary>
    public float slopeLimit = 50f;
    /// <summary>Layers the capsule collides with.</summary>
    public int collisionMask = Layers.All;

    public bool isGrounded { get; private set; }
    public MoveContacts contacts { get; private set; }
    /// <summary>Velocity of the last frame's moves.</summary>
    public Vector3 velocity { get; private set; }

    /// <summary>The shortest probe along a move: a thin capsule still checks every few centimetres.</summary>
    private const float MinProbe = 0.05f;

    private readonly List<Collider> _near = new();
    // The other moving colliders under this object (hit boxes).
    private readonly CarriedColliders _carried = new();
    private Vector3 _frameStart;
    private int _frame = -1;

    /// <summary>Moves by the motion (world units), sliding and stepping; returns the sides touched.</summary>
    public MoveContacts Move(Vector3 motion)
    {
        if (!isActiveAndEnabled || !float.IsFinite(motion.X + motion.Y + motion.Z)) return MoveContacts.None;
        var t = transform;
        int frame = Time.frameCount;
        if (frame != _frame)
        {
            if (_frame >= 0 && Time.deltaTime > 0) velocity = (t.position - _frameStart) / Time.deltaTime;
            _frame = frame; _frameStart = t.position;
        }
        var pos = t.position;
        var offset = t.TransformPoint(center) - pos;
        float r = radius * MathF.Max(MathF.Abs(t.lossyScale.X), MathF.Abs(t.lossyScale.Z));
        float half = MathF.Max(0f, height * 0.5f * MathF.Abs(t.lossyScale.Y) - r);
        var c = pos + offset;

        var horiz = new Vector3(motion.X, 0, motion.Z);
        float vert = motion.Y;
        var flags = MoveContacts.None;
        bool wasGrounded = isGrounded;
        bool grounded = false;

        var start = c;
        c = Sweep(c, horiz, r, half, ref flags, ref grounded);
        var sideEnd = c;
        var vertFlags = MoveContacts.None;
        c = vert < 0f ? Drop(c, -vert, r, half, ref vertFlags, ref grounded, float.NaN) : Sweep(c, new Vector3(0, vert, 0), r, half, ref vertFlags, ref grounded);
        flags |= vertFlags;

        // Blocked while walking on ground: try to climb the obstacle and come down on top of it.
        if ((flags & MoveContacts.Sides) != 0 && wasGrounded && vert <= 0f && stepHeight > 0f && horiz.LengthSquared() > 1e-10f)
        {
            var sf = MoveContacts.None; bool sg = false;
            var up = Sweep(start, new Vector3(0, stepHeight, 0), r, half, ref sf, ref sg);
            float climbed = up.Y - start.Y;
            var side = Sweep(up, horiz, r, half, ref sf, ref sg);
            sg = false;
            var downFlags = MoveContacts.None;
            // Standing on the obstacle's edge counts: the rounded bottom rides up over it in the next moves.
            var down = Drop(side, climbed + MathF.Max(0f, -vert) + 0.01f, r, half, ref downFlags, ref sg, 0.1f);
            float plain = Horizontal(sideEnd - start), stepped = Horizontal(side - start);
            if (sg && stepped > plain + 1e-4f && down.Y > start.Y + 1e-4f && down.Y - start.Y <= stepHeight + 1e-3f)
            {
                c = down; grounded = true;
                flags = (sf & ~MoveContacts.Sides) | downFlags | MoveContacts.Below;
                if (stepped < Horizontal(horiz) - 1e-3f) flags |= MoveContacts.Sides;
            }
        }

        t.position = c - offset;
        // Only this capsule and what it carries moved: the other colliders' shapes stay as they are.
        SyncQuiet();
        _carried.Sync(sceneObject, this);
        // A frame of several steps: the triggers this step touches count, not only those touched at the frame's end.
        if (Time.subSteps > 1) PhysicsScene.Current.NoteTriggerTouches(this);
        // A purely sideways move says nothing new about the ground below.
        isGrounded = grounded || (vert == 0f && wasGrounded);
        contacts = flags;
        return flags;
    }

    private static float Horizontal(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>Lowers the capsule until it first touches something (it rests on edges instead of sliding off them).</summary>
    private Vector3 Drop(Vector3 c, float dist, float r, float half, ref MoveContacts flags, ref bool grounded, float groundCos)
    {
        if (!float.IsFinite(dist)) return c;
        var up = new Vector3(0, half, 0);
        var pad = new Vector3(r + 0.1f);
        PhysicsScene.Current.Candidates(c - up - pad - new Vector3(0, dist, 0), c + up + pad, _near);
        if (Touch(c, r, half, out _))
            return Sweep(c, new Vector3(0, -dist, 0), r, half, ref flags, ref grounded, groundCos);
        // Probe the way down in steps shorter than the capsule, so no floor is stepped over, then close in on the first touch.
        float probe = MathF.Max(MinProbe, r * 0.5f);
        float lo = 0f, hi;
        for (float d = MathF.Min(probe, dist); ; d = MathF.Min(d + probe, dist))
        {
            if (Touch(c - new Vector3(0, d, 0), r, half, out _)) { hi = d; break; }
            lo = d;
            if (d >= dist) return c - new Vector3(0, dist, 0);
        }
        for (int i = 0; i < 14; i++)
        {
            float mid = (lo + hi) * 0.5f;
            if (Touch(c - new Vector3(0, mid, 0), r, half, out _)) hi = mid; else lo = mid;
        }
        Touch(c - new Vector3(0, hi, 0), r, half, out var n);
        float cosSlope = float.IsNaN(groundCos) ? MathF.Cos(slopeLimit * MathUtil.Deg2Rad) : groundCos;
        if (n.Y > 0f) flags |= MoveContacts.Below;
        if (n.Y >= cosSlope) grounded = true;
        return c - new Vector3(0, lo, 0);
    }

    // Whether the capsule at centre c touches a solid; n is the most upward contact normal.
    private bool Touch(Vector3 c, float r, float half, out Vector3 n)
    {
        n = default;
        bool any = false;
        var up = new Vector3(0, half, 0);
        var root = transform.root;
        for (int i = 0; i < _near.Count; i++)
        {
            var o = _near[i];
            if (!Blocks(o, root)) continue;
            if (!Geometry.RoundContact(c - up, c + up, r, o.Shape, out var cn, out _)) continue;
            if (!any || cn.Y > n.Y) n = cn;
            any = true;
        }
        return any;
    }

    private bool Blocks(Collider o, Transform root) =>
        !ReferenceEquals(o, this) && !o.isTrigger && Layers.Contains(collisionMask, o.sceneObject.layer)
        && o.Body is not { isKinematic: false } && !ReferenceEquals(o.transform.root, root);

    /// <summary>Moves the capsule centre by delta in small steps, pushing it out of everything it meets.</summary>
    private Vector3 Sweep(Vector3 c, Vector3 delta, float r, float half, ref MoveContacts flags, ref bool grounded, float groundCos = float.NaN)
    {
        float len = delta.Length();
        var scene = PhysicsScene.Current;
        float cosSlope = float.IsNaN(groundCos) ? MathF.Cos(slopeLimit * MathUtil.Deg2Rad) : groundCos;
        int steps = Math.Max(1, (int)MathF.Ceiling(len / MathF.Max(MinProbe, r * 0.5f)));
        if (len < 1e-7f) steps = 1;
        var step = delta / steps;
        var up = new Vector3(0, half, 0);
        var pad = new Vector3(r + len + 0.1f);
        scene.Candidates(Vector3.Min(c, c + delta) - up - pad, Vector3.Max(c, c + delta) + up + pad, _near);
        var root = transform.root;
        for (int s = 0; s < steps; s++)
        {
            c += step;
            for (int iter = 0; iter < 4; iter++)
            {
                bool pushed = false;
                for (int i = 0; i < _near.Count; i++)
                {
                    var o = _near[i];
                    if (!Blocks(o, root)) continue;
                    if (!Geometry.RoundContact(c - up, c + up, r, o.Shape, out var n, out var depth)) continue;
                    c += n * (depth + 1e-4f);
                    pushed = true;
                    if (n.Y >= cosSlope) { flags |= MoveContacts.Below; grounded = true; }
                    else if (n.Y <= -0.7f) flags |= MoveContacts.Above;
                    else flags |= MoveContacts.Sides;
                    // Drop the part of the remaining motion that points into the surface.
                    float into = Vector3.Dot(step, n);
                    if (into < 0f) step -= n * into;
                }
                if (!pushed) break;
            }
        }
        return c;
    }

    protected internal override void Enabled()
    {
        base.Enabled();
        _frame = -1;
    }
}
