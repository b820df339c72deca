using System.Numerics;
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>One of the eight human skins: colours by role and a hair colour.</summary>
public sealed record HumanSkin(string Name, Color Skin, Color Shirt, Color Pants, Color Shoes, Color Hair, Color Detail)
{
    public Color? ColorOf(BodyRole role) => role switch
    {
        BodyRole.Skin => Skin,
        BodyRole.Shirt => Shirt,
        BodyRole.Pants => Pants,
        BodyRole.Shoes => Shoes,
        BodyRole.Hair => Hair,
        BodyRole.Detail => Detail,
        _ => null,
    };
}

public static class HumanSkins
{
    private static Color H(string s) => Kit.Hex(s);

    /// <summary>Skins 0 to 7; skin i shows hair style i.</summary>
    public static readonly IReadOnlyList<HumanSkin> All = new[]
    {
        new HumanSkin("Soldier", H("#E0B08A"), H("#5B6B3A"), H("#3E4A2A"), H("#2B2B2B"), H("#3B2A1E"), H("#8C7A4A")),
        new HumanSkin("Punk", H("#F1C9A5"), H("#2D2D2D"), H("#3A4A7A"), H("#B22222"), H("#E0409A"), H("#C0C0C0")),
        new HumanSkin("Ranger", H("#C68E64"), H("#2E6B5A"), H("#5A4632"), H("#3A2A1A"), H("#1E1410"), H("#D4A017")),
        new HumanSkin("Medic", H("#8D5A3B"), H("#E8E8E8"), H("#2F4F7F"), H("#FFFFFF"), H("#140C08"), H("#D32F2F")),
        new HumanSkin("Mechanic", H("#E8B996"), H("#D9822B"), H("#34495E"), H("#4A3526"), H("#6B4423"), H("#F1C40F")),
        new HumanSkin("Agent", H("#F2D0B0"), H("#1C1C24"), H("#1C1C24"), H("#0A0A0A"), H("#D8C070"), H("#E0E0E0")),
        new HumanSkin("Veteran", H("#A66E4A"), H("#7A2E2E"), H("#4A4A4A"), H("#2A2A2A"), H("#7A7A7A"), H("#B0B0B0")),
        new HumanSkin("Scout", H("#5C3A24"), H("#3C78D8"), H("#C8B48A"), H("#FFFFFF"), H("#0E0A08"), H("#FFD54F")),
    };
}

/// <summary>The human bodies: the third-person body of bots (eight skins and hairs) and the player's first-person arms.</summary>
public static class HumanBodies
{
    /// <summary>Height of the head's centre above the feet.</summary>
    public const float HeadHeight = 2.55f;
    /// <summary>Full height of the body.</summary>
    public const float Height = 2.85f;

