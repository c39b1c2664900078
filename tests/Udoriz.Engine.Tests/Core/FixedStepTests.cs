/*
 * Checks how many fixed updates run for the time that frames cover, and that the clocks keep to
 * elapsed time. Each test builds its own host with a chosen frame length, and those that count
 * steps do so with a Counter. The fixed step is changed only after Start. Step counts are compared
 * as narrow ranges, because float rounding can leave the last step just short of due.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

public class FixedStepTests
{
    sealed class Counter : Behaviour
    {
        public int steps;
        public float seenDelta;
        /// <summary>
        /// Time.deltaTime read inside a fixed update is the fixed step, not the frame length.
        /// </summary>
        protected internal override void FixedUpdate() { steps++; seenDelta = Time.deltaTime; }
    }

    [Theory]
    [InlineData(0.02f, 0.02f, 50, 50)]  // one step a frame
    [InlineData(0.1f, 0.02f, 10, 50)]   // five steps a frame
    [InlineData(0.01f, 0.02f, 100, 50)] // a step every other frame
    [InlineData(1f / 60f, 0.02f, 60, 50)]
    public void Fixed_steps_fit_the_elapsed_time(float frame, float step, int frames, int expected)
    {
        using var host = new HeadlessHost(frame);
        Counter? c = null;
        host.Scenes.Register("A", () => c = new GameObject("c").AddComponent<Counter>());
        host.Start("A");
        Time.fixedDeltaTime = step;
        host.Step(frames);
        // With 100 frames of 0.01 s and a step of 0.02 s, one second passes and 50 steps are due;
        // 49 is accepted too.
        Assert.InRange(c!.steps, expected - 1, expected);
        Assert.Equal(step, c.seenDelta);
    }

    [Fact]
    public void A_changed_step_takes_effect_at_once()
    {
        using var host = new HeadlessHost(0.1f);
        Counter? c = null;
        host.Scenes.Register("A", () => c = new GameObject("c").AddComponent<Counter>());
        host.Start("A");
        Time.fixedDeltaTime = 0.05f;
        host.Step(10); // 1 s at 0.05 → 20
        Time.fixedDeltaTime = 0.025f;
        host.Step(10); // 1 s at 0.025 → 40
        Assert.InRange(c!.steps, 59, 60);
    }

    [Fact]
    public void A_long_stall_is_capped_and_a_fixed_frame_longer_than_the_cap_is_not()
    {
        using var host = new HeadlessHost(1f / 60f);
        Counter? c = null;
        host.Scenes.Register("A", () => c = new GameObject("c").AddComponent<Counter>());
        host.Start("A");
        // Passing the time straight to the world makes it subject to the cap, and the step count
        // then follows the capped delta, not the five seconds.
        host.World.Step(5f); // a five-second stall of a real-time host
        Assert.Equal(Time.maximumDeltaTime, Time.deltaTime);
        Assert.InRange(c!.steps, 16, 17);

        using var slow = new HeadlessHost(0.5f); // a chosen step is taken whole
        slow.Scenes.Register("A", () => { });
        slow.Start("A");
        slow.Step(6);
        // Six frames of 0.5 s add up to 3 s only if none of them was shortened.
        Assert.Equal(3f, Time.time, 4);
    }

    [Fact]
    public void A_tiny_step_drops_its_backlog_instead_of_carrying_it()
    {
        using var host = new HeadlessHost(1f / 3f);
        Counter? c = null;
        host.Scenes.Register("A", () => c = new GameObject("c").AddComponent<Counter>());
        host.Start("A");
        // Each frame of a third of a second now asks for more than 3,000 steps, which builds the
        // backlog.
        Time.fixedDeltaTime = 0.0001f;
        host.Step(3);
        Time.fixedDeltaTime = 0.1f;
        // Counts from here only, so steps carried over from the tiny setting would push the total
        // past ten.
        c!.steps = 0;
        host.Step(3); // one second at 0.1: ten steps, no flood from the earlier backlog
        Assert.InRange(c.steps, 9, 10);
    }

    [Fact]
    public void The_clock_does_not_drift_over_an_hour()
    {
        using var host = new HeadlessHost(0.02f);
        host.Scenes.Register("A", () => { });
        host.Start("A");
        // 180,000 frames of 0.02 s make 3,600 s. Adding 0.02 to a single-precision total that
        // often would gather more error than the two decimals compared here allow.
        host.Step(180_000);
        Assert.Equal(3600f, Time.time, 2);
        Assert.Equal(3600f, Time.fixedTime, 2);
    }
}
