using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Engine;

namespace Vandrik.Platform;

/// <summary>Settings of the desktop mediation stand-in; read from "ad_mediation.json" in the data folder when present.</summary>
public sealed class DesktopAdSettings
{
    public const double BuiltInInitDelaySeconds = 0.3, BuiltInLoadDelaySeconds = 1.0, BuiltInRewardedSeconds = 5.0;

    public double InitDelaySeconds = BuiltInInitDelaySeconds;
    public double LoadDelaySeconds = BuiltInLoadDelaySeconds;
    /// <summary>Real seconds a rewarded ad must stay on screen to pay.</summary>
    public double RewardedSeconds = BuiltInRewardedSeconds;
    /// <summary>
    /// On the headless host nobody can press the close button: a full-screen ad still up after this many
    /// real seconds closes by itself (a rewarded one has paid by then). 0 or less: never.
    /// </summary>
    public double HeadlessCloseSeconds = 8.0;
    public string CountryCode = "US";
    public string NetworkName = "DesktopNetwork";
    public double InterstitialRevenue = 0.012, RewardedRevenue = 0.02, AppOpenRevenue = 0.006, BannerRevenue = 0.0004, MrecRevenue = 0.001;

    /// <summary>The shortest and longest load delay used: an ad loaded at once would be ready again the moment the last one closed.</summary>
    public const double MinLoadDelaySeconds = 0.25, MaxLoadDelaySeconds = 60;
    /// <summary>The shortest and longest start-up delay of the stand-in.</summary>
    public const double MinInitDelaySeconds = 0, MaxInitDelaySeconds = 30;
    /// <summary>The shortest and longest watch time of a rewarded ad: one of no time would never pay.</summary>
    public const double MinRewardedSeconds = 1, MaxRewardedSeconds = 60;

    /// <summary>Seconds within their bounds; a value that is no number takes the built-in one.</summary>
    public static double Clamp(double seconds, double min, double max, double builtIn) =>
        double.IsNaN(seconds) ? builtIn : Math.Clamp(seconds, min, max);

    /// <summary>Brings every delay within its bounds, with a log line for each one that was not.</summary>
    public void ClampDelays()
    {
        LoadDelaySeconds = Clamped("load delay", LoadDelaySeconds, MinLoadDelaySeconds, MaxLoadDelaySeconds, BuiltInLoadDelaySeconds);
        InitDelaySeconds = Clamped("init delay", InitDelaySeconds, MinInitDelaySeconds, MaxInitDelaySeconds, BuiltInInitDelaySeconds);
        RewardedSeconds = Clamped("rewarded watch time", RewardedSeconds, MinRewardedSeconds, MaxRewardedSeconds, BuiltInRewardedSeconds);
    }

    private static double Clamped(string what, double seconds, double min, double max, double builtIn)
    {
        double used = Clamp(seconds, min, max, builtIn);
        if (!used.Equals(seconds))
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "Ad {0} {1} s is out of bounds; {2} s is used.", what, seconds, used));
        return used;
    }

    public static DesktopAdSettings Load()
    {
        var s = new DesktopAdSettings();
        if (!Runtime.HasWorld) return s;
        var path = Path.Combine(Runtime.Options.DataDir, "ad_mediation.json");
        var text = DataFiles.ReadSmallText(path, out var problem);
        if (text != null)
        {
            try { return EngineJson.FromJson<DesktopAdSettings>(text) ?? s; }
            catch (Exception e) when (e is JsonException or NotSupportedException) { problem = e.Message; }
        }
        if (problem != null) Log.Warning("ad_mediation.json could not be read (" + problem + "); the built-in ad settings are used.");
        return s;
    }
}

/// <summary>
/// The ad-mediation SDK on the desktop: units load after a short real-time delay (fail offline);
/// interstitial, rewarded and app-open ads show as modal overlays in the window that take all
/// input and pause the app through the host's pause road as a phone does when an ad covers the app
/// (game time stops there; the game's time scale is never written); a
/// rewarded ad pays only when it stayed up to its end. Banners and medium rectangles are
/// placeholders at their positions. Callbacks come on the main thread in later frames.
/// </summary>
public sealed class DesktopAdMediation : AdMediationCore, IDisposable
{
    private AdOverlay? _overlay;
    private AdViewLayer? _views;

