/*
 * Drives the wheel's rewarded-ad button from the press to the payout. OpenWheel sets up the user,
 * builds a wheel, waits for its data to load and opens it; the test then presses the button once
 * with an ad set to pay and once without, and compares turn, purse and popups.
 */
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Spin;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The feature spin's watch-ads button: a rewarded ad through the game manager, and a spin once it paid.</summary>
public class SpinAdTests
{
    private static PopupSpin OpenWheel(MatchPopupHost h, int coinsPerSector)
    {
        new SceneObject("UserManager").AddComponent<UserManager>().SetDefault();
        var data = DataAsset.CreateInstance<DataSpin>();
        // Equal sectors make the payout known whichever one is drawn: with 40 in each, the purse
        // must end at 40.
        for (int i = 0; i < 8; i++) data.ListItemSpins.Add(new ItemSpin(RewardSpin.Coin, coinsPerSector));
        data.amountItem = 8;
        var spin = SpinScreen.Build(data);
        h.Step();
        var load = spin.StartRoutine(spin.LoadData());
        Assert.True(h.Host.RunUntil(() => !load.IsRunning, 2));
        spin.Open();
        h.Step();
        return spin;
    }

    [Fact]
    public void A_paid_watch_ads_spin_pays_its_sector_and_an_unpaid_one_leaves_the_wheel_for_the_no_video_popup()
    {
        using var h = new MatchPopupHost();
        var spin = OpenWheel(h, 40);
        Assert.Equal(0, spin.playerDataSpin.AmountTurnSpin);

        // Comes before the press, as it applies to the next ad asked for; the second press below
        // goes without it.
        h.PayNextAd();
        Assert.True(spin.btnSpinWatchAds!.Press());
        Assert.True(h.Host.RunUntil(() => spin.Turn != null, 10), "the paid ad never spun the wheel");
        Assert.Contains("reward:Spin", h.AdRequests);
        Assert.False(spin.btnSpinWatchAds.sceneObject.activeSelf);
        Assert.True(h.Host.RunUntil(() => UserManager.Coin == 40 && spin.btnSpinWatchAds.sceneObject.activeSelf, 10));
        Assert.True(spin.btnSpinWatchAds.interactable);
        Assert.True(spin.IsOpen);
        Assert.Equal(0, spin.playerDataSpin.AmountTurnSpin);

        // An ad closed before its end pays nothing; the wheel steps aside for the no-video popup.
        var turn = spin.Turn;
        h.RunSeconds(1);
        Assert.True(spin.btnSpinWatchAds.Press());
        Assert.True(h.Host.RunUntil(() => h.Showing<PopupNoVideo>(), 10));
        h.Step();
        Assert.False(spin.IsOpen);
        // Still the tween of the first spin, so the unpaid ad started no new one.
        Assert.Same(turn, spin.Turn);
        Assert.Equal(40, UserManager.Coin);
    }
}
