using System.Runtime.InteropServices;

namespace Udoriz.Engine;

/// <summary>
/// Lets the window's loop sleep until something happens: it waits on the X connection the
/// window's library reads its input from, on a wake signal, and on a connection of its own
/// that hears when the window is exposed, mapped or resized (the library draws nothing then,
/// so the frame must be drawn again). Without X (Wayland, no Xlib) it is unavailable and the
/// loop sleeps in short slices instead.
/// </summary>
internal sealed unsafe partial class WindowEvents : IDisposable
{
    // The display of the window's GL context (GLFW's own connection) and one of ours.
    readonly IntPtr display, own;
    readonly int displayFd, ownFd;
    readonly ulong window;

    WindowEvents(IntPtr display, IntPtr own, ulong window)
    {
        this.display = display;
        this.own = own;
        this.window = window;
        displayFd = XConnectionNumber(display);
        ownFd = XConnectionNumber(own);
    }

    /// <summary>Opens on the current GL context's X display, finding this process's window; null where that cannot be done.</summary>
    public static WindowEvents? Open(EngineLog log)
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            IntPtr display = GlxGetCurrentDisplay();
            if (display == IntPtr.Zero) return null;
            IntPtr own = XOpenDisplay(null);
            if (own == IntPtr.Zero) return null;
            ulong window = FindOwnWindow(own);
            if (window == 0)
            {
                _ = XCloseDisplay(own);
                log.Warning("window: this process's window was not found on the display; exposes are not heard");
                return null;
            }
            _ = XSelectInput(own, window, ExposureMask | StructureNotifyMask | VisibilityChangeMask);
            _ = XFlush(own);
            return new WindowEvents(display, own, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// The top-level window whose _NET_WM_PID is this process (the library sets it), searched
    /// from the root down. Other programs' windows may go away while they are looked at: Xlib's
    /// default answer to that error ends the process, so errors are ignored meanwhile.
    /// </summary>
    static ulong FindOwnWindow(IntPtr d)
    {
        ulong pidAtom = XInternAtom(d, "_NET_WM_PID", 1);
        if (pidAtom == 0) return 0;
        IntPtr previous = XSetErrorHandler((IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int>)&IgnoreError);
        try { return Search(d, XDefaultRootWindow(d), pidAtom, Environment.ProcessId, 0); }
        finally
        {
            _ = XSync(d, 0);
            _ = XSetErrorHandler(previous);
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(System.Runtime.CompilerServices.CallConvCdecl) })]
    static int IgnoreError(IntPtr display, IntPtr error) => 0;

    static ulong Search(IntPtr d, ulong parent, ulong pidAtom, int pid, int depth)
    {
        if (XQueryTree(d, parent, out _, out _, out IntPtr children, out uint count) == 0) return 0;
        try
        {
            var list = (ulong*)children;
            for (uint i = 0; i < count; i++)
                if (PidOf(d, list[i], pidAtom) == pid) return list[i];
            // A window manager puts the window inside a frame of its own.
            if (depth < 2)
                for (uint i = 0; i < count; i++)
                    if (Search(d, list[i], pidAtom, pid, depth + 1) is var found and not 0) return found;
            return 0;
        }
        finally { if (children != IntPtr.Zero) _ = XFree(children); }
    }

    static long PidOf(IntPtr d, ulong w, ulong pidAtom)
    {
        if (XGetWindowProperty(d, w, pidAtom, 0, 1, 0, XaCardinal, out _, out int format, out ulong items, out _, out IntPtr data) != 0) return -1;
        try { return format == 32 && items == 1 && data != IntPtr.Zero ? (long)*(ulong*)data : -1; }
        finally { if (data != IntPtr.Zero) _ = XFree(data); }
    }

    /// <summary>
    /// Sleeps until input comes, the window needs drawing, the signal is set or the time is up.
    /// Input already read into the library's queue counts as come.
    /// </summary>
    public void Wait(TimeSpan timeout, WakeSignal wake)
    {
        if (XPending(display) > 0 || XPending(own) > 0 || wake.IsSet) return;
        Span<WakeSignal.PollFd> fds = stackalloc WakeSignal.PollFd[3];
        fds[0] = new WakeSignal.PollFd { Fd = displayFd, Events = WakeSignal.PollIn };
        fds[1] = new WakeSignal.PollFd { Fd = ownFd, Events = WakeSignal.PollIn };
        int n = 2;
        if (wake.Descriptor >= 0) fds[n++] = new WakeSignal.PollFd { Fd = wake.Descriptor, Events = WakeSignal.PollIn };
        WakeSignal.Poll(fds[..n], timeout);
    }

    /// <summary>Reads what our own connection heard; true when the window was exposed, shown or reshaped.</summary>
    public bool TakeExposed()
    {
        bool exposed = false;
        XEvent e;
        while (XPending(own) > 0)
        {
            _ = XNextEvent(own, &e);
            if (e.type is Expose or MapNotify or ConfigureNotify or VisibilityNotify) exposed = true;
        }
        return exposed;
    }

    /// <summary>This process's window, for tests that cover and uncover it.</summary>
    public ulong Window => window;

    public void Dispose() => _ = XCloseDisplay(own);

    // ---- Xlib ----

    const long ExposureMask = 1L << 15, VisibilityChangeMask = 1L << 16, StructureNotifyMask = 1L << 17;
    const int Expose = 12, VisibilityNotify = 15, MapNotify = 19, ConfigureNotify = 22;
    const ulong XaCardinal = 6;

    [StructLayout(LayoutKind.Explicit, Size = 192)]
    struct XEvent
    {
        [FieldOffset(0)] public int type;
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glXGetCurrentDisplay")]
    private static partial IntPtr GlxGetCurrentDisplay();

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XConnectionNumber(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, XEvent* e);

    [LibraryImport("libX11.so.6")]
    private static partial int XFlush(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSelectInput(IntPtr display, ulong window, long mask);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial ulong XInternAtom(IntPtr display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XQueryTree(IntPtr display, ulong window, out ulong root, out ulong parent, out IntPtr children, out uint count);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(IntPtr display, ulong window, ulong property, long offset, long length, int delete,
        ulong type, out ulong actualType, out int actualFormat, out ulong items, out ulong bytesAfter, out IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(IntPtr data);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XSetErrorHandler(IntPtr handler);
}
