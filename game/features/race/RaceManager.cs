using System.Collections;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.Features;

/// <summary>
/// The race: a timed event in which the player races four named competitors over twelve levels.
/// Every player win moves the player on; every player result gives each competitor a chance to move
/// on. The first three finishers take the places, the player's place decides the reward and a win
/// streak makes later competitors stronger. Every state change is announced on <see cref="OnStatusChanged"/>.
/// </summary>
public class RaceManager : EventManagerBase
{
    /// <summary>The stored-settings key of the race record when the scene sets none.</summary>
    public const string DefaultEventName = "race_event_data";

    public static RaceManager? Instance;

    /// <summary>Raised after each state change, with no sender and empty arguments.</summary>
    public static event EventHandler? OnStatusChanged;

    public RaceCustomConfig customConfig = new();

    static RaceManager()
    {
        Runtime.OnReset(() =>
        {
            Instance = null;
            OnStatusChanged = null;
        });
    }

    public RaceManager()
    {
        EventName = DefaultEventName;
        var data = DataAsset.CreateInstance<RaceData>();
        data.TimeConfig = TimeConfig;
        EventData = data;
    }

    protected override void Init()
    {
        Instance = this;
        DontDestroyOnLoad(sceneObject);
    }

    private RaceData Race => (RaceData)EventData;

    // ---- Feature slots ----

    public override IEnumerator CheckNewDays(bool isNewDay)
    {
        yield return null;
    }

    public override void AddEventListener()
    {
        VandrikEventManager.WinEvent.AddListener(this, OnPlayerWin);
        VandrikEventManager.LoseEvent.AddListener(this, OnPlayerLose);
    }

    /// <summary>The clock's tick: the countdown of the current state, and its transition at 0.</summary>
    public override void OnTimeElapse(object? sender, EventArgs e)
    {
        if (UserManager.Level < TimeConfig.UnlockLevel) return;
        var t = EventData.Time;
        switch (EventData.State)
        {
            case EventState.Deactivated:
                if (t.EventReactiveTimeRemaning > 0) t.EventReactiveTimeRemaning--;
                else OnEventActivated();
                break;
            case EventState.Preparing:
                if (t.EventPrepareTimeRemaining > 0) t.EventPrepareTimeRemaining--;
                else OnEventEnded();
                break;
            case EventState.Processing:
                if (t.EventRuntimeRemaining > 0) t.EventRuntimeRemaining--;
                else OnEventComplete();
                break;
            case EventState.Completed:
                if (!TimeConfig.HasClaimTime) break;
                if (t.EventClaimTimeRemaining > 0) t.EventClaimTimeRemaining--;
                else OnEventEnded();
                break;
        }
    }

    /// <summary>Sets up a new race (the win streak carries over), then starts it.</summary>
    public override void OnEventJoined()
    {
        var data = Race;
        int streak = data.WinStreak;
        data.Clear();
        data.WinStreak = streak;

        data.StartStage = UserManager.Level;
        data.EndStage = data.StartStage + RaceData.Length;
        data.player = new RaceEventCompetitor(UserManager.UserName, true, data.StartStage, data.EndStage, 0);

        var names = NameCollection.GetRandomNames(4);
        int w = 10 * streak;
        data.bot1 = Bot(names[0], EngineRandom.Range(w + 50, w + 70));
        data.bot2 = Bot(names[1], EngineRandom.Range(w + 30, w + 50));
        data.bot3 = Bot(names[2], EngineRandom.Range(w + 30, w + 50));
        data.bot4 = Bot(names[3], w + 20);

        base.OnEventJoined();

        RaceEventCompetitor Bot(string name, int difficulty) =>
            new(name, false, data.StartStage, data.EndStage, difficulty);
    }

    /// <summary>Stores the state first, then announces it.</summary>
    public override void ChangeState(EventState state)
    {
        base.ChangeState(state);
        OnStatusChanged?.Invoke(null, EventArgs.Empty);
    }