    public DesktopAdMediation(DesktopAdSettings? settings = null)
    {
        Settings = settings ?? DesktopAdSettings.Load();
        Settings.ClampDelays();
        CountryCode = Settings.CountryCode;
        NetworkName = Settings.NetworkName;
        Revenue[AdFormat.Interstitial] = Settings.InterstitialRevenue;
        Revenue[AdFormat.Rewarded] = Settings.RewardedRevenue;
        Revenue[AdFormat.AppOpen] = Settings.AppOpenRevenue;
        Revenue[AdFormat.Banner] = Settings.BannerRevenue;
        Revenue[AdFormat.Mrec] = Settings.MrecRevenue;
    }

    public DesktopAdSettings Settings { get; }

    /// <summary>The full-screen ad on screen, if any.</summary>
    public AdOverlay? Overlay => _overlay != null ? _overlay : null;

    /// <summary>The desktop stand-in runs for hours: its record of calls keeps the latest few hundred.</summary>
    public const int DesktopCallsKept = 256;

    protected override int CallsKept => DesktopCallsKept;

    protected override void ScheduleInitialized() => _ = After(Settings.InitDelaySeconds, () => CompleteInitialization(true));

    private static async Task After(double seconds, Action action)
    {
        if (!Runtime.HasWorld) return;
        await Runtime.World.Timers.Delay(seconds * 1000.0);
        action();
    }

    protected override void OnLoad(AdFormat format, string adUnitId) => _ = After(Settings.LoadDelaySeconds, () =>
    {
        if (!Network.IsOnline)
        {
            SetReady(format, adUnitId, false);
            Events(format).RaiseLoadFailed(adUnitId, new AdErrorInfo(AdErrorCode.NoNetwork, "No internet connection", "offline"));
            return;
        }
        SetReady(format, adUnitId, true);
        Events(format).RaiseLoaded(adUnitId, Info(format, adUnitId));
    });

    protected override void OnShow(AdFormat format, string adUnitId, string placement)
    {
        var info = Info(format, adUnitId, placement);
        AdErrorCode? fail = Overlay != null ? AdErrorCode.FullscreenAdAlreadyShowing
            : !IsAdReady(format, adUnitId) ? AdErrorCode.FullscreenAdNotReady : null;
        if (fail is { } code)
        {
            Later(() => Events(format).RaiseDisplayFailed(adUnitId, new AdErrorInfo(code, "The ad could not be shown"), info));
            return;
        }
        SetReady(format, adUnitId, false);
        _overlay = AdOverlay.Open(this, format, info, format == AdFormat.Rewarded ? Settings.RewardedSeconds : 0);
    }

    /// <summary>The overlay went up: the app loses focus and pauses, then the SDK reports the display and the revenue.</summary>
    internal void OnOverlayShown(AdOverlay overlay)
    {
        Runtime.World.SendFocus(false);
        Runtime.World.SendPause(true);
        Events(overlay.Format).RaiseDisplayed(overlay.Info.AdUnitIdentifier, overlay.Info);
        Later(() => Events(overlay.Format).RaiseRevenuePaid(overlay.Info.AdUnitIdentifier, overlay.Info));
    }

    internal void OnOverlayRewardEarned(AdOverlay overlay) =>
        Events(overlay.Format).RaiseReceivedReward(overlay.Info.AdUnitIdentifier, new AdReward("coins", 1), overlay.Info);

    internal void OnOverlayClicked(AdOverlay overlay) => Events(overlay.Format).RaiseClicked(overlay.Info.AdUnitIdentifier, overlay.Info);

    /// <summary>The overlay closed: the app resumes and regains focus (when it had paused), and a frame later the SDK reports the dismissal.</summary>
    internal void OnOverlayClosed(AdOverlay overlay)
    {
        if (ReferenceEquals(_overlay, overlay)) _overlay = null;
        if (!Runtime.HasWorld) return;
        if (overlay.ShownReported)
        {
            Runtime.World.SendPause(false);
            Runtime.World.SendFocus(true);
        }
        Later(() => Events(overlay.Format).RaiseHidden(overlay.Info.AdUnitIdentifier, overlay.Info));
    }

    // Banners and medium rectangles: placeholders drawn at their positions once loaded and shown.

    protected override void OnAdViewLoad(AdViewState view) => _ = After(Settings.LoadDelaySeconds, () =>
    {
        if (view.Destroyed) return;
        if (!Network.IsOnline)
        {
            view.Loaded = false;
            Events(view.Format).RaiseLoadFailed(view.AdUnitId, new AdErrorInfo(AdErrorCode.NoNetwork, "No internet connection"));
            return;
        }
        view.Loaded = true;
        Events(view.Format).RaiseLoaded(view.AdUnitId, Info(view.Format, view.AdUnitId));
        if (view.Visible) OnAdViewShown(view);
    });

