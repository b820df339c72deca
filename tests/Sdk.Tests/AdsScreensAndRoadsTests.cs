/*
 * Follows requests through AdsController, from the call to the ad that is shown and the answer the
 * requester gets. Start prepares the settings, remote values and pacing, then starts the networks;
 * a test scripts the outcomes of the coming ads, makes its request, runs the host for a while and
 * reads the recorded SDK calls, the views and the log. Outcomes must be queued before the request
 * that uses them. The showing flag, the events and the singletons are static, so what one step
 * leaves there is seen by the next.
 */
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>
/// The ad controller over the scripted mediation SDK with two units of each full-screen format, the banner
/// pair [Bot, Top], one medium rectangle and the shipped mediation settings: screen layouts, the app-open
/// request, the in-game ad break, pacing refusals, the replacement sequences and the guards for bad data.
/// </summary>
public sealed class AdsScreensAndRoadsTests : IDisposable
{
    /// <summary>
    /// Null until Start has run. Each test calls Start itself, because the pacing and the app-open
    /// unit differ between tests.
    /// </summary>
    private AdsHost _h = null!;
    private AdsController _ads = null!;

    /// <summary>
    /// A rule that holds nothing back: kind 0, zero delays and no intervals. Tests about other
    /// subjects use it so that pacing does not refuse their requests.
    /// </summary>
    private const string OpenPacing =
        "{\"data\":{\"AdsSet\":{\"0\":{\"adsIntersConfig\":{},\"firstDelay\":0,\"rewardDelay\":0,\"rewardInterDelay\":0,\"firstDelayType\":0}},\"AdsFrom\":0},\"type\":0}";

    /// <summary>
    /// Unit ids, remote values and pacing are all in place before InitAllAdsNetwork, so the
    /// networks start with them. When online, it returns once an interstitial and a rewarded ad are
    /// loaded, or fails after 5 s. The app-open ad is not waited for, so a test that needs one must
    /// wait for it.
    /// </summary>
    private void Start(bool online = true, string pacing = OpenPacing, string appOpenUnit = "ao")
    {
        _h = new AdsHost(online);
        Log.Capture = true;
        var d = SDKDataAssets.Instance!;
        d.MAXInterstitialAdUnitId = "i1";
        d.MAXIntersSecondUnitId = "i2";
        d.MAXIntersSplashId = "";
        d.MAXRewardedAdUnitId = "r1";
        d.MAXRewardSecondUnitId = "r2";
        d.MAXAppOpenAdUnitId = appOpenUnit;
        d.MaxMrecID = "m1";
        d.MAXMrecDefaultPos = VandrikMRECPosition.Top;
        d.MAXMrecExtraIDs = new List<string>();
        // The two banner lists are parallel: entry 0 pairs Bot with "bannerBot" and entry 1 pairs
        // Top with "bannerTop". They must keep the same length and order.
        d.MAXBannerPositionList = new List<VandrikBannerPosition> { VandrikBannerPosition.Bot, VandrikBannerPosition.Top };
        d.MAXBannerIDList = new List<string> { "bannerBot", "bannerTop" };
        // The shipped remote defaults ("rc_aoa_mediation" 1, "vandrik_adbreak_ingame" 1), fetched.
        AnalyticsTestKit.FetchRemote(_h.T);
        _ads = AdsController.Instance!;
        AdsConfigManager.Instance!.LoadAdsConfigData(pacing);
        _ads.InitAllAdsNetwork();
        if (online) Assert.True(_h.RunUntil(() => _ads.IsIntersAvailable() && _ads.IsRewardedVideoAvailable(), 5));
    }

    /// <summary>
    /// xUnit also calls this when a test failed early, so the host may still be null. The time
    /// scale is static and is put back to 1 so that a changed value does not carry over into the
    /// next test.
    /// </summary>
    public void Dispose()
    {
        if (_h == null) return;
        Time.timeScale = 1;
        _h.Dispose();
    }

    /// <summary>
    /// Recorded calls begin with "Show:" and the format, so a prefix match counts them whatever the
    /// unit. The count covers the whole test, not just the latest request.
    /// </summary>
    private int Shows(string format) => _h.Sdk.Calls.Count(c => c.StartsWith("Show:" + format, StringComparison.Ordinal));

    /// <summary>
    /// A unit whose view was not created counts as not visible, so a False does not prove that the
    /// view exists.
    /// </summary>
    private bool Visible(string unit) => _h.Sdk.Views.TryGetValue(unit, out var v) && v.Visible;

