using System.Text.Json;
using Engine;

namespace Vandrik.Platform;

/// <summary>
/// Appends records as JSON lines to a file in the program's data folder. A file that reaches the size limit
/// becomes its ".1" twin (the one older file kept) and a new file is started.
/// </summary>
public static class DataFolderRecord
{
    /// <summary>Size at which a record file is rotated.</summary>
    public const long DefaultRotateAtBytes = 2 * 1024 * 1024;
    public const string OlderSuffix = ".1";

    private static readonly object s_lock = new();
    private static readonly HashSet<string> s_failing = new(StringComparer.Ordinal);
    // Each record file's length after this run's last whole record.
    private static readonly Dictionary<string, long> s_wholeLength = new(StringComparer.Ordinal);
    // Record files whose rotation failed, and the length at which it is tried again.
    private static readonly HashSet<string> s_unrotated = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, long> s_rotateAgainAt = new(StringComparer.Ordinal);

    /// <summary>Rotation size; tests lower it.</summary>
    public static long RotateAtBytes { get; set; } = DefaultRotateAtBytes;

    public static string PathOf(string fileName) => System.IO.Path.Combine(Runtime.Options.DataDir, fileName);

    /// <summary>The rotated, older file of a record file.</summary>
    public static string OlderPathOf(string fileName) => PathOf(fileName) + OlderSuffix;

    /// <summary>
    /// Writes one line; a file that cannot be written is reported once until it can be again. A record file that
    /// may not be used (a pipe, a hard link, another user's file) is moved aside with one line and begun anew; one
    /// that cannot be rotated says so once and grows on, so no record is dropped for it.
    /// </summary>
    public static void Append(string fileName, object record)
    {
        var line = JsonSerializer.Serialize(record) + "\n";
        int lineBytes = System.Text.Encoding.UTF8.GetByteCount(line);
        lock (s_lock)
        {
            var path = PathOf(fileName);
            FileStream? stream = null;
            try
            {
                DataFiles.CreateFolder(System.IO.Path.GetDirectoryName(path)!);
                stream = OpenRecord(path);
                long length = stream.Length;
                if (length > 0 && length + lineBytes > RotateAtBytes && length >= s_rotateAgainAt.GetValueOrDefault(path) && Rotate(path, fileName, length))
                {
                    stream.Dispose();
                    stream = OpenRecord(path);
                    length = stream.Length;
                }
                // A record cut short (a full disk, another program) is closed first, so the next one starts on
                // its own line; a file still as long as this run's last whole record left it needs no look.
                bool cut = length > 0 && !(s_wholeLength.TryGetValue(path, out var whole) && whole == length) && EndsMidLine(path);
                s_wholeLength.Remove(path);
                var bytes = new System.Text.UTF8Encoding(false).GetBytes(cut ? "\n" + line : line);
                stream.Write(bytes);
                stream.Flush();
                s_wholeLength[path] = length + bytes.Length;
                if (s_failing.Remove(path)) Log.Info("Records are written to " + fileName + " again.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A link was refused with its own line.
                if (s_failing.Add(path) && e is not LinkRefusedException) Log.Warning("Record could not be written to " + fileName + ": " + e.Message);
            }
            finally { stream?.Dispose(); }
        }
    }

    /// <summary>The record file opened for appending; a refused one is moved aside (its line logged here) and begun anew.</summary>
    private static FileStream OpenRecord(string path)
    {
        try
        {
            var stream = DataFiles.OpenRecord(path, FileShare.Read, out var notice);
            if (notice != null) Log.Warning(notice);
            return stream;
        }
        catch (LinkRefusedException) { throw DataFiles.Refused(path); }
    }

    /// <summary>
    /// The full file becomes its ".1" twin (replacing the older one). When that cannot be done (a link or a folder at
    /// the twin's name, a refused rename) it says so once and tries again only after another full file's worth.
    /// </summary>
    private static bool Rotate(string path, string fileName, long length)
    {
        var older = path + OlderSuffix;
        string? problem = null;
        if (DataFiles.IsLink(older)) problem = fileName + OlderSuffix + " is a link, left as it is";
        else if (Directory.Exists(older)) problem = fileName + OlderSuffix + " is a folder";
        else
        {
            try { File.Move(path, older, overwrite: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = e.Message; }
        }
        if (problem is null)
        {
            s_rotateAgainAt.Remove(path);
            if (s_unrotated.Remove(path)) Log.Info(fileName + " is rotated again.");
            return true;
        }
        s_rotateAgainAt[path] = length + RotateAtBytes;
        if (s_unrotated.Add(path))
            Log.Warning(fileName + " cannot be rotated (" + problem + "); records go on into " + fileName + " past its size limit.");
        return false;
    }

    /// <summary>True when the file exists and its last byte is not a line end.</summary>
    private static bool EndsMidLine(string path)
    {
        using var stream = DataFiles.OpenRead(path);
        if (stream is null || stream.Length == 0) return false;
        stream.Seek(-1, SeekOrigin.End);
        return stream.ReadByte() != '\n';
    }

    /// <summary>Reads back every record of a file (tests, tools); an absent file gives none.</summary>
    public static List<JsonElement> ReadAll(string fileName)
    {
        var list = new List<JsonElement>();
        var path = PathOf(fileName);
        var text = DataFiles.ReadAllText(path);
        if (text is null) return list;
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            list.Add(doc.RootElement.Clone());
        }
        return list;
    }

    /// <summary>
    /// The whole records among the last <paramref name="maxBytes"/> of a record file (a line cut by the window's
    /// start, or one that is no JSON, is skipped); none when the file is missing or cannot be read.
    /// </summary>
    public static List<JsonElement> ReadTail(string fileName, int maxBytes)
    {
        var list = new List<JsonElement>();
        string text;
        try
        {
            // A refused record file is said once, by its writer, which moves it aside.
            using var stream = DataFiles.OpenRead(PathOf(fileName), report: false);
            if (stream is null) return list;
            long start = Math.Max(0, stream.Length - maxBytes);
            stream.Seek(start, SeekOrigin.Begin);
            var buffer = new byte[(int)(stream.Length - start)];
            int total = 0, read;
            while (total < buffer.Length && (read = stream.Read(buffer, total, buffer.Length - total)) > 0) total += read;
            text = System.Text.Encoding.UTF8.GetString(buffer, 0, total);
            if (start > 0) text = text[(text.IndexOf('\n') + 1)..];
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Log.Warning("Records of " + fileName + " could not be read back: " + e.Message);
            return list;
        }
        foreach (var line in text.Split('\n'))
        {
            if (line.Length == 0) continue;
            try
            {
                using var doc = JsonDocument.Parse(line);
                list.Add(doc.RootElement.Clone());
            }
            catch (JsonException) { }
        }
        return list;
    }

    public static string Now() => DeviceClock.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
}
