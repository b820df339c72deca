/*
 * Keeps one active scene and one persistent scene, and replaces the active one by running a
 * builder registered under a name. Load goes straight to Activate, while LoadAsync queues a
 * SceneLoad that World.Step moves on through PumpLoads until it reaches the same Activate.
 * Activate clears the old scene first, then makes the new one current, so that objects the builder
 * creates join it through AddRoot. Roots lists top-level objects, and Transform.SetParent calls
 * OnReparented after each change of parent so that these lists follow the hierarchy.
 */
namespace Engine;

/// <summary>A loaded scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> Roots = new();
    internal Scene(string name, int buildIndex) { this.name = name; this.buildIndex = buildIndex; }
    public string name { get; }
    public int buildIndex { get; }
    public bool isLoaded { get; internal set; }
    /// <summary>
    /// Returns a copy, so a caller can destroy or re-parent objects while walking it.
    /// </summary>
    public IReadOnlyList<SceneObject> GetRootObjects() => Roots.ToArray();
    public override string ToString() => name;
}

/// <summary>Asynchronous scene load with progress and held activation.</summary>
public sealed class SceneLoad
{
    internal SceneLoad(string sceneName) { SceneName = sceneName; }
    public string SceneName { get; }
    /// <summary>0 to 0.9 while loading; stays 0.9 while activation is held; 1 when done.</summary>
    public float progress { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public bool isDone { get; internal set; }
    /// <summary>
    /// Raised at the end of Activate, so a handler added once isDone is true is not called.
    /// </summary>
    public event Action<SceneLoad>? completed;
    internal void RaiseCompleted() { try { completed?.Invoke(this); } catch (Exception e) { Log.Exception(e); } }
}

public sealed class SceneSystem
{
    private readonly World _world;
    private readonly Dictionary<string, (int index, Action<Scene> build)> _registry = new();
    private readonly List<string> _order = new();
    private readonly List<SceneLoad> _loads = new();
    /// <summary>
    /// Stays loaded for the whole run, so IsLoaded, and with it World.FindFirst, keeps accepting
    /// its objects across scene changes.
    /// </summary>
    private readonly Scene _persistent = new("DontDestroyOnLoad", -1) { isLoaded = true };
    /// <summary>
    /// A placeholder, so AddRoot has a scene to add to before the first Load.
    /// </summary>
    private Scene _active = new("Untitled", -1) { isLoaded = true };

    internal SceneSystem(World world) { _world = world; }

    public Scene ActiveScene => _active;
    public Scene PersistentScene => _persistent;
    public IReadOnlyList<string> RegisteredScenes => _order;

    /// <summary>Raised after a scene was built and activated.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Registers a scene builder; the build index is the order of registration unless given.</summary>
    public void Register(string name, Action<Scene> build, int? buildIndex = null)
    {
        // A name registered again keeps its place in the order and only swaps its builder. The
        // third new name gets index 2; giving it an explicit 7 instead still leaves 3 for the
        // fourth.
        if (!_registry.ContainsKey(name)) _order.Add(name);
        _registry[name] = (buildIndex ?? _order.IndexOf(name), build);
    }

    public bool Exists(string name) => _registry.ContainsKey(name);

    public void ClearRegistry() { _registry.Clear(); _order.Clear(); }

    /// <summary>Loads a scene at once, replacing the active one.</summary>
    public void Load(string name)
    {
        var op = new SceneLoad(name);
        Activate(op);
    }

