using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Holds every live component and runs the frame loop.</summary>
public sealed class World
{
    private readonly List<Component> _all = new();
    // Components with a frame step and with a late step, in registration order (the frame loop's lists).
    private readonly List<Component> _frame = new();
    private readonly List<Component> _late = new();
    // Per looked-up type, its components in registration order; per concrete type, the lists it belongs to.
    private readonly Dictionary<Type, List<Component>> _byType = new();
    private readonly Dictionary<Type, List<Component>[]> _memberOf = new();
    private int _destroyedSinceCompact;
    private readonly List<Component> _beginQueue = new();
    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<Component> _scratch = new();
    private static readonly Dictionary<Type, (bool frame, bool late)> s_overrides = new();
    private bool _quitting;
    private readonly List<Action> _afterQuitSteps = new();
    private readonly Dictionary<string, HashSet<SceneObject>> _named = new();
    private static readonly HashSet<SceneObject> s_noneNamed = new();

    public World(IClock clock)
    {
        Clock = clock;
        Time = new TimeState();
        Time.Init(clock.Now);
        Scenes = new SceneSystem(this);
        Routines = new RoutineRunner(this);
        MainThread = new MainThreadContext();
        Timers = new TimerQueue(this);
    }

    public IClock Clock { get; }
    public TimeState Time { get; }
    public SceneSystem Scenes { get; }
    public RoutineRunner Routines { get; }
    public MainThreadContext MainThread { get; }
    public TimerQueue Timers { get; }
    public bool IsQuitting => _quitting;
    public int ComponentCount => _all.Count;

    /// <summary>Raised after the late steps and before end-of-frame routines: the host draws here.</summary>
    public event Action? Render;

    internal void Register(Component c)
    {
        var t = c.GetType();
        if (!s_overrides.TryGetValue(t, out var o))
        {
            o = (Overrides(t, nameof(Component.Frame)), Overrides(t, nameof(Component.LateFrame)));
            s_overrides[t] = o;
        }
        c.HasFrame = o.frame; c.HasLateFrame = o.late;
        c.InWorld = true;
        _all.Add(c);
        if (o.frame) _frame.Add(c);
        if (o.late) _late.Add(c);
        if (_byType.Count == 0) return;
        if (!_memberOf.TryGetValue(t, out var lists))
        {
            var found = new List<List<Component>>();
            foreach (var (type, list) in _byType) if (type.IsAssignableFrom(t)) found.Add(list);
            lists = found.ToArray();
            _memberOf[t] = lists;
        }
        foreach (var list in lists) list.Add(c);
    }

    /// <summary>The registered components of type T (and its subtypes) in registration order, indexed on first use.</summary>
    private List<Component> OfType(Type t)
    {
        if (_byType.TryGetValue(t, out var list)) return list;
        list = new List<Component>();
        foreach (var c in _all) if (t.IsInstanceOfType(c)) list.Add(c);
        _byType[t] = list;
        _memberOf.Clear();
        return list;
    }

    private static bool Overrides(Type t, string method)
    {
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public);
        return m != null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Runs Init (once) and Enabled for a component on an active object.</summary>
    internal void Activate(Component c, bool rethrowInit)
    {
        if (c.IsDestroyed) return;
        if (!c.Initialized)
        {
            c.Initialized = true;
            try { c.Init(); }
            catch (Exception e)
            {
                if (rethrowInit) throw;
                Log.Exception(e);
            }
            if (c.IsDestroyed || !c.sceneObject.activeInHierarchy) return;
        }
        if (!c.enabled || c.IsEnabledRunning) return;
        c.IsEnabledRunning = true;
        Safe(c, static x => x.Enabled());
        if (!c.BeginDone && !c.BeginPending && !c.IsDestroyed)
        {
            c.BeginPending = true;
            _beginQueue.Add(c);
        }
    }

    /// <summary>Object went inactive: disable step and its routines stop.</summary>
    internal void Deactivate(Component c)
    {
        Routines.StopAll(c);
        DisableOnly(c);
    }

    internal void DisableOnly(Component c)
    {
        if (!c.IsEnabledRunning) return;
        c.IsEnabledRunning = false;
        Safe(c, static x => x.Disabled());
    }

    internal void ScheduleDestroy(EngineObject o)
    {
        if (!_destroyQueue.Contains(o)) _destroyQueue.Add(o);
    }

    internal void DestroyNow(EngineObject o)
    {
        switch (o)
        {
            case SceneObject go: DestroyObject(go); break;
            case Component c: DestroyComponent(c); break;
            default: o.IsDestroyed = true; break;
        }
    }

    private void DestroyObject(SceneObject go)
    {
        if (go.IsDestroyed) return;
        foreach (var ch in go.transform.Children.ToArray()) DestroyObject(ch.sceneObject);
        foreach (var c in go.ComponentList.ToArray()) DestroyComponent(c);
        go.transform.DetachFromParentForDestroy();
        Scenes.RemoveObject(go);
        go.IsDestroyed = true;
        go.Unindex();
    }

