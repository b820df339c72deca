/*
 * Tests whether a game's saved progress survives sudden death. Main reads the options, finds the
 * program and chooses the data folder; KillRun then repeats one cycle of launching, killing and
 * checking, all on the same folder, so that each run starts from what the last one left. Records
 * gathers the event records over the whole test, StoredProgress reads the store afresh each time,
 * and Check compares the two. Problems are collected rather than thrown, so one bad run does not
 * stop the rest.
 */
using System.Diagnostics;
using System.Globalization;

namespace KillTest;

/// <summary>
/// Hard kills over one data folder: the built program plays headless with its built-in player and is killed
/// (SIGKILL) at a random moment, again and again, then runs once to its clean end. After each run the folder
/// is checked: no event number on two different records, no level in the store without the record of its win's
/// payment (and every payment numbered before the store's event counter with its level stored), and the
/// store's coins a total that a coin record at or after that counter gives. Prints the figures; exit 1 on a fault.
/// </summary>
public static class Program
{
    /// <summary>
    /// ExitUsage means that no test ran: the arguments were wrong or the program was not found.
    /// ExitFault means that it ran and found something.
    /// </summary>
    public const int ExitOk = 0, ExitFault = 1, ExitUsage = 2;
    private const string ProgramRelative = "desktop/bin/Release/net10.0/Desktop.dll";
    /// <summary>Wall-clock bound of one run (a killed run is killed far sooner; the clean run plays one level).</summary>
    private static readonly TimeSpan RunBound = TimeSpan.FromSeconds(120);

    /// <summary>
    /// The defaults are repeated here as text, so a change to the initial values in Main must be
    /// made here too.
    /// </summary>
    public const string Usage = """
        Usage: dotnet run --project tools/KillTest -c Release -- [options]
          --kills N           hard kills (default 100)
          --max-seconds S     latest moment of a kill, in seconds of real time after the launch (default 4)
          --seed N            seed of the kill moments and of the program's runs (default 1)
          --program FILE      the program's Desktop.dll (default: desktop/bin/Release/net10.0 of this tree)
          --data-dir DIR      the data folder (default: a new temporary one, removed at the end)
        """;

