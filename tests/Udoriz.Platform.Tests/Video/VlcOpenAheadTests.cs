using Udoriz.Platform;
using Udoriz.Engines.Vlc;

namespace Udoriz.Platform.Tests.Video;

/// <summary>No other test may open a file between a preload and the open it is for.</summary>
[CollectionDefinition("Open ahead", DisableParallelization = true)]
public class OpenAheadCollection;

/// <summary>The file given at the start, opened and parsed while the window opens.</summary>
[Collection("Open ahead")]
public class VlcOpenAheadTests
{
    [Fact]
    public void The_file_opened_ahead_is_its_opens_media_and_another_file_opens_its_own()
    {
        using var d = new PlayerDriver();
        VlcVideoPlayer.Preload(MediaClips.H264Aac);
        Assert.True(d.Until(() => VlcCore.HasPrepared, render: false), "nothing was opened ahead");
        d.Open(MediaClips.H264Aac);
        Assert.True(d.Player.Session!.OpenedAhead);
        Assert.False(VlcCore.HasPrepared);
        Assert.Equal((320, 240), (d.Player.GetVideoWidth(), d.Player.GetVideoHeight()));
        d.Player.Play();
        d.WaitForState(PlayerState.Playing);
        Assert.True(d.Until(() => d.Player.FramesDelivered >= 3), $"pictures did not arrive; states {d.Seen}");
        Assert.InRange(d.Player.GetDuration(), 1950, 2100);

        // A media opened ahead for another file is closed; the open makes its own.
        VlcVideoPlayer.Preload(MediaClips.H264Aac);
        Assert.True(d.Until(() => VlcCore.HasPrepared, render: false), "nothing was opened ahead the second time");
        d.Open(MediaClips.Vp9OpusWebm);
        Assert.False(d.Player.Session!.OpenedAhead);
        Assert.False(VlcCore.HasPrepared);
        d.Player.Play();
        d.WaitForState(PlayerState.Playing);
        Assert.True(d.Until(() => d.Player.FramesDelivered >= 3), $"pictures of the other file did not arrive; states {d.Seen}");
    }
}
