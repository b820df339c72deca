/*
 * Plays the HUD through simulated keys, mouse movement and pointer presses on a PlayerWorld built
 * with its HUD. Input set before a step is acted on during that step, so the tests set it, step
 * the world and then read the stick, the view or the player. Whether the mouse is captured decides
 * the mode: captured, its movement turns the view; free, it works the on-screen controls. A popup
 * or the Tab key releases it, and closing the popup or pressing Tab again captures it.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The desktop's keys and mouse on the HUD: stick axes, captured look, reload, pause and touch-style play.</summary>
public sealed class HudControlsTests
{
    /// <summary>
    /// Holds the key for one frame and leaves it up for another, so that a second Press of the same
    /// key counts as a new press.
    /// </summary>
    private static void Press(PlayerWorld w, Key key)
    {
        Input.SetKey(key, true);
        w.Step();
        Input.SetKey(key, false);
        w.Step();
    }

    /// <summary>
    /// Two keys at right angles give a direction of length 1, hence 0.7071 on both axes, so walking
    /// diagonally is no faster. Opposite keys cancel out.
    /// </summary>
    [Theory]
    [InlineData(new[] { Key.W }, 0f, 1f)]
    [InlineData(new[] { Key.S }, 0f, -1f)]
    [InlineData(new[] { Key.A }, -1f, 0f)]
    [InlineData(new[] { Key.Right }, 1f, 0f)]
    [InlineData(new[] { Key.W, Key.D }, 0.7071f, 0.7071f)]
    [InlineData(new[] { Key.Up, Key.Down }, 0f, 0f)]
    public void KeysFeedTheStickWhilePlaying(Key[] keys, float h, float v)
    {
        using var w = new PlayerWorld(withHud: true);
        foreach (var k in keys) Input.SetKey(k, true);
        w.Step();
        var stick = w.View!.joystick!;
        Assert.Same(stick, w.Player.playerMovement!.joystick);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);

        // Not while a popup is up.
        w.View.OnClick_ButtonPause();
        w.Step();
        // The keys are still held at this point, so the zero comes from the popup and not from
        // letting go.
        Assert.Equal(Vector2.Zero, stick.Direction);
        foreach (var k in keys) Input.SetKey(k, false);
    }

    [Fact]
    public void TheMouseIsCapturedForLookingAndReleasedForPopups()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon0);
        w.Step();
        Assert.True(Input.cursorLocked);
        var rot = w.Player.playerRotationController!;
        float yaw = w.Player.transform.eulerAngles.Y;
        Input.AddMouseDelta(new Vector2(40, 20));
        w.Step();
        // At 0.15° a pixel, 40 pixels turn the player 6° and 20 pixels tilt the view 3°. Wrap
        // keeps the sum comparable when it passes the full circle.
        Assert.Equal(MathUtil.Wrap(yaw + 6f), w.Player.transform.eulerAngles.Y, 1);
        Assert.Equal(3f, rot.xRotation, 2);

        // Esc pauses: game time stops, the pause popup opens and the mouse is free.
        Press(w, Key.Escape);
        Assert.Equal(0f, Time.timeScale);
        Assert.True(UIManager.Instance!.IsPopupShowing<PopupPause>());
        Assert.False(Input.cursorLocked);
        Input.AddMouseDelta(new Vector2(200, 0));
        w.Step();
        // Those 200 pixels would have been 30° more; with the mouse free they must be dropped.
        Assert.Equal(MathUtil.Wrap(yaw + 6f), w.Player.transform.eulerAngles.Y, 1);

        Assert.True(UiInput.Click("OnClick_Resume"));
        w.Step();
        Assert.Equal(1f, Time.timeScale);
        Assert.True(Input.cursorLocked);
    }

    [Fact]
    public void RReloadsARangedWeaponOnly()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon2);
        w.Player.bulletInMagazine = 3;
        Press(w, Key.R);
        Assert.False(w.View!.buttonReload!.interactable);
        // The reload lasts as long as its animation, so the wait is that length plus a small
        // margin.
        w.RunSeconds(w.Assets.GetWeaponData(WeaponId.weapon2)!.reloadAnim!.length + 0.3);
        Assert.Equal(w.Player.maxCap, w.Player.bulletInMagazine);
        Assert.True(w.View.buttonReload.interactable);
    }

    [Fact]
    public void TabFreesTheMouseForTheOnScreenStick()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon0);
        w.Step();
        Assert.True(Input.cursorLocked);
        Press(w, Key.Tab);
        Assert.False(Input.cursorLocked);

        // Pressing on the stick's right edge pulls it right; the player walks right.
        var stick = w.View!.joystick!;
        var r = stick.background!.screenRect;
        var start = w.Player.transform.position;
        // 0.45 of the width from the centre is nine tenths of the way to the edge, enough for the
        // 0.85 asked for below.
        UiInput.Down(r.center + new Vector2(r.width * 0.45f, 0));
        w.RunSeconds(0.5);
        Assert.True(stick.Horizontal > 0.85f);
        Assert.True(w.Player.transform.position.X - start.X > 4f);
        UiInput.Up(r.center + new Vector2(r.width * 0.45f, 0));
        w.Step();
        Assert.Equal(Vector2.Zero, stick.Direction);

        // The jump button works with the free pointer.
        Assert.NotNull(UiInput.Tap("ButtonJump"));
        Assert.True(w.Player.playerMovement!.velocity.Y > 5f);

        Press(w, Key.Tab);
        Assert.True(Input.cursorLocked);
    }
}
