using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Video;

namespace Udoriz.App.Tests.Playback;

/// <summary>The full player over the real libVLC plug-in, without a window (no pictures, everything else).</summary>
public sealed class RealPluginTests : IDisposable
{
    readonly PlayerHarness h = new(realVideo: true);

    public void Dispose() => h.Dispose();

    [Fact]
    public void A_clip_starts_with_its_duration_size_and_tracks()
    {
        QuibVideoPlayer player = h.Open("file:///" + MediaClips.TwoAudioOneSubtitleMkv);
        Assert.True(h.RunUntilReal(() => player.ready, 15), string.Join("\n", h.World.Log.Lines.TakeLast(10)));

        Assert.Equal((1, 0), (h.Ready, h.Errors));
        Assert.InRange(player.duracion, 1900, 2100);
        Assert.Equal((320, 240), (player.width, player.height));
        Assert.Equal(3, player.audioTracks);
        Assert.Equal("Disable", player.audioTracksDescription[0]);
        Assert.Equal(2, player.subtitleTracks);
        Assert.True(h.RunUntilReal(() => player.m_iCurrentSeekPosition > 0, 5), "the position never moved");
    }

    public static TheoryData<string> BrokenInputs => new()
    {
        MediaClips.Empty, MediaClips.TruncatedMp4, MediaClips.TextAsMp4, "/no/such/folder/here.mp4", "http://127.0.0.1:1/refused.mp4",
    };

    // Each ends in the error path, never an exception in a frame: a local file is tried once
    // more and then left, saying why; an address is tried again after a longer wait each time; a
    // folder that is not there fails at once and is not tried again.
    [Theory]
    [MemberData(nameof(BrokenInputs))]
    public void A_broken_input_ends_in_the_error_path(string input)
    {
        bool folderGone = input.StartsWith("/no/", StringComparison.Ordinal), network = input.StartsWith("http", StringComparison.Ordinal);
        h.StartsAgainOnReload = true;
        QuibVideoPlayer player = h.Open(input.StartsWith('/') ? "file:///" + input : input);

        Assert.True(h.RunUntilReal(() => h.Errors > 0, 15), $"no error for {input}:\n" + string.Join("\n", h.World.Log.Lines.TakeLast(10)));
        if (folderGone)
        {
            Assert.Equal(new PlayFailure("its folder cannot be listed", null), player.failure);
        }
        else
        {
            Assert.NotNull(player.failure?.Reason);
            Assert.True(h.RunUntilReal(() => h.Builds == 2, 15), "the scene was not loaded again");
            Assert.Single(h.World.Log.Lines, l => l.Contains("the scene starts again in 3 s", StringComparison.Ordinal));
            Assert.True(h.RunUntilReal(() => h.Player.failure is not null, 15), "the second try did not fail");
            Assert.Equal(network ? 6f : null, h.Player.failure!.RetryIn);
            if (!network) Assert.Single(h.World.Log.Lines, l => l.EndsWith("it is not tried again", StringComparison.Ordinal));
        }
        Assert.DoesNotContain(h.World.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    // The reason a user reads on the panel, in the words the plug-in found it.
    [Fact]
    public void An_empty_file_cannot_be_read()
    {
        QuibVideoPlayer player = h.Open("file:///" + MediaClips.Empty);
        Assert.True(h.RunUntilReal(() => h.Errors > 0, 15), "no error");
        Assert.Equal("it cannot be read", player.failure?.Reason);
    }

    // Beside a full player that nothing else starts: it opens the file, polls for pictures and
    // keeps its own subtitle objects hidden until the plug-in has the sidecar's subtitles.
    [Fact]
    public void The_screen_controller_starts_the_full_player_polls_it_and_shows_its_subtitles_once_the_plug_in_has_them()
    {
        string clip = h.MediaFile("clip.mp4");
        File.Copy(MediaClips.SideBySideLong, clip, overwrite: true);
        File.Copy(MediaClips.EyeSubtitleFile, Path.ChangeExtension(clip, ".srt"));
        GameObject[] subtitles = [];
        h.AlsoBuild = () =>
        {
            GameObject.Find("Player")!.AddComponent<QuibVideoPlayerControl>().enabled = false;
            subtitles = [new GameObject("SubtitleA"), new GameObject("SubtitleB")];
        };
        Keys.SelectedFile.Write("file:///" + clip);
        h.Host.Start("VRHorizontal");
        QuibVideoPlayerControl control = GameObject.Find("Player")!.GetComponent<QuibVideoPlayerControl>()!;
        control.subtitulosGO = subtitles;
        control.pantallas = [GameObject.FindWithTag("PantallaL")!];
        control.enabled = true;

        Assert.Same(h.Player, control.mediaPlayer);
        Assert.False(h.Player.enabled);
        Assert.All(subtitles, o => Assert.False(o.activeSelf));
        Assert.True(h.RunUntilReal(() => h.Player.ready, 15), string.Join("\n", h.World.Log.Lines.TakeLast(10)));
        var plugin = (Udoriz.Engines.Vlc.VlcVideoPlayer)h.Player.m_Video!;
        Assert.True(h.RunUntilReal(() => plugin.FramesShown > 0, 10), "the controller never polled a picture in");
        Assert.True(h.RunUntilReal(() => subtitles.All(o => o.activeSelf), 10), "the subtitle objects stayed hidden");

        control.Resize();
        Transform screen = control.pantallas[0].transform;
        Assert.Equal(180f / 320f, screen.localScale.y / screen.localScale.x, 3);
    }
}
