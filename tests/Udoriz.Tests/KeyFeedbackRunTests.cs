using Udoriz.Engine;
using Udoriz.TestSupport;

namespace Udoriz.Tests;

/// <summary>What a key changed shows in a real window: in both eyes of the viewer, the panel faded or not.</summary>
public class KeyFeedbackRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-feedback-run-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void A_key_shows_its_message_in_both_eyes_of_the_viewer()
    {
        Executable.SkipWithoutDisplay();
        string clip = Path.Combine(dir, "clip.mp4"), shot = Path.Combine(dir, "shot.png"), script = Path.Combine(dir, "keys.txt");
        File.Copy(MediaClips.SideBySideLong, clip);
        // The head has been still for five seconds by then: the viewer panel is gone, the line is not.
        File.WriteAllText(script, $"5.6 key down UpArrow\n5.65 key up UpArrow\n5.9 screenshot {shot}\n");
        Executable.Succeeds(90, "--scene", "VRVertical", "--set", "SelectedFile=file://" + clip, "--set", "VRControl=1",
            "--script", script, "--quit-after", "6", "--prefs", Path.Combine(dir, "p.json"), "--data-dir", Path.Combine(dir, "d"));

        Shot s = Shot.Load(shot);
        int left = Light(s, 0), right = Light(s, s.Width / 2);
        Assert.True(left > 150 && right > 150, $"too little of the line in an eye: {left} and {right} light pixels");
        Assert.InRange(right, left * 0.8, left * 1.25);
    }

    /// <summary>Light pixels in the top quarter of an eye's half, above the picture: the line's letters.</summary>
    static int Light(Shot shot, int from)
    {
        int light = 0;
        for (int y = shot.Height * 3 / 4; y < shot.Height; y++)
            for (int x = 0; x < shot.Width / 2; x++)
            {
                Color32 c = shot.At((from + x + 0.5f) / shot.Width, (y + 0.5f) / shot.Height);
                if (c.r > 200 && c.g > 200 && c.b > 200) light++;
            }
        return light;
    }
}
