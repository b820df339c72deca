namespace Vandrik.Platform;

/// <summary>Dependencies always available; everything sent is appended to analytics.jsonl in the data folder.</summary>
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
            parameters = parameters.Select(p => new { name = p.Name, kind = p.Kind.ToString(), value = p.Value }).ToArray(),
        });

    public void SetUserProperty(string name, string? value) =>
        DataFolderRecord.Append(FileName, new { time = DataFolderRecord.Now(), kind = "user_property", name, value });
}
