using System.Numerics;
using Engine;

namespace Vandrik.Game;

/// <summary>
/// Base of every fighter of a level: the player, the bots and the explosive box.
/// The virtual operations keep their fixed order: Team, Atk, Die, TakeDamage, GetDamage, Teleport,
/// DealDamgae, SpawnBulletRate, FinishReloading, GetAcuracyRate, GunRecoil, GetShootPoint, Win,
/// WeaponID, VandrikID.
/// </summary>
public abstract class Character : Component
{
    /// <summary>The one it fights.</summary>
    public Character? currentTarget;
    public float damage = 1f;
    public bool isDead;
    public bool isWin;
    public bool isInvisable;
    public bool startGame;

    /// <summary>Dead, destroyed or on an inactive object (a spent box): no longer worth fighting.</summary>
    public bool IsGone => isDead || this == null || !sceneObject.activeInHierarchy;

    /// <summary>1. The fighter's side.</summary>
    public virtual Team Team() => Vandrik.Game.Team.human;

    /// <summary>2. Starts or stops attacking.</summary>
    public virtual void Atk(bool isAtking) { }

    /// <summary>3. Dies, killed by the attacker at the hit point.</summary>
    public virtual void Die(Character? attacker, Vector3 hitPoint) { }

    /// <summary>4. Takes a hit.</summary>
    public virtual void TakeDamage(float damage, Character? attacker, Vector3 hitPoint) { }

    /// <summary>5. The damage of one hit.</summary>
    public virtual float GetDamage() => damage;

    /// <summary>6. Moves through a teleporter to the point.</summary>
    public virtual void Teleport(Vector3 point, Transform? teleporter) { }

    /// <summary>7. Hits the target with this fighter's damage.</summary>
    public virtual void DealDamgae(Character target)
    {
        if (target is null) return;
        target.TakeDamage(GetDamage(), this, GetShootPoint());
    }

    /// <summary>8. Called once per shot; a shot is fired when a roll falls below the result.</summary>
    public virtual float SpawnBulletRate() => 1f;

    /// <summary>9. The reload animation has ended.</summary>
    public virtual void FinishReloading() { }

    /// <summary>10. Chance that a ranged shot hits.</summary>
    public virtual float GetAcuracyRate()
    {
        var level = GamePlayManager.instance?.currentLevelData;
        return level?.hitRate ?? 0f;
    }

    /// <summary>11. Kicks the view by the weapon's recoil.</summary>
    public virtual void GunRecoil(float recoil) { }

    /// <summary>12. Where shots go: the current target raised by 2.5 units.</summary>
    public virtual Vector3 GetShootPoint()
    {
        var t = currentTarget;
        if (t == null) return Vector3.Zero;
        return t.transform.position + new Vector3(0f, 2.5f, 0f);
    }

    /// <summary>13. The level is won.</summary>
    public virtual void Win() { }

    /// <summary>14. The weapon's name; empty when none.</summary>
    public virtual string WeaponID() => "";

    /// <summary>15. The creature's name; empty when none.</summary>
    public virtual string VandrikID() => "";
}
