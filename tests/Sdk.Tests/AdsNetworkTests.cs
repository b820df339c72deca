/*
 * Checks the ad networks under the controller: first the plain ones, which can be set up but show
 * nothing, then MaxInstances over a scripted mediation SDK. For the latter the constructor fills
 * in the unit ids, a test adjusts settings and queues outcomes, and Start sets up the network and
 * lets the first loads finish. Settings and load outcomes have to be in place before Start,
 * because set up uses them at once. Tests then show, hide or fail units and compare the listener's
 * reports, the SDK's calls and the times of those calls, advancing the clock mostly with
 * RunStamped.
 */
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class AdsNetworkTests : IDisposable
{
    private readonly AdsHost _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// A row holds the kind for Make, the code to validate and the expected answer. Matching codes
    /// differ from the kind in letter case; the last two rows are another network's code and a
    /// blank one.
    /// </summary>
    public static IEnumerable<object[]> Validations() => new[]
    {
        new object[] { "admob", "AdMob", true },
        new object[] { "max", "MAXAPPLOVIN", true },
        new object[] { "ironsource", "IronSource", true },
        new object[] { "google", "GoogleAdsManager", true },
        new object[] { "mopub", "MoPub", true },
        new object[] { "admob", "maxapplovin", false },
        new object[] { "max", "", false },
    };

    /// <summary>
    /// "mopub" has no arm of its own and is served by the discard, so a new kind needs its arm
    /// above that one or it would test MopubInstances.
    /// </summary>
    private static BaseAds Make(string kind) => kind switch
    {
        "admob" => new AdmobInstances(),
        "max" => new MaxInstances(),
        "ironsource" => new IronSourceInstances(),
        "google" => new GoogleAdsInstances(),
        _ => new MopubInstances(),
    };

    [Theory]
    [MemberData(nameof(Validations))]
    public void Validation_ignores_letter_case(string kind, string code, bool expected)
    {
        Assert.Equal(expected, Make(kind).ValidateNetwork(code));
    }

    /// <summary>
    /// Three kinds report MaxApplovin, so the type alone does not tell these networks apart;
    /// ValidateNetwork does.
    /// </summary>
    [Theory]
    [InlineData("admob", MediationType.Admob)]
    [InlineData("ironsource", MediationType.IronSource)]
    [InlineData("max", MediationType.MaxApplovin)]
    [InlineData("google", MediationType.MaxApplovin)]
    [InlineData("mopub", MediationType.MaxApplovin)]
    public void Each_network_reports_its_type(string kind, MediationType type) => Assert.Equal(type, Make(kind).Type);

    [Fact]
    public void A_stub_network_refuses_every_show_and_reports_nothing()
    {
        var listener = new RecordingListener();
        var admob = new AdmobInstances();
        // Set beforehand so that the check below proves that set up clears it.
        admob.gotRewarded = true;
        admob.InitAdsNetWork(listener, new List<AdType> { AdType.interstitial });
        Assert.True(admob.validated);
        Assert.False(admob.gotRewarded);
        Assert.Equal("admob", admob.SOURCE);
        // Availability is true here even for an unknown unit while the CanShow checks are false,
        // so on this network it does not mean that an ad can be shown.
        Assert.True(admob.IsInterstitialAvailable("x"));
        Assert.True(admob.IsRewardedVideoAvailable("x"));
        // With || one true answer fails the assertion, and as long as the answers are false none
        // of the calls is skipped.
        Assert.False(admob.CanShowIntersAd() || admob.CanShowRewardsAd() || admob.CanShowSplashIntersAd());
        Assert.False(admob.ShowInterstitial() || admob.ShowRewardedVideo() || admob.ShowInterSplash() || admob.ShowOpenAdIfAvailable());
        Assert.Null(admob.GetNativeOLComp("small", "Default"));
        // Reports could come on a later frame, so the empty list is checked after a second.
        _h.RunSeconds(1);
        Assert.Empty(listener.Reports);
        admob.SetUniqueAds(true);
        Assert.True(Log.Contains("admob is unique ads True"));
    }
}

/// <summary>The mediation network over the scripted mediation SDK.</summary>
public sealed class AdsMaxTests : IDisposable
{
    private readonly AdsHost _h;
    private readonly RecordingListener _l = new();
    private MaxInstances _net = null!;

