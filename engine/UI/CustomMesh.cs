using System.Numerics;

namespace Engine;

/// <summary>
/// The outline a sprite's visible pixels are drawn with: vertices in units relative to the sprite's
/// pivot, their texture coordinates (v up) and triangles. Without a registered outline a sprite's
/// mesh is the quad of its visible pixels (its region less the transparent padding).
/// </summary>
public sealed class SpriteMesh
{
    public SpriteMesh(Vector2[] vertices, Vector2[] uv, int[] triangles)
    {
        if (vertices.Length != uv.Length) throw new ArgumentException("One texture coordinate per vertex.", nameof(uv));
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangles come three indices at a time.", nameof(triangles));
        this.vertices = vertices;
        this.uv = uv;
        this.triangles = triangles;
    }

    public IReadOnlyList<Vector2> vertices { get; }
    public IReadOnlyList<Vector2> uv { get; }
    public IReadOnlyList<int> triangles { get; }
}

/// <summary>The tight meshes of sprites and the measures custom UI meshes take from a sprite.</summary>
public static class SpriteMeshes
{
    private static readonly Dictionary<string, SpriteMesh> s_meshes = new(StringComparer.Ordinal);

    static SpriteMeshes() => Runtime.OnReset(() => { lock (s_meshes) s_meshes.Clear(); });

    /// <summary>Registers (or replaces) the outline of the sprite with this name.</summary>
    public static void Register(string spriteName, SpriteMesh mesh) { lock (s_meshes) s_meshes[spriteName] = mesh; }

    /// <summary>The sprite's registered outline, else the quad of its visible pixels.</summary>
    public static SpriteMesh Get(Sprite sprite)
    {
        lock (s_meshes) if (s_meshes.TryGetValue(sprite.name, out var m)) return m;
        return ContentQuad(sprite);
    }

    /// <summary>Half the size of the sprite's region (padding included), in units.</summary>
    public static Vector2 BoundsExtents(Sprite sprite)
    {
        float ppu = sprite.pixelsPerUnit > 0 ? sprite.pixelsPerUnit : 100f;
        return new Vector2(sprite.rect.width, sprite.rect.height) / ppu * 0.5f;
    }

    /// <summary>The visible pixels' quad: corners in units from the pivot, with the padded-in texture coordinates.</summary>
    public static SpriteMesh ContentQuad(Sprite sprite)
    {
        float ppu = sprite.pixelsPerUnit > 0 ? sprite.pixelsPerUnit : 100f;
        var p = sprite.padding;
        float x0 = (p.X - sprite.pivot.X) / ppu, y0 = (p.Y - sprite.pivot.Y) / ppu;
        float x1 = (sprite.rect.width - p.Z - sprite.pivot.X) / ppu, y1 = (sprite.rect.height - p.W - sprite.pivot.Y) / ppu;
        var uv = sprite.innerPaddedUV;
        return new SpriteMesh(
            [new(x0, y0), new(x0, y1), new(x1, y1), new(x1, y0)],
            [new(uv.X, uv.Y), new(uv.X, uv.W), new(uv.Z, uv.W), new(uv.Z, uv.Y)],
            [0, 1, 2, 2, 3, 0]);
    }
}

/// <summary>
/// A set of sprites whose pictures arrive together, later than the sprites themselves (a sheet
/// loaded on demand). Until its atlas is registered, a sprite it lists has no texture loaded.
/// </summary>
public sealed class SpriteAtlas
{
    private readonly HashSet<string> _sprites;

    public SpriteAtlas(string name, IEnumerable<string> spriteNames)
    {
        this.name = name;
        _sprites = new HashSet<string>(spriteNames, StringComparer.Ordinal);
    }

    public string name { get; }
    public IReadOnlyCollection<string> spriteNames => _sprites;

    /// <summary>Whether this atlas holds the sprite's picture.</summary>
    public bool CanBindTo(Sprite? sprite) => sprite != null && _sprites.Contains(sprite.name);
}

/// <summary>
/// Late-bound sprite atlases: declared first (their sprites then wait for a texture), registered when
/// their pictures are available, which raises <see cref="atlasRegistered"/>.
/// </summary>
public static class SpriteAtlasManager
{
    private static readonly List<SpriteAtlas> s_declared = new();
    private static readonly List<SpriteAtlas> s_registered = new();

    static SpriteAtlasManager() => Runtime.OnReset(() =>
    {
        lock (s_declared) { s_declared.Clear(); s_registered.Clear(); }
        atlasRegistered = null;
    });

    /// <summary>Raised when an atlas becomes available.</summary>
    public static event Action<SpriteAtlas>? atlasRegistered;

    /// <summary>Announces an atlas whose pictures are not loaded yet.</summary>
    public static void Declare(SpriteAtlas atlas) { lock (s_declared) if (!s_declared.Contains(atlas)) s_declared.Add(atlas); }

    /// <summary>The atlas's pictures are available now: its sprites have their texture, and the event is raised.</summary>
    public static void Register(SpriteAtlas atlas)
    {
        lock (s_declared)
        {
            if (s_registered.Contains(atlas)) return;
            s_registered.Add(atlas);
        }
        var h = atlasRegistered;
        if (h is null) return;
        foreach (Action<SpriteAtlas> d in h.GetInvocationList())
        {
            try { d(atlas); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>False while the sprite belongs to a declared atlas that is not registered yet.</summary>
    public static bool IsTextureLoaded(Sprite sprite)
    {
        lock (s_declared)
        {
            foreach (var a in s_declared)
                if (a.CanBindTo(sprite) && !s_registered.Contains(a)) return false;
        }
        return true;
    }
}
