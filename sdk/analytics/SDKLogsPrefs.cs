using System.Text.Json;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// The stored analytics counters and caches: session count, install and first-open dates,
/// engagement days, the event allow-list, the stored pacing configuration and the event sequence.
/// </summary>
public static class SDKLogsPrefs
{
    public const string PREF_FIRST_RUN = "first_run";
    public const string PREF_FIRST_OPEN_TIME = "first_open_time";
    public const string PREF_FIRST_OPEN_DATE = "first_open_date";
    public const string PREF_INSTALL_DATE = "install_date";
    public const string PREF_SESSION_ID = "session_id";
    public const string PREF_ENGAGE_DAY = "engage_day";
    public const string PREF_ENGAGE_PER_DAY = "engage_per_day";
    public const string PREF_LAST_STAGE_PASSED = "last_stage_passed";
    public const string PREF_DAY_FROM_INSTALL = "day_from_install";
    public const string PREF_SOURCE = "from_source";
    public const string PREF_EVENT_ARRAY = "pref_event_array";
    public const string PREF_INTER_IN_GAME = "inter_in_game";
    public const string PREF_INTER_CONFIG = "inter_data_config";
    public const string PREF_EVENT_SEQUENCE = "event_sequence";
    public const string PREF_ADS_CONFIG = "pref_ads_config";

    /// <summary>The built-in allow-list, in order.</summary>
    public static readonly IReadOnlyList<string> DefaultEventNames = new[]
    {
        "sdk_initialized", "sdk_init_start", "sdk_init_end", "user_app_back", "ads_impression", "ad_impression",
        "ads_click", "ads_loaded", "ads_request", "ads_request_show", "stage_start", "stage_end", "user_level_up",
        "user_rank_up", "user_action", "ads_show_request", "ads_display", "resource_change",
    };

    /// <summary>The built-in allow-list as compact JSON.</summary>
    public static readonly string DefaultEventArray = JsonSerializer.Serialize(DefaultEventNames);

    public static bool firstOpen
    {
        get => SDKPlayerPrefs.GetBoolean(PREF_FIRST_RUN, true);
        set => SDKPlayerPrefs.SetBoolean(PREF_FIRST_RUN, value);
    }

    /// <summary>The first open's UTC time; absent (or unreadable, with a log line) reads as the current unbiased time.</summary>
    public static DateTime firstOpenTime
    {
        get
        {
            var now = UnbiasedUtcNow();
            try { return SDKPlayerPrefs.GetDateTime(PREF_FIRST_OPEN_TIME, now); }
            catch (FormatException e)
            {
                LogOnce.StoredValue(PREF_FIRST_OPEN_TIME, "SDKLogsPrefs: " + e.Message + " The current time is used.");
                return now;
            }
        }
        set => SDKPlayerPrefs.SetDateTime(PREF_FIRST_OPEN_TIME, value);
    }

    public static string firstOpenDate
    {
        get => SDKPlayerPrefs.GetString(PREF_FIRST_OPEN_DATE, DateText(UnbiasedUtcNow()));
        set => SDKPlayerPrefs.SetString(PREF_FIRST_OPEN_DATE, value);
    }

    public static string installDate
    {
        get => SDKPlayerPrefs.GetString(PREF_INSTALL_DATE, DateText(UnbiasedUtcNow()));
        set => SDKPlayerPrefs.SetString(PREF_INSTALL_DATE, value);
    }

    public static int SessionID { get => SDKPlayerPrefs.GetInt(PREF_SESSION_ID, -1); set => SDKPlayerPrefs.SetInt(PREF_SESSION_ID, value); }
    public static int EngageDay { get => SDKPlayerPrefs.GetInt(PREF_ENGAGE_DAY, 0); set => SDKPlayerPrefs.SetInt(PREF_ENGAGE_DAY, value); }
    public static int EngageTimePerDay { get => SDKPlayerPrefs.GetInt(PREF_ENGAGE_PER_DAY, 0); set => SDKPlayerPrefs.SetInt(PREF_ENGAGE_PER_DAY, value); }
    public static int LastStagePassed { get => SDKPlayerPrefs.GetInt(PREF_LAST_STAGE_PASSED, 0); set => SDKPlayerPrefs.SetInt(PREF_LAST_STAGE_PASSED, value); }
    public static int DayFromInstall { get => SDKPlayerPrefs.GetInt(PREF_DAY_FROM_INSTALL, -1); set => SDKPlayerPrefs.SetInt(PREF_DAY_FROM_INSTALL, value); }
    public static string Source { get => SDKPlayerPrefs.GetString(PREF_SOURCE, "Default"); set => SDKPlayerPrefs.SetString(PREF_SOURCE, value); }

    /// <summary>The allow-list as a JSON array of event names; nothing writes it, so the built-in list is in force.</summary>
    public static string EventFirebaseArray
    {
        get => SDKPlayerPrefs.GetString(PREF_EVENT_ARRAY, DefaultEventArray);
        set => SDKPlayerPrefs.SetString(PREF_EVENT_ARRAY, value);
    }

    public static string AdsConfig => SDKPlayerPrefs.GetString(PREF_ADS_CONFIG, "{}");

    public static bool isInterInGame
    {
        get => SDKPlayerPrefs.GetBoolean(PREF_INTER_IN_GAME, false);
        set => SDKPlayerPrefs.SetBoolean(PREF_INTER_IN_GAME, value);
    }

    public static string InterConfig { get => SDKPlayerPrefs.GetString(PREF_INTER_CONFIG, ""); set => SDKPlayerPrefs.SetString(PREF_INTER_CONFIG, value); }

    /// <summary>The last event sequence number given out; straight through the write-behind cache.</summary>
    public static int eventSequence { get => SafePlayerPrefs.GetInt(PREF_EVENT_SEQUENCE, 0); set => SafePlayerPrefs.SetInt(PREF_EVENT_SEQUENCE, value); }

    /// <summary>The unbiased clock's current time in UTC.</summary>
    public static DateTime UnbiasedUtcNow() => PlatformServices.UnbiasedTime.UtcNow.ToUniversalTime();

    /// <summary>A date as year/month/day, the short date form of Japanese dates ("yyyy/MM/dd").</summary>
    public static string DateText(DateTime time) => time.ToString("yyyy'/'MM'/'dd", System.Globalization.CultureInfo.InvariantCulture);
}
