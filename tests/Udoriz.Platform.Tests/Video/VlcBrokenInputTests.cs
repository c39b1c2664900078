/*
 * Opens things that are no playable video and follows them through the start sequence of
 * PlayerDriver to the ended state. Afterwards it asks the player nearly everything a panel could
 * ask and expects plain zeros, empty lists or false. An empty path is tested apart, as it fails
 * before any parse.
 */
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Vlc;

namespace Udoriz.Platform.Tests.Video;

/// <summary>Inputs that cannot play end in state 6 (the player's retry path), with a log line and no exception.</summary>
public class VlcBrokenInputTests
{
    public static TheoryData<string> Inputs => new()
    {
        "missing file", "empty file", "truncated MP4", "text named .mp4", "refused connection",
    };

    static string PathOf(string input) => input switch
    {
        "missing file" => Path.Combine(MediaClips.Folder, "no-such-clip.mp4"),
        "empty file" => MediaClips.Empty,
        "truncated MP4" => MediaClips.TruncatedMp4,
        "text named .mp4" => MediaClips.TextAsMp4,
        _ => $"http://127.0.0.1:{LoopbackFileServer.FreePort()}/clip.mp4",
    };

    [Theory]
    [MemberData(nameof(Inputs))]
    public void A_broken_input_ends_in_6_after_the_start_sequence(string input)
    {
        string path = PathOf(input);
        using var d = new PlayerDriver();
        // Open waits for the parse to finish, so even a broken input has to report itself as
        // parsed. Only the http case takes the network parse.
        d.Open(path, network: path.StartsWith("http:", StringComparison.Ordinal));
        Assert.Equal(PlayerState.Idle, d.State());
        d.Player.Play();
        d.WaitForState(PlayerState.Ended);
        Assert.DoesNotContain(PlayerState.Playing, d.States);
        Assert.Contains(d.Log.Lines, l => l.Contains("video: cannot play") && l.Contains(path));

        // Whatever the player asks next is answered plainly.
        Assert.Equal((0, 0, 0), (d.Player.GetDuration(), d.Player.GetVideoWidth(), d.Player.GetVideoHeight()));
        // Sizes are zero until this call, which puts 800 by 600 in their place.
        d.Player.SetDefaultResolution();
        Assert.Equal((800, 600), (d.Player.GetVideoWidth(), d.Player.GetVideoHeight()));
        Assert.Equal((0, 0), (d.Player.GetAudioTracks(), d.Player.GetSubtitleTracks()));
        Assert.False(d.Player.CheckTracksIds());
        Assert.Empty(d.Player.GetTracksIds());
        Assert.False(d.Player.Render());
        Assert.Equal(0, d.Player.GetTextureHandle());
        // Seeking and pausing have no result to check; they only must not throw.
        d.Player.SetSeekPosition(0.5f);
        d.Player.Pause();
        Assert.True(d.Player.UnLoad());
    }

    [Fact]
    public void An_empty_path_fails_at_once_and_parses_as_finished()
    {
        using var d = new PlayerDriver();
        d.Player.CreateMediaPlayer("");
        // The ended state is there without a call to Play, and the later Play must not change it.
        Assert.Equal(PlayerState.Ended, d.Player.GetState());
        d.Player.ParseMedia();
        Assert.True(d.Player.IsParsed());
        Assert.False(d.Player.ParseMediaNetwork());
        d.Player.Play();
        Assert.Equal(PlayerState.Ended, d.Player.GetState());
        Assert.NotNull(d.Player.LastProblem);
    }
}