    private void Screens(string text)
    {
        AdScreenConfig.Instance!.LoadAdConfig(text);
    }

    // ---- Screens ----

    [Fact]
    public void Banners_0_1_and_mrecs_0_5_show_the_bottom_banner_and_the_bottom_mrec_held_by_the_mediation_network()
    {
        Start();
        // Slot 0 is the bottom position in both lists, and its value 0 places an ad there through
        // MaxApplovin. The 1 in the second banner slot leaves the top banner hidden.
        Screens("{\"data\":{\"Home\":{\"screenInfos\":{\"0\":{\"banners\":[0,1],\"mrecs\":[0,5]}}}}}");
        _ads.ShowAdScreen(AdScreenType.Home);
        _h.RunSeconds(0.2);

        Assert.True(Visible("bannerBot"));
        Assert.False(Visible("bannerTop"));
        Assert.True(Visible("m1"));
        // The settings give this rectangle the default position Top, so BottomCenter shows that
        // the layout moved it.
        Assert.Equal(AdViewPosition.BottomCenter, _h.Sdk.Views["m1"].Position);
        Assert.Equal(MediationType.MaxApplovin, _ads.currentMrecs[VandrikMRECPosition.Bot]);
        Assert.True(AdsController.isMrecShowing);
        Assert.Equal(new[] { 0, 1 }, _ads.currentBannerSingle);
    }

    /// <summary>
    /// Each row is checked after the rows above it, so the order matters. Showing Default after
    /// Home makes Home the last screen, and going on to Endlevel still leaves Home there, because
    /// Default is skipped.
    /// </summary>
    [Fact]
    public void The_last_screen_is_the_last_one_other_than_Default()
    {
        Start();
        var steps = new (AdScreenType show, AdScreenType last)[]
        {
            (AdScreenType.Home, AdScreenType.Default),
            (AdScreenType.Default, AdScreenType.Home),
            (AdScreenType.Endlevel, AdScreenType.Home),
            (AdScreenType.Popup, AdScreenType.Endlevel),
        };
        foreach (var (show, last) in steps)
        {
            _ads.ShowAdScreen(show);
            Assert.Equal(show, _ads.currentAdScreenType);
            Assert.Equal(last, _ads.lastAdSceenType);
        }
    }

