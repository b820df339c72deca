using System.Text.Json;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.Features;

/// <summary>The race's length in the texts and its three reward lists.</summary>
[Serializable]
public class RaceCustomConfig
{
    /// <summary>Shown in the texts and used as the progress bars' maximum.</summary>
    public int RaceLength = 12;
    public List<ResourceData> FirstReward = new();
    public List<ResourceData> SecondReward = new();
    public List<ResourceData> ThirdReward = new();
}

/// <summary>One of the five racers: the player or a named computer competitor.</summary>
[Serializable]
public class RaceEventCompetitor
{
    public string Name = "";
    public bool IsPlayer;
    public int CurrentStage;
    /// <summary>Chance in percent (clamped to 0..100) of moving on per player result; 0 for the player.</summary>
    public int BotDifficultLevel;
    public int TargetStage;
    public int Icon;
    public int Frame;

    /// <summary>Avatar and frame indexes run from 0 to this count less one.</summary>
    public const int PictureCount = 6;

    /// <summary>An empty record (a stored one is read into it): it draws nothing from the shared generator.</summary>
    public RaceEventCompetitor() { }

    /// <summary>A racer of a new race, with a random avatar and frame (0 to 5).</summary>
    public RaceEventCompetitor(string name, bool isPlayer, int stage, int target, int difficulty)
    {
        Icon = EngineRandom.Range(0, PictureCount);
        Frame = EngineRandom.Range(0, PictureCount);
        Name = name;
        IsPlayer = isPlayer;
        CurrentStage = stage;
        TargetStage = target;
        BotDifficultLevel = difficulty;
    }

    /// <summary>One move: on by one stage with the competitor's chance.</summary>
    public void BotRandomWin()
    {
        if (GetRandomBoolean(BotDifficultLevel)) CurrentStage++;
    }

    /// <summary>A uniform draw in [0, 100] below the rate clamped to 0..100.</summary>
    public static bool GetRandomBoolean(float rate) => EngineRandom.Range(0f, 100f) < Math.Clamp(rate, 0f, 100f);

    public bool IsCompleted() => CurrentStage >= TargetStage;

    public void Clear()
    {
        Name = "";
        IsPlayer = false;
        CurrentStage = 0;
        BotDifficultLevel = 0;
        TargetStage = 0;
        Icon = 0;
        Frame = 0;
    }

    /// <summary>A stored avatar or frame index brought into 0 .. <see cref="PictureCount"/> − 1 (any int, int.MinValue too).</summary>
    public static int PictureIndex(int stored) => (int)(((long)stored % PictureCount + PictureCount) % PictureCount);

    /// <summary>Stored indexes out of range are brought into range, with one line per racer that had one.</summary>
    public void BoundPictures()
    {
        int icon = PictureIndex(Icon), frame = PictureIndex(Frame);
        if (icon == Icon && frame == Frame) return;
        Log.Warning($"Stored race avatar of '{Log.Cut(Name)}' out of range (icon {Icon}, frame {Frame}); read as {icon}, {frame}.");
        Icon = icon;
        Frame = frame;
    }

    /// <summary>Whether the other record stands for the same racer (the stored finish list holds copies).</summary>
    public bool SameRacer(RaceEventCompetitor other) =>
        ReferenceEquals(this, other) || (other.IsPlayer == IsPlayer && string.Equals(other.Name, Name, StringComparison.Ordinal));
}

/// <summary>The stored form of the race (keys in this order, two of them spelled so).</summary>
[Serializable]
public class RaceDataSave
{
    public int state;
    public EventTimeData Time = new();
    public int StartStage;
    public int EndStage;
    public RaceEventCompetitor player = new();
    public RaceEventCompetitor bot1 = new();
    public RaceEventCompetitor bot2 = new();
    public RaceEventCompetitor bot3 = new();
    public RaceEventCompetitor bot4 = new();
    public int WinTreak;
    public List<RaceEventCompetitor> ListCompletedCompetitor = new();
}

/// <summary>The race's live data: state, times, the five racers, the win streak and the finishers in order.</summary>
public class RaceData : EventDataBase
{
    /// <summary>Length of a race in levels.</summary>
    public const int Length = 12;

    /// <summary>Durations the catch-up on loading uses.</summary>
    public EventTimeConfig TimeConfig = CreateInstance<EventTimeConfig>();
    public int StartStage;
    public int EndStage;
    public RaceEventCompetitor player = new();
    public RaceEventCompetitor bot1 = new();
    public RaceEventCompetitor bot2 = new();
    public RaceEventCompetitor bot3 = new();
    public RaceEventCompetitor bot4 = new();
    public int WinStreak;
    public List<RaceEventCompetitor> ListCompletedCompetitor = new();

    /// <summary>The four computer competitors in their fixed order.</summary>
    public RaceEventCompetitor[] Bots => new[] { bot1, bot2, bot3, bot4 };

