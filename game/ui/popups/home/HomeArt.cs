/*
 * Paints the interface's pictures from plain shapes: each member hands PaintedArt.Get a name, a
 * size in pixels and a callback that draws with the Brush. Shapes go from back to front, so the
 * order of calls decides what covers what. Coordinates start at the top left with y growing
 * downwards, and angles are in degrees clockwise from the top. Pictures with an on and an off form
 * use a separate name for each. The two wheels share one sector layout, which the sector glow
 * matches in width.
 */
using System.Numerics;
using Engine;

namespace Vandrik.UI;

/// <summary>The pictures of the home screen and its popups, painted in code (see <see cref="PaintedArt"/>).</summary>
public static class HomeArt
{
    public static readonly Color Gold = new(1f, 0.8f, 0.16f);
    public static readonly Color DarkGold = new(0.72f, 0.47f, 0.05f);
    public static readonly Color PaleGold = new(1f, 0.93f, 0.55f);

    /// <summary>The colours of the wheel's eight sectors, sector 0 first.</summary>
    public static readonly Color[] SectorColors =
    {
        new(0.93f, 0.27f, 0.3f), new(1f, 0.68f, 0.18f), new(0.27f, 0.62f, 0.95f), new(0.36f, 0.8f, 0.38f),
        new(0.63f, 0.38f, 0.93f), new(1f, 0.48f, 0.2f), new(0.2f, 0.78f, 0.8f), new(0.95f, 0.42f, 0.7f),
    };

    public static Sprite Coin => PaintedArt.Get("coin", 128, 128, b =>
    {
        var c = b.center;
        // The shadow is the coin's own disc moved 4 pixels down, so just a thin crescent shows
        // below it. The 60 and 53 pixel discs that follow leave a dark rim 7 pixels wide.
        b.Circle(c + new Vector2(0, 4), 60, new Color(0, 0, 0, 0.25f));
        b.Circle(c, 60, DarkGold);
        b.Circle(c, 53, Gold);
        b.Ring(c, 40, 5, DarkGold.WithAlpha(0.8f));
        b.Star(c, 26, 11, 5, PaleGold);
        b.Ellipse(c + new Vector2(-20, -26), 18, 8, -35, new Color(1, 1, 1, 0.45f));
    });

    /// <summary>The advertisement mark: a screen with a play sign.</summary>
    public static Sprite Ads => PaintedArt.Get("ads", 128, 128, b =>
    {
        b.RoundRect(8, 22, 112, 84, 20, new Color(0.36f, 0.16f, 0.55f));
        // The inset of 6 pixels at the sides and 5 at top and bottom leaves the darker shape
        // visible as a frame.
        b.RoundRect(14, 27, 100, 74, 16, new Color(0.62f, 0.33f, 0.95f));
        b.Polygon(Color.white, new Vector2(50, 42), new Vector2(86, 64), new Vector2(50, 86));
    });

    public static Sprite Gift => PaintedArt.Get("gift", 160, 160, b =>
    {
        var red = new Color(0.9f, 0.2f, 0.3f);
        var darkRed = new Color(0.68f, 0.1f, 0.2f);
        // The bow's loops come first so that the lid, painted later from y 54, hides their lower
        // parts. Left and right loops mirror each other about x = 80, the middle of box, lid and
        // ribbon.
        b.Ellipse(new Vector2(56, 42), 26, 14, 28, DarkGold);
        b.Ellipse(new Vector2(104, 42), 26, 14, -28, DarkGold);
        b.Ellipse(new Vector2(58, 42), 20, 9, 28, Gold);
        b.Ellipse(new Vector2(102, 42), 20, 9, -28, Gold);
        b.RoundRect(22, 74, 116, 76, 8, red);
        // The lid's shade on the box: it runs from y 74 to 86, but the lid reaches down to 84, so
        // only the last 2 rows stay in view.
        b.Rect(22, 74, 116, 12, darkRed.WithAlpha(0.6f));
        b.RoundRect(12, 54, 136, 30, 8, darkRed);
        b.RoundRect(14, 56, 132, 24, 7, red);
        b.Rect(68, 54, 24, 96, Gold);
        b.Rect(68, 54, 6, 96, PaleGold.WithAlpha(0.7f));
        b.Circle(new Vector2(80, 50), 12, Gold);
    });

