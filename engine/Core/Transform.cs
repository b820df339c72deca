/*
 * Stores each object's local pose and its links to parent and children, and works out world values
 * from them on demand. Every change of pose or parent raises one counter shared by all transforms,
 * and a cached world value holds only while its stamp equals that counter. World setters convert
 * into the parent's space and go through the local setters, so they raise the counter too.
 * SetParent also keeps the scene's root lists and the object's active state in step, which needs a
 * running Runtime.World.
 */
using System.Numerics;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, and its place in the hierarchy.</summary>
public sealed class Transform
{
    private Transform? _parent;
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Bumped by every change of any transform's local pose or parent: world values worked out since the
    // last change still hold, so a walk of many objects under shared parents works each parent out once.
    private static long s_changes;
    /// <summary>
    /// The counter starts at 0, so -1 never matches and the first read computes. Each value has its
    /// own stamp because each is worked out separately.
    /// </summary>
    private long _matrixAt = -1, _rotationAt = -1, _scaleAt = -1;

    /// <summary>The count of changes so far, anywhere.</summary>
    internal static long Changes => s_changes;

    /// <summary>The count at this transform's latest change of local pose or parent.</summary>
    internal long ChangedAt { get; private set; }

    private void Changed() => ChangedAt = ++s_changes;

    /// <summary>Whether neither this transform nor any parent changed after the given count.</summary>
    internal bool UnchangedSince(long count)
    {
        // With this transform changed at 5 and its parent at 9, a count of 8 gives false and 9
        // gives true.
        for (var t = this; t != null; t = t._parent) if (t.ChangedAt > count) return false;
        return true;
    }
    private Matrix4x4 _matrix;
    private Quaternion _rotation;
    private Vector3 _scale;

    internal Transform(SceneObject owner) { sceneObject = owner; }

    public SceneObject sceneObject { get; }
    public string name { get => sceneObject.name; set => sceneObject.name = value; }
    public Transform? parent => _parent;
    public int childCount => _children.Count;
    public Transform GetChild(int i) => _children[i];
    public IReadOnlyList<Transform> Children => _children;
    public Transform root { get { var t = this; while (t._parent != null) t = t._parent; return t; } }

