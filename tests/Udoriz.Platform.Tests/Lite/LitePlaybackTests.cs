/*
 * Plays real clips through LiteDriver and checks their timing, order, colours, pausing, seeking,
 * rate and looping. Pictures are taken only while the driver polls, so a test makes progress
 * inside Until and the waits built on it. Each picture taken is appended to Shown; tests note its
 * Count before an action and use it as the index of the first picture that follows. In the
 * numbered clip a picture lasts 40 ms, so its number and its media time check each other.
 */
using System.Diagnostics;
using Udoriz.Engines.Ffmpeg;

namespace Udoriz.Platform.Tests.Lite;

/// <summary>The real lite plug-in on real clips: in time, to the end, paused, at other speeds, sought.</summary>
public class LitePlaybackTests
{
    public static TheoryData<string, int> Clips => new()
    {
        // clip, its pictures
        { "H.264 in MP4", 50 },
        { "HEVC in Matroska", 50 },
        { "VP9 in WebM", 50 },
        { "AV1 in Matroska", 50 },
        { "H.264 over http", 50 },
    };

    /// <summary>
    /// The default case serves the H.264 clip over HTTP. The server has to outlive the playback, so
    /// it goes into the caller's list, to be disposed when the test is done with it.
    /// </summary>
    static string PathOf(string clip, List<IDisposable> servers)
    {
        switch (clip)
        {
            case "H.264 in MP4": return MediaClips.H264Aac;
            case "HEVC in Matroska": return MediaClips.HevcMkv;
            case "VP9 in WebM": return MediaClips.Vp9OpusWebm;
            case "AV1 in Matroska": return MediaClips.Av1Mkv;
            default:
                var server = new LoopbackFileServer(MediaClips.H264Aac);
                servers.Add(server);
                return server.Url;
        }
    }

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_plays_every_picture_in_real_time_and_ends(string clip, int pictures)
    {
        var servers = new List<IDisposable>();
        using var d = new LiteDriver();
        d.Open(PathOf(clip, servers));
        Assert.Equal((320, 240), (d.Player.GetVideoWidth(), d.Player.GetVideoHeight()));
        Assert.InRange(d.Player.GetDuration(), 1990, 2010);
        var clock = Stopwatch.StartNew();
        d.Player.Play(0);
        d.WaitForStatus(MEDIAPLAYER_STATE.END);
        double seconds = clock.Elapsed.TotalSeconds;

        // The clip lasts about 2 s: less than 1.8 s would mean pictures running ahead of their
        // time, while the upper bound leaves room for start-up and polling.
        Assert.InRange(seconds, 1.8, 3.0);
        Assert.Equal(pictures, d.Player.FramesDelivered);
        Assert.Equal(0, d.Player.FramesLate);
        // The driver records a status only when it changes, so this compares the whole sequence,
        // and a pause or error in between would fail it.
        Assert.Equal(MediaStates(MEDIAPLAYER_STATE.READY, MEDIAPLAYER_STATE.PLAYING, MEDIAPLAYER_STATE.END), d.States);
        // Pictures came in their order, each about when its time came.
        long[] times = d.Shown.Select(s => s.timeMs).ToArray();
        Assert.Equal(times.Order(), times);
        Assert.InRange(d.Player.GetSeekPosition(), 1900f, 2010f);
        servers.ForEach(s => s.Dispose());
    }

    [Theory]
    [InlineData("hevc 10 bit")]
    [InlineData("h264 4:4:4")]
    [InlineData("mjpeg 4:2:2")]
    public void Other_pixel_formats_arrive_as_planar_4_2_0_with_their_colours(string format)
    {
        using var d = new LiteDriver();
        d.Play(MediaClips.GreyIn(format));
        Udoriz.Platform.Video.FrameSet f = d.Player.LastShown!;
        Assert.Equal((320, 240), (f.Layout.Width, f.Layout.Height));
        // Grey is luma half way up the video range, chroma in the middle.
        Assert.InRange(f.Y.Span[120 * f.Layout.LumaPitch + 160], 118, 134);
        // The chroma planes are 160 by 120, half the picture each way, so row 60, column 80 is the
        // centre. Rows are stepped by the pitch, which may exceed the width. Neutral chroma is
        // 128, with 8 allowed either way.
        Assert.InRange(f.U.Span[60 * f.Layout.ChromaPitch + 80], 120, 136);
        Assert.InRange(f.V.Span[60 * f.Layout.ChromaPitch + 80], 120, 136);
    }

