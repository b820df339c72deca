using System.Numerics;
using System.Runtime.InteropServices;

namespace Engine;

/// <summary>One graphic to draw, in drawing order (later items lie above earlier ones).</summary>
public struct UiDrawItem
{
    public Graphic graphic;
    /// <summary>The graphic's local space to window pixels (origin top-left).</summary>
    public Matrix3x2 toScreen;
    /// <summary>The graphic's rectangle in its local space (y up).</summary>
    public Rect rect;
    /// <summary>The graphic's colour with its tint and the canvas groups' alpha.</summary>
    public Color color;
    /// <summary>Tint and alpha alone, for colours the graphic carries inside (rich-text runs, mesh vertices).</summary>
    public Color multiplier;
    /// <summary>Window-pixel clip rectangle of the masks above, when <see cref="clipped"/>.</summary>
    public Rect clip;
    public bool clipped;
}

/// <summary>
/// The UI's layout pass, drawing list and raycasts. Each pass walks every enabled root canvas (in
/// sorting order) depth first, in sibling order: it sizes content fitters, computes every
/// rectangle, lets layout groups place their children, folds canvas groups' alpha, interactable and
/// raycast blocking down the tree, and lists the graphics to draw and the raycast targets. The event
/// system runs a pass in a frame where the pointer has news to route; the desktop runs one before drawing.
/// After warm-up a pass allocates nothing.
/// </summary>
public static class UiSystem
{
    private struct RaycastEntry
    {
        public Graphic graphic;
        public Matrix3x2 fromScreen;
        public Rect rect;
        public Rect clip;
        public bool clipped;
    }

    private struct State
    {
        public float alpha;
        public bool interactable, blocks, clipped;
        public Rect clip;
    }

    private static readonly List<Canvas> s_canvases = new();
    private static readonly List<Canvas> s_roots = new();
    private static readonly List<UiDrawItem> s_draw = new();
    private static readonly List<RaycastEntry> s_rays = new();
    private static readonly List<RectTransform> s_visited = new();
    private static int s_passId;

    static UiSystem() => Runtime.OnReset(Reset);

    /// <summary>Key presses of the frame, raised by the event system.</summary>
    public static event Action<Key>? keyDown;

    /// <summary>Counts the layout passes; rectangles visited in the latest pass carry its number.</summary>
    public static int PassId => s_passId;

    public static IReadOnlyList<Canvas> canvases => s_canvases;

    /// <summary>What the latest pass found to draw, bottom first.</summary>
    public static ReadOnlySpan<UiDrawItem> DrawItems => CollectionsMarshal.AsSpan(s_draw);

    /// <summary>The rectangles the latest pass visited (on screen, inside enabled canvases), in drawing order.</summary>
    public static IReadOnlyList<RectTransform> VisibleElements => s_visited;

    internal static void Register(Canvas c) { if (!s_canvases.Contains(c)) s_canvases.Add(c); }
    internal static void Unregister(Canvas c) => s_canvases.Remove(c);

    public static void RaiseKeyDown(Key key)
    {
        var h = keyDown;
        if (h is null) return;
        foreach (Action<Key> d in h.GetInvocationList())
        {
            try { d(key); } catch (Exception e) { Log.Exception(e); }
        }
    }

