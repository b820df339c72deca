/*
 * Checks the tween engine by running a headless host through simulated time and reading the values
 * the tweens leave behind. Apart from the easing-curve check, which calls Easing directly, each
 * test opens a TestHost, starts tweens through the static Tweens methods and advances them with
 * RunSeconds or Step. Run lengths stop short of an expected end or overshoot it a little, so
 * results don't hang on the exact frame. Where a test demands the exact target, the tween must
 * have written its end value itself and not a close interpolation.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class TweenTests
{
    /// <summary>
    /// Starts at alpha 1 and fill 0, so the targets 0.3 and 0.7 can only be reached if both tweens
    /// wrote to it.
    /// </summary>
    private sealed class Fader : IHasAlpha, IHasFill
    {
        public float alpha { get; set; } = 1f;
        public float fillAmount { get; set; }
    }

    [Theory]
    [InlineData(TimeBase.Game, 1f, 1.0)]
    [InlineData(TimeBase.Game, 0.4f, 2.5)]       // at time scale 0.4 a game-time second lasts 2.5 s
    [InlineData(TimeBase.Unscaled, 0.4f, 1.0)]
    [InlineData(TimeBase.Unscaled, 0f, 1.0)]
    public void Tweens_end_exactly_at_their_target_on_either_time_base(TimeBase tb, float scale, double realSeconds)
    {
        using var t = new TestHost();
        Time.timeScale = scale;
        var go = new SceneObject("o");
        var target = new Vector3(1.1f, 2.3f, -7.7f);
        bool done = false;
        Tweens.Move(go.transform, target, 1f).WithEase(Ease.OutExpo).UseTime(tb).OnDone(() => done = true);
        var fader = new Fader();
        Tweens.Fade(fader, 0.3f, 1f).WithEase(Ease.InOutQuart).UseTime(tb);
        Tweens.Fill(fader, 0.7f, 1f).WithEase(Ease.OutCubic).UseTime(tb);
        // Half of the real duration: at time scale 0.4 that is 1.25 s, or 0.5 s of game time, so a
        // 1 s tween must still be running.
        t.Host.RunSeconds(realSeconds * 0.5);
        Assert.False(done);
        Assert.NotEqual(target, go.transform.position);
        // The extra 0.05 s carries the run past the last frame of the tween; the comparisons after
        // it are exact, with no tolerance.
        t.Host.RunSeconds(realSeconds * 0.5 + 0.05);
        Assert.True(done);
        Assert.Equal(target, go.transform.position);
        Assert.Equal(0.3f, fader.alpha);
        Assert.Equal(0.7f, fader.fillAmount);
        Assert.Equal(0, Tweens.activeCount);
    }

    [Fact]
    public void Game_time_tween_stands_still_at_time_scale_zero()
    {
        using var t = new TestHost();
        float v = 0;
        Tweens.Value(0, 10, 1, x => v = x).WithEase(Ease.Linear);
        t.Host.RunSeconds(0.5);
        float half = v;
        // Linear from 0 to 10 over 1 s gives 5 at half time; the margin of 0.5 allows 0.05 s of
        // frame rounding.
        Assert.InRange(half, 4.5f, 5.5f);
        Time.timeScale = 0;
        t.Host.RunSeconds(3);
        Assert.Equal(half, v);
    }

    /// <summary>
    /// Worked values: OutCubic is 1 - 0.5^3 = 0.875, InOutQuart at 0.25 is 8 x 0.25^4 = 0.03125,
    /// and OutExpo is 1 - 2^-5 = 0.96875.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f, 0.5f)]
    [InlineData(Ease.InQuart, 0.5f, 0.0625f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutQuart, 0.25f, 0.03125f)]
    [InlineData(Ease.InOutQuart, 0.75f, 0.96875f)]
    [InlineData(Ease.OutExpo, 0.5f, 0.96875f)]
    [InlineData(Ease.Smooth, 0.5f, 0.5f)]
    [InlineData(Ease.InFlash, 0.5f, 0.25f)]
    public void Easings_have_their_shapes(Ease e, float t, float expected)
    {
        Assert.Equal(expected, Easing.Apply(e, t), 4);
        // The ends are compared exactly. The plain OutExpo formula 1 - 2^(-10t) gives about 0.999
        // at t = 1, so a curve like that needs its end pinned.
        Assert.Equal(0f, Easing.Apply(e, 0f));
        Assert.Equal(1f, Easing.Apply(e, 1f));
    }

    [Fact]
    public void Full_turn_rotation_goes_beyond_360_degrees()
    {
        using var t = new TestHost();
        var go = new SceneObject("wheel");
        float maxSeen = 0;
        float last = 0;
        int wraps = 0;
        // The target is -(1800 - 135) = -1665 degrees: four whole turns and 225 degrees more,
        // which leaves the wheel at the same angle as +135.
        var tw = Tweens.RotateLocal(go.transform, new Vector3(0, 0, -(5 * 360 - 3 * 45)), 4f, TurnMode.Full).WithEase(Ease.OutCubic);
        tw.OnStep(() =>
        {
            float z = go.transform.localEulerAngles.Z;
            // The wheel turns towards negative angles, so z falls from step to step; a jump up by
            // more than 180 means it passed the wrap point.
            if (z > last + 180) wraps++;
            last = z; maxSeen = Math.Max(maxSeen, z);
        });
        t.Host.RunSeconds(4.1);
        Assert.True(wraps >= 4, $"only {wraps} turns");
        Assert.InRange(MathUtil.QuaternionAngle(go.transform.localRotation, MathUtil.FromEuler(new Vector3(0, 0, 135))), 0, 0.05f);
    }

    [Fact]
    public void Sequence_runs_steps_in_order_with_joins_waits_and_calls()
    {
        using var t = new TestHost();
        var go = new SceneObject("o");
        var log = new List<string>();
        // The length is 0.5 + 0.3 + 0.1 = 0.9 s: the joined move runs beside the first scale and
        // the call takes no time.
        var seq = Tweens.Sequence()
            .Wait(0.5f)
            .Call(() => log.Add("after wait"))
            .Then(Tweens.Scale(go.transform, 1.1f, 0.3f).WithEase(Ease.OutCubic))
            .With(Tweens.MoveLocal(go.transform, new Vector3(0, 1, 0), 0.2f))
            .Then(Tweens.Scale(go.transform, 1f, 0.1f));
        seq.OnDone(() => log.Add("done"));
        Assert.Equal(0.9f, seq.duration, 4);
        t.Host.RunSeconds(0.4);
        Assert.Empty(log);
        Assert.Equal(Vector3.One, go.transform.localScale);
        // At 0.7 s the joined 0.2 s move has reached its end, while the 0.3 s scale is still under
        // way.
        t.Host.RunSeconds(0.3);
        Assert.Equal(new[] { "after wait" }, log);
        Assert.Equal(new Vector3(0, 1, 0), go.transform.localPosition);
        Assert.True(go.transform.localScale.X > 1.0f);
        t.Host.RunSeconds(0.3);
        Assert.Equal(new[] { "after wait", "done" }, log);
        Assert.Equal(Vector3.One, go.transform.localScale);
    }

    /// <summary>
    /// Sums such as 0.1f + 0.2f + 0.3f carry rounding, so a call sitting exactly on the end could
    /// be missed or repeated if the sequence compared times carelessly.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 0.2f, 0.3f)]
    [InlineData(0.7f, 0.1f, 0.05f)]
    public void A_call_placed_at_the_sequence_end_fires_once(float a, float b, float c)
    {
        using var t = new TestHost();
        int calls = 0;
        Tweens.Sequence().Wait(a).Wait(b).Wait(c).Call(() => calls++);
        t.Host.RunSeconds(a + b + c + 0.5);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void Parallel_group_completes_with_its_longest_tween()
    {
        using var t = new TestHost();
        float a = 0, b = 0; bool done = false;
        Tweens.Parallel(Tweens.Value(0, 1, 0.5f, x => a = x), Tweens.Value(0, 2, 1f, x => b = x)).OnDone(() => done = true);
        t.Host.RunSeconds(0.6);
        Assert.Equal(1f, a);
        Assert.False(done);
        t.Host.RunSeconds(0.5);
        Assert.True(done);
        Assert.Equal(2f, b);
    }

    [Fact]
    public void Delay_kill_pause_restart_and_step_callbacks()
    {
        using var t = new TestHost();
        float v = 0; int steps = 0; bool done = false, killed = false;
        // KeepAlive matters for the Restart further down, which reuses this tween after it has
        // completed.
        var tw = Tweens.Value(0, 1, 1, x => v = x).WithEase(Ease.Linear).WithDelay(0.5f).OnStep(() => steps++).OnDone(() => done = true).KeepAlive();
        t.Host.RunSeconds(0.45);
        Assert.Equal(0, steps);
        t.Host.RunSeconds(0.3);
        Assert.True(steps > 0);
        tw.Pause();
        float held = v;
        t.Host.RunSeconds(1);
        Assert.Equal(held, v);
        tw.Play();
        t.Host.RunSeconds(1);
        Assert.True(done);
        Assert.Equal(1f, v);
        tw.Restart();
        Assert.Equal(0f, v);
        // Restart runs the delay again: 0.75 s less the 0.5 s delay leaves 0.25 s of a linear 0 to
        // 1 tween, hence about 0.25.
        t.Host.RunSeconds(0.75);
        Assert.InRange(v, 0.2f, 0.3f);
        tw.OnKilled(() => killed = true);
        tw.Kill();
        float atKill = v;
        t.Host.RunSeconds(1);
        Assert.Equal(atKill, v);
        Assert.True(killed);
        Assert.False(tw.isActive);

        // Killing with completion jumps to the end.
        var go = new SceneObject("o");
        var m = Tweens.Move(go.transform, new Vector3(3, 0, 0), 5);
        // The return value counts the tweens killed on that target, and the end position is
        // written at once, without a host step.
        Assert.Equal(1, Tweens.KillTarget(go.transform, complete: true));
        Assert.Equal(new Vector3(3, 0, 0), go.transform.position);
    }

    [Fact]
    public void Tween_of_a_destroyed_object_stops_quietly_and_yoyo_loops_return()
    {
        using var t = new TestHost();
        var go = new SceneObject("o");
        Tweens.Move(go.transform, new Vector3(5, 0, 0), 1);
        t.Host.Step();
        EngineObject.Destroy(go);
        t.Host.RunSeconds(1.2);
        Assert.Equal(0, Tweens.activeCount);
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);

        float v = 0;
        // Two loops of 0.5 s make one trip out and one back, so the value is near 1 at 0.5 s and
        // exactly 0 after 1 s.
        Tweens.Value(0, 1, 0.5f, x => v = x).Loop(2, LoopKind.Yoyo);
        t.Host.RunSeconds(0.5);
        Assert.InRange(v, 0.9f, 1f);
        t.Host.RunSeconds(0.6);
        Assert.Equal(0f, v);
    }
}
