using System.Numerics;
using Engine;
using Vandrik.Game;

namespace Vandrik.UI;

/// <summary>
/// The desktop's controls on the HUD, read from <see cref="Input"/> each frame while a level is played (no popup
/// up, game time running): WASD or the arrows feed the stick's axes, the captured mouse turns the view as a drag
/// on the look area would, R presses the reload button, Esc the pause button (space jumps in the movement
/// itself). Tab frees the mouse for touch-style play on the on-screen controls and captures it again. The mouse
/// is released whenever play stops (popups, pause, end of the level) and taken again when it resumes. Mouse
/// movement from a moment the view was not being looked with (the cursor free, an ad or a popup up, the app
/// paused or unfocused, the first frame of a capture or of a fight) is dropped, never turned into a jump.
/// </summary>
public class GameControls : Component
{
    public GamePlayView? view;
    /// <summary>The player chose the free pointer (touch-style play).</summary>
    public bool freePointer;

    private bool _captured;
    private bool _dropDelta;
    private bool _appPaused, _appUnfocused;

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

    private int _readFrame = -1;

    protected override void Frame() => ReadNow();

    /// <summary>
    /// Reads this frame's keys and mouse once: the player's aim calls it before its ray, so the view it looks
    /// along is this frame's, whichever of the two steps first.
    /// </summary>
    public void ReadNow()
    {
        if (!isActiveAndEnabled || _readFrame == Time.frameCount) return;
        _readFrame = Time.frameCount;
        var v = view;
        if (v == null) return;
        // Something else freed the cursor (an ad's overlay takes the pointer): it is no longer ours to look with.
        if (_captured && !Input.cursorLocked)
        {
            _captured = false;
            _dropDelta = true;
        }
        bool playing = IsPlaying;
        if (v.joystick != null) v.joystick.keyAxis = playing ? Input.MoveAxis : Vector2.Zero;
        // A paused or unfocused app does not hold the mouse: it belongs to whatever covers the window.
        if (!playing || _appPaused || _appUnfocused)
        {
            Capture(false);
            _dropDelta = true;
            return;
        }

        if (Input.GetKeyDown(Key.Tab)) freePointer = !freePointer;
        Capture(!freePointer);

        if (_captured && !_dropDelta)
        {
            var d = Input.mouseDelta;
            if (d != Vector2.Zero) v.playerInput?.controller?.OnRotate(new Vector2(d.X, -d.Y));
        }
        _dropDelta = false;

        if (Input.GetKeyDown(Key.R) && v.buttonReload is { } reload && reload.IsInteractable()) v.OnClick_ButtonReload();
        if (Input.GetKeyDown(Key.Escape)) { Capture(false); v.OnClick_ButtonPause(); }
    }

    private void Capture(bool on)
    {
        if (on == _captured && on == Input.cursorLocked) return;
        _captured = on;
        Input.cursorLocked = on;
        // The first movement after a capture change is the pointer jumping to, or from, its locked place.
        _dropDelta = true;
    }

    /// <summary>A pause (a minimise, an ad over the app) frees the mouse until the resume; then it is taken again.</summary>
    protected override void Paused(bool paused)
    {
        _appPaused = paused;
        Capture(false);
        _dropDelta = true;
    }

    /// <summary>Focus lost: the mouse is freed until it comes back; the movement across it is not the player's look.</summary>
    protected override void Focused(bool focused)
    {
        _appUnfocused = !focused;
        if (!focused) Capture(false);
        _dropDelta = true;
    }

    protected override void Disabled() => Capture(false);
}
