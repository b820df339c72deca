using System.Globalization;
using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// The SDK's access to the remote configuration: the default table, the fetch chain and the typed
/// getters. Until the first fetch has finished the getters read the default table (exact type
/// only); afterwards they read the service, where a pushed default of zero, false or no text gives
/// the caller's default.
/// </summary>
public class RemoteConfigManager
{
    private static volatile bool s_isFBRemoteConfigInitialized;
    private static volatile bool s_isFetchAndActivateCompleted;
    private static bool s_startLogged;

    private const string SuccessOutcome = "success";
    private const string FailOutcome = "fail";

    public static readonly OrderedDictionary<string, object> Defaults = new(StringComparer.Ordinal);
    public static readonly OrderedDictionary<string, object> RemoteConfigParams = new(StringComparer.Ordinal);

    /// <summary>Raised after each activation.</summary>
    public static event Action? OnRemoteConfigDone;

    static RemoteConfigManager()
    {
        Runtime.OnReset(() =>
        {
            s_isFBRemoteConfigInitialized = false;
            s_isFetchAndActivateCompleted = false;
            s_startLogged = false;
            Defaults.Clear();
            RemoteConfigParams.Clear();
            OnRemoteConfigDone = null;
        });
    }

    public RemoteConfigManager() { }

    /// <summary>The remote-configuration service.</summary>
    public static IRemoteConfigService RemoteConfig => PlatformServices.RemoteConfig;

    /// <summary>The first fetch has finished; the getters read the service from now on.</summary>
    public static bool IsFBRemoteConfigInitialized { get => s_isFBRemoteConfigInitialized; private set => s_isFBRemoteConfigInitialized = value; }

    /// <summary>A fetch has been activated; cleared when a fetch or an activation fails.</summary>
    public static bool IsFetchAndActivateCompleted { get => s_isFetchAndActivateCompleted; private set => s_isFetchAndActivateCompleted = value; }

    /// <summary>Builds the default table; a key already present keeps its first value.</summary>
    public static void SetDefaultParams()
    {
        RemoteConfigManagerI.InitDefaultsDicAwake();
        Add(StringConstants.RC_REPORT_PLAYER, true);
        Add(StringConstants.RC_CHECK_INTERNET_CONNECT, true);
        Add(StringConstants.RC_ENABLE_SERVER_ANALYTICS, false);
        Add(StringConstants.RC_ENABLE_SPLASH_ADS, true);
        Add(StringConstants.RC_ENABLE_FORCE_UPDATE, true);
        Add(StringConstants.RC_LINK_GOOGLE_FIREBASE, true);
        Add(StringConstants.RC_REMOTE_PLAN, "");
        Add(StringConstants.RC_INTER_CONFIG_ID, -1.0);
        Add(StringConstants.RC_CURRENT_LASTEST_VERSION, Application.version);
        Add(StringConstants.RC_APP_UPDATE_TYPE, "Flexible");
        Add(StringConstants.RC_VERSION_UPDATE_MESSAGE, "Please update the latest version!");
        Add(StringConstants.RC_KPI_PER_USER, 1e-5f);
        Add(StringConstants.RC_AD_VALUE_THRESHOLD, 0.1);
        Add(StringConstants.RC_CHECKING_LEVEL_AMOUNT, 500.0);
        Add(StringConstants.RC_SPLASH_AD_TYPE, 0.0);
        Add(StringConstants.RC_APPBACK_AD_TYPE, 0.0);
        Add(StringConstants.RC_APPOPEN_INTERVAL, 0.0);
        Add(StringConstants.RC_TIME_WAIT_AOA, 20.0);
        Add(StringConstants.RC_EVENT_LIST, "");
        Add(StringConstants.RC_LOG_AF_IMPRESSION, false);
        Add(StringConstants.RC_USE_INTER_CONFIG_MEDIATION, false);
        Add(StringConstants.RC_CASE_INTER_CONFIG_MEDIATION, 1.0);
        Add(StringConstants.RC_INTER_MEDIATION, 1.0);
        Add(StringConstants.RC_AOA_MEDIATION, 1.0);
        Add(StringConstants.RC_AD_REPLACE_TIME, 0.0);
        Add(StringConstants.RC_MEDIATION_CONFIG, "");
        Add(StringConstants.RC_M_TEMPLATE_TIME, 5.0);
        Add(StringConstants.RC_ADBREAK_INGAME, 1.0);
        Add(StringConstants.RC_COLLAPSE_BANNER_RELOAD, 15.0);
        Add(StringConstants.RC_COLLAPSE_INGAME_RELOAD, 30.0);
        Add(StringConstants.RC_COLLAPSE_OVERLAY, 0.0);
        Add(StringConstants.RC_TIME_WAIT_COLLAPSE, 20.0);
        Add(StringConstants.RC_NATIVE_RELOAD, 10.0);
        Add(StringConstants.RC_BANNER_COLLAPSE_ID, "");
        Add(StringConstants.RC_INTER_SHOWTIME_THRESHOLD, 15.0);
        Add(StringConstants.RC_INTER_RELOAD_BACKUP, 0.2);
        Add(StringConstants.RC_INTER_TIMELOAD_THRESHOLD, 5.0);
        Add(StringConstants.RC_AUDIO_RELOAD, 15.0);
        Add(StringConstants.RC_NATIVE_EXPAND, 15.0);
        Add(StringConstants.RC_IMMER_RELOADAUTO, 15.0);
        Add(StringConstants.RC_NATIVE_RELOADAUTO, true);
        Add(StringConstants.RC_NATIVEOL_SHOW, true);
        Add(StringConstants.RC_USE_BANNER_HIGH, true);
        Add(RemoteConfigManagerI.RC_AD_REPLACE_CONFIG, "");
        Add(RemoteConfigManagerI.RC_AD_SCREEN_CONFIG, "");
        Add(RemoteConfigManagerI.RC_INTER_FB_CONFIG, "");
        Add("kestra_ad_event", "");
        Add(StringConstants.RC_CONFIG_METHOD_SETTING, 0.0);
        foreach (var kv in RemoteConfigParams) Add(kv.Key, kv.Value);
    }

