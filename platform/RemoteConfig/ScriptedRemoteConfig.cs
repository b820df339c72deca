namespace Vandrik.Platform;

/// <summary>What one scripted fetch does.</summary>
public sealed record FetchOutcome(LastFetchStatus Status, IReadOnlyDictionary<string, string>? Values = null, bool Faults = false, bool NeverEnds = false)
{
    public static FetchOutcome Success(IReadOnlyDictionary<string, string>? values = null) => new(LastFetchStatus.Success, values);
    public static FetchOutcome Failure() => new(LastFetchStatus.Failure);
    /// <summary>The fetch task faults (the service reports the fetch as failed).</summary>
    public static FetchOutcome Fault() => new(LastFetchStatus.Failure, Faults: true);
    public static FetchOutcome Never() => new(LastFetchStatus.Pending, NeverEnds: true);
}

/// <summary>What one scripted activation does.</summary>
public sealed record ActivateOutcome(bool Result = true, bool Faults = false, bool ThrowsAtStart = false)
{
    public static ActivateOutcome Activated() => new();
    public static ActivateOutcome NothingActivated() => new(Result: false);
    public static ActivateOutcome Fault() => new(Faults: true);
    public static ActivateOutcome Throws() => new(ThrowsAtStart: true);
}

/// <summary>Remote configuration for tests: fetch and activation outcomes are queued, every call recorded.</summary>
public sealed class ScriptedRemoteConfig : RemoteConfigStore
{
    public Queue<FetchOutcome> FetchOutcomes { get; } = new();
    public Queue<ActivateOutcome> ActivateOutcomes { get; } = new();
    public List<string> Calls { get; } = new();
    /// <summary>Keys of the last push, in the order they were given.</summary>
    public List<string> PushedKeys { get; } = new();
    public List<object> PushedValues { get; } = new();

    public override Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        var list = defaults.ToList();
        Calls.Add("SetDefaults");
        PushedKeys.Clear(); PushedValues.Clear();
        foreach (var kv in list) { PushedKeys.Add(kv.Key); PushedValues.Add(kv.Value); }
        return base.SetDefaultsAsync(list);
    }

    public override Task FetchAsync(TimeSpan cacheExpiration)
    {
        Calls.Add("Fetch:" + cacheExpiration.TotalSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture));
        var o = FetchOutcomes.Count > 0 ? FetchOutcomes.Dequeue() : FetchOutcome.Success();
        if (o.NeverEnds) return new TaskCompletionSource().Task;
        CompleteFetch(o.Status, o.Values);
        return o.Faults ? Task.FromException(new InvalidOperationException("fetch failed")) : Task.CompletedTask;
    }

    public override Task<bool> ActivateAsync()
    {
        Calls.Add("Activate");
        var o = ActivateOutcomes.Count > 0 ? ActivateOutcomes.Dequeue() : ActivateOutcome.Activated();
        if (o.ThrowsAtStart) throw new InvalidOperationException("activation could not start");
        if (o.Faults) return Task.FromException<bool>(new InvalidOperationException("activation failed"));
        bool had = ActivateFetched();
        return Task.FromResult(o.Result && had);
    }
}
