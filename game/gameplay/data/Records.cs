using System.Numerics;
using System.Text.Json.Serialization;
using Engine;
using Vandrik.Audio;
using Vandrik.Game.Bodies;

namespace Vandrik.Game;

/// <summary>One weapon: its reach, speed, damage, magazine, recoil, projectile and animation sets.</summary>
public sealed class WeaponData
{
    public WeaponId id;
    /// <summary>The weapon's picture (selection tiles, HUD).</summary>
    [JsonConverter(typeof(GameSpriteJsonConverter))] public Sprite? icon;
    public string name = "";
    public bool isRange;
    public float attackRange;
    /// <summary>Attacks per second: the animator's "atkSpeed" is atkAnimLength × aspd.</summary>
    public float aspd;
    public float attack;
    public float movementSpeedDown;
    [JsonConverter(typeof(AnimClipJsonConverter))] public AnimClip? atkAnim;
    public float atkAnimLength;
    /// <summary>Third-person animation graph (bots).</summary>
    [JsonConverter(typeof(AnimGraphJsonConverter))] public AnimGraph? weaponMotionControl;
    /// <summary>First-person animation graph (the player).</summary>
    [JsonConverter(typeof(AnimGraphJsonConverter))] public AnimGraph? FpsWeaponMotionControl;
    public float fieldOfDamageDegree;
    /// <summary>Its length is the reload time shown on the HUD; none for melee weapons.</summary>
    [JsonConverter(typeof(AnimClipJsonConverter))] public AnimClip? reloadAnim;
    public TemplateRef? projectile;
    public float recoilForce;
    public float recoilBackSpeed;
    public int maxAmmo;
    public int ammoPerShot;
    public BulletType bulletType;
    /// <summary>Explosion radius; below 1 the weapon does not explode.</summary>
    public float bulletExpolosionArea;
    public TemplateRef? muzzleFlashFX;
    public SoundID ShootSound = SoundID.None;
}

/// <summary>One creature kind: sight, reach, speed, damage, HP and its body templates.</summary>
public sealed class VandrikData
{
    public VandrikId id;
    [JsonConverter(typeof(GameSpriteJsonConverter))] public Sprite? icon;
    public string name = "";
    /// <summary>Sight distance of such a bot.</summary>
    public float detectRange;
    /// <summary>Field-of-view angle in degrees.</summary>
    public float detectRadius;
    public float attackRange;
    public float fieldOfDamageDegree;
    public float Speed = 12f;
    /// <summary>The animator's "AtkSpeed".</summary>
    public float aspd;
    public float attack;
    public float hp;
    /// <summary>The creature's body (its animation component and shapes).</summary>
    public TemplateRef? animaterTemplate;
    /// <summary>The creature's body after death.</summary>
    public TemplateRef? vandrikRagdollTemplate;
    /// <summary>Pooled hit effect of its swing.</summary>
    public TemplateRef? atkFpsFx;
}

/// <summary>Minimap data of one map.</summary>
public sealed class MapData
{
    /// <summary>The minimap picture.</summary>
    [JsonConverter(typeof(GameSpriteJsonConverter))] public Sprite? mapIcon;
    /// <summary>World units to minimap units.</summary>
    public float scaleMapmultuple;
    /// <summary>Not read.</summary>
    public Vector2 offSet;
}

/// <summary>A booster's display name and icon.</summary>
public sealed class BoosterInfo
{
    public string name = "";
    [JsonConverter(typeof(GameSpriteJsonConverter))] public Sprite? icon;
}

/// <summary>One level of the level table.</summary>
public sealed class LevelData : DataAsset
{
    /// <summary>The level's number (informative).</summary>
    public int level;
    /// <summary>Team offered by the selection popup: 1 vandrik, 2 either at random, other values human.</summary>
    public int faction;
    public int ally;
    public int enemy;
    public float minEnemySpawn;
    public float maxEnemySpawn;
    public float botGrowHp;
    public float botGrowAttack;
    public MapType mapType;
    /// <summary>Chance that a ranged shot hits.</summary>
    public float hitRate;
    public float detectRadiusIncrease;
    public float detectRangeIncrease;
    public int reward;
    /// <summary>Multiplier of the damage that human bots deal.</summary>
    public float ASPDModify;
}
