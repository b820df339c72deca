/*
 * Checks the authored asset collection and tuning against what the gameplay and animation code
 * asks of them, from ids and level progression to templates, graphs and clip events. Each test
 * opens a DataTestHost before loading, since that host sets the resources folder and turns on the
 * log capture some assertions read. Entries then lead on to scenes by map name, templates by
 * prefixed id and graphs by creature id, so a new enum member can need additions in several
 * places.
 */
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;
using Vandrik.Game.Maps;

namespace Game.Tests.Data;

/// <summary>The authored assets hold what the gameplay relies on.</summary>
public sealed class ContentTests
{
    [Fact]
    public void TheCatalogueLoadsWithEveryWeaponCreatureBoosterAndMap()
    {
        using var t = new DataTestHost();
        var a = Assets.Load<AssetCollection>(AssetCollection.ResourceName);
        Assert.NotNull(a);
        // GetValues returns the members in value order, so comparing it with the sorted keys
        // catches a missing entry and a key outside the enum in one step.
        Assert.Equal(Enum.GetValues<WeaponId>(), a!.weaponInfos.Keys.OrderBy(k => k));
        Assert.Equal(Enum.GetValues<VandrikId>(), a.vandrikInfos.Keys.OrderBy(k => k));
        Assert.Equal(Enum.GetValues<EBoosterType>(), a.boosterInfos.Keys.OrderBy(k => k));
        Assert.Equal(Enum.GetValues<MapType>(), a.mapInfos.Keys.OrderBy(k => k));
        Assert.Equal(Enum.GetValues<BulletType>(), a.projectiles.Keys.OrderBy(k => k));
        // The id inside an entry has to repeat its key, because template names such as weapon_
        // plus the id are built from the entry alone.
        foreach (var (id, w) in a.weaponInfos) Assert.Equal(id, w.id);
        foreach (var (id, v) in a.vandrikInfos) Assert.Equal(id, v.id);
        Assert.Distinct(a.weaponInfos.Values.Select(w => w.name));
        Assert.Distinct(a.vandrikInfos.Values.Select(v => v.name));
        Assert.DoesNotContain(Log.Captured, e => e.Level == LogLevel.Error);
    }

    [Fact]
    public void TheLevelTableFitsTheMapsAndEveryLevelHasAnEnemy()
    {
        using var t = new DataTestHost();
        var a = AssetCollection.LoadDefault();
        Assert.InRange(a.GetTotalLevel(), 1, Enum.GetValues<MapType>().Length);
        // Keys must run from zero without a gap: a total of 3 requires exactly 0, 1 and 2.
        Assert.Equal(Enumerable.Range(0, a.GetTotalLevel()), a.levelDatas.Keys.OrderBy(k => k));
        Assert.NotNull(a.maxLevelData);
        // Scenes are looked up by map name in the loop, so they must be registered first.
        MapScenes.RegisterAll();
        foreach (var l in a.levelDatas.Values.Append(a.maxLevelData!))
        {
            Assert.True(l.enemy >= 1, $"level {l.level} has no enemy");
            Assert.True(l.ally >= 0);
            Assert.True(Scenes.Exists(l.mapType.ToString()), $"level {l.level}: no scene {l.mapType}");
            Assert.NotNull(MapLayout.Load(l.mapType));
            Assert.InRange(l.hitRate, 0.05f, 1f);
            // Enemies spawn at a distance between these two, so the ring must leave a gap around
            // the player's start and have some width; equal bounds fail.
            Assert.True(l.minEnemySpawn > 0 && l.minEnemySpawn < l.maxEnemySpawn);
            Assert.True(l.reward > 0);
        }
        // Difficulty grows along the table.
        var levels = a.levelDatas.OrderBy(p => p.Key).Select(p => p.Value).ToList();
        for (int i = 1; i < levels.Count; i++)
        {
            Assert.True(levels[i].enemy >= levels[i - 1].enemy);
            Assert.True(levels[i].botGrowHp >= levels[i - 1].botGrowHp);
            Assert.True(levels[i].reward >= levels[i - 1].reward);
        }
        // Levels past the table start where the table ends.
        Assert.True(0.4f >= levels[^1].botGrowHp);
    }

