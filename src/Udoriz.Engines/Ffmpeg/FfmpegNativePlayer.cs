using System.Diagnostics;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Av;
using Udoriz.Platform.Launcher;
using Udoriz.Platform.Video;

namespace Udoriz.Engines.Ffmpeg;

/// <summary>How a lite plug-in plays: with sound (when the machine has a device), how long a read may wait for data.</summary>
public sealed record LiteOptions
{
    /// <summary>Sound through the audio device; off, or without a device, a silent clock times the pictures.</summary>
    public bool Sound { get; init; } = true;
    /// <summary>How long opening or reading may go without data before it fails.</summary>
    public TimeSpan ReadTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>For the benchmarks: no clock; every picture goes as soon as the main thread took the one before.</summary>
    public bool Untimed { get; init; }
    /// <summary>For tests: the sound is decoded and pulled through the library's device callback by the caller, not by a device.</summary>
    internal bool SoundPulledByCaller { get; init; }
}

/// <summary>
/// The lite player's plug-in over the native library's FFmpeg player: demuxing and decoding
/// on the library's threads, pictures written straight into the shared frame exchange, sound
/// pulled by the audio device, the status and error codes of the platform's media player. Every
/// call comes from the main thread and none throws; a failure is logged (<c>lite: …</c>) and
/// answered with the error status.
/// </summary>
public sealed class FfmpegNativePlayer : INativePlayer
{
    static int managers;

    readonly EngineLog? log;
    readonly BackgroundWork background;
    readonly WakeSignal? wake;
    readonly LiteOptions options;
    readonly VideoTextures textures = new();
    IntPtr native;
    LiteFrames? frames;
    string fileName = "";
    // The name of the loaded file, for the log.
    string loaded = "";
    // A load refused before the native player had it: the extra code.
    int refused;
    int lastStatus = MEDIAPLAYER_STATE.NOT_READY;
    Texture2D? target;
    FrameSet? pending;
    long playTimestamp;
    bool soundNoted;

    public FfmpegNativePlayer(PluginContext context, LiteOptions? options = null)
    {
        log = context.Log;
        background = context.Background;
        wake = context.Wake;
        this.options = options ?? new LiteOptions();
    }

    // ---- for the probe, tests and benchmarks; not part of the plug-in's surface ----

    /// <summary>Pictures the decoder gave, handed to the exchange, and dropped for coming late, since the load.</summary>
    public long FramesDecoded => Stats().Decoded;
    public long FramesDelivered => Stats().Published;
    public long FramesLate => Stats().Late;

    /// <summary>Pictures handed over while the one before was still not taken, since the load (the main loop was too slow for them).</summary>
    public int FramesReplaced => frames?.Replaced ?? 0;

    /// <summary>Pictures "UpdateVideoTexture" put into the texture since the load.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Picture time minus the playing position at each picture put into the texture, in ms.</summary>
    public List<double> AvOffsets { get; } = new();

    /// <summary>Whether the file's sound plays on a device (else a silent clock runs).</summary>
    public bool HasSound => native != IntPtr.Zero && PlayerNative.uav_player_has_audio(native) != 0;

    /// <summary>Milliseconds from the first "Play" to the first picture handed over, or -1.</summary>
    public int MillisecondsToFirstFrame
    {
        get
        {
            long first = Stats().FirstPictureMicroseconds;
            if (first == 0 || playTimestamp == 0) return -1;
            long play = playTimestamp / (Stopwatch.Frequency / 1_000_000);
            return (int)Math.Max(0, (first - play) / 1000);
        }
    }

    /// <summary>The picture "UpdateVideoTexture" put into the texture last (for tests: its planes stay put until the next).</summary>
    internal FrameSet? LastShown { get; private set; }

    /// <summary>The last failure in words, or null.</summary>
    public string? LastProblem { get; private set; }

    PlayerNative.Stats Stats()
    {
        if (native == IntPtr.Zero) return default;
        PlayerNative.uav_player_get_stats(native, out PlayerNative.Stats s);
        return s;
    }

    // ---- the plug-in ----

    public int InitNative(INativePlayer self) => Interlocked.Increment(ref managers);
    public void SetUnityActivity(object? activity) { }
    public void InitJniManager() { }
    public void SetSplitOBB(bool split, string? path) { }
    /// <summary>Kept for the device profile; the desktop decoder needs nothing of it.</summary>
    public void SetRockchip(bool rockchip) { }

    public void NDK_SetFileName(string name) => fileName = name ?? "";

