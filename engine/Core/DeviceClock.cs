namespace Engine;

/// <summary>
/// The one date-and-time clock the game and the SDK read for dates and times of day: the device's UTC time and
/// time zone unless a test or a tool sets a source and a zone. Both are cleared when the runtime resets.
/// </summary>
public static class DeviceClock
{
    private static Func<DateTime>? s_utcSource;
    private static TimeZoneInfo? s_zone;

    static DeviceClock() => Runtime.OnReset(() => Set(null, null));

    /// <summary>UTC now.</summary>
    public static DateTime UtcNow
    {
        get
        {
            var source = s_utcSource;
            if (source is null) return DateTime.UtcNow;
            var t = source();
            return t.Kind == DateTimeKind.Local ? t.ToUniversalTime() : DateTime.SpecifyKind(t, DateTimeKind.Utc);
        }
    }

    /// <summary>The time zone local times are read in.</summary>
    public static TimeZoneInfo Zone => s_zone ?? TimeZoneInfo.Local;

    /// <summary>The local date-time now, in <see cref="Zone"/>.</summary>
    public static DateTime Now
    {
        get
        {
            var zone = s_zone;
            if (zone is null && s_utcSource is null) return DateTime.Now;
            var local = TimeZoneInfo.ConvertTimeFromUtc(UtcNow, zone ?? TimeZoneInfo.Local);
            return DateTime.SpecifyKind(local, DateTimeKind.Local);
        }
    }

    /// <summary>The zone's offset from UTC now.</summary>
    public static TimeSpan LocalOffset => Zone.GetUtcOffset(UtcNow);

    /// <summary>Replaces the source of UTC now and the time zone; null goes back to the device's.</summary>
    public static void Set(Func<DateTime>? utcSource, TimeZoneInfo? zone = null)
    {
        s_utcSource = utcSource;
        s_zone = zone;
    }

    /// <summary>
    /// Runs the clock in UTC with the given local times: what the source returns is both the local time
    /// and UTC. Tests that think in local dates use it.
    /// </summary>
    public static void SetLocal(Func<DateTime> localSource) =>
        Set(() => DateTime.SpecifyKind(localSource(), DateTimeKind.Utc), TimeZoneInfo.Utc);
}
