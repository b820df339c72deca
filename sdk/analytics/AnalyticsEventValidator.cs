/*
 * Gathers what a check of analytics events needs: the contract's rules indexed by event name, the
 * violations and attempts recorded so far, and a reader that turns parameter objects into name and
 * value texts. The reader uses reflection because it is given plain objects: ExtractParams looks
 * for fitting members on the first parameter's type and keeps the getters it finds in static
 * fields. All state is static. Clear empties the records and drops the getters, while the reset
 * callback also drops the contract, so that the next EnsureLoadedContract loads it again.
 */
using System.Globalization;
using System.Reflection;
using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// Checks of analytics events against the event contract. Switched off: <see cref="Validate"/>
/// returns at once and nothing calls it; only the reset at start-up runs.
/// </summary>
public static class AnalyticsEventValidator
{
    public readonly record struct Violation(DateTime time, Severity severity, string eventName, string message);

    public readonly record struct ParamKV(string key, string value)
    {
        public override string ToString() => key + "=" + value;
    }

    public readonly record struct EventAttempt(DateTime time, string eventName, IReadOnlyList<ParamKV> parameters, bool passed, string summary, Severity worstSeverity);

    private static AnalyticsContractAsset? _contract;
    private static Dictionary<string, EventRule>? _ruleMap;
    private static readonly Dictionary<string, int> _fireCount = new(StringComparer.Ordinal);
    private static readonly List<Violation> _violations = new();
    private static readonly List<EventAttempt> _attempts = new();
    private static Func<object, string?>? _paramNameGetter;
    private static Func<object, object?>? _paramValueGetter;
    /// <summary>
    /// Has three states: null while nothing has been tried, false when no name could be read, true
    /// once at least one parameter gave a name.
    /// </summary>
    private static bool? _paramKeyReadable;

    /// <summary>
    /// Runs once, on first use of the class and after the field initialisers, so the callback is
    /// registered a single time and finds the collections in place.
    /// </summary>
    static AnalyticsEventValidator()
    {
        Runtime.OnReset(() =>
        {
            _contract = null;
            _ruleMap = null;
            ResetOnPlay();
        });
    }

    /// <summary>
    /// A live view, not a snapshot: later violations appear in it and Clear empties it. Copy it
    /// before looping if violations may be added meanwhile.
    /// </summary>
    public static IReadOnlyList<Violation> Violations => _violations.AsReadOnly();
    public static IReadOnlyList<EventAttempt> Attempts => _attempts.AsReadOnly();
    public static bool HasErrors => _violations.Any(v => v.severity == Severity.Error);
    public static bool IsEnabled => false;

    /// <summary>Switched off: returns at once.</summary>
    public static void Validate(string eventName, IReadOnlyList<AnalyticsParameter>? parameters, IReadOnlyList<string>? firebaseAllowList)
    {
    }

    /// <summary>Empties the counts and both lists and forgets the parameter accessors; the contract stays loaded.</summary>
    public static void Clear()
    {
        _fireCount.Clear();
        _violations.Clear();
        _attempts.Clear();
        // The getters fit only the type they were built for, so they are forgotten here to let
        // another parameter type be examined. Resetting the flag to null also lifts the stop that
        // a failed search leaves behind.
        _paramNameGetter = null;
        _paramValueGetter = null;
        _paramKeyReadable = null;
    }

    /// <summary>The start-of-app reset.</summary>
    public static void ResetOnPlay() => Clear();

    // Routines reachable only from the switched-off checks.

    internal static void EnsureLoadedContract()
    {
        // Returns early only when both are present. While the asset is missing, _contract stays
        // null and each call tries to load it again.
        if (_contract is not null && _ruleMap is not null) return;
        _contract = Assets.Load<AnalyticsContractAsset>(AnalyticsContractAsset.ResourceName);
        if (_contract is null)
        {
            _ruleMap = null;
            return;
        }
        var map = new Dictionary<string, EventRule>(StringComparer.Ordinal);
        foreach (var r in _contract.rules ?? new List<EventRule?>())
            if (r is not null && !string.IsNullOrEmpty(r.eventName)) map.TryAdd(r.eventName, r);
        _ruleMap = map;
    }

