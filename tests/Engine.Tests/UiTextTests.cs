/*
 * Checks three text and image calculations: rich-text parsing, label layout and the geometry of
 * partly filled images. The parsing and fill tests call static functions on plain values, so they
 * need no host. The label test builds a UiHost first and changes one label step by step, so each
 * group of asserts depends on the settings made above it. Round supports the fill test by removing
 * float noise before points are compared.
 */
using System.Numerics;
using Engine;

namespace Engine.Tests;

public class UiTextTests
{
    /// <summary>
    /// Expected spans are written as text, colour and bold flag, joined by "|". A nested colour
    /// ends by going back to the outer one, and an unclosed colour runs to the end. A tag with a
    /// bad colour stays as visible text, though its closing tag is still removed; italic and size
    /// tags vanish without splitting the span.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain", "plain")]
    [InlineData("a<color=#FF0000>b</color>c", "abc", "a|b:FF0000FF|c")]
    [InlineData("<color=#00FF0080>x<color=red>y</color>z</color>", "xyz", "x:00FF0080|y:FF0000FF|z:00FF0080")]
    [InlineData("<b>B</b>n", "Bn", "B:bold|n")]
    [InlineData("<color=#GG0000>x</color>", "<color=#GG0000>x", "<color=#GG0000>x")]
    [InlineData("1 < 2 <i>i</i><size=40>s</size>", "1 < 2 is", "1 < 2 is")]
    [InlineData("open <color=#0000FF>to the end", "open to the end", "open |to the end:0000FFFF")]
    public void Rich_text_parses_into_colour_spans(string text, string plain, string expected)
    {
        var spans = new List<RichSpan>();
        Assert.Equal(plain, RichText.Parse(text, spans));
        var shown = string.Join("|", spans.Select(s =>
            plain.Substring(s.start, s.length) + (s.hasColor ? ":" + s.color.ToHtml() : "") + (s.bold ? ":bold" : "")));
        Assert.Equal(expected, shown);
    }

    [Fact]
    public void Labels_wrap_at_the_width_and_best_fit_picks_the_largest_size_that_fits()
    {
        using var ui = new UiHost();
        var l = Ui.NewLabel(ui.Root, "Msg", "Kill all vandriks before they find you", 40, Color.white, TextAnchor.UpperLeft);
        Assert.False(l.activeFont.isEstimated);
        var rt = l.rectTransform.Size(300, 400);
        var layout = l.GetLayout();
        Assert.True(layout.lineCount >= 3);
        foreach (var run in layout.Runs)
            Assert.True(run.x + l.activeFont.Measure(layout.text, run.start, run.length, 40) <= rt.rect.xMax + 0.5f);
        // The first run starts at the top edge of the rect, as the anchor is upper left.
        Assert.Equal(rt.rect.yMax, layout.Runs[0].y, 3);

        l.wrap = false;
        l.bestFit = true;
        l.minSize = 10;
        l.maxSize = 80;
        rt.Size(300, 100);
        float size = l.GetLayout().fontSize;
        Assert.True(l.activeFont.Measure(l.plainText, size) <= 300);
        // One unit larger no longer fits 300, so the chosen size is limited by the width and not
        // by maxSize.
        Assert.True(l.activeFont.Measure(l.plainText, size + 1) > 300);

        l.text = "<color=#FF0000>red</color> and <b>bold</b>";
        var runs = l.GetLayout().Runs;
        Assert.Equal(new[] { "red", " and ", "bold" }, runs.Select(r => l.plainText.Substring(r.start, r.length)));
        Assert.True(runs[0].hasColor && runs[2].bold);
    }

    [Fact]
    public void Radial_and_linear_fills_cover_the_asked_part()
    {
        var r = new Rect(0, 0, 100, 100);
        Span<Vector2> pts = stackalloc Vector2[8];
        // A quarter from the bottom, clockwise: centre, bottom middle, bottom-left corner, left middle.
        int n = ImageFill.Radial(r, 0.25f, FillOrigin.RadialBottom, true, pts);
        Assert.Equal(new[] { new Vector2(50, 50), new Vector2(50, 0), new Vector2(0, 0), new Vector2(0, 50) }, pts[..n].ToArray().Select(Round));
        // A full turn needs seven points: the centre, the start on the top edge, four corners and
        // the start again. The buffer of eight holds them.
        Assert.Equal(7, ImageFill.Radial(r, 1f, FillOrigin.RadialTop, false, pts));
        Assert.Equal(0, ImageFill.Radial(r, 0f, FillOrigin.RadialTop, false, pts));
        var part = ImageFill.Linear(r, FillMethod.Horizontal, 0.3f, FillOrigin.Right, out var frac);
        Assert.Equal(70, part.x, 3);
        Assert.Equal(30, part.width, 3);
        // Filling 0.3 from the right leaves the part from 70 to 100, so the fractions run from 0.7
        // to 1.
        Assert.Equal(0.7f, frac.X, 3);
        Assert.Equal(1, frac.Z, 3);
    }

    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3), MathF.Round(v.Y, 3));
}
