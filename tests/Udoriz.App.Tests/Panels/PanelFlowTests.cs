using Udoriz.App.Panels;
using Udoriz.App.Tests.Playback;
using Udoriz.App.Tests.Scenes;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Video;

namespace Udoriz.App.Tests.Panels;

/// <summary>Set-up, the error notice, seeking by the position slider and leaving with Back.</summary>
public sealed class PanelFlowTests : IDisposable
{
    readonly PanelHarness h = new();

    public void Dispose() => h.Dispose();

    public static TheoryData<string, bool> EveryPlaybackSceneWithEitherPanel() => PlaybackCases.EachSceneWith(true, false);

    // Every object either panel looks up is in every playback scene, and the set-up hides what
    // the scene does not offer. Without a viewer the flat panel is used whatever "VRControl" says.
    [Theory]
    [MemberData(nameof(EveryPlaybackSceneWithEitherPanel))]
    public void Each_panel_finds_its_objects_and_hides_what_the_scene_does_not_offer(string scene, bool vrControl)
    {
        ControlPanel panel = h.Start(scene, vrControl);
        bool viewer = vrControl && !scene.Contains("NoVR");
        Assert.Equal(viewer, panel is UIVR);

        Assert.DoesNotContain(h.H.World.Log.Lines, l => l.Contains("no ") && l.Contains(" at \""));
        Assert.Equal((false, false, false), (panel.panelAjustes.activeSelf, panel.resetCounter.activeSelf, panel.panelSubtitulos.activeSelf));
        Assert.Equal(!scene.Contains("Normal"), panel.switchView.gameObject.activeSelf);
        Assert.Equal(!panel.pantallaCurva && !scene.Contains("NoVR"), panel.distanceVertical.gameObject.activeSelf);
        bool noViewer = scene.Contains("NoVR");
        Assert.Equal(!noViewer, panel.reset.gameObject.activeSelf);
        Assert.Equal(!noViewer, panel.rectSize.gameObject.activeSelf);
        if (viewer)
        {
            Assert.False(GameObject.Find("Canvas")?.activeSelf ?? false);
            Assert.True(EventSystem.current!.GetComponent<GazeInputModule>()!.enabled, "the viewer panel is used by gaze");
        }
        else
        {
            Assert.Null(GameObject.Find("CanvasVR"));
            Assert.False(World.Current.Find("VR_Camera/VRCamera/LCamera/LCameraVR", true)!.GetComponent<Camera>()!.enabled);
            Assert.Equal("a.mp4", panel.fileName.text);
        }
        // The window is named after the file it plays.
        Assert.Equal("a.mp4 — Udoriz", Engine.Screen.title);
    }

