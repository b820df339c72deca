/*
 * Tests the upgrade rows against a profile whose coins and levels the test sets. Rows builds a
 * damage row and an hp row on one canvas with known price settings; each test then changes the
 * profile, presses a row or calls it directly, and checks price, icon, level and ad requests. Both
 * rows read the same profile, so coins spent in one must show in the other. The caller owns the
 * returned host and disposes it with a using block.
 */
using Engine;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The upgrade rows: price, "Free" for an ad when the coins fall short, and the upgrade itself.</summary>
public class ItemsUpgradeTests
{
    /// <summary>
    /// The prices and coins are set before the rows are created, and one step runs before they are
    /// returned, so their first texts already reflect these values.
    /// </summary>
    private static (MatchPopupHost t, UpgradeItem damage, UpgradeItem hp) Rows(int coins)
    {
        var t = new MatchPopupHost();
        t.Game.gameConfig!.costUpgradeBase = 100;
        t.Game.gameConfig.costUpgradeMultiple = 50.5f;
        t.Profile.playerCoin = coins;
        var canvas = Ui.NewCanvas("Rows", 100); // above the fight view, as the upgrade popup is
        var damage = UpgradeItem.Create(canvas.transform, PlayerUpgradeStat.damage);
        damage.GetComponent<RectTransform>()!.Place(Anchor.Center, -200, 0, 320, 420);
        var hp = UpgradeItem.Create(canvas.transform, PlayerUpgradeStat.hp);
        hp.GetComponent<RectTransform>()!.Place(Anchor.Center, 200, 0, 320, 420);
        t.Step();
        return (t, damage, hp);
    }

    /// <summary>
    /// Level 1 gives 100 + 50.5 = 150.5, cut to 150. Level 3 gives 251.5, cut to 251 where rounding
    /// could give 252.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(1, 150)]
    [InlineData(2, 201)]
    [InlineData(3, 251)]
    [InlineData(10, 605)]
    public void The_price_is_base_plus_multiple_times_level_truncated(int level, int cost)
    {
        var (t, damage, _) = Rows(0);
        using (t)
        {
            t.Profile.playerDamageLevel = level;
            damage.ResetData();
            Assert.Equal(cost, damage.CurrentCost());
            // The label counts from 1, so a stored level of 0 reads "1".
            Assert.Equal((level + 1).ToString(), damage.levelText!.text);
        }
    }

    /// <summary>
    /// Shield has no position or reason of its own and shares those of speed.
    /// </summary>
    [Theory]
    [InlineData(PlayerUpgradeStat.damage, "reward:U_Attack", ResourceChangePos.atk_upgrade)]
    [InlineData(PlayerUpgradeStat.speed, "reward:U_Speed", ResourceChangePos.speed_upgrade)]
    [InlineData(PlayerUpgradeStat.hp, "reward:U_HP", ResourceChangePos.hp_upgrade)]
    [InlineData(PlayerUpgradeStat.shield, "reward:U_Speed", ResourceChangePos.speed_upgrade)]
    public void Each_stat_has_its_ad_position_and_coin_reason(PlayerUpgradeStat stat, string request, ResourceChangePos reason)
    {
        var (t, damage, _) = Rows(0);
        using (t)
        {
            damage.upgradeStat = stat;
            Assert.Equal(request, "reward:" + damage.GetRewardPosType());
            Assert.Equal(reason, damage.GetResourceChangePos());
        }
    }

    [Fact]
    public void Coins_equal_to_the_price_pay_coins_and_the_other_row_turns_free()
    {
        var (t, damage, hp) = Rows(150);
        using (t)
        {
            var changes = new List<(int, ResourceChangePos)>();
            PlayerProfile.ResourceChangeLogger = (_, c, _, pos) => changes.Add((c, pos));
            t.Profile.playerDamageLevel = 1;
            damage.ResetData();
            Assert.Equal("150", damage.costText!.text);
            Assert.Same(damage.iconCoin, damage.iconImage!.sprite);
            Assert.Equal("100", hp.costText!.text);

            Assert.True(t.Press("OnClickUpgradeStat_damage"));
            Assert.Equal(0, t.Profile.playerCoin);
            Assert.Equal(2, t.Profile.playerDamageLevel);
            Assert.Equal(2, Prefs.GetInt(PlayerProfile.KeyDamageLevel, 0));
            Assert.Equal(new[] { (-150, ResourceChangePos.atk_upgrade) }, changes);
            // The purchase left 0 coins, below the hp row's price of 100. The test never resets
            // that row, so it must follow the coin change by itself.
            Assert.Equal("Free", hp.costText.text);
            Assert.Same(hp.iconAds, hp.iconImage!.sprite);
            Assert.Empty(t.AdRequests);
            Assert.True(damage.upgradeEffect!.isPlaying);
        }
    }

    [Fact]
    public void One_coin_short_shows_free_and_upgrades_only_when_the_ad_paid()
    {
        var (t, damage, _) = Rows(99);
        using (t)
        {
            Assert.Equal("Free", damage.costText!.text);
            Assert.Same(damage.iconAds, damage.iconImage!.sprite);

            Assert.True(t.Press("OnClickUpgradeStat_damage"));
            // With no paid ad lined up, the press ends in the no-video popup, and level and coins
            // stay as they were. The popup is closed before the row is pressed again.
            Assert.True(t.Host.RunUntil(t.Showing<PopupNoVideo>, 1));
            Assert.Equal(0, t.Profile.playerDamageLevel);
            Assert.Equal(99, t.Profile.playerCoin);
            Assert.True(t.Press("OnClick_CLose"));

            // This must come before the press whose ad it pays for; the 0.2 s after that press let
            // the result arrive.
            t.PayNextAd();
            Assert.True(t.Press("OnClickUpgradeStat_damage"));
            t.RunSeconds(0.2);
            Assert.Equal(1, t.Profile.playerDamageLevel);
            Assert.Equal(99, t.Profile.playerCoin);
            Assert.Equal(1, Prefs.GetInt(PlayerProfile.KeyDamageLevel, 0));
            // The unpaid attempt counts as a request too, hence two entries.
            Assert.Equal(new[] { "reward:U_Attack", "reward:U_Attack" }, t.AdRequests);
        }
    }

    [Fact]
    public void An_inactive_row_ignores_coin_changes_and_refreshes_when_active_again()
    {
        var (t, damage, _) = Rows(500);
        using (t)
        {
            damage.sceneObject.SetActive(false);
            t.Profile.AddCoin(-450, ResourceChangePos.atk_upgrade);
            // 50 coins no longer cover 100, yet the inactive row keeps its old text until it is
            // switched on.
            Assert.Equal("100", damage.costText!.text);
            damage.sceneObject.SetActive(true);
            Assert.Equal("Free", damage.costText.text);
        }
    }
}
