/*
 * Builds creature bodies as scene objects made of primitive shapes hung on named bones. Build
 * creates a root with a "Model" child, lets Biped, Quadruped or ManyLegs fill it in unscaled units
 * with the feet near y = 0 and the front toward +z, then scales the model and adds the
 * CreatureBody, Ragdoll, BodyLook and Animator components. FirstPerson and Dead both start from
 * Build and alter its result. Bone names tie the parts together: the animation clips, the ragdoll
 * list and FirstPerson find bones by them.
 */
using System.Numerics;
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>How a creature's bones are laid out, which picks its animations.</summary>
public enum Skeleton { Biped, Winged, Quadruped, ManyLegs }

/// <summary>A creature body's kind and its head (the first-person view sits there).</summary>
public sealed class CreatureBody : Component
{
    /// <summary>
    /// Build fills these fields after scaling the model, so the sizes below are already in world
    /// units.
    /// </summary>
    public VandrikId vandrikId;
    public Skeleton skeleton;
    /// <summary>
    /// The bone itself, not its shapes, so it stays valid after FirstPerson removes the shapes
    /// under it. It is null if the model has no "Head".
    /// </summary>
    public Transform? head;
    /// <summary>Height of the top of the body above the feet (world units).</summary>
    public float height;
    /// <summary>Radius of the body's footprint (world units).</summary>
    public float radius;
}

/// <summary>The nine creature bodies, built from primitive shapes and scaled per kind.</summary>
public static class CreatureBodies
{
    /// <summary>
    /// Must agree with the builder Build calls for the same kind, since it decides which clips and
    /// ragdoll bones are used. Winged is a Biped built with wings. A new kind that is not listed
    /// here gets Biped, and the defaults in ScaleOf and Build match that.
    /// </summary>
    public static Skeleton SkeletonOf(VandrikId id) => id switch
    {
        VandrikId.vandrik0 or VandrikId.vandrik4 => Skeleton.Quadruped,
        VandrikId.vandrik3 or VandrikId.vandrik7 => Skeleton.ManyLegs,
        VandrikId.vandrik6 => Skeleton.Winged,
        _ => Skeleton.Biped,
    };

    /// <summary>
    /// Overall scale of each kind. Every kind stands at least 3 units tall, so a view held level at the player's
    /// eye (2.5) meets its body at any distance.
    /// </summary>
    public static float ScaleOf(VandrikId id) => id switch
    {
        VandrikId.vandrik0 => 2.0f, VandrikId.vandrik1 => 1.25f, VandrikId.vandrik2 => 1.15f, VandrikId.vandrik3 => 1.35f,
        VandrikId.vandrik4 => 1.55f, VandrikId.vandrik5 => 1.6f, VandrikId.vandrik6 => 1.2f, VandrikId.vandrik7 => 1.65f,
        _ => 2.1f,
    };

    /// <summary>Number of legs of a many-legged kind.</summary>
    public static int LegCount(VandrikId id) => id == VandrikId.vandrik7 ? 8 : 6;

