/*
 * Plays whole launches and quits against a settings database on disk, to check that what is
 * counted or set before the end is really stored. Launch starts a host on the test's own directory
 * with the start-up component and the app-back watcher in place; a second launch on the same
 * directory sees what the first one left. The failure tests hold an exclusive SQLite lock from
 * another connection, so saves can't get through while it lasts.
 */
using Engine;
using Microsoft.Data.Sqlite;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>The real quit order (start-up component, app-back watcher, milestone scheme) and what reaches the store.</summary>
public sealed class QuitPathTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "sdk-quit-" + Guid.NewGuid().ToString("N"));

    public QuitPathTests() => Directory.CreateDirectory(_dir);

    public void Dispose()
    {
        // The lock wait is static and two tests shorten it, so it is put back here. Removing the
        // directory is best effort, as a database file may still be open.
        KeyValueStore.FinalLockSeconds = KeyValueStore.DefaultFinalLockSeconds;
        try { Directory.Delete(_dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private SdkTestHost Launch()
    {
        var t = new SdkTestHost(dataDir: _dir);
        t.P.AdvertisingId.CanRequest = false;
        // The settings have to be in place before the start-up component is. A closed port makes
        // time queries fail without the long wait for a silent server.
        SdkSettings.NtpHost = "127.0.0.1";
        SdkSettings.NtpPort = AnalyticsTestKit.ClosedUdpPort();
        SdkStart.Place();
        new SceneObject("AppbackChecker").AddComponent<AppbackChecker>();
        return t;
    }

    private int StoredSequence()
    {
        using var store = new KeyValueStore(Path.Combine(_dir, "prefs.db"));
        return store.GetInt(SDKLogsPrefs.PREF_EVENT_SEQUENCE, 0);
    }

    [Fact]
    public void A_milestone_numbered_at_quit_is_stored_and_the_next_launch_goes_on_after_it()
    {
        long quitNumber;
        using (var t = Launch())
        {
            KestraAdEvent.Instance!.defaultJsonAsset = new TextAsset("rules", "{\"time_engage\":[[20,20]]}");
            t.RunSeconds(12);
            Assert.True(SDKInitializer.isFirebaseInitialized);
            t.DeliverAnalytics();
            Assert.DoesNotContain(t.P.Analytics.Events, e => e.Name == "ad_timeEngage_kestra_20");
            // 12 and 9 seconds make 21, past the 20-second milestone, which had not been sent at
            // 12.
            t.RunSeconds(9);
            t.Host.Quit();

            var events = t.P.Analytics.Events;
            var milestone = Assert.Single(events, e => e.Name == "ad_timeEngage_kestra_20");
            quitNumber = ScriptedAnalytics.Sequence(milestone.Parameters)!.Value;
            // The milestone has the highest number of the run, so the stored sequence must equal
            // it; a lower stored value would make the next launch use numbers twice.
            Assert.Equal(events.Max(e => ScriptedAnalytics.Sequence(e.Parameters) ?? 0), quitNumber);
            var flushed = SdkTestHost.TimeOf("PlayerPrefs flushed on quit.");
            Assert.True(SdkTestHost.Logs("FlushMilestonesOnExit").Count > 0);
            Assert.True(flushed >= SdkTestHost.Logs("FlushMilestonesOnExit")[^1].Time);
        }
        Assert.Equal(quitNumber, StoredSequence());

        using (var t = Launch())
        {
            t.RunSeconds(1);
            var first = t.Delivered.Events.OrderBy(e => ScriptedAnalytics.Sequence(e.Parameters)).First();
            Assert.Equal("sdk_init_start", first.Name);
            Assert.Equal(quitNumber + 1, ScriptedAnalytics.Sequence(first.Parameters));
        }
    }

    [Fact]
    public void A_save_that_fails_at_quit_is_one_error_naming_the_settings_and_never_flushed()
    {
        KeyValueStore.FinalLockSeconds = 1;
        using var t = Launch();
        t.RunSeconds(1);
        // Without pooling, disposing the connection really closes it and frees the lock. It is
        // declared after the host, so it is disposed first and the host shuts down on an unlocked
        // database.
        using var other = new SqliteConnection($"Data Source={Path.Combine(_dir, "prefs.db")};Pooling=False");
        other.Open();
        using (var cmd = other.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE;"; cmd.ExecuteNonQuery(); }
        SafePlayerPrefs.SetInt("level_won", 7);
        Log.ClearCaptured();
        t.Host.Quit();

        var errors = Log.Captured.Where(e => e.Level == LogLevel.Error).ToList();
        var error = Assert.Single(errors);
        Assert.Contains("Progress not saved at quit", error.Message);
        Assert.Contains("level_won", error.Message);
        Assert.Empty(SdkTestHost.Logs("PlayerPrefs flushed on quit."));
        Assert.True(Stores.HasUnsavedChanges);
    }

    [Fact]
    public void A_save_that_failed_during_play_and_succeeds_at_quit_is_flushed()
    {
        KeyValueStore.FinalLockSeconds = 1;
        using var t = Launch();
        t.RunSeconds(1);
        using (var other = new SqliteConnection($"Data Source={Path.Combine(_dir, "prefs.db")};Pooling=False"))
        {
            other.Open();
            using (var cmd = other.CreateCommand()) { cmd.CommandText = "BEGIN EXCLUSIVE;"; cmd.ExecuteNonQuery(); }
            SafePlayerPrefs.SetInt("level_won", 7);
            // Long enough for saves to be tried and fail under the lock. The inner using then ends
            // it, so the save at quit is the first that can succeed.
            t.RunSeconds(5);
            Assert.True(Stores.HasUnsavedChanges);
        }
        t.Host.Quit();
        Assert.Single(SdkTestHost.Logs("PlayerPrefs flushed on quit."));
        Assert.Empty(SdkTestHost.Logs("Progress not saved at quit"));
        Assert.False(Stores.HasUnsavedChanges);
        Assert.Equal(7, new KeyValueStore(Path.Combine(_dir, "prefs.db")).GetInt("level_won"));
    }
}
