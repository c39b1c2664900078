namespace Udoriz.Platform.Layout;

/// <summary>How a frame holds the eyes' pictures.</summary>
public enum FrameSplitKind { Mono, SideBySide, TopBottom, Other }

/// <summary>How the picture wraps around the viewer.</summary>
public enum FrameProjection { Flat, Equirectangular, CubeMap }

/// <summary>Where an answer of the layout detection came from, strongest first.</summary>
public enum LayoutSource { Metadata, Name, Shape, None }

/// <summary>
/// What the detection found of a file's picture: the split (and whether the right eye's picture
/// comes first), the projection and the field of view it covers (horizontal degrees, 0 for a flat
/// picture), each with where it came from; and the size the picture is shown at (0 when unread).
/// An answer nothing gave is the plain one (one flat picture) with source <see cref="LayoutSource.None"/>.
/// </summary>
public sealed record FrameLayout
{
    public FrameSplitKind Split { get; init; } = FrameSplitKind.Mono;
    public bool RightFirst { get; init; }
    public LayoutSource SplitSource { get; init; } = LayoutSource.None;
    public FrameProjection Projection { get; init; } = FrameProjection.Flat;
    public LayoutSource ProjectionSource { get; init; } = LayoutSource.None;
    public int FieldOfView { get; init; }
    public LayoutSource FieldOfViewSource { get; init; } = LayoutSource.None;
    public int Width { get; init; }
    public int Height { get; init; }
    /// <summary>Why the file's metadata could not be read, when it could not; the name still counts.</summary>
    public string? MetadataProblem { get; init; }

    /// <summary>Something was found: a split or a projection came from somewhere.</summary>
    public bool Known => SplitSource != LayoutSource.None || ProjectionSource != LayoutSource.None;

    /// <summary>The file's own metadata said how it is laid out, not only its name or shape.</summary>
    public bool FromMetadata => SplitSource == LayoutSource.Metadata || ProjectionSource == LayoutSource.Metadata;

    public static readonly FrameLayout Nothing = new();
}

/// <summary>What one source of the detection says; null where it says nothing.</summary>
public sealed record LayoutHints(FrameSplitKind? Split = null, bool RightFirst = false, FrameProjection? Projection = null, int? FieldOfView = null)
{
    public static readonly LayoutHints None = new();
}
