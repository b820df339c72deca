using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>The paid roads of rewarded ads on the manual clock: watched to its end an ad pays once; closed early it pays nothing.</summary>
public sealed class RewardedPaysTests
{
    /// <summary>Opens the road's screen and presses its rewarded button; answers whether the reward came.</summary>
    private static Func<bool> Ask(MatchPopupHost t, string road, bool watched)
    {
        switch (road)
        {
            case "revive":
                t.Open<PopupLose>();
                if (watched) t.PayNextAd();
                Assert.True(t.Press("OnClick_ButtonRevive"));
                return () => !t.Showing<PopupLose>();
            case "booster":
                Assert.True(t.Hud.speedUpBtn!.sceneObject.activeSelf);
                if (watched) t.PayNextAd();
                t.Hud.OnClick_SpeedUp();
                return () => !t.Hud.speedUpBtn.sceneObject.activeSelf;
            case "weapon":
            {
                var p = t.Open<PopupSelectWeapon>();
                Assert.True(t.Press("OnClick_NoThanks"));
                t.RunSeconds(1);   // the interstitial that play asks for comes and goes
                var locked = p.weaponItems.First(w => w.IsLocked);
                if (watched) t.PayNextAd();
                Assert.True(t.Press("OnClick_SelectWeapon_" + locked.weaponId));
                return () => !t.Showing<PopupSelectWeapon>();
            }
            default:
            {
                t.Profile.playerCoin = 150;   // the win paid the reward itself
                var popup = t.Open<PopupWinLevel>(150);
                int multiplier = popup.GetCurrentMultipleReward();
                if (watched) t.PayNextAd();
                Assert.True(t.Press("OnClick_MultiReward"));
                return () =>
                {
                    Assert.True(t.Profile.playerCoin is 150 || t.Profile.playerCoin == multiplier * 150, "paid more than once");
                    return t.Profile.playerCoin == multiplier * 150;
                };
            }
        }
    }

    [Theory]
    [InlineData("revive", true)]
    [InlineData("revive", false)]
    [InlineData("booster", true)]
    [InlineData("booster", false)]
    [InlineData("weapon", true)]
    [InlineData("weapon", false)]
    [InlineData("multiplier", true)]
    [InlineData("multiplier", false)]
    public void A_rewarded_ad_pays_once_when_watched_to_its_end_and_nothing_when_closed_early(string road, bool watched)
    {
        using var t = new MatchPopupHost();
        t.Game.currentLevelData!.faction = 0;
        var paid = Ask(t, road, watched);
        t.RunSeconds(3);

        Assert.Equal(watched, paid());
        Assert.Equal(watched ? 1 : 0, Log.Captured.Count(e => e.Message.EndsWith("gotRewarded True", StringComparison.Ordinal)));
        Assert.Equal(!watched, t.Showing<PopupNoVideo>());
    }

    /// <summary>The same roads through the real desktop ad overlay: once it closes the game runs at the time scale its popup left.</summary>
    [Theory]
    [InlineData("revive")]
    [InlineData("booster")]
    [InlineData("multiplier")]
    public void After_the_real_overlay_closes_the_game_runs_at_the_time_scale_its_popup_left(string road)
    {
        using var t = new MatchPopupHost(desktopAds: true);
        t.Game.currentLevelData!.faction = 0;
        float left = 1f;
        var paid = Ask(t, road, watched: true);
        // The ad comes on screen (and pauses the app) a frame after it is asked for.
        Assert.True(t.Host.RunUntil(() => t.DesktopAds!.Overlay != null && Time.appPaused, 2), "no ad came");
        Assert.Equal(left, Time.timeScale);
        t.CloseDesktopAd();
        t.RunSeconds(1);
        Assert.True(paid());
        Assert.Equal(left, Time.timeScale);
        double gameTime = Time.timeAsDouble;
        t.RunSeconds(1);
        Assert.True(Time.timeAsDouble > gameTime + 0.9, "the game is frozen after the ad");
    }
}
