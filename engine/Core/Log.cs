using System.Text;
using System.Text.RegularExpressions;

namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(double Time, LogLevel Level, string Message);

/// <summary>
/// The engine's levelled log with a console sink and a file sink. Neither sink throws into the caller:
/// a file that cannot be written is reported once on the console and its lost lines are counted.
/// </summary>
public static partial class Log
{
    /// <summary>Values longer than this are cut by <see cref="Cut"/>.</summary>
    public const int ValueLimit = 300;
    /// <summary>Whole lines longer than this are cut in the sinks (a safety net for values nobody cut).</summary>
    public const int LineLimit = 500;
    /// <summary>An error's own text with its stack is kept longer.</summary>
    public const int ExceptionLimit = 16000;
    /// <summary>After a failed file write, a reopen of the file is tried once per this many lines.</summary>
    private const int ReopenEvery = 200;
    public const string PreviousSuffix = "-prev";
    /// <summary>A log file that reaches this size is moved to its ".1" twin (one older part kept) and begun anew.</summary>
    public const long DefaultFileLimitBytes = 4L * 1024 * 1024;
    public const string OlderSuffix = ".1";

    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static string? s_filePath;
    private static Func<string, Stream> s_openStream = DefaultOpen;
    private static int s_lostLines, s_sinceFailure;
    private static long s_fileBytes;
    /// <summary>The size at which a rotation that failed is tried again; 0 when none failed.</summary>
    private static long s_rotateAgainAt;
    /// <summary>The line of a refused file the last open moved aside, to be written once the new file is open.</summary>
    private static string? s_openNotice;
    private static bool s_failureReported;
    private static readonly List<LogEntry> s_recent = new();

    /// <summary>When false, nothing is written (release-build switch).</summary>
    public static bool Enabled { get; set; } = true;
    public static bool ConsoleEnabled { get; set; } = true;
    public static LogLevel ConsoleMinimum { get; set; } = LogLevel.Info;
    /// <summary>Keeps entries in memory for tests (off by default).</summary>
    public static bool Capture { get; set; }
    public static event Action<LogEntry>? Written;

    /// <summary>Where console lines go (standard error unless a test swaps it).</summary>
    public static TextWriter? ConsoleOut { get; set; }
    /// <summary>Whether the console renders colour codes; null: when standard error is a terminal.</summary>
    public static bool? ConsoleColours { get; set; }

    /// <summary>Size at which the log file is rotated (tests set a small one).</summary>
    public static long FileLimitBytes { get; set; } = DefaultFileLimitBytes;

    /// <summary>Lines the file sink could not write since it was opened.</summary>
    public static int LostLines { get { lock (s_lock) return s_lostLines; } }

    public static IReadOnlyList<LogEntry> Captured { get { lock (s_lock) return s_recent.ToArray(); } }
    public static void ClearCaptured() { lock (s_lock) s_recent.Clear(); }
    public static bool Contains(string text) { lock (s_lock) return s_recent.Any(e => e.Message.Contains(text, StringComparison.Ordinal)); }

    /// <summary>A value for a log line: at most <see cref="ValueLimit"/> characters, with the full length when cut.</summary>
    public static string Cut(string? value, int limit = ValueLimit)
    {
        if (value is null) return "null";
        return value.Length <= limit ? value : value[..limit] + $"… ({value.Length} chars)";
    }

    /// <summary>player.log next to "player-prev.log": the previous run's file.</summary>
    public static string PreviousPathOf(string path) =>
        Path.Combine(Path.GetDirectoryName(path) ?? "", Path.GetFileNameWithoutExtension(path) + PreviousSuffix + Path.GetExtension(path));

