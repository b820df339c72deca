/*
 * Turns a label's string into positioned runs of one style each, and into preferred sizes for
 * layout groups. Parsing strips the tags into plain text plus style spans, BreakLines measures the
 * characters and splits them into lines, and BuildRuns cuts those lines at span borders and places
 * them in the rectangle. Both GetLayout and Measure parse first, then compare a LayoutKey with
 * their last one and reuse the stored result on a match. The advances and the line list are
 * scratch data shared by both paths, so they are only good right after the BreakLines call that
 * filled them.
 */
using System.Text;

namespace Engine;

/// <summary>
/// The order matters: BuildRuns takes the column as value % 3 and the row as value / 3. MiddleRight
/// is 5, which gives column 2 (right) and row 1 (middle).
/// </summary>
public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }
public enum FontStyle { Normal, Bold, Italic, BoldAndItalic }

/// <summary>A styled stretch of a rich text's plain characters.</summary>
public readonly record struct RichSpan(int start, int length, Color color, bool hasColor, bool bold);

/// <summary>
/// Rich-text tags: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt; or a colour name, &lt;b&gt;, and
/// &lt;i&gt; and &lt;size=N&gt; (accepted and dropped), each closed by its &lt;/tag&gt;. Tags nest; an
/// unclosed tag runs to the end; a closing tag without its opening one is dropped; anything else in
/// angle brackets stays as text.
/// </summary>
public static class RichText
{
    /// <summary>Strips the tags; the spans cover the plain text end to end, one per change of style.</summary>
    public static string Parse(string text, List<RichSpan> spans)
    {
        spans.Clear();
        // Without a '<' there can be no tag, so the same string comes back under one plain span.
        // Empty text gives no span at all.
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) spans.Add(new RichSpan(0, text.Length, Color.white, false, false));
            return text;
        }
        var sb = new StringBuilder(text.Length);
        var colors = new List<Color>();
        int bold = 0;
        int spanStart = 0;
        int i = 0;
        while (i < text.Length)
        {
            char ch = text[i];
            if (ch == '<')
            {
                // The search may run past another '<'. In "a < b <b>c" the first candidate is " b
                // <b", which is no known tag, so only that one '<' is kept as text and the scan
                // finds the real <b> later.
                int close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (TryTag(tag, colors, bold, out bool styleChanges))
                    {
                        // Flushing comes before Apply so that the characters collected so far get
                        // the style that held before this tag. In "a<b>b</b>" the opening tag
                        // closes the span 0..1 as regular, and only then does bold rise to 1.
                        if (styleChanges) Flush(spans, sb.Length, ref spanStart, colors, bold);
                        Apply(tag, colors, ref bold);
                        i = close + 1;
                        continue;
                    }
                }
            }
            sb.Append(ch);
            i++;
        }
        Flush(spans, sb.Length, ref spanStart, colors, bold);
        return sb.ToString();
    }

    private static void Flush(List<RichSpan> spans, int end, ref int start, List<Color> colors, int bold)
    {
        // Adjacent tags have no characters between them, so no empty span is stored.
        if (end <= start) return;
        bool has = colors.Count > 0;
        // The innermost open colour wins. With none open the span holds white and hasColor is
        // false, which tells it apart from text explicitly tagged white.
        var span = new RichSpan(start, end - start, has ? colors[^1] : Color.white, has, bold > 0);
        // Merge with the previous span when the style did not really change.
        if (spans.Count > 0 && spans[^1] is var prev && prev.start + prev.length == start && prev.hasColor == span.hasColor && prev.color == span.color && prev.bold == span.bold)
            spans[^1] = prev with { length = prev.length + span.length };
        else spans.Add(span);
        start = end;
    }

    /// <summary>
    /// Decides whether the tag is known, without changing any state; Apply makes the change
    /// afterwards. True means the tag is removed from the text. styleChanges asks for a flush
    /// first, and stays false for i, size and closing tags with nothing open.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> tag, List<Color> colors, int bold, out bool styleChanges)
    {
        styleChanges = false;
        if (tag.Length == 0) return false;
        bool closing = tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        int eq = body.IndexOf('=');
        var key = (eq >= 0 ? body[..eq] : body).Trim();
        if (closing)
        {
            if (eq >= 0) return false;
            if (Is(key, "color")) { styleChanges = colors.Count > 0; return true; }
            if (Is(key, "b")) { styleChanges = bold > 0; return true; }
            if (Is(key, "i") || Is(key, "size")) return true;
            return false;
        }
        // A colour that can't be read makes the whole tag unknown, so it stays visible as text.
        if (Is(key, "color")) { styleChanges = eq >= 0 && TryColor(Value(body, eq), out _); return styleChanges; }
        if (Is(key, "b") && eq < 0) { styleChanges = true; return true; }
        if (Is(key, "i") && eq < 0) return true;
        if (Is(key, "size") && eq >= 0) return true;
        return false;
    }

    /// <summary>
    /// Expects a tag that TryTag has accepted: it reads the first character without a length check.
    /// Colours form a stack and bold is a depth count, so in nested &lt;b&gt; tags the text stays
    /// bold until the outermost one closes.
    /// </summary>
    private static void Apply(ReadOnlySpan<char> tag, List<Color> colors, ref int bold)
    {
        bool closing = tag[0] == '/';
        var body = closing ? tag[1..] : tag;
        int eq = body.IndexOf('=');
        var key = (eq >= 0 ? body[..eq] : body).Trim();
        if (Is(key, "color"))
        {
            if (closing) { if (colors.Count > 0) colors.RemoveAt(colors.Count - 1); }
            else if (TryColor(Value(body, eq), out var c)) colors.Add(c);
        }
        else if (Is(key, "b")) bold = closing ? Math.Max(0, bold - 1) : bold + 1;
    }

    /// <summary>
    /// Strips spaces, then double quotes, then single quotes, so color="red" and color='red' both
    /// give red.
    /// </summary>
    private static ReadOnlySpan<char> Value(ReadOnlySpan<char> body, int eq) => body[(eq + 1)..].Trim().Trim('"').Trim('\'');

    private static bool Is(ReadOnlySpan<char> a, string b) => a.Equals(b, StringComparison.OrdinalIgnoreCase);

    /// <summary>"#RRGGBB", "#RRGGBBAA" or one of the common colour names.</summary>
    public static bool TryColor(ReadOnlySpan<char> v, out Color c)
    {
        if (v.Length > 0 && v[0] == '#') return Color.TryParseHtml(v.ToString(), out c);
        c = v.ToString().ToLowerInvariant() switch
        {
            "red" => Color.red, "green" => new Color(0, 0.5f, 0), "lime" => Color.green, "blue" => Color.blue,
            "white" => Color.white, "black" => Color.black, "yellow" => new Color(1, 1, 0), "orange" => new Color(1, 0.65f, 0),
            "grey" or "gray" => Color.gray, "cyan" or "aqua" => new Color(0, 1, 1), "magenta" or "fuchsia" => new Color(1, 0, 1),
            "purple" => new Color(0.5f, 0, 0.5f), "brown" => new Color(0.65f, 0.16f, 0.16f), "silver" => new Color(0.75f, 0.75f, 0.75f),
            "navy" => new Color(0, 0, 0.5f), "teal" => new Color(0, 0.5f, 0.5f), "olive" => new Color(0.5f, 0.5f, 0), "maroon" => new Color(0.5f, 0, 0),
            _ => default,
        };
        // Unknown names fall through to the default colour, which therefore means failure. "clear"
        // also ends up there but is a valid name, so it is let through by a separate test.
        return c != default(Color) || v.Equals("clear", StringComparison.OrdinalIgnoreCase);
    }
}

