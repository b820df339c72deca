/*
 * Plays the whole game through RoadHost and checks how won and lost levels move the player and the
 * competitors in the race, and what a finished race pays. The tests go from home through JoinRace
 * to WinLevel or JoinAndDie, then read the static RaceManager and UserManager and the log. Stages
 * are counted from the race's StartStage, not from zero. A result may reach the race only when the
 * level is truly over, so a death that can still be revived must leave the stages alone.
 */
using Engine;
using PlayThrough;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.Game.Autoplay;
using Vandrik.Platform;
using Vandrik.Quests;
using Vandrik.UI;

namespace EndToEnd;

/// <summary>The race and the quests moved by levels won and lost on the whole game.</summary>
public sealed class RoadRaceTests : IDisposable
{
    /// <summary>
    /// The test runner makes a new instance for each test case, so each one begins with a fresh
    /// host on the same seed.
    /// </summary>
    private readonly RoadHost _road = new(seed: 41);

    public void Dispose() => _road.Dispose();

    private static RaceData Race => RaceManager.Data!;

    /// <summary>
    /// Stages won since the race began: a StartStage of 4 and a CurrentStage of 6 give 2.
    /// </summary>
    private static int PlayerStages => Race.player.CurrentStage - Race.StartStage;

    /// <summary>Home → the race offer → joined: the offer closes, the progress popup alone is left, and closing it is home.</summary>
    private void JoinRace()
    {
        // The offer may need some frames to come up after home is reached, so the button is
        // pressed only once the state says it is there.
        _road.Until(() => RaceManager.EventState == EventState.Preparing, 3, "the race offered");
        _road.Press(PopupUpgrade.RaceButtonName);
        Assert.IsType<PopupRacePrepare>(_road.TopPopup);
        _road.Press("OnClick_Join");
        Assert.Equal(EventState.Processing, RaceManager.EventState);
        Assert.IsType<PopupRaceProcessing>(_road.TopPopup);
        // The offer closes behind the progress popup and gets half a second for it; checked at
        // once, it could still be showing.
        _road.Seconds(0.5);
        Assert.False(UIManager.Instance!.GetPopup<PopupRacePrepare>()!.IsShowing);
        _road.Press("OnClick_Close");
        _road.Seconds(0.5);
        Assert.Equal(RoadScreen.Home, _road.Screen);
        Assert.False(_road.Visible("OnClick_Join"));
    }

    /// <summary>A level started from home and won by the player's own shots, collected, back home.</summary>
    private void WinLevel()
    {
        var level = _road.StartLevel();
        var player = level.player!;
        // ToList fixes the targets before the first blow, so a change to level.bots during the
        // loop cannot break the enumeration. The player is passed as the attacker, which makes the
        // win the player's own.
        foreach (var bot in level.bots.Where(b => b.team != player.Team()).ToList())
            bot.TakeDamage(1e6f, player, bot.transform.position);
        _road.UntilScreen(RoadScreen.Win, 10);
        _road.Press("OnClick_ButtonNextLevel");
        _road.UntilScreen(RoadScreen.Home, 10);
    }

    /// <summary>Home, the race joined with competitors that move on every result, a level started and the player killed: the lose popup.</summary>
    private (LevelController level, PlayerCombat player) JoinAndDie()
    {
        _road.ToHome();
        JoinRace();
        // At 100 a competitor moves on every result, so its stage count equals the number of
        // results the race has counted, and no random draw can blur the checks that follow.
        foreach (var b in Race.Bots) b.BotDifficultLevel = 100;
        var level = _road.StartLevel();
        var player = level.player!;
        player.TakeDamage(1e6f, level.bots[0], player.transform.position);
        _road.UntilScreen(RoadScreen.Lose, 10);
        return (level, player);
    }

    /// <summary>
    /// Adds up the progress of the win objectives over the listed quests. Callers compare two
    /// readings, so progress made before the test does not matter.
    /// </summary>
    private static int WinsCounted() =>
        QuestManager.Instance!._data.ListQuests.SelectMany(q => q.Objectives).Where(o => o.ObjectiveType == QuestObjectiveType.Win).Sum(o => o.Current);

