using System.Text.Json;

namespace Vandrik.Platform;

/// <summary>
/// Dependencies always available; everything sent is appended to analytics.jsonl in the data folder,
/// one object a line: time, kind, name, then the parameters in order (name, kind, value).
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    public const string FileName = "analytics.jsonl";

    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.FromResult(DependencyStatus.Available);

    public void SetConsent(IReadOnlyDictionary<ConsentType, ConsentStatus> consent) =>
        DataFolderRecord.Append(FileName, new
        {
            time = DataFolderRecord.Now(),
            kind = "consent",
            consent = consent.ToDictionary(kv => kv.Key.ToString(), kv => kv.Value.ToString()),
        });

    public void SetUserId(string userId) =>
        DataFolderRecord.Append(FileName, new { time = DataFolderRecord.Now(), kind = "user_id", value = userId });

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) =>
        DataFolderRecord.Append(FileName, new
        {
            time = DataFolderRecord.Now(),
            kind = "event",
            name,
            parameters = parameters.Select(p => new { name = p.Name, kind = p.Kind.ToString(), value = JsonValue(p) }).ToArray(),
        });

    /// <summary>The parameter's value; a double that JSON cannot hold (NaN, infinite) as its text.</summary>
    private static object? JsonValue(AnalyticsParameter p) =>
        p.Kind == ParameterKind.Double && !double.IsFinite(p.DoubleValue)
            ? p.DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture)
            : p.Value;

    public void SetUserProperty(string name, string? value) =>
        DataFolderRecord.Append(FileName, new { time = DataFolderRecord.Now(), kind = "user_property", name, value });

    /// <summary>Bytes read from the end of a record file when looking for the highest number.</summary>
    public const int TailBytes = 256 * 1024;

    /// <summary>
    /// The highest integer value of the parameter in the last events of analytics.jsonl, or of its older file
    /// when the current one holds none (just rotated). Events are written in about the order they are numbered,
    /// so the highest number is among the last ones.
    /// </summary>
    public long? HighestSent(string parameter) =>
        Highest(DataFolderRecord.ReadTail(FileName, TailBytes), parameter)
        ?? Highest(DataFolderRecord.ReadTail(FileName + DataFolderRecord.OlderSuffix, TailBytes), parameter);

    private static long? Highest(IEnumerable<JsonElement> records, string parameter)
    {
        long? highest = null;
        foreach (var r in records)
        {
            if (r.ValueKind != JsonValueKind.Object || !r.TryGetProperty("parameters", out var ps) || ps.ValueKind != JsonValueKind.Array) continue;
            foreach (var p in ps.EnumerateArray())
            {
                if (p.ValueKind != JsonValueKind.Object) continue;
                if (!p.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || n.GetString() != parameter) continue;
                if (p.TryGetProperty("value", out var v) && v.ValueKind == JsonValueKind.Number && v.TryGetInt64(out long x) && !(x <= highest))
                    highest = x;
            }
        }
        return highest;
    }
}
