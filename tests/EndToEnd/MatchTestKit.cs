using System.Numerics;
using Engine;
using Vandrik.Game;
using Vandrik.Game.Bodies;
using Vandrik.Game.Maps;
using Vandrik;
using Vandrik.UI;

namespace EndToEnd;

/// <summary>
/// A level on a real map with the authored content, played from the upgrade and selection popups on the
/// headless host, with a scripted player that aims at the nearest enemy and walks toward it.
/// </summary>
internal sealed class MatchTestKit : IDisposable
{
    public MatchTestKit(int seed, int storedLevel, string? dataDir = null)
    {
        DataDir = dataDir ?? Path.Combine(Path.GetTempPath(), "vandrik-match-" + Guid.NewGuid().ToString("N"));
        Host = new HeadlessHost(new RuntimeOptions { DataDir = DataDir, Seed = seed });
        Log.ConsoleEnabled = false;
        Log.Capture = true;
        Prefs.SetInt(PlayerProfile.KeyLevel, storedLevel);
        Prefs.Save();
        var go = new SceneObject("GamePlayManager");
        Manager = go.AddComponent<GamePlayManager>();
        Host.Step();
        MapScenes.RegisterAll();
        Manager.currentLevelData = Manager.assetCollection!.GetCurrentPlayerLevel(Manager.playerProfile!);
        Scenes.Load(Manager.currentLevelData.mapType.ToString());
        Host.Step();
    }

    public string DataDir { get; }
    public HeadlessHost Host { get; }
    public GamePlayManager Manager { get; }
    public LevelController Level => Manager.levelController!;
    public PlayerCombat Player => Level.player!;
    public PlayerProfile Profile => Manager.playerProfile!;

    public static bool Showing<T>() where T : Window => UIManager.Instance?.IsPopupShowing<T>() ?? false;

    /// <summary>
    /// The level started as the selection popup starts it, after the home screen has opened: the player's
    /// team, the bots, then the weapon or creature and the start.
    /// </summary>
    public void Start(Team team, WeaponId weapon) => Start(team, () => Player.SelectWeapon(weapon));

    public void Start(Team team, VandrikId creature) => Start(team, () => Player.SelectVandrik(creature));

    private void Start(Team team, Action choose)
    {
        Assert.True(Host.RunUntil(Showing<PopupUpgrade>, 2), "the upgrade popup never opened");
        GameService.ClosePopup<PopupUpgrade>();
        Player.MoveCameraToDefaultPos();
        Host.RunSeconds(1.1);
        Player.team = team;
        Level.SpawnBot();
        choose();
        Level.StartGame();
        Assert.Equal(GamesState.inGame, Level.gamesState);
    }

    public IEnumerable<BotController> LiveEnemies() =>
        Level.bots.Where(b => !b.isDead && b.team != Player.Team());

    /// <summary>
    /// One frame of the scripted player: faces the nearest live enemy (turning the body and pitching the
    /// camera so the screen centre is on its chest) and walks toward it until within the given distance.
    /// </summary>
    public void ScriptedStep(float keepDistance)
    {
        var target = LiveEnemies().OrderBy(b => Vector3.Distance(b.transform.position, Player.transform.position)).FirstOrDefault();
        if (target != null && !Player.isDead)
        {
            var rig = Player.GetComponent<PlayerRig>()!;
            var eye = rig.camera!.transform.position;
            var chest = target.transform.position + new Vector3(0, 1.6f, 0);
            var flat = chest - Player.transform.position;
            flat.Y = 0;
            if (flat.LengthSquared() > 1e-4f)
            {
                Player.transform.rotation = MathUtil.LookRotation(Vector3.Normalize(flat), Vector3.UnitY);
                float pitch = MathF.Atan2(eye.Y - chest.Y, flat.Length()) * MathUtil.Rad2Deg;
                if (rig.cameraPivot != null) rig.cameraPivot.localRotation = MathUtil.FromEuler(new Vector3(pitch, 0, 0));
                float dist = flat.Length();
                if (dist > keepDistance && rig.controller != null)
                    rig.controller.Move(Vector3.Normalize(flat) * MathF.Min(dist - keepDistance, 10f * Time.deltaTime));
            }
        }
        Host.Step();
    }

    /// <summary>Plays with the scripted player until the condition holds; false after maxSeconds.</summary>
    public bool FightUntil(Func<bool> done, float keepDistance, double maxSeconds)
    {
        double end = Host.Clock.Now + maxSeconds;
        while (!done())
        {
            if (Host.Clock.Now > end) return false;
            ScriptedStep(keepDistance);
        }
        return true;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
