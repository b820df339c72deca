/*
 * Tests the desktop program from its command line down to finished headless runs, plus two drawing
 * rules that need no window. Parsing tests call ProgramOptions.Parse directly, while run tests
 * pass arguments and a scene entry to App.Run and then read the exit code, player.log and the
 * store in a private folder. The small classes at the end supply what those runs need: an entry
 * with one scene built by a delegate, a component that quits by itself, and a draw pass with a
 * chosen order. A run must leave no world behind, since Runtime is static and shared by the tests.
 */
using System.Numerics;
using Desktop;
using Desktop.Rendering;
using Engine;

namespace EndToEnd;

/// <summary>The program's command line, exit codes and headless runs (no window).</summary>
public sealed class DesktopProgramTests : IDisposable
{
    /// <summary>
    /// Unique per test case, so a log or store read afterwards comes from that case's own runs.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "desktop-tests-" + Guid.NewGuid().ToString("N"));

    public DesktopProgramTests() { Log.ConsoleEnabled = false; }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        // Clears a world left by a test that failed midway, so that it cannot disturb the next
        // one.
        if (Runtime.HasWorld) Runtime.Reset();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    /// <summary>
    /// Mixes both ways of giving a value, "--seconds=2.5" and "--seed 42", so each form is covered
    /// by one command line.
    /// </summary>
    [Fact]
    public void Parse_reads_every_flag()
    {
        var o = ProgramOptions.Parse(new[]
        {
            "--headless", "--data-dir", "some/dir", "--offline", "--seed", "42", "--seconds=2.5",
            "--screenshot", "out/shot.png", "--after", "1.5", "--stats", "--dev", "--scene", "Arena",
        }, out var error);
        Assert.Null(error);
        Assert.NotNull(o);
        Assert.True(o.Headless);
        // Relative paths are made absolute while parsing, so a later change of the working
        // directory cannot move the output.
        Assert.Equal(Path.GetFullPath("some/dir"), o.DataDir);
        Assert.True(o.Offline);
        Assert.Equal(42, o.Seed);
        Assert.Equal(2.5, o.Seconds);
        Assert.Equal(Path.GetFullPath("out/shot.png"), o.ScreenshotPath);
        Assert.Equal(1.5, o.ScreenshotAfter);
        Assert.True(o.Stats);
        Assert.True(o.Dev);
        Assert.Equal("Arena", o.Scene);

        // Guards the hand-over to the engine: a new option that is parsed but not copied here
        // would have no effect there. BackgroundSaves has no flag in this command line and is
        // still expected to be on.
        var r = o.ToRuntimeOptions();
        Assert.Equal(o.DataDir, r.DataDir);
        Assert.True(r.Offline && r.Headless && r.DevMode && r.BackgroundSaves);
        Assert.Equal(42, r.Seed);
    }

    [Fact]
    public void Parse_defaults_and_last_value_wins()
    {
        var d = ProgramOptions.Parse(Array.Empty<string>(), out _)!;
        Assert.False(d.Headless);
        // Compared with the engine's own default and not a fixed path, because the folder depends
        // on the machine's environment.
        Assert.Equal(RuntimeOptions.DefaultDataDir(), d.DataDir);
        Assert.Null(d.Seconds);
        Assert.Null(d.ScreenshotPath);
        Assert.Null(d.Seed);

        // A repeated flag is not an error; the later 7 replaces the 1.
        var o = ProgramOptions.Parse(new[] { "--seconds", "1", "--seconds", "7" }, out _)!;
        Assert.Equal(7, o.Seconds);
    }

