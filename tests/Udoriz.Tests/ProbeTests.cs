/*
 * Tests the probe command, mostly inside the test process through AppRunner.Run, with string
 * writers in place of the terminal. A plain probe plays its input and writes the states, tracks
 * and frames it saw as JSON; with --layout it reports the picture layout and the source of each
 * answer. Exit code 0 means success and 1 an input that failed, both with JSON on stdout, while 2
 * means a bad command line, told on stderr. Files that a test makes live in a temporary folder
 * that is deleted after it.
 */
using System.Text.Json;
using Udoriz.Cli;
using Udoriz.TestSupport;

namespace Udoriz.Tests;

/// <summary>"udoriz probe": the real plug-in on a clip, its findings as one JSON object.</summary>
public class ProbeTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-probe-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    /// <summary>
    /// The output is parsed whatever the exit code, so a run that writes no JSON throws here. Tests
    /// of bad command lines therefore call AppRunner.Run themselves.
    /// </summary>
    static (int code, JsonElement json, string stderr) Probe(params string[] args)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        int code = AppRunner.Run(new[] { "probe" }.Concat(args).ToList(), o, e);
        using JsonDocument doc = JsonDocument.Parse(o.ToString());
        // Clone detaches the element from the document, which is disposed on return and would take
        // the element with it.
        return (code, doc.RootElement.Clone(), e.ToString());
    }

    static int[] Ints(JsonElement array) => array.EnumerateArray().Select(x => x.GetInt32()).ToArray();

    [Fact]
    public void A_good_clip_named_by_a_file_uri_reports_what_it_played()
    {
        // "%25" decodes once, to a name that still holds "%41": decoding twice would look for "100A clip.mp4".
        string path = Path.Combine(dir, "100%41 clip.mp4");
        File.Copy(MediaClips.H264Aac, path);
        // Escaping piece by piece keeps the slashes, which EscapeDataString would turn into "%2F".
        string uri = "file://" + string.Join('/', path.Split('/').Select(Uri.EscapeDataString));
        Assert.Contains("100%2541%20clip.mp4", uri);
        var (code, json, stderr) = Probe(uri, "--seconds", "1");

        Assert.True(code == 0, json.ToString() + stderr);
        Assert.Equal(path, json.GetProperty("file").GetString());
        Assert.Equal(new[] { 0, 1, 3 }, Ints(json.GetProperty("states")).Take(3));
        // One second is too short to reach the end of a clip of about two, so the last state is
        // still playing.
        Assert.Equal(3, json.GetProperty("state").GetInt32());
        Assert.InRange(json.GetProperty("durationMs").GetInt32(), 1950, 2100);
        Assert.Equal((320, 240), (json.GetProperty("width").GetInt32(), json.GetProperty("height").GetInt32()));
        JsonElement audio = json.GetProperty("audioTracks");
        // The first entry of the list stands for no sound, so a clip with one audio track gives
        // two ids.
        Assert.Equal(2, Ints(audio.GetProperty("ids")).Length);
        Assert.Equal("Disable", audio.GetProperty("descriptions")[0].GetString());
        Assert.Empty(Ints(json.GetProperty("subtitleTracks").GetProperty("ids")));
        Assert.True(json.GetProperty("framesDelivered").GetInt32() > 0);
        Assert.True(json.GetProperty("firstFrameMs").GetInt32() >= 0);
        Assert.False(json.TryGetProperty("message", out _));
    }

    [Fact]
    public void A_broken_clip_reports_state_6_with_a_message_and_exit_1()
    {
        var (code, json, _) = Probe(MediaClips.TruncatedMp4);
        Assert.Equal(1, code);
        Assert.Equal(6, json.GetProperty("state").GetInt32());
        Assert.Equal(6, Ints(json.GetProperty("states"))[^1]);
        Assert.Equal(0, json.GetProperty("framesDelivered").GetInt32());
        // The property is present but null when no frame came, because 0 is a valid time for a
        // first frame. The message works the other way: it is left out when there is nothing to
        // tell.
        Assert.Equal(JsonValueKind.Null, json.GetProperty("firstFrameMs").ValueKind);
        Assert.Contains(MediaClips.TruncatedMp4, json.GetProperty("message").GetString());
    }

    [Fact]
    public void With_the_lite_engine_it_reports_the_lite_players_statuses_and_plays_to_the_end()
    {
        // Four seconds outlast the clip of about two, so the states can run on to the end.
        var (code, json, stderr) = Probe("--engine", "lite", MediaClips.H264Aac, "--seconds", "4");

        Assert.True(code == 0, json.ToString() + stderr);
        // Not ready, ready, playing, ended.
        Assert.Equal(new[] { 0, 1, 3, 2 }, Ints(json.GetProperty("states")));
        Assert.Equal(2, json.GetProperty("state").GetInt32());
        Assert.InRange(json.GetProperty("durationMs").GetInt32(), 1950, 2100);
        Assert.Equal((320, 240), (json.GetProperty("width").GetInt32(), json.GetProperty("height").GetInt32()));
        Assert.Empty(Ints(json.GetProperty("audioTracks").GetProperty("ids")));
        // The count is exact here, where the test of the full engine asks only for more than zero,
        // so one lost or repeated frame fails it.
        Assert.Equal(50, json.GetProperty("framesDelivered").GetInt32());
        Assert.True(json.GetProperty("firstFrameMs").GetInt32() >= 0);
        Assert.False(json.TryGetProperty("errorCode", out _));
    }

    /// <summary>
    /// Both inputs give errorCode 1, and errorExtra tells them apart: -1007 for a file that exists
    /// but holds text, -1004 for a path where there is no file.
    /// </summary>
    [Theory]
    [InlineData("text", -1007)]
    [InlineData("missing", -1004)]
    public void With_the_lite_engine_a_broken_input_gives_the_error_codes_and_exit_1(string input, int extra)
    {
        string path = input == "text" ? MediaClips.TextAsMp4 : Path.Combine(dir, "none.mp4");
        var (code, json, _) = Probe("--engine=lite", path);
        Assert.Equal(1, code);
        Assert.Equal(6, json.GetProperty("state").GetInt32());
        Assert.Equal((1, extra), (json.GetProperty("errorCode").GetInt32(), json.GetProperty("errorExtra").GetInt32()));
        Assert.Contains(path, json.GetProperty("message").GetString());
    }

    // libVLC reads a broken MP4 through FFmpeg too, which complains: into our log (so -v shows
    // it, tidied), never on the terminal by itself.
    [Fact]
    public void FFmpeg_lines_go_to_the_log_and_stderr_stays_the_programs_own()
    {
        // This needs a process of its own: FFmpeg is native code, and what it writes to the
        // process's stderr would not pass through a StringWriter.
        var (code, quiet) = Executable.Run(60, "probe", MediaClips.TruncatedMp4, "--seconds", "1");
        Assert.Equal(1, code);
        Assert.True(quiet == "", quiet);
        var (_, verbose) = Executable.Run(60, "probe", MediaClips.TruncatedMp4, "--seconds", "1", "-v");
        Assert.Contains("Error: FFmpeg mov,mp4,m4a,3gp,3g2,mj2: moov atom not found", verbose);
        // FFmpeg's own line prefix holds "@ 0x" and a memory address, so its absence shows that
        // the line was tidied.
        Assert.DoesNotContain("@ 0x", verbose);
    }

    /// <summary>
    /// The named clips do not exist, yet each message is about the arguments: those are judged
    /// before the file is.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--engine", "vlc", "a.mp4" }, "--engine takes full or lite")]
    [InlineData(new string[0], "needs a FILE or URL")]
    [InlineData(new[] { "a.mp4", "--seconds", "0" }, "positive number of seconds")]
    [InlineData(new[] { "a.mp4", "b.mp4" }, "only one FILE or URL")]
    [InlineData(new[] { "a.mp4", "--loud" }, "unknown option")]
    public void A_bad_probe_command_line_is_exit_2(string[] args, string message)
    {
        var o = new StringWriter();
        var e = new StringWriter();
        Assert.Equal(2, AppRunner.Run(new[] { "probe" }.Concat(args).ToList(), o, e));
        Assert.Contains(message, e.ToString());
        // Nothing goes to stdout, so a caller that reads JSON there does not take the usage error
        // for a result.
        Assert.Equal("", o.ToString());
    }

    [Fact]
    public void The_layout_probe_tells_each_answer_and_where_it_came_from()
    {
        string path = Path.Combine(dir, "dive_180.mkv");
        // Each source knows only a part: the stereo mode in the file gives the split, and "180" in
        // the name gives the projection and the field of view. The asserts on "source" check that
        // the two are merged answer by answer.
        File.Copy(MediaClips.StereoModeMkv("left_right"), path);
        var (code, json, stderr) = Probe("--layout", path);

        Assert.True(code == 0, stderr);
        Assert.Equal(path, json.GetProperty("file").GetString());
        Assert.Equal(("side-by-side", "equirectangular", 180), (json.GetProperty("split").GetString(), json.GetProperty("projection").GetString(),
            json.GetProperty("fieldOfView").GetInt32()));
        JsonElement source = json.GetProperty("source");
        Assert.Equal(("metadata", "name", "name"), (source.GetProperty("split").GetString(), source.GetProperty("projection").GetString(),
            source.GetProperty("fieldOfView").GetString()));
        Assert.Equal(("VRVertical180", "Detected: side by side 180°"), (json.GetProperty("mode").GetString(), json.GetProperty("detected").GetString()));
    }

    [Fact]
    public void The_layout_probe_answers_an_address_by_its_name_and_a_missing_file_with_exit_1()
    {
        // The last piece of the address before the query is enough: "TB" in "Film%20TB.mkv" gives
        // top-bottom.
        var (code, json, _) = Probe("--layout", "https://host/v/Film%20TB.mkv?token=1");
        Assert.Equal((0, "top-bottom", "name"), (code, json.GetProperty("split").GetString(), json.GetProperty("source").GetProperty("split").GetString()));

        (code, json, _) = Probe("--layout", Path.Combine(dir, "gone_LR.mp4"));
        // "LR" in the name could give an answer too, but a local path must exist first.
        Assert.Equal(1, code);
        Assert.Equal("no such file", json.GetProperty("message").GetString());

        var e = new StringWriter();
        Assert.Equal(2, AppRunner.Run(["probe", "--layout"], new StringWriter(), e));
        Assert.Contains(LayoutProbeCommand.Usage, e.ToString());
    }
}
