namespace Desktop.WorldView;

/// <summary>
/// Every sound of the window mixed into one output on the audio device's thread: a fixed set of channels
/// (music voices and one-shots), each with a gain that moves to its target over <see cref="FadeSeconds"/>,
/// so a stop, a volume change, a mute, the master volume, a pause and a resume never step the output.
/// A pause fades out and then holds every channel where it is; a resume waits <see cref="ResumeGraceSeconds"/>
/// before it fades in, so a pause that follows at once (an ad over a restored window) lets nothing through.
/// Nothing here allocates once built.
/// </summary>
public sealed class SoundMixer
{
    public const int Rate = 44100;
    /// <summary>How long a gain takes from full to none (and back).</summary>
    public const float FadeSeconds = 0.008f;
    /// <summary>How long a resume stays silent, in case a pause follows at once.</summary>
    public const float ResumeGraceSeconds = 0.25f;
    public const int DefaultChannels = 32;

    private sealed class Channel
    {
        public int Id;
        public short[] Samples = Array.Empty<short>();
        public int Position;
        public bool Loop;
        public bool Stopping;
        public float Gain, Target;
    }

    private readonly Channel[] _channels;
    private readonly object _lock = new();
    private readonly float _step;
    private readonly int _graceSamples;
    private int _nextId;
    private float _master = 1f, _masterGain = 1f;
    private bool _paused;
    /// <summary>The pause's own gain: 1 while playing, 0 once a pause has faded out.</summary>
    private float _hold = 1f;
    /// <summary>Samples of silence left before a resume fades in.</summary>
    private int _grace;
    /// <summary>Samples read since the output went silent, and the size of the latest read.</summary>
    private int _silentRead, _lastRead;

    public SoundMixer(int channels = DefaultChannels, int rate = Rate)
    {
        _channels = new Channel[Math.Max(1, channels)];
        for (int i = 0; i < _channels.Length; i++) _channels[i] = new Channel();
        _step = 1f / Math.Max(1f, FadeSeconds * rate);
        _graceSamples = (int)(ResumeGraceSeconds * rate);
    }

    /// <summary>
    /// Whether the output has been silent (a pause faded out) for long enough that what the device still
    /// holds of it is silence too: three of its latest reads.
    /// </summary>
    public bool FadedOut { get { lock (_lock) return _hold <= 0f && _silentRead >= 3 * Math.Max(1, _lastRead); } }

    /// <summary>True while paused (faded out or fading out).</summary>
    public bool Paused { get { lock (_lock) return _paused; } }

    /// <summary>
    /// Starts the samples on a free channel at the given volume (no fade: a sound's attack is its own) and
    /// returns its id; 0 when the samples are empty or every channel is busy.
    /// </summary>
    public int Start(short[] samples, bool loop, float volume)
    {
        if (samples.Length == 0) return 0;
        lock (_lock)
        {
            foreach (var c in _channels)
            {
                if (c.Id != 0) continue;
                c.Id = ++_nextId == 0 ? ++_nextId : _nextId;
                c.Samples = samples;
                c.Position = 0;
                c.Loop = loop;
                c.Stopping = false;
                c.Gain = c.Target = Clamp(volume);
                return c.Id;
            }
        }
        return 0;
    }

    /// <summary>Fades the channel out; it is freed once silent.</summary>
    public void Stop(int id)
    {
        lock (_lock)
        {
            var c = Find(id);
            if (c == null) return;
            // Held in a pause it is silent already.
            if (_hold <= 0f) { Free(c); return; }
            c.Stopping = true;
            c.Target = 0;
        }
    }

    /// <summary>Moves the channel's volume to the new one over the fade time (a mute is volume 0).</summary>
    public void SetVolume(int id, float volume)
    {
        lock (_lock)
        {
            var c = Find(id);
            if (c != null && !c.Stopping) c.Target = Clamp(volume);
        }
    }

    /// <summary>Whether the channel still sounds (a stopped one until it has faded out).</summary>
    public bool Playing(int id)
    {
        lock (_lock) return Find(id) != null;
    }

    public void SetMaster(float volume)
    {
        lock (_lock) _master = Clamp(volume);
    }

    /// <summary>A pause fades out and holds; a resume fades in after the grace time.</summary>
    public void SetPaused(bool paused)
    {
        lock (_lock)
        {
            if (paused == _paused) return;
            _paused = paused;
            if (!paused) _grace = _graceSamples;
        }
    }

    /// <summary>Frees every channel at once (the device is closing).</summary>
    public void Clear()
    {
        lock (_lock) foreach (var c in _channels) Free(c);
    }

    /// <summary>On the device thread: the next samples of the mix.</summary>
    public void Read(Span<short> output)
    {
        lock (_lock)
        {
            _lastRead = output.Length;
            for (int i = 0; i < output.Length; i++) output[i] = Next();
        }
    }

    private short Next()
    {
        float holdTarget = _paused ? 0f : 1f;
        if (!_paused && _grace > 0)
        {
            _grace--;
            holdTarget = 0f;
        }
        _hold = Toward(_hold, holdTarget);
        _masterGain = Toward(_masterGain, _master);
        // Held: every channel stays where it is until the resume.
        if (_hold <= 0f)
        {
            if (_silentRead < int.MaxValue) _silentRead++;
            return 0;
        }
        _silentRead = 0;
        float sum = 0;
        foreach (var c in _channels)
        {
            if (c.Id == 0) continue;
            c.Gain = Toward(c.Gain, c.Target);
            sum += c.Samples[c.Position] * c.Gain;
            if (++c.Position >= c.Samples.Length)
            {
                if (c.Loop) c.Position = 0;
                else { Free(c); continue; }
            }
            if (c.Stopping && c.Gain <= 0f) Free(c);
        }
        float v = sum * _masterGain * _hold;
        return (short)Math.Clamp(MathF.Round(v), short.MinValue, short.MaxValue);
    }

    private float Toward(float value, float target)
    {
        if (value < target) return MathF.Min(target, value + _step);
        if (value > target) return MathF.Max(target, value - _step);
        return value;
    }

    private Channel? Find(int id)
    {
        if (id == 0) return null;
        foreach (var c in _channels) if (c.Id == id) return c;
        return null;
    }

    private static void Free(Channel c)
    {
        c.Id = 0;
        c.Samples = Array.Empty<short>();
        c.Stopping = false;
    }

    private static float Clamp(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
}
