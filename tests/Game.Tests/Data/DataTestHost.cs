using Engine;

namespace Game.Tests.Data;

/// <summary>A headless host on a temporary data folder (kept when given, so a second host can reopen it).</summary>
public sealed class DataTestHost : IDisposable
{
    public DataTestHost(string? dataDir = null, int seed = 1)
    {
        DataDir = dataDir ?? NewDataDir();
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = seed, ResourcesDir = Path.Combine(AppContext.BaseDirectory, "Resources") });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
    }

    public static string NewDataDir() => Path.Combine(Path.GetTempPath(), "game-data-tests-" + Guid.NewGuid().ToString("N"));

    public string DataDir { get; }
    public HeadlessHost Host { get; }

    public void Dispose() => Host.Dispose();
}
