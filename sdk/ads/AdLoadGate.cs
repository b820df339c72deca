using Engine;

namespace VandrikMobileSDK;

/// <summary>
/// The ad network's loads per unit: one load in flight and at most one retry waiting for its back-off;
/// a load asked for meanwhile joins them, so failures (offline, a network with no fill) never multiply
/// the loads. A load the network never answers counts as lost after <see cref="LostLoadSeconds"/>.
/// </summary>
public sealed class AdLoadGate
{
    /// <summary>Real seconds after which an unanswered load no longer holds its unit.</summary>
    public const double LostLoadSeconds = 60;

    private readonly Dictionary<string, double> _inFlight = new(StringComparer.Ordinal);
    private readonly HashSet<string> _retrying = new(StringComparer.Ordinal);

    /// <summary>Whether a load of the unit may go out now; true marks it in flight.</summary>
    public bool TryBegin(string unit)
    {
        double now = Time.realtimeSinceStartupAsDouble;
        if (_retrying.Contains(unit)) return false;
        if (_inFlight.TryGetValue(unit, out var since) && now - since < LostLoadSeconds) return false;
        _inFlight[unit] = now;
        return true;
    }

    /// <summary>The network answered the unit's load (loaded or failed).</summary>
    public void Answered(string unit) => _inFlight.Remove(unit);

    /// <summary>Whether a retry of the unit may be scheduled (none waits yet); true marks it waiting.</summary>
    public bool TryScheduleRetry(string unit) => _retrying.Add(unit);

    /// <summary>The unit's retry is due: loads may go out again.</summary>
    public void RetryDue(string unit) => _retrying.Remove(unit);

    /// <summary>A load of the unit is in flight or a retry waits.</summary>
    public bool Busy(string unit) =>
        _retrying.Contains(unit) || (_inFlight.TryGetValue(unit, out var since) && Time.realtimeSinceStartupAsDouble - since < LostLoadSeconds);
}
