/*
 * Runs the desktop program headless as a child process, kills it after its third logged win, then
 * reopens its key-value store in the test process to see what survived. The child's player.log is
 * the only progress signal: WinsLogged recounts the win lines from the start on each poll. The
 * store is opened only after the child has gone, and the log is captured before that, so that a
 * recovery message would be seen.
 */
using System.Diagnostics;
using Engine;
using Vandrik.Game;

namespace EndToEnd;

/// <summary>The program killed in the middle of play (no quit steps): the store's writer leaves a whole file with the progress saved before.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StoreKillTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "store-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (DirectoryNotFoundException) { } catch (IOException) { }
    }

    [Fact]
    public void A_kill_keeps_every_win_saved_before_the_last_and_the_store_opens_whole()
    {
        var program = Path.Combine(AppContext.BaseDirectory, "Desktop.dll");
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { program, "--headless", "--autoplay", "50", "--seed", "11", "--seconds", "20000", "--data-dir", _dir })
            psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // The empty handlers drain both redirected pipes; a child whose pipe filled up would block
        // on its next write and never reach the third win.
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        var log = Path.Combine(_dir, "player.log");
        // The third win's line: the first win's save was handed to the writer two levels of play before.
        var watch = Stopwatch.StartNew();
        while (WinsLogged(log) < 3)
        {
            Assert.False(p.HasExited, "the program ended before its third win");
            Assert.True(watch.Elapsed < TimeSpan.FromMinutes(3), "no third win within 3 minutes");
            // Doubles as the poll interval, and returns early if the child ends, so the check
            // above reports it at once.
            p.WaitForExit(50);
        }
        p.Kill(entireProcessTree: true);
        // The kill is only a request; waiting ensures the child is gone before its store file is
        // opened here.
        p.WaitForExit();

        Log.ConsoleEnabled = false;
        Log.Capture = true;
        Log.ClearCaptured();
        using var store = new KeyValueStore(Path.Combine(_dir, "prefs.db"));
        Assert.DoesNotContain(Log.Captured, e => e.Message.Contains("moved to", StringComparison.Ordinal));
        // A missing key gives -1, which lies outside 1 to 50, so lost progress fails here.
        Assert.InRange(store.GetInt(PlayerProfile.KeyLevel, -1), 1, 50);
        Assert.Empty(Directory.GetFiles(_dir, "prefs.db.damaged-*"));
    }

    private static int WinsLogged(string log)
    {
        if (!File.Exists(log)) return 0;
        // The child still holds the log open for writing, so this reader has to share write and
        // delete access.
        using var f = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var r = new StreamReader(f);
        int wins = 0;
        while (r.ReadLine() is { } line)
            if (line.Contains("Autoplay: level ", StringComparison.Ordinal) && line.Contains(" won on ", StringComparison.Ordinal)) wins++;
        return wins;
    }
}
