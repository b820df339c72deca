/*
 * Loads, shows and tracks interstitial, rewarded and app-open ads. A load passes through the
 * shared loads tracker, and the SDK's loaded or failed callback marks it answered; failures
 * schedule a retry with a growing delay. The show methods pick a unit and go through AskShow,
 * which records the ad in _fullscreenUp so that two full-screen ads are not requested at once. The
 * displayed, hidden and display-failed callbacks update that record and tell adsListener. After an
 * interstitial or rewarded ad ends, or an app-open ad is dismissed, the same unit is loaded again.
 */
using System.Globalization;
using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>The full-screen units: two interstitials plus a splash interstitial, two rewarded units and one app-open unit.</summary>
public partial class MaxInstances
{
    /// <summary>
    /// State per ad unit id. PrepareInterstitials builds it anew; loads and callbacks skip the
    /// bookkeeping for an id that has no entry.
    /// </summary>
    public Dictionary<string, VandrikInterMaxInfo> interInfos = new(StringComparer.Ordinal);
    /// <summary>
    /// Written when an ad is actually displayed, not when it is requested. PickInterReady uses it
    /// to alternate units.
    /// </summary>
    public string lastInterIDshow = "";
    public bool hasRequestShow;
    public Dictionary<string, VandrikRewardMaxInfo> rewardInfos = new(StringComparer.Ordinal);
    public string lastRewardIDshow = "";
    /// <summary>
    /// Counts successful rewarded loads over both units; the first-load event is sent when it
    /// reaches 1.
    /// </summary>
    public int rewardLoad;
    /// <summary>
    /// Means that an app-open load has been answered, even by a failure, so a caller waiting for
    /// the first answer is not held up when no ad is available.
    /// </summary>
    public bool openAdHasLoaded;

    private static string RewardPosition => AdsController.currentRewardPosition.ToString();

    // Availability

    public override bool IsInterstitialAvailable(string ID)
    {
        // An empty id is logged as an error and treated as not available, without asking the SDK.
        if (string.IsNullOrEmpty(ID))
        {
            Log.Error("Max IsInterstitialAvailable " + ID);
            return false;
        }
        return Sdk.IsAdReady(AdFormat.Interstitial, ID);
    }

    public override bool IsRewardedVideoAvailable(string ID) => !string.IsNullOrEmpty(ID) && Sdk.IsAdReady(AdFormat.Rewarded, ID);

    /// <summary>
    /// The splash unit is not counted here; it has its own check in CanShowSplashIntersAd.
    /// </summary>
    public override bool CanShowIntersAd() => IsInterstitialAvailable(InterstitialAdUnitId) || IsInterstitialAvailable(IntersSecondUnitId);

    public override bool CanShowSplashIntersAd() => IsInterstitialAvailable(IntersSplashId);

    public override bool CanShowRewardsAd() => IsRewardedVideoAvailable(RewardedAdUnitId) || IsRewardedVideoAvailable(RewardSecondUnitId);

    public override bool IsOpenAdsHasLoaded() => openAdHasLoaded;

    // Preparing the units

    private void PrepareInterstitials()
    {
        interInfos = new Dictionary<string, VandrikInterMaxInfo>(StringComparer.Ordinal);
        // Units without an id are left out, and TryAdd keeps one entry if two units share the same
        // id.
        var ids = new[] { IntersSplashId, InterstitialAdUnitId, IntersSecondUnitId }.Where(id => !string.IsNullOrEmpty(id)).ToList();
        foreach (var id in ids) interInfos.TryAdd(id, new VandrikInterMaxInfo(AdState.NotReady, 0));
        // A second loop, so that every entry exists before the first load starts; LoadInterstitial
        // and the callbacks write into these entries.
        foreach (var id in ids) if (!IsInterstitialAvailable(id)) LoadInterstitial(id);
    }

    private void PrepareRewarded()
    {
        rewardInfos = new Dictionary<string, VandrikRewardMaxInfo>(StringComparer.Ordinal);
        var ids = new[] { RewardedAdUnitId, RewardSecondUnitId }.Where(id => !string.IsNullOrEmpty(id)).ToList();
        foreach (var id in ids) rewardInfos.TryAdd(id, new VandrikRewardMaxInfo(AdState.NotReady));
        foreach (var id in ids) if (!IsRewardedVideoAvailable(id)) LoadRewardedVideo(id);
    }

