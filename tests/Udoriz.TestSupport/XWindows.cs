using System.Runtime.InteropServices;
using Udoriz.Engine;

namespace Udoriz.TestSupport;

/// <summary>
/// What another program on the same X display does to the test window: lays a window over it
/// and takes it away (the server then sends an expose, and the window shows what the other one
/// left until it draws again), and reads back what the window shows on the screen.
/// </summary>
public static partial class XWindows
{
    /// <summary>Covers the whole screen, the window with it, with a green window, then removes it.</summary>
    public static void CoverAndUncover()
    {
        IntPtr d = Open();
        try
        {
            ulong cover = XCreateSimpleWindow(d, XDefaultRootWindow(d), 0, 0, 8192, 8192, 0, 0, 0x00FF00);
            _ = XMapRaised(d, cover);
            _ = XSync(d, 0);
            // The server paints the cover's background when it maps it; give it the moment it takes.
            Thread.Sleep(100);
            _ = XDestroyWindow(d, cover);
            _ = XSync(d, 0);
        }
        finally { _ = XCloseDisplay(d); }
    }

    /// <summary>The pixel the window shows at (x, y), counted from its top left.</summary>
    public static Color32 ShownAt(ulong window, int x, int y)
    {
        IntPtr d = Open();
        try
        {
            IntPtr image = XGetImage(d, window, x, y, 1, 1, ulong.MaxValue, ZPixmap);
            if (image == IntPtr.Zero) throw new InvalidOperationException("XGetImage gave nothing");
            ulong p = XGetPixel(image, 0, 0);
            _ = XDestroyImage(image);
            return new Color32((byte)(p >> 16), (byte)(p >> 8), (byte)p, 255);
        }
        finally { _ = XCloseDisplay(d); }
    }

    static IntPtr Open()
    {
        IntPtr d = XOpenDisplay(null);
        return d != IntPtr.Zero ? d : throw new InvalidOperationException("cannot open the X display");
    }

    const int ZPixmap = 2;

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XCreateSimpleWindow(IntPtr display, ulong parent, int x, int y, uint width, uint height, uint border, ulong borderPixel, ulong background);

    [LibraryImport("libX11.so.6")]
    private static partial int XMapRaised(IntPtr display, ulong window);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyWindow(IntPtr display, ulong window);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XGetImage(IntPtr display, ulong drawable, int x, int y, uint width, uint height, ulong planeMask, int format);

    [LibraryImport("libX11.so.6")]
    private static partial ulong XGetPixel(IntPtr image, int x, int y);

    [LibraryImport("libX11.so.6")]
    private static partial int XDestroyImage(IntPtr image);
}
