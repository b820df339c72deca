using System.Globalization;
using Engine;
using Vandrik.Platform;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Game.Autoplay;

public sealed partial class PlayThroughDriver
{
    /// <summary>Take the win popup's coin multiplier (a rewarded ad) on every this-many-th win.</summary>
    public int multiplierEveryWins = 3;
    /// <summary>Seconds (real time) after a paid ad within which its reward is looked for.</summary>
    public float rewardCheckSeconds = 3f;

    /// <summary>Rewarded ads the driver asked for and watched to their end.</summary>
    public int rewardedWatched { get; private set; }
    /// <summary>Rewarded ads whose reward the driver then saw arrive.</summary>
    public int rewardedPaid { get; private set; }
    /// <summary>Full-screen ads met, by format name ("interstitial", "rewarded", "app_open").</summary>
    public Dictionary<string, int> adsMet { get; } = new(StringComparer.Ordinal);

    private RewardedPositionType? _askedReward;
    private AdOverlay? _seenOverlay;
    private bool _overlayWasAsked;
    private RewardedPositionType? _paidPending;
    private double _paidAt;
    private int _coinsBeforeAd;
    /// <summary>What the game answered for the rewarded ad the driver watched: paid or not; null before the answer.</summary>
    private bool? _paidAnswer;

    /// <summary>The game's answer to a rewarded request: the road's pay, read from the game rather than guessed from the ads seen.</summary>
    private void OnRewardedAnswered(RewardedPositionType pos, bool paid)
    {
        if (pos == _paidPending || pos == _askedReward) _paidAnswer = paid;
    }
    private PopupWinLevel? _multipliedPopup;
    private int _multipliedLevel, _revivedLevel;

    private static AdOverlay? Overlay() => EngineObject.FindFirst<AdOverlay>();

    private static string FormatName(AdFormat f) => f switch
    {
        AdFormat.Rewarded => "rewarded",
        AdFormat.AppOpen => "app_open",
        _ => "interstitial",
    };

    /// <summary>Each frame: notes each full-screen ad as it comes up, and looks for the reward of a paid one.</summary>
    private void AdErrands()
    {
        var overlay = Overlay();
        if (overlay != null && !ReferenceEquals(overlay, _seenOverlay))
        {
            _seenOverlay = overlay;
            var name = FormatName(overlay.Format);
            adsMet[name] = adsMet.TryGetValue(name, out var n) ? n + 1 : 1;
            _overlayWasAsked = overlay.Format == AdFormat.Rewarded && _askedReward != null && _paidPending == null;
            Log.Info($"{LogPrefix}met a{(name == "app_open" || name == "interstitial" ? "n" : "")} {name} ad{(_overlayWasAsked ? " at " + _askedReward : "")}.");
        }
        if (EngineObject.FindFirst<VandrikAdCover>() is { adBreak: { activeInHierarchy: true } }) Shot("ad-break");
        if (screen == RoadScreen.NoVideo && _askedReward is { } refused)
        {
            Log.Info($"{LogPrefix}the rewarded ad at {refused} was not shown (no video).");
            _askedReward = null;
        }
        if (_paidPending is { } pos) CheckPaid(pos);
    }

    /// <summary>On the ad screen: a rewarded ad the driver asked for is watched to its end; true while it watches.</summary>
    private bool WatchAd()
    {
        var overlay = Overlay();
        if (overlay == null) return false;
        // The ad is shot as it came up: nothing is pressed in the frame its shot is asked for.
        if (Now - _enteredAt >= reactionTime * 0.6 && Shot("ad-" + FormatName(overlay.Format))) { hands.ReleaseAll(); return true; }
        if (overlay.Format != AdFormat.Rewarded || !_overlayWasAsked) return false;
        if (!overlay.RewardEarned) { hands.ReleaseAll(); return true; }
        if (!PressWhenReady(RoadView.AdCloseButton, null)) return true;
        var pos = _askedReward ?? RewardedPositionType.None;
        rewardedWatched++;
        Log.Info($"{LogPrefix}watched the rewarded ad at {pos} to its end and closed it.");
        _askedReward = null;
        _overlayWasAsked = false;
        _paidPending = pos;
        _paidAt = Now;
        return true;
    }