    public void InitAppOpen()
    {
        // Handlers are attached even when the id is empty; in that case only the load is skipped.
        SubscribeAppOpen();
        if (string.IsNullOrEmpty(AppOpenAdUnitId))
        {
            Log.Error("AOA ID null in maxapplovin");
            return;
        }
        LoadOpenAds();
    }

    public override void InitInterstitial(string ID)
    {
        // Keeps the handlers from being attached twice, which would report and log every event
        // twice.
        if (isInterstitialInitialized) return;
        var e = Sdk.Events(AdFormat.Interstitial);
        e.OnAdLoadedEvent += OnInterstitialLoadedEvent;
        e.OnAdLoadFailedEvent += OnInterstitialFailedEvent;
        e.OnAdDisplayFailedEvent += OnInterstitialDisplayFailed;
        e.OnAdDisplayedEvent += OnInterstitialDisplayed;
        e.OnAdClickedEvent += OnInterstitialClicked;
        e.OnAdRevenuePaidEvent += OnInterstitialRevenuePaid;
        e.OnAdHiddenEvent += OnInterstitialDismissed;
        // Must be set before the load below: LoadInterstitial calls back into this method while
        // the flag is false, so the two would otherwise call each other without end.
        isInterstitialInitialized = true;
        LoadInterstitial(ID);
    }

    /// <summary>
    /// Mirrors the list in InitInterstitial; a handler added there needs its removal here. The
    /// initialized flag is not touched, so InitInterstitial will not subscribe again until that
    /// flag is cleared.
    /// </summary>
    private void UnsubscribeInterstitial()
    {
        var e = Sdk.Events(AdFormat.Interstitial);
        e.OnAdLoadedEvent -= OnInterstitialLoadedEvent;
        e.OnAdLoadFailedEvent -= OnInterstitialFailedEvent;
        e.OnAdDisplayFailedEvent -= OnInterstitialDisplayFailed;
        e.OnAdDisplayedEvent -= OnInterstitialDisplayed;
        e.OnAdClickedEvent -= OnInterstitialClicked;
        e.OnAdRevenuePaidEvent -= OnInterstitialRevenuePaid;
        e.OnAdHiddenEvent -= OnInterstitialDismissed;
    }

    public override void InitRewardedVideo(string ID)
    {
        // Works as InitInterstitial does: one subscription, then the flag, then the load, in that
        // order, because LoadRewardedVideo returns here while the flag is false.
        if (isRewardedVideoInitialized) return;
        var e = Sdk.Events(AdFormat.Rewarded);
        e.OnAdLoadedEvent += OnRewardedAdLoadedEvent;
        e.OnAdLoadFailedEvent += OnRewardedAdFailedEvent;
        e.OnAdDisplayFailedEvent += OnRewardedAdFailedToDisplayEvent;
        e.OnAdDisplayedEvent += OnRewardedAdDisplayedEvent;
        e.OnAdClickedEvent += OnRewardedAdClickedEvent;
        e.OnAdReceivedRewardEvent += OnRewardedAdReceivedRewardEvent;
        e.OnAdRevenuePaidEvent += OnRewardedAdRevenuePaidEvent;
        e.OnAdHiddenEvent += OnRewardedAdDismissedEvent;
        isRewardedVideoInitialized = true;
        LoadRewardedVideo(ID);
    }

    /// <summary>
    /// Has to name the same handlers as InitRewardedVideo, and likewise leaves the initialized flag
    /// as it is.
    /// </summary>
    private void UnsubscribeRewarded()
    {
        var e = Sdk.Events(AdFormat.Rewarded);
        e.OnAdLoadedEvent -= OnRewardedAdLoadedEvent;
        e.OnAdLoadFailedEvent -= OnRewardedAdFailedEvent;
        e.OnAdDisplayFailedEvent -= OnRewardedAdFailedToDisplayEvent;
        e.OnAdDisplayedEvent -= OnRewardedAdDisplayedEvent;
        e.OnAdClickedEvent -= OnRewardedAdClickedEvent;
        e.OnAdReceivedRewardEvent -= OnRewardedAdReceivedRewardEvent;
        e.OnAdRevenuePaidEvent -= OnRewardedAdRevenuePaidEvent;
        e.OnAdHiddenEvent -= OnRewardedAdDismissedEvent;
    }

