using Udoriz.Platform.Av;
using Udoriz.Platform.Subtitles;

namespace Udoriz.Platform.Tests.Subtitles;

/// <summary>Embedded subtitle tracks read through the native FFmpeg library, from real files and a real HTTP server.</summary>
public class FfmpegSubtitleReaderTests
{
    static readonly TimeSpan Bound = TimeSpan.FromMinutes(1);

    static SubtitleReading ReadToEnd(string source, int ordinal, TimeSpan? timeout = null)
    {
        var reading = new FfmpegSubtitleReader(timeout ?? FfmpegSubtitleReader.DefaultTimeout).Start(source, ordinal);
        WaitFinished(reading);
        return reading;
    }

    static void WaitFinished(SubtitleReading reading)
    {
        var until = DateTime.UtcNow + Bound;
        while (!reading.Finished)
        {
            Assert.True(DateTime.UtcNow < until, "the reading never finished");
            Thread.Sleep(10);
        }
    }

    static List<SubtitleCue> CuesOf(SubtitleReading reading)
    {
        var all = new List<SubtitleCue>();
        var at = new List<SubtitleCue>();
        // The list answers by time; every cue of these clips starts on a distinct ms.
        foreach (long ms in Enumerable.Range(0, 25_000))
        {
            reading.Cues.At(ms, at);
            foreach (SubtitleCue c in at) if (c.StartMs == ms) all.Add(c);
        }
        Assert.Equal(reading.Cues.Count, all.Count);
        return all;
    }

    const string FirstCue = "First <i>italic</i> line\nÇa va, señor";

    public static TheoryData<string, int, (long, long, string)[]> TextTracks => new()
    {
        { "SubRip in Matroska", 0, [(500, 2000, FirstCue), (1000, 1500, "Overlapping <b>bold</b>"), (2500, 3000, "<color=#FF0000>Red</color> end")] },
        { "ASS in Matroska", 1, [
            (500, 1500, "<i>Привет</i>, <b>мир</b>\n<color=#FF0000>Γειά σου</color>"),
            (2000, 3000, "<b><color=#FFFF00>Знак и </color></b><i><b><color=#FFFF00>текст</color></b></i>")] },
        { "mov_text in MP4", 0, [(500, 1000, FirstCue), (1000, 1500, "Overlapping <b>bold</b>"), (2500, 3000, "Red end")] },
        { "WebVTT in WebM", 0, [(500, 2000, FirstCue), (1000, 1500, "Overlapping <b>bold</b>"), (2500, 3000, "Red end")] },
    };

    static string Clip(string name) => name switch
    {
        "SubRip in Matroska" or "ASS in Matroska" => MediaClips.SrtAndAssMkv,
        "mov_text in MP4" => MediaClips.MovTextMp4,
        "WebVTT in WebM" => MediaClips.WebVttWebm,
        "VobSub" => MediaClips.VobSubIdx,
        "DVD subtitles in Matroska" => MediaClips.DvdSubtitleMkv,
        "DVB subtitles in MPEG-TS" => MediaClips.DvbSubtitleTs,
        _ => throw new ArgumentException(name),
    };

    [Theory]
    [MemberData(nameof(TextTracks))]
    public void A_text_track_gives_its_cues_with_times_and_tags(string clip, int ordinal, (long, long, string)[] expected)
    {
        SubtitleReading reading = ReadToEnd(Clip(clip), ordinal);
        Assert.Null(reading.Error);
        Assert.Equal(expected, CuesOf(reading).Select(c => (c.StartMs, c.EndMs, c.Text!)).ToArray());
    }

    [Fact]
    public void Overlapping_cues_both_show_while_both_last()
    {
        SubtitleReading reading = ReadToEnd(MediaClips.SrtAndAssMkv, 0);
        var at = new List<SubtitleCue>();
        reading.Cues.At(1200, at);
        Assert.Equal([FirstCue, "Overlapping <b>bold</b>"], at.Select(c => c.Text));
        reading.Cues.At(1501, at);
        Assert.Equal([FirstCue], at.Select(c => c.Text));
        reading.Cues.At(2001, at);
        Assert.Empty(at);
    }