    private static void Add(string key, object value) => Defaults.TryAdd(key, value);

    /// <summary>
    /// Pushes the defaults, then fetches (zero cache expiration) and activates; continues on the
    /// main thread. Each call runs the whole chain, also while another is under way.
    /// </summary>
    public static void InitializeRemoteConfig()
    {
        LogSDKInitStartOnce();
        var service = RemoteConfig;
        Task push;
        try { push = service.SetDefaultsAsync(Defaults.ToList()); }
        catch (Exception e) { push = Task.FromException(e); }
        MainThreadPost.ContinueOnMain(push, _ => StartFetch(service));
    }

    private static void StartFetch(IRemoteConfigService service)
    {
        Log.Info("Fetching data...");
        Task fetch;
        try { fetch = service.FetchAsync(TimeSpan.Zero); }
        catch (Exception e) { fetch = Task.FromException(e); }
        MainThreadPost.ContinueOnMain(fetch, t => FetchComplete(service, t));
    }

    private static void FetchComplete(IRemoteConfigService service, Task fetchTask)
    {
        var info = service.Info;
        if (!fetchTask.IsCompletedSuccessfully)
        {
            GameAnalyticsV2.VandrikLogError(string.Format(CultureInfo.InvariantCulture, "Remote Config fetch was unsuccessful: {0}", info.LastFetchStatus));
            IsFetchAndActivateCompleted = false;
            ReportOutcome(FailOutcome);
            return;
        }
        IsFBRemoteConfigInitialized = true;
        // A fetch that did not succeed ends here: nothing to activate, nothing to report.
        if (info.LastFetchStatus != LastFetchStatus.Success) return;
        Task<bool> activate;
        try { activate = service.ActivateAsync(); }
        catch (Exception e)
        {
            GameAnalyticsV2.VandrikLogError(string.Format(CultureInfo.InvariantCulture, "Exception during Remote Config activation: {0}", e));
            IsFetchAndActivateCompleted = false;
            return;
        }
        MainThreadPost.ContinueOnMain(activate, t => ActivationComplete(service, t));
    }

    /// <summary>An activation that ended, whatever it activated, counts as done.</summary>
    private static void ActivationComplete(IRemoteConfigService service, Task<bool> activation)
    {
        if (activation.IsFaulted || activation.IsCanceled)
            GameAnalyticsV2.VandrikLogError("Remote Config activation failed: " + (activation.Exception?.GetBaseException().Message ?? "cancelled"));
        else
            Log.Info(string.Format(CultureInfo.InvariantCulture, "RemoteConfigManager: Remote Config Activated Successfully {0}.", service.Info.FetchTime));
        ReportOutcome(SuccessOutcome);
        SdkTrace.Safe("OnRemoteConfigDone", () => OnRemoteConfigDone?.Invoke());
        SdkTrace.Safe("CallAdTracker", CallAdTracker);
        IsFetchAndActivateCompleted = true;
    }

