using System.Numerics;
using Engine;
using Vandrik.Game;
using VandrikMobileSDK;

namespace Vandrik.UI;

/// <summary>
/// A weapon tile of the selection popup. A tile is locked while its advertisement mark is shown: a
/// press then asks for a rewarded advertisement first; a free tile starts the level at once.
/// </summary>
public class SelectWeaponItem : Component
{
    public WeaponId weaponId;
    public Label? weaponNameText;
    public Image? weaponIcon;
    public Image? adsIcon;
    public Image? bgImage;
    public Sprite? selectSprite;
    public Sprite? unSelectSprite;

    /// <summary>True while the advertisement mark is shown.</summary>
    public bool IsLocked => adsIcon != null && adsIcon.sceneObject.activeSelf;

    protected override void Begin()
    {
        var data = GamePlayManager.instance?.assetCollection?.GetWeaponData(weaponId);
        if (data == null) return;
        if (weaponNameText != null) weaponNameText.text = data.name;
        if (weaponIcon != null) weaponIcon.sprite = data.icon;
    }

    /// <summary>Locks the tile (mark shown, plain background) or frees it (mark hidden, first in its list, bright background).</summary>
    public void ShowAdsIcon(bool show) => SelectItemTile.ShowAdsIcon(this, adsIcon, bgImage, show ? unSelectSprite : selectSprite, show);

    public void OnClick_SelectWeapon()
    {
        var id = weaponId;
        if (IsLocked) GamePlayManager.instance?.OnWatchAds(() => Select(id), RewardedPositionType.S_Weapon);
        else Select(id);
    }

    private static void Select(WeaponId id) => UIManager.Instance?.GetPopup<PopupSelectWeapon>()?.OnClick_SelectWeapon(id);

    /// <summary>Builds a tile for the weapon under the parent; its button is named "OnClick_SelectWeapon_" and the weapon.</summary>
    public static SelectWeaponItem Create(Transform parent, WeaponId id, WeaponData? data)
    {
        var parts = SelectItemTile.Build(parent, "OnClick_SelectWeapon_" + id, data?.name ?? id.ToString(), data?.icon, SelectItemTile.ColorOf(id));
        var item = parts.root.AddComponent<SelectWeaponItem>();
        item.weaponId = id;
        item.weaponNameText = parts.name;
        item.weaponIcon = parts.icon;
        item.adsIcon = parts.ads;
        item.bgImage = parts.bg;
        item.selectSprite = ItemArt.TileSelected();
        item.unSelectSprite = ItemArt.TileUnselected();
        parts.button.onClick.AddListener(item.OnClick_SelectWeapon);
        return item;
    }
}

/// <summary>A creature tile of the selection popup; locked and free as the weapon tiles.</summary>
public class SelectVandrikItem : Component
{
    public VandrikId vandrikId;
    public Label? vandrikNameText;
    public Image? vandrikIcon;
    public Image? adsIcon;
    public Image? bgImage;
    public Sprite? selectSprite;
    public Sprite? unSelectSprite;

    public bool IsLocked => adsIcon != null && adsIcon.sceneObject.activeSelf;

    protected override void Begin()
    {
        var data = GamePlayManager.instance?.assetCollection?.GetVandrikData(vandrikId);
        if (data == null) return;
        if (vandrikNameText != null) vandrikNameText.text = data.name;
        if (vandrikIcon != null) vandrikIcon.sprite = data.icon;
    }

    public void ShowAdsIcon(bool show) => SelectItemTile.ShowAdsIcon(this, adsIcon, bgImage, show ? unSelectSprite : selectSprite, show);

    public void OnClick_SelectVandrik()
    {
        var id = vandrikId;
        if (IsLocked) GamePlayManager.instance?.OnWatchAds(() => Select(id), RewardedPositionType.S_Vandrik);
        else Select(id);
    }

    private static void Select(VandrikId id) => UIManager.Instance?.GetPopup<PopupSelectWeapon>()?.OnClick_SelectVandrik(id);

    /// <summary>Builds a tile for the creature; its button is named "OnClick_SelectVandrik_" and the creature.</summary>
    public static SelectVandrikItem Create(Transform parent, VandrikId id, VandrikData? data)
    {
        var parts = SelectItemTile.Build(parent, "OnClick_SelectVandrik_" + id, data?.name ?? id.ToString(), data?.icon, SelectItemTile.ColorOf(id));
        var item = parts.root.AddComponent<SelectVandrikItem>();
        item.vandrikId = id;
        item.vandrikNameText = parts.name;
        item.vandrikIcon = parts.icon;
        item.adsIcon = parts.ads;
        item.bgImage = parts.bg;
        item.selectSprite = ItemArt.TileSelected();
        item.unSelectSprite = ItemArt.TileUnselected();
        parts.button.onClick.AddListener(item.OnClick_SelectVandrik);
        return item;
    }
}

