using System.Collections;
using System.Numerics;
using Engine;
using Vandrik.Audio;
using Vandrik.Foundation;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Game;

/// <summary>
/// The controller of one level on its map scene: its state, the bots and their spawning, win and loss,
/// the end sequence, revive, explosions and the lists of enemies.
/// </summary>
public class LevelController : Component
{
    /// <summary>Human skins a bot can wear: 0 to 7.</summary>
    public const int HumanSkinCount = 8;
    public const float SpawnSpacing = 2f;
    public const int SpawnTriesPerPoint = 30;
    public const float WinTimeScale = 0.4f;
    public const float EndGameDelay = 2f;
    public const float PopupUpgradeDelay = 0.3f;

    private static readonly WaitSeconds EndGameWait = new(EndGameDelay);
    private static readonly WaitSeconds PopupUpgradeWait = new(PopupUpgradeDelay);

    /// <summary>Every bot of the level, alive or dead, in spawn order.</summary>
    public List<BotController> bots = new();
    public List<ExpolosionBox> expolosionBoxes = new();
    public int vandrikRemain;
    public int humanRemain;
    public PlayerCombat? player;
    public PlayerMovement? playerMovement;
    public PlayerRotationController? playerRotationController;
    public GamesState gamesState;
    public LevelData? levelData;
    private bool _winStageEndSent;
    public PlayerProfile? playerProfile;
    /// <summary>Whether this level's loss has been told to the live features (a revived player may fall again).</summary>
    private bool _lossPosted;

    protected override void Init()
    {
        var manager = GamePlayManager.instance;
        if (manager == null)
        {
            Log.Error("LevelController created without a game manager; the level cannot start.");
            return;
        }
        manager.levelController = this;
        playerProfile = manager.playerProfile;
        levelData = manager.currentLevelData;
        StartRoutine(IEShowPopupUpgrade());
    }

    protected override void Begin()
    {
        gamesState = GamesState.prepare;
        // The scene set-up may add the player after the level: find it then.
        if (player == null) player = FindFirst<PlayerCombat>();
        if (playerMovement == null) playerMovement = FindFirst<PlayerMovement>();
        if (playerRotationController == null) playerRotationController = FindFirst<PlayerRotationController>();
        var config = GamePlayManager.instance?.gameConfig;
        var cam = player != null ? player.ownedCamera : null;
        if (config != null && cam != null)
        {
            cam.transform.position = config.overviewCameraPos;
            cam.transform.rotation = MathUtil.FromEuler(config.overviewCameraRotation);
        }
    }

    /// <summary>After 0.3 s the HUD is reset and the upgrade popup, the home screen between levels, opens.</summary>
    public IEnumerator IEShowPopupUpgrade()
    {
        yield return PopupUpgradeWait;
        GamePlayView.Current?.ResetView();
        GameService.ShowPopup<PopupUpgrade>();
    }

    // ---- Bots

    /// <summary>Spawns the bots of both teams around the player; allies at the tuning's ally range, enemies at the level's
    /// (anywhere on the walkable area when none finds room there).</summary>
    public void SpawnBot()
    {
        var manager = GamePlayManager.instance;
        var config = manager?.gameConfig;
        var assets = manager?.assetCollection;
        if (player == null || levelData == null || config == null || assets == null)
        {
            Log.Error("SpawnBot: the level is not set up (player, level data, tuning or catalogue missing).");
            return;
        }
        int humanCount, vandrikCount;
        float humanMin, humanMax, vandrikMin, vandrikMax;
        if (player.Team() == Team.human)
        {
            humanCount = levelData.ally; humanMin = config.humanSpawnDis.X; humanMax = config.humanSpawnDis.Y;
            vandrikCount = levelData.enemy; vandrikMin = levelData.minEnemySpawn; vandrikMax = levelData.maxEnemySpawn;
        }
        else
        {
            humanCount = levelData.enemy; humanMin = levelData.minEnemySpawn; humanMax = levelData.maxEnemySpawn;
            vandrikCount = levelData.ally; vandrikMin = config.humanSpawnDis.X; vandrikMax = config.humanSpawnDis.Y;
        }

        var weaponIds = GetRandomWeaponIds(humanCount);
        var skinIds = GetRandomHumanSkinIds(humanCount);
        var vandrikIds = GetRandomVandrikIds(vandrikCount);

        var center = player.transform.position;
        var humanPoints = GetRandomPointsOnNavMeshAround(center, humanCount, humanMin, humanMax, SpawnSpacing, SpawnTriesPerPoint);
        var vandrikPoints = GetRandomPointsOnNavMeshAround(center, vandrikCount, vandrikMin, vandrikMax, SpawnSpacing, SpawnTriesPerPoint);
        // A level without an enemy could never be won: the enemies are looked for over the whole walkable area then.
        if (player.Team() == Team.human) vandrikPoints = EnemyPointsAnywhere(vandrikPoints, center, vandrikCount);
        else humanPoints = EnemyPointsAnywhere(humanPoints, center, humanCount);

        for (int i = 0; i < humanPoints.Count; i++)
        {
            var bot = CreateBot(assets.GetRandomBot(Team.human, default), humanPoints[i]);
            if (bot == null) continue;
            bot.weaponID = weaponIds[i];
            bot.SetHumanSkin(skinIds[i]);
            bots.Add(bot);
        }
        for (int i = 0; i < vandrikPoints.Count; i++)
        {
            var bot = CreateBot(assets.GetRandomBot(Team.vandrik, vandrikIds[i]), vandrikPoints[i]);
            if (bot == null) continue;
            bots.Add(bot);
        }
    }