    /// <summary>
    /// "sdk_init_start" for the remote configuration, once a launch: from the start-up's analytics step,
    /// or from the first chain when the pacing configuration asks for one earlier, so no outcome comes first.
    /// </summary>
    public static void LogSDKInitStartOnce()
    {
        if (s_startLogged) return;
        s_startLogged = true;
        GameAnalyticsV2.LogSDKInitStart(nameof(ThirdPartySDK.FB_REMOTECONFIG));
    }

    /// <summary>Each chain's outcome: "fail" for a fetch that did not complete, "success" after each activation.</summary>
    private static void ReportOutcome(string outcome) => GameAnalyticsV2.LogSDKInitEnd(nameof(ThirdPartySDK.FB_REMOTECONFIG), outcome);

    public static void CallAdTracker() => ActivityTrackerBridge.CallJavaToSetDelay();

    // Typed getters

    public static bool GetBool(string key, bool defaultValue) =>
        GetValueOrDefault(key, defaultValue, static (v, _) => v.BooleanValue);

    public static double GetDouble(string key, double defaultValue) =>
        GetValueOrDefault(key, defaultValue, static (v, _) => v.DoubleValue);

    public static float GetFloat(string key, float defaultValue) =>
        GetValueOrDefault(key, defaultValue, static (v, _) => (float)v.DoubleValue);

    public static long GetLong(string key, long defaultValue) =>
        GetValueOrDefault(key, defaultValue, static (v, _) => v.LongValue);

    public static int GetInt(string key, int defaultValue) =>
        GetValueOrDefault(key, defaultValue, static (v, def) => ParseInt(v.StringValue, def));

    /// <summary>A remote number used as seconds: finite, not negative (else the default) and at most the cap.</summary>
    public static double GetDuration(string key, double defaultSeconds, double maxSeconds) =>
        DurationBound.Seconds(GetDouble(key, defaultSeconds), defaultSeconds, maxSeconds, key);

    public static string GetString(string key, string defaultValue) =>
        GetValueOrDefault(key, defaultValue, static (v, def) => v.StringValue ?? def);

    /// <summary>A whole number of the text, or a decimal text rounded half to even when it fits 32 bits; else the default.</summary>
    public static int ParseInt(string? text, int defaultValue)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i)) return i;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
            && d >= int.MinValue && d <= int.MaxValue)
            return (int)Math.Round(d, MidpointRounding.ToEven);
        return defaultValue;
    }

    public static T GetValueOrDefault<T>(string key, T defaultValue, Func<ConfigValue, T, T> extractor)
    {
        if (!IsFBRemoteConfigInitialized)
            return Defaults.TryGetValue(key, out var boxed) && boxed is T typed ? typed : defaultValue;

        var value = RemoteConfig.GetValue(key);
        var extracted = extractor(value, defaultValue);
        if (value.Source == ValueSource.DefaultValue && IsZero(extracted)) return defaultValue;
        return extracted;
    }

    private static bool IsZero<T>(T value) => value switch
    {
        null => true,
        bool b => !b,
        double d => d == 0.0,
        float f => f == 0f,
        int i => i == 0,
        long l => l == 0,
        _ => false,
    };

    // Direct reads

    public static string LatestVersion =>
        IsFBRemoteConfigInitialized ? RemoteConfig.GetValue(StringConstants.RC_CURRENT_LASTEST_VERSION).StringValue ?? "" : Application.version;

    public static string AppUpdateType =>
        IsFBRemoteConfigInitialized ? RemoteConfig.GetValue(StringConstants.RC_APP_UPDATE_TYPE).StringValue ?? "" : "Flexible";

    public static string UpdateMessage =>
        IsFBRemoteConfigInitialized ? RemoteConfig.GetValue(StringConstants.RC_VERSION_UPDATE_MESSAGE).StringValue ?? "" : "Please update the latest version!";

    public static bool EnableForceUpdate =>
        IsFBRemoteConfigInitialized && RemoteConfig.GetValue(StringConstants.RC_ENABLE_FORCE_UPDATE).BooleanValue;
}
