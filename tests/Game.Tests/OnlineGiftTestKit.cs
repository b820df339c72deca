using System.Collections;
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>
/// A headless host for the live features: the event hub, a user record with the default values, a
/// running clock, the window manager and a local "now" the test moves by hand.
/// </summary>
internal sealed class LiveFeatureHost : IDisposable
{
    private readonly int _oldW = Screen.width, _oldH = Screen.height;
    private int _ticks;

    public LiveFeatureHost(bool windows = false)
    {
        Screen.width = 1920;
        Screen.height = 1080;
        DataDir = Path.Combine(Path.GetTempPath(), "vandrik-feat-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = 7 });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        DeviceClock.SetLocal(() => Now);
        new SceneObject("VandrikEventManager").AddComponent<VandrikEventManager>();
        User = new SceneObject("UserManager").AddComponent<UserManager>();
        RunToEnd(User, User.LoadData());
        Clock = new SceneObject("Clock").AddComponent<Clock>();
        Clock.StartRoutine(Clock.Activate());
        Clock.Tick += CountTick;
        if (windows) Manager = UIManager.Instance;
        Host.Step();
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public UserManager User { get; }
    public Clock Clock { get; }
    public UIManager? Manager { get; }
    /// <summary>The local date-time the features read.</summary>
    public DateTime Now { get; set; } = new(2026, 3, 10, 12, 0, 0);

    public T Add<T>(string name) where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>Runs a routine to its end, frame by frame.</summary>
    public void RunToEnd(Component host, IEnumerator routine)
    {
        var r = host.StartRoutine(routine);
        Assert.True(Host.RunUntil(() => !r.IsRunning, 10), "routine did not end");
    }

    /// <summary>Loads, tells of the day and starts a feature, as the start-up passes do.</summary>
    public void StartFeature(FeatureBase feature, bool newDay = false)
    {
        RunToEnd(feature, feature.LoadData());
        RunToEnd(feature, feature.CheckNewDays(newDay));
        RunToEnd(feature, feature.StartFeature());
    }

    private void CountTick(object? sender, EventArgs e) => _ticks++;

    /// <summary>Runs until the clock has ticked n more times.</summary>
    public void RunTicks(int n)
    {
        int target = _ticks + n;
        Assert.True(Host.RunUntil(() => _ticks >= target, n + 5, 0.25), "clock did not tick");
    }

    public void Step(double dt = HeadlessHost.DefaultStep) => Host.Step(dt);

    public void RunSeconds(double s) => Host.RunSeconds(s);

    public void Dispose()
    {
        Host.Dispose();
        Screen.width = _oldW;
        Screen.height = _oldH;
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
