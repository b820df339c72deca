/*
 * Tests the lucky wheel popup: where the wheel rests, which sector it picks, when the coins are
 * paid and how the 8-hour cooldown is stored. Apart from the pure angle theory, the tests open the
 * popup on a HomeHost, whose manual clock moves only through Step and RunSeconds, so waits of
 * hours cost no real time. SectorUnderPointer reads the won sector back from the wheel's angle,
 * which lets a test compare label, payout and rest angle without knowing the random draw.
 */
using System.Numerics;
using Engine;
using Vandrik;
using Vandrik.Game;
using Vandrik.UI;

namespace Game.Tests;

public class PopupHomeSpinTests
{
    /// <summary>
    /// Whole turns count negative and the sector adds back: 5 turns and sector 3 give -1800 + 135 =
    /// -1665.
    /// </summary>
    [Theory]
    [InlineData(4, 0, -1440f)]
    [InlineData(5, 3, -1665f)]
    [InlineData(6, 7, -1845f)]
    [InlineData(4, 7, -1125f)]
    public void A_spin_comes_to_rest_at_minus_turns_times_360_plus_sector_times_45(int turns, int sector, float angle)
    {
        Assert.Equal(angle, PopupLuckySpin.RestAngle(turns, sector));
        // The sector then faces the pointer: the wheel's turn undoes the sector's place.
        Assert.Equal(0f, ((angle - sector * 45f) % 360f + 360f) % 360f, 3);
    }

    [Fact]
    public void The_labels_show_the_tuning_values_and_the_first_launch_reads_READY()
    {
        using var h = new HomeHost();
        var popup = GameService.ShowPopup<PopupLuckySpin>()!;
        h.Step();

        var values = h.Manager.gameConfig!.spinData.Select(v => v.X).ToList();
        Assert.Equal(values, popup.rewards);
        Assert.Equal(values.Select(v => v.ToString()), popup.rewardsText.Select(l => l.text));
        Assert.Equal("READY", popup.countDowntText!.text);
        Assert.True(UiInput.IsVisible("OnClick_Spin"));
        Assert.False(UiInput.IsVisible("OnClick_SpinAds"));
    }

    [Fact]
    public void A_free_spin_stops_on_the_won_sector_pays_after_5_seconds_and_starts_8_hours_of_cooldown()
    {
        using var h = new HomeHost();
        // Starting from zero makes the balance after the spin equal to the prize alone.
        h.Profile.playerCoin = 0;
        var popup = GameService.ShowPopup<PopupLuckySpin>()!;
        h.Step();

        HomeHost.Click("OnClick_Spin");
        h.Step();
        Assert.True(popup.IsSpinning);
        // The cooldown's start time is stored when the spin begins, not when it pays.
        Assert.True(Prefs.HasKey(PopupLuckySpin.ACTION_TIME_KEY));
        // While the wheel turns the blocker lies over the buttons.
        Assert.Null(UiInput.TapAt(UiInput.FindVisible("OnClick_Close")!.screenCenter));
        Assert.True(h.Showing<PopupLuckySpin>());

        // After 4.1 s the wheel has stopped and the prize is shown, but the coins are still
        // unpaid.
        h.RunSeconds(4.1);
        int sector = SectorUnderPointer(popup);
        float value = popup.rewards[sector];
        Assert.True(popup.hightlightReward!.activeSelf);
        Assert.Equal(((int)value).ToString(), popup.rewardOverPanel!.text);
        Assert.Equal(0, h.Profile.playerCoin);

        // This brings the total to about 5.1 s, just past the payout. The countdown has run since
        // the click, so about 07:59:55 is left and only the prefix is compared.
        h.RunSeconds(1);
        Assert.False(popup.IsSpinning);
        Assert.Equal((int)value, h.Profile.playerCoin);
        Assert.Equal((int)value, Prefs.GetInt(PlayerProfile.KeyCoin, -1));
        Assert.StartsWith("07:59:5", popup.countDowntText!.text);
        Assert.True(UiInput.IsVisible("OnClick_SpinAds"));
        Assert.False(UiInput.IsVisible("OnClick_Spin"));
    }