    public bool Load()
    {
        Retire();
        refused = 0;
        lastStatus = MEDIAPLAYER_STATE.NOT_READY;
        string name = fileName.Trim();
        // Named in the log without a password the address may hold.
        loaded = HandOverMessage.ForLog(name);
        if (name.Length == 0) return Refuse(MEDIAPLAYER_ERROR.MEDIA_ERROR_IO, "no file or address was given");
        if (name.Contains("://", StringComparison.Ordinal) && !IsOpenable(name))
            return Refuse(MEDIAPLAYER_ERROR.MEDIA_ERROR_UNSUPPORTED, $"cannot open {loaded}: only files and http(s) addresses are played");
        try
        {
            PlayerNative.Require();
            // The decoder's own lines belong in this player's log, as libVLC's do in the full player's.
            FfmpegLog.RouteTo(log);
            int flags = options.Untimed ? PlayerNative.FlagUntimed : 0;
            if (options.SoundPulledByCaller) flags |= PlayerNative.FlagAudio;
            else if (options.Sound && !options.Untimed)
            {
                if (LiteAudio.Available(out string? problem)) flags |= PlayerNative.FlagAudio;
                else if (!soundNoted)
                {
                    soundNoted = true;
                    log?.Info($"lite: {problem}; pictures are timed by a silent clock");
                }
            }
            var sink = new LiteFrames(wake);
            IntPtr made = PlayerNative.uav_player_new(sink.Sink, flags);
            if (made == IntPtr.Zero)
            {
                sink.Dispose();
                return Refuse(MEDIAPLAYER_ERROR.MEDIA_ERROR_IO, $"cannot make a player for {loaded}");
            }
            native = made;
            frames = sink;
            AvOffsets.Clear();
            FramesShown = 0;
            playTimestamp = 0;
            PlayerNative.uav_player_set_volume(native, level);
            int result = PlayerNative.uav_player_load(native, name, (int)Math.Clamp(options.ReadTimeout.TotalMilliseconds, 1, int.MaxValue));
            if ((flags & PlayerNative.FlagAudio) != 0) PlayerNative.uav_player_audio_attach(native);
            if (result >= 0) return true;
            Failed();
            return false;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Refuse(MEDIAPLAYER_ERROR.MEDIA_ERROR_IO, e.Message);
        }
    }

    static bool IsOpenable(string name) =>
        name.StartsWith("http://", StringComparison.OrdinalIgnoreCase) || name.StartsWith("https://", StringComparison.OrdinalIgnoreCase)
        || name.StartsWith("file:", StringComparison.OrdinalIgnoreCase);

    bool Refuse(int extra, string why)
    {
        refused = extra;
        lastStatus = MEDIAPLAYER_STATE.ERROR;
        Problem(why);
        return false;
    }

    public int GetError() => GetErrorExtra() != 0 ? MEDIAPLAYER_ERROR.MEDIA_ERROR_UNKNOWN : 0;

    public int GetErrorExtra()
    {
        if (refused != 0) return refused;
        return native == IntPtr.Zero ? 0 : PlayerNative.uav_player_error(native, out _);
    }

    public void SetLooping(bool loop)
    {
        if (native != IntPtr.Zero) PlayerNative.uav_player_set_looping(native, loop ? 1 : 0);
    }

    public int GetStatus()
    {
        if (native == IntPtr.Zero) return refused != 0 ? MEDIAPLAYER_STATE.ERROR : MEDIAPLAYER_STATE.NOT_READY;
        int status = PlayerNative.uav_player_status(native);
        if (status != lastStatus)
        {
            // The player acts on a new status in this frame and on its pictures from the next: that one must come soon.
            wake?.Set();
            if (status == MEDIAPLAYER_STATE.ERROR) Failed();
            else if (status == MEDIAPLAYER_STATE.END) log?.Info($"lite: {loaded} ended");
            lastStatus = status;
        }
        return status;
    }

    /// <summary>Logs what the native player says went wrong, once per load.</summary>
    void Failed()
    {
        if (lastStatus == MEDIAPLAYER_STATE.ERROR) return;
        lastStatus = MEDIAPLAYER_STATE.ERROR;
        int extra = PlayerNative.uav_player_error(native, out int cause);
        Problem($"cannot play {loaded}: {PlayerNative.ErrorText(cause)} ({ExtraName(extra)})");
    }

    static string ExtraName(int extra) => extra switch
    {
        MEDIAPLAYER_ERROR.MEDIA_ERROR_IO => "MEDIA_ERROR_IO",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_MALFORMED => "MEDIA_ERROR_MALFORMED",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_UNSUPPORTED => "MEDIA_ERROR_UNSUPPORTED",
        MEDIAPLAYER_ERROR.MEDIA_ERROR_TIMED_OUT => "MEDIA_ERROR_TIMED_OUT",
        _ => extra.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };

