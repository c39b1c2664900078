/*
 * Checks that stepping a warmed-up world with one ticking behaviour and one looping routine
 * allocates no memory.
 */
using Udoriz.TestSupport;
using System.Collections;
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

public class SteadyWorldTests
{
    sealed class Ticker : Behaviour
    {
        public int updates, fixedUpdates, lateUpdates;
        protected internal override void Update() => updates++;
        protected internal override void FixedUpdate() => fixedUpdates++;
        protected internal override void LateUpdate() => lateUpdates++;
    }

    [Fact]
    public void Steady_frames_of_the_engine_itself_allocate_nothing()
    {
        using var host = new HeadlessHost(1f / 60f);
        Ticker? t = null;
        host.Scenes.Register("A", () => t = new GameObject("t").AddComponent<Ticker>());
        host.Start("A");
        // One wait object is reused for the whole loop, since making a new one each round would
        // itself allocate.
        var wait = new WaitForSeconds(0.1f);
        IEnumerator Loop() { while (true) { yield return null; yield return wait; } }
        t!.StartCoroutine(Loop());
        host.Step(120); // warm up: first calls, buffers grown

        int updatesBefore = t.updates;
        // Counted inside the measured action, so the update check holds however many times LeastOf
        // runs it.
        int stepped = 0;
        Assert.Equal(0, Allocations.LeastOf(() => { host.Step(120); stepped += 120; }));
        Assert.Equal(updatesBefore + stepped, t.updates);
    }
}
