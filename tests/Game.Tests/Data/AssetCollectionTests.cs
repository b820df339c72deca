/*
 * Tests the lookups of AssetCollection: level records by stored level, and weapons, creatures,
 * maps, projectiles, boosters and bot templates by id. A stored level inside the table returns its
 * own record; one past it returns the shared maxLevelData, rewritten on each call with growth
 * values and a map drawn from the profile's playerLevelOvers pool. The other getters fall back to
 * a fixed entry when an id is missing. Tests that draw at random or read the log set up a
 * DataTestHost first.
 */
using Engine;
using Vandrik.Game;

namespace Game.Tests.Data;

public sealed class AssetCollectionTests
{
    /// <summary>
    /// Keys run from 0 and the record's own level is one higher, so stored level 0 finds level 1.
    /// The enemy count 1 + i identifies a record, and the closing record's 12 tells it apart from
    /// the last one in a table of 30.
    /// </summary>
    private static AssetCollection TableOf(int entries)
    {
        var a = new AssetCollection { maxLevelData = new LevelData { ally = 6, enemy = 12, reward = 650 } };
        for (int i = 0; i < entries; i++) a.levelDatas[i] = new LevelData { level = i + 1, mapType = (MapType)(i % 20), enemy = 1 + i };
        return a;
    }

    /// <summary>
    /// Growth begins at 0.40 on the first level past the table and adds 0.05 for each further one:
    /// stored level 35 with 30 entries gives 0.40 + 5 x 0.05 = 0.65.
    /// </summary>
    [Theory]
    [InlineData(30, 0.40f)]
    [InlineData(31, 0.45f)]
    [InlineData(35, 0.65f)]
    public void LevelsPastTheTableGrowFromTheLastRecord(int storedLevel, float growth)
    {
        using var t = new DataTestHost();
        var a = TableOf(30);
        // A pool of one number makes the draw certain. Pool numbers are MapType values counted
        // from 0, so 5 means map6.
        var p = new PlayerProfile { level = storedLevel, playerLevelOvers = new List<int> { 5 } };
        var d = a.GetCurrentPlayerLevel(p);
        Assert.Same(a.maxLevelData, d);
        Assert.Equal(growth, d.botGrowHp, 4);
        Assert.Equal(growth, d.botGrowAttack, 4);
        Assert.Equal(MapType.map6, d.mapType);
        Assert.Equal(12, d.enemy);
        // The drawn map left the pool, which was refilled with the table's 30 numbers.
        Assert.Equal(30, p.playerLevelOvers.Count);
    }

    [Fact]
    public void APoolNumberThatNamesNoMapFallsBackToARegisteredOneWithALine()
    {
        using var t = new DataTestHost();
        var a = TableOf(30);
        var p = new PlayerProfile { level = 40, playerLevelOvers = new List<int> { 25 } };
        var d = a.GetCurrentPlayerLevel(p);
        Assert.True(Enum.IsDefined(d.mapType));
        Assert.Contains(Log.Captured, e => e.Message.Contains("Map pool entry 25 names no registered map"));
        // The most negative int is the hard case for a fallback that turns any number into a map:
        // Math.Abs throws on it, and a plain remainder can come out negative.
        Assert.True(Enum.IsDefined(AssetCollection.PlayableMap(int.MinValue)));
    }

    [Fact]
    public void EachCallPastTheTableDrawsANewMap()
    {
        using var t = new DataTestHost();
        var a = TableOf(20);
        // The pool holds each map number once and a draw removes it, so twenty calls must give all
        // twenty maps without a repeat, even though the level stays the same.
        var p = new PlayerProfile { level = 25, playerLevelOvers = Enumerable.Range(0, 20).ToList() };
        // The map is read inside the Select because each call returns the same maxLevelData
        // object; keeping the records would leave twenty references to the last map.
        var maps = Enumerable.Range(0, 20).Select(_ => a.GetCurrentPlayerLevel(p).mapType).ToList();
        Assert.Equal(Enum.GetValues<MapType>(), maps.OrderBy(m => m));
    }

    [Fact]
    public void LevelsInTheTableReturnTheirRecord()
    {
        using var t = new DataTestHost();
        var a = TableOf(30);
        // 29 is the last key of a table of 30, the edge just before the growth rule takes over at
        // 30.
        var d = a.GetCurrentPlayerLevel(new PlayerProfile { level = 29 });
        Assert.Same(a.levelDatas[29], d);
        Assert.Equal(30, a.GetTotalLevel());
    }

