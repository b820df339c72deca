/*
 * Feeds the mixer short, steady and rising clips and checks the samples that come out, without an
 * audio device: Read plays the device's part and asks for them in chunks. Calls such as SetPaused
 * and Stop show only in samples read afterwards, so the tests alternate calls and reads and
 * measure time in samples. Fade and Grace are worked out from the mixer's own constants, so the
 * tests follow when those change.
 */
using Desktop.WorldView;

namespace EndToEnd;

/// <summary>
/// What the audio device's thread reads from the window's mixer: sample-exact loops, silence after a clip's
/// end, and fades instead of steps at every stop, mute, volume change, pause and resume.
/// </summary>
public class SoundMixerTests
{
    /// <summary>
    /// The values are distinct and none is 0, so a lost or doubled sample shows, and so does
    /// silence.
    /// </summary>
    private static readonly short[] Clip = { 1, 2, 3, 4, 5 };
    private const short Level = 10000;
    /// <summary>
    /// Rounded up, so that a fade is over after this many samples.
    /// </summary>
    private static readonly int Fade = (int)Math.Ceiling(SoundMixer.FadeSeconds * SoundMixer.Rate);
    /// <summary>
    /// Rounded down, so that a read of this length stays within the silent grace.
    /// </summary>
    private static readonly int Grace = (int)(SoundMixer.ResumeGraceSeconds * SoundMixer.Rate);
    /// <summary>The largest step a fade may make at <see cref="Level"/>, with a sample of rounding.</summary>
    private static readonly int FadeStep = (int)Math.Ceiling(Level / (SoundMixer.FadeSeconds * SoundMixer.Rate)) + 1;

    /// <summary>Reads <paramref name="total"/> samples in chunks of the given size, as the device asks for them.</summary>
    private static short[] Read(SoundMixer mixer, int total, int chunk = 512)
    {
        var all = new short[total];
        // The last chunk is cut to what is left: 23 samples in chunks of 7 are three reads of 7
        // and one of 2.
        for (int at = 0; at < total; at += chunk) mixer.Read(all.AsSpan(at, Math.Min(chunk, total - at)));
        return all;
    }

    /// <summary>
    /// Takes prev, the last sample before s, so that a jump between two reads counts too. Shorts
    /// are subtracted as ints, so the difference cannot overflow. The array must not be empty.
    /// </summary>
    private static int LargestStep(short prev, short[] s)
    {
        int most = Math.Abs(s[0] - prev);
        for (int i = 1; i < s.Length; i++) most = Math.Max(most, Math.Abs(s[i] - s[i - 1]));
        return most;
    }

