/*
 * Fills a headless world with 1,000 objects, each with a Worker component and an endless routine,
 * and measures what stepping that world costs. Run warms the host up, checks that the population
 * is complete, then times rounds of host.Step and holds the best mean time and the worst
 * allocation against the two aims. The data folder carries the process id and is deleted at the
 * end, after the host has been disposed.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using Engine;

namespace Bench;

/// <summary>The engine's own cost per frame with many objects that each update and run a routine.</summary>
public static class EngineFrameBench
{
    public const int Objects = 1000;
    public const double AimMsPerFrame = 0.1;
    public const double AimBytesPerFrame = 0;

    public static bool Run(BenchSettings settings)
    {
        int warmup = settings.Quick ? 100 : 600;
        int frames = settings.Quick ? 200 : 2000;
        int repeats = settings.Quick ? 1 : 5;

        var dir = Path.Combine(Path.GetTempPath(), "vandrik-bench-" + Environment.ProcessId);
        Log.ConsoleEnabled = false;
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = 1 });
            for (int i = 0; i < Objects; i++)
            {
                var go = new SceneObject("Worker " + i);
                // Rows of 32 on the ground plane: object 999 lands at x 7, z 31.
                go.transform.position = new System.Numerics.Vector3(i % 32, 0, i / 32);
                var w = go.AddComponent<Worker>();
                w.StartRoutine(Worker.Tick());
            }
            host.RunFrames(warmup);
            if (host.World.ComponentCount != Objects || host.World.Routines.Count != Objects)
                throw new InvalidOperationException($"expected {Objects} components and routines, found {host.World.ComponentCount} and {host.World.Routines.Count}");

            // Best of a few runs: the least disturbed by the rest of the machine.
            double bestMs = double.MaxValue;
            long worstBytes = 0;
            for (int r = 0; r < repeats; r++)
            {
                // The second collection takes what finalizers released after the first, so garbage
                // from set-up or the previous round is less likely to be collected inside the
                // timed loop.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                long bytes0 = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                for (int f = 0; f < frames; f++) host.Step();
                double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
                long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
                bestMs = Math.Min(bestMs, ms / frames);
                worstBytes = Math.Max(worstBytes, bytes);
            }
            // Taken from the worst round, so one stray allocation misses the aim of zero: 24 bytes
            // in 2,000 frames give 0.012.
            double bytesPerFrame = (double)worstBytes / frames;
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv, "objects: {0}, frames measured: {1} x {2}", Objects, frames, repeats));
            Console.WriteLine(string.Format(inv, "mean ms per frame: {0:0.0000} (aim <= {1})", bestMs, AimMsPerFrame));
            Console.WriteLine(string.Format(inv, "managed bytes allocated per frame: {0:0.##} (aim {1})", bytesPerFrame, AimBytesPerFrame));
            bool met = bestMs <= AimMsPerFrame && bytesPerFrame <= AimBytesPerFrame;
            Console.WriteLine(met ? "aims met" : "aims NOT met");
            return met;
        }
        finally
        {
            Log.ConsoleEnabled = true;
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    /// <summary>An updating component with a little work a frame.</summary>
    private sealed class Worker : Component
    {
        private float _phase;
        public float Value;

        protected override void Frame()
        {
            _phase += Time.deltaTime;
            Value = MathF.Sin(_phase) * 0.5f + Value * 0.5f;
        }

        /// <summary>
        /// Never finishes, which keeps the routine count at Objects. Its iterator is allocated once
        /// during set-up and yielding null allocates nothing, so it adds no bytes to the measured
        /// frames.
        /// </summary>
        public static IEnumerator Tick()
        {
            while (true) yield return null;
        }
    }
}
