/*
 * Takes write permission away from the store, once under a running game and once before a restart,
 * and checks that play goes on while saves fail. ReadOnlyPath holds for the length of its using
 * block, so behaviour on the failing store is checked inside it and the stored values after it.
 * Progress in memory moves ahead while the disk keeps the last good values.
 */
using Engine;
using Engine.Tests;
using PlayThrough;
using Vandrik.Game;
using Vandrik.Game.Autoplay;

namespace EndToEnd;

/// <summary>The road on a store that stops taking writes: wins still reach their popups and the last good progress stays.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class RoadStoreFaultTests : IDisposable
{
    private RoadHost _road = new(seed: 11);

    public void Dispose() => _road.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_store_made_read_only_after_the_first_win_still_lets_the_next_level_be_won(bool backgroundSaves)
    {
        // The field has already built a host, so that one is disposed before another takes its
        // place; Dispose then ends whichever is current.
        if (backgroundSaves) { _road.Dispose(); _road = new RoadHost(seed: 11, backgroundSaves: true); }
        var driver = _road.Drive(2);
        _road.Until(() => driver.levelsWon == 1 && _road.Screen == RoadScreen.Home, 300, "the first level won");
        // Read while the store can still be written: these are the values that must be found again
        // at the end.
        int level = _road.StoredInt(PlayerProfile.KeyLevel);
        int coins = _road.StoredInt(PlayerProfile.KeyCoin);
        Assert.Equal(1, level);

        var path = Path.Combine(_road.DataDir, "prefs.db");
        // Both the file and its folder are closed to writes, because in a writable folder a
        // read-only file can still be replaced by a rename.
        using (new ReadOnlyPath(path))
        using (new ReadOnlyPath(_road.DataDir))
        {
            _road.Until(() => driver.completed, 300, "the second level won on a read-only store");
            Assert.Equal(2, driver.levelsWon);
            _road.WaitForWrites();
            Assert.Contains(RoadScreen.Win, driver.history.SkipWhile(s => s != RoadScreen.Home).Skip(1));
            // Each way of failing is logged once; the changes wait in memory.
            Assert.InRange(_road.LogLines("Stored settings could not be saved").Count, 1, 2);
            Assert.True(Stores.Current.SavePending);
            Assert.Equal(2, _road.Profile.level);
            _road.Host.Dispose(); // the quit save fails too, and is only logged
        }
        // Memory had reached level 2, yet the disk must still hold level 1 and its coins, neither
        // lost nor half written.
        Assert.Equal(level, _road.StoredInt(PlayerProfile.KeyLevel));
        Assert.Equal(coins, _road.StoredInt(PlayerProfile.KeyCoin));
    }

    [Fact]
    public void A_store_that_cannot_be_written_at_start_is_named_on_the_loading_screen_and_play_goes_on()
    {
        _road.Start();
        _road.ToHome();
        Assert.False(_road.Visible("StoreNotice"));
        var path = Path.Combine(_road.DataDir, "prefs.db");
        _road.Host.Dispose(); // quit first: the store is saved while it can be
        using (new ReadOnlyPath(path))
        {
            // The same data folder is opened again with a file that takes no writes, so CannotSave
            // must be known by the loading screen.
            _road.Restart();
            Assert.True(Stores.CannotSave, _road.Describe());
            _road.Frames(2);
            Assert.True(_road.Visible("StoreNotice"), _road.Describe());
            Assert.Equal("PROGRESS CANNOT BE SAVED: THE DATA FOLDER IS READ-ONLY OR FULL. PLAYING ON; SAVING IS RETRIED.", _road.Text("StoreNotice"));
            _road.ToHome();
            // The log says it once, however many frames the notice was up.
            Assert.Single(_road.LogLines("the loading screen says so"));
        }
    }
}
