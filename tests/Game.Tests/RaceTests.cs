/*
 * Checks the rules of the race event without windows: its cycle from Deactivated through
 * Preparing, Processing and Completed and back, the moves on wins and losses, rewards, win streak
 * and the stored record. Race boots a manager, after which tests act through the static
 * RaceManager, post win and loss events, and let RunTicks count the seconds. Booting reads the
 * record in Prefs, so a test of loading must store its text before it calls Race. Joining draws
 * random difficulties, and tests that need a fixed result overwrite them with Bots after the join.
 */
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;

namespace Game.Tests;

public class RaceTests
{
    /// <summary>
    /// Rewards and the optional configure step are applied before Boot, because booting loads the
    /// record and already uses the time settings to catch up on it. The three amounts differ, so a
    /// coin balance alone tells which place was paid.
    /// </summary>
    internal static RaceManager Race(FeatureHost h, Action<RaceManager>? configure = null)
    {
        var m = h.Add<RaceManager>("RaceManager");
        m.customConfig.FirstReward.Add(new ResourceData(ResourceType.Coin, 300));
        m.customConfig.SecondReward.Add(new ResourceData(ResourceType.Coin, 200));
        m.customConfig.ThirdReward.Add(new ResourceData(ResourceType.Coin, 100));
        configure?.Invoke(m);
        h.Boot(m);
        return m;
    }

    /// <summary>
    /// The race takes its starting stage from this level, so set it before the race is set up:
    /// level 5 gives a race from stage 5 to 17.
    /// </summary>
    internal static void SetLevel(FeatureHost h, int level) => h.User.User!.AddOrUpdateField(UserManager.LEVEL, level);

    private static RaceData Data => RaceManager.Data!;

    /// <summary>
    /// Posts the game's own result events, so the manager is reached through its listeners as in
    /// play. A win moves the player and gives the bots a chance to move; a loss gives that chance
    /// to the bots.
    /// </summary>
    private static void Win() => VandrikEventManager.WinEvent.Post(null, 0);
    private static void Lose() => VandrikEventManager.LoseEvent.Post(null, 0);

    /// <summary>
    /// Takes one value per bot, in the order bot1 to bot4; fewer than four throws. 100 makes a bot
    /// step on each counted result and 0 keeps it in place. Call it after EventJoin, which draws
    /// new difficulties.
    /// </summary>
    private static void Bots(params int[] difficulties)
    {
        var bots = Data.Bots;
        for (int i = 0; i < bots.Length; i++) bots[i].BotDifficultLevel = difficulties[i];
    }

    [Fact]
    public void Fresh_record_is_stored_and_the_cycle_runs_on_the_clock_without_a_join()
    {
        using var h = FeatureHost.Live();
        var m = Race(h);
        Assert.True(Prefs.HasKey(RaceManager.DefaultEventName));
        var seen = new List<EventState>();
        // Subscribed after the boot, so the list holds only changes made by the ticks that follow.
        RaceManager.OnStatusChanged += (_, _) => seen.Add(RaceManager.EventState);

        // A new record has no waiting time left, so the first tick already offers the race, and
        // the full 7200 seconds remain after it.
        h.RunTicks(1);
        Assert.Equal(EventState.Preparing, RaceManager.EventState);
        Assert.Equal(new[] { EventState.Preparing }, seen);
        Assert.Equal(7200, RaceManager.Time!.EventPrepareTimeRemaining);
        Assert.Equal(h.Now.ToDetailedString(), RaceManager.Time.EventActivatedDateTime);

        // A countdown may reach 0 without ending its state. After 7200 ticks the offer still
        // stands at 0, and the next tick ends it and starts the 18000-second wait.
        h.RunTicks(7200);
        Assert.Equal(EventState.Preparing, RaceManager.EventState);
        Assert.Equal(0, RaceManager.Time.EventPrepareTimeRemaining);
        h.RunTicks(1);
        Assert.Equal(EventState.Deactivated, RaceManager.EventState);
        Assert.Equal(18000, RaceManager.Time.EventReactiveTimeRemaning);
        // The text in Prefs is read back as well, since a state change has to be saved at once and
        // not just held in memory.
        var stored = EngineJson.FromJson<RaceDataSave>(Prefs.GetString(m.EventName))!;
        Assert.Equal(0, stored.state);
        Assert.Equal(18000, stored.Time.EventReactiveTimeRemaning);
    }

