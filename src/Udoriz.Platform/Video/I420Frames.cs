using System.Diagnostics;
using System.Runtime.CompilerServices;

namespace Udoriz.Platform.Video;

/// <summary>One picture's three planes in pinned memory of the plug-in's own, each plane 64-byte aligned.</summary>
internal sealed class FrameSet
{
    public readonly PlaneLayout Layout;
    public readonly Memory<byte> Y, U, V;
    public readonly IntPtr YAddress, UAddress, VAddress;
    // Pinned, so the addresses handed to libVLC stay put for the set's whole life.
    readonly byte[] memory;

    public unsafe FrameSet(PlaneLayout layout)
    {
        Layout = layout;
        memory = GC.AllocateUninitializedArray<byte>(layout.FrameBytes + 63, pinned: true);
        IntPtr start = (IntPtr)Unsafe.AsPointer(ref memory[0]);
        int offset = (int)((64 - (long)start % 64) % 64);
        Y = memory.AsMemory(offset, layout.LumaBytes);
        U = memory.AsMemory(offset + layout.LumaBytes, layout.ChromaBytes);
        V = memory.AsMemory(offset + layout.LumaBytes + layout.ChromaBytes, layout.ChromaBytes);
        YAddress = start + offset;
        UAddress = YAddress + layout.LumaBytes;
        VAddress = UAddress + layout.ChromaBytes;
    }

    /// <summary>Whether the visible pixels of both sets are the same (the rows' padding may differ); stops at the first difference.</summary>
    public bool SamePicture(FrameSet other)
    {
        if (other.Layout != Layout) return false;
        int chromaWidth = (Layout.Width + 1) / 2, chromaHeight = (Layout.Height + 1) / 2;
        return SameRows(Y.Span, other.Y.Span, Layout.LumaPitch, Layout.Width, Layout.Height)
            && SameRows(U.Span, other.U.Span, Layout.ChromaPitch, chromaWidth, chromaHeight)
            && SameRows(V.Span, other.V.Span, Layout.ChromaPitch, chromaWidth, chromaHeight);
    }

    static bool SameRows(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b, int pitch, int width, int rows)
    {
        for (int r = 0; r < rows; r++)
            if (!a.Slice(r * pitch, width).SequenceEqual(b.Slice(r * pitch, width))) return false;
        return true;
    }
}

/// <summary>
/// libVLC's video callbacks into three frame sets: the decoder writes one, the newest finished
/// one waits, the main thread reads one. Handing over is one atomic exchange either way, so the
/// decoder never waits for the main thread and the main thread never sees a picture being
/// written. libVLC is told it has one picture buffer, so it locks, fills and shows one picture
/// at a time on its output thread; a set is (re)made there when the negotiated size changes.
/// </summary>
internal sealed unsafe class I420Frames
{
    const int Fresh = 1 << 8;
    /// <summary>A negotiated size may exceed the picture by the decoder's padding, never by more.</summary>
    const int MaxPadding = 128;

    readonly FrameSet?[] slots = new FrameSet?[3];
    int back, middle = 1, front = 2;
    // The slot of the picture handed over last (libVLC's thread only), -1 before the first.
    int published = -1;
    StrongBox<PlaneLayout>? negotiated;
    long visibleSize;
    int delivered;
    long firstFrameTimestamp;

    volatile float qualityFraction;

    public I420Frames(float qualityFraction) => this.qualityFraction = qualityFraction;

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

    /// <summary>Main thread: the newest finished picture if one came since the last call, else null. It stays untouched until the next call.</summary>
    public FrameSet? TakeNewest()
    {
        if ((Volatile.Read(ref middle) & Fresh) == 0) return null;
        front = Interlocked.Exchange(ref middle, front) & ~Fresh;
        return slots[front];
    }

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
        PlaneLayout layout = Volatile.Read(ref negotiated)!.Value;
        FrameSet set = slots[back] is { } s && s.Layout == layout ? s : (slots[back] = new FrameSet(layout));
        IntPtr* p = (IntPtr*)planes;
        p[0] = set.YAddress; p[1] = set.UAddress; p[2] = set.VAddress;
        return back + 1;
    }

    public void Unlock(IntPtr opaque, IntPtr picture, IntPtr planes) { }

    public void Display(IntPtr opaque, IntPtr picture)
    {
        if (picture != back + 1) return;
        Interlocked.Increment(ref delivered);
        if (Volatile.Read(ref firstFrameTimestamp) == 0) Volatile.Write(ref firstFrameTimestamp, Stopwatch.GetTimestamp());
        // libVLC shows the last picture again now and then (paused, or a still between far-apart
        // pictures): the same pixels again need no upload and no conversion. The set handed over
        // last is never written, wherever it went, so it can be read here.
        if (published >= 0 && slots[published] is { } last && slots[back]!.SamePicture(last)) return;
        published = back;
        back = Interlocked.Exchange(ref middle, back | Fresh) & ~Fresh;
    }
}
