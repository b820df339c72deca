/*
 * Builds three map props in code, an explosive box, a jump pad and a teleport, out of coloured
 * primitive shapes. Each builder makes a root object on its layer, adds an info component and a
 * box collider, hangs the shapes on the root or on child transforms, and returns the root. The
 * info component is the hand-over: it holds references to the parts, so code that uses the prop
 * need not search for them by name. No gameplay runs here; placing a prop, sizing the ring and
 * pairing teleports are left to the code that uses the result.
 */
using System.Numerics;
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>An explosive box's parts and reach, for the box's behaviour to use.</summary>
public sealed class ExplosiveBoxInfo : Component
{
    public BoxCollider? box;
    /// <summary>The ring on the floor that shows the reach.</summary>
    public Transform? ring;
    /// <summary>Reach of the blast (world units).</summary>
    public float radius = 6f;
    /// <summary>Ring scale per unit of reach: a ring of scale 1 is 1 across, so 2 makes it as wide as the blast.</summary>
    public float scaleMultipler = 2f;
}

/// <summary>A jump pad's trigger and animator ("jumping_anim").</summary>
public sealed class JumpPadInfo : Component
{
    public BoxCollider? trigger;
    public Animator? animator;
}

/// <summary>A teleport port: its trigger, the visual shown while it works, where arrivals are put and its pair.</summary>
public sealed class TeleportInfo : Component
{
    public BoxCollider? trigger;
    public SceneObject? visual;
    public Transform? destination;
    /// <summary>
    /// The builder leaves this null. The pair has to be linked once both ports exist, and a
    /// reference leads one way only, so each port needs its own.
    /// </summary>
    public TeleportInfo? other;
}

/// <summary>The map props built from primitive shapes.</summary>
public static class MapProps
{
    /// <summary>
    /// Edge length shared by the collider, the red body, the bands and the faces, so they resize
    /// together. The 0.25 inset of the bands and the sizes of the diamonds are fixed and do not
    /// follow it.
    /// </summary>
    public const float BoxSize = 1.6f;

    public static SceneObject ExplosiveBox()
    {
        var root = new SceneObject("ExplosiveBox") { layer = GameLayers.Prop };
        var info = root.AddComponent<ExplosiveBoxInfo>();
        var box = root.AddComponent<BoxCollider>();
        box.size = new Vector3(BoxSize);
        // Raised by half the edge, so the collider spans y 0 to 1.6 and the root's origin is at
        // the underside, the same volume as the red box.
        box.center = new Vector3(0, BoxSize / 2, 0);
        info.box = box;
        var t = root.transform;
        var red = Kit.Hex("#C62828"); var yellow = Kit.Hex("#FFD600"); var black = Kit.Hex("#212121");
        Kit.Box(t, new Vector3(0, BoxSize / 2, 0), new Vector3(BoxSize), red, BodyRole.Main);
        // The bands sit at y 0.25 and 1.35. Being 0.04 wider than the body, they stand out 0.02 on
        // each side; at equal width their faces would coincide with the red ones and flicker.
        foreach (var y in new[] { 0.25f, BoxSize - 0.25f })
            Kit.Box(t, new Vector3(0, y, 0), new Vector3(BoxSize + 0.04f, 0.18f, BoxSize + 0.04f), yellow, BodyRole.Accent);
        // A black warning diamond on each side.
        foreach (var yaw in new[] { 0f, 90f, 180f, 270f })
        {
            // The bone sits at the box's middle and is turned by the yaw, so the same +z offset
            // below lands on a different side at each pass.
            var face = Kit.Bone(t, "Face", new Vector3(0, BoxSize / 2, 0), new Vector3(0, yaw, 0));
            Kit.Box(face, new Vector3(0, 0, BoxSize / 2 + 0.015f), new Vector3(0.5f, 0.5f, 0.02f), black, BodyRole.Dark, new Vector3(0, 0, 45));
            // Placed 0.015 further out than the black diamond: its front lies at 0.84 against
            // 0.825, so the smaller yellow one shows instead of being buried.
            Kit.Box(face, new Vector3(0, 0, BoxSize / 2 + 0.03f), new Vector3(0.3f, 0.3f, 0.02f), yellow, BodyRole.Accent, new Vector3(0, 0, 45));
        }
        // A bone of its own lets the ring be scaled without the box. The tube is 1 across at the
        // bone's origin, so a reach of 6 needs scale 6 × 2 = 12. That scale is not set here.
        var ring = Kit.Bone(t, "Ring", new Vector3(0, 0.04f, 0));
        Kit.Tube(ring, Vector3.Zero, 1f, 0.02f, new Color(1f, 0.3f, 0.1f, 0.22f), BodyRole.Glow);
        info.ring = ring;
        return root;
    }

