/*
 * Plays generated clips through the real plug-in and compares what it reports with what each clip
 * holds. Open gives sizes from the parse alone, and playing then brings the pictures, the frame
 * layout and the track lists. Further tests choose audio and subtitle tracks by id, look for
 * subtitle pixels in a decoded picture and check the reduced decoding size.
 */
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Vlc;

namespace Udoriz.Platform.Tests.Video;

/// <summary>The real plug-in on real clips: what it says about each, and what it decodes.</summary>
public class VlcClipTests
{
    public static TheoryData<string, int, int, string[], int> Clips => new()
    {
        // clip, width, height, audio track labels after "Disable", subtitle tracks after "Disable"
        { nameof(MediaClips.H264Aac), 320, 240, new[] { "" }, 0 },
        { nameof(MediaClips.HevcMkv), 320, 240, new string[0], 0 },
        { nameof(MediaClips.Vp9OpusWebm), 320, 240, new[] { "" }, 0 },
        { nameof(MediaClips.TwoAudioOneSubtitleMkv), 320, 240, new[] { "English", "Spanish" }, 1 },
        { nameof(MediaClips.SideBySideRedBlue), 360, 200, new string[0], 0 },
    };

    /// <summary>
    /// Turns a property name from the table into the clip's path by reflection. The property is
    /// read only when the test runs, and the table uses nameof, so a rename in MediaClips is
    /// followed.
    /// </summary>
    static string ClipPath(string name) => (string)typeof(MediaClips).GetProperty(name)!.GetValue(null)!;

    [Theory]
    [MemberData(nameof(Clips))]
    public void A_clip_reports_its_duration_size_and_tracks_and_its_pictures_arrive(string clip, int width, int height, string[] audio, int subtitles)
    {
        using var d = new PlayerDriver();
        d.Open(ClipPath(clip));
        // Already known from the parse, before Play; the same check after the first pictures shows
        // that playing does not change it.
        Assert.Equal((width, height), (d.Player.GetVideoWidth(), d.Player.GetVideoHeight()));
        d.Player.Play();
        d.WaitForState(PlayerState.Playing);
        Assert.True(d.Until(() => d.Player.FramesDelivered >= 3), $"pictures did not arrive; states {d.Seen}");
        Assert.True(d.Player.Render(), "Render has a picture to show");

        Assert.InRange(d.Player.GetDuration(), 1950, 2100);
        Assert.Equal((width, height), (d.Player.GetVideoWidth(), d.Player.GetVideoHeight()));
        // The buffers are larger than the picture: the row length is rounded up to a multiple of
        // 64 and the number of rows to a multiple of 16. For 360 by 200 that gives 384 and 208,
        // while 320 by 240 stays as it is.
        Assert.Equal(new PlaneLayout(width, height, (width + 63) / 64 * 64, (height + 15) / 16 * 16), d.Player.Session!.Frames.Layout);

        int audioCount = d.Player.GetAudioTracks();
        int[] ids = d.Player.GetTracksIds();
        string[] labels = d.Player.GetTracksDescription();
        // The "Disable" entry is counted only when there are real tracks: two tracks give 3, but
        // none give 0 and not 1.
        Assert.Equal(audio.Length == 0 ? 0 : audio.Length + 1, audioCount);
        Assert.Equal(audioCount, ids.Length);
        Assert.Equal(audioCount, labels.Length);
        Assert.Equal(audioCount > 0, d.Player.CheckTracksIds());
        if (audioCount > 0)
        {
            Assert.Equal((-1, "Disable"), (ids[0], labels[0]));
            Assert.Equal(ids.Length, ids.Distinct().Count());
            // The labels are one place behind the table, because entry 0 is "Disable".
            for (int i = 0; i < audio.Length; i++) Assert.Contains(audio[i], labels[i + 1]);
        }

        int subtitleCount = d.Player.GetSubtitleTracks();
        Assert.Equal(subtitles == 0 ? 0 : subtitles + 1, subtitleCount);
        Assert.Equal(subtitleCount, d.Player.GetSubtitleTracksIds().Length);
        Assert.Equal(subtitleCount, d.Player.GetSubtitleTracksDescription().Length);
        if (subtitleCount > 0) Assert.Equal("Disable", d.Player.GetSubtitleTracksDescription()[0]);
    }

