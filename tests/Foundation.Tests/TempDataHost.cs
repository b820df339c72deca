using System.Collections;
using System.Globalization;
using Engine;

namespace Foundation.Tests;

/// <summary>A headless host on a temporary data folder (or a given one, to test restarts).</summary>
internal sealed class TempDataHost : IDisposable
{
    public TempDataHost(string? dataDir = null, string? resourcesDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "foundation-utils-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDir = DataDir,
            Seed = 1,
            ResourcesDir = resourcesDir ?? Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }

    public T Add<T>(string name = "test") where T : Component, new() => new SceneObject(name).AddComponent<T>();

    /// <summary>Runs a routine on the host component to its end, frame by frame.</summary>
    public void RunToEnd(Component host, IEnumerator routine)
    {
        var r = host.StartRoutine(routine);
        Assert.True(Host.RunUntil(() => !r.IsRunning, 10), "routine did not end");
    }

    public void Dispose() => Host.Dispose();
}

/// <summary>Sets the current culture for the scope of a test.</summary>
internal sealed class CultureSwitch : IDisposable
{
    private readonly CultureInfo _old = CultureInfo.CurrentCulture;

    public CultureSwitch(string name) => CultureInfo.CurrentCulture = name.Length == 0 ? CultureInfo.InvariantCulture : new CultureInfo(name);

    public void Dispose() => CultureInfo.CurrentCulture = _old;
}
