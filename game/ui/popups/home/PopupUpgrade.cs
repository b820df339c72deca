using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.FEATURES.DailyGift;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.Spin;

namespace Vandrik.UI;

/// <summary>
/// The home screen between levels: the next level's number, the coins, the three upgrade rows, the
/// play button, the lucky spin, the free coin gift (once every five minutes) and the settings.
/// </summary>
[WindowTemplate(WindowKind.Popup)]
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

        var plate = Ui.NewImage(transform, "LevelPlate", new Color(0.05f, 0.06f, 0.1f, 0.8f), "pill");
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

        SideButton(WindowLayout.Button(transform, "OnClick_Spin", "", OnClick_Spin, HomeWidgets.Purple), HomeArt.Wheel, "LUCKY SPIN", Anchor.Left, 150);
        var gift = SideButton(WindowLayout.Button(transform, "OnClick_Dailygift", "", OnClick_Dailygift, HomeWidgets.Orange), HomeArt.Gift, FreeGiftText, Anchor.Left, -150);
        luckyGiftCoundown = HomeWidgets.Caption(gift);

        // The live features down the right edge: the race (hidden while none is on), the week of daily gifts, the bonus wheel.
        raceButton = SideButton(WindowLayout.Button<RaceButton>(transform, RaceButtonName, "", null, HomeWidgets.Red), HomeArt.Trophy, "RACE", Anchor.Right, FeatureRowY + FeatureRowStep);
        dailyGiftButton = SideButton(WindowLayout.Button<DailyGiftButton>(transform, DailyGiftButtonName, "", null, HomeWidgets.Blue), HomeArt.Calendar, "DAILY GIFT", Anchor.Right, FeatureRowY);
        rewardSpinButton = SideButton(WindowLayout.Button(transform, RewardSpinButtonName, "", OnClick_RewardSpin, HomeWidgets.Green), HomeArt.Wheel, "BONUS SPIN", Anchor.Right, FeatureRowY - FeatureRowStep);

        var title = Ui.NewLabel(transform, "UpgradeTitle", "UPGRADES", 48, HomeWidgets.TextDim);
        title.fontStyle = FontStyle.Bold;
        title.rectTransform.Place(Anchor.Center, 0, 300, 600, 70);
        var rows = Ui.NewRect(transform, "UpgradeRows");
        rows.Place(Anchor.Center, 0, 50, 1040, 420);
        var stats = new[] { PlayerUpgradeStat.damage, PlayerUpgradeStat.speed, PlayerUpgradeStat.hp };
        for (int i = 0; i < stats.Length; i++)
        {
            var row = UpgradeItem.Create(rows.transform, stats[i]);
            row.GetComponent<RectTransform>()!.Place(Anchor.Center, (i - 1) * 360, 0, 320, 420);
            StatPicture(row, stats[i]);
            upgradeItems.Add(row);
        }

        var play = HomeWidgets.IconButton(transform, "OnClick_TapToPlay", "PLAY", HomeArt.Play, OnClick_TapToPlay, HomeWidgets.Green, 92);
        play.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 0, 56, 600, 170);
        if (play.transform.Children.FirstOrDefault(c => c.name == "Icon") is { } icon)
            RectTransform.Of(icon)!.Place(Anchor.Left, 110, 0, 96, 96);
        if (HomeWidgets.Caption(play) is { } caption) caption.rectTransform.Stretch(170, 8, 80, 8);
    }

    /// <summary>
    /// Lays out a big square button at the left edge (250 px) or a smaller one at the right edge
    /// (<see cref="FeatureButtonSize"/>): a picture over a caption.
    /// </summary>
    private static T SideButton<T>(T b, Sprite picture, string text, Vector2 edge, float y) where T : ButtonBase
    {
        bool left = edge == Anchor.Left;
        float size = left ? 250 : FeatureButtonSize;
        b.GetComponent<RectTransform>()!.Place(edge, left ? 50 : -50, y, size, size);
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
            caption.fontSize = caption.maxSize = left ? 38 : 34;
            caption.fontStyle = FontStyle.Bold;
        }
        return b;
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
        if (UIManager.Instance?.GetWindow<GamePlayView>()?.GetComponent<CanvasGroup>() is { } hud) hud.alpha = 0;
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
