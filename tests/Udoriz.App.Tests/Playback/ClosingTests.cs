using Udoriz.App.Playback;

namespace Udoriz.App.Tests.Playback;

/// <summary>A plug-in that closes on a worker is done before its world is.</summary>
public sealed class ClosingTests
{
    [Fact]
    public void Quitting_while_the_plug_in_closes_slowly_ends_once_it_has_closed()
    {
        var h = new PlayerHarness();
        h.Configure = p => p.ClosesSlowly = (h.World.Background, TimeSpan.FromMilliseconds(400));
        QuibVideoPlayer player = h.Open("file:///" + h.MediaFile("a.mp4"));
        Assert.True(h.Host.RunUntil(() => player.ready, 3f), "the video never became ready");

        h.Dispose();

        Assert.True(h.Plugin.Unloaded);
        Assert.True(h.Plugin.Closing is { IsCompleted: true }, "the world ended before the plug-in had closed");
    }
}