    [Fact]
    public void Saving_and_loading_the_race_draw_nothing_from_the_shared_generator_and_joining_draws_pictures_0_to_5()
    {
        using var h = FeatureHost.Live();
        var m = Race(h);
        RaceManager.EventActivate();
        var pictures = new HashSet<int>();
        // Forty joins draw an icon and a frame for five competitors, 400 draws in all, so a
        // missing picture is next to impossible unless the range is wrong. The comparison fails on
        // a gap as well as on a number outside 0 to 5.
        for (int i = 0; i < 40; i++)
        {
            RaceManager.EventJoin();
            foreach (var c in new[] { Data.player }.Concat(Data.Bots)) pictures.UnionWith(new[] { c.Icon, c.Frame });
        }
        Assert.Equal(Enumerable.Range(0, 6), pictures.Order());

        // A listed finisher makes sure the list also takes part in the round trip.
        Data.ListCompletedCompetitor.Add(Data.bot1);
        // The seed's first number is noted and the generator is reset to the same seed. If saving
        // or loading drew even one number, the last draw would no longer match it.
        EngineRandom.InitState(99);
        int expected = EngineRandom.Range(0, 1_000_000);
        EngineRandom.InitState(99);
        var json = Data.ToJson();
        m.SaveData();
        h.Run(m, m.LoadData());
        Assert.Equal(json, Data.ToJson());
        Assert.Equal(expected, EngineRandom.Range(0, 1_000_000));
    }

    [Fact]
    public void Twelve_wins_finish_the_player_first_and_the_finishing_win_moves_no_one()
    {
        using var h = FeatureHost.Live();
        SetLevel(h, 5);
        Race(h);
        RaceManager.EventActivate();
        RaceManager.EventJoin();
        Assert.Equal(EventState.Processing, RaceManager.EventState);
        Assert.Equal(36000, RaceManager.Time!.EventRuntimeRemaining);
        Assert.Equal((5, 17), (Data.StartStage, Data.EndStage));
        Assert.Equal(("NewPlayer", true, 5, 17, 0), (Data.player.Name, Data.player.IsPlayer, Data.player.CurrentStage, Data.player.TargetStage, Data.player.BotDifficultLevel));
        Assert.All(Data.Bots, b => Assert.Equal((false, 5, 17), (b.IsPlayer, b.CurrentStage, b.TargetStage)));
        // At difficulty 100 the bots keep level with the player, so a finishing win that also
        // moved them would bring them to the end too.
        Bots(100, 100, 100, 100);

        // Eleven wins bring everyone from 5 to 16. The twelfth takes the player to 17 and
        // completes the race before the bots get their step, so they remain at 16.
        for (int i = 0; i < 11; i++) Win();
        Assert.Equal(EventState.Processing, RaceManager.EventState);
        Win();
        Assert.Equal(EventState.Completed, RaceManager.EventState);
        Assert.Equal(0, Data.GetPlayerFinishPosition());
        Assert.All(Data.Bots, b => Assert.Equal(16, b.CurrentStage));

        // Results posted after completion are ignored, so the player stays at 17.
        Win();
        Lose();
        Assert.Equal(17, Data.player.CurrentStage);

        RaceManager.ClaimReward();
        Assert.Equal(300, UserManager.Coin);
        Assert.Equal(EventState.Deactivated, RaceManager.EventState);
        Assert.Equal(1, EngineJson.FromJson<RaceDataSave>(Prefs.GetString(RaceManager.DefaultEventName))!.WinTreak);
    }

    [Fact]
    public void Win_streak_strengthens_the_competitors()
    {
        using var h = FeatureHost.Live();
        Race(h);
        // Difficulties and names are drawn anew on each join; the repeats give a value outside its
        // range many chances to appear.
        for (int i = 0; i < 30; i++)
        {
            // The streak is set before activation and must survive the join, because the
            // difficulty ranges checked below are those for a streak of 2.
            Data.WinStreak = 2;
            RaceManager.EventActivate();
            RaceManager.EventJoin();
            Assert.Equal(2, Data.WinStreak);
            Assert.InRange(Data.bot1.BotDifficultLevel, 70, 89);
            Assert.InRange(Data.bot2.BotDifficultLevel, 50, 69);
            Assert.InRange(Data.bot3.BotDifficultLevel, 50, 69);
            Assert.Equal(40, Data.bot4.BotDifficultLevel);
            Assert.Equal(4, Data.Bots.Select(b => b.Name).Distinct().Count());
            Assert.All(Data.Bots, b => Assert.Contains(b.Name, NameCollection.names));
        }
    }

