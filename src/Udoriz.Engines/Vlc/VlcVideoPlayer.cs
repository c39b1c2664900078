using System.Diagnostics;
using LibVLCSharp.Shared;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Subtitles;

using Udoriz.Platform.Video;

namespace Udoriz.Engines.Vlc;

/// <summary>
/// The full player's plug-in over libVLC. Calls come from the main thread and never throw: a
/// failure is logged and answered like a file that cannot be played (state 6). Decoding runs
/// on libVLC's threads into frame sets of our own; "Render" turns the newest into the texture.
/// </summary>
public sealed partial class VlcVideoPlayer : IVideoPlayer
{
    const int LocalParseTimeoutMilliseconds = 5000;
    const int NetworkParseTimeoutMilliseconds = 10000;
    const int DefaultWidth = 800, DefaultHeight = 600;

    readonly EngineLog? log;
    readonly BackgroundWork background;
    readonly WakeSignal? wake;
    readonly VideoTextures textures = new();
    readonly VideoSubtitles subtitles;
    readonly PlaybackClock clock = new();
    readonly Func<ISubtitleTrackReader>? trackReaders;
    VlcSession? session;
    string? openFailure;
    bool started, playingSeen, endSeen, parseLogged, defaultResolution;
    float? pendingSeek;
    long playTimestamp;

    int networkCacheMilliseconds = -1;
    bool hardwareDecoding = true, resampleAudio = true;
    string encoding = "";
    float rate = 1f, volume = 1f, qualityFraction = 1f;
    int subtitleTrack = -1;
    // Whether this open has a subtitle source chosen (a track, a file or none on purpose).
    bool subtitleChosen, noReaderLogged;
    TrackList audioList = TrackList.None, subtitleList = TrackList.None;

    /// <summary>Logs and closes in the background as the context says; reads embedded subtitle tracks with the given readers (none: not shown).</summary>
    public VlcVideoPlayer(PluginContext context, Func<ISubtitleTrackReader>? subtitleReaders = null)
    {
        log = context.Log;
        background = context.Background;
        wake = context.Wake;
        trackReaders = subtitleReaders;
        subtitles = new VideoSubtitles(log);
    }

    // ---- for the probe and tests; not part of the plug-in's surface ----

    /// <summary>Pictures libVLC handed over since the open.</summary>
    public int FramesDelivered => session?.Frames.FramesDelivered ?? 0;

    /// <summary>Pictures "Render" put into the texture since the open; fewer than delivered when the main loop fell behind.</summary>
    public int FramesShown { get; private set; }

    /// <summary>Milliseconds from "Play" to the first picture, or -1.</summary>
    public int MillisecondsToFirstFrame
    {
        get
        {
            long first = session?.Frames.FirstFrameTimestamp ?? 0;
            return first == 0 || playTimestamp == 0 ? -1 : (int)Stopwatch.GetElapsedTime(playTimestamp, first).TotalMilliseconds;
        }
    }

    /// <summary>The last thing that went wrong, in words, or null.</summary>
    public string? LastProblem { get; private set; }

    public string? FailureReason { get; private set; }

    /// <summary>The subtitle file named by "SetSubtitleFile", "" when none.</summary>
    public string SubtitleFile { get; private set; } = "";

    /// <summary>The subtitle track chosen by "SetSubtitleTrack" (-1: none).</summary>
    public int SubtitleTrack => subtitleTrack;

    internal VlcSession? Session => session;

    // ---- opening ----

    public void CreateMediaPlayer(string path)
    {
        UnLoad();
        FailureReason = null;
        if (string.IsNullOrWhiteSpace(path))
        {
            FailOpen("no file or address was given");
            return;
        }
        try
        {
            LibVLC? vlc = VlcCore.Get(out string error);
            if (vlc is null)
            {
                FailOpen(error);
                return;
            }
            VlcCore.LogTo(log);
            var options = new[] { CacheOption, EncodingOption, ResampleOption, HardwareOption }.OfType<string>();
            clock.Reset();
            session = new VlcSession(vlc, path, new VlcFrames(qualityFraction, wake), options);
        }
        catch (Exception e)
        {
            session = null;
            FailOpen($"cannot open {path}: {e.Message}");
        }
    }

    void FailOpen(string message)
    {
        openFailure = message;
        FailureReason = "it cannot be opened";
        Problem(message);
    }

