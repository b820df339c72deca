namespace Engine;

/// <summary>A loaded sound: its name, length in seconds and the backend's data.</summary>
public sealed class SoundClip
{
    internal SoundClip(string name, string path, float length) { this.name = name; this.path = path; this.length = length; }
    public string name { get; }
    public string path { get; }
    public float length { get; }
    /// <summary>What the backend keeps for this clip (null for the silent backend).</summary>
    public object? handle { get; internal set; }
    public override string ToString() => name;
}

/// <summary>Where sound goes. The default is silent; the desktop sets a real device when it has one.</summary>
public interface IAudioBackend
{
    /// <summary>True when sound really plays.</summary>
    bool available { get; }
    /// <summary>Loads the clip's file; returns the backend's handle or null.</summary>
    object? Load(SoundClip clip);
    /// <summary>Plays the clip once; several may overlap.</summary>
    void PlayOnce(SoundClip clip, float volume);
    /// <summary>Starts a voice (a source playing a clip) and returns its id.</summary>
    int StartVoice(SoundClip clip, bool loop, float volume);
    void StopVoice(int voice);
    void SetVoiceVolume(int voice, float volume);
    /// <summary>Whether the voice is still sounding (backends that cannot tell return null).</summary>
    bool? VoicePlaying(int voice);
    void SetMasterVolume(float volume);
    /// <summary>Holds every sound where it is (voices started while held start held), or lets them go on.</summary>
    void SetPaused(bool paused);
    /// <summary>Called once a frame (streams refill here).</summary>
    void Update();
    void Shutdown();
}

/// <summary>Plays nothing, tracks nothing: headless runs and tests.</summary>
public sealed class SilentAudio : IAudioBackend
{
    private int _next;
    public bool available => false;
    public object? Load(SoundClip clip) => null;
    public void PlayOnce(SoundClip clip, float volume) { }
    public int StartVoice(SoundClip clip, bool loop, float volume) => ++_next;
    public void StopVoice(int voice) { }
    public void SetVoiceVolume(int voice, float volume) { }
    public bool? VoicePlaying(int voice) => null;
    public void SetMasterVolume(float volume) { }
    public void SetPaused(bool paused) { }
    public void Update() { }
    public void Shutdown() { }
}

/// <summary>Sounds by name from Resources/sounds (WAV files), the master volume and the backend in use.</summary>
public static class Audio
{
    private static IAudioBackend s_backend = new SilentAudio();
    private static readonly Dictionary<string, SoundClip?> s_clips = new(StringComparer.Ordinal);
    private static float s_master = 1f;
    private static int s_oneShots;
    private static int s_appPauses;

    static Audio()
    {
        WorldServices.OnWorldChange(() =>
        {
            s_clips.Clear();
            s_master = 1f;
            s_oneShots = 0;
            if (s_appPauses > 0) Safe(() => s_backend.SetPaused(false));
            s_appPauses = 0;
        });
        WorldServices.AddStep("audio", WorldServices.OrderAudio, (_, _) => Safe(() => s_backend.Update()));
    }

    /// <summary>The backend in use (silent unless the host sets one).</summary>
    public static IAudioBackend backend
    {
        get => s_backend;
        set
        {
            s_backend = value ?? new SilentAudio();
            s_clips.Clear();
            Safe(() => s_backend.SetMasterVolume(s_master));
            if (s_appPauses > 0) Safe(() => s_backend.SetPaused(true));
        }
    }

    /// <summary>Volume of everything, 0 to 1.</summary>
    public static float masterVolume
    {
        get => s_master;
        set { s_master = Math.Clamp(value, 0f, 1f); Safe(() => s_backend.SetMasterVolume(s_master)); }
    }

    /// <summary>One-shots played since start (also when silent), for tests.</summary>
    public static int oneShotCount => s_oneShots;

    /// <summary>
    /// True while the app is paused (a minimised window, a full-screen ad over the app): every sound
    /// is held where it is and one-shots are not played, as a phone does with a paused app's sound.
    /// </summary>
    public static bool paused => s_appPauses > 0;

    /// <summary>
    /// The pause road's part in sound: a pause holds every sound, the matching resume lets it go on.
    /// Pauses nest (an ad's pause inside a minimise), so sound comes back with the last resume; a
    /// resume without a pause changes nothing.
    /// </summary>
    internal static void AppPaused(bool pausing)
    {
        WorldServices.Ensure();
        bool was = paused;
        s_appPauses = pausing ? s_appPauses + 1 : Math.Max(0, s_appPauses - 1);
        if (paused == was) return;
        Log.Info(paused ? "Audio paused with the app." : "Audio resumed with the app.");
        bool hold = paused;
        Safe(() => s_backend.SetPaused(hold));
    }

    public static string SoundsDir => Path.Combine(Assets.ResourcesDir, "sounds");

