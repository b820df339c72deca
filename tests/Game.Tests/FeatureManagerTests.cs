/*
 * Exercises the feature manager and the timed-event base on a headless host whose clock moves only
 * when a test runs it. For the manager, the rows in AvailableFeature decide which features land in
 * activateFeatures, and the load, day-check and start passes then run over them in order. For
 * timed events, LoadData fills the event data from Prefs or from defaults, StartFeature hooks the
 * event to the clock once the user level allows it, and the transitions stamp and save the data.
 * Small private subclasses record calls, so order and counts can be compared exactly.
 */
using System.Collections;
using Engine;
using Vandrik.FEATURES.DailyGift;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.Quests;
using Vandrik.Spin;
using Vandrik.Stamina;

namespace Game.Tests;

/// <summary>The feature manager's passes and rows, and the timed-event base.</summary>
public class FeatureManagerTests
{
    /// <summary>A feature whose routines take two frames each and write down when they begin and end.</summary>
    private sealed class Recording : FeatureBase
    {
        /// <summary>
        /// Static, so the features of a test write into one common sequence. It also outlives the
        /// test, which is why a test must clear it before use.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Id = "?";

        /// <summary>
        /// The two empty frames between begin and end give an overlapping routine room to write in
        /// between, so a pass that started features side by side would show up as mixed entries.
        /// </summary>
        private IEnumerator Step(string what)
        {
            Log.Add(what + " " + Id + " begin");
            yield return null;
            yield return null;
            Log.Add(what + " " + Id + " end");
        }

        public override void SaveData() { }
        public override IEnumerator LoadData() => Step("load");
        public override IEnumerator CheckNewDays(bool isNewDay) => Step("day:" + isNewDay);
        public override IEnumerator StartFeature() => Step("start");
    }

    /// <summary>
    /// Puts a feature under the manager and adds its row by hand. The row alone does not activate
    /// it: CheckActivateFeature has to run afterwards to build activateFeatures from the rows.
    /// </summary>
    private static Recording Feature(FeatureManager m, string id, bool active = true)
    {
        var f = new SceneObject(id, m.transform).AddComponent<Recording>();
        f.Id = id;
        m.AvailableFeature.Add(new FeatureComponent(id, f, active));
        return f;
    }

    [Fact]
    public void The_passes_run_the_switched_on_features_one_after_the_other_in_row_order()
    {
        using var t = new FeatureHost();
        Recording.Log.Clear();
        var m = t.Add<FeatureManager>("FeatureManager");
        Feature(m, "A");
        // The switched-off row sits in the middle, so skipping it must not end the pass or disturb
        // the order of A and C.
        Feature(m, "B", active: false);
        Feature(m, "C");
        m.CheckActivateFeature();
        Assert.Equal(new[] { "A", "C" }, m.activateFeatures.Select(f => ((Recording)f).Id));

        t.Run(m, m.LoadFeaturesData());
        t.Run(m, m.CheckDayAll(true));
        t.Run(m, m.StartAllFeature());
        Assert.Equal(new[]
        {
            "load A begin", "load A end", "load C begin", "load C end",
            "day:True A begin", "day:True A end", "day:True C begin", "day:True C end",
            "start A begin", "start A end", "start C begin", "start C end",
        }, Recording.Log);
    }

    [Fact]
    public void With_no_feature_loading_and_the_day_check_take_one_frame_and_the_start_none()
    {
        using var t = new FeatureHost();
        var m = t.Add<FeatureManager>("FeatureManager");
        // Counts frames from inside a wrapping routine, from just before the pass begins until the
        // wrapper resumes, so that the frames the host spends around the routine are left out. The
        // -1 would show a wrapper that never got to its end.
        int FramesOf(IEnumerator pass)
        {
            int frames = -1;
            IEnumerator Wrap()
            {
                int start = Time.frameCount;
                yield return pass;
                frames = Time.frameCount - start;
            }
            t.Run(m, Wrap());
            return frames;
        }
        // An empty load or day check still costs a frame, while an empty start finishes in the
        // frame it began.
        Assert.Equal(1, FramesOf(m.LoadFeaturesData()));
        Assert.Equal(1, FramesOf(m.CheckDayAll(false)));
        Assert.Equal(0, FramesOf(m.StartAllFeature()));
    }

