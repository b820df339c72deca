/*
 * Checks how GameAnalytics queues, numbers and delivers events and user properties before and
 * after analytics is ready. What is posted early is held, and the first call after readiness
 * starts the release: properties first, then held events half a second apart, while newly posted
 * items go straight out. Sequence numbers are given at posting time, so delivery order and number
 * order can differ. The later tests cover the defaults of the stored counters and the running ad
 * revenue sum that raises ads_impression_taichi on reaching a threshold. Readiness is left to each
 * test, because many need to post before it.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class AnalyticsDispatchTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    public void Dispose() => _t.Dispose();

    private ScriptedAnalytics A => _t.P.Analytics;

    /// <summary>
    /// The single text parameter makes the list non-empty; the dispatcher appends event_sequence
    /// after it.
    /// </summary>
    private static void Post(string name) => GameAnalytics.LogEventFirebase(name, new List<AnalyticsParameter> { AnalyticsParameter.Text("k", name) });

    [Fact]
    public void Two_held_events_and_one_after_readiness_arrive_first_held_then_third_then_second_500_ms_later()
    {
        // Starting from 41 makes the next three numbers 42, 43 and 44, which cannot be confused
        // with a fresh count.
        SafePlayerPrefs.SetInt("event_sequence", 41);
        Post("held1");
        Post("held2");
        _t.Step(0.1);
        Assert.Empty(A.Events);
        // Both numbers are used up while the events are still held, so the counter says how many
        // were posted, not how many were sent.
        Assert.Equal(43, SDKLogsPrefs.eventSequence);

        AnalyticsTestKit.Ready();
        Post("third");
        _t.Step(0.1);
        // The call for the third event releases the first held one ahead of it; the second held
        // event has to wait its turn.
        Assert.Equal(new[] { "held1", "third" }, A.Names());
        // 0.45 s is just short of the 500 ms gap, and the 0.05 s step below completes it.
        _t.RunSeconds(0.45, 0.05);
        Assert.Equal(2, A.Events.Count);
        _t.Step(0.05);
        Assert.Equal(new[] { "held1", "third", "held2" }, A.Names());

        // In delivery order the numbers run 42, 44, 43: the third event overtook held2 but kept
        // the number it was given when posted.
        Assert.Equal(new long[] { 42, 44, 43 }, A.Events.Select(e => e.Parameters.Sequence()));
        Assert.All(A.Events, e => Assert.Equal("event_sequence", e.Parameters[^1].Name));
        Assert.True(Log.Contains("LogEventFirebase third, ready "));
        // The figure after "not ready" is how many events remain held once this one has left: 1,
        // then 0.
        Assert.True(Log.Contains("LogEventFirebase held1, not ready 1"));
        Assert.True(Log.Contains("LogEventFirebase held2, not ready 0"));

        // The counter lives in SafePlayerPrefs, so it is flushed before the value is read from the
        // underlying Prefs.
        SafePlayerPrefs.FlushToPlayerPrefs();
        Assert.Equal(44, Prefs.GetInt("event_sequence"));
    }

    [Fact]
    public void Ten_held_events_go_out_in_order_the_first_at_once_then_one_every_half_second()
    {
        for (int i = 0; i < 10; i++) Post("e" + i);
        _t.Step(0.1);
        AnalyticsTestKit.Ready();
        // A property call is enough to start the release, and the first held event goes out inside
        // that call, before any step.
        GameAnalytics.LogFirebaseUserProperty("p", 1);
        Assert.Single(A.Events);
        for (int i = 1; i < 10; i++)
        {
            // Two steps of 0.25 s make one gap, so exactly one more event is due in each round.
            _t.RunSeconds(0.5, 0.25);
            Assert.Equal(i + 1, A.Events.Count);
        }
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "e" + i), A.Names());
        Assert.Equal(Enumerable.Range(1, 10).Select(i => (long)i), A.Events.Select(e => e.Parameters.Sequence()));
    }

    [Fact]
    public void Held_properties_go_first_and_no_event_is_delivered_while_the_property_run_lasts()
    {
        GameAnalytics.LogFirebaseUserProperty("p1", 1);
        GameAnalytics.LogFirebaseUserProperty("p2", true);
        Post("held1");
        Post("held2");
        _t.Step(0.1);
        Assert.Empty(A.Calls);

        AnalyticsTestKit.Ready();
        Post("now");
        // This step leaves the property run unfinished: p1 has gone, p2 is still waiting, and so
        // are both held events.
        _t.Step(0.1);
        // The call's own event goes out at once; held events wait for the property run.
        Assert.Equal(new[] { "SetUserProperty:p1", "LogEvent:now" }, A.Calls);
        Assert.True(GameAnalytics.IsPropertyDequeuing);

        var deliveredDuringRun = new List<string>();
        while (GameAnalytics.IsPropertyDequeuing)
        {
            int before = A.Events.Count;
            _t.Step(0.05);
            // The flag is read again after the step, because the step that ends the run may itself
            // deliver held1, and that delivery is allowed.
            if (GameAnalytics.IsPropertyDequeuing) deliveredDuringRun.AddRange(A.Events.Skip(before).Select(e => e.Name));
        }
        Assert.Empty(deliveredDuringRun);
        // A boolean property is sent as the text "True", with a capital.
        Assert.Equal(("p2", "True"), A.UserProperties[1]);
        // Held events resume when the run ends, without waiting for a further event or property call.
        Assert.Equal(new[] { "now", "held1" }, A.Names());
        // held1 left as the run ended, so held2 follows after the usual half second.
        _t.RunSeconds(0.5, 0.05);
        Assert.Equal(new[] { "now", "held1", "held2" }, A.Names());
    }

    [Fact]
    public void The_property_run_takes_500_ms_per_property_and_200_ms_more()
    {
        GameAnalytics.LogFirebaseUserProperty("p1", "a");
        GameAnalytics.LogFirebaseUserProperty("p2", "b");
        AnalyticsTestKit.Ready();
        GameAnalytics.LogFirebaseUserProperty("p3", 7);
        // p3 is posted when ready and passes p2, which still waits in the queue. The number 7 is
        // sent as text.
        Assert.Equal(new[] { ("p1", (string?)"a"), ("p3", "7") }, A.UserProperties);
        _t.RunSeconds(0.5, 0.05);
        Assert.Equal("b", A.UserProperties[2].Value);
        // Two held properties take 2 x 500 + 200 = 1200 ms. The clock now stands at 1150 ms, so
        // the run is still on; the next 100 ms carry it past the end.
        _t.RunSeconds(0.65, 0.05);
        Assert.True(GameAnalytics.IsPropertyDequeuing);
        _t.RunSeconds(0.1, 0.05);
        Assert.False(GameAnalytics.IsPropertyDequeuing);
        Assert.True(Log.Contains("LogFirebaseUserProperty p1, not ready 1"));
        Assert.True(Log.Contains("LogFirebaseUserProperty p3, ready"));
    }

    [Fact]
    public void Later_changes_of_the_caller_list_do_not_reach_the_event_and_other_threads_may_post()
    {
        AnalyticsTestKit.Ready();
        var list = new List<AnalyticsParameter> { AnalyticsParameter.Integer("n", 1) };
        GameAnalytics.LogEventFirebase("a", list);
        _t.Step();
        // The caller may reuse its list: neither this late entry nor the appended event_sequence
        // may leak between list and event.
        list.Add(AnalyticsParameter.Integer("late", 2));
        // An empty list from another thread is accepted and still gets the next number, 2.
        AnalyticsTestKit.OnOtherThread(() => GameAnalytics.LogEventFirebase("b", new List<AnalyticsParameter>()));
        _t.Step();
        Assert.Equal(new[] { "n", "event_sequence" }, A.Last("a").Select(p => p.Name));
        Assert.Equal(new long[] { 1, 2 }, A.Events.Select(e => e.Parameters.Sequence()));
    }

    [Fact]
    public void Set_user_id_all_sets_player_id_the_attribution_customer_id_and_the_mediation_user_id()
    {
        var mediation = new ScriptedAdMediation();
        // The mediation double has to be in place before the id is set, since SetUserIDAll passes
        // the id on at that moment.
        AdMediation.Sdk = mediation;
        AnalyticsTestKit.Ready();
        GameAnalytics.SetUserIDAll("42");
        Assert.Equal("42", A.Property("player_id"));
        Assert.Equal(new[] { "42" }, _t.P.Attribution.CustomerUserIds);
        Assert.Equal("42", mediation.UserId);
    }

    [Fact]
    public void Fresh_install_defaults_of_the_stored_counters()
    {
        // -1 marks a session and an install day that have not been set yet, which keeps them apart
        // from a real 0.
        Assert.Equal(-1, SDKLogsPrefs.SessionID);
        Assert.Equal(-1, SDKLogsPrefs.DayFromInstall);
        Assert.Equal(0, SDKLogsPrefs.EngageDay);
        Assert.Equal("Default", SDKLogsPrefs.Source);
        Assert.True(SDKLogsPrefs.firstOpen);
        Assert.Equal("{}", SDKLogsPrefs.AdsConfig);
        // The allow-list is stored as JSON text. A name missing from it is dropped by the
        // GameAnalyticsV2 gate on a fresh install.
        Assert.Equal("[\"sdk_initialized\",\"sdk_init_start\",\"sdk_init_end\",\"user_app_back\",\"ads_impression\",\"ad_impression\",\"ads_click\","
                     + "\"ads_loaded\",\"ads_request\",\"ads_request_show\",\"stage_start\",\"stage_end\",\"user_level_up\",\"user_rank_up\","
                     + "\"user_action\",\"ads_show_request\",\"ads_display\",\"resource_change\"]", SDKLogsPrefs.EventFirebaseArray);
        // With nothing stored, both first-open values come from the unbiased clock, so it is set
        // to a known moment first.
        _t.P.UnbiasedTime.Now = new DateTime(2024, 3, 9, 23, 0, 0, DateTimeKind.Utc);
        Assert.Equal("2024/03/09", SDKLogsPrefs.firstOpenDate);
        Assert.Equal(_t.P.UnbiasedTime.Now, SDKLogsPrefs.firstOpenTime);
        // Text that is no date falls back to the clock and logs the key, so the reader gets a
        // usable time instead of an exception.
        SafePlayerPrefs.SetString("first_open_time", "not a date");
        Assert.Equal(_t.P.UnbiasedTime.Now, SDKLogsPrefs.firstOpenTime);
        Assert.True(Log.Contains("first_open_time"));
    }

    // Revenue threshold

    private static List<double> Taichi(ScriptedAnalytics a) => a.EventsNamed("ads_impression_taichi").Select(p => p.Real("value")).ToList();

    [Fact]
    public void Three_revenues_of_0_000004_against_the_default_kpi_raise_the_threshold_event_on_the_third()
    {
        // The fetch has to come first: until then the threshold reads 0 and the very first revenue
        // would raise the event.
        AnalyticsTestKit.FetchRemote(_t);
        AnalyticsTestKit.Ready();
        GameAnalytics.LogRoasAd(0.000004, "USD");
        GameAnalytics.LogRoasAd(0.000004, "USD");
        _t.Step();
        Assert.Empty(Taichi(A));
        // Twice 0.000004 leaves 0.000008 in storage, still below the threshold. The sum is kept as
        // culture-neutral text, hence the invariant parse.
        Assert.Equal(0.000008, double.Parse(SafePlayerPrefs.GetString("roas_ad_word_by_threshold"), System.Globalization.CultureInfo.InvariantCulture), 12);
        GameAnalytics.LogRoasAd(0.000004, "EUR");
        _t.Step();
        var e = A.Last("ads_impression_taichi");
        Assert.Equal(0.000012, e.Real("value"), 12);
        // The event takes the currency of the revenue that crossed the threshold, although the sum
        // also holds the two USD amounts.
        Assert.Equal("EUR", e.Text("currency"));
        Assert.Equal(new[] { "value", "currency", "event_sequence" }, e.Select(p => p.Name));
        // Raising the event resets the sum, so the same revenue is not reported twice.
        Assert.Equal("0", SafePlayerPrefs.GetString("roas_ad_word_by_threshold"));
        // 0.000012 is printed as 1.2E-05, so only the leading digits are matched.
        Assert.True(Log.Contains("Total Revenue 1.2"));
    }

    [Fact]
    public void Before_the_fetch_the_threshold_reads_0_so_every_positive_revenue_raises_the_event()
    {
        AnalyticsTestKit.Ready();
        GameAnalytics.LogRoasAd(0.002, "USD");
        // A zero revenue raises nothing even against a threshold of 0. The second event then reads
        // 0.003 and not 0.005, as the first one had emptied the sum.
        GameAnalytics.LogRoasAd(0, "USD");
        GameAnalytics.LogRoasAd(0.003, "USD");
        _t.Step();
        Assert.Equal(new[] { 0.002, 0.003 }, Taichi(A));
    }

    /// <summary>
    /// The threshold is 0.1. A stored 0.5 already exceeds it and is discarded, leaving just the new
    /// 0.05. "0,5" counts as unreadable even under a German culture, since the stored text is
    /// culture-neutral.
    /// </summary>
    [Theory]
    [InlineData("0.5", 0.05, "0.05")]
    [InlineData("0,5", 0.05, "0.05")]
    [InlineData("garbage", 0.02, "0.02")]
    public void A_stored_sum_over_a_lowered_threshold_or_unreadable_starts_afresh(string stored, double revenue, string expected)
    {
        AnalyticsTestKit.FetchRemote(_t, new Dictionary<string, string> { ["kpi_threshold"] = "0.1" });
        SafePlayerPrefs.SetString("roas_ad_word_by_threshold", stored);
        AnalyticsTestKit.InCulture("de-DE", () => GameAnalytics.LogRoasAd(revenue, "USD"));
        Assert.Equal(expected, SafePlayerPrefs.GetString("roas_ad_word_by_threshold"));
        // A readable sum that is merely too large is dropped without the warning; only text that
        // cannot be parsed is reported.
        Assert.Equal(stored != "0.5", Log.Contains("could not be read"));
    }

    [Fact]
    public void A_revenue_that_is_no_number_counts_as_0()
    {
        SafePlayerPrefs.SetString("roas_ad_word_by_threshold", "0");
        // Adding NaN would turn the stored sum into NaN, and so would each later addition, so the
        // amount is replaced by 0 before summing.
        GameAnalytics.LogRoasAd(double.NaN, "USD");
        GameAnalytics.LogRoasAd(double.PositiveInfinity, "USD");
        _t.Step();
        Assert.Equal("0", SafePlayerPrefs.GetString("roas_ad_word_by_threshold"));
        Assert.Empty(Taichi(A));
    }
}
