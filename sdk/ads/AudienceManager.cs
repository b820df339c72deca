using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK.Backend;

namespace VandrikMobileSDK;

/// <summary>
/// An older set of interstitial rules that nothing starts: loads a per-player audience
/// configuration (backend, remote configuration or nothing) and hands its interstitial entries to
/// <see cref="AudienceAdsManager"/>. The live pacing rules are those of <see cref="AdsConfigManager"/>.
/// </summary>
public class AudienceManager : SingletonScriptableObject<AudienceManager>
{
    public void LoadAudienceDataFromServer(bool editorLoad)
    {
        Log.Info("load audience checking");
        int method = editorLoad ? 0 : (int)RemoteConfigManager.GetDouble(StringConstants.RC_CONFIG_METHOD_SETTING, 0);
        if (VandrikPlayerPrefs.PlayerId == -1 && Network.IsOnline) GameServices.Instance?.ReportNewPlayerToServer();
        switch (method)
        {
            case 2: LoadAudienceDataFromLocal(); break;
            case 1: LoadAudienceDataFromRC(); break;
            case 0:
                RestClient.SendGetRequest(RestAPIConstant.API_AUDIENCE,
                    new Dictionary<string, string> { [RestAPIConstant.PARAM_PLAYER_ID] = VandrikPlayerPrefs.PlayerId.ToString(CultureInfo.InvariantCulture) },
                    OnRequestAudienceDataFromServerFinish);
                break;
            default: throw new ArgumentOutOfRangeException(nameof(method), method, null);
        }
    }

    public void LoadAudienceDataFromRC()
    {
        Log.Info("load audience from RC");
        _ = RemoteConfigManager.GetString(StringConstants.RC_CONFIG_ADS_POSITION, "");
    }

    public void LoadAudienceDataFromLocal()
    {
        Log.Info("load audience from local");
        AudienceAdsManager.Instance?.LoadInterstitialData(null, GettingConfigMethod.NONE);
    }

    public void OnRequestAudienceDataFromServerFinish(long code, string message, string body)
    {
        Log.Info("<color=cyan>----Load Audience " + code.ToString(CultureInfo.InvariantCulture) + " " + RestClient.ForLog(message) + " " + RestClient.ForLog(body) + "</color>");
        if (code == 200)
        {
            SDKLogsPrefs.InterConfig = body;
            LoadAudienceData(body);
        }
        else if (Prefs.HasKey(SDKLogsPrefs.PREF_INTER_CONFIG)) LoadAudienceData(SDKLogsPrefs.InterConfig);
        else LoadAudienceDataFromLocal();
    }

    /// <summary>Reads the reply's "interstitials" array; a text that is not a JSON object is logged and dropped.</summary>
    public void LoadAudienceData(string json)
    {
        JsonObject? root;
        try { root = JsonNode.Parse(json) as JsonObject; }
        catch (JsonException e)
        {
            Log.Error("Audience data is not JSON: " + e.Message);
            return;
        }
        if (root is null)
        {
            Log.Error("Audience data is not a JSON object.");
            return;
        }
        try
        {
            var list = root["interstitials"] as JsonArray;
            Log.Info("<color=cyan>" + (list?.ToJsonString() ?? "") + "</color>");
            AudienceAdsManager.Instance?.LoadInterstitialData(list, GettingConfigMethod.SERVER_VANDRIK);
        }
        catch (Exception e)
        {
            Log.Error("LoadAudienceData " + e.Message);
        }
    }
}

/// <summary>Decides from the audience entries whether an interstitial may show at a position, and picks a mediation by weights.</summary>
public class AudienceAdsManager : SingletonScriptableObject<AudienceAdsManager>
{
    public const string PREF_SHOW_SPLASH_ADS_FIRST = "askjvcvo_splash";

    public List<InterstitialPositionType> defaultInterstitialPositons = new();
    private List<InterstitialPositionType>? _cacheInterstitialPositons;
    public FirstDelayType firstDelayType = FirstDelayType.Sec;
    public int firstDelay = 20;
    public int timeInterval = 15;
    public int timeIntervalInGame;
    public int timeReward = 20;
    [System.Text.Json.Serialization.JsonIgnore] public double lastTimeWatchInterstitial = -1;
    [System.Text.Json.Serialization.JsonIgnore] public double lastTimeWatchReward = -1;
    [System.Text.Json.Serialization.JsonIgnore] public double timeInit = -1;
    public string defaultMediation = "maxapplovin";
    [System.Text.Json.Serialization.JsonIgnore] public bool loadInterstialDataDone;
    [System.Text.Json.Serialization.JsonIgnore] public JsonObject? mediations;

    public List<InterstitialPositionType> cacheInterstitialPositons => _cacheInterstitialPositons ??= new();

    public bool canShowSplashAdsFromFirstOpen
    {
        get => SafePlayerPrefs.GetInt(PREF_SHOW_SPLASH_ADS_FIRST, 0) == 1;
        set => SafePlayerPrefs.SetInt(PREF_SHOW_SPLASH_ADS_FIRST, value ? 1 : 0);
    }

    private static double Now() => PlatformServices.UnbiasedTime.UtcNow.ToJavaTimeStamp();

