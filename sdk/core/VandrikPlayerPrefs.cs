using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>The player's stored identity and traffic source, over the write-behind settings cache.</summary>
public static class VandrikPlayerPrefs
{
    public const string PREF_PLAYER_ID = "vandrik_player_id";
    public const string PREF_PLAYER_ID_LOCAL = "vandrik_player_id_local";
    public const string PREF_PLAYER_NAME = "vandrik_player_name";
    public const string PREF_DEVICE_ID = "vandrik_device_id";
    public const string PREF_ADVERTISING_ID = "vandrik_advertising_id";
    public const string PREF_FB_LOGGED_IN = "vandrik_fb_logged_in";
    public const string PREF_AVATAR_URL = "vandrik_avatar_url";
    public const string PREF_DYNAMIC_LINK = "vandrik_referral_dynamic_link";
    public const string PREF_REFERRAL_EVENT_CONFIGURED = "vandrik_referral_event_configured";
    public const string PREF_REFERRAL_REPORTED = "vandrik_referral_reported";
    public const string PREF_FIRST_OPEN = "vandrik_first_open";
    public const string PREF_FCM_TOKEN_REPORTED = "vandrik_fcm_token_reported";
    public const string PREF_FCM_TOKEN = "vandrik_fcm_token";
    public const string PREF_LOGIN_TOKEN = "login_token";
    public const string PREF_CAMPAIGN_SOURCE = "from_campaign_source";
    public const string PREF_NETWORK_SOURCE = "from_network_source";
    public const string PREF_MEDIUM = "from_traffic_medium";

    // A text key that was never written reads back as this marker, so "absent" can be told from "empty".
    private const string Absent = "\u0000absent";

    private static int playerId = -1;

    static VandrikPlayerPrefs() { Runtime.OnReset(() => playerId = -1); }

    /// <summary>The backend's player id; -1 until one has been assigned. Re-read from the store while -1.</summary>
    public static int PlayerId
    {
        get
        {
            if (playerId == -1) playerId = SafePlayerPrefs.GetInt(PREF_PLAYER_ID, -1);
            return playerId;
        }
        set
        {
            playerId = value;
            SafePlayerPrefs.SetInt(PREF_PLAYER_ID, value);
        }
    }

    public static string? PlayerIDLocal { get => GetNullable(PREF_PLAYER_ID_LOCAL); set => SafePlayerPrefs.SetString(PREF_PLAYER_ID_LOCAL, value ?? ""); }
    public static string DeviceId { get => SafePlayerPrefs.GetString(PREF_DEVICE_ID, ""); set => SafePlayerPrefs.SetString(PREF_DEVICE_ID, value ?? ""); }
    public static string? AdvertisingId { get => GetNullable(PREF_ADVERTISING_ID); set => SafePlayerPrefs.SetString(PREF_ADVERTISING_ID, value ?? ""); }
    public static string? PlayerName { get => GetNullable(PREF_PLAYER_NAME); set => SafePlayerPrefs.SetString(PREF_PLAYER_NAME, value ?? ""); }
    public static int HasConsent { get => SafePlayerPrefs.GetInt(StringConstants.PREF_VANDRIK_CONSENT, 0); set => SafePlayerPrefs.SetInt(StringConstants.PREF_VANDRIK_CONSENT, value); }
    public static string TrafficMedium { get => SafePlayerPrefs.GetString(PREF_MEDIUM, "Unknown"); set => SafePlayerPrefs.SetString(PREF_MEDIUM, value); }
    public static string CampaignSource { get => SafePlayerPrefs.GetString(PREF_CAMPAIGN_SOURCE, "Unknown"); set => SafePlayerPrefs.SetString(PREF_CAMPAIGN_SOURCE, value); }
    public static string NetworkSource { get => SafePlayerPrefs.GetString(PREF_NETWORK_SOURCE, "Unknown"); set => SafePlayerPrefs.SetString(PREF_NETWORK_SOURCE, value); }
    /// <summary>The first launch's time; the minimum date-time when none is stored. A malformed text raises a format error.</summary>
    public static DateTime FirstOpen { get => GetDateTime(PREF_FIRST_OPEN, DateTime.MinValue); set => SetDateTime(PREF_FIRST_OPEN, value); }
    public static string LoginToken { get => SafePlayerPrefs.GetString(PREF_LOGIN_TOKEN, ""); set => SafePlayerPrefs.SetString(PREF_LOGIN_TOKEN, value); }
    public static bool FacebookLoggedIn { get => GetBool(PREF_FB_LOGGED_IN, false); set => SetBool(PREF_FB_LOGGED_IN, value); }
    public static string AvatarUrl { get => SafePlayerPrefs.GetString(PREF_AVATAR_URL, ""); set => SafePlayerPrefs.SetString(PREF_AVATAR_URL, value); }
    public static string ReferralDynamicLink { get => SafePlayerPrefs.GetString(PREF_DYNAMIC_LINK, ""); set => SafePlayerPrefs.SetString(PREF_DYNAMIC_LINK, value); }
    public static bool ReferralEventConfigured { get => GetBool(PREF_REFERRAL_EVENT_CONFIGURED, false); set => SetBool(PREF_REFERRAL_EVENT_CONFIGURED, value); }
    public static bool ReferralReported { get => GetBool(PREF_REFERRAL_REPORTED, false); set => SetBool(PREF_REFERRAL_REPORTED, value); }
    public static string FcmToken { get => SafePlayerPrefs.GetString(PREF_FCM_TOKEN, ""); set => SafePlayerPrefs.SetString(PREF_FCM_TOKEN, value); }
    public static bool FcmTokenReported { get => GetBool(PREF_FCM_TOKEN_REPORTED, false); set => SetBool(PREF_FCM_TOKEN_REPORTED, value); }

    /// <summary>The attribution service's identifier of this install, or "default" while it has none.</summary>
    public static string AppsFlyerId
    {
        get
        {
            var id = PlatformServices.Attribution.GetAppsFlyerId();
            return string.IsNullOrEmpty(id) ? "default" : id;
        }
    }

    public static bool GetBool(string key, bool defaultValue) => SafePlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetBool(string key, bool value) => SafePlayerPrefs.SetInt(key, value ? 1 : 0);

    /// <summary>
    /// The signed 64-bit encoded date-time in decimal; absent or empty gives the default. A text that
    /// is no 64-bit number, or no date-time, raises a format error.
    /// </summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue) => SDKPlayerPrefs.GetDateTime(key, defaultValue);

    public static void SetDateTime(string key, DateTime value) =>
        SafePlayerPrefs.SetString(key, value.ToBinary().ToString(CultureInfo.InvariantCulture));

    private static string? GetNullable(string key)
    {
        var v = SafePlayerPrefs.GetString(key, Absent);
        return v == Absent ? null : v;
    }
}
