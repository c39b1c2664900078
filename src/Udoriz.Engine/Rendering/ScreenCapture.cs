namespace Udoriz.Engine;

/// <summary>Screenshots asked for by components: the next frame drawn, saved as a PNG by the renderer.</summary>
public static class ScreenCapture
{
    /// <summary>
    /// Saves the next frame, enlarged <paramref name="superSize"/> times, at the path; the log
    /// names the file once it is written. Without a window nothing is drawn, and the log says so.
    /// </summary>
    public static void CaptureScreenshot(string filename, int superSize = 1)
    {
        World world = World.Current;
        if (world.Renderer?.RequestScreenshot(filename, Math.Max(1, superSize)) != true)
            world.Log.Info($"screenshot {filename} not taken: no window");
    }
}
