using System.Text.Json;
using Engine;

namespace Vandrik.Game;

/// <summary>Stored form of an int list: {"list":[3,7,0]}.</summary>
public sealed class IntListWrapper
{
    public List<int> list = new();
}

/// <summary>
/// The game's stored progress: level reached, match coins, upgrade levels and the pool of maps not yet
/// drawn for levels past the level table. Written straight to the engine's key-value store.
/// </summary>
public sealed class PlayerProfile : DataAsset
{
    public const string ResourceName = "game/PlayerProfile";

    public const string KeyLevel = "level";
    public const string KeyCoin = "playerCoin";
    public const string KeyDamageLevel = "playerDamageLevel";
    public const string KeySpeedLevel = "playerSpeedLevel";
    public const string KeyHpLevel = "playerHpLevel";
    public const string KeyShieldLevel = "playerShieldLevel";
    public const string KeyLevelOvers = "playerLevelOvers";

    /// <summary>Maps drawn from when no pool is stored: map1 to map11.</summary>
    public const int DefaultPoolSize = 11;

    public int level;
    public int playerCoin;
    public int playerDamageLevel;
    public int playerSpeedLevel;
    public int playerHpLevel;
    public int playerShieldLevel;
    public List<int> playerLevelOvers = new();
    /// <summary>Losses in a row in this run; never stored.</summary>
    public int playerLoseStreak;

    /// <summary>Raised with the new coin total after every coin change.</summary>
    public static event Action<int>? OnPlayerCoinChanged;

    /// <summary>
    /// Receives every coin change as (change kind: 0 earn, 1 spend; amount; new total; source).
    /// The gameplay tracking sends it on as the resource-change event.
    /// </summary>
    public static Action<int, int, int, ResourceChangePos>? ResourceChangeLogger = TrackingEvent.LogResource_change;

    static PlayerProfile()
    {
        Runtime.OnReset(() => { OnPlayerCoinChanged = null; ResourceChangeLogger = TrackingEvent.LogResource_change; });
    }

    /// <summary>Loads the authored asset (or a new one) without reading the store.</summary>
    public static PlayerProfile LoadDefault() => Assets.Load<PlayerProfile>(ResourceName) ?? CreateInstance<PlayerProfile>();

    /// <summary>Highest level number read from the store; a larger one is taken as tampered.</summary>
    public const int MaxStoredLevel = 100_000;
    /// <summary>Highest upgrade level read from the store (far beyond what the coins of any real run buy).</summary>
    public const int MaxUpgradeLevel = 1_000;

    /// <summary>Reads the progress; a stored number outside its range is clamped into it, with a log line.</summary>
    public void LoadData()
    {
        level = ReadInRange(KeyLevel, 0, MaxStoredLevel);
        playerCoin = ReadInRange(KeyCoin, 0, int.MaxValue);
        playerDamageLevel = ReadInRange(KeyDamageLevel, 0, MaxUpgradeLevel);
        playerSpeedLevel = ReadInRange(KeySpeedLevel, 0, MaxUpgradeLevel);
        playerHpLevel = ReadInRange(KeyHpLevel, 0, MaxUpgradeLevel);
        playerShieldLevel = ReadInRange(KeyShieldLevel, 0, MaxUpgradeLevel);
        playerLevelOvers = LoadIntList(KeyLevelOvers);
        int before = playerLevelOvers.Count;
        playerLevelOvers.RemoveAll(n => n < 0 || n >= MapCount);
        if (playerLevelOvers.Count != before) Log.Warning("Stored map pool named maps that do not exist; they were dropped.");
    }

    private static int ReadInRange(string key, int min, int max)
    {
        int v = Prefs.GetInt(key, 0);
        if (v >= min && v <= max) return v;
        int clamped = Math.Clamp(v, min, max);
        Log.Warning($"Stored {key} {v} is outside {min}..{max}; using {clamped}.");
        return clamped;
    }

