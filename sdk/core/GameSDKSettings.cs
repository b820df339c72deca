using Engine;

namespace VandrikMobileSDK;

/// <summary>Static copies of a few SDK identifiers, filled at start-up from the SDK data asset.</summary>
public static class GameSDKSettings
{
    public static string policyUrl = "https://example.com/privacy-policy";
    public static string termOfUseUrl = "https://example.com/terms-of-use";
    public static string appsflyerKey = "PLACEHOLDERDEVKEY00000";
    public static string appleAppId = "";
    public static string admobAppId = "";
    public static string MaxSdkKey = SDKDataAssets.PlaceholderSdkKey;
    public static string MAXRewardedAdUnitId = "";
    public static string MAXInterstitialAdUnitId = "";
    public static List<VandrikBannerPosition> bannerList = new();
    public static List<string> bannerIDList = new();
    public static string MAXRewardSecondUnitId = "";
    public static string MAXIntersSecondUnitId = "";

    static GameSDKSettings()
    {
        Runtime.OnReset(() =>
        {
            policyUrl = "https://example.com/privacy-policy";
            termOfUseUrl = "https://example.com/terms-of-use";
            appsflyerKey = "PLACEHOLDERDEVKEY00000";
            appleAppId = "";
        });
    }
}
