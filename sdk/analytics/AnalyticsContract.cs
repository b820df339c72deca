/*
 * Keeps two analytics tables, a contract of event rules and a catalog of user actions, as data
 * assets that convert to and from JSON through plain data classes. Export builds the data form
 * with ToData and then serializes it; import parses the text first and only then calls ApplyData,
 * which replaces the asset's lists. Both directions use ContractNormalizer, most of which a caller
 * can turn off with the normalize flag. Lists, entries and texts may be null, and the conversions
 * read a null list as an empty one.
 */
using Engine;

namespace VandrikMobileSDK;

/// <summary>How grave a contract breach is.</summary>
public enum Severity { Info = 0, Warning = 1, Error = 2 }

/// <summary>One event's contract: the parameters it must carry, its fire limit per run, and how grave a missing allow-list entry is.</summary>
public class EventRule
{
    public string? eventName;
    public List<string>? requiredParams = new();
    /// <summary>
    /// The conversions copy this number as it is, with no range check, so -1 survives a round trip
    /// through JSON.
    /// </summary>
    public int maxFireCountPerRun = -1;
    public Severity notInAllowListSeverity = Severity.Error;
}

/// <summary>The JSON form of <see cref="EventRule"/>.</summary>
public class EventRuleData
{
    public string? eventName;
    public List<string>? requiredParams = new();
    public int maxFireCountPerRun = -1;
    public Severity notInAllowListSeverity = Severity.Error;
}

/// <summary>The JSON form of the event contract.</summary>
public class AnalyticsContractData
{
    public int schemaVersion = 1;
    public List<EventRuleData?>? rules = new();
}

/// <summary>The analytics event contract (resource "AnalyticsContract"), one rule per event name.</summary>
public class AnalyticsContractAsset : DataAsset
{
    public const string ResourceName = "AnalyticsContract";

    public List<EventRule?>? rules = new();

    /// <summary>
    /// Exporting leaves the asset as it is, since ToData copies the rules and any sorting or
    /// dropping happens on the copies.
    /// </summary>
    public string ExportToJson(bool prettyPrint = true, bool normalize = true) => EngineJson.ToJson(ToData(normalize), prettyPrint);

    /// <summary>Replaces the content from JSON; blank or unreadable text leaves the asset as it was.</summary>
    public void ImportFromJson(string? json, bool normalize = true)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new ArgumentException("JSON is null/empty.");
        var data = EngineJson.FromJson<AnalyticsContractData>(json)
                   ?? throw new InvalidOperationException("Failed to parse JSON into AnalyticsContractData.");
        ApplyData(data, normalize);
    }

    /// <summary>
    /// Each rule is copied together with its parameter list, so the result can be edited without
    /// touching the asset. Null entries are dropped even when normalize is false; blank and
    /// repeated names go only when it is true.
    /// </summary>
    public AnalyticsContractData ToData(bool normalize = true)
    {
        var list = (rules ?? new List<EventRule?>()).Where(r => r is not null).Select(r => new EventRuleData
        {
            eventName = r!.eventName ?? "",
            requiredParams = new List<string>(r.requiredParams ?? new List<string>()),
            maxFireCountPerRun = r.maxFireCountPerRun,
            notInAllowListSeverity = r.notInAllowListSeverity,
        }).ToList<EventRuleData?>();
        // Normalising also sorts by event name, so the exported order does not depend on the order
        // in the asset.
        if (normalize) list = ContractNormalizer.NormalizeRules(list).ToList<EventRuleData?>();
        return new AnalyticsContractData { schemaVersion = 1, rules = list };
    }

    /// <summary>
    /// Replaces the whole rule list and merges nothing: rules absent from the data are gone
    /// afterwards, and a null list leaves the asset with no rules.
    /// </summary>
    public void ApplyData(AnalyticsContractData data, bool normalize = true)
    {
        IEnumerable<EventRuleData?> source = data.rules ?? new List<EventRuleData?>();
        if (normalize) source = ContractNormalizer.NormalizeRules(source);
        rules = source.Where(r => r is not null).Select(r => (EventRule?)new EventRule
        {
            // Trimming happens here even when normalize is false, but blank and repeated names
            // then stay and the order is kept. For example " a " and "a" become two rules named
            // "a" without normalising, and one rule with it.
            eventName = (r!.eventName ?? "").Trim(),
            requiredParams = ContractNormalizer.NormalizeTexts(r.requiredParams),
            maxFireCountPerRun = r.maxFireCountPerRun,
            notInAllowListSeverity = r.notInAllowListSeverity,
        }).ToList();
    }
}

