using Desktop;
using Engine;
using PlayThrough;
using Vandrik.Game;
using Vandrik.Game.Autoplay;

namespace EndToEnd;

/// <summary>The built-in player of the road: whole levels played through the buttons, keys and look area.</summary>
public sealed class RoadAutoplayTests : IDisposable
{
    private readonly RoadHost _road = new(seed: 11);

    public void Dispose() => _road.Dispose();

    [Fact]
    public void The_driver_wins_two_levels_from_the_start_up_on()
    {
        var driver = _road.Drive(2);

        _road.Until(() => driver.completed, 600, "two levels won");

        Assert.Equal(2, driver.levelsWon);
        Assert.Equal(2, Prefs.GetInt(PlayerProfile.KeyLevel));
        Assert.Equal("map3", _road.ActiveScene);
        Assert.Equal(RoadScreen.Home, driver.history.Where(s => s != RoadScreen.None).First(s => s != RoadScreen.Loading));
        Assert.Contains(RoadScreen.Selection, driver.history);
        Assert.Contains(RoadScreen.Fight, driver.history);
        Assert.Contains(RoadScreen.Win, driver.history);
        Assert.Equal(2, _road.LogLines("Autoplay: level ").Count(e => e.Message.Contains(" won on ", StringComparison.Ordinal)));
        Assert.DoesNotContain(_road.LogLines("Autoplay: "), e => e.Level >= LogLevel.Warning);
    }
}
