using System.Text.Json;
using Engine;
using PlayThrough;
using Vandrik.Game;
using Vandrik.Game.Autoplay;
using Vandrik.UI;
using VandrikMobileSDK;

namespace EndToEnd;

/// <summary>
/// The built-in player on the whole road, through the real ad controller and the desktop ad stand-in, under
/// remote ad-replacement tables that give every rewarded and interstitial position the same first and second
/// lists: no ad, each single format, each sequence, overflowing and negative weights, with and without a
/// popup that stops the game while the second ad is on. Every screen must take its presses again and every
/// watched rewarded ad pay.
/// </summary>
public sealed class RoadAdTableTests
{
    private static readonly string[] Positions =
    {
        "Spin", "x2Coin", "C_Role", "S_Weapon", "S_Vandrik", "B_Enemy", "B_Invisible", "B_Speed", "Revive", "Xcoin",
        "U_Attack", "U_HP", "U_Speed", "Nothanks", "Endlevel", "Home", "Resume", "Close", "Appback",
    };

    /// <summary>The lists of the table: none, each single result, and weights that overflow 100 or are negative.</summary>
    private static readonly string[] Lists =
        { "[]", "[0]", "[100]", "[0,100]", "[0,0,100]", "[0,0,0,100]", "[0,0,0,0,100]", "[60,70]", "[-50,100]" };

    /// <summary>First lists that give a second ad its turn: an interstitial first and a rewarded ad first.</summary>
    private static readonly string[] SequenceFirsts = { "[100]", "[0,100]" };

    public static TheoryData<string, string, bool> Cases()
    {
        var data = new TheoryData<string, string, bool>();
        foreach (var first in Lists) data.Add(first, "[]", false);
        foreach (var first in SequenceFirsts)
            foreach (var second in Lists.Skip(1))
            {
                data.Add(first, second, false);
                // A list that draws no second ad has no second ad to stop the game in.
                if (second != "[0]") data.Add(first, second, true);
            }
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_driver_wins_its_levels_whatever_the_table_draws(string first, string second, bool popupInSecondAd)
    {
        const int Levels = 4;
        var dir = Path.Combine(Path.GetTempPath(), "road-adtable-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        File.WriteAllText(Path.Combine(dir, "remote_config.json"), RemoteConfig(first, second));
        // A seed per case, so the table meets many roads.
        int seed = 11 + ((first + "/" + second).Sum(c => c * 7) + (popupInSecondAd ? 3 : 0)) % 50;
        var road = new RoadHost(seed: seed, dataDir: dir);
        try
        {
            road.AutoCloseAds = false;   // the driver watches rewarded ads to their end and closes the others
            var driver = road.Drive(Levels);
            bool inSecond = false, sawSecond = false;
            int popups = 0;
            road.Until(() =>
            {
                bool now = AdsController.hasSequenceAd || AdsController.isAdTemplateShowing;
                if (popupInSecondAd && now && !inSecond && GamePlayView.Current is { } view)
                {
                    // The speed booster's offer: a popup that stops the game (time scale 0) while the second ad is on.
                    view.ShowPopupBooster(EBoosterType.speed);
                    popups++;
                }
                inSecond = now;
                sawSecond |= now;
                return driver.completed;
            }, 1500, $"{Levels} levels won with L1 {first}, L2 {second}{(popupInSecondAd ? " and a popup in the second ad" : "")} (seed {seed})");

            string what = $"L1 {first}, L2 {second}, popup {popupInSecondAd}, seed {seed}: ";
            Assert.True(driver.levelsWon == Levels, what + road.Describe());
            var faults = road.LogLines("Autoplay: ").Where(e =>
                e.Message.Contains("without a press taking", StringComparison.Ordinal)
                || e.Message.Contains("paid nothing", StringComparison.Ordinal)
                || e.Message.Contains("has not answered", StringComparison.Ordinal)
                || e.Message.Contains("time-out", StringComparison.Ordinal)).Select(e => e.Message).ToList();
            Assert.True(faults.Count == 0, what + string.Join(" | ", faults));
            Assert.Equal(driver.rewardedWatched, driver.rewardedPaid);
            // The table was in force: its draws were made, and its sequences met.
            Assert.Contains(road.LogLines("GetAd rand "), e => true);
            // A second list that draws 5 names no second ad: the first ad is shown alone.
            if (SequenceFirsts.Contains(first) && second is not ("[]" or "[0]" or "[0,0,0,0,100]"))
            {
                Assert.True(sawSecond, what + "no second ad was met");
                if (popupInSecondAd) Assert.True(popups > 0, what + "no popup was opened in a second ad");
            }
            Assert.False(AdsController.isShowing && !AdsController.AnyFullscreenAdUp() && !AdsController.isAdTemplateShowing,
                what + "the ad layer still says an ad is showing");
        }
        finally
        {
            road.Dispose();
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    private static string RemoteConfig(string first, string second)
    {
        var entries = Positions.Select(p => $"{{\"position\":\"{p}\",\"sureRate\":100,\"L1\":{{\"adsRates\":{first}}},\"L2\":{{\"adsRates\":{second}}}}}");
        var table = "{\"data\":[" + string.Join(",", entries) + "],\"interSecond\":25}";
        return JsonSerializer.Serialize(new Dictionary<string, string> { ["ad_replace_config_v100"] = table });
    }
}
