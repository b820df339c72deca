namespace Vandrik.Platform;

/// <summary>A UTC clock that changes of the device clock do not shift.</summary>
public interface IUnbiasedTime
{
    DateTime UtcNow { get; }
}

/// <summary>The system's UTC time.</summary>
public sealed class DesktopUnbiasedTime : IUnbiasedTime
{
    public DateTime UtcNow => DateTime.UtcNow;
}

/// <summary>A clock the test sets.</summary>
public sealed class ScriptedUnbiasedTime : IUnbiasedTime
{
    public DateTime Now { get; set; } = new(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public DateTime UtcNow => DateTime.SpecifyKind(Now, DateTimeKind.Utc);
}
