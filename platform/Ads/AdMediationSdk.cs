using Engine;

namespace Vandrik.Platform;

/// <summary>The mediation SDK's formats.</summary>
public enum AdFormat { Banner = 0, Mrec = 1, Interstitial = 2, Rewarded = 3, AppOpen = 4 }

/// <summary>The mediation SDK's screen positions of banners and medium rectangles.</summary>
public enum AdViewPosition { TopLeft, TopCenter, TopRight, Centered, CenterLeft, CenterRight, BottomLeft, BottomCenter, BottomRight }

/// <summary>The mediation SDK's error codes; a code travels to analytics by its name.</summary>
public enum AdErrorCode { Unspecified = -1, NoFill = 204, AdLoadFailed = -5001, AdDisplayFailed = -4205, NetworkError = -1000, NetworkTimeout = -1001, NoNetwork = -1009, FullscreenAdAlreadyShowing = -23, FullscreenAdNotReady = -24 }

/// <summary>What the SDK tells about one ad.</summary>
public sealed record AdInfo(string AdUnitIdentifier, string NetworkName, string Placement, double Revenue, AdFormat Format);

/// <summary>Why a load or a show failed.</summary>
public sealed record AdErrorInfo(AdErrorCode Code, string Message, string AdLoadFailureInfo = "")
{
    public override string ToString() => Code + ": " + Message;
}

/// <summary>The reward of a rewarded ad.</summary>
public sealed record AdReward(string Label, int Amount);

/// <summary>The SDK's configuration as its initialised callback gives it.</summary>
public sealed record SdkConfiguration(bool IsSuccessfullyInitialized, string CountryCode);

/// <summary>The callbacks of one format; the SDK raises them on the main thread.</summary>
public sealed class AdFormatEvents
{
    public event Action<string, AdInfo>? OnAdLoadedEvent;
    public event Action<string, AdErrorInfo>? OnAdLoadFailedEvent;
    public event Action<string, AdInfo>? OnAdDisplayedEvent;
    public event Action<string, AdErrorInfo, AdInfo>? OnAdDisplayFailedEvent;
    public event Action<string, AdInfo>? OnAdClickedEvent;
    public event Action<string, AdInfo>? OnAdRevenuePaidEvent;
    public event Action<string, AdInfo>? OnAdHiddenEvent;
    public event Action<string, AdReward, AdInfo>? OnAdReceivedRewardEvent;

    /// <summary>How many handlers are subscribed in all.</summary>
    public int SubscriberCount =>
        Count(OnAdLoadedEvent) + Count(OnAdLoadFailedEvent) + Count(OnAdDisplayedEvent) + Count(OnAdDisplayFailedEvent)
        + Count(OnAdClickedEvent) + Count(OnAdRevenuePaidEvent) + Count(OnAdHiddenEvent) + Count(OnAdReceivedRewardEvent);

    private static int Count(Delegate? d) => d?.GetInvocationList().Length ?? 0;

    public void RaiseLoaded(string unit, AdInfo info) => OnAdLoadedEvent?.Invoke(unit, info);
    public void RaiseLoadFailed(string unit, AdErrorInfo error) => OnAdLoadFailedEvent?.Invoke(unit, error);
    public void RaiseDisplayed(string unit, AdInfo info) => OnAdDisplayedEvent?.Invoke(unit, info);
    public void RaiseDisplayFailed(string unit, AdErrorInfo error, AdInfo info) => OnAdDisplayFailedEvent?.Invoke(unit, error, info);
    public void RaiseClicked(string unit, AdInfo info) => OnAdClickedEvent?.Invoke(unit, info);
    public void RaiseRevenuePaid(string unit, AdInfo info) => OnAdRevenuePaidEvent?.Invoke(unit, info);
    public void RaiseHidden(string unit, AdInfo info) => OnAdHiddenEvent?.Invoke(unit, info);
    public void RaiseReceivedReward(string unit, AdReward reward, AdInfo info) => OnAdReceivedRewardEvent?.Invoke(unit, reward, info);
}

/// <summary>
/// The ad-mediation SDK as the ad network uses it: initialisation, consent, and per format create,
/// load, show, hide, destroy, ready tests and auto-refresh, with callbacks on the main thread.
/// </summary>
public interface IAdMediationSdk
{
    event Action<SdkConfiguration>? OnSdkInitializedEvent;
    void InitializeSdk();
    bool IsInitialized { get; }
    SdkConfiguration Configuration { get; }

    void SetHasUserConsent(bool consent);
    bool HasUserConsent { get; }
    void SetDoNotSell(bool doNotSell);
    void SetUserId(string userId);

    AdFormatEvents Events(AdFormat format);

    // Full-screen units (interstitial, rewarded, app-open)
    void LoadAd(AdFormat format, string adUnitId);
    bool IsAdReady(AdFormat format, string adUnitId);
    void ShowAd(AdFormat format, string adUnitId, string? placement = null, string? customData = null);

    // Banners and medium rectangles
    void CreateAdView(AdFormat format, string adUnitId, AdViewPosition position);
    /// <summary>A medium rectangle at a custom position in density-independent pixels from the safe area's top-left.</summary>
    void CreateAdView(AdFormat format, string adUnitId, float x, float y);
    void SetAdViewExtraParameter(string adUnitId, string key, string value);
    void SetAdViewWidth(string adUnitId, float width);
    void SetAdViewBackgroundColor(string adUnitId, Color color);
    void ShowAdView(AdFormat format, string adUnitId);
    void HideAdView(AdFormat format, string adUnitId);
    void LoadAdView(AdFormat format, string adUnitId);
    void StartAdViewAutoRefresh(AdFormat format, string adUnitId);
    void StopAdViewAutoRefresh(AdFormat format, string adUnitId);
    void DestroyAdView(AdFormat format, string adUnitId);

    float ScreenDensity { get; }
    bool IsTablet { get; }

    /// <summary>The SDK's on-screen creative debugger (a developer tool).</summary>
    bool CreativeDebuggerEnabled { get; set; }
}

/// <summary>The current mediation SDK; the desktop stand-in unless a test or the program sets another. Reset with each world.</summary>
public static class AdMediation
{
    private static IAdMediationSdk? s_sdk;

    static AdMediation() { Runtime.OnReset(() => { (s_sdk as IDisposable)?.Dispose(); s_sdk = null; }); }

    public static IAdMediationSdk Sdk { get => s_sdk ??= new DesktopAdMediation(); set => s_sdk = value; }

    /// <summary>The SDK position of a banner or medium-rectangle slot in screen pixels (width, height of the unit).</summary>
    public static (float x, float y) PlaceOnScreen(AdViewPosition position, float w, float h, float screenW, float screenH)
    {
        float x = position switch
        {
            AdViewPosition.TopLeft or AdViewPosition.CenterLeft or AdViewPosition.BottomLeft => 0,
            AdViewPosition.TopRight or AdViewPosition.CenterRight or AdViewPosition.BottomRight => screenW - w,
            _ => (screenW - w) / 2,
        };
        float y = position switch
        {
            AdViewPosition.TopLeft or AdViewPosition.TopCenter or AdViewPosition.TopRight => 0,
            AdViewPosition.BottomLeft or AdViewPosition.BottomCenter or AdViewPosition.BottomRight => screenH - h,
            _ => (screenH - h) / 2,
        };
        return (x, y);
    }
}
