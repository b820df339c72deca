/*
 * Checks which upgrade row the driver buys, first as a plain choice over price texts, then by
 * pressing the rows on the home screen. The stored levels and coins are set before ToHome, so the
 * game starts up with them. Keeping the driver's hands off the selection screen holds it there, so
 * coins and log are read before any fight can change them.
 */
using Engine;
using PlayThrough;
using Vandrik.Game;
using Vandrik.Game.Autoplay;
using Vandrik.UI;

namespace EndToEnd;

/// <summary>The built-in player spends its coins on the home screen's upgrades, the cheapest row first.</summary>
public sealed class RoadAutoplayUpgradeTests : IDisposable
{
    private readonly RoadHost _road = new(seed: 23);

    public void Dispose() => _road.Dispose();

    /// <summary>
    /// Each row holds the price texts of damage, speed and hp in that order, the coins, and the
    /// stat expected. With "350 500 350" and 350 coins, damage and hp tie; the first one wins and
    /// an exact price is enough. In "-5 x 800" neither a negative number nor a word counts as a
    /// price, so hp is taken.
    /// </summary>
    public static TheoryData<string, int, PlayerUpgradeStat?> Rows => new()
    {
        { "Free Free Free", 10_000, null },
        { "200 350 500", 199, null },
        { "500 200 350", 1_000, PlayerUpgradeStat.speed },
        { "350 500 350", 350, PlayerUpgradeStat.damage },
        { "Free 500 350", 400, PlayerUpgradeStat.hp },
        { "-5 x 800", 800, PlayerUpgradeStat.hp },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_row_bought_is_the_cheapest_the_coins_cover_and_never_one_reading_Free(string costs, int coins, PlayerUpgradeStat? expected)
    {
        // Zip pairs by position, so this order must match the price texts; it also settles ties.
        var stats = new[] { PlayerUpgradeStat.damage, PlayerUpgradeStat.speed, PlayerUpgradeStat.hp };
        var rows = stats.Zip(costs.Split(' '), (s, c) => (s, (string?)c));
        Assert.Equal(expected, PlayThroughDriver.CheapestAffordable(rows, coins));
    }

    [Fact]
    public void At_home_the_driver_buys_the_cheapest_rows_until_none_is_affordable_then_plays()
    {
        // Prices are 200 + 150 × level: damage 500, speed 200, hp 350.
        var config = GameConfig.LoadDefault();
        // Pins the default prices first, so a changed configuration fails here and not in the sums
        // below.
        Assert.Equal((200f, 150f), (config.costUpgradeBase, config.costUpgradeMultiple));
        Prefs.SetInt(PlayerProfile.KeyDamageLevel, 2);
        Prefs.SetInt(PlayerProfile.KeyHpLevel, 1);
        Prefs.SetInt(PlayerProfile.KeyCoin, 1_000);
        _road.ToHome();
        var driver = _road.Drive(1);
        driver.handsOff.Add(RoadScreen.Selection);

        _road.UntilScreen(RoadScreen.Selection, 20);

        // speed 200 (800 left), speed 350 before hp 350 (450), hp 350 (100); then everything costs 500.
        var bought = _road.LogLines("Autoplay: bought ").Select(e => e.Message[..e.Message.IndexOf(" for ", StringComparison.Ordinal)]).ToList();
        Assert.Equal(new[] { "Autoplay: bought Speed level 2", "Autoplay: bought Speed level 3", "Autoplay: bought HP level 3" }, bought);
        Assert.EndsWith("(100 left); upgrades damage 3, speed 3, hp 3.", _road.LogLines("Autoplay: bought ")[^1].Message);
        Assert.Equal(3, driver.upgradesBought);
        Assert.Equal(100, _road.Profile.GetCoin());
        // Stored levels count from 0 and the log from 1, so a stored 2 is the 3 logged above.
        Assert.Equal((100, 2, 2, 2), (_road.StoredInt(PlayerProfile.KeyCoin), _road.StoredInt(PlayerProfile.KeyDamageLevel),
            _road.StoredInt(PlayerProfile.KeySpeedLevel), _road.StoredInt(PlayerProfile.KeyHpLevel)));
        // A row the coins cannot cover asks for an ad, so a driver that pressed on with 100 coins
        // would show up here.
        Assert.DoesNotContain(driver.history, s => s is RoadScreen.Ad or RoadScreen.NoVideo);
        Assert.DoesNotContain(_road.LogLines("Autoplay: "), e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void An_upgrade_button_that_cannot_be_pressed_is_given_up_with_one_warning_and_the_driver_plays()
    {
        Prefs.SetInt(PlayerProfile.KeyCoin, 1_000);
        _road.ToHome();
        // Something lies over every row's button: taps land on it, not on the button.
        foreach (var row in _road.Popup<PopupUpgrade>().upgradeItems)
            Ui.NewImage(row.transform, "Cover", new Color(0, 0, 0, 0.01f)).rectTransform.Stretch();
        var driver = _road.Drive(1);
        driver.handsOff.Add(RoadScreen.Selection);

        _road.UntilScreen(RoadScreen.Selection, 30);

        // All three rows cost 200 at level 0 and the tie goes to damage, so the warning names that
        // row.
        Assert.Single(_road.LogLines("Autoplay: the Damage upgrade cannot be pressed; playing without buying."));
        Assert.Empty(_road.LogLines("Autoplay: bought "));
        Assert.Equal((1_000, 0), (_road.Profile.GetCoin(), _road.Profile.GetPlayerUpgradeLevel(PlayerUpgradeStat.damage)));
    }
}
