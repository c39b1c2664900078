/*
 * Checks the geometry of the generated screen meshes without a window or renderer. One theory
 * tests the winding of each triangle against a viewer position. The others look up the vertex
 * nearest a direction and compare its texture coordinates with the part of the picture that
 * belongs there, so a mirrored or shifted mapping fails.
 */
namespace Udoriz.Engine.Tests.Rendering;

/// <summary>The screen shapes face their viewer and carry the picture the right way round.</summary>
public class MeshesTests
{
    /// <summary>
    /// Whether every triangle winds clockwise as seen from the viewer: in the engine's
    /// left-handed frame, (b − a) × (c − a) then points back toward the viewer.
    /// </summary>
    static void AssertFacing(string shape, Mesh mesh, Vector3 viewer)
    {
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        // Without this check a mesh with no triangles would pass, as the loop would never run.
        Assert.True(t.Length >= 3 && t.Length % 3 == 0, $"{shape}: {t.Length} triangle indices");
        for (int i = 0; i < t.Length; i += 3)
        {
            Vector3 a = v[t[i]], b = v[t[i + 1]], c = v[t[i + 2]];
            Vector3 normal = Vector3.Cross(b - a, c - a);
            // The cross product is twice the triangle's area, so a sliver gets its own message and
            // is not reported as facing away.
            Assert.True(normal.sqrMagnitude > 1e-12f, $"{shape}: triangle {i / 3} is degenerate");
            Vector3 centre = (a + b + c) / 3f;
            // For example, corners (-1, -0.5), (-1, 0.5), (1, 0.5) give (0, 1, 0) x (2, 1, 0) =
            // (0, 0, -2), which points to a viewer on the -z side.
            Assert.True(Vector3.Dot(normal, viewer - centre) > 0f, $"{shape}: triangle {i / 3} faces away from the viewer");
        }
    }

    public static TheoryData<string, Mesh, Vector3> Shapes => new()
    {
        // The flat quad is seen from in front (−z side); the others from their centre.
        { "quad", Meshes.Quad(2f, 1f), new Vector3(0f, 0f, -1f) },
        { "curved screen", Meshes.CurvedScreen(120f, 3f, 1f, 16), Vector3.zero },
        { "sphere", Meshes.Sphere(5f, 24, 12), Vector3.zero },
        { "hemisphere", Meshes.Hemisphere(5f, 12, 12), Vector3.zero },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_triangle_faces_the_viewer(string shape, Mesh mesh, Vector3 viewer) => AssertFacing(shape, mesh, viewer);

    /// <summary>The texture coordinates at the vertex nearest a direction from the centre.</summary>
    static Vector2 UvToward(Mesh mesh, Vector3 direction)
    {
        // The largest dot product of unit vectors marks the smallest angle. On a tie the first
        // vertex wins, so the answer is only dependable where tied vertices share the coordinate
        // being checked.
        int best = 0;
        float bestDot = float.MinValue;
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            float d = Vector3.Dot(mesh.vertices[i].normalized, direction.normalized);
            if (d > bestDot) { bestDot = d; best = i; }
        }
        return mesh.uv[best];
    }

    /// <summary>
    /// A full turn spans u from 0 to 1 with forward at 0.5, so 90 degrees to the right adds 0.25.
    /// At the poles all longitudes meet and u has no single value; null skips that check.
    /// </summary>
    public static TheoryData<string, Vector3, float?, float?> Directions => new()
    {
        { "ahead", Vector3.forward, 0.5f, 0.5f },
        { "right", Vector3.right, 0.75f, 0.5f },
        { "left", Vector3.left, 0.25f, 0.5f },
        { "up", Vector3.up, null, 1f },
        { "down", Vector3.down, null, 0f },
    };

    [Theory]
    [MemberData(nameof(Directions))]
    public void A_sphere_maps_the_equirectangular_picture_around_its_centre(string where, Vector3 direction, float? u, float? v)
    {
        Vector2 uv = UvToward(Meshes.Sphere(1f, 64, 32), direction);
        if (u is float eu) Assert.True(MathF.Abs(uv.x - eu) < 0.01f, $"{where}: u {uv.x}");
        if (v is float ev) Assert.True(MathF.Abs(uv.y - ev) < 0.01f, $"{where}: v {uv.y}");
    }

    [Fact]
    public void A_hemisphere_spreads_the_whole_picture_over_the_front_half()
    {
        Mesh half = Meshes.Hemisphere(1f, 32, 16);
        // The small allowance covers rounding at the rim, where z should be 0.
        Assert.All(half.vertices, p => Assert.True(p.z >= -1e-5f));
        Assert.Equal(0.5f, UvToward(half, Vector3.forward).x, 2);
        // Right is 1 here and not 0.75 as on the sphere, because the half turn carries the full
        // width of the picture.
        Assert.Equal(1f, UvToward(half, Vector3.right).x, 2);
        Assert.Equal(0f, UvToward(half, Vector3.left).x, 2);
    }

    [Fact]
    public void A_curved_screen_runs_left_to_right_across_its_arc_at_its_radius()
    {
        Mesh m = Meshes.CurvedScreen(90f, 2f, 1f, 8);
        // Only x and z count, since the screen is a piece of an upright cylinder and height does
        // not change the radius.
        Assert.All(m.vertices, p => Assert.Equal(2f, MathF.Sqrt(p.x * p.x + p.z * p.z), 3));
        Assert.Equal(0.5f, UvToward(m, Vector3.forward).x, 2);
        // A 90 degree arc reaches 45 degrees to each side of forward, which is the direction (±1,
        // 0, 1).
        Vector2 leftEdge = UvToward(m, new Vector3(-1f, 0f, 1f)), rightEdge = UvToward(m, new Vector3(1f, 0f, 1f));
        Assert.Equal(0f, leftEdge.x, 2);
        Assert.Equal(1f, rightEdge.x, 2);
    }

    [Fact]
    public void A_quad_can_carry_part_of_the_picture()
    {
        Mesh m = Meshes.Quad(1f, 1f, new Rect(0.5f, 0f, 0.5f, 1f));
        // The rect starts at u = 0.5 and is 0.5 wide, so u runs from 0.5 to 1. The corners go
        // bottom left, top left, top right, bottom right.
        Assert.Equal(new[] { new Vector2(0.5f, 0f), new Vector2(0.5f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f) }, m.uv);
    }
}