    [Fact]
    public void The_wheel_ends_at_the_rest_angle_whatever_angle_it_started_from()
    {
        using var h = new HomeHost();
        var popup = GameService.ShowPopup<PopupLuckySpin>()!;
        h.Step();
        for (int i = 0; i < 3; i++)
        {
            // Called directly because the free spin button is hidden once the first spin has
            // started the cooldown. Running 5.2 s lets each spin pay out before the next one
            // starts.
            popup.StartSpin();
            h.RunSeconds(5.2);
            float a = popup.wheelAngle;
            // The lowest rest is 6 turns on sector 0, -2160; the highest is 4 turns on sector 7,
            // -1440 + 315 = -1125.
            Assert.InRange(a, -6 * 360f, -4 * 360f + 7 * 45f);
            // A sector takes at most 7/8 of a turn off, so rounding up recovers the turns: -1665
            // gives 4.625, hence 5. The small subtraction keeps float noise on sector 0 from
            // rounding a whole 4 up to 5.
            int turns = (int)MathF.Ceiling(-a / 360f - 1e-3f);
            Assert.Equal(a, PopupLuckySpin.RestAngle(turns, SectorUnderPointer(popup)), 2);
        }
    }

    [Fact]
    public void An_ad_spin_without_an_ad_does_not_spin_and_leaves_the_cooldown()
    {
        using var h = new HomeHost();
        var popup = GameService.ShowPopup<PopupLuckySpin>()!;
        h.Step();

        popup.OnClick_SpinAds();
        h.RunSeconds(0.5);

        Assert.False(popup.IsSpinning);
        Assert.False(Prefs.HasKey(PopupLuckySpin.ACTION_TIME_KEY));
        Assert.True(h.Showing<PopupNoVideo>());
    }

    [Fact]
    public void Two_sectors_with_one_value_are_both_chosen()
    {
        using var h = new HomeHost();
        var popup = GameService.ShowPopup<PopupLuckySpin>()!;
        h.Step();
        popup.rewards.Clear();
        popup.rewards.AddRange(new[] { 50f, 100f, 50f, 200f });

        // The value 50 sits at indexes 0 and 2. With 200 draws, an even choice would practically
        // never miss one of them, and any other index breaks the set comparison.
        var seen = Enumerable.Range(0, 200).Select(_ => popup.PickSector(50f)).ToHashSet();
        Assert.Equal(new HashSet<int> { 0, 2 }, seen);
    }

    [Fact]
    public void The_spin_cooldown_survives_a_restart_and_ends_after_8_hours()
    {
        // A folder passed in is not deleted by HomeHost.Dispose, so the stored time outlives the
        // first host and the finally block has to clean up.
        var dir = HomeHost.NewDataDir();
        try
        {
            double utc;
            using (var h = new HomeHost(dir))
            {
                GameService.ShowPopup<PopupLuckySpin>();
                h.Step();
                HomeHost.Click("OnClick_Spin");
                h.RunSeconds(5.5);
                utc = h.UtcNowSeconds;
            }
            // The spin began about 5.5 s before utc, so one hour later slightly less than 7 hours
            // remain.
            using (var h = new HomeHost(dir, utc + 3600))
            {
                var popup = GameService.ShowPopup<PopupLuckySpin>()!;
                h.Step();
                Assert.StartsWith("06:59:", popup.countDowntText!.text);
                Assert.False(UiInput.IsVisible("OnClick_Spin"));
            }
            using (var h = new HomeHost(dir, utc + 8 * 3600))
            {
                var popup = GameService.ShowPopup<PopupLuckySpin>()!;
                h.Step();
                Assert.Equal("READY", popup.countDowntText!.text);
                Assert.True(UiInput.IsVisible("OnClick_Spin"));
            }
        }
        finally { HomeHost.DeleteDir(dir); }
    }

    /// <summary>The sector whose label faces up after the wheel's turn.</summary>
    private static int SectorUnderPointer(PopupLuckySpin popup)
    {
        // The remainder of a negative angle is negative, so a turn is added: -1665 gives -225,
        // then 135, which is sector 3.
        float a = ((popup.wheelAngle % 360f) + 360f) % 360f;
        int sector = (int)MathF.Round(a / 45f) % 8;
        // Fails when the wheel stands between two sectors, so a call also proves that it has come
        // to rest.
        Assert.Equal(sector * 45f, a, 2);
        return sector;
    }
}