    private void SubscribeAppOpen()
    {
        // Removing a handler that is not attached does nothing in C#, so this makes repeated calls
        // end with a single subscription without needing a flag.
        UnsubscribeAppOpen();
        var e = Sdk.Events(AdFormat.AppOpen);
        e.OnAdLoadedEvent += OnAppOpenLoaded;
        e.OnAdDisplayedEvent += OnAppOpenDisplayed;
        e.OnAdLoadFailedEvent += OnAppOpenLoadFailed;
        e.OnAdRevenuePaidEvent += OnAppOpenRevenuePaid;
        e.OnAdClickedEvent += OnAppOpenClicked;
        e.OnAdHiddenEvent += OnAppOpenDismissed;
        e.OnAdDisplayFailedEvent += OnAppOpenDisplayFailed;
    }

    private void UnsubscribeAppOpen()
    {
        var e = Sdk.Events(AdFormat.AppOpen);
        e.OnAdLoadedEvent -= OnAppOpenLoaded;
        e.OnAdDisplayedEvent -= OnAppOpenDisplayed;
        e.OnAdLoadFailedEvent -= OnAppOpenLoadFailed;
        e.OnAdRevenuePaidEvent -= OnAppOpenRevenuePaid;
        e.OnAdClickedEvent -= OnAppOpenClicked;
        e.OnAdHiddenEvent -= OnAppOpenDismissed;
        e.OnAdDisplayFailedEvent -= OnAppOpenDisplayFailed;
    }

    // Loads

