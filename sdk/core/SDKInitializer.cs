using System.Collections;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK.Backend;

namespace VandrikMobileSDK;

/// <summary>
/// Brings the SDK's outside services up in a fixed order with real-time waits (attribution; the
/// backend services; analytics with remote configuration, consent and user id; the install
/// referrer and the ad networks), keeps the settings cache flushed, and answers whether the SDK
/// is ready. No step's failure stops the chain.
/// </summary>
public partial class SDKInitializer : Component, IConversionDataListener
{
    public const float AnalyticsWaitLimitSeconds = 10f;

    private static bool s_isFirebaseInitialized;

    public Dictionary<ThirdPartySDK, Action> sdkInitDic = new();
    public ConversionDataType conversionType;
    public bool isEndInitFireBase;
    public float flushInterval = 5f;
    public float timer;
    public int currentInitSdkIndex = -1;
    public bool tokenSent;

    static SDKInitializer()
    {
        Runtime.OnReset(() =>
        {
            s_isFirebaseInitialized = false;
            ResetAttributionStatics();
        });
    }

    /// <summary>Analytics and remote configuration have been initialised (never cleared).</summary>
    public static bool isFirebaseInitialized => s_isFirebaseInitialized;

    /// <summary>Analytics initialised, backend services ready, every ad network validated, ad configuration loaded.</summary>
    public static bool isAllSdkInitialized
    {
        get
        {
            if (!s_isFirebaseInitialized) return false;
            if (!GameServices.isReady) return false;
            var ads = AdsController.Instance;
            if (ads is null || !ads.CheckAllSdkInitialized()) return false;
            return AdsConfigManager.isInitialized;
        }
    }

    protected override void Begin() => StartRoutine(IEInit());

    /// <summary>The start-up chain: four steps separated by real-time waits of 0.5 s, 0.1 s and 0.1 s.</summary>
    public IEnumerator IEInit()
    {
        SdkTrace.Safe("sdk_init_start", () => GameAnalyticsV2.LogSDKInitStart("Vandrik_sdk"));
        SdkTrace.Safe("Screen sleep", () => Screen.sleepTimeout = Screen.NeverSleep);
        SdkTrace.Safe("GetPlayerData", () => PlayerDataModel.GetPlayerData());
        SdkTrace.Safe("SetDefaultParams", RemoteConfigManager.SetDefaultParams);
        SdkTrace.Safe("ParseData", () => SDKDataAssets.Instance?.ParseData());
        SdkTrace.Safe("CreateSDKDictionary", CreateSDKDictionary);
        SdkTrace.Safe("InitializeAppsFlyers", () => RunAction(ThirdPartySDK.APPSFLYER));
        yield return new WaitRealSeconds(0.5f);

        SdkTrace.Safe("af_id", () => GameAnalytics.LogFirebaseUserProperty("af_id", VandrikPlayerPrefs.AppsFlyerId));
        SdkTrace.Safe("GameServices.Initialize", () => RunAction(ThirdPartySDK.ORV_SERVICES));
        yield return new WaitRealSeconds(0.1f);

        SdkTrace.Safe("InitializeFirebase", () => InitializeFirebase(OnAnalyticsReady));
        SdkTrace.Safe("GetEventIDFromServer", GameAnalyticsV2.GetEventIDFromServer);
        SdkTrace.Safe("LoadAudienceDataFromServer", () => AdsConfigManager.Instance?.LoadAudienceDataFromServer(true));
        yield return new WaitRealSeconds(0.1f);

        SdkTrace.Safe("InitMainMediation", () => StartRoutine(InitMainMediation()));
        SdkTrace.Safe("GetInstallReferrerDetails", () => PlatformServices.InstallReferrer.GetInstallReferrerDetails(OnReferrerInfoReceived));
    }

    public void CreateSDKDictionary()
    {
        conversionType = ConversionDataType.Appsflyer;
        // Loaded now, before attribution starts, so the ad controller hears the conversion data.
        _ = AdsController.Instance;
        sdkInitDic = new Dictionary<ThirdPartySDK, Action>
        {
            [ThirdPartySDK.APPSFLYER] = InitializeAppsFlyers,
            [ThirdPartySDK.ORV_SERVICES] = () => GameServices.Instance?.Initialize(),
            [ThirdPartySDK.VANDRIK_ADS_SERVICES] = () => AdsController.Instance?.InitAllAdsNetwork(),
        };
    }

    private void RunAction(ThirdPartySDK sdk)
    {
        if (sdkInitDic.TryGetValue(sdk, out var action)) action();
        else Log.Error("SDKInitializer: no start-up action for " + sdk);
    }

    public IEnumerator InitMainMediation()
    {
        Log.Info("VyrInit InitMainMediation " + SdkTrace.Now);
        yield return new WaitRealSeconds(0.3f);
        SdkTrace.Safe("InitAdsService", InitAdsService);
    }

    public void InitAdsService() => RunAction(ThirdPartySDK.VANDRIK_ADS_SERVICES);

    /// <summary>Starts the analytics service: messaging handlers, the dependency check, and the wait for it.</summary>
    public void InitializeFirebase(Action endLoading)
    {
        Log.Info("Firebase: InitializeFirebase");
        GameAnalyticsV2.LogSDKInitStart(nameof(ThirdPartySDK.FIREBASE));
        SdkTrace.Safe("Messaging", () =>
        {
            var messaging = PlatformServices.Messaging;
            messaging.TokenReceived += FirebaseMessaging_TokenReceived;
            messaging.MessageReceived += FirebaseMessaging_MessageReceived;
        });
        SdkTrace.Safe("CheckAndFixDependenciesAsync", () =>
        {
            Task<DependencyStatus> check;
            try { check = PlatformServices.Analytics.CheckAndFixDependenciesAsync(); }
            catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
            MainThreadPost.ContinueOnMain(check, OnDependencyCheck);
        });
        StartRoutine(IEndInitFireBase(endLoading));
    }