    public static SceneObject JumpPad()
    {
        var root = new SceneObject("JumpPad") { layer = GameLayers.Trigger };
        var info = root.AddComponent<JumpPadInfo>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2.4f, 1.2f, 2.4f);
        trigger.center = new Vector3(0, 0.6f, 0);
        info.trigger = trigger;
        var t = root.transform;
        Kit.Tube(t, new Vector3(0, 0.1f, 0), 2.6f, 0.2f, Kit.Hex("#37474F"), BodyRole.Dark);
        // Starts at y 0.2, the top of the dark base. The green disc and the chevrons hang from
        // this bone, so they move together while the base stays.
        var plate = Kit.Bone(t, "Plate", new Vector3(0, 0.2f, 0));
        Kit.Tube(plate, new Vector3(0, 0.06f, 0), 2.1f, 0.12f, Kit.Hex("#64DD17"), BodyRole.Main);
        // Chevrons pointing up.
        for (int i = 0; i < 2; i++)
            foreach (var side in new[] { -1f, 1f })
                Kit.Box(plate, new Vector3(side * 0.22f, 0.14f, -0.35f + i * 0.5f), new Vector3(0.55f, 0.03f, 0.12f), Kit.Hex("#F4FF81"), BodyRole.Light, new Vector3(0, -side * 40, 0));
        var anim = root.AddComponent<Animator>();
        anim.graph = AnimationLibrary.Graph(PropAnimations.JumpPadGraph);
        info.animator = anim;
        return root;
    }

    public static SceneObject Teleport()
    {
        var root = new SceneObject("Teleport") { layer = GameLayers.Trigger };
        var info = root.AddComponent<TeleportInfo>();
        var trigger = root.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = new Vector3(2.2f, 2f, 2.2f);
        trigger.center = new Vector3(0, 1f, 0);
        info.trigger = trigger;
        var t = root.transform;
        Kit.Tube(t, new Vector3(0, 0.06f, 0), 2.6f, 0.12f, Kit.Hex("#263238"), BodyRole.Dark);
        // Holds the glowing disc, the column and the ring but not the dark base, so hiding this
        // object leaves the base in place.
        var visual = Kit.Bone(t, "Visual", Vector3.Zero);
        Kit.Tube(visual, new Vector3(0, 0.13f, 0), 2.2f, 0.04f, Kit.Hex("#4DD0E1"), BodyRole.Glow);
        Kit.Tube(visual, new Vector3(0, 1.3f, 0), 1.9f, 2.4f, new Color(0.3f, 0.85f, 1f, 0.18f), BodyRole.Glow);
        var ring = Kit.Bone(visual, "Ring", new Vector3(0, 0.9f, 0));
        for (int i = 0; i < 4; i++)
        {
            var seg = Kit.Bone(ring, "Seg", Vector3.Zero, new Vector3(0, i * 90, 0));
            Kit.Box(seg, new Vector3(0, 0, 1.05f), new Vector3(0.7f, 0.1f, 0.1f), Kit.Hex("#E0F7FA"), BodyRole.Light);
        }
        info.visual = visual.sceneObject;
        // Lies 3 units along the port's own +z, while the trigger reaches only 1.1 that way, so
        // the arrival point is 1.9 clear of it. Turning the port turns this exit too.
        info.destination = Kit.Bone(t, "Destination", new Vector3(0, 0, 3f));
        var anim = root.AddComponent<Animator>();
        anim.graph = AnimationLibrary.Graph(PropAnimations.TeleportGraph);
        return root;
    }
}
