/*
 * Checks the lite player's touch and viewer panels against a scripted player plug-in. Start loads
 * a scene and returns the panel that should run there. The tests then set the plug-in's duration,
 * position or error, press keys or controls, and let simulated frames pass before they read the
 * panel's texts, the recorded plug-in calls or the cameras. Calls pile up in one list during a
 * test case, so a check on a later step either compares counts or clears the list first.
 */
using Udoriz.App.Panels;
using Udoriz.App.Panels.Layout;
using Udoriz.App.Tests.Playback;
using Udoriz.App.Tests.Scenes;
using Udoriz.Engine;
using static Udoriz.Platform.MEDIAPLAYER_STATE;

namespace Udoriz.App.Tests.Panels;

/// <summary>What the lite player's panels do otherwise than their models, on either canvas.</summary>
public sealed class LitePanelTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so a case starts with its own
    /// scene and Dispose ends it.
    /// </summary>
    readonly LiteScene s = new();

    public void Dispose() => s.Dispose();

    /// <summary>
    /// Picks the panel by scene as well as by choice: a scene with NoVR in its name gives the touch
    /// panel on Canvas even when the viewer is asked for. The assert stops a test early if that
    /// panel is off or not initialised, before later checks fail for a less clear reason.
    /// </summary>
    ControlPanel Start(bool viewer, string scene = "VRHorizontal", string file = "a.mp4")
    {
        s.Start(scene, file, vrControl: viewer ? 1 : 0);
        ControlPanel panel = viewer && !scene.Contains("NoVR") ? s.H.Object("CanvasVR").GetComponent<UIVRLite>()! : s.H.Object("Canvas").GetComponent<UILite>()!;
        Assert.True(panel.enabled && panel.Initialised, "the lite panel did not start");
        return panel;
    }

    public static TheoryData<string, bool> EverySceneWithEitherPanel() => PlaybackCases.EachSceneWith(true, false);

    [Theory]
    [MemberData(nameof(EverySceneWithEitherPanel))]
    public void The_lite_panel_starts_in_every_scene_without_tracks_subtitles_or_resolution(string scene, bool viewer)
    {
        ControlPanel panel = Start(viewer, scene);
        Assert.DoesNotContain(s.H.World.Log.Lines, l => l.Contains("Exception") || l.Contains(" at \""));
        Assert.Equal((false, false, false, false), (panel.audioTrack.gameObject.activeSelf, panel.subtitleTrack.gameObject.activeSelf,
            panel.resolution.gameObject.activeSelf, panel.subtitleConfig.gameObject.activeSelf));
        // Its model's subtitle page is not its own: none of its controls is taken.
        Assert.Null(panel.subtitleSize);
        Assert.Equal("a.mp4", panel.fileName.text);
        Assert.True(s.Player.enabled);
    }

    // The one panel design: a key's line over the picture and the pause mark reach the lite panels too.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_key_says_what_it_changed_and_pausing_leaves_the_mark(bool viewer)
    {
        ControlPanel panel = Start(viewer);
        // The duration is in milliseconds and is set before playback is reached; 60,000 gives the
        // 01:00 in the message, and ten seconds on from the start gives 00:10.
        s.Plugin.Duration = 60_000;
        s.UntilPlaying();
        Tap(KeyCode.RightArrow);
        Assert.Equal("+10 s · 00:10 / 01:00", panel.message.Shown);
        Tap(KeyCode.Space);
        // Two seconds outlast the hold and fade of an ordinary message, so what is still shown is
        // the mark that stays.
        s.H.Host.RunFor(2f);
        Assert.Equal(OnScreenMessage.PausedText, panel.message.Shown);
        Assert.True(panel.mas10s.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// Press and release are queued in separate frames, so that the panel sees the key go down and
    /// then up.
    /// </summary>
    void Tap(KeyCode key)
    {
        s.H.World.Input.QueueKey(key, true);
        s.H.Host.Step();
        s.H.World.Input.QueueKey(key, false);
        s.H.Host.Step();
    }

    /// <summary>A step of the lite panels and what it does on both canvases.</summary>
    public static IEnumerable<object?[]> Differences() => PanelHarness.OnBothPanels(
        ["the resolution writes its text only"],
        ["ready resets the rate, keeps no tracks and spans the position"],
        ["an error shows the full mode's advice after a second"],
        ["a ready within the error's second shows nothing"],
        ["+10 s near the end goes to the end"],
        ["the times are written while playing, the notice left alone"]);

    [Theory]
    [MemberData(nameof(Differences))]
    public void A_lite_panel_differs_from_its_model(string difference, bool viewer)
    {
        ControlPanel panel = Start(viewer);
        FakeNativePlayer plugin = s.Plugin;
        switch (difference)
        {
            case "the resolution writes its text only":
                // Counted just before the slider's handler is called, so calls made while the
                // scene started do not matter.
                int calls = plugin.Calls.Count;
                panel.CambiarResolucion(0.5f);
                Assert.Equal("50%", panel.resolutionText.text);
                Assert.Equal(calls, plugin.Calls.Count);
                break;
            case "ready resets the rate, keeps no tracks and spans the position":
                s.Frame(READY);
                Assert.Contains("SetRate 1", plugin.Calls);
                // The slider runs over the video's length in milliseconds, here the 10 s that the
                // plug-in reports when a test sets no duration.
                Assert.Equal(10_000f, panel.posicion.maxValue);
                Assert.False(panel.audioTrack.gameObject.activeSelf || panel.subtitleTrack.gameObject.activeSelf);
                Assert.Equal("x1", panel.rateButtonText.text);
                break;
            case "an error shows the full mode's advice after a second":
                // The advice, then why and the way back; play in place of pause.
                plugin.ErrorExtra = Platform.MEDIAPLAYER_ERROR.MEDIA_ERROR_MALFORMED;
                s.Frame(ERROR);
                // The two waits stand on either side of the one-second delay: nothing at 0.9 s,
                // the notice at 1.1 s. Inactive texts are searched too, so advice written early
                // but still hidden would also be caught.
                s.H.Host.RunFor(0.9f);
                Assert.DoesNotContain(panel.buffering.GetComponentsInChildren<Text>(true), t => t.text.StartsWith(ControlPanel.LiteErrorText, StringComparison.Ordinal));
                s.H.Host.RunFor(0.2f);
                Assert.True(panel.buffering.activeSelf);
                Assert.All(panel.buffering.GetComponentsInChildren<Text>(true), t =>
                    Assert.Equal(ControlPanel.LiteErrorText + "\nCannot play a.mp4: it is damaged or not a video. Press Escape to go back.", t.text));
                Assert.Equal((true, false), (panel.play.gameObject.activeSelf, panel.pause.interactable));
                break;
            case "a ready within the error's second shows nothing":
                s.Frame(ERROR);
                s.H.Host.RunFor(0.5f);
                s.Frame(READY);
                // This ends 1.5 s after the error, past the moment when the notice would have come
                // up had the ready state not cancelled it.
                s.H.Host.RunFor(1f);
                Assert.False(panel.buffering.activeSelf);
                break;
            case "+10 s near the end goes to the end":
                plugin.Duration = 30_000;
                s.UntilPlaying();
                panel.Click(panel.mas10s.gameObject);
                Assert.Equal("SetSeekPosition 10000", plugin.Calls.LastOrDefault(c => c.StartsWith("SetSeek", StringComparison.Ordinal)));
                // Clearing the calls keeps the first seek from being taken for the second. From
                // 22,000 ms a full step would reach 32,000, beyond the 30,000 ms video, so the
                // seek is cut to the end.
                plugin.Calls.Clear();
                plugin.Position = 22_000f;
                s.H.Host.Step();
                panel.Click(panel.mas10s.gameObject);
                Assert.Equal("SetSeekPosition 30000", plugin.Calls.LastOrDefault(c => c.StartsWith("SetSeek", StringComparison.Ordinal)));
                break;
            // Serves the last row of the table; a new row needs a case of its own above. At 3.5 s
            // of a 10 s video 6.5 s are left, and both times drop the fraction: 3 and 6. The
            // notice is switched on by hand to show that playing does not switch it off.
            default:
                s.UntilPlaying();
                panel.buffering.SetActive(true);
                plugin.Position = 3_500f;
                s.H.Host.Step(2);
                Assert.Equal(("00:00:03", "-00:00:06"), (panel.timeCurrent.text, panel.timeLeft.text));
                Assert.True(panel.buffering.activeSelf);
                break;
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_curved_screen_the_eye_distance_moves_the_cameras_and_switch_view_turns_them_over(bool viewer)
    {
        ControlPanel panel = Start(viewer, "VRHorizontal360");
        // Kept to show at the end that only the cameras moved and the screen stayed where it was.
        Vector3 screenL = panel.pantallaL.transform.position;
        panel.Click(panel.switchView.gameObject);
        panel.distance.value = 0.1f;
        // The dot product measures how far the camera lies along its own right axis, whichever way
        // it faces. After one switch the left eye is at minus the distance and the right eye at
        // plus; the second switch turns the left eye back to plus.
        Assert.Equal(-0.1f, Vector3.Dot(panel.cameraL.transform.position, panel.cameraL.transform.right), 4);
        Assert.Equal(0.1f, Vector3.Dot(panel.cameraR.transform.position, panel.cameraR.transform.right), 4);
        panel.Click(panel.switchView.gameObject);
        panel.distance.value = 0.05f;
        Assert.Equal(0.05f, Vector3.Dot(panel.cameraL.transform.position, panel.cameraL.transform.right), 4);
        Assert.Equal(screenL, panel.pantallaL.transform.position);
    }

    [Fact]
    public void The_viewer_panels_gaze_dots_turn_red_and_fade_with_it()
    {
        var panel = (UIVRLite)Start(viewer: true);
        // Reads the material anew at each call, so each assert sees the colour after the latest
        // HideVRControl. The red is 255, not 1, and is compared as it stands.
        Color Dot() => panel.pointer.GetComponentInChildren<GazeDot>(true)!.material!.color;
        panel.HideVRControl(2.5f);
        Assert.Equal((255f, 0f, 0f, 0.6f), (Dot().r, Dot().g, Dot().b, Dot().a));
        panel.HideVRControl(3.2f);
        Assert.Equal(0f, Dot().a);
        Assert.Equal(0f, panel.controles.alpha, 3);
    }

    [Fact]
    public void The_flat_panel_takes_touches_without_a_subtitle_page()
    {
        ControlPanel panel = Start(viewer: false);
        s.UntilPlaying();
        // Starts from a partly faded panel, so that full alpha one frame after the press can only
        // come from the touch. The log is then searched because a touch must also work while the
        // subtitle controls are null.
        panel.controles.alpha = 0.2f;
        s.H.World.Input.QueuePointerButton(0, true, new Vector2(20f, 700f));
        s.H.Host.Step();
        Assert.Equal(1f, panel.controles.alpha);
        Assert.DoesNotContain(s.H.World.Log.Lines, l => l.Contains("Exception"));
    }
}
