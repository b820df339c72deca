using Engine;
using Raylib_cs;
using EngineMouse = Engine.MouseButton;
using RaylibMouse = Raylib_cs.MouseButton;

namespace Desktop;

/// <summary>Feeds the engine's <see cref="Input"/> from raylib's keyboard and mouse state once a frame.</summary>
public sealed class RaylibInput
{
    private static readonly (Key key, KeyboardKey raylib)[] s_keys = BuildKeyMap();
    private static readonly (EngineMouse button, RaylibMouse raylib)[] s_buttons =
    {
        (EngineMouse.Left, RaylibMouse.Left), (EngineMouse.Right, RaylibMouse.Right), (EngineMouse.Middle, RaylibMouse.Middle),
    };

    private bool _cursorLocked;

    /// <summary>Takes the pointer's first position, so it does not count as a movement.</summary>
    public void Prime()
    {
        Input.SetMousePosition(Raylib.GetMousePosition());
        Input.BeginFrame();
    }

    public static IReadOnlyList<(Key key, KeyboardKey raylib)> KeyMap => s_keys;

    /// <summary>Copies this frame's state into Input; call after Input.BeginFrame and before the world steps.</summary>
    public void Feed()
    {
        foreach (var (key, rk) in s_keys) Input.SetKey(key, Raylib.IsKeyDown(rk));
        foreach (var (b, rb) in s_buttons) Input.SetMouseButton(b, Raylib.IsMouseButtonDown(rb));

        Input.SetMousePosition(Raylib.GetMousePosition());
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) Input.AddScroll(wheel);

        if (Input.cursorLocked != _cursorLocked)
        {
            _cursorLocked = Input.cursorLocked;
            if (_cursorLocked) Raylib.DisableCursor(); else Raylib.EnableCursor();
        }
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
