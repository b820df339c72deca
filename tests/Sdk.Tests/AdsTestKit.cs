using Engine;
using Vandrik.Platform;
using VandrikMobileSDK;

namespace Sdk.Tests;

/// <summary>An ad-layer test: the SDK test host with the scripted mediation SDK and activity tracker installed.</summary>
public sealed class AdsHost : IDisposable
{
    public AdsHost(bool online = true)
    {
        T = new SdkTestHost(online);
        Sdk = new ScriptedAdMediation();
        AdMediation.Sdk = Sdk;
        Tracker = new ScriptedActivityTracker();
        ActivityTrackerLibrary.Current = Tracker;
    }

    public SdkTestHost T { get; }
    public ScriptedAdMediation Sdk { get; }
    public ScriptedActivityTracker Tracker { get; }
    public ScriptedPlatform P => T.P;
    public double Now => T.Host.Clock.Now;

    public void Step() => T.Step();
    public void RunSeconds(double s) => T.RunSeconds(s);
    public bool RunUntil(Func<bool> c, double max = 60) => T.RunUntil(c, max);

    /// <summary>Moves the unbiased clock (the pacing clock) and the host's clock together.</summary>
    public void Advance(double seconds)
    {
        P.UnbiasedTime.Now = P.UnbiasedTime.Now.AddSeconds(seconds);
        T.RunSeconds(seconds);
    }

    /// <summary>Host-clock times of the recorded SDK calls that start with the text.</summary>
    public List<double> CallTimes(string prefix) => _times.Where(t => t.call.StartsWith(prefix, StringComparison.Ordinal)).Select(t => t.time).ToList();

    private readonly List<(double time, string call)> _times = new();
    private int _seen;

    /// <summary>Runs frame by frame, stamping each new SDK call with the clock.</summary>
    public void RunStamped(double seconds, double dt = 0.05)
    {
        double end = Now + seconds;
        while (Now < end - 1e-9)
        {
            T.Step(dt);
            Stamp();
        }
    }

    public void Stamp()
    {
        for (; _seen < Sdk.Calls.Count; _seen++) _times.Add((Now, Sdk.Calls[_seen]));
    }

    public void Dispose() => T.Dispose();
}

/// <summary>Records every report of a network and answers its questions with set values.</summary>
public sealed class RecordingListener : IAdsListener
{
    public List<string> Reports { get; } = new();
    public BannerShowMode BannerMode = BannerShowMode.BOT_ONLY;
    public string Phase = "L1";
    public AdScreenType Screen = AdScreenType.Default;

    public void OnInterstitialLoadFail(string source) => Reports.Add("InterLoadFail:" + source);
    public void OnInterstitialSuccess(string source) => Reports.Add("InterSuccess:" + source);
    public void OnInterstitialFail(string error, bool moveNext) => Reports.Add("InterFail:" + error);
    public void OnRewardedAdsLoadFail(string source) => Reports.Add("RewardLoadFail:" + source);
    public void OnRewardedAdsClose(string source, bool gotRewarded) => Reports.Add("RewardClose:" + gotRewarded);
    public void OnRewardedAdsFail(string error, bool moveNext) => Reports.Add("RewardFail:" + error);
    public void OnBannerLoadFail(string source) => Reports.Add("BannerLoadFail:" + source);
    public void OnOpenAdsClose() => Reports.Add("OpenAdsClose");
    public void OnAdsClose() => Reports.Add("AdsClose");
    public void OnAdsOpen() => Reports.Add("AdsOpen");
    public void OnAllSdkInitialized(string source) => Reports.Add("AllSdkInitialized:" + source);
    public BannerShowMode GetBannerShowMode() => BannerMode;
    public void ReShowBannerCurrent() => Reports.Add("ReShowBanner");
    public void ReShowMrecCurrent() => Reports.Add("ReShowMrec");
    public string GetAdsPosition(AdType type) => type switch
    {
        AdType.interstitial => AdsController.currentInterPosition.ToString(),
        AdType.rewarded_video => AdsController.currentRewardPosition.ToString(),
        AdType.app_open => AdsController.currentAOAPositionType,
        _ => Screen.ToString(),
    };
    public string GetAdReplacePhase() => Phase;
    public void SetCurrentMrec(VandrikMRECPosition pos, MediationType mediation) => Reports.Add("SetCurrentMrec:" + pos);
    public AdScreenType GetCurrentAdScreen() => Screen;
}
