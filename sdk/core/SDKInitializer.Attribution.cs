using System.Collections;
using System.Globalization;
using System.Net;
using System.Text;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>Attribution: the service's start, conversion data once per install, deep links and the install referrer.</summary>
public partial class SDKInitializer
{
    public const float AttributionWaitLimitSeconds = 3f;
    public const float AttributionRequestWaitSeconds = 15f;

    public static readonly string MEDIA_SOURCE = "media_source";
    public static readonly string CAMPAIGN_SOURCE = "campaign_id";
    public static readonly string MMP_SOURCE = "MMP_source";
    public static readonly string EVENT_MMP_CONVERSION = "MMP_conversion_data";
    public static readonly string EVENT_MMP_ATTRIBUTION = "MMP_attribution_data";
    public static readonly string AF_SOURCE = "media_source";
    public static readonly string AF_CAMPAIGN = "campaign";
    public static readonly string AF_ADTYPE = "af_ad_type";
    public static readonly string AF_AD_ID = "adset";
    public static readonly string AF_MEDIUM = "af_status";
    public static readonly string AF_TRAFFIC_COST = "cost_cents_USD";
    public static readonly string campaignId = "deep_link_sub1";
    public static readonly string networkId = "deep_link_sub2";

    public const string PREF_SENT_CONVERSION = "has_sent_conversionData";
    public const string PREF_SENT_FB_DEEPLINK = "has_sent_facebook_deeplink";
    public const string PREF_UA_INSTALL_TIME = "UA_InstallTime";

    private static readonly Action<bool> s_noop = static _ => { };
    private static Action<bool> s_onMMPCallback = s_noop;
    private static volatile bool s_isAFinitialized;

    /// <summary>Deep-link handling; off unless the scene sets it.</summary>
    public bool useDeepLink;

    private static void ResetAttributionStatics()
    {
        s_onMMPCallback = s_noop;
        s_isAFinitialized = false;
    }

