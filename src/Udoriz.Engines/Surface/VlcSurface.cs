using Udoriz.Engine;
using Udoriz.Engines.Vlc;
using Udoriz.Platform;

namespace Udoriz.Engines.Surface;

/// <summary>
/// The alternate player's plug-in over the full player's engine, so over the process's one
/// libVLC: the same opening, states, positions and tracks, and the picture drawn into the
/// texture the player hands over. The engine converts each new picture once into its own
/// render texture; "drawing" it into the player's texture makes that texture show the render
/// texture's GL name, so the hand-over every frame copies no pixels. Calls never throw.
/// </summary>
public sealed class VlcSurface : IEasyMovieTexture
{
    /// <summary>The colour formats "SetOptions" names; the picture reaches the texture in colour whichever it is.</summary>
    static readonly string[] Options = ["RGB24", "RGB565", "YUY2"];

    readonly VlcVideoPlayer video;
    readonly EngineLog? log;
    Texture2D? target;
    int drawnFrames = -1;

    public VlcSurface(PluginContext context)
    {
        video = new VlcVideoPlayer(context);
        log = context.Log;
    }

    // ---- for tests; not part of the plug-in's surface ----

    /// <summary>The option of the last "SetOptions", -1 before.</summary>
    public int Option { get; private set; } = -1;

    /// <summary>The name given by "NDK_SetFileName".</summary>
    public string FileName { get; private set; } = "";

    public int FramesDelivered => video.FramesDelivered;

    public string? LastProblem => video.LastProblem;

    public string? FailureReason => video.FailureReason;

    // ---- opening ----

    public void SetUnityActivity(object? activity) => video.Initialise(activity);

    /// <summary>There is no Java side to reach on the desktop.</summary>
    public void InitJniManager() { }

    public void SetNetworkCache(int milliseconds) => video.SetNetworkCache(milliseconds);

    public void SetOptions(int option)
    {
        if (option < 0 || option >= Options.Length)
        {
            log?.Warning($"video: unknown option {option}; the picture stays in colour");
            return;
        }
        Option = option;
        // The texture shows colour: a packed YUY2 picture would need a texture of that format.
        video.SetOptions("RV32");
    }

    public void NDK_SetFileName(string path) => FileName = path ?? "";

    public void CreateMediaPlayer(string path) => video.CreateMediaPlayer(path);

    public void SetHWAcceleration(int mode) => video.SetHWAcceleration(mode);

    public void ParseMedia() => video.ParseMedia();

    public bool ParseMediaNetwork() => video.ParseMediaNetwork();

    /// <summary>
    /// As the full player's, but opening (1) until the parse ended: the player plays as soon as
    /// the plug-in is idle, and a picture decoded before the parse knew its visible size would
    /// show the decoder's padding.
    /// </summary>
    public int GetState()
    {
        int state = video.GetState();
        return state == PlayerState.Idle && !video.IsParsed() ? PlayerState.Opening : state;
    }

    // ---- tracks ----

    public int GetAudioTracks() => video.GetAudioTracks();

    public int[] GetTracksIds() => video.GetTracksIds();

    public string[] GetTracksDescription() => video.GetTracksDescription();

    public bool SetAudioTrack(int id) => video.SetAudioTrack(id);

    // ---- the texture ----

    public void SetUnityTexture(Texture2D texture) => target = texture;

    /// <summary>The picture is drawn at its own size whatever the texture's: there is no window to size.</summary>
    public void SetWindowSize() { }

    public bool IsUpdateFrame()
    {
        // A new picture, if one came, goes into the engine's texture now.
        video.Render();
        int handle = video.GetTextureHandle();
        if (handle == 0 || target is null || target.IsDestroyed) return false;
        return video.FramesShown != drawnFrames || !target.IsExternal || target.NativeId != (uint)handle;
    }

    public void UpdateTexture()
    {
        int handle = video.GetTextureHandle();
        if (handle == 0 || target is null || target.IsDestroyed) return;
        target.UpdateExternalTexture(handle);
        drawnFrames = video.FramesShown;
    }

    // ---- playing ----

    public void Play() => video.Play();

    public void Pause() => video.Pause();

    public bool UnLoad()
    {
        target = null;
        drawnFrames = -1;
        return video.UnLoad();
    }

    public int GetDuration() => video.GetDuration();

    public float GetSeekPosition() => video.GetSeekPosition();

    public void SetSeekPosition(float fraction) => video.SetSeekPosition(fraction);

    public int GetVideoWidth() => video.GetVideoWidth();

    public int GetVideoHeight() => video.GetVideoHeight();

    public float GetVolume() => video.GetVolume();

    public void SetVolume(float volume) => video.SetVolume(volume);
}
