/*
 * Turns stage, resource, user and SDK start-up calls into analytics events and keeps the counters
 * those events report. The log methods build a fresh parameter list and pass it to
 * LogEventFirebaseV2, which checks the name against the shared allow-list, requests the common
 * parameters and hands the event to LogEventFirebase. That list is loaded from the stored
 * preferences on first need or replaced through SetEventList. Call order matters for stages:
 * LogStageStart raises the play count that LogStageEnd later reads through GetStageEndInfo.
 * Counters are written before the gate is reached, so they grow even when the event itself is
 * dropped.
 */
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;
using VandrikMobileSDK.Backend;

namespace VandrikMobileSDK;

/// <summary>
/// The analytics vocabulary: one member per event, each building its parameters and passing the
/// gate <see cref="LogEventFirebaseV2"/> (allow-list, common parameters, dispatch). Also the
/// per-stage counters, the tagged log lines and "af_level_achieved".
/// </summary>
public partial class GameAnalyticsV2 : GameAnalytics
{
    /// <summary>
    /// These names are what the gate looks up in the allow-list, by exact text. Changing one here
    /// silences its event, apart from a warning in the log, until the list in force contains the
    /// new text.
    /// </summary>
    public static readonly string EVENT_SESSION_START = "session_start";
    public static readonly string EVENT_ADS_IMPRESSION = "ads_impression";
    public static readonly string EVENT_FB_AD_IMPRESSION = "ad_impression";
    public static readonly string EVENT_ADS_CLICK = "ads_click";
    public static readonly string EVENT_ADS_LOADED = "ads_loaded";
    public static readonly string EVENT_ADS_REQUEST = "ads_request";
    public static readonly string EVENT_ADS_SHOW = "ads_show_request";
    public static readonly string EVENT_ADS_CONDITION_FAIL = "ads_condition_fail";
    public static readonly string EVENT_ADS_DISPLAY = "ads_display";
    public static readonly string EVENT_ADS_DISPLAY_FAIL = "ads_display_fail";
    public static readonly string EVENT_ADS_DISMISS = "ads_dismiss";
    public static readonly string EVENT_ADS_PREPARE = "ads_prepare";
    public static readonly string EVENT_ADS_FIRSTLOAD = "ads_firstload";
    public static readonly string EVENT_ADS_SCREEN = "ads_screen";
    public static readonly string EVENT_STAGE_START = "stage_start";
    public static readonly string EVENT_PLAYCOUNT_START = "play_count_start";
    public static readonly string EVENT_STAGE_END = "stage_end";
    public static readonly string EVENT_USER_LEVEL_UP = "user_level_up";
    public static readonly string EVENT_USER_RANK_UP = "user_rank_up";
    public static readonly string EVENT_USER_ACTION = "user_action";
    public static readonly string EVENT_RESOURCE_CHANGE = "resource_change";
    /// <summary>
    /// The capital letters belong to the name: an allow-list entry "resource_dl_start" would not
    /// let this event through.
    /// </summary>
    public static readonly string RESOURCE_DL_START = "resource_DL_start";
    public static readonly string RESOURCE_DL_END = "resource_DL_end";
    public static readonly string SDK_INIT_START = "sdk_init_start";
    public static readonly string SDK_INIT_END = "sdk_init_end";
    public static readonly string USER_APPBACK = "user_app_back";

    public const string CYAN = "#05f3cbff";
    public const string RED = "#e23d0bff";

    /// <summary>
    /// Null means not loaded yet. The list is replaced as a whole and not altered in place, and the
    /// field is volatile, so a reader on another thread sees either the old list or the complete
    /// new one.
    /// </summary>
    private static volatile List<string>? s_firebaseEventIDs;

    /// <summary>
    /// Runs once, before the first use of the class's static fields or methods, and after the field
    /// initialisers, so the dictionary cleared here already exists.
    /// </summary>
    static GameAnalyticsV2()
    {
        Runtime.OnReset(() =>
        {
            // Null makes the next event load the stored list again, which also discards a list
            // installed by SetEventList.
            s_firebaseEventIDs = null;
            // The stored times count from the launch of the run that recorded them, so they are of
            // no use for measuring displays after a reset.
            interShowTimeDictionary.Clear();
        });
    }