    public static Sprite Gear => PaintedArt.Get("gear", 128, 128, b =>
    {
        var c = b.center;
        var col = new Color(0.93f, 0.95f, 0.98f);
        for (int i = 0; i < 8; i++)
        {
            // Each tooth is 22 degrees wide at its root and 16 at its tip. The root lies at radius
            // 30, inside the disc of radius 42 painted afterwards, so no gap can open between
            // tooth and body.
            float a = i * 45f;
            var p0 = Brush.Polar(c, 30, a - 11); var p1 = Brush.Polar(c, 56, a - 8);
            var p2 = Brush.Polar(c, 56, a + 8); var p3 = Brush.Polar(c, 30, a + 11);
            b.Polygon(col, p0, p1, p2, p3);
        }
        b.Circle(c, 42, col);
        // The hole is an opaque dark disc, not a transparent one, so it keeps this colour on any
        // background.
        b.Circle(c, 17, new Color(0.16f, 0.2f, 0.28f));
    });

    /// <summary>The lucky-spin wheel: eight sectors, sector i centred at i × 45 degrees clockwise from the top.</summary>
    public static Sprite Wheel => PaintedArt.Get("wheel", 512, 512, b =>
    {
        var c = b.center;
        b.Circle(c + new Vector2(0, 6), 252, new Color(0, 0, 0, 0.3f));
        b.Circle(c, 252, new Color(0.42f, 0.2f, 0.06f));
        b.Circle(c, 240, Gold);
        for (int i = 0; i < 8; i++)
        {
            // Half a sector is taken off so that sector i is centred on its angle: sector 0 spans
            // -22.5 to 22.5 around the top, and sector 2 spans 67.5 to 112.5 on the right.
            // SectorColors must hold at least eight entries.
            b.Wedge(c, 0, 224, i * 45 - 22.5f, i * 45 + 22.5f, SectorColors[i]);
            b.Wedge(c, 150, 224, i * 45 - 22.5f, i * 45 + 22.5f, Color.white.WithAlpha(0.12f));
        }
        // The dividers lie on the sector borders and reach 2 pixels past the wedges, covering the
        // seams between neighbouring colours.
        for (int i = 0; i < 8; i++) b.Line(c, Brush.Polar(c, 226, i * 45 + 22.5f), 5, Color.white);
        // Sixteen beads of radius 6 at distance 246 just fill the brown rim between 240 and 252.
        // The even, white ones stand at sector centres and the odd ones at the borders.
        for (int i = 0; i < 16; i++) b.Circle(Brush.Polar(c, 246, i * 22.5f), 6, i % 2 == 0 ? Color.white : PaleGold);
        // The hub comes after the dividers because it has to cover the point where they all meet.
        b.Circle(c, 46, DarkGold);
        b.Circle(c, 38, Gold);
        b.Star(c, 26, 12, 5, PaleGold);
    });

    /// <summary>The colours of the bonus wheel's sectors: two blues in turn, so it never passes for the lucky spin.</summary>
    public static readonly Color[] BonusSectorColors = { new(0.16f, 0.36f, 0.78f), new(0.1f, 0.62f, 0.72f) };

    /// <summary>The bonus wheel: eight sectors like the lucky spin's, in cool blues within a silver rim with a blue hub.</summary>
    public static Sprite BonusWheel => PaintedArt.Get("bonus_wheel", 512, 512, b =>
    {
        var c = b.center;
        var silver = new Color(0.8f, 0.84f, 0.9f);
        var steel = new Color(0.32f, 0.36f, 0.46f);
        b.Circle(c + new Vector2(0, 6), 252, new Color(0, 0, 0, 0.3f));
        b.Circle(c, 252, steel);
        b.Circle(c, 240, silver);
        for (int i = 0; i < 8; i++)
        {
            // Two colours in turn work because the number of sectors is even: sector 7 gets colour
            // 1 and its neighbour, sector 0, gets colour 0.
            b.Wedge(c, 0, 224, i * 45 - 22.5f, i * 45 + 22.5f, BonusSectorColors[i % 2]);
            // A faint ray 6 degrees wide along the middle of each sector, starting at 60, just
            // outside the hub's radius of 52.
            b.Wedge(c, 60, 224, i * 45 - 3f, i * 45 + 3f, Color.white.WithAlpha(0.1f));
        }
        for (int i = 0; i < 8; i++) b.Line(c, Brush.Polar(c, 226, i * 45 + 22.5f), 4, silver);
        // The stars sit on the rim at the sector borders, in line with the dividers.
        for (int i = 0; i < 8; i++) b.Star(Brush.Polar(c, 246, i * 45 + 22.5f), 10, 4, 4, Color.white);
        b.Circle(c, 52, steel);
        b.Circle(c, 44, new Color(0.22f, 0.48f, 0.95f));
        b.Star(c, 30, 13, 4, silver);
    });

