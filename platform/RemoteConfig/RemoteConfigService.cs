using Engine;
using System.Globalization;

namespace Vandrik.Platform;

/// <summary>Where a remote-configuration value comes from.</summary>
public enum ValueSource
{
    /// <summary>The key is unknown to the service.</summary>
    StaticValue = 0,
    /// <summary>A fetched and activated value.</summary>
    RemoteValue = 1,
    /// <summary>The pushed in-app default.</summary>
    DefaultValue = 2,
}

public enum LastFetchStatus { Success, Failure, Pending }

/// <summary>The service's last fetch: its status and when it succeeded.</summary>
public readonly record struct ConfigInfo(LastFetchStatus LastFetchStatus, DateTime FetchTime);

/// <summary>One value as the service holds it (a text) with its source and typed readings.</summary>
public readonly struct ConfigValue
{
    public ConfigValue(string? text, ValueSource source) { StringValue = text; Source = source; }

    public ValueSource Source { get; }
    public string? StringValue { get; }

    /// <summary>"1", "true", "t", "yes", "y", "on" (any case) read as true; anything else as false.</summary>
    public bool BooleanValue
    {
        get
        {
            var s = StringValue?.Trim();
            if (string.IsNullOrEmpty(s)) return false;
            return s.Equals("1", StringComparison.Ordinal) || s.Equals("true", StringComparison.OrdinalIgnoreCase)
                || s.Equals("t", StringComparison.OrdinalIgnoreCase) || s.Equals("yes", StringComparison.OrdinalIgnoreCase)
                || s.Equals("y", StringComparison.OrdinalIgnoreCase) || s.Equals("on", StringComparison.OrdinalIgnoreCase);
        }
    }

    /// <summary>The text as an invariant-culture number; 0 when it is none.</summary>
    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) ? d : 0.0;

    /// <summary>The text as a whole number (a decimal text is cut toward zero when it fits); 0 when it is none.</summary>
    public long LongValue
    {
        get
        {
            if (long.TryParse(StringValue, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l)) return l;
            if (double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out var d)
                && d >= long.MinValue && d < 9.2233720368547758E18) return (long)d;
            return 0;
        }
    }
}

/// <summary>The remote-configuration service: in-app defaults, fetch, activate and typed values with their source.</summary>
public interface IRemoteConfigService
{
    /// <summary>Pushes the in-app defaults (bool, double, float, text; other values by their invariant text).</summary>
    Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults);

    /// <summary>Fetches remote values; a zero expiration always asks the server.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the fetched values current; true when a fetched set was activated.</summary>
    Task<bool> ActivateAsync();

    ConfigValue GetValue(string key);

    ConfigInfo Info { get; }
}

/// <summary>Keeps defaults, fetched and active values as texts; subclasses decide what a fetch brings.</summary>
public abstract class RemoteConfigStore : IRemoteConfigService
{
    private readonly object _lock = new();
    private readonly Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;

    public ConfigInfo Info { get; protected set; } = new(LastFetchStatus.Pending, DateTime.UnixEpoch);

    /// <summary>The text form a pushed default is kept in.</summary>
    public static string ToText(object? value) => value switch
    {
        null => "",
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        string s => s,
        IFormattable fm => fm.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    public virtual Task SetDefaultsAsync(IEnumerable<KeyValuePair<string, object>> defaults)
    {
        lock (_lock)
        {
            _defaults.Clear();
            foreach (var kv in defaults) _defaults[kv.Key] = ToText(kv.Value);
        }
        return Task.CompletedTask;
    }

    public abstract Task FetchAsync(TimeSpan cacheExpiration);

    public virtual Task<bool> ActivateAsync() => Task.FromResult(ActivateFetched());

    /// <summary>Makes the last fetched set current; false when there was none waiting.</summary>
    protected bool ActivateFetched()
    {
        lock (_lock)
        {
            if (_fetched is null) return false;
            _active = _fetched;
            _fetched = null;
            return true;
        }
    }

    /// <summary>Records a fetch's outcome: its values (on success) wait for activation.</summary>
    protected void CompleteFetch(LastFetchStatus status, IReadOnlyDictionary<string, string>? values)
    {
        lock (_lock)
        {
            if (status == LastFetchStatus.Success)
            {
                _fetched = new Dictionary<string, string>(values ?? new Dictionary<string, string>(), StringComparer.Ordinal);
                Info = new ConfigInfo(status, DeviceClock.UtcNow);
            }
            else
            {
                Info = Info with { LastFetchStatus = status };
            }
        }
    }

    public ConfigValue GetValue(string key)
    {
        lock (_lock)
        {
            if (_active.TryGetValue(key, out var remote)) return new ConfigValue(remote, ValueSource.RemoteValue);
            if (_defaults.TryGetValue(key, out var def)) return new ConfigValue(def, ValueSource.DefaultValue);
            return new ConfigValue("", ValueSource.StaticValue);
        }
    }

    /// <summary>The pushed defaults as texts, in no particular order.</summary>
    public IReadOnlyDictionary<string, string> DefaultTexts { get { lock (_lock) return new Dictionary<string, string>(_defaults); } }
}
