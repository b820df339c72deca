/*
 * A player's entry turns the pad's collider off, passes the launch to the player's movement and
 * starts the routine that turns the collider back on, so the collider's enabled flag alone records
 * the rest.
 */
using System.Collections;
using Engine;

namespace Vandrik.Game;

/// <summary>A jump pad: launches the player who steps on it, then rests for 5 s of game time.</summary>
public class JumpBox : Component, ITriggerHandler
{
    public const float Cooldown = 5f;
    /// <summary>
    /// Shared by all pads, so a launch creates no new wait object.
    /// </summary>
    private static readonly WaitSeconds CooldownWait = new(Cooldown);

    public BoxCollider? boxCollider;
    public Animator? anim;

    public void TriggerEntered(Collider other)
    {
        if (other == null || !other.sceneObject.CompareTag(GameLayers.PlayerTag)) return;
        var player = other.GetComponentInParent<PlayerCombat>();
        if (player == null) return;
        // Still resting: a further entry within the 5 s launches nobody.
        if (boxCollider != null && !boxCollider.enabled) return;
        if (boxCollider != null) boxCollider.enabled = false;
        anim?.Play("jumping_anim", 0f);
        var movement = player.playerMovement ?? player.GetComponent<PlayerMovement>();
        movement?.OnJumpBox();
        GameService.PlayVibrate();
        StartRoutine(IeCooldown());
    }

    public void TriggerLeft(Collider other) { }

    private IEnumerator IeCooldown()
    {
        yield return CooldownWait;
        // The collider may be gone after the wait.
        if (boxCollider != null) boxCollider.enabled = true;
    }
}