    private void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        Routines.StopAll(c);
        DisableOnly(c);
        if (c.Initialized) Safe(c, static x => x.Teardown());
        c.IsDestroyed = true;
        _destroyedSinceCompact++;
        if (c.InWorld && c.sceneObject is { } go) go.RemoveComponentEntry(c);
    }

    internal void AddNamed(SceneObject o)
    {
        if (!_named.TryGetValue(o.name, out var set)) _named[o.name] = set = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        set.Add(o);
    }

    internal void RemoveNamed(SceneObject o)
    {
        if (_named.TryGetValue(o.name, out var set) && set.Remove(o) && set.Count == 0) _named.Remove(o.name);
    }

    /// <summary>The scene objects of this name not yet destroyed (read only; a set, so a walk of it allocates nothing).</summary>
    internal HashSet<SceneObject> Named(string name) => _named.TryGetValue(name, out var set) ? set : s_noneNamed;

    public T? FindFirst<T>() where T : Component
    {
        var list = OfType(typeof(T));
        for (int i = 0; i < list.Count; i++)
            if (list[i] is var c && !c.IsDestroyed && c.enabled && c.sceneObject.activeInHierarchy && Scenes.IsLoaded(c.sceneObject)) return Unsafe.As<T>(c);
        return null;
    }

    public List<T> FindAll<T>() where T : Component => FindAll(new List<T>());

    /// <summary>Fills the given list (cleared first) with the active components of type T; no allocation.</summary>
    public List<T> FindAll<T>(List<T> into) where T : Component
    {
        into.Clear();
        var list = OfType(typeof(T));
        for (int i = 0; i < list.Count; i++)
            if (list[i] is var c && !c.IsDestroyed && c.enabled && c.sceneObject.activeInHierarchy && Scenes.IsLoaded(c.sceneObject)) into.Add(Unsafe.As<T>(c));
        return into;
    }

    /// <summary>Runs one frame: time, main-thread work, begin, frame, routines, late, render, end of frame, destroys.</summary>
    public void Step()
    {
        Time.Advance(Clock.Now);
        MainThread.Pump();
        Timers.Pump();
        try { Scenes.PumpLoads(); } catch (Exception e) { Log.Exception(e); }

        // Begin steps for components enabled since last frame.
        if (_beginQueue.Count > 0)
        {
            _scratch.Clear();
            _scratch.AddRange(_beginQueue);
            _beginQueue.Clear();
            foreach (var c in _scratch)
            {
                c.BeginPending = false;
                if (c.IsDestroyed || c.BeginDone || !c.isActiveAndEnabled) continue;
                c.BeginDone = true;
                Safe(c, static x => x.Begin());
            }
            _scratch.Clear();
        }

        int n = _frame.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _frame[i];
            if (c.IsEnabledRunning && c.BeginDone && !c.IsDestroyed)
            {
                try { c.Frame(); } catch (Exception e) { Log.Exception(e); }
            }
        }

        Routines.ResumeFrame();

        n = _late.Count;
        for (int i = 0; i < n; i++)
        {
            var c = _late[i];
            if (c.IsEnabledRunning && c.BeginDone && !c.IsDestroyed)
            {
                try { c.LateFrame(); } catch (Exception e) { Log.Exception(e); }
            }
        }

        try { Render?.Invoke(); } catch (Exception e) { Log.Exception(e); }

        Routines.ResumeEndOfFrame();
        FlushDestroys();
    }

    internal void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var o in batch) DestroyNow(o);
        }
        // Compact destroyed components, only when some were destroyed.
        if (_destroyedSinceCompact == 0) return;
        _destroyedSinceCompact = 0;
        int w = 0;
        for (int r = 0; r < _all.Count; r++)
        {
            var c = _all[r];
            if (!c.IsDestroyed) _all[w++] = c;
            else c.InWorld = false;
        }
        if (w < _all.Count) _all.RemoveRange(w, _all.Count - w);
        Compact(_frame);
        Compact(_late);
        foreach (var list in _byType.Values) Compact(list);
    }

    private static void Compact(List<Component> list) => list.RemoveAll(static c => c.IsDestroyed);

    /// <summary>
    /// The app pauses or resumes: game time stops or runs again (the paused span is no step of the frame
    /// after it), then every component hears of it.
    /// </summary>
    public void SendPause(bool paused)
    {
        Time.SetAppPaused(paused);
        if (!Time.appPaused) Time.Rebase(Clock.Now);
        Audio.AppPaused(paused);
        foreach (var c in Snapshot()) if (c.isActiveAndEnabled) Safe(c, x => x.Paused(paused));
    }

    public void SendFocus(bool focused)
    {
        foreach (var c in Snapshot()) if (c.isActiveAndEnabled) Safe(c, x => x.Focused(focused));
    }

    /// <summary>
    /// Quit: every quit step, then every object destroyed (disable and destroy steps), then the actions
    /// given to <see cref="AfterQuitSteps"/>, then the store's last save.
    /// </summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        foreach (var c in Snapshot()) if (c.isActiveAndEnabled) Safe(c, static x => x.Quitting());
        foreach (var go in Scenes.AllRootObjects()) DestroyObject(go);
        FlushDestroys();
        foreach (var action in _afterQuitSteps.ToArray())
        {
            try { action(); } catch (Exception e) { Log.Exception(e); }
        }
        _afterQuitSteps.Clear();
        Stores.SaveAll();
    }

    /// <summary>
    /// Runs the action once at quit, after every quit and destroy step (so after the last record they
    /// write) and before the store's last save. Asked for outside a quit, it waits for the quit.
    /// </summary>
    public void AfterQuitSteps(Action action) => _afterQuitSteps.Add(action);

    private Component[] Snapshot() => _all.Where(c => !c.IsDestroyed).ToArray();

    private static void Safe(Component c, Action<Component> step)
    {
        try { step(c); } catch (Exception e) { Log.Exception(e); }
    }
}
