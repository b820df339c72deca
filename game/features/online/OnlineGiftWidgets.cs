using Engine;
using Vandrik.Foundation;
using Vandrik.Game;
using Vandrik.UI;

namespace Vandrik.Features;

/// <summary>The home button of the online gift: a click only sounds.</summary>
public class OnlineGiftButton : ButtonBase
{
    public void ShowPopupOnlineGift() { }
}

/// <summary>The ladder of stage widgets of the online gift.</summary>
public class OnlineGiftLayout : Component
{
    public OnlineGiftLibrary? OnlineGiftLibrary;
    public ObjectTemplate? dotTemplate;
    public ObjectTemplate? connectorTemplate;
    public ObjectTemplate? stageRewardTemplate;
    public Transform? dotParent;
    public Transform? rewardParent;
    public List<OnlineGiftReward> Rewards = new();

    public int RewardStageCount => OnlineGiftLibrary?.OnlineGiftReward.onlineStageRewards.Count ?? 0;

    public void UpdateStateAll()
    {
        foreach (var r in Rewards) r?.UpdateClaimState();
    }
}

/// <summary>The free-gift panel: the claim button while the gift is ready, else the countdown.</summary>
public class OnlineGiftUIFree : Component
{
    public ButtonBase? ClaimButton;
    public TimeArea? TimeArea;

    public void AddListener(Action action) => ClaimButton?.AddListener(action);

    public void UpdateTime(int totalSeconds)
    {
        TimeArea?.SetTime(totalSeconds);
        bool ready = totalSeconds <= 0;
        ClaimButton?.sceneObject.SetActive(ready);
        TimeArea?.sceneObject.SetActive(!ready);
    }
}

/// <summary>The bar between two stages of the ladder.</summary>
public class OnlineGiftConnector : Component
{
    public Image? connectorFiller;

    private Tween? _fill;

    /// <summary>Fills the bar from where it stands to full over the seconds.</summary>
    public void FillUp(float duration)
    {
        if (connectorFiller == null) return;
        StopFill();
        var img = connectorFiller;
        _fill = Tweens.To(() => img.fillAmount, v => img.fillAmount = v, 1f, duration).LinkTo(img.sceneObject);
    }

    /// <summary>Full at once.</summary>
    public void Fill()
    {
        if (connectorFiller == null) return;
        StopFill();
        connectorFiller.fillAmount = 1f;
    }

    /// <summary>Empty; a running fill is stopped so it cannot fill the bar again.</summary>
    public void Clear()
    {
        if (connectorFiller == null) return;
        StopFill();
        connectorFiller.fillAmount = 0f;
    }

    public void StopFill()
    {
        _fill?.Kill();
        _fill = null;
    }
}

/// <summary>The marker of a stage; its focus mark shows the stage to claim now.</summary>
public class OnlineGiftDot : Component
{
    public SceneObject? FocusDot;

    public void Focus() => FocusDot?.SetActive(true);

    public void Unfocus() => FocusDot?.SetActive(false);
}

/// <summary>One stage of the ladder: its rewards, its claim button, its dot and its connector.</summary>
public class OnlineGiftReward : Component
{
    /// <summary>Seconds of the connector's fill when the stage becomes the one to claim.</summary>
    public const float FillDuration = 0.15f;

    public ObjectTemplate? holderTemplate;
    public Transform? rewardRoot;
    public ButtonBase? ClaimButton;
    public SceneObject? ClaimedButton;
    public OnlineGiftDot? dot;
    public OnlineGiftConnector? connector;
    public UiEvent? OnClaimComplete;
    public int stage;

    protected override void Begin() => ClaimButton?.AddListener(OnClaimButton);

    public void OnClaimButton()
    {
        OnlineGiftService.ClaimVideoGift();
        OnClaimComplete?.Invoke();
    }

    public void SetData(int stage, List<ResourceData> rewards)
    {
        foreach (var r in rewards) AddHolder(r);
        this.stage = stage;
    }

    public void SetData(int stage, ResourceData reward)
    {
        AddHolder(reward);
        this.stage = stage;
    }

    private void AddHolder(ResourceData reward)
    {
        if (holderTemplate == null) return;
        var go = holderTemplate.build();
        go.transform.SetParent(rewardRoot ?? transform, false);
        go.GetComponent<ResourceHolder>()?.SetResource(reward);
    }

    public void BindDot(OnlineGiftDot dot) => this.dot = dot;

    public void BindConnector(OnlineGiftConnector connector) => this.connector = connector;

    public int CurrentStage => OnlineGiftService.CurrentVideoStage();

    /// <summary>Shows the stage as the one to claim now, a later one or a claimed one.</summary>
    public void UpdateClaimState()
    {
        int c = CurrentStage;
        if (stage == c)
        {
            ClaimedButton?.SetActive(false);
            ClaimButton?.sceneObject.SetActive(true);
            dot?.Focus();
            connector?.FillUp(FillDuration);
        }
        else if (stage > c)
        {
            ClaimedButton?.SetActive(false);
            ClaimButton?.sceneObject.SetActive(false);
            dot?.Unfocus();
            connector?.Clear();
        }
        else
        {
            ClaimedButton?.SetActive(true);
            ClaimButton?.sceneObject.SetActive(false);
            dot?.Unfocus();
            connector?.Fill();
        }
    }
}