    /// <summary>Runs a layout pass now.</summary>
    public static void UpdateLayout()
    {
        if (!Runtime.HasWorld) return;
        s_passId++;
        s_draw.Clear();
        s_rays.Clear();
        s_visited.Clear();
        s_roots.Clear();
        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (c.IsDestroyed || !c.isActiveAndEnabled || !c.isRootCanvas) continue;
            int j = s_roots.Count;
            s_roots.Add(c);
            while (j > 0 && (s_roots[j - 1].sortingOrder > c.sortingOrder || (s_roots[j - 1].sortingOrder == c.sortingOrder && s_roots[j - 1].InstanceId > c.InstanceId)))
            {
                s_roots[j] = s_roots[j - 1];
                j--;
            }
            s_roots[j] = c;
        }
        var flip = UiMath.WorldToScreen();
        for (int i = 0; i < s_roots.Count; i++)
        {
            var root = s_roots[i];
            var st = new State { alpha = 1, interactable = true, blocks = true };
            Visit(root.transform, default, flip, st, root, isRoot: true);
        }
    }

    /// <summary>
    /// Whether a layout pass run now would visit a rectangle on an object of this name: the same walk
    /// without the layout, for asking about an object that is usually not there. Without a world, null
    /// (the latest pass stands).
    /// </summary>
    internal static bool? WouldVisit(string objectName)
    {
        if (!Runtime.HasWorld) return null;
        foreach (var so in Runtime.World.Named(objectName))
            if (Reached(so)) return true;
        return false;
    }

    // Visit's rules read from the object up: it has a rectangle; it and every parent are active; no canvas
    // between it and the outermost canvas is switched off; that outermost one is a live, enabled root canvas.
    private static bool Reached(SceneObject o)
    {
        if (o.IsDestroyed || First<RectTransform>(o) is not { IsDestroyed: false }) return false;
        SceneObject? top = null;
        bool topOff = false;
        for (var t = o.transform; t != null; t = t.parent)
        {
            var so = t.sceneObject;
            if (!so.activeSelf || so.IsDestroyed) return false;
            if (First<Canvas>(so) is not { } canvas) continue;
            if (topOff) return false;   // a canvas above makes the switched-off one an inner canvas
            top = so;
            topOff = !canvas.enabled;
        }
        if (top is null) return false;
        for (int i = 0; i < s_canvases.Count; i++)
        {
            var c = s_canvases[i];
            if (ReferenceEquals(c.sceneObject, top) && !c.IsDestroyed && c.isActiveAndEnabled && c.isRootCanvas) return true;
        }
        return false;
    }

    private static T? First<T>(SceneObject so) where T : Component
    {
        var comps = so.ComponentList;
        for (int i = 0; i < comps.Count; i++) if (comps[i] is T c) return c;
        return null;
    }

    private static void Visit(Transform t, in Rect parentRect, in Matrix3x2 parentToScreen, State st, Canvas root, bool isRoot)
    {
        var so = t.sceneObject;
        if (!so.activeSelf || so.IsDestroyed) return;
        RectTransform? rt = null;
        Canvas? canvas = null;
        LayoutGroup? group = null;
        ContentSizeFitter? fitter = null;
        bool mask = false, hasGraphic = false, hasSelectable = false;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case RectTransform r: rt ??= r; break;
                case Canvas k: canvas ??= k; break;
                case CanvasGroup g when g.enabled:
                    st.alpha = g.ignoreParentGroups ? g.alpha : st.alpha * g.alpha;
                    st.interactable = g.interactable && (g.ignoreParentGroups || st.interactable);
                    st.blocks = g.blocksRaycasts && (g.ignoreParentGroups || st.blocks);
                    break;
                case LayoutGroup l when l.enabled: group ??= l; break;
                case ContentSizeFitter f when f.enabled: fitter ??= f; break;
                case RectMask m when m.enabled: mask = true; break;
                case Graphic: hasGraphic = true; break;
                case Selectable: hasSelectable = true; break;
            }
        }
        if (!isRoot && canvas != null && !canvas.enabled) return;

        Rect rect;
        Matrix3x2 toScreen;
        if (rt is null)
        {
            // A plain object inside the UI: it passes its parent's rectangle on.
            rect = parentRect;
            toScreen = parentToScreen;
        }
        else
        {
            if (isRoot)
            {
                rect = rt.RootRect(root);
                toScreen = UiMath.RootMatrix(root, rt.pivot) * parentToScreen;
                rt.WriteRootTransform(root);
            }
            else
            {
                fitter?.Apply(rt, parentRect.size);
                rt.AdoptTransformMove();
                rect = rt.ComputeRect(parentRect);
                var lp = rt.ComputeLocalPosition(parentRect);
                rt.WriteLocalPosition(lp);
                toScreen = UiMath.LocalMatrix(lp, t.localScale, t.localRotation) * parentToScreen;
            }
            rt.PassId = s_passId;
            rt.PassRect = rect;
            rt.PassToScreen = toScreen;
            s_visited.Add(rt);
        }

        group?.Arrange(rect);

        if (hasGraphic || hasSelectable)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Graphic g && g.enabled && !g.IsDestroyed) AddGraphic(g, rect, toScreen, st);
                else if (comps[i] is Selectable s && s.enabled && !s.IsDestroyed) s.OnPass(st.interactable);
            }
        }

        if (mask)
        {
            var sr = ScreenBounds(rect, toScreen);
            st.clip = st.clipped ? Rect.Intersect(st.clip, sr) : sr;
            st.clipped = true;
        }

        for (int i = 0; i < t.childCount; i++) Visit(t.GetChild(i), rect, toScreen, st, root, isRoot: false);
    }

    private static void AddGraphic(Graphic g, in Rect rect, in Matrix3x2 toScreen, in State st)
    {
        var tint = g.tint;
        var mult = new Color(tint.r, tint.g, tint.b, tint.a * st.alpha);
        var col = g.color * mult;
        bool visible = mult.a > 0.001f && (g is Label l ? l.text.Length > 0 : col.a > 0.001f) && (!st.clipped || st.clip.width > 0 && st.clip.height > 0);
        if (visible)
            s_draw.Add(new UiDrawItem { graphic = g, toScreen = toScreen, rect = rect, color = col, multiplier = mult, clip = st.clip, clipped = st.clipped });
        if (g.raycastTarget && st.blocks && Matrix3x2.Invert(toScreen, out var inv))
            s_rays.Add(new RaycastEntry { graphic = g, fromScreen = inv, rect = rect, clip = st.clip, clipped = st.clipped });
    }

    private static Rect ScreenBounds(in Rect r, in Matrix3x2 m)
    {
        Span<Vector2> c = stackalloc Vector2[4];
        c[0] = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        c[1] = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        c[2] = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        c[3] = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        return UiMath.Bounds(c);
    }

    /// <summary>The topmost raycast target under a window pixel in the latest pass, or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        for (int i = s_rays.Count - 1; i >= 0; i--)
        {
            var e = s_rays[i];
            if (e.clipped && !e.clip.Contains(screen)) continue;
            var g = e.graphic;
            if (g.IsDestroyed || !g.isActiveAndEnabled) continue;
            var local = Vector2.Transform(screen, e.fromScreen);
            if (e.rect.Contains(local) && g.IsRaycastHit(local)) return g;
        }
        return null;
    }

    public static SceneObject? RaycastObject(Vector2 screen) => Raycast(screen)?.sceneObject;

    /// <summary>Whether the pointer at a window pixel is over a raycast target of the UI (so the game should ignore it).</summary>
    public static bool IsPointerOverUi(Vector2 screen) => Raycast(screen) != null;

    private static void Reset()
    {
        s_canvases.Clear();
        s_roots.Clear();
        s_draw.Clear();
        s_rays.Clear();
        s_visited.Clear();
        keyDown = null;
    }
}
