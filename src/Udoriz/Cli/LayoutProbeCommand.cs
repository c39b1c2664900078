using System.Text.Encodings.Web;
using System.Text.Json;
using Udoriz.App.Scenes;
using Udoriz.Platform.Layout;

namespace Udoriz.Cli;

/// <summary>
/// udoriz probe --layout FILE|URL: the layout detection's answer as one JSON object: the split,
/// whether the right eye's picture comes first, the projection, the field of view, the shown size,
/// where each answer came from ("metadata", "name", "shape" or "none"), and the viewing mode it
/// opens in. Exit 0 with an answer, 1 for a local file that is not there (or a folder), 2 for a bad command line.
/// </summary>
public static class LayoutProbeCommand
{
    public const string Usage = "usage: udoriz probe --layout FILE|URL";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        string[] targets = args.Where(a => a != "--layout").ToArray();
        string? bad = targets.FirstOrDefault(a => a.StartsWith('-') && a.Length > 1);
        if (bad is not null || targets.Length != 1)
        {
            stderr.WriteLine("udoriz probe: " + (bad is not null ? $"unknown option \"{bad}\" with --layout" : "--layout needs one FILE or URL"));
            stderr.WriteLine(Usage);
            return 2;
        }
        string target = ProbeCommand.ToPlayable(targets[0]);
        bool address = target.Contains("://", StringComparison.Ordinal);
        string? message = address || File.Exists(target) ? null : Directory.Exists(target) ? "it is a folder" : "no such file";
        FrameLayout layout = message is null ? LayoutDetector.Detect(target) : FrameLayout.Nothing;
        stdout.WriteLine(ToJson(target, layout, message));
        return message is null ? 0 : 1;
    }

    internal static string ToJson(string file, FrameLayout layout, string? message = null)
    {
        DetectedMode? mode = DetectedMode.Of(layout);
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            w.WriteStartObject();
            w.WriteString("file", file);
            w.WriteString("split", layout.Split switch
            {
                FrameSplitKind.SideBySide => "side-by-side",
                FrameSplitKind.TopBottom => "top-bottom",
                FrameSplitKind.Mono => "mono",
                _ => "other",
            });
            w.WriteBoolean("rightFirst", layout.RightFirst);
            w.WriteString("projection", layout.Projection switch
            {
                FrameProjection.Equirectangular => "equirectangular",
                FrameProjection.CubeMap => "cubemap",
                _ => "flat",
            });
            if (layout.FieldOfView > 0) w.WriteNumber("fieldOfView", layout.FieldOfView);
            else w.WriteNull("fieldOfView");
            w.WriteNumber("width", layout.Width);
            w.WriteNumber("height", layout.Height);
            w.WriteStartObject("source");
            w.WriteString("split", Source(layout.SplitSource));
            w.WriteString("projection", Source(layout.ProjectionSource));
            w.WriteString("fieldOfView", Source(layout.FieldOfViewSource));
            w.WriteEndObject();
            if (mode?.Scene is { } scene) w.WriteString("mode", scene);
            else w.WriteNull("mode");
            if (mode is not null) w.WriteString("detected", mode.Label);
            if (layout.MetadataProblem is { } problem) w.WriteString("metadataProblem", problem);
            if (message is not null) w.WriteString("message", message);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    static string Source(LayoutSource source) => source.ToString().ToLowerInvariant();
}
