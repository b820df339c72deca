/*
 * Tests the daily gift from stored record to popup. A test usually writes a DailyGiftData record
 * to Prefs, boots a DailyGiftManager with a small made-up gift library, and then reads the result
 * through the manager, DailyGiftService or the popup's widgets. The order matters: the record must
 * be stored and the library assigned before Boot, since the manager works out today's gift there.
 * Days are taken from the FeatureHost's clock, which a test can move, and never from the real
 * date. Coins paid by a claim are read back from UserManager.
 */
using Engine;
using Vandrik.Game;
using Vandrik;
using Vandrik.FEATURES.DailyGift;
using Vandrik.Foundation;
using Vandrik.UI;
using PopupDailyGift = Vandrik.FEATURES.DailyGift.PopupDailyGift;

namespace Game.Tests;

/// <summary>The daily gift: the day check, the week and day of today's gift, claims and the week popup.</summary>
public class DailyGiftTests
{
    /// <summary>Weeks of seven coin gifts; day d of week w pays (w + 1) * 100 + d.</summary>
    private static DailyGiftConfig Config(int weeks)
    {
        var c = DataAsset.CreateInstance<DailyGiftConfig>();
        for (int w = 0; w < weeks; w++)
        {
            var week = new WeekGift();
            // Each amount is unique within a test library, so a wrong week or day shows in the
            // number: week 0 day 3 pays 103, week 1 day 6 pays 206.
            for (int d = 0; d < 7; d++)
                week.dailyGifts.Add(new DailyGift { GiftData = { new ResourceData(ResourceType.Coin, (w + 1) * 100 + d) } });
            c.Weeks.Add(week);
        }
        // Gifts and weeks were added without names or numbers. The validation runs once all are in
        // place, and the tests then read names such as "Week 0" and "Day 7 Coinx206".
        c.OnValidate();
        return c;
    }

    private static DailyGiftManager Boot(FeatureHost t, int weeks = 2)
    {
        var m = t.Add<DailyGiftManager>("DailyGift");
        m.GiftLibrary = Config(weeks);
        t.Boot(m, isNewDay: true);
        return m;
    }

    /// <summary>
    /// Writes the record as a previous session would have left it. It only has an effect on a
    /// manager booted afterwards.
    /// </summary>
    private static void Store(int claimed, string? lastDay) =>
        Prefs.SetString(PlayerPrefsKey.DAILY_GIFT, EngineJson.ToJson(new DailyGiftData { NumberOfGiftClaimed = claimed, LastClaimDay = lastDay }));

    [Fact]
    public void First_start_offers_week_0_day_0_and_a_bonus_claim_pays_twice_and_stores_one_claim_today()
    {
        using var t = new FeatureHost();
        var m = Boot(t);
        Assert.Same(m, DailyGiftService.Manager);
        Assert.True(DailyGiftService.IsClaimable);
        // The gift at position 0 calls itself Day 1: positions count from 0, the texts from 1,
        // while weeks count from 0 in both.
        Assert.Equal((0, "Day 1 Coinx100"), (m.WeekID, m.TodayGift!.ToString()));

        // The argument multiplies the reward, 2 x 100 = 200, but the record still advances by a
        // single claim.
        DailyGiftService.ClaimTodayGift(2);
        Assert.Equal(200, UserManager.Coin);
        Assert.False(DailyGiftService.IsClaimable);
        var stored = EngineJson.FromJson<DailyGiftData>(Prefs.GetString(PlayerPrefsKey.DAILY_GIFT))!;
        Assert.Equal((1, FeatureHost.Day(t.Today)), (stored.NumberOfGiftClaimed, stored.LastClaimDay));
        // Pins the field name in the raw text: renaming it would still pass the round trip above
        // but would lose the progress in records already saved.
        Assert.Contains("\"NumberOfGiftClaimed\":1", Prefs.GetString(PlayerPrefsKey.DAILY_GIFT));

        // A second claim the same day does nothing.
        DailyGiftService.ClaimTodayGift(1);
        Assert.Equal(200, UserManager.Coin);
        Assert.Equal(1, DailyGiftService.GiftClaimed);
    }

