using System.Collections;
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>
/// A headless host for the live features on a temporary data folder: the event hub, a user record,
/// the one-second clock and a settable local "now". Made plain, the user has the default values, the
/// clock is started by <see cref="StartClock"/> and "now" advances with the host's clock in whole
/// seconds; made <see cref="Live"/>, the user is loaded, the clock runs at once, the window manager can
/// be added, and "now" stands where the test puts it.
/// </summary>
internal sealed class FeatureHost : IDisposable
{
    private readonly int _oldW = Screen.width, _oldH = Screen.height;
    private readonly bool _followHost;
    private DateTime _base;
    private double _hostAt;
    private int _ticks;

    public FeatureHost(DateTime? now = null) : this(now, live: false, windows: false) { }

    private FeatureHost(DateTime? now, bool live, bool windows)
    {
        Screen.width = 1920;
        Screen.height = 1080;
        _followHost = !live;
        DataDir = Path.Combine(Path.GetTempPath(), "vandrik-feat-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = live ? 7 : 1 });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        Now = now ?? new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
        DeviceClock.SetLocal(() => _followHost ? _base.AddSeconds(Math.Floor(Host.Clock.Now - _hostAt + 1e-6)) : _base);
        Add<VandrikEventManager>("VandrikEventManager");
        User = Add<UserManager>("UserManager");
        if (live) Run(User, User.LoadData()); else User.SetDefault();
        Clock = Add<Clock>("Clock");
        Clock.Tick += CountTick;
        if (!live) return;
        StartClock();
        if (windows) Manager = UIManager.Instance;
        Host.Step();
    }

    /// <summary>A host with the user loaded from its store, the clock running and "now" standing still.</summary>
    public static FeatureHost Live(bool windows = false) => new(null, live: true, windows);

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public UserManager User { get; }
    public Clock Clock { get; }
    public UIManager? Manager { get; }

    /// <summary>The features' local date-time; setting it moves it there (and on from there with the host's clock, unless live).</summary>
    public DateTime Now
    {
        get => _followHost ? FeatureClock.Now : _base;
        set { _base = value; _hostAt = Host.Clock.Now; }
    }

    public DateTime Today => Now.Date;

    public static string Day(DateTime d) => d.ToDateString(VandrikExtensions.DateFormat);

    public T Add<T>(string name = "test") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>Starts the clock's ticks (the first comes about a second later).</summary>
    public void StartClock() => Clock.StartRoutine(Clock.Activate());

    /// <summary>Runs a routine on the host component to its end; returns the frames it took.</summary>
    public int Run(Component host, IEnumerator routine, double maxSeconds = 30)
    {
        int start = Time.frameCount;
        var r = host.StartRoutine(routine);
        Assert.True(Host.RunUntil(() => !r.IsRunning, maxSeconds), "routine did not end");
        return Time.frameCount - start;
    }

    /// <summary>The three start-up passes of one feature, as the feature manager runs them.</summary>
    public void Boot(FeatureBase feature, bool isNewDay = false)
    {
        Run(feature, feature.LoadData());
        Run(feature, feature.CheckNewDays(isNewDay));
        Run(feature, feature.StartFeature());
    }

    private void CountTick(object? sender, EventArgs e) => _ticks++;

    /// <summary>Runs until the clock has ticked n more times.</summary>
    public void RunTicks(int n)
    {
        int target = _ticks + n;
        Assert.True(Host.RunUntil(() => _ticks >= target, n + 5, 0.25), "clock did not tick");
    }

    public void Step(double dt = HeadlessHost.DefaultStep) => Host.Step(dt);

    /// <summary>Runs the host's clock on; by default in quarter seconds, or frame by frame when live.</summary>
    public void RunSeconds(double seconds, double? dt = null) =>
        Host.RunSeconds(seconds, dt ?? (_followHost ? 0.25 : HeadlessHost.DefaultStep));

    public void Dispose()
    {
        Host.Dispose();
        Screen.width = _oldW;
        Screen.height = _oldH;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
