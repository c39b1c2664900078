/*
 * Computes the icon from shapes and writes it as a PNG without an imaging library. Png averages
 * several calls of Sample for each pixel, then Encode compresses the rows and wraps them in
 * checksummed chunks. Sample works in coordinates from 0 to 1, with v growing downward, so the
 * shapes do not depend on the pixel size.
 */
using System.IO.Compression;
using System.Text;

namespace Udoriz.Cli;

/// <summary>The app's icon, drawn here: a viewer seen from the front (two lenses in a rounded body) on a dark tile.</summary>
public static class DesktopIcon
{
    /// <summary>A square RGBA PNG of <paramref name="size"/> pixels.</summary>
    public static byte[] Png(int size)
    {
        var rgba = new byte[size * size * 4];
        const int ss = 4; // samples per axis, for smooth edges
        for (int y = 0; y < size; y++)
        for (int x = 0; x < size; x++)
        {
            float r = 0, g = 0, b = 0, a = 0;
            for (int sy = 0; sy < ss; sy++)
            for (int sx = 0; sx < ss; sx++)
            {
                // Takes the middle of each subcell: at size 128 the first sample of pixel 0 lies
                // at 0.125 / 128.
                float u = (x + (sx + 0.5f) / ss) / size, v = (y + (sy + 0.5f) / ss) / size;
                var (cr, cg, cb, ca) = Sample(u, v);
                // Colours are weighted by alpha, so clear samples outside the tile do not darken
                // its edge.
                r += cr * ca; g += cg * ca; b += cb * ca; a += ca;
            }
            int i = (y * size + x) * 4;
            float n = ss * ss;
            rgba[i + 3] = (byte)MathF.Round(a / n * 255f);
            // Divides the weight out again, since PNG stores colour not multiplied by alpha. With
            // 8 of 16 samples covered, alpha is 128 and the colour stays at full strength. A
            // wholly clear pixel is skipped to avoid 0 / 0.
            if (a > 0) { rgba[i] = (byte)MathF.Round(r / a * 255f); rgba[i + 1] = (byte)MathF.Round(g / a * 255f); rgba[i + 2] = (byte)MathF.Round(b / a * 255f); }
        }
        return Encode(size, size, rgba);
    }

    /// <summary>
    /// The first shape that matches wins, so the tests run from front to back: lenses, body, strap,
    /// tile.
    /// </summary>
    static (float r, float g, float b, float a) Sample(float u, float v)
    {
        (float, float, float, float) tile = (0.07f, 0.08f, 0.10f, 1f), accent = (0.27f, 0.58f, 1f, 1f), lens = (0.04f, 0.05f, 0.07f, 1f);
        if (!InRoundedBox(u, v, 0.04f, 0.04f, 0.96f, 0.96f, 0.2f)) return (0, 0, 0, 0);
        // The two lenses, with a little light in each.
        foreach (float cx in new[] { 0.345f, 0.655f })
        {
            float d = MathF.Sqrt((u - cx) * (u - cx) + (v - 0.52f) * (v - 0.52f));
            if (d < 0.115f) return d < 0.045f && u < cx && v < 0.52f ? (0.55f, 0.77f, 1f, 1f) : lens;
        }
        // A notch in the body's lower edge that widens downward: its half-width is 0.06 at v =
        // 0.65 and 0.09 at v = 0.7.
        bool nose = v > 0.63f && MathF.Abs(u - 0.5f) < 0.09f - (0.7f - v) * 0.6f;
        if (InRoundedBox(u, v, 0.14f, 0.33f, 0.86f, 0.71f, 0.12f) && !nose) return accent;
        // The strap over the top.
        if (v > 0.24f && v < 0.30f && u > 0.24f && u < 0.76f) return accent;
        return tile;
    }

    static bool InRoundedBox(float u, float v, float x0, float y0, float x1, float y1, float radius)
    {
        // The nearest point of the box shrunk by the radius; only near a corner do both axes add
        // distance. The radius may not exceed half a side, or Clamp throws.
        float cx = Math.Clamp(u, x0 + radius, x1 - radius), cy = Math.Clamp(v, y0 + radius, y1 - radius);
        return u >= x0 && u <= x1 && v >= y0 && v <= y1 && (u - cx) * (u - cx) + (v - cy) * (v - cy) <= radius * radius;
    }

    static byte[] Encode(int width, int height, byte[] rgba)
    {
        using var raw = new MemoryStream();
        // This block must close before raw is read, as closing writes the end of the zlib data.
        using (var z = new ZLibStream(raw, CompressionLevel.Optimal, leaveOpen: true))
            for (int y = 0; y < height; y++)
            {
                z.WriteByte(0); // no filter
                z.Write(rgba, y * width * 4, width * 4);
            }
        using var png = new MemoryStream();
        png.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        WriteBigEndian(header, 0, (uint)width);
        WriteBigEndian(header, 4, (uint)height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// The length counts the data alone, while the checksum covers the type and the data.
    /// </summary>
    static void Chunk(Stream s, string type, byte[] data)
    {
        var length = new byte[4];
        WriteBigEndian(length, 0, (uint)data.Length);
        s.Write(length);
        byte[] typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = new byte[4];
        WriteBigEndian(crc, 0, Crc32(typeBytes.Concat(data)));
        s.Write(crc);
    }

    static void WriteBigEndian(byte[] b, int at, uint value)
    {
        b[at] = (byte)(value >> 24); b[at + 1] = (byte)(value >> 16); b[at + 2] = (byte)(value >> 8); b[at + 3] = (byte)value;
    }

    /// <summary>
    /// One entry per byte value, so Crc32 can take a byte at a time instead of eight single bits.
    /// </summary>
    static readonly uint[] CrcTable = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    static uint Crc32(IEnumerable<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = CrcTable[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
