using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Vandrik.Foundation;

/// <summary>
/// The SDK's small conversions: time stamps in milliseconds since 1970-01-01 00:00 UTC, number and
/// duration texts (current culture), decimals for revenue values, colours, hashes.
/// </summary>
public static class Extension
{
    public const string NUMBER_FORMAT = "N0";
    public const string NUMBER_FORMAT_THOUSAND = "0K";
    public const string NUMBER_FORMAT_MILLION = "0M";
    public const string TIME_FORMAT_MM_SS = "{0:D2}:{1:D2}";
    public const string TIME_FORMAT_HH_MM_SS = "{0:D}:{1:D2}:{2:D2}";
    public const string TIME_FORMAT_DD_HH_MM = "{0:D}:{1:D2}:{2:D2}";
    public const string TIME_FORMAT_DD_HH_MM_SS = "{0:D}days {1:D2}:{2:D2}:{3:D2}";
    public const string TIME_FORMAT_DD_HH_MM_SS_SHORT = "{0:D}d {1:D2}:{2:D2}:{3:D2}";
    public const string TIME_FORMAT_DD_HH_MM_SHORT = "{0:D}d {1:D2}:{2:D2}";
    public const string TIME_FORMAT_DD_HH_SHORT = "{0:D}d {1:D2}h";

