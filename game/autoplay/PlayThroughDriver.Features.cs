using Engine;
using Vandrik.FEATURES.DailyGift;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Spin;
using Vandrik.UI;
using WeekPopup = Vandrik.FEATURES.DailyGift.PopupDailyGift;

namespace Vandrik.Game.Autoplay;

/// <summary>The live features the driver visits from the home screen.</summary>
public sealed partial class PlayThroughDriver
{
    /// <summary>The visits of the first home screen of a run, in order.</summary>
    private enum FeatureVisit { Gift, Race, Spin, Done }

    /// <summary>Seconds (real time) a feature's screen is looked at before its screenshot, and after it before a press.</summary>
    public float featureLookTime = 1.2f, featureShotPause = 0.3f;
    /// <summary>Seconds (real time) a screen is looked at after a claim: the coins' flight to the purse and its count.</summary>
    public float claimLookTime = 2.4f;

    private FeatureVisit _visit;
    private bool _raceOpened, _giftClaimed, _raceClaimed, _wheelSpun;
    private double _raceKeyAt = double.NegativeInfinity;
    private double _shotAt = double.NegativeInfinity;
    private double _wheelOpenedAt = double.NaN;
    private double _wheelPaidAt = double.NaN;

    /// <summary>Seconds (real time) the driver waits for the race's developer key to take.</summary>
    private const double RaceKeyWait = 2;

    /// <summary>
    /// Home: on the first home screen of the run, the daily gift (opened and claimed), the race (opened and
    /// joined; in developer mode also ended with its key and claimed) and the bonus wheel (opened and closed);
    /// on any later home screen, a finished race is claimed. True while busy with the screen.
    /// </summary>
    private bool FeatureErrands()
    {
        switch (_visit)
        {
            case FeatureVisit.Gift:
                if (DailyGiftService.Manager == null || !UiInput.IsVisible(PopupUpgrade.DailyGiftButtonName))
                    return SkipTo(FeatureVisit.Race, "no daily gift on the home screen.");
                LookThenPress("home", PopupUpgrade.DailyGiftButtonName);
                return true;
            case FeatureVisit.Race:
                return VisitRace();
            case FeatureVisit.Spin:
                return VisitWheel();
            default:
                if (RaceManager.EventState != EventState.Completed || !UiInput.IsVisible(PopupUpgrade.RaceButtonName)) return false;
                PressWhenReady(PopupUpgrade.RaceButtonName, null);
                return true;
        }
    }

    /// <summary>The race from its home button: opened (and so joined, or its end claimed). True while busy.</summary>
    private bool VisitRace()
    {
        if (!UiInput.IsVisible(PopupUpgrade.RaceButtonName))
            return SkipTo(FeatureVisit.Spin, $"no race on ({RaceManager.EventState}).");
        if (RaceManager.EventState == EventState.Processing && _raceOpened)
        {
            if (!Runtime.Options.DevMode) return SkipTo(FeatureVisit.Spin, null);
            if (double.IsNegativeInfinity(_raceKeyAt))
            {
                // A race runs for hours: in developer mode its key ends it now, so that its end is seen.
                hands.Tap(Cheat.RaceKey);
                _raceKeyAt = Now;
                Log.Info($"{LogPrefix}ended the race with the developer key {Cheat.RaceKey}.");
                return true;
            }
            if (Now - _raceKeyAt < RaceKeyWait) return true;
            return SkipTo(FeatureVisit.Spin, "the race's developer key did not take.");
        }
        if (PressWhenReady(PopupUpgrade.RaceButtonName, null)) _raceOpened = true;
        return true;
    }

