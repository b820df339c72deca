/*
 * Reports an ad's life from request to dismissal as analytics events and books the revenue of paid
 * impressions. The funnel methods shape a parameter list and hand it to LogEventFirebaseV2, which
 * drops events whose name is not on the allow-list. LogAdsDisplay stores an interstitial's display
 * time in interShowTimeDictionary, and LogAdsDismiss takes such a time as an argument and turns it
 * into seconds shown. A paid impression enters through LogAdsImpression, which normalises the
 * value on the calling thread and continues in OnPaidImpression through MainThreadDispatcher.
 * There the stored totals have to be updated before the events are built, because the events read
 * them back.
 */
using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// The ads funnel: request, load, show request, display, click, display failure, dismissal, screen
/// layout and the paid impression, where ad revenue enters the system.
/// </summary>
public partial class GameAnalyticsV2
{
    /// <summary>The mediation network's source text in analytics.</summary>
    public const string MediationMax = "maxapplovin";
    /// <summary>
    /// More than a label: LogAdsImpression compares the mediation text with this constant to decide
    /// whether to scale the revenue, and MediationNetworkCode maps it to 1. Both comparisons are
    /// exact, so "AdMob" would be neither scaled nor mapped to 1.
    /// </summary>
    public const string MediationAdmob = "admob";
    public const string MediationIronSource = "ironsource";

    /// <summary>
    /// The parameters every funnel event of one unit begins with: platform, source (the network that
    /// served it, empty before it loaded), format, unit and position.
    /// </summary>
    private static List<AnalyticsParameter> FunnelParameters(string mediation, string network, string format, string adUnitName, string position) => new()
    {
        AnalyticsParameter.Text(AnalyticEventString.AD_PLATFORM, mediation),
        AnalyticsParameter.Text(AnalyticEventString.AD_SOURCE, network),
        AnalyticsParameter.Text(AnalyticEventString.AD_FORMAT, format),
        AnalyticsParameter.Text(AnalyticEventString.AD_UNIT_NAME, adUnitName),
        AnalyticsParameter.Text(AnalyticEventString.AD_POSITION, position),
    };

    /// <summary>
    /// FunnelParameters builds a new list for each call, which matters because the gate appends the
    /// common parameters to the very list it receives.
    /// </summary>
    public static void LogAdsRequest(string mediation, string network, string format, string adUnitName, string position) =>
        LogEventFirebaseV2(EVENT_ADS_REQUEST, FunnelParameters(mediation, network, format, adUnitName, position));

    /// <summary>
    /// Readiness travels as the text "True" or "False", not as a number, so it has the same form
    /// here as in the show request.
    /// </summary>
    public static void LogAdsLoaded(string mediation, string network, string format, string adUnitName, string position, string placement, bool isReady) =>
        LogEventFirebaseV2(EVENT_ADS_LOADED, [
            .. FunnelParameters(mediation, network, format, adUnitName, position),
            AnalyticsParameter.Text(AnalyticEventString.AD_PLACEMENT, placement),
            AnalyticsParameter.Text("ad_ready", Bool(isReady)),
        ]);

    /// <summary>Built and sent on the main thread. Any thread.</summary>
    public static void LogAdsShowRequest(string mediation, string position, string format, string phase, bool isReady, string adUnitID)
    {
        // The arguments are captured now, but the log line, the parameter list and the gate call
        // run only when the dispatcher executes the action.
        MainThreadDispatcher.ExecuteInUpdate(() =>
        {
            // Only the log line depends on the format; the event below is sent for other formats
            // too. The comparison is case-sensitive, unlike IsInterstitial, so "Interstitial"
            // would send the event without the log line.
            if (format == nameof(AdType.interstitial))
                VandrikLog(string.Format(CultureInfo.InvariantCulture, "LogAdsShowRequest {0}, ready {1}", format, Bool(isReady)));
            LogEventFirebaseV2(EVENT_ADS_SHOW, new List<AnalyticsParameter>
            {
                AnalyticsParameter.Text(AnalyticEventString.AD_PLATFORM, mediation),
                AnalyticsParameter.Text(AnalyticEventString.AD_FORMAT, format),
                AnalyticsParameter.Text(AnalyticEventString.AD_POSITION, position),
                AnalyticsParameter.Text(AnalyticEventString.AD_PHASE, phase),
                AnalyticsParameter.Text("ad_ready", Bool(isReady)),
                AnalyticsParameter.Text("ad_unit_id", adUnitID),
            });
        });
    }

