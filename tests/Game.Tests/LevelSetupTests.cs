/*
 * Builds a real map on the headless kit, checks that the build itself supplies a level controller
 * and wires its boxes, jump pads and teleports, then builds the map again through a scene load to
 * see the controller replaced.
 */
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;
using Vandrik.Game.Maps;

namespace Game.Tests;

public class LevelSetupTests
{
    [Fact]
    public void A_built_map_gets_its_level_controller_and_working_props()
    {
        // The kit adds no controller of its own here, so the one the manager holds below must come
        // from MapScenes.Build.
        using var kit = new LevelTestKit(withLevel: false);
        // First throws when no layout has all three kinds of prop, so the test can't run on a map
        // without them.
        MapType map = Enum.GetValues<MapType>().First(m => MapLayout.Load(m) is { } l && l.explosiveBoxes.Count > 0 && l.jumpPads.Count > 0 && l.teleports.Count > 0);
        var scene = MapScenes.Build(map);
        var level = kit.Manager.levelController!;
        Assert.NotNull(level);
        Assert.Equal(scene.explosiveBoxes.Count, level.expolosionBoxes.Count);
        Assert.All(level.expolosionBoxes, b => Assert.True(b.radius > 0f));
        Assert.All(scene.jumpPads, p => Assert.NotNull(p.GetComponent<JumpBox>()!.boxCollider));
        Assert.All(scene.teleports, p =>
        {
            var port = p.GetComponent<Teleport>()!;
            Assert.NotNull(port.otherPort);
            Assert.Same(port, port.otherPort!.otherPort);
            Assert.NotNull(port.teleDestination);
        });
        // Building a second map (a reload) gives a new controller; the old one goes with its scene.
        Scenes.Register("again", _ => MapScenes.Build(map));
        Scenes.Load("again");
        kit.Host.Step();
        Assert.NotSame(level, kit.Manager.levelController);
    }
}