    public void SaveData()
    {
        Prefs.SetInt(KeyLevel, level);
        Prefs.SetInt(KeyCoin, playerCoin);
        Prefs.SetInt(KeyDamageLevel, playerDamageLevel);
        Prefs.SetInt(KeySpeedLevel, playerSpeedLevel);
        Prefs.SetInt(KeyHpLevel, playerHpLevel);
        Prefs.SetInt(KeyShieldLevel, playerShieldLevel);
        SaveIntList(KeyLevelOvers, playerLevelOvers);
    }

    public int GetCoin() => playerCoin;

    /// <summary>
    /// Adds (or with a negative value, pays) coins, stores them at once and reports the change, its record
    /// numbered and written in this call: no save can hold the coins without their record. The sum saturates
    /// at the int limits.
    /// </summary>
    public void AddCoin(int v, ResourceChangePos resourceChangePos)
    {
        playerCoin = (int)Math.Clamp((long)playerCoin + v, int.MinValue, int.MaxValue);
        OnPlayerCoinChanged?.Invoke(playerCoin);
        SaveData();
        using (VandrikMobileSDK.GameAnalytics.SendingAtOnce())
            ResourceChangeLogger?.Invoke(v <= 0 ? 1 : 0, v, playerCoin, resourceChangePos);
    }

    /// <summary>Adds one level to the stat; the caller saves.</summary>
    public void UpgradePlayerStat(PlayerUpgradeStat stat)
    {
        switch (stat)
        {
            case PlayerUpgradeStat.damage: playerDamageLevel++; break;
            case PlayerUpgradeStat.speed: playerSpeedLevel++; break;
            case PlayerUpgradeStat.hp: playerHpLevel++; break;
            case PlayerUpgradeStat.shield: playerShieldLevel++; break;
        }
    }

    public int GetPlayerUpgradeLevel(PlayerUpgradeStat stat) => stat switch
    {
        PlayerUpgradeStat.damage => playerDamageLevel,
        PlayerUpgradeStat.speed => playerSpeedLevel,
        PlayerUpgradeStat.hp => playerHpLevel,
        PlayerUpgradeStat.shield => playerShieldLevel,
        _ => 0,
    };

    /// <summary>
    /// Draws a map number from the pool of maps not yet played and removes it; an emptied pool is refilled
    /// with 0 … totalMapCount − 1. An empty pool (nothing stored that could be read) is refilled the same way
    /// before the draw. Not saved here: the next SaveData stores the pool.
    /// </summary>
    public int GetRandomMap(int totalMapCount)
    {
        if (playerLevelOvers.Count == 0) Refill(playerLevelOvers, totalMapCount);
        if (playerLevelOvers.Count == 0) return 0;
        int index = EngineRandom.Range(0, playerLevelOvers.Count);
        int map = playerLevelOvers[index];
        playerLevelOvers.RemoveAt(index);
        if (playerLevelOvers.Count == 0 && totalMapCount > 0) Refill(playerLevelOvers, totalMapCount);
        return map;
    }

    private static void Refill(List<int> pool, int count)
    {
        pool.Clear();
        for (int i = 0; i < count; i++) pool.Add(i);
    }

    /// <summary>
    /// Reads a stored int list. No key gives the default pool 0 … 10; a text that is not the wrapper's JSON
    /// gives an empty list (a log line says so).
    /// </summary>
    public static List<int> LoadIntList(string key)
    {
        if (!Prefs.HasKey(key))
        {
            var pool = new List<int>(DefaultPoolSize);
            Refill(pool, DefaultPoolSize);
            return pool;
        }
        var text = Prefs.GetString(key, "");
        List<int>? list = null;
        try { list = EngineJson.FromJson<IntListWrapper>(text)?.list; }
        catch (JsonException e) { Log.Warning($"Stored list '{key}' could not be read ({e.Message}); starting it empty."); }
        return list ?? new List<int>();
    }

    public static void SaveIntList(string key, List<int> list)
    {
        Prefs.SetString(key, EngineJson.ToJson(new IntListWrapper { list = new List<int>(list) }));
        Prefs.Save();
    }

    private static readonly int MapCount = Enum.GetValues<MapType>().Length;
}