    public void ParseMedia() => Try("parsing", () => session?.StartParse(network: false, LocalParseTimeoutMilliseconds));

    public bool ParseMediaNetwork()
    {
        if (session is null) return false;
        return Try("parsing", () => session.StartParse(network: true, NetworkParseTimeoutMilliseconds));
    }

    public bool IsParsed()
    {
        if (session is null) return true;
        try
        {
            if (!session.ParseFinished) return false;
            if (!parseLogged && session.ParseStatus is not MediaParsedStatus.Done)
                log?.Info($"video: parsing {session.Name} ended {(session.ParseStatus == 0 ? "without an answer" : session.ParseStatus.ToString().ToLowerInvariant())}");
            parseLogged = true;
            return true;
        }
        catch (Exception e)
        {
            Problem($"parsing {session.Name}: {e.Message}");
            return true;
        }
    }

    // ---- playing ----

    public void Play() => Try("starting playback", () =>
    {
        if (session is null) return;
        MediaPlayer player = session.Player;
        if (!started)
        {
            if (session.Parsed is { Width: > 0 } p) session.Frames.SetVisibleSize(p.Width, p.Height);
            started = true;
            playTimestamp = Stopwatch.GetTimestamp();
            if (!player.Play()) Problem($"libVLC would not start {session.Name}");
            player.SetRate(rate);
            ApplyVolume();
            return;
        }
        switch (player.State)
        {
            case VLCState.Paused: player.SetPause(false); break;
            case VLCState.Ended or VLCState.Stopped or VLCState.Error:
                // An ended input only plays again from a stop; a stop of an ended one returns at once.
                player.Stop();
                playingSeen = endSeen = false;
                player.Play();
                break;
        }
    });

    public void Pause() => Try("pausing", () => { if (started) session!.Player.SetPause(true); });

    void ApplyVolume()
    {
        // Without a sound output libVLC has no volume to set; the value is kept and set again at play.
        if (started) session!.Player.Volume = (int)MathF.Round(volume * 100f);
    }

    public int GetState()
    {
        if (openFailure is not null) return PlayerState.Ended;
        if (session is null || !started) return PlayerState.Idle;
        try
        {
            int code = CodeOf(session.Player.State);
            if (code == PlayerState.Playing && !playingSeen)
            {
                // A file no demuxer can really read may pass through "playing" on its way to the
                // end; it is still opening until it shows a picture, a length or a running clock.
                if (!HasStarted(session)) return PlayerState.Opening;
                OnPlaying();
            }
            if (code == PlayerState.Ended && !endSeen) OnEnded();
            return code;
        }
        catch (Exception e)
        {
            Problem($"reading the state of {session.Name}: {e.Message}");
            return PlayerState.Ended;
        }
    }

    static bool HasStarted(VlcSession s) =>
        s.Frames.FramesDelivered > 0 || s.Player.Length > 0 || s.Player.Time > 0;

    internal static int CodeOf(VLCState state) => state switch
    {
        // Nothing yet, right after "Play", is the start of opening.
        VLCState.NothingSpecial or VLCState.Opening or VLCState.Buffering => PlayerState.Opening,
        VLCState.Playing => PlayerState.Playing,
        VLCState.Paused => PlayerState.Paused,
        _ => PlayerState.Ended,
    };

    void OnPlaying()
    {
        playingSeen = true;
        MediaPlayer player = session!.Player;
        if (pendingSeek is float f) player.Position = f;
        pendingSeek = null;
        ApplyVolume();
    }

    void OnEnded()
    {
        endSeen = true;
        VlcSession s = session!;
        bool played = playingSeen || s.Frames.FramesDelivered > 0;
        if (played && !s.ErrorReported)
        {
            log?.Info($"video: {s.Name} ended");
            return;
        }
        if (played)
        {
            FailureReason = "it broke off while playing";
            Problem($"{s.Name} broke off while playing");
            return;
        }
        string why = s.ParseStatus switch
        {
            MediaParsedStatus.Failed => "it cannot be read",
            MediaParsedStatus.Timeout => "reading it took too long",
            _ when s.Parsed is { Audio.Count: 0, Width: 0 } => "no audio or video was found in it",
            _ => "libVLC could not decode it",
        };
        FailureReason = why;
        Problem($"cannot play {s.Name}: {why}");
    }

