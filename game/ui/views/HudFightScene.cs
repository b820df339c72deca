using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Game;
using Vandrik.Game.Bodies;
using Vandrik.Game.Maps;

namespace Vandrik.UI;

/// <summary>
/// Developer scenes that open a fight at once, for looking at the HUD in the window: "hud-fight" starts a
/// level on map1 with a rifle and keeps the crosshair on the nearest enemy; "hud-win" does the same and ends
/// the level with a win a moment later (the win camera, then the win popup). They stand in for the home
/// screen and the selection popup, doing what those do when a level is chosen. The level is played by the real
/// level controller, so a win counts in the stored progress as on the normal road: give --data-dir a throwaway
/// folder.
/// </summary>
public static class HudFightScene
{
    public const string FightName = "hud-fight";
    public const string WinName = "hud-win";

    public static void Register(SceneSystem scenes)
    {
        // The map scene's build index, so the minimap shows map1.
        int index = (int)MapType.map1 + 1;
        if (!scenes.Exists(FightName)) scenes.Register(FightName, _ => Build(win: false), index);
        if (!scenes.Exists(WinName)) scenes.Register(WinName, _ => Build(win: true), index);
    }

    public static void Build(bool win)
    {
        GameLayers.Register();
        var manager = GamePlayManager.instance;
        if (manager == null)
        {
            manager = new SceneObject("GamePlayManager").AddComponent<GamePlayManager>();
            manager.gameConfig = GameConfig.LoadDefault();
            manager.assetCollection = AssetCollection.LoadDefault();
            manager.playerProfile = PlayerProfile.LoadDefault();
        }
        manager.currentLevelData = FightLevel(manager.assetCollection!);
        UIManager.Instance?.ToString();
        GameService.ShowView<GamePlayView>(null, null);

        var scene = MapScenes.Build(MapType.map1);
        if (scene.player != null) PlayerSetup.Attach(scene.player);
        var driver = new SceneObject("HudFightDriver").AddComponent<HudFightDriver>();
        driver.win = win;
    }

    /// <summary>A level of the table with a few bots on each side, played on map1.</summary>
    private static LevelData FightLevel(AssetCollection assets)
    {
        var source = assets.levelDatas.Values.Where(l => l.enemy >= 3 && l.ally >= 2).OrderBy(l => l.enemy).FirstOrDefault()
            ?? assets.levelDatas.Values.FirstOrDefault();
        var level = LevelData.CreateInstance<LevelData>();
        if (source != null)
        {
            level.level = source.level; level.ally = source.ally; level.enemy = source.enemy;
            level.minEnemySpawn = source.minEnemySpawn; level.maxEnemySpawn = source.maxEnemySpawn;
            level.botGrowHp = source.botGrowHp; level.botGrowAttack = source.botGrowAttack;
            level.hitRate = source.hitRate; level.reward = source.reward; level.ASPDModify = source.ASPDModify;
            level.detectRadiusIncrease = source.detectRadiusIncrease; level.detectRangeIncrease = source.detectRangeIncrease;
        }
        else
        {
            level.ally = 2; level.enemy = 3; level.minEnemySpawn = 18; level.maxEnemySpawn = 28; level.hitRate = 0.4f; level.reward = 100; level.ASPDModify = 1;
        }
        level.mapType = MapType.map1;
        return level;
    }
}

/// <summary>Starts the level as the selection popup would, then aims at the nearest enemy (and, for a win, ends it).</summary>
public class HudFightDriver : Component
{
    public bool win;
    public WeaponId weapon = WeaponId.weapon2;

    private double _start;
    private bool _started, _finishing;

    protected override void Begin() => _start = Time.timeAsDouble;

    protected override void Frame()
    {
        var level = GamePlayManager.instance?.levelController;
        var view = GamePlayView.Current;
        if (level == null || view == null || level.player == null) return;
        double t = Time.timeAsDouble - _start;
        if (!_started)
        {
            if (t < 0.5) return;
            Begin(level, view);
            return;
        }
        if (level.gamesState != GamesState.inGame) return;
        var player = level.player;
        var target = NearestEnemy(level, player);
        if (target != null) Aim(player, target);
        if (win && !_finishing && t > 1.5 && target != null)
        {
            // The other enemies fall to the player's earlier shots; the last one is left for the crosshair.
            _finishing = true;
            foreach (var b in level.bots)
                if (b != target && !b.isDead && b.Team() != player.Team()) b.TakeDamage(b.hp + 1f, player, b.transform.position + new Vector3(0, 2.5f, 0));
            player.damage *= 50f;
        }
    }

    private void Begin(LevelController level, GamePlayView view)
    {
        _started = true;
        GameService.CloseAllPopup(false, null);
        view.SetHidden(false);
        var player = level.player!;
        player.team = Team.human;
        level.SpawnBot();
        player.MoveCameraToDefaultPos();
        player.SelectWeapon(weapon);
        level.StartGame();
        view.StartGame();
        view.ShowMissionText("Kill all the vandriks!");
        GameService.PlayMusic(SoundID.BG_Gameplay, true);
    }

    private static BotController? NearestEnemy(LevelController level, PlayerCombat player)
    {
        BotController? best = null;
        float bestD = float.MaxValue;
        foreach (var b in level.bots)
        {
            if (b == null || b.isDead || b.Team() == player.Team()) continue;
            float d = Vector3.Distance(b.transform.position, player.transform.position);
            if (d < bestD) { bestD = d; best = b; }
        }
        return best;
    }

    /// <summary>Turns the body and the view so the crosshair rests on the target's chest.</summary>
    private static void Aim(PlayerCombat player, BotController target)
    {
        var rot = player.playerRotationController;
        var cam = player.ownedCamera;
        if (rot == null || cam == null) return;
        var chest = target.transform.position + new Vector3(0, 1.2f, 0);
        var d = chest - player.transform.position;
        var flat = new Vector3(d.X, 0, d.Z);
        if (flat.LengthSquared() < 1e-4f) return;
        var want = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
        player.transform.rotation = Quaternion.Slerp(player.transform.rotation, want, MathUtil.Clamp01(Time.deltaTime * 6f));
        var eye = cam.transform.position;
        var toChest = chest - eye;
        float pitch = -MathF.Atan2(toChest.Y, new Vector2(toChest.X, toChest.Z).Length()) * MathUtil.Rad2Deg;
        rot.xRotation = MathUtil.Lerp(rot.xRotation, pitch, Time.deltaTime * 6f);
        if (rot.cameraQuaternion != null) rot.cameraQuaternion.localEulerAngles = new Vector3(rot.xRotation, 0, 0);
    }
}
