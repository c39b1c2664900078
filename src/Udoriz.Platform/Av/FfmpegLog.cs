using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Udoriz.Engine;

namespace Udoriz.Platform.Av;

/// <summary>
/// FFmpeg's own lines ("get_buffer() failed", "decode_slice_header error" from the decoders
/// libVLC runs on FFmpeg too) go to our log, tidied and at their level, instead of stderr, which
/// stays the program's own; -v copies the log there as ever. Process-wide, like FFmpeg's log.
/// </summary>
public static unsafe class FfmpegLog
{
    const int ErrorLevel = 16; // AV_LOG_ERROR: also fatal and panic below it

    static readonly NativeLogFilter filter = new("FFmpeg");
    static readonly Stopwatch clock = Stopwatch.StartNew();
    static EngineLog? sink;
    static int routed;

    /// <summary>
    /// Loads the native library on the calling thread (a worker, while the window opens), so the
    /// first routing, on the main thread, finds it loaded. Routes nothing.
    /// </summary>
    public static void LoadAhead()
    {
        try
        {
            _ = UavLibrary.Default.Handle;
            _ = UavNative.uav_version();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // The first routing finds the same and leaves FFmpeg printing.
        }
    }

    /// <summary>
    /// FFmpeg's lines go to this log from now on (null drops them). Without the native library
    /// nothing is routed, and FFmpeg prints as it always did.
    /// </summary>
    public static void RouteTo(EngineLog? log)
    {
        Volatile.Write(ref sink, log);
        if (Interlocked.Exchange(ref routed, 1) != 0) return;
        try
        {
            _ = UavLibrary.Default.Handle;
            if (UavNative.uav_version() != UavNative.ApiVersion) throw new DllNotFoundException("another version");
            UavNative.uav_log_route(&OnLine);
            // Native threads may log while the runtime goes down: FFmpeg prints again by then.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => UavNative.uav_log_route(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Volatile.Write(ref routed, 0);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void OnLine(int level, byte* module, byte* message)
    {
        // Nothing may be thrown back into FFmpeg.
        try
        {
            if (Volatile.Read(ref sink) is not { } log) return;
            string? line = filter.Line(true, Marshal.PtrToStringUTF8((IntPtr)module), Marshal.PtrToStringUTF8((IntPtr)message), clock.ElapsedMilliseconds);
            if (line is null) return;
            if (level <= ErrorLevel) log.Error(line);
            else log.Warning(line);
        }
        catch (Exception) { }
    }
}
