/*
 * Builds, combines, applies and inverts 4 × 4 transforms, plus conversion to and from rotations.
 * The named fields are the only storage, and the two indexers map numbers onto them, so loops and
 * the row and column helpers all go through that one mapping. Transforms are built by Translate,
 * Rotate, Scale and FromBasis, chained with the product operator, whose right operand acts first,
 * and then applied to points, directions or four-component vectors. The properties and operators
 * return new values; only the indexer setters, SetColumn, SetRow and direct field writes change a
 * matrix in place.
 */
using System.Globalization;

namespace Udoriz.Engine;

/// <summary>A 4 × 4 matrix acting on column vectors: p' = M · p. Fields are mRowCol.</summary>
public struct Matrix4x4 : IEquatable<Matrix4x4>
{
    /// <summary>
    /// In an affine transform the first three columns hold the images of the x, y and z axes, m03,
    /// m13 and m23 hold the translation, and the bottom row is 0, 0, 0, 1.
    /// </summary>
    public float m00, m01, m02, m03;
    public float m10, m11, m12, m13;
    public float m20, m21, m22, m23;
    public float m30, m31, m32, m33;

    public static Matrix4x4 identity => new() { m00 = 1f, m11 = 1f, m22 = 1f, m33 = 1f };
    /// <summary>
    /// Also what inverse returns when the matrix can't be inverted.
    /// </summary>
    public static Matrix4x4 zero => new();

    /// <summary>
    /// Folds the pair into the column-major index: row 1, column 2 gives 1 + 2 * 4 = 9, which is
    /// m12. Only the folded index is range-checked, so callers must keep row and column each within
    /// 0..3.
    /// </summary>
    public float this[int row, int column]
    {
        readonly get => this[row + column * 4];
        set => this[row + column * 4] = value;
    }