    private static readonly DateTime Epoch = new(1970, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>Cached answer of the store-services check (-1 until asked).</summary>
    private static int _playServiceState = -1;

    // Time stamps

    /// <summary>Milliseconds from 1970-01-01 00:00 to the clock reading (the kind is not converted).</summary>
    public static double ToJavaTimeStamp(this DateTime dateTime) => (dateTime.Ticks - Epoch.Ticks) / (double)TimeSpan.TicksPerMillisecond;

    public static DateTime JavaTimeStampToDateTime(this double milliseconds) => Epoch.AddMilliseconds(milliseconds);

    public static DateTime TimeStampToDateTime(this long seconds) => Epoch.AddSeconds(seconds);

    public static double DeltaSecond(this double newStamp, double oldStamp) => Span(newStamp, oldStamp).TotalSeconds;
    public static double DeltaMinute(this double newStamp, double oldStamp) => Span(newStamp, oldStamp).TotalMinutes;
    public static double DeltaHour(this double newStamp, double oldStamp) => Span(newStamp, oldStamp).TotalHours;

    /// <summary>Whole days between the UTC calendar dates of the two stamps.</summary>
    public static double DeltaDay(this double newStamp, double oldStamp) =>
        (newStamp.JavaTimeStampToDateTime().Date - oldStamp.JavaTimeStampToDateTime().Date).TotalDays;

    /// <summary>Seconds to the next UTC midnight.</summary>
    public static double DeltaSecondToNextDay(this double stamp)
    {
        var t = stamp.JavaTimeStampToDateTime();
        return (t.Date.AddDays(1) - t).TotalSeconds;
    }

    /// <summary>Seconds to hours:minutes:00 UTC of the following calendar day.</summary>
    public static double DeltaSecondToNextDayinTime(this double stamp, int hours, int minutes)
    {
        var t = stamp.JavaTimeStampToDateTime();
        var target = t.Date.AddDays(1).AddHours(hours).AddMinutes(minutes);
        return (target - t).TotalSeconds;
    }

    public static double AddMinutes(this double stamp, double minutes) =>
        stamp.JavaTimeStampToDateTime().AddMinutes(minutes).ToJavaTimeStamp();

    /// <summary>1 for Sunday up to 7 for Saturday, of the UTC date.</summary>
    public static int ToDayOfWeek(this double stamp) => (int)stamp.JavaTimeStampToDateTime().DayOfWeek + 1;

    public static string ToFullDateTimeString(this double stamp)
    {
        var t = stamp.JavaTimeStampToDateTime();
        return t.ToLongDateString() + " " + t.ToLongTimeString();
    }

    private static TimeSpan Span(double newStamp, double oldStamp) =>
        newStamp.JavaTimeStampToDateTime() - oldStamp.JavaTimeStampToDateTime();

    // Numbers

    public static string ToFullNumberString(this float value) => value.ToString(NUMBER_FORMAT, CultureInfo.CurrentCulture);
    public static string ToFullNumberString(this double value) => value.ToString(NUMBER_FORMAT, CultureInfo.CurrentCulture);
    public static string ToFullNumberString(this int value) => value.ToString(NUMBER_FORMAT, CultureInfo.CurrentCulture);

    /// <summary>Below 100,000 in full; from there on as whole thousands followed by K.</summary>
    public static string ToShortNumberString(this float value) => ToShortNumberString((double)value);

    public static string ToShortNumberString(this double value)
    {
        if (value >= 100000) return (value / 1000).ToString(NUMBER_FORMAT_THOUSAND, CultureInfo.CurrentCulture);
        return value.ToFullNumberString();
    }

    public static string ToShortNumberString(this int value)
    {
        if (value >= 100000) return (value / 1000).ToString(NUMBER_FORMAT_THOUSAND, CultureInfo.CurrentCulture);
        return value.ToFullNumberString();
    }

    /// <summary>The value as a decimal; at or above 2^96 the largest decimal.</summary>
    public static decimal ToDecimal(this double value)
    {
        if (value >= 7.922816251426434e28) return decimal.MaxValue;
        return (decimal)value;
    }

    /// <summary>Keeps three significant digits of the whole part (rounded half to even).</summary>
    public static float RoundNumber(this float value)
    {
        int d = WholeDigits(value);
        if (d < 3) return value;
        float factor = MathF.Pow(10, d - 3);
        return MathF.Round(value / factor, MidpointRounding.ToEven) * factor;
    }

    public static float CeilNumber(this float value)
    {
        if (value < 1) return value;
        int d = WholeDigits(value);
        if (d < 4) return value;
        float offset = d switch
        {
            <= 6 => -50f,
            <= 9 => -50000f,
            <= 12 => -5e7f,
            <= 15 => -5e10f,
            _ => -5e13f,
        };
        return MathF.Ceiling(value + offset);
    }

    /// <summary>Decimal digits of the whole part; 0 for values below 1 (negative ones included).</summary>
    private static int WholeDigits(float value)
    {
        double whole = Math.Floor((double)value);
        int d = 0;
        while (whole >= 1) { whole = Math.Floor(whole / 10); d++; }
        return d;
    }

    public static string To2DigitNumber(this int value) => value < 10 ? string.Format("0{0}", value) : value.ToString();

    // Durations (seconds, taken to the nearest millisecond)

    private static TimeSpan Duration(double seconds) =>
        TimeSpan.FromTicks((long)Math.Round(seconds * 1000, MidpointRounding.AwayFromZero) * TimeSpan.TicksPerMillisecond);

    public static string ToShortTimeString(this double seconds)
    {
        var t = Duration(seconds);
        return string.Format(TIME_FORMAT_MM_SS, t.Minutes, t.Seconds);
    }

    public static string ToFullTimeString(this double seconds)
    {
        var t = Duration(seconds);
        return string.Format(TIME_FORMAT_HH_MM_SS, t.Hours, t.Minutes, t.Seconds);
    }

    public static string ToFullTimeStringWithDay(this double seconds)
    {
        var t = Duration(seconds);
        return string.Format(TIME_FORMAT_DD_HH_MM, t.Days, t.Hours, t.Minutes);
    }

    public static string ToFullTimeStringWithDaySecond(this double seconds)
    {
        var t = Duration(seconds);
        return string.Format(TIME_FORMAT_DD_HH_MM_SS_SHORT, t.Days, t.Hours, t.Minutes, t.Seconds);
    }

    public static string ToFullAdaptiveTimeString(this double seconds) =>
        Duration(seconds).Days == 0 ? seconds.ToFullTimeString() : seconds.ToFullTimeStringWithDaySecond();

    public static string ToShortAdaptiveTimeString(this double seconds)
    {
        var t = Duration(seconds);
        return t.Days >= 1 ? string.Format(TIME_FORMAT_DD_HH_SHORT, t.Days, t.Hours) : seconds.ToFullTimeString();
    }

    /// <summary>Total hours, minutes and seconds, two digits at least each: 90061 s is 25:01:01.</summary>
    public static string ToAllHourTimeString(this double seconds)
    {
        var t = Duration(seconds);
        return ((int)t.TotalHours).To2DigitNumber() + ":" + t.Minutes.To2DigitNumber() + ":" + t.Seconds.To2DigitNumber();
    }

    // Other conversions

    public static T[] SubArray<T>(this T[] array, int index, int length)
    {
        var result = new T[length];
        Array.Copy(array, index, result, 0, length);
        return result;
    }

    /// <summary>The same object viewed as a UI rectangle; null when it has none.</summary>
    public static RectTransform? ToRectTransform(this Transform transform) => RectTransform.Of(transform);

    /// <summary>
    /// The world position projected to the screen by the camera (the main camera when none is given), at depth 0,
    /// expressed in the transform's local space. Without any camera: the transform's own origin.
    /// </summary>
    public static Vector3 ToScreenPos(this Transform transform, Vector3 worldPosition, Camera? camera = null)
    {
        var cam = camera ?? Camera.main;
        if (cam is null) return Vector3.Zero;
        var screen = cam.WorldToScreenPoint(worldPosition);
        var ui = UiMath.ScreenToWorld(new Vector2(screen.X, screen.Y));
        return transform.InverseTransformPoint(new Vector3(ui, 0));
    }

    /// <summary>Whether the main camera sees the point (inside the viewport, in front of it).</summary>
    public static bool isVisible(this Vector3 worldPosition)
    {
        var cam = Camera.main;
        if (cam is null) return false;
        var p = cam.WorldToViewportPoint(worldPosition);
        return p.X > 0 && p.X < 1 && p.Y > 0 && p.Y < 1 && p.Z > 0;
    }

    /// <summary>True for a missing reference only; a destroyed object is not tested.</summary>
    public static bool IsNull(this EngineObject? obj) => obj is null;

    /// <summary>ARGB packed in 32 bits, each channel times 255 rounded half to even.</summary>
    public static int ToInt(this Color color)
    {
        static int B(float c) => (int)Math.Round(c * 255f, MidpointRounding.ToEven) & 0xFF;
        return (B(color.a) << 24) | (B(color.r) << 16) | (B(color.g) << 8) | B(color.b);
    }

    public static Color ToColor(this int value) => new(
        ((value >> 16) & 0xFF) / 255f,
        ((value >> 8) & 0xFF) / 255f,
        (value & 0xFF) / 255f,
        ((value >> 24) & 0xFF) / 255f);

    /// <summary>The store's services are only checked on Android; elsewhere they count as present.</summary>
    public static bool IsPlayServicesAvailable()
    {
        // No Android runtime on this platform: the answer is always "present".
        _playServiceState = 0;
        return _playServiceState == 0;
    }

    public static string sha256(this string text)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(text));
        return Convert.ToHexStringLower(hash);
    }

    public static string base64(this string text) => Convert.ToBase64String(Encoding.UTF8.GetBytes(text));

    public static string ListIntToString(this List<int> values) =>
        string.Join(",", values.Select(v => v.ToString(CultureInfo.CurrentCulture)));
}
