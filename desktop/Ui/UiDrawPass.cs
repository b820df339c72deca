using System.Numerics;
using Desktop.Rendering;
using Engine;
using Raylib_cs;
using Image = Engine.Image;
using Color = Raylib_cs.Color;
using EColor = Engine.Color;
using EFont = Engine.Font;
using RFont = Raylib_cs.Font;
using Rect = Engine.Rect;

namespace Desktop.Interface;

/// <summary>
/// Draws the UI tree over the 3D view: every graphic of the latest layout pass in order, with its
/// rotation and scale, clipped by the masks above it. Images draw their sprite's texture, or their
/// procedural shape (plain, rounded, circle) in their colour, whole or filled in part; labels draw
/// with the shipped font at the engine's glyph positions, so text breaks where the headless layout
/// says; custom mesh graphics draw their triangles. Font atlases carry a white block that plain shapes
/// draw with, so shapes and the text around them share one batch; a batch breaks only where the texture
/// (a sprite, another font size) or the clip changes. What a full-window popup backdrop, an ad or an
/// opaque panel hides is not drawn (<see cref="UiOcclusion"/>).
/// </summary>
public sealed class UiDrawPass : IDrawPass
{
    /// <summary>Glyph size of a font's one atlas; smaller text draws from its mipmaps.</summary>
    private const int AtlasPixels = 96;
    private readonly Dictionary<EFont, RFont> _fonts = new();
    private readonly Dictionary<string, Texture2D> _textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> _badTextures = new(StringComparer.Ordinal);
    private readonly Vector2[] _pts = new Vector2[40];
    private int[] _codepoints = Array.Empty<int>();
    private bool _scissor;
    private Rect _scissorRect;
    // Textures with a white block (font atlases), by id: plain shapes may draw with them.
    private readonly Dictionary<uint, (Texture2D texture, Rectangle white)> _whiteBlocks = new();
    private Texture2D _defaultShapes;
    private Rectangle _defaultShapesRect;
    private Vector2 _shapeUv;
    private uint _texture;
    private int _batches;
    private readonly UiOcclusion _occlusion = new();

    /// <summary>Texture or clip changes in the last frame's UI: about the batches it took.</summary>
    public int LastBatches { get; private set; }

    /// <summary>Graphics of the last frame's UI left undrawn because a popup, an ad or a panel hid them.</summary>
    public int LastHidden => _occlusion.LastHidden;

    public int Order => DrawOrder.Ui;

    public void Load()
    {
        var cps = new List<int>();
        for (int c = 32; c < 127; c++) cps.Add(c);
        for (int c = 160; c < 256; c++) cps.Add(c);
        cps.AddRange(new[] { 0x0152, 0x0153, 0x0160, 0x0161, 0x0178, 0x017D, 0x017E, 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x00D7 });
        _codepoints = cps.Distinct().ToArray();
        _defaultShapes = Raylib.GetShapesTexture();
        _defaultShapesRect = Raylib.GetShapesTextureRectangle();
    }

    public void Unload()
    {
        foreach (var font in _fonts.Values)
            Raylib.UnloadFont(font);
        _fonts.Clear();
        _whiteBlocks.Clear();
        foreach (var t in _textures.Values) Raylib.UnloadTexture(t);
        _textures.Clear();
        _badTextures.Clear();
    }

    public void Draw2D(DrawContext context)
    {
        if (!Runtime.HasWorld) return;
        UiSystem.UpdateLayout();
        DrawItems(UiSystem.DrawItems, context);
    }

