using System.Numerics;

namespace Engine;

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
/// <summary>Told on the press when a drag might follow (a scroll view stops gliding).</summary>
public interface IInitializePotentialDragHandler { void OnInitializePotentialDrag(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>The pointer's state as the handlers see it. Positions are window pixels, origin top-left.</summary>
public sealed class PointerEventData
{
    public Vector2 position, delta, pressPosition;
    /// <summary>Wheel notches this frame (positive away from the user).</summary>
    public float scrollDelta;
    public MouseButton button = MouseButton.Left;
    /// <summary>The object whose graphic is topmost under the pointer.</summary>
    public SceneObject? pointerCurrentRaycast;
    public SceneObject? pointerEnter, pointerPress, rawPointerPress, pointerDrag, pointerClick;
    public bool dragging, eligibleForClick;
    public int clickCount;
    public float clickTime;
    public bool used;

    public void Use() => used = true;
}

/// <summary>
/// Routes the pointer to the UI: each frame it reads <see cref="Input"/> (left button and position)
/// and sends pointer down, up, click, begin drag, drag, end drag, enter, exit and scroll to the
/// handler components of the topmost raycast target under the pointer, looking up from the hit object
/// to the first object with a handler of that kind. A click is a press and release on the same click
/// handler without a drag in between. Key presses go out on <see cref="UiSystem.keyDown"/>. One is
/// created, kept across scenes, as soon as a canvas exists.
/// </summary>
public sealed class EventSystem : Component
{
    private static EventSystem? s_current;
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private readonly PointerEventData _ptr = new();
    private bool _pressed, _pressFromInput, _hasPosition;
    private SceneObject? _hover;

    static EventSystem() => Runtime.OnReset(() => s_current = null);

    /// <summary>Pixels the pointer must travel from the press before a drag begins.</summary>
    public float dragThreshold = 10f;
    /// <summary>When false the pointer and keys of Input are ignored (only injected events count).</summary>
    public bool readInput = true;

    public static EventSystem? current => Alive(s_current) ? s_current : null;

    public PointerEventData pointer => _ptr;
    public bool isPointerDown => _pressed;
    /// <summary>The click handler object that received the last click.</summary>
    public SceneObject? lastClicked { get; private set; }
    /// <summary>Clicks delivered so far.</summary>
    public int clicks { get; private set; }

    /// <summary>The event system of the world, created (and kept across scenes) when missing.</summary>
    public static EventSystem Ensure()
    {
        if (current is { } es) return es;
        var go = new SceneObject("EventSystem");
        go.hideFlags = HideFlags.DontSave;
        DontDestroyOnLoad(go);
        return go.AddComponent<EventSystem>();
    }

    protected internal override void Init()
    {
        if (current == null) s_current = this;
    }

    protected internal override void Teardown()
    {
        if (ReferenceEquals(s_current, this)) s_current = null;
    }

    protected internal override void Frame()
    {
        if (!ReferenceEquals(current, this)) return;
        if (!readInput) return;
        // The pass is for routing the pointer: without pointer news this frame there is nothing to route
        // (the window runs its own pass before drawing; scripted input runs one at each step).
        if (PointerNews()) { UiSystem.UpdateLayout(); ReadPointer(); }
        for (int i = 0; i < s_keys.Length; i++)
            if (Input.GetKeyDown(s_keys[i])) UiSystem.RaiseKeyDown(s_keys[i]);
    }

    /// <summary>Whether the real pointer moved, pressed, released or scrolled since the last frame.</summary>
    private bool PointerNews()
    {
        if (Input.cursorLocked || (_pressed && !_pressFromInput)) return false;
        return !_hasPosition || Input.mousePosition != _ptr.position || Input.GetMouseButtonDown(MouseButton.Left)
            || Input.GetMouseButtonUp(MouseButton.Left) || Input.scrollDelta != 0;
    }

    private void ReadPointer()
    {
        if (Input.cursorLocked) return;
        if (_pressed && !_pressFromInput) return; // an injected press owns the pointer until released
        var pos = Input.mousePosition;
        bool down = Input.GetMouseButtonDown(MouseButton.Left);
        bool up = Input.GetMouseButtonUp(MouseButton.Left);
        if (!_hasPosition || pos != _ptr.position) Move(pos);
        if (down && up && Input.GetMouseButton(MouseButton.Left))
        {
            // Released and pressed again within the frame: end the old press, start the new one.
            if (_pressed) Release(pos);
            Press(pos); _pressFromInput = true;
        }
        else
        {
            // A press and release within the frame is one click.
            if (down && !_pressed) { Press(pos); _pressFromInput = true; }
            if (up && _pressed) Release(pos);
        }
        if (Input.scrollDelta != 0) Scroll(pos, Input.scrollDelta);
    }

    // ---- Pointer steps (also used by UiInput) ----

    /// <summary>The button goes down at a window position.</summary>
    public void Press(Vector2 pos)
    {
        if (_pressed) Release(_ptr.position);
        var e = _ptr;
        if (!_hasPosition || pos != e.position) Move(pos);
        e.position = pos;
        e.pressPosition = pos;
        e.delta = Vector2.Zero;
        e.button = MouseButton.Left;
        e.dragging = false;
        e.eligibleForClick = true;
        e.used = false;
        var hit = UiSystem.RaycastObject(pos);
        e.pointerCurrentRaycast = hit;
        e.rawPointerPress = hit;
        var downTarget = GetHandler<IPointerDownHandler>(hit);
        Execute<IPointerDownHandler>(downTarget, e, static (h, ev) => h.OnPointerDown(ev));
        e.pointerClick = GetHandler<IPointerClickHandler>(hit);
        e.pointerPress = downTarget ?? e.pointerClick;
        e.pointerDrag = GetHandler<IDragHandler>(hit);
        Execute<IInitializePotentialDragHandler>(e.pointerDrag, e, static (h, ev) => h.OnInitializePotentialDrag(ev));
        _pressed = true;
        _pressFromInput = false;
    }

    /// <summary>The pointer moves (hover, and drag while pressed).</summary>
    public void Move(Vector2 pos)
    {
        var e = _ptr;
        e.delta = _hasPosition ? pos - e.position : Vector2.Zero;
        e.position = pos;
        _hasPosition = true;
        var hit = UiSystem.RaycastObject(pos);
        e.pointerCurrentRaycast = hit;
        UpdateHover(hit);
        if (!_pressed) return;
        if (e.pointerDrag != null && !Alive(e.pointerDrag)) e.pointerDrag = null;
        if (e.pointerDrag != null && !e.dragging && Vector2.Distance(pos, e.pressPosition) >= dragThreshold)
        {
            Execute<IBeginDragHandler>(e.pointerDrag, e, static (h, ev) => h.OnBeginDrag(ev));
            e.dragging = true;
            if (e.pointerPress != e.pointerDrag)
            {
                Execute<IPointerUpHandler>(e.pointerPress, e, static (h, ev) => h.OnPointerUp(ev));
                e.eligibleForClick = false;
                e.pointerPress = null;
                e.rawPointerPress = null;
            }
        }
        if (e.dragging && e.delta != Vector2.Zero)
            Execute<IDragHandler>(e.pointerDrag, e, static (h, ev) => h.OnDrag(ev));
    }

    /// <summary>The button comes up at a window position.</summary>
    public void Release(Vector2 pos)
    {
        if (!_pressed) return;
        var e = _ptr;
        if (pos != e.position) Move(pos);
        var hit = UiSystem.RaycastObject(pos);
        e.pointerCurrentRaycast = hit;
        Execute<IPointerUpHandler>(e.pointerPress, e, static (h, ev) => h.OnPointerUp(ev));
        var clickHere = GetHandler<IPointerClickHandler>(hit);
        if (e.eligibleForClick && e.pointerPress != null && clickHere != null && clickHere == e.pointerClick)
        {
            float now = Runtime.HasWorld ? Time.unscaledTime : 0;
            e.clickCount = now - e.clickTime < 0.3f ? e.clickCount + 1 : 1;
            e.clickTime = now;
            Execute<IPointerClickHandler>(clickHere, e, static (h, ev) => h.OnPointerClick(ev));
            lastClicked = clickHere;
            clicks++;
        }
        if (e.dragging) Execute<IEndDragHandler>(e.pointerDrag, e, static (h, ev) => h.OnEndDrag(ev));
        e.dragging = false;
        e.eligibleForClick = false;
        e.pointerPress = e.rawPointerPress = e.pointerDrag = e.pointerClick = null;
        _pressed = false;
        _pressFromInput = false;
    }

    public void Scroll(Vector2 pos, float delta)
    {
        var e = _ptr;
        if (pos != e.position) Move(pos);
        e.scrollDelta = delta;
        Execute<IScrollHandler>(GetHandler<IScrollHandler>(UiSystem.RaycastObject(pos)), e, static (h, ev) => h.OnScroll(ev));
        e.scrollDelta = 0;
    }

    private void UpdateHover(SceneObject? hit)
    {
        var target = GetHandler<IPointerEnterHandler>(hit);
        if (_hover != null && !Alive(_hover)) _hover = null;
        if (target == _hover) return;
        var e = _ptr;
        if (_hover != null) Execute<IPointerExitHandler>(_hover, e, static (h, ev) => h.OnPointerExit(ev));
        _hover = target;
        e.pointerEnter = target;
        if (target != null) Execute<IPointerEnterHandler>(target, e, static (h, ev) => h.OnPointerEnter(ev));
    }

    // ---- Handler lookup ----

    /// <summary>The first object from start up to the root with an enabled component of kind T.</summary>
    public static SceneObject? GetHandler<T>(SceneObject? start) where T : class
    {
        if (start is null || !Alive(start)) return null;
        for (var t = start.transform; t != null; t = t.parent)
        {
            var comps = t.sceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].isActiveAndEnabled) return t.sceneObject;
        }
        return null;
    }

    /// <summary>Runs the step on every enabled component of kind T on the target; false when there was none.</summary>
    public static bool Execute<T>(SceneObject? target, PointerEventData e, Action<T, PointerEventData> step) where T : class
    {
        if (target is null || !Alive(target)) return false;
        bool any = false;
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is T h && comps[i].isActiveAndEnabled)
            {
                any = true;
                try { step(h, e); } catch (Exception ex) { Log.Exception(ex); }
            }
        }
        return any;
    }
}
