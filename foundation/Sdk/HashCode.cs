namespace Vandrik.Foundation.Sdk;

/// <summary>A hash built up item by item: value times 33 (wrapping), exclusive-or the next hash.</summary>
public readonly struct HashCode
{
    public readonly int value;

    private HashCode(int value) { this.value = value; }

    public static HashCode Of<T>(T item) => new(item?.GetHashCode() ?? 0);

    public HashCode And<T>(T item) => new(CombineHashCodes(value, item?.GetHashCode() ?? 0));

    public static implicit operator int(HashCode hash) => hash.value;

    public static int CombineHashCodes(int h1, int h2) => unchecked(h1 * 33) ^ h2;

    public override int GetHashCode() => value;
}
