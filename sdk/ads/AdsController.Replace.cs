// Replacement sequences: a request that becomes a first ad and, when it ends the right way, a second.
using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

public partial class AdsController
{
    /// <summary>A request handed to the replacement road; a failure inside it answers onAdFail(false).</summary>
    public void ShowAdsReplace(bool showSequence, AdShowResult result, Action<bool>? onAdFail, Action<bool>? onAdSuccess, string position) =>
        RunTask(async () =>
        {
            try { await ShowAdsReplaceAsync(showSequence, result, onAdFail, onAdSuccess, position); }
            catch (Exception e)
            {
                Log.Exception(e);
                InvokeEventLater(() => onAdFail?.Invoke(false));
            }
        });

    private async Task ShowAdsReplaceAsync(bool showSequence, AdShowResult result, Action<bool>? onAdFail, Action<bool>? onAdSuccess, string position)
    {
        var c = CultureInfo.InvariantCulture;
        Log.Info(string.Format(c, "ShowAdsReplace seq {0}, at {1}, result {2}-{3}", Bool(showSequence), position, result.firstResult, result.secondResult));
        double replaceTime = AdDurations.AdReplaceSeconds();
        float waitTime = (float)AdDurations.AdBreakSeconds(1);
        var ctx = new SequenceContext(this, onAdFail, onAdSuccess, ParseInter(position), ParseReward(position), waitTime);
        var name = ctx.posI.ToString();
        var pacing = AdsConfigManager.Instance;

        if (showSequence && replaceTime < Time.realtimeSinceStartup)
        {
            timeStartInterSeq = Time.realtimeSinceStartup;
            switch (result.firstResult)
            {
                case 1:
                {
                    bool ingame = CheckAdIngame(ctx.posI, ctx.posR), ready = IsIntersAvailable();
                    bool reach = pacing?.CheckReachTime(AdType.interstitial, name, false) ?? true;
                    Log.Info(string.Format(c, "Check inter replace: ingame {0}, ready {1}, reach time {2}", Bool(ingame), Bool(ready), Bool(reach)));
                    if (Online && ingame && ready && reach && (pacing?.CheckReachPosition(AdType.interstitial, name) ?? true))
                    {
                        s_state.OnInterIngamePrepare?.Invoke(true);
                        await AdBreakWait(waitTime);
                        CancelAdBreakIfNoInterstitial();
                    }
                    if (result.secondResult is >= 1 and <= 4)
                    {
                        var first = ctx.InterFirstCallback(result.secondResult);
                        ShowInterstitial(first, first, ctx.posI, false, true, false);
                    }
                    else InvokeEventLater(() => onAdFail?.Invoke(false));   // no second ad of a known kind: nothing is shown
                    break;
                }
                case 2:
                    if (CheckAdIngame(ctx.posI, ctx.posR) && IsRewardedVideoAvailable())
                    {
                        s_state.OnRewardIngamePrepare?.Invoke(true);
                        await AdBreakWait(waitTime);
                    }
                    if (result.secondResult is >= 1 and <= 4)
                        ShowRewardedVideo(_ => onAdFail?.Invoke(true), ctx.RewardFirstCloseCallback(result.secondResult), ctx.posR, false, true);
                    else
                        InvokeEventLater(() => onAdFail?.Invoke(false));   // no second ad of a known kind: nothing is shown
                    break;
            }
            return;
        }

        hasSequenceAd = false;
        switch (result.firstResult)
        {
            case 1:
            {
                bool ingame = CheckAdIngame(ctx.posI, ctx.posR), ready = IsIntersAvailable();
                bool reach = pacing?.CheckReachTime(AdType.interstitial, name, false) ?? true;
                Log.Info(string.Format(c, "Check inter only: ingame {0}, ready {1}, reach time {2}", Bool(ingame), Bool(ready), Bool(reach)));
                if (ingame && ready && reach && (pacing?.CheckReachPosition(AdType.interstitial, name) ?? true) && Online)
                {
                    s_state.OnInterIngamePrepare?.Invoke(true);
                    await AdBreakWait(waitTime);
                    CancelAdBreakIfNoInterstitial();
                }
                ShowInterstitial(onAdFail, onAdFail, ctx.posI, false, false, false);
                break;
            }
            case 2:
                if (CheckAdIngame(ctx.posI, ctx.posR) && IsRewardedVideoAvailable())
                {
                    s_state.OnRewardIngamePrepare?.Invoke(true);
                    await AdBreakWait(waitTime);
                }
                ShowRewardedVideo(onAdFail, onAdSuccess, ctx.posR, false, false);
                break;
        }
    }

    /// <summary>One replacement request: the requester's callbacks and the parsed positions.</summary>
    private sealed class SequenceContext
    {
        private readonly AdsController _ads;
        private readonly Action<bool>? _onAdFail;
        private readonly Action<bool>? _onAdSuccess;
        public readonly InterstitialPositionType posI;
        public readonly RewardedPositionType posR;
        public readonly float waitTime;