    /// <summary>Loads Resources/sounds/NAME.wav once; a missing or unreadable file gives null and a log line.</summary>
    public static SoundClip? Load(string name)
    {
        if (s_clips.TryGetValue(name, out var c)) return c;
        var path = Path.Combine(SoundsDir, name + ".wav");
        SoundClip? clip = null;
        if (!File.Exists(path)) Log.Warning($"Sound '{name}' not found at {path}; it stays silent.");
        else
        {
            float len = WavLength(path);
            if (len < 0) Log.Warning($"Sound '{name}' is not a readable WAV file; it stays silent.");
            else
            {
                clip = new SoundClip(name, path, len);
                try { clip.handle = s_backend.Load(clip); }
                catch (Exception e) { Log.Warning($"Sound '{name}' could not be loaded: {e.Message}"); }
            }
        }
        s_clips[name] = clip;
        return clip;
    }

    /// <summary>Plays a clip once at a volume (overlapping any other sound).</summary>
    public static void PlayOneShot(SoundClip? clip, float volume = 1f)
    {
        if (clip == null || paused) return;
        s_oneShots++;
        // Inline rather than through Safe: a one-shot plays often and a closure would allocate each time.
        try { s_backend.PlayOnce(clip, Math.Clamp(volume, 0f, 1f)); } catch (Exception e) { Log.Warning("Audio: " + e.Message); }
    }

    internal static void Safe(Action a)
    {
        try { a(); } catch (Exception e) { Log.Warning("Audio: " + e.Message); }
    }

    /// <summary>Length in seconds from a WAV header; −1 when the file is not a PCM WAV.</summary>
    public static float WavLength(string path)
    {
        try
        {
            using var f = File.OpenRead(path);
            using var r = new BinaryReader(f);
            if (f.Length < 12 || new string(r.ReadChars(4)) != "RIFF") return -1;
            r.ReadInt32();
            if (new string(r.ReadChars(4)) != "WAVE") return -1;
            int rate = 0, channels = 0, bits = 0;
            while (f.Position + 8 <= f.Length)
            {
                var id = new string(r.ReadChars(4));
                int size = r.ReadInt32();
                if (size < 0) return -1;
                if (id == "fmt ")
                {
                    r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32(); r.ReadInt32(); r.ReadInt16(); bits = r.ReadInt16();
                    f.Position += size - 16;
                }
                else if (id == "data")
                {
                    if (rate <= 0 || channels <= 0 || bits <= 0) return -1;
                    return size / (float)(rate * channels * (bits / 8));
                }
                else f.Position += size + (size & 1);
            }
            return -1;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException) { return -1; }
    }
}

/// <summary>A source that plays a clip (music: looping), with volume and mute, plus one-shots on top.</summary>
public sealed class SoundSource : Component
{
    public SoundClip? clip;
    public bool loop;
    public bool playOnEnable;

    private float _volume = 1f;
    private bool _mute;
    private int _voice;
    private bool _playing;
    private double _startedAt;

    public float volume { get => _volume; set { _volume = Math.Clamp(value, 0f, 1f); Push(); } }
    /// <summary>A muted source keeps playing without sound.</summary>
    public bool mute { get => _mute; set { _mute = value; Push(); } }

    /// <summary>True from Play until Stop, or until a clip that does not loop has run its length (real time).</summary>
    public bool isPlaying
    {
        get
        {
            if (!_playing) return false;
            var b = Audio.backend.VoicePlaying(_voice);
            if (b == false) { _playing = false; return false; }
            if (!loop && clip != null && Time.realtimeSinceStartupAsDouble - _startedAt >= clip.length) { _playing = false; return false; }
            return true;
        }
    }

    public void Play()
    {
        if (_playing) Audio.Safe(() => Audio.backend.StopVoice(_voice));
        _playing = false;
        if (clip == null) return;
        WorldServices.EnsureDriver();
        var c = clip;
        Audio.Safe(() => _voice = Audio.backend.StartVoice(c, loop, Effective));
        _playing = true;
        _startedAt = Time.realtimeSinceStartupAsDouble;
    }

    public void Stop()
    {
        if (!_playing) return;
        _playing = false;
        Audio.Safe(() => Audio.backend.StopVoice(_voice));
    }

    /// <summary>Plays a clip once over whatever this source plays, at volume × scale (silent when muted).</summary>
    public void PlayOneShot(SoundClip? oneShot, float volumeScale = 1f)
    {
        if (oneShot == null) return;
        Audio.PlayOneShot(oneShot, Effective * volumeScale);
    }

    private float Effective => _mute ? 0f : _volume;

    private void Push()
    {
        if (!_playing) return;
        try { Audio.backend.SetVoiceVolume(_voice, Effective); } catch (Exception e) { Log.Warning("Audio: " + e.Message); }
    }

    protected internal override void Enabled() { if (playOnEnable) Play(); }
    protected internal override void Disabled() => Stop();
}
