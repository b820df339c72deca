/*
 * Plays a level to its win or loss and then tries what can still happen afterwards: a late hit, a
 * quit, a second death, repeated revives. Damage of 1000 kills and changes gamesState at once,
 * while the popups appear only as the host's time runs, and the tests act in the gap between the
 * two. They check that the first result stands, that coins and level are stored with it, and that
 * a revive works only from a loss. TrackingEvent, Prefs and UIManager.Instance are static and are
 * read without going through the kit.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Game.Tests;

/// <summary>What an ended level keeps: one stage end, its camera, its stored win, and a revive only after a loss.</summary>
public class LevelEndTests
{
    /// <summary>
    /// Gives false when there is no UIManager, so it can be polled inside RunUntil at any moment.
    /// </summary>
    private static bool PopupShowing<T>() where T : Window => UIManager.Instance?.IsPopupShowing<T>() ?? false;

    [Fact]
    public void A_death_after_the_win_changes_nothing_and_the_win_camera_keeps_running()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        enemy.TakeDamage(1000f, kit.Player, enemy.transform.position);
        Assert.Equal(GamesState.win, kit.Controller.gamesState);
        var cam = kit.Player.ownedCamera!.transform;
        // The goal is worked out at the instant of the win, from the camera's starting place.
        // Taken later, it would start from a camera already under way and come out elsewhere.
        var goal = BotController.GetPoint(cam.position, enemy.transform.position, 2f) + new Vector3(0, 5, 0);
        kit.Host.RunSeconds(0.2);

        // A rocket still in flight reaches the player.
        kit.Player.TakeDamage(1000f, enemy, kit.Player.transform.position);
        Assert.False(kit.Player.isDead);
        Assert.Equal(GamesState.win, kit.Controller.gamesState);
        // The stage end is logged later than the win itself, so null here shows that the late hit
        // has not logged a loss.
        Assert.Null(TrackingEvent.lastStageEnd);
        // The win camera's 1 s of game time (2.5 s of real time at 0.4) ends beside the last bot.
        kit.Host.RunSeconds(2.5);
        Assert.True(Vector3.Distance(goal, cam.position) < 0.05f, $"camera at {cam.position}, goal {goal}");

        Assert.True(kit.Host.RunUntil(() => PopupShowing<PopupWinLevel>(), 10));
        Assert.False(PopupShowing<PopupLose>());
        Assert.Equal((ResultState.win, ""), TrackingEvent.lastStageEnd);
        Assert.Equal(0, kit.Profile.playerLoseStreak);
    }

    [Theory]
    [InlineData(0.5)]   // in the end sequence, before the win popup
    [InlineData(8)]     // in the win popup, before Collect
    public void A_quit_between_the_win_and_collect_keeps_the_coins_and_the_stage_end(double after)
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.Level.reward = 120;
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        int coins = kit.Profile.playerCoin;
        enemy.TakeDamage(1000f, kit.Player, enemy.transform.position);
        kit.Host.RunSeconds(after);
        // The 5 only tells the two rows apart: at 0.5 s the popup is not there yet, at 8 s it is.
        Assert.Equal(after > 5, PopupShowing<PopupWinLevel>());
        kit.Host.Quit();

        // In the 0.5 s row the end sequence has not finished, so quitting must still leave the win
        // logged. The coins must be both in the profile and in the store, though Collect was never
        // pressed.
        Assert.Equal((ResultState.win, ""), TrackingEvent.lastStageEnd);
        Assert.Equal(coins + 120, kit.Profile.playerCoin);
        Assert.Equal(coins + 120, Prefs.GetInt(PlayerProfile.KeyCoin));
    }

    [Fact]
    public void Collect_pays_once_and_a_later_quit_pays_nothing_more()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.Level.reward = 120;
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        int coins = kit.Profile.playerCoin;
        enemy.TakeDamage(1000f, kit.Player, enemy.transform.position);
        Assert.True(kit.Host.RunUntil(() => PopupShowing<PopupWinLevel>(), 10));
        UIManager.Instance!.GetPopup<PopupWinLevel>()!.OnClick_ButtonNextLevel();
        kit.Host.Quit();
        // The win, Collect and the quit together pay 120 once; a second payment would show as
        // coins + 240.
        Assert.Equal(coins + 120, kit.Profile.playerCoin);
    }

    [Fact]
    public void A_second_death_after_a_loss_logs_no_second_stage_end()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        kit.Player.TakeDamage(1000f, enemy, kit.Player.transform.position);
        Assert.Equal(ResultState.lose, TrackingEvent.lastStageEnd!.Value.result);
        kit.Player.isDead = false;   // as a stray revive of the body alone would leave it
        kit.Player.TakeDamage(1000f, enemy, kit.Player.transform.position);
        // The hit leaves the player alive because the level is already lost. The streak of 1 below
        // shows that the loss was counted once.
        Assert.False(kit.Player.isDead);
        Assert.True(kit.Host.RunUntil(() => PopupShowing<PopupLose>(), 5));
        Assert.Equal(1, kit.Profile.playerLoseStreak);
    }

    [Theory]
    [InlineData(GamesState.prepare)]
    [InlineData(GamesState.inGame)]
    [InlineData(GamesState.win)]
    public void Revive_acts_only_after_a_loss(GamesState state)
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        // The state is written directly, so Revive is tested without playing up to it. The empty
        // reviveTime shows that neither call got as far as noting a time.
        kit.Controller.gamesState = state;
        kit.Controller.Revive();
        kit.Controller.Revive();
        Assert.Equal(state, kit.Controller.gamesState);
        Assert.Empty(kit.Manager.reviveTime);
    }

    [Fact]
    public void A_second_revive_call_after_a_loss_does_nothing()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        kit.Player.TakeDamage(1000f, enemy, Vector3.Zero);
        kit.Controller.Revive();
        kit.Controller.Revive();
        Assert.Equal(GamesState.inGame, kit.Controller.gamesState);
        // The first call puts the level back to inGame, so the second no longer finds a loss and
        // notes nothing.
        Assert.Single(kit.Manager.reviveTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_revive_after_the_last_enemy_died_while_the_player_lay_dead_wins_the_level(bool byBlast)
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        int levelBefore = kit.Profile.level;
        kit.Player.TakeDamage(1000f, enemy, kit.Player.transform.position);
        // The player's last shot or rocket, still on its way, kills the last enemy: no win while the level is lost.
        if (byBlast) kit.Controller.CreateExpolosion(1000f, 3f, enemy.transform.position, kit.Player);
        else enemy.TakeDamage(1000f, kit.Player, enemy.transform.position);
        Assert.True(enemy.isDead);
        Assert.Equal(GamesState.lose, kit.Controller.gamesState);
        Assert.True(kit.Host.RunUntil(() => PopupShowing<PopupLose>(), 5));

        // No enemy is left whose death could bring the win, so Revive itself has to notice that
        // and end the level as won, raising the profile's level by one.
        kit.Controller.Revive();
        Assert.Equal(GamesState.win, kit.Controller.gamesState);
        Assert.Equal(levelBefore + 1, kit.Profile.level);
        Assert.True(kit.Host.RunUntil(() => PopupShowing<PopupWinLevel>(), 10));
        Assert.Equal((ResultState.win, ""), TrackingEvent.lastStageEnd);
    }

    [Fact]
    public void A_revive_with_an_enemy_alive_goes_on_fighting()
    {
        using var kit = new LevelTestKit(playerTeam: Team.human);
        var enemy = kit.MakeBot(Team.vandrik, new Vector3(0, 0, 20));
        kit.Controller.StartGame();
        kit.Player.TakeDamage(1000f, enemy, kit.Player.transform.position);
        kit.Controller.Revive();
        Assert.Equal(GamesState.inGame, kit.Controller.gamesState);
        Assert.False(kit.Player.isDead);
    }

    [Fact]
    public void A_win_past_the_table_stores_the_next_maps_draw_and_the_win_popup_plays_that_map_without_the_old_hud()
    {
        using var t = new MatchPopupHost();
        var assets = t.Game.assetCollection!;
        // Two levels past the table, the next map is drawn from the pool in playerLevelOvers.
        t.Profile.level = assets.GetTotalLevel() + 2;
        t.Profile.SaveData();
        var level = new SceneObject("LevelController").AddComponent<LevelController>();
        var player = new SceneObject("Player").AddComponent<PlayerCombat>();
        level.player = player;
        t.Step();
        var enemy = new SceneObject("Bot").AddComponent<BotController>();
        enemy.team = Team.vandrik;
        enemy.levelController = level;
        level.bots.Add(enemy);
        // The state is set by hand in place of StartGame. The bot is the only enemy, so its death
        // below wins the level.
        level.gamesState = GamesState.inGame;
        int poolBefore = t.Profile.playerLevelOvers.Count;
        enemy.Die(player, Vector3.Zero);

        Assert.Equal(assets.GetTotalLevel() + 3, Prefs.GetInt(PlayerProfile.KeyLevel, -1));
        var next = t.Game.nextLevelData!;
        var stored = PlayerProfile.LoadIntList(PlayerProfile.KeyLevelOvers);
        Assert.Equal(t.Profile.playerLevelOvers, stored);
        // The draw takes one map out of the pool, and the shorter pool is already stored: one
        // entry fewer, without the map that comes next.
        Assert.Equal(poolBefore - 1, stored.Count);
        Assert.DoesNotContain((int)next.mapType, stored);
        // The name is kept now because nextLevelData is null once that map has loaded.
        var map = next.mapType.ToString();

        Assert.True(t.Host.RunUntil(() => t.Showing<PopupWinLevel>(), 10));
        t.Ui.GetPopup<PopupWinLevel>()!.OnClick_ButtonNextLevel();
        Assert.True(t.Host.RunUntil(() => t.ActiveScene == map, 5), "loaded " + t.ActiveScene + ", drawn " + map);
        Assert.Null(t.Game.nextLevelData);
        // The last level's HUD went away with the win popup: nothing of it over the next map.
        Assert.True(t.Hud.IsHidden);
    }
}
