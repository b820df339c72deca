using System.Diagnostics;
using Engine;
using Microsoft.Data.Sqlite;

namespace Engine.Tests;

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public class StoreFaultTests
{
    private static string NewFolder()
    {
        var dir = Path.Combine(Path.GetTempPath(), "store-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    private static string StoreWith(string dir, int coins)
    {
        var path = Path.Combine(dir, "prefs.db");
        using var s = new KeyValueStore(path);
        s.SetInt("coins", coins);
        Assert.True(s.Save());
        return path;
    }

    internal static SqliteConnection Raw(string path)
    {
        var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = path, Pooling = false }.ToString());
        c.Open();
        return c;
    }

    internal static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static void Capture() { Log.ConsoleEnabled = false; Log.Capture = true; Log.ClearCaptured(); }

    private static int Lines(string text) => Log.Captured.Count(e => e.Message.Contains(text, StringComparison.Ordinal));

    [Theory]
    [InlineData("file")]
    [InlineData("folder")]
    public void A_read_only_store_loads_keeps_changes_in_memory_and_saves_once_writable(string what)
    {
        Capture();
        var dir = NewFolder();
        var path = StoreWith(dir, 525);
        KeyValueStore store;
        double now = 0;
        using (new ReadOnlyPath(what == "file" ? path : dir))
        {
            store = new KeyValueStore(path) { Now = () => now };
            Assert.False(store.WritableAtStart);
            Assert.Equal(525, store.GetInt("coins"));
            store.SetInt("coins", 700);
            Assert.False(store.Save());
            store.SetInt("level", 2);
            Assert.False(store.Save()); // within the first second: not even tried
            Assert.Equal(1, store.FailedSaves);
            now += KeyValueStore.RetryFirstSeconds;
            Assert.False(store.Save());
            Assert.Equal(2, store.FailedSaves);
            Assert.Equal(700, store.GetInt("coins"));
            Assert.Equal(1, Lines("could not be saved"));
        }
        now += KeyValueStore.RetryFirstSeconds; // the wait has doubled to two seconds
        Assert.False(store.Save());
        Assert.Equal(2, store.FailedSaves);
        now += KeyValueStore.RetryFirstSeconds;
        Assert.True(store.Save());
        Assert.False(store.SavePending);
        Assert.Equal(1, Lines("saved again after 2 failed save(s)"));
        store.Dispose();
        using var again = new KeyValueStore(path);
        Assert.Equal(700, again.GetInt("coins"));
        Assert.Equal(2, again.GetInt("level"));
        Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));
    }

    [Fact]
    public void A_read_only_folder_without_a_store_plays_from_memory_and_creates_the_file_later()
    {
        Capture();
        var dir = NewFolder();
        var path = Path.Combine(dir, "prefs.db");
        KeyValueStore store;
        double now = 0;
        using (new ReadOnlyPath(dir))
        {
            store = new KeyValueStore(path) { Now = () => now };
            Assert.False(store.WritableAtStart);
            store.SetInt("coins", 5);
            Assert.False(store.Save());
            Assert.Equal(5, store.GetInt("coins"));
        }
        now += KeyValueStore.RetryFirstSeconds;
        Assert.True(store.Save());
        store.Dispose();
        using var again = new KeyValueStore(path);
        Assert.Equal(5, again.GetInt("coins"));
    }

    [Fact]
    public void A_store_locked_by_another_connection_is_waited_for_never_moved_aside()
    {
        Capture();
        var dir = NewFolder();
        var path = StoreWith(dir, 525);
        var old = KeyValueStore.OpenLockWait;
        KeyValueStore.OpenLockWait = TimeSpan.Zero;
        try
        {
            using (var other = Raw(path))
            {
                Exec(other, "BEGIN EXCLUSIVE; UPDATE kv SET ival = 1 WHERE key = 'coins';");
                var e = Assert.Throws<StoreUnavailableException>(() => new KeyValueStore(path));
                Assert.Contains("locked", e.Message);
                Assert.Contains(path, e.Message);
                Exec(other, "ROLLBACK;");
            }
            Assert.Empty(Directory.GetFiles(dir, "*.damaged-*"));

            double now = 0;
            using var store = new KeyValueStore(path) { Now = () => now };
            using var holder = Raw(path);
            Exec(holder, "BEGIN IMMEDIATE; UPDATE kv SET ival = 2 WHERE key = 'unrelated';");
            store.SetInt("coins", 600);
            Assert.False(store.Save());
            Assert.True(store.SavePending);
            Exec(holder, "COMMIT;");
            now += KeyValueStore.RetryFirstSeconds;
            Assert.True(store.Save());
            using var again = new KeyValueStore(path);
            Assert.Equal(600, again.GetInt("coins"));
        }
        finally { KeyValueStore.OpenLockWait = old; }
    }

    [Fact]
    public void A_full_disk_fails_the_save_without_losing_stored_or_pending_values()
    {
        Capture();
        var dir = NewFolder();
        var path = StoreWith(dir, 525);
        double now = 0;
        var store = new KeyValueStore(path) { Now = () => now };
        // SQLite's own "disk full": no page may be added to the file.
        store.ExecForTests("PRAGMA max_page_count = 2;");
        store.SetString("big", new string('x', 64 * 1024));
        store.SetInt("coins", 900);
        Assert.False(store.Save());
        Assert.Contains(Log.Captured, e => e.Message.Contains("could not be saved") && e.Message.Contains("13"));
        store.DeleteKey("big");
        now += KeyValueStore.RetryFirstSeconds;
        Assert.True(store.Save());
        store.Dispose();
        using var again = new KeyValueStore(path);
        Assert.Equal(900, again.GetInt("coins"));
        Assert.False(again.HasKey("big"));
    }

    [Fact]
    public void A_last_save_on_a_full_disk_is_one_error_naming_the_lost_keys_and_is_not_retried()
    {
        Capture();
        var dir = NewFolder();
        var path = StoreWith(dir, 525);
        var store = new KeyValueStore(path);
        store.ExecForTests("PRAGMA max_page_count = 2;");
        store.SetString("big", new string('x', 64 * 1024));
        store.SetInt("coins", 900);
        Assert.False(store.SaveFinal());
        Assert.False(store.SaveFinal());
        var error = Assert.Single(Log.Captured, e => e.Level == LogLevel.Error);
        Assert.StartsWith("Progress not saved at quit", error.Message);
        Assert.Contains("2 changed setting(s) are lost: big, coins.", error.Message);
        Assert.True(store.HasUnsavedChanges);
        store.Dispose();
        using var again = new KeyValueStore(path);
        Assert.Equal(525, again.GetInt("coins"));
    }

    [Fact]
    public void Unreadable_rows_cost_their_own_key_only_and_stay_until_written()
    {
        Capture();
        var dir = NewFolder();
        var path = StoreWith(dir, 525);
        var rows = new (string key, string values)[]
        {
            ("unknown-kind", "9, 1, NULL, NULL"),
            ("kind-as-text", "'int', 1, NULL, NULL"),
            ("int-null", "1, NULL, NULL, NULL"),
            ("int-as-text", "1, 'abc', NULL, NULL"),
            ("int-too-big", "1, 4294967296, NULL, NULL"),
            ("float-null", "2, NULL, NULL, NULL"),
            ("text-null", "3, NULL, NULL, NULL"),
            ("text-as-blob", "3, NULL, NULL, x'00ff'"),
        };
        using (var c = Raw(path))
            foreach (var (key, values) in rows) Exec(c, $"INSERT INTO kv(key, kind, ival, fval, sval) VALUES('{key}', {values});");

        using (var store = new KeyValueStore(path))
        {
            Assert.Equal(525, store.GetInt("coins"));
            foreach (var (key, _) in rows)
            {
                Assert.False(store.HasKey(key));
                Assert.Equal(1, Lines($"skipped key '{key}'"));
            }
            Assert.Equal(rows.Length, store.UnreadableKeys.Count);
            store.SetInt("coins", 1);
            store.SetString("text-null", "written again");
            Assert.True(store.Save());
        }
        using (var c = Raw(path))
        using (var cmd = c.CreateCommand())
        {
            cmd.CommandText = "SELECT count(*) FROM kv;";
            Assert.Equal(rows.Length + 1L, (long)cmd.ExecuteScalar()!);
        }
        using var reopened = new KeyValueStore(path);
        Assert.Equal("written again", reopened.GetString("text-null"));
        Assert.Equal(rows.Length - 1, reopened.UnreadableKeys.Count);
    }

    [Fact]
    public void A_folder_at_the_store_path_or_a_damaged_file_that_cannot_move_stops_with_its_name()
    {
        var dir = NewFolder();
        var folderPath = Path.Combine(dir, "prefs.db");
        Directory.CreateDirectory(folderPath);
        var e = Assert.Throws<StoreUnavailableException>(() => new KeyValueStore(folderPath));
        Assert.Contains(folderPath, e.Message);
        Assert.True(Directory.Exists(folderPath));

        var dir2 = NewFolder();
        var damaged = Path.Combine(dir2, "prefs.db");
        File.WriteAllText(damaged, "this is not a database, just garbage bytes ......................................");
        using (new ReadOnlyPath(dir2))
        {
            var e2 = Assert.Throws<StoreUnavailableException>(() => new KeyValueStore(damaged));
            Assert.Contains(damaged, e2.Message);
        }
        Assert.StartsWith("this is not", File.ReadAllText(damaged));
    }
}
