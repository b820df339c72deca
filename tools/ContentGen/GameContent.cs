/*
 * Holds the game's hand-written data and turns it into the objects the game loads. The static
 * tables list maps, weapons and creatures, with small factory methods filling in the fields that
 * follow from an id. Level computes each of the twenty levels from its index and three per-level
 * tables, while MaxLevel and Config return fixed values. Collection ties it together: it takes the
 * finished map layouts and files weapons, creatures, levels, maps, boosters and bots under their
 * ids. Positions matter, because one index links a map, its level and its MapType value.
 */
using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Game;
using Vandrik.Game.Bodies;

namespace ContentGen;

/// <summary>The authored catalogue, level table and tuning of the game.</summary>
public static class GameContent
{
    /// <summary>
    /// Short names for the weapon table below; melee weapons use None.
    /// </summary>
    private const SoundID PisttolShoot = SoundID.PisttolShoot, ARShoot = SoundID.ARShoot, None = SoundID.None,
        ShotgunShoot = SoundID.ShotgunShoot, RpgShoot = SoundID.RpgShoot, sniperShoot = SoundID.sniperShoot;

    /// <summary>
    /// The order is part of the data: Level casts its index to MapType, and Collection numbers the
    /// layouts it is given the same way. Inserting or moving a row shifts which level plays on
    /// which map.
    /// </summary>
    public static readonly MapRecipe[] Maps =
    {
        new("Training Yard", MapStyle.Plaza, 90, 90, Themes.Grass, 101),
        new("Dusty Crossing", MapStyle.Ruins, 100, 96, Themes.Desert, 202),
        new("Container Port", MapStyle.Yard, 110, 100, Themes.Harbour, 303),
        new("Pine Woods", MapStyle.Forest, 104, 110, Themes.Pine, 404),
        new("Old Town", MapStyle.City, 120, 120, Themes.Brick, 505),
        new("Frozen Ring", MapStyle.Ring, 110, 110, Themes.Snow, 606),
        new("Sand Ruins", MapStyle.Ruins, 130, 110, Themes.Dusk, 707),
        new("Night Plaza", MapStyle.Plaza, 120, 120, Themes.Night, 808),
        new("Lava Fields", MapStyle.Forest, 130, 120, Themes.Lava, 909),
        new("Neon District", MapStyle.City, 140, 130, Themes.Neon, 1010),
        new("Cargo Docks", MapStyle.Yard, 140, 120, Themes.Docks, 1111),
        new("Stone Circle", MapStyle.Ring, 130, 130, Themes.Moss, 1212),
        new("Birch Grove", MapStyle.Forest, 140, 140, Themes.Autumn, 1313),
        new("Canyon Pass", MapStyle.Ruins, 150, 120, Themes.Canyon, 1414),
        new("Downtown", MapStyle.City, 150, 150, Themes.Concrete, 1515),
        new("Ice Fortress", MapStyle.Ring, 150, 140, Themes.Ice, 1616),
        new("Marsh", MapStyle.Forest, 160, 140, Themes.Swamp, 1717),
        new("Warehouse Row", MapStyle.Yard, 160, 150, Themes.Industrial, 1818),
        new("Sunken Temple", MapStyle.Ring, 170, 160, Themes.Jade, 1919),
        new("Metropolis", MapStyle.City, 180, 170, Themes.CityDusk, 2020),
    };

