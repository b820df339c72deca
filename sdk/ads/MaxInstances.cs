/*
 * Runs banner and medium-rectangle ads from SDK events. InitAdsNetWork copies the unit ids, maps
 * the banners and starts the SDK; views are prepared only when OnSdkInitialized answers and
 * GenerateAdsType walks the configured formats. Explicit loads of these views go through LoadView
 * and the shared gate in loads, the load callbacks release the unit there, and the failure
 * callbacks queue a reload through RetryAfter. Show and hide calls then address the created views
 * by unit id, found in the two banner maps or in the rectangle fields. OnDestroy takes the
 * handlers off the SDK events again, so a handler added during set-up needs its counterpart there.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// The working ad network over the ad-mediation SDK: set-up (unit ids from the SDK data asset,
/// consent, SDK start, preparation of each format), banners at fixed positions and medium
/// rectangles (one main unit that moves between five positions, plus extra units in the middle).
/// The full-screen units are in the other half of this class.
/// </summary>
public partial class MaxInstances : BaseAds
{
    public const string Source = "maxapplovin";
    /// <summary>
    /// Starting value of most unit ids. InitAdsNetWork overwrites them from the data asset, where a
    /// missing id becomes an empty string; without an asset the starting value stays.
    /// </summary>
    private const string PlaceholderId = "YOUR_AD_UNIT_ID";

    public string MaxSdkKey = "YOUR_SDK_KEY";
    public string RewardedAdUnitId = PlaceholderId;
    public string InterstitialAdUnitId = PlaceholderId;
    public string RewardSecondUnitId = PlaceholderId;
    public string IntersSecondUnitId = PlaceholderId;
    public string AppOpenAdUnitId = PlaceholderId;
    public string MrecUnitID = PlaceholderId;
    public string IntersSplashId = "";
    public List<string> MAXMrecExtraIDs = new();
    public VandrikBannerPosition defaultBannerPos = VandrikBannerPosition.Bot;
    public VandrikMRECPosition defaultMrecPos = VandrikMRECPosition.Bot;
    /// <summary>
    /// Both banner maps go from SDK position to unit id. They are null until InitBannerDictionary
    /// finds a position list and an id list with entries, and null again after a failed mapping;
    /// readers take null as no banners on that edge.
    /// </summary>
    public Dictionary<AdViewPosition, string>? topBannerDict;
    public Dictionary<AdViewPosition, string>? botBannerDict;
    public int retryInterAttempt;
    public int retryRewardedAttemp;
    /// <summary>
    /// Failed banner loads since the last successful one, counted over all banner units together:
    /// if two units fail one after the other, the first waits 2 s and the second 4 s. Any banner
    /// that loads sets it back to 0. retryMrecAttempt works the same way for the rectangles.
    /// </summary>
    public int retryBannerAttemp;
    public int retryOpenAdsAttempt;
    public int retryMrecAttempt;

    /// <summary>One load in flight per unit and one retry waiting, whatever asks for loads meanwhile.</summary>
    public readonly AdLoadGate loads = new();

    /// <summary>Loads a banner or medium-rectangle unit unless a load of it is in flight or its retry waits.</summary>
    private bool LoadView(AdFormat format, string id)
    {
        // TryBegin claims the unit, and the claim lasts until a load callback calls
        // loads.Answered. A load callback that skipped that call would leave the unit refused
        // here. False means that no request was sent.
        if (!loads.TryBegin(id)) return false;
        Sdk.LoadAdView(format, id);
        return true;
    }

    /// <summary>A failed load of the unit: its one retry after the back-off (a retry already waiting is kept).</summary>
    private void RetryAfter(string unit, float seconds, Action load)
    {
        // When a retry is already waiting, the new delay and action are dropped, so repeated
        // failures cannot pile up timers for one unit.
        if (!loads.TryScheduleRetry(unit)) return;
        CallDelay(() =>
        {
            // The waiting mark has to go before load runs: ReLoadbanner and ReloadMrec return at
            // once while loads.Busy reports the unit, so in the other order the retry would block
            // itself.
            loads.RetryDue(unit);
            load();
        }, seconds);
    }
    public SDKDataAssets? data;
    private Routine? _initMaxCO;
    public bool isBannerInitialized;
    public bool isMrecInitialized;
    /// <summary>
    /// Position of the main rectangle, written by CreateMrec. ShowMrecSingle compares against it to
    /// decide whether the view must move and whether a hide request concerns it.
    /// </summary>
    public VandrikMRECPosition currentMrecPos;

    public MaxInstances() : base(Source) { data = SDKDataAssets.Instance; }
    public MaxInstances(string source) : base(source) { data = SDKDataAssets.Instance; }

    /// <summary>The mediation SDK in use.</summary>
    protected static IAdMediationSdk Sdk => AdMediation.Sdk;

    /// <summary>
    /// This property and the next two turn a missing value or a missing listener into an empty
    /// string, so the analytics calls work before a listener is attached.
    /// </summary>
    private static string CountryCode => Sdk.Configuration.CountryCode ?? "";
    private string Phase => adsListener?.GetAdReplacePhase() ?? "";
    private string PositionOf(AdType type) => adsListener?.GetAdsPosition(type) ?? "";

    /// <summary>
    /// The getter is constant. Setting the property reaches the base class but does not change what
    /// is read here.
    /// </summary>
    public override MediationType Type { get => MediationType.MaxApplovin; set => base.Type = value; }

    public override string GetSource() => Source;

    public override bool ValidateNetwork(string sourceCode)
    {
        bool ok = Matches(sourceCode, Source);
        Log.Info(" ValidateNetwork " + sourceCode + " " + BoolText(ok));
        return ok;
    }

    public override NativeOverlayComponent? GetNativeOLComp(string kind, string position) => null;
    public override List<NativeOverlayComponent>? GetNativeOLCompList(string kind, string position) => null;

    // Set-up

    public override void InitAdsNetWork(IAdsListener adsListener, List<AdType>? formats)
    {
        base.InitAdsNetWork(adsListener, formats);
        Log.Info("Init mediation" + Source);
        var d = data ?? SDKDataAssets.Instance;
        if (d != null)
        {
            MaxSdkKey = d.MaxSdkKey;
            RewardedAdUnitId = d.MAXRewardedAdUnitId ?? "";
            InterstitialAdUnitId = d.MAXInterstitialAdUnitId ?? "";
            AppOpenAdUnitId = d.MAXAppOpenAdUnitId ?? "";
            MrecUnitID = d.MaxMrecID ?? "";
            IntersSecondUnitId = d.MAXIntersSecondUnitId ?? "";
            RewardSecondUnitId = d.MAXRewardSecondUnitId ?? "";
            // The list is copied, so later changes to this field do not alter the list held by the
            // data asset.
            MAXMrecExtraIDs = new List<string>(d.MAXMrecExtraIDs ?? new List<string>());
            IntersSplashId = d.MAXIntersSplashId ?? "";
            defaultMrecPos = d.MAXMrecDefaultPos;
        }
        // Besides a doubled position, this catches a position that BannerSlot does not know,
        // because ArgumentOutOfRangeException derives from ArgumentException. Both maps are
        // dropped so that no half-filled set is used; set-up then goes on and the other formats
        // still start.
        try { InitBannerDictionary(); }
        catch (ArgumentException e)
        {
            topBannerDict = null;
            botBannerDict = null;
            Log.Error("Banner positions of maxapplovin could not be mapped: " + e.Message);
        }

        // Entered only while the stored value is 0. It stores 1, so later starts skip the block
        // and send neither flag from here.
        if (VandrikPlayerPrefs.HasConsent == 0)
        {
            VandrikPlayerPrefs.HasConsent = 1;
            Sdk.SetHasUserConsent(true);
            Sdk.SetDoNotSell(false);
        }

        // Removing the handler first keeps a single subscription when set-up runs more than once;
        // a second one would run GenerateAdsType twice per event. Subscribing comes before
        // InitializeSdk so that the answer cannot be missed.
        Sdk.OnSdkInitializedEvent -= OnSdkInitialized;
        Sdk.OnSdkInitializedEvent += OnSdkInitialized;
        Sdk.InitializeSdk();
        GameAnalyticsV2.LogSDKInitStart("MaxApplovin");
    }

    private void OnSdkInitialized(SdkConfiguration configuration)
    {
        _ = configuration;
        Log.Info("MAX SDK Initialized, consent " + BoolText(Sdk.HasUserConsent));
        GameAnalyticsV2.LogSDKInitEnd("MaxApplovin", "success");
        AdsController.delayAOACheck = Time.realtimeSinceStartup;
        // Set before the formats are prepared, so code reached from GenerateAdsType already sees
        // the SDK as ready.
        sdkInitialized = true;
        GenerateAdsType();
    }

    public void GenerateAdsType()
    {
        // Without configured formats nothing is created, although the SDK itself is running.
        // Formats not named in the switch are passed over silently.
        if (adformats is null || adformats.Count == 0)
        {
            Log.Error("No adformat setup in maxapplovin");
            return;
        }
        foreach (var format in adformats)
        {
            switch (format)
            {
                case AdType.app_open: InitAppOpen(); break;
                case AdType.interstitial: PrepareInterstitials(); break;
                case AdType.banner: InitBanner(adsListener?.GetBannerShowMode() ?? BannerShowMode.NONE); break;
                case AdType.rewarded_video: PrepareRewarded(); break;
                case AdType.mrec: InitMrec(); break;
            }
        }
    }

    /// <summary>The SDK position of a banner slot and whether it belongs to the upper edge.</summary>
    public static (AdViewPosition pos, bool top) BannerSlot(VandrikBannerPosition pos) => pos switch
    {
        VandrikBannerPosition.Top => (AdViewPosition.TopCenter, true),
        VandrikBannerPosition.Bot => (AdViewPosition.BottomCenter, false),
        VandrikBannerPosition.TopLeft => (AdViewPosition.TopLeft, true),
        VandrikBannerPosition.TopRight => (AdViewPosition.TopRight, true),
        VandrikBannerPosition.BotLeft => (AdViewPosition.BottomLeft, false),
        VandrikBannerPosition.BotRight => (AdViewPosition.BottomRight, false),
        _ => throw new ArgumentOutOfRangeException(nameof(pos), pos, null),
    };

    /// <summary>
    /// Unlike BannerSlot this needs no edge flag, because there is one main rectangle and no map
    /// per edge. An unknown position throws.
    /// </summary>
    public static AdViewPosition MrecSlot(VandrikMRECPosition pos) => pos switch
    {
        VandrikMRECPosition.Top => AdViewPosition.TopCenter,
        VandrikMRECPosition.Bot => AdViewPosition.BottomCenter,
        VandrikMRECPosition.Center => AdViewPosition.Centered,
        VandrikMRECPosition.Left => AdViewPosition.CenterLeft,
        VandrikMRECPosition.Right => AdViewPosition.CenterRight,
        _ => throw new ArgumentOutOfRangeException(nameof(pos), pos, null),
    };

    /// <summary>Maps each configured banner position to its unit id; two positions on one SDK position fail (ArgumentException).</summary>
    public void InitBannerDictionary()
    {
        var positions = data?.MAXBannerPositionList;
        var ids = data?.MAXBannerIDList;
        // Leaving here or on the next line keeps the maps as they were, which is null on a first
        // run.
        if (positions is null || positions.Count == 0) { Log.Error("No banner position setup in list maxapplovin"); return; }
        if (ids is null || ids.Count == 0) { Log.Error("No banner IDs setup in list maxapplovin"); return; }
        topBannerDict = new Dictionary<AdViewPosition, string>();
        botBannerDict = new Dictionary<AdViewPosition, string>();
        for (int i = 0; i < positions.Count; i++)
        {
            // The two lists are matched by index. Positions Bot, Top with the single id "a" give
            // BottomCenter "a" in the bottom map and TopCenter with an empty id in the top map.
            // Ids beyond the last position are ignored. Add, unlike the indexer, throws on a
            // repeated key, and InitAdsNetWork relies on that to detect a doubled position.
            var (pos, top) = BannerSlot(positions[i]);
            var id = i < ids.Count ? ids[i] : "";
            (top ? topBannerDict : botBannerDict).Add(pos, id);
        }
    }

    // Banners

    public override void InitBanner(BannerShowMode mode)
    {
        // The flag is set before anything else happens, so a second call neither adds the handlers
        // again nor creates the views twice.
        if (loadBannerCalled) return;
        loadBannerCalled = true;
        var e = Sdk.Events(AdFormat.Banner);
        e.OnAdLoadedEvent += OnBannerAdLoaded;
        e.OnAdLoadFailedEvent += OnBannerAdLoadFailed;
        e.OnAdClickedEvent += OnBannerAdClicked;
        e.OnAdRevenuePaidEvent += OnBannerAdRevenuePaid;
        // Runs after the handlers are attached, so events raised by the new views are not lost.
        // Views are created for both edges whatever the mode; visibility is decided later by the
        // show methods.
        CreateAllBanners();
        // ReLoadbanner does nothing until this is set.
        isBannerInitialized = true;
    }

    private void CreateAllBanners()
    {
        // Without a settings object banners count as adaptive, and the fixed width and clear
        // background below are left out.
        bool adaptive = AdsSetting.Instance?.adapterBanner ?? true;
        void Create(Dictionary<AdViewPosition, string>? map, string edge)
        {
            if (map is null) return;
            foreach (var (pos, id) in map)
            {
                Sdk.CreateAdView(AdFormat.Banner, id, pos);
                if (!adaptive)
                {
                    Sdk.SetAdViewExtraParameter(id, "adaptive_banner", "false");
                    Sdk.SetAdViewWidth(id, 320);
                    Sdk.SetAdViewBackgroundColor(id, Color.clear);
                }
                ActivityTrackerBridge.TrackBannerByPosition(edge);
            }
        }
        Create(topBannerDict, "TOP");
        Create(botBannerDict, "BOTTOM");
    }

    public void ShowBanner(bool show, string ID)
    {
        if (!show)
        {
            Sdk.HideAdView(AdFormat.Banner, ID);
            return;
        }
        // Only a show is logged as a request; hiding returns above without an analytics entry.
        GameAnalyticsV2.LogAdsShowRequest(Source, PositionOf(AdType.banner), nameof(AdType.banner), Phase, true, ID);
        ActivityTrackerBridge.CheckCurrentBannerVisibility();
        Sdk.ShowAdView(AdFormat.Banner, ID);
    }

    public override void ShowBannerSingle(bool show, VandrikBannerPosition pos, string extra)
    {
        var (sdkPos, top) = BannerSlot(pos);
        var map = top ? topBannerDict : botBannerDict;
        // A position with no configured banner is ignored silently, for hiding as well as showing.
        // A value unknown to BannerSlot throws before this point.
        if (map != null && map.TryGetValue(sdkPos, out var id)) ShowBanner(show, id);
    }

    public override void ShowBannerBot(bool visible)
    {
        Log.Info("show banner bot " + BoolText(visible));
        ShowEdge(botBannerDict, visible, "BOTTOM");
    }

    public override void ShowBannerTop(bool visible)
    {
        Log.Info("show banner top " + BoolText(visible));
        ShowEdge(topBannerDict, visible, "TOP");
    }

    private void ShowEdge(Dictionary<AdViewPosition, string>? map, bool visible, string edge)
    {
        if (map is null) return;
        foreach (var id in map.Values)
        {
            if (visible)
            {
                ActivityTrackerBridge.TrackBannerByPosition(edge);
                ShowBanner(true, id);
            }
            else ShowBanner(false, id);
        }
    }

    public void ShowBannerStart(BannerShowMode mode)
    {
        // Each mode sets both edges, so changing from DUAL to BOT_ONLY also hides the top banners
        // instead of leaving them on screen.
        switch (mode)
        {
            case BannerShowMode.NONE: ShowBannerBot(false); ShowBannerTop(false); break;
            case BannerShowMode.BOT_ONLY: ShowBannerBot(true); ShowBannerTop(false); break;
            case BannerShowMode.TOP_ONLY: ShowBannerTop(true); ShowBannerBot(false); break;
            case BannerShowMode.DUAL: ShowBannerBot(true); ShowBannerTop(true); break;
            default: throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        }
    }

    public override void DestroyBanner()
    {
        // The maps keep their entries after the views are destroyed, so the ids can still be
        // looked up.
        if (topBannerDict != null) foreach (var id in topBannerDict.Values) Sdk.DestroyAdView(AdFormat.Banner, id);
        if (botBannerDict != null) foreach (var id in botBannerDict.Values) Sdk.DestroyAdView(AdFormat.Banner, id);
    }

    private void OnBannerAdLoaded(string unit, AdInfo info)
    {
        Log.Info("MaxSdk_OnBannerAdLoadedEvent");
        isBannerLoaded = true;
        // Frees the unit in the gate; without this the next LoadView for it would be refused.
        loads.Answered(unit);
        retryBannerAttemp = 0;
        GameAnalyticsV2.LogAdsRequest(Source, info.NetworkName, nameof(AdType.banner), info.AdUnitIdentifier, PositionOf(AdType.banner));
        GameAnalyticsV2.LogAdsLoaded(Source, info.NetworkName, nameof(AdType.banner), info.AdUnitIdentifier, PositionOf(AdType.banner), info.Placement, true);
    }

    private void OnBannerAdLoadFailed(string unit, AdErrorInfo error)
    {
        isBannerLoaded = false;
        // The failed load must be closed before RetryAfter asks the gate for a retry, since until
        // then the unit still counts as loading.
        loads.Answered(unit);
        adsListener?.OnBannerLoadFail(Source);
        retryBannerAttemp += 1;
        // The cap limits the exponent, not the seconds. The counter is raised first, so with a
        // network the waits are 2, 4, 8, 16 and then 16 s again; without one they are 2, 4 and
        // then 4 s. Reachability is read at the moment of failure, so the cap can change between
        // two attempts.
        int cap = Network.internetReachability != Reachability.NotReachable ? 4 : 2;
        RetryAfter(unit, (float)Math.Pow(2, Math.Min(cap, retryBannerAttemp)), () =>
        {
            // The listener is asked to show the current banner again only after the reload was
            // requested, not after it succeeded.
            ReLoadbanner(unit);
            adsListener?.ReShowBannerCurrent();
        });
    }

    private void OnBannerAdClicked(string unit, AdInfo info) =>
        GameAnalyticsV2.LogAdsClick(Source, info.NetworkName, nameof(AdType.banner), info.AdUnitIdentifier, PositionOf(AdType.banner), info.Placement);

    private void OnBannerAdRevenuePaid(string unit, AdInfo info)
    {
        Log.Info("MaxSdk_OnBannerAdRevenuePaidEvent");
        GameAnalyticsV2.LogAdsImpression(Source, info.NetworkName, AdType.banner, info.AdUnitIdentifier, PositionOf(AdType.banner), info.Placement,
            CountryCode, "USD", info.Revenue, Phase, false);
        ActivityTrackerBridge.CheckCurrentBannerVisibility();
    }

    public void ReLoadbanner(string ID)
    {
        // Tested before auto-refresh is touched, so a refused reload leaves the refresh state of
        // the view alone.
        if (!isBannerInitialized || loads.Busy(ID)) return;
        Sdk.StopAdViewAutoRefresh(AdFormat.Banner, ID);
        Log.Info(" ReLoad banner " + ID);
        LoadView(AdFormat.Banner, ID);
        Sdk.StartAdViewAutoRefresh(AdFormat.Banner, ID);
        // The network name is empty because it is known only once an ad has answered;
        // OnBannerAdLoaded logs its own entry with the name filled in.
        GameAnalyticsV2.LogAdsRequest(Source, "", nameof(AdType.banner), ID, PositionOf(AdType.banner));
    }

    // Medium rectangles

    public void InitMrec()
    {
        // The handlers go on before CreateMrec, because that method already starts a load whose
        // answer has to reach them.
        var e = Sdk.Events(AdFormat.Mrec);
        e.OnAdLoadedEvent += OnMrecAdLoaded;
        e.OnAdLoadFailedEvent += OnMrecAdLoadFailed;
        e.OnAdClickedEvent += OnMrecAdClicked;
        e.OnAdRevenuePaidEvent += OnMrecAdRevenuePaid;
        // An empty main id is only logged there, and the extra units below are still created.
        CreateMrec(MrecUnitID, defaultMrecPos);

        if (MAXMrecExtraIDs.Count == 0)
        {
            Log.Warning("No mrec extraID in maxapplovin");
        }
        else
        {
            // The safe area is divided by the density to get layout units. A density of 0 or less
            // is replaced by 1, which avoids a division by zero and uses the pixel values as they
            // are.
            float d = Sdk.ScreenDensity;
            if (d <= 0) d = 1;
            var safe = Screen.safeArea;
            float w = safe.w / d, h = safe.h / d;
            float x = w / 2 - 150, yc = h / 2;
            // Decides between a column with all extra units and a single one. A phone safe area of
            // 1080 x 2160 at density 3 gives w 360, h 720 and x 30; 720 reaches 700, so the first
            // two units get y 360 and 110. With 1080 x 1920, h is 640, so only the first unit is
            // created, at y 320 - 125 = 195. A tablet already counts as tall from 600.
            bool tall = Sdk.IsTablet ? h >= 600 : h >= 700;
            int count = tall ? MAXMrecExtraIDs.Count : 1;
            for (int i = 0; i < count; i++)
            {
                float y = tall ? yc - 250 * i : yc - 125;
                Sdk.CreateAdView(AdFormat.Mrec, MAXMrecExtraIDs[i], x, y);
                Log.Info(string.Format(CultureInfo.InvariantCulture, "CreateMrec xtra {0}-{1}, {2}", x, yc, d));
            }
        }
        // ReloadMrec is blocked until this is set. CreateMrec is not affected, since it calls
        // LoadView directly.
        isMrecInitialized = true;
    }

    public void CreateMrec(string ID, VandrikMRECPosition pos)
    {
        // Returns before currentMrecPos and the listener are updated, so both keep the earlier
        // position when there is no id.
        if (string.IsNullOrEmpty(ID))
        {
            Log.Error("MrecID null in maxapplovin");
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "CreateMrec {0} at {1}", ID, pos));
        Sdk.CreateAdView(AdFormat.Mrec, ID, MrecSlot(pos));
        // The new view starts with auto-refresh off and gets its ad from the load below;
        // ReloadMrec is what switches refreshing on.
        Sdk.StopAdViewAutoRefresh(AdFormat.Mrec, ID);
        loads.Answered(ID);   // a new view: a load of the old one no longer counts
        LoadView(AdFormat.Mrec, ID);
        currentMrecPos = pos;
        adsListener?.SetCurrentMrec(pos, MediationType.MaxApplovin);
    }

    public override void ShowMrec(bool show)
    {
        AdsController.isMrecShowing = show;
        if (show)
        {
            Sdk.ShowAdView(AdFormat.Mrec, MrecUnitID);
            GameAnalyticsV2.LogAdsShowRequest(Source, PositionOf(AdType.mrec), nameof(AdType.mrec), Phase, true, MrecUnitID);
        }
        else
        {
            // Hiding also requests the next ad, so the following show can present a fresh one. The
            // gate drops the request if a load is running or a retry waits.
            Sdk.HideAdView(AdFormat.Mrec, MrecUnitID);
            LoadView(AdFormat.Mrec, MrecUnitID);
        }
    }

    public override void ShowExtraMrec(bool show)
    {
        foreach (var id in MAXMrecExtraIDs)
        {
            if (show) Sdk.ShowAdView(AdFormat.Mrec, id);
            else
            {
                // As with the main unit, a hide is followed by a new load, gated separately for
                // each id.
                Sdk.HideAdView(AdFormat.Mrec, id);
                LoadView(AdFormat.Mrec, id);
            }
        }
    }

    public override void ShowMrecSingle(bool show, VandrikMRECPosition pos, string extra)
    {
        if (show)
        {
            // The main unit is moved by destroying its view and creating it at the new place. With
            // the view at Bot, showing Top rebuilds it there and then shows it; showing Bot again
            // without a move only shows it.
            if (pos != currentMrecPos)
            {
                Sdk.DestroyAdView(AdFormat.Mrec, MrecUnitID);
                CreateMrec(MrecUnitID, pos);
            }
            ShowMrec(true);
        }
        else if (pos == currentMrecPos) ShowMrec(false);
    }

    public void ReloadMrec(string ID)
    {
        // A retry gets past this check because RetryAfter clears the waiting mark before calling
        // here.
        if (!isMrecInitialized || loads.Busy(ID)) return;
        Sdk.StopAdViewAutoRefresh(AdFormat.Mrec, ID);
        Log.Info(" Load mrec " + ID);
        LoadView(AdFormat.Mrec, ID);
        Sdk.StartAdViewAutoRefresh(AdFormat.Mrec, ID);
    }

    private void OnMrecAdLoaded(string unit, AdInfo info)
    {
        // Success of any rectangle, main or extra, starts the shared back-off over, so the next
        // failure waits 2 s.
        retryMrecAttempt = 0;
        loads.Answered(unit);
        GameAnalyticsV2.LogAdsRequest(Source, info.NetworkName, nameof(AdType.mrec), info.AdUnitIdentifier, PositionOf(AdType.mrec));
        GameAnalyticsV2.LogAdsLoaded(Source, info.NetworkName, nameof(AdType.mrec), info.AdUnitIdentifier, PositionOf(AdType.mrec), info.Placement, true);
    }

    private void OnMrecAdLoadFailed(string unit, AdErrorInfo error)
    {
        // Raised before the delay is computed, which gives waits of 2, 4, 8 and then 16 s for each
        // further failure. Unlike banners, the cap does not depend on reachability.
        retryMrecAttempt += 1;
        loads.Answered(unit);
        Log.Info(" Load mrec failed");
        // The failed unit is loaded again after the back-off, so it does not stay empty until hidden.
        RetryAfter(unit, (float)Math.Pow(2, Math.Min(4, retryMrecAttempt)), () => ReloadMrec(unit));
    }

    private void OnMrecAdClicked(string unit, AdInfo info) =>
        GameAnalyticsV2.LogAdsClick(Source, info.NetworkName, nameof(AdType.mrec), info.AdUnitIdentifier, PositionOf(AdType.mrec), info.Placement);

    private void OnMrecAdRevenuePaid(string unit, AdInfo info) =>
        GameAnalyticsV2.LogAdsImpression(Source, info.NetworkName, AdType.mrec, info.AdUnitIdentifier, PositionOf(AdType.mrec), info.Placement,
            CountryCode, "USD", info.Revenue, Phase, false);

    // Delays, release, initialisation check

    /// <summary>Runs the action after the seconds on the routine host (real seconds while the time scale is not 1).</summary>
    public void CallDelay(Action? action, float seconds) => CallDelayOnHelper(action, seconds);

    /// <summary>
    /// The SDK events hold references to these handlers, so without the removal they would go on
    /// calling this object after its release. Removing a handler that was never added does nothing,
    /// so this also works when some formats were not set up. The ad views themselves are not
    /// destroyed here; for banners DestroyBanner does that.
    /// </summary>
    public override void OnDestroy()
    {
        if (_initMaxCO != null) CoroutineHelper.Instance?.StopCoroutineH(_initMaxCO);
        _initMaxCO = null;
        Sdk.OnSdkInitializedEvent -= OnSdkInitialized;
        var b = Sdk.Events(AdFormat.Banner);
        b.OnAdLoadedEvent -= OnBannerAdLoaded; b.OnAdLoadFailedEvent -= OnBannerAdLoadFailed;
        b.OnAdClickedEvent -= OnBannerAdClicked; b.OnAdRevenuePaidEvent -= OnBannerAdRevenuePaid;
        UnsubscribeInterstitial();
        UnsubscribeRewarded();
        UnsubscribeAppOpen();
        var m = Sdk.Events(AdFormat.Mrec);
        m.OnAdLoadedEvent -= OnMrecAdLoaded; m.OnAdLoadFailedEvent -= OnMrecAdLoadFailed;
        m.OnAdClickedEvent -= OnMrecAdClicked; m.OnAdRevenuePaidEvent -= OnMrecAdRevenuePaid;
    }

    /// <summary>Starts the 60 s initialisation check (nothing starts it in the normal road).</summary>
    public void StartCheckInitMaxSDK() => _initMaxCO = CoroutineHelper.Instance?.PlayCoroutineH(CheckInitMaxSDK());

    /// <summary>
    /// Looks at the SDK every 60 s for as long as it is initialised. The first time it is not,
    /// InitializeSdk is called once more and the routine ends, so that second start is not checked
    /// again unless StartCheckInitMaxSDK is called. The outcome arrives through OnSdkInitialized,
    /// which InitAdsNetWork must have subscribed.
    /// </summary>
    public IEnumerator CheckInitMaxSDK()
    {
        Log.Info("Start CheckInitMaxSDK");
        while (true)
        {
            yield return new WaitSeconds(60);
            if (Sdk.IsInitialized)
            {
                Log.Info("Check MaxSDK OK");
                continue;
            }
            Log.Info("Re-init Max");
            GameAnalyticsV2.LogSDKInitStart("MaxApplovin");
            Sdk.InitializeSdk();
            // The routine is about to end, so its handle is cleared and OnDestroy does not try to
            // stop a finished routine.
            _initMaxCO = null;
            yield break;
        }
    }

    /// <summary>Sets the audience flag of one mediated network's configuration class; that class exists only on the phone.</summary>
    public void SetFlagPangle()
    {
        // Each call logs the error and then passes the same exception on with its stack trace, so
        // a caller has to expect PlatformNotSupportedException.
        try
        {
            throw new PlatformNotSupportedException("the mediated network's configuration class (updateAudienceFlag) exists only on Android");
        }
        catch (Exception e)
        {
            Log.Error("SetFlagPangle " + e.Message);
            throw;
        }
    }
}