    [Theory]
    [InlineData(120f, true)]
    [InlineData(100f, true)]
    [InlineData(0f, false)]
    [InlineData(-5f, false)]
    public void Difficulty_is_clamped_to_0_and_100(float rate, bool always)
    {
        // The fixed seed makes the run repeatable. 2000 draws must collapse to a single distinct
        // answer, so one stray result at the limits 0 or 100 fails the test.
        EngineRandom.InitState(3);
        var results = Enumerable.Range(0, 2000).Select(_ => RaceEventCompetitor.GetRandomBoolean(rate)).Distinct().ToList();
        Assert.Equal(new[] { always }, results);
    }

    /// <summary>
    /// An unplaced finish lowers the streak: the rows all fit two less, but not below 1. So 5
    /// becomes 3, 3 becomes 1, and even 0 ends up at 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(3, 1)]
    [InlineData(5, 3)]
    public void Three_finishers_in_one_loss_complete_the_race_and_an_unplaced_claim_pays_nothing(int streak, int newStreak)
    {
        using var h = FeatureHost.Live();
        Race(h);
        RaceManager.EventActivate();
        RaceManager.EventJoin();
        Data.WinStreak = streak;
        // The bots all stand one step from the end, and one loss carries the three at difficulty
        // 100 over it. They are listed in bot order, the third finisher completes the race, and
        // the unlisted player gets position 4.
        foreach (var b in Data.Bots) b.CurrentStage = Data.EndStage - 1;
        Bots(100, 100, 100, 0);

        Lose();
        Assert.Equal(EventState.Completed, RaceManager.EventState);
        Assert.Equal(new[] { Data.bot1, Data.bot2, Data.bot3 }, Data.ListCompletedCompetitor);
        Assert.Equal(4, Data.GetPlayerFinishPosition());

        RaceManager.ClaimReward();
        Assert.Equal(0, UserManager.Coin);
        Assert.Equal(newStreak, Data.WinStreak);
        Assert.Equal(EventState.Deactivated, RaceManager.EventState);
    }

    /// <summary>
    /// Place counts from 0, so 1 is second and pays 200, and 2 is third and pays 100. Either one
    /// raises the streak from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 200, 1)]
    [InlineData(2, 100, 1)]
    public void Podium_place_pays_its_reward_and_extends_the_streak(int place, int coins, int streak)
    {
        using var h = FeatureHost.Live();
        Race(h);
        RaceManager.EventActivate();
        RaceManager.EventJoin();
        for (int i = 0; i < place; i++) Data.ListCompletedCompetitor.Add(Data.Bots[i]);
        Data.ListCompletedCompetitor.Add(Data.player);
        RaceManager.EventComplete();
        RaceManager.ClaimReward();
        Assert.Equal(coins, UserManager.Coin);
        Assert.Equal(streak, Data.WinStreak);
    }

    /// <summary>
    /// Each state counts down its own field; the last arm serves Completed, the one state not
    /// named.
    /// </summary>
    private static int Remaining(EventState state, EventTimeData t) => state switch
    {
        EventState.Deactivated => t.EventReactiveTimeRemaning,
        EventState.Preparing => t.EventPrepareTimeRemaining,
        EventState.Processing => t.EventRuntimeRemaining,
        _ => t.EventClaimTimeRemaining,
    };

    /// <summary>
    /// Writes a record as if the app had closed in the given state. Only the date and countdown
    /// that belong to that state are filled in, since loading measures the elapsed time from that
    /// date. Call it before Race, which reads the record while booting.
    /// </summary>
    private static void StoreRecord(FeatureHost h, EventState state, string date, int remaining = 0)
    {
        var save = new RaceDataSave { state = (int)state, StartStage = 0, EndStage = 12 };
        switch (state)
        {
            case EventState.Deactivated: save.Time.EventEndedDateTime = date; save.Time.EventReactiveTimeRemaning = remaining; break;
            case EventState.Preparing: save.Time.EventActivatedDateTime = date; save.Time.EventPrepareTimeRemaining = remaining; break;
            case EventState.Processing: save.Time.EventJoinedDateTime = date; save.Time.EventRuntimeRemaining = remaining; break;
            case EventState.Completed: save.Time.EventCompleteDateTime = date; save.Time.EventClaimTimeRemaining = remaining; break;
        }
        Prefs.SetString(RaceManager.DefaultEventName, EngineJson.ToJson(save));
    }

