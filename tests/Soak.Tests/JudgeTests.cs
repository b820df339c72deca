namespace Soak.Tests;

/// <summary>The soak's verdicts: trends, stalls and repeated errors.</summary>
public sealed class JudgeTests
{
    /// <summary>31 samples a minute apart from minute 0.</summary>
    private static List<(double, double)> Series(Func<int, double> value) => Enumerable.Range(0, 31).Select(i => ((double)i, value(i))).ToList();

    public static TheoryData<string, List<(double, double)>, bool?> Trends => new()
    {
        { "flat with noise", Series(i => 130 + (i % 3 == 0 ? 20 : -10)), false },
        { "climbs in the warm-up, then flat", Series(i => i < 3 ? 60 + 30 * i : 150), false },
        { "slow rise inside the slack", Series(i => 100 + 0.5 * i), false },
        { "linear growth", Series(i => 100 + 5 * i), true },
        { "saw-tooth of a rotated file", Series(i => 2 + (i % 4)), false },
        { "a step up late in the run", Series(i => i < 22 ? 100 : 200), true },
        { "too few samples", Series(i => i).Take(6).ToList(), null },
    };

    [Theory]
    [MemberData(nameof(Trends))]
    public void A_figure_grows_when_its_last_thirds_median_rises_past_the_slack(string what, List<(double, double)> samples, bool? grows)
    {
        Assert.True(grows == Judge.Grows(samples, warmupMinutes: 3, slack: 10, fraction: 0.2, out var detail), what + ": " + detail);
    }

    [Theory]
    [InlineData(new double[] { }, 10, 10)]
    [InlineData(new double[] { 0.5, 1, 1.2, 4.5, 5 }, 6, 3.3)]
    [InlineData(new double[] { 2, 1 }, 9, 7)]
    public void The_longest_stretch_without_a_win_counts_from_the_start_and_to_the_end(double[] wins, double end, double gap)
    {
        Assert.Equal(gap, Judge.LongestGap(wins, end), 6);
    }

    [Fact]
    public void Only_error_texts_above_the_allowance_are_repeats_most_frequent_first()
    {
        var minute = new Dictionary<string, int>
        {
            ["ERROR Max IsInterstitialAvailable"] = 900,
            ["ERROR Failed to get network time."] = 2,
            ["ERROR socket N closed"] = 6,
            ["WARNING PlayerPrefs auto-flushed."] = 500,
        };
        Assert.Equal(new[] { ("Max IsInterstitialAvailable", 900), ("socket N closed", 6) }, Judge.Repeats(minute, 5));
        Assert.Empty(Judge.Repeats(minute, 900));
    }
}
