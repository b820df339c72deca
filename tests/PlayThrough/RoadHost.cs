using System.Text;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Autoplay;
using Vandrik.UI;

namespace PlayThrough;

/// <summary>A step of the road did not come within its time; the message says what was awaited and what was seen.</summary>
public sealed class RoadTimeoutException : Exception
{
    public RoadTimeoutException(string message) : base(message) { }
}

/// <summary>
/// The whole game on the headless host, started as the program starts it (the loading scene, then the map of
/// the current level), on a manual clock with a seeded generator and a data folder of its own. Online by
/// default (the selection's play button needs a connection); the platform stand-ins answer for the services.
/// <see cref="Restart"/> ends the run through its quit steps and starts a new one on the same data folder.
/// Dispose ends the run and deletes the folder.
/// </summary>
public sealed class RoadHost : IDisposable
{
    /// <summary>Frame time while the game is played.</summary>
    public const double PlayStep = 1.0 / 60.0;
    /// <summary>Frame time while only the start-up's waits run (loading screen, splash deadline).</summary>
    public const double LoadingStep = 1.0 / 20.0;

    private readonly bool _ownsDir;

    /// <param name="backgroundSaves">Saves written by the store's writer thread, as the program writes them.</param>
    public RoadHost(int seed = 7, bool online = true, string? dataDir = null, bool backgroundSaves = false)
    {
        Seed = seed;
        Online = online;
        BackgroundSaves = backgroundSaves;
        _ownsDir = dataDir == null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "road-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        Host = NewHost();
    }

    public int Seed { get; }
    public bool Online { get; }
    public bool BackgroundSaves { get; }
    public string DataDir { get; }
    public HeadlessHost Host { get; private set; }
    public bool Started { get; private set; }

    /// <summary>The driver, once <see cref="Drive"/> started it in this run.</summary>
    public PlayThroughDriver? Driver { get; private set; }

