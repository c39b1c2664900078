namespace Udoriz.Platform;

/// <summary>
/// The lite player's decoding plug-in ("com.EasyMovieTexture.NativePlayer"). Method names are
/// the plug-in's own; positions are milliseconds (set as int, read as float), durations whole
/// milliseconds, status and error codes those of <see cref="MEDIAPLAYER_STATE"/> and
/// <see cref="MEDIAPLAYER_ERROR"/>. Every call is made on the main thread.
/// </summary>
public interface INativePlayer
{
    /// <summary>Returns the plug-in's manager id.</summary>
    int InitNative(INativePlayer self);
    void SetUnityActivity(object? activity);
    void InitJniManager();
    void SetSplitOBB(bool split, string? path);
    void SetRockchip(bool rockchip);
    void NDK_SetFileName(string name);
    bool Load();
    int GetError();
    int GetErrorExtra();
    void SetLooping(bool loop);
    int GetStatus();
    /// <summary>Native id of the texture the plug-in draws into.</summary>
    void SetUnityTexture(int nativeId);
    void SetWindowSize();
    bool IsUpdateFrame();
    void UpdateVideoTexture();

    void Play(int positionMs);
    void RePlay();
    void Pause();
    void Stop();
    void UnLoad();
    void Destroy();
    int GetDuration();
    float GetSeekPosition();
    void SetSeekPosition(int positionMs);
    int GetVideoWidth();
    int GetVideoHeight();
    float GetVolume();
    void SetVolume(float volume);
    void SetRate(float rate);
}
