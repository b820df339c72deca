// Placeholder until the live features are built: the three start-up passes over the switched-on
// features, with no features yet. Still to come: the editor rows (AvailableFeature), the debug lines and
// the features themselves.
using System.Collections;
using Engine;

namespace Vandrik.Features;

/// <summary>A live feature: loads its record, hears whether a new day began, starts.</summary>
public abstract class FeatureBase : Component
{
    public abstract void SaveData();
    public abstract IEnumerator LoadData();
    public abstract IEnumerator CheckNewDays(bool isNewDay);
    public abstract IEnumerator StartFeature();
}

/// <summary>Runs the start-up passes over the switched-on features, in list order.</summary>
public class FeatureManager : Component
{
    public bool IsDebuging = true;
    /// <summary>The switched-on features, in run order (empty until the features exist).</summary>
    public List<FeatureBase> activateFeatures = new();

    /// <summary>Each feature's stored record, one feature after the other; an empty list takes one frame.</summary>
    public IEnumerator LoadFeaturesData()
    {
        if (activateFeatures.Count == 0) { yield return null; yield break; }
        foreach (var f in activateFeatures.ToArray()) yield return f.LoadData();
    }

    /// <summary>Tells each feature whether a new day began; an empty list takes one frame.</summary>
    public IEnumerator CheckDayAll(bool IsNewDay)
    {
        if (activateFeatures.Count == 0) { yield return null; yield break; }
        foreach (var f in activateFeatures.ToArray()) yield return f.CheckNewDays(IsNewDay);
    }

    /// <summary>Starts each feature; an empty list ends at once.</summary>
    public IEnumerator StartAllFeature()
    {
        foreach (var f in activateFeatures.ToArray()) yield return f.StartFeature();
    }
}
