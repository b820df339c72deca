using System.Diagnostics;
using System.Globalization;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Autoplay;

namespace WinRate;

/// <summary>
/// Measures how often a new player wins a level on the first try. For each level and seed the whole game runs
/// headless from its start, with the stored level set to that level and the coins the earlier levels pay;
/// the play-through driver plays it with a person's hand (a reaction time, a top turn rate, a wandering aim)
/// until the level is won or lost. Prints the share of wins per level.
/// Usage: dotnet run --project tools/WinRate -c Release -- [--levels 1-10] [--seeds 50] [--first-seed 1]
///        [--jobs N] [--pilot] (the pilot without the person's hand) [--newcomer] (a new player's hand: only
///        what the screen shows, slower) [--step SECONDS] (the frame step, 1/60 by default)
/// </summary>
public static class Program
{
    private const string ResultPrefix = "result ";

    /// <summary>What --help prints.</summary>
    public const string Usage = """
        Usage: dotnet run --project tools/WinRate -c Release -- [options]
        The first-try win rate per level, played headless by the built-in player with a person's hand.
          --levels A-B      the levels to play (default 1-10; one number plays one level)
          --seeds N         runs per level, one seed each (default 50)
          --first-seed N    the first seed (default 1)
          --jobs N          runs side by side (default: the cores less one)
          --pilot           the plain built-in player, without the person's hand
          --newcomer        a new player's hand: only what the screen shows, a slower reaction and turn
          --step SECONDS    the frame step (default 1/60; above 0, at most 1/3)
          --help, -h        this text
        """;
    /// <summary>Seconds of game time one level may take before it counts as not won.</summary>
    private const double RunLimit = 600;

