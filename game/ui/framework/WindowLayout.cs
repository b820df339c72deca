using System.Numerics;
using Engine;

namespace Vandrik.UI;

/// <summary>Pieces window builders share: a backdrop that blocks what lies under a popup, a panel, sounding buttons.</summary>
public static class WindowLayout
{
    public static readonly Color BackdropColor = new(0f, 0f, 0f, 0.6f);
    public static readonly Color PanelColor = new(0.13f, 0.15f, 0.2f);

    /// <summary>A full-window image named "Backdrop" that takes every pointer press under the popup.</summary>
    public static Image Backdrop(Transform parent, Color? color = null)
    {
        var img = Ui.NewImage(parent, "Backdrop", color ?? BackdropColor);
        img.rectTransform.Stretch();
        return img;
    }

    /// <summary>A rounded panel centred in the parent.</summary>
    public static Image Panel(Transform parent, string name, float width, float height, Color? color = null)
    {
        var img = Ui.NewImage(parent, name, color ?? PanelColor, "rounded");
        img.rectTransform.Place(Anchor.Center, 0, 0, width, height);
        return img;
    }

    /// <summary>The largest size of a popup button's label.</summary>
    public const float ButtonFontSize = 40;

    /// <summary>
    /// A button with a label that sounds on click (a <see cref="ButtonBase"/> with a colour tint), named
    /// after its handler, e.g. "OnClick_Close". The handler, when given, is added after the sound.
    /// </summary>
    public static ButtonBase Button(Transform parent, string name, string text, Action? onClick = null, Color? color = null) =>
        Button<ButtonBase>(parent, name, text, onClick, color);

    /// <summary>The same with a button class of its own (a feature's home button).</summary>
    public static T Button<T>(Transform parent, string name, string text, Action? onClick = null, Color? color = null) where T : ButtonBase, new()
    {
        var b = Ui.NewButton(parent, name, text, null, color, fontSize: ButtonFontSize);
        b.transition = Transition.ColorTint;
        // One label style for every popup's buttons: bold, at the match popups' size (fitted down when long).
        if (b.GetComponentInChildren<Label>(true) is { } label) label.fontStyle = FontStyle.Bold;
        var sounding = b.sceneObject.AddComponent<T>();
        sounding.transition = ButtonTransitionType.ColorTint;
        if (onClick != null) b.onClick.AddListener(onClick);
        return sounding;
    }
}
