using System.Numerics;
using Engine;
using Vandrik.UI;

namespace Vandrik.Game;

/// <summary>
/// The HUD's minimap: the map's picture slides under a fixed player arrow in the middle, and one
/// marker per bot sits at the bot's offset from the player. World x is right and world z is up on
/// the picture; <see cref="multiple"/> turns world units into minimap units.
/// </summary>
public class Minimap : Component
{
    /// <summary>Markers built by <see cref="Create"/>: more than any level spawns.</summary>
    public const int MarkerCount = 20;

    public Image? map;
    public RectTransform? minimapBg;
    public RectTransform? playerIcon;
    public float multiple;
    public List<BotMinimap> botMinimaps = new();

    /// <summary>Shows the picture and scale of the active map scene (map N has build index N).</summary>
    public void UpdateBg()
    {
        int number = Scenes.ActiveScene.buildIndex - 1;
        var assets = GamePlayManager.instance?.assetCollection;
        if (assets == null || number < 0 || !Enum.IsDefined(typeof(MapType), number)) return;
        var data = assets.GetMapData((MapType)number);
        if (data == null) return;
        multiple = data.scaleMapmultuple;
        if (map == null) return;
        map.sprite = data.mapIcon;
        // The picture is drawn one unit per pixel, so its scale is the map's own.
        if (data.mapIcon is { hasTexture: true } icon) map.rectTransform.sizeDelta = new Vector2(icon.rect.width, icon.rect.height);
    }

    /// <summary>Marker i shows bot i; the markers past the last bot are hidden.</summary>
    public void SetBotMinimap(IReadOnlyList<Character?> bots, Character? player)
    {
        for (int i = 0; i < botMinimaps.Count; i++)
        {
            var marker = botMinimaps[i];
            if (marker == null) continue;
            if (bots != null && i < bots.Count) marker.SetUp(bots[i], player);
            else marker.SetUp(null, null);
        }
    }

    /// <summary>Follows the player: the arrow turns to its heading, the picture and the markers move.</summary>
    public void UpdateMinimap(Vector3 playerPosition, Vector3 playerForward)
    {
        if (playerIcon != null)
        {
            float deg = MathF.Atan2(playerForward.Z, playerForward.X) * MathUtil.Rad2Deg;
            playerIcon.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, deg * MathUtil.Deg2Rad);
        }
        if (minimapBg != null) minimapBg.anchoredPosition = new Vector2(-playerPosition.X * multiple, -playerPosition.Z * multiple);
        foreach (var marker in botMinimaps) marker?.UpdatePosition(playerPosition, multiple);
    }

    /// <summary>
    /// Shows the enemy markers. Markers without a bot stay hidden: they would only stand at a stale
    /// place.
    /// </summary>
    public void ShowEnemyOnMinimap()
    {
        foreach (var marker in botMinimaps)
            if (marker != null && marker.botController != null) marker.ShowAsEnenmy();
    }

    /// <summary>
    /// Builds a minimap filling the parent's rectangle: a framed, clipped window with the picture, the
    /// markers and the player arrow.
    /// </summary>
    public static Minimap Create(Transform parent)
    {
        var frame = Ui.NewImage(parent, "Minimap", new Color(0.05f, 0.07f, 0.1f, 0.85f), "rounded");
        frame.rectTransform.Stretch();
        frame.raycastTarget = false;
        var window = Ui.NewImage(frame.transform, "MinimapWindow", new Color(0.12f, 0.15f, 0.2f, 0.9f));
        window.rectTransform.Stretch(8, 8, 8, 8);
        window.raycastTarget = false;
        window.sceneObject.AddComponent<RectMask>();

        var bg = Ui.NewRect(window.transform, "MinimapBg");
        bg.Place(Anchor.Center, 0, 0, 0, 0);
        var picture = Ui.NewImage(bg.transform, "Map", Color.white);
        picture.rectTransform.Place(Anchor.Center, 0, 0, 256, 256);
        picture.raycastTarget = false;

        var markers = Ui.NewRect(window.transform, "Markers");
        markers.Place(Anchor.Center, 0, 0, 0, 0);
        var minimap = frame.sceneObject.AddComponent<Minimap>();
        var alive = Sprites.Get("circle");
        var dead = MinimapArt.DeadMark;
        for (int i = 0; i < MarkerCount; i++)
        {
            var img = Ui.NewImage(markers.transform, "BotMarker" + i, BotMinimap.EnemyColor, "circle");
            img.rectTransform.Place(Anchor.Center, 0, 0, 20, 20);
            img.raycastTarget = false;
            var marker = img.sceneObject.AddComponent<BotMinimap>();
            marker.rectTF = img.rectTransform;
            marker.icon = img;
            marker.aliveSprite = alive;
            marker.deadSprite = dead;
            img.sceneObject.SetActive(false);
            minimap.botMinimaps.Add(marker);
        }

        var arrow = Ui.NewImage(window.transform, "PlayerIcon", Color.white);
        arrow.sprite = MinimapArt.PlayerArrow;
        arrow.rectTransform.Place(Anchor.Center, 0, 0, 34, 34);
        arrow.raycastTarget = false;

        minimap.map = picture;
        minimap.minimapBg = bg;
        minimap.playerIcon = arrow.rectTransform;
        return minimap;
    }
}

/// <summary>The minimap's painted pictures.</summary>
public static class MinimapArt
{
    /// <summary>The player's arrow, pointing right (world +x) when not turned.</summary>
    public static Sprite PlayerArrow => PaintedArt.Get("minimap_arrow", 64, 64, b =>
    {
        b.Polygon(new Color(0.05f, 0.1f, 0.2f), new Vector2(62, 32), new Vector2(4, 4), new Vector2(18, 32), new Vector2(4, 60));
        b.Polygon(new Color(0.35f, 0.85f, 1f), new Vector2(54, 32), new Vector2(10, 11), new Vector2(22, 32), new Vector2(10, 53));
    });

    /// <summary>A dead bot: a cross, drawn white so the marker's colour tints it.</summary>
    public static Sprite DeadMark => PaintedArt.Get("minimap_dead", 32, 32, b =>
    {
        b.Line(new Vector2(5, 5), new Vector2(27, 27), 8, Color.white);
        b.Line(new Vector2(27, 5), new Vector2(5, 27), 8, Color.white);
    });
}
