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
    void SetOptions(int option);
    void NDK_SetFileName(string path);
    void CreateMediaPlayer(string path);
    void SetHWAcceleration(int mode);
    void ParseMedia();
    bool ParseMediaNetwork();
    int GetState();
    int GetAudioTracks();
    int[] GetTracksIds();
    string[] GetTracksDescription();
    bool SetAudioTrack(int id);
    /// <summary>Native id of the texture to draw the next picture into.</summary>
    void SetUnityTexture(int nativeId);
    void SetWindowSize();
    bool IsUpdateFrame();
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