    /// <summary>The third-person body of a creature kind, with its animator, look and ragdoll parts.</summary>
    public static SceneObject Build(VandrikId id)
    {
        var root = new SceneObject("Creature_" + id);
        // Scale and the dead body's roll go on this child, so the root keeps a plain transform
        // with its origin at the feet.
        var model = Kit.Bone(root.transform, "Model", Vector3.Zero);
        // These are typed in per kind, not measured from the shapes. When a body's proportions
        // change, update them too, or CreatureBody will report the old size.
        float unscaledHeight, unscaledRadius;
        switch (id)
        {
            case VandrikId.vandrik0: Quadruped(model, Kit.Hex("#6B8E23"), Kit.Hex("#3B5323"), Kit.Hex("#C5E17A"), Kit.Hex("#FFEB3B"), 0.8f, 1.6f, 0.9f, horns: false); unscaledHeight = 1.5f; unscaledRadius = 0.9f; break;
            case VandrikId.vandrik1: Biped(model, Kit.Hex("#7B5B3A"), Kit.Hex("#4A3520"), Kit.Hex("#E8DCC0"), Kit.Hex("#FF5252"), hipY: 1.0f, torso: new Vector3(1.3f, 1.1f, 0.85f), head: 0.5f, arm: 1.5f, armW: 0.42f, leg: 0.95f, legW: 0.42f, hunch: 28); unscaledHeight = 2.6f; unscaledRadius = 0.8f; break;
            case VandrikId.vandrik2: Biped(model, Kit.Hex("#5E3A8C"), Kit.Hex("#2E1A4A"), Kit.Hex("#B39DDB"), Kit.Hex("#18FFFF"), hipY: 1.45f, torso: new Vector3(0.6f, 0.95f, 0.36f), head: 0.42f, arm: 1.6f, armW: 0.16f, leg: 1.4f, legW: 0.18f, hunch: 10, claws: true); unscaledHeight = 3.3f; unscaledRadius = 0.6f; break;
            // The leg count passed here and for vandrik7 must equal LegCount, from which the
            // ragdoll's bone names are made.
            case VandrikId.vandrik3: ManyLegs(model, 6, Kit.Hex("#2A9D8F"), Kit.Hex("#1D5F56"), Kit.Hex("#F1FAEE"), Kit.Hex("#E63946"), bodySize: new Vector3(1.6f, 1.5f, 1.6f), bodyY: 1.5f, legLen: 2.4f, eye: true); unscaledHeight = 2.3f; unscaledRadius = 1.4f; break;
            case VandrikId.vandrik4: Quadruped(model, Kit.Hex("#A0342B"), Kit.Hex("#5E1A14"), Kit.Hex("#F5E6C8"), Kit.Hex("#FFD54F"), 1.1f, 2.0f, 1.1f, horns: true); unscaledHeight = 2.0f; unscaledRadius = 1.1f; break;
            case VandrikId.vandrik5: Biped(model, Kit.Hex("#7D7D7D"), Kit.Hex("#4E4E4E"), Kit.Hex("#A8A8A8"), Kit.Hex("#FF8C00"), hipY: 1.0f, torso: new Vector3(1.4f, 1.2f, 0.95f), head: 0.6f, arm: 1.3f, armW: 0.55f, leg: 0.95f, legW: 0.55f, hunch: 8, blocky: true); unscaledHeight = 2.8f; unscaledRadius = 0.9f; break;
            case VandrikId.vandrik6: Biped(model, Kit.Hex("#D98E04"), Kit.Hex("#8C5A02"), Kit.Hex("#FFE0A3"), Kit.Hex("#FF1744"), hipY: 1.2f, torso: new Vector3(0.6f, 0.8f, 0.45f), head: 0.42f, arm: 1.0f, armW: 0.14f, leg: 1.15f, legW: 0.16f, hunch: 14, beak: true, wings: true); unscaledHeight = 2.6f; unscaledRadius = 1.0f; break;
            case VandrikId.vandrik7: ManyLegs(model, 8, Kit.Hex("#222222"), Kit.Hex("#111111"), Kit.Hex("#444444"), Kit.Hex("#D50000"), bodySize: new Vector3(1.2f, 0.9f, 1.1f), bodyY: 0.9f, legLen: 2.4f, eye: false); unscaledHeight = 1.9f; unscaledRadius = 1.6f; break;
            default: Biped(model, Kit.Hex("#4A5A78"), Kit.Hex("#2A3348"), Kit.Hex("#9FB3D1"), Kit.Hex("#80D8FF"), hipY: 1.2f, torso: new Vector3(1.25f, 1.25f, 0.8f), head: 0.5f, arm: 1.4f, armW: 0.45f, leg: 1.2f, legW: 0.45f, hunch: 6, horn: true, plates: true); unscaledHeight = 3.2f; unscaledRadius = 0.9f; break;
        }
        float s = ScaleOf(id);
        // Scaling comes after building, so the sizes in the builders are multiplied once here,
        // bones and shapes alike.
        model.localScale = new Vector3(s);

        var info = root.AddComponent<CreatureBody>();
        info.vandrikId = id;
        info.skeleton = SkeletonOf(id);
        info.head = model.FindDeep("Head");
        // For vandrik0 this is 1.5 * 2.0 = 3.0, exactly the minimum height that ScaleOf promises.
        // Lowering either number breaks that rule.
        info.height = unscaledHeight * s;
        info.radius = unscaledRadius * s;

        var rag = root.AddComponent<Ragdoll>();
        foreach (var bone in RagdollBones(info.skeleton, id))
        {
            var t = model.FindDeep(bone);
            // Trunk bones get three times the value of the others, both growing with scale: 24 and
            // 8 for vandrik0. A name that the model lacks is skipped.
            if (t != null) rag.parts.Add(Kit.RagdollPart(t, bone is "Spine" or "Body" or "Hips" ? 12 * s : 4 * s));
        }
        var look = root.AddComponent<BodyLook>();
        // Runs once the model is complete, so that the look covers its shapes.
        look.Collect();
        var anim = root.AddComponent<Animator>();
        anim.graph = CreatureAnimations.GraphOf(id);
        return root;
    }

