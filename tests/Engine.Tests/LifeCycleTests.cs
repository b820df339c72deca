/*
 * Checks the order in which the engine calls a component's steps, and that transforms report
 * correct world values after every change. The life cycle tests attach Recorder components, which
 * write each call into one static list, then step, pause or quit a TestHost and compare the list.
 * Each of those tests starts by replacing the list, and many clear it again just before the action
 * of interest. The transform test instead recomputes world values from local poses and compares
 * them with what the engine returns.
 */
using System.Numerics;
using System.Collections;
using Engine;

namespace Engine.Tests;

public class LifeCycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by all recorders, so the list shows the order of calls across components and not
        /// only within one.
        /// </summary>
        public static List<string> Calls = new();
        public string Id = "";
        private void Add(string s) => Calls.Add(Id + ":" + s);
        protected internal override void Init() => Add("init");
        protected internal override void Enabled() => Add("enable");
        protected internal override void Begin() => Add("begin");
        protected internal override void Frame() => Add("frame");
        protected internal override void LateFrame() => Add("late");
        protected internal override void Disabled() => Add("disable");
        protected internal override void Teardown() => Add("destroy");
        protected internal override void Paused(bool p) => Add("pause " + p);
        protected internal override void Focused(bool f) => Add("focus " + f);
        protected internal override void Quitting() => Add("quit");
    }

    [Fact]
    public void Creation_runs_inside_add_and_begin_precedes_first_frame()
    {
        using var t = new TestHost();
        Recorder.Calls = new();
        var go = new SceneObject("a");
        var r = go.AddComponent<Recorder>();
        Assert.Equal(new[] { ":init", ":enable" }, Recorder.Calls);
        // The id can be set only once AddComponent has returned, which is why the calls made
        // inside it were recorded with an empty id, as ":init" and ":enable".
        r.Id = "a"; Recorder.Calls.Clear();
        t.Host.Step();
        Assert.Equal(new[] { "a:begin", "a:frame", "a:late" }, Recorder.Calls);
        Recorder.Calls.Clear();
        t.Host.Step();
        Assert.Equal(new[] { "a:frame", "a:late" }, Recorder.Calls);
    }

    [Fact]
    public void Destroy_happens_at_end_of_frame_and_object_then_equals_null()
    {
        using var t = new TestHost();
        Recorder.Calls = new();
        var go = new SceneObject("a");
        var r = go.AddComponent<Recorder>(); r.Id = "a";
        t.Host.Step();
        Recorder.Calls.Clear();
        EngineObject.Destroy(go);
        // Destroy only asks for the end: until the frame finishes, the object still compares
        // unequal to null and still gets its frame and late steps. Afterwards the overloaded
        // comparison reports null although the C# reference is still held.
        Assert.True(go != null);
        Assert.Empty(Recorder.Calls);
        t.Host.Step();
        Assert.Equal(new[] { "a:frame", "a:late", "a:disable", "a:destroy" }, Recorder.Calls);
        Assert.True(go == null);
        Assert.True(r == null);
        Assert.False((bool)r);
        Assert.Null(EngineObject.FindFirst<Recorder>());
    }

    [Fact]
    public void Inactive_objects_defer_creation_and_toggle_enable_disable()
    {
        using var t = new TestHost();
        Recorder.Calls = new();
        var parent = new SceneObject("p");
        // The parent is switched off before the child exists, so the child is inactive through its
        // parent from the start and its init has to wait for the parent.
        parent.SetActive(false);
        var child = new SceneObject("c", parent.transform);
        var r = child.AddComponent<Recorder>(); r.Id = "c";
        Assert.Empty(Recorder.Calls);
        Assert.Null(EngineObject.FindFirst<Recorder>());
        parent.SetActive(true);
        Assert.Equal(new[] { "c:init", "c:enable" }, Recorder.Calls);
        Recorder.Calls.Clear();
        // Switching the component and switching a parent object both end in the same enable and
        // disable steps. Init does not run again for either.
        r.enabled = false;
        r.enabled = true;
        parent.SetActive(false);
        Assert.Equal(new[] { "c:disable", "c:enable", "c:disable" }, Recorder.Calls);
    }

    [Fact]
    public void Pause_focus_and_quit_reach_active_components()
    {
        var t = new TestHost();
        Recorder.Calls = new();
        var r = new SceneObject("a").AddComponent<Recorder>(); r.Id = "a";
        t.Host.Step();
        Recorder.Calls.Clear();
        t.Host.Pause(true); t.Host.Pause(false); t.Host.Focus(false);
        // Quit runs the quit, disable and destroy steps before it returns; no further frame is
        // stepped for them.
        t.Host.Quit();
        Assert.Equal(new[] { "a:pause True", "a:pause False", "a:focus False", "a:quit", "a:disable", "a:destroy" }, Recorder.Calls);
        t.Dispose();
    }

    [Fact]
    public void An_action_asked_for_by_a_quit_step_runs_after_every_quit_and_destroy_step_and_before_the_last_save()
    {
        var t = new TestHost();
        Recorder.Calls = new();
        var first = new SceneObject("first").AddComponent<Recorder>(); first.Id = "first";
        // Registered between the two recorders to show that its place does not matter: it still
        // runs after the steps of the one added later. The flag is read when the action runs, not
        // here.
        t.Host.World.AfterQuitSteps(() => Recorder.Calls.Add("after: saved=" + !Stores.HasUnsavedChanges));
        var second = new SceneObject("second").AddComponent<Recorder>(); second.Id = "second";
        t.Host.Step();
        Recorder.Calls.Clear();
        // Leaves a change unsaved, so the action can tell whether the last save has happened. It
        // must record "saved=False", and after Quit nothing may be left unsaved.
        Prefs.SetInt("k", 1);
        t.Host.Quit();
        Assert.Equal("after: saved=False", Recorder.Calls[^1]);
        Assert.Equal(new[] { "first:quit", "second:quit" }, Recorder.Calls.Where(c => c.EndsWith(":quit")));
        Assert.False(Stores.HasUnsavedChanges);
        t.Dispose();
    }

    private sealed class Thrower : Component
    {
        /// <summary>
        /// Counted before the throw, so a total of 2 after two frames proves that a component that
        /// threw is still called in the next frame.
        /// </summary>
        public int Frames;
        protected internal override void Frame() { Frames++; throw new InvalidOperationException("boom"); }
    }

    [Fact]
    public void A_throwing_step_is_logged_and_other_components_still_run()
    {
        using var t = new TestHost();
        Recorder.Calls = new();
        var th = new SceneObject("t").AddComponent<Thrower>();
        var r = new SceneObject("a").AddComponent<Recorder>(); r.Id = "a";
        t.Host.RunFrames(2);
        Assert.Equal(2, th.Frames);
        Assert.Contains("a:frame", Recorder.Calls);
        Assert.True(Log.Contains("boom"));
    }

    [Fact]
    public void Hierarchy_world_pose_and_find()
    {
        using var t = new TestHost();
        var p = new SceneObject("p");
        p.transform.position = new System.Numerics.Vector3(10, 0, 0);
        // A turn of 90 degrees about Y carries local +Z onto world +X, so the child at local (0,
        // 0, 1) under a parent at (10, 0, 0) stands at (11, 0, 0).
        p.transform.eulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var c = new SceneObject("c", p.transform);
        c.transform.localPosition = new System.Numerics.Vector3(0, 0, 1);
        var w = c.transform.position;
        Assert.Equal(11, w.X, 3);
        Assert.Equal(0, w.Z, 3);
        // With true the world position is kept, so the local position has to change from (0, 0, 1)
        // to (11, 0, 0) as the parent goes away.
        c.transform.SetParent(null, true);
        Assert.Equal(11, c.transform.position.X, 3);
        Assert.Same(c, SceneObject.Find("c"));
        c.SetActive(false);
        Assert.Null(SceneObject.Find("c"));
    }
}