    /// <summary>A live feature's popup on top: true when it is one and the driver dealt with it this frame.</summary>
    private bool FeaturePopupErrands()
    {
        switch (_popup)
        {
            case WeekPopup:
                if (UiInput.IsVisible("OnClick_Claim"))
                {
                    int before = UserManager.Coin;
                    int day = DailyGiftService.GiftClaimed % 7 + 1;
                    if (LookThenPress("daily-gift", "OnClick_Claim"))
                    {
                        _giftClaimed = true;
                        _pageAt = Now;
                        Log.Info($"{LogPrefix}claimed the daily gift of day {day}: {UserManager.Coin - before} coins to the live features' purse ({DailyGiftService.GiftClaimed} claimed in all).");
                    }
                    return true;
                }
                if (!LookThenPress("daily-gift", null)) return true;
                if (LookThenPress("daily-gift-claimed", "OnClick_Close", _giftClaimed ? claimLookTime : featureLookTime) && _visit == FeatureVisit.Gift)
                {
                    if (!_giftClaimed) Log.Info($"{LogPrefix}the daily gift was already claimed today.");
                    _visit = FeatureVisit.Race;
                }
                return true;
            case PopupRacePrepare:
                if (RaceManager.EventState == EventState.Preparing)
                {
                    if (LookThenPress("race-prepare", "OnClick_Join"))
                        Log.Info($"{LogPrefix}joined the race against {RaceRivals()}.");
                    return true;
                }
                // The offer under the running race: closed.
                PressWhenReady("OnClick_Close", null);
                return true;
            case PopupRaceProcessing:
                // A finished race moves on to its end popup by itself.
                if (RaceManager.EventState == EventState.Completed) { hands.ReleaseAll(); return true; }
                if (LookThenPress("race-progress", "OnClick_Close")) Log.Info($"{LogPrefix}looked at the race: {RaceStandings()}.");
                return true;
            case PopupRaceEnded ended:
            {
                // A paying claim leaves the popup up while its coins fly to the purse: looked at once, not claimed again.
                if (_raceClaimed)
                {
                    LookThenPress("race-claimed", null, claimLookTime - featureShotPause);
                    return true;
                }
                string button = UiInput.IsVisible("OnClick_Claim") ? "OnClick_Claim" : "OnClick_Finish";
                int before = UserManager.Coin;
                string place = ended.endRankText?.text ?? "";
                if (LookThenPress("race-end", button))
                {
                    Log.Info($"{LogPrefix}race over in place {place}; claimed {UserManager.Coin - before} coins to the live features' purse.");
                    _raceClaimed = true;
                    _pageAt = Now;
                    if (_visit == FeatureVisit.Race) _visit = FeatureVisit.Spin;
                }
                return true;
            }
            default:
                return false;
        }
    }

    /// <summary>The bonus wheel: opened, looked at, closed. True while busy.</summary>
    private bool VisitWheel()
    {
        var wheel = FindFirst<PopupSpin>();
        if (wheel == null) return SkipTo(FeatureVisit.Done, "no bonus wheel running.");
        if (!wheel.IsOpen)
        {
            if (!double.IsNaN(_wheelOpenedAt)) return SkipTo(FeatureVisit.Done, null);
            if (PressWhenReady(PopupUpgrade.RewardSpinButtonName, null))
            {
                _wheelOpenedAt = _pageAt = Now;
                _pressedAt = double.NegativeInfinity;
            }
            return true;
        }
        // In developer mode a free turn is used, and the payout looked at once its coins have reached the purse.
        if (Runtime.Options.DevMode && !_wheelSpun && wheel.playerDataSpin.AmountTurnSpin > 0)
        {
            if (LookThenPress("spin", "btnSpin"))
            {
                _wheelSpun = true;
                Log.Info($"{LogPrefix}turned the bonus wheel ({wheel.lstItem.Count} sectors).");
            }
            return true;
        }
        if (wheel.popupReward is { IsShowing: true } reward)
        {
            if (double.IsNaN(_wheelPaidAt)) _wheelPaidAt = _pageAt = Now;
            if (LookThenPress("spin-paid", "OnClick_Close", claimLookTime))
            {
                Log.Info($"{LogPrefix}the bonus wheel paid {reward.textCaption?.text} ({UserManager.Coin} in the live features' purse).");
                _pageAt = Now;
            }
            return true;
        }
        if (_wheelSpun && double.IsNaN(_wheelPaidAt)) return true;
        if (LookThenPress("spin", "btnClose"))
            Log.Info($"{LogPrefix}opened the bonus wheel ({wheel.lstItem.Count} sectors, {wheel.playerDataSpin.AmountTurnSpin} turn(s) left) and closed it.");
        return true;
    }

    /// <summary>
    /// Looks at the screen for <see cref="featureLookTime"/> (or the look time given), takes its screenshot, and a moment later presses
    /// the button (none: only the screenshot). True when the press took (or, without a button, once the shot is taken).
    /// </summary>
    private bool LookThenPress(string shot, string? button, float lookTime = -1)
    {
        hands.ReleaseAll();
        if (Now - _pageAt < (lookTime < 0 ? featureLookTime : lookTime)) return false;
        if (!_shotsTaken.Contains(shot))
        {
            Shot(shot);
            _shotAt = Now;
            return button == null;
        }
        if (button == null) return true;
        if (Now - _shotAt < featureShotPause) return false;
        return PressWhenReady(button, null);
    }

    private bool SkipTo(FeatureVisit next, string? why)
    {
        if (why != null) Log.Info(LogPrefix + why);
        _visit = next;
        return next != FeatureVisit.Done;
    }

    private static string RaceRivals()
    {
        var data = RaceManager.Data;
        return data == null ? "-" : string.Join(", ", data.Bots.Select(b => b.Name));
    }

    private static string RaceStandings()
    {
        var data = RaceManager.Data;
        return data == null ? "-" : RaceManager.Standings(data);
    }
}
