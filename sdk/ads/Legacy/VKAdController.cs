/*
 * Decides whether an ad request may go ahead, remembers which place in the game asked for it, and
 * passes it on to the MaxController instance. Interstitial requests have to pass readiness, time
 * limits and a stage check; rewarded requests pass readiness and time limits. Rewarded results
 * come back through static handlers that forward them to the static callback fields. Application
 * pauses also arrive here and reach MaxController when no full-screen ad is showing and the
 * app-open conditions hold. With no MaxController instance, interstitial and rewarded requests are
 * refused, and banner and MREC calls do nothing.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// The older ad layer's entry points over MaxController: positions, readiness and gameplay checks.
/// Nothing in the system creates it or calls it.
/// </summary>
public class VKAdController : Component
{
    public static VKAdController? Instance;
    public static Action? onRewardFail;
    /// <summary>
    /// Static because the handlers given to MaxController are static. ShowReward replaces it on
    /// each accepted request, and its argument tells whether the reward was earned.
    /// </summary>
    public static Action<bool>? onGotReward;
    /// <summary>
    /// Name of the latest interstitial request; MaxController puts it in its pacing log and,
    /// through GetPositionOf, in its revenue records.
    /// </summary>
    public string currentInterPos = "default";
    public string currentRewardPos = "default";
    public MediationType currentBannerType = MediationType.MaxApplovin;
    public MediationType currentAOAType = MediationType.MaxApplovin;

    static VKAdController()
    {
        Runtime.OnReset(() => { Instance = null; onRewardFail = null; onGotReward = null; });
    }

    public bool isMediationInit => MaxController.isInitialized;

    /// <summary>
    /// Reads false without a MaxController instance, and setting it then has no effect.
    /// </summary>
    public bool isAdFullShowing
    {
        get => MaxController.Instance?.adsFSShowing ?? false;
        set { if (MaxController.Instance != null) MaxController.Instance.adsFSShowing = value; }
    }

    private static MaxController? Max => MaxController.Instance;

    protected override void Init()
    {
        Instance = this;
        StartRoutine(WaitRemoteConfig());
    }

    private static IEnumerator WaitRemoteConfig()
    {
        // Ends at the fetch or ten seconds after startup, whichever comes first, so a fetch that
        // does not finish cannot hold the routine forever.
        yield return new WaitUntil(() => RemoteConfigManager.IsFetchAndActivateCompleted || Time.realtimeSinceStartup > 10f);
    }

    public void ShowInters(string pos)
    {
        Log.Info("Show inters " + pos + " ");
        // Stored before the check, so a refused request changes the position too, and the log line
        // written during the check already carries the new name.
        currentInterPos = pos;
        if (!CanShowAds(AdType.interstitial)) return;
        // Cannot be null here: CanShowAds returned true, which requires an instance.
        var max = Max!;
        // Clears a callback left by an earlier MaxController.ShowInters, which would otherwise run
        // again when this ad closes.
        max.onInterstitialClosed = null;
        max.ShowInterstitial();
        PlayerDataModel.SetAdsCount(AdType.interstitial);
    }

    /// <summary>
    /// The stage check runs only after the readiness check has passed. Banner and other types
    /// without an arm of their own, up to AdType.mrec, are allowed here, while CheckAdsReady
    /// answers false for them.
    /// </summary>
    public bool CanShowAds(AdType type) => type switch
    {
        AdType.interstitial => CheckAdsReady(AdType.interstitial) && CheckGameplayCondition(),
        AdType.rewarded_video => CheckAdsReady(AdType.rewarded_video),
        <= AdType.mrec => true,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public bool CheckAdsReady(AdType type) => type switch
    {
        AdType.interstitial => Max != null && Max.IsInterstitialAvailable() && Max.CanShowAds(AdType.interstitial),
        AdType.rewarded_video => Max != null && Max.CanShowAds(AdType.rewarded_video) && Max.IsRewardedVideoAvailable(),
        <= AdType.mrec => false,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// The remote value is the lowest stage at which interstitials may show: with 3, stage 2 is
    /// refused and stage 3 allowed. The fallback of 0 lets every stage from 0 up through.
    /// </summary>
    public bool CheckGameplayCondition()
    {
        double d = RemoteConfigManager.GetDouble("inter_level_delay", 0);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Show inter CheckGameplayCondition {0} - {1}, remote {2}",
            PlayerDataModel.StageCurrent, d, RemoteConfigManager.IsFBRemoteConfigInitialized));
        return d <= PlayerDataModel.StageCurrent;
    }

    public bool CheckTimeCondition() => true;

    public void ShowReward(Action<bool>? onRewarded, string pos)
    {
        // A refused request leaves the position and the stored callback as they were and calls
        // nothing back.
        if (!CheckAdsReady(AdType.rewarded_video)) return;
        Log.Info("Show reward " + pos);
        currentRewardPos = pos;
        onGotReward = onRewarded;
        Max!.ShowReward(OnRewardFail, OnRewardedAdsClose);
        PlayerDataModel.SetAdsCount(AdType.rewarded_video);
    }

    private static void OnRewardFail()
    {
        Log.Info("OnRewardFail ");
        onRewardFail?.Invoke();
    }

    private static void OnRewardedAdsClose(bool got)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnRewardedAdsClose {0} ", got));
        // Runs for every close, rewarded or not, so the receiver must look at the argument before
        // granting anything.
        onGotReward?.Invoke(got);
    }

    public void ShowBanner(bool show, BannerMode mode)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Show banner {0} {1} {2}", show, mode, currentBannerType));
        // Admob is accepted and ignored; a type without a case throws, even when the request is to
        // hide.
        switch (currentBannerType)
        {
            case MediationType.Admob: return;
            case MediationType.MaxApplovin: Max?.ShowBanner(show, mode); return;
            default: throw new ArgumentOutOfRangeException(nameof(currentBannerType), currentBannerType, null);
        }
    }

    public void ShowMrec(bool show)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Show mrec {0}", show));
        Max?.ShowMrec(show, AdViewPosition.BottomCenter);
    }

    protected override void Paused(bool pause)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ShowOpenAdBack {0} {1}", currentAOAType, isAdFullShowing));
        // The conditions are tested on pausing and on returning, but MaxController acts only on
        // the return. A full-screen ad on screen blocks the call.
        if (currentAOAType == MediationType.MaxApplovin && !isAdFullShowing && CheckAOACondition()) Max?.OnAppPause(pause);
    }

    public bool CheckAOACondition()
    {
        // An exception while reading the config or session counts as a refusal, so it cannot break
        // the pause or start path. Otherwise a delay of 2 refuses session 1 and allows session 2,
        // and the app must have run for more than two seconds.
        try
        {
            return RemoteConfigManager.GetDouble("aoa_session_delay", 0) <= SDKLogsPrefs.SessionID && Time.realtimeSinceStartup > 2f;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine(e);
            return false;
        }
    }

    public void ShowOpenAdStart()
    {
        if (CheckAOACondition())
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ShowOpenAdStart {0}", currentAOAType));
            switch (currentAOAType)
            {
                case MediationType.MaxApplovin: Max?.ShowOpenAdStart(); break;
                case MediationType.Admob: break;
                default: throw new ArgumentOutOfRangeException(nameof(currentAOAType), currentAOAType, null);
            }
        }
        Log.Info("ShowOpenAdStart");
    }

    /// <summary>
    /// Throws for every type but MaxApplovin, Admob included, whereas ShowOpenAdStart lets Admob
    /// pass quietly.
    /// </summary>
    public bool IsOpenAdHasLoaded() => currentAOAType == MediationType.MaxApplovin
        ? MaxController.hasLoadOpenAds
        : throw new ArgumentOutOfRangeException(nameof(currentAOAType), currentAOAType, null);

    /// <summary>
    /// Interstitial and rewarded give the latest requested place; the other named types give fixed
    /// text.
    /// </summary>
    public string GetPosition(AdType type) => type switch
    {
        AdType.app_open => "app_open",
        AdType.interstitial => currentInterPos,
        AdType.banner => "banner",
        AdType.rewarded_video => currentRewardPos,
        AdType.mrec => "mrec",
        AdType.immersive => "immersive",
        _ => "default",
    };

    /// <summary>The position text of the one controller, "default" positions when there is none.</summary>
    public static string GetPositionOf(AdType type) => Instance != null ? Instance.GetPosition(type) : new VKAdControllerPositions().Get(type);

    public void ShowDeviceWifiSetting() => AdsController.Instance?.ShowWifiSetting();

    public static void ShowInterDebug() => Instance?.ShowInters("test");

    /// <summary>
    /// Stands in when there is no controller instance. Interstitial and rewarded fall through to
    /// "default", the same text the instance fields start with.
    /// </summary>
    private readonly struct VKAdControllerPositions
    {
        public string Get(AdType type) => type switch
        {
            AdType.app_open => "app_open",
            AdType.banner => "banner",
            AdType.mrec => "mrec",
            AdType.immersive => "immersive",
            _ => "default",
        };
    }
}
