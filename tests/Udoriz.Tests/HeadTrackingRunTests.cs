/*
 * Runs the program once in a real window with a script that takes a screenshot, turns the head by
 * 90 degrees and takes another, then compares the colours in the middle of each eye. The clip,
 * script, screenshots and preferences share one temporary folder, which Dispose deletes.
 */
using Udoriz.Engine;
using Udoriz.TestSupport;

namespace Udoriz.Tests;

/// <summary>The executable in a real window: a scripted attitude turns the head inside a panorama.</summary>
public class HeadTrackingRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-head-run-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void An_attitude_line_turning_the_head_a_quarter_round_shows_another_part_of_the_panorama()
    {
        Executable.SkipWithoutDisplay();
        string clip = Path.Combine(dir, "media", "pano.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(clip)!);
        File.Copy(MediaClips.PanoramaQuarters, clip);
        string ahead = Path.Combine(dir, "ahead.png"), turned = Path.Combine(dir, "turned.png"), script = Path.Combine(dir, "s.txt");
        File.WriteAllLines(script, new[]
        {
            $"2.0 screenshot {ahead}",
            "2.2 attitude 90 0 0",
            $"3.4 screenshot {turned}",
        });

        // The run has to outlast its script: it quits at 3.8 s, after the last screenshot at 3.4
        // s, which itself leaves 1.2 s for the turn to show.
        Executable.Succeeds(90,
            "--scene", "VRHorizontal360",
            "--set", "SelectedFile=file://" + clip, "--set", "VRControl=0",
            "--quit-after", "3.8", "--script", script,
            "--prefs", Path.Combine(dir, "p.json"), "--data-dir", Path.Combine(dir, "d"));

        // The middle of each eye: straight ahead is green; a quarter turn looks at the red or blue quarter.
        foreach (float x in new[] { 0.25f, 0.75f })
        {
            Pixels.Near(Pixels.Green, Shot.Load(ahead).At(x, 0.6f), 60, $"ahead, eye at x = {x}");
            // Either side colour passes, so the direction of the turn is left open, but a view
            // still on green fails both halves of the condition.
            Color32 side = Shot.Load(turned).At(x, 0.6f);
            bool redOrBlue = (side.r > 180 && side.g < 80 && side.b < 80) || (side.b > 180 && side.r < 80 && side.g < 80);
            Assert.True(redOrBlue, $"turned, eye at x = {x}: ({side.r}, {side.g}, {side.b})");
        }
    }
}
