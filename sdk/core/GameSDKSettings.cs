/*
 * Holds SDK identifiers in mutable static fields; SDKDataAssets.ParseData overwrites the two
 * links, appsflyerKey and appleAppId, so reads before that call see the initial values.
 */
using Engine;

namespace VandrikMobileSDK;

/// <summary>Static copies of a few SDK identifiers, filled at start-up from the SDK data asset.</summary>
public static class GameSDKSettings
{
    public static string policyUrl = "docs/privacy-policy.html";
    public static string termOfUseUrl = "docs/terms-of-use.html";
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

    /// <summary>
    /// Runs at first use of the class, after the field initialisers, so the reset handler is
    /// registered before a caller can change a field.
    /// </summary>
    static GameSDKSettings()
    {
        Runtime.OnReset(() =>
        {
            // Repeats the field initialisers' literals: change both together, or a reset gives
            // other values than a fresh start.
            policyUrl = "docs/privacy-policy.html";
            termOfUseUrl = "docs/terms-of-use.html";
            appsflyerKey = "PLACEHOLDERDEVKEY00000";
            appleAppId = "";
        });
    }
}
