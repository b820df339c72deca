using System.Numerics;

namespace Engine;

public enum Key
{
    None, A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl, RightControl,
    Up, Down, Left, Right, F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

public enum MouseButton { Left = 0, Right = 1, Middle = 2 }

/// <summary>Keyboard and pointer state for the frame. Hosts feed it; tests script it.</summary>
public static class Input
{
    private static readonly HashSet<Key> s_held = new();
    private static readonly HashSet<Key> s_down = new();
    private static readonly HashSet<Key> s_up = new();
    private static readonly bool[] s_mouseHeld = new bool[3];
    private static readonly bool[] s_mouseDown = new bool[3];
    private static readonly bool[] s_mouseUp = new bool[3];

    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public static Vector2 mousePosition { get; private set; }
    /// <summary>Pointer movement since the last frame, in pixels.</summary>
    public static Vector2 mouseDelta { get; private set; }
    public static float scrollDelta { get; private set; }
    /// <summary>True while the desktop captures the mouse for looking around.</summary>
    public static bool cursorLocked { get; set; }

    /// <summary>Clears the one-frame flags; hosts call it before feeding the new frame's events.</summary>
    public static void BeginFrame()
    {
        s_down.Clear(); s_up.Clear();
        Array.Clear(s_mouseDown); Array.Clear(s_mouseUp);
        mouseDelta = Vector2.Zero; scrollDelta = 0;
    }

    public static void SetKey(Key k, bool pressed)
    {
        if (pressed) { if (s_held.Add(k)) s_down.Add(k); }
        else if (s_held.Remove(k)) s_up.Add(k);
    }

    public static void SetMouseButton(MouseButton b, bool pressed)
    {
        int i = (int)b;
        if (pressed && !s_mouseHeld[i]) s_mouseDown[i] = true;
        if (!pressed && s_mouseHeld[i]) s_mouseUp[i] = true;
        s_mouseHeld[i] = pressed;
    }

    public static void SetMousePosition(Vector2 p) { mouseDelta += p - mousePosition; mousePosition = p; }
    /// <summary>Puts the pointer at a place without counting the jump as movement (a capture or release moved it).</summary>
    public static void WarpMousePosition(Vector2 p) => mousePosition = p;
    public static void AddMouseDelta(Vector2 d) => mouseDelta += d;
    public static void AddScroll(float d) => scrollDelta += d;

    public static bool GetKey(Key k) => s_held.Contains(k);
    public static bool GetKeyDown(Key k) => s_down.Contains(k);
    public static bool GetKeyUp(Key k) => s_up.Contains(k);
    public static bool GetMouseButton(MouseButton b) => s_mouseHeld[(int)b];
    public static bool GetMouseButtonDown(MouseButton b) => s_mouseDown[(int)b];
    public static bool GetMouseButtonUp(MouseButton b) => s_mouseUp[(int)b];
    public static bool anyKeyDown => s_down.Count > 0 || s_mouseDown.Any(x => x);

    /// <summary>-1..1 from WASD or the arrows.</summary>
    public static Vector2 MoveAxis
    {
        get
        {
            float x = (GetKey(Key.D) || GetKey(Key.Right) ? 1 : 0) - (GetKey(Key.A) || GetKey(Key.Left) ? 1 : 0);
            float y = (GetKey(Key.W) || GetKey(Key.Up) ? 1 : 0) - (GetKey(Key.S) || GetKey(Key.Down) ? 1 : 0);
            return new Vector2(x, y);
        }
    }

    public static void Reset()
    {
        s_held.Clear(); BeginFrame(); Array.Clear(s_mouseHeld);
        mousePosition = Vector2.Zero; cursorLocked = false;
    }
}
