/*
 * Follows ad requests through the ad controller, from the call to the answer the game gets and the
 * resets after it. A test calls Start first, which builds the host, chooses the mediation SDK,
 * fills in the unit ids, opens the pacing, sets up the networks and waits until both formats are
 * ready. It then asks for an ad with callbacks, steps host time, and checks the answers against
 * the SDK's call list, the captured log and the controller's static flags. Tests of a second ad
 * load a replacement table whose weights decide the draw.
 */
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>The ad controller over the mediation network and the scripted mediation SDK.</summary>
public sealed class AdsControllerTests : IDisposable
{
    private AdsHost _h = null!;
    private AdsController _ads = null!;

    /// <summary>
    /// The SDK is swapped before the networks are set up, since they start on whichever is in
    /// AdMediation.Sdk. A test that passes its own SDK has to read that one's calls, as Shows
    /// counts those of the host's scripted SDK.
    /// </summary>
    private void Start(bool online = true, bool network = true, bool pacingOpen = true, IAdMediationSdk? sdk = null)
    {
        _h = new AdsHost(online);
        if (sdk != null) AdMediation.Sdk = sdk;
        Log.Capture = true;
        var d = SDKDataAssets.Instance!;
        d.MAXInterstitialAdUnitId = "i1";
        d.MAXIntersSecondUnitId = "";
        d.MAXIntersSplashId = "";
        d.MAXRewardedAdUnitId = "r1";
        d.MAXRewardSecondUnitId = "";
        d.MAXAppOpenAdUnitId = "";
        _ads = AdsController.Instance!;
        // No first delay and no interval: the pacing lets every interstitial through.
        if (pacingOpen)
            AdsConfigManager.Instance!.LoadAdsConfigData("{\"data\":{\"AdsSet\":{\"0\":{\"adsIntersConfig\":{},\"firstDelay\":0,\"rewardDelay\":0,\"rewardInterDelay\":0,\"firstDelayType\":0}},\"AdsFrom\":0},\"type\":0}");
        if (!network) return;
        _ads.InitAllAdsNetwork();
        // Loads are answered some frames after they are asked for, so a show made at once could
        // find nothing ready. Offline there is nothing to wait for.
        if (online) Assert.True(_h.RunUntil(() => _ads.IsIntersAvailable() && _ads.IsRewardedVideoAvailable(), 5));
    }

    /// <summary>
    /// Kept in a field because removing a handler from the static Log.Written needs the same
    /// delegate that was added.
    /// </summary>
    private Action<LogEntry>? _logHook;

    public void Dispose()
    {
        // Unhooked ahead of the null check, so the static event lets go of this test even when
        // there is no host to dispose.
        if (_logHook != null) Log.Written -= _logHook;
        if (_h == null) return;
        Time.timeScale = 1;
        _h.Dispose();
    }

    private int Shows(string format) => _h.Sdk.Calls.Count(c => c.StartsWith("Show:" + format, StringComparison.Ordinal));

    /// <summary>Steps in small frames until the condition holds; answers the host time then.</summary>
    private double TimeWhen(Func<bool> condition, double max = 5)
    {
        double end = _h.Now + max;
        while (!condition())
        {
            // Checked inside the loop, so a condition that is not met fails the test at the limit
            // and does not spin for ever.
            Assert.True(_h.Now < end, "the awaited moment never came");
            // Frames of 5 ms set the precision of the answer: a moment can be seen up to a frame
            // late, which is why the ranges in the tests leave room above the exact delay.
            _h.T.Step(0.005);
        }
        return _h.Now;
    }

    [Fact]
    public void Before_set_up_the_table_is_empty_and_nothing_can_show()
    {
        Start(network: false);
        // With no network in the table there is none left uninitialised, so this answers true
        // although neither kind of ad can show.
        Assert.True(_ads.CheckAllSdkInitialized());
        Assert.False(_ads.CanShowInterstitial(false));
        Assert.False(_ads.CanShowReward());
        Assert.True(_ads.ShowSplashInter());
        Assert.Equal("L1", _ads.GetAdReplacePhase());
    }

