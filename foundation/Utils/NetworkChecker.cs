using Engine;

namespace Vandrik.Foundation;

/// <summary>Classifies the device's time zone; its creation step replaces the singleton's own.</summary>
public class NetworkChecker : Singleton<NetworkChecker>
{
    public static bool IsAsia;

    static NetworkChecker()
    {
        Runtime.OnReset(() => IsAsia = false);
    }

    protected override void Init()
    {
        IsAsia = IsAsianOffset(DeviceClock.LocalOffset);
    }

    /// <summary>True when the offset in hours, rounded half to even, lies in 4..10.</summary>
    internal static bool IsAsianOffset(TimeSpan offset)
    {
        double hours = Math.Round(offset.TotalHours, MidpointRounding.ToEven);
        return hours >= 4 && hours <= 10;
    }
}
