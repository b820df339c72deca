// The one ad controller: the network table, the game's requests and the networks' reports.
using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

public partial class AdsController : SingletonScriptableObject<AdsController>, IAdsListener
{
    // Process-wide state (not stored), replaced whole when the runtime resets.
    private static AdsControllerState s_state = new();

    /// <summary>
    /// Reads and writes go to whichever AdsControllerState s_state holds now, so a runtime reset
    /// puts the position back to SplashInter with no clearing code here. GetAdsPosition and
    /// getLogPositon report its enum name as the interstitial placement.
    /// </summary>
    public static InterstitialPositionType currentInterPosition { get => s_state.currentInterPosition; set => s_state.currentInterPosition = value; }
    public static RewardedPositionType currentRewardPosition { get => s_state.currentRewardPosition; set => s_state.currentRewardPosition = value; }
    /// <summary>Placement text of app-open ads.</summary>
    public static string currentAOAPositionType { get => s_state.currentAOAPositionType; set => s_state.currentAOAPositionType = value; }

    /// <summary>
    /// The static events keep their handlers inside s_state rather than in a backing field here. A
    /// runtime reset swaps that object, which drops the handlers with it, so a listener that
    /// outlives a reset has to subscribe again.
    /// </summary>
    public static event Action<AdScreenType> OnAdScreenChange { add => s_state.OnAdScreenChange += value; remove => s_state.OnAdScreenChange -= value; }
    public static event Action<bool> OnInterIngamePrepare { add => s_state.OnInterIngamePrepare += value; remove => s_state.OnInterIngamePrepare -= value; }
    public static event Action<bool> OnRewardIngamePrepare { add => s_state.OnRewardIngamePrepare += value; remove => s_state.OnRewardIngamePrepare -= value; }
    public static event Action<bool> OnRewardAdsClose { add => s_state.OnRewardAdsClose += value; remove => s_state.OnRewardAdsClose -= value; }
    public static event Action<bool> OnIntersAdsClose { add => s_state.OnIntersAdsClose += value; remove => s_state.OnIntersAdsClose -= value; }
    public static event Action OnAppOpenAdsClose { add => s_state.OnAppOpenAdsClose += value; remove => s_state.OnAppOpenAdsClose -= value; }
    public static event Action OnAdShowStart { add => s_state.OnAdShowStart += value; remove => s_state.OnAdShowStart -= value; }
    public static event Action OnAdShowEnd { add => s_state.OnAdShowEnd += value; remove => s_state.OnAdShowEnd -= value; }

    /// <summary>A full-screen ad is on screen or was just asked for.</summary>
    public static bool isShowing { get => s_state.isShowing; set => s_state.isShowing = value; }
    public static bool isInterShowing { get => s_state.isInterShowing; set => s_state.isInterShowing = value; }
    /// <summary>The mediation network's medium rectangle is up.</summary>
    public static bool isMrecShowing { get => s_state.isMrecShowing; set => s_state.isMrecShowing = value; }
    /// <summary>An app-open ad or the splash interstitial has been shown in this launch.</summary>
    public static bool hasShowOpenAds { get => s_state.hasShowOpenAds; set => s_state.hasShowOpenAds = value; }
    /// <summary>Real time at which the mediation network finished initialising.</summary>
    public static float delayAOACheck { get => s_state.delayAOACheck; set => s_state.delayAOACheck = value; }

    public AdsSetting? adsSetting;
    public const string SOURCE = "AdsController";

    /// <summary>
    /// These callbacks are plain fields of the asset, not part of s_state, so the reset handler
    /// does not clear them as it does the static events. JsonIgnore keeps the delegates out of the
    /// stored JSON.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public Action<bool>? onInterstitialClosed;
    [System.Text.Json.Serialization.JsonIgnore] public Action<bool>? onInterstitialShowFailed;
    [System.Text.Json.Serialization.JsonIgnore] public Action<bool>? onRewardedClosed;
    [System.Text.Json.Serialization.JsonIgnore] public Action<bool>? onRewaredShowFailed;
    [System.Text.Json.Serialization.JsonIgnore] public Action? onOpenAdsClosed;

