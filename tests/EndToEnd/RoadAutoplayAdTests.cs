/*
 * Plays one level per test with the built-in driver and judges the run by its "Autoplay: " log
 * lines and the driver's own counters. Each test creates its host itself, because the update test
 * needs a data directory that is already filled when the host starts. Dispose releases whatever
 * host is still held in _road.
 */
using Engine;
using PlayThrough;
using Vandrik.Game.Autoplay;

namespace EndToEnd;

/// <summary>The built-in player's ad errands on the whole road: a booster bought through its ad, and the update prompt.</summary>
public sealed class RoadAutoplayAdTests : IDisposable
{
    private RoadHost? _road;

    public void Dispose() => _road?.Dispose();

    [Fact]
    public void The_driver_buys_the_speed_booster_through_its_ad_and_wins_the_level_after_it()
    {
        _road = new RoadHost(seed: 11);
        _road.AutoCloseAds = false;   // the driver watches the ad to its end and closes it
        var driver = _road.Drive(1);
        driver.boosterAfterSeconds = 0.5f;
        _road.Until(() => driver.completed, 600, "the level won");

        var lines = _road.LogLines("Autoplay: ").Select(e => e.Message).ToList();
        // FindIndex gives -1 for a missing line, so paid is checked on its own first: with paid at
        // -1, any win line would pass as later.
        int paid = lines.FindIndex(m => m.StartsWith("Autoplay: the rewarded ad at B_Speed paid the speed booster", StringComparison.Ordinal));
        int won = lines.FindIndex(m => m.StartsWith("Autoplay: level 1 won on ", StringComparison.Ordinal));
        Assert.True(paid >= 0, "no booster was bought: " + _road.Describe());
        Assert.True(won > paid, "the level was not won after the booster");
        Assert.Equal(1, driver.levelsWon);
        Assert.DoesNotContain(_road.LogLines("Autoplay: "), e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void The_driver_presses_later_on_the_update_prompt_and_plays_on()
    {
        // The random name keeps runs from sharing a directory and its stored state.
        var dir = Path.Combine(Path.GetTempPath(), "road-update-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "app_update.json"), "{\"availableVersionCode\": 12, \"totalBytes\": 4000}");
        File.WriteAllText(Path.Combine(dir, "remote_config.json"), "{\"latest_version\": \"9.0.0\", \"force_update_type\": \"Flexible\"}");
        try
        {
            _road = new RoadHost(seed: 11, dataDir: dir);
            var driver = _road.Drive(1);
            _road.Until(() => driver.completed, 600, "the level won");
            Assert.Single(_road.LogLines("Autoplay: pressed LATER on the update prompt."));
            Assert.False(UiInput.IsVisible(PlayThroughDriver.UpdateLaterButton));
            Assert.Equal(1, driver.levelsWon);
            Assert.DoesNotContain(_road.LogLines("Autoplay: "), e => e.Message.Contains("without a press taking", StringComparison.Ordinal));
        }
        finally
        {
            // The host goes before its directory is deleted, and _road is cleared so that Dispose
            // has nothing left to release. A directory that still cannot be deleted must not fail
            // the test.
            _road?.Dispose();
            _road = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
