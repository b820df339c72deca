/*
 * Measures UI elements and lays children out in a row or column, working on axis 0 (width) and
 * axis 1 (height) with the same code. LayoutUtility asks an object's components for their sizes; a
 * layout group answers by measuring its own children through LayoutUtility, so nested groups are
 * measured recursively. Arrange then goes the other way, dividing a given rectangle among the
 * children and writing their positions and sizes. ContentSizeFitter writes the measured size to
 * its own rectangle instead. Both handle width before height, so a height that depends on the
 * width is read after the width has been set.
 */
using System.Numerics;

namespace Engine;

/// <summary>Sizes that override what a layout group would compute for this element (negative: not set).</summary>
public sealed class LayoutElement : Component, ILayoutElement
{
    /// <summary>
    /// Takes the object out of its parent group's measuring and placing alike, but only while this
    /// component is enabled.
    /// </summary>
    public bool ignoreLayout;
    public float minWidth { get; set; } = -1;
    public float minHeight { get; set; } = -1;
    public float preferredWidth { get; set; } = -1;
    public float preferredHeight { get; set; } = -1;
    public float flexibleWidth { get; set; } = -1;
    public float flexibleHeight { get; set; } = -1;
}

/// <summary>Reads the layout sizes of an element from its components.</summary>
public static class LayoutUtility
{
    /// <summary>The largest opinion of the element's components; a layout element's own value wins.</summary>
    public static float GetPreferredSize(RectTransform rt, int axis) => Get(rt, axis, 1);
    public static float GetMinSize(RectTransform rt, int axis) => Get(rt, axis, 0);
    public static float GetFlexibleSize(RectTransform rt, int axis) => Get(rt, axis, 2);

    /// <summary>
    /// Kind 0 is minimum, 1 preferred and 2 flexible. A layout element wins wherever it stands in
    /// the component list, because the loop keeps going until it meets one with a value. With a
    /// group reporting 120, a layout element set to 80 gives 80, and one left at -1 gives 120.
    /// </summary>
    private static float Get(RectTransform rt, int axis, int kind)
    {
        float best = -1;
        var comps = rt.sceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not ILayoutElement le || !comps[i].enabled) continue;
            if (comps[i] is LayoutElement)
            {
                float own = Value(le, axis, kind);
                // Zero counts as set, so a preferred width of 0 beats a larger opinion from
                // another component.
                if (own >= 0) return own;
                continue;
            }
            best = MathF.Max(best, Value(le, axis, kind));
        }
        // With no opinion at all best is still -1; callers add sizes up, so the result must not go
        // below zero.
        return MathF.Max(0, best);
    }

    private static float Value(ILayoutElement le, int axis, int kind) => (axis, kind) switch
    {
        (0, 0) => le.minWidth, (0, 1) => le.preferredWidth, (0, _) => le.flexibleWidth,
        (_, 0) => le.minHeight, (_, 1) => le.preferredHeight, _ => le.flexibleHeight,
    };

    internal static bool Ignored(RectTransform rt)
    {
        var le = rt.sceneObject.GetComponent<LayoutElement>();
        return le != null && le.enabled && le.ignoreLayout;
    }
}

/// <summary>
/// Places its active children in a row or column with padding, spacing and a child alignment; it can
/// set the children's sizes (from their preferred sizes, stretched by flexible sizes or force-expand)
/// and offers its own preferred size to a content fitter or an outer group.
/// </summary>
public abstract class LayoutGroup : Component, ILayoutElement
{
    /// <summary>
    /// Scratch list that Collect refills at the start of each measuring or arranging run; nested
    /// groups fill their own lists, so the recursion does not disturb this one.
    /// </summary>
    private readonly List<RectTransform> _children = new();

    public RectOffset padding;
    public float spacing;
    public TextAnchor childAlignment = TextAnchor.UpperLeft;
    /// <summary>
    /// When off, the child keeps its current width and the group only positions it; the same holds
    /// for height below.
    /// </summary>
    public bool childControlWidth;
    public bool childControlHeight;
    public bool childForceExpandWidth = true;
    public bool childForceExpandHeight = true;
    public bool reverseArrangement;

    protected abstract bool isVertical { get; }

