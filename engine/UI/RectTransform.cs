using System.Numerics;

namespace Engine;

public enum RectAxis { Horizontal = 0, Vertical = 1 }
public enum RectEdge { Left, Right, Top, Bottom }

/// <summary>Common anchor and pivot points (0,0 is the bottom-left corner, 1,1 the top-right).</summary>
public static class Anchor
{
    public static readonly Vector2 BottomLeft = new(0, 0), Bottom = new(0.5f, 0), BottomRight = new(1, 0);
    public static readonly Vector2 Left = new(0, 0.5f), Center = new(0.5f, 0.5f), Right = new(1, 0.5f);
    public static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
}

/// <summary>
/// The rectangle of a UI element, placed inside its parent's rectangle by anchors (fractions of the
/// parent), a pivot (a fraction of its own size), an anchored position (the pivot's offset from the
/// anchor point) and a size delta (the size beyond the anchors' span). UI space is in UI units with
/// y pointing up; scale and rotation are the object's transform's. The layout writes the computed
/// local position into the transform, and a move made through the transform is taken back into the
/// anchored position, so transform positions of UI objects are screen pixels (origin bottom-left).
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 _anchorMin = Anchor.Center, _anchorMax = Anchor.Center, _pivot = Anchor.Center;
    private Vector2 _anchored, _sizeDelta = new(100, 100);
    private Vector2 _synced;

    internal int PassId = -1;
    internal Rect PassRect;
    internal Matrix3x2 PassToScreen;

    public Vector2 anchorMin { get => _anchorMin; set { AdoptTransformMove(); _anchorMin = value; WriteTransform(); } }
    public Vector2 anchorMax { get => _anchorMax; set { AdoptTransformMove(); _anchorMax = value; WriteTransform(); } }
    public Vector2 pivot { get => _pivot; set { AdoptTransformMove(); _pivot = value; WriteTransform(); } }
    public Vector2 anchoredPosition { get { AdoptTransformMove(); return _anchored; } set { AdoptTransformMove(); _anchored = value; WriteTransform(); } }
    public Vector2 sizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>The lower-left corner's offset from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var off = value - offsetMin;
            _sizeDelta -= off;
            anchoredPosition += off * (Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner's offset from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var off = value - offsetMax;
            _sizeDelta += off;
            anchoredPosition += off * _pivot;
        }
    }

    /// <summary>The rectangle in local space: its origin is the pivot.</summary>
    public Rect rect
    {
        get
        {
            if (RootCanvas() is { } root) return RootRect(root);
            return ComputeRect(ParentRect());
        }
    }

    public RectTransform? parentRect => transform.parent?.sceneObject.GetComponent<RectTransform>();

    /// <summary>The same object's rectangle, if it has one.</summary>
    public static RectTransform? Of(Transform t) => t.sceneObject.GetComponent<RectTransform>();

    // ---- Setting up ----

    public RectTransform Anchors(Vector2 min, Vector2 max) { anchorMin = min; anchorMax = max; return this; }
    public RectTransform Pivot(Vector2 p) { pivot = p; return this; }
    public RectTransform Position(float x, float y) { anchoredPosition = new Vector2(x, y); return this; }
    public RectTransform Size(float w, float h) { _sizeDelta = new Vector2(w, h); return this; }

    /// <summary>Anchors and pivot at one point of the parent, then the position and size.</summary>
    public RectTransform Place(Vector2 anchor, float x, float y, float w, float h)
    {
        AdoptTransformMove();
        _anchorMin = _anchorMax = _pivot = anchor;
        _anchored = new Vector2(x, y);
        _sizeDelta = new Vector2(w, h);
        WriteTransform();
        return this;
    }

    /// <summary>Fills the parent, with insets from its edges.</summary>
    public RectTransform Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AdoptTransformMove();
        _anchorMin = Vector2.Zero; _anchorMax = Vector2.One;
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchored = new Vector2(left * (1 - _pivot.X) - right * _pivot.X, bottom * (1 - _pivot.Y) - top * _pivot.Y);
        WriteTransform();
        return this;
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(RectAxis axis, float size) => SetSizeWithCurrentAnchors(axis, size, ParentSize());

    internal void SetSizeWithCurrentAnchors(RectAxis axis, float size, Vector2 parentSize)
    {
        int a = (int)axis;
        var d = _sizeDelta;
        float span = a == 0 ? parentSize.X * (_anchorMax.X - _anchorMin.X) : parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
        if (a == 0) d.X = size - span; else d.Y = size - span;
        _sizeDelta = d;
    }

    /// <summary>Anchors to one edge of the parent at an inset from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(RectEdge edge, float inset, float size)
    {
        AdoptTransformMove();
        var amin = _anchorMin; var amax = _anchorMax; var pos = _anchored; var d = _sizeDelta;
        switch (edge)
        {
            case RectEdge.Left: amin.X = amax.X = 0; d.X = size; pos.X = inset + size * _pivot.X; break;
            case RectEdge.Right: amin.X = amax.X = 1; d.X = size; pos.X = -inset - size * (1 - _pivot.X); break;
            case RectEdge.Bottom: amin.Y = amax.Y = 0; d.Y = size; pos.Y = inset + size * _pivot.Y; break;
            case RectEdge.Top: amin.Y = amax.Y = 1; d.Y = size; pos.Y = -inset - size * (1 - _pivot.Y); break;
        }
        _anchorMin = amin; _anchorMax = amax; _anchored = pos; _sizeDelta = d;
        WriteTransform();
    }

    // ---- Screen queries (window pixels, origin top-left, as Input gives them) ----

    /// <summary>Local space to window pixels.</summary>
    public Matrix3x2 LocalToScreenMatrix => PassId == UiSystem.PassId ? PassToScreen : ComputeLocalToScreen();

    public Vector2 LocalToScreen(Vector2 local) => Vector2.Transform(local, LocalToScreenMatrix);

    /// <summary>A window pixel in this rectangle's local space; false when the element has no area on screen.</summary>
    public bool ScreenToLocal(Vector2 screen, out Vector2 local)
    {
        if (!Matrix3x2.Invert(LocalToScreenMatrix, out var inv)) { local = default; return false; }
        local = Vector2.Transform(screen, inv);
        return true;
    }

    public bool ContainsScreenPoint(Vector2 screen) => ScreenToLocal(screen, out var l) && (PassId == UiSystem.PassId ? PassRect : rect).Contains(l);

    /// <summary>The four corners in window pixels: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var m = LocalToScreenMatrix;
        var r = PassId == UiSystem.PassId ? PassRect : rect;
        corners[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        corners[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
    }

    /// <summary>The bounding box on screen, in window pixels.</summary>
    public Rect screenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            return UiMath.Bounds(c);
        }
    }

    public Vector2 screenCenter => LocalToScreen((PassId == UiSystem.PassId ? PassRect : rect).center);

    // ---- Layout internals ----

    protected internal override void Init() => _synced = new Vector2(transform.localPosition.X, transform.localPosition.Y);

    internal Rect ComputeRect(in Rect parent)
    {
        var size = parent.size * (_anchorMax - _anchorMin) + _sizeDelta;
        return new Rect(-_pivot * size, size);
    }

    internal Vector2 ComputeLocalPosition(in Rect parent)
    {
        var anchorRef = parent.min + parent.size * (_anchorMin + (_anchorMax - _anchorMin) * _pivot);
        return anchorRef + _anchored;
    }

    internal Rect RootRect(Canvas root)
    {
        var size = root.ScreenSizeInUnits();
        return new Rect(-_pivot * size, size);
    }

    internal Canvas? RootCanvas()
    {
        var c = sceneObject.GetComponent<Canvas>();
        return c != null && c.isRootCanvas ? c : null;
    }

    private Rect ParentRect()
    {
        var p = transform.parent;
        var prt = p?.sceneObject.GetComponent<RectTransform>();
        return prt != null ? prt.rect : default;
    }

    private Vector2 ParentSize() => RootCanvas() != null ? Vector2.Zero : ParentRect().size;

    /// <summary>Takes a move made through the transform since the last write into the anchored position.</summary>
    internal void AdoptTransformMove()
    {
        if (!Initialized) return;
        var lp = transform.localPosition;
        if (lp.X != _synced.X || lp.Y != _synced.Y)
        {
            _anchored += new Vector2(lp.X - _synced.X, lp.Y - _synced.Y);
            _synced = new Vector2(lp.X, lp.Y);
        }
    }

    /// <summary>Writes the computed local position (and, for a root canvas, its screen placement) into the transform.</summary>
    internal void WriteTransform()
    {
        if (!Initialized || IsDestroyed) return;
        if (RootCanvas() is { } root) { WriteRootTransform(root); return; }
        WriteLocalPosition(ComputeLocalPosition(ParentRect()));
    }

    internal void WriteLocalPosition(Vector2 local)
    {
        var lp = transform.localPosition;
        if (lp.X != local.X || lp.Y != local.Y) transform.localPosition = new Vector3(local.X, local.Y, lp.Z);
        _synced = local;
    }

    internal void WriteRootTransform(Canvas root)
    {
        if (transform.parent != null) return;
        float s = root.scaleFactor;
        var pos = new Vector2(_pivot.X * Screen.width, _pivot.Y * Screen.height);
        WriteLocalPosition(pos);
        var ls = transform.localScale;
        if (ls.X != s || ls.Y != s) transform.localScale = new Vector3(s, s, ls.Z == 0 ? 1 : ls.Z);
    }

    /// <summary>Local to world (UI space of the window: pixels, y up), built from the rectangles up the tree.</summary>
    internal Matrix3x2 ComputeLocalToWorld()
    {
        if (RootCanvas() is { } root) return UiMath.RootMatrix(root, _pivot);
        var p = transform.parent;
        var prt = p?.sceneObject.GetComponent<RectTransform>();
        var parentRect = prt != null ? prt.rect : default;
        var local = UiMath.LocalMatrix(ComputeLocalPosition(parentRect), transform.localScale, transform.localRotation);
        return prt != null ? local * prt.ComputeLocalToWorld() : local;
    }

    internal Matrix3x2 ComputeLocalToScreen() => ComputeLocalToWorld() * UiMath.WorldToScreen();
}

