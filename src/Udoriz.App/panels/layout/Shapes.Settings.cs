/*
 * Describes the settings icons as signed distances, negative inside: Math.Min joins parts,
 * MathF.Max with a negated part cuts, and the absolute distance less a half width leaves only an
 * outline.
 */
using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>Icons of the settings screen.</summary>
internal static partial class Shapes
{
    static readonly ShapePicture chevronRight = new(() => Icon(p => Math.Min(
        Segment(p, new(-0.24f, 0.62f), new(0.38f, 0f), 0.13f), Segment(p, new(0.38f, 0f), new(-0.24f, -0.62f), 0.13f))));
    static readonly ShapePicture boxOutline = new(() => Icon(p => MathF.Abs(Box(p, Vector2.zero, new(0.82f, 0.82f), 0.22f)) - 0.07f));
    /// <summary>
    /// The half size 0.89 equals the empty box's 0.82 plus its 0.07 half line, so both boxes have
    /// the same outer size and a change of state does not make the box jump.
    /// </summary>
    static readonly ShapePicture checkedBox = new(() => Icon(p => MathF.Max(
        Box(p, Vector2.zero, new(0.89f, 0.89f), 0.26f),
        -Math.Min(Segment(p, new(-0.46f, 0.02f), new(-0.12f, -0.34f), 0.12f), Segment(p, new(-0.12f, -0.34f), new(0.5f, 0.4f), 0.12f)))));
    /// <summary>
    /// The ring covers radii 0.72 to 0.88, and the needle's tips at 0.58 stay clear of it.
    /// </summary>
    static readonly ShapePicture compass = new(() => Icon(p => Math.Min(
        MathF.Abs(Circle(p, Vector2.zero, 0.8f)) - 0.08f,
        Polygon(p, 0.02f, new(0f, 0.58f), new(0.2f, 0f), new(0f, -0.58f), new(-0.2f, 0f)))));
    static readonly ShapePicture shield = new(() => Icon(p => Polygon(p, 0.06f,
        new(0f, 0.88f), new(0.74f, 0.6f), new(0.62f, -0.28f), new(0f, -0.88f), new(-0.62f, -0.28f), new(-0.74f, 0.6f))));

    public static Texture2D ChevronRight => chevronRight.Value;
    /// <summary>An empty check box, and a filled one with the tick cut out of it.</summary>
    public static Texture2D BoxOutline => boxOutline.Value;
    public static Texture2D CheckedBox => checkedBox.Value;
    public static Texture2D Compass => compass.Value;
    public static Texture2D Shield => shield.Value;
}
