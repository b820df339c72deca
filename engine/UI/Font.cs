/*
 * Measures text from a TrueType file's own tables, without needing a renderer. Get serves fonts
 * from a shared, locked cache; on a miss the constructor parses the file once into a
 * character-to-glyph table and a glyph-to-advance table. Measure walks a string by code point and
 * sums Advance, which joins the two tables and scales the result to the font size. When there is
 * no file, or reading it fails with one of the handled exceptions, the tables are null and Advance
 * uses rough per-character widths instead.
 */
using System.Buffers.Binary;

namespace Engine;

/// <summary>
/// A TrueType font's metrics, read from the file so that text is laid out the same with and without
/// a window. A font size is the height of one line in UI units (ascender to descender), which is how
/// the desktop rasterises it. Without a readable file the metrics fall back to an estimate.
/// </summary>
public sealed class Font
{
    public const string DefaultName = "DejaVuSans";
    public const string DefaultBoldName = "DejaVuSans-Bold";

    /// <summary>
    /// Guarded by locking on itself. Estimated fonts are cached too, so a missing file is looked
    /// for and warned about once until the next reset.
    /// </summary>
    private static readonly Dictionary<string, Font> s_fonts = new(StringComparer.Ordinal);
    private Font? _bold;
    /// <summary>
    /// Separates "not looked yet" from "looked and found none", since _bold is null in both cases.
    /// </summary>
    private bool _boldLooked;

    static Font()
    {
        // A font that was missing may exist in the next run's resources folder.
        Runtime.OnReset(() =>
        {
            // The keys are copied out first so that nothing is removed during the enumeration.
            // Fonts read from a file stay cached and are not parsed again.
            lock (s_fonts)
                foreach (var k in s_fonts.Where(kv => kv.Value.isEstimated).Select(kv => kv.Key).ToArray()) s_fonts.Remove(k);
        });
    }

    /// <summary>
    /// Indexed directly by code point, 65536 entries; 0 means the font has no glyph for it.
    /// </summary>
    private readonly ushort[]? _glyphOfChar;   // BMP code point -> glyph index
    private readonly Dictionary<int, ushort>? _glyphOfSupplementary;
    /// <summary>
    /// May be shorter than the number of glyphs; later glyphs share the last entry.
    /// </summary>
    private readonly ushort[]? _advance;       // glyph index -> advance in font units
    /// <summary>
    /// Ascender minus descender. The descender is normally negative, so 1900 and -500 give 2400.
    /// Kept at 1 or more because it is used as a divisor.
    /// </summary>
    private readonly float _unitsPerLine = 1;

    private Font(string name, string? path)
    {
        this.name = name;
        this.path = path;
        if (path == null) return;
        try
        {
            var data = File.ReadAllBytes(path);
            Parse(data, out _glyphOfChar, out _glyphOfSupplementary, out _advance, out var asc, out var desc, out var upem);
            unitsPerEm = upem;
            _unitsPerLine = Math.Max(1, asc - desc);
            ascentFraction = asc / _unitsPerLine;
            isEstimated = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            Log.Warning($"Font '{name}' could not be read ({e.Message}); text sizes are estimated.");
            // Parse writes its out arguments straight into these fields, so a failure midway can
            // leave them partly filled. Clearing them sends Advance to the estimate.
            _glyphOfChar = null; _advance = null;
        }
    }

    public string name { get; }
    /// <summary>The font file, or null when none was found.</summary>
    public string? path { get; }
    public int unitsPerEm { get; } = 1000;
    /// <summary>The baseline's distance below the top of a line, as a fraction of the font size.</summary>
    public float ascentFraction { get; } = 0.8f;
    /// <summary>True when no font file was read.</summary>
    public bool isEstimated { get; } = true;

    public static Font Default => Get(DefaultName);
    public static Font DefaultBold => Get(DefaultBoldName);

