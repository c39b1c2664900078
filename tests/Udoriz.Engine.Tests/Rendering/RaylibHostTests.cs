/*
 * Exercises RaylibHost against a real raylib window, then its unit conversions as plain
 * arithmetic. Each test in the first class hands its body to window.Run and works in one shared
 * window, so whatever it changes there (size, clipboard, quit flag) is put back in a finally
 * block, even when an assertion fails. The second class takes no fixture: it calls static methods
 * of RaylibHost with numbers alone.
 */
using Raylib_cs;

namespace Udoriz.Engine.Tests.Rendering;

/// <summary>The window host: screen size, resolution requests, quitting, raylib's log and enlarged screenshots.</summary>
[Collection("Window")]
public class RaylibHostTests(WindowFixture window)
{
    [SkippableFact]
    public void The_screen_follows_the_window_and_resolution_requests_resize_it() => window.Run(scene =>
    {
        scene.Frames(1);
        Assert.Equal((WindowFixture.Width, WindowFixture.Height), (Screen.width, Screen.height));
        try
        {
            Screen.SetResolution(800, 450, false);
            // The message is built after WaitFor returns, so a failure reports the size the screen
            // ended at, not the one it started from.
            Assert.True(WaitFor(scene, () => Screen.width == 800 && Screen.height == 450), $"screen is {Screen.width}x{Screen.height}");
            // A carried-out request must be cleared, not merely obeyed.
            Assert.Null(scene.World.Screen.RequestedResolution);
        }
        finally
        {
            // Later tests count on the fixture's size. The result of this wait is not asserted, so
            // it cannot hide a failure from the try block.
            Screen.SetResolution(WindowFixture.Width, WindowFixture.Height, false);
            WaitFor(scene, () => Screen.width == WindowFixture.Width && Screen.height == WindowFixture.Height);
        }
    });

    /// <summary>
    /// Runs up to 60 frames until the condition holds, and none if it holds already. The condition
    /// is evaluated once more for the result, so it must be free of side effects.
    /// </summary>
    static bool WaitFor(TestScene scene, Func<bool> condition)
    {
        for (int i = 0; i < 60 && !condition(); i++) scene.Frames(1);
        return condition();
    }

    [SkippableFact]
    public void The_copy_buffer_is_the_windows_clipboard() => window.Run(scene =>
    {
        // On a desktop session this is the user's own clipboard: it gets back what it held.
        string before = Raylib.GetClipboardText_() ?? "";
        try
        {
            // Each direction is written through one API and read through the other, so a private
            // copy inside the engine would not pass.
            GUIUtility.systemCopyBuffer = "https://store.example/udoriz";
            Assert.Equal("https://store.example/udoriz", Raylib.GetClipboardText_());
            Raylib.SetClipboardText("from another program");
            Assert.Equal("from another program", GUIUtility.systemCopyBuffer);
        }
        finally { Raylib.SetClipboardText(before); }
    });

    [SkippableFact]
    public void Quitting_ends_the_frames() => window.Run(scene =>
    {
        RaylibHost host = window.RequireWindow();
        // Shows that frames run before the quit, so the false below can only come from Quit.
        Assert.True(host.RunFrame());
        try
        {
            Application.Quit();
            Assert.False(host.RunFrame());
        }
        finally { scene.World.Application.QuitRequested = false; }
    });

    [SkippableFact]
    public void Raylib_warnings_land_in_the_world_log() => window.Run(scene =>
    {
        string missing = Path.Combine(scene.World.Application.persistentDataPath, "no-such-picture.png");
        // Raylib logs a failed load as a warning instead of throwing, and the returned empty image
        // can still be unloaded.
        Raylib.UnloadImage(Raylib.LoadImage(missing));
        Assert.Contains(scene.World.Log.Lines, l => l.StartsWith("Warning: raylib:") && l.Contains("no-such-picture.png"));
    });

    [SkippableFact]
    public void A_screenshot_can_be_enlarged() => window.Run(scene =>
    {
        string path = Path.Combine(scene.World.Application.persistentDataPath, "big", "shot.png");
        // The request is served by the frame that follows. The test does not create the "big"
        // folder itself.
        window.RequireWindow().RequestScreenshot(path, superSize: 2);
        scene.Frames(1);
        Raylib_cs.Image image = Raylib.LoadImage(path);
        try { Assert.Equal((2 * WindowFixture.Width, 2 * WindowFixture.Height), (image.Width, image.Height)); }
        finally { Raylib.UnloadImage(image); }
    });
}

/// <summary>Raylib's window units against the engine's drawn pixels, on plain and HiDPI screens.</summary>
public class WindowUnitTests
{
    /// <summary>
    /// Half a unit is added before scaling, then y is flipped. Third case: x = (10 + 0.5) × 2 = 21
    /// and y = 720 − (20 + 0.5) × 2 = 679.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 640, 360, 640, 360, 0.5f, 359.5f)]       // the top-left pixel's centre
    [InlineData(639f, 359f, 640, 360, 640, 360, 639.5f, 0.5f)]   // the bottom-right one
    [InlineData(10f, 20f, 640, 360, 1280, 720, 21f, 679f)]       // two pixels per unit
    public void The_mouse_lands_on_the_centre_of_its_pixel_from_the_bottom_left(float mx, float my, int sw, int sh, int rw, int rh, float x, float y) =>
        Assert.Equal(new Vector2(x, y), RaylibHost.ToEnginePointer(new System.Numerics.Vector2(mx, my), sw, sh, rw, rh));

    /// <summary>
    /// Pixels are multiplied by screen size over render size: in the second case 800 × 640 / 1280 =
    /// 400 and 450 × 360 / 720 = 225.
    /// </summary>
    [Theory]
    [InlineData(800, 450, 640, 360, 640, 360, 800, 450)]
    [InlineData(800, 450, 640, 360, 1280, 720, 400, 225)]
    public void A_resolution_in_pixels_becomes_a_window_size_in_units(int w, int h, int sw, int sh, int rw, int rh, int ww, int wh) =>
        Assert.Equal((ww, wh), RaylibHost.ToWindowSize(w, h, sw, sh, rw, rh));

    // Asked sizes keep their shape; a tiny one grows to the minimum, an oversized one shrinks to the monitor.
    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(10, 5, 1920, 1080, 720, 360)]
    [InlineData(60, 33, 1920, 1080, 655, 360)]
    [InlineData(3000, 1687, 1920, 1080, 1920, 1080)]
    [InlineData(3000, 1687, 0, 0, 3000, 1687)]
    [InlineData(0, 0, 1920, 1080, 640, 640)]
    public void A_requested_window_stays_usable(int w, int h, int mw, int mh, int ww, int wh) =>
        Assert.Equal((ww, wh), RaylibHost.FitWindow(w, h, mw, mh));
}
