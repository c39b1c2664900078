using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Browsing;

/// <summary>
/// The file types other programs may open with the app: the file browser's videos and ".jpg"
/// photos, with their media types. The desktop entry declares them; the component does nothing.
/// </summary>
public sealed class FileAssociation : Behaviour
{
    static readonly Dictionary<string, string> MediaTypeOf = new(StringComparer.OrdinalIgnoreCase)
    {
        [".3gp"] = "video/3gpp",
        [".asf"] = "video/x-ms-asf",
        [".avi"] = "video/x-msvideo",
        [".flv"] = "video/x-flv",
        [".mkv"] = "video/x-matroska",
        [".mov"] = "video/quicktime",
        [".mp4"] = "video/mp4",
        [".mpg"] = "video/mpeg",
        [".mpeg"] = "video/mpeg",
        [".ts"] = "video/mp2t",
        // The shared MIME database files DVD video under MPEG.
        [".vob"] = "video/mpeg",
        [".webm"] = "video/webm",
        [".wmv"] = "video/x-ms-wmv",
        [".jpg"] = "image/jpeg",
    };

    /// <summary>Suffix and media type of every video the browser lists, then ".jpg", in the order the desktop entry lists them.</summary>
    public static readonly IReadOnlyList<(string suffix, string mimeType)> Types =
        MediaFolders.VideoSuffixes.Append(".jpg").Select(s => (s, MediaTypeOf[s])).ToArray();

    /// <summary>Each media type once, in the table's order.</summary>
    public static IReadOnlyList<string> MimeTypes => Types.Select(t => t.mimeType).Distinct().ToArray();
}
