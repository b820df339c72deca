/*
 * Tests the SDK's cached preferences. SafePlayerPrefs keeps set values in memory until
 * FlushToPlayerPrefs writes them to the engine's Prefs store, saves it and drops the written
 * entries. Reads try the cache, then the store, then the default. SDKPlayerPrefs sits on top and
 * turns dates, booleans and arrays into text or integers. Tests open a ScratchHost to have a
 * store, and handing its DataDir to a second host shows what reached the disk. Two tests run a
 * second thread against the flush to prove that no newer value is lost.
 */
using Engine;
using Vandrik.Foundation;

namespace Foundation.Tests;

public class PrefsTests
{
    [Fact]
    public void Set_value_is_read_from_the_cache_until_a_flush_stores_and_saves_it()
    {
        // Declared outside the using block so that a second host can open the same data after the
        // first has ended.
        string dir;
        using (var h = new ScratchHost())
        {
            dir = h.DataDir;
            SafePlayerPrefs.SetInt("k", 5);
            Assert.Equal(5, SafePlayerPrefs.GetInt("k", 0));
            Assert.False(Prefs.HasKey("k"));

            SafePlayerPrefs.FlushToPlayerPrefs();
            Assert.False(SafePlayerPrefs.IsCached("k"));
            Assert.Equal(5, Prefs.GetInt("k"));
            // The cache entry is gone by now, so this read is answered by the store.
            Assert.Equal(5, SafePlayerPrefs.GetInt("k", 0));

            // Set again after a flush: back in the cache only.
            SafePlayerPrefs.SetInt("k", 6);
            Assert.True(SafePlayerPrefs.IsCached("k"));
            Assert.Equal(5, Prefs.GetInt("k"));
        }
        using (new ScratchHost(dir))
        {
            // The 6 was set after the flush and never left the cache, so the new host finds the
            // flushed 5.
            Assert.Equal(5, Prefs.GetInt("k"));
        }
    }