    public AdsMaxTests() : this(online: true) { }

    /// <summary>
    /// Private because xUnit accepts a single public constructor on a test class; the public one
    /// passes online as true.
    /// </summary>
    private AdsMaxTests(bool online)
    {
        _h = new AdsHost(online);
        var d = SDKDataAssets.Instance!;
        d.MAXInterstitialAdUnitId = "i1";
        d.MAXIntersSecondUnitId = "i2";
        d.MAXIntersSplashId = "";
        d.MAXRewardedAdUnitId = "r1";
        d.MAXRewardSecondUnitId = "r2";
        d.MAXAppOpenAdUnitId = "ao";
        d.MaxMrecID = "m1";
        d.MAXMrecDefaultPos = VandrikMRECPosition.Bot;
        // The two banner lists pair up by index: "a" is the bottom banner and "b" the top one. A
        // test that changes one list has to change the other with it.
        d.MAXBannerPositionList = new List<VandrikBannerPosition> { VandrikBannerPosition.Bot, VandrikBannerPosition.Top };
        d.MAXBannerIDList = new List<string> { "a", "b" };
        d.MAXMrecExtraIDs = new List<string>();
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Called without arguments it sets up the network with no formats at all. The 0.2 s let the
    /// SDK answer its initialisation and the first loads, so units are ready on return unless a
    /// test scripted otherwise.
    /// </summary>
    private void Start(params AdType[] formats)
    {
        _net = new MaxInstances();
        _net.InitAdsNetWork(_l, formats.ToList());
        _h.RunStamped(0.2);
    }

    /// <summary>
    /// Sets readiness in the SDK directly, without a load asked for by the network, as when a
    /// loaded ad lapses.
    /// </summary>
    private void SetReady(AdFormat f, string unit, bool ready) => _h.Sdk.SetReady(f, unit, ready);

    [Fact]
    public void Set_up_gives_consent_once_starts_the_sdk_and_loads_every_unit()
    {
        Start(AdType.interstitial, AdType.rewarded_video, AdType.app_open);
        Assert.True(_net.validated);
        Assert.True(_net.sdkInitialized);
        Assert.Contains("SetHasUserConsent:True", _h.Sdk.Calls);
        Assert.Contains("SetDoNotSell:False", _h.Sdk.Calls);
        Assert.Equal(1, VandrikPlayerPrefs.HasConsent);
        foreach (var c in new[] { "Load:Interstitial:i1", "Load:Interstitial:i2", "Load:Rewarded:r1", "Load:Rewarded:r2", "Load:AppOpen:ao" })
            Assert.Contains(c, _h.Sdk.Calls);
        Assert.Equal(AdState.Ready, _net.interInfos["i1"].adState);
        Assert.Equal(AdState.Ready, _net.rewardInfos["r2"].adState);
        Assert.True(_net.CanShowIntersAd());
        Assert.True(_net.IsOpenAdsHasLoaded());
        Assert.True(Log.Contains("MAX SDK Initialized, consent True"));
        Assert.Equal("US", AdsController.countryCode);

        // The consent is stored by now, so a second network must not send it again. Comparing the
        // count before and after keeps the check independent of how many calls the first one made.
        var again = new MaxInstances();
        int consentCalls = _h.Sdk.Calls.Count(c => c.StartsWith("SetHasUserConsent", StringComparison.Ordinal));
        again.InitAdsNetWork(_l, new List<AdType>());
        Assert.Equal(consentCalls, _h.Sdk.Calls.Count(c => c.StartsWith("SetHasUserConsent", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_60_s_check_starts_the_sdk_again_once_when_it_is_not_initialised(bool answers)
    {
        // Without an answer the SDK stays uninitialised, which is the case the delayed check has
        // to repair.
        _h.Sdk.AnswerInitialize = answers;
        Start();
        _net.StartCheckInitMaxSDK();
        // Stops 1 s short of the check, then passes it by 1 s. The further 61 s below would reach
        // a second check if there were one, and the count must not move.
        _h.RunStamped(59);
        Assert.Single(_h.CallTimes("InitializeSdk"));
        _h.RunStamped(2);
        Assert.Equal(answers ? 1 : 2, _h.CallTimes("InitializeSdk").Count);
        Assert.Equal(answers, Log.Contains("Check MaxSDK OK"));
        Assert.Equal(!answers, Log.Contains("Re-init Max"));
        _h.RunStamped(61);
        Assert.Equal(answers ? 1 : 2, _h.CallTimes("InitializeSdk").Count);
    }

    [Fact]
    public void No_formats_is_logged()
    {
        Start();
        Assert.True(Log.Contains("No adformat setup in maxapplovin"));
    }

    [Fact]
    public void An_interstitial_reports_open_success_and_close_then_reloads_1_s_later()
    {
        Start(AdType.interstitial);
        AdsController.currentInterPosition = InterstitialPositionType.Endlevel;
        _h.RunStamped(5);
        Assert.True(_net.ShowInterstitial());
        _h.RunStamped(0.3);
        // The order matters to the listener: success is reported between the opening and the
        // close.
        Assert.Equal(new[] { "AdsOpen", "InterSuccess:maxapplovin", "AdsClose" }, _l.Reports);
        Assert.Equal("i1", _net.lastInterIDshow);
        Assert.Equal(AdState.NotReady, _net.interInfos["i1"].adState);
        // The ad closed somewhere within the 0.3 s just run, so a reload 1 s after the close lies
        // between 0.7 s and about 1 s after this moment.
        double hidden = _h.Now;
        _h.RunStamped(1.5);
        var reload = _h.CallTimes("Load:Interstitial:i1").Last();
        Assert.InRange(reload - hidden, 0.7, 1.1);
        // Analytics events have to be delivered before the platform's list is read.
        _h.T.DeliverAnalytics();
        var names = _h.P.Analytics.Events.Select(e => e.Name).ToList();
        Assert.Contains("ads_display", names);
        Assert.Contains("ads_impression", names);
    }

    [Fact]
    public void A_failed_interstitial_display_reports_the_failure_and_the_close()
    {
        Start(AdType.interstitial);
        // The show still returns true, as the request was accepted; the failure arrives later
        // through the listener. The close follows it although no opening was reported, so code
        // that waits for the close is not left hanging.
        _h.Sdk.ShowOutcomes.Enqueue(ScriptedShow.DisplayFails);
        Assert.True(_net.ShowInterstitial());
        _h.RunStamped(0.2);
        Assert.Equal(new[] { "InterFail:maxapplovin InterstitialAdShowFailed", "AdsClose" }, _l.Reports);
    }

    [Fact]
    public void Primary_not_ready_and_second_ready_shows_the_second_and_loads_the_primary()
    {
        Start(AdType.interstitial);
        // Gets past the load window, inside which another load of the interstitial would be
        // dropped and the primary's reload could not be counted.
        _h.RunStamped(6);
        SetReady(AdFormat.Interstitial, "i1", false);
        // Leaves the new load unanswered, so the primary cannot become ready and the count grows
        // by exactly one.
        _h.Sdk.AnswerLoads = false;
        int loadsBefore = _h.Sdk.Calls.Count(c => c == "Load:Interstitial:i1");
        Assert.True(_net.ShowInterstitial());
        Assert.Contains("Show:Interstitial:i2", _h.Sdk.Calls);
        Assert.Equal(loadsBefore + 1, _h.Sdk.Calls.Count(c => c == "Load:Interstitial:i1"));
    }

    [Fact]
    public void Neither_ready_loads_the_primary_and_shows_it_0_2_s_later_when_it_came()
    {
        Start(AdType.interstitial);
        _h.RunStamped(6);
        SetReady(AdFormat.Interstitial, "i1", false);
        SetReady(AdFormat.Interstitial, "i2", false);
        // False means nothing was shown now; a show may still follow without another call, once
        // the load made here is answered. The checks at 0.1 s and 0.3 s bracket the 0.2 s delay.
        Assert.False(_net.ShowInterstitial());
        Assert.DoesNotContain(_h.Sdk.Calls, c => c.StartsWith("Show:", StringComparison.Ordinal));
        _h.RunStamped(0.1);
        Assert.DoesNotContain(_h.Sdk.Calls, c => c.StartsWith("Show:", StringComparison.Ordinal));
        _h.RunStamped(0.2);
        Assert.Contains("Show:Interstitial:i1", _h.Sdk.Calls);
    }

    [Fact]
    public void Two_shows_less_than_5_s_apart_record_minus_1_as_show_time()
    {
        Start(AdType.interstitial);
        _h.RunStamped(6);
        Assert.True(_net.ShowInterstitial());
        Assert.Equal((float)_h.Now, _net.timeShowInter, 3);
        // 2 s is inside the 5 s limit, so the second show records -1 where the first recorded the
        // host time.
        _h.RunStamped(2);
        // Made ready by hand so the second show has a unit, whatever state the first one's reload
        // is in.
        SetReady(AdFormat.Interstitial, "i2", true);
        Assert.True(_net.ShowInterstitial());
        Assert.Equal(-1f, _net.timeShowInter);
    }

    [Fact]
    public void A_missing_second_interstitial_falls_back_to_the_primary_with_an_error()
    {
        SDKDataAssets.Instance!.MAXIntersSecondUnitId = "";
        Start(AdType.interstitial);
        SetReady(AdFormat.Interstitial, "i1", false);
        // The primary's id comes back even though it is not ready, so a caller gets a unit it can
        // load; the missing second unit is seen in the log alone.
        Assert.Equal("i1", _net.PickInterReady2());
        Assert.True(Log.Contains("Max IsInterstitialAvailable "));
    }

    /// <summary>
    /// The close is reported in both cases and carries whether the reward came first, so an ad
    /// closed early still ends the request, with False.
    /// </summary>
    [Theory]
    [InlineData(ScriptedShow.ClosedEarly, "RewardClose:False")]
    [InlineData(ScriptedShow.Watched, "RewardClose:True")]
    public void A_rewarded_ad_pays_only_when_the_reward_callback_came_before_the_close(ScriptedShow outcome, string close)
    {
        Start(AdType.rewarded_video);
        AdsController.currentRewardPosition = RewardedPositionType.Revive;
        _h.Sdk.ShowOutcomes.Enqueue(outcome);
        Assert.True(_net.ShowRewardedVideo());
        _h.RunStamped(0.3);
        Assert.Equal(new[] { "AdsOpen", close, "AdsClose" }, _l.Reports);
        double hidden = _h.Now;
        _h.RunStamped(0.5);
        // Counted from up to 0.3 s after the close, and the 0.5 s run has to contain the reload.
        Assert.InRange(_h.CallTimes("Load:Rewarded:r1").Last() - hidden, 0.0, 0.35);
    }

    [Fact]
    public void Rewarded_units_alternate_once_one_has_been_shown()
    {
        Start(AdType.rewarded_video);
        var shown = new List<string>();
        // The second between shows lets the ad close before the next unit is chosen; three rounds
        // are the fewest that show the return to r1.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(_net.ShowRewardedVideo());
            shown.Add(_h.Sdk.Calls.Last(c => c.StartsWith("Show:", StringComparison.Ordinal)));
            _h.RunStamped(1);
        }
        Assert.Equal(new[] { "Show:Rewarded:r1", "Show:Rewarded:r2", "Show:Rewarded:r1" }, shown);
    }

    [Fact]
    public void A_rewarded_unit_that_is_not_ready_is_loaded_and_the_show_s_reload_1_s_later_joins_a_load_in_flight()
    {
        SDKDataAssets.Instance!.MAXRewardSecondUnitId = "";
        Start(AdType.rewarded_video);
        _h.RunStamped(0.5);
        // From here a load stays in flight until FinishLoad answers it, which makes a second load
        // during that time visible.
        _h.Sdk.AnswerLoads = false;
        // The first load answered, the unit has since lapsed: nothing is in flight.
        SetReady(AdFormat.Rewarded, "r1", false);
        int before = _h.CallTimes("Load:Rewarded:r1").Count;
        double asked = _h.Now;
        Assert.False(_net.ShowRewardedVideo());
        Assert.True(Log.Contains("RewadedVideo is Not Ready maxapplovin"));
        _h.RunStamped(1.5);
        // The choice of unit loads it at once; that load is still unanswered 1 s later, so no second goes out.
        var loads = _h.CallTimes("Load:Rewarded:r1").Skip(before).ToList();
        Assert.Single(loads);
        Assert.InRange(loads[0] - asked, 0, 0.1);

        // Answers the hanging load, then makes the unit lapse again. The same request must now
        // load once more, which proves that the answer cleared the in-flight mark.
        _h.Sdk.FinishLoad(AdFormat.Rewarded, "r1");
        SetReady(AdFormat.Rewarded, "r1", false);
        asked = _h.Now;
        Assert.False(_net.ShowRewardedVideo());
        _h.RunStamped(1.5);
        // Skips the earlier loads and the one of the first round, leaving those of the second
        // request.
        loads = _h.CallTimes("Load:Rewarded:r1").Skip(before + 1).ToList();
        Assert.Single(loads);
        Assert.InRange(loads[0] - asked, 0, 0.1);
    }

    /// <summary>
    /// Pairs each time with the one after it and rounds to whole seconds, so delays of a few frames
    /// vanish: 0.1, 2.2 and 6.3 give 2 and 4. One time gives an empty list.
    /// </summary>
    private static List<double> Gaps(List<double> times) => times.Zip(times.Skip(1), (a, b) => Math.Round(b - a)).ToList();

    [Fact]
    public void Interstitial_load_failures_back_off_2_4_8_16_16_seconds()
    {
        // A threshold of 0 opens the load window; with the default one the first retry, after 2 s,
        // would be dropped.
        RemoteConfigManager.Defaults[StringConstants.RC_INTER_TIMELOAD_THRESHOLD] = 0.0;
        SDKDataAssets.Instance!.MAXIntersSecondUnitId = "";
        // Five failures and then a success make six loads and five gaps, 46 s together, which fits
        // in the 50 s run. The success puts the retry count back to 0.
        for (int i = 0; i < 5; i++) _h.Sdk.LoadOutcomes.Enqueue(AdErrorCode.NoFill);
        Start(AdType.interstitial);
        _h.RunStamped(50);
        Assert.Equal(new double[] { 2, 4, 8, 16, 16 }, Gaps(_h.CallTimes("Load:Interstitial:i1")));
        Assert.Equal(0, _net.retryInterAttempt);
        Assert.Equal(AdState.Ready, _net.interInfos["i1"].adState);
    }

    [Fact]
    public void A_retry_inside_the_load_window_is_dropped()
    {
        SDKDataAssets.Instance!.MAXIntersSecondUnitId = "";
        _h.Sdk.LoadOutcomes.Enqueue(AdErrorCode.NoFill);
        Start(AdType.interstitial);
        // Past the retry due 2 s after the failure. With the default window it is refused and
        // logged, so the first load remains the single one.
        _h.RunStamped(3);
        Assert.Single(_h.CallTimes("Load:Interstitial:i1"));
        Assert.True(Log.Contains("LoadInterstitial Fail avai: False, ready False"));
    }

    [Fact]
    public void Rewarded_load_failures_back_off_up_to_64_seconds()
    {
        SDKDataAssets.Instance!.MAXRewardSecondUnitId = "";
        // Seven failures take 2 + 4 + 8 + 16 + 32 + 64 + 64 = 190 s, hence the run of 200 s. The
        // rewarded cap is 64 s where the interstitial's is 16 s.
        for (int i = 0; i < 7; i++) _h.Sdk.LoadOutcomes.Enqueue(AdErrorCode.NoFill);
        Start(AdType.rewarded_video);
        _h.RunStamped(200, 0.1);
        Assert.Equal(new double[] { 2, 4, 8, 16, 32, 64, 64 }, Gaps(_h.CallTimes("Load:Rewarded:r1")));
        Assert.Equal(0, _net.retryRewardedAttemp);
        Assert.Equal(1, _net.rewardLoad);
    }

    [Fact]
    public void A_failing_app_open_unit_still_counts_as_loaded_and_backs_off()
    {
        for (int i = 0; i < 3; i++) _h.Sdk.LoadOutcomes.Enqueue(AdErrorCode.NoFill);
        Start(AdType.app_open);
        // The first load has failed by now, so true here means that the load was answered, not
        // that an ad is ready. Code waiting for the first app-open load is thus released by a
        // failure as well.
        Assert.True(_net.IsOpenAdsHasLoaded());
        _h.RunStamped(20);
        Assert.Equal(new double[] { 2, 4, 8 }, Gaps(_h.CallTimes("Load:AppOpen:ao")));
        Assert.True(Log.Contains("AOA load fail NoFill: scripted failure, scripted"));
    }

    [Fact]
    public void An_app_open_ad_reports_its_close_and_reloads_at_once()
    {
        Start(AdType.app_open);
        AdsController.currentAOAPositionType = "app_open";
        Assert.True(_net.ShowOpenAdIfReady());
        _h.RunStamped(0.3);
        Assert.Equal(new[] { "AdsOpen", "OpenAdsClose", "AdsClose" }, _l.Reports);
        // One load from set up and one after the close, already within 0.3 s; an interstitial
        // waits 1 s for its reload.
        Assert.Equal(2, _h.Sdk.Calls.Count(c => c == "Load:AppOpen:ao"));
    }

    [Fact]
    public void An_app_open_ad_that_is_not_ready_is_loaded_and_refused()
    {
        Start(AdType.app_open);
        SetReady(AdFormat.AppOpen, "ao", false);
        Assert.False(_net.ShowOpenAdIfReady());
        // The second load goes out inside the refused call, so a later request can find the unit
        // ready.
        Assert.Equal(2, _h.Sdk.Calls.Count(c => c == "Load:AppOpen:ao"));
    }

    // Banners and medium rectangles

    [Fact]
    public void Banners_are_mapped_by_position_and_shown_per_slot()
    {
        Start(AdType.banner);
        Assert.Equal(AdViewPosition.BottomCenter, _h.Sdk.Views["a"].Position);
        Assert.Equal(AdViewPosition.TopCenter, _h.Sdk.Views["b"].Position);
        Assert.Contains("addTrackedBannerPosition(BOTTOM)", _h.Tracker.Calls);
        Assert.Contains("addTrackedBannerPosition(TOP)", _h.Tracker.Calls);
        _net.ShowBannerSingle(true, VandrikBannerPosition.Bot, "");
        Assert.Equal("ShowAdView:Banner:a", _h.Sdk.Calls.Last());
        int count = _h.Sdk.Calls.Count;
        // TopLeft is a known position without a banner here, so the call does nothing. A number
        // outside the enum, tried below, throws.
        _net.ShowBannerSingle(true, VandrikBannerPosition.TopLeft, "");
        Assert.Equal(count, _h.Sdk.Calls.Count);
        _net.ShowBannerSingle(false, VandrikBannerPosition.Bot, "");
        Assert.Equal("HideAdView:Banner:a", _h.Sdk.Calls.Last());
        Assert.Throws<ArgumentOutOfRangeException>(() => _net.ShowBannerSingle(true, (VandrikBannerPosition)9, ""));
    }

    [Fact]
    public void Non_adaptive_banners_get_a_fixed_width_and_a_clear_background()
    {
        // Set before Start, since the banner's extra, width and background are applied when its
        // view is created.
        AdsSetting.Instance!.adapterBanner = false;
        Start(AdType.banner);
        Assert.Contains("SetExtra:a:adaptive_banner=false", _h.Sdk.Calls);
        Assert.Contains("SetWidth:a:320", _h.Sdk.Calls);
        Assert.Contains("SetBackground:a:00000000", _h.Sdk.Calls);
    }

    [Fact]
    public void Two_banner_positions_on_one_sdk_position_fail_the_map()
    {
        var d = SDKDataAssets.Instance!;
        d.MAXBannerPositionList = new List<VandrikBannerPosition> { VandrikBannerPosition.Bot, VandrikBannerPosition.Bot };
        // Called directly, the mapping throws on the second entry for the same SDK position.
        // Through set up the fault is logged instead and the dictionary stays null, so one bad
        // setting does not stop the network's start.
        var net = new MaxInstances { data = d };
        Assert.Throws<ArgumentException>(net.InitBannerDictionary);
        Start(AdType.banner);
        Assert.Null(_net.botBannerDict);
        Assert.True(Log.Contains("Banner positions of maxapplovin could not be mapped"));
    }

    [Fact]
    public void Offline_a_medium_rectangle_hidden_again_and_again_keeps_one_load_and_one_retry_at_a_time()
    {
        Network.OverrideOffline = true;
        // More failures than the run can use up, so no load succeeds and the back-off does not
        // start over.
        for (int i = 0; i < 200; i++) _h.Sdk.AdViewLoadOutcomes.Enqueue(AdErrorCode.NoNetwork);
        Start(AdType.mrec);
        // Every screen change hides the unit, and a hide loads it again: twice a second for two minutes.
        for (int i = 0; i < 240; i++)
        {
            // Hides at whichever position is current, because a hide for another position makes no
            // SDK call.
            _net.ShowMrecSingle(false, _net.currentMrecPos, "");
            _h.RunStamped(0.5);
        }
        var loads = _h.CallTimes("LoadAdView:Mrec:m1");
        // The back-off of 2, 4, 8, 16, 16 ... s: some ten loads in two minutes, the second minute no more than the first.
        Assert.InRange(loads.Count, 5, 14);
        // By that back-off loads fall at 0, 2, 6, 14, 30 and 46 s in the first minute and at 62,
        // 78, 94 and 110 s in the second. If hides started retry chains of their own, the second
        // minute would hold more.
        int firstMinute = loads.Count(t => t < loads[0] + 60), secondMinute = loads.Count - firstMinute;
        Assert.True(secondMinute <= firstMinute, $"loads grow: {firstMinute} then {secondMinute}");
        // The first four gaps are the climb to 16 s; the rest must stay there, with 1 s allowed
        // either way.
        Assert.All(Gaps(loads).Skip(4), g => Assert.InRange(g, 15, 17));
    }

    /// <summary>
    /// Online the gap doubles up to 16 s, offline it stops growing at 4 s, so a banner returns soon
    /// after the connection does.
    /// </summary>
    [Theory]
    [InlineData(true, new double[] { 2, 4, 8, 16, 16 })]
    [InlineData(false, new double[] { 2, 4, 4, 4 })]
    public void Banner_load_failures_back_off_by_reachability(bool online, double[] gaps)
    {
        Network.OverrideOffline = !online;
        // One failure for each expected gap; the load after the last gap succeeds and ends the
        // series.
        for (int i = 0; i < gaps.Length; i++) _h.Sdk.AdViewLoadOutcomes.Enqueue(AdErrorCode.NoNetwork);
        // With a second banner both units would draw from the same queue of outcomes and the gaps
        // could not be predicted.
        OnlyBottomBanner();
        Start(AdType.banner);
        _h.RunStamped(gaps.Sum() + 2);
        // Creating the view starts the first load without a LoadAdView call, so its time is put in
        // front to get the first gap.
        Assert.Equal(gaps, Gaps(_h.CallTimes("LoadAdView:Banner:a").Prepend(_h.CallTimes("CreateAdView:Banner:a")[0]).ToList()));
        Assert.Equal(gaps.Length, _l.Reports.Count(r => r == "ReShowBanner"));
    }

    private static void OnlyBottomBanner()
    {
        var d = SDKDataAssets.Instance!;
        d.MAXBannerPositionList = new List<VandrikBannerPosition> { VandrikBannerPosition.Bot };
        d.MAXBannerIDList = new List<string> { "a" };
    }

    [Fact]
    public void The_main_medium_rectangle_moves_to_the_asked_position()
    {
        Start(AdType.mrec);
        Assert.Equal(AdViewPosition.BottomCenter, _h.Sdk.Views["m1"].Position);
        Assert.Contains("No mrec extraID in maxapplovin", Log.Captured.Select(e => e.Message));
        // The move is made by destroying the view and creating it at the new position; the show
        // has to come last, on the new view.
        _net.ShowMrecSingle(true, VandrikMRECPosition.Center, "");
        Assert.Equal(AdViewPosition.Centered, _h.Sdk.Views["m1"].Position);
        Assert.Contains("DestroyAdView:Mrec:m1", _h.Sdk.Calls);
        Assert.Equal("ShowAdView:Mrec:m1", _h.Sdk.Calls.Last());
        Assert.True(AdsController.isMrecShowing);
        Assert.Contains("SetCurrentMrec:Center", _l.Reports);
        _h.RunStamped(0.5);   // the new view's load answered: a hide may load it again
        int count = _h.Sdk.Calls.Count;
        // A hide for a position the rectangle is not at must leave it up, so the call count stays
        // the same.
        _net.ShowMrecSingle(false, VandrikMRECPosition.Bot, "");
        Assert.Equal(count, _h.Sdk.Calls.Count);
        _net.ShowMrecSingle(false, VandrikMRECPosition.Center, "");
        // A hide also loads the unit again, so a fresh ad is there for the next show.
        Assert.Equal(new[] { "HideAdView:Mrec:m1", "LoadAdView:Mrec:m1" }, _h.Sdk.Calls.Skip(count));
        Assert.False(AdsController.isMrecShowing);
    }

    /// <summary>
    /// Pixels are divided by the density of 2.75: 2200 gives 800, so the stack starts at half of
    /// that, 400, and steps down by 250. 1800 gives 654.55, where a single view is centred at
    /// (654.55 - 250) / 2 = 202.27.
    /// </summary>
    [Theory]
    [InlineData(2200, new[] { 400.0, 150.0, -100.0 })]
    [InlineData(1800, new[] { 202.27 })]
    public void Extra_medium_rectangles_stack_in_the_middle_by_screen_height(int heightPx, double[] ys)
    {
        // Screen is static, so its size is saved here and put back even if Start throws. The views
        // get their positions during Start, so the later checks do not need the changed size.
        var (w, h) = (Screen.width, Screen.height);
        Screen.width = 1080;
        Screen.height = heightPx;
        _h.Sdk.ScreenDensity = 2.75f;
        SDKDataAssets.Instance!.MAXMrecExtraIDs = new List<string> { "x1", "x2", "x3" };
        try { Start(AdType.mrec); }
        finally { (Screen.width, Screen.height) = (w, h); }
        // Keeps the ids whose view was created, so the count below tells how many fitted the
        // screen.
        var extras = new[] { "x1", "x2", "x3" }.Where(_h.Sdk.Views.ContainsKey).Select(id => _h.Sdk.Views[id].Custom!.Value).ToList();
        Assert.Equal(ys.Length, extras.Count);
        for (int i = 0; i < ys.Length; i++)
        {
            // The width is 1080 / 2.75 = 392.73, and a view 300 wide is centred at (392.73 - 300)
            // / 2 = 46.36.
            Assert.Equal(46.36, extras[i].x, 1);
            Assert.Equal(ys[i], extras[i].y, 1);
        }
        Assert.True(_net.isMrecInitialized);
    }

    [Fact]
    public void Every_funnel_request_and_show_request_names_the_unit_asked_for()
    {
        Start(AdType.interstitial, AdType.rewarded_video, AdType.app_open, AdType.banner, AdType.mrec);
        // The pauses let each full-screen ad close before the next is shown.
        _h.RunStamped(2);
        Assert.True(_net.ShowInterstitial());
        _h.RunStamped(2);
        Assert.True(_net.ShowRewardedVideo());
        _h.RunStamped(2);
        Assert.True(_net.ShowOpenAdIfReady());
        _h.RunStamped(2);
        _net.ShowBannerSingle(true, VandrikBannerPosition.Bot, "");
        _net.ReLoadbanner("b");
        _net.ShowMrecSingle(true, VandrikMRECPosition.Bot, "");
        _net.ShowMrecSingle(false, VandrikMRECPosition.Bot, "");
        _h.RunStamped(2);
        _h.T.DeliverAnalytics();

        var units = new Dictionary<string, string[]>
        {
            ["interstitial"] = new[] { "i1", "i2" },
            ["rewarded_video"] = new[] { "r1", "r2" },
            ["app_open"] = new[] { "ao" },
            ["banner"] = new[] { "a", "b" },
            ["mrec"] = new[] { "m1" },
        };
        // The two events carry the unit under different parameter names, so the name to read
        // travels with the event.
        foreach (var (name, unitParameter) in new[] { ("ads_request", "ad_unit_name"), ("ads_show_request", "ad_unit_id") })
        {
            var events = _h.P.Analytics.EventsNamed(name).ToList();
            // The formats are compared first because Assert.All passes on an empty list; a format
            // that sent no event would otherwise go unnoticed.
            Assert.Equal(units.Keys.Order(), events.Select(e => e.Text("ad_format")!).Distinct().Order());
            // The unit has to belong to the event's own format, so a rewarded id in an
            // interstitial event fails although the id is known.
            Assert.All(events, e => Assert.Contains(e.Text(unitParameter), units[e.Text("ad_format")!]));
        }
    }
}
