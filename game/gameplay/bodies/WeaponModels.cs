/*
 * Builds a weapon model for a given id from boxes, tubes and balls, and describes it in a
 * component that other code can read. Build makes the root and picks the shapes in a switch; a
 * case also sets how far forward the muzzle is and, for the firearms and the launcher, makes a
 * separate part through Slide. The steps after the switch turn these into the muzzle transform,
 * the part to hide and its delay, then collect the renderers. TwoHanded keeps its own list of ids,
 * so a new weapon needs a look at both the switch and that list.
 */
using System.Numerics;
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>
/// A weapon model carried on a body: which weapon it is, the muzzle where projectiles start, a part
/// hidden for a moment at each attack (slide, shell, warhead) and its shapes.
/// </summary>
public sealed class WeaponModel : Component
{
    public WeaponId weaponId;
    /// <summary>Where projectiles and the muzzle flash start.</summary>
    public Transform? muzzle;
    /// <summary>Hidden for <see cref="delayTime"/> seconds at each attack (none for most melee weapons).</summary>
    public Transform? subObject;
    /// <summary>
    /// Build also sets this to 0.05 for weapons without a part, so test subObject for null rather
    /// than this for zero.
    /// </summary>
    public float delayTime;
    /// <summary>
    /// Includes the renderers under subObject, so a change applied through this list reaches the
    /// hidden part as well.
    /// </summary>
    public readonly List<ShapeRenderer> meshes = new();
}

/// <summary>The twelve weapon models. Local axes: +z along the barrel or blade, +y up, origin at the grip.</summary>
public static class WeaponModels
{
    /// <summary>
    /// Shared by the models and parsed once. Colour and BodyRole are separate choices: the
    /// shotgun's fore-end is coloured Wood but gets the role Metal, because it is made by Slide.
    /// </summary>
    private static readonly Color Gun = Kit.Hex("#2E3136"), GunLight = Kit.Hex("#5A6068"), Wood = Kit.Hex("#8A5A32"),
        Steel = Kit.Hex("#C9CED6"), Olive = Kit.Hex("#556B2F"), Red = Kit.Hex("#B22222"), Gold = Kit.Hex("#D4A017"), Grip = Kit.Hex("#3A2A20");

