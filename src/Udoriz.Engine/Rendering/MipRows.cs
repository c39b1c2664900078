using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Udoriz.Engine;

/// <summary>
/// A picture and its whole mip chain, filled on workers a row at a time from the top: a decoder
/// writes level 0 and says how far it got (<see cref="TopRowsDone"/>), <see cref="Cascade"/>
/// makes the smaller levels from what is there. RGBA32, each level's rows bottom-up as textures
/// hold them. The backend uploads every level's finished rows as they come
/// (<see cref="Graphics.Prepare"/>), so once the decoder's last row is in, little is left to do:
/// an 8K photo needs no whole-picture upload and no mip pass on the GPU after its decode.
/// </summary>
public sealed partial class MipRows
{
    readonly byte[][] levels;
    // Rows from the top whose memory was given back, per level (see Forget).
    readonly int[] forgotten;
    // Rows finished from the top, per level; level 0's is written by the decoder (even from native code).
    readonly int[] done;

    public int width { get; }
    public int height { get; }
    public int LevelCount => levels.Length;

    public MipRows(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"a picture needs a positive size, not {width}x{height}");
        this.width = width;
        this.height = height;
        int count = 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));
        levels = new byte[count][];
        // Every byte is written before it is read: clearing 170 MB first would cost a good part of
        // a decode. Pinned, so the pages the GPU has may be given back while the rest is made.
        // (Huge pages were tried: their faults made the decode a third slower.)
        for (int k = 0; k < count; k++)
        {
            levels[k] = GC.AllocateUninitializedArray<byte>(LevelWidth(k) * LevelHeight(k) * 4, pinned: true);
        }
        done = new int[count];
        forgotten = new int[count];
    }

    public int LevelWidth(int level) => Math.Max(1, width >> level);
    public int LevelHeight(int level) => Math.Max(1, height >> level);

    /// <summary>The level's pixels, rows bottom-up.</summary>
    public byte[] Level(int level) => levels[level];

    public int RowsDone(int level) => Volatile.Read(ref done[level]);

    /// <summary>The decoder's counter of level 0's finished rows, for a decoder that raises it itself (with release order).</summary>
    public ref int TopRowsCounter => ref done[0];

    /// <summary>Level 0's rows from the top up to <paramref name="rows"/> are finished.</summary>
    public void TopRowsDone(int rows) => Volatile.Write(ref done[0], Math.Clamp(rows, 0, height));

    public bool Complete
    {
        get
        {
            for (int k = 0; k < levels.Length; k++)
                if (RowsDone(k) < LevelHeight(k)) return false;
            return true;
        }
    }

    /// <summary>
    /// Makes in each smaller level the rows that the finished rows of the level above allow (a
    /// 2 × 2 average); true when it made any. One thread at a time.
    /// </summary>
    public bool Cascade()
    {
        bool made = false;
        for (int k = 1; k < levels.Length; k++)
        {
            int above = RowsDone(k - 1), aboveHeight = LevelHeight(k - 1);
            int from = done[k], to = above >= aboveHeight ? LevelHeight(k) : Math.Min(LevelHeight(k), above / 2);
            if (to <= from) continue;
            for (int row = from; row < to; row++) HalveRow(k, row);
            Volatile.Write(ref done[k], to);
            made = true;
        }
        return made;
    }

    /// <summary>Row <paramref name="row"/> (from the top) of level <paramref name="k"/> from rows 2·row and 2·row + 1 of the level above; an odd last row or column is used twice.</summary>
    void HalveRow(int k, int row)
    {
        int w = LevelWidth(k), h = LevelHeight(k), aw = LevelWidth(k - 1), ah = LevelHeight(k - 1);
        int top = Math.Min(2 * row, ah - 1), bottom = Math.Min(2 * row + 1, ah - 1);
        ReadOnlySpan<uint> a = Row(k - 1, aw, ah, top), b = Row(k - 1, aw, ah, bottom);
        Span<uint> o = MemoryMarshal.Cast<byte, uint>(levels[k].AsSpan((h - 1 - row) * w * 4, w * 4));
        int pairs = Math.Min(w, aw / 2);
        for (int x = 0; x < pairs; x++)
            o[x] = Floor(Up(a[2 * x], b[2 * x]), Up(a[2 * x + 1], b[2 * x + 1]));
        // A level above only one pixel wide, or an odd one's last pixel.
        for (int x = pairs; x < w; x++)
        {
            int c = Math.Min(2 * x, aw - 1);
            o[x] = Up(a[c], b[c]);
        }
    }

    ReadOnlySpan<uint> Row(int level, int w, int h, int fromTop) =>
        MemoryMarshal.Cast<byte, uint>(levels[level].AsSpan((h - 1 - fromTop) * w * 4, w * 4));

    // Byte-wise averages of four channels at once, one rounding up and one down, so no level drifts darker or lighter.
    static uint Up(uint x, uint y) => (x | y) - (((x ^ y) & 0xFEFEFEFEu) >> 1);
    static uint Floor(uint x, uint y) => (x & y) + (((x ^ y) & 0xFEFEFEFEu) >> 1);

    /// <summary>The pixels are on the GPU: the memory goes.</summary>
    internal void Release()
    {
        for (int k = 0; k < levels.Length; k++) levels[k] = Array.Empty<byte>();
    }

    /// <summary>
    /// The GPU has the level's rows from the top up to <paramref name="uploaded"/>: those the
    /// next level is already made from give their memory back to the system now (they read as
    /// zeros after), so an 8K photo is not held twice while it goes up. Only for a picture whose
    /// CPU side is not wanted once uploaded.
    /// </summary>
    internal void Forget(int level, int uploaded)
    {
        int usable = level + 1 < levels.Length ? Math.Min(uploaded, 2 * RowsDone(level + 1)) : uploaded;
        if (usable <= forgotten[level]) return;
        int w = LevelWidth(level), h = LevelHeight(level), stride = w * 4;
        // Rows from the top lie at the end of the bottom-up array.
        Advise(levels[level], (h - usable) * stride, (usable - forgotten[level]) * stride, DontNeed);
        forgotten[level] = usable;
    }

    const int DontNeed = 4;

    [LibraryImport("libc", EntryPoint = "madvise")]
    private static partial int Madvise(IntPtr address, nuint length, int advice);

    /// <summary>Advice on the whole pages within the bytes [offset, offset + count) of a pinned array; nothing for a part smaller than a page.</summary>
    static unsafe void Advise(byte[] array, long offset, long count, int advice)
    {
        const nint page = 4096;
        if (!OperatingSystem.IsLinux() || count < page) return;
        nint start = (nint)Unsafe.AsPointer(ref array[0]) + (nint)offset;
        nint first = (start + page - 1) & ~(page - 1), end = (start + (nint)count) & ~(page - 1);
        if (end > first) _ = Madvise(first, (nuint)(end - first), advice);
    }
}