    /// <summary>
    /// The third-person body: a skeleton of named bones (Hips, Spine, Neck, Head, ShoulderL/R, ElbowL/R,
    /// HandL/R, WeaponSocket, HipL/R, KneeL/R, FootL/R), ragdoll parts, eight hair styles and the twelve
    /// weapon models in the right hand (all hidden).
    /// </summary>
    public static SceneObject ThirdPerson(bool heavy = false)
    {
        var skin = HumanSkins.All[0];
        var root = new SceneObject(heavy ? "HumanBodyHeavy" : "HumanBody");
        var r = root.transform;
        float w = heavy ? 1.18f : 1f;

        var hips = Kit.Bone(r, "Hips", new Vector3(0, 1.2f, 0));
        Kit.Box(hips, Vector3.Zero, new Vector3(0.62f * w, 0.3f, 0.36f * w), skin.Pants, BodyRole.Pants);
        var spine = Kit.Bone(hips, "Spine", new Vector3(0, 0.12f, 0));
        Kit.Box(spine, new Vector3(0, 0.45f, 0), new Vector3(0.76f * w, 0.8f, 0.42f * w), skin.Shirt, BodyRole.Shirt);
        Kit.Box(spine, new Vector3(0, 0.06f, 0), new Vector3(0.78f * w, 0.09f, 0.44f * w), skin.Detail, BodyRole.Detail);
        if (heavy)
        {
            // Armour plates on chest and shoulders.
            Kit.Box(spine, new Vector3(0, 0.5f, 0.23f * w), new Vector3(0.6f, 0.5f, 0.08f), skin.Detail, BodyRole.Detail);
        }
        var neck = Kit.Bone(spine, "Neck", new Vector3(0, 0.88f, 0));
        Kit.Tube(neck, new Vector3(0, 0.05f, 0), 0.22f, 0.14f, skin.Skin, BodyRole.Skin);
        var head = Kit.Bone(neck, "Head", new Vector3(0, 0.12f, 0));
        Kit.Box(head, new Vector3(0, 0.23f, 0), new Vector3(0.46f, 0.5f, 0.46f), skin.Skin, BodyRole.Skin);
        Kit.Box(head, new Vector3(-0.1f, 0.28f, 0.235f), new Vector3(0.07f, 0.07f, 0.02f), Color.black, BodyRole.Eye);
        Kit.Box(head, new Vector3(0.1f, 0.28f, 0.235f), new Vector3(0.07f, 0.07f, 0.02f), Color.black, BodyRole.Eye);

        var look = root.AddComponent<BodyLook>();
        for (int i = 0; i < 8; i++)
        {
            var hair = Hair(head, i, HumanSkins.All[i].Hair);
            hair.SetActive(i == 0);
            look.hairs.Add(hair);
        }

        Transform handR = null!;
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            var shoulder = Kit.Bone(spine, "Shoulder" + s, new Vector3(0.49f * w * side, 0.78f, 0));
            Kit.Box(shoulder, new Vector3(0, -0.22f, 0), new Vector3(0.21f * w, 0.5f, 0.23f * w), skin.Shirt, BodyRole.Shirt);
            var elbow = Kit.Bone(shoulder, "Elbow" + s, new Vector3(0, -0.46f, 0));
            Kit.Box(elbow, new Vector3(0, -0.2f, 0), new Vector3(0.18f * w, 0.42f, 0.2f * w), skin.Skin, BodyRole.Skin);
            var hand = Kit.Bone(elbow, "Hand" + s, new Vector3(0, -0.42f, 0));
            Kit.Box(hand, new Vector3(0, -0.07f, 0), new Vector3(0.19f, 0.18f, 0.21f), skin.Skin, BodyRole.Skin);
            if (side > 0) handR = hand;

            var hip = Kit.Bone(hips, "Hip" + s, new Vector3(0.17f * w * side, -0.12f, 0));
            Kit.Box(hip, new Vector3(0, -0.275f, 0), new Vector3(0.27f * w, 0.56f, 0.29f * w), skin.Pants, BodyRole.Pants);
            var knee = Kit.Bone(hip, "Knee" + s, new Vector3(0, -0.55f, 0));
            Kit.Box(knee, new Vector3(0, -0.23f, 0), new Vector3(0.23f * w, 0.46f, 0.25f * w), skin.Pants, BodyRole.Pants);
            var foot = Kit.Bone(knee, "Foot" + s, new Vector3(0, -0.45f, 0));
            Kit.Box(foot, new Vector3(0, -0.005f, 0.08f), new Vector3(0.25f * w, 0.14f, 0.42f), skin.Shoes, BodyRole.Shoes);
        }

        // Weapons sit in the right hand, barrel along the arm when the arm points forward.
        var socket = Kit.Bone(handR, "WeaponSocket", new Vector3(0, -0.1f, 0.02f), new Vector3(90, 0, 0));
        foreach (WeaponId id in Enum.GetValues<WeaponId>())
        {
            var model = WeaponModels.Build(id);
            model.transform.SetParent(socket, false);
            model.SetActive(false);
        }

        var rag = root.AddComponent<Ragdoll>();
        rag.parts.Add(Kit.RagdollPart(hips, 8));
        rag.parts.Add(Kit.RagdollPart(spine, 10));
        rag.parts.Add(Kit.RagdollPart(head, 4));
        foreach (var n in new[] { "ShoulderL", "ElbowL", "ShoulderR", "ElbowR", "HipL", "KneeL", "HipR", "KneeR" })
            rag.parts.Add(Kit.RagdollPart(r.FindDeep(n)!, 3));