    [Theory]
    [InlineData("VobSub", 10)]
    [InlineData("DVD subtitles in Matroska", 25)]
    [InlineData("DVB subtitles in MPEG-TS", 15)]
    public void A_picture_track_gives_placed_RGBA_pictures_that_end_when_they_say(string clip, int endSlackMs)
    {
        SubtitleReading reading = ReadToEnd(Clip(clip), 0);
        Assert.Null(reading.Error);
        List<SubtitleCue> cues = CuesOf(reading);
        Assert.Equal(MediaClips.VobSub.Cues.Length, cues.Count);
        foreach (var (cue, (start, length)) in cues.Zip(MediaClips.VobSub.Cues))
        {
            Assert.Null(cue.Text);
            Assert.Equal(start, cue.StartMs);
            // DVD times count in steps of 1024/90000 s, so the stop comes a little early.
            Assert.InRange(cue.EndMs, start + length - endSlackMs, start + length);
            SubtitlePicture p = cue.Picture!;
            Assert.Equal((MediaClips.VobSub.Width, MediaClips.VobSub.Height, MediaClips.VobSub.X, MediaClips.VobSub.Y),
                (p.Width, p.Height, p.X, p.Y));
            Assert.Equal((MediaClips.VobSub.FrameWidth, MediaClips.VobSub.FrameHeight), (p.FrameWidth, p.FrameHeight));
            Assert.Equal(p.Width * p.Height * 4, p.Rgba.Length);
            AssertPixel(p, 1, p.Height / 2, MediaClips.VobSub.Left);
            AssertPixel(p, p.Width - 2, p.Height / 2, MediaClips.VobSub.Right);
            Assert.All(Enumerable.Range(0, p.Width * p.Height), i => Assert.Equal(255, p.Rgba[i * 4 + 3]));
        }
    }

    static void AssertPixel(SubtitlePicture p, int x, int y, (byte r, byte g, byte b) want)
    {
        int i = (y * p.Width + x) * 4;
        // DVB carries colours as YCbCr: a step or two off.
        Assert.InRange(p.Rgba[i], want.r - 4, want.r + 4);
        Assert.InRange(p.Rgba[i + 1], want.g - 4, want.g + 4);
        Assert.InRange(p.Rgba[i + 2], want.b - 4, want.b + 4);
    }

    [Fact]
    public void The_streams_of_a_file_are_listed_with_their_codec_language_and_title()
    {
        using var source = new AvSource();
        source.Open(MediaClips.SrtAndAssMkv, TimeSpan.FromSeconds(5));
        Assert.Equal(
        [
            new AvStream(0, AvStreamKind.Video, "h264", null, null),
            new AvStream(1, AvStreamKind.Subtitle, "subrip", "eng", null),
            new AvStream(2, AvStreamKind.Subtitle, "ass", "rus", "Styled"),
        ], source.Streams());
    }

    [Theory]
    [InlineData(2, 2)]
    [InlineData(-1, 2)]
    public void A_track_the_file_does_not_have_is_an_error_naming_what_it_has(int ordinal, int has)
    {
        SubtitleReading reading = ReadToEnd(MediaClips.SrtAndAssMkv, ordinal);
        Assert.Equal($"subtitles: track {ordinal} of {MediaClips.SrtAndAssMkv}: no subtitle track {ordinal} (the file has {has})", reading.Error);
        Assert.Equal(0, reading.Cues.Count);
    }

    [Fact]
    public void A_file_without_subtitles_has_no_track_0()
    {
        SubtitleReading reading = ReadToEnd(MediaClips.H264Aac, 0);
        Assert.EndsWith("no subtitle track 0 (the file has 0)", reading.Error);
    }

    [Theory]
    [InlineData("text named .mp4")]
    [InlineData("empty file")]
    [InlineData("missing file")]
    public void A_file_that_is_not_media_ends_with_one_error_line(string input)
    {
        string path = input switch
        {
            "text named .mp4" => MediaClips.TextAsMp4,
            "empty file" => MediaClips.Empty,
            _ => Path.Combine(MediaClips.Folder, "no-such-clip.mkv"),
        };
        SubtitleReading reading = ReadToEnd(path, 0);
        Assert.StartsWith($"subtitles: track 0 of {path}: cannot open: ", reading.Error);
        Assert.DoesNotContain('\n', reading.Error!);
        Assert.Equal(0, reading.Cues.Count);
    }

    [Fact]
    public void A_truncated_file_gives_the_cues_before_the_cut()
    {
        List<SubtitleCue> whole = CuesOf(ReadToEnd(MediaClips.LongSubtitledMkv, 0));
        Assert.Equal(MediaClips.LongCueCount, whole.Count);
        Assert.Equal((1000, 1500, "Cue 1"), (whole[0].StartMs, whole[0].EndMs, whole[0].Text));

        SubtitleReading truncated = ReadToEnd(MediaClips.TruncatedSubtitledMkv, 0);
        Assert.Null(truncated.Error); // a file simply ends
        List<SubtitleCue> cut = CuesOf(truncated);
        Assert.InRange(cut.Count, 1, whole.Count - 1);
        Assert.Equal(whole.Take(cut.Count), cut);
    }

    [Fact]
    public void An_http_source_reads_like_the_file()
    {
        using var server = new LoopbackFileServer(MediaClips.SrtAndAssMkv);
        SubtitleReading overHttp = ReadToEnd(server.Url, 1);
        Assert.Null(overHttp.Error);
        Assert.Equal(CuesOf(ReadToEnd(MediaClips.SrtAndAssMkv, 1)), CuesOf(overHttp));
    }

