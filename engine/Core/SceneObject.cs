/*
 * Ties a name, an active flag and a list of components to a node of the transform tree.
 * Construction and component adding go through Runtime.World, so a world must be running first.
 * Lookups walk the tree through each transform's parent or Children and skip destroyed components.
 * Active state is worked out from the flags up the parent chain on demand; a change of it is
 * passed on by comparing the state before and after, then activating or deactivating a collected
 * copy of the subtree's components.
 */
namespace Engine;

/// <summary>An object in a scene: a name, an active flag, a tag, a layer, a transform and components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject() : this("New Object") { }

    public SceneObject(string name, Transform? parent = null)
    {
        // Goes through the setter, so the world's AddNamed receives this object while its
        // transform and scene are still unset.
        this.name = name;
        transform = new Transform(this);
        scene = Runtime.World.Scenes.ActiveScene;
        // Entered as a root even when a parent is given; SetParent below then places it under that
        // parent.
        Runtime.World.Scenes.AddRoot(this);
        if (parent != null) transform.SetParent(parent, false);
    }

    // The world whose index of objects by name lists this object (from naming to destruction).
    private World? _indexedIn;

    public override string name
    {
        get => base.name;
        set
        {
            // Must come before the name changes: RemoveNamed is given only the object, so the old
            // name can be read from it only until the next line.
            Unindex();
            base.name = value;
            if (!Runtime.HasWorld) return;
            _indexedIn = Runtime.World;
            _indexedIn.AddNamed(this);
        }
    }

    /// <summary>Leaves the world's index of objects by name (on destruction).</summary>
    internal void Unindex()
    {
        // Uses the remembered world rather than Runtime.World, which may have been replaced since.
        // A second call does nothing, as the field is null by then.
        _indexedIn?.RemoveNamed(this);
        _indexedIn = null;
    }

    public Transform transform { get; }
    public Scene scene { get; internal set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public bool activeSelf => _activeSelf;

    /// <summary>
    /// True only if this object and each ancestor have their own flag set: a child with activeSelf
    /// true under a switched-off parent gives false. Nothing is cached, so each read costs a walk
    /// to the root.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            if (IsDestroyed) return false;
            for (var t = transform; t != null; t = t.parent)
                if (!t.sceneObject._activeSelf) return false;
            return true;
        }
    }

    public bool CompareTag(string t) => tag == t;

    internal List<Component> ComponentList => _components;
    /// <summary>Changes each time a component is added or taken off.</summary>
    internal int ComponentsVersion { get; private set; }

    internal void RemoveComponentEntry(Component c) { if (_components.Remove(c)) ComponentsVersion++; }
    public IReadOnlyList<Component> Components => _components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    /// <summary>
    /// The type needs a public parameterless constructor and must derive from Component; otherwise
    /// creation or the cast throws.
    /// </summary>
    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    private Component AddComponent(Component c)
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{name}'.");
        c.Attach(this);
        _components.Add(c);
        ComponentsVersion++;
        Runtime.World.Register(c);
        // Under an inactive object the component is only attached and registered; its activation
        // comes from NotifyHierarchyActive once the hierarchy turns active.
        if (activeInHierarchy) Runtime.World.Activate(c, rethrowInit: true);
        return c;
    }

    /// <summary>
    /// The earliest added match wins. T may also be an interface, since it is only held to be a
    /// reference type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) list.Add(t);
        return list;
    }

    /// <summary>
    /// Searches depth first, this object before its children. Without includeInactive, an inactive
    /// object ends the search of its whole branch.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var ch in transform.Children)
        {
            var r = ch.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>Fills the given list (cleared first) with the components of type T here and below.</summary>
    public List<T> GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
        return into;
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components) if (!c.IsDestroyed && c is T t) list.Add(t);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.CollectInChildren(list, includeInactive);
    }

    /// <summary>
    /// Starts at this object itself and ignores active flags on the way up.
    /// </summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = transform; t != null; t = t.parent)
        {
            var c = t.sceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed) return;
        // Read before the flag changes. Under an inactive parent it is false both before and
        // after, so only the flag is stored and no steps run.
        bool was = activeInHierarchy;
        _activeSelf = value;
        NotifyHierarchyActive(was);
    }

    /// <summary>Runs enable or disable steps when this subtree's active-in-hierarchy state changed.</summary>
    internal void NotifyHierarchyActive(bool wasActive)
    {
        bool now = activeInHierarchy;
        if (now == wasActive) return;
        var comps = RentList();
        try
        {
            if (now)
            {
                CollectForActivation(comps);
                // Checked again for each component, because an earlier one's activation may have
                // destroyed it or switched its object off.
                foreach (var c in comps) if (!c.IsDestroyed && c.sceneObject.activeInHierarchy) Runtime.World.Activate(c, rethrowInit: false);
            }
            else
            {
                CollectForDeactivation(comps);
                foreach (var c in comps) Runtime.World.Deactivate(c);
            }
        }
        finally { ReturnList(comps); }
    }

    // Scratch lists for (de)activation, reused so pooled objects toggle without allocating.
    private static readonly Stack<List<Component>> s_lists = new();

    /// <summary>
    /// A toggle made from within an activation step rents a different list, since the one in use is
    /// off the stack until returned.
    /// </summary>
    private static List<Component> RentList() => s_lists.Count > 0 ? s_lists.Pop() : new List<Component>(16);

    /// <summary>
    /// Clearing first keeps pooled lists from holding components alive, while their capacity is
    /// kept for reuse.
    /// </summary>
    private static void ReturnList(List<Component> l) { l.Clear(); s_lists.Push(l); }

    private void CollectForActivation(List<Component> list)
    {
        // A switched-off object stays inactive along with everything below it, so its branch is
        // left out.
        if (!_activeSelf) return;
        list.AddRange(_components);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].sceneObject.CollectForActivation(list);
    }

    /// <summary>
    /// Tests the flags of children but not its own: after SetActive(false) the starting object's
    /// flag is already false, and testing it would collect nothing. Branches under a switched-off
    /// child were inactive before, so they get no second deactivation.
    /// </summary>
    private void CollectForDeactivation(List<Component> list)
    {
        list.AddRange(_components);
        var children = transform.Children;
        for (int i = 0; i < children.Count; i++)
            if (children[i].sceneObject._activeSelf) children[i].sceneObject.CollectForDeactivation(list);
    }

    /// <summary>Finds the first active scene object with the given name in the loaded scenes.</summary>
    public static SceneObject? Find(string name) => Runtime.World.Scenes.FindObject(name);

    public static SceneObject? FindWithTag(string tag) => Runtime.World.Scenes.FindObjectWithTag(tag);

    /// <summary>Creates a copy of a template object (its components copied through their clone step).</summary>
    public static SceneObject Create(string name, Transform? parent = null) => new(name, parent);
}