    /// <summary>The enemies' points as found, or, when none was, points anywhere on the walkable area (logged).</summary>
    private static List<Vector3> EnemyPointsAnywhere(List<Vector3> found, Vector3 center, int count)
    {
        if (found.Count > 0 || count <= 0) return found;
        var points = Navigation.grid is { } g
            ? GetRandomPointsOnNavMeshAround(center, count, 0f, MathF.Max(g.width, g.depth) * g.cellSize, SpawnSpacing, SpawnTriesPerPoint)
            : found;
        Log.Warning($"SpawnBot: no room for the enemies around the player at {center}; {points.Count} of {count} placed elsewhere on the map.");
        return points;
    }

    private static BotController? CreateBot(TemplateRef? template, Vector3 point)
    {
        if (template == null)
        {
            Log.Error("SpawnBot: no bot template for a team.");
            return null;
        }
        TemplateLibrary.Decorate(template.name, BotController.Decorate);
        var go = template.Instantiate(point, Quaternion.Identity);
        var bot = go.GetComponent<BotController>();
        if (bot == null)
        {
            BotController.Decorate(go);
            bot = go.GetComponent<BotController>();
        }
        return bot;
    }

    /// <summary>Starts the fight: the pools are filled for the level's fighters, bots decide, the HUD shows the counts and the minimap, play time restarts; a level
    /// without an enemy is won at once.</summary>
    public void StartGame()
    {
        FightPools.Prewarm(this);
        gamesState = GamesState.inGame;
        for (int i = 0; i < bots.Count; i++) bots[i].BotStartGame();
        UpdatePlayerRemain();
        if (!AnyEnemyBotAlive())
        {
            // Nothing to fight: the level is won at once rather than left with no way to end it.
            Log.Error("StartGame: the level has no enemy bot; it is won at once.");
            Win(null);
        }
        var view = GamePlayView.Current;
        if (view != null)
        {
            view.minimap?.SetBotMinimap(bots, player);
            view.UpdateMinimap();
        }
        GamePlayManager.instance?.ResetTimePlay();
        TrackingEvent.LogStageStart();
    }

