using Engine;

namespace Vandrik.Audio;

/// <summary>A device that vibrates: a duration, a pattern with a repeat index, a default buzz, cancel.</summary>
public interface IVibrator
{
    void Vibrate(long milliseconds);
    void Vibrate(long[] pattern, int repeat);
    void Vibrate();
    void Cancel();
}

/// <summary>
/// The phone's vibrator. A desktop has none: every call does nothing unless a vibrator device is set
/// (tests set a recording one), and <see cref="HasVibrator"/> and <see cref="isAndroid"/> answer false.
/// </summary>
public static class Vibration
{
    static Vibration()
    {
        Runtime.OnReset(() => vibrator = null);
    }

    /// <summary>The device that vibrates; none on a desktop.</summary>
    public static IVibrator? vibrator { get; set; }

    public static void Vibrate(long milliseconds) => Run(v => v.Vibrate(milliseconds));

    public static void Vibrate(long[] pattern, int repeat) => Run(v => v.Vibrate(pattern, repeat));

    public static void Vibrate() => Run(v => v.Vibrate());

    public static void Cancel() => Run(v => v.Cancel());

    public static bool HasVibrator() => vibrator != null;

    public static bool isAndroid() => false;

    private static void Run(Action<IVibrator> call)
    {
        var v = vibrator;
        if (v == null) return;
        try { call(v); }
        catch (Exception e) { Log.Warning("Vibration: " + e.Message); }
    }
}