    /// <summary>The allow-list in force; empty until first needed.</summary>
    public static IReadOnlyList<string> firebaseEventIDs => s_firebaseEventIDs ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Per interstitial unit id, the real time since launch of its latest display.</summary>
    public static readonly Dictionary<string, float> interShowTimeDictionary = new(StringComparer.Ordinal);

    // The gate

    /// <summary>Drops events outside the allow-list; adds the common parameters and dispatches the rest. Any thread.</summary>
    public static void LogEventFirebaseV2(string eventName, List<AnalyticsParameter> parameters)
    {
        // Read once into a local, so that the null test, the count and the lookup all concern the
        // same list even if another thread replaces the field meanwhile.
        var ids = s_firebaseEventIDs;
        // An empty list is treated like a missing one. If the stored text is "[]", each event
        // loads it again, finds it still empty and is dropped.
        if (ids is null || ids.Count == 0)
        {
            GetDefaultEventList();
            ids = s_firebaseEventIDs;
        }
        // Exact, case-sensitive lookup. A dropped event leaves its parameter list untouched, since
        // the common parameters are added only after this test.
        if (ids is null || !ids.Contains(eventName))
        {
            Log.Warning("Event ID not in list: " + eventName);
            return;
        }
        // Extends the caller's own list instead of a copy, so a list must serve one event only;
        // passed twice, it would collect the common parameters twice. The request comes before the
        // dispatch so that the event can carry them.
        AddPropertyParam(parameters);
        LogEventFirebase(eventName, parameters);
    }

    /// <summary>Appends "session_number", "max_stage", "time_in_game" and "internet_status" on the main thread.</summary>
    public static void AddPropertyParam(List<AnalyticsParameter>? parameters)
    {
        // Session, highest stage, time and connection are read when this action runs, not when the
        // event was requested.
        MainThreadDispatcher.ExecuteInUpdate(() =>
        {
            // Checked inside the action, so it judges the list as it is at that moment. A null or
            // empty list gets an error line and no common parameters; the gate does not learn of
            // this and still dispatches the event.
            if (parameters is null || parameters.Count == 0)
            {
                Log.Error("AddPropertyParam: param null");
                return;
            }
            parameters.Add(AnalyticsParameter.Text(AnalyticEventString.SESSION_NUMBER, Decimal(SDKLogsPrefs.SessionID)));
            parameters.Add(AnalyticsParameter.Text(AnalyticEventString.MAX_STAGE, Decimal(PlayerDataModel.StageMax)));
            parameters.Add(AnalyticsParameter.Double(AnalyticEventString.TIME_IN_GAME, SecondsSinceLaunch()));
            // Any kind of reachability other than NotReachable counts as "connected"; the text
            // says nothing about whether a server actually answered.
            parameters.Add(AnalyticsParameter.Text("internet_status",
                Network.internetReachability != Reachability.NotReachable ? "connected" : "failed"));
        });
    }

    // The allow-list

    /// <summary>Asks the backend for a new player when online without one, then loads the stored allow-list.</summary>
    public static void GetEventIDFromServer()
    {
        // A player id of -1 stands for no player yet. Offline, or without a GameServices instance,
        // the report is skipped and the list is still loaded.
        if (Network.internetReachability != Reachability.NotReachable && VandrikPlayerPrefs.PlayerId == -1)
            GameServices.Instance?.ReportNewPlayerToServer();
        // Reads the stored preference and does not wait for the report started above.
        GetDefaultEventList();
    }

