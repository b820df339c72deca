/*
 * Plays two autoplay levels twice from one seed and requires the same driver log and the same
 * analytics events in the same order. Run gives each play a new data folder with its own
 * remote_config.json, so nothing saved by the first can reach the second. Events are compared as
 * JSON text, after removing what differs with the install or the clock.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using PlayThrough;

namespace EndToEnd;

/// <summary>A run replays from its seed, also with a remote ad-replacement table whose draws reseed the shared generator.</summary>
public sealed class RoadReplayTests
{
    private const int Seed = 5;

    // Every position the road asks an interstitial at draws from the table: an ad, a second one or none.
    private const string ReplacementTable =
        "{\"data\":[{\"position\":\"Nothanks\",\"sureRate\":0,\"L1\":{\"adsRates\":[40,30]},\"L2\":{\"adsRates\":[50]}},"
        + "{\"position\":\"Endlevel\",\"sureRate\":0,\"L1\":{\"adsRates\":[35,35]},\"L2\":{\"adsRates\":[30,20]}},"
        + "{\"position\":\"Home\",\"sureRate\":0,\"L1\":{\"adsRates\":[50,25]},\"L2\":{\"adsRates\":[]}}],\"interSecond\":0}";

    // What names the install rather than the run: its identifiers and its install time.
    private static readonly HashSet<string> InstallFields = new(StringComparer.Ordinal) { "device_id", "af_id", "MMP_conversion_data" };

    private static (List<string> driver, List<string> events) Run()
    {
        var dir = Path.Combine(Path.GetTempPath(), "road-replay-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // The table is stored as a JSON string, not as a nested object, so its quotes are escaped
        // in the file.
        var remote = new JsonObject { ["ad_replace_config_v100"] = ReplacementTable };
        File.WriteAllText(Path.Combine(dir, "remote_config.json"), remote.ToJsonString());
        try
        {
            List<string> driver;
            using (var road = new RoadHost(seed: Seed, dataDir: dir))
            {
                var d = road.Drive(2);
                road.Until(() => d.completed, 900, "two levels won");
                Assert.Equal(2, d.levelsWon);
                // Shows that the table was really drawn from; without a draw the runs could agree
                // although the reseeding never happened.
                Assert.NotEmpty(road.LogLines("GetAd rand "));
                driver = road.LogLines("Autoplay: ").Select(e => e.Message).ToList();
            }
            // Read after the using block has disposed the host, when the run no longer writes to
            // the file.
            var events = new List<string>();
            foreach (var line in File.ReadLines(Path.Combine(dir, "analytics.jsonl")))
            {
                var o = JsonNode.Parse(line)!.AsObject();
                if (InstallFields.Contains((string?)o["name"] ?? "")) continue;
                o.Remove("time");
                events.Add(o.ToJsonString());
            }
            return (driver, events);
        }
        finally
        {
            // A folder that cannot be deleted must not hide the result or the failure of the run
            // itself.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    [Fact]
    public void Two_runs_from_one_seed_with_a_remote_replacement_table_play_and_report_alike()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first.driver, second.driver);
        // Two lists without ads would also be equal, so an ad request must be among the events
        // before the comparison means anything.
        Assert.Contains(first.events, e => e.Contains("\"ads_show_request\"", StringComparison.Ordinal));
        Assert.Equal(first.events, second.events);
    }
}