    /// <summary>
    /// Within a state, the time left is its full length minus the hours away: Processing after 4
    /// hours has 36000 - 14400 = 21600 seconds. Once the time has run out, the next state starts at
    /// its full length, and the excess is not carried over: Processing after 11 hours gives
    /// Completed with 7200, not 3600. Without claim time, a completed race waits on and keeps its
    /// stored 55.
    /// </summary>
    [Theory]
    [InlineData(EventState.Deactivated, 6.0, true, EventState.Preparing, 7200)]
    [InlineData(EventState.Deactivated, 1.0, true, EventState.Deactivated, 14400)]
    [InlineData(EventState.Preparing, 3.0, true, EventState.Deactivated, 18000)]
    [InlineData(EventState.Preparing, 0.5, true, EventState.Preparing, 5400)]
    [InlineData(EventState.Processing, 11.0, true, EventState.Completed, 7200)]
    [InlineData(EventState.Processing, 4.0, true, EventState.Processing, 21600)]
    [InlineData(EventState.Completed, 3.0, true, EventState.Deactivated, 18000)]
    [InlineData(EventState.Completed, 1.0, true, EventState.Completed, 3600)]
    [InlineData(EventState.Completed, 30.0, false, EventState.Completed, 55)]
    public void Loading_catches_up_on_the_time_the_app_was_closed(EventState stored, double hoursAgo, bool claimTime, EventState state, int remaining)
    {
        using var h = FeatureHost.Live();
        // The stored countdown of 55 matches none of the results worked out from a date, so using
        // it by mistake would show.
        StoreRecord(h, stored, h.Now.AddHours(-hoursAgo).ToDetailedString(), 55);
        Race(h, m => m.TimeConfig.HasClaimTime = claimTime);
        Assert.Equal(state, RaceManager.EventState);
        Assert.Equal(remaining, Remaining(state, RaceManager.Time!));
        // A state changed while loading must also be written back, or the next start would work
        // from the old one.
        if (state != stored)
            Assert.Equal((int)state, EngineJson.FromJson<RaceDataSave>(Prefs.GetString(RaceManager.DefaultEventName))!.state);
    }

    /// <summary>
    /// Without a readable date no elapsed time can be worked out, so the saved state and its 1234
    /// seconds are taken as they are.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not a date")]
    public void Unparsable_date_leaves_the_stored_countdown(string date)
    {
        using var h = FeatureHost.Live();
        StoreRecord(h, EventState.Processing, date, 1234);
        Race(h);
        Assert.Equal(EventState.Processing, RaceManager.EventState);
        Assert.Equal(1234, RaceManager.Time!.EventRuntimeRemaining);
    }

    /// <summary>
    /// The two texts fail differently: "{broken" cannot be parsed, while "null" is valid JSON that
    /// yields no object. Both must end in a fresh race of 12 stages that is offered on the next
    /// tick.
    /// </summary>
    [Theory]
    [InlineData("{broken")]
    [InlineData("null")]
    public void Unreadable_record_starts_a_new_cycle(string text)
    {
        using var h = FeatureHost.Live();
        Prefs.SetString(RaceManager.DefaultEventName, text);
        Race(h);
        Assert.Equal(EventState.Deactivated, RaceManager.EventState);
        Assert.Equal(12, Data.EndStage);
        h.RunTicks(1);
        Assert.Equal(EventState.Preparing, RaceManager.EventState);
    }

    [Fact]
    public void A_finisher_is_listed_once_also_after_a_reload()
    {
        using var h = FeatureHost.Live();
        var m = Race(h);
        RaceManager.EventActivate();
        RaceManager.EventJoin();
        Data.bot1.CurrentStage = Data.EndStage - 1;
        Bots(100, 0, 0, 0);
        // The first loss brings bot1 to the end and lists it. The second moves it one stage past
        // the end, where it must not be listed again.
        Lose();
        Lose();
        Assert.Single(Data.ListCompletedCompetitor);

        // The old manager is removed so that the next one has to restore the race from Prefs.
        EngineObject.DestroyImmediate(m.sceneObject);
        Race(h);
        Assert.Equal(EventState.Processing, RaceManager.EventState);
        var finisher = Assert.Single(Data.ListCompletedCompetitor);
        // After loading, the listed finisher is a separate object that only shares its data with
        // bot1. Comparing references would therefore list bot1 a second time on the next loss.
        Assert.NotSame(Data.bot1, finisher);
        Assert.Equal(Data.bot1.Name, finisher.Name);
        Lose();
        Assert.Single(Data.ListCompletedCompetitor);
        // Three losses from EndStage - 1 give EndStage + 2: a listed bot still moves on, and its
        // stage and difficulty survived the reload.
        Assert.Equal(Data.EndStage + 2, Data.bot1.CurrentStage);
    }