    [Fact]
    public void UpdateFeatures_lists_the_active_features_under_the_manager_switched_on_and_named_by_type()
    {
        using var t = new FeatureHost();
        var m = t.Add<FeatureManager>("FeatureManager");
        var stamina = new SceneObject("Stamina", m.transform).AddComponent<StaminaManager>();
        var gift = new SceneObject("Gift", m.transform).AddComponent<DailyGiftManager>();
        // This object is switched off, so its quest manager must get no row even though it is a
        // child of the manager.
        var hidden = new SceneObject("Hidden", m.transform);
        hidden.AddComponent<QuestManager>();
        hidden.SetActive(false);
        // A stale row with a wrong name and switched off: UpdateFeatures must rebuild the list,
        // not add to it, so gift appears once, as "DailyGift" and active.
        m.AvailableFeature.Add(new FeatureComponent("old", gift, false));

        m.UpdateFeatures();

        Assert.Equal(new[] { "Stamina", "DailyGift" }, m.AvailableFeature.Select(r => r.Name));
        Assert.All(m.AvailableFeature, r => Assert.True(r.IsActivate));
        Assert.Equal(new FeatureBase[] { stamina, gift }, m.activateFeatures);
    }

    /// <summary>
    /// The namespace goes first, then the ending "Manager". A type without that ending, such as
    /// PopupSpin, keeps its whole name.
    /// </summary>
    [Theory]
    [InlineData("Vandrik.Stamina.StaminaManager", "Stamina")]
    [InlineData("RaceManager", "Race")]
    [InlineData("Vandrik.FEATURES.DailyGift.DailyGiftManager", "DailyGift")]
    [InlineData("Vandrik.Spin.PopupSpin", "PopupSpin")]
    public void A_row_is_named_after_the_type_without_Manager(string type, string name) =>
        Assert.Equal(name, FeatureManager.RowName(type));

    /// <summary>
    /// 1/7200 of an hour is half a second and gives 0, so nothing is rounded up. Negative hours
    /// stay negative, and positive infinity is pinned to int.MinValue, not to a large positive
    /// number.
    /// </summary>
    [Theory]
    [InlineData(2f, 7200)]
    [InlineData(10f, 36000)]
    [InlineData(5f, 18000)]
    [InlineData(0.5f, 1800)]
    [InlineData(1f / 7200f, 0)]
    [InlineData(-0.5f, -1800)]
    [InlineData(float.PositiveInfinity, int.MinValue)]
    public void Hours_convert_to_seconds_by_truncation(float hours, int seconds) => Assert.Equal(seconds, hours.ToSeconds());

    [Fact]
    public void The_loading_scene_lists_the_features_in_run_order_and_the_start_up_loads_and_starts_them()
    {
        using var t = new StartupHost(offline: true);
        // The scenes have to be registered before the splash scene can be loaded by name.
        LoadingScene.RegisterScenes(t.Host.World.Scenes);
        t.Host.World.Scenes.Load(SceneName.SPLASH);
        int completed = 0;
        // Hooked before any frame is run below, so the end of the loading cannot be missed.
        VandrikEventManager.LoadingCompletedEvent.AddListener(null, _ => completed++);
        var m = EngineObject.FindFirst<FeatureManager>()!;
        // These four come first; the online features follow them.
        Assert.Equal(new[] { typeof(DailyGiftManager), typeof(StaminaManager), typeof(PopupSpin), typeof(QuestManager) },
            m.activateFeatures.Take(4).Select(f => f.GetType()));
        Assert.Equal(new[] { "DailyGift", "Stamina", "PopupSpin", "Quest" }, m.AvailableFeature.Take(4).Select(r => r.Name));

        Assert.True(t.Host.RunUntil(() => completed > 0, 60), "the loading never ended");
        // From here on the values are those of a new player: full start-up has given 5 stamina,
        // the first day's gift and 10 quests.
        Assert.Equal(5, StaminaManager.CurrentStamina);
        Assert.True(DailyGiftService.IsClaimable);
        Assert.Equal("Day 1 Coinx100", DailyGiftService.TodayGift?.ToString());
        Assert.Equal(10, QuestManager.Instance!._data.ListQuests.Count);
        // Start-up does not only fill memory; the stamina and quest records must already be in the
        // store.
        Assert.True(Prefs.HasKey(PlayerPrefsKey.STAMINA));
        Assert.True(Prefs.HasKey(QuestManager.DAILY_QUEST_DATA));
        // Log is the engine's log here; the list of the same name is in scope only inside
        // Recording.
        Assert.False(Log.Contains("could not be read"));
        Assert.False(Log.Contains("Daily gift config") || Log.Contains("Quest library") || Log.Contains("Spin wheel data"));
    }

