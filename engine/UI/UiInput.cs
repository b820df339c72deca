using System.Numerics;

namespace Engine;

/// <summary>
/// Drives the UI without a pointer device, for tests and scripted runs. Every step goes through the same
/// routing as the real pointer, so whatever lies above a widget (another popup, a full-screen ad) takes
/// the press instead. Each step runs a layout pass first, so the rectangles are current.
/// </summary>
public static class UiInput
{
    /// <summary>
    /// Presses at the middle of the topmost visible object of this name that has a click handler and is
    /// interactable (a button, a toggle), through the routing. True only when that object took the
    /// click; a press that something above it took, or none took, is false.
    /// </summary>
    public static bool Click(string objectName)
    {
        UiSystem.UpdateLayout();
        var visible = UiSystem.VisibleElements;
        for (int i = visible.Count - 1; i >= 0; i--)
        {
            var rt = visible[i];
            if (rt.IsDestroyed || rt.name != objectName) continue;
            var so = rt.sceneObject;
            if (!HasClickHandler(so, out bool interactable) || !interactable) continue;
            return TapAt(PressPoint(so, rt)) == so;
        }
        return false;
    }

    /// <summary>Taps the centre of the named visible object through the routing; returns the object that took the click, if any.</summary>
    public static SceneObject? Tap(string objectName)
    {
        var rt = FindVisible(objectName);
        return rt is null ? null : TapAt(rt.screenCenter);
    }

    /// <summary>A press and release at a window pixel; returns the click handler object the routing reached (a non-interactable widget is reached but does not act), if any.</summary>
    public static SceneObject? TapAt(Vector2 screen)
    {
        var es = EventSystem.Ensure();
        UiSystem.UpdateLayout();
        int before = es.clicks;
        es.Press(screen);
        es.Release(screen);
        return es.clicks != before ? es.lastClicked : null;
    }

    public static void Down(Vector2 screen) { UiSystem.UpdateLayout(); EventSystem.Ensure().Press(screen); }
    public static void Move(Vector2 screen) { UiSystem.UpdateLayout(); EventSystem.Ensure().Move(screen); }
    public static void Up(Vector2 screen) { UiSystem.UpdateLayout(); EventSystem.Ensure().Release(screen); }

    /// <summary>Down at one point, moves in steps, up at the other (all in one frame).</summary>
    public static void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        Down(from);
        for (int i = 1; i <= Math.Max(1, steps); i++) Move(Vector2.Lerp(from, to, i / (float)Math.Max(1, steps)));
        Up(to);
    }

    public static void PressKey(Key key) => UiSystem.RaiseKeyDown(key);

    /// <summary>The topmost visible rectangle of an object of this name, or null.</summary>
    public static RectTransform? FindVisible(string objectName)
    {
        // A pass only when there is something to find: the rectangle then is current.
        if (UiSystem.WouldVisit(objectName) == false) return null;
        UiSystem.UpdateLayout();
        var visible = UiSystem.VisibleElements;
        for (int i = visible.Count - 1; i >= 0; i--)
            if (!visible[i].IsDestroyed && visible[i].name == objectName) return visible[i];
        return null;
    }

    /// <summary>Whether a layout pass would find an object of this name; answered without running one.</summary>
    public static bool IsVisible(string objectName) => UiSystem.WouldVisit(objectName) ?? FindVisible(objectName) != null;

    /// <summary>A component of the topmost visible object of this name.</summary>
    public static T? Find<T>(string objectName) where T : class => FindVisible(objectName)?.sceneObject.GetComponent<T>();

    /// <summary>The text of the topmost visible label of this name (or a label under the named object).</summary>
    public static string? TextOf(string objectName)
    {
        var rt = FindVisible(objectName);
        if (rt is null) return null;
        return (rt.sceneObject.GetComponent<Label>() ?? rt.sceneObject.GetComponentInChildren<Label>())?.text;
    }

    /// <summary>Where a player presses a widget: the middle of what it draws (its target graphic), else of its rectangle.</summary>
    private static Vector2 PressPoint(SceneObject so, RectTransform rt) =>
        so.GetComponent<Selectable>()?.targetGraphic is { } g && g.rectTransform is { } grt ? grt.screenCenter : rt.screenCenter;

    private static bool HasClickHandler(SceneObject so, out bool interactable)
    {
        interactable = false;
        bool found = false;
        var comps = so.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IPointerClickHandler || !comps[i].isActiveAndEnabled) continue;
            found = true;
            if (comps[i] is Selectable s) { if (s.IsInteractable()) interactable = true; }
            else interactable = true;
        }
        return found;
    }
}