    // A local file is tried once more: the first failure shows the retry notice, the second
    // why it will not play and the way back, the play button in place of pause, and the scene
    // is not loaded a third time.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_that_fails_twice_says_why_and_stays_unloaded(bool viewer)
    {
        h.Configure = p => { p.State = PlayerState.Ended; p.Reason = "no audio or video was found in it"; };
        ControlPanel panel = h.Start("VRHorizontal", viewer, file: "broken.mkv", untilReady: false);
        h.Host.Step(3);

        Assert.True(panel.buffering.activeSelf);
        Assert.All(panel.buffering.GetComponentsInChildren<Text>(true), t => Assert.Equal("ERROR...\nRETRYING IN 3 SECS", t.text));
        Assert.Equal("broken.mkv", panel.fileName.text);

        h.Host.RunFor(3.5f);
        Assert.Equal(2, h.H.World.Log.Lines.Count(l => l == "Scene loaded: VRHorizontal"));
        panel = viewer ? GameObject.Find("CanvasVR")!.GetComponent<UIVR>()! : GameObject.Find("Canvas")!.GetComponent<UI>()!;
        h.Host.RunFor(5f);
        Assert.Equal(2, h.H.World.Log.Lines.Count(l => l == "Scene loaded: VRHorizontal"));
        Assert.True(panel.buffering.activeSelf);
        Assert.All(panel.buffering.GetComponentsInChildren<Text>(true), t =>
            Assert.Equal("Cannot play broken.mkv: no audio or video was found in it.\nPress Escape to go back.", t.text));
        Assert.Equal((true, false), (panel.play.gameObject.activeSelf, panel.pause.interactable));
        Assert.Contains("UnLoad", h.Plugin.Calls);

        h.Tap(KeyCode.Escape);
        h.Host.Step();
        Assert.Equal("SelectMode", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void At_ready_the_notice_goes_and_the_per_file_settings_start_afresh()
    {
        ControlPanel panel = h.Start("VRHorizontal", viewer: true);
        panel.resolution.value = 0.5f;
        panel.rateButton.onClick.Invoke();
        panel.scale.onClick.Invoke();

        panel.VideoReady();
        Assert.False(panel.buffering.activeSelf);
        Assert.All(panel.buffering.GetComponentsInChildren<Text>(true), t => Assert.Equal("BUFFERING...", t.text));
        Assert.Equal(("100%", "x1", "1:1"), (panel.resolutionText.text, panel.rateButtonText.text, panel.scaleText.text));
        Assert.Equal(10_000f, panel.posicion.maxValue);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_released_unloads_the_video_then_opens_the_mode_screen(bool viewer)
    {
        h.Start("VRHorizontal", viewer);
        FakeVideoPlayer plugin = h.Plugin;
        h.Key(KeyCode.Escape, true);
        Assert.False(plugin.Unloaded, "Back acts when released");
        h.Key(KeyCode.Escape, false);

        Assert.True(plugin.Unloaded);
        Assert.Equal("SelectMode", SceneManager.GetActiveScene().name);
    }

    // A press on the flat panel's position slider seeks there, the drag goes on seeking, and
    // after the release the slider follows the video again.
    [Fact]
    public void Pressing_and_dragging_the_flat_position_slider_seeks()
    {
        h.Configure = p => p.Position = 0.2f;
        ControlPanel panel = h.Start("VRHorizontal", viewer: false);
        h.Host.Step();
        Slider slider = panel.posicion;
        RectTransform area = (RectTransform)slider.handleRect!.parent!;
        h.Plugin.SeeksSent.Clear();

        h.Input.QueuePointerButton(0, true, PanelHarness.ScreenPoint(area, 0.75f));
        h.Host.Step();
        Assert.Equal(0.75f, Assert.Single(h.Plugin.SeeksSent), 2);
        Assert.True(panel.touchPosicion);
        h.Input.QueuePointerMove(PanelHarness.ScreenPoint(area, 0.5f));
        h.Host.Step();
        Assert.Equal(0.5f, h.Plugin.SeeksSent[^1], 2);

        h.Input.QueuePointerButton(0, false, PanelHarness.ScreenPoint(area, 0.5f));
        h.Host.Step(2);
        Assert.False(panel.touchPosicion);
        Assert.Equal(2000f, slider.value);
    }

    // The viewer panel's gaze: while it rests on the position slider the slider stops following
    // the video, gazing away gives it back, and a press there seeks.
    [Fact]
    public void Gazing_at_the_viewer_position_slider_and_pressing_seeks()
    {
        h.Configure = p => p.Position = 0.2f;
        var panel = (UIVR)h.Start("VRHorizontal", viewer: true);
        RectTransform area = (RectTransform)panel.posicion.handleRect!.parent!;
        var corners = new Vector3[4];
        Canvas.ForceUpdateCanvases();
        area.GetWorldCorners(corners);
        Vector3 at = Vector3.Lerp(corners[0], corners[2], 0.5f) + (corners[3] - corners[0]) * 0.25f;
        h.Plugin.SeeksSent.Clear();

        panel.vrim!.AimAt(at, frames: 1);
        h.Host.Step();
        Assert.True(panel.touchPosicion);
        GameObject.Find("VR_Camera/VRCamera")!.transform.localRotation = Quaternion.Euler(0f, 180f, 0f);
        h.Host.Step();
        Assert.False(panel.touchPosicion);
        Assert.Equal(2000f, panel.posicion.value);

        panel.vrim.AimAt(at, frames: 3);
        h.Host.Step();
        h.Key(KeyCode.Return, true);
        h.Key(KeyCode.Return, false);
        Assert.Equal(0.75f, Assert.Single(h.Plugin.SeeksSent), 2);
    }
}