    static List<int> MediaStates(params int[] s) => [MEDIAPLAYER_STATE.NOT_READY, .. s];

    [Fact]
    public void Pausing_holds_the_position_and_the_picture_and_replay_goes_on_from_there()
    {
        using var d = new LiteDriver();
        d.Play(MediaClips.FrameNumbered);
        Assert.True(d.Until(() => d.Player.GetSeekPosition() > 500f));
        d.Player.Pause();
        Assert.Equal(MEDIAPLAYER_STATE.PAUSED, d.Status());
        float held = d.Player.GetSeekPosition();
        // This count is also the index of the next picture taken. If 520 ms is held, 520 / 40
        // gives 13, so that picture must be number 12 to 16.
        int shown = d.Shown.Count;
        // A condition that is never true keeps the driver polling for the whole 400 ms, so
        // pictures that still came during the pause would be counted.
        d.Until(() => false, TimeSpan.FromMilliseconds(400));
        Assert.Equal(held, d.Player.GetSeekPosition());
        Assert.InRange(d.Shown.Count - shown, 0, 1);

        d.Player.RePlay();
        Assert.True(d.Until(() => d.Player.GetSeekPosition() > held + 200f, TimeSpan.FromSeconds(2)));
        Assert.Equal(MEDIAPLAYER_STATE.PLAYING, d.Status());
        // It went on from the held picture, not from the start.
        Assert.InRange(d.Shown[shown].number, (int)(held / 40) - 1, (int)(held / 40) + 3);
    }

    /// <summary>
    /// Targets lie on and between picture starts. A new one must leave room before the end of the
    /// 250 pictures, since the test plays on for at least five more: 9500 ms is picture 237.
    /// </summary>
    public static TheoryData<int> SeekTargets => new() { 0, 1010, 1999, 3980, 5020, 7365, 9500 };

    [Theory]
    [MemberData(nameof(SeekTargets))]
    public void After_a_seek_the_picture_is_the_requested_frame(int targetMs)
    {
        using var d = new LiteDriver();
        d.Play(MediaClips.FrameNumbered);
        d.Player.Pause();
        // Polling briefly takes a picture already on its way when the pause came; otherwise it
        // could be mistaken for the one the seek brings.
        d.Until(() => false, TimeSpan.FromMilliseconds(50));
        int before = d.Shown.Count;
        d.Player.SetSeekPosition(targetMs);
        Assert.True(d.Until(() => d.Shown.Count > before), "a paused player showed nothing after the seek");
        // Whole division picks the picture on screen at the target: at 40 ms each, 1999 gives 49,
        // which starts at 1960 ms.
        int expected = targetMs / (1000 / MediaClips.NumberedFps);
        (long timeMs, int number, _, _) = d.Shown[before];
        Assert.InRange(number, expected - 1, expected + 1);
        Assert.Equal(number * 40L, timeMs);
        Assert.InRange(d.Player.GetSeekPosition(), targetMs - 40f, targetMs + 40f);

        // Playing on, the pictures follow from there.
        d.Player.RePlay();
        Assert.True(d.Until(() => d.Shown.Count > before + 5));
        // The numbers must follow without a gap or a repeat, so a seek that leaves stale pictures
        // queued fails here.
        Assert.Equal(Enumerable.Range(number + 1, 4), d.Shown.Skip(before + 1).Take(4).Select(s => s.number));
    }

