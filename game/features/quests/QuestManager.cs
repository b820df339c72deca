using System.Collections;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;

namespace Vandrik.Quests;

public enum QuestType
{
    None = 0,
    Win = 1,
    WinAndLose = 2,
}

public enum QuestObjectiveType
{
    None = 0,
    Win = 1,
    Lose = 2,
    VideoWatched = 3,
}

public enum QuestStatus
{
    Incomplete = 0,
    AllObjectiveCompleted = 1,
    Claimed = 2,
}

/// <summary>One counted goal of a quest.</summary>
[Serializable]
public class QuestObjective
{
    public string Name = "";
    public QuestObjectiveType ObjectiveType;
    public int Current;
    public int Target;
}

[Serializable]
public class Quest
{
    public string Name = "";
    public QuestType QuestType;
    public string Description = "";
    public List<QuestObjective> Objectives = new();
    public QuestStatus QuestStatus;

    /// <summary>A copy with copies of the objectives, so progress on it leaves this one as it is.</summary>
    public Quest Copy() => new()
    {
        Name = Name,
        QuestType = QuestType,
        Description = Description,
        Objectives = Objectives.Select(o => o == null ? null! : new QuestObjective
        {
            Name = o.Name, ObjectiveType = o.ObjectiveType, Current = o.Current, Target = o.Target,
        }).ToList(),
        QuestStatus = QuestStatus,
    };

    /// <summary>Names each objective "Win x3" and the quest "Win|| Win x3" from its objectives.</summary>
    public void SetSummarize()
    {
        var sb = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "{0}||", QuestType));
        foreach (var o in Objectives)
        {
            if (o == null) continue;
            o.Name = string.Format(CultureInfo.InvariantCulture, "{0} x{1}", o.ObjectiveType, o.Target);
            sb.Append(' ').Append(o.Name);
        }
        Name = sb.ToString();
    }
}

/// <summary>The pool the daily quests are drawn from.</summary>
public class QuestLibrary : DataAsset
{
    public const string ResourceName = "features/QuestLibrary";

    public List<Quest> questPool = new();

    /// <summary>Distinct quests of the pool in random order; more than the pool holds is an error.</summary>
    public List<Quest> RandomQuests(int questNumber) => questPool.GetRandomElements(questNumber);

    /// <summary>Names every quest of the pool from its objectives.</summary>
    public void OnValidate()
    {
        foreach (var q in questPool) q?.SetSummarize();
    }

    /// <summary>The configured pool from the resources; none found gives an empty pool, with a warning.</summary>
    public static QuestLibrary LoadDefault()
    {
        var lib = Assets.Load<QuestLibrary>(ResourceName);
        if (lib != null) return lib;
        Log.Warning($"Quest library '{ResourceName}' missing; the quest pool is empty.");
        return CreateInstance<QuestLibrary>();
    }
}

/// <summary>The stored record of the daily quests.</summary>
[Serializable]
public class QuestData
{
    public List<Quest> ListQuests = new();
    /// <summary>Seconds until the next draw.</summary>
    public int TimeRemaining;
}

/// <summary>
/// The daily quests: a set drawn from the pool on the first start, on the first start of each day and
/// at each local midnight while the app runs; wins advance the matching objectives.
/// </summary>
public class QuestManager : FeatureBase
{
    public const string DAILY_QUEST_DATA = "daily_quest_data";

    public static QuestManager? Instance;

    public QuestLibrary _library = DataAsset.CreateInstance<QuestLibrary>();
    public int QuestNumber = 10;
    /// <summary>The countdown to the next draw as text.</summary>
    public string TimeRemainingInString = "";
    public QuestData _data = new();

    static QuestManager() => Runtime.OnReset(() => Instance = null);

    protected override void Init() => Instance = this;

    public override void SaveData() => Prefs.SetString(DAILY_QUEST_DATA, EngineJson.ToJson(_data));

    public override IEnumerator LoadData()
    {
        var text = Prefs.GetString(DAILY_QUEST_DATA, "");
        if (string.IsNullOrEmpty(text))
        {
            Bug.Log("Quest data empty");
            _data = NewQuestData();
            SaveData();
        }
        else
        {
            Bug.Log("Quest data found");
            QuestData? read = null;
            try
            {
                read = EngineJson.FromJson<QuestData>(text);
            }
            catch (JsonException e)
            {
                Log.Warning($"Stored quest record could not be read ({e.Message}); drawing a new set.");
            }
            if (read != null)
            {
                read.ListQuests ??= new List<Quest>();
                _data = read;
            }
            else
            {
                _data = NewQuestData();
                SaveData();
            }
        }
        yield return null;
    }

    public override IEnumerator CheckNewDays(bool isNewDay)
    {
        yield return null;
        if (!isNewDay) yield break;
        _data = NewQuestData();
        SaveData();
    }

    public override IEnumerator StartFeature()
    {
        yield return null;
        _data.TimeRemaining = CalculateTimeRemaining();
        Clock.Tick += OnTick;
        AddListener();
    }

    public void AddListener() => VandrikEventManager.WinEvent.AddListener(this, OnPlayerWin);

    public void OnPlayerWin(int value)
    {
        _ = value;
        UpdateQuestProgress(QuestObjectiveType.Win, 1);
    }

    /// <summary>Advances the open objectives of that type in the open quests; completes quests whose objectives are all met; saves on a change.</summary>
    public void UpdateQuestProgress(QuestObjectiveType type, int amount)
    {
        var moved = new List<string>();
        foreach (var quest in _data.ListQuests)
        {
            if (quest == null || quest.QuestStatus != QuestStatus.Incomplete) continue;
            int done = 0;
            foreach (var o in quest.Objectives)
            {
                if (o.ObjectiveType == type && o.Current < o.Target)
                {
                    o.Current += amount;
                    moved.Add($"\"{o.Name}\" {Math.Min(o.Current, o.Target)}/{o.Target}");
                }
                if (o.Current >= o.Target) done++;
            }
            if (done == quest.Objectives.Count)
            {
                quest.QuestStatus = QuestStatus.AllObjectiveCompleted;
                Bug.Log("Quest " + quest.Name + " completed");
            }
        }
        if (moved.Count == 0) return;
        SaveData();
        Log.Info($"Quests: {type} counted: {string.Join(", ", moved)}.");
    }

    /// <summary>The one-second step: the countdown, and once it has run out a new set until the next midnight.</summary>
    public void OnTick(object? sender, EventArgs e)
    {
        if (_data.TimeRemaining > 0)
        {
            _data.TimeRemaining--;
            TimeRemainingInString = _data.TimeRemaining.ToTimeFormat();
            return;
        }
        _data = NewQuestData();
        _data.TimeRemaining = CalculateTimeRemaining();
        SaveData();
    }

    /// <summary>
    /// A fresh set of <see cref="QuestNumber"/> quests, copies of the pool's, so a later draw never brings
    /// back the progress of an earlier one. A pool too small to supply it is logged and gives an empty set,
    /// so the other features still load.
    /// </summary>
    public QuestData NewQuestData()
    {
        List<Quest> quests;
        try
        {
            quests = _library.RandomQuests(QuestNumber).Select(q => q?.Copy()!).ToList();
        }
        catch (ArgumentException e)
        {
            Log.Error("Daily quests: " + e.Message);
            quests = new List<Quest>();
        }
        return new QuestData { ListQuests = quests };
    }

    /// <summary>Whole seconds from now to the next local midnight.</summary>
    public int CalculateTimeRemaining() => (int)FeatureClock.UntilMidnight().TotalSeconds;
}