    [Fact]
    public void TheWeaponsCoverTheKindsThePopupsAndProjectilesExpect()
    {
        using var t = new DataTestHost();
        var a = AssetCollection.LoadDefault();
        var w = a.weaponInfos.Values.ToList();
        Assert.Contains(w, x => x.isRange && x.attackRange >= 50);
        Assert.Contains(w, x => !x.isRange);
        // The magazine must divide into whole five-round shots: 30 gives six shots with nothing
        // left, while 32 would strand two rounds.
        Assert.Contains(w, x => x.ammoPerShot == 5 && x.maxAmmo % 5 == 0);
        var rpg = Assert.Single(w, x => x.bulletType == BulletType.rpg);
        Assert.True(rpg.bulletExpolosionArea >= 1);
        Assert.True(a.GetWeaponData(WeaponId.weapon4)!.attackRange >= 80, "weapon4 is the sniper");
        foreach (var x in w)
        {
            Assert.True(x.aspd > 0 && x.attack > 0 && x.attackRange > 0, x.name);
            Assert.InRange(x.movementSpeedDown, 0, 6);
            if (x.isRange)
            {
                Assert.True(x.maxAmmo >= x.ammoPerShot && x.ammoPerShot >= 1, x.name);
                Assert.True(x.recoilForce > 0 && x.recoilBackSpeed > 0, x.name);
            }
            else Assert.True(x.fieldOfDamageDegree > 0, x.name);
        }
    }

    [Fact]
    public void TheTuningCoversTheWheelAndTheRanges()
    {
        using var t = new DataTestHost();
        var c = GameConfig.LoadDefault();
        Assert.True(c.spinData.Count >= 8);
        // A slash in the spin sheet parses to zero, so an entry with one in either column fails
        // here.
        Assert.All(c.spinData, p => Assert.True(p.X > 0 && p.Y > 0));
        Assert.True(c.humanSpawnDis.X > 0 && c.humanSpawnDis.X < c.humanSpawnDis.Y);
        Assert.True(c.minFreeReward > 0 && c.minFreeReward < c.maxFreeReward);
        Assert.Equal(12f, c.humanSpeedBase);
        Assert.True(c.humanHpBase > 0 && c.humanDetectRange > 0 && c.humanDetectRadius > 0);
        // Bots close in nearer than the shortest reach, so melee bots can hit.
        var a = AssetCollection.LoadDefault();
        var shortest = a.weaponInfos.Values.Select(w => w.attackRange).Concat(a.vandrikInfos.Values.Select(v => v.attackRange)).Min();
        Assert.True(c.botMinDistanceToPlayer < shortest);
        // A creature stops that far from the player's edge and must still reach: its body's radius comes on top.
        TemplateLibrary.EnsureBuiltIns();
        foreach (var v in a.vandrikInfos.Values)
        {
            // The radius comes from the built bot, so a change to the body can break this even
            // when the creature's data stays the same.
            var radius = TemplateLibrary.Build("bot_" + v.id).GetComponentInChildren<CreatureBody>()!.radius;
            // The comparison is strict: with a stop distance of 1.5 and a radius of 0.5 the
            // creature halts at 2, so an attackRange of 2 fails and 2.1 passes.
            Assert.True(c.botMinDistanceToPlayer + radius < v.attackRange, $"{v.name}: stops at {c.botMinDistanceToPlayer + radius}, reaches {v.attackRange}");
        }
    }

    [Fact]
    public void EveryWeaponHasItsTemplatesGraphsAndClipEvents()
    {
        using var t = new DataTestHost();
        var a = AssetCollection.LoadDefault();
        foreach (var w in a.weaponInfos.Values)
        {
            Assert.True(TemplateLibrary.Has("weapon_" + w.id), w.name);
            Assert.NotNull(w.weaponMotionControl);
            Assert.NotNull(w.FpsWeaponMotionControl);
            Assert.NotNull(w.atkAnim);
            // The weapon stores the clip's length as a separate number, so retiming the clip means
            // updating both; they must agree to four decimals.
            Assert.Equal(w.atkAnimLength, w.atkAnim!.length, 4);
            Assert.Contains(w.atkAnim.events, e => e.method == "Atk");
            // Both graphs must carry the same basic parameters and states. Beyond these,
            // animRunSpeed is asked only of weaponMotionControl, and reload only of
            // FpsWeaponMotionControl on ranged weapons.
            foreach (var g in new[] { w.weaponMotionControl!, w.FpsWeaponMotionControl! })
            {
                Assert.NotNull(g.FindParam("speed"));
                Assert.NotNull(g.FindParam("isAttacking"));
                Assert.NotNull(g.FindParam("atkSpeed"));
                Assert.Equal("atkSpeed", g.FindState("attack")!.speedParameter);
                Assert.Contains(g.FindState("attack")!.clip!.events, e => e.method == "Atk");
                Assert.Contains(g.FindState("run")!.clip!.events, e => e.method == "PlaySoundStep");
                Assert.NotNull(g.FindState("idle"));
            }
            Assert.NotNull(w.weaponMotionControl!.FindParam("animRunSpeed"));
            if (w.isRange)
            {
                Assert.True(w.projectile!.exists, w.name);
                Assert.True(w.muzzleFlashFX!.exists, w.name);
                Assert.Equal(BodyTemplates.ProjectileName(w.bulletType), w.projectile.name);
                Assert.NotNull(w.reloadAnim);
                Assert.Contains(w.reloadAnim!.events, e => e.method == "StartReload");
                // FinishReload has to fall strictly before the clip ends: in a clip of length 2,
                // an event at 1.9 passes and one at 2 fails.
                Assert.Contains(w.reloadAnim.events, e => e.method == "FinishReload" && e.time < w.reloadAnim.length);
                Assert.NotNull(w.FpsWeaponMotionControl!.FindState("reload"));
                Assert.NotNull(w.FpsWeaponMotionControl.FindParam("reload"));
            }
            else
            {
                Assert.Contains(w.atkAnim.events, e => e.method == "PlaySoundSlash");
            }
        }
    }

