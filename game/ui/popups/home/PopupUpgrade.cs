using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.FEATURES.DailyGift;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game;
using VandrikMobileSDK;
using Vandrik.Spin;

namespace Vandrik.UI;

/// <summary>
/// The home screen between levels: the next level's number, the coins, the three upgrade rows, the
/// play button, the lucky spin, the free coin gift (once every five minutes) and the settings.
/// </summary>
[WindowTemplate(WindowKind.Popup, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Home)]
public class PopupUpgrade : Window
{
    public const string ACTION_TIME_KEY = "ACTION_COLLECT_GIFT_TIME";
    public const double COOLDOWN_SECONDS = 300;
    public const string FreeGiftText = "Free Gift";
    public const string RaceButtonName = "OnClick_Race";
    public const string DailyGiftButtonName = "OnClick_WeekGift";
    public const string RewardSpinButtonName = "OnClick_RewardSpin";
    /// <summary>Side of the live features' buttons at the right edge, and the distance between their centres.</summary>
    public const float FeatureButtonSize = 220, FeatureRowStep = 250;
    /// <summary>Height of the middle one: a little below the centre, clear of the settings button.</summary>
    public const float FeatureRowY = -20;
    public const float RightColumnHeight = 2 * FeatureRowStep + FeatureButtonSize, LeftColumnHeight = 550;
    public const float EdgeMargin = 50, GroupGap = 24, MinFit = 0.5f;
    public const float UpgradeBlockWidth = 1040;
    /// <summary>The upgrade block's extent above and below its centre: the title's top, the rows' bottom.</summary>
    public const float UpgradeTop = 335, UpgradeBottom = -160;
    /// <summary>How far the top bar's pieces reach down (level plate, settings, coins) and the play button up, from the edges.</summary>
    public const float TopBarDepth = 170, SettingsDepth = 174, CoinDepth = 146, PlayDepth = 236;

    private static readonly WaitSeconds OneSecond = new(1f);

    public List<UpgradeItem> upgradeItems = new();
    public Label? luckyGiftCoundown;
    public Label? levelText;
    public Routine? cooldownRoutine;
    /// <summary>The coin counter's picture (where flying coins of the home screen land).</summary>
    public RectTransform? coinIcon;
    public RaceButton? raceButton;
    public DailyGiftButton? dailyGiftButton;
    public ButtonBase? rewardSpinButton;
    /// <summary>The groups the window's shape is fitted with: the two side columns and the upgrades.</summary>
    public RectTransform? leftColumn, rightColumn, upgradeBlock;
    private Vector2 _fittedSize;

    /// <summary>The dark plate under the home screen's headings.</summary>
    private static readonly Color PlateColor = new(0.05f, 0.06f, 0.1f, 0.8f);