    public Vector3 localPosition { get => _localPosition; set { _localPosition = value; Changed(); } }
    /// <summary>
    /// Normalized on every write, so repeated Rotate calls do not let rounding build up into a
    /// non-unit rotation.
    /// </summary>
    public Quaternion localRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Changed(); } }
    public Vector3 localScale { get => _localScale; set { _localScale = value; Changed(); } }

    /// <summary>
    /// System.Numerics transforms row vectors, so the leftmost factor applies first: scale, rotate,
    /// then move. With scale 2 and position (10,0,0), the point (1,0,0) becomes (12,0,0).
    /// </summary>
    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (_matrixAt != s_changes)
            {
                // The local matrix stands left of the parent's for the same reason. The parent's
                // getter caches as well, so siblings read after it reuse its result.
                _matrix = _parent is null ? LocalMatrix : LocalMatrix * _parent.LocalToWorld;
                _matrixAt = s_changes;
            }
            return _matrix;
        }
    }

    public Matrix4x4 WorldToLocal { get { Matrix4x4.Invert(LocalToWorld, out var m); return m; } }

    public Vector3 position
    {
        // Uses only the parent's matrix, since an object's own rotation and scale do not move its
        // origin. Under an unrotated, unscaled parent at (10,0,0), setting world (12,0,0) stores
        // local (2,0,0).
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set => localPosition = _parent is null ? value : Vector3.Transform(value, _parent.WorldToLocal);
    }

    public Quaternion rotation
    {
        get
        {
            if (_parent is null) return _localRotation;
            // The right-hand quaternion applies first, so the local turn comes before the
            // parent's. The setter undoes this by multiplying the parent's inverse on the left.
            if (_rotationAt != s_changes) { _rotation = Quaternion.Normalize(_parent.rotation * _localRotation); _rotationAt = s_changes; }
            return _rotation;
        }
        set => localRotation = _parent is null ? value : Quaternion.Inverse(_parent.rotation) * value;
    }

    public Vector3 lossyScale
    {
        get
        {
            if (_parent is null) return _localScale;
            // Multiplies axis by axis and ignores rotation, so under a rotated parent with uneven
            // scale it only approximates the true scale.
            if (_scaleAt != s_changes) { _scale = _localScale * _parent.lossyScale; _scaleAt = s_changes; }
            return _scale;
        }
    }

    /// <summary>Euler angles in degrees (pitch x, yaw y, roll z), applied yaw, then pitch, then roll.</summary>
    public Vector3 eulerAngles { get => MathUtil.ToEuler(rotation); set => rotation = MathUtil.FromEuler(value); }
    public Vector3 localEulerAngles { get => MathUtil.ToEuler(_localRotation); set => localRotation = MathUtil.FromEuler(value); }

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, LocalToWorld);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, WorldToLocal);
    /// <summary>
    /// Rotation only, so the length is kept, whereas TransformPoint also applies scale and
    /// position.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>
    /// The offset is in world axes, not the object's own.
    /// </summary>
    public void Translate(Vector3 d) => position += d;
    /// <summary>
    /// Multiplied on the right, so the turn is about the object's own axes.
    /// </summary>
    public void Rotate(Vector3 eulerDegrees) => localRotation = _localRotation * MathUtil.FromEuler(eulerDegrees);

    public void LookAt(Vector3 target)
    {
        var dir = target - position;
        // Closer than about 1e-6 units there is no usable direction to normalize, so the rotation
        // stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathUtil.LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>Re-parents; with worldPositionStays the world pose is kept.</summary>
    /// <summary>Counts the changes of parent anywhere, so a cache of a hierarchy's contents knows when to look again.</summary>
    internal static int HierarchyVersion { get; private set; }

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        HierarchyVersion++;
        // Walks up from the new parent; meeting this transform, itself included, would mean a
        // cycle. It throws before any link changes.
        for (var t = newParent; t != null; t = t._parent)
            if (t == this) throw new InvalidOperationException("Cannot parent a transform under its own child.");
        // Read through the old parent, so this must happen before the links change. The active
        // state and scene are captured here for the same reason.
        var pos = position; var rot = rotation; var scale = lossyScale;
        bool wasActive = sceneObject.activeInHierarchy;
        var oldScene = sceneObject.scene;
        _parent?._children.Remove(this);
        _parent = newParent;
        // Makes world values cached under the old parent stale before the setters below read them.
        Changed();
        newParent?._children.Add(this);
        if (worldPositionStays)
        {
            position = pos; rotation = rot;
            var ps = newParent?.lossyScale ?? Vector3.One;
            // Divides out the new parent's scale: world scale 6 under a parent of 2 gives local 3.
            // Without worldPositionStays the local values are kept and the world pose may jump.
            localScale = new Vector3(Div(scale.X, ps.X), Div(scale.Y, ps.Y), Div(scale.Z, ps.Z));
        }
        // OnReparented reads the new parent, so it runs after the links are set.
        Runtime.World.Scenes.OnReparented(sceneObject, oldScene);
        sceneObject.NotifyHierarchyActive(wasActive);
    }

    /// <summary>
    /// A zero parent scale cannot be divided out, so the world scale is kept as the local one.
    /// </summary>
    private static float Div(float a, float b) => b == 0 ? a : a / b;

    /// <summary>
    /// Objects without a parent have their order in the scene's root list instead.
    /// </summary>
    public int GetSiblingIndex() => _parent?._children.IndexOf(this) ?? Runtime.World.Scenes.RootIndex(sceneObject);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { Runtime.World.Scenes.SetRootIndex(sceneObject, index); return; }
        _parent._children.Remove(this);
        // Clamped after the removal: of four children three remain, so int.MaxValue becomes 3, the
        // last place. SetAsLastSibling relies on this.
        index = Math.Clamp(index, 0, _parent._children.Count);
        _parent._children.Insert(index, this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public Transform? Find(string childName)
    {
        // Looks at direct children only, active or not; the first match in sibling order wins.
        foreach (var c in _children) if (c.name == childName) return c;
        return null;
    }

    /// <summary>Finds a descendant by name, depth first.</summary>
    public Transform? FindDeep(string childName)
    {
        // A child's whole subtree is searched before its next sibling, so a deep match can win
        // over a later direct child.
        foreach (var c in _children)
        {
            if (c.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d != null) return d;
        }
        return null;
    }

    internal void DetachChild(Transform child) => _children.Remove(child);
    /// <summary>
    /// Used by World.DestroyObject, which removes the object from its scene's roots itself, so
    /// unlike SetParent this neither updates the scene nor reports a change of active state.
    /// </summary>
    internal void DetachFromParentForDestroy() { _parent?._children.Remove(this); _parent = null; Changed(); }
}
