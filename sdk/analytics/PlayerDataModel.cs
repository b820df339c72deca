using System.Globalization;
using System.Text.Json;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// The player's lifetime analytics values in the stored settings (impression counts per format,
/// lifetime ad revenue, highest and current stage, play count, ad-screen sequence), each change
/// mirrored as a user property, and the session step that counts sessions and engaged days.
/// </summary>
public class PlayerDataModel
{
    public const string LOG_APPOPEN_IMP_COUNT = "ad_app_open_count";
    public const string LOG_INTERS_IMP_COUNT = "ad_interstitial_count";
    public const string LOG_BANNER_IMP_COUNT = "ad_banner_count";
    public const string LOG_REWARD_IMP_COUNT = "ad_rewarded_count";
    public const string LOG_MREC_IMP_COUNT = "ad_mrec_count";
    public const string LOG_NATIVE_IMP_COUNT = "ad_native_count";
    public const string LOG_NATIVE_OL_IMP_COUNT = "ad_nativeOL_count";
    public const string LOG_ADSCREEN_COUNT = "ad_screen_count";
    public const string LOG_LTV = "ltv";
    public const string LOG_LTV_AD = "ltv_ad";
    public const string PREF_STAGE_CURRENT = "stage_current";
    public const string PREF_MODE_CURRENT = "mode_current";
    public const string PREF_COUNT_CURRENT = "playcount_current";
    public const string PREF_STAGE_MAX = "stage_max";

    private static PlayerDataModel? s_instance;

    /// <summary>The network-time queries under way on a worker thread, if any.</summary>
    private static Task? s_queries;
    /// <summary>Tests: the worker of the queries under way, if any.</summary>
    internal static Task? QueriesUnderWay => s_queries;
    /// <summary>Drops the queries of this world when it ends.</summary>
    private static CancellationTokenSource s_queryDrop = new();
    /// <summary>How long a reset waits for a dropped query's worker to end (a name lookup is not cut short).</summary>
    private static readonly TimeSpan QueryDropWait = TimeSpan.FromMilliseconds(250);

    static PlayerDataModel() { Runtime.OnReset(ResetStatics); }

    /// <summary>
    /// Forgets the data. A network-time query still out is dropped, never waited for: quitting must not
    /// hang on a time server that does not answer. Its answer, if any, is thrown away unlogged.
    /// </summary>
    private static void ResetStatics()
    {
        s_instance = null;
        var drop = Interlocked.Exchange(ref s_queryDrop, new CancellationTokenSource());
        drop.Cancel();
        var queries = Interlocked.Exchange(ref s_queries, null);
        try { queries?.Wait(QueryDropWait); }
        catch (AggregateException) { }
        if (queries is null || queries.IsCompleted) drop.Dispose();
    }

    // Stored values

    public static int AppOpenImpressionCount { get => SafePlayerPrefs.GetInt(LOG_APPOPEN_IMP_COUNT, 0); set => SafePlayerPrefs.SetInt(LOG_APPOPEN_IMP_COUNT, value); }
    public static int IntersImpressionCount { get => SafePlayerPrefs.GetInt(LOG_INTERS_IMP_COUNT, 0); set => SafePlayerPrefs.SetInt(LOG_INTERS_IMP_COUNT, value); }
    public static int BannerImpressionCount { get => SafePlayerPrefs.GetInt(LOG_BANNER_IMP_COUNT, 0); set => SafePlayerPrefs.SetInt(LOG_BANNER_IMP_COUNT, value); }
    public static int RewardImpressionCount { get => SafePlayerPrefs.GetInt(LOG_REWARD_IMP_COUNT, 0); set => SafePlayerPrefs.SetInt(LOG_REWARD_IMP_COUNT, value); }
    public static int MrecImpressionCount { get => SafePlayerPrefs.GetInt(LOG_MREC_IMP_COUNT, 0); set => SafePlayerPrefs.SetInt(LOG_MREC_IMP_COUNT, value); }
    public static int NativeImpressionCount { get => SafePlayerPrefs.GetInt(LOG_NATIVE_IMP_COUNT, 0); set => SafePlayerPrefs.SetInt(LOG_NATIVE_IMP_COUNT, value); }
    public static int NativeOverlayImpressionCount { get => SafePlayerPrefs.GetInt(LOG_NATIVE_OL_IMP_COUNT, 0); set => SafePlayerPrefs.SetInt(LOG_NATIVE_OL_IMP_COUNT, value); }

