/*
 * Runs the player's fighting code in a small simulated world and compares it with worked numbers.
 * A test creates a PlayerWorld, sets tuning and upgrade levels, selects a weapon or creature, then
 * calls a player method directly or lets frames pass with Step and RunSeconds. Tuning and levels
 * are set before the selection, which turns them into damage, speed and HP. Tests that read the
 * crosshair, ammo text, HP bar or flash ask for the HUD. Timed tests wait slightly longer than the
 * effect lasts, so a changed duration in the game can fail them.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>The player's stats, aim, accuracy, magazine, damage, death, regeneration, revive and cameras.</summary>
public sealed class PlayerCombatTests
{
    /// <summary>Gives a catalogue weapon fixed numbers, so the tables below do not follow the authored tuning.</summary>
    private static WeaponData Weapon(PlayerWorld w, WeaponId id, float attack, float speedDown, int ammoPerShot = 1, int maxAmmo = 30)
    {
        // This is the world's own catalogue entry, changed in place, so SelectWeapon sees the new
        // numbers only if it comes after this call. The ammo values are skipped for a melee
        // weapon.
        var data = w.Assets.GetWeaponData(id)!;
        data.attack = attack;
        data.movementSpeedDown = speedDown;
        if (data.isRange)
        {
            data.ammoPerShot = ammoPerShot;
            data.maxAmmo = maxAmmo;
        }
        return data;
    }

    /// <summary>
    /// Damage is attack times ammo per shot, plus 10 % a level: 9 x 5 x 1.2 = 54. Speed is 12 plus
    /// 5 % of that a level, and the weapon's speed-down comes off afterwards: 12 x 1.05 - 1 = 11.6,
    /// not 11 x 1.05. Max HP is 100 plus 20 a level, and selecting fills the current HP to it.
    /// </summary>
    [Theory]
    // weapon, attack, speed-down, ammo per shot, damage/speed/hp levels → damage, speed, max HP
    [InlineData(WeaponId.weapon0, 10f, 0f, 1, 0, 0, 0, 10f, 12f, 100f)]
    [InlineData(WeaponId.weapon0, 10f, 0f, 1, 4, 2, 3, 14f, 13.2f, 160f)]
    [InlineData(WeaponId.weapon4, 60f, 2f, 1, 1, 0, 1, 66f, 10f, 120f)]
    [InlineData(WeaponId.weapon3, 9f, 1f, 5, 0, 1, 0, 45f, 11.6f, 100f)]
    [InlineData(WeaponId.weapon3, 9f, 1f, 5, 2, 0, 0, 54f, 11f, 100f)]
    [InlineData(WeaponId.weapon1, 30f, 0.5f, 1, 5, 4, 5, 45f, 13.9f, 200f)]
    public void AWeaponsStatsFollowTheUpgradeLevels(WeaponId id, float attack, float speedDown, int ammoPerShot,
        int damageLevel, int speedLevel, int hpLevel, float damage, float speed, float maxHp)
    {
        using var w = new PlayerWorld();
        Weapon(w, id, attack, speedDown, ammoPerShot);
        w.Profile.playerDamageLevel = damageLevel;
        w.Profile.playerSpeedLevel = speedLevel;
        w.Profile.playerHpLevel = hpLevel;

        w.Player.SelectWeapon(id);

        Assert.Equal(damage, w.Player.GetDamage(), 3);
        Assert.Equal(speed, w.Player.playerMovement!.speed, 3);
        Assert.Equal(maxHp, w.Player.maxHp, 3);
        Assert.Equal(maxHp, w.Player.curHp, 3);
        Assert.True(w.Player.startGame);
        Assert.Equal(w.Player.playerAnimation, w.Player.animationControl);
    }

    /// <summary>
    /// The same percentages apply to the creature's own numbers, with no weapon slowing it: 18 x
    /// 1.2 = 21.6 damage, 10 x 1.2 = 12 speed at level 4. HP grows by 20 % of the creature's base,
    /// so level 3 gives 180 x 1.6 = 288.
    /// </summary>
    [Theory]
    // creature, damage/speed/hp levels → damage, speed, max HP (Brute: attack 18, speed 10, HP 180)
    [InlineData(0, 0, 0, 18f, 10f, 180f)]
    [InlineData(2, 2, 1, 21.6f, 11f, 216f)]
    [InlineData(1, 4, 3, 19.8f, 12f, 288f)]
    public void ACreaturesStatsFollowTheUpgradeLevels(int damageLevel, int speedLevel, int hpLevel, float damage, float speed, float maxHp)
    {
        using var w = new PlayerWorld();
        var data = w.Assets.GetVandrikData(VandrikId.vandrik1)!;
        data.attack = 18; data.Speed = 10; data.hp = 180;
        w.Profile.playerDamageLevel = damageLevel;
        w.Profile.playerSpeedLevel = speedLevel;
        w.Profile.playerHpLevel = hpLevel;

        w.Player.SelectVandrik(VandrikId.vandrik1);
        w.Step();

        Assert.Equal(damage, w.Player.GetDamage(), 3);
        Assert.Equal(speed, w.Player.playerMovement!.speed, 3);
        Assert.Equal(maxHp, w.Player.maxHp, 3);
        Assert.True(w.Player.isMelee);
        Assert.NotNull(w.Player.vandrikAnimation);
        // The movement and the general animation control must both point at the creature's
        // animation once the arms are gone, or they would keep driving the removed one.
        Assert.Equal(w.Player.vandrikAnimation, w.Player.animationControl);
        Assert.Equal(w.Player.vandrikAnimation, w.Player.playerMovement.playerAnimation);
        Assert.True(w.Player.playerAnimation == null, "the human arms are gone");
        Assert.Equal(data.name, w.Player.VandrikID());
        Assert.Equal("", w.Player.WeaponID());
    }

    /// <summary>
    /// The limit itself belongs to the far side: 19.9 gives full accuracy even with a recoil value
    /// of 0.05, while exactly 20 already gives the recoil's 0.3. Without a target the rate is 0,
    /// whatever the recoil.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.3f, false, 0f)]
    [InlineData(15f, 0.3f, true, 1f)]
    [InlineData(19.9f, 0.05f, true, 1f)]
    [InlineData(20f, 0.3f, true, 0.3f)]
    [InlineData(25f, 0.3f, true, 0.3f)]
    [InlineData(60f, 0.8f, true, 0.8f)]
    public void AccuracyIsFullWithin20UnitsAndTheRecoilsPastThem(float distance, float recoilAccuracy, bool hasTarget, float expected)
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon2);
        var bot = w.AddBot(Team.vandrik, new Vector3(0, 0, distance));
        // Target and recoil accuracy are set by hand right before the call, so the result does not
        // depend on what the aim finds.
        w.Player.currentTarget = hasTarget ? bot : null;
        w.Player.acuracyRecoil = recoilAccuracy;
        Assert.Equal(expected, w.Player.GetAcuracyRate(), 4);
    }

    [Fact]
    public void AShotgunTakesFiveShellsAShotAndReloadsWhenEmpty()
    {
        using var w = new PlayerWorld(withHud: true);
        Weapon(w, WeaponId.weapon3, 9f, 1f, ammoPerShot: 5, maxAmmo: 30);
        w.Player.SelectWeapon(WeaponId.weapon3);
        Assert.Equal(5, w.Player.bulletPerShoot);
        Assert.Equal(45f, w.Player.GetDamage(), 3);

        // A shot takes five shells and returns the full rate of 1: 30 - 5 = 25. Five more shots
        // use up the remaining 25 exactly.
        Assert.Equal(1f, w.Player.SpawnBulletRate());
        Assert.Equal(25, w.Player.bulletInMagazine);
        Assert.Equal("25", w.View!.bulletText!.text);
        for (int i = 0; i < 5; i++) w.Player.SpawnBulletRate();
        Assert.Equal(0, w.Player.bulletInMagazine);
        Assert.Equal("0", w.View.bulletText.text);
        // The empty magazine started the reload: the button locks and counts down.
        Assert.False(w.View.buttonReload!.interactable);

        // The reload clip's end mark refills the magazine.
        float reload = w.Assets.GetWeaponData(WeaponId.weapon3)!.reloadAnim!.length;
        // The wait comes from the clip's own length, since the refill hangs on the clip and not on
        // a fixed time. The 0.3 s are a margin for the end mark to be reached.
        w.RunSeconds(reload + 0.3);
        Assert.Equal(30, w.Player.bulletInMagazine);
        Assert.Equal("30", w.View.bulletText.text);
        Assert.True(w.View.buttonReload.interactable);
    }

    [Fact]
    public void AnEnemyUnderTheCrosshairIsAttackedAutomatically()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon2);
        // A creature tall enough to stand in the level view's line.
        var bot = w.AddBot(Team.vandrik, new Vector3(0, 0, 12), VandrikId.vandrik1);
        bot.BotStartGame();
        // Read before the first frame, so damage from a shot fired early in the attack still
        // counts.
        float hp = bot.hp;
        // One frame is enough for the aim to find the bot, start the attack and turn the crosshair
        // green. The hit point lies at or just before the bot's 12 units, on its body.
        w.Step();
        Assert.Same(bot, w.Player.currentTarget);
        Assert.True(w.Player.animationControl!.isAttacking);
        Assert.Equal(Vandrik.UI.GamePlayView.Green, w.View!.crossHair!.color);
        Assert.InRange(w.Player.raycastHitPos.Z, 10f, 12.5f);

        int before = w.Player.bulletInMagazine;
        // The attack clip fires the shots, so time has to pass before ammo and HP drop. A bot that
        // has died also counts as hit.
        w.RunSeconds(1.0);
        Assert.True(w.Player.bulletInMagazine < before, "the attack clip fired shots");
        Assert.True(bot.hp < hp || bot.isDead, "shots within 20 units hit");
    }

    [Fact]
    public void NobodyIsAttackedThroughAWall()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon2);
        w.AddBot(Team.vandrik, new Vector3(0, 0, 12), VandrikId.vandrik1).BotStartGame();
        // The wall stands halfway to the bot, 6 wide and from the ground to 4 high, across the
        // line of sight. The crosshair has to stay red as well as the attack staying off.
        w.AddWall(new Vector3(0, 2, 6), new Vector3(6, 4, 0.5f));
        w.Step();
        Assert.False(w.Player.animationControl!.isAttacking);
        Assert.Equal(Vandrik.UI.GamePlayView.Red, w.View!.crossHair!.color);
    }

    /// <summary>
    /// With this melee weapon the bot is the current target in both rows, even behind the wall. The
    /// wall is tested only when the swing deals its damage, so that check must stay in DealDamgae
    /// and cannot be left to the targeting.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void AMeleeSwingMeetsAWallBeforeItsTarget(bool wall, bool hurts)
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon1);
        var bot = w.AddBot(Team.vandrik, new Vector3(0, 0, 3.5f));
        bot.BotStartGame();
        if (wall) w.AddWall(new Vector3(0, 2, 1.5f), new Vector3(4, 5, 0.3f));
        w.Step();
        Assert.Same(bot, w.Player.currentTarget);
        // Taken after the frame and right before the direct call, so only this one swing is
        // measured.
        float hp = bot.hp;
        w.Player.DealDamgae(bot);
        Assert.Equal(hurts, bot.hp < hp);
    }

    /// <summary>
    /// From 100 HP, a hit of 99 leaves exactly 1 and the player lives; 99.5 leaves 0.5, which
    /// counts as dead. The limit is thus 1 HP and not 0.
    /// </summary>
    [Theory]
    [InlineData(99f, false)]
    [InlineData(99.5f, true)]
    [InlineData(150f, true)]
    public void ThePlayerDiesBelowOneHp(float hit, bool dies)
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon0);
        var killer = w.AddBot(Team.vandrik, new Vector3(3, 0, 4), VandrikId.vandrik2);
        w.Player.TakeDamage(hit, killer, w.Player.transform.position);
        Assert.Equal(dies, w.Player.isDead);
        Assert.Equal(dies ? GamesState.lose : GamesState.inGame, w.Level.gamesState);
        if (!dies) return;

        // Death keeps the killer's position and logs the stage end with the killer's catalogue
        // name.
        Assert.Equal(killer.transform.position, w.Player.killerPos);
        Assert.Equal((ResultState.lose, w.Assets.GetVandrikData(VandrikId.vandrik2)!.name), TrackingEvent.lastStageEnd);
        // The view rises above the body within a second; the dead body lies in the world.
        w.RunSeconds(1.1);
        var cam = w.Player.ownedCamera!.transform;
        Assert.True(Vector3.Distance(new Vector3(0, 17.5f, -7), cam.localPosition) < 0.01f);
        Assert.True(Vector3.Dot(cam.forward, -Vector3.UnitY) > 0.999f, "looking straight down");
        // The body has no parent, so it stays where it fell while the camera moves, and the
        // first-person arms are hidden.
        Assert.NotNull(w.Player.deadModel);
        Assert.Null(w.Player.deadModel!.transform.parent);
        Assert.True(w.Player.deadModel.activeSelf);
        Assert.False(w.Player.playerAnimation!.look!.isVisible);

        // A dead player does not die twice.
        TrackingEvent.LogStageEnd(ResultState.abort, "marker");
        // The marker logged just before would be replaced by a second stage end. Finding it
        // unchanged shows that the repeated call stopped before logging.
        w.Player.Die(killer, Vector3.Zero);
        Assert.Equal((ResultState.abort, "marker"), TrackingEvent.lastStageEnd);
    }

    [Fact]
    public void HpComesBackAfterSecondsWithoutDamage()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon0);
        w.Player.TakeDamage(50, null, Vector3.Zero);
        Assert.Equal(50f, w.Player.curHp);

        // Three quiet seconds (the tuning's pause), then 10 % of the maximum each second.
        w.RunSeconds(2.5);
        Assert.Equal(50f, w.Player.curHp);
        // Stops at the frame of the first heal, so the next line sees one heal exactly: a whole
        // step of 10 and not a gradual rise.
        Assert.True(w.Host.RunUntil(() => w.Player.curHp > 50f, 1.0));
        Assert.Equal(60f, w.Player.curHp);
        Assert.True(w.View!.hpChangeImg!.sceneObject.activeSelf, "the heal flashes the bar");
        w.RunSeconds(1.0);
        Assert.Equal(70f, w.Player.curHp);

        // A hit starts the pause again.
        w.Player.TakeDamage(20, null, Vector3.Zero);
        // Two seconds after the hit HP is still 50, although the heals had been coming every
        // second. From there five heals reach 100 and the spare time shows that HP does not go
        // past the maximum.
        w.RunSeconds(2.0);
        Assert.Equal(50f, w.Player.curHp);
        w.RunSeconds(10);
        Assert.Equal(100f, w.Player.curHp);
        Assert.Equal("100", w.View.hpText!.text);
    }

    [Fact]
    public void ReviveGivesFullHpAndFiveSecondsOfInvisibility()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon2);
        var bot = w.AddBot(Team.vandrik, new Vector3(0, 0, 30));
        w.Player.TakeDamage(500, bot, Vector3.Zero);
        Assert.True(w.Player.isDead);
        // Kept because the revive puts a new body in deadModel; only this reference can show that
        // the old one was removed.
        var oldDead = w.Player.deadModel;
        w.RunSeconds(2.5);

        w.Level.Revive();
        w.Step();
        Assert.False(w.Player.isDead);
        Assert.Equal(GamesState.inGame, w.Level.gamesState);
        Assert.Equal(w.Player.maxHp, w.Player.curHp);
        Assert.True(w.Player.isInvisable);
        Assert.True(w.Player.playerAnimation!.look!.isInvisible);
        Assert.True(w.Player.playerAnimation.look.isVisible);
        Assert.True(oldDead == null, "the old body is removed");
        // A fresh body is ready for the next death but stays inactive while the player lives.
        Assert.NotNull(w.Player.deadModel);
        Assert.False(w.Player.deadModel!.activeSelf);

        // The camera needs this time to come down from the death view to its default place and
        // face straight ahead again.
        w.RunSeconds(0.7);
        var cam = w.Player.ownedCamera!.transform;
        Assert.True(Vector3.Distance(w.Player.cameraDefaultPos, cam.localPosition) < 0.01f);
        Assert.True(MathUtil.QuaternionAngle(Quaternion.Identity, cam.localRotation) < 0.5f);

        // One frame, 0.7 s and 4.15 s make about 4.87 s since the revive, just short of the five.
        // Another 0.2 s passes the limit, and both the player's flag and the look's must clear.
        w.RunSeconds(4.15);
        Assert.True(w.Player.isInvisable, "still invisible before 5 s");
        w.RunSeconds(0.2);
        Assert.False(w.Player.isInvisable);
        Assert.False(w.Player.playerAnimation.look.isInvisible);
    }

    [Fact]
    public void RecoilKicksTheViewAndCostsAccuracyThatComesBack()
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon2);
        var data = w.Assets.GetWeaponData(WeaponId.weapon2)!;
        Assert.Equal(data.recoilForce, w.Player.recoilUp);
        Assert.Equal(data.recoilForce * 0.5f, w.Player.recoilSide);
        // Starts from full accuracy, so the loss can be worked out: a kick of 2 costs 0.5 x 0.1 x
        // 2 = 0.1 and leaves 0.9.
        w.Player.acuracyRecoil = 1f;
        float pitch = w.Player.playerRotationController!.xRotation;

        w.Player.GunRecoil(2f);
        Assert.Equal(1f - 0.5f * 0.1f * 2f, w.Player.acuracyRecoil, 4);
        Assert.Equal(2f * w.Player.recoilUp, w.Player.targetRecoil.X, 4);
        // The sideways kick is checked only as a range, twice the side recoil to either hand,
        // while the upward one is exact. These values are read before any frame runs, because they
        // start to settle with the next one.
        Assert.InRange(w.Player.targetRecoil.Y, -2f * w.Player.recoilSide, 2f * w.Player.recoilSide);
        // A smaller xRotation looks further up, so the kick takes 2 off the pitch.
        Assert.Equal(pitch - 2f, w.Player.playerRotationController.xRotation, 4);

        w.Step();
        Assert.True(w.Player.currentRecoil.X > 0f, "the view kicks up");
        w.RunSeconds(1.5);
        Assert.True(w.Player.acuracyRecoil > 0.99f);
        Assert.True(w.Player.currentRecoil.Length() < 0.01f);
        // The view's kick has come back too.
        Assert.Equal(pitch, w.Player.playerRotationController.xRotation, 2);
        Assert.True(w.Player.playerRotationController.recoilKick.Length() < 0.01f);
    }

    /// <summary>
    /// The port is 10 units ahead of the landing point along Z, so facing it means a forward of +Z.
    /// The jump is not immediate: the controller is off and the flash is on right after the call,
    /// and within 0.2 s the player has arrived with a level view and the controller on again.
    /// </summary>
    [Fact]
    public void TeleportPutsThePlayerAtThePointFacingThePort()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon0);
        var port = new SceneObject("Port");
        port.transform.position = new Vector3(20, 0, 10);
        w.Player.Teleport(new Vector3(20, 0, 0), port.transform);
        Assert.False(w.Player.playerMovement!.controller!.enabled);
        Assert.True(w.View!.flashImg!.sceneObject.activeSelf);
        w.RunSeconds(0.2);
        Assert.True(Vector3.Distance(new Vector3(20, 0, 0), w.Player.transform.position) < 0.01f);
        Assert.True(Vector3.Dot(w.Player.transform.forward, Vector3.UnitZ) > 0.999f);
        Assert.Equal(0f, w.Player.playerRotationController!.xRotation);
        Assert.True(w.Player.playerMovement.controller.enabled);
    }

    [Fact]
    public void TheWinCameraFliesToTheLastBot()
    {
        using var w = new PlayerWorld();
        w.Player.SelectWeapon(WeaponId.weapon0);
        var bot = w.AddBot(Team.vandrik, new Vector3(0, 0, 20));
        bot.BotStartGame();
        var cam = w.Player.ownedCamera!.transform;
        // Worked out before the flight starts, since it depends on where the camera is now. The
        // end point lies 5 units above the one GetPoint gives.
        var expected = BotController.GetPoint(cam.position, bot.transform.position, 2f) + new Vector3(0, 5, 0);
        w.Player.PlayWinTweenCamera(bot);
        // The player component is switched off and its arms are hidden, so the flight has the
        // camera to itself.
        Assert.False(w.Player.enabled);
        Assert.False(w.Player.playerAnimation!.look!.isVisible);
        w.RunSeconds(1.1);
        Assert.True(Vector3.Distance(expected, cam.position) < 0.01f);
        // The direction is measured from the rig's position at the end of the flight, so the
        // camera must face the bot as it then stands.
        var toRig = Vector3.Normalize(bot.GetRigTF().position - cam.position);
        Assert.True(Vector3.Dot(cam.forward, toRig) > 0.99f);
    }
}
