/*
 * Turns pointer input into widget state and values. Pointer events, the interactable flag and the
 * layout pass's report on canvas groups change a few private flags; EvaluateState derives the
 * state from them and hands a change to ApplyTransition, which tints, swaps a sprite or fires a
 * trigger. Button, Toggle and Slider inherit that feedback and check IsInteractable before acting
 * on input. Toggle and Slider pass value changes through a private Set, which stores the value,
 * updates the graphics and only then notifies. A toggle that turns on reports to its ToggleGroup,
 * which turns the others off through their isOn.
 */
using System.Numerics;

namespace Engine;

/// <summary>
/// With None the state is still tracked in currentState, but ApplyTransition shows nothing for it.
/// </summary>
public enum Transition { None, ColorTint, SpriteSwap, Animation }
public enum SelectionState { Normal, Highlighted, Pressed, Selected, Disabled }

/// <summary>Tints of a selectable's target graphic per state (colour tint transition).</summary>
public struct ColorBlock
{
    public Color normalColor, highlightedColor, pressedColor, selectedColor, disabledColor;
    public float colorMultiplier;
    /// <summary>Real seconds of the fade between tints.</summary>
    public float fadeDuration;

    /// <summary>
    /// Start from this rather than default(ColorBlock), whose multiplier of 0 would scale every
    /// tint to transparent black. Each call builds a new block.
    /// </summary>
    public static ColorBlock Default => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1,
        fadeDuration = 0.1f,
    };
}

/// <summary>Sprites of a selectable's target image per state (sprite swap transition; null keeps the normal sprite).</summary>
public struct SpriteState
{
    public Sprite? highlightedSprite, pressedSprite, selectedSprite, disabledSprite;
}

/// <summary>Trigger names the animation transition fires per state.</summary>
public sealed class AnimationTriggers
{
    public string normalTrigger = "Normal";
    public string highlightedTrigger = "Highlighted";
    public string pressedTrigger = "Pressed";
    public string selectedTrigger = "Selected";
    public string disabledTrigger = "Disabled";
}