/// <summary>Layout and lock switching shared by the two tile kinds.</summary>
internal static class SelectItemTile
{
    public const float Width = 236, Height = 280;

    public readonly record struct Parts(SceneObject root, Button button, Image bg, Image icon, Label name, Image ads);

    public static void ShowAdsIcon(Component tile, Image? adsIcon, Image? bgImage, Sprite? background, bool show)
    {
        adsIcon?.sceneObject.SetActive(show);
        if (!show) tile.transform.SetSiblingIndex(0);
        if (bgImage != null) bgImage.sprite = background;
    }

    /// <summary>
    /// A tile: the background frame (also the button), a coloured plate behind the item's picture so
    /// each kind is told apart by colour too, the name below, and the lock badge in the top-right corner.
    /// </summary>
    public static Parts Build(Transform parent, string name, string title, Sprite? iconSprite, Color plate)
    {
        var bg = Ui.NewImage(parent, name, Color.white, "rounded");
        bg.sprite = ItemArt.TileUnselected();
        bg.rectTransform.sizeDelta = new Vector2(Width, Height);
        var layout = bg.sceneObject.AddComponent<LayoutElement>();
        layout.preferredWidth = Width;
        layout.preferredHeight = Height;
        var button = bg.sceneObject.AddComponent<Button>();
        button.targetGraphic = bg;
        var sounding = bg.sceneObject.AddComponent<ButtonBase>();
        sounding.transition = ButtonTransitionType.ColorTint;
        button.transition = Transition.ColorTint;

        var back = Ui.NewImage(bg.transform, "Plate", plate, "rounded");
        back.rectTransform.Place(Anchor.Top, 0, -14, Width - 28, 178);
        back.raycastTarget = false;
        var icon = Ui.NewImage(back.transform, "Icon", Color.white);
        icon.rectTransform.Stretch(14, 8, 14, 8);
        icon.sprite = iconSprite;
        icon.preserveAspect = true;
        icon.raycastTarget = false;

        var label = Ui.NewLabel(bg.transform, "Name", title, 30);
        label.rectTransform.Place(Anchor.Bottom, 0, 18, Width - 20, 60);
        label.bestFit = true;
        label.maxSize = 30;
        label.minSize = 16;

        var ads = ItemArt.LockBadge(bg.transform);
        ads.rectTransform.Place(Anchor.TopRight, -10, -10, 124, 54);
        return new Parts(bg.sceneObject, button, bg, icon, label, ads);
    }

    /// <summary>A plate colour per weapon: melee warm, pistols light, rifles blue, heavy weapons dark red.</summary>
    public static Color ColorOf(WeaponId id) => (int)id switch
    {
        0 => new Color(0.55f, 0.62f, 0.7f),
        1 => new Color(0.75f, 0.35f, 0.3f),
        2 => new Color(0.3f, 0.45f, 0.7f),
        3 => new Color(0.6f, 0.45f, 0.25f),
        4 => new Color(0.25f, 0.5f, 0.55f),
        5 => new Color(0.55f, 0.2f, 0.2f),
        6 => new Color(0.7f, 0.5f, 0.2f),
        7 => new Color(0.4f, 0.4f, 0.6f),
        8 => new Color(0.6f, 0.6f, 0.75f),
        9 => new Color(0.35f, 0.35f, 0.42f),
        10 => new Color(0.55f, 0.35f, 0.5f),
        _ => new Color(0.45f, 0.6f, 0.35f),
    };

    /// <summary>A plate colour per creature kind, all in greens, teals and purples.</summary>
    public static Color ColorOf(VandrikId id) => (int)id switch
    {
        0 => new Color(0.35f, 0.55f, 0.3f),
        1 => new Color(0.5f, 0.35f, 0.25f),
        2 => new Color(0.35f, 0.3f, 0.55f),
        3 => new Color(0.2f, 0.5f, 0.5f),
        4 => new Color(0.6f, 0.3f, 0.3f),
        5 => new Color(0.45f, 0.45f, 0.4f),
        6 => new Color(0.55f, 0.3f, 0.55f),
        7 => new Color(0.3f, 0.35f, 0.3f),
        _ => new Color(0.45f, 0.25f, 0.4f),
    };
}
