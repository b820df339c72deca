using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;

namespace Vandrik.Foundation;

/// <summary>The game's delayed actions, date and time texts, number texts and random selection.</summary>
public static class VandrikExtensions
{
    public const string STR_KEY = "k";

    public const string DateFormat = "dd/MM/yyyy";

    // Delayed actions

    /// <summary>Runs the callback after the seconds of game time; dropped when the host's object is inactive.</summary>
    public static Routine? StartDelayAction(this Component host, float seconds, Action callback)
    {
        if (!host.sceneObject.activeInHierarchy) return null;
        return host.StartRoutine(Delay(seconds, callback));
    }

    /// <summary>Runs the callback after the seconds of real time; dropped when the host's object is inactive.</summary>
    public static Routine? StartDelayActionUnscaleTime(this Component host, float seconds, Action callback)
    {
        if (!host.sceneObject.activeInHierarchy) return null;
        return host.StartRoutine(DelayUnscaleTime(seconds, callback));
    }

    /// <summary>Runs the callback at the end of the current frame.</summary>
    public static Routine StartActionEndOfFrame(this Component host, Action callback) => host.StartRoutine(DelayEndOfFrame(callback));

    public static IEnumerator Delay(float seconds, Action callback)
    {
        yield return Yielder.Get(seconds);
        callback();
    }

    public static IEnumerator DelayUnscaleTime(float seconds, Action callback)
    {
        yield return new WaitRealSeconds(seconds);
        callback();
    }

    public static IEnumerator DelayEndOfFrame(Action callback)
    {
        yield return WaitEndOfFrame.Instance;
        callback();
    }

    // Dates and times

    /// <summary>The current culture's general date-and-time form (the form the features store).</summary>
    public static string ToDetailedString(this DateTime dateTime) => dateTime.ToString(CultureInfo.CurrentCulture);

    public static DateTime ToDetailedDatetime(this string text) => DateTime.Parse(text, CultureInfo.CurrentCulture);