    [Theory]
    [InlineData("")]
    [InlineData("viewer:secret@")]
    public void A_server_that_never_answers_ends_the_reading_with_a_time_out(string login)
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/hang.mkv", [], behaviour: LoopbackHttpServer.Behaviour.Hang);
        string url = $"http://{login}127.0.0.1:{server.Port}/hang.mkv";
        SubtitleReading reading = ReadToEnd(url, 0, TimeSpan.FromSeconds(1));
        // The log line never shows a login.
        Assert.Equal($"subtitles: track 0 of {server.BaseUrl}/hang.mkv: cannot open: No answer within the time-out", reading.Error);
    }

    [Theory]
    [InlineData(LoopbackHttpServer.Behaviour.Stall, "reading: No answer within the time-out")]
    [InlineData(LoopbackHttpServer.Behaviour.Truncate, "reading: Input/output error")]
    public void A_server_that_stops_in_the_middle_keeps_the_cues_so_far(LoopbackHttpServer.Behaviour behaviour, string error)
    {
        // Served without byte ranges, so the file comes down one connection, front to back.
        using var server = new LoopbackHttpServer();
        server.Serve("/long.mkv", File.ReadAllBytes(MediaClips.LongSubtitledMkv), behaviour: behaviour);
        string url = server.BaseUrl + "/long.mkv";

        SubtitleReading reading = ReadToEnd(url, 0, TimeSpan.FromSeconds(1));
        Assert.Equal($"subtitles: track 0 of {url}: {error}", reading.Error);
        List<SubtitleCue> whole = CuesOf(ReadToEnd(MediaClips.LongSubtitledMkv, 0));
        List<SubtitleCue> sofar = CuesOf(reading);
        Assert.InRange(sofar.Count, 1, whole.Count - 1);
        Assert.Equal(whole.Take(sofar.Count), sofar);
    }

    [Theory]
    [InlineData(LoopbackHttpServer.Behaviour.Hang)]
    [InlineData(LoopbackHttpServer.Behaviour.Stall)]
    public void Disposing_a_reading_stops_it_without_an_error(LoopbackHttpServer.Behaviour behaviour)
    {
        using var server = new LoopbackHttpServer();
        server.Serve("/long.mkv", File.ReadAllBytes(MediaClips.LongSubtitledMkv), behaviour: behaviour);

        // A time-out far away: only the stop can end this reading.
        var reading = new FfmpegSubtitleReader(TimeSpan.FromHours(1)).Start(server.BaseUrl + "/long.mkv", 0);
        ref int underway = ref behaviour == LoopbackHttpServer.Behaviour.Hang ? ref server.Requests : ref server.Stalls;
        var until = DateTime.UtcNow + Bound;
        while (Volatile.Read(ref underway) == 0)
        {
            Assert.True(DateTime.UtcNow < until, "the reading never got under way");
            Thread.Sleep(10);
        }
        reading.Dispose();
        int after = reading.Cues.Count;
        WaitFinished(reading);
        Assert.Null(reading.Error);
        Assert.Equal(after, reading.Cues.Count);
    }

    [Fact]
    public void Without_the_native_library_the_reading_says_how_to_build_it()
    {
        string empty = Directory.CreateTempSubdirectory("udoriz-no-native-").FullName;
        try
        {
            var nowhere = new UavLibrary([Path.Combine(empty, UavLibrary.FileName)], systemSearch: false);
            var reading = new FfmpegSubtitleReader(TimeSpan.FromSeconds(1), nowhere).Start(MediaClips.SrtAndAssMkv, 0);
            WaitFinished(reading);
            Assert.Equal($"subtitles: track 0 of {MediaClips.SrtAndAssMkv}: {UavLibrary.MissingText}", reading.Error);
            Assert.Contains("scripts/setup.sh", reading.Error);
        }
        finally
        {
            Directory.Delete(empty, recursive: true);
        }
    }

    [Fact]
    public void The_library_is_looked_for_in_the_named_folder_then_beside_the_program_then_in_the_checkout()
    {
        string root = Directory.CreateTempSubdirectory("udoriz-checkout-").FullName;
        try
        {
            string built = Path.Combine(root, "native", "udoriz-av", "build");
            string program = Path.Combine(root, "src", "Udoriz", "bin");
            Directory.CreateDirectory(built);
            Directory.CreateDirectory(program);
            File.WriteAllBytes(Path.Combine(built, UavLibrary.FileName), []);
            Assert.Equal(
            [
                Path.Combine("/opt/native", UavLibrary.FileName),
                Path.Combine(program, UavLibrary.FileName),
                Path.Combine(built, UavLibrary.FileName),
            ], UavLibrary.Candidates("/opt/native", program));
            Assert.Equal([Path.Combine(program, UavLibrary.FileName), Path.Combine(built, UavLibrary.FileName)], UavLibrary.Candidates(null, program));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }
}