    // The timed-event base

    private sealed class TestEventData : EventDataBase
    {
        public int Score;
        public override void FromJson(string json)
        {
            // Reads through a plain Record and copies the fields over, so the asset object stays
            // the same one. A new field has to be added to Record, FromJson, ToJson and Clear
            // together.
            var r = EngineJson.FromJson<Record>(json)!;
            State = r.State;
            Time = r.Time;
            Score = r.Score;
        }
        public override string ToJson() => EngineJson.ToJson(new Record { State = State, Time = Time, Score = Score });
        /// <summary>
        /// Time becomes a new object, so a reference to the old one taken earlier no longer follows
        /// this data.
        /// </summary>
        public override void Clear() { State = EventState.Deactivated; Time = new EventTimeData(); Score = 0; }
        /// <summary>
        /// Score 1 tells a defaulted event from a merely cleared one, which has 0.
        /// </summary>
        public override void Default() { Clear(); Score = 1; }

        public sealed class Record
        {
            public EventState State;
            public EventTimeData Time = new();
            public int Score;
        }
    }

    private sealed class TestEvent : EventManagerBase
    {
        /// <summary>
        /// Ticks counts the clock's calls to OnTimeElapse, ListenersAdded the calls to
        /// AddEventListener; together they show whether the event runs and whether it was started
        /// once.
        /// </summary>
        public int Ticks, ListenersAdded;
        public override IEnumerator CheckNewDays(bool isNewDay) { yield return null; }
        public override void AddEventListener() => ListenersAdded++;
        public override void OnTimeElapse(object? sender, EventArgs e) => Ticks++;
    }

    /// <summary>
    /// Sets the name, data and unlock level before anything is loaded or started. EventName is also
    /// the Prefs key of the record, so two events made here share their stored record but no
    /// object.
    /// </summary>
    private static TestEvent NewEvent(FeatureHost t, int unlockLevel = 0)
    {
        var e = t.Add<TestEvent>("Event");
        e.EventName = "test_event";
        e.EventData = DataAsset.CreateInstance<TestEventData>();
        e.TimeConfig.UnlockLevel = unlockLevel;
        return e;
    }

    [Fact]
    public void A_timed_event_without_a_record_starts_from_its_defaults_and_stores_them_and_reads_a_stored_one()
    {
        using var t = new FeatureHost();
        var e = NewEvent(t);
        t.Run(e, e.LoadData());
        Assert.Equal(1, ((TestEventData)e.EventData).Score);
        Assert.Contains("\"Score\":1", Prefs.GetString("test_event"));

        // State is stored as a number, and 2 is Processing. Changing the order of the enum would
        // change the meaning of stored records.
        Prefs.SetString("test_event", "{\"State\":2,\"Time\":{\"EventRuntimeRemaining\":99},\"Score\":7}");
        var again = NewEvent(t);
        t.Run(again, again.LoadData());
        var data = (TestEventData)again.EventData;
        Assert.Equal((EventState.Processing, 99, 7), (data.State, data.Time.EventRuntimeRemaining, data.Score));
    }

    [Fact]
    public void With_unlock_level_0_the_event_follows_the_clock_after_its_start()
    {
        using var t = new FeatureHost();
        var e = NewEvent(t);
        t.StartClock();
        t.Run(e, e.StartFeature());
        Assert.Equal(1, e.ListenersAdded);
        // The first tick comes about a second after the clock starts, so 3.5 seconds hold ticks 1,
        // 2 and 3, with half a second to spare at the end.
        t.RunSeconds(3.5);
        Assert.Equal(3, e.Ticks);
    }

    [Fact]
    public void Above_the_level_the_event_waits_for_a_level_up_that_reaches_the_unlock_level()
    {
        using var t = new FeatureHost();
        var e = NewEvent(t, unlockLevel: 2);
        t.StartClock();
        t.Run(e, e.StartFeature());
        t.RunSeconds(2.5);
        Assert.Equal((0, 0), (e.Ticks, e.ListenersAdded));

        // Raising the level and announcing it are separate steps here. At level 1 of 2 the
        // announcement must leave the event waiting.
        UserManager.LevelUp();
        VandrikEventManager.LeveUpEvent.Post(null, 1);
        t.RunSeconds(2);
        Assert.Equal((0, 0), (e.Ticks, e.ListenersAdded));

        UserManager.LevelUp();
        VandrikEventManager.LeveUpEvent.Post(null, 2);
        Assert.Equal(1, e.ListenersAdded);
        t.RunSeconds(2.1);
        // The clock has been ticking since before the unlock, so 2.1 seconds may catch two or
        // three ticks, depending on where in a second the event joined.
        Assert.InRange(e.Ticks, 2, 3);
        // It stopped listening: a further level-up starts nothing twice.
        VandrikEventManager.LeveUpEvent.Post(null, 3);
        Assert.Equal(1, e.ListenersAdded);
    }

