/*
 * Pins down how SerializableDictionary keeps two forms of its data: the lookup used at run time
 * and dictionaryList, the entries that are stored. OnDeserialized fills the lookup from the list
 * and OnSerializing brings the list up to date from the lookup, so between the two hooks a keyed
 * edit shows only in the lookup. Most tests call the hooks by hand, while the last one reaches
 * them through asset loading and JSON. Tests that check log lines open a TempDataHost first,
 * because it turns log capture on.
 */
using Engine;
using Vandrik.Foundation;

namespace Foundation.Tests;

public class SerializableDictionaryTests
{
    public enum Network { MaxApplovin = 0, Admob = 1, Iron = 2 }
    public enum Format { banner = 0, interstitial = 1, rewarded = 2 }

    public sealed class DictAsset : DataAsset
    {
        public SerializableDictionary<Network, int> intervals = new();
        public SerializableDictionary<string, List<string>> names = new();
    }

    /// <summary>
    /// Puts entries straight into the list and then runs the load hook, as a load would. Going
    /// through the indexer could not produce the duplicate and null keys these tests need.
    /// </summary>
    private static SerializableDictionary<string, int> Loaded(params (string? key, int value)[] entries)
    {
        var d = new SerializableDictionary<string, int>();
        foreach (var (k, v) in entries)
            d.dictionaryList.Add(new SerializableDictionary<string, int>.SerializedDictionaryKVPProps<string, int>(k!, v));
        d.OnDeserialized();
        return d;
    }

    /// <summary>
    /// Renders an entry as key, value, # and index, with a final d for a flagged duplicate: key A,
    /// value 3, index 1, flagged, gives A3#1d.
    /// </summary>
    private static string[] Stored(SerializableDictionary<string, int> d) =>
        d.dictionaryList.Select(e => $"{e.Key}{e.Value}#{e.index}{(e.isKeyDuplicated ? "d" : "")}").ToArray();

    [Fact]
    public void First_entry_of_a_key_wins_at_load_and_later_ones_are_flagged()
    {
        var d = Loaded(("A", 1), ("B", 2), ("A", 3));
        Assert.Equal(2, d.Count);
        // The cast selects the plain Dictionary indexer, which bypasses the error reports of the
        // class's own indexer.
        Assert.Equal(1, ((Dictionary<string, int>)d)["A"]);
        Assert.Equal(new[] { false, false, true }, d.dictionaryList.Select(e => e.isKeyDuplicated));
    }

    [Theory]
    [InlineData("A", 1)]
    [InlineData("B", 2)]
    public void Keyed_read_of_a_present_key_reports_every_duplicated_key_once(string key, int expected)
    {
        using var h = new TempDataHost();
        var d = Loaded(("A", 1), ("B", 2), ("A", 3));
        Assert.Equal(expected, d[key]);
        var errors = Log.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        // The count of 2 includes the winning entry, not just the flagged one. Reading B reports A
        // too, since the check covers the whole list and not the key asked for.
        Assert.Equal(new[] { "Key 'A' is duplicated 2 times in the dictionary." }, errors);
    }

    [Fact]
    public void Keyed_read_of_a_missing_key_reports_it_and_gives_the_default()
    {
        using var h = new TempDataHost();
        // A is duplicated here, yet the expected errors hold no line about it: a read that misses
        // reports only the missing key.
        var d = Loaded(("A", 1), ("A", 3));
        Assert.Equal(0, d["Z"]);
        var lists = new SerializableDictionary<Network, List<Format>>();
        Assert.Null(lists[Network.Admob]);
        var errors = Log.Captured.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToArray();
        Assert.Equal(new[] { "Key 'Z' not found in dictionary.", "Key 'Admob' not found in dictionary." }, errors);
    }

    [Fact]
    public void Keyed_write_replaces_or_adds_without_touching_the_list()
    {
        var d = Loaded(("A", 1));
        d["A"] = 7;
        d["C"] = 8;
        Assert.Equal(7, ((Dictionary<string, int>)d)["A"]);
        Assert.Equal(8, ((Dictionary<string, int>)d)["C"]);
        // C is in the lookup but not in the list, where it arrives only when the save hook runs.
        Assert.Single(d.dictionaryList);
    }

    [Fact]
    public void Save_hook_updates_first_entries_appends_new_keys_drops_removed_ones_and_renumbers()
    {
        var removed = Loaded(("A", 1), ("B", 2), ("A", 3));
        // Removing B closes the gap, so the duplicate A3 moves from index 2 to index 1 and keeps
        // its flag.
        removed.Remove("B");
        removed.OnSerializing();
        Assert.Equal(new[] { "A1#0", "A3#1d" }, Stored(removed));

        var changed = Loaded(("A", 1), ("B", 2), ("A", 3));
        // Only the first A entry takes the new value. The flagged duplicate keeps its 3, so saving
        // does not overwrite it.
        changed["A"] = 5;
        changed.OnSerializing();
        Assert.Equal(new[] { "A5#0", "B2#1", "A3#2d" }, Stored(changed));

        var added = Loaded(("A", 1), ("B", 2), ("A", 3));
        added.Add("D", 4);
        added.OnSerializing();
        Assert.Equal(new[] { "A1#0", "B2#1", "A3#2d", "D4#3" }, Stored(added));

        var emptied = Loaded(("A", 1), ("B", 2));
        emptied.Clear();
        emptied.OnSerializing();
        Assert.Empty(emptied.dictionaryList);
    }

