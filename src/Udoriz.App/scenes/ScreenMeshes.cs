using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>The three screen shapes of the playback scenes.</summary>
public enum ScreenShape { Flat, HalfSphere, Sphere }

/// <summary>
/// What one playback scene's eye screens look like: their shape, the part of the frame each
/// eye's mesh carries and how far each screen object is turned about its up axis.
/// A window is (u, v, width, height) in whole-frame texture coordinates, (0, 0) at the
/// picture's bottom left; a negative width runs u from right to left.
/// </summary>
public sealed record ScreenLayout(ScreenShape Shape, Rect Left, Rect Right, float LeftTurn = 0f, float RightTurn = 0f)
{
    static readonly Rect Whole = new(0f, 0f, 1f, 1f);
    static readonly Rect LeftHalf = new(0f, 0f, 0.5f, 1f), RightHalf = new(0.5f, 0f, 0.5f, 1f);
    static readonly Rect UpperHalf = new(0f, 0.5f, 1f, 0.5f), LowerHalf = new(0f, 0f, 1f, 0.5f);

    public static ScreenLayout For(ViewingMode mode)
    {
        ScreenShape shape = mode.Curve switch { ScreenCurve.Half => ScreenShape.HalfSphere, ScreenCurve.Whole => ScreenShape.Sphere, _ => ScreenShape.Flat };
        return mode switch
        {
            // The eye screens' texture windows split these two frames (Pantalla): the right
            // eye's 360° window is mirrored, u' = 0.5 − u, so its sphere runs u from 0 down to
            // −0.5 and lands on 0.5..1 the right way round; the left window is whole, so its
            // sphere carries the left half itself.
            { MirroredRightWindow: true } => new(shape, LeftHalf, new Rect(0f, 0f, -0.5f, 1f)),
            { HalfWindows: true } => new(shape, Whole, Whole),
            // A view reset turns these screens 90° and 270° about their up axes; their meshes
            // are turned back by as much, so the picture's centre stays straight ahead.
            { TurnedHalves: true } => new(shape, LeftHalf, RightHalf, 90f, 270f),
            { Vertical: true } => new(shape, LeftHalf, RightHalf),
            { Horizontal: true } => new(shape, UpperHalf, LowerHalf),
            _ => new(shape, Whole, Whole),
        };
    }

    public bool Curved => Shape != ScreenShape.Flat;
}

public static class ScreenMeshes
{
    /// <summary>Radius of the panorama screens: the eye-distance slider then shifts them about as much as a flat screen.</summary>
    public const float PanoramaRadius = 1f;

    /// <summary>
    /// The mesh of one eye's screen: a unit quad (the screen's scale sizes it), or a half or
    /// whole sphere around the eye, seen from inside, its window's part of the frame upright
    /// and the right way round; turned by −<paramref name="turn"/>° about y to make up for the
    /// object's own turn.
    /// </summary>
    public static Mesh For(ScreenShape shape, Rect window, float turn = 0f)
    {
        Mesh mesh = shape switch
        {
            ScreenShape.Flat => Meshes.Quad(1f, 1f, window),
            ScreenShape.HalfSphere => Window(Meshes.Hemisphere(PanoramaRadius, 48, 32), window),
            _ => Window(Meshes.Sphere(PanoramaRadius, 96, 48), window),
        };
        if (turn != 0f)
        {
            Quaternion back = Quaternion.Euler(0f, -turn, 0f);
            Vector3[] vertices = mesh.vertices;
            for (int i = 0; i < vertices.Length; i++) vertices[i] = back * vertices[i];
            mesh.vertices = vertices;
        }
        return mesh;
    }

    static Mesh Window(Mesh mesh, Rect window)
    {
        Vector2[] uv = mesh.uv;
        for (int i = 0; i < uv.Length; i++)
            uv[i] = new Vector2(window.x + uv[i].x * window.width, window.y + uv[i].y * window.height);
        mesh.uv = uv;
        return mesh;
    }

    /// <summary>Width of a flat screen at <paramref name="distance"/> that just fills a view of that field of view and aspect.</summary>
    public static float FittingWidth(float distance, float verticalFov, float aspect) =>
        2f * distance * MathF.Tan(verticalFov * 0.5f * Mathf.Deg2Rad) * aspect;
}
