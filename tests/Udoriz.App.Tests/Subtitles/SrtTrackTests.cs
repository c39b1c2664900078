/*
 * Runs the subtitle component inside the app's VRVertical scene and checks which file it reads,
 * what it rewrites and what it displays. Tests go through Start, which writes the subtitle bytes,
 * loads the scene and steps frames until the track has its entries or has switched its object off.
 * Only then do they move the alternate player's position, mostly through At, and step more frames
 * so the labels can follow. The results are read from the left and right labels, the track's items
 * and index, and the working file.
 */
using System.Text;
using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.App.Subtitles;
using Udoriz.App.Tests.Browsing.Subtitles;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Subtitles;

/// <summary>
/// The normal mode's SRT track in the app's side-by-side scene, with the scripted alternate
/// plug-in as the clock: which file it finds, how it is rewritten, what the two labels show
/// over a table of positions, and what a file without subtitles leaves behind.
/// </summary>
public sealed class SrtTrackTests : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);

    /// <summary>
    /// Code pages such as windows-1251 are unknown to Encoding.GetEncoding until this provider is
    /// registered; a static constructor does it before the first test instance exists.
    /// </summary>
    static SrtTrackTests() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// The first entry has a single text line, the third line of the string, because the code page
    /// test takes Split('\n')[2] as the whole expected label.
    /// </summary>
    const string Greek = "1\n00:00:01,000 --> 00:00:02,500\nΚαλημέρα, τι κάνετε; Αυτοί είναι ελληνικοί υπότιτλοι.\n\n2\n00:00:03,000 --> 00:00:04,000\nΠήγαμε στην πόλη με το καινούργιο αυτοκίνητο και περπατήσαμε πολύ.\n";
    /// <summary>
    /// The entries cover 1000 to 2500 ms and 4000 to 5000 ms; the table of positions below depends
    /// on these edges and on the gap between them.
    /// </summary>
    const string TwoEntries = "1\n00:00:01,000 --> 00:00:02,500\nFirst line\nsecond line\n\n2\n00:00:04,000 --> 00:00:05,000\nLast\n";

    string Working => Path.Combine(h.World.Application.persistentDataPath, Subtitulos.WorkingFile);

    QuibVLCAndroid Player => GameObject.Find("Player")!.GetComponent<QuibVLCAndroid>()!;
    Text Label(string side) => GameObject.FindWithTag("Subtitulo" + side)!.GetComponent<Text>()!;

    /// <summary>Starts the normal mode on clip.mp4 with these subtitle bytes beside it (or chosen), until the track read them.</summary>
    Subtitulos Start(byte[]? srt, bool chosen = false)
    {
        // A chosen file is called other.srt, so it does not share the video's name and has to be
        // reached through the SelectedSubtitle key. With null bytes nothing is written at all.
        string beside = Path.Combine(h.Media, chosen ? "other.srt" : "clip.srt");
        if (srt is not null) File.WriteAllBytes(beside, srt);
        h.Load("VRVertical", () =>
        {
            Keys.PlayingMode.Write(PlayingMode.Normal);
            if (chosen) Keys.SelectedSubtitle.Write(beside);
        });
        Subtitulos track = GameObject.Find("Subtitulos")!.GetComponent<Subtitulos>()!;
        // Taken before the wait: a track without subtitles switches the label off, and the test
        // still needs the reference to check that.
        leftLabel = GameObject.FindWithTag("SubtituloL")!;
        // The file is read on a worker: waited for in real time.
        Assert.True(h.RunUntilReal(() => Player.ready && (track.items is not null || !track.gameObject.activeSelf), 15), "the track never settled");
        Player.GetDuration();
        return track;
    }

    GameObject leftLabel = null!;

    /// <summary>
    /// Position is a fraction of the clip, and the division assumes a clip of 10 s: 1500 ms becomes
    /// 0.15. A test with another duration has to set the position itself.
    /// </summary>
    void At(int ms, int frames = 3)
    {
        h.Alternate.Position = ms / 10_000f;
        h.Host.Step(frames);
    }

    /// <summary>
    /// The columns are a name for the case, the file's bytes (null for no file), whether it is
    /// chosen by key, and whether subtitles should show. The binary row is a fixed formula, so its
    /// bytes are the same on each run.
    /// </summary>
    public static TheoryData<string, byte[]?, bool, bool> Files => new()
    {
        { "beside the video", Encoding.UTF8.GetBytes(TwoEntries), false, true },
        { "chosen", Encoding.UTF8.GetBytes(TwoEntries), true, true },
        // Pure ASCII is read as UTF-8, as the subtitle browser reads it.
        { "ASCII only", Encoding.ASCII.GetBytes(TwoEntries), false, true },
        { "missing", null, false, false },
        { "empty", [], false, false },
        { "no subtitle blocks", Encoding.UTF8.GetBytes("just some text\nwithout any timing\n"), false, false },
        { "binary", Enumerable.Range(0, 4000).Select(i => (byte)(i * 7919 % 251)).ToArray(), false, false },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_with_subtitles_is_shown_and_one_without_hides_the_subtitle_objects_while_the_video_plays_on(string what, byte[]? srt, bool chosen, bool shown)
    {
        Subtitulos track = Start(srt, chosen);
        At(1500);

        Assert.Equal(shown, track.gameObject.activeSelf);
        if (shown)
        {
            Assert.Equal(2, track.items!.Count);
            // The expected text ends in a line break because the track adds one after the last
            // line of an entry too.
            Assert.Equal(("First line\nsecond line\n", "First line\nsecond line\n"), (Label("L").text, Label("R").text));
            return;
        }
        Assert.Null(GameObject.Find("Subtitulos"));
        Assert.Null(GameObject.Find("SubtitulosI"));
        Assert.Null(GameObject.Find("SubtitulosD"));
        Assert.False(leftLabel.activeSelf, what + ": the left label stays");
        Assert.True(Player.ready);
        // Two more frames must hand over exactly two more textures, which shows the video still
        // advancing with the subtitle objects off.
        int handed = h.Alternate.TexturesGiven.Count;
        h.Host.Step(2);
        Assert.Equal(handed + 2, h.Alternate.TexturesGiven.Count);
    }

    [Theory]
    [InlineData("windows-1251", SubtitleCharsetTests.Russian)]
    [InlineData("ISO-8859-7", Greek)]
    public void A_code_page_file_is_detected_and_rewritten_as_UTF8_and_shows_its_letters_in_both_eyes(string codePage, string text)
    {
        Subtitulos track = Start(Encoding.GetEncoding(codePage).GetBytes(text));

        byte[] working = File.ReadAllBytes(Working);
        // Comparing raw bytes also catches an added byte order mark or altered line ends, which a
        // comparison of decoded text could miss.
        Assert.Equal(Encoding.UTF8.GetBytes(text), working);
        string first = text.Split('\n')[2] + "\n";
        At(1200);
        Assert.Equal((first, first), (Label("L").text, Label("R").text));
        Assert.Equal(2, track.items!.Count);
    }

    // An entry shows from its start to its end, both included; between entries and after the last the labels are empty.
    [Theory]
    [InlineData(999, "")]
    [InlineData(1000, "First line\nsecond line\n")]
    [InlineData(2500, "First line\nsecond line\n")]
    [InlineData(2501, "")]
    [InlineData(3999, "")]
    [InlineData(4000, "Last\n")]
    [InlineData(5000, "Last\n")]
    [InlineData(9000, "")]
    public void The_labels_show_the_entry_of_the_position(int ms, string shown)
    {
        Subtitulos track = Start(Encoding.UTF8.GetBytes(TwoEntries));
        At(ms, frames: 6);
        Assert.Equal((shown, shown), (Label("L").text, Label("R").text));
        // The index stays on an existing entry even in a gap or after the last one, where the
        // labels are empty.
        Assert.InRange(track.currentIndex, 0, 1);
    }

    [Fact]
    public void A_seek_back_walks_the_index_back_one_entry_a_frame_and_the_old_file_is_replaced()
    {
        File.WriteAllText(Path.Combine(h.World.Application.persistentDataPath, Subtitulos.WorkingFile), "stale");
        var srt = new StringBuilder();
        // Entry i shows from i.100 to i.900 s, so 50.5 s falls inside entry 50 and 10.5 s inside
        // entry 10.
        for (int i = 0; i < 60; i++)
            srt.Append(i + 1).Append('\n').Append($"00:00:{i:00},100 --> 00:00:{i:00},900\nEntry {i}\n\n");
        h.ConfigureAlternate = p => p.Duration = 60_000;
        Subtitulos track = Start(Encoding.UTF8.GetBytes(srt.ToString()));
        Assert.Equal(srt.ToString(), File.ReadAllText(Working));

        h.Alternate.Position = 50_500 / 60_000f;
        Assert.True(h.Host.RunUntil(() => Label("R").text == "Entry 50\n", 5f));
        h.Alternate.Position = 10_500 / 60_000f;
        var seen = new List<int>();
        // Going from entry 50 to entry 10 takes 40 single steps, so 60 frames leave some room and
        // still end the loop if the index sticks.
        for (int frame = 0; frame < 60 && Label("R").text != "Entry 10\n"; frame++)
        {
            h.Host.Step();
            seen.Add(track.currentIndex);
        }
        Assert.Equal("Entry 10\n", Label("L").text);
        // Each difference is the earlier index minus the later one, and frames without movement
        // are dropped: 50, 49, 49, 48 gives 1, 0, 1 and so just 1. A jump of two or a step forward
        // would add another value.
        int[] moves = seen.Zip(seen.Skip(1), (a, b) => a - b).Where(d => d != 0).Distinct().ToArray();
        Assert.Equal(new[] { 1 }, moves);
    }
}
