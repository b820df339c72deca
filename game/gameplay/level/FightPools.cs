using System.Numerics;
using Engine;

namespace Vandrik.Game;

/// <summary>
/// Fills the fight's pools when a level starts: for every fighter of the level, as many projectiles and
/// effects as its attacks keep out at once (attacks a second times how long a copy stays out, with room for
/// attacks bunching up), the player's reload countdown texts and the creatures' lists of those they reach,
/// so they are not made, and allocated, in the middle of the fight.
/// </summary>
public static class FightPools
{
    /// <summary>Copies of an effect that is out only on a rare event (a death).</summary>
    public const int RareEffectCopies = 1;

    /// <summary>Attacks bunch up: the most copies out at once run to about twice the average.</summary>
    public const float PeakOverAverage = 2f;

    /// <summary>Copies wanted of a template, and whether it is an effect (it gets its return timer) or a projectile.</summary>
    private sealed class Need
    {
        public float copies;
        public bool effect = true;
    }

    /// <summary>Builds the copies the level's fighters need; copies already idle count toward it.</summary>
    public static void Prewarm(LevelController level)
    {
        var assets = GamePlayManager.instance?.assetCollection;
        if (assets == null) return;
        var need = new Dictionary<TemplateRef, Need>();
        var player = level.player;
        if (player != null)
        {
            if (player.Team() == Team.vandrik)
            {
                var data = assets.GetVandrikData(player.currentVandrikId);
                player.vandrikAnimation?.PrepareFight(level.bots.Count + 1);
                Attacks(need, assets, data?.aspd ?? 0f, data?.atkFpsFx, null);
            }
            else Attacks(need, assets, player.currentWeaponData?.aspd ?? 0f, player.isMelee ? assets.meleeAtkFx : null, player.currentWeaponData);
            if (player.currentWeaponData?.reloadAnim is { } reload) Vandrik.UI.GamePlayView.PrepareReloadTexts(reload.length);
        }
        bool humans = false, vandriks = false;
        foreach (var bot in level.bots)
        {
            if (bot == null) continue;
            if (bot.team == Team.vandrik)
            {
                vandriks = true;
                if (bot.animationControl is VandrikAnimation body) body.PrepareFight(level.bots.Count + 1);
                Attacks(need, assets, assets.GetVandrikData(bot.vandrikId)?.aspd ?? 0f, null, null);
            }
            else
            {
                humans = true;
                var weapon = assets.GetWeaponData(bot.weaponID);
                Attacks(need, assets, weapon?.aspd ?? 0f, null, weapon);
            }
        }
        if (humans && assets.humanDead != null) Add(need, assets.humanDead, RareEffectCopies);
        if (vandriks && assets.vandrikDead != null) Add(need, assets.vandrikDead, RareEffectCopies);
        foreach (var (template, n) in need) Fill(template, (int)MathF.Ceiling(n.copies * PeakOverAverage), n.effect);
    }

    /// <summary>
    /// What one fighter's attacks keep out, as attacks a second times each copy's time out: its own hit
    /// effect, its gun's projectile, muzzle flash and explosion, and the blood of the one it hits.
    /// </summary>
    private static void Attacks(Dictionary<TemplateRef, Need> need, AssetCollection assets, float perSecond, TemplateRef? hitFx, WeaponData? weapon)
    {
        if (perSecond <= 0f) return;
        if (assets.bloodVfxTemplate != null) Add(need, assets.bloodVfxTemplate, perSecond * TimeOut(assets.bloodVfxTemplate));
        if (hitFx != null) Add(need, hitFx, perSecond * TimeOut(hitFx));
        if (weapon == null || !weapon.isRange) return;
        if (weapon.muzzleFlashFX != null) Add(need, weapon.muzzleFlashFX, perSecond * TimeOut(weapon.muzzleFlashFX));
        if (weapon.bulletExpolosionArea > 0f && assets.expolosionVfx != null) Add(need, assets.expolosionVfx, perSecond * TimeOut(assets.expolosionVfx));
        var projectile = assets.GetProjectile(weapon.bulletType);
        if (projectile == null || !projectile.exists) return;
        TemplateLibrary.Decorate(projectile.name, Projectile.Decorate);
        float speed = Copy(projectile, effect: false).GetComponent<Projectile>()?.speed ?? 0f;
        // A shot flies at most the weapon's range.
        Add(need, projectile, speed > 0f ? perSecond * weapon.attackRange / speed : 1f, effect: false);
    }

    private static void Add(Dictionary<TemplateRef, Need> need, TemplateRef template, float copies, bool effect = true)
    {
        if (!template.exists) return;
        if (!need.TryGetValue(template, out var n)) need[template] = n = new Need { effect = effect };
        n.copies += MathF.Max(copies, 1f);
    }

    /// <summary>Seconds a pooled effect stays out (its return timer).</summary>
    private static float TimeOut(TemplateRef effect) =>
        effect.exists && Copy(effect, effect: true).GetComponent<AutoDespawn>() is { } timer ? timer.duration : 1f;

    /// <summary>An idle copy of the template, built when there is none, to read its settings.</summary>
    private static SceneObject Copy(TemplateRef template, bool effect)
    {
        var go = Take(template, effect);
        ObjectPool.Despawn(go);
        return go;
    }

    private static SceneObject Take(TemplateRef template, bool effect) => effect
        ? GamePlayManager.SpawnPooledEffect(template, Vector3.Zero, Quaternion.Identity)!
        : ObjectPool.Spawn(template.template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Takes out as many copies as needed at once (built when the pool has too few), then gives them back.</summary>
    private static void Fill(TemplateRef template, int copies, bool effect)
    {
        var taken = new List<SceneObject>(copies);
        for (int i = 0; i < copies; i++) taken.Add(Take(template, effect));
        foreach (var go in taken) ObjectPool.Despawn(go);
    }
}
