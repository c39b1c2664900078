/*
 * Runs the executable once with a display, has it write two PNGs, one from a script line and one
 * from the command line, then reads both back and checks size and a few pixels. Preferences, data,
 * script and images all sit in one temp folder, which is deleted afterwards.
 */
using Raylib_cs;

namespace Udoriz.Tests;

/// <summary>The executable in a real window (under Xvfb in CI): what it shows ends up in the screenshot.</summary>
public class WindowRunTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance per test and disposes it afterwards, so the folder lasts for one
    /// test.
    /// </summary>
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-window-run-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void A_window_run_saves_a_screenshot_of_what_it_showed()
    {
        Executable.SkipWithoutDisplay();
        // The shots subfolder isn't created here, so passing also relies on it being made during
        // the run.
        string shot = Path.Combine(dir, "shots", "menu.png");
        string mid = Path.Combine(dir, "mid.png");
        File.WriteAllText(Path.Combine(dir, "s.txt"), $"0.5 screenshot {mid}\n");
        Executable.Succeeds(60,
            "--scene", "MainMenu", "--fixed-dt", "0.05",
            "--quit-after", "1", "--screenshot", shot, "--script", Path.Combine(dir, "s.txt"),
            "--prefs", Path.Combine(dir, "p.json"), "--data-dir", Path.Combine(dir, "d"));

        foreach (string png in new[] { shot, mid })
        {
            Image img = Raylib.LoadImage(png);
            try
            {
                // A missing or unreadable PNG loads as a 0x0 image, so it fails here before any
                // pixel is read.
                Assert.Equal((1280, 720), (img.Width, img.Height));
                // The dark background in a corner, the light title in the title bar.
                Raylib_cs.Color corner = Raylib.GetImageColor(img, 5, 5);
                Assert.True(corner.R < 40 && corner.G < 40 && corner.B < 40, $"corner {corner.R},{corner.G},{corner.B}");
                int light = 0;
                // Scans 200 x 56 = 11,200 pixels, of which more than 200, under 2%, must be light,
                // judged by red alone.
                for (int x = 540; x < 740; x++)
                    for (int y = 20; y < 76; y++)
                        if (Raylib.GetImageColor(img, x, y).R > 200) light++;
                Assert.True(light > 200, $"only {light} light pixels where the title should be");
            }
            finally
            {
                // Image pixels are unmanaged memory, so they are freed even when an assertion
                // throws.
                Raylib.UnloadImage(img);
            }
        }
    }
}
