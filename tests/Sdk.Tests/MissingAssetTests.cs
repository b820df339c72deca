/*
 * Points the resource directory at an empty folder and checks that eight singleton assets still
 * give a usable, stable instance and log one creation error. Types feeds the theory with type
 * names and Get turns each name into that type's Instance, so the two lists have to stay in step.
 */
using Engine;
using Vandrik.Foundation;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>A data asset missing from the resources stands in as a fresh instance and says so once.</summary>
public class MissingAssetTests
{
    public static TheoryData<string> Types => new()
    {
        nameof(AdsController), nameof(AdsConfigManager), nameof(AdsSetting), nameof(AdsReplaceConfig),
        nameof(AdScreenConfig), nameof(AudienceAdsManager), nameof(AudienceManager), nameof(NativeOverlayIDData),
    };

    /// <summary>
    /// The discard arm answers with NativeOverlayIDData, so a name added to Types without its own
    /// arm here would silently read that asset instead.
    /// </summary>
    private static object? Get(string type) => type switch
    {
        nameof(AdsController) => AdsController.Instance,
        nameof(AdsConfigManager) => AdsConfigManager.Instance,
        nameof(AdsSetting) => AdsSetting.Instance,
        nameof(AdsReplaceConfig) => AdsReplaceConfig.Instance,
        nameof(AdScreenConfig) => AdScreenConfig.Instance,
        nameof(AudienceAdsManager) => AudienceAdsManager.Instance,
        nameof(AudienceManager) => AudienceManager.Instance,
        _ => NativeOverlayIDData.Instance,
    };

    [Theory]
    [MemberData(nameof(Types))]
    public void A_missing_asset_logs_its_created_line_once(string type)
    {
        using var t = new SdkTestHost();
        var empty = Path.Combine(t.DataDir, "no-resources");
        Directory.CreateDirectory(empty);
        // Has to be set before the first Instance read, which is what looks for the asset.
        Assets.ResourcesDir = empty;
        var first = Get(type);
        Assert.NotNull(first);
        Assert.Same(first, Get(type));
        var line = TaggedLog.ErrorPrefix + "SingletonScriptableObject Runtime: Created instance of " + type;
        Assert.Single(Log.Captured, e => e.Message == line);
    }
}
