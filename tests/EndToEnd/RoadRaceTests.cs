using Engine;
using PlayThrough;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game.Autoplay;
using Vandrik.Quests;
using Vandrik.UI;

namespace EndToEnd;

/// <summary>The race and the quests moved by levels won and lost on the whole game.</summary>
public sealed class RoadRaceTests : IDisposable
{
    private readonly RoadHost _road = new(seed: 41);

    public void Dispose() => _road.Dispose();

    private static RaceData Race => RaceManager.Data!;

    private static int PlayerStages => Race.player.CurrentStage - Race.StartStage;

    /// <summary>Home → the race offer → joined: the offer closes, the progress popup alone is left, and closing it is home.</summary>
    private void JoinRace()
    {
        _road.Until(() => RaceManager.EventState == EventState.Preparing, 3, "the race offered");
        _road.Press(PopupUpgrade.RaceButtonName);
        Assert.IsType<PopupRacePrepare>(_road.TopPopup);
        _road.Press("OnClick_Join");
        Assert.Equal(EventState.Processing, RaceManager.EventState);
        Assert.IsType<PopupRaceProcessing>(_road.TopPopup);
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
        foreach (var bot in level.bots.Where(b => b.team != player.Team()).ToList())
            bot.TakeDamage(1e6f, player, bot.transform.position);
        _road.UntilScreen(RoadScreen.Win, 10);
        _road.Press("OnClick_ButtonNextLevel");
        _road.UntilScreen(RoadScreen.Home, 10);
    }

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
            Assert.All(Race.Bots, b => Assert.InRange(b.CurrentStage - Race.StartStage, 0, Math.Min(i, RaceData.Length - 1)));
            if (i == 1) Assert.True(WinsCounted() > counted, "a real win counts for the quests");
            if (i < RaceData.Length) Assert.Equal(EventState.Processing, RaceManager.EventState);
        }
        Assert.Equal(EventState.Completed, RaceManager.EventState);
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
        _road.Seconds(PopupRaceEnded.CloseDelay + 0.5);

        // Paid to the live features' purse; the game's own coins are another purse.
        Assert.Equal(featureCoins + 300, UserManager.Coin);
        Assert.Equal(gameCoins, _road.Profile.GetCoin());
        Assert.Equal(EventState.Deactivated, RaceManager.EventState);
        Assert.Equal(1, Race.WinStreak);
        Assert.Equal(RoadScreen.Home, _road.Screen);
    }

    [Fact]
    public void A_lost_level_moves_only_the_competitors_once_even_after_a_revive_and_a_second_death()
    {
        _road.ToHome();
        JoinRace();
        foreach (var b in Race.Bots) b.BotDifficultLevel = 100;
        var level = _road.StartLevel();
        var player = level.player!;
        player.TakeDamage(1e6f, level.bots[0], player.transform.position);
        _road.UntilScreen(RoadScreen.Lose, 10);
        Assert.Equal(0, PlayerStages);
        Assert.All(Race.Bots, b => Assert.Equal(1, b.CurrentStage - Race.StartStage));

        level.Revive();
        player.TakeDamage(1e6f, level.bots[0], player.transform.position);
        _road.Seconds(3);
        Assert.All(Race.Bots, b => Assert.Equal(1, b.CurrentStage - Race.StartStage));
        Assert.Equal(0, PlayerStages);
    }
}
