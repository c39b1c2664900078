using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Playback;

/// <summary>A lite plug-in whose status and answers a test scripts; it records what it was told.</summary>
public sealed class FakeNativePlayer : INativePlayer
{
    public readonly List<string> Calls = new();
    public int Status = MEDIAPLAYER_STATE.NOT_READY;
    /// <summary>What "Load" answers, and the codes it leaves when it refuses.</summary>
    public bool LoadAnswer = true;
    public int Error, ErrorExtra;
    public int Width = 640, Height = 360, Duration = 10_000;
    public float Position, Volume = 0.8f;
    /// <summary>A picture waits for "UpdateVideoTexture".</summary>
    public bool FrameWaiting;
    public Texture2D? Texture;
    public string FileName = "";
    public readonly List<string> Loaded = new();
    public bool Rockchip;

    void Note(string call) => Calls.Add(call);

    public int InitNative(INativePlayer self) { Note("InitNative"); return 3; }
    public void SetUnityActivity(object? activity) => Note("SetUnityActivity");
    public void InitJniManager() => Note("InitJniManager");
    public void SetSplitOBB(bool split, string? path) => Note($"SetSplitOBB {split}");
    public void SetRockchip(bool rockchip) { Rockchip = rockchip; Note($"SetRockchip {rockchip}"); }
    public void NDK_SetFileName(string name) { FileName = name; Note("NDK_SetFileName " + name); }
    public bool Load() { Loaded.Add(FileName); Note("Load"); return LoadAnswer; }
    public int GetError() => Error;
    public int GetErrorExtra() => ErrorExtra;
    public void SetLooping(bool loop) => Note($"SetLooping {loop}");
    public int GetStatus() => Status;
    public void SetUnityTexture(Texture2D texture) { Texture = texture; Note("SetUnityTexture"); }
    public void SetWindowSize() => Note("SetWindowSize");
    public bool IsUpdateFrame() => FrameWaiting;
    public void UpdateVideoTexture() { FrameWaiting = false; Note("UpdateVideoTexture"); }
    // As a media player would: the status follows play, pause and replay (a test may set it over).
    public void Play(int positionMs)
    {
        if (Status is MEDIAPLAYER_STATE.READY or MEDIAPLAYER_STATE.END or MEDIAPLAYER_STATE.STOPPED) Status = MEDIAPLAYER_STATE.PLAYING;
        Note($"Play {positionMs}");
    }

    public void RePlay()
    {
        if (Status == MEDIAPLAYER_STATE.PAUSED) Status = MEDIAPLAYER_STATE.PLAYING;
        Note("RePlay");
    }

    public void Pause()
    {
        if (Status == MEDIAPLAYER_STATE.PLAYING) Status = MEDIAPLAYER_STATE.PAUSED;
        Note("Pause");
    }
    public void Stop() => Note("Stop");
    public void UnLoad() => Note("UnLoad");
    public void Destroy() => Note("Destroy");
    public int GetDuration() => Duration;
    public float GetSeekPosition() => Position;
    public void SetSeekPosition(int positionMs) { Position = positionMs; Note($"SetSeekPosition {positionMs}"); }
    public int GetVideoWidth() => Width;
    public int GetVideoHeight() => Height;
    public float GetVolume() => Volume;
    public void SetVolume(float volume) { Volume = volume; Note($"SetVolume {volume}"); }
    public void SetRate(float rate) => Note($"SetRate {rate}");

    /// <summary>The calls of one name, in order.</summary>
    public IEnumerable<string> Of(string name) => Calls.Where(c => c == name || c.StartsWith(name + " ", StringComparison.Ordinal));
}