    /// <summary>
    /// A cached string cannot answer GetInt, so the read goes on to the store and finds 3, or with
    /// nothing stored there returns the default 7. The cached text itself is left untouched.
    /// </summary>
    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 7)]
    public void A_cached_value_of_another_type_falls_through_to_the_store(bool storeHasInt, int expected)
    {
        using var h = new ScratchHost();
        if (storeHasInt) Prefs.SetInt("k", 3);
        SafePlayerPrefs.SetString("k", "text");
        Assert.Equal(expected, SafePlayerPrefs.GetInt("k", 7));
        Assert.Equal("text", SafePlayerPrefs.GetString("k", ""));
    }

    [Fact]
    public void A_later_set_of_another_type_replaces_the_cached_value()
    {
        using var h = new ScratchHost();
        SafePlayerPrefs.SetInt("k", 1);
        // A key has one cache slot whatever the type, so the float pushes out the integer. GetInt
        // then finds neither a cached nor a stored integer and returns its default.
        SafePlayerPrefs.SetFloat("k", 2.5f);
        Assert.Equal(0, SafePlayerPrefs.GetInt("k", 0));
        Assert.Equal(2.5f, SafePlayerPrefs.GetFloat("k", 0f));

        SafePlayerPrefs.FlushToPlayerPrefs();
        Assert.Equal(2.5f, Prefs.GetFloat("k"));
        // The flush wrote the float alone; the replaced integer never reached the store.
        Assert.Equal(-1, Prefs.GetInt("k", -1));
    }

    [Fact]
    public void A_flush_with_an_empty_cache_still_saves_the_store()
    {
        string dir;
        using (var h = new ScratchHost())
        {
            dir = h.DataDir;
            // Written straight to the store, so the cache has nothing to flush. Skipping the save
            // for an empty cache would lose this value.
            Prefs.SetInt("direct", 9);
            SafePlayerPrefs.FlushToPlayerPrefs();
            Runtime.Reset(); // ends the world without the quit step's save
        }
        using (new ScratchHost(dir))
        {
            Assert.Equal(9, Prefs.GetInt("direct"));
        }
    }

    [Fact]
    public void A_flush_of_values_the_store_already_holds_writes_nothing()
    {
        using var h = new ScratchHost();
        SafePlayerPrefs.SetInt("count", 3);
        SafePlayerPrefs.SetString("day", "05/01/2027");
        SafePlayerPrefs.FlushToPlayerPrefs();
        // Marks the save activity after the first flush. SaveRan compares a later reading with
        // this mark to tell whether a save has run since.
        long mark = Stores.Current.SaveActivity;

        // What a pause flush sees when the SDK set its keys again to the same values.
        SafePlayerPrefs.SetInt("count", 3);
        SafePlayerPrefs.SetString("day", "05/01/2027");
        SafePlayerPrefs.FlushToPlayerPrefs();
        Assert.False(KeyValueStore.SaveRan(mark, Stores.Current.SaveActivity));

        // A changed value must trigger the save again; otherwise the check above would also pass
        // for a flush that never saves.
        SafePlayerPrefs.SetInt("count", 4);
        SafePlayerPrefs.FlushToPlayerPrefs();
        Assert.True(KeyValueStore.SaveRan(mark, Stores.Current.SaveActivity));
    }

    [Fact]
    public void A_value_set_by_another_thread_during_the_flush_stays_for_the_next_flush()
    {
        using var h = new ScratchHost();
        SafePlayerPrefs.SetInt("race", 1);
        SafePlayerPrefs.SetInt("calm", 2);
        // The hook runs inside the flush, after an entry has reached the store and before it
        // leaves the cache, which makes the race happen on every run.
        SafePlayerPrefs.EntryWritten = key =>
        {
            if (key != "race") return;
            // Between the store write and the removal from the cache, a second thread sets a newer value.
            var other = new Thread(() => SafePlayerPrefs.SetInt("race", 99));
            other.Start();
            // Waiting here ensures the newer value is in place before the flush goes on. It also
            // means the flush must not hold a lock that SetInt needs while it calls the hook, or
            // both threads would wait forever.
            other.Join();
        };
        SafePlayerPrefs.FlushToPlayerPrefs();
        // The hook is static and would otherwise run again in the second flush below and in later
        // tests.
        SafePlayerPrefs.EntryWritten = null;

        // The store has the 1 that was flushed, and the cache still has 99. The flush may drop an
        // entry only if it is still the one it wrote; removing it by key alone would lose the 99.
        Assert.Equal(1, Prefs.GetInt("race"));
        Assert.True(SafePlayerPrefs.IsCached("race"));
        Assert.Equal(99, SafePlayerPrefs.GetInt("race", 0));
        Assert.False(SafePlayerPrefs.IsCached("calm"));
        Assert.Equal(2, Prefs.GetInt("calm"));

        SafePlayerPrefs.FlushToPlayerPrefs();
        Assert.False(SafePlayerPrefs.IsCached("race"));
        Assert.Equal(99, Prefs.GetInt("race"));
    }

    [Fact]
    public void Flushes_racing_a_writer_thread_never_lose_its_latest_value()
    {
        using var h = new ScratchHost();
        const int last = 200_000;
        int published = 0;
        var writer = new Thread(() =>
        {
            for (int i = 1; i <= last; i++)
            {
                SafePlayerPrefs.SetInt("counter", i);
                // Eight more keys change alongside the counter, so a flush has several entries to
                // go through while the writer keeps setting values.
                SafePlayerPrefs.SetInt("other" + (i % 8), i);
                // Published only after the counter is set, so a reader that sees i here may expect
                // the counter to be at least i.
                Volatile.Write(ref published, i);
            }
        });
        writer.Start();
        int violations = 0, flushes = 0;
        // The second condition guarantees one flush even if the writer has finished before the
        // loop is first checked.
        while (writer.IsAlive || flushes == 0)
        {
            SafePlayerPrefs.FlushToPlayerPrefs();
            flushes++;
            // This must be read before the counter. In the other order the writer could move on
            // between the two reads and a correct cache would be counted as a violation.
            int seen = Volatile.Read(ref published);
            // A value lost between cache and store would show up here as an older number or as the
            // default 0.
            if (SafePlayerPrefs.GetInt("counter", 0) < seen) violations++;
        }
        writer.Join();

        Assert.Equal(0, violations);
        Assert.Equal(last, SafePlayerPrefs.GetInt("counter", 0));
        SafePlayerPrefs.FlushToPlayerPrefs();
        Assert.Equal(last, Prefs.GetInt("counter"));
        Assert.False(SafePlayerPrefs.IsCached("counter"));
    }

    [Fact]
    public void A_store_error_ends_the_flush_and_keeps_the_entry_cached()
    {
        Runtime.Reset(); // no world: the store is closed
        try
        {
            SafePlayerPrefs.SetInt("pending", 4);
            // The store raises while the entry is being written, before it is removed from the
            // cache, so the value remains readable and can be flushed later.
            Assert.Throws<InvalidOperationException>(SafePlayerPrefs.FlushToPlayerPrefs);
            Assert.True(SafePlayerPrefs.IsCached("pending"));
            Assert.Equal(4, SafePlayerPrefs.GetInt("pending", 0));
        }
        finally
        {
            Runtime.Reset();
        }
    }

    [Fact]
    public void Date_times_are_stored_in_the_signed_binary_form_and_read_back()
    {
        using var h = new ScratchHost();
        var utc = new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Utc);
        SDKPlayerPrefs.SetDateTime("utc", utc);
        // DateTime's binary form keeps the kind in the top two bits and the ticks in the other 62.
        // An unspecified kind adds nothing, so this text is the plain tick count
        // 638448912000000000. Utc adds 2 to the 62, giving 5250134930427387904, and Local sets the
        // sign bit, which makes the number negative.
        SDKPlayerPrefs.SetDateTime("plain", new DateTime(2024, 3, 1, 12, 0, 0, DateTimeKind.Unspecified));
        // The local form holds the UTC ticks of the instant, so this holds in any time zone
        // (it is 14:00 local at UTC+02:00).
        SDKPlayerPrefs.SetDateTime("local", utc.ToLocalTime());

        Assert.Equal("5250134930427387904", SafePlayerPrefs.GetString("utc", ""));
        Assert.Equal("638448912000000000", SafePlayerPrefs.GetString("plain", ""));
        Assert.Equal("-8584923124854775808", SafePlayerPrefs.GetString("local", ""));

        // The first pass reads from the cache. The flush at its end empties the cache, so the
        // second pass reads the same texts from the store.
        for (int pass = 0; pass < 2; pass++)
        {
            var readUtc = SDKPlayerPrefs.GetDateTime("utc", DateTime.MinValue);
            Assert.Equal(utc, readUtc);
            // DateTime equality ignores the kind, so it needs its own check.
            Assert.Equal(DateTimeKind.Utc, readUtc.Kind);
            Assert.Equal(DateTimeKind.Unspecified, SDKPlayerPrefs.GetDateTime("plain", DateTime.MinValue).Kind);
            var readLocal = SDKPlayerPrefs.GetDateTime("local", DateTime.MinValue);
            Assert.Equal(DateTimeKind.Local, readLocal.Kind);
            Assert.Equal(utc, readLocal.ToUniversalTime());
            SafePlayerPrefs.FlushToPlayerPrefs();
        }
        Assert.Equal("-8584923124854775808", Prefs.GetString("local"));
    }

    [Fact]
    public void Missing_date_time_yields_the_default_and_a_malformed_one_a_format_error()
    {
        using var h = new ScratchHost();
        var fallback = new DateTime(2000, 1, 1);
        Assert.Equal(fallback, SDKPlayerPrefs.GetDateTime("none", fallback));
        SafePlayerPrefs.SetString("bad", "yesterday");
        Assert.Throws<FormatException>(() => SDKPlayerPrefs.GetDateTime("bad", fallback));
        // This text parses as a long, but its tick part lies beyond DateTime.MaxValue.
        // DateTime.FromBinary raises an ArgumentException for that, while callers of GetDateTime
        // get the same FormatException as for unreadable text.
        SafePlayerPrefs.SetString("huge", long.MaxValue.ToString());
        Assert.Throws<FormatException>(() => SDKPlayerPrefs.GetDateTime("huge", fallback));
    }

    /// <summary>
    /// The default counts only when nothing is stored: 0 and 2 give false even with a default of
    /// true.
    /// </summary>
    [Theory]
    [InlineData(1, false, true)]
    [InlineData(0, true, false)]
    [InlineData(2, true, false)]
    [InlineData(null, true, true)]
    [InlineData(null, false, false)]
    public void GetBoolean_is_true_only_for_the_stored_integer_1(int? stored, bool defaultValue, bool expected)
    {
        using var h = new ScratchHost();
        // A null case sets nothing, which leaves the key absent.
        if (stored is int v) SafePlayerPrefs.SetInt("flag", v);
        Assert.Equal(expected, SDKPlayerPrefs.GetBoolean("flag", defaultValue));
    }

    [Fact]
    public void SetBoolean_stores_1_or_0()
    {
        using var h = new ScratchHost();
        SDKPlayerPrefs.SetBoolean("yes", true);
        SDKPlayerPrefs.SetBoolean("no", false);
        // The default -1 is neither stored form, so a missing write could not pass for true or
        // false.
        Assert.Equal(1, SafePlayerPrefs.GetInt("yes", -1));
        Assert.Equal(0, SafePlayerPrefs.GetInt("no", -1));
    }

    [Fact]
    public void Arrays_are_written_with_a_bar_after_each_element()
    {
        using var h = new ScratchHost();
        SDKPlayerPrefs.SetIntArray("ints", new[] { 3, -1 });
        SDKPlayerPrefs.SetIntArray("empty", Array.Empty<int>());
        SDKPlayerPrefs.SetBoolArray("bools", new[] { true, false });
        SDKPlayerPrefs.SetIntArray("objects", new List<object> { 1, "a", true });

        Assert.Equal("3|-1|", SafePlayerPrefs.GetString("ints", "?"));
        // Empty text shows that the key was written; an absent one would give "?".
        Assert.Equal("", SafePlayerPrefs.GetString("empty", "?"));
        Assert.Equal("True|False|", SafePlayerPrefs.GetString("bools", "?"));
        Assert.Equal("1|a|True|", SafePlayerPrefs.GetString("objects", "?"));
        Assert.Equal(new[] { 3, -1 }, SDKPlayerPrefs.GetIntArray("ints"));
        Assert.Equal(new[] { true, false }, SDKPlayerPrefs.GetBoolArray("bools"));
    }

    /// <summary>
    /// Splitting "4|5|" leaves an empty last piece, which is the one dropped. In "4|5" the last
    /// piece is the 5, so it is lost. Blanks around a number are accepted.
    /// </summary>
    [Theory]
    [InlineData("", new int[0])]
    [InlineData("4|5", new[] { 4 })]
    [InlineData("4|5|", new[] { 4, 5 })]
    [InlineData(" 7 |", new[] { 7 })]
    public void GetIntArray_drops_the_piece_after_the_last_bar(string text, int[] expected)
    {
        using var h = new ScratchHost();
        SafePlayerPrefs.SetString("k", text);
        Assert.Equal(expected, SDKPlayerPrefs.GetIntArray("k"));
    }

    [Theory]
    [InlineData("", new bool[0])]
    [InlineData(" true |FALSE|", new[] { true, false })]
    [InlineData("True|False", new[] { true })]
    public void GetBoolArray_accepts_any_case_and_surrounding_blanks(string text, bool[] expected)
    {
        using var h = new ScratchHost();
        SafePlayerPrefs.SetString("k", text);
        Assert.Equal(expected, SDKPlayerPrefs.GetBoolArray("k"));
    }

    /// <summary>
    /// The bad piece has a bar after it in both texts. Without that bar it would be the dropped
    /// last piece and nothing would raise.
    /// </summary>
    [Theory]
    [InlineData("1|x|", false)]
    [InlineData("yes|", true)]
    public void Array_pieces_that_do_not_parse_raise_a_format_error(string text, bool asBool)
    {
        using var h = new ScratchHost();
        SafePlayerPrefs.SetString("k", text);
        if (asBool) Assert.Throws<FormatException>(() => SDKPlayerPrefs.GetBoolArray("k"));
        else Assert.Throws<FormatException>(() => SDKPlayerPrefs.GetIntArray("k"));
    }
}
