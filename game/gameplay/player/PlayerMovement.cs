using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.UI;

namespace Vandrik.Game;

/// <summary>Moves the player with the on-screen joystick (or the keys feeding it), gravity, jumps and jump pads.</summary>
public class PlayerMovement : Component
{
    public Joystick? joystick;
    public CharacterMover? controller;
    public float speed = 12f;
    /// <summary>Downward acceleration (negative).</summary>
    public float gravity = -30f;
    public float jumpHeight = 2.5f;
    public Transform? groundCheck;
    public float groundDistance = 0.4f;
    public int groundLayerMask = GameLayers.Ground;
    /// <summary>Only the vertical part is used.</summary>
    public Vector3 velocity;
    public bool isGrounded;
    /// <summary>The body in use; its speed follows the joystick.</summary>
    public AnimationControl? playerAnimation;

    protected override void Frame()
    {
        var level = GamePlayManager.instance?.levelController;
        if (level == null || level.gamesState != GamesState.inGame) return;
        // This frame's keys reach the stick before it is read, whichever steps first.
        GamePlayView.Current?.controls?.ReadNow();

        float h = joystick != null ? joystick.Horizontal : 0f;
        float v = joystick != null ? Math.Clamp(joystick.Vertical, -0.8f, 1f) : 0f;
        var move = transform.right * h + transform.forward * v;
        if (playerAnimation != null) playerAnimation.speed = move.Length();
        bool jumpKey = Input.GetKeyDown(Key.Space);

        // A long frame walks, falls and jumps as that many short ones would.
        int steps = Time.subSteps;
        float dt = Time.subStepDeltaTime;
        for (int i = 0; i < steps; i++) StepMove(move, jumpKey && i == 0, dt);
    }

    // One bounded step: the ground check, the walk, a jump on the key, gravity and the fall.
    private void StepMove(Vector3 move, bool jumpKey, float dt)
    {
        var check = groundCheck != null ? groundCheck.position : transform.position;
        isGrounded = Physics.CheckSphere(check, groundDistance, groundLayerMask);
        if (isGrounded && velocity.Y < 0f) velocity.Y = -2f;

        controller?.Move(move * speed * dt);

        if (jumpKey && isGrounded) Jump();

        velocity.Y += gravity * dt;
        controller?.Move(velocity * dt);
    }

    /// <summary>A jump, only from the ground.</summary>
    public void Jump()
    {
        if (!isGrounded) return;
        velocity.Y = MathF.Sqrt(jumpHeight * -2f * gravity);
        AudioManager.PlaySound(SoundID.Jump);
    }

    /// <summary>A jump pad's launch, grounded or not.</summary>
    public void OnJumpBox()
    {
        float force = GamePlayManager.instance?.gameConfig?.JumboxForce ?? 2;
        velocity.Y = MathF.Sqrt(MathF.Max(0f, jumpHeight * -force * gravity));
        AudioManager.PlaySound(SoundID.jumpBox);
        TrackingEvent.LogUserAction_interact_ultility(interact_ultility.jumpbox);
    }
}
