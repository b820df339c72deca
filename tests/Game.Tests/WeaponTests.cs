/*
 * Checks how ranged and melee weapons, rockets, explosive boxes, teleports, object pools and
 * weapon models behave in a running level. A test opens a LevelTestKit, places bots or the player,
 * triggers an attack or a contact directly, and compares hit points, ammunition or active flags.
 * Effects that take time are checked by running the host to just before and just after the
 * expected moment. TestShooter and the Gun helper replace random rolls with fixed values, while
 * the player tests at the end use the real player with its magazine and recoil accuracy. Bots
 * start with 100 hit points unless a test sets more.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;

namespace Game.Tests;

/// <summary>A shooter whose accuracy, fire rate and aim the test sets.</summary>
internal sealed class TestShooter : Character
{
    public float accuracy = 1f;
    public float fireRate = 1f;
    public float recoilTaken;
    public int shots;
    public override float GetAcuracyRate() => accuracy;
    /// <summary>
    /// Counts the times the weapon asks for the fire roll, not the hits. The weapon asks once per
    /// attack, and only when it has a target.
    /// </summary>
    public override float SpawnBulletRate() { shots++; return fireRate; }
    /// <summary>
    /// Adds the recoil up instead of applying it, so a test can compare the sum over many attacks.
    /// </summary>
    public override void GunRecoil(float recoil) => recoilTaken += recoil;
}

public class WeaponTests
{
    /// <summary>
    /// Builds a shooter with 10 damage and a muzzle 2.5 units above its feet. The owner is assigned
    /// before SetWeapon, which also receives the muzzle as the point that shots leave from.
    /// </summary>
    private static (rangeWeapon gun, TestShooter owner) Gun(LevelTestKit kit, WeaponData data, Vector3 at)
    {
        var go = new SceneObject("Shooter");
        go.transform.position = at;
        var owner = go.AddComponent<TestShooter>();
        owner.damage = 10f;
        var muzzle = new SceneObject("Muzzle", go.transform);
        muzzle.transform.localPosition = new Vector3(0, 2.5f, 0);
        var gun = go.AddComponent<rangeWeapon>();
        gun.owner = owner;
        gun.SetWeapon(data, muzzle.transform);
        return (gun, owner);
    }

    /// <summary>
    /// The defaults give a hit-scan rifle with a recoil of 2 per attack. Passing a rocket bullet
    /// and a blast area turns the same data into a launcher.
    /// </summary>
    private static WeaponData Rifle(float area = 0f, BulletType bullet = BulletType.normal) => new()
    {
        id = WeaponId.weapon2, name = "rifle", isRange = true, attackRange = 40, attack = 10, recoilForce = 2,
        bulletType = bullet, bulletExpolosionArea = area, muzzleFlashFX = "fx_muzzle_small",
    };

    [Theory]
    [InlineData(1f, 20)]      // every shot hits
    [InlineData(0f, 0)]       // none does
    public void Hit_scan_damage_follows_the_accuracy_roll(float accuracy, int expectedHits)
    {
        // With 20 attacks of 10 damage, full accuracy takes 200 from 10000 and zero accuracy takes
        // nothing. The recoil is 20 × 2 = 40 in both rows, so a miss kicks as hard as a hit.
        using var kit = new LevelTestKit();
        var target = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 15));
        target.maxHp = target.hp = 10000f;
        var (gun, owner) = Gun(kit, Rifle(), Vector3.Zero);
        owner.accuracy = accuracy;
        owner.currentTarget = target;
        for (int i = 0; i < 20; i++) gun.Atk();
        Assert.Equal(10000f - 10f * expectedHits, target.hp, 3);
        Assert.Equal(20, owner.shots);
        Assert.Equal(40f, owner.recoilTaken, 3);
    }

    [Fact]
    public void A_bot_hits_by_the_level_hit_rate()
    {
        using var kit = new LevelTestKit();
        // Bots take their accuracy from the level, not from their own field. With 1 damage per hit
        // the lost hit points equal the number of hits: about 2000 × 0.4 = 800. The range of 100
        // either side is over four standard deviations, so chance alone should hardly ever fail
        // the test.
        kit.Level.hitRate = 0.4f;
        var target = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 15));
        target.maxHp = target.hp = 1_000_000f;
        var shooter = kit.MakeBot(Team.human, Vector3.Zero);
        shooter.damage = 1f;
        shooter.currentTarget = target;
        var gun = shooter.sceneObject.AddComponent<rangeWeapon>();
        gun.owner = shooter;
        gun.SetWeapon(Rifle(), shooter.transform);
        for (int i = 0; i < 2000; i++) gun.Atk();
        float hits = 1_000_000f - target.hp;
        Assert.InRange(hits, 700, 900);
    }

    [Fact]
    public void No_target_no_shot_and_no_recoil()
    {
        using var kit = new LevelTestKit();
        var (gun, owner) = Gun(kit, Rifle(), Vector3.Zero);
        // Without a target the attack ends before the fire roll, so the shot counter stays at 0 as
        // well as the recoil.
        gun.Atk();
        Assert.Equal(0, owner.shots);
        Assert.Equal(0f, owner.recoilTaken);
    }

    [Fact]
    public void A_missed_fire_roll_still_kicks_the_view()
    {
        using var kit = new LevelTestKit();
        var target = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 15));
        var (gun, owner) = Gun(kit, Rifle(), Vector3.Zero);
        // A fire rate of 0 suppresses the shot itself, unlike an accuracy of 0, where the shot is
        // fired and misses. One attack still adds its recoil of 2.
        owner.fireRate = 0f;
        owner.currentTarget = target;
        gun.Atk();
        Assert.Equal(100f, target.hp);
        Assert.Equal(2f, owner.recoilTaken);
    }

    [Fact]
    public void A_rocket_does_no_hit_scan_damage_and_explodes_where_it_arrives()
    {
        using var kit = new LevelTestKit();
        // Keeps the player far outside the blast, so that only the two bots are involved.
        kit.Player.transform.position = new Vector3(60, 0, 60);
        var target = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 30));
        var beside = kit.MakeBot(Team.vandrik, new Vector3(2, 0, 30));
        var (gun, owner) = Gun(kit, Rifle(area: 4f, bullet: BulletType.rpg), Vector3.Zero);
        owner.damage = 50f;
        owner.currentTarget = target;
        gun.Atk();
        // Checked straight after the attack: the launcher must not also deal instant hit-scan
        // damage.
        Assert.Equal(100f, target.hp);
        var flying = gun.lastProjectile!;
        Assert.True(flying.speed > 0f);
        // Aim 2.5 above the target's feet: distance ≈ 30 at the projectile's speed.
        double flight = Vector3.Distance(new Vector3(0, 2.5f, 0), new Vector3(0, 2.5f, 30)) / flying.speed;
        // Halfway through the flight nothing may have exploded yet. The second run adds 0.05 s, so
        // that rounding to whole frames cannot end it before the arrival.
        kit.Host.RunSeconds(flight * 0.5);
        Assert.Equal(100f, target.hp);
        kit.Host.RunSeconds(flight * 0.5 + 0.05);
        Assert.Equal(50f, target.hp, 3);
        // Blast damage drops by distance over radius, in hit points and not as a share: at 2 units
        // of a 4-unit radius the loss is 50 - 2/4 = 49.5. The target at the centre loses the full
        // 50.
        Assert.Equal(100f - 49.5f, beside.hp, 3);
        Assert.False(flying.sceneObject.activeSelf);   // back in the pool
    }

    [Fact]
    public void A_shot_aimed_at_the_muzzle_arrives_at_once_and_the_flash_has_no_direction()
    {
        using var kit = new LevelTestKit();
        var go = new SceneObject("Shooter");
        var owner = go.AddComponent<AimedShooter>();
        // The aim point equals the muzzle's world position, because the shooter stands at the
        // origin. Flight distance is then zero, and so is the vector from which a direction would
        // be computed. The target is still needed, since an attack without one does nothing.
        owner.aim = new Vector3(0, 2.5f, 0);
        owner.currentTarget = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 10));
        var muzzle = new SceneObject("Muzzle", go.transform);
        muzzle.transform.localPosition = new Vector3(0, 2.5f, 0);
        var gun = go.AddComponent<rangeWeapon>();
        gun.owner = owner;
        gun.SetWeapon(Rifle(area: 4f, bullet: BulletType.rpg), muzzle.transform);
        gun.Atk();
        kit.Host.Step();
        kit.Host.Step();
        // An inactive projectile has landed and gone back to the pool; a zero-length flight must
        // not leave it hanging in the scene.
        Assert.False(gun.lastProjectile!.sceneObject.activeSelf);
    }

    /// <summary>
    /// Returns a fixed aim point regardless of the current target, which lets the test place it
    /// exactly on the muzzle.
    /// </summary>
    private sealed class AimedShooter : Character
    {
        public Vector3 aim;
        public override Vector3 GetShootPoint() => aim;
    }

    [Fact]
    public void A_melee_weapon_hits_only_a_target_in_the_body_cone()
    {
        using var kit = new LevelTestKit();
        var bot = kit.MakeBot(Team.human, Vector3.Zero);
        bot.damage = 7f;
        var bodyObject = new SceneObject("Arms", bot.transform);
        var body = bodyObject.AddComponent<HumanAnimation>();
        // Both targets stand 3 units away, inside the reach of 4, so distance cannot explain the
        // difference. Only the 90-degree cone does: the bot faces positive Z, and the second
        // target is directly behind it.
        body.atkDistance = 4f;
        body.fovAngle = 90f;
        var blade = bodyObject.AddComponent<MeleWeapon>();
        blade.owner = bot;
        blade.playerAnimation = body;
        var front = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 3));
        var behind = kit.MakeBot(Team.vandrik, new Vector3(0, 0, -3));
        bot.currentTarget = front;
        blade.Atk();
        bot.currentTarget = behind;
        blade.Atk();
        Assert.Equal(93f, front.hp, 3);
        Assert.Equal(100f, behind.hp, 3);
    }

    [Fact]
    public void An_explosive_box_blows_once_hurting_bots_and_the_player_within_its_radius()
    {
        using var kit = new LevelTestKit();
        // The template supplies the radius, ring and scale through its info component; they are
        // copied by hand onto the behaviour. TestScale must come after that, because it sizes the
        // ring as radius times multiplier.
        var boxObject = TemplateLibrary.Build(BodyTemplates.ExplosiveBox);
        var info = boxObject.GetComponent<ExplosiveBoxInfo>()!;
        var box = boxObject.AddComponent<ExpolosionBox>();
        box.radius = info.radius;
        box.expoloRing = info.ring;
        box.scaleMultipler = info.scaleMultipler;
        box.TestScale();
        kit.Controller.expolosionBoxes.Add(box);
        Assert.Equal(info.radius * info.scaleMultipler, info.ring!.localScale.X, 3);

        // One unit inside and one unit outside the radius, to pin the edge of the blast.
        var near = kit.MakeBot(Team.vandrik, new Vector3(0, 0, info.radius - 1));
        var far = kit.MakeBot(Team.vandrik, new Vector3(0, 0, info.radius + 1));
        kit.Player.transform.position = new Vector3(1, 0, 0);
        kit.Player.curHp = 1000f;
        // A single point of damage sets the box off. Its blast has no falloff: the bot near the
        // edge and the player 1 unit away lose the same configured amount.
        box.TakeDamage(1f, kit.Player, Vector3.Zero);
        Assert.Equal(100f - kit.Config.ExpolosionBoxDamage, near.hp, 3);
        Assert.Equal(100f, far.hp);
        Assert.Equal(1000f - kit.Config.ExpolosionBoxDamage, kit.Player.curHp, 3);
        Assert.Equal("Expolosion", box.VandrikID());
        Assert.False(boxObject.activeSelf);
        Assert.True(box.isDead);

        // The spent box is no revenge target: the bot's next decision forgets it.
        Assert.Same(box, near.lastAttacker);
        // The state is set to in-game before the bot is made to decide, and the decision is what
        // clears the remembered attacker.
        kit.Controller.gamesState = GamesState.inGame;
        kit.Decide(near);
        Assert.Null(near.lastAttacker);
        Assert.NotSame(box, near.currentTarget);

        // Used up: a second hit or a rocket's blast changes nothing.
        box.TakeDamage(1f, kit.Player, Vector3.Zero);
        // This blast does 1 damage over a radius of 10, less distance over radius, so the player
        // at 1 unit loses 1 - 0.1 = 0.9. Had the box gone off again, both would have lost the box
        // damage a second time.
        kit.Controller.CreateExpolosion(1f, 10f, Vector3.Zero, kit.Player);
        Assert.Equal(100f - kit.Config.ExpolosionBoxDamage - (1f - (info.radius - 1) / 10f), near.hp, 2);
        Assert.Equal(1000f - kit.Config.ExpolosionBoxDamage - 0.9f, kit.Player.curHp, 2);
    }

    [Fact]
    public void A_teleport_moves_a_creature_to_the_other_port_and_both_rest_for_5_s()
    {
        using var kit = new LevelTestKit();
        var a = PortAt(new Vector3(-20, 0, 0));
        var b = PortAt(new Vector3(20, 0, 0));
        // The ports are linked in both directions, so that the contact with one can also put the
        // other to rest.
        a.otherPort = b; b.otherPort = a;
        var bot = kit.MakeBot(Team.vandrik, new Vector3(-30, 0, 0));
        // Runs a frame with the bot still outside the port, then warps it in, so that the entry
        // happens during the steps that follow.
        kit.Host.Step();
        bot.agent!.Warp(new Vector3(-20, 0, 0));
        kit.Host.Step();
        kit.Host.Step();
        Assert.True(Vector3.Distance(bot.transform.position, b.teleDestination!.position) < 1.5f, $"at {bot.transform.position}");
        // Both triggers are switched off, including the one at the arrival side, so the creature
        // is not sent straight back.
        Assert.False(a.boxCollider!.enabled);
        Assert.False(b.boxCollider!.enabled);
        Assert.False(b.visual!.activeSelf);
        // The two runs bracket the rest time: still off at about 4.9 s, on again at about 5.1 s.
        kit.Host.RunSeconds(4.9);
        Assert.False(a.boxCollider.enabled);
        kit.Host.RunSeconds(0.2);
        Assert.True(a.boxCollider.enabled);
        Assert.True(b.boxCollider.enabled);
        Assert.True(b.visual.activeSelf);
    }

    [Fact]
    public void A_human_bot_does_not_take_a_teleport()
    {
        using var kit = new LevelTestKit();
        var a = PortAt(new Vector3(-20, 0, 0));
        var b = PortAt(new Vector3(20, 0, 0));
        a.otherPort = b; b.otherPort = a;
        var bot = kit.MakeBot(Team.human, new Vector3(-30, 0, 0));
        kit.Host.Step();
        bot.agent!.Warp(new Vector3(-20, 0, 0));
        kit.Host.Step();
        kit.Host.Step();
        // The port's trigger is still enabled, so it was not used at all; the negative X shows
        // that the bot stayed on its own side.
        Assert.True(a.boxCollider!.enabled);
        Assert.True(bot.transform.position.X < 0);
    }

    /// <summary>
    /// Builds a port from the template and copies the trigger, visual and destination from its info
    /// component. Linking the two ports is left to the caller.
    /// </summary>
    private static Teleport PortAt(Vector3 at)
    {
        var go = TemplateLibrary.Build(BodyTemplates.TeleportPort);
        go.transform.position = at;
        var info = go.GetComponent<TeleportInfo>()!;
        var port = go.AddComponent<Teleport>();
        port.boxCollider = info.trigger;
        port.visual = info.visual;
        port.teleDestination = info.destination;
        return port;
    }

    [Fact]
    public void Starting_a_level_fills_the_pools_its_fighters_use_so_their_first_attacks_build_nothing()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.Player.SelectWeapon(WeaponId.weapon0);
        // Weapons are assigned before StartGame, which fills the pools according to what the
        // fighters carry. With the player these three bots make the four shooters counted below.
        for (int i = 0; i < 3; i++) kit.MakeBot(Team.human, new Vector3(5 * i, 0, -20)).weaponID = WeaponId.weapon2;
        kit.MakeBot(Team.vandrik, new Vector3(0, 0, 30));
        kit.Controller.StartGame();

        // Four shooters: at least a projectile and a blood effect each are idle in the pools.
        var projectile = kit.Assets.GetProjectile(BulletType.normal)!;
        TemplateRef blood = "fx_blood";
        Assert.True(ObjectPool.IdleCount(projectile.template) >= 4, $"{ObjectPool.IdleCount(projectile.template)} projectiles");
        Assert.True(ObjectPool.IdleCount(blood.template) >= 4, $"{ObjectPool.IdleCount(blood.template)} blood effects");
        // Baseline for the check below: taking four projectiles and four blood effects must come
        // wholly from idle objects and leave this count unchanged.
        int built = ObjectPool.builtCount;
        var taken = new List<SceneObject>();
        for (int i = 0; i < 4; i++)
        {
            // Projectiles and effects are added in turn, so index 0, inspected below, is a
            // projectile.
            taken.Add(ObjectPool.Spawn(projectile.template, Vector3.Zero, Quaternion.Identity));
            taken.Add(GamePlayManager.SpawnPooledEffect(blood, Vector3.Zero, Quaternion.Identity)!);
        }
        Assert.Equal(built, ObjectPool.builtCount);
        // A projectile taken out ahead of the fight has no return timer: it goes back when it lands.
        Assert.Null(taken[0].GetComponent<AutoDespawn>());
        Assert.NotNull(taken[0].GetComponent<Projectile>());
    }

    [Fact]
    public void A_pooled_effect_returns_to_the_pool_after_its_duration()
    {
        using var kit = new LevelTestKit();
        var fx = GamePlayManager.SpawnPooledEffect("fx_blood", Vector3.Zero, Quaternion.Identity)!;
        var timer = fx.GetComponent<AutoDespawn>()!;
        // The timed return must use the pooling timer; DespawnAfter must not be attached as well.
        Assert.Null(fx.GetComponent<DespawnAfter>());
        float duration = timer.duration;
        Assert.True(duration > 0.1f);
        // Stops 0.1 s short of the duration, and the next run passes it by the same margin.
        kit.Host.RunSeconds(duration - 0.1);
        Assert.True(fx.activeSelf);
        kit.Host.RunSeconds(0.2);
        Assert.False(fx.activeSelf);
        // Getting the very same object back shows that it was returned to the pool, not just
        // hidden.
        var again = GamePlayManager.SpawnPooledEffect("fx_blood", Vector3.One, Quaternion.Identity)!;
        Assert.Same(fx, again);
    }

    [Fact]
    public void A_weapon_item_hides_its_moving_part_for_its_delay_and_takes_the_invisible_look()
    {
        using var kit = new LevelTestKit();
        var model = WeaponModels.Build(WeaponId.weapon5).GetComponent<WeaponModel>()!;
        var item = WeaponItem.Of(model);
        Assert.Same(model.muzzle, item.spawnBulletPos);
        item.PlayAttackEffect();
        Assert.False(item.subObject!.sceneObject.activeSelf);
        // The moving part is checked 0.05 s before and 0.05 s after the delay ends.
        kit.Host.RunSeconds(item.delayTime - 0.05);
        Assert.False(item.subObject.sceneObject.activeSelf);
        kit.Host.RunSeconds(0.1);
        Assert.True(item.subObject.sceneObject.activeSelf);
        var look = new Color(0.5f, 0.8f, 1f, 0.25f);
        // The weapon's own colour is saved before the invisible look is applied, so the last check
        // proves that it is restored and not reset to some default.
        var own = item.weaponMeshs[0].color;
        item.SetInvisible(true, look);
        Assert.Equal(look, item.weaponMeshs[0].color);
        item.SetInvisible(false, look);
        Assert.Equal(own, item.weaponMeshs[0].color);
    }
}

public class WeaponPlayerTests
{
    /// <summary>
    /// Gives the real player a weapon and copies onto it the values that shooting reads: damage,
    /// ammunition per shot and a full magazine. Tests need to set only the target and the aim point
    /// afterwards.
    /// </summary>
    private static rangeWeapon PlayerGun(LevelTestKit kit, WeaponData data)
    {
        var gun = kit.Player.sceneObject.AddComponent<rangeWeapon>();
        gun.owner = kit.Player;
        gun.SetWeapon(data, kit.Player.transform);
        kit.Player.currentWeaponData = data;
        kit.Player.damage = data.attack;
        kit.Player.bulletPerShoot = data.ammoPerShot;
        kit.Player.bulletInMagazine = kit.Player.maxCap = data.maxAmmo;
        return gun;
    }

    // The player's shots: sure within 20 units, else as accurate as the recoil left it.
    [Theory]
    [InlineData(15f, 0f, 20)]
    [InlineData(19.9f, 0f, 20)]
    [InlineData(25f, 0f, 0)]
    [InlineData(25f, 1f, 20)]
    public void Player_accuracy_within_and_past_20_units(float distance, float recoilAccuracy, int expectedHits)
    {
        // At 19.9 units the shots land even with a recoil accuracy of 0, while at 25 units the
        // same value misses every time and a value of 1 hits every time. The magazine of 1000
        // outlasts the 20 attacks, and zero recoil keeps the accuracy set here from changing
        // between them.
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var target = kit.MakeBot(Team.vandrik, new Vector3(0, 0, distance));
        target.maxHp = target.hp = 100000f;
        var rifle = new WeaponData { name = "rifle", isRange = true, attackRange = 50, attack = 10, maxAmmo = 1000, ammoPerShot = 1, recoilForce = 0 };
        var gun = PlayerGun(kit, rifle);
        kit.Player.acuracyRecoil = recoilAccuracy;
        kit.Player.currentTarget = target;
        kit.Player.raycastHitPos = target.transform.position + new Vector3(0, 1.5f, 0);
        for (int i = 0; i < 20; i++) gun.Atk();
        Assert.Equal(100000f - 10f * expectedHits, target.hp, 2);
    }

    [Fact]
    public void A_shotgun_with_5_per_shot_empties_5_and_deals_5_times_the_damage()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var target = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 10));
        target.maxHp = target.hp = 1000f;
        // A magazine of 30 at 5 per shot lasts exactly six attacks. Each deals 5 × 8 = 40, so the
        // target goes from 1000 to 960 after the first and to 760 after the sixth.
        var shotgun = new WeaponData { name = "shotgun", isRange = true, attackRange = 22, attack = 8, maxAmmo = 30, ammoPerShot = 5, recoilForce = 0, bulletType = BulletType.pentaBullet };
        var gun = PlayerGun(kit, shotgun);
        kit.Player.currentTarget = target;
        kit.Player.raycastHitPos = target.transform.position;
        gun.Atk();
        Assert.Equal(25, kit.Player.bulletInMagazine);
        Assert.Equal(1000f - 5 * 8f, target.hp, 3);
        // Five more attacks use up the remaining 25 rounds, ending at exactly 0.
        for (int i = 0; i < 5; i++) gun.Atk();
        Assert.Equal(0, kit.Player.bulletInMagazine);
        Assert.Equal(1000f - 6 * 5 * 8f, target.hp, 3);
    }
}
