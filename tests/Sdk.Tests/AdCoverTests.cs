/*
 * Builds an ad cover under a simulated host and checks its ad-break countdown, template cover,
 * mask and update prompt. Place settles the remote values first, by a scripted fetch or the
 * default table, then builds the cover and steps one frame, so a test starts from a cover that has
 * begun. Tests then call the cover and move host time with _t, choosing moments just before and
 * just after a deadline. Several checks go through static state (AdsController flags,
 * Network.OverrideOffline, Time.timeScale, captured log lines), so the order of setting, calling
 * and stepping matters.
 */
using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

public sealed class AdCoverTests : IDisposable
{
    private readonly SdkTestHost _t = new(online: true);

    public void Dispose() => _t.Dispose();

    /// <summary>Fetches the given remote values (else uses the default table), then places the cover.</summary>
    private VandrikAdCover Place(Dictionary<string, string>? remote = null, bool useAdbreakClock = true)
    {
        // The outcome is queued before the fetch starts, because the fetch takes its answer from
        // that queue; the wait fails the test after 5 s.
        if (remote != null)
        {
            _t.P.RemoteConfig.FetchOutcomes.Enqueue(FetchOutcome.Success(remote));
            RemoteConfigManager.InitializeRemoteConfig();
            Assert.True(_t.RunUntil(() => RemoteConfigManager.IsFetchAndActivateCompleted, 5));
        }
        else RemoteConfigManager.SetDefaultParams();
        var cover = VandrikAdCover.Build(useAdbreakClock);
        // One frame lets the cover do its first-frame work before a test calls it.
        _t.Step();
        return cover;
    }

    /// <summary>
    /// Counts the countdown's log lines, one for each value shown: a wait of 1 logs twice, for "1"
    /// and for "0".
    /// </summary>
    private static int Countdowns() => Log.Captured.Count(e => e.Message.StartsWith("CountDownTimer ", StringComparison.Ordinal));

    [Fact]
    public void The_ad_break_shows_1_then_0_and_hides_after_2_s()
    {
        var c = Place();   // default table: "vandrik_adbreak_ingame" 1
        Assert.Equal(1f, c.WaitTime);
        c.onInterPrepare(true);
        Assert.True(c.adBreak!.activeSelf);
        Assert.Equal("1", c.adBreakTxt!.text);
        // The extra 0.02 s puts the check just past the tick. "0" stays up for a second of its
        // own, so a wait of 1 takes 2 s in all.
        _t.RunSeconds(1.02);
        Assert.Equal("0", c.adBreakTxt.text);
        Assert.True(c.adBreak.activeSelf);
        _t.RunSeconds(1.0);
        Assert.False(c.adBreak.activeSelf);
        Assert.False(c.adBreakTxt.sceneObject.activeSelf);
        Assert.Equal(2, Countdowns());
    }

    [Fact]
    public void The_ad_break_counts_the_remote_wait_that_came_after_the_covers_first_frame()
    {
        var c = Place();   // placed on the default table
        _t.P.RemoteConfig.FetchOutcomes.Enqueue(FetchOutcome.Success(new Dictionary<string, string> { ["vandrik_adbreak_ingame"] = "3" }));
        RemoteConfigManager.InitializeRemoteConfig();
        Assert.True(_t.RunUntil(() => RemoteConfigManager.IsFetchAndActivateCompleted, 5));
        c.onInterPrepare(true);
        // The cover was placed with a wait of 1, so reading 3 here proves the wait is taken from
        // the remote values after placement.
        Assert.Equal(3f, c.WaitTime);
        Assert.Equal("3", c.adBreakTxt!.text);
        _t.RunSeconds(3.02);
        Assert.Equal("0", c.adBreakTxt.text);
        _t.RunSeconds(1.0);
        Assert.False(c.adBreak!.activeSelf);
    }

    [Fact]
    public void A_not_ready_prepare_shows_no_countdown()
    {
        var c = Place();
        c.onInterPrepare(false);
        Assert.False(c.adBreak!.activeSelf);
    }

    /// <summary>
    /// A text stays for one second and the value drops by 1 until it would be negative: 2.5 gives
    /// 2.5, 1.5 and 0.5, so three texts and 3 s. The invariant form keeps the decimal point
    /// whatever the machine's culture.
    /// </summary>
    [Theory]
    [InlineData("3", new[] { "3", "2", "1", "0" }, 4.0)]
    [InlineData("2.5", new[] { "2.5", "1.5", "0.5" }, 3.0)]
    [InlineData("1.3", new[] { "1.3", "0.3" }, 2.0)]
    public void Countdown_texts_follow_the_start_value_in_the_invariant_form(string start, string[] shown, double seconds)
    {
        var c = Place(new Dictionary<string, string> { ["vandrik_adbreak_ingame"] = start });
        var seen = new List<string>();
        c.TurnOnCountDown();
        double end = _t.Host.Clock.Now + seconds + 0.5;
        while (_t.Host.Clock.Now < end)
        {
            // Polling each 0.05 s sees the same text many times, so a text is kept when it differs
            // from the last one, and not once the break is hidden.
            if (c.adBreak!.activeSelf && (seen.Count == 0 || seen[^1] != c.adBreakTxt!.text)) seen.Add(c.adBreakTxt!.text);
            _t.Step(0.05);
        }
        Assert.Equal(shown, seen);
        Assert.False(c.adBreak!.activeSelf);
    }