    protected internal override void BuildTemplate()
    {
        var top = Ui.NewImage(transform, "TopShade", Color.white);
        top.sprite = HomeArt.ShadeDown;
        top.rectTransform.Anchors(new Vector2(0, 1), new Vector2(1, 1)).Pivot(Anchor.Top).Position(0, 0);
        top.rectTransform.sizeDelta = new Vector2(0, 260);
        top.raycastTarget = false;
        // The same shade turned over: darkest at the bottom edge.
        var bottom = Ui.NewImage(transform, "BottomShade", Color.white);
        bottom.sprite = HomeArt.ShadeDown;
        bottom.rectTransform.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(Anchor.Center).Position(0, 150);
        bottom.rectTransform.sizeDelta = new Vector2(0, 300);
        bottom.transform.localScale = new Vector3(1, -1, 1);
        bottom.raycastTarget = false;

        coinIcon = HomeWidgets.CoinCounter(transform, "CoinCounter", Anchor.TopLeft, 40, -44);

        var plate = Ui.NewImage(transform, "LevelPlate", PlateColor, "pill");
        plate.rectTransform.Place(Anchor.Top, 0, -30, 560, 130);
        plate.raycastTarget = false;
        levelText = Ui.NewLabel(plate.transform, "LevelText", "Level 1", 92, HomeArt.Gold);
        levelText.fontStyle = FontStyle.Bold;
        levelText.rectTransform.Stretch(16, 6, 16, 6);

        var setting = WindowLayout.Button(transform, "OnClick_Setting", "", OnClick_Setting, new Color(0.25f, 0.3f, 0.4f));
        setting.GetComponent<RectTransform>()!.Place(Anchor.TopRight, -44, -40, 124, 124);
        setting.GetComponent<Image>()!.sprite = Sprites.Get("circle");
        var gear = Ui.NewImage(setting.transform, "Icon", Color.white);
        gear.sprite = HomeArt.Gear;
        gear.rectTransform.Stretch(16, 16, 16, 16);
        gear.raycastTarget = false;

        leftColumn = Ui.NewRect(transform, "LeftColumn").Place(Anchor.Left, EdgeMargin, 0, 250, LeftColumnHeight);
        var left = leftColumn.transform;
        SideButton(WindowLayout.Button(left, "OnClick_Spin", "", OnClick_Spin, HomeWidgets.Purple), HomeArt.Wheel, "LUCKY SPIN", 250, 150);
        var gift = SideButton(WindowLayout.Button(left, "OnClick_Dailygift", "", OnClick_Dailygift, HomeWidgets.Orange), HomeArt.Gift, FreeGiftText, 250, -150);
        luckyGiftCoundown = HomeWidgets.Caption(gift);

        // The live features down the right edge: the race (hidden while none is on), the week of daily gifts, the bonus wheel.
        rightColumn = Ui.NewRect(transform, "RightColumn").Place(Anchor.Right, -EdgeMargin, FeatureRowY, FeatureButtonSize, RightColumnHeight);
        var right = rightColumn.transform;
        raceButton = SideButton(WindowLayout.Button<RaceButton>(right, RaceButtonName, "", null, HomeWidgets.Red), HomeArt.Trophy, "RACE", FeatureButtonSize, FeatureRowStep);
        dailyGiftButton = SideButton(WindowLayout.Button<DailyGiftButton>(right, DailyGiftButtonName, "", null, HomeWidgets.Blue), HomeArt.Calendar, "DAILY GIFT", FeatureButtonSize, 0);
        rewardSpinButton = SideButton(WindowLayout.Button(right, RewardSpinButtonName, "", OnClick_RewardSpin, HomeWidgets.Green), HomeArt.BonusWheel, "BONUS SPIN", FeatureButtonSize, -FeatureRowStep);

        upgradeBlock = Ui.NewRect(transform, "UpgradeBlock").Place(Anchor.Center, 0, 0, UpgradeBlockWidth, 0);
        // On a plate of its own: readable over every map's sky and ground, pale ones included.
        var titlePlate = Ui.NewImage(upgradeBlock.transform, "UpgradeTitlePlate", PlateColor, "pill");
        titlePlate.rectTransform.Place(Anchor.Center, 0, 300, 340, 64);
        titlePlate.raycastTarget = false;
        var title = Ui.NewLabel(titlePlate.transform, "UpgradeTitle", "UPGRADES", 44, Color.white);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Stretch(12, 4, 12, 4);
        var rows = Ui.NewRect(upgradeBlock.transform, "UpgradeRows");
        rows.Place(Anchor.Center, 0, 50, UpgradeBlockWidth, 420);
        var stats = new[] { PlayerUpgradeStat.damage, PlayerUpgradeStat.speed, PlayerUpgradeStat.hp };
        for (int i = 0; i < stats.Length; i++)
        {
            var row = UpgradeItem.Create(rows.transform, stats[i]);
            row.GetComponent<RectTransform>()!.Place(Anchor.Center, (i - 1) * 360, 0, 320, 420);
            StatPicture(row, stats[i]);
            upgradeItems.Add(row);
        }

        var play = VibratingButton.Make(HomeWidgets.IconButton(transform, "OnClick_TapToPlay", "PLAY", HomeArt.Play, OnClick_TapToPlay, HomeWidgets.Green, 92));
        play.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 0, 56, 600, 170);
        if (play.transform.Children.FirstOrDefault(c => c.name == "Icon") is { } icon)
            RectTransform.Of(icon)!.Place(Anchor.Left, 110, 0, 96, 96);
        if (HomeWidgets.Caption(play) is { } caption) caption.rectTransform.Stretch(170, 8, 80, 8);
    }

    /// <summary>Lays out a square side button of the given size at the given height of its column: a picture over a caption.</summary>
    private static T SideButton<T>(T b, Sprite picture, string text, float size, float y) where T : ButtonBase
    {
        b.GetComponent<RectTransform>()!.Place(Anchor.Center, 0, y, size, size);
        var img = Ui.NewImage(b.transform, "Icon", Color.white);
        img.sprite = picture;
        float side = size * 0.64f;
        img.rectTransform.Place(Anchor.Top, 0, -size * 0.07f, side, side);
        img.raycastTarget = false;
        if (HomeWidgets.Caption(b) is { } caption)
        {
            caption.text = text;
            caption.rectTransform.Anchors(new Vector2(0, 0), new Vector2(1, 0)).Pivot(Anchor.Bottom).Position(0, size * 0.05f);
            caption.rectTransform.sizeDelta = new Vector2(-16, size * 0.24f);
            caption.fontSize = caption.maxSize = size >= 250 ? 38 : 34;
            caption.fontStyle = FontStyle.Bold;
        }
        return b;
    }

    protected override void Frame()
    {
        base.Frame();
        FitToWindow();
    }

    /// <summary>
    /// Keeps the three groups clear of each other and of the top bar and the play button in any window shape:
    /// each shrinks (down to half size) and moves only when the window's canvas is too narrow or too low for it.
    /// </summary>
    public void FitToWindow()
    {
        var root = GetComponent<RectTransform>();
        if (root == null || leftColumn == null || rightColumn == null || upgradeBlock == null) return;
        var size = new Vector2(root.rect.width, root.rect.height);
        if (size == _fittedSize || size.X <= 0 || size.Y <= 0) return;
        _fittedSize = size;
        float halfH = size.Y / 2;

        float sides = 2 * (EdgeMargin + 250 + GroupGap);
        float blockTop = halfH - TopBarDepth, blockBottom = -halfH + PlayDepth;
        float s = Math.Clamp(Math.Min((size.X - sides) / UpgradeBlockWidth, (blockTop - blockBottom) / (UpgradeTop - UpgradeBottom)), MinFit, 1);
        float y = Math.Max(Math.Min(0, blockTop - UpgradeTop * s), blockBottom - UpgradeBottom * s);
        Fit(upgradeBlock, s, y);

        float columnBottom = -halfH + GroupGap;
        Fit(rightColumn, FeatureRowY, RightColumnHeight, halfH - SettingsDepth, columnBottom);
        Fit(leftColumn, 0, LeftColumnHeight, halfH - CoinDepth, columnBottom);
    }

    /// <summary>A column scaled to fit between top and bottom and moved there from its usual height when needed.</summary>
    private static void Fit(RectTransform column, float usualY, float height, float top, float bottom)
    {
        float s = Math.Clamp((top - bottom) / height, MinFit, 1);
        float half = height * s / 2;
        Fit(column, s, Math.Clamp(usualY, Math.Min(bottom + half, top - half), top - half));
    }

    private static void Fit(RectTransform group, float scale, float y)
    {
        group.transform.localScale = new Vector3(scale, scale, 1);
        group.anchoredPosition = new Vector2(group.anchoredPosition.X, y);
    }

    /// <summary>Puts the stat's painted picture on the row's badge.</summary>
    private static void StatPicture(UpgradeItem row, PlayerUpgradeStat stat)
    {
        var badge = row.transform.Children.FirstOrDefault(c => c.name == "Badge");
        if (badge == null) return;
        foreach (var c in badge.Children)
            if (c.name == "Glyph") c.sceneObject.SetActive(false);
        var img = Ui.NewImage(badge, "StatIcon", Color.white);
        img.sprite = stat switch
        {
            PlayerUpgradeStat.damage => HomeArt.Sword,
            PlayerUpgradeStat.speed => HomeArt.Bolt,
            _ => HomeArt.Heart,
        };
        img.rectTransform.Stretch(18, 18, 18, 18);
        img.raycastTarget = false;
        img.transform.SetSiblingIndex(0);
    }

    public override void Show(Action? onComplete, object? param)
    {
        base.Show(onComplete, param);
        UpdateItems();
        if (cooldownRoutine == null || !cooldownRoutine.IsRunning) cooldownRoutine = StartRoutine(IeGiftCountdown());
        int level = GamePlayManager.instance?.playerProfile?.level ?? 0;
        if (levelText != null) levelText.text = "Level " + (level + 1).ToString(CultureInfo.InvariantCulture);
        GamePlayView.Current?.SetHidden(true);
        GameService.StopMusic();
        GameService.PlayMusic(SoundID.BG_Home, true);
    }

    /// <summary>Every upgrade row refreshes.</summary>
    public void UpdateItems()
    {
        foreach (var item in upgradeItems) item?.ResetData();
    }

    /// <summary>Seconds until the free gift can be opened again.</summary>
    public static double GiftRemainingSeconds() => ActionCooldown.RemainingSeconds(ACTION_TIME_KEY, COOLDOWN_SECONDS);

    /// <summary>Runs for the rest of the run, shown or not: each second, "Free Gift" or the time left.</summary>
    private IEnumerator IeGiftCountdown()
    {
        while (true)
        {
            double remaining = GiftRemainingSeconds();
            if (luckyGiftCoundown != null) luckyGiftCoundown.text = remaining <= 0 ? FreeGiftText : TimeUtil.FormatTime(remaining);
            yield return OneSecond;
        }
    }

    public void OnClick_TapToPlay()
    {
        GameService.ClosePopup<PopupUpgrade>();
        GameService.ShowPopup<PopupSelectWeapon>();
        var level = GamePlayManager.instance?.levelController;
        if (level != null && level.player != null) level.player.MoveCameraToDefaultPos();
    }

    public void OnClick_Spin() => GameService.ShowPopup<PopupLuckySpin>();

    /// <summary>Opens the free gift when its cooldown is over; the cooldown starts at the opening.</summary>
    public void OnClick_Dailygift()
    {
        if (GiftRemainingSeconds() > 0) return;
        GameService.ShowPopup<PopupDailyGift>();
        SaveCollectGiftTime();
    }

    public static void SaveCollectGiftTime() => ActionCooldown.SaveNow(ACTION_TIME_KEY);

    public void OnClick_Setting() => GameService.ShowPopup<PopupSetting>();

    /// <summary>Opens the bonus wheel (the feature spin), when the live features are running.</summary>
    public void OnClick_RewardSpin()
    {
        var spin = EngineObject.FindFirst<PopupSpin>();
        if (spin == null)
        {
            Bug.Log("The bonus wheel is not running.");
            return;
        }
        spin.Open();
    }
}
