using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;
using Vandrik.Game.Maps;

namespace ContentGen;

/// <summary>
/// Item icons drawn from the bodies' own shapes: each shape's outline is projected (orthographic) and filled,
/// far shapes first, with a darker rim. Weapons are seen from the side, creatures from the front three-quarter.
/// </summary>
public static class Icons
{
    public const int Size = 128;

    public static void WriteAll(string dir)
    {
        Directory.CreateDirectory(dir);
        var data = Path.Combine(Path.GetTempPath(), "contentgen-" + Guid.NewGuid().ToString("N"));
        using (var host = new HeadlessHost(new RuntimeOptions { DataDir = data, Seed = 1 }))
        {
            Log.ConsoleEnabled = false;
            foreach (WeaponId id in Enum.GetValues<WeaponId>())
            {
                var model = WeaponModels.Build(id);
                // Side view: the barrel points right.
                Draw(model, MathUtil.FromEuler(new Vector3(0, -90, 0)), MinWeaponExtent).SavePng(Path.Combine(dir, id + ".png"));
                EngineObject.DestroyImmediate(model);
            }
            foreach (VandrikId id in Enum.GetValues<VandrikId>())
            {
                var body = CreatureBodies.Build(id);
                Draw(body, MathUtil.FromEuler(new Vector3(12, -35, 0))).SavePng(Path.Combine(dir, id + ".png"));
                EngineObject.DestroyImmediate(body);
            }
        }
        try { Directory.Delete(data, true); } catch (IOException) { }
        Booster(EBoosterType.invisible).SavePng(Path.Combine(dir, "booster_invisible.png"));
        Booster(EBoosterType.speed).SavePng(Path.Combine(dir, "booster_speed.png"));
        Booster(EBoosterType.show).SavePng(Path.Combine(dir, "booster_show.png"));
        Console.WriteLine("wrote icons/ (" + Directory.GetFiles(dir, "*.png").Length + " pictures)");
    }

    /// <summary>
    /// World units the picture spans at least for a weapon: a small gun (a pistol) is drawn at the scale of a
    /// 0.8-unit one, so it keeps a margin in its tile instead of filling it to the edges.
    /// </summary>
    private const float MinWeaponExtent = 0.8f;

    /// <summary>Projects the object's shapes after turning it by view; x right, y up, z toward the viewer.</summary>
    private static Raster Draw(SceneObject root, Quaternion view, float minExtent = 0f)
    {
        var shapes = root.GetComponentsInChildren<ShapeRenderer>(includeInactive: false);
        var hulls = new List<(float depth, Vector2[] pts, Color color)>();
        foreach (var s in shapes)
        {
            var m = s.transform.LocalToWorld * Matrix4x4.CreateFromQuaternion(view);
            var pts = UnitSurface(s.shape).Select(p => Vector3.Transform(p, m)).ToArray();
            float depth = pts.Average(p => p.Z);
            hulls.Add((depth, Hull(pts.Select(p => new Vector2(p.X, p.Y)).ToArray()), s.color));
        }
        var r = new Raster(Size, Size);
        r.Clear(Color.clear);
        if (hulls.Count == 0) return r;
        var all = hulls.SelectMany(h => h.pts).ToArray();
        float minX = all.Min(p => p.X), maxX = all.Max(p => p.X), minY = all.Min(p => p.Y), maxY = all.Max(p => p.Y);
        float scale = (Size - 12) / MathF.Max(minExtent, MathF.Max(maxX - minX, maxY - minY));
        var mid = new Vector2((minX + maxX) / 2, (minY + maxY) / 2);
        Vector2 Px(Vector2 p) => new(Size / 2f + (p.X - mid.X) * scale, Size / 2f - (p.Y - mid.Y) * scale);
        // Far shapes first (the viewer looks down −z, so smaller z is farther).
        foreach (var h in hulls.OrderBy(h => h.depth))
        {
            var px = h.pts.Select(Px).ToArray();
            r.FillPolygon(Grow(px, 1.2f), MinimapPainter.Shade(h.color, 0.45f).WithAlpha(1));
            r.FillPolygon(px, h.color.WithAlpha(MathF.Max(h.color.a, 0.6f)));
        }
        return r;
    }

