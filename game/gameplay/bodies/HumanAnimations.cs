/*
 * Builds the keyframe clips and state graphs that move a human body's bones, in third and first
 * person. Register drives it: for each WeaponId it makes the attack clip, a reload clip if the
 * weapon has one, and idle, run and death clips that Cached shares by name, and BuildGraph joins
 * them into a graph kept in AnimationLibrary. GripOf picks the hold pose, and clips are mostly
 * that hold overlaid with a few changed bones through Pose.With, then turned into keys by
 * Pose.Clip. ThirdPerson and FirstPerson look the graphs up by name, so they depend on Register
 * having added them. Both views take their lengths from AttackLength and ReloadLength, which keeps
 * their events in step.
 */
using System.Numerics;
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>A pose: rotations (Euler degrees, from rest) and offsets of named bones.</summary>
public sealed class Pose : Dictionary<string, (Vector3 euler, Vector3 offset)>
{
    /// <summary>
    /// Replaces the whole rotation but keeps an offset stored earlier, so Set and Move can be
    /// chained in either order. Axes left out become 0 and do not keep their old value. Changes
    /// this pose and returns it.
    /// </summary>
    public Pose Set(string bone, float x, float y = 0, float z = 0) { this[bone] = (new Vector3(x, y, z), TryGetValue(bone, out var v) ? v.offset : default); return this; }
    /// <summary>
    /// The counterpart of Set: replaces the offset and keeps the rotation, or stores a zero
    /// rotation if the bone is new.
    /// </summary>
    public Pose Move(string bone, float x, float y, float z) { this[bone] = (TryGetValue(bone, out var v) ? v.euler : default, new Vector3(x, y, z)); return this; }

    /// <summary>
    /// Copies into a new pose, so neither input changes. Where both name a bone, the entry of other
    /// wins as a whole, rotation and offset together: laying Set("ShoulderR", -70) over a hold
    /// drops the hold's y, z and offset for that bone, while bones other does not name keep the
    /// hold.
    /// </summary>
    public Pose With(Pose other)
    {
        var p = new Pose();
        foreach (var kv in this) p[kv.Key] = kv.Value;
        foreach (var kv in other) p[kv.Key] = kv.Value;
        return p;
    }

    /// <summary>A clip from poses at normalized times (0 … 1 of the length); bones missing in a pose keep rest.</summary>
    public static AnimClip Clip(string name, float length, bool loop, params (float at, Pose pose)[] frames)
    {
        var clip = new AnimClip(name, length, loop);
        // The union of bones over all frames, so a bone named in just one frame still gets a key
        // at every frame time.
        var bones = frames.SelectMany(f => f.pose.Keys).Distinct().ToList();
        foreach (var b in bones)
        {
            // Frame times are fractions and become seconds here: 0.35 of a 0.6 s clip is 0.21 s.
            // Frames are not sorted, so callers list them in rising time. A bone absent from a
            // frame is keyed back to zero rotation there, not blended across it; this is how Spine
            // returns upright at the ends of an attack.
            var keys = frames.Select(f => f.pose.TryGetValue(b, out var v)
                ? new PoseKey(f.at * length, v.euler, v.offset)
                : new PoseKey(f.at * length, Vector3.Zero)).ToArray();
            clip.Pose(b, keys);
        }
        return clip;
    }
}

/// <summary>How a human holds a weapon, which picks its poses.</summary>
public enum Grip { Pistol, Rifle, Rocket, Blade, Heavy, Spear }

/// <summary>
/// The human animation graphs, one per weapon and view ("tp_weaponN" third person, "fps_weaponN" first person),
/// with the parameters the bodies write ("speed", "isAttacking", "atkSpeed", "animRunSpeed", "reload") and the
/// clip events the bodies answer: "Atk", "PlaySoundSlash", "PlaySoundStep", "StartReload", "FinishReload".
/// </summary>
public static class HumanAnimations
{
    /// <summary>
    /// Ids not listed fall to Rifle, so a new melee weapon needs its own line here, or it gets
    /// rifle poses and IsMelee returns false for it.
    /// </summary>
    public static Grip GripOf(WeaponId id) => id switch
    {
        WeaponId.weapon0 or WeaponId.weapon8 => Grip.Pistol,
        WeaponId.weapon5 => Grip.Rocket,
        WeaponId.weapon1 or WeaponId.weapon6 => Grip.Blade,
        WeaponId.weapon10 => Grip.Heavy,
        WeaponId.weapon11 => Grip.Spear,
        _ => Grip.Rifle,
    };