    /// <summary>The stored allow-list; a stored text that is no JSON array of names gives the built-in list, with a log line.</summary>
    public static void GetDefaultEventList()
    {
        var text = SDKLogsPrefs.EventFirebaseArray;
        List<string>? list = null;
        // Only malformed or mismatching JSON is caught here. The text "null" is valid JSON and
        // yields a null list, so it leads to the built-in names without a log line.
        try { list = JsonSerializer.Deserialize<List<string>>(text); }
        catch (JsonException e) { Log.Warning("Stored event list could not be read (" + e.Message + "); the built-in list is used."); }
        // The built-in names replace a missing list, not an empty one: "[]" stays empty. Null
        // entries are removed, so ["a", null] becomes ["a"]. Both branches create a new list,
        // which keeps the field's content separate from its source.
        s_firebaseEventIDs = list is null ? SDKLogsPrefs.DefaultEventNames.ToList() : list.Where(n => n is not null).ToList();
    }

    /// <summary>
    /// Takes a copy, so later changes to the caller's list have no effect on the gate. The list is
    /// set in memory only; a null argument throws, and an empty one makes the next event fall back
    /// to the stored list.
    /// </summary>
    public static void SetEventList(List<string> eventIDs) => s_firebaseEventIDs = new List<string>(eventIDs);

