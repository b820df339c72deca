using Engine;
using Vandrik.Game.Bodies;

namespace Vandrik.Game;

/// <summary>
/// Puts the animation components on a built body (from the body templates): the human body with its two
/// weapon components and weapon items, or the creature body. Each step keeps what is already there, so a body
/// can be rigged more than once.
/// </summary>
public static class BodyRigging
{
    /// <summary>A bot's body: a creature body when it is one, else a third-person human body.</summary>
    public static AnimationControl Rig(SceneObject body, Character? owner, bool isPlayer = false)
    {
        if (body.GetComponent<CreatureBody>() is { } creature) return Creature(body, creature.vandrikId, owner, isPlayer);
        return Human(body, isFps: false, owner);
    }

    /// <summary>The human body's animation component, wired to its animator, look, ragdoll, weapons and owner.</summary>
    public static HumanAnimation Human(SceneObject body, bool isFps, Character? owner)
    {
        var anim = body.GetComponent<HumanAnimation>() ?? body.AddComponent<HumanAnimation>();
        anim.isFpsAnimation = isFps;
        anim.owner = owner;
        anim.animator ??= body.GetComponent<Animator>();
        anim.look ??= body.GetComponent<BodyLook>();
        anim.ragdoll ??= body.GetComponent<Ragdoll>();
        if (anim.look != null && anim.hairs.Count == 0) anim.hairs.AddRange(anim.look.hairs);
        if (anim.ragdoll != null && anim.rigidbodies.Count == 0) anim.rigidbodies.AddRange(anim.ragdoll.parts);
        if (anim.weaponIDs.Count == 0)
            foreach (var model in body.GetComponentsInChildren<WeaponModel>(includeInactive: true))
                anim.weaponIDs.Add(WeaponItem.Of(model));

        var melee = body.GetComponent<MeleWeapon>() ?? body.AddComponent<MeleWeapon>();
        melee.owner = owner;
        melee.playerAnimation = anim;
        var ranged = body.GetComponent<rangeWeapon>() ?? body.AddComponent<rangeWeapon>();
        ranged.owner = owner;
        anim.meleWeapon = melee;
        anim.rangeWeapon = ranged;
        return anim;
    }

    /// <summary>The creature body's animation component, wired to its animator, look, ragdoll and owner.</summary>
    public static VandrikAnimation Creature(SceneObject body, VandrikId id, Character? owner, bool isPlayer)
    {
        var anim = body.GetComponent<VandrikAnimation>() ?? body.AddComponent<VandrikAnimation>();
        anim.vandrikId = id;
        anim.owner = owner;
        anim.isPlayer = isPlayer;
        anim.animator ??= body.GetComponent<Animator>();
        anim.look ??= body.GetComponent<BodyLook>();
        anim.ragdoll ??= body.GetComponent<Ragdoll>();
        if (anim.ragdoll != null && anim.rigidbodies.Count == 0) anim.rigidbodies.AddRange(anim.ragdoll.parts);
        return anim;
    }
}
