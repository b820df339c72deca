using System.Numerics;
using Engine;

namespace Vandrik.UI;

/// <summary>A two-state switch: the knob slides to the right with the "On" look, to the left with the "Off" look.</summary>
public class ToggleAnimation : Component
{
    public Image? toggleBG;
    public Sprite? bgOn;
    public Sprite? bgOff;
    public RectTransform? handle;
    public Label? text;
    public Vector2 AnchorLeft = new(0, 0.5f);
    public Vector2 AnchorRight = new(1, 0.5f);

    /// <summary>Bound to a toggle's change event.</summary>
    public void OnToggleChanged(bool isOn)
    {
        var anchor = isOn ? AnchorRight : AnchorLeft;
        if (handle != null)
        {
            handle.anchorMin = anchor;
            handle.anchorMax = anchor;
            handle.pivot = anchor;
            handle.anchoredPosition = new Vector2(isOn ? 18 : -18, 0);
        }
        if (toggleBG != null) toggleBG.sprite = isOn ? bgOn : bgOff;
        if (text != null) text.text = isOn ? "On" : "Off";
    }
}
