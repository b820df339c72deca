/*
 * Reads a WAV file chunk by chunk for the sound tests, asserting that its size fields agree with
 * each other and with the file on the way.
 */
namespace Tools.Tests;

/// <summary>A PCM WAV file as read back: its format fields and its samples in −1…1.</summary>
public sealed record WavFile(short Format, short Channels, int Rate, short Bits, float[] Samples)
{
    public static WavFile Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        Assert.Equal("RIFF", new string(r.ReadChars(4)));
        int riff = r.ReadInt32();
        // The RIFF size leaves out its own eight bytes of tag and length.
        Assert.Equal(r.BaseStream.Length - 8, riff);
        Assert.Equal("WAVE", new string(r.ReadChars(4)));
        short format = 0, channels = 0, bits = 0;
        int rate = 0;
        // A chunk header takes eight bytes; fewer left means no further chunk.
        while (r.BaseStream.Position + 8 <= r.BaseStream.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                format = r.ReadInt16(); channels = r.ReadInt16(); rate = r.ReadInt32();
                int byteRate = r.ReadInt32(); short align = r.ReadInt16(); bits = r.ReadInt16();
                Assert.Equal(rate * channels * bits / 8, byteRate);
                Assert.Equal(channels * bits / 8, align);
                // The fields above take 16 bytes; this steps over any extension.
                r.BaseStream.Position += size - 16;
            }
            else if (id == "data")
            {
                // Bits is still 0 if no format chunk came first, so this also enforces the order.
                Assert.Equal(16, bits);
                var samples = new float[size / 2];
                // The lowest value, -32768, comes out slightly below -1.
                for (int i = 0; i < samples.Length; i++) samples[i] = r.ReadInt16() / (float)short.MaxValue;
                return new WavFile(format, channels, rate, bits, samples);
            }
            else r.BaseStream.Position += size + (size & 1);
        }
        throw new InvalidDataException("no data chunk in " + path);
    }
}