    /// <summary>The font of Resources/fonts/NAME.ttf (loaded once).</summary>
    public static Font Get(string name)
    {
        lock (s_fonts)
        {
            if (s_fonts.TryGetValue(name, out var f)) return f;
            string? path = null;
            // A rooted name would make Path.Combine drop the resources folder, and ".." could
            // climb out of it. Such names get an estimated font without a file lookup.
            if (!Path.IsPathRooted(name) && !name.Contains("..", StringComparison.Ordinal))
            {
                var p = Path.Combine(Assets.ResourcesDir, "fonts", name + ".ttf");
                if (File.Exists(p)) path = Path.GetFullPath(p);
            }
            if (path == null) Log.Warning($"Font '{name}' not found in Resources/fonts; text sizes are estimated.");
            f = new Font(name, path);
            s_fonts[name] = f;
            return f;
        }
    }

    /// <summary>The bold face of this font (NAME-Bold), or this font when there is none.</summary>
    public Font Bold
    {
        get
        {
            if (_boldLooked) return _bold ?? this;
            _boldLooked = true;
            if (name.EndsWith("-Bold", StringComparison.Ordinal)) return this;
            var p = Path.Combine(Assets.ResourcesDir, "fonts", name + "-Bold.ttf");
            // Checking for the file first avoids the warning and the cached estimate that Get
            // would produce for a missing bold face.
            if (File.Exists(p)) _bold = Get(name + "-Bold");
            return _bold ?? this;
        }
    }

    /// <summary>Horizontal advance of a code point at a font size, in UI units.</summary>
    public float Advance(int codePoint, float size)
    {
        if (_advance == null || _glyphOfChar == null) return EstimatedAdvance(codePoint) * size;
        int glyph = GlyphOf(codePoint);
        // A character without a glyph is measured as '?'; if that is missing too, glyph 0's own
        // advance is used.
        if (glyph == 0 && codePoint != '?') glyph = GlyphOf('?');
        int a = glyph < _advance.Length ? _advance[glyph] : _advance[^1];
        // With 2400 units per line, an advance of 1200 at size 20 gives 10 UI units.
        return a * size / _unitsPerLine;
    }

