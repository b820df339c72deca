/*
 * Tests the home screen: upgrade prices and purchases, the buttons that lead to other popups, and
 * the free gift's five-minute cooldown. Each test builds its own HomeHost, sets the profile, opens
 * PopupUpgrade and steps a frame before reading labels. Purchases are checked both in the live
 * profile and in Prefs. The cooldown tests rely on the host pointing ActionCooldown.NowTicks at
 * its manual clock, and the restart test carries the data folder and the UTC time from one host to
 * the next.
 */
using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

public class PopupHomeUpgradeTests
{
    /// <summary>
    /// The price is 100 + level * 50.5 with the fraction cut off: level 1 gives 150.5, shown as
    /// 150, and level 3 gives 251.5, shown as 251. A row turns to Free when the coins fall short,
    /// so at level 3 251 coins still buy and 250 do not.
    /// </summary>
    [Theory]
    [InlineData(0, 1000, "100")]
    [InlineData(1, 1000, "150")]
    [InlineData(2, 1000, "201")]
    [InlineData(3, 1000, "251")]
    [InlineData(3, 251, "251")]
    [InlineData(3, 250, "Free")]
    [InlineData(0, 0, "Free")]
    public void The_rows_show_the_price_of_the_next_level_or_Free(int level, int coins, string expected)
    {
        using var h = new HomeHost(config: HomeHost.Config(100, 50.5f));
        h.Profile.playerDamageLevel = level;
        h.Profile.playerCoin = coins;
        var popup = GameService.ShowPopup<PopupUpgrade>()!;
        h.Step();

        // Single also fails if the damage row is missing or appears twice.
        var row = popup.upgradeItems.Single(r => r.upgradeStat == PlayerUpgradeStat.damage);
        Assert.Equal(expected, row.costText!.text);
        Assert.Equal((level + 1).ToString(), row.levelText!.text);
        // The price on the label must be the one the row charges. Free is no number, so those
        // cases are left out of the parse.
        if (expected != "Free") Assert.Equal(int.Parse(expected), row.CurrentCost());
    }

    [Fact]
    public void The_home_screen_shows_the_next_level_the_rows_and_home_music()
    {
        using var h = new HomeHost();
        // The profile stores the level count from zero, so 4 is shown as Level 5.
        h.Profile.level = 4;
        var popup = GameService.ShowPopup<PopupUpgrade>()!;
        h.Step();

        Assert.Equal("Level 5", popup.levelText!.text);
        // The order matters as well: the purchase test below takes index 0 as the damage row.
        Assert.Equal(new[] { PlayerUpgradeStat.damage, PlayerUpgradeStat.speed, PlayerUpgradeStat.hp }, popup.upgradeItems.Select(r => r.upgradeStat));
        foreach (var name in new[] { "OnClick_TapToPlay", "OnClick_Spin", "OnClick_Dailygift", "OnClick_Setting", "OnClickUpgradeStat_damage", "OnClickUpgradeStat_speed", "OnClickUpgradeStat_hp" })
            Assert.True(UiInput.IsVisible(name), name);
        Assert.Equal("Free Gift", popup.luckyGiftCoundown!.text);
    }

    [Theory]
    [InlineData("upgrade", "OnClick_TapToPlay")]
    [InlineData("upgrade", "OnClick_Spin")]
    [InlineData("upgrade", "OnClick_Dailygift")]
    [InlineData("upgrade", "OnClick_Setting")]
    [InlineData("upgrade", "OnClickUpgradeStat_speed")]
    [InlineData("spin", "OnClick_Spin")]
    [InlineData("spin", "OnClick_Close")]
    [InlineData("gift", "OnClick_Claim")]
    [InlineData("gift", "OnClick_ClaimDouble")]
    [InlineData("setting", "OnClick_Music")]
    [InlineData("setting", "OnClickTern")]
    [InlineData("setting", "OnClick_Close")]
    public void A_mouse_press_on_a_button_reaches_it(string popup, string button)
    {
        using var h = new HomeHost();
        GameService.ShowPopup<PopupUpgrade>();
        // The home screen is already open underneath, so "upgrade" needs no case of its own.
        switch (popup)
        {
            case "spin": GameService.ShowPopup<PopupLuckySpin>(); break;
            case "gift": GameService.ShowPopup<PopupDailyGift>(); break;
            case "setting": GameService.ShowPopup<PopupSetting>(); break;
        }
        // Gives the popup time to pop in and accept input; unlike HomeHost.Click, the single Tap
        // below does not retry.
        h.RunSeconds(0.5);
        Assert.Equal(button, UiInput.Tap(button)?.name);
    }

    [Fact]
    public void Buying_with_coins_pays_stores_and_turns_rows_the_player_can_no_longer_afford_to_Free()
    {
        using var h = new HomeHost(config: HomeHost.Config(100, 50.5f));
        // Enough for exactly one level at 100. The 50 left over is below the 150 of the next
        // damage level and the 100 of the other two rows, so all of them turn to Free.
        h.Profile.playerCoin = 150;
        var popup = GameService.ShowPopup<PopupUpgrade>()!;
        h.Step();
        Assert.All(popup.upgradeItems, r => Assert.Equal("100", r.costText!.text));

        HomeHost.Click("OnClickUpgradeStat_damage");
        h.Step();

        Assert.Equal(50, h.Profile.playerCoin);
        Assert.Equal(1, h.Profile.playerDamageLevel);
        // The default of -1 tells a missing key from a stored value.
        Assert.Equal(1, Prefs.GetInt(PlayerProfile.KeyDamageLevel, -1));
        Assert.Equal(50, Prefs.GetInt(PlayerProfile.KeyCoin, -1));
        Assert.All(popup.upgradeItems, r => Assert.Equal("Free", r.costText!.text));
        Assert.Equal("2", popup.upgradeItems[0].levelText!.text);
    }

