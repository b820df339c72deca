/*
 * Drives PlayerProfile against the Prefs store and checks what a player keeps between sessions:
 * level, coins, upgrade levels and the pool of maps still to be drawn. The tests that touch the
 * store open a DataTestHost first, then make a profile and call LoadData, because the profile's
 * fields mirror the store only after that call. Expected results are read from the fields, from
 * the static coin hooks or straight from the Prefs keys. The pool tests follow one rule: a draw
 * takes its map out of the pool, and a pool that is empty before or after the draw is refilled.
 */
using Engine;
using Vandrik.Game;

namespace Game.Tests.Data;

public sealed class ProgressTests
{
    [Fact]
    public void FirstLaunchGivesLevelZeroNoCoinsAndTheDefaultPool()
    {
        using var t = new DataTestHost();
        var p = PlayerProfile.LoadDefault();
        p.LoadData();
        Assert.Equal(0, p.level);
        Assert.Equal(0, p.GetCoin());
        foreach (var stat in Enum.GetValues<PlayerUpgradeStat>()) Assert.Equal(0, p.GetPlayerUpgradeLevel(stat));
        // The second argument of Range is a count, so the default pool is the maps 0 to 10.
        Assert.Equal(Enumerable.Range(0, 11), p.playerLevelOvers);
    }

    [Fact]
    public void ProfileSurvivesARestart()
    {
        // The folder is made outside both hosts so that the second opens what the first left
        // behind. The first using block must end before the second begins.
        var dir = DataTestHost.NewDataDir();
        using (var t = new DataTestHost(dir))
        {
            var p = PlayerProfile.LoadDefault();
            p.LoadData();
            p.level = 7;
            p.UpgradePlayerStat(PlayerUpgradeStat.damage);
            p.UpgradePlayerStat(PlayerUpgradeStat.hp);
            p.UpgradePlayerStat(PlayerUpgradeStat.hp);
            p.UpgradePlayerStat(PlayerUpgradeStat.speed);
            p.UpgradePlayerStat(PlayerUpgradeStat.shield);
            p.playerLevelOvers = new List<int> { 3, 7, 0 };
            p.AddCoin(250, ResourceChangePos.win);
            Assert.Equal("{\"list\":[3,7,0]}", Prefs.GetString(PlayerProfile.KeyLevelOvers));
        }
        using (var t = new DataTestHost(dir))
        {
            var p = PlayerProfile.LoadDefault();
            p.LoadData();
            Assert.Equal(7, p.level);
            Assert.Equal(250, p.playerCoin);
            Assert.Equal(1, p.playerDamageLevel);
            Assert.Equal(2, p.playerHpLevel);
            Assert.Equal(1, p.playerSpeedLevel);
            Assert.Equal(1, p.playerShieldLevel);
            Assert.Equal(new[] { 3, 7, 0 }, p.playerLevelOvers);
            Assert.Equal(0, p.playerLoseStreak);
        }
    }

    /// <summary>
    /// Only a positive amount reports kind 0; zero and a loss both report 1. From 100 coins the
    /// rows end at 100, 60 and 115.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(-40, 1)]
    [InlineData(15, 0)]
    public void AddCoinReportsTheChangeKindAndRaisesTheTotal(int amount, int kind)
    {
        using var t = new DataTestHost();
        var p = PlayerProfile.LoadDefault();
        p.LoadData();
        p.playerCoin = 100;
        var reports = new List<(int kind, int change, int last, ResourceChangePos pos)>();
        var totals = new List<int>();
        // A named local function, so that the removal in the finally block matches the delegate
        // added here.
        void OnCoin(int v) => totals.Add(v);
        PlayerProfile.OnPlayerCoinChanged += OnCoin;
        PlayerProfile.ResourceChangeLogger = (k, c, l, pos) => reports.Add((k, c, l, pos));
        // The event and the logger are static and would outlive a failed test, feeding later ones,
        // so they are unhooked in any case.
        try
        {
            p.AddCoin(amount, ResourceChangePos.spin);
        }
        finally
        {
            PlayerProfile.OnPlayerCoinChanged -= OnCoin;
            PlayerProfile.ResourceChangeLogger = null;
        }
        Assert.Equal(new[] { 100 + amount }, totals);
        Assert.Equal((kind, amount, 100 + amount, ResourceChangePos.spin), Assert.Single(reports));
        Assert.Equal(100 + amount, Prefs.GetInt(PlayerProfile.KeyCoin));
    }