/// <summary>One piece of a laid-out line in one style: characters start..start+length of the plain text.</summary>
public struct TextRun
{
    public int start, length;
    /// <summary>Left end of the run and top of its line, in the label's local space (y up).</summary>
    public float x, y;
    /// <summary>
    /// Only the colour from a tag; when hasColor is false it is just white and no tag chose it.
    /// </summary>
    public Color color;
    public bool hasColor;
    public bool bold;
}

/// <summary>A label's text broken into lines and style runs, ready to draw.</summary>
public sealed class TextLayout
{
    /// <summary>
    /// Cleared and refilled in place by each rebuild. Since a label keeps one TextLayout, a caller
    /// holding on to it or to Runs sees the new contents after the next rebuild.
    /// </summary>
    internal readonly List<TextRun> runs = new();

    public string text { get; internal set; } = "";
    public float fontSize { get; internal set; }
    public float lineHeight { get; internal set; }
    public int lineCount { get; internal set; }
    /// <summary>The widest line and the height of all lines.</summary>
    public float width { get; internal set; }
    public float height { get; internal set; }
    /// <summary>
    /// Null until the first BuildRuns; GetLayout uses that to tell that no layout exists yet.
    /// </summary>
    public Font font { get; internal set; } = null!;
    public Font boldFont { get; internal set; } = null!;
    public IReadOnlyList<TextRun> Runs => runs;

