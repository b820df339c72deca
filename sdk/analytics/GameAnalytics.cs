using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// The one road to the analytics and attribution services. Events and user properties made before
/// analytics is ready are held in two queues and delivered, 500 ms apart, once it is. Every event
/// gets the stored, ever-growing "event_sequence" as its last parameter when it is posted.
/// </summary>
public class GameAnalytics
{
    public const string PARAM_STAGE = "stage";
    public const string PARAM_CHARACTER_LEVEL = "level";
    public const string PARAM_CHARACTER_LEVEL_UP = "level_up";
    public const string PARAM_CURRENCY_CURRENCY = "currency";
    public const string PARAM_CURRENCY_VALUE = "value";
    public const string PARAM_CURRENCY_CURRENT_VALUE = "current_value";
    public const string PARAM_CURRENCY_EVENT_REF_ID = "event_ref_id";
    public const string PARAM_CURRENCY_DESCRIPTION = "description";
    public const string PARAM_FIRST_APP_VERSION = "first_app_version";
    public const string PARAMS_REVENUE = "ad_revenue";
    public const string PREFS_REVENUE = "roas_ad_word_by_threshold";
    public const string RATE_US_5STARS = "rate_us_5star";
    public const string RATE_US_SHOW = "rate_us_show";
    public const string TUTORIAL_BEGIN = "tutorial_begin";
    public const string TUTORIAL_COMPLETE = "tutorial_complete";
    public const string REWARD_VIEW = "reward_view";
    public const string BUTTON_CLICK = "button_click";

    /// <summary>Seconds of real time between two held deliveries of one drain run.</summary>
    public const float DrainSpacingSeconds = 0.5f;
    /// <summary>Extra seconds a property run waits before events may drain again.</summary>
    public const float PropertyRunTailSeconds = 0.2f;

    public static readonly Queue<Action> eventFirebaseActions = new();
    public static readonly Queue<Action> userPropertyActions = new();

    private static bool _isFirebaseInitialized;
    private static bool _propertyDequeuing;
    private static int s_runningRuns;
    private static int s_eventRuns;
    private static bool s_sequenceResumed;
    private static int s_atOnceScopes;
    public static bool isFBInitialized;

    static GameAnalytics()
    {
        Runtime.OnReset(() =>
        {
            eventFirebaseActions.Clear();
            userPropertyActions.Clear();
            _isFirebaseInitialized = false;
            _propertyDequeuing = false;
            s_runningRuns = 0;
            s_eventRuns = 0;
            s_sequenceResumed = false;
            s_atOnceScopes = 0;
            isFBInitialized = false;
        });
    }

    public GameAnalytics() { }

    /// <summary>Set once by the start-up when analytics and remote configuration are initialised; never cleared.</summary>
    public static bool isFirebaseInitialized { get => _isFirebaseInitialized; set => _isFirebaseInitialized = value; }

    /// <summary>A user-property drain run is under way (held events wait).</summary>
    public static bool IsPropertyDequeuing => _propertyDequeuing;

    /// <summary>Drain runs (of either queue) now under way.</summary>
    public static int RunningDrainRuns => s_runningRuns;

    /// <summary>Events and user properties held until a drain run delivers them.</summary>
    public static int HeldCount => eventFirebaseActions.Count + userPropertyActions.Count;

    /// <summary>
    /// False until analytics is initialised. Otherwise starts a property drain run when properties
    /// are held and, unless a property run is under way, an event drain run; then true.
    /// </summary>
    public static bool isReadyToLog
    {
        get
        {
            if (!isFirebaseInitialized) return false;
            // While quitting no routine runs again: the quit's last delivery takes what is held.
            if (Quitting) return true;
            if (userPropertyActions.Count > 0) StartRun(InvokePropertyEvent());
            // A run over an empty queue would end at once, so none is started.
            if (!_propertyDequeuing && eventFirebaseActions.Count > 0) StartRun(InvokeFirebaseEvent());
            return true;
        }
    }

    // Events

