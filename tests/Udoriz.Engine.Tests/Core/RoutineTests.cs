/*
 * Checks when coroutines resume, stop and fail. The constructor starts a scene with one owner
 * component and frames of 0.1 s; tests start iterators on that owner, step the host, and compare
 * counters or log entries stamped with the frame number. A routine runs to its first yield as soon
 * as it is started, so entries made between frames carry the number of the last frame run, or 0
 * before the first.
 */
using System.Collections;
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

public class RoutineTests : IDisposable
{
    readonly HeadlessHost host = new(frameTime: 0.1f);
    readonly List<string> log = new();
    Recorder owner = null!;

    public RoutineTests()
    {
        host.Scenes.Register("A", () => owner = new GameObject("owner").AddComponent<Recorder>());
        host.Start("A");
    }

    public void Dispose() => host.Dispose();

    string Stamp(string what) => $"{what}@{Time.frameCount}";

    [Fact]
    public void Waits_resume_at_their_point_of_the_frame()
    {
        IEnumerator Routine()
        {
            log.Add(Stamp("begin"));
            yield return null;
            log.Add(Stamp("next-frame"));
            yield return new WaitForSeconds(0.25f); // frames advance 0.1 s: due at the third frame after
            log.Add(Stamp("seconds"));
            yield return new WaitForEndOfFrame();
            log.Add(Stamp("end-of-frame"));
            bool flag = false;
            // Hooked up only after the end-of-frame wait. The flag turns true in the Update of
            // frame 7 and the condition is tested later in that frame, so the routine resumes at 7
            // and not at 8.
            owner.OnUpdate = _ => flag |= Time.frameCount == 7;
            yield return new WaitUntil(() => flag);
            log.Add(Stamp("until"));
        }

        host.Step(1);
        owner.StartCoroutine(Routine()); // between frames 1 and 2: runs to its first yield at once
        host.Step(10);
        // The wait in seconds begins in frame 2: frames 3 and 4 bring it to 0.2 s and frame 5
        // takes it past 0.25 s. The end-of-frame wait then ends within the same frame.
        Assert.Equal(new[] { "begin@1", "next-frame@2", "seconds@5", "end-of-frame@5", "until@7" }, log);
    }

    [Fact]
    public void Nested_routines_run_inside_their_caller()
    {
        IEnumerator Inner() { log.Add(Stamp("inner-start")); yield return null; log.Add(Stamp("inner-end")); }
        IEnumerator Outer() { log.Add(Stamp("outer-start")); yield return Inner(); log.Add(Stamp("outer-end")); }
        IEnumerator Waiter(Coroutine other) { yield return other; log.Add(Stamp("waiter")); }

        Coroutine outer = owner.StartCoroutine(Outer());
        owner.StartCoroutine(Waiter(outer));
        host.Step(3);
        // Neither nesting nor waiting costs a frame: when the inner routine ends in frame 1, the
        // outer one and then the waiter go on in that frame.
        Assert.Equal(new[] { "outer-start@0", "inner-start@0", "inner-end@1", "outer-end@1", "waiter@1" }, log);
    }

    [Fact]
    public void Stopping_one_or_all_routines()
    {
        int a = 0, b = 0;
        IEnumerator Count(Func<int> _, Action inc) { while (true) { inc(); yield return null; } }
        Coroutine ca = owner.StartCoroutine(Count(() => a, () => a++));
        owner.StartCoroutine(Count(() => b, () => b++));
        host.Step(2);
        owner.StopCoroutine(ca);
        host.Step(2);
        // Each counter gets one tick at the start and one for each of two frames, which makes 3.
        // The first routine stops there, and the second gains two more.
        Assert.Equal((3, 5), (a, b));
        owner.StopAllCoroutines();
        host.Step(2);
        Assert.Equal(5, b);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ended()
    {
        IEnumerator Bad() { yield return null; throw new InvalidOperationException("routine broke"); }
        Coroutine c = owner.StartCoroutine(Bad());
        host.Step(2);
        // A throw counts as an end: the handle reports done, and the message goes to the world's
        // log instead of out of Step.
        Assert.True(c.IsDone);
        Assert.True(host.World.Log.Contains("routine broke"));
    }

    [Fact]
    public void A_throwing_condition_ends_only_its_own_routine()
    {
        int ticks = 0;
        // The exception comes from the condition, which runs when the wait is tested, and not from
        // the body of the iterator.
        IEnumerator Bad() { yield return new WaitUntil(() => throw new InvalidOperationException("condition broke")); }
        IEnumerator Good() { while (true) { ticks++; yield return null; } }
        owner.StartCoroutine(Bad());
        owner.StartCoroutine(Good());
        host.Step(3);
        Assert.Equal(4, ticks); // once at start, then every frame
        Assert.True(host.World.Log.Contains("condition broke"));
    }

    [Fact]
    public void A_wait_that_is_already_over_still_lasts_into_the_next_frame()
    {
        IEnumerator Routine()
        {
            log.Add(Stamp("begin"));
            yield return new WaitForSeconds(0f);
            log.Add(Stamp("seconds"));
            yield return new WaitUntil(() => true);
            log.Add(Stamp("until"));
        }
        // Started inside an update, so a finished wait could resume later in the same frame. Each
        // wait must instead take one frame, giving 1, 2 and 3.
        owner.OnUpdate = r => { if (Time.frameCount == 1) r.StartCoroutine(Routine()); };
        host.Step(4);
        Assert.Equal(new[] { "begin@1", "seconds@2", "until@3" }, log);
    }

    [Fact]
    public void Waits_in_seconds_follow_the_time_scale()
    {
        IEnumerator Routine() { yield return new WaitForSeconds(1f); log.Add(Stamp("scaled")); }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(1f); log.Add(Stamp("real")); }
        // At half speed a frame adds 0.05 s of scaled time, so one second takes 20 frames, while
        // the realtime wait still takes 10.
        Time.timeScale = 0.5f;
        owner.StartCoroutine(Routine());
        owner.StartCoroutine(Real());
        host.Step(25); // 2.5 s of frames at 0.1 s
        Assert.Equal(new[] { "real@10", "scaled@20" }, log);
    }

    [Fact]
    public void Routines_die_with_their_component()
    {
        int ticks = 0;
        IEnumerator Count() { while (true) { ticks++; yield return null; } }
        owner.StartCoroutine(Count());
        EngineObject.DestroyImmediate(owner);
        host.Step(3);
        Assert.Equal(1, ticks);
        // Starting a routine on a destroyed component returns a handle that is already done and
        // does not run the body, so the count stays at 1.
        Assert.True(owner.StartCoroutine(Count()).IsDone);
        Assert.Equal(1, ticks);
    }
}
