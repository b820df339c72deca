namespace VandrikMobileSDK;

/// <summary>Names of remote-configuration keys and of a few stored settings.</summary>
public static class StringConstants
{
    public const string RC_REPORT_PLAYER = "rc_report_player";
    public const string RC_CHECK_INTERNET_CONNECT = "check_level_internet_connect";
    public const string RC_ENABLE_SERVER_ANALYTICS = "enable_server_analytics";
    public const string RC_ENABLE_SPLASH_ADS = "enable_splash_ads";
    public const string RC_ENABLE_FORCE_UPDATE = "enable_force_update";
    public const string RC_LINK_GOOGLE_FIREBASE = "link_google_firebase";
    public const string RC_REMOTE_PLAN = "vandrik_plan";
    public const string RC_INTER_CONFIG_ID = "vandrik_inter_config";
    public const string RC_CURRENT_LASTEST_VERSION = "latest_version";
    public const string RC_APP_UPDATE_TYPE = "force_update_type";
    public const string RC_VERSION_UPDATE_MESSAGE = "update_message";
    public const string RC_KPI_PER_USER = "kpi_threshold";
    public const string RC_AD_VALUE_THRESHOLD = "advalue_threshold";
    public const string RC_CHECKING_LEVEL_AMOUNT = "checking_level_amount";
    public const string RC_SPLASH_AD_TYPE = "splash_ad_type";
    public const string RC_APPBACK_AD_TYPE = "appback_ad_type";
    public const string RC_APPOPEN_INTERVAL = "appopen_interval";
    public const string RC_TIME_WAIT_AOA = "time_wait_aoa";
    public const string RC_EVENT_LIST = "rc_event_list";
    public const string RC_LOG_AF_IMPRESSION = "log_af_impression";
    public const string RC_USE_INTER_CONFIG_MEDIATION = "use_inter_mediation";
    public const string RC_CASE_INTER_CONFIG_MEDIATION = "case_inter_mediation";
    public const string RC_INTER_MEDIATION = "inter_mediation";
    public const string RC_AOA_MEDIATION = "rc_aoa_mediation";
    public const string RC_AD_REPLACE_TIME = "ad_replace_time";
    public const string RC_MEDIATION_CONFIG = "mediation_config";
    public const string RC_M_TEMPLATE_TIME = "vandrik_template_time";
    public const string RC_ADBREAK_INGAME = "vandrik_adbreak_ingame";
    public const string RC_COLLAPSE_BANNER_RELOAD = "vandrik_collapse_reload";
    public const string RC_COLLAPSE_INGAME_RELOAD = "ingame_collapse_reload";
    public const string RC_COLLAPSE_OVERLAY = "vandrik_collapse_overlay";
    public const string RC_TIME_WAIT_COLLAPSE = "time_wait_collapse";
    public const string RC_NATIVE_RELOAD = "vandrik_native_reload";
    public const string RC_BANNER_COLLAPSE_ID = "vandrik_banner_collapse_id";
    public const string RC_INTER_SHOWTIME_THRESHOLD = "inter_showtime_threshold";
    public const string RC_INTER_RELOAD_BACKUP = "inter_reload_backup";
    public const string RC_INTER_TIMELOAD_THRESHOLD = "inter_timeload_threshold";
    public const string RC_AUDIO_RELOAD = "vandrik_audioads_reload";
    public const string RC_NATIVE_EXPAND = "vandrik_native_expand";
    public const string RC_IMMER_RELOADAUTO = "vandrik_immer_reload";
    public const string RC_NATIVE_RELOADAUTO = "vandrik_native_reload_type";
    public const string RC_NATIVEOL_SHOW = "vandrik_nativeol_show";
    public const string RC_USE_BANNER_HIGH = "vandrik_banner_high";
    public const string RC_CONFIG_METHOD_SETTING = "config_method_setting";

    // Remote keys without a default.
    public const string RC_NETWORK_CONFIG = "ads_config";
    public const string RC_AOA_BLOCK = "rc_aoa_block";
    public const string RC_BANNER_COLLAPSE_HID = "vandrik_banner_collapse_Hid";
    public const string RC_CONFIG_ADS_POSITION = "rc_ads";

    // Stored settings.
    public const string PREF_INTERSTITIAL_LAST_SHOWN = "interstitial_last_shown";
    public const string PREF_REWARDED_LAST_SHOWN = "rewarded_last_shown";
    public const string PREF_CAN_SHOW_INTER_FROM_FIST_OPEN = "interstitial_can_show_from_install";
    public const string PREF_VANDRIK_CONSENT = "vandrik_consent";
}