    [Fact]
    public void A_seek_while_playing_goes_on_from_the_target()
    {
        using var d = new LiteDriver();
        d.Play(MediaClips.FrameNumbered);
        int before = d.Shown.Count;
        d.Player.SetSeekPosition(6000);
        Assert.True(d.Until(() => d.Shown.Skip(before).Any(s => s.timeMs >= 6000)));
        // The search starts at 5900 so that a picture slightly before the target is found too;
        // 6000 / 40 is 150, with one allowed either side.
        int first = d.Shown.Skip(before).First(s => s.timeMs >= 5900).number;
        Assert.InRange(first, 149, 151);
        Assert.Equal(MEDIAPLAYER_STATE.PLAYING, d.Status());
    }

    [Theory]
    [InlineData(2f, 1.0)]
    [InlineData(4f, 0.5)]
    public void A_faster_rate_ends_sooner_and_accounts_for_every_picture(float rate, double seconds)
    {
        using var d = new LiteDriver();
        d.Open(MediaClips.H264Aac);
        d.Player.SetRate(rate);
        var clock = Stopwatch.StartNew();
        d.Player.Play(0);
        d.WaitForStatus(MEDIAPLAYER_STATE.END);
        // At rate 2 the 2 s clip should take 1 s, so 0.85 to 1.5 s passes; at rate 4 it is 0.425
        // to 0.75 s.
        Assert.InRange(clock.Elapsed.TotalSeconds, seconds * 0.85, seconds * 1.5);
        // Every picture is shown or, on a machine too busy for 100 a second, dropped as late: none is lost.
        Assert.Equal(50, d.Player.FramesDelivered + d.Player.FramesLate);
        Assert.InRange(d.Player.FramesDelivered, 45, 50);
    }

    [Fact]
    public void Stop_then_play_from_0_starts_over_and_looping_never_ends()
    {
        using var d = new LiteDriver();
        d.Play(MediaClips.FrameNumbered);
        Assert.True(d.Until(() => d.Player.GetSeekPosition() > 400f));
        d.Player.Stop();
        Assert.Equal(MEDIAPLAYER_STATE.STOPPED, d.Status());
        int before = d.Shown.Count;
        d.Player.Play(0);
        Assert.True(d.Until(() => d.Shown.Count > before));
        Assert.InRange(d.Shown[before].number, 0, 1);

        using var loop = new LiteDriver();
        loop.Open(MediaClips.H264Aac);
        loop.Player.SetLooping(true);
        loop.Player.Play(0);
        // One round of this clip has 50 pictures, so getting past 60 takes a second round.
        Assert.True(loop.Until(() => loop.Player.FramesDelivered > 60, TimeSpan.FromSeconds(5)), $"seen {loop.Seen}");
        Assert.DoesNotContain(MEDIAPLAYER_STATE.END, loop.States);
        // Each picture is paired with the one before it: First is the later, Second the earlier. A
        // pair whose time falls is the jump back to the start.
        Assert.Contains(loop.Shown.Skip(1).Zip(loop.Shown), pair => pair.First.timeMs < pair.Second.timeMs);
    }

    [Fact]
    public void Untimed_every_picture_is_handed_over_as_fast_as_it_is_taken()
    {
        using var d = new LiteDriver(new LiteOptions { Sound = false, Untimed = true });
        d.Open(MediaClips.FrameNumbered);
        var clock = Stopwatch.StartNew();
        d.Player.Play(0);
        d.WaitForStatus(MEDIAPLAYER_STATE.END);
        // At normal speed these pictures would take 10 s, so ending within 5 s shows that they are
        // not paced by the clock.
        Assert.True(clock.Elapsed.TotalSeconds < 5, $"250 pictures took {clock.Elapsed.TotalSeconds:F1} s");
        Assert.Equal(250, d.Player.FramesDelivered);
        Assert.Equal(Enumerable.Range(0, 250), d.Shown.Select(s => s.number));
    }
}
