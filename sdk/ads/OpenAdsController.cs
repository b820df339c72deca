using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// Shows an app-open ad once after the loading sequence (when none was shown during the splash step)
/// and again when the player comes back to the app, under the pacing asset's thresholds and the
/// remote "appopen_interval". One kept instance that survives scene changes.
/// </summary>
public class OpenAdsController : Component
{
    public int startAppCheckAt = 1;
    public int appBackCheckAt = 2;
    public int stageCheckAt;
    private bool _sessionStart;
    public static OpenAdsController? Instance;
    private readonly string _openAppCount = "open_app_count";
    private double _lastTimeWatchOpenAds;
    private bool _isAOAAdmob;
    public static bool AOAShowing;

    static OpenAdsController()
    {
        Runtime.OnReset(() => { Instance = null; AOAShowing = false; });
    }

    /// <summary>Launches and returns counted so far (stored through the settings cache).</summary>
    public int OpenAppCount
    {
        get => SDKPlayerPrefs.GetInt(_openAppCount, 0);
        set => SDKPlayerPrefs.SetInt(_openAppCount, value);
    }

    /// <summary>The launch check has finished.</summary>
    public bool SessionStarted => _sessionStart;

    /// <summary>Returns to the app show nothing here because the app-open network handles them.</summary>
    public bool IsAOAAdmob => _isAOAAdmob;

    private static double Now() => PlatformServices.UnbiasedTime.UtcNow.ToJavaTimeStamp();

    protected override void Init()
    {
        if (Instance != null)
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
        DontDestroyOnLoad(sceneObject);
    }

    protected override void Begin()
    {
        // A copy that destroyed itself on creation takes no part.
        if (!ReferenceEquals(Instance, this)) return;
        OnFirstFrame();
    }

    /// <summary>The first-frame step: thresholds, mediation, counter, launch check.</summary>
    protected virtual void OnFirstFrame()
    {
        var pacing = AdsConfigManager.Instance;
        if (pacing != null)
        {
            startAppCheckAt = pacing.aoaSessionCheck;
            appBackCheckAt = pacing.appBackCheck;
            stageCheckAt = pacing.aoaLevelCheck;
        }
        CheckAOAMediation();
        OpenAppCount += 1;
        Log.Info("Open ads start");
        _lastTimeWatchOpenAds = 0;
        AdsController.OnAppOpenAdsClose -= OnAppOpenAdsClose;
        AdsController.OnAppOpenAdsClose += OnAppOpenAdsClose;
        _ = CheckShowOpenAdsAtStart();
    }

    public void CheckAOAMediation()
    {
        int n = (int)RemoteConfigManager.GetDouble(StringConstants.RC_AOA_MEDIATION, 1);
        if (n <= 0) return;
        var list = AdsController.Instance?.GetMediationsByFormat(AdType.app_open);
        if (list == null || list.Count == 0) return;
        var wanted = (MediationType)(n - 1);
        if (list.Contains(wanted)) _isAOAAdmob = wanted == MediationType.Admob;
    }

    /// <summary>The launch check: an app-open ad 200 ms on when none was shown and the count reached its threshold.</summary>
    public virtual async Task CheckShowOpenAdsAtStart()
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "CheckShowOpenAdsAtStart {0}, {1} at {2}",
            OpenAppCount, AdsController.hasShowOpenAds, Time.realtimeSinceStartup));
        AOAShowing = true;
        try
        {
            if (!AdsController.hasShowOpenAds && OpenAppCount >= startAppCheckAt)
            {
                AdsController.hasShowOpenAds = true;
                await Runtime.World.Timers.Delay(200);
                if (this == null) return;
                ShowOpenAds(false, true);
            }
            else
            {
                await Runtime.World.Timers.Delay(200);
            }
        }
        finally
        {
            _sessionStart = true;
            AOAShowing = false;
        }
    }

    public virtual void ShowOpenAds(bool isBlock, bool isOpenApp)
    {
        if (RemoteConfigManager.GetDouble(StringConstants.RC_AOA_MEDIATION, 1) <= 0)
        {
            GameAnalyticsV2.VandrikLogError("Firebase config " + StringConstants.RC_AOA_MEDIATION + " is OFF");
            return;
        }
        AdsController.Instance?.ShowAppOpenAd(isBlock, isOpenApp);
    }

    public void OnAppOpenAdsClose()
    {
        _lastTimeWatchOpenAds = Now();
        AOAShowing = false;
    }

    protected override void Paused(bool paused) => OnPauseChanged(paused);

    /// <summary>
    /// The pause step. The engine has no 2D physics, so only the collection runs on pause: a full one, in the
    /// background, so the pausing frame does not wait for it (a full ad pauses the app every few levels).
    /// </summary>
    protected virtual void OnPauseChanged(bool paused)
    {
        if (paused)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: false);
            return;
        }
        if (!_isAOAAdmob && CheckConditionAOA()) CheckShowOpenAdWhenBack();
    }

    public virtual void CheckShowOpenAdWhenBack()
    {
        MainThreadDispatcher.ExecuteInUpdate(() =>
        {
            if (AdsController.isShowing || AdsController.AnyFullscreenAdUp() || !_sessionStart || AOAShowing) return;
            OpenAppCount += 1;
            int interval = (int)AdDurations.AppOpenIntervalSeconds();
            double elapsed = Now().DeltaSecond(_lastTimeWatchOpenAds);
            Log.Info(string.Format(CultureInfo.InvariantCulture, "CheckShowOpenAdWhenBack {0}, interval {1}, canshow {2}, ",
                    OpenAppCount, interval, elapsed >= interval)
                + string.Format(CultureInfo.InvariantCulture, "time {0}, isShow {1}, realtime {2}",
                    elapsed, AdsController.isShowing, Time.realtimeSinceStartup));
            if (elapsed >= interval && OpenAppCount >= appBackCheckAt) ShowOpenAds(true, false);
        });
    }

    /// <summary>A return to the app, not the close of a full-screen ad the game showed (the app resumes under it).</summary>
    public virtual bool CheckConditionAOA() =>
        !AdsController.isShowing
        && !AdsController.AnyFullscreenAdUp()
        && SDKInitializer.isAllSdkInitialized
        && PlayerDataModel.StageCurrent >= stageCheckAt;
}
