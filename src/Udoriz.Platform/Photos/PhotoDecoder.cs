using System.Runtime.InteropServices;
using Udoriz.Engine;
using Udoriz.Platform.Av;

namespace Udoriz.Platform.Photos;

/// <summary>
/// A photo on its way to the screens: its texture, filled as the decoder's rows come (with the
/// mip chain made behind them), the size the picture had before it was fitted to the GPU, and
/// the work, which ends once every level is made and fails with a <see cref="PhotoException"/>.
/// </summary>
public sealed class PhotoDecoding(Texture2D texture, int sourceWidth, int sourceHeight, Task done)
{
    public Texture2D Texture { get; } = texture;
    public int SourceWidth { get; } = sourceWidth;
    public int SourceHeight { get; } = sourceHeight;
    public Task Done { get; } = done;
    public bool Scaled => Texture.width != SourceWidth || Texture.height != SourceHeight;

    /// <summary>Waits for the work; throws its <see cref="PhotoException"/>.</summary>
    public PhotoDecoding Wait()
    {
        Done.GetAwaiter().GetResult();
        return this;
    }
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
        try { _ = UavLibrary.Photos.Handle; }
        catch (DllNotFoundException e) { return e.Message; }
        return PhotoNative.uav_photo_api_version() == PhotoNative.ApiVersion ? null
            : $"{UavLibrary.PhotoFileName} is of another version than the program: rebuild it with scripts/setup.sh --force";
    });

    /// <summary>
    /// Starts decoding the photo in <paramref name="file"/>: its header is read at once (and a
    /// file that is no picture throws <see cref="PhotoException"/> with a sentence for the user),
    /// the pixels come on workers.
    /// </summary>
    public static PhotoDecoding Start(byte[] file, int maxSide, string name = "photo")
    {
        if (file.Length == 0) throw new PhotoException("the file is empty");
        if (IsJpeg(file)) return Jpeg(file, maxSide, name);
        if (IsPng(file)) return Png(file, maxSide, name);
        throw new PhotoException("it is not a JPEG or PNG picture");
    }

    /// <summary>The whole photo, decoded before it returns.</summary>
    public static PhotoDecoding Decode(byte[] file, int maxSide, string name = "photo") => Start(file, maxSide, name).Wait();

    public static bool IsJpeg(ReadOnlySpan<byte> file) => file.Length >= 3 && file[0] == 0xFF && file[1] == 0xD8 && file[2] == 0xFF;

    public static bool IsPng(ReadOnlySpan<byte> file) => file.Length >= 8 && file[..8].SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });

    static Texture2D NewTexture(MipRows rows, string name)
    {
        Texture2D texture = Texture2D.FromRows(rows);
        texture.name = name;
        texture.filterMode = FilterMode.Trilinear;
        texture.wrapMode = TextureWrapMode.Repeat;
        texture.mipMapBias = 0f;
        // Once on the GPU a photo's pixels are needed nowhere else: they go as they go up.
        texture.Apply(updateMipmaps: false, makeNoLongerReadable: true);
        return texture;
    }

    static PhotoDecoding Jpeg(byte[] file, int maxSide, string name)
    {
        if (LibraryProblem.Value is { } problem) throw new PhotoException(problem);
        byte* error = stackalloc byte[ErrorSize];
        error[0] = 0;
        // The decoder keeps reading where the header was found: the bytes must not move until it is done.
        var pinned = GCHandle.Alloc(file, GCHandleType.Pinned);
        IntPtr photo = IntPtr.Zero;
        try
        {
            int code = PhotoNative.uav_photo_open((byte*)pinned.AddrOfPinnedObject(), (nuint)file.Length, maxSide, MaxPixels, out photo,
                out int width, out int height, out int sourceWidth, out int sourceHeight, error, ErrorSize);
            if (code < 0) throw Failure(code, error);
            MipRows rows;
            try { rows = new MipRows(width, height); }
            catch (OutOfMemoryException) { throw new PhotoException("there is not enough memory for it"); }
            IntPtr opened = photo;
            GCHandle held = pinned;
            Task decode = Task.Run(() => ReadJpeg(held, opened, rows));
            photo = IntPtr.Zero;
            pinned = default;
            return new PhotoDecoding(NewTexture(rows, name), sourceWidth, sourceHeight, Task.WhenAll(decode, Task.Run(() => MakeLevels(rows, decode))));
        }
        finally
        {
            if (photo != IntPtr.Zero) PhotoNative.uav_photo_close(photo);
            if (pinned.IsAllocated) pinned.Free();
        }
    }

    static void ReadJpeg(GCHandle file, IntPtr photo, MipRows rows)
    {
        byte* error = stackalloc byte[ErrorSize];
        error[0] = 0;
        int code;
        try
        {
            fixed (byte* rgba = rows.Level(0))
            fixed (int* done = &rows.TopRowsCounter)
                code = PhotoNative.uav_photo_read(photo, rgba, 1, done, error, ErrorSize);
        }
        finally
        {
            PhotoNative.uav_photo_close(photo);
            file.Free();
        }
        if (code < 0) throw Failure(code, error);
        rows.TopRowsDone(rows.height);
    }

    /// <summary>The smaller levels, made behind the decoder as its rows come, and finished after its last.</summary>
    static void MakeLevels(MipRows rows, Task decoding)
    {
        while (!decoding.IsCompleted)
            if (!rows.Cascade()) Thread.Sleep(1);
        if (!decoding.IsCompletedSuccessfully) return;
        while (!rows.Complete) rows.Cascade();
    }

    static PhotoDecoding Png(byte[] file, int maxSide, string name)
    {
        var decoded = new Texture2D(1, 1);
        if (!decoded.LoadImage(file, maxSide, out int sourceWidth, out int sourceHeight))
            throw new PhotoException(ImageConversion.TryReadSize(file, out int w, out int h) && w > 0 && h > 0 && (long)w * h > MaxPixels
                ? $"{w}x{h} is too large to show"
                : "the PNG picture is damaged");
        var rows = new MipRows(decoded.width, decoded.height);
        decoded.GetRawTextureData().CopyTo(rows.Level(0), 0);
        rows.TopRowsDone(rows.height);
        return new PhotoDecoding(NewTexture(rows, name), sourceWidth, sourceHeight, Task.Run(() => MakeLevels(rows, Task.CompletedTask)));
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
