using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game;

namespace Game.Tests;

/// <summary>The online gift, the achievements and the race in the real loading scene's start-up.</summary>
public class RaceStartupTests
{
    [Fact]
    public void Loading_scene_loads_and_starts_the_online_gift_the_achievements_and_the_race()
    {
        using var t = new StartupHost(offline: true);
        LoadingScene.RegisterScenes(t.Host.World.Scenes);
        t.Host.World.Scenes.Load(SceneName.SPLASH);
        int completed = 0;
        VandrikEventManager.LoadingCompletedEvent.AddListener(null, _ => completed++);
        Assert.True(t.Host.RunUntil(() => completed > 0, 60), "the loading never ended");

        var features = EngineObject.FindFirst<FeatureManager>()!;
        Assert.Contains(features.activateFeatures, f => f is OnlineGiftManager);
        Assert.Contains(features.activateFeatures, f => f is AchievementManager);
        Assert.Contains(features.activateFeatures, f => f is RaceManager);
        Assert.NotNull(OnlineGiftService.Manager);
        Assert.NotNull(RaceManager.Instance);

        // The clock runs: a fresh race is offered on its first tick.
        Assert.True(t.Host.RunUntil(() => RaceManager.EventState == EventState.Preparing, 3));
        Assert.Contains("\"state\":1", Prefs.GetString(RaceManager.DefaultEventName));
    }
}