    /// <summary>Parses the general form; on any error false, with the result left at the local time now.</summary>
    public static bool TryGetDateTime(this string text, out DateTime dateTime)
    {
        dateTime = DeviceClock.Now;
        try
        {
            dateTime = ToDetailedDatetime(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return false;
        }
    }

    public static string ToDateString(this DateTime dateTime, string format) => dateTime.ToString(format, CultureInfo.CurrentCulture);

    public static DateTime ToDate(this string text, string format) => DateTime.ParseExact(text, format, CultureInfo.CurrentCulture);

    /// <summary>Parses a "dd/MM/yyyy" date; on any error false, with the result left at the local time now.</summary>
    public static bool TryGetDate(this string text, out DateTime dateTime)
    {
        dateTime = DeviceClock.Now;
        try
        {
            dateTime = ToDate(text, DateFormat);
            return true;
        }
        catch (Exception e) when (e is FormatException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>"1D: 01H" from one day up, "01:02:05" above zero, else "Finished".</summary>
    public static string ToTimeFormat(this int seconds)
    {
        var t = TimeSpan.FromSeconds(seconds);
        if (seconds >= 86400) return string.Format("{0}D: {1:D2}H", t.Days, t.Hours);
        if (seconds > 0) return string.Format("{0:D2}:{1:D2}:{2:D2}", t.Hours, t.Minutes, t.Seconds);
        return "Finished";
    }

    /// <summary>Whole minutes (may exceed 59) and remaining seconds: 3725 gives 62:05.</summary>
    public static string TimeToString(this int seconds) => string.Format("{0:00}:{1:00}", seconds / 60, seconds % 60);

    /// <summary>Total hours, minutes and seconds.</summary>
    public static string GetFormattedTimerShort(this TimeSpan span) =>
        string.Format("{0:00}:{1:00}:{2:00}", span.Days * 24 + span.Hours, span.Minutes, span.Seconds);

    public static bool IsWithinRange(this DateTimeOffset now, DateTimeOffset start, DateTimeOffset end)
    {
        bool inRange = start <= now && now <= end;
        Bug.Log(string.Format("Is {0} in range from {1} to {2} = {3}", now, start, end, inRange));
        return inRange;
    }

    // Texts and numbers

    /// <summary>999,999 / 2M / 1.23M / 1.50B in the current culture.</summary>
    public static string ToShortString(this long number)
    {
        if (number < 1_000_000) return number.ToString("n0", CultureInfo.CurrentCulture);
        if (number > 999_999_999) return ((float)(number / 1e9)).ToString("f2", CultureInfo.CurrentCulture) + "B";
        if (number % 1_000_000 <= 9999) return (number / 1_000_000).ToString(CultureInfo.CurrentCulture) + "M";
        return ((float)(number / 1e6)).ToString("f2", CultureInfo.CurrentCulture) + "M";
    }

    public static string ToShortString(this int number) => ToShortString((long)number);

    public static string ToShortString(this float number) => ToShortString((long)number);

    public static string SetColor(this string message, string colour) => "<color=" + colour + ">" + message + "</color>";

    public static string SetColor(this string message, Color colour) => SetColor(message, ColourText(colour));

    /// <summary>"rgba(r, g, b, a)" with three decimals per channel in the invariant culture.</summary>
    internal static string ColourText(Color c) =>
        string.Format(CultureInfo.InvariantCulture, "RGBA({0:F3}, {1:F3}, {2:F3}, {3:F3})", c.r, c.g, c.b, c.a).ToLowerInvariant();

    public static string WithSign(this int number) =>
        number >= 0 ? "+" + number.ToString(CultureInfo.InvariantCulture) : number.ToString(CultureInfo.InvariantCulture);

    public static string ToDictKey(this int number) => STR_KEY + number.ToString(CultureInfo.InvariantCulture);

    public static int DictKeyToInt(this string key) => int.Parse(key.Substring(1), NumberStyles.Integer, CultureInfo.InvariantCulture);

    public static bool NotEquals(this string a, string b) => !string.Equals(a, b, StringComparison.Ordinal);

    public static float MapLerp(float inStart, float inEnd, float outStart, float outEnd, float input)
    {
        float t = inStart == inEnd ? 0f : Math.Clamp((input - inStart) / (inEnd - inStart), 0f, 1f);
        return outStart + (outEnd - outStart) * t;
    }

    // Positions

    public static Vector3 X(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 Y(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 Z(this Vector3 v, float z) => new(v.X, v.Y, z);

    public static Vector3 GetLookHorizontalPosition(this Transform transform, Transform target) =>
        GetLookHorizontalPosition(transform, target.position);

    public static Vector3 GetLookHorizontalPosition(this Transform transform, Vector3 targetPosition) =>
        new(targetPosition.X, transform.position.Y, targetPosition.Z);

    /// <summary>The rectangle's position passed once more through its own local-to-world transformation.</summary>
    public static Vector3 GetWorldPosition(this RectTransform rect) => rect.transform.TransformPoint(rect.transform.position);

    /// <summary>A random local point inside the rectangle (centred on its origin); no rectangle gives (0, 0).</summary>
    public static Vector2 GetRandomPositionInRect(this RectTransform? rect)
    {
        if (rect is null) return Vector2.Zero;
        var r = rect.rect;
        float x = EngineRandom.Range(-r.width / 2f, r.width / 2f);
        float y = EngineRandom.Range(-r.height / 2f, r.height / 2f);
        return new Vector2(x, y);
    }

    // Lists and random selection (the engine's shared generator)

    /// <summary>x distinct elements from a shuffled copy; 0 counts as 1.</summary>
    public static List<T> GetRandomElements<T>(this List<T> list, int x)
    {
        if (x == 0) x = 1;
        if (x > list.Count) throw new ArgumentException("Number of elements to choose cannot exceed the number of elements in the list.");
        var copy = new List<T>(list);
        for (int i = copy.Count - 1; i >= 1; i--)
        {
            int j = EngineRandom.Range(0, i + 1);
            (copy[i], copy[j]) = (copy[j], copy[i]);
        }
        return copy.Take(x).ToList();
    }

    public static T GetRandomElement<T>(this T[]? array)
    {
        if (array == null || array.Length == 0) throw new ArgumentException("Array is null or empty");
        return array[EngineRandom.Range(0, array.Length)];
    }

    public static T First<T>(this List<T>? list)
    {
        if (list == null || list.Count == 0) throw new InvalidOperationException("The list is empty or null.");
        return list[0];
    }

    public static T Last<T>(this List<T>? list)
    {
        if (list == null || list.Count == 0) throw new InvalidOperationException("The list is empty or null.");
        return list[^1];
    }

    public static T SecondLast<T>(this List<T>? list)
    {
        if (list == null || list.Count < 2) throw new InvalidOperationException("The list is empty or null.");
        return list[^2];
    }

    public static Dictionary<T, int> CountDuplicates<T>(this List<T> list) where T : notnull
    {
        var counts = new Dictionary<T, int>();
        foreach (var item in list) counts[item] = counts.TryGetValue(item, out var n) ? n + 1 : 1;
        return counts;
    }

    public static void Display<T>(this List<T> list, string label)
    {
        for (int i = 0; i < list.Count; i++) Bug.Log(string.Format("{0} {1} : {2}", label, i, list[i]));
    }

    public static T RandomEnumValue<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        return values[EngineRandom.Range(0, values.Length)];
    }

    public static T ToEnum<T>(this string name) where T : struct, Enum => Enum.Parse<T>(name, ignoreCase: true);

    /// <summary>The first item whose running weight reaches a draw in [0, total], else the last.</summary>
    public static T WeightedRandom<T>(this IList<T> items, IList<float> weights)
    {
        if (items.Count != weights.Count) throw new ArgumentException("Number of items must match number of weights.");
        return WeightedRandom(items, weights, EngineRandom.Range(0f, weights.Sum()));
    }

    internal static T WeightedRandom<T>(IList<T> items, IList<float> weights, float r)
    {
        if (items.Count != weights.Count) throw new ArgumentException("Number of items must match number of weights.");
        float running = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            running += weights[i];
            if (running >= r) return items[i];
        }
        return items[^1];
    }
}
