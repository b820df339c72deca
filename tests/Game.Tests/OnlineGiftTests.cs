/*
 * Checks the online gifts from the stored record up to the widgets: a free gift with a 3600-second
 * wait, and stage gifts claimed in order. A test starts a live host, stores a record if it needs
 * one, builds a manager and boots it, then reads the manager, the user's coins and the stored
 * text. The record has to be in Prefs before the boot, which is what loads it. Booting also makes
 * the manager reachable through OnlineGiftService, so claims by either route change the same
 * state. The widget tests build their controls by hand.
 */
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.UI;

namespace Game.Tests;

public class OnlineGiftTests
{
    /// <summary>
    /// Stage rewards are 10, 20, 30 coins and so on, so a sum of coins tells which stages paid. The
    /// free gift keeps the library's own values. The caller must still boot the manager, and may
    /// change the library before that.
    /// </summary>
    private static OnlineGiftManager NewManager(FeatureHost h, int stages = 3)
    {
        var m = h.Add<OnlineGiftManager>("OnlineGiftManager");
        m.library = DataAsset.CreateInstance<OnlineGiftLibrary>();
        for (int i = 0; i < stages; i++)
            m.library.OnlineGiftReward.onlineStageRewards.Add(new OnlineStageReward { Stage = i + 1, Reward = new ResourceData(ResourceType.Coin, 10 * (i + 1)) });
        return m;
    }

    /// <summary>
    /// Goes through the same wrapper and JSON the tests read back, so an empty claim time or an
    /// exact date text reaches the manager as a real record would.
    /// </summary>
    private static void Store(string lastClaim, int stage) =>
        Prefs.SetString(PlayerPrefsKey.ONLINEGIFT, EngineJson.ToJson(new OnlineGiftDataWrapper(lastClaim, stage)));

    [Fact]
    public void Record_without_claim_time_loads_its_stage_with_the_free_gift_ready()
    {
        using var h = FeatureHost.Live();
        Store("", 2);
        var m = NewManager(h);
        h.Boot(m);

        Assert.Equal(2, m.CurrentVideoStage);
        Assert.Equal(0, m.FreeTimeResetRemaining);
        Assert.Same(m, OnlineGiftService.Manager);

        // The claim pays 15 coins, starts the full wait and saves at once. The saved stage must
        // still be 2, since both gifts share one record.
        OnlineGiftService.ClaimFreeGift();
        Assert.Equal(15, UserManager.Coin);
        Assert.Equal(3600, m.FreeTimeResetRemaining);
        var stored = EngineJson.FromJson<OnlineGiftDataWrapper>(Prefs.GetString(PlayerPrefsKey.ONLINEGIFT))!;
        Assert.Equal(h.Now.ToDetailedString(), stored.LastClaimFreeGiftTime);
        Assert.Equal(2, stored.CurrentVideoStage);
    }

    /// <summary>
    /// The wait is 3600 minus the seconds since the claim, and loading does not clamp it: 5000 s
    /// ago gives -1400. A claim time 600 s in the future, as after the device clock is set back,
    /// gives 4200, longer than a full wait.
    /// </summary>
    [Theory]
    [InlineData(1000, 2600)]
    [InlineData(3600, 0)]
    [InlineData(5000, -1400)]
    [InlineData(-600, 4200)]
    public void Free_gift_wait_is_rebuilt_from_the_claim_time(int secondsAgo, int remaining)
    {
        using var h = FeatureHost.Live();
        Store(h.Now.AddSeconds(-secondsAgo).ToDetailedString(), 0);
        var m = NewManager(h);
        h.Boot(m);
        Assert.Equal(remaining, m.FreeTimeResetRemaining);
    }

