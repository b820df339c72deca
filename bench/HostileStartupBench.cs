using System.Diagnostics;
using System.Globalization;
using System.Text;
using Desktop;
using Engine;
using VandrikMobileSDK;

namespace Bench;

/// <summary>
/// Start-up to the home screen on the headless host, with the shipped milestone rules and with a remote rule
/// list of 100,000 rules per kind: the hostile list must not cost more than a second.
/// </summary>
public static class HostileStartupBench
{
    public const int HostileRules = 100_000;
    public const double AimExtraSeconds = 1.0;
    private const double MaxGameSeconds = 60;

    public static bool Run(BenchSettings settings)
    {
        var inv = CultureInfo.InvariantCulture;
        var resources = MatchBench.FindResources();
        if (resources == null)
        {
            Console.WriteLine("no Resources folder with the game's data found beside or above the program");
            return false;
        }
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        int rounds = settings.Quick ? 1 : 3;
        var plain = new List<double>();
        var hostile = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            plain.Add(SecondsToHome(resources, 0));
            hostile.Add(SecondsToHome(resources, HostileRules));
        }
        double extra = hostile.Min() - plain.Min();
        Console.WriteLine(string.Format(inv, "start-up to home: {0:0.000} s with the shipped rules, {1:0.000} s with {2:N0} rules per kind (best of {3}); {4:+0.000;-0.000} s",
            plain.Min(), hostile.Min(), HostileRules, rounds, extra));
        bool met = extra < AimExtraSeconds;
        Console.WriteLine(met ? "aim met" : string.Format(inv, "aim missed: more than {0:0.0} s extra", AimExtraSeconds));
        return met;
    }

    /// <summary>Wall-clock seconds from a fresh start to the home screen; NaN when home is never reached.</summary>
    private static double SecondsToHome(string resources, int rules)
    {
        var dir = Path.Combine(Path.GetTempPath(), "vandrik-startupbench-" + Environment.ProcessId + "-" + rules);
        try
        {
            if (Directory.Exists(dir)) Directory.Delete(dir, true);
            Directory.CreateDirectory(dir);
            Log.ClearCaptured();
            if (rules > 0) File.WriteAllText(Path.Combine(dir, "remote_config.json"), RemoteRules(rules));
            var clock = Stopwatch.StartNew();
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = 3, ResourcesDir = resources });
            var entry = Composition.CreateEntry();
            entry.RegisterScenes(host.World.Scenes);
            Composition.RegisterExtraScenes(host.World.Scenes);
            host.World.Scenes.Load(entry.StartScene);
            bool home = host.RunUntil(() => AdsController.Instance?.currentAdScreenType == AdScreenType.Home, MaxGameSeconds);
            var seconds = clock.Elapsed.TotalSeconds;
            if (!home) return double.NaN;
            // The hostile list must have been read on the way, or the figure says nothing.
            if (rules > 0 && !Log.Contains("rules past the first"))
            {
                Console.WriteLine("the milestone rules were not loaded before home");
                return double.NaN;
            }
            return seconds;
        }
        finally
        {
            if (Runtime.HasWorld) Runtime.Reset();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    /// <summary>A remote value file whose milestone rules hold the given number of rules per kind.</summary>
    private static string RemoteRules(int count)
    {
        var rules = new StringBuilder("{\"ad_impression\":[");
        for (int i = 1; i <= count; i++) rules.Append(i > 1 ? "," : "").Append('[').Append(i).Append(",1]");
        rules.Append("],\"level\":[");
        for (int i = 1; i <= count; i++) rules.Append(i > 1 ? "," : "").Append('[').Append(i).Append(",1]");
        rules.Append("],\"time_engage\":[");
        for (int i = 1; i <= count; i++) rules.Append(i > 1 ? "," : "").Append('[').Append(i).Append(",60]");
        rules.Append("]}");
        return System.Text.Json.JsonSerializer.Serialize(new Dictionary<string, string> { [KestraAdEvent.RC_KEY_JSON] = rules.ToString() });
    }
}