    public void SetTimeNow()
    {
        Log.Info("SetTimeNow");
        double now = Now();
        if (timeInit == -1) Log.Info("timeInit = -1");
        if (Math.Abs(timeInit + 1) < 0.01) timeInit = now;
        if (Math.Abs(lastTimeWatchInterstitial + 1) < 0.01)
        {
            Log.Info("reset time audience");
            lastTimeWatchInterstitial = now;
        }
        if (Math.Abs(lastTimeWatchReward + 1) < 0.01) lastTimeWatchReward = now;
    }

    public void LoadInterstitialData(JsonArray? list, GettingConfigMethod method)
    {
        SetTimeNow();
        if (method == GettingConfigMethod.NONE) return;
        _cacheInterstitialPositons = new List<InterstitialPositionType>();
        lastTimeWatchInterstitial = Now();
        if (list is null || list.Count == 0)
        {
            Log.Info("Check Null " + (list?.ToJsonString() ?? ""));
            return;
        }
        foreach (var node in list)
        {
            try
            {
                var entry = node as JsonObject ?? throw new InvalidOperationException("entry is not an object");
                var position = (InterstitialPositionType)entry["positionId"]!.GetValue<int>();
                timeInterval = entry["interval"]!.GetValue<int>();
                firstDelay = entry["firstDelay"]!.GetValue<int>();
                firstDelayType = (FirstDelayType)entry["firstDelayType"]!.GetValue<int>();
                Log.Info("firstDelayType get from dashboard: " + firstDelayType);
                timeReward = entry["rewardVideoInterval"]!.GetValue<int>();
                mediations = entry["mediations"] as JsonObject;
                timeIntervalInGame = entry["intervalInGame"] is { } ig ? ig.GetValue<int>() : 60;
                if (!_cacheInterstitialPositons.Contains(position))
                {
                    Log.Info("add position " + position);
                    _cacheInterstitialPositons.Add(position);
                }
            }
            catch (Exception e) when (e is InvalidOperationException or NullReferenceException or FormatException or JsonException)
            {
                Log.Error("Audience entry could not be read: " + e.Message);
            }
        }
        loadInterstialDataDone = true;
    }

    public bool CheckShowInterstitial(InterstitialPositionType position)
    {
        List<InterstitialPositionType> positions;
        if (cacheInterstitialPositons.Count > 0)
        {
            Log.Info("Pelmor: init cacheInterstitialPositons" + cacheInterstitialPositons.Count.ToString(CultureInfo.InvariantCulture));
            positions = cacheInterstitialPositons;
        }
        else
        {
            Log.Info("Pelmor: init defaultInterstitialPositons");
            positions = defaultInterstitialPositons;
        }
        bool allowed = positions.Contains(position);
        double now = Now();
        double sinceLast = now.DeltaSecond(lastTimeWatchInterstitial);
        double sinceInit = now.DeltaSecond(timeInit);
        bool rewardGap = true;
        if (lastTimeWatchReward > -1)
        {
            double sinceReward = now.DeltaSecond(lastTimeWatchReward);
            Log.Info("Pelmor: timecountReward = " + sinceReward.ToString(CultureInfo.InvariantCulture) + ", timeReward = " + timeReward.ToString(CultureInfo.InvariantCulture));
            if (sinceReward < timeReward)
            {
                Log.Info("show reward true ??");
                rewardGap = false;
            }
            else lastTimeWatchReward = -1;
        }
        bool reachInterval = sinceLast >= timeInterval;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Check Audience. isContainPosistion: {0}; isReachTimeInterval: ", allowed ? "True" : "False")
            + string.Format(CultureInfo.InvariantCulture, "{0}; timeCount: {1}, timeFromFirstInit: {2}", reachInterval ? "True" : "False", sinceLast, sinceInit));
        bool delayPassed = firstDelayType switch
        {
            FirstDelayType.Sec => sinceInit > firstDelay,
            FirstDelayType.Stage => firstDelay < PlayerDataModel.StageMax,
            _ => true,
        };
        return ValidateShowInterstitialDashboard(allowed, reachInterval, delayPassed, rewardGap);
    }

    public bool ValidateShowInterstitialDashboard(params bool[] checks)
    {
        foreach (var c in checks)
        {
            if (c) continue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Check Audience: false. firstDelay type {0}: {1} ", firstDelayType, firstDelay));
            return false;
        }
        Log.Info("Check Audience: true");
        return true;
    }

    public void InitMediation(Action<string[]>? callback)
    {
        var result = new[] { defaultMediation };
        if (loadInterstialDataDone && mediations != null)
        {
            Log.Info("InitMediation " + mediations.ToJsonString());
            var names = new[] { "ironsource", "mopub", "maxapplovin" };
            var sums = new int[names.Length];
            int total = 0;
            for (int i = 0; i < names.Length; i++)
            {
                total += (mediations[names[i]] ?? throw new KeyNotFoundException(names[i])).GetValue<int>();
                sums[i] = total;
                Log.Info("InitMediation " + total.ToString(CultureInfo.InvariantCulture));
            }
            if (total != 0)
            {
                int r = EngineRandom.Range(0, total);
                Log.Info("InitMediation rate " + r.ToString(CultureInfo.InvariantCulture));
                for (int i = 0; i < names.Length; i++)
                    if (sums[i] > r) { result[0] = names[i]; break; }
            }
        }
        Log.Info("InitMediation new " + result[0]);
        callback?.Invoke(result);
    }

    public bool CheckCanShowPauseAds() => true;
}
