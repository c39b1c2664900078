/*
 * Pins down the rotation conventions of the engine's maths types: the order and direction of Euler
 * turns, the range in which angles are read back, and how slerp, matrices and rounding behave.
 * Results are mostly compared as rotated vectors or as the angle between two rotations, because
 * different numbers can describe the same rotation. Where the exact numbers matter, they are
 * compared directly.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Math;

public class RotationTests
{
    static void Close(Vector3 expected, Vector3 actual, float tol = 1e-3f) =>
        Assert.True((expected - actual).magnitude < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]    // yaw right turns forward to the right
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]   // pitch down turns forward down
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]    // roll turns right into up
    [InlineData(90, 90, 0, 0, 0, 1, 0, -1, 0)]  // x applied before y: pitched down stays down
    [InlineData(0, 90, 90, 0, 1, 0, 0, 0, 1)]   // z applied first: up rolls to -x, then yaws to forward
    public void Euler_turns_z_then_x_then_y(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Close(new Vector3(ex, ey, ez), Quaternion.Euler(x, y, z) * new Vector3(vx, vy, vz));

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(350, 200, 5)]
    [InlineData(80, 359, 181)]
    [InlineData(0, 0, 0)]
    [InlineData(300, 45, 270)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z)
    {
        Vector3 e = Quaternion.Euler(x, y, z).eulerAngles;
        // The upper bound sits just below 360, so a full turn has to read back as 0.
        Assert.All(new[] { e.x, e.y, e.z }, a => Assert.InRange(a, 0f, 359.9999f));
        Assert.True(Quaternion.Angle(Quaternion.Euler(x, y, z), Quaternion.Euler(e)) < 0.01f);
        Close(new Vector3(x, y, z), e, 0.01f);
    }

    [Fact]
    public void Euler_read_back_at_straight_down_is_still_the_same_rotation()
    {
        // At a pitch of 90 yaw and roll turn about the same axis, so the angles read back may
        // differ from 90, 30, 0; only the rotation is compared.
        Quaternion q = Quaternion.Euler(90, 30, 0);
        Assert.True(Quaternion.Angle(q, Quaternion.Euler(q.eulerAngles)) < 0.05f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 90f)]
    [InlineData(0.5f, 45f)]
    [InlineData(2f, 90f)] // clamped
    public void Slerp_is_clamped_and_uniform(float t, float expectedYaw)
    {
        Quaternion q = Quaternion.Slerp(Quaternion.identity, Quaternion.Euler(0, 90, 0), t);
        Assert.Equal(expectedYaw, q.eulerAngles.y, 2);
    }

    /// <summary>
    /// From 350 to 10 the raw difference is -340, which wraps to 20. An exact half turn stays +180,
    /// while 181 becomes -179.
    /// </summary>
    [Theory]
    [InlineData(10, 30, 20)]
    [InlineData(350, 10, 20)]
    [InlineData(10, 350, -20)]
    [InlineData(0, 180, 180)]
    [InlineData(0, 181, -179)]
    public void DeltaAngle_is_the_shortest_signed_turn(float a, float b, float expected) =>
        Assert.Equal(expected, Mathf.DeltaAngle(a, b), 3);

    [Fact]
    public void Matrix_rotation_and_inverse_agree_with_the_quaternion()
    {
        Quaternion q = Quaternion.Euler(20, 130, -40);
        // The scale differs per axis, so reading the rotation back only works if the scale is
        // taken out of each axis first.
        Matrix4x4 m = Matrix4x4.TRS(new Vector3(1, 2, 3), q, new Vector3(2, 3, 4));
        Assert.True(Quaternion.Angle(q, m.rotation) < 0.01f);
        Vector3 p = new(0.3f, -1, 2);
        Close(p, m.inverse.MultiplyPoint(m.MultiplyPoint(p)));
        Close(Quaternion.LookRotation(new Vector3(1, 1, 0)) * Vector3.forward, new Vector3(1, 1, 0).normalized);
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToInt_takes_halves_to_even(float f, int expected) => Assert.Equal(expected, Mathf.RoundToInt(f));
}
