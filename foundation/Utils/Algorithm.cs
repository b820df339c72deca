/*
 * Small stateless extension helpers that let callers chain parsing, arithmetic, tuple building and
 * sequence work from the value itself. The shared pieces are one compiled pattern, used by
 * ParseQueryString, and one random generator, which Shuffle draws from. Sequence helpers that
 * return IEnumerable do their work while the result is read, and those that need a length also
 * count the source beforehand, so a source must survive being walked twice. Reference-type NullIf
 * lives in Algorithm2.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using System.Text.RegularExpressions;

namespace Vandrik.Foundation;

/// <summary>A kit of small text, number, query-string, ordering and sequence helpers.</summary>
public static class Algorithm
{
    /// <summary>
    /// Group 1 is the name (word characters and dots), group 2 the value up to the next ? or &amp;.
    /// The value needs at least one character, so "?a=1&amp;b=&amp;c=3" yields a and c but no b.
    /// </summary>
    private static readonly Regex _regex = new(@"[?&](\w[\w.]*)=([^?&]+)", RegexOptions.Compiled);

    /// <summary>Shared generator of non-negative integers, seeded differently each run.</summary>
    public static readonly Random Randomizer = new();

    // Texts and numbers

    public static bool HasContent(this string? text) => !string.IsNullOrWhiteSpace(text);

    public static bool IsEmpty(this string? text) => !HasContent(text);

    public static int ToInt(this string text) => int.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);

    /// <summary>
    /// Float style admits a sign, point and exponent but no thousands separator, so "1,5" throws
    /// FormatException instead of becoming 15.
    /// </summary>
    public static float ToFloat(this string text) => float.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    /// <summary>
    /// Case-sensitive, and true for an empty source because no character fails the test.
    /// </summary>
    public static bool OnlyCharactersIn(this string source, string allowedChars) => source.All(allowedChars.Contains);

    public static T ClampTo<T>(this T source, T minValue, T maxValue) where T : IComparable<T>
    {
        // Both bounds are inclusive. The minimum is tested first and the bounds are not compared
        // with each other, so 5.ClampTo(10, 0) gives 10 where Math.Clamp would throw.
        if (source.CompareTo(minValue) < 0) return minValue;
        if (source.CompareTo(maxValue) <= 0) return source;
        return maxValue;
    }

    public static int Difference(this int a, int b) => Math.Abs(a - b);

    public static int Multiply(this int a, int b) => a * b;
    public static float Multiply(this int a, float b) => a * b;
    public static float Multiply(this float a, float b) => a * b;

    public static float Plus(this float a, float b) => a + b;
    public static int Plus(this int a, int b) => a + b;

    public static float Sqrt(this float value) => MathF.Sqrt(value);

    public static float Pow(this float source, float power) => (float)Math.Pow(source, power);

    /// <summary>Nearest integer, halves to the even neighbour.</summary>
    public static int Round(this float value) => (int)Math.Round((double)value, MidpointRounding.ToEven);

    /// <summary>
    /// Rounds towards negative infinity before the cast: -1.5 gives -2, while a bare cast would
    /// give -1.
    /// </summary>
    public static int FloorToInt(this float value) => (int)Math.Floor((double)value);

    // Query strings

    /// <summary>The name=value pairs of the URI's query, undecoded; a repeated name is an error.</summary>
    public static IReadOnlyDictionary<string, string> ParseQueryString(this Uri uri)
    {
        // Ordinal comparison keeps names case-sensitive, so "?a=1&A=2" fills two entries.
        var map = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (Match m in _regex.Matches(uri.PathAndQuery))
            map.Add(m.Groups[1].Value, m.Groups[2].Value);
        return new ReadOnlyDictionary<string, string>(map);
    }

    // Ordering and enumerations

    /// <summary>The elements in a random order, drawn afresh each time the result is walked.</summary>
    public static IEnumerable<T> Shuffle<T>(IEnumerable<T> source) => source.OrderBy(_ => Randomizer.Next());

    /// <summary>
    /// Enum.GetValues orders by unsigned value, which puts negative members last; the sort restores
    /// signed order, so -1, 0, 1 comes out in that sequence.
    /// </summary>
    public static IEnumerable<T> ValuesOf<T>() where T : struct, Enum => Enum.GetValues<T>().OrderBy(v => v);

    // Tuples and passing

    public static (T1, T2) MakeTuple<T1, T2>(T1 item1, T2 item2) => (item1, item2);
    public static (T1, T2, T3) MakeTuple<T1, T2, T3>(T1 item1, T2 item2, T3 item3) => (item1, item2, item3);

    /// <summary>
    /// The receiver becomes the last item: 5.MakeTupleAppend("a") gives ("a", 5).
    /// </summary>
    public static (T1, T2) MakeTupleAppend<T1, T2>(this T2 item2, T1 item1) => (item1, item2);
    public static (T1, T2, T3) MakeTupleAppend<T1, T2, T3>(this T3 item3, T1 item1, T2 item2) => (item1, item2, item3);

    /// <summary>
    /// The Action forms hand back their input so a chain can go on; the Func forms hand back the
    /// function's result. Tuple forms unpack the items into separate arguments.
    /// </summary>
    public static T PassTo<T>(this T argument, Action<T> action) { action(argument); return argument; }
    public static (T1, T2) PassTo<T1, T2>(this (T1, T2) tuple, Action<T1, T2> action) { action(tuple.Item1, tuple.Item2); return tuple; }
    public static (T1, T2, T3) PassTo<T1, T2, T3>(this (T1, T2, T3) tuple, Action<T1, T2, T3> action) { action(tuple.Item1, tuple.Item2, tuple.Item3); return tuple; }
    public static R PassTo<T, R>(this T argument, Func<T, R> function) => function(argument);
    public static R PassTo<T1, T2, R>(this (T1, T2) tuple, Func<T1, T2, R> function) => function(tuple.Item1, tuple.Item2);
    public static R PassTo<T1, T2, T3, R>(this (T1, T2, T3) tuple, Func<T1, T2, T3, R> function) => function(tuple.Item1, tuple.Item2, tuple.Item3);

    /// <summary>
    /// The selector receives positions, not elements; the source serves only for its count, taken
    /// at the call, while the selector runs on reading.
    /// </summary>
    public static IEnumerable<R> SelectByIndex<T, R>(this IEnumerable<T> source, Func<int, R> selector) =>
        Enumerable.Range(0, source.Count()).Select(selector);

    public static R ConvertBy<T, R>(this T source, Func<T, R> converter) => converter(source);

    public static T? NullIf<T>(this T source, Func<T, bool> predicate) where T : struct => predicate(source) ? null : source;
    public static T? NullIf<T>(this T source, bool condition) where T : struct => condition ? null : source;

    /// <summary>
    /// A null source matches no type, so the action is skipped.
    /// </summary>
    public static void ProceedIfMatchType<TC>(this object? source, Action<TC> action)
    {
        if (source is TC match) action(match);
    }

    // Maps and sequences

    public static IDictionary<TKey, TValue> Replace<TKey, TValue>(this IDictionary<TKey, TValue> map, TKey key, TValue value, Action<TValue>? actionForExistingValue = null)
    {
        // Runs before the overwrite, so the callback gets the outgoing value while the map still
        // holds it; if it throws, the map stays unchanged. A missing key skips it.
        if (actionForExistingValue != null && map.TryGetValue(key, out var old)) actionForExistingValue(old);
        map[key] = value;
        return map;
    }

    /// <summary>
    /// Grows the collection in place, passing each new element's index: one element filled to size
    /// 3 calls generator(1) and generator(2). Each Add must raise Count or the loop cannot end.
    /// </summary>
    public static ICollection<T> FillToSize<T>(this ICollection<T> collection, int size, Func<int, T> generator)
    {
        while (collection.Count < size) collection.Add(generator(collection.Count));
        return collection;
    }

    public static IEnumerable<T> FillToSize<T>(this IEnumerable<T> source, int size, Func<int, T> generator)
    {
        // The source is left untouched and the extra elements are appended lazily. A source longer
        // than size makes the range count negative, which throws, whereas the collection form
        // above returns such input unchanged.
        int count = source.Count();
        return source.Concat(Enumerable.Range(count, size - count).Select(generator));
    }

    public static IEnumerable<KeyValuePair<TK, RV>> ValueSelect<TK, TV, RV>(this IDictionary<TK, TV> map, Func<TV, RV> selector) =>
        map.Select(p => new KeyValuePair<TK, RV>(p.Key, selector(p.Value)));

    /// <summary>A new map of the pairs; a repeated key is an error.</summary>
    public static Dictionary<TKey, TValue> ToDictionary<TKey, TValue>(IEnumerable<KeyValuePair<TKey, TValue>> pairs) where TKey : notnull
    {
        var map = new Dictionary<TKey, TValue>();
        foreach (var p in pairs) map.Add(p.Key, p.Value);
        return map;
    }

    /// <summary>The element at i modulo the count; an empty sequence or a negative i is an error.</summary>
    public static T LoopingElementAt<T>(this IEnumerable<T> source, int i)
    {
        int count = source.Count();
        if (count == 0) throw new InvalidOperationException("The sequence is empty.");
        if (i < 0) throw new ArgumentOutOfRangeException(nameof(i), i, "The index must not be negative.");
        // With three elements, index 7 gives 7 % 3 = 1. The checks above matter because a zero
        // count cannot divide and % keeps a negative sign.
        return source.ElementAt(i % count);
    }

    public static IEnumerable<int> IndicesWhere<T>(this IEnumerable<T> source, Func<T, bool> predicate) =>
        source.Select((item, index) => (item, index)).Where(x => predicate(x.item)).Select(x => x.index);

    /// <summary>
    /// Arrays and lists bind to this more specific overload. Count is read again on each step, so
    /// the walk follows changes made to the list meanwhile.
    /// </summary>
    public static IEnumerable<int> IndicesWhere<T>(this IList<T> list, Func<T, bool> predicate)
    {
        for (int i = 0; i < list.Count; i++)
            if (predicate(list[i])) yield return i;
    }

    /// <summary>
    /// Drops every equal element, not just the first; the default comparer also copes with null.
    /// </summary>
    public static IEnumerable<T> Exclude<T>(this IEnumerable<T> source, T element) =>
        source.Where(x => !EqualityComparer<T>.Default.Equals(x, element));
}

/// <summary>Helpers for reference types that clash with the value-type forms in <see cref="Algorithm"/>.</summary>
public static class Algorithm2
{
    /// <summary>
    /// Constraints are not part of a signature, so these forms cannot share a class with the struct
    /// ones; the compiler picks by the receiver's type.
    /// </summary>
    public static T? NullIf<T>(this T source, Func<T, bool> predicate) where T : class => predicate(source) ? null : source;
    public static T? NullIf<T>(this T source, bool condition) where T : class => condition ? null : source;
}
