namespace VandrikMobileSDK;

/// <summary>
/// The ad controller's process-wide state (not stored): what is showing, the current positions, the
/// replacement sequence and the game's listeners. A reset of the runtime replaces it with a fresh one,
/// so every value starts again from the initial value written here.
/// </summary>
internal sealed class AdsControllerState
{
    public InterstitialPositionType currentInterPosition = InterstitialPositionType.SplashInter;
    public RewardedPositionType currentRewardPosition = RewardedPositionType.None;
    public string currentAOAPositionType = "default_aoa";

    public Action<AdScreenType>? OnAdScreenChange;
    public Action<bool>? OnInterIngamePrepare;
    public Action<bool>? OnRewardIngamePrepare;
    public Action<bool>? OnRewardAdsClose;
    public Action<bool>? OnIntersAdsClose;
    public Action? OnAppOpenAdsClose;
    public Action? OnAdShowStart;
    public Action? OnAdShowEnd;

    public bool isShowing;
    public bool isInterShowing;
    public bool isMrecShowing;
    public bool hasShowOpenAds;
    public float delayAOACheck;

    public bool hasSequenceAd;
    public float timeStartInterSeq;

    public bool isAdTemplateShowing;
    public bool isCollapseOverlayShowing;
    public bool isCollapseOverlayPreparing;
    public bool isCollapseOverlayLoaded;
    public bool isCollapseBannerLoaded = true;
    public string currentNativeOLType = "medium";
}
