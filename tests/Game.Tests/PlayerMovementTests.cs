/*
 * Drives the real player rig inside a PlayerWorld and reads back position, velocity and rotation
 * after stepping the headless host. A test builds its own world, selects a weapon, feeds the
 * movement through a Stick, the keyboard or the mouse, then advances frames before asserting. Key
 * and mouse state is set through the static Input class, so the tests release what they press.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>The player's walking, jumps, jump pads and view turns.</summary>
public sealed class PlayerMovementTests
{
    /// <summary>A stick held at the axis, driving the player's movement.</summary>
    internal static Joystick Stick(PlayerWorld w, Vector2 axis)
    {
        // The axis goes in through keyAxis and stays in force on later steps until it is changed,
        // so one call covers a whole RunSeconds.
        var go = new SceneObject("Stick");
        go.AddComponent<RectTransform>();
        var stick = go.AddComponent<Joystick>();
        stick.keyAxis = axis;
        w.Player.playerMovement!.joystick = stick;
        return stick;
    }

    /// <summary>
    /// Expected distance is axis times speed times one second, with the backward axis cut to -0.8
    /// first: (0, -1) gives -0.8 × 12 = -9.6, while sideways and forward keep the full 12.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 12f)]
    [InlineData(0f, -1f, 0f, -9.6f)]
    [InlineData(1f, 0f, 12f, 0f)]
    [InlineData(-0.6f, 0.8f, -7.2f, 9.6f)]
    [InlineData(0.6f, -0.8f, 7.2f, -9.6f)]
    public void TheStickMovesThePlayerAlongItsOwnAxesBackwardsAtMost80Percent(float h, float v, float dx, float dz)
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon0);
        w.Player.playerMovement!.speed = 12f;
        Stick(w, new Vector2(h, v));
        var start = w.Player.transform.position;
        w.RunSeconds(1.0);
        var moved = w.Player.transform.position - start;
        // Precision 0 rounds both sides to whole units, so an expected -9.6 accepts whatever
        // rounds to -10.
        Assert.Equal(dx, moved.X, 0);
        Assert.Equal(dz, moved.Z, 0);
        // The animation speed is the length of the clamped stick: 0.8 for (0, -1), but 1 for (0.6,
        // -0.8), which the clamp leaves alone.
        float back = Math.Clamp(v, -0.8f, 1f);
        Assert.Equal(MathF.Sqrt(h * h + back * back), w.Player.animationControl!.speed, 3);
    }

    [Fact]
    public void AJumpPadLaunchesHigherThanAJump()
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon0);
        Stick(w, Vector2.Zero);
        var m = w.Player.playerMovement!;
        w.Step();
        Assert.True(m.isGrounded);

        m.Jump();
        float jump = m.velocity.Y;
        Assert.Equal(MathF.Sqrt(m.jumpHeight * -2f * m.gravity), jump, 3);
        w.RunSeconds(0.2);
        Assert.False(m.isGrounded);
        jump = m.velocity.Y;
        // A jump in mid-air must leave the vertical velocity exactly as it was.
        m.Jump();
        Assert.Equal(jump, m.velocity.Y);

        // Grounded or not, the pad launches with √(force ÷ 2) times a jump's speed (force 4: √2).
        m.OnJumpBox();
        Assert.Equal(MathF.Sqrt(m.jumpHeight * -2f * m.gravity) * MathF.Sqrt(2f), m.velocity.Y, 3);
        w.RunSeconds(3);
        Assert.True(m.isGrounded);
        Assert.Equal(0f, w.Player.transform.position.Y, 1);
    }

    [Fact]
    public void SpaceJumpsOnlyWhilePlaying()
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon0);
        Stick(w, Vector2.Zero);
        w.Step();
        Input.SetKey(Key.Space, true);
        w.Step();
        Input.SetKey(Key.Space, false);
        Assert.True(w.Player.playerMovement!.velocity.Y > 5f);
        // The first jump has to land before the second press, or its leftover velocity would blur
        // the check.
        w.RunSeconds(3);

        w.Level.gamesState = GamesState.lose;
        Input.SetKey(Key.Space, true);
        w.Step();
        Input.SetKey(Key.Space, false);
        Assert.True(w.Player.playerMovement.velocity.Y <= 0f);
    }

    [Fact]
    public void DraggingTheLookAreaTurnsTheView()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon0);
        var rot = w.Player.playerRotationController!;
        float yaw = w.Player.transform.eulerAngles.Y;
        var from = new Vector2(1000, 500);
        // Touch-style play: the mouse is free and pressed on the look area.
        w.View!.controls!.freePointer = true;
        // The pointer rests at the start point for a frame before the press, so the later move is
        // the only drag measured.
        Input.SetMousePosition(from);
        w.Step();
        Input.SetMouseButton(MouseButton.Left, true);
        w.Step();
        Assert.True(rot._isSelectedAreaRotate);
        // 100 px right and 40 px up: yaw +15°, pitch −6° (looking up) at 0.15° a pixel.
        Input.SetMousePosition(from + new Vector2(100, -40));
        w.Step();
        Assert.Equal(MathUtil.Wrap(yaw + 15f), w.Player.transform.eulerAngles.Y, 1);
        Assert.Equal(-6f, rot.xRotation, 2);
        Input.SetMouseButton(MouseButton.Left, false);
        w.Step();
        Assert.False(rot._isSelectedAreaRotate);

        // The pitch stops at straight up and down.
        rot.OnRotate(new Vector2(0, 5000));
        // OnRotate counts upward as positive, unlike the mouse's Y: 5000 × 0.15° is 750° up, held
        // at -90.
        Assert.Equal(-90f, rot.xRotation);
        rot.OnRotate(new Vector2(0, -50000));
        Assert.Equal(90f, rot.xRotation);
    }
}