    private void OnDependencyCheck(Task<DependencyStatus> task)
    {
        var status = task.IsCompletedSuccessfully ? task.Result : DependencyStatus.UnavailableOther;
        if (status != DependencyStatus.Available)
        {
            Log.Error("Could not resolve all Firebase dependencies: " + status);
            GameAnalyticsV2.LogSDKInitEnd(nameof(ThirdPartySDK.FIREBASE), "fail");
            return;
        }
        Log.Info("VyrInit Firebase: Initialize Success " + SdkTrace.Now);
        GameAnalyticsV2.LogSDKInitEnd(nameof(ThirdPartySDK.FIREBASE), "success");
        isEndInitFireBase = true;
    }

    /// <summary>Waits for the dependency check or until more than 10 s have passed since launch, then initialises the components.</summary>
    public IEnumerator IEndInitFireBase(Action endLoading)
    {
        yield return new WaitUntil(() => isEndInitFireBase || Time.realtimeSinceStartup > AnalyticsWaitLimitSeconds);
        InitializeFirebaseComponents(endLoading);
    }

    public void InitializeFirebaseComponents(Action endLoading)
    {
        SdkTrace.Safe("sdk_init_start", RemoteConfigManager.LogSDKInitStartOnce);
        SdkTrace.Safe("InitializeRemoteConfig", RemoteConfigManager.InitializeRemoteConfig);
        GameAnalytics.isFirebaseInitialized = true;
        s_isFirebaseInitialized = true;
        Log.Info("VyrInit Firebase: Initialize component " + SdkTrace.Now);
        SdkTrace.Safe("Analytics ready", endLoading);
    }

    /// <summary>
    /// Runs when analytics is ready, all at once: the session step (by the local clock; network time
    /// corrects it later), consent, and the user id when a backend id is stored.
    /// </summary>
    private void OnAnalyticsReady()
    {
        GameAnalyticsV2.VandrikLog("Firebase init callback Done");
        SdkTrace.Safe("CheckRetention", () => _ = PlayerDataModel.CheckRetention());
        AfterRetention();
    }

    private static void AfterRetention()
    {
        SdkTrace.Safe("SetConsent", () => PlatformServices.Analytics.SetConsent(new Dictionary<ConsentType, ConsentStatus>
        {
            [ConsentType.AdStorage] = ConsentStatus.Granted,
            [ConsentType.AnalyticsStorage] = ConsentStatus.Granted,
            [ConsentType.AdUserData] = ConsentStatus.Granted,
            [ConsentType.AdPersonalization] = ConsentStatus.Granted,
        }));
        SdkTrace.Safe("SetUserIDAll", () =>
        {
            int id = VandrikPlayerPrefs.PlayerId;
            if (id != -1) GameAnalytics.SetUserIDAll(id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        });
    }

    public void FirebaseMessaging_TokenReceived(object? sender, TokenReceivedEventArgs token)
    {
        Log.Info("FirebaseMessaging token: " + Redact.Prefix(token.Token));
        SdkTrace.Safe("UpdateServerUninstallToken", () => PlatformServices.Attribution.UpdateServerUninstallToken(token.Token));
    }

    public void FirebaseMessaging_MessageReceived(object? sender, MessageReceivedEventArgs e) { }

    public void SetupSessionTimeCount() => _ = PlayerDataModel.CheckRetention();

    /// <summary>A second chain that nothing starts.</summary>
    public IEnumerator NextSdkInit()
    {
        Log.Info("VyrInit other SDK " + SdkTrace.Now);
        yield return new WaitUntil(() => isFirebaseInitialized);
        yield return new WaitUntil(() => RemoteConfigManager.IsFetchAndActivateCompleted);
        RunAction(ThirdPartySDK.APPSFLYER);
        yield return new WaitUntil(() => isAFinitialized);
        RunAction(ThirdPartySDK.ORV_SERVICES);
        yield return new WaitUntil(() => GameServices.isReady);
        _ = PlayerDataModel.CheckRetention();
    }

    // Settings flush: every flushInterval seconds of unscaled time, on pause and on quit.

    protected override void Frame()
    {
        timer += Time.unscaledDeltaTime;
        if (timer >= flushInterval)
        {
            timer = 0;
            SafePlayerPrefs.FlushToPlayerPrefs();
            Log.Warning("PlayerPrefs auto-flushed.");
        }
    }

    protected override void Paused(bool paused)
    {
        if (!paused) return;
        SafePlayerPrefs.FlushToPlayerPrefs();
        Log.Warning("PlayerPrefs flushed on pause.");
    }

    /// <summary>The quit flush waits for every other quit step, so the records they number are stored too.</summary>
    protected override void Quitting() => Runtime.World.AfterQuitSteps(FlushOnQuit);

    /// <summary>
    /// Delivers what analytics still holds, then writes the cache with the store's last save; a failure is the
    /// store's ERROR line, never "flushed".
    /// </summary>
    private static void FlushOnQuit()
    {
        GameAnalytics.DeliverAtQuit();
        if (SafePlayerPrefs.FlushToPlayerPrefs(final: true)) Log.Warning("PlayerPrefs flushed on quit.");
    }
}