    // ---- pictures ----

    public void SetUnityTexture(Texture2D texture) => target = texture;

    /// <summary>The pictures are made at the video's own size: there is no window to fit.</summary>
    public void SetWindowSize() { }

    public bool IsUpdateFrame()
    {
        pending ??= frames?.TakeNewest();
        return pending is not null;
    }

    public void UpdateVideoTexture()
    {
        if (pending is not { } frame || native == IntPtr.Zero) return;
        pending = null;
        try
        {
            textures.Show(frame);
            LastShown = frame;
            FramesShown++;
            if (frame.TimeMs >= 0 && AvOffsets.Count < 100_000)
                AvOffsets.Add(frame.TimeMs - PlayerNative.uav_player_position_ms(native));
            target?.UpdateExternalTexture((IntPtr)textures.PictureHandle);
        }
        catch (Exception e)
        {
            Problem($"showing a picture of {loaded}: {e.Message}");
        }
    }

    // ---- playing ----

    public void Play(int positionMs)
    {
        if (native == IntPtr.Zero) return;
        if (playTimestamp == 0) playTimestamp = Stopwatch.GetTimestamp();
        _ = PlayerNative.uav_player_play(native, Math.Max(0, positionMs));
        DropWaitingPicture();
    }

    /// <summary>After a seek, a stop or a new start, the picture from before it that waits is not shown.</summary>
    void DropWaitingPicture()
    {
        pending = null;
        _ = frames?.TakeNewest();
    }

    public void RePlay()
    {
        if (native != IntPtr.Zero) _ = PlayerNative.uav_player_resume(native);
    }

    public void Pause()
    {
        if (native != IntPtr.Zero) _ = PlayerNative.uav_player_pause(native);
    }

    public void Stop()
    {
        if (native == IntPtr.Zero) return;
        _ = PlayerNative.uav_player_stop(native);
        DropWaitingPicture();
    }

    public void UnLoad()
    {
        Retire();
        refused = 0;
        lastStatus = MEDIAPLAYER_STATE.NOT_READY;
    }

    public void Destroy()
    {
        UnLoad();
        try { textures.Release(); }
        catch (Exception e) { log?.Warning($"lite: freeing the textures: {e.Message}"); }
        target = null;
    }

    /// <summary>The native player stops and is freed on a worker the world waits for; its pictures go nowhere now.</summary>
    void Retire()
    {
        pending = null;
        if (native == IntPtr.Zero) return;
        IntPtr closing = native;
        LiteFrames sink = frames!;
        native = IntPtr.Zero;
        frames = null;
        sink.Stop();
        string what = loaded;
        try
        {
            background.Track("closing " + what, Task.Run(() =>
            {
                PlayerNative.uav_player_free(closing);
                sink.Dispose();
            }));
        }
        catch (Exception e) { log?.Warning($"lite: closing {what}: {e.Message}"); }
    }

    public int GetDuration() => native == IntPtr.Zero ? 0 : (int)Math.Clamp(PlayerNative.uav_player_duration_ms(native), 0, int.MaxValue);

    public float GetSeekPosition() => native == IntPtr.Zero ? 0f : (float)PlayerNative.uav_player_position_ms(native);

    public void SetSeekPosition(int positionMs)
    {
        if (native == IntPtr.Zero) return;
        PlayerNative.uav_player_seek(native, Math.Max(0, positionMs));
        DropWaitingPicture();
    }

    public int GetVideoWidth() => VideoSize().width;

    public int GetVideoHeight() => VideoSize().height;

    (int width, int height) VideoSize()
    {
        if (native == IntPtr.Zero) return (0, 0);
        PlayerNative.uav_player_video_size(native, out int w, out int h);
        return (w, h);
    }

    // Kept for the next load too.
    float level = 1f;

    public float GetVolume() => native == IntPtr.Zero ? level : PlayerNative.uav_player_volume(native);

    public void SetVolume(float volume)
    {
        level = float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : 0f;
        if (native != IntPtr.Zero) PlayerNative.uav_player_set_volume(native, level);
    }

    public void SetRate(float rate)
    {
        if (native != IntPtr.Zero) PlayerNative.uav_player_set_rate(native, rate);
    }

    void Problem(string message)
    {
        LastProblem = message;
        log?.Warning("lite: " + message);
    }
}
