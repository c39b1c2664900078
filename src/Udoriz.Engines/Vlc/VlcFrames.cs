using System.Diagnostics;
using System.Runtime.CompilerServices;
using Udoriz.Engine;
using Udoriz.Platform.Video;

namespace Udoriz.Engines.Vlc;

/// <summary>
/// libVLC's video callbacks into a frame exchange. libVLC is told it has one picture buffer, so
/// it locks, fills and shows one picture at a time on its output thread, always in the
/// decoder's own planar 4:2:0 at the size and pitches the plug-in chose.
/// </summary>
internal sealed unsafe class VlcFrames
{
    /// <summary>A negotiated size may exceed the picture by the decoder's padding, never by more.</summary>
    const int MaxPadding = 128;

    readonly FrameExchange exchange;
    StrongBox<PlaneLayout>? negotiated;
    // The set libVLC is filling (its output thread only).
    FrameSet? locked;
    long visibleSize;
    int delivered;
    long firstFrameTimestamp;

    volatile float qualityFraction;

    public VlcFrames(float qualityFraction, WakeSignal? wake = null)
    {
        this.qualityFraction = qualityFraction;
        exchange = new FrameExchange(wake);
    }

    /// <summary>Fraction of the picture's size to decode at, taken when libVLC next negotiates the format.</summary>
    public float QualityFraction { get => qualityFraction; set => qualityFraction = value; }

    /// <summary>
    /// The picture's visible size as the media says (set before playing). libVLC offers the
    /// decoder's padded size; answering with it would make libVLC scale every picture into the padding.
    /// </summary>
    public void SetVisibleSize(int width, int height) =>
        Volatile.Write(ref visibleSize, width > 0 && height > 0 ? ((long)width << 32) | (uint)height : 0);

    /// <summary>The layout agreed with libVLC for the current output, null before.</summary>
    public PlaneLayout? Layout => Volatile.Read(ref negotiated)?.Value;

    public int FramesDelivered => Volatile.Read(ref delivered);

    /// <summary>Stopwatch timestamp of the first picture shown, 0 before.</summary>
    public long FirstFrameTimestamp => Volatile.Read(ref firstFrameTimestamp);

    /// <summary>Main thread: the newest finished picture if one came since the last call, else null.</summary>
    public FrameSet? TakeNewest() => exchange.TakeNewest();

    // ---- libVLC's output thread ----

    public uint Format(ref IntPtr opaque, IntPtr chroma, ref uint width, ref uint height, ref uint pitches, ref uint lines)
    {
        try
        {
            int w = (int)Math.Min(width, int.MaxValue), h = (int)Math.Min(height, int.MaxValue);
            long visible = Volatile.Read(ref visibleSize);
            int vw = (int)(visible >> 32), vh = (int)(uint)visible;
            if (visible != 0 && vw <= w && vh <= h && w - vw <= MaxPadding && h - vh <= MaxPadding) (w, h) = (vw, vh);
            (w, h) = PlaneLayout.Reduced(w, h, QualityFraction);
            if (PlaneLayout.For(w, h) is not PlaneLayout layout) return 0;
            // Always the decoder's own planar 4:2:0: libVLC's conversions to packed formats run on one thread.
            byte* c = (byte*)chroma;
            c[0] = (byte)'I'; c[1] = (byte)'4'; c[2] = (byte)'2'; c[3] = (byte)'0';
            width = (uint)layout.Width;
            height = (uint)layout.Height;
            fixed (uint* p = &pitches)
            fixed (uint* n = &lines)
            {
                p[0] = (uint)layout.LumaPitch; p[1] = p[2] = (uint)layout.ChromaPitch;
                n[0] = (uint)layout.LumaLines; n[1] = n[2] = (uint)layout.ChromaLines;
            }
            Volatile.Write(ref negotiated, new StrongBox<PlaneLayout>(layout));
            return 1;
        }
        catch (Exception)
        {
            // Nothing may unwind into libVLC; no output is the safe answer.
            return 0;
        }
    }

    public void Cleanup(ref IntPtr opaque) { }

    public IntPtr Lock(IntPtr opaque, IntPtr planes)
    {
        FrameSet set = locked = exchange.Back(Volatile.Read(ref negotiated)!.Value);
        IntPtr* p = (IntPtr*)planes;
        p[0] = set.YAddress; p[1] = set.UAddress; p[2] = set.VAddress;
        return 1;
    }

    public void Unlock(IntPtr opaque, IntPtr picture, IntPtr planes) { }

    public void Display(IntPtr opaque, IntPtr picture)
    {
        if (locked is not { } set) return;
        locked = null;
        Interlocked.Increment(ref delivered);
        if (Volatile.Read(ref firstFrameTimestamp) == 0) Volatile.Write(ref firstFrameTimestamp, Stopwatch.GetTimestamp());
        // libVLC shows the last picture again now and then (paused, or a still between far-apart
        // pictures): the same pixels again need no upload and no conversion.
        if (exchange.LastPublished is { } last && set.SamePicture(last)) return;
        exchange.Publish();
    }
}
