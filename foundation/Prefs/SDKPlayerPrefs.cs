using System.Globalization;
using System.Text;

namespace Vandrik.Foundation;

/// <summary>
/// Typed values over <see cref="SafePlayerPrefs"/>: booleans as 1 or 0, date-times as their signed
/// 64-bit binary form in decimal, arrays as "|"-terminated element texts.
/// </summary>
public static class SDKPlayerPrefs
{
    public static void SetInt(string key, int value) => SafePlayerPrefs.SetInt(key, value);
    public static int GetInt(string key, int defaultValue = 0) => SafePlayerPrefs.GetInt(key, defaultValue);
    public static void SetFloat(string key, float value) => SafePlayerPrefs.SetFloat(key, value);
    public static float GetFloat(string key, float defaultValue = 0f) => SafePlayerPrefs.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => SafePlayerPrefs.SetString(key, value);
    public static string GetString(string key, string defaultValue = "") => SafePlayerPrefs.GetString(key, defaultValue);

    public static void SetBoolean(string key, bool value) => SafePlayerPrefs.SetInt(key, value ? 1 : 0);

    /// <summary>True only when the stored integer is 1.</summary>
    public static bool GetBoolean(string key, bool defaultValue = false) =>
        SafePlayerPrefs.GetInt(key, defaultValue ? 1 : 0) == 1;

    public static void SetDateTime(string key, DateTime value) =>
        SafePlayerPrefs.SetString(key, value.ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored date-time, or the default when nothing is stored; a malformed text raises a format error.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        var text = SafePlayerPrefs.GetString(key, "");
        if (text.Length == 0) return defaultValue;
        if (!long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var binary))
            throw new FormatException($"Stored date-time under '{key}' is not a 64-bit decimal number: '{Engine.Log.Cut(text)}'.");
        try { return DateTime.FromBinary(binary); }
        catch (ArgumentException e)
        {
            throw new FormatException($"Stored date-time under '{key}' is out of range: '{Engine.Log.Cut(text)}'.", e);
        }
    }

    public static void SetBoolArray(string key, bool[] values)
    {
        var sb = new StringBuilder();
        foreach (var v in values) sb.Append(v ? "True" : "False").Append('|');
        SafePlayerPrefs.SetString(key, sb.ToString());
    }

    public static void SetIntArray(string key, int[] values)
    {
        var sb = new StringBuilder();
        foreach (var v in values) sb.Append(v.ToString(CultureInfo.InvariantCulture)).Append('|');
        SafePlayerPrefs.SetString(key, sb.ToString());
    }

    public static void SetIntArray(string key, List<object> values)
    {
        var sb = new StringBuilder();
        foreach (var v in values) sb.Append(v?.ToString()).Append('|');
        SafePlayerPrefs.SetString(key, sb.ToString());
    }

    /// <summary>Each "|"-terminated piece as a boolean; a text without the final "|" loses its last piece.</summary>
    public static bool[] GetBoolArray(string key)
    {
        var pieces = Pieces(key);
        var result = new bool[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!bool.TryParse(pieces[i], out result[i]))
                throw new FormatException($"Stored array under '{key}' holds '{Engine.Log.Cut(pieces[i])}', which is no boolean.");
        }
        return result;
    }

    /// <summary>Each "|"-terminated piece as an int; a piece that is no 32-bit number raises a format error.</summary>
    public static int[] GetIntArray(string key)
    {
        var pieces = Pieces(key);
        var result = new int[pieces.Length];
        for (int i = 0; i < pieces.Length; i++)
        {
            if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i]))
                throw new FormatException($"Stored array under '{key}' holds '{Engine.Log.Cut(pieces[i])}', which is no 32-bit number.");
        }
        return result;
    }

    private static string[] Pieces(string key)
    {
        var parts = SafePlayerPrefs.GetString(key, "").Split('|');
        return parts[..^1];
    }
}
