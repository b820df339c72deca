namespace Engine;

/// <summary>
/// Texts formatted into a span and kept, so a text shown again (a countdown's tenths, a counter) costs no
/// allocation. Holds at most its capacity; when full it starts over.
/// </summary>
public sealed class TextCache
{
    public const int DefaultCapacity = 256;

    private readonly HashSet<string> _texts = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private readonly int _capacity;

    public TextCache(int capacity = DefaultCapacity)
    {
        _capacity = Math.Max(1, capacity);
        _lookup = _texts.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    /// <summary>Texts kept.</summary>
    public int Count => _texts.Count;

    /// <summary>The kept string equal to the text, made and kept the first time.</summary>
    public string Of(ReadOnlySpan<char> text)
    {
        if (_lookup.TryGetValue(text, out var kept)) return kept;
        if (_texts.Count >= _capacity) _texts.Clear();
        kept = new string(text);
        _texts.Add(kept);
        return kept;
    }
}
