using System.Numerics;
using Engine;

namespace Vandrik.Game;

/// <summary>
/// A UI image that draws a sprite without the transparent padding around its visible pixels, so the
/// visible pixels fill the element's rectangle: one quad, or the sprite's own tight mesh. It can keep
/// the aspect ratio, and repaints itself once a late sprite atlas with its picture is registered.
/// </summary>
public class PaddingIgnoringImage : MeshGraphic, ILayoutElement
{
    public Sprite? m_Sprite;
    public bool m_PreserveAspect;
    public bool m_UseSpriteMesh;

    private bool m_Tracked;

    /// <summary>Images waiting for the atlas of their sprite.</summary>
    public static readonly List<PaddingIgnoringImage> m_TrackedTexturelessImages = new();
    private static bool s_Initialized;

    static PaddingIgnoringImage() => Runtime.OnReset(() =>
    {
        m_TrackedTexturelessImages.Clear();
        s_Initialized = false;
    });

    public Sprite? sprite
    {
        get => m_Sprite;
        set
        {
            if (m_Sprite != null) { if (m_Sprite == value) return; }
            else if (value == null) return;
            m_Sprite = value;
            SetAllDirty();
            TrackSprite();
        }
    }

    public bool preserveAspect
    {
        get => m_PreserveAspect;
        set { if (m_PreserveAspect == value) return; m_PreserveAspect = value; SetVerticesDirty(); }
    }

    public bool useSpriteMesh
    {
        get => m_UseSpriteMesh;
        set { if (m_UseSpriteMesh == value) return; m_UseSpriteMesh = value; SetVerticesDirty(); }
    }

    public bool isTracked => m_Tracked;

    /// <summary>The texture the mesh is drawn with: the sprite's (plain white without one).</summary>
    public override Sprite? mainSprite => m_Sprite;

    /// <summary>The sprite's pixels per unit over the canvas's reference (100 for each when missing).</summary>
    public float pixelsPerUnit
    {
        get
        {
            float ppu = m_Sprite?.pixelsPerUnit ?? 100f;
            var canvas = GetComponentInParent<Canvas>();
            float reference = canvas != null ? canvas.referencePixelsPerUnit : 100f;
            return ppu / (reference > 0 ? reference : 100f);
        }
    }

    // Layout element: the sprite's whole region, padding included.
    public float minWidth => 0;
    public float minHeight => 0;
    public float preferredWidth => m_Sprite == null ? 0 : m_Sprite.rect.width / pixelsPerUnit;
    public float preferredHeight => m_Sprite == null ? 0 : m_Sprite.rect.height / pixelsPerUnit;
    public float flexibleWidth => -1;
    public float flexibleHeight => -1;
    public int layoutPriority => 0;

    public void SetAllDirty() => SetVerticesDirty();

    protected override void Enabled()
    {
        SetAllDirty();
        TrackSprite();
    }

    protected override void Disabled()
    {
        if (!m_Tracked) return;
        m_TrackedTexturelessImages.Remove(this);
        m_Tracked = false;
    }

