using System.Numerics;

namespace Engine;

/// <summary>Layer masks: bit n stands for layer n (a scene object's layer, 0 to 31).</summary>
public static class Layers
{
    public const int All = ~0;
    public const int None = 0;

    private static readonly string[] s_names = new string[32];

    static Layers() { s_names[0] = "Default"; }

    public static int Mask(params int[] layers)
    {
        int m = 0;
        foreach (var l in layers) if (l is >= 0 and < 32) m |= 1 << l;
        return m;
    }

    public static bool Contains(int mask, int layer) => layer is >= 0 and < 32 && (mask & (1 << layer)) != 0;

    /// <summary>Gives a layer a name (for authored masks).</summary>
    public static void Name(int layer, string name) { if (layer is >= 0 and < 32) s_names[layer] = name; }

    /// <summary>Layer of a name, or -1.</summary>
    public static int Of(string name) { for (int i = 0; i < 32; i++) if (s_names[i] == name) return i; return -1; }

    /// <summary>Mask of named layers; unknown names add nothing.</summary>
    public static int MaskOf(params string[] names)
    {
        int m = 0;
        foreach (var n in names) { int l = Of(n); if (l >= 0) m |= 1 << l; }
        return m;
    }
}

/// <summary>Components told when colliders start and stop overlapping a trigger.</summary>
public interface ITriggerHandler
{
    /// <summary>On the trigger's object: another collider came in. On the other object: it entered this trigger.</summary>
    void TriggerEntered(Collider other);
    void TriggerLeft(Collider other);
}

/// <summary>Base of the colliders: a shape on the object's layer, solid or a trigger.</summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape from the object's origin, in local units.</summary>
    public Vector3 center;
    private bool _isTrigger, _isStatic;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool isTrigger { get => _isTrigger; set { if (_isTrigger != value) Reregister(() => _isTrigger = value); } }

    /// <summary>Static colliders are put in the spatial grid; call SyncPose after moving one.</summary>
    public bool isStatic { get => _isStatic; set { if (_isStatic != value) Reregister(() => _isStatic = value); } }

    private void Reregister(Action change)
    {
        bool registered = Slot >= 0;
        if (registered) PhysicsScene.Current.Remove(this);
        change();
        if (registered) { SetShape(BuildShape()); PhysicsScene.Current.Add(this); }
    }

    internal WorldShape Shape;
    internal int Slot = -1;
    /// <summary>Place among the scene's moving colliders, whose bounds it keeps in step with the shape; -1 when static or out.</summary>
    internal int DynamicSlot = -1;
    internal PhysicsScene? Owner;
    internal int QueryStamp;
    internal bool InGrid;
    internal PhysicsBody? Body;

    public int layer => sceneObject.layer;

    /// <summary>World bounds of the shape (as of the last pose sync).</summary>
    public Vector3 boundsMin => Shape.Min;
    public Vector3 boundsMax => Shape.Max;

    /// <summary>The rigid body this collider moves with (on the same object), if any.</summary>
    public PhysicsBody? attachedBody => Body;

    internal abstract WorldShape BuildShape();

    /// <summary>Reads the transform again (after moving a static collider by hand).</summary>
    public void SyncPose()
    {
        SetShape(BuildShape());
        if (Slot >= 0) PhysicsScene.Current.Moved(this);
    }

    internal void SyncQuiet() => SetShape(BuildShape());

    // What the shape was built from besides the transforms: the offset and the sizes, bit for bit.
    private long _builtAt = -1;
    private Vector3 _builtCenter, _builtSize;

    /// <summary>The collider's own sizes, as its shape reads them.</summary>
    private protected abstract Vector3 Size { get; }

    /// <summary>Builds the shape again unless nothing it is built from changed since the last build here.</summary>
    internal void SyncIfMoved()
    {
        var size = Size;
        if (_builtAt >= 0 && Same(center, _builtCenter) && Same(size, _builtSize) && transform.UnchangedSince(_builtAt)) return;
        long at = Transform.Changes;
        SetShape(BuildShape());
        (_builtAt, _builtCenter, _builtSize) = (at, center, size);
    }

    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
        BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
        BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    /// <summary>Every change of the shape goes through here, so the scene's copy of a moving collider's bounds stays current.</summary>
    internal void SetShape(in WorldShape shape)
    {
        Shape = shape;
        if (DynamicSlot >= 0) Owner!.DynamicMoved(DynamicSlot, shape.Min, shape.Max);
    }

    protected internal override void Enabled()
    {
        Body = sceneObject.GetComponent<PhysicsBody>();
        SetShape(BuildShape());
        PhysicsScene.Current.Add(this);
    }

    protected internal override void Disabled()
    {
        if (Slot >= 0) PhysicsScene.Current.Remove(this);
    }

    /// <summary>Nearest point of the collider's surface (or inside) to a point.</summary>
    public Vector3 ClosestPoint(Vector3 p)
    {
        var s = Shape;
        if (s.Kind == ShapeKind.Box) return Geometry.ClosestOnBox(s, p);
        var q = Geometry.ClosestOnSegment(p, s.A, s.B);
        var d = p - q;
        float len = d.Length();
        return len <= s.Radius ? p : q + d / len * s.Radius;
    }

    /// <summary>Casts a ray against this collider only.</summary>
    public bool CastRay(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var d = Vector3.Normalize(direction);
        if (!Geometry.Ray(Shape, origin, d, maxDistance, out var t, out var n)) return false;
        hit = new RayHit(origin + d * t, n, t, this);
        return true;
    }

    protected static Vector3 AbsScale(Transform t) => Vector3.Abs(t.lossyScale);
}

/// <summary>An oriented box of the given size, centred at center.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    private protected override Vector3 Size => size;

    internal override WorldShape BuildShape()
    {
        var t = transform;
        var sc = AbsScale(t);
        return WorldShape.Box(t.TransformPoint(center), t.rotation, size * sc * 0.5f);
    }
}

/// <summary>A sphere of the given radius (scaled by the largest axis of the object's scale).</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    private protected override Vector3 Size => new(radius, 0f, 0f);

    internal override WorldShape BuildShape()
    {
        var t = transform;
        var sc = AbsScale(t);
        var c = t.TransformPoint(center);
        return WorldShape.Round(c, c, radius * MathF.Max(sc.X, MathF.Max(sc.Y, sc.Z)));
    }
}

/// <summary>A capsule standing on the object's up axis: total height including the round ends.</summary>
public class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    private protected override Vector3 Size => new(radius, height, 0f);

    internal override WorldShape BuildShape()
    {
        var t = transform;
        var sc = AbsScale(t);
        float r = radius * MathF.Max(sc.X, sc.Z);
        float half = MathF.Max(0f, height * 0.5f * sc.Y - r);
        var c = t.TransformPoint(center);
        var up = Vector3.Transform(Vector3.UnitY, t.rotation);
        return WorldShape.Round(c - up * half, c + up * half, r);
    }
}

/// <summary>What a ray met: the point, the surface normal, the distance along the ray and the collider.</summary>
public readonly struct RayHit
{
    public RayHit(Vector3 point, Vector3 normal, float distance, Collider collider)
    {
        this.point = point; this.normal = normal; this.distance = distance; this.collider = collider;
    }

    public readonly Vector3 point;
    public readonly Vector3 normal;
    public readonly float distance;
    public readonly Collider collider;

    public Transform transform => collider.transform;

    /// <summary>A component of type T on the hit object or one of its parents.</summary>
    public T? Find<T>() where T : class => collider.GetComponentInParent<T>();
}
