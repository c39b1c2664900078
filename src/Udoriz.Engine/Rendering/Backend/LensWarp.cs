namespace Udoriz.Engine;

/// <summary>
/// The radial lens correction of "Hidden/LensCorrection" turned around: instead of each pixel of
/// the finished eye reading the picture at r·(1 + k·r² + kcube·r³), each vertex moves to where
/// that pixel lies, so the eye is drawn bent in one pass. Radii are in viewport heights from the
/// centre; <see cref="Aspect"/> is the viewport's width over height. Only a warp that never
/// folds back (both strengths at least 0) can be turned around this way.
/// </summary>
internal readonly record struct LensWarp(float K, float KCube, float Aspect)
{
    public static bool CanBend(float k, float kcube) => k >= 0f && kcube >= 0f && float.IsFinite(k) && float.IsFinite(kcube) && k <= 10f && kcube <= 10f;

    /// <summary>Where a point of the unbent picture (window coordinates −1..1) lands in the bent one; the vertex stage does the same.</summary>
    public System.Numerics.Vector2 Bend(System.Numerics.Vector2 ndc)
    {
        var half = new System.Numerics.Vector2(0.5f * Aspect, 0.5f);
        System.Numerics.Vector2 p = ndc * half;
        float r = p.Length();
        if (r <= 0f) return ndc;
        return ndc * (Radius(r) / r);
    }

    /// <summary>The s with s·(1 + k·s² + kcube·s³) = r: Newton's steps from an upper bound, so they close in from above.</summary>
    public float Radius(float r)
    {
        float s = r;
        if (K > 0f) s = MathF.Min(s, MathF.Cbrt(r / K));
        if (KCube > 0f) s = MathF.Min(s, MathF.Sqrt(MathF.Sqrt(r / KCube)));
        for (int i = 0; i < 8; i++)
        {
            float s2 = s * s;
            float g = s * (1f + s2 * (K + KCube * s)) - r;
            float dg = 1f + s2 * (3f * K + 4f * KCube * s);
            s -= g / dg;
        }
        return s;
    }

    /// <summary>
    /// The part of the bent eye whose picture would lie beyond the unbent one's edge (black in
    /// the pixel form): a band between the bent edge and the viewport's, in window coordinates.
    /// </summary>
    public Mesh EdgeBand(int stepsPerSide = 32)
    {
        int n = stepsPerSide * 4;
        var vertices = new Vector3[n * 2];
        for (int i = 0; i < n; i++)
        {
            System.Numerics.Vector2 edge = EdgePoint(i, stepsPerSide);
            System.Numerics.Vector2 bent = Bend(edge);
            vertices[i * 2] = new Vector3(bent.X, bent.Y, 0f);
            // A little beyond the viewport, so its outer pixels are covered whole.
            vertices[i * 2 + 1] = new Vector3(edge.X * 1.05f, edge.Y * 1.05f, 0f);
        }
        var triangles = new int[n * 6];
        for (int i = 0; i < n; i++)
        {
            int a = i * 2, b = ((i + 1) % n) * 2, k = i * 6;
            triangles[k] = a; triangles[k + 1] = a + 1; triangles[k + 2] = b + 1;
            triangles[k + 3] = a; triangles[k + 4] = b + 1; triangles[k + 5] = b;
        }
        return new Mesh("lens edge band") { vertices = vertices, uv = new Vector2[vertices.Length], triangles = triangles };
    }

    // Around the viewport's edge (−1..1 each way), counter-clockwise from the bottom left.
    static System.Numerics.Vector2 EdgePoint(int i, int steps)
    {
        int side = i / steps;
        float t = (float)(i % steps) / steps * 2f - 1f;
        return side switch
        {
            0 => new(t, -1f),
            1 => new(1f, t),
            2 => new(-t, 1f),
            _ => new(-1f, -t),
        };
    }
}