    /// <summary>Attack clip lengths (seconds, at animator speed 1); the weapon data's atkAnimLength matches them.</summary>
    public static float AttackLength(WeaponId id) => id switch
    {
        WeaponId.weapon0 => 0.4f, WeaponId.weapon1 => 0.6f, WeaponId.weapon2 => 0.125f, WeaponId.weapon3 => 0.8f,
        WeaponId.weapon4 => 1.2f, WeaponId.weapon5 => 1.5f, WeaponId.weapon6 => 0.9f, WeaponId.weapon7 => 0.1f,
        WeaponId.weapon8 => 0.35f, WeaponId.weapon9 => 0.1f, WeaponId.weapon10 => 1.1f, _ => 0.7f,
    };

    /// <summary>Reload clip lengths (the reload time); melee weapons do not reload.</summary>
    public static float ReloadLength(WeaponId id) => id switch
    {
        WeaponId.weapon0 => 1.2f, WeaponId.weapon2 => 1.8f, WeaponId.weapon3 => 2.4f, WeaponId.weapon4 => 2.6f,
        WeaponId.weapon5 => 3.0f, WeaponId.weapon7 => 1.6f, WeaponId.weapon8 => 2.0f, WeaponId.weapon9 => 3.2f,
        _ => 0f,
    };

    /// <summary>
    /// Follows from the grip alone: weapon1, weapon6, weapon10 and weapon11. ReloadLength has to
    /// return 0 for the same ids, since the reload clips are decided by that length and not by this
    /// test.
    /// </summary>
    public static bool IsMelee(WeaponId id) => GripOf(id) is Grip.Blade or Grip.Heavy or Grip.Spear;

    // ---- third person

    private static Pose Hold(Grip g) => g switch
    {
        Grip.Pistol => new Pose().Set("ShoulderR", -84, -4).Set("ElbowR", -4).Set("ShoulderL", -70, 32).Set("ElbowL", -18),
        Grip.Rifle => new Pose().Set("ShoulderR", -72, 6).Set("ElbowR", -22).Set("ShoulderL", -66, 38).Set("ElbowL", -20),
        Grip.Rocket => new Pose().Set("ShoulderR", -84, 4).Set("ElbowR", -40).Set("ShoulderL", -62, 40).Set("ElbowL", -30),
        Grip.Blade => new Pose().Set("ShoulderR", -30, 0, 8).Set("ElbowR", -70).Set("ShoulderL", -10, 0, -8).Set("ElbowL", -20),
        Grip.Heavy => new Pose().Set("ShoulderR", -40, 10).Set("ElbowR", -60).Set("ShoulderL", -44, 34).Set("ElbowL", -50),
        _ => new Pose().Set("ShoulderR", -60, 0).Set("ElbowR", -30).Set("ShoulderL", -50, 30).Set("ElbowL", -30),
    };

    /// <summary>
    /// Named by grip, so weapons with the same grip share one clip. The head turns back by the 3
    /// degrees the spine leans, which keeps the gaze level, and the first and last frames match so
    /// the loop does not jump.
    /// </summary>
    private static AnimClip TpIdle(Grip g) =>
        Pose.Clip("tp_idle_" + g, 2f, true,
            (0f, Hold(g).With(new Pose().Set("Spine", 0).Set("Head", 0))),
            (0.5f, Hold(g).With(new Pose().Set("Spine", 3).Set("Head", -3))),
            (1f, Hold(g).With(new Pose().Set("Spine", 0).Set("Head", 0))));

