/*
 * Builds a seeded map of boxes, bakes a walkable grid from it, then times ray casts, path searches
 * and whole simulation steps, in that order. The grid has to exist before the later stages, since
 * ray origins, path ends and agent goals are all sampled through Navigation. Ray and path rates
 * are only printed; the step time and the bytes allocated per step alone decide the returned
 * result. Agents are moved by the host's steps, while a small walker component hands each one its
 * next goal and counts arrivals.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Bench;

/// <summary>
/// The 3D world on a 200 x 200 map with 300 obstacles: raycasts per second, path queries per second,
/// and the cost of one frame with 30 agents walking and keeping apart.
/// </summary>
public static class WorldBench
{
    public const int MapSize = 200;
    public const int Obstacles = 300;
    public const int Agents = 30;
    public const double AimMsPerFrame = 0.5;
    /// <summary>
    /// Compared with "at most", so a single byte allocated during the measured steps misses the
    /// aim.
    /// </summary>
    public const double AimBytesPerFrame = 0;

    public static bool Run() => Run(new BenchSettings(false));

    public static bool Run(BenchSettings settings)
    {
        var inv = CultureInfo.InvariantCulture;
        var dir = Path.Combine(Path.GetTempPath(), "vandrik-worldbench-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        try
        {
            // Declared inside the try, so the host is disposed before the finally block deletes
            // its data folder.
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = 7 });
            var rng = new Random(7);
            BuildMap(rng);
            var sw = Stopwatch.StartNew();
            var grid = Navigation.Bake(new NavBuildSettings
            {
                min = new Vector3(-MapSize / 2f, -2, -MapSize / 2f), max = new Vector3(MapSize / 2f, 6, MapSize / 2f),
                cellSize = 0.5f, agentRadius = 0.5f,
            });
            double bakeMs = sw.Elapsed.TotalMilliseconds;
            Console.WriteLine(string.Format(inv, "map: {0} x {0}, {1} obstacles; walkable grid {2} x {3} cells ({4} walkable) built in {5:0} ms",
                MapSize, Obstacles, grid.width, grid.depth, grid.walkableCount, bakeMs));

            // Raycasts: from walkable points at chest height, in random horizontal and slightly tilted directions, up to 60 units.
            int rays = settings.Quick ? 20_000 : 200_000;
            // The length is a power of two, so "& 1023" below wraps an index without a division.
            var origins = new Vector3[1024]; var dirs = new Vector3[1024];
            for (int i = 0; i < origins.Length; i++)
            {
                Navigation.RandomPoint(Vector3.Zero, MapSize / 2f, out var p);
                origins[i] = p + new Vector3(0, 1.2f, 0);
                double a = rng.NextDouble() * Math.PI * 2;
                // The vertical part lies between -0.1 and 0.1 against a horizontal length of 1, a
                // tilt of at most about 6 degrees.
                dirs[i] = Vector3.Normalize(new Vector3((float)Math.Cos(a), (float)(rng.NextDouble() * 0.2 - 0.1), (float)Math.Sin(a)));
            }
            int hits = 0;
            // Untimed warm-up; its hits are discarded by the reset that follows.
            for (int i = 0; i < 2000; i++) if (Physics.CastRay(origins[i & 1023], dirs[i & 1023], out _, 60f)) hits++;
            hits = 0;
            sw.Restart();
            // Stepping directions by 7, which shares no factor with 1024, pairs origins with other
            // directions than the warm-up did and still uses them all.
            for (int i = 0; i < rays; i++) if (Physics.CastRay(origins[i & 1023], dirs[(i * 7) & 1023], out _, 60f)) hits++;
            double raysPerSec = rays / sw.Elapsed.TotalSeconds;
            Console.WriteLine(string.Format(inv, "raycasts per second: {0:N0} ({1:0}% hit)", raysPerSec, 100.0 * hits / rays));

            // Path queries between random walkable points.
            int queries = settings.Quick ? 200 : 2000;
            var ends = new Vector3[512];
            for (int i = 0; i < ends.Length; i++) Navigation.RandomPoint(Vector3.Zero, MapSize / 2f, out ends[i]);
            var path = new NavPath();
            for (int i = 0; i < 50; i++) Navigation.FindPath(ends[i], ends[i + 1], path);
            int found = 0; double corners = 0;
            sw.Restart();
            for (int i = 0; i < queries; i++)
            {
                // Start and end indices never coincide: they differ by 30i + 7, which is odd,
                // while 512 is even. Query 1, for example, goes from point 1 to point 38.
                if (Navigation.FindPath(ends[i % 512], ends[(i * 31 + 7) % 512], path)) { found++; corners += path.corners.Count; }
            }
            double pathsPerSec = queries / sw.Elapsed.TotalSeconds;
            Console.WriteLine(string.Format(inv, "path queries per second: {0:N0} (mean {1:0.0} corners, {2} of {3} found)",
                pathsPerSec, corners / Math.Max(1, found), found, queries));

            // A frame with 30 agents walking to random goals, keeping apart, each with a capsule collider.
            var goals = new Vector3[256];
            // A range of 30 rather than the map's 100 crowds the agents together, so keeping apart
            // costs something.
            for (int i = 0; i < goals.Length; i++) Navigation.RandomPoint(Vector3.Zero, 30f, out goals[i]);
            for (int i = 0; i < Agents; i++)
            {
                var go = new SceneObject("Agent " + i);
                // 13 and 256 share no factor, so the 30 agents start from different entries of the
                // list.
                go.transform.position = goals[(i * 13) % goals.Length];
                var col = go.AddComponent<CapsuleCollider>();
                col.center = new Vector3(0, 1, 0);
                var agent = go.AddComponent<NavAgent>();
                agent.speed = 3.5f + (i % 5) * 0.5f;
                var w = go.AddComponent<GoalWalker>();
                // The array is shared and only read. The walker advances before it uses Index, so
                // agent 0 heads for goal 1 first.
                w.Goals = goals; w.Index = i * 7;
            }
            int warmup = settings.Quick ? 120 : 600;
            int frames = settings.Quick ? 300 : 3000;
            host.RunFrames(warmup);
            double bestMs = double.MaxValue; long worstBytes = 0;
            int repeats = settings.Quick ? 1 : 3;
            for (int r = 0; r < repeats; r++)
            {
                // Clears garbage left by earlier stages, so its collection is less likely to fall
                // inside the timed steps.
                GC.Collect(); GC.WaitForPendingFinalizers(); GC.Collect();
                // Counts this thread's allocations only; work done on other threads would not
                // show.
                long b0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int f = 0; f < frames; f++) host.Step();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds / frames;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - b0;
                // Keeps the fastest repeat, as outside load only adds time, but the largest
                // allocation, so one allocating repeat is enough to miss the aim.
                bestMs = Math.Min(bestMs, ms);
                worstBytes = Math.Max(worstBytes, bytes);
            }
            int arrivals = 0;
            foreach (var w in EngineObject.FindAll<GoalWalker>()) arrivals += w.Arrivals;
            double bytesPerFrame = (double)worstBytes / frames;
            Console.WriteLine(string.Format(inv, "frame with {0} agents: {1:0.0000} ms (aim < {2}), {3} goals reached, managed bytes per frame: {4:0.##} (aim {5})",
                Agents, bestMs, AimMsPerFrame, arrivals, bytesPerFrame, AimBytesPerFrame));
            bool met = bestMs < AimMsPerFrame && bytesPerFrame <= AimBytesPerFrame;
            Console.WriteLine(met ? "aims met" : "aims NOT met");
            return met;
        }
        finally
        {
            Log.ConsoleEnabled = true;
            // A folder that can't be deleted is left behind rather than hiding the benchmark's
            // result.
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void BuildMap(Random rng)
    {
        // One unit thick and centred at -0.5, which puts the floor's top at y = 0.
        Solid(new Vector3(0, -0.5f, 0), new Vector3(MapSize, 1, MapSize));
        for (int i = 0; i < Obstacles; i++)
        {
            var size = new Vector3(1 + (float)rng.NextDouble() * 3, 1 + (float)rng.NextDouble() * 2, 1 + (float)rng.NextDouble() * 3);
            // Half the height as y rests the box on the floor. Centres stay within 96 of the
            // middle, and a 4 x 4 box reaches under 3 from its centre, so no rotation pushes it
            // over the edge at 100.
            var pos = new Vector3((float)(rng.NextDouble() - 0.5) * (MapSize - 8), size.Y / 2, (float)(rng.NextDouble() - 0.5) * (MapSize - 8));
            var b = Solid(pos, size);
            b.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, (float)(rng.NextDouble() * Math.PI));
            // Solid synced the pose before this rotation was set, so it is synced again.
            b.SyncPose();
        }
    }

    private static BoxCollider Solid(Vector3 pos, Vector3 size)
    {
        var go = new SceneObject("Solid");
        go.transform.position = pos;
        var b = go.AddComponent<BoxCollider>();
        b.size = size;
        b.isStatic = true;
        b.SyncPose();
        return b;
    }

    /// <summary>Walks to the next goal of a shared list each time it arrives.</summary>
    private sealed class GoalWalker : Component
    {
        public Vector3[] Goals = Array.Empty<Vector3>();
        public int Index;
        public int Arrivals;
        private NavAgent? _agent;

        protected override void Begin() => _agent = GetComponent<NavAgent>();

        protected override void Frame()
        {
            // Having no path counts as arrival, which includes the first frame, before any goal
            // was given.
            if (_agent == null || _agent.hasPath) return;
            Arrivals++;
            // Wraps to the list's start; Goals must be filled before this runs, as an empty array
            // would divide by zero.
            Index = (Index + 1) % Goals.Length;
            _agent.SetDestination(Goals[Index]);
        }
    }
}