    [Fact]
    public void A_screen_text_with_more_slots_than_positions_lays_out_the_known_ones_and_cuts_the_rest_once_at_load()
    {
        Start();
        // Eight banner entries are cut to six and six mrec entries to five, which makes the three
        // dropped entries the log reports.
        Screens("{\"data\":{\"Popup\":{\"screenInfos\":{\"0\":{\"banners\":[0,1,0,0,0,0,1,1],\"mrecs\":[0,0,0,0,0,1]}}}}}");
        var changed = new List<AdScreenType>();
        AdsController.OnAdScreenChange += changed.Add;

        _ads.ShowAdScreen(AdScreenType.Popup);
        // Showing the current banners again is not a change of screen, so the event list checked
        // below must still hold one entry.
        _ads.ReShowBannerCurrent();
        _h.RunSeconds(0.2);

        Assert.True(Visible("bannerBot"));
        Assert.Equal(new[] { AdScreenType.Popup }, changed);
        // The message is written when the text is loaded. Finding it once, after a show and a
        // repeated show, proves that the cut is not redone for each layout.
        Assert.Single(Log.Captured, e => e.Message.Contains("0 layout(s) past 300 per screen and 3 slot entr(ies) past the defined positions dropped"));
        Assert.Equal(6, _ads.currentBannerSingle.Count);
        _ads.ShowAdScreen(AdScreenType.Home);
        // Going back to Popup lays the trimmed lists out afresh; an entry left over without a
        // position would be reported in the log here.
        _ads.ShowAdScreen(AdScreenType.Popup);
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("names no"));
    }

    // ---- App-open ----

    [Fact]
    public void An_app_open_request_while_another_ad_shows_logs_why_and_resets_half_a_second_later()
    {
        Start();
        // Set by hand in place of a real ad, so no close report will clear it. The flag can go
        // back to false through the reset that follows the refused request.
        AdsController.isShowing = true;
        double? ended = null;
        // The ??= keeps the time of the first report, so a later one cannot shift the measured
        // delay.
        AdsController.OnAdShowEnd += () => ended ??= _h.Now;
        double asked = _h.Now;

        _ads.ShowAppOpenAd(isBlock: true, splash: false);

        Assert.True(Log.Contains("AOA not show: True True False"));
        Assert.Equal(0, Shows("AppOpen"));
        Assert.True(_h.RunUntil(() => ended != null, 2));
        // The window leaves room for rounding below the half second and for the host's steps above
        // it.
        Assert.InRange(ended!.Value - asked, 0.49, 0.55);
        Assert.False(AdsController.isShowing);
    }

    [Fact]
    public void A_shown_app_open_ad_holds_the_showing_flag_until_the_reset_after_its_close()
    {
        Start();
        // Start does not wait for the app-open ad, and a request made before it is loaded would
        // have nothing to show.
        Assert.True(_h.RunUntil(_ads.IsOpenAdHasLoaded, 3));
        // StaysOpen keeps the ad on screen until CloseShowing, so the flag can be checked at three
        // moments: 1 s into the ad, 0.3 s after the close while the reset is pending, and 0.8 s
        // after it.
        _h.Sdk.ShowOutcomes.Enqueue(ScriptedShow.StaysOpen);

        _ads.ShowAppOpenAd(isBlock: false, splash: true);

        Assert.Equal(1, Shows("AppOpen"));
        Assert.True(AdsController.isShowing);
        // A request with splash set is recorded as "app_open", the position that the pacing counts
        // against interstitials when the ad closes.
        Assert.Equal("app_open", AdsController.currentAOAPositionType);
        _h.RunSeconds(1);
        Assert.True(AdsController.isShowing);
        _h.Sdk.CloseShowing(watchedToEnd: true);
        _h.RunSeconds(0.3);
        Assert.True(AdsController.isShowing);
        _h.RunSeconds(0.5);
        Assert.False(AdsController.isShowing);
    }

    [Fact]
    public void An_empty_app_open_unit_loads_and_shows_nothing()
    {
        Start(appOpenUnit: "");
        var max = (MaxInstances)_ads.mediationList[MediationType.MaxApplovin];

        // The network object is asked directly first and through the controller afterwards, since
        // each has its own guard and log line. The empty unit must not reach the SDK even as a
        // load, which is why any call naming AppOpen fails the test.
        Assert.False(max.ShowOpenAdIfReady());
        max.LoadOpenAds();
        _ads.ShowAppOpenAd(isBlock: false, splash: false);
        _h.RunSeconds(1);

        Assert.DoesNotContain(_h.Sdk.Calls, c => c.Contains("AppOpen", StringComparison.Ordinal));
        Assert.True(Log.Contains("AOA ID null in maxapplovin"));
        Assert.True(Log.Contains("AOA cant show"));
    }

    // ---- Interstitial and rewarded roads ----

    [Fact]
    public void An_in_game_interstitial_shows_the_ad_break_countdown_then_the_ad_after_its_wait()
    {
        Start();
        var cover = VandrikAdCover.Build();
        _h.Step();
        var prepared = new List<bool>();
        AdsController.OnInterIngamePrepare += prepared.Add;
        bool? closed = null;

        _ads.ShowInters2(r => closed = r, "Nothanks");   // an in-game position of the shipped settings

        // The event and the countdown come within the call itself, before the host takes another
        // step. Only the ad waits: there is none after 0.9 s and one by 1.2 s.
        Assert.Equal(new[] { true }, prepared);
        Assert.True(cover.adBreak!.activeSelf);
        Assert.Equal("1", cover.adBreakTxt!.text);
        _h.RunSeconds(0.9);
        Assert.Equal(0, Shows("Interstitial"));
        Assert.True(_h.RunUntil(() => Shows("Interstitial") == 1, 0.3));
        Assert.True(_h.RunUntil(() => closed != null, 2));
        Assert.True(closed);
    }

    [Fact]
    public void An_ad_break_whose_interstitial_cannot_come_is_cancelled_with_its_countdown()
    {
        Start();
        var cover = VandrikAdCover.Build();
        _h.Step();
        // The rewarded ad must stay on screen past the end of the break. If it closed by itself in
        // time, the interstitial might still be able to show.
        _h.Sdk.DefaultShow = ScriptedShow.StaysOpen;
        bool? closed = null;

        _ads.ShowInters2(r => closed = r, "Nothanks");
        Assert.True(cover.adBreak!.activeSelf);
        // A rewarded ad opened within the break's second.
        _ads.ShowReward2(null, null, "Spin");
        _h.RunSeconds(0.3);
        Assert.Equal(1, Shows("Rewarded"));
        // By now 1.3 s have passed, so the break's second is over while the rewarded ad is still
        // open.
        _h.RunSeconds(1);

        Assert.False(cover.adBreak.activeSelf);
        Assert.False(cover.adBreakTxt!.sceneObject.activeSelf);
        Assert.True(Log.Contains("Ad break cancelled: its interstitial cannot come."));
        Assert.Equal(0, Shows("Interstitial"));
        Assert.True(_h.RunUntil(() => closed != null, 1));
        // The requester gets an answer even though no ad was shown; false tells a cancelled break
        // from a shown interstitial, which answers true.
        Assert.False(closed);
        // Nothing counts on after the rewarded ad.
        _h.Sdk.CloseShowing(watchedToEnd: true);
        // The countdown lines are counted after the close and again 3 s later. An equal number
        // shows that no timer was left running behind the rewarded ad.
        int counted = Log.Captured.Count(e => e.Message.StartsWith("CountDownTimer", StringComparison.Ordinal));
        _h.RunSeconds(3);
        Assert.Equal(counted, Log.Captured.Count(e => e.Message.StartsWith("CountDownTimer", StringComparison.Ordinal)));
        Assert.False(cover.adBreak.activeSelf);
    }

    /// <summary>
    /// The show is counted without running the host in between, so it has to happen inside the
    /// call. The close callback is optional, and null is passed here.
    /// </summary>
    [Fact]
    public void An_interstitial_at_a_position_that_is_not_in_game_shows_at_once()
    {
        Start();
        var prepared = new List<bool>();
        AdsController.OnInterIngamePrepare += prepared.Add;
        _ads.ShowInters2(null, "Endlevel");
        Assert.Empty(prepared);
        Assert.Equal(1, Shows("Interstitial"));
    }

    [Fact]
    public void A_rewarded_ad_refused_by_the_pacing_fails_50_ms_later_and_shows_nothing()
    {
        // A rewardDelay of -1 switches rewarded ads off, while everything else in the rule stays
        // open.
        Start(pacing: "{\"data\":{\"AdsSet\":{\"0\":{\"adsIntersConfig\":{},\"firstDelay\":0,\"rewardDelay\":-1,\"rewardInterDelay\":0,\"firstDelayType\":0}},\"AdsFrom\":0},\"type\":0}");
        bool? failed = null, success = null;
        double asked = _h.Now;
        _ads.ShowReward2(r => failed = r, r => success = r, "Revive");
        Assert.True(_h.RunUntil(() => failed != null, 1));
        Assert.InRange(_h.Now - asked, 0.0499, 0.08);
        // The variable is nullable to tell no answer from an answer of false. A refusal reports
        // false, whereas a rewarded ad that was shown and closed early reports true to the same
        // callback.
        Assert.False(failed);
        Assert.Null(success);
        Assert.True(Log.Contains("OnRewardedAdsFail AdsController_Cant show reward!"));
        Assert.Equal(0, Shows("Rewarded"));
    }

    /// <summary>
    /// Neither number is a defined kind. Two requests are made on purpose: both must be answered,
    /// and the warning must appear once and not per request.
    /// </summary>
    [Theory]
    [InlineData(7)]
    [InlineData(-3)]
    public void An_undefined_first_delay_kind_falls_back_to_the_assets_and_the_request_still_answers(int kind)
    {
        Start(pacing: "{\"data\":{\"AdsSet\":{\"0\":{\"adsIntersConfig\":{\"Endlevel\":0},\"firstDelay\":0,\"rewardDelay\":0,\"rewardInterDelay\":0,\"firstDelayType\":" + kind + "}},\"AdsFrom\":0},\"type\":0}");
        var pacing = AdsConfigManager.Instance!;
        var answers = new List<bool>();

        _ads.ShowInters2(answers.Add, "Endlevel");
        _ads.ShowInters2(answers.Add, "Endlevel");
        Assert.True(_h.RunUntil(() => answers.Count == 2, 3));

        Assert.Equal(FirstDelayType.Sec, pacing.firstDelayType);
        Assert.Single(Log.Captured, e => e.Message == $"Unknown firstDelayType {kind} in the pacing rule; using Sec");
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error && e.Message.Contains("ArgumentOutOfRange", StringComparison.Ordinal));
    }

    /// <summary>What a requester hears from the replacement sequences, 50 ms after the report concerned.</summary>
    [Theory]
    // position, first-ad and second-ad rates, the scripted outcome of each ad shown, what the requester hears, ads shown
    [InlineData("Endlevel", "[100]", "[100]", "Watched,Watched", "close:True", "Interstitial,Interstitial")]
    [InlineData("Endlevel", "[100]", "[0,100]", "Watched,Watched", "close:True", "Interstitial,Rewarded")]
    [InlineData("Endlevel", "[100]", "[0,100]", "Watched,ClosedEarly", "close:False", "Interstitial,Rewarded")]
    [InlineData("Endlevel", "[100]", "[100]", "DisplayFails", "close:True", "Interstitial")]
    [InlineData("Revive", "[0,100]", "[100]", "Watched,Watched", "success:True", "Rewarded,Interstitial")]
    [InlineData("Revive", "[0,100]", "[0,100]", "Watched,Watched", "success:True", "Rewarded,Rewarded")]
    // A rewarded ad watched to its end pays, whatever the second ad after it does.
    [InlineData("Revive", "[0,100]", "[0,100]", "Watched,ClosedEarly", "success:True", "Rewarded,Rewarded")]
    [InlineData("Revive", "[0,100]", "[100]", "Watched,DisplayFails", "success:True", "Rewarded,Interstitial")]
    [InlineData("Revive", "[0,100]", "[100]", "ClosedEarly", "fail:True", "Rewarded")]
    public void A_replacement_sequence_hands_the_requester_one_answer(string position, string first, string second, string outcomes, string heard, string shown)
    {
        Start();
        // L1 holds the rates for the first ad and L2 those for the second. Place 0 of adsRates is
        // the interstitial and place 1 the rewarded ad, so [100] gives an interstitial and [0,100]
        // a rewarded ad, whatever the draw.
        AdsReplaceConfig.Instance!.LoadAdConfig("{\"data\":[{\"position\":\"" + position + "\",\"sureRate\":0,\"L1\":{\"adsRates\":" + first
            + "},\"L2\":{\"adsRates\":" + second + "}}],\"interSecond\":25}");
        // One outcome is queued per expected ad, in the order of showing. Rows with a single
        // outcome expect the sequence to stop there, because a first ad that fails to display or
        // is closed early brings no second one.
        foreach (var o in outcomes.Split(',')) _h.Sdk.ShowOutcomes.Enqueue(Enum.Parse<ScriptedShow>(o));
        var answers = new List<string>();

        // The fail callback comes before the success callback in ShowReward2; swapping them would
        // turn the expected answers around.
        if (position == "Revive") _ads.ShowReward2(r => answers.Add("fail:" + r), r => answers.Add("success:" + r), position);
        else _ads.ShowInters2(r => answers.Add("close:" + r), position);
        // Four seconds let the whole sequence finish and leave time for a second answer, which the
        // comparison with a one-item list would catch.
        _h.RunSeconds(4);

        Assert.Equal(new[] { heard }, answers);
        var shows = _h.Sdk.Calls.Where(c => c.StartsWith("Show:", StringComparison.Ordinal)).Select(c => c.Split(':')[1]);
        Assert.Equal(shown.Split(','), shows);
        // The phase must be back at L1, or the next request would start with the rates of the
        // second ad.
        Assert.Equal("L1", _ads.GetAdReplacePhase());
    }

    /// <summary>
    /// A hundred rounds at 10 ms take about 1 s, well inside the 3 s limit. The host has to run for
    /// the task to move on, so it is polled and not awaited.
    /// </summary>
    [Fact]
    public void The_mediation_draw_test_runs_100_rounds_10_ms_apart_at_weights_70_30()
    {
        Start();
        var run = _ads.TestRandomMediation();
        Assert.True(_h.RunUntil(() => run.IsCompleted, 3));
        Assert.Equal(new float[] { 70, 30 }, _ads.mediationWeights);
        int Count(string prefix) => Log.Captured.Count(e => e.Message.StartsWith(prefix, StringComparison.Ordinal));
        Assert.Equal(100, Count("First RandomMagicBag "));
        Assert.Equal(100, Count("TestRandomMediation1 at "));
        Assert.Equal(100, Count("TestRandomMediation2 at "));
        // The message of round 99, the last one, carries the running totals for both networks.
        var last = Log.Captured.Last(e => e.Message.StartsWith("TestRandomMediation2 at 99, last ", StringComparison.Ordinal)).Message;
        var counts = System.Text.RegularExpressions.Regex.Match(last, @"max (\d+), admob (\d+)$");
        // Each round makes two draws, so the totals add up to 200. How they split between the
        // networks is left to chance and is not checked.
        Assert.Equal(200, int.Parse(counts.Groups[1].Value) + int.Parse(counts.Groups[2].Value));
    }
}
