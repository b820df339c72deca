using System.Numerics;
using Engine;

namespace Vandrik.UI;

/// <summary>
/// A popup's entrance: its backdrop fades in (<see cref="BackgroundFadeUI"/>) and its panel pops in
/// (<see cref="UIScale"/>). Both play when their object becomes active, so each showing replays them.
/// </summary>
public static class PopupEntrance
{
    /// <summary>Seconds of real time the panel's pop-in takes with the default settings, before it takes input.</summary>
    public const float Seconds = 0.25f + 0.1f;

    /// <summary>Puts the fade on the backdrop and the pop-in on the panel, each with a canvas group of its own.</summary>
    public static void Add(Component backdrop, Component panel)
    {
        var fade = backdrop.sceneObject.AddComponent<BackgroundFadeUI>();
        fade.background = backdrop.GetComponent<CanvasGroup>() ?? backdrop.sceneObject.AddComponent<CanvasGroup>();
        fade.background.alpha = 0;
        var scale = panel.sceneObject.AddComponent<UIScale>();
        scale.canvasGroup = panel.GetComponent<CanvasGroup>() ?? panel.sceneObject.AddComponent<CanvasGroup>();
        scale.tf = scale.canvasGroup.transform;
        Vandrik.UI.AdClearance.Add(panel);
    }

    /// <summary>
    /// Plays the entrance again: a built window is shown by enabling its canvas, which does not re-activate
    /// its objects, so the window's children that carry it are switched off and on.
    /// </summary>
    public static void Replay(Transform windowRoot)
    {
        var window = RectTransform.Of(windowRoot)?.rect.size ?? Vector2.Zero;
        foreach (var child in windowRoot.Children.ToArray())
        {
            var o = child.sceneObject;
            var scale = o.GetComponent<UIScale>();
            if (!o.activeSelf || (scale == null && o.GetComponent<BackgroundFadeUI>() == null)) continue;
            if (scale != null && RectTransform.Of(child) is { } rt) scale.endScale = FitScale(rt.sizeDelta, rt.anchoredPosition, window);
            o.SetActive(false);
            o.SetActive(true);
        }
    }

    /// <summary>
    /// The panel's full size, or less in a window too small for it: the panel (placed off the centre by
    /// offset) with what sticks out of its top and right (title plates, close buttons) keeps within a share
    /// of the window.
    /// </summary>
    public static float FitScale(Vector2 panel, Vector2 offset, Vector2 window)
    {
        if (panel.X <= 0 || panel.Y <= 0 || window.X <= 0 || window.Y <= 0) return 1f;
        // Scaled about its centre, the panel's top and right edges carry the parts that stick out.
        float halfW = window.X * FitShare / 2, halfH = window.Y * FitShare / 2;
        float s = MathF.Min((halfW - offset.X) / (panel.X / 2 + Overhang), (halfW + offset.X) / (panel.X / 2));
        s = MathF.Min(s, MathF.Min((halfH - offset.Y) / (panel.Y / 2 + Overhang), (halfH + offset.Y) / (panel.Y / 2)));
        return Math.Clamp(s, MinScale, 1f);
    }

    /// <summary>The share of the window a panel may take at most, and how far its parts may stick out of it.</summary>
    public const float FitShare = 0.98f, Overhang = 50f;
    /// <summary>A panel never shrinks below this, so that its texts stay readable.</summary>
    public const float MinScale = 0.4f;
}
