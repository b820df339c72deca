/*
 * Pays a free coin gift once per showing, either as drawn or doubled after an advertisement.
 * BuildTemplate makes the widgets and keeps the few that later steps need, and Show then draws the
 * amount into the reward field and prints it. Both claim handlers pay from that field, send coins
 * flying from their own button to the counter, and end in DelayClosePopup, which blocks input and
 * closes the popup after a pause. Show must run before a claim, since it sets the amount and turns
 * input back on.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// The free coin gift of the home screen: a random number of coins, or twice as many for a rewarded
/// advertisement. (The daily gift feature's week popup is another class.)
/// </summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupDailyGift : Window
{
    public const float CloseDelay = 2f;

    /// <summary>
    /// Drawn anew by each Show and read again when a claim pays, so the amount on the plate and the
    /// amount paid come from the same draw.
    /// </summary>
    public int reward;
    public Label? rewardText;
    /// <summary>
    /// The two button rectangles are kept as starting points for the flying coins; coinIcon is
    /// where they land.
    /// </summary>
    public RectTransform? claimRect;
    public RectTransform? watchsAdsRect;
    public RectTransform? coinIcon;


    /// <summary>
    /// Looked up on each use and possibly null, so callers test it before they touch interactable.
    /// </summary>
    private CanvasGroup? Group => GetComponent<CanvasGroup>();

    protected internal override void BuildTemplate()
    {
        var backdrop = WindowLayout.Backdrop(transform);
        var panel = HomeWidgets.TitledPanel(transform, "FREE GIFT", 1100, 760);
        PopupEntrance.Add(backdrop, panel);
        coinIcon = HomeWidgets.CoinCounter(panel.transform, "CoinCounter", Anchor.TopLeft, 36, -90);

        var glow = Ui.NewImage(panel.transform, "Glow", new Color(1, 1, 1, 0.8f));
        glow.sprite = HomeArt.Glow;
        glow.rectTransform.Place(Anchor.Center, 0, 90, 420, 420);
        glow.raycastTarget = false;
        var gift = Ui.NewImage(panel.transform, "GiftIcon", Color.white);
        gift.sprite = HomeArt.Gift;
        gift.rectTransform.Place(Anchor.Center, 0, 100, 260, 260);
        gift.raycastTarget = false;

        var amount = Ui.NewImage(panel.transform, "RewardPlate", new Color(0.05f, 0.06f, 0.1f, 0.85f), "pill");
        amount.rectTransform.Place(Anchor.Center, 0, -110, 420, 110);
        amount.raycastTarget = false;
        var coin = Ui.NewImage(amount.transform, "Coin", Color.white);
        coin.sprite = HomeArt.Coin;
        coin.rectTransform.Place(Anchor.Left, 16, 0, 84, 84);
        coin.raycastTarget = false;
        rewardText = Ui.NewLabel(amount.transform, "RewardText", "0", 76, HomeArt.Gold, TextAnchor.MiddleLeft);
        rewardText.fontStyle = FontStyle.Bold;
        rewardText.rectTransform.Stretch(120, 4, 20, 4);

        var claim = VibratingButton.Make(WindowLayout.Button(panel.transform, "OnClick_Claim", "CLAIM", OnClick_Claim, HomeWidgets.Blue));
        claimRect = claim.GetComponent<RectTransform>()!;
        claimRect.Place(Anchor.Bottom, -250, 60, 420, 130);
        if (HomeWidgets.Caption(claim) is { } c1) { c1.fontSize = c1.maxSize = 56; c1.fontStyle = FontStyle.Bold; }
        var twice = VibratingButton.Make(HomeWidgets.IconButton(panel.transform, "OnClick_ClaimDouble", "CLAIM x2", HomeArt.Ads, OnClick_ClaimDouble, HomeWidgets.Green, 56));
        watchsAdsRect = twice.GetComponent<RectTransform>()!;
        watchsAdsRect.Place(Anchor.Bottom, 250, 60, 420, 130);
    }

    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, param);
        PopupEntrance.Replay(transform);
        reward = DrawReward(GamePlayManager.instance?.gameConfig);
        if (rewardText != null) rewardText.text = reward.ToString(CultureInfo.InvariantCulture);
        // DelayClosePopup leaves the group without input, so a window shown a second time would
        // ignore presses if this were not set back.
        if (Group is { } g) g.interactable = true;
        TrackingEvent.LogUserAction_open_popup(popup_type.free_gift);
    }

    /// <summary>
    /// A uniform whole number from the minimum (inclusive) to the maximum (exclusive). A range whose
    /// minimum is not below its maximum gives the minimum.
    /// </summary>
    public static int DrawReward(GameConfig? config)
    {
        // Without a config the gift is 0: the plate shows "0" and a claim adds nothing.
        if (config == null) return 0;
        int min = config.minFreeReward, max = config.maxFreeReward;
        // Equal bounds land here too: 20..20 logs the warning and pays 20, while 20..23 goes on to
        // the draw and gives 20, 21 or 22.
        if (min >= max)
        {
            Log.Warning($"Free gift: reward range {min}..{max} is empty; paying {min}.");
            return min;
        }
        return EngineRandom.Range(min, max);
    }

    public void OnClick_Claim()
    {
        // The profile is credited first, so the payment does not wait for the coin animation, the
        // closing delay or the advertisement below.
        GamePlayManager.instance?.playerProfile?.AddCoin(reward, ResourceChangePos.free_gift);
        if (claimRect != null && coinIcon != null) UIManager.Instance?.PlayCoinEffect(claimRect, 5, coinIcon);
        DelayClosePopup();
        AdsController.Instance?.ShowInters2(null, "Close");
        TrackingEvent.LogUserAction_click_btn(btn_Type.free_gift);
    }

    public void OnClick_ClaimDouble()
    {
        // Everything that pays or closes sits in the callback. Until it runs, no coins are added
        // and the popup stays open with its input on.
        GamePlayManager.instance?.OnWatchAds(() =>
        {
            // The field is read when the callback runs, not when the button is pressed: a reward
            // of 30 pays 60.
            GamePlayManager.instance?.playerProfile?.AddCoin(2 * reward, ResourceChangePos.free_gift);
            if (watchsAdsRect != null && coinIcon != null) UIManager.Instance?.PlayCoinEffect(watchsAdsRect, 10, coinIcon);
            DelayClosePopup();
            TrackingEvent.LogUserAction_click_btn(btn_Type.reward_gift);
        }, RewardedPositionType.x2Coin);
    }

    /// <summary>Takes input away at once and closes the popup 2 s of game time later.</summary>
    public void DelayClosePopup()
    {
        // Input goes off before the wait starts; otherwise a second press during the two seconds
        // would pay the gift again.
        if (Group is { } g) g.interactable = false;
        StartRoutine(IeClose());
    }

    private IEnumerator IeClose()
    {
        yield return new WaitSeconds(CloseDelay);
        GameService.ClosePopup<PopupDailyGift>();
    }
}
