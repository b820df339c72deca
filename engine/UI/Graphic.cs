using System.Numerics;

namespace Engine;

/// <summary>Sizes a UI element offers to layout groups and content fitters (negative: no opinion).</summary>
public interface ILayoutElement
{
    float minWidth => -1;
    float preferredWidth => -1;
    float flexibleWidth => -1;
    float minHeight => -1;
    float preferredHeight => -1;
    float flexibleHeight => -1;
}

/// <summary>
/// Base of everything the UI draws. Its colour is multiplied by a tint (set by buttons and other
/// selectables) and by the alpha of the canvas groups above it. A raycast target takes the pointer
/// and hides what lies under it, even when fully transparent.
/// </summary>
public abstract class Graphic : Component
{
    private RectTransform? _rt;
    private Color _tintFrom = Color.white, _tintTo = Color.white;
    private double _tintStart;
    private float _tintDuration;

    public Color color = Color.white;
    public bool raycastTarget = true;

    public RectTransform rectTransform
    {
        get
        {
            if (_rt is null || _rt.IsDestroyed) _rt = sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();
            return _rt;
        }
    }

    protected internal override void Init() => _ = rectTransform;

    /// <summary>The tint now (it fades over real time towards the last target).</summary>
    public Color tint
    {
        get
        {
            if (_tintDuration <= 0 || !Runtime.HasWorld) return _tintTo;
            float t = (float)((Time.unscaledTimeAsDouble - _tintStart) / _tintDuration);
            return t >= 1 ? _tintTo : Color.Lerp(_tintFrom, _tintTo, t);
        }
    }

    /// <summary>Fades the tint to a colour over real seconds (at once with instant or a duration of 0).</summary>
    public void CrossFadeTint(Color target, float duration, bool instant = false)
    {
        if (instant || duration <= 0 || !Runtime.HasWorld) { _tintFrom = _tintTo = target; _tintDuration = 0; return; }
        _tintFrom = tint;
        _tintTo = target;
        _tintStart = Time.unscaledTimeAsDouble;
        _tintDuration = duration;
    }

    /// <summary>Whether a point of the local rectangle takes the pointer (the whole rectangle by default).</summary>
    public virtual bool IsRaycastHit(Vector2 local) => true;
}

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>Fill origins: Left/Right for horizontal, Bottom/Top for vertical, the four sides for radial fills.</summary>
public static class FillOrigin
{
    public const int Left = 0, Right = 1;
    public const int Bottom = 0, Top = 1;
    public const int RadialBottom = 0, RadialRight = 1, RadialTop = 2, RadialLeft = 3;
}

/// <summary>A sprite or plain colour filling the rectangle, optionally only in part (horizontal, vertical or radial fill).</summary>
public class Image : Graphic, ILayoutElement
{
    private float _fillAmount = 1f;

    public Sprite? sprite;
    /// <summary>Drawn instead of <see cref="sprite"/> while set (selectables' sprite swap).</summary>
    public Sprite? overrideSprite;
    public ImageType type = ImageType.Simple;
    public FillMethod fillMethod = FillMethod.Horizontal;
    public int fillOrigin;
    public bool fillClockwise = true;
    public bool preserveAspect;

    public float fillAmount { get => _fillAmount; set => _fillAmount = MathUtil.Clamp01(value); }
    public Sprite? activeSprite => overrideSprite ?? sprite;

    /// <summary>Sprite pixels per UI unit, with the canvas's reference.</summary>
    public float pixelsPerUnit
    {
        get
        {
            float ppu = activeSprite?.pixelsPerUnit ?? 100f;
            var canvas = GetComponentInParent<Canvas>();
            float reference = canvas != null ? canvas.referencePixelsPerUnit : 100f;
            return reference > 0 ? ppu / reference : ppu / 100f;
        }
    }

    float ILayoutElement.preferredWidth => activeSprite is { hasTexture: true } s ? s.rect.width / pixelsPerUnit : -1;
    float ILayoutElement.preferredHeight => activeSprite is { hasTexture: true } s ? s.rect.height / pixelsPerUnit : -1;

    /// <summary>Sizes the rectangle to the sprite's pixels.</summary>
    public void SetNativeSize()
    {
        var s = activeSprite;
        if (s is null) return;
        var rt = rectTransform;
        rt.anchorMax = rt.anchorMin;
        float ppu = pixelsPerUnit;
        rt.sizeDelta = new Vector2(s.rect.width / ppu, s.rect.height / ppu);
    }

