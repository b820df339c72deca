namespace SoundGen;

/// <summary>The recipe of every sound: a name (the sound identifier's text), a sample rate and a builder.</summary>
public static class Sounds
{
    /// <summary>Sample rate of the effects.</summary>
    public const int Fx = 22050;
    /// <summary>Sample rate of the music loops.</summary>
    public const int Music = 44100;
    /// <summary>Loudest sample of an effect, leaving room for the music and other effects under it.</summary>
    public const float FxPeak = 0.6f;
    /// <summary>Loudest sample of a music loop.</summary>
    public const float MusicPeak = 0.35f;

    /// <summary>Loudest an effect may sound (dBFS, RMS over its sounding part): about 6 dB over the music loops.</summary>
    public const double FxLoudnessCap = -15;
    /// <summary>Loudest a clip that plays on the music's source in its place may sound: as loud as the music.</summary>
    public const double LoopLoudnessCap = -21;
    /// <summary>Length (s) of the windows loudness is measured in, and the level (RMS) under which a window is silence.</summary>
    public const double LoudnessWindow = 0.05;
    public const float SilenceGate = 0.01f;

    /// <summary>The names of the two music loops.</summary>
    public static readonly IReadOnlySet<string> MusicNames = new HashSet<string> { "BG_Gameplay", "BG_Home" };

    /// <summary>Clips the game loops on the music's source in place of the music (the revive countdown).</summary>
    public static readonly IReadOnlySet<string> LoopNames = new HashSet<string> { "ReviveCD" };

    /// <summary>Builds one sound as it is written: without a DC offset, within its peak and its loudness cap.</summary>
    public static float[] Build(string name, int rate, Func<int, float[]> build)
    {
        var s = build(rate);
        RemoveOffset(s);
        bool music = MusicNames.Contains(name);
        Level(s, music ? MusicPeak : FxPeak, scaleUp: music);
        if (!music) CapLoudness(s, rate, LoopNames.Contains(name) ? LoopLoudnessCap : FxLoudnessCap);
        return s;
    }

    /// <summary>
    /// Loudness in dBFS: the RMS over the windows of <see cref="LoudnessWindow"/> that are not silence, so a
    /// short sound or a tick followed by a pause is judged by how it sounds, not by its length.
    /// </summary>
    public static double Loudness(float[] s, int rate)
    {
        int win = Math.Max(1, (int)(rate * LoudnessWindow));
        double sum = 0;
        int windows = 0;
        for (int i = 0; i < s.Length; i += win)
        {
            int n = Math.Min(win, s.Length - i);
            double e = 0;
            for (int k = 0; k < n; k++) e += s[i + k] * (double)s[i + k];
            e /= n;
            if (Math.Sqrt(e) < SilenceGate) continue;
            sum += e;
            windows++;
        }
        return windows == 0 ? double.NegativeInfinity : 10 * Math.Log10(sum / windows);
    }

    private static void CapLoudness(float[] s, int rate, double capDb)
    {
        double l = Loudness(s, rate);
        if (!(l > capDb)) return;
        float g = (float)Math.Pow(10, (capDb - l) / 20);
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    public static readonly IReadOnlyList<(string name, int rate, Func<int, float[]> build)> All = new (string, int, Func<int, float[]>)[]
    {
        ("TapBtn", Fx, TapBtn),
        ("Die", Fx, Die),
        ("PisttolShoot", Fx, r => Shot(r, 0.18, 0.5f, 28, 120, 0.55)),
        ("ARShoot", Fx, r => Shot(r, 0.12, 0.7f, 42, 170, 0.45)),
        ("Jump", Fx, r => Sweep(r, 0.16, 280, 720, 14, 0.6)),
        ("MeleeSplash", Fx, r => Whoosh(r, 0.22, 0.25f, 0.6f, 7)),
        ("VandrikRoar", Fx, Roar),
        ("Reload", Fx, Reload),
        ("ReviveCD", Fx, r => Tick(r, 1.0, 0.12, 880, 0.5)),
        ("Step", Fx, r => Thud(r, 0.07, 0.12f, 70, 0.5)),
        ("Upgrade", Fx, r => Notes(r, new[] { 523.25, 659.25, 783.99, 1046.5 }, 0.1, 0.1, 0.45)),
        ("Win", Fx, Win),
        ("BG_Gameplay", Music, Gameplay),
        ("BG_Home", Music, Home),
        ("ShotgunShoot", Fx, r => Shot(r, 0.32, 0.35f, 12, 80, 0.7)),
        ("RpgShoot", Fx, Rpg),
        ("sniperShoot", Fx, Sniper),
        ("vandrikStep", Fx, r => Thud(r, 0.12, 0.06f, 45, 0.7)),
        ("VandrikSlash", Fx, r => Whoosh(r, 0.2, 0.08f, 0.7f, 9)),
        ("teleport", Fx, Teleport),
        ("spinWheel", Fx, SpinWheel),
        ("jumpBox", Fx, JumpBox),
    };

    // Building blocks ---------------------------------------------------------------------------

    /// <summary>
    /// Takes out the mean under a Hann window, so the sound averages zero while its first and last
    /// samples stay as they are (a loop's seam and a fade's silence keep).
    /// </summary>
    private static void RemoveOffset(float[] s)
    {
        if (s.Length < 3) return;
        double sum = 0, wsum = 0;
        foreach (var v in s) sum += v;
        var w = new double[s.Length];
        for (int i = 0; i < s.Length; i++) { w[i] = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / (s.Length - 1)); wsum += w[i]; }
        double k = sum / wsum;
        for (int i = 0; i < s.Length; i++) s[i] -= (float)(k * w[i]);
    }

