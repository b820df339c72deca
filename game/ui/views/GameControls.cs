using System.Numerics;
using Engine;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>
/// The desktop's controls on the HUD, read from <see cref="Input"/> each frame while a level is played (no popup
/// up, game time running): WASD or the arrows feed the stick's axes, the captured mouse turns the view as a drag
/// on the look area would, R presses the reload button, Esc the pause button (space jumps in the movement
/// itself). Tab frees the mouse for touch-style play on the on-screen controls and captures it again. The mouse
/// is released whenever play stops (popups, pause, end of the level).
/// </summary>
public class GameControls : Component
{
    public GamePlayView? view;
    /// <summary>The player chose the free pointer (touch-style play).</summary>
    public bool freePointer;

    private bool _captured;
    private bool _skipDelta;

    /// <summary>True while the level is played with the HUD up, no popup over it and game time running.</summary>
    public bool IsPlaying
    {
        get
        {
            var level = GamePlayManager.instance?.levelController;
            if (level == null || level.gamesState != GamesState.inGame) return false;
            if (view == null || !view.IsShowing || Time.timeScale <= 0f) return false;
            return !GameService.IsAnyPopupShowing();
        }
    }

    protected override void Frame()
    {
        var v = view;
        if (v == null) return;
        bool playing = IsPlaying;
        if (v.joystick != null) v.joystick.keyAxis = playing ? Input.MoveAxis : Vector2.Zero;
        if (!playing)
        {
            Capture(false);
            return;
        }

        if (Input.GetKeyDown(Key.Tab)) freePointer = !freePointer;
        Capture(!freePointer);

        if (_captured && !_skipDelta)
        {
            var d = Input.mouseDelta;
            if (d != Vector2.Zero) v.playerInput?.controller?.OnRotate(new Vector2(d.X, -d.Y));
        }
        _skipDelta = false;

        if (Input.GetKeyDown(Key.R) && v.buttonReload is { } reload && reload.IsInteractable()) v.OnClick_ButtonReload();
        if (Input.GetKeyDown(Key.Escape)) { Capture(false); v.OnClick_ButtonPause(); }
    }

    private void Capture(bool on)
    {
        if (on == _captured) return;
        _captured = on;
        Input.cursorLocked = on;
        // The first movement after a capture is the pointer jumping to its locked place.
        if (on) _skipDelta = true;
    }

    protected override void Disabled() => Capture(false);
}