    /// <summary>
    /// Interstitial calls belong on one thread, because the display time goes into a plain
    /// Dictionary on the calling thread and that type does not support concurrent writes. The unit
    /// id is sent under the unit name parameter.
    /// </summary>
    public static void LogAdsDisplay(string mediation, string adUnitID, string position, string format, string phase)
    {
        // Overwrites the unit's earlier time, so just the latest display is kept. The value comes
        // from the clock LogAdsDismiss subtracts from, and both must keep using the same one. A
        // null id is stored under the empty key, since a Dictionary rejects null keys.
        if (IsInterstitial(format)) interShowTimeDictionary[adUnitID ?? ""] = Time.realtimeSinceStartup;
        LogEventFirebaseV2(EVENT_ADS_DISPLAY, new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text(AnalyticEventString.AD_PLATFORM, mediation),
            AnalyticsParameter.Text(AnalyticEventString.AD_FORMAT, format),
            AnalyticsParameter.Text(AnalyticEventString.AD_UNIT_NAME, adUnitID),
            AnalyticsParameter.Text(AnalyticEventString.AD_POSITION, position),
            AnalyticsParameter.Text(AnalyticEventString.AD_PHASE, phase),
        });
    }

    /// <summary>
    /// The click carries the five shared funnel parameters plus the placement, so it can be matched
    /// with the loaded event of the same unit, which starts with the same five.
    /// </summary>
    public static void LogAdsClick(string mediation, string network, string format, string adUnitName, string position, string placement) =>
        LogEventFirebaseV2(EVENT_ADS_CLICK, [
            .. FunnelParameters(mediation, network, format, adUnitName, position),
            AnalyticsParameter.Text(AnalyticEventString.AD_PLACEMENT, placement),
        ]);

    /// <summary>
    /// Leaves interShowTimeDictionary untouched, so a display time recorded earlier for a unit
    /// survives a later failure. The error code is passed on as the text the caller supplies.
    /// </summary>
    public static void LogAdsDisplayFail(string mediation, string position, string format, string phase, string code) =>
        LogEventFirebaseV2(EVENT_ADS_DISPLAY_FAIL, new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text(AnalyticEventString.AD_PLATFORM, mediation),
            AnalyticsParameter.Text(AnalyticEventString.AD_FORMAT, format),
            AnalyticsParameter.Text(AnalyticEventString.AD_POSITION, position),
            AnalyticsParameter.Text(AnalyticEventString.AD_PHASE, phase),
            AnalyticsParameter.Text("error_code", code),
        });

    /// <summary>
    /// An interstitial's dismissal with the whole seconds it was shown and whether that reached the
    /// remote "inter_showtime_threshold"; timeShown -1 means unknown. Other formats log nothing.
    /// </summary>
    public static void LogAdsDismiss(string mediation, string network, string format, string adUnitName, string position, float timeShown)
    {
        // The comparison ignores case, so "Interstitial" passes, while null and other formats
        // leave before the remote configuration is read.
        if (!IsInterstitial(format)) return;
        double seconds;
        bool overTime;
        // timeShown is the clock reading at display, not a duration; -1 marks that no reading
        // exists. The small tolerance avoids an exact comparison of floating-point numbers.
        if (Math.Abs(timeShown + 1f) < 1e-6f)
        {
            // An unknown display time is sent as "-1" seconds and never counts as over time,
            // whatever the remote threshold is.
            seconds = -1;
            overTime = false;
        }
        else
        {
            // Displayed at 100 and dismissed at 130.4 gives 30.4, sent as "30". Halves go to the
            // even neighbour: 14.5 becomes 14 and 15.5 becomes 16.
            seconds = Math.Round(Time.realtimeSinceStartup - (double)timeShown, MidpointRounding.ToEven);
            // The rounded seconds are compared, and equality counts. With the default of 15, a
            // display of 14.6 seconds rounds to 15 and is over time, while 14.5 rounds to 14 and
            // is not.
            overTime = RemoteConfigManager.GetDouble(StringConstants.RC_INTER_SHOWTIME_THRESHOLD, 15) <= seconds;
        }
        string secondsText = seconds.ToString(CultureInfo.InvariantCulture);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogAdsDismiss: inter {0}, timeOver {1} : {2}", adUnitName, Bool(overTime), secondsText));
        LogEventFirebaseV2(EVENT_ADS_DISMISS, [
            .. FunnelParameters(mediation, network, format, adUnitName, position),
            AnalyticsParameter.Text(AnalyticEventString.AD_TIME_SHOW, secondsText),
            AnalyticsParameter.Text(AnalyticEventString.AD_OVERTIME, Bool(overTime)),
        ]);
    }

    /// <summary>Interstitials only: whether the mediation network has one ready.</summary>
    public static void LogAdsPrepare(string position, string format)
    {
        // Case-sensitive, unlike IsInterstitial: only the exact enum member name gets through.
        if (format != nameof(AdType.interstitial)) return;
        // The last parameter's name is assembled from the format and the mediation constant,
        // giving "interstitial_maxapplovin_ready"; changing either text renames the parameter.
        // Without an ad controller instance the value is "False".
        LogEventFirebaseV2(EVENT_ADS_PREPARE, new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text(AnalyticEventString.AD_FORMAT, format),
            AnalyticsParameter.Text(AnalyticEventString.AD_POSITION, position),
            AnalyticsParameter.Text(format + "_" + MediationMax + "_ready", Bool(IsMaxInterstitialReady())),
        });
    }

    /// <summary>The ad controller's interstitial readiness on the mediation network.</summary>
    private static bool IsMaxInterstitialReady() => AdsController.Instance?.CheckInterReadyByMediation(MediationType.MaxApplovin) ?? false;

    /// <summary>Counts the laid-out screen (the counter grows although the event is dropped by the allow-list).</summary>
    public static void LogAdsScreen(string screenType)
    {
        // The new number is saved before the event is built, so a stored 4 becomes 5 and this
        // event carries "5". The sequence therefore starts at one above whatever was stored.
        int sequence = PlayerDataModel.AdScreenSequence + 1;
        PlayerDataModel.AdScreenSequence = sequence;
        LogEventFirebaseV2(EVENT_ADS_SCREEN, new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text(AnalyticEventString.AD_SCREEN, screenType),
            AnalyticsParameter.Text("screen_sequence", Decimal(sequence)),
        });
    }

    public static void LogAdsConditionFail(string mediation, string position, string format, bool isReady, string phase) { }

    public static void LogAdsFirstLoad(string mediation, string network, string format) { }

    // The paid impression

    /// <summary>
    /// A paid impression: filters the revenue, adds it to the lifetime values, counts the
    /// impression, feeds the milestones and the revenue threshold, logs "ad_impression" and
    /// "ads_impression" and reports the revenue to the attribution service. Any thread.
    /// </summary>
    public static void LogAdsImpression(string mediation, string network, AdType format, string adUnitName, string position, string placement,
        string country, string currency, double value, string phase, bool isBannerCollapse)
    {
        // A revenue that is no number counts as 0; it never reaches the decimal conversion.
        if (!double.IsFinite(value)) value = 0;
        // A negative revenue drops the whole impression: no count, no event, no attribution
        // report. NaN and both infinities were turned into 0 just above, so even negative infinity
        // passes here and is counted as an impression without revenue.
        if (value < 0) return;
        // AdMob values arrive in millionths of the currency unit, so 2500 becomes 0.0025. This has
        // to happen before the text is made and before the threshold check, as both expect whole
        // units.
        if (mediation == MediationAdmob) value /= 1_000_000;
        // Taken before OnPaidImpression applies the threshold, so "m_value" still shows the
        // received revenue when the numeric value has been set to 0.
        string valueText = value.ToDecimal().ToString(CultureInfo.InvariantCulture);
        MainThreadDispatcher.ExecuteInUpdate(() =>
            OnPaidImpression(mediation, network, format, adUnitName, position, placement, country, currency, value, valueText, phase, isBannerCollapse));
    }

    /// <summary>
    /// Second half of LogAdsImpression, run by the dispatcher. The value is finite, not negative
    /// and already in whole currency units when it arrives.
    /// </summary>
    private static void OnPaidImpression(string mediation, string network, AdType format, string adUnitName, string position, string placement,
        string country, string currency, double value, string valueText, string phase, bool isBannerCollapse)
    {
        // The cast to float shifts the limit slightly: the default 0.1 becomes about 0.1000000015,
        // so a value of exactly 0.1 is still below it.
        float threshold = (float)RemoteConfigManager.GetDouble(StringConstants.RC_AD_VALUE_THRESHOLD, 0.1);
        // Revenue counts only strictly between 0 and the threshold. With the default, 0.05 is kept
        // and 0.12 becomes 0; the impression goes on either way and is counted and logged with
        // value 0. A threshold of 0 or less zeroes all revenue.
        if (!(value > 0 && value < threshold)) value = 0;

        // Both updates come before the code below, which reads the lifetime value and the
        // impression counts back; moved further down, the milestone call and the count parameter
        // would miss this impression.
        PlayerDataModel.SetLTVRevenue(value);
        PlayerDataModel.SetAdsCount(format);
        if (format == AdType.interstitial)
            KestraAdEvent.Instance?.ImpressionEvent(PlayerDataModel.LTV, PlayerDataModel.IntersImpressionCount);

        // Carries the filtered value as a number beside "m_value", the unfiltered text. The stage
        // is the one last saved by LogStageStart for the main mode.
        var p = new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text(AnalyticEventString.AD_PLATFORM, mediation),
            AnalyticsParameter.Text(AnalyticEventString.AD_SOURCE, network),
            AnalyticsParameter.Text(AnalyticEventString.AD_FORMAT, format.ToString()),
            AnalyticsParameter.Text(AnalyticEventString.AD_UNIT_NAME, adUnitName),
            AnalyticsParameter.Double(PARAM_CURRENCY_VALUE, value),
            AnalyticsParameter.Text("m_value", valueText),
            AnalyticsParameter.Text(PARAM_CURRENCY_CURRENCY, currency),
            AnalyticsParameter.Text(AnalyticEventString.AD_POSITION, position),
            AnalyticsParameter.Text(AnalyticEventString.AD_PLACEMENT, placement),
            AnalyticsParameter.Text(AnalyticEventString.AD_COUNTRY, country),
            AnalyticsParameter.Text(AnalyticEventString.AD_PHASE, phase),
            AnalyticsParameter.Text(AnalyticEventString.BANNER_COLLAPSE, Bool(isBannerCollapse)),
            AnalyticsParameter.Text(AnalyticEventString.STAGESTRING, Decimal(PlayerDataModel.StageCurrent)),
        };
        // A format that ImpressionCountParameter does not list yields null, and the event then
        // simply goes without a count.
        if (ImpressionCountParameter(format) is { } count) p.Add(count);

        LogVandrikImpression(network, p, format);

        // The filtered value, not the received one, is handed to the queued action, so a revenue
        // rejected by the threshold arrives there as 0.
        double filtered = value;
        MainThreadDispatcher.ExecuteInUpdate(() => LogRoasAd(filtered, "USD"));

        var extra = new OrderedDictionary<string, string>(StringComparer.Ordinal)
        {
            [AnalyticEventString.AD_SOURCE] = network,
            [AnalyticEventString.AD_FORMAT] = format.ToString(),
            [AnalyticEventString.AD_UNIT_NAME] = adUnitName,
            [AnalyticEventString.AD_POSITION] = position,
        };
        // TryAdd leaves an existing entry alone, so if one of these literal keys equals a key set
        // above, the earlier value stays and nothing is thrown.
        extra.TryAdd("country", country);
        extra.TryAdd("ad_unit", adUnitName);
        extra.TryAdd("ad_type", format.ToString());
        extra.TryAdd("placement", placement);
        // The network code is sent as text, for example "1" for admob, together with the caller's
        // currency and the filtered value.
        PlatformServices.Attribution.LogAdRevenue(new AdRevenueData(network, MediationNetworkCode(mediation).ToString(CultureInfo.InvariantCulture), currency, value), extra);
    }

    /// <summary>The attribution service's code of the mediation network: 1 admob, 2 ironsource, 3 otherwise.</summary>
    public static int MediationNetworkCode(string mediation) => mediation switch
    {
        MediationAdmob => 1,
        MediationIronSource => 2,
        _ => 3,
    };

    /// <summary>The format's lifetime impression count (after this impression), or none.</summary>
    private static AnalyticsParameter? ImpressionCountParameter(AdType format) => format switch
    {
        AdType.app_open => AnalyticsParameter.Integer("ad_app_open_count_param", PlayerDataModel.AppOpenImpressionCount),
        AdType.interstitial => AnalyticsParameter.Integer("ad_interstitial_count_param", PlayerDataModel.IntersImpressionCount),
        AdType.banner => AnalyticsParameter.Integer("ad_banner_count_param", PlayerDataModel.BannerImpressionCount),
        AdType.rewarded_video => AnalyticsParameter.Integer("ad_rewarded_count_param", PlayerDataModel.RewardImpressionCount),
        AdType.mrec => AnalyticsParameter.Integer("ad_mrec_count_param", PlayerDataModel.MrecImpressionCount),
        AdType.native => AnalyticsParameter.Integer("ad_native_count_param", PlayerDataModel.NativeImpressionCount),
        AdType.native_overlay => AnalyticsParameter.Integer("ad_native_overlay_count_param", PlayerDataModel.NativeOverlayImpressionCount),
        _ => null,
    };

    /// <summary>
    /// "ad_impression" unless the remote "link_google_firebase" holds and the network is Google's
    /// own (its service reports those itself); then always "ads_impression". Each event gets its own
    /// copy of the parameters, so each carries the common parameters once.
    /// </summary>
    public static void LogVandrikImpression(string network, List<AnalyticsParameter> parameters, AdType format)
    {
        // A missing network name becomes an empty text, because the Contains calls below would
        // throw on null. It then matches neither name and is treated as a network that is not
        // Google's.
        network ??= "";
        bool link = RemoteConfigManager.GetBool(StringConstants.RC_LINK_GOOGLE_FIREBASE, true);
        bool send = true;
        if (link)
        {
            // Case-sensitive search inside the name: "Google AdMob" matches, "admob" in lower case
            // does not. A match suppresses only "ad_impression".
            if (network.Contains("Google", StringComparison.Ordinal) || network.Contains("AdMob", StringComparison.Ordinal))
            {
                Log.Warning("LogVandrikImpression: Google");
                send = false;
            }
            else Log.Warning("LogVandrikImpression: " + network);
        }
        if (send) LogEventFirebaseV2(EVENT_FB_AD_IMPRESSION, new List<AnalyticsParameter>(parameters));
        LogEventFirebaseV2(EVENT_ADS_IMPRESSION, new List<AnalyticsParameter>(parameters));
    }

    /// <summary>
    /// Accepts any casing, and null gives false. The invariant lower-casing keeps the result
    /// independent of the device language, where a Turkish culture would turn "I" into a dotless
    /// letter and break the match.
    /// </summary>
    private static bool IsInterstitial(string? format) => string.Equals(format?.ToLowerInvariant(), nameof(AdType.interstitial), StringComparison.Ordinal);
}
