using Engine;

namespace Vandrik.Platform;

/// <summary>A banner or medium rectangle the stand-ins keep.</summary>
public sealed class AdViewState
{
    public AdFormat Format;
    public string AdUnitId = "";
    public AdViewPosition Position;
    /// <summary>Custom position in density-independent pixels, when created at one.</summary>
    public (float x, float y)? Custom;
    public bool Visible;
    public bool Loaded;
    public bool AutoRefresh = true;
    public bool Destroyed;
    public float Width;
    public Color Background = Color.black;
    public readonly Dictionary<string, string> Extra = new(StringComparer.Ordinal);
}

/// <summary>
/// Shared part of the mediation stand-ins: callbacks per format, ready flags, ad views, consent.
/// Every callback is posted to the main thread, so it arrives in a later frame.
/// </summary>
public abstract class AdMediationCore : IAdMediationSdk
{
    private readonly Dictionary<AdFormat, AdFormatEvents> _events = new();
    private readonly HashSet<(AdFormat, string)> _ready = new();
    private readonly Dictionary<string, AdViewState> _views = new(StringComparer.Ordinal);

    public event Action<SdkConfiguration>? OnSdkInitializedEvent;

    /// <summary>The calls as short texts ("Load:Interstitial:unit" ...), in call order; at most the last <see cref="CallsKept"/> and as many again.</summary>
    public List<string> Calls { get; } = new();

    /// <summary>Calls <see cref="Calls"/> keeps at least; a stand-in that plays for hours keeps only the latest.</summary>
    protected virtual int CallsKept => int.MaxValue;

    /// <summary>Records a call; past twice <see cref="CallsKept"/> the oldest go, so the record stays bounded.</summary>
    protected void Record(string call)
    {
        Calls.Add(call);
        int kept = CallsKept;
        if (Calls.Count / 2 > kept) Calls.RemoveRange(0, Calls.Count - kept);
    }

    public bool IsInitialized { get; private set; }
    public SdkConfiguration Configuration { get; private set; } = new(false, "");
    public bool HasUserConsent { get; private set; }
    public bool DoNotSell { get; private set; }
    public string CountryCode { get; set; } = "US";
    /// <summary>The ad network named in the ad info.</summary>
    public string NetworkName { get; set; } = "DesktopNetwork";
    /// <summary>Revenue in US dollars per impression, by format.</summary>
    public Dictionary<AdFormat, double> Revenue { get; } = new()
    {
        [AdFormat.Banner] = 0.0004, [AdFormat.Mrec] = 0.001, [AdFormat.Interstitial] = 0.012,
        [AdFormat.Rewarded] = 0.02, [AdFormat.AppOpen] = 0.006,
    };
    public float ScreenDensity { get; set; } = 1f;
    public bool CreativeDebuggerEnabled { get; set; } = true;
    public bool IsTablet { get; set; }

    public IReadOnlyDictionary<string, AdViewState> Views => _views;

    public AdFormatEvents Events(AdFormat format)
    {
        if (!_events.TryGetValue(format, out var e)) _events[format] = e = new AdFormatEvents();
        return e;
    }

    public void InitializeSdk()
    {
        Record("InitializeSdk");
        ScheduleInitialized();
    }

    /// <summary>Reports the SDK as initialised (success, the country code) in a later frame.</summary>
    protected abstract void ScheduleInitialized();

    protected void CompleteInitialization(bool success)
    {
        IsInitialized = success;
        Configuration = new SdkConfiguration(success, CountryCode);
        OnSdkInitializedEvent?.Invoke(Configuration);
    }

    public void SetHasUserConsent(bool consent) { Record("SetHasUserConsent:" + consent); HasUserConsent = consent; }
    public void SetDoNotSell(bool doNotSell) { Record("SetDoNotSell:" + doNotSell); DoNotSell = doNotSell; }
    public string UserId { get; private set; } = "";
    public void SetUserId(string userId) { Record("SetUserId"); UserId = userId ?? ""; }

    public void LoadAd(AdFormat format, string adUnitId)
    {
        Record("Load:" + format + ":" + adUnitId);
        OnLoad(format, adUnitId);
    }

    public bool IsAdReady(AdFormat format, string adUnitId) => _ready.Contains((format, adUnitId ?? ""));

