using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// An upgrade row of the home screen: raises damage, speed or HP by one level for coins, or, when the
/// coins fall short (the row then reads "Free"), for a rewarded advertisement. While active it follows
/// the profile's coin changes.
/// </summary>
public class UpgradeItem : Component
{
    public PlayerUpgradeStat upgradeStat;
    public Label? costText;
    public Image? iconImage;
    public Label? levelText;
    public UiParticleEffect? upgradeEffect;
    public Sprite? iconAds;
    public Sprite? iconCoin;
    public Image? ads;
    public int level;
    public Tween? buttonTween;
    /// <summary>The row's button (what the button animation moves).</summary>
    public RectTransform? button;
    /// <summary>The text on the symbol: "AD" on the advertisement symbol, nothing on the coin.</summary>
    public Label? iconLabel;

    private static PlayerProfile? Profile => GamePlayManager.instance?.playerProfile;

    protected override void Enabled()
    {
        PlayerProfile.OnPlayerCoinChanged += OnCoinChanged;
        ResetData();
    }

    protected override void Disabled() => PlayerProfile.OnPlayerCoinChanged -= OnCoinChanged;

    private void OnCoinChanged(int total) => ResetData();

    /// <summary>Shows the stat's level, and the price in coins or "Free" (for an advertisement) when the coins fall short.</summary>
    public void ResetData()
    {
        var profile = Profile;
        if (profile == null) return;
        level = profile.GetPlayerUpgradeLevel(upgradeStat);
        if (levelText != null) levelText.text = (level + 1).ToString(CultureInfo.InvariantCulture);
        int cost = CurrentCost();
        bool free = profile.GetCoin() < cost;
        if (costText != null) costText.text = free ? "Free" : cost.ToString(CultureInfo.InvariantCulture);
        if (iconImage != null) iconImage.sprite = free ? iconAds : iconCoin;
        if (iconLabel != null) iconLabel.text = free ? "<b>AD</b>" : "";
    }

    /// <summary>The price of the next level: base + multiple × level, truncated.</summary>
    public int CurrentCost()
    {
        var config = GamePlayManager.instance?.gameConfig;
        if (config == null) return 0;
        return (int)(config.costUpgradeBase + config.costUpgradeMultiple * level);
    }

    public void OnClickUpgradeStat()
    {
        var profile = Profile;
        if (profile == null) return;
        level = profile.GetPlayerUpgradeLevel(upgradeStat);
        if (profile.GetCoin() >= CurrentCost()) Upgrade(true);
        else GamePlayManager.instance?.OnWatchAds(() => Upgrade(false), GetRewardPosType());
    }

    /// <summary>Raises the stat one level, paying its price first when hasCost is set.</summary>
    public void Upgrade(bool hasCost)
    {
        var profile = Profile;
        if (profile == null) return;
        if (hasCost) profile.AddCoin(-CurrentCost(), GetResourceChangePos());
        profile.UpgradePlayerStat(upgradeStat);
        profile.SaveData();
        RefreshRows();
        if (upgradeEffect != null)
        {
            upgradeEffect.Stop(true);
            upgradeEffect.Play();
        }
        GameService.PlaySound(SoundID.Upgrade);
        RestartButtonTween();
    }

    public RewardedPositionType GetRewardPosType() => upgradeStat switch
    {
        PlayerUpgradeStat.damage => RewardedPositionType.U_Attack,
        PlayerUpgradeStat.hp => RewardedPositionType.U_HP,
        _ => RewardedPositionType.U_Speed,
    };

    public ResourceChangePos GetResourceChangePos() => upgradeStat switch
    {
        PlayerUpgradeStat.damage => ResourceChangePos.atk_upgrade,
        PlayerUpgradeStat.hp => ResourceChangePos.hp_upgrade,
        _ => ResourceChangePos.speed_upgrade,
    };

    /// <summary>Every row of the upgrade popup refreshes.</summary>
    private static void RefreshRows() => UIManager.Instance?.GetPopup<PopupUpgrade>()?.UpdateItems();

