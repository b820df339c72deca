/*
 * Exercises the character bodies through their animation components: weapon choice, hit cone,
 * swings, ragdolls, skins and the reload clip. A test opens a PlayerWorld, builds a body with
 * BodyRigging or from bare SceneObjects, or takes the player's own, calls the component directly
 * and reads its state back. The class holds no fields, so what a test needs lives in its own world
 * until the using ends. Many expected values come from the weapon and creature data in w.Assets,
 * so retuning those data keeps the tests valid, while literals such as 12 weapon slots or a 180°
 * cone must be changed by hand.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;

namespace Game.Tests;

/// <summary>The bodies: hit cone, weapon set-up per weapon, creature swings, ragdoll deaths, skins and the invisible look.</summary>
public sealed class AnimationBodyTests
{
    /// <summary>
    /// A 60° cone leaves 30° to each side, so 22° passes and 39° fails. The rows at height 8 and -8
    /// lie about 9.4 and 8.1 units away in a straight line, less than the reach of 10, so it is
    /// their height that rejects them.
    /// </summary>
    [Theory]
    // offset of the point from the body (the body faces +z), cone 60°, reach 10
    [InlineData(0f, 0f, 5f, true)]
    [InlineData(0f, 7f, 5f, true)]
    [InlineData(0f, 8f, 5f, false)]
    [InlineData(0f, -8f, 1f, false)]
    [InlineData(0f, 0f, 10.5f, false)]
    [InlineData(2f, 0f, 5f, true)]      // about 22° off
    [InlineData(4f, 0f, 5f, false)]     // about 39° off
    [InlineData(0f, 0f, -5f, false)]
    public void TheHitConeIsFlatWithinSevenUnitsOfHeight(float x, float y, float z, bool inside)
    {
        using var w = new PlayerWorld();
        var go = new SceneObject("Body");
        go.transform.position = new Vector3(10, 1, 10);
        var body = go.AddComponent<AnimationControl>();
        // The rows are worked out for these default values. Checking them first makes a changed
        // default fail here, not as a puzzling row result.
        Assert.Equal(60f, body.fovAngle);
        Assert.Equal(10f, body.atkDistance);
        Assert.Equal(inside, body.IsPointInFOV_XZ(go.transform.position + new Vector3(x, y, z)));
    }

    [Fact]
    public void AHumanBodyTakesTheLastShownWeaponAndItsAnimationGraph()
    {
        using var w = new PlayerWorld();
        var body = TemplateLibrary.Build("body_human");
        var anim = BodyRigging.Human(body, isFps: false, owner: null);
        Assert.Equal(12, anim.weaponIDs.Count);
        // The slot list is indexed by the enum's number, so its order has to match WeaponId. Two
        // models are switched on together to make SetUpWeapon choose, and it must settle on the
        // later slot.
        anim.weaponIDs[(int)WeaponId.weapon0].sceneObject.SetActive(true);
        anim.weaponIDs[(int)WeaponId.weapon2].sceneObject.SetActive(true);
        anim.SetUpWeapon();

        var rifle = w.Assets.GetWeaponData(WeaponId.weapon2)!;
        Assert.Equal(WeaponId.weapon2, anim.currentWeaponItem!.weaponId);
        Assert.Same(anim.rangeWeapon, anim.weapon);
        Assert.Same(rifle, anim.rangeWeapon!.weaponData);
        Assert.Same(rifle.weaponMotionControl, anim.animator!.graph);
        // The speed is a product: a clip length of 0.8 with aspd 2 would give 1.6. It is compared
        // to four decimals because it passes through the animator as a float.
        Assert.Equal(rifle.atkAnimLength * rifle.aspd, anim.animator.GetFloat("atkSpeed"), 4);
        Assert.Equal(w.Config.botHumanRunAnimSpeed, anim.animator.GetFloat("animRunSpeed"), 4);
        Assert.Equal(rifle.attackRange, anim.atkDistance);
        Assert.Equal(rifle.fieldOfDamageDegree, anim.fovAngle);

        // Choosing a melee weapon shows only its model and swaps in the blade.
        anim.PlayerSelectWeapon(WeaponId.weapon6);
        // Exactly one slot may be active, so the choice must also switch off the two models that
        // were switched on by hand above.
        Assert.Single(anim.weaponIDs, i => i.sceneObject.activeSelf);
        Assert.Same(anim.meleWeapon, anim.weapon);
        Assert.Equal(WeaponId.weapon6, anim.selectedWeaponId);
        Assert.Equal(w.Assets.GetWeaponData(WeaponId.weapon6)!.attackRange, anim.GetAtkRange());
    }

    [Fact]
    public void TheFirstPersonArmsUseTheFirstPersonGraph()
    {
        using var w = new PlayerWorld();
        // The choice is made on the player, not on the arms, so this also shows that the player
        // passes its weapon on to playerAnimation.
        w.Player.SelectWeapon(WeaponId.weapon7);
        var smg = w.Assets.GetWeaponData(WeaponId.weapon7)!;
        var arms = w.Player.playerAnimation!;
        Assert.True(arms.isFpsAnimation);
        Assert.Same(smg.FpsWeaponMotionControl, arms.animator!.graph);
        Assert.Equal(smg.atkAnimLength * smg.aspd, arms.animator.GetFloat("atkSpeed"), 4);
        // The first-person arms run their clips at 1, where the third-person body takes
        // botHumanRunAnimSpeed from the config.
        Assert.Equal(1f, arms.animator.GetFloat("animRunSpeed"));

        // Each frame writes the fighter's speed and attack flag into the animator.
        var bot = BodyRigging.Human(TemplateLibrary.Build("body_human"), isFps: false, owner: null);
        // Setting the fields does not touch the animator. The values arrive when the frame below
        // runs, so the asserts have to come after the step.
        bot.speed = 0.7f;
        bot.isAttacking = true;
        w.Step();
        Assert.Equal(0.7f, bot.animator!.GetFloat("speed"), 4);
        Assert.True(bot.animator.GetBool("isAttacking"));
    }

    [Fact]
    public void ACreaturePlayersSwingHitsEveryEnemyInFront()
    {
        using var w = new PlayerWorld();
        w.Player.team = Team.vandrik;
        w.Player.SelectVandrik(VandrikId.vandrik5);
        w.Step();
        var body = w.Player.vandrikAnimation!;
        // 180° means 90° to each side, so a target straight to the left or right sits on the very
        // edge of the cone.
        Assert.Equal(180f, body.fovAngle);
        Assert.Equal(w.Assets.GetVandrikData(VandrikId.vandrik5)!.attackRange, body.atkDistance);

        var at = body.transform.position;
        // At 0.6 of the reach the near bots are well inside it. The side bots stand 0.3 forward,
        // which brings them just under 90° off: with a reach of 3, r is 1.8 and the angle about
        // 80°. Subtracting at.Y puts the bots at height zero.
        float r = body.atkDistance * 0.6f;
        var left = w.AddBot(Team.human, at + new Vector3(-r, -at.Y, 0.3f));
        var ahead = w.AddBot(Team.human, at + new Vector3(0, -at.Y, r));
        var right = w.AddBot(Team.human, at + new Vector3(r, -at.Y, 0.3f));
        var behind = w.AddBot(Team.human, at + new Vector3(0, -at.Y, -r));
        // Straight ahead but 2 units past the reach, so distance alone must spare this bot.
        var far = w.AddBot(Team.human, at + new Vector3(0, -at.Y, body.atkDistance + 2));
        // The team mate stands beside the enemy ahead, inside cone and reach, so nothing but its
        // team can keep it unhurt.
        var friend = w.AddBot(Team.vandrik, at + new Vector3(0.5f, -at.Y, r), VandrikId.vandrik2);
        foreach (var b in w.Level.bots) b.BotStartGame();
        // Health is noted after BotStartGame, so a change made at the start is not taken for
        // damage. No frame runs between here and the asserts, so the bots keep the places chosen
        // above.
        var hp = w.Level.bots.ToDictionary(b => b, b => b.hp);

        body.Atk();

        Assert.True(left.hp < hp[left]);
        Assert.True(ahead.hp < hp[ahead]);
        Assert.True(right.hp < hp[right]);
        Assert.Equal(hp[behind], behind.hp);
        Assert.Equal(hp[far], far.hp);
        Assert.Equal(hp[friend], friend.hp);
    }

    [Fact]
    public void AHumanFallsWithoutAPushAndACreatureIsPushedAtThePartNearestTheHit()
    {
        using var w = new PlayerWorld();
        var human = BodyRigging.Human(TemplateLibrary.Build("body_human"), isFps: false, owner: null);
        human.transform.position = new Vector3(-10, 0, 0);
        var creature = BodyRigging.Creature(TemplateLibrary.Build("creature_vandrik1"), VandrikId.vandrik1, null, isPlayer: false);
        creature.transform.position = new Vector3(10, 0, 0);
        w.Step();

        human.PlayDieAnim(new Vector3(-10, 2, -10), new Vector3(-10, 2, 0));
        Assert.False(human.animator!.enabled);
        Assert.All(human.rigidbodies, b => Assert.False(b.isKinematic));
        // The parts are free to fall but have no speed yet, because no frame has run since the
        // death for gravity to act.
        Assert.All(human.rigidbodies, b => Assert.Equal(Vector3.Zero, b.velocity));

        // The hit lies 0.1 above the first part, yet the assert below works out the nearest part
        // by distance, so it does not depend on the order of the parts.
        var hit = creature.rigidbodies[0].transform.position + new Vector3(0, 0.1f, 0);
        // The attacker stands 10 units behind the hit along z, so a push away from it must have a
        // positive Z.
        creature.PlayDieAnim(hit - new Vector3(0, 0, 10), hit);
        Assert.False(creature.animator!.enabled);
        Assert.All(creature.rigidbodies, b => Assert.False(b.isKinematic));
        var pushed = creature.rigidbodies.Where(b => b.velocity != Vector3.Zero).ToList();
        Assert.Single(pushed);
        Assert.Same(creature.rigidbodies.OrderBy(b => Vector3.Distance(b.transform.position, hit)).First(), pushed[0]);
        Assert.True(pushed[0].velocity.Z > 0, "pushed away from the attacker");

        // The root bone the win camera looks at: the first part of a human, the heaviest of a creature.
        Assert.Same(human.rigidbodies[0].transform, human.GetRootRig());
        Assert.Same(creature.rigidbodies.OrderByDescending(b => b.mass).First().transform, creature.GetRootRig());
    }

    [Fact]
    public void SkinsAndTheInvisibleLook()
    {
        using var w = new PlayerWorld();
        var human = BodyRigging.Human(TemplateLibrary.Build("body_human"), isFps: false, owner: null);
        human.PlayerSelectWeapon(WeaponId.weapon0);
        human.SetSkin(3);
        Assert.Equal(3, human.look!.skinIndex);
        // The skin number also picks the hair: with skin 3, hair 3 is shown and the others are
        // hidden.
        for (int i = 0; i < human.hairs.Count; i++) Assert.Equal(i == 3, human.hairs[i].activeSelf);

        var look = new Color(0.5f, 0.8f, 1f, 0.3f);
        var shape = human.allBodyMesh[0];
        // The colour is noted before the look changes. The same look is passed when switching off,
        // so that call must ignore its colour argument and restore the body's own.
        var own = shape.color;
        human.SetInvisable(true, look);
        Assert.Equal(look, shape.color);
        Assert.All(human.currentWeaponItem!.weaponMeshs, m => Assert.Equal(look, m.color));
        human.SetInvisable(false, look);
        Assert.Equal(own, shape.color);
        Assert.All(human.currentWeaponItem.weaponMeshs, m => Assert.NotEqual(look, m.color));

        // The first-person arms keep their look: skins are for bots.
        w.Player.playerAnimation!.SetSkin(5);
        Assert.NotEqual(5, w.Player.playerAnimation.look!.skinIndex);
    }

    [Fact]
    public void TheReloadClipEndsInTheOwnersReload()
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon0);
        // One bullet is left so that the refill shows as a jump from 1 to maxCap.
        w.Player.bulletInMagazine = 1;
        w.Player.Reload();
        float len = w.Assets.GetWeaponData(WeaponId.weapon0)!.reloadAnim!.length;
        // The two runs add up to 1.1 clip lengths. For a 2 s clip the magazine is read at 1 s,
        // still unfilled, and at 2.2 s, when the end of the clip must have filled it.
        w.RunSeconds(len * 0.5);
        Assert.Equal(1, w.Player.bulletInMagazine);
        w.RunSeconds(len * 0.6);
        Assert.Equal(w.Player.maxCap, w.Player.bulletInMagazine);
    }

    [Fact]
    public void The_editor_tools_gather_every_childs_parts_and_meshes_inactive_ones_included()
    {
        using var w = new PlayerWorld();
        var go = new SceneObject("Body");
        // The tree is Body, Limb, Hidden, with a physics part and a shape on each of the last two.
        // Finding both takes a search through all depths that does not skip the inactive branch.
        var limb = new SceneObject("Limb", go.transform);
        var hidden = new SceneObject("Hidden", limb.transform);
        hidden.SetActive(false);
        foreach (var o in new[] { limb, hidden })
        {
            o.AddComponent<PhysicsBody>();
            var shape = new SceneObject("Shape", o.transform).AddComponent<ShapeRenderer>();
            shape.color = o == limb ? Color.red : Color.blue;
        }
        var human = go.AddComponent<HumanAnimation>();
        human.GetAllPart();
        human.GetAllBodyMesh();
        Assert.Equal(2, human.rigidbodies.Count);
        Assert.Equal(2, human.allBodyMesh.Count);

        var creatureObject = new SceneObject("Creature");
        // Moving the limb takes Hidden along, so the creature gathers the same two parts and
        // shapes the human had.
        limb.transform.SetParent(creatureObject.transform, false);
        var creature = creatureObject.AddComponent<VandrikAnimation>();
        creature.GetAllPart();
        creature.GetAllSkinMesh();
        Assert.Equal(2, creature.rigidbodies.Count);
        var own = creature.skinnedMeshRenderers.Select(r => r.color).ToList();
        // The stored colours must match the renderers index by index, since each renderer gets its
        // own colour back when the invisible look ends.
        Assert.Equal(own, creature.defautMats);
        // Comparing as sets proves that both colours were found without fixing the order in which
        // the shapes are gathered.
        Assert.Equal(new HashSet<Color> { Color.red, Color.blue }, own.ToHashSet());
        // The gathered colours are what the invisible look returns to.
        creature.SetInvisable(true, Color.white);
        Assert.All(creature.skinnedMeshRenderers, r => Assert.Equal(Color.white, r.color));
        creature.SetInvisable(false, Color.white);
        Assert.Equal(own, creature.skinnedMeshRenderers.Select(r => r.color));
    }
}
