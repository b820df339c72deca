// Interstitial and rewarded roads, the networks' reports and the after-ad reset.
using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

public partial class AdsController
{
    private static string Bool(bool b) => b ? "True" : "False";

    private static bool Online => Engine.Network.IsOnline;

    /// <summary>Real time while the game runs at a time scale other than 1, game time otherwise, chosen each frame.</summary>
    private static object WaitAdSeconds(float seconds) => new AdWait(seconds);

    /// <summary>The in-game ad-break wait: a real-time timer, in whole milliseconds (never negative).</summary>
    private static Task AdBreakWait(float seconds)
    {
        int ms = (int)(seconds * 1000f);
        return Runtime.World.Timers.Delay(Math.Max(0, ms));
    }

    /// <summary>
    /// Starts the body and lets it run on; a failure is logged. A task rather than an async void, so no
    /// synchronisation context is told of (and waits for) work that ends with the world.
    /// </summary>
    private static void RunTask(Func<Task> body) => _ = RunGuarded(body);

    private static async Task RunGuarded(Func<Task> body)
    {
        try { await body(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // Entry points of the game

    public void ShowInters2(Action<bool>? onAdClose, string position) => RunTask(() => ShowInters2Async(onAdClose, position));

    /// <summary>
    /// After an ad break's wait: when its interstitial cannot come (another full-screen ad came up in the
    /// break, or the device went offline), the break's countdown is cancelled with it.
    /// </summary>
    private void CancelAdBreakIfNoInterstitial()
    {
        if (Online && !FullscreenAdUp()) return;
        AdCover?.CancelAdBreak();
    }

    /// <summary>The callback run on its first call only; none for none.</summary>
    private static Action<bool>? Once(Action<bool>? body)
    {
        if (body is null) return null;
        bool done = false;
        return v =>
        {
            if (done) return;
            done = true;
            body(v);
        };
    }

    /// <summary>
    /// An interstitial request. The requester hears once: a late show's second report, and a draw that
    /// shows no ad (answered false 50 ms later), are no second or missing answer.
    /// </summary>
    private async Task ShowInters2Async(Action<bool>? onAdClose, string position)
    {
        onAdClose = Once(onAdClose);
        var result = AdsReplaceConfig.Instance?.CheckAdReplaceShow(position) ?? new AdShowResult(-1, 0, 0);
        if (!Online)
        {
            onRewardedClosed = null;
            onRewaredShowFailed = null;
            onInterstitialClosed = onAdClose;
            onInterstitialShowFailed = onAdClose;
            OnInterstitialSuccess(SOURCE);
            return;
        }
        switch (result.firstResult)
        {
            case 2:
                Log.Info("remote config reward: wrong method ");
                InvokeEventLater(() => onAdClose?.Invoke(false));
                return;
            case 1:
                Log.Info("remote config inter: can show ");
                ShowAdsReplace(result.secondResult != 0, result, onAdClose, onAdClose, position);
                return;
            case 0:
                Log.Info("remote config noads ");
                InvokeEventLater(() => onAdClose?.Invoke(false));
                return;
        }
        var posI = ParseInter(position);
        var name = posI.ToString();
        var pacing = AdsConfigManager.Instance;
        bool ingame = CheckAdIngame(posI, RewardedPositionType.None);
        bool ready = IsIntersAvailable();
        bool reach = pacing?.CheckReachTime(AdType.interstitial, name, false) ?? true;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Check inter no replace: ingame {0}, ready {1}, reach time {2}", Bool(ingame), Bool(ready), Bool(reach)));
        if (ingame && ready && reach && (pacing?.CheckReachPosition(AdType.interstitial, name) ?? true))
        {
            float wait = (float)AdDurations.AdBreakSeconds(1);
            s_state.OnInterIngamePrepare?.Invoke(true);
            await AdBreakWait(wait);
            CancelAdBreakIfNoInterstitial();
        }
        (Instance ?? this).ShowInterstitial(onAdClose, onAdClose, posI, false, false, false);
    }

    /// <summary>
    /// A rewarded request. The requester hears exactly once, paid or not: a draw that shows no rewarded
    /// ad, and a failure inside the road, answer onAdFail(false) 50 ms later.
    /// </summary>
    public void ShowReward2(Action<bool>? onAdFail, Action<bool>? onAdSuccess, string position)
    {
        var answer = new RewardAnswer(onAdFail, onAdSuccess);
        try
        {
            var result = AdsReplaceConfig.Instance?.CheckAdReplaceShow(position) ?? new AdShowResult(-1, 0, 0);
            switch (result.firstResult)
            {
                case 2:
                    Log.Info("remote config reward: can show ");
                    ShowAdsReplace(result.secondResult != 0, result, answer.Fail, answer.Success, position);
                    return;
                case 1:
                    Log.Info("remote config inter: wrong method ");
                    InvokeEventLater(() => answer.Fail(false));
                    return;
                case 0:
                    Log.Info("remote config noads here");
                    InvokeEventLater(() => answer.Fail(false));
                    return;
            }
            (Instance ?? this).ShowRewardedVideo(answer.Fail, answer.Success, ParseReward(position), false, false);
        }
        catch (Exception e)
        {
            Log.Exception(e);
            InvokeEventLater(() => answer.Fail(false));
        }
    }

    /// <summary>The callbacks of one rewarded request: only the first answer, either way, is passed on.</summary>
    private sealed class RewardAnswer
    {
        private Action<bool>? _onFail, _onSuccess;

        public RewardAnswer(Action<bool>? onFail, Action<bool>? onSuccess) { _onFail = onFail; _onSuccess = onSuccess; }

        public void Fail(bool moveNext) => Take()?.fail?.Invoke(moveNext);

        public void Success(bool earned) => Take()?.success?.Invoke(earned);

        private (Action<bool>? fail, Action<bool>? success)? Take()
        {
            if (_onFail is null && _onSuccess is null) return null;
            var both = (_onFail, _onSuccess);
            _onFail = _onSuccess = null;
            return both;
        }
    }

    public bool ShowSplashInter()
    {
        if (mediationList.Count == 0) return true;
        if (Network(InterSplashMed) is not { } net || !net.CanShowSplashIntersAd()) return false;
        ShowInterstitial(null, null, InterstitialPositionType.SplashInter, false, false, true);
        return hasShowOpenAds;
    }

    public bool ShowAppbackInter()
    {
        if (Network(InterAppbackMed) is not { } net || !net.CanShowSplashIntersAd()) return false;
        ShowInterstitial(null, null, InterstitialPositionType.Appback, false, false, true);
        return true;
    }

    // Show operations

    public void ShowInterstitial(Action<bool>? closed, InterstitialPositionType position, bool isSequence, bool haveSequence, bool splash) =>
        ShowInterstitial(closed, closed, position, isSequence, haveSequence, splash);

    public void ShowInterstitial(Action<bool>? failed, Action<bool>? closed, InterstitialPositionType position, bool isSecond, bool haveSequence, bool splash)
    {
        var name = position.ToString();
        Log.Info("Show Inter at " + name + " adsList: " + mediationList.Count.ToString(CultureInfo.InvariantCulture) + "phase: " + GetAdReplacePhase());
        currentInterPosition = position;
        var mainType = InterMainMed;
        if (!splash && FullscreenAdUp())
        {
            // Asked to show it would fail and reset the state of the ad that is up; that ad's request keeps its callbacks.
            ReportInterFail(failed, "AdsController full-screen ad up at" + name, false);
            return;
        }
        if (isSecond)
        {
            var main = Network(mainType);
            if (!ShowInterOn(main, failed, closed))
            {
                GameAnalyticsV2.LogAdsConditionFail(main?.SOURCE ?? "", name, nameof(AdType.interstitial), false, GetAdReplacePhase());
                ReportInterFail(failed, "AdsController mediation 2 error " + FixedInterMediation(mainType).ToString(CultureInfo.InvariantCulture) + " at" + name, false);
            }
            return;
        }
        if (CanShowInterstitial(splash))
        {
            if (haveSequence) AdCover?.TurnOnCover(false);
            if (splash)
            {
                if (FullscreenAdUp()) return;
                onInterstitialClosed = closed;
                onInterstitialShowFailed = failed;
                hasShowOpenAds = Network(InterSplashMed)?.ShowInterSplash() ?? false;
                return;
            }
            var main = Network(mainType);
            if (!ShowInterOn(main, failed, closed))
            {
                GameAnalyticsV2.LogAdsConditionFail(main?.SOURCE ?? "", name, nameof(AdType.interstitial), false, GetAdReplacePhase());
                ReportInterFail(failed, "AdsController mediation error " + FixedInterMediation(mainType).ToString(CultureInfo.InvariantCulture) + " at" + name, true);
            }
            return;
        }
        ReportInterFail(failed, "AdsController Not met dashbroad config requirement " + name, false);
    }

    /// <summary>
    /// Asks the network to show its interstitial. The request's callbacks take the slots that the network's
    /// reports reach only when an ad of this request is shown; a show that does not happen leaves them to
    /// the request before (whose late ad may still report).
    /// </summary>
    private bool ShowInterOn(BaseAds? net, Action<bool>? failed, Action<bool>? closed)
    {
        var (oldClosed, oldFailed) = (onInterstitialClosed, onInterstitialShowFailed);
        onInterstitialClosed = closed;
        onInterstitialShowFailed = failed;
        isShowing = net?.ShowInterstitial() ?? false;
        if (!isShowing && ReferenceEquals(onInterstitialClosed, closed) && ReferenceEquals(onInterstitialShowFailed, failed))
            (onInterstitialClosed, onInterstitialShowFailed) = (oldClosed, oldFailed);
        return isShowing;
    }

    /// <summary>The controller's own failure report for one request: that request's failure callback is answered.</summary>
    private void ReportInterFail(Action<bool>? failed, string error, bool moveNext)
    {
        Log.Info("OnInterstitialFail " + error);
        InvokeEventLater(() =>
        {
            failed?.Invoke(moveNext);
            s_state.OnIntersAdsClose?.Invoke(false);
            OnAdsClose();
        });
    }

    public void ShowRewardedVideo(Action<bool>? failed, Action<bool>? closed, RewardedPositionType position, bool isSecond, bool haveSequence)
    {
        var name = position.ToString();
        Log.Info("Show reward at " + name + " adsList: " + mediationList.Count.ToString(CultureInfo.InvariantCulture) + "phase: " + GetAdReplacePhase());
        justShowAReward = true;
        currentRewardPosition = position;
        if (!Online)
        {
            Log.Error("Check internet connection!");
            ReportRewardFail(failed, "AdsController_Check internet connection!", false);
            return;
        }
        if (FullscreenAdUp())
        {
            ReportRewardFail(failed, "AdsController_A full-screen ad is up!", false);
            return;
        }
        if (!isSecond)
        {
            if (!CanShowReward())
            {
                ReportRewardFail(failed, "AdsController_Cant show reward!", false);
                return;
            }
            if (haveSequence) AdCover?.TurnOnCover(false);
        }
        var net = Network(MediationType.MaxApplovin);
        var (oldFailed, oldClosed) = (onRewaredShowFailed, onRewardedClosed);
        onRewaredShowFailed = failed;
        onRewardedClosed = closed;
        isShowing = net?.ShowRewardedVideo() ?? false;
        if (!isShowing)
        {
            if (ReferenceEquals(onRewaredShowFailed, failed) && ReferenceEquals(onRewardedClosed, closed))
                (onRewaredShowFailed, onRewardedClosed) = (oldFailed, oldClosed);
            GameAnalyticsV2.LogAdsConditionFail(net?.SOURCE ?? "", name, nameof(AdType.rewarded_video), false, GetAdReplacePhase());
            ReportRewardFail(failed, (isSecond ? "AdsController mediation 2 error " : "AdsController mediation error ") + name, false);
        }
    }

    /// <summary>The controller's own failure report for one rewarded request.</summary>
    private void ReportRewardFail(Action<bool>? failed, string error, bool moveNext)
    {
        Log.Info("OnRewardedAdsFail " + error);
        InvokeEventLater(() =>
        {
            failed?.Invoke(moveNext);
            OnAdsClose();
        });
    }

    // Reports

    /// <summary>Runs the action 50 ms of real time later, on the main thread.</summary>
    public void InvokeEventLater(Action? action) => RunTask(async () =>
    {
        await Runtime.World.Timers.Delay(50);
        action?.Invoke();
    });

    public void OnInterstitialSuccess(string source)
    {
        Log.Info("OnInterstitialSuccess " + source);
        SetLastTimeWatchInters();
        InvokeEventLater(() =>
        {
            onInterstitialClosed?.Invoke(true);
            s_state.OnIntersAdsClose?.Invoke(true);
        });
    }

    public void OnInterstitialFail(string error, bool moveNext)
    {
        Log.Info("OnInterstitialFail " + error);
        InvokeEventLater(() =>
        {
            onInterstitialShowFailed?.Invoke(moveNext);
            s_state.OnIntersAdsClose?.Invoke(false);
            OnAdsClose();
        });
    }

    public void OnRewardedAdsClose(string source, bool gotRewarded)
    {
        Log.Info("OnRewardedAdsClose " + source + " gotRewarded " + Bool(gotRewarded));
        lastAdsShowingWasRewarded = true;
        SetLastTimeWatchRewarded();
        InvokeEventLater(() =>
        {
            onRewardedClosed?.Invoke(gotRewarded);
            s_state.OnRewardAdsClose?.Invoke(gotRewarded);
        });
    }

    public void OnRewardedAdsFail(string error, bool moveNext)
    {
        Log.Info("OnRewardedAdsFail " + error);
        InvokeEventLater(() =>
        {
            onRewaredShowFailed?.Invoke(moveNext);
            OnAdsClose();
        });
    }

    /// <summary>The after-ad reset, 0.5 s after a full-screen ad closed.</summary>
    public void OnAdsClose()
    {
        var host = CoroutineHelper.Instance;
        if (host == null) { SetupAfterAds(); return; }
        host.PlayCoroutineH(AfterAdsRoutine());
    }

    private IEnumerator AfterAdsRoutine()
    {
        yield return WaitAdSeconds(0.5f);
        SetupAfterAds();
    }

    public void SetupBeforeAds() => s_state.OnAdShowStart?.Invoke();

    /// <summary>A full-screen ad of some network is up (asked to show, not yet hidden or failed).</summary>
    public bool FullscreenAdUp()
    {
        foreach (var net in mediationList.Values)
            if (net.IsFullscreenAdUp()) return true;
        return false;
    }

    /// <summary>A full-screen ad of the ad controller's asset is up; false before the asset exists.</summary>
    public static bool AnyFullscreenAdUp() => Instance is { } ads && ads.FullscreenAdUp();

    public void SetupAfterAds()
    {
        Log.Info("SetupAfterAds showing " + Bool(isShowing));
        // A reset after a refused or failed show leaves the ad that is up showing.
        isShowing = FullscreenAdUp();
        hasSequenceAd = false;
        s_state.OnAdShowEnd?.Invoke();
        if (!isAdTemplateShowing) TriggerSequenceAdStopEvent();
    }

    public void TriggerSequenceAdStopEvent()
    {
        var host = CoroutineHelper.Instance;
        if (adStopCo != null) host?.StopCoroutineH(adStopCo);
        adStopCo = null;
        if (Online && host != null)
        {
            adStopCo = host.PlayCoroutineH(CoverStopRoutine());
        }
        else
        {
            AdCover?.ForceTurnOff();
        }
    }

    private IEnumerator CoverStopRoutine()
    {
        yield return WaitAdSeconds(0.7f);
        AdCover?.ForceTurnOff();
        adStopCo = null;
    }
}
