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
        using var t = new MatchPopupHost();
        Time.timeScale = 0;
        var popup = t.Open<PopupBooster>(type);
        Assert.Equal(type, popup.boosterType);
        Assert.Equal("<b>" + title + "</b>", popup.title!.text);
        Assert.Same(t.Game.assetCollection!.GetBoosterInfo(type)!.icon, popup.icon!.sprite);

        Assert.True(t.Press("OnClick_WatchAds"));
        Assert.Equal(1f, Time.timeScale);
        Assert.False(t.Showing<PopupBooster>());
        Assert.Equal(new[] { request }, t.AdRequests);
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

        t.Open<PopupBooster>("speed");
        Assert.Equal(EBoosterType.show, popup.boosterType);
        Assert.Equal("<b>Show Enemies</b>", popup.title!.text);
    }
}
