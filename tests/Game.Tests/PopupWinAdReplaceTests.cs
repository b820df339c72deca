using Engine;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>
/// The win popup's rewarded road through the real desktop ad stand-in, under every replacement outcome:
/// the popup either pays the multiplied reward or comes back usable, and the plain reward still pays.
/// </summary>
public sealed class PopupWinAdReplaceTests
{
    private const int Reward = 150;

    [Theory]
    [InlineData("[]", "[]", false)]                  // the draw gives no ad
    [InlineData("[0,0]", "[]", false)]               // weights of 0
    [InlineData("[100,0]", "[]", false)]             // an interstitial first: the wrong road
    [InlineData("[0,100]", "[]", true)]              // a single rewarded ad
    [InlineData("[0,100]", "[0,0,100]", true)]       // then an app-open ad
    [InlineData("[0,100]", "[0,0,0,100]", true)]     // then the template
    [InlineData("[0,100]", "[100]", true)]           // then an interstitial
    [InlineData("[2147483647,1]", "[]", false)]      // weights that overflow an int sum
    [InlineData("[-50,150]", "[]", true)]            // a negative weight, refused
    public void The_win_popup_pays_or_comes_back_usable_after_every_replacement_outcome(string first, string second, bool paid)
    {
        using var t = new MatchPopupHost(desktopAds: true);
        AdsReplaceConfig.Instance!.LoadAdConfig("{\"data\":[{\"position\":\"Xcoin\",\"sureRate\":0,\"L1\":{\"adsRates\":" + first
            + "},\"L2\":{\"adsRates\":" + second + "}}],\"interSecond\":25}");
        t.Profile.playerCoin = Reward;   // the win paid the reward itself
        var popup = t.Open<PopupWinLevel>(Reward);
        Assert.True(t.Press("OnClick_MultiReward"));
        int multiplier = popup.GetCurrentMultipleReward();

        // Watch every full-screen ad that comes to its end and close it, as a player would.
        double end = t.Host.Clock.Now + 20;
        while (t.Host.Clock.Now < end && !popup.isLeaving && !t.Showing<PopupNoVideo>())
        {
            if (t.DesktopAds!.Overlay != null) t.CloseDesktopAd();
            else t.Step();
        }
        t.RunSeconds(1);
        while (t.DesktopAds!.Overlay != null) t.CloseDesktopAd();
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("OverflowException", StringComparison.Ordinal));

        if (paid)
        {
            Assert.True(popup.isLeaving, "the paid road did not go on to the next level");
            Assert.Equal(multiplier * Reward, t.Profile.playerCoin);
            return;
        }
        Assert.True(t.Showing<PopupNoVideo>(), "the popup is waiting for an answer that never comes");
        Assert.True(t.Press("OnClick_CLose"));
        Assert.False(popup.isWatchingAd);
        Assert.True(popup.nextLevel!.interactable);
        Assert.True(t.Press("OnClick_ButtonNextLevel"));
        Assert.Equal(Reward, t.Profile.playerCoin);
        Assert.True(popup.isLeaving);
    }

    [Fact]
    public void After_the_rewarded_ad_closes_the_win_popup_runs_on_game_time()
    {
        using var t = new MatchPopupHost(desktopAds: true);
        var popup = t.Open<PopupWinLevel>(Reward);
        Assert.True(t.Press("OnClick_MultiReward"));
        Assert.True(t.Host.RunUntil(() => t.DesktopAds!.Overlay != null, 2));
        Assert.True(Time.appPaused);
        t.CloseDesktopAd();
        Assert.True(t.Host.RunUntil(() => popup.isLeaving, 2));
        // The next-level wait is game time: it ends only when the game runs again.
        Assert.True(t.Host.RunUntil(() => !t.Showing<PopupWinLevel>(), 4), "game time stands still after the ad");
    }
}
