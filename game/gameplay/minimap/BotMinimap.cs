using System.Numerics;
using Engine;

namespace Vandrik.Game;

/// <summary>
/// One bot's marker on the minimap: green for a teammate (always shown), red for an enemy (hidden
/// until the show-enemies booster); a dead bot shows the dead picture.
/// </summary>
public class BotMinimap : Component
{
    public static readonly Color TeammateColor = new(0, 1, 0, 1);
    public static readonly Color EnemyColor = new(1, 0, 0, 1);

    public RectTransform? rectTF;
    public Sprite? aliveSprite;
    public Sprite? deadSprite;
    public Image? icon;
    /// <summary>The bot it shows, or none.</summary>
    public Character? botController;
    public bool isTeamate;

    protected override void Init()
    {
        rectTF ??= GetComponent<RectTransform>();
        icon ??= GetComponent<Image>();
    }

    /// <summary>Takes the bot to show; without one the marker is hidden.</summary>
    public void SetUp(Character? bot, Character? player)
    {
        botController = bot;
        if (bot == null)
        {
            isTeamate = false;
            sceneObject.SetActive(false);
            return;
        }
        isTeamate = player != null && bot.Team() == player.Team();
        if (icon != null)
        {
            icon.color = isTeamate ? TeammateColor : EnemyColor;
            icon.sprite = aliveSprite;
        }
        sceneObject.SetActive(isTeamate);
    }

    /// <summary>Places the marker at the bot's offset from the player on the ground plane, times the scale.</summary>
    public void UpdatePosition(Vector3 playerPosition, float scale)
    {
        var bot = botController;
        if (bot == null) return;
        var p = bot.transform.position;
        if (rectTF != null) rectTF.anchoredPosition = new Vector2((p.X - playerPosition.X) * scale, (p.Z - playerPosition.Z) * scale);
        if (icon != null) icon.sprite = bot.isDead ? deadSprite : aliveSprite;
    }

    public void ShowAsEnenmy() => sceneObject.SetActive(true);
}
