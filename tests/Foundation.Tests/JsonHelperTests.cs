/*
 * Tests the SDK's JSON helpers together with its small number, text, sequence and tuple helpers.
 * JsonHelper turns arrays into JSON and back, its extension forms do the same for single objects,
 * and JsonPrettify re-indents JSON text without needing a type. The remaining tests call pure
 * helpers and compare results or exception types. Nothing here needs a host, and the tests share
 * no state.
 */
using System.Text.Json;
using Vandrik.Foundation;

namespace Foundation.Tests;

public class JsonHelperTests
{
    /// <summary>
    /// The data sits in public fields, and the expected JSON below lists them in the order declared
    /// here.
    /// </summary>
    public sealed class Item
    {
        public string name = "";
        public int count;
        public ResourceType kind;
    }

    /// <summary>
    /// The negative member makes the order in ValuesOf visible: Enum.GetValues sorts by unsigned
    /// value and would put Low last, while the test expects it first.
    /// </summary>
    public enum Signed { Low = -2, Zero = 0, High = 5 }

    [Fact]
    public void Array_helpers_round_trip_through_the_wrapper()
    {
        Assert.Equal("[1,2,3]", JsonHelper.ToJson(new[] { 1, 2, 3 }));
        Assert.Equal(new[] { 1, 2, 3 }, JsonHelper.FromJson<int>("[1,2,3]"));
        Assert.Equal("[]", JsonHelper.ToJson(new List<int>()));
        Assert.Throws<ArgumentNullException>(() => JsonHelper.ToJson<int>(null!));
        // ThrowsAny accepts subclasses, which matters because the System.Text.Json reader raises a
        // type derived from JsonException.
        Assert.ThrowsAny<JsonException>(() => JsonHelper.FromJson<int>("[1,"));

        var pretty = JsonHelper.ToJson(new[] { 1, 2 }, prettyPrint: true);
        Assert.StartsWith("[", pretty);
        Assert.EndsWith("]", pretty);
        Assert.Equal(new[] { 1, 2 }, JsonHelper.FromJson<int>(pretty));
    }

    [Fact]
    public void Extension_forms_use_the_engine_serialiser()
    {
        var item = new Item { name = "gift", count = 3, kind = ResourceType.Coin };
        // Without a type argument FromJson writes JSON, despite its name; the generic form on a
        // string reads it. The enum is written as its number.
        var json = item.FromJson();
        Assert.Equal("{\"name\":\"gift\",\"count\":3,\"kind\":1}", json);
        var back = json.FromJson<Item>()!;
        Assert.Equal(("gift", 3, ResourceType.Coin), (back.name, back.count, back.kind));

        var arrayText = new[] { item, item }.FromJsonArray();
        Assert.Equal("[" + json + "," + json + "]", arrayText);
        Assert.Equal(2, arrayText.FromJsonArray<Item>().Length);
    }

    [Fact]
    public void JsonPrettify_indents_two_spaces_per_level()
    {
        var lines = JsonHelper.JsonPrettify("{\"a\":1,\"b\":[1,2],\"c\":{\"d\":\"<x>\"}} trailing").Split('\n').Select(l => l.TrimEnd('\r'));
        Assert.Equal(new[]
        {
            "{",
            "  \"a\": 1,",
            "  \"b\": [",
            "    1,",
            "    2",
            "  ],",
            "  \"c\": {",
            "    \"d\": \"<x>\"",
            "  }",
            "}",
        }, lines);
    }

    /// <summary>
    /// 1.50 keeps its trailing zero and 2.5e3 is written out as 2500, as decimal does. 1e300 is
    /// beyond decimal's range and appears in the form of a double.
    /// </summary>
    [Theory]
    [InlineData("1.50", "1.50")]
    [InlineData("-7", "-7")]
    [InlineData("2.5e3", "2500")]
    [InlineData("1e300", "1E+300")]
    [InlineData("\"é\"", "\"é\"")]
    public void JsonPrettify_keeps_scalar_values(string text, string expected) =>
        Assert.Equal(expected, JsonHelper.JsonPrettify(text));

    [Theory]
    [InlineData("{\"a\":")]
    [InlineData("{\"a\" 1}")]
    [InlineData("")]
    public void JsonPrettify_raises_on_malformed_text(string text) =>
        Assert.ThrowsAny<JsonException>(() => JsonHelper.JsonPrettify(text));

    /// <summary>
    /// A name with an empty value is skipped, the fragment after # is not searched, and escapes
    /// such as %20 stay as they are.
    /// </summary>
    [Theory]
    [InlineData("https://x.test/p?utm_source=ads&utm_medium=cpc", "utm_source=ads;utm_medium=cpc")]
    [InlineData("https://x.test/p?a=&b=2", "b=2")]
    [InlineData("https://x.test/p?a.b_c=1#frag=2", "a.b_c=1")]
    [InlineData("https://x.test/p?v=%20x", "v=%20x")]
    [InlineData("https://x.test/p", "")]
    public void ParseQueryString_keeps_undecoded_pairs_in_order(string uri, string expected)
    {
        var map = new Uri(uri).ParseQueryString();
        Assert.Equal(expected, string.Join(";", map.Select(p => p.Key + "=" + p.Value)));
    }