/// <summary>
/// Base of the interactive widgets. It is interactable when its own flag is set and every canvas
/// group above it allows interaction. Its state (normal, highlighted, pressed, disabled) shows
/// through one of the transitions: a tint of the target graphic, a sprite swap, or an animation
/// trigger (recorded in <see cref="lastTrigger"/> and raised on <see cref="triggered"/>).
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool _interactable = true;
    /// <summary>
    /// The groups' answer as of the last Enabled or OnPass. EvaluateState reads this copy, while
    /// IsInteractable asks the groups afresh.
    /// </summary>
    private bool _groupsAllow = true;
    /// <summary>
    /// Two flags, because a held widget stops being Pressed when the pointer leaves it and is
    /// Pressed again when the pointer returns before the release.
    /// </summary>
    private bool _pointerDown, _pointerInside;
    /// <summary>
    /// False until a state has been applied once. Since currentState starts as Normal, a widget
    /// that begins Normal would otherwise look unchanged to EvaluateState and never get its normal
    /// tint or trigger.
    /// </summary>
    private bool _stateApplied;
    private Graphic? _targetGraphic;

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.Default;
    public SpriteState spriteState;
    public AnimationTriggers animationTriggers = new();

    /// <summary>Fired with the trigger name when the animation transition changes state.</summary>
    public event Action<string>? triggered;

    public SelectionState currentState { get; private set; } = SelectionState.Normal;
    public string? lastTrigger { get; private set; }

    public bool interactable
    {
        get => _interactable;
        set { if (_interactable == value) return; _interactable = value; EvaluateState(false); }
    }

    /// <summary>The graphic the transitions act on; by default the first graphic on the same object.</summary>
    public Graphic? targetGraphic
    {
        get
        {
            // Looked up again when nothing is set or the graphic was destroyed, so assigning null
            // goes back to the default graphic at the next read.
            if (_targetGraphic is null || _targetGraphic.IsDestroyed) _targetGraphic = sceneObject.GetComponent<Graphic>();
            return _targetGraphic;
        }
        set => _targetGraphic = value;
    }

    /// <summary>
    /// Null when the target graphic is of another type than Image, even though targetGraphic itself
    /// is set.
    /// </summary>
    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    /// <summary>Own flag, enabled, on an active object, and every canvas group above allows it.</summary>
    public bool IsInteractable() => _interactable && isActiveAndEnabled && CanvasGroup.GroupsAllowInteraction(sceneObject);

    protected internal override void Enabled()
    {
        // Groups may have changed while the widget was disabled, so the copy is refreshed before
        // the state is worked out. The state is then applied without a fade.
        _groupsAllow = CanvasGroup.GroupsAllowInteraction(sceneObject);
        EvaluateState(true);
    }

    protected internal override void Disabled()
    {
        // Forgets the pointer, so a widget disabled while held does not come back as Pressed when
        // it is enabled again.
        _pointerDown = _pointerInside = false;
        EvaluateState(true);
    }

    /// <summary>The layout pass reports whether the canvas groups above allow interaction.</summary>
    internal void OnPass(bool groupsAllow)
    {
        // Does nothing while the answer stays the same, but lets the first call through if no
        // state has been applied yet.
        if (groupsAllow == _groupsAllow && _stateApplied) return;
        _groupsAllow = groupsAllow;
        EvaluateState(false);
    }

    public virtual void OnPointerDown(PointerEventData e)
    {
        if (e.button != MouseButton.Left) return;
        _pointerDown = true;
        // A press counts as being inside even if no enter event came first; with _pointerDown
        // alone the state would stay Normal.
        _pointerInside = true;
        EvaluateState(false);
    }

    public virtual void OnPointerUp(PointerEventData e)
    {
        if (e.button != MouseButton.Left) return;
        _pointerDown = false;
        EvaluateState(false);
    }

    public virtual void OnPointerEnter(PointerEventData e) { _pointerInside = true; EvaluateState(false); }
    public virtual void OnPointerExit(PointerEventData e) { _pointerInside = false; EvaluateState(false); }

    private void EvaluateState(bool instant)
    {
        // The first match wins: Disabled beats the pointer flags, and Pressed needs both of them.
        // Held and inside gives Pressed, held but outside gives Normal, inside without a press
        // gives Highlighted.
        bool can = _interactable && _groupsAllow && enabled;
        var s = !can ? SelectionState.Disabled
            : _pointerDown && _pointerInside ? SelectionState.Pressed
            : _pointerInside ? SelectionState.Highlighted
            : SelectionState.Normal;
        if (s == currentState && _stateApplied) return;
        // Stored before the transition runs, so a trigger listener reads the new state, and a
        // nested evaluation that finds the same state returns early instead of firing again.
        currentState = s;
        _stateApplied = true;
        ApplyTransition(s, instant);
    }

    private void ApplyTransition(SelectionState s, bool instant)
    {
        switch (transition)
        {
            case Transition.ColorTint:
                if (targetGraphic is { } g)
                {
                    var c = s switch
                    {
                        SelectionState.Highlighted => colors.highlightedColor,
                        SelectionState.Pressed => colors.pressedColor,
                        SelectionState.Selected => colors.selectedColor,
                        SelectionState.Disabled => colors.disabledColor,
                        _ => colors.normalColor,
                    };
                    // The multiplier scales alpha as well as the colour: at 0.5 the default
                    // disabled tint (0.78, 0.78, 0.78, 0.5) becomes (0.39, 0.39, 0.39, 0.25).
                    float m = colors.colorMultiplier;
                    g.CrossFadeTint(new Color(c.r * m, c.g * m, c.b * m, c.a * m), colors.fadeDuration, instant);
                }
                break;
            case Transition.SpriteSwap:
                if (targetGraphic is Image img)
                {
                    img.overrideSprite = s switch
                    {
                        SelectionState.Highlighted => spriteState.highlightedSprite,
                        SelectionState.Pressed => spriteState.pressedSprite,
                        SelectionState.Selected => spriteState.selectedSprite,
                        SelectionState.Disabled => spriteState.disabledSprite,
                        _ => null,
                    };
                }
                break;
            case Transition.Animation:
                var name = s switch
                {
                    SelectionState.Highlighted => animationTriggers.highlightedTrigger,
                    SelectionState.Pressed => animationTriggers.pressedTrigger,
                    SelectionState.Selected => animationTriggers.selectedTrigger,
                    SelectionState.Disabled => animationTriggers.disabledTrigger,
                    _ => animationTriggers.normalTrigger,
                };
                // Recorded before the event, so listeners can already read it. An exception from a
                // listener is logged and does not reach the pointer event or setter that caused
                // the change.
                lastTrigger = name;
                try { triggered?.Invoke(name); } catch (Exception ex) { Log.Exception(ex); }
                break;
        }
    }
}

