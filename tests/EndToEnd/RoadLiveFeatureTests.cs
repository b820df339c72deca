/*
 * Opens the daily gift, the race and the bonus wheel from the home screen, once by the test's own
 * presses and once by the driver. Results are read from the features' static managers and from the
 * stored preferences, so the host has to be at home first. The last test counts sounds and
 * vibrations around a single press.
 */
using Engine;
using PlayThrough;
using Vandrik.FEATURES.DailyGift;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game.Autoplay;
using Vandrik.Spin;
using Vandrik.UI;

namespace EndToEnd;

/// <summary>The live features from the home screen's buttons, on the whole game's start-up.</summary>
public sealed class RoadLiveFeatureTests : IDisposable
{
    private readonly RoadHost _road = new(seed: 23);

    public void Dispose() => _road.Dispose();

    /// <summary>
    /// Closes the popup on top and gives it half a second to go, so that the next press reaches the
    /// home screen.
    /// </summary>
    private void CloseTop()
    {
        _road.Press("OnClick_Close");
        _road.Seconds(0.5);
    }

    [Fact]
    public void Each_feature_button_of_the_home_screen_opens_its_popup_and_the_daily_gift_pays_once()
    {
        _road.ToHome();
        // The race popup expected below is the one for joining, so the race must have reached its
        // preparing state first.
        _road.Until(() => RaceManager.EventState == EventState.Preparing, 3, "the race offered");

        _road.Press(PopupUpgrade.RaceButtonName);
        Assert.IsType<PopupRacePrepare>(_road.TopPopup);
        CloseTop();
        Assert.Equal(RoadScreen.Home, _road.Screen);

        int before = UserManager.Coin;
        _road.Press(PopupUpgrade.DailyGiftButtonName);
        // The full name tells this popup of a week's gifts from the free gift's popup, which has
        // the same short name.
        var week = Assert.IsType<Vandrik.FEATURES.DailyGift.PopupDailyGift>(_road.TopPopup);
        Assert.Same(week.Gifts[0], week.TodayGift);
        _road.Press("OnClick_Claim");
        Assert.Equal(before + 100, UserManager.Coin);
        Assert.False(_road.Visible("OnClick_Claim") || _road.Visible("OnClick_ClaimBonus"));
        var stored = EngineJson.FromJson<DailyGiftData>(Prefs.GetString(PlayerPrefsKey.DAILY_GIFT));
        Assert.Equal(1, stored.NumberOfGiftClaimed);
        Assert.Equal(FeatureClock.Today.ToDateString(VandrikExtensions.DateFormat), stored.LastClaimDay);
        CloseTop();
        _road.Press(PopupUpgrade.DailyGiftButtonName);
        Assert.False(_road.Visible("OnClick_Claim") || _road.Visible("OnClick_ClaimBonus"));
        // Asks the service directly, past the hidden buttons: a second claim on the same day must
        // pay nothing there either.
        DailyGiftService.ClaimTodayGift(2);
        Assert.Equal(before + 100, UserManager.Coin);
        CloseTop();

        // The wheel is looked up in the scene and followed by IsOpen, not as the top popup, and it
        // closes with its own btnClose instead of CloseTop.
        var spin = EngineObject.FindFirst<PopupSpin>()!;
        Assert.False(spin.IsOpen);
        _road.Press(PopupUpgrade.RewardSpinButtonName);
        Assert.True(spin.IsOpen);
        // The first day's free turn: the spin button, not the watch-ads one.
        Assert.True(_road.Visible("btnSpin"));
        Assert.False(_road.Visible("btnSpinWatchAds"));
        _road.Press("btnClose");
        Assert.False(spin.IsOpen);
        Assert.Equal(RoadScreen.Home, _road.Screen);
    }

    [Fact]
    public void On_its_first_home_screen_the_driver_claims_the_daily_gift_joins_the_race_and_opens_the_wheel()
    {
        var driver = _road.Drive(1);
        // Reaching the selection screen means the driver has left home, so its visits to the
        // features are over.
        _road.UntilScreen(RoadScreen.Selection, 90);

        Assert.Equal(1, DailyGiftService.GiftClaimed);
        Assert.Equal(100, UserManager.Coin);
        Assert.Equal(EventState.Processing, RaceManager.EventState);
        Assert.False(EngineObject.FindFirst<PopupSpin>()!.IsOpen);
        // Only the weapon choice may remain in the history; a feature popup left open would show
        // here.
        Assert.DoesNotContain(RoadView.Ui()!.PopupHistory, p => p is not PopupSelectWeapon);
        Assert.Single(_road.LogLines("Autoplay: claimed the daily gift of day 1: 100 coins"));
        Assert.Single(_road.LogLines("Autoplay: joined the race against "));
        Assert.Single(_road.LogLines("Autoplay: looked at the race: you 0/12"));
        Assert.Single(_road.LogLines("Autoplay: opened the bonus wheel (8 sectors, 1 turn(s) left) and closed it."));
        Assert.DoesNotContain(_road.LogLines("Autoplay: "), e => e.Level >= LogLevel.Warning);
        Assert.Contains(RoadScreen.Other, driver.history);
    }

    /// <summary>
    /// Stands in for the device and counts calls, not their length: each Vibrate overload adds one
    /// and Cancel adds nothing.
    /// </summary>
    private sealed class CountingVibrator : Vandrik.Audio.IVibrator
    {
        public int Buzzes;
        public void Vibrate(long milliseconds) => Buzzes++;
        public void Vibrate(long[] pattern, int repeat) => Buzzes++;
        public void Vibrate() => Buzzes++;
        public void Cancel() { }
    }

    [Theory]
    [InlineData("OnClick_Setting", 0)]
    [InlineData("OnClick_TapToPlay", 1)]
    [InlineData(PopupUpgrade.DailyGiftButtonName, 0)]
    public void A_home_button_sounds_once_and_the_play_button_also_vibrates(string button, int buzzes)
    {
        _road.ToHome();
        var vibrator = new CountingVibrator();
        // Set only once the home screen is up, so a vibration during start-up is not counted.
        Vandrik.Audio.Vibration.vibrator = vibrator;
        _road.Seconds(0.5);
        // The counter keeps a running total, so the press is measured by the difference.
        int sounds = Audio.oneShotCount;
        _road.Press(button);
        Assert.Equal(1, Audio.oneShotCount - sounds);
        Assert.Equal(buzzes, vibrator.Buzzes);
    }
}
