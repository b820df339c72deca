using System.Numerics;
using Engine;

namespace Vandrik.UI;

/// <summary>The shapes and colours the item tiles, rows and match popups share.</summary>
public static class ItemArt
{
    public static readonly Color Gold = new(1f, 0.8f, 0.15f);
    public static readonly Color AdOrange = new(1f, 0.52f, 0.12f);
    public static readonly Color Green = new(0.2f, 0.72f, 0.33f);
    public static readonly Color Red = new(0.86f, 0.27f, 0.24f);
    public static readonly Color Grey = new(0.42f, 0.45f, 0.52f);
    public static readonly Color TextDim = new(0.82f, 0.86f, 0.94f);

    /// <summary>Background of a free (chosen) tile: a warm, bright frame.</summary>
    public static Sprite TileSelected() => Sprites.CreateShape("tile_selected", SpriteShape.RoundedRectangle, 20, new Color(0.96f, 0.74f, 0.22f));

    /// <summary>Background of a locked tile: a cool grey.</summary>
    public static Sprite TileUnselected() => Sprites.CreateShape("tile_unselected", SpriteShape.RoundedRectangle, 20, new Color(0.3f, 0.34f, 0.43f));

    /// <summary>The coin symbol: a gold disc.</summary>
    public static Sprite CoinSprite() => Sprites.CreateShape("icon_coin", SpriteShape.Circle, 0, Gold);

    /// <summary>The advertisement symbol: an orange pill (the label "AD" goes on it).</summary>
    public static Sprite AdsSprite() => Sprites.CreateShape("icon_ads", SpriteShape.RoundedRectangle, 1000, AdOrange);

    /// <summary>A coin: a gold disc with a darker rim and a shine, named as given.</summary>
    public static Image Coin(Transform parent, string name, float size)
    {
        var rim = Ui.NewImage(parent, name, new Color(0.8f, 0.55f, 0.05f), "circle");
        rim.rectTransform.sizeDelta = new Vector2(size, size);
        rim.raycastTarget = false;
        var face = Ui.NewImage(rim.transform, "Face", Gold, "circle");
        face.rectTransform.Stretch(size * 0.1f, size * 0.1f, size * 0.1f, size * 0.1f);
        face.raycastTarget = false;
        var shine = Ui.NewImage(face.transform, "Shine", new Color(1f, 0.95f, 0.7f), "circle");
        shine.rectTransform.Place(new Vector2(0.35f, 0.65f), 0, 0, size * 0.22f, size * 0.22f);
        shine.raycastTarget = false;
        return rim;
    }

    /// <summary>
    /// The lock mark of a tile or button that needs an advertisement: a dark badge with a gold padlock
    /// and "AD". Its object is what a tile shows and hides.
    /// </summary>
    public static Image LockBadge(Transform parent, string name = "AdsIcon")
    {
        var dark = new Color(0.1f, 0.1f, 0.14f);
        var badge = Ui.NewImage(parent, name, dark, "pill");
        badge.rectTransform.sizeDelta = new Vector2(124, 54);
        badge.raycastTarget = false;
        var rim = Ui.NewImage(badge.transform, "Rim", Gold, "pill");
        rim.rectTransform.Stretch(-3, -3, -3, -3);
        rim.raycastTarget = false;
        rim.transform.SetSiblingIndex(0);
        var fill = Ui.NewImage(badge.transform, "Fill", dark, "pill");
        fill.rectTransform.Stretch(0, 0, 0, 0);
        fill.raycastTarget = false;
        fill.transform.SetSiblingIndex(1);
        var shackle = Ui.NewImage(badge.transform, "Shackle", Gold, "circle");
        shackle.rectTransform.Place(Anchor.Left, 22, 8, 24, 24);
        shackle.raycastTarget = false;
        var hole = Ui.NewImage(shackle.transform, "Hole", dark, "circle");
        hole.rectTransform.Stretch(5, 5, 5, 5);
        hole.raycastTarget = false;
        var body = Ui.NewImage(badge.transform, "Body", Gold, "rounded");
        body.rectTransform.Place(Anchor.Left, 18, -7, 32, 24);
        body.raycastTarget = false;
        var key = Ui.NewImage(body.transform, "Keyhole", dark, "rounded");
        key.rectTransform.Place(Anchor.Center, 0, 0, 5, 11);
        key.raycastTarget = false;
        var text = Ui.NewLabel(badge.transform, "Text", "<b>AD</b>", 32, Gold);
        text.rectTransform.Place(Anchor.Right, -14, 0, 60, 44);
        return badge;
    }
}
