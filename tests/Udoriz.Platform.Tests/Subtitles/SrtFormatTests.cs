/*
 * Checks the subtitle scanner SrtFormat.Parse in two ways: against a table of hand-written cases,
 * and against a second parser built on regular expressions. Both ways turn a parse into one string
 * through Describe, so numbers, times, boxes, texts and rejected blocks are compared at once.
 * Generated builds the random texts from a seeded source, and RegularGrammar.Parse cuts each into
 * blocks and matches them to give the expected string. A change to the grammar has to reach the
 * scanner, the table and RegularGrammar together, or the two parsers drift apart and the generated
 * test fails.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Udoriz.Platform.Subtitles;

namespace Udoriz.Platform.Tests.Subtitles;

/// <summary>The SRT grammar's tolerances, and the scanner held against the grammar written as regular expressions.</summary>
public class SrtFormatTests
{
    const string T = "00:00:01,000 --> 00:00:02,000";

    /// <summary>Entries as "index start-end [x1,x2,y1,y2] text" joined by " | ", then " || " and the blocks left out joined by " || ".</summary>
    static string Describe(string srt, Func<string, Action<string>, List<SrtFormat.Entry>> parse)
    {
        var invalid = new List<string>();
        List<SrtFormat.Entry> entries = parse(srt, invalid.Add);
        string shown = string.Join(" | ", entries.Select(e => string.Format(CultureInfo.InvariantCulture,
            "{0} {1}-{2} [{3},{4},{5},{6}] {7}", e.Index, e.StartMs, e.EndMs, e.X1, e.X2, e.Y1, e.Y2, e.Text)));
        // Entries come first and rejected blocks after them, so how the two were mixed in the file
        // is not shown. With no entry and one rejected block the result starts with " || ", since
        // shown is then empty.
        return invalid.Count == 0 ? shown : shown + " || " + string.Join(" || ", invalid);
    }

    static string Describe(string srt) => Describe(srt, (text, invalid) => SrtFormat.Parse(text, invalid));

    /// <summary>
    /// Each row is a name, the file text and the string Describe must give for it. In the
    /// interpolated rows doubled braces stand for single ones, so {{é}} here reaches the parser as
    /// {é}.
    /// </summary>
    public static TheoryData<string, string, string> Tolerances => new()
    {
        // The arrow stands between two single white-space characters of any kind.
        { "tabs around the arrow", "1\n00:00:01,000\t-->\t00:00:02,000\nA", "1 1000-2000 [0,0,0,0] A" },
        { "no-break spaces around the arrow", "1\n00:00:01,000\u00A0-->\u00A000:00:02,000\nA", "1 1000-2000 [0,0,0,0] A" },
        { "no space at the arrow", "1\n00:00:01,000-->00:00:02,000\nA", " || 1\n00:00:01,000-->00:00:02,000\nA" },
        { "two spaces at the arrow", "1\n00:00:01,000  --> 00:00:02,000\nA", " || 1\n00:00:01,000  --> 00:00:02,000\nA" },
        // Two digits of hours, at most; minutes and seconds are added up as they come.
        { "the last two-digit hour", "1\n99:59:59,999 --> 99:59:59,999\nA", "1 359999999-359999999 [0,0,0,0] A" },
        { "three digits of hours", "1\n100:00:01,000 --> 100:00:02,000\nA", " || 1\n100:00:01,000 --> 100:00:02,000\nA" },
        { "minutes past 59", "1\n00:75:00,000 --> 01:15:00,000\nA", "1 4500000-4500000 [0,0,0,0] A" },
        { "digits of another script in a time", "1\n\u0660\u0660:00:01,000 --> 00:00:02,000\nA", " || 1\n\u0660\u0660:00:01,000 --> 00:00:02,000\nA" },
        // Numbers are kept as the file gives them, in file order.
        { "numbers out of order", $"7\n{T}\nA\n\n3\n{T}\nB\n\n3\n{T}\nC", "7 1000-2000 [0,0,0,0] A | 3 1000-2000 [0,0,0,0] B | 3 1000-2000 [0,0,0,0] C" },
        { "leading zeros of a number", $"007\n{T}\nA", "7 1000-2000 [0,0,0,0] A" },
        { "a number out of range", $"99999999999\n{T}\nA", $" || 99999999999\n{T}\nA" },
        { "a signed number", $"+1\n{T}\nA", $" || +1\n{T}\nA" },
        { "a number in another script", $"\u0661\n{T}\nA", $" || \u0661\n{T}\nA" },
        // Lines ahead of the number line in a block are passed over.
        { "a header line ahead of the first block", $"a header\n1\n{T}\nA", "1 1000-2000 [0,0,0,0] A" },
        { "a broken block with a whole one inside", "1\n00:00:01 --> 00:00:02\nbroken\n2\n00:00:03,000 --> 00:00:04,000\ngood", "2 3000-4000 [0,0,0,0] good" },
        // What follows an empty line and is not a number belongs to the text before it.
        { "a tail without a number", $"1\n{T}\nA\n\nthe end, no number", "1 1000-2000 [0,0,0,0] A\n\nthe end, no number" },
        { "an empty line after the timing line", $"1\n{T}\n\nA", "1 1000-2000 [0,0,0,0] A" },
        { "a white-space piece between text parts", $"1\n{T}\nA\n\n \n\nB", "1 1000-2000 [0,0,0,0] A\n\nB" },
        { "three line breaks inside a text", $"1\n{T}\nA\n\n\n\n\nB", "1 1000-2000 [0,0,0,0] A\n\n\nB" },
        { "a tail starting with a digit", $"1\n{T}\nA\n\n2 apples", "1 1000-2000 [0,0,0,0] A || 2 apples" },
        { "tabs and spaces ahead of a number", $"1\n{T}\nA\n\n\t 2\n{T}\nB", "1 1000-2000 [0,0,0,0] A | 2 1000-2000 [0,0,0,0] B" },
        { "a timing line without text", $"1\n{T}\n", $" || 1\n{T}\n" },
        { "a text of white space only", $"1\n{T}\n   ", "1 1000-2000 [0,0,0,0] " },
        // Carriage returns left over after CRLF is made LF still end a line once.
        { "a carriage return ahead of CRLF", $"1\r\r\n{T}\r\r\nA\r\r\n", "1 1000-2000 [0,0,0,0] A" },
        { "a lone carriage return in a text", $"1\n{T}\nA\rB", "1 1000-2000 [0,0,0,0] A\rB" },
        // The position box: four numbers, all or none, each after one white-space character.
        { "a box on a line of its own", $"1\n{T}\nX1:1 X2:2 Y1:3 Y2:4\nA", "1 1000-2000 [1,2,3,4] A" },
        { "a half box", $"1\n{T} X1:1 X2:2\nA", $" || 1\n{T} X1:1 X2:2\nA" },
        { "a box of signed zeros and extremes", $"1\n{T} X1:-0 X2:2147483647 Y1:-2147483648 Y2:0\nA", "1 1000-2000 [0,2147483647,-2147483648,0] A" },
        { "a box with nothing after it", $"1\n{T} X1:1 X2:2 Y1:3 Y2:4\n", $" || 1\n{T} X1:1 X2:2 Y1:3 Y2:4\n" },
        // Tags: a brace around one word character, a font tag on one line up to the last closing tag.
        { "braced tags of other scripts", $"1\n{T}\n{{é}}x{{/é}} {{ab}} {{ }} {{/}} {{{{i}}}}", "1 1000-2000 [0,0,0,0] <é>x</é> {ab} { } {/} {<i>}" },
        { "a font tag broken over two lines", $"1\n{T}\n<font color=\"a\nb\">x</font>", "1 1000-2000 [0,0,0,0] <font color=\"a\nb\">x</font>" },
        { "a colour holding a quote and bracket", $"1\n{T}\n<font color=\"red\">a\">b</font>", "1 1000-2000 [0,0,0,0] <color=red\">a>b</color>" },
        { "a font tag never closed", $"1\n{T}\n<font color=\"red\">a", "1 1000-2000 [0,0,0,0] <font color=\"red\">a" },
        { "an empty font tag", $"1\n{T}\n<font color=\"red\"></font>", "1 1000-2000 [0,0,0,0] <font color=\"red\"></font>" },
        { "a font tag after an unclosed one", $"1\n{T}\n<font color=\"x\n<font color=\"y\">b</font>", "1 1000-2000 [0,0,0,0] <font color=\"x\n<color=y>b</color>" },
    };

    [Theory]
    [MemberData(nameof(Tolerances))]
    public void A_tolerance_of_the_grammar_holds(string why, string srt, string expected) =>
        Assert.True(expected == Describe(srt), $"{why}: {Describe(srt)}");

    // Pieces the generated texts are made of: the grammar's own tokens, near misses and noise.
    static readonly string[] Pieces =
    [
        "1", "23", "007", "99999999999", "\u0661", "\n", "\n", "\n", "\n\n", "\r\n", "\r", " ", "\t", "\u00A0",
        "00:00:01,000", "01:02:03,456", "100:00:00,000", "00:00:01", "\u0660\u0660:00:01,000", "-->", " --> ",
        "00:00:01,000 --> 00:00:02,000", " X1:", "\tX2:", "\nY1:", " Y2:", "-", "-5", "12", " X1:1 X2:-2 Y1:3 Y2:4",
        "\nX1:1\u00A0X2:-2 Y1:3 Y2:4", "\r\r\n", "\r\n\r\n", "\n\r\n", "text", "a b", "{i}", "{/i}", "{é}", "{/b}", "{", "}", "/", "<font color=\"", "red",
        "\">", "</font>", "<i>", "<font color=\"red\">a</font>",
    ];

    /// <summary>
    /// A CRLF becomes one LF before matching and so counts as a single white-space character, while
    /// two spaces, CR CR LF and the empty string break the box.
    /// </summary>
    static readonly string[] Separators = [" ", " ", " ", "\t", "\n", "\r", "\r\n", "\r\r\n", "\u00A0", "  ", ""];

    /// <summary>
    /// Making CRLF into LF turns CR CR LF into CR LF, which the grammar still takes as a line end.
    /// CR CR CR LF becomes CR CR LF, which it does not take after a number or a timing.
    /// </summary>
    static readonly string[] LineEnds = ["\n", "\n", "\r\n", "\r\r\n", "\r\r\r\n"];
    /// <summary>
    /// Once CRLF is LF, every arrow but the last has one white-space character on each side and
    /// matches. The last keeps CR LF behind it, two characters, and does not.
    /// </summary>
    static readonly string[] Arrows = [" --> ", " --> ", " --> ", "\r\n-->\r\n", "\t-->\n", "\r-->\r\r\n"];
    /// <summary>
    /// The digit of another script matches \d but fails to parse, so its block is rejected. With a
    /// 7 on the next line, matching moves on to that line and the entry gets number 7.
    /// </summary>
    static readonly string[] Numbers = ["\u0661", "\u0661\n7", "x\n8", "1", "2", "17", "17"];

    static string Generated(Random random)
    {
        // Picks evenly by position, so an item listed twice in an array is twice as likely.
        string Any(string[] choices) => choices[random.Next(choices.Length)];
        var b = new StringBuilder();
        // A mark stays in the text and is no digit, so a number right behind it is not at the
        // start of its line and the pattern passes it over.
        if (random.Next(3) == 0) b.Append('\uFEFF');
        for (int blocks = random.Next(1, 5); blocks > 0; blocks--)
        {
            // Mostly block heads, now and then a box with odd separators, then pieces of anything.
            if (random.Next(4) > 0) b.Append(Any(Numbers)).Append(Any(LineEnds)).Append("00:00:0").Append((char)('0' + random.Next(10))).Append(",500")
                    .Append(Any(Arrows)).Append("00:00:09,000");
            // The box is written even when no block head came before it, and then it is only
            // noise. Its values run from -9 to 8, as the upper bound is left out.
            if (random.Next(4) == 0)
                foreach (string label in (string[])["X1:", "X2:", "Y1:", "Y2:"])
                    b.Append(Any(Separators)).Append(label).Append(random.Next(-9, 9).ToString(CultureInfo.InvariantCulture));
            b.Append(Any(LineEnds));
            for (int n = random.Next(12); n > 0; n--) b.Append(Any(Pieces));
            // A single LF does not end a block, so the next head then falls inside the text of
            // this one.
            b.Append(Any(["\n", "\n\n\n", "\r\n\r\n", "\n\n", "\n\n"]));
        }
        return b.ToString();
    }

    [Fact]
    public void The_scanner_reads_generated_texts_as_the_regular_grammar_does()
    {
        // The fixed seed gives the same texts on every run with the same runtime, so the text
        // number in a failure can be found again. Adding, removing or moving a call to random
        // changes the texts after it.
        var random = new Random(20261223);
        for (int i = 0; i < 20_000; i++)
        {
            string srt = Generated(random);
            string expected = Describe(srt, RegularGrammar.Parse);
            string actual = Describe(srt);
            if (actual != expected)
                Assert.Fail($"text {i} {Escaped(srt)}\n expected {Escaped(expected)}\n actual   {Escaped(actual)}");
        }
    }

    static string Escaped(string s) => s.Replace("\r", "\\r").Replace("\n", "\\n");

    /// <summary>The grammar written as regular expressions: slower, and the reference the scanner is held to.</summary>
    static class RegularGrammar
    {
        /// <summary>
        /// Multiline lets ^ match after any LF, which is how lines ahead of the number are passed
        /// over. The last group is greedy and runs to the end of the block, so a later head inside
        /// it stays text. It needs at least one character, so a timing line with only its line end
        /// behind it fails.
        /// </summary>
        static readonly Regex Block = new(
            @"^(\d+)\r?\n(\d{2}:\d{2}:\d{2},\d{3})\s-->\s(\d{2}:\d{2}:\d{2},\d{3})(?:\sX1:(-?\d+)\sX2:(-?\d+)\sY1:(-?\d+)\sY2:(-?\d+))?\r?\n([\S\s]+)$",
            RegexOptions.Multiline | RegexOptions.CultureInvariant);
        /// <summary>
        /// The brace is a literal here, as no count follows it. In {{i}} only the inner pair
        /// matches, giving {&lt;i&gt;}.
        /// </summary>
        static readonly Regex BracedTag = new(@"{(\w)}", RegexOptions.CultureInvariant);
        static readonly Regex BracedClosingTag = new(@"{(/\w)}", RegexOptions.CultureInvariant);
        /// <summary>
        /// Both groups are greedy. In &lt;font color="red"&gt;a"&gt;b&lt;/font&gt; the first runs
        /// to the last "&gt; on its line that still leaves text before a closing tag, so it holds
        /// red"&gt;a and the second holds b. The second needs one character, so an empty tag is
        /// left as it is.
        /// </summary>
        static readonly Regex FontColor = new("<font color=\"(.*)\">([\\S\\s]+)</font>", RegexOptions.CultureInvariant);

        public static List<SrtFormat.Entry> Parse(string text, Action<string> invalid)
        {
            var entries = new List<SrtFormat.Entry>();
            // Line ends are made LF before the cut into blocks, because Blocks looks for two LFs
            // in a row and would not see an empty line written with CRLF.
            foreach (string block in Blocks(text.Replace("\r\n", "\n")))
            {
                Match m = Block.Match(block);
                // The pattern only checks the shape; numbers out of range and digits of other
                // scripts fail here. One failure rejects the whole block, and no later head inside
                // it is tried.
                if (m.Success && Int(m.Groups[1], out int index) && Time(m.Groups[2].Value, out long start) && Time(m.Groups[3].Value, out long end)
                    && Int(m.Groups[4], out int x1) && Int(m.Groups[5], out int x2) && Int(m.Groups[6], out int y1) && Int(m.Groups[7], out int y2))
                {
                    // Trimming comes after the match, so a text of spaces alone still gives an
                    // entry, with an empty text, instead of a rejected block.
                    string t = m.Groups[8].Value.Trim();
                    t = FontColor.Replace(BracedClosingTag.Replace(BracedTag.Replace(t, "<$1>"), "<$1>"), "<color=$1>$2</color>");
                    entries.Add(new SrtFormat.Entry(index, start, end, t, x1, x2, y1, y2));
                }
                else invalid(block);
            }
            return entries;
        }

        static List<string> Blocks(string text)
        {
            var blocks = new List<string>();
            StringBuilder? current = null;
            foreach (string piece in text.Split("\n\n", StringSplitOptions.RemoveEmptyEntries))
            {
                // Only LF, space and tab are taken off. A piece that starts with a CR or a
                // no-break space ahead of its digit does not open a new block.
                string lead = piece.TrimStart('\n', ' ', '\t');
                // A blank piece is dropped together with its separator: A, a line with one space
                // and B, set apart by empty lines, join as A, one empty line, B.
                if (lead.Length == 0) continue;
                // The first piece opens a block whatever it starts with; later ones need a digit,
                // and "2 apples" is enough. Other pieces are joined on untrimmed: five LFs between
                // A and B split into "A" and "\nB", and come back as three.
                if (current is null || char.IsDigit(lead[0]))
                {
                    if (current is not null) blocks.Add(current.ToString());
                    current = new StringBuilder(lead);
                }
                else current.Append("\n\n").Append(piece);
            }
            // The last block has no successor to push it out. A text with nothing but blank pieces
            // leaves current null and gives no blocks.
            if (current is not null) blocks.Add(current.ToString());
            return blocks;
        }

        static bool Int(Group g, out int value)
        {
            value = 0;
            // A group that took no part in the match counts as a valid 0, which is how an entry
            // without a box gets four zeros. A sign is allowed for the box; the block number
            // cannot have one, since its group takes digits only.
            return !g.Success || int.TryParse(g.Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        }

        static bool Time(string time, out long milliseconds)
        {
            milliseconds = 0;
            string[] parts = time.Split(':', ',');
            var n = new int[4];
            for (int i = 0; i < 4; i++)
                if (!int.TryParse(parts[i], NumberStyles.None, CultureInfo.InvariantCulture, out n[i])) return false;
            // No part is held to its usual range: 00:75:00,000 gives 75 * 60 = 4500 seconds, or
            // 4500000 ms, the same as 01:15:00,000.
            milliseconds = (n[0] * 3600L + n[1] * 60L + n[2]) * 1000L + n[3];
            return true;
        }
    }
}
