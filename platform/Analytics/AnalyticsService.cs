using System.Globalization;

namespace Vandrik.Platform;

public enum DependencyStatus
{
    Available,
    UnavailableDisabled,
    UnavailableInvalid,
    UnavailableMissing,
    UnavailablePermission,
    UnavailableUpdating,
    UnavailableUpdaterequired,
    UnavailableOther,
}

public enum ConsentType { AdStorage, AnalyticsStorage, AdUserData, AdPersonalization }

public enum ConsentStatus { Denied, Granted }

public enum ParameterKind { Text, Integer, Double }

/// <summary>An event parameter: a name with one value of one of three kinds.</summary>
public readonly record struct AnalyticsParameter(string Name, ParameterKind Kind, string? TextValue, long IntegerValue, double DoubleValue)
{
    public static AnalyticsParameter Text(string name, string? value) => new(name, ParameterKind.Text, value, 0, 0);
    public static AnalyticsParameter Integer(string name, long value) => new(name, ParameterKind.Integer, null, value, 0);
    public static AnalyticsParameter Double(string name, double value) => new(name, ParameterKind.Double, null, 0, value);

    /// <summary>The value as the service shows it, invariant culture.</summary>
    public object? Value => Kind switch
    {
        ParameterKind.Text => TextValue,
        ParameterKind.Integer => IntegerValue,
        _ => DoubleValue,
    };

    public override string ToString() => Name + "=" + Convert.ToString(Value, CultureInfo.InvariantCulture);
}

/// <summary>The analytics service: dependency check, consent, user id, events and user properties.</summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and fixes where it can) the platform dependencies.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    void SetConsent(IReadOnlyDictionary<ConsentType, ConsentStatus> consent);

    void SetUserId(string userId);

    void LogEvent(string name, IReadOnlyList<AnalyticsParameter> parameters);

    void SetUserProperty(string name, string? value);

    /// <summary>
    /// The highest value of an integer parameter among the events the service already holds, or null when it
    /// holds none or cannot tell. Lets a counter that numbers events go on after numbers already sent.
    /// </summary>
    long? HighestSent(string parameter) => null;
}
