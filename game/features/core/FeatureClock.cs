using Engine;

namespace Vandrik.Features;

/// <summary>The local dates and times the live features read, from the wall clock.</summary>
public static class FeatureClock
{
    /// <summary>The local date-time now.</summary>
    public static DateTime Now => DeviceClock.Now;

    /// <summary>Today's local date.</summary>
    public static DateTime Today => Now.Date;

    /// <summary>Whole seconds (truncated) from now to the next local midnight.</summary>
    public static TimeSpan UntilMidnight()
    {
        var now = Now;
        return now.Date.AddDays(1) - now;
    }
}
