using System.Text;
using UtfUnknown;

namespace Udoriz.Platform.Subtitles;

/// <summary>
/// The bytes of a subtitle file as text: a byte-order mark (UTF-8, UTF-16, UTF-32) decides,
/// else the character-set name given ("windows-1251", "ISO-8859-7" …), else the detector's
/// guess, else UTF-8. Never throws; characters that do not decode become U+FFFD.
/// </summary>
public static class SubtitleText
{
    // The detector settles on a character set long before this; a huge file is not read twice.
    const int DetectionBytes = 256 * 1024;
    const int AsciiCodePage = 20127;

    static SubtitleText() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <param name="problem">why the name given was not used, or null</param>
    public static string Decode(byte[] bytes, string? encodingName, out string? problem)
    {
        problem = null;
        Encoding? chosen = null;
        if (!string.IsNullOrWhiteSpace(encodingName) && (chosen = Named(encodingName)) is null)
            problem = $"unknown subtitle encoding \"{encodingName}\"";
        chosen = AsRead(chosen ?? Detect(bytes) ?? Encoding.UTF8);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), chosen, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The character set a file is read in when this one is named: UTF-8 for ASCII, which only
    /// says what the start held (UTF-8 reads the same bytes the same way and keeps the accented
    /// letters further on, which ASCII would turn into '?'); any other as it is.
    /// </summary>
    public static Encoding AsRead(Encoding encoding) => encoding.CodePage == AsciiCodePage ? Encoding.UTF8 : encoding;

    /// <summary>The character set of that name (the system's or a code page's), or null when there is none.</summary>
    public static Encoding? Named(string name)
    {
        try { return Encoding.GetEncoding(name.Trim()); }
        catch (ArgumentException) { return null; }
    }

    /// <summary>The detector's character set for the start of the bytes, or null when it has none.</summary>
    public static Encoding? Detect(byte[] bytes)
    {
        try
        {
            DetectionResult result = CharsetDetector.DetectFromBytes(bytes, 0, Math.Min(bytes.Length, DetectionBytes));
            return result.Detected?.Encoding;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException)
        {
            return null;
        }
    }
}
