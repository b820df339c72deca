using System.Globalization;
using System.Text;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.FEATURES.DailyGift;

/// <summary>The weeks of daily gifts, seven per week.</summary>
public class DailyGiftConfig : DataAsset
{
    public const string ResourceName = "features/DailyGiftConfig";

    public List<WeekGift> Weeks = new();

    /// <summary>That day of that week.</summary>
    public DailyGift GetGift(int weekIndex, int dayIndex) => Weeks[weekIndex].dailyGifts[dayIndex];

    /// <summary>Names each week "Week {0}" by position, numbers its gifts from 1 and names them by their text form.</summary>
    public void OnValidate()
    {
        for (int w = 0; w < Weeks.Count; w++)
        {
            var week = Weeks[w];
            if (week == null) continue;
            week.name = string.Format(CultureInfo.InvariantCulture, "Week {0}", w);
            for (int d = 0; d < week.dailyGifts.Count; d++)
            {
                var gift = week.dailyGifts[d];
                if (gift == null) continue;
                gift.index = d + 1;
                gift.name = gift.ToString();
            }
        }
    }

    /// <summary>The configured weeks from the resources; none found gives an empty set, with a warning.</summary>
    public static DailyGiftConfig LoadDefault()
    {
        var c = Assets.Load<DailyGiftConfig>(ResourceName);
        if (c != null) return c;
        Log.Warning($"Daily gift config '{ResourceName}' missing; no gifts are configured.");
        return CreateInstance<DailyGiftConfig>();
    }
}

[Serializable]
public class WeekGift
{
    public string name = "";
    public List<DailyGift> dailyGifts = new();
}

/// <summary>One day's rewards.</summary>
[Serializable]
public class DailyGift
{
    public string name = "";
    public int index;
    public List<ResourceData> GiftData = new();

    /// <summary>"Day 3 Coinx100": the day, then each reward as type and amount.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder(string.Format(CultureInfo.InvariantCulture, "Day {0}", index));
        foreach (var r in GiftData)
            if (r != null) sb.Append(string.Format(CultureInfo.InvariantCulture, " {0}x{1}", r.ResourceType, r.ResourceValue));
        return sb.ToString();
    }
}

/// <summary>The stored record of the daily gift.</summary>
[Serializable]
public struct DailyGiftData
{
    /// <summary>Gifts claimed since the first start; never reset.</summary>
    public int NumberOfGiftClaimed;
    /// <summary>Local date of the last claim, "dd/MM/yyyy"; none before the first claim.</summary>
    public string? LastClaimDay;
}