    /// <summary>
    /// The body a player takes when choosing the creature: the same body placed under the first-person camera
    /// with the camera just behind and above its head, the head's shapes left out so they do not block the view.
    /// </summary>
    public static SceneObject FirstPerson(VandrikId id)
    {
        // The local position is set below while the body has no parent yet, so whoever attaches it
        // to the camera must keep the local transform.
        var body = Build(id);
        body.name = "CreatureFps_" + id;
        var info = body.GetComponent<CreatureBody>()!;
        var head = info.head;
        float s = ScaleOf(id);
        // Measured in the root's space, so the model's scale is included. For vandrik0 the head is
        // at (0, 1.34, 0.8) * 2 = (0, 2.68, 1.6). Subtracting it puts the head at the camera, and
        // the offset (0, -1.0, 1.2) then moves it down and forward. Without a head, 80% of the
        // height stands in.
        var headPos = head != null ? body.transform.InverseTransformPoint(head.position) : new Vector3(0, info.height * 0.8f, 0);
        if (info.skeleton is Skeleton.Biped or Skeleton.Winged)
        {
            // The arms swing in front of the eye; the head and chest, which would fill the view, are left out.
            foreach (var boneName in new[] { "Head", "Jaw", "Spine" })
            {
                // Each bone is searched by itself because just its direct children are removed.
                // The jaw's shapes hang under "Jaw", not "Head", and the arms survive because they
                // hang on shoulder bones.
                var bone = body.transform.FindDeep(boneName);
                // Blocky and beaked heads are built without a "Jaw" bone.
                if (bone == null) continue;
                // Copied to an array first, since destroying a child changes the collection being
                // walked.
                foreach (var child in bone.Children.ToArray())
                    if (child.sceneObject.GetComponent<ShapeRenderer>() != null) EngineObject.DestroyImmediate(child.sceneObject);
            }
            // The head joint ends at the same multiple of s whatever the body's proportions: (0,
            // -0.75, 2.75) for vandrik1 at scale 1.25. This holds while the root has no rotation
            // or scale of its own.
            body.transform.localPosition = -headPos + new Vector3(0, -0.6f * s, 2.2f * s);
        }
        else
        {
            // Seen from just above and behind the head: the jaws or front legs strike below the eye.
            body.transform.localPosition = -headPos + new Vector3(0, -0.5f * s, 0.6f * s);
        }
        // Build collected before the head and chest shapes were destroyed, so the look has to
        // gather the remaining ones again.
        body.GetComponent<BodyLook>()!.Collect();
        return body;
    }

    /// <summary>The body left after death: the creature lying on its side.</summary>
    public static SceneObject Dead(VandrikId id)
    {
        var body = Build(id);
        body.name = "CreatureRagdoll_" + id;
        var anim = body.GetComponent<Animator>();
        // Without an animator no idle clip plays on the corpse, and its bones stay as built.
        if (anim != null) EngineObject.DestroyImmediate(anim);
        var model = body.transform.Find("Model")!;
        var info = body.GetComponent<CreatureBody>()!;
        // A roll of 90 degrees about z turns the model's up axis toward -x, so the creature lies
        // on its side. The root stays upright.
        model.localEulerAngles = new Vector3(0, 0, 90);
        // The roll pivots at the feet, so the model is raised to keep its now vertical width off
        // the floor and shifted back toward the root. For vandrik0, radius 1.8 gives (0.9, 1.08,
        // 0).
        model.localPosition = new Vector3(info.radius * 0.5f, info.radius * 0.6f, 0);
        return body;
    }

