/*
 * Runs the normal mode's two panels in the playback scenes on a scripted plug-in that records its
 * calls. Start writes the preferences, loads a scene, waits until the player is ready and returns
 * the one panel that is running. The tests then work its controls or queue keys, and read the
 * result from the panel, the eye cameras, the screens and the plug-in's calls. The test for a file
 * that cannot be opened loads its scene itself, because Start fails when the video does not become
 * ready.
 */
using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.App.Tests.Scenes;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Panels;

/// <summary>
/// The normal mode's two panels in the app's playback scenes with the scripted alternate
/// plug-in: which one a scene runs, and where they differ from the model panel.
/// </summary>
public sealed class NormalPanelTests : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);

    public void Dispose() => h.Dispose();

    FakeEasyMovieTexture Plugin => h.Alternate;

    /// <summary>The scene in the normal mode with the viewer panel asked for or not, until the video is ready; the panel that runs.</summary>
    ControlPanel? Start(string scene, bool viewer, params string[] prefs)
    {
        // The preferences are written in the callback given to Load. The extra ones, written as
        // name=value, are stored last, so an entry for the mode or the viewer would replace the
        // value set here.
        h.Load(scene, () =>
        {
            Keys.PlayingMode.Write(PlayingMode.Normal);
            Keys.VRControl.Write(viewer ? 1 : 0);
            PlayerHarness.Store(prefs);
        });
        h.Host.Step();
        QuibVLCAndroid player = GameObject.Find("Player")!.GetComponent<QuibVLCAndroid>()!;
        // Waits up to two seconds of simulated time, then fails with a message of its own rather
        // than letting a later check fail on a player that is not ready.
        Assert.True(h.Host.RunUntil(() => player.ready, 2f), "the video never became ready");
        h.Host.Step();
        // Find skips inactive objects, so a canvas that switched itself off comes back null and
        // OfType drops it. SingleOrDefault gives null when no panel runs and throws when two do,
        // so a scene with both panels running fails here.
        return new[] { "CanvasVR", "Canvas" }.Select(c => GameObject.Find(c)).OfType<GameObject>()
            .SelectMany(c => c.GetComponents<ControlPanel>())
            .SingleOrDefault(p => p is { isActiveAndEnabled: true, Initialised: true });
    }

    public static TheoryData<string, bool> EveryPlaybackSceneWithEitherChoice() => PlaybackCases.EachSceneWith(true, false);

    // The viewer panel runs where it is asked for and the scene has a moving viewer; else it
    // switches itself off and the touch panel runs. The mode selector starts neither.
    [Theory]
    [MemberData(nameof(EveryPlaybackSceneWithEitherChoice))]
    public void The_viewer_panel_runs_when_asked_for_in_a_scene_with_a_moving_viewer_else_the_touch_panel(string scene, bool viewer)
    {
        ControlPanel? panel = Start(scene, viewer);

        // For example, NormalNoVR with the viewer asked for still expects UINormal, and so does a
        // scene with Static in its name.
        bool expected = viewer && !scene.Contains("Static") && !scene.Contains("NoVR");
        Assert.IsType(expected ? typeof(UIVRNormal) : typeof(UINormal), panel);
        Assert.Equal(expected, GameObject.Find("CanvasVR") is not null);
        Assert.Equal(!expected, GameObject.Find("Canvas") is not null);
        // In the normal mode the player is QuibVLCAndroid, so the other player component on the
        // same object must be off.
        Assert.False(GameObject.Find("Player")!.GetComponent<QuibVideoPlayer>()!.enabled);
        Assert.DoesNotContain(h.World.Log.Lines, l => l.Contains("no ") && l.Contains(" at \""));
        // Only the touch panel of the scene without a viewer (not its effects variant) drops the viewer's geometry.
        bool geometry = expected || scene != "NormalNoVR";
        // The scene name is compared whole, not searched for NoVR, so a variant with a longer name
        // keeps these three controls.
        Assert.Equal((geometry, geometry, geometry), (panel!.reset.gameObject.activeSelf, panel.distance.gameObject.activeSelf, panel.lensCorrection.gameObject.activeSelf));
        if (scene == "NormalNoVR")
            Assert.All(new[] { "L", "R" }, side => Assert.False(h.Eye(side).GetComponent<LensCorrection>()!.enabled));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_normal_panels_differ_from_the_model_as_this_table_says(bool viewer)
    {
        // The stored field of view and eye distance differ from the expected starting values of 80
        // and 0, so a panel that read them would be found out.
        ControlPanel panel = Start("Normal", viewer, "FOV=100", "Distance=0.1", "ImageSettings=1")!;
        Camera left = h.Eye("L");
        // The lens state, slider values, screen positions and shader are taken before any control
        // moves; the table compares against them.
        bool lensOn = left.GetComponent<LensCorrection>()!.enabled;
        float startFov = panel.fov.value, startDistance = panel.distance.value, startLens = panel.lensCorrection.value;
        Vector3 screenL = h.Screen("L").transform.localPosition, screenR = h.Screen("R").transform.localPosition;
        Material screen = h.Screen("L").GetComponent<MeshRenderer>()!.sharedMaterial!;
        Shader shader = screen.shader;

        panel.fov.value = 90f;
        panel.distance.value = 0.07f;
        panel.lensCorrection.value = 0.3f;
        panel.saturacion.value = 1.5f;
        // Taken after the other sliders have moved, so the comparison counts only what the
        // resolution slider sends.
        int callsBefore = Plugin.Calls.Count;
        panel.resolution.value = 0.5f;
        bool resolutionSilent = Plugin.Calls.Count == callsBefore;
        var labels = new List<string>();
        var heights = new List<float>();
        // Four clicks go once round the presets. Height over width gives 3/4 = 0.75, 9/16 = 0.5625
        // and 10/16 = 0.625; the fourth, labelled 1:1, gives 0.5625 again because that is the
        // video's own shape.
        for (int i = 0; i < 4; i++)
        {
            panel.scale.onClick.Invoke();
            labels.Add(panel.scaleText.text);
            Transform s = h.Screen("L").transform;
            heights.Add(MathF.Round(s.localScale.y / s.localScale.x, 4));
        }
        // Invoke runs a button's handlers even while the button is hidden, so the missing subtitle
        // action is shown by the call list and not by the button being out of reach.
        panel.subtitleTrack.onClick.Invoke();
        panel.audioTrack.onClick.Invoke();
        panel.settings.onClick.Invoke();
        // The viewer panel deactivates its main page, while the touch panel only makes it
        // transparent and leaves it interactable. Both results are kept in locals here because
        // Done, pressed next, undoes them.
        bool mainPageAway = viewer ? !panel.controles.gameObject.activeSelf : panel.controles is { alpha: 0f, interactable: true };
        bool settingsUp = panel.panelAjustes.activeSelf && !panel.settings.gameObject.activeSelf;
        panel.settingsOk.onClick.Invoke();

        Component[] none = [panel.previousFile, panel.nextFile, panel.menos10s, panel.mas10s, panel.rateButton, panel.loop, panel.invertScale,
            panel.subtitleConfig, panel.rectSize, panel.distanceVertical, panel.fileName];
        // Each row is a rule, the value found and the value wanted. The values are boxed and
        // compared with Equals, so their types must match too: a float 80 does not equal an int
        // 80, and the same holds inside the tuples. The rows are evaluated after all the steps
        // above, so anything that a later step changes has to be saved in a local first.
        var table = new (string what, object actual, object expected)[]
        {
            ("no seek buttons, rate, file list, loop, inversion, subtitle page, vertical offset, eye width or file name", none.Count(c => c.gameObject.activeSelf), 0),
            ("the field of view starts at 80 whatever is stored", startFov, 80f),
            ("the field of view applies to the eyes", left.fieldOfView, 90f),
            ("nothing is stored", (Keys.FOV.Read(), Keys.Distance.Read()), (100f, 0.1f)),
            ("the eye distance and the lens start at 0", (startDistance, startLens), (0f, 0f)),
            ("flat screens move apart along their right vectors", (MathF.Round(h.Screen("L").transform.localPosition.x - screenL.x, 4),
                MathF.Round(h.Screen("R").transform.localPosition.x - screenR.x, 4)), (0.07f, -0.07f)),
            ("the lens strength is set, the effect left as it was", (left.GetComponent<LensCorrection>()!.strengthX, left.GetComponent<LensCorrection>()!.enabled), (0.3f, lensOn)),
            ("the image settings reach the screens without a change of shader", (screen.GetVector("_HSBC").w, screen.shader == shader), (1.5f, true)),
            ("the resolution slider does nothing", resolutionSilent, true),
            ("four presets from 4:3, the fourth the video's own", string.Join(" ", labels), "4:3 16:9 16:10 1:1"),
            ("each preset sets the height from the width", string.Join(" ", heights), "0.75 0.5625 0.625 0.5625"),
            ("the subtitle-track button has no action and is hidden without tracks", (Plugin.Calls.Count(c => c.StartsWith("SetSubtitle", StringComparison.Ordinal)), panel.subtitleTrack.gameObject.activeSelf), (0, false)),
            ("the audio-track button sends the next track's id", Plugin.Calls.Last(c => c.StartsWith("SetAudioTrack", StringComparison.Ordinal)), "SetAudioTrack -1"),
            ("the settings page takes the main page's place", (settingsUp, mainPageAway), (true, true)),
            ("Done closes it", (panel.panelAjustes.activeSelf, panel.settings.gameObject.activeSelf), (false, true)),
        };
        // Assert.All goes through the whole table before it fails, so one run names all the broken
        // rules.
        Assert.All(table, row => Assert.True(Equals(row.actual, row.expected), $"{row.what}: {row.actual} instead of {row.expected}"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Back_unloads_the_player_and_opens_the_mode_screen(bool viewer)
    {
        Start("VRHorizontal", viewer);
        h.World.Input.QueueKey(KeyCode.Escape, true);
        h.Host.Step();
        h.World.Input.QueueKey(KeyCode.Escape, false);
        h.Host.Step();

        Assert.Contains("UnLoad", Plugin.Calls);
        Assert.Equal("SelectMode", SceneManager.GetActiveScene().name);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_that_cannot_be_opened_shows_the_error_notice(bool viewer)
    {
        // Set before Load, so that the plug-in is already in the ended state when the scene's
        // player first uses it.
        h.ConfigureAlternate = p => p.State = PlayerState.Ended;
        h.Load("VRHorizontal", () =>
        {
            Keys.PlayingMode.Write(PlayingMode.Normal);
            Keys.VRControl.Write(viewer ? 1 : 0);
        });
        h.Host.Step(3);

        // Inactive objects are included so that a notice left hidden is still found and fails on
        // the next line, not as a null.
        GameObject notice = h.World.Find((viewer ? "CanvasVR" : "Canvas") + "/Buffering", includeInactive: true)!;
        Assert.True(notice.activeSelf);
        Assert.All(notice.GetComponentsInChildren<Text>(true), t => Assert.Equal(ControlPanel.ErrorText, t.text));
    }

    [Fact]
    public void Space_plays_and_pauses_and_the_arrows_do_not_seek()
    {
        ControlPanel panel = Start("VRHorizontal", viewer: false)!;
        // The arrows are pressed while paused, between the two presses of Space, so a seek from
        // either would show in SeeksSent.
        foreach (KeyCode key in new[] { KeyCode.Space, KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Space })
        {
            h.World.Input.QueueKey(key, true);
            h.Host.Step();
            h.World.Input.QueueKey(key, false);
            h.Host.Step();
        }
        // The first Play or Pause on record comes from the scene's start, before any key, and is
        // skipped; the two presses of Space must account for the rest.
        Assert.Equal(new[] { "Pause", "Play" }, Plugin.Calls.Where(c => c is "Pause" or "Play").Skip(1));
        Assert.Empty(Plugin.SeeksSent);
        Assert.Equal((false, true), (panel.play.gameObject.activeSelf, panel.pause.interactable));
    }
}
