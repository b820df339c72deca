/*
 * Turns the command line into one checked set of options. Parse walks the arguments once,
 * collecting values in locals; the first bad argument ends it through Fail with null and a
 * message. Only after the walk does it check flags that depend on each other and settle the
 * folders, so the order of flags does not matter for those checks. The result is built in one step
 * and has init-only properties. ToRuntimeOptions then passes on the part that the engine's runtime
 * takes.
 */
using System.Globalization;
using Desktop.Rendering;
using Engine;

namespace Desktop;

/// <summary>The program's command line. Later values of a repeated flag win.</summary>
public sealed class ProgramOptions
{
    public bool Headless { get; init; }
    /// <summary>
    /// Parse stores a full path for --data-dir and otherwise the environment's default. It leaves
    /// this empty only when help was asked for and no folder could be found.
    /// </summary>
    public string DataDir { get; init; } = "";
    /// <summary>The user's cache folder; under the data folder when the environment names none.</summary>
    public string CacheDir { get; init; } = "";
    public bool Offline { get; init; }
    /// <summary>
    /// Null when no --seed was given, which keeps a chosen seed of 0 distinct from none.
    /// </summary>
    public int? Seed { get; init; }
    /// <summary>Quit after this many seconds of the host's clock.</summary>
    public double? Seconds { get; init; }
    /// <summary>Quit after this many seconds of game time (unscaled: it stands still while minimised, and a slow frame counts at most the engine's largest step).</summary>
    public double? GameSeconds { get; init; }
    /// <summary>
    /// Null means no screenshot; otherwise Parse has made it a full path ending in .png.
    /// </summary>
    public string? ScreenshotPath { get; init; }
    /// <summary>Seconds of the host's clock before the screenshot is taken.</summary>
    public double ScreenshotAfter { get; init; } = DefaultScreenshotAfter;
    /// <summary>With --screenshot: the --after seconds count from the first log line that holds this text.</summary>
    public string? ScreenshotAfterLine { get; init; }
    public bool Stats { get; init; }
    public bool Dev { get; init; }
    /// <summary>A registered scene to open instead of the game's first.</summary>
    public string? Scene { get; init; }
    /// <summary>
    /// Parse still reads the remaining arguments after --help, so a bad option beside it is
    /// reported as an error.
    /// </summary>
    public bool Help { get; init; }
    /// <summary>With --autoplay: the number of levels the built-in driver wins before the program quits.</summary>
    public int? AutoplayLevels { get; init; }
    /// <summary>Further screenshots (--screenshot-at), each at its seconds of the host's clock.</summary>
    public IReadOnlyList<(double seconds, string path)> ScreenshotsAt { get; init; } = Array.Empty<(double, string)>();
    /// <summary>With --autoplay in a window: a folder for a screenshot of each screen of the road as the driver meets it.</summary>
    public string? AutoplayShotsDir { get; init; }
    /// <summary>With --memory-log: seconds of the host's clock between two memory lines in the log.</summary>
    public double? MemoryLogSeconds { get; init; }
    /// <summary>The window's multisampling: chosen from the OpenGL renderer, or forced on or off.</summary>
    public MultisamplingMode Msaa { get; init; }
    /// <summary>With --headless: the fixed step of the host's clock per frame, in seconds.</summary>
    public double Step { get; init; } = HeadlessHost.DefaultStep;

    public const double DefaultScreenshotAfter = 1.0;
    public const int DefaultAutoplayLevels = 3;
    /// <summary>The coarsest headless step: the engine's largest frame step (a third of a second).</summary>
    public const double MaxStep = 1.0 / 3.0;

    /// <summary>
    /// The default of 1 second, the 3 levels and the 1/3 limit are written out here as plain text,
    /// so a change to the constants above must be repeated in it. The indentation of the closing
    /// quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        Usage: Desktop [options]