    /// <summary>Lifetime revenue, stored as invariant text.</summary>
    public static double LTV { get => ReadDouble(LOG_LTV); set => WriteDouble(LOG_LTV, value); }

    /// <summary>Lifetime ad revenue, stored as invariant text.</summary>
    public static double LTV_AD { get => ReadDouble(LOG_LTV_AD); set => WriteDouble(LOG_LTV_AD, value); }

    public static int StageMax { get => SafePlayerPrefs.GetInt(PREF_STAGE_MAX, 0); set => SafePlayerPrefs.SetInt(PREF_STAGE_MAX, value); }
    public static int StageCurrent { get => SafePlayerPrefs.GetInt(PREF_STAGE_CURRENT, 0); set => SafePlayerPrefs.SetInt(PREF_STAGE_CURRENT, value); }
    public static string ModeCurrent { get => SafePlayerPrefs.GetString(PREF_MODE_CURRENT, "normal"); set => SafePlayerPrefs.SetString(PREF_MODE_CURRENT, value); }
    public static int PlayCountCurrent { get => SafePlayerPrefs.GetInt(PREF_COUNT_CURRENT, 0); set => SafePlayerPrefs.SetInt(PREF_COUNT_CURRENT, value); }
    public static int AdScreenSequence { get => SafePlayerPrefs.GetInt(LOG_ADSCREEN_COUNT, 0); set => SafePlayerPrefs.SetInt(LOG_ADSCREEN_COUNT, value); }