    public BannerShowMode bannerCurrentMode = BannerShowMode.NONE;
    /// <summary>
    /// Decides who answers the pacing questions: CanShowInterstitial and CanShowReward ask
    /// AdsConfigManager for the modes they name, and SetLastTimeWatch writes the show time there
    /// for a defined mode.
    /// </summary>
    public GettingConfigMethod loadConfigMode = GettingConfigMethod.SERVER_VANDRIK;
    [System.Text.Json.Serialization.JsonIgnore] public List<BaseAds> baseadsList = new();
    [System.Text.Json.Serialization.JsonIgnore] public VandrikAdCover? _adCover;
    /// <summary>
    /// Holds the networks SettingAdsController built and registered, by type. A type can be listed
    /// in mediationFormats without being a key here, so look networks up through Network and handle
    /// null.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public Dictionary<MediationType, BaseAds> mediationList = new();
    /// <summary>
    /// The settings table turned round: settings map a network to its formats, this maps a format
    /// to its networks. For example, MaxApplovin with [interstitial, rewarded_video] gives
    /// interstitial and rewarded_video one entry each, both containing MaxApplovin.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public SerializableDictionary<AdType, List<MediationType>> mediationFormats = new();
    public List<int> currentBannerSingle = new() { 0, 0, 0, 0, 0, 0 };
    public List<int> currentMrecSingle = new() { 0, 0, 0, 0, 0 };
    public bool requireConsent = true;
    /// <summary>Pacing rules come from the remote configuration only.</summary>
    public bool interFirebase;
    /// <summary>Load the replacement configuration whenever the pacing configuration loads.</summary>
    public bool replaceConfig = true;
    /// <summary>Load the screen configuration whenever the pacing configuration loads.</summary>
    public bool adScreenConfig = true;
    public bool testRewardEditor = true;
    public bool useNativeCollapse2 = true;
    public bool useNativeHighfloor = true;
    public bool useNativeFakeBanner;
    public bool justShowAReward;
    public bool returnFromPauseGame;
    /// <summary>
    /// Becomes true once InitAllAdsNetwork has run through, and false again in OnEnable. It says
    /// that set-up was called, not that the networks have finished; IsInitialized answers that.
    /// </summary>
    public bool hasCallsdkInitialized;
    public bool lastAdsShowingWasRewarded;
    public bool isLastMrecShowing;
    /// <summary>
    /// Raised by OnBannerLoadFail, whichever source reports the failure.
    /// </summary>
    public bool recallBanner;
    public int _adsNetIndex;
    /// <summary>
    /// Each position starts on MaxApplovin, so a lookup works before any network has reported;
    /// SetCurrentMrec then overwrites the entry of one position.
    /// </summary>
    public Dictionary<VandrikMRECPosition, MediationType> currentMrecs = new()
    {
        [VandrikMRECPosition.Top] = MediationType.MaxApplovin,
        [VandrikMRECPosition.Bot] = MediationType.MaxApplovin,
        [VandrikMRECPosition.Center] = MediationType.MaxApplovin,
        [VandrikMRECPosition.Left] = MediationType.MaxApplovin,
        [VandrikMRECPosition.Right] = MediationType.MaxApplovin,
    };

    /// <summary>The second phase of a replacement sequence is running.</summary>
    public static bool hasSequenceAd { get => s_state.hasSequenceAd; set => s_state.hasSequenceAd = value; }
    /// <summary>Real seconds since start-up when the current replacement sequence began.</summary>
    public static float timeStartInterSeq { get => s_state.timeStartInterSeq; set => s_state.timeStartInterSeq = value; }

    [System.Text.Json.Serialization.JsonIgnore] public Routine? adStopCo;
    /// <summary>
    /// Relative weights by network index, read by FirstMediationIndex at each draw. The array
    /// starts empty, so it has to be filled before a draw means anything; TestRandomMediation sets
    /// its own.
    /// </summary>
    public float[] mediationWeights = Array.Empty<float>();
    public int lastMediation;

