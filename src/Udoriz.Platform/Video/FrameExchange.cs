using Udoriz.Engine;

namespace Udoriz.Platform.Video;

/// <summary>
/// Three frame sets between one decoding thread and the main thread: the decoder fills the back
/// one, the newest finished one waits in the middle, the main thread reads the front one.
/// Handing over is one atomic exchange either way, so the decoder never waits for the main
/// thread and the main thread never sees a picture being written. A set is (re)made on the
/// decoder's thread when the layout it asks for changes; once the sizes settle, nothing here
/// allocates. Each hand-over sets the wake signal it was given, so a main loop that sleeps
/// because nothing is due steps for the new picture at once.
/// </summary>
public sealed class FrameExchange(WakeSignal? wake = null)
{
    const int Fresh = 1 << 8;

    readonly FrameSet?[] slots = new FrameSet?[3];
    // The decoder's slot and the last one it handed over (-1 before the first): its thread only.
    int back, published = -1;
    int middle = 1;
    // The main thread's.
    int front = 2;

    // ---- the decoder's thread ----

    /// <summary>The set to write the next picture into, in this layout.</summary>
    public FrameSet Back(PlaneLayout layout) =>
        slots[back] is { } s && s.Layout == layout ? s : (slots[back] = new FrameSet(layout));

    /// <summary>The set handed over last: it is never written again until a later <see cref="Publish"/>, wherever it went.</summary>
    public FrameSet? LastPublished => published >= 0 ? slots[published] : null;

    /// <summary>Hands the back set over as the newest picture; a picture the main thread did not take yet is dropped.</summary>
    public void Publish()
    {
        published = back;
        back = Interlocked.Exchange(ref middle, back | Fresh) & ~Fresh;
        wake?.Set();
    }

    /// <summary>Whether the picture handed over last still waits for the main thread (any thread may ask).</summary>
    public bool Waiting => (Volatile.Read(ref middle) & Fresh) != 0;

    // ---- the main thread ----

    /// <summary>The newest finished picture if one came since the last call, else null. It stays untouched until the next call.</summary>
    public FrameSet? TakeNewest()
    {
        if ((Volatile.Read(ref middle) & Fresh) == 0) return null;
        front = Interlocked.Exchange(ref middle, front) & ~Fresh;
        return slots[front];
    }
}
