using Udoriz.Engine;

namespace Udoriz.App.Panels.Layout;

/// <summary>Icons of the mode screen: how a viewing mode shows the picture, and how a frame holds it.</summary>
internal static partial class Shapes
{
    const float Line = 0.08f;

    static readonly ShapePicture flatScreen = new(() => Icon(p => Outline(Box(p, Vector2.zero, new(0.86f, 0.52f), 0.1f))));
    // The right half of the 360° globe, cut along its axis and moved to the middle: half the sphere.
    static readonly ShapePicture halfDome = new(() => Icon(p => HalfGlobe(p + new Vector2(0.42f, 0f))));
    static readonly ShapePicture globe = new(() => Icon(p => Math.Min(
        Outline(Circle(p, Vector2.zero, 0.84f)),
        Math.Min(Outline(Ellipse(p, new(0.84f, 0.3f))), Outline(Ellipse(p, new(0.3f, 0.84f)))))));
    static readonly ShapePicture pinnedScreen = new(() => Icon(p => Math.Min(
        MathF.Max(Outline(Box(p, new(0f, 0.12f), new(0.86f, 0.52f), 0.1f)), -Box(p, new(0f, -0.4f), new(0.3f, 0.2f), 0.02f)),
        Math.Min(Box(p, new(0f, -0.56f), new(0.26f, 0.2f), 0.06f), Outline(Circle(p, new(0f, -0.3f), 0.16f))))));
    static readonly ShapePicture monitor = new(() => Icon(p => Math.Min(
        Outline(Box(p, new(0f, 0.16f), new(0.86f, 0.54f), 0.1f)),
        Math.Min(Segment(p, new(0f, -0.38f), new(0f, -0.66f), Line), Segment(p, new(-0.36f, -0.72f), new(0.36f, -0.72f), Line)))));
    static readonly ShapePicture sparkle = new(() => Icon(p => Math.Min(
        Polygon(p, 0.02f, new(0f, 0.9f), new(0.16f, 0.16f), new(0.9f, 0f), new(0.16f, -0.16f), new(0f, -0.9f), new(-0.16f, -0.16f), new(-0.9f, 0f), new(-0.16f, 0.16f)),
        Math.Min(Circle(p, new(0.6f, 0.6f), 0.12f), Circle(p, new(-0.58f, -0.6f), 0.09f)))));
    static readonly ShapePicture glasses = new(() => Icon(p => Math.Min(
        Math.Min(Box(p, new(-0.46f, -0.06f), new(0.36f, 0.26f), 0.14f), Box(p, new(0.46f, -0.06f), new(0.36f, 0.26f), 0.14f)),
        Math.Min(Segment(p, new(-0.12f, 0.08f), new(0.12f, 0.08f), Line),
            Math.Min(Segment(p, new(-0.82f, 0.14f), new(-0.94f, 0.46f), Line), Segment(p, new(0.82f, 0.14f), new(0.94f, 0.46f), Line))))));
    static readonly ShapePicture wholeFrame = new(() => Icon(p => Box(p, Vector2.zero, new(0.86f, 0.52f), 0.1f)));
    static readonly ShapePicture sideBySide = new(() => Icon(p => Math.Min(
        Box(p, new(-0.45f, 0f), new(0.41f, 0.52f), 0.08f), Box(p, new(0.45f, 0f), new(0.41f, 0.52f), 0.08f))));
    static readonly ShapePicture topAndBottom = new(() => Icon(p => Math.Min(
        Box(p, new(0f, 0.3f), new(0.86f, 0.25f), 0.08f), Box(p, new(0f, -0.3f), new(0.86f, 0.25f), 0.08f))));

    /// <summary>A flat screen ahead; half a globe; a whole sphere; a screen pinned in place; a desk monitor; a sparkle; 3D glasses.</summary>
    public static Texture2D FlatScreen => flatScreen.Value;
    public static Texture2D HalfDome => halfDome.Value;
    public static Texture2D Globe => globe.Value;
    public static Texture2D PinnedScreen => pinnedScreen.Value;
    public static Texture2D Monitor => monitor.Value;
    public static Texture2D Sparkle => sparkle.Value;
    public static Texture2D Glasses => glasses.Value;
    /// <summary>How a frame holds the eyes' pictures: one whole, two side by side, two one above the other.</summary>
    public static Texture2D WholeFrame => wholeFrame.Value;
    public static Texture2D SideBySide => sideBySide.Value;
    public static Texture2D TopAndBottom => topAndBottom.Value;

    static float HalfGlobe(Vector2 p)
    {
        float lines = Math.Min(Outline(Circle(p, Vector2.zero, 0.84f)),
            Math.Min(Outline(Ellipse(p, new(0.84f, 0.3f))), Outline(Ellipse(p, new(0.3f, 0.84f)))));
        return Math.Min(MathF.Max(lines, -p.x), Segment(p, new(0f, -0.84f), new(0f, 0.84f), Line));
    }

    /// <summary>The shape's edge drawn as a line.</summary>
    static float Outline(float distance) => MathF.Abs(distance) - Line;

    /// <summary>Roughly the distance to an ellipse round the centre (exact on its axes, close enough for a thin line).</summary>
    static float Ellipse(Vector2 p, Vector2 radii)
    {
        float k0 = new Vector2(p.x / radii.x, p.y / radii.y).magnitude;
        float k1 = new Vector2(p.x / (radii.x * radii.x), p.y / (radii.y * radii.y)).magnitude;
        return k1 == 0f ? -MathF.Min(radii.x, radii.y) : k0 * (k0 - 1f) / k1;
    }
}
