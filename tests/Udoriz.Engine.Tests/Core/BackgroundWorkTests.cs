/*
 * Checks that tracked tasks are waited for: disposing a world blocks until a slow task ends, while
 * Drain waits up to a limit and returns the names of those still running.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

/// <summary>Work handed to other threads ends before the world does, or is named in the log.</summary>
public sealed class BackgroundWorkTests
{
    [Fact]
    public void Disposing_the_world_waits_for_a_slow_background_close()
    {
        var host = new HeadlessHost();
        var gate = new ManualResetEventSlim();
        // After the gate opens the task still sleeps 200 ms, so Dispose meets it unfinished and
        // IsCompleted holds only if Dispose waited.
        Task slow = host.World.Background.Track("closing a slow decoder", Task.Run(() => { gate.Wait(); Thread.Sleep(200); }));
        host.Step();
        gate.Set();
        host.Dispose();
        Assert.True(slow.IsCompleted);
        Assert.Equal(0, host.World.Background.Pending);
    }

    [Fact]
    public void A_drain_stops_at_its_limit_and_names_what_still_runs()
    {
        var work = new BackgroundWork();
        var never = new TaskCompletionSource();
        work.Track("done", Task.CompletedTask);
        work.Track("a stuck close", never.Task);
        work.Track("a quick close", Task.Delay(50));

        // The 50 ms task ends within the 300 ms limit, so only the unfinished one is named.
        Assert.Equal(["a stuck close"], work.Drain(TimeSpan.FromMilliseconds(300)));
        never.SetResult();
        Assert.Empty(work.Drain(TimeSpan.FromSeconds(1)));
    }
}
