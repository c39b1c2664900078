using System.Buffers.Binary;
using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>
/// A typeface rasterised once into an atlas, with its glyph metrics in em units (multiply by
/// the font size). Loading runs on the CPU only (raylib's font rasteriser), so layout works
/// without a window. A font whose file or rasteriser is missing keeps an approximate fixed
/// advance so layout still works, and draws nothing.
/// </summary>
public sealed class Font
{
    /// <summary>One glyph: pen advance and box relative to the pen on the baseline (y up), in em; uv in the atlas.</summary>
    public readonly record struct Glyph(float advance, float xMin, float yMin, float xMax, float yMax, Rect uv)
    {
        public bool HasPicture => xMax > xMin && yMax > yMin;
    }

    const string DejaVuFolder = "/usr/share/fonts/truetype/dejavu";
    const int RasterHeight = 48, AtlasWidth = 1024, Padding = 2;
    const float FallbackAdvance = 0.55f;

    static readonly Lazy<Font> regular = new(() => LoadOrFallback(Path.Combine(DejaVuFolder, "DejaVuSans.ttf"), "DejaVu Sans"));
    static readonly Lazy<Font?> bold = new(() =>
    {
        Font f = LoadOrFallback(Path.Combine(DejaVuFolder, "DejaVuSans-Bold.ttf"), "DejaVu Sans Bold");
        return f.IsFallback ? null : f;
    });

    readonly Dictionary<int, Glyph> glyphs;
    Font? boldFace;
    bool boldResolved;

    public string name { get; }
    /// <summary>The atlas: coverage only (drawn as white with that alpha), rows bottom-up; null for a fallback font.</summary>
    public Texture2D? atlas { get; }
    /// <summary>Baseline to the top of the line, and to its bottom (positive), in em.</summary>
    public float ascent { get; }
    public float descent { get; }
    /// <summary>Distance between baselines at line spacing 1, in em.</summary>
    public float lineHeight { get; }
    public bool IsFallback => atlas is null;
    /// <summary>Why the font fell back, for the log.</summary>
    public string? FallbackReason { get; }

    Font(string name, Dictionary<int, Glyph> glyphs, Texture2D? atlas, float ascent, float descent, float lineGap, string? fallbackReason)
    {
        this.name = name; this.glyphs = glyphs; this.atlas = atlas;
        this.ascent = ascent; this.descent = descent; lineHeight = ascent + descent + lineGap;
        FallbackReason = fallbackReason;
    }

    /// <summary>DejaVu Sans, or the fallback when it cannot be loaded.</summary>
    public static Font Default => regular.Value;

    /// <summary>
    /// Rasterises the two faces on a worker (some hundred milliseconds of the CPU's), so the
    /// first frame with text does not wait for them; a window host starts it as it opens.
    /// </summary>
    public static void Preload() => Task.Run(() =>
    {
        _ = regular.Value;
        _ = bold.Value;
    });

    /// <summary>The bold face drawn for bold runs; null means bold is drawn twice, slightly offset.</summary>
    public Font? Bold
    {
        get
        {
            if (!boldResolved) { boldFace = ReferenceEquals(this, regular.Value) ? bold.Value : null; boldResolved = true; }
            return boldFace;
        }
        set { boldFace = value; boldResolved = true; }
    }

    public bool TryGetGlyph(int codepoint, out Glyph glyph)
    {
        if (glyphs.TryGetValue(codepoint, out glyph)) return true;
        if (IsFallback && codepoint >= 32) { glyph = new Glyph(FallbackAdvance, 0f, 0f, 0f, 0f, default); return true; }
        return false;
    }

    /// <summary>The glyph for a character, or a stand-in for characters the font lacks.</summary>
    public Glyph GlyphOrReplacement(int codepoint)
    {
        if (TryGetGlyph(codepoint, out Glyph g)) return g;
        if (TryGetGlyph(0xFFFD, out g) || TryGetGlyph('?', out g)) return g;
        return new Glyph(FallbackAdvance, 0f, 0f, 0f, 0f, default);
    }

    /// <summary>The characters rasterised: Latin-1, Latin Extended-A, Greek, Cyrillic, common punctuation and symbols.</summary>
    public static int[] DefaultCodepoints()
    {
        var list = new List<int>();
        void Add(int from, int to) { for (int c = from; c <= to; c++) list.Add(c); }
        Add(0x20, 0x7E); Add(0xA0, 0x17F);
        Add(0x370, 0x3FF);
        Add(0x400, 0x482); Add(0x48A, 0x4FF); // not the combining marks between
        Add(0x2010, 0x2027); Add(0x2030, 0x203A); Add(0x20AC, 0x20AC); Add(0x2122, 0x2122);
        Add(0x2190, 0x2195); Add(0x25A0, 0x25A1); Add(0x25B2, 0x25BC); Add(0x25CF, 0x25CF); Add(0xFFFD, 0xFFFD);
        return list.ToArray();
    }

    /// <summary>Loads a TrueType file; on failure returns the fallback font and says why in <see cref="FallbackReason"/>.</summary>
    public static Font LoadOrFallback(string path, string name)
    {
        try
        {
            if (!File.Exists(path)) return Fallback(name, $"font file {path} not found");
            return Load(RegularFile.ReadAllBytes(path, 64L * 1024 * 1024), name, DefaultCodepoints());
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException or IOException or InvalidDataException)
        {
            return Fallback(name, $"cannot load font {path}: {e.Message}");
        }
    }

    static Font Fallback(string name, string reason) => new(name, new Dictionary<int, Glyph>(), null, 0.93f, 0.24f, 0f, reason);