    /// <summary>
    /// Builds a new object on every call, so a caller may change its copy. The second figures of
    /// the spinData pairs add up to 100.
    /// </summary>
    public static GameConfig Config()
    {
        var c = new GameConfig
        {
            PopupAnimTime = 0.4f,
            humanHpBase = 100,
            humanSpeedBase = 12,
            humanDetectRadius = 110,
            humanDetectRange = 60,
            botHumanRunAnimSpeed = 1.2f,
            botMinDistanceToPlayer = 3f,
            updateAtkPercent = 0.1f,
            updateHpPercent = 0.1f,
            updateSpeedPercent = 0.03f,
            costUpgradeBase = 200,
            costUpgradeMultiple = 150,
            DelayMelee = 0.5f,
            DelayRange = 1.0f,
            spinData = new()
            {
                new(50, 25), new(100, 20), new(150, 15), new(200, 12),
                new(300, 10), new(500, 8), new(750, 6), new(1000, 4),
            },
            humanSpawnDis = new Vector2(5, 12),
            minFreeReward = 100,
            maxFreeReward = 301,
            DeadHitForece = 25,
            JumboxForce = 6,
            overviewCameraPos = new Vector3(0, 55, -75),
            overviewCameraRotation = new Vector3(35, 0, 0),
            timeNoDamageToRecoverHp = 4,
            recoverHpRate = 0.05f,
            ExpolosionBoxDamage = 60,
        };
        c.name = "GameConfig";
        return c;
    }

    /// <summary>
    /// Asset names come from the enum value's own name: weapon3 gives icons/weapon3, atk_weapon3,
    /// tp_weapon3, fps_weapon3 and reload_weapon3. Renaming an enum value therefore changes which
    /// assets are asked for. The damage cone is 30 degrees for all ranged weapons, and the
    /// projectile follows from the bullet type.
    /// </summary>
    private static WeaponData Ranged(WeaponId id, string name, float range, float aspd, float attack, float speedDown,
        float recoil, float recoilBack, int ammo, int perShot, BulletType bullet, float area, SoundID sound, string muzzle) => new()
    {
        id = id, icon = new Sprite("icons/" + id), name = name, isRange = true, attackRange = range, aspd = aspd, attack = attack,
        movementSpeedDown = speedDown, atkAnimLength = HumanAnimations.AttackLength(id),
        atkAnim = AnimationLibrary.Clip("atk_" + id), weaponMotionControl = AnimationLibrary.Graph("tp_" + id), FpsWeaponMotionControl = AnimationLibrary.Graph("fps_" + id), fieldOfDamageDegree = 30, recoilForce = recoil, recoilBackSpeed = recoilBack,
        maxAmmo = ammo, ammoPerShot = perShot, bulletType = bullet, bulletExpolosionArea = area, ShootSound = sound,
        projectile = ProjectileName(bullet), muzzleFlashFX = muzzle, reloadAnim = AnimationLibrary.Clip("reload_" + id),
    };

    /// <summary>
    /// Shares the id-based naming of Ranged but takes its own damage cone. Ammunition, blast area
    /// and recoil force are zero, and the projectile, muzzle flash and reload clip keep their
    /// default values.
    /// </summary>
    private static WeaponData Melee(WeaponId id, string name, float range, float aspd, float attack, float speedDown, float cone) => new()
    {
        id = id, icon = new Sprite("icons/" + id), name = name, isRange = false, attackRange = range, aspd = aspd, attack = attack,
        movementSpeedDown = speedDown, atkAnimLength = HumanAnimations.AttackLength(id),
        atkAnim = AnimationLibrary.Clip("atk_" + id), weaponMotionControl = AnimationLibrary.Graph("tp_" + id), FpsWeaponMotionControl = AnimationLibrary.Graph("fps_" + id), fieldOfDamageDegree = cone, recoilForce = 0, recoilBackSpeed = 10,
        maxAmmo = 0, ammoPerShot = 0, bulletType = BulletType.normal, bulletExpolosionArea = 0, ShootSound = None,
    };

    /// <summary>
    /// The last arm serves normal and also any bullet type without an arm of its own, so a newly
    /// added type gets the normal projectile without an error.
    /// </summary>
    public static string ProjectileName(BulletType t) => t switch
    {
        BulletType.doubleBullet => "projectile_double",
        BulletType.pentaBullet => "projectile_penta",
        BulletType.rpg => "projectile_rpg",
        _ => "projectile_normal",
    };