    [Fact]
    public void A_template_cover_counts_5_to_0_and_goes_off_after_6_s()
    {
        var c = Place();   // default table: "vandrik_template_time" 5
        c.TurnOnCover(true);
        Assert.True(c.adCover!.activeSelf);
        Assert.True(c.IsActive);
        Assert.Equal("5", c.coverTxt!.text);
        // Six texts, 5 down to 0, take 6 s: at 5.9 s the cover is still up, at 6.1 s it is gone.
        _t.RunSeconds(5.9);
        Assert.True(c.adCover.activeSelf);
        Assert.Equal("0", c.coverTxt.text);
        _t.RunSeconds(0.2);
        Assert.False(c.adCover.activeSelf);
        Assert.False(c.IsActive);
    }

    [Fact]
    public void Force_turn_off_hides_the_cover_at_once_and_turning_on_again_restarts_the_count()
    {
        var c = Place();
        c.TurnOnCover(true);
        _t.RunSeconds(2.5);
        c.ForceTurnOff();
        Assert.False(c.adCover!.activeSelf);
        c.TurnOnCover(true);
        Assert.Equal("5", c.coverTxt!.text);
        // The first count would have ended 3.5 s after this restart (6 less 2.5). A cover still up
        // at 5.9 s shows that the forced stop ended the old count too.
        _t.RunSeconds(5.9);
        Assert.True(c.adCover.activeSelf);
    }

    [Fact]
    public void Offline_the_cover_never_turns_on_and_the_mask_closes_after_0_1_s()
    {
        var c = Place();
        Network.OverrideOffline = true;
        c.TurnOnCover(true);
        Assert.False(c.adCover!.activeSelf);
        // Raised by hand so that its clearing can be seen: the mask stays hidden offline, yet the
        // flag still has to fall, after 0.05 s and before 0.15 s.
        AdsController.isCollapseOverlayShowing = true;
        c.TurnOnMask(true, false, AdScreenType.Default);
        Assert.False(c.adMask!.activeSelf);
        _t.RunSeconds(0.05);
        Assert.True(AdsController.isCollapseOverlayShowing);
        _t.RunSeconds(0.1);
        Assert.False(AdsController.isCollapseOverlayShowing);
    }

    [Fact]
    public void The_countdown_runs_on_real_time_while_the_game_is_stopped()
    {
        var c = Place();
        // At scale 0 scaled time stands still, so a countdown on game time would never end; the
        // default wait of 1 has to finish in 2 s of real time.
        Time.timeScale = 0;
        c.TurnOnCountDown();
        _t.RunSeconds(2.1);
        Assert.False(c.adBreak!.activeSelf);
        Time.timeScale = 1;
    }

    [Fact]
    public void The_mask_stays_until_its_close_button_and_only_a_named_screen_is_laid_out()
    {
        var c = Place();
        AdsController.isCollapseOverlayShowing = true;
        c.TurnOnMask(true, false, AdScreenType.Home);
        Assert.True(c.adMask!.activeSelf);
        // Twice the default template time of 5 s, to show that a mask asked for without auto-off
        // does not time out.
        _t.RunSeconds(10);
        Assert.True(c.adMask.activeSelf);
        Assert.True(c.closeAdMask!.Press());
        Assert.False(c.adMask.activeSelf);
        Assert.False(AdsController.isCollapseOverlayShowing);
        Assert.Equal(AdScreenType.Home, AdsController.Instance!.currentAdScreenType);
    }

    [Fact]
    public void A_mask_with_auto_off_closes_after_the_template_time()
    {
        var c = Place();
        c.TurnOnMask(true, true, AdScreenType.Default);
        // The mask closes at the 5 s template time itself, without the further second that the
        // cover spends on "0".
        _t.RunSeconds(4.9);
        Assert.True(c.adMask!.activeSelf);
        _t.RunSeconds(0.2);
        Assert.False(c.adMask.activeSelf);
        Assert.Equal(AdScreenType.Default, AdsController.Instance!.currentAdScreenType);
    }

    [Fact]
    public void The_update_prompt_opens_only_for_a_cancelled_update_and_its_button_asks_for_the_store_page()
    {
        var c = Place();
        c.TurnOnForceUpdate((int)AppUpdateErrorCode.ErrorUpdateFailed);
        Assert.False(c.updatePopup!.activeSelf);
        c.TurnOnForceUpdate((int)AppUpdateErrorCode.ErrorUserCanceled);
        Assert.True(c.updatePopup.activeSelf);
        Assert.Equal(1, c.updateBtn!.onClick.ListenerCount);
        c.updateBtn.Press();
        // The desktop opens http and https links only: the store link is refused and logged (its id shortened, as every id is).
        Assert.True(Log.Contains("market://details?id=" + Redact.Prefix(Application.identifier)));
    }
}
