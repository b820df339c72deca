using System.Diagnostics;
using Engine;
using Vandrik.Platform;

namespace Sdk.Tests;

/// <summary>A headless host on a fresh data folder with the scripted services installed and the log captured.</summary>
public sealed class SdkTestHost : IDisposable
{
    public SdkTestHost(bool online = true, bool scripted = true, Action<string>? prepareDataDir = null)
    {
        DataDir = Path.Combine(Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N"));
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
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public ScriptedPlatform? Platform { get; }
    public ScriptedPlatform P => Platform ?? throw new InvalidOperationException("Not a scripted host.");

    public void Step(double dt = HeadlessHost.DefaultStep) => Host.Step(dt);
    public void RunSeconds(double s, double dt = HeadlessHost.DefaultStep) => Host.RunSeconds(s, dt);
    public bool RunUntil(Func<bool> c, double maxSeconds = 60, double dt = HeadlessHost.DefaultStep) => Host.RunUntil(c, maxSeconds, dt);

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
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
