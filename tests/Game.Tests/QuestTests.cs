/*
 * Drives a QuestManager in a FeatureHost through its daily cycle: it draws ten quests from the
 * library or reads the stored set back, advances them on win events, counts down to midnight and
 * then draws again. Tests give the manager its library before booting it, since booting is what
 * draws or reads. They compare the set in memory with the stored record, which is how a missing
 * save is noticed.
 */
using Engine;
using Vandrik.Foundation;
using Vandrik.Quests;

namespace Game.Tests;

/// <summary>Daily quests: the draws, progress from wins, the countdown to midnight and the stored record.</summary>
public class QuestTests
{
    private static Quest NewQuest(string name, params (QuestObjectiveType type, int target)[] objectives)
    {
        var q = new Quest { QuestType = QuestType.Win, Description = name };
        foreach (var (type, target) in objectives) q.Objectives.Add(new QuestObjective { ObjectiveType = type, Target = target });
        q.SetSummarize();
        return q;
    }

    /// <summary>
    /// Quest i needs i + 1 wins, so the targets run from 1 to count and the descriptions are all
    /// different.
    /// </summary>
    private static QuestLibrary Pool(int count)
    {
        var lib = DataAsset.CreateInstance<QuestLibrary>();
        for (int i = 0; i < count; i++) lib.questPool.Add(NewQuest("q" + i, (QuestObjectiveType.Win, i + 1)));
        return lib;
    }

    private static QuestManager NewManager(FeatureHost t, int pool = 12)
    {
        var m = t.Add<QuestManager>("Quests");
        m._library = Pool(pool);
        return m;
    }

    /// <summary>
    /// Parses the record anew on each call, so it shows what was really saved and not the manager's
    /// live objects.
    /// </summary>
    private static QuestData Stored() => EngineJson.FromJson<QuestData>(Prefs.GetString(QuestManager.DAILY_QUEST_DATA))!;

    [Fact]
    public void Without_a_record_ten_distinct_quests_are_drawn_and_stored_and_a_stored_set_is_read_back()
    {
        using var t = new FeatureHost();
        var m = NewManager(t);
        t.Boot(m, isNewDay: false);
        Assert.Same(m, QuestManager.Instance);
        var drawn = m._data.ListQuests.Select(q => q.Description).ToList();
        Assert.Equal(10, drawn.Distinct().Count());
        Assert.Equal(drawn, Stored().ListQuests.Select(q => q.Description));

        // The second manager has a pool of its own; the same ten descriptions in the same order
        // show that it read the record and did not draw.
        var again = NewManager(t);
        t.Boot(again, isNewDay: false);
        Assert.Equal(drawn, again._data.ListQuests.Select(q => q.Description));
    }

    [Fact]
    public void The_first_start_of_a_day_draws_a_new_set()
    {
        using var t = new FeatureHost();
        var m = NewManager(t);
        t.Boot(m, isNewDay: false);
        var first = m._data;
        // Without a new day the very same data object stays in place; only the call with true may
        // replace it.
        t.Run(m, m.CheckNewDays(false));
        Assert.Same(first, m._data);
        t.Run(m, m.CheckNewDays(true));
        Assert.NotSame(first, m._data);
        Assert.Equal(10, Stored().ListQuests.Count);
    }

    [Fact]
    public void Wins_advance_only_open_win_objectives_up_to_their_target_and_complete_a_quest_when_all_are_met()
    {
        using var t = new FeatureHost();
        var m = NewManager(t);
        t.Boot(m, isNewDay: false);
        var mixed = NewQuest("mixed", (QuestObjectiveType.Win, 2), (QuestObjectiveType.Lose, 1));
        var done = NewQuest("done", (QuestObjectiveType.Win, 1));
        done.QuestStatus = QuestStatus.AllObjectiveCompleted;
        var open = NewQuest("open", (QuestObjectiveType.Win, 3));
        // Replaces the random draw with three known quests: one with mixed objectives, one already
        // completed and one open.
        m._data.ListQuests = new List<Quest> { mixed, done, open };

        VandrikEventManager.WinEvent.Post(null, 0);
        VandrikEventManager.WinEvent.Post(null, 0);
        // The win objective of the mixed quest is full at 2 of 2, but its lose objective is still
        // at 0 of 1, so the quest stays incomplete.
        Assert.Equal((2, 0, QuestStatus.Incomplete), (mixed.Objectives[0].Current, mixed.Objectives[1].Current, mixed.QuestStatus));
        Assert.Equal(0, done.Objectives[0].Current);
        Assert.Equal(2, open.Objectives[0].Current);

        // The third win must not push the mixed quest past its target of 2, and it brings the open
        // quest to 3 of 3, which completes it.
        VandrikEventManager.WinEvent.Post(null, 0);
        Assert.Equal(2, mixed.Objectives[0].Current);
        Assert.Equal((3, QuestStatus.AllObjectiveCompleted), (open.Objectives[0].Current, open.QuestStatus));
        Assert.Equal(new[] { 2, 0, 3 }, Stored().ListQuests.Select(q => q.Objectives[0].Current));
        Assert.Equal(1, (int)Stored().ListQuests[2].QuestStatus);

        // A win that matches no open objective stores nothing.
        Prefs.DeleteKey(QuestManager.DAILY_QUEST_DATA);
        // The key was just deleted, so any save would bring it back. By now each win objective is
        // either full or in a completed quest.
        m.UpdateQuestProgress(QuestObjectiveType.Win, 1);
        Assert.False(Prefs.HasKey(QuestManager.DAILY_QUEST_DATA));
        m.UpdateQuestProgress(QuestObjectiveType.VideoWatched, 1);
        Assert.False(Prefs.HasKey(QuestManager.DAILY_QUEST_DATA));
    }