    /// <summary>
    /// Many-legged kinds list "Upper" bones because their "Leg" bones sit at the body's centre and
    /// carry no shape. Six legs give "Body" and Upper0 to Upper5. Names must match those the
    /// builders create.
    /// </summary>
    private static string[] RagdollBones(Skeleton k, VandrikId id) => k switch
    {
        Skeleton.Quadruped => new[] { "Body", "Head", "LegFL", "LegFR", "LegBL", "LegBR", "Tail" },
        Skeleton.ManyLegs => Enumerable.Range(0, LegCount(id)).Select(i => "Upper" + i).Prepend("Body").ToArray(),
        _ => new[] { "Hips", "Spine", "Head", "ShoulderL", "ShoulderR", "ElbowL", "ElbowR", "HipL", "HipR", "KneeL", "KneeR" },
    };

    // ---- skeletons

    private static void Biped(Transform model, Color main, Color dark, Color light, Color glow,
        float hipY, Vector3 torso, float head, float arm, float armW, float leg, float legW, float hunch,
        bool claws = false, bool blocky = false, bool beak = false, bool wings = false, bool horn = false, bool plates = false)
    {
        var hips = Kit.Bone(model, "Hips", new Vector3(0, hipY, 0));
        Kit.Box(hips, Vector3.Zero, new Vector3(torso.X * 0.8f, 0.35f, torso.Z * 0.9f), dark, BodyRole.Dark);
        // The hunch leans the spine forward and, with it, the head, arms and wings. The legs hang
        // on the hips and stay upright.
        var spine = Kit.Bone(hips, "Spine", new Vector3(0, 0.1f, 0), new Vector3(hunch, 0, 0));
        Kit.Box(spine, new Vector3(0, torso.Y * 0.5f, 0), torso, main, BodyRole.Main);
        if (blocky)
        {
            Kit.Box(spine, new Vector3(0, torso.Y * 0.6f, torso.Z * 0.5f), new Vector3(0.3f, 0.5f, 0.04f), glow, BodyRole.Glow, new Vector3(0, 0, 20));
            Kit.Box(spine, new Vector3(-torso.X * 0.3f, torso.Y * 0.95f, -0.1f), new Vector3(0.45f, 0.3f, 0.5f), light, BodyRole.Light, new Vector3(10, 20, 5));
        }
        else
            Kit.Box(spine, new Vector3(0, torso.Y * 0.45f, torso.Z * 0.45f), new Vector3(torso.X * 0.6f, torso.Y * 0.6f, 0.08f), light, BodyRole.Light);
        if (plates)
        {
            // The roll is mirrored by side so that both shoulder plates slope down outward.
            foreach (var side in new[] { -1f, 1f })
                Kit.Box(spine, new Vector3(side * torso.X * 0.55f, torso.Y * 0.95f, 0), new Vector3(0.55f, 0.22f, 0.7f), dark, BodyRole.Dark, new Vector3(0, 0, -side * 15));
        }

        // Turning back by 0.8 of the hunch keeps the face nearly level: a hunch of 28 is countered
        // by 22.4, leaving 5.6 degrees of forward tilt.
        var headBone = Kit.Bone(spine, "Head", new Vector3(0, torso.Y + 0.05f, torso.Z * 0.15f), new Vector3(-hunch * 0.8f, 0, 0));
        if (blocky) Kit.Box(headBone, new Vector3(0, head * 0.45f, 0.05f), new Vector3(head * 1.1f, head * 0.9f, head), main, BodyRole.Main);
        else Kit.Box(headBone, new Vector3(0, head * 0.5f, 0.05f), new Vector3(head, head, head * 1.15f), main, BodyRole.Main);
        foreach (var side in new[] { -1f, 1f })
            Kit.Box(headBone, new Vector3(side * head * 0.22f, head * 0.6f, head * 0.62f), new Vector3(head * 0.16f, head * 0.12f, 0.04f), glow, BodyRole.Glow);
        if (beak)
            Kit.Box(headBone, new Vector3(0, head * 0.35f, head * 0.85f), new Vector3(head * 0.3f, head * 0.25f, head * 0.6f), Kit.Hex("#FFC107"), BodyRole.Light, new Vector3(20, 0, 0));
        else if (!blocky)
        {
            // A separate bone, so that the attack clip can open the mouth with a positive pitch
            // and close it at the strike.
            var jaw = Kit.Bone(headBone, "Jaw", new Vector3(0, head * 0.1f, head * 0.3f));
            Kit.Box(jaw, new Vector3(0, -0.02f, head * 0.2f), new Vector3(head * 0.8f, head * 0.25f, head * 0.6f), dark, BodyRole.Dark);
            foreach (var side in new[] { -1f, 1f })
                Kit.Box(jaw, new Vector3(side * head * 0.28f, head * 0.12f, head * 0.48f), new Vector3(0.06f, head * 0.3f, 0.06f), light, BodyRole.Light);
        }
        if (horn) Kit.Tube(headBone, new Vector3(0, head * 1.15f, head * 0.2f), 0.12f, 0.7f, light, BodyRole.Light, new Vector3(25, 0, 0));

        foreach (var side in new[] { -1f, 1f })
        {
            string s = side < 0 ? "L" : "R";
            // Half the torso plus half the arm width puts the arm's inner face against the torso:
            // 0.65 + 0.21 = 0.86 for vandrik1. The pitch takes back half of the hunch, and the
            // roll spreads the arms slightly outward.
            var shoulder = Kit.Bone(spine, "Shoulder" + s, new Vector3(side * (torso.X * 0.5f + armW * 0.5f), torso.Y * 0.88f, 0), new Vector3(-hunch * 0.5f, 0, side * 6));
            float upper = arm * 0.5f, lower = arm * 0.5f;
            // The box is centred half its length below the bone, so the bone stays at the joint
            // and rotation swings the limb from its end. The other limbs follow the same rule.
            Kit.Box(shoulder, new Vector3(0, -upper * 0.5f, 0), new Vector3(armW, upper, armW), main, BodyRole.Main);
            var elbow = Kit.Bone(shoulder, "Elbow" + s, new Vector3(0, -upper, 0), new Vector3(-15, 0, 0));
            Kit.Box(elbow, new Vector3(0, -lower * 0.5f, 0), new Vector3(armW * 0.9f, lower, armW * 0.9f), blocky ? dark : main, blocky ? BodyRole.Dark : BodyRole.Main);
            var hand = Kit.Bone(elbow, "Hand" + s, new Vector3(0, -lower, 0));
            if (blocky) Kit.Box(hand, new Vector3(0, -armW * 0.4f, 0), new Vector3(armW * 1.2f), dark, BodyRole.Dark);
            else if (claws)
                for (int c = -1; c <= 1; c++)
                    Kit.Box(hand, new Vector3(c * armW * 0.35f, -0.3f, 0.05f), new Vector3(0.05f, 0.6f, 0.05f), light, BodyRole.Light, new Vector3(-15, 0, c * 8));
            else
            {
                Kit.Box(hand, new Vector3(0, -armW * 0.4f, 0), new Vector3(armW * 1.05f, armW * 0.8f, armW * 1.05f), dark, BodyRole.Dark);
                for (int c = -1; c <= 1; c++)
                    Kit.Box(hand, new Vector3(c * armW * 0.3f, -armW * 0.95f, armW * 0.25f), new Vector3(0.06f, 0.22f, 0.06f), light, BodyRole.Light, new Vector3(-25, 0, 0));
            }
            if (wings)
            {
                // The first panel is 1.7 wide and centred at 0.85, so it starts at the bone and
                // the wing flaps from its root.
                var wing = Kit.Bone(spine, "Wing" + s, new Vector3(side * torso.X * 0.3f, torso.Y * 0.9f, -torso.Z * 0.5f), new Vector3(0, side * -20, 0));
                Kit.Box(wing, new Vector3(side * 0.85f, -0.2f, 0), new Vector3(1.7f, 0.9f, 0.06f), dark, BodyRole.Dark, new Vector3(0, 0, side * -12));
                Kit.Box(wing, new Vector3(side * 1.4f, -0.55f, 0.02f), new Vector3(0.9f, 0.6f, 0.05f), light, BodyRole.Light, new Vector3(0, 0, side * -30));
            }

            var hip = Kit.Bone(hips, "Hip" + s, new Vector3(side * torso.X * 0.28f, -0.1f, 0));
            // The two shares add up to the full leg. The ankle ends at hipY - 0.1 - leg, which is
            // 1.0 - 0.1 - 0.95 = -0.05 for vandrik1, so change hipY and leg together.
            float thigh = leg * 0.52f, shin = leg * 0.48f;
            Kit.Box(hip, new Vector3(0, -thigh * 0.5f, 0), new Vector3(legW, thigh, legW), main, BodyRole.Main);
            var knee = Kit.Bone(hip, "Knee" + s, new Vector3(0, -thigh, 0));
            Kit.Box(knee, new Vector3(0, -shin * 0.5f, 0), new Vector3(legW * 0.9f, shin, legW * 0.9f), dark, BodyRole.Dark);
            Kit.Box(knee, new Vector3(0, -shin + 0.06f, legW * 0.3f), new Vector3(legW * 1.1f, 0.14f, legW * 1.6f), dark, BodyRole.Dark);
        }
    }

