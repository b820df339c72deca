using Engine;
using Vandrik.Foundation;

namespace Vandrik.Game;

/// <summary>A bot template with the creature kind its bot carries (unused for human bots).</summary>
public sealed class BotTemplate
{
    public TemplateRef? template;
    public VandrikId vandrikId;
}

/// <summary>
/// The game's catalogue: weapons, creatures, the level table with the rule for levels past it, maps,
/// boosters, bot templates and effect templates.
/// </summary>
public sealed class AssetCollection : DataAsset
{
    public const string ResourceName = "game/AssetCollection";

    public SerializableDictionary<BulletType, TemplateRef> projectiles = new();
    public SerializableDictionary<WeaponId, WeaponData> weaponInfos = new();
    public SerializableDictionary<VandrikId, VandrikData> vandrikInfos = new();
    /// <summary>The level table; the key is the 0-based level number.</summary>
    public SerializableDictionary<int, LevelData> levelDatas = new();
    /// <summary>The one record used for every level past the table.</summary>
    public LevelData? maxLevelData;
    public SerializableDictionary<MapType, MapData> mapInfos = new();
    public SerializableDictionary<EBoosterType, BoosterInfo> boosterInfos = new();
    public List<BotTemplate> humanBot = new();
    public List<BotTemplate> vandrikBot = new();
    public TemplateRef? bloodVfxTemplate;
    public TemplateRef? meleeAtkFx;
    public TemplateRef? expolosionVfx;
    public TemplateRef? humanDead;
    public TemplateRef? vandrikDead;
    public TemplateRef? coinFlyFx;
    public TemplateRef? humanRagdollTemplate;
    /// <summary>The look of an invisible combatant: a see-through colour that replaces the body's colours.</summary>
    public Color invisableMaterial = new(0.62f, 0.85f, 1f, 0.25f);

    /// <summary>
    /// The profile whose stored level the parameterless <see cref="GetCurrentPlayerLevel()"/> reads:
    /// the game manager's profile (tests may point it elsewhere).
    /// </summary>
    public static Func<PlayerProfile?> ProfileSource { get; set; } = GameManagerProfile;

    private static PlayerProfile? GameManagerProfile() => GamePlayManager.instance?.playerProfile;

    static AssetCollection()
    {
        Runtime.OnReset(() => ProfileSource = GameManagerProfile);
    }

    /// <summary>Loads the authored asset; a missing or unreadable one gives an empty catalogue (logged).</summary>
    public static AssetCollection LoadDefault()
    {
        var a = Assets.Load<AssetCollection>(ResourceName);
        if (a != null) return a;
        Log.Error($"Asset collection '{ResourceName}' missing; the catalogue is empty.");
        return CreateInstance<AssetCollection>();
    }

    public WeaponData? GetWeaponData(WeaponId id) => Get(weaponInfos, id, WeaponId.weapon0);
    public VandrikData? GetVandrikData(VandrikId id) => Get(vandrikInfos, id, VandrikId.vandrik1);
    public MapData? GetMapData(MapType map) => Get(mapInfos, map, MapType.map1);
    public TemplateRef? GetProjectile(BulletType type) => Get(projectiles, type, BulletType.normal);
    public BoosterInfo? GetBoosterInfo(EBoosterType type) => Get(boosterInfos, type, EBoosterType.invisible);

    private static TValue? Get<TKey, TValue>(SerializableDictionary<TKey, TValue> d, TKey key, TKey fallback)
        where TKey : notnull where TValue : class
    {
        if (d.TryGetValue(key, out var v)) return v;
        return d.TryGetValue(fallback, out var f) ? f : null;
    }

    /// <summary>
    /// A bot template: for <c>human</c> a uniformly random one of <see cref="humanBot"/>; for <c>vandrik</c>
    /// the first of <see cref="vandrikBot"/> with the creature id, else the first of the list.
    /// </summary>
    public TemplateRef? GetRandomBot(Team team, VandrikId vandrikId)
    {
        if (team == Team.human)
            return humanBot.Count == 0 ? null : humanBot[EngineRandom.Range(0, humanBot.Count)].template;
        foreach (var b in vandrikBot)
            if (b.vandrikId == vandrikId) return b.template;
        return vandrikBot.Count == 0 ? null : vandrikBot[0].template;
    }

    /// <summary>The number of entries of the level table.</summary>
    public int GetTotalLevel() => levelDatas.Count;

    /// <summary>The level data of the stored level of the game manager's profile.</summary>
    public LevelData GetCurrentPlayerLevel()
    {
        var profile = ProfileSource();
        if (profile is null)
        {
            Log.Warning("No player profile to read the level from; using a new one.");
            profile = CreateInstance<PlayerProfile>();
        }
        return GetCurrentPlayerLevel(profile);
    }

    /// <summary>
    /// The table's record for the profile's level; past the table, <see cref="maxLevelData"/> with its
    /// growth set to 0.4 + 0.05 × (level − table size) and a map drawn from the profile's unplayed-map pool
    /// (changed in place; each call draws a new map).
    /// </summary>
    public LevelData GetCurrentPlayerLevel(PlayerProfile profile)
    {
        int n = profile.level;
        if (levelDatas.TryGetValue(n, out var data)) return data;
        int c = levelDatas.Count;
        var max = maxLevelData ??= FallbackMaxLevel();
        max.botGrowHp = max.botGrowAttack = 0.4f + 0.05f * (n - c);
        max.mapType = PlayableMap(profile.GetRandomMap(c));
        return max;
    }

    /// <summary>The map a pool number names; a number that names no registered map scene falls back to one that does (logged).</summary>
    public static MapType PlayableMap(int number)
    {
        if (IsPlayable(number)) return (MapType)number;
        var maps = Enum.GetValues<MapType>();
        var fallback = maps[(int)(((long)number % maps.Length + maps.Length) % maps.Length)];
        if (!IsPlayable((int)fallback)) fallback = maps.FirstOrDefault(m => IsPlayable((int)m));
        Log.Warning($"Map pool entry {number} names no registered map; {fallback} is played instead.");
        return fallback;
    }

    /// <summary>A map of the enumeration whose scene is registered (any map of it, where no map scene is registered yet).</summary>
    private static bool IsPlayable(int number) =>
        Enum.IsDefined((MapType)number) && (!AnyMapRegistered() || Scenes.Exists(((MapType)number).ToString()));

    private static bool AnyMapRegistered() =>
        Runtime.HasWorld && Enum.GetValues<MapType>().Any(m => Scenes.Exists(m.ToString()));

    private LevelData FallbackMaxLevel()
    {
        Log.Error("Asset collection has no record for levels past the table; using a plain one.");
        var last = levelDatas.Count == 0 ? null : levelDatas.OrderBy(p => p.Key).Last().Value;
        var d = CreateInstance<LevelData>();
        if (last != null)
        {
            d.faction = last.faction; d.ally = last.ally; d.enemy = last.enemy;
            d.minEnemySpawn = last.minEnemySpawn; d.maxEnemySpawn = last.maxEnemySpawn;
            d.hitRate = last.hitRate; d.detectRadiusIncrease = last.detectRadiusIncrease;
            d.detectRangeIncrease = last.detectRangeIncrease; d.reward = last.reward; d.ASPDModify = last.ASPDModify;
        }
        else
        {
            d.enemy = 1; d.minEnemySpawn = 20; d.maxEnemySpawn = 40; d.hitRate = 0.3f; d.reward = 100; d.ASPDModify = 1;
        }
        return d;
    }
}
