namespace Udoriz.Engine;

/// <summary>
/// The screen shapes of the viewer scenes. Every mesh faces a viewer in front of it or, for the
/// curved and spherical ones, at their centre: triangles wind clockwise as that viewer sees
/// them, and the picture reads the right way round and upright (v = 1 at the top).
/// </summary>
public static class Meshes
{
    static readonly Rect Whole = new(0f, 0f, 1f, 1f);

    /// <summary>A flat rectangle in the x–y plane, centred on its origin, its front toward −z.</summary>
    public static Mesh Quad(float width = 1f, float height = 1f, Rect? uv = null)
    {
        Rect w = uv ?? Whole;
        float x = width * 0.5f, y = height * 0.5f;
        return new Mesh("Quad")
        {
            vertices = new[] { new Vector3(-x, -y, 0f), new Vector3(-x, y, 0f), new Vector3(x, y, 0f), new Vector3(x, -y, 0f) },
            uv = new[] { new Vector2(w.xMin, w.yMin), new Vector2(w.xMin, w.yMax), new Vector2(w.xMax, w.yMax), new Vector2(w.xMax, w.yMin) },
            triangles = new[] { 0, 1, 2, 0, 2, 3 },
        };
    }

    /// <summary>
    /// A band of a vertical cylinder around the origin, centred straight ahead (+z), spanning
    /// <paramref name="arcDegrees"/>, seen from the inside; u runs left to right across the arc.
    /// </summary>
    public static Mesh CurvedScreen(float arcDegrees = 90f, float radius = 1f, float height = 1f, int segments = 32, Rect? uv = null)
    {
        Rect w = uv ?? Whole;
        segments = Math.Max(1, segments);
        float arc = arcDegrees * Mathf.Deg2Rad, y = height * 0.5f;
        var vertices = new Vector3[(segments + 1) * 2];
        var uvs = new Vector2[vertices.Length];
        for (int i = 0; i <= segments; i++)
        {
            float t = (float)i / segments;
            float a = (t - 0.5f) * arc;
            float x = radius * MathF.Sin(a), z = radius * MathF.Cos(a);
            float u = w.xMin + t * w.width;
            vertices[i * 2] = new Vector3(x, -y, z);
            vertices[i * 2 + 1] = new Vector3(x, y, z);
            uvs[i * 2] = new Vector2(u, w.yMin);
            uvs[i * 2 + 1] = new Vector2(u, w.yMax);
        }
        var triangles = new int[segments * 6];
        for (int i = 0; i < segments; i++)
        {
            int bl = i * 2, tl = bl + 1, br = bl + 2, tr = bl + 3, k = i * 6;
            triangles[k] = bl; triangles[k + 1] = tl; triangles[k + 2] = tr;
            triangles[k + 3] = bl; triangles[k + 4] = tr; triangles[k + 5] = br;
        }
        return new Mesh("CurvedScreen") { vertices = vertices, uv = uvs, triangles = triangles };
    }

    /// <summary>
    /// A whole sphere seen from its centre, with equirectangular coordinates: u = 0.5 straight
    /// ahead (+z), growing to the viewer's right, the seam behind; v = 1 straight up.
    /// </summary>
    public static Mesh Sphere(float radius = 1f, int segments = 64, int rings = 32) =>
        Globe("Sphere", radius, Math.Max(3, segments), Math.Max(2, rings), 360f);

    /// <summary>The front half of <see cref="Sphere"/> (180° around, pole to pole) with the whole picture over it.</summary>
    public static Mesh Hemisphere(float radius = 1f, int segments = 32, int rings = 32) =>
        Globe("Hemisphere", radius, Math.Max(2, segments), Math.Max(2, rings), 180f);

    static Mesh Globe(string name, float radius, int segments, int rings, float spanDegrees)
    {
        float span = spanDegrees * Mathf.Deg2Rad;
        int columns = segments + 1;
        var vertices = new Vector3[columns * (rings + 1)];
        var uvs = new Vector2[vertices.Length];
        for (int j = 0; j <= rings; j++)
        {
            float v = (float)j / rings;
            float latitude = (v - 0.5f) * MathF.PI;
            float ring = MathF.Cos(latitude), y = MathF.Sin(latitude);
            for (int i = 0; i <= segments; i++)
            {
                float u = (float)i / segments;
                float longitude = (u - 0.5f) * span;
                vertices[j * columns + i] = new Vector3(radius * ring * MathF.Sin(longitude), radius * y, radius * ring * MathF.Cos(longitude));
                uvs[j * columns + i] = new Vector2(u, v);
            }
        }
        var triangles = new List<int>(segments * rings * 6);
        for (int j = 0; j < rings; j++)
            for (int i = 0; i < segments; i++)
            {
                int bl = j * columns + i, br = bl + 1, tl = bl + columns, tr = tl + 1;
                // The rings at the poles shrink to a point: leave out the triangles that vanish there.
                if (j != rings - 1) { triangles.Add(bl); triangles.Add(tl); triangles.Add(tr); }
                if (j != 0) { triangles.Add(bl); triangles.Add(tr); triangles.Add(br); }
            }
        return new Mesh(name) { vertices = vertices, uv = uvs, triangles = triangles.ToArray() };
    }
}
