/*
 * Plays the race event's windows in a live host and checks what a player would see: the menu
 * button, the offer, progress and end popups, the chest and the reward item. A test builds its own
 * FeatureHost, lets RaceTests.Race boot the manager, and then reaches the race through the static
 * RaceManager. State is moved either by pressing buttons or by calling the manager directly, and
 * time by Step, RunTicks and RunSeconds. Waits are part of the checks, because bars, entrances and
 * closing popups take time to settle. Competitor stages and the finisher list are often set by
 * hand so that the result does not depend on chance.
 */
using Engine;
using Vandrik;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

public class RacePopupTests
{
    /// <summary>
    /// Looked up on each use, so it follows whichever manager the current test has booted; it is
    /// only usable after RaceTests.Race.
    /// </summary>
    private static RaceData Data => RaceManager.Data!;

    /// <summary>
    /// Brings the race to Processing without opening a popup. The order matters: the manager must
    /// exist before it can be activated, and the join then sets up the competitors that tests
    /// change afterwards. With the user's level left alone, the stages run from 0 to 12.
    /// </summary>
    private static void Running(FeatureHost h)
    {
        RaceTests.Race(h);
        RaceManager.EventActivate();
        RaceManager.EventJoin();
    }

    [Fact]
    public void Race_button_follows_the_race_state_and_opens_the_matching_popup()
    {
        using var h = FeatureHost.Live(windows: true);
        RaceTests.Race(h);
        var b = Ui.NewButton(h.Manager!.MenuLayer!.transform, "RaceButton", "Race");
        var raceButton = b.sceneObject.AddComponent<RaceButton>();
        h.Step();
        // A fresh race is still Deactivated until its clock has ticked once, so the button hides
        // itself first and appears with the tick below.
        Assert.False(b.sceneObject.activeSelf);

        h.RunTicks(1);
        Assert.True(b.sceneObject.activeSelf);
        Assert.Equal(EventState.Preparing, raceButton.raceState);
        Assert.True(b.Press());
        Assert.True(h.Manager.GetPopup<PopupRacePrepare>()!.IsShowing);

        // Joining through the manager skips the offer popup's own handling, so the offer is closed
        // by hand. ShowPopupRace then has to pick its popup from the state, which is now
        // Processing.
        RaceManager.EventJoin();
        GameService.CloseAllPopup(false);
        raceButton.ShowPopupRace();
        Assert.True(h.Manager.GetPopup<PopupRaceProcessing>()!.IsShowing);

        // No frame is run before the check, so the button must hide in response to the state
        // change itself and not on a later update.
        RaceManager.EventDeactive();
        Assert.False(b.sceneObject.activeSelf);
    }