    /// <summary>
    /// A constant signal: a change in the output then comes from the mixer's gain, not from the
    /// clip.
    /// </summary>
    private static short[] Steady(int n) => Enumerable.Repeat(Level, n).ToArray();

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(5)]
    [InlineData(7)]
    [InlineData(23)]
    public void A_loop_repeats_the_clip_without_a_sample_lost_or_doubled_at_the_seam(int chunk)
    {
        var mixer = new SoundMixer();
        int id = mixer.Start(Clip, loop: true, 1f);
        // The clip is 5 long, so chunks of 3 and 7 meet the seam inside a read, 5 puts it on the
        // border, and 23 has four seams in one read.
        Assert.Equal(Enumerable.Range(0, 23).Select(i => Clip[i % Clip.Length]), Read(mixer, 23, chunk));
        Assert.True(mixer.Playing(id));
    }

    [Fact]
    public void A_clip_that_does_not_loop_plays_once_then_is_silent_and_its_channel_free()
    {
        var mixer = new SoundMixer(channels: 1);
        int id = mixer.Start(Clip, loop: false, 1f);
        // Reads of 3 let the clip end inside the second one, which must be filled up with zeros: 1
        // 2 3, then 4 5 0, then 0 0.
        Assert.Equal(new short[] { 1, 2, 3, 4, 5, 0, 0, 0 }, Read(mixer, 8, 3));
        Assert.False(mixer.Playing(id));
        // The mixer has one channel, so a non-zero id is possible only if the finished clip gave
        // it back.
        Assert.NotEqual(0, mixer.Start(Clip, loop: false, 1f));
    }

    [Fact]
    public void Nothing_starts_from_empty_samples_or_when_every_channel_sounds()
    {
        var mixer = new SoundMixer(channels: 2);
        // An id of 0 means nothing was started. Empty samples get it even though both channels are
        // free.
        Assert.Equal(0, mixer.Start(Array.Empty<short>(), loop: true, 1f));
        Assert.NotEqual(0, mixer.Start(Clip, true, 1f));
        Assert.NotEqual(0, mixer.Start(Clip, true, 1f));
        Assert.Equal(0, mixer.Start(Clip, true, 1f));
    }

    /// <summary>
    /// The number is the share of Level that remains once the change has faded through.
    /// </summary>
    public static TheoryData<string, float> Changes => new()
    {
        { "stop", 0f },
        { "mute", 0f },
        { "volume", 0.25f },
        { "master", 0f },
        { "pause", 0f },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_fades_over_a_few_milliseconds_and_never_steps(string change, float after)
    {
        var mixer = new SoundMixer();
        int id = mixer.Start(Steady(100_000), loop: true, 1f);
        var before = Read(mixer, 100);
        Assert.All(before, s => Assert.Equal(Level, s));
        switch (change)
        {
            case "stop": mixer.Stop(id); break;
            case "mute": mixer.SetVolume(id, 0f); break;
            case "volume": mixer.SetVolume(id, after); break;
            case "master": mixer.SetMaster(0f); break;
            case "pause": mixer.SetPaused(true); break;
        }
        var fading = Read(mixer, Fade + 10);
        // At least 1 shows that the change took effect in this read; at most FadeStep shows that
        // it did not jump, the first sample after the call included.
        Assert.InRange(LargestStep(before[^1], fading), 1, FadeStep);
        // Gone (or at the new level) once the fade time is over, and not before it.
        Assert.True(fading[Fade / 2] > Level * after + FadeStep);
        Assert.All(fading[(Fade + 1)..], s => Assert.Equal(Level * after, s, 1f));
        if (change == "stop") Assert.False(mixer.Playing(id));
    }

    [Fact]
    public void A_pause_holds_every_sound_where_it_is_and_the_resume_fades_it_in_after_the_grace_from_there()
    {
        var mixer = new SoundMixer();
        // The value rises by one a sample, so it tells the place in the clip, which a steady tone
        // could not.
        var ramp = Enumerable.Range(0, 60_000).Select(i => (short)(i % 20_000)).ToArray();
        mixer.Start(ramp, loop: true, 1f);
        var played = Read(mixer, 1000);
        mixer.SetPaused(true);
        var fadeOut = Read(mixer, Fade + 1);
        Assert.Equal(0, fadeOut[^1]);
        Assert.All(Read(mixer, 20_000), s => Assert.Equal(0, s));

        mixer.SetPaused(false);
        Assert.All(Read(mixer, Grace), s => Assert.Equal(0, s));
        var fadeIn = Read(mixer, Fade + 100);
        // The gain grows by about 1/Fade a sample on values below 20,000, and the ramp itself adds
        // 1; the spare 10 covers that and the rounding.
        Assert.InRange(LargestStep(0, fadeIn), 1, 20_000 / Fade + 10);
        // It goes on from the sample where the pause's fade ended (within the sample or two the fade's
        // last steps take), however long the pause lasted.
        int last = played.Length + fadeOut.Length + fadeIn.Length - 1;
        Assert.InRange(fadeIn[^1], ramp[last - 2], ramp[last]);
    }

    [Fact]
    public void The_output_counts_as_faded_out_once_the_device_has_read_three_of_its_reads_of_silence()
    {
        var mixer = new SoundMixer();
        mixer.Start(Steady(100_000), loop: true, 1f);
        Read(mixer, 512);
        mixer.SetPaused(true);
        // The whole fade is taken in one read, which still carries sound and so is no read of
        // silence.
        Read(mixer, Fade + 1, Fade + 1);
        Assert.False(mixer.FadedOut);
        // Two silent reads are one short of the three needed; the next three go past it.
        Read(mixer, 2 * 512);
        Assert.False(mixer.FadedOut);
        Read(mixer, 3 * 512);
        Assert.True(mixer.FadedOut);
    }

    [Fact]
    public void A_pause_within_the_grace_after_a_resume_lets_nothing_through()
    {
        var mixer = new SoundMixer();
        mixer.Start(Steady(100_000), loop: true, 1f);
        mixer.SetPaused(true);
        Read(mixer, Fade + 1);
        mixer.SetPaused(false);
        Read(mixer, Grace / 2);
        // Comes halfway through the grace. The earlier resume must not go through later, so twice
        // the grace is read and must be silent.
        mixer.SetPaused(true);
        Assert.All(Read(mixer, 2 * Grace), s => Assert.Equal(0, s));
        mixer.SetPaused(false);
        var back = Read(mixer, Grace + Fade + 10);
        Assert.Equal(Level, back[^1]);
    }

    [Fact]
    public void A_stop_while_held_frees_the_channel_at_once_and_nothing_of_it_plays_on_resume()
    {
        var mixer = new SoundMixer();
        int id = mixer.Start(Steady(100_000), loop: true, 1f);
        mixer.SetPaused(true);
        Read(mixer, Fade + 1);
        // Nothing is heard while the mixer is held, so there is no fade to wait for, unlike a stop
        // during play.
        mixer.Stop(id);
        Assert.False(mixer.Playing(id));
        mixer.SetPaused(false);
        Assert.All(Read(mixer, Grace + 2 * Fade), s => Assert.Equal(0, s));
    }

    [Fact]
    public void Loud_overlapping_sounds_are_held_at_full_scale_not_wrapped()
    {
        var mixer = new SoundMixer();
        var loud = Enumerable.Repeat((short)30_000, 100).ToArray();
        mixer.Start(loud, false, 1f);
        mixer.Start(loud, false, 1f);
        // 30,000 + 30,000 is 60,000, above the 32,767 a short can hold; wrapped, it would come out
        // as -5,536.
        Assert.All(Read(mixer, 50), s => Assert.Equal(short.MaxValue, s));
    }
}
