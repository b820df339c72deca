using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop.WorldView;

/// <summary>
/// Sound through raylib's audio device: one stream that the device's own thread fills from a
/// <see cref="SoundMixer"/>, which mixes the music voices and the one-shots from memory, so a slow frame
/// never leaves a gap, a loop repeats sample-exact, and every stop, mute, volume change, pause and resume
/// fades over a few milliseconds instead of stepping. Created only when the device opens; otherwise the
/// engine stays silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private sealed class ClipData
    {
        /// <summary>The clip's samples as 16-bit mono at the mixer's rate.</summary>
        public short[] Pcm = Array.Empty<short>();
    }

    // The device thread reaches the mixer through this one field.
    private static SoundMixer? s_mixer;

    private readonly SoundMixer _mixer = new();
    private AudioStream _stream;
    private bool _paused;

    private RaylibAudio() { }

    /// <summary>Opens the audio device and its stream; null (with a log line) when the machine has none.</summary>
    public static RaylibAudio? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (!Raylib.IsAudioDeviceReady())
            {
                Log.Info("No audio device: sound is off.");
                return null;
            }
            var audio = new RaylibAudio();
            audio._stream = Raylib.LoadAudioStream(SoundMixer.Rate, 16, 1);
            if (!Raylib.IsAudioStreamValid(audio._stream))
            {
                Raylib.CloseAudioDevice();
                Log.Info("No audio stream could be opened: sound is off.");
                return null;
            }
            Volatile.Write(ref s_mixer, audio._mixer);
            Raylib.SetAudioStreamCallback(audio._stream, &Fill);
            Raylib.PlayAudioStream(audio._stream);
            // The wall clock lets a recording of the output be lined up with the log.
            Log.Info($"Audio device open at {DateTime.UtcNow:O} (wall clock).");
            return audio;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Info("Audio could not start: " + e.Message);
            return null;
        }
    }

    public bool available => true;

    /// <summary>Reads the clip's file once as 16-bit mono at the mixer's rate.</summary>
    public object? Load(SoundClip clip)
    {
        var wave = Raylib.LoadWave(clip.path);
        try
        {
            if (!Raylib.IsWaveValid(wave)) { Log.Warning($"Sound '{clip.name}' could not be read as a wave."); return null; }
            Raylib.WaveFormat(ref wave, SoundMixer.Rate, 16, 1);
            var pcm = new short[(int)wave.SampleCount];
            if (pcm.Length == 0) { Log.Warning($"Sound '{clip.name}' has no samples."); return null; }
            new ReadOnlySpan<short>(wave.Data, pcm.Length).CopyTo(pcm);
            return new ClipData { Pcm = pcm };
        }
        finally { Raylib.UnloadWave(wave); }
    }

    public void PlayOnce(SoundClip clip, float volume)
    {
        if (_paused || clip.handle is not ClipData d) return;
        // Every channel busy: this one-shot is left out rather than cutting another.
        _mixer.Start(d.Pcm, false, volume);
    }

    public int StartVoice(SoundClip clip, bool loop, float volume)
    {
        if (clip.handle is not ClipData d) return 0;
        int id = _mixer.Start(d.Pcm, loop, volume);
        if (id == 0) Log.Warning($"Sound '{clip.name}' not played: every channel is sounding already.");
        return id;
    }

    public void StopVoice(int voice) => _mixer.Stop(voice);

    public void SetVoiceVolume(int voice, float volume) => _mixer.SetVolume(voice, volume);

    public bool? VoicePlaying(int voice) => _mixer.Playing(voice);

    public void SetMasterVolume(float volume) => _mixer.SetMaster(volume);

    public void SetPaused(bool paused)
    {
        _paused = paused;
        _mixer.SetPaused(paused);
    }

    /// <summary>The device thread mixes by itself; nothing to do once a frame.</summary>
    public void Update() { }

    /// <summary>How long the quit waits at most for the sound to fade out.</summary>
    private const int QuitFadeMs = 500;

    /// <summary>
    /// Fades the sound out (waiting for it, within a bound), stops the stream (the device thread then no longer
    /// reads the mixer), then closes the device.
    /// </summary>
    public void Shutdown()
    {
        _mixer.SetPaused(true);
        var waited = System.Diagnostics.Stopwatch.StartNew();
        while (!_mixer.FadedOut && waited.ElapsedMilliseconds < QuitFadeMs) Thread.Sleep(5);
        Raylib.StopAudioStream(_stream);
        Raylib.UnloadAudioStream(_stream);
        Volatile.Write(ref s_mixer, null);
        _mixer.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>On the device thread: the mix fills the buffer (silence when there is no mixer).</summary>
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void Fill(void* data, uint frames)
    {
        var dst = new Span<short>(data, (int)frames);
        try
        {
            var mixer = Volatile.Read(ref s_mixer);
            if (mixer == null) dst.Clear();
            else mixer.Read(dst);
        }
        catch (Exception) { dst.Clear(); }
    }
}
