using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Features;
using Vandrik.UI;

namespace Vandrik.Spin;

/// <summary>The layout of the feature spin's screen, built in code; the wheel screen starts hidden.</summary>
public static class SpinScreen
{
    public const string ResourceName = "features/DataSpin";
    public const int SortingOrder = 400;
    public const float WheelRadius = 230f;
    /// <summary>Distance of the sectors' pictures from the centre, so that their amounts stay inside the rim.</summary>
    public const float SectorRadius = 200f;
    /// <summary>Darker than a popup's: the home screen's buttons must not show through the wheel.</summary>
    public static readonly Color BackdropColor = new(0.03f, 0.04f, 0.08f, 0.94f);

    /// <summary>The wheel's sectors from the resources; none found gives an empty wheel, with a warning.</summary>
    public static DataSpin LoadData()
    {
        var d = Assets.Load<DataSpin>(ResourceName);
        if (d != null) return d;
        Log.Warning($"Spin wheel data '{ResourceName}' missing; the wheel has no sectors.");
        return DataAsset.CreateInstance<DataSpin>();
    }

    /// <summary>
    /// A hidden canvas with the wheel (one position per sector), the spin, watch-ads and close buttons and
    /// the reward popup, and the <see cref="PopupSpin"/> bound to them.
    /// </summary>
    public static PopupSpin Build(DataSpin data)
    {
        var canvas = Ui.NewCanvas("PopupSpin", SortingOrder);
        var root = canvas.sceneObject;
        root.SetActive(false);
        canvas.enabled = false;

        WindowLayout.Backdrop(root.transform, BackdropColor);
        var title = Ui.NewLabel(root.transform, "Title", "<b>BONUS SPIN</b>", 72, new Color(1f, 0.82f, 0.25f));
        title.rectTransform.Place(Anchor.Top, 0, -50, 800, 100);

        int count = data.ListItemSpins.Count;
        // The painted bonus wheel has eight sectors; another count gets a plain disc.
        var wheel = count == HomeArt.SectorColors.Length
            ? Ui.NewImage(root.transform, "Circle", Color.white)
            : Ui.NewImage(root.transform, "Circle", new Color(0.2f, 0.26f, 0.4f), "circle");
        if (count == HomeArt.SectorColors.Length) wheel.sprite = HomeArt.BonusWheel;
        wheel.rectTransform.Place(Anchor.Center, 0, 20, 2 * WheelRadius + 140, 2 * WheelRadius + 140);
        foreach (var item in data.ListItemSpins)
            if (item != null && item.img == null) item.img = DefaultPicture(item.type);
        var positions = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            // Sector i sits where the wheel turned by -(360 / n) * i brings it to the top.
            float a = MathF.PI / 2 + 2 * MathF.PI * i / Math.Max(1, count);
            var pos = Ui.NewRect(wheel.transform, "Pos" + i);
            pos.Place(Anchor.Center, SectorRadius * MathF.Cos(a), SectorRadius * MathF.Sin(a), 120, 120);
            positions.Add(pos.transform);
        }
        var pointer = Ui.NewImage(root.transform, "Pointer", Color.white);
        pointer.sprite = HomeArt.Pointer;
        pointer.rectTransform.Place(Anchor.Center, 0, 20 + WheelRadius + 90, 64, 80);
        pointer.raycastTarget = false;
        var turns = Ui.NewLabel(root.transform, "TurnsText", "", 38, new Color(0.85f, 0.88f, 0.95f));
        turns.rectTransform.Place(Anchor.Bottom, 0, 200, 1000, 60);

        var spinButton = Ui.NewButton(root.transform, "btnSpin", "SPIN", null, new Color(0.2f, 0.74f, 0.3f));
        RectTransform.Of(spinButton.transform)!.Place(Anchor.Bottom, 0, 60, 420, 120);
        var adsButton = Ui.NewButton(root.transform, "btnSpinWatchAds", "SPIN (AD)", null, new Color(1f, 0.55f, 0.13f));
        RectTransform.Of(adsButton.transform)!.Place(Anchor.Bottom, 0, 60, 420, 120);
        VibratingButton.Add(spinButton, SoundID.TapBtn);
        VibratingButton.Add(adsButton, SoundID.TapBtn);
        spinButton.sceneObject.SetActive(false);
        adsButton.sceneObject.SetActive(false);
        var closeButton = Ui.NewButton(root.transform, "btnClose", "X", null, new Color(0.88f, 0.28f, 0.26f));
        RectTransform.Of(closeButton.transform)!.Place(Anchor.TopRight, -40, -40, 100, 100);
        VibratingButton.Add(closeButton, SoundID.TapBtn, vibrate: false);

        var reward = WindowBuilders.Build<PopupRewardSpin>(root.transform);
        reward?.Show(false);
        // Above the reward popup, so the purse a spin pays into is never dimmed; the coins fly above both.
        var purse = HomeWidgets.PurseCounter(root.transform, Anchor.TopLeft, 40, -44);
        var coinLayer = Ui.NewRect(root.transform, "CoinLayer").Stretch();

        var spin = root.AddComponent<PopupSpin>();
        spin.dataSpin = data;
        spin.itemTemplate = SectorTemplate();
        spin.lstPosItem = positions;
        spin.circle = wheel.sceneObject;
        spin.btnClose = closeButton;
        spin.btnSpin = spinButton;
        spin.btnSpinWatchAds = adsButton;
        spin.popupReward = reward;
        spin.turnsText = turns;
        spin.purseIcon = purse;
        spin.coinLayer = coinLayer.transform;
        closeButton.onClick.AddListener(spin.Close);
        root.SetActive(true);
        return spin;
    }

    /// <summary>The picture of a sector whose data has none.</summary>
    public static Sprite DefaultPicture(RewardSpin type) => type switch
    {
        RewardSpin.Coin => HomeArt.Coin,
        RewardSpin.Diamond => HomeArt.Diamond,
        RewardSpin.Bomb => HomeArt.Bomb,
        _ => HomeArt.Shirt,
    };

    /// <summary>One sector: its icon and its amount under it.</summary>
    public static ObjectTemplate SectorTemplate() => new("ItemSpin", () =>
    {
        var go = new SceneObject("ItemSpin");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(120, 120);
        var icon = Ui.NewImage(go.transform, "imgIcon", Color.white, "circle");
        icon.rectTransform.Place(Anchor.Center, 0, 15, 84, 84);
        icon.raycastTarget = false;
        var total = Ui.NewLabel(go.transform, "txtTotal", "", 36, Color.white);
        total.fontStyle = FontStyle.Bold;
        total.rectTransform.Place(Anchor.Bottom, 0, -10, 140, 44);
        var sector = go.AddComponent<InitItemSpin>();
        sector.imgIcon = icon;
        sector.txtTotal = total;
        return go;
    });
}