    /// <summary>The part of the rectangle the picture covers (kept to the sprite's aspect when asked).</summary>
    public Rect GetDrawRect(Rect r)
    {
        var s = activeSprite;
        if (!preserveAspect || s is null || s.rect.width <= 0 || s.rect.height <= 0 || r.width <= 0 || r.height <= 0) return r;
        float q = s.rect.width / s.rect.height;
        var pivot = rectTransform.pivot;
        if (q > r.width / r.height)
        {
            float h = r.width / q;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
        float w = r.height * q;
        return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
    }
}

/// <summary>Geometry of partly filled images, shared by the drawing and the tests.</summary>
public static class ImageFill
{
    /// <summary>
    /// A horizontal or vertical fill: the covered part of the rectangle and the matching fraction of
    /// the picture (u0, v0, u1, v1 with v up).
    /// </summary>
    public static Rect Linear(Rect r, FillMethod method, float amount, int origin, out Vector4 fraction)
    {
        amount = MathUtil.Clamp01(amount);
        if (method == FillMethod.Horizontal)
        {
            float w = r.width * amount;
            if (origin == FillOrigin.Right) { fraction = new Vector4(1 - amount, 0, 1, 1); return new Rect(r.xMax - w, r.y, w, r.height); }
            fraction = new Vector4(0, 0, amount, 1);
            return new Rect(r.x, r.y, w, r.height);
        }
        float h = r.height * amount;
        if (origin == FillOrigin.Top) { fraction = new Vector4(0, 1 - amount, 1, 1); return new Rect(r.x, r.yMax - h, r.width, h); }
        fraction = new Vector4(0, 0, 1, amount);
        return new Rect(r.x, r.y, r.width, h);
    }

    /// <summary>
    /// A radial fill as a fan: the centre first, then the outline points in sweep order. Angles are
    /// measured in the rectangle's normalised square, so a fill of 0.25 covers a quarter of any
    /// rectangle. Returns the number of points (0 when nothing is filled); the span needs 8 places.
    /// </summary>
    public static int Radial(Rect r, float amount, int origin, bool clockwise, Span<Vector2> pts)
    {
        amount = MathUtil.Clamp01(amount);
        if (amount <= 0) return 0;
        float start = origin switch { FillOrigin.RadialRight => 0f, FillOrigin.RadialTop => 90f, FillOrigin.RadialLeft => 180f, _ => 270f };
        float sweep = 360f * amount;
        var c = r.center;
        var half = r.size * 0.5f;
        int n = 0;
        pts[n++] = c;
        pts[n++] = c + OnSquare(start) * half;
        Span<float> cornerRel = stackalloc float[4];
        Span<Vector2> cornerPt = stackalloc Vector2[4];
        int k = 0;
        for (int i = 0; i < 4; i++)
        {
            float a = 45f + 90f * i;
            float rel = clockwise ? start - a : a - start;
            rel = ((rel % 360f) + 360f) % 360f;
            if (rel > 0 && rel < sweep)
            {
                int j = k++;
                while (j > 0 && cornerRel[j - 1] > rel) { cornerRel[j] = cornerRel[j - 1]; cornerPt[j] = cornerPt[j - 1]; j--; }
                cornerRel[j] = rel;
                cornerPt[j] = new Vector2(i == 0 || i == 3 ? 1 : -1, i < 2 ? 1 : -1);
            }
        }
        for (int i = 0; i < k; i++) pts[n++] = c + cornerPt[i] * half;
        float end = clockwise ? start - sweep : start + sweep;
        pts[n++] = c + OnSquare(end) * half;
        return n;
    }

    private static Vector2 OnSquare(float deg)
    {
        float a = deg * MathUtil.Deg2Rad;
        var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
        float m = MathF.Max(MathF.Abs(d.X), MathF.Abs(d.Y));
        return d / m;
    }
}

/// <summary>Vertices and triangles a custom graphic builds in its local space.</summary>
public sealed class UiMesh
{
    public readonly List<Vector2> positions = new();
    /// <summary>Texture coordinates, v up.</summary>
    public readonly List<Vector2> uvs = new();
    public readonly List<Color> colors = new();
    public readonly List<int> indices = new();

    public int vertexCount => positions.Count;

    public void Clear() { positions.Clear(); uvs.Clear(); colors.Clear(); indices.Clear(); }

    public void AddVertex(Vector2 position, Color color, Vector2 uv) { positions.Add(position); colors.Add(color); uvs.Add(uv); }

    public void AddTriangle(int a, int b, int c) { indices.Add(a); indices.Add(b); indices.Add(c); }
}

/// <summary>
/// A graphic that builds its own mesh. The mesh is rebuilt when marked dirty or when the rectangle's
/// size changed; the desktop draws its triangles with the main sprite's texture (or plain).
/// </summary>
public abstract class MeshGraphic : Graphic
{
    private readonly UiMesh _mesh = new();
    private bool _dirty = true;
    private Rect _builtFor;

    /// <summary>The sprite whose texture the mesh's texture coordinates refer to.</summary>
    public virtual Sprite? mainSprite => null;

    public void SetVerticesDirty() => _dirty = true;

    /// <summary>Fills the mesh for the given local rectangle.</summary>
    protected abstract void OnPopulateMesh(UiMesh mesh, Rect rect);

    public UiMesh GetMesh(Rect rect)
    {
        if (_dirty || rect != _builtFor)
        {
            _mesh.Clear();
            OnPopulateMesh(_mesh, rect);
            _builtFor = rect;
            _dirty = false;
        }
        return _mesh;
    }
}