        public SequenceContext(AdsController ads, Action<bool>? onAdFail, Action<bool>? onAdSuccess, InterstitialPositionType posI, RewardedPositionType posR, float waitTime)
        {
            _ads = ads; _onAdFail = onAdFail; _onAdSuccess = onAdSuccess; this.posI = posI; this.posR = posR; this.waitTime = waitTime;
        }

        /// <summary>
        /// Close and failure callback of a first interstitial, taken once: a late show's dismissal after the
        /// failure report that moved the sequence on starts no second phase of its own.
        /// </summary>
        public Action<bool>? InterFirstCallback(int second) => Once(ok =>
        {
            if (!ok) { _onAdFail?.Invoke(true); return; }
            hasSequenceAd = true;
            switch (second)
            {
                case 1:
                {
                    float since = Time.realtimeSinceStartup - timeStartInterSeq;
                    int interSecond = AdsReplaceConfig.Instance?.GetInterSecond() ?? 0;
                    Log.Info("ShowAdsReplace phase 2 check overTime: " + Bool(since > interSecond));
                    RunRoutine(SecondInterRoutine());
                    break;
                }
                case 2:
                    Log.Info("ShowAdsReplace phase 2");
                    RunRoutine(SecondRewardRoutine(_onAdFail, _onAdSuccess));
                    break;
                case 3:
                    Log.Info("ShowAdsReplace phase 2");
                    _ads.ShowAppOpenAd(false, false);
                    _onAdSuccess?.Invoke(true);   // the first ad closed: the request is done
                    break;
                case 4:
                    Log.Info("ShowAdsReplace phase 2");
                    _ads.ShowAdsTemplate(true);
                    isAdTemplateShowing = true;
                    _onAdSuccess?.Invoke(true);
                    break;
            }
        });

        /// <summary>
        /// Close callback of a first rewarded ad: a second ad only after the reward was earned. The
        /// reward of an ad watched to its end is paid at once, whatever the second ad then does (closed
        /// early, not shown, failed): the second ad answers nobody.
        /// </summary>
        public Action<bool>? RewardFirstCloseCallback(int second) => Once(earned =>
        {
            if (!earned) { _onAdFail?.Invoke(true); return; }
            _onAdSuccess?.Invoke(true);
            switch (second)
            {
                case 1:
                    After(0.2f, () =>
                    {
                        hasSequenceAd = true;
                        _ads.ShowInterstitial(null, null, posI, true, false, false);
                    });
                    break;
                case 2:
                    After(0.2f, () =>
                    {
                        hasSequenceAd = true;
                        _ads.ShowRewardedVideo(null, null, posR, true, false);
                    });
                    break;
                case 3:
                    hasSequenceAd = true;
                    _ads.ShowAppOpenAd(false, false);
                    break;
                case 4:
                    hasSequenceAd = true;
                    _ads.ShowAdsTemplate(true);
                    isAdTemplateShowing = true;
                    break;
            }
        });


        private IEnumerator SecondInterRoutine()
        {
            yield return WaitAdSeconds(0.5f);
            var mainType = _ads.InterMainMed;
            if (_ads.Network(mainType) is { } main && main.CanShowIntersAd())
            {
                _ads.ShowInterstitial(_onAdFail, _onAdFail, posI, true, false, false);
                yield break;
            }
            int n = (int)RemoteConfigManager.GetDouble(StringConstants.RC_AOA_MEDIATION, 1);
            var list = _ads.mediationFormats.TryGetValue(AdType.app_open, out var l) ? l : null;
            if (n > 0 && list != null && list.Contains((MediationType)(n - 1)) && !_ads.FullscreenAdUp()
                && _ads.Network((MediationType)(n - 1)) is { } aoa && aoa.ShowOpenAdIfAvailable())
            {
                _onAdSuccess?.Invoke(true);   // the app-open ad stands in for the second: the request is done
                yield break;
            }
            _onAdFail?.Invoke(true);
        }

        private IEnumerator SecondRewardRoutine(Action<bool>? onAdFail, Action<bool>? onAdSuccess)
        {
            yield return WaitAdSeconds(0.2f);
            _ads.ShowRewardedVideo(onAdFail, onAdSuccess, posR, true, false);
        }

        /// <summary>
        /// Runs the action after the seconds (game time at time scale 1, else real time, so a stopped
        /// game never holds a request back); at once without a routine host.
        /// </summary>
        private static void After(float seconds, Action then)
        {
            if (Host() is { } host) host.PlayCoroutineH(AfterSeconds(seconds, then));
            else then();
        }

        private static IEnumerator AfterSeconds(float seconds, Action then)
        {
            yield return WaitAdSeconds(seconds);
            then();
        }

        private static CoroutineHelper? Host() => CoroutineHelper.Instance;

        /// <summary>Runs a routine on the routine host; without one, steps it through at once so its answer still comes.</summary>
        private static void RunRoutine(IEnumerator routine)
        {
            if (Host() is { } host) { host.PlayCoroutineH(routine); return; }
            while (routine.MoveNext()) { }
        }
    }
}
