using System.Collections;
using System.Numerics;
using Engine;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Game;

/// <summary>
/// The long-lived game manager: shared data (level, tuning, catalogue, profile), the play-time counter,
/// the one entry point for rewarded ads and the pooled hit effects.
/// </summary>
public class GamePlayManager : Component
{
    /// <summary>Set when the component is created; never cleared.</summary>
    public static GamePlayManager? instance;

    private static readonly WaitSeconds OneSecond = new(1f);

    static GamePlayManager() { Runtime.OnReset(() => instance = null); }

    /// <summary>The current map scene's controller; it registers itself.</summary>
    public LevelController? levelController;
    /// <summary>The level being played; set by the start-up chain.</summary>
    public LevelData? currentLevelData;
    /// <summary>The level that follows a win, drawn (and stored) when the win happens; taken by the win popup.</summary>
    public LevelData? nextLevelData;
    public GameConfig? gameConfig;
    public AssetCollection? assetCollection;
    public PlayerProfile? playerProfile;
    /// <summary>Seconds of game time since the level started.</summary>
    public int timePlayLevel;
    /// <summary>The play-time count at each revive of this level.</summary>
    public List<int> reviveTime = new();
    /// <summary>True after leaving a level through the pause popup's home button, false after a win.</summary>
    public bool isReplay;

    protected override void Init()
    {
        instance = this;
        DontDestroyOnLoad(sceneObject);
        LevelSetup.Install();
    }

    protected override void Begin()
    {
        // The scene set-up normally gives the assets; the authored ones are loaded otherwise.
        gameConfig ??= GameConfig.LoadDefault();
        assetCollection ??= AssetCollection.LoadDefault();
        playerProfile ??= PlayerProfile.LoadDefault();
        playerProfile.LoadData();
        StartRoutine(IePlayTime());
    }

    private IEnumerator IePlayTime()
    {
        while (true)
        {
            yield return OneSecond;
            timePlayLevel++;
        }
    }

    /// <summary>
    /// The one entry point for rewarded ads: the action runs only when the ad paid; otherwise the
    /// no-video popup opens.
    /// </summary>
    public void OnWatchAds(Action? finishAction, RewardedPositionType pos) => OnWatchAds(finishAction, pos, null);

    /// <summary>
    /// A rewarded ad at the position: when it paid, the action runs; otherwise the no-video popup opens and
    /// notPaid runs. Either way <see cref="RewardedAnswered"/> tells what the road paid.
    /// </summary>
    public void OnWatchAds(Action? finishAction, RewardedPositionType pos, Action? notPaid)
    {
        var ads = AdsController.Instance;
        if (ads == null)
        {
            NotPaid(pos, notPaid);
            return;
        }
        ads.ShowReward2(
            _ => NotPaid(pos, notPaid),
            paid =>
            {
                if (!paid) { NotPaid(pos, notPaid); return; }
                finishAction?.Invoke();
                Answered(pos, true);
            },
            pos.ToString());
    }

    /// <summary>Raised once per rewarded request with its position and whether it paid (after the reward action ran).</summary>
    public static event Action<RewardedPositionType, bool>? RewardedAnswered;

    private static void NotPaid(RewardedPositionType pos, Action? notPaid)
    {
        GameService.ShowPopup<PopupNoVideo>();
        try { notPaid?.Invoke(); }
        catch (Exception e) { Log.Exception(e); }
        Answered(pos, false);
    }

    private static void Answered(RewardedPositionType pos, bool paid)
    {
        try { RewardedAnswered?.Invoke(pos, paid); }
        catch (Exception e) { Log.Exception(e); }
    }

    public void ResetTimePlay()
    {
        timePlayLevel = 0;
        reviveTime = new List<int>();
    }

    public void AddReviveTime() => reviveTime.Add(timePlayLevel);

    /// <summary>A blood effect looking from start toward end, placed most of the way there.</summary>
    public void SpawnBloodVfx(Vector3 start, Vector3 end)
    {
        var template = assetCollection?.bloodVfxTemplate;
        if (template == null) return;
        var d = end - start;
        var rot = d.LengthSquared() < 1e-10f ? Quaternion.Identity : MathUtil.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
        SpawnPooledEffect(template, start + 0.95f * d, rot);
    }

    public void SpawnMeleeAtkFx(Vector3 point)
    {
        var template = assetCollection?.meleeAtkFx;
        if (template != null) SpawnPooledEffect(template, point, Quaternion.Identity);
    }

    /// <summary>The creature's own swing effect at the point.</summary>
    public void SpawnMeleeAtkFxVandrik(Vector3 point, VandrikId id)
    {
        var template = assetCollection?.GetVandrikData(id)?.atkFpsFx;
        if (template != null) SpawnPooledEffect(template, point, Quaternion.Identity);
    }

    /// <summary>Takes an effect from the pool; it goes back by itself after its duration.</summary>
    public static SceneObject? SpawnPooledEffect(TemplateRef template, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!template.exists) return null;
        var go = ObjectPool.Spawn(template.template, position, rotation, parent);
        AutoDespawn.Ensure(go);
        return go;
    }
}
