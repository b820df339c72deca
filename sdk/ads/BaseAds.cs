using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

/// <summary>
/// The controller's side of an ad network: networks report through the first group and read the
/// context of a request through the second.
/// </summary>
public interface IAdsListener
{
    void OnInterstitialLoadFail(string source);
    void OnInterstitialSuccess(string source);
    void OnInterstitialFail(string error, bool moveNext);
    void OnRewardedAdsLoadFail(string source);
    void OnRewardedAdsClose(string source, bool gotRewarded);
    void OnRewardedAdsFail(string error, bool moveNext);
    void OnBannerLoadFail(string source);
    void OnOpenAdsClose();
    void OnAdsClose();
    void OnAdsOpen();
    void OnAllSdkInitialized(string source);

    BannerShowMode GetBannerShowMode();
    void ReShowBannerCurrent();
    void ReShowMrecCurrent();
    string GetAdsPosition(AdType type);
    string GetAdReplacePhase();
    void SetCurrentMrec(VandrikMRECPosition pos, MediationType mediation);
    AdScreenType GetCurrentAdScreen();
}

/// <summary>
/// Base of an ad network. The controller makes one per registered mediation, sets its share,
/// initialises it with itself as listener and the formats to serve, and drives it through these
/// operations; a network that does not override one answers with the behaviour here.
/// </summary>
public class BaseAds
{
    public string SOURCE = "";
    public IAdsListener? adsListener;
    public List<AdType> adformats = new();
    public bool sdkInitialized;
    public bool validated;
    public bool isShownBanner;
    public bool isBannerLoaded;
    public bool loadBannerCalled;
    public bool isInterstitialInitialized;
    public bool isRewardedVideoInitialized;
    public bool gotRewarded;
    public int mediationPercent;
    protected float _timeShowInter;
    private MediationType _type = MediationType.MaxApplovin;

    public BaseAds() { }

    public BaseAds(string source) { SOURCE = source; }

    public float timeShowInter { get => _timeShowInter; set => _timeShowInter = value; }

    public virtual MediationType Type { get => _type; set => _type = value; }

    /// <summary>Release hook of the network object.</summary>
    public virtual void OnDestroy() { }

    public virtual bool IsInterstitialAvailable(string ID) => true;
    public virtual bool IsRewardedVideoAvailable(string ID) => true;
    public virtual bool CanShowIntersAd() => false;
    public virtual bool CanShowSplashIntersAd() => false;
    public virtual bool CanShowRewardsAd() => false;
    /// <summary>A full-screen ad of this network was asked to show and has not yet been hidden or failed to display.</summary>
    public virtual bool IsFullscreenAdUp() => false;
    public virtual bool IsOpenAdsHasLoaded() => true;

    public virtual void InitAdsNetWork(IAdsListener adsListener, List<AdType>? formats)
    {
        this.adsListener = adsListener;
        adformats = formats ?? new List<AdType>();
        isShownBanner = false;
        isBannerLoaded = false;
        loadBannerCalled = false;
        isInterstitialInitialized = false;
        sdkInitialized = false;
        isRewardedVideoInitialized = false;
        gotRewarded = false;
        validated = true;
    }

    public virtual void InitBanner(BannerShowMode mode) { }
    public virtual void InitInterstitial(string ID) { }
    public virtual void InitRewardedVideo(string ID) { }
    public virtual void LoadRewardedVideo(string ID) { }
    public virtual void LoadInterstitial(string ID) { }
    public virtual bool ShowRewardedVideo() => false;
    public virtual bool ShowInterstitial() => false;
    public virtual bool ShowInterSplash() => false;
    public virtual void ShowMrec(bool visible) { }
    public virtual void ShowExtraMrec(bool visible) { }
    public virtual void ShowBannerBot(bool visible) { }
    public virtual void ShowBannerTop(bool visible) { }
    public virtual void ShowBannerCurrent() { }
    public virtual void DestroyBanner() { }
    public virtual bool ShowOpenAdIfAvailable() => false;
    public virtual void OnInterstitialLoaded() { }
    public virtual void OnInterstitialLoadFail() { }
    public virtual string GetSource() => "BaseAds";
    public virtual bool ValidateNetwork(string sourceCode) => false;

