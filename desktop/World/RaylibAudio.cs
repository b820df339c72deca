using Engine;
using Raylib_cs;

namespace Desktop.WorldView;

/// <summary>
/// Sound through raylib's audio device: one-shots as sounds with a few aliases so they overlap,
/// voices (music) as streams. Created only when the device opens; otherwise the engine stays silent.
/// </summary>
public sealed class RaylibAudio : IAudioBackend
{
    private const int AliasesPerClip = 6;
    /// <summary>Frames in each half of a music stream's buffer: a frame slower than this would leave a gap.</summary>
    private const int StreamHalfBufferFrames = 8192;

    private sealed class ClipData
    {
        public Sound Main;
        public readonly List<Sound> Aliases = new();
        public int Next;
    }

    private readonly Dictionary<int, Music> _voices = new();
    private readonly List<ClipData> _loaded = new();
    private int _nextVoice;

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
            Raylib.SetAudioStreamBufferSizeDefault(StreamHalfBufferFrames);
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
        if (clip.handle is not ClipData d) return;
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
        var m = Raylib.LoadMusicStream(clip.path);
        if (!Raylib.IsMusicValid(m)) { Log.Warning($"Sound '{clip.name}' could not be streamed."); return 0; }
        m.Looping = loop;
        Raylib.SetMusicVolume(m, volume);
        Raylib.PlayMusicStream(m);
        int id = ++_nextVoice;
        _voices[id] = m;
        return id;
    }

    public void StopVoice(int voice)
    {
        if (!_voices.Remove(voice, out var m)) return;
        Raylib.StopMusicStream(m);
        Raylib.UnloadMusicStream(m);
    }

    public void SetVoiceVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var m)) Raylib.SetMusicVolume(m, volume);
    }

    public bool? VoicePlaying(int voice) => _voices.TryGetValue(voice, out var m) ? Raylib.IsMusicStreamPlaying(m) : false;

    public void SetMasterVolume(float volume) => Raylib.SetMasterVolume(volume);

    public void Update()
    {
        foreach (var m in _voices.Values) Raylib.UpdateMusicStream(m);
    }

    public void Shutdown()
    {
        foreach (var m in _voices.Values) { Raylib.StopMusicStream(m); Raylib.UnloadMusicStream(m); }
        _voices.Clear();
        foreach (var d in _loaded)
        {
            foreach (var a in d.Aliases) Raylib.UnloadSoundAlias(a);
            Raylib.UnloadSound(d.Main);
        }
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }
}
