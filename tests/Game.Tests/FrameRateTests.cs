using System.Numerics;
using Engine;
using Vandrik.Game;

namespace Game.Tests;

/// <summary>The fight at 10 frames a second plays as at 60: shots, recoil, a bot's turn and the aim along the mouse's turn.</summary>
public class FrameRateTests
{
    private const double Fine = HeadlessHost.DefaultStep, Coarse = 0.1;

    /// <summary>An enemy 12 units in front that stands still and does not die.</summary>
    private static BotController ToughEnemyInFront(PlayerWorld w)
    {
        var bot = w.AddBot(Team.vandrik, new Vector3(0, 0, 12), VandrikId.vandrik1);
        bot.BotStartGame();
        bot.maxHp = bot.hp = 1e6f;
        bot.agent!.enabled = false;
        bot.StopAllRoutines();
        return bot;
    }

    /// <summary>Rounds of ammunition a player spends in the seconds, holding the view on a tough enemy in front.</summary>
    private static int AmmoSpent(WeaponId id, double seconds, double step)
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(id);
        ToughEnemyInFront(w);
        var rot = w.Player.playerRotationController!;
        int spent = 0, last = w.Player.bulletInMagazine;
        for (double t = 0; t < seconds - 1e-9; t += step)
        {
            w.Step(step);
            // The hand holds the view on the enemy: each shot's kick of the view is taken back.
            rot.xRotation = 0f;
            rot.recoilKick = Vector2.Zero;
            rot.cameraQuaternion!.localEulerAngles = Vector3.Zero;
            w.Player.transform.rotation = Quaternion.Identity;
            int now = w.Player.bulletInMagazine;
            if (now < last) spent += last - now;
            last = now;
        }
        return spent;
    }

    // Fire rates, recoil that takes the aim off the enemy for a moment, magazines and reloads.
    [Theory]
    [InlineData(WeaponId.weapon0)]   // pistol
    [InlineData(WeaponId.weapon2)]   // assault rifle
    [InlineData(WeaponId.weapon3)]   // shotgun: recoil breaks the attack between shots
    [InlineData(WeaponId.weapon4)]   // sniper rifle
    [InlineData(WeaponId.weapon5)]   // rocket launcher
    [InlineData(WeaponId.weapon8)]   // dual pistols
    public void A_gun_spends_the_same_rounds_at_10_frames_a_second_as_at_60(WeaponId id)
    {
        int fine = AmmoSpent(id, 9.5, Fine), coarse = AmmoSpent(id, 9.5, Coarse);
        Assert.True(fine > 0);
        Assert.Equal(fine, coarse);
    }

    [Theory]
    [InlineData(0.1)]
    [InlineData(0.25)]
    public void Recoil_kicks_and_comes_back_alike_at_any_step(double step)
    {
        (Vector2 view, float accuracy) After(double dt)
        {
            using var w = new PlayerWorld();
            w.Player.SelectWeapon(WeaponId.weapon3);
            w.Player.acuracyRecoil = 1f;
            w.Player.GunRecoil(3f);
            for (int i = 0; i < (int)Math.Round(0.5 / dt); i++) w.Step(dt);
            return (w.Player.currentRecoil, w.Player.acuracyRecoil);
        }
        var fine = After(Fine);
        var coarse = After(step);
        Assert.True(fine.view.X > 0.1f, "the view is still kicked up half a second on");
        Assert.Equal(fine.view.X, coarse.view.X, 3);
        Assert.Equal(fine.view.Y, coarse.view.Y, 3);
        Assert.Equal(fine.accuracy, coarse.accuracy, 4);
    }

    [Theory]
    [InlineData(WeaponId.weapon9, 1.0 / 60.0)]   // machine gun
    [InlineData(WeaponId.weapon9, 0.1)]
    [InlineData(WeaponId.weapon9, 1.0 / 3.0)]
    [InlineData(WeaponId.weapon2, 1.0 / 60.0)]   // assault rifle
    [InlineData(WeaponId.weapon2, 1.0 / 3.0)]
    public void A_long_burst_leaves_the_aim_where_the_hand_put_it(WeaponId id, double step)
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(id);
        var bot = ToughEnemyInFront(w);
        var rot = w.Player.playerRotationController!;
        w.Step();
        float pitch = rot.xRotation, yaw = Yaw(w);
        int start = w.Player.bulletInMagazine, spent = 0, last = start;
        float widest = 0f;
        for (double t = 0; t < 8 - 1e-9; t += step)
        {
            w.Step(step);
            widest = MathF.Max(widest, MathF.Abs(rot.xRotation - pitch));
            int now = w.Player.bulletInMagazine;
            if (now < last) spent += last - now;
            last = now;
        }
        Assert.True(spent > 20, $"the burst fired {spent} rounds");
        Assert.True(widest < 3f, $"the view climbed {widest:0.0}° during the burst");
        // The enemy is gone: the kicks come back to the hand's aim.
        bot.sceneObject.SetActive(false);
        w.RunSeconds(1);
        Assert.Equal(pitch, rot.xRotation, 1);
        Assert.Equal(yaw, Yaw(w), 1);
    }

    private static float Yaw(PlayerWorld w)
    {
        var f = w.Player.transform.forward;
        return MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;
    }

    [Fact]
    public void The_smoothing_tuned_at_60_frames_is_unchanged_there_and_splits_evenly()
    {
        Assert.Equal(20f / 60f, Smoothing.Share(20f, 1f / 60f), 5);
        // Two half frames close what one whole frame closes.
        float half = Smoothing.Share(20f, 1f / 120f);
        Assert.Equal(Smoothing.Share(20f, 1f / 60f), 1f - (1f - half) * (1f - half), 5);

        // A fade-and-follow frame at 60 is the lerp pair it replaces.
        Vector2 target = new(9f, 1f), value = new(2f, 0f);
        var lerpTarget = Vector2.Lerp(target, Vector2.Zero, 12f / 60f);
        var lerpValue = Vector2.Lerp(value, lerpTarget, 10f / 60f);
        Smoothing.FadeAndFollow(ref target, ref value, 12f, 10f, 1f / 60f);
        Assert.Equal(lerpTarget.X, target.X, 4);
        Assert.Equal(lerpValue.X, value.X, 4);
        Assert.Equal(lerpValue.Y, value.Y, 4);
    }

    [Fact]
    public void An_attacking_bot_turns_to_its_target_alike_at_10_and_60_frames_a_second()
    {
        float YawAfter(double step)
        {
            using var kit = new LevelTestKit();
            var bot = kit.MakeBot(Team.vandrik, Vector3.Zero);
            kit.Player.transform.position = new Vector3(10, 0, 0);
            bot.currentTarget = kit.Player;
            for (double t = 0; t < 0.3 - 1e-9; t += step)
            {
                kit.Host.Step(step);
                bot.LookAtCurrentTarget();
            }
            return bot.transform.eulerAngles.Y;
        }
        float fine = YawAfter(Fine), coarse = YawAfter(Coarse);
        Assert.InRange(fine, 60f, 88f);   // most of the way round, not there yet
        Assert.Equal(fine, coarse, 0);
    }

    [Fact]
    public void The_mouse_turn_of_a_frame_is_aimed_along_in_that_frame()
    {
        using var w = new PlayerWorld(withHud: true);
        w.Player.SelectWeapon(WeaponId.weapon2);
        w.Step();
        Assert.True(Input.cursorLocked);
        var bot = w.AddBot(Team.vandrik, new Vector3(12, 0, 0), VandrikId.vandrik1);
        bot.BotStartGame();
        w.Step();
        Assert.False(w.Player.animationControl!.isAttacking);
        // 90° to the right at 0.15° a pixel.
        Input.AddMouseDelta(new Vector2(600, 0));
        w.Step();
        Assert.True(w.Player.animationControl.isAttacking, "the ray looks along the view the mouse turned this frame");
        Assert.Same(bot, w.Player.currentTarget);
    }
}