    public virtual void SetUniqueAds(bool unique) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "{0} is unique ads {1}", GetSource(), unique ? "True" : "False"));

    public virtual void ShowFirstOpenAds() { }
    public virtual void ForceCreateBanner() { }
    public virtual void ShowBannerSingle(bool show, VandrikBannerPosition pos, string extra) { }
    public virtual void ShowMrecSingle(bool show, VandrikMRECPosition pos, string extra) { }
    public virtual NativeOverlayComponent? GetNativeOLComp(string kind, string position) => null;
    public virtual List<NativeOverlayComponent>? GetNativeOLCompList(string kind, string position) => null;

    public bool HasAdsShowing => true;

    public void ResetParams()
    {
        sdkInitialized = false;
        isShownBanner = false;
        isBannerLoaded = false;
        loadBannerCalled = false;
        isInterstitialInitialized = false;
        isRewardedVideoInitialized = false;
        gotRewarded = false;
    }

    /// <summary>True when the lower-cased code equals the source text.</summary>
    protected static bool Matches(string? code, string source) => string.Equals(code?.ToLowerInvariant(), source, StringComparison.Ordinal);

    protected static string BoolText(bool b) => b ? "True" : "False";

    /// <summary>
    /// Runs the action after the given seconds on the routine host: real seconds while the time
    /// scale is not 1, game seconds otherwise, chosen each frame.
    /// </summary>
    protected static void CallDelayOnHelper(Action? action, float seconds)
    {
        var helper = CoroutineHelper.Instance;
        if (helper is null) return;
        helper.PlayCoroutineH(DelayRoutine(action, seconds));
    }

    private static IEnumerator DelayRoutine(Action? action, float seconds)
    {
        yield return new AdWait(seconds);
        action?.Invoke();
    }
}

// Per-unit state records

public class VandrikInterMaxInfo
{
    public AdState adState;
    public float timeLoaded;
    public VandrikInterMaxInfo() { }
    public VandrikInterMaxInfo(AdState state, float time) { adState = state; timeLoaded = time; }
}

public class VandrikRewardMaxInfo
{
    public AdState adState;
    public VandrikRewardMaxInfo() { }
    public VandrikRewardMaxInfo(AdState state) { adState = state; }
}

public class VandrikInterAdmobInfo { public AdState adState; public float timeLoaded; }
public class VandrikRewardAdmobInfo { public AdState adState; }
public class VandrikBannerAdmobInfo { public bool isShowing; public Routine? reloadCO; }
public class VandrikNativeOverlayInfo { public int pos; public NativeOverlayComponent? comp; public bool loaded; }

/// <summary>A native overlay unit's data; no network returns one.</summary>
public class NativeOverlayComponent
{
    /// <summary>The ad network's published sample unit id for native ads.</summary>
    public const string SampleNativeUnitId = "ca-app-pub-3940256099942544/2247696110";

    public string adUnitId = SampleNativeUnitId;
    public string positionType = "";
    public string templateType = "";
    public int vandrikPos;
    public bool nativeAdLoaded;
    public bool nativeRendered;
    public float timeReload = 10;
    public float showTime;
    public Routine? nativeReload;
    public bool hasRequestAds;
    public bool isNativeActive = true;
    public bool nativeFixed = true;
}

/// <summary>Native overlay unit ids by position, screen and name; no code reads them.</summary>
public class NativeOverlayIDData : SingletonScriptableObject<NativeOverlayIDData>
{
    public SerializableDictionary<NativeOverlayPositionType, List<string>> nativeOLCustomDatas = new();
    public SerializableDictionary<AdScreenType, List<string>> nativeOLCollapseDatas = new();
    public SerializableDictionary<string, List<string>> nativeOLFixedDatas = new();
}

/// <summary>A scene component holding another network's unit ids; no behaviour.</summary>
public class AmazonInstance : Component
{
    public bool isTest;
    public string amazonAppId = "";
    public string amazonBannerId = "";
    public string amazonTabletBannerId = "";
    public string amazonMrecId = "";
    public string amazonIntersId = "";
    public string amazonRewardId = "";
}
