using Engine;
using Vandrik.Game.Bodies;

namespace Vandrik.Game;

/// <summary>
/// The map scene's player set-up: puts the player's components on the rig that the map scene places (camera,
/// pivots, character controller, ground check, first-person arms) and wires them together. Running it twice
/// on one rig changes nothing.
/// </summary>
public static class PlayerSetup
{
    /// <summary>Degrees of turn per pixel of drag or mouse movement.</summary>
    public const float LookSensitivity = 0.15f;
    public const float Gravity = -30f;
    public const float JumpHeight = 2.5f;

    public static PlayerCombat Attach(PlayerRig rig)
    {
        var go = rig.sceneObject;
        var existing = go.GetComponent<PlayerCombat>();
        if (existing != null) return existing;

        var movement = go.AddComponent<PlayerMovement>();
        movement.controller = rig.controller;
        movement.groundCheck = rig.groundCheck;
        movement.groundDistance = rig.groundDistance;
        movement.groundLayerMask = GameLayers.Ground;
        movement.gravity = Gravity;
        movement.jumpHeight = JumpHeight;

        var rotation = go.AddComponent<PlayerRotationController>();
        rotation.touchSensitivity = LookSensitivity;
        rotation.cameraQuaternion = rig.cameraPivot;
        rotation.playerBody = go.transform;

        var combat = go.AddComponent<PlayerCombat>();
        combat.playerMovement = movement;
        combat.playerRotationController = rotation;
        combat.ownedCamera = rig.camera;
        combat.cameraDefaultPos = rig.cameraDefaultPos;
        combat.recoilQuaternion = rig.recoilPivot;
        combat.humanMask = GameLayers.HumanMask;
        combat.vandrikMask = GameLayers.VandrikMask;
        // Our maps give the player one bullet per shot, so melee and creature players deal damage too.
        combat.bulletPerShoot = 1;
        combat.acuracyRecoil = 1f;

        if (rig.body != null)
        {
            var arms = BodyRigging.Human(rig.body, isFps: true, owner: combat);
            combat.playerAnimation = arms;
            combat.animationControl = arms;
            movement.playerAnimation = arms;
        }
        return combat;
    }
}
