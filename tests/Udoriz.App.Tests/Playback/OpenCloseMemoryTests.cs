using System.Runtime.InteropServices;
using Udoriz.App.Playback;
using Udoriz.Engines.Vlc;

namespace Udoriz.App.Tests.Playback;

/// <summary>Alone, after every test that runs in parallel: the process's memory is what it measures.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MemoryCollection
{
    public const string Name = "Memory";
}

/// <summary>
/// The full player on the real plug-in, without a window, going from file to file: whatever an
/// open keeps (frame sets, cue lists, libVLC's media, native handles, subscriptions) would pile
/// up here. Once warmed up (libVLC's plug-ins loaded, its threads and the heap's arenas made)
/// neither the managed heap nor the native memory may keep growing.
/// </summary>
[Collection(MemoryCollection.Name)]
public sealed class OpenCloseMemoryTests : IDisposable
{
    // libVLC's threads and the heap's arenas settle over the first hundred or so opens.
    const int WarmUp = 100, Measured = 200;
    const long ManagedBound = 4L << 20, NativeBound = 8L << 20;

    readonly PlayerHarness h = new(realVideo: true);

    public void Dispose() => h.Dispose();

    [Fact]
    public void Two_hundred_opens_and_closes_after_warm_up_leave_memory_where_it_was()
    {
        string folder = Path.Combine(h.Media, "clips");
        Directory.CreateDirectory(folder);
        foreach (string name in new[] { "a.mp4", "b.mp4" }) File.Copy(MediaClips.Vga, Path.Combine(folder, name));
        QuibVideoPlayer player = h.Open("file:///" + Path.Combine(folder, "a.mp4"));

        (long managed, long native) warm = default;
        for (int open = 1; open <= WarmUp + Measured; open++)
        {
            // Ready and a picture decoded: the whole open, not only its start.
            Assert.True(h.RunUntilReal(() => player.ready && player.m_Video is VlcVideoPlayer { FramesDelivered: > 0 }, 20),
                $"open {open} never showed a picture:\n" + string.Join("\n", h.World.Log.Lines.TakeLast(8)));
            if (open == WarmUp) warm = Measure();
            player.NextFile();
        }
        Assert.True(h.RunUntilReal(() => player.ready, 20));
        (long managed, long native) end = Measure();

        string figures = $"managed {warm.managed >> 20} → {end.managed >> 20} MB, native {warm.native >> 20} → {end.native >> 20} MB";
        Assert.True(end.managed - warm.managed < ManagedBound, figures);
        Assert.True(end.native - warm.native < NativeBound, figures);
    }

    /// <summary>
    /// Once the closes running behind have ended: the live managed bytes, and the C heap's bytes
    /// in use (libVLC's and FFmpeg's, mapped blocks included). Resident sizes move by tens of
    /// megabytes with the garbage collector's and the heap's free space; what is in use does not.
    /// </summary>
    (long managed, long native) Measure()
    {
        Assert.Empty(h.World.Background.Drain(TimeSpan.FromSeconds(20)));
        GC.Collect();
        GC.WaitForPendingFinalizers();
        long managed = GC.GetTotalMemory(forceFullCollection: true);
        HeapInfo heap = mallinfo2();
        return (managed, (long)heap.InUse + (long)heap.Mapped);
    }

    /// <summary>glibc's struct mallinfo2: sizes in bytes, summed over every arena.</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct HeapInfo
    {
        public nuint Arena, FreeChunks, FastChunks, MappedChunks, Mapped, MaxTotal, FastFree, InUse, Free, Releasable;
    }

    [DllImport("libc")]
    static extern HeapInfo mallinfo2();
}
