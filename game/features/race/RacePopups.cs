/*
 * Builds and drives the popups of a race: the offer, the running race and its end. Each window
 * lays out its controls in BuildTemplate, wires or hides buttons in Begin and reads RaceManager's
 * static members afresh whenever it refreshes, so no race state is copied here. Joining closes the
 * offer and opens the progress popup; a refresh there that finds the race completed leads on to
 * the end popup, whose claim pays through RaceManager and closes what is still showing. The two
 * countdown popups listen to Clock.Tick from Show until Hide or Teardown.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Features;

/// <summary>Pieces the race popups share.</summary>
internal static class RaceLayout
{
    public static readonly Color Gold = new(1f, 0.82f, 0.25f);
    public static readonly Color Green = new(0.3f, 0.75f, 0.35f);
    /// <summary>The offer's and the progress's line, with the race's length.</summary>
    public const string DescriptionFormat = "Be the first to finish {0} levels and win the grand prize";

    /// <summary>
    /// Builds the backdrop, panel, title and close button common to the offer and the progress
    /// popup, and returns the panel so the caller can add its own rows. Offsets run down from the
    /// top as negative numbers; the title takes 40 to 130, so content starts below that.
    /// </summary>
    public static Image Panel(Transform root, float width, float height, string title)
    {
        var backdrop = WindowLayout.Backdrop(root);
        var panel = WindowLayout.Panel(root, "Panel", width, height);
        PopupEntrance.Add(backdrop, panel);
        var t = Ui.NewLabel(panel.transform, "Title", "<b>" + title + "</b>", 64, Gold);
        t.rectTransform.Place(Anchor.Top, 0, -40, width - 80, 90);
        var close = WindowLayout.Button(panel.transform, "OnClick_Close", "X", null, new Color(0.9f, 0.35f, 0.3f));
        close.AddListener(close.ClosePopup);
        close.GetComponent<RectTransform>()!.Place(Anchor.TopRight, -20, -20, 90, 90);
        return panel;
    }

    /// <summary>
    /// The label starts empty and is filled by the window's Show. Its height follows the font size:
    /// the default 36 gives a box of 86.4, and 32 gives 76.8.
    /// </summary>
    public static Label Text(Transform parent, string name, float y, float width, float size = 36) =>
        Place(Ui.NewLabel(parent, name, "", size, new Color(0.85f, 0.88f, 0.95f)), Anchor.Top, y, width, size * 2.4f);

    /// <summary>
    /// The TimeArea sits on the label's own object and writes into that label, so the caller needs
    /// to keep only the returned component and call SetTime on it.
    /// </summary>
    public static TimeArea Countdown(Transform parent, float y)
    {
        var label = Ui.NewLabel(parent, "TimeArea", "", 44, Gold);
        label.rectTransform.Place(Anchor.Top, 0, y, 500, 70);
        var area = label.sceneObject.AddComponent<TimeArea>();
        area.timeText = label;
        return area;
    }

    private static Label Place(Label l, System.Numerics.Vector2 anchor, float y, float w, float h)
    {
        l.rectTransform.Place(anchor, 0, y, w, h);
        return l;
    }
}

/// <summary>The race offer: its countdown and the join button.</summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupRacePrepare : Window
{
    public RaceData? eventSO;
    public Label? description;
    public TimeArea? raceEventTime;
    public ButtonBase? joinButton;

    protected internal override void BuildTemplate()
    {
        var panel = RaceLayout.Panel(transform, 1000, 640, "RACE");
        raceEventTime = RaceLayout.Countdown(panel.transform, -150);
        description = RaceLayout.Text(panel.transform, "Description", -240, 860);
        joinButton = VibratingButton.Make(WindowLayout.Button(panel.transform, "OnClick_Join", "Join", null, RaceLayout.Green));
        joinButton.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 0, 60, 420, 110);
    }

    /// <summary>
    /// The click is attached here because BuildTemplate creates the button with a null action.
    /// </summary>
    protected override void Begin() => joinButton?.AddListener(Join);

    public override void Show(Action? onComplete, object? param)
    {
        UpdateTime();
        if (description != null)
            description.text = string.Format(RaceLayout.DescriptionFormat, RaceManager.CustomConfig?.RaceLength ?? 0);
        // Removing the handler first keeps a single subscription when Show runs again without a
        // Hide between; removing one that is not there does nothing.
        Clock.Tick -= UpdateTime;
        Clock.Tick += UpdateTime;
        base.Show(onComplete, null);
        PopupEntrance.Replay(transform);
    }

    /// <summary>
    /// The offer may have run out or been taken while another popup lay on top, so the countdown
    /// and button are refreshed before the reveal goes on.
    /// </summary>
    public override void OnReveal(Action? onComplete, object? param)
    {
        UpdateTime();
        base.OnReveal(onComplete, null);
    }

    public override void Hide(Action? onComplete)
    {
        Clock.Tick -= UpdateTime;
        base.Hide(onComplete);
    }

    /// <summary>
    /// Covers a window destroyed without a Hide; otherwise the clock would go on calling into it.
    /// </summary>
    protected override void Teardown() => Clock.Tick -= UpdateTime;

    /// <summary>
    /// Has the signature the clock's event needs. Show and OnReveal use the overload without
    /// arguments, so the time is right at once and not only from the next tick.
    /// </summary>
    public void UpdateTime(object? sender, EventArgs e) => UpdateTime();


    /// <summary>The countdown, and the join button live only while the offer stands.</summary>
    public void UpdateTime()
    {
        raceEventTime?.SetTime(RaceManager.Time?.EventPrepareTimeRemaining ?? 0);
        joinButton?.SetInteract(RaceManager.EventState == EventState.Preparing);
    }

    /// <summary>Joins while the offer stands: the offer closes and the progress popup opens in its place.</summary>
    public void Join()
    {
        // Checked again on the click, since the state can change after the last tick set the
        // button. RaceManager's join clears the record and draws new competitors, so a join during
        // a running race would wipe its progress.
        if (RaceManager.EventState != EventState.Preparing) return;
        // Comes before the progress popup opens, because that popup's Show reads the racers and
        // the state this call sets up.
        RaceManager.EventJoin();
        // A taken offer does not wait under the progress popup with a dead join button.
        if (IsShowing) GameService.ClosePopup<PopupRacePrepare>();
        GameService.ShowPopup<PopupRaceProcessing>();
    }
}

/// <summary>The running race: its countdown and one bar per racer (player first).</summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupRaceProcessing : Window
{
    /// <summary>Seconds after a reveal before the bars move, and the bars' animation time.</summary>
    public const float RefreshDelay = 0.5f;
    public const float BarSeconds = 0.5f;
    /// <summary>Seconds after a refresh that finds the race completed before the end popup opens.</summary>
    public const float EndDelay = 1f;

    public TimeArea? timer;
    public Label? description;
    /// <summary>
    /// The lists of bars, avatars, names, stages and frames share one index: 0 is the player, 1 to
    /// 4 are the competitors.
    /// </summary>
    public List<Slider> competitorProgress = new();
    public List<Image> avatars = new();
    public Button? winButton;
    public Button? loseButton;
    /// <summary>Each racer's name and stages won, in the bars' order.</summary>
    public List<Label> competitorNames = new(), competitorStages = new();
    /// <summary>The ring around each avatar, in its racer's frame colour.</summary>
    public List<Image> frames = new();

    /// <summary>
    /// The tweens started by the last refresh, kept so that the next one can stop them before it
    /// moves the same bars.
    /// </summary>
    private readonly List<Tween> _bars = new();

    protected internal override void BuildTemplate()
    {
        var panel = RaceLayout.Panel(transform, 1200, 900, "RACE");
        timer = RaceLayout.Countdown(panel.transform, -140);
        description = RaceLayout.Text(panel.transform, "Description", -215, 1000, 32);
        // The order must match the racers arrays in ShowRacers and UpdateCompetitorProgress, which
        // find a row by its index alone.
        string[] rows = { "Player", "Bot1", "Bot2", "Bot3", "Bot4" };
        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are 95 apart, from -330 to -710. The last frame, 84 high, ends at -794, just
            // above the buttons, whose upper edge is at -800 in the 900 high panel; a sixth row
            // would not fit.
            float y = -330 - i * 95;
            var frame = Ui.NewImage(panel.transform, "Frame" + rows[i], RaceArt.Frame(0, i == 0), "circle");
            frame.rectTransform.Place(Anchor.Top, -510, y, 84, 84);
            frame.raycastTarget = false;
            frames.Add(frame);
            var avatar = Ui.NewImage(frame.transform, "Avatar" + rows[i], Color.white);
            avatar.sprite = RaceArt.Avatar(i);
            avatar.rectTransform.Stretch(6, 6, 6, 6);
            avatar.raycastTarget = false;
            avatars.Add(avatar);
            var name = Ui.NewLabel(panel.transform, "Name" + rows[i], "", 30, i == 0 ? RaceLayout.Gold : Color.white, TextAnchor.MiddleLeft);
            name.rectTransform.Place(Anchor.Top, -315, y, 250, 70);
            competitorNames.Add(name);
            var stage = Ui.NewLabel(panel.transform, "Stage" + rows[i], "", 30, Color.white, TextAnchor.MiddleRight);
            stage.rectTransform.Place(Anchor.Top, 500, y, 120, 70);
            competitorStages.Add(stage);
            // The range of 12 is only a start value: each refresh sets the maximum from the race's
            // configured length. The offset of 13 centres the 44 high bar on the 70 high name, (70
            // - 44) / 2.
            var bar = Ui.NewSlider(panel.transform, "Progress" + rows[i], 0, 12, 0);
            RectTransform.Of(bar.transform)!.Place(Anchor.Top, 120, y - 13, 600, 44);
            // The slider only displays progress, so input, state transition and handle are all
            // switched off.
            bar.interactable = false;
            bar.transition = Transition.None;
            if (bar.handleRect != null) bar.handleRect.sceneObject.SetActive(false);
            competitorProgress.Add(bar);
        }
        winButton = Ui.NewButton(panel.transform, "OnClick_Win", "Win", OnWinButton);
        RectTransform.Of(winButton.transform)!.Place(Anchor.BottomLeft, 40, 30, 200, 70);
        loseButton = Ui.NewButton(panel.transform, "OnClick_Lose", "Lose", OnLoseButton);
        RectTransform.Of(loseButton.transform)!.Place(Anchor.BottomRight, -40, 30, 200, 70);
    }

    /// <summary>
    /// Both buttons force a race result, so they start hidden. Their clicks are already wired, so
    /// activating the objects is enough to use them.
    /// </summary>
    protected override void Begin()
    {
        winButton?.sceneObject.SetActive(false);
        loseButton?.sceneObject.SetActive(false);
    }

    public override void Show(Action? onComplete, object? param)
    {
        UpdateEventTime();
        // Names and stage counts appear at once; only the bars wait for the delayed refresh below.
        ShowRacers();
        if (description != null)
            description.text = string.Format(RaceLayout.DescriptionFormat, RaceManager.CustomConfig?.RaceLength ?? 0);
        Clock.Tick -= UpdateEventTime;
        Clock.Tick += UpdateEventTime;
        base.Show(onComplete, null);
        PopupEntrance.Replay(transform);
        // The bars fill on a show as on a reveal, so a race that is already over goes on to its end.
        Invoke(UpdateCompetitorProgress, RefreshDelay);
    }

    public override void OnReveal(Action? onComplete, object? param) => base.OnReveal(onComplete, null);

    /// <summary>Also drops a pending refresh or move to the end popup: a hidden popup must not close the popup on top.</summary>
    public override void Hide(Action? onComplete)
    {
        Clock.Tick -= UpdateEventTime;
        StopAllRoutines();
        base.Hide(onComplete);
    }

    protected override void Teardown() => Clock.Tick -= UpdateEventTime;

    public void UpdateEventTime(object? sender, EventArgs e) => UpdateEventTime();

    public void UpdateEventTime()
    {
        // Outside a running race the label keeps its last text, so a completed race does not go on
        // counting.
        if (RaceManager.EventState != EventState.Processing) return;
        timer?.SetTime(RaceManager.Time?.EventRuntimeRemaining ?? 0);
    }

    public override void OnAnimationComplete(Action? onAdsShowSuccess, Action? onAdsShowFailed)
    {
        base.OnAnimationComplete(onAdsShowSuccess, onAdsShowFailed);
        // If a refresh queued by Show runs as well, the later one stops the earlier one's tweens
        // and goes on from where the bars stand.
        Invoke(UpdateCompetitorProgress, RefreshDelay);
    }

    /// <summary>Each row's name ("YOU" for the player), stages won, face (its avatar index) and frame colour.</summary>
    public void ShowRacers()
    {
        var data = RaceManager.Data;
        // Without a race record the rows stay as they are.
        if (data == null) return;
        var racers = new[] { data.player, data.bot1, data.bot2, data.bot3, data.bot4 };
        int length = RaceManager.CustomConfig?.RaceLength ?? RaceData.Length;
        for (int i = 0; i < racers.Length; i++)
        {
            if (i < competitorNames.Count) competitorNames[i].text = racers[i].IsPlayer ? "YOU" : racers[i].Name;
            // Stages are stored as absolute levels, so the start is taken off: a race begun at
            // level 20 with the racer now at 23 shows "3/12" for a length of 12. A stage below the
            // start shows as 0.
            if (i < competitorStages.Count)
                competitorStages[i].text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", Math.Max(0, racers[i].CurrentStage - data.StartStage), length);
            if (i < avatars.Count && avatars[i] != null) avatars[i].sprite = RaceArt.Avatar(RaceEventCompetitor.PictureIndex(racers[i].Icon));
            if (i < frames.Count && frames[i] != null) frames[i].color = RaceArt.Frame(RaceEventCompetitor.PictureIndex(racers[i].Frame), racers[i].IsPlayer);
        }
    }

    /// <summary>Moves each bar to its racer's stages won; a completed race goes on to the end popup.</summary>
    public void UpdateCompetitorProgress()
    {
        var data = RaceManager.Data;
        if (data == null) return;
        ShowRacers();
        float max = RaceManager.CustomConfig?.RaceLength ?? RaceData.Length;
        var racers = new[] { data.player, data.bot1, data.bot2, data.bot3, data.bot4 };
        // A tween left running would write to the same slider as its successor, and the bar would
        // jump between the two.
        foreach (var t in _bars) t.Kill();
        _bars.Clear();
        for (int i = 0; i < competitorProgress.Count && i < racers.Length; i++)
        {
            var bar = competitorProgress[i];
            if (bar == null) continue;
            bar.maxValue = max;
            // The getter supplies the starting point, so a bar moves on from its present value
            // instead of from 0. Each pass of the loop has its own bar variable, so each tween
            // keeps to its own slider.
            _bars.Add(Tweens.To(() => bar.value, v => bar.value = v, racers[i].CurrentStage - data.StartStage, BarSeconds).LinkTo(bar.sceneObject));
        }
        // The delay counts from the start of the bars' move: they take 0.5 of the 1 second, which
        // leaves half a second to see the final standings.
        if (RaceManager.EventState == EventState.Completed) Invoke(ShowEnd, EndDelay);
    }

    public void ShowEnd()
    {
        // Names no popup type, so it relies on this popup being the one on top; Hide cancels the
        // pending call for that reason.
        GameService.ClosePopup();
        GameService.ShowPopup<PopupRaceEnded>();
    }

    /// <summary>
    /// RaceManager ignores the result unless the race is running, and then only the display
    /// refreshes. The win that reaches the end stage completes the race, so the refresh queues the
    /// end popup.
    /// </summary>
    public void OnWinButton()
    {
        RaceManager.ForceWin();
        UpdateCompetitorProgress();
    }

    /// <summary>
    /// The player stays put but the competitors still get their chance to move, so a loss can also
    /// end the race, once three racers have finished.
    /// </summary>
    public void OnLoseButton()
    {
        RaceManager.ForceLose();
        UpdateCompetitorProgress();
    }

    public void InitCompetitorAvatar() { }
}

/// <summary>The race's end: the player's place and the claim (a place below the podium only finishes).</summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupRaceEnded : Window
{
    public Label? endQuote;
    public Label? endRankText;
    public SceneObject? rewardRoot;
    public List<RaceRewardUI> raceReward = new();
    public ButtonBase? claimButton;
    public ButtonBase? finishButton;
    /// <summary>Says what the place pays.</summary>
    public Label? rewardText;
    /// <summary>The purse counter's coin, where a claim's flying coins land.</summary>
    public RectTransform? purseIcon;
    /// <summary>Flying coins of a claim, and how long the popup stays after a paying claim: the coins' flight.</summary>
    public const int ClaimCoins = 5;
    public const float CloseDelay = CoinFlyFx.FlyDelay + CoinFlyFx.FlyDuration;

    /// <summary>
    /// Set while a paying claim's coins fly, so that another tap cannot claim again; Show clears it
    /// for the next race.
    /// </summary>
    private bool _claiming;

    protected internal override void BuildTemplate()
    {
        var backdrop = WindowLayout.Backdrop(transform);
        var panel = WindowLayout.Panel(transform, "Panel", 1000, 720);
        PopupEntrance.Add(backdrop, panel);
        endQuote = Ui.NewLabel(panel.transform, "EndQuote", "", 64, RaceLayout.Gold);
        endQuote.rectTransform.Place(Anchor.Top, 0, -50, 900, 90);
        endRankText = Ui.NewLabel(panel.transform, "EndRank", "", 110);
        endRankText.rectTransform.Place(Anchor.Top, 0, -170, 600, 150);
        var root = Ui.NewRect(panel.transform, "RewardRoot");
        root.Place(Anchor.Center, 0, -40, 800, 140);
        rewardRoot = root.sceneObject;
        purseIcon = HomeWidgets.PurseCounter(panel.transform, Anchor.TopLeft, 30, -190);
        rewardText = Ui.NewLabel(root.transform, "RewardLabel", "Your reward is waiting", 44, RaceLayout.Gold);
        rewardText.fontStyle = FontStyle.Bold;
        rewardText.rectTransform.Stretch();
        claimButton = VibratingButton.Make(WindowLayout.Button(panel.transform, "OnClick_Claim", "Claim", null, RaceLayout.Green));
        claimButton.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 0, 60, 420, 110);
        // Shares the claim button's spot; ShowRaceReward shows one of the two.
        finishButton = VibratingButton.Make(WindowLayout.Button(panel.transform, "OnClick_Finish", "Finish"));
        finishButton.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 0, 60, 420, 110);
    }

    protected override void Begin()
    {
        claimButton?.AddListener(OnClaim);
        // Finishing without a reward takes the same path, because ClaimReward also lowers the win
        // streak and ends the race.
        finishButton?.AddListener(OnClaim);
    }

    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, null);
        PopupEntrance.Replay(transform);
        _claiming = false;
        claimButton?.SetInteract(true);
        finishButton?.SetInteract(true);
        // Places count from 0, so 0 is the winner; with no record, 4 is treated as a place below
        // the podium.
        int p = RaceManager.Data?.GetPlayerFinishPosition() ?? 4;
        ShowUserEndPosition(p);
        ShowRaceReward(p);
    }

    /// <summary>
    /// Places 3 and 4 both read "4th", in line with the cap in RaceManager.Place. Another value
    /// blanks the rank and leaves the quote as it was.
    /// </summary>
    public void ShowUserEndPosition(int place)
    {
        (string rank, string? quote) = place switch
        {
            0 => ("1st", "CONGRATULATION!"),
            1 => ("2nd", "CONGRATULATION!"),
            2 => ("3rd", "CONGRATULATION!"),
            3 or 4 => ("4th", "OOPS!"),
            _ => ("", (string?)null),
        };
        if (endRankText != null) endRankText.text = rank;
        if (quote != null && endQuote != null) endQuote.text = quote;
    }

    /// <summary>
    /// Places 0 to 2 show the reward and Claim, later ones only Finish: place 1 lists the second
    /// reward, place 3 hides the list. With no reward to list, the text is left unchanged.
    /// </summary>
    public void ShowRaceReward(int place)
    {
        var config = RaceManager.CustomConfig;
        var reward = place switch { 0 => config?.FirstReward, 1 => config?.SecondReward, 2 => config?.ThirdReward, _ => null };
        if (rewardText != null && reward != null)
            rewardText.text = "Your reward: " + string.Join(", ", reward.Where(r => r != null).Select(RewardText));
        rewardRoot?.SetActive(place < 3);
        claimButton?.sceneObject.SetActive(place < 3);
        finishButton?.sceneObject.SetActive(place > 2);
    }

    /// <summary>"300 coins", or the amount and the resource's name.</summary>
    public static string RewardText(ResourceData r) =>
        r.ResourceType == ResourceType.Coin
            ? string.Format(CultureInfo.InvariantCulture, "{0} coins", r.ResourceValue)
            : string.Format(CultureInfo.InvariantCulture, "{0} {1}", r.ResourceValue, r.ResourceType);

    /// <summary>
    /// Claims, and closes the race's popups (this one last) so the offer below is not left as a dead one. A
    /// place that pays sends its coins to the purse shown here first, and the popup stays (without input)
    /// until they have landed.
    /// </summary>
    public void OnClaim()
    {
        if (_claiming) return;
        // The payment is measured as the change in the coin balance, not read from the reward
        // list. A reward made only of other resources therefore counts as 0 and closes the popups
        // without a coin flight.
        int before = UserManager.Instance?.User != null ? UserManager.Coin : 0;
        RaceManager.ClaimReward();
        int paid = (UserManager.Instance?.User != null ? UserManager.Coin : 0) - before;
        var from = claimButton?.GetComponent<RectTransform>();
        if (paid <= 0 || from == null || purseIcon == null)
        {
            CloseAll();
            return;
        }
        UIManager.Instance?.PlayCoinEffect(from, ClaimCoins, purseIcon);
        // Set only on the path where the popup stays open. Disabling Claim is enough, since Finish
        // is hidden for a place that pays.
        _claiming = true;
        claimButton?.SetInteract(false);
        StartRoutine(CloseLater());
    }

    private IEnumerator CloseLater()
    {
        yield return new WaitSeconds(CloseDelay);
        CloseAll();
    }

    private void CloseAll()
    {
        CloseIfShowing<PopupRacePrepare>();
        CloseIfShowing<PopupRaceProcessing>();
        // The popup may have been hidden during the coins' flight, hence the check.
        if (IsShowing) GameService.ClosePopup<PopupRaceEnded>();
    }

    private static void CloseIfShowing<T>() where T : Window
    {
        // The pattern also fails on null, so a missing manager or popup is passed over.
        if (UIManager.Instance?.GetPopup<T>() is { IsShowing: true }) GameService.ClosePopup<T>();
    }
}
