using Engine;
using Vandrik.Foundation;

namespace Vandrik.Features;

/// <summary>The free gift: coins that can be taken again once the reset time has passed.</summary>
[Serializable]
public class OnlineGiftByTime
{
    /// <summary>Seconds between two free claims.</summary>
    public int ResetTime = 3600;
    public int CoinReward = 15;
}

/// <summary>One rung of the stage ladder; lookups go by list position, Stage is only a label.</summary>
[Serializable]
public class OnlineStageReward
{
    public int Stage;
    public ResourceData Reward = new();
}

/// <summary>The ladder of staged rewards, taken one after the other.</summary>
[Serializable]
public class OnlineGiftByVideo
{
    public List<OnlineStageReward> onlineStageRewards = new();
}

/// <summary>The online gift's values: the free gift and the stage ladder.</summary>
public class OnlineGiftLibrary : DataAsset
{
    public OnlineGiftByTime OnlineGiftFree = new();
    public OnlineGiftByVideo OnlineGiftReward = new();

    /// <summary>The ladder entry at that position; none below 0 or past the end.</summary>
    public OnlineStageReward? GetStageReward(int stage)
    {
        var list = OnlineGiftReward.onlineStageRewards;
        if (stage < 0 || stage >= list.Count) return null;
        return list[stage];
    }

    /// <summary>The game's values: 15 coins every hour and a ladder of five coin stages.</summary>
    public static OnlineGiftLibrary CreateDefault()
    {
        var lib = CreateInstance<OnlineGiftLibrary>();
        int[] coins = { 20, 30, 50, 80, 120 };
        for (int i = 0; i < coins.Length; i++)
            lib.OnlineGiftReward.onlineStageRewards.Add(new OnlineStageReward { Stage = i + 1, Reward = new ResourceData(ResourceType.Coin, coins[i]) });
        return lib;
    }
}

/// <summary>The stored record of the online gift (keys are the field names).</summary>
[Serializable]
public class OnlineGiftDataWrapper
{
    /// <summary>Local date-time of the last free claim in the general date-time form; empty when none.</summary>
    public string LastClaimFreeGiftTime = "";
    /// <summary>The next stage to claim.</summary>
    public int CurrentVideoStage;

    public OnlineGiftDataWrapper() { }

    public OnlineGiftDataWrapper(string lastClaimFreeGiftTime, int currentVideoStage)
    {
        LastClaimFreeGiftTime = lastClaimFreeGiftTime;
        CurrentVideoStage = currentVideoStage;
    }
}
