using Engine;

namespace Vandrik.Game;

/// <summary>The two sides of a fight.</summary>
public enum Team { vandrik = 0, human = 1 }

/// <summary>The twelve weapons.</summary>
public enum WeaponId { weapon0 = 0, weapon1, weapon2, weapon3, weapon4, weapon5, weapon6, weapon7, weapon8, weapon9, weapon10, weapon11 }

/// <summary>The nine creature kinds.</summary>
public enum VandrikId { vandrik0 = 0, vandrik1, vandrik2, vandrik3, vandrik4, vandrik5, vandrik6, vandrik7, vandrik8 }

/// <summary>The twenty maps; the enumerator name is the name of the map scene.</summary>
public enum MapType
{
    map1 = 0, map2, map3, map4, map5, map6, map7, map8, map9, map10,
    map11, map12, map13, map14, map15, map16, map17, map18, map19, map20,
}

/// <summary>Projectile kinds.</summary>
public enum BulletType { normal = 0, doubleBullet = 1, pentaBullet = 2, rpg = 3 }

/// <summary>The in-match boosters.</summary>
public enum EBoosterType { invisible = 0, speed = 1, show = 2 }

/// <summary>The upgradable stats of the player.</summary>
public enum PlayerUpgradeStat { damage = 0, speed = 1, hp = 2, shield = 3 }

/// <summary>The source of a coin change; its name goes to analytics.</summary>
public enum ResourceChangePos { free_gift = 0, spin = 1, win = 2, bonus_gold = 3, hp_upgrade = 4, atk_upgrade = 5, speed_upgrade = 6 }

/// <summary>Holder component of the game's enumerations; no fields, no behaviour.</summary>
public sealed class EnumCollection : Component { }
