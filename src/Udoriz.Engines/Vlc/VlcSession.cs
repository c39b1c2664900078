using System.Diagnostics;
using LibVLCSharp.Shared;
using Udoriz.Engine;

using Udoriz.Platform.Video;

namespace Udoriz.Engines.Vlc;

/// <summary>
/// One opened media: libVLC's media and player, the frame sets its callbacks fill, and the
/// callbacks themselves, all kept alive together until libVLC has stopped calling them.
/// Everything here but the callbacks and <see cref="OnError"/> runs on the main thread.
/// </summary>
internal sealed class VlcSession
{
    /// <summary>How much longer than libVLC's own parse time-out a parse may take before it counts as failed.</summary>
    const int ParseGraceMilliseconds = 2000;
    /// <summary>How long closing waits for a parse it stopped to let go of the media.</summary>
    const int ParseStopWaitMilliseconds = 3000;

    public readonly string Name;
    public readonly Media Media;
    public readonly MediaPlayer Player;
    public readonly VlcFrames Frames;

    // Held here so the delegates libVLC calls outlive every call.
    readonly MediaPlayer.LibVLCVideoFormatCb format;
    readonly MediaPlayer.LibVLCVideoCleanupCb cleanup;
    readonly MediaPlayer.LibVLCVideoLockCb lockPicture;
    readonly MediaPlayer.LibVLCVideoUnlockCb unlockPicture;
    readonly MediaPlayer.LibVLCVideoDisplayCb display;

    long parseDeadline;
    bool parseAsked;
    // The media was opened ahead, its local parse already running.
    readonly bool parseAhead;

    /// <summary>The media was opened ahead by <see cref="VlcCore.Preload(string?, int)"/>.</summary>
    public bool OpenedAhead => parseAhead;
    ParsedMedia? parsed;
    TrackList? liveAudio, liveSubtitles;
    volatile bool errorReported;

    public VlcSession(LibVLC vlc, string pathOrUrl, VlcFrames frames, IEnumerable<string> options)
    {
        Name = pathOrUrl;
        Frames = frames;
        if (HasScheme(pathOrUrl)) Media = new Media(vlc, pathOrUrl, FromType.FromLocation);
        else
        {
            string path = Path.GetFullPath(pathOrUrl);
            // The file the program started with may be open and parsing already.
            Media? ahead = VlcCore.TakePrepared(path);
            parseAhead = ahead is not null;
            Media = ahead ?? new Media(vlc, path, FromType.FromPath);
        }
        try
        {
            foreach (string o in options) Media.AddOption(o);
            Player = new MediaPlayer(Media);
        }
        catch
        {
            Media.Dispose();
            throw;
        }
        format = frames.Format;
        cleanup = frames.Cleanup;
        lockPicture = frames.Lock;
        unlockPicture = frames.Unlock;
        display = frames.Display;
        Player.SetVideoFormatCallbacks(format, cleanup);
        Player.SetVideoCallbacks(lockPicture, unlockPicture, display);
        Player.EncounteredError += OnError;
    }

    /// <summary>"http://…", "file:///…", "smb://…"; anything else is a path on this machine.</summary>
    internal static bool HasScheme(string s)
    {
        int sep = s.IndexOf("://", StringComparison.Ordinal);
        return sep >= 2 && char.IsAsciiLetter(s[0]) && s[..sep].All(c => char.IsAsciiLetterOrDigit(c) || c is '+' or '-' or '.');
    }

    /// <summary>Set by libVLC's thread when the media failed; nothing else is touched there.</summary>
    public bool ErrorReported => errorReported;

    void OnError(object? sender, EventArgs e) => errorReported = true;

    /// <summary>Starts libVLC's parse once; asking again keeps the first one going.</summary>
    public void StartParse(bool network, int timeoutMilliseconds)
    {
        if (parseAsked) return;
        parseAsked = true;
        parseDeadline = Environment.TickCount64 + timeoutMilliseconds + ParseGraceMilliseconds;
        // A local parse started ahead is this one; a network parse asks for more and starts anew.
        if (parseAhead && !network) return;
        Task<MediaParsedStatus> parse = Media.Parse(network ? MediaParseOptions.ParseNetwork : MediaParseOptions.ParseLocal, timeoutMilliseconds);
        parse.ContinueWith(static t => _ = t.Exception, TaskContinuationOptions.OnlyOnFaulted);
    }

    /// <summary>True once the parse ended, whether it found anything, failed or ran out of time.</summary>
    public bool ParseFinished => parseAsked && (Media.ParsedStatus != 0 || Environment.TickCount64 > parseDeadline);

    public MediaParsedStatus ParseStatus => Media.ParsedStatus;

    /// <summary>What the parse found, read once it finished; null before.</summary>
    public ParsedMedia? Parsed
    {
        get
        {
            if (parsed is null && ParseFinished) parsed = Media.ParsedStatus == MediaParsedStatus.Done ? ParsedMedia.Read(Media) : ParsedMedia.Nothing;
            return parsed;
        }
    }

    /// <summary>
    /// Tracks as the playing media lists them, else the last list seen (libVLC empties its lists
    /// once playback ends), else the parse's.
    /// </summary>
    public TrackList AudioTracks(bool playing)
    {
        if (playing && TrackList.From(Player.AudioTrackDescription) is { Count: > 0 } live) liveAudio = live;
        return liveAudio ?? Parsed?.Audio ?? TrackList.None;
    }

    public TrackList SubtitleTracks(bool playing)
    {
        if (playing && TrackList.From(Player.SpuDescription) is { Count: > 0 } live) liveSubtitles = live;
        return liveSubtitles ?? Parsed?.Subtitles ?? TrackList.None;
    }

    /// <summary>Stops a parse still running and waits a while for it to let go of the media.</summary>
    internal static void StopParse(Media media)
    {
        if (media.ParsedStatus != 0) return;
        media.ParseStop();
        var waited = Stopwatch.StartNew();
        while (media.ParsedStatus == 0 && waited.ElapsedMilliseconds < ParseStopWaitMilliseconds) Thread.Sleep(10);
    }

    /// <summary>
    /// Stops and frees libVLC's side on a worker: stopping can take a while, and the frame sets
    /// and callbacks must live until it returned.
    /// </summary>
    public Task CloseInBackground(EngineLog? log)
    {
        Player.EncounteredError -= OnError;
        return Task.Run(() =>
        {
            try
            {
                Player.Stop();
                if (parseAsked || parseAhead) StopParse(Media);
                Player.Dispose();
                Media.Dispose();
            }
            catch (Exception e)
            {
                log?.Warning($"video: closing {Name}: {e.Message}");
            }
            GC.KeepAlive(this);
        });
    }
}
