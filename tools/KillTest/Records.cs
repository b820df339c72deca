using System.Text.Json;

namespace KillTest;

/// <summary>
/// Every analytics record a data folder has held over the test: the record files are read after each run
/// (before a later rotation can drop them), each whole line kept once. Numbers given to two different
/// records are reuses.
/// </summary>
public sealed class Records
{
    public const string FileName = "analytics.jsonl";
    public const string OlderSuffix = ".1";

    private readonly HashSet<string> _lines = new(StringComparer.Ordinal);
    private readonly Dictionary<long, string> _bySequence = new();
    private readonly List<Coin> _coins = new();

    /// <summary>Event numbers seen on two or more different records.</summary>
    public SortedSet<long> Reused { get; } = new();

    /// <summary>Records read that carry an event number.</summary>
    public int Numbered => _bySequence.Count;

    /// <summary>The highest event number seen, or 0.</summary>
    public long Highest { get; private set; }

    /// <summary>A change of the game's coins as its record tells it.</summary>
    public readonly record struct Coin(long Sequence, string Position, long Change, long Total);

    /// <summary>Reads the folder's record files (the current one and its older part).</summary>
    public void ReadFolder(string dataDir)
    {
        foreach (var name in new[] { FileName + OlderSuffix, FileName })
        {
            var path = Path.Combine(dataDir, name);
            if (!File.Exists(path)) continue;
            foreach (var line in File.ReadLines(path)) Add(line);
        }
    }

    /// <summary>Takes one line; a line cut by a kill (no whole JSON) or seen before is skipped.</summary>
    public void Add(string line)
    {
        if (line.Length == 0 || !_lines.Add(line)) return;
        JsonDocument doc;
        try { doc = JsonDocument.Parse(line); }
        catch (JsonException) { return; }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("parameters", out var ps) || ps.ValueKind != JsonValueKind.Array) return;
            var values = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var p in ps.EnumerateArray())
                if (p.TryGetProperty("name", out var n) && n.ValueKind == JsonValueKind.String && p.TryGetProperty("value", out var v))
                    values[n.GetString()!] = v.Clone();
            if (!values.TryGetValue("event_sequence", out var seqValue) || !seqValue.TryGetInt64(out long seq)) return;
            if (_bySequence.TryGetValue(seq, out var earlier))
            {
                if (earlier != line) Reused.Add(seq);
                return;
            }
            _bySequence[seq] = line;
            Highest = Math.Max(Highest, seq);
            string name = root.TryGetProperty("name", out var e) && e.ValueKind == JsonValueKind.String ? e.GetString()! : "";
            if (name == "resource_change" && Text(values, "resource_name") == "gold"
                && Number(values, "change_amount") is long change && Number(values, "last_value") is long total)
                _coins.Add(new Coin(seq, Text(values, "position") ?? "", change, total));
        }
    }

    /// <summary>Wins paid (coin records of the win) numbered at or below the number.</summary>
    public int WinsUpTo(long sequence) => _coins.Count(c => c.Position == "win" && c.Sequence <= sequence);

    /// <summary>Wins paid, all records.</summary>
    public int Wins => _coins.Count(c => c.Position == "win");

    /// <summary>
    /// The coin totals a store whose event counter is at the number may hold: the total after the last coin
    /// record at or below it, or after any later one (the store may have been saved after the counter was).
    /// Holds 0 while no coin record is at or below the number.
    /// </summary>
    public HashSet<long> CoinsFrom(long sequence)
    {
        var totals = new HashSet<long>();
        Coin? last = null;
        foreach (var c in _coins) if (c.Sequence <= sequence && (last is null || c.Sequence > last.Value.Sequence)) last = c;
        if (last is null) totals.Add(0);
        long from = last?.Sequence ?? long.MinValue;
        foreach (var c in _coins) if (c.Sequence >= from) totals.Add(c.Total);
        return totals;
    }

    private static string? Text(Dictionary<string, JsonElement> v, string name) =>
        v.TryGetValue(name, out var e) && e.ValueKind == JsonValueKind.String ? e.GetString() : null;

    private static long? Number(Dictionary<string, JsonElement> v, string name) =>
        v.TryGetValue(name, out var e) && e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long x) ? x : null;
}