    public static int Main(string[] args)
    {
        int kills = 100, seed = 1;
        double maxSeconds = 4;
        string? program = null, dataDir = null;
        try
        {
            for (int i = 0; i < args.Length; i++)
            {
                string a = args[i];
                // Advances the loop's own i, so the value is not read as an option next. A missing
                // value throws and ends in the usage message below.
                string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException("a value must follow " + a);
                switch (a)
                {
                    case "--kills": kills = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--max-seconds": maxSeconds = double.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
                    case "--program": program = Path.GetFullPath(Next()); break;
                    case "--data-dir": dataDir = Path.GetFullPath(Next()); break;
                    case "--help": Console.WriteLine(Usage); return ExitOk;
                    default: throw new ArgumentException("unknown argument " + a);
                }
            }
            // The range is written as a negated test so that NaN, which fails every comparison, is
            // refused as well. With 0 kills only the clean run takes place.
            if (kills < 0 || !(maxSeconds > 0.1 && maxSeconds <= 60)) throw new ArgumentException("--kills takes 0 or more, --max-seconds 0.1 to 60");
        }
        catch (Exception e) when (e is ArgumentException or FormatException or OverflowException)
        {
            Console.Error.WriteLine("KillTest: " + e.Message);
            Console.Error.WriteLine(Usage);
            return ExitUsage;
        }
        program ??= FindProgram();
        if (program is null || !File.Exists(program))
        {
            Console.Error.WriteLine($"KillTest: no program at {program ?? ProgramRelative} (build it: dotnet build Vandrik.sln -c Release, or give --program)");
            return ExitUsage;
        }
        // Must be noted before dataDir is filled in, since only a folder made here may be deleted;
        // one named by the user is kept.
        bool ownDir = dataDir is null;
        dataDir ??= Path.Combine(Path.GetTempPath(), "killtest-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dataDir);
        try { return new KillRun(program, dataDir, kills, maxSeconds, seed).Run(); }
        finally
        {
            // A failed deletion is swallowed so that it cannot replace the test's exit code.
            if (ownDir) try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static string? FindProgram()
    {
        // The working directory and its parents come first, then those of the tool's own folder;
        // the nearest build found wins.
        foreach (var start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, ProgramRelative);
                if (File.Exists(candidate)) return candidate;
            }
        return null;
    }

    /// <summary>One test over one folder.</summary>
    private sealed class KillRun(string program, string dataDir, int kills, double maxSeconds, int seed)
    {
        /// <summary>
        /// One instance for the whole test: reused numbers and coin totals only show when the
        /// records of earlier runs are still known.
        /// </summary>
        private readonly Records _records = new();
        /// <summary>
        /// The same seed gives the same kill moments, though how far the program has got by then
        /// still depends on the machine.
        /// </summary>
        private readonly Random _random = new(seed);
        private readonly CultureInfo _inv = CultureInfo.InvariantCulture;
        /// <summary>
        /// _raisedWithoutCoins counts a stored level that is too low for the records as well as one
        /// that is too high.
        /// </summary>
        private int _raisedWithoutCoins, _coinsOff, _selfEnded, _storeUnreadable;
        private readonly List<string> _faults = new();
        private int _highestLevel;

        public int Run()
        {
            Console.WriteLine($"killtest: {kills} hard kills within {maxSeconds.ToString("0.##", _inv)} s of each launch, seed {seed}, {program}, data folder {dataDir}");
            var watch = Stopwatch.StartNew();
            for (int k = 1; k <= kills; k++)
            {
                // Leaves at least 0.1 s before the kill. With a limit of 4, a draw of 0.5 gives
                // 0.1 + 0.5 * 3.9 = 2.05 s.
                double at = 0.1 + _random.NextDouble() * (maxSeconds - 0.1);
                // Each run gets its own seed: with seed 1, kill 7 uses 1007 and the clean run
                // 1000. The huge level count keeps the program playing until it is killed.
                int code = Launch(seed * 1000 + k, TimeSpan.FromSeconds(at), autoplayLevels: 1_000_000);
                if (code != Killed) { _selfEnded++; _faults.Add($"run {k} ended by itself with exit {code} before its kill at {at.ToString("0.00", _inv)} s"); }
                Check($"after kill {k} at {at.ToString("0.00", _inv)} s");
            }
            int clean = Launch(seed * 1000, null, autoplayLevels: 1);
            if (clean != 0) _faults.Add($"the clean run ended with exit {clean}");
            Check("after the clean run");
            // Only a clean end calls for equality here. After a kill the store's counter may lag
            // behind the records, which is why Check allows a range.
            var final = StoredProgress.Read(dataDir);
            if (final.EventSequence != _records.Highest)
                _faults.Add($"after the clean run the store's event counter is {final.EventSequence}, the records' highest number {_records.Highest}");

            Console.WriteLine($"killtest: {kills} kills and a clean run in {watch.Elapsed.TotalSeconds.ToString("0", _inv)} s");
            Console.WriteLine($"  wins stored:                    {_records.WinsUpTo(final.EventSequence)} (level {final.Level} reached; highest level stored after a kill {_highestLevel})");
            Console.WriteLine($"  numbered records:               {_records.Numbered} (highest number {_records.Highest})");
            Console.WriteLine($"  numbers on two records:         {_records.Reused.Count}{(_records.Reused.Count > 0 ? " (" + Sample(_records.Reused) + ")" : "")}");
            Console.WriteLine($"  levels stored without coins:    {_raisedWithoutCoins} of {kills + 1} checks");
            Console.WriteLine($"  coins unlike their records:     {_coinsOff} of {kills + 1} checks");
            Console.WriteLine($"  runs that ended before the kill: {_selfEnded}; stores that could not be read: {_storeUnreadable}");
            foreach (var f in _faults.Take(20)) Console.WriteLine("  FAULT " + f);
            if (_faults.Count > 20) Console.WriteLine($"  ... and {_faults.Count - 20} more");
            // Reused numbers add no entry to _faults, so they need their own test here; an
            // unreadable store does add one and is covered by the last condition.
            bool ok = _records.Reused.Count == 0 && _raisedWithoutCoins == 0 && _coinsOff == 0 && _faults.Count == 0;
            Console.WriteLine(ok ? "killtest: passed" : "killtest: FAILED");
            return ok ? ExitOk : ExitFault;
        }

        /// <summary>
        /// A marker that Launch returns itself, not a code read from the process.
        /// </summary>
        private const int Killed = -9;

        /// <summary>Runs the program; kills it hard after the given time. The exit code, or <see cref="Killed"/>.</summary>
        private int Launch(int runSeed, TimeSpan? killAfter, int autoplayLevels)
        {
            var psi = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            // ArgumentList quotes each entry as needed, so paths with spaces arrive whole.
            foreach (var a in new[] { program, "--headless", "--autoplay", autoplayLevels.ToString(_inv), "--seed", runSeed.ToString(_inv), "--data-dir", dataDir })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi) ?? throw new InvalidOperationException("the program could not be started");
            p.OutputDataReceived += (_, _) => { };
            p.ErrorDataReceived += (_, _) => { };
            // Both pipes must be drained, or the program would block once one was full and the
            // kill would hit a stalled process.
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            var bound = killAfter ?? RunBound;
            if (!p.WaitForExit(bound))
            {
                p.Kill(entireProcessTree: true);   // SIGKILL: no quit step runs
                // Kill only requests the end. Without this wait, Check could read the folder while
                // the process was still going down.
                p.WaitForExit();
                // A clean run that outlasts RunBound gives -1, which Run reports as a fault
                // because it is not 0.
                return killAfter is null ? -1 : Killed;
            }
            // Unlike the timed wait, this one also waits until the redirected output has been read
            // to its end.
            p.WaitForExit();
            return p.ExitCode;
        }

        /// <summary>The folder after a run: its records read, its store checked against them.</summary>
        private void Check(string when)
        {
            // Comes first so that the records are kept even when the store cannot be read; the
            // next run might rotate them away.
            _records.ReadFolder(dataDir);
            StoredProgress stored;
            try { stored = StoredProgress.Read(dataDir); }
            catch (Microsoft.Data.Sqlite.SqliteException e)
            {
                _storeUnreadable++;
                _faults.Add($"{when}: the store could not be read ({e.Message})");
                return;
            }
            _highestLevel = Math.Max(_highestLevel, stored.Level);
            // Every stored level has its win's payment on record, and every payment numbered before the
            // store's counter has its level stored.
            int wins = _records.Wins, numberedWins = _records.WinsUpTo(stored.EventSequence);
            // The level may lie between the two counts. With 7 paid wins, 6 of them up to the
            // counter, levels 6 and 7 pass, while 5 lacks a win already counted and 8 has no
            // payment.
            if (stored.Level > wins || stored.Level < numberedWins)
            {
                _raisedWithoutCoins++;
                _faults.Add($"{when}: the store holds level {stored.Level} and {stored.Coins} coins; the records hold {wins} paid win(s), {numberedWins} of them up to its event counter {stored.EventSequence}");
            }
            // If coin records 10, 14 and 20 give totals of 50, 80 and 120, a counter of 15 allows
            // 80 (the last at or below it) or 120 (a later one), but not 50.
            var coins = _records.CoinsFrom(stored.EventSequence);
            if (!coins.Contains(stored.Coins))
            {
                _coinsOff++;
                _faults.Add($"{when}: the store holds {stored.Coins} coins, no total its coin records give from event {stored.EventSequence} on ({string.Join(", ", coins.Take(6))})");
            }
        }

        /// <summary>
        /// The set is sorted, so the lowest eight are shown: 11 numbers give eight and "and 3
        /// more".
        /// </summary>
        private static string Sample(SortedSet<long> numbers) =>
            string.Join(", ", numbers.Take(8)) + (numbers.Count > 8 ? $" and {numbers.Count - 8} more" : "");
    }
}