    /// <summary>Width of part of a string (no kerning).</summary>
    public float Measure(string text, int start, int length, float size)
    {
        float w = 0;
        int end = start + length;
        for (int i = start; i < end; i++)
        {
            int cp = text[i];
            // A surrogate pair counts as one character only when both halves lie inside the
            // measured range; a lone half is measured by itself.
            if (char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1])) { cp = char.ConvertToUtf32(text[i], text[i + 1]); i++; }
            w += Advance(cp, size);
        }
        return w;
    }

    public float Measure(string text, float size) => Measure(text, 0, text.Length, size);

    private int GlyphOf(int cp)
    {
        if (cp < 0x10000) return _glyphOfChar![cp];
        return _glyphOfSupplementary != null && _glyphOfSupplementary.TryGetValue(cp, out var g) ? g : 0;
    }

    /// <summary>
    /// Fractions of the font size: 'i' at size 20 is 4.8 wide. The first matching arm wins, so 'M'
    /// and 'W' must come before the A to Z range.
    /// </summary>
    private static float EstimatedAdvance(int cp) => cp switch
    {
        ' ' => 0.27f,
        'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.24f,
        'm' or 'w' or 'M' or 'W' => 0.78f,
        >= 'A' and <= 'Z' => 0.62f,
        _ => 0.5f,
    };

    // ---- TrueType tables: head, hhea, hmtx, cmap ----

    private static void Parse(byte[] d, out ushort[] glyphOfChar, out Dictionary<int, ushort>? supplementary, out ushort[] advance, out float ascender, out float descender, out int unitsPerEm)
    {
        var span = d.AsSpan();
        int numTables = U16(span, 4);
        int head = -1, hhea = -1, hmtx = -1, cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            int rec = 12 + i * 16;
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(span[rec..]);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 8)..]);
            switch (tag)
            {
                case 0x68656164: head = off; break; // head
                case 0x68686561: hhea = off; break; // hhea
                case 0x686D7478: hmtx = off; break; // hmtx
                case 0x636D6170: cmap = off; break; // cmap
            }
        }
        if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0) throw new FormatException("missing TrueType tables");
        unitsPerEm = U16(span, head + 18);
        ascender = I16(span, hhea + 4);
        descender = I16(span, hhea + 6);
        int numHMetrics = U16(span, hhea + 34);
        if (numHMetrics == 0) throw new FormatException("no horizontal metrics");
        advance = new ushort[numHMetrics];
        // Each record is four bytes, the advance followed by a side bearing that is skipped.
        for (int i = 0; i < numHMetrics; i++) advance[i] = (ushort)U16(span, hmtx + i * 4);

        glyphOfChar = new ushort[0x10000];
        supplementary = null;
        int n = U16(span, cmap + 2);
        int fmt4 = -1, fmt12 = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(span, rec), encoding = U16(span, rec + 2);
            // Subtable offsets count from the start of cmap, unlike the table offsets above, which
            // count from the start of the file.
            int off = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(span[(rec + 4)..]);
            int format = U16(span, off);
            bool unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode) continue;
            if (format == 4 && fmt4 < 0) fmt4 = off;
            if (format == 12 && fmt12 < 0) fmt12 = off;
        }
        // Format 12 is preferred because it also reaches code points above 0xFFFF, which format 4
        // cannot express.
        if (fmt12 >= 0) supplementary = ReadFormat12(span, fmt12, glyphOfChar);
        else if (fmt4 >= 0) ReadFormat4(span, fmt4, glyphOfChar);
        else throw new FormatException("no Unicode character map");
    }

    private static void ReadFormat4(ReadOnlySpan<byte> s, int off, ushort[] map)
    {
        int segCount = U16(s, off + 6) / 2;
        // Four parallel arrays of two-byte entries, with two padding bytes after the first. Three
        // segments put them at 14, 22, 28 and 34 from off.
        int ends = off + 14, starts = ends + segCount * 2 + 2, deltas = starts + segCount * 2, ranges = deltas + segCount * 2;
        for (int i = 0; i < segCount; i++)
        {
            int end = U16(s, ends + i * 2), start = U16(s, starts + i * 2);
            int delta = I16(s, deltas + i * 2);
            int rangeAt = ranges + i * 2;
            int range = U16(s, rangeAt);
            // Stopping before 0xFFFF leaves out the closing sentinel segment.
            for (int c = start; c <= end && c < 0xFFFF; c++)
            {
                int g;
                // The sum wraps at 16 bits: character 65 with delta -29 is glyph 36.
                if (range == 0) g = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts bytes from its own position: at 100 with range 8,
                    // the third character of the segment reads from 112.
                    int at = rangeAt + range + (c - start) * 2;
                    g = U16(s, at);
                    // Zero means no glyph, so the delta must not turn it into one.
                    if (g != 0) g = (g + delta) & 0xFFFF;
                }
                map[c] = (ushort)g;
            }
        }
    }

    private static Dictionary<int, ushort>? ReadFormat12(ReadOnlySpan<byte> s, int off, ushort[] map)
    {
        uint groups = BinaryPrimitives.ReadUInt32BigEndian(s[(off + 12)..]);
        Dictionary<int, ushort>? extra = null;
        for (uint i = 0; i < groups; i++)
        {
            int rec = off + 16 + (int)i * 12;
            uint start = BinaryPrimitives.ReadUInt32BigEndian(s[rec..]);
            uint end = BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 4)..]);
            uint glyph = BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 8)..]);
            // The upper limit is the last Unicode code point; it also ends the loop when a file
            // gives the largest uint as end.
            for (uint c = start; c <= end && c <= 0x10FFFF; c++)
            {
                // Glyphs run in step with characters: a group starting at glyph 500 gives its
                // third character 502.
                ushort g = (ushort)(glyph + (c - start));
                if (c < 0x10000) map[c] = g;
                else (extra ??= new())[(int)c] = g;
            }
        }
        return extra;
    }

    /// <summary>
    /// An offset outside the data throws ArgumentOutOfRangeException, which the constructor turns
    /// into an estimated font.
    /// </summary>
    private static int U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s[at..]);
    private static int I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s[at..]);
}