/// <summary>Small matrix helpers of the UI layer.</summary>
public static class UiMath
{
    /// <summary>Local matrix from a position, the transform's scale and its rotation (projected to the screen plane).</summary>
    public static Matrix3x2 LocalMatrix(Vector2 pos, Vector3 scale, Quaternion rot)
    {
        if (rot.X == 0 && rot.Y == 0 && rot.Z == 0)
            return new Matrix3x2(scale.X, 0, 0, scale.Y, pos.X, pos.Y);
        var xa = Vector3.Transform(new Vector3(scale.X, 0, 0), rot);
        var ya = Vector3.Transform(new Vector3(0, scale.Y, 0), rot);
        return new Matrix3x2(xa.X, xa.Y, ya.X, ya.Y, pos.X, pos.Y);
    }

    /// <summary>A root canvas: scaled by its scale factor, its pivot at the matching point of the window.</summary>
    public static Matrix3x2 RootMatrix(Canvas root, Vector2 pivot)
    {
        float s = root.scaleFactor;
        return new Matrix3x2(s, 0, 0, s, pivot.X * Screen.width, pivot.Y * Screen.height);
    }

    /// <summary>UI world space (pixels, y up) to window pixels (y down).</summary>
    public static Matrix3x2 WorldToScreen() => new(1, 0, 0, -1, 0, Screen.height);

    /// <summary>A window pixel (origin top-left) as a UI world position (origin bottom-left).</summary>
    public static Vector2 ScreenToWorld(Vector2 screen) => new(screen.X, Screen.height - screen.Y);
    public static Vector2 WorldToScreenPoint(Vector2 world) => new(world.X, Screen.height - world.Y);

    public static Rect Bounds(ReadOnlySpan<Vector2> pts)
    {
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var p in pts)
        {
            if (p.X < x0) x0 = p.X; if (p.X > x1) x1 = p.X;
            if (p.Y < y0) y0 = p.Y; if (p.Y > y1) y1 = p.Y;
        }
        return Rect.MinMax(x0, y0, x1, y1);
    }

    /// <summary>The screen rotation of a local-to-screen matrix, in degrees clockwise (as raylib draws).</summary>
    public static float ScreenAngle(in Matrix3x2 m) => MathF.Atan2(m.M12, m.M11) * MathUtil.Rad2Deg;
}
