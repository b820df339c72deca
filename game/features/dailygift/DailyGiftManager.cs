using System.Collections;
using System.Globalization;
using System.Text.Json;
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;

namespace Vandrik.FEATURES.DailyGift;

/// <summary>
/// One gift per calendar day along weeks of seven. Whether today's gift can be claimed and which one
/// it is are decided at start-up; a claim pays it (once, or twice as a bonus) and stores the record.
/// </summary>
public class DailyGiftManager : FeatureBase
{
    public DailyGiftConfig GiftLibrary = DataAsset.CreateInstance<DailyGiftConfig>();
    public DailyGiftData Data;
    /// <summary>Index of the week shown.</summary>
    public int WeekID;
    /// <summary>Today's gift, or the one claimed today.</summary>
    public DailyGift? TodayGift;
    public bool IsClaimable;

    public override void SaveData() => Prefs.SetString(PlayerPrefsKey.DAILY_GIFT, EngineJson.ToJson(Data));

    public override IEnumerator LoadData()
    {
        yield return null;
        var text = Prefs.GetString(PlayerPrefsKey.DAILY_GIFT, "");
        Data = default;
        if (string.IsNullOrEmpty(text)) yield break;
        try
        {
            Data = EngineJson.FromJson<DailyGiftData>(text);
        }
        catch (JsonException e)
        {
            Log.Warning($"Stored daily gift record could not be read ({e.Message}); starting from no claims.");
            Data = default;
        }
    }

    /// <summary>One frame, then claimable when the last claim was on an earlier day; the flag itself is not used.</summary>
    public override IEnumerator CheckNewDays(bool isNewDay)
    {
        _ = isNewDay;
        yield return null;
        var last = ParseClaimDay(Data.LastClaimDay);
        IsClaimable = (FeatureClock.Today - last.Date).Days > 0;
    }

    public override IEnumerator StartFeature()
    {
        yield return null;
        RecalculateWeekGift();
        DailyGiftService.Manager = this;
    }

    /// <summary>The week and day of today's gift from the number of claims and whether one is due.</summary>
    public void RecalculateWeekGift()
    {
        int weeks = GiftLibrary?.Weeks.Count ?? 0;
        if (weeks == 0)
        {
            Log.Warning("Daily gift: no weeks configured; there is no gift to claim.");
            WeekID = 0;
            TodayGift = null;
            return;
        }
        WeekID = Data.NumberOfGiftClaimed / 7 % weeks;
        int day = (IsClaimable ? 1 : 0) + Data.NumberOfGiftClaimed % 7 - 1;
        if (day < 0)
        {
            WeekID = Math.Max(0, WeekID - 1);
            day = 6;
        }
        Bug.Log(string.Format("Week {0} day {1}", WeekID, day));
        var gifts = GiftLibrary!.Weeks[WeekID]?.dailyGifts;
        if (gifts == null || day >= gifts.Count)
        {
            Log.Warning(string.Format("Daily gift: week {0} has no day {1}.", WeekID, day));
            TodayGift = null;
            return;
        }
        TodayGift = GiftLibrary.GetGift(WeekID, day);
    }

    /// <summary>Claims today's gift with the multiplier when it is claimable; otherwise nothing.</summary>
    public void TryClaimGift(int multiply)
    {
        if (!IsClaimable || TodayGift == null) return;
        ClaimTodayGift(TodayGift.GiftData, multiply);
    }

    /// <summary>Pays the rewards times the multiplier, marks today claimed and stores the record.</summary>
    public void ClaimTodayGift(List<ResourceData> gift, int multiply)
    {
        UserManager.ClaimResource(gift, multiply, null);
        IsClaimable = false;
        Data.NumberOfGiftClaimed++;
        Data.LastClaimDay = FeatureClock.Now.ToDateString(VandrikExtensions.DateFormat);
        SaveData();
    }

    public WeekGift? GetThisWeekListGift()
    {
        var weeks = GiftLibrary?.Weeks;
        return weeks != null && WeekID >= 0 && WeekID < weeks.Count ? weeks[WeekID] : null;
    }

    /// <summary>The "dd/MM/yyyy" date; a missing or unreadable one counts as yesterday.</summary>
    public static DateTime ParseClaimDay(string? text)
    {
        if (text != null && DateTime.TryParseExact(text, VandrikExtensions.DateFormat, CultureInfo.CurrentCulture,
                DateTimeStyles.None, out var date))
            return date.Date;
        return FeatureClock.Today.AddDays(-1);
    }
}

/// <summary>The running daily gift, for the interface.</summary>
public static class DailyGiftService
{
    public static DailyGiftManager? Manager;

    static DailyGiftService() => Runtime.OnReset(() => Manager = null);

    public static void Run(DailyGiftManager manager) => Manager = manager;

    public static void ClaimTodayGift(int times) => Manager?.TryClaimGift(times);

    public static int GiftClaimed => Manager?.Data.NumberOfGiftClaimed ?? 0;

    public static bool IsClaimable => Manager?.IsClaimable ?? false;

    public static WeekGift? ThisWeekGifts => Manager?.GetThisWeekListGift();

    public static DailyGift? TodayGift => Manager?.TodayGift;

    /// <summary>The date of the last claim; yesterday when there is none or it cannot be read.</summary>
    public static DateTime LastClaimDay => DailyGiftManager.ParseClaimDay(Manager?.Data.LastClaimDay);
}
