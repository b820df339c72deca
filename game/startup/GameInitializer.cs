using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.UI;
using VandrikMobileSDK;

namespace Vandrik.Game;

/// <summary>
/// The game's side of the launch: starts the clock, loads the current level's map scene in the
/// background, waits for the SDK, handles the splash ad, loads the user's data and the live features,
/// then activates the map and shows the in-match view, posting the loading bar's targets on the way.
/// </summary>
public class GameInitializer : Component
{
    /// <summary>
    /// Online, how long (real seconds since launch) the start-up waits for the SDK before it goes on
    /// without it, so an outside service that never answers cannot hold the game on the loading screen.
    /// </summary>
    public const float SdkWaitLimitSeconds = 30f;

    /// <summary>The latest splash deadline a remote "time_wait_aoa" may set, in real seconds since launch.</summary>
    public const double SplashDeadlineLimitSeconds = 60;

    public Clock? Clock;
    public UserManager? userManager;
    public FeatureManager? featureManager;
    /// <summary>Holds the app-open controller; a copy is made at the end of the splash step.</summary>
    public ObjectTemplate? openAdsContainer;
    /// <summary>Holds the store-update check; a copy is made once the in-match view is up.</summary>
    public ObjectTemplate? inAppUpdateContainer;
    public SceneLoad? loadSceneOperation;

    protected override void Init()
    {
        DontDestroyOnLoad(sceneObject);
        Application.targetFrameRate = 60;
    }

    protected override void Begin() => StartRoutine(BuildChain());

    /// <summary>The chain: each step begins when the one before it has ended.</summary>
    protected virtual IEnumerator BuildChain()
    {
        yield return Step(InitClock());
        yield return Step(PreloadGameScene());
        yield return Step(InitSDK());
        yield return Step(LoadPlayerData());
        yield return Step(UpdateLoadingProgress(50f, 5f));
        yield return Step(UpdateLoadingProgress(70f, 1.5f));
        yield return Step(FetchRemoteData());
        yield return Step(UpdateLoadingProgress(90f, 1f));
        yield return Step(FetchFeatureData());
        yield return Step(EnterGame());
        yield return Step(UpdateLoadingProgress(100f, 0.2f));
    }

    // Each step runs as a routine of its own: a step that fails is logged and stopped by the engine,
    // and the chain goes on with the next one.
    private Routine Step(IEnumerator step) => StartRoutine(step);

    public virtual IEnumerator InitClock()
    {
        if (Clock != null) yield return Clock.Activate();
    }

    public IEnumerator PreloadGameScene()
    {
        yield return null;
        var manager = GamePlayManager.instance;
        var assets = manager?.assetCollection;
        if (manager == null || assets == null)
        {
            Log.Error("Start-up: no game manager with a catalogue; no map scene is loaded.");
            yield break;
        }
        var level = manager.playerProfile != null ? assets.GetCurrentPlayerLevel(manager.playerProfile) : assets.GetCurrentPlayerLevel();
        manager.currentLevelData = level;
        var sceneName = level.mapType.ToString();
        if (!Scenes.Exists(sceneName))
        {
            Log.Error($"Start-up: map scene '{sceneName}' is not registered; the game stays on the loading scene.");
            yield break;
        }
        loadSceneOperation = Scenes.LoadAsync(sceneName);
        loadSceneOperation.allowSceneActivation = false;
    }

    public virtual IEnumerator InitSDK()
    {
        if (IsOnline)
        {
            if (!SdkReadyOrLate())
                yield return new WaitUntil(SdkReadyOrLate);
            if (!SDKInitializer.isAllSdkInitialized)
                Log.Warning($"Start-up: the SDK was not ready after {SdkWaitLimitSeconds:0} s; going on without it.");
        }
        yield return UpdateLoadingProgress(25f, 0.2f);
        yield return new WaitSeconds(1f);
        AdsController.Instance?.ShowAdScreen(AdScreenType.Loading);
        yield return CheckSplashAds();
        yield return new WaitSeconds(2f);
        yield return null;
    }

    private static bool SdkReadyOrLate() =>
        SDKInitializer.isAllSdkInitialized || Time.realtimeSinceStartupAsDouble >= SdkWaitLimitSeconds;

    public virtual IEnumerator LoadPlayerData()
    {
        if (userManager != null) yield return userManager.LoadData();
    }

    public virtual IEnumerator FetchRemoteData()
    {
        yield return null;
    }

    public virtual IEnumerator FetchFeatureData()
    {
        if (featureManager == null) yield break;
        yield return featureManager.LoadFeaturesData();
        yield return featureManager.CheckDayAll(IsNewDay());
        yield return featureManager.StartAllFeature();
    }

    public virtual IEnumerator EnterGame()
    {
        yield return null;
        var load = loadSceneOperation;
        if (load != null)
        {
            load.allowSceneActivation = true;
            while (!load.isDone) yield return null;
        }
        GameService.ShowView<GamePlayView>(null, null);
        inAppUpdateContainer?.build();
    }

    /// <summary>Posts a loading-bar target one frame later; it does not wait for the bar to get there.</summary>
    public IEnumerator UpdateLoadingProgress(float percentage, float timeLoad)
    {
        yield return null;
        VandrikEventManager.LoadingProgressChange.Post(this, (percentage, timeLoad));
    }

    /// <summary>The splash-ad step, against the "time_wait_aoa" deadline in real seconds since launch.</summary>
    public IEnumerator CheckSplashAds()
    {
        double deadline = RemoteConfigManager.GetDuration(StringConstants.RC_TIME_WAIT_AOA, 0, SplashDeadlineLimitSeconds);
        bool Late() => Time.realtimeSinceStartupAsDouble > deadline;

        if (!IsOnline)
        {
            if (!Late()) yield return new WaitUntil(Late);
        }
        else
        {
            var ads = AdsController.Instance;
            double mode = RemoteConfigManager.GetDouble(StringConstants.RC_SPLASH_AD_TYPE, 0);
            switch (Truncate(mode))
            {
                case 0:
                    bool Ready() => (ads != null && ads.IsOpenAdHasLoaded()) || Late();
                    if (!Ready()) yield return new WaitUntil(Ready);
                    break;
                case 1:
                    while (true)
                    {
                        if (Late() || AdsController.hasShowOpenAds)
                        {
                            AdsController.hasShowOpenAds = true;
                            break;
                        }
                        ads?.ShowSplashInter();
                        Bug.Log(string.Format(CultureInfo.InvariantCulture, "CheckSplashAds inter {0}, at {1}", deadline, AdsController.countryCode));
                        yield return new WaitSeconds(1f);
                    }
                    break;
            }
        }
        openAdsContainer?.build();
    }

    /// <summary>The mode as a whole number, cut toward zero; a value that is no number is no mode.</summary>
    private static long Truncate(double mode) =>
        double.IsFinite(mode) && Math.Abs(mode) < long.MaxValue ? (long)mode : long.MinValue;

    /// <summary>
    /// Whether today differs from the stored "login_day" date (a missing or unreadable one counts as a
    /// new day). Today is stored before the answer, always.
    /// </summary>
    public static bool IsNewDay()
    {
        var stored = Prefs.GetString(PlayerPrefsKey.LOGIN_DAY, "");
        bool valid = stored.TryGetDate(out var date);
        var today = DeviceClock.Now;
        Prefs.SetString(PlayerPrefsKey.LOGIN_DAY, today.ToDateString(VandrikExtensions.DateFormat));
        return !valid || date.Date != today.Date;
    }

    private static bool IsOnline => Network.internetReachability != Reachability.NotReachable;
}
