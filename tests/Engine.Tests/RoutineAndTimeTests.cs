using System.Collections;
using Engine;

namespace Engine.Tests;

public class RoutineAndTimeTests
{
    private sealed class Host : Component { }

    private static IEnumerator Waiter(Func<object?> wait, List<double> marks)
    {
        yield return wait();
        marks.Add(Time.realtimeSinceStartupAsDouble);
    }

    [Theory]
    [InlineData(1.0f, 2.0, 2.0)]
    [InlineData(0.4f, 2.0, 5.0)]
    public void Game_seconds_follow_time_scale_and_real_seconds_do_not(float scale, double wait, double expectedReal)
    {
        using var t = new TestHost();
        Time.timeScale = scale;
        var h = new SceneObject("h").AddComponent<Host>();
        var game = new List<double>(); var real = new List<double>();
        h.StartRoutine(Waiter(() => new WaitSeconds((float)wait), game));
        h.StartRoutine(Waiter(() => new WaitRealSeconds((float)wait), real));
        t.Host.RunSeconds(10, 0.01);
        Assert.InRange(game.Single(), expectedReal - 0.011, expectedReal + 0.011);
        Assert.InRange(real.Single(), wait - 0.011, wait + 0.011);
    }

    private static IEnumerator Ticker(float seconds, List<double> marks)
    {
        while (true)
        {
            marks.Add(Time.timeAsDouble);
            yield return new WaitSeconds(seconds);
        }
    }

    // A loop of waits keeps its pace whatever the frame step: a float wait that the frames add up to exactly is
    // no frame longer, and the lateness of a wake is carried into the next wait (up to a frame).
    [Theory]
    [InlineData(0.1f, 1.0 / 60, 31)]
    [InlineData(0.1f, 0.1, 31)]
    [InlineData(0.1f, 0.25, 14)]      // waits shorter than a frame: one wake in each of the 13 frames, no debt piled up
    [InlineData(0.5f, 1.0 / 60, 7)]
    [InlineData(0.5f, 0.2, 7)]        // wakes at 0.6, 1.0, 1.6, 2.0, 2.6, 3.0: the pace holds
    [InlineData(0.3f, 1.0 / 16, 11)]
    public void A_loop_of_timed_waits_keeps_its_pace_at_any_step(float wait, double step, int expected)
    {
        using var t = new TestHost();
        var h = new SceneObject("h").AddComponent<Host>();
        var marks = new List<double>();
        double start = Time.timeAsDouble;
        h.StartRoutine(Ticker(wait, marks));
        t.Host.RunSeconds(3.0 + 1e-6, step);
        Assert.Equal(expected, marks.Count);
        for (int i = 1; i < marks.Count; i++)
        {
            // Each wake comes in the first frame at or past its due time (counted from the start, not the last wake).
            double due = start + i * (double)Math.Round(wait, 6);
            if (step <= wait) Assert.InRange(marks[i], due - 1e-6, due + step + 1e-6);
        }
    }

    [Fact]
    public void Game_time_wait_never_ends_at_time_scale_zero()
    {
        using var t = new TestHost();
        Time.timeScale = 0;
        var h = new SceneObject("h").AddComponent<Host>();
        var game = new List<double>(); var real = new List<double>();
        h.StartRoutine(Waiter(() => new WaitSeconds(0.5f), game));
        h.StartRoutine(Waiter(() => new WaitRealSeconds(0.5f), real));
        t.Host.RunSeconds(3);
        Assert.Empty(game);
        Assert.Single(real);
        Time.timeScale = 1;
        t.Host.RunSeconds(0.6);
        Assert.Single(game);
    }

    [Fact]
    public void The_apps_pause_stops_game_time_keeps_the_time_scale_and_nests()
    {
        using var t = new TestHost();
        Time.timeScale = 0.5f;
        var h = new SceneObject("h").AddComponent<Host>();
        var game = new List<double>(); var real = new List<double>();
        h.StartRoutine(Waiter(() => new WaitSeconds(0.5f), game));
        h.StartRoutine(Waiter(() => new WaitRealSeconds(0.5f), real));
        t.Host.Pause(true);
        t.Host.Pause(true);   // a second source (an ad over a minimised window)
        double gameTime = Time.timeAsDouble;
        t.Host.RunSeconds(2);
        Assert.Equal(gameTime, Time.timeAsDouble);
        Assert.Equal(0.5f, Time.timeScale);
        Assert.Empty(game);
        Assert.Single(real);
        t.Host.Pause(false);
        Assert.True(Time.appPaused);
        t.Host.Pause(false);
        t.Host.Pause(false);  // a resume with no pause left is no pause of its own
        Assert.False(Time.appPaused);
        t.Host.RunSeconds(1.1);
        Assert.Single(game);
        Assert.InRange(Time.timeAsDouble - gameTime, 0.54, 0.56);
    }

