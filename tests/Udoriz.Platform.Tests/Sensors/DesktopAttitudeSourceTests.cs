using Udoriz.TestSupport;
using Udoriz.Engine;
using Udoriz.Platform.Sensors;

namespace Udoriz.Platform.Tests.Sensors;

/// <summary>The mouse and keys turn the head as a phone in a viewer would turn it.</summary>
public class DesktopAttitudeSourceTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly DesktopAttitudeSource source = new();

    public DesktopAttitudeSourceTests()
    {
        host.World.Input.AttitudeSource = source;
        host.Scenes.Register("Empty", () => { });
        host.Start("Empty");
    }

    public void Dispose() => host.Dispose();

    InputState Input => host.World.Input;
    Quaternion Attitude => host.World.Input.Sensors.attitude;

    void Drag(params (float x, float y)[] points)
    {
        Input.QueuePointerButton(1, true, new Vector2(points[0].x, points[0].y));
        host.Step();
        foreach (var (x, y) in points.Skip(1))
        {
            Input.QueuePointerMove(new Vector2(x, y));
            host.Step();
        }
        Input.QueuePointerButton(1, false, new Vector2(points[^1].x, points[^1].y));
        host.Step();
    }

    [Fact]
    public void Dragging_right_looks_right_and_dragging_up_looks_up()
    {
        Drag((600, 300), (650, 300), (700, 300)); // 100 px right
        Assert.Equal(20f, source.yaw, 3);
        Assert.True((Attitude * Vector3.forward).x > 0.3f, "the view turned to the right");

        Drag((700, 300), (700, 350)); // 50 px up (the engine counts y from the bottom)
        Assert.Equal(-10f, source.pitch, 3);
        Assert.True((Attitude * Vector3.forward).y > 0.15f, "the view turned up");
    }

    [Fact]
    public void Only_a_held_right_button_turns_and_its_press_never_jumps()
    {
        Input.QueuePointerMove(new Vector2(100, 100));
        host.Step();
        Input.QueuePointerMove(new Vector2(900, 500)); // moving without a button
        host.Step();
        Input.QueuePointerButton(0, true, new Vector2(950, 500)); // the left button is the UI's
        Input.QueuePointerMove(new Vector2(1000, 500));
        host.Step();
        Input.QueuePointerButton(0, false, new Vector2(1000, 500));
        Input.QueuePointerButton(1, true, new Vector2(200, 200)); // pressed far from the last pointer
        host.Step();
        Assert.Equal(Quaternion.identity, Attitude);
    }

    [Fact]
    public void Pitch_stops_short_of_straight_up_and_down()
    {
        Drag((0, 0), (0, 1000)); // 200° up
        Assert.Equal(-DesktopAttitudeSource.MaxPitch, source.pitch, 3);
        Drag((0, 1000), (0, -2000));
        Assert.Equal(DesktopAttitudeSource.MaxPitch, source.pitch, 3);
    }

    [Theory]
    [InlineData(KeyCode.L, 90f, 0f, 0f)]
    [InlineData(KeyCode.J, -90f, 0f, 0f)]
    [InlineData(KeyCode.K, 0f, 89f, 0f)]
    [InlineData(KeyCode.I, 0f, -89f, 0f)]
    [InlineData(KeyCode.U, 0f, 0f, 90f)]
    [InlineData(KeyCode.O, 0f, 0f, -90f)]
    public void A_key_held_for_a_second_turns_its_way_at_a_steady_speed(KeyCode key, float yaw, float pitch, float roll)
    {
        Input.QueueKey(key, true);
        host.RunFor(1f);
        Input.QueueKey(key, false);
        host.Step(3);
        Assert.Equal((yaw, pitch, roll), (Round(source.yaw), Round(source.pitch), Round(source.roll)));
    }

    [Theory]
    [InlineData(1f / 144f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 24f)]
    [InlineData(0.1f)]
    public void The_same_hold_turns_as_far_at_any_frame_rate(float frameTime)
    {
        host.FrameTime = frameTime;
        Input.QueueKey(KeyCode.L, true);
        Input.QueueKey(KeyCode.I, true);
        host.Step((int)MathF.Round(0.5f / frameTime));
        Input.QueueKey(KeyCode.L, false);
        Input.QueueKey(KeyCode.I, false);
        host.Step();
        Assert.Equal(45f, source.yaw, 2);
        Assert.Equal(-45f, source.pitch, 2);
    }

    [Fact]
    public void Arrows_are_left_to_seeking_and_volume()
    {
        foreach (KeyCode k in new[] { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.UpArrow, KeyCode.DownArrow })
            Input.QueueKey(k, true);
        host.RunFor(0.5f);
        Assert.Equal(Quaternion.identity, Attitude);
    }

    [Fact]
    public void A_steady_frame_of_looking_around_allocates_nothing()
    {
        Input.QueueKey(KeyCode.L, true);
        Input.QueuePointerButton(1, true, new Vector2(10, 10));
        host.Step(10);
        Assert.Equal(0, Allocations.LeastOf(() => host.Step(100)));
    }

    static float Round(float degrees) => MathF.Round(degrees, 2) + 0f;
}
