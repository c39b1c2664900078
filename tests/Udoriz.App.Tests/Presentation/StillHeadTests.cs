using Udoriz.Engine;

namespace Udoriz.App.Tests.Presentation;

/// <summary>A head held still fades the viewer panel, and in a static scene locks the view; a turn brings both back.</summary>
public class StillHeadTests
{
    const float Frame = 1f / 60f;

    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 0)]
    [InlineData(0, 1)]
    public void Holding_still_fades_the_viewer_panel_between_four_and_five_seconds_and_a_turn_brings_it_back(int antiDrift, int onOff)
    {
        using var s = new HeadScene();
        s.Load("VRHorizontal360", 1, "Sensor=1", $"AntiDrift={antiDrift}", $"VRControlSettings={onOff}", "GyroSmoothness=0");
        s.Run(0.5f);
        s.Turn(0f, 10f, 0f);
        float t0 = s.Now;
        var seen = new List<(float t, float alpha, bool catches)>();
        while (s.Now - t0 < 5.5f)
        {
            s.Host.Step();
            seen.Add((s.Now - t0, s.Viewer.controles.alpha, s.Viewer.controles.blocksRaycasts));
        }
        if (onOff == 1)
        {
            // The panel in its manual mode stays as the user left it.
            Assert.All(seen, x => Assert.Equal((1f, true), (x.alpha, x.catches)));
            return;
        }
        Assert.All(seen.Where(x => x.t < 4f - Frame), x => Assert.Equal((1f, true), (x.alpha, x.catches)));
        Assert.All(seen.Where(x => x.t is > 4.1f and < 4.9f), x => Assert.InRange(x.alpha, 0.05f, 0.95f));
        Assert.All(seen.Where(x => x.t > 5f + Frame), x => Assert.Equal((0f, false), (x.alpha, x.catches)));
        Assert.False(s.Viewer.pointer.activeSelf);

        s.Turn(0f, 30f, 0f);
        Assert.Equal((1f, true), (s.Viewer.controles.alpha, s.Viewer.controles.blocksRaycasts));
        Assert.True(s.Viewer.pointer.activeSelf);
        Assert.True(s.Tracking.trackRotation, "a viewer scene never freezes the view");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void In_a_static_scene_the_bar_fills_after_two_still_seconds_then_the_view_freezes_until_a_fast_turn(int antiDrift)
    {
        using var s = new HeadScene();
        s.Load("VRHorizontalStatic", 1, "Sensor=1", $"AntiDrift={antiDrift}", "GyroSmoothness=0");
        s.Run(0.5f);
        Assert.Equal(0f, s.Viewer.transform.rotation.eulerAngles.y, 0.5f);
        s.Turn(0f, 40f, 0f);
        float t0 = s.Now;

        s.RunTo(t0 + 1.9f);
        Assert.False(s.LockBar.gameObject.activeSelf);
        s.RunTo(t0 + 3.5f);
        Assert.True(s.LockBar.gameObject.activeSelf);
        Assert.Equal(0.5f, s.LockBar.value, 0.05f);
        s.RunTo(t0 + 5.1f);
        Assert.False(s.LockBar.gameObject.activeSelf);
        Assert.True(s.Tracking.lockView);
        Assert.False(s.Tracking.trackRotation);
        // Locking resets the view: the panel comes to where the head looks.
        Assert.Equal(40f, s.Viewer.transform.rotation.eulerAngles.y, 0.5f);

        // Turning 1.5° a frame would count as moving before the lock; locked, it takes twice the threshold.
        for (int i = 1; i <= 20; i++) s.Turn(0f, 40f + 1.5f * i, 0f);
        Assert.Equal(40f, s.View.eulerAngles.y, 0.5f);
        Assert.True(s.Tracking.lockView);

        s.Turn(0f, 75f, 0f);
        Assert.False(s.Tracking.lockView);
        Assert.True(s.Tracking.trackRotation);
        s.Host.Step();
        Assert.Equal(75f, s.View.eulerAngles.y, 0.5f);
        Assert.Equal(0f, s.LockBar.value);
    }

    [Fact]
    public void A_slow_drift_under_the_threshold_counts_as_still_and_a_larger_threshold_lets_faster_turns_lock()
    {
        using var s = new HeadScene { Follow = t => Quaternion.Euler(0f, 90f * t, 0f) };
        // 1.5° a frame: moving with the default threshold of 1°, still with 2°.
        s.Load("VRHorizontalStatic", 1, "StaticLockSensor=2");
        s.Run(6f);
        Assert.True(s.Tracking.lockView);
        Assert.Equal(2f * 2f, s.Tracking.lockSensor);
    }
}
