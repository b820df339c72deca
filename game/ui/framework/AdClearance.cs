using System.Numerics;
using Engine;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// Keeps a popup's panel clear of the banners and medium rectangles on screen: when one would cover it,
/// the panel moves into the part of the window they leave free and shrinks when that part is too small.
/// Siblings that frame the panel (its edge) follow it.
/// </summary>
public sealed class AdClearance : Component
{
    /// <summary>Screen pixels kept between an ad and the panel.</summary>
    public const float Gap = 8;
    /// <summary>A panel never shrinks below this for an ad, so that its texts stay readable.</summary>
    public const float MinScale = 0.4f;

    public readonly List<RectTransform> followers = new();
    private Vector2 _authored;
    private bool _authoredKept;

    /// <summary>Adds the clearance to a panel; the followers move and scale with it.</summary>
    public static AdClearance Add(Component panel, params Component[] followers)
    {
        var c = panel.sceneObject.GetComponent<AdClearance>() ?? panel.sceneObject.AddComponent<AdClearance>();
        foreach (var f in followers)
            if (RectTransform.Of(f.transform) is { } rt) c.followers.Add(rt);
        return c;
    }

    /// <summary>
    /// The part of a window of w x h pixels that ads at its edges leave free: each ad gives up the band
    /// along the edge it touches that costs the least area; an ad that touches no edge is not avoided.
    /// </summary>
    public static Rect FreeArea(float w, float h, IEnumerable<Rect> ads)
    {
        float left = 0, top = 0, right = w, bottom = h;
        foreach (var a in ads)
        {
            const float touch = 1f;
            var cuts = new List<(float cost, int edge)>();
            if (a.x <= touch) cuts.Add(((a.xMax + Gap) * h, 0));
            if (a.xMax >= w - touch) cuts.Add(((w - a.x + Gap) * h, 1));
            if (a.y <= touch) cuts.Add(((a.yMax + Gap) * w, 2));
            if (a.yMax >= h - touch) cuts.Add(((h - a.y + Gap) * w, 3));
            if (cuts.Count == 0) continue;
            switch (cuts.MinBy(c => c.cost).edge)
            {
                case 0: left = Math.Max(left, a.xMax + Gap); break;
                case 1: right = Math.Min(right, a.x - Gap); break;
                case 2: top = Math.Max(top, a.yMax + Gap); break;
                default: bottom = Math.Min(bottom, a.y - Gap); break;
            }
        }
        return Rect.MinMax(left, top, Math.Max(left, right), Math.Max(top, bottom));
    }

    private Window? _window;
    private bool _windowLooked;

    protected override void LateFrame()
    {
        // A built popup stays in the tree while hidden: only a shown one is laid out.
        if (!_windowLooked) { _window = GetComponentInParent<Window>(); _windowLooked = true; }
        if (_window != null && !_window.IsShowing) return;
        var rt = RectTransform.Of(transform);
        if (rt == null) return;
        if (!_authoredKept) { _authored = rt.anchoredPosition; _authoredKept = true; }
        var ads = AdFootprint.Current();
        var parent = transform.parent != null ? RectTransform.Of(transform.parent) : null;
        float width = Screen.width, height = Screen.height;
        float unit = parent != null && parent.rect.width > 0 ? width / parent.rect.width : 1f;   // screen pixels per canvas unit
        var pop = sceneObject.GetComponent<Vandrik.UI.UIScale>();
        float scale = pop != null ? pop.endScale : 1f;
        float fullW = rt.sizeDelta.X * unit, fullH = rt.sizeDelta.Y * unit;

        // Where the panel would be without ads: its authored place, at the scale it has been given.
        var centre = new Vector2(width / 2 + _authored.X * unit, height / 2 - _authored.Y * unit);
        var at = new Rect(centre.X - fullW * scale / 2, centre.Y - fullH * scale / 2, fullW * scale, fullH * scale);
        Vector2 position = _authored;
        float fit = 1f;
        if (ads.Any(a => a.Overlaps(at)))
        {
            var free = FreeArea(width, height, ads);
            fit = Math.Clamp(Math.Min(free.width / (fullW * scale), free.height / (fullH * scale)), MinScale, 1f);
            position = new Vector2((free.center.X - width / 2) / unit, -(free.center.Y - height / 2) / unit);
        }
        Apply(rt, position, fit);
        foreach (var f in followers) Apply(f, position, fit);
    }

    /// <summary>Moves the panel and caps its scale; a panel still popping in gets the cap at its end.</summary>
    private static void Apply(RectTransform rt, Vector2 position, float fit)
    {
        if (rt.anchoredPosition != position) rt.anchoredPosition = position;
        var pop = rt.sceneObject.GetComponent<Vandrik.UI.UIScale>();
        float baseScale = pop != null ? pop.endScale : 1f;
        float target = baseScale * fit;
        if (pop != null && pop.canvasGroup != null && !pop.canvasGroup.interactable) return;
        if (Math.Abs(rt.transform.localScale.X - target) > 1e-4f) rt.transform.localScale = new Vector3(target, target, 1);
    }
}
