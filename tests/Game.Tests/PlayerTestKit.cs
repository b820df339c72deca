using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;
using Vandrik;
using Vandrik.UI;

namespace Game.Tests;

/// <summary>
/// A small fighting world on the headless host (1920x1080): the game manager with the authored catalogue and
/// a tuning of its own, a floor, the player's rig with its components, and a level controller in play.
/// Optionally the HUD, shown through the window manager.
/// </summary>
internal sealed class PlayerWorld : IDisposable
{
    private readonly int _oldW = Screen.width, _oldH = Screen.height;

    public PlayerWorld(bool withHud = false, int seed = 3)
    {
        Screen.width = 1920;
        Screen.height = 1080;
        DataDir = Path.Combine(Path.GetTempPath(), "vandrik-player-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions
        {
            DataDir = DataDir, Seed = seed, ResourcesDir = Path.Combine(AppContext.BaseDirectory, "Resources"),
        });
        Log.ConsoleEnabled = false;
        Log.Capture = true;

        Config = GameConfig.CreateInstance<GameConfig>();
        Config.humanHpBase = 100;
        Config.humanSpeedBase = 12;
        Config.updateAtkPercent = 0.1f;
        Config.updateHpPercent = 0.2f;
        Config.updateSpeedPercent = 0.05f;
        Config.timeNoDamageToRecoverHp = 3;
        Config.recoverHpRate = 0.1f;
        Config.JumboxForce = 4;
        Config.DeadHitForece = 25;
        Config.humanDetectRadius = 110;
        Config.humanDetectRange = 60;
        Config.botMinDistanceToPlayer = 2.5f;

        var gm = new SceneObject("GamePlayManager");
        Manager = gm.AddComponent<GamePlayManager>();
        Manager.gameConfig = Config;
        Manager.assetCollection = Assets = AssetCollection.LoadDefault();
        Manager.playerProfile = Profile = PlayerProfile.CreateInstance<PlayerProfile>();
        Manager.currentLevelData = LevelData.CreateInstance<LevelData>();
        Manager.currentLevelData.hitRate = 1f;
        Manager.currentLevelData.enemy = 1;

        var floor = new SceneObject("Floor") { layer = GameLayers.Map };
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(400, 1, 400);
        box.center = new Vector3(0, -0.5f, 0);
        box.isStatic = true;

        var rigObject = TemplateLibrary.Build(BodyTemplates.PlayerRig);
        Rig = rigObject.GetComponent<PlayerRig>()!;
        Player = PlayerSetup.Attach(Rig);

        if (withHud)
        {
            UIManager.Instance!.ToString();
            View = GameService.ShowView<GamePlayView>(null, null)!;
        }

        var levelObject = new SceneObject("LevelController");
        Level = levelObject.AddComponent<LevelController>();
        Level.player = Player;
        Level.playerMovement = Player.playerMovement;
        Level.playerRotationController = Player.playerRotationController;
        // The tests fight at once: no upgrade popup 0.3 s later.
        Level.StopAllRoutines();
        Host.Step();
        // The level's first frame sets it up in preparation; the tests fight at once.
        Level.gamesState = GamesState.inGame;
        Player.ownedCamera!.transform.localPosition = Vector3.Zero;
        Player.ownedCamera.transform.localRotation = Quaternion.Identity;
        if (withHud) View!.StartGame();
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public GameConfig Config { get; }
    public AssetCollection Assets { get; }
    public PlayerProfile Profile { get; }
    public GamePlayManager Manager { get; }
    public LevelController Level { get; }
    public PlayerRig Rig { get; }
    public PlayerCombat Player { get; }
    public GamePlayView? View { get; }

    public void Step(double dt = HeadlessHost.DefaultStep) => Host.Step(dt);
    public void RunSeconds(double s) => Host.RunSeconds(s);

    /// <summary>A bot from the authored templates, standing at a point and started for the fight.</summary>
    public BotController AddBot(Team team, Vector3 at, VandrikId kind = VandrikId.vandrik0, WeaponId weapon = WeaponId.weapon0)
    {
        var template = Assets.GetRandomBot(team, kind)!;
        TemplateLibrary.Decorate(template.name, BotController.Decorate);
        var go = template.Instantiate(at, Quaternion.Identity);
        var bot = go.GetComponent<BotController>()!;
        bot.weaponID = weapon;
        bot.vandrikId = kind;
        Level.bots.Add(bot);
        return bot;
    }

    /// <summary>A wall on the map's layer between two floor points.</summary>
    public SceneObject AddWall(Vector3 center, Vector3 size)
    {
        var wall = new SceneObject("Wall") { layer = GameLayers.Map };
        wall.transform.position = center;
        var box = wall.AddComponent<BoxCollider>();
        box.size = size;
        box.isStatic = true;
        Physics.SyncTransforms();
        return wall;
    }

    /// <summary>Turns the player to face a point on the floor (level view).</summary>
    public void Face(Vector3 point)
    {
        var d = point - Player.transform.position;
        d.Y = 0;
        Player.transform.rotation = MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        Physics.SyncTransforms();
    }

    public void Dispose()
    {
        Host.Dispose();
        // The game manager listens to map scenes being built; that listening is static and outlives the host.
        Vandrik.Game.Maps.MapScenes.Built -= LevelSetup.OnMapBuilt;
        Screen.width = _oldW;
        Screen.height = _oldH;
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
