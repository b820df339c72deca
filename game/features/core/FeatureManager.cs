using System.Collections;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.Features;

/// <summary>A live feature: loads its record, hears whether a new day began, starts.</summary>
public abstract class FeatureBase : Component
{
    /// <summary>Writes the feature's stored record.</summary>
    public abstract void SaveData();

    /// <summary>Loads the stored record.</summary>
    public abstract IEnumerator LoadData();

    /// <summary>Reacts to the new-day flag.</summary>
    public abstract IEnumerator CheckNewDays(bool isNewDay);

    /// <summary>Starts the feature (clock and game-event subscriptions).</summary>
    public abstract IEnumerator StartFeature();
}

/// <summary>One row of the manager's list: a feature and its switch.</summary>
[Serializable]
public class FeatureComponent
{
    public string Name = "";
    public FeatureBase? Feature;
    public bool IsActivate;

    public FeatureComponent() { }

    public FeatureComponent(string name, FeatureBase feature, bool isActivate)
    {
        Name = name;
        Feature = feature;
        IsActivate = isActivate;
    }
}

/// <summary>
/// Runs the start-up passes over the switched-on features, in list order: load, new-day check,
/// start. Each feature's routine runs to its end before the next feature's begins.
/// </summary>
public class FeatureManager : Component
{
    private const string ReportPrefix = "FEATURE REPORT: ";

    public bool IsDebuging = true;
    /// <summary>Every feature found under the manager, with its switch.</summary>
    public List<FeatureComponent> AvailableFeature = new();
    /// <summary>The switched-on features, in run order.</summary>
    public List<FeatureBase> activateFeatures = new();

    private static string Prefix => ReportPrefix.SetColor("yellow");

    private static string NameOf(FeatureBase f) => f.GetType().FullName ?? f.GetType().Name;

    /// <summary>Each feature's stored record, one feature after the other; an empty list takes one frame.</summary>
    public IEnumerator LoadFeaturesData()
    {
        if (activateFeatures.Count == 0)
        {
            if (IsDebuging) Bug.Log(Prefix + "No feature activated.");
            yield return null;
            yield break;
        }
        foreach (var f in activateFeatures.ToArray())
        {
            yield return f.LoadData();
            Bug.Log(Prefix + string.Format("{0} loaded", NameOf(f)));
        }
    }

    /// <summary>Tells each feature whether a new day began; an empty list takes one frame.</summary>
    public IEnumerator CheckDayAll(bool IsNewDay)
    {
        if (IsDebuging) Bug.Log(Prefix + ("IsNewDay " + IsNewDay).SetColor("red"));
        if (activateFeatures.Count == 0)
        {
            yield return null;
            yield break;
        }
        foreach (var f in activateFeatures.ToArray())
        {
            yield return f.CheckNewDays(IsNewDay);
            if (IsDebuging) Bug.Log(Prefix + string.Format("{0} checked", NameOf(f)));
        }
    }

    /// <summary>Starts each feature; an empty list ends at once.</summary>
    public IEnumerator StartAllFeature()
    {
        foreach (var f in activateFeatures.ToArray())
        {
            yield return f.StartFeature();
            if (IsDebuging) Bug.Log(string.Format("{0} started", NameOf(f)));
        }
    }

    /// <summary>Rebuilds the run list from the rows that are switched on, in row order.</summary>
    public void CheckActivateFeature()
    {
        activateFeatures.Clear();
        foreach (var row in AvailableFeature)
            if (row != null && row.IsActivate && row.Feature != null) activateFeatures.Add(row.Feature);
    }

    /// <summary>Runs after the component's values were edited.</summary>
    public void OnValidate() => CheckActivateFeature();

    /// <summary>
    /// Editor tool: one switched-on row per feature on this object and its active children, in
    /// hierarchy order, then the run list rebuilt.
    /// </summary>
    public void UpdateFeatures()
    {
        AvailableFeature.Clear();
        foreach (var f in GetComponentsInChildren<FeatureBase>())
            AvailableFeature.Add(new FeatureComponent(RowName(NameOf(f)), f, true));
        CheckActivateFeature();
    }

    /// <summary>The row name of a feature type: "Manager" removed, the last dotted piece kept.</summary>
    public static string RowName(string fullTypeName)
    {
        var parts = fullTypeName.Replace("Manager", "").Trim().Split('.');
        return parts[^1];
    }
}
