using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

public enum SpriteShape { Rectangle, RoundedRectangle, Circle }

/// <summary>
/// A named picture for images: a PNG texture (a region of it) or, without one, a procedural shape
/// drawn in the image's colour. Serialised as its name, so data assets can name sprites.
/// </summary>
[JsonConverter(typeof(SpriteJsonConverter))]
public sealed class Sprite : EngineObject
{
    public Sprite(string name) { this.name = name; }

    /// <summary>Full path of the PNG file, or null for a procedural sprite.</summary>
    public string? texturePath { get; init; }
    /// <summary>Pixel size of the whole texture (0 when unknown).</summary>
    public Vector2 textureSize { get; init; }
    /// <summary>The sprite's region of the texture in pixels, origin top-left; for a procedural sprite its nominal size.</summary>
    public Rect rect { get; init; } = new(0, 0, 100, 100);
    /// <summary>Edges (left, bottom, right, top) in pixels that a sliced image keeps unscaled.</summary>
    public Vector4 border { get; init; }
    /// <summary>Transparent padding (left, bottom, right, top) in pixels around the visible pixels of the region.</summary>
    public Vector4 padding { get; init; }
    /// <summary>The pivot in pixels from the region's bottom-left corner.</summary>
    public Vector2 pivot { get; init; } = new(50, 50);
    public float pixelsPerUnit { get; init; } = 100f;
    public SpriteShape shape { get; init; } = SpriteShape.Rectangle;
    /// <summary>Corner radius in UI units of a rounded procedural sprite.</summary>
    public float cornerRadius { get; init; }
    /// <summary>A colour the sprite's pixels are multiplied by (procedural sprites: their colour before the image's).</summary>
    public Color color { get; init; } = Color.white;

    public bool hasTexture => texturePath != null;

    /// <summary>The region's texture coordinates (left, bottom, right, top) with v up; (0, 0, 1, 1) without a texture.</summary>
    public Vector4 outerUV
    {
        get
        {
            if (!hasTexture || textureSize.X <= 0 || textureSize.Y <= 0) return new Vector4(0, 0, 1, 1);
            float w = textureSize.X, h = textureSize.Y;
            return new Vector4(rect.x / w, 1 - rect.yMax / h, rect.xMax / w, 1 - rect.y / h);
        }
    }

    /// <summary>The visible pixels' texture coordinates (the region less its padding).</summary>
    public Vector4 innerPaddedUV
    {
        get
        {
            var o = outerUV;
            if (rect.width <= 0 || rect.height <= 0) return o;
            float du = (o.Z - o.X) / rect.width, dv = (o.W - o.Y) / rect.height;
            return new Vector4(o.X + padding.X * du, o.Y + padding.Y * dv, o.Z - padding.Z * du, o.W - padding.W * dv);
        }
    }

    public override string ToString() => name;
}

/// <summary>
/// The sprites by name. A name resolves to Resources/sprites/NAME.png when that file exists, else to
/// a registered sprite, else to a plain procedural rectangle of that name (so an image still draws
/// in its colour). "white", "rounded", "pill" and "circle" are built in.
/// </summary>
public static class Sprites
{
    private static readonly Dictionary<string, Sprite> s_byName = new(StringComparer.Ordinal);

    static Sprites() => Runtime.OnReset(Clear);

    public static Sprite white => Get("white")!;
    public static Sprite rounded => Get("rounded")!;
    public static Sprite circle => Get("circle")!;

    /// <summary>The sprite of this name (see the class summary). Null or empty yields null.</summary>
    public static Sprite? Get(string? name)
    {
        if (string.IsNullOrEmpty(name)) return null;
        lock (s_byName)
        {
            if (s_byName.TryGetValue(name, out var s)) return s;
            s = FromFile(name) ?? BuiltIn(name) ?? new Sprite(name);
            s_byName[name] = s;
            return s;
        }
    }

