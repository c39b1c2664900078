using System.Runtime.InteropServices;
using Raylib_cs;

namespace Udoriz.Engine;

/// <summary>PNG and JPEG files into textures, decoded on the CPU (no window needed).</summary>
public static class ImageConversion
{
    // raylib reports every decode on stdout at its default level.
    static ImageConversion() => Raylib.SetTraceLogLevel(TraceLogLevel.Warning);

    /// <summary>
    /// Replaces the texture's size and pixels with the decoded picture (RGBA32, rows turned
    /// bottom-up to match texture coordinates). False, texture unchanged, when the bytes are
    /// not a picture.
    /// </summary>
    public static unsafe bool LoadImage(this Texture2D texture, byte[] data)
    {
        if (data is null || data.Length < 8) return false;
        string ext = data[0] == 0x89 && data[1] == 0x50 ? ".png" : data[0] == 0xFF && data[1] == 0xD8 ? ".jpg" : "";
        if (ext.Length == 0) return false;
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
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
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

    /// <summary>A texture from a PNG or JPEG file, or null when it cannot be read or decoded.</summary>
    public static Texture2D? LoadFile(string path)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        var t = new Texture2D(2, 2);
        return t.LoadImage(bytes) ? t : null;
    }
}
