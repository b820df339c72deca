/*
 * Pins down the text formats, rounding and edge cases of the Foundation extension methods and
 * small utilities. Pure functions are compared with inline rows of input and expected output,
 * while tests that need scene objects, random draws or game time first open a TempDataHost and
 * move time forward through its Host. Tests whose text depends on culture hold a CultureSwitch for
 * the length of the method. Random results are checked by bounds or by sorted content, because the
 * drawn values differ between runs.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Vandrik.Foundation;

namespace Foundation.Tests;

public class VandrikExtensionsTests
{
    /// <summary>
    /// Zero and negative counts share one text. 86399 is the last value shown as a clock; from
    /// 86400 the text switches to days and hours and drops the rest. 1000000 is 11 days (950400)
    /// plus 49600 seconds, which is 13 whole hours.
    /// </summary>
    [Theory]
    [InlineData(0, "Finished")]
    [InlineData(-5, "Finished")]
    [InlineData(1, "00:00:01")]
    [InlineData(3725, "01:02:05")]
    [InlineData(86399, "23:59:59")]
    [InlineData(86400, "1D: 00H")]
    [InlineData(90061, "1D: 01H")]
    [InlineData(1000000, "11D: 13H")]
    public void ToTimeFormat_texts(int seconds, string expected) => Assert.Equal(expected, seconds.ToTimeFormat());

    /// <summary>
    /// Minutes are not wrapped at 60: 3725 is 62 * 60 + 5, hence 62:05.
    /// </summary>
    [Theory]
    [InlineData(3725, "62:05")]
    [InlineData(59, "00:59")]
    public void TimeToString_counts_whole_minutes(int seconds, string expected) => Assert.Equal(expected, seconds.TimeToString());

    /// <summary>
    /// A full day is folded into the hours, so 90061 seconds (86400 + 3600 + 61) reads 25:01:01.
    /// </summary>
    [Theory]
    [InlineData(90061, "25:01:01")]
    [InlineData(3725, "01:02:05")]
    public void GetFormattedTimerShort_counts_total_hours(int seconds, string expected) =>
        Assert.Equal(expected, TimeSpan.FromSeconds(seconds).GetFormattedTimerShort());

    /// <summary>
    /// The same 90061 seconds that gives 25:01:01 in the timer format gives 01:01:01 here, the same
    /// text 3661 seconds would give.
    /// </summary>
    [Theory]
    [InlineData(3725, "01:02:05")]
    [InlineData(90061, "01:01:01")]
    public void TimeUtil_FormatTime_drops_whole_days(double seconds, string expected) => Assert.Equal(expected, TimeUtil.FormatTime(seconds));

    /// <summary>
    /// A .NET tick is 100 nanoseconds, so 10,000,000 ticks make a second and 15,000,000 make 1.5.
    /// </summary>
    [Fact]
    public void TimeUtil_ticks_to_seconds() => Assert.Equal(1.5, TimeUtil.TicksToSeconds(15_000_000));

    /// <summary>
    /// 01/02/2025 is valid in either day-month order, so it is the row that catches a swap: read
    /// month first, it would be printed back as 02/01/2025. The 32nd fails although its shape
    /// matches.
    /// </summary>
    [Theory]
    [InlineData("31/12/2024", true)]
    [InlineData("01/02/2025", true)]
    [InlineData("2024-12-31", false)]
    [InlineData("32/12/2024", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void TryGetDate_reads_day_month_year_and_otherwise_gives_now(string? text, bool ok)
    {
        using var c = new CultureSwitch("en-GB");
        // Taken before the call so that the fallback date, which is the current time, can be
        // bracketed between two clock readings.
        var before = DateTime.Now;
        Assert.Equal(ok, text!.TryGetDate(out var date));
        if (ok) Assert.Equal(text, date.ToDateString("dd/MM/yyyy"));
        else Assert.InRange(date, before, DateTime.Now);
    }

    [Fact]
    public void Detailed_date_texts_round_trip_and_bad_text_gives_now()
    {
        // The expected prefix 3/1/2024 is the en-US order, month first and without leading zeros.
        using var c = new CultureSwitch("en-US");
        var when = new DateTime(2024, 3, 1, 14, 5, 9);
        var text = when.ToDetailedString();
        Assert.StartsWith("3/1/2024", text);
        Assert.Equal(when, text.ToDetailedDatetime());
        Assert.True(text.TryGetDateTime(out var back));
        Assert.Equal(when, back);

        var before = DateTime.Now;
        Assert.False("yesterday-ish".TryGetDateTime(out var now));
        Assert.InRange(now, before, DateTime.Now);
        // The Try variant reports bad text with false and the current time; the plain conversions
        // throw on it, and ToDate also throws when a real date does not match the given pattern.
        Assert.Throws<FormatException>(() => "yesterday-ish".ToDetailedDatetime());
        Assert.Throws<FormatException>(() => "2024-12-31".ToDate("dd/MM/yyyy"));
    }

    /// <summary>
    /// Below a million the number is grouped in full. Millions are cut, not rounded, to two
    /// decimals and lose trailing zeros: 1009999 is 1.009999 and stays 1M, while 1010000 gives
    /// 1.01M. Billions keep both decimals, as in 1.00B.
    /// </summary>
    [Theory]
    [InlineData(0L, "0")]
    [InlineData(999999L, "999,999")]
    [InlineData(1000000L, "1M")]
    [InlineData(1009999L, "1M")]
    [InlineData(1010000L, "1.01M")]
    [InlineData(2005000L, "2M")]
    [InlineData(1234567L, "1.23M")]
    [InlineData(1000000000L, "1.00B")]
    [InlineData(1500000000L, "1.50B")]
    public void ToShortString_texts(long number, string expected)
    {
        using var c = new CultureSwitch("en-US");
        Assert.Equal(expected, number.ToShortString());
        // The int overload must agree with the long one; the guard keeps the cast from overflowing
        // if a larger row is added.
        if (number <= int.MaxValue) Assert.Equal(expected, ((int)number).ToShortString());
    }

    [Fact]
    public void Colour_and_sign_texts()
    {
        // German writes decimals with a comma, so the points in the expected rgba text show that
        // the colour format ignores the current culture.
        using var c = new CultureSwitch("de-DE");
        Assert.Equal("<color=red>hi</color>", "hi".SetColor("red"));
        Assert.Equal("<color=rgba(1.000, 0.500, 0.000, 1.000)>hi</color>", "hi".SetColor(new Color(1f, 0.5f, 0f)));
        Assert.Equal("+0", 0.WithSign());
        Assert.Equal("+7", 7.WithSign());
        Assert.Equal("-3", (-3).WithSign());
        Assert.Equal("k12", 12.ToDictKey());
        Assert.Equal(12, "k12".DictKeyToInt());
        Assert.True("a".NotEquals("A"));
        Assert.False("a".NotEquals("a"));
    }

    /// <summary>
    /// The input's position between a and b is clamped and then applied to c and d. A reversed
    /// input range works: (2.5 - 10) / (0 - 10) = 0.75 gives 75. When a equals b the result is c,
    /// here 7, with no division by zero leaking out.
    /// </summary>
    [Theory]
    [InlineData(0, 10, 0, 100, 5, 50)]
    [InlineData(0, 10, 0, 100, 20, 100)]
    [InlineData(0, 10, 0, 100, -3, 0)]
    [InlineData(10, 0, 0, 100, 2.5f, 75)]
    [InlineData(4, 4, 7, 100, 9, 7)]
    public void MapLerp_clamps_to_the_output_range(float a, float b, float c, float d, float input, float expected) =>
        Assert.Equal(expected, VandrikExtensions.MapLerp(a, b, c, d, input), 4);

    [Fact]
    public void Vector_helpers_replace_one_component()
    {
        using var h = new TempDataHost();
        var v = new Vector3(1, 2, 3);
        Assert.Equal(new Vector3(9, 2, 3), v.X(9));
        Assert.Equal(new Vector3(1, 9, 3), v.Y(9));
        Assert.Equal(new Vector3(1, 2, 9), v.Z(9));
        var self = new SceneObject("self").transform;
        self.position = new Vector3(0, 4, 0);
        var target = new SceneObject("target").transform;
        target.position = new Vector3(5, -1, 6);
        // X and Z come from the target and Y stays the caller's own, so the height is 4 and not
        // -1.
        Assert.Equal(new Vector3(5, 4, 6), self.GetLookHorizontalPosition(target));
    }

    [Fact]
    public void Random_point_in_a_rectangle_stays_inside_it()
    {
        using var h = new TempDataHost();
        Assert.Equal(Vector2.Zero, ((RectTransform?)null).GetRandomPositionInRect());
        var rect = new SceneObject("panel").AddComponent<RectTransform>().Size(40, 10);
        for (int i = 0; i < 50; i++)
        {
            var p = rect.GetRandomPositionInRect();
            // Points are relative to the centre of the 40 by 10 panel, so the limits are half of
            // each side.
            Assert.InRange(p.X, -20f, 20f);
            Assert.InRange(p.Y, -5f, 5f);
        }
    }

    [Fact]
    public void GetRandomElements_draws_distinct_elements_and_checks_the_count()
    {
        using var h = new TempDataHost();
        var list = new List<string> { "a", "b", "c" };
        // A request for 0 elements still yields one element.
        Assert.Single(list.GetRandomElements(0));
        var all = list.GetRandomElements(3);
        // Both sides are sorted because the draw order is random; equality then proves that no
        // element was drawn twice.
        Assert.Equal(list.OrderBy(x => x), all.OrderBy(x => x));
        // The caller's list must keep its order, so the draw may not shuffle it in place.
        Assert.Equal(new[] { "a", "b", "c" }, list);
        var e = Assert.Throws<ArgumentException>(() => list.GetRandomElements(4));
        // .NET appends the parameter name to an ArgumentException's message, so passing one in the
        // helper would break this comparison.
        Assert.Equal("Number of elements to choose cannot exceed the number of elements in the list.", e.Message);
    }

    [Fact]
    public void List_accessors_report_empty_lists()
    {
        var list = new List<int> { 1, 2, 3 };
        Assert.Equal((1, 3, 2), (list.First(), list.Last(), list.SecondLast()));
        foreach (var bad in new[] { new List<int>(), null })
        {
            // Called through the class name, which rules out LINQ's First; that one would throw a
            // different exception type for null.
            Assert.Equal("The list is empty or null.", Assert.Throws<InvalidOperationException>(() => VandrikExtensions.First(bad)).Message);
            Assert.Equal("The list is empty or null.", Assert.Throws<InvalidOperationException>(() => VandrikExtensions.Last(bad)).Message);
        }
        Assert.Throws<InvalidOperationException>(() => new List<int> { 1 }.SecondLast());
        Assert.Equal("Array is null or empty", Assert.Throws<ArgumentException>(() => Array.Empty<int>().GetRandomElement()).Message);
        // Keys that occur once are counted too, so y appears with 1.
        Assert.Equal(new Dictionary<string, int> { ["x"] = 2, ["y"] = 1 }, new List<string> { "x", "y", "x" }.CountDuplicates());
    }

    /// <summary>
    /// Weights 0, 0, 5 give running totals 0, 0, 5. A draw of exactly 0 is already reached by item
    /// 0 despite its zero weight; anything above 0 up to 5 falls to item 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.001f, 2)]
    [InlineData(5f, 2)]
    public void WeightedRandom_takes_the_first_item_whose_running_weight_reaches_the_draw(float r, int expected)
    {
        var items = new[] { 0, 1, 2 };
        Assert.Equal(expected, VandrikExtensions.WeightedRandom(items, new[] { 0f, 0f, 5f }, r));
    }

    [Fact]
    public void WeightedRandom_checks_the_counts_and_draws_within_range()
    {
        using var h = new TempDataHost();
        var e = Assert.Throws<ArgumentException>(() => new[] { 1, 2 }.WeightedRandom(new[] { 1f }));
        Assert.Equal("Number of items must match number of weights.", e.Message);
        // Item 0 remains possible on a draw of 0, but item 1 adds nothing to the running total and
        // can never be the first to reach a draw.
        for (int i = 0; i < 50; i++) Assert.NotEqual(1, new[] { 0, 1, 2 }.WeightedRandom(new[] { 0f, 0f, 5f }));
    }

    /// <summary>
    /// X is the value and Y its weight, with running totals 1, 4, 4. A draw equal to a total still
    /// belongs to that entry, and 9, beyond the whole sum, falls back to the last entry.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 10f)]
    [InlineData(1.01f, 20f)]
    [InlineData(4f, 20f)]
    [InlineData(9f, 30f)]
    public void GetRandomXByWeight_picks_by_running_weight(float r, float expected)
    {
        var table = new List<Vector2> { new(10, 1), new(20, 3), new(30, 0) };
        Assert.Equal(expected, CaculationUtil.GetRandomXByWeight(table, r));
    }

    [Fact]
    public void Enum_helpers()
    {
        using var h = new TempDataHost();
        // Matching ignores case, whereas a name that is not a member throws.
        Assert.Equal(ResourceType.Diamond, "diamond".ToEnum<ResourceType>());
        Assert.Throws<ArgumentException>(() => "gold".ToEnum<ResourceType>());
        for (int i = 0; i < 20; i++) Assert.True(Enum.IsDefined(VandrikExtensions.RandomEnumValue<ResourceType>()));
    }

    [Fact]
    public void Delayed_action_runs_after_game_seconds_and_is_dropped_on_an_inactive_host()
    {
        using var h = new TempDataHost();
        var host = h.Add<Clock>("host");
        int ran = 0;
        Assert.NotNull(host.StartDelayAction(1f, () => ran++));
        // Stops at 0.9 and then at 1.1 seconds, so the check does not hinge on how ten steps of
        // 0.1 add up.
        h.Host.RunSeconds(0.9, 0.1);
        Assert.Equal(0, ran);
        h.Host.RunSeconds(0.2, 0.1);
        Assert.Equal(1, ran);

        var idle = h.Add<Clock>("idle");
        idle.sceneObject.SetActive(false);
        // An inactive host gets null back and the action is discarded, not postponed: reactivating
        // the host and running a second leaves the count at 1.
        Assert.Null(idle.StartDelayAction(0.1f, () => ran++));
        idle.sceneObject.SetActive(true);
        h.Host.RunSeconds(1, 0.1);
        Assert.Equal(1, ran);
    }

    [Fact]
    public void Unscaled_delay_runs_while_the_game_is_paused_and_scaled_one_waits()
    {
        using var h = new TempDataHost();
        var host = h.Add<Clock>("host");
        Time.timeScale = 0f;
        bool scaled = false, unscaled = false, endOfFrame = false;
        host.StartDelayAction(0.5f, () => scaled = true);
        host.StartDelayActionUnscaleTime(0.5f, () => unscaled = true);
        host.StartActionEndOfFrame(() => endOfFrame = true);
        // The action must not run inside the call that schedules it; it has run once the next step
        // is over.
        Assert.False(endOfFrame);
        h.Host.Step(0.1);
        Assert.True(endOfFrame);
        h.Host.RunSeconds(1, 0.1);
        Assert.Equal((false, true), (scaled, unscaled));
    }

    [Fact]
    public void Yielder_keeps_one_wait_per_duration()
    {
        using var h = new TempDataHost();
        Assert.Same(Yielder.Get(0.5f), Yielder.Get(0.5f));
        Assert.NotSame(Yielder.Get(0.5f), Yielder.Get(0.25f));
        Assert.Equal(0.25f, Yielder.Get(0.25f).Seconds);
        Assert.Same(Yielder.GetRealTime(2f), Yielder.GetRealTime(2f));
    }

    /// <summary>
    /// The range is closed at both ends; a single tick past the end is already outside.
    /// </summary>
    [Fact]
    public void IsWithinRange_includes_both_ends()
    {
        var start = new DateTimeOffset(2024, 1, 1, 0, 0, 0, TimeSpan.Zero);
        var end = start.AddDays(1);
        Assert.True(start.IsWithinRange(start, end));
        Assert.True(end.IsWithinRange(start, end));
        Assert.False(end.AddTicks(1).IsWithinRange(start, end));
    }

    /// <summary>
    /// The rounded offset must lie from 4 to 10. Ties go to the even number, so 3.5 becomes 4 and
    /// 10.5 becomes 10, both accepted, while 10.75 becomes 11 and is refused.
    /// </summary>
    [Theory]
    [InlineData(3.0, false)]
    [InlineData(3.5, true)]
    [InlineData(4.0, true)]
    [InlineData(10.0, true)]
    [InlineData(10.5, true)]
    [InlineData(10.75, false)]
    [InlineData(-5.0, false)]
    public void NetworkChecker_classifies_the_offset_rounded_half_to_even(double hours, bool asia) =>
        Assert.Equal(asia, NetworkChecker.IsAsianOffset(TimeSpan.FromHours(hours)));

    [Theory]
    [InlineData(7, true)]
    [InlineData(-5, false)]
    public void NetworkChecker_does_not_register_itself_as_the_singleton_and_reads_the_devices_zone(int hours, bool asia)
    {
        using var h = new TempDataHost();
        DeviceClock.Set(null, TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(hours), "test", "test"));
        // The flag is static, so it starts at the opposite value; the final check passes only if a
        // checker wrote it.
        NetworkChecker.IsAsia = !asia;
        var first = h.Add<NetworkChecker>("first");
        var second = h.Add<NetworkChecker>("second");
        h.Host.Step();
        // Both components are alive after the frame, so the second was not removed as a duplicate.
        Assert.True(first && second);
        Assert.Equal(asia, NetworkChecker.IsAsia);
    }
}
