using System.Numerics;
using Engine;
using Vandrik.Game.Maps;

namespace Vandrik.UI;

/// <summary>
/// Pictures painted in code for the home screen, its popups and the minimap (the game ships no
/// art). Each is painted once into a PNG file in the user's cache folder, shared by every run of this
/// version, then registered as a sprite; a picture that cannot be written falls back to a plain
/// procedural sprite of the same name, so the image still draws in its colour.
/// </summary>
public static class PaintedArt
{
    /// <summary>Raise when a painter changes, so older cached files are not reused.</summary>
    public const int ArtVersion = 4;

    private static readonly Dictionary<string, Sprite> s_sprites = new(StringComparer.Ordinal);
    private static readonly object s_lock = new();

    static PaintedArt() => Runtime.OnReset(() => { lock (s_lock) s_sprites.Clear(); });

    /// <summary>The folder of the painted files.</summary>
    public static string CacheDir => Path.Combine(Runtime.Options.CacheDir, "painted", "v" + ArtVersion);

    /// <summary>The sprite "painted/NAME": painted on first use at width x height pixels.</summary>
    public static Sprite Get(string name, int width, int height, Action<Brush> paint)
    {
        lock (s_lock)
        {
            if (s_sprites.TryGetValue(name, out var known)) return known;
            var sprite = Load(name, width, height, paint) ?? Sprites.Register(new Sprite("painted/" + name) { shape = SpriteShape.RoundedRectangle, cornerRadius = 12 });
            s_sprites[name] = sprite;
            return sprite;
        }
    }

    private static Sprite? Load(string name, int width, int height, Action<Brush> paint)
    {
        var path = Path.Combine(CacheDir, name + ".png");
        try
        {
            // A pipe, device or link in the cache is never opened (a pipe would block the read).
            if (DataFiles.RefusalOf(path) is { } refused) throw new FileRefusedException(path, refused);
            if (!File.Exists(path))
            {
                var brush = new Brush(width, height);
                paint(brush);
                DataFiles.CreateFolder(CacheDir);
                // Written aside, then moved in place, so a run that reads it never sees half a file.
                var tmp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
                File.WriteAllBytes(tmp, brush.Resolve().ToPng());
                File.Move(tmp, path, overwrite: true);
            }
            return Sprites.CreateFromFile("painted/" + name, path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Picture '{name}' could not be painted ({e.Message}); drawn as a plain shape.");
            return null;
        }
    }
}

/// <summary>
/// Paints filled shapes in picture pixels (origin top-left, y down) on a raster three times finer,
/// which <see cref="Resolve"/> averages down, so edges come out smooth.
/// </summary>
public sealed class Brush
{
    private const int S = 3;
    private readonly Raster _fine;

    public Brush(int width, int height)
    {
        this.width = width;
        this.height = height;
        _fine = new Raster(width * S, height * S);
        _fine.Clear(Color.clear);
    }

    public int width { get; }
    public int height { get; }
    public Vector2 center => new(width * 0.5f, height * 0.5f);

    public void Polygon(Color c, params Vector2[] pts)
    {
        var fine = new Vector2[pts.Length];
        for (int i = 0; i < pts.Length; i++) fine[i] = pts[i] * S;
        _fine.FillPolygon(fine, c);
    }

    public void Circle(Vector2 c, float radius, Color color) => _fine.FillCircle(c * S, radius * S, color);

    public void Ring(Vector2 c, float radius, float thickness, Color color) => _fine.StrokeCircle(c * S, radius * S, thickness * S, color);

    /// <summary>An ellipse turned by angle degrees (clockwise on the picture).</summary>
    public void Ellipse(Vector2 c, float rx, float ry, float angle, Color color)
    {
        const int n = 40;
        var pts = new Vector2[n];
        float a = angle * MathUtil.Deg2Rad;
        var ux = new Vector2(MathF.Cos(a), MathF.Sin(a));
        var uy = new Vector2(-ux.Y, ux.X);
        for (int i = 0; i < n; i++)
        {
            float t = i * MathF.Tau / n;
            pts[i] = c + ux * (MathF.Cos(t) * rx) + uy * (MathF.Sin(t) * ry);
        }
        Polygon(color, pts);
    }

    public void Rect(float x, float y, float w, float h, Color c) => _fine.FillRect(x * S, y * S, w * S, h * S, c);

    public void RoundRect(float x, float y, float w, float h, float radius, Color c)
    {
        radius = MathF.Min(radius, MathF.Min(w, h) * 0.5f);
        var pts = new List<Vector2>();
        void Corner(float cx, float cy, float from)
        {
            for (int i = 0; i <= 8; i++)
            {
                float a = (from + 90f * i / 8) * MathUtil.Deg2Rad;
                pts.Add(new Vector2(cx + MathF.Cos(a) * radius, cy + MathF.Sin(a) * radius));
            }
        }
        Corner(x + w - radius, y + h - radius, 0);
        Corner(x + radius, y + h - radius, 90);
        Corner(x + radius, y + radius, 180);
        Corner(x + w - radius, y + radius, 270);
        Polygon(c, pts.ToArray());
    }

    /// <summary>A thick straight stroke from a to b.</summary>
    public void Line(Vector2 a, Vector2 b, float thickness, Color c)
    {
        var d = b - a;
        if (d.LengthSquared() < 1e-6f) return;
        var n = Vector2.Normalize(new Vector2(-d.Y, d.X)) * (thickness * 0.5f);
        Polygon(c, a + n, b + n, b - n, a - n);
    }

    /// <summary>The point at a distance from c in the direction of angle degrees, clockwise from straight up.</summary>
    public static Vector2 Polar(Vector2 c, float radius, float angle)
    {
        float a = angle * MathUtil.Deg2Rad;
        return c + new Vector2(MathF.Sin(a), -MathF.Cos(a)) * radius;
    }

    /// <summary>A pie slice between two angles (degrees clockwise from up), from radius r0 to r1.</summary>
    public void Wedge(Vector2 c, float r0, float r1, float from, float to, Color color)
    {
        int n = Math.Max(4, (int)MathF.Ceiling(MathF.Abs(to - from) / 3f));
        var pts = new List<Vector2>();
        for (int i = 0; i <= n; i++) pts.Add(Polar(c, r1, from + (to - from) * i / n));
        if (r0 <= 0) pts.Add(c);
        else for (int i = n; i >= 0; i--) pts.Add(Polar(c, r0, from + (to - from) * i / n));
        Polygon(color, pts.ToArray());
    }

    /// <summary>A star of the given number of points, one pointing up.</summary>
    public void Star(Vector2 c, float outer, float inner, int points, Color color)
    {
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++) pts[i] = Polar(c, i % 2 == 0 ? outer : inner, i * 180f / points);
        Polygon(color, pts);
    }

    /// <summary>The picture at its own size: every pixel the average of its fine pixels.</summary>
    public Raster Resolve()
    {
        var r = new Raster(width, height);
        r.Clear(Color.clear);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
            {
                float cr = 0, cg = 0, cb = 0, ca = 0;
                for (int j = 0; j < S; j++)
                    for (int i = 0; i < S; i++)
                    {
                        var p = _fine.GetPixel(x * S + i, y * S + j);
                        cr += p.r * p.a; cg += p.g * p.a; cb += p.b * p.a; ca += p.a;
                    }
                if (ca <= 0) continue;
                r.Blend(x, y, new Color(cr / ca, cg / ca, cb / ca, ca / (S * S)));
            }
        return r;
    }
}
