using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Playback;

/// <summary>An alternate plug-in whose answers a test scripts; it records what it was told.</summary>
public sealed class FakeEasyMovieTexture : IEasyMovieTexture
{
    public readonly List<string> Calls = new();
    public readonly List<Texture2D> TexturesGiven = new();
    public readonly List<float> SeeksSent = new();

    public int State = PlayerState.Idle;
    /// <summary>The state "Play" moves an idle plug-in to, without a script.</summary>
    public int PlayGoesTo = PlayerState.Playing;
    /// <summary>Decides the state each time it is asked, when set (overrides <see cref="State"/>).</summary>
    public Func<int>? StateScript;
    public int Width = 640, Height = 360, Duration = 10_000;
    public float Position;
    public float Volume = 0.8f;
    public int[] AudioIds = { -1, 1 };
    public string[] AudioNames = { "Disable", "Track 1" };
    /// <summary>Whether the texture given needs the newest picture; each "UpdateTexture" is recorded with it.</summary>
    public bool UpdateFrame = true;
    public readonly List<Texture2D> TexturesDrawn = new();
    public string? Opened;
    public int? Option;
    public int NetworkCacheMs = -1;

    void Note(string call) => Calls.Add(call);

    public void SetUnityActivity(object? activity) => Note("SetUnityActivity");
    public void InitJniManager() => Note("InitJniManager");
    public void SetNetworkCache(int milliseconds) { NetworkCacheMs = milliseconds; Note("SetNetworkCache"); }
    public void SetOptions(int option) { Option = option; Note($"SetOptions {option}"); }
    public void NDK_SetFileName(string path) => Note("NDK_SetFileName " + path);
    public void CreateMediaPlayer(string path) { Opened = path; Note("CreateMediaPlayer " + path); }
    public void SetHWAcceleration(int mode) => Note($"SetHWAcceleration {mode}");
    public void ParseMedia() => Note("ParseMedia");
    public bool ParseMediaNetwork() { Note("ParseMediaNetwork"); return true; }
    public int GetState() => StateScript?.Invoke() ?? State;
    public int GetAudioTracks() { Note("GetAudioTracks"); return AudioIds.Length; }
    public int[] GetTracksIds() => AudioIds;
    public string[] GetTracksDescription() => AudioNames;
    public bool SetAudioTrack(int id) { Note($"SetAudioTrack {id}"); return true; }
    public void SetUnityTexture(Texture2D texture) => TexturesGiven.Add(texture);
    public void SetWindowSize() => Note("SetWindowSize");
    public bool IsUpdateFrame() => UpdateFrame;
    public void UpdateTexture() => TexturesDrawn.Add(TexturesGiven[^1]);
    public void Play() { Note("Play"); if (StateScript is null && State == PlayerState.Idle) State = PlayGoesTo; else if (StateScript is null && State == PlayerState.Paused) State = PlayerState.Playing; }
    public void Pause() { Note("Pause"); if (StateScript is null) State = PlayerState.Paused; }
    /// <summary>The scene that was running at the first "UnLoad".</summary>
    public string? UnloadedIn;
    public bool UnLoad() { Note("UnLoad"); UnloadedIn ??= SceneManager.GetActiveScene().name; return true; }
    public int GetDuration() => Duration;
    public float GetSeekPosition() => Position;
    public void SetSeekPosition(float fraction) => SeeksSent.Add(fraction);
    public int GetVideoWidth() => Width;
    public int GetVideoHeight() => Height;
    public float GetVolume() => Volume;
    public void SetVolume(float volume) => Note($"SetVolume {volume}");
}