    [Fact]
    public void Won_levels_raise_the_user_level_and_the_win_that_reaches_the_unlock_level_starts_the_event_in_the_same_run()
    {
        using var t = new FeatureHost();
        var e = NewEvent(t, unlockLevel: 2);
        var wins = new List<int>();
        var levels = new List<int>();
        VandrikEventManager.WinEvent.AddListener(null, wins.Add);
        VandrikEventManager.LeveUpEvent.AddListener(null, levels.Add);
        t.StartClock();
        t.Run(e, e.StartFeature());

        // PostWin does by itself what the level-up test does by hand: it raises the user level and
        // posts both the win and the level-up.
        Vandrik.Game.LevelResults.PostWin(1);
        t.RunSeconds(2);
        Assert.Equal((1, 0, 0), (UserManager.Level, e.Ticks, e.ListenersAdded));
        Vandrik.Game.LevelResults.PostWin(2);
        // No frame is run after the win, so the event must have added its listeners within the
        // PostWin call.
        Assert.Equal((2, 1), (UserManager.Level, e.ListenersAdded));
        t.RunSeconds(2.1);
        Assert.InRange(e.Ticks, 2, 3);
        Assert.Equal(new[] { 1, 2 }, wins);
        Assert.Equal(new[] { 1, 2 }, levels);
    }

    [Fact]
    public void A_failing_result_listener_is_logged_and_does_not_reach_the_level_flow()
    {
        using var t = new FeatureHost();
        VandrikEventManager.LoseEvent.AddListener(null, _ => throw new InvalidOperationException("broken"));
        // The listener's exception must not come out of this call, or the test would end here.
        // What remains of it is the log line with the event's name and the level.
        Vandrik.Game.LevelResults.PostLose(3);
        Assert.Contains(Log.Captured, l => l.Message.Contains("LoseEvent 3: a listener failed"));
    }

    [Fact]
    public void Each_transition_sets_the_state_its_date_and_countdown_and_saves()
    {
        using var t = new FeatureHost(new DateTime(2026, 5, 1, 9, 30, 0));
        var e = NewEvent(t);
        t.Run(e, e.LoadData());
        // Read after LoadData, which has used up frames, and "now" moves with the host's clock. No
        // frame runs between the transitions below, so this one string fits all of them.
        string now = t.Now.ToDetailedString();
        // Taken after LoadData because loading the defaults replaces the Time object. The
        // transitions must then write into this same object for the checks to see them.
        var time = e.EventData.Time;

        e.OnEventActivated();
        // The countdowns are hours turned into seconds: 7200 is 2 hours to prepare and later 2 to
        // claim, 36000 is 10 hours of running and 18000 is 5 until the event can return.
        Assert.Equal((EventState.Preparing, now, 7200), (e.EventData.State, time.EventActivatedDateTime, time.EventPrepareTimeRemaining));
        Assert.Contains("\"State\":1", Prefs.GetString("test_event"));
        e.OnEventJoined();
        Assert.Equal((EventState.Processing, now, 36000), (e.EventData.State, time.EventJoinedDateTime, time.EventRuntimeRemaining));
        e.OnEventComplete();
        Assert.Equal((EventState.Completed, now, 7200), (e.EventData.State, time.EventCompleteDateTime, time.EventClaimTimeRemaining));
        e.OnEventEnded();
        Assert.Equal((EventState.Deactivated, now, 18000), (e.EventData.State, time.EventEndedDateTime, time.EventReactiveTimeRemaning));
        // The odd spelling is part of the stored JSON, so renaming the field would lose the value
        // in existing records.
        Assert.Contains("\"EventReactiveTimeRemaning\":18000", Prefs.GetString("test_event"));
        Assert.Contains("\"State\":0", Prefs.GetString("test_event"));
    }
}
