/*
 * Checks the frame-time extremes that FrameStats reports, once through Summary after a hundred
 * added frames and once through Extremes with no frames.
 */
using Desktop;

namespace EndToEnd;

/// <summary>The --stats figures of the frames' extremes.</summary>
public sealed class FrameStatsTests
{
    [Fact]
    public void The_summary_names_the_longest_frame_the_99th_percentile_and_the_longest_frame_with_a_save()
    {
        var stats = new FrameStats();
        for (int i = 0; i < 99; i++) stats.Add(10, 8, 3, saved: i == 40);
        // Sorted index 0.99 * 99 = 98.01 lies just past the last 10, so p99 is 10 + 0.01 * 40 =
        // 10.40.
        stats.Add(50, 40, 3);
        var line = stats.Summary();
        Assert.Contains("frame time: longest 50.00 ms, p99 10.40 ms; longest frame with a save 10.00 ms (1 frames with a save)", line);
        Assert.Equal("longest 0.00 ms, p99 0.00 ms; no frame with a save", FrameStats.Extremes(Array.Empty<double>(), Array.Empty<double>()));
    }
}
