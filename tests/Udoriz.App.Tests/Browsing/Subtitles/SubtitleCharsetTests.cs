/*
 * Checks how a subtitle file's character set is detected, how a set is named for storage, and
 * which sets a user's language puts first. The detection tests write real bytes into a temporary
 * folder made for the test instance, call Detect on the path, and leave the folder to Dispose. The
 * naming and language tests touch no files: they pass SubtitleCharset's names through
 * SubtitleText.Named, the player's lookup, so both sides must agree on them. The code page
 * provider has to be registered before any of this runs.
 */
using System.Text;
using Udoriz.App.Browsing.Subtitles;
using Udoriz.Platform.Subtitles;

namespace Udoriz.App.Tests.Browsing.Subtitles;

/// <summary>What the subtitle browser detects for a file, and the names it stores for the list's character sets.</summary>
public sealed class SubtitleCharsetTests : IDisposable
{
    readonly string folder = Directory.CreateTempSubdirectory("udoriz-charset-").FullName;

    /// <summary>
    /// .NET itself knows only the Unicode encodings, ASCII and Latin-1, so
    /// GetEncoding("windows-1251") would throw without this provider. A static constructor runs
    /// before the first instance is made, hence before any test body.
    /// </summary>
    static SubtitleCharsetTests() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public void Dispose() => Directory.Delete(folder, recursive: true);

    public const string Spanish = "1\n00:00:01,000 --> 00:00:02,500\n¿Dónde está el niño? Canción, corazón, año.\n\n2\n00:00:03,000 --> 00:00:04,000\nÁlvaro pidió café y pan de maíz.\n";
    public const string Russian = "1\n00:00:01,000 --> 00:00:02,500\nПривет, как дела? Это русские субтитры.\n\n2\n00:00:03,000 --> 00:00:04,000\nМы поехали в город на новой машине и долго гуляли по парку.\n";

    string Write(string name, byte[] bytes)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    [Theory]
    [InlineData("utf-8", Spanish, 65001)]
    [InlineData("windows-1251", Russian, 1251)]
    // A file of ASCII alone is read as UTF-8, so the list offers UTF-8 for it.
    [InlineData("us-ascii", "1\n00:00:01,000 --> 00:00:02,000\nPlain words only.\n", 65001)]
    public void The_detected_character_set_is_the_one_the_file_is_written_in(string writtenIn, string text, int codePage)
    {
        // The name carries a space, '#' and '%', which a URI would read specially; Detect must
        // take the path as it stands.
        string path = Write("a b #1 100%.srt", Encoding.GetEncoding(writtenIn).GetBytes(text));
        Assert.Equal(codePage, SubtitleCharset.Detect(path).CodePage);
    }

    [Fact]
    public void A_file_held_open_for_writing_is_still_read()
    {
        string path = Write("open.srt", Encoding.UTF8.GetBytes(Spanish));
        // The writer shares the file fully, but on Windows a reader must share writing in return,
        // or its own open fails while this handle lives.
        using var writer = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
        Assert.Equal(65001, SubtitleCharset.Detect(path).CodePage);
    }

    [Fact]
    public void An_empty_missing_or_unopenable_file_has_no_character_set()
    {
        Assert.ThrowsAny<Exception>(() => SubtitleCharset.Detect(Write("empty.srt", Array.Empty<byte>())));
        Assert.ThrowsAny<Exception>(() => SubtitleCharset.Detect(Path.Combine(folder, "gone.srt")));
        Assert.ThrowsAny<Exception>(() => SubtitleCharset.Detect(Directory.CreateDirectory(Path.Combine(folder, "dir.srt")).FullName));
    }

    [Fact]
    public void Every_listed_character_set_is_stored_under_a_name_that_reads_back_as_itself()
    {
        IReadOnlyList<Encoding> all = SubtitleCharset.All();
        Assert.Contains(all, e => e.CodePage == 1251);
        Assert.Contains(all, e => e.CodePage == 65001);
        // The player finds every stored name; two EUC-JP tables share theirs.
        Assert.All(all, e => Assert.Equal(e.WebName, SubtitleText.Named(SubtitleCharset.StoredName(e))?.WebName));
        // A lookup by name can return just one code page, so of two tables with the same name
        // exactly one comes back as the other. A second mismatch would mean another name is
        // ambiguous.
        Assert.Single(all, e => e.CodePage != SubtitleText.Named(SubtitleCharset.StoredName(e))!.CodePage);
    }

    [Theory]
    [InlineData(65001, "utf-8")]
    [InlineData(1251, "windows-1251")]   // its body name is "koi8-r"
    [InlineData(1252, "windows-1252")]   // "iso-8859-1"
    [InlineData(932, "shift_jis")]       // "iso-2022-jp"
    [InlineData(28597, "iso-8859-7")]
    public void The_stored_name_is_the_character_set_s_own(int codePage, string stored) =>
        Assert.Equal(stored, SubtitleCharset.StoredName(Encoding.GetEncoding(codePage)));

    // The user's language from the locale variables (the program's own culture is the invariant one).
    [Theory]
    [InlineData("ru_RU.UTF-8", "ru", "windows-1251")]
    [InlineData("pl_PL", "pl", "windows-1250")]
    [InlineData("sr@latin", "sr", "windows-1251")]
    [InlineData("C", "", "windows-1252")]
    [InlineData("POSIX", "", "windows-1252")]
    [InlineData(null, "", "windows-1252")]
    public void The_users_language_chooses_the_usual_character_sets(string? locale, string language, string usual)
    {
        Assert.Equal(language, SubtitleCharset.LanguageOf(locale));
        // The order matters here: UTF-8 comes first, then the language's own set. "ru_RU.UTF-8" is
        // cut to "ru" and gives windows-1251, while "C" names no language and gets windows-1252.
        Assert.Equal(new[] { "utf-8", usual }, SubtitleCharset.CommonFor(language).Take(2));
        Assert.All(SubtitleCharset.CommonFor(language), name => Assert.NotNull(Udoriz.Platform.Subtitles.SubtitleText.Named(name)));
    }
}
