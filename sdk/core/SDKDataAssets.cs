using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>The SDK's data asset: the outside services' identifiers and keys, the legal links and the service hosts.</summary>
public class SDKDataAssets : SingletonScriptableObject<SDKDataAssets>
{
    public const string ConfigTextName = "SDKDataConfig";

    public string policyUrl = "docs/privacy-policy.html";
    public string termOfUseUrl = "docs/terms-of-use.html";
    public string storeID = "0000000000000000000";
    public string appsflyerKey = "PLACEHOLDERDEVKEY00000";
    public string maxAdReviewKey = new('0', 86);
    public string admobAppId = "";
    public string MaxSdkKey = PlaceholderSdkKey;
    public string MAXRewardedAdUnitId = "";
    public string MAXInterstitialAdUnitId = "";
    public string MAXAppOpenAdUnitId = "";
    public List<VandrikBannerPosition> MAXBannerPositionList = new();
    public List<string> MAXBannerIDList = new();
    public string MaxMrecID = "";
    public VandrikMRECPosition MAXMrecDefaultPos = VandrikMRECPosition.Bot;
    public string MAXRewardSecondUnitId = "";
    public string MAXIntersSecondUnitId = "";
    public string MAXIntersSplashId = "";
    public List<string> MAXMrecExtraIDs = new();
    public string appleAppId = "";
    public string admobAppiOSId = "";
    public string MaxSdkKeyiOS = PlaceholderSdkKey;
    public string MAXRewardedAdUnitIdiOS = "";
    public string MAXInterstitialAdUnitIdiOS = "";
    public string MAXIntersSplashIdiOS = "";
    public string MAXAppOpenAdUnitIdiOS = "";
    public List<VandrikBannerPosition> MAXBanneriOSPositionList = new();
    public List<string> MAXBanneriOSIDList = new();
    public string MAXMrecAdUnitIdiOS = "";
    public VandrikMRECPosition MAXMreciOSDefaultPos = VandrikMRECPosition.Bot;

    /// <summary>The backend's host (or base address); empty means no backend: every request fails at once.</summary>
    public string backendHost = "";
    /// <summary>The network-time server and its UDP port.</summary>
    public string ntpHost = "pool.ntp.org";
    public int ntpPort = 123;

    /// <summary>Placeholder of the mediation SDK key: 86 characters of letters, digits, hyphens and one underscore.</summary>
    public const string PlaceholderSdkKey = "PLACEHOLDER-SDK-KEY_000000000000000000000000000000000000000000000000000000000000000000";

    /// <summary>Copies the links and the attribution identifiers into <see cref="GameSDKSettings"/>.</summary>
    public void ParseData()
    {
        GameSDKSettings.termOfUseUrl = termOfUseUrl;
        GameSDKSettings.policyUrl = policyUrl;
        GameSDKSettings.appsflyerKey = appsflyerKey;
        GameSDKSettings.appleAppId = appleAppId;
    }

    protected override void OnCreate() => LoadConfigFromJson();

    /// <summary>Loads the built-in "SDKDataConfig" text and logs it with its keys shortened. The text is not parsed into the asset.</summary>
    public string LoadConfigFromJson()
    {
        var asset = Assets.LoadText(ConfigTextName)
            ?? throw new InvalidOperationException("The built-in text asset '" + ConfigTextName + "' is missing.");
        Log.Info("Load SDK ID from json " + Log.Cut(MaskJson(asset.text)));
        return asset.text;
    }

    /// <summary>Writes the configuration text, indented, to the data folder's Resources/SDKDataConfig.json.</summary>
    public void SaveConfigToJson(string config)
    {
        var node = JsonNode.Parse(config);
        var pretty = node?.ToJsonString(new JsonSerializerOptions { WriteIndented = true }) ?? "null";
        var path = Path.Combine(Application.persistentDataPath, "Resources", ConfigTextName + ".json");
        DataFiles.CreateFolder(Path.GetDirectoryName(path)!);
        DataFiles.WriteAllText(path, pretty);
    }

    /// <summary>Every text value except links shortened to a prefix; a text that is no JSON shows only its length.</summary>
    internal static string MaskJson(string text)
    {
        try
        {
            var node = JsonNode.Parse(text);
            if (node is null) return text;
            MaskNode(node);
            return node.ToJsonString();
        }
        catch (JsonException)
        {
            return "(" + text.Length + " characters, not JSON)";
        }
    }

    private static void MaskNode(JsonNode node)
    {
        switch (node)
        {
            case JsonObject o:
                foreach (var key in o.Select(kv => kv.Key).ToList())
                {
                    var child = o[key];
                    if (child is JsonValue v && v.TryGetValue<string>(out var s)) o[key] = PublicLinkKeys.Contains(key) ? s : MaskText(s);
                    else if (child != null) MaskNode(child);
                }
                break;
            case JsonArray a:
                for (int i = 0; i < a.Count; i++)
                {
                    if (a[i] is JsonValue v && v.TryGetValue<string>(out var s)) a[i] = MaskText(s);
                    else if (a[i] is { } c) MaskNode(c);
                }
                break;
        }
    }

    /// <summary>Fields that hold the public documents' links (shipped documents, not secrets): shown as they are.</summary>
    private static readonly HashSet<string> PublicLinkKeys = new(StringComparer.Ordinal) { "policyUrl", "termOfUseUrl" };

    private static string MaskText(string s) =>
        s.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || s.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
            ? s : Redact.Prefix(s);
}
