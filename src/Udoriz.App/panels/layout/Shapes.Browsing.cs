/*
 * Describes two file-browser icons as signed distances, negative inside the shape: Math.Min joins
 * parts, and MathF.Max with a negated part cuts it out.
 */
using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>Icons of the file browsers: drives and the folder above.</summary>
internal static partial class Shapes
{
    static readonly ShapePicture drive = new(() => Icon(p => MathF.Max(
        Box(p, Vector2.zero, new(0.86f, 0.42f), 0.12f),
        -Math.Min(Circle(p, new(0.5f, 0f), 0.1f), Segment(p, new(-0.56f, 0f), new(0.1f, 0f), 0.06f)))));
    /// <summary>
    /// Body and tab are joined before the arrow is cut, and the arrow's two arms meet at (0, 0.22),
    /// just above its shaft.
    /// </summary>
    static readonly ShapePicture folderUp = new(() => Icon(p => MathF.Max(
        Math.Min(Box(p, new(0f, -0.12f), new(0.82f, 0.56f), 0.1f), Box(p, new(-0.46f, 0.46f), new(0.36f, 0.16f), 0.08f)),
        -Math.Min(Math.Min(Segment(p, new(0f, -0.44f), new(0f, 0.2f), 0.08f), Segment(p, new(-0.26f, -0.04f), new(0f, 0.22f), 0.08f)),
            Segment(p, new(0.26f, -0.04f), new(0f, 0.22f), 0.08f)))));
    public static Texture2D Drive => drive.Value;
    public static Texture2D FolderUp => folderUp.Value;
}
