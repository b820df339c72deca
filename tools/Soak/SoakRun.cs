/*
 * Runs the built program as a child process for a set time and decides whether it stayed healthy.
 * Run settles the program path and an empty data folder, then Soak starts the process and loops:
 * Look feeds new log lines through Line into the tallies and takes a sample, and Report prints
 * about once a minute. After the loop the program is stopped, the rest of its log is read, and
 * JudgeRun compares tallies and samples with the limits. Failures gather in one list through Fail,
 * and the exit code depends on whether it is empty. An instance carries the state of one run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Soak;

/// <summary>One soak: starts the program, looks at it every few seconds, reports every minute, stops it and judges.</summary>
public sealed class SoakRun
{
    public const int ExitOk = 0;
    public const int ExitFailed = 1;
    public const int ExitUsage = 2;

    private const string ProgramRelative = "desktop/bin/Release/net10.0/Desktop.dll";
    private const string LogFile = "player.log";
    /// <summary>Levels the driver is asked to win: more than any soak reaches, so it plays until stopped.</summary>
    private const int LevelsToWin = 1_000_000;
    /// <summary>Seconds of the program's clock between two memory lines in its log.</summary>
    private const int MemoryLogSeconds = 120;
    private const int StopSeconds = 60;
    private const int SigTerm = 15;
    /// <summary>
    /// Limit for a minute's report; the final one shows up to three times as many texts, 18, and
    /// twice as many kinds, 16.
    /// </summary>
    private const int TopTexts = 6;
    private const int TopKinds = 8;
    private const int StderrKept = 20;

    private readonly SoakOptions _o;
    private readonly CultureInfo _inv = CultureInfo.InvariantCulture;
    private readonly LogTally _total = new();
    /// <summary>
    /// Replaced by an empty tally after each minute report, while _total runs on; Line adds every
    /// entry to both.
    /// </summary>
    private LogTally _minute = new();
    private readonly List<Sample> _samples = new();
    /// <summary>
    /// One entry per win, holding the minute of the look that found it, so a time can be late by
    /// about one sample interval.
    /// </summary>
    private readonly List<double> _winMinutes = new();
    private readonly List<string> _failures = new();
    private readonly HashSet<string> _repeatFailures = new();
    private readonly Queue<string> _stderr = new();
    private SortedDictionary<string, long> _files = new();
    private int _reportedWon, _reportedLost;
    /// <summary>
    /// Volatile because the signal handler sets it on another thread than the one running the loop.
    /// </summary>
    private volatile bool _interrupted;

    public SoakRun(SoakOptions options) => _o = options;

    public int Run()
    {
        string? program = _o.Program ?? FindProgram();
        if (program == null || !File.Exists(program))
        {
            Console.Error.WriteLine($"Soak: no program at {program ?? ProgramRelative} (build it: dotnet build Vandrik.sln -c Release, or give --program)");
            return ExitUsage;
        }
        string dataDir = _o.DataDir ?? Path.Combine(Path.GetTempPath(), "soak-" + Guid.NewGuid().ToString("N"));
        // Old files would count in the sizes, and an old log could be tallied as this run's.
        if (Directory.Exists(dataDir) && Directory.EnumerateFileSystemEntries(dataDir).Any())
        {
            Console.Error.WriteLine($"Soak: the data folder {dataDir} is not empty; give a new or empty one");
            return ExitUsage;
        }
        Directory.CreateDirectory(dataDir);
        Say($"soak: {_o.Minutes.ToString("0.##", _inv)} min of {program} --headless --autoplay, seed {_o.Seed}, data folder {dataDir}");

        try { return Soak(program, dataDir); }
        finally
        {
            // Only the folder made here is deleted, never one given with --data-dir. A failed
            // delete is ignored so that it does not replace the verdict.
            if (!_o.Keep && _o.DataDir == null)
            {
                try { Directory.Delete(dataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            }
        }
    }

    private int Soak(string program, string dataDir)
    {
        // Ctrl+C or SIGTERM to the soak stops the program too, and the report still comes.
        using var onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Interrupt);
        using var onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Interrupt);
        using var process = Start(program, dataDir);
        var follower = new LogFollower(Path.Combine(dataDir, LogFile));
        var clock = Stopwatch.StartNew();
        // Looks are due at fixed times from the start: with 5 s between them at 0, 5, 10 and so
        // on, so the time a look takes does not add up.
        double duration = _o.Minutes * 60, nextSample = 0, nextReport = 60;
        int pid = process.Id;
        bool exitedEarly = false;

        while (clock.Elapsed.TotalSeconds < duration && !_interrupted)
        {
            // Waiting on the process instead of sleeping notices an early exit at once. The wait
            // is cut at the duration: after the look at 10 s of a 12 s run it lasts about 2 s, not
            // 5.
            double wait = Math.Min(nextSample, duration) - clock.Elapsed.TotalSeconds;
            if (wait > 0 && process.WaitForExit(TimeSpan.FromSeconds(wait))) { exitedEarly = true; break; }
            // Needed when a look is overdue and the wait above was skipped.
            if (process.HasExited) { exitedEarly = true; break; }
            nextSample += _o.SampleSeconds;
            Look(pid, follower, dataDir, clock.Elapsed.TotalMinutes);
            // Checked only after a look, so the report comes with the first look at or past the
            // full minute.
            if (clock.Elapsed.TotalSeconds >= nextReport)
            {
                Report(clock.Elapsed.TotalMinutes, final: false);
                nextReport += 60;
            }
        }

        double endMinutes = clock.Elapsed.TotalMinutes;
        if (_interrupted) Fail($"the soak was interrupted after {endMinutes.ToString("0.0", _inv)} min");
        if (exitedEarly)
        {
            Fail($"the program ended by itself after {endMinutes.ToString("0.0", _inv)} min with exit code {process.ExitCode}");
            foreach (var line in _stderr) Say("  stderr: " + line);
        }
        else
        {
            // The last look must come before the stop, because /proc has no figures for a process
            // that is gone.
            Look(pid, follower, dataDir, endMinutes);
            if (!Stop(process)) Fail($"the program did not stop within {StopSeconds} s of SIGTERM; killed");
            else Say($"soak: the program stopped on SIGTERM with exit code {process.ExitCode}");
        }
        // Lines and files written during the shutdown still count, so both are read again before
        // the final report.
        follower.ReadNew(Line);
        _files = Probe.Files(dataDir);
        Report(endMinutes, final: true);
        JudgeRun(endMinutes, follower.Rotations);
        Say(_failures.Count == 0 ? "soak: PASS" : "soak: FAIL");
        return _failures.Count == 0 ? ExitOk : ExitFailed;
    }

    private void Interrupt(PosixSignalContext context)
    {
        if (_interrupted) return; // a second signal ends the soak at once
        // Cancel suppresses the default action, which would end the soak before it could stop the
        // program and report.
        context.Cancel = true;
        _interrupted = true;
    }

    private Process Start(string program, string dataDir)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            program, "--headless", "--autoplay", LevelsToWin.ToString(_inv), "--data-dir", dataDir,
            "--seed", _o.Seed.ToString(_inv), "--memory-log", MemoryLogSeconds.ToString(_inv),
        }) info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info };
        // The output is read and dropped; an unread pipe could fill up and block the program.
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            // The handler is called on another thread than the one running the soak. Only the
            // newest StderrKept lines stay.
            lock (_stderr)
            {
                _stderr.Enqueue(e.Data);
                while (_stderr.Count > StderrKept) _stderr.Dequeue();
            }
        };
        process.Start();
        process.StandardInput.Close();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    /// <summary>SIGTERM, the program's own way to stop (it quits through its save steps); true when it ended in time.</summary>
    private static bool Stop(Process process)
    {
        if (process.HasExited) return true;
        // The result is ignored: if the signal does not arrive, the wait below runs out and the
        // kill follows.
        _ = kill(process.Id, SigTerm);
        if (process.WaitForExit(TimeSpan.FromSeconds(StopSeconds))) return true;
        process.Kill(entireProcessTree: true);
        process.WaitForExit();
        return false;
    }

    /// <summary>
    /// Called directly because Process.Kill ends a process by force on Unix, without a chance to
    /// save.
    /// </summary>
    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>The program of this source tree: the first folder up from here (or from the tool) holding it.</summary>
    private static string? FindProgram()
    {
        // The current folder is tried first, then the tool's own, each up to the root. From
        // tree/tools/Soak the third folder tried is tree, where the relative path fits.
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
        {
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, ProgramRelative);
                if (File.Exists(candidate)) return candidate;
            }
        }
        return null;
    }

    // ---- Looking ----

    private void Look(int pid, LogFollower follower, string dataDir, double minutes)
    {
        // The log is read first so that the sample carries the newest heap figure from it.
        follower.ReadNew(Line);
        _files = Probe.Files(dataDir);
        var status = Probe.Status(pid);
        if (status is not var (rss, threads)) return;
        _samples.Add(new Sample(minutes, rss, threads, Probe.OpenFiles(pid), _total.HeapAfterGcMb, _files.Values.Sum(), Probe.UnrotatedBytes(_files)));
        while (_winMinutes.Count < _total.Won) _winMinutes.Add(minutes);
    }

    private void Line(string text)
    {
        if (LogTally.Parse(text) is not LogLine entry) return;
        _total.Add(entry);
        _minute.Add(entry);
    }

    // ---- Reporting ----

    private void Report(double minutes, bool final)
    {
        var sb = new StringBuilder();
        var last = _samples.Count > 0 ? _samples[^1] : null;
        string head = final ? "end" : "min " + Math.Round(minutes).ToString(_inv);
        // The plus figures are wins and losses since the last minute report: 12 in total with 9
        // reported gives +3.
        sb.Append(_inv, $"[{head,6}] won {_total.Won} (+{_total.Won - _reportedWon}), lost {_total.Lost} (+{_total.Lost - _reportedLost}), highest level {_total.HighestLevel}; ");
        sb.Append(_inv, $"upgrades bought {_total.UpgradesBought} ({_total.UpgradeLevels})\n");
        if (last != null)
            sb.Append(_inv, $"         memory: resident {last.RssMb:0.0} MB, managed heap {_total.HeapMb:0.0} MB ({_total.HeapAfterGcMb:0.0} MB after the last collection), threads {last.Threads}, open files {last.OpenFiles}\n");
        sb.Append("         data folder ").Append(Probe.Size(_files.Values.Sum())).Append(": ");
        sb.Append(string.Join(", ", _files.GroupBy(f => Probe.GroupOf(f.Key)).OrderBy(g => g.Key)
            .Select(g => $"{g.Key} {Probe.Size(g.Sum(f => f.Value))}")));
        sb.Append(" (").Append(string.Join(", ", _files.OrderByDescending(f => f.Value).Select(f => $"{f.Key} {Probe.Size(f.Value)}"))).Append(")\n");

        var tally = final ? _total : _minute;
        string span = final ? "whole run" : "this minute";
        sb.Append("         log lines ").Append(span).Append(": ");
        sb.Append(string.Join(", ", tally.ByLevel.OrderBy(kv => kv.Key).Select(kv => $"{kv.Key} {kv.Value}")));
        sb.Append("; by kind: ").Append(string.Join(", ", tally.ByKind.OrderByDescending(kv => kv.Value).Take(final ? TopKinds * 2 : TopKinds)
            .Select(kv => $"{kv.Key} {kv.Value}"))).Append('\n');
        foreach (var (text, count) in tally.ByText.OrderByDescending(kv => kv.Value).Take(final ? TopTexts * 3 : TopTexts).Select(kv => (kv.Key, kv.Value)))
            sb.Append(_inv, $"         {count,7} × {text}\n");
        Console.Write(sb.ToString());
        Console.Out.Flush();

        // The final report leaves _minute untouched, because JudgeRun still checks the errors of
        // the last part-minute in it.
        if (!final)
        {
            foreach (var (text, count) in Judge.Repeats(_minute.ByText, _o.MaxErrorRepeats))
                if (_repeatFailures.Add(text))
                    Fail($"the error \"{text}\" came {count} times in minute {Math.Round(minutes).ToString(_inv)} (more than {_o.MaxErrorRepeats})");
            // Must follow the check above, which reads the finished minute's counts.
            _minute = new LogTally();
            _reportedWon = _total.Won;
            _reportedLost = _total.Lost;
        }
    }

    // ---- Judging ----

    private void JudgeRun(double endMinutes, int rotations)
    {
        Say($"soak: {_samples.Count} samples; the log was replaced or cut {rotations} time(s)");
        // The last part-minute's errors count as a minute of their own.
        foreach (var (text, count) in Judge.Repeats(_minute.ByText, _o.MaxErrorRepeats))
            if (_repeatFailures.Add(text)) Fail($"the error \"{text}\" came {count} times in the last minute (more than {_o.MaxErrorRepeats})");

        double gap = Judge.LongestGap(_winMinutes, endMinutes);
        // With no wins the stretch is not compared at all; that case has a failure of its own.
        if (_total.Won == 0) Fail("no level was won");
        else if (gap > _o.StallMinutes) Fail($"progress stopped: {gap.ToString("0.0", _inv)} min without a win (allowed {_o.StallMinutes.ToString("0.#", _inv)})");
        else Say($"soak: progress: {_total.Won} won, {_total.Lost} lost, highest level {_total.HighestLevel}; longest stretch without a win {gap.ToString("0.0", _inv)} min");
        Say(_total.LongestFight > 0
            ? $"soak: the longest fight took {_total.LongestFight.ToString("0.0", _inv)} s of game time ({_total.LongestFightAt})"
            : "soak: no fight ended");
        foreach (var stalled in _total.StalledFights) Fail("a fight neither side could finish: " + stalled);

        // Max throws on an empty list, so no samples give 0. The caps look at every sample, the
        // warm-up included.
        double maxRss = _samples.Count > 0 ? _samples.Max(s => s.RssMb) : 0;
        if (maxRss > _o.MaxRssMb) Fail($"resident memory reached {maxRss.ToString("0", _inv)} MB (cap {_o.MaxRssMb.ToString("0", _inv)} MB)");
        double maxData = _samples.Count > 0 ? _samples.Max(s => s.DataBytes) / (1024.0 * 1024.0) : 0;
        if (maxData > _o.MaxDataMb) Fail($"the data folder reached {maxData.ToString("0.0", _inv)} MB (cap {_o.MaxDataMb.ToString("0", _inv)} MB)");

        Trend("resident memory (MB)", s => s.RssMb, Judge.RssSlackMb, Judge.RssFraction);
        // The figure comes from the program's log, not from /proc, and is NaN in samples taken
        // before the first memory line.
        Trend("managed heap after a collection (MB)", s => s.HeapAfterGcMb, Judge.HeapSlackMb, Judge.HeapFraction);
        Trend("threads", s => s.Threads, 8, 0);
        Trend("open files", s => s.OpenFiles, 16, 0);
        // Files that have rotated stay within two parts; the rest of the folder must not keep growing.
        Trend("data folder outside rotated files (MB)", s => s.UnrotatedBytes / (1024.0 * 1024.0), 2, 0.15);
    }

    private void Trend(string what, Func<Sample, double> value, double slack, double fraction)
    {
        var series = _samples.Select(s => (s.Minutes, value(s))).ToList();
        // Null means no verdict was reached, which is printed but does not fail the run.
        bool? grew = Judge.Grows(series, _o.WarmupMinutes, slack, fraction, out var detail);
        if (grew == true) Fail($"{what} keeps growing: {detail}");
        else Say($"soak: {what}: {(grew == null ? "not judged, " : "flat, ")}{detail}");
    }

    /// <summary>
    /// Records the failure and prints it at once, but stops nothing: the run goes on and Soak reads
    /// the list at the end.
    /// </summary>
    private void Fail(string message)
    {
        _failures.Add(message);
        Say("soak: FAIL " + message);
    }

    private static void Say(string line)
    {
        Console.WriteLine(line);
        Console.Out.Flush();
    }
}
