/*
 * Holds a picture as straight-alpha RGBA bytes, four per pixel, row by row, with row 0 as the
 * first row written to the PNG. The shape methods find the pixels whose centres lie inside a shape
 * and pass each one to Blend, so drawing order decides what ends up on top. Rectangles go through
 * the polygon fill and circles through the ellipse fill. ToPng reads the same buffer without
 * changing it, so drawing can continue after an export.
 */
using System.IO.Compression;
using System.Numerics;
using Engine;

namespace Vandrik.Game.Maps;

/// <summary>A small RGBA picture with filled shapes, written as PNG (minimap pictures, icons).</summary>
public sealed class Raster
{
    public readonly int width, height;
    private readonly byte[] _rgba;

    public Raster(int width, int height)
    {
        this.width = width; this.height = height;
        _rgba = new byte[width * height * 4];
    }

    /// <summary>
    /// A live view of the buffer, not a copy: later drawing shows through it.
    /// </summary>
    public ReadOnlySpan<byte> Pixels => _rgba;

    /// <summary>
    /// Does no range test of its own, so x and y must lie inside the picture.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        int i = (y * width + x) * 4;
        return Color.FromBytes(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>Blends a colour over a pixel (source-over).</summary>
    public void Blend(int x, int y, Color c)
    {
        // The cast to uint turns a negative coordinate into a huge one, so one comparison checks
        // both ends.
        if ((uint)x >= (uint)width || (uint)y >= (uint)height || c.a <= 0) return;
        int i = (y * width + x) * 4;
        float sa = Math.Clamp(c.a, 0, 1), da = _rgba[i + 3] / 255f;
        float oa = sa + da * (1 - sa);
        if (oa <= 0) return;
        _rgba[i] = Mix(c.r, _rgba[i], sa, da, oa);
        _rgba[i + 1] = Mix(c.g, _rgba[i + 1], sa, da, oa);
        _rgba[i + 2] = Mix(c.b, _rgba[i + 2], sa, da, oa);
        _rgba[i + 3] = (byte)MathF.Round(oa * 255);
    }

    /// <summary>
    /// Weights each colour by its alpha, then divides by the combined alpha because the buffer is
    /// not premultiplied. White at alpha 0.5 over opaque black gives 0.5, stored as 128; over a
    /// fully transparent pixel the source colour comes out unchanged.
    /// </summary>
    private static byte Mix(float s, byte d, float sa, float da, float oa) =>
        (byte)MathF.Round(Math.Clamp((s * sa + d / 255f * da * (1 - sa)) / oa, 0, 1) * 255);

    /// <summary>
    /// Overwrites all four channels directly. Blend could not do this with a transparent colour,
    /// since it returns early at zero alpha.
    /// </summary>
    public void Clear(Color c)
    {
        for (int y = 0; y < height; y++) for (int x = 0; x < width; x++)
        {
            int i = (y * width + x) * 4;
            _rgba[i] = B(c.r); _rgba[i + 1] = B(c.g); _rgba[i + 2] = B(c.b); _rgba[i + 3] = B(c.a);
        }
    }

    private static byte B(float v) => (byte)MathF.Round(Math.Clamp(v, 0, 1) * 255);

    /// <summary>Fills a convex or concave polygon (even-odd rule), sampled at pixel centres.</summary>
    public void FillPolygon(ReadOnlySpan<Vector2> pts, Color c)
    {
        if (pts.Length < 3) return;
        float minY = float.MaxValue, maxY = float.MinValue;
        foreach (var p in pts) { minY = MathF.Min(minY, p.Y); maxY = MathF.Max(maxY, p.Y); }
        int y0 = Math.Max(0, (int)MathF.Floor(minY)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(maxY));
        var xs = new List<float>(8);
        for (int y = y0; y <= y1; y++)
        {
            float sy = y + 0.5f;
            xs.Clear();
            for (int i = 0, j = pts.Length - 1; i < pts.Length; j = i++)
            {
                var a = pts[i]; var b = pts[j];
                // The strict test on one side only counts a vertex lying exactly on the sample
                // line consistently, so crossings come in pairs. It also rejects horizontal edges,
                // which keeps the divisor from being zero.
                if ((a.Y > sy) != (b.Y > sy)) xs.Add(a.X + (sy - a.Y) / (b.Y - a.Y) * (b.X - a.X));
            }
            xs.Sort();
            for (int k = 0; k + 1 < xs.Count; k += 2)
            {
                // Keeps pixels whose centres lie between the two crossings, ends included.
                // Crossings at 2.3 and 5.7 give pixels 2 to 5, with centres 2.5 to 5.5.
                int xa = Math.Max(0, (int)MathF.Ceiling(xs[k] - 0.5f)), xb = Math.Min(width - 1, (int)MathF.Floor(xs[k + 1] - 0.5f));
                for (int x = xa; x <= xb; x++) Blend(x, y, c);
            }
        }
    }

    /// <summary>
    /// A rectangle that covers no pixel centre paints nothing: from x 2.6 to 2.9 the span starts at
    /// 3 and ends at 2.
    /// </summary>
    public void FillRect(float x, float y, float w, float h, Color c) =>
        FillPolygon(new[] { new Vector2(x, y), new Vector2(x + w, y), new Vector2(x + w, y + h), new Vector2(x, y + h) }, c);

    public void FillCircle(Vector2 center, float radius, Color c) => FillEllipse(center, radius, radius, c);

    public void FillEllipse(Vector2 center, float rx, float ry, Color c)
    {
        if (rx <= 0 || ry <= 0) return;
        int x0 = Math.Max(0, (int)MathF.Floor(center.X - rx)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(center.X + rx));
        int y0 = Math.Max(0, (int)MathF.Floor(center.Y - ry)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(center.Y + ry));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float dx = (x + 0.5f - center.X) / rx, dy = (y + 0.5f - center.Y) / ry;
                if (dx * dx + dy * dy <= 1) Blend(x, y, c);
            }
    }

