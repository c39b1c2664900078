using System.Collections.Concurrent;

namespace Udoriz.Platform.Launcher;

/// <summary>
/// What the single-instance socket received, waiting for the main thread: the handed-over URIs
/// and the lines to log (the engine's log is the main thread's).
/// </summary>
public sealed class HandOverInbox
{
    readonly ConcurrentQueue<string> uris = new();
    readonly ConcurrentQueue<string> notes = new();

    public void Post(string uri) => uris.Enqueue(uri);
    public bool TryTake(out string uri) => uris.TryDequeue(out uri!);
    public void Note(string line) => notes.Enqueue(line);
    public bool TryTakeNote(out string line) => notes.TryDequeue(out line!);
}
