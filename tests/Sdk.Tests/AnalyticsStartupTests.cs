using System.Text.Json;
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>The start-up on the desktop services, read back from the analytics file in the data folder.</summary>
public sealed class AnalyticsStartupTests
{
    private static List<JsonElement> FileEvents() =>
        DataFolderRecord.ReadAll(DesktopAnalytics.FileName).Where(r => r.GetProperty("kind").GetString() == "event").ToList();

    private static string? Param(JsonElement e, string name) =>
        e.GetProperty("parameters").EnumerateArray().Where(p => p.GetProperty("name").GetString() == name)
            .Select(p => p.GetProperty("value").ToString()).FirstOrDefault();

    [Fact]
    public void The_analytics_file_starts_with_sdk_init_start_for_the_sdk_and_numbers_every_event_once_without_gaps()
    {
        using var t = new SdkTestHost(online: false, scripted: false);
        // Network time is refused at once; the first open then comes from the unbiased clock.
        SdkSettings.NtpHost = "127.0.0.1";
        SdkSettings.NtpPort = AnalyticsTestKit.ClosedUdpPort();
        SdkStart.Place();
        Assert.True(t.RunUntil(() => SDKInitializer.isAllSdkInitialized, 12));
        t.DeliverAnalytics();
        t.RunSeconds(2);

        var events = FileEvents();
        Assert.True(events.Count >= 6, "events: " + events.Count);
        var sequences = events.Select(e => long.Parse(Param(e, "event_sequence")!)).ToList();

        // The first event posted: held events reach the file out of posting order, so it is found by its number.
        var first = events[sequences.IndexOf(sequences.Min())];
        Assert.Equal("sdk_init_start", first.GetProperty("name").GetString());
        Assert.Equal("Vandrik_sdk", Param(first, "sdk_name"));
        Assert.Equal(1, sequences.Min());
        // Analytics became ready while the held user properties were draining; the event posted then went out first.
        Assert.Equal("FB_REMOTECONFIG", Param(events[0], "sdk_name"));

        Assert.Equal(sequences.Count, sequences.Distinct().Count());
        Assert.Equal(Enumerable.Range(1, sequences.Count).Select(i => (long)i), sequences.Order());

        // One object a line: time, kind, name, then the parameters in order, each with its kind.
        using var doc = JsonDocument.Parse(File.ReadLines(DataFolderRecord.PathOf(DesktopAnalytics.FileName)).First(l => l.Contains("\"event\"")));
        Assert.Equal(new[] { "time", "kind", "name", "parameters" }, doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(new[] { "sdk_name", "session_number", "max_stage", "time_in_game", "internet_status", "event_sequence" },
            doc.RootElement.GetProperty("parameters").EnumerateArray().Select(p => p.GetProperty("name").GetString()));
        Assert.Equal("Integer", doc.RootElement.GetProperty("parameters")[5].GetProperty("kind").GetString());
    }
}
