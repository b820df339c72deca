using System.Collections;

namespace Engine;

/// <summary>
/// Base of all behaviour attached to a scene object. The engine calls the life-cycle steps:
/// Init (inside the add call, or on first activation), Enabled, Begin (before the first Frame),
/// Frame, LateFrame, Disabled, Teardown (at destroy), and the app's Paused, Focused and Quitting.
/// </summary>
public abstract class Component : EngineObject
{
    private SceneObject? _sceneObject;
    private bool _enabled = true;

    internal bool Initialized;
    internal bool IsEnabledRunning;   // Enabled() ran and Disabled() has not since
    internal bool BeginPending;
    internal bool BeginDone;
    internal bool InWorld;

    public SceneObject sceneObject => _sceneObject ?? throw new InvalidOperationException("Component not attached.");
    public Transform transform => sceneObject.transform;
    public override string name { get => _sceneObject?.name ?? base.name; set { if (_sceneObject != null) _sceneObject.name = value; else base.name = value; } }
    public string tag { get => sceneObject.tag; set => sceneObject.tag = value; }

    internal void Attach(SceneObject go) => _sceneObject = go;

    /// <summary>Enabled flag. Disabling runs Disabled; enabling runs Enabled.</summary>
    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || _sceneObject is null) return;
            if (value) { if (sceneObject.activeInHierarchy) Runtime.World.Activate(this, rethrowInit: false); }
            else Runtime.World.DisableOnly(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool isActiveAndEnabled => _enabled && !IsDestroyed && _sceneObject != null && _sceneObject.activeInHierarchy;

    protected internal virtual void Init() { }
    protected internal virtual void Enabled() { }
    protected internal virtual void Begin() { }
    protected internal virtual void Frame() { }
    protected internal virtual void LateFrame() { }
    protected internal virtual void Disabled() { }
    protected internal virtual void Teardown() { }
    protected internal virtual void Paused(bool paused) { }
    protected internal virtual void Focused(bool focused) { }
    protected internal virtual void Quitting() { }

    /// <summary>Whether this type overrides Frame or LateFrame; used to skip idle components.</summary>
    internal bool HasFrame;
    internal bool HasLateFrame;

    public T? GetComponent<T>() where T : class => sceneObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T c) where T : class => sceneObject.TryGetComponent(out c);
    public List<T> GetComponents<T>() where T : class => sceneObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => sceneObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => sceneObject.GetComponentInParent<T>();
    public bool CompareTag(string t) => sceneObject.CompareTag(t);

    // Routines

    /// <summary>Starts a routine hosted by this component. Its first step runs now.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.World.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) { if (routine != null) Runtime.World.Routines.Stop(routine); }

    public void StopAllRoutines() => Runtime.World.Routines.StopAll(this);

    /// <summary>Runs an action after a delay in game seconds.</summary>
    public Routine Invoke(Action action, float seconds) => StartRoutine(InvokeRoutine(action, seconds));

    private static IEnumerator InvokeRoutine(Action action, float seconds)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}
