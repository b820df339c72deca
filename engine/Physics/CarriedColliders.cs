namespace Engine;

/// <summary>
/// The moving colliders an object carries (its own and its children's, but one it names), kept until
/// colliders are added or removed or any parent changes: whatever moves the object re-syncs just these.
/// </summary>
internal sealed class CarriedColliders
{
    private readonly List<Collider> _list = new();
    private PhysicsScene? _scene;
    private int _colliders = -1, _parents = -1;

    /// <summary>Re-syncs the shapes of the moving colliders on and under the object, except the one left out.</summary>
    public void Sync(SceneObject owner, Collider? except)
    {
        var scene = PhysicsScene.Current;
        if (!ReferenceEquals(scene, _scene) || scene.Version != _colliders || Transform.HierarchyVersion != _parents)
        {
            owner.GetComponentsInChildren(_list);
            int w = 0;
            for (int r = 0; r < _list.Count; r++)
                if (!ReferenceEquals(_list[r], except) && !_list[r].isStatic) _list[w++] = _list[r];
            _list.RemoveRange(w, _list.Count - w);
            (_scene, _colliders, _parents) = (scene, scene.Version, Transform.HierarchyVersion);
        }
        for (int i = 0; i < _list.Count; i++) _list[i].SyncQuiet();
    }
}
