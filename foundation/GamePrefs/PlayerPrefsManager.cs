/*
 * Puts static dictionaries in front of the engine store and offers named settings on top. Each Get
 * method delegates to its TryGet twin, which answers from the dictionary or else reads Prefs and
 * remembers the result. Arrays travel to the store as comma-joined text. Among the named settings,
 * CurrentLevel, Coin and Heart use the int cache while the others talk to Prefs directly, so a key
 * should be reached by one route only. Nothing here calls Prefs.Save.
 */
using System.Globalization;
using Engine;

namespace Vandrik.Foundation;

/// <summary>
/// Read-through, write-through caches over the engine store, one per value type.
/// A value read once is served from the cache from then on; every set reaches the store at once.
/// </summary>
public static class PlayerPrefsManager
{
    /// <summary>
    /// The dictionaries are independent: setting a key through one type does not refresh a value
    /// cached for that key under another. Writing to a dictionary directly does not reach the
    /// store.
    /// </summary>
    public static readonly Dictionary<string, int> IntDictionary = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, float> FloatDictionary = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, bool> BoolDictionary = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, string> StringDictionary = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, int[]> IntArrayDictionary = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, float[]> FloatArrayDictionary = new(StringComparer.Ordinal);

    /// <summary>
    /// These texts identify saved values, so their spelling must stay as it is for existing data to
    /// be found.
    /// </summary>
    public const string PREFS_CURRENT_LEVEL = "CurrentLevelUnlock";
    public const string PREFS_TUTORIALS = "Tutorials";
    public const string PREFS_FIRST_LOGIN = "First_Login";
    public const string PREFS_HINTBOOTSER = "HintBooster";
    public const string PREFS_FEEZEBOOTSER = "FreezeBooster";
    public const string PREFS_COMPASS = "CompassBooster";
    public const string PREFS_CLAIMHINT = "ClaimHint";
    public const string PREFS_CLAIMFREEZE = "ClaimFreeze";
    public const string PREFS_CLAIMCOMPASS = "ClaimCompass";
    public const string PREFS_COIN = "Coin";
    public const string PREFS_HEART = "Heart";
    public const string PREFS_RATE_5STAR = "rate_5star";

    static PlayerPrefsManager()
    {
        // Without this hook, values cached before a reset would hide whatever the store holds
        // afterwards.
        Runtime.OnReset(() =>
        {
            IntDictionary.Clear();
            FloatDictionary.Clear();
            BoolDictionary.Clear();
            StringDictionary.Clear();
            IntArrayDictionary.Clear();
            FloatArrayDictionary.Clear();
        });
    }

    // int

    public static int GetInt(string key, int defaultValue = 0)
    {
        TryGetInt(key, defaultValue, out var value);
        return value;
    }

    /// <summary>
    /// Returns nothing despite its name, so a caller cannot tell a stored value from the default.
    /// The default is cached too, though not stored: if a key is absent and first read with default
    /// 5, a later read with default 0 still gives 5 until a set or a reset.
    /// </summary>
    public static void TryGetInt(string key, int defaultValue, out int value)
    {
        if (IntDictionary.TryGetValue(key, out value)) return;
        value = Prefs.GetInt(key, defaultValue);
        IntDictionary[key] = value;
    }

    public static void SetInt(string key, int value)
    {
        IntDictionary[key] = value;
        Prefs.SetInt(key, value);
    }

    // float

    public static float GetFloat(string key, float defaultValue = 0f)
    {
        TryGetFloat(key, defaultValue, out var value);
        return value;
    }

    /// <summary>
    /// As with ints, the first caller's default for an absent key is what later reads get.
    /// </summary>
    public static void TryGetFloat(string key, float defaultValue, out float value)
    {
        if (FloatDictionary.TryGetValue(key, out value)) return;
        value = Prefs.GetFloat(key, defaultValue);
        FloatDictionary[key] = value;
    }

    public static void SetFloat(string key, float value)
    {
        FloatDictionary[key] = value;
        Prefs.SetFloat(key, value);
    }

    // bool (stored as the integer 1 or 0)

    public static bool GetBool(string key, bool defaultValue = false)
    {
        TryGetBool(key, defaultValue, out var value);
        return value;
    }

    public static void TryGetBool(string key, bool defaultValue, out bool value)
    {
        if (BoolDictionary.TryGetValue(key, out value)) return;
        // The default passes through the same 1-or-0 form as stored values. Only 1 counts as true,
        // so a stored 2 reads as false.
        value = Prefs.GetInt(key, defaultValue ? 1 : 0) == 1;
        BoolDictionary[key] = value;
    }

    public static void SetBool(string key, bool value)
    {
        BoolDictionary[key] = value;
        // Shares the store's integers with SetInt, but an int already cached under this key keeps
        // its old value.
        Prefs.SetInt(key, value ? 1 : 0);
    }

    // text

    public static string GetString(string key, string defaultValue = "")
    {
        TryGetString(key, defaultValue, out var value);
        return value;
    }

    public static void TryGetString(string key, string defaultValue, out string value)
    {
        // The separate local takes the possibly null result of a miss, so value is only assigned
        // real text.
        if (StringDictionary.TryGetValue(key, out var cached)) { value = cached; return; }
        value = Prefs.GetString(key, defaultValue);
        StringDictionary[key] = value;
    }

