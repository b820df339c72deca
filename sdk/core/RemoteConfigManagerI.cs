namespace VandrikMobileSDK;

/// <summary>Key names of the ad layer's remote settings and the extra defaults it adds.</summary>
public class RemoteConfigManagerI : RemoteConfigManager
{
    public const string RC_AD_REPLACE_CONFIG = "ad_replace_config_v100";
    public const string RC_AD_SCREEN_CONFIG = "ad_screen_config_v100";
    public const string RC_INTER_FB_CONFIG = "inter_config_v100";
    public const string RC_PLAY_COUNT_CHECKINTERNET = "play_count_checkinternet";
    public const string RC_CLOSE_POPUP_CHECKINTERNET = "close_popup_checkinternet";
    public const string ParamRoasThreshold = "ads_impression_taichi";
    public const string DefaultAdsConfig = "";

    /// <summary>Adds this layer's defaults to the extra-defaults table (doubles).</summary>
    public static void InitDefaultsDicAwake()
    {
        RemoteConfigParams.TryAdd(RC_PLAY_COUNT_CHECKINTERNET, 1.0);
        RemoteConfigParams.TryAdd(RC_CLOSE_POPUP_CHECKINTERNET, 1000.0);
    }
}