    /// <summary>
    /// Posts the event to the main thread, where it is numbered and delivered now or held. Any thread.
    /// On the main thread while quitting, or inside <see cref="SendingAtOnce"/>, it is numbered and
    /// delivered at once: no later frame may come.
    /// </summary>
    public static void LogEventFirebase(string eventName, List<AnalyticsParameter>? parameters)
    {
        if ((s_atOnceScopes > 0 || Quitting) && OnMainThread) PostEvent(eventName, parameters);
        else MainThreadDispatcher.ExecuteInUpdate(() => PostEvent(eventName, parameters));
    }

    private static bool Quitting => Runtime.HasWorld && Runtime.World.IsQuitting;
    private static bool OnMainThread => Runtime.HasWorld && Runtime.World.MainThread.IsMainThread;

    /// <summary>
    /// Until disposed, events posted on the main thread are numbered and written at once, not in the next
    /// frame: a save made right after holds the same numbers the records do (a win stored whole). The saves
    /// handed to the store's writer before are on disk first, so no record comes before the progress it
    /// pays (this frame waits for that write).
    /// </summary>
    public static IDisposable SendingAtOnce()
    {
        if (s_atOnceScopes == 0 && Stores.IsOpen && !Stores.Current.WaitForWrites(SavesBeforeRecordsWait))
            Log.Warning("The store's writer did not finish within " + SavesBeforeRecordsWait.TotalSeconds + " s; the records are written without waiting more.");
        s_atOnceScopes++;
        return new AtOnceScope();
    }

    /// <summary>Longest wait for the store's earlier saves before records written at once (a write waits a lock at most a second).</summary>
    private static readonly TimeSpan SavesBeforeRecordsWait = TimeSpan.FromSeconds(10);

    private sealed class AtOnceScope : IDisposable
    {
        private bool _disposed;
        public void Dispose()
        {
            if (_disposed) return;
            _disposed = true;
            if (s_atOnceScopes > 0) s_atOnceScopes--;
        }
    }

    /// <summary>Most dispatcher rounds the quit runs (an action may post another).</summary>
    private const int QuitDispatchRounds = 8;

    /// <summary>
    /// The quit's last delivery, before the store's last save: actions still waiting for the dispatcher
    /// (events posted in the last frame) run, then every held user property and event is delivered at once
    /// when analytics is initialised (no later frame drains them). Main thread.
    /// </summary>
    public static void DeliverAtQuit()
    {
        for (int i = 0; i < QuitDispatchRounds && MainThreadDispatcher.PendingCount > 0; i++) MainThreadDispatcher.RunPending();
        if (!isFirebaseInitialized) return;
        while (userPropertyActions.Count > 0) RunHeld(userPropertyActions.Dequeue());
        while (eventFirebaseActions.Count > 0) RunHeld(eventFirebaseActions.Dequeue());
    }

    /// <summary>
    /// Numbers and delivers the event at once, without the dispatcher: the quit path, where no later
    /// frame runs. False (nothing numbered or sent) while analytics is not initialised, or when the
    /// service refused the event. Main thread.
    /// </summary>
    public static bool LogEventFirebaseNow(string eventName, List<AnalyticsParameter>? parameters)
    {
        if (!isFirebaseInitialized) return false;
        var copy = Numbered(parameters);
        Log.Warning("LogEventFirebase " + eventName + ", sent now");
        return SendEvent(eventName, copy);
    }

    private static List<AnalyticsParameter> Numbered(List<AnalyticsParameter>? parameters)
    {
        var copy = parameters is null ? new List<AnalyticsParameter>() : new List<AnalyticsParameter>(parameters);
        int sequence = NextSequence();
        copy.Add(AnalyticsParameter.Integer(AnalyticEventString.EVENT_SEQUENCE, sequence));
        return copy;
    }