    static unsafe Font Load(byte[] ttf, string name, int[] codepoints)
    {
        (float ascentUnits, float descentUnits, float gapUnits, float unitsPerEm) = ReadVerticalMetrics(ttf);
        float emPixels = RasterHeight * unitsPerEm / (ascentUnits - descentUnits);
        float ascentPixels = RasterHeight * ascentUnits / (ascentUnits - descentUnits);

        var raster = new List<(int codepoint, int offsetX, int offsetY, int advance, int w, int h, byte[]? pixels)>();
        fixed (byte* data = ttf)
        fixed (int* cps = codepoints)
        {
            GlyphInfo* infos = Raylib.LoadFontData(data, ttf.Length, RasterHeight, cps, codepoints.Length, FontType.Default);
            if (infos == null) throw new InvalidDataException("the rasteriser returned no glyphs");
            try
            {
                for (int i = 0; i < codepoints.Length; i++)
                {
                    GlyphInfo g = infos[i];
                    bool missing = g.AdvanceX == 0 && g.Image.Width == 0;
                    if (missing) continue;
                    byte[]? pixels = null;
                    bool blank = g.Value == ' ' || g.Value == 0xA0;
                    if (!blank && g.Image.Data != null && g.Image.Width > 0 && g.Image.Height > 0 && g.Image.Format == PixelFormat.UncompressedGrayscale)
                    {
                        pixels = new byte[g.Image.Width * g.Image.Height];
                        new ReadOnlySpan<byte>(g.Image.Data, pixels.Length).CopyTo(pixels);
                    }
                    raster.Add((codepoints[i], g.OffsetX, g.OffsetY, g.AdvanceX, pixels is null ? 0 : g.Image.Width, pixels is null ? 0 : g.Image.Height, pixels));
                }
            }
            finally { Raylib.UnloadFontData(infos, codepoints.Length); }
        }

        // Shelf packing, tallest first, so rows waste little.
        var order = raster.Select((r, i) => i).Where(i => raster[i].pixels is not null).OrderByDescending(i => raster[i].h).ToList();
        var place = new Dictionary<int, (int x, int y)>();
        int penX = Padding, penY = Padding, shelf = 0;
        foreach (int i in order)
        {
            var r = raster[i];
            if (penX + r.w + Padding > AtlasWidth) { penX = Padding; penY += shelf + Padding; shelf = 0; }
            place[i] = (penX, penY);
            penX += r.w + Padding;
            shelf = Math.Max(shelf, r.h);
        }
        int atlasHeight = 64;
        while (atlasHeight < penY + shelf + Padding) atlasHeight *= 2;

        var texture = new Texture2D(AtlasWidth, atlasHeight, TextureFormat.Alpha8) { name = name + " atlas", wrapMode = TextureWrapMode.Clamp };
        byte[] coverage = texture.GetRawTextureData();
        var result = new Dictionary<int, Glyph>();
        for (int i = 0; i < raster.Count; i++)
        {
            var r = raster[i];
            // The rasteriser truncates advances to whole pixels; half a pixel back evens that out.
            float advance = (r.advance + 0.5f) / emPixels;
            if (!place.TryGetValue(i, out var at)) { result[r.codepoint] = new Glyph(advance, 0f, 0f, 0f, 0f, default); continue; }
            for (int row = 0; row < r.h; row++)
            {
                int atlasRow = atlasHeight - 1 - (at.y + row); // texture rows run bottom-up
                Array.Copy(r.pixels!, row * r.w, coverage, atlasRow * AtlasWidth + at.x, r.w);
            }
            float top = (ascentPixels - r.offsetY) / emPixels;
            var uv = new Rect(at.x / (float)AtlasWidth, (atlasHeight - at.y - r.h) / (float)atlasHeight, r.w / (float)AtlasWidth, r.h / (float)atlasHeight);
            result[r.codepoint] = new Glyph(advance, r.offsetX / emPixels, top - r.h / emPixels, (r.offsetX + r.w) / emPixels, top, uv);
        }
        texture.Apply();
        return new Font(name, result, texture, ascentUnits / unitsPerEm, -descentUnits / unitsPerEm, gapUnits / unitsPerEm, null);
    }

    /// <summary>Ascender, descender and line gap ("hhea") and units per em ("head") of a TrueType file.</summary>
    static (float ascent, float descent, float gap, float unitsPerEm) ReadVerticalMetrics(byte[] ttf)
    {
        ReadOnlySpan<byte> s = ttf;
        if (s.Length < 12) throw new InvalidDataException("not a TrueType file");
        int tables = BinaryPrimitives.ReadUInt16BigEndian(s[4..]);
        int head = -1, hhea = -1;
        for (int i = 0; i < tables; i++)
        {
            int rec = 12 + i * 16;
            if (rec + 16 > s.Length) break;
            string tag = System.Text.Encoding.ASCII.GetString(ttf, rec, 4);
            int offset = (int)BinaryPrimitives.ReadUInt32BigEndian(s[(rec + 8)..]);
            if (tag == "head") head = offset;
            else if (tag == "hhea") hhea = offset;
        }
        if (head < 0 || hhea < 0 || head + 20 > s.Length || hhea + 10 > s.Length) throw new InvalidDataException("no head or hhea table");
        float upm = BinaryPrimitives.ReadUInt16BigEndian(s[(head + 18)..]);
        float asc = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 4)..]);
        float desc = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 6)..]);
        float gap = BinaryPrimitives.ReadInt16BigEndian(s[(hhea + 8)..]);
        if (upm <= 0f || asc - desc <= 0f) throw new InvalidDataException("bad vertical metrics");
        return (asc, desc, gap, upm);
    }
}
