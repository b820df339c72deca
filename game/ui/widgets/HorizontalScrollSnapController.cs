using System.Collections;
using Engine;

namespace Vandrik.UI;

/// <summary>
/// Snaps a horizontal scroll view to steps of its items: arrow buttons move one step (a smooth glide
/// on unscaled time), a drag that ends snaps to the nearest step, one further when flung. The steps
/// are computed once, on the first button move.
/// </summary>
public class HorizontalScrollSnapController : Component, IBeginDragHandler, IEndDragHandler
{
    public float tweenDuration = 0.18f;
    /// <summary>Pixels per second above which a drag's end moves one step further.</summary>
    public float flingVelocity = 800f;
    public ScrollView? scrollRect;
    public int stepsMax;
    public float scrollable;
    public float stepNormalized;
    public float itemAdvancePx;
    public bool isCalculateStep;

    private Routine? _glide;

    protected override void Init() => scrollRect ??= GetComponent<ScrollView>();

    /// <summary>Computes the steps once: the scrollable width over the advance of the items.</summary>
    public void RecalcStep()
    {
        if (isCalculateStep) return;
        isCalculateStep = true;
        var content = scrollRect?.content;
        if (scrollRect == null || content == null || content.transform.childCount == 0) return;
        scrollable = content.rect.width - scrollRect.viewRect.rect.width;
        if (scrollable > 0)
        {
            var t = content.transform;
            float first = ChildX(t, 0);
            itemAdvancePx = t.childCount switch
            {
                1 => MathF.Max(1f, ChildWidth(t, 0)),
                2 => MathF.Max(1f, MathF.Abs(ChildX(t, 1) - first)),
                _ => MathF.Abs(ChildX(t, 2) - first),
            };
            stepsMax = itemAdvancePx > 0 ? Math.Max(1, (int)Math.Round(scrollable / itemAdvancePx, MidpointRounding.ToEven)) : 1;
            stepNormalized = 1f / stepsMax;
        }
        else
        {
            stepsMax = 0;
            stepNormalized = 0;
        }
    }

    private static float ChildX(Transform t, int i) => RectTransform.Of(t.GetChild(i)) is { } rt ? rt.anchoredPosition.X : 0f;
    private static float ChildWidth(Transform t, int i) => RectTransform.Of(t.GetChild(i)) is { } rt ? rt.rect.width : 0f;

    public void Next() => Move(+1);

    public void Prev() => Move(-1);

    private void Move(int direction)
    {
        RecalcStep();
        if (stepNormalized == 0 || scrollRect == null) return;
        int current = (int)Math.Round(scrollRect.horizontalNormalizedPosition / stepNormalized, MidpointRounding.ToEven);
        SnapToIndex(Math.Clamp(current + direction, 0, stepsMax));
    }

    /// <summary>Glides to the given step.</summary>
    public void SnapToIndex(int index)
    {
        RecalcStep();
        if (scrollRect == null) return;
        scrollRect.StopMovement();
        StopAllRoutines();
        _glide = null;
        float target = MathF.Min(1f, MathF.Max(0f, stepNormalized * index));
        if (!isActiveAndEnabled) { scrollRect.horizontalNormalizedPosition = target; return; }
        _glide = StartRoutine(Glide(target));
    }

    private IEnumerator Glide(float target)
    {
        var sv = scrollRect!;
        float p0 = sv.horizontalNormalizedPosition;
        float t = 0;
        while (t < 1f)
        {
            t += tweenDuration > 0 ? Time.unscaledDeltaTime / tweenDuration : 1f;
            float c = Math.Clamp(t, 0f, 1f);
            float s = 3 * c * c - 2 * c * c * c;
            sv.horizontalNormalizedPosition = p0 + s * (target - p0);
            yield return null;
        }
        sv.horizontalNormalizedPosition = target;
        _glide = null;
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (_glide != null) { StopRoutine(_glide); _glide = null; }
    }

    /// <summary>
    /// Snaps to the nearest step, one step further along the fling when it was faster than
    /// <see cref="flingVelocity"/>. The fling counts positive towards the end of the list (the
    /// content moving left), so a flick carries on the way the finger went.
    /// </summary>
    public void OnEndDrag(PointerEventData e)
    {
        if (stepNormalized == 0 || scrollRect == null) return;
        float v = -scrollRect.velocity.X;
        int nearest = (int)Math.Round(scrollRect.horizontalNormalizedPosition / stepNormalized, MidpointRounding.ToEven);
        if (MathF.Abs(v) > flingVelocity) nearest += v >= 0 ? 1 : -1;
        SnapToIndex(Math.Clamp(nearest, 0, stepsMax));
    }
}
