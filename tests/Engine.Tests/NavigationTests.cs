using System.Numerics;
using Engine;

namespace Engine.Tests;

public class NavigationTests
{
    // A 20 x 20 floor with a wall across the middle (x from -6 to 6 at z = 0), open at both ends.
    private static NavGrid BakeWallMap()
    {
        WorldKit.Floor(10);
        WorldKit.Box(new Vector3(0, 1, 0), new Vector3(12, 2, 1), name: "wall");
        return Navigation.Bake(new NavBuildSettings { min = new Vector3(-10, -2, -10), max = new Vector3(10, 5, 10), cellSize = 0.5f, agentRadius = 0.5f });
    }

    // Horizontal distance from p to the wall's footprint (negative inside).
    private static float DistanceToWall(Vector3 p)
    {
        float dx = MathF.Abs(p.X) - 6f, dz = MathF.Abs(p.Z) - 0.5f;
        if (dx <= 0 && dz <= 0) return MathF.Max(dx, dz);
        return new Vector2(MathF.Max(dx, 0), MathF.Max(dz, 0)).Length();
    }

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
        Assert.True(Navigation.FindPath(new Vector3(0, 0, -4), new Vector3(0, 0, 4), path));
        Assert.True(path.complete);
        Assert.Equal(new Vector3(0, 0, -4), path.corners[0]);
        Assert.Equal(new Vector3(0, 0, 4), path.corners[^1]);
        Assert.InRange(path.corners.Count, 3, 5);        // smoothed: around one end of the wall
        Assert.True(MinClearance(path.corners) >= 0.3f, $"the path cuts through the wall: {string.Join(" ", path.corners)}");
        Assert.True(path.length < 17.5f, $"path too long: {path.length}: {string.Join(" ", path.corners)}");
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
        agent.speed = 4f; agent.acceleration = 1000f; agent.autoBraking = false;
        Assert.True(agent.isOnNavMesh);
        Assert.True(agent.SetDestination(new Vector3(0, 0, 4)));
        float length = agent.remainingDistance;
        Assert.Equal(agent.path.length, length, 3);

        t.Host.RunSeconds(1.0);
        Assert.InRange(length - agent.remainingDistance, 3.8f, 4.05f);   // 4 units in one second
        Assert.InRange(agent.velocity.Length(), 3.9f, 4.01f);
        Assert.True(DistanceToWall(go.transform.position) > 0.3f);