    /// <summary>A stored double; a text that is no finite number counts as 0, with a log line.</summary>
    private static double ReadDouble(string key)
    {
        var text = SafePlayerPrefs.GetString(key, "0");
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)) return v;
        LogOnce.StoredValue(key, "Stored value '" + key + "' = '" + Log.Cut(text) + "' is no number; it counts as 0.");
        return 0;
    }

    private static void WriteDouble(string key, double value) => SafePlayerPrefs.SetString(key, value.ToString(CultureInfo.InvariantCulture));

    // Snapshot

    public string userId = "";
    public string userLocalId = "";
    public string deviceId = "";
    public string appVersion = "";
    public int bannerAdCount;
    public int interstitialAdCount;
    public int rewardedAdCount;
    public int nativeAdCount;
    public int mrecAdCount;
    public int openAdCount;
    public double userValue;
    public double userAdValue;
    public int dayFromInstall;
    public int dayEngagement;
    public int sessionNumber;
    public string firstOpenDate = "";
    public int maxStage;
    public List<string> audienceList = new();
    public string dataVersion = "";
    public string installDate = "";
    public string location = "";
    public string conversionData = "";
    public string attributionData = "";

    /// <summary>The one shared snapshot of the stored values, made on first use.</summary>
    public static PlayerDataModel GetPlayerData() => s_instance ??= Snapshot();

    private static PlayerDataModel Snapshot() => new()
    {
        userId = VandrikPlayerPrefs.PlayerId.ToString(CultureInfo.InvariantCulture),
        userLocalId = VandrikPlayerPrefs.PlayerIDLocal ?? "",
        deviceId = VandrikPlayerPrefs.DeviceId,
        appVersion = Application.version,
        bannerAdCount = BannerImpressionCount,
        interstitialAdCount = IntersImpressionCount,
        rewardedAdCount = RewardImpressionCount,
        nativeAdCount = NativeImpressionCount,
        mrecAdCount = MrecImpressionCount,
        openAdCount = AppOpenImpressionCount,
        userValue = LTV,
        userAdValue = LTV_AD,
        dayFromInstall = SDKLogsPrefs.DayFromInstall,
        dayEngagement = SDKLogsPrefs.EngageDay,
        sessionNumber = SDKLogsPrefs.EngageTimePerDay,
        firstOpenDate = SDKLogsPrefs.firstOpenDate,
        maxStage = StageMax,
    };

    /// <summary>The snapshot as a JSON object of texts; "ltv" and "ltv_ad" are read afresh.</summary>
    public override string ToString()
    {
        static string I(int v) => v.ToString(CultureInfo.InvariantCulture);
        var fields = new OrderedDictionary<string, string>
        {
            ["player_id"] = userId,
            ["user_local_id"] = userLocalId,
            ["device_id"] = deviceId,
            ["ad_banner_count"] = I(bannerAdCount),
            ["ad_rewarded_count"] = I(rewardedAdCount),
            ["ad_interstitial_count"] = I(interstitialAdCount),
            ["ad_app_open_count"] = I(openAdCount),
            ["ad_native_count"] = I(nativeAdCount),
            ["ad_mrec_count"] = I(mrecAdCount),
            ["ltv"] = LTV.ToString(CultureInfo.InvariantCulture),
            ["ltv_ad"] = LTV_AD.ToString(CultureInfo.InvariantCulture),
            ["day_from_install"] = I(dayFromInstall),
            ["engage_day"] = I(dayEngagement),
            ["engage_per_day"] = I(sessionNumber),
            ["first_open_date"] = firstOpenDate,
            ["stage_max"] = I(maxStage),
        };
        return JsonSerializer.Serialize(fields);
    }

    // Session step

    /// <summary>
    /// Counts the session at once by the local (unbiased) clock: on the first run fixes the first-open
    /// time; works out the days since install and the engaged days; sends "af_complete_registration"
    /// or "af_login"; mirrors the counters; starts the engagement timing; applies the remote plan.
    /// The network-time queries (two on the first run, else one) then run on a worker thread, and
    /// their answers correct the first-open time and the day counters on the main thread. The task
    /// ends when the correction is done (or the queries failed).
    /// </summary>
    public static Task CheckRetention()
    {
        bool firstRun = SDKLogsPrefs.firstOpen;
        var local = SDKLogsPrefs.UnbiasedUtcNow();
        var before = new DayCounters(SDKLogsPrefs.DayFromInstall, SDKLogsPrefs.EngageDay, SDKLogsPrefs.EngageTimePerDay);
        int session = ApplyRetention(firstRun ? local : null, local);
        var ctx = MainThreadPost.Capture();
        if (ctx is null)
        {
            var first = firstRun ? QueryNetworkTime(SdkSettings.NtpHost, SdkSettings.NtpPort, local) : default;
            CorrectRetention(session, before, first, QueryNetworkTime(SdkSettings.NtpHost, SdkSettings.NtpPort, local));
            return Task.CompletedTask;
        }
        var done = new TaskCompletionSource();
        // The settings are read here, on the main thread: the worker only queries.
        var (host, port) = (SdkSettings.NtpHost, SdkSettings.NtpPort);
        var drop = s_queryDrop.Token;
        var queries = Task.Run(() => (first: firstRun ? QueryNetworkTime(host, port, local, drop) : default, now: QueryNetworkTime(host, port, local, drop)));
        s_queries = queries;
        MainThreadPost.ContinueOnMain(queries, t =>
        {
            if (drop.IsCancellationRequested) { done.TrySetResult(); return; }
            try { CorrectRetention(session, before, t.Result.first, t.Result.now); }
            finally { done.TrySetResult(); }
        });
        return done.Task;
    }

    /// <summary>The day counters as they stood before the session step.</summary>
    private readonly record struct DayCounters(int DayFromInstall, int EngageDay, int EngageTimePerDay);

    /// <summary>
    /// Network time's say on a session already counted by the local clock: the first-open time (first run)
    /// and the days since install, with the engaged-day counters redone from their values before the step.
    /// A query that failed changes nothing. A later session step in between leaves it alone.
    /// </summary>
    private static void CorrectRetention(int session, DayCounters before, (DateTime? Time, string? Error) first, (DateTime? Time, string? Error) now)
    {
        DateTime? firstTime = first == default ? null : Logged(first);
        DateTime? nowTime = Logged(now);
        if (SDKLogsPrefs.SessionID != session) return;
        if (firstTime is DateTime f && f != SDKLogsPrefs.firstOpenTime)
        {
            SDKLogsPrefs.firstOpenTime = f;
            var date = SDKLogsPrefs.DateText(f);
            if (date != SDKLogsPrefs.firstOpenDate)
            {
                SDKLogsPrefs.firstOpenDate = date;
                GameAnalytics.LogFirebaseUserProperty(AnalyticEventString.FIRST_OPEN_DATE, date);
            }
        }
        if (nowTime is not DateTime n) return;
        int days = DaysSinceInstall(n);
        if (days == SDKLogsPrefs.DayFromInstall) return;
        ApplyDays(days, before);
        GameAnalytics.LogFirebaseUserProperty(AnalyticEventString.DAY_FROM_INSTALL, days);
        GameAnalytics.LogFirebaseUserProperty(AnalyticEventString.DAY_ENGAGEMENT, SDKLogsPrefs.EngageDay);
    }

    /// <summary>Whole days from the first-open time to now, the fraction cut off toward zero; never below zero (a first-open time ahead of now counts as today).</summary>
    private static int DaysSinceInstall(DateTime now) => Math.Max(0, (int)(now - SDKLogsPrefs.firstOpenTime).TotalDays);

    /// <summary>Steps 4 and 5 of the session step from the counters before it.</summary>
    private static void ApplyDays(int days, DayCounters before)
    {
        if (days == before.DayFromInstall)
        {
            SDKLogsPrefs.EngageDay = before.EngageDay;
            SDKLogsPrefs.EngageTimePerDay = before.EngageTimePerDay + 1;
        }
        else
        {
            SDKLogsPrefs.EngageDay = before.EngageDay + 1;
            SDKLogsPrefs.EngageTimePerDay = 1;
        }
        SDKLogsPrefs.DayFromInstall = days;
    }

    /// <summary>The session step with its times: the first-open time on the first run (else null) and now. Gives the session id.</summary>
    private static int ApplyRetention(DateTime? firstOpenTime, DateTime now)
    {
        var before = new DayCounters(SDKLogsPrefs.DayFromInstall, SDKLogsPrefs.EngageDay, SDKLogsPrefs.EngageTimePerDay);
        int session = SDKLogsPrefs.SessionID + 1;
        SDKLogsPrefs.SessionID = session;

        if (firstOpenTime is DateTime first && SDKLogsPrefs.firstOpen)
        {
            SDKLogsPrefs.firstOpen = false;
            SDKLogsPrefs.firstOpenTime = first;
            var date = SDKLogsPrefs.DateText(first);
            SDKLogsPrefs.firstOpenDate = date;
            GameAnalytics.LogFirebaseUserProperty(AnalyticEventString.FIRST_OPEN_DATE, date);
            GameAnalytics.LogEventAppsFlyer("af_complete_registration", new Dictionary<string, string>());
            GameAnalytics.LogFirstAppVersion();
        }
        else
        {
            GameAnalytics.LogEventAppsFlyer("af_login", new Dictionary<string, string>
            {
                ["session_id"] = session.ToString(CultureInfo.InvariantCulture),
            });
        }

        int days = DaysSinceInstall(now);
        ApplyDays(days, before);

        GameAnalytics.LogFirebaseUserProperty(AnalyticEventString.SESSION_NUMBER, session);
        GameAnalytics.LogFirebaseUserProperty(AnalyticEventString.DAY_FROM_INSTALL, days);
        GameAnalytics.LogFirebaseUserProperty(AnalyticEventString.DAY_ENGAGEMENT, SDKLogsPrefs.EngageDay);

        KestraAdEvent.Instance?.BeginEngage();
        SetPlan();
        return session;
    }

    /// <summary>A network time further than this from the local clock is asked for again before it is used.</summary>
    public const double FarOffSeconds = 3600;
    /// <summary>How closely the second answer must follow the first (beyond the time between them).</summary>
    public const double ConfirmSeconds = 5;
    /// <summary>A confirmed network time further than this from a local clock that can be right is still not believed.</summary>
    public const double PlausibleSeconds = 24 * 3600;

    private const string DroppedText = "the query was dropped at quit";

    /// <summary>The current UTC time by network time; the unbiased clock's when network time fails. Blocks for the query.</summary>
    public static DateTime GetNtpCurrentTime()
    {
        var local = SDKLogsPrefs.UnbiasedUtcNow();
        return Logged(QueryNetworkTime(SdkSettings.NtpHost, SdkSettings.NtpPort, local)) ?? local;
    }

    /// <summary>
    /// One network time; any thread. A time far from the local clock counts only when a second query
    /// confirms it, and then only within a day of the local clock, unless the local clock reads before the
    /// build's day (it cannot be right) and the network time does not. The time, or the failure's message.
    /// </summary>
    private static (DateTime? Time, string? Error) QueryNetworkTime(string host, int port, DateTime local, CancellationToken drop = default)
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var answer = QueryOnce(host, port, drop);
        if (answer.Time is not DateTime time || Math.Abs((time - local).TotalSeconds) <= FarOffSeconds) return answer;
        double between = watch.Elapsed.TotalSeconds;
        var second = QueryOnce(host, port, drop);
        if (second.Time is not DateTime again || Math.Abs((again - time).TotalSeconds - between) > ConfirmSeconds)
            return (null, FarOff(time, local) + ", and a second query did not confirm it");
        if (Math.Abs((time - local).TotalSeconds) <= PlausibleSeconds) return answer;
        var built = BuildInfo.Date;
        if (local < built && time >= built) return answer;
        return (null, FarOff(time, local) + (local < built
            ? string.Format(CultureInfo.InvariantCulture, "; both read before this build's day ({0:yyyy-MM-dd}), so neither is believed over the other", built)
            : "; more than a day from a local clock that can be right, so it is not believed"));
    }

    private static string FarOff(DateTime time, DateTime local) => string.Format(CultureInfo.InvariantCulture,
        "the time server said {0:yyyy-MM-dd HH:mm:ss}, {1:0.#} days from the local clock", time, (time - local).TotalDays);

    /// <summary>One network-time query; any thread. The time, or the failure's message.</summary>
    private static (DateTime? Time, string? Error) QueryOnce(string host, int port, CancellationToken drop)
    {
        if (drop.IsCancellationRequested) return (null, DroppedText);
        try
        {
            using var client = new NtpClient(host, port);
            using var dropping = drop.Register(client.Cancel);
            return (client.GetNetworkTime(), null);
        }
        catch (OperationCanceledException)
        {
            return (null, DroppedText);
        }
        catch (Exception e)
        {
            return (null, e.InnerException is { } inner ? e.Message + " (" + inner.Message + ")" : e.Message);
        }
    }

    /// <summary>Logs a query's outcome and gives its time, or null when it failed.</summary>
    private static DateTime? Logged((DateTime? Time, string? Error) answer)
    {
        if (answer.Time is DateTime time)
        {
            GameAnalyticsV2.VandrikLogError("Network Time: " + time.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture));
            return time;
        }
        GameAnalyticsV2.VandrikLogError("Error retrieving network time: " + answer.Error);
        return null;
    }

    /// <summary>
    /// Sets each entry of the remote "vandrik_plan" (a JSON object of texts) as a user property.
    /// A text that is no such object is logged and skipped.
    /// </summary>
    public static void SetPlan()
    {
        var text = RemoteConfigManager.GetString(StringConstants.RC_REMOTE_PLAN, "");
        if (string.IsNullOrEmpty(text))
        {
            Log.Info("SetPlan null");
            return;
        }
        OrderedDictionary<string, string>? plan;
        try { plan = JsonSerializer.Deserialize<OrderedDictionary<string, string>>(text); }
        catch (JsonException e)
        {
            Log.Warning("SetPlan: the remote plan is no JSON object of texts and is skipped: " + e.Message);
            return;
        }
        if (plan is null)
        {
            Log.Warning("SetPlan: the remote plan is empty and is skipped.");
            return;
        }
        foreach (var (key, value) in plan)
        {
            GameAnalytics.LogFirebaseUserProperty(key, value);
            Log.Info("SetPlan " + Log.Cut(value));
        }
    }

    // Ad revenue and impressions

    /// <summary>Adds ad revenue to the lifetime values and mirrors both (invariant text).</summary>
    public static void SetLTVRevenue(double value)
    {
        if (!double.IsFinite(value)) value = 0;
        double ltvAd = LTV_AD + value;
        LTV_AD = ltvAd;
        GameAnalytics.LogFirebaseUserProperty(LOG_LTV_AD, ltvAd.ToDecimal().ToString(CultureInfo.InvariantCulture));
        double ltv = LTV + value;
        LTV = ltv;
        GameAnalytics.LogFirebaseUserProperty(LOG_LTV, ltv.ToDecimal().ToString(CultureInfo.InvariantCulture));
    }

    /// <summary>Counts one impression of the format and mirrors the count; audio icons are not counted.</summary>
    public static void SetAdsCount(AdType type)
    {
        string key;
        switch (type)
        {
            case AdType.app_open: key = LOG_APPOPEN_IMP_COUNT; break;
            case AdType.interstitial: key = LOG_INTERS_IMP_COUNT; break;
            case AdType.banner: key = LOG_BANNER_IMP_COUNT; break;
            case AdType.rewarded_video: key = LOG_REWARD_IMP_COUNT; break;
            case AdType.mrec: key = LOG_MREC_IMP_COUNT; break;
            case AdType.native: key = LOG_NATIVE_IMP_COUNT; break;
            case AdType.native_overlay: key = LOG_NATIVE_OL_IMP_COUNT; break;
            case AdType.audio_icon: return;
            default: throw new ArgumentOutOfRangeException(nameof(type), type, "No impression count for this format.");
        }
        int count = SafePlayerPrefs.GetInt(key, 0) + 1;
        SafePlayerPrefs.SetInt(key, count);
        GameAnalytics.LogFirebaseUserProperty(key, count);
    }
}