    private static IEnumerator Outer(List<string> log)
    {
        log.Add("start");
        yield return Inner(log);
        log.Add("after inner");
        var flag = false;
        Runtime.World.Timers.Delay(100).ContinueWith(_ => flag = true, TaskScheduler.FromCurrentSynchronizationContext());
        yield return new WaitUntil(() => flag);
        log.Add("until");
        yield return WaitEndOfFrame.Instance;
        log.Add("eof");
    }

    private static IEnumerator Inner(List<string> log)
    {
        yield return null;
        log.Add("inner");
    }

    [Fact]
    public void Nested_until_and_end_of_frame_waits_resume_in_order()
    {
        using var t = new TestHost();
        var h = new SceneObject("h").AddComponent<Host>();
        var log = new List<string>();
        var r = h.StartRoutine(Outer(log));
        Assert.Equal(new[] { "start" }, log);
        t.Host.RunSeconds(0.5);
        Assert.Equal(new[] { "start", "inner", "after inner", "until", "eof" }, log);
        Assert.False(r.IsRunning);
    }

    private static IEnumerator Forever(List<int> ticks)
    {
        while (true) { ticks.Add(Time.frameCount); yield return null; }
    }

    private static IEnumerator Throws()
    {
        yield return null;
        throw new InvalidOperationException("routine fault");
    }

    [Fact]
    public void Routines_stop_with_host_deactivation_destroy_and_on_fault()
    {
        using var t = new TestHost();
        var go = new SceneObject("h");
        var h = go.AddComponent<Host>();
        var ticks = new List<int>();
        var r = h.StartRoutine(Forever(ticks));
        var bad = h.StartRoutine(Throws());
        t.Host.RunFrames(3);
        Assert.False(bad.IsRunning);
        Assert.True(Log.Contains("routine fault"));
        Assert.True(r.IsRunning);
        go.SetActive(false);
        Assert.False(r.IsRunning);
        int n = ticks.Count;
        t.Host.RunFrames(3);
        Assert.Equal(n, ticks.Count);

        go.SetActive(true);
        var r2 = h.StartRoutine(Forever(ticks));
        h.StopRoutine(r2);
        Assert.False(r2.IsRunning);
        var r3 = h.StartRoutine(Forever(ticks));
        EngineObject.Destroy(go);
        t.Host.Step();
        Assert.False(r3.IsRunning);
    }

    [Fact]
    public void Timers_complete_on_the_main_thread_in_a_later_frame()
    {
        using var t = new TestHost();
        int mainThread = Environment.CurrentManagedThreadId;
        int? ranOn = null; int? frame = null;
        async Task Run()
        {
            await Runtime.World.Timers.Delay(50);
            ranOn = Environment.CurrentManagedThreadId;
            frame = Time.frameCount;
        }
        _ = Run();
        t.Host.Step(0.03);
        Assert.Null(ranOn);
        t.Host.Step(0.03);
        t.Host.Step(0.03);
        Assert.Equal(mainThread, ranOn);
        Assert.NotNull(frame);

        // A post from another thread runs on the next pump on the main thread.
        int? posted = null;
        var ctx = Runtime.World.MainThread;
        var th = new Thread(() => ctx.Post(_ => posted = Environment.CurrentManagedThreadId, null));
        th.Start(); th.Join();
        Assert.Null(posted);
        t.Host.Step();
        Assert.Equal(mainThread, posted);
    }

    [Fact]
    public void Time_values_follow_the_manual_clock()
    {
        using var t = new TestHost();
        Time.timeScale = 0.5f;
        t.Host.RunFrames(10, 0.1);
        Assert.Equal(1.0, Time.realtimeSinceStartupAsDouble, 6);
        Assert.Equal(1.0, Time.unscaledTimeAsDouble, 6);
        Assert.Equal(0.5, Time.timeAsDouble, 6);
        Assert.Equal(0.05f, Time.deltaTime, 5);
        Assert.Equal(10, Time.frameCount);
    }
}
