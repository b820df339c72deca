/*
 * Tests bot chasing, wandering, attacking and dying in a LevelTestKit, and the jump pad in a
 * PlayerWorld. The movement tests set a bot's target and timers by hand, call MoveToTarget and
 * read the agent's speed or destination, while the attack test lets the host's clock drive the
 * bot. For the death test SpawnedBot enters its bots in the controller's list before StartGame,
 * and the level's count and win state then follow their deaths.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Foundation;
using Vandrik.Game.Bodies;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>How a bot moves, attacks and dies, and how a jump pad launches the player.</summary>
public class BotMovementTests
{
    /// <summary>
    /// Measures along the ground, so a difference in height between a goal and the agent's
    /// destination does not count.
    /// </summary>
    private static float Flat(Vector3 a, Vector3 b) => LevelController.HorizontalDistance(a, b);

    // Chase speeds: a creature runs at 8 after the player and at its own speed after a bot; a human keeps its speed.
    [Theory]
    [InlineData(Team.vandrik, true, 8f)]
    [InlineData(Team.vandrik, false, 10f)]
    [InlineData(Team.human, true, 12f)]
    [InlineData(Team.human, false, 12f)]
    public void A_bot_chases_a_visible_target_to_its_stop_distance_at_its_chase_speed(Team team, bool targetIsPlayer, float speed)
    {
        using var kit = new LevelTestKit(playerTeam: team == Team.human ? Team.vandrik : Team.human);
        var bot = kit.MakeBot(team, new Vector3(0, 0, -20));
        // Both speeds start at the bot's own value, so the 8 in the first row can come only from
        // the chase rule. The other rows must leave 10 or 12 as it was.
        bot.agent!.speed = bot.originSpeed = team == Team.vandrik ? 10f : 12f;
        bot.minDistacneToPlayer = 2.5f;
        kit.Host.Step();
        Character target = targetIsPlayer ? kit.Player : kit.MakeBot(team == Team.human ? Team.vandrik : Team.human, new Vector3(0, 0, 10));
        // When the target is a bot, the player is moved far off to the side, so heading for the
        // player by mistake would miss the goal clearly.
        kit.Player.transform.position = targetIsPlayer ? new Vector3(0, 0, 10) : new Vector3(60, 0, 60);
        bot.currentTarget = target;
        bot.MoveToTarget();
        Assert.Equal(speed, bot.agent.speed);
        // With the bot at z = -20, the target at z = 10 and a stop distance of 2.5, the goal is
        // about z = 7.5.
        var goal = BotController.GetPoint(bot.transform.position, target.transform.position, 2.5f);
        Assert.True(Flat(goal, bot.agent.destination) < 0.6f, $"heads for {bot.agent.destination}, not {goal}");
        // The assert above compares the destination with GetPoint's own result, so the stop
        // distance is checked here on its own.
        Assert.Equal(2.5f, Flat(target.transform.position, goal), 2);
    }

    [Theory]
    [InlineData("invisible")]
    [InlineData("beyond sight")]
    [InlineData("none")]
    public void Without_a_visible_target_in_sight_a_bot_wanders_and_renews_its_goal_when_reached_or_after_15_s(string why)
    {
        using var kit = new LevelTestKit();
        var bot = kit.MakeBot(Team.vandrik, Vector3.Zero);
        // Each row breaks one condition. The player stands 40 units off, past the sight of 30, or
        // 10 units off but invisible, or is no target at all.
        bot.detectDistance = 30f;
        kit.Player.transform.position = new Vector3(0, 0, why == "beyond sight" ? 40 : 10);
        kit.Player.isInvisable = why == "invisible";
        bot.currentTarget = why == "none" ? null : kit.Player;
        kit.Host.Step();

        // A goal 20 units off, chosen now: kept.
        bot.randomMovePos = new Vector3(20, 0, 0);
        // The goal is stamped as just chosen and lies 20 units away, so neither its age nor
        // nearness gives a reason to replace it.
        bot.lastTimeChangePos = Time.timeAsDouble;
        bot.MoveToTarget();
        Assert.Equal(new Vector3(20, 0, 0), bot.randomMovePos);
        Assert.True(Flat(bot.agent!.destination, bot.randomMovePos) < 0.6f);

        // Older than 15 s: a new goal within 70 units.
        bot.lastTimeChangePos = Time.timeAsDouble - 15.1;
        bot.MoveToTarget();
        Assert.NotEqual(new Vector3(20, 0, 0), bot.randomMovePos);
        Assert.True(Vector3.Distance(bot.randomMovePos, bot.transform.position) <= 70f + 2f);
        // The new goal is stamped with the current time, which gives it a fresh 15 s.
        Assert.Equal(Time.timeAsDouble, bot.lastTimeChangePos, 6);

        // Within 5 units of its goal: a new goal too.
        var reached = bot.transform.position + new Vector3(4, 0, 0);
        // The call above has just renewed the stamp, so the goal's age cannot cause this change.
        // Being 4 units away, under the limit of 5, must do it.
        bot.randomMovePos = reached;
        bot.MoveToTarget();
        Assert.NotEqual(reached, bot.randomMovePos);
    }

    // The stand before attacking: 0.5 s for melee, 1 s for ranged (the test tuning's delays).
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1.0f)]
    public void A_bot_stands_its_delay_in_range_then_attacks_stopped_and_turning_and_stops_when_the_target_leaves(float delay)
    {
        using var kit = new LevelTestKit();
        // The bot faces +x while the player will stand toward +z, so it has a quarter turn to make
        // during the attack.
        var bot = kit.MakeBot(Team.vandrik, Vector3.Zero, yawDegrees: 90f);
        // The player is placed 3 units away, inside this range of 4, so the standing time counts
        // from the start.
        bot.customAtkRange = 4f;
        bot.timeDelayToAtk = delay;
        bot.startGame = true;
        kit.Player.transform.position = new Vector3(0, 0, 3);
        bot.currentTarget = kit.Player;
        // With a delay of 0.5 s the bot is checked at 0.4 s, still waiting, and at 0.7 s,
        // attacking.
        kit.Host.RunSeconds(delay - 0.1);
        Assert.False(bot.animationControl!.isAttacking);
        Assert.True(bot.agent!.enabled);
        Assert.InRange(bot.standToAtkTime, delay - 0.15f, delay);
        kit.Host.RunSeconds(0.3);
        Assert.True(bot.animationControl.isAttacking);
        // The agent is switched off for the attack, which keeps the bot on the spot while it
        // turns.
        Assert.False(bot.agent.enabled);
        kit.Host.RunSeconds(1.0);
        Assert.True(MathF.Abs(FightYaw(bot.transform.forward)) < 5f, "turned toward the target");

        kit.Player.transform.position = new Vector3(0, 0, 30);
        // One frame out of range is enough to end the attack. The standing time returns to zero,
        // so the bot has to wait its whole delay again next time.
        kit.Host.Step();
        Assert.False(bot.animationControl.isAttacking);
        Assert.True(bot.agent.enabled);
        Assert.Equal(0f, bot.standToAtkTime);
    }

    /// <summary>
    /// Gives the angle from +z toward +x in degrees: a forward of (0, 0, 1) is 0 and (1, 0, 0) is
    /// 90.
    /// </summary>
    private static float FightYaw(Vector3 f) => MathF.Atan2(f.X, f.Z) * MathUtil.Rad2Deg;

    [Fact]
    public void A_bot_dies_once_its_parts_go_off_and_the_level_checks_the_win()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        // Two creatures are needed: the first death must leave the game running, and the second
        // must win it.
        var bots = new[] { Team.vandrik, Team.vandrik }.Select((t, i) => SpawnedBot(kit, t, new Vector3(0, 0, 20 + 5 * i))).ToArray();
        kit.Controller.StartGame();
        var bot = bots[0];
        var body = bot.animationControl!.transform;
        // The damage is one more than the health left, so the zero below also shows that health
        // does not go negative.
        bot.TakeDamage(bot.hp + 1f, kit.Player, bot.transform.position);
        Assert.True(bot.isDead);
        Assert.Equal(0f, bot.hp);
        Assert.False(bot.collider!.enabled);
        Assert.False(bot.boxCollider!.enabled);
        Assert.False(bot.agent!.enabled);
        // The body leaves the bot's object when it dies, and the reference in animationControl
        // still leads to it.
        Assert.Null(body.parent);
        Assert.False(bot.teamIcon!.sceneObject.activeSelf);
        Assert.Equal(GamesState.inGame, kit.Controller.gamesState);
        Assert.Equal(1, kit.Controller.vandrikRemain);

        // Dead already: a second death makes no second body and no second count.
        bot.Die(kit.Player, bot.transform.position);
        Assert.Same(body, bot.animationControl.transform);
        bots[1].TakeDamage(bots[1].hp + 1f, kit.Player, bots[1].transform.position);
        Assert.Equal(GamesState.win, kit.Controller.gamesState);
    }

    private static BotController SpawnedBot(LevelTestKit kit, Team team, Vector3 at)
    {
        var template = kit.Assets.GetRandomBot(team, VandrikId.vandrik1)!;
        // The template has to be decorated before it is copied, because the BotController is
        // looked up on the copy.
        TemplateLibrary.Decorate(template.name, BotController.Decorate);
        var bot = template.Instantiate(at, Quaternion.Identity).GetComponent<BotController>()!;
        kit.Controller.bots.Add(bot);
        return bot;
    }

    [Fact]
    public void A_jump_pad_launches_only_the_player_rests_5_s_and_logs_the_ride()
    {
        using var w = new PlayerWorld();
        var analytics = ScriptedPlatform.Install().Analytics;
        GameAnalytics.isFirebaseInitialized = true;
        new SceneObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        w.Player.SelectWeapon(WeaponId.weapon0);
        var padObject = TemplateLibrary.Build(BodyTemplates.JumpPad);
        padObject.transform.position = new Vector3(30, 0, 30);   // off the player's feet
        var info = padObject.GetComponent<JumpPadInfo>()!;
        var pad = padObject.AddComponent<JumpBox>();
        // The pad's collider and animator are handed over from JumpPadInfo by hand, and have to be
        // set before the first frame and trigger.
        pad.boxCollider = info.trigger;
        pad.anim = info.animator;
        w.Step();
        var m = w.Player.playerMovement!;

        // Not the player: a creature's collider, or a "Player"-tagged one without the player's combat.
        var creature = new SceneObject("Creature") { tag = GameLayers.VandrikTag }.AddComponent<CapsuleCollider>();
        var stray = new SceneObject("Stray") { tag = GameLayers.PlayerTag }.AddComponent<CapsuleCollider>();
        // The resting fall speed is noted because it need not be zero. A refused collider must
        // leave it as it was.
        float resting = m.velocity.Y;
        pad.TriggerEntered(creature);
        pad.TriggerEntered(stray);
        Assert.True(pad.boxCollider!.enabled);
        Assert.Equal(resting, m.velocity.Y, 3);

        var playerCollider = w.Player.GetComponent<CharacterMover>()!;
        pad.TriggerEntered(playerCollider);
        Assert.False(pad.boxCollider.enabled);
        // Gravity is negative, so the minus sign makes the product positive for the root. A jump
        // height of 1, a force of 10 and a gravity of -10 would give 10 units per second upward.
        Assert.Equal(MathF.Sqrt(m.jumpHeight * -w.Config.JumboxForce * m.gravity), m.velocity.Y, 3);
        w.Step();
        Assert.True(pad.anim!.currentState.IsName(PropAnimations.JumpState));
        w.Step();
        // The event is read after a second frame, and the newest one is taken in case earlier
        // actions were logged under the same name.
        var ride = analytics.EventsNamed("user_action").Last();
        Assert.Equal("jumpbox", ride.Single(p => p.Name == "ultility_type").TextValue);

        // Resting: a second step on the pad does nothing until 5 s have passed.
        m.velocity.Y = 0f;
        // With the two frames above, this stays just short of 5 s, so the pad must still be off.
        // The 0.3 s below carries it past 5 s.
        w.RunSeconds(4.8);
        pad.TriggerEntered(playerCollider);
        Assert.False(pad.boxCollider.enabled);
        w.RunSeconds(0.3);
        Assert.True(pad.boxCollider.enabled);
    }
}