    // ---- Game results ----

    private bool Racing => UserManager.Level >= TimeConfig.UnlockLevel && EventData.State == EventState.Processing;

    public void OnPlayerWin(int value)
    {
        if (!Racing) return;
        var data = Race;
        data.player.CurrentStage++;
        if (data.player.CurrentStage >= data.EndStage)
        {
            if (!data.HasFinished(data.player)) data.ListCompletedCompetitor.Add(data.player);
            OnEventComplete();
            Log.Info($"Race: a win; {Standings(data)}; you finished in place {Place(data)}.");
            return;
        }
        UpdateBotData();
        SaveData();
        Log.Info($"Race: a win; {Standings(data)}{Outcome(data)}.");
    }

    public void OnPlayerLose(int value)
    {
        if (!Racing) return;
        UpdateBotData();
        SaveData();
        Log.Info($"Race: a loss; {Standings(data: Race)}{Outcome(Race)}.");
    }

    /// <summary>Each racer's stages run out of the race's length, the player first.</summary>
    public static string Standings(RaceData data)
    {
        var racers = new[] { data.player }.Concat(data.Bots);
        return string.Join(", ", racers.Select(r => $"{(r.IsPlayer ? "you" : r.Name)} {r.CurrentStage - data.StartStage}/{RaceData.Length}"));
    }

    private static string Outcome(RaceData data) =>
        data.State == EventState.Completed ? $"; the race is over, your place {Place(data)}" : "";

    /// <summary>The player's place as shown, 1 to 4 (4 for anyone off the podium).</summary>
    public static int Place(RaceData data) => Math.Min(data.GetPlayerFinishPosition(), 3) + 1;

    /// <summary>Each competitor's chance to move on, then the new finishers; three finishers end the race.</summary>
    public void UpdateBotData()
    {
        var data = Race;
        var bots = data.Bots;
        foreach (var bot in bots)
            if (RaceEventCompetitor.GetRandomBoolean(bot.BotDifficultLevel)) bot.CurrentStage++;
        foreach (var bot in bots)
            if (bot.CurrentStage >= bot.TargetStage && !data.HasFinished(bot)) data.ListCompletedCompetitor.Add(bot);
        if (data.ListCompletedCompetitor.Count > 2) OnEventComplete();
    }

    // ---- Static operations (on the instance) ----

    public static RaceData? Data => Instance?.EventData as RaceData;

    public static EventState EventState => Instance?.EventData?.State ?? EventState.Deactivated;

    public static EventTimeData? Time => Instance?.EventData?.Time;

    public static RaceCustomConfig? CustomConfig => Instance?.customConfig;

    public static void EventActivate() => Instance?.OnEventActivated();

    public static void EventJoin() => Instance?.OnEventJoined();

    public static void EventComplete() => Instance?.OnEventComplete();

    public static void EventDeactive() => Instance?.OnEventEnded();

    /// <summary>Pays the player's place, updates the win streak and ends the race.</summary>
    public static void ClaimReward()
    {
        var manager = Instance;
        if (manager?.EventData is not RaceData data) return;
        int p = data.GetPlayerFinishPosition();
        var config = manager.customConfig;
        var reward = p switch
        {
            0 => config.FirstReward,
            1 => config.SecondReward,
            2 => config.ThirdReward,
            _ => new List<ResourceData>(),
        };
        UserManager.ClaimResource(reward ?? new List<ResourceData>());
        data.WinStreak = p < 3 ? data.WinStreak + 1 : Math.Max(data.WinStreak - 2, 1);
        manager.OnEventEnded();
    }

    public static void ForceWin() => Instance?.OnPlayerWin(0);

    public static void ForceLose() => Instance?.OnPlayerLose(0);

    public static void ForceSave() => Instance?.SaveData();

    /// <summary>Loads the instance's record (the component's creation step already owns the name Init).</summary>
    public static IEnumerator InitData()
    {
        if (Instance != null) yield return Instance.LoadData();
    }
}
