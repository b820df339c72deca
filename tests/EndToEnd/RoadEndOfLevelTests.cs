/*
 * Plays a level on the host to its win or loss, then checks the end popup, the coins and what is
 * already stored. FightToPopup stops at the popup, whose buttons the tests then press by name; two
 * other tests stop earlier, when the level turns to its win state, and read the analytics file
 * from the data directory. The stored level counts the levels won, so a stored 1 goes with map2
 * and "Level 2".
 */
using Engine;
using PlayThrough;
using Vandrik.Game;
using Vandrik.Game.Autoplay;
using Vandrik.UI;

namespace EndToEnd;

/// <summary>The end of a level played to its popup: the win's collect and multiplier, the loss's revive and decline.</summary>
public sealed class RoadEndOfLevelTests : IDisposable
{
    private readonly RoadHost _road = new(seed: 31);

    public void Dispose() => _road.Dispose();

    [Fact]
    public void A_win_collected_shows_its_stored_coins_once_and_loads_the_next_map_2_s_later()
    {
        _road.ToHome();
        // Starting from nothing lets the later checks compare the whole balance with the one
        // reward.
        Assert.Equal(0, _road.Profile.GetCoin());
        Assert.Equal(RoadScreen.Win, _road.FightToPopup());
        var win = _road.Popup<PopupWinLevel>();
        int reward = _road.Level!.levelData!.reward;
        Assert.Equal(reward, win.reward);
        Assert.Contains("Collect " + reward, _road.Text("OnClick_ButtonNextLevel"));
        // The win is stored whole when it happens: the level with its coins; the counter shows them at Collect.
        Assert.Equal(1, _road.StoredInt(PlayerProfile.KeyLevel, 0));
        Assert.Equal(reward, _road.StoredInt(PlayerProfile.KeyCoin, 0));
        Assert.Equal("0", _road.Text("GoldText"));

        _road.Press("OnClick_ButtonNextLevel");
        // Taken right after the press on the host's own clock, as the start of the wait measured
        // below.
        double pressed = _road.Host.Clock.Now;
        Assert.Equal(reward, _road.Profile.GetCoin());
        Assert.Equal(reward, _road.StoredInt(PlayerProfile.KeyCoin));
        Assert.Equal(1, _road.StoredInt(PlayerProfile.KeyLevel));

        // Both buttons are locked during the wait: taps pay nothing more.
        Assert.False(win.nextLevel!.IsInteractable() || win.watchAds!.IsInteractable());
        UiInput.Tap("OnClick_ButtonNextLevel");
        UiInput.Tap("OnClick_MultiReward");
        // Stops just short of the 2 s, so the popup and the old map must both still be there.
        _road.Seconds(1.9);
        Assert.Equal(reward, _road.Profile.GetCoin());
        Assert.Equal(RoadScreen.Win, _road.Screen);
        Assert.Equal("map1", _road.ActiveScene);
        Assert.True(win.IsShowing);

        _road.Until(() => _road.ActiveScene == "map2", 1, "the next map");
        Assert.InRange(_road.Host.Clock.Now - pressed, 1.95, 2.4);
        _road.UntilScreen(RoadScreen.Home, 3);
        Assert.Equal("Level 2", _road.Popup<PopupUpgrade>().levelText!.text);
        Assert.Equal(reward, _road.Profile.GetCoin());

        // After a restart the map, the coins and the label can only come from what was stored.
        _road.Restart().ToHome();
        Assert.Equal("map2", _road.ActiveScene);
        Assert.Equal(reward, _road.Profile.GetCoin());
        Assert.Equal("Level 2", _road.Popup<PopupUpgrade>().levelText!.text);
    }

    [Fact]
    public void A_win_multiplied_is_refused_without_an_ad_and_can_still_be_collected()
    {
        Assert.Equal(RoadScreen.Win, _road.FightToPopup());
        var win = _road.Popup<PopupWinLevel>();

        _road.Press("OnClick_MultiReward");
        _road.RefuseRewardedAd();
        Assert.Equal(win.reward, _road.Profile.GetCoin());   // the win's own, nothing more
        // The capital L belongs to the name this button is found by; other popups close with
        // OnClick_Close.
        _road.Press("OnClick_CLose");
        Assert.Equal(RoadScreen.Win, _road.Screen);
        // The refusal must hand both buttons back, or the player could not leave the popup.
        Assert.True(win.watchAds!.interactable && win.nextLevel!.interactable);
        Assert.Equal("map1", _road.ActiveScene);

        _road.Press("OnClick_ButtonNextLevel");
        Assert.Equal(win.reward, _road.Profile.GetCoin());
        _road.Until(() => _road.ActiveScene == "map2", 3, "the next map");
    }

