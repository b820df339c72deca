namespace Engine;

/// <summary>
/// Per-world state of the 3D world systems (physics, navigation, tweens, effects, audio).
/// A new world gets fresh state; Runtime.Reset drops it.
/// </summary>
internal static class WorldServices
{
    private static World? s_owner;
    private static WorldDriver? s_driver;
    private static readonly List<Action> s_resetters = new();
    private static bool s_hooked;

    /// <summary>Runs a reset action whenever the world changes or the runtime is reset.</summary>
    public static void OnWorldChange(Action reset)
    {
        lock (s_resetters)
        {
            s_resetters.Add(reset);
            if (!s_hooked) { s_hooked = true; Runtime.OnReset(ResetAll); }
        }
    }

    /// <summary>Checks that the state belongs to the running world; resets every system when it does not.</summary>
    public static void Ensure()
    {
        var w = Runtime.World;
        if (ReferenceEquals(w, s_owner)) return;
        ResetAll();
        s_owner = w;
    }

    private static void ResetAll()
    {
        Action[] list;
        lock (s_resetters) list = s_resetters.ToArray();
        s_owner = null;
        s_driver = null;
        foreach (var r in list) r();
    }

    /// <summary>Makes sure the hidden object that steps the world systems each frame exists.</summary>
    public static void EnsureDriver()
    {
        Ensure();
        if (Alive(s_driver) || Runtime.World.IsQuitting) return;
        var go = new SceneObject("[World Systems]") { hideFlags = HideFlags.HideAndDontSave };
        EngineObject.DontDestroyOnLoad(go);
        s_driver = go.AddComponent<WorldDriver>();
    }

    private static bool Alive(EngineObject? o) => EngineObject.Alive(o);

    // Per-frame steps of the systems, in a fixed order, registered once per process.
    private static readonly List<(int order, string key, Action<float, float> step)> s_frame = new();
    private static readonly List<(int order, string key, Action<float, float> step)> s_late = new();
    private static Action<float, float>[] s_frameArr = Array.Empty<Action<float, float>>();
    private static Action<float, float>[] s_lateArr = Array.Empty<Action<float, float>>();

    /// <summary>Step order: lower runs first.</summary>
    internal const int OrderTweens = 10, OrderNavigation = 20, OrderBodies = 30, OrderTriggers = 40, OrderEffects = 50, OrderAudio = 60;

    internal static void RunFrame()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        var arr = s_frameArr;
        for (int i = 0; i < arr.Length; i++) arr[i](dt, udt);
    }

    internal static void RunLate()
    {
        float dt = Time.deltaTime, udt = Time.unscaledDeltaTime;
        var arr = s_lateArr;
        for (int i = 0; i < arr.Length; i++) arr[i](dt, udt);
    }

    /// <summary>Adds a step once per process (each step acts on the current world's state).</summary>
    internal static void AddStep(string key, int order, Action<float, float> step, bool late = false)
    {
        lock (s_frame)
        {
            var list = late ? s_late : s_frame;
            foreach (var e in list) if (e.key == key) return;
            list.Add((order, key, step));
            list.Sort((a, b) => a.order.CompareTo(b.order));
            var arr = list.Select(e => e.step).ToArray();
            if (late) s_lateArr = arr; else s_frameArr = arr;
        }
    }
}

/// <summary>Steps the world systems once per frame, after the components registered before it.</summary>
internal sealed class WorldDriver : Component
{
    protected internal override void Frame() => WorldServices.RunFrame();
    protected internal override void LateFrame() => WorldServices.RunLate();
}
