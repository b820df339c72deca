using System.Buffers;
using System.Globalization;
using System.Text.Json;
using System.Text;
using System.Text.Json.Serialization;
using Engine;
using Vandrik.Foundation;
using VandrikMobileSDK.Backend;

namespace VandrikMobileSDK;

/// <summary>Weights of the results of one draw: index 0 for result 1, and so on; what is left to 100 weighs result 0 (no ad).</summary>
public class AdShowPercent
{
    [JsonConverter(typeof(AdWeightsConverter))]
    public List<int> adsRates = new();

    /// <summary>The sum of the weights, negative ones left out, in a type no list of ints overflows.</summary>
    public long Sum() => adsRates?.Sum(r => r > 0 ? (long)r : 0) ?? 0;
}

/// <summary>
/// Reads a list of weights: a negative weight, or one that is no finite number, is refused (it counts
/// as 0) with one log line; a fraction is cut to its whole part and a number beyond the int range to
/// its largest value.
/// </summary>
public sealed class AdWeightsConverter : JsonConverter<List<int>>
{
    public override List<int> Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        var list = new List<int>();
        if (reader.TokenType == JsonTokenType.Null) return list;
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException("adsRates is not an array");
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
            list.Add(Weight(ref reader, list.Count));
        return list;
    }

    private static int Weight(ref Utf8JsonReader reader, int index)
    {
        double value = double.NaN;
        string text;
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                if (reader.TryGetInt32(out int whole) && whole >= 0) return whole;
                text = Encoding.UTF8.GetString(reader.HasValueSequence ? reader.ValueSequence.ToArray() : reader.ValueSpan.ToArray());
                if (!reader.TryGetDouble(out value)) value = double.NaN;
                break;
            case JsonTokenType.String:
                text = reader.GetString() ?? "";
                if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value)) value = double.NaN;
                break;
            default:
                text = reader.TokenType.ToString();
                reader.Skip();
                break;
        }
        if (double.IsFinite(value) && value >= 0) return value >= int.MaxValue ? int.MaxValue : (int)value;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Ad replacement weight {0} at {1} is refused (negative or not a finite number); it counts as 0",
            Log.Cut(text), index));
        return 0;
    }

    public override void Write(Utf8JsonWriter writer, List<int> value, JsonSerializerOptions options)
    {
        writer.WriteStartArray();
        foreach (var w in value) writer.WriteNumberValue(w);
        writer.WriteEndArray();
    }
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
        var text = RemoteConfigManager.GetString(RemoteConfigManagerI.RC_AD_REPLACE_CONFIG, "") ?? "";
        // Each start-up step and activation asks again: the same text is read (and its faults logged) once.
        if (adsConfigLoaded && text == _loadedText)
        {
            Log.Info("LoadAdReplaceConfig: the remote text is unchanged; the loaded configuration stays.");
            return;
        }
        Log.Info("<color=cyan>----LoadAdReplaceConfig " + Log.Cut(text) + "</color>");
        if (string.IsNullOrEmpty(text)) LoadDefaultConfig();
        else LoadAdConfig(text);
        _loadedText = text;
    }

    /// <summary>The remote text the last load read.</summary>
    private string? _loadedText;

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
            Log.Warning("Ad replacement configuration could not be read (" + Log.Cut(e.Message) + "); the loaded one stays.");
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
            if (!adShowMap.TryAdd(info.position ?? "", info))
                Log.Warning("Ad replacement position " + Log.Cut(info.position) + " is named twice; the first entry stands.");
            WarnOver100(info, "L1", info.L1);
            WarnOver100(info, "L2", info.L2);
            WarnUnknownSecond(info);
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
        // A draw past the known second ads names none: the first ad is shown alone.
        if (result.secondResult > MaxSecondResult) result.secondResult = 0;
        if (result.secondResult == 0 && (info.L2?.Sum() ?? 0) > 0)
        {
            firstShowOnlyCount += 1;
            if (firstShowOnlyCount != result.sureRate) return result;
            result.secondResult = 3;
        }
        firstShowOnlyCount = 0;
        return result;
    }

    /// <summary>The last second ad a draw can name (4, the template).</summary>
    public const int MaxSecondResult = 4;

    /// <summary>One line for a second list with weight past the known second ads: such draws show the first ad alone.</summary>
    private static void WarnUnknownSecond(AdShowInfo info)
    {
        var rates = info.L2?.adsRates;
        if (rates is null || !rates.Skip(MaxSecondResult).Any(r => r > 0)) return;
        Log.Warning("Ad replacement L2 of " + Log.Cut(info.position) + " weighs results past " + MaxSecondResult.ToString(CultureInfo.InvariantCulture)
            + ", which name no second ad: those draws show the first ad alone");
    }

    /// <summary>One line for a list whose weights leave nothing to 100: "no ad" then never comes.</summary>
    private static void WarnOver100(AdShowInfo info, string level, AdShowPercent? percent)
    {
        long sum = percent?.Sum() ?? 0;
        if (sum <= 100) return;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Ad replacement weights of {0} {1} add up to {2}, over 100: no weight is left for no ad",
            Log.Cut(info.position), level, sum));
    }

    /// <summary>
    /// One draw: the weight of no ad is what the weights leave to 100 (never below 0), then the weights
    /// (negative ones count as 0); weights that add up to nothing answer 0 without a draw.
    /// </summary>
    public int GetAdShow(AdShowPercent? percent)
    {
        var rates = percent?.adsRates ?? new List<int>();
        var weights = new float[rates.Count + 1];
        weights[0] = Math.Max(0, 100 - (percent?.Sum() ?? 0));
        for (int i = 0; i < rates.Count; i++) weights[i + 1] = Math.Max(0, rates[i]);
        if (!(weights.Sum() > 0f)) return 0;
        int index = new RandomMagicBag(weights).Take();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "GetAd rand {0} at {1}", index, index >= 0 && index < weights.Length ? weights[index] : 0));
        return index;
    }

    public int GetInterSecond() => adShowData?.interSecond ?? 0;
}
