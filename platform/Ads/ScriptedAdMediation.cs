using Engine;

namespace Vandrik.Platform;

/// <summary>What one scripted full-screen show does.</summary>
public enum ScriptedShow
{
    /// <summary>Displayed, paid, rewarded (rewarded ads), hidden: one step a frame.</summary>
    Watched,
    /// <summary>Displayed, paid and hidden without the reward.</summary>
    ClosedEarly,
    /// <summary>The display fails.</summary>
    DisplayFails,
    /// <summary>Displayed and paid; stays up until <see cref="ScriptedAdMediation.CloseShowing"/>.</summary>
    StaysOpen,
}

/// <summary>
/// Mediation SDK for tests: load and show outcomes are queued by the test (a load succeeds and a show
/// is watched to its end when nothing is queued), every call is recorded, callbacks come in later frames.
/// An ad on screen pauses the app through the host's pause road, as the desktop stand-in does.
/// </summary>
public sealed class ScriptedAdMediation : AdMediationCore
{
    /// <summary>Next load outcomes: none for success, else the error code of the failure.</summary>
    public Queue<AdErrorCode?> LoadOutcomes { get; } = new();
    /// <summary>Next load outcomes of banners and medium rectangles.</summary>
    public Queue<AdErrorCode?> AdViewLoadOutcomes { get; } = new();
    public Queue<ScriptedShow> ShowOutcomes { get; } = new();
    /// <summary>What a show does when nothing is queued.</summary>
    public ScriptedShow DefaultShow { get; set; } = ScriptedShow.Watched;
    /// <summary>When false, a load request is recorded and never answered.</summary>
    public bool AnswerLoads { get; set; } = true;
    public bool InitializeSucceeds { get; set; } = true;
    public bool AnswerInitialize { get; set; } = true;

    private (AdFormat format, string unit, string placement)? _showing;

    public bool IsShowing => _showing.HasValue;

    /// <summary>The ad on screen paused the app (it had come on screen).</summary>
    private bool _pausedForShow;

    protected override void ScheduleInitialized()
    {
        if (AnswerInitialize) Later(() => CompleteInitialization(InitializeSucceeds));
    }

    protected override void OnLoad(AdFormat format, string adUnitId)
    {
        if (!AnswerLoads) return;
        var outcome = LoadOutcomes.Count > 0 ? LoadOutcomes.Dequeue() : null;
        Later(() =>
        {
            if (outcome is { } code)
            {
                SetReady(format, adUnitId, false);
                Events(format).RaiseLoadFailed(adUnitId, new AdErrorInfo(code, "scripted failure", "scripted"));
            }
            else
            {
                SetReady(format, adUnitId, true);
                Events(format).RaiseLoaded(adUnitId, Info(format, adUnitId));
            }
        });
    }

    /// <summary>Answers a load directly, in this frame (for loads made while <see cref="AnswerLoads"/> was false).</summary>
    public void FinishLoad(AdFormat format, string adUnitId, AdErrorCode? failure = null)
    {
        if (failure is { } code) { SetReady(format, adUnitId, false); Events(format).RaiseLoadFailed(adUnitId, new AdErrorInfo(code, "scripted failure")); }
        else { SetReady(format, adUnitId, true); Events(format).RaiseLoaded(adUnitId, Info(format, adUnitId)); }
    }

    protected override void OnShow(AdFormat format, string adUnitId, string placement)
    {
        var outcome = ShowOutcomes.Count > 0 ? ShowOutcomes.Dequeue() : DefaultShow;
        var info = Info(format, adUnitId, placement);
        if (outcome == ScriptedShow.DisplayFails || !IsAdReady(format, adUnitId) || _showing.HasValue)
        {
            var code = outcome == ScriptedShow.DisplayFails ? AdErrorCode.AdDisplayFailed
                : _showing.HasValue ? AdErrorCode.FullscreenAdAlreadyShowing : AdErrorCode.FullscreenAdNotReady;
            Later(() => Events(format).RaiseDisplayFailed(adUnitId, new AdErrorInfo(code, "scripted display failure"), info));
            return;
        }
        SetReady(format, adUnitId, false);
        _showing = (format, adUnitId, placement);
        _pausedForShow = false;
        Later(() =>
        {
            // As the desktop stand-in and a phone: the ad covering the app takes its focus and pauses it.
            if (_showing is { } up && up.unit == adUnitId && Runtime.HasWorld)
            {
                _pausedForShow = true;
                Runtime.World.SendFocus(false);
                Runtime.World.SendPause(true);
            }
            Events(format).RaiseDisplayed(adUnitId, info);
            Later(() =>
            {
                Events(format).RaiseRevenuePaid(adUnitId, info);
                if (outcome == ScriptedShow.StaysOpen) return;
                Later(() => CloseShowing(outcome == ScriptedShow.Watched));
            });
        });
    }

    /// <summary>Closes the ad on screen: the reward first when watched to its end (rewarded ads), the dismissal a frame later.</summary>
    public void CloseShowing(bool watchedToEnd)
    {
        if (_showing is not { } s) return;
        _showing = null;
        if (_pausedForShow && Runtime.HasWorld)
        {
            Runtime.World.SendPause(false);
            Runtime.World.SendFocus(true);
        }
        _pausedForShow = false;
        var info = Info(s.format, s.unit, s.placement);
        if (watchedToEnd && s.format == AdFormat.Rewarded)
            Events(s.format).RaiseReceivedReward(s.unit, new AdReward("coins", 1), info);
        Later(() => Events(s.format).RaiseHidden(s.unit, info));
    }

    /// <summary>A click on the ad on screen.</summary>
    public void Click()
    {
        if (_showing is { } s) Events(s.format).RaiseClicked(s.unit, Info(s.format, s.unit, s.placement));
    }

    protected override void OnAdViewLoad(AdViewState view)
    {
        if (!AnswerLoads) return;
        var outcome = AdViewLoadOutcomes.Count > 0 ? AdViewLoadOutcomes.Dequeue() : null;
        Later(() =>
        {
            if (view.Destroyed) return;
            if (outcome is { } code)
            {
                view.Loaded = false;
                Events(view.Format).RaiseLoadFailed(view.AdUnitId, new AdErrorInfo(code, "scripted failure"));
            }
            else
            {
                view.Loaded = true;
                Events(view.Format).RaiseLoaded(view.AdUnitId, Info(view.Format, view.AdUnitId));
            }
        });
    }
}