    public static bool isAdTemplateShowing { get => s_state.isAdTemplateShowing; set => s_state.isAdTemplateShowing = value; }
    public static bool isCollapseOverlayShowing { get => s_state.isCollapseOverlayShowing; set => s_state.isCollapseOverlayShowing = value; }
    public static bool isCollapseOverlayPreparing { get => s_state.isCollapseOverlayPreparing; set => s_state.isCollapseOverlayPreparing = value; }
    public static bool isCollapseOverlayLoaded { get => s_state.isCollapseOverlayLoaded; set => s_state.isCollapseOverlayLoaded = value; }

    public bool isMrecExtraShowing;

    /// <summary>
    /// Unlike the other flags kept in s_state, this one starts as true, both at launch and after a
    /// reset.
    /// </summary>
    public static bool isCollapseBannerLoaded { get => s_state.isCollapseBannerLoaded; set => s_state.isCollapseBannerLoaded = value; }
    public static string currentNativeOLType { get => s_state.currentNativeOLType; set => s_state.currentNativeOLType = value; }

    /// <summary>
    /// The placement GetAdsPosition reports for banner, mrec, native and native_overlay ads, which
    /// have no position of their own as interstitials and rewarded ads do.
    /// </summary>
    public AdScreenType currentAdScreenType { get; set; } = AdScreenType.Default;
    public AdScreenType lastAdSceenType { get; set; } = AdScreenType.Default;
    [System.Text.Json.Serialization.JsonIgnore] public Dictionary<string, float> nativeCustomUILoadDict = new(StringComparer.Ordinal);

    /// <summary>The country code the mediation SDK reported when it initialised; empty before.</summary>
    public static string countryCode => Runtime.HasWorld ? AdMediation.Sdk.Configuration.CountryCode ?? "" : "";

    /// <summary>
    /// The instance whose OnMMPCallback is subscribed at present. Keeping it lets OnEnable and the
    /// reset handler remove exactly that subscription, so at most one controller answers the
    /// callback.
    /// </summary>
    private static AdsController? s_enabled;

    /// <summary>
    /// A static constructor runs once per process, so the reset handler is registered once however
    /// many controllers are created.
    /// </summary>
    static AdsController()
    {
        Runtime.OnReset(() =>
        {
            // Replacing the whole object restores each initial value and drops the static events'
            // handlers together; a new process-wide value placed in AdsControllerState is
            // therefore reset without a change here.
            s_state = new AdsControllerState();
            // SDKInitializer's callback lies outside s_state, so the subscription must be removed
            // by hand; otherwise the old controller would stay referenced and keep answering.
            if (s_enabled != null) SDKInitializer.OnMMPCallback -= s_enabled.OnMMPCallback;
            s_enabled = null;
        });
    }

    /// <summary>
    /// Construction itself enables the controller, so the newest instance takes over the callback
    /// subscription from the one before it.
    /// </summary>
    public AdsController() => OnEnable();

    /// <summary>Runs when the asset is loaded or created.</summary>
    private void OnEnable()
    {
        // Without a world there is no scene to search. The field then stays as it is, and the
        // AdCover property tries again when the cover is first needed.
        if (Runtime.HasWorld) _adCover = FindFirst<VandrikAdCover>();
        hasCallsdkInitialized = false;
        // Removing the earlier subscription first makes OnEnable repeatable: a second run on the
        // same instance, or on a new one, still leaves a single handler. The removal works because
        // delegates with the same target and method compare equal.
        if (s_enabled != null) SDKInitializer.OnMMPCallback -= s_enabled.OnMMPCallback;
        s_enabled = this;
        SDKInitializer.OnMMPCallback += OnMMPCallback;
    }