    public Font FontOf(in TextRun run) => run.bold ? boldFont : font;
}

/// <summary>
/// A text in the shipped font: size, colour, alignment, rich-text colour tags, bold, wrapping to the
/// rectangle's width and best fit (the largest size between min and max that fits the rectangle).
/// The layout is redone only when something it depends on changed.
/// </summary>
public sealed class Label : Graphic, ILayoutElement
{
    private string _text = "";
    private readonly List<RichSpan> _spans = new();
    private string _parsedFrom = "";
    private bool _parsedRich;
    private string _plain = "";
    /// <summary>
    /// Advance of each UTF-16 unit of the plain text, at the size of the latest BreakLines call.
    /// The array only grows, so entries beyond the text's length are leftovers.
    /// </summary>
    private float[] _adv = new float[64];
    /// <summary>
    /// Start and exclusive end in the plain text, with trailing spaces already cut from both the
    /// range and the width.
    /// </summary>
    private readonly List<(int start, int end, float width)> _lines = new();
    private readonly TextLayout _layout = new();
    private LayoutKey _layoutKey;
    private (LayoutKey key, float w, float h) _measured;

    public Font? font;
    public float fontSize = 32;
    public FontStyle fontStyle = FontStyle.Normal;
    public TextAnchor alignment = TextAnchor.UpperLeft;
    public bool richText = true;
    /// <summary>Breaks lines at the rectangle's width; otherwise lines only end at line feeds.</summary>
    public bool wrap = true;
    public bool bestFit;
    public float minSize = 10, maxSize = 40;
    public float lineSpacing = 1;

    public string text { get => _text; set => _text = value ?? ""; }

    /// <summary>The text without its tags.</summary>
    public string plainText { get { Parse(); return _plain; } }

    /// <summary>The rich-text spans of the plain text.</summary>
    public IReadOnlyList<RichSpan> spans { get { Parse(); return _spans; } }

    public Font activeFont => font ?? Font.Default;

    /// <summary>The font size used after best fit.</summary>
    public float resolvedFontSize => GetLayout().fontSize;

    /// <summary>
    /// Measured without wrapping, so this is the width of the longest line between line feeds. The
    /// height below it wraps at the current rectangle's width. Both use fontSize, not the best-fit
    /// size.
    /// </summary>
    float ILayoutElement.preferredWidth { get { Measure(false, 0, out float w, out _); return w; } }
    float ILayoutElement.preferredHeight { get { var r = CurrentRect(); Measure(wrap, r.width, out _, out float h); return h; } }

    public float preferredWidth => ((ILayoutElement)this).preferredWidth;
    public float preferredHeight => ((ILayoutElement)this).preferredHeight;

    /// <summary>The layout for the current rectangle.</summary>
    public TextLayout GetLayout() => GetLayout(CurrentRect());

