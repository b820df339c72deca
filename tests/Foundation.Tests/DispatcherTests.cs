/*
 * Tests the handover of work to the main thread, the coroutine helper and the pooled waits.
 * Actions go into a queue shared through static calls on MainThreadDispatcher and run when the
 * host steps a frame with an enabled dispatcher. CoroutineHelper.Instance supplies a persistent
 * object that runs routines, and those routines yield waits from BetterWaitForSeconds, which go
 * back to their pool when they end. Each test makes its own ScratchHost, and expected frame
 * numbers and pool counts rely on that fresh start.
 */
using System.Collections;
using Engine;
using Vandrik.Foundation;

namespace Foundation.Tests;

public class DispatcherTests
{
    /// <summary>
    /// Steps one frame after adding the component, so it is registered on return. That same frame
    /// also runs actions that were already waiting.
    /// </summary>
    private static MainThreadDispatcher AddDispatcher(ScratchHost h, string name = "dispatcher")
    {
        var d = new SceneObject(name).AddComponent<MainThreadDispatcher>();
        h.Host.Step();
        return d;
    }

    [Fact]
    public void Actions_from_two_threads_run_in_one_frame_in_order_and_an_action_queued_by_one_runs_next_frame()
    {
        using var h = new ScratchHost();
        AddDispatcher(h);
        var log = new List<string>();
        // Makes the order certain: the second thread queues B only after A is queued, even though
        // it is started first.
        using var aQueued = new ManualResetEventSlim();
        var t1 = new Thread(() =>
        {
            MainThreadDispatcher.ExecuteInUpdate(() =>
            {
                log.Add("A" + Time.frameCount);
                MainThreadDispatcher.ExecuteInUpdate(() => log.Add("C" + Time.frameCount));
            });
            aQueued.Set();
        });
        var t2 = new Thread(() =>
        {
            aQueued.Wait();
            MainThreadDispatcher.ExecuteInUpdate(() => log.Add("B" + Time.frameCount));
        });
        t2.Start(); t1.Start();
        t1.Join(); t2.Join();
        // Queuing alone runs nothing, on either thread.
        Assert.Empty(log);

        h.Host.Step();
        int frame = Time.frameCount;
        Assert.Equal(new[] { "A" + frame, "B" + frame }, log);
        // C was queued while the frame's actions were running, so it is left for the next frame
        // instead of extending this one.
        Assert.Equal(1, MainThreadDispatcher.PendingCount);

        h.Host.Step();
        Assert.Equal(new[] { "A" + frame, "B" + frame, "C" + (frame + 1) }, log);
    }