    private static AnimClip TpRun(Grip g)
    {
        // s is the stride phase: 1 and -1 are the two full strides, 0 the passing point. The hips
        // swing to opposite sides, 38 degrees each way, and the body rises 0.04 at both full
        // strides.
        Pose Step(float s)
        {
            var p = Hold(g).With(new Pose()
                .Set("HipL", -38 * s).Set("HipR", 38 * s)
                .Set("KneeL", s > 0 ? 12 : 58).Set("KneeR", s > 0 ? 58 : 12)
                .Set("Spine", 8, -6 * s).Move("Hips", 0, 0.04f * MathF.Abs(s), 0));
            // Replaces the hold's left shoulder so the free arm swings against the left leg: at s
            // = 1 the arm is at 30 while HipL is at -38. Changing p is harmless to the hold,
            // because With returned a new pose.
            if (g is Grip.Blade) p.Set("ShoulderL", 30 * s, 0, -8);
            return p;
        }
        var clip = Pose.Clip("tp_run_" + g, 0.6f, true, (0f, Step(1)), (0.25f, Step(0)), (0.5f, Step(-1)), (0.75f, Step(0)), (1f, Step(1)));
        // Event times are in seconds, unlike frame times. The steps are 0.3 s apart, half of the
        // 0.6 s cycle, so there is one per foot.
        clip.Event(0.05f, "PlaySoundStep").Event(0.35f, "PlaySoundStep");
        return clip;
    }

    /// <summary>
    /// The clip loops, so an attack held down repeats and raises "Atk" once per cycle. It starts
    /// and ends on the hold, which joins the cycles and blends well with idle and run.
    /// </summary>
    private static AnimClip TpAttack(WeaponId id)
    {
        var g = GripOf(id);
        float len = AttackLength(id);
        AnimClip clip;
        switch (g)
        {
            case Grip.Blade:
                clip = Pose.Clip("tp_atk_" + id, len, true,
                    (0f, Hold(g)),
                    (0.35f, Hold(g).With(new Pose().Set("ShoulderR", -150, -20, 20).Set("ElbowR", -30).Set("Spine", 0, 20))),
                    (0.55f, Hold(g).With(new Pose().Set("ShoulderR", -60, -40, -10).Set("ElbowR", -10).Set("Spine", 6, -25))),
                    (1f, Hold(g)));
                // "Atk" falls on the strike frame at 0.55, with the slash sound just before it.
                // For weapon1, 0.6 s long, that is 0.24 s and 0.33 s. Move the frame and the event
                // together.
                clip.Event(0.4f * len, "PlaySoundSlash").Event(0.55f * len, "Atk");
                break;
            case Grip.Heavy:
                clip = Pose.Clip("tp_atk_" + id, len, true,
                    (0f, Hold(g)),
                    (0.4f, Hold(g).With(new Pose().Set("ShoulderR", -175, 5).Set("ShoulderL", -170, 20).Set("ElbowR", -10).Set("ElbowL", -10).Set("Spine", -10))),
                    (0.6f, Hold(g).With(new Pose().Set("ShoulderR", -70, 5).Set("ShoulderL", -70, 25).Set("ElbowR", 0).Set("ElbowL", 0).Set("Spine", 22))),
                    (1f, Hold(g)));
                clip.Event(0.45f * len, "PlaySoundSlash").Event(0.6f * len, "Atk");
                break;
            case Grip.Spear:
                // The thrust comes from the shoulder's offset, from -0.25 drawn back to 0.45
                // forward. Move follows Set on the same bone and keeps its rotation.
                clip = Pose.Clip("tp_atk_" + id, len, true,
                    (0f, Hold(g)),
                    (0.3f, Hold(g).With(new Pose().Set("ShoulderR", -70).Move("ShoulderR", 0, 0, -0.25f).Set("Spine", 0, 15))),
                    (0.5f, Hold(g).With(new Pose().Set("ShoulderR", -86).Move("ShoulderR", 0, 0, 0.45f).Set("ElbowR", 0).Set("Spine", 8, -10))),
                    (1f, Hold(g)));
                clip.Event(0.35f * len, "PlaySoundSlash").Event(0.5f * len, "Atk");
                break;
            default:
                // A shot: a short kick of the arms and shoulders.
                float kick = g == Grip.Rocket ? 14 : id == WeaponId.weapon4 || id == WeaponId.weapon3 ? 10 : 4;
                // These angles replace the hold's shoulders outright, while the elbows stay as
                // held. With a kick of 10, for weapon3, the shoulders go to -82 and -76 and the
                // spine leans back 3 degrees.
                clip = Pose.Clip("tp_atk_" + id, len, true,
                    (0f, Hold(g)),
                    (0.25f, Hold(g).With(new Pose().Set("ShoulderR", -72 - kick, 6).Set("ShoulderL", -66 - kick, 38).Set("Spine", -kick * 0.3f))),
                    (1f, Hold(g)));
                clip.Event(0.2f * len, "Atk");
                break;
        }
        return clip;
    }

