using System.Runtime.CompilerServices;

namespace Udoriz.Platform.Video;

/// <summary>One picture's three I420 planes in pinned memory of the engine's own, each plane 64-byte aligned.</summary>
public sealed class FrameSet
{
    public readonly PlaneLayout Layout;
    public readonly Memory<byte> Y, U, V;
    public readonly IntPtr YAddress, UAddress, VAddress;
    /// <summary>The picture's media time in milliseconds, as its decoder wrote it before handing the set over; -1 when it does not say.</summary>
    public long TimeMs = -1;
    /// <summary>The <see cref="System.Diagnostics.Stopwatch"/> timestamp at which the decoder handed the set over, 0 when it does not say.</summary>
    public long HandedOverAt;
    // Pinned, so the addresses handed to a decoder stay put for the set's whole life.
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
