namespace Udoriz.Engine;

/// <summary>
/// Work a world's parts hand to the thread pool and that must end before the world does (a
/// decoder closing on a worker, say). The world's disposal waits for it, up to a time limit, so
/// no decoding thread outlives a run or a test.
/// </summary>
public sealed class BackgroundWork
{
    readonly object gate = new();
    readonly List<(string what, Task task)> running = new();

    /// <summary>Keeps the task until it ends; <paramref name="what"/> names it in the log if it does not end in time.</summary>
    public Task Track(string what, Task task)
    {
        lock (gate)
        {
            running.RemoveAll(static r => r.task.IsCompleted);
            if (!task.IsCompleted) running.Add((what, task));
        }
        return task;
    }

    /// <summary>How many tracked tasks are still running.</summary>
    public int Pending
    {
        get { lock (gate) return running.Count(static r => !r.task.IsCompleted); }
    }

    /// <summary>Waits for every tracked task, all of them together at most <paramref name="limit"/>; names the ones still running.</summary>
    public IReadOnlyList<string> Drain(TimeSpan limit)
    {
        (string what, Task task)[] waiting;
        lock (gate) waiting = running.ToArray();
        try { Task.WaitAll(waiting.Select(static w => w.task).ToArray(), limit); }
        catch (AggregateException) { }
        lock (gate)
        {
            running.RemoveAll(static r => r.task.IsCompleted);
            return running.Select(static r => r.what).ToList();
        }
    }
}
