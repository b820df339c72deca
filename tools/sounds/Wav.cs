namespace SoundGen;

/// <summary>Writes samples in −1…1 as an 8-bit unsigned mono PCM WAV file.</summary>
public static class Wav
{
    public static void Write(string path, float[] samples, int rate)
    {
        using var w = new BinaryWriter(File.Create(path));
        int n = samples.Length;
        w.Write("RIFF"u8); w.Write(36 + n + (n & 1)); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(rate); w.Write(rate); w.Write((short)1); w.Write((short)8);
        w.Write("data"u8); w.Write(n);
        foreach (var s in samples)
        {
            float c = Math.Clamp(s, -1f, 1f);
            w.Write((byte)Math.Clamp((int)MathF.Round(128f + c * 127f), 0, 255));
        }
        if ((n & 1) == 1) w.Write((byte)0);
    }
}
