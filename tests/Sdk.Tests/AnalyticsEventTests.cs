/*
 * Checks the gameplay and SDK events of GameAnalyticsV2, from the typed Log methods to what the
 * scripted analytics receives. An event passes an allow-list first; one that is on it gets the
 * common parameters and then a sequence number, while any other is dropped with a warning.
 * Counters, user properties and attribution events are updated apart from that gate, so several
 * tests check them even where no event arrives. Tests call a Log method, step the host to let
 * delivery happen, and then read the events, stored values and log.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class AnalyticsEventTests : IDisposable
{
    private readonly SdkTestHost _t = new();

    /// <summary>
    /// With analytics ready before each test, an event goes out on the next step instead of being
    /// held and spaced out.
    /// </summary>
    public AnalyticsEventTests() { AnalyticsTestKit.Ready(); }

    public void Dispose() => _t.Dispose();

    private ScriptedAnalytics A => _t.P.Analytics;

    [Fact]
    public void Play_count_start_is_built_and_counted_but_dropped_by_the_allow_list_without_a_number()
    {
        GameAnalyticsV2.LogPlayCountStart(3, "normal");
        GameAnalyticsV2.LogPlayCountStart(3, "normal");
        // Gives both calls time to reach the gate, where the two warnings are written.
        _t.RunSeconds(0.2);
        Assert.Equal(2, PlayerDataModel.PlayCountCurrent);
        Assert.Equal(2, SafePlayerPrefs.GetInt("tracking_play_count"));
        // User properties do not pass through the allow-list, so this one arrives although its
        // event is dropped.
        Assert.Equal("2", A.Property("playcount_current"));
        Assert.Equal(2, AnalyticsTestKit.Count("Event ID not in list: play_count_start"));
        Assert.True(Log.Contains("LogPlayCountStart at 3, playcount 2"));
        Assert.Empty(A.Events);
        // The number is given after the gate, so a dropped event leaves no gap in the sequence.
        Assert.Equal(0, SDKLogsPrefs.eventSequence);
    }

    [Theory]
    [InlineData("ads_dismiss")]
    [InlineData("ads_prepare")]
    [InlineData("resource_DL_start")]
    [InlineData("no_such_event")]
    public void Events_outside_the_built_in_list_are_dropped_with_a_warning(string name)
    {
        // Posting by bare name reaches the gate directly, without the counters and properties that
        // the typed methods update.
        GameAnalyticsV2.LogEventFirebaseV2(name, new List<AnalyticsParameter> { AnalyticsParameter.Text("a", "b") });
        _t.Step();
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Warning && e.Message == "Event ID not in list: " + name);
        Assert.Empty(A.Events);
    }

    [Fact]
    public void An_unreadable_stored_allow_list_falls_back_to_the_built_in_one()
    {
        // The stored text is not valid JSON. The call below must still send its event, which the
        // built-in list allows.
        SafePlayerPrefs.SetString("pref_event_array", "{not a list");
        GameAnalyticsV2.LogSDKInitStart("X");
        _t.Step();
        Assert.Single(A.EventsNamed("sdk_init_start"));
        Assert.True(Log.Contains("Stored event list could not be read"));
        Assert.Equal(SDKLogsPrefs.DefaultEventNames, GameAnalyticsV2.firebaseEventIDs);
    }

    /// <summary>Every vocabulary member whose event passes the built-in allow-list.</summary>
    public static TheoryData<string> GatedMembers => new()
    {
        "stage_start", "stage_end", "user_action", "resource_change", "sdk_init_start", "sdk_init_end", "user_app_back",
        "user_level_up", "user_rank_up", "ads_request", "ads_loaded", "ads_show_request", "ads_display", "ads_click",
        "ad_impression", "ads_impression",
    };

    /// <summary>
    /// Turns an event name into the typed call that sends it. Both ad_impression and ads_impression
    /// land in the default case, because one impression from a non-Google network sends the two of
    /// them. A new name in GatedMembers needs its own case here, or it would fire an impression
    /// instead.
    /// </summary>
    private static void Fire(string member)
    {
        switch (member)
        {
            // The extra list stands for what a game adds by itself; it has to end up before the
            // common tail.
            case "stage_start": GameAnalyticsV2.LogStageStart(2, "normal", true, new List<AnalyticsParameter> { AnalyticsParameter.Text("replay", "False") }); break;
            case "stage_end": GameAnalyticsV2.LogStageEnd(2, "normal", ResultState.win, 31.5, "", "100", true, new List<AnalyticsParameter> { AnalyticsParameter.Text("revive", "[]") }); break;
            case "user_action": GameAnalyticsV2.LogUserAction("use_booster", 2, "normal", new List<AnalyticsParameter> { AnalyticsParameter.Text("booster_type", "speed") }); break;
            case "resource_change": GameAnalyticsV2.LogResourceChange(2, "normal", ResourceChangeType.earn, "gold", 50, 150, "win"); break;
            case "sdk_init_start": GameAnalyticsV2.LogSDKInitStart("Vandrik_sdk"); break;
            case "sdk_init_end": GameAnalyticsV2.LogSDKInitEnd("FIREBASE", "success"); break;
            case "user_app_back": GameAnalyticsV2.LogUserAppback("pause_app"); break;
            case "user_level_up": GameAnalyticsV2.LogLevelUp("c1", 1, 2); break;
            case "user_rank_up": GameAnalyticsV2.LogRankUp("c1", 3, 4); break;
            case "ads_request": GameAnalyticsV2.LogAdsRequest("maxapplovin", "net", "interstitial", "unit", "Endlevel"); break;
            case "ads_loaded": GameAnalyticsV2.LogAdsLoaded("maxapplovin", "net", "interstitial", "unit", "Endlevel", "pl", true); break;
            case "ads_show_request": GameAnalyticsV2.LogAdsShowRequest("maxapplovin", "Endlevel", "interstitial", "", true, "unit"); break;
            case "ads_display": GameAnalyticsV2.LogAdsDisplay("maxapplovin", "unit", "Endlevel", "interstitial", ""); break;
            case "ads_click": GameAnalyticsV2.LogAdsClick("maxapplovin", "net", "banner", "unit", "Home", "pl"); break;
            default: GameAnalyticsV2.LogAdsImpression("maxapplovin", "net", AdType.banner, "unit", "Home", "pl", "VN", "USD", 0.01, "", false); break;
        }
    }

    [Theory]
    [MemberData(nameof(GatedMembers))]
    public void Every_event_through_the_gate_ends_with_the_four_common_parameters_then_event_sequence(string eventName)
    {
        // These settings give the tail recognisable values: session 4, highest stage 9, and
        // "failed" as the network status.
        SDKLogsPrefs.SessionID = 4;
        PlayerDataModel.StageMax = 9;
        Network.OverrideOffline = true;
        // Steps of 2 ms bring the clock to a time with three decimals, so the rounding to two can
        // be seen.
        _t.RunSeconds(1.234, 0.002);
        Fire(eventName);
        _t.RunSeconds(0.01, 0.002);
        var e = A.Last(eventName);
        var tail = e.TakeLast(5).ToList();
        Assert.Equal(AnalyticsTestKit.CommonTail, tail.Select(p => p.Name));
        Assert.Equal(new[] { ParameterKind.Text, ParameterKind.Text, ParameterKind.Double, ParameterKind.Text, ParameterKind.Integer }, tail.Select(p => p.Kind));
        Assert.Equal("4", tail[0].TextValue);
        Assert.Equal("9", tail[1].TextValue);
        Assert.InRange(tail[2].DoubleValue, 1.23, 1.25);
        // Rounding the value again must change nothing, which proves that it was sent with two
        // decimals at most.
        Assert.Equal(Math.Round(tail[2].DoubleValue, 2), tail[2].DoubleValue);
        Assert.Equal("failed", tail[3].TextValue);
        // A second copy of session_number would show that the common parameters had been added
        // twice.
        Assert.Single(e, p => p.Name == "session_number");
        // A range and not a fixed number, because one call may post more than one event, as an
        // impression does.
        Assert.InRange(tail[4].IntegerValue, 1, SDKLogsPrefs.eventSequence);

        // The contract names what the event must carry.
        var rule = Assets.Load<AnalyticsContractAsset>(AnalyticsContractAsset.ResourceName)!.rules!.Single(r => r!.eventName == eventName)!;
        // Single demands exactly one contract rule for the event, so a gated event with no rule,
        // or with two, fails before its parameters are looked at.
        Assert.All(rule.requiredParams!, name => Assert.Contains(e, p => p.Name == name));
    }

    [Fact]
    public void Internet_status_is_connected_when_the_device_reports_reachability()
    {
        // The override fixes reachability, so the result does not depend on the machine that runs
        // the test.
        Network.OverrideOffline = false;
        GameAnalyticsV2.LogSDKInitStart("a");
        _t.Step();
        Assert.Equal("connected", A.Last("sdk_init_start").Text("internet_status"));
    }

    [Fact]
    public void An_empty_list_gets_no_common_parameters_only_the_sequence_number()
    {
        // An empty list is reported as an error by the step that adds the common parameters, yet
        // the event itself still goes out with its number.
        GameAnalyticsV2.LogEventFirebaseV2("sdk_initialized", new List<AnalyticsParameter>());
        _t.Step();
        Assert.Equal(new[] { "event_sequence" }, A.Last("sdk_initialized").Select(p => p.Name));
        Assert.Contains(Log.Captured, l => l.Level == LogLevel.Error && l.Message == "AddPropertyParam: param null");
    }

    [Fact]
    public void Stage_start_counts_per_mode_and_stage_and_sets_the_current_stage_in_the_main_mode()
    {
        // Counts are kept per mode and stage: the two starts in normal give 1 and 2, while the
        // same stage in the event mode begins again at 1.
        GameAnalyticsV2.LogStageStart(3, "normal", true);
        GameAnalyticsV2.LogStageStart(3, "normal", true);
        GameAnalyticsV2.LogStageStart(3, "event", false);
        _t.Step();
        var starts = A.EventsNamed("stage_start").ToList();
        Assert.Equal(new long[] { 1, 2, 1 }, starts.Select(p => p.Int("stage_play_count")));
        Assert.Equal(new[] { "1", "2", "1" }, starts.Select(p => p.Text("stage_play_count_string")));
        Assert.Equal(new[] { "stage", "stage_string", "mode", "stage_play_count", "stage_play_count_string" }, starts[0].Take(5).Select(p => p.Name));
        Assert.Equal(3, PlayerDataModel.StageCurrent);
        Assert.Equal("3", A.Property("stage_current"));
        // The last start was in the event mode but passed false as its final argument, so
        // mode_current stays "normal". That mode shows up only in its own property,
        // stage_current_event.
        Assert.Equal("normal", A.Property("mode_current"));
        Assert.Equal("3", A.Property("stage_current_event"));
        Assert.True(Log.Contains("LogStageStart at 3, mode event"));
    }

    [Fact]
    public void A_first_win_at_the_first_start_is_a_first_pass_and_a_pass_at_first_time_and_raises_the_highest_stage()
    {
        // A highest stage of 2 lets the win at stage 3 raise it.
        PlayerDataModel.StageMax = 2;
        GameAnalyticsV2.LogStageStart(3, "normal", true);
        GameAnalyticsV2.LogStageEnd(3, "normal", ResultState.win, 40.25, "", "100", true);
        GameAnalyticsV2.LogStageStart(3, "normal", true);
        GameAnalyticsV2.LogStageEnd(3, "normal", ResultState.win, 20, "", "100", true);
        _t.Step();
        var ends = A.EventsNamed("stage_end").ToList();
        // The first win comes with win_count 1 after a single start, so both flags are true. The
        // second win has win_count 2, which turns both off.
        Assert.Equal(("True", "True", 1L), (ends[0].Text("is_first_pass"), ends[0].Text("pass_at_first_time"), ends[0].Int("win_count")));
        Assert.Equal(("False", "False", 2L), (ends[1].Text("is_first_pass"), ends[1].Text("pass_at_first_time"), ends[1].Int("win_count")));
        Assert.Equal("win", ends[0].Text("result"));
        Assert.Equal(40.25, ends[0].Real("stage_play_time"));
        Assert.Equal(3, PlayerDataModel.StageMax);
        Assert.Equal("3", A.Property("stage_max"));
        Assert.Equal("3", A.Property("stage_max_normal"));
        // The stored number under this key and the user property of the same name are separate
        // values, 2 against 3 here, so one cannot be read in place of the other.
        Assert.Equal(2, SafePlayerPrefs.GetInt("stage_max_normal"));
        Assert.Equal(3, SDKLogsPrefs.LastStagePassed);
        Assert.True(Log.Contains("LogStageEnd 3, normal, win, 1, , firstPass True"));
        // Attribution receives af_level_achieved for each stage end, not only for a first pass.
        var af = _t.P.Attribution.Events.Where(e => e.Name == "af_level_achieved").ToList();
        Assert.Equal(2, af.Count);
        Assert.Equal(new Dictionary<string, string> { ["stage"] = "3", ["mode"] = "normal", ["result"] = "win" }, af[0].Values);
    }

    /// <summary>
    /// Only a win moves the win count and the highest stage. The start still counts, so
    /// stage_play_count is 1 while win_count stays 0.
    /// </summary>
    [Theory]
    [InlineData(ResultState.lose, "killer")]
    [InlineData(ResultState.abort, "")]
    public void A_loss_or_abort_changes_no_counter_and_still_sends_af_level_achieved(ResultState result, string howToEnd)
    {
        GameAnalyticsV2.LogStageStart(5, "normal", true);
        GameAnalyticsV2.LogStageEnd(5, "normal", result, 12, howToEnd, "40", true);
        _t.Step();
        var e = A.Last("stage_end");
        Assert.Equal(("False", "False", 0L, 1L), (e.Text("is_first_pass"), e.Text("pass_at_first_time"), e.Int("win_count"), e.Int("stage_play_count")));
        Assert.Equal(result.ToString(), e.Text("result"));
        Assert.Equal(howToEnd, e.Text("how_to_end"));
        Assert.Equal(0, PlayerDataModel.StageMax);
        // The key is built from mode and stage number, which keeps the win counts of different
        // modes apart.
        Assert.Equal(0, SafePlayerPrefs.GetInt("normal_stage_5_win_count"));
        Assert.Equal(result.ToString(), _t.P.Attribution.Events.Single(x => x.Name == "af_level_achieved").Values["result"]);
    }

    [Fact]
    public void A_result_outside_the_enumeration_fails_before_anything_is_counted_or_sent()
    {
        // The value 7 has no member in ResultState. The exception reaches the caller at once, so
        // the result has to be checked before any counter is written.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => GameAnalyticsV2.LogStageEnd(1, "normal", (ResultState)7, 1, "", "", true));
        Assert.Equal("result", e.ParamName);
        _t.Step();
        Assert.Empty(A.Events);
        Assert.Empty(_t.P.Attribution.Events);
        Assert.Equal(0, SafePlayerPrefs.GetInt("normal_stage_1_win_count"));
    }

    [Fact]
    public void User_action_and_resource_change_carry_their_parameters_in_order()
    {
        GameAnalyticsV2.LogUserAction("select_role", 4, "normal", new List<AnalyticsParameter> { AnalyticsParameter.Text("user_info", "w,c,0") });
        GameAnalyticsV2.LogResourceChange(4, "normal", ResourceChangeType.spend, "gold", 30, 70, "upgrade");
        _t.Step();
        // Parameters supplied by the caller follow the method's own and come before the five of
        // the tail.
        Assert.Equal(new[] { "stage", "stage_string", "mode", "user_action", "user_info" }, A.Last("user_action").SkipLast(5).Select(p => p.Name));
        var r = A.Last("resource_change");
        // A spend is told by change_type, while change_amount stays positive. last_value is the
        // balance passed in by the caller; nothing is computed from the amount.
        Assert.Equal(new[] { "stage=4", "stage_string=4", "mode=normal", "change_type=spend", "resource_name=gold", "change_amount=30", "last_value=70", "position=upgrade" },
            r.SkipLast(5).Select(p => p.ToString()));
        Assert.True(Log.Contains("LogUserAction select_role at 4, mode normal"));
        Assert.True(Log.Contains("LogResourceChange gold spend 30 at upgrade"));
    }

    [Fact]
    public void Sdk_start_up_and_app_back_events_and_their_log_lines()
    {
        // Steps of 5 ms reach 2.005 s, so the log lines below, which give the time of the call,
        // have a known number to show.
        _t.RunSeconds(2.005, 0.005);
        GameAnalyticsV2.LogSDKInitStart("Vandrik_sdk");
        GameAnalyticsV2.LogSDKInitEnd("APPSFLYER", "fail");
        GameAnalyticsV2.LogUserAppback("return_app");
        _t.Step(0.005);
        Assert.Equal("Vandrik_sdk", A.Last("sdk_init_start").Text("sdk_name"));
        Assert.Equal(("APPSFLYER", "fail"), (A.Last("sdk_init_end").Text("sdk_name"), A.Last("sdk_init_end").Text("init_status")));
        // No ad is on screen in this test, and the flag is sent as text.
        Assert.Equal(("return_app", "False"), (A.Last("user_app_back").Text("appback_type"), A.Last("user_app_back").Text("ads_showing")));
        Assert.True(Log.Contains("LogSDKInitStart Vandrik_sdk: 2"));
        Assert.True(Log.Contains("LogUserAppback return_app: 2"));
    }

    [Fact]
    public void The_tagged_log_lines_are_both_at_information_level()
    {
        GameAnalyticsV2.VandrikLog("hello");
        // The error variant differs in its tag and colour, not in its level, so a search for
        // entries at error level will not find these lines.
        GameAnalyticsV2.VandrikLogError("oops");
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Info && e.Message == "<color=#05f3cbff>VandrikLog</color> hello");
        Assert.Contains(Log.Captured, e => e.Level == LogLevel.Info && e.Message == "<color=#e23d0bff>VandrikError</color> oops");
    }

    [Fact]
    public void An_allow_list_answer_replaces_the_list_only_when_it_names_events()
    {
        // A successful answer with at least one name replaces the whole list; it does not add to
        // it.
        GameAnalyticsV2.OnRequestEventIDFinish(200, "", "{\"events\":[\"only_this\"]}");
        Assert.Equal(new[] { "only_this" }, GameAnalyticsV2.firebaseEventIDs);
        Assert.True(Log.Contains("eventList server 1"));
        // An empty answer brings back the built-in list instead of keeping "only_this", so the
        // server cannot switch off every event by sending no names.
        GameAnalyticsV2.OnRequestEventIDFinish(200, "", "{\"events\":[]}");
        Assert.True(Log.Contains("eventList server 0"));
        Assert.Equal(SDKLogsPrefs.DefaultEventNames, GameAnalyticsV2.firebaseEventIDs);
        // After a failed request the unreadable body causes no exception and leaves the list as it
        // was.
        GameAnalyticsV2.OnRequestEventIDFinish(500, "err", "not json");
        Assert.Equal(SDKLogsPrefs.DefaultEventNames, GameAnalyticsV2.firebaseEventIDs);
    }
}
