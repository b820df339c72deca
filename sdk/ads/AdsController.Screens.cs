// Screens, banners, medium rectangles, the template and app-open requests.
using System.Collections;
using System.Globalization;
using Engine;
using Vandrik.Foundation;

namespace VandrikMobileSDK;

public partial class AdsController
{
    private List<MediationType>? FormatList(AdType type) => mediationFormats.TryGetValue(type, out var l) ? l : null;

    /// <summary>
    /// Makes the type current, loads its banner and mrec lists from AdScreenConfig and pushes them
    /// slot by slot: the index in a list is the slot position, the value is the code that
    /// ShowBannerScreen or ShowMrecScreen decodes. A type with no config entry gives empty lists,
    /// so no slot is visited.
    /// </summary>
    public void ShowAdScreen(AdScreenType type)
    {
        Log.Info("Show AdScreen " + type);
        if (type != AdScreenType.Default) GameAnalyticsV2.LogAdsScreen(type.ToString());
        if (isCollapseOverlayShowing) AdCover?.TurnOnMask(false, false, AdScreenType.Default);
        // Default is skipped, so lastAdSceenType keeps the last named screen while a template or
        // overlay has the layout on Default; ShowMrecScreen may use that name as its native key.
        if (currentAdScreenType != AdScreenType.Default) lastAdSceenType = currentAdScreenType;
        currentAdScreenType = type;
        if (isMrecExtraShowing) _screenUnderTemplate = type;
        var info = AdScreenConfig.Instance?.GetCurrentConfig(type);
        currentBannerSingle = info?.banners ?? new List<int>();
        currentMrecSingle = info?.mrecs ?? new List<int>();
        isCollapseBannerLoaded = true;
        for (int i = 0; i < currentBannerSingle.Count; i++) ShowBannerScreen(i, currentBannerSingle[i]);
        for (int i = 0; i < currentMrecSingle.Count; i++) ShowMrecScreen(i, currentMrecSingle[i]);
        ActivityTrackerBridge.CheckCurrentBannerVisibility();
        ActivityTrackerBridge.CheckCurrentNativeVisibility();
        s_state.OnAdScreenChange?.Invoke(currentAdScreenType);
    }