    /// <summary>
    /// Returns null when ReloadLength is 0; Register then adds no clip and BuildGraph leaves out
    /// the reload state and its transitions.
    /// </summary>
    private static AnimClip? TpReload(WeaponId id)
    {
        float len = ReloadLength(id);
        if (len <= 0) return null;
        var g = GripOf(id);
        var down = Hold(g).With(new Pose().Set("ShoulderR", -45, 10).Set("ElbowR", -50).Set("ShoulderL", -30, 20).Set("ElbowL", -80).Set("Head", 18));
        var clip = Pose.Clip("tp_reload_" + id, len, false, (0f, Hold(g)), (0.2f, down), (0.5f, down.With(new Pose().Set("ElbowL", -100))), (0.8f, down), (1f, Hold(g)));
        // The start is a fixed 0.05 s, while the finish scales with the clip: 1.104 s for the 1.2
        // s of weapon0. It falls before the clip's end, where the graph leaves the reload state.
        clip.Event(0.05f, "StartReload").Event(len * 0.92f, "FinishReload");
        return clip;
    }

    private static AnimClip Death(string name, bool human)
    {
        var fall = human
            ? new Pose().Set("Hips", -80).Move("Hips", 0, -0.9f, -0.6f).Set("ShoulderL", -150, 0, -40).Set("ShoulderR", -150, 0, 40).Set("KneeL", 30).Set("KneeR", 20)
            : new Pose().Set("Body", 0, 0, 85).Move("Body", 0, -0.3f, 0);
        // The empty first pose keys the falling bones at rest, so the clip does not depend on the
        // weapon held and one copy serves all third-person graphs.
        return Pose.Clip(name, 0.8f, false, (0f, new Pose()), (1f, fall));
    }

    // ---- first person

    private static Pose FpsHold(Grip g) => g switch
    {
        Grip.Blade => new Pose().Set("ArmR", 25, -10, 0).Set("ForearmR", -45).Set("ArmL", 40, 0, -10).Move("ArmL", 0, -0.12f, 0),
        Grip.Heavy => new Pose().Set("ArmR", 10, -4).Set("ForearmR", -50).Set("ArmL", 10, 22).Set("ForearmL", -45),
        Grip.Spear => new Pose().Set("ArmR", 0, -4).Set("ForearmR", -10).Set("ArmL", 4, 18).Set("ForearmL", -10),
        Grip.Pistol => new Pose().Set("ArmR", -4, -4).Set("ArmL", 12, -12).Set("ForearmL", -6),
        Grip.Rocket => new Pose().Set("ArmR", -8).Set("ArmL", -4, 4).Set("ForearmL", -12),
        _ => new Pose().Set("ArmL", -2, 4).Set("ForearmL", -10),
    };

    private static AnimClip FpsIdle(Grip g) =>
        Pose.Clip("fps_idle_" + g, 2.4f, true,
            (0f, FpsHold(g).With(new Pose().Move("Rig", 0, 0, 0))),
            (0.5f, FpsHold(g).With(new Pose().Move("Rig", 0, -0.012f, 0))),
            (1f, FpsHold(g).With(new Pose().Move("Rig", 0, 0, 0))));

