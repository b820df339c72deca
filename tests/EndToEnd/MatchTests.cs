/*
 * Plays levels from the upgrade popup to the result popup on the headless host and checks the
 * outcome, the popup's delay and what is stored. Each test builds its own MatchTestKit, calls
 * Start to pick team and weapon or creature, then either lets FightUntil drive the player or only
 * runs the host so the player stays idle. Seeds and stored levels are given per case, and time
 * limits turn a stuck fight into a failure.
 */
using Engine;
using Vandrik.Game;
using Vandrik.UI;

namespace EndToEnd;

/// <summary>Whole levels on real maps: won by a scripted player, lost by one who stands still.</summary>
public class MatchTests
{
    /// <summary>
    /// The walking distance is 60% of the weapon's range but at least 2, so a range of 10 gives 6
    /// and a range of 3 gives 2, not 1.8.
    /// </summary>
    private static float Reach(WeaponData w) => MathF.Max(2f, w.attackRange * 0.6f);

    [Fact]
    public void A_human_with_a_ranged_weapon_wins_the_level_and_the_reward_is_stored()
    {
        using var kit = new MatchTestKit(seed: 3, storedLevel: 0);
        int coins = kit.Profile.playerCoin;
        kit.Start(Team.human, WeaponId.weapon2);
        var weapon = kit.Manager.assetCollection!.GetWeaponData(WeaponId.weapon2)!;
        Assert.True(weapon.isRange);
        Assert.True(kit.FightUntil(() => kit.Level.gamesState != GamesState.inGame, Reach(weapon), 240), "the fight did not end");
        Assert.Equal(GamesState.win, kit.Level.gamesState);

        // The end routine: slow motion, then the win popup 5 s of real time later.
        double wonAt = kit.Host.Clock.Now;
        Assert.Equal(0.4f, Time.timeScale, 3);
        Assert.True(kit.Host.RunUntil(MatchTestKit.Showing<PopupWinLevel>, 10));
        Assert.InRange(kit.Host.Clock.Now - wonAt, 4.95, 5.1);
        Assert.Equal(1f, Time.timeScale);
        Assert.Equal(1, Prefs.GetInt(PlayerProfile.KeyLevel, -1));   // stored when won

        UIManager.Instance!.GetPopup<PopupWinLevel>()!.OnClick_ButtonNextLevel();
        // The button adds the reward to the coins read before the fight; the stored level must
        // stay 1, so the press must not advance it a second time.
        int reward = kit.Manager.currentLevelData!.reward;
        Assert.Equal(coins + reward, Prefs.GetInt(PlayerProfile.KeyCoin, -1));
        Assert.Equal(1, Prefs.GetInt(PlayerProfile.KeyLevel, -1));
        // The next level's map comes 2 s later.
        var next = kit.Manager.assetCollection.GetCurrentPlayerLevel(kit.Profile).mapType.ToString();
        // The map name alone could already match if two levels share a map; the prepare state
        // shows that a fresh level has replaced the won one.
        Assert.True(kit.Host.RunUntil(() => Scenes.ActiveScene.name == next && kit.Manager.levelController?.gamesState == GamesState.prepare, 5));
    }

    [Fact]
    public void A_creature_wins_the_level_with_its_claws()
    {
        using var kit = new MatchTestKit(seed: 5, storedLevel: 0);
        kit.Start(Team.vandrik, VandrikId.vandrik5);
        Assert.True(kit.Player.isMelee);
        Assert.True(kit.FightUntil(() => kit.Level.gamesState != GamesState.inGame, 2f, 240), "the fight did not end");
        Assert.Equal(GamesState.win, kit.Level.gamesState);
        Assert.True(kit.Host.RunUntil(MatchTestKit.Showing<PopupWinLevel>, 10));
    }

    [Theory]
    [InlineData(Team.human, true)]
    [InlineData(Team.vandrik, false)]
    public void A_player_who_stands_still_loses(Team team, bool ranged)
    {
        // Level 6: bots see the player, and its enemies outnumber the player's allies, who cannot win it alone.
        using var kit = new MatchTestKit(seed: 9, storedLevel: 5);
        if (ranged) kit.Start(team, WeaponId.weapon0);
        else kit.Start(team, VandrikId.vandrik0);
        // RunUntil steps the host without ScriptedStep, so nothing aims or walks for the player.
        Assert.True(kit.Host.RunUntil(() => kit.Level.gamesState != GamesState.inGame, 300), "nobody ended the fight");
        Assert.Equal(GamesState.lose, kit.Level.gamesState);
        double lostAt = kit.Host.Clock.Now;
        Assert.True(kit.Host.RunUntil(MatchTestKit.Showing<PopupLose>, 5));
        Assert.InRange(kit.Host.Clock.Now - lostAt, 1.95, 2.1);
        Assert.Equal(1, kit.Profile.playerLoseStreak);
    }

    [Fact]
    public void Three_losses_in_a_row_make_the_next_bots_weaker()
    {
        using var kit = new MatchTestKit(seed: 13, storedLevel: 3);
        var hpOf = new List<float>();
        for (int round = 0; round < 4; round++)
        {
            kit.Start(Team.human, WeaponId.weapon0);
            // Dividing by the creature's own data hp leaves only the level's multiplier, so rounds
            // with different creatures can be compared.
            hpOf.Add(kit.Level.bots.Where(b => b.team == Team.vandrik).Select(b => b.maxHp / kit.Manager.assetCollection!.GetVandrikData(b.vandrikId)!.hp).Average());
            if (round == 3) break;
            // The huge hit ends the round at once; the fourth round breaks off before it, which
            // leaves the streak at 3.
            kit.Player.TakeDamage(1e6f, kit.Level.bots[0], kit.Player.transform.position);
            Assert.True(kit.Host.RunUntil(MatchTestKit.Showing<PopupLose>, 5));
            var oldLevel = kit.Level;
            UIManager.Instance!.GetPopup<PopupLose>()!.OnClick_ButtonNothanks();
            // Start reads the level through the manager, so the next round must wait until the old
            // controller has been replaced.
            Assert.True(kit.Host.RunUntil(() => kit.Manager.levelController != oldLevel && kit.Manager.levelController != null, 5));
        }
        Assert.Equal(3, kit.Profile.playerLoseStreak);
        Assert.Equal(hpOf[0], hpOf[1], 3);
        Assert.Equal(hpOf[0], hpOf[2], 3);
        // Rounds 0 to 2 start after 0, 1 and 2 losses with equal hp; the one after 3 losses gets
        // 30% of it.
        Assert.Equal(hpOf[0] * 0.3f, hpOf[3], 3);
    }
}
