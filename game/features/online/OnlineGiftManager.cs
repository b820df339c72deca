using System.Collections;
using System.Text.Json;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.Features;

/// <summary>
/// The online gift: a free coin gift that can be taken again once its reset time has passed, and a
/// ladder of staged rewards taken one after the other. Both start over on the first start of a new
/// calendar day. The record lives under "online_gift_data"; the free gift's countdown is not stored
/// but rebuilt from the last claim time on loading.
/// </summary>
public class OnlineGiftManager : FeatureBase
{
    public OnlineGiftLibrary library = OnlineGiftLibrary.CreateDefault();
    public string LastClaimFreeGiftTime = "";
    public int CurrentVideoStage;
    /// <summary>Seconds until the free gift can be taken; 0 or less means now.</summary>
    public int FreeTimeResetRemaining;

    private bool _ticking;

    private int ResetTime => library.OnlineGiftFree.ResetTime;
    private int StageCount => library.OnlineGiftReward.onlineStageRewards.Count;

    public override IEnumerator LoadData()
    {
        yield return null;
        Load();
    }

    private void Load()
    {
        var text = Prefs.GetString(PlayerPrefsKey.ONLINEGIFT, "");
        if (string.IsNullOrEmpty(text))
        {
            Default();
            return;
        }

        OnlineGiftDataWrapper? record;
        try
        {
            record = EngineJson.FromJson<OnlineGiftDataWrapper>(text);
        }
        catch (JsonException e)
        {
            Log.Warning("Stored online gift data could not be read (" + e.Message + "); starting from the defaults.");
            record = null;
        }
        if (record == null)
        {
            Default();
            return;
        }

        LastClaimFreeGiftTime = record.LastClaimFreeGiftTime ?? "";
        CurrentVideoStage = record.CurrentVideoStage;

        var now = FeatureClock.Now;
        var last = now.AddSeconds(-ResetTime);
        if (LastClaimFreeGiftTime.TryGetDateTime(out var claimed)) last = claimed;
        FreeTimeResetRemaining = ResetTime - (int)(now - last).TotalSeconds;
    }

    public override IEnumerator CheckNewDays(bool isNewDay)
    {
        yield return null;
        if (isNewDay) Default();
    }

    /// <summary>Back to the start in memory: stage 0 and a ready free gift (stored at the next claim).</summary>
    public void Default()
    {
        LastClaimFreeGiftTime = "";
        CurrentVideoStage = 0;
        FreeTimeResetRemaining = 0;
    }

    public override IEnumerator StartFeature()
    {
        yield return null;
        OnlineGiftService.Manager = this;
        if (_ticking) yield break;
        Clock.Tick += CalculateTime;
        _ticking = true;
    }

    protected override void Teardown()
    {
        if (_ticking) Clock.Tick -= CalculateTime;
        _ticking = false;
        if (ReferenceEquals(OnlineGiftService.Manager, this)) OnlineGiftService.Manager = null;
    }

    /// <summary>The clock's one-second tick: counts the free gift's wait down.</summary>
    public void CalculateTime(object? sender, EventArgs e)
    {
        if (FreeTimeResetRemaining > 0) FreeTimeResetRemaining--;
    }

    public override void SaveData()
    {
        var json = EngineJson.ToJson(new OnlineGiftDataWrapper(LastClaimFreeGiftTime, CurrentVideoStage));
        Prefs.SetString(PlayerPrefsKey.ONLINEGIFT, json);
        Bug.Log(("Online gift data saved " + json).SetColor("green"));
    }

    /// <summary>Pays the free coins when the wait is over and starts the wait again.</summary>
    public void ClaimFreeOnlineGift()
    {
        if (FreeTimeResetRemaining <= 0)
        {
            UserManager.ClaimResource(ResourceType.Coin, library.OnlineGiftFree.CoinReward);
            FreeTimeResetRemaining = ResetTime;
            LastClaimFreeGiftTime = FeatureClock.Now.ToDetailedString();
            SaveData();
        }
        else
        {
            Bug.Log(string.Format("Can not claim now, wait {0}s", FreeTimeResetRemaining));
        }
    }

    /// <summary>Pays the current stage's reward and moves to the next stage; past the last stage nothing happens.</summary>
    public void ClaimVideoOnlineGift()
    {
        if (CurrentVideoStage >= 0 && CurrentVideoStage < StageCount)
        {
            var reward = library.GetStageReward(CurrentVideoStage)!;
            UserManager.ClaimResource(reward.Reward);
            CurrentVideoStage++;
            SaveData();
        }
        else
        {
            Bug.Log(string.Format("Stage {0} exceeded", CurrentVideoStage));
        }
    }
}

/// <summary>What the online gift's widgets use: the running manager and its claims.</summary>
public static class OnlineGiftService
{
    public static OnlineGiftManager? Manager;

    static OnlineGiftService()
    {
        Runtime.OnReset(() => Manager = null);
    }

    public static void SetManager(OnlineGiftManager manager) => Manager = manager;

    public static void ClaimFreeGift() => Manager?.ClaimFreeOnlineGift();

    public static void ClaimVideoGift() => Manager?.ClaimVideoOnlineGift();

    /// <summary>The next stage to claim; 0 before the feature has started.</summary>
    public static int CurrentVideoStage() => Manager?.CurrentVideoStage ?? 0;

    /// <summary>Seconds until the free gift; 0 before the feature has started.</summary>
    public static int FreeResetTimeRemaining() => Manager?.FreeTimeResetRemaining ?? 0;
}
