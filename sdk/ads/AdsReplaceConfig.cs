using System.Globalization;
using System.Text.Json;
using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

/// <summary>Weights of the results of one draw: index 0 for result 1, and so on; what is left to 100 weighs result 0 (no ad).</summary>
public class AdShowPercent
{
    public List<int> adsRates = new();
}

/// <summary>What to show in place of the plain ad at one position.</summary>
public class AdShowInfo
{
    public string position = "";
    public int sureRate;
    public AdShowPercent L1 = new();
    public AdShowPercent L2 = new();
}

public class AdShowData
{
    public List<AdShowInfo> data = new();
    public int interSecond;
}

/// <summary>One draw: the first ad (−1 the plain ad, 0 none, 1 interstitial, 2 rewarded) and the second ad (0 none, 1 interstitial, 2 rewarded, 3 app-open, 4 template).</summary>
public class AdShowResult
{
    public int firstResult;
    public int secondResult;
    public int sureRate;

    public AdShowResult(int firstResult, int secondResult, int sureRate)
    {
        this.firstResult = firstResult;
        this.secondResult = secondResult;
        this.sureRate = sureRate;
    }
}

/// <summary>Per ad position, the weights of a first ad and an optional second ad; from the remote text "ad_replace_config_v100" or a default.</summary>
public class AdsReplaceConfig : SingletonScriptableObject<AdsReplaceConfig>
{
    public static bool adsConfigLoaded;

    [System.Text.Json.Serialization.JsonIgnore] public AdShowData? adShowData;
    [System.Text.Json.Serialization.JsonIgnore] public List<AdShowInfo> adShowInfos = new();
    [System.Text.Json.Serialization.JsonIgnore] public Dictionary<string, AdShowInfo> adShowMap = new(StringComparer.Ordinal);
    [System.Text.Json.Serialization.JsonIgnore] public int firstShowOnlyCount;
    [System.Text.Json.Serialization.JsonIgnore] public int reLoadConfigCount;

    static AdsReplaceConfig() { Runtime.OnReset(() => adsConfigLoaded = false); }

    public void LoadAdReplaceConfig()
    {
        reLoadConfigCount += 1;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LoadAdReplaceConfig v7 {0}", reLoadConfigCount));
        var text = RemoteConfigManager.GetString(RemoteConfigManagerI.RC_AD_REPLACE_CONFIG, "");
        Log.Info("<color=cyan>----LoadAdReplaceConfig " + Log.Cut(text) + "</color>");
        if (string.IsNullOrEmpty(text)) LoadDefaultConfig();
        else LoadAdConfig(text);
    }

    public void LoadDefaultConfig()
    {
        adShowInfos = new List<AdShowInfo>();
        adShowData = new AdShowData { data = adShowInfos, interSecond = 25 };
        adsConfigLoaded = true;
        var entry = new AdShowInfo
        {
            position = "test",
            sureRate = 100,
            L1 = new AdShowPercent { adsRates = new List<int> { 80, 20, 0, 0 } },
            L2 = new AdShowPercent { adsRates = new List<int> { 70, 30, 0, 0 } },
        };
        for (int i = 0; i < 3; i++) adShowInfos.Add(entry);
        Log.Info("<color=cyan>----LoadDefaultConfig AdReplace" + EngineJson.ToJson(adShowData) + "</color>");
    }

    /// <summary>Reads a replacement text; an unreadable one is logged and leaves the loaded configuration as it was.</summary>
    public void LoadAdConfig(string text)
    {
        AdShowData? parsed;
        try { parsed = EngineJson.FromJson<AdShowData>(text); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("Ad replacement configuration could not be read (" + e.Message + "); the loaded one stays.");
            return;
        }
        if (parsed is null) return;
        parsed.data ??= new List<AdShowInfo>();
        adShowData = parsed;
        adShowInfos = parsed.data;
        adShowMap = new Dictionary<string, AdShowInfo>(StringComparer.Ordinal);
        foreach (var info in adShowInfos)
        {
            if (info is null) continue;
            // A position named twice: the first entry stands.
            if (!adShowMap.TryAdd(info.position ?? "", info)) Log.Warning("Ad replacement position " + info.position + " is named twice; the first entry stands.");
        }
        adsConfigLoaded = true;
    }

    public AdShowResult CheckAdReplaceShow(string position)
    {
        var result = new AdShowResult(-1, 0, 0);
        if (!adShowMap.TryGetValue(position ?? "", out var info) || info is null) return result;
        result.sureRate = info.sureRate;
        result.firstResult = GetAdShow(info.L1);
        result.secondResult = GetAdShow(info.L2);
        if (result.secondResult == 0 && (info.L2?.adsRates?.Sum() ?? 0) > 0)
        {
            firstShowOnlyCount += 1;
            if (firstShowOnlyCount != result.sureRate) return result;
            result.secondResult = 3;
        }
        firstShowOnlyCount = 0;
        return result;
    }

    public int GetAdShow(AdShowPercent? percent)
    {
        var rates = percent?.adsRates ?? new List<int>();
        var weights = new float[rates.Count + 1];
        weights[0] = 100 - rates.Sum();
        for (int i = 0; i < rates.Count; i++) weights[i + 1] = rates[i];
        int index = new RandomMagicBag(weights).Take();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "GetAd rand {0} at {1}", index, index >= 0 && index < weights.Length ? weights[index] : 0));
        return index;
    }

    public int GetInterSecond() => adShowData?.interSecond ?? 0;
}