    public static void SetString(string key, string value)
    {
        StringDictionary[key] = value;
        Prefs.SetString(key, value);
    }

    // int array ("1,2,3")

    public static int[] GetIntArray(string key, int[] defaultValue)
    {
        TryGetIntArray(key, defaultValue, out var value);
        return value;
    }

    public static void TryGetIntArray(string key, int[] defaultValue, out int[] value)
    {
        if (IntArrayDictionary.TryGetValue(key, out var cached)) { value = cached; return; }
        var text = Prefs.GetString(key, "");
        // Empty text yields the caller's default array itself. "1,2,3" becomes three ints; an
        // empty piece, as in "1,,3", raises a format error and a number beyond 32 bits an overflow
        // error, and in both cases nothing is cached.
        value = text.Length == 0
            ? defaultValue
            : text.Split(',').Select(p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture)).ToArray();
        // The cache holds this very array, not a copy, so changing an element of the returned
        // array, or of the default passed in, alters later reads without touching the store.
        IntArrayDictionary[key] = value;
    }

    public static void SetIntArray(string key, int[] value)
    {
        // The caller's array is kept by reference: later edits to it show up in GetIntArray but
        // reach the store only through another set.
        IntArrayDictionary[key] = value;
        Prefs.SetString(key, string.Join(",", value.Select(v => v.ToString(CultureInfo.InvariantCulture))));
    }

    // float array ("1.5,2"); written and read in the invariant culture so a decimal comma cannot clash with the separator

    public static float[] GetFloatArray(string key, float[] defaultValue)
    {
        TryGetFloatArray(key, defaultValue, out var value);
        return value;
    }

    public static void TryGetFloatArray(string key, float[] defaultValue, out float[] value)
    {
        if (FloatArrayDictionary.TryGetValue(key, out var cached)) { value = cached; return; }
        var text = Prefs.GetString(key, "");
        // Splitting comes first, so "1.5,2" gives 1.5 and 2; a malformed piece raises a format
        // error before the result is cached.
        value = text.Length == 0
            ? defaultValue
            : text.Split(',').Select(p => float.Parse(p, NumberStyles.Float, CultureInfo.InvariantCulture)).ToArray();
        FloatArrayDictionary[key] = value;
    }

    public static void SetFloatArray(string key, float[] value)
    {
        // Shares the array with the caller, as the int version does.
        FloatArrayDictionary[key] = value;
        Prefs.SetString(key, string.Join(",", value.Select(v => v.ToString(CultureInfo.InvariantCulture))));
    }

    // Named settings

    public static int CurrentLevel { get => GetInt(PREFS_CURRENT_LEVEL, 0); set => SetInt(PREFS_CURRENT_LEVEL, value); }
    /// <summary>
    /// Reads as true when the key is absent, because the default is 1. Any positive number counts
    /// as true here, unlike GetBool, which accepts only 1.
    /// </summary>
    public static bool IsTutorials { get => Prefs.GetInt(PREFS_TUTORIALS, 1) > 0; set => Prefs.SetInt(PREFS_TUTORIALS, value ? 1 : 0); }
    /// <summary>
    /// Goes straight to the store, so reading or setting this key through GetInt or SetInt as well
    /// could leave an outdated cached number behind.
    /// </summary>
    public static int HintCount { get => Prefs.GetInt(PREFS_HINTBOOTSER, 0); set => Prefs.SetInt(PREFS_HINTBOOTSER, value); }
    public static int FeezeCount { get => Prefs.GetInt(PREFS_FEEZEBOOTSER, 0); set => Prefs.SetInt(PREFS_FEEZEBOOTSER, value); }
    public static int CompassCount { get => Prefs.GetInt(PREFS_COMPASS, 0); set => Prefs.SetInt(PREFS_COMPASS, value); }
    public static int FirstLogin { get => Prefs.GetInt(PREFS_FIRST_LOGIN, 0); set => Prefs.SetInt(PREFS_FIRST_LOGIN, value); }
    /// <summary>
    /// False until a positive number is stored.
    /// </summary>
    public static bool IsClaimHint { get => Prefs.GetInt(PREFS_CLAIMHINT, 0) > 0; set => Prefs.SetInt(PREFS_CLAIMHINT, value ? 1 : 0); }
    public static bool IsClaimFreeze { get => Prefs.GetInt(PREFS_CLAIMFREEZE, 0) > 0; set => Prefs.SetInt(PREFS_CLAIMFREEZE, value ? 1 : 0); }
    public static bool IsClaimCompass { get => Prefs.GetInt(PREFS_CLAIMCOMPASS, 0) > 0; set => Prefs.SetInt(PREFS_CLAIMCOMPASS, value ? 1 : 0); }
    /// <summary>
    /// Uses the int cache, so a direct Prefs write to this key goes unnoticed once the value has
    /// been read.
    /// </summary>
    public static int Coin { get => GetInt(PREFS_COIN, 0); set => SetInt(PREFS_COIN, value); }
    /// <summary>
    /// An absent key reads as 5, and that 5 is not stored until a set: Heart-- on an absent key
    /// reads 5, then caches and stores 4.
    /// </summary>
    public static int Heart { get => GetInt(PREFS_HEART, 5); set => SetInt(PREFS_HEART, value); }
    public static int Rate5Star { get => Prefs.GetInt(PREFS_RATE_5STAR, 0); set => Prefs.SetInt(PREFS_RATE_5STAR, value); }
}