    [Fact]
    public void At_the_winning_kill_the_store_file_and_the_records_already_hold_the_raised_level_its_coins_and_their_record()
    {
        _road.ToHome();
        // A goal of 99 levels keeps the driver from being done at the first win; with its hands
        // off both end popups, nothing is collected before the checks.
        var driver = _road.Drive(99);
        driver.handsOff.Add(RoadScreen.Win);
        driver.handsOff.Add(RoadScreen.Lose);
        _road.Until(() => _road.Level?.gamesState == GamesState.win, 240, "the win");
        int reward = _road.Level!.levelData!.reward;

        // What a kill now would leave on disk: no later frame, no quit.
        Assert.Equal(1, _road.StoredInt(PlayerProfile.KeyLevel, 0));
        Assert.Equal(reward, _road.StoredInt(PlayerProfile.KeyCoin, 0));
        // Read while the host still runs, so a record held back in memory would be missed and fail
        // the test.
        var records = File.ReadAllLines(Path.Combine(_road.DataDir, "analytics.jsonl"));
        var paid = records.Last(l => l.Contains("\"resource_change\"", StringComparison.Ordinal));
        Assert.Contains("\"value\":\"win\"", paid);
        int numbered = _road.StoredInt("event_sequence", 0);
        // The counter may have moved on past this record but must not lag behind it: a restart
        // could then give the same number out twice.
        Assert.True(Sequence(paid) <= numbered, $"the record's number {Sequence(paid)} is past the stored counter {numbered}");
    }

    [Fact]
    public void A_quit_in_the_win_camera_writes_the_win_s_stage_end_and_stores_every_number_it_wrote()
    {
        _road.ToHome();
        var driver = _road.Drive(99);
        driver.handsOff.Add(RoadScreen.Win);
        _road.Until(() => _road.Level?.gamesState == GamesState.win, 240, "the win");
        // One second into the win state the level is won but not collected, and the quit has to
        // finish the records by itself.
        _road.Seconds(1);
        _road.Host.Quit();

        var records = File.ReadAllLines(Path.Combine(_road.DataDir, "analytics.jsonl"));
        var ends = records.Where(l => l.Contains("\"name\":\"stage_end\"", StringComparison.Ordinal)).ToList();
        Assert.Contains("\"value\":\"win\"", Assert.Single(ends));
        // Only records that carry a number are passed on, since Sequence throws on one without it.
        // After a quit the highest number written must equal the stored counter, not just stay
        // within it.
        long written = records.Where(l => l.Contains("\"event_sequence\"", StringComparison.Ordinal)).Max(Sequence);
        Assert.Equal(written, _road.StoredInt("event_sequence", 0));
    }

    /// <summary>
    /// Reads a record's number from one JSON line. The parameters are an array of name and value
    /// pairs, so the entry is searched by name:
    /// {"parameters":[{"name":"event_sequence","value":12}]} gives 12.
    /// </summary>
    private static long Sequence(string record) =>
        System.Text.Json.JsonDocument.Parse(record).RootElement.GetProperty("parameters").EnumerateArray()
            .First(p => p.GetProperty("name").GetString() == "event_sequence").GetProperty("value").GetInt64();

    [Fact]
    public void A_loss_offers_a_revive_for_7_s_only_behind_an_ad_and_declining_it_reloads_the_map()
    {
        // From the third level on, bots see the player: one who turns away from them loses.
        Prefs.SetInt(PlayerProfile.KeyLevel, 2);
        // A balance other than zero shows that declining neither pays nor charges.
        Prefs.SetInt(PlayerProfile.KeyCoin, 40);
        _road.ToHome();
        Assert.Equal("map3", _road.ActiveScene);
        // Kept to tell the reloaded level from the lost one, as both are on map3.
        var lostLevel = _road.Level;

        Assert.Equal(RoadScreen.Lose, _road.FightToPopup(toLose: true));
        var lose = _road.Popup<PopupLose>();
        double shown = _road.Host.Clock.Now;
        Assert.True(lose.reviveBtn!.interactable);
        Assert.True(lostLevel!.player!.isDead);

        _road.Press("OnClick_ButtonRevive");
        _road.RefuseRewardedAd();
        _road.Press("OnClick_CLose");
        Assert.Equal(RoadScreen.Lose, _road.Screen);
        Assert.True(lostLevel.player.isDead);

        _road.Until(() => !lose.reviveBtn.interactable, 8, "the revive offer running out");
        // The time runs from the popup's first showing, so the refused ad in between neither
        // restarts nor lengthens the 7 s.
        Assert.InRange(_road.Host.Clock.Now - shown, 6.9, 7.2);

        _road.Press("OnClick_ButtonNothanks");
        Assert.Equal("map3", _road.ActiveScene);
        // The map's name is the same before and after; only a new level object proves the reload.
        Assert.NotSame(lostLevel, _road.Level);
        Assert.Equal(GamesState.prepare, _road.Level!.gamesState);
        _road.UntilScreen(RoadScreen.Home, 2);
        Assert.Equal("Level 3", _road.Popup<PopupUpgrade>().levelText!.text);
        Assert.Equal(40, _road.Profile.GetCoin());
        Assert.Equal(2, _road.StoredInt(PlayerProfile.KeyLevel));
    }
}