    [Fact]
    public void Actions_queued_concurrently_from_many_threads_all_run_in_the_next_frame_in_each_threads_order()
    {
        using var h = new ScratchHost();
        AddDispatcher(h);
        const int threads = 8, perThread = 500;
        // A plain list without a lock is enough, because the actions add to it on the main thread
        // during Step and not on the workers.
        var ran = new List<(int thread, int seq, int frame)>();
        // Holds the threads until all eight are ready, so that they compete for the queue at the
        // same time.
        var barrier = new Barrier(threads);
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            barrier.SignalAndWait();
            for (int i = 0; i < perThread; i++)
            {
                // A for loop has one variable shared by its closures, so each action needs its own
                // copy of the number.
                int seq = i;
                MainThreadDispatcher.ExecuteInUpdate(() => ran.Add((t, seq, Time.frameCount)));
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        h.Host.Step();
        Assert.Equal(threads * perThread, ran.Count);
        Assert.All(ran, r => Assert.Equal(Time.frameCount, r.frame));
        // Order is promised within one thread only; actions of different threads may be mixed.
        foreach (var group in ran.GroupBy(r => r.thread))
            Assert.Equal(Enumerable.Range(0, perThread), group.Select(r => r.seq));
    }

    [Fact]
    public void A_throwing_or_null_action_is_logged_and_the_rest_of_the_frame_still_runs()
    {
        using var h = new ScratchHost();
        AddDispatcher(h);
        var log = new List<string>();
        MainThreadDispatcher.ExecuteInUpdate(() => log.Add("before"));
        MainThreadDispatcher.ExecuteInUpdate(() => throw new InvalidOperationException("action failed"));
        // The cast selects the Action overload, as a bare null would also match the one for
        // UiEvent.
        MainThreadDispatcher.ExecuteInUpdate((Action)null!);
        MainThreadDispatcher.ExecuteInUpdate(() => log.Add("after"));

        h.Host.Step();
        Assert.Equal(new[] { "before", "after" }, log);
        Assert.True(Log.Contains("action failed"));
        Assert.True(Log.Contains("null action"));
    }

    [Fact]
    public void An_engine_event_is_invoked_on_the_next_frame()
    {
        using var h = new ScratchHost();
        AddDispatcher(h);
        var e = new UiEvent();
        var frames = new List<int>();
        e.AddListener(() => frames.Add(Time.frameCount));
        // The negative number marks the second listener, so the list shows both the frame and the
        // calling order.
        e.AddListener(() => frames.Add(-Time.frameCount));
        int queuedAt = Time.frameCount;
        var worker = new Thread(() => MainThreadDispatcher.ExecuteInUpdate(e));
        worker.Start();
        worker.Join();
        Assert.Empty(frames);
        h.Host.Step();
        Assert.Equal(new[] { queuedAt + 1, -(queuedAt + 1) }, frames);
        // A null event is refused at the call itself, unlike a null action, which is logged.
        Assert.Throws<ArgumentNullException>(() => MainThreadDispatcher.ExecuteInUpdate((UiEvent)null!));
    }

    [Fact]
    public void A_second_dispatcher_destroys_itself_and_the_first_stays_registered_across_scenes()
    {
        using var h = new ScratchHost();
        Scenes.Register("next", _ => { });
        var first = AddDispatcher(h, "first");
        var secondObject = new SceneObject("second");
        secondObject.AddComponent<MainThreadDispatcher>();
        h.Host.Step();

        // The variable still holds a reference; the engine's equality operator treats a destroyed
        // object as null.
        Assert.True(secondObject == null);
        Assert.True(MainThreadDispatcher.Exists);
        Assert.Same(first, MainThreadDispatcher.Instance);

        // The first dispatcher must outlive the scene change for the action queued after it to
        // run.
        Scenes.Load("next");
        var ran = false;
        MainThreadDispatcher.ExecuteInUpdate(() => ran = true);
        h.Host.Step();
        Assert.True(ran);
        Assert.Same(first, MainThreadDispatcher.Instance);
    }

    [Fact]
    public void Without_an_enabled_dispatcher_actions_wait_and_Instance_raises_an_error()
    {
        using var h = new ScratchHost();
        Assert.False(MainThreadDispatcher.Exists);
        var error = Assert.Throws<InvalidOperationException>(() => MainThreadDispatcher.Instance);
        Assert.Contains("MainThreadDispatcher", error.Message);

        int runs = 0;
        MainThreadDispatcher.ExecuteInUpdate(() => runs++);
        // Frames without a dispatcher neither run nor drop the action, which then runs in the step
        // inside AddDispatcher.
        h.Host.RunFrames(3);
        Assert.Equal(0, runs);

        var first = AddDispatcher(h);
        Assert.Equal(1, runs);

        // Disabling the registered one clears the registration and holds the queue.
        first.enabled = false;
        Assert.False(MainThreadDispatcher.Exists);
        MainThreadDispatcher.ExecuteInUpdate(() => runs++);
        h.Host.RunFrames(2);
        Assert.Equal(1, runs);

        // With the registration cleared, a new dispatcher can take over instead of destroying
        // itself, and it runs the action held since the first was disabled.
        var replacement = AddDispatcher(h, "replacement");
        Assert.Same(replacement, MainThreadDispatcher.Instance);
        Assert.Equal(2, runs);
    }

    /// <summary>
    /// Records the game time after each one-second wait, up to count times.
    /// </summary>
    private static IEnumerator Ticks(List<float> times, int count)
    {
        for (int i = 0; i < count; i++)
        {
            yield return new WaitSeconds(1);
            times.Add(Time.time);
        }
    }

    [Fact]
    public void CoroutineHelper_runs_and_stops_routines_and_its_destruction_never_sets_the_quitting_flag()
    {
        using var h = new ScratchHost();
        var helper = CoroutineHelper.Instance!;
        // The helper's object is named after its type and lives in the persistent scene.
        Assert.Equal(typeof(CoroutineHelper).FullName, helper.sceneObject.name);
        Assert.Same(Runtime.World.Scenes.PersistentScene, helper.sceneObject.scene);

        var times = new List<float>();
        var routine = helper.PlayCoroutineH(Ticks(times, 10));
        h.Host.RunSeconds(2.5, 0.25);
        Assert.Equal(new[] { 1f, 2f }, times);
        helper.StopCoroutineH(routine);
        // Two more seconds would have added the times 3 and 4 if the routine were still running.
        h.Host.RunSeconds(2, 0.25);
        Assert.Equal(2, times.Count);
        Assert.False(routine.IsRunning);

        // Routines end with the helper's object; even with the don't-save flags no quitting flag is set.
        var other = helper.PlayCoroutineH(Ticks(times, 10));
        helper.sceneObject.hideFlags = HideFlags.DontSave;
        EngineObject.Destroy(helper.sceneObject);
        h.Host.Step();
        Assert.False(other.IsRunning);
        Assert.False(CoroutineHelper.IsQuitting);
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("destroyed on application quit"));
        // Asking again after the destruction gives a new helper, not the dead one.
        var fresh = CoroutineHelper.Instance;
        Assert.NotNull(fresh);
        Assert.NotSame(helper, fresh);
    }