    /// <summary>
    /// Covers unknown flags, missing values, values of the wrong form or range, and flags that
    /// depend on another. "--after" needs "--screenshot" and "--step" needs "--headless", so a
    /// valid number is refused without its partner. A switch takes no value, hence "--headless=yes"
    /// fails. A step of 0.5 is too coarse, while a run below accepts 0.1.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("-x")]
    [InlineData("--seed")]
    [InlineData("--seed", "abc")]
    [InlineData("--seed", "1.5")]
    [InlineData("--seconds", "0")]
    [InlineData("--seconds", "-3")]
    [InlineData("--seconds", "NaN")]
    [InlineData("--data-dir")]
    [InlineData("--screenshot", "shot.jpg")]
    [InlineData("--after", "2")]
    [InlineData("--screenshot", "a.png", "--after", "-1")]
    [InlineData("--headless=yes")]
    [InlineData("--memory-log", "0")]
    [InlineData("--memory-log", "soon")]
    [InlineData("--msaa")]
    [InlineData("--msaa", "4x")]
    [InlineData("--headless", "--step", "0")]
    [InlineData("--headless", "--step", "0.5")]
    [InlineData("--step", "0.1")]
    [InlineData("--game-seconds", "0")]
    public void Parse_rejects_bad_command_lines(params string[] args)
    {
        Assert.Null(ProgramOptions.Parse(args, out var error));
        // A rejected line must also come with a message, since null options alone would tell the
        // user nothing.
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// No flag means Auto, the value ignores case, and the last of two choices wins.
    /// </summary>
    [Theory]
    [InlineData(new string[0], MultisamplingMode.Auto)]
    [InlineData(new[] { "--msaa", "off" }, MultisamplingMode.Off)]
    [InlineData(new[] { "--msaa=ON" }, MultisamplingMode.On)]
    [InlineData(new[] { "--msaa", "on", "--msaa", "auto" }, MultisamplingMode.Auto)]
    public void Parse_reads_the_multisampling_choice(string[] args, MultisamplingMode expected) =>
        Assert.Equal(expected, ProgramOptions.Parse(args, out _)!.Msaa);

    /// <summary>
    /// The names are what a graphics driver reports. Finding "LLVM" is not enough to call a
    /// renderer software: the Radeon row contains it and is a real card. An empty or null name
    /// counts as not software.
    /// </summary>
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.6, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer", true)]
    [InlineData("Google SwiftShader", true)]
    [InlineData("GDI Generic", true)]
    [InlineData("Microsoft Basic Render Driver", true)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("AMD Radeon Graphics (radeonsi, renoir, LLVM 15.0.7, DRM 3.49)", false)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void A_software_renderer_is_told_from_a_graphics_card(string? renderer, bool software) =>
        Assert.Equal(software, Multisampling.IsSoftware(renderer));

    /// <summary>
    /// These command lines end before a world exists. Bad usage gives 2, including a screenshot due
    /// at 3 s in a run that stops at 2 s; a request for help gives 0.
    /// </summary>
    [Theory]
    [InlineData(2, "--bogus")]
    [InlineData(2, "--seconds", "2", "--screenshot", "a.png", "--after", "3")]
    [InlineData(0, "--help")]
    public void Exit_codes_without_a_run(int expected, params string[] args)
    {
        Assert.Equal(expected, App.Run(args, new FirstSceneEntry()));
        Assert.False(Runtime.HasWorld);
    }

    /// <summary>
    /// The time limit is the sole reason to stop here, and one second at the default headless step
    /// of 1/60 s comes to exactly 60 frames.
    /// </summary>
    [Fact]
    public void Headless_run_opens_the_first_scene_and_ends_on_time()
    {
        int code = App.Run(new[] { "--headless", "--seconds", "1", "--data-dir", _dir, "--seed", "3" }, new FirstSceneEntry());

        Assert.Equal(0, code);
        // App.Run has to tear its world down itself, so this is checked before Dispose could hide
        // a leftover.
        Assert.False(Runtime.HasWorld);
        var log = File.ReadAllText(Path.Combine(_dir, "player.log"));
        Assert.Contains("Scene activated: FirstScene", log);
        Assert.Contains("Time limit reached", log);
        Assert.Contains("Quit after 60 frames", log);
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.db")));
    }

    /// <summary>
    /// With a step of 0.1 s, 2 game seconds take 2 / 0.1 = 20 frames, where the default step would
    /// take 120. The "--seconds 60" limit lies far beyond that, so the log must name the game time
    /// limit as the cause.
    /// </summary>
    [Fact]
    public void A_coarser_step_plays_the_same_game_seconds_in_fewer_frames_and_game_seconds_bound_the_run()
    {
        int code = App.Run(new[] { "--headless", "--step", "0.1", "--game-seconds", "2", "--seconds", "60", "--data-dir", _dir }, new FirstSceneEntry());

        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(_dir, "player.log"));
        Assert.Contains("Game time limit reached (2 s", log);
        Assert.Contains("Quit after 20 frames", log);
    }

    /// <summary>
    /// A one-second run with an interval of 0.25 s gives four lines, the last one exactly at the
    /// end.
    /// </summary>
    [Fact]
    public void Memory_log_writes_a_line_at_each_interval_of_the_host_clock()
    {
        int code = App.Run(new[] { "--headless", "--seconds", "1", "--data-dir", _dir, "--memory-log", "0.25" }, new FirstSceneEntry());

        Assert.Equal(0, code);
        var lines = File.ReadAllLines(Path.Combine(_dir, "player.log")).Where(l => l.Contains(MemoryLog.Prefix, StringComparison.Ordinal)).ToList();
        // Cuts the time stamp out of each line: characters 1 to 9, without the one before them,
        // trimmed of padding.
        Assert.Equal(new[] { "0.250", "0.500", "0.750", "1.000" }, lines.Select(l => l[1..10].Trim()));
        Assert.All(lines, l => Assert.Matches(@"Memory: managed heap \d+\.\d MB \(\d+\.\d MB after the last collection\), collections \d+/\d+/\d+, working set \d+\.\d MB\.$", l));
    }

    /// <summary>
    /// No time limit is passed, so the run ends only if the component's quit request works.
    /// </summary>
    [Fact]
    public void Quit_from_the_game_ends_the_run_through_the_quit_steps_and_saves_the_store()
    {
        var entry = new TestEntry("Quitter", _ => new SceneObject("q").AddComponent<QuitAfterFrames>());

        int code = App.Run(new[] { "--headless", "--data-dir", _dir }, entry);

        Assert.Equal(0, code);
        Assert.Contains("Quit requested.", File.ReadAllText(Path.Combine(_dir, "player.log")));
        // Opened after App.Run has returned, so the values come from the file on disk and not from
        // the memory of the finished run.
        using var store = new KeyValueStore(Path.Combine(_dir, "prefs.db"));
        Assert.Equal(1, store.GetInt("quit-step-ran"));
        // Frame asks to quit at its fifth call; a 6 here would mean that another frame ran before
        // the quit steps.
        Assert.Equal(5, store.GetInt("frames-before-quit"));
    }

    [Fact]
    public void Scene_flag_opens_a_registered_scene_and_refuses_an_unknown_one()
    {
        // This entry registers just "Boot", with an empty builder. FirstScene can therefore open
        // only if the program registers it on its own.
        var entry = new TestEntry("Boot", _ => { });

        Assert.Equal(0, App.Run(new[] { "--headless", "--seconds", "0.1", "--data-dir", _dir, "--scene", FirstScene.Name }, entry));
        Assert.Contains("Scene activated: FirstScene", File.ReadAllText(Path.Combine(_dir, "player.log")));

        // An unknown scene shares exit code 2 with a bad command line, although the name can be
        // checked only once the scenes are registered.
        Assert.Equal(2, App.Run(new[] { "--headless", "--seconds", "0.1", "--data-dir", _dir, "--scene", "Nowhere" }, entry));
        Assert.Contains("No scene named 'Nowhere'", File.ReadAllText(Path.Combine(_dir, "player.log")));
        Assert.False(Runtime.HasWorld);
    }

    [Fact]
    public void A_failure_at_top_level_is_logged_and_exits_1()
    {
        // The exception comes from the scene builder, inside the running program, so it shows that
        // App.Run catches it, logs its message and still clears the world.
        var entry = new TestEntry("Broken", _ => throw new InvalidOperationException("scene builder broke"));

        int code = App.Run(new[] { "--headless", "--seconds", "1", "--data-dir", _dir }, entry);

        Assert.Equal(1, code);
        Assert.False(Runtime.HasWorld);
        Assert.Contains("scene builder broke", File.ReadAllText(Path.Combine(_dir, "player.log")));
    }

    /// <summary>
    /// Whatever is drawn must land where the engine's own camera maths puts it, or screen positions
    /// computed by the game would not match the picture.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 5f)]
    [InlineData(2f, 1f, 6f)]
    [InlineData(-3f, -0.5f, 4f)]
    [InlineData(1.5f, 2f, 10f)]
    public void The_window_projects_points_where_the_engine_camera_does(float x, float y, float z)
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = _dir });
        // Must equal the size passed to Raylib below, because the engine's projection reads
        // Screen.
        Screen.width = 1280; Screen.height = 720;
        var go = new SceneObject("cam");
        var cam = go.AddComponent<Camera>();
        // Position and rotation are both off the axes, so a flipped axis or a wrong handedness in
        // the conversion cannot cancel out.
        go.transform.position = new Vector3(0.5f, 1.5f, -2f);
        go.transform.rotation = MathUtil.FromEuler(new Vector3(8f, 12f, 0f));
        // The inline values are in the camera's own space, where a positive z lies in front of it;
        // both projections need the world position.
        var world = go.transform.TransformPoint(new Vector3(x, y, z));

        var drawn = Raylib_cs.Raylib.GetWorldToScreenEx(RaylibSpace.Point(world), RaylibSpace.CameraOf(cam), 1280, 720);
        var engine = cam.WorldToScreenPoint(world);

        // The two sides compute separately, so a difference of up to one pixel is allowed.
        Assert.Equal(engine.X, drawn.X, 1.0);
        Assert.Equal(engine.Y, drawn.Y, 1.0);
        // The camera's right is the screen's right.
        if (x > 0) Assert.True(drawn.X > 640);
        // 640 is the middle of the 1280 width. The row with x = 0 lies on the centre line and is
        // skipped by both side checks.
        if (x < 0) Assert.True(drawn.X < 640);
    }

    [Fact]
    public void Draw_passes_keep_their_order()
    {
        var renderer = new DesktopRenderer();
        // Added in the wrong order on purpose: the test would prove nothing if insertion order
        // already matched the draw order.
        var late = new NamedPass(DrawOrder.Ui);
        var early = new NamedPass(DrawOrder.World);
        renderer.Add(late);
        renderer.Add(early);

        var orders = renderer.Passes.Select(p => p.Order).ToList();
        Assert.Equal(orders.OrderBy(o => o), orders);
        Assert.Same(early, renderer.Passes[0]);
        // The overlay was not added here, so the renderer brings it along itself and must keep it
        // last, above the UI pass.
        Assert.IsType<OverlayPass>(renderer.Passes[^1]);
    }

    /// <summary>
    /// Gives a pass just an order, which is what the sorting goes by.
    /// </summary>
    private sealed class NamedPass : IDrawPass
    {
        public NamedPass(int order) { Order = order; }
        public int Order { get; }
    }

    private sealed class TestEntry : IGameEntry
    {
        private readonly Action<Scene> _build;
        public TestEntry(string start, Action<Scene> build) { StartScene = start; _build = build; }
        public string StartScene { get; }
        /// <summary>
        /// Registers the scene under the same name that StartScene returns, so the start scene can
        /// be found.
        /// </summary>
        public void RegisterScenes(SceneSystem scenes) => scenes.Register(StartScene, _build);
    }

    /// <summary>
    /// Ends a run from inside the game and leaves proof in the preferences that its quit step was
    /// called.
    /// </summary>
    private sealed class QuitAfterFrames : Component
    {
        private int _frames;

        protected override void Frame()
        {
            // Tests for equality, not "at least", so the request is made once even if more frames
            // follow.
            if (++_frames == 5) Application.Quit();
        }

        protected override void Quitting()
        {
            // Written during the quit steps, so the values reach the disk only if the store is
            // saved after these steps have run.
            Prefs.SetInt("quit-step-ran", 1);
            Prefs.SetInt("frames-before-quit", _frames);
        }
    }
}