    /// <summary>Scales the sound down to the peak (and up to it when asked).</summary>
    private static void Level(float[] s, float peak, bool scaleUp)
    {
        float top = 0;
        foreach (var v in s) top = Math.Max(top, Math.Abs(v));
        if (top <= 0 || (top <= peak && !scaleUp)) return;
        float g = peak / top;
        for (int i = 0; i < s.Length; i++) s[i] *= g;
    }

    private static float[] Buffer(int rate, double seconds) => new float[(int)Math.Round(rate * seconds)];

    /// <summary>Fades the last few milliseconds to silence so a sound never ends on a click.</summary>
    private static float[] Tail(float[] s, int rate, double ms = 6)
    {
        int n = Math.Min(s.Length, (int)(rate * ms / 1000));
        for (int i = 0; i < n; i++) s[s.Length - 1 - i] *= i / (float)n;
        return s;
    }

    private sealed class Noise
    {
        private uint _state;
        private float _low;
        public Noise(uint seed) { _state = seed == 0 ? 1u : seed; }
        public float White()
        {
            _state ^= _state << 13; _state ^= _state >> 17; _state ^= _state << 5;
            return _state / (float)uint.MaxValue * 2f - 1f;
        }
        /// <summary>White noise through a one-pole low-pass; a smaller k is darker.</summary>
        public float Low(float k) { _low += (White() - _low) * k; return _low; }
    }

    private static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    // Effects -----------------------------------------------------------------------------------

