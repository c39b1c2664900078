using System.Text;
using Udoriz.Engine;

namespace Udoriz.App.Subtitles;

/// <summary>
/// Reads a chosen subtitle file as text. A byte-order mark (UTF-8, UTF-16, UTF-32) decides the
/// encoding; otherwise the stored character-set name does, as the detector of the subtitle
/// browser names it ("windows-1251", "ISO-8859-7" …); without a usable name, UTF-8.
/// </summary>
public static class SubtitleFileText
{
    static SubtitleFileText() => Encoding.RegisterProvider(CodePagesEncodingProvider.Instance);

    /// <summary>The file's text, or false (and empty text) when it cannot be read.</summary>
    public static bool TryRead(string path, string? encodingName, out string text)
    {
        text = "";
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"Subtitle file \"{path}\" cannot be read: {e.Message}");
            return false;
        }
        text = Decode(bytes, encodingName);
        return true;
    }

    /// <summary>The bytes as text, by their byte-order mark, else by the name, else as UTF-8.</summary>
    public static string Decode(byte[] bytes, string? encodingName)
    {
        Encoding fallback = Encoding.UTF8;
        if (!string.IsNullOrWhiteSpace(encodingName))
        {
            try { fallback = Encoding.GetEncoding(encodingName.Trim()); }
            catch (ArgumentException)
            {
                Debug.LogWarning($"Unknown subtitle encoding \"{encodingName}\": reading the file as UTF-8");
            }
        }
        using var reader = new StreamReader(new MemoryStream(bytes), fallback, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