    /// <summary>The wheel's pointer, pointing down.</summary>
    public static Sprite Pointer => PaintedArt.Get("pointer", 96, 120, b =>
    {
        b.Polygon(new Color(0.35f, 0.05f, 0.08f), new Vector2(6, 8), new Vector2(90, 8), new Vector2(48, 116));
        // A smaller triangle about the same middle line, x = 48, so the dark one behind it remains
        // as an outline.
        b.Polygon(new Color(0.95f, 0.2f, 0.25f), new Vector2(16, 14), new Vector2(80, 14), new Vector2(48, 102));
        b.Circle(new Vector2(48, 30), 12, Color.white);
    });

    /// <summary>A glow for the won sector: a soft wedge pointing up.</summary>
    public static Sprite SectorGlow => PaintedArt.Get("sector_glow", 256, 256, b =>
    {
        // The wedge's apex is at the middle of the bottom edge, so a wedge of up to 250 pixels
        // fits above it in the picture.
        var c = new Vector2(128, 256);
        // Six faint layers, each shorter and narrower than the last, add up to a bright middle
        // with soft edges. The first spans radius 20 to 250 and 22.5 degrees to either side, a
        // full wheel sector; the last spans 40 to 220 and 20 degrees.
        for (int i = 0; i < 6; i++)
            b.Wedge(c, 20 + i * 4, 250 - i * 6, -22.5f + i * 0.5f, 22.5f - i * 0.5f, new Color(1, 1, 0.8f, 0.12f));
    });

    public static Sprite Sword => PaintedArt.Get("stat_damage", 128, 128, b =>
    {
        var tip = new Vector2(104, 24); var root = new Vector2(42, 86);
        // d runs along the blade, here about (0.71, -0.71), and n across it. All parts are placed
        // from root and tip with these two, so moving either point turns the whole sword; the
        // points must differ, or d has no direction.
        var d = Vector2.Normalize(tip - root); var n = new Vector2(-d.Y, d.X);
        b.Polygon(new Color(0.86f, 0.9f, 0.96f), root + n * 10, tip - d * 14 + n * 9, tip, tip - d * 14 - n * 9, root - n * 10);
        b.Line(root + n * 2, tip - d * 12, 3, Color.white);
        b.Line(root + n * 24, root - n * 24, 10, DarkGold);
        b.Line(root, root - d * 28, 11, new Color(0.45f, 0.25f, 0.1f));
        b.Circle(root - d * 32, 8, Gold);
    });

    public static Sprite Bolt => PaintedArt.Get("stat_speed", 128, 128, b =>
    {
        b.Polygon(new Color(0.65f, 0.42f, 0.02f), new Vector2(76, 6), new Vector2(24, 74), new Vector2(60, 74), new Vector2(46, 124), new Vector2(106, 50), new Vector2(68, 50), new Vector2(86, 6));
        // The bright bolt repeats the dark one's seven corners in the same order, drawn inwards,
        // which leaves a dark edge around it.
        b.Polygon(new Color(1f, 0.86f, 0.2f), new Vector2(76, 14), new Vector2(32, 70), new Vector2(66, 70), new Vector2(54, 112), new Vector2(98, 54), new Vector2(62, 54), new Vector2(80, 14));
    });

    public static Sprite Heart => PaintedArt.Get("stat_hp", 128, 128, b =>
    {
        var red = new Color(0.92f, 0.18f, 0.28f);
        b.Circle(new Vector2(42, 48), 28, red);
        b.Circle(new Vector2(86, 48), 28, red);
        // The triangle's upper corners, at x 16 and 112 on y 58, fall almost exactly on the outer
        // edges of the two circles, so the lobes run into the point without a step.
        b.Polygon(red, new Vector2(16, 58), new Vector2(112, 58), new Vector2(64, 112));
        b.Ellipse(new Vector2(36, 40), 10, 6, -40, new Color(1, 1, 1, 0.5f));
    });

