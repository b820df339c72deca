using System.Collections;
using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Platform;

namespace VandrikMobileSDK;

/// <summary>
/// The interface's ad layer: a full-screen cover with a countdown while an ad is about to show or a
/// template ad is up, the in-game ad-break countdown, a mask behind a collapsible overlay ad, and the
/// store-update prompt. The ad controller finds the first one of the loaded scenes and drives it.
/// </summary>
public class VandrikAdCover : Component
{
    public bool useAdbreakClock;
    public SceneObject? adCover;
    public SceneObject? adBreak;
    public SceneObject? adMask;
    public SceneObject? updatePopup;
    public Label? coverTxt;
    public Label? adBreakTxt;
    public Button? updateBtn;
    public Button? closeAdMask;

    private Routine? _offCoverCO;
    private Routine? _offMaskCO;
    private bool _isActive;
    private float _waitTime = 1f;
    private AdScreenType _screenTypeCallback;
    private bool _subscribed;

    /// <summary>The cover or the mask is on.</summary>
    public bool IsActive => _isActive;

    /// <summary>Start value of the ad-break countdown.</summary>
    public float WaitTime => _waitTime;

    /// <summary>Sorting order of the cover's canvas: above every window and the loading screen.</summary>
    public const int CoverSortingOrder = 3000;

    protected override void Begin()
    {
        if (useAdbreakClock)
        {
            _waitTime = (float)AdDurations.AdBreakSeconds(0);
            AdsController.OnInterIngamePrepare += onInterPrepare;
            _subscribed = true;
        }
        if (adMask != null && closeAdMask != null)
        {
            closeAdMask.onClick.RemoveAllListeners();
            closeAdMask.onClick.AddListener(() => CloseMask(_screenTypeCallback));
        }
    }

    protected override void Teardown()
    {
        if (_subscribed) AdsController.OnInterIngamePrepare -= onInterPrepare;
        _subscribed = false;
    }

    /// <summary>One second of the countdowns: real time while the game runs slower or faster, else game time, chosen each frame.</summary>
    private static object OneSecond() => new AdWait(1f);

    private static object Wait(float seconds) => new AdWait(seconds);

    /// <summary>Longest countdown, in seconds; a larger or unreadable start value is cut to it.</summary>
    public const float MaxCountDownSeconds = 600f;

    /// <summary>A countdown's start value in tenths of a second, so 1.3 counts 1.3, 0.3 and never shows a binary expansion.</summary>
    public static decimal CountDownStart(float time) =>
        float.IsNaN(time) ? 0m : Math.Round((decimal)Math.Clamp(time, -1f, MaxCountDownSeconds), 1);