    public static int Main(string[] args)
    {
        int firstLevel = 1, lastLevel = 10, seeds = 50, firstSeed = 1, jobs = Math.Max(1, Environment.ProcessorCount - 1);
        var hand = Hand.Person;
        double step = HeadlessHost.DefaultStep;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("a value must follow " + a);
            switch (a)
            {
                case "--one":
                    int level = Int(Next()), seed = Int(Next());
                    return PlayOne(level, seed, Enum.Parse<Hand>(Next()), double.Parse(Next(), CultureInfo.InvariantCulture));
                case "--levels":
                    var range = Next().Split('-');
                    firstLevel = Int(range[0]);
                    lastLevel = range.Length > 1 ? Int(range[1]) : firstLevel;
                    break;
                case "--seeds": seeds = Int(Next()); break;
                case "--first-seed": firstSeed = Int(Next()); break;
                case "--jobs": jobs = Math.Max(1, Int(Next())); break;
                case "--pilot": hand = Hand.Pilot; break;
                case "--newcomer": hand = Hand.Newcomer; break;
                case "--step":
                    step = double.Parse(Next(), CultureInfo.InvariantCulture);
                    if (!(step > 0 && step <= 1.0 / 3.0)) { Console.Error.WriteLine("--step takes seconds above 0, at most 1/3"); return 2; }
                    break;
                case "--help" or "-h":
                    Console.WriteLine(Usage);
                    return 0;
                default:
                    Console.Error.WriteLine("unknown argument " + a + " (--help lists the options)");
                    return 2;
            }
        }
        if (firstLevel < 1 || lastLevel < firstLevel || seeds < 1) { Console.Error.WriteLine("bad level range or seed count"); return 2; }
        return Survey(firstLevel, lastLevel, seeds, firstSeed, jobs, hand, step);
    }

    /// <summary>Who plays: the plain pilot, the person-like hand, or a new player's hand.</summary>
    private enum Hand { Pilot, Person, Newcomer }

    private static int Int(string s) => int.Parse(s, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>Runs every level and seed in worker processes of this program and prints the table.</summary>
    private static int Survey(int firstLevel, int lastLevel, int seeds, int firstSeed, int jobs, Hand hand, double step)
    {
        var work = new List<(int level, int seed)>();
        for (int level = firstLevel; level <= lastLevel; level++)
            for (int s = 0; s < seeds; s++) work.Add((level, firstSeed + s));
        var wins = new Dictionary<int, int>();
        var played = new Dictionary<int, int>();
        var seconds = new Dictionary<int, double>();
        var self = Environment.ProcessPath ?? "dotnet";
        var dll = typeof(Program).Assembly.Location;
        var watch = Stopwatch.StartNew();
        string who = hand switch { Hand.Pilot => "plain pilot", Hand.Newcomer => "newcomer hand", _ => "person-like hand" };
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"first-try win rate, {who}, step {step:0.####} s, levels {firstLevel}-{lastLevel}, seeds {firstSeed}-{firstSeed + seeds - 1}, {jobs} jobs"));
        Parallel.ForEach(work, new ParallelOptions { MaxDegreeOfParallelism = jobs }, item =>
        {
            var psi = new ProcessStartInfo(self) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(self) == "dotnet") psi.ArgumentList.Add(dll);
            foreach (var x in new[] { "--one", item.level.ToString(CultureInfo.InvariantCulture), item.seed.ToString(CultureInfo.InvariantCulture), hand.ToString(), step.ToString("R", CultureInfo.InvariantCulture) })
                psi.ArgumentList.Add(x);
            using var p = Process.Start(psi)!;
            _ = p.StandardError.ReadToEndAsync();
            string output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(TimeSpan.FromMinutes(5))) { try { p.Kill(true); } catch (InvalidOperationException) { } }
            var line = output.Split('\n').FirstOrDefault(l => l.StartsWith(ResultPrefix, StringComparison.Ordinal));
            bool won = line != null && line.Contains(" won ", StringComparison.Ordinal);
            double t = 0;
            if (line != null)
            {
                var parts = line.Trim().Split(' ');
                double.TryParse(parts[^1], NumberStyles.Float, CultureInfo.InvariantCulture, out t);
            }
            lock (wins)
            {
                played[item.level] = played.GetValueOrDefault(item.level) + 1;
                if (won) wins[item.level] = wins.GetValueOrDefault(item.level) + 1;
                seconds[item.level] = seconds.GetValueOrDefault(item.level) + t;
                if (line == null) Console.Error.WriteLine($"level {item.level} seed {item.seed}: no result (exit {p.ExitCode})");
            }
        });
        Console.WriteLine("level  won/played  rate   mean fight s");
        for (int level = firstLevel; level <= lastLevel; level++)
        {
            int n = played.GetValueOrDefault(level), w = wins.GetValueOrDefault(level);
            double rate = n > 0 ? 100.0 * w / n : 0;
            double mean = n > 0 ? seconds.GetValueOrDefault(level) / n : 0;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{level,5}  {w,4}/{n,-5}  {rate,5:0}%  {mean,8:0.0}"));
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{work.Count} runs in {watch.Elapsed.TotalSeconds:0} s"));
        return 0;
    }

    /// <summary>One first try: the game from its start at the given level (1-based), played until won or lost.</summary>
    private static int PlayOne(int level, int seed, Hand hand, double step)
    {
        var dir = Path.Combine(Path.GetTempPath(), "winrate-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = Environment.GetEnvironmentVariable("WINRATE_LOG") == "1";
        try
        {
            using var host = new HeadlessHost(new RuntimeOptions { DataDir = dir, Seed = seed });
            Network.OverrideOffline = false;
            var assets = AssetCollection.LoadDefault();
            int coins = 0;
            for (int i = 0; i < level - 1; i++) coins += assets.levelDatas.TryGetValue(i, out var d) ? d.reward : 0;
            Prefs.SetInt(PlayerProfile.KeyLevel, level - 1);
            Prefs.SetInt(PlayerProfile.KeyCoin, coins);
            Prefs.Save();

            LoadingScene.RegisterScenes(host.World.Scenes);
            host.World.Scenes.Load(SceneName.SPLASH);
            var driver = PlayThroughDriver.Start(1);
            // A first try: a loss ends it (no revive through its ad), and no booster bought, so the rates stay
            // comparable from one version of the game to the next.
            driver.reviveEveryLosses = 0;
            driver.boosterEveryLevels = 0;
            // A newcomer's choice: the team offered and its first free tile.
            driver.lockedEveryLevels = 0;
            driver.switchTeams = false;
            driver.pilot.person = hand switch { Hand.Person => new PersonHand(seed), Hand.Newcomer => PersonHand.Newcomer(seed), _ => null };
            double fightStart = double.NaN;
            while (host.Clock.Now < RunLimit)
            {
                bool fighting = driver.screen is RoadScreen.Fight or RoadScreen.Ending;
                host.Step(fighting || driver.screen != RoadScreen.Loading ? step : Math.Max(step, 1.0 / 20.0));
                if (driver.screen == RoadScreen.Fight && double.IsNaN(fightStart)) fightStart = host.Clock.Now;
                string? end = driver.levelsWon > 0 ? "won" : driver.levelsLost > 0 ? "lost" : driver.fightTimedOut ? "stalled" : null;
                if (end == null) continue;
                double took = double.IsNaN(fightStart) ? 0 : host.Clock.Now - fightStart;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ResultPrefix}{level} {seed} {end} {took:0.0}"));
                return 0;
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ResultPrefix}{level} {seed} timeout {RunLimit:0}"));
            return 0;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
