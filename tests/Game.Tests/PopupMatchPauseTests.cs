/*
 * Tests how the pause and booster popups hand control back to a paused match. Most tests set
 * Time.timeScale to 0 themselves, open the popup, press a button by name, then check that time
 * runs at 1, the popup is gone and the expected ad was requested. AdRequests logs these as
 * "inter:" for an interstitial and "reward:" for a rewarded ad, followed by the placement. One
 * theory instead goes through the HUD and the desktop ad overlay, where the pause comes from the
 * game itself.
 */
using Engine;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>The pause and booster popups: both let the paused game go on.</summary>
public class PopupMatchPauseTests
{
    [Fact]
    public void Resume_goes_back_to_the_level()
    {
        using var t = new MatchPopupHost();
        Time.timeScale = 0;
        t.Open<PopupPause>();
        Assert.True(t.Press("OnClick_Resume"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(t.Showing<PopupPause>());
        Assert.Equal(0, t.SceneLoads);
        Assert.Equal(new[] { "inter:Resume" }, t.AdRequests);
        // Resuming must not look like leaving: no replay flag and no tracked stage end, in
        // contrast to the home button below.
        Assert.False(t.Game.isReplay);
        Assert.Null(TrackingEvent.lastStageEnd);
    }

    [Fact]
    public void Home_reloads_the_map_and_ends_the_stage_as_abort()
    {
        using var t = new MatchPopupHost();
        Time.timeScale = 0;
        t.Open<PopupPause>();
        Assert.True(t.Press("OnClick_Home"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(t.Showing<PopupPause>());
        Assert.Equal("map1", t.ActiveScene);
        Assert.Equal(1, t.SceneLoads);
        Assert.Equal(new[] { "inter:Home" }, t.AdRequests);
        Assert.True(t.Game.isReplay);
        Assert.Equal((ResultState.abort, ""), TrackingEvent.lastStageEnd);
    }

    [Theory]
    [InlineData(EBoosterType.invisible, "Invisible", "reward:B_Invisible")]
    [InlineData(EBoosterType.speed, "Speed Up", "reward:B_Speed")]
    [InlineData(EBoosterType.show, "Show Enemies", "reward:B_Enemy")]
    public void The_booster_popup_shows_its_booster_and_hands_the_ad_to_the_hud(EBoosterType type, string title, string request)
    {
        // No ad is paid here, so this covers the request only; the effect on the HUD is checked by
        // the overlay theory.
        using var t = new MatchPopupHost();
        Time.timeScale = 0;
        var popup = t.Open<PopupBooster>(type);
        Assert.Equal(type, popup.boosterType);
        Assert.Equal("<b>" + title + "</b>", popup.title!.text);
        // Compares by reference, so the popup has to show the collection's own sprite.
        Assert.Same(t.Game.assetCollection!.GetBoosterInfo(type)!.icon, popup.icon!.sprite);

        Assert.True(t.Press("OnClick_WatchAds"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(t.Showing<PopupBooster>());
        Assert.Equal(new[] { request }, t.AdRequests);
    }

    /// <summary>
    /// The booster road through the real desktop ad stand-in: the HUD button stops the game, the watch
    /// button sets it going while the ad is up, and after the ad closes the fight runs (paid or not).
    /// </summary>
    [Theory]
    [InlineData(EBoosterType.invisible, true)]
    [InlineData(EBoosterType.speed, true)]
    [InlineData(EBoosterType.show, true)]
    [InlineData(EBoosterType.speed, false)]
    public void A_booster_bought_through_the_real_ad_overlay_leaves_the_fight_running(EBoosterType type, bool watched)
    {
        using var t = new MatchPopupHost(desktopAds: true);
        t.Hud.ShowPopupBooster(type);
        t.Host.RunFrames(3);
        // The HUD has stopped the game here; the test did not set the scale.
        Assert.Equal(0f, Time.timeScale);
        Assert.True(t.Press("OnClick_WatchAds"));
        Assert.NotNull(t.DesktopAds!.Overlay);
        // Two separate brakes are in play: the watch button has released timeScale, and appPaused
        // now holds the game while the ad is up. Both must be off for the fight to go on.
        Assert.True(Time.appPaused);

        t.CloseDesktopAd(watched);
        t.RunSeconds(1);
        Assert.Equal(1f, Time.timeScale);
        Assert.False(Time.appPaused);
        double gameTime = Time.timeAsDouble;
        t.RunSeconds(1);
        // The flags alone do not prove that the game runs, so its clock is measured over one
        // second. The 0.1 s of slack allows for frame steps.
        Assert.True(Time.timeAsDouble > gameTime + 0.9, "the game is frozen after the ad");
        Assert.Equal(!watched, t.Showing<PopupNoVideo>());
        // A paid booster uses up its button: invisibility only disables it, while speed and show
        // hide theirs. An unpaid ad leaves the button usable and brings up the no-video popup.
        var button = type switch { EBoosterType.speed => t.Hud.speedUpBtn!, EBoosterType.show => t.Hud.showEnemyBtn!, _ => t.Hud.inviBtn! };
        if (type == EBoosterType.invisible) Assert.Equal(!watched, button.interactable);
        else Assert.Equal(!watched, button.sceneObject.activeSelf);
    }

    [Fact]
    public void The_booster_popup_declined_resumes_and_asks_for_the_interstitial_and_keeps_its_content_for_another_parameter()
    {
        using var t = new MatchPopupHost();
        Time.timeScale = 0;
        var popup = t.Open<PopupBooster>(EBoosterType.show);
        Assert.True(t.Press("OnClick_Nothanks"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(t.Showing<PopupBooster>());
        Assert.Equal(new[] { "inter:Nothanks" }, t.AdRequests);

        // A string is no booster type, so the popup ignores it and keeps what the previous opening
        // showed. The reference from that opening is still valid because the window is reused.
        t.Open<PopupBooster>("speed");
        Assert.Equal(EBoosterType.show, popup.boosterType);
        Assert.Equal("<b>Show Enemies</b>", popup.title!.text);
    }
}
