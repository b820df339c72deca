using System.Globalization;
using Engine;

namespace VandrikMobileSDK;

/// <summary>
/// Keeps a number from outside (remote or stored) that is used as a duration or deadline usable:
/// a negative, NaN or infinite value takes the caller's default, a huge one is capped. Each name
/// is logged once per run, so a value read every frame cannot flood the log.
/// </summary>
public static class DurationBound
{
    /// <summary>The value in seconds, within 0 and the cap.</summary>
    public static double Seconds(double value, double defaultValue, double maxSeconds, string name)
    {
        var c = CultureInfo.InvariantCulture;
        if (!double.IsFinite(value) || value < 0)
        {
            Warn(name, string.Format(c, "{0} = {1} is no usable duration; {2} s is used.", name, value, defaultValue));
            return defaultValue;
        }
        if (value > maxSeconds)
        {
            Warn(name, string.Format(c, "{0} = {1} s is above the limit; {2} s is used.", name, value, maxSeconds));
            return maxSeconds;
        }
        return value;
    }

    /// <summary>
    /// A whole number of seconds from a record, at most the cap; a value at or below it (a negative
    /// one included, whose meaning is the caller's) is kept.
    /// </summary>
    public static int CapSeconds(int value, int maxSeconds, string name)
    {
        if (value <= maxSeconds) return value;
        Warn(name, string.Format(CultureInfo.InvariantCulture, "{0} = {1} s is above the limit; {2} s is used.", name, value, maxSeconds));
        return maxSeconds;
    }

    private static void Warn(string name, string line) => LogOnce.Warning("duration:" + name, line);
}
