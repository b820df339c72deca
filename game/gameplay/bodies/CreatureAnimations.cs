/*
 * Builds the keyframed clips and state graphs for creatures and map props and stores them in
 * AnimationLibrary under string names. CreatureAnimations.Register makes idle, run, attack and
 * death clips per Skeleton, then a graph per VandrikId, so kinds with the same skeleton share
 * clips and differ in run rate. Poses address bones by the names CreatureBodies gives them, so a
 * renamed bone must change in both places. CreatureBodies.Build picks up the finished graph
 * through GraphOf, which relies on Register having added it. PropAnimations registers its own
 * clips and graphs independently.
 */
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>
/// The creature animation graphs ("vandrik_vandrikN"), with the parameters the creature bodies write ("speed",
/// "isAttacking", "AtkSpeed") and the clip events they answer: "Atk", "PlayAtkSound" (attack) and
/// "PlayFootStepSound" (run). Attack clips last 1 s, so "AtkSpeed" is the number of swings per second.
/// </summary>
public static class CreatureAnimations
{
    /// <summary>
    /// Clip keys are fractions of the length while HitTime is in seconds, and the two agree because
    /// this is 1. With another length, the strike pose at key 0.55 would no longer fall on the
    /// "Atk" event.
    /// </summary>
    public const float AttackLength = 1f;
    /// <summary>Where in the attack clip the swing lands (seconds).</summary>
    public const float HitTime = 0.55f;

    /// <summary>
    /// Joins the prefix to the enum name, so vandrik0 gives "vandrik_vandrik0". Register must build
    /// the name the same way.
    /// </summary>
    public static AnimGraph GraphOf(VandrikId id) => AnimationLibrary.Graph("vandrik_" + id);

    internal static void Register()
    {
        // Clips go in first, because the graph loop below fetches them from the library by name.
        foreach (Skeleton k in Enum.GetValues<Skeleton>())
        {
            AnimationLibrary.Add(Idle(k));
            AnimationLibrary.Add(Run(k));
            AnimationLibrary.Add(Attack(k));
            AnimationLibrary.Add(Death(k));
        }
        foreach (VandrikId id in Enum.GetValues<VandrikId>())
        {
            var k = CreatureBodies.SkeletonOf(id);
            // "AtkSpeed" starts at 1, so a swing plays at normal speed until a body writes its own
            // rate.
            var g = new AnimGraph("vandrik_" + id).Float("speed").Bool("isAttacking").Float("AtkSpeed", 1).Trigger("die");
            g.State("idle", AnimationLibrary.Clip("vandrik_idle_" + k));
            // RunRate is 1.2 divided by the scale: 0.6 for vandrik0 at 2.0, about 1.04 for
            // vandrik2 at 1.15. Its floor of 0.8 caps the rate at 1.5.
            g.State("run", AnimationLibrary.Clip("vandrik_run_" + k), RunRate(id));
            g.State("attack", AnimationLibrary.Clip("vandrik_atk_" + k), 1f, "AtkSpeed");
            g.State("death", AnimationLibrary.Clip("vandrik_death_" + k));
            // Both tests are strict, so a speed of exactly 0.1 keeps the current state.
            g.Transition("idle", "run", 0.15f).When("speed", AnimTest.Greater, 0.1f);
            g.Transition("run", "idle", 0.15f).When("speed", AnimTest.Less, 0.1f);
            g.Transition("idle", "attack", 0.05f).When("isAttacking", AnimTest.IsTrue);
            g.Transition("run", "attack", 0.05f).When("isAttacking", AnimTest.IsTrue);
            // There is no exit wait here, so clearing the flag can cut a swing short. A creature
            // that is still moving goes through idle before it runs again.
            g.Transition("attack", "idle", 0.1f).When("isAttacking", AnimTest.IsFalse);
            // The null source lets one line cover idle, run and attack. No transition names death
            // as its source, so the graph has no way back to life.
            g.Transition(null, "death", 0.1f).When("die", AnimTest.IsTrue);
            AnimationLibrary.Add(g);
        }
    }

    /// <summary>Big bodies take slower strides.</summary>
    private static float RunRate(VandrikId id) => 1.2f / MathF.Max(0.8f, CreatureBodies.ScaleOf(id));

