using System.Globalization;
using System.Text;
using System.Text.Json;
using Engine;

namespace VandrikMobileSDK.Backend;

/// <summary>Reports a new player to the backend (POST "/v3/games/players") and reads the assigned identity.</summary>
public class ReportPlayerTask
{
    public const string PATH = "/v3/games/players";

    public delegate void ReportPlayerFinished(bool success, int playerId, string? deviceId, string? name);

    public event ReportPlayerFinished? onReportPlayerFinished;

    public ReportPlayerTask(ReportPlayerFinished? callback) { onReportPlayerFinished += callback; }

    public void Report(string? advertisingId) => RestClient.SendPostRequest(PATH, BuildBody(advertisingId), OnRequestFinished);

    /// <summary>The report body, indented, members in their fixed order.</summary>
    public static string BuildBody(string? advertisingId)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            WriteNullable(w, "advertisingId", advertisingId);
            WriteNullable(w, "name", VandrikPlayerPrefs.PlayerName);
            w.WriteString("dModel", DeviceInfo.deviceModel);
            w.WriteString("dName", DeviceInfo.deviceName);
            w.WriteString("dIdentifier", DeviceInfo.deviceUniqueIdentifier);
            w.WriteString("dOs", DeviceInfo.operatingSystem);
            w.WriteNumber("dCpuCount", DeviceInfo.processorCount);
            w.WriteNumber("dMemory", DeviceInfo.systemMemorySize);
            w.WriteString("dLanguage", SystemLanguageName(CultureInfo.CurrentUICulture));
            w.WriteString("afid", VandrikPlayerPrefs.AppsFlyerId);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    private static void WriteNullable(Utf8JsonWriter w, string name, string? value)
    {
        if (value is null) w.WriteNull(name); else w.WriteString(name, value);
    }

    /// <summary>The language's name as one word ("English", "ChineseSimplified"); "Unknown" for the invariant culture.</summary>
    public static string SystemLanguageName(CultureInfo culture)
    {
        if (culture.Equals(CultureInfo.InvariantCulture) || string.IsNullOrEmpty(culture.Name)) return "Unknown";
        var neutral = culture.IsNeutralCulture ? culture : culture.Parent;
        if (neutral.TwoLetterISOLanguageName == "zh")
            return culture.Name.Contains("Hant", StringComparison.Ordinal) || culture.Name is "zh-TW" or "zh-HK" or "zh-MO" ? "ChineseTraditional" : "ChineseSimplified";
        var english = neutral.EnglishName;
        int paren = english.IndexOf(" (", StringComparison.Ordinal);
        if (paren >= 0) english = english[..paren];
        var sb = new StringBuilder();
        foreach (var ch in english) if (char.IsLetter(ch)) sb.Append(ch);
        return sb.Length > 0 ? sb.ToString() : "Unknown";
    }

    public void OnRequestFinished(long responseCode, string message, string text)
    {
        Log.Info("ReportPlayerTask " + responseCode.ToString(CultureInfo.InvariantCulture) + " " + RestClient.ForLog(message));
        bool success = false;
        int id = -1;
        string? deviceId = null, name = null;
        if (responseCode == 200)
        {
            if (TryReadReply(text, out id, out deviceId, out name)) success = true;
            else
            {
                Log.Error("ReportPlayerTask: the reply is not the expected JSON; the report counts as failed.");
                id = -1; deviceId = null; name = null;
            }
        }
        onReportPlayerFinished?.Invoke(success, id, deviceId, name);
    }

    /// <summary>A JSON object with an integer "playerId" and the texts "deviceId" and "name" (null allowed).</summary>
    public static bool TryReadReply(string text, out int playerId, out string? deviceId, out string? name)
    {
        playerId = -1; deviceId = null; name = null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return false;
            if (!root.TryGetProperty("playerId", out var pid) || pid.ValueKind != JsonValueKind.Number || !pid.TryGetInt32(out playerId)) return false;
            if (!TryText(root, "deviceId", out deviceId) || !TryText(root, "name", out name)) { playerId = -1; return false; }
            return true;
        }
        catch (JsonException)
        {
            playerId = -1;
            return false;
        }
    }

    private static bool TryText(JsonElement root, string member, out string? value)
    {
        value = null;
        if (!root.TryGetProperty(member, out var e)) return false;
        if (e.ValueKind == JsonValueKind.Null) return true;
        if (e.ValueKind != JsonValueKind.String) return false;
        value = e.GetString();
        return true;
    }
}
