using System.Buffers.Binary;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>PNG and JPEG files into textures, decoded on the CPU (no window needed).</summary>
public static class ImageConversion
{
    /// <summary>Far above any photo a camera takes (a 100-megapixel JPEG is some 50 MB).</summary>
    public const long MaxFileBytes = 256L * 1024 * 1024;

    /// <summary>The largest side accepted, and the most pixels (a 2:1 panorama of that width).</summary>
    public const int MaxSide = 16384;
    public const long MaxPixels = (long)MaxSide * MaxSide / 2;

    /// <summary>
    /// Replaces the texture's size and pixels with the decoded picture (RGBA32, rows turned
    /// bottom-up to match texture coordinates). False, texture unchanged, when the bytes are
    /// not a picture or one larger than <see cref="MaxSide"/> a side or <see cref="MaxPixels"/>
    /// in all: its size is read from the header first, so a huge download never decodes.
    /// </summary>
    public static bool LoadImage(this Texture2D texture, byte[] data) => texture.LoadImage(data, MaxSide, out _, out _);

    /// <summary>
    /// As <see cref="LoadImage(Texture2D, byte[])"/>, but a picture with a side above
    /// <paramref name="maxSide"/> is scaled down to fit (keeping its shape) instead of refused;
    /// its own size comes out in <paramref name="sourceWidth"/> and <paramref name="sourceHeight"/>.
    /// Needs no window, so it may run on any thread.
    /// </summary>
    public static unsafe bool LoadImage(this Texture2D texture, byte[] data, int maxSide, out int sourceWidth, out int sourceHeight)
    {
        sourceWidth = sourceHeight = 0;
        if (data is null || data.Length < 8) return false;
        string ext = data[0] == 0x89 && data[1] == 0x50 ? ".png" : data[0] == 0xFF && data[1] == 0xD8 ? ".jpg" : "";
        if (ext.Length == 0) return false;
        if (!TryReadSize(data, out int headerWidth, out int headerHeight) || !IsAcceptedSize(headerWidth, headerHeight)) return false;
        RaylibTrace.KeepWarningsOnly();
        IntPtr extPtr = Marshal.StringToHGlobalAnsi(ext);
        Raylib_cs.Image image; // the engine has a UI Image of its own
        try
        {
            fixed (byte* p = data) image = Raylib.LoadImageFromMemory((sbyte*)extPtr, p, data.Length);
        }
        finally
        {
            Marshal.FreeHGlobal(extPtr);
        }
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return false;
        try
        {
            sourceWidth = image.Width;
            sourceHeight = image.Height;
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            if (Math.Max(image.Width, image.Height) > maxSide)
            {
                float shrink = (float)maxSide / Math.Max(image.Width, image.Height);
                Raylib.ImageResize(ref image, Math.Clamp((int)(image.Width * shrink), 1, maxSide), Math.Clamp((int)(image.Height * shrink), 1, maxSide));
            }
            int w = image.Width, h = image.Height, stride = w * 4;
            texture.Reinitialize(w, h, TextureFormat.RGBA32);
            byte[] target = texture.GetRawTextureData();
            var source = new ReadOnlySpan<byte>(image.Data, stride * h);
            for (int row = 0; row < h; row++)
                source.Slice(row * stride, stride).CopyTo(target.AsSpan((h - 1 - row) * stride, stride));
            texture.Apply();
            return true;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    internal static bool IsAcceptedSize(int width, int height) =>
        width is > 0 and <= MaxSide && height is > 0 and <= MaxSide && (long)width * height <= MaxPixels;

    /// <summary>The size a PNG or JPEG header announces.</summary>
    public static bool TryReadSize(byte[] data, out int width, out int height)
    {
        width = height = 0;
        ReadOnlySpan<byte> d = data;
        if (d.Length >= 24 && d[0] == 0x89 && d[1..4].SequenceEqual("PNG"u8) && d[12..16].SequenceEqual("IHDR"u8))
        {
            long w = BinaryPrimitives.ReadUInt32BigEndian(d[16..]), h = BinaryPrimitives.ReadUInt32BigEndian(d[20..]);
            width = (int)Math.Min(w, int.MaxValue); height = (int)Math.Min(h, int.MaxValue);
            return true;
        }
        if (d.Length < 4 || d[0] != 0xFF || d[1] != 0xD8) return false;
        int i = 2;
        while (i + 3 < d.Length)
        {
            if (d[i] != 0xFF) return false;
            byte marker = d[i + 1];
            if (marker == 0xFF) { i++; continue; } // fill byte
            if (marker == 0x01 || marker is >= 0xD0 and <= 0xD8) { i += 2; continue; } // no length
            int length = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 2)..]);
            // Start of frame, of any coding but the tables that share the range (C4, C8, CC).
            if (marker is >= 0xC0 and <= 0xCF && marker != 0xC4 && marker != 0xC8 && marker != 0xCC)
            {
                if (i + 9 > d.Length) return false;
                height = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 5)..]);
                width = BinaryPrimitives.ReadUInt16BigEndian(d[(i + 7)..]);
                return true;
            }
            if (marker is 0xD9 or 0xDA || length < 2) return false; // the picture data came before any frame
            i += 2 + length;
        }
        return false;
    }

    /// <summary>A texture from a PNG or JPEG file, or null when it cannot be read or decoded.</summary>
    public static Texture2D? LoadFile(string path)
    {
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var t = new Texture2D(2, 2);
        return t.LoadImage(bytes) ? t : null;
    }
}
