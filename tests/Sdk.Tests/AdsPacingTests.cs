/*
 * Checks AdsConfigManager: when it allows an interstitial or a rewarded ad, which rule of a record
 * it picks, and which source of rules it turns to when another fails. Most tests build a JSON
 * record with Table, load it, move the host's clock with Advance and ask through Inter. The
 * manager, the controller's current position, the player data, the stored preferences and the log
 * are all reached through statics, so a test sets those up before it loads or asks. The second
 * class runs the backend request itself against a loopback HTTP server and pumps the host until
 * the result is in.
 */
using Engine;
using Vandrik.Foundation;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class AdsPacingTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host exists by the time Instance
    /// is read there. xUnit creates a new object of this class for each test case, so each case
    /// gets its own host.
    /// </summary>
    private readonly AdsHost _h = new(online: false);
    private readonly AdsConfigManager _m;

    public AdsPacingTests()
    {
        _m = AdsConfigManager.Instance!;
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Builds a record in which every threshold carries the same rule. The intervals text is pasted
    /// between braces as it stands, so it must already be JSON pairs such as "Endlevel":60. With
    /// the defaults an interstitial waits 30 s after the load and 10 s after a rewarded ad, and a
    /// test that moves the clock less than that is refused for those reasons first.
    /// </summary>
    private static string Table(string intervals, int firstDelayType = 2, int firstDelay = 30, int rewardDelay = 0, int rewardInterDelay = 10, string thresholds = "0", int type = 0)
    {
        string rule = $"{{\"adsIntersConfig\":{{{intervals}}},\"firstDelay\":{firstDelay},\"rewardDelay\":{rewardDelay},\"rewardInterDelay\":{rewardInterDelay},\"firstDelayType\":{firstDelayType}}}";
        // Thresholds "0,5" become two keys, "0" and "5", with equal rules. Split does not trim, so
        // a space after a comma would end up inside the key.
        var set = string.Join(",", thresholds.Split(',').Select(t => $"\"{t}\":{rule}"));
        return $"{{\"data\":{{\"AdsSet\":{{{set}}},\"AdsFrom\":0}},\"type\":{type}}}";
    }

    /// <summary>
    /// CheckShowAds is given no position, so it has to be put in the controller's static field
    /// before the question. The field keeps its value after the call.
    /// </summary>
    private bool Inter(InterstitialPositionType pos, bool skipTime = false)
    {
        AdsController.currentInterPosition = pos;
        return _m.CheckShowAds(AdType.interstitial, skipTime);
    }

    /// <summary>
    /// Three waits are crossed in turn, each asked once before and once after its end: the first
    /// delay of 30 s at 20 s and 40 s, the interval of 60 s at 30 s and 61 s, and the gap of 10 s
    /// at 5 s and 11 s.
    /// </summary>
    [Fact]
    public void Seconds_rule_keeps_the_first_delay_the_interval_and_the_gap_after_a_rewarded_ad()
    {
        _m.LoadAdsConfigData(Table("\"Endlevel\":60"));
        Assert.True(AdsConfigManager.isInitialized);
        _h.Advance(20);
        Assert.False(Inter(InterstitialPositionType.Endlevel));
        _h.Advance(20);
        Assert.True(Inter(InterstitialPositionType.Endlevel));

        // Records an interstitial as watched at the current time without showing one; the 60 s
        // interval counts from here.
        _m.SetLastTimeWatch(AdType.interstitial);
        _h.Advance(30);
        Assert.False(Inter(InterstitialPositionType.Endlevel));
        _h.Advance(31);
        Assert.True(Inter(InterstitialPositionType.Endlevel));

        // The interstitial is already 61 s old, so its interval is over and the refusal at 5 s can
        // come from the rewarded gap alone.
        _m.SetLastTimeWatch(AdType.rewarded_video);
        _h.Advance(5);
        Assert.False(Inter(InterstitialPositionType.Endlevel));
        _h.Advance(6);
        Assert.True(Inter(InterstitialPositionType.Endlevel));
    }

    /// <summary>
    /// The second load comes at 40 s, when the first delay of 30 s is already over. The question at
    /// 60 s is refused because just 20 s have passed since that second load.
    /// </summary>
    [Fact]
    public void A_new_load_restarts_the_first_delay_and_forgets_the_last_ads()
    {
        _m.LoadAdsConfigData(Table("\"Endlevel\":60"));
        _h.Advance(40);
        _m.SetLastTimeWatch(AdType.interstitial);
        _m.LoadAdsConfigData(Table("\"Endlevel\":60"));
        Assert.Equal(0, _m.lastTimeWatchInter);
        _h.Advance(20);
        Assert.False(Inter(InterstitialPositionType.Endlevel));
    }

    /// <summary>
    /// No time passes between the recorded interstitial and the question, so the 60 s interval is
    /// not reached. The log line shows that the interval was still worked out, and that its False
    /// did not lead to a refusal.
    /// </summary>
    [Fact]
    public void None_rule_allows_every_question_even_right_after_an_interstitial()
    {
        _m.LoadAdsConfigData(Table("\"Endlevel\":60", firstDelayType: 0));
        _m.SetLastTimeWatch(AdType.interstitial);
        Assert.True(Inter(InterstitialPositionType.Endlevel));
        Assert.True(Log.Contains("Check Inter None: reach interval False"));
    }

    /// <summary>
    /// Under kind 1 firstDelay is a stage number and not a time: with 3, stage 3 is still refused
    /// and stage 4 is the first allowed. Waiting 11 s gets past the 10 s interval, so the stage
    /// decides the result.
    /// </summary>
    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void Stage_rule_refuses_up_to_the_first_delay_stage(int stage, bool allowed)
    {
        PlayerDataModel.StageCurrent = stage;
        _m.LoadAdsConfigData(Table("\"Endlevel\":10", firstDelayType: 1, firstDelay: 3));
        _h.Advance(11);
        Assert.Equal(allowed, Inter(InterstitialPositionType.Endlevel));
    }

    [Fact]
    public void The_launch_s_app_open_ad_keeps_the_interstitials_interval_for_a_returning_player_across_reloads()
    {
        // A returning player: past the stages of the first delay.
        PlayerDataModel.StageCurrent = 5;
        _m.LoadAdsConfigData(Table("\"Nothanks\":60", firstDelayType: 1, firstDelay: 1));
        // The position string decides whether the close of an app-open ad starts the interstitial
        // interval: "app_open" does, while "app_back" in the next test does not.
        AdsController.currentAOAPositionType = "app_open";
        AdsController.Instance!.OnOpenAdsClose();
        _h.Advance(15);
        Assert.False(Inter(InterstitialPositionType.Nothanks));
        // A reload of the rules (a remote activation) does not forget it.
        _m.LoadAdsConfigData(Table("\"Nothanks\":60", firstDelayType: 1, firstDelay: 1));
        // Time adds up across the reload: the close is 15 s old at the first question, 45 s at
        // this one and 61 s at the last, against an interval of 60 s. If the reload restarted or
        // dropped the count, one of the last two answers would change.
        _h.Advance(30);
        Assert.False(Inter(InterstitialPositionType.Nothanks));
        _h.Advance(16);
        Assert.True(Inter(InterstitialPositionType.Nothanks));
    }

    /// <summary>
    /// One second after the close the 60 s interval would still refuse if this ad counted, so the
    /// permission shows that it was not recorded against interstitials.
    /// </summary>
    [Fact]
    public void An_app_open_ad_on_a_return_to_the_app_does_not_hold_the_interstitials_back()
    {
        PlayerDataModel.StageCurrent = 5;
        _m.LoadAdsConfigData(Table("\"Nothanks\":60", firstDelayType: 1, firstDelay: 1));
        AdsController.currentAOAPositionType = "app_back";
        AdsController.Instance!.OnOpenAdsClose();
        _h.Advance(1);
        Assert.True(Inter(InterstitialPositionType.Nothanks));
    }

    /// <summary>
    /// Both questions skip time and come 100 s after the load, so no wait can explain the refusal
    /// of Home. An interval of 0 means no wait and must not be mistaken for the off switch.
    /// </summary>
    [Fact]
    public void A_negative_interval_turns_the_position_off_also_when_time_is_skipped()
    {
        _m.LoadAdsConfigData(Table("\"Home\":-1,\"Endlevel\":0"));
        _h.Advance(100);
        Assert.False(Inter(InterstitialPositionType.Home, skipTime: true));
        Assert.True(Inter(InterstitialPositionType.Endlevel, skipTime: true));
    }

    /// <summary>
    /// The rewarded ad is recorded at the very moment of the question, so a rewardDelay of 0 really
    /// asks for no gap. A negative value is a switch, not a length of time.
    /// </summary>
    [Theory]
    [InlineData(-1, false)]
    [InlineData(0, true)]
    public void Reward_delay_negative_refuses_every_rewarded_ad_and_zero_allows_them(int rewardDelay, bool allowed)
    {
        _m.LoadAdsConfigData(Table("\"Endlevel\":60", rewardDelay: rewardDelay));
        _m.SetLastTimeWatch(AdType.rewarded_video);
        AdsController.currentRewardPosition = RewardedPositionType.Revive;
        Assert.Equal(allowed, _m.CheckShowAds(AdType.rewarded_video, false));
    }

    /// <summary>
    /// Each case puts int.MaxValue in one field and leaves the other waits at 0, so a refusal can
    /// be traced to that field.
    /// </summary>
    [Theory]
    [InlineData("interval")]
    [InlineData("firstDelay")]
    [InlineData("rewardInterDelay")]
    [InlineData("rewardDelay")]
    public void A_huge_pacing_value_is_capped_so_ads_come_back_and_the_text_is_stored_as_received(string field)
    {
        const int huge = int.MaxValue;
        var text = field switch
        {
            "interval" => Table("\"Endlevel\":" + huge, firstDelay: 0, rewardInterDelay: 0),
            "firstDelay" => Table("\"Endlevel\":0", firstDelay: huge, rewardInterDelay: 0),
            "rewardInterDelay" => Table("\"Endlevel\":0", firstDelay: 0, rewardInterDelay: huge),
            _ => Table("\"Endlevel\":0", firstDelay: 0, rewardDelay: huge, rewardInterDelay: 0),
        };
        _m.LoadAdsConfigData(text);
        // The cap applies to the values in use. The stored copy keeps the huge number, so it is
        // capped again whenever that copy is loaded.
        Assert.Equal(text, SDKLogsPrefs.InterConfig);
        // rewardDelay holds back rewarded ads and is asked through that format; the other three
        // fields hold back interstitials.
        bool Ask() => field == "rewardDelay" ? _m.CheckShowAds(AdType.rewarded_video, false) : Inter(InterstitialPositionType.Endlevel);
        AdsController.currentRewardPosition = RewardedPositionType.Revive;
        // These waits count from a recorded ad, so one is recorded now. The firstDelay case needs
        // none, because it counts from the load.
        if (field == "interval") _m.SetLastTimeWatch(AdType.interstitial);
        if (field is "rewardInterDelay" or "rewardDelay") _m.SetLastTimeWatch(AdType.rewarded_video);
        // Asking 10 s before and 10 s after the limit brackets the end of the wait.
        _h.Advance(AdDurations.MaxPacingSeconds - 10);
        Assert.False(Ask());
        _h.Advance(20);
        Assert.True(Ask());
        // Single also checks that the warning is logged once although the rule is asked twice.
        Assert.Single(SdkTestHost.Logs("s is above the limit; " + AdDurations.MaxPacingSeconds + " s is used."));
    }

    /// <summary>
    /// The 31 s get past the default first delay of 30 s, so that the missing key is what the
    /// answer depends on.
    /// </summary>
    [Fact]
    public void A_position_missing_from_the_table_is_allowed_with_a_warning()
    {
        _m.LoadAdsConfigData(Table("\"Endlevel\":60"));
        _h.Advance(31);
        Assert.True(Inter(InterstitialPositionType.Resume));
        Assert.True(Log.Contains("Interstitial config missing key Resume, allow by default"));
    }

    /// <summary>
    /// The highest threshold not above the stage wins: 7 gives 5, 10 gives 10 because equality
    /// counts, 12 stays at the last threshold and 3 falls to 0. The result is the threshold itself,
    /// not its place in the list.
    /// </summary>
    [Theory]
    [InlineData(7, 5)]
    [InlineData(10, 10)]
    [InlineData(12, 10)]
    [InlineData(0, 0)]
    [InlineData(3, 0)]
    public void The_rule_is_chosen_by_the_stage_reached(int stage, int threshold)
    {
        PlayerDataModel.StageCurrent = stage;
        _m.LoadAdsConfigData(Table("\"Endlevel\":60", thresholds: "0,5,10"));
        Assert.Equal(threshold, _m.GetAdsConfigIndex());
    }

    /// <summary>
    /// Type 1 compares the thresholds with the play count. Six plays give 5 while stage 1 would
    /// give 0, so reading the wrong counter would show.
    /// </summary>
    [Fact]
    public void A_record_of_plays_chooses_by_the_play_count()
    {
        PlayerDataModel.StageCurrent = 1;
        PlayerDataModel.PlayCountCurrent = 6;
        _m.LoadAdsConfigData(Table("\"Endlevel\":60", thresholds: "0,5,10", type: 1));
        Assert.Equal(5, _m.GetAdsConfigIndex());
    }

    /// <summary>
    /// The asset's table has the single threshold 0 and 30 s for Endlevel. Later tests use that 30
    /// to recognise that the local table is in force, so changing the asset's value breaks them
    /// too.
    /// </summary>
    [Fact]
    public void Backend_failure_on_the_first_launch_gives_the_local_table_from_the_asset()
    {
        _m.OnRequestAudienceDataFromServerFinish(500, "HTTP/1.1 500", "");
        Assert.True(AdsConfigManager.isInitialized);
        Assert.Equal(new[] { 0 }, _m._dataKeys);
        Assert.Equal(30, _m.adsIntersConfig!["Endlevel"]);
        Assert.Equal(0, _m.adsIntersConfig!["SplashInter"]);
        Assert.Equal(FirstDelayType.Sec, _m.firstDelayType);
        Assert.True(Log.Contains("load audience from local v3"));
        Assert.Equal("", SDKLogsPrefs.InterConfig);
    }

    /// <summary>
    /// The 45 differs from the local table's 30, which proves that the answer itself was used.
    /// </summary>
    [Fact]
    public void Backend_answer_is_loaded_and_kept_as_the_last_good_copy()
    {
        var text = Table("\"Endlevel\":45");
        _m.OnRequestAudienceDataFromServerFinish(200, "", text);
        Assert.Equal(45, _m.adsIntersConfig!["Endlevel"]);
        Assert.Equal(text, SDKLogsPrefs.InterConfig);
        Assert.True(Log.Contains("LoadAdsConfigData load config DONE"));
    }

    /// <summary>
    /// The stored copy comes before the local table: 77 can come from the stored text alone, while
    /// 30 would mean the copy was passed over.
    /// </summary>
    [Fact]
    public void Backend_failure_uses_the_stored_copy_when_one_is_stored()
    {
        Prefs.SetString(SDKLogsPrefs.PREF_INTER_CONFIG, Table("\"Endlevel\":77"));
        _m.OnRequestAudienceDataFromServerFinish(0, "Cannot connect", "");
        Assert.True(Log.Contains("LoadAudienceDataFrom PlayerPrefs v3"));
        Assert.Equal(77, _m.adsIntersConfig!["Endlevel"]);
    }

    /// <summary>
    /// The parse error is logged and not thrown to the caller, and the manager still ends up
    /// initialised with usable rules.
    /// </summary>
    [Fact]
    public void An_unreadable_text_falls_back_to_the_local_table()
    {
        _m.LoadAdsConfigData("{not json");
        Assert.True(Log.Contains("LoadAdsConfigData exception = "));
        Assert.True(AdsConfigManager.isInitialized);
        Assert.Equal(30, _m.adsIntersConfig!["Endlevel"]);
    }

    /// <summary>
    /// The local load tries the stored copy first. When that cannot be parsed it must go on to the
    /// asset, because falling back to the stored copy again would repeat the same failure without
    /// end.
    /// </summary>
    [Fact]
    public void An_unreadable_stored_copy_does_not_loop_and_gives_the_asset_defaults()
    {
        Prefs.SetString(SDKLogsPrefs.PREF_INTER_CONFIG, "{broken");
        _m.LoadInterConfigLocal();
        Assert.True(AdsConfigManager.isInitialized);
        Assert.Equal(30, _m.adsIntersConfig!["Endlevel"]);
    }

    [Fact]
    public void A_record_without_rules_uses_the_local_table()
    {
        _m.LoadAdsConfigData("{\"data\":{\"AdsFrom\":1},\"type\":0}");
        Assert.True(Log.Contains("ads config local 2"));
        Assert.Equal(30, _m.adsIntersConfig!["Endlevel"]);
    }

    /// <summary>
    /// Both texts are valid JSON but give no usable record. The local rules apply at once, and the
    /// reload count is still 0 at that point because the new load waits for its delay.
    /// </summary>
    [Theory]
    [InlineData("null")]
    [InlineData("{\"type\":-1}")]
    public void A_refused_record_gives_the_local_rules_and_a_new_load_after_its_back_off(string text)
    {
        _m.LoadAdsConfigData(text);
        Assert.True(Log.Contains("LoadAdsConfigData load config FAIL, reload normal"));
        Assert.True(AdsConfigManager.isInitialized);
        Assert.Equal(30, _m.adsIntersConfig!["Endlevel"]);
        Assert.Equal(0, _m.reLoadConfigCount);
        _h.T.RunSeconds(AdsConfigManager.RefusedReloadFirstDelaySeconds + 0.1);
        Assert.True(Log.Contains("Load Inter config from dashbroad"));
        Assert.True(_m.reLoadConfigCount >= 1);
    }

    /// <summary>
    /// The wait starts at 3 s, doubles with each reload and is held at 60 s: three reloads give 3 x
    /// 8 = 24, and five would give 96 but yield 60. The case of 40 checks that a very large power
    /// still ends at the cap.
    /// </summary>
    [Theory]
    [InlineData(0, 3f)]
    [InlineData(1, 6f)]
    [InlineData(3, 24f)]
    [InlineData(5, 60f)]
    [InlineData(40, 60f)]
    public void New_loads_after_refused_records_back_off(int reloadsSoFar, float seconds) =>
        Assert.Equal(seconds, AdsConfigManager.RefusedReloadDelay(reloadsSoFar));

    [Theory]
    [InlineData("null", false)]
    [InlineData("{\"type\":-1}", false)]
    [InlineData("null", true)]
    public void An_unusable_stored_or_remote_record_is_asked_for_again_only_on_its_back_off(string text, bool remoteSource)
    {
        // With interFirebase set, the record comes from the fetched remote values. Without it the
        // offline host gets no backend answer and the stored copy is read.
        if (remoteSource)
        {
            AdsController.Instance!.interFirebase = true;
            AnalyticsTestKit.FetchRemote(_h.T, new Dictionary<string, string> { [RemoteConfigManagerI.RC_INTER_FB_CONFIG] = text });
        }
        // The same bad text is stored in the remote cases too, so a fallback from the remote text
        // to the stored copy meets the same refusal.
        Prefs.SetString(SDKLogsPrefs.PREF_INTER_CONFIG, text);
        _m.LoadAudienceDataFromServer(true);
        // The five waits add up to 3 + 6 + 12 + 24 + 48 = 93 s, so 137 s covers them all.
        _h.T.RunSeconds(137);
        Assert.True(AdsConfigManager.isInitialized);
        Assert.Equal(30, _m.adsIntersConfig!["Endlevel"]);
        // The first read and at most five new loads, 3 s, 6 s, 12 s, 24 s and 48 s apart.
        int reads = SdkTestHost.Logs("LoadAdsConfigData load config FAIL, reload normal").Count;
        Assert.InRange(reads, 2, 1 + AdsConfigManager.RefusedReloadLimit);
        // Reloading without a wait would write log lines on every pass, so a bounded log shows
        // that there is no tight loop.
        Assert.True(Log.Captured.Count < 2000, "the log grew to " + Log.Captured.Count + " lines");
    }

    /// <summary>
    /// The host is offline, so 12 can come from the remote text alone. The flag and the fetch must
    /// both precede the load, which picks its source when it is called.
    /// </summary>
    [Fact]
    public void The_remote_text_is_the_source_when_the_controller_asks_for_it()
    {
        AdsController.Instance!.interFirebase = true;
        AnalyticsTestKit.FetchRemote(_h.T, new Dictionary<string, string> { [RemoteConfigManagerI.RC_INTER_FB_CONFIG] = Table("\"Endlevel\":12") });
        _m.LoadAudienceDataFromServer(true);
        Assert.Equal(12, _m.adsIntersConfig!["Endlevel"]);
        Assert.Equal(0, _m.reLoadConfigCount);
        Assert.True(_m._serverConfigLoaded);
    }

    /// <summary>
    /// No remote value is fetched and no copy is stored, so the search passes both and ends at the
    /// asset's 30.
    /// </summary>
    [Fact]
    public void An_empty_remote_text_reads_the_stored_copy_then_the_local_table()
    {
        AdsController.Instance!.interFirebase = true;
        _m.GetInterConfigFromFirebase();
        Assert.Equal(30, _m.adsIntersConfig!["Endlevel"]);
        Assert.True(Log.Contains("load audience from local v3"));
    }
}

