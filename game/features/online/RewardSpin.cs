using System.Globalization;
using Engine;
using Vandrik.Game;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Features;

/// <summary>The kind of a wheel sector's reward.</summary>
public enum RewardSpin
{
    Coin = 0,
    Diamond = 1,
    Bomb = 2,
    Skin = 3,
}

/// <summary>One sector of the feature spin wheel.</summary>
[Serializable]
public class ItemSpin
{
    public RewardSpin type;
    public Sprite? img;
    public int total;

    public ItemSpin() { }

    public ItemSpin(RewardSpin type, int total, Sprite? img = null)
    {
        this.type = type;
        this.total = total;
        this.img = img;
    }
}

/// <summary>The wheel's sectors, in wheel order.</summary>
public class DataSpin : DataAsset
{
    /// <summary>The number of sectors drawn from.</summary>
    public int amountItem;
    public List<ItemSpin> ListItemSpins = new();
}

/// <summary>One sector on the wheel: its icon and, except for a skin, its amount.</summary>
public class InitItemSpin : Component
{
    public ItemSpin? itemInfo;
    public Image? imgIcon;
    public Label? txtTotal;

    public void Setup(ItemSpin item)
    {
        itemInfo = item;
        if (imgIcon != null) imgIcon.sprite = item.img;
        if (txtTotal == null) return;
        if (item.type == RewardSpin.Skin)
        {
            txtTotal.sceneObject.SetActive(false);
            return;
        }
        txtTotal.sceneObject.SetActive(true);
        txtTotal.text = string.Format(CultureInfo.InvariantCulture, "+{0}", item.total);
    }
}

/// <summary>Shows a reward won on the feature spin wheel. It shows and hides itself, outside the popup history.</summary>
[WindowTemplate(WindowKind.Popup, KeepHistory = false, Ads = AdsType.AdsScreen, AdScreen = AdScreenType.Popup)]
public class PopupRewardSpin : Window
{
    public Image? imgItem;
    public Label? textTotal;
    /// <summary>What the spin paid, in words ("+150 coins", "Nothing this time").</summary>
    public Label? textCaption;

    protected internal override void BuildTemplate()
    {
        WindowLayout.Backdrop(transform);
        var panel = WindowLayout.Panel(transform, "Panel", 760, 620);
        var title = Ui.NewLabel(panel.transform, "Title", "<b>YOU WON</b>", 60, new Color(1f, 0.82f, 0.25f));
        title.rectTransform.Place(Anchor.Top, 0, -40, 700, 90);
        imgItem = Ui.NewImage(panel.transform, "imgItem", Color.white, "circle");
        imgItem.rectTransform.Place(Anchor.Center, 0, 85, 190, 190);
        imgItem.raycastTarget = false;
        textTotal = Ui.NewLabel(panel.transform, "textTotal", "0", 56);
        textTotal.rectTransform.Place(Anchor.Center, 0, -45, 500, 76);
        textCaption = Ui.NewLabel(panel.transform, "textCaption", "", 36, new Color(0.85f, 0.88f, 0.95f));
        textCaption.rectTransform.Place(Anchor.Center, 0, -105, 700, 50);
        textCaption.sceneObject.SetActive(false);
        var close = WindowLayout.Button(panel.transform, "OnClick_Close", "Claim", ClosePopup, new Color(0.3f, 0.75f, 0.35f));
        close.GetComponent<RectTransform>()!.Place(Anchor.Bottom, 0, 40, 360, 100);
    }

    public void ShowUi(Sprite? sprite, int total, bool isSkin)
    {
        textCaption?.sceneObject.SetActive(false);
        if (imgItem != null)
        {
            imgItem.sprite = sprite;
            imgItem.sceneObject.SetActive(true);
        }
        if (textTotal != null)
        {
            textTotal.sceneObject.SetActive(!isSkin);
            if (!isSkin) textTotal.text = total.ToString(CultureInfo.InvariantCulture);
        }
        Show(null, null);
    }

    /// <summary>A spin's payout: its picture (none when nothing was paid), the amount and the caption that says it.</summary>
    public void ShowPaid(Sprite? sprite, int total, string caption)
    {
        ShowUi(sprite, total, false);
        if (imgItem != null) imgItem.sceneObject.SetActive(sprite != null);
        if (textTotal != null) textTotal.sceneObject.SetActive(total > 0);
        if (textCaption == null) return;
        textCaption.text = caption;
        textCaption.sceneObject.SetActive(true);
    }

    public void ClosePopup() => Hide(null);
}
