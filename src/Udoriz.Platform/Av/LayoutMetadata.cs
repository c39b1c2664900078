using Udoriz.Platform.Layout;

namespace Udoriz.Platform.Av;

/// <summary>What a local file's container says of its picture's layout, and the size it is shown at.</summary>
public sealed record LayoutMetadataResult(LayoutHints Hints, int Width, int Height);

/// <summary>Reads the layout metadata of a local file's first video stream through the native library.</summary>
public static class LayoutMetadata
{
    const int SplitMono = 1, SplitSideBySide = 2, SplitTopBottom = 3, SplitOther = 4;
    const int ProjectionEquirectangular = 1, ProjectionCubeMap = 2;

    /// <summary>
    /// Reads the container's header (not the pictures) of <paramref name="path"/>; blocks for as long
    /// as that takes. Throws <see cref="AvException"/> for a file it cannot read, and
    /// <see cref="DllNotFoundException"/> without the native library.
    /// </summary>
    public static LayoutMetadataResult Read(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!Path.IsPathFullyQualified(path)) throw new ArgumentException("the layout needs a full path", nameof(path));
        Thumbnail.CheckLibrary();
        int ret = UavNative.uav_layout(path, out int split, out int rightFirst, out int projection, out int fovH, out _,
            out int width, out int height);
        if (ret < 0) throw new AvException(ret, "no layout");
        FrameSplitKind? kind = split switch
        {
            SplitMono => FrameSplitKind.Mono,
            SplitSideBySide => FrameSplitKind.SideBySide,
            SplitTopBottom => FrameSplitKind.TopBottom,
            SplitOther => FrameSplitKind.Other,
            _ => null,
        };
        FrameProjection? wrap = projection switch
        {
            ProjectionEquirectangular => FrameProjection.Equirectangular,
            ProjectionCubeMap => FrameProjection.CubeMap,
            _ => null,
        };
        var hints = new LayoutHints(kind, rightFirst != 0, wrap, wrap is null || fovH <= 0 ? null : fovH);
        return new LayoutMetadataResult(hints, width, height);
    }
}