    /// <summary>
    /// With a claim open, the day is claims modulo 7 and the week is claims / 7, wrapped by the
    /// number of weeks: 7 claims give week 1 day 0 with two weeks, but week 0 day 0 with one. With
    /// nothing left to claim today, the day stays on the gift just taken, so 1 claim shows day 0
    /// and 3 claims show day 2. A date in the future blocks the claim, an unreadable one allows it.
    /// </summary>
    [Theory]
    [InlineData(0, null, 2, true, 0, 0)]
    [InlineData(1, "today", 2, false, 0, 0)]
    [InlineData(1, "yesterday", 2, true, 0, 1)]
    [InlineData(3, "long ago", 2, true, 0, 3)]
    [InlineData(7, "today", 2, false, 0, 6)]
    [InlineData(7, "yesterday", 2, true, 1, 0)]
    [InlineData(7, "yesterday", 1, true, 0, 0)]
    [InlineData(14, "today", 2, false, 0, 6)]
    [InlineData(14, "yesterday", 2, true, 0, 0)]
    [InlineData(3, "tomorrow", 2, false, 0, 2)]
    [InlineData(3, "not a date", 2, true, 0, 3)]
    public void Today_gift_follows_the_claims_and_the_last_claim_day(int claimed, string? last, int weeks,
        bool claimable, int week, int day)
    {
        using var t = new FeatureHost();
        // The words become dates relative to the host's today, so the rows hold whatever the clock
        // says. Null and the unreadable text pass through unchanged.
        string? text = last switch
        {
            "today" => FeatureHost.Day(t.Today),
            "yesterday" => FeatureHost.Day(t.Today.AddDays(-1)),
            "long ago" => FeatureHost.Day(t.Today.AddDays(-30)),
            "tomorrow" => FeatureHost.Day(t.Today.AddDays(1)),
            _ => last,
        };
        Store(claimed, text);
        var m = Boot(t, weeks);
        Assert.Equal(claimable, m.IsClaimable);
        Assert.Equal(week, m.WeekID);
        Assert.Same(m.GiftLibrary.GetGift(week, day), m.TodayGift);
    }

    [Fact]
    public void The_last_claim_day_reads_back_as_a_date_and_an_unreadable_one_as_yesterday()
    {
        using var t = new FeatureHost();
        Store(2, "05/01/2026");
        Boot(t);
        // Day comes before month: the text means 5 January, not 1 May.
        Assert.Equal(new DateTime(2026, 1, 5), DailyGiftService.LastClaimDay);
        // The year-first form is not accepted, so the date falls back to the day before the host's
        // today, which leaves a claim open.
        Store(2, "2026-01-05");
        Boot(t);
        Assert.Equal(t.Today.AddDays(-1), DailyGiftService.LastClaimDay);
    }

    [Fact]
    public void Gift_texts_name_the_day_and_each_reward_and_the_weeks_are_numbered_from_0()
    {
        // An index set by hand is printed as it is; the step from position 0 to Day 1 belongs to
        // the library's numbering and not to ToString.
        var gift = new DailyGift { index = 3, GiftData = { new ResourceData(ResourceType.Coin, 100) } };
        Assert.Equal("Day 3 Coinx100", gift.ToString());
        var c = Config(2);
        Assert.Equal(new[] { "Week 0", "Week 1" }, c.Weeks.Select(w => w.name));
        Assert.Equal("Day 7 Coinx206", c.GetGift(1, 6).name);
    }

    [Fact]
    public void A_broken_record_is_logged_and_counts_as_no_claims()
    {
        using var t = new FeatureHost();
        Prefs.SetString(PlayerPrefsKey.DAILY_GIFT, "{broken");
        var m = Boot(t);
        Assert.True(Log.Contains("daily gift record could not be read"));
        Assert.True(m.IsClaimable);
        Assert.Equal(0, m.Data.NumberOfGiftClaimed);
    }

    // The week popup

