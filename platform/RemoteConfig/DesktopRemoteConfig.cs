using System.Text.Json;
using Engine;

namespace Vandrik.Platform;

/// <summary>
/// Remote values read from a JSON object in the data folder (remote_config.json) at each fetch.
/// Texts are taken as written, numbers and booleans by their JSON text, objects and arrays as
/// their JSON text. No file means a successful fetch with no remote values; an unreadable one a
/// failed fetch.
/// </summary>
public sealed class DesktopRemoteConfig : RemoteConfigStore
{
    public const string FileName = "remote_config.json";

    public override Task FetchAsync(TimeSpan cacheExpiration)
    {
        var path = DataFolderRecord.PathOf(FileName);
        try
        {
            var text = DataFiles.ReadAllText(path);
            if (text is null)
            {
                CompleteFetch(LastFetchStatus.Success, null);
                return Task.CompletedTask;
            }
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