    /// <summary>Adds or replaces a sprite under its name.</summary>
    public static Sprite Register(Sprite sprite)
    {
        lock (s_byName) s_byName[sprite.name] = sprite;
        return sprite;
    }

    /// <summary>A procedural sprite of a shape, registered under its name.</summary>
    public static Sprite CreateShape(string name, SpriteShape shape, float cornerRadius = 0, Color? color = null) =>
        Register(new Sprite(name) { shape = shape, cornerRadius = cornerRadius, color = color ?? Color.white });

    /// <summary>A sprite for a region of a PNG file (the whole picture when no region is given).</summary>
    public static Sprite? CreateFromFile(string name, string path, Rect? region = null, Vector4 border = default, Vector4 padding = default, float pixelsPerUnit = 100f)
    {
        if (!PngInfo.TryReadSize(path, out int w, out int h))
        {
            Log.Warning($"Sprite '{name}': '{path}' is not a readable PNG file.");
            return null;
        }
        var r = region ?? new Rect(0, 0, w, h);
        return Register(new Sprite(name)
        {
            texturePath = Path.GetFullPath(path), textureSize = new Vector2(w, h), rect = r, border = border, padding = padding,
            pivot = new Vector2(r.width / 2, r.height / 2), pixelsPerUnit = pixelsPerUnit,
        });
    }

    public static void Clear() { lock (s_byName) s_byName.Clear(); }

    private static Sprite? FromFile(string name)
    {
        string path;
        try { path = Path.Combine(Assets.ResourcesDir, "sprites", name + ".png"); }
        catch (ArgumentException) { return null; }
        if (Path.IsPathRooted(name) || name.Contains("..", StringComparison.Ordinal) || !File.Exists(path)) return null;
        if (!PngInfo.TryReadSize(path, out int w, out int h))
        {
            Log.Warning($"Sprite '{name}': '{path}' is not a readable PNG file; drawn as a plain rectangle.");
            return null;
        }
        return new Sprite(name)
        {
            texturePath = Path.GetFullPath(path), textureSize = new Vector2(w, h), rect = new Rect(0, 0, w, h), pivot = new Vector2(w / 2f, h / 2f),
        };
    }

    private static Sprite? BuiltIn(string name) => name switch
    {
        "white" => new Sprite(name),
        "rounded" => new Sprite(name) { shape = SpriteShape.RoundedRectangle, cornerRadius = 16 },
        "pill" => new Sprite(name) { shape = SpriteShape.RoundedRectangle, cornerRadius = 1000 },
        "circle" => new Sprite(name) { shape = SpriteShape.Circle },
        _ => null,
    };
}

/// <summary>Reads a PNG file's pixel size from its header.</summary>
public static class PngInfo
{
    public static bool TryReadSize(string path, out int width, out int height)
    {
        width = height = 0;
        try
        {
            Span<byte> head = stackalloc byte[24];
            using var f = File.OpenRead(path);
            if (f.Read(head) < 24) return false;
            ReadOnlySpan<byte> sig = [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];
            if (!head[..8].SequenceEqual(sig) || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R') return false;
            width = (head[16] << 24) | (head[17] << 16) | (head[18] << 8) | head[19];
            height = (head[20] << 24) | (head[21] << 16) | (head[22] << 8) | head[23];
            return width > 0 && height > 0;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}

/// <summary>Writes a sprite as its name and reads a name back through <see cref="Sprites.Get"/>.</summary>
public sealed class SpriteJsonConverter : JsonConverter<Sprite>
{
    public override Sprite? Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        if (reader.TokenType == JsonTokenType.Null) return null;
        if (reader.TokenType != JsonTokenType.String) throw new JsonException("A sprite is written as its name.");
        return Sprites.Get(reader.GetString());
    }

    public override void Write(Utf8JsonWriter writer, Sprite value, JsonSerializerOptions options) => writer.WriteStringValue(value.name);
}
