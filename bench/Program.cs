namespace Bench;

/// <summary>
/// Benchmarks of the engine and the game on the headless host.
/// Usage: Bench [--list] [--quick] [name...]; no name runs them all.
/// </summary>
public static class Program
{
    /// <summary>Every benchmark by name. Add new ones here.</summary>
    public static readonly IReadOnlyList<Benchmark> All = new Benchmark[]
    {
        new("engine-frame", "engine cost per frame: 1,000 objects, each with an updating component and a running routine", EngineFrameBench.Run),
        new("world", "3D world on a 200 x 200 map with 300 obstacles: raycasts/s, path queries/s, a frame with 30 agents", WorldBench.Run),
        new("match", "one frame of the largest level with all its bots fighting, and managed bytes per frame", MatchBench.Run),
        new("hostile-startup", "start-up to home with 100,000 remote milestone rules per kind against the shipped rules", HostileStartupBench.Run),
        new("headless", "headless play of the built-in player (20 levels, 5 with --quick): game seconds per real second", HeadlessBench.Run),
        new("window", "the largest level's fight in the window against bare raylib drawing the same meshes (needs a display)", WindowBench.Run),
    };

    public static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        if (args.Contains("--list"))
        {
            foreach (var b in All) Console.WriteLine($"{b.Name,-16} {b.Description}");
            return 0;
        }
        var names = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        var unknown = names.Where(n => All.All(b => b.Name != n)).ToList();
        if (unknown.Count > 0 || args.Any(a => a.StartsWith("--", StringComparison.Ordinal) && a is not ("--quick" or "--list")))
        {
            Console.Error.WriteLine("Usage: Bench [--list] [--quick] [name...]");
            Console.Error.WriteLine("Benchmarks: " + string.Join(", ", All.Select(b => b.Name)));
            return 2;
        }
        var selected = names.Count == 0 ? All : All.Where(b => names.Contains(b.Name)).ToList();
        bool allMet = true;
        foreach (var b in selected)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            allMet &= b.Run(new BenchSettings(quick));
        }
        return allMet ? 0 : 1;
    }
}

public sealed record BenchSettings(bool Quick);

/// <summary>A named benchmark; Run prints its figures and returns whether they met its aims.</summary>
public sealed record Benchmark(string Name, string Description, Func<BenchSettings, bool> Run);
