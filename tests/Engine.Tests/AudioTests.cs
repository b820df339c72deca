/*
 * Checks loading sounds by name, the life of a playing source, and how nested pauses reach the
 * sound device. Each test writes small silent WAV files into a resource folder below the host's
 * data folder and points Assets at it before loading. Without a real device, results are read from
 * the engine's own counters and flags, or from a recording backend that lists the calls it gets.
 * Backend, volume and resource folder are static state, so the order of set-up matters.
 */
using Engine;

namespace Engine.Tests;

public class AudioTests
{
    /// <summary>
    /// Writes a mono 16-bit PCM file of silence. At 8000 samples a second, 0.5 s gives 4000 samples
    /// and 8000 data bytes, and the size in the RIFF header is those bytes plus 36 for the headers
    /// that follow it.
    /// </summary>
    private static void WriteWav(string path, float seconds, int rate = 8000)
    {
        int samples = (int)(seconds * rate);
        using var w = new BinaryWriter(File.Create(path));
        // The u8 literals go out as raw bytes; writing a string would put a length prefix before
        // each tag and spoil the header.
        w.Write("RIFF"u8); w.Write(36 + samples * 2); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1); w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(samples * 2);
        for (int i = 0; i < samples; i++) w.Write((short)0);
    }

    [Fact]
    public void Clips_load_by_name_and_a_missing_one_is_a_log_line_and_silence()
    {
        using var t = new TestHost();
        var dir = Path.Combine(t.DataDir, "res");
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        Assets.ResourcesDir = dir;
        WriteWav(Path.Combine(dir, "sounds", "Jump.wav"), 0.5f);
        File.WriteAllText(Path.Combine(dir, "sounds", "Broken.wav"), "not a wave");
        var clip = Audio.Load("Jump");
        Assert.NotNull(clip);
        Assert.Equal(0.5f, clip!.length, 3);
        Assert.Null(Audio.Load("Nope"));
        Assert.True(Log.Contains("Sound 'Nope' not found"));
        Assert.Null(Audio.Load("Broken"));
        // A null clip, which is what a failed Load returns, must be accepted and not counted, so
        // the total below is 2 and not 3.
        Audio.PlayOneShot(null);
        Audio.PlayOneShot(clip);
        Audio.PlayOneShot(clip);
        Assert.Equal(2, Audio.oneShotCount);
    }

    [Fact]
    public void Source_plays_loops_mutes_and_ends_with_its_clip()
    {
        using var t = new TestHost();
        var dir = Path.Combine(t.DataDir, "res");
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        Assets.ResourcesDir = dir;
        WriteWav(Path.Combine(dir, "sounds", "Music.wav"), 1f);
        var src = new SceneObject("music").AddComponent<SoundSource>();
        src.clip = Audio.Load("Music");
        src.Play();
        Assert.True(src.isPlaying);
        t.Host.RunSeconds(1.1);
        Assert.False(src.isPlaying);     // one second of sound, no loop
        // Three seconds is three times the clip's length, so only looping can keep it playing;
        // muting silences the source without stopping it.
        src.loop = true; src.mute = true;
        src.Play();
        t.Host.RunSeconds(3);
        Assert.True(src.isPlaying);
        Assert.True(src.mute);
        src.Stop();
        Assert.False(src.isPlaying);
        Audio.masterVolume = 2f;
        // Values above 1 are cut to 1.
        Assert.Equal(1f, Audio.masterVolume);
    }

    /// <summary>Records what the engine asks of the sound device.</summary>
    private sealed class RecordingAudio : IAudioBackend
    {
        public readonly List<string> Calls = new();
        private int _next;
        public bool available => true;
        public object? Load(SoundClip clip) => clip.name;
        public void PlayOnce(SoundClip clip, float volume) => Calls.Add("once " + clip.name);
        /// <summary>
        /// Hands out voice numbers from 1 upwards, so each voice has its own.
        /// </summary>
        public int StartVoice(SoundClip clip, bool loop, float volume) { Calls.Add("voice " + clip.name); return ++_next; }
        public void StopVoice(int voice) => Calls.Add("stop");
        public void SetVoiceVolume(int voice, float volume) { }
        public bool? VoicePlaying(int voice) => null;
        public void SetMasterVolume(float volume) { }
        public void SetPaused(bool paused) => Calls.Add("paused " + paused);
        public void Update() { }
        public void Shutdown() { }
    }

    /// <summary>
    /// Pauses nest: sound comes back only when each pause has been matched by a resume.
    /// </summary>
    [Fact]
    public void The_pause_road_holds_every_sound_until_the_last_resume()
    {
        using var t = new TestHost();
        var dir = Path.Combine(t.DataDir, "res");
        Directory.CreateDirectory(Path.Combine(dir, "sounds"));
        Assets.ResourcesDir = dir;
        WriteWav(Path.Combine(dir, "sounds", "Tap.wav"), 0.1f);
        var rec = new RecordingAudio();
        Audio.backend = rec;
        try
        {
            var tap = Audio.Load("Tap");
            // An unmatched resume must not be stored as credit, or the next real pause would be
            // cancelled by it.
            t.Host.Pause(false);                 // a resume without a pause changes nothing
            Assert.False(Audio.paused);
            t.Host.Pause(true);                  // a full-screen ad covers the app
            Assert.True(Audio.paused);
            Audio.PlayOneShot(tap);              // not played under the ad, nor later
            t.Host.Pause(true);                  // and the window is minimised on top of it
            t.Host.Pause(false);                 // restored: the ad is still up
            Assert.True(Audio.paused);
            t.Host.Pause(false);                 // the ad closes
            Assert.False(Audio.paused);
            Audio.PlayOneShot(tap);
            // The inner pause and resume do not reach the device, which hears only the outer
            // change each way. The sound asked for during the pause is absent here and from the
            // count below.
            Assert.Equal(new[] { "paused True", "paused False", "once Tap" }, rec.Calls);
            Assert.Equal(1, Audio.oneShotCount);

            t.Host.Pause(true);
            var other = new RecordingAudio();
            // Assigning a backend during a pause must pass on the current state; otherwise the new
            // device would sound until the next change.
            Audio.backend = other;               // a device opened while paused starts held
            Assert.Equal(new[] { "paused True" }, other.Calls);
        }
        finally { Audio.backend = new SilentAudio(); }
    }
}
