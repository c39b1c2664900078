using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Input;

/// <summary>What a phone in a viewer would read for a head attitude: gravity in its own frame, heading, turn rate.</summary>
public class SensorFeedTests
{
    public static TheoryData<float, float, float, Vector3> Gravity => new()
    {
        // pitch, yaw, roll → gravity in g (x right, y up, z out of the screen towards the eyes)
        { 0f, 0f, 0f, new Vector3(0f, -1f, 0f) },
        { 0f, 123f, 0f, new Vector3(0f, -1f, 0f) },
        { 90f, 0f, 0f, new Vector3(0f, 0f, -1f) },     // looking straight down: the screen faces up
        { -90f, 0f, 0f, new Vector3(0f, 0f, 1f) },
        { 0f, 0f, 90f, new Vector3(-1f, 0f, 0f) },     // tilted to the left
        { 0f, 0f, -30f, new Vector3(0.5f, -0.866f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Gravity))]
    public void Gravity_is_read_in_the_phones_frame(float pitch, float yaw, float roll, Vector3 expected)
    {
        var feed = new SensorFeed();
        feed.SetAttitude(Quaternion.Euler(pitch, yaw, roll));
        Assert.True((feed.acceleration - expected).magnitude < 1e-3f, $"{feed.acceleration} for ({pitch}, {yaw}, {roll})");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(75f, 75f)]
    [InlineData(-30f, 330f)]
    public void The_heading_is_the_yaw_clockwise_from_above(float yaw, float heading)
    {
        var feed = new SensorFeed();
        feed.SetAttitude(Quaternion.Euler(20f, yaw, -5f));
        Assert.Equal(heading, feed.compassHeading, 0.01f);
    }

    [Fact]
    public void Turning_right_at_a_quarter_turn_a_second_reads_minus_half_pi_about_the_phones_y()
    {
        var feed = new SensorFeed();
        float yaw = 0f;
        feed.Sample += (f, dt) => f.SetAttitude(Quaternion.Euler(0f, yaw += 90f * dt, 0f));
        feed.Tick(0.02f);
        feed.Tick(0.02f);
        Assert.True((feed.rotationRate - new Vector3(0f, -MathF.PI / 2f, 0f)).magnitude < 1e-3f, $"{feed.rotationRate}");
    }
}