    /// <summary>
    /// With true, the progress popup is closed and opened afresh after the race ends; with false,
    /// it is still open and is shown a second time. Both ways must lead on to the end popup.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_race_joined_finished_and_claimed_through_the_button_pays_its_place_and_leaves_no_popup_open(bool closedBetween)
    {
        using var h = FeatureHost.Live(windows: true);
        RaceTests.Race(h);
        var b = Ui.NewButton(h.Manager!.MenuLayer!.transform, "RaceButton", "Race");
        b.sceneObject.AddComponent<RaceButton>();
        h.RunTicks(1);
        Assert.True(b.Press());
        var prepare = h.Manager.GetPopup<PopupRacePrepare>()!;
        h.RunSeconds(PopupEntrance.Seconds);
        Assert.True(prepare.joinButton!.button!.Press());
        var processing = h.Manager.GetPopup<PopupRaceProcessing>()!;
        Assert.Equal(EventState.Processing, RaceManager.EventState);
        if (closedBetween)
        {
            GameService.CloseAllPopup(true);
            h.RunSeconds(0.5);
        }

        // The player finishes second, behind bot1.
        foreach (var bot in Data.Bots) bot.BotDifficultLevel = 0;
        // Places come from the order of ListCompletedCompetitor, so bot1 is both moved to the end
        // and listed. The player stands at 11 of 12, and one forced win lists it behind bot1. The
        // other bots cannot move at difficulty 0.
        Data.bot1.CurrentStage = Data.EndStage;
        Data.ListCompletedCompetitor.Add(Data.bot1);
        Data.player.CurrentStage = Data.EndStage - 1;
        RaceManager.ForceWin();
        Assert.Equal(EventState.Completed, RaceManager.EventState);
        Assert.True(b.sceneObject.activeSelf);

        // Opened (or shown again) on a completed race: the bars fill, then the end popup follows.
        Assert.True(b.Press());
        h.RunSeconds(1.1);
        // The bars are ordered player, bot1 to bot4. The first two have run all 12 stages and the
        // other three none.
        Assert.Equal(new[] { 12f, 12f, 0f, 0f, 0f }, processing.competitorProgress.Select(s => s.value));
        h.RunSeconds(0.6);
        var ended = h.Manager.GetPopup<PopupRaceEnded>()!;
        Assert.True(ended.IsShowing);
        Assert.Equal("2nd", ended.endRankText!.text);
        h.RunSeconds(PopupEntrance.Seconds);
        Assert.True(ended.claimButton!.button!.Press());
        h.RunSeconds(PopupRaceEnded.CloseDelay + 0.2);

        // 200 is the second reward configured by RaceTests.Race, so the balance also proves which
        // place was paid.
        Assert.Equal(200, UserManager.Coin);
        Assert.Equal(EventState.Deactivated, RaceManager.EventState);
        Assert.False(b.sceneObject.activeSelf);
        // An empty history matters beyond the hidden windows: a popup left in it could come back
        // when another one closes.
        Assert.Empty(h.Manager.PopupHistory);
        Assert.False(prepare.IsShowing || processing.IsShowing || ended.IsShowing);
    }

    [Fact]
    public void Prepare_popup_counts_down_while_shown_and_joining_closes_it_for_the_progress_popup()
    {
        using var h = FeatureHost.Live(windows: true);
        RaceTests.Race(h);
        RaceManager.EventActivate();
        var popup = GameService.ShowPopup<PopupRacePrepare>()!;
        h.Step();
        Assert.Equal("Be the first to finish 12 levels and win the grand prize", popup.description!.text);
        // The offer lasts 7200 seconds, shown as 02:00:00. A tick takes off one second, so after
        // two ticks 7198 seconds read 01:59:58.
        Assert.Equal("02:00:00", popup.raceEventTime!.timeText!.text);
        h.RunTicks(2);
        Assert.Equal("01:59:58", popup.raceEventTime.timeText.text);

        Assert.True(popup.joinButton!.button!.Press());
        Assert.Equal(EventState.Processing, RaceManager.EventState);
        var processing = h.Manager!.GetPopup<PopupRaceProcessing>()!;
        // The taken offer is gone: nothing of it waits under the progress popup.
        Assert.Equal(new Window[] { processing }, h.Manager.PopupHistory);
        h.RunSeconds(PopupEntrance.Seconds);
        Assert.False(popup.IsShowing);
        // Closing the progress popup is the moment at which an offer still waiting beneath it
        // would reappear, so the history and the offer are checked again afterwards.
        GameService.ClosePopup<PopupRaceProcessing>();
        h.RunSeconds(0.5);
        Assert.Empty(h.Manager.PopupHistory);
        Assert.False(popup.IsShowing);
        GameService.ShowPopup<PopupRaceProcessing>();
        Assert.Equal("Be the first to finish 12 levels and win the grand prize", processing.description!.text);
        // The running time of 36000 seconds is 10 hours.
        Assert.Equal("10:00:00", processing.timer!.timeText!.text);
        h.Step();
        Assert.False(processing.winButton!.sceneObject.activeSelf);

        GameService.CloseAllPopup(false);
        var text = popup.raceEventTime.timeText.text;
        RaceManager.EventDeactive();
        RaceManager.EventActivate();
        h.RunTicks(2);
        Assert.Equal(text, popup.raceEventTime.timeText.text);
    }

