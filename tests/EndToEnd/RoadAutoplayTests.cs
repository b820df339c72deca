using Desktop;
using Engine;
using PlayThrough;
using Vandrik.Game;
using Vandrik.Game.Autoplay;
using Vandrik;
using Vandrik.UI;

namespace EndToEnd;

/// <summary>The built-in player of the road: whole levels played through the buttons, keys and look area.</summary>
public sealed class RoadAutoplayTests : IDisposable
{
    private const int Seed = 11;
    private readonly RoadHost _road = new(seed: Seed);

    public void Dispose() => _road.Dispose();

    [Fact]
    public void The_driver_wins_two_levels_from_the_start_up_on()
    {
        // The ads are watched to their end, so the locked tile the driver picks for level 2 is paid and fought with.
        _road.AutoCloseAds = false;
        var driver = _road.Drive(2);

        _road.Until(() => driver.completed, 600, "two levels won");

        Assert.Equal(2, driver.levelsWon);
        Assert.Equal(2, _road.StoredInt(PlayerProfile.KeyLevel));
        Assert.Equal(_road.Profile.GetCoin(), _road.StoredInt(PlayerProfile.KeyCoin));
        Assert.Equal("map3", _road.ActiveScene);
        var seen = driver.history.Where(s => s is not (RoadScreen.None or RoadScreen.Loading or RoadScreen.Ending or RoadScreen.Ad)).ToList();
        Assert.Equal(RoadScreen.Home, seen[0]);
        // The live features' popups over the first home screen, then the road.
        var road = seen.SkipWhile(s => s is RoadScreen.Home or RoadScreen.Other).ToList();
        Assert.Equal(RoadScreen.Selection, road[0]);
        Assert.Equal(RoadScreen.Fight, road[1]);
        Assert.Contains(RoadScreen.Win, seen);
        Assert.Equal(2, _road.LogLines("Autoplay: level ").Count(e => e.Message.Contains(" won on ", StringComparison.Ordinal)));
        Assert.Single(_road.LogLines("Autoplay: done: 2 level(s) won"));
        Assert.DoesNotContain(_road.LogLines("Autoplay: "), e => e.Level >= LogLevel.Warning);
        // Each level is fought with something not fought with before, and each fight's length is logged.
        Assert.Equal(2, driver.weaponsFought.Count + driver.bodiesFought.Count);
        Assert.Equal(2, _road.LogLines("Autoplay: the fight of level ").Count);
        Assert.True(driver.longestFight > 0);
        // Input is let go once the driver is done.
        Assert.False(Input.GetKey(Key.W) || Input.GetMouseButton(MouseButton.Left));
    }

    [Fact]
    public void At_three_frames_a_second_each_shot_is_of_the_screen_before_the_driver_acts_on_it()
    {
        // About three frames a second: the moment for a screen's shot and the moment to press come in one frame.
        const double SlowStep = 0.32;
        var driver = _road.Drive(1);
        var asked = new List<string>();
        driver.ShotReady += name => asked.Add(name);
        int checkedShots = 0;
        _road.Until(() =>
        {
            for (; checkedShots < asked.Count; checkedShots++)
            {
                // The frame that asked for the shot pressed nothing on its screen.
                if (asked[checkedShots] == "win") Assert.Equal(0, driver.levelsWon);
                if (asked[checkedShots] == "selection-weapon") Assert.Empty(driver.weaponsFought);
            }
            return driver.completed;
        }, 600, "one level won at three frames a second", SlowStep);
        Assert.True(asked.Contains("win"), "shots asked: " + string.Join(", ", asked));
        Assert.Contains("selection-weapon", asked);
        Assert.Equal(1, driver.levelsWon);
    }

