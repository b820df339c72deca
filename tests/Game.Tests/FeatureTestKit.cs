using System.Collections;
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;

namespace Game.Tests;

/// <summary>
/// A headless host on a temporary data folder with the event hub, a default user and the one-second
/// clock, and the features' "now" on a settable local date-time that advances with the host's clock
/// in whole seconds.
/// </summary>
internal sealed class FeatureHost : IDisposable
{
    private DateTime _base;
    private double _hostAt;

    public FeatureHost(DateTime? now = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "vandrik-feat-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = 1 });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        Add<VandrikEventManager>("VandrikEventManager");
        User = Add<UserManager>("UserManager");
        User.SetDefault();
        Clock = Add<Clock>("Clock");
        Now = now ?? new DateTime(2026, 3, 10, 12, 0, 0, DateTimeKind.Local);
        DeviceClock.SetLocal(() => _base.AddSeconds(Math.Floor(Host.Clock.Now - _hostAt + 1e-6)));
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public UserManager User { get; }
    public Clock Clock { get; }

    /// <summary>The features' local date-time; setting it moves it there from this moment of the host's clock.</summary>
    public DateTime Now
    {
        get => FeatureClock.Now;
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
    public void Boot(FeatureBase feature, bool isNewDay)
    {
        Run(feature, feature.LoadData());
        Run(feature, feature.CheckNewDays(isNewDay));
        Run(feature, feature.StartFeature());
    }

    public void RunSeconds(double seconds, double dt = 0.25) => Host.RunSeconds(seconds, dt);

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