    [Fact]
    public void Joining_after_the_offer_lapsed_does_nothing()
    {
        using var h = FeatureHost.Live(windows: true);
        RaceTests.Race(h);
        RaceManager.EventActivate();
        var popup = GameService.ShowPopup<PopupRacePrepare>()!;
        h.Step();
        // The race ends while its offer is still on screen. Join is called directly, past the
        // button, so the method itself has to notice the state. GetPopup returning null shows that
        // no progress popup was even created.
        RaceManager.EventDeactive();
        popup.Join();
        Assert.Equal(EventState.Deactivated, RaceManager.EventState);
        Assert.Null(h.Manager!.GetPopup<PopupRaceProcessing>());

        // On the next second the lapsed offer's button locks and looks it, its label too.
        h.RunTicks(1);
        h.Step();
        var join = popup.joinButton!.button!;
        Assert.False(join.IsInteractable());
        Assert.Equal(SelectionState.Disabled, join.currentState);
        // The button's state changes at once, but its tint is compared only after 0.2 seconds,
        // which leaves time for the colour change to finish.
        h.RunSeconds(0.2);
        Assert.Equal(join.colors.disabledColor, join.targetGraphic!.tint);
        Assert.Equal(join.colors.disabledColor, join.GetComponentInChildren<Label>()!.tint);
        Assert.False(join.Press());
    }

    /// <summary>
    /// The values catch the usual wrapping mistakes: Math.Abs throws on int.MinValue, and in C# -7
    /// % 6 is -1, still negative. 6 lies just past 5, the highest picture a join draws.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(-7, 6)]
    public void Stored_avatar_and_frame_indexes_out_of_range_are_read_into_range_and_the_popup_shows(int icon, int frame)
    {
        using var h = FeatureHost.Live(windows: true);
        Running(h);
        // The current record is copied through JSON so that bot2's two indexes are the only
        // difference, and it is then read back by the same FromJson that handles stored text.
        var save = EngineJson.FromJson<RaceDataSave>(Data.ToJson())!;
        save.bot2.Icon = icon;
        save.bot2.Frame = frame;
        Data.FromJson(EngineJson.ToJson(save));
        Assert.InRange(Data.bot2.Icon, 0, RaceEventCompetitor.PictureCount - 1);
        Assert.InRange(Data.bot2.Frame, 0, RaceEventCompetitor.PictureCount - 1);
        // Icon and frame are both out of range, yet one message is logged for the competitor, not
        // one per field.
        Assert.Single(Log.Captured, e => e.Message.Contains("Stored race avatar of"));

        Data.bot3.Icon = int.MinValue; // a value set after loading is read into range where it is used
        var popup = GameService.ShowPopup<PopupRaceProcessing>()!;
        h.RunSeconds(1.2);
        Assert.True(popup.IsShowing);
        Assert.Equal(5, popup.competitorProgress.Count);
    }

