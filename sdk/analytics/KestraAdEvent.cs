/*
 * Turns three growing counts (interstitials, the current stage, engaged seconds) into analytics
 * events. A feed method notes its latest values, calls GetDataRemoteConfig, which loads the rules
 * on the first call, and then lets FireUpTo compare the highest milestone each rule has reached
 * with the one it last fired. BeginEngage and FlushMilestonesOnExit work as a pair: the first
 * marks a start time, the second adds the elapsed seconds to a stored total and is the one place
 * where time rules are checked. The rule states in memory mirror stored values keyed by kind and
 * start, and FireUpTo moves both together.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>The remote milestone rules: per kind, [start, step] pairs.</summary>
public class KestraAdEventData
{
    /// <summary>
    /// In a rule list, [5,10] means milestones at 5, 15, 25 and so on. A null list counts as no
    /// rules, and StatesOf skips entries that are null or hold fewer than two numbers.
    /// </summary>
    public List<int[]?>? ad_impression = new();
    public List<int[]?>? level = new();
    public List<int[]?>? time_engage = new();
}

/// <summary>
/// Ad-revenue milestone events: when interstitial impressions, started stages or engaged seconds
/// reach a milestone of a remote rule, an event carries the lifetime revenue gained since that rule
/// last fired. Rules come from the remote "kestra_ad_event" (with a stored last-good copy and a
/// built-in default); every rule's state is kept in the key-value store.
/// </summary>
public class KestraAdEvent : Singleton<KestraAdEvent>
{
    public const string RC_KEY_JSON = "kestra_ad_event";
    public const string PREFS_LAST_GOOD_JSON = "kestra_ad_event_last_good_json";
    public const string PREFS_TOTAL_ENGAGE_SEC = "kestra_total_engage_seconds";
    /// <summary>
    /// The rule's start is appended to these prefixes, for example "kestra_impr_last_at_5".
    /// Changing a prefix orphans the stored state, so rules would count from zero again.
    /// </summary>
    public const string PREFS_IMPR_LAST_AT_PREFIX = "kestra_impr_last_at_";
    public const string PREFS_IMPR_LAST_LTV_PREFIX = "kestra_impr_last_ltv_";
    public const string PREFS_LEVEL_LAST_AT_PREFIX = "kestra_level_last_at_";
    public const string PREFS_LEVEL_LAST_LTV_PREFIX = "kestra_level_last_ltv_";
    public const string PREFS_TIME_LAST_AT_PREFIX = "kestra_time_last_at_";
    public const string PREFS_TIME_LAST_LTV_PREFIX = "kestra_time_last_ltv_";
    public const string LOG_TAG = "[KestraAdEvent]";
    public const string ORANGE = "#FFA500";

    /// <summary>The text asset in Resources/ with the built-in default rules.</summary>
    public const string DefaultJsonAssetName = "KestraAdEventDefault";

    public class Rule
    {
        public int start;
        public int step;
    }

    public class RuleState
    {
        public int start;
        public int step;
        /// <summary>
        /// The highest milestone already fired, or 0 when there is none. Since start is at least 1,
        /// no real milestone equals 0.
        /// </summary>
        public int lastFiredAt;
        /// <summary>
        /// Lifetime value at the last fire; the next event carries the gain over it. It is 0 before
        /// the first fire, so that event carries the whole lifetime value.
        /// </summary>
        public double lastLtvSnap;
    }

    /// <summary>
    /// The switches below treat whatever is not Impression or Level as Time, so a new kind needs
    /// its own arm in each of them or it would share the keys and event names of Time.
    /// </summary>
    private enum Kind { Impression, Level, Time }

    /// <summary>
    /// When false, the last-good copy is neither read nor written.
    /// </summary>
    public bool useLastGoodFallback;
    /// <summary>
    /// Gates warnings and errors as well as plain log lines.
    /// </summary>
    public bool enableLogs = true;
    public int logJsonPreviewChars = 512;
    public TextAsset? defaultJsonAsset;

    private KestraAdEventData _data = new();
    private List<RuleState> _interStates = new();
    private List<RuleState> _levelStates = new();
    private List<RuleState> _timeStates = new();
    private bool _isInitialized;
    /// <summary>
    /// Null until a feed has reported a value, which tells "nothing to backfill" apart from a
    /// reported 0.
    /// </summary>
    private int? _latestStage;
    private int? _latestImpressions;
    private double _latestStageLtv;
    private double _latestImpressionsLtv;
    private bool _engageRunning;
    private double _engageStartRealtime;

    /// <summary>The empty rule text, used when no default text is available.</summary>
    public static string EmptyJson => EngineJson.ToJson(new KestraAdEventData());

    public KestraAdEventData Data => _data;
    public bool IsInitialized => _isInitialized;
    public bool IsEngageRunning => _engageRunning;
    /// <summary>
    /// These three expose the current lists. Loading the rules replaces the lists, so a reference
    /// taken before the load does not show the loaded rules.
    /// </summary>
    public IReadOnlyList<RuleState> InterStates => _interStates;
    public IReadOnlyList<RuleState> LevelStates => _levelStates;
    public IReadOnlyList<RuleState> TimeStates => _timeStates;

    /// <summary>Created by code: the built-in default rules come from Resources/, as the scene set-up would give them.</summary>
    protected override void OnCreated() => defaultJsonAsset = Assets.LoadText(DefaultJsonAssetName);

    // Feeds

    /// <summary>A main-mode stage start, with the lifetime value.</summary>
    public void StageStartEvent(double ltv, int stage)
    {
        // Noted before the load, because the first load backfills from these fields. The FireUpTo
        // call below then normally finds the milestone already fired and does nothing.
        _latestStage = stage;
        _latestStageLtv = ltv;
        GetDataRemoteConfig();
        FireUpTo(Kind.Level, stage, ltv);
    }

    /// <summary>An interstitial impression, with the lifetime value and the interstitial count.</summary>
    public void ImpressionEvent(double ltv, int count)
    {
        _latestImpressions = count;
        _latestImpressionsLtv = ltv;
        GetDataRemoteConfig();
        FireUpTo(Kind.Impression, count, ltv);
    }

    /// <summary>Starts the engagement timer unless it runs.</summary>
    public void BeginEngage()
    {
        // A second call keeps the first start time, so the period already running is not
        // shortened.
        if (_engageRunning) return;
        _engageRunning = true;
        _engageStartRealtime = Time.realtimeSinceStartupAsDouble;
        Info(string.Format(CultureInfo.InvariantCulture, "{0} BeginEngage at t={1:F3}", LOG_TAG, _engageStartRealtime));
    }

    /// <summary>Closes the engagement period and fires every kind up to the given values.</summary>
    public void FlushMilestonesOnExit(double ltv, int totalImpressions, int currentStage)
    {
        _latestImpressions = totalImpressions;
        _latestImpressionsLtv = ltv;
        _latestStage = currentStage;
        _latestStageLtv = ltv;

        // The stored total is used even when no period is running, so time rules are still checked
        // against earlier sessions.
        long total = StoredTotalEngageSeconds();
        if (_engageRunning)
        {
            double elapsed = Math.Max(0, Time.realtimeSinceStartupAsDouble - _engageStartRealtime);
            // Cleared so that a second flush cannot add the same period again; counting resumes
            // only after another BeginEngage.
            _engageRunning = false;
            // Whole seconds are stored, with halves rounded to the even neighbour: 2.5 s adds 2
            // and 3.5 s adds 4.
            long add = (long)Math.Min(Math.Round(elapsed, MidpointRounding.ToEven), long.MaxValue);
            // The room left is compared before adding, so the sum stops at long.MaxValue instead
            // of wrapping to a negative number, which would be read back as 0.
            total = add > long.MaxValue - total ? long.MaxValue : total + add;
            Prefs.SetString(PREFS_TOTAL_ENGAGE_SEC, total.ToString(CultureInfo.InvariantCulture));
            Prefs.Save();
            Info(string.Format(CultureInfo.InvariantCulture, "{0} FlushMilestonesOnExit finalized engage (+{1:F3}s) → total={2}s", LOG_TAG, elapsed, total));
        }

        GetDataRemoteConfig();
        if (totalImpressions > 0) FireUpTo(Kind.Impression, totalImpressions, ltv);
        if (currentStage > 0) FireUpTo(Kind.Level, currentStage, ltv);
        // Milestones are ints while the total is a long, so the total is capped before the cast
        // rather than wrapped.
        if (total > 0) FireUpTo(Kind.Time, (int)Math.Min(total, int.MaxValue), ltv);
        Info(string.Format(CultureInfo.InvariantCulture, "{0} Flush done (impr={1}, stage={2}, time={3}s)", LOG_TAG, totalImpressions, currentStage, total));
    }

    /// <summary>The stored total engaged seconds; unreadable or negative counts as 0.</summary>
    public static long StoredTotalEngageSeconds()
    {
        var text = Prefs.GetString(PREFS_TOTAL_ENGAGE_SEC, "0");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var total) || total < 0) return 0;
        return total;
    }

    // Rules

    /// <summary>Loads the rules once per run: remote text, else the last-good copy (when enabled), else the default.</summary>
    public void GetDataRemoteConfig()
    {
        // The rules stay fixed after the first load, so remote text that arrives later is not
        // picked up by this instance. Feeds can therefore call this freely.
        if (_isInitialized) return;
        Info(string.Format(CultureInfo.InvariantCulture, "{0} GetDataRemoteConfig(), useLastGoodFallback={1}, defaultJson={2}",
            LOG_TAG, GameAnalyticsV2.Bool(useLastGoodFallback), defaultJsonAsset is null ? "null" : defaultJsonAsset.name));

        var defaultText = defaultJsonAsset?.text?.Trim();
        if (string.IsNullOrWhiteSpace(defaultText)) defaultText = EmptyJson;

        try
        {
            var json = RemoteConfigManager.GetString(RC_KEY_JSON, "");
            if (string.IsNullOrWhiteSpace(json))
            {
                if (useLastGoodFallback)
                {
                    var lastGood = Prefs.GetString(PREFS_LAST_GOOD_JSON, defaultText);
                    // A stored copy that is blank is treated like a missing one. An unreadable
                    // copy passes here and is caught by the parse step below.
                    json = string.IsNullOrWhiteSpace(lastGood) ? defaultText : lastGood;
                    Info(LOG_TAG + " RC empty → use " + (json == defaultText ? "default" : "last-good"));
                }
                else
                {
                    Info(LOG_TAG + " RC empty → use default json");
                    json = defaultText;
                }
            }
            Preview("RC JSON (raw)", json);

            KestraAdEventData? data;
            if (!TryParse(json, out data))
            {
                Warn(LOG_TAG + " Parse RC JSON FAILED");
                if (useLastGoodFallback)
                {
                    var lastGood = Prefs.GetString(PREFS_LAST_GOOD_JSON, defaultText);
                    Preview("Trying last-good", lastGood);
                    if (TryParse(lastGood, out data))
                    {
                        Info(LOG_TAG + " Recovered by last-good");
                        json = lastGood;
                    }
                    else
                    {
                        Warn(LOG_TAG + " Parse last-good FAILED → fallback default");
                        TryParse(defaultText, out data);
                        // json has to follow the text that was really parsed, because it is what
                        // gets saved as the last-good copy below.
                        json = defaultText;
                    }
                }
                else
                {
                    Warn(LOG_TAG + " No fallback → use default/empty");
                    TryParse(defaultText, out data);
                }
            }

            // Whichever text parsed is saved, including the default. Data is null only when the
            // default was tried and failed too, and then the stored copy is left alone.
            if (useLastGoodFallback && data is not null)
            {
                Prefs.SetString(PREFS_LAST_GOOD_JSON, json);
                Prefs.Save();
                Info(string.Format(CultureInfo.InvariantCulture, "{0} Saved last-good json ({1} chars)", LOG_TAG, json.Length));
            }

            _data = data ?? new KestraAdEventData();
            BuildStates(data);
            LogSummary();
            // Set once the states are built, and ahead of the backfill, which fires from those
            // states.
            _isInitialized = true;

            // Catches up on values reported before the rules were loaded, using the lifetime value
            // noted with each. Time has no backfill, as its total is only checked in
            // FlushMilestonesOnExit.
            if (_latestStage is { } stage)
            {
                Info(string.Format(CultureInfo.InvariantCulture, "{0} Backfill Level up to: Stage={1}", LOG_TAG, stage));
                FireUpTo(Kind.Level, stage, _latestStageLtv);
            }
            if (_latestImpressions is { } count)
            {
                Info(string.Format(CultureInfo.InvariantCulture, "{0} Backfill Impression up to: Count={1}", LOG_TAG, count));
                FireUpTo(Kind.Impression, count, _latestImpressionsLtv);
            }
        }
        catch (Exception e)
        {
            Error(LOG_TAG + " RC error: " + e.Message);
            TryParse(EmptyJson, out var empty);
            _data = empty ?? new KestraAdEventData();
            BuildStates(_data);
            // A failed load also counts as done, so later feeds do not retry it; with empty rules
            // FireUpTo logs that and returns.
            _isInitialized = true;
        }
    }

    /// <summary>Reads a rule text; a JSON null is an empty record. False when the reader rejects it.</summary>
    private static bool TryParse(string? json, out KestraAdEventData? data)
    {
        data = null;
        if (json is null) return false;
        try
        {
            data = EngineJson.FromJson<KestraAdEventData>(json) ?? new KestraAdEventData();
            // The text "null" therefore succeeds with no rules and does not trigger the fallback.
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    private void BuildStates(KestraAdEventData? data)
    {
        _interStates = StatesOf(Kind.Impression, data?.ad_impression);
        _levelStates = StatesOf(Kind.Level, data?.level);
        _timeStates = StatesOf(Kind.Time, data?.time_engage);
    }

    /// <summary>Rules kept per kind: a longer remote list is cut here, so start-up work stays bounded.</summary>
    public const int MaxRulesPerKind = 300;

    /// <summary>
    /// Each entry of two numbers or more is a rule (start and step at least 1). Rules of one kind with
    /// the same start are all kept and share their stored state. At most <see cref="MaxRulesPerKind"/>
    /// rules are kept; what is cut is said in one line.
    /// </summary>
    private List<RuleState> StatesOf(Kind kind, List<int[]?>? entries)
    {
        var states = new List<RuleState>();
        if (entries is null) return states;
        int cut = 0;
        foreach (var entry in entries)
        {
            if (entry is null || entry.Length < 2) continue;
            // A start of at least 1 keeps 0 free to mean "not reached", and a step of at least 1
            // keeps Milestone from dividing by zero. An entry [0,0] becomes start 1, step 1.
            int start = Math.Max(entry[0], 1);
            int step = Math.Max(entry[1], 1);
            // Checked after the validity test, so malformed entries neither use up a place nor
            // count as cut.
            if (states.Count >= MaxRulesPerKind) { cut++; continue; }
            var (atKey, ltvKey) = Keys(kind, start);
            states.Add(new RuleState
            {
                start = start,
                step = step,
                lastFiredAt = Prefs.GetInt(atKey, 0),
                lastLtvSnap = ReadSnap(ltvKey),
            });
        }
        if (cut > 0)
            Warn(string.Format(CultureInfo.InvariantCulture, "{0} {1} {2} rules past the first {3} dropped", LOG_TAG, cut, KindLabel(kind), MaxRulesPerKind));
        return states;
    }

    private static double ReadSnap(string key)
    {
        var text = Prefs.GetString(key, "");
        // Missing, unreadable, NaN or infinite text gives 0, so a bad snapshot cannot turn the
        // next event's value into NaN.
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) ? v : 0;
    }

    /// <summary>The highest milestone start + k·step that is at most c; 0 below the start.</summary>
    public static int Milestone(int start, int step, int c)
    {
        if (c < start) return 0;
        // With start 5 and step 10, a count of 27 gives 27 - 22 % 10 = 25, and a count of 5 gives
        // 5 itself.
        return c - (c - start) % step;
    }

    /// <summary>
    /// Sends at most one event per rule and call, for the highest milestone reached: if a [5,10]
    /// rule goes from 4 to 27, it fires once at 25, and 5 and 15 are passed over.
    /// </summary>
    private void FireUpTo(Kind kind, int current, double ltvNow)
    {
        var states = StatesFor(kind);
        if (states.Count == 0)
        {
            Info(LOG_TAG + " " + KindLabel(kind) + " rules empty");
            return;
        }
        foreach (var rule in states)
        {
            int m = Milestone(rule.start, rule.step, current);
            // Makes repeated calls harmless: an unchanged or lower count, or one below the start
            // (m is 0), fires nothing.
            if (m <= rule.lastFiredAt) continue;
            // With a snapshot of 0.30 and a lifetime value of 0.80 now, the event carries 0.50. A
            // lifetime value below the snapshot gives 0, not a negative amount.
            double value = Math.Max(0, ltvNow - rule.lastLtvSnap);
            // The name carries the rule's start, not the milestone: a [5,10] level rule reaching
            // stage 25 sends "ad_stage_kestra_5" with stage 25.
            string name = string.Format(CultureInfo.InvariantCulture, EventFormat(kind), rule.start);
            Info(string.Format(CultureInfo.InvariantCulture, "{0} FIRE {1} | value(delta)={2}, prev_snap={3}, now={4}, {5}={6}{7}, start={8}",
                LOG_TAG, name, value, rule.lastLtvSnap, ltvNow, AtLabel(kind), m, kind == Kind.Time ? "s" : "", rule.start));
            var parameters = new List<AnalyticsParameter>
            {
                AnalyticsParameter.Double(GameAnalytics.PARAM_CURRENCY_VALUE, value),
                AnalyticsParameter.Text(GameAnalytics.PARAM_CURRENCY_CURRENCY, "USD"),
                AnalyticsParameter.Integer(CountParameter(kind), m),
            };
            // While quitting no later frame delivers a posted event: send it now, and keep the
            // milestone unfired when it could not be sent, so it fires at the next launch.
            if (AppQuitting)
            {
                if (!GameAnalytics.LogEventFirebaseNow(name, parameters))
                {
                    Warn(LOG_TAG + " " + name + " could not be sent while quitting; it fires again at the next launch");
                    // Skips the state updates below, both in memory and in the store.
                    continue;
                }
            }
            else GameAnalytics.LogEventFirebase(name, parameters);
            // Rules with the same start share their stored state, so they share it in memory too.
            foreach (var same in states.Where(x => x.start == rule.start))
            {
                // With rules [5,10] and [5,3] in that order and a count of 12, the first fires at
                // 5 and moves both states. The second then fires at 11 with value 0, as the
                // snapshot is already at the current lifetime value.
                same.lastFiredAt = m;
                same.lastLtvSnap = ltvNow;
            }
            var (atKey, ltvKey) = Keys(kind, rule.start);
            Prefs.SetInt(atKey, m);
            // "R" with the invariant culture writes text that ReadSnap parses back to the same
            // number whatever the device language.
            Prefs.SetString(ltvKey, ltvNow.ToString("R", CultureInfo.InvariantCulture));
            Prefs.Save();
        }
    }

    /// <summary>
    /// HasWorld is tested first so that World is only touched when there is one.
    /// </summary>
    private static bool AppQuitting => Runtime.HasWorld && Runtime.World.IsQuitting;

    private List<RuleState> StatesFor(Kind kind) => kind switch
    {
        Kind.Impression => _interStates,
        Kind.Level => _levelStates,
        _ => _timeStates,
    };

    /// <summary>
    /// The step is not part of the key: a remote change of step keeps the rule's history, while a
    /// changed start reads different keys.
    /// </summary>
    private static (string at, string ltv) Keys(Kind kind, int start)
    {
        string s = start.ToString(CultureInfo.InvariantCulture);
        return kind switch
        {
            Kind.Impression => (PREFS_IMPR_LAST_AT_PREFIX + s, PREFS_IMPR_LAST_LTV_PREFIX + s),
            Kind.Level => (PREFS_LEVEL_LAST_AT_PREFIX + s, PREFS_LEVEL_LAST_LTV_PREFIX + s),
            _ => (PREFS_TIME_LAST_AT_PREFIX + s, PREFS_TIME_LAST_LTV_PREFIX + s),
        };
    }

    private static string EventFormat(Kind kind) => kind switch
    {
        Kind.Impression => "ad_impression_kestra_{0}",
        Kind.Level => "ad_stage_kestra_{0}",
        _ => "ad_timeEngage_kestra_{0}",
    };

    private static string CountParameter(Kind kind) => kind switch
    {
        Kind.Impression => "impressions",
        Kind.Level => "stage",
        _ => "time_engage_seconds",
    };

    private static string AtLabel(Kind kind) => kind switch
    {
        Kind.Impression => "impressions(at)",
        Kind.Level => "stage(at)",
        _ => "time(at)",
    };

    private static string KindLabel(Kind kind) => kind switch
    {
        Kind.Impression => "Impression",
        Kind.Level => "Level",
        _ => "TimeEngage",
    };

    // Log lines

    private void LogSummary()
    {
        if (!enableLogs) return;
        Log.Info("<color=" + ORANGE + ">" + LOG_TAG + " Rules → inter=" + RulesText(_interStates) + " | level=" + RulesText(_levelStates)
                 + " | time=" + RulesText(_timeStates) + "</color>");
    }

    private static string RulesText(List<RuleState> rules) =>
        "[" + string.Join(",", rules.Select(r => string.Format(CultureInfo.InvariantCulture, "[{0},{1}]", r.start, r.step))) + "]";

    private void Preview(string label, string? json)
    {
        if (!enableLogs) return;
        if (json is null)
        {
            Log.Info(label + ": null");
            return;
        }
        var trimmed = json.Trim();
        var sb = new StringBuilder("<color=" + ORANGE + ">" + LOG_TAG + " " + label + ": ");
        if (trimmed.Length > logJsonPreviewChars)
        {
            // A negative preview limit is raised to 0, since Append would throw on a negative
            // count.
            sb.Append(trimmed, 0, Math.Max(0, logJsonPreviewChars));
            sb.Append(string.Format(CultureInfo.InvariantCulture, " ...(+{0} chars)", json.Length - logJsonPreviewChars));
        }
        else sb.Append(trimmed);
        sb.Append("</color>");
        Log.Info(sb.ToString());
    }

    private void Info(string text)
    {
        if (enableLogs) Log.Info("<color=" + ORANGE + ">" + text + "</color>");
    }

    private void Warn(string text)
    {
        if (enableLogs) Log.Warning(text);
    }

    private void Error(string text)
    {
        if (enableLogs) Log.Error(text);
    }
}