    /// <summary>Sets a unit's ready flag (what a finished load does).</summary>
    public void SetReady(AdFormat format, string adUnitId, bool ready)
    {
        if (ready) _ready.Add((format, adUnitId)); else _ready.Remove((format, adUnitId));
    }

    public void ShowAd(AdFormat format, string adUnitId, string? placement = null, string? customData = null)
    {
        Record("Show:" + format + ":" + adUnitId);
        OnShow(format, adUnitId, placement ?? "");
    }

    protected abstract void OnLoad(AdFormat format, string adUnitId);
    protected abstract void OnShow(AdFormat format, string adUnitId, string placement);
    protected virtual void OnAdViewLoad(AdViewState view) { }
    protected virtual void OnAdViewShown(AdViewState view) { }

    public AdInfo Info(AdFormat format, string adUnitId, string placement = "") =>
        new(adUnitId, NetworkName, placement, Revenue.TryGetValue(format, out var r) ? r : 0, format);

    /// <summary>Runs the action on the main thread in a later frame (nothing without a world).</summary>
    protected static void Later(Action action) => MainThreadPost.Post(action);

    // Banners and medium rectangles

    public void CreateAdView(AdFormat format, string adUnitId, AdViewPosition position)
    {
        Record("CreateAdView:" + format + ":" + adUnitId + ":" + position);
        _views[adUnitId] = new AdViewState { Format = format, AdUnitId = adUnitId, Position = position, Width = format == AdFormat.Mrec ? 300 : 320 };
        LoadAdViewInternal(adUnitId);
    }

    public void CreateAdView(AdFormat format, string adUnitId, float x, float y)
    {
        Record(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"CreateAdView:{format}:{adUnitId}:{x:0.##},{y:0.##}"));
        _views[adUnitId] = new AdViewState { Format = format, AdUnitId = adUnitId, Custom = (x, y), Width = 300 };
        LoadAdViewInternal(adUnitId);
    }

    public void SetAdViewExtraParameter(string adUnitId, string key, string value)
    {
        Record("SetExtra:" + adUnitId + ":" + key + "=" + value);
        if (_views.TryGetValue(adUnitId, out var v)) v.Extra[key] = value;
    }

    public void SetAdViewWidth(string adUnitId, float width)
    {
        Record("SetWidth:" + adUnitId + ":" + width.ToString(System.Globalization.CultureInfo.InvariantCulture));
        if (_views.TryGetValue(adUnitId, out var v)) v.Width = width;
    }

    public void SetAdViewBackgroundColor(string adUnitId, Color color)
    {
        Record("SetBackground:" + adUnitId + ":" + color.ToHtml());
        if (_views.TryGetValue(adUnitId, out var v)) v.Background = color;
    }

    public void ShowAdView(AdFormat format, string adUnitId)
    {
        Record("ShowAdView:" + format + ":" + adUnitId);
        if (!_views.TryGetValue(adUnitId, out var v) || v.Destroyed) return;
        bool was = v.Visible;
        v.Visible = true;
        if (!was && v.Loaded) OnAdViewShown(v);
    }

    public void HideAdView(AdFormat format, string adUnitId)
    {
        Record("HideAdView:" + format + ":" + adUnitId);
        if (_views.TryGetValue(adUnitId, out var v)) v.Visible = false;
    }

    public void LoadAdView(AdFormat format, string adUnitId)
    {
        Record("LoadAdView:" + format + ":" + adUnitId);
        LoadAdViewInternal(adUnitId);
    }

    private void LoadAdViewInternal(string adUnitId)
    {
        if (_views.TryGetValue(adUnitId, out var v) && !v.Destroyed) OnAdViewLoad(v);
    }

    public void StartAdViewAutoRefresh(AdFormat format, string adUnitId)
    {
        Record("StartAutoRefresh:" + format + ":" + adUnitId);
        if (_views.TryGetValue(adUnitId, out var v)) v.AutoRefresh = true;
    }

    public void StopAdViewAutoRefresh(AdFormat format, string adUnitId)
    {
        Record("StopAutoRefresh:" + format + ":" + adUnitId);
        if (_views.TryGetValue(adUnitId, out var v)) v.AutoRefresh = false;
    }

    public void DestroyAdView(AdFormat format, string adUnitId)
    {
        Record("DestroyAdView:" + format + ":" + adUnitId);
        if (_views.Remove(adUnitId, out var v)) { v.Destroyed = true; v.Visible = false; }
    }
}
