using Engine;

namespace Vandrik.Game;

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
    }

    /// <summary>
    /// Plays the entrance again: a built window is shown by enabling its canvas, which does not re-activate
    /// its objects, so the window's children that carry it are switched off and on.
    /// </summary>
    public static void Replay(Transform windowRoot)
    {
        foreach (var child in windowRoot.Children.ToArray())
        {
            var o = child.sceneObject;
            if (!o.activeSelf || (o.GetComponent<UIScale>() == null && o.GetComponent<BackgroundFadeUI>() == null)) continue;
            o.SetActive(false);
            o.SetActive(true);
        }
    }
}
