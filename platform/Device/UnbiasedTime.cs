using Engine;

namespace Vandrik.Platform;

/// <summary>A UTC clock that changes of the device clock do not shift.</summary>
public interface IUnbiasedTime
{
    DateTime UtcNow { get; }
}

/// <summary>
/// The UTC time at launch carried forward by the engine's real time since start-up, so it follows
/// the host's clock (the manual clock on the headless host) and no change of the device clock moves
/// it. Without a running world, the system's UTC time.
/// </summary>
public sealed class DesktopUnbiasedTime : IUnbiasedTime
{
    private readonly DateTime _launchUtc = DateTime.UtcNow;
    private readonly double _launchReal = Runtime.HasWorld ? Time.realtimeSinceStartupAsDouble : 0;

    public DateTime UtcNow => Runtime.HasWorld
        ? _launchUtc.AddSeconds(Math.Max(0, Time.realtimeSinceStartupAsDouble - _launchReal))
        : DateTime.UtcNow;
}

/// <summary>A clock the test sets.</summary>
public sealed class ScriptedUnbiasedTime : IUnbiasedTime
{
    public DateTime Now { get; set; } = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Utc);
}
