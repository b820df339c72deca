using System.Globalization;
using Engine;
using Vandrik.UI;

namespace Vandrik.Game.Autoplay;

public sealed partial class PlayThroughDriver
{
    /// <summary>Presses on an upgrade row that did not take before the driver stops buying for this visit home.</summary>
    public const int UpgradeMissesAllowed = 3;

    /// <summary>Spend coins on the home screen's upgrades before playing.</summary>
    public bool buyUpgrades = true;
    /// <summary>Upgrades bought in this run.</summary>
    public int upgradesBought { get; private set; }

    private double _upgradeVisit = double.NaN;
    private int _upgradeMisses;

    /// <summary>
    /// The row to buy, as the rows read: the cheapest price the coins cover (a row reading "Free" asks for an
    /// advertisement and is left alone); on equal prices the first row. Null when none is affordable.
    /// </summary>
    public static PlayerUpgradeStat? CheapestAffordable(IEnumerable<(PlayerUpgradeStat stat, string? cost)> rows, int coins)
    {
        PlayerUpgradeStat? best = null;
        int bestCost = int.MaxValue;
        foreach (var (stat, text) in rows)
        {
            if (!int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int cost)) continue;
            if (cost > coins || cost >= bestCost) continue;
            best = stat;
            bestCost = cost;
        }
        return best;
    }

    /// <summary>Buys the cheapest affordable upgrade, one press at a time; true while there is one to buy.</summary>
    private bool BuyUpgrades()
    {
        if (!buyUpgrades || _popup is not PopupUpgrade home) return false;
        if (_enteredAt != _upgradeVisit)
        {
            _upgradeVisit = _enteredAt;
            _upgradeMisses = 0;
        }
        if (_upgradeMisses >= UpgradeMissesAllowed) return false;

        var rows = home.upgradeItems.Where(r => r != null && r.sceneObject.activeInHierarchy).ToList();
        int coins = RoadView.Coins();
        var stat = CheapestAffordable(rows.Select(r => (r.upgradeStat, r.costText?.text)), coins);
        if (stat is not PlayerUpgradeStat pick) return false;
        var row = rows.First(r => r.upgradeStat == pick);
        int cost = row.CurrentCost(), before = row.level;

        bool due = Ready(_pageAt) && Now - _pressedAt >= pressInterval;
        if (!PressWhenReady("OnClickUpgradeStat_" + pick, "home"))
        {
            if (due && ++_upgradeMisses >= UpgradeMissesAllowed)
                Log.Warning($"{LogPrefix}the {UpgradeItem.TitleOf(pick)} upgrade cannot be pressed; playing without buying.");
            return true;
        }
        upgradesBought++;
        Log.Info($"{LogPrefix}bought {UpgradeItem.TitleOf(pick)} level {before + 2} for {cost.ToString(CultureInfo.InvariantCulture)} coins " +
                 $"({RoadView.Coins()} left); upgrades {UpgradeLevels()}.");
        return true;
    }

    /// <summary>"damage 3, speed 2, hp 2": the upgrade levels as the rows show them.</summary>
    private static string UpgradeLevels()
    {
        var profile = GamePlayManager.instance?.playerProfile;
        if (profile == null) return "-";
        return string.Join(", ", new[] { PlayerUpgradeStat.damage, PlayerUpgradeStat.speed, PlayerUpgradeStat.hp }
            .Select(s => $"{s} {profile.GetPlayerUpgradeLevel(s) + 1}"));
    }
}
