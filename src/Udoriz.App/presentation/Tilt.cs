using Udoriz.Engine;

namespace Udoriz.App.Presentation;

/// <summary>The phone's tilt read from gravity, as the compass and accelerometer tracking use it.</summary>
public static class Tilt
{
    /// <summary>
    /// Pitch and roll in degrees from the acceleration in g. The arc tangents of the usual
    /// quotients are taken as two-argument ones: the same angles wherever the quotient exists,
    /// and level rather than NaN when there is no gravity to read (free fall, no sensor).
    /// </summary>
    public static (float pitch, float roll) FromGravity(Vector3 a)
    {
        float roll = MathF.Atan2(-a.x, MathF.Sqrt(a.z * a.z + a.y * a.y));
        float s = a.y >= 0f ? 1f : -1f;
        float pitch = MathF.Atan2(-a.z * s, MathF.Sqrt(a.y * a.y + 0.01f * a.x * a.x));
        return (pitch * Mathf.Rad2Deg, roll * Mathf.Rad2Deg);
    }

    /// <summary>One frame's smoothed turn from <paramref name="current"/> toward the attitude of this tilt and yaw.</summary>
    public static Quaternion Follow(Quaternion current, Vector3 gravity, float yaw, float dt)
    {
        (float pitch, float roll) = FromGravity(gravity);
        return Quaternion.Slerp(current, Quaternion.Euler(-pitch, yaw, roll), 4f * dt);
    }
}
