namespace Vandrik.Platform;

/// <summary>Analytics for tests: dependency answers are queued, everything sent is recorded.</summary>
public sealed class ScriptedAnalytics : IAnalyticsService
{
    private TaskCompletionSource<DependencyStatus>? _pendingCheck;

    /// <summary>Answers of the dependency check in order; null means the check never answers until <see cref="AnswerPendingCheck"/>.</summary>
    public Queue<DependencyStatus?> DependencyAnswers { get; } = new();
    public List<string> Calls { get; } = new();
    public List<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> Events { get; } = new();
    public List<(string Name, string? Value)> UserProperties { get; } = new();
    public List<string> UserIds { get; } = new();
    public List<IReadOnlyDictionary<ConsentType, ConsentStatus>> Consents { get; } = new();

    public Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        Calls.Add("CheckDependencies");
        var answer = DependencyAnswers.Count > 0 ? DependencyAnswers.Dequeue() : DependencyStatus.Available;
        if (answer is { } a) return Task.FromResult(a);
        _pendingCheck = new TaskCompletionSource<DependencyStatus>();
        return _pendingCheck.Task;
    }

    /// <summary>Ends a check that was scripted never to answer.</summary>
    public void AnswerPendingCheck(DependencyStatus status) => _pendingCheck?.TrySetResult(status);

    public void SetConsent(IReadOnlyDictionary<ConsentType, ConsentStatus> consent) { Calls.Add("SetConsent"); Consents.Add(new Dictionary<ConsentType, ConsentStatus>(consent)); }

    public void SetUserId(string userId) { Calls.Add("SetUserId"); UserIds.Add(userId); }

    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters) { Calls.Add("LogEvent:" + name); Events.Add((name, parameters.ToArray())); }

    public void SetUserProperty(string name, string? value) { Calls.Add("SetUserProperty:" + name); UserProperties.Add((name, value)); }

    /// <summary>Numbers the service said it held before this run (a test's stand-in for an earlier run's records).</summary>
    public long? HeldBefore { get; set; }

    public long? HighestSent(string parameter)
    {
        long? highest = HeldBefore;
        foreach (var e in Events)
            foreach (var p in e.Parameters)
                if (p.Name == parameter && p.Kind == ParameterKind.Integer && !(p.IntegerValue <= highest)) highest = p.IntegerValue;
        return highest;
    }

    /// <summary>The last value set for a user property, or null.</summary>
    public string? Property(string name)
    {
        for (int i = UserProperties.Count - 1; i >= 0; i--) if (UserProperties[i].Name == name) return UserProperties[i].Value;
        return null;
    }

    public IEnumerable<IReadOnlyList<AnalyticsParameter>> EventsNamed(string name) => Events.Where(e => e.Name == name).Select(e => e.Parameters);

    /// <summary>The events in the order they were posted (by their "event_sequence"; events without one last).</summary>
    public IEnumerable<(string Name, IReadOnlyList<AnalyticsParameter> Parameters)> EventsInPostingOrder() =>
        Events.OrderBy(e => Sequence(e.Parameters) ?? long.MaxValue);

    /// <summary>An event's "event_sequence", or null.</summary>
    public static long? Sequence(IReadOnlyList<AnalyticsParameter> parameters)
    {
        foreach (var p in parameters) if (p.Name == "event_sequence" && p.Kind == ParameterKind.Integer) return p.IntegerValue;
        return null;
    }

    /// <summary>An event's own parameters, without its "event_sequence".</summary>
    public static IEnumerable<AnalyticsParameter> WithoutSequence(IReadOnlyList<AnalyticsParameter> parameters) =>
        parameters.Where(p => p.Name != "event_sequence");
}
