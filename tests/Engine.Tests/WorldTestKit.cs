/*
 * Builds colliders and a character mover on new scene objects for tests of the 3D world. Each
 * builder sets the position and dimensions first and calls SyncPose last, so the component is
 * synced with its final values.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

/// <summary>Small builders for 3D world tests.</summary>
internal static class WorldKit
{
    public static BoxCollider Box(Vector3 center, Vector3 size, int layer = 0, bool isStatic = true, string name = "box", bool trigger = false)
    {
        var go = new SceneObject(name) { layer = layer };
        go.transform.position = center;
        var b = go.AddComponent<BoxCollider>();
        b.isStatic = isStatic; b.isTrigger = trigger;
        b.size = size;
        b.SyncPose();
        return b;
    }

    /// <summary>
    /// The centre lies at -0.5 with a height of 1, so the walkable top is at y = 0.
    /// </summary>
    public static Collider Floor(float half = 50f, int layer = 0) => Box(new Vector3(0, -0.5f, 0), new Vector3(half * 2, 1, half * 2), layer, name: "floor");

    public static CharacterMover Mover(Vector3 feet, float radius = 0.5f, float height = 2f)
    {
        var go = new SceneObject("mover");
        go.transform.position = feet;
        var m = go.AddComponent<CharacterMover>();
        // Raising the centre by half the height puts the object's position at the feet.
        m.radius = radius; m.height = height; m.center = new Vector3(0, height / 2, 0);
        m.SyncPose();
        return m;
    }
}