    [Fact]
    public void TheParameterlessFormReadsTheGameManagersProfile()
    {
        using var t = new DataTestHost();
        var a = TableOf(3);
        var p = new PlayerProfile { level = 2 };
        // The source is a static delegate and is asked at the time of the call, so it is not tied
        // to this one collection.
        AssetCollection.ProfileSource = () => p;
        Assert.Same(a.levelDatas[2], a.GetCurrentPlayerLevel());
    }

    [Fact]
    public void GettersFallBackToTheirFixedEntries()
    {
        var a = new AssetCollection();
        a.weaponInfos[WeaponId.weapon0] = new WeaponData { id = WeaponId.weapon0 };
        a.vandrikInfos[VandrikId.vandrik0] = new VandrikData { id = VandrikId.vandrik0 };
        a.vandrikInfos[VandrikId.vandrik1] = new VandrikData { id = VandrikId.vandrik1 };
        a.mapInfos[MapType.map1] = new MapData { scaleMapmultuple = 1 };
        a.projectiles[BulletType.normal] = "projectile_normal";
        a.boosterInfos[EBoosterType.invisible] = new BoosterInfo { name = "Invisible" };

        Assert.Equal(WeaponId.weapon0, a.GetWeaponData(WeaponId.weapon7)!.id);
        // Creatures fall back to vandrik1, not to the first entry as weapons do. Both are
        // registered here so that the two choices can be told apart.
        Assert.Equal(VandrikId.vandrik1, a.GetVandrikData(VandrikId.vandrik5)!.id);
        Assert.Equal(VandrikId.vandrik0, a.GetVandrikData(VandrikId.vandrik0)!.id);
        Assert.Same(a.mapInfos[MapType.map1], a.GetMapData(MapType.map14));
        Assert.Equal("projectile_normal", a.GetProjectile(BulletType.rpg)!.name);
        Assert.Equal("Invisible", a.GetBoosterInfo(EBoosterType.show)!.name);
    }

    /// <summary>
    /// The fallback entry can itself be missing, and the bot lists can be empty. These getters then
    /// return null, so a caller has to be ready for it.
    /// </summary>
    [Fact]
    public void GettersOnAnEmptyCatalogueGiveNothingRatherThanFail()
    {
        var a = new AssetCollection();
        Assert.Null(a.GetWeaponData(WeaponId.weapon3));
        Assert.Null(a.GetVandrikData(VandrikId.vandrik3));
        Assert.Null(a.GetRandomBot(Team.vandrik, VandrikId.vandrik3));
        Assert.Null(a.GetRandomBot(Team.human, VandrikId.vandrik3));
    }

    [Fact]
    public void RandomBotPicksTheCreatureTemplateOrTheFirst()
    {
        using var t = new DataTestHost();
        var a = new AssetCollection();
        a.vandrikBot.Add(new BotTemplate { template = "bot_vandrik2", vandrikId = VandrikId.vandrik2 });
        a.vandrikBot.Add(new BotTemplate { template = "bot_vandrik4", vandrikId = VandrikId.vandrik4 });
        a.humanBot.Add(new BotTemplate { template = "bot_human" });
        a.humanBot.Add(new BotTemplate { template = "bot_human_heavy" });
        Assert.Equal("bot_vandrik4", a.GetRandomBot(Team.vandrik, VandrikId.vandrik4)!.name);
        // No template carries vandrik8, so the first in the list is used.
        Assert.Equal("bot_vandrik2", a.GetRandomBot(Team.vandrik, VandrikId.vandrik8)!.name);
        // The human side ignores the creature id and draws at random. If both templates are
        // equally likely, 200 draws miss one of them with a chance of 2 to the power -199.
        var humans = Enumerable.Range(0, 200).Select(_ => a.GetRandomBot(Team.human, VandrikId.vandrik0)!.name).ToHashSet();
        Assert.Equal(new HashSet<string> { "bot_human", "bot_human_heavy" }, humans);
    }

    [Fact]
    public void AMissingRecordForLevelsPastTheTableFallsBackWithALogLine()
    {
        using var t = new DataTestHost();
        var a = TableOf(2);
        a.maxLevelData = null;
        var d = a.GetCurrentPlayerLevel(new PlayerProfile { level = 4, playerLevelOvers = new List<int> { 1 } });
        // The last table record stands in for the missing one: index 1 has 1 + 1 = 2 enemies.
        // Growth still follows the distance past the table, 0.40 + 2 x 0.05 = 0.5.
        Assert.Equal(2, d.enemy);
        Assert.Equal(0.5f, d.botGrowHp, 4);
        Assert.True(Log.Contains("no record for levels past the table"));
    }
}