    float ILayoutElement.minWidth => Total(0, 0);
    float ILayoutElement.preferredWidth => Total(0, 1);
    float ILayoutElement.minHeight => Total(1, 0);
    float ILayoutElement.preferredHeight => Total(1, 1);

    private void Collect()
    {
        _children.Clear();
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var c = t.GetChild(i);
            if (!c.sceneObject.activeSelf) continue;
            var rt = c.sceneObject.GetComponent<RectTransform>();
            if (rt == null || LayoutUtility.Ignored(rt)) continue;
            _children.Add(rt);
        }
        // Reversing the list changes the placing order only; the totals come out the same.
        if (reverseArrangement) _children.Reverse();
    }

    private bool Controls(int axis) => axis == 0 ? childControlWidth : childControlHeight;
    private bool Expands(int axis) => axis == 0 ? childForceExpandWidth : childForceExpandHeight;

    private float ChildSize(RectTransform c, int axis, int kind)
    {
        // An uncontrolled child reports its current rectangle for both kinds, so its minimum
        // equals its preferred size and it can't be shrunk.
        if (!Controls(axis)) { var r = c.rect; return axis == 0 ? r.width : r.height; }
        return kind == 0 ? LayoutUtility.GetMinSize(c, axis) : LayoutUtility.GetPreferredSize(c, axis);
    }

    /// <summary>
    /// Weight for sharing out spare room. Force-expand raises it to at least 1, so flexible sizes 0
    /// and 3 become weights 1 and 3, a quarter and three quarters of the spare room.
    /// </summary>
    private float Flexible(RectTransform c, int axis) => MathF.Max(LayoutUtility.GetFlexibleSize(c, axis), Expands(axis) ? 1 : 0);

    /// <summary>The group's min (kind 0) or preferred (kind 1) size along an axis.</summary>
    private float Total(int axis, int kind)
    {
        Collect();
        float pad = axis == 0 ? padding.horizontal : padding.vertical;
        // The main axis is the one the children follow each other along: sizes add up there, while
        // the largest child decides the other axis. A row of widths 30 and 50 with spacing 4 and
        // padding 5 on both sides is 94 wide.
        bool main = (axis == 1) == isVertical;
        float sum = 0;
        for (int i = 0; i < _children.Count; i++)
        {
            float s = ChildSize(_children[i], axis, kind);
            sum = main ? sum + s : MathF.Max(sum, s);
        }
        if (main && _children.Count > 1) sum += spacing * (_children.Count - 1);
        return pad + sum;
    }

    /// <summary>Sets the children's anchors, positions and (when controlled) sizes inside the given rectangle.</summary>
    internal void Arrange(Rect rect)
    {
        Collect();
        int n = _children.Count;
        if (n == 0) return;
        // Width is placed before any height is measured, so a child whose height follows from its
        // width reports it for the new width.
        for (int axis = 0; axis < 2; axis++)
        {
            bool main = (axis == 1) == isVertical;
            bool control = Controls(axis);
            float avail = (axis == 0 ? rect.width - padding.horizontal : rect.height - padding.vertical);
            float start = axis == 0 ? padding.left : padding.top;
            // The alignment is read as a 3 by 3 grid numbered row by row, giving factors 0, 0.5 or
            // 1. Value 5 is column 2, row 1: factor 1 across and 0.5 down.
            int col = (int)childAlignment % 3, row = (int)childAlignment / 3;
            float align = (axis == 0 ? col : row) * 0.5f;
            if (main)
            {
                float sumPref = 0, sumMin = 0, sumFlex = 0;
                for (int i = 0; i < n; i++)
                {
                    sumPref += ChildSize(_children[i], axis, 1);
                    sumMin += ChildSize(_children[i], axis, 0);
                    sumFlex += Flexible(_children[i], axis);
                }
                float gaps = spacing * (n - 1);
                // Positive is room to share out by weight, negative is a shortage that controlled
                // children absorb by shrinking.
                float extra = avail - sumPref - gaps;
                float t = 1;
                // How far the children stay from minimum (0) towards preferred (1). With 100
                // available, no gaps, minimums of 50 and preferred sizes of 150, t is 0.5. Below
                // the minimums it stops at 0 and the children overflow; equal sums skip the
                // division by zero.
                if (control && extra < 0 && sumPref > sumMin) t = MathUtil.Clamp01((avail - sumMin - gaps) / (sumPref - sumMin));
                float used = gaps;
                for (int i = 0; i < n; i++)
                {
                    var c = _children[i];
                    float pref = ChildSize(c, axis, 1);
                    float size = control && extra < 0 ? MathUtil.LerpUnclamped(ChildSize(c, axis, 0), pref, t) : pref;
                    // The slot is the room reserved for the child. A controlled child grows to
                    // fill it, an uncontrolled one keeps its size and is aligned inside it. Spare
                    // room of 60 with weights 1 and 2 adds 20 and 40.
                    float slot = size + (extra > 0 && sumFlex > 0 ? extra * Flexible(c, axis) / sumFlex : 0);
                    if (control) size = slot;
                    used += slot;
                }
                // Once flexible weights have taken the spare room nothing is left to align.
                // Otherwise the whole run shifts by the leftover: 80 left at factor 0.5 moves it
                // 40. An overflowing run begins at the padding.
                float pos = start + (extra > 0 && sumFlex > 0 ? 0 : MathF.Max(0, avail - used) * align);
                for (int i = 0; i < n; i++)
                {
                    var c = _children[i];
                    float pref = ChildSize(c, axis, 1);
                    // Must stay the same calculation as in the first pass, or the slots no longer
                    // add up to the used length the start position was based on.
                    float size = control && extra < 0 ? MathUtil.LerpUnclamped(ChildSize(c, axis, 0), pref, t) : pref;
                    float slot = size + (extra > 0 && sumFlex > 0 ? extra * Flexible(c, axis) / sumFlex : 0);
                    if (control) size = slot;
                    Place(c, axis, pos + (slot - size) * align, size);
                    pos += slot + spacing;
                }
            }
            else
            {
                for (int i = 0; i < n; i++)
                {
                    var c = _children[i];
                    float size;
                    if (control)
                    {
                        float min = ChildSize(c, axis, 0);
                        // A child with weight fills the available size, but not below its minimum;
                        // others get their preferred size within those limits. The upper limit is
                        // raised to the minimum because Math.Clamp throws when the limits cross:
                        // available 80, minimum 100, preferred 120 gives 100.
                        size = Flexible(c, axis) > 0 ? MathF.Max(min, avail) : Math.Clamp(ChildSize(c, axis, 1), min, MathF.Max(min, avail));
                    }
                    else size = ChildSize(c, axis, 1);
                    // Overflow is aligned too: a child of 140 in 100 at factor 0.5 starts 20
                    // before the padding edge.
                    Place(c, axis, start + (avail - size) * align, size);
                }
            }
        }
    }

    /// <summary>
    /// Insets run from the left and from the top, which is why alignment row 0 means the top
    /// although UI space has y pointing up. The call also re-anchors the child to that edge.
    /// </summary>
    private static void Place(RectTransform c, int axis, float inset, float size) =>
        c.SetInsetAndSizeFromParentEdge(axis == 0 ? RectEdge.Left : RectEdge.Top, inset, size);
}

