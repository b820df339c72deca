using System.Globalization;
using Engine;
using Vandrik.Foundation;
using Vandrik.UI;

namespace Vandrik.Features;

/// <summary>Which place's reward a chest shows.</summary>
public enum RaceRewardPositionType
{
    First = 0,
    Second = 1,
    Third = 2,
}

/// <summary>The home button of the race: visible while a race is offered, running or finished.</summary>
public class RaceButton : ButtonBase
{
    public EventState raceState => RaceManager.EventState;

    public EventTimeData? eventTime => RaceManager.Time;

    private bool _listening;

    protected override void Begin()
    {
        OnEventStatusChanged(null, EventArgs.Empty);
        if (_listening) return;
        RaceManager.OnStatusChanged += OnEventStatusChanged;
        _listening = true;
    }

    protected override void Teardown()
    {
        base.Teardown();
        if (_listening) RaceManager.OnStatusChanged -= OnEventStatusChanged;
        _listening = false;
    }

    public void OnEventStatusChanged(object? sender, EventArgs e) =>
        sceneObject.SetActive(RaceManager.EventState != EventState.Deactivated);

    public override void OnClick()
    {
        base.OnClick();
        ShowPopupRace();
    }

    public void ShowPopupRace()
    {
        switch (RaceManager.EventState)
        {
            case EventState.Preparing:
                GameService.ShowPopup<PopupRacePrepare>();
                break;
            case EventState.Processing:
            case EventState.Completed:
                GameService.ShowPopup<PopupRaceProcessing>();
                break;
        }
    }
}

/// <summary>One reward of the race: its icon and amount.</summary>
public class RaceRewardUI : Component
{
    public Image? icon;
    public Label? amount;

    public void Init(ResourceData data)
    {
        if (amount != null) amount.text = data.ResourceValue.ToString(CultureInfo.InvariantCulture);
    }
}

/// <summary>A reward chest that shows its content for a few seconds when its toggle turns on.</summary>
public class RaceChestUI : Component
{
    /// <summary>Seconds the content stays open after the toggle turned on.</summary>
    public const float DetailSeconds = 3f;
    public const float ScaleSeconds = 0.25f;

    public RaceCustomConfig? config;
    public SceneObject? detailRoot;
    public RaceRewardUI? coin;
    public RaceRewardUI? hammer;
    public RaceRewardUI? swap;
    public RaceRewardUI? reroll;
    public RaceRewardPositionType positionType;

    public void OntoggleChanged(bool on)
    {
        if (!on)
        {
            HideDetail();
            return;
        }
        ShowDetail();
        this.StartDelayAction(DetailSeconds, HideDetail);
    }

    public void ShowDetail()
    {
        if (detailRoot == null) return;
        Tweens.KillTarget(detailRoot.transform);
        detailRoot.transform.localScale = System.Numerics.Vector3.Zero;
        detailRoot.SetActive(true);
        Tweens.Scale(detailRoot.transform, 1f, ScaleSeconds);
    }

    /// <summary>Closes the content; a pending timed hide is cancelled.</summary>
    public void HideDetail()
    {
        StopAllRoutines();
        if (detailRoot == null) return;
        var root = detailRoot;
        Tweens.KillTarget(root.transform);
        Tweens.Scale(root.transform, 0f, ScaleSeconds).OnDone(() => root.SetActive(false));
    }
}
