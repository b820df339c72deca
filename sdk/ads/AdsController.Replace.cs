// Replacement sequences: a request that becomes a first ad and, when it ends the right way, a second.
using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

public partial class AdsController
{
    public void ShowAdsReplace(bool showSequence, AdShowResult result, Action<bool>? onAdFail, Action<bool>? onAdSuccess, string position) =>
        RunTask(() => ShowAdsReplaceAsync(showSequence, result, onAdFail, onAdSuccess, position));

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
                        OnInterIngamePrepare(true);
                        await AdBreakWait(waitTime);
                    }
                    if (result.secondResult is >= 1 and <= 4)
                    {
                        var first = ctx.InterFirstCallback(result.secondResult);
                        ShowInterstitial(first, first, ctx.posI, false, true, false);
                    }
                    break;
                }
                case 2:
                    if (CheckAdIngame(ctx.posI, ctx.posR) && IsRewardedVideoAvailable())
                    {
                        OnRewardIngamePrepare(true);
                        await AdBreakWait(waitTime);
                    }
                    if (result.secondResult is >= 1 and <= 4)
                        ShowRewardedVideo(_ => onAdFail?.Invoke(true), ctx.RewardFirstCloseCallback(result.secondResult), ctx.posR, false, true);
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
                    OnInterIngamePrepare(true);
                    await AdBreakWait(waitTime);
                }
                ShowInterstitial(onAdFail, onAdFail, ctx.posI, false, false, false);
                break;
            }
            case 2:
                if (CheckAdIngame(ctx.posI, ctx.posR) && IsRewardedVideoAvailable())
                {
                    OnRewardIngamePrepare(true);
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

        /// <summary>Close and failure callback of a first interstitial.</summary>
        public Action<bool> InterFirstCallback(int second) => ok =>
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
                    Host()?.PlayCoroutineH(SecondInterRoutine());
                    break;
                }
                case 2:
                    Log.Info("ShowAdsReplace phase 2");
                    Host()?.PlayCoroutineH(SecondRewardRoutine(_onAdFail, _onAdSuccess));
                    break;
                case 3:
                    Log.Info("ShowAdsReplace phase 2");
                    _ads.ShowAppOpenAd(false, false);
                    break;
                case 4:
                    Log.Info("ShowAdsReplace phase 2");
                    _ads.ShowAdsTemplate(true);
                    isAdTemplateShowing = true;
                    break;
            }
        };

        /// <summary>Close callback of a first rewarded ad: a second ad only after the reward was earned.</summary>
        public Action<bool> RewardFirstCloseCallback(int second) => earned =>
        {
            if (!earned) { _onAdFail?.Invoke(true); return; }
            switch (second)
            {
                case 1:
                    Host()?.PlayCoroutineH(AfterGameSeconds(0.2f, () =>
                    {
                        hasSequenceAd = true;
                        _ads.ShowInterstitial(_onAdSuccess, _onAdSuccess, posI, true, false, false);
                    }));
                    break;
                case 2:
                    Host()?.PlayCoroutineH(AfterGameSeconds(0.2f, () =>
                    {
                        hasSequenceAd = true;
                        _ads.ShowRewardedVideo(_onAdSuccess, _onAdSuccess, posR, true, false);
                    }));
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
        };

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
            if (n > 0 && list != null && list.Contains((MediationType)(n - 1))
                && _ads.Network((MediationType)(n - 1)) is { } aoa && aoa.ShowOpenAdIfAvailable())
                yield break;
            _onAdFail?.Invoke(true);
        }

        private IEnumerator SecondRewardRoutine(Action<bool>? onAdFail, Action<bool>? onAdSuccess)
        {
            yield return new WaitSeconds(0.2f);
            _ads.ShowRewardedVideo(onAdFail, onAdSuccess, posR, true, false);
        }

        private static IEnumerator AfterGameSeconds(float seconds, Action then)
        {
            yield return new WaitSeconds(seconds);
            then();
        }

        private static CoroutineHelper? Host() => CoroutineHelper.Instance;
    }
}