    [Fact]
    public void A_rewarded_ad_the_driver_watches_to_its_end_pays_once_and_one_closed_early_pays_nothing()
    {
        // Watched: the ads stay until the driver closes them; the locked weapon of level 2 is paid.
        _road.AutoCloseAds = false;
        var driver = _road.Drive(2);
        driver.boosterEveryLevels = 0;   // the booster's ad has its own road test
        _road.Until(() => driver.completed, 600, "two levels won");
        // Every ad watched to its end paid once (a revive may come on top of the weapon's).
        Assert.InRange(driver.rewardedWatched, 1, 2);
        Assert.Equal(driver.rewardedWatched, driver.rewardedPaid);
        Assert.Single(_road.LogLines("Autoplay: the rewarded ad at S_Weapon paid the weapon "));
        Assert.Equal(driver.rewardedPaid, Log.Captured.Count(e => e.Message.EndsWith("gotRewarded True", StringComparison.Ordinal)));
        Assert.True(driver.adsMet["app_open"] >= 1);
        Assert.DoesNotContain(_road.LogLines("Autoplay: "), e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_rewarded_ad_closed_at_once_pays_nothing_and_the_driver_goes_on_with_a_free_weapon()
    {
        var driver = _road.Drive(2);   // ads closed the frame they come up
        _road.Until(() => driver.completed, 600, "two levels won");
        Assert.Equal(0, driver.rewardedPaid);
        Assert.Single(_road.LogLines("Autoplay: the rewarded ad at S_Weapon was not shown (no video)."));
        Assert.DoesNotContain(Log.Captured, e => e.Message.EndsWith("gotRewarded True", StringComparison.Ordinal));
    }

    [Fact]
    public void A_full_screen_ad_over_the_fight_is_closed_and_the_fight_goes_on()
    {
        var driver = _road.Drive(1);
        _road.UntilScreen(RoadScreen.Fight, 60, RoadHost.LoadingStep);
        _road.AutoCloseAds = false;
        // An interstitial of the desktop ad stand-in, as the ad layer shows one.
        var ads = new Vandrik.Platform.DesktopAdMediation();
        ads.SetReady(Vandrik.Platform.AdFormat.Interstitial, "road-test", true);
        ads.ShowAd(Vandrik.Platform.AdFormat.Interstitial, "road-test");
        _road.Frames(2);
        Assert.Equal(RoadScreen.Ad, _road.Screen);
        Assert.True(Time.appPaused);
        Assert.Equal(1f, Time.timeScale);

        _road.Until(() => _road.Screen != RoadScreen.Ad, 3, "the ad closed");
        Assert.Single(_road.LogLines("Autoplay: closed an advertisement."));
        _road.Until(() => driver.completed, 240, "the level won after the ad");
        Assert.Equal(1, driver.levelsWon);
        ads.Dispose();
    }

    [Fact]
    public void With_the_mouse_set_free_the_driver_turns_by_dragging_on_the_look_area_and_still_wins()
    {
        var driver = _road.Drive(1);
        _road.UntilScreen(RoadScreen.Fight, 60, RoadHost.LoadingStep);
        // Tab frees the mouse for touch-style play: the view then turns only by drags on the look area.
        _road.Key(Key.Tab);
        Assert.False(Input.cursorLocked);
        bool dragged = false;
        var rotation = _road.Level!.playerRotationController!;
        _road.Until(() => { dragged |= rotation._isSelectedAreaRotate; return driver.completed; }, 240, "the level won");
        Assert.True(dragged);
        Assert.Equal(1, driver.levelsWon);
    }

    [Fact]
    public void A_fight_that_lasts_too_long_fails_the_run_with_an_error_naming_the_seed()
    {
        var driver = _road.Drive(1);
        driver.fightTimeout = 6;
        // Below the second level bots do not see a player who does not attack: this fight never ends by itself.
        driver.pilot.throwFight = true;

        _road.Until(() => driver.completed, 120, "the fight time-out");
        Assert.True(driver.fightTimedOut);
        Assert.Equal(0, driver.levelsWon);
        var line = Assert.Single(_road.LogLines("Autoplay: time-out: the fight on map1 has lasted"));
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains($"replay with --seed {Seed}", line.Message, StringComparison.Ordinal);
        // Nothing leaves the fight for the player: the level is still on, with its enemies.
        Assert.Equal(GamesState.inGame, _road.Level!.gamesState);
        Assert.DoesNotContain(RoadScreen.Pause, driver.history);
    }

    [Fact]
    public void The_driver_closes_a_no_video_popup_and_any_other_popup_and_goes_on()
    {
        _road.ToHome();
        var driver = _road.Drive(1);
        driver.handsOff.Add(RoadScreen.Selection);
        // The first home screen's live-feature visits come before the play button.
        _road.UntilScreen(RoadScreen.Selection, 30);
        _road.Press("OnClick_ChangeRole");
        _road.RefuseRewardedAd();
        driver.handsOff.Clear();

        _road.Until(() => _road.Screen == RoadScreen.Fight, 10, "the level started after the no-video popup");
        Assert.Single(_road.LogLines("Autoplay: screen NoVideo"));

        // A popup the road does not need, opened over the fight, is closed by its close button.
        GameService.ShowPopup<PopupSetting>();
        _road.Until(() => !_road.Popup<PopupSetting>().IsShowing, 5, "the settings popup closed");
        Assert.Single(_road.LogLines("Autoplay: closed PopupSetting with OnClick_Close."));
    }

    [Fact]
    public void The_drivers_hands_reach_every_component_of_the_next_frame_and_a_tap_lasts_one_frame()
    {
        // The probe runs before anything the driver could be created after.
        var probe = new SceneObject("probe").AddComponent<InputProbe>();
        var hands = new DriverHands();
        hands.Tap(Key.Space);
        hands.Hold(Key.W, true);
        hands.PointerTo(new System.Numerics.Vector2(300, 200));
        hands.Button(true);
        hands.Post();
        _road.Frames(1);
        Assert.Equal((true, true, true, true), (probe.spaceDown, probe.wHeld, probe.buttonDown, probe.at == new System.Numerics.Vector2(300, 200)));

        hands.PointerBy(new System.Numerics.Vector2(5, -3));
        hands.Post();
        _road.Frames(1);
        Assert.Equal((false, true, false), (probe.spaceHeld, probe.wHeld, probe.buttonDown));
        Assert.Equal(new System.Numerics.Vector2(5, -3), probe.delta);

        hands.ReleaseAll();
        hands.Post();
        _road.Frames(1);
        Assert.Equal((false, false), (probe.wHeld, probe.buttonHeld));
    }

    private sealed class InputProbe : Component
    {
        public bool spaceDown, spaceHeld, wHeld, buttonDown, buttonHeld;
        public System.Numerics.Vector2 at, delta;

        protected override void Frame()
        {
            spaceDown = Input.GetKeyDown(Key.Space);
            spaceHeld = Input.GetKey(Key.Space);
            wHeld = Input.GetKey(Key.W);
            buttonDown = Input.GetMouseButtonDown(MouseButton.Left);
            buttonHeld = Input.GetMouseButton(MouseButton.Left);
            at = Input.mousePosition;
            delta = Input.mouseDelta;
        }
    }
}
