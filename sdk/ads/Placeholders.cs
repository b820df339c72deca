// Stand-in members of the ad layer, kept to what the SDK core calls. The ad layer replaces this
// file; each member says what is still to come.
using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.Platform;

namespace VandrikMobileSDK;

public class AdsController : SingletonScriptableObject<AdsController>
{
    public bool hasCallsdkInitialized;

    // State the networks and the pacing read or write (complete as they stand; the roads that set
    // the positions are still to come).

    /// <summary>Position of the latest interstitial request.</summary>
    public static InterstitialPositionType currentInterPosition;
    /// <summary>Position of the latest rewarded request.</summary>
    public static RewardedPositionType currentRewardPosition;
    /// <summary>Placement text of app-open ads.</summary>
    public static string currentAOAPositionType = "default_aoa";
    /// <summary>The mediation network's medium rectangle is up.</summary>
    public static bool isMrecShowing;
    /// <summary>Real time at which the mediation network finished initialising.</summary>
    public static float delayAOACheck;

    /// <summary>Pacing rules come from the remote configuration only.</summary>
    public bool interFirebase;
    /// <summary>Load the replacement configuration whenever the pacing configuration loads.</summary>
    public bool replaceConfig = true;
    /// <summary>Load the screen configuration whenever the pacing configuration loads.</summary>
    public bool adScreenConfig = true;

    /// <summary>
    /// Answers that no ad was shown: onAdFail(false) 50 ms of real time later, on the main thread.
    /// Still to come: the rewarded road of the ad layer (pacing, replacement, the network's reports).
    /// </summary>
    public void ShowReward2(Action<bool>? onAdFail, Action<bool>? onAdSuccess, string position)
    {
        requestLog.Add("reward:" + position);
        if (scriptedRewardResults.Count > 0 && scriptedRewardResults.Dequeue()) _ = AnswerPaid(onAdSuccess);
        else _ = AnswerNoAd(onAdFail);
    }

    private static async Task AnswerNoAd(Action<bool>? onAdFail)
    {
        await Runtime.World.Timers.Delay(50);
        onAdFail?.Invoke(false);
    }

    private static async Task AnswerPaid(Action<bool>? onAdSuccess)
    {
        await Runtime.World.Timers.Delay(50);
        onAdSuccess?.Invoke(true);
    }

    /// <summary>
    /// Answers as the offline road does: onAdClose(true) 50 ms of real time later, on the main thread.
    /// Still to come: the interstitial road of the ad layer (pacing, replacement, the network's reports).
    /// </summary>
    public void ShowInters2(Action<bool>? onAdClose, string position)
    {
        requestLog.Add("inter:" + position);
        _ = AnswerClosed(onAdClose);
    }

    private static async Task AnswerClosed(Action<bool>? onAdClose)
    {
        await Runtime.World.Timers.Delay(50);
        onAdClose?.Invoke(true);
    }

    // Test seam of these stand-ins, gone with them: the answers the next rewarded requests get
    // (true: the ad paid; none left: no ad was shown) and every request as "reward:POS" or "inter:POS".
    public static readonly Queue<bool> scriptedRewardResults = new();
    public static readonly List<string> requestLog = new();

    /// <summary>True, as with an empty network table. Still to come: every network of the table validated.</summary>
    public bool CheckAllSdkInitialized() => true;

    /// <summary>The trace and the flag. Still to come: building and validating the network table.</summary>
    public void InitAllAdsNetwork()
    {
        Log.Info("VyrInit Ads controller " + Time.realtimeSinceStartup.ToString(CultureInfo.InvariantCulture));
        hasCallsdkInitialized = true;
    }

    // Members the game's start-up calls (added for the start-up sequence).

    /// <summary>An app-open ad or the splash interstitial has been shown in this launch.</summary>
    public static bool hasShowOpenAds;

    /// <summary>The country code the mediation SDK reported when it initialised; empty before.</summary>
    public static string countryCode => Runtime.HasWorld ? AdMediation.Sdk.Configuration.CountryCode ?? "" : "";

    static AdsController()
    {
        Runtime.OnReset(() =>
        {
            hasShowOpenAds = false;
            currentInterPosition = InterstitialPositionType.SplashInter;
            currentRewardPosition = RewardedPositionType.None;
            currentAOAPositionType = "default_aoa";
            isMrecShowing = false;
            delayAOACheck = 0;
            scriptedRewardResults.Clear();
            requestLog.Clear();
        });
    }

    /// <summary>False: no splash interstitial is shown. Still to come: the splash interstitial.</summary>
    public bool ShowSplashInter() => false;

    /// <summary>False: no app-open ad loads. Still to come: the app-open network's loaded flag.</summary>
    public bool IsOpenAdHasLoaded() => false;
}

/// <summary>
/// The app-open controller: one kept instance that survives scene changes. Still to come: the launch
/// check, the app-open ad on return to the app and its thresholds.
/// </summary>
public class OpenAdsController : Component
{
    public static OpenAdsController? Instance;

    static OpenAdsController() { Runtime.OnReset(() => Instance = null); }

    protected override void Init()
    {
        if (Instance != null) { Destroy(sceneObject); return; }
        Instance = this;
        DontDestroyOnLoad(sceneObject);
    }
}

/// <summary>The app-back watcher; survives scene changes. Still to come: the pause and resume events and the engagement periods.</summary>
public class AppbackChecker : Component
{
    protected override void Init() => DontDestroyOnLoad(sceneObject);
}
