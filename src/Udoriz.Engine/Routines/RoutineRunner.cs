using System.Collections;

namespace Udoriz.Engine;

/// <summary>
/// Runs routines: each runs at once up to its first yield, then resumes at the point of the
/// frame its wait belongs to. Every wait but end-of-frame lasts at least into the next frame,
/// so no routine resumes twice in one frame.
/// </summary>
public sealed class RoutineRunner
{
    readonly World world;
    readonly List<Coroutine> running = new();
    readonly List<Coroutine> scan = new();
    readonly List<Coroutine> due = new();

    internal RoutineRunner(World world) => this.world = world;

    public int Count => running.Count;

    internal Coroutine Start(Behaviour? owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        if (owner is not null && (owner.destroyed || !owner.gameObject.activeInHierarchy))
        {
            world.Log.Error($"Coroutine couldn't be started because the game object '{(owner.destroyed ? "(destroyed)" : owner.name)}' is inactive!");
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

    internal void StopAll(Behaviour owner) => StopWhere(co => ReferenceEquals(co.owner, owner));

    internal void StopAllOf(GameObject go) => StopWhere(co => co.owner is { } o && ReferenceEquals(o.gameObject, go));

    void StopWhere(Func<Coroutine, bool> match)
    {
        for (int i = running.Count - 1; i >= 0; i--)
            if (match(running[i])) { running[i].IsDone = true; running.RemoveAt(i); }
    }

    enum Phase { Frame, EndOfFrame, FixedStep }

    /// <summary>Resumes the routines whose wait ends in the frame's routine step.</summary>
    internal void ResumeFrame() => Resume(Phase.Frame);

    internal void ResumeEndOfFrame() => Resume(Phase.EndOfFrame);

    internal void ResumeAfterFixedStep() => Resume(Phase.FixedStep);

    bool IsDue(Coroutine co, Phase phase)
    {
        int frame = world.Time.frameCount;
        return phase switch
        {
            Phase.EndOfFrame => co.wait == Coroutine.Wait.EndOfFrame && co.resumeFrame <= frame,
            Phase.FixedStep => co.wait == Coroutine.Wait.FixedUpdate,
            _ => co.waitFrame < frame && co.wait switch
            {
                Coroutine.Wait.NextFrame => true,
                Coroutine.Wait.Seconds => world.Time.timeD >= co.resumeAt,
                Coroutine.Wait.RealSeconds => world.Time.unscaledTimeD >= co.resumeAt,
                Coroutine.Wait.Condition => !KeepWaiting(co),
                Coroutine.Wait.Routine => co.awaited!.IsDone,
                _ => false,
            },
        };
    }

    /// <summary>Seconds of real time until a routine is due: 0 for one that waits frame by frame, none (infinity) without timed waits.</summary>
    internal double SecondsUntilDue()
    {
        double until = double.PositiveInfinity;
        foreach (Coroutine co in running)
        {
            if (co.IsDone) continue;
            switch (co.wait)
            {
                case Coroutine.Wait.Seconds:
                    if (world.Time.timeScale > 0f) until = Math.Min(until, (co.resumeAt - world.Time.timeD) / world.Time.timeScale);
                    break;
                case Coroutine.Wait.RealSeconds:
                    until = Math.Min(until, co.resumeAt - world.Time.unscaledTimeD);
                    break;
                // Waits for another routine: that one says when.
                case Coroutine.Wait.Routine:
                    break;
                default:
                    return 0;
            }
        }
        return until;
    }

    /// <summary>Checks every waiting routine against a snapshot, then advances the due ones in start order.</summary>
    void Resume(Phase phase)
    {
        if (running.Count == 0) return;
        scan.Clear();
        scan.AddRange(running);
        due.Clear();
        foreach (Coroutine co in scan)
        {
            if (co.IsDone) continue;
            if (co.owner is { } o && (o.destroyed || o.gameObject.destroyed)) { Stop(co); continue; }
            if (IsDue(co, phase)) due.Add(co);
        }
        foreach (Coroutine co in due)
            if (!co.IsDone) Advance(co);
        scan.Clear();
        due.Clear();
    }

    /// <summary>A condition that throws ends its routine (logged) instead of the frame.</summary>
    bool KeepWaiting(Coroutine co)
    {
        try { return co.condition!.keepWaiting; }
        catch (Exception e)
        {
            world.Log.Exception(e);
            co.IsDone = true;
            running.Remove(co);
            return true;
        }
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
            co.waitFrame = world.Time.frameCount;
            switch (top.Current)
            {
                case null:
                    co.wait = Coroutine.Wait.NextFrame; return;
                case WaitForSeconds w:
                    co.wait = Coroutine.Wait.Seconds; co.resumeAt = world.Time.timeD + w.seconds; return;
                case WaitForSecondsRealtime w:
                    co.wait = Coroutine.Wait.RealSeconds; co.resumeAt = world.Time.unscaledTimeD + w.seconds; return;
                case WaitForEndOfFrame:
                    co.wait = Coroutine.Wait.EndOfFrame;
                    co.resumeFrame = world.InEndOfFrame ? world.Time.frameCount + 1 : world.Time.frameCount;
                    return;
                case WaitForFixedUpdate:
                    co.wait = Coroutine.Wait.FixedUpdate; return;
                case CustomYieldInstruction c:
                    co.condition = c; co.wait = Coroutine.Wait.Condition; return;
                case IEnumerator nested:
                    co.stack.Push(nested); continue;
                case Coroutine other:
                    if (other.IsDone) continue;
                    co.awaited = other; co.wait = Coroutine.Wait.Routine; return;
                default:
                    co.wait = Coroutine.Wait.NextFrame; return;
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
