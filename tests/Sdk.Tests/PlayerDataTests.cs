/*
 * Tests the session step and the player's stored counters: days since install, engaged days,
 * lifetime revenue and ad counts, together with their mirrors in analytics user properties.
 * CheckRetention first counts the session by the local unbiased clock, then corrects it in later
 * frames once the time server has answered, so tests either look at the counters straight after
 * the call or pump the host until the step completes. The local clock is set by hand, and the
 * server's answers are queued beforehand, one for each request. Preferences carry over from step
 * to step within a test, which lets one test play several launches.
 */
using System.Text.Json;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class PlayerDataTests : IDisposable
{
    private static readonly DateTime Install = new(2024, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    private readonly SdkTestHost _t = new();
    private readonly LoopbackNtpServer _ntp = new();

    /// <summary>
    /// The build date is put a year before Install because a local clock that reads earlier than
    /// the build is treated as wrong, which would change which time is believed. The server starts
    /// with no replies, so a test that queues none meets a silent server.
    /// </summary>
    public PlayerDataTests()
    {
        AnalyticsTestKit.Ready();
        // The device clocks below can be right unless a test says otherwise.
        BuildInfo.Date = Install.AddYears(-1);
        SdkSettings.NtpHost = "127.0.0.1";
        SdkSettings.NtpPort = _ntp.Port;
    }

    public void Dispose()
    {
        _ntp.Dispose();
        _t.Dispose();
    }

    private ScriptedAnalytics A => _t.P.Analytics;

    /// <summary>Seconds since 1900 of a UTC time, as the time server sends them.</summary>
    private static uint NtpSeconds(DateTime utc) => (uint)(utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).TotalSeconds;

    /// <summary>
    /// Replies are used up in the order given, one for each request. A query whose answer is far
    /// from the local clock asks once more, so such a query needs two entries.
    /// </summary>
    private void NetworkTimes(params DateTime[] times)
    {
        foreach (var t in times) _ntp.Replies.Enqueue(LoopbackNtpServer.Reply(NtpSeconds(t), 0));
    }

    /// <summary>The session step, until its network-time queries have answered and it has gone on in the main thread.</summary>
    private void Retention()
    {
        var step = PlayerDataModel.CheckRetention();
        // The step goes on in the main thread, so the host's frames have to be pumped here;
        // blocking on the task would keep it from finishing.
        Assert.True(_t.PumpUntil(() => step.IsCompleted));
    }

    private (int session, int day, int engage, int perDay) Counters() =>
        (SDKLogsPrefs.SessionID, SDKLogsPrefs.DayFromInstall, SDKLogsPrefs.EngageDay, SDKLogsPrefs.EngageTimePerDay);

    private List<string> AttributionNames() => _t.P.Attribution.Events.Select(e => e.Name).ToList();

    /// <summary>
    /// Days are whole 24-hour periods since the first open, not calendar dates. The first open is
    /// at hour 10, so a launch at hour 30 is only 20 hours later and still day 0, although the date
    /// has changed. Three days and one hour after the first open gives day 3.
    /// </summary>
    [Fact]
    public void Sessions_on_a_fixed_network_clock_count_days_since_install_and_engaged_days()
    {
        Application.version = "3.1.0";
        // First launch: two network-time queries.
        _t.P.UnbiasedTime.Now = Install.AddHours(10);
        NetworkTimes(Install.AddHours(10), Install.AddHours(10));
        Retention();
        // The tuple is session, day, engaged days and sessions in the current engaged day. The
        // session number starts at 0, while the last two start at 1.
        Assert.Equal((0, 0, 1, 1), Counters());
        Assert.Equal(new[] { "af_complete_registration" }, AttributionNames());
        Assert.Empty(_t.P.Attribution.Events[0].Values);
        Assert.False(SDKLogsPrefs.firstOpen);
        Assert.Equal(Install.AddHours(10), SDKLogsPrefs.firstOpenTime);
        Assert.Equal("2024/01/01", SDKLogsPrefs.firstOpenDate);
        Assert.Equal("2024/01/01", A.Property("first_open_date"));
        Assert.Equal("3.1.0", A.Property("first_app_version"));
        Assert.Equal(("0", "0", "1"), (A.Property("session_number"), A.Property("day_from_install"), A.Property("day_engagement")));
        Assert.True(Log.Contains("<color=#e23d0bff>VandrikError</color> Network Time: 2024-01-01 10:00:00"));
        Assert.Equal(2, _ntp.Received.Count);

        // A second launch the same install day: one query.
        _t.P.UnbiasedTime.Now = Install.AddHours(30);
        NetworkTimes(Install.AddHours(30));
        Retention();
        Assert.Equal((1, 0, 1, 2), Counters());
        var login = _t.P.Attribution.Events[^1];
        Assert.Equal(("af_login", "1"), (login.Name, login.Values["session_id"]));
        Assert.Equal(3, _ntp.Received.Count);

        // A launch three days after install, after a gap.
        _t.P.UnbiasedTime.Now = Install.AddDays(3).AddHours(11);
        NetworkTimes(Install.AddDays(3).AddHours(11));
        Retention();
        // Engaged days count only days with a launch, so the gap takes the day to 3 but the
        // engaged days just to 2, and the sessions per day start again at 1.
        Assert.Equal((2, 3, 2, 1), Counters());
        Assert.Equal(new[] { "af_complete_registration", "af_login", "af_login" }, AttributionNames());
        Assert.Equal(("2", "3", "2"), (A.Property("session_number"), A.Property("day_from_install"), A.Property("day_engagement")));
        Assert.True(KestraAdEvent.Instance!.IsEngageRunning);
        // The version is static, so it is put back for tests that expect 1.0.0.
        Application.version = "1.0.0";
    }

    [Fact]
    public void Without_network_time_the_first_open_comes_from_the_unbiased_clock()
    {
        // Replaces the port set in the constructor by one where nothing listens, so both queries
        // of the first launch fail and each logs its own line.
        SdkSettings.NtpPort = AnalyticsTestKit.ClosedUdpPort();
        _t.P.UnbiasedTime.Now = new DateTime(2024, 2, 29, 23, 30, 0, DateTimeKind.Utc);
        Retention();
        Assert.Equal(_t.P.UnbiasedTime.Now, SDKLogsPrefs.firstOpenTime);
        Assert.Equal("2024/02/29", SDKLogsPrefs.firstOpenDate);
        Assert.Equal((0, 0, 1, 1), Counters());
        Assert.Equal(2, AnalyticsTestKit.Count("<color=#e23d0bff>VandrikError</color> Error retrieving network time: Failed to get network time."));
    }

    [Fact]
    public void An_implausible_network_time_is_ignored_like_no_answer()
    {
        _t.P.UnbiasedTime.Now = new DateTime(2025, 6, 1, 8, 0, 0, DateTimeKind.Utc);
        // These two read as 1968 and 2104, which the client rejects before any comparison with the
        // local clock. No confirming request follows, so the server sees just the two requests of
        // a first launch.
        _ntp.Replies.Enqueue(LoopbackNtpServer.Reply(0x80000000u, 0));
        _ntp.Replies.Enqueue(LoopbackNtpServer.Reply(0x7FFFFFFFu, 0));
        Retention();
        Assert.Equal(_t.P.UnbiasedTime.Now, SDKLogsPrefs.firstOpenTime);
        Assert.Equal("2025/06/01", SDKLogsPrefs.firstOpenDate);
        Assert.Equal(2, _ntp.Received.Count);
        Assert.Equal(2, AnalyticsTestKit.Count("Error retrieving network time: Failed to get network time."));
        // The same count as the line above, now with the start of the reason: both failures must
        // say that the reply's time was at fault.
        Assert.Equal(2, AnalyticsTestKit.Count("Error retrieving network time: Failed to get network time. (The reply's time"));
    }

    [Fact]
    public void A_silent_time_server_does_not_hold_the_main_thread()
    {
        // Seeding the first open makes this a later launch, which sends one query instead of two.
        // The same two lines serve the next test.
        SDKLogsPrefs.firstOpen = false;
        SDKLogsPrefs.firstOpenTime = Install;
        _t.P.UnbiasedTime.Now = Install.AddDays(2);
        var sw = System.Diagnostics.Stopwatch.StartNew();
        var step = PlayerDataModel.CheckRetention();
        Assert.True(sw.Elapsed.TotalSeconds < 1, "the session step blocked for " + sw.Elapsed.TotalSeconds + " s");
        int frames = 0;
        Assert.True(_t.PumpUntil(() => { frames++; return step.IsCompleted; }));
        // Frames kept running while the query waited for its time-out.
        Assert.True(frames > 10, frames + " frames");
        Assert.Single(_ntp.Received);
        Assert.Equal((0, 2, 1, 1), Counters());
        Assert.Equal(1, AnalyticsTestKit.Count("Error retrieving network time: Failed to get network time."));
    }

    /// <summary>
    /// Ending the host must cancel a running query instead of letting it reach its time-out, and
    /// the cancelled query must not report a failure. The test waits until the server has the
    /// request, so that the query is surely out on its socket when the host goes away.
    /// </summary>
    [Fact]
    public void A_query_still_out_when_the_app_ends_is_dropped_at_once_and_logs_nothing()
    {
        SDKLogsPrefs.firstOpen = false;
        SDKLogsPrefs.firstOpenTime = Install;
        _t.P.UnbiasedTime.Now = Install.AddDays(2);
        _ = PlayerDataModel.CheckRetention();
        Assert.True(_t.PumpUntil(() => _ntp.Received.Count > 0));
        var queries = PlayerDataModel.QueriesUnderWay!;
        Assert.False(queries.IsCompleted);

        // Dispose runs again at the end of the test through the class's own Dispose, so the host
        // has to accept a second call.
        _t.Dispose();
        // Far sooner than the query's own 3 s time-out: its socket was closed under it.
        Assert.True(SpinWait.SpinUntil(() => queries.IsCompleted, NtpClient.ReceiveTimeoutMs / 2), "the query was waited for, not dropped");
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("network time", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_session_is_counted_at_once_by_the_local_clock_before_the_time_server_answers()
    {
        SdkSettings.NtpPort = AnalyticsTestKit.ClosedUdpPort();
        _t.P.UnbiasedTime.Now = Install.AddHours(10);
        var step = PlayerDataModel.CheckRetention();
        // Nothing has been pumped yet, so what the next lines see was done inside the call itself:
        // counters, registration event, first-open time and user properties. The failed queries
        // must then leave the counters as they are.
        Assert.False(step.IsCompleted);
        Assert.Equal((0, 0, 1, 1), Counters());
        Assert.Equal(new[] { "af_complete_registration" }, AttributionNames());
        Assert.Equal(Install.AddHours(10), SDKLogsPrefs.firstOpenTime);
        Assert.Equal("0", A.Property("session_number"));
        Assert.True(KestraAdEvent.Instance!.IsEngageRunning);
        Assert.True(_t.PumpUntil(() => step.IsCompleted, 15));
        Assert.Equal((0, 0, 1, 1), Counters());
    }

    [Fact]
    public void Network_time_corrects_the_first_open_and_the_day_counters_of_a_session_counted_by_a_wrong_local_clock()
    {
        // A first launch whose device clock runs 20 hours ahead; the server's far-off answers are confirmed.
        _t.P.UnbiasedTime.Now = Install.AddHours(30);
        // Four answers for two queries: each is 20 hours from the local clock, so each query asks
        // a second time before its answer is believed.
        NetworkTimes(Install.AddHours(10), Install.AddHours(10), Install.AddHours(10), Install.AddHours(10));
        Retention();
        Assert.Equal(Install.AddHours(10), SDKLogsPrefs.firstOpenTime);
        Assert.Equal("2024/01/01", SDKLogsPrefs.firstOpenDate);
        Assert.Equal("2024/01/01", A.Property("first_open_date"));
        Assert.Equal((0, 0, 1, 1), Counters());

        // The next launch, the same install day by the server, a day on by the device clock.
        _t.P.UnbiasedTime.Now = Install.AddHours(50);
        NetworkTimes(Install.AddHours(30), Install.AddHours(30));
        var step = PlayerDataModel.CheckRetention();
        // Before the answer the device clock rules: 50 hours less the corrected first open at 10
        // is 40 hours, so day 1 and a second engaged day. The server then says 30, which is 20
        // hours and still day 0, so the new engaged day is taken back and the launch becomes the
        // second session of the first one.
        Assert.Equal((1, 1, 2, 1), Counters());
        Assert.True(_t.PumpUntil(() => step.IsCompleted));
        Assert.Equal((1, 0, 1, 2), Counters());
        Assert.Equal(("0", "1"), (A.Property("day_from_install"), A.Property("day_engagement")));
        // The correction changes counters and user properties but sends no second login event.
        Assert.Equal(new[] { "af_complete_registration", "af_login" }, AttributionNames());
    }

    /// <summary>
    /// Confirmed far-off answers of a time server against the local clock on a first launch: believed within a day of a
    /// clock that can be right, or when the local clock reads before the build's day and the server does not.
    /// </summary>
    [Theory]
    [InlineData(0, 20 * 365 * 24, false)]   // twenty years ahead
    [InlineData(0, -2 * 365 * 24, false)]   // two years back
    [InlineData(0, 30, false)]              // a day and a bit
    [InlineData(0, 20, true)]               // within a day
    [InlineData(0, -20, true)]
    [InlineData(-30 * 365 * 24, 30 * 365 * 24, true)]        // a clock reset to the 1990s; the server's time is after the build
    [InlineData(-30 * 365 * 24, 29 * 365 * 24, false)]       // ...and a server that also reads before the build
    public void A_confirmed_far_off_network_time_is_believed_only_when_plausible(int localHoursFromBuild, int serverHoursFromLocal, bool believed)
    {
        // The local clock starts ten days after the build and is moved by the row's hours. With
        // -30 years it reads about 1996, before the build: a server 30 years on from there is back
        // at ten days after the build and is believed, while one 29 years on falls in 2025, still
        // before the build, so the local time stays.
        var built = new DateTime(2026, 6, 1, 0, 0, 0, DateTimeKind.Utc);
        BuildInfo.Date = built;
        var local = built.AddDays(10).AddHours(localHoursFromBuild);
        var server = local.AddHours(serverHoursFromLocal);
        _t.P.UnbiasedTime.Now = local;
        NetworkTimes(server, server, server, server);
        Retention();
        Assert.Equal(believed ? server : local, SDKLogsPrefs.firstOpenTime);
        // A first launch makes two queries and each refusal logs one of the two wordings, so the
        // sum is 2 when the server is refused and 0 when it is believed.
        Assert.Equal(believed ? 0 : 2, AnalyticsTestKit.Count("so it is not believed") + AnalyticsTestKit.Count("so neither is believed"));
        Assert.Equal(0, SDKLogsPrefs.DayFromInstall);

        // A later launch a day on by the local clock, the server as before: the day count is never below zero.
        _t.P.UnbiasedTime.Now = local.AddDays(1);
        NetworkTimes(server.AddDays(1), server.AddDays(1));
        Retention();
        // First open and now come from the same clock once the step is over, be it the server's or
        // the local one, so one day on gives 1 in each row.
        Assert.Equal(1, SDKLogsPrefs.DayFromInstall);
        Assert.Equal("1", A.Property("day_from_install"));
    }

    [Fact]
    public void A_first_open_time_stored_ahead_of_now_counts_as_day_zero_never_below()
    {
        _t.P.UnbiasedTime.Now = Install;
        NetworkTimes(Install, Install);
        Retention();
        // An earlier version stored a first-open date twenty years on.
        SDKLogsPrefs.firstOpenTime = Install.AddYears(20);
        _t.P.UnbiasedTime.Now = Install.AddDays(3);
        // One answer is enough, since it agrees with the local clock. Three days after Install
        // less a first open twenty years on is negative, and the count is held at 0 both before
        // and after the answer.
        NetworkTimes(Install.AddDays(3));
        var step = PlayerDataModel.CheckRetention();
        Assert.Equal(0, SDKLogsPrefs.DayFromInstall);
        Assert.True(_t.PumpUntil(() => step.IsCompleted));
        Assert.Equal(0, SDKLogsPrefs.DayFromInstall);
        Assert.Equal("0", A.Property("day_from_install"));
    }

    [Fact]
    public void A_far_off_network_time_that_a_second_query_does_not_confirm_is_not_stored()
    {
        var local = new DateTime(2026, 12, 29, 8, 0, 0, DateTimeKind.Utc);
        _t.P.UnbiasedTime.Now = local;
        // Twenty years ahead, then an answer that disagrees; then the same for the second query.
        var far = new DateTime(2046, 12, 29, 8, 0, 0, DateTimeKind.Utc);
        NetworkTimes(far, local, far, local);
        Retention();
        Assert.Equal(local, SDKLogsPrefs.firstOpenTime);
        Assert.Equal("2026/12/29", SDKLogsPrefs.firstOpenDate);
        // Two queries of a first launch, each followed by one confirming request.
        Assert.Equal(4, _ntp.Received.Count);
        Assert.Equal(2, AnalyticsTestKit.Count("a second query did not confirm it"));
    }

    [Fact]
    public void A_remote_plan_sets_its_entries_as_user_properties_and_a_malformed_one_is_skipped()
    {
        // The fetch has to come first, because SetPlan reads the plan from the fetched remote
        // values. Each entry's key becomes the property name, and the log shows only the value.
        AnalyticsTestKit.FetchRemote(_t, new Dictionary<string, string> { ["vandrik_plan"] = "{\"tier\":\"gold\",\"cohort\":\"b\"}" });
        PlayerDataModel.SetPlan();
        Assert.Equal(("gold", "b"), (A.Property("tier"), A.Property("cohort")));
        Assert.True(Log.Contains("SetPlan gold"));
        Assert.True(Log.Contains("SetPlan b"));
    }

    /// <summary>
    /// Three ways to be wrong: valid JSON that is no object, an object whose value is a number, and
    /// text that does not parse. The plan is read within the session step, so an exception let out
    /// there would lose the session count.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("{\"tier\":5}")]
    [InlineData("{broken")]
    public void A_malformed_plan_is_logged_and_the_session_step_still_completes(string plan)
    {
        AnalyticsTestKit.FetchRemote(_t, new Dictionary<string, string> { ["vandrik_plan"] = plan });
        NetworkTimes(Install, Install);
        Retention();
        Assert.True(Log.Contains("SetPlan: the remote plan is no JSON object of texts"));
        Assert.Null(A.Property("tier"));
        Assert.Equal(0, SDKLogsPrefs.SessionID);
    }

    [Fact]
    public void An_empty_plan_logs_set_plan_null()
    {
        PlayerDataModel.SetPlan();
        Assert.True(Log.Contains("SetPlan null"));
    }

    /// <summary>
    /// German writes a decimal comma, so text made in the current culture would be 0,75. Both
    /// amounts are exact in binary, which keeps the stored text free of rounding digits.
    /// </summary>
    [Fact]
    public void Revenue_is_added_to_both_lifetime_values_and_mirrored_in_the_invariant_culture()
    {
        AnalyticsTestKit.InCulture("de-DE", () =>
        {
            PlayerDataModel.SetLTVRevenue(0.5);
            PlayerDataModel.SetLTVRevenue(0.25);
        });
        Assert.Equal("0.75", SafePlayerPrefs.GetString("ltv"));
        Assert.Equal("0.75", SafePlayerPrefs.GetString("ltv_ad"));
        Assert.Equal(("0.75", "0.75"), (A.Property("ltv"), A.Property("ltv_ad")));
        Assert.Equal(0.75, PlayerDataModel.LTV);

        // A comma value must be refused, giving 0 and a log line, and not be read as 15 with the
        // comma taken as a group separator.
        SafePlayerPrefs.SetString("ltv", "1,5");
        Assert.Equal(0, PlayerDataModel.LTV);
        Assert.True(Log.Contains("Stored value 'ltv'"));
    }

    /// <summary>
    /// The key can't be built from the format's name: rewarded_video counts under ad_rewarded_count
    /// and native_overlay under ad_nativeOL_count. Two calls tell counting up from merely setting
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(AdType.app_open, "ad_app_open_count")]
    [InlineData(AdType.interstitial, "ad_interstitial_count")]
    [InlineData(AdType.banner, "ad_banner_count")]
    [InlineData(AdType.rewarded_video, "ad_rewarded_count")]
    [InlineData(AdType.mrec, "ad_mrec_count")]
    [InlineData(AdType.native, "ad_native_count")]
    [InlineData(AdType.native_overlay, "ad_nativeOL_count")]
    public void An_impression_counts_its_format_and_mirrors_the_count(AdType type, string key)
    {
        PlayerDataModel.SetAdsCount(type);
        PlayerDataModel.SetAdsCount(type);
        Assert.Equal(2, SafePlayerPrefs.GetInt(key));
        Assert.Equal("2", A.Property(key));
    }

    [Fact]
    public void Audio_icons_count_nothing_and_immersive_is_rejected()
    {
        PlayerDataModel.SetAdsCount(AdType.audio_icon);
        Assert.Empty(A.UserProperties);
        Assert.Equal("type", Assert.Throws<ArgumentOutOfRangeException>(() => PlayerDataModel.SetAdsCount(AdType.immersive)).ParamName);
    }

    /// <summary>
    /// The banner count is copied when the snapshot is first made, so the later 4 does not show.
    /// The lifetime value is set after that and still appears as 1.5, so the text takes it at the
    /// time of ToString. The values are JSON strings, numbers included, and the names must keep
    /// this order.
    /// </summary>
    [Fact]
    public void The_snapshot_is_made_once_and_its_text_lists_the_counters_in_order()
    {
        PlayerDataModel.BannerImpressionCount = 3;
        PlayerDataModel.StageMax = 7;
        var snap = PlayerDataModel.GetPlayerData();
        PlayerDataModel.BannerImpressionCount = 4;
        PlayerDataModel.LTV = 1.5;
        Assert.Same(snap, PlayerDataModel.GetPlayerData());
        Assert.Equal(3, snap.bannerAdCount);
        using var doc = JsonDocument.Parse(snap.ToString());
        Assert.Equal(new[] { "player_id", "user_local_id", "device_id", "ad_banner_count", "ad_rewarded_count", "ad_interstitial_count", "ad_app_open_count",
            "ad_native_count", "ad_mrec_count", "ltv", "ltv_ad", "day_from_install", "engage_day", "engage_per_day", "first_open_date", "stage_max" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.All(doc.RootElement.EnumerateObject(), p => Assert.Equal(JsonValueKind.String, p.Value.ValueKind));
        Assert.Equal("-1", doc.RootElement.GetProperty("player_id").GetString());
        Assert.Equal("3", doc.RootElement.GetProperty("ad_banner_count").GetString());
        Assert.Equal("1.5", doc.RootElement.GetProperty("ltv").GetString());
        Assert.Equal("7", doc.RootElement.GetProperty("stage_max").GetString());
        Assert.Equal("normal", PlayerDataModel.ModeCurrent);
    }
}