    /// <summary>Opens the file sink; the previous run's file is kept as its "-prev" twin. Never throws.</summary>
    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            CloseFileLocked();
            s_filePath = path;
            s_lostLines = 0;
            s_rotateAgainAt = 0;
            s_failureReported = false;
            try
            {
                DataFiles.CreateFolder(Path.GetDirectoryName(path)!);
                if (RefusedLinkLocked(path)) { s_filePath = null; return; }
                // A file that may not be used is not kept as the previous run's: the open moves it aside.
                if (File.Exists(path) && DataFiles.RefusalOf(path) is null && !RefusedLinkLocked(PreviousPathOf(path)))
                    File.Move(path, PreviousPathOf(path), true);
                // The previous run's older part goes with it.
                var older = path + OlderSuffix;
                if (File.Exists(older) && !RefusedLinkLocked(older) && !RefusedLinkLocked(PreviousPathOf(path) + OlderSuffix))
                    File.Move(older, PreviousPathOf(path) + OlderSuffix, true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                ReportFileFailure(e);
            }
            TryOpenLocked();
        }
    }

    /// <summary>Closes the file sink; lines lost to a failing file are counted on the console.</summary>
    public static void CloseFile()
    {
        lock (s_lock)
        {
            var lost = s_lostLines;
            var path = s_filePath;
            CloseFileLocked();
            s_filePath = null;
            if (lost > 0) ConsoleLine($"Log: {lost} line(s) could not be written to {path}.");
        }
    }

    /// <summary>Tests: how the file sink opens its stream (a full disk stand-in, for one).</summary>
    internal static void SetStreamOpener(Func<string, Stream>? open) { lock (s_lock) s_openStream = open ?? DefaultOpen; }

    private static Stream DefaultOpen(string path)
    {
        var stream = DataFiles.OpenRecord(path, FileShare.Read, out var notice);
        s_openNotice = notice;
        return stream;
    }

    /// <summary>A log file that is a link is not followed, moved or written: the console says so once.</summary>
    private static bool RefusedLinkLocked(string path)
    {
        if (!DataFiles.IsLink(path)) return false;
        ConsoleLine($"Log: {path} is a link; it is not followed and is left as it is.");
        return true;
    }

    /// <summary>Appends: the previous run's file was moved aside, and one that could not be moved is kept.</summary>
    private static void TryOpenLocked()
    {
        if (s_filePath is null) return;
        try
        {
            s_openNotice = null;
            var stream = s_openStream(s_filePath);
            s_fileBytes = stream.CanSeek ? stream.Length : 0;
            s_file = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
            if (s_openNotice is { } notice)
            {
                s_openNotice = null;
                SayLocked(notice);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            s_file = null;
            ReportFileFailure(e);
        }
    }

    private static void CloseFileLocked()
    {
        try { s_file?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        s_file = null;
    }

    private static void ReportFileFailure(Exception e)
    {
        if (s_failureReported) return;
        s_failureReported = true;
        ConsoleLine($"Log: {s_filePath} cannot be written ({e.Message}); going on with the console only.");
    }

    /// <summary>Where a line of a multi-line entry goes on: a break and an indent no line head begins with.</summary>
    private const string ContinuationBreak = "\n    ";

    /// <summary>
    /// The text with every line break, control, escape and direction-override character as a visible escape
    /// ("\n", "\r", "\u001b" ...), so a logged value can neither start a line of its own nor drive a terminal.
    /// Tabs stay as they are.
    /// </summary>
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        StringBuilder? sb = null;
        for (int i = 0; i < text.Length; i++)
        {
            char ch = text[i];
            string? escaped = ch switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => null,
                _ when char.IsControl(ch) || IsBreakOrOverride(ch) =>
                    "\\u" + ((int)ch).ToString("x4", System.Globalization.CultureInfo.InvariantCulture),
                _ => null,
            };
            if (escaped is null) { sb?.Append(ch); continue; }
            sb ??= new StringBuilder(text.Length + 16).Append(text, 0, i);
            sb.Append(escaped);
        }
        return sb?.ToString() ?? text;
    }

    private static bool IsBreakOrOverride(char ch) =>
        ch is '\u0085' or '\u2028' or '\u2029' or (>= '\u202a' and <= '\u202e') or (>= '\u2066' and <= '\u2069');

    /// <summary>
    /// One entry of several lines (a reply with its headers, for one): each line escaped, the lines after
    /// the first indented under it.
    /// </summary>
    public static void Lines(LogLevel level, IEnumerable<string> lines) =>
        Write(level, string.Join("\n", lines.Select(Escape)), LineLimit, multiLine: true);

    public static void Debug(string m) => Write(LogLevel.Debug, m);
    public static void Info(string m) => Write(LogLevel.Info, m);
    public static void Warning(string m) => Write(LogLevel.Warning, m);
    public static void Error(string m) => Write(LogLevel.Error, m);
    /// <summary>An error with its stack: the stack's frames on lines indented under the first, any other break (in a message) escaped.</summary>
    public static void Exception(Exception e)
    {
        var sb = new StringBuilder();
        foreach (var part in e.ToString().Split('\n'))
        {
            var line = part.TrimEnd('\r');
            if (sb.Length > 0) sb.Append(IsStackLine(line) ? "\n" : "\\n");
            sb.Append(Escape(line));
        }
        Write(LogLevel.Error, sb.ToString(), ExceptionLimit, multiLine: true);
    }

    private static bool IsStackLine(string line) =>
        line.StartsWith("   at ", StringComparison.Ordinal) || line.StartsWith("   --- ", StringComparison.Ordinal)
        || line.StartsWith("--- End of", StringComparison.Ordinal) || line.StartsWith(" ---> ", StringComparison.Ordinal);

    public static void Write(LogLevel level, string message) => Write(level, message, LineLimit, multiLine: false);

    /// <summary>Every entry passes here: the message escaped (or, for a multi-line entry, its lines already escaped and joined by breaks).</summary>
    private static void Write(LogLevel level, string message, int limit, bool multiLine)
    {
        if (!Enabled) return;
        double t = Runtime.HasWorld ? Runtime.World.Clock.Now : 0;
        // Listeners and the capture see the text as the sinks write it, uncut.
        // Secrets and identifiers are shortened in every line, whoever wrote it.
        var entry = new LogEntry(t, level, multiLine ? Redact.Line(message) : Escape(Redact.Line(message)));
        lock (s_lock)
        {
            if (Capture) s_recent.Add(entry);
            var head = $"[{t,9:0.000}] {level.ToString().ToUpperInvariant(),-7} ";
            var cut = Cut(entry.Message, limit);
            var body = multiLine ? cut.Replace("\n", ContinuationBreak) : cut;
            if (s_filePath != null) WriteFileLocked(head + StripMarkup(body));
            if (ConsoleEnabled && level >= ConsoleMinimum)
                ConsoleLine(head + ((ConsoleColours ?? !Console.IsErrorRedirected) ? RenderMarkup(body) : StripMarkup(body)));
        }
        // A listener that fails cannot be logged from here; it must not reach the caller either.
        try { Written?.Invoke(entry); } catch (Exception) { }
    }

    private static void WriteFileLocked(string line)
    {
        if (s_file is null)
        {
            if (++s_sinceFailure < ReopenEvery) { s_lostLines++; return; }
            s_sinceFailure = 0;
            TryOpenLocked();
            if (s_file is null) { s_lostLines++; return; }
        }
        try
        {
            if (s_fileBytes >= FileLimitBytes && s_fileBytes >= s_rotateAgainAt) RotateLocked();
            s_file!.WriteLine(line);
            s_fileBytes += Encoding.UTF8.GetByteCount(line) + 1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            s_lostLines++;
            ReportFileFailure(e);
            // The writer may hold the failed bytes: drop it and reopen later.
            var broken = s_file;
            s_file = null;
            s_sinceFailure = 0;
            try { broken?.Dispose(); } catch (Exception) { }
        }
    }

    /// <summary>
    /// The full file becomes its ".1" twin (replacing the older one) and a new file is begun. When the twin's name
    /// holds a link or a folder, or the rename fails, that is said once and the file grows on (tried again after
    /// another full file's worth), so no line is lost for it.
    /// </summary>
    private static void RotateLocked()
    {
        var older = s_filePath + OlderSuffix;
        string? problem = null;
        if (DataFiles.IsLink(older)) problem = older + " is a link, left as it is";
        else if (Directory.Exists(older)) problem = older + " is a folder";
        else
        {
            CloseFileLocked();
            try { File.Move(s_filePath!, older, true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
            TryOpenLocked();
            if (s_file is null) throw new IOException("the log file could not be begun anew after its rotation");
        }
        if (problem is null) { s_rotateAgainAt = 0; return; }
        bool first = s_rotateAgainAt == 0;
        s_rotateAgainAt = s_fileBytes + FileLimitBytes;
        if (first) SayLocked($"Log: {s_filePath} cannot be rotated ({problem}); it grows on past its size limit.");
    }

    /// <summary>A warning of the file sink itself: on the console, and in the file when it is open.</summary>
    private static void SayLocked(string line)
    {
        var text = $"[{(Runtime.HasWorld ? Runtime.World.Clock.Now : 0),9:0.000}] {"WARNING",-7} " + Escape(line);
        ConsoleLine(text);
        if (s_file is null) return;
        s_file.WriteLine(text);
        s_fileBytes += Encoding.UTF8.GetByteCount(text) + 1;
    }

    private static void ConsoleLine(string line)
    {
        try { (ConsoleOut ?? Console.Error).WriteLine(line); }
        catch (Exception e) when (e is IOException or ObjectDisposedException) { }
    }

    [GeneratedRegex(@"<color=[""']?(#?[0-9A-Za-z]+)[""']?>|</color>|<b>|</b>", RegexOptions.CultureInvariant)]
    private static partial Regex MarkupPattern();

    /// <summary>The text without its colour and bold tags.</summary>
    public static string StripMarkup(string text) => text.Contains('<') ? MarkupPattern().Replace(text, "") : text;

    /// <summary>
    /// Colour and bold tags as terminal codes (24-bit colour for #rrggbb, the basic colours by name); a line with
    /// tags ends with a reset, so a tag left open does not colour the lines after it.
    /// </summary>
    public static string RenderMarkup(string text)
    {
        if (!text.Contains('<') || !MarkupPattern().IsMatch(text)) return text;
        return MarkupPattern().Replace(text, m => m.Value switch
        {
            "</color>" => "\u001b[39m",
            "<b>" => "\u001b[1m",
            "</b>" => "\u001b[22m",
            _ => ColourCode(m.Groups[1].Value),
        }) + "\u001b[0m";
    }

    private static string ColourCode(string name)
    {
        if (name.StartsWith('#') && name.Length is 7 or 9 &&
            int.TryParse(name.AsSpan(1, 6), System.Globalization.NumberStyles.HexNumber, null, out var rgb))
            return $"\u001b[38;2;{(rgb >> 16) & 255};{(rgb >> 8) & 255};{rgb & 255}m";
        return name.ToLowerInvariant() switch
        {
            "red" => "\u001b[31m", "green" => "\u001b[32m", "yellow" => "\u001b[33m", "blue" => "\u001b[34m",
            "magenta" => "\u001b[35m", "cyan" => "\u001b[36m", "white" => "\u001b[37m", "black" => "\u001b[30m",
            _ => "",
        };
    }

    internal static void ResetForTests()
    {
        lock (s_lock) s_recent.Clear();
        Enabled = true;
        Written = null;
    }
}