    /// <summary>
    /// Returns the readable parameters in their given order. Null or empty input gives an empty
    /// list and leaves the readable flag alone.
    /// </summary>
    internal static List<ParamKV> ExtractParams(IReadOnlyList<object>? parameters)
    {
        var result = new List<ParamKV>();
        if (parameters is null || parameters.Count == 0) return result;
        // The first entry stands for the whole list, so it must not be null and the others should
        // share its type.
        var type = parameters[0].GetType();
        EnsureParamNameGetter(type);
        EnsureParamValueGetter(type);
        if (_paramNameGetter is null)
        {
            _paramKeyReadable = false;
            return result;
        }
        foreach (var p in parameters)
        {
            string? name;
            // A getter can throw, for instance on an object of another type. A failed name drops
            // only that parameter, while a failed value keeps it with the text "null".
            try { name = _paramNameGetter(p); } catch { name = null; }
            object? value;
            try { value = _paramValueGetter?.Invoke(p); } catch { value = null; }
            if (string.IsNullOrEmpty(name)) continue;
            result.Add(new ParamKV(name, FormatValue(value)));
        }
        _paramKeyReadable = result.Count > 0;
        return result;
    }

    /// <summary>
    /// In these lists order is priority and case matters. TryMakeGetter goes through a whole list
    /// for properties before it looks at any field.
    /// </summary>
    private static readonly string[] NameMembers = { "Name", "name", "ParameterName", "parameterName", "mName", "m_Name", "_name", "m_ParameterName", "_parameterName" };
    private static readonly string[] ValueMembers = { "Value", "value", "mValue", "m_Value", "_value", "ParameterValue", "parameterValue" };
    private static readonly string[] TextMembers = { "StringValue", "stringValue", "mStringValue", "m_StringValue", "_stringValue" };
    private static readonly string[] DoubleMembers = { "DoubleValue", "doubleValue", "mDoubleValue", "m_DoubleValue", "_doubleValue" };
    private static readonly string[] IntegerMembers = { "LongValue", "longValue", "mLongValue", "m_LongValue", "_longValue", "IntValue", "intValue", "mIntValue", "_intValue" };

    /// <summary>
    /// NonPublic is what lets the private-style names in the lists, such as "m_Value", be found.
    /// </summary>
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    internal static void EnsureParamNameGetter(Type type)
    {
        // A failed search is remembered as false, so the reflection is not repeated until Clear.
        if (_paramNameGetter is not null || _paramKeyReadable == false) return;
        var getter = TryMakeGetter(type, NameMembers, typeof(string));
        if (getter is null)
        {
            // When no listed name fits, any string property whose name contains "name" will do,
            // such as "DisplayName", and after that any such field. Indexers are left out because
            // reading one needs an index.
            var prop = type.GetProperties(Instance).FirstOrDefault(p => p.PropertyType == typeof(string) && p.GetIndexParameters().Length == 0
                                                                        && p.Name.Contains("name", StringComparison.OrdinalIgnoreCase));
            if (prop is not null) getter = o => prop.GetValue(o);
            else
            {
                var field = type.GetFields(Instance).FirstOrDefault(f => f.FieldType == typeof(string) && f.Name.Contains("name", StringComparison.OrdinalIgnoreCase));
                if (field is not null) getter = o => field.GetValue(o);
            }
        }
        if (getter is null)
        {
            _paramKeyReadable = false;
            return;
        }
        _paramNameGetter = o => getter(o) as string;
    }

