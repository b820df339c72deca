using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Bench;

/// <summary>
/// Headless play's speed: the program beside the benchmark runs the built-in player headless
/// (<c>--headless --autoplay 20 --seed 3</c>, 5 levels with --quick) in a fresh data folder, as the soak,
/// the win-rate tool and CI run it; its game seconds (the log's "Quit after" line) over the wall time of
/// the whole run, start-up included, are the game seconds per real second.
/// </summary>
public static partial class HeadlessBench
{
    public const double AimSpeed = 300;
    private const int Levels = 20, QuickLevels = 5;
    private const int TimeoutSeconds = 600;

    [GeneratedRegex(@"Quit after (\d+) frames, ([0-9.]+) s\.")]
    private static partial Regex QuitLine();

    public static bool Run(BenchSettings settings)
    {
        var inv = CultureInfo.InvariantCulture;
        var program = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        if (!File.Exists(program))
        {
            Console.WriteLine("no Desktop.dll beside the benchmark");
            return false;
        }
        int levels = settings.Quick ? QuickLevels : Levels;
        var dir = Directory.CreateTempSubdirectory("vandrik-headlessbench-").FullName;
        try
        {
            var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            foreach (var a in new[] { program, "--headless", "--autoplay", levels.ToString(inv), "--seconds", "3000", "--seed", "3", "--data-dir", dir })
                psi.ArgumentList.Add(a);
            var watch = Stopwatch.StartNew();
            using var p = Process.Start(psi)!;
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            if (!p.WaitForExit(TimeoutSeconds * 1000))
            {
                p.Kill(entireProcessTree: true);
                Console.WriteLine($"the run did not end within {TimeoutSeconds} s");
                return false;
            }
            double wall = watch.Elapsed.TotalSeconds;
            var log = Path.Combine(dir, "player.log");
            var m = File.Exists(log) ? QuitLine().Match(File.ReadAllText(log)) : Match.Empty;
            if (!m.Success)
            {
                Console.WriteLine($"no 'Quit after' line in the run's log (exit {p.ExitCode})");
                return false;
            }
            int frames = int.Parse(m.Groups[1].Value, inv);
            double game = double.Parse(m.Groups[2].Value, inv);
            double speed = game / wall;
            Console.WriteLine(string.Format(inv, "headless play: {0} levels, {1:0.0} game seconds ({2} frames) in {3:0.00} s real (exit {4})",
                levels, game, frames, wall, p.ExitCode));
            Console.WriteLine(string.Format(inv, "game seconds per real second: {0:0.0} (aim >= {1})", speed, AimSpeed));
            return p.ExitCode == 0 && speed >= AimSpeed;
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
