namespace VandrikMobileSDK;

/// <summary>Ad formats; a format travels in analytics as its enumerator's name.</summary>
public enum AdType
{
    app_open = 0,
    interstitial = 1,
    banner = 2,
    rewarded_video = 3,
    mrec = 4,
    native = 5,
    native_overlay = 6,
    audio_icon = 7,
    immersive = 8,
}