    public bool UnLoad()
    {
        VlcSession? closing = session;
        session = null;
        openFailure = null;
        started = playingSeen = endSeen = parseLogged = false;
        pendingSeek = null;
        playTimestamp = 0;
        FramesShown = 0;
        audioList = subtitleList = TrackList.None;
        subtitles.Use(null);
        subtitleChosen = false;
        SubtitleFile = "";
        try { if (closing is not null) background.Track("closing " + closing.Name, closing.CloseInBackground(log)); }
        catch (Exception e) { log?.Warning($"video: closing {closing!.Name}: {e.Message}"); }
        try { textures.Release(); }
        catch (Exception e) { log?.Warning($"video: freeing the textures: {e.Message}"); }
        return true;
    }

    public int GetDuration()
    {
        if (session is null) return 0;
        try
        {
            long length = started ? session.Player.Length : -1;
            if (length > 0) return (int)Math.Min(length, int.MaxValue);
            return session.Parsed?.DurationMilliseconds ?? 0;
        }
        catch (Exception e)
        {
            Problem($"reading the duration: {e.Message}");
            return 0;
        }
    }

    public float GetSeekPosition()
    {
        if (pendingSeek is float f) return f;
        if (session is null || !started) return 0f;
        try
        {
            MediaPlayer player = session.Player;
            long length = player.Length;
            return length > 0 ? Math.Clamp((float)ClockMs(player) / length, 0f, 1f) : Math.Max(0f, player.Position);
        }
        catch (Exception e)
        {
            Problem($"reading the position: {e.Message}");
            return 0f;
        }
    }

    public void SetSeekPosition(float fraction)
    {
        float f = float.IsNaN(fraction) ? 0f : Math.Clamp(fraction, 0f, 1f);
        if (session is null) return;
        Try("seeking", () =>
        {
            if (started && session.Player.State is VLCState.Playing or VLCState.Paused) session.Player.Position = f;
            else pendingSeek = f;
        });
    }

    /// <summary>The size of the picture in the texture (after "SetQualityReduction"), as negotiated or as the parse says.</summary>
    public int GetVideoWidth() => VideoSize().width;

    public int GetVideoHeight() => VideoSize().height;

    (int width, int height) VideoSize()
    {
        if (session?.Frames.Layout is PlaneLayout l) return (l.Width, l.Height);
        try
        {
            if (session?.Parsed is { Width: > 0 } p) return PlaneLayout.Reduced(p.Width, p.Height, session.Frames.QualityFraction);
        }
        catch (Exception e) { Problem($"reading the video size: {e.Message}"); }
        return defaultResolution ? (DefaultWidth, DefaultHeight) : (0, 0);
    }

    // ---- pictures ----

    public bool Render()
    {
        if (session is null) return false;
        try
        {
            textures.EnsureSubtitles();
            if (session.Frames.TakeNewest() is FrameSet frame)
            {
                textures.Show(frame);
                FramesShown++;
            }
            if (subtitles.Update(SubtitleClock()))
            {
                (int w, int h) = VideoSize();
                textures.DrawSubtitles(subtitles.Current, w >= 1 && h >= 1 ? (float)w / h : 0f);
            }
            return textures.HasPicture;
        }
        catch (Exception e)
        {
            Problem($"showing a picture of {session.Name}: {e.Message}");
            return false;
        }
    }

    /// <summary>The playing position in milliseconds for the subtitles; -1 before playback, which no cue covers.</summary>
    long SubtitleClock()
    {
        if (!started || !subtitles.HasSource) return -1;
        if (pendingSeek is float f) return (long)(f * GetDuration());
        return ClockMs(session!.Player);
    }

    long ClockMs(MediaPlayer player) =>
        clock.Read(player.Time, player.IsPlaying, rate, System.Diagnostics.Stopwatch.GetTimestamp());

    public int GetTextureHandle() => textures.PictureHandle;

    public int GetSubtitleTextureHandle() => textures.SubtitleHandle;

    // ---- failures ----

    void Problem(string message)
    {
        LastProblem = message;
        log?.Warning("video: " + message);
    }

    bool Try(string what, Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e)
        {
            Problem($"{what}{(session is null ? "" : " " + session.Name)}: {e.Message}");
            return false;
        }
    }
}