    private static AnimClip Idle(Skeleton k)
    {
        // u runs from 0 (rest) to 1 (full breath). The quadruped's tail term u * 2 - 1 turns that
        // into a sweep from -15 to 15 degrees.
        Pose Breathe(float u) => k switch
        {
            Skeleton.Quadruped => new Pose().Move("Body", 0, -0.03f * u, 0).Set("Head", 6 * u).Set("Tail", 0, 15 * (u * 2 - 1)),
            Skeleton.ManyLegs => new Pose().Move("Body", 0, -0.05f * u, 0).Set("Upper0", -6 * u).Set("Upper" + 4, -6 * u),
            _ => new Pose().Set("Spine", 4 * u).Set("Head", -4 * u).Set("ShoulderL", -8 * u, 0, -4 * u).Set("ShoulderR", -8 * u, 0, 4 * u)
                .With(k == Skeleton.Winged ? new Pose().Set("WingL", 0, 0, 12 * u).Set("WingR", 0, 0, -12 * u) : new Pose()),
        };
        return Pose.Clip("vandrik_idle_" + k, 2f, true, (0f, Breathe(0)), (0.5f, Breathe(1)), (1f, Breathe(0)));
    }

    private static AnimClip Run(Skeleton k)
    {
        // s is the swing, from 1 through 0 to -1 and back, so the first and last keys match and
        // the loop has no jump. Quadruped legs move in diagonal pairs, and biped arms swing
        // against the legs. The bob uses |s|, so it rises twice per cycle.
        Pose Stride(float s) => k switch
        {
            Skeleton.Quadruped => new Pose().Set("LegFL", -35 * s).Set("LegBR", -35 * s).Set("LegFR", 35 * s).Set("LegBL", 35 * s)
                .Set("KneeFL", s > 0 ? 30 : 5).Set("KneeFR", s < 0 ? 30 : 5).Move("Body", 0, 0.06f * MathF.Abs(s), 0).Set("Tail", 10 * s).Set("Head", -5 * s),
            Skeleton.ManyLegs => Legs(s),
            _ => new Pose().Set("HipL", -35 * s).Set("HipR", 35 * s).Set("KneeL", s > 0 ? 10 : 50).Set("KneeR", s > 0 ? 50 : 10)
                .Set("ShoulderL", 30 * s).Set("ShoulderR", -30 * s).Set("Spine", 12, 5 * s).Move("Hips", 0, 0.05f * MathF.Abs(s), 0)
                .With(k == Skeleton.Winged ? new Pose().Set("WingL", 0, 0, 35 * s).Set("WingR", 0, 0, -35 * s) : new Pose()),
        };
        var clip = Pose.Clip("vandrik_run_" + k, 0.7f, true, (0f, Stride(1)), (0.25f, Stride(0)), (0.5f, Stride(-1)), (0.75f, Stride(0)), (1f, Stride(1)));
        // The steps are 0.35 s apart, half of the 0.7 s cycle, giving one per half stride.
        clip.Event(0.1f, "PlayFootStepSound").Event(0.45f, "PlayFootStepSound");
        return clip;
    }

    private static Pose Legs(float s)
    {
        var p = new Pose();
        // Six- and eight-legged kinds share this clip, so it poses eight legs although the smaller
        // body has no Leg6 or Leg7.
        for (int i = 0; i < 8; i++)
        {
            float phase = i % 2 == 0 ? s : -s;
            p.Set("Leg" + i, 0, 14 * phase, 0);
            // A negative pitch raises the outer end of the leg. At s = 1 the even legs are lifted,
            // at s = -1 the odd ones, and at s = 0 none.
            p.Set("Upper" + i, phase > 0 ? -18 : 0);
        }
        p.Move("Body", 0, 0.04f * MathF.Abs(s), 0);
        return p;
    }