    /// <summary>Column-major index: 0..3 is the first column.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => m00, 1 => m10, 2 => m20, 3 => m30, 4 => m01, 5 => m11, 6 => m21, 7 => m31,
            8 => m02, 9 => m12, 10 => m22, 11 => m32, 12 => m03, 13 => m13, 14 => m23, 15 => m33,
            _ => throw new ArgumentOutOfRangeException(nameof(index)),
        };
        set
        {
            switch (index)
            {
                case 0: m00 = value; break; case 1: m10 = value; break; case 2: m20 = value; break; case 3: m30 = value; break;
                case 4: m01 = value; break; case 5: m11 = value; break; case 6: m21 = value; break; case 7: m31 = value; break;
                case 8: m02 = value; break; case 9: m12 = value; break; case 10: m22 = value; break; case 11: m32 = value; break;
                case 12: m03 = value; break; case 13: m13 = value; break; case 14: m23 = value; break; case 15: m33 = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index));
            }
        }
    }

    public readonly Vector4 GetColumn(int i) => new(this[0, i], this[1, i], this[2, i], this[3, i]);
    public readonly Vector4 GetRow(int i) => new(this[i, 0], this[i, 1], this[i, 2], this[i, 3]);
    public void SetColumn(int i, Vector4 c) { this[0, i] = c.x; this[1, i] = c.y; this[2, i] = c.z; this[3, i] = c.w; }
    public void SetRow(int i, Vector4 r) { this[i, 0] = r.x; this[i, 1] = r.y; this[i, 2] = r.z; this[i, 3] = r.w; }

    /// <summary>
    /// Places the images of the x, y and z axes in the first three columns. The vectors are stored
    /// as given, so the result is a pure rotation only if they are unit length and mutually
    /// perpendicular. Their fourth component is 0, which leaves the bottom row as identity set it.
    /// </summary>
    public static Matrix4x4 FromBasis(Vector3 right, Vector3 up, Vector3 forward)
    {
        Matrix4x4 m = identity;
        m.SetColumn(0, new Vector4(right.x, right.y, right.z, 0f));
        m.SetColumn(1, new Vector4(up.x, up.y, up.z, 0f));
        m.SetColumn(2, new Vector4(forward.x, forward.y, forward.z, 0f));
        return m;
    }

    /// <summary>
    /// Expects a unit quaternion, since nothing here normalises it; another length would skew or
    /// scale the result. A quarter turn about z, q = (0, 0, 0.7071, 0.7071), gives m00 = 1 - 2 *
    /// 0.5 = 0, m10 = 1 and m01 = -1, so the x axis lands on y.
    /// </summary>
    public static Matrix4x4 Rotate(Quaternion q)
    {
        float x = q.x, y = q.y, z = q.z, w = q.w;
        Matrix4x4 m = identity;
        m.m00 = 1f - 2f * (y * y + z * z); m.m01 = 2f * (x * y - w * z); m.m02 = 2f * (x * z + w * y);
        m.m10 = 2f * (x * y + w * z); m.m11 = 1f - 2f * (x * x + z * z); m.m12 = 2f * (y * z - w * x);
        m.m20 = 2f * (x * z - w * y); m.m21 = 2f * (y * z + w * x); m.m22 = 1f - 2f * (x * x + y * y);
        return m;
    }

    public static Matrix4x4 Scale(Vector3 s) => new() { m00 = s.x, m11 = s.y, m22 = s.z, m33 = 1f };
    public static Matrix4x4 Translate(Vector3 t) { Matrix4x4 m = identity; m.m03 = t.x; m.m13 = t.y; m.m23 = t.z; return m; }
    /// <summary>
    /// Column vectors meet the rightmost factor first: scale, then rotate, then translate. With t =
    /// (5, 0, 0), no rotation and scale 2, the point (1, 0, 0) becomes (2, 0, 0) and then (7, 0,
    /// 0). Another order would scale or rotate the translation too.
    /// </summary>
    public static Matrix4x4 TRS(Vector3 t, Quaternion r, Vector3 s) => Translate(t) * Rotate(r) * Scale(s);

    /// <summary>The rotation of the upper 3 × 3 part, with any scale divided out of its columns.</summary>
    public readonly Quaternion rotation
    {
        get
        {
            // The cast drops the fourth component, so translation and the bottom row play no part.
            // A column no longer than 1e-5 normalises to zero, so a flattened axis adds nothing to
            // the terms below.
            Vector3 c0 = ((Vector3)GetColumn(0)).normalized, c1 = ((Vector3)GetColumn(1)).normalized, c2 = ((Vector3)GetColumn(2)).normalized;
            float a00 = c0.x, a10 = c0.y, a20 = c0.z, a01 = c1.x, a11 = c1.y, a21 = c1.z, a02 = c2.x, a12 = c2.y, a22 = c2.z;
            float trace = a00 + a11 + a22;
            Quaternion q;
            // For a pure rotation the trace is 4w² - 1, so s below equals 4w and w is 0.25 * s.
            // Identity has trace 3, s = 4 and w = 1. When the trace isn't positive, w may be near
            // 0 and dividing by it would be unstable, so the other branches start from the largest
            // diagonal entry instead.
            if (trace > 0f)
            {
                float s = MathF.Sqrt(trace + 1f) * 2f;
                q = new Quaternion((a21 - a12) / s, (a02 - a20) / s, (a10 - a01) / s, 0.25f * s);
            }
            else if (a00 > a11 && a00 > a22)
            {
                // Here s is four times the size of x, which the largest diagonal entry keeps well
                // away from 0. A half turn about x has diagonal 1, -1, -1, so s = 2 * sqrt(4) = 4
                // and the result is (1, 0, 0, 0). The next two branches do the same for y and z.
                float s = MathF.Sqrt(1f + a00 - a11 - a22) * 2f;
                q = new Quaternion(0.25f * s, (a01 + a10) / s, (a02 + a20) / s, (a21 - a12) / s);
            }
            else if (a11 > a22)
            {
                float s = MathF.Sqrt(1f + a11 - a00 - a22) * 2f;
                q = new Quaternion((a01 + a10) / s, 0.25f * s, (a12 + a21) / s, (a02 - a20) / s);
            }
            else
            {
                float s = MathF.Sqrt(1f + a22 - a00 - a11) * 2f;
                q = new Quaternion((a02 + a20) / s, (a12 + a21) / s, 0.25f * s, (a10 - a01) / s);
            }
            // Takes out rounding drift, and the larger error left when the columns weren't
            // perpendicular.
            return q.normalized;
        }
    }

    /// <summary>
    /// Full transform including the bottom row, as a projection needs: a result of (4, 2, 6) with w
    /// = 2 becomes (2, 1, 3). With w = 0 the division is skipped and the undivided coordinates are
    /// returned; with w = 1 it would change nothing.
    /// </summary>
    public readonly Vector3 MultiplyPoint(Vector3 p)
    {
        float x = m00 * p.x + m01 * p.y + m02 * p.z + m03;
        float y = m10 * p.x + m11 * p.y + m12 * p.z + m13;
        float z = m20 * p.x + m21 * p.y + m22 * p.z + m23;
        float w = m30 * p.x + m31 * p.y + m32 * p.z + m33;
        return w != 0f && w != 1f ? new Vector3(x / w, y / w, z / w) : new Vector3(x, y, z);
    }

    /// <summary>
    /// Leaves out the bottom row and the division, so it matches MultiplyPoint only when that row
    /// is 0, 0, 0, 1.
    /// </summary>
    public readonly Vector3 MultiplyPoint3x4(Vector3 p) => new(
        m00 * p.x + m01 * p.y + m02 * p.z + m03,
        m10 * p.x + m11 * p.y + m12 * p.z + m13,
        m20 * p.x + m21 * p.y + m22 * p.z + m23);

    /// <summary>
    /// Ignores the translation column, as suits directions and offsets. Scale still applies, so a
    /// unit vector may not stay unit length.
    /// </summary>
    public readonly Vector3 MultiplyVector(Vector3 v) => new(
        m00 * v.x + m01 * v.y + m02 * v.z,
        m10 * v.x + m11 * v.y + m12 * v.z,
        m20 * v.x + m21 * v.y + m22 * v.z);

    public readonly Matrix4x4 transpose
    {
        get
        {
            Matrix4x4 t = new();
            for (int r = 0; r < 4; r++) for (int c = 0; c < 4; c++) t[r, c] = this[c, r];
            return t;
        }
    }

    public readonly Matrix4x4 inverse
    {
        get
        {
            Span<float> a = stackalloc float[16];
            // Copies row by row, so a[6] is m12. This differs from the column-major indexer; the
            // cofactor formulas and the write-back at the end use the same row-major layout, and
            // must change together.
            for (int i = 0; i < 16; i++) a[i] = this[i / 4, i % 4];
            Span<float> inv = stackalloc float[16];
            // Builds the adjugate: each entry is a signed 3 × 3 cofactor, already transposed. For
            // example inv[4], at row 1, column 0, uses only entries of a outside row 0 and column
            // 1.
            inv[0] = a[5] * a[10] * a[15] - a[5] * a[11] * a[14] - a[9] * a[6] * a[15] + a[9] * a[7] * a[14] + a[13] * a[6] * a[11] - a[13] * a[7] * a[10];
            inv[4] = -a[4] * a[10] * a[15] + a[4] * a[11] * a[14] + a[8] * a[6] * a[15] - a[8] * a[7] * a[14] - a[12] * a[6] * a[11] + a[12] * a[7] * a[10];
            inv[8] = a[4] * a[9] * a[15] - a[4] * a[11] * a[13] - a[8] * a[5] * a[15] + a[8] * a[7] * a[13] + a[12] * a[5] * a[11] - a[12] * a[7] * a[9];
            inv[12] = -a[4] * a[9] * a[14] + a[4] * a[10] * a[13] + a[8] * a[5] * a[14] - a[8] * a[6] * a[13] - a[12] * a[5] * a[10] + a[12] * a[6] * a[9];
            inv[1] = -a[1] * a[10] * a[15] + a[1] * a[11] * a[14] + a[9] * a[2] * a[15] - a[9] * a[3] * a[14] - a[13] * a[2] * a[11] + a[13] * a[3] * a[10];
            inv[5] = a[0] * a[10] * a[15] - a[0] * a[11] * a[14] - a[8] * a[2] * a[15] + a[8] * a[3] * a[14] + a[12] * a[2] * a[11] - a[12] * a[3] * a[10];
            inv[9] = -a[0] * a[9] * a[15] + a[0] * a[11] * a[13] + a[8] * a[1] * a[15] - a[8] * a[3] * a[13] - a[12] * a[1] * a[11] + a[12] * a[3] * a[9];
            inv[13] = a[0] * a[9] * a[14] - a[0] * a[10] * a[13] - a[8] * a[1] * a[14] + a[8] * a[2] * a[13] + a[12] * a[1] * a[10] - a[12] * a[2] * a[9];
            inv[2] = a[1] * a[6] * a[15] - a[1] * a[7] * a[14] - a[5] * a[2] * a[15] + a[5] * a[3] * a[14] + a[13] * a[2] * a[7] - a[13] * a[3] * a[6];
            inv[6] = -a[0] * a[6] * a[15] + a[0] * a[7] * a[14] + a[4] * a[2] * a[15] - a[4] * a[3] * a[14] - a[12] * a[2] * a[7] + a[12] * a[3] * a[6];
            inv[10] = a[0] * a[5] * a[15] - a[0] * a[7] * a[13] - a[4] * a[1] * a[15] + a[4] * a[3] * a[13] + a[12] * a[1] * a[7] - a[12] * a[3] * a[5];
            inv[14] = -a[0] * a[5] * a[14] + a[0] * a[6] * a[13] + a[4] * a[1] * a[14] - a[4] * a[2] * a[13] - a[12] * a[1] * a[6] + a[12] * a[2] * a[5];
            inv[3] = -a[1] * a[6] * a[11] + a[1] * a[7] * a[10] + a[5] * a[2] * a[11] - a[5] * a[3] * a[10] - a[9] * a[2] * a[7] + a[9] * a[3] * a[6];
            inv[7] = a[0] * a[6] * a[11] - a[0] * a[7] * a[10] - a[4] * a[2] * a[11] + a[4] * a[3] * a[10] + a[8] * a[2] * a[7] - a[8] * a[3] * a[6];
            inv[11] = -a[0] * a[5] * a[11] + a[0] * a[7] * a[9] + a[4] * a[1] * a[11] - a[4] * a[3] * a[9] - a[8] * a[1] * a[7] + a[8] * a[3] * a[5];
            inv[15] = a[0] * a[5] * a[10] - a[0] * a[6] * a[9] - a[4] * a[1] * a[10] + a[4] * a[2] * a[9] + a[8] * a[1] * a[6] - a[8] * a[2] * a[5];
            // Expands the determinant along the first row, reusing the cofactors already in the
            // first column of inv. For Scale(2, 2, 2) it is 2 * 4 = 8, and inv[0] / det = 4 / 8 =
            // 0.5.
            float det = a[0] * inv[0] + a[1] * inv[4] + a[2] * inv[8] + a[3] * inv[12];
            // Singular matrices yield the zero matrix instead of an exception, so callers that may
            // meet one must check for it. The limit is absolute: a uniform scale of 1e-7 has
            // determinant 1e-21 and counts as singular.
            if (MathF.Abs(det) < 1e-20f) return zero;
            Matrix4x4 m = new();
            for (int i = 0; i < 16; i++) m[i / 4, i % 4] = inv[i] / det;
            return m;
        }
    }

    /// <summary>
    /// The product applies b first and then a, so swapping the operands generally changes the
    /// result.
    /// </summary>
    public static Matrix4x4 operator *(Matrix4x4 a, Matrix4x4 b)
    {
        Matrix4x4 m = new();
        for (int r = 0; r < 4; r++)
            for (int c = 0; c < 4; c++)
                m[r, c] = a[r, 0] * b[0, c] + a[r, 1] * b[1, c] + a[r, 2] * b[2, c] + a[r, 3] * b[3, c];
        return m;
    }

    /// <summary>
    /// The caller's w decides the meaning: 1 picks up the translation column, 0 ignores it. The
    /// resulting w is returned without dividing by it.
    /// </summary>
    public static Vector4 operator *(Matrix4x4 m, Vector4 v) => new(
        m.m00 * v.x + m.m01 * v.y + m.m02 * v.z + m.m03 * v.w,
        m.m10 * v.x + m.m11 * v.y + m.m12 * v.z + m.m13 * v.w,
        m.m20 * v.x + m.m21 * v.y + m.m22 * v.z + m.m23 * v.w,
        m.m30 * v.x + m.m31 * v.y + m.m32 * v.z + m.m33 * v.w);

    public static bool operator ==(Matrix4x4 a, Matrix4x4 b) => a.Equals(b);
    public static bool operator !=(Matrix4x4 a, Matrix4x4 b) => !a.Equals(b);

    public readonly bool Equals(Matrix4x4 o)
    {
        // Exact comparison with no tolerance, so matrices reached by different arithmetic may
        // differ, and one holding NaN isn't equal even to itself.
        for (int i = 0; i < 16; i++) if (this[i] != o[i]) return false;
        return true;
    }
    public override readonly bool Equals(object? obj) => obj is Matrix4x4 m && Equals(m);
    /// <summary>
    /// Hashes seven of the sixteen entries. Equal matrices still hash alike, while some different
    /// ones collide, such as turns of +30 and -30 degrees about z, and are told apart by Equals.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(m00, m11, m22, m33, m03, m13, m23);
    public override readonly string ToString()
    {
        // A lambda inside a struct can't capture this, so the rows are read from a local copy.
        Matrix4x4 m = this;
        var inv = CultureInfo.InvariantCulture;
        return string.Join("\n", Enumerable.Range(0, 4).Select(r =>
            string.Join("\t", Enumerable.Range(0, 4).Select(c => m[r, c].ToString("F5", inv)))));
    }
}