    [Fact]
    public void Entries_with_a_null_key_are_dropped_at_load()
    {
        var d = Loaded(("A", 1), (null, 2), ("B", 3));
        Assert.Equal(new[] { "A", "B" }, d.dictionaryList.Select(e => e.Key));
        Assert.Equal(2, d.Count);
    }

    [Fact]
    public void Reverse_maps_each_element_to_the_keys_that_list_it()
    {
        var d = new SerializableDictionary<Network, List<Format>>
        {
            [Network.MaxApplovin] = new() { Format.interstitial, Format.banner },
            [Network.Admob] = new() { Format.banner },
            [Network.Iron] = new(),
        };
        // The entries came in through the indexer, so the list is still empty. ReverseKeyValue
        // works from the list and would find nothing without this call.
        d.OnSerializing();
        var r = d.ReverseKeyValue<List<Format>, Format>();
        // Keys appear in the order in which their elements are first met: the first list names
        // interstitial before banner, and the empty third list adds nothing.
        Assert.Equal(new[] { Format.interstitial, Format.banner }, r.Keys);
        Assert.Equal(new[] { Network.MaxApplovin }, r[Format.interstitial]);
        Assert.Equal(new[] { Network.MaxApplovin, Network.Admob }, r[Format.banner]);
        // The result is filled through its lookup only; its own list stays empty until its save
        // hook runs.
        Assert.Empty(r.dictionaryList);

        // A second stored entry of a key contributes again; a doubled element adds the key twice.
        d.dictionaryList.Add(new(Network.MaxApplovin, new() { Format.banner, Format.rewarded, Format.rewarded }));
        var again = d.ReverseKeyValue<List<Format>, Format>();
        Assert.Equal(new[] { Network.MaxApplovin, Network.Admob, Network.MaxApplovin }, again[Format.banner]);
        Assert.Equal(new[] { Network.MaxApplovin, Network.MaxApplovin }, again[Format.rewarded]);
    }

    [Fact]
    public void A_null_stored_list_reads_as_an_empty_list_and_reverses_to_nothing()
    {
        var d = new SerializableDictionary<Network, List<Format>>();
        d.dictionaryList.Add(new(Network.MaxApplovin, null!));
        d.dictionaryList.Add(new(Network.Admob, new() { Format.banner }));
        d.OnDeserialized();
        // The load hook replaced the null list with an empty one. A key that is absent altogether
        // gives null instead.
        Assert.Empty(d[Network.MaxApplovin]);
        Assert.Equal(new[] { Network.Admob }, d.ReverseKeyValue<List<Format>, Format>()[Format.banner]);

        d.dictionaryList.Add(new(Network.Iron, null!)); // added after the load: the reversal skips it
        Assert.Single(d.ReverseKeyValue<List<Format>, Format>());
    }

    [Fact]
    public void A_data_asset_field_loads_through_the_hooks_and_saves_only_its_list()
    {
        var res = Path.Combine(Path.GetTempPath(), "dict-res-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(res);
        // Keys are stored as enum numbers. The second and third entries leave out index and
        // isKeyDuplicated, so the flag checked below must come from the load hook.
        File.WriteAllText(Path.Combine(res, "DictAsset.json"), """
            {
              "intervals": { "dictionaryList": [
                { "Key": 1, "Value": 30, "index": 0, "isKeyDuplicated": false },
                { "Key": 0, "Value": 45 },
                { "Key": 1, "Value": 99 } ] },
              "names": { "dictionaryList": [ { "Key": null, "Value": ["x"] }, { "Key": "fixed", "Value": ["a", "b"] } ] }
            }
            """);
        using var h = new TempDataHost(resourcesDir: res);

        var asset = Assets.Load<DictAsset>("DictAsset");
        Assert.NotNull(asset);
        Assert.Equal(30, asset.intervals[Network.Admob]);
        Assert.Equal(45, asset.intervals[Network.MaxApplovin]);
        Assert.True(asset.intervals.dictionaryList[2].isKeyDuplicated);
        Assert.Equal(new[] { "a", "b" }, asset.names["fixed"]);
        Assert.Single(asset.names.dictionaryList);

        asset.intervals.Remove(Network.MaxApplovin);
        asset.intervals[Network.Iron] = 5;
        // ToJson runs the save hook itself. Removing key 0 moves the duplicate with value 99 from
        // index 2 to 1, and the new key 2 is appended at index 2.
        var json = EngineJson.ToJson(asset);
        Assert.Contains("\"intervals\":{\"dictionaryList\":[{\"Key\":1,\"Value\":30,\"index\":0,\"isKeyDuplicated\":false},{\"Key\":1,\"Value\":99,\"index\":1,\"isKeyDuplicated\":true},{\"Key\":2,\"Value\":5,\"index\":2,\"isKeyDuplicated\":false}]}", json);

        var back = EngineJson.FromJson<DictAsset>(json)!;
        // The duplicate of key 1 survives in the stored list but adds no second key to the lookup.
        Assert.Equal(new[] { Network.Admob, Network.Iron }, back.intervals.Keys);
    }
}
