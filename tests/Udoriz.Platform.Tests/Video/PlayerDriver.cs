using System.Diagnostics;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Vlc;

namespace Udoriz.Platform.Tests.Video;

/// <summary>Drives the real plug-in the way the full player does: open, parse, wait, play, poll every "frame".</summary>
internal sealed class PlayerDriver : IDisposable
{
    /// <summary>Bounds on waits, so a broken plug-in fails a test instead of hanging it.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public readonly EngineLog Log = new();
    public readonly PluginContext Context;
    public readonly VlcVideoPlayer Player;
    public readonly List<int> States = new();

    public PlayerDriver(string chroma = "RV32", Action<VlcVideoPlayer>? settings = null)
    {
        Context = PluginContext.Standalone(Log);
        Player = new VlcVideoPlayer(Context, () => new Udoriz.Platform.Av.FfmpegSubtitleReader());
        Player.Initialise(PlayerActivity.currentActivity);
        Player.SetOptions(chroma);
        settings?.Invoke(Player);
    }

    /// <summary>Creates the media player and waits for the parse, as the start sequence does.</summary>
    public void Open(string path, bool network = false)
    {
        Player.CreateMediaPlayer(path);
        Player.SetHWAcceleration(1);
        State();
        if (network) Assert.True(Player.ParseMediaNetwork(), "a network parse did not start");
        else Player.ParseMedia();
        Assert.True(Until(Player.IsParsed), $"the parse of {path} never finished");
    }

    public int State()
    {
        int s = Player.GetState();
        if (States.Count == 0 || States[^1] != s) States.Add(s);
        return s;
    }

    public string Seen => string.Join(",", States);

    /// <summary>Polls the state (and renders) about every 5 ms until the condition holds or patience runs out.</summary>
    public bool Until(Func<bool> condition, TimeSpan? limit = null, bool render = true)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (limit ?? Patience))
        {
            State();
            if (render) Player.Render();
            if (condition()) return true;
            Thread.Sleep(5);
        }
        return condition();
    }

    public void WaitForState(int state) => Assert.True(Until(() => State() == state), $"state {state} never came; states seen {Seen}");

    /// <summary>Opens, plays and waits for playing and a first picture.</summary>
    public void Play(string path, bool network = false)
    {
        Open(path, network);
        Player.Play();
        WaitForState(PlayerState.Playing);
        Assert.True(Until(() => Player.FramesDelivered > 0), $"no picture came; states seen {Seen}");
    }

    public void Dispose()
    {
        Player.UnLoad();
        Context.Background.Drain(World.BackgroundDrainLimit);
    }
}