    private void OnMMPCallback(bool hasData)
    {
        // A callback without data is ignored, and a missing AdsConfigManager skips the load.
        if (hasData) AdsConfigManager.Instance?.LoadAudienceDataFromServer(true);
    }

    /// <summary>The scene's ad cover, looked up again when the one found is gone.</summary>
    private VandrikAdCover? AdCover
    {
        get
        {
            if (_adCover == null && Runtime.HasWorld) _adCover = FindFirst<VandrikAdCover>();
            return _adCover == null ? null : _adCover;
        }
    }

    // Set-up

    public void InitAllAdsNetwork()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "VyrInit Ads controller {0}", Time.realtimeSinceStartup));
        SettingAdsController();
        // Reached when SettingAdsController returns normally; if an unknown network type makes it
        // throw, the flag stays false.
        hasCallsdkInitialized = true;
    }

    /// <summary>
    /// Builds the network table from the settings. Each call starts a new mediationList with new
    /// network objects, so a BaseAds reference kept from before a second call is no longer the one
    /// the controller uses.
    /// </summary>
    public void SettingAdsController()
    {
        var singleton = AdsSetting.Instance;
        // Settings already assigned to the controller are kept. Otherwise the result of the
        // singleton's Init is used, and the blank instance created first remains just when there
        // is no singleton.
        if (adsSetting == null)
        {
            adsSetting = CreateInstance<AdsSetting>();
            if (singleton != null) adsSetting = singleton.Init();
        }
        adsSetting.LoadMediation();
        // The format table comes from the singleton when there is one, even if adsSetting was
        // assigned separately; the percentages and the list of networks come from adsSetting.
        var formats2 = (singleton ?? adsSetting).mediationFormat2.mediationFormats;
        mediationFormats = formats2.ReverseKeyValue<List<AdType>, AdType>();
        var percent = adsSetting.GetMediationPercent();
        mediationList = new Dictionary<MediationType, BaseAds>();
        foreach (var type in adsSetting.mediationList)
        {
            switch (type)
            {
                case MediationType.Admob:
                {
                    var admob = new AdmobInstances { mediationPercent = percent.Admob };
                    // The network receives this controller as its listener, and null in place of
                    // the format list when the table has no entry for it.
                    admob.InitAdsNetWork(this, FormatsOf(formats2, MediationType.Admob));
                    // Set after InitAdsNetWork returns, so CheckAllSdkInitialized tests that the
                    // set-up call was made, while IsInitialized tests the separate sdkInitialized
                    // flag.
                    admob.validated = true;
                    mediationList[MediationType.Admob] = admob;
                    break;
                }
                case MediationType.IronSource:
                    _ = new IronSourceInstances { mediationPercent = percent.Ironsource };
                    break;
                case MediationType.MaxApplovin:
                {
                    var max = new MaxInstances { mediationPercent = percent.MaxApplovin };
                    max.InitAdsNetWork(this, FormatsOf(formats2, MediationType.MaxApplovin));
                    max.validated = true;
                    mediationList[MediationType.MaxApplovin] = max;
                    break;
                }
                default:
                    // An unhandled type stops set-up at that entry: networks earlier in the list
                    // are already registered, later ones are not. A new MediationType needs its
                    // own case before settings may list it.
                    throw new ArgumentOutOfRangeException(nameof(type), type, null);
            }
        }
    }

    private static List<AdType>? FormatsOf(SerializableDictionary<MediationType, List<AdType>> map, MediationType type) =>
        map.TryGetValue(type, out var list) ? list : null;

    public bool CheckAllSdkInitialized() => mediationList.Values.All(m => m.validated);

    /// <summary>
    /// All answers true for an empty table, so before SettingAdsController has run this reports
    /// true. Callers that need a usable network must also look one up, as IsOpenAdHasLoaded does.
    /// </summary>
    public bool IsInitialized() => mediationList.Values.All(m => m.sdkInitialized);

    // Questions

    public List<MediationType>? GetMediationsByFormat(AdType type)
    {
        // Hands out the stored list itself, not a copy, so a caller that changes it changes the
        // table.
        if (mediationFormats.TryGetValue(type, out var list)) return list;
        Log.Error(string.Format(CultureInfo.InvariantCulture, "No mediation setup for this ad format {0}", type));
        return null;
    }

    /// <summary>
    /// Index of the network in the interstitial list of the singleton's table. A missing list or a
    /// network not in it also gives 0, so 0 does not prove that the network is listed first.
    /// </summary>
    public int FixedInterMediation(MediationType mediation)
    {
        var list = Instance?.GetMediationsByFormat(AdType.interstitial);
        if (list is null) return 0;
        int i = list.IndexOf(mediation);
        return i < 0 ? 0 : i;
    }

    private MediationType InterMainMed => AdsSetting.Instance?.interMainMed ?? MediationType.MaxApplovin;
    private MediationType InterSplashMed => AdsSetting.Instance?.interSplashMed ?? MediationType.MaxApplovin;
    private MediationType InterAppbackMed => AdsSetting.Instance?.interAppbackMed ?? MediationType.MaxApplovin;

    private BaseAds? Network(MediationType type) => mediationList.TryGetValue(type, out var n) ? n : null;

    /// <summary>
    /// Readiness counts for the main interstitial network alone: if InterMainMed has no ad ready,
    /// the answer is false even when another network has one. Rewarded ads differ, as any listed
    /// network will do there.
    /// </summary>
    public bool IsIntersAvailable()
    {
        var list = mediationFormats.TryGetValue(AdType.interstitial, out var l) ? l : null;
        if (list is null) return false;
        foreach (var type in list)
        {
            if (Network(type) is { } n && n.CanShowIntersAd() && type == InterMainMed) return true;
        }
        return false;
    }

    public bool IsRewardedVideoAvailable()
    {
        var list = mediationFormats.TryGetValue(AdType.rewarded_video, out var l) ? l : null;
        if (list is null) return false;
        foreach (var type in list)
        {
            if (Network(type) is { } n && n.CanShowRewardsAd()) return true;
        }
        return false;
    }

    /// <summary>
    /// Asks one named network, whatever its place in the format lists or the main-network setting.
    /// An unregistered network is logged as an error and counts as not ready.
    /// </summary>
    public bool CheckInterReadyByMediation(MediationType mediation)
    {
        if (Network(mediation) is { } n) return n.CanShowIntersAd();
        Log.Error(string.Format(CultureInfo.InvariantCulture, "No mediation {0} setup for inter", mediation));
        return false;
    }

    /// <summary>
    /// One match is enough: an in-game interstitial position makes this true whatever posR is, and
    /// the other way round. Without any settings the answer is false.
    /// </summary>
    public bool CheckAdIngame(InterstitialPositionType posI, RewardedPositionType posR)
    {
        var setting = adsSetting ?? AdsSetting.Instance;
        if (setting is null) return false;
        return setting.ingameInterPosList.Contains(posI) || setting.ingameRewardPosList.Contains(posR);
    }

    /// <summary>
    /// Asks whether showing is allowed, not whether an ad is loaded; IsIntersAvailable covers the
    /// latter. An empty network table refuses, while a missing AdsConfigManager or a mode outside
    /// the three named ones allows.
    /// </summary>
    public bool CanShowInterstitial(bool splash)
    {
        if (mediationList.Count == 0) return false;
        return loadConfigMode switch
        {
            GettingConfigMethod.SERVER_VANDRIK or GettingConfigMethod.REMOTE_CONFIG or GettingConfigMethod.NONE =>
                AdsConfigManager.Instance?.CheckShowAds(AdType.interstitial, splash) ?? true,
            _ => true,
        };
    }

    /// <summary>
    /// Follows the same steps as CanShowInterstitial for the rewarded format, passing false for the
    /// splash argument.
    /// </summary>
    public bool CanShowReward()
    {
        if (mediationList.Count == 0) return false;
        return loadConfigMode switch
        {
            GettingConfigMethod.SERVER_VANDRIK or GettingConfigMethod.REMOTE_CONFIG or GettingConfigMethod.NONE =>
                AdsConfigManager.Instance?.CheckShowAds(AdType.rewarded_video, false) ?? true,
            _ => true,
        };
    }

    public void SetLastTimeWatchInters() => SetLastTimeWatch(AdType.interstitial, "interstitial_last_shown");

    public void SetLastTimeWatchRewarded() => SetLastTimeWatch(AdType.rewarded_video, "rewarded_last_shown");

    private void SetLastTimeWatch(AdType type, string key)
    {
        // For a defined mode the time goes to AdsConfigManager, and nothing is written if that is
        // missing. The preference key serves modes outside the enum, with time taken from
        // UnbiasedTime rather than the device clock.
        if (Enum.IsDefined(loadConfigMode)) AdsConfigManager.Instance?.SetLastTimeWatch(type);
        else SDKPlayerPrefs.SetDateTime(key, PlatformServices.UnbiasedTime.UtcNow);
    }

    public bool IsOpenAdHasLoaded()
    {
        // The remote number is one more than the enum value, which leaves 0 and below to mean off.
        // A value of 2 picks (MediationType)1; a fraction is cut, so 0.5 becomes 0 and turns
        // app-open ads off.
        int n = (int)RemoteConfigManager.GetDouble(StringConstants.RC_AOA_MEDIATION, 1);
        if (n <= 0 || !IsInitialized()) return false;
        var list = mediationFormats.TryGetValue(AdType.app_open, out var l) ? l : null;
        if (list is null || list.Count == 0) return false;
        var type = (MediationType)(n - 1);
        // The chosen network must both be listed for app_open and be registered; no other network
        // is tried in its place.
        if (!list.Contains(type) || Network(type) is not { } net) return false;
        return net.IsOpenAdsHasLoaded();
    }

    /// <summary>A position text as an interstitial position; an unknown text gives the value 0.</summary>
    public static InterstitialPositionType ParseInter(string? position) =>
        position != null && Enum.IsDefined(typeof(InterstitialPositionType), position) ? Enum.Parse<InterstitialPositionType>(position) : InterstitialPositionType.SplashInter;

    /// <summary>A position text as a rewarded position; an unknown text gives the value 0.</summary>
    public static RewardedPositionType ParseReward(string? position) =>
        position != null && Enum.IsDefined(typeof(RewardedPositionType), position) ? Enum.Parse<RewardedPositionType>(position) : RewardedPositionType.None;

    // Listener slots

    public void OnInterstitialLoadFail(string source) => Log.Info("OnInterstitialLoadFail " + source);
    public void OnRewardedAdsLoadFail(string source) => Log.Info("OnRewardedAdsLoadFail " + source);
    public void OnBannerLoadFail(string source) { _ = source; recallBanner = true; }
    public void OnOpenAdsClose()
    {
        // The launch's app-open ad keeps the interstitials' distance as an interstitial would.
        if (currentAOAPositionType == "app_open") AdsConfigManager.Instance?.SetLaunchAppOpenClosed();
        // Raised after the launch close has been passed to AdsConfigManager, so a handler that
        // asks about pacing runs with that already done.
        s_state.OnAppOpenAdsClose?.Invoke();
    }
    public void OnAdsOpen() => SetupBeforeAds();
    public void OnAllSdkInitialized(string source) { _ = source; }
    public BannerShowMode GetBannerShowMode() => bannerCurrentMode;
    /// <summary>
    /// Follows hasSequenceAd: "L2" during the second phase of a replacement sequence, otherwise
    /// "L1", including when no sequence is running.
    /// </summary>
    public string GetAdReplacePhase() => hasSequenceAd ? "L2" : "L1";
    public void SetCurrentMrec(VandrikMRECPosition pos, MediationType mediation) => currentMrecs[pos] = mediation;
    public AdScreenType GetCurrentAdScreen() => currentAdScreenType;

    /// <summary>
    /// Text of the current placement for a format. An unlisted format throws, so a new AdType must
    /// be added here, whereas getLogPositon answers "others".
    /// </summary>
    public string GetAdsPosition(AdType type) => type switch
    {
        AdType.app_open => currentAOAPositionType,
        AdType.interstitial => currentInterPosition.ToString(),
        AdType.rewarded_video => currentRewardPosition.ToString(),
        AdType.banner or AdType.mrec or AdType.native or AdType.native_overlay => currentAdScreenType.ToString(),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    // Members nothing calls

    public void ShowAdCover(bool autoOff) => AdCover?.TurnOnCover(autoOff);

    public string getLogPositon(AdType adType) => adType switch
    {
        AdType.interstitial => currentInterPosition.ToString(),
        AdType.rewarded_video => currentRewardPosition.ToString(),
        _ => "others",
    };

    /// <summary>Developer test of the weighted network draw: 100 rounds of a draw at [70, 30], each logged before and 10 ms after.</summary>
    public async Task TestRandomMediation()
    {
        // Overwrites the controller's weights and does not restore them afterwards, so later draws
        // also use 70 to 30.
        mediationWeights = new float[] { 70, 30 };
        int max = 0, admob = 0;
        var c = CultureInfo.InvariantCulture;
        for (int i = 0; i < 100; i++)
        {
            // Index 0 counts as max and any other index as admob. Both halves of a round add to
            // the same totals, so 100 rounds end with 200 counts.
            if (FirstMediationIndex() == 0) max++; else admob++;
            Log.Info(string.Format(c, "TestRandomMediation1 at {0}, last {1}: max {2}, admob {3}", i, lastMediation, max, admob));
            if (Runtime.HasWorld) await Runtime.World.Timers.Delay(10);
            // Makes no new draw: it reads lastMediation again after the wait. It therefore repeats
            // the round's first result unless another draw ran during the delay.
            if (NextMediationIndex() == 0) max++; else admob++;
            Log.Info(string.Format(c, "TestRandomMediation2 at {0}, last {1}: max {2}, admob {3}", i, lastMediation, max, admob));
        }
    }

    /// <summary>Draws a network index by <see cref="mediationWeights"/> and keeps it as the last one.</summary>
    public int FirstMediationIndex()
    {
        // A new bag is built for each draw, so no draw depends on what an earlier bag gave out;
        // lastMediation alone carries over.
        lastMediation = new RandomMagicBag(mediationWeights).Take();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "First RandomMagicBag {0}", lastMediation));
        return lastMediation;
    }

    /// <summary>The network index of the last draw.</summary>
    public int NextMediationIndex() => lastMediation;

    /// <summary>
    /// Picks a network for interstitials and returns its index in the interstitial list, or -1 when
    /// it is not in that list, so check the result before indexing. It does not promise a loaded
    /// ad: if no network is ready, the first choice stands.
    /// </summary>
    public int CheckMediationInters()
    {
        var list = GetMediationsByFormat(AdType.interstitial) ?? new List<MediationType>();
        int m = (int)RemoteConfigManager.GetDouble(StringConstants.RC_INTER_MEDIATION, 1);
        // The remote value is again one above the enum value: 1 means (MediationType)0. A value of
        // 0 or less, or a network not listed for interstitials, falls back to (MediationType)0.
        var chosen = m > 0 && list.Contains((MediationType)(m - 1)) ? (MediationType)(m - 1) : (MediationType)0;
        if (Network(chosen) is not { } n || !n.CanShowIntersAd())
        {
            // Runs when the choice is unregistered or has no ad ready, and takes the first ready
            // network found. It searches all registered networks, not just those listed for
            // interstitials, which is one way the result can be -1.
            foreach (var kv in mediationList)
            {
                if (kv.Value.CanShowIntersAd()) { chosen = kv.Key; break; }
            }
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "CheckMediationInters {0}", chosen));
        return list.IndexOf(chosen);
    }
}