    public override void Clear()
    {
        State = EventState.Deactivated;
        Time = new EventTimeData();
        player.Clear();
        bot1.Clear();
        bot2.Clear();
        bot3.Clear();
        bot4.Clear();
        WinStreak = 0;
        ListCompletedCompetitor.Clear();
        StartStage = 0;
        EndStage = 0;
    }

    public override void Default()
    {
        Clear();
        StartStage = UserManager.Level;
        EndStage = StartStage + Length;
    }

    public override string ToJson() => EngineJson.ToJson(new RaceDataSave
    {
        state = (int)State,
        Time = Time,
        StartStage = StartStage,
        EndStage = EndStage,
        player = player,
        bot1 = bot1,
        bot2 = bot2,
        bot3 = bot3,
        bot4 = bot4,
        WinTreak = WinStreak,
        ListCompletedCompetitor = ListCompletedCompetitor,
    });

    /// <summary>Takes the stored record, then catches up on the time passed since its last transition.</summary>
    public override void FromJson(string json)
    {
        RaceDataSave? save;
        try
        {
            save = EngineJson.FromJson<RaceDataSave>(json);
        }
        catch (JsonException e)
        {
            Log.Warning("Stored race data could not be read (" + e.Message + "); starting a new race cycle.");
            save = null;
        }
        if (save == null)
        {
            Default();
            return;
        }

        State = Enum.IsDefined((EventState)save.state) ? (EventState)save.state : EventState.Deactivated;
        Time = save.Time ?? new EventTimeData();
        StartStage = save.StartStage;
        EndStage = save.EndStage;
        player = save.player ?? new RaceEventCompetitor();
        bot1 = save.bot1 ?? new RaceEventCompetitor();
        bot2 = save.bot2 ?? new RaceEventCompetitor();
        bot3 = save.bot3 ?? new RaceEventCompetitor();
        bot4 = save.bot4 ?? new RaceEventCompetitor();
        WinStreak = save.WinTreak;
        ListCompletedCompetitor = (save.ListCompletedCompetitor ?? new()).Where(c => c != null).ToList();
        foreach (var racer in new[] { player, bot1, bot2, bot3, bot4 }.Concat(ListCompletedCompetitor)) racer.BoundPictures();
        CatchUp();
    }

    /// <summary>At most one transition: the stored state's period has run out since its date, else its countdown is rebuilt.</summary>
    private void CatchUp()
    {
        var config = TimeConfig;
        switch (State)
        {
            case EventState.Deactivated:
                CatchUp(Time.EventEndedDateTime, config.EventResetTime, RaceManager.EventActivate, r => Time.EventReactiveTimeRemaning = r);
                break;
            case EventState.Preparing:
                CatchUp(Time.EventActivatedDateTime, config.EventPrepareTime, RaceManager.EventDeactive, r => Time.EventPrepareTimeRemaining = r);
                break;
            case EventState.Processing:
                CatchUp(Time.EventJoinedDateTime, config.EventRunningTime, RaceManager.EventComplete, r => Time.EventRuntimeRemaining = r);
                break;
            case EventState.Completed:
                if (config.HasClaimTime)
                    CatchUp(Time.EventCompleteDateTime, config.EventClaimTime, RaceManager.EventDeactive, r => Time.EventClaimTimeRemaining = r);
                break;
        }
    }

    private static void CatchUp(string date, float hours, Action expire, Action<int> setRemaining)
    {
        if (!(date ?? "").TryGetDateTime(out var since)) return;
        int elapsed = (int)(FeatureClock.Now - since).TotalSeconds;
        int duration = hours.ToSeconds();
        if (elapsed > duration) expire();
        else setRemaining(duration - elapsed);
    }

    /// <summary>The player's 0-based place among the finishers; 4 when the player has not finished.</summary>
    public int GetPlayerFinishPosition()
    {
        int pos = ListCompletedCompetitor.FindIndex(c => c.IsPlayer);
        if (pos < 0) pos = 4;
        Bug.Log(string.Format("RACE LOG: PLAYER POS = {0}", pos));
        return pos;
    }

    /// <summary>Whether the racer is already among the finishers.</summary>
    public bool HasFinished(RaceEventCompetitor racer) => ListCompletedCompetitor.Exists(racer.SameRacer);

    /// <summary>Editor hook: stamps now into the four dates and stores the record.</summary>
    public void Validate()
    {
        var now = FeatureClock.Now.ToDetailedString();
        Time.EventActivatedDateTime = now;
        Time.EventJoinedDateTime = now;
        Time.EventCompleteDateTime = now;
        Time.EventEndedDateTime = now;
        RaceManager.ForceSave();
    }
}

/// <summary>An empty marker class.</summary>
public class RaceShortcut { }
