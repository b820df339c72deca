using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.Features;

/// <summary>The game event that advances an achievement.</summary>
public enum AchievementTrigger
{
    None = 0,
    Win = 1,
    Lose = 2,
    LoginTotal = 3,
    LoginLongestConsecutive = 4,
    CoinCollected = 5,
    CoinSpent = 6,
}

[Serializable]
public class AchievementStage
{
    public int Stage;
    public int Objective;
    public int coinReward;
}

/// <summary>One achievement of the library.</summary>
public class AchievementSO : DataAsset
{
    public string ID = "a001";
    public int Progress;
    public AchievementTrigger Trigger;
    public string Title = "";
    public string Description = "";
    public Sprite? Icon;
    public int UnlockLevel;
    public List<AchievementStage> AchievementStages = new();

    public bool IsUnlocked => UserManager.Level >= UnlockLevel;

    /// <summary>Numbers each stage by its position.</summary>
    public void Validate()
    {
        for (int i = 0; i < AchievementStages.Count; i++) AchievementStages[i].Stage = i;
    }
}

public class AchievementLibrary : DataAsset
{
    public List<AchievementSO> achievementSOs = new();

    /// <summary>The game's achievements: wins, losses and coins, each with three stages.</summary>
    public static AchievementLibrary CreateDefault()
    {
        var lib = CreateInstance<AchievementLibrary>();
        (AchievementTrigger trigger, string title, string description, int[] objectives)[] rows =
        {
            (AchievementTrigger.Win, "Winner", "Win {0} levels", new[] { 5, 20, 50 }),
            (AchievementTrigger.Lose, "Never give up", "Lose {0} levels", new[] { 5, 20, 50 }),
            (AchievementTrigger.CoinCollected, "Collector", "Collect {0} coins", new[] { 500, 2000, 10000 }),
        };
        foreach (var (trigger, title, description, objectives) in rows)
        {
            var so = CreateInstance<AchievementSO>();
            so.Trigger = trigger;
            so.Title = title;
            so.Description = description;
            foreach (var o in objectives) so.AchievementStages.Add(new AchievementStage { Objective = o, coinReward = o / 5 });
            so.Validate();
            lib.achievementSOs.Add(so);
        }
        lib.Validate();
        return lib;
    }

    /// <summary>Names each achievement after its position: a_000, a_001, ...</summary>
    public void Validate()
    {
        for (int i = 0; i < achievementSOs.Count; i++)
            achievementSOs[i].ID = "a_" + i.ToString("D3", CultureInfo.InvariantCulture);
    }
}

/// <summary>An achievement's stored progress.</summary>
[Serializable]
public class AchievementData
{
    public string ID = "";
    public int UnlockLevel;
    public int Progress;
}

/// <summary>The stored record: {"achievementDatas":[{"ID":..,"UnlockLevel":..,"Progress":..},...]}.</summary>
[Serializable]
public class AchievementDataWrapper
{
    public List<AchievementData> achievementDatas = new();

    public AchievementDataWrapper() { }

    public AchievementDataWrapper(List<AchievementData> data) => achievementDatas = data;
}

/// <summary>
/// Achievements: one progress counter per achievement of the library, grouped by the game event
/// that advances it. The record under "achievement_data", once written, replaces the library's list.
/// </summary>
public class AchievementManager : FeatureBase
{
    public AchievementLibrary library = AchievementLibrary.CreateDefault();
    public List<AchievementData> achievementData = new();
    public Dictionary<AchievementTrigger, List<AchievementData>> AchievementTriggerDict = new();

    public override IEnumerator LoadData()
    {
        achievementData = new List<AchievementData>();
        foreach (var so in library.achievementSOs)
            achievementData.Add(new AchievementData { ID = so.ID, UnlockLevel = so.UnlockLevel, Progress = 0 });
        LoadFromPlayerPref();
        yield return null;
    }

    /// <summary>A stored list replaces the built one as a whole; an unreadable one leaves the built list.</summary>
    public void LoadFromPlayerPref()
    {
        var text = Prefs.GetString(PlayerPrefsKey.ACHIEVEMENT, "");
        if (string.IsNullOrEmpty(text)) return;
        try
        {
            var wrapper = EngineJson.FromJson<AchievementDataWrapper>(text);
            if (wrapper?.achievementDatas == null) throw new JsonException("no achievementDatas list");
            achievementData.Clear();
            foreach (var d in wrapper.achievementDatas) if (d != null) achievementData.Add(d);
        }
        catch (JsonException e)
        {
            Log.Warning("Stored achievement data could not be read (" + e.Message + "); using the library's list.");
        }
    }

    public override IEnumerator CheckNewDays(bool isNewDay)
    {
        yield return null;
    }

    public override IEnumerator StartFeature()
    {
        InitListener();
        yield return null;
    }

    /// <summary>Groups the progress entries by their achievement's trigger; an id the library lacks is skipped.</summary>
    public void InitListener()
    {
        foreach (var entry in achievementData)
        {
            var so = library.achievementSOs.Find(a => a != null && a.ID == entry.ID);
            if (so == null)
            {
                Log.Warning("Achievement '" + entry.ID + "' is not in the library; its progress is kept but not advanced.");
                continue;
            }
            if (!AchievementTriggerDict.TryGetValue(so.Trigger, out var list))
            {
                list = new List<AchievementData>();
                AchievementTriggerDict[so.Trigger] = list;
            }
            list.Add(entry);
        }
    }

    /// <summary>Adds the amount to every unlocked achievement of the trigger, then stores the list.</summary>
    public void OnAchievementTrigger(AchievementTrigger trigger, int amount)
    {
        if (!AchievementTriggerDict.TryGetValue(trigger, out var list))
        {
            Bug.Log("No achievement listens to " + trigger);
            return;
        }
        int level = UserManager.Level;
        foreach (var entry in list)
            if (level >= entry.UnlockLevel) entry.Progress += amount;
        SaveData();
    }

    public override void SaveData() =>
        Prefs.SetString(PlayerPrefsKey.ACHIEVEMENT, EngineJson.ToJson(new AchievementDataWrapper(achievementData)));
}
