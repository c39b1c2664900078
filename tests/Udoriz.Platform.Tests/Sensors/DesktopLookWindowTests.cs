using System.Runtime.InteropServices;
using Raylib_cs;
using Udoriz.Platform.Sensors;

namespace Udoriz.Platform.Tests.Sensors;

/// <summary>The mouse and keys of a real window (X11 input made with XTest) turn the head.</summary>
[Collection("Window")]
public class DesktopLookWindowTests(WindowFixture window)
{
    [SkippableFact]
    public void A_right_button_drag_and_a_look_key_in_the_window_turn_the_head()
    {
        window.Run(scene =>
        {
            using var x = FakeInput.Open();
            Skip.If(x is null, "no X display with the XTest extension");
            System.Numerics.Vector2 was = Raylib.GetWindowPosition();
            var source = new DesktopAttitudeSource();
            scene.World.Input.AttitudeSource = source;
            try
            {
                // Other test processes open their windows in the middle of the same display, and
                // the pointer's events go to whichever window is under it: work in a corner.
                Raylib.SetWindowPosition(0, 0);
                scene.Frames(2);
                System.Numerics.Vector2 at = Raylib.GetWindowPosition();
                int left = (int)at.X + 100, top = (int)at.Y + 90;
                x.Move(left, top);
                scene.Frames(3);
                x.Button(3, true); // the right button
                scene.Frames(3);
                x.Move(left + 100, top - 50); // right and up
                scene.Frames(3);
                x.Button(3, false);
                scene.Frames(3);
                x.Move(left + 150, top + 100); // no button: nothing
                scene.Frames(3);
                Assert.Equal(20f, source.yaw, 0);
                Assert.Equal(-10f, source.pitch, 0);

                // Keys go to the focused window, and another test process's new window takes
                // the focus: take it back just before, and hold the key until the head turns.
                Raylib.SetWindowFocused();
                scene.Frames(2);
                x.Key("l", true);
                for (int i = 0; i < 60 && source.yaw <= 20.5f; i++) scene.Frames(1);
                x.Key("l", false);
                scene.Frames(3);
                Assert.True(source.yaw > 20.5f, $"L held for some frames turned only to {source.yaw}°");
            }
            finally
            {
                scene.World.Input.AttitudeSource = null;
                Raylib.SetWindowPosition((int)was.X, (int)was.Y);
            }
        });
    }

    /// <summary>Input injected into the X server, as if from the user's own mouse and keyboard.</summary>
    sealed class FakeInput : IDisposable
    {
        readonly IntPtr display;

        FakeInput(IntPtr display) => this.display = display;

        public static FakeInput? Open()
        {
            try
            {
                IntPtr d = XOpenDisplay(IntPtr.Zero);
                if (d == IntPtr.Zero) return null;
                if (XTestQueryExtension(d, out _, out _, out _, out _)) return new FakeInput(d);
                XCloseDisplay(d);
            }
            catch (DllNotFoundException) { }
            return null;
        }

        public void Move(int x, int y) { XTestFakeMotionEvent(display, -1, x, y, 0); XSync(display, false); }
        public void Button(uint button, bool press) { XTestFakeButtonEvent(display, button, press, 0); XSync(display, false); }

        public void Key(string keysym, bool press)
        {
            uint code = XKeysymToKeycode(display, XStringToKeysym(keysym));
            XTestFakeKeyEvent(display, code, press, 0);
            XSync(display, false);
        }

        public void Dispose() => XCloseDisplay(display);

        [DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(IntPtr name);
        [DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
        [DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
        [DllImport("libX11.so.6")] static extern ulong XStringToKeysym(string name);
        [DllImport("libX11.so.6")] static extern byte XKeysymToKeycode(IntPtr display, ulong keysym);
        [DllImport("libXtst.so.6")] static extern bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);
        [DllImport("libXtst.so.6")] static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);
        [DllImport("libXtst.so.6")] static extern int XTestFakeButtonEvent(IntPtr display, uint button, bool press, ulong delay);
        [DllImport("libXtst.so.6")] static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, bool press, ulong delay);
    }
}
