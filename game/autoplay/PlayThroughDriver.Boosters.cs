using Engine;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Game.Autoplay;

public sealed partial class PlayThroughDriver
{
    /// <summary>Buy the speed booster with its rewarded ad on every this-many-th level (levels 1, 1 + n, ...); 0: never.</summary>
    public int boosterEveryLevels = 3;
    /// <summary>
    /// Seconds (real time) of a fight before the driver presses the booster button: after the fight's
    /// screenshot (3 s in), which the booster's ad would otherwise put off past a short fight's end.
    /// </summary>
    public float boosterAfterSeconds = 3.5f;

    /// <summary>The HUD's speed booster button and the update prompt's later button.</summary>
    public const string SpeedBoosterButton = "SpeedUpBtn", UpdateLaterButton = "UpdateLater";

    private int _boosterLevel;
    private double _updatePromptAt = double.NaN;

    /// <summary>In a fight: on some levels, once, the speed booster's button; true on the frame it was pressed.</summary>
    private bool BoosterErrand(LevelController level)
    {
        if (boosterEveryLevels <= 0 || _boosterLevel == IdOf(level)) return false;
        if ((RoadView.LevelNumber() - 1) % boosterEveryLevels != 0 || Now - _enteredAt < boosterAfterSeconds) return false;
        if (!UiInput.IsVisible(SpeedBoosterButton)) { _boosterLevel = IdOf(level); return false; }
        pilot.Release(hands);
        hands.ApplyReleaseNow();
        _boosterLevel = IdOf(level);
        if (RoadView.Press(SpeedBoosterButton) == null)
        {
            Log.Info($"{LogPrefix}the speed booster's button did not take the press; fighting on without it.");
            return false;
        }
        Log.Info($"{LogPrefix}pressed the speed booster on {RoadView.MapName()}.");
        AskReward(RewardedPositionType.B_Speed);
        return true;
    }

    /// <summary>The booster popup the driver opened: its watch button; one it did not open is left to the close buttons.</summary>
    private bool BoosterPopupErrand()
    {
        if (_popup is not PopupBooster) return false;
        if (_askedReward is not RewardedPositionType.B_Speed) return false;
        PressWhenReady("OnClick_WatchAds", null);
        return true;
    }

    /// <summary>What a booster's rewarded ad paid, when the driver can see it on the HUD.</summary>
    private static string? BoosterPaid(RewardedPositionType pos) =>
        pos == RewardedPositionType.B_Speed && GamePlayView.Current is { speedUpBtn: { } b } && !b.sceneObject.activeSelf
            ? "the speed booster" : null;

    /// <summary>The store-update prompt over the road: "LATER" once it has been looked at; true while it is up.</summary>
    private bool UpdatePromptErrand()
    {
        if (!UiInput.IsVisible(UpdateLaterButton)) { _updatePromptAt = double.NaN; return false; }
        hands.ReleaseAll();
        if (double.IsNaN(_updatePromptAt))
        {
            _updatePromptAt = Now;
            Log.Info($"{LogPrefix}the update prompt is up.");
        }
        if (Now - _updatePromptAt < reactionTime || Now - _pressedAt < pressInterval) return true;
        _pressedAt = Now;
        if (RoadView.Press(UpdateLaterButton) != null) Log.Info($"{LogPrefix}pressed LATER on the update prompt.");
        return true;
    }
}
