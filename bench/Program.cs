namespace Bench;

/// <summary>
/// Benchmarks of the engine and the game on the headless host.
/// Usage: Bench [--list] [--quick] [--shots DIR] [name...]; no name runs them all. --shots saves a frame of each
/// side of the window benchmark there.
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
        new("window", "the largest level's fight in the window against a plain raylib program and against its own drawing without the engine (needs a display)", WindowBench.Run),
    };

    public static int Main(string[] args)
    {
        bool quick = args.Contains("--quick");
        if (args.Contains("--list"))
        {
            foreach (var b in All) Console.WriteLine($"{b.Name,-16} {b.Description}");
            return 0;
        }
        string? shots = null;
        var rest = new List<string>();
        bool bad = false;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--shots")
            {
                if (i + 1 < args.Length) shots = args[++i];
                else bad = true;
            }
            else rest.Add(args[i]);
        }
        var names = rest.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToList();
        var unknown = names.Where(n => All.All(b => b.Name != n)).ToList();
        if (bad || unknown.Count > 0 || rest.Any(a => a.StartsWith("--", StringComparison.Ordinal) && a is not ("--quick" or "--list")))
        {
            Console.Error.WriteLine("Usage: Bench [--list] [--quick] [--shots DIR] [name...]");
            Console.Error.WriteLine("Benchmarks: " + string.Join(", ", All.Select(b => b.Name)));
            return 2;
        }
        var selected = names.Count == 0 ? All : All.Where(b => names.Contains(b.Name)).ToList();
        bool allMet = true;
        foreach (var b in selected)
        {
            Console.WriteLine($"== {b.Name}: {b.Description}");
            allMet &= b.Run(new BenchSettings(quick, shots));
        }
        return allMet ? 0 : 1;
    }
}

/// <summary>How a run goes: shorter with Quick; Shots, when set, is the folder a benchmark may save frames to.</summary>
public sealed record BenchSettings(bool Quick, string? Shots = null);

/// <summary>A named benchmark; Run prints its figures and returns whether they met its aims.</summary>
public sealed record Benchmark(string Name, string Description, Func<BenchSettings, bool> Run);
