using System.Collections;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.Features;

/// <summary>The states a timed event cycles through (stored as their integers).</summary>
public enum EventState
{
    Deactivated = 0,
    Preparing = 1,
    Processing = 2,
    Completed = 3,
}

/// <summary>Durations of a timed event in hours, and the player level it starts at.</summary>
public class EventTimeConfig : DataAsset
{
    public int UnlockLevel;
    /// <summary>Whether a completed event keeps a claim period.</summary>
    public bool HasClaimTime = true;
    public float EventPrepareTime = 2f;
    public float EventRunningTime = 10f;
    public float EventClaimTime = 2f;
    /// <summary>Pause after the end before the event may start again.</summary>
    public float EventResetTime = 5f;
}

/// <summary>The moments a timed event changed state (local date-time texts) and its countdowns in seconds.</summary>
[Serializable]
public class EventTimeData
{
    public string EventActivatedDateTime = "";
    public int EventPrepareTimeRemaining;
    public string EventJoinedDateTime = "";
    public int EventRuntimeRemaining;
    public string EventCompleteDateTime = "";
    public int EventClaimTimeRemaining;
    public string EventEndedDateTime = "";
    public int EventReactiveTimeRemaning;

    /// <summary>The four debug texts: date and remaining seconds of each state.</summary>
    public string[] Display() => new[]
    {
        string.Format("Activated time {0} || {1}", EventActivatedDateTime, EventPrepareTimeRemaining),
        string.Format("Joined time {0} || {1}", EventJoinedDateTime, EventRuntimeRemaining),
        string.Format("Complete time {0} || {1}", EventCompleteDateTime, EventClaimTimeRemaining),
        string.Format("Ended time {0} || {1}", EventEndedDateTime, EventReactiveTimeRemaning),
    };
}

/// <summary>The live data of a timed event: its state and times, with its stored form.</summary>
public abstract class EventDataBase : DataAsset
{
    public EventState State;
    public EventTimeData Time = new();

    /// <summary>Fills the asset from a stored record.</summary>
    public abstract void FromJson(string json);

    /// <summary>The record text to store.</summary>
    public abstract string ToJson();

    /// <summary>Empties the asset.</summary>
    public abstract void Clear();

    /// <summary>Sets the values of a first run.</summary>
    public abstract void Default();
}

public static class FloatHourExtensions
{
    /// <summary>Hours to whole seconds, in single precision, truncated; out of range (infinity too) gives int.MinValue.</summary>
    public static int ToSeconds(this float hours)
    {
        float seconds = hours * 3600f;
        if (!(seconds >= int.MinValue && seconds < 2147483648f)) return int.MinValue;
        return (int)seconds;
    }
}

/// <summary>
/// Base of a timed event: a feature that cycles Deactivated, Preparing, Processing, Completed on
/// countdowns, runs from a player level and keeps its record as JSON under <see cref="EventName"/>.
/// The subclass counts down in <see cref="OnTimeElapse"/> and decides when each transition is taken.
/// </summary>
public abstract class EventManagerBase : FeatureBase
{
    /// <summary>Stored-settings key of the event's record.</summary>
    public string EventName = "";
    public EventTimeConfig TimeConfig = DataAsset.CreateInstance<EventTimeConfig>();
    /// <summary>The event's live data asset (set with the scene).</summary>
    public EventDataBase EventData = null!;

    public override void SaveData() => Prefs.SetString(EventName, EventData.ToJson());

    /// <summary>One frame, then the stored record; none stored gives the first-run values, stored at once.</summary>
    public override IEnumerator LoadData()
    {
        yield return null;
        EventData.Clear();
        var text = Prefs.GetString(EventName, "");
        if (string.IsNullOrEmpty(text))
        {
            EventData.Default();
            SaveData();
        }
        else
        {
            EventData.FromJson(text);
        }
    }

    /// <summary>One frame, then the clock and the event's listeners, or below the unlock level a wait for a level-up.</summary>
    public override IEnumerator StartFeature()
    {
        yield return null;
        if (UserManager.Level < TimeConfig.UnlockLevel)
        {
            VandrikEventManager.LeveUpEvent.AddListener(this, OnLevelUpEvent);
            yield break;
        }
        Clock.Tick += OnTimeElapse;
        AddEventListener();
    }

    /// <summary>Level-up listener: once the level reaches the unlock level the event starts and stops listening.</summary>
    public void OnLevelUpEvent(int level)
    {
        _ = level;
        Unlock();
    }

    /// <summary>The same as the level-up listener, for a caller with a sender.</summary>
    public virtual void OnLevelUp(Component? sender, object? data)
    {
        _ = sender;
        _ = data;
        Unlock();
    }

    private void Unlock()
    {
        if (UserManager.Level < TimeConfig.UnlockLevel) return;
        Clock.Tick += OnTimeElapse;
        AddEventListener();
        StartRoutine(StopListeningLevelUp());
    }

    private IEnumerator StopListeningLevelUp()
    {
        yield return null;
        VandrikEventManager.LeveUpEvent.RemoveListener(this, OnLevelUpEvent);
    }

    /// <summary>Subscribes to the game events that move the event on.</summary>
    public abstract void AddEventListener();

    /// <summary>Handler of the clock's one-second tick.</summary>
    public abstract void OnTimeElapse(object? sender, EventArgs e);

    public virtual void OnEventActivated()
    {
        ChangeState(EventState.Preparing);
        EventData.Time.EventActivatedDateTime = FeatureClock.Now.ToDetailedString();
        EventData.Time.EventPrepareTimeRemaining = TimeConfig.EventPrepareTime.ToSeconds();
        SaveData();
    }

    public virtual void OnEventJoined()
    {
        ChangeState(EventState.Processing);
        EventData.Time.EventJoinedDateTime = FeatureClock.Now.ToDetailedString();
        EventData.Time.EventRuntimeRemaining = TimeConfig.EventRunningTime.ToSeconds();
        SaveData();
    }

    public virtual void OnEventComplete()
    {
        ChangeState(EventState.Completed);
        EventData.Time.EventCompleteDateTime = FeatureClock.Now.ToDetailedString();
        EventData.Time.EventClaimTimeRemaining = TimeConfig.EventClaimTime.ToSeconds();
        SaveData();
    }

    public virtual void OnEventEnded()
    {
        ChangeState(EventState.Deactivated);
        EventData.Time.EventEndedDateTime = FeatureClock.Now.ToDetailedString();
        EventData.Time.EventReactiveTimeRemaning = TimeConfig.EventResetTime.ToSeconds();
        SaveData();
    }

    public virtual void ChangeState(EventState state) => EventData.State = state;
}
