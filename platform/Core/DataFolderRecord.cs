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

    /// <summary>Rotation size; tests lower it.</summary>
    public static long RotateAtBytes { get; set; } = DefaultRotateAtBytes;

    public static string PathOf(string fileName) => System.IO.Path.Combine(Runtime.Options.DataDir, fileName);

    /// <summary>The rotated, older file of a record file.</summary>
    public static string OlderPathOf(string fileName) => PathOf(fileName) + OlderSuffix;

    /// <summary>Writes one line; a file that cannot be written is reported once until it can be again.</summary>
    public static void Append(string fileName, object record)
    {
        var line = JsonSerializer.Serialize(record) + "\n";
        lock (s_lock)
        {
            var path = PathOf(fileName);
            try
            {
                DataFiles.CreateFolder(System.IO.Path.GetDirectoryName(path)!);
                DataFiles.RefuseLink(path);
                var info = new FileInfo(path);
                if (info.Exists && info.Length > 0 && info.Length + System.Text.Encoding.UTF8.GetByteCount(line) > RotateAtBytes)
                {
                    DataFiles.RefuseLink(path + OlderSuffix);
                    File.Move(path, path + OlderSuffix, overwrite: true);
                }
                // A record cut short (a full disk) is closed first, so the next one starts on its own line.
                DataFiles.AppendAllText(path, EndsMidLine(path) ? "\n" + line : line);
                if (s_failing.Remove(path)) Log.Info("Records are written to " + fileName + " again.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A link was refused with its own line.
                if (s_failing.Add(path) && e is not LinkRefusedException) Log.Warning("Record could not be written to " + fileName + ": " + e.Message);
            }
        }
    }

    /// <summary>True when the file exists and its last byte is not a line end.</summary>
    private static bool EndsMidLine(string path)
    {
        if (!File.Exists(path)) return false;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (stream.Length == 0) return false;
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

    public static string Now() => DeviceClock.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
}
