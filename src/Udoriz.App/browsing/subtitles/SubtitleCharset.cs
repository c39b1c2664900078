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

    static readonly Lazy<Encoding[]> all = new(() => Encoding.GetEncodings().Select(e => e.GetEncoding()).ToArray());
}
