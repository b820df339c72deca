/*
 * Exercises StaminaManager against a controlled clock and a JSON record in Prefs. Tests that need
 * an earlier session store a record first and then call Boot, since loading is where closed time
 * is caught up; tests of live regeneration also call StartClock and run seconds. Results are read
 * both from the manager's static values and from the stored record, because the two can differ
 * while a countdown runs.
 */
using Engine;
using Vandrik.Features;
using Vandrik.Foundation;
using Vandrik.Stamina;

namespace Game.Tests;

/// <summary>Stamina: regeneration on the clock, spending, unlimited time and the catch-up on loading.</summary>
public class StaminaTests
{
    private static StaminaManager Boot(FeatureHost t)
    {
        var m = t.Add<StaminaManager>("Stamina");
        t.Boot(m, isNewDay: false);
        return m;
    }

    /// <summary>
    /// Gives no default, so it relies on the manager having saved a record.
    /// </summary>
    private static StaminaData Stored() => EngineJson.FromJson<StaminaData>(Prefs.GetString(PlayerPrefsKey.STAMINA))!;

    private static void Store(StaminaData d) => Prefs.SetString(PlayerPrefsKey.STAMINA, EngineJson.ToJson(d));

    [Fact]
    public void A_missing_record_starts_full_and_is_stored()
    {
        using var t = new FeatureHost();
        var m = Boot(t);
        Assert.Same(m, StaminaManager.Instance);
        Assert.Equal((5, 0, 0), (StaminaManager.CurrentStamina, StaminaManager.RecoverTimeRemaining, StaminaManager.UnlimitTimeRemaining));
        Assert.Equal(5, Stored().CurrentStamina);
        Assert.Equal("", Stored().RecoverStartTime);
    }

    [Fact]
    public void A_spent_point_comes_back_600_seconds_later_and_the_countdown_stays_at_0()
    {
        using var t = new FeatureHost();
        Boot(t);
        t.StartClock();
        bool ok = false;
        StaminaManager.SpendStamina(1, () => ok = true, () => Assert.Fail("failed"));
        Assert.True(ok);
        Assert.Equal((4, 600), (StaminaManager.CurrentStamina, StaminaManager.RecoverTimeRemaining));
        Assert.Equal((4, 600, t.Now.ToDetailedString()), (Stored().CurrentStamina, Stored().TimeUntilNextRecover, Stored().RecoverStartTime));

        // Half a second past the 300th second, so the reading does not hang on the exact moment of
        // a tick.
        t.RunSeconds(300.5);
        Assert.Equal((4, 300), (StaminaManager.CurrentStamina, StaminaManager.RecoverTimeRemaining));
        // The stored countdown still says 600 while the one in memory is at 300: ticking alone
        // does not rewrite the record.
        Assert.Equal(600, Stored().TimeUntilNextRecover);
        t.RunSeconds(300);
        Assert.Equal((5, 0), (StaminaManager.CurrentStamina, StaminaManager.RecoverTimeRemaining));
        Assert.Equal((5, 0), (Stored().CurrentStamina, Stored().TimeUntilNextRecover));
        // At the cap no new interval begins, so further ticks leave the countdown at 0 and do not
        // take it below.
        t.RunSeconds(5);
        Assert.Equal((5, 0), (StaminaManager.CurrentStamina, StaminaManager.RecoverTimeRemaining));
    }

    [Fact]
    public void Below_the_cap_a_regained_point_starts_the_next_interval()
    {
        using var t = new FeatureHost();
        Boot(t);
        t.StartClock();
        // Takes 5 points down to 3. One returns after 600 s, and as 4 is still below the cap the
        // countdown starts again at 600 with a new start time.
        StaminaManager.SpendStamina(2);
        t.RunSeconds(600.5);
        Assert.Equal((4, 600), (StaminaManager.CurrentStamina, StaminaManager.RecoverTimeRemaining));
        Assert.Equal(t.Now.ToDetailedString(), Stored().RecoverStartTime);
    }