    /// <summary>Counts the living of each team, the player included, and shows them on the HUD.</summary>
    public void UpdatePlayerRemain()
    {
        int v = 0, h = 0;
        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            if (b == null || b.isDead) continue;
            if (b.team == Team.vandrik) v++; else h++;
        }
        if (player != null && !player.isDead)
        {
            if (player.Team() == Team.vandrik) v++; else h++;
        }
        vandrikRemain = v;
        humanRemain = h;
        GamePlayView.Current?.UpdatePlayerRemain(vandrikRemain, humanRemain);
    }

    /// <summary>Called by every bot's death: the level is won when no bot of another team is left alive.</summary>
    public void CheckWin(BotController lastBot)
    {
        if (gamesState == GamesState.inGame && !AnyEnemyBotAlive()) Win(lastBot);
        UpdatePlayerRemain();
    }

    /// <summary>
    /// The win: the raised level (and, past the table, the next map's draw) with the level's coins, their
    /// record written at once, all in one save before anything else runs, so a kill at any later moment
    /// finds the level raised with its coins. Then the live features hear of it, and the end sequence.
    /// </summary>
    private void Win(BotController? lastBot)
    {
        gamesState = GamesState.win;
        int levelWon = playerProfile?.level ?? 0;
        if (playerProfile != null)
        {
            playerProfile.level++;
            var manager = GamePlayManager.instance;
            var assets = manager?.assetCollection;
            if (manager != null && assets != null) manager.nextLevelData = assets.GetCurrentPlayerLevel(playerProfile);
            int reward = Math.Max(0, levelData?.reward ?? 0);
            if (reward > 0) playerProfile.AddCoin(reward, ResourceChangePos.win);
            else playerProfile.SaveData();
            SafePlayerPrefs.FlushToPlayerPrefs();
        }
        LevelResults.PostWin(levelWon);
        StartRoutine(IeEndGame(true, lastBot));
        OnBotEndGame();
    }

    private bool AnyEnemyBotAlive()
    {
        var playerTeam = player != null ? player.Team() : Team.human;
        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            if (b != null && !b.isDead && b.team != playerTeam) return true;
        }
        return false;
    }

    /// <summary>Called by the player's death: the loss (told to the live features once per level), then the end sequence.</summary>
    public void Lose()
    {
        if (gamesState != GamesState.inGame) return;
        gamesState = GamesState.lose;
        if (!_lossPosted)
        {
            _lossPosted = true;
            LevelResults.PostLose(playerProfile?.level ?? 0);
        }
        // The dead player no longer counts among the living on the HUD and the lose popup.
        UpdatePlayerRemain();
        StartRoutine(IeEndGame(false, null));
        OnBotEndGame();
    }

    /// <summary>Bots drop their targets; the living ones cheer.</summary>
    public void OnBotEndGame()
    {
        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            if (b == null) continue;
            b.OnEndGame();
        }
    }

    /// <summary>
    /// The end sequence: on a win, slow motion behind the win camera; 2 s of game time later the win or lose
    /// popup opens and time runs normally again.
    /// </summary>
    public IEnumerator IeEndGame(bool isWin, BotController? lastBot)
    {
        if (isWin)
        {
            Time.timeScale = WinTimeScale;
            if (player != null && lastBot != null) player.PlayWinTweenCamera(lastBot);
        }
        yield return EndGameWait;
        var manager = GamePlayManager.instance;
        if (isWin)
        {
            GameService.ShowPopup<PopupWinLevel>(null, levelData?.reward ?? 0);
            if (playerProfile != null) playerProfile.playerLoseStreak = 0;
            if (manager != null) manager.isReplay = false;
            _winStageEndSent = true;
            TrackingEvent.LogStageEnd(ResultState.win, "");
        }
        else
        {
            GameService.ShowPopup<PopupLose>();
            if (playerProfile != null) playerProfile.playerLoseStreak++;
        }
        Time.timeScale = 1f;
    }

    /// <summary>A quit between a win and its popup: the win's stage end is sent if the end sequence had not reached it.</summary>
    protected override void Quitting()
    {
        if (gamesState != GamesState.win || _winStageEndSent) return;
        _winStageEndSent = true;
        TrackingEvent.LogStageEnd(ResultState.win, "");
    }

    /// <summary>Brings the player back after the lose popup's rewarded ad; bots decide again; won at once when no enemy
    /// is left. Only a lost level revives.</summary>
    public void Revive()
    {
        if (gamesState != GamesState.lose) return;
        if (player != null) player.Revive();
        gamesState = GamesState.inGame;
        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            if (b == null) continue;
            StartRoutine(b.IeBotAction());
            b.isWin = false;
        }
        GameService.StopMusic();
        GameService.PlayMusic(SoundID.BG_Gameplay, true);
        GamePlayManager.instance?.AddReviveTime();
        // The last enemy may have died while the player lay dead (a shot or blast still on its way), when no win
        // could count: the revived player has nobody left to fight, so the level is won now.
        if (!AnyEnemyBotAlive()) Win(null);
    }

    // ---- Explosions and enemies

    /// <summary>
    /// An explosion at a point: bots and boxes within the area (measured on the ground) and the player
    /// (measured in space) take the damage less distance ÷ area. Nobody is spared, the attacker's team included.
    /// </summary>
    public void CreateExpolosion(float damage, float bulletExpolosionArea, Vector3 point, Character? attacker)
    {
        var vfx = GamePlayManager.instance?.assetCollection?.expolosionVfx;
        if (vfx != null) GamePlayManager.SpawnPooledEffect(vfx, point, Quaternion.Identity);

        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            if (b == null) continue;
            float d = HorizontalDistance(b.transform.position, point);
            if (d < bulletExpolosionArea) b.TakeDamage(damage - d / bulletExpolosionArea, attacker, point);
        }
        for (int i = 0; i < expolosionBoxes.Count; i++)
        {
            var box = expolosionBoxes[i];
            if (box == null || box.exploded) continue;
            float d = HorizontalDistance(box.transform.position, point);
            if (d < bulletExpolosionArea) box.TakeDamage(damage - d / bulletExpolosionArea, attacker, point);
        }
        if (player != null)
        {
            float d = Vector3.Distance(player.transform.position, point);
            if (d < bulletExpolosionArea) player.TakeDamage(damage - d / bulletExpolosionArea, attacker, point);
        }
    }

    public static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>Live bots of other teams in list order, then the player (dead or alive) when on another team.</summary>
    public List<Character> GetEnemies(Team team)
    {
        var list = new List<Character>();
        GetEnemies(team, list);
        return list;
    }

    /// <summary>The same list, written into a list the caller keeps (cleared first).</summary>
    public void GetEnemies(Team team, List<Character> into)
    {
        into.Clear();
        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            if (b != null && !b.isDead && b.team != team) into.Add(b);
        }
        if (player != null && player.Team() != team) into.Add(player);
    }

    /// <summary>True while fewer than 2 live bots hunt the player.</summary>
    public bool canBotChasePlayer()
    {
        if (player == null) return true;
        int hunters = 0;
        for (int i = 0; i < bots.Count; i++)
        {
            var b = bots[i];
            if (b != null && !b.isDead && ReferenceEquals(b.currentTarget, player)) hunters++;
        }
        return hunters < 2;
    }

    /// <summary>Spawned enemies (dead ones included) × 100 ÷ the level's enemy count; 0 without enemies.</summary>
    public int LevelCompletePercent()
    {
        if (levelData == null || levelData.enemy <= 0) return 0;
        var playerTeam = player != null ? player.Team() : Team.human;
        int n = 0;
        for (int i = 0; i < bots.Count; i++)
            if (bots[i] != null && bots[i].team != playerTeam) n++;
        return n * 100 / levelData.enemy;
    }

    // ---- Spawning helpers

    public static List<WeaponId> GetRandomWeaponIds(int count) => Draw(Enum.GetValues<WeaponId>(), count);

    public static List<VandrikId> GetRandomVandrikIds(int count) => Draw(Enum.GetValues<VandrikId>(), count);

    public static List<int> GetRandomHumanSkinIds(int count)
    {
        var skins = new int[HumanSkinCount];
        for (int i = 0; i < skins.Length; i++) skins[i] = i;
        return Draw(skins, count);
    }

    /// <summary>Draws without repetition from a bag of all values, refilled when it runs empty.</summary>
    private static List<T> Draw<T>(T[] values, int count)
    {
        var result = new List<T>(Math.Max(0, count));
        var bag = new List<T>(values.Length);
        for (int i = 0; i < count; i++)
        {
            if (bag.Count == 0)
            {
                if (values.Length == 0) break;
                bag.AddRange(values);
            }
            int k = EngineRandom.Range(0, bag.Count);
            result.Add(bag[k]);
            bag.RemoveAt(k);
        }
        return result;
    }

    /// <summary>
    /// Up to <paramref name="pointCount"/> walkable points at a random distance in the range around the centre,
    /// at least <paramref name="minDistanceBetweenPoints"/> apart, within maxTryPerPoint × pointCount tries.
    /// </summary>
    public static List<Vector3> GetRandomPointsOnNavMeshAround(Vector3 center, int pointCount, float minDistanceFromCenter,
        float maxDistanceFromCenter, float minDistanceBetweenPoints, int maxTryPerPoint)
    {
        var points = new List<Vector3>();
        long total = (long)maxTryPerPoint * pointCount;
        if (total <= 0) return points;
        for (long t = 0; t < total && points.Count < pointCount; t++)
        {
            var c = EngineRandom.insideUnitCircle;
            var dir = c.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(c);
            float distance = EngineRandom.Range(minDistanceFromCenter, maxDistanceFromCenter);
            var probe = center + new Vector3(dir.X * distance, 0f, dir.Y * distance);
            if (!Navigation.SamplePosition(probe, 2f, out var hit)) continue;
            bool free = true;
            for (int i = 0; i < points.Count; i++)
                if (Vector3.Distance(points[i], hit) < minDistanceBetweenPoints) { free = false; break; }
            if (free) points.Add(hit);
        }
        return points;
    }

    /// <summary>Takes the player's parts from the player's object.</summary>
    public void AttachPlayer(SceneObject? playerObject)
    {
        if (playerObject == null) return;
        player ??= playerObject.GetComponentInChildren<PlayerCombat>(includeInactive: true);
        playerMovement ??= playerObject.GetComponentInChildren<PlayerMovement>(includeInactive: true);
        playerRotationController ??= playerObject.GetComponentInChildren<PlayerRotationController>(includeInactive: true);
    }

    /// <summary>Where the player looks from: its camera, else its object.</summary>
    public Transform? PlayerViewTransform()
    {
        if (player == null) return null;
        return player.ownedCamera != null ? player.ownedCamera.transform : player.transform;
    }

    /// <summary>Finds the scene's player parts and explosive boxes (the scene normally holds them already).</summary>
    public void GetRef()
    {
        playerMovement = FindFirst<PlayerMovement>();
        playerRotationController = FindFirst<PlayerRotationController>();
        player = FindFirst<PlayerCombat>();
        expolosionBoxes = FindAll<ExpolosionBox>();
    }
}
