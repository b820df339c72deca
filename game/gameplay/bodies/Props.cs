using System.Numerics;
using Engine;

namespace Vandrik.Game.Bodies;

/// <summary>A bar of two boxes (frame and fill) that shows a fraction, drawn above a fighter.</summary>
public sealed class ShapeBar : Component
{
    public ShapeRenderer? frame;
    public ShapeRenderer? fill;
    /// <summary>Full width of the bar in world units.</summary>
    public float width = 1.2f;
    private float _amount = 1f;

    /// <summary>The shown fraction, 0 to 1; the fill shrinks toward the bar's left end.</summary>
    public float fillAmount
    {
        get => _amount;
        set
        {
            _amount = MathUtil.Clamp01(value);
            if (fill == null) return;
            var t = fill.transform;
            t.localScale = new Vector3(MathF.Max(0.0001f, width * _amount), t.localScale.Y, t.localScale.Z);
            t.localPosition = new Vector3(-width * 0.5f * (1 - _amount), t.localPosition.Y, t.localPosition.Z);
        }
    }

    public Color color
    {
        get => fill?.color ?? Color.white;
        set { if (fill != null) fill.color = value; }
    }

    public static ShapeBar Build(Transform parent, string name, Vector3 at, float width, Color fillColor)
    {
        var go = new SceneObject(name, parent);
        go.transform.localPosition = at;
        var bar = go.AddComponent<ShapeBar>();
        bar.width = width;
        var frame = new SceneObject("Frame", go.transform);
        frame.transform.localScale = new Vector3(width + 0.08f, 0.2f, 0.04f);
        bar.frame = frame.AddComponent<ShapeRenderer>();
        bar.frame.color = new Color(0.08f, 0.08f, 0.08f, 0.85f);
        var fill = new SceneObject("Fill", go.transform);
        fill.transform.localPosition = new Vector3(0, 0, -0.03f);
        fill.transform.localScale = new Vector3(width, 0.13f, 0.04f);
        bar.fill = fill.AddComponent<ShapeRenderer>();
        bar.fill.color = fillColor;
        return bar;
    }
}

/// <summary>A small marker above a fighter showing its side (green: the player's team, red: the other).</summary>
public sealed class TeamMarker : Component
{
    public ShapeRenderer? icon;

    public Color color
    {
        get => icon?.color ?? Color.white;
        set { if (icon != null) icon.color = value; }
    }

    public static TeamMarker Build(Transform parent, Vector3 at)
    {
        var go = new SceneObject("TeamIcon", parent);
        go.transform.localPosition = at;
        var m = go.AddComponent<TeamMarker>();
        var shape = new SceneObject("Icon", go.transform);
        shape.transform.localScale = new Vector3(0.26f, 0.26f, 0.26f);
        shape.transform.localEulerAngles = new Vector3(0, 0, 45);
        m.icon = shape.AddComponent<ShapeRenderer>();
        m.icon.color = Color.green;
        return m;
    }
}

/// <summary>What a bot template is: its side, its creature kind and its parts.</summary>
public sealed class BotInfo : Component
{
    public Team team;
    public VandrikId vandrikId;
    public NavAgent? agent;
    public CapsuleCollider? capsule;
    public BoxCollider? hitBox;
    /// <summary>The body (human or creature) under the bot.</summary>
    public SceneObject? body;
    public ShapeBar? hpBar;
    /// <summary>The HP bar's frame object, shown once the bot has been hit.</summary>
    public SceneObject? hpBarFull;
    public TeamMarker? teamIcon;
}

/// <summary>What a projectile template is: its kind and flight speed, and its trail.</summary>
public sealed class ProjectileInfo : Component
{
    public BulletType kind;
    /// <summary>World units per second.</summary>
    public float speed;
    public readonly List<ParticleBurst> trails = new();
}

/// <summary>The parts of the player as the map scene places them, for the player's components to use.</summary>
public sealed class PlayerRig : Component
{
    public CharacterMover? controller;
    public Transform? groundCheck;
    /// <summary>Turned up and down by the view (pitch).</summary>
    public Transform? cameraPivot;
    /// <summary>Turned by the recoil.</summary>
    public Transform? recoilPivot;
    public Camera? camera;
    /// <summary>The camera's local rest position (the eye).</summary>
    public Vector3 cameraDefaultPos;
    /// <summary>The first-person human arms (hidden until a weapon is chosen).</summary>
    public SceneObject? body;

    // The scene's tuning of the player's components.
    public float groundDistance = 0.4f;
    /// <summary>Downward acceleration (negative).</summary>
    public float gravity = -30f;
    /// <summary>Height of a button jump; a jump pad launches √(JumboxForce ÷ 2) times as fast.</summary>
    public float jumpHeight = 2.2f;
    /// <summary>Degrees of turn per pixel of touch drag.</summary>
    public float touchSensitivity = 0.15f;
    /// <summary>Bullets per shot before a weapon is chosen, so melee and creature players deal damage.</summary>
    public int bulletPerShoot = 1;
}
