using Engine;
using PlayThrough;
using VandrikMobileSDK;

namespace EndToEnd;

/// <summary>Where the shipped ad data lets ads come on the road a player plays.</summary>
public sealed class RoadAdPlacementTests : IDisposable
{
    private readonly RoadHost _road = new(seed: 11);

    public void Dispose() => _road.Dispose();

    private int FirstLine(string contains) => Log.Captured.ToList().FindIndex(e => e.Message.Contains(contains, StringComparison.Ordinal));

    [Fact]
    public void No_interstitial_before_the_first_won_level_none_on_resume_or_a_closed_spin_and_none_on_a_quick_return()
    {
        var driver = _road.Drive(2);
        _road.Until(() => driver.completed, 600, "two levels won");

        int firstWin = FirstLine(" won on map1");
        int firstInterstitial = FirstLine("Autoplay: met an interstitial ad.");
        Assert.True(firstWin >= 0);
        Assert.True(firstInterstitial < 0 || firstInterstitial > firstWin, "an interstitial came before the first won level");
        Assert.True(FirstLine("Check Inter Stage: reach interval True, reach level False, stage 0, at Nothanks") >= 0);

        // Resume in a fight and the close of the lucky spin or daily gift: those positions are off.
        var pacing = AdsConfigManager.Instance!;
        foreach (var position in new[] { "Resume", "Close" })
            Assert.False(pacing.CheckReachPosition(AdType.interstitial, position), position);

        // A return to the app a few seconds after an app-open ad closed brings none. The launch ad's interval is
        // over first, however long the road took: the first return brings one, the next none.
        _road.Seconds(AdDurations.AppOpenIntervalSeconds());
        int shownBefore = _road.LogLines("ShowAppOpenAd MaxApplovin").Count;
        _road.Host.Pause(true);
        _road.Seconds(3);
        _road.Host.Pause(false);
        _road.Seconds(2);
        int afterFirstReturn = _road.LogLines("ShowAppOpenAd MaxApplovin").Count;
        _road.Seconds(3);
        _road.Host.Pause(true);
        _road.Seconds(3);
        _road.Host.Pause(false);
        _road.Seconds(3);
        Assert.Equal(1, afterFirstReturn - shownBefore);
        Assert.Equal(afterFirstReturn, _road.LogLines("ShowAppOpenAd MaxApplovin").Count);
        Assert.Contains(_road.LogLines("CheckShowOpenAdWhenBack"), e => e.Message.Contains("interval 60", StringComparison.Ordinal));
    }
}
