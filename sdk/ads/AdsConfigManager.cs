using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK.Backend;

namespace VandrikMobileSDK;

/// <summary>A pacing record as sent and stored: the table and how its thresholds count (0 stages, above 0 plays, below 0 refused).</summary>
public class AdsConfigData
{
    public AdsConfigInfo? data;
    public int type;
}

/// <summary>The pacing table: rules by progress threshold.</summary>
public class AdsConfigInfo
{
    public Dictionary<int, AdsPositionConfig>? AdsSet;
    public int AdsFrom;
}

/// <summary>One pacing rule: interval per interstitial position (negative turns it off), first delay and the gaps after a rewarded ad.</summary>
public class AdsPositionConfig
{
    public Dictionary<string, int>? adsIntersConfig;
    public int firstDelay;
    public int rewardDelay;
    public int rewardInterDelay;
    public FirstDelayType firstDelayType;
}

/// <summary>
/// Decides whether an interstitial or a rewarded ad may be shown now. The rules come from the
/// remote configuration, the backend, the last good copy stored on the device, or the asset's defaults.
/// </summary>
public class AdsConfigManager : SingletonScriptableObject<AdsConfigManager>
{
    public const float LoadTimeoutSeconds = 3f;

    public static bool isInitialized;
    public static bool hasLoadConfigLocal;
    public static bool hasMMPInitialized;
    public static bool hasRegisEventRemote;

    [System.Text.Json.Serialization.JsonIgnore] public AdsConfigInfo? _data;
    [System.Text.Json.Serialization.JsonIgnore] public AdsPositionConfig? _currentAdsConfig;
    [System.Text.Json.Serialization.JsonIgnore] public int _trackingConfigType;
    [System.Text.Json.Serialization.JsonIgnore] public List<int> _dataKeys = new();
    [System.Text.Json.Serialization.JsonIgnore] public double _timeInit;

    public bool interLocal;
    public SerializableDictionary<InterstitialPositionType, int> defaultIntersDict = new();
    public int firstDelay = 30;
    public int rewardDelay;
    public int rewardInterDelay = 10;
    public int defaultInterDelay = 10;
    public FirstDelayType firstDelayType = FirstDelayType.Sec;
    public int aoaSessionCheck = 1;
    public int appBackCheck = 2;
    public int aoaLevelCheck;
    /// <summary>Seconds between app-open ads on returns to the app while the remote "appopen_interval" gives none.</summary>
    public int appOpenInterval;

    [System.Text.Json.Serialization.JsonIgnore] public double lastTimeWatchInter;
    /// <summary>
    /// When this launch's app-open ad closed (milliseconds, unbiased clock; 0 before): it counts as the last
    /// full-screen ad for the interstitials' interval, and no reload of the rules forgets it, so the launch
    /// brings no interstitial on top of its app-open ad before the first fight.
    /// </summary>
    [System.Text.Json.Serialization.JsonIgnore] public double lastTimeLaunchAppOpen;
    [System.Text.Json.Serialization.JsonIgnore] public double lastTimeWatchReward;
    [System.Text.Json.Serialization.JsonIgnore] public int reLoadConfigCount;
    [System.Text.Json.Serialization.JsonIgnore] public bool _serverConfigLoaded;

    static AdsConfigManager()
    {
        Runtime.OnReset(() => { isInitialized = false; hasLoadConfigLocal = false; hasMMPInitialized = false; hasRegisEventRemote = false; });
    }

    /// <summary>The chosen rule's interval map.</summary>
    public Dictionary<string, int>? adsIntersConfig => _currentAdsConfig?.adsIntersConfig;

    private static double Now() => PlatformServices.UnbiasedTime.UtcNow.ToJavaTimeStamp();

    private static AdsController? Controller => AdsController.Instance;

    // Loading

    public void LoadAudienceDataFromServer(bool hasID)
    {
        LoadConfigFromFirebase();
        if (!hasRegisEventRemote)
        {
            hasRegisEventRemote = true;
            RemoteConfigManager.OnRemoteConfigDone += LoadConfigFromFirebase;
        }
        if (Controller?.interFirebase == true) return;

        reLoadConfigCount += 1;
        GameAnalyticsV2.VandrikLog(string.Format(CultureInfo.InvariantCulture, "LoadAudienceDataFromServer: {0}", reLoadConfigCount));
        try
        {
            if (VandrikPlayerPrefs.PlayerId == -1 && Network.IsOnline) GameServices.Instance?.ReportNewPlayerToServer();
        }
        catch (Exception e)
        {
            Log.Error("Load ex " + e.Message);
            return;
        }

        if (interLocal)
        {
            LoadInterConfigLocal();
            return;
        }
        GetInterConfigFromDashBoard(hasID);
        CoroutineHelper.Instance?.PlayCoroutineH(LoadTimeout());
    }