    /// <summary>
    /// Decodes one banner slot. A code of 0 or less hides the slot on each banner network, 3 picks
    /// Admob, and any other code is the MediationType value plus one, so code 1 picks value 0 and
    /// code 2 picks value 1.
    /// </summary>
    public void ShowBannerScreen(int posIdx, int code)
    {
        // The cast from int accepts any number, so a config list longer than the enum has to be
        // stopped here, before its index reaches a network as a position.
        if (!Enum.IsDefined((VandrikBannerPosition)posIdx))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Ad screen banner slot {0} names no banner position; ignored", posIdx));
            return;
        }
        var list = FormatList(AdType.banner);
        if (list is null) return;
        var pos = (VandrikBannerPosition)posIdx;
        if (code <= 0)
        {
            foreach (var t in list) Network(t)?.ShowBannerSingle(false, pos, "");
            return;
        }
        var chosen = code == 3 ? MediationType.Admob : (MediationType)(code - 1);
        // A chosen network missing from the banner list is not shown, yet the loop below still
        // hides the others, which leaves the slot empty.
        if (list.Contains(chosen)) Network(chosen)?.ShowBannerSingle(true, pos, "");
        foreach (var t in list)
        {
            if (t != chosen) Network(t)?.ShowBannerSingle(false, pos, "");
        }
    }

    /// <summary>
    /// Decodes one mrec slot. Codes 31 and 3 make Admob the holder and set the native key to small
    /// or medium; other codes make MaxApplovin the holder. Codes below 1 end in the hide path.
    /// </summary>
    public void ShowMrecScreen(int posIdx, int code)
    {
        if (!Enum.IsDefined((VandrikMRECPosition)posIdx))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Ad screen mrec slot {0} names no mrec position; ignored", posIdx));
            return;
        }
        var pos = (VandrikMRECPosition)posIdx;
        bool show;
        MediationType holder;
        if (code is 31 or 3)
        {
            currentNativeOLType = code == 31 ? "small" : "medium";
            show = false;
            holder = MediationType.Admob;
        }
        else
        {
            if (code == 0 && useNativeCollapse2) currentNativeOLType = lastAdSceenType.ToString();
            show = true;
            holder = MediationType.MaxApplovin;
        }
        // While the template's extra mrec is up, even a code that would show goes down the hide
        // path, so a screen change cannot put mrecs under the template.
        if (isMrecExtraShowing || code < 1)
        {
            ShowMrec(false, pos, currentNativeOLType);
            return;
        }
        SetCurrentMrec(pos, holder);
        var list = FormatList(AdType.mrec);
        if (list is null) return;
        foreach (var t in list) Network(t)?.ShowMrecSingle(show, pos, currentNativeOLType);
    }

    /// <summary>
    /// The template overrides the show argument: while isMrecExtraShowing is set, each network is
    /// told to hide and receives extra; otherwise show is passed on and extra is replaced by an
    /// empty string.
    /// </summary>
    public void ShowMrec(bool show, VandrikMRECPosition pos, string extra)
    {
        if (mediationList.Count == 0)
        {
            Log.Info("adsNetworksList zero");
            return;
        }
        var list = FormatList(AdType.mrec);
        if (list is null) return;
        foreach (var t in list)
        {
            if (isMrecExtraShowing) Network(t)?.ShowMrecSingle(false, pos, extra);
            else Network(t)?.ShowMrecSingle(show, pos, "");
        }
    }

    public void ShowExtraMrec(bool show)
    {
        Log.Info("show mrec extra " + Bool(show));
        // Hiding the extra mrec must not clear the flag while a network still has a full-screen ad
        // up.
        isShowing = show || FullscreenAdUp();
        var list = FormatList(AdType.mrec);
        if (list is null) return;
        foreach (var t in list) Network(t)?.ShowExtraMrec(show);
    }

    public void ShowAdsTemplate(bool autoOff)
    {
        Log.Info("Show template ads");
        // Set before the switch to Default, because ShowMrecScreen and ShowMrec read it to keep
        // mrecs hidden.
        isMrecExtraShowing = true;
        var back = currentAdScreenType;
        ShowAdScreen(AdScreenType.Default);
        // Written after ShowAdScreen, which has just stored Default here because the template flag
        // is set; in the other order the template would end on Default instead of the earlier
        // screen.
        _screenUnderTemplate = back;
        ShowExtraMrec(true);
        AdCover?.TurnOnCover(autoOff);
        if (!autoOff) return;
        float seconds = (float)AdDurations.TemplateSeconds(5);
        CoroutineHelper.Instance?.PlayCoroutineH(TemplateRoutine(seconds));
    }

    /// <summary>The screen up under the template: the one it began on, or the last a window asked for while it was up.</summary>
    private AdScreenType _screenUnderTemplate;

    /// <summary>The template's end lays out the screen now up, its medium rectangles included.</summary>
    private IEnumerator TemplateRoutine(float seconds)
    {
        yield return WaitAdSeconds(seconds);
        ShowExtraMrec(false);
        isAdTemplateShowing = false;
        // Must be cleared before ShowAdScreen below, or the restored screen's mrecs would take the
        // hide path.
        isMrecExtraShowing = false;
        hasSequenceAd = false;
        ShowAdScreen(_screenUnderTemplate);
    }

    /// <summary>
    /// Only records the mode; no network is called from here. A hidden banner or NONE stores NONE
    /// before the range check, so the exception concerns visible requests with an undefined mode.
    /// </summary>
    public void ShowBanner(bool visible, BannerShowMode mode)
    {
        if (mode == BannerShowMode.NONE || !visible)
        {
            bannerCurrentMode = BannerShowMode.NONE;
            return;
        }
        if (mode is < BannerShowMode.BOT_ONLY or > BannerShowMode.DUAL) throw new ArgumentOutOfRangeException(nameof(mode), mode, null);
        bannerCurrentMode = mode;
        Log.Info("show banner " + Bool(visible) + " at " + currentAdScreenType);
    }

    public void ReShowBannerCurrent()
    {
        // With screen config off there are no slots to push again, so only the stored mode is
        // reapplied.
        if (!adScreenConfig)
        {
            ShowBanner(true, bannerCurrentMode);
            return;
        }
        for (int i = 0; i < currentBannerSingle.Count; i++) ShowBannerScreen(i, currentBannerSingle[i]);
    }

    public void ReShowMrecCurrent() { }

    /// <summary>
    /// Tries the MaxApplovin app-open ad. A refused or failed try runs the closing steps at the
    /// end, so onOpenAdsClosed still fires and the after-ad reset is scheduled; an empty
    /// mediationList returns without them.
    /// </summary>
    public void ShowAppOpenAd(bool isBlock, bool splash)
    {
        Log.Info("show open ads from adscontroller: other isShowing " + Bool(isShowing) + ", isBlock " + Bool(isBlock));
        // isBlock matters only when isShowing is set: with the template up and isBlock false the
        // request goes on, whereas a network's full-screen ad refuses it either way.
        if (!Online || (isShowing && isBlock) || FullscreenAdUp())
        {
            Log.Info("AOA not show: " + Bool(isBlock) + " " + Bool(isShowing) + " " + Bool(isInterShowing));
        }
        else
        {
            if (mediationList.Count == 0) return;
            int n = (int)RemoteConfigManager.GetDouble(StringConstants.RC_AOA_MEDIATION, 1);
            // The number acts here only as a switch: 1 and 2 both lead to MaxApplovin, and 0 or
            // less skips the ad.
            if (n > 0)
            {
                currentAOAPositionType = splash ? "app_open" : "app_back";
                var list = GetMediationsByFormat(AdType.app_open);
                if (list is { Count: > 0 })
                {
                    Log.Info("ShowAppOpenAd " + MediationType.MaxApplovin + ", at " + currentAOAPositionType);
                    if (list.Contains(MediationType.MaxApplovin) && Network(MediationType.MaxApplovin) is { } max && max.ShowOpenAdIfAvailable())
                    {
                        // Held until the after-ad reset, so the app's resume at the ad's close is no return to the app.
                        isShowing = true;
                        return;
                    }
                }
            }
            Log.Info("AOA cant show");
        }
        isInterShowing = false;
        onOpenAdsClosed?.Invoke();
        OnAdsClose();
    }

    // Members nothing calls

    public void ShowBannerBot(bool visible) { _ = visible; }
    public void ShowBannerTop(bool visible) { _ = visible; }
    public void TurnOffBanner() { }

    public void DestroyBanner()
    {
        Log.Info("Des Banner ");
        var list = FormatList(AdType.banner);
        if (list is null) return;
        foreach (var t in list) Network(t)?.DestroyBanner();
    }

    public void ShowAdsCollapseOverlay(bool autoOff, AdScreenType screenCallback)
    {
        Log.Info("Show AdScreenOverlay " + screenCallback);
        int c = (int)RemoteConfigManager.GetDouble(StringConstants.RC_COLLAPSE_OVERLAY, 0);
        if (c != 0 && Online && isCollapseOverlayLoaded)
        {
            isCollapseOverlayPreparing = true;
            // Runs before isCollapseOverlayShowing is set, since ShowAdScreen turns the mask off
            // when it finds that flag; the mask is then raised on the next line.
            ShowAdScreen(AdScreenType.Default);
            AdCover?.TurnOnMask(true, autoOff, screenCallback);
            isCollapseOverlayShowing = true;
            if (c == 3) Network(MediationType.Admob)?.ShowMrecSingle(true, VandrikMRECPosition.Bot, useNativeCollapse2 ? screenCallback.ToString() : "medium");
            else if (c == 1) Network(MediationType.MaxApplovin)?.ShowMrecSingle(true, VandrikMRECPosition.Bot, "");
            isCollapseOverlayPreparing = false;
        }
        else
        {
            AdCover?.TurnOnMask(false, false, screenCallback);
        }
    }

    public void ShowAdMask(bool show, bool autoOff, AdScreenType screenCallback) => AdCover?.TurnOnMask(show, autoOff, screenCallback);

    /// <summary>Opens the system's Wi-Fi settings; there is no Android runtime on this platform, so it only logs.</summary>
    public void ShowWifiSetting() => Log.Info("android.settings.WIFI_SETTINGS is not available on this platform");

    /// <summary>
    /// The first query for an unknown ID stores the current time as its load time. Asked at 12 s
    /// and again at 40 s, it returns 12 both times unless SetTimeLoadNativeCustom has overwritten
    /// it in between.
    /// </summary>
    public float GetTimeLoadNativeCustom(string ID)
    {
        if (!nativeCustomUILoadDict.TryGetValue(ID, out var t))
        {
            t = Time.realtimeSinceStartup;
            nativeCustomUILoadDict[ID] = t;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Native custom {0} - loaded {1}", ID, t));
        return t;
    }

    public void SetTimeLoadNativeCustom(string ID)
    {
        float t = Time.realtimeSinceStartup;
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Native custom {0} - set time {1}", ID, t));
        nativeCustomUILoadDict[ID] = t;
    }
}
