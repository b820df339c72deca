namespace Engine;

/// <summary>Options the program passes to the engine.</summary>
public sealed class RuntimeOptions
{
    private string? _dataDir, _cacheDir;

    /// <summary>Where the store, the logs and the local service files live.</summary>
    public string DataDir { get => _dataDir ??= DefaultDataDir(); set => _dataDir = value; }
    /// <summary>Where rebuildable files (painted pictures) are kept; under the data folder when the environment names no cache folder.</summary>
    public string CacheDir
    {
        get => _cacheDir ??= CacheDirFor(Environment.GetEnvironmentVariable, DataDir);
        set => _cacheDir = value;
    }
    public string ResourcesDir { get; set; } = Path.Combine(AppContext.BaseDirectory, "Resources");
    public bool Offline { get; set; }
    public int? Seed { get; set; }
    public bool Headless { get; set; }
    public bool DevMode { get; set; }
    /// <summary>Saves are written by the store's writer thread, so no frame waits on the disk (the program's way).</summary>
    public bool BackgroundSaves { get; set; }

    public const string AppFolder = "VandrikGame";

    /// <summary>$XDG_DATA_HOME/VandrikGame, else ~/.local/share/VandrikGame; never a shared temporary folder.</summary>
    public static string DefaultDataDir() => DefaultDataDir(Environment.GetEnvironmentVariable) ?? throw NoHome();

    /// <summary>The data folder from the environment's variables; null when neither names an absolute folder.</summary>
    public static string? DefaultDataDir(Func<string, string?> env) => UserFolder(env, "XDG_DATA_HOME", ".local/share");

    /// <summary>$XDG_CACHE_HOME/VandrikGame, else ~/.cache/VandrikGame; null when neither names an absolute folder.</summary>
    public static string? DefaultCacheDir(Func<string, string?> env) => UserFolder(env, "XDG_CACHE_HOME", ".cache");

    /// <summary>The cache folder from the environment, else a "cache" folder in the data folder.</summary>
    public static string CacheDirFor(Func<string, string?> env, string dataDir) => DefaultCacheDir(env) ?? Path.Combine(dataDir, "cache");

    /// <summary>A relative XDG value is ignored, as the base-directory rules ask.</summary>
    private static string? UserFolder(Func<string, string?> env, string xdgVariable, string underHome)
    {
        var xdg = env(xdgVariable);
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolder);
        var home = env("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathRooted(home)) return Path.Combine(home, underHome, AppFolder);
        return null;
    }

    private static InvalidOperationException NoHome() =>
        new("Neither XDG_DATA_HOME nor HOME names a folder; set HOME or pass --data-dir.");
}

/// <summary>The running world and the engine's services. One at a time per process.</summary>
public static class Runtime
{
    private static World? s_world;
    private static readonly List<Action> s_resetHooks = new();

    /// <summary>The start-up line that names the shared generator's seed; a run replays with --seed and that number.</summary>
    public const string SeedLine = "Random seed: {0} ({1}); replay this run with --seed {0}";

    /// <summary>The seed the shared generator started the running world with (given, or drawn at start).</summary>
    public static int RunSeed { get; private set; }

    public static bool HasWorld => s_world != null;
    public static World World => s_world ?? throw new InvalidOperationException("No world is running. Start a host first.");
    public static RuntimeOptions Options { get; private set; } = new();

    /// <summary>Starts a fresh world on the given clock. Statics registered through OnReset are reset first.</summary>
    public static World Start(IClock clock, RuntimeOptions options)
    {
        Reset();
        Options = options;
        try { DataFiles.CreateFolder(options.DataDir); DataFiles.WarnIfShared(options.DataDir); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store then runs from memory and the game says it cannot save.
            Log.Error($"The data folder {options.DataDir} cannot be made ({e.Message}).");
        }
        s_world = new World(clock);
        s_world.MainThread.Install();
        int seed = options.Seed ?? EngineRandom.DrawRunSeed();
        EngineRandom.StartRun(seed);
        RunSeed = seed;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, SeedLine, seed, options.Seed.HasValue ? "given" : "drawn"));
        Network.OverrideOffline = options.Offline ? true : null;
        Assets.ResourcesDir = options.ResourcesDir;
        Stores.Open(Path.Combine(options.DataDir, "prefs.db"), options.BackgroundSaves);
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
        EngineRandom.EndRun();
        Application.ResetForTests();
        Log.ResetForTests();
        s_world = null;
    }
}