/// <summary>
/// Compares the engine's world values with a plain recursion over the parents. Equality is exact,
/// with no tolerance, so the order of multiplication and the normalising in these helpers must
/// match the engine's own arithmetic.
/// </summary>
public class TransformTests
{
    // World values worked out from the local poses alone, as each read did before any was kept.
    private static Matrix4x4 World(Transform t) => t.parent is null ? t.LocalMatrix : t.LocalMatrix * World(t.parent);
    /// <summary>
    /// Quaternions combine parent first, the reverse of the row-vector matrix product above, which
    /// puts the local matrix first.
    /// </summary>
    private static Quaternion Rotation(Transform t) => t.parent is null ? t.localRotation : Quaternion.Normalize(Rotation(t.parent) * t.localRotation);
    /// <summary>
    /// Multiplied component by component, so rotation between the levels plays no part in it.
    /// </summary>
    private static Vector3 Scale(Transform t) => t.parent is null ? t.localScale : t.localScale * Scale(t.parent);

    /// <summary>Kept world values never outlive a change: after every kind of change, each object's world pose is the fresh one, bit for bit.</summary>
    [Fact]
    public void World_pose_reads_stay_exact_through_moves_turns_scales_reparenting_and_destroys()
    {
        using var t = new TestHost();
        // The fixed seed repeats the same tree and the same changes in each run, so a failure can
        // be reproduced.
        var rng = new Random(5);
        float R() => (float)rng.NextDouble() * 4 - 2;
        var all = new List<Transform>();
        // The first object is a root. Each later one has three chances in four of a parent, picked
        // among those already made, so no cycle can arise here.
        for (int i = 0; i < 24; i++)
            all.Add(new SceneObject("t" + i, i > 0 && rng.Next(4) > 0 ? all[rng.Next(all.Count)] : null).transform);
        for (int step = 0; step < 400; step++)
        {
            var x = all[rng.Next(all.Count)];
            switch (rng.Next(7))
            {
                case 0: x.localPosition = new Vector3(R(), R(), R()); break;
                case 1: x.localRotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()); break;
                // R() gives values from -2 up to 2, so the scales lie between 1 and 5. None is
                // zero, which keeps the parent matrices invertible for the cases that set a world
                // position.
                case 2: x.localScale = new Vector3(R() + 3, R() + 3, R() + 3); break;
                case 3: x.position = new Vector3(R(), R(), R()); break;
                case 4: x.rotation = Quaternion.CreateFromYawPitchRoll(R(), R(), R()); break;
                case 5:
                    var p = all[rng.Next(all.Count)];
                    bool under = false;
                    // Walks from the chosen parent up to its root. Meeting x, which includes p
                    // being x itself, means the move would close a loop, and the recursive helpers
                    // would never return.
                    for (var a = p; a != null; a = a.parent) under |= a == x;
                    if (!under) x.SetParent(rng.Next(5) == 0 ? null : p, worldPositionStays: rng.Next(2) == 0);
                    break;
                default:
                    if (all.Count > 8 && rng.Next(8) == 0)
                    {
                        // Destruction takes effect when a frame ends, hence the step before the
                        // list is filtered. The whole list is filtered, not just x, so descendants
                        // destroyed along with it go too.
                        EngineObject.Destroy(x.sceneObject);
                        t.Host.Step(1.0 / 60);
                        all.RemoveAll(o => o.sceneObject.IsDestroyed);
                    }
                    break;
            }
            // The shuffled order lets children be read before or after their parents, so a kept
            // value left stale by one order of reads is also found.
            foreach (var o in all.OrderBy(_ => rng.Next()))
            {
                Assert.Equal(World(o), o.LocalToWorld);
                Assert.Equal(Rotation(o), o.rotation);
                Assert.Equal(Scale(o), o.lossyScale);
                Assert.Equal(Vector3.Transform(o.localPosition, o.parent is null ? Matrix4x4.Identity : World(o.parent)), o.position);
            }
        }
    }
}
