using System.Globalization;
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.FEATURES.DailyGift;

/// <summary>The home button of the daily gift: sounds, then opens the week popup.</summary>
public class DailyGiftButton : ButtonBase
{
    public override void OnClick()
    {
        base.OnClick();
        GameService.ShowPopup<PopupDailyGift>();
    }
}

/// <summary>
/// The week popup of the daily gift: the seven days of the current week, claimed ones marked, today's
/// focused, and a claim (x1) and a bonus claim (x2) while today's gift is claimable.
/// </summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupDailyGift : Window
{
    public List<GiftContainer> Gifts = new();
    public ButtonBase? ClaimButton;
    public ButtonBase? ClaimBonusButton;
    /// <summary>The container of today's gift.</summary>
    public GiftContainer? TodayGift;
    /// <summary>The purse counter's coin, where a claim's flying coins land.</summary>
    public RectTransform? purseIcon;
    /// <summary>Flying coins of a plain claim; a bonus claim sends twice as many.</summary>
    public const int ClaimCoins = 5;

    protected internal override void BuildTemplate()
    {
        var backdrop = WindowLayout.Backdrop(transform);
        var panel = WindowLayout.Panel(transform, "Panel", 1640, 760);
        PopupEntrance.Add(backdrop, panel);
        var title = Ui.NewLabel(panel.transform, "Title", "<b>DAILY GIFT</b>", 64, new Color(1f, 0.82f, 0.25f));
        title.rectTransform.Place(Anchor.Top, 0, -40, 1000, 90);
        purseIcon = HomeWidgets.PurseCounter(panel.transform, Anchor.TopLeft, 40, -30);

        var library = GiftContainer.DefaultLibrary();
        for (int i = 0; i < 7; i++)
            Gifts.Add(GiftContainer.Build(panel.transform, i, library));

        ClaimButton = VibratingButton.Make(WindowLayout.Button(panel.transform, "OnClick_Claim", "CLAIM", null, new Color(0.22f, 0.5f, 0.92f)));
        ClaimButton.GetComponent<RectTransform>()!.Place(Anchor.Bottom, -230, 50, 400, 120);
        ClaimBonusButton = VibratingButton.Make(WindowLayout.Button(panel.transform, "OnClick_ClaimBonus", "CLAIM x2", null, new Color(0.2f, 0.74f, 0.3f)));
        ClaimBonusButton.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 230, 50, 400, 120);

        var close = WindowLayout.Button(panel.transform, "OnClick_Close", "X", null, new Color(0.88f, 0.28f, 0.26f));
        close.AddListener(close.ClosePopup);
        close.GetComponent<RectTransform>()!.Place(Anchor.TopRight, -20, -20, 90, 90);
    }

    protected override void Begin()
    {
        ClaimButton?.AddListener(OnClick_Claim);
        ClaimBonusButton?.AddListener(OnClick_ClaimBonus);
        SetButtons(DailyGiftService.IsClaimable);
    }

    public override void Show(Action? onComplete, object? param)
    {
        FillWeek();
        base.Show(onComplete, param);
        PopupEntrance.Replay(transform);
    }

    /// <summary>
    /// Fills the days of this week: claimed ones marked, today's focused. A week completed today shows
    /// every day claimed, none focused, and no buttons.
    /// </summary>
    public void FillWeek()
    {
        int claimed = DailyGiftService.GiftClaimed % 7;
        bool weekDoneToday = claimed == 0 && DailyGiftService.LastClaimDay.Date == FeatureClock.Today;
        var days = DailyGiftService.ThisWeekGifts?.dailyGifts ?? new List<DailyGift>();
        var today = DailyGiftService.TodayGift;
        TodayGift = null;
        for (int i = 0; i < days.Count && i < Gifts.Count; i++)
        {
            if (weekDoneToday)
            {
                Gifts[i].InitGift(days[i].GiftData, true, false);
                continue;
            }
            bool isToday = today != null && ReferenceEquals(days[i], today);
            Gifts[i].InitGift(days[i].GiftData, i < claimed, isToday);
            if (isToday) TodayGift = Gifts[i];
        }
        if (weekDoneToday) SetButtons(false);
    }

    public void OnClick_Claim() => Claim("Claim", 1);

    public void OnClick_ClaimBonus() => Claim("Claim bonus", 2);

    private void Claim(string line, int times)
    {
        Bug.Log(line);
        bool paid = DailyGiftService.IsClaimable;
        DailyGiftService.ClaimTodayGift(times);
        TodayGift?.SetClaimed();
        var from = (times > 1 ? ClaimBonusButton : ClaimButton)?.GetComponent<RectTransform>();
        if (paid && from != null && purseIcon != null) UIManager.Instance?.PlayCoinEffect(from, ClaimCoins * times, purseIcon);
        SetButtons(false);
    }

    private void SetButtons(bool show)
    {
        ClaimButton?.sceneObject.SetActive(show);
        ClaimBonusButton?.sceneObject.SetActive(show);
    }
}

