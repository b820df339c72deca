using System.Globalization;
using System.Reflection;
using Engine;

namespace VandrikMobileSDK;

/// <summary>The day this SDK was built (UTC midnight): a clock that reads earlier than it cannot be right.</summary>
public static class BuildInfo
{
    /// <summary>The assembly metadata key the build writes the day under (yyyy-MM-dd).</summary>
    public const string DateKey = "BuildDate";

    private static readonly DateTime s_built = Read();
    private static DateTime? s_override;

    static BuildInfo() { Runtime.OnReset(() => s_override = null); }

    /// <summary>The build's day; a test may set another.</summary>
    public static DateTime Date { get => s_override ?? s_built; set => s_override = DateTime.SpecifyKind(value, DateTimeKind.Utc); }

    /// <summary>The day the build wrote; the earliest date when it wrote none (then no clock is called implausible).</summary>
    private static DateTime Read()
    {
        var text = typeof(BuildInfo).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == DateKey)?.Value;
        return DateTime.TryParseExact(text, "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var d)
            ? DateTime.SpecifyKind(d, DateTimeKind.Utc)
            : DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
    }
}
