using System.Numerics;
using Engine;

namespace Vandrik.Game.Maps;

/// <summary>
/// Draws a map's minimap picture from its geometry: the picture's centre is the world origin, world +x is
/// right and world +z is up, and one world unit is <see cref="MapLayout.minimapScale"/> pixels.
/// </summary>
public static class MinimapPainter
{
    /// <summary>Pixels per world unit for a picture of the given size that shows the whole floor and its border.</summary>
    public static float ScaleFor(MapLayout m, int pixels) =>
        pixels / (MathF.Max(m.size.X, m.size.Y) + 2 * m.borderThickness + 4f);

    /// <summary>World floor point to picture pixel.</summary>
    public static Vector2 ToPixel(MapLayout m, Vector2 world) =>
        new(m.minimapPixels * 0.5f + world.X * m.minimapScale, m.minimapPixels * 0.5f - world.Y * m.minimapScale);

    public static Raster Paint(MapLayout m)
    {
        int n = m.minimapPixels;
        var r = new Raster(n, n);
        r.Clear(Color.clear);
        float s = m.minimapScale;
        var t = m.theme;

        // Border and floor.
        var half = m.size * 0.5f;
        var bt = m.borderThickness;
        Rect(r, m, new Vector2(-half.X - bt, -half.Y - bt), new Vector2(half.X + bt, half.Y + bt), Shade(t.wall, 0.8f));
        Rect(r, m, -half, half, t.floor);
        // Floor grid every 10 units.
        var line = t.floorLines;
        for (float x = MathF.Ceiling(-half.X / 10) * 10; x <= half.X; x += 10)
            Rect(r, m, new Vector2(x - 0.15f, -half.Y), new Vector2(x + 0.15f, half.Y), line);
        for (float z = MathF.Ceiling(-half.Y / 10) * 10; z <= half.Y; z += 10)
            Rect(r, m, new Vector2(-half.X, z - 0.15f), new Vector2(half.X, z + 0.15f), line);

        // Obstacles, low first so high ones stay on top; a darker rim reads as height.
        foreach (var kind in new[] { ObstacleKind.Low, ObstacleKind.Wall, ObstacleKind.Middle, ObstacleKind.High })
            foreach (var b in m.obstacles)
            {
                if (b.kind != kind) continue;
                var col = ColorOf(t, b.kind);
                var pts = MapLayout.Corners(b).Select(p => ToPixel(m, p)).ToArray();
                if (b.round)
                {
                    var c = ToPixel(m, b.center);
                    r.FillCircle(c, b.size.X * 0.5f * s + 0.6f, Shade(col, 0.6f));
                    r.FillCircle(c, b.size.X * 0.5f * s, col);
                }
                else
                {
                    r.FillPolygon(Grow(pts, 0.6f), Shade(col, 0.6f));
                    r.FillPolygon(pts, col);
                }
            }

        foreach (var p in m.jumpPads) r.FillCircle(ToPixel(m, p), MathF.Max(2f, 1.2f * s), JumpPadColor);
        foreach (var tp in m.teleports)
        {
            r.StrokeCircle(ToPixel(m, tp.a), MathF.Max(2.5f, 1.3f * s), 1.5f, TeleportColor);
            r.StrokeCircle(ToPixel(m, tp.b), MathF.Max(2.5f, 1.3f * s), 1.5f, TeleportColor);
        }
        foreach (var p in m.explosiveBoxes)
        {
            var c = ToPixel(m, p);
            float h = MathF.Max(1.5f, 0.8f * s);
            r.FillRect(c.X - h, c.Y - h, 2 * h, 2 * h, ExplosiveColor);
        }
        return r;
    }

    public static readonly Color ExplosiveColor = new(0.85f, 0.12f, 0.08f);
    public static readonly Color JumpPadColor = new(0.35f, 0.95f, 0.3f);
    public static readonly Color TeleportColor = new(0.3f, 0.85f, 1f);

    public static Color ColorOf(MapTheme t, ObstacleKind k) => k switch
    {
        ObstacleKind.Low => t.low,
        ObstacleKind.Middle => t.middle,
        ObstacleKind.High => t.high,
        _ => t.wall,
    };

    public static Color Shade(Color c, float f) => new(c.r * f, c.g * f, c.b * f, c.a);

    private static void Rect(Raster r, MapLayout m, Vector2 min, Vector2 max, Color c)
    {
        var a = ToPixel(m, new Vector2(min.X, max.Y));
        var b = ToPixel(m, new Vector2(max.X, min.Y));
        r.FillRect(a.X, a.Y, b.X - a.X, b.Y - a.Y, c);
    }

    private static Vector2[] Grow(Vector2[] pts, float by)
    {
        var c = Vector2.Zero;
        foreach (var p in pts) c += p;
        c /= pts.Length;
        return pts.Select(p => { var d = p - c; float l = d.Length(); return l < 1e-4f ? p : p + d / l * by * 1.41f; }).ToArray();
    }
}
