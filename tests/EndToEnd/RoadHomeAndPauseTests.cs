/*
 * Presses the buttons of the home screen, the gift, the wheel and the pause popup, and compares
 * their texts with the coins and the stored values. The cooldown test puts its own clock into
 * ActionCooldown.NowTicks before the game starts and moves time by assigning a local variable.
 * Running frames with Seconds does not move that clock; it only gives the labels time to be
 * redrawn.
 */
using System.Globalization;
using Engine;
using PlayThrough;
using Vandrik.Game;
using Vandrik.Game.Autoplay;
using Vandrik.UI;

namespace EndToEnd;

/// <summary>The home screen's upgrades, spin and free gift, and the pause popup, through their buttons.</summary>
public sealed class RoadHomeAndPauseTests : IDisposable
{
    private readonly RoadHost _road = new(seed: 41);

    public void Dispose() => _road.Dispose();

    [Fact]
    public void The_pause_popup_resumes_the_level_and_leads_home_through_a_reload()
    {
        // Held so that resuming can be told from going home: the first must keep this very object,
        // the second must replace it.
        var level = _road.StartLevel();

        _road.Key(Key.Escape);
        Assert.Equal(RoadScreen.Pause, _road.Screen);
        Assert.Equal(0f, Time.timeScale);
        _road.Press("OnClick_Resume");
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(RoadScreen.Fight, _road.Screen);
        Assert.Same(level, _road.Level);
        Assert.Equal(GamesState.inGame, level.gamesState);

        _road.Key(Key.Escape);
        Assert.Equal(RoadScreen.Pause, _road.Screen);
        _road.Press("OnClick_Home");
        // Pausing set the time scale to 0; left there, the reloaded map would stand still.
        Assert.Equal(1f, Time.timeScale);
        Assert.True(_road.Manager.isReplay);
        Assert.Equal("map1", _road.ActiveScene);
        Assert.NotSame(level, _road.Level);
        _road.UntilScreen(RoadScreen.Home, 2);
        Assert.Equal("Level 1", _road.Popup<PopupUpgrade>().levelText!.text);
        Assert.Equal(0, _road.StoredInt(PlayerProfile.KeyLevel, 0));
    }

    [Fact]
    public void An_upgrade_is_bought_with_coins_and_the_rows_read_Free_once_the_coins_fall_short()
    {
        var config = GameConfig.LoadDefault();
        int first = (int)config.costUpgradeBase;
        // Pays for exactly one purchase: at a base price of 200, 210 coins leave 10, which cover
        // no row.
        Prefs.SetInt(PlayerProfile.KeyCoin, first + 10);
        _road.ToHome();
        var home = _road.Popup<PopupUpgrade>();
        var damage = home.upgradeItems.Single(i => i.upgradeStat == PlayerUpgradeStat.damage);
        Assert.Equal(first.ToString(CultureInfo.InvariantCulture), damage.costText!.text);

        _road.Press("OnClickUpgradeStat_damage");
        Assert.Equal(10, _road.Profile.GetCoin());
        Assert.Equal(10, _road.StoredInt(PlayerProfile.KeyCoin));
        Assert.Equal(1, _road.Profile.GetPlayerUpgradeLevel(PlayerUpgradeStat.damage));
        // The row shows one more than the stored level.
        Assert.Equal("2", damage.levelText!.text);
        Assert.All(home.upgradeItems, i => Assert.Equal("Free", i.costText!.text));

        // "Free" asks for a rewarded ad; without one nothing is raised.
        _road.Press("OnClickUpgradeStat_speed");
        _road.RefuseRewardedAd();
        _road.Press("OnClick_CLose");
        Assert.Equal(0, _road.Profile.GetPlayerUpgradeLevel(PlayerUpgradeStat.speed));
        Assert.Equal(10, _road.Profile.GetCoin());
        Assert.Equal(RoadScreen.Home, _road.Screen);
    }

