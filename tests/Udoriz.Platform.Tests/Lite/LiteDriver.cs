using System.Diagnostics;
using Udoriz.Engine;
using Udoriz.Engines.Ffmpeg;
using Udoriz.Platform.Video;

namespace Udoriz.Platform.Tests.Lite;

/// <summary>Drives the real lite plug-in as its player does: name, load, wait for ready, play, and every "frame" take the newest picture.</summary>
internal sealed class LiteDriver : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    public readonly EngineLog Log = new();
    public readonly PluginContext Context;
    public readonly FfmpegNativePlayer Player;
    public readonly List<int> States = new();
    /// <summary>
    /// Each picture put into the texture: its media time, the frame number it shows (numbered
    /// clips), when the player handed it over and when this driver took it, in seconds of <see cref="Clock"/>.
    /// </summary>
    public readonly List<(long timeMs, int number, double handedOver, double atSeconds)> Shown = new();
    public readonly Stopwatch Clock = Stopwatch.StartNew();
    readonly long started = Stopwatch.GetTimestamp();

    public LiteDriver(LiteOptions? options = null)
    {
        Context = PluginContext.Standalone(Log);
        Player = new FfmpegNativePlayer(Context, options ?? new LiteOptions { Sound = false });
    }

    public int Status()
    {
        int s = Player.GetStatus();
        if (States.Count == 0 || States[^1] != s) States.Add(s);
        return s;
    }

    public string Seen => string.Join(",", States);

    /// <summary>One frame of the player: the status, and the newest picture into the texture.</summary>
    public void Frame()
    {
        Status();
        if (!Player.IsUpdateFrame()) return;
        Player.UpdateVideoTexture();
        FrameSet f = Player.LastShown!;
        Shown.Add((f.TimeMs, MediaClips.FrameNumberOf(f.Y.Span, f.Layout.LumaPitch, f.Layout.Width, f.Layout.Height),
            Stopwatch.GetElapsedTime(started, f.HandedOverAt).TotalSeconds, Clock.Elapsed.TotalSeconds));
    }

    public bool Until(Func<bool> condition, TimeSpan? limit = null)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < (limit ?? Patience))
        {
            Frame();
            if (condition()) return true;
            Thread.Sleep(2);
        }
        return condition();
    }

    public void WaitForStatus(int status) => Assert.True(Until(() => Status() == status), $"status {status} never came; seen {Seen}");

    /// <summary>Loads and waits for ready.</summary>
    public void Open(string path)
    {
        Player.NDK_SetFileName(path);
        Assert.True(Player.Load(), $"the load of {path} was refused: {Player.LastProblem}");
        WaitForStatus(MEDIAPLAYER_STATE.READY);
    }

    /// <summary>Loads, plays from the start and waits for the first picture.</summary>
    public void Play(string path)
    {
        Open(path);
        Player.Play(0);
        WaitForStatus(MEDIAPLAYER_STATE.PLAYING);
        Assert.True(Until(() => Shown.Count > 0), $"no picture came; seen {Seen}");
    }

    public void Dispose()
    {
        Player.Destroy();
        Context.Background.Drain(World.BackgroundDrainLimit);
    }
}
