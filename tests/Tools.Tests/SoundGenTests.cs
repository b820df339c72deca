/*
 * Checks the sound generator at three levels: the file format and edges of each sound, the
 * loudness of the sounds against each other, and the shipped files against a fresh build.
 * Sounds.All supplies the name, rate and builder of each sound, Sounds.Build renders the samples,
 * and WavFile reads files back independently of the writer. Music and effects are held to
 * different rules, chosen by whether the name is in Sounds.MusicNames.
 */
using SoundGen;

namespace Tools.Tests;

/// <summary>Every generated sound is clean 16-bit PCM at its rate, and the shipped files are the generator's output.</summary>
public class SoundGenTests
{
    /// <summary>
    /// Largest mean of the samples, as a share of full scale.
    /// </summary>
    private const double MaxOffset = 1e-3;
    /// <summary>Largest jump at a music loop's seam or at an effect's last sample (a click is far bigger).</summary>
    private const float MaxEdge = 0.01f;

    /// <summary>
    /// The sounds copied beside the test assembly, not those in the source tree, so a rebuild is
    /// needed before regenerated files are seen here.
    /// </summary>
    private static readonly string ShippedDir = Path.Combine(AppContext.BaseDirectory, "Resources", "sounds");

    /// <summary>
    /// Only names are passed to the theory; each test looks up the rate and builder again by name.
    /// </summary>
    public static TheoryData<string> Names() => new(Sounds.All.Select(s => s.name));

    [Theory]
    [MemberData(nameof(Names))]
    public void Written_sound_is_16_bit_signed_mono_at_its_rate_without_offset_or_click(string name)
    {
        var (_, rate, build) = Sounds.All.Single(s => s.name == name);
        var dir = Directory.CreateTempSubdirectory("soundgen-");
        try
        {
            var path = Path.Combine(dir.FullName, name + ".wav");
            Wav.Write(path, Sounds.Build(name, rate, build), rate);
            var wav = WavFile.Read(path);

            Assert.Equal((1, 1, 16), (wav.Format, wav.Channels, wav.Bits));
            bool music = Sounds.MusicNames.Contains(name);
            Assert.Equal(music ? 44100 : 22050, wav.Rate);
            // A fiftieth of the rate is 20 ms: 441 samples at 22050 Hz, 882 at 44100 Hz.
            Assert.True(wav.Samples.Length > wav.Rate / 50, "shorter than 20 ms");

            double mean = wav.Samples.Average(v => (double)v);
            Assert.True(Math.Abs(mean) < MaxOffset, $"DC offset {mean:0.00000}");
            float peak = wav.Samples.Max(MathF.Abs);
            // The lower bound catches a silent sound. The extra 1e-4 above the peak covers
            // rounding, as one 16-bit step is about 3e-5.
            Assert.InRange(peak, 0.05f, music ? Sounds.MusicPeak + 1e-4f : Sounds.FxPeak + 1e-4f);

            // A loop plays its first sample right after its last, so those two must meet; an
            // effect is followed by silence, so its last sample must be near zero.
            float last = wav.Samples[^1];
            if (music) Assert.True(Math.Abs(last - wav.Samples[0]) < MaxEdge, $"loop seam jumps {last} -> {wav.Samples[0]}");
            else Assert.True(Math.Abs(last) < MaxEdge, $"ends on {last}");
        }
        finally { dir.Delete(true); }
    }

    [Fact]
    public void Music_loops_sound_to_their_last_beat()
    {
        // A loop that fell silent early would leave a gap at every seam.
        foreach (var name in Sounds.MusicNames)
        {
            var (_, rate, build) = Sounds.All.Single(s => s.name == name);
            var s = Sounds.Build(name, rate, build);
            int tenth = rate / 10;
            // Windows of a tenth of a second lie end to end; a remainder shorter than that is not
            // measured.
            for (int start = 0; start + tenth <= s.Length; start += tenth)
            {
                double rms = Math.Sqrt(s.Skip(start).Take(tenth).Average(v => (double)v * v));
                Assert.True(rms > 0.02, $"{name}: quiet at {start / (double)rate:0.0} s (rms {rms:0.0000})");
            }
        }
    }

    [Fact]
    public void Effects_sound_at_most_6_dB_over_the_music_and_the_revive_loop_no_louder_than_it()
    {
        // Builds the sound afresh on each call, so a failing check below builds it again for its
        // message.
        double Loud(string name)
        {
            var (_, rate, build) = Sounds.All.Single(s => s.name == name);
            return Sounds.Loudness(Sounds.Build(name, rate, build), rate);
        }
        // The loudest music track is the reference for the effects.
        double music = Sounds.MusicNames.Max(Loud);
        foreach (var (name, _, _) in Sounds.All.Where(s => !Sounds.MusicNames.Contains(s.name)))
        {
            // Both limits carry half a decibel of tolerance: 6 + 0.5 for effects, 0 + 0.5 for
            // loops.
            double limit = Sounds.LoopNames.Contains(name) ? music + 0.5 : music + 6.5;
            Assert.True(Loud(name) <= limit, $"{name}: {Loud(name):0.0} dBFS against the music's {music:0.0}");
        }
        // The countdown loops one tick a second: a second of sound, most of it silence.
        var (_, r, b) = Sounds.All.Single(s => s.name == "ReviveCD");
        var tick = Sounds.Build("ReviveCD", r, b);
        Assert.Equal(r, tick.Length);
        // The tick must be over within the first quarter of the second.
        Assert.True(tick.Skip(r / 4).All(v => MathF.Abs(v) < 1e-3f), "the tick's pause is silent");
    }

    [Fact]
    public void Shipped_sounds_are_the_generators_output()
    {
        // Both lists are sorted, so a missing file and a leftover one both fail.
        var shipped = Directory.GetFiles(ShippedDir, "*.wav").Select(Path.GetFileNameWithoutExtension).Order().ToArray();
        Assert.Equal(Sounds.All.Select(s => s.name).Order().ToArray(), shipped);
        foreach (var (name, rate, build) in Sounds.All)
        {
            var wav = WavFile.Read(Path.Combine(ShippedDir, name + ".wav"));
            Assert.Equal((1, 1, 16, rate), (wav.Format, wav.Channels, wav.Bits, wav.Rate));
            var fresh = Sounds.Build(name, rate, build);
            // Equal lengths must hold before the loop below indexes both arrays.
            Assert.Equal(fresh.Length, wav.Samples.Length);
            // One step of 16-bit rounding apart at most (floating point may differ between machines).
            int worst = 0;
            // Multiplying by short.MaxValue undoes the division in WavFile.Read, and rounding
            // restores the stored integer.
            for (int i = 0; i < fresh.Length; i++)
                worst = Math.Max(worst, Math.Abs(Wav.ToPcm(fresh[i]) - (int)MathF.Round(wav.Samples[i] * short.MaxValue)));
            Assert.True(worst <= 1, $"{name} differs from the generator by {worst} steps: run tools/sounds");
        }
    }
}
