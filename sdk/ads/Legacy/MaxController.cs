/*
 * Runs app-open, banner, interstitial, rewarded and MREC ads directly on the mediation SDK.
 * Init(bool) sorts the configured banner positions into a top and a bottom set and starts the SDK;
 * OnSdkInitialized then attaches the ad callbacks, requests the first ads and sets isInitialized.
 * The Show methods combine SDK readiness with the time limits in CanShowAds, while the hidden
 * callbacks store the closing times those limits are measured from and request the next ad. Caller
 * callbacks sit in fields, so they have to be set before a show starts. VKAdController reaches
 * this class through the static Instance.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>Banner layout of the older ad layer.</summary>
public enum BannerMode { DUAL = 0, BOT_ONLY = 1, TOP_ONLY = 2, NONE = 3 }

/// <summary>
/// The older ad layer that talks to the mediation SDK directly. Nothing creates it or calls it; the
/// live ad layer is AdsController.
/// </summary>
public class MaxController : Component
{
    /// <summary>
    /// Set by the parameterless Init; null before that and after a runtime reset, so callers check
    /// it first.
    /// </summary>
    public static MaxController? Instance;
    public static bool isInitialized;
    public BannerMode mode = BannerMode.BOT_ONLY;
    /// <summary>
    /// Paired by index with bannerAdUnitIdList: position i uses id i, and a position past the end
    /// of the id list gets an empty id.
    /// </summary>
    public List<AdViewPosition> bannerPositionList = new() { AdViewPosition.BottomCenter };
    public List<string> bannerAdUnitIdList = new();
    public AdViewPosition mrecPosition = AdViewPosition.BottomCenter;
    public string intersAdsID = "";
    public string rewardAdsID = "";
    public string appOpenAdId = "";
    public string mrecAdsId = "";
    /// <summary>
    /// Seconds since startup before an interstitial may show. CanShowAds overwrites this and
    /// interInterval from remote config at every interstitial check, so values set here last at
    /// most until the first one.
    /// </summary>
    public float interFirstDelay = 30;
    public float interInterval = 20;
    public float openAdsInterval = 2;
    public float rewardInterval;
    public float bannerInterval = 10;
    /// <summary>
    /// Set when an interstitial comes on screen and cleared by ShowOpenAdWhenBack, not by the ad
    /// closing. It marks that the next return to the app comes from an ad and not from the player.
    /// </summary>
    public bool interShowing;
    /// <summary>
    /// Covers the time an interstitial or rewarded ad is on screen. VKAdController.Paused reads it
    /// to hold back app-open ads meanwhile.
    /// </summary>
    public bool adsFSShowing;
    public Dictionary<AdViewPosition, string> topBannerDict = new();
    public Dictionary<AdViewPosition, string> botBannerDict = new();
    private float _timeLastInterShow;
    private float _timeLastAppOpenShow;
    private float _timeLastRewardShow;
    public Action? onInterstitialClosed;
    private const string OtherNetworkInterId = "unused-inter";
    private const string OtherNetworkRewardId = "unused-reward";
    private const string OtherNetworkBannerId = "unused-banner";
    public int retryAoa;
    /// <summary>
    /// Becomes true once an app-open load is answered, by an ad or by a failure, so code that waits
    /// on it is released either way. Whether an ad can be shown is a separate question for
    /// Sdk.IsAdReady.
    /// </summary>
    public static bool hasLoadOpenAds;
    public bool hasShowBanner;
    public bool manualBanner;
    private Routine? _reloadTopBanner;
    private Routine? _reloadBotBanner;
    public int retryInters;
    public int retryReward;
    public Action<bool>? onRewardedClosed;
    public Action? onRewaredShowFailed;
    /// <summary>
    /// Raised by the reward event, handed to onRewardedClosed when the ad hides, and lowered again
    /// by LoadRewarded.
    /// </summary>
    public bool gotReward;
    public int retryMrec;
    public const string RewardedVideoMax = "REWARDED";
    public const string InterstitialMax = "INTER";
    public const string BannerMax = "BANNER";

    static MaxController()
    {
        // Static values outlive the component, so a runtime reset has to clear them; otherwise
        // isInitialized would stay true with no working instance behind it.
        Runtime.OnReset(() => { Instance = null; isInitialized = false; hasLoadOpenAds = false; });
    }

    private static IAdMediationSdk Sdk => AdMediation.Sdk;
    private static float Now => Time.realtimeSinceStartup;
    /// <summary>
    /// Seconds to wait before a retry, doubling per failure and capped at 64: retry 1 gives 2,
    /// retry 3 gives 8, retry 6 and above give 64.
    /// </summary>
    private static float Backoff(int retry) => MathF.Pow(2, Math.Min(6, retry));

    protected override void Init()
    {
        Instance = this;
        DontDestroyOnLoad(sceneObject);
        // A time far in the past lets the interval checks pass before anything has been shown: at
        // second 5 the gap is 5 - (-999) = 1004. The first interstitial is then held back by
        // interFirstDelay alone.
        _timeLastInterShow = _timeLastAppOpenShow = _timeLastRewardShow = -999;
        _ = (OtherNetworkInterId, OtherNetworkRewardId, OtherNetworkBannerId);
    }

    /// <summary>
    /// Separate from the component's own Init, which only registers the instance. The banner lists
    /// and ad ids must be filled in before this call, since they are read here and when the SDK
    /// reports back.
    /// </summary>
    public void Init(bool start = true)
    {
        if (!start) return;
        topBannerDict.Clear();
        botBannerDict.Clear();
        for (int i = 0; i < bannerPositionList.Count; i++)
        {
            var pos = bannerPositionList[i];
            string id = i < bannerAdUnitIdList.Count ? bannerAdUnitIdList[i] : "";
            // The numeric enum value picks the edge: 0 to 2 go to the top set, 6 to 8 to the
            // bottom set, 3 to 5 are left out, and anything above 8 throws. A position listed
            // twice keeps the later id.
            int p = (int)pos;
            if (p > 8) throw new ArgumentOutOfRangeException(nameof(bannerPositionList), pos, null);
            if (p <= 2) topBannerDict[pos] = id;
            else if (p >= 6) botBannerDict[pos] = id;
        }
        // Subscribed before InitializeSdk so that a report raised during that call is not missed.
        Sdk.OnSdkInitializedEvent += OnSdkInitialized;
        Sdk.InitializeSdk();
        RemoteConfigManager.OnRemoteConfigDone += GetConfig;
    }

    /// <summary>
    /// The cast drops the fraction, so 20.9 seconds becomes 20.
    /// </summary>
    private void GetConfig() => interInterval = (int)RemoteConfigManager.GetDuration("inter_interval", 0, AdDurations.MaxPacingSeconds);

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        // Removed at once so that a second report cannot attach the handlers below again. Most of
        // them are lambdas with no stored reference, so they could not be detached later.
        Sdk.OnSdkInitializedEvent -= OnSdkInitialized;
        var aoa = Sdk.Events(AdFormat.AppOpen);
        aoa.OnAdLoadedEvent += (_, _) => hasLoadOpenAds = true;
        aoa.OnAdLoadFailedEvent += (_, _) => { hasLoadOpenAds = true; Invoke(() => Sdk.LoadAd(AdFormat.AppOpen, appOpenAdId), Backoff(retryAoa)); };
        // The app-open interval is counted from when the ad closes, not from when it opened.
        aoa.OnAdHiddenEvent += (_, _) => { Sdk.LoadAd(AdFormat.AppOpen, appOpenAdId); _timeLastAppOpenShow = Now; };
        aoa.OnAdRevenuePaidEvent += OnRevenuePaid;
        Sdk.LoadAd(AdFormat.AppOpen, appOpenAdId);

        var banner = Sdk.Events(AdFormat.Banner);
        // A failed banner load applies the layout again after two seconds. The lambda reads mode
        // when it runs, so a change made during the wait is respected.
        banner.OnAdLoadFailedEvent += (_, _) => Invoke(() => ShowBannerStart(mode), 2f);
        banner.OnAdRevenuePaidEvent += OnRevenuePaid;
        foreach (var kv in topBannerDict)
        {
            Sdk.CreateAdView(AdFormat.Banner, kv.Value, kv.Key);
            if (manualBanner) Sdk.StopAdViewAutoRefresh(AdFormat.Banner, kv.Value);
        }
        foreach (var kv in botBannerDict) Sdk.CreateAdView(AdFormat.Banner, kv.Value, kv.Key);

        var inter = Sdk.Events(AdFormat.Interstitial);
        inter.OnAdLoadedEvent += (_, _) => retryInters = 0;
        // The counter goes up before the delay is worked out, so the first failure waits 2 seconds
        // and the second 4. A successful load sets it back to 0.
        inter.OnAdLoadFailedEvent += (_, _) => { retryInters += 1; Invoke(LoadInterstitial, Backoff(retryInters)); };
        inter.OnAdDisplayedEvent += (_, _) => { interShowing = true; adsFSShowing = true; };
        inter.OnAdDisplayFailedEvent += (_, _, _) => LoadInterstitial();
        // The caller's callback runs before the closing time is stored, so inside it
        // GetLastTimeShow still gives the previous close.
        inter.OnAdHiddenEvent += (_, _) => { onInterstitialClosed?.Invoke(); _timeLastInterShow = Now; adsFSShowing = false; LoadInterstitial(); };
        inter.OnAdRevenuePaidEvent += OnRevenuePaid;
        LoadInterstitial();

        var reward = Sdk.Events(AdFormat.Rewarded);
        reward.OnAdLoadedEvent += (_, info) => { Log.Info(string.Format(CultureInfo.InvariantCulture, "OnRewardedAdLoadedEvent {0}", info)); retryReward = 0; };
        reward.OnAdLoadFailedEvent += (_, e) => { Log.Info("OnRewardedAdLoadFailedEvent " + e.Message); retryReward += 1; Invoke(LoadRewarded, Backoff(retryReward)); };
        reward.OnAdDisplayedEvent += (_, _) => adsFSShowing = true;
        reward.OnAdDisplayFailedEvent += (_, _, _) => { onRewaredShowFailed?.Invoke(); LoadRewarded(); };
        reward.OnAdReceivedRewardEvent += (_, r, _) => { gotReward = true; Log.Info(string.Format(CultureInfo.InvariantCulture, "reward valid {0}", r.Amount > 0)); };
        reward.OnAdHiddenEvent += (_, _) =>
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "OnRewardedAdHiddenEvent {0}, reward {1} at {2}", rewardAdsID, gotReward, Now));
            _timeLastRewardShow = Now;
            // Has to come before LoadRewarded, which clears gotReward; the other way round every
            // close would report no reward.
            onRewardedClosed?.Invoke(gotReward);
            adsFSShowing = false;
            LoadRewarded();
        };
        reward.OnAdRevenuePaidEvent += OnRevenuePaid;
        LoadRewarded();

        var mrec = Sdk.Events(AdFormat.Mrec);
        mrec.OnAdLoadedEvent += (_, info) => { Log.Info(string.Format(CultureInfo.InvariantCulture, "OnMRecAdLoadedEvent {0}", info)); retryMrec = 0; };
        mrec.OnAdLoadFailedEvent += (_, e) => { Log.Info("OnMRecAdLoadFailedEvent " + e.Message); retryMrec += 1; Invoke(() => Sdk.LoadAdView(AdFormat.Mrec, mrecAdsId), Backoff(retryMrec)); };
        mrec.OnAdRevenuePaidEvent += OnRevenuePaid;
        Sdk.CreateAdView(AdFormat.Mrec, mrecAdsId, mrecPosition);
        // Set last, when handlers, first loads and ad views are in place; OnAppPause does nothing
        // until then.
        isInitialized = true;
    }

    private void LoadInterstitial() => Sdk.LoadAd(AdFormat.Interstitial, intersAdsID);

    /// <summary>
    /// Clears the reward flag along with the request, so a reward earned on one ad cannot be
    /// counted for the next.
    /// </summary>
    private void LoadRewarded()
    {
        gotReward = false;
        Sdk.LoadAd(AdFormat.Rewarded, rewardAdsID);
    }

    /// <summary>
    /// Checks time limits only; whether an ad is loaded is asked through the Is...Available
    /// methods. Banner and MREC have no limit, and a type without a case throws.
    /// </summary>
    public bool CanShowAds(AdType type)
    {
        switch (type)
        {
            case AdType.app_open: return Now - _timeLastAppOpenShow >= openAdsInterval;
            case AdType.interstitial:
                interFirstDelay = (int)RemoteConfigManager.GetDuration("inter_first_delay", 0, AdDurations.MaxPacingSeconds);
                interInterval = (int)RemoteConfigManager.GetDuration("inter_interval", 0, AdDurations.MaxPacingSeconds);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "CanShowAds inter {0}: first-{1}, {2} - {3}",
                    VKAdController.Instance?.currentInterPos ?? "default", interFirstDelay, Now - _timeLastInterShow, interInterval));
                // Both limits must hold. With an interval of 20 and a first delay of 30, an ad
                // closed at second 100 blocks the next until second 120, and nothing shows before
                // second 30.
                return Now - _timeLastInterShow >= interInterval && Now >= interFirstDelay;
            case AdType.rewarded_video: return Now - _timeLastRewardShow >= rewardInterval;
            case AdType.banner:
            case AdType.mrec: return true;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
    }

    public bool CanShowInterAds() => CanShowAds(AdType.interstitial);
    public bool IsInterstitialAvailable() => Sdk.IsAdReady(AdFormat.Interstitial, intersAdsID);
    public bool IsRewardedVideoAvailable() => Sdk.IsAdReady(AdFormat.Rewarded, rewardAdsID);
    public bool IsOpenAdHasLoaded() => hasLoadOpenAds;

    /// <summary>
    /// Times are seconds since startup, or -999 if no such ad has closed yet. The remaining types
    /// up to AdType.mrec give 0 and larger values throw.
    /// </summary>
    public float GetLastTimeShow(AdType type) => type switch
    {
        AdType.interstitial => _timeLastInterShow,
        AdType.rewarded_video => _timeLastRewardShow,
        <= AdType.mrec => 0,
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    /// <summary>
    /// The callback is stored first because ShowInterstitial may run it before returning.
    /// </summary>
    public void ShowInters(Action? onClosed)
    {
        onInterstitialClosed = onClosed;
        ShowInterstitial();
    }

    public void ShowInterstitial()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Max show inter {0}, remoteShow {1}", Now - _timeLastInterShow, true));
        if (IsInterstitialAvailable() && CanShowAds(AdType.interstitial))
        {
            Sdk.ShowAd(AdFormat.Interstitial, intersAdsID);
            return;
        }
        // When no ad is shown the closed callback still runs, at once, so a caller that continues
        // its flow there is not left waiting. A load is requested only if the ad was missing, not
        // if the time limit refused it.
        if (!IsInterstitialAvailable()) LoadInterstitial();
        onInterstitialClosed?.Invoke();
    }

    public void ShowReward(Action? onFailed, Action<bool>? onClosed)
    {
        onRewaredShowFailed = onFailed;
        onRewardedClosed = onClosed;
        ShowReward();
    }

    /// <summary>
    /// Replaces the failure callback only; onRewardedClosed keeps whatever an earlier call stored.
    /// </summary>
    public void ShowReward(Action? onFailed)
    {
        onRewaredShowFailed = onFailed;
        ShowReward();
    }

    public void ShowReward()
    {
        // If the ad is missing or the interval has not passed, this only requests a load, and
        // neither reward callback runs.
        if (IsRewardedVideoAvailable() && CanShowAds(AdType.rewarded_video)) Sdk.ShowAd(AdFormat.Rewarded, rewardAdsID);
        else LoadRewarded();
    }

    public void ShowOpenAdIfReady()
    {
        // The fallback is false, so app-open ads stay off until remote config turns them on.
        if (!RemoteConfigManager.GetBool("can_show_aoa", false))
        {
            Log.Error("AOA cant show: remote config off");
            return;
        }
        if (Sdk.IsAdReady(AdFormat.AppOpen, appOpenAdId)) Sdk.ShowAd(AdFormat.AppOpen, appOpenAdId);
        else Sdk.LoadAd(AdFormat.AppOpen, appOpenAdId);
    }

    public void ShowOpenAdStart() => ShowOpenAdIfReady();

    public void ShowOpenAdWhenBack()
    {
        // Closing an interstitial can look like a return to the app. The flag is used up here, so
        // that one return shows no app-open ad and the next one may.
        if (interShowing)
        {
            interShowing = false;
            return;
        }
        if (CanShowAds(AdType.app_open)) ShowOpenAdIfReady();
    }

    /// <summary>
    /// Going to the background is only logged; coming back, with pause false, is what may show an
    /// app-open ad.
    /// </summary>
    public void OnAppPause(bool pause)
    {
        if (!isInitialized) return;
        if (pause)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "return game {0} and", true));
            return;
        }
        Log.Info("return game");
        ShowOpenAdWhenBack();
    }

    /// <summary>
    /// Both edges are set on every path, so a change of layout also hides the edge that is no
    /// longer wanted.
    /// </summary>
    public void ShowBanner(bool show, BannerMode bannerMode)
    {
        if (bannerMode == BannerMode.NONE || !show || !CanShowAds(AdType.banner))
        {
            ShowBannerBot(false);
            ShowBannerTop(false);
            return;
        }
        switch (bannerMode)
        {
            case BannerMode.DUAL: ShowBannerBot(true); ShowBannerTop(true); break;
            case BannerMode.BOT_ONLY: ShowBannerBot(true); ShowBannerTop(false); break;
            case BannerMode.TOP_ONLY: ShowBannerBot(false); ShowBannerTop(true); break;
            default: throw new ArgumentOutOfRangeException(nameof(bannerMode), bannerMode, null);
        }
    }

    /// <summary>
    /// Applies a layout with no show flag and no CanShowAds check; the banner retry after a failed
    /// load uses it.
    /// </summary>
    public void ShowBannerStart(BannerMode bannerMode)
    {
        switch (bannerMode)
        {
            case BannerMode.DUAL: ShowBannerBot(true); ShowBannerTop(true); break;
            case BannerMode.BOT_ONLY: ShowBannerBot(true); ShowBannerTop(false); break;
            case BannerMode.TOP_ONLY: ShowBannerTop(true); ShowBannerBot(false); break;
            case BannerMode.NONE: ShowBannerBot(false); ShowBannerTop(false); break;
            default: throw new ArgumentOutOfRangeException(nameof(bannerMode), bannerMode, null);
        }
    }

    public void ShowBannerBot(bool show)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Show banner bot {0}", show));
        ShowBanners(botBannerDict, show, ref _reloadBotBanner);
    }

    public void ShowBannerTop(bool show)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Show banner top {0}", show));
        ShowBanners(topBannerDict, show, ref _reloadTopBanner);
    }

    /// <summary>
    /// Shared by both edges. The routine field is passed by reference so that each edge keeps and
    /// stops its own reload loop.
    /// </summary>
    private void ShowBanners(Dictionary<AdViewPosition, string> units, bool show, ref Routine? reload)
    {
        // The old loop is stopped before a new one may start; otherwise repeated shows would leave
        // several loops loading the same banners.
        StopRoutine(reload);
        reload = null;
        foreach (var id in units.Values)
        {
            if (show) Sdk.ShowAdView(AdFormat.Banner, id);
            else Sdk.HideAdView(AdFormat.Banner, id);
        }
        // ToList gives the loop its own copy, so later changes to the dictionary cannot break its
        // enumeration; they take effect at the next show.
        if (show && manualBanner) reload = StartRoutine(ReloadBanners(units.Values.ToList()));
        hasShowBanner = show;
    }

    private IEnumerator ReloadBanners(List<string> ids)
    {
        // Runs until ShowBanners stops it. It waits before loading, and reads bannerInterval on
        // every pass, so a new value applies from the next wait.
        while (true)
        {
            yield return new WaitSeconds(bannerInterval);
            foreach (var id in ids) Sdk.LoadAdView(AdFormat.Banner, id);
        }
    }

    public void CreateAllBanner()
    {
        foreach (var kv in topBannerDict) Sdk.CreateAdView(AdFormat.Banner, kv.Value, kv.Key);
        foreach (var kv in botBannerDict) Sdk.CreateAdView(AdFormat.Banner, kv.Value, kv.Key);
    }

    public void DestroyBanner()
    {
        foreach (var id in topBannerDict.Values) Sdk.DestroyAdView(AdFormat.Banner, id);
        foreach (var id in botBannerDict.Values) Sdk.DestroyAdView(AdFormat.Banner, id);
    }

    public void ShowMrec(bool show, AdViewPosition position)
    {
        if (!show || !CanShowAds(AdType.mrec))
        {
            Sdk.HideAdView(AdFormat.Mrec, mrecAdsId);
            return;
        }
        // The view gets its position when it is created, so moving it means destroying and
        // creating it again. An unchanged position skips this and keeps the existing view.
        if (position != mrecPosition)
        {
            mrecPosition = position;
            Sdk.DestroyAdView(AdFormat.Mrec, mrecAdsId);
            Sdk.CreateAdView(AdFormat.Mrec, mrecAdsId, position);
        }
        Sdk.ShowAdView(AdFormat.Mrec, mrecAdsId);
    }

    /// <summary>
    /// Attached to all five formats, but only interstitial, rewarded and banner revenue is logged.
    /// An app-open ad, for example, yields the text of its enum name, matches none of the three
    /// constants and returns early.
    /// </summary>
    private void OnRevenuePaid(string unit, AdInfo info)
    {
        var formatText = info.Format switch
        {
            AdFormat.Interstitial => InterstitialMax,
            AdFormat.Rewarded => RewardedVideoMax,
            AdFormat.Banner => BannerMax,
            _ => info.Format.ToString(),
        };
        AdType type;
        if (string.Equals(formatText, InterstitialMax, StringComparison.OrdinalIgnoreCase)) type = AdType.interstitial;
        else if (string.Equals(formatText, RewardedVideoMax, StringComparison.OrdinalIgnoreCase)) type = AdType.rewarded_video;
        else if (string.Equals(formatText, BannerMax, StringComparison.OrdinalIgnoreCase)) type = AdType.banner;
        else return;
        GameAnalyticsV2.LogAdsImpression("maxapplovin", info.NetworkName, type, unit, VKAdController.GetPositionOf(type),
            info.Placement, Sdk.Configuration.CountryCode ?? "", "USD", info.Revenue, "L1", false);
    }
}
