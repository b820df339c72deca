/*
 * Turns command-line words into an immutable set of settings for one soak. Parse starts from the
 * defaults and replaces the record with a changed copy for each option, so a repeated option takes
 * its last value. The first bad option ends the parsing with null and a message; otherwise the
 * result is non-null and the message null. Callers therefore check the result before using it.
 */
using System.Globalization;

namespace Soak;

/// <summary>The soak's command line.</summary>
public sealed record SoakOptions
{
    public double Minutes { get; init; } = 30;
    public string? Program { get; init; }
    /// <summary>
    /// Null makes SoakRun create a folder of its own, which it deletes at the end unless Keep is
    /// set; a folder given here is left in place either way.
    /// </summary>
    public string? DataDir { get; init; }
    public bool Keep { get; init; }
    public int Seed { get; init; } = 1;
    public double SampleSeconds { get; init; } = 5;
    public double WarmupMinutes { get; init; } = 1;
    public double StallMinutes { get; init; } = 3;
    public int MaxErrorRepeats { get; init; } = 5;
    public double MaxRssMb { get; init; } = 1024;
    public double MaxDataMb { get; init; } = 256;
    public bool Help { get; init; }

    public const string Usage = """
        Usage: Soak [options]
        Runs the built program headless with --autoplay in a fresh data folder, prints what the run does every
        minute and at the end, and exits 1 when memory, threads, open files or the data folder keep growing,
        when no level is won for a while, or when an error line repeats within a minute.

          --minutes N            how long to run, in minutes of real time (default 30)
          --program FILE         the program's Desktop.dll (default: desktop/bin/Release/net10.0 of this tree)
          --data-dir DIR         the data folder, new or empty (default: a fresh temporary folder)
          --keep                 keep the data folder afterwards
          --seed N               the program's seed (default 1)
          --sample-seconds N     seconds between two looks at the process (default 5)
          --warmup-minutes N     minutes left out of the trends (default 1)
          --stall-minutes N      the longest stretch allowed without a win (default 3)
          --max-error-repeats N  times one error text may come in one minute (default 5)
          --max-rss-mb N         resident memory never to pass (default 1024)
          --max-data-mb N        data folder size never to pass (default 256)
        """;

    /// <summary>Parses the command line; on failure null and a message.</summary>
    public static SoakOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        error = null;
        var o = new SoakOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the next word and moves i onto it, so the loop goes on after the value: with
            // "--seed 7 --keep", i goes from 0 to 1 here and the loop then reads index 2. A
            // missing value comes back as an empty string, which the numeric cases and --data-dir
            // reject.
            string Next() => i + 1 < args.Count ? args[++i] : "";
            // NaN stands for every refusal: no number, not finite, or below min. Number(0.5) gives
            // NaN for "0.2", while 0.5 itself passes. The invariant culture keeps the point as the
            // decimal sign on any machine.
            double Number(double min) =>
                double.TryParse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && double.IsFinite(v) && v >= min ? v : double.NaN;
            double n;
            switch (a)
            {
                // Parsing goes on after the help flag, so an unknown option behind it still fails.
                case "--help" or "-h": o = o with { Help = true }; break;
                case "--keep": o = o with { Keep = true }; break;
                // Without a value the path becomes the current folder, which is no file, so
                // SoakRun.Run ends with ExitUsage.
                case "--program": o = o with { Program = Path.GetFullPath(Next() is { Length: > 0 } p ? p : ".") }; break;
                case "--data-dir":
                    var d = Next();
                    if (d.Length == 0) return Fail("--data-dir needs a folder", out error);
                    o = o with { DataDir = Path.GetFullPath(d) };
                    break;
                case "--seed":
                    if (!int.TryParse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var seed)) return Fail("--seed needs a whole number", out error);
                    o = o with { Seed = seed };
                    break;
                case "--minutes": if (double.IsNaN(n = Number(0.05))) return Fail("--minutes needs a number, 0.05 or more", out error); o = o with { Minutes = n }; break;
                case "--sample-seconds": if (double.IsNaN(n = Number(0.5))) return Fail("--sample-seconds needs a number, 0.5 or more", out error); o = o with { SampleSeconds = n }; break;
                case "--warmup-minutes": if (double.IsNaN(n = Number(0))) return Fail("--warmup-minutes needs a number, 0 or more", out error); o = o with { WarmupMinutes = n }; break;
                case "--stall-minutes": if (double.IsNaN(n = Number(0.1))) return Fail("--stall-minutes needs a number, 0.1 or more", out error); o = o with { StallMinutes = n }; break;
                // The cast drops a fraction, so 2.9 becomes 2; 0 is accepted too.
                case "--max-error-repeats": if (double.IsNaN(n = Number(0))) return Fail("--max-error-repeats needs a number, 0 or more", out error); o = o with { MaxErrorRepeats = (int)n }; break;
                case "--max-rss-mb": if (double.IsNaN(n = Number(1))) return Fail("--max-rss-mb needs a number, 1 or more", out error); o = o with { MaxRssMb = n }; break;
                case "--max-data-mb": if (double.IsNaN(n = Number(0.01))) return Fail("--max-data-mb needs a number above 0", out error); o = o with { MaxDataMb = n }; break;
                default: return Fail($"unknown option '{a}'", out error);
            }
        }
        return o;
    }

    /// <summary>
    /// Returns null so that a case can set the message and leave Parse in one statement.
    /// </summary>
    private static SoakOptions? Fail(string message, out string? error)
    {
        error = message;
        return null;
    }
}