    [Fact]
    public void Free_gift_counts_down_on_the_clock_and_cannot_be_taken_while_waiting()
    {
        using var h = FeatureHost.Live();
        var m = NewManager(h);
        h.Boot(m);
        m.ClaimFreeOnlineGift();
        // Kept to show later that the refused claim did not rewrite the record with a new time.
        var stored = Prefs.GetString(PlayerPrefsKey.ONLINEGIFT);
        h.Now = h.Now.AddSeconds(1000);

        // A restart 1000 s later: a new manager reads the record.
        EngineObject.DestroyImmediate(m.sceneObject);
        var again = NewManager(h);
        h.Boot(again);
        Assert.Equal(2600, again.FreeTimeResetRemaining);

        // Each clock tick takes one second off, so three ticks bring 2600 to 2597. The claim that
        // follows is refused, leaving the 15 coins of the first one.
        h.RunTicks(3);
        Assert.Equal(2597, again.FreeTimeResetRemaining);
        again.ClaimFreeOnlineGift();
        Assert.Equal(15, UserManager.Coin);
        Assert.Equal(stored, Prefs.GetString(PlayerPrefsKey.ONLINEGIFT));
    }

    /// <summary>
    /// A claim 3598 s ago leaves 2 s. Four ticks would reach -2 if the countdown did not stop; only
    /// a loaded value can be below zero.
    /// </summary>
    [Fact]
    public void Wait_stops_at_zero()
    {
        using var h = FeatureHost.Live();
        Store(h.Now.AddSeconds(-3598).ToDetailedString(), 0);
        var m = NewManager(h);
        h.Boot(m);
        h.RunTicks(4);
        Assert.Equal(0, m.FreeTimeResetRemaining);
    }

    /// <summary>
    /// CurrentVideoStage counts the claimed stages and is also the index of the next one, so 3
    /// means that none of the three is left. The fourth claim changes neither coins nor stage. The
    /// exact JSON also shows that stage claims leave the free gift's time empty.
    /// </summary>
    [Fact]
    public void Stage_claims_pay_in_order_and_stop_after_the_last_stage()
    {
        using var h = FeatureHost.Live();
        var m = NewManager(h);
        h.Boot(m);
        for (int i = 0; i < 3; i++) OnlineGiftService.ClaimVideoGift();
        Assert.Equal(10 + 20 + 30, UserManager.Coin);
        Assert.Equal(3, OnlineGiftService.CurrentVideoStage());

        OnlineGiftService.ClaimVideoGift();
        Assert.Equal(60, UserManager.Coin);
        Assert.Equal(3, m.CurrentVideoStage);
        Assert.Equal("{\"LastClaimFreeGiftTime\":\"\",\"CurrentVideoStage\":3}", Prefs.GetString(PlayerPrefsKey.ONLINEGIFT));
    }

    /// <summary>
    /// The single stage is set to -5 before the boot. The claim must not take coins away, yet the
    /// stage still goes from 0 to 1, so a bad reward cannot block the stages behind it.
    /// </summary>
    [Fact]
    public void Stage_with_a_negative_reward_pays_nothing_but_moves_on()
    {
        using var h = FeatureHost.Live();
        var m = NewManager(h, 1);
        m.library.OnlineGiftReward.onlineStageRewards[0].Reward.ResourceValue = -5;
        h.Boot(m);
        m.ClaimVideoOnlineGift();
        Assert.Equal(0, UserManager.Coin);
        Assert.Equal(1, m.CurrentVideoStage);
    }

    /// <summary>
    /// The record holds stage 2 and a claim 1800 s old. An ordinary day keeps both, with 3600 -
    /// 1800 = 1800 s left; a new day clears the stage, the wait and the claim time. Either way the
    /// stored text stays as it was, as the reset alone saves nothing.
    /// </summary>
    [Theory]
    [InlineData(true, 0, 0)]
    [InlineData(false, 2, 1800)]
    public void New_day_starts_both_over_in_memory_only(bool newDay, int stage, int remaining)
    {
        using var h = FeatureHost.Live();
        Store(h.Now.AddSeconds(-1800).ToDetailedString(), 2);
        var stored = Prefs.GetString(PlayerPrefsKey.ONLINEGIFT);
        var m = NewManager(h);
        h.Boot(m, newDay);
        Assert.Equal(stage, m.CurrentVideoStage);
        Assert.Equal(remaining, m.FreeTimeResetRemaining);
        Assert.Equal(newDay, m.LastClaimFreeGiftTime.Length == 0);
        Assert.Equal(stored, Prefs.GetString(PlayerPrefsKey.ONLINEGIFT));
    }