    /// <summary>Counts from time down to 0 on the label, one step a second, then hides the label (and the ad-break panel for its own label).</summary>
    public IEnumerator CountDownTimer(float time, Label? label)
    {
        decimal count = CountDownStart(time);
        while (count >= 0)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "CountDownTimer {0}", count));
            if (label != null) label.text = count.ToString(CultureInfo.InvariantCulture);
            count -= 1;
            yield return OneSecond();
        }
        if (label != null && ReferenceEquals(label, adBreakTxt)) adBreak?.SetActive(false);
        label?.sceneObject.SetActive(false);
    }

    public void TurnOnCover() => TurnOnCover(true);

    public void TurnOnCover(bool autoOff)
    {
        StopRoutine(_offCoverCO);
        _offCoverCO = null;
        if (!Network.IsOnline) return;
        adCover?.SetActive(true);
        _isActive = true;
        if (autoOff)
        {
            var t = (float)AdDurations.TemplateSeconds(0);
            _offCoverCO = StartRoutine(OffCover(t));
            coverTxt?.sceneObject.SetActive(true);
        }
        else
        {
            var t = (float)AdDurations.AdBreakSeconds(0);
            _offCoverCO = StartRoutine(OffCover(t));
        }
    }

    private IEnumerator OffCover(float time)
    {
        yield return CountDownTimer(time, coverTxt);
        adCover?.SetActive(false);
        _isActive = false;
        _offCoverCO = null;
    }

    public void ForceTurnOff() => adCover?.SetActive(false);

    public void TurnOnMask(bool show, bool autoOff, AdScreenType screenCallback)
    {
        _screenTypeCallback = screenCallback;
        StopRoutine(_offMaskCO);
        _offMaskCO = null;
        if (!show || !Network.IsOnline)
        {
            _isActive = false;
            _offMaskCO = StartRoutine(OffMask(0.1f));
            return;
        }
        adMask?.SetActive(true);
        _isActive = true;
        if (autoOff)
            _offMaskCO = StartRoutine(OffMask((float)AdDurations.TemplateSeconds(0)));
    }

    private IEnumerator OffMask(float seconds)
    {
        yield return Wait(seconds);
        _offMaskCO = null;
        CloseMask(_screenTypeCallback);
    }

    public void CloseMask(AdScreenType screenCallback)
    {
        StopRoutine(_offMaskCO);
        _offMaskCO = null;
        AdsController.isCollapseOverlayShowing = false;
        adMask?.SetActive(false);
        if (screenCallback != AdScreenType.Default) AdsController.Instance?.ShowAdScreen(screenCallback);
    }

    public void onInterPrepare(bool interReady)
    {
        if (interReady) TurnOnCountDown();
    }

    /// <summary>
    /// The ad-break countdown. Its start value is read now, as the ad controller reads the wait it is
    /// about to make (remote values may have come since the first frame), so the panel counts that wait.
    /// </summary>
    public void TurnOnCountDown()
    {
        _waitTime = (float)AdDurations.AdBreakSeconds(1);
        adBreak?.SetActive(true);
        adBreakTxt?.sceneObject.SetActive(true);
        _adBreakCOs.RemoveAll(r => !r.IsRunning);
        _adBreakCOs.Add(StartRoutine(CountDownTimer(_waitTime, adBreakTxt)));
    }

    private readonly List<Routine> _adBreakCOs = new();

    /// <summary>The ad break's interstitial cannot come: its countdowns stop and the panel goes.</summary>
    public void CancelAdBreak()
    {
        bool running = _adBreakCOs.Exists(r => r.IsRunning);
        foreach (var r in _adBreakCOs) StopRoutine(r);
        _adBreakCOs.Clear();
        if (!running && adBreak is not { activeSelf: true }) return;
        Log.Info("Ad break cancelled: its interstitial cannot come.");
        adBreak?.SetActive(false);
        adBreakTxt?.sceneObject.SetActive(false);
    }

    /// <summary>Shows the update prompt when the player cancelled the store's update.</summary>
    public void TurnOnForceUpdate(int errorCode)
    {
        if (errorCode != (int)AppUpdateErrorCode.ErrorUserCanceled) return;
        updatePopup?.SetActive(true);
        updateBtn?.onClick.AddListener(ForceUpdate);
    }

    public void ForceUpdate() => Application.OpenURL("market://details?id=" + Application.identifier);

    /// <summary>
    /// Builds the cover's objects on their own canvas, all hidden: the cover with its countdown, the
    /// ad-break panel, the mask with its close button and the update prompt.
    /// </summary>
    public static VandrikAdCover Build(bool useAdbreakClock = true)
    {
        var canvas = Ui.NewCanvas("VandrikAdCover", CoverSortingOrder);
        var root = canvas.sceneObject;

        var cover = Ui.NewImage(root.transform, "AdCover", new Color(0f, 0f, 0f, 0.85f));
        cover.rectTransform.Stretch();
        var coverText = Ui.NewLabel(cover.transform, "CoverText", "", 72);
        coverText.rectTransform.Place(Anchor.Center, 0, 0, 400, 120);
        var coverTitle = Ui.NewLabel(cover.transform, "CoverTitle", "Advertisement", 44, new Color(0.85f, 0.9f, 1f));
        coverTitle.rectTransform.Place(Anchor.Center, 0, 120, 800, 70);

        var adBreak = Ui.NewImage(root.transform, "AdBreak", Ui.PanelColor, "rounded");
        adBreak.rectTransform.Place(Anchor.Top, 0, -20, 640, 200);
        adBreak.raycastTarget = false;
        var breakTitle = Ui.NewLabel(adBreak.transform, "AdBreakTitle", "Ad break in", 40);
        breakTitle.rectTransform.Place(Anchor.Top, 0, -18, 600, 60);
        var breakText = Ui.NewLabel(adBreak.transform, "AdBreakText", "", 72, new Color(1f, 0.82f, 0.25f));
        breakText.rectTransform.Place(Anchor.Bottom, 0, 12, 400, 100);

        var mask = Ui.NewImage(root.transform, "AdMask", new Color(0f, 0f, 0f, 0.6f));
        mask.rectTransform.Stretch();
        var close = Ui.NewButton(mask.transform, "CloseAdMask", "X", null, new Color(0.8f, 0.2f, 0.2f));
        RectTransform.Of(close.transform)!.Place(Anchor.TopRight, -80, -80, 100, 100);

        var update = Ui.NewImage(root.transform, "UpdatePopup", new Color(Ui.PanelColor.r, Ui.PanelColor.g, Ui.PanelColor.b, 1f), "rounded");
        update.rectTransform.Place(Anchor.Center, 0, 0, 900, 500);
        var updateText = Ui.NewLabel(update.transform, "UpdateText", "A new version is available.", 44);
        updateText.rectTransform.Place(Anchor.Top, 0, -120, 800, 120);
        var updateButton = Ui.NewButton(update.transform, "UpdateButton", "UPDATE");
        RectTransform.Of(updateButton.transform)!.Place(Anchor.Bottom, -200, 100, 360, 100);
        // The store page cannot open on every platform: the player can always go on without it.
        var updateLater = Ui.NewButton(update.transform, "UpdateLater", "LATER", () => update.sceneObject.SetActive(false), new Color(0.35f, 0.38f, 0.45f));
        RectTransform.Of(updateLater.transform)!.Place(Anchor.Bottom, 200, 100, 360, 100);

        cover.sceneObject.SetActive(false);
        adBreak.sceneObject.SetActive(false);
        mask.sceneObject.SetActive(false);
        update.sceneObject.SetActive(false);

        var c = root.AddComponent<VandrikAdCover>();
        c.useAdbreakClock = useAdbreakClock;
        c.adCover = cover.sceneObject;
        c.adBreak = adBreak.sceneObject;
        c.adMask = mask.sceneObject;
        c.updatePopup = update.sceneObject;
        c.coverTxt = coverText;
        c.adBreakTxt = breakText;
        c.updateBtn = updateButton;
        c.closeAdMask = close;
        return c;
    }
}
