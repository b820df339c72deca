/*
 * Tests two preference helpers over the engine's Prefs store. PlayerPrefsManager keeps what it has
 * read in dictionaries by key and writes sets through at once, so later direct writes to Prefs
 * stay unseen. PlayerPrefsExtention shows such writes on its next read and stores arrays with a
 * bar after each element. Each test opens a TempDataHost before it touches the store.
 */
using Engine;
using Vandrik.Foundation;

namespace Foundation.Tests;

public class GamePrefsTests
{
    [Fact]
    public void Int_array_reads_the_comma_text_and_caches_the_default_of_an_absent_key()
    {
        using var h = new TempDataHost();
        Prefs.SetString("arr", "1,2,3");
        Assert.Equal(new[] { 1, 2, 3 }, PlayerPrefsManager.GetIntArray("arr", new[] { 9 }));

        var fallback = new[] { 7, 8 };
        Assert.Same(fallback, PlayerPrefsManager.GetIntArray("absent", fallback));
        // The first read cached the default array itself, so neither this stored text nor the
        // different default below has any effect.
        Prefs.SetString("absent", "4,5");
        Assert.Same(fallback, PlayerPrefsManager.GetIntArray("absent", new[] { 0 }));
    }

    [Fact]
    public void Sets_write_through_at_once_and_cached_reads_do_not_see_outside_writes()
    {
        using var h = new TempDataHost();
        PlayerPrefsManager.SetInt("n", 4);
        Assert.Equal(4, Prefs.GetInt("n"));
        PlayerPrefsManager.SetIntArray("a", new[] { 1, -2 });
        Assert.Equal("1,-2", Prefs.GetString("a"));

        Prefs.SetInt("m", 1);
        Assert.Equal(1, PlayerPrefsManager.GetInt("m", 0));
        Prefs.SetInt("m", 2);
        Assert.Equal(1, PlayerPrefsManager.GetInt("m", 0));

        PlayerPrefsManager.TryGetBool("b", true, out var b);
        Assert.True(b);
        // Booleans are stored as integers and only 1 reads as true, so 2 gives false even though
        // the default is true.
        Prefs.SetInt("two", 2);
        Assert.False(PlayerPrefsManager.GetBool("two", true));
    }

    [Fact]
    public void Float_arrays_round_trip_in_a_decimal_comma_culture()
    {
        using var h = new TempDataHost();
        // German writes 1.5 as "1,5", which would clash with the comma between elements, so the
        // stored text must use the point whatever the culture.
        using var c = new CultureSwitch("de-DE");
        PlayerPrefsManager.SetFloatArray("f", new[] { 1.5f, 2f });
        Assert.Equal("1.5,2", Prefs.GetString("f"));
        // Empties the cache so that the read below has to parse the stored text.
        PlayerPrefsManager.FloatArrayDictionary.Clear();
        Assert.Equal(new[] { 1.5f, 2f }, PlayerPrefsManager.GetFloatArray("f", Array.Empty<float>()));
    }

    [Fact]
    public void A_value_that_does_not_parse_raises_and_nothing_is_cached()
    {
        using var h = new TempDataHost();
        Prefs.SetString("bad", "1,x");
        Assert.Throws<FormatException>(() => PlayerPrefsManager.GetIntArray("bad", new[] { 0 }));
        // Parsing fails before the dictionary is filled, so a bad value leaves no entry behind.
        Assert.False(PlayerPrefsManager.IntArrayDictionary.ContainsKey("bad"));
    }

    [Fact]
    public void Named_settings_on_a_fresh_install()
    {
        using var h = new TempDataHost();
        Assert.Equal(5, PlayerPrefsManager.Heart);
        Assert.True(PlayerPrefsManager.IsTutorials);
        Assert.False(PlayerPrefsManager.IsClaimHint);
        Assert.Equal(0, PlayerPrefsManager.CurrentLevel);

        PlayerPrefsManager.IsTutorials = false;
        // The 9 would show up if the setter had stored nothing.
        Assert.Equal(0, Prefs.GetInt(PlayerPrefsManager.PREFS_TUTORIALS, 9));
        PlayerPrefsManager.HintCount = 3;
        Assert.Equal(3, Prefs.GetInt("HintBooster"));
    }

    [Fact]
    public void GetBoolean_writes_the_default_of_an_absent_key()
    {
        using var h = new TempDataHost();
        Assert.True(PlayerPrefsExtention.GetBoolean("flag", true));
        // Reading the absent key stored its default as 1; the -1 would mean nothing had been
        // written.
        Assert.Equal(1, Prefs.GetInt("flag", -1));
        Prefs.SetInt("flag", 2);
        Assert.False(PlayerPrefsExtention.GetBoolean("flag", true));
    }

    [Fact]
    public void Bar_arrays_use_a_trailing_separator()
    {
        using var h = new TempDataHost();
        PlayerPrefsExtention.SetBoolArray("b", new[] { true, false });
        Assert.Equal("True|False|", Prefs.GetString("b"));
        Assert.Equal(new[] { true, false }, PlayerPrefsExtention.GetBoolArray("b"));

        PlayerPrefsExtention.SetIntArray("i", new[] { 3, -1 });
        Assert.Equal("3|-1|", Prefs.GetString("i"));
        // Elements of mixed types are written by their text, so the result need not be readable as
        // integers.
        PlayerPrefsExtention.SetIntArray("o", new List<object> { 1, "x", true });
        Assert.Equal("1|x|True|", Prefs.GetString("o"));

        PlayerPrefsExtention.SetIntArray("e", Array.Empty<int>());
        // An empty array is stored as empty text, which differs from an absent key: that would
        // yield "?".
        Assert.Equal("", Prefs.GetString("e", "?"));
        Assert.Empty(PlayerPrefsExtention.GetIntArray("e"));

        Prefs.SetString("short", "4|5");
        // The piece after the last bar is dropped, so without a closing bar the 5 is lost.
        Assert.Equal(new[] { 4 }, PlayerPrefsExtention.GetIntArray("short"));
    }
}