    private static float[] TapBtn(int rate)
    {
        var s = Buffer(rate, 0.05);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            s[i] = (float)((0.7 * Sine(1400 * t) + 0.25 * Sine(2800 * t)) * Math.Exp(-t * 90));
        }
        return Tail(s, rate);
    }

    private static float[] Die(int rate)
    {
        var s = Buffer(rate, 0.6);
        var noise = new Noise(11);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate, u = t / 0.6;
            double f = 420 * Math.Pow(90.0 / 420, u);
            phase += f / rate;
            double tone = Math.Tanh(3 * Sine(phase)) * 0.5;
            s[i] = (float)((tone + 0.25 * noise.Low(0.2f)) * (1 - u) * Math.Min(1, t * 200));
        }
        return Tail(s, rate);
    }

    private static float[] Shot(int rate, double seconds, float brightness, double decay, double thump, double gain)
    {
        var s = Buffer(rate, seconds);
        var noise = new Noise((uint)(thump * 7));
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            double body = noise.Low(brightness) * Math.Exp(-t * decay);
            double low = Sine(thump * t * (1 - t * 1.5)) * Math.Exp(-t * 30);
            s[i] = (float)(gain * (1.4 * body + 0.8 * low));
        }
        return Tail(s, rate);
    }

    private static float[] Sweep(int rate, double seconds, double from, double to, double decay, double gain)
    {
        var s = Buffer(rate, seconds);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate, u = t / seconds;
            phase += (from + (to - from) * u) / rate;
            s[i] = (float)(gain * Sine(phase) * Math.Exp(-t * decay) * Math.Min(1, t * 300));
        }
        return Tail(s, rate);
    }

    private static float[] Whoosh(int rate, double seconds, float darkest, float brightest, uint seed)
    {
        var s = Buffer(rate, seconds);
        var noise = new Noise(seed);
        for (int i = 0; i < s.Length; i++)
        {
            double u = i / (double)s.Length;
            float k = (float)(darkest + (brightest - darkest) * u);
            s[i] = (float)(1.2 * noise.Low(k) * Math.Sin(Math.PI * u));
        }
        return Tail(s, rate);
    }

    private static float[] Roar(int rate)
    {
        var s = Buffer(rate, 0.7);
        var noise = new Noise(23);
        double phase = 0, low = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate, u = t / 0.7;
            phase += (85 + 12 * Sine(6 * t) - 25 * u) / rate;
            double saw = 2 * (phase - Math.Floor(phase)) - 1;
            low += (saw + 0.6 * noise.White() - low) * 0.18;
            double env = Math.Min(1, t * 12) * (1 - u);
            s[i] = (float)(1.1 * low * env);
        }
        return Tail(s, rate);
    }

    private static float[] Reload(int rate)
    {
        var s = Buffer(rate, 0.3);
        var noise = new Noise(5);
        foreach (var (at, pitch) in new[] { (0.0, 2400.0), (0.17, 1800.0) })
        {
            int start = (int)(at * rate);
            for (int i = start; i < s.Length; i++)
            {
                double t = (i - start) / (double)rate;
                s[i] += (float)((0.5 * Sine(pitch * t) + 0.5 * noise.White()) * Math.Exp(-t * 150) * 0.8);
            }
        }
        return Tail(s, rate);
    }

    private static float[] Beep(int rate, double seconds, double freq, double gain)
    {
        var s = Buffer(rate, seconds);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            double env = Math.Min(1, t * 400) * Math.Min(1, (seconds - t) * 60);
            s[i] = (float)(gain * Sine(freq * t) * env);
        }
        return Tail(s, rate);
    }

    /// <summary>A beep at the start of a longer silence: looped, one tick a period (a countdown's seconds).</summary>
    private static float[] Tick(int rate, double period, double beep, double freq, double gain)
    {
        var b = Beep(rate, beep, freq, gain);
        var s = Buffer(rate, period);
        Array.Copy(b, s, Math.Min(b.Length, s.Length));
        return s;
    }

    private static float[] Thud(int rate, double seconds, float darkness, double freq, double gain)
    {
        var s = Buffer(rate, seconds);
        var noise = new Noise((uint)freq);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            double env = Math.Exp(-t * 45) * Math.Min(1, t * 500);
            s[i] = (float)(gain * (2.5 * noise.Low(darkness) + 0.7 * Sine(freq * t)) * env);
        }
        return Tail(s, rate);
    }

    /// <summary>Soft square notes one after the other.</summary>
    private static float[] Notes(int rate, double[] freqs, double each, double hold, double gain)
    {
        var s = Buffer(rate, each * (freqs.Length - 1) + each + hold);
        for (int n = 0; n < freqs.Length; n++)
        {
            int start = (int)(n * each * rate);
            double len = n == freqs.Length - 1 ? each + hold : each;
            Note(s, rate, start, len, freqs[n], gain, soft: 0.35);
        }
        return Tail(s, rate);
    }

    /// <summary>
    /// Adds one note: a square blended with a sine, with a short attack, then a fade to silence over the
    /// whole note (a pluck) or a level hold with a short release (a pad).
    /// </summary>
    private static void Note(float[] s, int rate, int start, double seconds, double freq, double gain, double soft, bool pad = false)
    {
        const double PadRelease = 0.04;
        int n = (int)(seconds * rate);
        for (int i = 0; i < n && start + i < s.Length; i++)
        {
            double t = i / (double)rate;
            double sq = Sine(freq * t) >= 0 ? 1 : -1;
            double wave = soft * sq + (1 - soft) * Sine(freq * t);
            double release = pad ? Math.Min(1, (seconds - t) / PadRelease) * (1 - 0.3 * t / seconds) : 1 - t / seconds;
            double env = Math.Min(1, t * 200) * release;
            s[start + i] += (float)(gain * wave * env);
        }
    }

    private static float[] Win(int rate)
    {
        var s = Buffer(rate, 0.95);
        double[] run = { 392.0, 523.25, 659.25, 783.99 };
        for (int n = 0; n < run.Length; n++) Note(s, rate, (int)(n * 0.12 * rate), 0.12, run[n], 0.4, 0.35);
        int hold = (int)(0.48 * rate);
        Note(s, rate, hold, 0.47, 1046.5, 0.35, 0.3);
        Note(s, rate, hold, 0.47, 659.25, 0.2, 0.2);
        return Tail(s, rate);
    }

    private static float[] Rpg(int rate)
    {
        var s = Buffer(rate, 0.5);
        var noise = new Noise(31);
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            double whoosh = noise.Low(0.5f) * Math.Exp(-t * 6) * 0.5;
            double boom = Sine(55 * t * (1 - t)) * Math.Exp(-t * 7) * 0.6;
            s[i] = (float)((whoosh + boom) * Math.Min(1, t * 150));
        }
        return Tail(s, rate);
    }

    private static float[] Sniper(int rate)
    {
        var s = Buffer(rate, 0.35);
        var crack = new Noise(41);
        var tail = new Noise(43);
        float prev = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate;
            float w = crack.White();
            double high = (w - prev) * Math.Exp(-t * 70);
            prev = w;
            double rumble = tail.Low(0.12f) * Math.Exp(-t * 9) * 2;
            s[i] = (float)(0.5 * high + 0.6 * rumble);
        }
        return Tail(s, rate);
    }

    private static float[] Teleport(int rate)
    {
        var s = Buffer(rate, 0.4);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate, u = t / 0.4;
            phase += (300 * Math.Pow(5, u) + 60 * Sine(25 * t)) / rate;
            s[i] = (float)(0.45 * Sine(phase) * Math.Sin(Math.PI * u));
        }
        return Tail(s, rate);
    }

    private static float[] SpinWheel(int rate)
    {
        var s = Buffer(rate, 0.7);
        double at = 0, gap = 0.045;
        while (at < 0.66)
        {
            int start = (int)(at * rate);
            for (int i = 0; i < (int)(0.02 * rate) && start + i < s.Length; i++)
            {
                double t = i / (double)rate;
                s[start + i] += (float)(0.6 * Sine(3000 * t) * Math.Exp(-t * 300));
            }
            at += gap;
            gap *= 1.12;
        }
        return Tail(s, rate);
    }

    private static float[] JumpBox(int rate)
    {
        var s = Buffer(rate, 0.35);
        double phase = 0;
        for (int i = 0; i < s.Length; i++)
        {
            double t = i / (double)rate, u = t / 0.35;
            phase += (220 + 380 * u) * (1 + 0.3 * Sine(18 * t)) / rate;
            s[i] = (float)(0.6 * Sine(phase) * Math.Min(1, t * 300) * (1 - u));
        }
        return Tail(s, rate);
    }

    // Music at 150 beats a minute; every note ends inside the loop, so it repeats seamlessly.

    private const double Beat = 0.4;

    private static double Midi(int note) => 440 * Math.Pow(2, (note - 69) / 12.0);

    private static float[] Gameplay(int rate)
    {
        var s = Buffer(rate, 8 * Beat);
        int[] roots = { 45, 41, 48, 43 };                  // A F C G, two beats each
        int[][] chords = { new[] { 57, 60, 64 }, new[] { 53, 57, 60 }, new[] { 55, 60, 64 }, new[] { 55, 59, 62 } };
        for (int bar = 0; bar < 4; bar++)
        {
            for (int e = 0; e < 4; e++)                    // eighth-note bass
            {
                int start = (int)((bar * 2 * Beat + e * Beat / 2) * rate);
                Note(s, rate, start, Beat / 2 * 0.9, Midi(roots[bar] + (e % 2 == 1 ? 12 : 0)), 0.28, 0.6);
            }
            foreach (var n in chords[bar])                 // a soft pad holds the harmony between the notes
                Note(s, rate, (int)(bar * 2 * Beat * rate), 2 * Beat, Midi(n), 0.05, 0.1, pad: true);
            for (int a = 0; a < 8; a++)                    // sixteenth-note arpeggio
            {
                int start = (int)((bar * 2 * Beat + a * Beat / 4) * rate);
                Note(s, rate, start, Beat / 4 * 0.8, Midi(chords[bar][a % 3] + 12), 0.1, 0.5);
            }
        }
        var noise = new Noise(77);
        for (int b = 0; b < 8; b++)                        // kick on every beat, hat between
        {
            int kick = (int)(b * Beat * rate);
            for (int i = 0; i < (int)(0.15 * rate); i++)
            {
                double t = i / (double)rate;
                s[kick + i] += (float)(0.45 * Sine(110 * t * (1 - t * 3)) * Math.Exp(-t * 25));
            }
            int hat = (int)((b + 0.5) * Beat * rate);
            for (int i = 0; i < (int)(0.04 * rate); i++)
            {
                double t = i / (double)rate;
                s[hat + i] += (float)(0.12 * noise.White() * Math.Exp(-t * 120));
            }
        }
        return s;
    }

    private static float[] Home(int rate)
    {
        // 16 beats: two phrases over C Am F G, the second answering the first.
        var s = Buffer(rate, 16 * Beat);
        int[][] chords = { new[] { 48, 55, 64 }, new[] { 45, 52, 60 }, new[] { 41, 48, 57 }, new[] { 43, 50, 59 } };
        int[] melody = { 72, 76, 74, 72, 69, 72, 71, 67, 72, 74, 76, 79, 77, 76, 74, 71 };
        for (int bar = 0; bar < 8; bar++)
        {
            int start = (int)(bar * 2 * Beat * rate);
            foreach (var n in chords[bar % 4]) Note(s, rate, start, 2 * Beat, Midi(n), 0.11, 0.05, pad: true);
        }
        for (int b = 0; b < 16; b++)
            Note(s, rate, (int)(b * Beat * rate), Beat * 0.9, Midi(melody[b]), 0.16, 0.15);
        return s;
    }
}
