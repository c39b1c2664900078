using System.Runtime.InteropServices;
using Udoriz.Engine;
using Udoriz.Platform.Video;

namespace Udoriz.Engines.Ffmpeg;

/// <summary>
/// One native player's picture sink: its video thread asks for a frame set of the shared
/// exchange at the picture's size, writes the planes straight into it and hands it over, and
/// while the main thread has not taken the picture before, the next one waits (until it would
/// come late). Each load has its own, so a closing player's last pictures never reach the next
/// file's exchange.
/// </summary>
internal sealed unsafe class LiteFrames : IDisposable
{
    readonly FrameExchange exchange;
    // The set the video thread is filling (its thread only).
    FrameSet? filling;
    GCHandle self;

    /// <param name="wake">Set at each picture handed over, so a main loop asleep for want of news steps for it.</param>
    public LiteFrames(WakeSignal? wake = null)
    {
        exchange = new FrameExchange(wake);
        self = GCHandle.Alloc(this);
    }

    public PlayerNative.Sink Sink => new()
    {
        Opaque = GCHandle.ToIntPtr(self),
        Acquire = &Acquire,
        Publish = &Publish,
        Waiting = &Waiting,
    };

    int replaced;

    /// <summary>Pictures handed over while the one before still waited: that one was never taken.</summary>
    public int Replaced => Volatile.Read(ref replaced);

    /// <summary>Main thread: the newest picture if one came since the last call, else null.</summary>
    public FrameSet? TakeNewest() => exchange.TakeNewest();

    /// <summary>Once the native player is freed: no callback can come any more.</summary>
    public void Dispose()
    {
        if (self.IsAllocated) self.Free();
    }

    volatile bool stopping;

    /// <summary>Lets a video thread waiting for the main thread go on (the player is closing).</summary>
    public void Stop() => stopping = true;

    // ---- the player's video thread ----

    [UnmanagedCallersOnly]
    static int Acquire(IntPtr opaque, int width, int height, IntPtr* planes, int* pitches)
    {
        try
        {
            var frames = (LiteFrames)GCHandle.FromIntPtr(opaque).Target!;
            if (PlaneLayout.For(width, height) is not PlaneLayout layout) return -1;
            FrameSet set = frames.filling = frames.exchange.Back(layout);
            planes[0] = set.YAddress; planes[1] = set.UAddress; planes[2] = set.VAddress;
            pitches[0] = layout.LumaPitch; pitches[1] = pitches[2] = layout.ChromaPitch;
            return 0;
        }
        catch (Exception)
        {
            // Nothing may unwind into the native thread; the picture is dropped.
            return -1;
        }
    }

    [UnmanagedCallersOnly]
    static int Waiting(IntPtr opaque)
    {
        try
        {
            var frames = (LiteFrames)GCHandle.FromIntPtr(opaque).Target!;
            return frames.exchange.Waiting && !frames.stopping ? 1 : 0;
        }
        catch (Exception)
        {
            return 0;
        }
    }

    [UnmanagedCallersOnly]
    static void Publish(IntPtr opaque, long timeMs)
    {
        try
        {
            var frames = (LiteFrames)GCHandle.FromIntPtr(opaque).Target!;
            if (frames.filling is not { } set) return;
            frames.filling = null;
            set.TimeMs = timeMs;
            set.HandedOverAt = System.Diagnostics.Stopwatch.GetTimestamp();
            if (frames.exchange.Waiting) Interlocked.Increment(ref frames.replaced);
            frames.exchange.Publish();
        }
        catch (Exception)
        {
            // As above: never into the native thread.
        }
    }
}
