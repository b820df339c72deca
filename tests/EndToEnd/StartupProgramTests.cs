/*
 * Starts the game from its loading scene and checks that it arrives at a map and the in-match
 * view. Two tests build a HeadlessHost and do the wiring themselves: register the scenes, load the
 * start scene, then run frames until a condition holds or its time limit passes. The third goes
 * through App.Run and reads player.log. The console switch and the world are static, so Dispose
 * restores the one and clears the other.
 */
using Desktop;
using Engine;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace EndToEnd;

/// <summary>The program's start-up on the headless host, from the loading scene to the map and the in-match view.</summary>
public sealed class StartupProgramTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "startup-e2e-" + Guid.NewGuid().ToString("N"));

    public StartupProgramTests() { Log.ConsoleEnabled = false; }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        // The world goes before the folder, since a live one may still hold files there open.
        if (Runtime.HasWorld) Runtime.Reset();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    [Fact]
    public void Online_the_start_up_reaches_the_map_and_shows_the_in_match_view()
    {
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = _dir, Seed = 5 });
        Network.OverrideOffline = false;      // online, whatever this machine's network says
        // Turned on before the first scene loads, so that the captured entries cover the whole
        // start-up for the last check.
        Log.Capture = true;
        var entry = Composition.CreateEntry();
        // Scenes are registered before the load, because the start scene and the map after it are
        // looked up among them.
        entry.RegisterScenes(host.World.Scenes);
        Composition.RegisterExtraScenes(host.World.Scenes);
        host.World.Scenes.Load(entry.StartScene);
        Assert.Equal(SceneName.SPLASH, Scenes.ActiveScene.name);

        // Waited for separately from the view, so that a failure tells which stage got stuck.
        Assert.True(host.RunUntil(() => SDKInitializer.isAllSdkInitialized, 15), "the SDK never became ready");
        Assert.True(host.RunUntil(() => UIManager.Instance?.CurrentView is GamePlayView, 40), "the in-match view never showed");

        var level = GamePlayManager.instance!.currentLevelData!;
        // A map's scene bears the name of its mapType: map1 is played in the scene "map1".
        Assert.Equal(level.mapType.ToString(), Scenes.ActiveScene.name);
        var view = (GamePlayView)UIManager.Instance!.CurrentView!;
        Assert.True(view.IsShowing);
        Assert.NotNull(OpenAdsController.Instance);
        Assert.NotNull(Camera.main);

        // The overlay fades out and the map is what remains.
        Assert.True(host.RunUntil(() => EngineObject.FindFirst<LoadingScreen>() == null, 3), "the loading overlay stayed");
        // The start-up itself had nothing to complain about.
        Assert.DoesNotContain(Log.Captured, e => e.Message.StartsWith("Start-up:", StringComparison.Ordinal));
    }

    [Fact]
    public void The_program_opens_the_loading_scene_then_the_map_of_the_current_level()
    {
        // The run ends by itself after 26 seconds, which have to cover the loading and the change
        // to the map.
        int code = App.Run(new[] { "--headless", "--seconds", "26", "--data-dir", _dir, "--seed", "3" }, Composition.CreateEntry());

        Assert.Equal(0, code);
        var log = File.ReadAllText(Path.Combine(_dir, "player.log"));
        Assert.Contains("Scene activated: " + SceneName.SPLASH, log);
        Assert.Matches(@"Scene activated: map\d+", log);
        // Both lines being present says nothing of their order, so the places where they first
        // occur are compared.
        Assert.True(log.IndexOf("Scene activated: " + SceneName.SPLASH, StringComparison.Ordinal)
                    < log.IndexOf("Scene activated: map", StringComparison.Ordinal));
    }

    /// <summary>A stored map pool entry that names no map: the start-up plays a registered map instead.</summary>
    [Fact]
    public void A_pool_entry_of_999_past_the_level_table_falls_back_to_a_registered_map_and_the_match_starts()
    {
        // This host only writes the stored values. It must be disposed before the second one opens
        // the same folder and reads them at its start.
        using (new HeadlessHost(new RuntimeOptions { DataDir = _dir, Seed = 5 }))
        {
            // Level 5000 is past the level table, so the level comes from the stored pool, whose
            // single entry is 999.
            Prefs.SetInt(PlayerProfile.KeyLevel, 5000);
            Prefs.SetString(PlayerProfile.KeyLevelOvers, "{\"list\":[999]}");
            // If this save failed, the second host would start without the bad entry and the test
            // would prove nothing.
            Assert.True(Prefs.Save());
        }
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = _dir, Seed = 5 });
        Network.OverrideOffline = true;
        Log.Capture = true;
        var entry = Composition.CreateEntry();
        entry.RegisterScenes(host.World.Scenes);
        Composition.RegisterExtraScenes(host.World.Scenes);
        host.World.Scenes.Load(entry.StartScene);

        Assert.True(host.RunUntil(() => UIManager.Instance?.CurrentView is GamePlayView, 40), "the in-match view never showed");
        var level = GamePlayManager.instance!.currentLevelData!;
        // An undefined enum value prints as its number, which would name no scene, so this is
        // checked before the names are compared.
        Assert.True(Enum.IsDefined(level.mapType));
        Assert.Equal(level.mapType.ToString(), Scenes.ActiveScene.name);
        // Either message will do: each shows that the bad entry was noticed and not passed over in
        // silence.
        Assert.Contains(Log.Captured, e => e.Message.Contains("Stored map pool named maps that do not exist")
                                           || e.Message.Contains("Map pool entry 999 names no registered map"));
        // The fallback must come before the load, so no scene may be asked for that is not
        // registered.
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("is not registered"));
    }
}
