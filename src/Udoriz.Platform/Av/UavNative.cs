using System.Runtime.InteropServices;

namespace Udoriz.Platform.Av;

/// <summary>The flat C API of native/udoriz-av; only handles, numbers and byte buffers cross it.</summary>
internal static unsafe partial class UavNative
{
    public const string Library = "udoriz-av";

    /// <summary>The API version this side was written for; the library's must match.</summary>
    public const int ApiVersion = 4;

    public const int KindVideo = 1, KindAudio = 2, KindSubtitle = 3;
    public const int CueText = 1, CuePicture = 2;

    public const int ErrCancelled = -0x4c4e4143;
    public const int ErrTimeout = -0x54554f54;
    /// <summary>FFmpeg's AVERROR_STREAM_NOT_FOUND: the file has no stream of the kind asked for.</summary>
    public const int ErrStreamNotFound = -0x525453f8;

    [LibraryImport(Library)] public static partial int uav_version();
    [LibraryImport(Library)] public static partial UavSourceHandle uav_new();
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int uav_open(UavSourceHandle s, string url, int timeoutMs);
    [LibraryImport(Library)] public static partial void uav_cancel(UavSourceHandle s);
    [LibraryImport(Library)] public static partial void uav_close(IntPtr s);
    [LibraryImport(Library)] public static partial int uav_error_text(int code, byte* buf, int size);

    [LibraryImport(Library)] public static partial int uav_stream_count(UavSourceHandle s);
    [LibraryImport(Library)] public static partial int uav_stream_kind(UavSourceHandle s, int index);
    [LibraryImport(Library)] public static partial int uav_stream_codec(UavSourceHandle s, int index, byte* buf, int size);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int uav_stream_tag(UavSourceHandle s, int index, string key, byte* buf, int size);

    [LibraryImport(Library)] public static partial int uav_sub_select(UavSourceHandle s, int ordinal);
    [LibraryImport(Library)] public static partial int uav_sub_next(UavSourceHandle s);
    [LibraryImport(Library)]
    public static partial int uav_sub_cue(UavSourceHandle s, out long startMs, out long endMs, out int width, out int height,
        out int x, out int y, out int frameWidth, out int frameHeight);
    [LibraryImport(Library)] public static partial int uav_sub_cue_text(UavSourceHandle s, byte* buf, int size);
    [LibraryImport(Library)] public static partial int uav_sub_cue_rgba(UavSourceHandle s, byte* buf, int size);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int uav_sub_ass_to_text(string assEvent, byte* buf, int size);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int uav_thumbnail(string path, int maxWidth, int maxHeight, long capMs, byte* buf, int size,
        out int width, out int height);

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int uav_layout(string path, out int split, out int rightFirst, out int projection, out int fovH, out int fovV,
        out int width, out int height);

    /// <summary>FFmpeg's log lines to <paramref name="route"/> (level, module, message); null gives them back to stderr.</summary>
    [LibraryImport(Library)]
    public static partial void uav_log_route(delegate* unmanaged[Cdecl]<int, byte*, byte*, void> route);

    public delegate int TextCall(byte* buf, int size);

    /// <summary>
    /// Runs a call that copies UTF-8 text out the way snprintf does, again with a larger buffer
    /// when the first was short; null when the call answers with a negative number.
    /// </summary>
    public static string? Text(TextCall call)
    {
        byte* small = stackalloc byte[512];
        int n = call(small, 512);
        if (n < 0) return null;
        if (n < 512) return System.Text.Encoding.UTF8.GetString(small, n);
        byte[] large = new byte[n + 1];
        fixed (byte* p = large)
        {
            n = call(p, large.Length);
            return n < 0 ? null : System.Text.Encoding.UTF8.GetString(p, Math.Min(n, large.Length - 1));
        }
    }

    public static string ErrorText(int code) => Text((b, n) => uav_error_text(code, b, n)) ?? $"error {code}";
}

/// <summary>An open or opening source of the native library; closing it frees everything it holds.</summary>
internal sealed class UavSourceHandle() : SafeHandle(IntPtr.Zero, ownsHandle: true)
{
    public override bool IsInvalid => handle == IntPtr.Zero;

    protected override bool ReleaseHandle()
    {
        UavNative.uav_close(handle);
        return true;
    }
}