    protected override void OnAdViewShown(AdViewState view)
    {
        EnsureViewLayer();
        Later(() => Events(view.Format).RaiseRevenuePaid(view.AdUnitId, Info(view.Format, view.AdUnitId)));
    }

    private void EnsureViewLayer()
    {
        if (_views != null || !Runtime.HasWorld) return;
        _views = AdViewLayer.Create(this);
    }

    public void Dispose()
    {
        _overlay = null;
        _views = null;
    }
}

/// <summary>The banners and medium rectangles of the desktop stand-in, drawn on a top canvas below the full-screen ads.</summary>
public sealed class AdViewLayer : Component
{
    public const int SortingOrder = 31000;
    private DesktopAdMediation? _sdk;
    private RectTransform _root = null!;
    private readonly Dictionary<string, Image> _shown = new(StringComparer.Ordinal);

    internal static AdViewLayer Create(DesktopAdMediation sdk)
    {
        var canvas = Ui.NewCanvas("AdViews", SortingOrder);
        canvas.sceneObject.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        EngineObject.DontDestroyOnLoad(canvas.sceneObject);
        var layer = canvas.sceneObject.AddComponent<AdViewLayer>();
        layer._sdk = sdk;
        layer._root = canvas.sceneObject.GetComponent<RectTransform>()!;
        return layer;
    }

    protected override void LateFrame()
    {
        if (_sdk is null) return;
        foreach (var (unit, img) in _shown.ToArray())
            if (!_sdk.Views.TryGetValue(unit, out var v) || !v.Visible || !v.Loaded) { EngineObject.Destroy(img.sceneObject); _shown.Remove(unit); }
        foreach (var v in _sdk.Views.Values)
        {
            if (!v.Visible || !v.Loaded || v.Destroyed) continue;
            if (!_shown.TryGetValue(v.AdUnitId, out var img))
            {
                img = Ui.NewImage(_root.transform, "AdView_" + v.AdUnitId, new Color(0.95f, 0.85f, 0.3f, 0.9f));
                img.raycastTarget = true;
                var label = Ui.NewLabel(img.transform, "Text", (v.Format == AdFormat.Mrec ? "Ad (300x250) " : "Ad banner ") + v.AdUnitId, 14, Color.black);
                label.rectTransform.Stretch();
                label.bestFit = true;
                label.maxSize = 18;
                label.minSize = 8;
                _shown[v.AdUnitId] = img;
            }
            Place(img.rectTransform, v);
        }
    }

    private void Place(RectTransform rt, AdViewState v)
    {
        float density = Math.Max(0.5f, _sdk!.ScreenDensity);
        float w = (v.Format == AdFormat.Mrec ? 300 : Math.Max(50, v.Width)) * density;
        float h = (v.Format == AdFormat.Mrec ? 250 : 50) * density;
        float x, y;
        if (v.Custom is { } c) { x = c.x * density; y = c.y * density; }
        else (x, y) = AdMediation.PlaceOnScreen(v.Position, w, h, Screen.width, Screen.height);
        // Screen pixels from the top-left, placed from the canvas's top-left corner.
        rt.Anchors(Anchor.TopLeft, Anchor.TopLeft).Pivot(Anchor.TopLeft);
        rt.anchoredPosition = new Vector2(x, -y);
        rt.sizeDelta = new Vector2(w, h);
    }
}

/// <summary>
/// A full-screen ad of the desktop stand-in: a canvas above everything that takes all input, with a
/// close button ("AdClose"); while it is up the app is paused (game time stands still) and the
/// game's time scale is left as the game sets it. A rewarded ad counts down its
/// watch time in real time and pays only when the count reaches zero before it is closed.
/// </summary>
public sealed class AdOverlay : Component
{
    public const int SortingOrder = 32000;

    private DesktopAdMediation _sdk = null!;
    private double _openedAt;
    private double _watchSeconds;
    private bool _shownReported;
    private bool _closed;
    private Label _status = null!;
    private Button _close = null!;

    public AdFormat Format { get; private set; }
    public AdInfo Info { get; private set; } = null!;
    public bool RewardEarned { get; private set; }
    /// <summary>The ad has come on screen: the app was paused for it.</summary>
    internal bool ShownReported => _shownReported;
    public double SecondsLeft => Math.Max(0, _watchSeconds - (Time.realtimeSinceStartupAsDouble - _openedAt));

