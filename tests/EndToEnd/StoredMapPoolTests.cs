/*
 * Starts the game from saved preferences whose map pool holds an entry, 999, that matches no map,
 * and checks that a match still begins. A first host writes the preferences and is disposed; a
 * second host on the same data folder then goes through the normal start-up until the in-match
 * view shows. The captured log tells whether the bad entry was noticed and replaced before a scene
 * was loaded by its name.
 */
using Desktop;
using Engine;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace EndToEnd;

/// <summary>A stored map pool entry that names no map: the start-up plays a registered map instead.</summary>
public sealed class StoredMapPoolTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "mappool-e2e-" + Guid.NewGuid().ToString("N"));

    public StoredMapPoolTests() { Log.ConsoleEnabled = false; }

    public void Dispose()
    {
        Log.ConsoleEnabled = true;
        // Clears a world that is still there, so the next test does not inherit it.
        if (Runtime.HasWorld) Runtime.Reset();
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    [Fact]
    public void A_pool_entry_of_999_past_the_level_table_falls_back_to_a_registered_map_and_the_match_starts()
    {
        using (new HeadlessHost(new RuntimeOptions { DataDir = _dir, Seed = 5 }))
        {
            Prefs.SetInt(PlayerProfile.KeyLevel, 5000);
            Prefs.SetString(PlayerProfile.KeyLevelOvers, "{\"list\":[999]}");
            Assert.True(Prefs.Save());
        }
        using var host = new HeadlessHost(new RuntimeOptions { DataDir = _dir, Seed = 5 });
        Network.OverrideOffline = true;
        // Switched on before the entry is created, so messages from the whole start-up are kept.
        Log.Capture = true;
        var entry = Composition.CreateEntry();
        entry.RegisterScenes(host.World.Scenes);
        Composition.RegisterExtraScenes(host.World.Scenes);
        host.World.Scenes.Load(entry.StartScene);

        Assert.True(host.RunUntil(() => UIManager.Instance?.CurrentView is GamePlayView, 40), "the in-match view never showed");
        var level = GamePlayManager.instance!.currentLevelData!;
        // An enum can hold 999 without having a name for it, and ToString would then give "999";
        // this check rules that out before the name is compared with the scene's.
        Assert.True(Enum.IsDefined(level.mapType));
        Assert.Equal(level.mapType.ToString(), Scenes.ActiveScene.name);
        Assert.Contains(Log.Captured, e => e.Message.Contains("Stored map pool named maps that do not exist")
                                           || e.Message.Contains("Map pool entry 999 names no registered map"));
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("is not registered"));
    }
}
