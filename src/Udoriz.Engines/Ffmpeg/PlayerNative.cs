/*
 * Binds the native player library: a caller checks it with Require, creates a player around a Sink
 * of callbacks, then drives it by its IntPtr handle until uav_player_free. Pictures come back
 * through the Sink, which LiteFrames fills in, while sound is pulled through the address in
 * AudioCallback, which LiteAudio gives to raylib. The static constructor registers Resolve, so the
 * imports here and AudioCallback use the same handle from UavLibrary.Default.
 */
using System.Reflection;
using System.Runtime.InteropServices;
using Udoriz.Platform.Av;

namespace Udoriz.Engines.Ffmpeg;

/// <summary>The player functions of native/udoriz-av (udoriz_player.h); only handles, numbers and plane pointers cross.</summary>
internal static unsafe partial class PlayerNative
{
    const string Library = UavNative.Library;

    /// <summary>The player API version this side was written for; the library's must match.</summary>
    public const int ApiVersion = 1;

    /// <summary>
    /// Separate bits, so both fit in the flags of uav_player_new: 1 | 2 = 3.
    /// </summary>
    public const int FlagAudio = 1, FlagUntimed = 2;
    public const int ErrNotFile = -0x454c4946;
    /// <summary>
    /// LiteAudio opens its 32-bit stream with these values, and the native callback fills that
    /// stream without managed conversion, so they must agree with what the library writes.
    /// </summary>
    public const int AudioRate = 48000, AudioChannels = 2;

    /// <summary>
    /// Passed to native code as laid out here, so field order and signatures must match the C
    /// struct. Opaque carries LiteFrames' GCHandle, which must stay allocated until the player is
    /// freed, because each callback finds its object through it.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Sink
    {
        public IntPtr Opaque;
        public delegate* unmanaged<IntPtr, int, int, IntPtr*, int*, int> Acquire;
        public delegate* unmanaged<IntPtr, long, void> Publish;
        public delegate* unmanaged<IntPtr, int> Waiting;
    }

    /// <summary>
    /// The library writes these five longs in place, 40 bytes in this order; a field added on one
    /// side only would shift or overrun the rest.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Stats
    {
        public long Decoded, Published, Late, FirstPictureMicroseconds, AudioFrames;
    }

    [LibraryImport(Library)] public static partial int uav_player_api_version();
    [LibraryImport(Library)] public static partial IntPtr uav_player_new(in Sink sink, int flags);
    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int uav_player_load(IntPtr p, string url, int timeoutMs);
    [LibraryImport(Library)] public static partial int uav_player_status(IntPtr p);
    [LibraryImport(Library)] public static partial int uav_player_error(IntPtr p, out int cause);
    [LibraryImport(Library)] public static partial int uav_player_play(IntPtr p, long positionMs);
    [LibraryImport(Library)] public static partial int uav_player_resume(IntPtr p);
    [LibraryImport(Library)] public static partial int uav_player_pause(IntPtr p);
    [LibraryImport(Library)] public static partial int uav_player_stop(IntPtr p);
    [LibraryImport(Library)] public static partial void uav_player_seek(IntPtr p, long positionMs);
    [LibraryImport(Library)] public static partial double uav_player_position_ms(IntPtr p);
    [LibraryImport(Library)] public static partial long uav_player_duration_ms(IntPtr p);
    [LibraryImport(Library)] public static partial void uav_player_video_size(IntPtr p, out int width, out int height);
    [LibraryImport(Library)] public static partial int uav_player_has_audio(IntPtr p);
    [LibraryImport(Library)] public static partial void uav_player_set_volume(IntPtr p, float volume);
    [LibraryImport(Library)] public static partial float uav_player_volume(IntPtr p);
    [LibraryImport(Library)] public static partial void uav_player_set_rate(IntPtr p, float rate);
    [LibraryImport(Library)] public static partial void uav_player_set_looping(IntPtr p, int looping);
    [LibraryImport(Library)] public static partial void uav_player_get_stats(IntPtr p, out Stats stats);
    [LibraryImport(Library)] public static partial void uav_player_free(IntPtr p);
    [LibraryImport(Library)] public static partial void uav_player_audio_attach(IntPtr p);
    [LibraryImport(Library)] public static partial void uav_player_audio_callback(float* buffer, uint frames);

    /// <summary>The device callback's address, for the audio stream.</summary>
    public static IntPtr AudioCallback => NativeLibrary.GetExport(UavLibrary.Default.Handle, "uav_player_audio_callback");

    /// <summary>
    /// Loads the library (or throws <see cref="DllNotFoundException"/> saying what to do) and
    /// checks that it has this player API.
    /// </summary>
    public static void Require()
    {
        // Touched first so that a failed load surfaces with UavLibrary's own message; inside
        // Resolve that exception is swallowed.
        _ = UavLibrary.Default.Handle;
        if (uav_player_api_version() != ApiVersion)
            throw new DllNotFoundException($"{UavLibrary.FileName} is of another version than the program: rebuild it with scripts/setup.sh --force");
    }

    /// <summary>FFmpeg's or the library's own words for an error code.</summary>
    public static string ErrorText(int code) => code == ErrNotFile ? "Not a regular file" : UavNative.ErrorText(code);

    // This assembly's calls resolve through the same search as the platform's.
    static PlayerNative() => NativeLibrary.SetDllImportResolver(typeof(PlayerNative).Assembly, Resolve);

    /// <summary>
    /// The runtime accepts one resolver per assembly and throws on a second registration, so other
    /// imports in this assembly pass through here too.
    /// </summary>
    static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? path)
    {
        // Zero hands the name back to the runtime's default search, which throws its own
        // DllNotFoundException if that finds nothing.
        if (name != Library) return IntPtr.Zero;
        try { return UavLibrary.Default.Handle; }
        catch (DllNotFoundException) { return IntPtr.Zero; }
    }
}
