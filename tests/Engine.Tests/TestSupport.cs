/*
 * Builds a headless host on a data folder with a fresh GUID name unless one is passed, silences
 * the console and turns log capture on for tests that read Log.Captured; disposing it disposes the
 * host.
 */
using Engine;

namespace Engine.Tests;

/// <summary>A headless host on a fresh temporary data folder.</summary>
public sealed class TestHost : IDisposable
{
    public TestHost(string? dataDir = null, int seed = 1)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "engine-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = seed, ResourcesDir = Path.Combine(AppContext.BaseDirectory, "Resources") });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();
}