    /// <summary>
    /// Arguments are positional, so check them against the factory when editing. In the Pistol row,
    /// 35 is the range, 2.5 aspd, 14 attack, 0 the speed loss, 1.2 and 20 the recoil force and
    /// return speed, 12 the ammunition and 1 the amount per shot. Only the Rocket Launcher has a
    /// blast area. Collection files rows by id, so their order is free, but a repeated id would
    /// replace the earlier row.
    /// </summary>
    public static readonly WeaponData[] Weapons =
    {
        Ranged(WeaponId.weapon0, "Pistol", 35, 2.5f, 14, 0, 1.2f, 20, 12, 1, BulletType.normal, 0, PisttolShoot, "fx_muzzle_small"),
        Melee(WeaponId.weapon1, "Katana", 4.5f, 1.6f, 32, 0, 90),
        Ranged(WeaponId.weapon2, "Assault Rifle", 50, 8, 9, 1, 0.7f, 18, 30, 1, BulletType.normal, 0, ARShoot, "fx_muzzle_small"),
        Ranged(WeaponId.weapon3, "Shotgun", 22, 1.2f, 9, 1, 3, 12, 30, 5, BulletType.pentaBullet, 0, ShotgunShoot, "fx_muzzle_large"),
        Ranged(WeaponId.weapon4, "Sniper Rifle", 90, 0.8f, 65, 2, 4, 8, 5, 1, BulletType.normal, 0, sniperShoot, "fx_muzzle_large"),
        Ranged(WeaponId.weapon5, "Rocket Launcher", 60, 0.6f, 70, 3, 5, 6, 4, 1, BulletType.rpg, 6, RpgShoot, "fx_muzzle_rocket"),
        Melee(WeaponId.weapon6, "Battle Axe", 4f, 1f, 48, 0.5f, 100),
        Ranged(WeaponId.weapon7, "SMG", 30, 10, 6, 0, 0.45f, 22, 40, 1, BulletType.normal, 0, ARShoot, "fx_muzzle_small"),
        Ranged(WeaponId.weapon8, "Dual Pistols", 32, 4, 9, 0, 1f, 20, 24, 2, BulletType.doubleBullet, 0, PisttolShoot, "fx_muzzle_small"),
        Ranged(WeaponId.weapon9, "Machine Gun", 55, 12, 7, 3, 0.5f, 15, 100, 1, BulletType.normal, 0, ARShoot, "fx_muzzle_large"),
        Melee(WeaponId.weapon10, "War Hammer", 5f, 0.7f, 68, 1.5f, 120),
        Melee(WeaponId.weapon11, "Spear", 6.5f, 1.3f, 30, 0, 50),
    };

    /// <summary>
    /// The parameter names differ from the fields they fill: fov goes to detectRadius, reach to
    /// attackRange and cone to fieldOfDamageDegree. Template names derive from the id, so vandrik5
    /// gives body_vandrik5, ragdoll_vandrik5 and fx_hit_vandrik5.
    /// </summary>
    private static VandrikData V(VandrikId id, string name, float detectRange, float fov, float reach, float cone, float speed, float aspd, float attack, float hp) => new()
    {
        id = id, icon = new Sprite("icons/" + id), name = name, detectRange = detectRange, detectRadius = fov, attackRange = reach,
        fieldOfDamageDegree = cone, Speed = speed, aspd = aspd, attack = attack, hp = hp,
        animaterTemplate = "body_" + id, vandrikRagdollTemplate = "ragdoll_" + id, atkFpsFx = "fx_hit_" + id,
    };