/// <summary>Children in a row, left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool isVertical => false;
}

/// <summary>Children in a column, top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool isVertical => true;
}

public enum FitMode { Unconstrained, MinSize, PreferredSize }

/// <summary>Sizes its own rectangle to its layout size (a layout group's, or a label's text).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode horizontalFit = FitMode.Unconstrained;
    public FitMode verticalFit = FitMode.Unconstrained;

    internal void Apply(RectTransform rt, Vector2 parentSize)
    {
        if (horizontalFit != FitMode.Unconstrained)
        {
            float s = horizontalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 0) : LayoutUtility.GetPreferredSize(rt, 0);
            // The parent size is needed to turn a size into a size delta: with anchors spanning a
            // parent 300 wide, a size of 120 is stored as -180.
            rt.SetSizeWithCurrentAnchors(RectAxis.Horizontal, s, parentSize);
        }
        if (verticalFit != FitMode.Unconstrained)
        {
            // Read after the width was stored, so a height that depends on it is up to date.
            float s = verticalFit == FitMode.MinSize ? LayoutUtility.GetMinSize(rt, 1) : LayoutUtility.GetPreferredSize(rt, 1);
            rt.SetSizeWithCurrentAnchors(RectAxis.Vertical, s, parentSize);
        }
    }
}
