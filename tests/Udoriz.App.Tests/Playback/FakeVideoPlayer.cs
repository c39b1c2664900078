using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Video;

namespace Udoriz.App.Tests.Playback;

/// <summary>A plug-in whose answers a test scripts; it records what it was told.</summary>
public sealed class FakeVideoPlayer : IVideoPlayer
{
    /// <summary>
    /// Holds commands in the order they came. Seeks and volumes go to their own lists instead, and
    /// questions about state, size or tracks leave no entry.
    /// </summary>
    public readonly List<string> Calls = new();
    public readonly List<float> SeeksSent = new();
    public readonly List<float> VolumesSent = new();

    public int State;
    /// <summary>What the plug-in says of a file that ended without playing.</summary>
    public string? Reason;
    public string? FailureReason => Reason;
    /// <summary>Decides the state each time it is asked, when set (overrides <see cref="State"/>).</summary>
    public Func<int>? StateScript;
    /// <summary>
    /// Setting this to false keeps IsParsed at no however often it is asked.
    /// </summary>
    public bool Parsed = true;
    /// <summary>Parsing runs on the plug-in's thread: the first asks after it starts still say no.</summary>
    public int ParseAsks = 1;
    bool parsing;
    public int Width = 640, Height = 360, Duration = 10_000;
    public float Position;
    public float Volume = 0.8f;
    /// <summary>
    /// Is only the answer UnLoad gives; Unloaded turns true even when the answer is false.
    /// </summary>
    public bool UnloadAnswer = true;
    public bool Unloaded;
    public int[] AudioIds = { -1, 1 };
    public string[] AudioNames = { "Disable", "Track 1" };
    public int[] SubtitleIds = Array.Empty<int>();
    public string[] SubtitleNames = Array.Empty<string>();
    public int TextureHandle = 7, SubtitleTextureHandle = 8;
    public bool SubtitlesAreReady;
    public string? CreatedWith, Chroma, SubtitleFile;
    /// <summary>
    /// Starts at -1 so that a cache of 0, which is a value the player can send, differs from never
    /// having been told.
    /// </summary>
    public int NetworkCacheMs = -1;

    void Note(string call) => Calls.Add(call);

    public void Initialise(object? activity) => Note("Initialise");
    public void ResampleAudio(bool resample) => Note($"ResampleAudio {resample}");
    public void SetNetworkCache(int milliseconds) { NetworkCacheMs = milliseconds; Note("SetNetworkCache"); }
    public bool SetEncoding(string encoding) { Note($"SetEncoding {encoding}"); return true; }
    public void SetOptions(string chroma) { Chroma = chroma; Note($"SetOptions {chroma}"); }
    public void CreateMediaPlayer(string path) { CreatedWith = path; Note("CreateMediaPlayer"); }
    public void SetHWAcceleration(int mode) => Note($"SetHWAcceleration {mode}");
    public void ParseMedia() { Note("ParseMedia"); parsing = true; }
    public bool ParseMediaNetwork() { Note("ParseMediaNetwork"); parsing = true; return true; }
    public bool IsParsed() => parsing && Parsed && ParseAsks-- <= 0;
    public int GetState() => StateScript?.Invoke() ?? State;
    public void SetDefaultResolution() { Note("SetDefaultResolution"); Width = 800; Height = 600; }
    public void SetRate(float rate) => Note($"SetRate {rate}");
    public void SetQualityReduction(float fraction) => Note($"SetQualityReduction {fraction}");
    public void Play() { Note("Play"); if (StateScript is null && State is PlayerState.Idle or PlayerState.Paused) State = PlayerState.Playing; }
    public void Pause() { Note("Pause"); State = PlayerState.Paused; }
    /// <summary>Where an unload closes in the background, and how long that takes (none: at once).</summary>
    public (BackgroundWork work, TimeSpan time)? ClosesSlowly;
    public Task? Closing;

    public bool UnLoad()
    {
        Note("UnLoad");
        Unloaded = true;
        if (ClosesSlowly is var (work, time)) Closing = work.Track("closing the fake plug-in", Task.Delay(time));
        return UnloadAnswer;
    }
    public int GetDuration() => Duration;
    public float GetSeekPosition() => Position;
    public void SetSeekPosition(float fraction) => SeeksSent.Add(fraction);
    /// <summary>When set, answers width reads by their 1-based count.</summary>
    public Func<int, int>? WidthByRead;
    int widthReads;
    public int GetVideoWidth() => WidthByRead?.Invoke(++widthReads) ?? Width;
    public int GetVideoHeight() => Height;
    public float GetVolume() => Volume;
    public void SetVolume(float volume) => VolumesSent.Add(volume);
    public int GetAudioTracks() => AudioIds.Length;
    public bool CheckTracksIds() => AudioIds.Length > 0;
    public int[] GetTracksIds() => AudioIds;
    public string[] GetTracksDescription() => AudioNames;
    public bool SetAudioTrack(int id) { Note($"SetAudioTrack {id}"); return true; }
    public int GetSubtitleTracks() => SubtitleIds.Length;
    public int[] GetSubtitleTracksIds() => SubtitleIds;
    public string[] GetSubtitleTracksDescription() => SubtitleNames;
    public bool SetSubtitleTrack(int id) { Note($"SetSubtitleTrack {id}"); return true; }
    public bool SetSubtitleFile(string path) { SubtitleFile = path; Note("SetSubtitleFile"); return true; }
    public bool SubtitlesReady() => SubtitlesAreReady;
    public bool Render() => true;
    public int GetTextureHandle() => TextureHandle;
    public int GetSubtitleTextureHandle() => SubtitleTextureHandle;
}