    /// <summary>Draws a layout pass's list, bottom first, leaving out what is hidden; counts its draw calls into the context when given one.</summary>
    public void DrawItems(ReadOnlySpan<UiDrawItem> items, DrawContext? context)
    {
        if (items.Length == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        _scissor = false;
        _texture = 0;
        _batches = 0;
        int start = _occlusion.Cull(items, Screen.width, Screen.height);
        for (int i = start; i < items.Length; i++)
        {
            if (_occlusion.Hidden(i)) continue;
            ref readonly var item = ref items[i];
            SetClip(item);
            if (_scissor && (_scissorRect.width <= 0 || _scissorRect.height <= 0)) continue;
            switch (item.graphic)
            {
                case Label label: DrawLabel(label, item); break;
                case MeshGraphic mesh: DrawMesh(mesh, item); break;
                case Image image: DrawImage(image, item); break;
                default: DrawQuad(item.toScreen, item.rect, item.color); break;
            }
            context?.CountDrawCalls();
        }
        if (_scissor) Raylib.EndScissorMode();
        _scissor = false;
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
        Raylib.SetShapesTexture(_defaultShapes, _defaultShapesRect);
        LastBatches = _batches;
    }

    /// <summary>Notes the texture the next vertices use; a change starts a batch.</summary>
    private void Use(uint texture)
    {
        if (texture == _texture) return;
        _texture = texture;
        _batches++;
    }

    /// <summary>Before a plain shape: draw it with the current font atlas's white block when there is one.</summary>
    private void BeginShape()
    {
        var (tex, white) = _whiteBlocks.TryGetValue(_texture, out var block) ? block : (_defaultShapes, _defaultShapesRect);
        Raylib.SetShapesTexture(tex, white);
        _shapeUv = new Vector2((white.X + white.Width / 2) / tex.Width, (white.Y + white.Height / 2) / tex.Height);
        Use(tex.Id);
    }

    /// <summary>A plain four-cornered shape (corners in order round it), with the shapes texture.</summary>
    private void ShapeQuad(Vector2 a, Vector2 b, Vector2 c, Vector2 d, Color col)
    {
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(Raylib.GetShapesTexture().Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(_shapeUv.X, _shapeUv.Y);
        Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.Vertex2f(c.X, c.Y);
        Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>A plain fan round a centre through the given points (two slices a quad), in one run of quads.</summary>
    private void ShapeFan(Vector2 centre, ReadOnlySpan<Vector2> rim, Color col)
    {
        if (rim.Length < 2) return;
        Rlgl.CheckRenderBatchLimit(2 * rim.Length);
        Rlgl.SetTexture(Raylib.GetShapesTexture().Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(col.R, col.G, col.B, col.A);
        Rlgl.TexCoord2f(_shapeUv.X, _shapeUv.Y);
        for (int i = 0; i + 1 < rim.Length; i += 2)
        {
            var last = i + 2 < rim.Length ? rim[i + 2] : rim[i + 1];
            Rlgl.Vertex2f(centre.X, centre.Y);
            Rlgl.Vertex2f(rim[i].X, rim[i].Y);
            Rlgl.Vertex2f(rim[i + 1].X, rim[i + 1].Y);
            Rlgl.Vertex2f(last.X, last.Y);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private void SetClip(in UiDrawItem item)
    {
        if (!item.clipped)
        {
            if (_scissor) { Raylib.EndScissorMode(); _scissor = false; _texture = 0; }
            return;
        }
        var c = item.clip;
        if (_scissor && c == _scissorRect) return;
        if (_scissor) Raylib.EndScissorMode();
        _texture = 0; // the clip flushes: what follows starts a batch
        int x0 = (int)MathF.Floor(c.xMin), y0 = (int)MathF.Floor(c.yMin);
        int x1 = (int)MathF.Ceiling(c.xMax), y1 = (int)MathF.Ceiling(c.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
        _scissor = true;
        _scissorRect = c;
    }

    // ---- Images ----

    private void DrawImage(Image image, in UiDrawItem item)
    {
        var sprite = image.activeSprite;
        var rect = image.GetDrawRect(item.rect);
        var color = sprite != null ? item.color * sprite.color : item.color;
        Texture2D? tex = sprite is { hasTexture: true } ? TextureOf(sprite.texturePath!) : null;
        var uv = sprite?.outerUV ?? new Vector4(0, 0, 1, 1);
        var m = item.toScreen;

        if (image.type == ImageType.Filled && image.fillAmount < 1)
        {
            float amount = image.fillAmount;
            if (amount <= 0) return;
            if (image.fillMethod == FillMethod.Radial360)
            {
                if (tex is null && sprite?.shape == SpriteShape.Circle && IsAxisAligned(m, rect, out var sr) && MathF.Abs(sr.width - sr.height) < 1)
                {
                    // A disc sector: raylib angles run clockwise from the right (screen y is down).
                    float start = image.fillOrigin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 270f, FillOrigin.RadialLeft => 180f, _ => 90f };
                    float sweep = 360f * amount * (image.fillClockwise ? 1 : -1);
                    float a0 = Math.Min(start, start + sweep), a1 = Math.Max(start, start + sweep);
                    BeginShape();
                    Raylib.DrawCircleSector(sr.center, sr.width / 2, a0, a1, Math.Max(8, (int)(48 * amount)), Rl(color));
                    return;
                }
                int n = ImageFill.Radial(rect, amount, image.fillOrigin, image.fillClockwise, _pts);
                DrawFan(m, rect, n, color, tex, uv);
                return;
            }
            var part = ImageFill.Linear(rect, image.fillMethod, amount, image.fillOrigin, out var frac);
            var partUv = new Vector4(Lerp(uv.X, uv.Z, frac.X), Lerp(uv.Y, uv.W, frac.Y), Lerp(uv.X, uv.Z, frac.Z), Lerp(uv.Y, uv.W, frac.W));
            if (tex is Texture2D t) DrawTexturedQuad(t, m, part, partUv, color);
            else DrawShape(sprite, m, part, color);
            return;
        }

        if (tex is Texture2D texture)
        {
            if (image.type == ImageType.Sliced && sprite!.border != Vector4.Zero && IsAxisAligned(m, rect, out var dest))
            {
                var info = new NPatchInfo
                {
                    Source = new Rectangle(sprite.rect.x, sprite.rect.y, sprite.rect.width, sprite.rect.height),
                    Left = (int)sprite.border.X, Bottom = (int)sprite.border.Y, Right = (int)sprite.border.Z, Top = (int)sprite.border.W,
                    Layout = NPatchLayout.NinePatch,
                };
                Use(texture.Id);
                Raylib.DrawTextureNPatch(texture, info, new Rectangle(dest.x, dest.y, dest.width, dest.height), Vector2.Zero, 0, Rl(color));
                return;
            }
            DrawTexturedQuad(texture, m, rect, uv, color);
            return;
        }
        DrawShape(sprite, m, rect, color);
    }

    private void DrawShape(Sprite? sprite, in Matrix3x2 m, Rect r, EColor color)
    {
        var shape = sprite?.shape ?? SpriteShape.Rectangle;
        if (shape == SpriteShape.Rectangle || r.width <= 0 || r.height <= 0) { DrawQuad(m, r, color); return; }
        bool aligned = IsAxisAligned(m, r, out var sr);
        if (shape == SpriteShape.RoundedRectangle)
        {
            float scale = MathF.Sqrt(MathF.Abs(m.M11 * m.M22 - m.M12 * m.M21));
            float radius = sprite!.cornerRadius * scale;
            float shortSide = MathF.Min(sr.width, sr.height);
            if (!aligned || radius <= 0.5f || shortSide <= 1) { DrawQuad(m, r, color); return; }
            float roundness = Math.Clamp(2 * radius / shortSide, 0, 1);
            BeginShape();
            Raylib.DrawRectangleRounded(new Rectangle(sr.x, sr.y, sr.width, sr.height), roundness, 8, Rl(color));
            return;
        }
        // Circle or ellipse, as a fan (rotation-safe).
        const int segments = 36;
        var c = r.center;
        var h = r.size * 0.5f;
        Span<Vector2> rim = stackalloc Vector2[segments + 1];
        for (int i = 0; i <= segments; i++)
        {
            float a = i * MathF.Tau / segments;
            rim[i] = Vector2.Transform(c + new Vector2(MathF.Cos(a) * h.X, MathF.Sin(a) * h.Y), m);
        }
        BeginShape();
        ShapeFan(Vector2.Transform(c, m), rim, Rl(color));
    }

    private void DrawQuad(in Matrix3x2 m, Rect r, EColor color)
    {
        if (r.width <= 0 || r.height <= 0) return;
        var bl = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var tl = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var tr = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var br = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        BeginShape();
        ShapeQuad(tl, bl, br, tr, Rl(color));
    }

    private void DrawTexturedQuad(Texture2D tex, in Matrix3x2 m, Rect r, Vector4 uv, EColor color)
    {
        if (r.width <= 0 || r.height <= 0) return;
        Use(tex.Id);
        var c = Rl(color);
        Rlgl.CheckRenderBatchLimit(4);
        Rlgl.SetTexture(tex.Id);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Vertex(m, r.xMin, r.yMax, uv.X, uv.W);
        Vertex(m, r.xMin, r.yMin, uv.X, uv.Y);
        Vertex(m, r.xMax, r.yMin, uv.Z, uv.Y);
        Vertex(m, r.xMax, r.yMax, uv.Z, uv.W);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>One vertex: local point through the matrix, texture coordinates v up turned to raylib's v down.</summary>
    private static void Vertex(in Matrix3x2 m, float x, float y, float u, float v)
    {
        var p = Vector2.Transform(new Vector2(x, y), m);
        Rlgl.TexCoord2f(u, 1 - v);
        Rlgl.Vertex2f(p.X, p.Y);
    }

    private void DrawFan(in Matrix3x2 m, Rect r, int n, EColor color, Texture2D? tex, Vector4 uv)
    {
        if (n < 3) return;
        var c = Rl(color);
        if (tex is null)
        {
            Span<Vector2> rim = stackalloc Vector2[n - 1];
            for (int i = 1; i < n; i++) rim[i - 1] = Vector2.Transform(_pts[i], m);
            BeginShape();
            ShapeFan(Vector2.Transform(_pts[0], m), rim, c);
            return;
        }
        Use(tex.Value.Id);
        Rlgl.CheckRenderBatchLimit(3 * n);
        Rlgl.SetTexture(tex.Value.Id);
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i + 1 < n; i++)
        {
            FanVertex(m, r, _pts[0], uv);
            FanVertex(m, r, _pts[i], uv);
            FanVertex(m, r, _pts[i + 1], uv);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    private static void FanVertex(in Matrix3x2 m, Rect r, Vector2 p, Vector4 uv)
    {
        float fx = r.width > 0 ? (p.X - r.x) / r.width : 0, fy = r.height > 0 ? (p.Y - r.y) / r.height : 0;
        Vertex(m, p.X, p.Y, Lerp(uv.X, uv.Z, fx), Lerp(uv.Y, uv.W, fy));
    }

    // ---- Meshes ----

    private void DrawMesh(MeshGraphic g, in UiDrawItem item)
    {
        var mesh = g.GetMesh(item.rect);
        if (mesh.indices.Count < 3) return;
        var sprite = g.mainSprite;
        Texture2D? tex = sprite is { hasTexture: true } ? TextureOf(sprite.texturePath!) : null;
        var mult = item.multiplier; // vertex colours already carry the graphic colour
        var m = item.toScreen;
        Rlgl.CheckRenderBatchLimit(mesh.indices.Count);
        // Triangles, not quads: a batch of their own.
        Use(tex?.Id ?? Rlgl.GetTextureIdDefault());
        _texture = 0;
        Rlgl.SetTexture(tex?.Id ?? Rlgl.GetTextureIdDefault());
        Rlgl.Begin(DrawMode.Triangles);
        for (int i = 0; i + 2 < mesh.indices.Count; i += 3)
        {
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.indices[i + k];
                if ((uint)v >= (uint)mesh.vertexCount) continue;
                var c = Rl(mesh.colors[v] * mult);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                var uv = mesh.uvs[v];
                Vertex(m, mesh.positions[v].X, mesh.positions[v].Y, uv.X, uv.Y);
            }
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    // ---- Labels ----

    private void DrawLabel(Label label, in UiDrawItem item)
    {
        var layout = label.GetLayout(item.rect);
        if (layout.Runs.Count == 0) return;
        var m = item.toScreen;
        float sx = new Vector2(m.M11, m.M12).Length();
        float sy = new Vector2(m.M21, m.M22).Length();
        if (sx <= 0.0001f || sy <= 0.0001f) return;
        float angle = UiMath.ScreenAngle(m);
        bool upright = MathF.Abs(angle) < 0.01f;
        float size = layout.fontSize;
        string text = layout.text;
        for (int ri = 0; ri < layout.Runs.Count; ri++)
        {
            var run = layout.Runs[ri];
            var efont = layout.FontOf(run);
            var color = Rl((run.hasColor ? run.color : label.color) * item.multiplier);
            if (color.A == 0) continue;
            var origin = Vector2.Transform(new Vector2(run.x, run.y), m);
            if (upright)
            {
                float px = size * sy;
                var font = FontFor(efont);
                if (font is not RFont f) continue;
                Use(f.Texture.Id);
                var pen = origin;
                for (int i = run.start; i < run.start + run.length; i++)
                {
                    int cp = CodePoint(text, ref i);
                    if (cp > 32) Raylib.DrawTextCodepoint(f, cp, new Vector2(MathF.Round(pen.X), MathF.Round(pen.Y)), px, color);
                    pen.X += efont.Advance(cp, size) * sx;
                }
            }
            else
            {
                var font = FontFor(efont);
                if (font is not RFont f) continue;
                Use(f.Texture.Id);
                Rlgl.PushMatrix();
                Rlgl.Translatef(origin.X, origin.Y, 0);
                Rlgl.Rotatef(angle, 0, 0, 1);
                Rlgl.Scalef(sx, sy, 1);
                float x = 0;
                for (int i = run.start; i < run.start + run.length; i++)
                {
                    int cp = CodePoint(text, ref i);
                    if (cp > 32) Raylib.DrawTextCodepoint(f, cp, new Vector2(x, 0), size, color);
                    x += efont.Advance(cp, size);
                }
                Rlgl.PopMatrix();
            }
        }
    }

    private static int CodePoint(string s, ref int i)
    {
        char c = s[i];
        if (char.IsHighSurrogate(c) && i + 1 < s.Length && char.IsLowSurrogate(s[i + 1])) return char.ConvertToUtf32(c, s[++i]);
        return c;
    }

    /// <summary>
    /// The raylib font of an engine font: one atlas for every size, so the text of a typeface and the shapes
    /// drawn with its white block share a batch; mipmaps keep small text smooth.
    /// </summary>
    private RFont? FontFor(EFont font)
    {
        if (_fonts.TryGetValue(font, out var loaded)) return loaded;
        RFont f;
        if (font.path != null)
        {
            f = Raylib.LoadFontEx(font.path, AtlasPixels, _codepoints, _codepoints.Length);
            if (!Raylib.IsFontValid(f) || f.Texture.Id == 0)
            {
                Log.Warning($"Font '{font.name}' could not be loaded for drawing; the built-in font is used.");
                f = Raylib.GetFontDefault();
            }
            else
            {
                AddWhiteBlock(ref f);
                Raylib.GenTextureMipmaps(ref f.Texture);
                Raylib.SetTextureFilter(f.Texture, TextureFilter.Trilinear);
            }
        }
        else f = Raylib.GetFontDefault();
        _fonts[font] = f;
        return f;
    }

    /// <summary>Grows the font's atlas by a strip below it with a white block in it (glyph places stay as they are).</summary>
    private void AddWhiteBlock(ref RFont font)
    {
        const int strip = WhiteBlock + 2;
        var image = Raylib.LoadImageFromTexture(font.Texture);
        if (image.Width <= 0 || image.Height <= 0) { Raylib.UnloadImage(image); return; }
        int h = image.Height;
        Raylib.ImageResizeCanvas(ref image, image.Width, h + strip, 0, 0, Color.Blank);
        Raylib.ImageDrawRectangle(ref image, 1, h + 1, WhiteBlock, WhiteBlock, Color.White);
        var texture = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        if (texture.Id == 0) return;
        Raylib.UnloadTexture(font.Texture);
        font.Texture = texture;
        // The block's middle: bilinear sampling there stays pure white.
        _whiteBlocks[texture.Id] = (texture, new Rectangle(2, h + 2, WhiteBlock - 2, WhiteBlock - 2));
    }

    private const int WhiteBlock = 4;

    // ---- Helpers ----

    private Texture2D? TextureOf(string path)
    {
        if (_textures.TryGetValue(path, out var t)) return t;
        if (_badTextures.Contains(path)) return null;
        var tex = File.Exists(path) ? Raylib.LoadTexture(path) : default;
        if (tex.Id == 0)
        {
            _badTextures.Add(path);
            Log.Warning($"Sprite texture '{path}' could not be loaded; drawn as a plain shape.");
            return null;
        }
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        _textures[path] = tex;
        return tex;
    }

    /// <summary>Whether the matrix neither rotates nor shears; then the rectangle's place in window pixels.</summary>
    private static bool IsAxisAligned(in Matrix3x2 m, Rect r, out Rect screen)
    {
        screen = default;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return false;
        var a = Vector2.Transform(r.min, m);
        var b = Vector2.Transform(r.max, m);
        screen = Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
        return true;
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;

    private static Color Rl(EColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));
    private static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
