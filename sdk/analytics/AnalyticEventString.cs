/*
 * Fixes the text keys under which analytics values are reported, beside two enums whose member
 * names are themselves sent as text and a plain holder for a list of event names. There is no
 * logic here: callers read a key and pair it with a value. The quoted text is what leaves the app,
 * so a C# field can be renamed freely, while a changed string starts a new key and splits the data
 * from what was recorded before. The same goes for the enums: ResultState.win goes out as "win",
 * so renaming the member changes the data.
 */
namespace VandrikMobileSDK;

/// <summary>Parameter and user-property names of the analytics events.</summary>
public static class AnalyticEventString
{
    /// <summary>
    /// These fields are static readonly rather than const, so their values are read at run time and
    /// cannot serve as case labels, attribute arguments or default parameter values.
    /// </summary>
    public static readonly string EVENT_SEQUENCE = "event_sequence";
    public static readonly string EVENT_TEST = "vandrik_test";
    public static readonly string SESSION_NUMBER = "session_number";
    public static readonly string DAY_FROM_INSTALL = "day_from_install";
    public static readonly string DAY_ENGAGEMENT = "day_engagement";
    public static readonly string FIRST_OPEN_DATE = "first_open_date";
    public static readonly string INSTALL_DATE = "install_date";
    /// <summary>
    /// The text has no session prefix, so a search of the reported data must look for "plan".
    /// </summary>
    public static readonly string SESSION_PLAN = "plan";
    public static readonly string USER_LTV = "ltv";
    public static readonly string LTV_AD = "ltv_ad";
    /// <summary>
    /// The field says user but the key sent is "player_id"; "user_local_id" below is a separate
    /// key.
    /// </summary>
    public static readonly string USER_ID = "player_id";
    public static readonly string USER_LOCAL_ID = "user_local_id";
    public static readonly string AF_ID = "af_id";
    public static readonly string AD_ID = "ad_id";
    public static readonly string DEVICE_ID = "device_id";
    public static readonly string FIRST_APP_VERSION = "first_app_version";
    public static readonly string TRAFFIC_SOURCE = "traffic_source";
    public static readonly string TRAFFIC_CAMPAIGN = "traffic_campaign";
    public static readonly string TRAFFIC_AD_TYPE = "traffic_ad_type";
    public static readonly string TRAFFIC_AD_ID = "traffic_ad_id";
    public static readonly string TRAFFIC_MEDIUM = "traffic_medium";
    public static readonly string TRAFFIC_COST = "traffic_cost";
    public static readonly string AD_PLATFORM = "ad_platform";
    public static readonly string AD_SOURCE = "ad_source";
    /// <summary>
    /// AdType's member names are the form a format takes in analytics, so a rewarded video reads
    /// "rewarded_video", not 3.
    /// </summary>
    public static readonly string AD_FORMAT = "ad_format";
    public static readonly string AD_UNIT_NAME = "ad_unit_name";
    public static readonly string AD_POSITION = "ad_position";
    public static readonly string AD_PLACEMENT = "ad_placement";
    public static readonly string AD_TIME_SHOW = "ad_time_show";
    public static readonly string AD_OVERTIME = "ad_over_time";
    public static readonly string AD_PHASE = "ad_phase";
    public static readonly string AD_SCREEN = "ad_screen";
    public static readonly string BANNER_COLLAPSE = "is_collapse";
    public static readonly string AD_VALUE = "ad_value";
    public static readonly string AD_CURRENCY = "ad_currency";
    /// <summary>
    /// Sent as plain "country", without the prefix its neighbours carry.
    /// </summary>
    public static readonly string AD_COUNTRY = "country";
    public static readonly string STAGE = "stage";
    public static readonly string MAX_STAGE = "max_stage";
    public static readonly string STAGESTRING = "stage_string";
    public static readonly string TRACKINGPLAYCOUNT = "tracking_play_count";
    /// <summary>
    /// The _STR keys differ from their partners only by the "_string" ending, so match whole names:
    /// a prefix test for "tracking_play_count" would catch both.
    /// </summary>
    public static readonly string TRACKINGPLAYCOUNT_STR = "tracking_play_count_string";
    public static readonly string MODE = "mode";
    public static readonly string PLAY_TIME = "stage_play_time";
    public static readonly string PLAY_COUNT = "stage_play_count";
    public static readonly string PLAY_COUNT_STR = "stage_play_count_string";
    public static readonly string WIN_COUNT = "win_count";
    public static readonly string WIN_COUNT_STR = "win_count_string";
    public static readonly string REVIVE_COUNT = "revive_count";
    public static readonly string CHARACTERS = "characters";
    public static readonly string TOTAL_HP_CHAR = "total_hp_character";
    public static readonly string DAMAGE_ON_ENEMY = "dam_on_enemy";
    public static readonly string HOW_TO_END = "how_to_end";
    public static readonly string RESULT = "result";
    public static readonly string PERCENT_STAGE_COMPLETE = "percent_stage_complete";
    public static readonly string KILLED_ENEMIES_COUNT = "killed_enemies_count";
    public static readonly string CHARACTER_ID = "character_id";
    /// <summary>
    /// Easily confused with the next key: this one is sent as "is_first_pass", the other as
    /// "pass_at_first_time".
    /// </summary>
    public static readonly string FIRST_PASS = "is_first_pass";
    public static readonly string PASS_AT_FIRST = "pass_at_first_time";
    public static readonly string LEVEL_BEFORE = "level_before";
    public static readonly string LEVEL_AFTER = "level_after";
    public static readonly string RANK_BEFORE = "rank_before";
    public static readonly string RANK_AFTER = "rank_after";
    public static readonly string USER_ACTION = "user_action";
    /// <summary>
    /// Of the RESOURCE_ fields, just RESOURCE_NAME keeps the prefix in its text; the others go out
    /// as "change_type", "change_amount", "last_value" and "position".
    /// </summary>
    public static readonly string RESOURCE_CHANGE_TYPE = "change_type";
    public static readonly string RESOURCE_NAME = "resource_name";
    public static readonly string RESOURCE_CHANGE_AMOUNT = "change_amount";
    public static readonly string RESOURCE_LAST_VALUE = "last_value";
    public static readonly string RESOURCE_POSITION = "position";
    public static readonly string DL_POSITION = "download_position";
    public static readonly string DL_URL = "download_url";
    public static readonly string TIME_IN_GAME = "time_in_game";
    public static readonly string MEMORY_DEVICE = "memory_device";
    public static readonly string MEMORY_USAGE = "memory_usage";
}

/// <summary>A stage's result; its name travels in "stage_end" and "af_level_achieved".</summary>
public enum ResultState { win = 0, lose = 1, abort = 2 }

/// <summary>Direction of a resource change; its name travels in "resource_change".</summary>
public enum ResourceChangeType { earn = 0, spend = 1 }

/// <summary>An allow-list as a backend reply would carry it.</summary>
public class EventList
{
    /// <summary>
    /// Starts as an empty list, so a new instance can be filled or looped over without a null
    /// check. It is a public field, not a property, so a serializer that reads only properties
    /// would skip it.
    /// </summary>
    public List<string> events = new();
}
