using System.Numerics;

namespace Engine;

public struct Color : IEquatable<Color>
{
    public float r, g, b, a;
    public Color(float r, float g, float b, float a = 1f) { this.r = r; this.g = g; this.b = b; this.a = a; }

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA".</summary>
    public static bool TryParseHtml(string s, out Color c)
    {
        c = white;
        if (string.IsNullOrEmpty(s)) return false;
        if (s[0] == '#') s = s[1..];
        if ((s.Length != 6 && s.Length != 8) || !uint.TryParse(s, System.Globalization.NumberStyles.HexNumber, null, out var v)) return false;
        if (s.Length == 6) v = (v << 8) | 0xFF;
        c = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    public string ToHtml() => $"{B(r):X2}{B(g):X2}{B(b):X2}{B(a):X2}";
    private static int B(float v) => (int)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    public Color WithAlpha(float alpha) => new(r, g, b, alpha);
    public static Color Lerp(Color x, Color y, float t)
    {
        t = MathUtil.Clamp01(t);
        return new(x.r + (y.r - x.r) * t, x.g + (y.g - x.g) * t, x.b + (y.b - x.b) * t, x.a + (y.a - x.a) * t);
    }
    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    public static readonly Color white = new(1, 1, 1);
    public static readonly Color black = new(0, 0, 0);
    public static readonly Color red = new(1, 0, 0);
    public static readonly Color green = new(0, 1, 0);
    public static readonly Color blue = new(0, 0, 1);
    public static readonly Color yellow = new(1, 0.92f, 0.016f);
    public static readonly Color gray = new(0.5f, 0.5f, 0.5f);
    public static readonly Color clear = new(0, 0, 0, 0);

    public bool Equals(Color o) => r == o.r && g == o.g && b == o.b && a == o.a;
    public override bool Equals(object? obj) => obj is Color c && Equals(c);
    public override int GetHashCode() => HashCode.Combine(r, g, b, a);
    public static bool operator ==(Color x, Color y) => x.Equals(y);
    public static bool operator !=(Color x, Color y) => !x.Equals(y);
    public override string ToString() => $"RGBA({r:0.###}, {g:0.###}, {b:0.###}, {a:0.###})";
}

/// <summary>The view the desktop draws the 3D scene from. The first enabled camera tagged MainCamera is the main one.</summary>
public sealed class Camera : Component
{
    public float fieldOfView = 60f;
    public float nearClipPlane = 0.1f;
    public float farClipPlane = 500f;
    public Color backgroundColor = new(0.45f, 0.62f, 0.85f);
    public int depth;

    public static Camera? main
    {
        get
        {
            Camera? best = null;
            // One list kept for the search: the renderer asks every frame.
            var all = Runtime.World.FindAll(s_search);
            foreach (var c in all)
                if (c.CompareTag("MainCamera") && (best is null || c.depth > best.depth)) best = c;
            var found = best ?? (all.Count > 0 ? all[0] : null);
            all.Clear();
            return found;
        }
    }

    [ThreadStatic] private static List<Camera>? t_search;
    private static List<Camera> s_search => t_search ??= new List<Camera>();

    /// <summary>Projects a world point to screen pixels (origin top-left) and depth along the view.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        // The engine's frame is left-handed (right +X, forward +Z) and CreateLookAt right-handed:
        // project a copy of the world mirrored in z, as the desktop renderer draws it.
        var flip = new Vector3(1, 1, -1);
        var eye = transform.position * flip;
        var view = Matrix4x4.CreateLookAt(eye, eye + transform.forward * flip, transform.up * flip);
        float aspect = Screen.height == 0 ? 1 : Screen.width / (float)Screen.height;
        var proj = Matrix4x4.CreatePerspectiveFieldOfView(fieldOfView * MathUtil.Deg2Rad, aspect, nearClipPlane, farClipPlane);
        var v = Vector4.Transform(new Vector4(world * flip, 1), view * proj);
        if (MathF.Abs(v.W) < 1e-6f) return new Vector3(-1, -1, 0);
        float x = (v.X / v.W * 0.5f + 0.5f) * Screen.width;
        float y = (1 - (v.Y / v.W * 0.5f + 0.5f)) * Screen.height;
        return new Vector3(x, y, v.W);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var s = WorldToScreenPoint(world);
        return new Vector3(s.X / Math.Max(1, Screen.width), 1 - s.Y / Math.Max(1, Screen.height), s.Z);
    }
}

public enum Primitive { Box, Sphere, Capsule, Cylinder, Plane }

/// <summary>A primitive shape drawn in the 3D view, sized by the object's transform.</summary>
public sealed class ShapeRenderer : Component
{
    public Primitive shape = Primitive.Box;
    public Color color = Color.white;
    /// <summary>Static geometry the renderer may merge with other static shapes.</summary>
    public bool isStatic;
}

/// <summary>An immediate-mode overlay rectangle in screen pixels (debug and version overlays).</summary>
public sealed class OverlayRect : Component
{
    public float x, y, width = 100, height = 20;
    public Color color = Color.white;
}

/// <summary>An immediate-mode overlay text in screen pixels.</summary>
public sealed class OverlayLabel : Component
{
    public float x, y;
    /// <summary>The label's box (upper-left aligned in it); text past it is cut. 0 leaves that side unbounded.</summary>
    public float width, height;
    public int fontSize = 20;
    public string text = "";
    public Color color = Color.white;
}