/// <summary>
/// Covers the request over HTTP, which needs an online host. The load call returns before the rules
/// are in; they arrive while the host is pumped, so each test must run it before it checks the
/// outcome.
/// </summary>
public sealed class AdsPacingBackendTests : IDisposable
{
    private readonly SdkTestHost _t = new(online: true);

    public void Dispose() => _t.Dispose();

    [Fact]
    public void The_backend_is_asked_with_the_players_parameters_and_its_rules_are_loaded()
    {
        using var server = new LoopbackHttpServer();
        server.Responses.Enqueue(ScriptedResponse.Json(200, "{\"data\":{\"AdsSet\":{\"0\":{\"adsIntersConfig\":{\"Endlevel\":50},\"firstDelay\":5,\"rewardDelay\":0,\"rewardInterDelay\":0,\"firstDelayType\":2}},\"AdsFrom\":0},\"type\":0}"));
        // The address has to be set, and the response queued, before the load sends its request.
        SdkSettings.BackendHost = server.BaseAddress;
        VandrikPlayerPrefs.PlayerId = 42;
        var m = AdsConfigManager.Instance!;
        m.LoadAudienceDataFromServer(true);
        Assert.True(_t.PumpUntil(() => AdsConfigManager.isInitialized));
        Assert.Equal(50, m.adsIntersConfig!["Endlevel"]);
        // Single fails as well if the backend was asked twice.
        var request = server.Requests.Single(r => r.Path == "/v4/games/services/remoteconfig");
        // The player id is sent both as playerId and as loginToken. The version is escaped, so the
        // expected text must be escaped the same way.
        Assert.Equal("playerId=42&loginToken=42&appVersion=" + Uri.EscapeDataString(Application.version)
            + "&trafficSource=Unknown&trafficCampaign=Unknown&trafficMedium=Unknown", request.Query);
    }

    /// <summary>
    /// The server takes the request but stays silent, so the manager's own time limit has to end
    /// the wait: nothing is initialised at 2.9 s and the local table is in place at 3.1 s.
    /// </summary>
    [Fact]
    public void No_answer_within_3_seconds_gives_the_local_table()
    {
        using var server = new LoopbackHttpServer();
        server.Responses.Enqueue(ScriptedResponse.NeverAnswer());
        SdkSettings.BackendHost = server.BaseAddress;
        VandrikPlayerPrefs.PlayerId = 42;
        AdsConfigManager.Instance!.LoadAudienceDataFromServer(true);
        _t.RunSeconds(2.9);
        Assert.False(AdsConfigManager.isInitialized);
        _t.RunSeconds(0.2);
        Assert.True(AdsConfigManager.isInitialized);
        Assert.True(Log.Contains("load audience from local v3"));
    }
}