    [Fact]
    public void Progress_bars_refresh_after_a_show_and_a_reveal_and_a_completed_race_moves_on_to_the_end()
    {
        using var h = FeatureHost.Live(windows: true);
        Running(h);
        // Stages are changed before the popup opens. The bars must still start at their old value:
        // they read 0 after 0.4 seconds and reach the new stage by 1.1 seconds.
        Data.player.CurrentStage += 2;
        var popup = GameService.ShowPopup<PopupRaceProcessing>()!;
        h.RunSeconds(0.4);
        Assert.All(popup.competitorProgress, s => Assert.Equal(0f, s.value));
        h.RunSeconds(0.7);
        Assert.Equal(new[] { 2f, 0f, 0f, 0f, 0f }, popup.competitorProgress.Select(s => s.value));
        Data.player.CurrentStage += 2;
        Data.bot2.CurrentStage += 7;

        // The popup is already open here, so this show has to start the delayed refresh again. The
        // player's bar holds 2 at first, then goes to 4, while bot2, third in the row, goes from 0
        // to 7.
        GameService.ShowPopup<PopupRaceProcessing>();
        h.RunSeconds(0.4);
        Assert.Equal(2f, popup.competitorProgress[0].value);
        h.RunSeconds(0.7);
        Assert.Equal(new[] { 4f, 0f, 7f, 0f, 0f }, popup.competitorProgress.Select(s => s.value));
        // The maximum is the length of the race, EndStage 12 minus StartStage 0.
        Assert.All(popup.competitorProgress, s => Assert.Equal(12f, s.maxValue));

        // Bots at difficulty 0 stay put, with bot2 at 7, so the player's step from 11 to 12 makes
        // it the first finisher.
        foreach (var b in Data.Bots) b.BotDifficultLevel = 0;
        Data.player.CurrentStage = Data.EndStage - 1;
        popup.OnWinButton();
        Assert.Equal(EventState.Completed, RaceManager.EventState);
        // The finished bars stay visible for a while: the popup is still up at 0.9 seconds and has
        // given way to the end popup by 1.2.
        h.RunSeconds(0.9);
        Assert.True(popup.IsShowing);
        h.RunSeconds(0.3);
        Assert.False(popup.IsShowing);
        var ended = h.Manager!.GetPopup<PopupRaceEnded>()!;
        Assert.True(ended.IsShowing);
        Assert.Equal("1st", ended.endRankText!.text);
    }

    /// <summary>
    /// Places count from 0, so 0 to 2 are the podium. 4 is the position of a player who is not in
    /// the finisher list, and it is shown as "4th".
    /// </summary>
    [Theory]
    [InlineData(0, "1st", "CONGRATULATION!", 300)]
    [InlineData(1, "2nd", "CONGRATULATION!", 200)]
    [InlineData(2, "3rd", "CONGRATULATION!", 100)]
    [InlineData(4, "4th", "OOPS!", 0)]
    public void End_popup_shows_the_place_and_claims(int place, string rank, string quote, int coins)
    {
        using var h = FeatureHost.Live(windows: true);
        Running(h);
        if (place < 4)
        {
            // Bots go in first because the list order decides the place: with place 2, bot1 and
            // bot2 are followed by the player, who reads "3rd".
            for (int i = 0; i < place; i++) Data.ListCompletedCompetitor.Add(Data.Bots[i]);
            Data.ListCompletedCompetitor.Add(Data.player);
        }
        else
        {
            // Three bots fill the podium and the player is left out of the list, which gives
            // position 4.
            for (int i = 0; i < 3; i++) Data.ListCompletedCompetitor.Add(Data.Bots[i]);
        }
        RaceManager.EventComplete();
        var popup = GameService.ShowPopup<PopupRaceEnded>()!;
        h.RunSeconds(PopupEntrance.Seconds);
        Assert.Equal(rank, popup.endRankText!.text);
        Assert.Equal(quote, popup.endQuote!.text);
        bool podium = place < 3;
        Assert.Equal(podium, popup.rewardRoot!.activeSelf);
        if (podium) Assert.Equal($"Your reward: {coins} coins", popup.rewardText!.text);
        Assert.Equal(podium, popup.claimButton!.sceneObject.activeSelf);
        Assert.Equal(!podium, popup.finishButton!.sceneObject.activeSelf);

        Assert.True((podium ? popup.claimButton : popup.finishButton).button!.Press());
        // Coins are credited and the race ends on the press itself; only the closing of the popup
        // is delayed.
        Assert.Equal(coins, UserManager.Coin);
        Assert.Equal(EventState.Deactivated, RaceManager.EventState);
        // A paying claim stays up while its coins fly to the purse shown on it, and cannot claim twice.
        Assert.Equal(podium, popup.IsShowing);
        if (!podium) return;
        Assert.False(popup.claimButton.button!.Press());
        // The two waits bracket the delay: 0.1 seconds before CloseDelay the popup is still up,
        // and 0.1 seconds after it is gone.
        h.RunSeconds(PopupRaceEnded.CloseDelay - 0.1);
        Assert.True(popup.IsShowing);
        Assert.Equal(coins.ToString(), popup.purseIcon!.transform.parent!.sceneObject.GetComponentInChildren<GoldResource>()!.goldText!.text);
        h.RunSeconds(0.2);
        Assert.False(popup.IsShowing);
        // The balance is compared again because a second payment from the repeated press would
        // show up here.
        Assert.Equal(coins, UserManager.Coin);
    }

