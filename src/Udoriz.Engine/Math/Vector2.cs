/*
 * Supplies two-component float arithmetic, with implicit conversions to and from Vector3.
 * Operations return new values, and only the fields and the indexer setter modify a vector. There
 * are two notions of equality: the operators allow a small distance, while Equals and the hash
 * code are exact.
 */
using System.Globalization;

namespace Udoriz.Engine;

public struct Vector2 : IEquatable<Vector2>
{
    public float x, y;

    public Vector2(float x, float y) { this.x = x; this.y = y; }

    public static Vector2 zero => new(0f, 0f);
    public static Vector2 one => new(1f, 1f);
    public static Vector2 up => new(0f, 1f);
    public static Vector2 right => new(1f, 0f);

    public float this[int i]
    {
        readonly get => i switch { 0 => x, 1 => y, _ => throw new ArgumentOutOfRangeException(nameof(i)) };
        set { if (i == 0) x = value; else if (i == 1) y = value; else throw new ArgumentOutOfRangeException(nameof(i)); }
    }

    public readonly float magnitude => MathF.Sqrt(x * x + y * y);
    public readonly float sqrMagnitude => x * x + y * y;
    /// <summary>
    /// Vectors no longer than 1e-5 give zero, which avoids dividing by nothing; callers can't
    /// assume a unit result. (3, 4) has length 5 and gives (0.6, 0.8).
    /// </summary>
    public readonly Vector2 normalized { get { float m = magnitude; return m > 1e-5f ? this / m : zero; } }

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;
    public static float Distance(Vector2 a, Vector2 b) => (a - b).magnitude;
    /// <summary>
    /// t is held to 0..1, so the result stays between a and b: t = 1.5 gives the same as t = 1.
    /// </summary>
    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) { t = Mathf.Clamp01(t); return a + (b - a) * t; }
    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);
    /// <summary>
    /// Compares squared distance, so 1e-10 means points closer than 1e-5. The relation isn't
    /// transitive: a can equal b and b equal c while a and c differ.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => (a - b).sqrMagnitude < 1e-10f;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);
    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    /// <summary>
    /// Drops z silently, and being implicit it needs no cast, so a Vector3 passed where a Vector2
    /// is expected loses its depth.
    /// </summary>
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    /// <summary>
    /// Exact, to agree with GetHashCode; vectors that are equal under the operator can still be
    /// separate dictionary keys.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x == other.x && y == other.y;
    public override readonly bool Equals(object? obj) => obj is Vector2 v && Equals(v);
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2})", x, y);
}
