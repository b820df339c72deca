using System.Numerics;
using Engine;

namespace Vandrik.Game.Autoplay;

/// <summary>
/// The driver's keyboard and mouse. The driver says what it holds and where the pointer goes while it thinks
/// (during a frame); the state reaches <see cref="Input"/> at the very start of the next frame, before any
/// component reads it, as a host's device feed would. Press and release edges therefore last one whole frame.
/// </summary>
public sealed class DriverHands
{
    /// <summary>The keys the driver works; every other key is left alone.</summary>
    public static readonly Key[] Keys = { Key.W, Key.A, Key.S, Key.D, Key.Space, Key.R, Key.Escape, Cheat.RaceKey };

    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _taps = new();
    private Vector2 _pointer;
    private bool _pointerMoved;
    private bool _button;
    private bool _posted;

    public Vector2 pointer => _pointer;
    public bool buttonHeld => _button;

    public bool IsHeld(Key key) => _held.Contains(key);

    public void Hold(Key key, bool held)
    {
        if (held) _held.Add(key); else _held.Remove(key);
    }

    /// <summary>Down for one frame, up the next.</summary>
    public void Tap(Key key) => _taps.Add(key);

    /// <summary>Holds the movement keys for a stick direction (x right, y forward), each axis on or off.</summary>
    public void Move(Vector2 axis, float threshold = 0.3f)
    {
        Hold(Key.W, axis.Y > threshold);
        Hold(Key.S, axis.Y < -threshold);
        Hold(Key.D, axis.X > threshold);
        Hold(Key.A, axis.X < -threshold);
    }

    public void PointerTo(Vector2 windowPixel)
    {
        if (windowPixel == _pointer) return;
        _pointer = windowPixel;
        _pointerMoved = true;
    }

    /// <summary>Moves the pointer by window pixels (y grows downward).</summary>
    public void PointerBy(Vector2 pixels) => PointerTo(_pointer + pixels);

    public void Button(bool held) => _button = held;

    /// <summary>Lets go of every key and the button.</summary>
    public void ReleaseAll()
    {
        _held.Clear();
        _taps.Clear();
        _button = false;
    }

    /// <summary>Hands this frame's state to the input at the start of the next frame (once per frame).</summary>
    public void Post()
    {
        if (_posted || !Runtime.HasWorld) return;
        _posted = true;
        Runtime.World.MainThread.Post(static s => ((DriverHands)s!).Apply(), this);
    }

    /// <summary>Writes the state into <see cref="Input"/>; a tap is released by the following apply.</summary>
    public void Apply()
    {
        _posted = false;
        foreach (var k in Keys)
        {
            bool down = _held.Contains(k) || _taps.Contains(k);
            if (Input.GetKey(k) != down) Input.SetKey(k, down);
        }
        _taps.Clear();
        if (_pointerMoved || Input.mousePosition != _pointer)
        {
            Input.SetMousePosition(_pointer);
            _pointerMoved = false;
        }
        if (Input.GetMouseButton(MouseButton.Left) != _button) Input.SetMouseButton(MouseButton.Left, _button);
    }

    /// <summary>Releases everything in <see cref="Input"/> at once (the driver stops).</summary>
    public void ApplyReleaseNow()
    {
        ReleaseAll();
        foreach (var k in Keys) if (Input.GetKey(k)) Input.SetKey(k, false);
        if (Input.GetMouseButton(MouseButton.Left)) Input.SetMouseButton(MouseButton.Left, false);
    }
}
