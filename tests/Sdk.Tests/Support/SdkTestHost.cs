using System.Diagnostics;
using Engine;
using Vandrik.Platform;

namespace Sdk.Tests;

/// <summary>A headless host on a fresh data folder with the scripted services installed and the log captured.</summary>
public sealed class SdkTestHost : IDisposable
{
    private readonly bool _ownsDataDir;

    /// <summary>A host on a fresh data folder, or on <paramref name="dataDir"/> (a later launch on the same folder; the caller deletes it).</summary>
    public SdkTestHost(bool online = true, bool scripted = true, Action<string>? prepareDataDir = null, string? dataDir = null)
    {
        _ownsDataDir = dataDir is null;
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        prepareDataDir?.Invoke(DataDir);
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDir = DataDir,
            Seed = 1,
            ResourcesDir = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        Network.OverrideOffline = !online;
        if (scripted) Platform = ScriptedPlatform.Install();
        // The loading scene holds the main-thread dispatcher; analytics posts through it.
        Dispatcher = new SceneObject("MainThreadDispatcher").AddComponent<Vandrik.Foundation.MainThreadDispatcher>();
    }

    public Vandrik.Foundation.MainThreadDispatcher Dispatcher { get; }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public ScriptedPlatform? Platform { get; }
    public ScriptedPlatform P => Platform ?? throw new InvalidOperationException("Not a scripted host.");

    public void Step(double dt = HeadlessHost.DefaultStep) => Host.Step(dt);
    public void RunSeconds(double s, double dt = HeadlessHost.DefaultStep) => Host.RunSeconds(s, dt);
    public bool RunUntil(Func<bool> c, double maxSeconds = 60, double dt = HeadlessHost.DefaultStep) => Host.RunUntil(c, maxSeconds, dt);

    /// <summary>
    /// Marks analytics ready, as the start-up does, and runs the clock until every posted or held
    /// event and user property has reached the analytics service.
    /// </summary>
    public void DeliverAnalytics(double maxSeconds = 120)
    {
        // With a start-up in the scene, readiness is the start-up's to give.
        if (EngineObject.FindFirst<VandrikMobileSDK.SDKInitializer>() is null) VandrikMobileSDK.GameAnalytics.isFirebaseInitialized = true;
        bool done = Host.RunUntil(() =>
        {
            if (Vandrik.Foundation.MainThreadDispatcher.PendingCount > 0) return false;
            if (VandrikMobileSDK.GameAnalytics.RunningDrainRuns > 0) return false;
            if (VandrikMobileSDK.GameAnalytics.HeldCount == 0) return true;
            _ = VandrikMobileSDK.GameAnalytics.isReadyToLog;
            return false;
        }, maxSeconds);
        Assert.True(done, "held analytics were not delivered");
    }

    /// <summary>The scripted analytics service once everything posted or held has been delivered.</summary>
    public ScriptedAnalytics Delivered
    {
        get
        {
            DeliverAnalytics();
            return P.Analytics;
        }
    }

    /// <summary>Runs frames without advancing the clock until the condition holds (waits on loopback I/O, bounded in real time).</summary>
    public bool PumpUntil(Func<bool> condition, double realSeconds = 10)
    {
        var sw = Stopwatch.StartNew();
        while (!condition())
        {
            if (sw.Elapsed.TotalSeconds > realSeconds) return false;
            Host.Step(0);
            Thread.Yield();
        }
        return true;
    }

    /// <summary>Log entries containing the text, in order.</summary>
    public static List<LogEntry> Logs(string text) => Log.Captured.Where(e => e.Message.Contains(text, StringComparison.Ordinal)).ToList();

    /// <summary>Time of the first log entry containing the text.</summary>
    public static double TimeOf(string text)
    {
        var l = Logs(text);
        Assert.True(l.Count > 0, "no log line with: " + text);
        return l[0].Time;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (!_ownsDataDir) return;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