    [Fact]
    public void Audio_tracks_can_be_chosen_by_id_and_lists_outlive_the_end()
    {
        using var d = new PlayerDriver();
        d.Play(MediaClips.TwoAudioOneSubtitleMkv);
        Assert.Equal(3, d.Player.GetAudioTracks());
        // Index 0 is "Disable" and 1 is English, so the Spanish track is at 2.
        int spanish = d.Player.GetTracksIds()[2];
        Assert.True(d.Player.SetAudioTrack(spanish));
        // Asks libVLC's own player and polls, since the change need not be visible as soon as
        // SetAudioTrack returns.
        Assert.True(d.Until(() => d.Player.Session!.Player.AudioTrack == spanish), "the Spanish track was not chosen");
        Assert.False(d.Player.SetAudioTrack(12345));

        d.WaitForState(PlayerState.Ended);
        // libVLC empties its lists at the end; the panels may still ask.
        Assert.Equal(3, d.Player.GetAudioTracks());
        Assert.Equal(2, d.Player.GetSubtitleTracks());
    }

    [Fact]
    public void A_chosen_subtitle_track_is_read_for_the_subtitle_picture_but_never_drawn_into_the_video()
    {
        using var d = new PlayerDriver();
        Assert.True(d.Player.SetSubtitleTrack(3), "a track chosen before playing is recorded");
        d.Play(MediaClips.TwoAudioOneSubtitleMkv);
        // The real id is known only now; entry 0 is "Disable", so 1 is the clip's one subtitle
        // track.
        int track = d.Player.GetSubtitleTracksIds()[1];
        Assert.True(d.Player.SetSubtitleTrack(track));
        Assert.Equal(track, d.Player.SubtitleTrack);
        Assert.True(d.Until(() => d.Player.SubtitlesReady()), "the track's cues were not read");
        // The clip's only subtitle track is marked default: libVLC must not take it up on its own either.
        Assert.Equal(-1, d.Player.Session!.Player.Spu);

        // The cue starts at 1 s: let it come, then look at a picture straight from the frame sets.
        // A picture with the same pixels as the last is not handed over again, so a cue drawn
        // into one would come as a new picture; only the first, clean one may come otherwise.
        Assert.True(d.Until(() => d.Player.GetSeekPosition() > 0.6f, render: false), $"playback did not advance; states {d.Seen}");
        int delivered = d.Player.FramesDelivered;
        // Two more deliveries are needed because the first may have been made before the cue.
        // Rendering stays off in these waits, so that the driver does not take the picture
        // TakeNewest is to get.
        Assert.True(d.Until(() => d.Player.FramesDelivered >= delivered + 2, render: false), "no picture came after the cue's start");
        FrameSet? frame = d.Player.Session!.Frames.TakeNewest();
        if (frame is null) return;
        PlaneLayout l = frame.Layout;
        ReadOnlySpan<byte> luma = frame.Y.Span;
        // The limits start the wrong way round so that the first byte sets both. Only the first
        // Width bytes of each row are read, as the padding behind them may hold anything.
        int min = 255, max = 0;
        for (int row = 0; row < l.Height; row++)
            foreach (byte b in luma.Slice(row * l.LumaPitch, l.Width)) { min = Math.Min(min, b); max = Math.Max(max, b); }
        // A plain grey picture may vary by 4 levels from coding; subtitle letters would spread the
        // values much further.
        Assert.True(max - min <= 4, $"the grey picture has luma {min}..{max}: something was drawn into it");
    }

    [Theory]
    [InlineData(0.5f, 160, 120)]
    [InlineData(0.33f, 106, 80)]
    [InlineData(0f, 320, 240)]
    [InlineData(1f, 320, 240)]
    [InlineData(-2f, 320, 240)]
    public void Quality_reduction_decodes_a_smaller_picture(float fraction, int width, int height)
    {
        // The driver applies settings before anything is opened, so the fraction is known when the
        // picture size is agreed. A fraction of 0.33 gives 105.6 by 79.2, which becomes 106 by 80,
        // so the size is not cut down to whole numbers. The values 0, 1 and -2 leave the full
        // size.
        using var d = new PlayerDriver(settings: p => p.SetQualityReduction(fraction));
        d.Play(MediaClips.H264Aac);
        Assert.Equal((width, height), (d.Player.GetVideoWidth(), d.Player.GetVideoHeight()));
        Assert.Equal((width, height), (d.Player.Session!.Frames.Layout!.Value.Width, d.Player.Session.Frames.Layout!.Value.Height));
    }
}
