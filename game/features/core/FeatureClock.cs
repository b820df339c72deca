using Engine;

namespace Vandrik.Features;

/// <summary>
/// The local date-time the live features read. It is the device's clock unless a source is set
/// (tests, tools); the source is cleared when the runtime resets.
/// </summary>
public static class FeatureClock
{
    private static Func<DateTime>? s_source;

    static FeatureClock() => Runtime.OnReset(() => s_source = null);

    /// <summary>The local date-time now.</summary>
    public static DateTime Now => s_source?.Invoke() ?? DateTime.Now;

    /// <summary>Today's local date.</summary>
    public static DateTime Today => Now.Date;

    /// <summary>Replaces the source of "now"; null goes back to the device's clock.</summary>
    public static void SetSource(Func<DateTime>? source) => s_source = source;

    /// <summary>Whole seconds (truncated) from now to the next local midnight.</summary>
    public static TimeSpan UntilMidnight()
    {
        var now = Now;
        return now.Date.AddDays(1) - now;
    }
}
