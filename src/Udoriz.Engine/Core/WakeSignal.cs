using System.Runtime.InteropServices;

namespace Udoriz.Engine;

/// <summary>
/// Wakes a frame loop that sleeps because nothing is due: any thread may call <see cref="Set"/>
/// (a decoder with a new picture, a worker with its result). On Linux it is an eventfd, so the
/// window's loop can wait on it together with the display's connection; elsewhere an event.
/// </summary>
public sealed partial class WakeSignal : IDisposable
{
    int pending;
    int fd = -1;
    readonly ManualResetEventSlim? fallback;

    public WakeSignal()
    {
        if (OperatingSystem.IsLinux())
        {
            try { fd = Eventfd(0, EfdNonblock | EfdCloexec); }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { fd = -1; }
        }
        if (fd < 0) fallback = new ManualResetEventSlim();
    }

    /// <summary>The descriptor that turns readable when set; -1 without one.</summary>
    internal int Descriptor => fd;

    /// <summary>Asks the loop for a step soon. Cheap when already asked; safe from any thread.</summary>
    public void Set()
    {
        if (Interlocked.Exchange(ref pending, 1) == 1) return;
        int f = Volatile.Read(ref fd);
        if (f >= 0)
        {
            ulong one = 1;
            unsafe { _ = Write(f, &one, sizeof(ulong)); }
        }
        else fallback?.Set();
    }

    /// <summary>Whether a wake is pending, without clearing it.</summary>
    public bool IsSet => Volatile.Read(ref pending) != 0;

    /// <summary>
    /// Clears the signal before a step. The descriptor is drained first, so a wake that comes
    /// while the step runs leaves it readable for the next wait.
    /// </summary>
    public void Clear()
    {
        int f = Volatile.Read(ref fd);
        if (f >= 0)
        {
            ulong value;
            unsafe { _ = Read(f, &value, sizeof(ulong)); }
        }
        else fallback?.Reset();
        Volatile.Write(ref pending, 0);
    }

    /// <summary>Sleeps until set or until the time is up; true when set.</summary>
    public bool Wait(TimeSpan timeout)
    {
        if (IsSet) return true;
        if (timeout <= TimeSpan.Zero) return false;
        int f = Volatile.Read(ref fd);
        if (f < 0) return fallback!.Wait(timeout);
        Span<PollFd> fds = stackalloc PollFd[1];
        fds[0] = new PollFd { Fd = f, Events = PollIn };
        Poll(fds, timeout);
        return IsSet;
    }

    public void Dispose()
    {
        int f = Interlocked.Exchange(ref fd, -1);
        if (f >= 0) _ = Close(f);
        fallback?.Dispose();
    }

    // ---- libc ----

    const int EfdNonblock = 0x800, EfdCloexec = 0x80000;
    internal const short PollIn = 0x1;

    [StructLayout(LayoutKind.Sequential)]
    internal struct PollFd
    {
        public int Fd;
        public short Events;
        public short Revents;
    }

    [StructLayout(LayoutKind.Sequential)]
    struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Waits on the descriptors (none: only sleeps) for at most the timeout, to the microsecond; the count ready.</summary>
    internal static unsafe int Poll(Span<PollFd> fds, TimeSpan timeout)
    {
        long ticks = Math.Max(0, timeout.Ticks);
        var ts = new TimeSpec { Seconds = ticks / TimeSpan.TicksPerSecond, Nanoseconds = ticks % TimeSpan.TicksPerSecond * 100 };
        fixed (PollFd* p = fds) return Ppoll(p, (nuint)fds.Length, &ts, null);
    }

    [LibraryImport("libc", EntryPoint = "eventfd")]
    private static partial int Eventfd(uint initval, int flags);

    [LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint Read(int fd, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "write")]
    private static unsafe partial nint Write(int fd, void* buffer, nuint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int Close(int fd);

    [LibraryImport("libc", EntryPoint = "ppoll")]
    private static unsafe partial int Ppoll(PollFd* fds, nuint count, TimeSpec* timeout, void* sigmask);
}