    /// <summary>The log line of an ad the driver closed without waiting for a reward.</summary>
    private void AdClosed()
    {
        var overlay = _seenOverlay;
        string name = overlay != null ? FormatName(overlay.Format) : "full-screen";
        string early = overlay != null && overlay.Format == AdFormat.Rewarded && !overlay.RewardEarned ? " early (no reward)" : "";
        Log.Info($"{LogPrefix}closed an advertisement. It was a{(name == "rewarded" ? "" : "n")} {name} ad{early}.");
    }

    /// <summary>After a watched rewarded ad: once the game has answered, says what the road paid, or that it paid nothing.</summary>
    private void CheckPaid(RewardedPositionType pos)
    {
        if (_paidAnswer == null && Now - _paidAt < rewardCheckSeconds) return;
        string? paid = _paidAnswer != true ? null : pos switch
        {
            RewardedPositionType.Xcoin when RoadView.Coins() > _coinsBeforeAd =>
                $"{(RoadView.Coins() - _coinsBeforeAd).ToString(CultureInfo.InvariantCulture)} coins with the multiplier ({RoadView.Coins()} in all)",
            RewardedPositionType.Revive when RoadView.Level()?.player is { isDead: false } => "a revive",
            RewardedPositionType.S_Weapon when RoadView.Level()?.player is { startGame: true } p && p.currentWeaponId.ToString() == _unlockId => "the weapon " + p.currentWeaponId,
            RewardedPositionType.S_Vandrik when RoadView.Level()?.player is { startGame: true } p && p.currentVandrikId.ToString() == _unlockId => "the creature " + p.currentVandrikId,
            RewardedPositionType.C_Role when _popup is PopupSelectWeapon sel && sel.isHuman == _switchToHuman => "the other team",
            RewardedPositionType.B_Speed when BoosterPaid(pos) is { } booster => booster,
            _ => "its reward",
        };
        _paidPending = null;
        bool? answer = _paidAnswer;
        _paidAnswer = null;
        if (paid != null)
        {
            rewardedPaid++;
            Log.Info($"{LogPrefix}the rewarded ad at {pos} paid {paid}.");
        }
        else if (answer == false) Log.Warning($"{LogPrefix}the rewarded ad at {pos} was watched to its end and paid nothing.");
        else Log.Warning($"{LogPrefix}the rewarded ad at {pos} was watched to its end and the game has not answered within {rewardCheckSeconds:0.#} s.");
        if (pos == RewardedPositionType.Xcoin && _multipliedPopup != null && paid != null) Collected(_multipliedPopup);
    }

    private void AskReward(RewardedPositionType pos)
    {
        _askedReward = pos;
        _paidAnswer = null;
        _coinsBeforeAd = RoadView.Coins();
        Log.Info($"{LogPrefix}asked for a rewarded ad at {pos}.");
    }

    /// <summary>The win popup: on some wins, the multiplier by a rewarded ad (once per level); true while busy with it.</summary>
    private bool MultiplierErrand(PopupWinLevel popup)
    {
        if (_multipliedLevel == IdOf(_level) || multiplierEveryWins <= 0 || (levelsWon + 1) % multiplierEveryWins != 0) return false;
        if (!PressWhenReady("OnClick_MultiReward", "win")) return true;
        _multipliedLevel = IdOf(_level);
        _multipliedPopup = popup;
        AskReward(RewardedPositionType.Xcoin);
        return true;
    }

    /// <summary>The lose popup: a revive by a rewarded ad, once per level; true while busy with it.</summary>
    private bool ReviveErrand()
    {
        if (_revivedLevel == IdOf(_level)) return false;
        if (!PressWhenReady("OnClick_ButtonRevive", "lose")) return true;
        _revivedLevel = IdOf(_level);
        AskReward(RewardedPositionType.Revive);
        return true;
    }

}