          --headless            run without a window on a fixed 1/60 s step, as fast as the CPU allows
          --step SECONDS        with --headless: the fixed step per frame instead of 1/60 s
                                (e.g. 0.1 plays at 10 frames a second; at most 1/3)
          --data-dir DIR        folder for stored settings, logs and local service files
                                (default: the user's data folder)
          --offline             behave as if there were no network
          --seed N              seed of the shared random generator
          --seconds N           quit after N seconds of the host's clock
          --game-seconds N      quit after N seconds of game time (a slow machine's window plays
                                as much of the game before it quits as a fast one's)
          --screenshot FILE     save the window as a PNG file (desktop only) ...
          --after SECONDS       ... once this many seconds have passed (default 1)
          --after-line TEXT     ... counted from the first log line that holds TEXT
          --screenshot-at S:FILE
                                one more screenshot at S seconds (repeatable; desktop only)
          --autoplay [LEVELS]   a built-in player plays the road until it has won LEVELS levels
                                (default 3), then quits; exit 1 if the run ends before that
          --autoplay-shots DIR  with --autoplay in a window: a screenshot of each screen of the road
                                (home, selection, fight, win, lose) the first time the driver meets it
          --stats               print frame-time and draw-call figures at exit
          --memory-log SECONDS  log the managed heap, collections and working set every SECONDS
                                of the host's clock
          --msaa auto|on|off    the window's 4x multisampling: off where the OpenGL renderer is a
                                software one, on otherwise (auto, the default), or forced on or off
          --dev                 developer mode
          --scene NAME          open the registered scene NAME instead of the first one
          --help                show this text
        """;

    /// <summary>
    /// Copies the settings the engine needs to start; background saves are switched on whatever the
    /// command line says.
    /// </summary>
    public RuntimeOptions ToRuntimeOptions()
    {
        var options = new RuntimeOptions
        {
            Offline = Offline,
            Seed = Seed,
            Headless = Headless,
            DevMode = Dev,
            BackgroundSaves = true,
        };
        // Options made without Parse leave the folders to the engine's own defaults.
        if (DataDir.Length > 0) options.DataDir = DataDir;
        // Tested apart from the data folder, so either one can be set while the other keeps the
        // engine's default.
        if (CacheDir.Length > 0) options.CacheDir = CacheDir;
        return options;
    }

    /// <summary>Parses the command line; on failure returns null and a message for the user.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, out string? error) =>
        Parse(args, Environment.GetEnvironmentVariable, out error);

    /// <summary>Parses the command line with the default folders taken from the given environment.</summary>
    public static ProgramOptions? Parse(IReadOnlyList<string> args, Func<string, string?> env, out string? error)
    {
        // Cleared first, so a successful parse leaves null here; the failing returns go through
        // Fail, which sets it.
        error = null;
        bool headless = false, offline = false, stats = false, dev = false, help = false;
        // Null records that no --data-dir was given, and the environment is asked only in that
        // case, after the loop.
        string? dataDir = null;
        int? seed = null;
        double? seconds = null, gameSeconds = null;
        double after = DefaultScreenshotAfter;
        // The delay already holds its default, so "--after 1" could not be told from no flag by
        // value alone; this records that it was typed. stepGiven does the same for --step.
        bool afterGiven = false;
        string? screenshot = null, scene = null, afterLine = null;
        int? autoplay = null;
        string? shotsDir = null;
        double? memoryLog = null;
        var msaa = MultisamplingMode.Auto;
        double step = HeadlessHost.DefaultStep;
        bool stepGiven = false;
        // Unlike the single-valued flags, --screenshot-at adds an entry each time, kept in
        // command-line order and not sorted by time.
        var shots = new List<(double, string)>();

        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            string? value = null;
            int eq = a.IndexOf('=');
            // Splits "--seed=5" into "--seed" and "5" at the first equals sign, so a value may
            // itself contain one. Requiring a position above 2 leaves "--=x" whole, and it ends as
            // an unknown option. Arguments without two leading dashes are never split.
            if (a.StartsWith("--", StringComparison.Ordinal) && eq > 2) { value = a[(eq + 1)..]; a = a[..eq]; }

            // Yields the flag's value from either spelling: the part after the equals sign if
            // there was one, even when empty, or else the next argument. In the second case it
            // advances the loop's index, so that argument is not read again as an option. The next
            // argument is taken whatever it looks like, which lets "--seed -5" work. It returns
            // false only at the end of the line.
            bool TakeValue(out string v)
            {
                if (value != null) { v = value; return true; }
                if (i + 1 < args.Count) { v = args[++i]; return true; }
                v = "";
                return false;
            }

            switch (a)
            {
                case "--headless": headless = true; break;
                case "--offline": offline = true; break;
                case "--stats": stats = true; break;
                case "--dev": dev = true; break;
                case "--help" or "-h": help = true; break;
                case "--data-dir":
                    if (!TakeValue(out var dir) || dir.Length == 0) return Fail("--data-dir needs a folder", out error);
                    // Made absolute at once, so a relative folder means the directory current
                    // during parsing, even if that directory changes later.
                    dataDir = Path.GetFullPath(dir);
                    break;
                case "--seed":
                    // The integer style accepts a leading sign, and the invariant culture keeps
                    // the reading the same under every system locale.
                    if (!TakeValue(out var s) || !int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n))
                        return Fail("--seed needs a whole number", out error);
                    seed = n;
                    break;
                case "--seconds":
                    if (!TakeValue(out var sec) || !TryPositive(sec, out var secs, allowZero: false))
                        return Fail("--seconds needs a number of seconds above 0", out error);
                    seconds = secs;
                    break;
                case "--game-seconds":
                    if (!TakeValue(out var gsec) || !TryPositive(gsec, out var gsecs, allowZero: false))
                        return Fail("--game-seconds needs a number of seconds above 0", out error);
                    gameSeconds = gsecs;
                    break;
                case "--screenshot":
                    if (!TakeValue(out var file) || file.Length == 0) return Fail("--screenshot needs a file name", out error);
                    // The ending is checked here, ignoring case, so a wrong name stops the program
                    // at the command line and not when the picture is due.
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Fail("--screenshot writes PNG: the file name must end in .png", out error);
                    screenshot = Path.GetFullPath(file);
                    break;
                case "--after":
                    // Zero is allowed here, unlike for the flags that set a running time or an
                    // interval.
                    if (!TakeValue(out var af) || !TryPositive(af, out var afs, allowZero: true))
                        return Fail("--after needs a number of seconds, 0 or more", out error);
                    after = afs;
                    afterGiven = true;
                    break;
                case "--after-line":
                    if (!TakeValue(out var al) || al.Length == 0) return Fail("--after-line needs the text of a log line", out error);
                    afterLine = al;
                    break;
                case "--autoplay":
                    // The level count is optional, so the next argument is looked at before it is
                    // taken: "--autoplay --stats" leaves --stats alone and uses 3 levels, while
                    // "--autoplay 5" uses 5. Anything not starting with two dashes is treated as
                    // the count, so "--autoplay home" fails instead of falling back to the
                    // default.
                    if (value != null || (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)))
                    {
                        // This number style takes digits alone, so signs and spaces are refused;
                        // the last test then rules out 0.
                        if (!TakeValue(out var lv) || !int.TryParse(lv, NumberStyles.None, CultureInfo.InvariantCulture, out var levels) || levels < 1)
                            return Fail("--autoplay takes a number of levels, 1 or more", out error);
                        autoplay = levels;
                    }
                    else autoplay = DefaultAutoplayLevels;
                    break;
                case "--autoplay-shots":
                    if (!TakeValue(out var sd) || sd.Length == 0) return Fail("--autoplay-shots needs a folder", out error);
                    shotsDir = Path.GetFullPath(sd);
                    break;
                case "--memory-log":
                    if (!TakeValue(out var ml) || !TryPositive(ml, out var mls, allowZero: false))
                        return Fail("--memory-log needs a number of seconds above 0", out error);
                    memoryLog = mls;
                    break;
                case "--step":
                    // The small tolerance lets a third typed as a rounded-up decimal pass:
                    // 0.3333333334 is accepted, 0.34 is not.
                    if (!TakeValue(out var st) || !TryPositive(st, out var steps, allowZero: false) || steps > MaxStep + 1e-9)
                        return Fail("--step needs a number of seconds above 0 and at most 1/3", out error);
                    step = steps;
                    stepGiven = true;
                    break;
                case "--screenshot-at":
                    if (!TakeValue(out var at) || !TryShot(at, out var shot))
                        return Fail("--screenshot-at needs SECONDS:FILE.png", out error);
                    shots.Add(shot);
                    break;
                case "--msaa":
                    if (!TakeValue(out var ms) || !Multisampling.TryParse(ms, out msaa)) return Fail("--msaa takes auto, on or off", out error);
                    break;
                case "--scene":
                    if (!TakeValue(out var sc) || sc.Length == 0) return Fail("--scene needs a scene name", out error);
                    scene = sc;
                    break;
                default:
                    // Quotes the argument as typed, including any "=value" that was split off
                    // above.
                    return Fail($"unknown option '{args[i]}'", out error);
            }
            // The pattern covers the whole list of names, so the value test applies to each. For
            // "--stats=1" the switch has already set the flag, but the failure discards the
            // locals, so nothing of it remains. The short -h is not listed because it is never
            // split.
            if (value != null && a is "--headless" or "--offline" or "--stats" or "--dev" or "--help")
                return Fail($"{a} takes no value", out error);
        }

        // These pairings are tested after the loop, so "--after 2 --screenshot a.png" is as good
        // as the reverse order.
        if (afterGiven && screenshot is null) return Fail("--after goes with --screenshot", out error);
        if (afterLine != null && screenshot is null) return Fail("--after-line goes with --screenshot", out error);
        if (stepGiven && !headless) return Fail("--step goes with --headless", out error);
        // The environment is consulted only when no folder was given, so --data-dir works even
        // where the environment names none.
        dataDir ??= RuntimeOptions.DefaultDataDir(env);
        // A missing folder is forgiven when help was asked for, so the usage text can still be
        // shown on a system without a home folder.
        if (dataDir is null && !help) return Fail("no data folder: neither XDG_DATA_HOME nor HOME names one; set HOME or pass --data-dir", out error);
        dataDir ??= "";
        // Needs the final data folder, since the cache goes under it when the environment names no
        // cache folder; it must stay below the lines that settle it.
        var cacheDir = RuntimeOptions.CacheDirFor(env, dataDir);
        if (shotsDir != null && autoplay is null) return Fail("--autoplay-shots goes with --autoplay", out error);

        return new ProgramOptions
        {
            Headless = headless, DataDir = dataDir, CacheDir = cacheDir, Offline = offline, Seed = seed, Seconds = seconds,
            ScreenshotPath = screenshot, ScreenshotAfter = after, ScreenshotAfterLine = afterLine, Stats = stats, Dev = dev, Scene = scene, Help = help,
            AutoplayLevels = autoplay, ScreenshotsAt = shots, AutoplayShotsDir = shotsDir,
            MemoryLogSeconds = memoryLog, Msaa = msaa, Step = step, GameSeconds = gameSeconds,
        };
    }

    /// <summary>
    /// Accepts finite numbers only. The float style also reads forms such as "1e3", and the finite
    /// test turns away NaN and infinity, which would otherwise slip through or never be reached as
    /// a time. allowZero decides whether 0 itself passes; negative numbers are refused either way.
    /// </summary>
    private static bool TryPositive(string s, out double v, bool allowZero) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out v) && double.IsFinite(v) && (allowZero ? v >= 0 : v > 0);

    /// <summary>"12.5:shots/home.png": seconds (0 or more), a colon, a PNG file name.</summary>
    private static bool TryShot(string text, out (double, string) shot)
    {
        // Gives the out value something definite for the failing returns below.
        shot = default;
        int colon = text.IndexOf(':');
        // Refuses text with no colon, with nothing before it or with nothing after it. Only the
        // first colon divides, so later ones belong to the file name.
        if (colon <= 0 || colon == text.Length - 1) return false;
        var file = text[(colon + 1)..];
        if (!TryPositive(text[..colon], out var seconds, allowZero: true) || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return false;
        // For "12.5:shots/home.png" the colon is at index 4, giving 12.5 seconds and the full path
        // of shots/home.png.
        shot = (seconds, Path.GetFullPath(file));
        return true;
    }

    /// <summary>
    /// Sets the message and returns null in one expression, so each check in Parse can leave with a
    /// single return.
    /// </summary>
    private static ProgramOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