        look.Collect();
        var anim = root.AddComponent<Animator>();
        anim.graph = HumanAnimations.ThirdPerson(WeaponId.weapon0);
        return root;
    }

    /// <summary>
    /// The player's first-person arms, placed under the camera: ArmL/ArmR pivots at the shoulders (below and
    /// beside the eye), forearms and hands, and the twelve weapon models in the right hand (all hidden).
    /// </summary>
    public static SceneObject FirstPerson()
    {
        var skin = HumanSkins.All[0];
        var root = new SceneObject("HumanFpsArms");
        var r = root.transform;
        // The rig sits a little ahead of the eye, so the arms read as arms and not as walls.
        var rig = Kit.Bone(r, "Rig", new Vector3(0, -0.04f, 0.28f));
        Transform handR = null!;
        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            // Sleeves, forearms and hands reach forward from below the view; the right hand holds the weapon.
            var arm = side > 0
                ? Kit.Bone(rig, "Arm" + s, new Vector3(0.18f, -0.22f, 0.12f), new Vector3(-88, -4, 0))
                : Kit.Bone(rig, "Arm" + s, new Vector3(-0.16f, -0.24f, 0.2f), new Vector3(-86, 18, 0));
            Kit.Box(arm, new Vector3(0, -0.12f, 0), new Vector3(0.095f, 0.25f, 0.1f), skin.Shirt, BodyRole.Shirt);
            var fore = Kit.Bone(arm, "Forearm" + s, new Vector3(0, -0.25f, 0), new Vector3(side < 0 ? -8 : -3, 0, 0));
            Kit.Box(fore, new Vector3(0, -0.12f, 0), new Vector3(0.08f, 0.25f, 0.085f), skin.Skin, BodyRole.Skin);
            var hand = Kit.Bone(fore, "Hand" + s, new Vector3(0, -0.25f, 0));
            Kit.Box(hand, new Vector3(0, -0.04f, 0), new Vector3(0.09f, 0.09f, 0.1f), skin.Skin, BodyRole.Skin);
            if (side > 0) handR = hand;
        }
        var socket = Kit.Bone(handR, "WeaponSocket", new Vector3(0, -0.05f, 0.01f), new Vector3(90, 0, 0));
        foreach (WeaponId id in Enum.GetValues<WeaponId>())
        {
            var model = WeaponModels.Build(id);
            model.transform.SetParent(socket, false);
            model.transform.localScale = new Vector3(0.7f);
            model.SetActive(false);
        }
        var look = root.AddComponent<BodyLook>();
        look.Collect();
        var anim = root.AddComponent<Animator>();
        anim.graph = HumanAnimations.FirstPerson(WeaponId.weapon0);
        return root;
    }

    /// <summary>A human's body after death: the third-person body lying on its back, with its parts free to settle.</summary>
    public static SceneObject Dead()
    {
        var body = ThirdPerson();
        body.name = "HumanRagdoll";
        var anim = body.GetComponent<Animator>();
        if (anim != null) EngineObject.DestroyImmediate(anim);
        // Lying on the back: the hips rest just above the floor.
        var hips = body.transform.FindDeep("Hips")!;
        hips.localPosition = new Vector3(0, 0.3f, 0);
        hips.localEulerAngles = new Vector3(-90, 0, 0);
        body.transform.FindDeep("ShoulderL")!.localEulerAngles = new Vector3(0, 0, -70);
        body.transform.FindDeep("ShoulderR")!.localEulerAngles = new Vector3(0, 0, 60);
        body.transform.FindDeep("HipL")!.localEulerAngles = new Vector3(0, 0, -12);
        body.transform.FindDeep("HipR")!.localEulerAngles = new Vector3(0, 0, 15);
        return body;
    }

    /// <summary>Hair style i under the head bone.</summary>
    private static SceneObject Hair(Transform head, int style, Color c)
    {
        var bone = Kit.Bone(head, "Hair" + style, Vector3.Zero);
        switch (style)
        {
            case 0: // short crop
                Kit.Box(bone, new Vector3(0, 0.5f, -0.01f), new Vector3(0.5f, 0.12f, 0.5f), c, BodyRole.Hair);
                break;
            case 1: // mohawk
                Kit.Box(bone, new Vector3(0, 0.56f, -0.02f), new Vector3(0.1f, 0.2f, 0.46f), c, BodyRole.Hair);
                break;
            case 2: // long hair
                Kit.Box(bone, new Vector3(0, 0.5f, -0.01f), new Vector3(0.5f, 0.12f, 0.5f), c, BodyRole.Hair);
                Kit.Box(bone, new Vector3(0, 0.2f, -0.25f), new Vector3(0.5f, 0.6f, 0.1f), c, BodyRole.Hair);
                break;
            case 3: // bun
                Kit.Box(bone, new Vector3(0, 0.5f, -0.01f), new Vector3(0.49f, 0.1f, 0.49f), c, BodyRole.Hair);
                Kit.Ball(bone, new Vector3(0, 0.55f, -0.26f), 0.24f, c, BodyRole.Hair);
                break;
            case 4: // cap
                Kit.Box(bone, new Vector3(0, 0.52f, 0), new Vector3(0.52f, 0.14f, 0.52f), c, BodyRole.Hair);
                Kit.Box(bone, new Vector3(0, 0.47f, 0.33f), new Vector3(0.42f, 0.04f, 0.22f), c, BodyRole.Hair);
                break;
            case 5: // spikes
                for (int i = -1; i <= 1; i++)
                    Kit.Box(bone, new Vector3(i * 0.14f, 0.55f, 0), new Vector3(0.12f, 0.2f, 0.4f), c, BodyRole.Hair, new Vector3(0, 0, -i * 18));
                break;
            case 6: // shaved with a beard
                Kit.Box(bone, new Vector3(0, 0.08f, 0.2f), new Vector3(0.44f, 0.18f, 0.1f), c, BodyRole.Hair);
                break;
            default: // afro
                Kit.Ball(bone, new Vector3(0, 0.48f, -0.03f), new Vector3(0.68f, 0.5f, 0.64f), c, BodyRole.Hair);
                break;
        }
        return bone.sceneObject;
    }
}
