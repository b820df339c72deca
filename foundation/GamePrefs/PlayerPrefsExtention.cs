using System.Globalization;
using System.Text;
using Engine;

namespace Vandrik.Foundation;

/// <summary>Booleans and "|"-terminated arrays straight on the engine store.</summary>
public static class PlayerPrefsExtention
{
    public static void SetBoolean(string key, bool value) => Prefs.SetInt(key, value ? 1 : 0);

    /// <summary>An absent key first gets the default written to the store.</summary>
    public static bool GetBoolean(string key, bool defaultValue = false)
    {
        if (!Prefs.HasKey(key)) Prefs.SetInt(key, defaultValue ? 1 : 0);
        return Prefs.GetInt(key, 0) == 1;
    }

    public static void SetBoolArray(string key, bool[] values) => Prefs.SetString(key, Join(values.Select(v => v ? "True" : "False")));

    public static void SetIntArray(string key, int[] values) => Prefs.SetString(key, Join(values.Select(v => v.ToString(CultureInfo.InvariantCulture))));

    public static void SetIntArray(string key, List<object> values) => Prefs.SetString(key, Join(values.Select(v => Convert.ToString(v, CultureInfo.InvariantCulture) ?? "")));

    public static bool[] GetBoolArray(string key) => Segments(key).Select(p => bool.TryParse(p, out var b) ? b : throw Malformed(key, p, "no boolean")).ToArray();

    public static int[] GetIntArray(string key) => Segments(key).Select(p => int.TryParse(p, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : throw Malformed(key, p, "no 32-bit number")).ToArray();

    /// <summary>A format error naming the key, with the stored piece cut for the log.</summary>
    private static FormatException Malformed(string key, string piece, string what) =>
        new($"Stored array under '{key}' holds '{Engine.Log.Cut(piece)}', which is {what}.");

    private static string Join(IEnumerable<string> segments)
    {
        var sb = new StringBuilder();
        foreach (var p in segments) sb.Append(p).Append('|');
        return sb.ToString();
    }

    /// <summary>The stored text split at every "|", the last segment dropped.</summary>
    private static IEnumerable<string> Segments(string key)
    {
        var parts = Prefs.GetString(key, "").Split('|');
        return parts.Take(parts.Length - 1);
    }
}