    /// <summary>Raised with true when conversion data names a traffic medium. Never empty.</summary>
    public static event Action<bool> OnMMPCallback
    {
        add
        {
            Action<bool> current, updated;
            do { current = s_onMMPCallback; updated = (Action<bool>)Delegate.Combine(current, value); }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref s_onMMPCallback, updated, current), current));
        }
        remove
        {
            Action<bool> current, updated;
            do { current = s_onMMPCallback; updated = (Action<bool>?)Delegate.Remove(current, value) ?? s_noop; }
            while (!ReferenceEquals(Interlocked.CompareExchange(ref s_onMMPCallback, updated, current), current));
        }
    }

    private static void RaiseMMPCallback(bool hasData) => s_onMMPCallback(hasData);

    /// <summary>The attribution service has answered, or 3 s have passed since launch.</summary>
    public static bool isAFinitialized => s_isAFinitialized;

    public static bool isObtainedDeeplinkAF
    {
        get => SafePlayerPrefs.GetInt(PREF_SENT_CONVERSION, 0) == 1;
        set => SafePlayerPrefs.SetInt(PREF_SENT_CONVERSION, value ? 1 : 0);
    }

    public static bool isObtainedDeeplinkFB
    {
        get => SafePlayerPrefs.GetInt(PREF_SENT_FB_DEEPLINK, 0) == 1;
        set => SafePlayerPrefs.SetInt(PREF_SENT_FB_DEEPLINK, value ? 1 : 0);
    }

    public bool checkGetSourceDone() => isObtainedDeeplinkAF || isObtainedDeeplinkFB;

    /// <summary>The start-up's attribution action.</summary>
    public void InitializeAppsFlyers()
    {
        Log.Info("VyrInit AF " + SdkTrace.Now);
        Log.Info("AppsFlyer Init");
        var af = PlatformServices.Attribution;
        af.RequestResponse += OnAFResponse;
        af.SetIsDebug(false);
        af.InitSDK(GameSDKSettings.appsflyerKey, GameSDKSettings.appleAppId, this);
        if (useDeepLink) af.DeepLinkReceived += OnDeepLinkReceived;
        af.StartSDK();
        GameAnalyticsV2.LogSDKInitStart(nameof(ThirdPartySDK.APPSFLYER));
        StartRoutine(InitAFRevenue());
    }

    public IEnumerator InitAFRevenue()
    {
        Log.Info("VyrInit AF connector " + SdkTrace.Now);
        yield return new WaitUntil(() => s_isAFinitialized || Time.realtimeSinceStartup > AttributionWaitLimitSeconds);
        s_isAFinitialized = true;
    }

    public void OnAFResponse(object? sender, AttributionResponseEventArgs e)
    {
        if (s_isAFinitialized) return;
        Log.Info("VyrInit AF OnAFResponse " + SdkTrace.Now);
        PlatformServices.Attribution.AFLog("AppsFlyerOnRequestResponse", " status code " + e.statusCode.ToString(CultureInfo.InvariantCulture));
        s_isAFinitialized = true;
        GameAnalyticsV2.LogSDKInitEnd(nameof(ThirdPartySDK.APPSFLYER), e.statusCode == 200 ? "success" : "fail");
    }

    public void onConversionDataSuccess(string conversionData)
    {
        Log.Info("VyrInit AF conversion success " + SdkTrace.Now);
        PlatformServices.Attribution.AFLog("AF_conversion_data", conversionData);
        if (conversionData is null) return;
        var data = PlatformServices.Attribution.CallbackStringToDictionary(conversionData);
        HandleConversionData(data);
    }

    public void onConversionDataFail(string error) => PlatformServices.Attribution.AFLog("didReceiveConversionDataWithError", error);

    public void onAppOpenAttribution(string attributionData) { }

    public void onAppOpenAttributionFailure(string error) => PlatformServices.Attribution.AFLog("onAppOpenAttributionFailure", error);

    private static string? TextOf(IReadOnlyDictionary<string, object?> data, string key) =>
        data.TryGetValue(key, out var v) && v is not null ? Convert.ToString(v, CultureInfo.InvariantCulture) : null;

    /// <summary>Stores the traffic source once per install, mirrors it as user properties and logs it as one event.</summary>
    public void HandleConversionData(IReadOnlyDictionary<string, object?> data)
    {
        Log.Info("AF conversion " + string.Join(", ", data.Select(kv => "[" + Log.Cut(kv.Key) + ", " + Log.Cut(Convert.ToString(kv.Value, CultureInfo.InvariantCulture)) + "]")));
        if (isObtainedDeeplinkAF) return;
        isObtainedDeeplinkAF = true;

        var medium = TextOf(data, AF_MEDIUM);
        Mirror(medium, "traffic_medium", "AF_medium ", "No AF_medium", v => VandrikPlayerPrefs.TrafficMedium = v);
        Mirror(TextOf(data, AF_SOURCE), "traffic_source", "AF_SOURCE ", "No AF_SOURCE", v => VandrikPlayerPrefs.NetworkSource = v);
        Mirror(TextOf(data, AF_CAMPAIGN), "traffic_campaign", "AF_CAMPAIGN ", "No AF_CAMPAIGN", v => VandrikPlayerPrefs.CampaignSource = v);
        Mirror(TextOf(data, AF_ADTYPE), "traffic_ad_type", "AF_ADTYPE ", "No AF_ADTYPE", null);
        Mirror(TextOf(data, AF_AD_ID), "traffic_ad_id", "AF_AD_ID ", "No AF_AD_ID", null);
        Mirror(TextOf(data, AF_TRAFFIC_COST), "traffic_cost", "AF_TRAFFIC_COST ", "No AF_TRAFFIC_COST", null);

        var parameters = new List<AnalyticsParameter> { AnalyticsParameter.Text("mmp_source", conversionType.ToString()) };
        foreach (var kv in data)
            if (kv.Value is not null) parameters.Add(AnalyticsParameter.Text(kv.Key, Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));
        GameAnalytics.LogEventFirebase(EVENT_MMP_CONVERSION, parameters);
        GameAnalytics.LogFirebaseUserProperty(MMP_SOURCE, conversionType.ToString());
        if (!string.IsNullOrEmpty(medium)) RaiseMMPCallback(true);
    }

    private static void Mirror(string? value, string property, string presentLog, string absentLog, Action<string>? store)
    {
        if (value is null) { Log.Info(absentLog); return; }
        store?.Invoke(value);
        GameAnalytics.LogFirebaseUserProperty(property, value);
        Log.Info(presentLog + Log.Cut(value));
    }

    public void OnDeepLinkReceived(object? sender, DeepLinkEventArgs e)
    {
        switch (e.status)
        {
            case DeepLinkStatus.NotFound:
                Log.Info("<color=red> [OnDeepLink]: Deep link not found</color>");
                break;
            case DeepLinkStatus.Found:
                Log.Info(e.isDeferred ? "<color=red> [OnDeepLink]: Deferred deep link</color>" : "<color=red> [OnDeepLink]: Direct deep link</color>");
                if (e.deepLink != null) HandleAttributionData(e.deepLink);
                break;
            default:
                Log.Info("<color=red> [OnDeepLink]: Deep link error</color>");
                break;
        }
    }

    public void HandleAttributionData(IReadOnlyDictionary<string, object?> data)
    {
        Log.Info("[OnDeepLink] \U0001F50D attributionData BEGIN ------------");
        var dump = new List<string> { "[OnDeepLink] Dump data:" };
        foreach (var kv in data) dump.Add("  " + kv.Key + " = " + Convert.ToString(kv.Value, CultureInfo.InvariantCulture));
        dump.Add("");
        Log.Lines(LogLevel.Info, dump);

        var campaign = TextOf(data, campaignId) ?? "unknown_campaign";
        var network = TextOf(data, networkId) ?? "unknown_network";
        string installTime;
        if (Prefs.HasKey(PREF_UA_INSTALL_TIME)) installTime = Prefs.GetString(PREF_UA_INSTALL_TIME, "");
        else
        {
            installTime = DeviceClock.UtcNow.ToString("o", CultureInfo.InvariantCulture);
            Prefs.SetString(PREF_UA_INSTALL_TIME, installTime);
            Prefs.Save();
        }

        var parameters = new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text(campaignId, campaign),
            AnalyticsParameter.Text(networkId, network),
            AnalyticsParameter.Text("install_time", installTime),
        };
        foreach (var kv in data)
            if (kv.Value is not null) parameters.Add(AnalyticsParameter.Text(kv.Key, Convert.ToString(kv.Value, CultureInfo.InvariantCulture)));
        GameAnalytics.LogEventFirebase(EVENT_MMP_ATTRIBUTION, parameters);
        Log.Info("[OnDeepLink] Sent to server: Campaign=" + Log.Cut(campaign) + ", Network=" + Log.Cut(network) + ", install_time=" + Log.Cut(installTime));
    }

    /// <summary>The install referrer's answer: its raw text and UTM medium become user properties.</summary>
    public void OnReferrerInfoReceived(InstallReferrerDetails details)
    {
        if (details.Error != null)
        {
            Log.Error("Error getting Install Referrer: " + details.Error.Message);
            return;
        }
        var referrer = details.InstallReferrer;
        if (string.IsNullOrEmpty(referrer))
        {
            Log.Info("Install Referrer is empty. Assuming Organic.");
            return;
        }
        Log.Info("Raw Install Referrer: " + Log.Cut(referrer));
        GameAnalytics.LogFirebaseUserProperty("utm_string", referrer);

        var source = ParseUtmParameter(referrer, "utm_source");
        Log.Info(string.IsNullOrEmpty(source) ? "UTM Source not found. Assuming Organic." : "UTM Source: " + Log.Cut(source));

        var medium = ParseUtmParameter(referrer, "utm_medium");
        if (string.IsNullOrEmpty(medium))
        {
            Log.Info("UTM med not found.");
            return;
        }
        GameAnalytics.LogFirebaseUserProperty("utm_medium", medium);
        Log.Info("UTM Medium: " + Log.Cut(medium));
    }

    /// <summary>The value of the first "key=" piece of the form-decoded referrer; null when no piece has the key.</summary>
    public static string? ParseUtmParameter(string referrer, string key)
    {
        var decoded = WebUtility.UrlDecode(referrer) ?? "";
        var prefix = key + "=";
        foreach (var piece in decoded.Split('&'))
            if (piece.StartsWith(prefix, StringComparison.Ordinal)) return piece[prefix.Length..];
        return null;
    }

    /// <summary>Waits until the data names a campaign or 15 s have passed since launch, then asks for the pacing rules. Nothing calls it.</summary>
    public IEnumerator SetAFRequested(IReadOnlyDictionary<string, object?> data)
    {
        yield return new WaitUntil(() => (data.TryGetValue(AF_CAMPAIGN, out var c) && c != null) || Time.realtimeSinceStartup > AttributionRequestWaitSeconds);
        if (!AdsConfigManager.hasMMPInitialized) AdsConfigManager.Instance?.LoadAudienceDataFromServer(true);
    }

    public void DistinguishPaidUser(string source) { }
}
