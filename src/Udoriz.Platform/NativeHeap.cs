using System.Runtime.InteropServices;

namespace Udoriz.Platform;

/// <summary>
/// How the C heap serves the decoders. glibc raises its mmap threshold each time a large block
/// is freed, so after the first file the decoders' picture buffers (megabytes each, allocated
/// again at every open and loop) come out of the heap's arenas, one per decoding thread, where
/// freed space is kept rather than given back: the resident size grew by hundreds of megabytes
/// over an hour of next and previous. A fixed threshold keeps every large block mapped on its
/// own and returned to the system when freed.
/// </summary>
public static partial class NativeHeap
{
    const int MmapThreshold = -3;
    /// <summary>glibc's own starting threshold; a fixed value also stops it from moving.</summary>
    const int LargeBlockBytes = 128 * 1024;
    static int applied;

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int Mallopt(int parameter, int value);

    /// <summary>Fixes the threshold once per process, before the first decoder runs; elsewhere than glibc it does nothing.</summary>
    public static void KeepLargeBlocksApart()
    {
        if (!OperatingSystem.IsLinux() || Interlocked.Exchange(ref applied, 1) != 0) return;
        try { _ = Mallopt(MmapThreshold, LargeBlockBytes); }
        // A C library without mallopt (musl) has no such arenas either.
        catch (EntryPointNotFoundException) { }
    }
}
