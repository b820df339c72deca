/*
 * Checks the component that turns running totals (ad impressions, stages, engaged seconds) into
 * analytics events at milestones. Rules are [start, step] pairs taken from remote config, a stored
 * last-good copy or a default asset. They load on the first feed, so each test must set the
 * config, the stored values and the component's options before that call. A feed passes the
 * revenue so far and the current count. When a rule reaches a new milestone it sends the revenue
 * gained since it last fired, then keeps the milestone and revenue in Prefs. Fired and the log
 * lines show the outcome.
 */
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class KestraTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    public KestraTests() { AnalyticsTestKit.Ready(); }

    public void Dispose() => _t.Dispose();

    private ScriptedAnalytics A => _t.P.Analytics;

    /// <summary>
    /// Must be called before the first feed, which loads the rules. Null removes the default asset
    /// altogether, which differs from a default holding no rules.
    /// </summary>
    private static KestraAdEvent WithDefault(string? json)
    {
        var k = KestraAdEvent.Instance!;
        k.defaultJsonAsset = json is null ? null : new TextAsset("rules", json);
        return k;
    }

    /// <summary>
    /// Steps the host once so that queued events go out. The list covers everything sent since the
    /// test began, not just what the last feed caused, so later calls include earlier events.
    /// </summary>
    private List<(string Name, double Value, long At)> Fired(string countName)
    {
        _t.Step();
        return A.Events.Where(e => e.Name.Contains("_kestra_", StringComparison.Ordinal))
            .Select(e => (e.Name, e.Parameters.Real("value"), e.Parameters.Int(countName))).ToList();
    }

    /// <summary>
    /// Rule [5,5] has milestones 5, 10, 15 and so on. Counts 4 and 7 reach nothing new. Count 5
    /// sends 0.05 - 0, and count 10 sends 0.125 - 0.05 = 0.075.
    /// </summary>
    [Fact]
    public void An_impression_rule_fires_once_per_milestone_with_the_revenue_gained_since_it_last_fired()
    {
        var k = WithDefault("{\"ad_impression\":[[5,5]],\"level\":[],\"time_engage\":[]}");
        k.ImpressionEvent(0.04, 4);
        k.ImpressionEvent(0.05, 5);
        k.ImpressionEvent(0.07, 7);
        k.ImpressionEvent(0.125, 10);
        var fired = Fired("impressions");
        Assert.Equal(2, fired.Count);
        Assert.Equal(("ad_impression_kestra_5", 0.05, 5L), fired[0]);
        Assert.Equal("ad_impression_kestra_5", fired[1].Name);
        Assert.Equal(0.075, fired[1].Value, 12);
        Assert.Equal(10L, fired[1].At);
        var e = A.Events.First(x => x.Name == "ad_impression_kestra_5").Parameters;
        Assert.Equal(new[] { "value", "currency", "impressions", "event_sequence" }, e.Select(p => p.Name));
        Assert.Equal("USD", e.Text("currency"));
        // The milestone and the revenue at that point are stored under the rule's start, which is
        // what the next difference and any later launch work from.
        Assert.Equal(10, Prefs.GetInt("kestra_impr_last_at_5"));
        Assert.Equal("0.125", Prefs.GetString("kestra_impr_last_ltv_5"));
        Assert.True(Log.Contains("[KestraAdEvent] FIRE ad_impression_kestra_5 | value(delta)=0.05, prev_snap=0, now=0.05, impressions(at)=5, start=5"));
    }

    /// <summary>
    /// Only the highest milestone reached counts: 5 + 5 * 1 = 10 for a count of 12. Milestone 5 is
    /// passed over, and the single event carries the full 0.3.
    /// </summary>
    [Fact]
    public void A_rule_that_first_meets_12_fires_once_at_10()
    {
        var k = WithDefault("{\"ad_impression\":[[5,5]]}");
        k.ImpressionEvent(0.3, 12);
        var fired = Fired("impressions");
        Assert.Equal(("ad_impression_kestra_5", 0.3, 10L), Assert.Single(fired));
    }

    [Fact]
    public void Zero_values_become_one_short_entries_are_ignored_and_rules_with_one_start_share_their_state()
    {
        // The pair [0,0] is raised to (1,1), and [7] is dropped because it has no step.
        var k = WithDefault("{\"ad_impression\":[[1,2],[1,5],[0,0],[7]],\"level\":[[3,3]],\"time_engage\":[]}");
        k.ImpressionEvent(0, 1);
        Assert.Equal(new[] { (1, 2), (1, 5), (1, 1) }, k.InterStates.Select(s => (s.start, s.step)));
        Assert.True(Log.Contains("<color=#FFA500>[KestraAdEvent] Rules → inter=[[1,2],[1,5],[1,1]] | level=[[3,3]] | time=[]</color>"));
        // The first rule fires at 1; the others share its stored state, so they stand at 1 too.
        Assert.Equal(new long[] { 1 }, Fired("impressions").Select(f => f.At));
        // At 2 the rules (1,2) and (1,5) still have 1 as their highest milestone, next due at 3
        // and 6. Only (1,1) fires, and it moves the shared state to 2 for all three.
        k.ImpressionEvent(0, 2);
        Assert.Equal(new long[] { 1, 2 }, Fired("impressions").Select(f => f.At));
        Assert.All(k.InterStates, s => Assert.Equal(2, s.lastFiredAt));
        Assert.Equal(2, Prefs.GetInt("kestra_impr_last_at_1"));
    }

    [Fact]
    public void A_hostile_rule_list_is_cut_to_the_cap_with_one_line_and_rules_with_one_start_are_kept_within_it()
    {
        var rules = string.Join(",", Enumerable.Range(1, 100_000).Select(i => "[" + i + ",1]"));
        var dups = string.Join(",", Enumerable.Repeat("[7,1]", 50_000));
        var k = WithDefault("{\"ad_impression\":[" + rules + "],\"level\":[" + dups + "],\"time_engage\":[]}");
        // A count of 0 loads the rules without reaching a milestone, as the lowest start is 1.
        k.ImpressionEvent(0, 0);
        Assert.Equal(KestraAdEvent.MaxRulesPerKind, k.InterStates.Count);
        // The first rules in the text are the ones kept, so order matters when a list is too long.
        // Repeated starts are not merged and each takes a place under the cap.
        Assert.Equal(Enumerable.Range(1, KestraAdEvent.MaxRulesPerKind), k.InterStates.Select(r => r.start));
        Assert.Equal(KestraAdEvent.MaxRulesPerKind, k.LevelStates.Count);
        Assert.All(k.LevelStates, r => Assert.Equal(7, r.start));
        // One summary line per kind gives the number dropped; a line for each dropped rule would
        // mean tens of thousands.
        Assert.Single(Log.Captured, e => e.Message.Contains((100_000 - KestraAdEvent.MaxRulesPerKind) + " Impression rules past the first"));
        Assert.Single(Log.Captured, e => e.Message.Contains((50_000 - KestraAdEvent.MaxRulesPerKind) + " Level rules past the first"));
    }

    [Fact]
    public void Without_remote_text_fallback_or_default_there_are_no_rules_and_each_feed_says_so()
    {
        var k = WithDefault(null);
        k.ImpressionEvent(0.1, 5);
        k.StageStartEvent(0.1, 3);
        k.FlushMilestonesOnExit(0.1, 5, 3);
        Assert.True(Log.Contains("[KestraAdEvent] RC empty → use default json"));
        // The impression feed meets the empty rules twice (the backfill at load, then its own value), the flush once more.
        Assert.Equal(3, AnalyticsTestKit.Count("[KestraAdEvent] Impression rules empty"));
        // No stage is known yet when the impression call loads the rules, so there is no level
        // backfill. The two lines come from the stage feed and the flush.
        Assert.Equal(2, AnalyticsTestKit.Count("[KestraAdEvent] Level rules empty"));
        Assert.Empty(Fired("impressions"));
        // An empty outcome is remembered too: remote config is read once, not again on each feed.
        Assert.Equal(1, AnalyticsTestKit.Count("GetDataRemoteConfig()"));
    }

    /// <summary>
    /// The stored copy wins over the default, as start 2 and not 9 shows. The text that worked is
    /// written back, 17 characters long.
    /// </summary>
    [Fact]
    public void Unparsable_remote_text_uses_a_good_stored_copy_and_stores_it_again()
    {
        AnalyticsTestKit.FetchRemote(_t, new Dictionary<string, string> { ["kestra_ad_event"] = "{broken" });
        Prefs.SetString(KestraAdEvent.PREFS_LAST_GOOD_JSON, "{\"level\":[[2,2]]}");
        var k = WithDefault("{\"level\":[[9,9]]}");
        k.useLastGoodFallback = true;
        k.StageStartEvent(0.2, 2);
        Assert.True(Log.Contains("[KestraAdEvent] Parse RC JSON FAILED"));
        Assert.True(Log.Contains("[KestraAdEvent] Recovered by last-good"));
        Assert.Equal(new[] { 2 }, k.LevelStates.Select(s => s.start));
        Assert.Equal("{\"level\":[[2,2]]}", Prefs.GetString(KestraAdEvent.PREFS_LAST_GOOD_JSON));
        Assert.True(Log.Contains("[KestraAdEvent] Saved last-good json (17 chars)"));
        Assert.Equal(("ad_stage_kestra_2", 0.2, 2L), Assert.Single(Fired("stage")));
    }

    [Fact]
    public void With_the_stored_copy_also_bad_the_default_is_used_and_becomes_the_stored_copy()
    {
        // This is valid JSON but an array, and the rules must sit in an object, so it counts as a
        // failed parse.
        AnalyticsTestKit.FetchRemote(_t, new Dictionary<string, string> { ["kestra_ad_event"] = "[[1,2]]" });
        Prefs.SetString(KestraAdEvent.PREFS_LAST_GOOD_JSON, "nope");
        var k = WithDefault("  {\"level\":[[9,9]]}  ");
        k.useLastGoodFallback = true;
        k.StageStartEvent(0, 1);
        Assert.True(Log.Contains("[KestraAdEvent] Parse last-good FAILED → fallback default"));
        Assert.Equal(new[] { 9 }, k.LevelStates.Select(s => s.start));
        // The copy is stored without the spaces around the default text.
        Assert.Equal("{\"level\":[[9,9]]}", Prefs.GetString(KestraAdEvent.PREFS_LAST_GOOD_JSON));
    }

    [Fact]
    public void Unparsable_remote_text_without_fallback_uses_the_default()
    {
        AnalyticsTestKit.FetchRemote(_t, new Dictionary<string, string> { ["kestra_ad_event"] = "not json" });
        var k = WithDefault("{\"ad_impression\":[[3,1]]}");
        k.ImpressionEvent(0, 3);
        Assert.True(Log.Contains("[KestraAdEvent] No fallback → use default/empty"));
        Assert.Equal(new[] { 3 }, k.InterStates.Select(s => s.start));
        // With the fallback off no copy is written either, so turning it on later finds nothing
        // until a load has succeeded with it on.
        Assert.False(Prefs.HasKey(KestraAdEvent.PREFS_LAST_GOOD_JSON));
    }

    /// <summary>
    /// The second BeginEngage neither restarts nor adds to the running span, so the total is 40 +
    /// 50.5 = 90.5 s, stored as whole seconds. Rule [60,60] is next due at 120, which leaves one
    /// event at 60.
    /// </summary>
    [Fact]
    public void A_pause_after_90_5_s_of_engagement_stores_90_and_fires_the_60_s_rule()
    {
        var k = WithDefault("{\"time_engage\":[[60,60]]}");
        k.BeginEngage();
        _t.RunSeconds(40, 0.5);
        k.BeginEngage();
        _t.RunSeconds(50.5, 0.5);
        k.FlushMilestonesOnExit(0.4, 0, 0);
        Assert.Equal("90", Prefs.GetString(KestraAdEvent.PREFS_TOTAL_ENGAGE_SEC));
        Assert.False(k.IsEngageRunning);
        Assert.Equal(("ad_timeEngage_kestra_60", 0.4, 60L), Assert.Single(Fired("time_engage_seconds")));
        Assert.True(Log.Contains("FlushMilestonesOnExit finalized engage (+90.500s) → total=90s"));
        Assert.True(Log.Contains("Flush done (impr=0, stage=0, time=90s)"));
        Assert.Equal(1, AnalyticsTestKit.Count("BeginEngage at t="));
    }

    [Fact]
    public void Remembered_values_are_backfilled_when_the_rules_load_and_fired_milestones_never_fire_again()
    {
        // This state says level rule 3 has already fired at 3 with 0.1 earned. Stage 6 is
        // therefore a new milestone worth 0.5 - 0.1 = 0.4, and milestone 3 is not repeated.
        Prefs.SetInt("kestra_level_last_at_3", 3);
        Prefs.SetString("kestra_level_last_ltv_3", "0.1");
        var k = WithDefault("{\"level\":[[3,3]],\"ad_impression\":[[2,2]]}");
        k.FlushMilestonesOnExit(0.5, 4, 6);
        _t.Step();
        var names = A.Events.Select(e => e.Name).ToList();
        // Backfill at load (stage 6, impressions 4), then the flush finds nothing new.
        Assert.Equal(new[] { "ad_stage_kestra_3", "ad_impression_kestra_2" }, names);
        Assert.Equal(0.4, A.Events[0].Parameters.Real("value"), 12);
        Assert.True(Log.Contains("Backfill Level up to: Stage=6"));
        Assert.True(Log.Contains("Backfill Impression up to: Count=4"));
    }

    [Fact]
    public void A_long_rule_text_is_previewed_cut_with_the_count_of_the_rest()
    {
        AnalyticsTestKit.FetchRemote(_t, new Dictionary<string, string> { ["kestra_ad_event"] = "   {\"ad_impression\":[[5,5]]}" });
        var k = WithDefault(null);
        k.logJsonPreviewChars = 10;
        k.ImpressionEvent(0, 1);
        // The preview starts after the three leading spaces, but the remainder is counted from the
        // untrimmed text: 28 - 10 = 18.
        Assert.True(Log.Contains("<color=#FFA500>[KestraAdEvent] RC JSON (raw): {\"ad_impre ...(+18 chars)</color>"));
        Assert.Equal(new[] { 5 }, k.InterStates.Select(s => s.start));
    }

    [Fact]
    public void Logs_can_be_switched_off()
    {
        var k = WithDefault(null);
        // Loading the rules also logs, so the switch must be off before the first feed.
        k.enableLogs = false;
        k.ImpressionEvent(0, 1);
        Assert.False(Log.Contains("[KestraAdEvent]"));
    }

    /// <summary>
    /// Nothing is assigned here, so the rules come from the asset the instance gives itself when no
    /// scene supplies one.
    /// </summary>
    [Fact]
    public void Created_by_code_it_reads_the_built_in_default_rules()
    {
        var k = KestraAdEvent.Instance!;
        Assert.NotNull(k.defaultJsonAsset);
        k.ImpressionEvent(0, 1);
        Assert.Equal(new[] { (5, 5), (20, 10) }, k.InterStates.Select(s => (s.start, s.step)));
        Assert.Equal(new[] { 3 }, k.LevelStates.Select(s => s.start));
        Assert.Equal(new[] { 600 }, k.TimeStates.Select(s => s.start));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_time_milestone_due_at_quit_is_sent_on_the_quit_path_before_it_is_stored_as_fired(bool analyticsReady)
    {
        // Set before any event is due, this decides whether the event can leave during the quit.
        GameAnalytics.isFirebaseInitialized = analyticsReady;
        new SceneObject("AppbackChecker").AddComponent<AppbackChecker>();
        WithDefault("{\"time_engage\":[[600,600]]}");
        // 590 stored seconds plus 10.2 s of running gives 600 whole seconds, just enough for the
        // milestone.
        Prefs.SetString("kestra_total_engage_seconds", "590");
        KestraAdEvent.Instance!.BeginEngage();
        _t.RunSeconds(10.2);
        // No flush is called by hand: quitting, with AppbackChecker in the scene, has to bring it
        // about.
        _t.Host.Quit();

        var sent = A.Events.Where(e => e.Name == "ad_timeEngage_kestra_600").ToList();
        Assert.Equal("600", Prefs.GetString("kestra_total_engage_seconds"));
        if (analyticsReady)
        {
            Assert.Equal(600L, Assert.Single(sent).Parameters.Int("time_engage_seconds"));
            Assert.Equal(600, Prefs.GetInt("kestra_time_last_at_600"));
        }
        else
        {
            Assert.Empty(sent);
            // The engaged total is saved either way, but the milestone is marked only after a
            // successful send. Marking it earlier would lose the event for good, whereas now the
            // next launch finds 600 reached and unfired.
            Assert.Equal(0, Prefs.GetInt("kestra_time_last_at_600"));
            Assert.True(Log.Contains("ad_timeEngage_kestra_600 could not be sent while quitting; it fires again at the next launch"));
        }
    }

    [Fact]
    public void A_stored_engaged_total_at_the_top_of_its_range_does_not_wrap()
    {
        WithDefault("{\"time_engage\":[[600,600]]}");
        Prefs.SetString("kestra_total_engage_seconds", long.MaxValue.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var k = KestraAdEvent.Instance!;
        k.BeginEngage();
        _t.RunSeconds(5);
        k.FlushMilestonesOnExit(0, 0, 0);
        // The sum stops at the top of the range. Plain addition would turn negative and put every
        // time milestone out of reach.
        Assert.Equal(long.MaxValue, KestraAdEvent.StoredTotalEngageSeconds());
    }
}
