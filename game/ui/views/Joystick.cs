using System.Numerics;
using Engine;

namespace Vandrik.UI;

/// <summary>
/// The on-screen movement stick: a press or drag inside its area pulls the handle, giving two axes from −1 to 1
/// (up and right positive). Keys can feed the same axes (<see cref="keyAxis"/>); a pull of the stick wins.
/// </summary>
public class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    /// <summary>The stick's area; its half width is a full pull.</summary>
    public RectTransform? background;
    public RectTransform? handle;
    /// <summary>How far the handle travels, as a share of the area's half width.</summary>
    public float handleRange = 0.75f;
    /// <summary>Pulls shorter than this count as none.</summary>
    public float deadZone = 0.05f;

    private Vector2 _touch;
    private bool _held;

    /// <summary>The direction fed by the keys (normalised when longer than 1).</summary>
    public Vector2 keyAxis { get; set; }

    /// <summary>The stick's direction: the pull while it is held, else the keys'.</summary>
    public Vector2 Direction
    {
        get
        {
            if (_held) return _touch;
            var k = keyAxis;
            float l = k.Length();
            return l > 1f ? k / l : k;
        }
    }

    public float Horizontal => Direction.X;
    public float Vertical => Direction.Y;
    public bool isHeld => _held;

    public void OnPointerDown(PointerEventData e)
    {
        _held = true;
        Pull(e.position);
    }

    public void OnDrag(PointerEventData e) => Pull(e.position);

    public void OnPointerUp(PointerEventData e) => Release();

    /// <summary>Lets go of the stick: the handle returns to the centre.</summary>
    public void Release()
    {
        _held = false;
        _touch = Vector2.Zero;
        if (handle != null) handle.anchoredPosition = Vector2.Zero;
    }

    private void Pull(Vector2 screen)
    {
        var area = background ?? GetComponent<RectTransform>();
        if (area == null) return;
        var r = area.screenRect;
        float radius = MathF.Max(1f, r.width * 0.5f);
        // Window pixels grow downward; the stick's up is positive.
        var d = (screen - r.center) / radius;
        d.Y = -d.Y;
        float len = d.Length();
        if (len > 1f) d /= len;
        _touch = len < deadZone ? Vector2.Zero : d;
        if (handle != null) handle.anchoredPosition = d * area.rect.width * 0.5f * handleRange;
    }

    protected override void Disabled() => Release();
}
