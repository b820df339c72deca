/*
 * Checks the animator: clip events, transitions driven by parameters, graph swaps, speed scaling
 * and poses, and that the results do not depend on step length. The first class lets a test host
 * run frames and reads back what components on the animated object recorded. The second switches
 * the animator off and calls Advance by hand with chosen steps, so that shot times can be compared
 * between fine and coarse stepping. Events reach components by method name, so the names in the
 * clips must match the methods of the nested component classes.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class AnimationTests
{
    /// <summary>
    /// Records each call with the frame's time. Atk is private and Step public, so both kinds of
    /// method are shown to be reachable by event name.
    /// </summary>
    private sealed class Body : Component
    {
        public readonly List<(string name, double time)> Calls = new();
        private void Atk() => Calls.Add(("Atk", Time.timeAsDouble));
        public void Step(string? foot) => Calls.Add(("Step " + foot, Time.timeAsDouble));
    }

    /// <summary>
    /// Puts the listener and the animator on the same object, which is where the events are
    /// delivered.
    /// </summary>
    private static (Animator anim, Body body) Make(AnimGraph g)
    {
        var go = new SceneObject("body");
        var body = go.AddComponent<Body>();
        var anim = go.AddComponent<Animator>();
        anim.graph = g;
        return (anim, body);
    }

    /// <summary>
    /// At speed 1 the marks fall at 0.25, 1.25 and 2.25 s, three in 3 s. At speed 2 they fall at
    /// 0.125 s and each half second after, up to 2.625 s, which makes six. In 0.1 s at speed 2 the
    /// clip only reaches 0.2, short of the mark.
    /// </summary>
    [Theory]
    [InlineData(1f, 3.0, 3)]
    [InlineData(2f, 3.0, 6)]
    [InlineData(2f, 0.1, 0)]
    public void Clip_events_fire_once_per_loop_at_their_times(float speed, double seconds, int expected)
    {
        using var t = new TestHost();
        var clip = new AnimClip("attack", 1f).Event(0.25f, "Atk");
        var (anim, body) = Make(new AnimGraph("g").State("attack", clip));
        anim.speed = speed;
        t.Host.RunSeconds(seconds);
        Assert.Equal(expected, body.Calls.Count);
        for (int i = 0; i < body.Calls.Count; i++)
        {
            // The k-th event is due at (k + 0.25) / speed seconds; it fires in the first frame at or past that time.
            double due = (i + 0.25) / speed;
            // A mark can be noticed at most one 60 Hz frame late; the 1e-6 on both ends absorbs
            // rounding.
            Assert.InRange(body.Calls[i].time, due - 1e-6, due + 1.0 / 60 + 1e-6);
        }
    }

    /// <summary>
    /// Only bumps an integer, unlike Body, whose growing list would itself allocate and spoil the
    /// allocation check.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Hits;
        private void Atk() => Hits++;
    }

    [Fact]
    public void Events_reach_the_components_in_place_when_they_fire_and_firing_allocates_nothing()
    {
        using var t = new TestHost();
        var go = new SceneObject("body");
        var first = go.AddComponent<Counter>();
        var anim = go.AddComponent<Animator>();
        anim.graph = new AnimGraph("g").State("attack", new AnimClip("attack", 0.5f).Event(0.25f, "Atk"));
        // A half-second loop with its mark at 0.25 s fires at 0.25 and 0.75 s, hence two hits a
        // second.
        t.Host.RunSeconds(1);
        Assert.Equal(2, first.Hits);

        // One taken off and another put on, as many components as before: the new one hears the next events.
        EngineObject.Destroy(first);
        t.Host.Step();
        var second = go.AddComponent<Counter>();
        t.Host.RunSeconds(1);
        Assert.Equal(2, first.Hits);
        Assert.Equal(2, second.Hits);

        // Measured once events have already reached the second counter, so any first-use set-up is
        // not charged to this span. The two seconds bring four more hits, from 2 to 6, which
        // proves that events did fire while nothing was allocated.
        long before = GC.GetAllocatedBytesForCurrentThread();
        t.Host.RunSeconds(2);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(6, second.Hits);
    }

    [Fact]
    public void Events_with_an_argument_and_events_of_a_clip_that_does_not_loop()
    {
        using var t = new TestHost();
        // The second mark sits exactly on the clip's end and must still fire. The run lasts four
        // clip lengths, so a clip that looped by mistake would give extra calls.
        var walk = new AnimClip("walk", 0.5f, loop: false).Event(0.1f, "Step", "left").Event(0.5f, "Step", "right");
        var (_, body) = Make(new AnimGraph("g").State("walk", walk));
        t.Host.RunSeconds(2);
        Assert.Equal(new[] { "Step left", "Step right" }, body.Calls.Select(c => c.name));
    }

    /// <summary>
    /// A null source state means the transition can start from any state. AfterExit(1f) holds a
    /// transition back until the clip has played through once. The graph starts in idle, the first
    /// state added.
    /// </summary>
    private static AnimGraph Graph()
    {
        var idle = new AnimClip("idle", 1f);
        var run = new AnimClip("run", 0.6f);
        var attack = new AnimClip("attack", 0.5f, loop: false);
        var reload = new AnimClip("reload", 1f, loop: false);
        var g = new AnimGraph("human").Float("speed").Bool("isAttacking").Trigger("reload")
            .State("idle", idle).State("run", run).State("attack", attack).State("reload", reload);
        g.Transition("idle", "run", 0.1f).When("speed", AnimTest.Greater, 0.1f);
        g.Transition("run", "idle", 0.1f).When("speed", AnimTest.Less, 0.1f);
        g.Transition(null, "attack", 0f).When("isAttacking", AnimTest.IsTrue);
        g.Transition("attack", "idle", 0.1f).When("isAttacking", AnimTest.IsFalse).AfterExit(1f);
        g.Transition(null, "reload", 0.05f).When("reload", AnimTest.IsTrue);
        g.Transition("reload", "idle", 0.1f).AfterExit(1f);
        return g;
    }

    [Fact]
    public void Transitions_follow_the_parameters()
    {
        using var t = new TestHost();
        var (anim, _) = Make(Graph());
        t.Host.Step();
        Assert.Equal("idle", anim.currentState.name);
        anim.SetFloat("speed", 5);
        t.Host.Step();
        Assert.Equal("run", anim.currentState.name);
        Assert.True(anim.IsInTransition(0));
        // Longer than the 0.1 s blend between idle and run, so the blend must be over.
        t.Host.RunSeconds(0.2);
        Assert.False(anim.IsInTransition(0));

        anim.SetBool("isAttacking", true);
        t.Host.Step();
        Assert.Equal("attack", anim.currentState.name);
        Assert.False(anim.IsInTransition(0));      // no blend time
        anim.SetBool("isAttacking", false);
        // One frame plus 0.3 s is about 0.32 s into a 0.5 s clip, so the cleared flag alone must
        // not end the attack. Another 0.3 s passes the end; by then the graph may be in idle or
        // already in run, so the test only rules out attack.
        t.Host.RunSeconds(0.3);
        Assert.Equal("attack", anim.currentState.name);   // waits for the clip's end
        t.Host.RunSeconds(0.3);
        Assert.NotEqual("attack", anim.currentState.name);

        anim.SetTrigger("reload");
        t.Host.Step();
        Assert.Equal("reload", anim.currentState.name);
        Assert.False(anim.GetBool("reload"));       // the trigger is used up
        // The reload clip takes 1 s; the remaining 0.2 s lets the graph leave it and, since speed
        // is still 5, go on from idle to run.
        t.Host.RunSeconds(1.2);
        Assert.Equal("run", anim.currentState.name);   // back to idle, then speed 5 leads on to run
    }

    [Fact]
    public void Play_and_controller_swap_and_speed_zero()
    {
        using var t = new TestHost();
        var (anim, _) = Make(Graph());
        anim.SetFloat("speed", 3);
        anim.Play("reload");
        // No frame has run yet, so Play has to switch state at once instead of at the next step.
        Assert.Equal("reload", anim.currentState.name);
        Assert.Equal(1f, anim.ClipLength("reload"));
        t.Host.RunSeconds(0.5);
        Assert.InRange(anim.currentState.normalizedTime, 0.45f, 0.55f);
        anim.speed = 0;
        t.Host.RunSeconds(0.5);
        // At speed 0 the position must stay near 0.5 although another half second goes by.
        Assert.InRange(anim.currentState.normalizedTime, 0.45f, 0.55f);

        var other = new AnimGraph("creature").Float("speed").Float("AtkSpeed", 1).State("stand", new AnimClip("stand", 1));
        // The swap also takes effect without a frame. A parameter that both graphs declare keeps
        // its value (speed stays 3), a new one takes its default (AtkSpeed is 1), and one the new
        // graph lacks is gone.
        anim.graph = other;
        Assert.Equal("stand", anim.currentState.name);
        Assert.Equal(3f, anim.GetFloat("speed"));     // kept across the swap
        Assert.Equal(1f, anim.GetFloat("AtkSpeed"));
        Assert.False(anim.HasParameter("reload"));
    }

    [Fact]
    public void State_speed_parameter_scales_the_clip_and_poses_move_named_parts()
    {
        using var t = new TestHost();
        // The arm turns from 0 to 90 degrees and back, with the peak at half the clip. The state's
        // speed comes from atkSpeed, whose default is 2, so 0.25 s of play reaches 0.5.
        var swing = new AnimClip("swing", 1f).Pose("arm", (0f, Vector3.Zero), (0.5f, new Vector3(90, 0, 0)), (1f, Vector3.Zero));
        var g = new AnimGraph("g").Float("atkSpeed", 2f).State("swing", swing, 1f, "atkSpeed");
        var (anim, _) = Make(g);
        // The pose finds its part by name, so the child's name must match the one given to Pose.
        var arm = new SceneObject("arm", anim.transform);
        t.Host.RunSeconds(0.25);       // at double speed: half the clip
        // The 8 degrees allow for one frame of error: 1/60 s at double speed is about 0.033 of the
        // clip, or 6 degrees of the swing.
        Assert.InRange(MathUtil.QuaternionAngle(arm.transform.localRotation, MathUtil.FromEuler(new Vector3(90, 0, 0))), 0, 8f);
    }
}

/// <summary>A gun graph played with long and short steps: its shots and reloads come at the same moments.</summary>
public class AnimationStepTests
{
    /// <summary>Shoots on the clip's mark (not while blending) and asks for a reload after every third shot.</summary>
    private sealed class Gun : Component
    {
        public Animator? anim;
        /// <summary>
        /// Clock time at the end of the step being played; the driving loop must set it before each
        /// Advance, because Atk derives its shot times from it.
        /// </summary>
        public double stepEnd;
        public readonly List<double> shots = new();
        private int _left = 3;

        private void Atk()
        {
            // A mark met during a blend is dropped entirely: it is neither recorded nor counted
            // towards the reload.
            if (anim!.IsInTransition(0)) return;
            // The moment of the mark: the step's end less what of the step came after it.
            shots.Add(stepEnd - anim.eventLateness);
            if (--_left > 0) return;
            _left = 3;
            anim.SetTrigger("reload");
        }
    }

    /// <summary>
    /// The attack loops every 0.3 s with its mark at 0.1, after the 0.05 s blend from idle is over,
    /// so the first shot after a reload counts. isAttacking stays set in the tests, so idle leads
    /// straight back to attack.
    /// </summary>
    private static AnimGraph GunGraph()
    {
        var g = new AnimGraph("gun").Bool("isAttacking").Trigger("reload")
            .State("idle", new AnimClip("idle", 1f))
            .State("attack", new AnimClip("attack", 0.3f).Event(0.1f, "Atk"))
            .State("reload", new AnimClip("reload", 0.75f, loop: false));
        g.Transition("idle", "attack", 0.05f).When("isAttacking", AnimTest.IsTrue);
        g.Transition(null, "reload", 0.1f).When("reload", AnimTest.IsTrue);
        g.Transition("reload", "idle", 0.1f).AfterExit(1f);
        return g;
    }

    private static List<double> Shots(double step)
    {
        using var t = new TestHost();
        var go = new SceneObject("gun");
        var gun = go.AddComponent<Gun>();
        var anim = go.AddComponent<Animator>();
        gun.anim = anim;
        anim.graph = GunGraph();
        anim.SetBool("isAttacking", true);
        anim.Play("attack");
        // Stepped by hand on a clock of its own (the world's frames do not move it).
        anim.enabled = false;
        // The small margin keeps accumulated rounding from adding one more step at 4 s.
        for (double clock = 0; clock < 4.0 - 1e-9; clock += step)
        {
            gun.stepEnd = clock + step;
            anim.Advance((float)step);
        }
        return gun.shots;
    }

    /// <summary>
    /// The steps are longer than some blends and nearly as long as, or longer than, the 0.3 s
    /// between shots, so one step may hold several events and state changes. The pattern repeats
    /// every 1.55 s (0.1, 1.65, 3.2), and a tenth shot would come at 4.75 s, past the 4 s played.
    /// Times must agree to three decimals.
    /// </summary>
    [Theory]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(1.0 / 3.0)]
    public void Shots_blends_and_reloads_keep_their_moments_at_any_step(double step)
    {
        // Three shots 0.3 s apart, a reload (its blend, 0.75 s, the blend back), the blend into the attack, again.
        var expected = new[] { 0.1, 0.4, 0.7, 1.65, 1.95, 2.25, 3.2, 3.5, 3.8 };
        // The fine run is checked first, so a wrong expectation shows up apart from an error
        // caused by long steps.
        var fine = Shots(1.0 / 60);
        Assert.Equal(expected.Length, fine.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], fine[i], 3);
        var coarse = Shots(step);
        Assert.Equal(expected.Length, coarse.Count);
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], coarse[i], 3);
    }

    [Fact]
    public void What_the_frame_set_takes_effect_at_the_end_of_its_step_though_the_step_is_cut_at_events()
    {
        using var t = new TestHost();
        var go = new SceneObject("gun");
        var gun = go.AddComponent<Gun>();
        var anim = go.AddComponent<Animator>();
        gun.anim = anim;
        var g = new AnimGraph("burst").Bool("isAttacking").Trigger("reload")
            .State("attack", new AnimClip("attack", 0.1f).Event(0.02f, "Atk"))
            .State("idle", new AnimClip("idle", 1f));
        g.Transition("attack", "idle", 0f).When("isAttacking", AnimTest.IsFalse);
        anim.graph = g;
        anim.SetBool("isAttacking", true);
        anim.enabled = false;
        gun.stepEnd = 0.1;
        // Plays the 0.1 s clip exactly once, so only the mark at 0.02 falls inside this step.
        anim.Advance(0.1f);
        Assert.Single(gun.shots);

        // Let go for the next quarter second: the step still plays its three marks, then leaves the attack.
        anim.SetBool("isAttacking", false);
        gun.stepEnd = 0.35;
        // Covers 0.1 to 0.35 s. If the cleared flag were acted on at the first cut, at 0.12, the
        // marks at 0.22 and 0.32 would be lost.
        anim.Advance(0.25f);
        Assert.Equal(new[] { 0.02, 0.12, 0.22, 0.32 }, gun.shots.Select(x => Math.Round(x, 3)));
        Assert.Equal("idle", anim.currentState.name);
    }
}
