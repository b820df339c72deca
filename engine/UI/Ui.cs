/*
 * Assembles ready-made UI trees from code. NewRect is the base: the element builders create their
 * objects through it, directly or by way of NewImage, and then add components, sizes and anchors.
 * The composite builders create the child graphics first, add the widget component afterwards, and
 * wire the children into its fields before setting a starting value. Each builder returns the main
 * component, so callers can go on to position it or add listeners.
 */
using System.Numerics;

namespace Engine;

/// <summary>Builders for UI objects in code (window templates, test scenes). Every element gets a rectangle.</summary>
public static class Ui
{
    public static readonly Color ButtonColor = new(0.22f, 0.47f, 0.9f);
    public static readonly Color PanelColor = new(0.1f, 0.12f, 0.16f, 0.92f);

    /// <summary>A root canvas scaled from a reference resolution (1920x1080 by default), matched half on width and half on height.</summary>
    public static Canvas NewCanvas(string name, int sortingOrder = 0, float referenceWidth = 1920, float referenceHeight = 1080, float match = 0.5f)
    {
        var go = new SceneObject(name);
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(referenceWidth, referenceHeight);
        scaler.matchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>An empty element (100x100, centred in its parent).</summary>
    public static RectTransform NewRect(Transform parent, string name)
    {
        // Only the parent is given here; callers that want another size or anchoring change the
        // returned rectangle.
        var go = new SceneObject(name, parent);
        return go.AddComponent<RectTransform>();
    }

    /// <summary>A nested canvas: a subtree that can be switched off without deactivating it (windows).</summary>
    public static Canvas NewSubCanvas(Transform parent, string name, bool stretch = true)
    {
        var rt = NewRect(parent, name);
        // Without stretch the canvas keeps the small default rectangle of NewRect, and the caller
        // must size it.
        if (stretch) rt.Stretch();
        return rt.sceneObject.AddComponent<Canvas>();
    }

    public static Image NewImage(Transform parent, string name, Color color, string? sprite = null)
    {
        var rt = NewRect(parent, name);
        var img = rt.sceneObject.AddComponent<Image>();
        img.color = color;
        // A null or empty name leaves the image without a sprite, while an unknown name gives a
        // plain rectangle drawn in the image's colour.
        img.sprite = Sprites.Get(sprite);
        return img;
    }

    public static Label NewLabel(Transform parent, string name, string text, float fontSize = 32, Color? color = null, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        var rt = NewRect(parent, name);
        // The height follows the font, 48 for size 32, while the width is fixed at 300; builders
        // that need another shape stretch the label afterwards.
        rt.sizeDelta = new Vector2(300, fontSize * 1.5f);
        var l = rt.sceneObject.AddComponent<Label>();
        l.text = text;
        l.fontSize = fontSize;
        l.color = color ?? Color.white;
        l.alignment = alignment;
        // Labels take no pointer hits, so one lying over a button does not catch the clicks meant
        // for it.
        l.raycastTarget = false;
        return l;
    }

    /// <summary>A button: a rounded image with a centred label child named "Text" (when a text is given).</summary>
    public static Button NewButton(Transform parent, string name, string? text, Action? onClick = null, Color? color = null, string sprite = "rounded", float fontSize = 34)
    {
        var img = NewImage(parent, name, color ?? ButtonColor, sprite);
        img.rectTransform.sizeDelta = new Vector2(320, 90);
        var b = img.sceneObject.AddComponent<Button>();
        b.targetGraphic = img;
        if (text != null)
        {
            var l = NewLabel(img.transform, "Text", text, fontSize);
            l.rectTransform.Stretch(8, 4, 8, 4);
            // Text too long for the button shrinks from fontSize down to 12 rather than staying at
            // full size.
            l.bestFit = true;
            l.maxSize = fontSize;
            l.minSize = 12;
        }
        if (onClick != null) b.onClick.AddListener(onClick);
        return b;
    }

    /// <summary>A toggle: a box ("Background") with a check mark ("Checkmark") and a label ("Label") on its right.</summary>
    public static Toggle NewToggle(Transform parent, string name, string text, bool isOn = false)
    {
        var rt = NewRect(parent, name);
        rt.sizeDelta = new Vector2(320, 60);
        var bg = NewImage(rt.transform, "Background", Color.white, "rounded");
        bg.rectTransform.Place(Anchor.Left, 0, 0, 52, 52);
        // A child of the box, so it follows the box when that is moved. The margins of 9 leave a
        // 34 by 34 mark inside the 52 by 52 box.
        var check = NewImage(bg.transform, "Checkmark", new Color(0.2f, 0.75f, 0.35f), "rounded");
        check.rectTransform.Stretch(9, 9, 9, 9);
        check.raycastTarget = false;
        var label = NewLabel(rt.transform, "Label", text, 30, Color.white, TextAnchor.MiddleLeft);
        // Starts 66 from the left edge, which leaves a gap of 14 after the 52 wide box.
        label.rectTransform.Stretch(66, 0, 0, 0);
        var t = rt.sceneObject.AddComponent<Toggle>();
        // Must be set explicitly: the default lookup searches only the toggle's own object, which
        // carries no graphic.
        t.targetGraphic = bg;
        t.graphic = check;
        // Comes after graphic is assigned, because this call shows or hides the check mark. Even
        // false, which equals the initial value, passes through UpdateGraphic and hides it.
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A horizontal slider: "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider NewSlider(Transform parent, string name, float min = 0, float max = 1, float value = 0)
    {
        var rt = NewRect(parent, name);
        rt.sizeDelta = new Vector2(400, 40);
        var bg = NewImage(rt.transform, "Background", new Color(0.25f, 0.27f, 0.32f), "pill");
        bg.rectTransform.Stretch(0, 8, 0, 8);
        var area = NewRect(rt.transform, "Fill Area");
        area.Stretch(0, 8, 0, 8);
        var fill = NewImage(area.transform, "Fill", new Color(0.3f, 0.8f, 0.45f), "pill");
        fill.rectTransform.Stretch();
        fill.raycastTarget = false;
        var handleArea = NewRect(rt.transform, "Handle Slide Area");
        // The inset of 20 at each end is half the handle's width of 40, so the handle stays within
        // the slider at both extremes. Its centre travels 360 of the 400 units.
        handleArea.Stretch(20, 0, 20, 0);
        var handle = NewImage(handleArea.transform, "Handle", Color.white, "circle");
        // Spans the full height of its area at a fixed width of 40. The slider later moves only
        // the X anchors.
        handle.rectTransform.Anchors(new Vector2(0, 0), new Vector2(0, 1));
        handle.rectTransform.sizeDelta = new Vector2(40, 0);
        var s = rt.sceneObject.AddComponent<Slider>();
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.targetGraphic = handle;
        // The rectangles are assigned first so that these calls can place them. For 5, 10 and 7
        // the value goes from 0 to 1 (bounds 5 and 1 sorted), then to 5, then to 7; no listener is
        // attached yet to see the steps.
        s.minValue = min;
        s.maxValue = max;
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>
    /// A scroll view: a background that takes the drags, a masked "Viewport" and a "Content" inside it.
    /// Scrolling one way only, the content gets a layout group and a fitter along that axis.
    /// </summary>
    public static ScrollView NewScrollView(Transform parent, string name, bool horizontal, bool vertical, Color? background = null)
    {
        var bg = NewImage(parent, name, background ?? new Color(0, 0, 0, 0.25f), "rounded");
        bg.rectTransform.sizeDelta = new Vector2(600, 400);
        var viewport = NewRect(bg.transform, "Viewport");
        viewport.Stretch();
        viewport.sceneObject.AddComponent<RectMask>();
        var content = NewRect(viewport.transform, "Content");
        if (horizontal && !vertical)
        {
            // Pinned to the left edge at full viewport height, with the pivot on that edge, so the
            // content grows to the right as the fitter widens it.
            content.Anchors(new Vector2(0, 0), new Vector2(0, 1)).Pivot(new Vector2(0, 0.5f));
            content.sizeDelta = new Vector2(600, 0);
            var g = content.sceneObject.AddComponent<HorizontalLayoutGroup>();
            g.childForceExpandWidth = false;
            g.childAlignment = TextAnchor.MiddleLeft;
            content.sceneObject.AddComponent<ContentSizeFitter>().horizontalFit = FitMode.PreferredSize;
        }
        else if (vertical && !horizontal)
        {
            // The same turned by a quarter: full viewport width, pinned to the top, growing
            // downwards as the fitter makes it taller.
            content.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(new Vector2(0.5f, 1));
            content.sizeDelta = new Vector2(0, 400);
            var g = content.sceneObject.AddComponent<VerticalLayoutGroup>();
            g.childForceExpandHeight = false;
            g.childAlignment = TextAnchor.UpperCenter;
            content.sceneObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        }
        else
        {
            // Reached when both directions or neither are on. No layout group or fitter is added,
            // so the content keeps 1200 by 800, twice the view's initial size each way, until the
            // caller resizes it.
            content.Anchors(Anchor.TopLeft, Anchor.TopLeft).Pivot(Anchor.TopLeft);
            content.sizeDelta = new Vector2(1200, 800);
        }
        // Sits on the background object, whose image receives the drags, not on the viewport or
        // the content.
        var sv = bg.sceneObject.AddComponent<ScrollView>();
        sv.viewport = viewport;
        sv.content = content;
        sv.horizontal = horizontal;
        sv.vertical = vertical;
        return sv;
    }
}