    [Fact]
    public void The_countdown_runs_to_midnight_and_the_tick_after_it_draws_a_new_set()
    {
        using var t = new FeatureHost(new DateTime(2026, 3, 10, 23, 59, 30));
        var m = NewManager(t);
        t.StartClock();
        t.Boot(m, isNewDay: false);
        Assert.Equal(30, m._data.TimeRemaining);
        var first = m._data;
        // The extra 0.2 seconds keeps the checks away from the edge of a tick: one tick has
        // passed, and 30 has become 29.
        t.RunSeconds(1.2);
        Assert.Equal((29, "00:00:29"), (m._data.TimeRemaining, m.TimeRemainingInString));
        t.RunSeconds(29);
        Assert.Equal((0, "Finished"), (m._data.TimeRemaining, m.TimeRemainingInString));
        // Reaching zero does not replace the set by itself; the old one stays until the next tick,
        // a second later.
        Assert.Same(first, m._data);
        t.RunSeconds(1);
        Assert.NotSame(first, m._data);
        Assert.InRange(m._data.TimeRemaining, 86398, 86400);
        Assert.Equal(m._data.TimeRemaining, Stored().TimeRemaining);
    }

    [Fact]
    public void A_midnight_redraw_draws_fresh_copies_so_quests_completed_the_day_before_do_not_come_back_completed()
    {
        using var t = new FeatureHost(new DateTime(2026, 3, 10, 23, 59, 58));
        // A pool of exactly ten means that every draw takes the whole pool, so the quests
        // completed today must turn up again tomorrow.
        var m = NewManager(t, pool: 10);
        t.StartClock();
        t.Boot(m, isNewDay: false);
        // Ten wins meet even the largest target in the pool, which is 10.
        for (int i = 0; i < 10; i++) VandrikEventManager.WinEvent.Post(null, 0);
        Assert.All(m._data.ListQuests, q => Assert.Equal(QuestStatus.AllObjectiveCompleted, q.QuestStatus));

        // Starts two seconds before midnight, so four seconds cover the countdown to zero and the
        // tick that draws again.
        t.RunSeconds(4);
        Assert.InRange(m._data.TimeRemaining, 86390, 86400);
        Assert.Equal(10, m._data.ListQuests.Count);
        Assert.All(m._data.ListQuests, q => Assert.Equal((QuestStatus.Incomplete, 0), (q.QuestStatus, q.Objectives[0].Current)));
        // The pool's own quests must be untouched too: progress written into them would carry over
        // into each later draw.
        Assert.All(m._library.questPool, q => Assert.Equal((QuestStatus.Incomplete, 0), (q.QuestStatus, q.Objectives[0].Current)));
        Assert.DoesNotContain(m._data.ListQuests, q => m._library.questPool.Contains(q));
    }

    [Fact]
    public void A_pool_smaller_than_the_set_is_logged_and_gives_an_empty_set()
    {
        using var t = new FeatureHost();
        // Four quests cannot fill a set of ten; the result is an empty set, not a partial one.
        var m = NewManager(t, pool: 4);
        t.Boot(m, isNewDay: true);
        Assert.True(Log.Contains("Number of elements to choose cannot exceed the number of elements in the list."));
        Assert.Empty(m._data.ListQuests);
    }

    [Fact]
    public void A_broken_record_is_logged_and_replaced_by_a_new_set()
    {
        using var t = new FeatureHost();
        // JSON cut off in the middle, which cannot be parsed; booting must go on with a fresh
        // draw.
        Prefs.SetString(QuestManager.DAILY_QUEST_DATA, "{\"ListQuests\":[{");
        var m = NewManager(t);
        t.Boot(m, isNewDay: false);
        Assert.True(Log.Contains("quest record could not be read"));
        Assert.Equal(10, m._data.ListQuests.Count);
    }

    [Fact]
    public void A_quest_is_named_from_its_type_and_objectives()
    {
        var q = new Quest
        {
            QuestType = QuestType.WinAndLose,
            Objectives = { new QuestObjective { ObjectiveType = QuestObjectiveType.Win, Target = 3 }, new QuestObjective { ObjectiveType = QuestObjectiveType.Lose, Target = 1 } },
        };
        q.SetSummarize();
        // The name is the quest type, then the bars, then each objective as type and target,
        // separated by spaces.
        Assert.Equal(("WinAndLose|| Win x3 Lose x1", "Win x3"), (q.Name, q.Objectives[0].Name));
        Assert.Equal("Win|| Win x3", NewQuest("w", (QuestObjectiveType.Win, 3)).Name);
    }
}
