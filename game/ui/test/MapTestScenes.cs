using Engine;
using Vandrik.Game.Maps;

namespace Vandrik.Game;

/// <summary>What the test scenes that show one screen over the first map share: their names by kind and the map behind.</summary>
public static class MapTestScenes
{
    /// <summary>
    /// Registers "NAME-KIND" for every kind, each building that kind, and "NAME" alone for
    /// <paramref name="plainKind"/> when one is given; names already registered are left as they are.
    /// </summary>
    public static void Register(SceneSystem scenes, string name, IEnumerable<string> kinds, Action<string> build, string? plainKind = null)
    {
        if (plainKind != null && !scenes.Exists(name)) scenes.Register(name, _ => build(plainKind));
        foreach (var kind in kinds)
        {
            var k = kind;
            var scene = name + "-" + k;
            if (!scenes.Exists(scene)) scenes.Register(scene, _ => build(k));
        }
    }

    /// <summary>The game's manager (once) and the first map, behind the HUD the scene then shows.</summary>
    public static void BuildFirstMap()
    {
        if (GamePlayManager.instance == null) new SceneObject("GamePlayManager").AddComponent<GamePlayManager>();
        MapScenes.Build(MapType.map1);
    }
}
