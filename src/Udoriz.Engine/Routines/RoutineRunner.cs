using System.Collections;

namespace Udoriz.Engine;

/// <summary>
/// Runs routines: each runs at once up to its first yield, then resumes once per frame at the
/// point of the frame its wait belongs to.
/// </summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> batch = new();

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    internal Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner is not null && !owner.gameObject.activeInHierarchy)
        {
            world.Log.Error($"Coroutine couldn't be started because the game object '{owner.name}' is inactive!");
            co.IsDone = true;
            return co;
        }
        running.Add(co);
        Advance(co);
        return co;
    }

    internal void Stop(Coroutine co)
    {
        co.IsDone = true;
        running.Remove(co);
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (ReferenceEquals(running[i].owner, owner)) { running[i].IsDone = true; running.RemoveAt(i); }
    }

    internal void StopAllOf(GameObject go)
    {
        for (int i = running.Count - 1; i >= 0; i--)
        {
            Behaviour? o = running[i].owner;
            if (o is not null && ReferenceEquals(o.gameObject, go)) { running[i].IsDone = true; running.RemoveAt(i); }
        }
    }

    /// <summary>Resumes the routines whose wait ends in the frame's routine step.</summary>
    internal void ResumeFrame() => Resume(co => co.wait switch
    {
        Coroutine.Wait.NextFrame => world.Time.frameCount >= co.resumeFrame,
        Coroutine.Wait.Seconds => world.Time.time >= co.resumeAt,
        Coroutine.Wait.RealSeconds => world.Time.unscaledTime >= co.resumeAt,
        Coroutine.Wait.Condition => !SafeKeepWaiting(co),
        Coroutine.Wait.Routine => co.awaited!.IsDone,
        _ => false,
    });

    internal void ResumeEndOfFrame() => Resume(co => co.wait == Coroutine.Wait.EndOfFrame && world.Time.frameCount >= co.resumeFrame);

    internal void ResumeAfterFixedStep() => Resume(co => co.wait == Coroutine.Wait.FixedUpdate);

    void Resume(Func<Coroutine, bool> due)
    {
        batch.Clear();
        foreach (Coroutine co in running) if (due(co)) batch.Add(co);
        foreach (Coroutine co in batch)
        {
            if (co.IsDone) continue;
            Advance(co);
        }
    }

    bool SafeKeepWaiting(Coroutine co)
    {
        try { return co.condition!.keepWaiting; }
        catch (Exception e) { world.Log.Exception(e); Stop(co); return true; }
    }

    /// <summary>Steps the routine until it yields something to wait for, or ends.</summary>
    void Advance(Coroutine co)
    {
        while (true)
        {
            if (co.IsDone) return;
            if (co.stack.Count == 0) { Finish(co); return; }
            IEnumerator top = co.stack.Peek();
            bool more;
            try { more = top.MoveNext(); }
            catch (Exception e)
            {
                world.Log.Exception(e);
                Finish(co);
                return;
            }
            if (co.IsDone) return; // stopped from inside itself
            if (!more) { co.stack.Pop(); continue; }
            object? y = top.Current;
            switch (y)
            {
                case null:
                    co.wait = Coroutine.Wait.NextFrame; co.resumeFrame = world.Time.frameCount + 1; return;
                case WaitForSeconds w:
                    co.wait = Coroutine.Wait.Seconds; co.resumeAt = world.Time.time + w.seconds; return;
                case WaitForSecondsRealtime w:
                    co.wait = Coroutine.Wait.RealSeconds; co.resumeAt = world.Time.unscaledTime + w.seconds; return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.Wait.EndOfFrame;
                    co.resumeFrame = world.InEndOfFrame ? world.Time.frameCount + 1 : world.Time.frameCount;
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.Wait.FixedUpdate; return;
                case CustomYieldInstruction c:
                    co.condition = c;
                    if (!SafeKeepWaiting(co)) continue;
                    co.wait = Coroutine.Wait.Condition; return;
                case IEnumerator nested:
                    co.stack.Push(nested); continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.awaited = other; co.wait = Coroutine.Wait.Routine; return;
                default:
                    co.wait = Coroutine.Wait.NextFrame; co.resumeFrame = world.Time.frameCount + 1; return;
            }
        }
    }

    /// <summary>Ends a routine; those waiting for it go on at once, in the same frame.</summary>
    void Finish(Coroutine co)
    {
        co.IsDone = true;
        running.Remove(co);
        foreach (Coroutine waiter in running.Where(r => r.wait == Coroutine.Wait.Routine && ReferenceEquals(r.awaited, co)).ToArray())
            Advance(waiter);
    }
}
