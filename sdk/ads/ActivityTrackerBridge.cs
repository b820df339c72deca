using System.Globalization;
using System.Text;
using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// Forwards ad-visibility bookkeeping to the maker's activity-tracker library: banner positions to
/// watch, visibility re-checks (one shared 5 s cooldown) and, once per process after the remote
/// configuration is activated, the tracker's delays and rates. Every call runs on the activity's UI thread.
/// </summary>
public static class ActivityTrackerBridge
{
    public const string RATE_BC_FC = "rate_bc_fc";
    public const string INTERVAL_ALL = "allow_interval";
    public const string INTERVAL_INTER = "fc_allow_interval";
    public const string INTERVAL_BN_NT = "bc_allow_interval";
    public const string MIN_INT_CHECK_DELAY_KEY = "fc_delay_time";
    public const string MIN_BN_NT_CHECK_DELAY_KEY = "bc_delay_time";
    public const string MIN_CHECK_BANNER_NATIVE = "rc_bc_rate";
    public const string MIN_CHECK_INTER_RW = "rc_fc_rate";
    public const string HANDLE_KEY = "handle_key";
    public const string RC_FORMAT_RATE = "rc_format_rate";
    public const string RC_GG_RATE = "rc_gg_rate";
    public const string RC_ACTION_INTERVAL = "rc_action_interval";

    private const string Tracker = IActivityTrackerLibrary.TrackerClass;
    private const string Factory = IActivityTrackerLibrary.FactoryClass;

    public static readonly TimeSpan Cooldown = TimeSpan.FromSeconds(5);

    private static long s_lastProcessTicks = DateTime.MinValue.Ticks;
    public static bool isInitialized;

    static ActivityTrackerBridge()
    {
        Runtime.OnReset(() =>
        {
            Interlocked.Exchange(ref s_lastProcessTicks, DateTime.MinValue.Ticks);
            isInitialized = false;
        });
    }

    /// <summary>When the last visibility check was let through (UTC).</summary>
    public static DateTime lastProcessTime
    {
        get => new(Interlocked.Read(ref s_lastProcessTicks), DateTimeKind.Utc);
        private set => Interlocked.Exchange(ref s_lastProcessTicks, value.Ticks);
    }

    private static IActivityTrackerLibrary Lib => ActivityTrackerLibrary.Current;

    public static bool CanProcess() => DeviceClock.UtcNow - lastProcessTime >= Cooldown;

    public static void UpdateLastProcessTime() => lastProcessTime = DeviceClock.UtcNow;

    /// <summary>Posts a task to the UI thread; a failure while posting is logged with the operation's name.</summary>
    private static void Post(string operation, Action task)
    {
        try
        {
            var activity = Lib.CurrentActivity ?? throw new InvalidOperationException("no current activity");
            Lib.RunOnUiThread(activity, task);
        }
        catch (Exception e)
        {
            Log.Error(operation + " Error: " + e.Message);
        }
    }

    public static void TrackBannerByPosition(string position)
    {
        Post("TrackBannerByPosition", () => Lib.CallStatic(Tracker, "addTrackedBannerPosition", position));
        Log.Info("✅ [Native] Đã thông báo vị trí banner cần theo dõi: " + position);
    }

    public static void CheckCurrentBannerVisibility()
    {
        if (!CanProcess())
        {
            Log.Info("[Cooldown] Skip CheckCurrentBannerVisibility: còn trong thời gian cooldown.");
            return;
        }
        Log.Info("[Cooldown] CheckCurrentBannerVisibility: pass thời gian cooldown.");
        UpdateLastProcessTime();
        Post("[Native] CheckCurrentBannerVisibility", () => Lib.CallStatic(Tracker, "checkCurrentBannerVisibility"));
        Log.Info("[Native] Banner visibility check requested.");
    }

    public static void CheckCurrentNativeVisibility()
    {
        if (!CanProcess())
        {
            Log.Info("[Cooldown] Skip CheckCurrentNativeVisibility: còn trong thời gian cooldown.");
            return;
        }
        UpdateLastProcessTime();
        Post("CheckCurrentNativeVisibility", () => Lib.CallStatic(Tracker, "checkCurrentNativeAdVisibility"));
        Log.Info("[Native] Native ad visibility check requested.");
    }

