using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

public class FixedStepTests
{
    sealed class Counter : Behaviour
    {
        public int steps;
        public float seenDelta;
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
    public void A_long_stall_is_capped()
    {
        using var host = new HeadlessHost(5f);
        Counter? c = null;
        host.Scenes.Register("A", () => c = new GameObject("c").AddComponent<Counter>());
        host.Start("A");
        host.Step(1);
        Assert.True(Time.deltaTime <= Time.maximumDeltaTime);
        Assert.InRange(c!.steps, 1, 17);
    }
}