/// <summary>One expected parameter of a user action.</summary>
public class ParamSpec
{
    public string? key;
    public bool required = true;
    /// <summary>
    /// Null and empty come out of the normaliser alike, as an empty list.
    /// </summary>
    public List<string>? allowedValues = new();
}

/// <summary>One expected user action with its own parameters.</summary>
public class ActionSpec
{
    public string? actionName;
    public List<ParamSpec?>? parameters = new();
}

/// <summary>The JSON form of the user-action catalog.</summary>
public class UserActionCatalogData
{
    public int schemaVersion = 2;
    public string? userActionEventName = UserActionCatalogAsset.DefaultName;
    public string? actionParamKey = UserActionCatalogAsset.DefaultName;
    public List<ParamSpec?>? commonParams = new();
    public List<ActionSpec?>? actions = new();
    public List<string?>? actionNames = new();
}

/// <summary>A checklist of the user actions that "user_action" is expected to report.</summary>
public class UserActionCatalogAsset : DataAsset
{
    /// <summary>
    /// Serves both as the default event name and as the default key of the parameter that names the
    /// action.
    /// </summary>
    public const string DefaultName = "user_action";

    public string? userActionEventName = DefaultName;
    public string? actionParamKey = DefaultName;
    public List<ParamSpec?>? commonParams = new();
    public List<ActionSpec?>? actions = new();
    /// <summary>
    /// A plain list of names, the short form of the catalog: when there are no actions, ToData and
    /// ApplyData build one parameterless action from each name.
    /// </summary>
    public List<string?>? actionNames = new();

    public string ExportToJson(bool prettyPrint = true, bool normalize = true) => EngineJson.ToJson(ToData(normalize), prettyPrint);

    /// <summary>Replaces the content from JSON; blank or unreadable text leaves the asset as it was.</summary>
    public void ImportFromJson(string? json, bool normalize = true)
    {
        if (string.IsNullOrWhiteSpace(json)) throw new ArgumentException("JSON is null/empty.");
        var data = EngineJson.FromJson<UserActionCatalogData>(json)
                   ?? throw new InvalidOperationException("Failed to parse JSON into UserActionCatalogData.");
        ApplyData(data, normalize);
    }

    /// <summary>
    /// With normalize true the specs and actions in the result are new objects. With it false only
    /// the lists are new, and their entries are shared with the asset, so changing one changes
    /// both.
    /// </summary>
    public UserActionCatalogData ToData(bool normalize = true)
    {
        var common = new List<ParamSpec?>(commonParams ?? new List<ParamSpec?>());
        var acts = new List<ActionSpec?>(actions ?? new List<ActionSpec?>());
        var names = new List<string?>(actionNames ?? new List<string?>());
        if (normalize)
        {
            common = ContractNormalizer.NormalizeParams(common).ToList<ParamSpec?>();
            acts = ContractNormalizer.NormalizeActions(acts).ToList<ActionSpec?>();
            names = ContractNormalizer.NormalizeTexts(names).ToList<string?>();
        }
        // Checked after normalising, so a list holding only unnamed actions counts as empty here.
        // Names "open" and "close" with no actions give two actions without parameters; a single
        // remaining action is enough to keep the names from being used.
        if (acts.Count == 0 && names.Count > 0) acts = ActionsOf(names);
        return new UserActionCatalogData
        {
            schemaVersion = 2,
            userActionEventName = userActionEventName ?? DefaultName,
            actionParamKey = actionParamKey ?? DefaultName,
            commonParams = common,
            actions = acts,
            actionNames = names,
        };
    }

    /// <summary>
    /// Replaces every field of the catalog. With normalize false, the specs and actions of the data
    /// object become the asset's own entries, so the caller should not go on changing them.
    /// </summary>
    public void ApplyData(UserActionCatalogData data, bool normalize = true)
    {
        // Empty counts as missing here, while ToData replaces only null. An asset with an empty
        // event name therefore exports it as empty and gets "user_action" back on import.
        userActionEventName = string.IsNullOrEmpty(data.userActionEventName) ? DefaultName : data.userActionEventName;
        actionParamKey = string.IsNullOrEmpty(data.actionParamKey) ? DefaultName : data.actionParamKey;

        var names = new List<string?>(data.actionNames ?? new List<string?>());
        // The names are cleaned before the fallback below reads them, so the actions built from
        // them are already trimmed and unique.
        if (normalize) names = ContractNormalizer.NormalizeTexts(names).ToList<string?>();
        actionNames = new List<string?>(names);

        var common = new List<ParamSpec?>(data.commonParams ?? new List<ParamSpec?>());
        var acts = new List<ActionSpec?>(data.actions ?? new List<ActionSpec?>());
        if (acts.Count == 0 && actionNames.Count > 0) acts = ActionsOf(actionNames);
        if (normalize)
        {
            // Common parameters and actions are normalised separately, so a key may stand both in
            // the common list and in an action's own list.
            common = ContractNormalizer.NormalizeParams(common).ToList<ParamSpec?>();
            acts = ContractNormalizer.NormalizeActions(acts).ToList<ActionSpec?>();
        }
        commonParams = common;
        actions = acts;
    }

