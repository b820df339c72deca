using Engine;
using Raylib_cs;
using EngineMouse = Engine.MouseButton;
using RaylibMouse = Raylib_cs.MouseButton;

namespace Desktop;

/// <summary>
/// Feeds the engine's <see cref="Input"/> from the window once a frame: the presses and releases since the last
/// frame in their order (so a tap shorter than a frame is one click, and a key struck and let go is one stroke),
/// then the state the frame ends in.
/// </summary>
public sealed class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] s_keys = BuildKeyMap();
    private static readonly (EngineMouse button, RaylibMouse raylib)[] s_buttons =
    {
        (EngineMouse.Left, RaylibMouse.Left), (EngineMouse.Right, RaylibMouse.Right), (EngineMouse.Middle, RaylibMouse.Middle),
    };

    private static readonly Dictionary<KeyboardKey, Key> s_byRaylib = s_keys.ToDictionary(k => k.raylib, k => k.key);
    private readonly List<(int button, bool pressed)> _buttonEvents = new();
    private bool _cursorLocked;
    private bool _warp;

    /// <summary>Takes the pointer's first position, so it does not count as a movement.</summary>
    public void Prime()
    {
        MouseButtonEvents.TryHook();
        Input.SetMousePosition(Raylib.GetMousePosition());
        Input.BeginFrame();
    }

    public static IReadOnlyList<(Key key, KeyboardKey raylib)> KeyMap => s_keys;

    /// <summary>Copies this frame's state into Input; call after Input.BeginFrame and before the world steps.</summary>
    public void Feed()
    {
        // Keys struck since the last frame, released already or not.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (s_byRaylib.TryGetValue((KeyboardKey)k, out var struck)) Input.SetKey(struck, true);
        foreach (var (key, rk) in s_keys) Input.SetKey(key, Raylib.IsKeyDown(rk));

        _buttonEvents.Clear();
        MouseButtonEvents.Drain(_buttonEvents);
        foreach (var (button, pressed) in _buttonEvents)
            if (button >= 0 && button < s_buttons.Length) Input.SetMouseButton(s_buttons[button].button, pressed);
        foreach (var (b, rb) in s_buttons) Input.SetMouseButton(b, Raylib.IsMouseButtonDown(rb));

        // The capture first: taking or freeing the cursor moves it, and that jump is no movement of the player's.
        bool want = Input.cursorLocked;
        if (want != _cursorLocked)
        {
            _cursorLocked = want;
            if (want) Raylib.DisableCursor(); else Raylib.EnableCursor();
            _warp = true;
        }
        if (_warp) Input.WarpMousePosition(Raylib.GetMousePosition());
        else Input.SetMousePosition(Raylib.GetMousePosition());
        _warp = false;
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.AddScroll(wheel);
    }

    /// <summary>
    /// The window came back (restored, or focus regained): the window system may have let the cursor go, so a
    /// capture is taken afresh at the next feed, and the pointer's travel meanwhile is not counted.
    /// </summary>
    public void Regain()
    {
        if (_cursorLocked) _cursorLocked = false;
        _warp = true;
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
        });
        return map.ToArray();
    }
}
