using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Playback;

/// <summary>
/// A playback scene of the app with "PlayingMode" lite and a scripted lite plug-in: the scene's
/// mode selector starts the lite panel, then the player; each frame the test may set the status
/// the plug-in answers. The player's events are written down as they come.
/// </summary>
public sealed class LiteScene : IDisposable
{
    public readonly PlayerHarness H = new(appScenes: true);
    public readonly List<string> Events = new();

    public FakeNativePlayer Plugin => H.LitePlugins[^1];
    public MediaPlayerCtrl Player => H.Lite;

    /// <summary>Loads the scene on a file made in the media folder and runs the frame that starts panel and player.</summary>
    public MediaPlayerCtrl Start(string scene = "VRHorizontal", string? file = "clip.mp4", int vrControl = 0, params string[] prefs)
    {
        H.Load(scene, () =>
        {
            Keys.PlayingMode.Write(PlayingMode.Lite);
            Keys.VRControl.Write(vrControl);
            PlayerHarness.Store(prefs);
        }, file);
        MediaPlayerCtrl player = Player;
        player.OnReady += () => Events.Add("OnReady");
        player.OnEnd += () => Events.Add("OnEnd");
        player.OnVideoFirstFrameReady += () => Events.Add("OnVideoFirstFrameReady");
        player.OnVideoErrorLite += code => Events.Add($"OnVideoErrorLite {code}");
        player.OnVideoError += (code, extra) => Events.Add($"OnVideoError {code} {extra}");
        H.Host.Step();
        return player;
    }

    /// <summary>One frame with the plug-in answering this status.</summary>
    public void Frame(int status)
    {
        Plugin.Status = status;
        H.Host.Step();
    }

    /// <summary>Ready, then playing, with the first picture drawn.</summary>
    public void UntilPlaying()
    {
        Frame(MEDIAPLAYER_STATE.READY);
        Plugin.FrameWaiting = true;
        Frame(MEDIAPLAYER_STATE.PLAYING);
        H.Host.Step();
    }

    public void Dispose() => H.Dispose();
}
