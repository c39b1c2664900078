using Udoriz.Platform.Av;

namespace Udoriz.Platform.Layout;

/// <summary>
/// The layout of a video from what it says of itself: its metadata first (local files only), then
/// its name's tags, then its frame's shape, each answer (split, projection, field of view) taken
/// from the strongest source that gives it.
/// </summary>
public static class LayoutDetector
{
    /// <summary>
    /// Detects the layout of a local path, or of a network address ("scheme://…"), whose name alone
    /// counts. Blocks while the native library reads a local file's header: it belongs on a worker.
    /// </summary>
    public static FrameLayout Detect(string pathOrAddress)
    {
        bool address = pathOrAddress.Contains("://", StringComparison.Ordinal);
        LayoutHints metadata = LayoutHints.None;
        int width = 0, height = 0;
        string? problem = null;
        if (!address)
        {
            try
            {
                LayoutMetadataResult read = LayoutMetadata.Read(Path.GetFullPath(pathOrAddress));
                (metadata, width, height) = (read.Hints, read.Width, read.Height);
            }
            catch (Exception e) when (e is IOException or DllNotFoundException or ArgumentException)
            {
                problem = e.Message;
            }
        }
        return Combine(metadata, LayoutName.Read(address ? NameOf(pathOrAddress) : Path.GetFileName(pathOrAddress)), width, height)
            with { MetadataProblem = problem };
    }

    /// <summary>The answers of the metadata and the name, then the shape for what neither gave.</summary>
    public static FrameLayout Combine(LayoutHints metadata, LayoutHints name, int width, int height)
    {
        var layout = new FrameLayout { Width = width, Height = height };
        layout = Take(layout, metadata, LayoutSource.Metadata);
        layout = Take(layout, name, LayoutSource.Name);
        LayoutHints shape = LayoutShape.Read(width, height,
            layout.SplitSource == LayoutSource.None ? null : layout.Split,
            layout.FieldOfViewSource == LayoutSource.None ? null : layout.FieldOfView);
        return Take(layout, shape, LayoutSource.Shape);
    }

    static FrameLayout Take(FrameLayout layout, LayoutHints hints, LayoutSource source)
    {
        if (hints.Split is { } split && layout.SplitSource == LayoutSource.None)
            layout = layout with { Split = split, RightFirst = hints.RightFirst, SplitSource = source };
        if (hints.Projection is { } projection && layout.ProjectionSource == LayoutSource.None)
            layout = layout with { Projection = projection, ProjectionSource = source };
        if (hints.FieldOfView is { } fov && layout.FieldOfViewSource == LayoutSource.None)
            layout = layout with { FieldOfView = fov, FieldOfViewSource = source };
        return layout;
    }

    /// <summary>The last element of an address, without its query, percent-decoded.</summary>
    static string NameOf(string address)
    {
        string rest = address;
        int cut = rest.IndexOfAny(['?', '#']);
        if (cut >= 0) rest = rest[..cut];
        rest = rest.TrimEnd('/');
        string last = rest[(rest.LastIndexOf('/') + 1)..];
        try { return Uri.UnescapeDataString(last); }
        catch (UriFormatException) { return last; }
    }
}