    /// <summary>A speaker, with sound waves when on and a red slash when off.</summary>
    public static Sprite Sound(bool on) => PaintedArt.Get(on ? "sound_on" : "sound_off", 128, 128, b =>
    {
        var col = Color.white;
        b.Rect(18, 48, 22, 32, col);
        b.Polygon(col, new Vector2(38, 48), new Vector2(68, 22), new Vector2(68, 106), new Vector2(38, 80));
        if (on)
        {
            // The waves open to the right, since 90 degrees is their middle. The outer one is
            // wider by 5 degrees on each side.
            b.Wedge(new Vector2(66, 64), 18, 26, 45, 135, col);
            b.Wedge(new Vector2(66, 64), 34, 42, 40, 140, col);
        }
        else Slash(b);
    });

    /// <summary>A musical note, with a red slash when off.</summary>
    public static Sprite Music(bool on) => PaintedArt.Get(on ? "music_on" : "music_off", 128, 128, b =>
    {
        var col = Color.white;
        b.Ellipse(new Vector2(42, 96), 18, 13, -20, col);
        b.Ellipse(new Vector2(92, 84), 18, 13, -20, col);
        // The right note stands 12 pixels higher than the left in head, stem and beam (26 to 14,
        // 96 to 84); keep that step when moving one, or the beam no longer meets the stems.
        b.Rect(54, 26, 8, 70, col);
        b.Rect(104, 14, 8, 70, col);
        b.Polygon(col, new Vector2(54, 26), new Vector2(112, 14), new Vector2(112, 32), new Vector2(54, 44));
        if (!on) Slash(b);
    });

    /// <summary>
    /// Crosses out a finished picture, so callers draw it last. Its fixed points suit a 128 pixel
    /// square, and the wider dark line leaves 3 pixels of edge on either side of the red.
    /// </summary>
    private static void Slash(Brush b)
    {
        b.Line(new Vector2(16, 16), new Vector2(112, 112), 16, new Color(0.3f, 0.02f, 0.05f));
        b.Line(new Vector2(18, 18), new Vector2(110, 110), 10, new Color(0.95f, 0.2f, 0.22f));
    }

    /// <summary>A white play sign.</summary>
    public static Sprite Play => PaintedArt.Get("play", 96, 96, b =>
        b.Polygon(Color.white, new Vector2(22, 12), new Vector2(86, 48), new Vector2(22, 84)));

    /// <summary>A shade that is darkest at its top edge and clear at its bottom edge.</summary>
    public static Sprite ShadeDown => PaintedArt.Get("shade_down", 8, 130, b =>
    {
        // Rows 1 to 128; the clear first and last rows keep the picture's edges from bleeding into each other.
        for (int y = 1; y < 129; y++) b.Rect(0, y, 8, 1, new Color(0.02f, 0.03f, 0.08f, 0.6f * (1 - (y - 1) / 127f)));
    });

    /// <summary>A soft light behind a prize.</summary>
    public static Sprite Glow => PaintedArt.Get("glow", 256, 256, b =>
    {
        // Ten discs shrink from radius 128 to 29. The centre lies under all of them and the
        // outermost band under one, which makes the light fade outwards.
        for (int i = 0; i < 10; i++) b.Circle(b.center, 128 - i * 11, new Color(1f, 0.9f, 0.5f, 0.09f));
    });

    /// <summary>The race's cup.</summary>
    public static Sprite Trophy => PaintedArt.Get("trophy", 160, 160, b =>
    {
        // The handles are full rings painted before the cup, which hides their inner halves.
        b.Ring(new Vector2(36, 52), 22, 9, DarkGold);
        b.Ring(new Vector2(124, 52), 22, 9, DarkGold);
        b.Polygon(DarkGold, new Vector2(34, 16), new Vector2(126, 16), new Vector2(114, 80), new Vector2(80, 104), new Vector2(46, 80));
        b.Polygon(Gold, new Vector2(42, 22), new Vector2(118, 22), new Vector2(108, 77), new Vector2(80, 97), new Vector2(52, 77));
        b.Star(new Vector2(80, 54), 22, 10, 5, PaleGold);
        // The stem starts above the cup's lowest point, at 104, and ends below the top of the
        // foot, at 118, so the overlaps leave no gaps.
        b.Rect(71, 100, 18, 22, DarkGold);
        b.RoundRect(46, 118, 68, 14, 5, Gold);
        b.RoundRect(36, 130, 88, 22, 6, DarkGold);
        b.Rect(58, 136, 44, 8, PaleGold.WithAlpha(0.6f));
    });