    /// <summary>Draws a ring of the given thickness.</summary>
    public void StrokeCircle(Vector2 center, float radius, float thickness, Color c)
    {
        // The ring straddles the radius: radius 10 and thickness 1.5 cover distances 9.25 to
        // 10.75. When the inner radius reaches 0 the ring becomes a full disc.
        float ro = radius + thickness * 0.5f, ri = MathF.Max(0, radius - thickness * 0.5f);
        int x0 = Math.Max(0, (int)MathF.Floor(center.X - ro)), x1 = Math.Min(width - 1, (int)MathF.Ceiling(center.X + ro));
        int y0 = Math.Max(0, (int)MathF.Floor(center.Y - ro)), y1 = Math.Min(height - 1, (int)MathF.Ceiling(center.Y + ro));
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                float d = Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), center);
                if (d <= ro && d >= ri) Blend(x, y, c);
            }
    }

    /// <summary>Encodes the picture as an 8-bit RGBA PNG.</summary>
    public byte[] ToPng()
    {
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        var ihdr = new byte[13];
        WriteBE(ihdr, 0, (uint)width); WriteBE(ihdr, 4, (uint)height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        using (var raw = new MemoryStream())
        {
            // This stream must be disposed before raw is read below, because disposal writes the
            // end of the compressed data.
            using (var z = new ZLibStream(raw, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    // Each PNG row starts with a filter type byte; 0 means the row is stored
                    // unfiltered.
                    z.WriteByte(0);
                    z.Write(_rgba, y * width * 4, width * 4);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    public void SavePng(string path)
    {
        // Taking the full path first gives a bare file name a directory too.
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        File.WriteAllBytes(path, ToPng());
    }

    /// <summary>
    /// The length counts only the data, while the checksum covers the type and then the data, so
    /// the running value passes through both Crc32 calls and is inverted once at the end.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4]; WriteBE(len, 0, (uint)data.Length);
        s.Write(len);
        var typeBytes = System.Text.Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        uint crc = Crc32(typeBytes, 0xFFFFFFFFu);
        crc = Crc32(data, crc) ^ 0xFFFFFFFFu;
        var c = new byte[4]; WriteBE(c, 0, crc);
        s.Write(c);
    }

    private static void WriteBE(byte[] b, int o, uint v)
    {
        b[o] = (byte)(v >> 24); b[o + 1] = (byte)(v >> 16); b[o + 2] = (byte)(v >> 8); b[o + 3] = (byte)v;
    }

    private static readonly uint[] s_crcTable = BuildCrcTable();

    private static uint[] BuildCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            // Eight shift steps with the reflected CRC-32 polynomial, one per bit, let Crc32
            // handle a whole byte with one lookup.
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>
    /// Takes and returns the raw running value; the starting value and final inversion are the
    /// caller's job.
    /// </summary>
    private static uint Crc32(byte[] data, uint crc)
    {
        foreach (var b in data) crc = s_crcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }
}
