/*
 * Stores a rotation as four floats and converts it to and from Euler angles, angle and axis,
 * matrices' basis vectors and vector pairs. Products compose right to left, so a * b turns by b
 * first and then by a, and Euler, its reader and the vector operator depend on that order. Angle,
 * SlerpUnclamped and ToAngleAxis normalise their inputs, while eulerAngles and both products take
 * the fields as they are and expect unit length. The default value is all zeros, not identity,
 * though normalized and Inverse turn it into identity.
 */
using System.Globalization;

namespace Udoriz.Engine;

/// <summary>
/// A rotation. Euler angles are in degrees and mean: turn z about the z axis, then x about
/// the x axis, then y about the y axis; read back, each lies in 0 ≤ a &lt; 360.
/// </summary>
public struct Quaternion : IEquatable<Quaternion>
{
    public float x, y, z, w;

    public Quaternion(float x, float y, float z, float w) { this.x = x; this.y = y; this.z = z; this.w = w; }

    public static Quaternion identity => new(0f, 0f, 0f, 1f);

    public static Quaternion AngleAxis(float angle, Vector3 axis)
    {
        axis = axis.normalized;
        if (axis.sqrMagnitude == 0f) return identity;
        // Half the angle goes in because rotating a vector applies the quaternion twice: 90° about
        // y gives (0, 0.7071, 0, 0.7071).
        float half = angle * Mathf.Deg2Rad * 0.5f;
        float s = MathF.Sin(half);
        return new Quaternion(axis.x * s, axis.y * s, axis.z * s, MathF.Cos(half));
    }

    public static Quaternion Euler(float x, float y, float z) =>
        AngleAxis(y, Vector3.up) * AngleAxis(x, Vector3.right) * AngleAxis(z, Vector3.forward);

    public static Quaternion Euler(Vector3 euler) => Euler(euler.x, euler.y, euler.z);

    public Vector3 eulerAngles
    {
        readonly get
        {
            // Rotation matrix of Ry·Rx·Rz: m12 = −sin x, m02/m22 give y, m10/m11 give z.
            float m12 = 2f * (y * z - w * x);
            float ex, ey, ez;
            // Rounding can push the sine slightly past 1, where Asin would return NaN.
            float sx = Mathf.Clamp(-m12, -1f, 1f);
            ex = MathF.Asin(sx);
            // Past about 89.7° of x, the four terms below all shrink towards zero with cos x, and
            // Atan2 would read mostly rounding noise.
            if (MathF.Abs(sx) < 0.99999f)
            {
                float m02 = 2f * (x * z + w * y);
                float m22 = 1f - 2f * (x * x + y * y);
                float m10 = 2f * (x * y + w * z);
                float m11 = 1f - 2f * (x * x + z * z);
                // m02 is sin y · cos x and m22 is cos y · cos x; cos x is not negative here, so it
                // cancels out.
                ey = MathF.Atan2(m02, m22);
                ez = MathF.Atan2(m10, m11);
            }
            else
            {
                // Gimbal lock: put all of the remaining turn into y.
                float m00 = 1f - 2f * (y * y + z * z);
                float m01 = 2f * (x * y - w * z);
                // With x at +90° only y − z can be recovered, at −90° only y + z; the sign covers
                // both. Euler(90, 30, 10) reads back as about (90, 20, 0).
                ey = MathF.Atan2(m01 * MathF.Sign(sx), m00);
                ez = 0f;
            }
            return new Vector3(Wrap360(ex * Mathf.Rad2Deg), Wrap360(ey * Mathf.Rad2Deg), Wrap360(ez * Mathf.Rad2Deg));
        }
        // Angles may read back differently for the same rotation, since Asin keeps x within 90° of
        // zero: (100, 0, 0) returns as about (80, 180, 180).
        set => this = Euler(value);
    }

    static float Wrap360(float a)
    {
        // The remainder keeps the sign of a, so −30 stays −30 and needs a full turn added to
        // become 330.
        a %= 360f;
        if (a < 0f) a += 360f;
        // A tiny negative angle plus 360 rounds to exactly 360, which must become 0 to stay in
        // range.
        return a >= 360f ? 0f : a;
    }

    public readonly Quaternion normalized
    {
        get
        {
            float m = MathF.Sqrt(x * x + y * y + z * z + w * w);
            return m < 1e-12f ? identity : new Quaternion(x / m, y / m, z / m, w / m);
        }
    }

