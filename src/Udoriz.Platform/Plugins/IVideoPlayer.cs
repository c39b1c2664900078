namespace Udoriz.Platform;

/// <summary>
/// The full player's decoding plug-in. Method names are the plug-in's own; positions are
/// fractions of the duration, durations whole milliseconds. Every call is made on the main
/// thread; the plug-in decodes on threads of its own and never blocks a call for long.
/// </summary>
public interface IVideoPlayer
{
    void Initialise(object? activity);
    void ResampleAudio(bool resample);
    /// <summary>Network cache in milliseconds.</summary>
    void SetNetworkCache(int milliseconds);
    /// <summary>Character set of text subtitles ("" for automatic).</summary>
    bool SetEncoding(string encoding);
    /// <summary>Chroma of the plug-in's texture: "YUY2", "RV16", "RV24" or "RV32".</summary>
    void SetOptions(string chroma);
    void CreateMediaPlayer(string path);
    /// <summary>1: hardware decoding where the machine has it; 0: software.</summary>
    void SetHWAcceleration(int mode);
    void ParseMedia();
    bool ParseMediaNetwork();
    bool IsParsed();
    int GetState();
    /// <summary>Why the file could not be played, in a few words ("it cannot be read"), once it has ended so; else null.</summary>
    string? FailureReason => null;
    /// <summary>From now on a size-less video reports 800 × 600.</summary>
    void SetDefaultResolution();
    void SetRate(float rate);
    /// <summary>Fraction of the video size to decode, 0 &lt; f ≤ 1.</summary>
    void SetQualityReduction(float fraction);

    void Play();
    void Pause();
    /// <summary>Stops decoding and frees every native resource.</summary>
    bool UnLoad();
    int GetDuration();
    float GetSeekPosition();
    void SetSeekPosition(float fraction);
    int GetVideoWidth();
    int GetVideoHeight();
    float GetVolume();
    void SetVolume(float volume);

    int GetAudioTracks();
    bool CheckTracksIds();
    int[] GetTracksIds();
    string[] GetTracksDescription();
    bool SetAudioTrack(int id);
    int GetSubtitleTracks();
    int[] GetSubtitleTracksIds();
    string[] GetSubtitleTracksDescription();
    bool SetSubtitleTrack(int id);
    bool SetSubtitleFile(string path);
    bool SubtitlesReady();

    /// <summary>Brings the newest decoded picture into the texture; true when there is a picture to show.</summary>
    bool Render();
    /// <summary>GL id of the video texture, 0 before the first picture.</summary>
    int GetTextureHandle();
    int GetSubtitleTextureHandle();
}
