using Engine;
using Vandrik.FEATURES.DailyGift;
using Vandrik.Quests;
using Vandrik.Spin;
using Vandrik.Stamina;

namespace Vandrik.Features;

/// <summary>The loading scene's live features: built under the feature manager with their assets, in run order.</summary>
public static class FeatureSetup
{
    /// <summary>
    /// Adds the daily gift, stamina, the feature spin and the daily quests to the manager (one switched-on
    /// row each, in that order) and rebuilds its run list. The spin's screen is a root of its own, kept
    /// across scene changes.
    /// </summary>
    public static void AddFeatures(FeatureManager manager)
    {
        var daily = Child<DailyGiftManager>(manager, "DailyGift");
        daily.GiftLibrary = DailyGiftConfig.LoadDefault();

        var stamina = Child<StaminaManager>(manager, "Stamina");
        stamina.config = StaminaConfig.LoadDefault();

        var spin = SpinScreen.Build(SpinScreen.LoadData());
        EngineObject.DontDestroyOnLoad(spin.sceneObject);

        var quests = Child<QuestManager>(manager, "Quests");
        quests._library = QuestLibrary.LoadDefault();

        foreach (FeatureBase f in new FeatureBase[] { daily, stamina, spin, quests })
            manager.AvailableFeature.Add(new FeatureComponent(FeatureManager.RowName(f.GetType().FullName ?? f.GetType().Name), f, true));
        manager.CheckActivateFeature();
    }

    private static T Child<T>(FeatureManager manager, string name) where T : FeatureBase, new() =>
        new SceneObject(name, manager.transform).AddComponent<T>();
}
