/*
 * Checks how subtitle text becomes a list of entries, and how that list answers which entry covers
 * a given time. Most parsing cases go through Describe, which flattens the entries to one line so
 * that index, times, box and text are compared together. Blocks that do not parse are reported in
 * the host's log and skipped, so a HeadlessHost must be running for the tests that read it. When
 * no entry applies, the shared Subtitle.Empty is returned instead of null.
 */
using System.Globalization;
using Udoriz.App.Subtitles;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Subtitles;

public sealed class SubtitlesParseTests : IDisposable
{
    readonly HeadlessHost host = new();

    public SubtitlesParseTests()
    {
        host.Scenes.Register("empty", () => { });
        host.Start("empty");
    }

    public void Dispose() => host.Dispose();

    /// <summary>Entries as "index start-end [x1,x2,y1,y2] text", joined by " | ".</summary>
    static string Describe(IEnumerable<Subtitle> entries) => string.Join(" | ", entries.Select(s =>
        string.Format(CultureInfo.InvariantCulture, "{0} {1}-{2} [{3},{4},{5},{6}] {7}", s.Index, s.Start, s.End, s.X1, s.X2, s.Y1, s.Y2, s.Text)));

    /// <summary>
    /// Times become seconds: 01:02:03,456 is 3600 + 120 + 3.456 = 3723.456. Text is trimmed at both
    /// ends, \r\n becomes \n, and a box that is not given reads as four zeros. Since an empty line
    /// may belong to a text, it does not by itself end a block; the next index and timing lines do.
    /// </summary>
    [Theory]
    [InlineData("1\n00:00:01,000 --> 00:00:02,500\nHello\n", "1 1-2.5 [0,0,0,0] Hello")]
    [InlineData("7\n01:02:03,456 --> 01:02:04,000\n  two\nlines  \n\n8\n00:00:10,000 --> 00:00:11,000\nnext",
        "7 3723.456-3724 [0,0,0,0] two\nlines | 8 10-11 [0,0,0,0] next")]
    // An empty line inside a text keeps the block whole.
    [InlineData("1\n00:00:01,000 --> 00:00:02,000\nline one\n\nline two\n\n2\n00:00:03,000 --> 00:00:04,000\nnext",
        "1 1-2 [0,0,0,0] line one\n\nline two | 2 3-4 [0,0,0,0] next")]
    [InlineData("1\r\n00:00:01,000 --> 00:00:02,000\r\nline one\r\n\r\nline two\r\n\r\n2\r\n00:00:03,000 --> 00:00:04,000\r\nnext\r\n",
        "1 1-2 [0,0,0,0] line one\n\nline two | 2 3-4 [0,0,0,0] next")]
    [InlineData("1\n00:00:01,000 --> 00:00:02,000 X1:-10 X2:200 Y1:5 Y2:-7\nBoxed", "1 1-2 [-10,200,5,-7] Boxed")]
    [InlineData("\n\n\n1\n00:00:01,000 --> 00:00:02,000\nA\n\n\n\n2\n00:00:02,000 --> 00:00:03,000\nB\n\n\n\n",
        "1 1-2 [0,0,0,0] A | 2 2-3 [0,0,0,0] B")]
    // Two empty lines between blocks, the second with a stray space: still two entries.
    [InlineData("1\n00:00:01,000 --> 00:00:02,000\nA\n\n\n2\n00:00:02,000 --> 00:00:03,000\nB\n\n \n3\n00:00:04,000 --> 00:00:05,000\nC",
        "1 1-2 [0,0,0,0] A | 2 2-3 [0,0,0,0] B | 3 4-5 [0,0,0,0] C")]
    [InlineData("1\n00:00:01,000 --> 00:00:02,000\nsay {i}this{/i} {b}now{/b}", "1 1-2 [0,0,0,0] say <i>this</i> <b>now</b>")]
    [InlineData("1\n00:00:01,000 --> 00:00:02,000\na <font color=\"#ff0000\">red</font> word", "1 1-2 [0,0,0,0] a <color=#ff0000>red</color> word")]
    // The colour rewrite is greedy: it runs from the first opening to the last closing font tag.
    [InlineData("1\n00:00:01,000 --> 00:00:02,000\n<font color=\"red\">a</font>\n<font color=\"blue\">b</font>",
        "1 1-2 [0,0,0,0] <color=red>a</font>\n<font color=\"blue\">b</color>")]
    [InlineData("", "")]
    public void Parses_the_entries_of_a_text(string srt, string expected) =>
        Assert.Equal(expected, Describe(new Udoriz.App.Subtitles.Subtitles(srt)));

