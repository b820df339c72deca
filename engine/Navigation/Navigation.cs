using System.Numerics;

namespace Engine;

/// <summary>The running world's walkable area and its agents.</summary>
public static class Navigation
{
    private static NavGrid? s_grid;
    private static NavSearch? s_search;
    private static int s_version;
    internal static readonly List<NavAgent> Agents = new();

    static Navigation()
    {
        WorldServices.OnWorldChange(() => { s_grid = null; s_search = null; s_gridScene = null; Agents.Clear(); s_version++; });
        WorldServices.AddStep("navigation.agents", WorldServices.OrderNavigation, (dt, _) => Step(dt));
    }

    private static Scene? s_gridScene;

    /// <summary>The walkable grid in use (null: nothing is walkable). It belongs to the scene that was active when it was set
    /// and goes with it.</summary>
    public static NavGrid? grid
    {
        get { WorldServices.Ensure(); DropIfSceneGone(); return s_grid; }
        set
        {
            WorldServices.Ensure();
            s_gridScene = value != null ? Runtime.World.Scenes.ActiveScene : null;
            s_grid = value;
            s_search = value != null ? new NavSearch(value) : null;
            s_version++;
            if (value != null) WorldServices.EnsureDriver();
        }
    }

    internal static int Version => s_version;

    private static void DropIfSceneGone()
    {
        if (s_grid == null || s_gridScene == null || s_gridScene.isLoaded) return;
        s_grid = null; s_search = null; s_gridScene = null; s_version++;
    }

    /// <summary>Builds the grid from the world's colliders and puts it in use.</summary>
    public static NavGrid Bake(NavBuildSettings settings)
    {
        var g = NavGrid.Build(settings);
        grid = g;
        return g;
    }

    /// <summary>Nearest walkable point within maxDistance of p.</summary>
    public static bool SamplePosition(Vector3 p, float maxDistance, out Vector3 point)
    {
        point = p;
        return grid is { } g && g.Sample(p, maxDistance, out point);
    }

    /// <summary>A uniformly random walkable point within radius of center (horizontal), from the shared generator.</summary>
    public static bool RandomPoint(Vector3 center, float radius, out Vector3 point, int tries = 30)
    {
        point = center;
        if (grid is not { } g) return false;
        for (int i = 0; i < tries; i++)
        {
            var c = EngineRandom.insideUnitCircle * radius;
            var p = new Vector3(center.X + c.X, center.Y, center.Z + c.Y);
            if (g.OnGrid(p, out point)) return true;
        }
        return false;
    }

    /// <summary>Finds a smoothed walkable path (to the nearest reachable point when the end cannot be reached).</summary>
    public static bool FindPath(Vector3 from, Vector3 to, NavPath path, float sampleRadius = 2f)
    {
        path.Clear();
        if (grid == null || s_search == null) return false;
        return s_search.FindPath(from, to, path, sampleRadius);
    }

    /// <summary>Adds a jump or drop link between two walkable points.</summary>
    public static bool AddLink(Vector3 start, Vector3 end, bool bidirectional = true) =>
        grid is { } g && g.AddLink(new NavLink { start = start, end = end, bidirectional = bidirectional });

    internal static void Register(NavAgent a) { WorldServices.Ensure(); if (!Agents.Contains(a)) Agents.Add(a); WorldServices.EnsureDriver(); }
    internal static void Unregister(NavAgent a) => Agents.Remove(a);

    private static void Step(float dt)
    {
        DropIfSceneGone();
        var g = s_grid;
        if (g == null || Agents.Count == 0) return;
        var list = Agents;
        for (int i = 0; i < list.Count; i++) list[i].Advance(g, dt);
        // Agents keep apart: overlapping pairs are pushed away from each other along the ground.
        for (int i = 0; i < list.Count; i++)
        {
            var a = list[i];
            if (!a.Placed || !a.avoidOthers) continue;
            for (int j = i + 1; j < list.Count; j++)
            {
                var b = list[j];
                if (!b.Placed || !b.avoidOthers) continue;
                float dx = b.Pos.X - a.Pos.X, dz = b.Pos.Z - a.Pos.Z;
                float min = a.radius + b.radius;
                float d2 = dx * dx + dz * dz;
                if (d2 >= min * min || MathF.Abs(b.Pos.Y - a.Pos.Y) > MathF.Max(a.height, b.height)) continue;
                float d = MathF.Sqrt(d2);
                if (d < 1e-5f) { dx = (i & 1) == 0 ? 1 : -1; dz = 0.5f; d = MathF.Sqrt(dx * dx + dz * dz); }
                float push = (min - MathF.Max(d, 1e-5f)) * 0.5f;
                var n = new Vector3(dx / d, 0, dz / d);
                float wa = a.Moving && !b.Moving ? 2f : !a.Moving && b.Moving ? 0f : 1f;
                a.Nudge(g, -n * push * wa);
                b.Nudge(g, n * push * (2f - wa));
            }
        }
        for (int i = 0; i < list.Count; i++) list[i].Apply(dt);
        PhysicsScene.IfAny?.MarkDynamicDirty();
    }
}
