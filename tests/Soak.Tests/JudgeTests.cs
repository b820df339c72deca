/*
 * Checks the verdicts Judge draws from a soak run: whether a sampled figure grows, how long the
 * run went without a win, and which error texts repeat too often. Series and TenMinutes build
 * lists of (minute, value) pairs, and Trends and MemoryRuns pair them with a label and the
 * expected verdict. Both growth theories call the same Judge.Grows, one with limits chosen here
 * and one with Judge's own heap limits.
 */
namespace Soak.Tests;

/// <summary>The soak's verdicts: trends, stalls and repeated errors.</summary>
public sealed class JudgeTests
{
    /// <summary>31 samples a minute apart from minute 0.</summary>
    private static List<(double, double)> Series(Func<int, double> value) => Enumerable.Range(0, 31).Select(i => ((double)i, value(i))).ToList();

    /// <summary>
    /// A null verdict means too few samples to judge. After three warm-up minutes the slow rise
    /// gains only about 9 between the middles of the first and last thirds, under the slack of 10,
    /// while linear growth gains about 90.
    /// </summary>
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
        // Arguments are evaluated left to right, so detail is already filled when the failure
        // message is put together.
        Assert.True(grows == Judge.Grows(samples, warmupMinutes: 3, slack: 10, fraction: 0.2, out var detail), what + ": " + detail);
    }

    /// <summary>Ten minutes sampled every 5 s, from the value at the start to the value at the end, with a noise that repeats.</summary>
    private static List<(double, double)> TenMinutes(double from, double to, double noise) =>
        Enumerable.Range(0, 121).Select(i => (i / 12.0, from + (to - from) * i / 120.0 + noise * ((i % 5) - 2) / 2.0)).ToList();

    /// <summary>
    /// Noise is the half-width of the band: its factor steps through -1, -0.5, 0, 0.5 and 1, so 1.5
    /// gives 14.5 to 17.5 around 16.
    /// </summary>
    public static TheoryData<string, List<(double, double)>, bool> MemoryRuns => new()
    {
        // A heap that rose every minute, 21.3 to 40.9 MB in ten minutes, must fail.
        { "heap: steady rise by nine tenths", TenMinutes(21.3, 40.9, 0.5), true },
        { "heap: flat around 16 MB with 3 MB of noise", TenMinutes(16, 16, 1.5), false },
        { "heap: a rise of a fifth over the run", TenMinutes(16, 20, 0.2), false },
        { "heap: a rise of a half over the run", TenMinutes(16, 24, 0.2), true },
    };

    [Theory]
    [MemberData(nameof(MemoryRuns))]
    public void The_heap_limit_fails_a_steady_rise_and_passes_a_noisy_flat_run(string what, List<(double, double)> samples, bool grows)
    {
        // The limits come from Judge itself, so changing them there is tried against these runs.
        Assert.True(grows == Judge.Grows(samples, warmupMinutes: 1, Judge.HeapSlackMb, Judge.HeapFraction, out var detail), what + ": " + detail);
    }

    /// <summary>
    /// With no win the whole run is the gap. In the second row the longest is 4.5 - 1.2 = 3.3. The
    /// third row is out of order: the gap must be 9 - 2 = 7, not 9 - 1.
    /// </summary>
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
        // The allowance is exclusive: 6 passes 5, but 900 does not pass 900. Warnings are left out
        // however frequent, and the level prefix is dropped from the text.
        Assert.Equal(new[] { ("Max IsInterstitialAvailable", 900), ("socket N closed", 6) }, Judge.Repeats(minute, 5));
        Assert.Empty(Judge.Repeats(minute, 900));
    }
}
