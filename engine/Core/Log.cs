using System.Text;

namespace Engine;

public enum LogLevel { Debug, Info, Warning, Error }

public readonly record struct LogEntry(double Time, LogLevel Level, string Message);

/// <summary>The engine's levelled log with a console sink and a file sink.</summary>
public static class Log
{
    private static readonly object s_lock = new();
    private static StreamWriter? s_file;
    private static readonly List<LogEntry> s_recent = new();

    /// <summary>When false, nothing is written (release-build switch).</summary>
    public static bool Enabled { get; set; } = true;
    public static bool ConsoleEnabled { get; set; } = true;
    public static LogLevel ConsoleMinimum { get; set; } = LogLevel.Info;
    /// <summary>Keeps entries in memory for tests (off by default).</summary>
    public static bool Capture { get; set; }
    public static event Action<LogEntry>? Written;

    public static IReadOnlyList<LogEntry> Captured { get { lock (s_lock) return s_recent.ToArray(); } }
    public static void ClearCaptured() { lock (s_lock) s_recent.Clear(); }
    public static bool Contains(string text) { lock (s_lock) return s_recent.Any(e => e.Message.Contains(text, StringComparison.Ordinal)); }

    public static void OpenFile(string path)
    {
        lock (s_lock)
        {
            s_file?.Dispose();
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            s_file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read), new UTF8Encoding(false)) { AutoFlush = true };
        }
    }

    public static void CloseFile() { lock (s_lock) { s_file?.Dispose(); s_file = null; } }

    public static void Debug(string m) => Write(LogLevel.Debug, m);
    public static void Info(string m) => Write(LogLevel.Info, m);
    public static void Warning(string m) => Write(LogLevel.Warning, m);
    public static void Error(string m) => Write(LogLevel.Error, m);
    public static void Exception(Exception e) => Write(LogLevel.Error, e.ToString());

    public static void Write(LogLevel level, string message)
    {
        if (!Enabled) return;
        double t = Runtime.HasWorld ? Runtime.World.Clock.Now : 0;
        var entry = new LogEntry(t, level, message);
        lock (s_lock)
        {
            if (Capture) s_recent.Add(entry);
            var line = $"[{t,9:0.000}] {level.ToString().ToUpperInvariant(),-7} {message}";
            s_file?.WriteLine(line);
            if (ConsoleEnabled && level >= ConsoleMinimum) Console.Error.WriteLine(line);
        }
        Written?.Invoke(entry);
    }

    internal static void ResetForTests()
    {
        lock (s_lock) s_recent.Clear();
        Enabled = true;
        Written = null;
    }
}
