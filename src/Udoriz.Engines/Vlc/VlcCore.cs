using System.Diagnostics;
using LibVLCSharp.Shared;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Av;

namespace Udoriz.Engines.Vlc;

/// <summary>
/// The process's one libVLC, made on first use: it opens no windows of its own, draws no titles,
/// on-screen messages or subtitles into pictures, and its log reaches ours tidied.
/// </summary>
internal static class VlcCore
{
    static readonly object gate = new();
    static readonly NativeLogFilter filter = new("libVLC");
    static readonly Stopwatch clock = Stopwatch.StartNew();
    static LibVLC? instance;
    static string? failure;
    static EngineLog? sink;
    // The file the next open may find opened ahead (set by Preload, cleared by that open), and its media once made.
    static string? preparing;
    static Media? prepared;

    /// <summary>Added to the instance's options when it is made; the benchmarks turn pacing off with these.</summary>
    internal static string[] ExtraOptions { get; set; } = [];

    /// <summary>libVLC's own messages go to this log from now on (players made later redirect them to theirs).</summary>
    public static void LogTo(EngineLog? log)
    {
        Volatile.Write(ref sink, log);
        // libVLC's decoders are FFmpeg's: their lines belong with libVLC's own.
        FfmpegLog.RouteTo(log);
    }

    /// <summary>
    /// Makes the instance on a worker now (loading libVLC and its plug-ins takes a tenth of a
    /// second), so the first player, made while the window opens or a frame later, finds it ready.
    /// </summary>
    public static void Preload() => _ = Task.Run(() =>
    {
        Get(out _);
        // The first player routes FFmpeg's log (libVLC's decoders share it) through our native library.
        FfmpegLog.LoadAhead();
    });

    /// <summary>
    /// As <see cref="Preload()"/>, and when <paramref name="file"/> is a file on this machine, opens
    /// its media there too and starts libVLC's local parse (a few tens of milliseconds), so the
    /// next open of that file, made once the scene loaded, finds it parsed and plays in its first frame.
    /// </summary>
    public static void Preload(string? file, int parseTimeoutMilliseconds)
    {
        string? path = LocalPathOf(file);
        if (path is null) { Preload(); return; }
        lock (gate)
        {
            Close(prepared);
            (preparing, prepared) = (path, null);
        }
        _ = Task.Run(() =>
        {
            lock (gate)
            {
                // An open that came first opened the file itself.
                if (Get(out _) is not LibVLC vlc || preparing != path) return;
                try
                {
                    var media = new Media(vlc, path, FromType.FromPath);
                    media.Parse(MediaParseOptions.ParseLocal, parseTimeoutMilliseconds)
                        .ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
                    prepared = media;
                }
                catch (Exception)
                {
                    // The open makes its own media and says what is wrong with it.
                }
            }
            FfmpegLog.LoadAhead();
        });
    }

    /// <summary>Whether a media opened ahead waits for its open.</summary>
    internal static bool HasPrepared
    {
        get { lock (gate) return prepared is not null; }
    }

    /// <summary>A full path for a plain path or "file://" address of an existing file; null for anything else.</summary>
    static string? LocalPathOf(string? file)
    {
        if (string.IsNullOrWhiteSpace(file)) return null;
        try
        {
            string path = !VlcSession.HasScheme(file) ? Path.GetFullPath(file)
                : file.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? new Uri(file).LocalPath : "";
            return path.Length > 0 && File.Exists(path) ? path : null;
        }
        catch (Exception e) when (e is ArgumentException or UriFormatException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    /// <summary>
    /// The media opened ahead for this full path, its parse started, or null. The first open of
    /// a local file after <see cref="Preload(string?, int)"/> asks: a media of another file is closed.
    /// </summary>
    public static Media? TakePrepared(string fullPath)
    {
        lock (gate)
        {
            Media? media = prepared;
            bool same = preparing == fullPath;
            (preparing, prepared) = (null, null);
            if (same) return media;
            Close(media);
            return null;
        }
    }

    /// <summary>Stops a media's parse and frees it on a worker.</summary>
    static void Close(Media? media)
    {
        if (media is null) return;
        _ = Task.Run(() =>
        {
            VlcSession.StopParse(media);
            media.Dispose();
        });
    }

    /// <summary>The shared instance, or null with the reason when libVLC cannot start on this machine.</summary>
    public static LibVLC? Get(out string error)
    {
        lock (gate)
        {
            if (instance is null && failure is null)
            {
                try
                {
                    // Before the first decoder allocates its pictures.
                    NativeHeap.KeepLargeBlocksApart();
                    Core.Initialize();
                    var made = new LibVLC([.. Options(HasSoundDevice()), .. ExtraOptions]);
                    made.Log += OnLog;
                    instance = made;
                }
                catch (Exception e)
                {
                    failure = $"libVLC could not start: {e.Message}";
                }
            }
            error = failure ?? "";
            return instance;
        }
    }

    internal static string[] Options(bool soundDevice)
    {
        var options = new List<string>
        {
            // The engine's window talks to X from other threads; libVLC must not.
            "--no-xlib",
            "--no-video-title-show", "--no-osd",
            // Subtitles are ours to draw in each eye (the subtitle texture, the app's labels); libVLC would burn them into the picture.
            // Its sub-pictures off do not always keep a selected track out, so none is ever selected.
            "--no-spu", "--no-sub-autodetect-file",
            "--no-stats", "--no-snapshot-preview", "--no-lua",
        };
        // Without a device every audio block would fail again, loudly; a silent output keeps tracks and timing.
        if (!soundDevice) options.Add("--aout=adummy");
        return options.ToArray();
    }

    /// <summary>A PulseAudio or PipeWire server, or an ALSA playback device.</summary>
    internal static bool HasSoundDevice()
    {
        try
        {
            if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return true;
            string? runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
            if (!string.IsNullOrEmpty(runtime)
                && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
                return true;
            return Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    static void OnLog(object? sender, LogEventArgs e)
    {
        EngineLog? log = Volatile.Read(ref sink);
        if (log is null) return;
        string? line = filter.Line(e.Level >= LogLevel.Warning, e.Module, e.Message, clock.ElapsedMilliseconds);
        if (line is null) return;
        if (e.Level == LogLevel.Error) log.Error(line);
        else log.Warning(line);
    }
}