    private static AnimClip Attack(Skeleton k)
    {
        AnimClip clip = k switch
        {
            Skeleton.Quadruped => Pose.Clip("vandrik_atk_" + k, AttackLength, true,
                (0f, new Pose()),
                (0.35f, new Pose().Set("Head", -28).Set("Jaw", 35).Move("Body", 0, 0.1f, -0.2f).Set("LegFL", -20).Set("LegFR", -20)),
                (0.55f, new Pose().Set("Head", 18).Set("Jaw", 0).Move("Body", 0, -0.05f, 0.45f).Set("LegFL", 25).Set("LegFR", 25)),
                (1f, new Pose())),
            Skeleton.ManyLegs => Pose.Clip("vandrik_atk_" + k, AttackLength, true,
                (0f, new Pose()),
                (0.35f, new Pose().Set("Upper0", -60).Set("Upper4", -60).Set("Upper3", -60).Set("Body", -12).Move("Body", 0, 0.2f, -0.2f)),
                (0.55f, new Pose().Set("Upper0", 25).Set("Upper4", 25).Set("Upper3", 25).Set("Body", 10).Move("Body", 0, -0.1f, 0.35f)),
                (1f, new Pose())),
            _ => Pose.Clip("vandrik_atk_" + k, AttackLength, true,
                (0f, new Pose()),
                (0.35f, new Pose().Set("ShoulderR", -160, 0, 25).Set("ElbowR", -30).Set("ShoulderL", -60, 0, -20).Set("Spine", -6, 25).Set("Jaw", 25)
                    .With(k == Skeleton.Winged ? new Pose().Set("WingL", 0, 0, 50).Set("WingR", 0, 0, -50) : new Pose())),
                (0.55f, new Pose().Set("ShoulderR", -40, -30, -15).Set("ElbowR", -5).Set("ShoulderL", -120, 0, -10).Set("Spine", 15, -25).Set("Jaw", 0)
                    .With(k == Skeleton.Winged ? new Pose().Set("WingL", 0, 0, -20).Set("WingR", 0, 0, 20) : new Pose())),
                (1f, new Pose())),
        };
        // The "Atk" event coincides with the strike pose at key 0.55, and the sound starts at the
        // wind-up pose. The clip loops, so a held attack hits once per pass: at "AtkSpeed" 2,
        // every 0.5 s.
        clip.Event(0.35f, "PlayAtkSound").Event(HitTime, "Atk");
        return clip;
    }

    private static AnimClip Death(Skeleton k)
    {
        // Moves are in unscaled model units and grow with the body: a drop of 0.6 is 0.81 world
        // units for vandrik3 at scale 1.35.
        var fall = k switch
        {
            Skeleton.Quadruped => new Pose().Set("Body", 0, 0, 80).Move("Body", 0, -0.5f, 0).Set("LegFL", 30).Set("LegBL", -30),
            Skeleton.ManyLegs => new Pose().Move("Body", 0, -0.6f, 0).Set("Upper0", 50).Set("Upper1", 50).Set("Upper2", 50).Set("Upper3", 50)
                .Set("Upper4", 50).Set("Upper5", 50).Set("Upper6", 50).Set("Upper7", 50),
            _ => new Pose().Set("Hips", -80).Move("Hips", 0, -0.8f, -0.5f).Set("ShoulderL", -150, 0, -30).Set("ShoulderR", -150, 0, 30).Set("KneeL", 30),
        };
        return Pose.Clip("vandrik_death_" + k, 0.9f, false, (0f, new Pose()), (1f, fall));
    }
}

/// <summary>Animations of the map props: the jump pad's "jumping_anim" and the teleport ring's turn.</summary>
public static class PropAnimations
{
    public const string JumpPadGraph = "jumppad";
    public const string TeleportGraph = "teleport";
    public const string JumpState = "jumping_anim";

    internal static void Register()
    {
        // A clip without keys, so the plate has a resting state to return to.
        var rest = AnimationLibrary.Add(new AnimClip("jumppad_idle", 1f, true));
        var jump = AnimationLibrary.Add(Pose.Clip("jumping_anim", 0.5f, false,
            (0f, new Pose().Move("Plate", 0, 0, 0)),
            (0.2f, new Pose().Move("Plate", 0, 0.7f, 0)),
            (1f, new Pose().Move("Plate", 0, 0, 0))));
        var g = new AnimGraph(JumpPadGraph);
        g.State("idle", rest);
        g.State(JumpState, jump);
        // No transition leads into the jump, so other code has to start JumpState by name. The
        // exit at 1 lets the clip finish before idle resumes.
        g.Transition(JumpState, "idle", 0.05f).AfterExit(1f);
        AnimationLibrary.Add(g);

        // The last key stops 0.1 degree short of a full turn, so the wrap to 0 is too small to
        // see.
        var spin = AnimationLibrary.Add(Pose.Clip("teleport_spin", 3f, true,
            (0f, new Pose().Set("Ring", 0, 0, 0).Move("Ring", 0, 0, 0)),
            (0.5f, new Pose().Set("Ring", 0, 180, 0).Move("Ring", 0, 0.25f, 0)),
            (1f, new Pose().Set("Ring", 0, 359.9f, 0).Move("Ring", 0, 0, 0))));
        var t = new AnimGraph(TeleportGraph);
        t.State("spin", spin);
        AnimationLibrary.Add(t);
    }
}