        double expected = length / 4.0;
        Assert.True(t.Host.RunUntil(() => !agent.hasPath, 10));
        Assert.InRange(t.Host.Clock.Now, expected - 0.05, expected + 0.1);
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(0, 0, 4)) < 0.01f);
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
        Assert.Equal(new Vector3(-8, 0, -8), go.transform.position);
        agent.isStopped = false;
        t.Host.RunSeconds(1);
        Assert.True(go.transform.position.X > -7f);
        Assert.True(agent.Warp(new Vector3(5, 2, 5)));
        Assert.Equal(new Vector3(5, 0, 5), go.transform.position);
        Assert.False(agent.hasPath);
        agent.enabled = false;
        Assert.False(agent.isOnNavMesh);
        Assert.False(agent.SetDestination(Vector3.Zero));
    }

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
        if (!found) return;
        Assert.True(Vector3.Distance(p, probe) <= radius + 1e-4f);
        Assert.Equal(0f, p.Y, 4);
        Assert.True(DistanceToWall(p) >= 0.49f);
    }

    [Fact]
    public void Random_points_fall_on_walkable_ground_within_the_radius()
    {
        using var t = new TestHost();
        BakeWallMap();
        for (int i = 0; i < 50; i++)
        {
            Assert.True(Navigation.RandomPoint(new Vector3(0, 0, -5), 4f, out var p));
            Assert.True(new Vector2(p.X, p.Z + 5).Length() <= 4.001f);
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
        var b = new SceneObject("b"); b.transform.position = new Vector3(5, 0, 0.1f);
        var na = a.AddComponent<NavAgent>(); var nb = b.AddComponent<NavAgent>();
        na.SetDestination(new Vector3(5, 0, 0)); nb.SetDestination(new Vector3(-5, 0, 0));
        float closest = float.MaxValue;
        for (int i = 0; i < 300; i++)
        {
            t.Host.Step();
            closest = MathF.Min(closest, Vector3.Distance(a.transform.position, b.transform.position));
        }
        Assert.True(closest >= 0.9f, $"agents overlapped: {closest}");
        Assert.True(a.transform.position.X > 3f && b.transform.position.X < -3f, "they did not get past each other");
    }

    [Fact]
    public void Unreachable_target_gives_a_path_to_the_nearest_reachable_point()
    {
        using var t = new TestHost();
        WorldKit.Floor(10);
        // A closed ring of walls around the origin.
        WorldKit.Box(new Vector3(0, 1, 3), new Vector3(7, 2, 1));
        WorldKit.Box(new Vector3(0, 1, -3), new Vector3(7, 2, 1));
        WorldKit.Box(new Vector3(3, 1, 0), new Vector3(1, 2, 7));
        WorldKit.Box(new Vector3(-3, 1, 0), new Vector3(1, 2, 7));
        Navigation.Bake(new NavBuildSettings { min = new Vector3(-10, -2, -10), max = new Vector3(10, 5, 10) });
        var path = new NavPath();
        Assert.True(Navigation.FindPath(new Vector3(8, 0, 8), Vector3.Zero, path));
        Assert.False(path.complete);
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
        Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path);
        Assert.False(path.complete);
        Assert.True(Navigation.AddLink(new Vector3(-1.6f, 0, 0), new Vector3(1.6f, 0, 0)));
        Assert.True(Navigation.FindPath(new Vector3(-5, 0, 0), new Vector3(5, 0, 0), path));
        Assert.True(path.complete);

        var go = new SceneObject("bot"); go.transform.position = new Vector3(-5, 0, 0);
        var agent = go.AddComponent<NavAgent>();
        agent.autoTraverseOffMeshLink = false;
        agent.SetDestination(new Vector3(5, 0, 0));
        Assert.True(t.Host.RunUntil(() => agent.isOnOffMeshLink, 5));
        t.Host.RunSeconds(0.5);
        Assert.True(agent.isOnOffMeshLink);
        Assert.True(go.transform.position.X < -1.5f);
        agent.CompleteOffMeshLink();
        Assert.False(agent.isOnOffMeshLink);
        Assert.True(t.Host.RunUntil(() => !agent.hasPath, 5));
        Assert.True(Vector3.Distance(go.transform.position, new Vector3(5, 0, 0)) < 0.01f);
    }

    [Fact]
    public void The_grid_goes_with_the_scene_it_was_baked_in()
    {
        using var t = new TestHost();
        Scenes.Register("map", _ => BakeWallMap());
        Scenes.Register("empty", _ => { });
        Scenes.Load("map");
        Assert.NotNull(Navigation.grid);
        Scenes.Load("empty");
        Assert.Null(Navigation.grid);
        Assert.False(Navigation.SamplePosition(Vector3.Zero, 5, out _));
    }

    [Fact]
    public void A_collider_built_and_placed_after_the_frame_was_read_is_met_where_it_stands()
    {
        using var t = new TestHost();
        WorldKit.Floor(10);
        t.Host.Step();
        Assert.True(Physics.CastRay(new Vector3(0, 5, 0), -Vector3.UnitY, out _, 10f));
        // Built at the origin, then put in place: a scene loaded from a click in the middle of a frame.
        var go = new SceneObject("crate");
        var box = go.AddComponent<BoxCollider>();
        box.size = new Vector3(2, 2, 2);
        box.center = new Vector3(0, 1, 0);
        go.transform.position = new Vector3(5, 0, 5);

        Assert.True(Physics.CastRay(new Vector3(5, 5, 5), -Vector3.UnitY, out var hit, 10f));
        Assert.Same(box, hit.collider);
        Assert.Equal(2f, hit.point.Y, 3);

        go.transform.position = new Vector3(-5, 0, -5);
        var grid = Navigation.Bake(new NavBuildSettings { min = new Vector3(-10, -2, -10), max = new Vector3(10, 0.6f, 10), cellSize = 0.5f, agentRadius = 0.5f });
        Assert.True(grid.OnGrid(new Vector3(0.2f, 0, 0.2f), out var floor));
        Assert.Equal(0f, floor.Y, 3);
        Assert.True(grid.OnGrid(new Vector3(5, 0, 5), out _));
        Assert.False(grid.OnGrid(new Vector3(-5, 0, -5), out _));
    }
}
