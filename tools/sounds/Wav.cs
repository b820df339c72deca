namespace SoundGen;

/// <summary>Writes samples in −1…1 as a 16-bit signed mono PCM WAV file.</summary>
public static class Wav
{
    public const short Bits = 16;
    private const float Full = short.MaxValue;

    public static void Write(string path, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int bytes = samples.Length * 2;
        w.Write("RIFF"u8); w.Write(36 + bytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate * 2); w.Write((short)2); w.Write(Bits);
        w.Write("data"u8); w.Write(bytes);
        foreach (var s in samples) w.Write(ToPcm(s));
    }

    /// <summary>One sample as a 16-bit value, clamped to full scale.</summary>
    public static short ToPcm(float s) => (short)MathF.Round(Math.Clamp(s, -1f, 1f) * Full);
}