    /// <summary>
    /// After the name come detection range, detection angle, reach, damage cone, speed, aspd,
    /// attack and hp. The Golem, for example, moves at 7 with 400 hp, the Crawler at 13 with 70.
    /// </summary>
    public static readonly VandrikData[] Creatures =
    {
        V(VandrikId.vandrik0, "Crawler", 50, 120, 5.3f, 70, 13, 1.5f, 12, 70),
        V(VandrikId.vandrik1, "Brute", 55, 100, 4.5f, 90, 10, 0.8f, 27, 180),
        V(VandrikId.vandrik2, "Stalker", 70, 90, 4f, 60, 14, 1.2f, 18, 110),
        V(VandrikId.vandrik3, "Lurker", 45, 140, 5.4f, 100, 11, 1.4f, 15, 120),
        V(VandrikId.vandrik4, "Horned Charger", 60, 80, 5.2f, 70, 15, 0.9f, 30, 150),
        V(VandrikId.vandrik5, "Golem", 40, 100, 6f, 120, 7, 0.6f, 50, 400),
        V(VandrikId.vandrik6, "Harpy", 80, 110, 4.5f, 80, 14, 1.3f, 16, 90),
        V(VandrikId.vandrik7, "Spider", 50, 160, 6.2f, 90, 12, 1.6f, 14, 100),
        V(VandrikId.vandrik8, "Titan", 45, 90, 8f, 140, 8, 0.5f, 65, 600),
    };

    /// <summary>
    /// One entry per level, by zero-based index: 1 makes the player a creature and 2 allows either
    /// side, as Level's spawn distances and damage rely on. The first creature level is index 3,
    /// which is level 4.
    /// </summary>
    private static readonly int[] Factions = { 0, 0, 0, 1, 0, 2, 0, 1, 0, 2, 0, 1, 0, 2, 0, 1, 2, 0, 1, 2 };
    /// <summary>
    /// This table and the next hold one entry per level too, and neither ever falls from one level
    /// to the next. All three must keep twenty entries, or Level throws on the missing index.
    /// </summary>
    private static readonly int[] Allies = { 0, 1, 1, 2, 2, 2, 3, 3, 3, 4, 4, 4, 4, 5, 5, 5, 6, 6, 6, 6 };
    private static readonly int[] Enemies = { 2, 3, 3, 4, 4, 5, 5, 6, 6, 7, 7, 8, 8, 9, 9, 10, 10, 11, 11, 12 };

    /// <summary>
    /// Takes a zero-based index from 0 to 19; anything else runs off the tables and throws. Index
    /// 19 gives level 20 with faction 2, spawns from 30 to 45, hit rate 0.18 + 0.304 = 0.484,
    /// reward 150 + 475 = 625 and ASPDModify 0.575 * 0.85 = 0.489. Index 18 has faction 1, so its
    /// spawns are nearer, from 18 to 33.
    /// </summary>
    public static LevelData Level(int i)
    {
        // Runs from 0 at the first level to 1 at the twentieth. Spawn distances and detection
        // bonuses scale with it; the other growing figures use the index directly.
        float t = i / 19f;
        var l = new LevelData
        {
            level = i + 1,
            faction = Factions[i],
            ally = Allies[i],
            enemy = Enemies[i],
            // Enemies start far enough off for a new player to see them coming; gunners facing a creature
            // player (always a vandrik) start nearer, so the creature's run under fire is short.
            minEnemySpawn = Factions[i] == 1 ? MathF.Round(16 + 2 * t) : MathF.Round(28 + 2 * t),
            maxEnemySpawn = Factions[i] == 1 ? MathF.Round(26 + 7 * t) : MathF.Round(38 + 7 * t),
            botGrowHp = MathF.Round(0.02f * i, 2),
            botGrowAttack = MathF.Round(0.02f * i, 2),
            mapType = (MapType)i,
            hitRate = MathF.Round(0.18f + 0.016f * i, 3),
            detectRadiusIncrease = MathF.Round(0.2f * t, 2),
            detectRangeIncrease = MathF.Round(0.3f * t, 2),
            reward = 150 + 25 * i,
            // Gunners' damage grows slowly from a gentle start; where they may face a creature player, who must
            // run at them, it is cut further (always a creature: 0.7; either side: 0.85).
            ASPDModify = MathF.Round((0.1f + 0.025f * i) * (Factions[i] == 1 ? 0.7f : Factions[i] == 2 ? 0.85f : 1f), 3),
        };
        l.name = "Level" + (i + 1);
        return l;
    }