    [Fact]
    public void An_invalid_block_is_logged_and_skipped()
    {
        string broken = "2\n00:00:03 --> 00:00:04\nno milliseconds";
        // The timing here is valid, but 99999999999 is beyond the 2,147,483,647 a 32-bit integer
        // can hold, so the block must be rejected without an exception escaping.
        string huge = "3\n00:00:05,000 --> 00:00:06,000 X1:99999999999 X2:0 Y1:0 Y2:0\nbox out of range";
        string srt = $"1\n00:00:01,000 --> 00:00:02,000\nfirst\n\n{broken}\n\n{huge}\n\n4\n00:00:07,000 --> 00:00:08,000\nlast";

        var subs = new Udoriz.App.Subtitles.Subtitles(srt);

        // The valid entries on either side of the two bad blocks survive in their order.
        Assert.Equal(new[] { "first", "last" }, subs.Select(s => s.Text));
        Assert.Contains("Error: Invalid subtitle block: " + broken, host.World.Log.Lines);
        Assert.Contains("Error: Invalid subtitle block: " + huge, host.World.Log.Lines);
    }

    [Fact]
    public void A_long_invalid_block_is_logged_by_its_start_only()
    {
        // Five million characters without a line break also make the parser face one huge block
        // that matches nothing.
        string junk = new string('x', 5_000_000);

        Assert.Empty(new Udoriz.App.Subtitles.Subtitles(junk));
        string line = Assert.Single(host.World.Log.Lines, l => l.StartsWith("Error: Invalid subtitle block: ", StringComparison.Ordinal));
        // The fixed start of the message takes 31 characters, which leaves at most 268 for the
        // quoted block.
        Assert.True(line.Length < 300, $"a {line.Length}-character log line");
    }

    [Theory]
    [InlineData("just some words")]
    [InlineData("1\n00:00:01,000 -> 00:00:02,000\nbad arrow\n\n2\nno timing line")]
    public void A_text_without_a_valid_block_gives_an_empty_list(string srt)
    {
        var subs = new Udoriz.App.Subtitles.Subtitles(srt);

        Assert.Empty(subs);
        Assert.Equal(0f, subs.Duration);
        // Assert.Same asks for the very instance, so callers can compare by reference to see that
        // nothing is showing.
        Assert.Same(Subtitle.Empty, subs.GetSubtitleAt(1f));
        Assert.Contains(host.World.Log.Lines, l => l.StartsWith("Error: Invalid subtitle block: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first two entries overlap from 2 to 3 s, and nothing is shown between 4 and 6 s.
    /// </summary>
    const string Overlapping =
        "1\n00:00:01,000 --> 00:00:03,000\nfirst\n\n" +
        "2\n00:00:02,000 --> 00:00:04,000\nsecond\n\n" +
        "3\n00:00:06,000 --> 00:00:07,250\nthird";

    /// <summary>
    /// An expected index of 0 means no entry. At 3 s both of the first two entries match and the
    /// earlier wins; at 3.001 s the first is over and the second takes its place.
    /// </summary>
    [Theory]
    [InlineData(0.999f, 0)]
    [InlineData(1f, 1)]
    [InlineData(2.5f, 1)]     // both cover it: the earlier one in the file
    [InlineData(3f, 1)]
    [InlineData(3.001f, 2)]
    [InlineData(4f, 2)]
    [InlineData(5f, 0)]
    [InlineData(7.25f, 3)]
    [InlineData(7.3f, 0)]
    public void The_entry_at_a_time_includes_both_ends(float seconds, int expectedIndex)
    {
        var subs = new Udoriz.App.Subtitles.Subtitles(Overlapping);

        Subtitle s = subs.GetSubtitleAt(seconds);

        if (expectedIndex == 0) Assert.Same(Subtitle.Empty, s);
        else Assert.Equal(expectedIndex, s.Index);
        // Duration is the end of the last entry, 7.25 s, not the 5.25 s the three lengths add up
        // to.
        Assert.Equal(7.25f, subs.Duration);
    }

    [Fact]
    public void An_entry_prints_its_fields_in_order()
    {
        // Duration is worked out from the times, 4 - 1.5 = 2.5, and a line break in the text is
        // printed as it is.
        var s = new Subtitle(3, 1.5f, 4f, "Hi\nthere", x1: 1, x2: -2, y1: 3, y2: 4);

        Assert.Equal("Index: 3\nText: Hi\nthere\nStart: 1.5\nEnd: 4\nDuration: 2.5\nX1: 1\nX2: -2\nY1: 3\nY2: 4", s.ToString());
        Assert.Equal("Index: 0\nText: \nStart: 0\nEnd: 0\nDuration: 0\nX1: 0\nX2: 0\nY1: 0\nY2: 0", Subtitle.Empty.ToString());
    }

    [Fact]
    public void A_text_asset_is_parsed_and_a_missing_one_is_an_argument_error()
    {
        var subs = new Udoriz.App.Subtitles.Subtitles(new TextAsset("1\n00:00:01,000 --> 00:00:02,000\nfrom an asset"));
        Assert.Equal("from an asset", Assert.Single(subs).Text);

        // The cast selects the constructor that takes a TextAsset, since a bare null would fit the
        // string one too.
        var e = Assert.Throws<ArgumentNullException>(() => new Udoriz.App.Subtitles.Subtitles((TextAsset)null!));
        Assert.Equal("textAsset", e.ParamName);
    }
}