    [Fact]
    public void The_free_gift_and_the_free_spin_keep_their_cooldowns_across_a_restart()
    {
        long t0 = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc).Ticks;
        long now = t0;
        // The lambda reads the variable itself, so each later assignment to now moves the cooldown
        // clock.
        ActionCooldown.NowTicks = () => now;
        _road.ToHome();
        var home = _road.Popup<PopupUpgrade>();
        _road.Seconds(1.1);
        Assert.Equal("Free Gift", home.luckyGiftCoundown!.text);

        // The free gift: opening it starts the cooldown; claiming pays its coins.
        _road.Press("OnClick_Dailygift");
        var gift = _road.Popup<PopupDailyGift>();
        Assert.Same(gift, _road.TopPopup);
        int giftCoins = gift.reward;
        // The start is stored as the popup opens, before anything is claimed.
        Assert.Equal(t0.ToString(CultureInfo.InvariantCulture), _road.StoredString(PopupUpgrade.ACTION_TIME_KEY));
        _road.Press("OnClick_Claim");
        Assert.Equal(giftCoins, _road.Profile.GetCoin());
        _road.Until(() => !gift.IsShowing, 3, "the gift popup closing");

        // The free spin.
        _road.Press("OnClick_Spin");
        var spin = _road.Popup<PopupLuckySpin>();
        _road.Seconds(1.1);
        Assert.Equal("READY", spin.countDowntText!.text);
        // The home screen's button and the wheel's own share this name; with the wheel's popup
        // open, the press turns the wheel.
        _road.Press("OnClick_Spin");
        Assert.Equal(t0.ToString(CultureInfo.InvariantCulture), _road.StoredString(PopupLuckySpin.ACTION_TIME_KEY));
        _road.Seconds(5.2);
        // The balance holds only the gift and the prize, so the difference must be one of the
        // wheel's rewards.
        int prize = _road.Profile.GetCoin() - giftCoins;
        Assert.Contains((float)prize, spin.rewards);
        _road.Press("OnClick_Close");
        Assert.Equal(RoadScreen.Home, _road.Screen);

        // 100 s later, after a restart: both still cool down.
        _road.Restart(() => { now = t0 + 100 * TimeSpan.TicksPerSecond; ActionCooldown.NowTicks = () => now; }).ToHome();
        // The restart built new popups, so the reference is fetched again.
        home = _road.Popup<PopupUpgrade>();
        _road.Seconds(1.1);
        // 300 s less the 100 s gone by leaves 200 s, which is 3 min 20 s.
        Assert.Equal("00:03:20", home.luckyGiftCoundown!.text);
        Assert.Equal(giftCoins + prize, _road.Profile.GetCoin());
        _road.Press("OnClick_Dailygift");
        // During the cooldown the press opens nothing and the home popup stays on top.
        Assert.Same(home, _road.TopPopup);

        _road.Press("OnClick_Spin");
        spin = _road.Popup<PopupLuckySpin>();
        _road.Seconds(1.1);
        // 28800 s less 100 s leaves 28700 s: 7 h, 58 min and 20 s. Opening the gift and turning
        // the wheel each keep a start time of their own.
        Assert.Equal("07:58:20", spin.countDowntText!.text);
        Assert.False(spin.SpinFree!.sceneObject.activeInHierarchy);
        Assert.True(spin.spindAds!.sceneObject.activeInHierarchy);
        _road.Press("OnClick_Close");

        // Past each cooldown the free action is back.
        now = t0 + 301 * TimeSpan.TicksPerSecond;
        // The clock now stands 1 s past the gift's 300 s, while the wheel's 8 h still run.
        _road.Seconds(1.1);
        Assert.Equal("Free Gift", home.luckyGiftCoundown.text);
        _road.Press("OnClick_Dailygift");
        Assert.IsType<PopupDailyGift>(_road.TopPopup);
        _road.Press("OnClick_Claim");
        _road.Until(() => _road.TopPopup is PopupUpgrade, 3, "back home");

        // One second past the wheel's 8 h, counted from its first turn at t0.
        now = t0 + (28800 + 1) * TimeSpan.TicksPerSecond;
        _road.Press("OnClick_Spin");
        _road.Seconds(1.1);
        Assert.Equal("READY", spin.countDowntText.text);
        Assert.True(spin.SpinFree.sceneObject.activeInHierarchy);
    }
}