    private IEnumerator LoadTimeout()
    {
        yield return new WaitSeconds(LoadTimeoutSeconds);
        CheckRequestTimeout(OnTimeOut);
    }

    public void CheckRequestTimeout(Action onTimeOut)
    {
        if (!isInitialized) onTimeOut();
    }

    public void OnTimeOut() => LoadInterConfigLocal();

    /// <summary>The remote pacing text (when the controller asks for it) and the replacement and screen configurations.</summary>
    public void LoadConfigFromFirebase()
    {
        var c = Controller;
        if (c is null) return;
        if (c.interFirebase && !interLocal) GetInterConfigFromFirebase();
        if (c.replaceConfig) AdsReplaceConfig.Instance?.LoadAdReplaceConfig();
        if (c.adScreenConfig) AdScreenConfig.Instance?.LoadAdScreenConfig();
    }

    /// <summary>Seconds before the first new load after an unusable record; each further one waits twice as long.</summary>
    public const float RefusedReloadFirstDelaySeconds = LoadTimeoutSeconds;
    public const float RefusedReloadMaxDelaySeconds = 60f;
    /// <summary>New loads after unusable records in a row before the local rules are kept for the run.</summary>
    public const int RefusedReloadLimit = 5;

    private int _refusedReloads;
    private bool _reloadScheduled;

    /// <summary>The delay before the next new load after an unusable record: 3 s, doubling, at most a minute.</summary>
    public static float RefusedReloadDelay(int reloadsSoFar) =>
        (float)Math.Min(RefusedReloadMaxDelaySeconds, RefusedReloadFirstDelaySeconds * Math.Pow(2, Math.Min(reloadsSoFar, 16)));

    private void ScheduleReload()
    {
        if (_reloadScheduled) return;
        if (_refusedReloads >= RefusedReloadLimit)
        {
            if (_refusedReloads++ == RefusedReloadLimit)
                Log.Warning("The pacing configuration was unusable " + RefusedReloadLimit.ToString(CultureInfo.InvariantCulture) + " times in a row; the rules in force are kept for this run.");
            return;
        }
        var helper = CoroutineHelper.Instance;
        if (helper is null) return;
        _reloadScheduled = true;
        helper.PlayCoroutineH(ReloadAfter(RefusedReloadDelay(_refusedReloads++)));
    }

    private IEnumerator ReloadAfter(float seconds)
    {
        yield return new WaitSeconds(seconds);
        _reloadScheduled = false;
        LoadAudienceDataFromServer(false);
    }

    public void GetInterConfigFromFirebase()
    {
        var text = RemoteConfigManager.GetString(RemoteConfigManagerI.RC_INTER_FB_CONFIG, "");
        GameAnalyticsV2.VandrikLog("<color=cyan>----Load Inter FB " + RestClient.ForLog(text) + "</color>");
        if (string.IsNullOrEmpty(text))
        {
            LoadStoredOrLocal();
            return;
        }
        LoadAdsConfigData(text);
        _serverConfigLoaded = true;
    }

    private void LoadStoredOrLocal()
    {
        if (Prefs.HasKey(SDKLogsPrefs.PREF_INTER_CONFIG))
        {
            Log.Info("LoadAudienceDataFrom PlayerPrefs v3");
            LoadAdsConfigData(SDKLogsPrefs.InterConfig);
        }
        else LoadInterConfigLocal();
    }

