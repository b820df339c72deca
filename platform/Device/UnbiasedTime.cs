using System.Diagnostics;

namespace Vandrik.Platform;

/// <summary>A UTC clock that changes of the device clock do not shift.</summary>
public interface IUnbiasedTime
{
    DateTime UtcNow { get; }
}

/// <summary>
/// The system's UTC time as it was when the clock was made, advanced by a monotonic stopwatch: a
/// later change of the device clock does not move it.
/// </summary>
public sealed class DesktopUnbiasedTime : IUnbiasedTime
{
    private readonly DateTime _start;
    private readonly Func<TimeSpan> _elapsed;

    public DesktopUnbiasedTime() : this(DateTime.UtcNow, Stopwatch.StartNew()) { }

    private DesktopUnbiasedTime(DateTime start, Stopwatch watch) : this(start, () => watch.Elapsed) { }

    /// <summary>A clock from a start time and a source of monotonic elapsed time.</summary>
    public DesktopUnbiasedTime(DateTime startUtc, Func<TimeSpan> elapsed)
    {
        _start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        _elapsed = elapsed;
    }

    public DateTime UtcNow => _start + _elapsed();
}

/// <summary>A clock the test sets.</summary>
public sealed class ScriptedUnbiasedTime : IUnbiasedTime
{
    public DateTime Now { get; set; } = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Utc);
}
