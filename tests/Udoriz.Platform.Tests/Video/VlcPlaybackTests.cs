/*
 * Runs the real plug-in through whole playbacks and checks states, seeking, unloading, settings,
 * subtitle files and a clip over http. PlayerDriver polls the state and notes each change, so a
 * test can wait for one state and later compare the full list. Many answers come late, from libVLC
 * or a worker, and are therefore polled with a time limit instead of being read once.
 */
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Vlc;

namespace Udoriz.Platform.Tests.Video;

/// <summary>States, pausing, seeking, unloading and the settings the player sends, on the real plug-in.</summary>
public class VlcPlaybackTests
{
    [Fact]
    public void States_run_idle_opening_playing_paused_playing_ended()
    {
        using var d = new PlayerDriver();
        d.Open(MediaClips.H264Aac);
        Assert.Equal(PlayerState.Idle, d.State());
        d.Player.Play();
        // Read straight after Play: opening can be over quickly, and later polling might miss it.
        Assert.Equal(PlayerState.Opening, d.State());
        d.WaitForState(PlayerState.Playing);

        d.Player.Pause();
        d.WaitForState(PlayerState.Paused);
        // libVLC shows the paused picture again now and then, so frames may still come; time does not.
        float held = d.Player.GetSeekPosition();
        Thread.Sleep(300);
        // Exact equality is meant: while paused, the position must not run on between libVLC's
        // time steps.
        Assert.Equal(held, d.Player.GetSeekPosition());

        d.Player.Play();
        d.WaitForState(PlayerState.Ended);
        // Only changes are noted, so this is the exact order. Going on after a pause leads
        // straight to playing, without a second opening.
        Assert.Equal(new[] { PlayerState.Idle, PlayerState.Opening, PlayerState.Playing, PlayerState.Paused, PlayerState.Playing, PlayerState.Ended }, d.States);
        Assert.True(d.Player.FramesDelivered >= 25, $"{d.Player.FramesDelivered} pictures of 50");
        Assert.True(d.Log.Contains("ended"), "the end is logged");
    }

    [Fact]
    public void A_seek_asked_before_playing_waits_for_it_and_one_while_paused_moves_there()
    {
        using var d = new PlayerDriver();
        d.Open(MediaClips.H264Aac);
        d.Player.SetSeekPosition(0.5f);
        // Before playing, the position answered is the one asked for, although nothing has moved
        // yet.
        Assert.Equal(0.5f, d.Player.GetSeekPosition());
        d.Player.Play();
        d.WaitForState(PlayerState.Playing);
        // The range reaches well past one half because the clip plays on while it is polled; the
        // paused seek below can be held to a narrower one.
        Assert.True(d.Until(() => d.Player.GetSeekPosition() is >= 0.45f and < 0.9f), $"position {d.Player.GetSeekPosition()} after seeking to half way");

        d.Player.Pause();
        d.WaitForState(PlayerState.Paused);
        d.Player.SetSeekPosition(0.1f);
        Assert.True(d.Until(() => d.Player.GetSeekPosition() is > 0.05f and < 0.2f), $"position {d.Player.GetSeekPosition()} after seeking back");
    }

    [Fact]
    public void UnLoad_answers_true_every_time_frees_everything_and_the_plug_in_opens_again()
    {
        using var d = new PlayerDriver();
        Assert.True(d.Player.UnLoad(), "before anything was opened");
        d.Play(MediaClips.H264Aac);
        // Kept aside because UnLoad clears Player.Session, and the test still has to see the
        // native player being released.
        VlcSession first = d.Player.Session!;
        Assert.True(d.Player.UnLoad());
        Assert.Null(d.Player.Session);
        Assert.Equal(PlayerState.Idle, d.Player.GetState());
        Assert.Equal((0, 0, false), (d.Player.GetTextureHandle(), d.Player.GetDuration(), d.Player.Render()));
        Assert.True(d.Player.UnLoad(), "again");
        // The first media's stop finishes on a worker; libVLC lets go of it.
        Assert.True(d.Until(() => first.Player.NativeReference == IntPtr.Zero, render: false), "the first player was never freed");

        d.Play(MediaClips.Vp9OpusWebm);
        // A new session must be made; the unloaded one is not used again.
        Assert.NotSame(first, d.Player.Session);
    }

    [Fact]
    public void Volume_and_rate_are_kept_without_a_sound_output_and_an_unknown_chroma_is_refused_quietly()
    {
        // These settings arrive before a media is open and must still hold once it plays.
        using var d = new PlayerDriver(chroma: "NV12", settings: p =>
        {
            p.SetVolume(0.25f);
            p.SetRate(2f);
        });
        Assert.Contains(d.Log.Lines, l => l.Contains("unknown chroma \"NV12\""));
        d.Play(MediaClips.H264Aac);
        Assert.Equal(0.25f, d.Player.GetVolume());
        // Values above the range are limited to 1, not refused.
        d.Player.SetVolume(7f);
        Assert.Equal(1f, d.Player.GetVolume());
        // Read from libVLC's own player, which shows that the early setting was really passed on.
        Assert.Equal(2f, d.Player.Session!.Player.Rate);
    }

    [Theory]
    [InlineData("", true)]
    [InlineData("UTF-8", true)]
    [InlineData("Windows-1252", true)]
    [InlineData("ISO-8859-15", true)]
    [InlineData("GB18030", true)]
    [InlineData("klingon-8", false)]
    public void SetEncoding_accepts_character_sets_it_knows(string encoding, bool accepted)
    {
        using var d = new PlayerDriver();
        Assert.Equal(accepted, d.Player.SetEncoding(encoding));
    }

    [Fact]
    public void SetSubtitleFile_says_whether_the_file_is_there_and_reads_its_cues()
    {
        string dir = Directory.CreateTempSubdirectory("udoriz-sub-").FullName;
        try
        {
            string srt = Path.Combine(dir, "a.srt");
            File.WriteAllText(srt, "1\n00:00:00,000 --> 00:00:01,000\nHi\n");
            // Declared inside the try, so the player is unloaded before the finally block deletes
            // the folder it reads from.
            using var d = new PlayerDriver();
            Assert.False(d.Player.SetSubtitleFile(Path.Combine(dir, "missing.srt")));
            Assert.True(d.Player.SetSubtitleFile(srt));
            Assert.Equal(srt, d.Player.SubtitleFile);
            // Read on a worker: ready once its cues are in.
            Assert.True(SpinWait.SpinUntil(d.Player.SubtitlesReady, TimeSpan.FromSeconds(30)), "the file's cues never came");
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void A_clip_served_over_loopback_http_plays_to_its_end()
    {
        // Declared before the driver and so disposed after it: the server is still there while the
        // player shuts down.
        using var server = new LoopbackFileServer(MediaClips.H264Aac);
        using var d = new PlayerDriver(settings: p => p.SetNetworkCache(300));
        d.Play(server.Url, network: true);
        Assert.InRange(d.Player.GetDuration(), 1950, 2100);
        Assert.Equal((320, 240), (d.Player.GetVideoWidth(), d.Player.GetVideoHeight()));
        // One real audio track and the "Disable" entry.
        Assert.Equal(2, d.Player.GetAudioTracks());
        d.WaitForState(PlayerState.Ended);
        // The clip has 50 pictures; at least half must arrive, and none may be counted twice
        // beyond that number.
        Assert.InRange(d.Player.FramesDelivered, 25, 50);
    }
}
