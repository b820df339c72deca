/*
 * Sets up a headless game for tests. The constructor starts the host, registers layers and
 * templates, bakes navigation on a flat floor, hands the manager fixed data and, unless told
 * otherwise, adds a player and a level controller. MakeBot then adds bots to that controller's
 * list, and Decide runs a single decision of one of them. Time moves only when the host is
 * stepped, and Dispose ends the host and removes its data folder.
 */
using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;

namespace Game.Tests;

/// <summary>
/// A headless level on a flat walkable floor: the game manager with a small catalogue and tuning of its own,
/// a level controller, a player, and bots made by hand or spawned from the game's templates.
/// </summary>
internal sealed class LevelTestKit : IDisposable
{
    public const float FloorSize = 160f;

    public LevelTestKit(int seed = 7, string? dataDir = null, bool withLevel = true, Team playerTeam = Team.human)
    {
        // A new GUID in the name keeps kits from sharing data. Dispose deletes the folder even
        // when the caller passed it in.
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "vandrik-level-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = seed });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        GameLayers.Register();
        TemplateLibrary.EnsureBuiltIns();
        BuildFloor();

        Config = TestConfig();
        Level = TestLevel();
        Assets = TestAssets();
        Profile = PlayerProfile.CreateInstance<PlayerProfile>();
        var managerObject = new SceneObject("GamePlayManager");
        Manager = managerObject.AddComponent<GamePlayManager>();
        // The manager's data is assigned before the first step, so config, assets, profile and
        // level are in place by the time that step runs.
        Manager.gameConfig = Config;
        Manager.assetCollection = Assets;
        Manager.playerProfile = Profile;
        Manager.currentLevelData = Level;
        Host.Step();

        // Tests that build their own map stop here, with Player and Controller left null.
        if (!withLevel) return;
        var playerObject = new SceneObject("Player") { tag = GameLayers.PlayerTag, layer = GameLayers.Player };
        var capsule = playerObject.AddComponent<CapsuleCollider>();
        // The centre is half the height (2.9 / 2 = 1.45), which puts the bottom of the capsule at
        // the object's origin, so the player's position is the position of its feet.
        capsule.radius = 0.5f; capsule.height = 2.9f; capsule.center = new Vector3(0, 1.45f, 0);
        Player = playerObject.AddComponent<PlayerCombat>();
        Player.team = playerTeam;
        var cam = new SceneObject("Camera", playerObject.transform);
        cam.transform.localPosition = new Vector3(0, 2.5f, 0);
        Player.ownedCamera = cam.AddComponent<Camera>();
        var levelObject = new SceneObject("LevelController");
        Controller = levelObject.AddComponent<LevelController>();
        Controller.player = Player;
        Host.Step();
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public GameConfig Config { get; }
    public LevelData Level { get; }
    public AssetCollection Assets { get; }
    public PlayerProfile Profile { get; }
    public GamePlayManager Manager { get; }
    /// <summary>
    /// Null when the kit was made with withLevel false, whatever the type says. MakeBot then
    /// throws, because it adds the bot to this controller's list.
    /// </summary>
    public LevelController Controller { get; } = null!;
    public PlayerCombat Player { get; } = null!;

    private static void BuildFloor()
    {
        var floor = new SceneObject("Floor") { layer = GameLayers.Map };
        // A unit box scaled to 1 high and centred at -0.5 has its top at y = 0, the height at
        // which players and bots are placed.
        floor.transform.position = new Vector3(0, -0.5f, 0);
        floor.transform.localScale = new Vector3(FloorSize, 1f, FloorSize);
        floor.AddComponent<BoxCollider>().isStatic = true;
        float h = FloorSize / 2;
        // The floor's collider has to exist before this bake, which looks for ground on the
        // walkable layers. With FloorSize 160 the bounds run from -80 to 80 in x and z, and their
        // height from -1 to 0.6 encloses the floor's top at 0.
        Navigation.Bake(new NavBuildSettings
        {
            min = new Vector3(-h, -1f, -h), max = new Vector3(h, 0.6f, h),
            cellSize = 0.5f, agentRadius = 0.5f, layerMask = GameLayers.Walkable,
        });
    }

    /// <summary>A wall on the map layer between two floor points.</summary>
    public static SceneObject Wall(Vector3 center, Vector3 size)
    {
        // The arguments are the middle of the box and its full size, not two end points: a wall 4
        // high that stands on the floor needs a centre at y = 2. Only a collider is added; the
        // navigation baked by the constructor is not baked again here.
        var go = new SceneObject("Wall") { layer = GameLayers.Map };
        go.transform.position = center;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>().isStatic = true;
        return go;
    }

    public static GameConfig TestConfig()
    {
        // Fields not set here keep what CreateInstance gives them, so a test that depends on
        // another value must set it on Config itself.
        var c = GameConfig.CreateInstance<GameConfig>();
        c.humanHpBase = 100; c.humanSpeedBase = 12; c.humanDetectRadius = 100; c.humanDetectRange = 60;
        c.botMinDistanceToPlayer = 2.5f; c.DelayMelee = 0.5f; c.DelayRange = 1f;
        c.humanSpawnDis = new Vector2(5, 12); c.ExpolosionBoxDamage = 60; c.JumboxForce = 6;
        c.overviewCameraPos = new Vector3(0, 55, -75); c.overviewCameraRotation = new Vector3(35, 0, 0);
        c.timeNoDamageToRecoverHp = 4; c.recoverHpRate = 0.05f;
        return c;
    }

    public static LevelData TestLevel()
    {
        var l = LevelData.CreateInstance<LevelData>();
        l.ally = 2; l.enemy = 3; l.minEnemySpawn = 25; l.maxEnemySpawn = 40;
        l.botGrowHp = 0.5f; l.botGrowAttack = 0.2f; l.hitRate = 0.4f; l.reward = 150; l.ASPDModify = 1f;
        l.detectRadiusIncrease = 0.1f; l.detectRangeIncrease = 0.2f;
        return l;
    }

    /// <summary>Every weapon and creature with plain numbers, and the game's bot, projectile and effect templates.</summary>
    public static AssetCollection TestAssets()
    {
        var a = AssetCollection.CreateInstance<AssetCollection>();
        // Going over the enum gives a newly added weapon its data without a change here.
        foreach (var id in Enum.GetValues<WeaponId>())
        {
            // The id's number alone decides the kind: an even one such as 0 is ranged and reaches
            // 40, an odd one such as 1 is melee and reaches 4. Tests that need a certain kind must
            // pick the id by this rule.
            bool ranged = (int)id % 2 == 0;
            a.weaponInfos[id] = new WeaponData
            {
                id = id, name = id.ToString(), isRange = ranged, attackRange = ranged ? 40 : 4, attack = 10, aspd = 1,
                maxAmmo = 30, ammoPerShot = 1, recoilForce = 1, bulletType = BulletType.normal, fieldOfDamageDegree = 90,
            };
        }
        foreach (var id in Enum.GetValues<VandrikId>())
        {
            a.vandrikInfos[id] = new VandrikData
            {
                id = id, name = id.ToString(), detectRange = 60, detectRadius = 120, attackRange = 4, fieldOfDamageDegree = 90,
                Speed = 10, attack = 20, hp = 200,
            };
            // The name is joined from the enum member, so vandrik1 gives "bot_vandrik1"; renaming
            // a member changes the template that is asked for.
            a.vandrikBot.Add(new BotTemplate { template = "bot_" + id, vandrikId = id });
        }
        a.humanBot.Add(new BotTemplate { template = "bot_human" });
        foreach (var b in Enum.GetValues<BulletType>()) a.projectiles[b] = BodyTemplates.ProjectileName(b);
        a.bloodVfxTemplate = "fx_blood";
        a.meleeAtkFx = "fx_melee_hit";
        a.expolosionVfx = "fx_explosion";
        return a;
    }

    /// <summary>A bot made by hand: agent, capsule on its team's layer, a plain body with the given reach.</summary>
    public BotController MakeBot(Team team, Vector3 position, float yawDegrees = 0f, float reach = 50f)
    {
        // Layer and tag must agree with the team set further down. A team other than human gets
        // the vandrik layer and tag.
        var go = new SceneObject("Bot") { layer = team == Team.human ? GameLayers.Human : GameLayers.Vandrik, tag = team == Team.human ? GameLayers.HumanTag : GameLayers.VandrikTag };
        go.transform.position = position;
        go.transform.rotation = MathUtil.FromEuler(new Vector3(0, yawDegrees, 0));
        var agent = go.AddComponent<NavAgent>();
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f; capsule.height = 2.9f; capsule.center = new Vector3(0, 1.45f, 0);
        var body = new SceneObject("Body", go.transform);
        var anim = body.AddComponent<AnimationControl>();
        // The reach is kept on the body's animation control, not on the bot, so changing a bot's
        // reach later means changing it there.
        anim.atkDistance = reach;
        var bot = go.AddComponent<BotController>();
        bot.team = team;
        bot.agent = agent;
        bot.collider = capsule;
        bot.animationControl = anim;
        bot.levelController = Controller;
        bot.fovAngle = 90f;
        bot.detectDistance = 60f;
        // Both are set, so the bot starts at full health; a test that wants a wounded bot lowers
        // hp alone.
        bot.maxHp = bot.hp = 100f;
        anim.owner = bot;
        // The link goes both ways: the bot holds the controller, and the controller's list holds
        // the bot. A bot built without this line would be missing from whatever goes through that
        // list.
        Controller.bots.Add(bot);
        return bot;
    }

    /// <summary>Runs one decision step of a bot (its routine's first step runs at once).</summary>
    public void Decide(BotController bot)
    {
        // Starting the routine runs it as far as its first yield, and stopping it at once drops
        // the rest. The bot therefore decides once per call, and this routine does not carry on in
        // later steps.
        var r = bot.StartRoutine(bot.IeBotAction());
        bot.StopRoutine(r);
    }

    public void Dispose()
    {
        // The host ends before its folder is deleted, so that it is done with the files. A delete
        // that fails, or a folder that was never made (DirectoryNotFoundException is an
        // IOException), is ignored and does not fail the test.
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
