using System.Globalization;
using System.Text.Json;
using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

/// <summary>The percentage split between the networks.</summary>
public class MediationPercent
{
    public int MaxApplovin;
    public int Ironsource;
    public int Admob;

    public MediationPercent() { }

    public MediationPercent(int maxApplovin, int ironsource, int admob)
    {
        MaxApplovin = maxApplovin;
        Ironsource = ironsource;
        Admob = admob;
    }

    public override string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "Mediation: max {0}, ironsource {1}, admob {2}", MaxApplovin, Ironsource, Admob);
}

public class MediationData
{
    public MediationPercent data = new();
}

/// <summary>The formats each network serves.</summary>
public class MediationFormat2
{
    public SerializableDictionary<MediationType, List<AdType>> mediationFormats = new();
}

public class MediationFormat
{
    public List<AdType> maxFormats = new();
    public List<AdType> isFormats = new();
    public List<AdType> admobFormats = new();
}

/// <summary>
/// The mediation settings: which networks exist, which one shows interstitials, which positions
/// count as in-game, which formats each network serves, and the split from "mediation_config".
/// </summary>
public class AdsSetting : SingletonScriptableObject<AdsSetting>
{
    public MediationData mediationData = new();
    public MediationPercent mediationPercent = new();
    public bool useSingleMediation;
    public List<InterstitialPositionType> ingameInterPosList = new();
    public List<RewardedPositionType> ingameRewardPosList = new();
    public List<AdScreenType> ingameAdScreenList = new();
    public MediationType interMainMed = MediationType.MaxApplovin;
    public MediationType interSplashMed = MediationType.MaxApplovin;
    public MediationType interAppbackMed = MediationType.MaxApplovin;
    public bool admobTemp;
    public bool admobCollapse = true;
    public bool checkInterPercent;
    public bool adapterBanner = true;
    public bool checkAdscrenIngame = true;
    public List<MediationType> mediationList = new();
    public MediationFormat2 mediationFormat2 = new();

    public static bool mediationLoaded;

    static AdsSetting() { Runtime.OnReset(() => mediationLoaded = false); }

    public AdsSetting Init()
    {
        if (mediationList.Count == 0) return this;
        Log.Info("AdsSetting: Initialize");
        if (!useSingleMediation) mediationList = mediationFormat2.mediationFormats.dictionaryList.Select(e => e.Key).ToList();
        else mediationPercent = FullShare(mediationList[0]);
        return this;
    }

    private static MediationPercent FullShare(MediationType type) => type switch
    {
        MediationType.MaxApplovin => new MediationPercent(100, 0, 0),
        MediationType.IronSource => new MediationPercent(0, 100, 0),
        MediationType.Admob => new MediationPercent(0, 0, 100),
        _ => throw new ArgumentOutOfRangeException(nameof(type), type, null),
    };

    public void LoadMediation() => LoadMediationSettingFromServer();

    public void LoadMediationSettingFromServer()
    {
        if (mediationLoaded || useSingleMediation) return;
        var text = RemoteConfigManager.GetString(StringConstants.RC_MEDIATION_CONFIG, "");
        Log.Info("<color=cyan>----LoadMediationSettingFromFirebase " + Log.Cut(text) + "</color>");
        if (string.IsNullOrEmpty(text) || !checkInterPercent) LoadMediationDefault();
        else LoadMediationConfig(text);
    }

    public void LoadMediationDefault()
    {
        mediationPercent = mediationList.Count > 0 ? FullShare(mediationList[0]) : new MediationPercent(100, 0, 0);
        mediationData = new MediationData { data = mediationPercent };
        Log.Info("LoadMediationDefault " + EngineJson.ToJson(mediationData));
    }

    /// <summary>Reads a remote split; an unreadable text gives the default split, with a log line.</summary>
    public void LoadMediationConfig(string text)
    {
        MediationData? parsed = null;
        try { parsed = EngineJson.FromJson<MediationData>(text); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException)
        {
            Log.Warning("Mediation configuration could not be read (" + e.Message + "); the default split is used.");
        }
        if (parsed?.data is null)
        {
            LoadMediationDefault();
            return;
        }
        mediationData = parsed;
        mediationPercent = parsed.data;
        mediationLoaded = true;
        GameAnalytics.LogFirebaseUserProperty("mediation_config", mediationPercent.ToString());
    }

    public MediationPercent GetMediationPercent()
    {
        if (useSingleMediation) mediationPercent = new MediationPercent(100, 0, 0);
        return mediationPercent;
    }

    public void SetupMediation()
    {
        if (mediationPercent.MaxApplovin > 0) mediationList.Add(MediationType.MaxApplovin);
    }

    public void AddMaxApplovin() { if (!mediationList.Contains(MediationType.MaxApplovin)) mediationList.Add(MediationType.MaxApplovin); }
    public void AddIronsource() { if (!mediationList.Contains(MediationType.IronSource)) mediationList.Add(MediationType.IronSource); }
    public void AddAdmob() { if (!mediationList.Contains(MediationType.Admob)) mediationList.Add(MediationType.Admob); }

    public void RegistryDefineTag(string tag) { _ = tag; }
}