    public TextLayout GetLayout(Rect rect)
    {
        // Has to come before the key is made, because the key contains the plain text.
        Parse();
        var key = new LayoutKey(_plain, fontSize, fontStyle, alignment, wrap, bestFit, minSize, maxSize, lineSpacing, rect, activeFont);
        if (key.Equals(_layoutKey) && _layout.font != null) return _layout;
        _layoutKey = key;
        float size = fontSize;
        if (bestFit)
        {
            // Binary search over whole sizes. With 10 to 40 and a largest fitting size of 20, it
            // tries 25, 17, 21, 19 and 20. If nothing fits, best stays at the lowest size and the
            // text overflows.
            int lo = (int)MathF.Ceiling(Math.Max(1, minSize)), hi = (int)MathF.Floor(Math.Max(minSize, maxSize));
            int best = lo;
            while (lo <= hi)
            {
                int mid = (lo + hi) / 2;
                BreakLines(mid, wrap, rect.width, out float w, out float h);
                // With wrapping only the height decides, as lines are already broken at the width.
                // The 0.01 absorbs float rounding, so a text that fits exactly isn't rejected.
                if (h <= rect.height + 0.01f && (wrap || w <= rect.width + 0.01f)) { best = mid; lo = mid + 1; }
                else hi = mid - 1;
            }
            size = best;
        }
        // Breaks the lines once more at the chosen size, since the last size tried in the search
        // need not be the one that won.
        BuildRuns(size, rect);
        return _layout;
    }

    private Rect CurrentRect()
    {
        var rt = rectTransform;
        // The pass rectangle counts only while its id matches the UI system's current pass;
        // otherwise the transform's own rectangle is read.
        return rt.PassId == UiSystem.PassId ? rt.PassRect : rt.rect;
    }

    private void Parse()
    {
        // Compares references, not characters, which keeps the check cheap on each access. An
        // equal text in a new string is just parsed again.
        if (ReferenceEquals(_text, _parsedFrom) && _parsedRich == richText) return;
        _parsedFrom = _text;
        _parsedRich = richText;
        if (richText) _plain = RichText.Parse(_text, _spans);
        else
        {
            _plain = _text;
            _spans.Clear();
            if (_text.Length > 0) _spans.Add(new RichSpan(0, _text.Length, Color.white, false, false));
        }
    }

    private void Measure(bool wrapLines, float width, out float w, out float h)
    {
        Parse();
        // Best fit and its limits are blanked because they play no part here. The width enters the
        // key only when wrapping, so resizing an unwrapped label doesn't force a new measurement.
        var key = new LayoutKey(_plain, fontSize, fontStyle, alignment, wrapLines, false, 0, 0, lineSpacing, new Rect(0, 0, wrapLines ? width : 0, 0), activeFont);
        if (key.Equals(_measured.key)) { w = _measured.w; h = _measured.h; return; }
        BreakLines(fontSize, wrapLines, width, out w, out h);
        _measured = (key, w, h);
    }

    private bool BaseBold => fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic;

    /// <summary>Fills the per-character advances and the line list; returns the widest line and the total height.</summary>
    private void BreakLines(float size, bool wrapLines, float maxWidth, out float widest, out float height)
    {
        var text = _plain;
        int n = text.Length;
        if (_adv.Length < n) _adv = new float[Math.Max(n, _adv.Length * 2)];
        var regular = activeFont;
        var bold = regular.Bold;
        // Characters and spans both run in ascending order, so this index only moves forward and
        // the spans are walked once.
        int span = 0;
        for (int i = 0; i < n; i++)
        {
            while (span < _spans.Count - 1 && i >= _spans[span].start + _spans[span].length) span++;
            bool b = BaseBold || (span < _spans.Count && _spans[span].bold);
            char c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < n && char.IsLowSurrogate(text[i + 1]))
            {
                // The whole advance of a surrogate pair goes on its first unit and 0 on the
                // second, so a sum over both counts the character once.
                _adv[i] = (b ? bold : regular).Advance(char.ConvertToUtf32(c, text[i + 1]), size);
                _adv[++i] = 0;
                continue;
            }
            _adv[i] = c == '\n' ? 0 : (b ? bold : regular).Advance(c, size);
        }

