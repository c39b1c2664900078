/*
 * Describes each icon as a function from a point to a signed distance, negative inside the shape,
 * which Icon turns into the picture that the matching property hands out. Math.Min joins parts and
 * MathF.Max with a negated part cuts one out, so the nesting order decides what stays solid.
 * Coordinates run from about -1 to 1 with y upwards. Holes and StarCorners supply the repeated
 * geometry of the film and the star.
 */
using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>Icons of the menu, source, mode and settings screens.</summary>
internal static partial class Shapes
{
    static readonly ShapePicture folder = new(() => Icon(p => Math.Min(
        Box(p, new(0f, -0.12f), new(0.82f, 0.56f), 0.1f), Box(p, new(-0.46f, 0.46f), new(0.36f, 0.16f), 0.08f))));
    /// <summary>
    /// The window is cut from the frame, but the two hills and the sun are first taken out of that
    /// cut, so they stay solid. At the sun's centre the circle gives -0.12, the cut becomes 0.12,
    /// and negated again it leaves -0.12: inside.
    /// </summary>
    static readonly ShapePicture photo = new(() => Icon(p => MathF.Max(
        Box(p, Vector2.zero, new(0.86f, 0.66f), 0.1f),
        -MathF.Max(Box(p, Vector2.zero, new(0.72f, 0.52f), 0.04f),
            -MathF.Min(Polygon(p, 0.03f, new(-0.7f, -0.5f), new(-0.18f, 0.18f), new(0.3f, -0.5f)),
                MathF.Min(Polygon(p, 0.03f, new(0.02f, -0.5f), new(0.36f, -0.04f), new(0.7f, -0.5f)), Circle(p, new(0.4f, 0.28f), 0.12f)))))));
    static readonly ShapePicture film = new(() => Icon(p => MathF.Max(
        Box(p, Vector2.zero, new(0.86f, 0.66f), 0.1f),
        -MathF.Min(Box(p, Vector2.zero, new(0.5f, 0.5f), 0.04f), Holes(p)))));
    static readonly ShapePicture star = new(() => Icon(p => Polygon(p, 0.06f, StarCorners())));
    static readonly ShapePicture share = new(() => Icon(p => Math.Min(Math.Min(
        Math.Min(Circle(p, new(0.56f, 0.6f), 0.2f), Circle(p, new(0.56f, -0.6f), 0.2f)), Circle(p, new(-0.56f, 0f), 0.2f)),
        Math.Min(Segment(p, new(-0.56f, 0f), new(0.56f, 0.6f), 0.07f), Segment(p, new(-0.56f, 0f), new(0.56f, -0.6f), 0.07f)))));
    /// <summary>
    /// The wedge opens the ring at the top before the bar is joined, so the bar itself is not cut.
    /// At the ring's middle, y = 0.64, the wedge reaches 0.288 to each side and the bar 0.1, which
    /// leaves a gap on both sides.
    /// </summary>
    static readonly ShapePicture power = new(() => Icon(p => Math.Min(
        MathF.Max(MathF.Abs(Circle(p, Vector2.zero, 0.64f)) - 0.1f, -Polygon(p, 0f, new(0f, 0f), new(-0.45f, 1f), new(0.45f, 1f))),
        Segment(p, new(0f, 0.05f), new(0f, 0.8f), 0.1f))));
    static readonly ShapePicture chevronLeft = new(() => Icon(p => Math.Min(
        Segment(p, new(0.24f, 0.62f), new(-0.38f, 0f), 0.13f), Segment(p, new(-0.38f, 0f), new(0.24f, -0.62f), 0.13f))));
    static readonly ShapePicture warning = new(() => Icon(p => MathF.Max(
        Polygon(p, 0.1f, new(0f, 0.84f), new(0.9f, -0.7f), new(-0.9f, -0.7f)),
        -Math.Min(Segment(p, new(0f, 0.34f), new(0f, -0.18f), 0.08f), Circle(p, new(0f, -0.42f), 0.09f)))));
    static readonly ShapePicture info = new(() => Icon(p => MathF.Max(
        Circle(p, Vector2.zero, 0.86f),
        -Math.Min(Segment(p, new(0f, 0.12f), new(0f, -0.46f), 0.1f), Circle(p, new(0f, 0.42f), 0.11f)))));
    static readonly ShapePicture captions = new(() => Icon(p => MathF.Max(
        Box(p, Vector2.zero, new(0.86f, 0.62f), 0.14f),
        -Math.Min(Math.Min(Segment(p, new(-0.56f, -0.2f), new(0.1f, -0.2f), 0.07f), Segment(p, new(0.3f, -0.2f), new(0.56f, -0.2f), 0.07f)),
            Segment(p, new(-0.56f, 0.12f), new(0.56f, 0.12f), 0.07f)))));
    /// <summary>
    /// The nose notch starts at y = -0.52, just below the body's edge at -0.5, so it is open at the
    /// bottom.
    /// </summary>
    static readonly ShapePicture viewer = new(() => Icon(p => MathF.Max(
        Box(p, new(0f, 0f), new(0.9f, 0.5f), 0.24f),
        -Math.Min(Math.Min(Circle(p, new(-0.42f, 0.04f), 0.22f), Circle(p, new(0.42f, 0.04f), 0.22f)),
            Polygon(p, 0.04f, new(-0.2f, -0.52f), new(0f, -0.2f), new(0.2f, -0.52f))))));

    public static Texture2D Folder => folder.Value;
    public static Texture2D Photo => photo.Value;
    public static Texture2D Film => film.Value;
    public static Texture2D Star => star.Value;
    public static Texture2D Share => share.Value;
    public static Texture2D Power => power.Value;
    public static Texture2D ChevronLeft => chevronLeft.Value;
    public static Texture2D Warning => warning.Value;
    public static Texture2D Info => info.Value;
    public static Texture2D Captions => captions.Value;
    /// <summary>A headset seen from the front: two lenses and a nose gap.</summary>
    public static Texture2D Viewer => viewer.Value;

    /// <summary>The sprocket holes down both edges of a film frame.</summary>
    static float Holes(Vector2 p)
    {
        // Starts above any real distance, so the first pair of holes replaces it.
        float best = float.MaxValue;
        for (int i = -2; i <= 2; i++)
        {
            // Rows at -0.52, -0.26, 0, 0.26 and 0.52; with a half height of 0.07 the outer ones
            // end at 0.59, inside the film's 0.66.
            float y = i * 0.26f;
            best = Math.Min(best, Math.Min(Box(p, new(-0.7f, y), new(0.08f, 0.07f), 0.02f), Box(p, new(0.7f, y), new(0.08f, 0.07f), 0.02f)));
        }
        return best;
    }

    static Vector2[] StarCorners()
    {
        var corners = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            float angle = MathF.PI / 2f + i * MathF.PI / 5f;
            // Even corners are the tips and odd ones the notches between them, 36 degrees apart,
            // beginning with the tip at the top.
            float radius = i % 2 == 0 ? 0.92f : 0.4f;
            // A star's lower tips reach less far than its top one, so it moves down to sit
            // centred: 0.92 and -0.74 become 0.86 and -0.80.
            corners[i] = Polar(angle, radius) + new Vector2(0f, -0.06f);
        }
        return corners;
    }
}