    public void GetInterConfigFromDashBoard(bool hasID)
    {
        double id = RemoteConfigManager.GetDouble(StringConstants.RC_INTER_CONFIG_ID, -1);
        var query = new Dictionary<string, string>();
        if (hasID && id > 0)
        {
            Log.Info("Load Inter config from firebase");
            query[RestAPIConstant.PARAM_INTER_ID] = id.ToString(CultureInfo.InvariantCulture);
        }
        else
        {
            Log.Info("Load Inter config from dashbroad");
            string playerId = VandrikPlayerPrefs.PlayerId.ToString(CultureInfo.InvariantCulture);
            query[RestAPIConstant.PARAM_PLAYER_ID] = playerId;
            query[RestAPIConstant.PARAM_LOGIN_TOKEN] = playerId;
            query[RestAPIConstant.PARAM_APP_VERSION] = Application.version;
            query[RestAPIConstant.PARAM_SOURCE] = VandrikPlayerPrefs.NetworkSource;
            query[RestAPIConstant.PARAM_CAMPAIGN] = VandrikPlayerPrefs.CampaignSource;
            query[RestAPIConstant.PARAM_MEDIUM] = VandrikPlayerPrefs.TrafficMedium;
        }
        RestClient.SendGetRequest(RestAPIConstant.API_ADS_CONFIG, query, OnRequestAudienceDataFromServerFinish);
    }

    public void OnRequestAudienceDataFromServerFinish(long statusCode, string error, string body)
    {
        GameAnalyticsV2.VandrikLog("<color=cyan>----Load Inter from dashbroad " + statusCode.ToString(CultureInfo.InvariantCulture) + " " + RestClient.ForLog(error) + " " + RestClient.ForLog(body) + "</color>");
        if (statusCode == 200)
        {
            LoadAdsConfigData(body);
            _serverConfigLoaded = true;
        }
        else LoadStoredOrLocal();
    }

