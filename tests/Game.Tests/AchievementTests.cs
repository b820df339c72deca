/*
 * Checks how AchievementManager builds its progress list from a library or a stored record,
 * advances it on triggers and writes it back as JSON under the ACHIEVEMENT key. Tests open a live
 * FeatureHost, put any stored record in Prefs, and only then boot the manager, because booting is
 * when the record is read. Progress entries hold an ID, an unlock level and a count; the trigger
 * they react to comes from the library asset with the same ID.
 */
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;

namespace Game.Tests;

public class AchievementTests
{
    private static AchievementLibrary Library(params (string id, AchievementTrigger trigger, int unlock)[] items)
    {
        var lib = DataAsset.CreateInstance<AchievementLibrary>();
        foreach (var (id, trigger, unlock) in items)
        {
            var so = DataAsset.CreateInstance<AchievementSO>();
            so.ID = id;
            so.Trigger = trigger;
            so.UnlockLevel = unlock;
            lib.achievementSOs.Add(so);
        }
        return lib;
    }

    /// <summary>
    /// The library is assigned before Boot because the progress list is built from it during boot.
    /// </summary>
    private static AchievementManager Manager(FeatureHost h, AchievementLibrary lib)
    {
        var m = h.Add<AchievementManager>("AchievementManager");
        m.library = lib;
        h.Boot(m);
        return m;
    }

    [Fact]
    public void Progress_list_is_built_from_the_library_and_grouped_by_trigger()
    {
        using var h = FeatureHost.Live();
        var m = Manager(h, Library(("a_000", AchievementTrigger.Win, 0), ("a_001", AchievementTrigger.Lose, 2), ("a_002", AchievementTrigger.Win, 3)));

        Assert.Equal(new[] { "a_000", "a_001", "a_002" }, m.achievementData.Select(d => d.ID));
        Assert.Equal(new[] { 0, 2, 3 }, m.achievementData.Select(d => d.UnlockLevel));
        Assert.All(m.achievementData, d => Assert.Equal(0, d.Progress));
        Assert.Equal(new[] { "a_000", "a_002" }, m.AchievementTriggerDict[AchievementTrigger.Win].Select(d => d.ID));
        // Building the list writes nothing; the record first appears when a trigger changes
        // progress.
        Assert.False(Prefs.HasKey(PlayerPrefsKey.ACHIEVEMENT));
    }

    [Fact]
    public void Trigger_advances_unlocked_achievements_and_stores_the_list()
    {
        using var h = FeatureHost.Live();
        var m = Manager(h, Library(("a_000", AchievementTrigger.Win, 0), ("a_001", AchievementTrigger.Win, 1)));
        m.OnAchievementTrigger(AchievementTrigger.Win, 3);
        // The second achievement needs level 1, so the user's starting level leaves it at 0.
        Assert.Equal(new[] { 3, 0 }, m.achievementData.Select(d => d.Progress));
        Assert.Equal(
            "{\"achievementDatas\":[{\"ID\":\"a_000\",\"UnlockLevel\":0,\"Progress\":3},{\"ID\":\"a_001\",\"UnlockLevel\":1,\"Progress\":0}]}",
            Prefs.GetString(PlayerPrefsKey.ACHIEVEMENT));

        UserManager.LevelUp();
        m.OnAchievementTrigger(AchievementTrigger.Win, 2);
        // The 3 wins from before the level-up are not credited later: a_001 gets just the new 2,
        // while a_000 goes from 3 to 5.
        Assert.Equal(new[] { 5, 2 }, m.achievementData.Select(d => d.Progress));
    }

    [Fact]
    public void Stored_list_replaces_the_library_list_as_a_whole()
    {
        using var h = FeatureHost.Live();
        Prefs.SetString(PlayerPrefsKey.ACHIEVEMENT, "{\"achievementDatas\":[{\"ID\":\"a_001\",\"UnlockLevel\":0,\"Progress\":7}]}");
        var m = Manager(h, Library(("a_000", AchievementTrigger.Win, 0), ("a_001", AchievementTrigger.CoinSpent, 0)));
        // No merge takes place: a_000 is in the library but not in the record, so it is gone from
        // the list. The surviving entry still reacts to CoinSpent, a trigger the record does not
        // hold.
        var entry = Assert.Single(m.achievementData);
        Assert.Equal(7, entry.Progress);
        m.OnAchievementTrigger(AchievementTrigger.CoinSpent, 1);
        Assert.Equal(8, entry.Progress);
    }

    [Fact]
    public void Unknown_ids_and_unheard_triggers_change_nothing()
    {
        using var h = FeatureHost.Live();
        const string stored = "{\"achievementDatas\":[{\"ID\":\"gone\",\"UnlockLevel\":0,\"Progress\":4}]}";
        Prefs.SetString(PlayerPrefsKey.ACHIEVEMENT, stored);
        var m = Manager(h, Library(("a_000", AchievementTrigger.Win, 0)));
        Assert.True(Log.Contains("gone"));
        // An ID without a library asset has no trigger to be grouped under. Its entry stays in the
        // list with its progress of 4, and the ID is logged.
        Assert.Empty(m.AchievementTriggerDict);
        m.OnAchievementTrigger(AchievementTrigger.Win, 1);
        Assert.Equal(stored, Prefs.GetString(PlayerPrefsKey.ACHIEVEMENT));
        Assert.Equal(4, m.achievementData[0].Progress);
    }

    [Fact]
    public void Unreadable_record_keeps_the_library_list()
    {
        using var h = FeatureHost.Live();
        Prefs.SetString(PlayerPrefsKey.ACHIEVEMENT, "[1,2");
        var m = Manager(h, Library(("a_000", AchievementTrigger.Win, 0)));
        Assert.Equal("a_000", Assert.Single(m.achievementData).ID);
        // The broken text is left in place, since falling back to the library list does not save.
        Assert.Equal("[1,2", Prefs.GetString(PlayerPrefsKey.ACHIEVEMENT));
    }

    [Fact]
    public void Editing_the_assets_numbers_achievements_and_stages()
    {
        var lib = Library(("x", AchievementTrigger.Win, 0), ("y", AchievementTrigger.Win, 0));
        // Both stages start with the same number, so the expected 0 and 1 can only come from
        // Validate renumbering by position.
        lib.achievementSOs[1].AchievementStages.AddRange(new[] { new AchievementStage { Stage = 9 }, new AchievementStage { Stage = 9 } });
        lib.Validate();
        lib.achievementSOs[1].Validate();
        Assert.Equal(new[] { "a_000", "a_001" }, lib.achievementSOs.Select(a => a.ID));
        Assert.Equal(new[] { 0, 1 }, lib.achievementSOs[1].AchievementStages.Select(s => s.Stage));
        // A new asset's default ID has no underscore, unlike the a_000 form that the library
        // assigns by index.
        Assert.Equal("a001", DataAsset.CreateInstance<AchievementSO>().ID);
    }
}