    /// <summary>An allow-list answer from the backend (nothing asks for one).</summary>
    public static void OnRequestEventIDFinish(long statusCode, string message, string data)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "<color=cyan>OnRequestEventIDFinish {0} message {1}, data {2} </color>", statusCode, Backend.RestClient.ForLog(message), Backend.RestClient.ForLog(data)));
        EventList? list = null;
        // The data is parsed for status 200 alone. With another status the list stays null and the
        // method ends by loading the stored one.
        if (statusCode == 200)
        {
            try { list = EngineJson.FromJson<EventList>(data); }
            catch (JsonException e) { Log.Warning("Event list answer could not be read: " + e.Message); }
        }
        // Matches only an answer with at least one name. A null answer, unreadable data and an
        // empty list all go on to the fallback below, so an empty answer cannot switch every event
        // off.
        if (list?.events is { Count: > 0 } events)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "eventList server {0}", events.Count));
            SetEventList(events);
            return;
        }
        if (statusCode == 200) Log.Info("eventList server 0");
        GetDefaultEventList();
    }

    // Log lines

    public static void VandrikLog(string message) => TaggedLog.Info(message);

    /// <summary>The error tag, written at information level.</summary>
    public static void VandrikLogError(string message) => TaggedLog.Error(message);

    /// <summary>Memory the process holds, in whole MiB.</summary>
    public static long GetRamUsage() => GC.GetGCMemoryInfo().TotalCommittedBytes / 1048576;

    // Stages

    public static void LogPlayCountStart(int stage, string mode, List<AnalyticsParameter>? customParams = null)
    {
        // Counts starts across all stages and modes, unlike LogStageStart, which counts per stage
        // and mode. A stored 7 becomes 8, and 8 is saved, set as a user property and sent, whether
        // or not the allow-list admits the event.
        int playCount = PlayerDataModel.PlayCountCurrent + 1;
        PlayerDataModel.PlayCountCurrent = playCount;
        SafePlayerPrefs.SetInt("tracking_play_count", playCount);
        LogFirebaseUserProperty(PlayerDataModel.PREF_COUNT_CURRENT, playCount);

        var p = new List<AnalyticsParameter>
        {
            AnalyticsParameter.Integer(AnalyticEventString.STAGE, stage),
            AnalyticsParameter.Text(AnalyticEventString.STAGESTRING, Decimal(stage)),
            AnalyticsParameter.Integer(AnalyticEventString.TRACKINGPLAYCOUNT, playCount),
            AnalyticsParameter.Text(AnalyticEventString.TRACKINGPLAYCOUNT_STR, Decimal(playCount)),
            AnalyticsParameter.Text(AnalyticEventString.MODE, mode),
        };
        // The caller's parameters follow the standard ones, and they have to be in the list before
        // the gate receives it.
        AddCustom(p, customParams);
        LogEventFirebaseV2(EVENT_PLAYCOUNT_START, p);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogPlayCountStart at {0}, playcount {1}", stage, playCount));
    }

    /// <summary>
    /// Has to be called once per attempt and before LogStageEnd, which takes its play count from
    /// the key written here.
    /// </summary>
    public static void LogStageStart(int stage, string mode, bool isMainMode, List<AnalyticsParameter>? customParams = null)
    {
        string key = PlayCountKey(mode, stage);
        // A stage not started before in this mode reads as 0, so its first start is number 1.
        // GetStageEndInfo relies on that number to recognise a pass at the first start.
        int playCount = SafePlayerPrefs.GetInt(key, 0) + 1;
        SafePlayerPrefs.SetInt(key, playCount);

        var p = new List<AnalyticsParameter>
        {
            AnalyticsParameter.Integer(AnalyticEventString.STAGE, stage),
            AnalyticsParameter.Text(AnalyticEventString.STAGESTRING, Decimal(stage)),
            AnalyticsParameter.Text(AnalyticEventString.MODE, mode),
            AnalyticsParameter.Integer(AnalyticEventString.PLAY_COUNT, playCount),
            AnalyticsParameter.Text(AnalyticEventString.PLAY_COUNT_STR, Decimal(playCount)),
        };
        AddCustom(p, customParams);
        LogEventFirebaseV2(EVENT_STAGE_START, p);

        // Other modes leave the current stage alone, so paid impressions logged during them still
        // carry the last main-mode stage.
        if (isMainMode)
        {
            PlayerDataModel.StageCurrent = stage;
            LogFirebaseUserProperty(PlayerDataModel.PREF_STAGE_CURRENT, stage);
            LogFirebaseUserProperty(PlayerDataModel.PREF_MODE_CURRENT, mode);
            KestraAdEvent.Instance?.StageStartEvent(PlayerDataModel.LTV, stage);
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogStageStart at {0}, mode {1}", stage, mode));
        // Set for main and side modes alike under a name that ends in the mode, so the latest
        // stage of each mode is kept apart.
        LogFirebaseUserProperty(PlayerDataModel.PREF_STAGE_CURRENT + "_" + mode, stage);
    }

    /// <summary>
    /// The stage-end counters: a win counts, raises the highest stage of the main mode and tells
    /// whether it was a first pass and a pass at the first start. A loss or abort changes nothing.
    /// </summary>
    public static (bool isFirstPass, bool passAtFirstTime, int playCount, int winCount) GetStageEndInfo(int stage, string mode, ResultState result, bool isMainMode)
    {
        // Rejects a number cast to the enum that has no member, before any counter is read or
        // written.
        if (!Enum.IsDefined(result)) throw new ArgumentOutOfRangeException(nameof(result), result, "Unknown stage result.");
        // Gives 0 when no start was logged for this stage and mode; the pass at the first start is
        // then false, because it needs exactly 1.
        int playCount = SafePlayerPrefs.GetInt(PlayCountKey(mode, stage), 0);
        string winKey = WinCountKey(mode, stage);
        int wins = SafePlayerPrefs.GetInt(winKey, 0);
        // A result other than a win returns the stored counts as they are, with both flags false.
        if (result != ResultState.win) return (false, false, playCount, wins);

        // From here on the call changes stored state, so calling it twice for one win counts two
        // wins. The last passed stage is set for any mode, even when the stage is lower than an
        // earlier one.
        SafePlayerPrefs.SetInt(winKey, wins + 1);
        SDKLogsPrefs.LastStagePassed = stage;
        // The highest stage only rises: with 7 stored, a win at 5 changes nothing and a win at 8
        // stores 8. Side modes do not touch it.
        if (isMainMode && PlayerDataModel.StageMax < stage)
        {
            PlayerDataModel.StageMax = stage;
            LogFirebaseUserProperty(PlayerDataModel.PREF_STAGE_MAX, stage);
        }
        string maxKey = PlayerDataModel.PREF_STAGE_MAX + "_" + mode;
        SafePlayerPrefs.SetInt(maxKey, SafePlayerPrefs.GetInt(maxKey, 0) + 1);
        LogFirebaseUserProperty(maxKey, stage);
        // wins still holds the count from before this win, hence the test for 0 and the added 1.
        // Start and win gives (true, true, 1, 1); start, lose, start and win gives (true, false,
        // 2, 1).
        return (wins == 0, playCount == 1, playCount, wins + 1);
    }

    public static void LogStageEnd(int stage, string mode, ResultState result, double playTime, string howToEnd, string percentComplete,
        bool isMainMode, List<AnalyticsParameter>? customParams = null)
    {
        // Updates the stored counters as well as reading them, so LogStageEnd must run once per
        // finished stage, and calling GetStageEndInfo separately for the same win would count it
        // again. An undefined result throws here, before anything is logged.
        var (isFirstPass, passAtFirstTime, playCount, winCount) = GetStageEndInfo(stage, mode, result, isMainMode);
        // For a win the win count already includes this one; for a loss or abort it is the number
        // of earlier wins.
        var p = new List<AnalyticsParameter>
        {
            AnalyticsParameter.Integer(AnalyticEventString.STAGE, stage),
            AnalyticsParameter.Text(AnalyticEventString.STAGESTRING, Decimal(stage)),
            AnalyticsParameter.Text(AnalyticEventString.MODE, mode),
            AnalyticsParameter.Integer(AnalyticEventString.PLAY_COUNT, playCount),
            AnalyticsParameter.Text(AnalyticEventString.PLAY_COUNT_STR, Decimal(playCount)),
            AnalyticsParameter.Integer(AnalyticEventString.WIN_COUNT, winCount),
            AnalyticsParameter.Text(AnalyticEventString.WIN_COUNT_STR, Decimal(winCount)),
            AnalyticsParameter.Text(AnalyticEventString.HOW_TO_END, howToEnd),
            AnalyticsParameter.Text(AnalyticEventString.RESULT, result.ToString()),
            AnalyticsParameter.Text(AnalyticEventString.PERCENT_STAGE_COMPLETE, percentComplete),
            AnalyticsParameter.Double(AnalyticEventString.PLAY_TIME, playTime),
            AnalyticsParameter.Text(AnalyticEventString.FIRST_PASS, Bool(isFirstPass)),
            AnalyticsParameter.Text(AnalyticEventString.PASS_AT_FIRST, Bool(passAtFirstTime)),
        };
        AddCustom(p, customParams);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogStageEnd {0}, {1}, {2}, {3}, {4}, firstPass {5}",
            stage, mode, result, winCount, howToEnd, Bool(isFirstPass)));
        LogEventFirebaseV2(EVENT_STAGE_END, p);
        // Goes out without passing the allow-list, so it is sent even when "stage_end" is dropped.
        // It is sent for losses and aborts too; the "result" entry tells them apart.
        LogEventAppsFlyer("af_level_achieved", new Dictionary<string, string>
        {
            ["stage"] = Decimal(stage),
            ["mode"] = mode,
            ["result"] = result.ToString(),
        });
    }

    /// <summary>
    /// Mode "main" and stage 3 give "main_stage_3_play_count". The text is a key in the stored
    /// preferences, so a changed format would make existing counts read as 0.
    /// </summary>
    public static string PlayCountKey(string mode, int stage) => string.Format(CultureInfo.InvariantCulture, "{0}_stage_{1}_play_count", mode, stage);
    /// <summary>
    /// Bound to stored data in the same way: with another format, an already passed stage would be
    /// reported as a first pass again.
    /// </summary>
    public static string WinCountKey(string mode, int stage) => string.Format(CultureInfo.InvariantCulture, "{0}_stage_{1}_win_count", mode, stage);

    // Levels, ranks, user actions, resources

    public static void LogLevelUp(string charID, int levelBefore, int levelAfter) =>
        LogEventFirebaseV2(EVENT_USER_LEVEL_UP, new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text(AnalyticEventString.CHARACTER_ID, charID),
            AnalyticsParameter.Integer(AnalyticEventString.LEVEL_BEFORE, levelBefore),
            AnalyticsParameter.Integer(AnalyticEventString.LEVEL_AFTER, levelAfter),
        });

    /// <summary>
    /// Both ranks are sent as the caller gives them, without a check that the second is higher.
    /// </summary>
    public static void LogRankUp(string charID, int rankBefore, int rankAfter) =>
        LogEventFirebaseV2(EVENT_USER_RANK_UP, new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text(AnalyticEventString.CHARACTER_ID, charID),
            AnalyticsParameter.Integer(AnalyticEventString.RANK_BEFORE, rankBefore),
            AnalyticsParameter.Integer(AnalyticEventString.RANK_AFTER, rankAfter),
        });

    /// <summary>
    /// Stage and mode come from the caller and are not compared with the stored current stage. No
    /// counter changes, so repeated calls just send repeated events.
    /// </summary>
    public static void LogUserAction(string actionName, int stage, string mode, List<AnalyticsParameter>? customParams = null)
    {
        var p = new List<AnalyticsParameter>
        {
            AnalyticsParameter.Integer(AnalyticEventString.STAGE, stage),
            AnalyticsParameter.Text(AnalyticEventString.STAGESTRING, Decimal(stage)),
            AnalyticsParameter.Text(AnalyticEventString.MODE, mode),
            AnalyticsParameter.Text(AnalyticEventString.USER_ACTION, actionName),
        };
        AddCustom(p, customParams);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogUserAction {0} at {1}, mode {2}", actionName, stage, mode));
        LogEventFirebaseV2(EVENT_USER_ACTION, p);
    }

    /// <summary>
    /// The amount and the resulting balance are sent as given; nothing here derives one from the
    /// other or checks the sign, so the caller has to keep them consistent with the change type.
    /// </summary>
    public static void LogResourceChange(int stage, string mode, ResourceChangeType type, string resourceName, int changeAmount, int lastValue,
        string position, List<AnalyticsParameter>? customParams = null)
    {
        var p = new List<AnalyticsParameter>
        {
            AnalyticsParameter.Integer(AnalyticEventString.STAGE, stage),
            AnalyticsParameter.Text(AnalyticEventString.STAGESTRING, Decimal(stage)),
            AnalyticsParameter.Text(AnalyticEventString.MODE, mode),
            AnalyticsParameter.Text(AnalyticEventString.RESOURCE_CHANGE_TYPE, type.ToString()),
            AnalyticsParameter.Text(AnalyticEventString.RESOURCE_NAME, resourceName),
            AnalyticsParameter.Integer(AnalyticEventString.RESOURCE_CHANGE_AMOUNT, changeAmount),
            AnalyticsParameter.Integer(AnalyticEventString.RESOURCE_LAST_VALUE, lastValue),
            AnalyticsParameter.Text(AnalyticEventString.RESOURCE_POSITION, position),
        };
        AddCustom(p, customParams);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogResourceChange {0} {1} {2} at {3}", resourceName, type, changeAmount, position));
        LogEventFirebaseV2(EVENT_RESOURCE_CHANGE, p);
    }

    /// <summary>
    /// Start and end build their parameters through the same helper, so a pair differs in the event
    /// name and can be matched by position and address.
    /// </summary>
    public static void LogResourceDLStart(int stage, string mode, string position, string url, List<AnalyticsParameter>? customParams = null) =>
        LogEventFirebaseV2(RESOURCE_DL_START, DownloadParams(stage, mode, position, url, customParams));

    public static void LogResourceDLEnd(int stage, string mode, string position, string url, List<AnalyticsParameter>? customParams = null) =>
        LogEventFirebaseV2(RESOURCE_DL_END, DownloadParams(stage, mode, position, url, customParams));

    private static List<AnalyticsParameter> DownloadParams(int stage, string mode, string position, string url, List<AnalyticsParameter>? customParams)
    {
        // The main-mode stage last saved by LogStageStart, read once so that its number and its
        // text form agree. It can differ from the stage argument.
        int current = PlayerDataModel.StageCurrent;
        var p = new List<AnalyticsParameter>
        {
            AnalyticsParameter.Integer(AnalyticEventString.STAGE, stage),
            AnalyticsParameter.Text(AnalyticEventString.STAGESTRING, Decimal(stage)),
            AnalyticsParameter.Text(AnalyticEventString.MODE, mode),
            AnalyticsParameter.Text(AnalyticEventString.DL_POSITION, position),
            AnalyticsParameter.Text(AnalyticEventString.DL_URL, url),
            AnalyticsParameter.Text(AnalyticEventString.SESSION_NUMBER, Decimal(SDKLogsPrefs.SessionID)),
            AnalyticsParameter.Text(AnalyticEventString.DAY_FROM_INSTALL, Decimal(SDKLogsPrefs.DayFromInstall)),
            AnalyticsParameter.Text(AnalyticEventString.DAY_ENGAGEMENT, Decimal(SDKLogsPrefs.EngageDay)),
            AnalyticsParameter.Text(AnalyticEventString.MAX_STAGE, Decimal(PlayerDataModel.StageMax)),
            AnalyticsParameter.Integer(AnalyticEventString.STAGE, current),
            AnalyticsParameter.Text(AnalyticEventString.STAGESTRING, Decimal(current)),
        };
        // Appended last, and the list is new for each call, so the gate can extend it freely.
        AddCustom(p, customParams);
        return p;
    }

    // SDK start-up and app back

    public static void LogSDKInitStart(string sdkName)
    {
        // Written before the gate, so the start-up time shows in the log even if the event is not
        // on the allow-list.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogSDKInitStart {0}: {1}", sdkName, SecondsSinceLaunch()));
        LogEventFirebaseV2(SDK_INIT_START, new List<AnalyticsParameter> { AnalyticsParameter.Text("sdk_name", sdkName) });
    }

    public static void LogSDKInitEnd(string sdkName, string status)
    {
        // No duration is computed here. It follows from two log lines with the same SDK name: a
        // start at 1.25 and an end at 3.75 mean 2.5 seconds.
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogSDKInitEnd {0}: {1}", sdkName, SecondsSinceLaunch()));
        LogEventFirebaseV2(SDK_INIT_END, new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text("sdk_name", sdkName),
            AnalyticsParameter.Text("init_status", status),
        });
    }

    /// <summary>"user_app_back" with "pause_app" or "return_app" and whether a full-screen ad is showing.</summary>
    public static void LogUserAppback(string type)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "LogUserAppback {0}: {1}", type, SecondsSinceLaunch()));
        // The showing flag is read while the list is built, so it describes the moment of the call
        // and not the later moment when the common parameters are added.
        LogEventFirebaseV2(USER_APPBACK, new List<AnalyticsParameter>
        {
            AnalyticsParameter.Text("appback_type", type),
            AnalyticsParameter.Text("ads_showing", Bool(IsAdShowing())),
        });
    }

    /// <summary>The ad controller's static showing flag.</summary>
    private static bool IsAdShowing() => AdsController.isShowing;

    // Helpers

    /// <summary>Real time since launch in seconds, rounded to two decimals (halves to even).</summary>
    public static double SecondsSinceLaunch() =>
        Runtime.HasWorld ? Math.Round(Time.realtimeSinceStartupAsDouble, 2, MidpointRounding.ToEven) : 0;

    /// <summary>
    /// Invariant formatting gives plain digits in every device language, without group separators:
    /// 1200 becomes "1200". An int argument widens to long without loss.
    /// </summary>
    internal static string Decimal(long value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>A boolean as the events carry it: "True" or "False".</summary>
    internal static string Bool(bool value) => value ? "True" : "False";

    private static void AddCustom(List<AnalyticsParameter> p, List<AnalyticsParameter>? custom)
    {
        // Null adds nothing. Names already in the list are not replaced, so a custom parameter
        // with a standard name stands beside the standard one.
        if (custom != null) p.AddRange(custom);
    }
}

/// <summary>A scene component whose first-frame routine ends at once.</summary>
public class Test : Component
{
    /// <summary>
    /// Hands the iterator to StartRoutine; calling Start() by itself only creates the iterator and
    /// runs none of its body.
    /// </summary>
    protected override void Begin() => StartRoutine(Start());

    private static IEnumerator Start()
    {
        // This statement is what makes the method an iterator; with an empty body it would not
        // compile, as it would have to return an IEnumerator.
        yield break;
    }
}