    /// <summary>
    /// The pairs go into a dictionary by adding, so a second value for a name raises instead of
    /// replacing the first.
    /// </summary>
    [Fact]
    public void ParseQueryString_fails_on_a_repeated_name() =>
        Assert.Throws<ArgumentException>(() => new Uri("https://x.test/?a=1&a=2").ParseQueryString());

    /// <summary>
    /// Ties go to the even neighbour on both sides of zero: 2.5 gives 2 but 3.5 gives 4.
    /// </summary>
    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(-3.5f, -4)]
    [InlineData(2.4999f, 2)]
    public void Round_goes_half_to_even(float value, int expected) => Assert.Equal(expected, value.Round());

    [Fact]
    public void Small_number_and_text_helpers()
    {
        // Flooring goes towards minus infinity, so -2.5 gives -3. The parentheses are needed
        // because a member call binds tighter than the minus sign and would floor 2.5 instead.
        Assert.Equal((-3, 2), ((-2.5f).FloorToInt(), 2.9f.FloorToInt()));
        Assert.Equal(new[] { 1, 1, 5, 10 }, new[] { 1.ClampTo(1, 10), (-4).ClampTo(1, 10), 5.ClampTo(1, 10), 99.ClampTo(1, 10) });
        Assert.Equal(7, 3.Difference(10));
        Assert.Equal(8f, 2f.Pow(3f));
        Assert.False("  ".HasContent());
        Assert.True(((string?)null).IsEmpty());
        Assert.True("abba".OnlyCharactersIn("ab"));
        // Empty text holds no foreign character, so the answer is true.
        Assert.True("".OnlyCharactersIn("ab"));
        Assert.False("abc".OnlyCharactersIn("ab"));
        Assert.Equal(-12, "-12".ToInt());
        Assert.Throws<FormatException>(() => "1.5".ToInt());
    }

    [Fact]
    public void Sequence_helpers()
    {
        var items = new[] { 10, 20, 30 };
        // The index wraps round by the length: 4 % 3 = 1, which is 20. Empty sequences and
        // negative indexes raise.
        Assert.Equal(20, items.LoopingElementAt(4));
        Assert.ThrowsAny<Exception>(() => Array.Empty<int>().LoopingElementAt(0));
        Assert.ThrowsAny<Exception>(() => items.LoopingElementAt(-1));

        // The filler receives the position being filled, so three items grown to five gain 3 and
        // 4. A size below the current length raises.
        Assert.Equal(new[] { 10, 20, 30, 3, 4 }, items.AsEnumerable().FillToSize(5, i => i));
        Assert.ThrowsAny<ArgumentException>(() => items.AsEnumerable().FillToSize(2, i => i));
        var list = new List<int> { 7 };
        // The list form grows the list in place and returns that same list.
        Assert.Same(list, list.FillToSize(3, i => i * 10));
        Assert.Equal(new[] { 7, 10, 20 }, list);

        Assert.Equal(new[] { 0, 2 }, items.IndicesWhere(x => x != 20));
        Assert.Equal(new[] { 10, 30 }, items.Exclude(20));
        Assert.Equal(new[] { "0", "1", "2" }, items.SelectByIndex(i => i.ToString()));
        Assert.Equal(new[] { Signed.Low, Signed.Zero, Signed.High }, Algorithm.ValuesOf<Signed>());
        // The shuffled order is random, so both sides are sorted and only the contents are
        // compared.
        Assert.Equal(items.OrderBy(x => x), Algorithm.Shuffle(items).OrderBy(x => x));
        Assert.Throws<ArgumentException>(() => Algorithm.ToDictionary(new[] { KeyValuePair.Create(1, 1), KeyValuePair.Create(1, 2) }));

        var seen = new List<int>();
        var map = new Dictionary<string, int> { ["a"] = 1 };
        // The callback receives the old value, and only when the key was there: "a" reports 1,
        // while "b" is added silently. Replace returns the map, which allows the chain.
        map.Replace("a", 2, seen.Add).Replace("b", 3, seen.Add);
        Assert.Equal(new[] { 1 }, seen);
        Assert.Equal(new[] { "a:4", "b:6" }, map.ValueSelect(v => v * 2).Select(p => p.Key + ":" + p.Value));
    }

    [Fact]
    public void Tuple_and_passing_helpers()
    {
        // The receiver becomes the last element and the arguments go before it.
        Assert.Equal((1, "b"), "b".MakeTupleAppend(1));
        Assert.Equal((1, 2, "c"), "c".MakeTupleAppend(1, 2));
        Assert.Equal(3, (1, 2).PassTo((a, b) => a + b));
        Assert.Equal(5, 4.PassTo(x => x + 1));
        Assert.Equal((int?)null, 4.NullIf(x => x > 3));
        Assert.Equal((int?)4, 4.NullIf(false));
        Assert.Null("x".NullIf(true));
        // The action runs only when the runtime type matches, so the boxed 5 below never sets
        // "wrong".
        string? got = null;
        ((object)"text").ProceedIfMatchType<string>(s => got = s);
        ((object)5).ProceedIfMatchType<string>(s => got = "wrong");
        Assert.Equal("text", got);
    }

    [Fact]
    public void SerializableInts_round_trips()
    {
        // This initialiser adds to the existing Values collection and does not assign a new one,
        // so the constructor must leave it non-null.
        var ints = new SerializableInts { Values = { 3, 1 } };
        var back = ints.FromJson().FromJson<SerializableInts>()!;
        Assert.Equal(new[] { 3, 1 }, back.Values);
    }
}
