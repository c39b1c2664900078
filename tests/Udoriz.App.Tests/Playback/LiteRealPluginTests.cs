using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Engines.Ffmpeg;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Playback;

/// <summary>The lite player with the real FFmpeg plug-in on a folder of short clips: what the end of each leads to.</summary>
public sealed class LiteRealPluginTests : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);

    public LiteRealPluginTests() =>
        Udoriz.Platform.Plugins.Install(h.World, new Udoriz.Platform.Plugins
        {
            Lite = () => new FfmpegNativePlayer(PluginContext.Of(h.World), new LiteOptions { Sound = false }),
        });

    public void Dispose() => h.Dispose();

    MediaPlayerCtrl Start(int loopMode, out IReadOnlyList<string> clips)
    {
        clips = MediaClips.ShortFolder(Path.Combine(h.Media, "folder"));
        string first = clips[1];
        h.World.MakeCurrent();
        Keys.SelectedFile.Write("file:///" + first);
        Keys.PlayingMode.Write(PlayingMode.Lite);
        Keys.LoopMode.Write(loopMode);
        h.Host.Start("VRHorizontal");
        return h.Lite;
    }

    [Fact]
    public void At_the_end_loop_mode_next_plays_the_next_file_and_wraps_to_the_first()
    {
        MediaPlayerCtrl p = Start(LoopMode.Next, out var clips);
        var played = new List<string>();
        Assert.True(h.RunUntilReal(() =>
        {
            string now = Path.GetFileName(Keys.SelectedFile.Read());
            if (p.m_CurrentState == MEDIAPLAYER_STATE.PLAYING && (played.Count == 0 || played[^1] != now)) played.Add(now);
            return played.Count >= 3;
        }, 10), $"played {string.Join(", ", played)}; log:\n{string.Join("\n", h.World.Log.Lines.TakeLast(8))}");
        Assert.Equal(new[] { "b.mp4", "c.mp4", "a.mp4" }, played);
        // The texture made for the first file shows them all.
        Assert.NotNull(p.m_VideoTexture);
        Assert.Single(h.World.Log.Lines, l => l.Contains("strName "));
    }

    [Fact]
    public void At_the_end_loop_mode_repeat_plays_the_same_file_from_its_start()
    {
        MediaPlayerCtrl p = Start(LoopMode.Repeat, out _);
        int ends = 0;
        p.OnEnd += () => ends++;
        Assert.True(h.RunUntilReal(() => ends >= 2, 10), "it did not end twice");
        Assert.EndsWith("b.mp4", Keys.SelectedFile.Read(), StringComparison.Ordinal);
        Assert.True(h.RunUntilReal(() => p.m_CurrentState == MEDIAPLAYER_STATE.PLAYING, 2));
        Assert.Equal(SleepTimeout.NeverSleep, h.World.Screen.sleepTimeout);
    }

    [Fact]
    public void At_the_end_loop_mode_stop_stays_at_the_end_and_lets_the_screen_sleep()
    {
        MediaPlayerCtrl p = Start(LoopMode.Stop, out _);
        Assert.True(h.RunUntilReal(() => p.m_CurrentState == MEDIAPLAYER_STATE.END, 10));
        h.RunUntilReal(() => false, 0.5);
        Assert.Equal(MEDIAPLAYER_STATE.END, p.m_CurrentState);
        Assert.EndsWith("b.mp4", Keys.SelectedFile.Read(), StringComparison.Ordinal);
        Assert.Equal(5, h.World.Screen.sleepTimeout);
    }
}