/// <summary>A push button: a click (press and release on it) runs <see cref="onClick"/> while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public readonly UiEvent onClick = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != MouseButton.Left) return;
        Press();
    }

    /// <summary>Runs the click listeners if the button is interactable; false otherwise.</summary>
    public bool Press()
    {
        // Checked here rather than in OnPointerClick, so a press made from code obeys the same
        // rule as a click.
        if (!IsInteractable()) return false;
        onClick.Invoke();
        return true;
    }
}

/// <summary>A switch that flips on click; within a group at most one is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    public readonly UiEvent<bool> onValueChanged = new();
    /// <summary>Shown while on (enabled), hidden while off.</summary>
    public Graphic? graphic;

    public bool isOn { get => _isOn; set => Set(value, true); }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            if (_group == value) return;
            _group?.Remove(this);
            _group = value;
            _group?.Add(this);
            // A toggle that joins while on wins: the toggle that was on in the new group is turned
            // off.
            if (_isOn && _group != null) _group.NotifyOn(this);
        }
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public void OnPointerClick(PointerEventData e)
    {
        if (e.button != MouseButton.Left || !IsInteractable()) return;
        // Only clicks are held to this rule; code can still set isOn to false and leave the group
        // with none on.
        if (_isOn && _group != null && !_group.allowSwitchOff) return;
        isOn = !_isOn;
    }

    protected internal override void Enabled()
    {
        base.Enabled();
        UpdateGraphic();
    }

    /// <summary>
    /// Leaves the group, so its list does not keep a toggle that is gone.
    /// </summary>
    protected internal override void Teardown() => _group?.Remove(this);

    private void Set(bool value, bool notify)
    {
        // An equal value raises no event but still syncs the graphic, which may have been assigned
        // since the last change.
        if (_isOn == value) { UpdateGraphic(); return; }
        _isOn = value;
        // Runs after _isOn is stored and before this toggle's own event. With A on and B clicked,
        // A raises false first, then B raises true. Without notify only this toggle's event is
        // withheld; those turned off by the group still raise theirs.
        if (value && _group != null) _group.NotifyOn(this);
        UpdateGraphic();
        if (notify) onValueChanged.Invoke(value);
    }

    private void UpdateGraphic()
    {
        if (graphic != null && Alive(graphic)) graphic.enabled = _isOn;
    }
}

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> _toggles = new();

    /// <summary>Whether clicking the toggle that is on may turn it off.</summary>
    public bool allowSwitchOff;

    public IReadOnlyList<Toggle> toggles => _toggles;

    public Toggle? activeToggle
    {
        get { foreach (var t in _toggles) if (t.isOn && Alive(t)) return t; return null; }
    }

    public bool AnyTogglesOn() => activeToggle != null;

    public void SetAllTogglesOff(bool notify = true)
    {
        // Works on a copy, as listeners may add or remove toggles during the loop. Does not
        // consult allowSwitchOff.
        foreach (var t in _toggles.ToArray()) { if (notify) t.isOn = false; else t.SetIsOnWithoutNotify(false); }
    }

    internal void Add(Toggle t) { if (!_toggles.Contains(t)) _toggles.Add(t); }
    internal void Remove(Toggle t) => _toggles.Remove(t);

    internal void NotifyOn(Toggle on)
    {
        // Also loops over a copy. Turning a toggle off never reports back to the group, so this
        // cannot recurse.
        foreach (var t in _toggles.ToArray()) if (t != on && t.isOn) t.isOn = false;
    }
}

