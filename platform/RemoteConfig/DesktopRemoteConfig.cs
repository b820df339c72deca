using System.Text.Json;
using Engine;

namespace Vandrik.Platform;

/// <summary>
/// Remote values read from a JSON object in the data folder (remote_config.json) at each fetch.
/// Texts are taken as written, numbers and booleans by their JSON text, objects and arrays as
/// their JSON text. No file, or one that cannot be read or is over the size cap, means a successful
/// fetch with no remote values; a file that is no JSON object a failed fetch.
/// </summary>
public sealed class DesktopRemoteConfig : RemoteConfigStore
{
    public const string FileName = "remote_config.json";

    public override Task FetchAsync(TimeSpan cacheExpiration)
    {
        var path = DataFolderRecord.PathOf(FileName);
        var text = DataFiles.ReadSmallText(path, out var problem);
        if (text is null)
        {
            // No file, or one that cannot be read: the pushed defaults hold.
            if (problem != null) Log.Warning("Remote values in " + FileName + " could not be read (" + problem + "); the defaults are used.");
            CompleteFetch(LastFetchStatus.Success, null);
            return Task.CompletedTask;
        }
        try
        {
            var values = ReadValues(text);
            CompleteFetch(LastFetchStatus.Success, values);
        }
        catch (Exception e) when (e is JsonException or IOException or InvalidOperationException or UnauthorizedAccessException)
        {
            Log.Warning("Remote values in " + FileName + " could not be read: " + e.Message);
            CompleteFetch(LastFetchStatus.Failure, null);
        }
        return Task.CompletedTask;
    }

    /// <summary>Turns a JSON object into key texts; throws when the text is not a JSON object.</summary>
    public static Dictionary<string, string> ReadValues(string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        if (doc.RootElement.ValueKind != JsonValueKind.Object)
            throw new InvalidOperationException("the file does not hold a JSON object");
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var p in doc.RootElement.EnumerateObject())
        {
            values[p.Name] = p.Value.ValueKind switch
            {
                JsonValueKind.String => p.Value.GetString() ?? "",
                JsonValueKind.Null => "",
                _ => p.Value.GetRawText(),
            };
        }
        return values;
    }
}