    private static PopupDailyGift OpenPopup(FeatureHost t)
    {
        // Read for its effect and not its value: the UI manager has to exist, and have had a
        // frame, before a popup is asked for.
        _ = UIManager.Instance;
        t.Host.Step();
        var popup = GameService.ShowPopup<PopupDailyGift>()!;
        t.Host.RunFrames(2);
        // Input is let in once the panel has popped in.
        t.Host.RunSeconds(PopupEntrance.Seconds);
        return popup;
    }

    /// <summary>
    /// Null counts as off. An assertion that something is off therefore also passes when the object
    /// was never made, while one that it is on needs both.
    /// </summary>
    private static bool On(SceneObject? o) => o != null && o.activeSelf;

    [Fact]
    public void The_popup_marks_the_claimed_days_focuses_today_and_claims_from_its_button()
    {
        using var t = new FeatureHost();
        // Three claims, the last one yesterday, make position 3 today's gift: positions 0 to 2 are
        // marked claimed and the fourth pays 100 + 3 = 103.
        Store(3, FeatureHost.Day(t.Today.AddDays(-1)));
        Boot(t);
        var popup = OpenPopup(t);
        Assert.True(popup.IsShowing);
        Assert.Equal(7, popup.Gifts.Count);
        Assert.Equal(new[] { true, true, true, false, false, false, false }, popup.Gifts.Select(g => On(g.FilterClaimed)));
        Assert.Equal(new[] { false, false, false, true, false, false, false }, popup.Gifts.Select(g => On(g.FilterFocus)));
        Assert.Same(popup.Gifts[3], popup.TodayGift);
        Assert.Equal("x103", popup.Gifts[3].ValueText!.text);
        Assert.True(On(popup.ClaimButton!.sceneObject) && On(popup.ClaimBonusButton!.sceneObject));

        // The purse the gift pays into is on the popup, and counts up to the claim.
        var purse = popup.purseIcon!.transform.parent!.sceneObject.GetComponentInChildren<GoldResource>()!;
        Assert.Equal("0", purse.goldText!.text);
        Assert.True(popup.ClaimButton.button!.Press());
        // The coins are credited as soon as the button is pressed; only the label needs the
        // count's duration to catch up.
        Assert.Equal(103, UserManager.Coin);
        Assert.Equal(4, DailyGiftService.GiftClaimed);
        t.RunSeconds(GoldResource.CountDuration + 0.1);
        Assert.Equal("103", purse.goldText.text);
        Assert.True(On(popup.Gifts[3].FilterClaimed));
        Assert.False(On(popup.Gifts[3].FilterFocus));
        Assert.False(On(popup.ClaimButton.sceneObject) || On(popup.ClaimBonusButton.sceneObject));
    }

    [Fact]
    public void After_the_seventh_claim_today_the_popup_shows_the_whole_week_claimed_without_buttons()
    {
        using var t = new FeatureHost();
        // Six claims put today on position 6, which pays 106. The bonus button doubles it to 212
        // and brings the record to seven claims, the end of the week.
        Store(6, FeatureHost.Day(t.Today.AddDays(-1)));
        var m = Boot(t);
        var popup = OpenPopup(t);
        Assert.True(popup.ClaimBonusButton!.button!.Press());
        Assert.Equal(2 * 106, UserManager.Coin);
        Assert.Equal(7, DailyGiftService.GiftClaimed);

        GameService.ClosePopup<PopupDailyGift>();
        t.Host.Step();
        // The returned popup is ignored and the earlier reference is checked, so the test relies
        // on the same instance being shown again and refreshed on opening.
        GameService.ShowPopup<PopupDailyGift>();
        t.Host.Step();
        Assert.All(popup.Gifts, g => Assert.True(On(g.FilterClaimed)));
        Assert.All(popup.Gifts, g => Assert.False(On(g.FilterFocus)));
        Assert.False(On(popup.ClaimButton!.sceneObject) || On(popup.ClaimBonusButton.sceneObject));

        // The next day week 1 begins at day 0.
        t.Now = t.Now.AddDays(1);
        t.Boot(m, isNewDay: true);
        Assert.Equal((true, 1), (m.IsClaimable, m.WeekID));
        Assert.Same(m.GiftLibrary.GetGift(1, 0), m.TodayGift);
    }
}
