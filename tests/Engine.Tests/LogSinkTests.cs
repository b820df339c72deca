/*
 * Checks what the log writes to its file and console when the disk is full, values hold control
 * characters, files grow too large or the path is already taken. Log is static, so the constructor
 * points its console at a StringWriter and Dispose puts the stream opener, size limit and console
 * settings back. A typical test opens a file in its own temporary folder, logs, closes the file
 * and only then reads it. Opening the same path again begins a new run and moves the earlier file
 * to the previous-run name.
 */
using System.Text.RegularExpressions;
using Engine;

namespace Engine.Tests;

public sealed class LogSinkTests : IDisposable
{
    private readonly StringWriter _console = new();
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "log-tests-" + Guid.NewGuid().ToString("N"));

    public LogSinkTests()
    {
        Log.ConsoleEnabled = true;
        Log.ConsoleOut = _console;
        Log.Capture = true;
        Log.ClearCaptured();
    }

    public void Dispose()
    {
        Log.CloseFile();
        Log.SetStreamOpener(null);
        Log.FileLimitBytes = Log.DefaultFileLimitBytes;
        Log.ConsoleOut = null;
        Log.ConsoleColours = null;
        Log.ConsoleEnabled = false;
    }

    /// <summary>A disk with no room left: every write fails as a full disk does.</summary>
    private sealed class FullDiskStream : MemoryStream
    {
        /// <summary>
        /// Both overloads fail, because a writer may use either one and the base class would
        /// quietly accept the bytes.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");
        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    [Fact]
    public void A_file_that_cannot_be_written_is_reported_once_and_never_throws()
    {
        Log.SetStreamOpener(_ => new FullDiskStream());
        var path = Path.Combine(_dir, "player.log");
        Log.OpenFile(path);
        for (int i = 0; i < 500; i++) Log.Error("line " + i);
        Log.Exception(new InvalidOperationException("fatal"));
        // The 500 errors and the one exception each count as a single lost line. They still reach
        // the console, where the failure itself is reported once.
        Assert.Equal(501, Log.LostLines);
        Assert.Equal(1, _console.ToString().Split('\n').Count(l => l.Contains("cannot be written")));
        Assert.Contains("line 499", _console.ToString());

        Log.SetStreamOpener(null); // room again: a later line reopens the file
        // The file need not be reopened by the very first line, so the test asks only that the
        // last of these 300 arrives.
        for (int i = 0; i < 300; i++) Log.Info("after " + i);
        Log.CloseFile();
        Assert.Contains("after 299", File.ReadAllText(path));
        Assert.Contains("line(s) could not be written", _console.ToString());
    }

    [Theory]
    [InlineData("\n", "\\n")]
    [InlineData("\r", "\\r")]
    [InlineData("\u001b]0;owned\u0007", "\\u001b]0;owned\\u0007")]
    [InlineData("\u001b[31m", "\\u001b[31m")]
    [InlineData("\u2028", "\\u2028")]
    public void A_logged_value_with_breaks_and_escapes_stays_on_one_line_in_file_and_console(string raw, string shown)
    {
        Log.ConsoleColours = false;
        var path = Path.Combine(_dir, "player.log");
        Log.OpenFile(path);
        // The text after the raw value is shaped like the head of an error line. If the break were
        // written as it is, that text would begin a line of its own and pass for a real entry.
        Log.Warning("stored value: a" + raw + "[   0.000] ERROR   Stored settings could not be saved");
        Log.CloseFile();

        var expected = "stored value: a" + shown + "[   0.000] ERROR   Stored settings could not be saved";
        var fileLines = File.ReadAllLines(path);
        Assert.Single(fileLines);
        Assert.EndsWith(expected, fileLines[0]);
        // With colours off the console line must equal the file line exactly.
        var consoleLine = Assert.Single(_console.ToString().Split(Environment.NewLine), l => l.Contains("stored value"));
        Assert.Equal(fileLines[0], consoleLine);
        // IsControl covers the escape, bell and newline characters but not U+2028, which is caught
        // by the comparison with the expected text above.
        Assert.DoesNotContain(consoleLine, ch => char.IsControl(ch));
    }

    [Fact]
    public void An_error_keeps_its_stack_on_indented_lines_no_head_can_be_forged_in()
    {
        var path = Path.Combine(_dir, "player.log");
        Log.OpenFile(path);
        Log.Exception(new InvalidOperationException("bad\n[   1.000] INFO    forged"));
        // The first string gets the head and the second becomes an indented line below it, with
        // its own break escaped.
        Log.Lines(LogLevel.Info, new[] { "head", "second\r\n[   2.000] ERROR   x" });
        Log.CloseFile();
        var lines = File.ReadAllLines(path);
        // A head is recognised by its opening bracket. Two entries were logged, so a third such
        // line would be a forged one.
        var heads = lines.Where(l => l.StartsWith('[')).ToList();
        Assert.Equal(2, heads.Count);
        Assert.Contains("bad\\n[   1.000] INFO    forged", heads[0]);
        Assert.Contains("    second\\r\\n[   2.000] ERROR   x", lines);
        Assert.All(lines.Where(l => !l.StartsWith('[')), l => Assert.StartsWith("    ", l));
    }

    [Fact]
    public void The_previous_run_is_kept_and_long_values_are_cut_with_their_length()
    {
        var path = Path.Combine(_dir, "player.log");
        Log.OpenFile(path);
        Log.Info("first run");
        Log.CloseFile();
        Log.OpenFile(path);
        // The caller cuts this value, and the number at the end is the length before cutting. The
        // 10,000 characters on the next line are passed whole, so there the log applies its own
        // line limit.
        Log.Info("stored value: " + Log.Cut(new string('v', 5_000_000)));
        Log.Info(new string('w', 10_000));
        Log.Exception(new InvalidOperationException(new string('e', 3_000)));
        Log.CloseFile();

        Assert.Contains("first run", File.ReadAllText(Path.Combine(_dir, "player-prev.log")));
        var lines = File.ReadAllLines(path);
        Assert.DoesNotContain(lines, l => l.Contains("first run"));
        Assert.Contains(lines, l => l.EndsWith("… (5000000 chars)") && l.Length < Log.ValueLimit + 100);
        Assert.Contains(lines, l => l.EndsWith("… (10000 chars)") && l.Length < Log.LineLimit + 100);
        // An exception's message of 3,000 characters has to survive uncut.
        Assert.Contains(lines, l => l.Contains(new string('e', 3_000)));
    }

    [Fact]
    public void A_full_file_is_rotated_keeping_one_older_part_and_the_previous_run_takes_both()
    {
        Log.FileLimitBytes = 4_000;
        var path = Path.Combine(_dir, "player.log");
        Log.OpenFile(path);
        // Each line carries 50 characters besides its head, so the run writes more than 50,000
        // bytes against a limit of 4,000 and rotates many times. Only the last two parts remain.
        for (int i = 0; i < 1_000; i++) Log.Info($"line {i:0000} " + new string('x', 40));
        Log.CloseFile();

        Assert.InRange(new FileInfo(path).Length, 1, 4_000 + 200);
        // A part is set aside only after reaching the limit, and may pass it by the line that
        // filled it; 200 bytes leave room for one such line.
        Assert.InRange(new FileInfo(path + ".1").Length, 4_000, 4_000 + 200);
        Assert.Contains("line 0999", File.ReadAllText(path));
        var older = File.ReadAllLines(path + ".1");
        var newer = File.ReadAllLines(path);
        // The two parts join without a gap: the newer one begins with the line after the older one's last.
        int Number(string l) => int.Parse(l.Substring(l.IndexOf("line ", StringComparison.Ordinal) + 5, 4));
        Assert.Equal(Number(older[^1]) + 1, Number(newer[0]));

        Log.OpenFile(path);
        Log.Info("next run");
        Log.CloseFile();
        // Both parts move together: player.log becomes player-prev.log and player.log.1 becomes
        // player-prev.log.1, leaving no older part beside the new run.
        Assert.Contains("line 0999", File.ReadAllText(Path.Combine(_dir, "player-prev.log")));
        Assert.True(File.Exists(Path.Combine(_dir, "player-prev.log.1")));
        Assert.False(File.Exists(path + ".1"));
    }

    [Fact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_rotation_blocked_by_a_link_at_the_older_name_says_so_once_and_loses_no_line()
    {
        Log.FileLimitBytes = 4_000;
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "player.log");
        var outside = Path.Combine(_dir, "outside.txt");
        File.WriteAllText(outside, "keep me\n");
        // Occupies the name the older part would be moved to. Rotation then has to stop, and the
        // file grows past its limit rather than dropping lines.
        File.CreateSymbolicLink(path + ".1", outside);
        Log.OpenFile(path);
        for (int i = 0; i < 1_000; i++) Log.Info($"line {i:0000} " + new string('x', 40));
        Log.CloseFile();

        Assert.Equal("keep me\n", File.ReadAllText(outside));
        // The notice about the rotation is in the same file, so only the INFO lines are counted.
        var lines = File.ReadAllLines(path).Where(l => l.Contains("INFO")).ToArray();
        Assert.Equal(1_000, lines.Length);
        Assert.Equal(0, Log.LostLines);
        Assert.Single(Regex.Matches(File.ReadAllText(path), "cannot be rotated"));
        Assert.Single(Regex.Matches(_console.ToString(), "player.log cannot be rotated"));
    }

    [Theory]
    [MemberData(nameof(HostileFile.Makeable), MemberType = typeof(HostileFile))]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_log_file_of_a_refused_kind_is_moved_aside_with_one_line_and_a_new_file_is_begun(HostileKind kind)
    {
        Directory.CreateDirectory(_dir);
        var path = Path.Combine(_dir, "player.log");
        HostileFile.Make(path, kind, Path.Combine(_dir, "outside.txt"));
        Log.OpenFile(path);
        Log.Info("the first line of the run");
        Log.CloseFile();

        // Null means that a file the log accepts now stands at the path.
        Assert.Null(DataFiles.RefusalOf(path));
        var text = File.ReadAllText(path);
        Assert.Contains("the first line of the run", text);
        Assert.Single(Regex.Matches(text, "player.log " + Regex.Escape(HostileFile.Reason(kind)) + "; it is not written to"));
        // The planted entry is found under the refused suffix, with whatever follows it, and not
        // under the previous-run name, so it is not mistaken for an earlier log.
        Assert.Single(Directory.GetFileSystemEntries(_dir, "player.log" + DataFiles.RefusedSuffix + "*"));
        Assert.False(File.Exists(Log.PreviousPathOf(path)));
        if (kind == HostileKind.HardLink) Assert.Equal(HostileFile.OutsideText, File.ReadAllText(Path.Combine(_dir, "outside.txt")));
    }

    [Theory]
    [InlineData(true, "\u001b[38;2;5;243;203mVandrikLog\u001b[39m \u001b[1mbold\u001b[22m \u001b[36mcyan\u001b[39m\u001b[0m")]
    [InlineData(false, "VandrikLog bold cyan")]
    public void Markup_is_rendered_on_a_terminal_stripped_elsewhere_and_plain_in_the_file(bool terminal, string console)
    {
        const string text = "<color=#05f3cbff>VandrikLog</color> <b>bold</b> <color=\"cyan\">cyan</color>";
        // Stands in for asking whether the console is a terminal. The colour #05f3cbff becomes
        // 5;243;203, its hex pairs in decimal, and the alpha pair is dropped.
        Log.ConsoleColours = terminal;
        var path = Path.Combine(_dir, "player.log");
        Log.OpenFile(path);
        Log.Info(text);
        Log.CloseFile();
        Assert.EndsWith(console, _console.ToString().TrimEnd('\n', '\r'));
        Assert.EndsWith("VandrikLog bold cyan", File.ReadAllText(path).TrimEnd('\n'));
        // The captured entry keeps the markup as it was passed in.
        Assert.True(Log.Contains(text));
    }
}
