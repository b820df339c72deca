using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine;
using Raylib_cs;

namespace Desktop.WorldView;

/// <summary>
/// Sound through raylib's audio device: one-shots as sounds with a few aliases so they overlap,
/// voices (music) as streams that the device's own thread fills from memory, so a slow frame never
/// leaves a gap and a loop repeats sample-exact. Created only when the device opens; otherwise the
/// engine stays silent.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend
{
    private const int AliasesPerClip = 6;
    /// <summary>Voices that can sound at once (the game plays one music track at a time).</summary>
    private const int FeedSlots = 4;

    private sealed class ClipData
    {
        public Sound Main;
        public readonly List<Sound> Aliases = new();
        public int Next;
        /// <summary>The clip's samples as 16-bit mono, read once when it first plays as a voice.</summary>
        public short[]? Pcm;
        public int Rate;
    }

    private sealed class Voice
    {
        public AudioStream Stream;
        public int Slot;
        public MusicFeed Feed = null!;
    }

    // The device thread finds a stream's feed by the slot its callback was made for.
    private static readonly MusicFeed?[] s_feeds = new MusicFeed?[FeedSlots];

    private readonly Dictionary<int, Voice> _voices = new();
    private readonly List<ClipData> _loaded = new();
    /// <summary>The one-shots that were sounding when the sound was held, to go on when it is let go.</summary>
    private readonly List<Sound> _held = new();
    private int _nextVoice;
    private bool _paused;

    private RaylibAudio() { }

    /// <summary>Opens the audio device; null (with a log line) when the machine has none.</summary>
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
            // The wall clock lets a recording of the output be lined up with the log.
            Log.Info($"Audio device open at {DateTime.UtcNow:O} (wall clock).");
            return new RaylibAudio();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or InvalidOperationException)
        {
            Log.Info("Audio could not start: " + e.Message);
            return null;
        }
    }

    public bool available => true;

    public object? Load(SoundClip clip)
    {
        var s = Raylib.LoadSound(clip.path);
        if (!Raylib.IsSoundValid(s)) { Log.Warning($"Sound '{clip.name}' could not be opened by the audio device."); return null; }
        var d = new ClipData { Main = s };
        _loaded.Add(d);
        return d;
    }

    public void PlayOnce(SoundClip clip, float volume)
    {
        if (_paused || clip.handle is not ClipData d) return;
        // Use the first idle copy; add aliases up to a few so effects can overlap.
        Sound pick = d.Main;
        bool found = !Raylib.IsSoundPlaying(d.Main);
        if (!found)
            foreach (var a in d.Aliases)
                if (!Raylib.IsSoundPlaying(a)) { pick = a; found = true; break; }
        if (!found)
        {
            if (d.Aliases.Count < AliasesPerClip) { pick = Raylib.LoadSoundAlias(d.Main); d.Aliases.Add(pick); }
            else { pick = d.Aliases[d.Next++ % d.Aliases.Count]; Raylib.StopSound(pick); }
        }
        Raylib.SetSoundVolume(pick, volume);
        Raylib.PlaySound(pick);
    }

    public int StartVoice(SoundClip clip, bool loop, float volume)
    {
        if (clip.handle is not ClipData d || !LoadPcm(clip, d)) return 0;
        int slot = Array.IndexOf(s_feeds, null);
        if (slot < 0) { Log.Warning($"Sound '{clip.name}' not played: {FeedSlots} voices are sounding already."); return 0; }
        var stream = Raylib.LoadAudioStream((uint)d.Rate, 16, 1);
        if (!Raylib.IsAudioStreamValid(stream)) { Log.Warning($"Sound '{clip.name}' could not be streamed."); return 0; }
        var feed = new MusicFeed(d.Pcm!, loop);
        Volatile.Write(ref s_feeds[slot], feed);
        Raylib.SetAudioStreamCallback(stream, Callback(slot));
        Raylib.SetAudioStreamVolume(stream, volume);
        Raylib.PlayAudioStream(stream);
        if (_paused) Raylib.PauseAudioStream(stream);
        int id = ++_nextVoice;
        _voices[id] = new Voice { Stream = stream, Slot = slot, Feed = feed };
        return id;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Release(v);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.SetAudioStreamVolume(v.Stream, volume);
    }

    public bool? VoicePlaying(int voice) => _voices.TryGetValue(voice, out var v) && !v.Feed.Ended;

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void SetPaused(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        foreach (var v in _voices.Values)
        {
            if (paused) Raylib.PauseAudioStream(v.Stream);
            else Raylib.ResumeAudioStream(v.Stream);
        }
        if (paused)
        {
            foreach (var d in _loaded)
            {
                Hold(d.Main);
                foreach (var a in d.Aliases) Hold(a);
            }
        }
        else
        {
            foreach (var s in _held) Raylib.ResumeSound(s);
            _held.Clear();
        }
    }

    private void Hold(Sound s)
    {
        if (!Raylib.IsSoundPlaying(s)) return;
        Raylib.PauseSound(s);
        _held.Add(s);
    }

    /// <summary>The device thread fills the voices itself; a frame only frees the voices that have ended.</summary>
    public void Update()
    {
        List<int>? ended = null;
        foreach (var (id, v) in _voices) if (v.Feed.Ended) (ended ??= new()).Add(id);
        if (ended != null) foreach (var id in ended) StopVoice(id);
    }

    public void Shutdown()
    {
        foreach (var v in _voices.Values) Release(v);
        _voices.Clear();
        _held.Clear();
        foreach (var d in _loaded)
        {
            foreach (var a in d.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(d.Main);
        }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>Unloads the stream first (the device thread then no longer reads it), then frees its slot.</summary>
    private static void Release(Voice v)
    {
        Raylib.StopAudioStream(v.Stream);
        Raylib.UnloadAudioStream(v.Stream);
        Volatile.Write(ref s_feeds[v.Slot], null);
    }

    /// <summary>Reads the clip's file once as 16-bit mono frames at its own rate.</summary>
    private static bool LoadPcm(SoundClip clip, ClipData d)
    {
        if (d.Pcm != null) return true;
        var wave = Raylib.LoadWave(clip.path);
        try
        {
            if (!Raylib.IsWaveValid(wave)) { Log.Warning($"Sound '{clip.name}' could not be read as a wave."); return false; }
            Raylib.WaveFormat(ref wave, (int)wave.SampleRate, 16, 1);
            var pcm = new short[(int)wave.SampleCount];
            if (pcm.Length == 0) { Log.Warning($"Sound '{clip.name}' has no samples."); return false; }
            new ReadOnlySpan<short>(wave.Data, pcm.Length).CopyTo(pcm);
            (d.Pcm, d.Rate) = (pcm, (int)wave.SampleRate);
            return true;
        }
        finally { Raylib.UnloadWave(wave); }
    }

    private static delegate* unmanaged[Cdecl]<void*, uint, void> Callback(int slot) => slot switch
    {
        0 => &Fill0,
        1 => &Fill1,
        2 => &Fill2,
        _ => &Fill3,
    };

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Fill0(void* data, uint frames) => Fill(0, data, frames);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Fill1(void* data, uint frames) => Fill(1, data, frames);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Fill2(void* data, uint frames) => Fill(2, data, frames);
    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })] private static void Fill3(void* data, uint frames) => Fill(3, data, frames);

    /// <summary>On the device thread: the slot's feed fills the buffer (silence when the slot is free).</summary>
    private static void Fill(int slot, void* data, uint frames)
    {
        var dst = new Span<short>(data, (int)frames);
        try
        {
            var feed = Volatile.Read(ref s_feeds[slot]);
            if (feed == null) dst.Clear();
            else feed.Read(dst);
        }
        catch (Exception) { dst.Clear(); }
    }
}
