/*
 * Scrolls content by changing its anchored position. The drag and wheel handlers move it at once,
 * while LateFrame does what needs time: glide, spring back, measuring the drag velocity and
 * raising the change event. Offset supplies the edge correction for all of these, working on the
 * rectangles Bounds gives in the viewport's local space. A drag records its start in OnBeginDrag,
 * and OnDrag does nothing without it; while it lasts, LateFrame leaves the position alone and only
 * tracks velocity for the glide after release.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// Unrestricted applies no edge correction, Elastic lets content pass an edge and pulls it back
/// over time, and Clamped removes the excess in the same step.
/// </summary>
public enum ScrollMovement { Unrestricted, Elastic, Clamped }

/// <summary>
/// Moves a content rectangle inside a viewport by dragging (and the wheel). After a drag the content
/// glides on with its velocity, slowing by the deceleration rate per second (inertia); with elastic
/// movement content dragged past an edge springs back. All of it runs on real time, so it works in a
/// paused game. The normalised position is 0 at the left (bottom) end and 1 at the right (top) end.
/// The content should be a direct child of the viewport.
/// </summary>
public sealed class ScrollView : Component, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _dragging;
    /// <summary>
    /// The pointer start is in the viewport's local space and the content start is an anchored
    /// position; _prevPos is the position at the last LateFrame.
    /// </summary>
    private Vector2 _pointerStart, _contentStart, _prevPos;
    private bool _hasPrev;
    /// <summary>
    /// NaN means nothing reported yet. It differs from any value, so the first LateFrame stores the
    /// position and, seeing the NaN, raises no event.
    /// </summary>
    private Vector2 _reported = new(float.NaN);

    public RectTransform? content;
    /// <summary>The visible area; the scroll view's own rectangle when not set.</summary>
    public RectTransform? viewport;
    public bool horizontal = true;
    public bool vertical = true;
    public ScrollMovement movementType = ScrollMovement.Elastic;
    /// <summary>Seconds of the spring back with elastic movement.</summary>
    public float elasticity = 0.1f;
    public bool inertia = true;
    /// <summary>The share of the velocity left after one second.</summary>
    public float decelerationRate = 0.135f;
    /// <summary>UI units per wheel notch.</summary>
    public float scrollSensitivity = 40f;
    /// <summary>Content units per second.</summary>
    public Vector2 velocity;
    public readonly UiEvent<Vector2> onValueChanged = new();

    public bool isDragging => _dragging;

    /// <summary>
    /// Reading this can add a RectTransform to the object when there is no live viewport and no
    /// rectangle of its own.
    /// </summary>
    public RectTransform viewRect => viewport != null && Alive(viewport) ? viewport : sceneObject.GetComponent<RectTransform>() ?? sceneObject.AddComponent<RectTransform>();

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set { horizontalNormalizedPosition = value.X; verticalNormalizedPosition = value.Y; }
    }

    public float horizontalNormalizedPosition { get => GetNormalized(0); set => SetNormalized(0, value); }
    public float verticalNormalizedPosition { get => GetNormalized(1); set => SetNormalized(1, value); }

    /// <summary>Stops the glide.</summary>
    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData e)
    {
        // Pressing catches gliding content at once, before the pointer has moved far enough to
        // count as a drag.
        if (e.button == MouseButton.Left) velocity = Vector2.Zero;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (e.button != MouseButton.Left || content is null || !isActiveAndEnabled) return;
        // Starts from where the button went down, so movement made before the drag was recognised
        // is not lost.
        if (!viewRect.ScreenToLocal(e.pressPosition, out _pointerStart)) return;
        _contentStart = content.anchoredPosition;
        _dragging = true;
    }

    public void OnDrag(PointerEventData e)
    {
        if (!_dragging || content is null || e.button != MouseButton.Left) return;
        if (!viewRect.ScreenToLocal(e.position, out var local)) return;
        // Works from the total movement since the start instead of adding up steps, so the rubber
        // band sees the pointer's full overshoot and not the already damped one.
        var pos = _contentStart + (local - _pointerStart);
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        var offset = Offset(pos - content.anchoredPosition);
        // Puts the content exactly at the edge; elastic movement then gives back a damped part of
        // the overshoot. In a view of 200, pulling 100 too far shows about 43.
        pos += offset;
        if (movementType == ScrollMovement.Elastic)
        {
            var view = viewRect.rect.size;
            if (offset.X != 0) pos.X -= RubberDelta(offset.X, view.X);
            if (offset.Y != 0) pos.Y -= RubberDelta(offset.Y, view.Y);
        }
        SetContentPosition(pos);
    }

    public void OnEndDrag(PointerEventData e)
    {
        if (e.button == MouseButton.Left) _dragging = false;
    }

    public void OnScroll(PointerEventData e)
    {
        if (content is null || !isActiveAndEnabled) return;
        // A positive wheel delta lowers the content, as y points up. The wheel moves sideways only
        // when vertical scrolling is off and horizontal is on.
        var d = new Vector2(0, -e.scrollDelta * scrollSensitivity);
        if (!vertical && horizontal) d = new Vector2(e.scrollDelta * scrollSensitivity, 0);
        var pos = content.anchoredPosition + d;
        // Elastic content may pass the edge here; LateFrame springs it back.
        if (movementType == ScrollMovement.Clamped) pos += Offset(pos - content.anchoredPosition);
        SetContentPosition(pos);
    }

    protected internal override void Disabled()
    {
        // Ends the drag and glide here so that neither carries on when the component is enabled
        // again.
        _dragging = false;
        velocity = Vector2.Zero;
    }

    protected internal override void LateFrame()
    {
        if (content is null || !Alive(content)) return;
        float dt = Time.unscaledDeltaTime;
        // A delta of zero asks how far the content is out of bounds where it stands now, which
        // also catches changes of content or view size.
        var offset = Offset(Vector2.Zero);
        if (!_dragging && (offset != Vector2.Zero || velocity != Vector2.Zero) && dt > 0)
        {
            var pos = content.anchoredPosition;
            var v = velocity;
            for (int axis = 0; axis < 2; axis++)
            {
                float off = axis == 0 ? offset.X : offset.Y;
                float p = axis == 0 ? pos.X : pos.Y;
                float s = axis == 0 ? v.X : v.Y;
                if (movementType == ScrollMovement.Elastic && off != 0)
                {
                    // Past an edge the spring replaces the glide, starting from the current
                    // velocity so the motion has no sudden stop.
                    p = SmoothDamp(p, p + off, ref s, elasticity, dt);
                    if (MathF.Abs(s) < 1) s = 0;
                }
                else if (inertia)
                {
                    // The power of dt makes the slowdown independent of frame rate: at a rate of
                    // 0.135, a speed of 1000 falls to 135 after one second however many frames
                    // that took. Speeds under 1 are cut to zero, or the glide would creep on.
                    s *= MathF.Pow(decelerationRate, dt);
                    if (MathF.Abs(s) < 1) s = 0;
                    p += s * dt;
                }
                else s = 0;
                if (axis == 0) { pos.X = p; v.X = s; } else { pos.Y = p; v.Y = s; }
            }
            if (!horizontal) v.X = 0;
            if (!vertical) v.Y = 0;
            velocity = v;
            if (movementType == ScrollMovement.Clamped)
            {
                // A glide that hits an edge stops there and loses its velocity on that axis.
                var o = Offset(pos - content.anchoredPosition);
                pos += o;
                if (o.X != 0) velocity.X = 0;
                if (o.Y != 0) velocity.Y = 0;
            }
            SetContentPosition(pos);
        }
        var now = content.anchoredPosition;
        if (_dragging && inertia && dt > 0 && _hasPrev)
        {
            var fresh = (now - _prevPos) / dt;
            // Blends towards the speed of this frame, by a sixth at 60 frames per second and fully
            // from 0.1 seconds up. Holding still before release therefore lets the velocity fade.
            velocity = Vector2.Lerp(velocity, fresh, MathF.Min(1, dt * 10));
        }
        // Stored outside drags as well, so the first frame of a drag does not measure movement
        // from an old position.
        _prevPos = now;
        _hasPrev = true;
        var np = normalizedPosition;
        // Compares results rather than watching setters, so moves made by code and size changes
        // are reported too, at most once per LateFrame.
        if (np != _reported)
        {
            bool first = float.IsNaN(_reported.X);
            _reported = np;
            if (!first) onValueChanged.Invoke(np);
        }
    }

    private void SetContentPosition(Vector2 pos)
    {
        if (content is null) return;
        // A disabled axis keeps its current position whatever the caller computed.
        if (!horizontal) pos.X = content.anchoredPosition.X;
        if (!vertical) pos.Y = content.anchoredPosition.Y;
        if (pos != content.anchoredPosition) content.anchoredPosition = pos;
    }

    // ---- Bounds in the viewport's local space ----

    private void Bounds(out Rect view, out Rect contentBounds)
    {
        var vr = viewRect;
        view = vr.rect;
        if (content is null) { contentBounds = view; return; }
        var cr = content.rect;
        var parent = content.parentRect;
        var parentRect = parent != null ? parent.rect : view;
        var lp = content.ComputeLocalPosition(parentRect);
        var sc = content.transform.localScale;
        // The content's rectangle has its pivot as origin, so scaling its minimum corner scales
        // about the pivot. Rotation is not included on this path.
        var min = lp + new Vector2(cr.xMin * sc.X, cr.yMin * sc.Y);
        var size = new Vector2(cr.width * sc.X, cr.height * sc.Y);
        // The position above is in the parent's space, which is the viewport's only when the
        // viewport is the direct parent.
        if (parent != null && parent != vr)
        {
            // Content under another parent: through the screen.
            Span<Vector2> c = stackalloc Vector2[4];
            content.GetScreenCorners(c);
            for (int i = 0; i < 4; i++) vr.ScreenToLocal(c[i], out c[i]);
            contentBounds = UiMath.Bounds(c);
            return;
        }
        contentBounds = new Rect(min, size);
    }

    /// <summary>How far the content (moved by delta) must move back to fill the view, per axis.</summary>
    private Vector2 Offset(Vector2 delta)
    {
        if (movementType == ScrollMovement.Unrestricted || content is null) return Vector2.Zero;
        Bounds(out var view, out var cb);
        var pivot = content.pivot;
        var min = cb.min + delta;
        var max = cb.max + delta;
        var result = Vector2.Zero;
        for (int a = 0; a < 2; a++)
        {
            if (a == 0 ? !horizontal : !vertical) continue;
            float cmin = a == 0 ? min.X : min.Y, cmax = a == 0 ? max.X : max.Y;
            float vmin = a == 0 ? view.xMin : view.yMin, vmax = a == 0 ? view.xMax : view.yMax;
            float excess = (vmax - vmin) - (cmax - cmin);
            // Content smaller than the view is treated as if widened to the view's size around its
            // pivot, which decides where it rests. With pivot y at 1 the extra goes below, so
            // short content settles at the top.
            if (excess > 0)
            {
                float p = a == 0 ? pivot.X : pivot.Y;
                cmin -= excess * p;
                cmax += excess * (1 - p);
            }
            float off = 0;
            // After the widening at most one edge can show a gap, so one correction per axis is
            // enough.
            if (cmin > vmin) off = vmin - cmin;
            else if (cmax < vmax) off = vmax - cmax;
            if (a == 0) result.X = off; else result.Y = off;
        }
        return result;
    }

    private float GetNormalized(int axis)
    {
        if (content is null) return 0;
        Bounds(out var view, out var cb);
        float csize = axis == 0 ? cb.width : cb.height, vsize = axis == 0 ? view.width : view.height;
        float cmin = axis == 0 ? cb.xMin : cb.yMin, vmin = axis == 0 ? view.xMin : view.yMin;
        // Content that fits has no scroll range to divide by, so the answer is just one end or the
        // other.
        if (csize <= vsize) return vmin > cmin ? 1 : 0;
        // Content of 500 in a view of 200 has a range of 300; starting 150 before the view's edge
        // gives 0.5.
        return (vmin - cmin) / (csize - vsize);
    }

    private void SetNormalized(int axis, float value)
    {
        if (content is null) return;
        Bounds(out var view, out var cb);
        float csize = axis == 0 ? cb.width : cb.height, vsize = axis == 0 ? view.width : view.height;
        float cmin = axis == 0 ? cb.xMin : cb.yMin, vmin = axis == 0 ? view.xMin : view.yMin;
        // The inverse of GetNormalized. The value is not clamped, so one outside 0 to 1 places
        // content past an end.
        float target = vmin - value * (csize - vsize);
        float d = target - cmin;
        if (MathF.Abs(d) < 1e-4f) return;
        var p = content.anchoredPosition;
        if (axis == 0) p.X += d; else p.Y += d;
        content.anchoredPosition = p;
    }

    /// <summary>
    /// Damps overshoot: small pulls follow at about 0.55 of the distance, and larger ones approach
    /// the view size without reaching it. The sign of the input is kept.
    /// </summary>
    private static float RubberDelta(float over, float viewSize)
    {
        if (viewSize <= 0) return 0;
        return (1 - 1 / (MathF.Abs(over) * 0.55f / viewSize + 1)) * viewSize * MathF.Sign(over);
    }

    /// <summary>
    /// Critically damped spring that updates speed in place; the polynomial fraction approximates e
    /// to the power -x. It needs dt above zero, which LateFrame checks.
    /// </summary>
    private static float SmoothDamp(float current, float target, ref float speed, float smoothTime, float dt)
    {
        smoothTime = MathF.Max(0.0001f, smoothTime);
        float omega = 2f / smoothTime;
        float x = omega * dt;
        float exp = 1f / (1f + x + 0.48f * x * x + 0.235f * x * x * x);
        float change = current - target;
        float temp = (speed + omega * change) * dt;
        speed = (speed - omega * temp) * exp;
        float result = target + (change + temp) * exp;
        // A step that would pass the target lands on it, and the speed becomes zero, so the
        // content does not swing back and forth.
        if ((target - current > 0) == (result > target)) { result = target; speed = (result - target) / dt; }
        return result;
    }
}