    [Fact]
    public void EveryCreatureHasItsBodiesRagdollEffectAndClipEvents()
    {
        using var t = new DataTestHost();
        var a = AssetCollection.LoadDefault();
        foreach (var v in a.vandrikInfos.Values)
        {
            Assert.True(v.animaterTemplate!.exists, v.name);
            Assert.True(v.vandrikRagdollTemplate!.exists, v.name);
            Assert.True(v.atkFpsFx!.exists, v.name);
            Assert.True(v.hp > 0 && v.attack > 0 && v.attackRange > 0 && v.detectRange > 0 && v.Speed > 0, v.name);
            var g = CreatureAnimations.GraphOf(v.id);
            // Creature graphs spell this parameter with a capital A, while weapon graphs use
            // atkSpeed, so the two names are not interchangeable.
            Assert.NotNull(g.FindParam("AtkSpeed"));
            Assert.NotNull(g.FindParam("speed"));
            Assert.NotNull(g.FindParam("isAttacking"));
            var atk = g.FindState("attack")!;
            Assert.Equal("AtkSpeed", atk.speedParameter);
            Assert.Contains(atk.clip!.events, e => e.method == "Atk");
            Assert.Contains(atk.clip.events, e => e.method == "PlayAtkSound");
            Assert.Contains(g.FindState("run")!.clip!.events, e => e.method == "PlayFootStepSound");
            Assert.NotNull(g.FindState("death"));
            Assert.Contains(a.vandrikBot, b => b.vandrikId == v.id && b.template!.exists);
        }
        // Creature kinds differ in size, speed, reach, sight and HP.
        foreach (var pick in new Func<VandrikData, float>[] { v => v.hp, v => v.Speed, v => v.attackRange, v => v.detectRange })
            Assert.True(a.vandrikInfos.Values.Select(pick).Distinct().Count() >= 5);
        // This count is exact, while the stats above need only five distinct values each, so
        // giving two creatures the same scale, or a new creature its own, can change the result.
        Assert.Equal(9, Enum.GetValues<VandrikId>().Select(CreatureBodies.ScaleOf).Distinct().Count());
    }

    [Fact]
    public void TheOtherTemplatesExistAndTheBoostersAndMapsHavePictures()
    {
        using var t = new DataTestHost();
        var a = AssetCollection.LoadDefault();
        // A null reference throws on this line, so an unassigned template fails the test just as
        // one that doesn't exist does.
        foreach (var r in new[] { a.bloodVfxTemplate, a.meleeAtkFx, a.expolosionVfx, a.humanDead, a.vandrikDead, a.coinFlyFx, a.humanRagdollTemplate })
            Assert.True(r!.exists, r.name);
        // Assert.All passes on an empty list, so emptiness is ruled out first.
        Assert.NotEmpty(a.humanBot);
        Assert.All(a.humanBot, b => Assert.True(b.template!.exists));
        foreach (var m in a.mapInfos.Values)
        {
            Assert.True(m.mapIcon!.hasTexture, m.mapIcon.name);
            Assert.True(m.scaleMapmultuple > 0);
        }
        foreach (var b in a.boosterInfos.Values) Assert.False(string.IsNullOrEmpty(b.name));
    }

    [Fact]
    public void EveryTemplateBuilds()
    {
        using var t = new DataTestHost();
        foreach (var name in TemplateLibrary.Names)
        {
            var go = TemplateLibrary.Build(name);
            // The count covers the whole captured log and is taken after each build, so the test
            // stops at the first template that logs an error.
            Assert.Equal(0, Log.Captured.Count(e => e.Level == LogLevel.Error));
            Assert.NotEmpty(go.GetComponentsInChildren<Component>(includeInactive: true));
            EngineObject.DestroyImmediate(go);
        }
        // An unknown name gives an object and a log entry instead of null or an exception. It
        // comes after the loop so that its entry cannot affect the error count there.
        var missing = TemplateLibrary.Build("no_such_template");
        Assert.NotNull(missing);
        Assert.True(Log.Contains("'no_such_template' is not registered"));
    }
}