    private static AnimClip FpsRun(Grip g)
    {
        // Sideways shift also turns the rig: x = 0.03 gives a yaw of 1.2 degrees. The frames go
        // right, centre, left, centre and dip at each side, so there are two dips per cycle, like
        // the two steps.
        Pose Bob(float x, float y) => FpsHold(g).With(new Pose().Move("Rig", x, y, 0).Set("Rig", 0, x * 40, 0));
        var clip = Pose.Clip("fps_run_" + g, 0.6f, true, (0f, Bob(0, 0)), (0.25f, Bob(0.03f, -0.04f)), (0.5f, Bob(0, 0)), (0.75f, Bob(-0.03f, -0.04f)), (1f, Bob(0, 0)));
        clip.Event(0.05f, "PlaySoundStep").Event(0.35f, "PlaySoundStep");
        return clip;
    }

    /// <summary>
    /// Uses the same length and event fractions as TpAttack, so a hit lands at the same moment in
    /// both views; change them in pairs.
    /// </summary>
    private static AnimClip FpsAttack(WeaponId id)
    {
        var g = GripOf(id);
        float len = AttackLength(id);
        AnimClip clip;
        switch (g)
        {
            case Grip.Blade:
                clip = Pose.Clip("atk_" + id, len, true,
                    (0f, FpsHold(g)),
                    (0.3f, FpsHold(g).With(new Pose().Set("ArmR", 50, 20, 30).Set("ForearmR", -70))),
                    (0.55f, FpsHold(g).With(new Pose().Set("ArmR", -10, -55, -40).Set("ForearmR", -10))),
                    (1f, FpsHold(g)));
                clip.Event(0.4f * len, "PlaySoundSlash").Event(0.55f * len, "Atk");
                break;
            case Grip.Heavy:
                // Heavy and spear attacks move the whole rig, so both arms and the weapon travel
                // together and the arm bones stay in the hold.
                clip = Pose.Clip("atk_" + id, len, true,
                    (0f, FpsHold(g)),
                    (0.4f, FpsHold(g).With(new Pose().Set("Rig", -30).Move("Rig", 0, 0.15f, -0.1f))),
                    (0.6f, FpsHold(g).With(new Pose().Set("Rig", 35).Move("Rig", 0, -0.1f, 0.15f))),
                    (1f, FpsHold(g)));
                clip.Event(0.45f * len, "PlaySoundSlash").Event(0.6f * len, "Atk");
                break;
            case Grip.Spear:
                clip = Pose.Clip("atk_" + id, len, true,
                    (0f, FpsHold(g)),
                    (0.3f, FpsHold(g).With(new Pose().Move("Rig", 0, 0, -0.2f))),
                    (0.5f, FpsHold(g).With(new Pose().Move("Rig", 0, 0.02f, 0.45f))),
                    (1f, FpsHold(g)));
                clip.Event(0.35f * len, "PlaySoundSlash").Event(0.5f * len, "Atk");
                break;
            default:
                float kick = g == Grip.Rocket ? 10 : id == WeaponId.weapon4 || id == WeaponId.weapon3 ? 8 : 3;
                // The kick tips the rig and pushes it back: a kick of 3 gives z = -0.065, the
                // rocket's 10 gives -0.1. The peak at 0.2 coincides with "Atk".
                clip = Pose.Clip("atk_" + id, len, true,
                    (0f, FpsHold(g)),
                    (0.2f, FpsHold(g).With(new Pose().Set("Rig", -kick).Move("Rig", 0, 0.01f, -0.05f - kick * 0.005f))),
                    (1f, FpsHold(g)));
                clip.Event(0.2f * len, "Atk");
                break;
        }
        return clip;
    }

    private static AnimClip? FpsReload(WeaponId id)
    {
        float len = ReloadLength(id);
        if (len <= 0) return null;
        var g = GripOf(id);
        // Lowers and tilts the whole rig; the middle frame then changes only ArmL, as the hand
        // works on the weapon.
        var low = FpsHold(g).With(new Pose().Set("Rig", 35, 0, -15).Move("Rig", 0, -0.15f, 0));
        var clip = Pose.Clip("reload_" + id, len, false,
            (0f, FpsHold(g)), (0.2f, low), (0.5f, low.With(new Pose().Set("ArmL", 30, 0, 0))), (0.8f, low), (1f, FpsHold(g)));
        clip.Event(0.05f, "StartReload").Event(len * 0.92f, "FinishReload");
        return clip;
    }

