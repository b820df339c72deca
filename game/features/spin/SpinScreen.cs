using System.Numerics;
using Engine;
using Vandrik.Features;
using Vandrik.UI;

namespace Vandrik.Spin;

/// <summary>The layout of the feature spin's screen, built in code; the wheel screen starts hidden.</summary>
public static class SpinScreen
{
    public const string ResourceName = "features/DataSpin";
    public const int SortingOrder = 400;
    public const float WheelRadius = 230f;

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

        WindowLayout.Backdrop(root.transform);
        var title = Ui.NewLabel(root.transform, "Title", "<b>SPIN</b>", 72, new Color(1f, 0.82f, 0.25f));
        title.rectTransform.Place(Anchor.Top, 0, -70, 800, 100);

        var wheel = Ui.NewImage(root.transform, "Circle", new Color(0.2f, 0.26f, 0.4f), "circle");
        wheel.rectTransform.Place(Anchor.Center, 0, 20, 2 * WheelRadius + 140, 2 * WheelRadius + 140);
        int count = data.ListItemSpins.Count;
        var positions = new List<Transform>();
        for (int i = 0; i < count; i++)
        {
            // Sector i sits where the wheel turned by -(360 / n) * i brings it to the top.
            float a = MathF.PI / 2 + 2 * MathF.PI * i / Math.Max(1, count);
            var pos = Ui.NewRect(wheel.transform, "Pos" + i);
            pos.Place(Anchor.Center, WheelRadius * MathF.Cos(a), WheelRadius * MathF.Sin(a), 120, 120);
            positions.Add(pos.transform);
        }
        var pointer = Ui.NewImage(root.transform, "Pointer", new Color(0.9f, 0.3f, 0.3f));
        pointer.rectTransform.Place(Anchor.Center, 0, 20 + WheelRadius + 100, 40, 60);
        pointer.raycastTarget = false;

        var spinButton = Ui.NewButton(root.transform, "btnSpin", "SPIN", null, new Color(0.2f, 0.74f, 0.3f));
        RectTransform.Of(spinButton.transform)!.Place(Anchor.Bottom, 0, 60, 420, 120);
        var adsButton = Ui.NewButton(root.transform, "btnSpinWatchAds", "SPIN (AD)", null, new Color(1f, 0.55f, 0.13f));
        RectTransform.Of(adsButton.transform)!.Place(Anchor.Bottom, 0, 60, 420, 120);
        spinButton.sceneObject.SetActive(false);
        adsButton.sceneObject.SetActive(false);
        var closeButton = Ui.NewButton(root.transform, "btnClose", "X", null, new Color(0.88f, 0.28f, 0.26f));
        RectTransform.Of(closeButton.transform)!.Place(Anchor.TopRight, -40, -40, 100, 100);

        var reward = WindowBuilders.Build<PopupRewardSpin>(root.transform);
        reward?.Show(false);

        var spin = root.AddComponent<PopupSpin>();
        spin.dataSpin = data;
        spin.itemTemplate = SectorTemplate();
        spin.lstPosItem = positions;
        spin.circle = wheel.sceneObject;
        spin.btnClose = closeButton;
        spin.btnSpin = spinButton;
        spin.btnSpinWatchAds = adsButton;
        spin.popupReward = reward;
        closeButton.onClick.AddListener(spin.Close);
        root.SetActive(true);
        return spin;
    }

    /// <summary>One sector: its icon and its amount under it.</summary>
    public static ObjectTemplate SectorTemplate() => new("ItemSpin", () =>
    {
        var go = new SceneObject("ItemSpin");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(120, 120);
        var icon = Ui.NewImage(go.transform, "imgIcon", new Color(1f, 0.8f, 0.2f), "circle");
        icon.rectTransform.Place(Anchor.Center, 0, 15, 80, 80);
        icon.raycastTarget = false;
        var total = Ui.NewLabel(go.transform, "txtTotal", "", 34, Color.white);
        total.rectTransform.Place(Anchor.Bottom, 0, -10, 140, 44);
        var sector = go.AddComponent<InitItemSpin>();
        sector.imgIcon = icon;
        sector.txtTotal = total;
        return go;
    });
}
