// Stand-in members of the ad layer, kept to what the SDK core calls. The ad layer replaces this
// file; each member says what is still to come.
using System.Globalization;
using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

/// <summary>Complete as it stands: banner positions.</summary>
public enum VandrikBannerPosition { Top = 0, Bot = 1, TopLeft = 2, TopRight = 3, BotLeft = 4, BotRight = 5 }

/// <summary>Complete as it stands: medium-rectangle positions.</summary>
public enum VandrikMRECPosition { Top = 0, Bot = 1, Center = 2, Left = 3, Right = 4 }

/// <summary>Complete as it stands: rewarded-ad positions; an enumerator's name is the placement string.</summary>
public enum RewardedPositionType
{
    None, Spin, x2Coin, C_Role, S_Weapon, S_Vandrik, B_Enemy, B_Invisible, B_Speed, Revive, Xcoin, U_Attack, U_HP, U_Speed,
}

public class AdsController : SingletonScriptableObject<AdsController>
{
    public bool hasCallsdkInitialized;

    /// <summary>
    /// Answers that no ad was shown: onAdFail(false) 50 ms of real time later, on the main thread.
    /// Still to come: the rewarded road of the ad layer (pacing, replacement, the network's reports).
    /// </summary>
    public void ShowReward2(Action<bool>? onAdFail, Action<bool>? onAdSuccess, string position)
    {
        _ = AnswerNoAd(onAdFail);
    }

    private static async Task AnswerNoAd(Action<bool>? onAdFail)
    {
        await Runtime.World.Timers.Delay(50);
        onAdFail?.Invoke(false);
    }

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

    /// <summary>Empty: no mediation SDK reports a country yet. Still to come: the country code of the mediation SDK's configuration.</summary>
    public static string countryCode = "";

    static AdsController() { Runtime.OnReset(() => { hasShowOpenAds = false; countryCode = ""; }); }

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

public class AdsConfigManager : SingletonScriptableObject<AdsConfigManager>
{
    public static bool isInitialized;
    public static bool hasMMPInitialized;

    static AdsConfigManager() { Runtime.OnReset(() => { isInitialized = false; hasMMPInitialized = false; }); }

    /// <summary>Marks a table as loaded. Still to come: the backend request, the stored last-good copy and the local fallback.</summary>
    public void LoadAudienceDataFromServer(bool hasID) => isInitialized = true;
}

public static class ActivityTrackerBridge
{
    /// <summary>Does nothing yet. Still to come: the activity tracker's delay settings, once per process.</summary>
    public static void CallJavaToSetDelay() { }
}

public static class AdMediationSwitches
{
    /// <summary>Last value set. Still to come: the mediation stand-in's creative debugger switch.</summary>
    public static bool CreativeDebuggerEnabled { get; private set; } = true;

    static AdMediationSwitches() { Runtime.OnReset(() => CreativeDebuggerEnabled = true); }

    public static void SetCreativeDebuggerEnabled(bool enabled) => CreativeDebuggerEnabled = enabled;
}