    private static void Quadruped(Transform model, Color main, Color dark, Color light, Color glow, float width, float length, float legLen, bool horns)
    {
        // Height of the body's centre: 0.9 + 0.28 = 1.18 for vandrik0. Head, legs and tail are all
        // placed relative to it.
        float bodyY = legLen + width * 0.35f;
        var body = Kit.Bone(model, "Body", new Vector3(0, bodyY, 0));
        Kit.Box(body, Vector3.Zero, new Vector3(width, width * 0.75f, length), main, BodyRole.Main);
        Kit.Box(body, new Vector3(0, width * 0.4f, 0), new Vector3(width * 0.5f, 0.1f, length * 0.85f), dark, BodyRole.Dark);
        var head = Kit.Bone(body, "Head", new Vector3(0, width * 0.2f, length * 0.5f));
        Kit.Box(head, new Vector3(0, 0.05f, width * 0.35f), new Vector3(width * 0.75f, width * 0.6f, width * 0.75f), main, BodyRole.Main);
        foreach (var side in new[] { -1f, 1f })
            Kit.Box(head, new Vector3(side * width * 0.2f, width * 0.22f, width * 0.73f), new Vector3(0.1f, 0.08f, 0.04f), glow, BodyRole.Glow);
        var jaw = Kit.Bone(head, "Jaw", new Vector3(0, -width * 0.2f, width * 0.2f));
        Kit.Box(jaw, new Vector3(0, -0.05f, width * 0.3f), new Vector3(width * 0.65f, width * 0.2f, width * 0.6f), dark, BodyRole.Dark);
        // Five teeth spaced 0.12 of the width reach 0.24 to each side, inside the jaw's half width
        // of 0.325.
        for (int t = -2; t <= 2; t++)
            Kit.Box(jaw, new Vector3(t * width * 0.12f, width * 0.1f, width * 0.55f), new Vector3(0.05f, 0.12f, 0.05f), light, BodyRole.Light);
        if (horns)
            foreach (var side in new[] { -1f, 1f })
                Kit.Tube(head, new Vector3(side * width * 0.45f, width * 0.4f, width * 0.3f), 0.14f, 0.8f, light, BodyRole.Light, new Vector3(-40, 0, -side * 55));
        // Left is -x and front is +z. The suffixes complete the "Leg" and "Knee" names that the
        // run, attack and death clips pose.
        foreach (var (name, x, z) in new[] { ("FL", -1f, 1f), ("FR", 1f, 1f), ("BL", -1f, -1f), ("BR", 1f, -1f) })
        {
            var legBone = Kit.Bone(body, "Leg" + name, new Vector3(x * width * 0.4f, -width * 0.2f, z * length * 0.38f));
            float upper = legLen * 0.55f, lower = legLen * 0.5f;
            Kit.Box(legBone, new Vector3(0, -upper * 0.5f, 0), new Vector3(width * 0.26f, upper, width * 0.3f), main, BodyRole.Main);
            var knee = Kit.Bone(legBone, "Knee" + name, new Vector3(0, -upper, 0));
            Kit.Box(knee, new Vector3(0, -lower * 0.5f, 0), new Vector3(width * 0.2f, lower, width * 0.22f), dark, BodyRole.Dark);
        }
        // The negative pitch makes the tail droop, because its box extends toward -z from the
        // bone.
        var tail = Kit.Bone(body, "Tail", new Vector3(0, width * 0.15f, -length * 0.5f), new Vector3(-30, 0, 0));
        Kit.Box(tail, new Vector3(0, 0, -0.4f), new Vector3(0.14f, 0.14f, 0.8f), dark, BodyRole.Dark);
    }