    /// <summary>
    /// Three ways to fail: text that does not parse, JSON that parses to null, and a good record
    /// whose date cannot be read. The first two fall back to stage 0; the third loses only its time
    /// and keeps stage 1. Loading leaves the bad text in Prefs untouched.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("null")]
    [InlineData("{\"LastClaimFreeGiftTime\":\"yesterday-ish\",\"CurrentVideoStage\":1}")]
    public void Unreadable_record_or_claim_time_falls_back(string text)
    {
        using var h = FeatureHost.Live();
        Prefs.SetString(PlayerPrefsKey.ONLINEGIFT, text);
        var m = NewManager(h);
        h.Boot(m);
        Assert.Equal(0, m.FreeTimeResetRemaining);
        Assert.Equal(text.Contains("CurrentVideoStage") ? 1 : 0, m.CurrentVideoStage);
        Assert.Equal(text, Prefs.GetString(PlayerPrefsKey.ONLINEGIFT));
    }

    /// <summary>
    /// The argument is a zero-based index into the list, not the Stage number, which NewManager
    /// starts at 1. An index below zero or equal to the count gives null instead of throwing.
    /// </summary>
    [Fact]
    public void Library_stage_lookup_is_by_position()
    {
        var lib = OnlineGiftLibrary.CreateDefault();
        Assert.Null(lib.GetStageReward(-1));
        Assert.Null(lib.GetStageReward(lib.OnlineGiftReward.onlineStageRewards.Count));
        Assert.Same(lib.OnlineGiftReward.onlineStageRewards[0], lib.GetStageReward(0));
        Assert.Equal(3600, lib.OnlineGiftFree.ResetTime);
        Assert.Equal(15, lib.OnlineGiftFree.CoinReward);
    }

    /// <summary>
    /// Builds one stage's widget with its buttons, dot and connector. The filler starts at 0.5, so
    /// that both a full and an empty connector in the tests are the result of an update and not of
    /// the starting value.
    /// </summary>
    private static OnlineGiftReward StageWidget(FeatureHost h, int stage)
    {
        var root = Ui.NewRect(h.Add<RectTransform>("root" + stage).transform, "Stage" + stage);
        var w = root.sceneObject.AddComponent<OnlineGiftReward>();
        w.stage = stage;
        var claim = Ui.NewButton(root.transform, "Claim", "Claim");
        w.ClaimButton = claim.sceneObject.AddComponent<ButtonBase>();
        w.ClaimedButton = Ui.NewRect(root.transform, "Claimed").sceneObject;
        var dot = Ui.NewRect(root.transform, "Dot").sceneObject.AddComponent<OnlineGiftDot>();
        dot.FocusDot = Ui.NewRect(dot.transform, "Focus").sceneObject;
        w.BindDot(dot);
        var connector = Ui.NewRect(root.transform, "Connector").sceneObject.AddComponent<OnlineGiftConnector>();
        connector.connectorFiller = Ui.NewImage(connector.transform, "Fill", Color.white);
        connector.connectorFiller.type = ImageType.Filled;
        connector.connectorFiller.fillAmount = 0.5f;
        w.BindConnector(connector);
        return w;
    }