/// <summary>One day of the week popup: the first reward's icon and amount, with claimed and focus marks.</summary>
public class GiftContainer : Component
{
    public SpriteLibrary? library;
    public Image? Icon;
    public Label? ValueText;
    public SceneObject? FilterClaimed;
    public SceneObject? FilterFocus;

    /// <summary>Shows the day's first reward; claimed and focus marks as given (focus only when not claimed).</summary>
    public void InitGift(List<ResourceData>? gift, bool isClaimed, bool isToday)
    {
        var first = gift != null && gift.Count > 0 ? gift[0] : null;
        if (first != null)
        {
            if (Icon != null) Icon.sprite = library?.GetSprite(first.ResourceType);
            if (ValueText != null) ValueText.text = string.Format(CultureInfo.InvariantCulture, "x{0}", first.ResourceValue);
        }
        FilterClaimed?.SetActive(isClaimed);
        FilterFocus?.SetActive(isToday && !isClaimed);
    }

    public void SetClaimed()
    {
        FilterClaimed?.SetActive(true);
        FilterFocus?.SetActive(false);
    }

    /// <summary>Sprites of the resource types: the painted coin, the built-in disc for the others.</summary>
    public static SpriteLibrary DefaultLibrary()
    {
        var lib = DataAsset.CreateInstance<SpriteLibrary>();
        foreach (var type in Enum.GetValues<ResourceType>())
            lib.ResourceSpriteHolders.Add(new ResourceSpriteHolder { ID = (int)type, Type = type, Sprite = type == ResourceType.Coin ? HomeArt.Coin : Sprites.circle });
        return lib;
    }

    /// <summary>The i-th day's tile under the panel: a card, the day's label, icon, amount and the two marks.</summary>
    public static GiftContainer Build(Transform parent, int i, SpriteLibrary library)
    {
        const float width = 200, gap = 20;
        var card = Ui.NewImage(parent, "Day" + (i + 1), new Color(0.2f, 0.24f, 0.32f), "rounded");
        card.rectTransform.Place(Anchor.Center, (i - 3) * (width + gap), 30, width, 300);
        var focus = Ui.NewImage(card.transform, "FilterFocus", new Color(1f, 0.82f, 0.25f, 0.35f), "rounded");
        focus.rectTransform.Stretch();
        focus.raycastTarget = false;
        var day = Ui.NewLabel(card.transform, "DayText", "DAY " + (i + 1), 34, new Color(0.85f, 0.9f, 1f));
        day.rectTransform.Place(Anchor.Top, 0, -20, width, 50);
        var icon = Ui.NewImage(card.transform, "Icon", Color.white);
        icon.rectTransform.Place(Anchor.Center, 0, 10, 110, 110);
        icon.raycastTarget = false;
        var value = Ui.NewLabel(card.transform, "ValueText", "", 40, Color.white);
        value.rectTransform.Place(Anchor.Bottom, 0, 20, width, 60);
        var claimed = Ui.NewImage(card.transform, "FilterClaimed", new Color(0f, 0f, 0f, 0.6f), "rounded");
        claimed.rectTransform.Stretch();
        claimed.raycastTarget = false;
        var check = Ui.NewLabel(claimed.transform, "Check", "<b>CLAIMED</b>", 34, new Color(0.4f, 0.9f, 0.45f));
        check.rectTransform.Stretch();

        var c = card.sceneObject.AddComponent<GiftContainer>();
        c.library = library;
        c.Icon = icon;
        c.ValueText = value;
        c.FilterClaimed = claimed.sceneObject;
        c.FilterFocus = focus.sceneObject;
        claimed.sceneObject.SetActive(false);
        focus.sceneObject.SetActive(false);
        return c;
    }
}