    public void LoadAdsConfigData(string text)
    {
        AdsConfigData? record;
        try { record = EngineJson.FromJson<AdsConfigData>(text); }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            Log.Info("LoadAdsConfigData exception = " + e.Message);
            LoadInterConfigLocal();
            return;
        }
        if (record is null || record.type < 0)
        {
            Log.Info("LoadAdsConfigData load config FAIL, reload normal");
            // Until a usable record comes the local rules hold; the new load waits its back-off, so
            // a source that keeps sending the same unusable text is not asked again at once.
            if (!isInitialized) ApplyLocalTable();
            ScheduleReload();
            return;
        }
        _refusedReloads = 0;
        Log.Info("LoadAdsConfigData load config DONE");
        SDKLogsPrefs.InterConfig = text;
        _data = record.data;
        _trackingConfigType = record.type;
        Log.Info("ads config" + Log.Cut(EngineJson.ToJson(_data, pretty: true)));
        if (_data?.AdsSet is null)
        {
            _data = BuildLocalTable().data;
            Log.Info("ads config local 2" + Log.Cut(EngineJson.ToJson(_data, pretty: true)));
        }
        CapRules(_data!);
        _dataKeys = _data!.AdsSet!.Keys.ToList();
        _currentAdsConfig = GetCurrentAdsConfig();
        FetchConfig();
        SetAdsConfig();
    }

    /// <summary>
    /// Caps every rule's intervals and delays in seconds at <see cref="AdDurations.MaxPacingSeconds"/>, so
    /// no record can hold ads back for good; a negative value keeps its meaning (a position or rewarded
    /// ads off, or no wait), and a first delay counted in stages is no duration and stays.
    /// </summary>
    private void CapRules(AdsConfigInfo data)
    {
        const int max = AdDurations.MaxPacingSeconds;
        foreach (var (threshold, rule) in data.AdsSet!)
        {
            if (rule is null) continue;
            var at = "pacing rule " + threshold.ToString(CultureInfo.InvariantCulture) + " ";
            if (rule.adsIntersConfig != null)
                foreach (var key in rule.adsIntersConfig.Keys.ToList())
                    rule.adsIntersConfig[key] = DurationBound.CapSeconds(rule.adsIntersConfig[key], max, at + Log.Cut(key, 40));
            if (KnownFirstDelayType(rule.firstDelayType) == FirstDelayType.Sec)
                rule.firstDelay = DurationBound.CapSeconds(rule.firstDelay, max, at + "firstDelay");
            rule.rewardDelay = DurationBound.CapSeconds(rule.rewardDelay, max, at + "rewardDelay");
            rule.rewardInterDelay = DurationBound.CapSeconds(rule.rewardInterDelay, max, at + "rewardInterDelay");
        }
    }

    /// <summary>The local table: one rule at threshold 0 from the asset's defaults.</summary>
    private AdsConfigData BuildLocalTable()
    {
        var intervals = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var entry in defaultIntersDict.dictionaryList)
            intervals.TryAdd(entry.Key.ToString(), entry.Value);
        if (defaultIntersDict.dictionaryList.Count == 0)
            foreach (var kv in (Dictionary<InterstitialPositionType, int>)defaultIntersDict) intervals.TryAdd(kv.Key.ToString(), kv.Value);
        return new AdsConfigData
        {
            type = 0,
            data = new AdsConfigInfo
            {
                AdsSet = new Dictionary<int, AdsPositionConfig>
                {
                    [0] = new AdsPositionConfig
                    {
                        adsIntersConfig = intervals,
                        firstDelay = firstDelay,
                        rewardDelay = rewardDelay,
                        rewardInterDelay = rewardInterDelay,
                        firstDelayType = firstDelayType,
                    },
                },
            },
        };
    }

    public void LoadInterConfigLocal()
    {
        if (hasLoadConfigLocal)
        {
            Log.Info("load audience local already DONE");
            return;
        }
        Log.Info("load audience from local v3");
        // Set first: a stored copy that turns out unusable comes back here and must not recurse.
        hasLoadConfigLocal = true;
        if (!Prefs.HasKey(SDKLogsPrefs.PREF_INTER_CONFIG) || interLocal)
        {
            ApplyLocalTable();
        }
        else
        {
            var stored = SDKLogsPrefs.InterConfig;
            Log.Info("LoadAudienceDataFrom PlayerPrefs v3 " + RestClient.ForLog(stored));
            LoadAdsConfigData(stored);
            // The stored copy was not usable: the asset's defaults.
            if (!isInitialized) ApplyLocalTable();
        }
    }

    /// <summary>The local table from the asset's defaults becomes the rules in force.</summary>
    private void ApplyLocalTable()
    {
        _data = BuildLocalTable().data;
        CapRules(_data!);
        _dataKeys = new List<int> { 0 };
        _currentAdsConfig = GetCurrentAdsConfig();
        FetchConfig();
        SetAdsConfig();
    }

    public void FetchConfig()
    {
        if (VandrikPlayerPrefs.PlayerId == -1 && Network.IsOnline) GameServices.Instance?.ReportNewPlayerToServer();
        if (!RemoteConfigManager.IsFetchAndActivateCompleted && Network.IsOnline)
            RemoteConfigManager.InitializeRemoteConfig();
        if (_currentAdsConfig is null) return;
        firstDelayType = KnownFirstDelayType(_currentAdsConfig.firstDelayType);
        firstDelay = _currentAdsConfig.firstDelay;
        rewardDelay = _currentAdsConfig.rewardDelay;
        rewardInterDelay = _currentAdsConfig.rewardInterDelay;
    }

    [System.Text.Json.Serialization.JsonIgnore] private FirstDelayType? _assetFirstDelayType;
    [System.Text.Json.Serialization.JsonIgnore] private int? _lastUnknownFirstDelayType;

    /// <summary>A rule's first-delay kind; one outside the enumeration gives the asset's own kind, with a log line.</summary>
    public FirstDelayType KnownFirstDelayType(FirstDelayType type)
    {
        _assetFirstDelayType ??= Enum.IsDefined(firstDelayType) ? firstDelayType : FirstDelayType.Sec;
        if (Enum.IsDefined(type)) return type;
        if (_lastUnknownFirstDelayType == (int)type) return _assetFirstDelayType.Value;
        _lastUnknownFirstDelayType = (int)type;
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Unknown firstDelayType {0} in the pacing rule; using {1}", (int)type, _assetFirstDelayType));
        return _assetFirstDelayType.Value;
    }

    public void SetAdsConfig()
    {
        _timeInit = Now();
        lastTimeWatchInter = 0;
        lastTimeWatchReward = 0;
        isInitialized = true;
    }

    // Choosing the rule

    public int CheckTrackingType() => _trackingConfigType == 0 ? PlayerDataModel.StageCurrent : PlayerDataModel.PlayCountCurrent;

    public AdsPositionConfig? GetCurrentAdsConfig()
    {
        if (_data is null)
        {
            if (reLoadConfigCount < 5) LoadAudienceDataFromServer(true);
            else LoadInterConfigLocal();
        }
        var set = _data?.AdsSet;
        if (set is null || set.Count == 0) return null;
        int index = GetAdsConfigIndex();
        return set.TryGetValue(index, out var rule) ? rule : set.Values.First();
    }

    public int GetAdsConfigIndex() => ChooseThreshold(_dataKeys, CheckTrackingType());

    /// <summary>
    /// The threshold for a counter: 0 for 0, the largest above it, else an equal one or the one
    /// before the first above it. A first threshold above the counter gives that first one.
    /// </summary>
    public static int ChooseThreshold(IReadOnlyList<int> keys, int counter)
    {
        int max = keys.Count == 0 ? 0 : keys.Max();
        if (counter == 0) return 0;
        if (counter > max) return max;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] == counter) return keys[i];
            if (keys[i] > counter) return i > 0 ? keys[i - 1] : keys[i];
        }
        return max;
    }

    public int IntervalAtInterPosition(InterstitialPositionType position) =>
        adsIntersConfig != null && adsIntersConfig.TryGetValue(position.ToString(), out var v) ? v : -1;

    // Pacing questions

    public bool CheckShowAds(AdType type, bool skipTime)
    {
        _currentAdsConfig = GetCurrentAdsConfig();
        FetchConfig();
        switch (type)
        {
            case AdType.app_open:
            case AdType.banner:
            case AdType.native:
                return true;
            case AdType.interstitial:
            {
                var key = AdsController.currentInterPosition.ToString();
                if (!CheckReachPosition(type, key)) return false;
                if (skipTime) return true;
                return CheckReachTime(type, key, false);
            }
            case AdType.rewarded_video:
                if (rewardDelay < 0) return false;
                return CheckReachTime(type, AdsController.currentRewardPosition.ToString(), false);
            default:
                throw new ArgumentOutOfRangeException(nameof(type), type, null);
        }
    }

    public bool CheckReachPosition(AdType type, string key)
    {
        if (type != AdType.interstitial) return true;
        var map = adsIntersConfig;
        if (map is null || map.Count == 0)
        {
            Log.Warning("Interstitial config empty, allowing interstitial by default");
            return true;
        }
        if (map.TryGetValue(key, out var interval)) return interval >= 0;
        Log.Warning("Interstitial config missing key " + key + ", allow by default");
        return true;
    }

    public bool CheckReachTime(AdType type, string key, bool canLog)
    {
        _ = canLog;
        double now = Now();
        return type switch
        {
            AdType.interstitial => CheckReachIntersAds(now, key),
            AdType.rewarded_video => now.DeltaSecond(lastTimeWatchReward) >= rewardDelay,
            _ => true,
        };
    }

    private bool CheckReachIntersAds(double now, string key)
    {
        var map = adsIntersConfig;
        if (map is null || map.Count == 0 || !map.TryGetValue(key, out var interval)) return true;
        double since = now.DeltaSecond(Math.Max(lastTimeWatchInter, lastTimeLaunchAppOpen));
        bool reach = since >= interval;
        var c = CultureInfo.InvariantCulture;
        int ruleFirst = _currentAdsConfig?.firstDelay ?? firstDelay;
        Log.Info(string.Format(c, "check time inters {0}, type {1}, interval {2} : {3} {4} at {5}", ruleFirst, firstDelayType, interval, since, Bool(reach), key));
        switch (firstDelayType)
        {
            case FirstDelayType.None:
                Log.Info(string.Format(c, "Check Inter None: reach interval {0}", Bool(reach)));
                return true;
            case FirstDelayType.Stage:
            {
                int stage = PlayerDataModel.StageCurrent;
                bool level = firstDelay < stage;
                Log.Info(string.Format(c, "Check Inter Stage: reach interval {0}, reach level {1}, stage {2}, at {3}", Bool(reach), Bool(level), stage, key));
                return level && reach;
            }
            case FirstDelayType.Sec:
            {
                bool first = now.DeltaSecond(_timeInit) > firstDelay;
                bool rewardEnd = now.DeltaSecond(lastTimeWatchReward) >= rewardInterDelay;
                Log.Info(string.Format(c, "Check Inter Sec: reach interval {0}, reach first {1}, reward end {2}, at {3}", Bool(reach), Bool(first), Bool(rewardEnd), key));
                return first && reach && rewardEnd;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(firstDelayType), firstDelayType, null);
        }
    }

    private static string Bool(bool b) => b ? "True" : "False";

    /// <summary>The launch's app-open ad has closed.</summary>
    public void SetLaunchAppOpenClosed() => lastTimeLaunchAppOpen = Now();

    public void SetLastTimeWatch(AdType type)
    {
        if (type == AdType.interstitial) lastTimeWatchInter = Now();
        else if (type == AdType.rewarded_video) lastTimeWatchReward = Now();
    }
}
