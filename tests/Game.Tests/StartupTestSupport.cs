using System.Collections;
using Engine;

namespace Game.Tests;

/// <summary>A headless host on a temporary data folder (or a given one, to test a restart), with the log captured.</summary>
internal sealed class StartupHost : IDisposable
{
    /// <param name="launchAds">Keep the shipped app-open and splash units; without them the launch meets no full-screen ad.</param>
    public StartupHost(string? dataDir = null, bool offline = false, bool launchAds = false)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "vandrik-boot-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = 1, Offline = offline });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        if (!launchAds)
        {
            var units = VandrikMobileSDK.SDKDataAssets.Instance!;
            units.MAXAppOpenAdUnitId = "";
            units.MAXIntersSplashId = "";
        }
        // Online means online here, whatever the test machine's network says.
        if (!offline) Network.OverrideOffline = false;
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public double Now => Host.Clock.Now;

    public T Add<T>(string name = "test") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>Runs a routine on the host component to its end, frame by frame.</summary>
    public void RunToEnd(Component host, IEnumerator routine, double maxSeconds = 30)
    {
        var r = host.StartRoutine(routine);
        Assert.True(Host.RunUntil(() => !r.IsRunning, maxSeconds), "routine did not end");
    }

    public void Dispose() => Host.Dispose();
}