    // ---- graphs

    /// <summary>The third-person graph of a weapon ("tp_weaponN").</summary>
    public static AnimGraph ThirdPerson(WeaponId id) => AnimationLibrary.Graph("tp_" + id);

    /// <summary>The first-person graph of a weapon ("fps_weaponN").</summary>
    public static AnimGraph FirstPerson(WeaponId id) => AnimationLibrary.Graph("fps_" + id);

    /// <summary>
    /// Clips are added before the graph that uses them. Attack and reload clips carry the weapon id
    /// in their names and so are added directly, while the clips shared between weapons go through
    /// Cached.
    /// </summary>
    internal static void Register()
    {
        foreach (WeaponId id in Enum.GetValues<WeaponId>())
        {
            var g = GripOf(id);
            var tpAtk = AnimationLibrary.Add(TpAttack(id));
            var tpReload = TpReload(id);
            if (tpReload != null) AnimationLibrary.Add(tpReload);
            AnimationLibrary.Add(BuildGraph("tp_" + id, Cached(() => TpIdle(g)), Cached(() => TpRun(g)), tpAtk, tpReload, "animRunSpeed", Cached(() => Death("tp_death", true))));

            var atk = AnimationLibrary.Add(FpsAttack(id));
            var reload = FpsReload(id);
            if (reload != null) AnimationLibrary.Add(reload);
            AnimationLibrary.Add(BuildGraph("fps_" + id, Cached(() => FpsIdle(g)), Cached(() => FpsRun(g)), atk, reload, null, null));
        }
    }

    /// <summary>
    /// The clip is built first because its name is the lookup key, and the new one is dropped if
    /// that name exists. weapon0 and weapon8 thus share "tp_idle_Pistol". A clip passed here must
    /// have a name that covers everything it varies by, or a weapon would get another's motion.
    /// </summary>
    private static AnimClip Cached(Func<AnimClip> make)
    {
        var c = make();
        return AnimationLibrary.TryClip(c.name, out var existing) ? existing : AnimationLibrary.Add(c);
    }

    private static AnimGraph BuildGraph(string name, AnimClip idle, AnimClip run, AnimClip attack, AnimClip? reload, string? runSpeed, AnimClip? death)
    {
        // Both views declare the same parameters, even where the matching state is absent, so a
        // body can write them without knowing which states exist. The two speed factors start at
        // 1, normal pace.
        var g = new AnimGraph(name)
            .Float("speed").Bool("isAttacking").Float("atkSpeed", 1).Float("animRunSpeed", 1).Trigger("reload").Trigger("die");
        g.State("idle", idle);
        g.State("run", run, 1f, runSpeed);
        g.State("attack", attack, 1f, "atkSpeed");
        if (reload != null) g.State("reload", reload);
        if (death != null) g.State("death", death);
        // At exactly 0.1 neither this test nor the opposite one passes, so the current state
        // stays.
        g.Transition("idle", "run", 0.15f).When("speed", AnimTest.Greater, 0.1f);
        g.Transition("run", "idle", 0.15f).When("speed", AnimTest.Less, 0.1f);
        g.Transition("idle", "attack", 0.05f).When("isAttacking", AnimTest.IsTrue);
        g.Transition("run", "attack", 0.05f).When("isAttacking", AnimTest.IsTrue);
        // An attack returns through idle even while moving; the idle to run transition then takes
        // over if speed is still above 0.1.
        g.Transition("attack", "idle", 0.1f).When("isAttacking", AnimTest.IsFalse);
        if (reload != null)
        {
            // No source state is named, so a reload is not tied to idle or run.
            g.Transition(null, "reload", 0.1f).When("reload", AnimTest.IsTrue);
            // The reload plays to its full length before idle, and an attack requested meanwhile
            // starts from there.
            g.Transition("reload", "idle", 0.1f).AfterExit(1f);
        }
        // No transition names death as its source, so the graph offers no way back to idle.
        if (death != null) g.Transition(null, "death", 0.1f).When("die", AnimTest.IsTrue);
        return g;
    }
}