    internal static AdOverlay Open(DesktopAdMediation sdk, AdFormat format, AdInfo info, double watchSeconds)
    {
        var canvas = Ui.NewCanvas("AdOverlay", SortingOrder);
        canvas.sceneObject.GetComponent<CanvasScaler>()!.uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        EngineObject.DontDestroyOnLoad(canvas.sceneObject);
        var root = canvas.sceneObject.GetComponent<RectTransform>()!;
        var back = Ui.NewImage(root.transform, "AdBackground", new Color(0.05f, 0.05f, 0.08f, 0.97f));
        back.rectTransform.Stretch();
        back.raycastTarget = true;
        var title = Ui.NewLabel(back.transform, "AdTitle", "Advertisement: " + Title(format), 40);
        title.rectTransform.Place(Anchor.Center, 0, 60, 900, 70);
        var status = Ui.NewLabel(back.transform, "AdStatus", "", 28, new Color(0.8f, 0.8f, 0.85f));
        status.rectTransform.Place(Anchor.Center, 0, -10, 900, 50);
        var overlay = canvas.sceneObject.AddComponent<AdOverlay>();
        var close = Ui.NewButton(back.transform, "AdClose", "Close ad", overlay.Close, new Color(0.7f, 0.2f, 0.2f), fontSize: 28);
        close.GetComponent<RectTransform>()!.Place(Anchor.TopRight, -130, -60, 220, 70);
        var visit = Ui.NewButton(back.transform, "AdVisit", "Learn more", overlay.Visit, fontSize: 28);
        visit.GetComponent<RectTransform>()!.Place(Anchor.Center, 0, -110, 300, 80);
        overlay._sdk = sdk;
        overlay.Format = format;
        overlay.Info = info;
        overlay._watchSeconds = watchSeconds;
        overlay._openedAt = Time.realtimeSinceStartupAsDouble;
        overlay._status = status;
        overlay._close = close;
        overlay.UpdateStatus();
        MainThreadPost.Post(overlay.GuardFrame);
        return overlay;
    }

    private static string Title(AdFormat f) => f switch
    {
        AdFormat.Rewarded => "rewarded video",
        AdFormat.AppOpen => "app open",
        _ => "interstitial",
    };

    /// <summary>
    /// Runs at the start of every frame while the ad is up, before any component: takes the frame's
    /// input (a press on the close button closes the ad) so nothing below sees it.
    /// </summary>
    private void GuardFrame()
    {
        if (_closed || !Alive(this)) return;
        if (!_shownReported) { _shownReported = true; _sdk.OnOverlayShown(this); }
        if (Input.GetMouseButtonDown(MouseButton.Left))
        {
            var hit = UiSystem.RaycastObject(Input.mousePosition);
            if (hit != null && (hit == _close.sceneObject || hit.transform.parent?.sceneObject == _close.sceneObject)) Close();
            else if (hit != null && hit.name == "AdVisit") Visit();
        }
        foreach (var k in Enum.GetValues<Key>()) Input.SetKey(k, false);
        foreach (var b in Enum.GetValues<MouseButton>()) Input.SetMouseButton(b, false);
        Input.BeginFrame();
        Input.cursorLocked = false;
        if (_closed) return;
        MainThreadPost.Post(GuardFrame);
    }

    protected override void Frame()
    {
        if (_closed) return;
        double closeAfter = _sdk.Settings.HeadlessCloseSeconds;
        if (Runtime.Options.Headless && closeAfter > 0 && Time.realtimeSinceStartupAsDouble - _openedAt >= Math.Max(closeAfter, _watchSeconds))
        {
            if (!RewardEarned && _watchSeconds > 0) { RewardEarned = true; _sdk.OnOverlayRewardEarned(this); }
            Log.Info("Ad stand-in: nobody closed the " + Title(Format) + " on the headless host; it closes by itself.");
            Close();
            return;
        }
        if (!RewardEarned && _watchSeconds > 0 && SecondsLeft <= 0)
        {
            RewardEarned = true;
            _sdk.OnOverlayRewardEarned(this);
        }
        UpdateStatus();
    }

    private void UpdateStatus()
    {
        if (_watchSeconds <= 0) _status.text = "Close the ad to go back to the game.";
        else if (RewardEarned) _status.text = "Reward earned. Close the ad to collect it.";
        else _status.text = string.Format(CultureInfo.InvariantCulture, "Reward in {0} s (closing now forfeits it)", Math.Ceiling(SecondsLeft));
    }

    /// <summary>Closes the ad: the app resumes (game time runs again), the dismissal follows a frame later.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        _sdk.OnOverlayClosed(this);
        Destroy(sceneObject);
    }

    private void Visit()
    {
        if (_closed) return;
        _sdk.OnOverlayClicked(this);
    }
}