    private HeadlessHost NewHost()
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = Seed, BackgroundSaves = BackgroundSaves });
        // Online or offline whatever this machine's network says.
        Network.OverrideOffline = !Online;
        Log.Capture = true;
        Log.ClearCaptured();
        Started = false;
        Driver = null;
        return host;
    }

    /// <summary>Opens the loading scene as the program does; the start-up runs from the next frame.</summary>
    /// <summary>Waits until the running store's writer has written what it was handed (nothing to wait for without one).</summary>
    public void WaitForWrites()
    {
        if (Stores.IsOpen && !Stores.Current.WaitForWrites(TimeSpan.FromSeconds(60)))
            throw new TimeoutException("the store's writer did not finish within 60 s");
    }

    public RoadHost Start()
    {
        if (Started) return this;
        LoadingScene.RegisterScenes(Host.World.Scenes);
        Host.World.Scenes.Load(SceneName.SPLASH);
        Started = true;
        return this;
    }

    /// <summary>
    /// Ends this run through its quit steps (the store is saved) and starts a new one on the same folder;
    /// beforeStart runs on the new run before its first scene opens (set test clocks there).
    /// </summary>
    public RoadHost Restart(Action? beforeStart = null)
    {
        Host.Dispose();
        Host = NewHost();
        beforeStart?.Invoke();
        return Start();
    }

    /// <summary>An integer as the store file on disk holds it now (read through a second connection).</summary>
    public int StoredInt(string key, int fallback = -1)
    {
        WaitForWrites();
        using var store = new KeyValueStore(Path.Combine(DataDir, "prefs.db"));
        return store.HasKey(key) ? store.GetInt(key, fallback) : fallback;
    }

    /// <summary>A text as the store file on disk holds it now, or null.</summary>
    public string? StoredString(string key)
    {
        using var store = new KeyValueStore(Path.Combine(DataDir, "prefs.db"));
        return store.HasKey(key) ? store.GetString(key) : null;
    }

    // ---- What is on the screen ----

    public RoadScreen Screen => RoadView.Read(out _);
    public Window? TopPopup => RoadView.TopPopup();
    public LevelController? Level => RoadView.Level();
    public GamePlayManager Manager => GamePlayManager.instance ?? throw new InvalidOperationException("No game manager yet.");
    public PlayerProfile Profile => Manager.playerProfile ?? throw new InvalidOperationException("No profile yet.");
    public string ActiveScene => Scenes.ActiveScene.name;

    public T Popup<T>() where T : Window =>
        RoadView.Ui()?.GetPopup<T>() ?? throw new InvalidOperationException(typeof(T).Name + " was never built.");

    // ---- Time ----

    /// <summary>
    /// Full-screen ads (interstitials, app-open) are closed the frame they come up, as an impatient player
    /// would, so the road's timings stay those of the game. Off: they stay until something closes them.
    /// </summary>
    public bool AutoCloseAds { get; set; } = true;

    /// <summary>One frame of dt seconds (an ad on the screen is closed first when <see cref="AutoCloseAds"/> is set).</summary>
    public void Step(double dt = PlayStep)
    {
        if (AutoCloseAds && RoadView.AdShown()) RoadView.Press(RoadView.AdCloseButton);
        Host.Step(dt);
    }

    public void Frames(int n)
    {
        for (int i = 0; i < n; i++) Step();
    }

    /// <summary>Runs frames until the clock has advanced by the given seconds.</summary>
    public void Seconds(double s, double dt = PlayStep)
    {
        double end = Host.Clock.Now + s - 1e-9;
        while (Host.Clock.Now < end) Step(Math.Min(dt, Math.Max(1e-6, end + 1e-9 - Host.Clock.Now)));
    }

    /// <summary>Runs until the condition holds, or throws with what was awaited and the screen and recent log.</summary>
    public void Until(Func<bool> condition, double maxSeconds, string what, double dt = PlayStep)
    {
        double end = Host.Clock.Now + maxSeconds;
        while (!condition())
        {
            if (Host.Clock.Now >= end)
                throw new RoadTimeoutException($"{what}: not within {maxSeconds:0.#} s of host time. {Describe()}");
            Step(dt);
        }
    }

    public void UntilScreen(RoadScreen screen, double maxSeconds, double dt = PlayStep) =>
        Until(() => Screen == screen, maxSeconds, "screen " + screen, dt);

    /// <summary>The start-up to the home screen (the loading overlay gone and the upgrade popup up).</summary>
    public RoadHost ToHome(double maxSeconds = 60)
    {
        Start();
        UntilScreen(RoadScreen.Home, maxSeconds, LoadingStep);
        return this;
    }

    // ---- Hands ----

    /// <summary>
    /// Taps the named button through the pointer, as a click would, waiting up to the given time for it to be up,
    /// pressable and the one the tap lands on (a popup may still be fading in). Runs one frame after the tap.
    /// </summary>
    public SceneObject Press(string name, double maxSeconds = 5)
    {
        SceneObject? took = null;
        Until(() =>
        {
            // A full-screen ad over the button is closed first, as a player would.
            if (name != RoadView.AdCloseButton && RoadView.AdShown()) { RoadView.Press(RoadView.AdCloseButton); return false; }
            return (took = RoadView.Press(name)) != null;
        }, maxSeconds, $"a tap on '{name}'");
        Frames(1);
        return took!;
    }

    /// <summary>
    /// A rewarded ad was asked for and is not watched: if one shows it is closed at once (no reward), and the
    /// no-video popup is what remains on top.
    /// </summary>
    public void RefuseRewardedAd()
    {
        bool auto = AutoCloseAds;
        AutoCloseAds = false;
        try
        {
            Until(() => Screen is RoadScreen.NoVideo or RoadScreen.Ad, 5, "the rewarded ad or the no-video popup");
            if (Screen == RoadScreen.Ad) Press(RoadView.AdCloseButton);
            UntilScreen(RoadScreen.NoVideo, 3);
        }
        finally { AutoCloseAds = auto; }
    }

    /// <summary>The text of the topmost visible label of this name (or under the named object).</summary>
    public string? Text(string name) => UiInput.TextOf(name);

    public bool Visible(string name) => UiInput.IsVisible(name);

    /// <summary>Starts the built-in player of the road on this run.</summary>
    public PlayThroughDriver Drive(int levels)
    {
        Start();
        Driver = PlayThroughDriver.Start(levels);
        return Driver;
    }

    // ---- Diagnostics ----

    /// <summary>The screen, scene, level state and the last log lines, for a failure message.</summary>
    public string Describe(int logLines = 25)
    {
        var sb = new StringBuilder();
        var level = Level;
        sb.Append($"Now: screen {Screen}, top popup {TopPopup?.GetType().Name ?? "none"}, scene {ActiveScene}, ");
        sb.Append($"level state {(level != null ? level.gamesState.ToString() : "-")}, host time {Host.Clock.Now:0.00} s.");
        var log = Log.Captured;
        sb.Append(" Last log lines:");
        for (int i = Math.Max(0, log.Count - logLines); i < log.Count; i++)
            sb.Append("\n  [").Append(log[i].Time.ToString("0.000")).Append("] ").Append(log[i].Level).Append(' ').Append(log[i].Message);
        return sb.ToString();
    }

    /// <summary>Captured log lines that contain the text.</summary>
    public IReadOnlyList<LogEntry> LogLines(string contains) => Log.Captured.Where(e => e.Message.Contains(contains, StringComparison.Ordinal)).ToList();

    public void Dispose()
    {
        try { Host.Dispose(); }
        finally
        {
            Log.Capture = false;
            Log.ClearCaptured();
            Log.ConsoleEnabled = true;
            if (Runtime.HasWorld) Runtime.Reset();
            if (_ownsDir)
            {
                try { Directory.Delete(DataDir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
            }
        }
    }
}
