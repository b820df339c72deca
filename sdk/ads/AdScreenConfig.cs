using System.Globalization;
using System.Text.Json;
using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

/// <summary>Slot codes of one screen layout: one per banner position and one per medium-rectangle position.</summary>
public class VandrikScreenInfo
{
    public List<int> banners = new();
    public List<int> mrecs = new();
}

/// <summary>A screen's layouts by progress threshold.</summary>
public class AdScreenInfo
{
    public Dictionary<int, VandrikScreenInfo> screenInfos = new();
}

public class AdScreenData
{
    public Dictionary<AdScreenType, AdScreenInfo> data = new();
}

/// <summary>
/// Which banner and medium-rectangle slots each screen shows, by progress threshold; from the remote
/// text "ad_screen_config_v100" or the built-in text asset "adScreenConfig".
/// </summary>
public class AdScreenConfig : SingletonScriptableObject<AdScreenConfig>
{
    public const string BuiltInTextName = "adScreenConfig";

    public static bool adsConfigLoaded;

    [System.Text.Json.Serialization.JsonIgnore] public AdScreenData? _adScreenData;
    [System.Text.Json.Serialization.JsonIgnore] public Dictionary<AdScreenType, AdScreenInfo> _adScreenInfo = new();
    [System.Text.Json.Serialization.JsonIgnore] public int reLoadConfigCount;

    static AdScreenConfig() { Runtime.OnReset(() => adsConfigLoaded = false); }

    /// <summary>The text the last load chose; the same text again is not read (nor logged) again.</summary>
    private string? _loadedText;

    public void LoadAdScreenConfig()
    {
        reLoadConfigCount += 1;
        var raw = RemoteConfigManager.GetString(RemoteConfigManagerI.RC_AD_SCREEN_CONFIG, null!) ?? "";
        if (adsConfigLoaded && raw == _loadedText)
        {
            Log.Info("LoadAdScreenConfig: the remote text is unchanged; the loaded configuration stays.");
            return;
        }
        var builtIn = LoadConfigFromJson();
        Log.Info("LoadAdScreenConfig v7 " + Log.Cut(builtIn));
        var remote = raw.Length > 0 ? raw : builtIn;
        bool empty = string.IsNullOrEmpty(remote);
        var chosen = empty ? builtIn : remote;
        Log.Info("<color=cyan>----LoadAdScreenConfig remote " + (empty ? "True" : "False") + " " + Log.Cut(chosen) + "</color>");
        LoadAdConfig(chosen);
        _loadedText = raw;
    }

    /// <summary>The built-in text asset; empty (with an error line) when it is missing.</summary>
    public string LoadConfigFromJson()
    {
        var text = Assets.LoadText(BuiltInTextName)?.text;
        if (text is null)
        {
            Log.Error("The built-in text asset '" + BuiltInTextName + "' is missing.");
            text = "";
        }
        Log.Info("LoadAdScreenConfig from json " + Log.Cut(text));
        return text;
    }

    /// <summary>Reads a screen text; an unreadable text puts the built-in configuration in its place.</summary>
    public void LoadAdConfig(string text) => LoadAdConfig(text, allowFallback: true);

    private void LoadAdConfig(string text, bool allowFallback)
    {
        AdScreenData? parsed = null;
        try { parsed = EngineJson.FromJson<AdScreenData>(text); }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            Log.Warning("Ad screen configuration could not be read (" + e.Message + ").");
        }
        if (parsed?.data is null)
        {
            if (allowFallback) LoadDefaultConfig();
            else
            {
                _adScreenData = new AdScreenData();
                _adScreenInfo = _adScreenData.data;
                adsConfigLoaded = true;
            }
            return;
        }
        Bound(parsed);
        _adScreenData = parsed;
        _adScreenInfo = parsed.data;
        adsConfigLoaded = true;
    }

    /// <summary>Layouts kept per screen; a longer remote table is cut at load.</summary>
    public const int MaxLayoutsPerScreen = 300;

    /// <summary>
    /// Cuts what no screen change could use: slot entries past the defined banner and medium-rectangle
    /// positions, and layouts past <see cref="MaxLayoutsPerScreen"/> per screen. What is cut is said in one line.
    /// </summary>
    private static void Bound(AdScreenData parsed)
    {
        int bannerSlots = Enum.GetValues<VandrikBannerPosition>().Length, mrecSlots = Enum.GetValues<VandrikMRECPosition>().Length;
        int layoutsCut = 0, entriesCut = 0;
        foreach (var info in parsed.data.Values)
        {
            if (info?.screenInfos is null) continue;
            if (info.screenInfos.Count > MaxLayoutsPerScreen)
            {
                layoutsCut += info.screenInfos.Count - MaxLayoutsPerScreen;
                info.screenInfos = info.screenInfos.Take(MaxLayoutsPerScreen).ToDictionary(kv => kv.Key, kv => kv.Value);
            }
            foreach (var layout in info.screenInfos.Values)
            {
                if (layout is null) continue;
                entriesCut += Trim(layout.banners, bannerSlots) + Trim(layout.mrecs, mrecSlots);
            }
        }
        if (layoutsCut + entriesCut > 0)
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Ad screen configuration: {0} layout(s) past {1} per screen and {2} slot entr(ies) past the defined positions dropped",
                layoutsCut, MaxLayoutsPerScreen, entriesCut));
    }

    private static int Trim(List<int>? list, int max)
    {
        if (list is null || list.Count <= max) return 0;
        int cut = list.Count - max;
        list.RemoveRange(max, cut);
        return cut;
    }

    public void LoadDefaultConfig() => LoadAdConfig(LoadConfigFromJson(), allowFallback: false);

    /// <summary>The layout of the screen at the current progress; none when the built-in text lacks it too.</summary>
    public VandrikScreenInfo? GetCurrentConfig(AdScreenType type)
    {
        if (!adsConfigLoaded) LoadAdScreenConfig();
        Dictionary<int, VandrikScreenInfo>? table;
        int threshold;
        if (_adScreenInfo.TryGetValue(type, out var info) && info?.screenInfos != null)
        {
            table = info.screenInfos;
            threshold = GetCurrentMScreenInfo(type);
        }
        else
        {
            LoadDefaultConfig();
            _loadedText = null;
            table = _adScreenInfo.TryGetValue(AdScreenType.Default, out var d) ? d?.screenInfos : null;
            if (table is null)
            {
                Log.Error("No ad screen layout for " + type + " nor for Default.");
                return null;
            }
            threshold = Choose(table);
        }
        if (table.TryGetValue(threshold, out var layout)) return layout;
        return table.Count > 0 ? table.Values.First() : null;
    }

    public int GetCurrentMScreenInfo(AdScreenType type) =>
        _adScreenInfo.TryGetValue(type, out var info) && info?.screenInfos != null ? Choose(info.screenInfos) : 0;

    private static int Choose(Dictionary<int, VandrikScreenInfo> table)
    {
        int counter = AdsConfigManager.Instance?.CheckTrackingType() ?? PlayerDataModel.StageCurrent;
        return AdsConfigManager.ChooseThreshold(table.Keys.ToList(), counter);
    }

    /// <summary>Authoring helper: writes the text, indented, to the data folder's Resources/adScreenConfig.json.</summary>
    public void SaveConfigToJson(string text)
    {
        var path = Path.Combine(Application.persistentDataPath, "Resources", BuiltInTextName + ".json");
        DataFiles.CreateFolder(Path.GetDirectoryName(path)!);
        DataFiles.WriteAllText(path, JsonHelper.JsonPrettify(text));
    }
}
