using System.Numerics;
using Engine;
using Image = Engine.Image;
using Rect = Engine.Rect;

namespace Desktop.Interface;

/// <summary>
/// Picks what of the layout pass's drawing list a frame must draw. Walking down from the top: a plain
/// rectangle image covering the whole window, opaque or a backdrop (at least <see cref="BackdropAlpha"/>
/// opaque), hides everything below it, so drawing starts there (one backdrop at a time, no HUD under a
/// popup); an item wholly inside an opaque plain rectangle drawn above it is skipped. Allocates nothing
/// once its buffers have grown.
/// </summary>
public sealed class UiOcclusion
{
    /// <summary>A full-window plain image at least this opaque counts as a popup's backdrop.</summary>
    public const float BackdropAlpha = 0.5f;
    /// <summary>At least this opaque counts as opaque.</summary>
    public const float OpaqueAlpha = 0.999f;
    /// <summary>Opaque rectangles remembered while walking down (the largest few are what hide panels).</summary>
    public const int MaxCovers = 32;
    private const float Slack = 0.5f;

    private readonly List<Rect> _covers = new(MaxCovers);
    private bool[] _skip = new bool[256];

    /// <summary>Items skipped by the last <see cref="Cull"/> (hidden ones above the start included).</summary>
    public int LastHidden { get; private set; }

    /// <summary>Marks the hidden items; returns the index of the first item to draw.</summary>
    public int Cull(ReadOnlySpan<UiDrawItem> items, float width, float height)
    {
        if (_skip.Length < items.Length) _skip = new bool[Math.Max(items.Length, _skip.Length * 2)];
        Array.Clear(_skip, 0, items.Length);
        _covers.Clear();
        var window = new Rect(0, 0, width, height);
        int start = 0, hidden = 0;
        for (int i = items.Length - 1; i >= 0; i--)
        {
            ref readonly var item = ref items[i];
            var box = ScreenBox(item);
            if (Covered(box)) { _skip[i] = true; hidden++; continue; }
            if (!PlainRect(item, out var rect, out float alpha)) continue;
            bool full = Inside(rect, window);
            if (full && alpha >= BackdropAlpha) { start = i; break; }
            if (alpha >= OpaqueAlpha && _covers.Count < MaxCovers) _covers.Add(rect);
        }
        LastHidden = hidden + start;
        return start;
    }

    /// <summary>Whether the last <see cref="Cull"/> skips the item.</summary>
    public bool Hidden(int index) => _skip[index];

    private bool Covered(Rect box)
    {
        for (int i = 0; i < _covers.Count; i++)
            if (Inside(_covers[i], box)) return true;
        return false;
    }

    private static bool Inside(Rect outer, Rect inner) =>
        inner.xMin >= outer.xMin - Slack && inner.yMin >= outer.yMin - Slack &&
        inner.xMax <= outer.xMax + Slack && inner.yMax <= outer.yMax + Slack;

    /// <summary>The item's bounds in window pixels, within its clip.</summary>
    private static Rect ScreenBox(in UiDrawItem item)
    {
        var r = item.rect;
        var m = item.toScreen;
        var a = Vector2.Transform(new Vector2(r.xMin, r.yMin), m);
        var b = Vector2.Transform(new Vector2(r.xMax, r.yMin), m);
        var c = Vector2.Transform(new Vector2(r.xMin, r.yMax), m);
        var d = Vector2.Transform(new Vector2(r.xMax, r.yMax), m);
        var box = Rect.MinMax(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X)), MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y)),
            MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X)), MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y)));
        return item.clipped ? Rect.Intersect(box, item.clip) : box;
    }

    /// <summary>A whole, unrotated image of one flat colour with square corners: what it covers and how opaque it is.</summary>
    private static bool PlainRect(in UiDrawItem item, out Rect rect, out float alpha)
    {
        rect = default;
        alpha = 0;
        if (item.graphic is not Image image) return false;
        var sprite = image.activeSprite;
        if (sprite is { hasTexture: true } || sprite is { shape: not SpriteShape.Rectangle }) return false;
        if (image.type == ImageType.Filled && image.fillAmount < 1) return false;
        var m = item.toScreen;
        if (MathF.Abs(m.M12) > 1e-4f || MathF.Abs(m.M21) > 1e-4f) return false;
        alpha = sprite != null ? (item.color * sprite.color).a : item.color.a;
        rect = ScreenBox(item);
        return true;
    }
}