    [Fact]
    public void Spending_more_than_held_fails_and_changes_nothing_and_unlimited_stamina_spends_nothing()
    {
        using var t = new FeatureHost();
        Boot(t);
        string before = Prefs.GetString(PlayerPrefsKey.STAMINA);
        string result = "";
        // One more than the five held. The whole stored text is compared afterwards, so even a
        // changed start time would show.
        StaminaManager.SpendStamina(6, () => result = "ok", () => result = "failed");
        Assert.Equal(("failed", 5), (result, StaminaManager.CurrentStamina));
        Assert.Equal(before, Prefs.GetString(PlayerPrefsKey.STAMINA));

        StaminaManager.UnlimitStamina();
        Assert.Equal((300, t.Now.ToDetailedString()), (Stored().UnlimitTimeRemaining, Stored().UnlimitStartTime));
        StaminaManager.SpendStamina(3, () => result = "free", () => result = "failed");
        // A recovery countdown of 0 shows that the free spend opened no interval.
        Assert.Equal(("free", 5, 0), (result, StaminaManager.CurrentStamina, StaminaManager.RecoverTimeRemaining));
    }

    [Fact]
    public void Unlimited_time_runs_out_on_the_clock_and_clears_its_start()
    {
        using var t = new FeatureHost();
        Boot(t);
        t.StartClock();
        StaminaManager.UnlimitStamina();
        t.RunSeconds(150.5);
        Assert.Equal(150, StaminaManager.UnlimitTimeRemaining);
        t.RunSeconds(150);
        Assert.Equal(0, StaminaManager.UnlimitTimeRemaining);
        Assert.Equal("", Stored().UnlimitStartTime);
    }

    /// <summary>
    /// Each full 600 s gives a point up to the cap of 5, and the remainder counts towards the
    /// running interval. With 1 point and 2000 s, three points use 1800 s and make 4; the 200 s
    /// left over give a countdown of 400 and a start 200 s ago. With 2 points the same time reaches
    /// the cap, so the countdown is 0.
    /// </summary>
    [Theory]
    // Points held, seconds since the interval began: 500 before closing plus the time closed.
    [InlineData(2, 2000, 5, 0, 0)]
    [InlineData(1, 2000, 4, 400, 200)]
    [InlineData(4, 300, 4, 300, 300)]
    [InlineData(3, 600, 4, 600, 0)]
    public void Loading_catches_up_on_the_time_the_app_was_closed(int points, int elapsed, int expectPoints, int expectCountdown,
        int expectStartAgo)
    {
        using var t = new FeatureHost();
        // The countdown of 100 matches none of the expected values: loading works from the start
        // time, not from this field.
        Store(new StaminaData
        {
            CurrentStamina = points,
            RecoverStartTime = t.Now.AddSeconds(-elapsed).ToDetailedString(),
            TimeUntilNextRecover = 100,
            UnlimitStartTime = "",
        });
        Boot(t);
        Assert.Equal((expectPoints, expectCountdown), (StaminaManager.CurrentStamina, StaminaManager.RecoverTimeRemaining));
        var stored = Stored();
        // On reaching the cap the start time is stored as the present moment, not as the empty
        // text of a fresh record.
        if (expectCountdown > 0 || expectPoints == 5)
            Assert.Equal((expectPoints, t.Now.AddSeconds(-expectStartAgo).ToDetailedString()), (stored.CurrentStamina, stored.RecoverStartTime));
    }

    /// <summary>
    /// Of 300 s granted, 100 s closed leave 200 and exactly 300 leave 0; 1000 also give 0, not
    /// -700.
    /// </summary>
    [Theory]
    [InlineData(100, 200)]
    [InlineData(300, 0)]
    [InlineData(1000, 0)]
    public void Unlimited_stamina_counts_the_time_the_app_was_closed(int closedSeconds, int remaining)
    {
        using var t = new FeatureHost();
        Store(new StaminaData
        {
            CurrentStamina = 5,
            RecoverStartTime = "",
            UnlimitStartTime = t.Now.AddSeconds(-closedSeconds).ToDetailedString(),
            UnlimitTimeRemaining = 300,
        });
        Boot(t);
        Assert.Equal(remaining, StaminaManager.UnlimitTimeRemaining);
    }

    [Fact]
    public void A_broken_record_is_logged_and_starts_full()
    {
        using var t = new FeatureHost();
        // An array that is never closed, so reading it fails.
        Prefs.SetString(PlayerPrefsKey.STAMINA, "[1,2");
        Boot(t);
        Assert.True(Log.Contains("stamina record could not be read"));
        Assert.Equal(5, StaminaManager.CurrentStamina);
    }

    [Fact]
    public void A_claim_adds_beyond_the_cap_and_saves()
    {
        using var t = new FeatureHost();
        Boot(t);
        bool done = false;
        // A claim is not held to the cap that stops regeneration: 5 + 3 = 8.
        StaminaManager.ClaimStamina(3, () => done = true);
        Assert.True(done);
        Assert.Equal((8, 8), (StaminaManager.CurrentStamina, Stored().CurrentStamina));
    }
}