    [Fact]
    public void A_player_who_wins_the_race_s_stages_before_the_competitors_finishes_first_and_is_paid()
    {
        _road.ToHome();
        JoinRace();
        int userLevel = UserManager.Level;
        int counted = WinsCounted();

        for (int i = 1; i <= RaceData.Length; i++)
        {
            WinLevel();
            Assert.Equal(i, PlayerStages);
            Assert.Equal(userLevel + i, UserManager.Level);
            // A competitor may gain at most one stage a result and must not reach the finish. With
            // a Length of 5, the upper bound is 2 after the second win and 4 after the fifth.
            Assert.All(Race.Bots, b => Assert.InRange(b.CurrentStage - Race.StartStage, 0, Math.Min(i, RaceData.Length - 1)));
            // Compared as greater, not as one more, because one win can advance the objectives of
            // several quests.
            if (i == 1) Assert.True(WinsCounted() > counted, "a real win counts for the quests");
            if (i < RaceData.Length) Assert.Equal(EventState.Processing, RaceManager.EventState);
        }
        Assert.Equal(EventState.Completed, RaceManager.EventState);
        // Positions count from zero: 0 here is the "place 1" of the log and the "1st" of the
        // popup.
        Assert.Equal(0, Race.GetPlayerFinishPosition());
        Assert.Contains(_road.LogLines("Race: a win;"), l => l.Message.Contains("you finished in place 1"));

        // The race button leads through the progress bars to the end popup, which says what the place pays.
        int featureCoins = UserManager.Coin, gameCoins = _road.Profile.GetCoin();
        _road.Press(PopupUpgrade.RaceButtonName);
        _road.Until(() => _road.TopPopup is PopupRaceEnded, 3, "the race's end popup");
        var ended = (PopupRaceEnded)_road.TopPopup!;
        Assert.Equal("1st", ended.endRankText!.text);
        Assert.Equal("CONGRATULATION!", ended.endQuote!.text);
        Assert.Equal("Your reward: 300 coins", ended.rewardText!.text);
        _road.Press("OnClick_Claim");
        // The popup closes only CloseDelay after the claim, so the state and the screen are
        // checked half a second past that.
        _road.Seconds(PopupRaceEnded.CloseDelay + 0.5);

        // Paid to the live features' purse; the game's own coins are another purse.
        Assert.Equal(featureCoins + 300, UserManager.Coin);
        Assert.Equal(gameCoins, _road.Profile.GetCoin());
        Assert.Equal(EventState.Deactivated, RaceManager.EventState);
        Assert.Equal(1, Race.WinStreak);
        Assert.Equal(RoadScreen.Home, _road.Screen);
    }

    [Fact]
    public void A_level_lost_revived_and_won_moves_each_competitor_once()
    {
        var (level, player) = JoinAndDie();
        // A death the revive may still undo moves nobody.
        Assert.All(Race.Bots, b => Assert.Equal(0, b.CurrentStage - Race.StartStage));

        // With this off the ad stays up until its reward is seen as earned and the test closes it
        // by hand. It goes on again before the win, so that a later ad cannot hold up the road.
        _road.AutoCloseAds = false;
        _road.Press("OnClick_ButtonRevive");
        _road.UntilScreen(RoadScreen.Ad, 5);
        _road.Until(() => EngineObject.FindFirst<AdOverlay>()?.RewardEarned == true, 10, "the revive ad watched to its end");
        _road.Press(RoadView.AdCloseButton);
        // The revive returns to the same level, so the level and player from JoinAndDie remain
        // valid for the blows below.
        _road.Until(() => level.gamesState == GamesState.inGame, 5, "the revive");
        _road.AutoCloseAds = true;
        foreach (var bot in level.bots.Where(b => b.team != player.Team()).ToList())
            bot.TakeDamage(1e6f, player, bot.transform.position);
        _road.UntilScreen(RoadScreen.Win, 10);

        Assert.Equal(1, PlayerStages);
        // One death and one win, but a single result: at difficulty 100, counting the undone death
        // as well would give 2.
        Assert.All(Race.Bots, b => Assert.Equal(1, b.CurrentStage - Race.StartStage));
        Assert.Single(_road.LogLines("Race: "), l => l.Message.StartsWith("Race: a win;", StringComparison.Ordinal));
        Assert.DoesNotContain(_road.LogLines("Race: "), l => l.Message.StartsWith("Race: a loss;", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_level_that_ends_lost_moves_the_competitors_once_even_after_a_revive_and_a_second_death(bool declined)
    {
        var (level, player) = JoinAndDie();
        // Called directly, without the ad. The second death brings the lose popup back, and the
        // competitors must still stand at 0 while that offer is open.
        level.Revive();
        _road.Seconds(0.5);
        player.TakeDamage(1e6f, level.bots[0], player.transform.position);
        _road.UntilScreen(RoadScreen.Lose, 10);
        Assert.All(Race.Bots, b => Assert.Equal(0, b.CurrentStage - Race.StartStage));

        // No thanks, or the offer's 7 s running out, ends the level lost.
        if (declined) _road.Press("OnClick_ButtonNothanks");
        else _road.Seconds(PopupLose.ReviveSeconds + 0.5);
        _road.Seconds(1);
        // Two deaths but one lost level: counting both would show 2 here, and counting only a
        // pressed button would show 0 in the case without one.
        Assert.All(Race.Bots, b => Assert.Equal(1, b.CurrentStage - Race.StartStage));
        Assert.Equal(0, PlayerStages);
        Assert.Single(_road.LogLines("Race: "), l => l.Message.StartsWith("Race: a loss;", StringComparison.Ordinal));
    }
}