    [Fact]
    public void UpgradingAnUnknownStatChangesNothing()
    {
        // C# casts any int to an enum unchecked, so the profile itself has to ignore a stat it
        // does not know.
        var p = new PlayerProfile();
        p.UpgradePlayerStat((PlayerUpgradeStat)9);
        Assert.Equal(0, p.GetPlayerUpgradeLevel((PlayerUpgradeStat)9));
        Assert.Equal(0, p.playerDamageLevel + p.playerSpeedLevel + p.playerHpLevel + p.playerShieldLevel);
    }

    [Fact]
    public void DrawingTheLastMapRefillsThePoolAtOnce()
    {
        using var t = new DataTestHost();
        var p = new PlayerProfile { playerLevelOvers = new List<int> { 12 } };
        // With one map left the draw can only give 12. The refill happens inside the same call and
        // brings back all twenty, 12 included.
        Assert.Equal(12, p.GetRandomMap(20));
        Assert.Equal(Enumerable.Range(0, 20), p.playerLevelOvers);
    }

    [Fact]
    public void DrawsTakeEveryMapOnceBeforeRepeating()
    {
        using var t = new DataTestHost();
        var p = new PlayerProfile { playerLevelOvers = Enumerable.Range(0, 20).ToList() };
        // ToList makes the twenty draws happen here. Their order is random, hence the sorted
        // comparison.
        var drawn = Enumerable.Range(0, 20).Select(_ => p.GetRandomMap(20)).ToList();
        Assert.Equal(Enumerable.Range(0, 20), drawn.OrderBy(x => x));
    }

    /// <summary>
    /// An empty list, broken text, a null list and a list with only out-of-range numbers all load
    /// as an empty pool.
    /// </summary>
    [Theory]
    [InlineData("{\"list\":[]}")]
    [InlineData("not json")]
    [InlineData("{\"list\":null}")]
    [InlineData("{\"list\":[25,-1]}")]
    public void AnEmptyOrUnreadableStoredPoolIsRefilledOnTheDraw(string stored)
    {
        using var t = new DataTestHost();
        Prefs.SetString(PlayerProfile.KeyLevelOvers, stored);
        var p = new PlayerProfile();
        p.LoadData();
        Assert.Empty(p.playerLevelOvers);
        int map = p.GetRandomMap(20);
        Assert.InRange(map, 0, 19);
        // The refill comes before the draw here: 20 maps less the one drawn leaves 19.
        Assert.Equal(19, p.playerLevelOvers.Count);
        Assert.DoesNotContain(map, p.playerLevelOvers);
    }

    [Fact]
    public void StoredNumbersThatNameNoMapAreDropped()
    {
        using var t = new DataTestHost();
        // Maps run from 0 to 19, so 20 is just past the end; 4 and 9 keep their order.
        PlayerProfile.SaveIntList(PlayerProfile.KeyLevelOvers, new List<int> { 4, 20, 9, -3 });
        var p = new PlayerProfile();
        p.LoadData();
        Assert.Equal(new[] { 4, 9 }, p.playerLevelOvers);
    }

    [Fact]
    public void ANegativeStoredLevelPlaysFromTheFirstLevel()
    {
        using var t = new DataTestHost();
        Prefs.SetInt(PlayerProfile.KeyLevel, -5);
        var p = new PlayerProfile();
        p.LoadData();
        Assert.Equal(0, p.level);
    }
}