    /// <summary>
    /// The next "event_sequence". The first number of a run also goes past every number the analytics
    /// service already holds: the stored counter reaches the store only with a flush, so after a hard kill
    /// it can be behind numbers already sent.
    /// </summary>
    private static int NextSequence()
    {
        int current = SDKLogsPrefs.eventSequence;
        if (!s_sequenceResumed)
        {
            s_sequenceResumed = true;
            long? sent = null;
            try { sent = PlatformServices.Analytics.HighestSent(AnalyticEventString.EVENT_SEQUENCE); }
            catch (Exception e) { Log.Warning("The analytics service could not say which event numbers it holds: " + e.Message); }
            if (sent is long highest && highest > current)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture,
                    "event_sequence goes on after {0}, the highest number already sent (the stored counter was {1}).", highest, current));
                current = (int)Math.Min(highest, int.MaxValue - 1);
            }
        }
        int sequence = current == int.MaxValue ? current : current + 1;
        SDKLogsPrefs.eventSequence = sequence;
        return sequence;
    }

    private static void PostEvent(string eventName, List<AnalyticsParameter>? parameters)
    {
        var copy = Numbered(parameters);

        if (isReadyToLog)
        {
            Log.Warning("LogEventFirebase " + eventName + ", ready ");
            SendEvent(eventName, copy);
        }
        else
        {
            eventFirebaseActions.Enqueue(() =>
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "LogEventFirebase {0}, not ready {1}", eventName, eventFirebaseActions.Count));
                SendEvent(eventName, copy);
            });
        }
    }

    /// <summary>An event without parameters or sequence number: at once when initialised, else held.</summary>
    public static void LogFirebaseDirectly(string name)
    {
        if (isFirebaseInitialized) SendEvent(name, Array.Empty<AnalyticsParameter>());
        else eventFirebaseActions.Enqueue(() => SendEvent(name, Array.Empty<AnalyticsParameter>()));
    }

    private static bool SendEvent(string name, IReadOnlyList<AnalyticsParameter> parameters)
    {
        try
        {
            PlatformServices.Analytics.LogEvent(name, parameters);
            return true;
        }
        catch (Exception e)
        {
            Log.Error("Analytics event " + name + " could not be sent: " + e.Message);
            return false;
        }
    }

    // User properties

    /// <summary>Sets the property to the value's text now, or holds it until analytics is ready. Main thread.</summary>
    public static void LogFirebaseUserProperty(string userProperty, object? value)
    {
        if (isReadyToLog)
        {
            Log.Warning("LogFirebaseUserProperty " + userProperty + ", ready");
            SetProperty(userProperty, value);
        }
        else
        {
            userPropertyActions.Enqueue(() =>
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "LogFirebaseUserProperty {0}, not ready {1}", userProperty, userPropertyActions.Count));
                SetProperty(userProperty, value);
            });
        }
    }

    private static void SetProperty(string name, object? value)
    {
        try { PlatformServices.Analytics.SetUserProperty(name, Convert.ToString(value, CultureInfo.InvariantCulture)); }
        catch (Exception e) { Log.Error("Analytics user property " + name + " could not be set: " + e.Message); }
    }

    // Drain runs

    private static void StartRun(IEnumerator run)
    {
        var helper = CoroutineHelper.Instance;
        if (helper is null)
        {
            Log.Error("GameAnalytics: no routine host; held analytics stay queued.");
            return;
        }
        helper.PlayCoroutineH(Counted(run));
    }

    private static IEnumerator Counted(IEnumerator run)
    {
        s_runningRuns++;
        try
        {
            while (run.MoveNext()) yield return run.Current;
        }
        finally
        {
            s_runningRuns--;
        }
    }

    /// <summary>Delivers held events from the head of the queue, 500 ms of real time apart.</summary>
    private static IEnumerator InvokeFirebaseEvent()
    {
        s_eventRuns++;
        try
        {
            while (eventFirebaseActions.Count > 0)
            {
                RunHeld(eventFirebaseActions.Dequeue());
                yield return new WaitRealSeconds(DrainSpacingSeconds);
            }
        }
        finally
        {
            s_eventRuns--;
        }
    }

    /// <summary>
    /// Sets held properties 500 ms apart, then keeps events back a further 200 ms. Held events then
    /// resume at once (without waiting for a later event or property call, which may never come).
    /// </summary>
    private static IEnumerator InvokePropertyEvent()
    {
        _propertyDequeuing = true;
        while (userPropertyActions.Count > 0)
        {
            RunHeld(userPropertyActions.Dequeue());
            yield return new WaitRealSeconds(DrainSpacingSeconds);
        }
        yield return new WaitRealSeconds(PropertyRunTailSeconds);
        _propertyDequeuing = false;
        if (s_eventRuns == 0 && eventFirebaseActions.Count > 0) StartRun(InvokeFirebaseEvent());
    }

    private static void RunHeld(Action action)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e); }
    }

    // Attribution and identity

    /// <summary>An in-app event to the attribution service, at once.</summary>
    public static void LogEventAppsFlyer(string eventName, Dictionary<string, string> parameters)
    {
        PlatformServices.Attribution.SendEvent(eventName, parameters);
    }

    /// <summary>The backend player id as "player_id", the attribution customer id and the mediation user id.</summary>
    public static void SetUserIDAll(string id)
    {
        LogFirebaseUserProperty(AnalyticEventString.USER_ID, id);
        PlatformServices.Attribution.SetCustomerUserId(id);
        SetMediationUserId(id);
    }

    private static void SetMediationUserId(string id) => AdMediation.Sdk.SetUserId(id);

    public static void LogFirstAppVersion() => LogFirebaseUserProperty(PARAM_FIRST_APP_VERSION, Application.version);

    // Revenue threshold

    /// <summary>
    /// Adds the revenue to the stored sum; once the sum passes the remote "kpi_threshold" it is
    /// sent as "ads_impression_taichi" and starts again from 0. Main thread.
    /// </summary>
    public static void LogRoasAd(double ad_revenue, string currency)
    {
        try
        {
            if (!double.IsFinite(ad_revenue)) ad_revenue = 0;
            double kpi = RemoteConfigManager.GetDouble(StringConstants.RC_KPI_PER_USER, 0);
            double stored = StoredRevenue();
            double total = (stored > kpi ? 0 : stored) + ad_revenue;
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Total Revenue {0} kpi {1}", total, kpi));
            if (total > kpi)
            {
                LogEventFirebase(RemoteConfigManagerI.ParamRoasThreshold, new List<AnalyticsParameter>
                {
                    AnalyticsParameter.Double(PARAM_CURRENCY_VALUE, total),
                    AnalyticsParameter.Text(PARAM_CURRENCY_CURRENCY, currency),
                });
                total = 0;
            }
            SafePlayerPrefs.SetString(PREFS_REVENUE, total.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Log.Info(e.Message);
        }
    }

    /// <summary>The stored revenue sum; a text that is no finite number counts as 0, with a log line.</summary>
    public static double StoredRevenue()
    {
        var text = SafePlayerPrefs.GetString(PREFS_REVENUE, "0");
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v)) return v;
        LogOnce.StoredValue(PREFS_REVENUE, "Stored revenue sum '" + Log.Cut(text) + "' could not be read; it starts again from 0.");
        return 0;
    }

    // Members that nothing calls

    public static bool checkLevelFirstStart(int level) => SafePlayerPrefs.GetInt(FirstStartKey(level), 0) == 1;
    public static void setLevelFirstStart(int level) => SafePlayerPrefs.SetInt(FirstStartKey(level), 1);
    public static bool checkLevelFirstPass(int level) => SafePlayerPrefs.GetInt(FirstPassKey(level), 0) == 1;
    public static void setLevelFirstPass(int level) => SafePlayerPrefs.SetInt(FirstPassKey(level), 1);

    private static string FirstStartKey(int level) => string.Format(CultureInfo.InvariantCulture, "stage_{0}_first_start", level);
    private static string FirstPassKey(int level) => string.Format(CultureInfo.InvariantCulture, "stage_{0}_first_pass", level);

    public static void LogRateUs5Stars() => LogEventFirebase(RATE_US_5STARS, new List<AnalyticsParameter>());
    public static void LogRateUsShow() => LogEventFirebase(RATE_US_SHOW, new List<AnalyticsParameter>());
    public static void LogTutorialBegin() => LogEventFirebase(TUTORIAL_BEGIN, new List<AnalyticsParameter>());
    public static void LogTutorialComplete() => LogEventFirebase(TUTORIAL_COMPLETE, new List<AnalyticsParameter>());

    public static void LogFail(int level, int loseCount) =>
        LogEventFirebase(string.Format(CultureInfo.InvariantCulture, "stage_{0}_fail_before_first_pass", level),
            new List<AnalyticsParameter> { AnalyticsParameter.Integer("fail_time(s)", loseCount) });

    public static void LogRewarded(RewardedPositionType type) =>
        LogEventFirebase(REWARD_VIEW, new List<AnalyticsParameter> { AnalyticsParameter.Text("type", type.ToString()) });

    public static void LogEventButton(string nameScreen, string nameButton) { }
}
