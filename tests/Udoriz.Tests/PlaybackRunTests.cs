using System.Text.Json;
using Udoriz.Engine;
using Udoriz.TestSupport;

namespace Udoriz.Tests;

/// <summary>
/// The executable plays a side-by-side clip in a viewer scene in a real window, and a script
/// works the viewer panel by gaze: what the panel shows and stores follows the clicks.
/// </summary>
public class PlaybackRunTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-playback-run-").FullName;
    public void Dispose() => Directory.Delete(dir, true);

    [SkippableFact]
    public void A_viewer_scene_shows_each_eye_its_half_with_the_panel_and_scripted_gaze_clicks_change_loop_rate_and_fov()
    {
        Executable.SkipWithoutDisplay();
        // A folder of its own, so the play list holds this clip alone.
        string clip = Path.Combine(dir, "media", "clip.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(clip)!);
        File.Copy(MediaClips.SideBySideLong, clip);
        string early = Path.Combine(dir, "early.png"), state = Path.Combine(dir, "state.json"), script = Path.Combine(dir, "s.txt");
        File.WriteAllLines(script, new[]
        {
            // Well after the clip has started, so its first ready (which sets the rate back to x1) comes before the clicks.
            $"2.0 screenshot {early}",
            "2.3 click CanvasVR/PanelControles/Settings",
            "2.7 click CanvasVR/PanelAjustes/Loop",
            "3.1 click CanvasVR/PanelAjustes/SettingsOk",
            "3.5 click CanvasVR/PanelControles/Pausa/RateButton",
            "3.9 click CanvasVR/PanelControles/FOV/Fill Area/Fill",
        });
        const string loopText = "CanvasVR/PanelAjustes/Loop/LoopText", rateText = "CanvasVR/PanelControles/Pausa/RateButton/RateButtonText";

        Executable.Succeeds(90,
            "--scene", "VRVertical3D",
            "--set", "SelectedFile=file://" + clip, "--set", "VRControl=1", "--set", "LoopMode=1",
            "--quit-after", "4.5", "--script", script, "--state", state, "--watch", loopText, "--watch", rateText,
            "--prefs", Path.Combine(dir, "p.json"), "--data-dir", Path.Combine(dir, "d"));

        Shot shot = Shot.Load(early);
        // Crossed eyes in this mode: the left eye sees the right (blue) half, the right eye the left (red) one.
        Pixels.Near(Pixels.Blue, shot.At(0.1f, 0.93f), 40, "left eye above the panel");
        Pixels.Near(Pixels.Red, shot.At(0.6f, 0.93f), 40, "right eye above the panel");
        foreach (float x in new[] { 0.1f, 0.6f })
        {
            Color32 card = shot.At(x, 0.5f);
            Assert.True(card.r < 70 && card.g < 70 && card.b < 70, $"no panel at x = {x}: ({card.r}, {card.g}, {card.b})");
        }

        using JsonDocument doc = JsonDocument.Parse(File.ReadAllText(state));
        JsonElement root = doc.RootElement;
        string missed = string.Join("; ", root.GetProperty("log").EnumerateArray().Select(l => l.GetString()).Where(l => l!.Contains("script line")));
        Assert.True(missed == "", missed);
        Assert.Equal("OFF", root.GetProperty("objects").GetProperty(loopText).GetProperty("text").GetString());
        Assert.Equal("x2", root.GetProperty("objects").GetProperty(rateText).GetProperty("text").GetString());
        JsonElement prefs = root.GetProperty("prefs");
        Assert.Equal(2, prefs.GetProperty("LoopMode").GetInt32());
        Assert.NotEqual(80f, prefs.GetProperty("FOV").GetSingle());
    }
}
