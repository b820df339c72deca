using Engine;

namespace Vandrik.Game;

/// <summary>The look area of the HUD: a press on it lets the pointer turn the view until it is released.</summary>
public class PlayerInput : Component, IPointerDownHandler, IPointerUpHandler
{
    public PlayerRotationController? _controller;

    /// <summary>The rotation controller that the presses drive.</summary>
    public PlayerRotationController? controller { get => _controller; set => _controller = value; }

    public void OnPointerDown(PointerEventData e)
    {
        if (_controller == null) return;
        _controller.SetPointRotateId(true, 0);
        _controller.BeginTouch(e.position);
    }

    public void OnPointerUp(PointerEventData e) => _controller?.SetPointRotateId(false, 0);
}
