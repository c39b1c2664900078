using Udoriz.Engine;
using Udoriz.Platform.Subtitles;

namespace Udoriz.App.Subtitles;

/// <summary>
/// Reads a chosen subtitle file as text. A byte-order mark (UTF-8, UTF-16, UTF-32) decides the
/// encoding; otherwise the stored character-set name does, as the detector of the subtitle
/// browser names it ("windows-1251", "ISO-8859-7" …); without a usable name, the detected one.
/// </summary>
public static class SubtitleFileText
{
    /// <summary>The file's text, or false (and empty text) when it cannot be read.</summary>
    public static bool TryRead(string path, string? encodingName, out string text)
    {
        text = "";
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(path, SubtitleFileReader.MaxBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogWarning($"Subtitle file \"{path}\" cannot be read: {e.Message}");
            return false;
        }
        text = Decode(bytes, encodingName);
        return true;
    }

    /// <summary>The bytes as text, by their byte-order mark, else by the name, else by detection (<see cref="SubtitleText"/>).</summary>
    public static string Decode(byte[] bytes, string? encodingName)
    {
        string text = SubtitleText.Decode(bytes, encodingName, out string? problem);
        if (problem is not null) Debug.LogWarning($"{problem}: reading the file by its detected character set");
        return text;
    }
}
