/*
 * Checks how SubtitleFileText.TryRead picks an encoding for a subtitle file: a byte order mark
 * decides first, then the given name, then UTF-8. The tests write raw bytes to a temporary folder
 * that lives as long as the test object, read them back and compare the text. A started
 * HeadlessHost supplies the log, which shows whether an encoding name was rejected. Failures must
 * come back as false with an empty text.
 */
using Udoriz.App.Subtitles;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Subtitles;

public sealed class SubtitleFileTextTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly string dir;

    public SubtitleFileTextTests()
    {
        // The scene does nothing, because the tests need a running host just for its log.
        host.Scenes.Register("empty", () => { });
        host.Start("empty");
        dir = Directory.CreateTempSubdirectory("udoriz-srt-").FullName;
    }

    public void Dispose()
    {
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    static readonly byte[] Utf8Bom = { 0xEF, 0xBB, 0xBF };
    static readonly byte[] Utf16LeBom = { 0xFF, 0xFE };
    static readonly byte[] PrivetUtf8 = System.Text.Encoding.UTF8.GetBytes("Привет");
    /// <summary>
    /// Low byte first: 0x1F, 0x04 is U+041F, the letter П.
    /// </summary>
    static readonly byte[] PrivetUtf16Le = { 0x1F, 0x04, 0x40, 0x04, 0x38, 0x04, 0x32, 0x04, 0x35, 0x04, 0x42, 0x04 };
    static readonly byte[] PrivetCp1251 = { 0xCF, 0xF0, 0xE8, 0xE2, 0xE5, 0xF2 };
    static readonly byte[] KalimeraIso8859_7 = { 0xCA, 0xE1, 0xEB, 0xE7, 0xEC, 0xDD, 0xF1, 0xE1 };

    /// <summary>
    /// The one non-ASCII character comes after 307,200 letters and a line break, so a look at the
    /// start of the file alone suggests plain ASCII. Decoding as ASCII would lose the é, which
    /// takes two bytes in UTF-8.
    /// </summary>
    static readonly string AsciiThenCafeText = new string('a', 300 * 1024) + "\ncafé";
    static readonly byte[] AsciiThenCafe = System.Text.Encoding.UTF8.GetBytes(AsciiThenCafeText);

    /// <summary>
    /// The columns are the reason shown on failure, the file's bytes, the encoding name handed in
    /// and the expected text. Null and an empty name both mean that no name is known.
    /// </summary>
    public static TheoryData<string, byte[], string?, string> Files => new()
    {
        { "UTF-8 without a name", PrivetUtf8, null, "Привет" },
        { "UTF-8 named", PrivetUtf8, "utf-8", "Привет" },
        { "UTF-8 mark", Utf8Bom.Concat(PrivetUtf8).ToArray(), "", "Привет" },
        { "a mark wins over the name", Utf8Bom.Concat(PrivetUtf8).ToArray(), "windows-1251", "Привет" },
        { "UTF-16 mark wins over the name", Utf16LeBom.Concat(PrivetUtf16Le).ToArray(), "ISO-8859-7", "Привет" },
        { "Cyrillic code page", PrivetCp1251, "windows-1251", "Привет" },
        { "Greek code page, detector's spelling", KalimeraIso8859_7, "ISO-8859-7", "Καλημέρα" },
        { "Cyrillic code page, lower case", PrivetCp1251, "WINDOWS-1251", "Привет" },
        { "ASCII at the start, UTF-8 past what is detected", AsciiThenCafe, null, AsciiThenCafeText },
        { "ASCII named, UTF-8 further on", AsciiThenCafe, "us-ascii", AsciiThenCafeText },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void Reads_by_mark_then_by_name_then_as_utf8(string why, byte[] bytes, string? encoding, string expected)
    {
        string path = Path.Combine(dir, "a.srt");
        File.WriteAllBytes(path, bytes);

        Assert.True(SubtitleFileText.TryRead(path, encoding, out string text), why);
        Assert.Equal(expected, text);
        // A name the reader knows, or a missing one, must not cause a complaint in the log.
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Contains("encoding", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_name_is_logged_once_and_read_as_utf8()
    {
        string path = Path.Combine(dir, "a.srt");
        File.WriteAllBytes(path, PrivetUtf8);

        Assert.True(SubtitleFileText.TryRead(path, "x-klingon", out string text));

        Assert.Equal("Привет", text);
        // The quoted name is searched for, so the log line has to say which encoding was not
        // recognised.
        Assert.Single(host.World.Log.Lines, l => l.Contains("\"x-klingon\"", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("missing.srt")]
    [InlineData("")]
    public void A_file_that_cannot_be_read_is_a_failure_not_an_exception(string name)
    {
        // An empty name stands for the folder itself, so one case has no file at the path and the
        // other has something there that is not a file.
        string path = name.Length == 0 ? dir : Path.Combine(dir, name);   // a folder is not readable as a file either

        Assert.False(SubtitleFileText.TryRead(path, "utf-8", out string text));
        Assert.Equal("", text);
    }
}
