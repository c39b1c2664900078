using System.Collections.Concurrent;

namespace Udoriz.Platform.Launcher;

/// <summary>
/// What the single-instance socket received, waiting for the main thread: the handed-over URIs
/// and the lines to log (the engine's log is the main thread's).
/// </summary>
public sealed class HandOverInbox
{
    readonly ConcurrentQueue<PendingHandOver> uris = new();
    readonly ConcurrentQueue<string> notes = new();

    /// <summary>Called on the socket's thread after each arrival: wakes a main thread that sleeps while nothing is due.</summary>
    public Action? Arrived { get; set; }

    /// <summary>Queues a URI; its sender learns through the result whether the main thread took it.</summary>
    public PendingHandOver Post(string uri)
    {
        var pending = new PendingHandOver(uri);
        uris.Enqueue(pending);
        Arrived?.Invoke();
        return pending;
    }

    /// <summary>The next URI still wanted (a withdrawn one is passed over), now taken for good.</summary>
    public bool TryTake(out string uri)
    {
        while (uris.TryDequeue(out PendingHandOver? pending))
        {
            if (!pending.TryTake()) continue;
            uri = pending.Uri;
            return true;
        }
        uri = null!;
        return false;
    }

    public void Note(string line)
    {
        notes.Enqueue(line);
        Arrived?.Invoke();
    }
    public bool TryTakeNote(out string line) => notes.TryDequeue(out line!);
}

/// <summary>
/// A handed-over URI between the socket and the main thread: taken (and opened) or withdrawn by
/// its sender's connection, never both, so the sender hears "ok" exactly when the file is opened.
/// </summary>
public sealed class PendingHandOver
{
    const int Waiting = 0, TakenState = 1, Withdrawn = 2;
    int state;
    readonly TaskCompletionSource taken = new(TaskCreationOptions.RunContinuationsAsynchronously);

    internal PendingHandOver(string uri) => Uri = uri;

    public string Uri { get; }

    /// <summary>Completes when the main thread takes the URI.</summary>
    public Task Taken => taken.Task;

    internal bool TryTake()
    {
        if (Interlocked.CompareExchange(ref state, TakenState, Waiting) != Waiting) return false;
        taken.SetResult();
        return true;
    }

    /// <summary>True when the URI was still waiting and now never will be taken; false when it was taken first.</summary>
    public bool Withdraw() => Interlocked.CompareExchange(ref state, Withdrawn, Waiting) == Waiting;
}
