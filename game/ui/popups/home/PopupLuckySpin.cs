/*
 * Runs a coin wheel whose prize is drawn first and then acted out by the animation. Show fills the
 * sector values from the tuning and starts a loop that swaps the free and advertisement buttons by
 * the stored cooldown. Either button leads to StartSpin, whose routine draws a value, finds a
 * sector for it, turns the wheel there and pays after a fixed delay. The stopAction object links
 * these steps: while active it covers the buttons and makes IsSpinning true. Show must come before
 * a spin, because the sector choice reads the rewards list it fills.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Foundation;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// The lucky spin: an eight-sector coin wheel, free once every eight hours and otherwise behind a
/// rewarded advertisement. The wheel always comes to rest with the won sector under the pointer.
/// </summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupLuckySpin : Window
{
    /// <summary>
    /// The store key of the last free spin. Under a changed key no time is found, which counts as
    /// no cooldown, so the free spin would be ready at once.
    /// </summary>
    public const string ACTION_TIME_KEY = "ACTION_SPIN_TIME";
    /// <summary>
    /// 8 × 60 × 60 seconds; the note text in BuildTemplate states the same eight hours and has to
    /// change with it.
    /// </summary>
    public const double COOLDOWN_SECONDS = 28800;
    public const string ReadyText = "READY";
    public const int SectorCount = 8;
    /// <summary>
    /// 360 / SectorCount. Label placement and RestAngle both use it, so the two constants must
    /// change together.
    /// </summary>
    public const float SectorAngle = 45f;
    public const float SpinSeconds = 4f;
    /// <summary>
    /// Counted from the start of the spin, not from its end. It must stay above SpinSeconds, or the
    /// coins would be paid while the wheel still turns.
    /// </summary>
    public const float PayoutDelay = 5f;

    /// <summary>
    /// One wait object reused by the cooldown loop, rather than a new one every second.
    /// </summary>
    private static readonly WaitSeconds OneSecond = new(1f);

    public Transform? spinWheel;
    public Label? countDowntText;
    public Button? spindAds;
    public Button? SpinFree;
    public RectTransform? coinIcon;
    /// <summary>
    /// The index is the sector number, clockwise from the top.
    /// </summary>
    public List<Label> rewardsText = new();
    /// <summary>
    /// Filled from sector 0 upward, so index i is the same sector as in rewardsText; shorter than
    /// that list when the tuning has fewer than eight entries.
    /// </summary>
    public List<float> rewards = new();
    public Label? rewardOverPanel;
    public SceneObject? hightlightReward;
    /// <summary>
    /// Both the press blocker and the spin state, since IsSpinning reads its active flag. Switching
    /// it for another purpose would also change whether a spin may start.
    /// </summary>
    public SceneObject? stopAction;
    /// <summary>
    /// Kept so that Show can tell whether the loop still runs and does not start a second one.
    /// </summary>
    public Routine? cooldownRoutine;

    /// <summary>The wheel's turn in degrees (counter-clockwise), as last set by a spin.</summary>
    public float wheelAngle;
    /// <summary>
    /// The current or last turn, kept so that the next one can stop it.
    /// </summary>
    private Tween? _turn;

    /// <summary>The wheel is turning or its prize is not yet paid.</summary>
    public bool IsSpinning => stopAction != null && stopAction.activeSelf;

    /// <summary>The angle a spin comes to rest at: −(turns × 360 − sector × 45) degrees.</summary>
    public static float RestAngle(int turns, int sector) => -(turns * 360f - sector * SectorAngle);

    protected internal override void BuildTemplate()
    {
        var backdrop = WindowLayout.Backdrop(transform);
        var panel = HomeWidgets.TitledPanel(transform, "LUCKY SPIN", 1560, 900);
        PopupEntrance.Add(backdrop, panel);
        panel.rectTransform.Position(0, -40);
        coinIcon = HomeWidgets.CoinCounter(panel.transform, "CoinCounter", Anchor.TopLeft, 40, -36);

        var wheelArea = Ui.NewRect(panel.transform, "WheelArea");
        wheelArea.Place(Anchor.Left, 90, -30, 680, 680);
        var glow = Ui.NewImage(wheelArea.transform, "Glow", new Color(1, 1, 1, 0.6f));
        glow.sprite = HomeArt.Glow;
        glow.rectTransform.Stretch(-60, -60, -60, -60);
        glow.raycastTarget = false;
        var wheel = Ui.NewImage(wheelArea.transform, "Wheel", Color.white);
        wheel.sprite = HomeArt.Wheel;
        wheel.rectTransform.Stretch();
        wheel.raycastTarget = false;
        spinWheel = wheel.transform;
        for (int i = 0; i < SectorCount; i++)
        {
            // Sector i sits i × 45 degrees clockwise from the top; its label reads outward.
            float a = i * SectorAngle * MathUtil.Deg2Rad;
            var label = Ui.NewLabel(wheel.transform, "Reward" + i, "0", 50, Color.white);
            label.fontStyle = FontStyle.Bold;
            // The labels are children of the wheel and turn with it. Sector 0 lands at (0, 218),
            // straight up, and sector 2, at 90 degrees, at (218, 0) on the right.
            label.rectTransform.Place(Anchor.Center, MathF.Sin(a) * 218, MathF.Cos(a) * 218, 180, 64);
            label.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -a);
            rewardsText.Add(label);
        }
        // A child of the wheel area, not of the wheel, so it stays at the top while the wheel
        // turns. That is enough, because the won sector comes to rest there.
        var highlight = Ui.NewImage(wheelArea.transform, "HightlightReward", Color.white);
        highlight.sprite = HomeArt.SectorGlow;
        highlight.rectTransform.Place(Anchor.Center, 0, 170, 300, 300);
        highlight.raycastTarget = false;
        hightlightReward = highlight.sceneObject;
        var pointer = Ui.NewImage(wheelArea.transform, "Pointer", Color.white);
        pointer.sprite = HomeArt.Pointer;
        pointer.rectTransform.Place(Anchor.Top, 0, 60, 86, 108);
        pointer.raycastTarget = false;

        var side = Ui.NewRect(panel.transform, "Side");
        side.Place(Anchor.Right, -70, -20, 640, 700);
        var info = Ui.NewLabel(side.transform, "Info", "Spin the wheel and win coins!", 40, HomeWidgets.TextDim);
        info.rectTransform.Place(Anchor.Top, 0, -20, 640, 110);
        var timerPlate = Ui.NewImage(side.transform, "TimerPlate", new Color(0.05f, 0.06f, 0.1f, 0.85f), "pill");
        timerPlate.rectTransform.Place(Anchor.Top, 0, -150, 460, 100);
        timerPlate.raycastTarget = false;
        countDowntText = Ui.NewLabel(timerPlate.transform, "CountDownText", ReadyText, 56, HomeArt.Gold);
        countDowntText.fontStyle = FontStyle.Bold;
        countDowntText.rectTransform.Stretch(10, 4, 10, 4);

        var free = VibratingButton.Make(HomeWidgets.IconButton(side.transform, "OnClick_Spin", "SPIN FREE", HomeArt.Wheel, OnClick_Spin, HomeWidgets.Green, 56));
        free.GetComponent<RectTransform>()!.Place(Anchor.Top, 0, -320, 520, 150);
        SpinFree = free.GetComponent<Button>();
        // Placed exactly over the free button; UpdateButtons keeps just one of the two active.
        var ads = VibratingButton.Make(HomeWidgets.IconButton(side.transform, "OnClick_SpinAds", "SPIN", HomeArt.Ads, OnClick_SpinAds, HomeWidgets.Orange, 56));
        ads.GetComponent<RectTransform>()!.Place(Anchor.Top, 0, -320, 520, 150);
        spindAds = ads.GetComponent<Button>();
        var note = Ui.NewLabel(side.transform, "Note", "A free spin every 8 hours", 36, HomeWidgets.TextDim);
        note.rectTransform.Place(Anchor.Top, 0, -500, 640, 60);

        var prize = Ui.NewImage(wheelArea.transform, "RewardOverPanel", new Color(0.05f, 0.06f, 0.1f, 0.9f), "pill");
        prize.rectTransform.Place(Anchor.Center, 0, 0, 440, 150);
        prize.raycastTarget = false;
        var prizeCoin = Ui.NewImage(prize.transform, "Coin", Color.white);
        prizeCoin.sprite = HomeArt.Coin;
        prizeCoin.rectTransform.Place(Anchor.Left, 22, 0, 104, 104);
        prizeCoin.raycastTarget = false;
        // The field holds the label, but the visible plate is its parent, which is why the code
        // that shows or hides the prize goes through parentRect.
        rewardOverPanel = Ui.NewLabel(prize.transform, "RewardText", "0", 96, HomeArt.Gold, TextAnchor.MiddleLeft);
        rewardOverPanel.fontStyle = FontStyle.Bold;
        rewardOverPanel.rectTransform.Stretch(146, 6, 20, 6);

        HomeWidgets.CloseButton(panel.transform, OnClick_Close);

        // Over everything, so no button takes a press while the wheel turns.
        var blocker = Ui.NewImage(transform, "StopAction", new Color(0, 0, 0, 0));
        blocker.rectTransform.Stretch();
        stopAction = blocker.sceneObject;
    }

    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, param);
        PopupEntrance.Replay(transform);
        // Clears what an earlier spin may have left behind: the blocker, the highlight and the
        // prize plate.
        stopAction?.SetActive(false);
        hightlightReward?.SetActive(false);
        rewardOverPanel?.rectTransform.parentRect?.sceneObject.SetActive(false);
        RebuildRewards();
        if (cooldownRoutine == null || !cooldownRoutine.IsRunning) cooldownRoutine = StartRoutine(IeCooldown());
        TrackingEvent.LogUserAction_open_popup(popup_type.spin);
    }

    /// <summary>Each sector label shows its value from the tuning asset; the values are kept in <see cref="rewards"/>.</summary>
    private void RebuildRewards()
    {
        rewards.Clear();
        // Without tuning the list is empty: the labels go blank, rewards stays empty, and a spin
        // ends with a warning.
        var data = GamePlayManager.instance?.gameConfig?.spinData ?? new List<Vector2>();
        for (int i = 0; i < rewardsText.Count; i++)
        {
            if (i >= data.Count)
            {
                rewardsText[i].text = "";
                continue;
            }
            rewardsText[i].text = data[i].X.ToString(CultureInfo.CurrentCulture);
            // Stored unrounded, because PickSector looks for the drawn value with an exact
            // comparison.
            rewards.Add(data[i].X);
        }
    }

    public static double RemainingSeconds() => ActionCooldown.RemainingSeconds(ACTION_TIME_KEY, COOLDOWN_SECONDS);

    /// <summary>Runs for the rest of the run: each second, the free button when the cooldown is over, else the advertisement button and the time left.</summary>
    private IEnumerator IeCooldown()
    {
        while (true)
        {
            // Updated before the first wait, so the buttons do not stay as they were built for a
            // second.
            UpdateButtons();
            yield return OneSecond;
        }
    }

    private void UpdateButtons()
    {
        double remaining = RemainingSeconds();
        // The remaining time is clamped at 0, so 0 means ready: a spin stored one hour ago leaves
        // 25200, one stored nine hours ago leaves 0.
        bool ready = remaining <= 0;
        if (countDowntText != null) countDowntText.text = ready ? ReadyText : TimeUtil.FormatTime(remaining);
        spindAds?.sceneObject.SetActive(!ready);
        SpinFree?.sceneObject.SetActive(ready);
    }

    /// <summary>The free spin: starts the spin and the eight-hour cooldown.</summary>
    public void OnClick_Spin()
    {
        if (IsSpinning) return;
        StartSpin();
        SaveActionTime();
        TrackingEvent.LogUserAction_click_btn(btn_Type.free_spin);
    }

    public static void SaveActionTime() => ActionCooldown.SaveNow(ACTION_TIME_KEY);

    /// <summary>A spin for a rewarded advertisement; the cooldown is left as it is.</summary>
    public void OnClick_SpinAds()
    {
        if (IsSpinning) return;
        GamePlayManager.instance?.OnWatchAds(() =>
        {
            // Checked again because the callback comes later than the press, and a spin may have
            // begun in between.
            if (IsSpinning) return;
            StartSpin();
            TrackingEvent.LogUserAction_click_btn(btn_Type.reward_spin);
        }, RewardedPositionType.Spin);
    }

    public void OnClick_Close()
    {
        GameService.ClosePopup<PopupLuckySpin>();
        AdsController.Instance?.ShowInters2(null, "Close");
    }

    /// <summary>
    /// Tests neither the cooldown nor IsSpinning; the click handlers do that first, and
    /// HomeTestScene calls it directly.
    /// </summary>
    public void StartSpin() => StartRoutine(IeSpin());

    /// <summary>The sector the wheel stops on: a uniform choice among the sectors showing the value.</summary>
    public int PickSector(float value)
    {
        // With rewards 10, 20, 10, 50 the value 10 matches sectors 0 and 2, and each is picked
        // half the time.
        var matching = new List<int>();
        for (int i = 0; i < rewards.Count; i++)
            if (rewards[i] == value) matching.Add(i);
        if (matching.Count > 0) return matching[EngineRandom.Range(0, matching.Count)];
        // The tuning lists a value no sector shows: the nearest sector is used.
        Log.Warning($"Lucky spin: no sector shows {value.ToString(CultureInfo.InvariantCulture)}; the nearest one is used.");
        // Needs at least one reward, which IeSpin checks first. The strict comparison keeps the
        // lower index on a tie: for 15 between 10 and 20, the sector showing 10 wins if it comes
        // first.
        int best = 0;
        for (int i = 1; i < rewards.Count; i++)
            if (MathF.Abs(rewards[i] - value) < MathF.Abs(rewards[best] - value)) best = i;
        return best;
    }

    private IEnumerator IeSpin()
    {
        var data = GamePlayManager.instance?.gameConfig?.spinData;
        // Tested before the blocker goes up, so leaving here does not lock the popup.
        if (data == null || data.Count == 0 || rewards.Count == 0)
        {
            Log.Warning("Lucky spin: the tuning has no wheel values; nothing to spin.");
            yield break;
        }
        hightlightReward?.SetActive(false);
        rewardOverPanel?.rectTransform.parentRect?.sceneObject.SetActive(false);
        stopAction?.SetActive(true);

        float result = CaculationUtil.GetRandomXByWeight(data);
        int sector = PickSector(result);
        // When the nearest sector stands in, the prize becomes that sector's value, so the payment
        // agrees with what the wheel shows.
        if (!rewards.Contains(result)) result = rewards[sector];
        // Gives 4, 5 or 6, as the upper bound is exclusive.
        int turns = EngineRandom.Range(4, 7);
        // For 5 turns and sector 2 the target is -(1800 - 90) = -1710 degrees. That looks the same
        // as 90 degrees counter-clockwise, which brings the sector 90 degrees clockwise of the top
        // under the pointer.
        TurnWheel(RestAngle(turns, sector), () => StartRoutine(IEFlashHightLightReward((int)result)));
        GameService.PlaySound(SoundID.spinWheel);

        // Runs beside the turn and does not wait for its callback: the wheel stops at about 4 s,
        // the coins fly 0.2 s later, and the profile is credited at about 5 s.
        yield return new WaitSeconds(PayoutDelay);
        stopAction?.SetActive(false);
        GamePlayManager.instance?.playerProfile?.AddCoin((int)result, ResourceChangePos.spin);
    }

    /// <summary>Turns the wheel to the angle over 4 s, easing out, whole turns counted from where it stands.</summary>
    private void TurnWheel(float target, Action onDone)
    {
        var wheel = spinWheel;
        // With no wheel to turn, the end step runs at once, so the prize is still shown.
        if (wheel == null) { onDone(); return; }
        // Two live turns would both set the angle, so the earlier one is stopped first.
        _turn?.Kill();
        // Brings the resting angle into 0..360 without moving the picture: -1710 becomes 90. From
        // there even the nearest target, -1125, is over three turns clockwise. Starting at -1710
        // itself, a target of -1440 would turn the wheel slowly backwards by 270 degrees.
        float from = ((wheelAngle % 360f) + 360f) % 360f;
        SetWheel(from);
        _turn = Tweens.Value(from, target, SpinSeconds, SetWheel).WithEase(Ease.OutCubic).LinkTo(sceneObject).OnDone(onDone);
    }

    private void SetWheel(float angle)
    {
        // Recorded at each step, so the next turn starts from where the wheel really stands.
        wheelAngle = angle;
        if (spinWheel != null) spinWheel.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathUtil.Deg2Rad);
    }

    private IEnumerator IEFlashHightLightReward(int prize)
    {
        if (rewardOverPanel != null)
        {
            // The text is set before its plate appears, so the previous prize is not seen.
            rewardOverPanel.text = prize.ToString(CultureInfo.InvariantCulture);
            rewardOverPanel.rectTransform.parentRect?.sceneObject.SetActive(true);
        }
        hightlightReward?.SetActive(true);
        yield return new WaitSeconds(0.2f);
        // The coins start at the free button after either kind of spin, since both buttons share
        // that place. They are only the show; IeSpin makes the payment.
        var from = SpinFree != null ? SpinFree.GetComponent<RectTransform>() : null;
        if (from != null && coinIcon != null) UIManager.Instance?.PlayCoinEffect(from, 10, coinIcon);
    }
}