    private static void ManyLegs(Transform model, int legs, Color main, Color dark, Color light, Color glow, Vector3 bodySize, float bodyY, float legLen, bool eye)
    {
        var body = Kit.Bone(model, "Body", new Vector3(0, bodyY, 0));
        Kit.Ball(body, Vector3.Zero, bodySize, main, BodyRole.Main);
        var head = Kit.Bone(body, "Head", new Vector3(0, 0, bodySize.Z * 0.45f));
        if (eye)
        {
            Kit.Ball(head, new Vector3(0, bodySize.Y * 0.1f, 0.1f), 0.7f, light, BodyRole.Light);
            Kit.Ball(head, new Vector3(0, bodySize.Y * 0.1f, 0.38f), 0.3f, glow, BodyRole.Glow);
        }
        else
        {
            // A spider: a round abdomen behind, the head in front with a cluster of eyes and fangs.
            Kit.Ball(body, new Vector3(0, 0.15f, -bodySize.Z * 0.95f), new Vector3(bodySize.X * 1.2f, bodySize.Y * 1.15f, bodySize.Z * 1.4f), dark, BodyRole.Dark);
            Kit.Box(body, new Vector3(0, bodySize.Y * 0.5f + 0.2f, -bodySize.Z * 0.95f), new Vector3(0.25f, 0.05f, 0.5f), glow, BodyRole.Glow);
            Kit.Ball(head, new Vector3(0, 0, 0.2f), 0.6f, main, BodyRole.Main);
            // Subtracting 1.5 centres the row of four eyes: x is -0.165, -0.055, 0.055 and 0.165.
            for (int i = 0; i < 4; i++)
                Kit.Ball(head, new Vector3((i - 1.5f) * 0.11f, 0.14f, 0.46f), 0.09f, glow, BodyRole.Glow);
            foreach (var side in new[] { -1f, 1f })
                Kit.Box(head, new Vector3(side * 0.12f, -0.2f, 0.45f), new Vector3(0.06f, 0.25f, 0.06f), light, BodyRole.Light, new Vector3(-20, 0, 0));
        }
        // The leg count must be even and at least four. With two, half - 1 is zero and the yaw
        // below becomes 0 / 0, which is NaN.
        int half = legs / 2;
        // A positive lift lowers the knee and a negative one raises it. The one-eyed body sits
        // high and its legs slope down, while the low spider's knees stand above its body.
        float upperLen = legLen * 0.5f, lowerLen = legLen * 0.6f, lift = eye ? 20f : -20f;
        for (int i = 0; i < legs; i++)
        {
            // Legs fan out on both sides from 30 degrees off the front to 30 degrees off the back.
            int k = i % half;
            // Left legs come first, front to back, then the right ones. The front right leg is
            // therefore 3 on a six-legged body and 4 on an eight-legged one, and the attack clip
            // poses both.
            float side = i < half ? -1 : 1;
            // Eight legs give 30, 70, 110 and 150 degrees per side, and six give 30, 90 and 150.
            float yaw = side * (30 + k * 120f / (half - 1));
            // This bone holds just the yaw and sits at the body's centre, so the run clip can
            // sweep the whole leg around the body.
            var legBone = Kit.Bone(body, "Leg" + i, Vector3.Zero, new Vector3(0, yaw, 0));
            // Local +z points outward: the upper leg leaves the body, the lower leg reaches the floor.
            var upperBone = Kit.Bone(legBone, "Upper" + i, new Vector3(0, 0, bodySize.X * 0.4f), new Vector3(lift, 0, 0));
            Kit.Box(upperBone, new Vector3(0, 0, upperLen * 0.5f), new Vector3(0.12f, 0.12f, upperLen), dark, BodyRole.Dark);
            // Knee height above the floor in unscaled units. With upperLen 1.2 it is 1.5 - 0.41 =
            // 1.09 for vandrik3 and 0.9 + 0.41 = 1.31 for vandrik7.
            float kneeY = bodyY - MathF.Sin(lift * MathUtil.Deg2Rad) * upperLen;
            // The pitch at which the lower leg just spans the knee height: 1.09 / 1.44 gives about
            // 49 degrees. The clamp avoids NaN when the knee is higher than the lower leg is long;
            // the leg then points straight down and stops short of the floor.
            float down = MathF.Asin(Math.Clamp(kneeY / lowerLen, -1f, 1f)) * MathUtil.Rad2Deg;
            // The knee inherits the upper leg's pitch, so lift is subtracted: about 49 - 20 = 29
            // degrees for vandrik3.
            var knee = Kit.Bone(upperBone, "Knee" + i, new Vector3(0, 0, upperLen), new Vector3(down - lift, 0, 0));
            Kit.Box(knee, new Vector3(0, 0, lowerLen * 0.5f), new Vector3(0.1f, 0.1f, lowerLen), main, BodyRole.Main);
        }
    }
}
