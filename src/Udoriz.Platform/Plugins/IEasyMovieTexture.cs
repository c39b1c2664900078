using Udoriz.Engine;

namespace Udoriz.Platform;

/// <summary>
/// The alternate full player's decoding plug-in ("com.EasyMovieTexture.EasyMovieTexture").
/// Method names are the plug-in's own; positions are fractions of the duration, durations
/// whole milliseconds, states those of <see cref="PlayerState"/>. It draws each picture into the
/// texture it was given last. Every call is made on the main thread.
/// </summary>
public interface IEasyMovieTexture
{
    void SetUnityActivity(object? activity);
    void InitJniManager();
    /// <summary>Network cache in milliseconds.</summary>
    void SetNetworkCache(int milliseconds);
    /// <summary>The colour format to decode into: 0 RGB24, 1 RGB565, 2 YUY2.</summary>
    void SetOptions(int option);
    void NDK_SetFileName(string path);
    void CreateMediaPlayer(string path);
    void SetHWAcceleration(int mode);
    void ParseMedia();
    bool ParseMediaNetwork();
    int GetState();
    /// <summary>Why the file could not be played, in a few words, once it has ended so; else null.</summary>
    string? FailureReason => null;
    int GetAudioTracks();
    int[] GetTracksIds();
    string[] GetTracksDescription();
    bool SetAudioTrack(int id);
    /// <summary>
    /// The texture to draw the next picture into. The player and the plug-in share one process
    /// here, so the texture itself is handed over: its GL name exists only once it was drawn.
    /// </summary>
    void SetUnityTexture(Texture2D texture);
    void SetWindowSize();
    /// <summary>True when the texture last given does not show the newest picture yet.</summary>
    bool IsUpdateFrame();
    /// <summary>Draws the newest picture into the texture last given.</summary>
    void UpdateTexture();

    void Play();
    void Pause();
    bool UnLoad();
    int GetDuration();
    float GetSeekPosition();
    void SetSeekPosition(float fraction);
    int GetVideoWidth();
    int GetVideoHeight();
    float GetVolume();
    void SetVolume(float volume);
}