    /// <summary>
    /// The figures continue Level's formulas one step past the table: at index 20 they give growth
    /// 0.4, hit rate 0.5, reward 650 and ASPDModify 0.6, here without the 0.85 cut for faction 2.
    /// Spawn distances and detection bonuses stay at their level 20 values. A change to those
    /// formulas does not reach this level; adjust it by hand.
    /// </summary>
    public static LevelData MaxLevel()
    {
        var l = new LevelData
        {
            level = 21, faction = 2, ally = 6, enemy = 12, minEnemySpawn = 30, maxEnemySpawn = 45,
            botGrowHp = 0.4f, botGrowAttack = 0.4f, mapType = MapType.map1, hitRate = 0.5f,
            detectRadiusIncrease = 0.2f, detectRangeIncrease = 0.3f, reward = 650, ASPDModify = 0.6f,
        };
        l.name = "LevelMax";
        return l;
    }

    /// <summary>
    /// The layouts must come in the order of Maps, since each is filed under its position as a
    /// MapType. Only the layouts passed in get an entry, so a shorter list leaves later levels
    /// without map data.
    /// </summary>
    public static AssetCollection Collection(IReadOnlyList<Vandrik.Game.Maps.MapLayout> maps)
    {
        var a = new AssetCollection { name = "AssetCollection" };
        // Goes through the enum, so a new bullet type gets an entry here without an edit.
        foreach (BulletType b in Enum.GetValues<BulletType>()) a.projectiles[b] = ProjectileName(b);
        foreach (var w in Weapons) a.weaponInfos[w.id] = w;
        // Creature data comes from the table, but the creature bots below come from the VandrikId
        // enum. A new enum value thus gets a bot at once and data only when a row is added to
        // Creatures.
        foreach (var v in Creatures) a.vandrikInfos[v.id] = v;
        // The count must match the per-level tables, and the 19 that Level divides by.
        for (int i = 0; i < 20; i++) a.levelDatas[i] = Level(i);
        a.maxLevelData = MaxLevel();
        for (int i = 0; i < maps.Count; i++)
            a.mapInfos[(MapType)i] = new MapData { mapIcon = new Sprite(maps[i].minimapIcon), scaleMapmultuple = maps[i].minimapScale, offSet = Vector2.Zero };
        // Boosters are listed by hand, so a new booster type needs its own line here.
        a.boosterInfos[EBoosterType.invisible] = new BoosterInfo { name = "Invisible", icon = new Sprite("icons/booster_invisible") };
        a.boosterInfos[EBoosterType.speed] = new BoosterInfo { name = "Speed Up", icon = new Sprite("icons/booster_speed") };
        a.boosterInfos[EBoosterType.show] = new BoosterInfo { name = "Show Enemies", icon = new Sprite("icons/booster_show") };
        a.humanBot.Add(new BotTemplate { template = "bot_human" });
        a.humanBot.Add(new BotTemplate { template = "bot_human_heavy" });
        foreach (VandrikId v in Enum.GetValues<VandrikId>()) a.vandrikBot.Add(new BotTemplate { template = "bot_" + v, vandrikId = v });
        a.bloodVfxTemplate = "fx_blood";
        a.meleeAtkFx = "fx_melee_hit";
        a.expolosionVfx = "fx_explosion";
        a.humanDead = "fx_human_dead";
        a.vandrikDead = "fx_vandrik_dead";
        a.coinFlyFx = "fx_coin_fly";
        a.humanRagdollTemplate = "ragdoll_human";
        return a;
    }
}