    /// <summary>Sizes the rectangle to the sprite's visible pixels.</summary>
    public void SetNativeSize()
    {
        var s = m_Sprite;
        if (s == null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        float ppu = pixelsPerUnit;
        var p = s.padding;
        rt.sizeDelta = new Vector2((s.rect.width - p.X - p.Z) / ppu, (s.rect.height - p.Y - p.W) / ppu);
        SetAllDirty();
    }

    private Vector2 ContentSize()
    {
        var s = m_Sprite;
        if (s == null) return Vector2.Zero;
        var p = s.padding;
        return new Vector2(s.rect.width - p.X - p.Z, s.rect.height - p.Y - p.W);
    }

    /// <summary>The drawing rectangle (left, bottom, right, top), kept to the content's aspect when asked.</summary>
    public Vector4 GetDrawingDimensions(Rect r)
    {
        float x = r.x, y = r.y, w = r.width, h = r.height;
        var content = ContentSize();
        if (m_PreserveAspect && content.X != 0 && content.Y != 0 && h != 0)
        {
            float q = content.X / content.Y;
            var pivot = rectTransform.pivot;
            if (q > w / h)
            {
                float nh = w / q;
                y += (h - nh) * pivot.Y;
                h = nh;
            }
            else
            {
                float nw = h * q;
                x += (w - nw) * pivot.X;
                w = nw;
            }
        }
        return new Vector4(x, y, x + w, y + h);
    }

    protected override void OnPopulateMesh(UiMesh mesh, Rect rect)
    {
        mesh.Clear();
        var d = GetDrawingDimensions(rect);
        var s = m_Sprite;
        // The sprite's texture coordinates of its visible pixels (the region less its padding).
        var uv = s != null ? s.innerPaddedUV : Vector4.Zero;
        var c = Quantize(color);
        var content = ContentSize();

        if (s == null || !m_UseSpriteMesh || content.X <= 0 || content.Y <= 0)
        {
            mesh.AddVertex(new Vector2(d.X, d.Y), c, new Vector2(uv.X, uv.Y));
            mesh.AddVertex(new Vector2(d.X, d.W), c, new Vector2(uv.X, uv.W));
            mesh.AddVertex(new Vector2(d.Z, d.W), c, new Vector2(uv.Z, uv.W));
            mesh.AddVertex(new Vector2(d.Z, d.Y), c, new Vector2(uv.Z, uv.Y));
            mesh.AddTriangle(0, 1, 2);
            mesh.AddTriangle(2, 3, 0);
            return;
        }

        float W = d.Z - d.X, H = d.W - d.Y;
        float cw = content.X, ch = content.Y;
        float rw = s.rect.width, rh = s.rect.height;
        var pivot = rectTransform.pivot;
        var sp = s.pivot;
        var bounds = SpriteMeshes.BoundsExtents(s) * 2;
        var sm = SpriteMeshes.Get(s);
        var pad = s.padding;
        for (int i = 0; i < sm.vertices.Count; i++)
        {
            var v = sm.vertices[i];
            float x = W * v.X / (cw / rw * bounds.X) - W * (pivot.X - (sp.X - pad.X) / cw);
            float y = H * v.Y / (ch / rh * bounds.Y) - H * (pivot.Y - (sp.Y - pad.Y) / ch);
            mesh.AddVertex(new Vector2(x, y), c, sm.uv[i]);
        }
        for (int i = 0; i + 2 < sm.triangles.Count; i += 3)
            mesh.AddTriangle(sm.triangles[i], sm.triangles[i + 1], sm.triangles[i + 2]);
    }

    private static Color Quantize(Color c) => Color.FromBytes(Byte(c.r), Byte(c.g), Byte(c.b), Byte(c.a));

    private static byte Byte(float v) => (byte)Math.Clamp(MathF.Round(v * 255f), 0, 255);

    /// <summary>Waits for the atlas of a sprite whose picture is not loaded yet.</summary>
    private void TrackSprite()
    {
        if (m_Sprite == null || SpriteAtlasManager.IsTextureLoaded(m_Sprite)) return;
        if (!s_Initialized)
        {
            SpriteAtlasManager.atlasRegistered += RebuildImage;
            s_Initialized = true;
        }
        if (!m_TrackedTexturelessImages.Contains(this)) m_TrackedTexturelessImages.Add(this);
        m_Tracked = true;
    }

    private static void RebuildImage(SpriteAtlas atlas)
    {
        for (int i = m_TrackedTexturelessImages.Count - 1; i >= 0; i--)
        {
            var image = m_TrackedTexturelessImages[i];
            if (image == null || !atlas.CanBindTo(image.m_Sprite)) continue;
            image.SetAllDirty();
            m_TrackedTexturelessImages.RemoveAt(i);
        }
    }
}
