/*
 * Tests navigation from bake to movement: a walkable grid is made from the colliders of a small
 * world, then paths are searched, points sampled and agents walked over it. A test starts a
 * TestHost, which drives the frames and the clock, puts floor and walls in place, bakes, and only
 * then queries, because the answers come from the grid held by Navigation. NavBakeTests instead
 * compares a baked grid with a slow cast through the physics scene and counts cache hits. The
 * limits follow from the geometry, so a changed wall, cell size or agent radius changes the
 * expected numbers too.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class NavigationTests
{
    // A 20 x 20 floor with a wall across the middle (x from -6 to 6 at z = 0), open at both ends.
    private static NavGrid BakeWallMap()
    {
        WorldKit.Floor(10);
        // The wall spans z -0.5 to 0.5 and y 0 to 2. With an agent radius of 0.5 the ground closer
        // than about z = 1 on either side is not walkable. DistanceToWall repeats the half sizes 6
        // and 0.5, so both must change together.
        WorldKit.Box(new Vector3(0, 1, 0), new Vector3(12, 2, 1), name: "wall");
        return Navigation.Bake(new NavBuildSettings { min = new Vector3(-10, -2, -10), max = new Vector3(10, 5, 10), cellSize = 0.5f, agentRadius = 0.5f });
    }

    // Horizontal distance from p to the wall's footprint (negative inside).
    private static float DistanceToWall(Vector3 p)
    {
        // Signed distance past the wall's faces on each axis. For (7, 0, 0) dx is 1 and dz is
        // -0.5, so the result is 1; for the centre they are -6 and -0.5, and the larger, -0.5, is
        // the way out through the nearest face.
        float dx = MathF.Abs(p.X) - 6f, dz = MathF.Abs(p.Z) - 0.5f;
        if (dx <= 0 && dz <= 0) return MathF.Max(dx, dz);
        return new Vector2(MathF.Max(dx, 0), MathF.Max(dz, 0)).Length();
    }

    /// <summary>
    /// Walks along the path's segments, since two corners well clear of the wall can still have a
    /// line between them that crosses it. 51 samples per segment include both ends. With fewer than
    /// two corners it returns float.MaxValue, which passes any minimum, so the caller checks the
    /// corner count first.
    /// </summary>
    private static float MinClearance(IReadOnlyList<Vector3> corners)
    {
        float min = float.MaxValue;
        for (int i = 1; i < corners.Count; i++)
            for (int k = 0; k <= 50; k++)
                min = MathF.Min(min, DistanceToWall(Vector3.Lerp(corners[i - 1], corners[i], k / 50f)));
        return min;
    }

    [Fact]
    public void Path_goes_around_an_obstacle_with_few_corners()
    {
        using var t = new TestHost();
        BakeWallMap();
        var path = new NavPath();
        // The straight line is blocked by the wall's middle, so the path has to bend round x = 6
        // or x = -6.
        Assert.True(Navigation.FindPath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), path));
        Assert.True(path.complete);
        Assert.Equal(new Vector3(0, 0, -4), path.corners[0]);
        Assert.Equal(new Vector3(0, 0, 4), path.corners[^1]);
        Assert.InRange(path.corners.Count, 3, 5);        // smoothed: around one end of the wall
        // 0.3 is less than the baked radius of 0.5: a corner may be cut a little, but the line
        // must stay off the wall.
        Assert.True(MinClearance(path.corners) >= 0.3f, $"the path cuts through the wall: {string.Join(" ", path.corners)}");
        // By hand, the route over (6.5, -1) and (6.5, 1) measures 7.16 + 2 + 7.16, about 16.3. The
        // limit leaves roughly one unit for corners that follow the cells.
        Assert.True(path.length < 17.5f, $"path too long: {path.length}: {string.Join(" ", path.corners)}");
        // Both ways round are equally long, so the absolute value accepts either end of the wall.
        Assert.Contains(path.corners, c => MathF.Abs(c.X) > 6f);
    }

    [Fact]
    public void Agent_follows_the_path_at_its_speed_on_the_manual_clock()
    {
        using var t = new TestHost();
        BakeWallMap();
        var go = new SceneObject("bot");
        go.transform.position = new Vector3(0, 0, -4);
        var agent = go.AddComponent<NavAgent>();
        // Near-instant acceleration and no braking make the distance walked equal speed times
        // time, which the checks below rely on.
        agent.speed = 4f; agent.acceleration = 1000f; agent.autoBraking = false;
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 4)));
        // Read before any frame has run: SetDestination must have the path ready when it returns.
        float length = agent.remainingDistance;
        Assert.Equal(agent.path.length, length, 3);

        t.Host.RunSeconds(1.0);
        Assert.InRange(length - agent.remainingDistance, 3.8f, 4.05f);   // 4 units in one second
        Assert.InRange(agent.velocity.Length(), 3.9f, 4.01f);
        Assert.True(DistanceToWall(go.transform.position) > 0.3f);

        // About 16.3 / 4, or 4.1 seconds. Now is compared with the whole travel time, so the
        // second already run counts, and the clock has to start at zero.
        double expected = length / 4.0;
        Assert.True(t.Host.RunUntil(() => !agent.hasPath, 10));
        Assert.InRange(t.Host.Clock.Now, expected - 0.05, expected + 0.1);
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(0, 0, 4)) < 0.01f);
        // The velocity is read one frame after the path ends; nothing is claimed about its value
        // in the frame of arrival.
        t.Host.Step();
        Assert.Equal(Vector3.Zero, agent.velocity);
    }

    [Fact]
    public void Stopped_agent_keeps_its_path_and_waits_and_warp_moves_it_at_once()
    {
        using var t = new TestHost();
        BakeWallMap();
        var go = new SceneObject("bot");
        go.transform.position = new Vector3(-8, 0, -8);
        var agent = go.AddComponent<NavAgent>();
        agent.SetDestination(new Vector3(8, 0, -8));
        agent.isStopped = true;
        t.Host.RunSeconds(1);
        // Compared exactly: a stopped agent may not drift at all, though it has a destination.
        Assert.Equal(new Vector3(-8, 0, -8), go.transform.position);
        agent.isStopped = false;
        t.Host.RunSeconds(1);
        // No new destination was given after the stop, so moving more than one unit from x = -8
        // shows that the path was kept.
        Assert.True(go.transform.position.X > -7f);
        Assert.True(agent.Warp(new Vector3(5, 2, 5)));
        // The warp target is 2 above the floor and the agent ends at y = 0: Warp puts it on the
        // ground below, in the same call, with no frame in between.
        Assert.Equal(new Vector3(5, 0, 5), go.transform.position);
        Assert.False(agent.hasPath);
        agent.enabled = false;
        Assert.False(agent.isOnNavMesh);
        // A disabled agent refuses a destination by returning false instead of throwing.
        Assert.False(agent.SetDestination(Vector3.Zero));
    }

    /// <summary>
    /// From the wall's centre the nearest walkable ground is about 1 away, half the wall's
    /// thickness plus the agent radius, so a radius of 0.5 finds nothing and 2 does. Height counts
    /// in the distance: a probe 3 above the floor needs a radius over 3. The floor ends at x = 10,
    /// which is 20 from the probe at x = 30.
    /// </summary>
    [Theory]
    // probe, radius, found
    [InlineData(3f, 0f, 3f, 1f, true)]       // on the floor: the point itself
    [InlineData(0f, 0f, 0f, 0.5f, false)]    // inside the wall, nearest floor is farther than 0.5
    [InlineData(0f, 0f, 0f, 2f, true)]
    [InlineData(0f, 3f, -5f, 2f, false)]     // 3 above the floor: too far
    [InlineData(0f, 3f, -5f, 3.5f, true)]
    [InlineData(30f, 0f, 0f, 5f, false)]     // off the map
    public void Sampling_returns_a_point_within_the_radius_or_none(float x, float y, float z, float radius, bool found)
    {
        using var t = new TestHost();
        BakeWallMap();
        var probe = new Vector3(x, y, z);
        Assert.Equal(found, Navigation.SamplePosition(probe, radius, out var p));
        // With nothing found, p carries no promise and is not looked at.
        if (!found) return;
        Assert.True(Vector3.Distance(p, probe) <= radius + 1e-4f);
        Assert.Equal(0f, p.Y, 4);
        // The agent radius of 0.5 less a small tolerance: the point has to leave room for the
        // agent's body, not merely lie outside the wall.
        Assert.True(DistanceToWall(p) >= 0.49f);
    }

    [Fact]
    public void Random_points_fall_on_walkable_ground_within_the_radius()
    {
        using var t = new TestHost();
        BakeWallMap();
        for (int i = 0; i < 50; i++)
        {
            // The circle reaches from z = -9 to z = -1, just up to the strip beside the wall where
            // the agent does not fit.
            Assert.True(Navigation.RandomPoint(new Vector3(0, 0, -5), 4f, out var p));
            Assert.True(new Vector2(p.X, p.Z + 5).Length() <= 4.001f);
            // A search radius of 0.01 succeeds only where p itself is already on walkable ground,
            // so this tests the point and not its surroundings.
            Assert.True(Navigation.SamplePosition(p, 0.01f, out _));
        }
    }

    [Fact]
    public void Agents_do_not_walk_through_each_other()
    {
        using var t = new TestHost();
        WorldKit.Floor(10);
        Navigation.Bake(new NavBuildSettings { min = new Vector3(-10, -2, -10), max = new Vector3(10, 5, 10) });
        var a = new SceneObject("a"); a.transform.position = new Vector3(-5, 0, 0);
        // The offset of 0.1 keeps the two from meeting on exactly the same line.
        var b = new SceneObject("b"); b.transform.position = new Vector3(5, 0, 0.1f);
        var na = a.AddComponent<NavAgent>(); var nb = b.AddComponent<NavAgent>();
        na.SetDestination(new Vector3(5, 0, 0)); nb.SetDestination(new Vector3(-5, 0, 0));
        float closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            t.Host.Step();
            // Measured after each step, because two agents that passed through each other would be
            // far apart again at the end.
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
        }
        Assert.True(closest >= 0.9f, $"agents overlapped: {closest}");
        // Needed beside the distance check, which two agents that merely stop face to face would
        // also pass.
        Assert.True(a.transform.position.X > 3f && b.transform.position.X < -3f, "they did not get past each other");
    }

    [Fact]
    public void Unreachable_target_gives_a_path_to_the_nearest_reachable_point()
    {
        using var t = new TestHost();
        WorldKit.Floor(10);
        // A closed ring of walls around the origin.
        WorldKit.Box(new Vector3(0, 1, 3), new Vector3(7, 2, 1));
        // The walls are 7 long and centred 3 from the origin, so they overlap at the corners and
        // leave no gap. Their outer faces lie at 3.5.
        WorldKit.Box(new Vector3(0, 1, -3), new Vector3(7, 2, 1));
        WorldKit.Box(new Vector3(3, 1, 0), new Vector3(1, 2, 7));
        WorldKit.Box(new Vector3(-3, 1, 0), new Vector3(1, 2, 7));
        Navigation.Bake(new NavBuildSettings { min = new Vector3(-10, -2, -10), max = new Vector3(10, 5, 10) });
        var path = new NavPath();
        // FindPath returns true for a partial path as well; complete tells whether the target was
        // reached.
        Assert.True(Navigation.FindPath(new Vector3(8, 0, 8), Vector3.Zero, path));
        Assert.False(path.complete);
        // Ground outside the ring is at least 3.5 from the origin, so a last corner farther than 3
        // away fits a path that stopped outside.
        Assert.True(Vector3.Distance(path.corners[^1], Vector3.Zero) > 3f);
    }

    [Fact]
    public void Link_joins_separate_areas_and_an_agent_crosses_it()
    {
        using var t = new TestHost();
        WorldKit.Box(new Vector3(-5, -0.5f, 0), new Vector3(6, 1, 6));
        WorldKit.Box(new Vector3(5, -0.5f, 0), new Vector3(6, 1, 6));   // a gap of 4 between x = -2 and 2
        Navigation.Bake(new NavBuildSettings { min = new Vector3(-10, -2, -5), max = new Vector3(10, 5, 5) });
        var path = new NavPath();
        // The result is not checked here, as this call only has to leave complete false. The same
        // NavPath is filled again after the link is added.
        Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path);
        Assert.False(path.complete);
        // The box edges are at x = -2 and 2, so both link ends lie 0.4 out over the gap, and
        // AddLink must still accept them.
        Assert.True(Navigation.AddLink(new Vector3(-1.6f, 0, 0), new Vector3(1.6f, 0, 0)));
        Assert.True(Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.True(path.complete);

        var go = new SceneObject("bot"); go.transform.position = new Vector3(-5, 0, 0);
        var agent = go.AddComponent<NavAgent>();
        // Switched off so that the agent waits at the link until CompleteOffMeshLink is called,
        // which makes the state observable.
        agent.autoTraverseOffMeshLink = false;
        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.True(t.Host.RunUntil(() => agent.isOnOffMeshLink, 5));
        // Half a second of frames shows that the agent really waits on the near side and is not
        // just passing through.
        t.Host.RunSeconds(0.5);
        Assert.True(agent.isOnOffMeshLink);
        Assert.True(go.transform.position.X < -1.5f);
        agent.CompleteOffMeshLink();
        // The flag clears within the call, before another frame runs; the agent then walks on to
        // its target by itself.
        Assert.False(agent.isOnOffMeshLink);
        Assert.True(t.Host.RunUntil(() => !agent.hasPath, 5));
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(5, 0, 0)) < 0.01f);
    }

    [Fact]
    public void The_grid_goes_with_the_scene_it_was_baked_in()
    {
        using var t = new TestHost();
        // The bake runs inside the scene's builder, so the grid belongs to "map" and has to go
        // when "empty" replaces it.
        Scenes.Register("map", _ => BakeWallMap());
        Scenes.Register("empty", _ => { });
        Scenes.Load("map");
        Assert.NotNull(Navigation.grid);
        Scenes.Load("empty");
        Assert.Null(Navigation.grid);
        // Without a grid, sampling answers false and does not throw.
        Assert.False(Navigation.SamplePosition(Vector3.Zero, 5, out _));
    }

    [Fact]
    public void A_collider_built_and_placed_after_the_frame_was_read_is_met_where_it_stands()
    {
        using var t = new TestHost();
        WorldKit.Floor(10);
        t.Host.Step();
        // This cast makes the physics world read its poses before the crate exists. Without it the
        // next query might be the first reading of the frame, and the test would prove nothing
        // about late colliders.
        Assert.True(Physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        // Built at the origin, then put in place: a scene loaded from a click in the middle of a frame.
        var go = new SceneObject("crate");
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.center = new Vector3(0, 1, 0);
        // No SyncTransforms follows on purpose: the next cast itself has to notice the new
        // collider and its final place.
        go.transform.position = new Vector3(5, 0, 5);

        Assert.True(Physics.CastRay(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box, hit.collider);
        // Centre offset 1 plus half of size 2 puts the crate's top at y = 2.
        Assert.Equal(2f, hit.point.Y, 3);

        go.transform.position = new Vector3(-5, 0, -5);
        // The ceiling of 0.6 lies below the crate's top at 2, so that top is outside the baked
        // range and the crate acts as an obstacle. The bake must also see the move just made,
        // without a step.
        var grid = Navigation.Bake(new NavBuildSettings { min = new Vector3(-10, -2, -10), max = new Vector3(10, 0.6f, 10), cellSize = 0.5f, agentRadius = 0.5f });
        Assert.True(grid.OnGrid(new Vector3(0.2f, 0, 0.2f), out var floor));
        Assert.Equal(0f, floor.Y, 3);
        // The crate's former place must be free again, which shows that no old pose was used.
        Assert.True(grid.OnGrid(new Vector3(5, 0, 5), out _));
        Assert.False(grid.OnGrid(new Vector3(-5, 0, -5), out _));
    }
}

public class NavBakeTests
{
    // The grid as casting through the running world's queries finds it, cell by cell.
    private static (float[] height, bool[] walk) CastThroughScene(NavBuildSettings s, int w, int d)
    {
        var scene = PhysicsScene.Current;
        // Forces the poses to be read again, so the reference and the bake look at the same world.
        scene.SyncDynamic(force: true);
        var g = new NavGrid(new Vector3(s.min.X, 0, s.min.Z), s.cellSize, w, d);
        float cosSlope = MathF.Cos(s.maxSlope * MathUtil.Deg2Rad);
        var hits = new List<RayHit>();
        var touching = new List<Collider>();
        // Tests whether the agent fits above a floor. The capsule starts maxClimb higher, so
        // things low enough to step on do not block: with radius 0.5, climb 0.4 and height 2 its
        // end centres are 0.9 and 1.5 up and it fills 0.4 to 2. MathF.Max keeps the upper end from
        // falling below the lower one for a short agent. Moving colliders do not block.
        bool Clear(float floor, Vector3 c)
        {
            float r = s.agentRadius;
            scene.CheckRound(new Vector3(c.X, floor + s.maxClimb + r, c.Z), new Vector3(c.X, floor + MathF.Max(s.maxClimb + r, s.agentHeight - r), c.Z), r, s.layerMask, false, touching);
            return touching.All(NavGrid.IsMoving);
        }
        var height = new float[w * d];
        var walk = new bool[w * d];
        for (int z = 0; z < d; z++)
            for (int x = 0; x < w; x++)
            {
                var c = g.CellCenter(x, z);
                scene.RaycastAll(new Vector3(c.X, s.max.Y, c.Z), -Vector3.UnitY, s.max.Y - s.min.Y, s.layerMask, false, hits);
                // The normal's Y is the cosine of the slope: 1 on flat ground, about 0.707 at 45
                // degrees, so steeper surfaces have smaller values and drop out.
                var good = hits.Where(h => !NavGrid.IsMoving(h.collider) && h.normal.Y >= cosSlope).ToList();
                // The hits run from top to bottom, so the reversed order picks the lowest surface
                // with room above it. Calling Enumerable.Reverse by name leaves good as it is;
                // List's own Reverse would turn it round in place, and good[0] below would no
                // longer be the topmost.
                var clear = Enumerable.Reverse(good).FirstOrDefault(h => Clear(h.point.Y, c));
                walk[z * w + x] = clear.collider != null;
                // A blocked cell still has a height: its topmost surface of allowed slope, or 0
                // when the ray found none. The grid's own values are compared with these too.
                height[z * w + x] = clear.collider != null ? clear.point.Y : good.Count > 0 ? good[0].point.Y : 0f;
            }
        return (height, walk);
    }

    /// <summary>
    /// A seeded table of floors, platforms, tilted boxes, spheres and capsules, some moving, some triggers or
    /// on another layer: the grid is bit for bit what casting through the world's queries gives, and the same
    /// colliders again give the kept copy, while one moved collider gives a new grid.
    /// </summary>
    [Theory]
    [InlineData(3)]
    [InlineData(11)]
    public void The_grid_matches_casting_cell_by_cell_and_comes_back_from_the_cache_only_for_the_same_colliders(int seed)
    {
        using var t = new TestHost();
        // The order of the random draws is part of the test: an added or removed draw changes the
        // whole table for a seed.
        var rng = new Random(seed);
        float R(float a, float b) => a + (float)rng.NextDouble() * (b - a);
        WorldKit.Floor(12);
        // Its top is at 0.3, slightly above the floor at 0, so there are two surfaces close
        // together in one column.
        WorldKit.Box(new Vector3(3, -0.2f, 3), new Vector3(4, 1, 4), name: "sunk");
        Collider? last = null;
        for (int i = 0; i < 40; i++)
        {
            var p = new Vector3(R(-11, 11), R(-0.5f, 1.5f), R(-11, 11));
            int kind = rng.Next(6);
            if (kind <= 2)
            {
                var b = WorldKit.Box(p, new Vector3(R(0.3f, 4), R(0.1f, 2.5f), R(0.3f, 4)), layer: rng.Next(5) == 0 ? 4 : 0, trigger: rng.Next(8) == 0);
                if (kind == 2) { b.transform.rotation = Quaternion.CreateFromYawPitchRoll(R(0, 3), R(-0.6f, 0.6f), R(-0.6f, 0.6f)); b.SyncPose(); }
                // Remembers a box that the grid is made of, neither a trigger nor on the masked
                // layer, since moving it later must change the bake.
                if (b.layer == 0 && !b.isTrigger) last = b;
            }
            else if (kind == 3)
            {
                var go = new SceneObject("ball") { layer = 0 };
                go.transform.position = p;
                var sc = go.AddComponent<SphereCollider>();
                sc.radius = R(0.2f, 1.5f); sc.isStatic = true; sc.SyncPose();
            }
            else if (kind == 4)
            {
                var go = new SceneObject("post");
                go.transform.position = p;
                var cc = go.AddComponent<CapsuleCollider>();
                cc.radius = R(0.2f, 0.8f); cc.height = R(1, 3);
            }
            else WorldKit.Mover(new Vector3(p.X, 0, p.Z));
        }
        // The mask leaves out layer 4, which about one box in five is on.
        var s = new NavBuildSettings { min = new Vector3(-12, -1, -12), max = new Vector3(12, 3, 12), cellSize = 0.5f, agentRadius = 0.5f, layerMask = ~(1 << 4) };

        void Same(NavGrid g)
        {
            var (height, walk) = CastThroughScene(s, g.width, g.depth);
            Assert.Equal(walk, g.Walk);
            // Comparing bits allows no tolerance and even tells 0 from -0.
            Assert.Equal(height.Select(BitConverter.SingleToInt32Bits), g.Height.Select(BitConverter.SingleToInt32Bits));
        }

        // The counters are shared by the whole process, so the test compares increases and not
        // absolute values.
        int built = NavBake.Built, hits = NavBake.CacheHits;
        var first = NavGrid.Build(s);
        Same(first);
        // A grid that is entirely free or entirely blocked would make the comparison say little,
        // so both kinds of cell must occur.
        Assert.Contains(true, first.Walk);
        Assert.Contains(false, first.Walk);
        var again = NavGrid.Build(s);
        Assert.Equal((built + 1, hits + 1), (NavBake.Built, NavBake.CacheHits));
        Assert.Equal(first.Walk, again.Walk);
        Assert.Equal(first.Height, again.Height);
        Assert.Equal(first.walkableCount, again.walkableCount);

        // 0.7 is more than one cell of 0.5.
        last!.transform.position += new Vector3(0.7f, 0.3f, 0);
        last.SyncPose();
        Same(NavGrid.Build(s));
        Assert.Equal(built + 2, NavBake.Built);
        // A collider the grid is not made of (a trigger) changes nothing: the kept copy serves.
        WorldKit.Box(Vector3.Zero, new Vector3(3, 3, 3), trigger: true);
        NavGrid.Build(s);
        // The hit count rose by one since the earlier check, and this build accounts for it, so
        // the build after the move cannot have come from the cache.
        Assert.Equal((built + 2, hits + 2), (NavBake.Built, NavBake.CacheHits));
    }
}