    /// <summary>
    /// Runs the callback once the wait is over, which shows when a single wait ended.
    /// </summary>
    private static IEnumerator WaitOn(CustomWait wait, Action done)
    {
        yield return wait;
        done();
    }

    [Fact]
    public void Pooled_waits_are_handed_out_made_on_demand_and_all_returned_when_over()
    {
        using var h = new ScratchHost();
        var helper = CoroutineHelper.Instance!;
        Assert.Equal(BetterWaitForSeconds.POOL_INITIAL_SIZE, BetterWaitForSeconds.PooledCount);

        var waits = Enumerable.Range(0, 5).Select(_ => BetterWaitForSeconds.Wait(1)).ToList();
        // Five requests empty the pool, and the distinct count below shows that no wait was handed
        // out twice.
        Assert.Equal(0, BetterWaitForSeconds.PooledCount);
        Assert.Equal(5, waits.Distinct().Count());

        var finished = new List<float>();
        foreach (var w in waits) helper.PlayCoroutineH(WaitOn(w, () => finished.Add(Time.time)));
        h.Host.RunSeconds(0.75, 0.25);
        Assert.Empty(finished);
        h.Host.Step(0.25);
        // All five end in the frame that reaches 1 second; at 0.75 none had.
        Assert.Equal(Enumerable.Repeat(1f, 5), finished);
        // Waits made on demand are kept as well, so the pool now holds all five.
        Assert.Equal(5, BetterWaitForSeconds.PooledCount);
    }

    [Fact]
    public void Real_time_waits_go_on_while_game_time_is_stopped()
    {
        using var h = new ScratchHost();
        var helper = CoroutineHelper.Instance!;
        // Stops game time, while the host's steps still advance real time.
        Time.timeScale = 0;
        bool real = false, game = false;
        helper.PlayCoroutineH(WaitOn(BetterWaitForSeconds.WaitRealtime(1), () => real = true));
        helper.PlayCoroutineH(WaitOn(BetterWaitForSeconds.Wait(1), () => game = true));

        h.Host.RunSeconds(1.5, 0.25);
        Assert.True(real);
        Assert.False(game);
        Assert.Equal(BetterWaitForSeconds.POOL_INITIAL_SIZE, BetterWaitForSeconds.PooledRealtimeCount);
        // The game-time wait is still pending, so its pool stays one short, while the real-time
        // wait has already been returned.
        Assert.Equal(BetterWaitForSeconds.POOL_INITIAL_SIZE - 1, BetterWaitForSeconds.PooledCount);
    }

    [Fact]
    public void Returning_a_wait_twice_does_not_put_it_in_the_pool_twice()
    {
        using var h = new ScratchHost();
        var w = BetterWaitForSeconds.Wait(0);
        // Reading KeepWaiting on a finished wait is what returns it, so the explicit call below is
        // the second return.
        Assert.False(w.KeepWaiting); // over at once: back in the pool
        BetterWaitForSeconds.Pool(w);
        // A duplicate entry would make the count one higher, and the same wait could then be given
        // to two routines.
        Assert.Equal(BetterWaitForSeconds.POOL_INITIAL_SIZE, BetterWaitForSeconds.PooledCount);
    }
}
