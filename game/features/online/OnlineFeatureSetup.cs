using Engine;
using Vandrik.Foundation;

namespace Vandrik.Features;

/// <summary>The online gift, the achievements and the race, built under the feature manager.</summary>
public static class OnlineFeatureSetup
{
    /// <summary>
    /// Adds the online gift, the achievements and the race to the manager (one switched-on row each,
    /// after the rows it has) and rebuilds its run list. The race's object is a root of its own,
    /// kept across scene changes.
    /// </summary>
    public static void AddFeatures(FeatureManager manager)
    {
        var gift = new SceneObject("OnlineGift", manager.transform).AddComponent<OnlineGiftManager>();
        gift.library = OnlineGiftLibrary.CreateDefault();

        var achievements = new SceneObject("Achievement", manager.transform).AddComponent<AchievementManager>();
        achievements.library = AchievementLibrary.CreateDefault();

        var race = new SceneObject("Race").AddComponent<RaceManager>();
        race.customConfig = DefaultRaceConfig();

        foreach (FeatureBase f in new FeatureBase[] { gift, achievements, race })
            manager.AvailableFeature.Add(new FeatureComponent(FeatureManager.RowName(f.GetType().FullName ?? f.GetType().Name), f, true));
        manager.CheckActivateFeature();
    }

    /// <summary>The race's rewards: 300, 200 and 100 coins for the podium.</summary>
    public static RaceCustomConfig DefaultRaceConfig()
    {
        var config = new RaceCustomConfig();
        config.FirstReward.Add(new ResourceData(ResourceType.Coin, 300));
        config.SecondReward.Add(new ResourceData(ResourceType.Coin, 200));
        config.ThirdReward.Add(new ResourceData(ResourceType.Coin, 100));
        return config;
    }
}
