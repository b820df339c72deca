/*
 * Paints the race's avatar pictures from plain shapes and picks the frame colours. Avatar folds
 * its index into range, then hands PaintedArt a key and a callback to PaintFace, which leaves
 * index 3 to PaintCreature. Shapes go on back to front, so the order of the calls decides what
 * stays visible. Positions are offsets from the brush's centre, with y growing downwards.
 */
using System.Numerics;
using Engine;
using Vandrik.UI;

namespace Vandrik.Features;

/// <summary>The race's avatars, painted in code: six faces (an avatar index picks one) on a disc of its colour, and the frames' colours.</summary>
public static class RaceArt
{
    /// <summary>
    /// A new index also needs its own cases in PaintFace, or it gets the silver-haired default
    /// face. RaceEventCompetitor.PictureCount holds the same 6 for stored indexes.
    /// </summary>
    public const int AvatarCount = 6;

    private static readonly Color[] Skins = { new(0.98f, 0.82f, 0.68f), new(0.85f, 0.64f, 0.47f), new(0.55f, 0.38f, 0.26f) };
    private static readonly Color[] Shirts = { new(0.22f, 0.27f, 0.38f), new(0.85f, 0.3f, 0.45f), new(0.2f, 0.45f, 0.3f) };
    private static readonly Color Ink = new(0.12f, 0.1f, 0.14f);

    /// <summary>The colours of the six frames; the player's is gold whatever its index.</summary>
    public static readonly Color[] FrameColors =
    {
        new(0.75f, 0.78f, 0.86f), new(0.3f, 0.62f, 0.98f), new(0.4f, 0.85f, 0.45f),
        new(0.93f, 0.36f, 0.36f), new(0.7f, 0.45f, 0.95f), new(0.2f, 0.8f, 0.82f),
    };

    /// <summary>The face of an avatar index (any integer; taken modulo the six).</summary>
    public static Sprite Avatar(int index)
    {
        // The second modulo is for negative indexes, since % keeps the sign: -1 gives -1, then 5,
        // while 7 gives 1 and then stays 1.
        int i = ((index % AvatarCount) + AvatarCount) % AvatarCount;
        // The key uses the folded index, so 1 and 7 ask for the same picture.
        return PaintedArt.Get("race_avatar_" + i, 128, 128, b => PaintFace(b, i));
    }

    /// <summary>The frame colour of a racer.</summary>
    public static Color Frame(int index, bool isPlayer) =>
        isPlayer ? HomeArt.Gold : FrameColors[((index % FrameColors.Length) + FrameColors.Length) % FrameColors.Length];

    private static void PaintFace(Brush b, int i)
    {
        var c = b.center;
        b.Circle(c, 62, HomeArt.SectorColors[i % HomeArt.SectorColors.Length]);
        // A thin black layer over the same disc darkens the sector colour by 15 percent.
        b.Circle(c, 62, Color.black.WithAlpha(0.15f));
        if (i == 3)
        {
            PaintCreature(b, c);
            return;
        }
        // Three skins and three shirts serve five human faces, so 4 repeats the pair of 1 and 5
        // that of 2; hair and extras tell them apart.
        var skin = Skins[i % Skins.Length];
        var hair = i switch { 0 => new Color(0.35f, 0.22f, 0.1f), 1 => new Color(0.95f, 0.78f, 0.3f), 2 => new Color(0.15f, 0.12f, 0.12f), 4 => new Color(0.55f, 0.3f, 0.15f), _ => new Color(0.8f, 0.82f, 0.86f) };
        // Shoulders and neck.
        b.Ellipse(c + new Vector2(0, 46), 34, 16, 0, Shirts[i % Shirts.Length]);
        b.Rect(c.X - 9, c.Y + 18, 18, 16, skin);
        if (i == 1) b.Ellipse(c + new Vector2(0, 6), 38, 44, 0, hair); // long hair behind the head
        b.Circle(c + new Vector2(0, -2), 30, skin);
        switch (i)
        {
            case 0: b.Ellipse(c + new Vector2(0, -26), 30, 12, 0, hair); break;
            case 1: b.Ellipse(c + new Vector2(0, -24), 32, 14, 0, hair); break;
            case 2:
                // A cap with its peak.
                b.Ellipse(c + new Vector2(0, -24), 31, 15, 0, new Color(0.9f, 0.25f, 0.25f));
                b.Ellipse(c + new Vector2(16, -14), 20, 6, 0, new Color(0.7f, 0.15f, 0.15f));
                break;
            case 4:
                b.Ellipse(c + new Vector2(0, -26), 29, 11, 0, hair);
                b.Ellipse(c + new Vector2(0, 18), 22, 14, 0, hair); // beard
                break;
            // Only 5 gets here, as 3 has returned above. The five spikes stand 11 apart and are 16
            // wide, so neighbours overlap and leave no gap at the base.
            default:
                // Spiky silver hair.
                for (int k = -2; k <= 2; k++)
                    b.Polygon(hair, c + new Vector2(k * 11 - 8, -22), c + new Vector2(k * 11, -44), c + new Vector2(k * 11 + 8, -22));
                break;
        }
        b.Circle(c + new Vector2(-11, -4), 4, Ink);
        b.Circle(c + new Vector2(11, -4), 4, Ink);
        // Both glints sit one pixel right of and above their pupil, not mirrored, as if lit from
        // one side.
        b.Circle(c + new Vector2(-10, -5), 1.5f, Color.white);
        b.Circle(c + new Vector2(12, -5), 1.5f, Color.white);
        if (i != 4) b.Ellipse(c + new Vector2(0, 12), 9, 4, 0, new Color(0.75f, 0.3f, 0.3f));
        else b.Ellipse(c + new Vector2(0, 12), 8, 3, 0, new Color(0.45f, 0.2f, 0.15f));
    }

    /// <summary>A creature's head: green, horned, with glowing eyes and fangs.</summary>
    private static void PaintCreature(Brush b, Vector2 c)
    {
        var green = new Color(0.36f, 0.7f, 0.3f);
        var dark = new Color(0.2f, 0.42f, 0.16f);
        var horn = new Color(0.95f, 0.9f, 0.78f);
        // The horns come before the head so that it covers their bases.
        b.Polygon(horn, c + new Vector2(-26, -18), c + new Vector2(-40, -50), c + new Vector2(-14, -26));
        b.Polygon(horn, c + new Vector2(26, -18), c + new Vector2(40, -50), c + new Vector2(14, -26));
        // The larger, slightly lower dark shape stays visible around the green one as a rim,
        // thickest at the chin.
        b.Ellipse(c + new Vector2(0, 4), 36, 38, 0, dark);
        b.Ellipse(c + new Vector2(0, 2), 32, 34, 0, green);
        b.Polygon(new Color(1f, 0.85f, 0.2f), c + new Vector2(-22, -8), c + new Vector2(-6, -4), c + new Vector2(-20, 2));
        b.Polygon(new Color(1f, 0.85f, 0.2f), c + new Vector2(22, -8), c + new Vector2(6, -4), c + new Vector2(20, 2));
        b.Ellipse(c + new Vector2(0, 20), 16, 7, 0, Ink);
        b.Polygon(Color.white, c + new Vector2(-10, 15), c + new Vector2(-6, 26), c + new Vector2(-3, 15));
        b.Polygon(Color.white, c + new Vector2(10, 15), c + new Vector2(6, 26), c + new Vector2(3, 15));
    }
}
