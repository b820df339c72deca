using System.Numerics;
using Engine;

namespace Vandrik.Game;

/// <summary>What a human body swings or fires; it hits through its owner's fighter operations.</summary>
public class Weapon : Component
{
    /// <summary>The one who attacks.</summary>
    public Character? owner;

    /// <summary>One attack.</summary>
    public virtual void Atk() { }
}

/// <summary>A blade or club: hits the owner's target when it lies in the body's cone.</summary>
public class MeleWeapon : Weapon
{
    /// <summary>The body whose hit cone is used.</summary>
    public HumanAnimation? playerAnimation;

    public override void Atk()
    {
        var o = owner;
        if (o == null) return;
        var target = o.currentTarget;
        if (target == null) return;
        if (playerAnimation == null || !playerAnimation.IsPointInFOV_XZ(target.transform.position)) return;
        o.DealDamgae(target);
    }
}

/// <summary>
/// A gun: each attack rolls accuracy for hit-scan damage (weapons that do not explode), fires a pooled
/// projectile at the aim point, shows the muzzle flash and kicks the owner's view.
/// </summary>
public class rangeWeapon : Weapon
{
    /// <summary>The projectile template from the catalogue.</summary>
    public TemplateRef? projectile;
    /// <summary>The projectile fired last.</summary>
    public Projectile? lastProjectile;
    public Transform? spawnPos;
    public WeaponData? weaponData;

    /// <summary>Takes the weapon's data, its muzzle and its projectile template.</summary>
    public void SetWeapon(WeaponData data, Transform? muzzle)
    {
        weaponData = data;
        spawnPos = muzzle;
        projectile = GamePlayManager.instance?.assetCollection?.GetProjectile(data.bulletType);
        if (projectile != null) TemplateLibrary.Decorate(projectile.name, Projectile.Decorate);
    }

    public override void Atk()
    {
        var o = owner;
        if (o == null || o.currentTarget == null) return;
        var data = weaponData;
        float r1 = EngineRandom.Range(0f, 1f);
        float accuracy = o.GetAcuracyRate();
        var aim = o.GetShootPoint();
        float r2 = EngineRandom.Range(0f, 1f);
        float area = data?.bulletExpolosionArea ?? 0f;
        if (r2 < o.SpawnBulletRate())
        {
            var target = o.currentTarget;
            if (r1 < accuracy && area < 1f && target != null) o.DealDamgae(target);

            var muzzle = spawnPos != null ? spawnPos.position : transform.position;
            var d = aim - muzzle;
            var dir = d.Length() < 0.00001f ? Vector3.Zero : Vector3.Normalize(d);

            if (projectile != null && projectile.exists)
            {
                var go = ObjectPool.Spawn(projectile.template, muzzle, Quaternion.Identity, null);
                var p = go.GetComponent<Projectile>();
                if (p == null) { Projectile.Decorate(go); p = go.GetComponent<Projectile>(); }
                lastProjectile = p;
                p?.Fire(dir, aim, area, o.GetDamage(), o);
            }
            var flash = data?.muzzleFlashFX;
            if (flash != null && spawnPos != null)
            {
                var rot = dir == Vector3.Zero ? Quaternion.Identity : MathUtil.LookRotation(dir, Vector3.UnitY);
                var fx = GamePlayManager.SpawnPooledEffect(flash, muzzle, rot, spawnPos);
                if (fx != null && dir == Vector3.Zero) fx.transform.rotation = Quaternion.Identity;
            }
        }
        o.GunRecoil(data?.recoilForce ?? 0f);
    }
}
