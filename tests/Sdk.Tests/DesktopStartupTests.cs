/*
 * Runs one complete online start-up on the desktop services, with no backend host set, and checks
 * that the SDK still becomes ready. It first drives the manual clock until the start-up flags are
 * set, then reads back the analytics and attribution records that the services wrote to the data
 * folder.
 */
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;
using VandrikMobileSDK.Backend;

namespace Sdk.Tests;

public sealed class DesktopStartupTests
{
    [Fact]
    public void Online_start_up_with_the_desktop_services_and_no_backend_host_becomes_ready()
    {
        using var t = new SdkTestHost(online: true, scripted: false);
        // A closed port on the loopback address makes the network time request fail without
        // leaving the machine; its error is awaited further down.
        SdkSettings.NtpHost = "127.0.0.1";
        SdkSettings.NtpPort = AnalyticsTestKit.ClosedUdpPort();
        SdkStart.Place();
        Assert.True(t.RunUntil(() => SDKInitializer.isAllSdkInitialized, 12));
        Assert.True(Log.Contains(RestClient.NoHostError));
        Assert.True(GameServices.initialized);
        // With no backend there is no server id, so PlayerId stays -1 and the player is known by
        // the local id alone.
        Assert.Equal(-1, VandrikPlayerPrefs.PlayerId);
        Assert.False(string.IsNullOrEmpty(VandrikPlayerPrefs.PlayerIDLocal));

        Assert.True(t.RunUntil(() => RemoteConfigManager.IsFetchAndActivateCompleted, 2));
        t.RunSeconds(4);
        Assert.True(SDKInitializer.isAFinitialized);
        Assert.Equal("Organic", VandrikPlayerPrefs.TrafficMedium);
        Assert.True(Log.Contains("Install Referrer is empty. Assuming Organic."));
        Assert.True(Log.Contains("FirebaseMessaging token: "));

        // The failure arrives in real time, not on the manual clock, so frames are pumped until it
        // is logged.
        Assert.True(t.PumpUntil(() => Log.Contains("Error retrieving network time: ")));
        t.DeliverAnalytics();
        var analytics = DataFolderRecord.ReadAll(DesktopAnalytics.FileName);
        // Each event becomes a text such as "FIREBASE/success". The join follows record order, so
        // sdk_name has to be written before init_status.
        var ends = analytics.Where(r => r.GetProperty("kind").GetString() == "event" && r.GetProperty("name").GetString() == "sdk_init_end")
            .Select(r => string.Join("/", r.GetProperty("parameters").EnumerateArray()
                .Where(p => p.GetProperty("name").GetString() is "sdk_name" or "init_status")
                .Select(p => p.GetProperty("value").GetString()))).ToList();
        Assert.Contains("APPSFLYER/success", ends);
        Assert.Contains("FIREBASE/success", ends);
        Assert.Contains("FB_REMOTECONFIG/success", ends);
        var attribution = DataFolderRecord.ReadAll(DesktopAttribution.FileName).Select(r => r.GetProperty("kind").GetString()).ToList();
        Assert.Equal(new[] { "debug", "init", "start" }, attribution.Take(3));
        // The last two records may come in either order, so they are sorted before comparing.
        // Together with the first three this also fixes the total at five.
        Assert.Equal(new[] { "event", "uninstall_token" }, attribution.Skip(3).Order());
        var registration = DataFolderRecord.ReadAll(DesktopAttribution.FileName).Single(r => r.GetProperty("kind").GetString() == "event");
        Assert.Equal("af_complete_registration", registration.GetProperty("name").GetString());
    }
}
