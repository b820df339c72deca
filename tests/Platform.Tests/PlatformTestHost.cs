/*
 * Runs a seeded headless host on a data folder, with the console log off and log capture on so
 * that tests can assert on what was logged.
 */
using Engine;

namespace Platform.Tests;

/// <summary>A headless host on a fresh data folder (given or new).</summary>
public sealed class PlatformTestHost : IDisposable
{
    public PlatformTestHost(string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "platform-tests-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = 1 });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public bool KeepData { get; set; }

    public void Dispose()
    {
        Host.Dispose();
        // The folder goes even when the caller passed it in, so set KeepData to reuse it.
        if (!KeepData) try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}
