/*
 * Runs the win popup in a MatchPopupHost and checks how the reward is shown, collected and
 * multiplied. Each test opens the popup with the level's reward as its parameter, presses buttons
 * by name or calls their handlers directly, steps the frames, and then reads the profile, the
 * stored values, the logged ad requests and the count of scene loads. The parameter itself pays
 * nothing, so a test that follows the coins first sets them as if the win had already paid. Both
 * ways out, collecting and a paid multiply, end in a single load of the next map.
 */
using Engine;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The win popup: the multiplier bar, collecting, multiplying through a rewarded ad, and the next map.</summary>
public class PopupMatchWinTests
{
    [Theory]
    // borders 0, 10, 20, 30 with multipliers 7, 8, 9: a marker on a border or outside gets the first
    [InlineData(-1f, 7)]
    [InlineData(0f, 7)]
    [InlineData(5f, 7)]
    [InlineData(10f, 7)]
    [InlineData(10.01f, 8)]
    [InlineData(19.99f, 8)]
    [InlineData(20f, 7)]
    [InlineData(25f, 9)]
    [InlineData(30f, 7)]
    [InlineData(31f, 7)]
    public void The_multiplier_is_that_of_the_section_strictly_holding_the_marker(float x, int expected)
    {
        using var t = new MatchPopupHost();
        var popup = t.Open<PopupWinLevel>(100);
        // Four borders make three sections: 5 lies in 0 to 10 and gives 7, 10.01 gives 8 and 25
        // gives 9. A marker at 20 touches two sections but is strictly inside neither, so it falls
        // back to the first entry, 7.
        popup.rewardPos = new List<int> { 0, 10, 20, 30 };
        popup.multiReward = new List<int> { 7, 8, 9 };
        Assert.Equal(expected, popup.GetMultipleRewardAt(x));

        // The paused sweep leaves the marker where the test puts it, so the popup's own reading of
        // the marker's X must agree with the direct call above.
        popup.tweenAnimation!.Pause();
        var p = popup.target!.localPosition;
        popup.target.localPosition = new System.Numerics.Vector3(x, p.Y, p.Z);
        Assert.Equal(expected, popup.GetCurrentMultipleReward());
    }

    [Fact]
    public void The_marker_sweeps_the_bar_and_the_bonus_text_follows_it()
    {
        using var t = new MatchPopupHost();
        var popup = t.Open<PopupWinLevel>(150);
        Assert.Equal("<b>Collect 150</b>", popup.collectText!.text);
        var seen = new HashSet<int>();
        // The 140 frames must be enough for the marker to enter every section, or the comparison
        // of the seen multipliers after the loop fails.
        for (int i = 0; i < 140; i++)
        {
            t.Step();
            int m = popup.GetCurrentMultipleReward();
            seen.Add(m);
            Assert.Equal("<b>+" + m * 150 + "</b>", popup.bonusText!.text);
            Assert.InRange(popup.target!.localPosition.X, popup.rewardPos[0], popup.rewardPos[^1]);
        }
        // Distinct allows for a multiplier that sits on more than one section, and both sides are
        // sorted because the order of the sweep does not matter.
        Assert.Equal(popup.multiReward.Distinct().OrderBy(v => v), seen.OrderBy(v => v));
    }

    [Fact]
    public void Collecting_counts_the_stored_coins_up_once_and_loads_the_next_map_two_seconds_later()
    {
        using var t = new MatchPopupHost();
        var changes = new List<(int change, ResourceChangePos pos)>();
        PlayerProfile.ResourceChangeLogger = (_, change, _, pos) => changes.Add((change, pos));
        // Set before the popup opens, because the counter starts at the stored coins less the
        // reward: 215 - 175 = 40.
        t.Profile.playerCoin = 40 + 175;   // the win paid and stored the reward
        t.Profile.level = 1;               // and raised the level
        var popup = t.Open<PopupWinLevel>(175);
        var counter = popup.iconCoin!.GetComponentInParent<GoldResource>()!;
        Assert.Equal("40", counter.goldText!.text);

        Assert.True(t.Press("OnClick_ButtonNextLevel"));
        // The first press locks both buttons, so these presses find nothing to click. The direct
        // call after them goes round the button and tests the popup's own guard.
        Assert.False(t.Press("OnClick_ButtonNextLevel"));
        Assert.False(t.Press("OnClick_MultiReward"));
        popup.OnClick_ButtonNextLevel();
        Assert.Equal(215, t.Profile.playerCoin);
        // An empty list shows that collecting only animates the counter; no coins go through the
        // profile a second time.
        Assert.Empty(changes);
        Assert.Equal(new[] { "inter:Endlevel" }, t.AdRequests);

        // Stops just short of the two-second wait, when the old map must still be loaded and the
        // counter must be strictly between 40 and 215.
        t.RunSeconds(1.9);
        Assert.Equal("map1", t.ActiveScene);
        Assert.True(t.Showing<PopupWinLevel>());
        Assert.InRange(int.Parse(counter.goldText.text, System.Globalization.CultureInfo.InvariantCulture), 41, 214);   // counting up
        Assert.True(t.Host.RunUntil(() => t.ActiveScene == "map2", 0.5));
        Assert.False(t.Showing<PopupWinLevel>());
        Assert.Equal(MapType.map2, t.Game.currentLevelData!.mapType);
        Assert.Equal(1, t.SceneLoads);
        // Three more seconds would bring out a second load if one of the repeated presses had
        // started its own wait.
        t.RunSeconds(3);
        Assert.Equal(1, t.SceneLoads);
        Assert.Equal(215, t.Profile.playerCoin);
    }

