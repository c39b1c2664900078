using System.Text;
using Udoriz.Engine;
using Udoriz.Platform.Subtitles;
using UtfUnknown;

namespace Udoriz.App.Browsing.Subtitles;

/// <summary>
/// The character set of a subtitle file, as the subtitle browser offers it: the detector's guess
/// over the whole file, and the list of every character set to choose from instead.
/// </summary>
public static class SubtitleCharset
{
    const int CopyBlock = 512;

    static SubtitleCharset() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>
    /// The file's character set. Throws when the file cannot be read or the detector names none
    /// (an empty file, bytes no character set explains, a name .NET does not know).
    /// </summary>
    public static Encoding Detect(string path)
    {
        using var copy = new MemoryStream();
        // Shared read: a player or editor may hold the file open.
        using (FileStream file = RegularFile.OpenRead(path, CopyBlock))
        {
            var block = new byte[CopyBlock];
            int read;
            while ((read = file.Read(block, 0, block.Length)) > 0)
            {
                copy.Write(block, 0, read);
                // The player would refuse a larger file anyway.
                if (copy.Length > SubtitleFileReader.MaxBytes) throw new FileTooLargeException(path, SubtitleFileReader.MaxBytes);
            }
        }
        copy.Position = 0;
        return Detect(copy);
    }

    /// <summary>The character set of a file's bytes, as <see cref="Detect(string)"/> finds it.</summary>
    public static Encoding Detect(byte[] bytes) => Detect(new MemoryStream(bytes, writable: false));

    static Encoding Detect(MemoryStream copy)
    {
        if (copy.Length == 0) throw new InvalidDataException("the file is empty");
        // The detector reads the copy in blocks of its own, stops once it is sure and then ends the data.
        DetectionResult result = CharsetDetector.DetectFromStream(copy);
        string name = result.Detected?.EncodingName ?? throw new InvalidDataException("no character set explains its bytes");
        Encoding encoding = SubtitleText.Named(name) ?? throw new InvalidDataException($"no character set is named \"{name}\"");
        // The player reads a file detected as ASCII as UTF-8; the list says so too.
        return SubtitleText.AsRead(encoding);
    }

    /// <summary>
    /// The name stored for a character set, one that names it again when read back. .NET's body
    /// name does not: it is a mail name, "koi8-r" for windows-1251 and "iso-8859-1" for windows-1252.
    /// </summary>
    public static string StoredName(Encoding encoding) => encoding.WebName;

    /// <summary>Every character set .NET offers (code pages included), in its own order.</summary>
    public static IReadOnlyList<Encoding> All() => all.Value;

    /// <summary>
    /// Every character set as the list offers them: the detected one, then those subtitle files
    /// in the user's language are usually written in, then the rest by name.
    /// </summary>
    public static IReadOnlyList<Encoding> Ordered(Encoding? detected, string language)
    {
        var order = new List<Encoding>();
        var seen = new HashSet<int>();
        void Add(Encoding? e)
        {
            if (e is not null && seen.Add(e.CodePage)) order.Add(e);
        }
        Add(detected);
        foreach (string name in CommonFor(language)) Add(SubtitleText.Named(name));
        foreach (Encoding e in All().OrderBy(e => e.EncodingName, StringComparer.OrdinalIgnoreCase)) Add(e);
        return order;
    }

    /// <summary>
    /// The language the list is ordered for: the user's own, as the locale variables name it
    /// ("ru_RU.UTF-8" is "ru"). The program's culture is the invariant one, whatever the user's is.
    /// </summary>
    public static string UserLanguage => LanguageOf(LocaleVariables.Select(Environment.GetEnvironmentVariable).FirstOrDefault(v => !string.IsNullOrEmpty(v)));

    static readonly string[] LocaleVariables = { "LC_ALL", "LC_MESSAGES", "LANG" };

    /// <summary>The language part of a locale name, lower case; "" for none, "C" or "POSIX".</summary>
    public static string LanguageOf(string? locale)
    {
        if (string.IsNullOrEmpty(locale)) return "";
        int end = locale.IndexOfAny(['_', '.', '@', '-']);
        string language = (end < 0 ? locale : locale[..end]).ToLowerInvariant();
        return language is "c" or "posix" ? "" : language;
    }

    /// <summary>The character sets subtitle files in a language (two letters, ISO 639-1) are usually in; western ones for any other.</summary>
    public static IReadOnlyList<string> CommonFor(string language) => language switch
    {
        "pl" or "cs" or "sk" or "hu" or "ro" or "hr" or "sl" or "bs" or "sq" => ["utf-8", "windows-1250", "iso-8859-2"],
        "ru" or "uk" or "be" or "bg" or "mk" or "sr" or "kk" => ["utf-8", "windows-1251", "koi8-r", "koi8-u", "iso-8859-5", "ibm866"],
        "el" => ["utf-8", "windows-1253", "iso-8859-7"],
        "tr" or "az" => ["utf-8", "windows-1254", "iso-8859-9"],
        "he" => ["utf-8", "windows-1255", "iso-8859-8"],
        "ar" or "fa" or "ur" => ["utf-8", "windows-1256", "iso-8859-6"],
        "et" or "lv" or "lt" => ["utf-8", "windows-1257", "iso-8859-13", "iso-8859-4"],
        "vi" => ["utf-8", "windows-1258"],
        "th" => ["utf-8", "windows-874"],
        "zh" => ["utf-8", "gb18030", "gb2312", "big5"],
        "ja" => ["utf-8", "shift_jis", "euc-jp", "iso-2022-jp"],
        "ko" => ["utf-8", "euc-kr"],
        _ => ["utf-8", "windows-1252", "iso-8859-1", "iso-8859-15"],
    };

    /// <summary>How much of a file the preview decodes: enough for its first few subtitles.</summary>
    public const int PreviewBytes = 8192;

    /// <summary>The first bytes of a file, for the preview.</summary>
    public static byte[] Head(string path)
    {
        using FileStream file = RegularFile.OpenRead(path, CopyBlock);
        var head = new byte[PreviewBytes];
        int n = 0;
        for (int read; n < head.Length && (read = file.Read(head, n, head.Length - n)) > 0;) n += read;
        return head[..n];
    }

    /// <summary>The first lines of text of an SRT file's start (no numbers, times or blank lines), decoded in <paramref name="encoding"/>.</summary>
    public static string Preview(byte[] head, Encoding encoding, int lines = 4)
    {
        string text = SubtitleText.Decode(head, encoding.WebName, out _);
        var shown = new List<string>(lines);
        foreach (string raw in text.Split('\n'))
        {
            string line = raw.Trim();
            if (line.Length == 0 || line.Contains("-->", StringComparison.Ordinal) || line.All(char.IsAsciiDigit)) continue;
            shown.Add(line);
            if (shown.Count == lines) break;
        }
        return string.Join("\n", shown);
    }

    static readonly Lazy<Encoding[]> all = new(() => Encoding.GetEncodings().Select(e => e.GetEncoding()).ToArray());
}
