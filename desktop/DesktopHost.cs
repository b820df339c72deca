using System.Diagnostics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;

namespace Desktop;

/// <summary>
/// Runs the engine in a raylib window on the wall clock: feeds input, steps the world, draws it in the
/// world's Render step, and maps closing to quit, minimising to pause and focus to focus.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;
    /// <summary>Seconds between two looks at a minimised window's events.</summary>
    public const double MinimizedPollSeconds = 0.05;

    private readonly RaylibInput _input = new();
    private readonly Stopwatch _frameWatch = new();
    private bool _windowOpen;
    private bool _minimized, _focused;
    private int _appliedFps = -1;
    private double _presentMs;
    // Screenshots still to take, soonest first.
    private readonly List<(double after, string path)> _screenshots = new();

    /// <param name="clock">The host's clock: the wall clock unless given (a benchmark steps a manual one).</param>
    public DesktopHost(RuntimeOptions options, IClock? clock = null)
    {
        options.Headless = false;
        Clock = clock ?? new WallClock();
        World = Runtime.Start(Clock, options);
        Input.Reset();
        Composition.AddDrawPasses(Renderer);
    }

    public IClock Clock { get; }
    public World World { get; }
    public DesktopRenderer Renderer { get; } = new();
    public FrameStats? Stats { get; set; }
    /// <summary>When set, frames are never held back to the game's frame rate (benchmarks).</summary>
    public bool Uncapped { get; set; }
    /// <summary>False while a built-in driver owns the input: the keyboard and mouse are then not read.</summary>
    public bool FeedInput { get; set; } = true;

    /// <summary>Set once a screenshot was written; false if one was due but could not be saved.</summary>
    public bool? ScreenshotSaved { get; private set; }

    /// <summary>Asks for the window's picture once the host's clock reaches the given seconds (one request per call).</summary>
    public void RequestScreenshot(string path, double afterSeconds)
    {
        _screenshots.Add((afterSeconds, path));
        _screenshots.Sort((a, b) => a.after.CompareTo(b.after));
    }

    /// <summary>
    /// Asks for the window's picture the given seconds after the first log line that holds the text
    /// (from any thread); the request waits for that line.
    /// </summary>
    public void RequestScreenshotAfterLine(string path, string text, double afterSeconds)
    {
        var pending = new LineShot(path, afterSeconds);
        _lineShots.Add(pending);
        void Seen(LogEntry e)
        {
            if (!e.Message.Contains(text, StringComparison.Ordinal)) return;
            Log.Written -= Seen;
            Volatile.Write(ref pending.SeenAt, Clock.Now);
        }
        Log.Written += Seen;
    }

    /// <summary>A screenshot waiting for a log line; SeenAt is the host's time of the line, NaN before.</summary>
    private sealed class LineShot(string path, double after)
    {
        public readonly string Path = path;
        public readonly double After = after;
        public double SeenAt = double.NaN;
    }

    private readonly List<LineShot> _lineShots = new();

    /// <summary>Screenshots whose log line has come join the timed ones.</summary>
    private void ArmLineShots()
    {
        for (int i = _lineShots.Count - 1; i >= 0; i--)
        {
            double seen = Volatile.Read(ref _lineShots[i].SeenAt);
            if (double.IsNaN(seen)) continue;
            RequestScreenshot(_lineShots[i].Path, seen + _lineShots[i].After);
            _lineShots.RemoveAt(i);
        }
    }

    /// <summary>Whether the open window was asked for 4x multisampling.</summary>
    public bool Multisampled { get; private set; }

    /// <summary>
    /// Opens the window (1280x720, resizable) and loads the draw passes. Multisampling: forced on or off,
    /// or (auto) off where the OpenGL renderer is a software one and on otherwise; an automatic choice for
    /// a graphics card reopens the window once with multisampling, before anything is loaded.
    /// </summary>
    public void OpenWindow(int width = DefaultWidth, int height = DefaultHeight, MultisamplingMode msaa = MultisamplingMode.Auto)
    {
        // Without a display raylib does not fail cleanly: say so before it is asked.
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            throw new InvalidOperationException("No display (DISPLAY is not set). Run with --headless, or under xvfb-run.");
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        InitWindow(width, height, msaa == MultisamplingMode.On);
        if (msaa == MultisamplingMode.Auto)
        {
            var renderer = Multisampling.RendererName() ?? "unknown";
            if (Multisampling.IsSoftware(renderer))
                Log.Info($"Multisampling off: the OpenGL renderer is a software one ({renderer}).");
            else
            {
                Raylib.CloseWindow();
                InitWindow(width, height, multisample: true);
                Log.Info($"Multisampling on (4x): OpenGL renderer {renderer}.");
            }
        }
        else Log.Info($"Multisampling {(msaa == MultisamplingMode.On ? "on (4x)" : "off")}, as asked.");
        _windowOpen = true;
        Application.LaunchLinks = true;   // in the window, links open in the desktop's browser
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetExitKey(KeyboardKey.Null); // Esc belongs to the game (pause).
        ApplyFrameRate();
        UpdateScreen();
        _minimized = Raylib.IsWindowMinimized();
        _focused = Raylib.IsWindowFocused();
        Renderer.Load();
        _input.Prime();
        World.Render += OnRender;
        Log.Info($"Window open: {Screen.width}x{Screen.height}");
    }

    private void InitWindow(int width, int height, bool multisample)
    {
        // Always run: the host itself sees the minimise and runs the pause road (raylib would just stop).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
        if (multisample) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Application.productName);
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("The window could not be opened (no display?). Run with --headless, or under xvfb-run.");
        Multisampled = multisample;
    }

    /// <summary>Runs frames until the window closes, the app quits, the time limit passes or stop says so.</summary>
    public void Run(double? seconds, Func<bool> stop)
    {
        if (!_windowOpen) throw new InvalidOperationException("OpenWindow first.");
        double previousStart = double.NaN;
        double previousWork = 0;
        int previousCalls = 0;
        bool previousSaved = false;
        while (true)
        {
            if (Raylib.WindowShouldClose()) { Log.Info($"Window closed (game time {GameTimeText()} s)."); break; }
            if (Application.QuitRequested) { Log.Info("Quit requested."); break; }
            if (stop()) { Log.Info("Stopped."); break; }
            if (seconds is double limit && Clock.Now >= limit)
            {
                // Screenshots due before the limit that no frame has drawn yet (a slow start): a last frame each.
                for (int k = _screenshots.Count; k > 0 && _screenshots.Count > 0 && _screenshots[0].after < limit && !_minimized; k--) Frame();
                Log.Info($"Time limit reached ({limit:0.###} s).");
                break;
            }

            double start = Clock.Now;
            if (Stats != null && !double.IsNaN(previousStart))
                Stats.Add((start - previousStart) * 1000.0, previousWork, previousCalls, previousSaved);
            previousStart = start;

            UpdateWindowState();
            if (_minimized)
            {
                // A minimised app runs no frames, as a phone's paused app: game time stands still.
                Raylib.PollInputEvents();
                Raylib.WaitTime(MinimizedPollSeconds);
                previousStart = double.NaN;
                continue;
            }
            long saves = Stores.SaveActivity;
            previousWork = Frame();
            previousCalls = Renderer.LastDrawCalls;
            previousSaved = KeyValueStore.SaveRan(saves, Stores.SaveActivity);
        }
    }

    /// <summary>Runs one frame at the clock's current time: window state, input, the world's step and its drawing. Returns the work in ms, without presenting.</summary>
    public double Frame()
    {
        if (!_windowOpen) throw new InvalidOperationException("OpenWindow first.");
        UpdateWindowState();
        UpdateScreen();
        ApplyFrameRate();
        if (FeedInput) _input.Feed();

        _frameWatch.Restart();
        _presentMs = 0;
        World.Step();
        Input.BeginFrame();
        return Math.Max(0, _frameWatch.Elapsed.TotalMilliseconds - _presentMs);
    }

    private void OnRender()
    {
        Raylib.BeginDrawing();
        try
        {
            Renderer.Draw(Screen.width, Screen.height);
            if (_lineShots.Count > 0) ArmLineShots();
            if (_screenshots.Count > 0 && Clock.Now >= _screenshots[0].after) SaveScreenshot();
        }
        finally
        {
            // What is left in the batch is drawn before presenting, so the present time is the swap alone.
            Rlgl.DrawRenderBatchActive();
            long t0 = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            _presentMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
    }

    private void SaveScreenshot()
    {
        var path = _screenshots[0].path;
        _screenshots.RemoveAt(0);
        try
        {
            var dir = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            ScreenshotSaved = ok && ScreenshotSaved != false;
            if (ok) Log.Info($"Screenshot saved: {path} at {Clock.Now:0.00} s");
            else Log.Error($"Screenshot could not be written: {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ScreenshotSaved = false;
            Log.Error($"Screenshot could not be written: {path}: {e.Message}");
        }
    }

    /// <summary>True if a screenshot was asked for and never came due.</summary>
    public bool ScreenshotPending => _screenshots.Count > 0 || _lineShots.Count > 0;

    private void UpdateWindowState()
    {
        bool minimized = Raylib.IsWindowMinimized();
        bool focused = Raylib.IsWindowFocused();
        // A phone loses focus before it pauses, and resumes before it regains focus.
        if (_focused && !focused) { _focused = false; Log.Info("Focus lost."); World.SendFocus(false); }
        if (minimized != _minimized)
        {
            _minimized = minimized;
            Log.Info(minimized ? $"Window minimised: pause (game time {GameTimeText()} s)." : $"Window restored: resume (game time {GameTimeText()} s).");
            World.SendPause(minimized);
            if (!minimized) _input.Regain();
        }
        if (!_focused && focused) { _focused = true; Log.Info("Focus gained."); World.SendFocus(true); _input.Regain(); }
    }

    private static string GameTimeText() => Time.timeAsDouble.ToString("0.000", System.Globalization.CultureInfo.InvariantCulture);

    private static void UpdateScreen()
    {
        Screen.width = Math.Max(1, Raylib.GetScreenWidth());
        Screen.height = Math.Max(1, Raylib.GetScreenHeight());
    }

    private void ApplyFrameRate()
    {
        int fps = Uncapped ? 0 : Math.Max(0, Application.targetFrameRate);
        if (fps == _appliedFps) return;
        _appliedFps = fps;
        Raylib.SetTargetFPS(fps);
    }

    /// <summary>Closes the window (after the quit, so the player sees it go at once); nothing is drawn after.</summary>
    public void CloseWindow()
    {
        World.Render -= OnRender;
        Application.LaunchLinks = false;
        if (!_windowOpen) return;
        Renderer.Unload();
        Raylib.CloseWindow();
        _windowOpen = false;
    }

    /// <summary>Runs the quit and destroy steps (saving the store), closes the window and ends the world.</summary>
    public void Dispose()
    {
        try
        {
            if (!World.IsQuitting) World.Quit();
        }
        finally
        {
            CloseWindow();
            Runtime.Reset();
        }
    }
}
