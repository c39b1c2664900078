using System.Runtime.InteropServices;
using Udoriz.Platform.Av;

namespace Udoriz.Platform.Photos;

/// <summary>The photo functions of native/udoriz-av (udoriz_photo.h): a JPEG in memory into RGBA rows.</summary>
internal static unsafe partial class PhotoNative
{
    const string Library = UavLibrary.PhotoLibrary;

    /// <summary>The photo API version this side was written for; the library's must match.</summary>
    public const int ApiVersion = 1;

    public const int ErrNotJpeg = -1, ErrCorrupt = -2, ErrTruncated = -3, ErrTooLarge = -4, ErrMemory = -5;

    [LibraryImport(Library)] public static partial int uav_photo_api_version();

    [LibraryImport(Library)]
    public static partial int uav_photo_open(byte* data, nuint size, int maxSide, long maxPixels, out IntPtr photo,
        out int width, out int height, out int sourceWidth, out int sourceHeight, byte* error, int errorSize);

    [LibraryImport(Library)] public static partial int uav_photo_read(IntPtr photo, byte* rgba, int bottomUp, int* rowsDone, byte* error, int errorSize);

    [LibraryImport(Library)] public static partial void uav_photo_close(IntPtr photo);
}
