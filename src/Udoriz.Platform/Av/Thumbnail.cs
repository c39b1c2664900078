namespace Udoriz.Platform.Av;

/// <summary>A small picture: RGBA rows, top first.</summary>
public sealed record ThumbnailPicture(int Width, int Height, byte[] Rgba)
{
    /// <summary>The same rows bottom first, as textures take them.</summary>
    public byte[] BottomUp()
    {
        int row = Width * 4;
        byte[] flipped = new byte[Rgba.Length];
        for (int y = 0; y < Height; y++)
            Buffer.BlockCopy(Rgba, y * row, flipped, (Height - 1 - y) * row, row);
        return flipped;
    }
}

/// <summary>Makes the small picture of a local video or photo file through the native library.</summary>
public static unsafe class Thumbnail
{
    /// <summary>The box a picture is fitted into, keeping its shape.</summary>
    public const int MaxWidth = 320, MaxHeight = 180;

    /// <summary>
    /// How far into a video its picture is taken at most; short clips use a tenth of their length,
    /// which gets past a fade from black without leaving the clip.
    /// </summary>
    public static readonly TimeSpan MaxOffset = TimeSpan.FromSeconds(5);

    /// <summary>
    /// Decodes one picture of <paramref name="path"/>; blocks for as long as that takes, so it belongs
    /// on a worker thread. Throws <see cref="AvException"/> for a file that has none, and
    /// <see cref="DllNotFoundException"/> without the native library.
    /// </summary>
    public static ThumbnailPicture Make(string path, int maxWidth = MaxWidth, int maxHeight = MaxHeight)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Path.IsPathFullyQualified(path)) throw new ArgumentException("a thumbnail needs a full path", nameof(path));
        CheckLibrary();
        byte[] rgba = new byte[maxWidth * maxHeight * 4];
        int width, height, n;
        fixed (byte* p = rgba)
            n = UavNative.uav_thumbnail(path, maxWidth, maxHeight, (long)MaxOffset.TotalMilliseconds, p, rgba.Length, out width, out height);
        if (n < 0) throw new AvException(n, "no picture");
        return new ThumbnailPicture(width, height, n == rgba.Length ? rgba : rgba[..n]);
    }

    static readonly Lazy<string?> VersionProblem = new(() =>
    {
        _ = UavLibrary.Default.Handle;
        return UavNative.uav_version() == UavNative.ApiVersion ? null
            : $"{UavLibrary.FileName} is of another version than the program: rebuild it with scripts/setup.sh --force";
    });

    internal static void CheckLibrary()
    {
        if (VersionProblem.Value is { } problem) throw new DllNotFoundException(problem);
    }
}