    /// <summary>
    /// Makes a new model at each call and returns its root without a parent, so the caller has to
    /// attach it to a body.
    /// </summary>
    public static SceneObject Build(WeaponId id)
    {
        var root = new SceneObject("Weapon_" + id);
        var t = root.transform;
        var m = root.AddComponent<WeaponModel>();
        m.weaponId = id;
        // Stays null for the katana, axe, hammer and spear, which leaves subObject null for them.
        Transform? sub = null;
        // Has no starting value, so the compiler rejects a new case that forgets to set it.
        float muzzleZ;
        switch (id)
        {
            case WeaponId.weapon0: // pistol
                Kit.Box(t, new Vector3(0, -0.08f, -0.02f), new Vector3(0.08f, 0.2f, 0.1f), Grip, BodyRole.Wood, new Vector3(-12, 0, 0));
                Kit.Box(t, new Vector3(0, 0.04f, 0.1f), new Vector3(0.09f, 0.09f, 0.34f), Gun, BodyRole.Metal);
                sub = Slide(t, new Vector3(0, 0.095f, 0.1f), new Vector3(0.085f, 0.03f, 0.3f), GunLight);
                muzzleZ = 0.28f;
                break;
            case WeaponId.weapon1: // katana
                Kit.Box(t, new Vector3(0, 0, -0.08f), new Vector3(0.06f, 0.06f, 0.28f), Grip, BodyRole.Wood);
                Kit.Box(t, new Vector3(0, 0, 0.07f), new Vector3(0.16f, 0.03f, 0.04f), Gold, BodyRole.Accent);
                Kit.Box(t, new Vector3(0, 0, 0.62f), new Vector3(0.025f, 0.07f, 1.05f), Steel, BodyRole.Metal);
                // Just inside the blade's tip, which is at 0.62 + 1.05 / 2 = 1.145.
                muzzleZ = 1.1f;
                break;
            case WeaponId.weapon2: // assault rifle
                Kit.Box(t, new Vector3(0, -0.08f, 0), new Vector3(0.08f, 0.18f, 0.09f), Grip, BodyRole.Wood, new Vector3(-15, 0, 0));
                Kit.Box(t, new Vector3(0, 0.04f, 0.15f), new Vector3(0.1f, 0.13f, 0.7f), Olive, BodyRole.Metal);
                Kit.Box(t, new Vector3(0, 0.02f, -0.32f), new Vector3(0.08f, 0.12f, 0.3f), Gun, BodyRole.Metal);
                // A tube stands along y, so the turn of 90 degrees about x lays it along the
                // barrel axis. It ends at 0.65 + 0.35 / 2 = 0.825, and the muzzle at 0.84 is just
                // in front. Change a barrel's length or position and muzzleZ must follow.
                Kit.Tube(t, new Vector3(0, 0.06f, 0.65f), 0.04f, 0.35f, Gun, BodyRole.Metal, new Vector3(90, 0, 0));
                sub = Slide(t, new Vector3(0, -0.1f, 0.18f), new Vector3(0.07f, 0.22f, 0.1f), Gun, new Vector3(12, 0, 0));
                Kit.Box(t, new Vector3(0, 0.14f, 0.1f), new Vector3(0.05f, 0.06f, 0.2f), Gun, BodyRole.Metal);
                muzzleZ = 0.84f;
                break;
            case WeaponId.weapon3: // shotgun
                Kit.Box(t, new Vector3(0, -0.02f, -0.3f), new Vector3(0.09f, 0.14f, 0.36f), Wood, BodyRole.Wood, new Vector3(8, 0, 0));
                Kit.Box(t, new Vector3(0, 0.04f, 0.05f), new Vector3(0.1f, 0.11f, 0.34f), Gun, BodyRole.Metal);
                Kit.Tube(t, new Vector3(0, 0.07f, 0.48f), 0.07f, 0.6f, Gun, BodyRole.Metal, new Vector3(90, 0, 0));
                sub = Slide(t, new Vector3(0, 0f, 0.42f), new Vector3(0.09f, 0.07f, 0.26f), Wood);
                muzzleZ = 0.8f;
                break;
            case WeaponId.weapon4: // sniper rifle
                Kit.Box(t, new Vector3(0, -0.02f, -0.34f), new Vector3(0.08f, 0.15f, 0.42f), Wood, BodyRole.Wood);
                Kit.Box(t, new Vector3(0, 0.04f, 0.12f), new Vector3(0.09f, 0.11f, 0.55f), Gun, BodyRole.Metal);
                Kit.Tube(t, new Vector3(0, 0.06f, 0.78f), 0.04f, 0.8f, Gun, BodyRole.Metal, new Vector3(90, 0, 0));
                Kit.Tube(t, new Vector3(0, 0.17f, 0.1f), 0.08f, 0.36f, Gun, BodyRole.Metal, new Vector3(90, 0, 0));
                // A ball flattened to 0.01 serves as the lens. The scope tube ends at z 0.28, so
                // 0.29 puts the lens just in front of it, where it can be seen.
                Kit.Ball(t, new Vector3(0, 0.17f, 0.29f), new Vector3(0.07f, 0.07f, 0.01f), Kit.Hex("#4FC3F7"), BodyRole.Glow);
                // Offset to +x so that it sticks out of the receiver, whose side is at 0.045; this
                // part reaches 0.10.
                sub = Slide(t, new Vector3(0.07f, 0.07f, 0.0f), new Vector3(0.06f, 0.03f, 0.05f), Steel);
                muzzleZ = 1.18f;
                break;
            case WeaponId.weapon5: // rocket launcher
                Kit.Tube(t, new Vector3(0, 0.1f, 0.15f), 0.2f, 1.3f, Olive, BodyRole.Metal, new Vector3(90, 0, 0));
                Kit.Box(t, new Vector3(0, -0.06f, 0.0f), new Vector3(0.08f, 0.18f, 0.09f), Grip, BodyRole.Wood, new Vector3(-10, 0, 0));
                Kit.Box(t, new Vector3(0, -0.04f, 0.32f), new Vector3(0.07f, 0.14f, 0.08f), Grip, BodyRole.Wood);
                Kit.Box(t, new Vector3(-0.13f, 0.16f, 0.1f), new Vector3(0.05f, 0.08f, 0.16f), Gun, BodyRole.Metal);
                // The warhead shows at the front until it is fired.
                sub = Slide(t, new Vector3(0, 0.1f, 0.84f), new Vector3(0.16f, 0.16f, 0.22f), Red);
                // Lies within the warhead, which spans z 0.73 to 0.95, and ahead of the tube's end
                // at 0.8.
                muzzleZ = 0.9f;
                break;
            case WeaponId.weapon6: // battle axe
                Kit.Box(t, new Vector3(0, 0, 0.3f), new Vector3(0.06f, 0.06f, 0.95f), Wood, BodyRole.Wood);
                // Raised off the shaft to span y -0.01 to 0.33, which makes the axe one-sided; the
                // smaller block after it forms the back of the head.
                Kit.Box(t, new Vector3(0, 0.16f, 0.66f), new Vector3(0.04f, 0.34f, 0.24f), Steel, BodyRole.Metal);
                Kit.Box(t, new Vector3(0, -0.07f, 0.68f), new Vector3(0.035f, 0.14f, 0.1f), GunLight, BodyRole.Metal);
                muzzleZ = 0.8f;
                break;
            case WeaponId.weapon7: // SMG
                Kit.Box(t, new Vector3(0, -0.08f, 0), new Vector3(0.08f, 0.18f, 0.09f), Grip, BodyRole.Wood, new Vector3(-10, 0, 0));
                Kit.Box(t, new Vector3(0, 0.04f, 0.1f), new Vector3(0.09f, 0.12f, 0.42f), Gun, BodyRole.Metal);
                Kit.Tube(t, new Vector3(0, 0.05f, 0.38f), 0.05f, 0.16f, GunLight, BodyRole.Metal, new Vector3(90, 0, 0));
                sub = Slide(t, new Vector3(0, -0.16f, 0.14f), new Vector3(0.06f, 0.26f, 0.08f), GunLight);
                muzzleZ = 0.47f;
                break;
            case WeaponId.weapon8: // dual pistols (the second one on the off side)
                // The pistol at x 0 is the one at the grip. The moving slide and the muzzle are
                // also at x 0, so they belong to that pistol; the one at -0.5 is plain shapes.
                foreach (var x in new[] { 0f, -0.5f })
                {
                    Kit.Box(t, new Vector3(x, -0.08f, -0.02f), new Vector3(0.08f, 0.2f, 0.1f), Gold, BodyRole.Accent, new Vector3(-12, 0, 0));
                    Kit.Box(t, new Vector3(x, 0.04f, 0.1f), new Vector3(0.09f, 0.09f, 0.32f), Steel, BodyRole.Metal);
                }
                sub = Slide(t, new Vector3(0, 0.095f, 0.1f), new Vector3(0.085f, 0.03f, 0.28f), GunLight);
                muzzleZ = 0.27f;
                break;
            case WeaponId.weapon9: // machine gun
                Kit.Box(t, new Vector3(0, -0.08f, 0), new Vector3(0.09f, 0.18f, 0.1f), Grip, BodyRole.Wood, new Vector3(-15, 0, 0));
                Kit.Box(t, new Vector3(0, 0.06f, 0.18f), new Vector3(0.16f, 0.18f, 0.7f), Gun, BodyRole.Metal);
                Kit.Box(t, new Vector3(0, 0.03f, -0.3f), new Vector3(0.1f, 0.14f, 0.3f), Gun, BodyRole.Metal);
                Kit.Tube(t, new Vector3(0, 0.08f, 0.8f), 0.08f, 0.6f, GunLight, BodyRole.Metal, new Vector3(90, 0, 0));
                Kit.Box(t, new Vector3(0.12f, -0.02f, 0.15f), new Vector3(0.14f, 0.18f, 0.2f), Olive, BodyRole.Metal);
                // Rests on the ammunition box, whose top is at y -0.02 + 0.18 / 2 = 0.07, and lies
                // beside the receiver, so hiding it leaves both in place.
                sub = Slide(t, new Vector3(0.11f, 0.09f, 0.15f), new Vector3(0.03f, 0.04f, 0.3f), Gold);
                muzzleZ = 1.1f;
                break;
            case WeaponId.weapon10: // war hammer
                Kit.Box(t, new Vector3(0, 0, 0.35f), new Vector3(0.07f, 0.07f, 1.0f), Wood, BodyRole.Wood);
                Kit.Box(t, new Vector3(0, 0, 0.86f), new Vector3(0.22f, 0.5f, 0.24f), GunLight, BodyRole.Metal);
                // Larger than the head by 0.04 in x and z, so it shows as a band around it; at the
                // same size the faces would coincide.
                Kit.Box(t, new Vector3(0, 0, 0.86f), new Vector3(0.26f, 0.12f, 0.28f), Gold, BodyRole.Accent);
                muzzleZ = 0.9f;
                break;
            // Takes weapon11 and also any id without a case of its own, so a weapon added only to
            // the enum appears as a spear instead of failing.
            default: // spear
                Kit.Box(t, new Vector3(0, 0, 0.45f), new Vector3(0.05f, 0.05f, 1.7f), Wood, BodyRole.Wood);
                // Begins at z 1.27 while the shaft ends at 1.3; the overlap leaves no gap between
                // them.
                Kit.Box(t, new Vector3(0, 0, 1.42f), new Vector3(0.03f, 0.12f, 0.3f), Steel, BodyRole.Metal, new Vector3(0, 0, 0));
                Kit.Box(t, new Vector3(0, 0, 1.24f), new Vector3(0.06f, 0.2f, 0.04f), Red, BodyRole.Accent);
                muzzleZ = 1.55f;
                break;
        }
        // The launcher's muzzle is raised to 0.1 to match the axis of its tube; the others share
        // 0.05, close to their barrels.
        m.muzzle = Kit.Bone(t, "Muzzle", new Vector3(0, id == WeaponId.weapon5 ? 0.1f : 0.05f, muzzleZ));
        m.subObject = sub;
        // How long the part stays hidden: the launcher is without its warhead for 1.2 s, while the
        // pistol's slide is gone for only 0.05 s. Ids not named here get 0.05.
        m.delayTime = id switch { WeaponId.weapon5 => 1.2f, WeaponId.weapon4 => 0.6f, WeaponId.weapon3 => 0.4f, _ => 0.05f };
        // Runs after the switch because it lists what exists at that moment; a shape added to the
        // model later is not in the list.
        m.meshes.AddRange(root.GetComponentsInChildren<ShapeRenderer>(includeInactive: true));
        return root;
    }

    /// <summary>A moving part as its own object, so it can be hidden at each attack.</summary>
    private static Transform Slide(Transform t, Vector3 at, Vector3 size, Color c, Vector3 euler = default)
    {
        // The bone stays at the weapon's origin and the offset goes to the box inside it. Hiding
        // the bone hides the part, but turning or scaling it would act about the grip, not about
        // the part's own middle.
        var s = Kit.Bone(t, "Sub", Vector3.Zero);
        Kit.Box(s, at, size, c, BodyRole.Metal, euler);
        return s;
    }

    /// <summary>Whether the model of a weapon is held with both hands.</summary>
    public static bool TwoHanded(WeaponId id) => id is WeaponId.weapon2 or WeaponId.weapon3 or WeaponId.weapon4 or WeaponId.weapon5
        or WeaponId.weapon9 or WeaponId.weapon10 or WeaponId.weapon11;
}