    [Fact]
    public void A_Free_row_asks_for_an_ad_and_without_one_changes_nothing()
    {
        using var h = new HomeHost(config: HomeHost.Config(100, 50.5f));
        // One coin below the first price of 100, which makes the row Free.
        h.Profile.playerCoin = 99;
        GameService.ShowPopup<PopupUpgrade>();
        h.Step();

        HomeHost.Click("OnClickUpgradeStat_hp");
        h.RunSeconds(0.5);

        Assert.Equal(0, h.Profile.playerHpLevel);
        Assert.Equal(99, h.Profile.playerCoin);
        Assert.True(h.Showing<PopupNoVideo>());
        Assert.True(h.Showing<PopupUpgrade>());
    }

    [Fact]
    public void Play_closes_the_home_screen_and_opens_the_selection_spin_and_settings_open_theirs()
    {
        using var h = new HomeHost();
        GameService.ShowPopup<PopupUpgrade>();
        h.Step();

        HomeHost.Click("OnClick_Spin");
        h.Step();
        Assert.True(h.Showing<PopupLuckySpin>());
        // The spin and settings popups name their close button alike, so one is closed before the
        // other opens.
        HomeHost.Click("OnClick_Close");
        h.Step();
        HomeHost.Click("OnClick_Setting");
        h.Step();
        Assert.True(h.Showing<PopupSetting>());
        HomeHost.Click("OnClick_Close");
        h.Step();

        HomeHost.Click("OnClick_TapToPlay");
        h.Step();
        Assert.False(h.Showing<PopupUpgrade>());
        Assert.True(h.Showing<PopupSelectWeapon>());
    }

    [Fact]
    public void The_free_gift_opens_once_every_five_minutes_and_its_countdown_survives_a_restart()
    {
        // Owned by the test rather than by a host, so that the second host finds the time stored
        // by the first.
        var dir = HomeHost.NewDataDir();
        try
        {
            double utc;
            using (var h = new HomeHost(dir))
            {
                var popup = GameService.ShowPopup<PopupUpgrade>()!;
                h.Step();
                HomeHost.Click("OnClick_Dailygift");
                h.Step();
                Assert.True(h.Showing<PopupDailyGift>());
                Assert.True(Prefs.HasKey(PopupUpgrade.ACTION_TIME_KEY));
                // Closing without a claim: the cooldown has started anyway.
                GameService.ClosePopup<PopupDailyGift>();
                // Just over a second, so that the label has moved on from the full five minutes.
                h.RunSeconds(1.1);
                Assert.Equal("00:04:59", popup.luckyGiftCoundown!.text);
                utc = h.UtcNowSeconds;
            }

            // 290 s later, after a restart: 9 s left, and the button refuses.
            using (var h = new HomeHost(dir, utc + 290))
            {
                var popup = GameService.ShowPopup<PopupUpgrade>()!;
                h.Step();
                // More than 1.1 s had passed before the restart and 290 s are added, so less than
                // 300 - 291.1 = 8.9 s remains.
                Assert.Equal("00:00:08", popup.luckyGiftCoundown!.text);
                // The button still takes the click during the cooldown; otherwise Click would fail
                // the test. The refusal shows only in the popup not opening.
                HomeHost.Click("OnClick_Dailygift");
                h.Step();
                Assert.False(h.Showing<PopupDailyGift>());

                // Nine seconds outlast the remainder, so the gift is free again.
                h.RunCoarse(9);
                Assert.Equal("Free Gift", popup.luckyGiftCoundown!.text);
                HomeHost.Click("OnClick_Dailygift");
                h.Step();
                Assert.True(h.Showing<PopupDailyGift>());
            }
        }
        finally { HomeHost.DeleteDir(dir); }
    }

    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void The_gift_opens_only_when_300_seconds_have_passed(double elapsed, bool opens)
    {
        using var h = new HomeHost();
        // Writes a start time that lies the given seconds in the past, as a decimal tick count.
        // The clock runs on during the step and the click, so the 299 case is refused only while
        // these take less than a second together.
        Prefs.SetString(PopupUpgrade.ACTION_TIME_KEY, (ActionCooldown.NowTicks() - (long)(elapsed * TimeSpan.TicksPerSecond)).ToString());
        GameService.ShowPopup<PopupUpgrade>();
        h.Step();
        HomeHost.Click("OnClick_Dailygift");
        h.Step();
        Assert.Equal(opens, h.Showing<PopupDailyGift>());
    }

    /// <summary>
    /// A start time 100 s in the future counts as -100 s elapsed, so 300 + 100 = 400 s remain. A
    /// missing or unreadable time leaves no wait.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData("not a number", 0)]
    [InlineData("future", 400)]
    public void The_cooldown_reads_a_missing_or_bad_time_as_none_and_a_clock_set_back_as_longer(string? stored, double expected)
    {
        // Needed though the popup is not opened: the host supplies the clock and an empty store.
        // No step is run, so time stands still between the write and the read.
        using var h = new HomeHost();
        if (stored == "future") Prefs.SetString("K", (ActionCooldown.NowTicks() + 100 * TimeSpan.TicksPerSecond).ToString());
        else if (stored != null) Prefs.SetString("K", stored);
        Assert.Equal(expected, ActionCooldown.RemainingSeconds("K", 300), 3);
    }
}
