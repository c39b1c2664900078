namespace Udoriz.Engine;

/// <summary>Splits a mesh's long triangles into smaller ones of the same shape, for eyes drawn bent.</summary>
internal static class MeshSplitting
{
    // Edges longer than this share of the mesh's size are split; within a budget of triangles.
    const float Share = 1f / 16f;
    const int Budget = 4096;

    /// <summary>A finer copy (positions and texture coordinates interpolated, same winding), or null when no triangle is long.</summary>
    public static Mesh? Finer(Mesh mesh)
    {
        Vector3[] v = mesh.vertices;
        int[] t = mesh.triangles;
        int count = t.Length / 3;
        if (v.Length == 0 || count == 0) return null;
        for (int i = 0; i < count * 3; i++) if ((uint)t[i] >= (uint)v.Length) return null;
        Vector3 min = v[0], max = v[0];
        foreach (Vector3 p in v) { min = Vector3.Min(min, p); max = Vector3.Max(max, p); }
        float size = (max - min).magnitude;
        if (size <= 0f) return null;

        var parts = new int[count];
        float longest = size * Share;
        for (int tries = 0; ; tries++)
        {
            long total = 0;
            bool any = false;
            for (int i = 0; i < count; i++)
            {
                Vector3 a = v[t[i * 3]], b = v[t[i * 3 + 1]], c = v[t[i * 3 + 2]];
                float edge = MathF.Max((b - a).magnitude, MathF.Max((c - b).magnitude, (a - c).magnitude));
                parts[i] = Math.Clamp((int)MathF.Ceiling(edge / longest), 1, 16);
                any |= parts[i] > 1;
                total += (long)parts[i] * parts[i];
            }
            if (!any) return null;
            if (total <= Math.Max(Budget, count) || tries == 8) break;
            longest *= 1.25f;
        }

        Vector2[] uv = mesh.uv;
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        for (int i = 0; i < count; i++)
        {
            int ia = t[i * 3], ib = t[i * 3 + 1], ic = t[i * 3 + 2];
            Vector2 ua = ia < uv.Length ? uv[ia] : default, ub = ib < uv.Length ? uv[ib] : default, uc = ic < uv.Length ? uv[ic] : default;
            int n = parts[i], first = vertices.Count;
            // Grid points a + (b − a)·i/n + (c − a)·j/n for i + j ≤ n, row by row of j.
            for (int j = 0; j <= n; j++)
            for (int k = 0; k <= n - j; k++)
            {
                float fb = (float)k / n, fc = (float)j / n, fa = 1f - fb - fc;
                vertices.Add(v[ia] * fa + v[ib] * fb + v[ic] * fc);
                uvs.Add(ua * fa + ub * fb + uc * fc);
            }
            for (int j = 0; j < n; j++)
            for (int k = 0; k < n - j; k++)
            {
                int here = first + Index(j, k, n), right = here + 1, up = first + Index(j + 1, k, n);
                triangles.Add(here); triangles.Add(right); triangles.Add(up);
                if (k < n - j - 1) { triangles.Add(right); triangles.Add(up + 1); triangles.Add(up); }
            }
        }
        return new Mesh(mesh.name + " (split)") { vertices = vertices.ToArray(), uv = uvs.ToArray(), triangles = triangles.ToArray() };
    }

    // Row j holds n − j + 1 points.
    static int Index(int j, int k, int n) => j * (n + 1) - j * (j - 1) / 2 + k;
}
