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
}
