using System.Text.Json;
using Engine;
using Vandrik.Foundation;

namespace Vandrik.Audio;

/// <summary>
/// Plays the music and the sound effects by identifier, keeps the sound, music and vibration
/// switches and the master volume across launches, and drives the vibrator.
/// </summary>
public class AudioManager : Singleton<AudioManager>
{
    public const string k_AudioSettings = "AudioSettings";

    /// <summary>Slack for comparing the interval, so sounds exactly the interval apart both play.</summary>
    private const double IntervalSlack = 1e-6;

    public SoundSource? m_MusicSource;
    public SoundSource? m_EffectSource;
    /// <summary>Shortest game time between two throttled effects.</summary>
    public float m_MinSoundInterval = 0.1f;
    /// <summary>The sound table (scene data); each identifier at most once.</summary>
    public SoundIDClipPair[] m_Sounds = Array.Empty<SoundIDClipPair>();
    /// <summary>Game time at which the last effect started.</summary>
    public double m_LastSoundPlayTime;
    public Dictionary<SoundID, SoundClip> m_Clips = new();
    public AudioSettings m_AudioSettings = new();

    // While the game stands still (time scale 0) game time does not move, so the interval is measured
    // on unscaled time there: a paused game's buttons still sound at each press.
    private double m_LastUnscaledPlayTime = double.NegativeInfinity;

    public bool EnableMusic
    {
        get => m_AudioSettings.EnableMusic;
        set
        {
            m_AudioSettings.EnableMusic = value;
            if (m_MusicSource != null) m_MusicSource.mute = !value;
        }
    }

    public bool EnableSfx
    {
        get => m_AudioSettings.EnableSfx;
        set
        {
            m_AudioSettings.EnableSfx = value;
            if (m_EffectSource != null) m_EffectSource.mute = !value;
        }
    }

    public bool EnableVibrate
    {
        get => m_AudioSettings.EnableVibrate;
        set => m_AudioSettings.EnableVibrate = value;
    }

    public float MasterVolume
    {
        get => m_AudioSettings.MasterVolume;
        set
        {
            m_AudioSettings.MasterVolume = value;
            Engine.Audio.masterVolume = value;
        }
    }

    protected override void Init()
    {
        base.Init();
        // The scene's two sources; an instance made on first use makes its own.
        if (m_MusicSource == null)
        {
            m_MusicSource = sceneObject.AddComponent<SoundSource>();
            m_MusicSource.loop = true;
        }
        if (m_EffectSource == null) m_EffectSource = sceneObject.AddComponent<SoundSource>();
    }

    protected override void Enabled()
    {
        m_AudioSettings = LoadAudioSetting();
        EnableMusic = m_AudioSettings.EnableMusic;
        EnableSfx = m_AudioSettings.EnableSfx;
        EnableVibrate = m_AudioSettings.EnableVibrate;
        MasterVolume = m_AudioSettings.MasterVolume;
    }

    protected override void Begin()
    {
        m_Clips = new Dictionary<SoundID, SoundClip>();
        foreach (var pair in m_Sounds)
        {
            if (pair?.m_AudioClip == null || pair.m_SoundID == SoundID.None) continue;
            m_Clips.TryAdd(pair.m_SoundID, pair.m_AudioClip);
        }
    }

    protected override void Disabled() => SaveAudioSetting();

    // Static entry points, acting on the singleton.

    public static void PlayMusic(SoundID soundID, bool looping) => Instance?._PlayMusic(soundID, looping);

    public static void StopMusic()
    {
        var m = Instance;
        if (m != null && m.m_MusicSource != null) m.m_MusicSource.Stop();
    }

    public static void PlaySound(SoundID soundID) => Instance?._PlaySound(soundID);

    public static void PlaySound(SoundID soundID, float soundScale) => Instance?._PlaySound(soundID, soundScale);

    public static void PlaySoundImmediately(SoundID soundID, float soundScale) => Instance?._PlaySoundImmediately(soundID, soundScale);

    public static void PlayVibrate()
    {
        var m = Instance;
        if (m != null && m.EnableVibrate) Vibration.Vibrate(100);
    }

    /// <summary>Starts the identifier's clip unless the music source is already playing.</summary>
    public void _PlayMusic(SoundID soundID, bool looping)
    {
        if (m_MusicSource == null || m_MusicSource.isPlaying) return;
        if (soundID == SoundID.None || !m_Clips.TryGetValue(soundID, out var clip)) return;
        m_MusicSource.clip = clip;
        m_MusicSource.loop = looping;
        m_MusicSource.Play();
    }

    /// <summary>A one-shot effect, unless the last one started less than the interval ago.</summary>
    public void _PlaySound(SoundID soundID) => PlayThrottled(soundID, 1f);

    public void _PlaySound(SoundID soundID, float soundScale) => PlayThrottled(soundID, soundScale);

    /// <summary>A one-shot effect without the interval test; its time counts for the next throttled one.</summary>
    public void _PlaySoundImmediately(SoundID soundID, float soundScale)
    {
        if (!TryClip(soundID, out var clip)) return;
        PlayOneShot(clip, soundScale);
    }

    private void PlayThrottled(SoundID soundID, float scale)
    {
        if (!TryClip(soundID, out var clip)) return;
        if (Time.timeScale > 0f)
        {
            if (Time.timeAsDouble - m_LastSoundPlayTime < m_MinSoundInterval - IntervalSlack) return;
        }
        else if (Time.unscaledTimeAsDouble - m_LastUnscaledPlayTime < m_MinSoundInterval - IntervalSlack) return;
        PlayOneShot(clip, scale);
    }

    private bool TryClip(SoundID soundID, out SoundClip clip)
    {
        clip = null!;
        return soundID != SoundID.None && m_Clips.TryGetValue(soundID, out clip!);
    }

    private void PlayOneShot(SoundClip clip, float scale)
    {
        m_EffectSource?.PlayOneShot(clip, scale);
        m_LastSoundPlayTime = Time.timeAsDouble;
        m_LastUnscaledPlayTime = Time.unscaledTimeAsDouble;
    }

    /// <summary>The stored switches; the defaults when none are stored or the stored text is not readable.</summary>
    public AudioSettings LoadAudioSetting()
    {
        if (!Prefs.HasKey(k_AudioSettings)) return new AudioSettings();
        var text = Prefs.GetString(k_AudioSettings, "");
        try
        {
            var s = EngineJson.FromJson<AudioSettings>(text);
            if (s == null) throw new JsonException("empty record");
            if (!float.IsFinite(s.MasterVolume)) s.MasterVolume = 1f;
            return s;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException)
        {
            Log.Warning($"Stored audio settings could not be read ({e.Message}); using the defaults.");
            return new AudioSettings();
        }
    }

    /// <summary>Writes the current switches as JSON under "AudioSettings".</summary>
    public void SaveAudioSetting() => Prefs.SetString(k_AudioSettings, EngineJson.ToJson(m_AudioSettings));
}