    /// <summary>The button's pulse: a quick swell and settle.</summary>
    private void RestartButtonTween()
    {
        var t = button != null ? button.transform : null;
        if (t == null) return;
        buttonTween?.Kill();
        t.localScale = Vector3.One;
        var seq = Tweens.Sequence();
        seq.LinkTo(sceneObject);
        seq.Then(Tweens.Scale(t, new Vector3(1.12f, 1.12f, 1), 0.12f).WithEase(Ease.OutQuad));
        seq.Then(Tweens.Scale(t, Vector3.One, 0.18f).WithEase(Ease.OutBack));
        buttonTween = seq;
    }

    /// <summary>The title each stat's row shows.</summary>
    public static string TitleOf(PlayerUpgradeStat stat) => stat switch
    {
        PlayerUpgradeStat.damage => "Damage",
        PlayerUpgradeStat.speed => "Speed",
        PlayerUpgradeStat.hp => "HP",
        _ => "Shield",
    };

    private static Color ColorOf(PlayerUpgradeStat stat) => stat switch
    {
        PlayerUpgradeStat.damage => new Color(0.85f, 0.3f, 0.25f),
        PlayerUpgradeStat.speed => new Color(0.25f, 0.6f, 0.9f),
        PlayerUpgradeStat.hp => new Color(0.3f, 0.75f, 0.35f),
        _ => new Color(0.6f, 0.6f, 0.65f),
    };

    /// <summary>
    /// Builds an upgrade row (320 × 420) under the parent: the stat's title and coloured badge, "Level" with
    /// the level, and the buy button named "OnClickUpgradeStat_" and the stat, showing the coin or
    /// advertisement symbol and the price or "Free".
    /// </summary>
    public static UpgradeItem Create(Transform parent, PlayerUpgradeStat stat)
    {
        var card = Ui.NewImage(parent, "UpgradeItem_" + stat, new Color(0.18f, 0.21f, 0.28f), "rounded");
        card.rectTransform.sizeDelta = new Vector2(320, 420);
        var layout = card.sceneObject.AddComponent<LayoutElement>();
        layout.preferredWidth = 320;
        layout.preferredHeight = 420;

        var title = Ui.NewLabel(card.transform, "Title", "<b>" + TitleOf(stat) + "</b>", 44);
        title.rectTransform.Place(Anchor.Top, 0, -22, 300, 60);

        var badge = Ui.NewImage(card.transform, "Badge", ColorOf(stat), "circle");
        badge.rectTransform.Place(Anchor.Top, 0, -96, 130, 130);
        badge.raycastTarget = false;
        var glyph = Ui.NewLabel(badge.transform, "Glyph", "<b>" + TitleOf(stat)[..1] + "</b>", 72);
        glyph.rectTransform.Stretch();
        var effect = Ui.NewRect(badge.transform, "UpgradeEffect").sceneObject.AddComponent<UiParticleEffect>();

        var levelCaption = Ui.NewLabel(card.transform, "LevelCaption", "Level", 30, ItemArt.TextDim);
        levelCaption.rectTransform.Place(Anchor.Top, -40, -244, 130, 44);
        var levelText = Ui.NewLabel(card.transform, "LevelText", "1", 40);
        levelText.rectTransform.Place(Anchor.Top, 60, -240, 90, 50);

        var buttonBase = WindowLayout.Button(card.transform, "OnClickUpgradeStat_" + stat, "", null, ItemArt.Green);
        var buttonRect = buttonBase.GetComponent<RectTransform>()!;
        buttonRect.Place(Anchor.Bottom, 0, 28, 270, 92);
        var icon = Ui.NewImage(buttonRect.transform, "Icon", Color.white);
        icon.rectTransform.Place(Anchor.Left, 22, 0, 56, 56);
        icon.raycastTarget = false;
        var adsText = Ui.NewLabel(icon.transform, "AdText", "", 22);
        adsText.rectTransform.Stretch();
        var cost = Ui.NewLabel(buttonRect.transform, "CostText", "", 40);
        cost.rectTransform.Stretch(86, 4, 14, 4);

        var item = card.sceneObject.AddComponent<UpgradeItem>();
        item.upgradeStat = stat;
        item.costText = cost;
        item.iconImage = icon;
        item.levelText = levelText;
        item.upgradeEffect = effect;
        item.iconAds = ItemArt.AdsSprite();
        item.iconCoin = ItemArt.CoinSprite();
        item.button = buttonRect;
        item.iconLabel = adsText;
        buttonBase.AddListener(item.OnClickUpgradeStat);
        if (item.isActiveAndEnabled) item.ResetData();
        return item;
    }
}