    [Fact]
    public void Multiplying_without_an_ad_changes_nothing_but_the_no_video_popup()
    {
        using var t = new MatchPopupHost();
        t.Profile.playerCoin = 10;
        var popup = t.Open<PopupWinLevel>(150);

        // No watched ad is queued, so the scripted ad closes early and earns nothing, which leads
        // to the no-video popup.
        Assert.True(t.Press("OnClick_MultiReward"));
        Assert.False(popup.watchAds!.interactable);
        Assert.False(popup.nextLevel!.interactable);
        // Direct calls while the buttons are locked must neither ask for a second ad nor leave the
        // level; the single logged request below confirms the first.
        popup.OnClick_ButtonNextLevel();
        popup.OnClick_MultiReward();
        Assert.True(t.Host.RunUntil(t.Showing<PopupNoVideo>, 1));
        Assert.Equal(new[] { "reward:Xcoin" }, t.AdRequests);
        Assert.Equal(10, t.Profile.playerCoin);

        Assert.True(t.Press("OnClick_CLose"));
        Assert.False(t.Showing<PopupNoVideo>());
        Assert.True(t.Showing<PopupWinLevel>());
        Assert.True(popup.watchAds.interactable);
        Assert.True(popup.nextLevel.interactable);
        Assert.False(popup.tweenAnimation!.isPaused);
        // Longer than the two-second wait for the next map, so a wrongly started one would show up
        // as a scene load.
        t.RunSeconds(3);
        Assert.Equal("map1", t.ActiveScene);
        Assert.Equal(0, t.SceneLoads);
        Assert.Equal(10, t.Profile.playerCoin);
    }

    [Fact]
    public void A_paid_multiply_pays_the_reward_times_the_multiplier_once_and_loads_the_next_map()
    {
        using var t = new MatchPopupHost();
        var changes = new List<(int change, ResourceChangePos pos)>();
        PlayerProfile.ResourceChangeLogger = (_, change, _, pos) => changes.Add((change, pos));
        t.Profile.playerCoin = 150;   // the win paid the reward itself
        var popup = t.Open<PopupWinLevel>(150);
        // Lets the marker travel before the press, so the multiplier is taken in the middle of a
        // sweep.
        t.RunSeconds(0.37);
        // Two watched ads are queued so that a wrongly repeated request could pay as well and
        // appear as a second coin change.
        t.PayNextAd();
        t.PayNextAd();

        Assert.True(t.Press("OnClick_MultiReward"));
        // Read once after the press; the sums below match only if the marker stays in that section
        // until the ad pays.
        int multiplier = popup.GetCurrentMultipleReward();
        // While the ad is under way neither button acts.
        Assert.False(t.Press("OnClick_MultiReward"));
        Assert.False(t.Press("OnClick_ButtonNextLevel"));
        popup.OnClick_MultiReward();
        popup.OnClick_ButtonNextLevel();
        Assert.True(t.Host.RunUntil(() => t.Profile.playerCoin != 150, 1));
        t.RunSeconds(0.5);

        // The ad pays what the multiplier gives beyond the reward the win already paid.
        Assert.Equal(new[] { ((multiplier - 1) * 150, ResourceChangePos.bonus_gold) }, changes);
        // With a multiplier of 3 the ad would add (3 - 1) * 150 = 300 to the 150 already there,
        // which stores 450, or 3 * 150.
        Assert.Equal(multiplier * 150, Prefs.GetInt(PlayerProfile.KeyCoin, 0));
        Assert.Equal(new[] { "reward:Xcoin" }, t.AdRequests);
        Assert.False(t.Showing<PopupNoVideo>());
        Assert.True(t.Host.RunUntil(() => t.SceneLoads == 1, 2));
        Assert.False(t.Showing<PopupWinLevel>());
        t.RunSeconds(3);
        Assert.Equal(1, t.SceneLoads);
        Assert.Equal(new[] { ((multiplier - 1) * 150, ResourceChangePos.bonus_gold) }, changes);
    }

    [Fact]
    public void A_reopened_popup_starts_fresh()
    {
        using var t = new MatchPopupHost();
        var popup = t.Open<PopupWinLevel>(150);
        Assert.True(t.Press("OnClick_ButtonNextLevel"));
        Assert.True(t.Host.RunUntil(() => !t.Showing<PopupWinLevel>(), 3));

        // The second opening must reuse the same window object, since the checks below read the
        // reference from the first one.
        t.Open<PopupWinLevel>(300);
        Assert.True(popup.watchAds!.interactable);
        Assert.True(popup.nextLevel!.interactable);
        Assert.False(popup.isLeaving);
        Assert.Equal("<b>Collect 300</b>", popup.collectText!.text);
        // A changed X after one frame shows that the sweep is running again.
        float x = popup.target!.localPosition.X;
        t.Step();
        Assert.NotEqual(x, popup.target.localPosition.X);
    }
}
