using Engine;

namespace Vandrik.Foundation;

/// <summary>UTC ticks and a clock text; used through its static members.</summary>
public class TimeUtil : Component
{
    public static long NowUtcTicks => DeviceClock.UtcNow.Ticks;

    public static double TicksToSeconds(long ticks) => TimeSpan.FromTicks(ticks).TotalSeconds;

    /// <summary>Hours component, minutes and seconds as 00:00:00 (whole days dropped).</summary>
    public static string FormatTime(double seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        return string.Format("{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
    }
}