    public override void LoadInterstitial(string ID)
    {
        if (string.IsNullOrEmpty(ID)) return;
        // The first load doubles as initialization: InitInterstitial attaches the handlers and
        // calls back here with the flag set.
        if (!isInterstitialInitialized)
        {
            InitInterstitial(ID);
            return;
        }
        // Once an app-open ad has been shown, the splash interstitial is no longer loaded.
        if (AdsController.hasShowOpenAds && ID == IntersSplashId) return;

        double threshold = AdDurations.InterLoadThresholdSeconds();
        float now = Time.realtimeSinceStartup;
        interInfos.TryGetValue(ID, out var info);
        bool available = IsInterstitialAvailable(ID);
        // Skips the load if an ad is ready or the last request is too recent. timeLoaded holds the
        // time of the request, whatever its outcome, and 0 means none yet. With a threshold of 30,
        // a request at second 100 blocks another until second 130.
        if ((info != null && info.timeLoaded > 0 && now - info.timeLoaded < threshold) || available)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "LoadInterstitial Fail avai: {0}, ready {1}", BoolText(available),
                BoolText(Sdk.IsAdReady(AdFormat.Interstitial, ID))));
            return;
        }
        // Comes after the other checks because a begun load is marked answered only by the SDK
        // callbacks; beginning one and then returning would leave it open.
        if (!loads.TryBegin(ID)) return;
        if (info != null)
        {
            // Recorded before the SDK call, so a callback raised during that call has the last
            // word on the state.
            info.timeLoaded = now;
            info.adState = AdState.Loading;
        }
        Log.Info("LoadInterstitial max - " + ID);
        Sdk.LoadAd(AdFormat.Interstitial, ID);
        GameAnalyticsV2.LogAdsRequest(Source, "", nameof(AdType.interstitial), ID, PositionOf(AdType.interstitial));
    }

    public override void LoadRewardedVideo(string ID)
    {
        if (string.IsNullOrEmpty(ID)) return;
        if (!isRewardedVideoInitialized)
        {
            InitRewardedVideo(ID);
            return;
        }
        // The order matters: TryBegin runs only if no ad is available, so no load is begun without
        // a request following. Unlike interstitials, there is no minimum time between requests.
        if (IsRewardedVideoAvailable(ID) || !loads.TryBegin(ID)) return;
        Log.Info("LoadRewadedVideo " + ID);
        Sdk.LoadAd(AdFormat.Rewarded, ID);
        if (rewardInfos.TryGetValue(ID, out var info)) info.adState = AdState.Loading;
        GameAnalyticsV2.LogAdsRequest(Source, "", nameof(AdType.rewarded_video), ID, RewardPosition);
    }

    public void LoadOpenAds()
    {
        // Readiness is not checked here; the tracker alone prevents overlapping requests.
        if (string.IsNullOrEmpty(AppOpenAdUnitId) || !loads.TryBegin(AppOpenAdUnitId)) return;
        Log.Info("LoadOpenAds");
        Sdk.LoadAd(AdFormat.AppOpen, AppOpenAdUnitId);
        GameAnalyticsV2.LogAdsRequest(Source, "", nameof(AdType.app_open), AppOpenAdUnitId, PositionOf(AdType.app_open));
    }

    // Choosing and showing

    public string PickInterReady2()
    {
        // Prefers the first unit and uses the second only if the first is not ready. When neither
        // is ready, both have been asked to load and the first id is returned, so the caller still
        // has a unit to wait for.
        if (IsInterstitialAvailable(InterstitialAdUnitId)) return InterstitialAdUnitId;
        LoadInterstitial(InterstitialAdUnitId);
        if (IsInterstitialAvailable(IntersSecondUnitId)) return IntersSecondUnitId;
        LoadInterstitial(IntersSecondUnitId);
        return InterstitialAdUnitId;
    }

    /// <summary>The interstitial alternation of the rewarded units (nothing calls it).</summary>
    public string PickInterReady()
    {
        // Without a second unit there is nothing to alternate with.
        if (string.IsNullOrEmpty(IntersSecondUnitId))
        {
            if (!IsInterstitialAvailable(InterstitialAdUnitId)) LoadInterstitial(InterstitialAdUnitId);
            return InterstitialAdUnitId;
        }
        // After the first unit was displayed the second is next, and the reverse. Before any
        // display lastInterIDshow is empty and the first unit is chosen. The unit returned may
        // still be loading.
        if (lastInterIDshow == InterstitialAdUnitId)
        {
            if (!IsInterstitialAvailable(IntersSecondUnitId)) LoadInterstitial(IntersSecondUnitId);
            return IntersSecondUnitId;
        }
        if (lastInterIDshow == IntersSecondUnitId && !IsInterstitialAvailable(InterstitialAdUnitId)) LoadInterstitial(InterstitialAdUnitId);
        return InterstitialAdUnitId;
    }

    public string PickInterSplashReady() => IntersSplashId;

    /// <summary>The full-screen ad asked to show and not yet hidden or failed, with the real time it was asked at.</summary>
    private (AdFormat format, string unit, double askedAt, bool displayed)? _fullscreenUp;

    /// <summary>An ad asked to show that never comes on screen within this many real seconds is taken as gone.</summary>
    public const double FullscreenDisplayTimeoutSeconds = 30;

    public override bool IsFullscreenAdUp()
    {
        // Not a pure query: a request that has timed out is cleared here. Asked at second 100 and
        // not displayed, it counts as up at 129 and is dropped at 130. Once displayed, an ad has
        // no timeout and stays up until its end is reported.
        if (_fullscreenUp is not { } up) return false;
        if (up.displayed || Time.realtimeSinceStartupAsDouble - up.askedAt < FullscreenDisplayTimeoutSeconds) return true;
        Log.Warning("MaxSdk " + up.format + " " + up.unit + " never came on screen; it is taken as gone");
        _fullscreenUp = null;
        return false;
    }

    /// <summary>Asks the SDK to show a full-screen unit unless another full-screen ad is up (it would fail and reset the one up).</summary>
    private bool AskShow(AdFormat format, string unit)
    {
        if (IsFullscreenAdUp())
        {
            Log.Info("MaxSdk " + format + " not shown: a full-screen ad is up");
            return false;
        }
        // Recorded before ShowAd because a callback may arrive during the call; writing it
        // afterwards would bring back an ad that had already ended.
        _fullscreenUp = (format, unit, Time.realtimeSinceStartupAsDouble, false);
        Sdk.ShowAd(format, unit);
        // True means the SDK was asked, not that the ad appeared; a display failure comes later
        // through the callbacks.
        return true;
    }

    private void FullscreenDisplayed(AdFormat format, string unit)
    {
        // Format and unit must both match, so a late report about another ad does not lift the
        // timeout of the current one. The copy keeps the time of asking.
        if (_fullscreenUp is { } up && up.format == format && up.unit == unit) _fullscreenUp = up with { displayed = true };
    }

    /// <summary>The ad asked to show ended (hidden, or its display failed); a report of another ad leaves the one up alone.</summary>
    private void FullscreenEnded(AdFormat format, string unit)
    {
        if (_fullscreenUp is { } up && up.format == format && up.unit == unit) _fullscreenUp = null;
    }

    public override bool ShowInterstitial()
    {
        var readyID = PickInterReady2();
        if (string.IsNullOrEmpty(readyID))
        {
            Log.Info("Inter is Not Ready maxapplovin");
            return false;
        }
        bool available = IsInterstitialAvailable(readyID);
        // Logged for ready and missing ads alike, with availability as a field, so refused
        // requests show up in the figures too.
        GameAnalyticsV2.LogAdsShowRequest(Source, PositionOf(AdType.interstitial), nameof(AdType.interstitial), Phase, available, readyID);
        if (available)
        {
            float now = Time.realtimeSinceStartup;
            // Keeps the time only when more than five seconds have passed since the stored one,
            // else stores -1. With 100 stored, a show at 103 gives -1 and one at 106 gives 106.
            // OnInterstitialDismissed sends the value to analytics.
            timeShowInter = now > timeShowInter + 5 ? now : -1;
            return AskShow(AdFormat.Interstitial, readyID);
        }
        float wait = (float)AdDurations.InterReloadBackupSeconds();
        // Requests the missing ad and tries once more after the wait. Readiness is tested again
        // then, and AskShow still refuses if another ad has come up meanwhile.
        LoadInterstitial(readyID);
        CallDelay(() =>
        {
            if (IsInterstitialAvailable(readyID)) AskShow(AdFormat.Interstitial, readyID);
        }, wait);
        // Reports readiness right after the load request. The delayed attempt has no way to return
        // its result, so a caller that got false may still see an ad later.
        return IsInterstitialAvailable(readyID);
    }

    public override bool ShowInterSplash()
    {
        bool available = IsInterstitialAvailable(IntersSplashId);
        GameAnalyticsV2.VandrikLog(string.Format(CultureInfo.InvariantCulture, "ShowInterSplash Max {0}", BoolText(available)));
        GameAnalyticsV2.LogAdsShowRequest(Source, PositionOf(AdType.interstitial), nameof(AdType.interstitial), Phase, available, IntersSplashId);
        if (available) return AskShow(AdFormat.Interstitial, IntersSplashId);
        // Only loads for a later call; there is no delayed second attempt as in ShowInterstitial.
        LoadInterstitial(IntersSplashId);
        return IsInterstitialAvailable(IntersSplashId);
    }

    public string CheckRewardReady()
    {
        // With a single rewarded unit, that unit is returned whether ready or not, and a load is
        // requested if needed.
        if (string.IsNullOrEmpty(RewardSecondUnitId))
        {
            if (!IsRewardedVideoAvailable(RewardedAdUnitId)) LoadRewardedVideo(RewardedAdUnitId);
            return RewardedAdUnitId;
        }
        // Alternates by the unit last displayed, not by readiness: after the first comes the
        // second, even if it is still loading. ShowRewardedVideo then checks whether the result
        // can be shown.
        if (lastRewardIDshow == RewardedAdUnitId)
        {
            if (!IsRewardedVideoAvailable(RewardSecondUnitId)) LoadRewardedVideo(RewardSecondUnitId);
            return RewardSecondUnitId;
        }
        if (lastRewardIDshow == RewardSecondUnitId && !IsRewardedVideoAvailable(RewardedAdUnitId)) LoadRewardedVideo(RewardedAdUnitId);
        return RewardedAdUnitId;
    }

    public override bool ShowRewardedVideo()
    {
        // Cleared before anything else, so a reward from an earlier ad is not reported when this
        // one closes.
        gotRewarded = false;
        var readyID = CheckRewardReady();
        if (string.IsNullOrEmpty(readyID))
        {
            Log.Info("Reward is Not Ready maxapplovin");
            return false;
        }
        bool available = IsRewardedVideoAvailable(readyID);
        GameAnalyticsV2.LogAdsShowRequest(Source, RewardPosition, nameof(AdType.rewarded_video), Phase, available, readyID);
        if (available)
        {
            Log.Info("ShowRewardedAd maxapplovin");
            return AskShow(AdFormat.Rewarded, readyID);
        }
        Log.Info("RewadedVideo is Not Ready maxapplovin");
        // The unit is loaded a second later but not shown; the player has to ask again.
        CallDelay(() => LoadRewardedVideo(readyID), 1f);
        return false;
    }

    public override bool ShowOpenAdIfAvailable() => ShowOpenAdIfReady();

    public bool ShowOpenAdIfReady()
    {
        if (string.IsNullOrEmpty(AppOpenAdUnitId)) return false;
        // Read once so that both analytics events and the decision rest on the same answer.
        bool ready = Sdk.IsAdReady(AdFormat.AppOpen, AppOpenAdUnitId);
        GameAnalyticsV2.LogAdsShowRequest(Source, PositionOf(AdType.app_open), nameof(AdType.app_open), Phase, ready, AppOpenAdUnitId);
        if (ready)
        {
            Log.Info("Show app open ads");
            return AskShow(AdFormat.AppOpen, AppOpenAdUnitId);
        }
        GameAnalyticsV2.LogAdsConditionFail(Source, PositionOf(AdType.app_open), nameof(AdType.app_open), ready, Phase);
        // Prepares an ad for the next opportunity; nothing is shown when this load completes.
        LoadOpenAds();
        return false;
    }

    // Interstitial callbacks

    private void SetInterState(string unit, AdState state)
    {
        if (interInfos.TryGetValue(unit, out var info)) info.adState = state;
    }

    private void OnInterstitialLoadedEvent(string unit, AdInfo info)
    {
        bool ready = Sdk.IsAdReady(AdFormat.Interstitial, unit);
        Log.Info(string.Format(CultureInfo.InvariantCulture, "MaxSdk Interstitial {0} loaded {1}", unit, BoolText(ready)));
        // The state follows what the SDK says now, not the mere arrival of the event, so a unit
        // reported loaded but not ready is stored as NotReady.
        SetInterState(unit, ready ? AdState.Ready : AdState.NotReady);
        loads.Answered(unit);
        // One counter serves all interstitial units, so a success on one also shortens the next
        // retry delay of the others.
        retryInterAttempt = 0;
        GameAnalyticsV2.LogAdsLoaded(Source, info.NetworkName, nameof(AdType.interstitial), info.AdUnitIdentifier, PositionOf(AdType.interstitial),
            info.Placement, IsInterstitialAvailable(unit));
    }

    private void OnInterstitialFailedEvent(string unit, AdErrorInfo error)
    {
        Log.Info("MaxSdk Interstitial failed to load with error code: " + error.Code);
        SetInterState(unit, AdState.NotReady);
        // Must come before the retry, because TryBegin in LoadInterstitial guards against a load
        // that is still open.
        loads.Answered(unit);
        retryInterAttempt += 1;
        // The wait doubles up to 16 seconds: failures 1, 2, 3 and 4 give 2, 4, 8 and 16, and later
        // ones stay at 16.
        RetryAfter(unit, (float)Math.Pow(2, Math.Min(4, retryInterAttempt)), () => LoadInterstitial(unit));
    }

    private void OnInterstitialDisplayFailed(string unit, AdErrorInfo error, AdInfo info)
    {
        Log.Info("MaxSdk Interstitial failed to display with error code: " + error.Code);
        SetInterState(unit, AdState.NotReady);
        // The record is cleared before the listener is told, so a listener that asks for another
        // ad straight away is not refused by AskShow.
        FullscreenEnded(AdFormat.Interstitial, unit);
        adsListener?.OnInterstitialFail(Source + " InterstitialAdShowFailed", false);
        adsListener?.OnAdsClose();
        GameAnalyticsV2.LogAdsDisplayFail(Source, PositionOf(AdType.interstitial), nameof(AdType.interstitial), Phase, error.Code.ToString());
        CallDelay(() => LoadInterstitial(unit), 1f);
    }

    private void OnInterstitialDisplayed(string unit, AdInfo info)
    {
        SetInterState(unit, AdState.Showing);
        // From here on the display timeout no longer applies, however long the ad stays open.
        FullscreenDisplayed(AdFormat.Interstitial, unit);
        lastInterIDshow = unit;
        adsListener?.OnAdsOpen();
        GameAnalyticsV2.LogAdsDisplay(Source, info.AdUnitIdentifier, PositionOf(AdType.interstitial), nameof(AdType.interstitial), Phase);
    }

    private void OnInterstitialClicked(string unit, AdInfo info) =>
        GameAnalyticsV2.LogAdsClick(Source, info.NetworkName, nameof(AdType.interstitial), info.AdUnitIdentifier, PositionOf(AdType.interstitial), info.Placement);

    private void OnInterstitialRevenuePaid(string unit, AdInfo info)
    {
        Log.Info("MaxSdk Interstitial revenue paid " + unit);
        GameAnalyticsV2.LogAdsImpression(Source, info.NetworkName, AdType.interstitial, info.AdUnitIdentifier, PositionOf(AdType.interstitial),
            info.Placement, CountryCode, "USD", info.Revenue, Phase, false);
    }

    /// <summary>
    /// Ends the ad in the same order as a display failure: state and record first, then the
    /// listener's result and close calls, then a new load one second later.
    /// </summary>
    private void OnInterstitialDismissed(string unit, AdInfo info)
    {
        Log.Info("MaxSdk Interstitial dismissed");
        SetInterState(unit, AdState.NotReady);
        FullscreenEnded(AdFormat.Interstitial, unit);
        adsListener?.OnInterstitialSuccess(Source);
        adsListener?.OnAdsClose();
        GameAnalyticsV2.LogAdsDismiss(Source, info.NetworkName, nameof(AdType.interstitial), info.AdUnitIdentifier, PositionOf(AdType.interstitial), timeShowInter);
        CallDelay(() => LoadInterstitial(unit), 1f);
    }

    // Rewarded callbacks

    private void SetRewardState(string unit, AdState state)
    {
        if (rewardInfos.TryGetValue(unit, out var info)) info.adState = state;
    }

    private void OnRewardedAdLoadedEvent(string unit, AdInfo info)
    {
        Log.Info("MaxSdk_OnRewardedAdLoadedEvent");
        bool ready = Sdk.IsAdReady(AdFormat.Rewarded, unit);
        SetRewardState(unit, ready ? AdState.Ready : AdState.NotReady);
        loads.Answered(unit);
        retryRewardedAttemp = 0;
        rewardLoad += 1;
        GameAnalyticsV2.LogAdsLoaded(Source, info.NetworkName, nameof(AdType.rewarded_video), info.AdUnitIdentifier, RewardPosition, info.Placement,
            IsRewardedVideoAvailable(unit));
        // Sent for the first successful load over both units, since the counter is shared and
        // nothing here resets it.
        if (rewardLoad == 1) GameAnalyticsV2.LogAdsFirstLoad(Source, info.NetworkName, nameof(AdType.rewarded_video));
    }

    private void OnRewardedAdFailedEvent(string unit, AdErrorInfo error)
    {
        Log.Info("MaxSdk_OnRewardedAdFailedEvent");
        SetRewardState(unit, AdState.NotReady);
        loads.Answered(unit);
        // The counter itself stops at 6, where the interstitial version caps only the exponent.
        // The waits run 2, 4, 8, 16, 32 and then 64 seconds.
        retryRewardedAttemp = Math.Min(6, retryRewardedAttemp + 1);
        RetryAfter(unit, (float)Math.Pow(2, retryRewardedAttemp), () => LoadRewardedVideo(unit));
    }

    private void OnRewardedAdFailedToDisplayEvent(string unit, AdErrorInfo error, AdInfo info)
    {
        Log.Info("MaxSdk_OnRewardedAdFailedToDisplayEvent");
        SetRewardState(unit, AdState.NotReady);
        // Cleared before the listener calls so that a replacement ad can be requested from inside
        // them.
        FullscreenEnded(AdFormat.Rewarded, unit);
        adsListener?.OnRewardedAdsFail(Source + "_RewardedVideoAdShowFailed", false);
        adsListener?.OnAdsClose();
        GameAnalyticsV2.LogAdsDisplayFail(Source, RewardPosition, nameof(AdType.rewarded_video), Phase, error.Code.ToString());
        CallDelay(() => LoadRewardedVideo(unit), 0.2f);
    }

    private void OnRewardedAdDisplayedEvent(string unit, AdInfo info)
    {
        Log.Info("MaxSdk_OnRewardedAdDisplayedEvent");
        // Decides the next pick in CheckRewardReady. It is set on display, so an ad that fails to
        // display does not advance the alternation.
        lastRewardIDshow = unit;
        SetRewardState(unit, AdState.Showing);
        FullscreenDisplayed(AdFormat.Rewarded, unit);
        adsListener?.OnAdsOpen();
        GameAnalyticsV2.LogAdsDisplay(Source, info.AdUnitIdentifier, RewardPosition, nameof(AdType.rewarded_video), Phase);
    }

    private void OnRewardedAdClickedEvent(string unit, AdInfo info)
    {
        Log.Info("MaxSdk_OnRewardedAdClickedEvent");
        GameAnalyticsV2.LogAdsClick(Source, info.NetworkName, nameof(AdType.rewarded_video), info.AdUnitIdentifier, RewardPosition, info.Placement);
    }

    private void OnRewardedAdReceivedRewardEvent(string unit, AdReward reward, AdInfo info)
    {
        Log.Info("MaxSdk_OnRewardedAdReceivedRewardEvent");
        // Only notes the reward; the listener hears of it when the ad is dismissed.
        gotRewarded = true;
    }

    private void OnRewardedAdRevenuePaidEvent(string unit, AdInfo info)
    {
        Log.Info("MaxSdk_OnRewardedAdRevenuePaidEvent " + unit);
        GameAnalyticsV2.LogAdsImpression(Source, info.NetworkName, AdType.rewarded_video, info.AdUnitIdentifier, RewardPosition, info.Placement,
            CountryCode, "USD", info.Revenue, Phase, false);
    }

    private void OnRewardedAdDismissedEvent(string unit, AdInfo info)
    {
        Log.Info("MaxSdk_OnRewardedAdDismissedEvent");
        SetRewardState(unit, AdState.NotReady);
        FullscreenEnded(AdFormat.Rewarded, unit);
        // Passes the flag as it stands now, so a reward counts if its event arrived before the
        // dismissal. The reload comes afterwards and does not change the flag.
        adsListener?.OnRewardedAdsClose(Source, gotRewarded);
        adsListener?.OnAdsClose();
        CallDelay(() => LoadRewardedVideo(unit), 0.2f);
    }

    // App-open callbacks

    private void OnAppOpenLoaded(string unit, AdInfo info)
    {
        // A success brings the retry delay back to its start, so the next failure waits 2 seconds.
        retryOpenAdsAttempt = 0;
        loads.Answered(unit);
        openAdHasLoaded = true;
        GameAnalyticsV2.LogAdsLoaded(Source, info.NetworkName, nameof(AdType.app_open), info.AdUnitIdentifier, PositionOf(AdType.app_open), info.Placement,
            Sdk.IsAdReady(AdFormat.AppOpen, unit));
    }

    private void OnAppOpenLoadFailed(string unit, AdErrorInfo error)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "AOA load fail {0}, {1}", error, error.AdLoadFailureInfo));
        // Set on failure too: the flag says that the load has been answered, not that it brought
        // an ad.
        openAdHasLoaded = true;
        loads.Answered(unit);
        retryOpenAdsAttempt += 1;
        // Doubles from 2 up to 64 seconds: the third failure waits 8, the sixth and later ones 64.
        RetryAfter(unit, (float)Math.Pow(2, Math.Min(6, retryOpenAdsAttempt)), LoadOpenAds);
    }

    private void OnAppOpenDisplayFailed(string unit, AdErrorInfo error, AdInfo info)
    {
        // No new load is started on this path; the next ShowOpenAdIfReady requests one if the unit
        // is not ready.
        FullscreenEnded(AdFormat.AppOpen, unit);
        adsListener?.OnOpenAdsClose();
        adsListener?.OnAdsClose();
        GameAnalyticsV2.LogAdsDisplayFail(Source, PositionOf(AdType.app_open), nameof(AdType.app_open), Phase, error.Code.ToString());
    }

    private void OnAppOpenDisplayed(string unit, AdInfo info)
    {
        FullscreenDisplayed(AdFormat.AppOpen, unit);
        adsListener?.OnAdsOpen();
        GameAnalyticsV2.LogAdsDisplay(Source, info.AdUnitIdentifier, PositionOf(AdType.app_open), nameof(AdType.app_open), Phase);
    }

    private void OnAppOpenClicked(string unit, AdInfo info) =>
        GameAnalyticsV2.LogAdsClick(Source, info.NetworkName, nameof(AdType.app_open), info.AdUnitIdentifier, PositionOf(AdType.app_open), info.Placement);

    private void OnAppOpenRevenuePaid(string unit, AdInfo info) =>
        GameAnalyticsV2.LogAdsImpression(Source, info.NetworkName, AdType.app_open, info.AdUnitIdentifier, PositionOf(AdType.app_open), info.Placement,
            CountryCode, "USD", info.Revenue, Phase, false);

    private void OnAppOpenDismissed(string unit, AdInfo info)
    {
        // Frees the full-screen slot before the listener runs, then loads the next app-open ad at
        // once, without the short delay the other two formats use.
        FullscreenEnded(AdFormat.AppOpen, unit);
        adsListener?.OnOpenAdsClose();
        adsListener?.OnAdsClose();
        LoadOpenAds();
    }
}