public enum SliderDirection { LeftToRight, RightToLeft, BottomToTop, TopToBottom }

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle (its anchors, or the fill
/// amount of a filled image) and a handle, and set by pressing or dragging along it.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1, _value;
    private bool _wholeNumbers;

    public readonly UiEvent<float> onValueChanged = new();
    public RectTransform? fillRect;
    public RectTransform? handleRect;
    public SliderDirection direction = SliderDirection.LeftToRight;

    /// <summary>
    /// Changing a bound or wholeNumbers runs the current value through Set again, so it may move
    /// and raise onValueChanged.
    /// </summary>
    public float minValue { get => _min; set { _min = value; Set(_value, true); } }
    public float maxValue { get => _max; set { _max = value; Set(_value, true); } }
    public bool wholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; Set(_value, true); } }

    public float value { get => _value; set => Set(value, true); }

    public float normalizedValue
    {
        // Equal bounds leave no range to divide by, so the position is 0.
        get => _min == _max ? 0 : MathUtil.InverseLerp(_min, _max, _value);
        set => this.value = MathUtil.Lerp(_min, _max, value);
    }

    public void SetValueWithoutNotify(float v) => Set(v, false);

    protected internal override void Init() => UpdateVisuals();

    public override void OnPointerDown(PointerEventData e)
    {
        base.OnPointerDown(e);
        // The base call comes first to show the pressed state; the value then jumps to the pointer
        // without waiting for a drag.
        if (e.button == MouseButton.Left && IsInteractable()) UpdateFromPointer(e.position);
    }

    public void OnInitializePotentialDrag(PointerEventData e) { }

    public void OnDrag(PointerEventData e)
    {
        if (e.button == MouseButton.Left && IsInteractable()) UpdateFromPointer(e.position);
    }

    private bool Horizontal => direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    /// <summary>
    /// In these directions the minimum sits at the right or top end, so positions are mirrored as 1
    /// - t.
    /// </summary>
    private bool Reversed => direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    private void UpdateFromPointer(Vector2 screen)
    {
        // Measures along the parent of the handle, or of the fill without a handle, because their
        // anchors are fractions of that parent. Falls back to the slider's own rectangle.
        var area = (handleRect ?? fillRect)?.parentRect ?? sceneObject.GetComponent<RectTransform>();
        if (area is null || !area.ScreenToLocal(screen, out var local)) return;
        var r = area.rect;
        // With xMin -180 and width 360, a local X of 90 gives (90 + 180) / 360 = 0.75, or 0.25
        // when reversed. An area without size gives 0, and a pointer beyond the ends is clamped
        // next.
        float t = Horizontal ? (r.width > 0 ? (local.X - r.xMin) / r.width : 0) : (r.height > 0 ? (local.Y - r.yMin) / r.height : 0);
        t = MathUtil.Clamp01(t);
        normalizedValue = Reversed ? 1 - t : t;
    }

    private void Set(float v, bool notify)
    {
        // The bounds are sorted because Math.Clamp throws when the lower exceeds the upper, which
        // happens while they are set one at a time. NaN becomes the lower bound.
        float lo = Math.Min(_min, _max), hi = Math.Max(_min, _max);
        v = Math.Clamp(float.IsNaN(v) ? lo : v, lo, hi);
        // MathF.Round takes halves to the even number: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        // Redrawn even when the value is unchanged, since a new bound moves its relative position:
        // 5 is halfway in 0 to 10 but a quarter of 0 to 20.
        UpdateVisuals();
        if (changed && notify) onValueChanged.Invoke(v);
    }

    private void UpdateVisuals()
    {
        float t = normalizedValue;
        int axis = Horizontal ? 0 : 1;
        if (fillRect != null && Alive(fillRect))
        {
            // A filled image spans the whole axis and shows the value by its fill amount. Any
            // other fill is resized by its anchors: t = 0.25 covers 0 to 0.25, or 0.75 to 1 when
            // reversed.
            if (fillRect.sceneObject.GetComponent<Image>() is { type: ImageType.Filled } img)
            {
                img.fillAmount = t;
                SetAxis(fillRect, axis, 0, 1);
            }
            else if (Reversed) SetAxis(fillRect, axis, 1 - t, 1);
            else SetAxis(fillRect, axis, 0, t);
        }
        if (handleRect != null && Alive(handleRect))
        {
            float p = Reversed ? 1 - t : t;
            // Both anchors meet at one point, so the handle moves along the axis without being
            // stretched.
            SetAxis(handleRect, axis, p, p);
        }
    }

    private static void SetAxis(RectTransform rt, int axis, float min, float max)
    {
        // Vector2 is a value type, so these are copies to edit and write back; the other axis
        // keeps its anchors.
        var amin = rt.anchorMin; var amax = rt.anchorMax;
        if (axis == 0) { amin.X = min; amax.X = max; } else { amin.Y = min; amax.Y = max; }
        rt.anchorMin = amin; rt.anchorMax = amax;
    }
}