    /// <summary>Points on the surface of a unit primitive (box 1 across, sphere 1 across, cylinder and capsule 1 across and 2 high).</summary>
    private static IEnumerable<Vector3> UnitSurface(Primitive p)
    {
        switch (p)
        {
            case Primitive.Box:
            case Primitive.Plane:
                for (int i = 0; i < 8; i++) yield return new Vector3((i & 1) - 0.5f, ((i >> 1) & 1) - 0.5f, ((i >> 2) & 1) - 0.5f);
                break;
            case Primitive.Cylinder:
                for (int i = 0; i < 24; i++)
                {
                    float a = i * MathF.PI * 2 / 24;
                    yield return new Vector3(MathF.Cos(a) * 0.5f, 1, MathF.Sin(a) * 0.5f);
                    yield return new Vector3(MathF.Cos(a) * 0.5f, -1, MathF.Sin(a) * 0.5f);
                }
                break;
            default:
                bool capsule = p == Primitive.Capsule;
                for (int i = 0; i < 12; i++)
                    for (int j = 0; j <= 12; j++)
                    {
                        float a = i * MathF.PI * 2 / 12, b = j * MathF.PI / 12 - MathF.PI / 2;
                        var v = new Vector3(MathF.Cos(a) * MathF.Cos(b), MathF.Sin(b), MathF.Sin(a) * MathF.Cos(b)) * 0.5f;
                        if (capsule) v.Y += v.Y >= 0 ? 0.5f : -0.5f;
                        yield return v;
                    }
                break;
        }
    }

    /// <summary>Convex hull (monotone chain).</summary>
    private static Vector2[] Hull(Vector2[] pts)
    {
        var p = pts.Distinct().OrderBy(v => v.X).ThenBy(v => v.Y).ToArray();
        if (p.Length < 3) return p;
        var h = new Vector2[p.Length * 2];
        int k = 0;
        static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
        for (int i = 0; i < p.Length; i++) { while (k >= 2 && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--; h[k++] = p[i]; }
        for (int i = p.Length - 2, t = k + 1; i >= 0; i--) { while (k >= t && Cross(h[k - 2], h[k - 1], p[i]) <= 0) k--; h[k++] = p[i]; }
        return h.Take(k - 1).ToArray();
    }

    private static Vector2[] Grow(Vector2[] pts, float by)
    {
        var c = Vector2.Zero;
        foreach (var q in pts) c += q;
        c /= pts.Length;
        return pts.Select(q => { var d = q - c; float l = d.Length(); return l < 1e-4f ? q : q + d / l * by; }).ToArray();
    }

    private static Raster Booster(EBoosterType type)
    {
        var r = new Raster(Size, Size);
        r.Clear(Color.clear);
        var c = new Vector2(Size / 2f, Size / 2f);
        switch (type)
        {
            case EBoosterType.invisible:
                // A see-through figure.
                var ghost = new Color(0.62f, 0.85f, 1f, 0.75f);
                r.FillCircle(c + new Vector2(0, -26), 18, ghost);
                r.FillPolygon(new[] { c + new Vector2(-26, 44), c + new Vector2(-22, -2), c + new Vector2(22, -2), c + new Vector2(26, 44) }, ghost);
                r.StrokeCircle(c, 58, 5, new Color(0.3f, 0.6f, 1f));
                break;
            case EBoosterType.speed:
                // A lightning bolt.
                r.FillPolygon(new[] { c + new Vector2(10, -56), c + new Vector2(-30, 6), c + new Vector2(-4, 6), c + new Vector2(-14, 56), c + new Vector2(30, -8), c + new Vector2(4, -8) },
                    new Color(1f, 0.84f, 0.1f));
                r.StrokeCircle(c, 58, 5, new Color(1f, 0.6f, 0.1f));
                break;
            default:
                // An eye.
                r.FillEllipse(c, 52, 28, Color.white);
                r.FillCircle(c, 20, new Color(0.2f, 0.5f, 0.9f));
                r.FillCircle(c, 9, Color.black);
                r.StrokeCircle(c, 58, 5, new Color(0.85f, 0.2f, 0.2f));
                break;
        }
        return r;
    }
}
