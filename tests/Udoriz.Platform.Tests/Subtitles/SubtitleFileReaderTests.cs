/*
 * Checks how an SRT file's bytes become subtitle cues. Most tests pass bytes to Read, which writes
 * them into a temporary folder, starts SubtitleFileReader on the file and waits until the reading
 * is finished. Texts then samples the cue list over its first ten seconds and gives the distinct
 * texts to compare. The reader writes to the same log that the asserts search, and xUnit builds a
 * new instance for each test case, so folder and log start empty every time.
 */
using System.Text;
using Udoriz.Engine;
using Udoriz.Platform.Subtitles;
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Vlc;

namespace Udoriz.Platform.Tests.Subtitles;

/// <summary>An SRT file read for the subtitle picture: character sets, broken and wrong files, a huge one.</summary>
public sealed class SubtitleFileReaderTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-srt-reader-").FullName;
    readonly EngineLog log = new();

    /// <summary>
    /// .NET knows windows-1251 and ISO-8859-7 only after this provider is registered; without it In
    /// would throw. A static constructor runs before the first use of a static member, so the
    /// registration comes before Files is built.
    /// </summary>
    static SubtitleFileReaderTests() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    public void Dispose()
    {
        log.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    const string Cyrillic = "Привет, мир! Как дела? Это субтитры на русском языке, записанные в кодировке Windows.";
    const string Greek = "Καλημέρα σας, τι κάνετε; Αυτοί είναι ελληνικοί υπότιτλοι για τη δοκιμή.";

    /// <summary>
    /// Text i, counted from 0, is shown from second i+1 for 900 ms: the second text gets
    /// 00:00:02,000 --&gt; 00:00:02,900. The seconds are one digit after a fixed 0, so pass at most
    /// nine texts; a tenth would give the malformed 00:00:010.
    /// </summary>
    static string Srt(params string[] texts) =>
        string.Concat(texts.Select((t, i) => $"{i + 1}\n00:00:0{i + 1},000 --> 00:00:0{i + 1},900\n{t}\n\n"));

    static byte[] In(string encoding, string text) => Encoding.GetEncoding(encoding).GetBytes(text);

    /// <summary>
    /// Each row holds a case name, the file's bytes, the encoding name given to the reader and the
    /// texts expected. In the detected rows the second text is the first in capitals: Texts drops
    /// duplicates, so an unchanged copy would not show up as a second entry.
    /// </summary>
    public static TheoryData<string, byte[], string, string[]> Files => new()
    {
        { "UTF-8 with a byte-order mark", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Srt("Ça va", Cyrillic))], "", ["Ça va", Cyrillic] },
        { "a mark wins over the name given", [0xEF, 0xBB, 0xBF, .. Encoding.UTF8.GetBytes(Srt(Greek))], "windows-1251", [Greek] },
        { "CRLF line ends", Encoding.UTF8.GetBytes(Srt("one\ntwo", "three").ReplaceLineEndings("\r\n")), "", ["one\ntwo", "three"] },
        { "Windows-1251, named", In("windows-1251", Srt(Cyrillic)), "windows-1251", [Cyrillic] },
        { "Windows-1251, detected", In("windows-1251", Srt(Cyrillic, Cyrillic.ToUpperInvariant())), "", [Cyrillic, Cyrillic.ToUpperInvariant()] },
        { "ISO-8859-7, named", In("ISO-8859-7", Srt(Greek)), "ISO-8859-7", [Greek] },
        { "ISO-8859-7, detected", In("ISO-8859-7", Srt(Greek, Greek.ToUpperInvariant())), "", [Greek, Greek.ToUpperInvariant()] },
        { "an invalid block among valid ones", Encoding.UTF8.GetBytes("1\n00:00:01,000 --> 00:00:01,500\nfirst\n\n2\n00:00:02 -> broken\nlost\n\n3\n00:00:03,000 --> 00:00:03,500\nthird\n\n"), "", ["first", "third"] },
        { "tags of the file become rich text", Encoding.UTF8.GetBytes(Srt("{i}slanted{/i} <font color=\"#ff0000\">red</font>")), "", ["<i>slanted</i> <color=#ff0000>red</color>"] },
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_file_gives_its_cues_in_its_character_set(string why, byte[] bytes, string encoding, string[] expected)
    {
        SubtitleReading reading = Read(bytes, encoding);
        Assert.Null(reading.Error);
        Assert.Equal(expected, Texts(reading));
        // The case name decides what is expected here: only the row whose name contains "invalid"
        // must log left-out blocks, and the others must not. Renaming a row can therefore turn
        // this check round.
        Assert.True(why.Contains("invalid") == log.Lines.Any(l => l.Contains("no subtitles and are left out")), why);
    }

    [Theory]
    [InlineData("empty")]
    [InlineData("binary")]
    [InlineData("text without a single block")]
    public void A_file_without_subtitles_gives_none_and_a_log_line(string kind)
    {
        // The binary case is a repeating pattern of the values 0 to 250, starting 0, 138, 25. The
        // largest product, 65535 * 7919, still fits an int.
        byte[] bytes = kind switch
        {
            "empty" => [],
            "binary" => Enumerable.Range(0, 64 * 1024).Select(i => (byte)(i * 7919 % 251)).ToArray(),
            _ => Encoding.UTF8.GetBytes("This is a note,\n\nnot a subtitle file.\n"),
        };
        SubtitleReading reading = Read(bytes, "");
        Assert.NotNull(reading.Error);
        // The cue list can still be asked after a failed reading; it is just empty.
        Assert.Equal(0, reading.Cues.Count);
        Assert.Contains(log.Lines, l => l.Contains("no subtitles in", StringComparison.Ordinal));
    }

    [Fact]
    public void A_50_MB_file_is_read_on_a_worker_and_gives_its_cues()
    {
        string path = Path.Combine(dir, "huge.srt");
        var block = Encoding.UTF8.GetBytes(Srt("valid"));
        using (FileStream f = File.Create(path))
        {
            f.Write(block);
            // Then 50 MB of lines that are no subtitles, in one block with no empty line.
            byte[] noise = Encoding.ASCII.GetBytes(new string('x', 1023) + "\n");
            // Each line is 1023 letters and a line feed, 1024 bytes, and 51,200 of them make 50
            // MB.
            for (int i = 0; i < 50 * 1024; i++) f.Write(noise);
        }
        // The file must be closed before this call: File.Create opens it without sharing, so a
        // reader could not open it inside the using block.
        SubtitleReading reading = SubtitleFileReader.Start(path, "", log);
        Assert.True(SpinWait.SpinUntil(() => reading.Finished, TimeSpan.FromSeconds(120)), "the reading never ended");
        // The grammar makes the noise part of the block before it: one cue, cut to what a screen can take.
        string text = Assert.Single(Texts(reading));
        Assert.StartsWith("valid\n\nxxx", text);
        // The length must be exactly the limit, which shows that the text was cut there and not
        // dropped.
        Assert.Equal(SubtitleFileReader.MaxCueLength, text.Length);
        Assert.Contains(log.Lines, l => l.Contains("are cut there", StringComparison.Ordinal));
    }

    [Fact]
    public void The_plug_in_reads_a_file_in_the_encoding_set_for_it()
    {
        string path = Path.Combine(dir, "a.srt");
        File.WriteAllBytes(path, In("windows-1251", Srt(Cyrillic)));
        var player = new VlcVideoPlayer(PluginContext.Standalone(log));
        // The encoding is set before the file is named, so it is already in place when the reading
        // starts.
        Assert.True(player.SetEncoding("windows-1251"));
        Assert.True(player.SetSubtitleFile(path));
        Assert.True(SpinWait.SpinUntil(player.SubtitlesReady, TimeSpan.FromSeconds(30)), "the file's cues never came");
        // A path with no file behind it is answered with false at once, with nothing to wait for.
        Assert.False(player.SetSubtitleFile(Path.Combine(dir, "missing.srt")));
    }

    /// <summary>
    /// Returns only a finished reading, so callers can look at Error and Cues without waiting. A
    /// reading that fails also counts as finished, which the tests of empty and binary files rely
    /// on.
    /// </summary>
    SubtitleReading Read(byte[] bytes, string encoding)
    {
        string path = Path.Combine(dir, "a.srt");
        File.WriteAllBytes(path, bytes);
        SubtitleReading reading = SubtitleFileReader.Start(path, encoding, log);
        Assert.True(SpinWait.SpinUntil(() => reading.Finished, TimeSpan.FromSeconds(30)), "the reading never ended");
        return reading;
    }

    /// <summary>
    /// Looks at every 100 ms from 0 to 9.9 s and keeps each text once, in the order of first
    /// appearance. A cue from Srt lasts 900 ms and is met several times; one that fits between two
    /// steps, or starts after 9.9 s, would be missed.
    /// </summary>
    static string[] Texts(SubtitleReading reading)
    {
        var list = new List<SubtitleCue>();
        var texts = new List<string>();
        for (long ms = 0; ms < 10_000; ms += 100)
        {
            reading.Cues.At(ms, list);
            foreach (SubtitleCue c in list)
                if (!texts.Contains(c.Text!)) texts.Add(c.Text!);
        }
        return texts.ToArray();
    }
}