    [Fact]
    public void Stage_widgets_show_claimed_current_and_later_stages()
    {
        using var h = FeatureHost.Live();
        Store("", 1);
        var m = NewManager(h);
        h.Boot(m);
        var widgets = Enumerable.Range(0, 3).Select(i => StageWidget(h, i)).ToList();
        var layout = h.Add<OnlineGiftLayout>("Layout");
        layout.OnlineGiftLibrary = m.library;
        layout.Rewards.AddRange(widgets);
        Assert.Equal(3, layout.RewardStageCount);

        // A claimed stage's connector is full at once, while the current stage's fills over time.
        // It is therefore below 1 right after the update and has reached 1 after the 0.2 s that
        // follow.
        layout.UpdateStateAll();
        Assert.Equal(1f, widgets[0].connector!.connectorFiller!.fillAmount);
        Assert.True(widgets[1].connector!.connectorFiller!.fillAmount < 1f);
        h.RunSeconds(0.2);

        (bool claimed, bool claim, bool focus, float fill)[] expected = { (true, false, false, 1f), (false, true, true, 1f), (false, false, false, 0f) };
        // With stage 1 current, widget 0 shows claimed, widget 1 offers the claim and has the
        // focus dot, and widget 2 shows neither button and an empty connector.
        for (int i = 0; i < 3; i++)
        {
            var w = widgets[i];
            Assert.Equal(expected[i].claimed, w.ClaimedButton!.activeSelf);
            Assert.Equal(expected[i].claim, w.ClaimButton!.sceneObject.activeSelf);
            Assert.Equal(expected[i].focus, w.dot!.FocusDot!.activeSelf);
            Assert.Equal(expected[i].fill, w.connector!.connectorFiller!.fillAmount, 3);
        }
    }

    /// <summary>
    /// Pressing the button goes the whole way: the manager moves to stage 1, the first reward of 10
    /// coins is paid, and the completion event fires exactly once.
    /// </summary>
    [Fact]
    public void Stage_widget_claim_button_claims_the_stage_and_reports_completion()
    {
        using var h = FeatureHost.Live();
        var m = NewManager(h);
        h.Boot(m);
        var w = StageWidget(h, 0);
        int completed = 0;
        w.OnClaimComplete = new UiEvent();
        w.OnClaimComplete.AddListener(() => completed++);
        h.Step();
        Assert.True(w.ClaimButton!.button!.Press());
        Assert.Equal(1, m.CurrentVideoStage);
        Assert.Equal(10, UserManager.Coin);
        Assert.Equal(1, completed);
    }

    /// <summary>
    /// Zero and below count as ready, which matters because a loaded wait can be negative. The
    /// button and the time label are never shown together; the label's text is set even while it is
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(0, true, "Finished")]
    [InlineData(-3, true, "Finished")]
    [InlineData(75, false, "00:01:15")]
    public void Free_panel_shows_the_claim_button_or_the_time(int seconds, bool ready, string text)
    {
        using var h = FeatureHost.Live();
        var panel = h.Add<OnlineGiftUIFree>("Free");
        panel.ClaimButton = Ui.NewButton(panel.transform, "Claim", "Claim").sceneObject.AddComponent<ButtonBase>();
        var label = Ui.NewLabel(panel.transform, "Time", "");
        panel.TimeArea = label.sceneObject.AddComponent<Vandrik.UI.TimeArea>();
        panel.TimeArea.timeText = label;
        panel.UpdateTime(seconds);
        Assert.Equal(ready, panel.ClaimButton.sceneObject.activeSelf);
        Assert.Equal(!ready, label.sceneObject.activeSelf);
        Assert.Equal(text, label.text);
    }

    [Fact]
    public void Setup_adds_the_three_features_and_they_run_through_the_start_up_passes()
    {
        using var h = FeatureHost.Live();
        var fm = h.Add<FeatureManager>("FeatureManager");
        OnlineFeatureSetup.AddFeatures(fm);
        Assert.Equal(new[] { "OnlineGift", "Achievement", "Race" }, fm.AvailableFeature.Select(r => r.Name));
        Assert.Equal(3, fm.activateFeatures.Count);

        // The passes run in start-up order: load the data, tell of the new day, then start. Each
        // is run as a routine before the next begins.
        h.Run(fm, fm.LoadFeaturesData());
        h.Run(fm, fm.CheckDayAll(true));
        h.Run(fm, fm.StartAllFeature());
        Assert.NotNull(OnlineGiftService.Manager);
        Assert.NotNull(RaceManager.Instance);
        Assert.True(Prefs.HasKey(RaceManager.DefaultEventName));

        h.RunTicks(1);
        Assert.Equal(EventState.Preparing, RaceManager.EventState);
        OnlineGiftService.ClaimFreeGift();
        Assert.Equal(15, UserManager.Coin);
    }
}
