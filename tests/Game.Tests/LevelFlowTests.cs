/*
 * Follows the level controller from the opening of a level to its win or loss: the upgrade popup,
 * spawning, random draws, blast damage, the counts of the living, bot stats, revive and play time.
 * Tests either let SpawnBot place the bots or put them at exact spots with MakeBot, then call
 * StartGame and steer the level by dealing damage or setting gamesState. Delays are measured on
 * the host's simulated clock, with Time.timeScale separating game seconds from real ones. The
 * static draw and point methods run with a kit that has no level.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

public class LevelFlowTests
{
    private static bool PopupShowing<T>() where T : Window => UIManager.Instance?.IsPopupShowing<T>() ?? false;

    /// <summary>
    /// Spawn ranges are measured along the ground, so a difference in height does not count.
    /// </summary>
    private static float Ground(Vector3 a, Vector3 b) => LevelController.HorizontalDistance(a, b);

    [Fact]
    public void The_upgrade_popup_opens_0_3_s_after_the_level_and_the_camera_shows_the_overview()
    {
        using var kit = new LevelTestKit();
        Assert.Equal(GamesState.prepare, kit.Controller.gamesState);
        Assert.Same(kit.Controller, kit.Manager.levelController);
        var cam = kit.Player.ownedCamera!.transform;
        Assert.Equal(kit.Config.overviewCameraPos, cam.position);
        Assert.False(PopupShowing<PopupUpgrade>());
        // 0.2 s is before the 0.3 s mark and 0.2 + 0.15 = 0.35 s is after it, which leaves room
        // for the length of a frame on both sides.
        kit.Host.RunSeconds(0.2);
        Assert.False(PopupShowing<PopupUpgrade>());
        kit.Host.RunSeconds(0.15);
        Assert.True(PopupShowing<PopupUpgrade>());
    }

    [Theory]
    [InlineData(Team.vandrik, 3, 5)]
    [InlineData(Team.human, 2, 4)]
    public void Allies_spawn_at_the_tuning_range_and_enemies_at_the_level_range(Team playerTeam, int ally, int enemy)
    {
        using var kit = new LevelTestKit(playerTeam: playerTeam);
        kit.Level.ally = ally;
        kit.Level.enemy = enemy;
        kit.Controller.SpawnBot();
        var bots = kit.Controller.bots;
        var allies = bots.Where(b => b.team == playerTeam).ToList();
        var enemies = bots.Where(b => b.team != playerTeam).ToList();
        // The player is not in bots, so the number of allies equals the level's ally setting
        // exactly.
        Assert.Equal(ally, allies.Count);
        Assert.Equal(enemy, enemies.Count);
        var center = kit.Player.transform.position;
        // humanSpawnDis bounds the allies of either team: with a vandrik player, the vandrik bots
        // must keep to it. The 0.01 at each end takes up float error.
        foreach (var b in allies)
            Assert.InRange(Ground(b.transform.position, center), kit.Config.humanSpawnDis.X - 0.01f, kit.Config.humanSpawnDis.Y + 0.01f);
        foreach (var b in enemies)
            Assert.InRange(Ground(b.transform.position, center), kit.Level.minEnemySpawn - 0.01f, kit.Level.maxEnemySpawn + 0.01f);
        // Spacing is compared within a team only; no pair of an ally and an enemy is checked.
        foreach (var team in new[] { allies, enemies })
            for (int i = 0; i < team.Count; i++)
                for (int j = i + 1; j < team.Count; j++)
                    Assert.True(Vector3.Distance(team[i].transform.position, team[j].transform.position) >= LevelController.SpawnSpacing);
        // Human bots carry the drawn weapons: all different while the bag lasts.
        var humans = bots.Where(b => b.team == Team.human).Select(b => b.weaponID).ToList();
        // The rows give 5 and 2 human bots, fewer than the 12 weapons in the bag, so no weapon may
        // repeat.
        Assert.Equal(humans.Count, humans.Distinct().Count());
    }

    [Theory]
    [InlineData(true)]    // floor only far from the player: the enemies are placed there
    [InlineData(false)]   // no floor at all: nothing spawns and the level is won as it starts
    public void A_level_whose_enemies_find_no_room_around_the_player_can_still_be_won(bool roomFarAway)
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var half = LevelTestKit.FloorSize / 2;
        // 320 cells of 0.5 units make 160, which covers a floor that ends 80 units from the
        // centre.
        var grid = new NavGrid(new Vector3(-half, 0, -half), 0.5f, 320, 320);
        const float farStrip = 40f;
        // Cells whose centre has x of at least 40 become floor. In the other row no cell is set,
        // so the grid has no floor at all.
        if (roomFarAway)
            for (int z = 0; z < grid.depth; z++)
                for (int x = 0; x < grid.width; x++)
                    grid.SetCell(x, z, grid.CellCenter(x, z).X >= farStrip, 0f);
        // Finish comes after the last SetCell and before the grid is handed to Navigation.
        grid.Finish();
        Navigation.grid = grid;

        kit.Controller.SpawnBot();
        var enemies = kit.Controller.bots.Where(b => b.team == Team.vandrik).ToList();
        Assert.Equal(roomFarAway, enemies.Count > 0);
        // Assert.All passes on an empty list, so in the row without floor the check above is the
        // one that counts.
        Assert.All(enemies, b => Assert.True(b.transform.position.X >= farStrip));
        // Allies keep to their own range: none finds room.
        Assert.Equal(enemies.Count, kit.Controller.bots.Count);
        Assert.True(Log.Contains("SpawnBot: no room for the enemies around the player"));

        kit.Controller.StartGame();
        // Without an enemy no death could ever end the level, so StartGame has to declare the win
        // itself.
        Assert.Equal(roomFarAway ? GamesState.inGame : GamesState.win, kit.Controller.gamesState);
        Assert.Equal(!roomFarAway, Log.Contains("StartGame: the level has no enemy bot; it is won at once."));
        if (!roomFarAway) Assert.True(kit.Host.RunUntil(() => PopupShowing<PopupWinLevel>(), 10));
    }

    [Theory]
    [InlineData(6)]
    [InlineData(12)]
    [InlineData(14)]
    public void Weapon_ids_are_drawn_from_a_bag_that_refills_when_empty(int count)
    {
        using var kit = new LevelTestKit(withLevel: false);
        var ids = LevelController.GetRandomWeaponIds(count);
        Assert.Equal(count, ids.Count);
        // The bag holds 12 ids, so the first 12 draws are all different. For 14, the refilled bag
        // gives 2 more that differ from each other but may repeat earlier ones.
        Assert.Equal(Math.Min(count, 12), ids.Take(12).Distinct().Count());
        if (count > 12) Assert.Equal(count - 12, ids.Skip(12).Distinct().Count());
    }

    [Fact]
    public void Skins_and_creatures_come_from_their_own_bags()
    {
        using var kit = new LevelTestKit(withLevel: false);
        var skins = LevelController.GetRandomHumanSkinIds(8);
        // Eight draws empty the bag of skins 0 to 7, so sorting them must give each number once;
        // the order of the draw is random and not checked. The nine creatures below work the same
        // way.
        Assert.Equal(Enumerable.Range(0, 8), skins.OrderBy(s => s));
        var kinds = LevelController.GetRandomVandrikIds(9);
        Assert.Equal(Enum.GetValues<VandrikId>(), kinds.OrderBy(k => k));
        Assert.Empty(LevelController.GetRandomVandrikIds(0));
    }

    /// <summary>
    /// Zero tries, zero points and a negative count must each end in an empty list, not in an
    /// exception or an endless loop.
    /// </summary>
    [Theory]
    [InlineData(5, 0)]
    [InlineData(0, 30)]
    [InlineData(-1, 30)]
    public void No_tries_give_no_points(int pointCount, int triesPerPoint)
    {
        using var kit = new LevelTestKit(withLevel: false);
        Assert.Empty(LevelController.GetRandomPointsOnNavMeshAround(Vector3.Zero, pointCount, 5, 10, 2, triesPerPoint));
    }

    [Fact]
    public void Points_off_the_walkable_area_are_not_found()
    {
        using var kit = new LevelTestKit(withLevel: false);
        // The floor ends 80 units from the centre.
        Assert.Empty(LevelController.GetRandomPointsOnNavMeshAround(Vector3.Zero, 5, 200, 300, 2, 30));
    }

    // An explosion of 50 over an area of 4: the damage falls by at most 1 across the radius.
    [Theory]
    [InlineData(0, 0, 50)]
    [InlineData(2, 0, 49.5)]
    [InlineData(2, 30, 49.5)]     // bots: height ignored
    [InlineData(3.9, 0, 49.025)]
    [InlineData(4, 0, 0)]         // at the edge: untouched
    public void Explosion_fall_off_on_bots(float x, float y, float expectedDamage)
    {
        using var kit = new LevelTestKit();
        // The player stands about 85 units from the centre, far outside the blast, so only the bot
        // is hit.
        kit.Player.transform.position = new Vector3(60, 0, 60);
        var bot = kit.MakeBot(Team.vandrik, new Vector3(x, y, 0));
        bot.maxHp = bot.hp = 100f;
        kit.Controller.CreateExpolosion(50f, 4f, Vector3.Zero, kit.Player);
        // The damage is 50 minus distance over area: at 2 it is 50 - 2 / 4 = 49.5, at 3.9 it is 50
        // - 0.975 = 49.025. The distance must be below 4, so a bot at exactly 4 keeps its full HP.
        Assert.Equal(100f - expectedDamage, bot.hp, 3);
    }

    /// <summary>
    /// Height counts for the player. At (2, 3) the distance is sqrt(13) = 3.606, so the damage is
    /// 50 - 0.9014 = 49.0986. At (2, 5) it is sqrt(29) = 5.39, outside the area of 4.
    /// </summary>
    [Theory]
    [InlineData(2, 0, 49.5)]
    [InlineData(2, 3, 49.0986)]   // the player: distance in space, sqrt(13)
    [InlineData(2, 5, 0)]
    public void Explosion_fall_off_on_the_player(float x, float y, float expectedDamage)
    {
        using var kit = new LevelTestKit();
        kit.Player.transform.position = new Vector3(x, y, 0);
        // 1000 HP keeps the player alive, so no loss sets in. The blast below is given no owner,
        // and null must be accepted there.
        float before = kit.Player.curHp = 1000f;
        kit.Controller.CreateExpolosion(50f, 4f, Vector3.Zero, null);
        Assert.Equal(before - expectedDamage, kit.Player.curHp, 3);
    }

    [Fact]
    public void Explosions_spare_nobody_and_a_dead_bot_takes_the_damage_without_dying_again()
    {
        using var kit = new LevelTestKit();
        kit.Player.transform.position = new Vector3(60, 0, 60);
        var own = kit.MakeBot(Team.human, new Vector3(1, 0, 0));
        var dead = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 1));
        var live = kit.MakeBot(Team.vandrik, new Vector3(0, 0, -30));   // keeps the level going
        kit.Controller.gamesState = GamesState.inGame;
        dead.Die(kit.Player, Vector3.Zero);
        var body = dead.animationControl!.transform;
        kit.Controller.CreateExpolosion(10f, 4f, Vector3.Zero, kit.Player);
        Assert.True(own.hp < 100f);
        // The HP below 0 shows that the blast does count on the dead bot. The unchanged animation
        // object and the hidden HP bar show that it did not go through death again.
        Assert.True(dead.hp < 0f);
        Assert.True(dead.isDead);
        Assert.Same(body, dead.animationControl.transform);
        Assert.False(dead.hpBarFull != null && dead.hpBarFull.activeSelf);
        Assert.Equal(GamesState.inGame, kit.Controller.gamesState);
        // The bot is never checked; it matters only by being alive, and the discard marks the
        // variable as used.
        _ = live;
    }

    [Fact]
    public void GetEnemies_lists_live_bots_of_other_teams_then_the_player_dead_or_alive()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var h1 = kit.MakeBot(Team.human, new Vector3(5, 0, 0));
        var v1 = kit.MakeBot(Team.vandrik, new Vector3(6, 0, 0));
        var v2 = kit.MakeBot(Team.vandrik, new Vector3(7, 0, 0));
        v2.isDead = true;
        var v3 = kit.MakeBot(Team.vandrik, new Vector3(8, 0, 0));
        kit.Player.isDead = true;
        // The order is that of the bots list with the player last. Dead v2 is left out, but the
        // dead player stays in. For the player's own team, below, the player is not listed.
        Assert.Equal(new Character[] { h1, kit.Player }, kit.Controller.GetEnemies(Team.vandrik));
        Assert.Equal(new Character[] { v1, v3 }, kit.Controller.GetEnemies(Team.human));
    }

    [Fact]
    public void A_win_stores_the_raised_level_at_once_and_ends_5_s_of_real_time_later()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.Profile.level = 4;
        kit.Profile.SaveData();
        // The streak and the replay flag start at values other than 0 and false, so that their
        // reset by the win can be seen.
        kit.Profile.playerLoseStreak = 2;
        kit.Manager.isReplay = true;
        var ally = kit.MakeBot(Team.human, new Vector3(5, 0, 0));
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        Assert.Equal(1, TrackingEvent.stageStartCount);
        kit.Profile.playerCoin = 33;   // an unsaved change reaches the store with the win's save

        enemy.TakeDamage(1000f, kit.Player, enemy.transform.position);
        Assert.Equal(GamesState.win, kit.Controller.gamesState);
        Assert.Equal(5, kit.Profile.level);
        // The raised level and the reward, together in the store's file at once.
        using (var onDisk = new KeyValueStore(Stores.Current.Path))
        {
            // This second store, opened on the same path, shows what has been written to the file,
            // not what the running store holds in memory.
            Assert.Equal(5, onDisk.GetInt(PlayerProfile.KeyLevel, -1));
            Assert.Equal(33 + kit.Level.reward, onDisk.GetInt(PlayerProfile.KeyCoin, -1));
        }
        Assert.True(ally.isWin);
        Assert.Equal(0.4f, Time.timeScale, 3);

        // The wait is measured on the host's clock, not in game time. Were it 5 game seconds at a
        // scale of 0.4, it would take 5 / 0.4 = 12.5 s and miss the limit of 10.
        double start = kit.Host.Clock.Now;
        Assert.True(kit.Host.RunUntil(() => PopupShowing<PopupWinLevel>(), 10));
        Assert.InRange(kit.Host.Clock.Now - start, 4.95, 5.05);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(kit.Level.reward, UIManager.Instance!.GetPopup<PopupWinLevel>()!.reward);
        Assert.Equal(0, kit.Profile.playerLoseStreak);
        Assert.False(kit.Manager.isReplay);
        Assert.Equal((ResultState.win, ""), TrackingEvent.lastStageEnd);

        // Collecting pays nothing more.
        UIManager.Instance.GetPopup<PopupWinLevel>()!.OnClick_ButtonNextLevel();
        Assert.Equal(5, Prefs.GetInt(PlayerProfile.KeyLevel, -1));
        Assert.Equal(33 + kit.Level.reward, Prefs.GetInt(PlayerProfile.KeyCoin, -1));
    }

    [Fact]
    public void A_loss_opens_the_lose_popup_2_s_later_and_counts_the_streak()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        kit.Controller.Lose();
        Assert.Equal(GamesState.lose, kit.Controller.gamesState);
        // A loss does not slow the game as a win does, so the 2 s are the same in game time and
        // real time.
        Assert.Equal(1f, Time.timeScale);
        double start = kit.Host.Clock.Now;
        Assert.True(kit.Host.RunUntil(() => PopupShowing<PopupLose>(), 10));
        Assert.InRange(kit.Host.Clock.Now - start, 1.95, 2.05);
        Assert.Equal(1, kit.Profile.playerLoseStreak);
    }

    [Fact]
    public void The_last_enemy_dying_after_the_player_changes_nothing()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        kit.Player.TakeDamage(1000f, enemy, kit.Player.transform.position);
        Assert.Equal(GamesState.lose, kit.Controller.gamesState);
        int level = kit.Profile.level;
        enemy.TakeDamage(1000f, kit.Player, enemy.transform.position);
        Assert.Equal(GamesState.lose, kit.Controller.gamesState);
        Assert.Equal(level, kit.Profile.level);
        // The counts still follow this death although state and level do not. Both reach 0 because
        // the dead player is not counted either.
        Assert.Equal(0, kit.Controller.vandrikRemain);
        Assert.Equal(0, kit.Controller.humanRemain);
    }

    [Fact]
    public void Remaining_counts_include_the_living_player()
    {
        using var kit = new LevelTestKit(playerTeam: Team.vandrik);
        kit.MakeBot(Team.vandrik, new Vector3(4, 0, 0));
        kit.MakeBot(Team.human, new Vector3(0, 0, 20));
        kit.MakeBot(Team.human, new Vector3(0, 0, 25)).isDead = true;
        kit.Controller.UpdatePlayerRemain();
        // The player and one bot make 2 vandriks; of the two humans one is dead, which leaves 1.
        Assert.Equal(2, kit.Controller.vandrikRemain);
        Assert.Equal(1, kit.Controller.humanRemain);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void The_players_death_leaves_the_count_at_once_and_a_revive_brings_it_back(int teammates)
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        for (int i = 0; i < teammates; i++) kit.MakeBot(Team.human, new Vector3(10 + 3 * i, 0, 0));
        kit.Controller.StartGame();
        Assert.Equal(teammates + 1, kit.Controller.humanRemain);
        kit.Player.TakeDamage(1000f, enemy, kit.Player.transform.position);
        Assert.Equal(GamesState.lose, kit.Controller.gamesState);
        // The count has dropped by the time TakeDamage returns, since no frame is stepped in
        // between. With no teammates it goes from 1 to 0.
        Assert.Equal(teammates, kit.Controller.humanRemain);
        Assert.Equal(1, kit.Controller.vandrikRemain);
        kit.Controller.Revive();
        Assert.Equal(teammates + 1, kit.Controller.humanRemain);
    }

    [Theory]
    [InlineData(3, 3, 100)]
    [InlineData(3, 2, 66)]
    [InlineData(0, 0, 0)]        // no enemies in the level: 0, not a division fault
    public void LevelCompletePercent_counts_spawned_enemies(int levelEnemies, int spawned, int expected)
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.Level.enemy = levelEnemies;
        // Just the first bot is dead, yet 3 of 3 gives 100: spawned enemies count whether dead or
        // alive. 2 of 3 is 66.67, cut to 66, and the human ally added below is not counted.
        for (int i = 0; i < spawned; i++) kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20 + 3 * i)).isDead = i == 0;
        kit.MakeBot(Team.human, new Vector3(4, 0, 0));
        Assert.Equal(expected, kit.Controller.LevelCompletePercent());
    }

    [Fact]
    public void Three_losses_in_a_row_make_the_next_bots_weaker()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.Controller.SpawnBot();
        var normal = kit.Controller.bots;
        kit.Controller.StartGame();
        var creature = normal.First(b => b.team == Team.vandrik);
        var human = normal.First(b => b.team == Team.human);
        // The stats are read after StartGame, which works them out, and kept in locals, so the
        // comparison does not go back to these bots once the second kit is up.
        float creatureHp = creature.maxHp, creatureDamage = creature.damage, creatureSpeed = creature.agent!.speed;
        float humanHp = human.maxHp, humanDamage = human.damage;
        Assert.Equal(kit.Assets.GetVandrikData(creature.vandrikId)!.hp * 1.5f, creatureHp, 3);

        using var eased = new LevelTestKit(playerTeam: Team.human);
        // The streak is set before SpawnBot and StartGame, so that it is in place when the bots
        // get their stats.
        eased.Profile.playerLoseStreak = 3;
        eased.Controller.SpawnBot();
        eased.Controller.StartGame();
        var c2 = eased.Controller.bots.First(b => b.team == Team.vandrik);
        var h2 = eased.Controller.bots.First(b => b.team == Team.human);
        // HP and damage are multiplied by 0.3, so a creature of 150 HP would have 45, while its
        // speed drops by a fixed 4.
        Assert.Equal(creatureHp * 0.3f, c2.maxHp, 3);
        Assert.Equal(c2.maxHp, c2.hp, 3);
        Assert.Equal(creatureDamage * 0.3f, c2.damage, 3);
        Assert.Equal(creatureSpeed - 4f, c2.agent!.speed, 3);
        // Despite the names, humanDetectRadius sets fovAngle and humanDetectRange sets
        // detectDistance, for creatures as well. After three losses both are 0.8 of the plain
        // config value.
        Assert.Equal(0.8f * eased.Config.humanDetectRadius, c2.fovAngle, 3);
        Assert.Equal(0.8f * eased.Config.humanDetectRange, c2.detectDistance, 3);
        Assert.Equal(humanHp * 0.3f, h2.maxHp, 3);
        Assert.Equal(humanDamage * 0.3f, h2.damage, 3);
    }

    [Fact]
    public void Bot_stats_follow_the_level_growth()
    {
        using var kit = new LevelTestKit(playerTeam: Team.vandrik);
        var human = kit.MakeBot(Team.human, new Vector3(0, 0, 20));
        // The weapon, and the creature kind below, are chosen before StartGame because the stats
        // are worked out there from them.
        human.weaponID = WeaponId.weapon2;   // ranged in the test catalogue
        var creature = kit.MakeBot(Team.vandrik, new Vector3(5, 0, 0));
        creature.vandrikId = VandrikId.vandrik3;
        kit.Controller.StartGame();
        // HP grows by 1.5 and damage by 1.2: the human gets 150 and 12, the creature 300 and 24.
        // The attack delay depends on the kind of attack, DelayRange for this weapon and
        // DelayMelee for the creature.
        Assert.Equal(100f * 1.5f, human.maxHp, 3);
        Assert.Equal(10f * 1.2f, human.damage, 3);
        Assert.Equal(40f, human.customAtkRange);
        Assert.Equal(kit.Config.DelayRange, human.timeDelayToAtk);
        Assert.Equal(kit.Config.humanDetectRadius * 1.1f, human.fovAngle, 3);
        Assert.Equal(kit.Config.humanDetectRange * 1.2f, human.detectDistance, 3);
        Assert.Equal(200f * 1.5f, creature.maxHp, 3);
        Assert.Equal(20f * 1.2f, creature.damage, 3);
        Assert.Equal(10f, creature.originSpeed);
        Assert.Equal(kit.Config.DelayMelee, creature.timeDelayToAtk);
    }

    [Fact]
    public void Revive_restarts_the_bots_and_notes_the_second()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        // The extra 0.01 s makes sure the third second is complete, so that the revive notes 3 and
        // not 2.
        kit.Host.RunSeconds(3.01);
        kit.Player.TakeDamage(1000f, enemy, Vector3.Zero);
        // The player's death puts the living bot into its win state, which Revive has to take back
        // or the bot would not fight on.
        Assert.True(enemy.isWin);
        kit.Controller.Revive();
        Assert.Equal(GamesState.inGame, kit.Controller.gamesState);
        Assert.False(enemy.isWin);
        Assert.False(kit.Player.isDead);
        Assert.Equal(new[] { 3 }, kit.Manager.reviveTime);
    }

    [Fact]
    public void Play_time_counts_game_seconds_and_stops_while_time_stands_still()
    {
        using var kit = new LevelTestKit();
        kit.Manager.ResetTimePlay();
        kit.Host.RunSeconds(3.01);
        Assert.Equal(3, kit.Manager.timePlayLevel);
        // With the scale at 0, five seconds on the host's clock add no game time and the count
        // stays at 3. The scale is static, so it is set back to 1 by hand below.
        Time.timeScale = 0f;
        kit.Host.RunSeconds(5);
        Assert.Equal(3, kit.Manager.timePlayLevel);
        Time.timeScale = 1f;
        kit.Manager.AddReviveTime();
        Assert.Equal(new[] { 3 }, kit.Manager.reviveTime);
        // The reset also empties the list of revive times, not just the play time.
        kit.Manager.ResetTimePlay();
        Assert.Empty(kit.Manager.reviveTime);
    }

    [Fact]
    public void A_rewarded_ad_that_is_not_shown_opens_the_no_video_popup_and_pays_nothing()
    {
        using var kit = new LevelTestKit();
        bool paid = false;
        kit.Manager.OnWatchAds(() => paid = true, RewardedPositionType.Revive);
        // The 0.2 s give a late callback the chance to run, so paid staying false means more than
        // that nothing happened inside the call.
        kit.Host.RunSeconds(0.2);
        Assert.False(paid);
        Assert.True(PopupShowing<PopupNoVideo>());
    }
}
