using System.Diagnostics;
using Engine;

namespace Vandrik.Platform;

/// <summary>A UTC clock that changes of the device clock do not shift.</summary>
public interface IUnbiasedTime
{
    DateTime UtcNow { get; }
}

/// <summary>
/// The system's UTC time as it was when the clock was made, advanced by the engine's real time since
/// start-up, which follows the host's clock (a monotonic clock in the window, the manual clock on the
/// headless host), or by a monotonic stopwatch when no world runs: a later change of the device clock
/// does not move it.
/// </summary>
public sealed class DesktopUnbiasedTime : IUnbiasedTime
{
    private readonly DateTime _start;
    private readonly Func<TimeSpan> _elapsed;

    public DesktopUnbiasedTime() : this(DeviceClock.UtcNow, HostElapsed()) { }

    /// <summary>A clock from a start time and a source of monotonic elapsed time.</summary>
    public DesktopUnbiasedTime(DateTime startUtc, Func<TimeSpan> elapsed)
    {
        _start = DateTime.SpecifyKind(startUtc, DateTimeKind.Utc);
        _elapsed = elapsed;
    }

    public DateTime UtcNow => _start + _elapsed();

    /// <summary>Time elapsed from now on the host's clock, or on a stopwatch without a running world.</summary>
    private static Func<TimeSpan> HostElapsed()
    {
        if (!Runtime.HasWorld)
        {
            var watch = Stopwatch.StartNew();
            return () => watch.Elapsed;
        }
        double from = Time.realtimeSinceStartupAsDouble;
        return () => Runtime.HasWorld ? TimeSpan.FromSeconds(Math.Max(0, Time.realtimeSinceStartupAsDouble - from)) : TimeSpan.Zero;
    }
}

/// <summary>A clock the test sets.</summary>
public sealed class ScriptedUnbiasedTime : IUnbiasedTime
{
    public DateTime Now { get; set; } = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Utc);
}
