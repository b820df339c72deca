/*
 * Checks ray and sphere queries, the character mover, triggers, bodies, camera rays and the search
 * for candidate colliders in small worlds. A test makes a TestHost first, builds its colliders,
 * and then either queries at once or steps the host frame by frame and reads the resulting state.
 * Still colliders changed after creation need SyncPose before a query can count on the new pose,
 * while moving ones are read again from their transforms. BroadphaseTests draws its colliders from
 * a seed and compares the engine's answer with a plain test of each collider; the other classes
 * use limits worked out by hand.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class PhysicsTests
{
    /// <summary>
    /// A mask has one bit per layer, so 1 &lt;&lt; 3 lets through layer 3 alone. The boxes are one
    /// unit wide, which puts their faces half a unit before their centres, at 4.5 and 9.5; a ray of
    /// length 4 therefore ends before the near one.
    /// </summary>
    [Theory]
    // mask, max length, expected hit name (null: none)
    [InlineData(Layers.All, 100f, "near")]
    [InlineData(1 << 3, 100f, "far")]     // the near box is on layer 2: skipped
    [InlineData(1 << 2, 100f, "near")]
    [InlineData(Layers.All, 4f, null)]     // near box face is at 4.5
    [InlineData(1 << 5, 100f, null)]
    public void Raycast_respects_mask_length_and_takes_the_nearest(int mask, float length, string? expected)
    {
        using var t = new TestHost();
        // The far box is made first, so a query that simply returned the first collider created
        // would fail.
        WorldKit.Box(new Vector3(0, 0, 10), Vector3.One, layer: 3, name: "far");
        WorldKit.Box(new Vector3(0, 0, 5), Vector3.One, layer: 2, name: "near");
        bool hit = Physics.CastRay(Vector3.Zero, Vector3.UnitZ, out var h, length, mask);
        Assert.Equal(expected != null, hit);
        if (expected == null) return;
        Assert.Equal(expected, h.collider.name);
        float face = expected == "near" ? 4.5f : 9.5f;
        Assert.Equal(face, h.distance, 3);
        Assert.Equal(new Vector3(0, 0, face), h.point);
        // The normal points back towards the ray's start, against its direction.
        Assert.Equal(-1f, h.normal.Z, 4);
    }

    [Fact]
    public void Raycast_hits_spheres_capsules_and_moving_colliders_and_finds_parent_components()
    {
        using var t = new TestHost();
        var parent = new SceneObject("bot");
        var tag = parent.AddComponent<Marker>();
        var child = new SceneObject("body", parent.transform);
        var cap = child.AddComponent<CapsuleCollider>();
        // The collider is on the child, and just the parent is moved: the hit at 8 - 0.5 = 7.5
        // shows that the child's pose follows its parent's.
        parent.transform.position = new Vector3(0, 0, 8);
        Assert.True(Physics.CastRay(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out var h));
        Assert.Same(cap, h.collider);
        Assert.Equal(7.5f, h.distance, 3);
        // The marker is on the parent and not on the object that was hit, so Find has to search
        // upwards.
        Assert.Same(tag, h.Find<Marker>());

        // Moved this frame: the pose is read again after SyncTransforms.
        parent.transform.position = new Vector3(0, 0, 20);
        // The first cast has already read the poses of this frame, so the move is announced before
        // the next one.
        Physics.SyncTransforms();
        Assert.True(Physics.CastRay(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out h));
        Assert.Equal(19.5f, h.distance, 3);

        var s = new SceneObject("ball").AddComponent<SphereCollider>();
        s.radius = 1; s.transform.position = new Vector3(0, 0.5f, 3);
        Physics.SyncTransforms();
        Assert.True(Physics.CastRay(new Vector3(0, 0.5f, 0), Vector3.UnitZ, out h));
        Assert.Same(s, h.collider);
        // Centre at 3 less radius 1. The capsule is still at 19.5 behind the ball, so the nearer
        // of the two must win.
        Assert.Equal(2f, h.distance, 3);
    }

    [Fact]
    public void RaycastAll_lists_hits_nearest_first_and_skips_triggers_unless_asked()
    {
        using var t = new TestHost();
        // Created out of order, so the names can come out as a, trig, c only by sorting on
        // distance.
        WorldKit.Box(new Vector3(0, 0, 10), Vector3.One, name: "c");
        WorldKit.Box(new Vector3(0, 0, 4), Vector3.One, name: "a");
        WorldKit.Box(new Vector3(0, 0, 7), Vector3.One, name: "trig", trigger: true);
        var hits = new List<RayHit>();
        Assert.Equal(2, Physics.CastRayAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(new[] { "a", "c" }, hits.Select(x => x.collider.name));
        // The same list is passed again and must hold 3 hits, not 5: the call replaces the
        // contents.
        Assert.Equal(3, Physics.CastRayAll(Vector3.Zero, Vector3.UnitZ, hits, includeTriggers: true));
        Assert.Equal(new[] { "a", "trig", "c" }, hits.Select(x => x.collider.name));
    }

    [Fact]
    public void Sphere_check_sees_touching_colliders_on_the_mask()
    {
        using var t = new TestHost();
        WorldKit.Box(new Vector3(0, 0, 0), Vector3.One, layer: 4);
        // The box's top is at 0.5 and the sphere's lowest point at 0.9 - 0.5 = 0.4, so they
        // overlap by 0.1. From a height of 1.2 the lowest point is 0.7, which misses.
        Assert.True(Physics.CheckSphere(new Vector3(0, 0.9f, 0), 0.5f, 1 << 4));
        Assert.False(Physics.CheckSphere(new Vector3(0, 0.9f, 0), 0.5f, 1 << 1));
        Assert.False(Physics.CheckSphere(new Vector3(0, 1.2f, 0), 0.5f));
        // Rotated box: corner reaches further.
        var rot = WorldKit.Box(new Vector3(5, 0, 0), Vector3.One);
        // A quarter of pi turns a corner towards +x, at half the diagonal: 5 + 0.707. The sphere
        // begins at 5.65, so it touches this corner but would miss the unturned face at 5.5.
        rot.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);
        // The box was already placed by the helper, so the new rotation has to be passed on by
        // hand.
        rot.SyncPose();
        Assert.True(Physics.CheckSphere(new Vector3(5.75f, 0, 0), 0.1f));
    }

    [Fact]
    public void Character_walking_into_a_wall_slides_along_it_and_stays_out()
    {
        using var t = new TestHost();
        WorldKit.Floor();
        WorldKit.Box(new Vector3(0, 1.5f, 3), new Vector3(20, 3, 1), name: "wall");   // face at z = 2.5
        var m = WorldKit.Mover(new Vector3(0, 0, 0));
        // Normalised so that the speed is 5 units a second; each axis gets 5 / 1.414, about 3.54.
        var dir = Vector3.Normalize(new Vector3(1, 0, 1));
        for (int i = 0; i < 120; i++)
        {
            m.Move(dir * 5f / 60f);
            // A small separate move down keeps the character pressed to the floor, which
            // isGrounded at the end depends on.
            m.Move(new Vector3(0, -2f / 60f, 0));
            t.Host.Step();
            // The body's radius of 0.5 keeps its centre at z = 2 or less. Checked in each frame,
            // so a brief push into the wall is caught as well.
            Assert.True(m.transform.position.Z <= 2.5f - 0.5f + 1e-3f, $"inside the wall at frame {i}: {m.transform.position}");
        }
        var p = m.transform.position;
        Assert.InRange(p.Z, 1.95f, 2.001f);
        // The wall is reached after about 0.57 seconds, at x = 2. A mover that stopped dead on
        // contact would stay there, while one that keeps its sideways part gets to about 7.
        Assert.True(p.X > 5f, $"did not slide: {p}");       // kept moving sideways along the wall
        Assert.InRange(p.Y, -0.01f, 0.01f);
        Assert.True(m.isGrounded);
    }

    [Theory]
    [InlineData(0.3f, true)]
    [InlineData(0.8f, false)]
    public void Character_walks_up_a_low_step_but_not_a_high_one(float stepHeight, bool climbs)
    {
        using var t = new TestHost();
        WorldKit.Floor();
        WorldKit.Box(new Vector3(0, stepHeight / 2, 5), new Vector3(10, stepHeight, 4), name: "step");   // from z = 3 to 7
        var m = WorldKit.Mover(new Vector3(0, 0, 0));
        // The limit of 0.4 lies between the two heights tested, 0.3 and 0.8.
        m.stepHeight = 0.4f;
        float vy = 0;
        for (int i = 0; i < 90; i++)
        {
            // 90 frames at 4 units a second make 6 units, so an unhindered character ends at z =
            // 6, on the step that runs from 3 to 7.
            m.Move(new Vector3(0, 0, 4f / 60f));
            // While grounded, the fall speed goes back to -2 before gravity is added, so it does
            // not build up frame after frame, yet the character is still pushed down enough to
            // touch the ground.
            if (m.isGrounded && vy < 0) vy = -2f;
            vy += -20f / 60f;
            m.Move(new Vector3(0, vy / 60f, 0));
            t.Host.Step();
        }
        var p = m.transform.position;
        if (climbs)
        {
            Assert.True(p.Z > 4f, $"did not get onto the step: {p}");
            Assert.InRange(p.Y, stepHeight - 0.02f, stepHeight + 0.02f);
        }
        else
        {
            // The step's front face at z = 3 less the body radius of 0.5 stops the centre at 2.5.
            Assert.InRange(p.Z, 2.4f, 2.5f + 1e-3f);
            Assert.InRange(p.Y, -0.02f, 0.02f);
        }
        Assert.True(m.isGrounded);
    }

    [Fact]
    public void Character_falls_lands_and_is_grounded()
    {
        using var t = new TestHost();
        WorldKit.Floor();
        var m = WorldKit.Mover(new Vector3(0, 3, 0));
        float vy = 0;
        // A tiny first move, because the grounded state is the outcome of a move; in mid-air it
        // has to be false.
        m.Move(new Vector3(0, -0.01f, 0));
        Assert.False(m.isGrounded);
        // Falling 3 units takes about 0.78 seconds, so the 2 seconds simulated leave more than one
        // second standing on the floor.
        for (int i = 0; i < 120; i++)
        {
            vy += -9.81f / 60f;
            var c = m.Move(new Vector3(0, vy / 60f, 0));
            // The contacts are flags, so Below is tested with a mask and may come together with
            // others. The speed of -2 keeps later moves pressing on the floor, so the character
            // stays grounded.
            if ((c & MoveContacts.Below) != 0) vy = -2f;
            t.Host.Step();
        }
        Assert.True(m.isGrounded);
        Assert.InRange(m.transform.position.Y, -0.01f, 0.01f);
    }

    /// <summary>
    /// Has no behaviour; it exists to be found from a hit through Find.
    /// </summary>
    private sealed class Marker : Component { }

    /// <summary>
    /// Writes down trigger calls in the order they arrive, with the other collider's tag. It works
    /// on either side, the trigger or the one entering, so a test can compare both logs.
    /// </summary>
    private sealed class TriggerLog : Component, ITriggerHandler
    {
        public readonly List<string> Events = new();
        public void TriggerEntered(Collider other) => Events.Add("enter " + other.tag);
        public void TriggerLeft(Collider other) => Events.Add("exit " + other.tag);
    }

    [Fact]
    public void Trigger_reports_enter_once_while_inside_then_exit_with_the_other_collider()
    {
        using var t = new TestHost();
        WorldKit.Floor();
        var pad = WorldKit.Box(new Vector3(0, 0.5f, 5), new Vector3(2, 1, 2), name: "pad", trigger: true);
        var log = pad.sceneObject.AddComponent<TriggerLog>();
        var m = WorldKit.Mover(new Vector3(0, 0, 0));
        m.sceneObject.tag = "Player";
        var otherLog = m.sceneObject.AddComponent<TriggerLog>();
        // 150 frames at 4 units a second carry the character 10 units, in through the pad at z 4
        // to 6 and out the far side. It overlaps the pad for dozens of frames, yet a single enter
        // may be logged.
        for (int i = 0; i < 150; i++) { m.Move(new Vector3(0, 0, 4f / 60f)); t.Host.Step(); }
        Assert.Equal(new[] { "enter Player", "exit Player" }, log.Events);
        // The mover's log names the pad, which was given no tag and so reads "Untagged".
        Assert.Equal(new[] { "enter Untagged", "exit Untagged" }, otherLog.Events);
    }

    [Fact]
    public void Trigger_switched_off_and_on_again_reports_a_new_enter()
    {
        using var t = new TestHost();
        var pad = WorldKit.Box(Vector3.Zero, new Vector3(2, 2, 2), trigger: true);
        var log = pad.sceneObject.AddComponent<TriggerLog>();
        var m = WorldKit.Mover(new Vector3(0, -1, 0));
        m.sceneObject.tag = "vandrik";
        // The character stands still inside the trigger for the whole test, so any event comes
        // from the overlap or from the switch, not from movement.
        t.Host.RunFrames(3);
        pad.enabled = false;
        t.Host.RunFrames(3);
        pad.enabled = true;
        t.Host.RunFrames(3);
        // Switching the trigger off logs no exit, but it does forget who was inside: the second
        // enter comes without the character having left.
        Assert.Equal(new[] { "enter vandrik", "enter vandrik" }, log.Events);
    }

    [Fact]
    public void Bodies_fall_onto_the_floor_and_come_to_rest()
    {
        using var t = new TestHost();
        WorldKit.Floor();
        var go = new SceneObject("part");
        go.transform.position = new Vector3(0, 3, 0);
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(0.3f, 1f, 0.3f);
        var body = go.AddComponent<PhysicsBody>();
        body.isKinematic = true;
        t.Host.RunSeconds(0.5);
        Assert.Equal(3f, go.transform.position.Y, 4);         // kinematic: stays
        body.isKinematic = false;
        // The point is half a unit above the centre, at the top of a box 1 high, so the impulse
        // tips the box as well as pushing it.
        body.AddImpulseAtPoint(new Vector3(1, 0, 0), go.transform.position + new Vector3(0, 0.5f, 0));
        t.Host.RunSeconds(4);
        var p = go.transform.position;
        // The centre rests at 0.5 if the box stands and at 0.15 if it lies on a side; the range
        // accepts both outcomes.
        Assert.InRange(p.Y, 0.1f, 0.6f);
        Assert.True(p.X > 0.05f, $"the impulse did not push: {p}");
        // A position in range could still belong to a box in motion, so its speed has to have died
        // down as well.
        Assert.True(body.velocity.Length() < 0.2f);
    }
}

/// <summary>
/// Goes from the viewport to the world and back: a point 12 units along the ray must project to the
/// place it came from. The off-centre cases have different x and y, so swapped axes or a flipped y
/// would show; the centre alone would hide both.
/// </summary>
public class CameraRayTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, 0.8f)]
    [InlineData(0.9f, 0.2f)]
    public void Viewport_ray_passes_through_the_world_point_seen_there(float vx, float vy)
    {
        using var t = new TestHost();
        var cam = new SceneObject("cam").AddComponent<Camera>();
        cam.transform.position = new Vector3(1, 5, -8);
        cam.transform.LookAt(new Vector3(0, 0, 2));
        var (o, d) = cam.ViewportRay(vx, vy);
        var p = o + d * 12f;
        var v = cam.WorldToViewportPoint(p);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
    }
}

public class RagdollTests
{
    [Fact]
    public void A_body_of_kinematic_parts_falls_in_pieces_when_released_and_the_hit_part_is_pushed()
    {
        using var t = new TestHost();
        WorldKit.Floor();
        var root = new SceneObject("body");
        root.transform.position = new Vector3(0, 0, 0);
        var parts = new List<PhysicsBody>();
        // The order of the calls matters, since later lines use parts[0] as the torso and parts[1]
        // as the head. The root stands at the origin, so local positions equal world positions.
        // Nothing joins the pieces but their common parent.
        void Part(string name, Vector3 local, Vector3 size)
        {
            var go = new SceneObject(name, root.transform);
            go.transform.localPosition = local;
            go.AddComponent<BoxCollider>().size = size;
            var b = go.AddComponent<PhysicsBody>();
            b.isKinematic = true;
            parts.Add(b);
        }
        Part("torso", new Vector3(0, 1.4f, 0), new Vector3(0.5f, 0.8f, 0.3f));
        Part("head", new Vector3(0, 2.1f, 0), new Vector3(0.3f, 0.3f, 0.3f));
        Part("legL", new Vector3(-0.15f, 0.5f, 0), new Vector3(0.18f, 0.9f, 0.18f));
        Part("legR", new Vector3(0.15f, 0.5f, 0), new Vector3(0.18f, 0.9f, 0.18f));
        t.Host.RunSeconds(0.5);
        // Half a second of free fall would cover more than a unit, so an unchanged height shows
        // that kinematic parts do not fall.
        Assert.Equal(2.1f, parts[1].transform.position.Y, 3);
        // The parts are released before the impulse, so the head is already a free body when it is
        // pushed.
        foreach (var p in parts) p.isKinematic = false;
        parts[1].AddImpulseAtPoint(new Vector3(0, 0, 3f), parts[1].transform.position);
        t.Host.RunSeconds(4);
        foreach (var p in parts)
        {
            var pos = p.transform.position;
            // Covers the ways a piece can come to rest: a lying leg has its centre at 0.09, an
            // upright one at 0.45, and the upright torso at 0.4.
            Assert.InRange(pos.Y, 0.05f, 0.5f);
            // Catches pieces that burst apart when they land on one another, while normal tumbling
            // stays within 4 units.
            Assert.True(new Vector2(pos.X, pos.Z).Length() < 4f, $"{p.name} flew off: {pos}");
        }
        Assert.True(parts[1].transform.position.Z > parts[0].transform.position.Z, "the pushed head did not move away");
    }
}

/// <summary>
/// The expected answer comes from a plain test of each collider, so it does not depend on how the
/// engine sorts them into squares.
/// </summary>
public class BroadphaseTests
{
    /// <summary>
    /// A seeded table of boxes, spheres and capsules, moving and still, some nested, moved, switched off and on
    /// between rounds: every query box gets exactly the colliders whose current bounds meet it, the moving ones
    /// first in the order they came.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(7, false)]
    [InlineData(42, true)]   // one still collider far away: the squares in use are too many for a flat table
    public void Candidates_are_exactly_the_colliders_whose_bounds_meet_the_box(int seed, bool farAway)
    {
        using var t = new TestHost();
        if (farAway) WorldKit.Box(new Vector3(1e7f, 0, -1e7f), Vector3.One, name: "far");
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        Vector3 P() => new(R(-40, 40), R(-2, 6), R(-40, 40));
        var all = new List<Collider>();
        // Mirrors the order the engine has to keep for moving colliders: order of creation, with
        // one that is switched on again going to the end.
        var movingOrder = new List<Collider>();
        var parents = new List<SceneObject>();
        for (int i = 0; i < 6; i++) { var p = new SceneObject("parent" + i); p.transform.position = P(); parents.Add(p); }
        for (int i = 0; i < 160; i++)
        {
            var go = new SceneObject("c" + i, rng.Next(3) == 0 ? parents[rng.Next(parents.Count)].transform : null);
            go.transform.position = P();
            go.transform.rotation = Quaternion.CreateFromYawPitchRoll(R(0, 6), R(0, 6), R(0, 6));
            Collider c = rng.Next(3) switch
            {
                0 => go.AddComponent<BoxCollider>(),
                1 => go.AddComponent<SphereCollider>(),
                _ => go.AddComponent<CapsuleCollider>(),
            };
            if (c is BoxCollider b) b.size = new Vector3(R(0.2f, 12), R(0.2f, 3), R(0.2f, 12));
            if (c is SphereCollider s) s.radius = R(0.1f, 3);
            if (c is CapsuleCollider k) { k.radius = R(0.1f, 1); k.height = R(0.5f, 4); }
            // Roughly half become still colliders, which are left out of movingOrder because no
            // order is asked of them.
            if (rng.Next(2) == 0) c.isStatic = true; else movingOrder.Add(c);
            c.SyncPose();
            all.Add(c);
        }
        var scene = PhysicsScene.Current;
        var got = new List<Collider>();
        for (int round = 0; round < 6; round++)
        {
            foreach (var c in all)
            {
                if (rng.Next(4) == 0)
                {
                    c.transform.position += new Vector3(R(-6, 6), R(-1, 1), R(-6, 6));
                    // A still collider is not read again by itself, so each change to its pose or
                    // size is followed by SyncPose. Moving ones are left alone here, which tests
                    // that the engine notices them.
                    if (c.isStatic) c.SyncPose();
                }
                if (rng.Next(6) == 0)
                {
                    // Sizes and offsets are fields: a moving collider reads them again at the next query.
                    if (c is BoxCollider b) b.size *= R(0.5f, 1.5f);
                    if (c is SphereCollider s) s.radius *= R(0.5f, 1.5f);
                    if (c is CapsuleCollider k) { if (rng.Next(2) == 0) k.height = R(0.5f, 4); else k.radius = R(0.1f, 1); }
                    if (rng.Next(2) == 0) c.center = new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
                    if (c.isStatic) c.SyncPose();
                }
                if (rng.Next(12) == 0)
                {
                    c.enabled = !c.enabled;
                    // Removing first does nothing for a collider that was off, as it is no longer
                    // in the list; it is then added at the end.
                    if (!c.isStatic) { movingOrder.Remove(c); if (c.enabled) movingOrder.Add(c); }
                }
            }
            // Parents move after their children were changed, so a collider's world pose can
            // change without its own transform being touched. That is why still children are
            // synced in the next line, after the switching, which also covers those just switched
            // on.
            foreach (var p in parents) p.transform.position += new Vector3(R(-3, 3), 0, R(-3, 3));
            foreach (var c in all) if (c.isStatic && c.enabled && c.transform.parent != null) c.SyncPose();   // still ones are synced by hand
            Physics.SyncTransforms();
            for (int q = 0; q < 40; q++)
            {
                var a = P();
                // The half size can be close to zero or as large as 15, so queries range from near
                // points to most of the field.
                var half = new Vector3(R(0, 15), R(0, 4), R(0, 15));
                scene.Candidates(a - half, a + half, got);
                var expected = all.Where(c => c.enabled && Meets(c, a - half, a + half)).ToHashSet();
                // The counts are compared first, because SetEquals ignores repeats: a collider
                // returned twice would pass the set test alone.
                Assert.Equal(expected.Count, got.Count);
                Assert.True(expected.SetEquals(got), $"seed {seed}, round {round}, query {q}");
                // Filtering both lists leaves the moving colliders in order; where still ones
                // stand in the result is left open.
                Assert.Equal(movingOrder.Where(expected.Contains), got.Where(c => !c.isStatic));
                // The stored bounds must equal those of a freshly built shape exactly, so a bound
                // left over from before a move or resize is caught even if no query box comes near
                // it.
                Assert.All(all.Where(c => c.enabled && !c.isStatic), c => Assert.Equal((c.BuildShape().Min, c.BuildShape().Max), (c.boundsMin, c.boundsMax)));
            }
        }
    }

    /// <summary>
    /// Two boxes meet when their ranges overlap on all three axes. Touching counts: 0 to 1 and 1 to
    /// 2 meet at 1. The shape is built anew, so the bounds the engine has stored play no part.
    /// </summary>
    private static bool Meets(Collider c, Vector3 min, Vector3 max)
    {
        var s = c.BuildShape();
        return s.Min.X <= max.X && s.Max.X >= min.X && s.Min.Y <= max.Y && s.Max.Y >= min.Y && s.Min.Z <= max.Z && s.Max.Z >= min.Z;
    }
}