    public static void ResetTimeDelay()
    {
        lastProcessTime = DateTime.MinValue;
        Post("SetTimeDelay", () => Lib.CallStatic(Tracker, "setLastTime"));
        Log.Info("🔄 [Native] Set lại thời gian check ad.");
    }

    /// <summary>Sends the tracker's delays, rates and key and creates the view handle; once per process.</summary>
    public static void CallJavaToSetDelay()
    {
        if (isInitialized) return;
        isInitialized = true;
        try
        {
            var rc = RemoteConfigManager.RemoteConfig;
            string Text(string key) => rc.GetValue(key).StringValue ?? "";
            double Num(string key) => rc.GetValue(key).DoubleValue;

            Log.Info("<color=\"cyan\">Remote Config: " + string.Join(", ",
                new[] { RC_FORMAT_RATE, RC_GG_RATE, RC_ACTION_INTERVAL }.Select(k => k + " = " + Log.Cut(Text(k)))) + "</color>");

            float rate = (float)Math.Max(0, Num(RATE_BC_FC));
            // A value that is no usable duration counts as 0, so the floor below applies.
            double Seconds(string key) => DurationBound.Seconds(Num(key), 0, AdDurations.MaxTrackerSeconds, key);
            int intervalAll = (int)Math.Max(10, Seconds(INTERVAL_ALL));
            int intervalInter = (int)Math.Max(10, Seconds(INTERVAL_INTER));
            int intervalBanner = (int)Math.Max(10, Seconds(INTERVAL_BN_NT));
            int interDelay = (int)Math.Max(2, Seconds(MIN_INT_CHECK_DELAY_KEY));
            int bannerDelay = (int)Math.Max(2, Seconds(MIN_BN_NT_CHECK_DELAY_KEY));
            int bannerRate = (int)Math.Max(0, Num(MIN_CHECK_BANNER_NATIVE));
            int interRate = (int)Math.Max(0, Num(MIN_CHECK_INTER_RW));
            string key = Text(HANDLE_KEY);

            var c = CultureInfo.InvariantCulture;
            var sb = new StringBuilder();
            sb.Append(string.Format(c, "<color=\"cyan\">Remote Config: {0} = {1}, {2} = {3}, ", INTERVAL_INTER, intervalInter, INTERVAL_BN_NT, intervalBanner));
            sb.Append(string.Format(c, "{0} = {1} + {2} = {3}", INTERVAL_ALL, intervalAll, RATE_BC_FC, rate));
            sb.Append(string.Format(c, " {0} = {1}, {2} = {3},", MIN_INT_CHECK_DELAY_KEY, interDelay, MIN_BN_NT_CHECK_DELAY_KEY, bannerDelay));
            sb.Append(string.Format(c, " r banner = {0}, ", bannerRate));
            sb.Append(string.Format(c, " r inter = {0}, key = {1}</color>", interRate, key));
            Log.Info(sb.ToString());

            var activity = Lib.CurrentActivity;
            if (activity is null) { Log.Error("❌ currentActivity is null"); return; }
            if (!Lib.HasClass(Factory)) { Log.Error("❌ ViewHandleFactory class not found"); return; }

            Lib.RunOnUiThread(activity, () =>
            {
                Lib.CallStatic(Tracker, "saveHandleKeyOnce", key);
                Log.Info("✅ [Native] Đã set Key: " + Log.Cut(key));
                Lib.CallStatic(Tracker, "setMinimumCheckDelaySeconds", interDelay, bannerDelay, intervalInter, intervalBanner, intervalAll, rate);
                Lib.CallStatic(Tracker, "setBanner", bannerRate);
                Lib.CallStatic(Tracker, "setInter", interRate);
                Lib.CallStatic(Factory, "createViewHandle", activity);
                Log.Info("✅ createViewHandle called successfully");
                ResetTimeDelay();
            });
        }
        catch (Exception e)
        {
            Log.Error("CallJavaToSetDelay Error: " + e.Message);
        }
    }
}
