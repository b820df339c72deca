/*
 * Covers what a bot can see and whom it goes after: the view cone measured on the ground plane,
 * the wall check along the line to a point, the choice of currentTarget and the loss of a target
 * when a wall takes the hit. Nearly all tests build a LevelTestKit, place bots by hand and
 * overwrite their fields, then either ask one query or call kit.Decide and read currentTarget. The
 * stored level, game state and player position live on the kit and have to be set before the
 * decision. Where a wall or fighter matters to a ray, kit.Host.Step runs between placing it and
 * asking.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;

namespace Game.Tests;

public class BotSightTests
{
    // A bot at the origin facing +z with a 90° cone and sight 30 (so it sees 20 units on the ground).
    [Theory]
    [InlineData(0, 0, 10, true)]
    [InlineData(0, 0, 19.9, true)]
    [InlineData(0, 0, 20.1, false)]      // past two thirds of the sight distance
    [InlineData(0, 40, 10, true)]        // height is ignored
    [InlineData(6, 0, 10, true)]         // 31° off the forward direction
    [InlineData(12, 0, 10, false)]       // 50° off: outside the 45° half-cone
    [InlineData(0, 0, -5, false)]        // behind
    [InlineData(0, 0, 0, false)]         // its own spot: no direction, outside a cone under 180°
    public void Sight_cone_and_distance(float x, float y, float z, bool seen)
    {
        using var kit = new LevelTestKit();
        var bot = kit.MakeBot(Team.vandrik, Vector3.Zero);
        bot.fovAngle = 90f;
        bot.detectDistance = 30f;
        Assert.Equal(seen, bot.IsPointInFOV_XZ(new Vector3(x, y, z)));
    }

    /// <summary>
    /// With 360 degrees the half-cone is 180, so no direction can fall outside it. The bot's own
    /// spot, which a 90 degree cone rejects, is accepted here, and the point 10 behind is still
    /// within the 20 units that sight 30 gives.
    /// </summary>
    [Fact]
    public void A_wide_cone_sees_its_own_spot_and_behind()
    {
        using var kit = new LevelTestKit();
        var bot = kit.MakeBot(Team.vandrik, Vector3.Zero);
        bot.fovAngle = 360f;
        bot.detectDistance = 30f;
        Assert.True(bot.IsPointInFOV_XZ(Vector3.Zero));
        Assert.True(bot.IsPointInFOV_XZ(new Vector3(0, 0, -10)));
    }

    [Fact]
    public void A_wall_within_reach_blocks_the_sight_and_a_fighter_does_not()
    {
        using var kit = new LevelTestKit();
        var bot = kit.MakeBot(Team.vandrik, Vector3.Zero, reach: 15f);
        // Taken with nothing in the way, so that the later true can only come from the wall.
        Assert.False(bot.HasObjectBlock(new Vector3(0, 0, 10)));
        // At z = 8 the wall lies between the bot and the point at z = 12. Reach 15 goes past it,
        // reach 6 ends before it.
        LevelTestKit.Wall(new Vector3(0, 2, 8), new Vector3(6, 4, 0.5f));
        kit.Host.Step();
        Assert.True(bot.HasObjectBlock(new Vector3(0, 0, 12)));
        // A wall farther than the reach does not block.
        bot.animationControl!.atkDistance = 6f;
        Assert.False(bot.HasObjectBlock(new Vector3(0, 0, 12)));
        // A fighter in front of the wall is met first: no block.
        bot.animationControl.atkDistance = 15f;
        kit.MakeBot(Team.human, new Vector3(0, 0, 5));
        kit.Host.Step();
        Assert.False(bot.HasObjectBlock(new Vector3(0, 0, 12)));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(5, true)]
    public void Bots_pick_the_player_by_sight_from_level_2(int storedLevel, bool picksPlayer)
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.Profile.level = storedLevel;
        kit.Controller.gamesState = GamesState.inGame;
        // The player stands straight ahead at 10 units in each row, so the stored level alone
        // decides the outcome.
        kit.Player.transform.position = new Vector3(0, 0, 10);
        var bot = kit.MakeBot(Team.vandrik, Vector3.Zero);
        kit.Decide(bot);
        Assert.Equal(picksPlayer, ReferenceEquals(bot.currentTarget, kit.Player));
    }

    [Fact]
    public void Below_level_2_a_bot_the_player_hurt_hunts_the_player()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.Profile.level = 0;
        kit.Controller.gamesState = GamesState.inGame;
        // At level 0 sight alone does not choose the player, and this spot is out of view as well.
        // The target can therefore only come from the attacker passed to TakeDamage, which has to
        // be called before the decision.
        kit.Player.transform.position = new Vector3(0, 0, -30);   // behind and out of sight
        var bot = kit.MakeBot(Team.vandrik, Vector3.Zero);
        bot.TakeDamage(1f, kit.Player, bot.transform.position);
        kit.Decide(bot);
        Assert.Same(kit.Player, bot.currentTarget);
    }

    [Fact]
    public void Only_one_bot_at_a_time_hunts_the_player()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.Profile.level = 3;
        kit.Controller.gamesState = GamesState.inGame;
        kit.Player.transform.position = new Vector3(0, 0, 10);
        var first = kit.MakeBot(Team.vandrik, new Vector3(-3, 0, 0));
        var second = kit.MakeBot(Team.vandrik, new Vector3(3, 0, 0));
        second.lastAttacker = kit.Player;   // even revenge gives way to the one-hunter rule
        // Order matters: the first bot decides while nobody hunts the player and so takes the
        // place. Deciding with the second bot first would swap the roles.
        kit.Decide(first);
        // The result is true although the first bot has already decided and the second is about to
        // be turned away, so a true here does not mean that another hunter may join.
        Assert.True(kit.Controller.canBotChasePlayer());
        kit.Decide(second);
        Assert.Same(kit.Player, first.currentTarget);
        Assert.Null(second.currentTarget);
        // The refused bot forgets its attacker too, so the same grudge is not carried into its
        // next decision.
        Assert.Null(second.lastAttacker);
        // The first keeps the player on its next decision.
        kit.Decide(first);
        Assert.Same(kit.Player, first.currentTarget);
    }

    [Fact]
    public void Bots_take_the_nearest_enemy_in_sight_and_skip_invisible_and_dead_ones()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.Controller.gamesState = GamesState.inGame;
        kit.Player.transform.position = new Vector3(50, 0, -50);
        var bot = kit.MakeBot(Team.vandrik, Vector3.Zero);
        var far = kit.MakeBot(Team.human, new Vector3(0, 0, 15));
        // About 8.2 units away against 15 for the far one. The hidden bot at 3 and the dead one at
        // 2 are nearer still, and would win if distance were compared before they are filtered
        // out.
        var near = kit.MakeBot(Team.human, new Vector3(2, 0, 8));
        var hidden = kit.MakeBot(Team.human, new Vector3(0, 0, 3));
        hidden.isInvisable = true;
        var dead = kit.MakeBot(Team.human, new Vector3(0, 0, 2));
        dead.isDead = true;
        kit.Decide(bot);
        Assert.Same(near, bot.currentTarget);
        _ = far;
    }

    [Theory]
    [InlineData(10, 2.5, 2.5)]   // stops 2.5 from the target, on its side
    [InlineData(2, 2.5, 2)]      // already nearer: stays where it is
    [InlineData(0, 0, 0)]        // on the target: the target itself
    public void GetPoint_keeps_the_distance_from_the_target(float fromZ, float keep, float expectedZ)
    {
        // A static calculation that needs no level. The last row has no direction from target to
        // start, so it also shows that a zero-length offset gives the target and not NaN.
        var p = BotController.GetPoint(new Vector3(0, 0, fromZ), Vector3.Zero, keep);
        Assert.Equal(expectedZ, p.Z, 4);
    }

    [Fact]
    public void A_bot_that_hits_through_a_wall_drops_its_target_instead()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var bot = kit.MakeBot(Team.vandrik, Vector3.Zero, reach: 20f);
        bot.damage = 10f;
        var enemy = kit.MakeBot(Team.human, new Vector3(0, 0, 10));
        bot.currentTarget = enemy;
        // Halfway to the enemy and well inside the reach of 20, so distance is no reason for the
        // hit to fail.
        LevelTestKit.Wall(new Vector3(0, 2, 5), new Vector3(6, 4, 0.5f));
        kit.Host.Step();
        bot.DealDamgae(enemy);
        // The attack carries 10 damage and hp still reads 100, so none of it got through. The
        // target was assigned by hand above, which makes its loss the work of this one call.
        Assert.Equal(100f, enemy.hp);
        Assert.Null(bot.currentTarget);
    }
}
