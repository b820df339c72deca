using System.Text.Json;
using Engine;

namespace Vandrik.Platform;

/// <summary>Appends records as JSON lines to a file in the program's data folder.</summary>
public static class DataFolderRecord
{
    private static readonly object s_lock = new();

    public static string PathOf(string fileName) => System.IO.Path.Combine(Runtime.Options.DataDir, fileName);

    /// <summary>Writes one line; a file that cannot be written is reported once per call in the log.</summary>
    public static void Append(string fileName, object record)
    {
        try
        {
            var line = JsonSerializer.Serialize(record);
            lock (s_lock)
            {
                var path = PathOf(fileName);
                Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
                File.AppendAllText(path, line + "\n");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Record could not be written to " + fileName + ": " + e.Message);
        }
    }

    /// <summary>Reads back every record of a file (tests, tools); an absent file gives none.</summary>
    public static List<JsonElement> ReadAll(string fileName)
    {
        var list = new List<JsonElement>();
        var path = PathOf(fileName);
        if (!File.Exists(path)) return list;
        foreach (var line in File.ReadAllLines(path))
        {
            if (line.Length == 0) continue;
            using var doc = JsonDocument.Parse(line);
            list.Add(doc.RootElement.Clone());
        }
        return list;
    }

    public static string Now() => DateTime.UtcNow.ToString("o", System.Globalization.CultureInfo.InvariantCulture);
}