        _lines.Clear();
        int lineStart = 0, lastSpace = -1;
        float lineWidth = 0;
        for (int i = 0; i < n; i++)
        {
            char c = text[i];
            if (c == '\n') { AddLine(lineStart, i); lineStart = i + 1; lineWidth = 0; lastSpace = -1; continue; }
            float a = _adv[i];
            // A space never starts a new line; it may hang over the edge and is trimmed later. The
            // i > lineStart test gives each line at least one character, even when that character
            // is wider than the rectangle.
            if (wrapLines && c != ' ' && i > lineStart && lineWidth + a > maxWidth + 0.01f)
            {
                if (lastSpace >= lineStart)
                {
                    AddLine(lineStart, lastSpace);
                    lineStart = lastSpace + 1;
                    lineWidth = 0;
                    for (int k = lineStart; k < i; k++) lineWidth += _adv[k];
                }
                else
                {
                    // No space to break at, so the word itself is split before this character.
                    AddLine(lineStart, i);
                    lineStart = i;
                    lineWidth = 0;
                }
                lastSpace = -1;
            }
            if (c == ' ') lastSpace = i;
            lineWidth += a;
        }
        // Text ending in a line feed gets an empty last line, so "a\n" counts two lines. Empty
        // text has none, and its height is 0.
        if (n > 0) AddLine(lineStart, n);

        widest = 0;
        foreach (var l in _lines) widest = MathF.Max(widest, l.width);
        height = _lines.Count * size * lineSpacing;
    }

    private void AddLine(int start, int end)
    {
        // Trailing spaces are left out of the width, otherwise centred and right-aligned lines
        // would look shifted to the left.
        int e = end;
        while (e > start && _plain[e - 1] == ' ') e--;
        float w = 0;
        for (int k = start; k < e; k++) w += _adv[k];
        _lines.Add((start, e, w));
    }

    private void BuildRuns(float size, Rect rect)
    {
        BreakLines(size, wrap, rect.width, out float widest, out float height);
        var L = _layout;
        L.runs.Clear();
        L.text = _plain;
        L.fontSize = size;
        L.lineHeight = size * lineSpacing;
        L.lineCount = _lines.Count;
        L.width = widest;
        L.height = height;
        L.font = BaseBold ? activeFont.Bold : activeFont;
        L.boldFont = activeFont.Bold;

        int col = (int)alignment % 3, row = (int)alignment / 3;
        // y points up, so the block is placed by its top edge and each line lies one lineHeight
        // lower. For the lower row, yMin + height puts the bottom of the last line on the
        // rectangle's bottom edge.
        float top = row switch { 0 => rect.yMax, 1 => rect.center.Y + height / 2, _ => rect.yMin + height };
        for (int li = 0; li < _lines.Count; li++)
        {
            var (ls, le, lw) = _lines[li];
            float x = col switch { 0 => rect.xMin, 1 => rect.center.X - lw / 2, _ => rect.xMax - lw };
            float y = top - li * L.lineHeight;
            int i = ls;
            int si = 0;
            while (i < le)
            {
                while (si < _spans.Count - 1 && i >= _spans[si].start + _spans[si].length) si++;
                var sp = si < _spans.Count ? _spans[si] : new RichSpan(0, _plain.Length, Color.white, false, false);
                int runEnd = Math.Min(le, sp.start + sp.length);
                // Guarantees progress: if the span ends at or before i, the rest of the line
                // becomes one run instead of looping forever.
                if (runEnd <= i) runEnd = le;
                float w = 0;
                for (int k = i; k < runEnd; k++) w += _adv[k];
                L.runs.Add(new TextRun { start = i, length = runEnd - i, x = x, y = y, color = sp.color, hasColor = sp.hasColor, bold = BaseBold || sp.bold });
                x += w;
                i = runEnd;
            }
        }
    }

    /// <summary>
    /// Compared by value field by field, the text by its characters. A new setting that affects
    /// line breaking or placement has to be added here, or the stored result would be returned
    /// after it changes.
    /// </summary>
    private readonly record struct LayoutKey(string text, float size, FontStyle style, TextAnchor align, bool wrap, bool bestFit, float min, float max, float spacing, Rect rect, Font? font);
}
