/*
 * Reads a five-sample clip through MusicFeed in chunks of several sizes and compares the joined
 * result with the expected samples. The feed keeps its position between reads, so chunk borders
 * must not show in the output.
 */
using Desktop.WorldView;

namespace EndToEnd;

/// <summary>What the audio device's thread reads from a voice: sample-exact loops and silence after the end.</summary>
public class MusicFeedTests
{
    private static readonly short[] Clip = { 1, 2, 3, 4, 5 };

    /// <summary>Reads <paramref name="total"/> samples in chunks of the given sizes, as the device asks for them.</summary>
    private static short[] ReadInChunks(MusicFeed feed, int total, int chunk)
    {
        var all = new short[total];
        // The last chunk is cut to what remains: 23 samples in sevens are read as 7, 7, 7 and 2.
        for (int at = 0; at < total; at += chunk) feed.Read(all.AsSpan(at, Math.Min(chunk, total - at)));
        return all;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(23)]
    public void A_loop_repeats_the_clip_without_a_sample_lost_or_doubled_at_the_seam(int chunk)
    {
        var feed = new MusicFeed(Clip, loop: true);
        var heard = ReadInChunks(feed, 23, chunk);
        // 23 samples are four whole passes and three more, so the seam is crossed both inside and
        // between chunks.
        Assert.Equal(Enumerable.Range(0, 23).Select(i => Clip[i % Clip.Length]), heard);
        Assert.False(feed.Ended);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(5)]
    [InlineData(8)]
    public void A_clip_that_does_not_loop_plays_once_then_is_silent_and_ended(int chunk)
    {
        var feed = new MusicFeed(Clip, loop: false);
        var heard = ReadInChunks(feed, 12, chunk);
        Assert.Equal(new short[] { 1, 2, 3, 4, 5, 0, 0, 0, 0, 0, 0, 0 }, heard);
        Assert.True(feed.Ended);
    }

    [Fact]
    public void An_empty_clip_is_silent_even_when_it_loops()
    {
        var feed = new MusicFeed(Array.Empty<short>(), loop: true);
        // Starting from nines shows that the feed writes the zeros itself.
        var buffer = new short[] { 9, 9, 9 };
        feed.Read(buffer);
        Assert.Equal(new short[3], buffer);
        Assert.True(feed.Ended);
    }
}
