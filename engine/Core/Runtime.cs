namespace Engine;

/// <summary>Options the program passes to the engine.</summary>
public sealed class RuntimeOptions
{
    public string DataDir { get; set; } = DefaultDataDir();
    public string ResourcesDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");
    public bool Offline { get; set; }
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    public bool DevMode { get; set; }

    public static string DefaultDataDir()
    {
        var baseDir = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        if (string.IsNullOrEmpty(baseDir)) baseDir = Path.Combine(Path.GetTempPath(), "vandrik-data");
        return Path.Combine(baseDir, "VandrikGame");
    }
}

/// <summary>The running world and the engine's services. One at a time per process.</summary>
public static class Runtime
{
    private static World? s_world;
    private static readonly List<Action> s_resetHooks = new();

    public static bool HasWorld => s_world != null;
    public static World World => s_world ?? throw new InvalidOperationException("No world is running. Start a host first.");
    public static RuntimeOptions Options { get; private set; } = new();

    /// <summary>Starts a fresh world on the given clock. Statics registered through OnReset are reset first.</summary>
    public static World Start(IClock clock, RuntimeOptions options)
    {
        Reset();
        Options = options;
        Directory.CreateDirectory(options.DataDir);
        s_world = new World(clock);
        s_world.MainThread.Install();
        EngineRandom.InitState(options.Seed ?? Environment.TickCount);
        Network.OverrideOffline = options.Offline ? true : null;
        Assets.ResourcesDir = options.ResourcesDir;
        Stores.Open(Path.Combine(options.DataDir, "prefs.db"));
        return s_world;
    }

    /// <summary>Registers an action that clears a static of the system (singletons, static events, queues).</summary>
    public static void OnReset(Action hook) { lock (s_resetHooks) s_resetHooks.Add(hook); }

    /// <summary>Ends the world (without quit steps) and clears every registered static.</summary>
    public static void Reset()
    {
        Action[] hooks;
        lock (s_resetHooks) hooks = s_resetHooks.ToArray();
        foreach (var h in hooks) { try { h(); } catch (Exception e) { Console.Error.WriteLine(e); } }
        Stores.Close();
        Assets.ClearCache();
        Network.OverrideOffline = null;
        Application.ResetForTests();
        Log.ResetForTests();
        s_world = null;
    }
}