    public static Quaternion Normalize(Quaternion q) => q.normalized;
    public static float Dot(Quaternion a, Quaternion b) => a.x * b.x + a.y * b.y + a.z * b.z + a.w * b.w;
    public static Quaternion Inverse(Quaternion q)
    {
        // Dividing the conjugate by the squared length makes this a true inverse for non-unit
        // values too.
        float n = Dot(q, q);
        return n < 1e-12f ? identity : new Quaternion(-q.x / n, -q.y / n, -q.z / n, q.w / n);
    }

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        // The absolute value treats q and −q as one rotation, and the cap keeps Acos in its
        // domain.
        float d = MathF.Min(MathF.Abs(Dot(a.normalized, b.normalized)), 1f);
        // Differences under about 0.16° count as exactly 0, which RotateTowards tests before
        // dividing.
        return d > 1f - 1e-6f ? 0f : MathF.Acos(d) * 2f * Mathf.Rad2Deg;
    }

    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t)
    {
        a = a.normalized; b = b.normalized;
        float cos = Dot(a, b);
        // Negating b keeps its rotation but makes the blend take the shorter way round.
        if (cos < 0f) { b = new Quaternion(-b.x, -b.y, -b.z, -b.w); cos = -cos; }
        float wa, wb;
        // Below about 1.8° between the four-component directions the sine nears zero, so linear
        // weights replace the division; the final normalising restores unit length.
        if (cos > 0.9995f)
        {
            wa = 1f - t; wb = t;
        }
        else
        {
            float theta = MathF.Acos(cos);
            float sin = MathF.Sin(theta);
            wa = MathF.Sin((1f - t) * theta) / sin;
            wb = MathF.Sin(t * theta) / sin;
        }
        return new Quaternion(a.x * wa + b.x * wb, a.y * wa + b.y * wb, a.z * wa + b.z * wb, a.w * wa + b.w * wb).normalized;
    }

    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathf.Clamp01(t);
        if (Dot(a, b) < 0f) b = new Quaternion(-b.x, -b.y, -b.z, -b.w);
        return new Quaternion(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t, a.w + (b.w - a.w) * t).normalized;
    }

    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegreesDelta)
    {
        float angle = Angle(from, to);
        // The cap stops the turn from overshooting: 90° apart with a step of 30 gives t = 1/3, and
        // a step of 120 gives t = 1.
        return angle == 0f ? to : SlerpUnclamped(from, to, MathF.Min(1f, maxDegreesDelta / angle));
    }

    /// <summary>The rotation whose forward is <paramref name="forward"/> and whose up is as close to <paramref name="up"/> as it can be.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        Vector3 f = forward.normalized;
        if (f.sqrMagnitude == 0f) return identity;
        Vector3 r = Vector3.Cross(up, f).normalized;
        // When up is zero or parallel to f the cross product vanishes, so another axis is used,
        // chosen not to be nearly parallel to f itself.
        if (r.sqrMagnitude == 0f) r = Vector3.Cross(MathF.Abs(f.y) < 0.9f ? Vector3.up : Vector3.right, f).normalized;
        // f and r are perpendicular unit vectors, so u needs no normalising.
        Vector3 u = Vector3.Cross(f, r);
        return Matrix4x4.FromBasis(r, u, f).rotation;
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.up);

    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        Vector3 a = from.normalized, b = to.normalized;
        float d = Vector3.Dot(a, b);
        if (d > 0.999999f) return identity;
        // Opposite vectors leave no cross product to serve as axis, so any axis perpendicular to a
        // will do; the second cross covers a lying along right.
        if (d < -0.999999f)
        {
            Vector3 axis = Vector3.Cross(Vector3.right, a);
            if (axis.sqrMagnitude < 1e-6f) axis = Vector3.Cross(Vector3.up, a);
            return AngleAxis(180f, axis);
        }
        Vector3 c = Vector3.Cross(a, b);
        // The cross product has length sin θ and w is 1 + cos θ, which are in the ratio of sin to
        // cos of θ/2, so normalising yields the half angle without trigonometry.
        return new Quaternion(c.x, c.y, c.z, 1f + d).normalized;
    }

    public readonly void ToAngleAxis(out float angle, out Vector3 axis)
    {
        Quaternion q = normalized;
        // The sign of w is kept, so the angle spans 0 to 360 rather than stopping at 180.
        angle = 2f * MathF.Acos(Mathf.Clamp(q.w, -1f, 1f)) * Mathf.Rad2Deg;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - q.w * q.w));
        // With almost no vector part the axis is undefined, and dividing by s would blow up.
        axis = s < 1e-6f ? Vector3.right : new Vector3(q.x / s, q.y / s, q.z / s);
    }

    /// <summary>
    /// The lengths multiply and nothing is renormalised, so rounding drift builds up over long
    /// chains.
    /// </summary>
    public static Quaternion operator *(Quaternion a, Quaternion b) => new(
        a.w * b.x + a.x * b.w + a.y * b.z - a.z * b.y,
        a.w * b.y + a.y * b.w + a.z * b.x - a.x * b.z,
        a.w * b.z + a.z * b.w + a.x * b.y - a.y * b.x,
        a.w * b.w - a.x * b.x - a.y * b.y - a.z * b.z);

    public static Vector3 operator *(Quaternion q, Vector3 v)
    {
        // v + 2w(u×v) + 2u×(u×v) with u the vector part.
        Vector3 u = new(q.x, q.y, q.z);
        Vector3 t = 2f * Vector3.Cross(u, v);
        return v + q.w * t + Vector3.Cross(u, t);
    }

    /// <summary>Same rotation (q and −q are one rotation) within a small tolerance.</summary>
    public static bool operator ==(Quaternion a, Quaternion b) => MathF.Abs(Dot(a, b)) > 1f - 1e-6f;
    public static bool operator !=(Quaternion a, Quaternion b) => !(a == b);

    /// <summary>
    /// Exact, unlike ==: q and −q are == when of unit length but not Equals. Hashing needs this,
    /// since GetHashCode combines the raw fields.
    /// </summary>
    public readonly bool Equals(Quaternion o) => x == o.x && y == o.y && z == o.z && w == o.w;
    public override readonly bool Equals(object? obj) => obj is Quaternion q && Equals(q);
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z, w);
    public override readonly string ToString() =>
        string.Format(CultureInfo.InvariantCulture, "({0:F5}, {1:F5}, {2:F5}, {3:F5})", x, y, z, w);
}
