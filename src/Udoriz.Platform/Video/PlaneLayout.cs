namespace Udoriz.Platform.Video;

/// <summary>
/// How one I420 picture sits in the plug-in's buffers: the visible size, luma rows padded to 64
/// bytes and to 16 lines, chroma planes exactly half of that both ways. Keeping the chroma pitch
/// at half the luma pitch lets one texture window crop all three planes alike on the GPU.
/// </summary>
public readonly record struct PlaneLayout(int Width, int Height, int LumaPitch, int LumaLines)
{
    /// <summary>Larger pictures are refused rather than allocated.</summary>
    public const int MaxSide = 16384;

    public int ChromaPitch => LumaPitch / 2;
    public int ChromaLines => LumaLines / 2;
    public int LumaBytes => LumaPitch * LumaLines;
    public int ChromaBytes => ChromaPitch * ChromaLines;
    public int FrameBytes => LumaBytes + 2 * ChromaBytes;

    public static PlaneLayout? For(int width, int height)
    {
        if (width <= 0 || height <= 0 || width > MaxSide || height > MaxSide) return null;
        return new PlaneLayout(width, height, AlignUp(width, 64), AlignUp(height, 16));
    }

    /// <summary>
    /// The size to decode at: the picture scaled by the quality fraction, kept even (whole chroma
    /// samples) and at least 2 × 2; a fraction outside (0, 1) keeps the picture's own size.
    /// </summary>
    public static (int Width, int Height) Reduced(int width, int height, float fraction)
    {
        if (!(fraction > 0f && fraction < 1f)) return (width, height);
        static int Scale(int side, float f) => Math.Max(2, (int)MathF.Round(side * f / 2f) * 2);
        return (Scale(width, fraction), Scale(height, fraction));
    }

    static int AlignUp(int value, int alignment) => (value + alignment - 1) / alignment * alignment;
}