    /// <summary>The daily gift's calendar page with today's day marked.</summary>
    public static Sprite Calendar => PaintedArt.Get("calendar", 160, 160, b =>
    {
        var red = new Color(0.9f, 0.22f, 0.3f);
        b.RoundRect(16, 30, 128, 118, 16, new Color(0, 0, 0, 0.25f));
        b.RoundRect(16, 26, 128, 118, 16, new Color(0.96f, 0.97f, 1f));
        b.RoundRect(16, 26, 128, 38, 16, red);
        // Squares off the header's lower corners, which the rounded shape above would leave open,
        // so the red meets the page in a straight line.
        b.Rect(16, 50, 128, 14, red);
        b.RoundRect(44, 12, 14, 30, 7, new Color(0.4f, 0.45f, 0.55f));
        b.RoundRect(102, 12, 14, 30, 7, new Color(0.4f, 0.45f, 0.55f));
        // Twelve day boxes: columns start at x 28, 55, 82 and 109, rows at y 74, 97 and 120.
        for (int row = 0; row < 3; row++)
            for (int col = 0; col < 4; col++)
                b.RoundRect(28 + col * 27, 74 + row * 23, 20, 16, 4, new Color(0.75f, 0.8f, 0.88f));
        // Centred on the third box of the second row: 82 + 10 and 97 + 8. The spot is fixed and
        // does not follow the date; it has to move along with the grid.
        b.Circle(new Vector2(92, 105), 17, Gold);
        b.Star(new Vector2(92, 105), 12, 5, 5, PaleGold);
    });

    public static Sprite Diamond => PaintedArt.Get("diamond", 128, 128, b =>
    {
        var deep = new Color(0.12f, 0.45f, 0.85f);
        var light = new Color(0.45f, 0.8f, 1f);
        b.Polygon(deep, new Vector2(20, 46), new Vector2(40, 20), new Vector2(88, 20), new Vector2(108, 46), new Vector2(64, 112));
        b.Polygon(light, new Vector2(28, 46), new Vector2(44, 26), new Vector2(84, 26), new Vector2(100, 46), new Vector2(64, 100));
        // The shine shares the light shape's upper left edge, so it reads as a cut facet.
        b.Polygon(Color.white.WithAlpha(0.5f), new Vector2(44, 26), new Vector2(64, 26), new Vector2(52, 46), new Vector2(28, 46));
    });

    public static Sprite Bomb => PaintedArt.Get("bomb", 128, 128, b =>
    {
        b.Circle(new Vector2(60, 74), 42, new Color(0.12f, 0.13f, 0.17f));
        b.Circle(new Vector2(46, 60), 12, Color.white.WithAlpha(0.3f));
        // The neck overlaps the top of the ball, at y 32, and the fuse starts inside the neck,
        // which keeps the three joined.
        b.RoundRect(52, 22, 22, 16, 4, new Color(0.4f, 0.42f, 0.5f));
        b.Line(new Vector2(64, 24), new Vector2(86, 10), 5, new Color(0.6f, 0.45f, 0.25f));
        b.Star(new Vector2(92, 10), 10, 4, 6, new Color(1f, 0.6f, 0.15f));
    });

    /// <summary>A character skin: a shirt.</summary>
    public static Sprite Shirt => PaintedArt.Get("shirt", 128, 128, b =>
    {
        var c = new Color(0.85f, 0.3f, 0.55f);
        // The outline runs clockwise from the left of the collar and is symmetric about x = 64, so
        // a changed point needs its mirror changed too, such as 118 and 10 at the sleeves.
        b.Polygon(c, new Vector2(40, 16), new Vector2(88, 16), new Vector2(118, 40), new Vector2(102, 60), new Vector2(94, 52),
            new Vector2(94, 114), new Vector2(34, 114), new Vector2(34, 52), new Vector2(26, 60), new Vector2(10, 40));
        b.Polygon(Color.white.WithAlpha(0.35f), new Vector2(50, 16), new Vector2(78, 16), new Vector2(64, 34));
    });

    /// <summary>The track of a settings switch: gold when on, dark when off.</summary>
    public static Sprite SwitchTrack(bool on) => PaintedArt.Get(on ? "switch_on" : "switch_off", 170, 84, b =>
    {
        // The corner radius is half the height, 42 of 84 and 38 of 76 inside, which gives fully
        // round ends and an even rim of 4 pixels.
        b.RoundRect(0, 0, 170, 84, 42, on ? DarkGold : new Color(0.1f, 0.11f, 0.15f, 0.85f));
        b.RoundRect(4, 4, 162, 76, 38, on ? Gold : new Color(0.22f, 0.24f, 0.3f, 0.9f));
    });
}