    [Fact]
    public void Offline_an_interstitial_answers_true_50_ms_later_without_asking_the_network_and_restarts_the_pacing()
    {
        Start(online: false);
        bool? got = null;
        double asked = _h.Now;
        _ads.ShowInters2(r => got = r, "Endlevel");
        // The answer must not come from inside the call itself; the caller gets it on a later
        // frame.
        Assert.Null(got);
        double at = TimeWhen(() => got != null);
        Assert.True(got);
        // The lower bound sits just under 50 ms to allow for rounding, the upper one leaves a few
        // frames of 5 ms.
        Assert.InRange(at - asked, 0.0499, 0.08);
        Assert.Equal(0, Shows("Interstitial"));
        // A value other than 0 means the offline answer counted as a watched interstitial for the
        // pacing, while the missing log line below shows that the steps after a real ad did not
        // run.
        Assert.NotEqual(0, AdsConfigManager.Instance!.lastTimeWatchInter);
        Assert.DoesNotContain(Log.Captured, e => e.Message.StartsWith("SetupAfterAds", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interstitial_refused_by_the_pacing_answers_false_and_shows_nothing()
    {
        Start(pacingOpen: false);
        // A first delay of 30 and a value of 60 for "Endlevel" make a request right after the
        // start come too early. Start has already waited for a ready ad, so the refusal comes from
        // the pacing and not from a missing ad.
        AdsConfigManager.Instance!.LoadAdsConfigData("{\"data\":{\"AdsSet\":{\"0\":{\"adsIntersConfig\":{\"Endlevel\":60},\"firstDelay\":30,\"rewardDelay\":0,\"rewardInterDelay\":0,\"firstDelayType\":2}},\"AdsFrom\":0},\"type\":0}");
        bool? got = null;
        _ads.ShowInters2(r => got = r, "Endlevel");
        TimeWhen(() => got != null);
        Assert.False(got);
        Assert.True(Log.Contains("OnInterstitialFail AdsController Not met dashbroad config requirement Endlevel"));
        Assert.Equal(0, Shows("Interstitial"));
    }

    /// <summary>
    /// Both time scales expect the same delays, so the hand-over, the reset and the cover's stop
    /// have to run on real time; a game stopped under the ad would otherwise not get its answer.
    /// </summary>
    [Theory]
    [InlineData(1.0)]
    [InlineData(0.0)]
    public void A_closed_interstitial_hands_over_true_then_resets_after_half_a_second_and_stops_the_cover_after_0_7(double timeScale)
    {
        Start();
        Time.timeScale = (float)timeScale;
        bool? got = null;
        double? dismissed = null, ended = null;
        // The ??= keeps the first moment, so a later line with the same start cannot move the
        // point the delays are measured from.
        _logHook = e => { if (e.Message.StartsWith("OnInterstitialSuccess", StringComparison.Ordinal)) dismissed ??= _h.Now; };
        Log.Written += _logHook;
        AdsController.OnAdShowEnd += () => ended ??= _h.Now;

        _ads.ShowInters2(r => got = r, "Endlevel");
        Assert.Equal(1, Shows("Interstitial"));
        Assert.True(AdsController.isShowing);
        // Three deadlines follow one another: the answer 50 ms after the dismissal, the reset 0.5
        // s after the dismissal, and the cover's stop 0.7 s after the reset, about 1.2 s from the
        // dismissal.
        double handed = TimeWhen(() => got != null);
        Assert.True(got);
        Assert.InRange(handed - dismissed!.Value, 0.0499, 0.07);
        Assert.Equal(InterstitialPositionType.Endlevel, AdsController.currentInterPosition);

        TimeWhen(() => ended != null);
        Assert.InRange(ended!.Value - dismissed.Value, 0.4999, 0.52);
        Assert.False(AdsController.isShowing);
        // adStopCo is set while the stop is pending and goes back to null when it has run, which
        // makes its end visible here.
        Assert.NotNull(_ads.adStopCo);
        double stopped = TimeWhen(() => _ads.adStopCo == null);
        Assert.InRange(stopped - ended.Value, 0.6999, 0.72);
    }

    /// <summary>
    /// Null stands for a callback that was not called. An ad closed early still answers through the
    /// success callback, with false; the fail callback is for an ad that could not be displayed.
    /// </summary>
    [Theory]
    [InlineData(ScriptedShow.Watched, null, true)]
    [InlineData(ScriptedShow.ClosedEarly, null, false)]
    [InlineData(ScriptedShow.DisplayFails, false, null)]
    public void A_rewarded_ad_pays_only_when_watched_to_its_end(ScriptedShow outcome, bool? failed, bool? success)
    {
        Start();
        _h.Sdk.ShowOutcomes.Enqueue(outcome);
        bool? gotFail = null, gotSuccess = null;
        _ads.ShowReward2(r => gotFail = r, r => gotSuccess = r, "Revive");
        TimeWhen(() => gotFail != null || gotSuccess != null);
        // Leaves time for a wrong second callback to arrive before both answers are compared.
        _h.RunSeconds(0.2);
        Assert.Equal(failed, gotFail);
        Assert.Equal(success, gotSuccess);
        Assert.Equal(RewardedPositionType.Revive, AdsController.currentRewardPosition);
    }

    [Fact]
    public void Offline_a_rewarded_ad_fails_50_ms_later_with_the_internet_message()
    {
        Start(online: false);
        bool? gotFail = null, gotSuccess = null;
        double asked = _h.Now;
        _ads.ShowReward2(r => gotFail = r, r => gotSuccess = r, "Revive");
        double at = TimeWhen(() => gotFail != null);
        // Offline the two formats differ: an interstitial answers true so the game goes on, while
        // a rewarded ad answers false through the fail callback, since nothing was watched.
        Assert.False(gotFail);
        Assert.Null(gotSuccess);
        Assert.InRange(at - asked, 0.0499, 0.08);
        Assert.True(Log.Contains("Check internet connection!"));
        Assert.True(Log.Contains("OnRewardedAdsFail AdsController_Check internet connection!"));
        Assert.Equal(0, Shows("Rewarded"));
    }

    /// <summary>
    /// A text that names no member gives the value 0, SplashInter or None. The "3" row guards
    /// against a plain Enum.TryParse, which accepts digits and would return whichever member has
    /// that number.
    /// </summary>
    [Theory]
    [InlineData("Endlevel", "Endlevel", "None")]
    [InlineData("Revive", "SplashInter", "Revive")]
    [InlineData("nothing", "SplashInter", "None")]
    [InlineData("3", "SplashInter", "None")]
    public void A_position_text_reads_back_by_name_or_as_the_value_0(string text, string inter, string reward)
    {
        Assert.Equal(inter, AdsController.ParseInter(text).ToString());
        Assert.Equal(reward, AdsController.ParseReward(text).ToString());
    }

    [Fact]
    public void An_interstitial_first_sequence_shows_a_second_interstitial_in_phase_L2()
    {
        Start();
        // Position "Endlevel": always an interstitial first and an interstitial second.
        AdsReplaceConfig.Instance!.LoadAdConfig("{\"data\":[{\"position\":\"Endlevel\",\"sureRate\":0,\"L1\":{\"adsRates\":[100]},\"L2\":{\"adsRates\":[100]}}],\"interSecond\":25}");
        // A list, not a single value, so that an answer given twice would show up.
        var results = new List<bool>();
        _ads.ShowInters2(results.Add, "Endlevel");
        Assert.True(_h.RunUntil(() => Shows("Interstitial") == 1, 1));
        Assert.True(Log.Contains("ShowAdsReplace seq True, at Endlevel, result 1-1"));

        // This is the gap between the two ads: the first has closed, the phase has moved to L2,
        // and the request must stay unanswered until the second ad is over.
        Assert.True(_h.RunUntil(() => AdsController.hasSequenceAd, 2));
        Assert.Equal("L2", _ads.GetAdReplacePhase());
        Assert.Empty(results);
        // The network loads its next interstitial when asked: have it ready before the second phase asks.
        _ads.mediationList[MediationType.MaxApplovin].LoadInterstitial("i1");

        Assert.True(_h.RunUntil(() => Shows("Interstitial") == 2, 2));
        Assert.True(_h.RunUntil(() => results.Count > 0, 2));
        Assert.Equal(new[] { true }, results);
        // Gives the reset after the second ad time to run; it puts the phase back to L1 and must
        // not answer the request again.
        _h.RunSeconds(1.5);
        Assert.Equal("L1", _ads.GetAdReplacePhase());
        Assert.Equal(new[] { true }, results);
    }

    /// <summary>A network whose show throws, as a fault inside the road would.</summary>
    private sealed class ThrowingNetwork : BaseAds
    {
        /// <summary>
        /// Claims to be ready so that the request gets as far as the show, where the fault is
        /// thrown.
        /// </summary>
        public override bool CanShowRewardsAd() => true;
        public override bool ShowRewardedVideo() => throw new InvalidOperationException("network fault");
    }

    [Theory]
    [InlineData("[]")]        // the plain road
    [InlineData("[0,100]")]   // through the replacement road
    public void A_fault_inside_the_rewarded_road_answers_the_request_once_as_not_paid(string first)
    {
        Start();
        // The "[]" row files its entry under "None", which leaves "Revive" without one and sends
        // the request down the plain road. The other row gives "Revive" a sure rewarded ad from
        // the replacement draw.
        AdsReplaceConfig.Instance!.LoadAdConfig("{\"data\":[{\"position\":\"" + (first == "[]" ? "None" : "Revive")
            + "\",\"sureRate\":0,\"L1\":{\"adsRates\":" + first + "},\"L2\":{\"adsRates\":[]}}],\"interSecond\":25}");
        // Replaced after Start, because Start waits for the real network's ads to become ready.
        _ads.mediationList[MediationType.MaxApplovin] = new ThrowingNetwork();
        var answers = new List<string>();
        _ads.ShowReward2(b => answers.Add("fail " + b), b => answers.Add("success " + b), "Revive");
        _h.RunSeconds(2);
        // One answer in the list covers both risks: a fault that swallows the answer, and one that
        // lets a later step answer again.
        Assert.Equal(new[] { "fail False" }, answers);
        Assert.True(Log.Contains("network fault"));
    }

    /// <summary>What the app-open controller would see on the resume: an ad of the game's is still up.</summary>
    private sealed class ResumeProbe : Component
    {
        public readonly List<bool> AdUpOnResume = new();
        protected override void Paused(bool paused)
        {
            // Both flags are read at the very moment of the resume, since they are lowered soon
            // after and a later look would miss what a listener sees.
            if (!paused) AdUpOnResume.Add(AdsController.isShowing && AdsController.AnyFullscreenAdUp());
        }
    }

    [Fact]
    public void Over_the_real_overlay_no_second_full_screen_ad_is_asked_for_and_the_resume_at_its_close_is_no_return()
    {
        var desktop = new DesktopAdMediation(new DesktopAdSettings { LoadDelaySeconds = 0.25, HeadlessCloseSeconds = 0 });
        Start(sdk: desktop);
        // Added before the ad opens, so that it is there to receive the resume when the ad closes.
        var probe = new SceneObject("Probe").AddComponent<ResumeProbe>();
        var answers = new List<string>();
        _ads.ShowReward2(b => answers.Add("fail " + b), b => answers.Add("success " + b), "Revive");
        Assert.True(_h.RunUntil(() => desktop.Overlay != null, 1));
        var inter = new List<bool>();
        _ads.ShowInters2(inter.Add, "Endlevel");   // due while the rewarded ad is up
        AdsController.Instance!.ShowAppOpenAd(false, false);
        _h.RunSeconds(2);
        // One show call in total: the interstitial and the app-open request were turned away
        // before they reached the SDK. A refusal by the SDK would come back as a failed display
        // and could reset the state of the ad that is up.
        Assert.Equal(1, desktop.Calls.Count(c => c.StartsWith("Show:", StringComparison.Ordinal)));
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("FullscreenAdAlreadyShowing", StringComparison.Ordinal));
        Assert.True(AdsController.isShowing, "a refused show reset the ad that is up");
        Assert.Equal(new[] { false }, inter);

        // The close has to wait for the reward, otherwise the ad would count as closed early and
        // not be paid.
        Assert.True(_h.RunUntil(() => desktop.Overlay!.RewardEarned, 10));
        Assert.True(UiInput.Click("AdClose"));
        // Exactly one resume, with the ad still marked as up, which is how it can be told from the
        // player coming back to the game.
        Assert.Equal(new[] { true }, probe.AdUpOnResume);
        _h.RunSeconds(1);
        Assert.Equal(new[] { "success True" }, answers);
        Assert.False(AdsController.isShowing);
        Assert.False(AdsController.AnyFullscreenAdUp());
    }

    /// <summary>
    /// The null row asks for nothing during the template, so the earlier Endlevel screen comes
    /// back. In the other rows the screen asked for last wins, Default included.
    /// </summary>
    [Theory]
    [InlineData(null, AdScreenType.Endlevel)]
    [InlineData(AdScreenType.Home, AdScreenType.Home)]
    [InlineData(AdScreenType.Default, AdScreenType.Default)]
    public void The_templates_end_lays_out_the_screen_now_up(AdScreenType? askedDuring, AdScreenType expected)
    {
        Start();
        _ads.ShowAdScreen(AdScreenType.Endlevel);
        _ads.ShowAdsTemplate(true);
        AdsController.isAdTemplateShowing = true;
        if (askedDuring is { } screen) _ads.ShowAdScreen(screen);   // a window came up under the template
        // Drops the lines of the screens asked for so far, so what is found below was logged when
        // the template ended.
        Log.ClearCaptured();
        _h.RunSeconds(6);
        Assert.False(_ads.isMrecExtraShowing);
        Assert.Equal(expected, _ads.currentAdScreenType);
        Assert.True(Log.Contains("Show AdScreen " + expected));
        if (expected != AdScreenType.Endlevel) Assert.False(Log.Contains("Show AdScreen Endlevel"));
    }

    [Fact]
    public void A_template_begun_at_full_speed_ends_after_its_seconds_when_a_popup_stops_the_game_in_it()
    {
        Start();
        try
        {
            AnalyticsTestKit.FetchRemote(_h.T);   // the shipped defaults: "vandrik_template_time" 5
            double seconds = AdDurations.TemplateSeconds(5);
            Assert.Equal(5, seconds);
            _ads.ShowAdScreen(AdScreenType.Endlevel);
            _ads.ShowAdsTemplate(true);
            AdsController.isAdTemplateShowing = true;
            _h.RunSeconds(0.5);
            Time.timeScale = 0;           // the speed booster's offer over the template
            // Brackets the 5 s end with time stopped: 0.5 + 4.3 = 4.8 s, still showing, then 5.2
            // s, over. A timer on scaled time would have halted at 0.5 s.
            _h.RunSeconds(seconds - 0.7);
            Assert.True(_ads.isMrecExtraShowing);
            _h.RunSeconds(0.4);
            Assert.False(_ads.isMrecExtraShowing);
            Assert.False(AdsController.isAdTemplateShowing);
            Assert.False(AdsController.isShowing);
            Assert.False(AdsController.hasSequenceAd);
        }
        finally { Time.timeScale = 1; }
    }

    /// <summary>Every replacement outcome of a rewarded request answers it exactly once; "paid" is the success answer with true.</summary>
    [Theory]
    [InlineData("[]", "[]", false)]                  // the draw gives no ad
    [InlineData("[0,0]", "[]", false)]
    [InlineData("[100,0]", "[]", false)]             // an interstitial first: the wrong road
    [InlineData("[0,100]", "[]", true)]              // a single rewarded ad
    [InlineData("[0,100]", "[100]", true)]           // then an interstitial
    [InlineData("[0,100]", "[0,100]", true)]         // then a second rewarded ad
    [InlineData("[0,100]", "[0,0,100]", true)]       // then an app-open ad
    [InlineData("[0,100]", "[0,0,0,100]", true)]     // then the template
    [InlineData("[0,100]", "[0,0,0,0,100]", true)]   // a second ad of no known kind: the first alone
    [InlineData("[2147483647,1]", "[]", false)]      // weights over the int range
    [InlineData("[-50,150]", "[]", true)]            // a negative weight is refused
    public void Every_replacement_draw_answers_a_rewarded_request_exactly_once(string first, string second, bool paid)
    {
        // The two arguments are the weights of the first and second draw, and the place in the
        // array is the kind: interstitial, rewarded, app-open, template. [0,100] is thus a sure
        // rewarded ad, and [2147483647,1] has a sum one above the int maximum plus nothing drawn
        // as paid.
        Start();
        AdsReplaceConfig.Instance!.LoadAdConfig("{\"data\":[{\"position\":\"Revive\",\"sureRate\":0,\"L1\":{\"adsRates\":" + first
            + "},\"L2\":{\"adsRates\":" + second + "}}],\"interSecond\":25}");
        var answers = new List<string>();
        _ads.ShowReward2(b => answers.Add("fail " + b), b => answers.Add("success " + b), "Revive");
        _h.RunSeconds(1);
        // A second ad, when one comes, has been asked for: ready units for it, then let it run.
        _ads.mediationList[MediationType.MaxApplovin].LoadInterstitial("i1");
        _ads.mediationList[MediationType.MaxApplovin].LoadRewardedVideo("r1");
        // Longer than the template's 5 s, the slowest second ad, so a late or repeated answer
        // would be in the list by now.
        _h.RunSeconds(6);
        Assert.Single(answers);
        // Unpaid rows check merely that the one answer is not "success True"; which callback
        // carried it is left open.
        Assert.Equal(paid, answers[0] == "success True");
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("Exception", StringComparison.Ordinal));
    }
}