    /// <summary>
    /// Gives each action its own empty parameter list, so adding a parameter to one does not add it
    /// to the others.
    /// </summary>
    private static List<ActionSpec?> ActionsOf(IEnumerable<string?> names) =>
        names.Select(n => (ActionSpec?)new ActionSpec { actionName = n, parameters = new List<ParamSpec?>() }).ToList();
}

/// <summary>The normalisations of the contract and the catalog: trimmed, non-empty, first of each name kept.</summary>
public static class ContractNormalizer
{
    /// <summary>Texts trimmed; empty ones and repeats (exact) dropped; first-seen order kept.</summary>
    public static List<string> NormalizeTexts(IEnumerable<string?>? texts)
    {
        var result = new List<string>();
        if (texts is null) return result;
        // Ordinal comparison keeps texts that differ in case: " a ", null, "A", "a" gives "a",
        // "A".
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var t in texts)
        {
            var s = (t ?? "").Trim();
            // The length test comes first, so empty texts never enter the set; Add returns false
            // for a text already seen, which drops the repeat.
            if (s.Length == 0 || !seen.Add(s)) continue;
            result.Add(s);
        }
        return result;
    }

    /// <summary>Rules with a trimmed, non-empty, first-seen event name, sorted by name (ordinal).</summary>
    public static List<EventRuleData> NormalizeRules(IEnumerable<EventRuleData?> rules)
    {
        var kept = new List<EventRuleData>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in rules)
        {
            if (r is null) continue;
            var name = (r.eventName ?? "").Trim();
            // The first rule of a name wins whole. A later one is dropped along with its
            // parameters, limit and severity, and nothing is merged.
            if (name.Length == 0 || !seen.Add(name)) continue;
            // A new rule is built rather than the given one changed, which lets ToData and
            // ApplyData pass their input without side effects.
            kept.Add(new EventRuleData
            {
                eventName = name,
                requiredParams = NormalizeTexts(r.requiredParams),
                maxFireCountPerRun = r.maxFireCountPerRun,
                notInAllowListSeverity = r.notInAllowListSeverity,
            });
        }
        // Names are unique by now, so the unstable sort still gives one definite order. Ordinal
        // order puts capitals before small letters: "Zoo" comes before "app".
        kept.Sort((a, b) => string.CompareOrdinal(a.eventName, b.eventName));
        return kept;
    }

    /// <summary>Parameter specs with a trimmed, non-empty, first-seen key and normalised allowed values; order kept.</summary>
    public static List<ParamSpec> NormalizeParams(IEnumerable<ParamSpec?>? specs)
    {
        var kept = new List<ParamSpec>();
        if (specs is null) return kept;
        // The set lives for one call, so keys must be unique only within the list given.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in specs)
        {
            if (p is null) continue;
            var key = (p.key ?? "").Trim();
            if (key.Length == 0 || !seen.Add(key)) continue;
            kept.Add(new ParamSpec { key = key, required = p.required, allowedValues = NormalizeTexts(p.allowedValues) });
        }
        return kept;
    }

    /// <summary>Actions with a trimmed, non-empty, first-seen name and normalised parameters; order kept.</summary>
    public static List<ActionSpec> NormalizeActions(IEnumerable<ActionSpec?>? actions)
    {
        var kept = new List<ActionSpec>();
        if (actions is null) return kept;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in actions)
        {
            if (a is null) continue;
            var name = (a.actionName ?? "").Trim();
            if (name.Length == 0 || !seen.Add(name)) continue;
            // Each action's parameters are checked on their own, so two actions may both use the
            // same key. An action with null parameters is kept, with an empty list.
            kept.Add(new ActionSpec { actionName = name, parameters = NormalizeParams(a.parameters).ToList<ParamSpec?>() });
        }
        return kept;
    }
}
