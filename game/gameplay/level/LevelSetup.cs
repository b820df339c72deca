using Engine;
using Vandrik.Game.Bodies;
using Vandrik.Game.Maps;

namespace Vandrik.Game;

/// <summary>
/// Puts a level on every map scene that is built: the level controller, and the behaviour of the map's
/// explosive boxes, jump pads and teleport ports.
/// </summary>
public static class LevelSetup
{
    /// <summary>Listens to map scenes being built (once; calling again changes nothing).</summary>
    private static bool s_resetHooked;

    public static void Install()
    {
        MapScenes.Built -= OnMapBuilt;
        MapScenes.Built += OnMapBuilt;
        if (!s_resetHooked)
        {
            s_resetHooked = true;
            Runtime.OnReset(() => MapScenes.Built -= OnMapBuilt);
        }
    }

    public static void OnMapBuilt(MapScene scene)
    {
        var boxes = new List<ExpolosionBox>();
        foreach (var info in scene.explosiveBoxes)
        {
            if (info == null) continue;
            var box = info.GetComponent<ExpolosionBox>() ?? info.sceneObject.AddComponent<ExpolosionBox>();
            box.radius = info.radius;
            box.scaleMultipler = info.scaleMultipler;
            box.expoloRing = info.ring;
            // The ring is sized when the box is enabled; it already is.
            box.TestScale();
            boxes.Add(box);
        }
        foreach (var info in scene.jumpPads)
        {
            if (info == null) continue;
            var pad = info.GetComponent<JumpBox>() ?? info.sceneObject.AddComponent<JumpBox>();
            pad.boxCollider = info.trigger;
            pad.anim = info.animator;
        }
        var ports = new Dictionary<TeleportInfo, Teleport>();
        foreach (var info in scene.teleports)
        {
            if (info == null) continue;
            var port = info.GetComponent<Teleport>() ?? info.sceneObject.AddComponent<Teleport>();
            port.boxCollider = info.trigger;
            port.visual = info.visual;
            port.teleDestination = info.destination;
            ports[info] = port;
        }
        foreach (var (info, port) in ports)
            if (info.other != null && ports.TryGetValue(info.other, out var other)) port.otherPort = other;

        // The player's own parts come first, so the level finds them.
        if (scene.player != null) PlayerSetup.Attach(scene.player);

        var go = new SceneObject("LevelController");
        var level = go.AddComponent<LevelController>();
        level.expolosionBoxes = boxes;
        level.AttachPlayer(scene.player != null ? scene.player.sceneObject : null);
    }
}