    /// <summary>Starts loading over the next frames. Progress reaches 0.9, then activation waits for allowSceneActivation.</summary>
    public SceneLoad LoadAsync(string name)
    {
        // Fails at the call instead of some frames later inside PumpLoads. Activate looks the name
        // up again because ClearRegistry may run in between.
        if (!_registry.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        var op = new SceneLoad(name);
        _loads.Add(op);
        Log.Info($"Scene load started: {name}");
        return op;
    }

    internal void PumpLoads()
    {
        if (_loads.Count == 0) return;
        // Walks a copy, since a builder or handler run by Activate may queue another load; that
        // one is first advanced in the next frame.
        foreach (var op in _loads.ToArray())
        {
            // Progress goes 0.3, 0.6, 0.9 over three pumps, and the continue puts activation in
            // the fourth at the earliest.
            if (op.progress < 0.9f) { op.progress = MathF.Min(0.9f, op.progress + 0.3f); continue; }
            if (!op.allowSceneActivation) continue;
            // Removed before activation, so a load whose builder throws is not tried again every
            // frame. World.Step logs the exception, and loads behind it wait for the next frame.
            _loads.Remove(op);
            Activate(op);
        }
    }

    private void Activate(SceneLoad op)
    {
        // Looked up before anything is destroyed, so an unknown name leaves the active scene
        // untouched.
        if (!_registry.TryGetValue(op.SceneName, out var entry))
            throw new ArgumentException($"Scene '{op.SceneName}' is not registered.");
        var old = _active;
        // Destroyed at once, not queued, so old teardown steps run before the new builder. The
        // copy is needed because each destroy takes its object out of Roots through RemoveObject.
        foreach (var go in old.Roots.ToArray()) _world.DestroyNow(go);
        old.Roots.Clear();
        old.isLoaded = false;
        var scene = new Scene(op.SceneName, entry.index);
        // Must come before the build, or AddRoot would put the new objects into the old scene.
        _active = scene;
        scene.isLoaded = true;
        Log.Info($"Scene loaded: {scene.name} (index {scene.buildIndex})");
        entry.build(scene);
        // The time the build took is no step of the next frame.
        _world.Time.Rebase(_world.Clock.Now);
        // Set before both events, so handlers see a finished load.
        op.progress = 1f;
        op.isDone = true;
        Log.Info($"Scene activated: {scene.name}");
        // A throwing handler is logged here, so the load's own completed event is still raised.
        try { SceneLoaded?.Invoke(scene); } catch (Exception e) { Log.Exception(e); }
        op.RaiseCompleted();
    }

    internal void AddRoot(SceneObject go) { go.scene = _active; _active.Roots.Add(go); }

    internal void RemoveObject(SceneObject go) { go.scene.Roots.Remove(go); }

    internal void OnReparented(SceneObject go, Scene oldScene)
    {
        // The parent link has already changed here. An object that loses its parent keeps its
        // scene, so one detached from a persistent parent becomes a persistent root.
        if (go.transform.parent is null)
        {
            if (!go.scene.Roots.Contains(go)) go.scene.Roots.Add(go);
        }
        else
        {
            // Does nothing if the object was a child before. The whole subtree then takes the
            // parent's scene, so moving under a persistent parent makes it persistent.
            oldScene.Roots.Remove(go);
            SetSceneRecursive(go, go.transform.parent.sceneObject.scene);
        }
    }

    private static void SetSceneRecursive(SceneObject go, Scene s)
    {
        go.scene = s;
        foreach (var c in go.transform.Children) SetSceneRecursive(c.sceneObject, s);
    }

    /// <summary>
    /// Expects an object without a parent, as it is added to the roots unchecked. It then outlives
    /// scene changes, because Activate destroys only the active scene's roots.
    /// </summary>
    internal void MarkPersistent(SceneObject root)
    {
        if (root.scene == _persistent) return;
        root.scene.Roots.Remove(root);
        _persistent.Roots.Add(root);
        SetSceneRecursive(root, _persistent);
    }

    internal bool IsLoaded(SceneObject go) => go.scene.isLoaded;

    internal int RootIndex(SceneObject go) => go.scene.Roots.IndexOf(go);

    internal void SetRootIndex(SceneObject go, int index)
    {
        var roots = go.scene.Roots;
        roots.Remove(go);
        // Clamped after the removal: with three roots, two remain, so int.MaxValue becomes 2 and
        // the object lands last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>
    /// Persistent roots come first, so searches prefer a match there. The array lets World.Quit
    /// destroy objects while walking it.
    /// </summary>
    public IEnumerable<SceneObject> AllRootObjects() => _persistent.Roots.Concat(_active.Roots).ToArray();

    /// <summary>
    /// Depth first, root by root, with each object tested before its children. An inactive object
    /// hides its whole subtree.
    /// </summary>
    internal SceneObject? FindObject(string name)
    {
        foreach (var r in AllRootObjects())
        {
            if (!r.activeInHierarchy) continue;
            if (r.name == name) return r;
            var d = FindActive(r.transform, name);
            if (d != null) return d;
        }
        return null;
    }

    private static SceneObject? FindActive(Transform t, string name)
    {
        foreach (var c in t.Children)
        {
            // activeSelf is enough, because the walk only enters children of objects that are
            // active in the hierarchy.
            if (!c.sceneObject.activeSelf) continue;
            if (c.name == name) return c.sceneObject;
            var d = FindActive(c, name);
            if (d != null) return d;
        }
        return null;
    }

    internal SceneObject? FindObjectWithTag(string tag)
    {
        foreach (var r in AllRootObjects())
        {
            var found = FindTag(r, tag);
            if (found != null) return found;
        }
        return null;
    }

    private static SceneObject? FindTag(SceneObject go, string tag)
    {
        if (!go.activeInHierarchy) return null;
        if (go.tag == tag) return go;
        foreach (var c in go.transform.Children) { var f = FindTag(c.sceneObject, tag); if (f != null) return f; }
        return null;
    }
}

/// <summary>Scene facade over the running world.</summary>
public static class Scenes
{
    public static Scene ActiveScene => Runtime.World.Scenes.ActiveScene;
    public static void Register(string name, Action<Scene> build, int? buildIndex = null) => Runtime.World.Scenes.Register(name, build, buildIndex);
    public static void Load(string name) => Runtime.World.Scenes.Load(name);
    public static SceneLoad LoadAsync(string name) => Runtime.World.Scenes.LoadAsync(name);
    public static bool Exists(string name) => Runtime.World.Scenes.Exists(name);
}
