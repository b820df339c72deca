using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.UI;

/// <summary>
/// The stored cooldown of a free action (the free gift, the free spin): the UTC time of the last free
/// claim, in ticks as decimal text, written straight to the store and saved at once.
/// </summary>
public static class ActionCooldown
{
    /// <summary>The current UTC time in ticks. Tests put their own clock here.</summary>
    public static Func<long> NowTicks { get; set; } = DefaultNow;

    static ActionCooldown() => Runtime.OnReset(() => NowTicks = DefaultNow);

    private static long DefaultNow() => TimeUtil.NowUtcTicks;

    /// <summary>
    /// Seconds left: 0 without a stored time (or one that is not an integer), else
    /// max(0, cooldown − seconds since the stored time). A clock set back gives more than the cooldown.
    /// </summary>
    public static double RemainingSeconds(string key, double cooldownSeconds)
    {
        if (!Prefs.HasKey(key)) return 0;
        if (!long.TryParse(Prefs.GetString(key, ""), NumberStyles.Integer, CultureInfo.InvariantCulture, out var stored)) return 0;
        double elapsed = ((double)NowTicks() - stored) / TimeSpan.TicksPerSecond;
        return Math.Max(0, cooldownSeconds - elapsed);
    }

    /// <summary>Stores the current UTC ticks under the key.</summary>
    public static void SaveNow(string key)
    {
        Prefs.SetString(key, NowTicks().ToString(CultureInfo.InvariantCulture));
        Prefs.Save();
    }
}

/// <summary>Pieces the home screen and its popups are built from.</summary>
public static class HomeWidgets
{
    public static readonly Color Green = new(0.2f, 0.74f, 0.3f);
    public static readonly Color Orange = new(1f, 0.55f, 0.13f);
    public static readonly Color Blue = new(0.22f, 0.5f, 0.92f);
    public static readonly Color Purple = new(0.52f, 0.32f, 0.9f);
    public static readonly Color Red = new(0.88f, 0.28f, 0.26f);
    public static readonly Color Panel = new(0.12f, 0.15f, 0.22f, 0.97f);
    public static readonly Color PanelEdge = new(1f, 0.8f, 0.16f);
    public static readonly Color TextDim = new(0.82f, 0.86f, 0.94f);

    /// <summary>A coin counter pill: the coin picture (returned, the flying coins' target) and the amount, counted by a <see cref="GoldResource"/>.</summary>
    public static RectTransform CoinCounter(Transform parent, string name, Vector2 anchor, float x, float y)
    {
        var pill = Ui.NewImage(parent, name, new Color(0.05f, 0.06f, 0.1f, 0.8f), "pill");
        pill.rectTransform.Place(anchor, x, y, 340, 92);
        pill.raycastTarget = false;
        var coin = Ui.NewImage(pill.transform, "CoinIcon", Color.white);
        coin.sprite = HomeArt.Coin;
        coin.rectTransform.Place(Anchor.Left, 8, 0, 80, 80);
        coin.raycastTarget = false;
        var amount = Ui.NewLabel(pill.transform, "CoinText", "0", 50, Color.white, TextAnchor.MiddleLeft);
        amount.fontStyle = FontStyle.Bold;
        amount.rectTransform.Stretch(104, 4, 24, 4);
        var gold = amount.sceneObject.AddComponent<GoldResource>();
        gold.goldText = amount;
        return coin.rectTransform;
    }

    /// <summary>Caption under the purse counter: the live features' prizes are counted apart from the coins.</summary>
    public const string PurseCaption = "PRIZE COINS";

    /// <summary>
    /// A counter of the live features' purse (where the daily gift, the bonus wheel and the race pay): the
    /// coin counter's pill in gold, its caption under it. Returns the coin picture, the flying coins' target.
    /// </summary>
    public static RectTransform PurseCounter(Transform parent, Vector2 anchor, float x, float y)
    {
        var coin = CoinCounter(parent, "PurseCounter", anchor, x, y);
        var pill = RectTransform.Of(coin.transform.parent!)!;
        pill.GetComponent<Image>()!.color = PurseColor;
        pill.GetComponentInChildren<GoldResource>(true)?.CountPurse();
        var caption = Ui.NewLabel(pill.transform, "PurseCaption", PurseCaption, 26, PanelEdge);
        caption.fontStyle = FontStyle.Bold;
        caption.rectTransform.Place(Anchor.Bottom, 0, -34, 340, 34);
        caption.raycastTarget = false;
        return coin;
    }

    /// <summary>The purse counter's pill: a dark gold, unlike the coin counter's near-black.</summary>
    public static readonly Color PurseColor = new(0.36f, 0.25f, 0.04f, 0.92f);

    /// <summary>A framed panel centred in the parent, with a title plate on its top edge.</summary>
    public static Image TitledPanel(Transform parent, string title, float width, float height)
    {
        var edge = Ui.NewImage(parent, "Panel", PanelEdge, "rounded");
        edge.rectTransform.Place(Anchor.Center, 0, 0, width, height);
        var inner = Ui.NewImage(edge.transform, "Inner", Panel, "rounded");
        inner.rectTransform.Stretch(6, 6, 6, 6);
        inner.raycastTarget = false;
        var plate = Ui.NewImage(edge.transform, "TitlePlate", new Color(0.85f, 0.24f, 0.28f), "rounded");
        plate.rectTransform.Place(Anchor.Top, 0, 44, 620, 104);
        plate.raycastTarget = false;
        var label = Ui.NewLabel(plate.transform, "Title", title, 62);
        label.fontStyle = FontStyle.Bold;
        label.rectTransform.Stretch(10, 4, 10, 4);
        return edge;
    }

    /// <summary>A round close button ("OnClick_Close") at the top-right corner of a panel.</summary>
    public static ButtonBase CloseButton(Transform panel, Action onClick)
    {
        var b = WindowLayout.Button(panel, "OnClick_Close", "X", onClick, Red);
        var rt = b.GetComponent<RectTransform>()!;
        rt.Place(Anchor.TopRight, 34, 34, 100, 100);
        b.GetComponent<Image>()!.sprite = Sprites.Get("circle");
        if (Caption(b) is { } l)
        {
            l.fontSize = l.maxSize = 52;
            l.fontStyle = FontStyle.Bold;
        }
        return b;
    }

    /// <summary>A button with a picture on its left and a text on its right.</summary>
    public static ButtonBase IconButton(Transform parent, string name, string text, Sprite icon, Action onClick, Color color, float fontSize = 46)
    {
        var b = WindowLayout.Button(parent, name, text, onClick, color);
        var caption = Caption(b);
        if (caption != null)
        {
            caption.rectTransform.Stretch(100, 6, 18, 6);
            caption.fontSize = caption.maxSize = fontSize;
            caption.fontStyle = FontStyle.Bold;
        }
        var img = Ui.NewImage(b.transform, "Icon", Color.white);
        img.sprite = icon;
        img.rectTransform.Place(Anchor.Left, 20, 0, 76, 76);
        img.raycastTarget = false;
        return b;
    }

    public static Label? Caption(ButtonBase b) => b.transform.Children.Select(c => c.sceneObject.GetComponent<Label>()).FirstOrDefault(l => l != null);
}
