using Udoriz.Engine;

namespace Udoriz.Platform;

/// <summary>
/// The lite player's decoding plug-in ("com.EasyMovieTexture.NativePlayer"). Method names are
/// the plug-in's own; positions are milliseconds (set as int, read as float), durations whole
/// milliseconds, status and error codes those of <see cref="MEDIAPLAYER_STATE"/> and
/// <see cref="MEDIAPLAYER_ERROR"/>. Every call is made on the main thread and none blocks for
/// long: "Load" starts the opening, and the status says when it is done.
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
    /// <summary>Starts opening the file named last; false when it is refused at once ("GetError" and "GetErrorExtra" say why).</summary>
    bool Load();
    /// <summary><see cref="MEDIAPLAYER_ERROR.MEDIA_ERROR_UNKNOWN"/> once something failed, else 0.</summary>
    int GetError();
    /// <summary>What failed: one of the extra codes of <see cref="MEDIAPLAYER_ERROR"/>, else 0.</summary>
    int GetErrorExtra();
    void SetLooping(bool loop);
    int GetStatus();
    /// <summary>
    /// The texture the plug-in shows its pictures through, made by the player at the video's
    /// size. On the desktop the texture object itself is handed over (its GL name exists only
    /// once drawn); "UpdateVideoTexture" points it at the newest picture.
    /// </summary>
    void SetUnityTexture(Texture2D texture);
    void SetWindowSize();
    /// <summary>True when a picture came since the last "UpdateVideoTexture".</summary>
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
