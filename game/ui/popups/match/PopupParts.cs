using System.Numerics;
using Engine;

namespace Vandrik.UI;

/// <summary>Layout pieces the match popups share: the dimmed backdrop with a panel, titles, and buttons with an advertisement badge.</summary>
internal static class PopupParts
{
    public static readonly Color PanelColor = new(0.12f, 0.14f, 0.2f);
    public static readonly Color PanelEdge = new(0.32f, 0.38f, 0.52f);

    /// <summary>A backdrop over the whole screen and a framed panel centred on it, kept clear of the ads on screen.</summary>
    public static Image Panel(Transform root, float width, float height, float backdropAlpha = 0.65f)
    {
        WindowLayout.Backdrop(root, new Color(0f, 0f, 0f, backdropAlpha));
        var edge = WindowLayout.Panel(root, "PanelEdge", width + 8, height + 8, PanelEdge);
        edge.raycastTarget = false;
        var panel = WindowLayout.Panel(root, "Panel", width, height, PanelColor);
        AdClearance.Add(panel, edge);
        return panel;
    }

    public static Label Title(Transform parent, string text, float y = -40, float size = 64, Color? color = null)
    {
        var title = Ui.NewLabel(parent, "Title", "<b>" + text + "</b>", size, color ?? Color.white);
        title.rectTransform.Place(Anchor.Top, 0, y, 1100, size * 1.4f);
        return title;
    }

    /// <summary>A labelled button at a point of its parent; its label is returned too.</summary>
    public static (ButtonBase button, Label label) Button(Transform parent, string name, string text, Vector2 anchor, float x, float y, float w, float h, Color color, float fontSize = 40)
    {
        var b = WindowLayout.Button(parent, name, text, null, color);
        b.GetComponent<RectTransform>()!.Place(anchor, x, y, w, h);
        var label = b.GetComponentInChildren<Label>(true)!;
        label.fontSize = fontSize;
        label.maxSize = fontSize;
        label.text = "<b>" + text + "</b>";
        return (b, label);
    }

    /// <summary>The advertisement badge in a button's top-right corner: the button asks for a rewarded ad.</summary>
    public static Image AdBadge(ButtonBase button)
    {
        var badge = ItemArt.LockBadge(button.transform, "AdBadge");
        badge.rectTransform.Place(Anchor.TopRight, 22, 24, 124, 54);
        return badge;
    }
}