    /// <summary>
    /// Builds the getter once and keeps it until Clear. A single value member is preferred;
    /// otherwise separate text, double and integer members are tried for each object.
    /// </summary>
    internal static void EnsureParamValueGetter(Type type)
    {
        if (_paramValueGetter is not null) return;
        var direct = TryMakeGetter(type, ValueMembers, null);
        if (direct is not null)
        {
            _paramValueGetter = direct;
            return;
        }
        var text = TryMakeGetter(type, TextMembers, null);
        var dbl = TryMakeGetter(type, DoubleMembers, null);
        var integer = TryMakeGetter(type, IntegerMembers, null);
        _paramValueGetter = o =>
        {
            // An empty text counts as absent and the search goes on. For the numbers only null
            // does, so 0 is a value. The object's own text is the last resort.
            if (text?.Invoke(o) is string s && s.Length > 0) return s;
            if (dbl?.Invoke(o) is { } d) return d;
            if (integer?.Invoke(o) is { } i) return i;
            return o.ToString();
        };
    }

    /// <summary>The first property, then the first field, of the listed names (of the given type when one is given).</summary>
    internal static Func<object, object?>? TryMakeGetter(Type type, IReadOnlyList<string> names, Type? memberType)
    {
        foreach (var n in names)
        {
            var p = type.GetProperty(n, Instance);
            if (p is not null && p.GetIndexParameters().Length == 0 && (memberType is null || p.PropertyType == memberType)) return o => p.GetValue(o);
        }
        foreach (var n in names)
        {
            var f = type.GetField(n, Instance);
            if (f is not null && (memberType is null || f.FieldType == memberType)) return o => f.GetValue(o);
        }
        return null;
    }

    /// <summary>A value's text: "null", the text itself, "true"/"false", numbers in the invariant culture.</summary>
    public static string FormatValue(object? value) => value switch
    {
        null => "null",
        string s => s,
        bool b => b ? "true" : "false",
        int i => i.ToString(CultureInfo.InvariantCulture),
        long l => l.ToString(CultureInfo.InvariantCulture),
        float f => f.ToString(CultureInfo.InvariantCulture),
        double d => d.ToString(CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Stores the violation with the device clock's time and logs it at the matching level, for
    /// example "[ANALYTICS_VALIDATION][Error] level_up - text". Anything other than Warning or
    /// Error is logged as information.
    /// </summary>
    internal static void AddViolation(Severity severity, string eventName, string message)
    {
        _violations.Add(new Violation(DeviceClock.Now, severity, eventName, message));
        var line = "[ANALYTICS_VALIDATION][" + severity + "] " + eventName + " - " + message;
        switch (severity)
        {
            case Severity.Warning: Log.Warning(line); break;
            case Severity.Error: Log.Error(line); break;
            default: Log.Info(line); break;
        }
    }

    /// <summary>
    /// Keeps the given list itself, not a copy, so the caller must not change it afterwards.
    /// </summary>
    internal static void AddAttempt(DateTime time, string eventName, List<ParamKV>? parameters, bool passed, string summary, Severity worstSeverity) =>
        _attempts.Add(new EventAttempt(time, eventName, parameters ?? new List<ParamKV>(), passed, summary, worstSeverity));

    /// <summary>
    /// A null or empty allow-list restricts nothing, so the answer is then false. Otherwise the
    /// name must match an entry exactly, including case.
    /// </summary>
    internal static bool IsNotInAllowList(string eventName, IReadOnlyList<string>? allowList) =>
        allowList is { Count: > 0 } && !allowList.Contains(eventName);

    /// <summary>
    /// Returns the graver of the two, so a running worst can start from Info: Max(Info, Warning) is
    /// Warning.
    /// </summary>
    internal static Severity Max(Severity a, Severity b)
    {
        if (a == Severity.Error || b == Severity.Error) return Severity.Error;
        if (a == Severity.Warning || b == Severity.Warning) return Severity.Warning;
        return Severity.Info;
    }

    /// <summary>The fire count of an event in this run (switched-off checks only).</summary>
    internal static int FireCount(string eventName) => _fireCount.TryGetValue(eventName, out var n) ? n : 0;

    internal static bool? ParamKeyReadable => _paramKeyReadable;

    /// <summary>
    /// Null until EnsureLoadedContract has found the contract, and null again after the reset;
    /// Clear leaves it in place.
    /// </summary>
    internal static IReadOnlyDictionary<string, EventRule>? RuleMap => _ruleMap;
}
