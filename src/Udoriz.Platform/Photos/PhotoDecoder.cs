using Udoriz.Engine;
using Udoriz.Platform.Av;

namespace Udoriz.Platform.Photos;

/// <summary>A decoded photo: its texture and the size the picture had before it was fitted to the GPU.</summary>
public sealed record DecodedPhoto(Texture2D Texture, int SourceWidth, int SourceHeight)
{
    public bool Scaled => Texture.width != SourceWidth || Texture.height != SourceHeight;
}

/// <summary>
/// JPEG and PNG photos into textures ready for the eye screens: RGBA rows bottom-up, a mip chain
/// and trilinear filtering (a panorama is seen far smaller than it is, and unfiltered it
/// sparkles), repeating so the projections' texture windows may run past its edges. A picture
/// larger than <c>maxSide</c> comes out scaled to fit, never refused. Runs on any thread.
/// JPEGs go through libjpeg-turbo in the native library: measured on an 8192 × 4096 photo
/// here, 0.14 s straight into RGBA against 0.25 s for FFmpeg's decoder and its conversion and
/// 0.80 s for the engine's own (stb_image, then its RGBA conversion). PNGs, rarer and smaller,
/// stay with the engine's.
/// </summary>
public static unsafe class PhotoDecoder
{
    /// <summary>The most pixels a photo is given (a 16384 × 8192 panorama), whatever the GPU takes.</summary>
    public const long MaxPixels = ImageConversion.MaxPixels;

    const int ErrorSize = 256;

    static readonly Lazy<string?> LibraryProblem = new(() =>
    {
        try { _ = UavLibrary.Default.Handle; }
        catch (DllNotFoundException e) { return e.Message; }
        return PhotoNative.uav_photo_api_version() == PhotoNative.ApiVersion ? null
            : $"{UavLibrary.FileName} is of another version than the program: rebuild it with scripts/setup.sh --force";
    });

    /// <summary>The photo in <paramref name="file"/>; throws <see cref="PhotoException"/> with a sentence for the user.</summary>
    public static DecodedPhoto Decode(byte[] file, int maxSide, string name = "photo")
    {
        if (file.Length == 0) throw new PhotoException("the file is empty");
        if (IsJpeg(file)) return Jpeg(file, maxSide, name);
        if (IsPng(file)) return Png(file, maxSide, name);
        throw new PhotoException("it is not a JPEG or PNG picture");
    }

    public static bool IsJpeg(ReadOnlySpan<byte> file) => file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF;

    public static bool IsPng(ReadOnlySpan<byte> file) => file.Length >= 8 && file[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

    static Texture2D NewTexture(int width, int height, string name) => new(width, height, TextureFormat.RGBA32, mipChain: true)
    {
        name = name,
        filterMode = FilterMode.Trilinear,
        wrapMode = TextureWrapMode.Repeat,
        mipMapBias = 0f,
    };

    static DecodedPhoto Jpeg(byte[] file, int maxSide, string name)
    {
        if (LibraryProblem.Value is { } problem) throw new PhotoException(problem);
        byte* error = stackalloc byte[ErrorSize];
        error[0] = 0;
        IntPtr photo;
        int width, height, sourceWidth, sourceHeight, code;
        fixed (byte* data = file)
        {
            code = PhotoNative.uav_photo_open(data, (nuint)file.Length, maxSide, MaxPixels, out photo, out width, out height,
                out sourceWidth, out sourceHeight, error, ErrorSize);
            if (code < 0) throw Failure(code, error);
            try
            {
                Texture2D texture = NewTexture(width, height, name);
                fixed (byte* rgba = texture.GetRawTextureData()) code = PhotoNative.uav_photo_read(photo, rgba, 1, error, ErrorSize);
                if (code < 0) throw Failure(code, error);
                return new DecodedPhoto(texture, sourceWidth, sourceHeight);
            }
            finally
            {
                PhotoNative.uav_photo_close(photo);
            }
        }
    }

    static DecodedPhoto Png(byte[] file, int maxSide, string name)
    {
        Texture2D texture = NewTexture(1, 1, name);
        if (!texture.LoadImage(file, maxSide, out int sourceWidth, out int sourceHeight))
            throw new PhotoException(ImageConversion.TryReadSize(file, out int w, out int h) && w > 0 && h > 0 && (long)w * h > MaxPixels
                ? $"{w}x{h} is too large to show"
                : "the PNG picture is damaged");
        return new DecodedPhoto(texture, sourceWidth, sourceHeight);
    }

    static PhotoException Failure(int code, byte* error)
    {
        string detail = new((sbyte*)error);
        return code switch
        {
            PhotoNative.ErrNotJpeg => new PhotoException("it is not a JPEG or PNG picture"),
            PhotoNative.ErrTruncated => new PhotoException("the picture is cut short"),
            PhotoNative.ErrTooLarge => new PhotoException(detail),
            PhotoNative.ErrMemory => new PhotoException("there is not enough memory for it"),
            _ => new PhotoException("the picture is damaged (" + detail + ")"),
        };
    }
}