    [Fact]
    public void End_popup_leaves_the_quote_for_an_unknown_place()
    {
        using var h = FeatureHost.Live(windows: true);
        Running(h);
        var popup = GameService.ShowPopup<PopupRaceEnded>()!;
        // This method counts from 1, unlike the finish position, so 0 is as unknown as 7. Neither
        // call may write a rank or replace the quote the popup starts with.
        popup.ShowUserEndPosition(0);
        popup.ShowUserEndPosition(7);
        Assert.Equal("", popup.endRankText!.text);
        Assert.Equal("CONGRATULATION!", popup.endQuote!.text);
    }

    /// <summary>
    /// Builds a bare chest whose detail object is wired by hand and starts inactive, so a test can
    /// tell that the toggle opened it.
    /// </summary>
    private static RaceChestUI Chest(FeatureHost h)
    {
        var chest = h.Add<RaceChestUI>("Chest");
        chest.detailRoot = new SceneObject("Detail", chest.transform);
        chest.detailRoot.SetActive(false);
        return chest;
    }

    [Fact]
    public void Chest_shows_its_content_for_three_seconds()
    {
        using var h = FeatureHost.Live();
        var chest = Chest(h);
        chest.OntoggleChanged(true);
        Assert.True(chest.detailRoot!.activeSelf);
        h.RunSeconds(0.3);
        Assert.Equal(1f, chest.detailRoot.transform.localScale.X, 3);
        // This reaches 3.1 seconds after opening with the content still active; by 3.6 it must be
        // gone, which leaves room for the closing to play out.
        h.RunSeconds(2.8);
        Assert.True(chest.detailRoot.activeSelf);
        h.RunSeconds(0.5);
        Assert.False(chest.detailRoot.activeSelf);
    }

    [Fact]
    public void Chest_toggled_off_cancels_the_pending_hide()
    {
        using var h = FeatureHost.Live();
        var chest = Chest(h);
        chest.OntoggleChanged(true);
        h.RunSeconds(1);
        chest.OntoggleChanged(false);
        h.RunSeconds(0.5);
        Assert.False(chest.detailRoot!.activeSelf);
        chest.OntoggleChanged(true);
        // The first opening would have hidden the content soon after 3 seconds. The chest was
        // reopened at 1.5, so this check falls at 3.8: past the first hide, but only 2.3 seconds
        // into the second showing. A hide left over from the first opening would make it fail.
        h.RunSeconds(2.3);
        Assert.True(chest.detailRoot.activeSelf);
        Assert.Equal(1f, chest.detailRoot.transform.localScale.X, 3);
    }

    [Fact]
    public void Reward_item_shows_the_amount()
    {
        using var h = FeatureHost.Live();
        var item = h.Add<RaceRewardUI>("Reward");
        item.amount = Ui.NewLabel(item.transform, "Amount", "");
        item.Init(new ResourceData(ResourceType.Coin, 1500));
        // The amount is written as plain digits, without a thousands separator.
        Assert.Equal("1500", item.amount.text);
    }
}
