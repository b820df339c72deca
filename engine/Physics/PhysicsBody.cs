using System.Numerics;

namespace Engine;

/// <summary>
/// A simple rigid body: gravity, velocity, spin, impulses, and contact with the solid world
/// (colliders without a moving body). Kinematic bodies follow their transform and are not simulated.
/// The body's collider on the same object is its shape (a box acts as a capsule along its longest side).
/// </summary>
public sealed class PhysicsBody : Component
{
    public float mass = 1f;
    public bool useGravity = true;
    public float linearDamping = 0.05f;
    public float angularDamping = 0.5f;
    /// <summary>Bounciness of contacts, 0 to 1.</summary>
    public float bounce = 0.1f;
    public float friction = 0.6f;
    /// <summary>When set, the body does not turn.</summary>
    public bool freezeRotation;
    /// <summary>Which layers the body collides with.</summary>
    public int collisionMask = Layers.All;

    public Vector3 velocity;
    /// <summary>Spin in radians per second about the world axes.</summary>
    public Vector3 angularVelocity;

    private bool _kinematic;
    private bool _sleeping;
    private float _still;
    private Collider? _shape;
    // The other moving colliders under this body (a ragdoll's parts), re-synced after each move.
    private readonly CarriedColliders _carried = new();
    private readonly List<Collider> _near = new();

    /// <summary>A kinematic body is moved by code; switching it off starts the simulation from the current pose.</summary>
    public bool isKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (!value) { _sleeping = false; _still = 0; }
        }
    }

    public bool isSleeping => _sleeping;

    public void AddImpulse(Vector3 impulse)
    {
        if (mass <= 0f) return;
        velocity += impulse / mass;
        _sleeping = false; _still = 0;
    }

    /// <summary>An impulse applied at a world point: it moves the body and spins it about its centre.</summary>
    public void AddImpulseAtPoint(Vector3 impulse, Vector3 point)
    {
        AddImpulse(impulse);
        if (freezeRotation || mass <= 0f) return;
        var r = point - CenterOfMass;
        float rad = MathF.Max(0.1f, ProxyRadius());
        float inertia = 0.4f * mass * rad * rad;
        angularVelocity += Vector3.Cross(r, impulse) / inertia;
    }

    public void AddForce(Vector3 force, float dt) => AddImpulse(force * dt);

    public Vector3 CenterOfMass => _shape != null ? _shape.Shape.Center : transform.position;

    protected internal override void Enabled()
    {
        _shape = sceneObject.GetComponent<Collider>();
        if (_shape != null) _shape.Body = this;
        PhysicsScene.Current.AddBody(this);
    }

    protected internal override void Disabled()
    {
        PhysicsScene.IfAny?.RemoveBody(this);
    }

    protected internal override void Teardown()
    {
        if (_shape != null && ReferenceEquals(_shape.Body, this)) _shape.Body = null;
    }

    private float ProxyRadius()
    {
        if (_shape == null) return 0.25f;
        var s = _shape.Shape;
        if (s.Kind == ShapeKind.Round) return s.Radius;
        var h = s.Half;
        return MathF.Min(h.X, MathF.Min(h.Y, h.Z));
    }

    // The body's shape as a segment with a radius, in world space.
    private void Proxy(out Vector3 a, out Vector3 b, out float r)
    {
        if (_shape == null) { a = b = transform.position; r = 0.25f; return; }
        var s = _shape.Shape;
        if (s.Kind == ShapeKind.Round) { a = s.A; b = s.B; r = s.Radius; return; }
        var h = s.Half;
        Vector3 axis; float len, r1;
        if (h.X >= h.Y && h.X >= h.Z) { axis = s.AxisX; len = h.X; r1 = MathF.Min(h.Y, h.Z); }
        else if (h.Y >= h.Z) { axis = s.AxisY; len = h.Y; r1 = MathF.Min(h.X, h.Z); }
        else { axis = s.AxisZ; len = h.Z; r1 = MathF.Min(h.X, h.Y); }
        float seg = MathF.Max(0f, len - r1);
        a = s.Center - axis * seg; b = s.Center + axis * seg; r = r1;
    }

    internal void Simulate(float dt, PhysicsScene scene)
    {
        if (_kinematic || _sleeping || !isActiveAndEnabled) return;
        if (useGravity) velocity += Physics.gravity * dt;
        velocity *= MathF.Max(0f, 1f - linearDamping * dt);
        angularVelocity *= MathF.Max(0f, 1f - angularDamping * dt);
        if (freezeRotation) angularVelocity = Vector3.Zero;

        var t = transform;
        var pos = t.position + velocity * dt;
        var rot = t.rotation;
        float w = angularVelocity.Length();
        if (w > 1e-6f) rot = Quaternion.Normalize(Quaternion.CreateFromAxisAngle(angularVelocity / w, w * dt) * rot);
        t.position = pos;
        t.rotation = rot;
        _shape?.SyncQuiet();

        bool touching = false;
        if (_shape != null)
        {
            Proxy(out var a, out var b, out var r);
            var root = t.root;
            scene.Candidates(Vector3.Min(a, b) - new Vector3(r + 0.05f), Vector3.Max(a, b) + new Vector3(r + 0.05f), _near);
            for (int i = 0; i < _near.Count; i++)
            {
                var o = _near[i];
                if (ReferenceEquals(o, _shape) || o.isTrigger || o.Body != null || o is CharacterMover) continue;
                if (!Layers.Contains(collisionMask, o.sceneObject.layer) || ReferenceEquals(o.transform.root, root)) continue;
                if (!Geometry.RoundContact(a, b, r, o.Shape, out var n, out var depth)) continue;
                touching = true;
                var push = n * depth;
                t.position += push; a += push; b += push;
                float vn = Vector3.Dot(velocity, n);
                if (vn < 0f) velocity -= (1f + bounce) * vn * n;
                var tangential = velocity - Vector3.Dot(velocity, n) * n;
                velocity -= tangential * MathF.Min(1f, friction * 10f * dt);
                angularVelocity *= MathF.Max(0f, 1f - 4f * dt);
                // Lying on ground tips the long side down.
                if (!freezeRotation && n.Y > 0.5f && Vector3.DistanceSquared(a, b) > 1e-6f)
                {
                    var axis = Vector3.Normalize(b - a);
                    float upness = Vector3.Dot(axis, n);
                    if (MathF.Abs(upness) > 0.05f)
                        angularVelocity += Vector3.Cross(axis * MathF.Sign(upness), n) * -2f * dt * 9.81f / MathF.Max(0.2f, Vector3.Distance(a, b));
                }
            }
            _shape.SyncQuiet();
        }
        _carried.Sync(sceneObject, _shape);

        if (touching && velocity.LengthSquared() < 0.01f && angularVelocity.LengthSquared() < 0.01f)
        {
            _still += dt;
            if (_still > 0.5f) { _sleeping = true; velocity = Vector3.Zero; angularVelocity = Vector3.Zero; }
        }
        else _still = 0f;
    }
}