    [Fact]
    public void Results_outside_a_running_race_or_below_the_unlock_level_change_nothing()
    {
        using var h = FeatureHost.Live();
        var m = Race(h);
        RaceManager.EventActivate();
        // The race is only offered at this point, not joined, so the win must not count.
        Win();
        Assert.Equal(0, Data.player.CurrentStage);

        RaceManager.EventJoin();
        Bots(100, 100, 100, 100);
        // The user's level is 0, so an unlock level of 2 shuts the race off although it is
        // running. Wins and losses are ignored and the clock stands still too, which the unchanged
        // runtime after two ticks shows.
        m.TimeConfig.UnlockLevel = 2;
        int runtime = RaceManager.Time!.EventRuntimeRemaining;
        Win();
        Lose();
        h.RunTicks(2);
        Assert.Equal(0, Data.player.CurrentStage);
        Assert.All(Data.Bots, b => Assert.Equal(0, b.CurrentStage));
        Assert.Equal(runtime, RaceManager.Time.EventRuntimeRemaining);

        m.TimeConfig.UnlockLevel = 0;
        Win();
        Assert.Equal(1, Data.player.CurrentStage);
    }

    [Fact]
    public void Running_time_out_completes_the_race_and_a_lapsed_claim_ends_it()
    {
        using var h = FeatureHost.Live();
        var m = Race(h);
        // These settings are in hours: 0.25 is 900 seconds and 0.125 is 450. They are set after
        // the boot but before the race runs, and they take effect when the state they belong to
        // begins.
        m.TimeConfig.EventRunningTime = 0.25f;
        m.TimeConfig.EventClaimTime = 0.125f;
        RaceManager.EventActivate();
        RaceManager.EventJoin();
        Assert.Equal(900, RaceManager.Time!.EventRuntimeRemaining);
        h.RunTicks(900);
        Assert.Equal(EventState.Processing, RaceManager.EventState);
        h.RunTicks(1);
        Assert.Equal(EventState.Completed, RaceManager.EventState);
        Assert.Equal(450, RaceManager.Time.EventClaimTimeRemaining);
        // 450 ticks use up the claim time and one more ends the state. Nobody claimed, so the
        // streak stays at 0.
        h.RunTicks(451);
        Assert.Equal(EventState.Deactivated, RaceManager.EventState);
        Assert.Equal(0, Data.WinStreak);
    }

    [Fact]
    public void Names_are_200_distinct_given_and_family_name_pairs()
    {
        Assert.Equal(200, NameCollection.names.Distinct().Count());
        // Splitting keeps empty parts, so a doubled or trailing space fails here just as a missing
        // family name does.
        Assert.All(NameCollection.names, n => Assert.Equal(2, n.Split(' ').Length));
    }

    /// <summary>
    /// Names must match exactly, odd spellings included: a renamed field would no longer find its
    /// value in records already saved. EnumerateObject follows the text, so the comparison covers
    /// the order too.
    /// </summary>
    [Fact]
    public void Stored_record_keeps_its_key_names_and_order()
    {
        using var h = FeatureHost.Live();
        Race(h);
        RaceManager.EventActivate();
        RaceManager.EventJoin();
        using var doc = System.Text.Json.JsonDocument.Parse(Prefs.GetString(RaceManager.DefaultEventName));
        Assert.Equal(
            new[] { "state", "Time", "StartStage", "EndStage", "player", "bot1", "bot2", "bot3", "bot4", "WinTreak", "ListCompletedCompetitor" },
            doc.RootElement.EnumerateObject().Select(p => p.Name));
        Assert.Equal(
            new[] { "Name", "IsPlayer", "CurrentStage", "BotDifficultLevel", "TargetStage", "Icon", "Frame" },
            doc.RootElement.GetProperty("player").EnumerateObject().Select(p => p.Name));
        // The state is stored as a number, and a joined race must be 2. Changing the enum's values
        // would give saved records another meaning.
        Assert.Equal(2, doc.RootElement.GetProperty("state").GetInt32());
        Assert.Equal(h.Now.ToDetailedString(), doc.RootElement.GetProperty("Time").GetProperty("EventJoinedDateTime").GetString());
    }
}
