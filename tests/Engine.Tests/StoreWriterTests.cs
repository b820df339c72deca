using Engine;
using Microsoft.Data.Sqlite;

namespace Engine.Tests;

/// <summary>The store with background writing on: saves return at once, the writer thread writes them, faults still land in memory.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class StoreWriterTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);

    private static string NewStorePath()
    {
        var dir = Path.Combine(Path.GetTempPath(), "store-writer-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, "prefs.db");
    }

    private static SqliteConnection Raw(string path) => StoreFaultTests.Raw(path);

    private static void Exec(SqliteConnection c, string sql) => StoreFaultTests.Exec(c, sql);

    /// <summary>What a fresh process would find in the file (as after a kill).</summary>
    private static (int coins, int level, bool hasGone) OnDisk(string path)
    {
        using var s = new KeyValueStore(path);
        return (s.GetInt("coins", -1), s.GetInt("level", -1), s.HasKey("gone"));
    }

    private static void Capture() { Log.ConsoleEnabled = false; Log.Capture = true; Log.ClearCaptured(); }

    private static int Lines(string text) => Log.Captured.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Fact]
    public void A_save_returns_before_its_write_and_the_writer_lands_the_state_at_the_call()
    {
        Capture();
        var path = NewStorePath();
        using var store = new KeyValueStore(path);
        store.SetString("gone", "x");
        Assert.True(store.Save());
        store.WriteInBackground();
        Assert.True(store.WritesInBackground);

        using (var holder = Raw(path))
        {
            // The file is held: a save on the calling thread would wait here for the lock.
            Exec(holder, "BEGIN IMMEDIATE;");
            store.SetInt("coins", 10);
            store.DeleteKey("gone");
            Assert.True(store.Save());
            store.SetInt("coins", 20); // after the call: not part of that save
            Assert.True(store.HasUnsavedChanges);
            Exec(holder, "COMMIT;");
        }
        Assert.True(store.WaitForWrites(Wait));
        // The held lock outlasted the write's own wait or not; either way nothing was lost from memory.
        Assert.Equal(20, store.GetInt("coins"));
        store.SetInt("level", 3);
        Assert.True(store.SaveFinal());
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal((20, 3, false), OnDisk(path));
    }

    [Fact]
    public void A_write_the_lock_refuses_keeps_its_changes_in_memory_is_said_once_and_retried_after_the_backoff()
    {
        Capture();
        var path = NewStorePath();
        double now = 0;
        using var store = new KeyValueStore(path) { Now = () => now };
        store.SetInt("coins", 1);
        Assert.True(store.Save());
        store.WriteInBackground();

        using var holder = Raw(path);
        Exec(holder, "BEGIN EXCLUSIVE; UPDATE kv SET ival = 1 WHERE key = 'coins';");
        store.SetInt("coins", 50);
        store.Save();
        Assert.True(store.WaitForWrites(Wait));
        Assert.True(store.SavePending);
        Assert.Equal(1, Lines("could not be saved"));
        Assert.True(store.HasUnsavedChanges);

        // A later change before the retry time waits with the failed one.
        store.SetInt("level", 4);
        Assert.False(store.Save());
        Exec(holder, "ROLLBACK;");
        Assert.Equal((1, -1, false), OnDisk(path));

        now += KeyValueStore.RetryFirstSeconds;
        Assert.True(store.Save());
        Assert.True(store.WaitForWrites(Wait));
        Assert.False(store.SavePending);
        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(1, Lines("saved again after 1 failed save(s)"));
        Assert.Equal((50, 4, false), OnDisk(path));
    }

    [Fact]
    public void A_read_only_file_fails_in_the_writer_and_the_last_save_names_what_is_lost()
    {
        Capture();
        var path = NewStorePath();
        using (var seed = new KeyValueStore(path)) { seed.SetInt("coins", 5); Assert.True(seed.Save()); }
        var store = new KeyValueStore(path);
        store.WriteInBackground();
        using (new ReadOnlyPath(path))
        {
            store.SetInt("coins", 6);
            store.SetInt("level", 2);
            store.Save();
            Assert.True(store.WaitForWrites(Wait));
            Assert.True(store.SavePending);
            Assert.False(store.SaveFinal());
        }
        var error = Assert.Single(Log.Captured, e => e.Level == LogLevel.Error && e.Message.StartsWith("Progress not saved at quit", StringComparison.Ordinal));
        Assert.Contains("2 changed setting(s) are lost: coins, level.", error.Message);
        Assert.True(store.HasUnsavedChanges);
        store.Dispose();
        Assert.Equal((5, -1, false), OnDisk(path));
    }

    [Fact]
    public void The_last_save_waits_for_what_the_writer_holds_and_saves_after_it()
    {
        var path = NewStorePath();
        var store = new KeyValueStore(path);
        store.WriteInBackground();
        for (int i = 1; i <= 50; i++)
        {
            store.SetInt("coins", i);
            store.Save();
        }
        store.SetInt("level", 9);
        Assert.True(store.SaveFinal());
        Assert.False(store.WritesInBackground);
        Assert.False(store.HasUnsavedChanges);
        // After the last save, a save writes on the calling thread.
        store.SetString("gone", "late");
        Assert.True(store.Save());
        store.Dispose();
        Assert.Equal((50, 9, true), OnDisk(path));
    }

    [Fact]
    public void Setting_the_values_the_store_holds_is_no_change_and_a_save_then_writes_nothing()
    {
        var path = NewStorePath();
        using var store = new KeyValueStore(path);
        store.SetInt("coins", 5);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "ann");
        Assert.True(store.Save());
        long before = store.SaveActivity;

        store.SetInt("coins", 5);
        store.SetFloat("volume", 0.5f);
        store.SetString("name", "ann");
        Assert.False(store.HasUnsavedChanges);
        Assert.True(store.Save());
        Assert.Equal(before, store.SaveActivity);

        // The same number under another type is a change.
        store.SetFloat("coins", 5f);
        Assert.True(store.HasUnsavedChanges);
        Assert.True(store.Save());
        Assert.True(store.SaveActivity > before);
    }
}

/// <summary>Reading the store's save mark around a stretch of work.</summary>
public class SaveMarkTests
{
    [Theory]
    [InlineData(4L, 4L, false)] // idle throughout
    [InlineData(4L, 6L, true)]  // a save took changes (and may have been written at once)
    [InlineData(4L, 5L, true)]  // the writer started a write
    [InlineData(5L, 5L, true)]  // a write under way the whole time
    [InlineData(5L, 6L, true)]  // a write ended
    public void A_save_ran_when_the_mark_moved_or_a_write_was_under_way(long before, long after, bool ran)
    {
        Assert.Equal(ran, KeyValueStore.SaveRan(before, after));
    }
}
