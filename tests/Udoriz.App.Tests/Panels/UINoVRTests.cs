/*
 * Runs the no-VR panel in its own scene with a fake native player and checks its 3D buttons,
 * sliders, keys and fade. Start loads the scene in lite mode and brings the player to playing, and
 * the tests build on that state. Hit then finds a button's pixel through the panel's camera and
 * presses there, so the panel's own hit test is exercised too. Results are read from the eye
 * cameras, the right screen and the calls the fake plug-in recorded.
 */
using Udoriz.App.Panels;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Tests.Panels;

/// <summary>The no-VR panel in its scene: its 3D buttons hit through their camera, its sliders, its fade.</summary>
public sealed class UINoVRTests : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Leaves the panel with a playing video. The mode is written in the callback given to Load, so
    /// the scene starts with it, and the plug-in used is the latest one made.
    /// </summary>
    UINoVR Start()
    {
        h.Load(SceneNames.NoVRLite, () => Keys.PlayingMode.Write(PlayingMode.Lite));
        h.Host.Step();
        UINoVR panel = h.Object("UINoVR").GetComponent<UINoVR>()!;
        // Ready, then playing with its texture made.
        h.LitePlugins[^1].Status = MEDIAPLAYER_STATE.READY;
        h.Host.Step(3);
        return panel;
    }

    /// <summary>Presses and releases the pointer where a 3D button (or nothing, for null) is seen through the panel's camera.</summary>
    void Hit(UINoVR panel, string? button)
    {
        // With no button named, the pointer goes to the middle of the screen, which must be clear
        // of buttons for the miss to be one.
        Vector3 at = button is null
            ? new Vector3(h.World.Screen.width * 0.5f, h.World.Screen.height * 0.5f, 0f)
            : panel.camera.WorldToScreenPoint(h.Object("Buttons/" + button).transform.position);
        h.World.Input.QueuePointerButton(0, true, new Vector2(at.x, at.y));
        // A frame runs after the press and another after the release, so the panel sees them as
        // two separate events.
        h.Host.Step();
        h.World.Input.QueuePointerButton(0, false, new Vector2(at.x, at.y));
        h.Host.Step();
    }

    [Fact]
    public void Ten_hits_on_up_widen_both_eyes_by_ten_degrees_and_the_other_buttons_do_their_part()
    {
        UINoVR panel = Start();
        float fov = panel.cameraL.fieldOfView;
        // One hit is one degree, for both eyes alike.
        for (int i = 0; i < 10; i++) Hit(panel, "Up");
        Assert.Equal((fov + 10f, fov + 10f), (panel.cameraL.fieldOfView, panel.cameraR.fieldOfView));
        // The panel's go field keeps the object last hit.
        Assert.Equal("Up", panel.go!.name);
        Hit(panel, "Down");
        Assert.Equal(fov + 9f, panel.cameraR.fieldOfView);

        Hit(panel, "Left");
        Assert.Equal((0.01f, -0.01f), (panel.cameraL.transform.localPosition.x, panel.cameraR.transform.localPosition.x));
        Hit(panel, "Right");
        Hit(panel, "Right");
        // Left moved the eyes by 0.01 and two hits on Right take 0.02 off again: 0.01 - 0.02 =
        // -0.01. The sums are not exact in floats, hence the comparer.
        Assert.Equal((-0.01f, 0.01f), (panel.cameraL.transform.localPosition.x, panel.cameraR.transform.localPosition.x), new Near());

        FakeNativePlayer plugin = h.LitePlugins[^1];
        // Drops the calls made while starting, so the list below holds those of the two buttons.
        plugin.Calls.Clear();
        Assert.Equal(MEDIAPLAYER_STATE.PLAYING, panel.player.m_CurrentState);
        Hit(panel, "Pausa");
        Assert.Equal(MEDIAPLAYER_STATE.PAUSED, panel.player.m_CurrentState);
        Hit(panel, "Play");
        // After a pause, Play reaches the plug-in as "RePlay". Other calls made by the passing
        // frames are filtered out.
        Assert.Equal(new[] { "Pause", "RePlay" }, plugin.Calls.Where(c => c is "Pause" or "RePlay"));
    }

    [Fact]
    public void A_touch_that_hits_no_button_only_brings_the_panel_back()
    {
        UINoVR panel = Start();
        // Partly faded by hand, so that the return to 1 is visible.
        panel.controles.alpha = 0.2f;
        float fov = panel.cameraL.fieldOfView;
        Vector3 left = panel.cameraL.transform.localPosition;
        // Counted before the miss: an equal count afterwards shows that nothing was sent to the
        // player.
        int calls = h.LitePlugins[^1].Calls.Count;
        Hit(panel, null);
        Assert.Equal(1f, panel.controles.alpha);
        Assert.Null(panel.go);
        Assert.Equal((fov, left, calls), (panel.cameraL.fieldOfView, panel.cameraL.transform.localPosition, h.LitePlugins[^1].Calls.Count));
        // The release starts the fade: 2 s up, then 1 s out.
        h.Host.RunFor(1.9f);
        Assert.Equal(1f, panel.controles.alpha);
        // Now 3.2 s after the release, past the 2 s wait and the 1 s fade.
        h.Host.RunFor(1.3f);
        Assert.Equal(0f, panel.controles.alpha);
    }

    [Fact]
    public void The_sliders_turn_and_shift_the_right_screen_and_seek()
    {
        UINoVR panel = Start();
        Assert.Equal((140f, 220f, 180f), (panel.fov.minValue, panel.fov.maxValue, panel.fov.value));
        Assert.Equal((-0.5f, 0.5f, 0.2f), (panel.distance.minValue, panel.distance.maxValue, panel.distance.value));
        // At their start values the right screen stands where the left one does, facing the same way.
        Assert.Equal(panel.pantallaL.transform.position, panel.pantallaR.transform.position, new NearVector());
        Assert.Equal(0f, Quaternion.Angle(panel.pantallaL.transform.rotation, panel.pantallaR.transform.rotation), 2);

        // The distance slider moves the right screen along x and leaves z as it was; y follows the
        // panel's own height.
        float z = panel.pantallaR.transform.localPosition.z;
        panel.fov.value = 150f;
        Assert.Equal(150f, panel.pantallaR.transform.localEulerAngles.y, 3);
        panel.distance.value = -0.3f;
        Assert.Equal(new Vector3(-0.3f, panel.transform.localPosition.y, z), panel.pantallaR.transform.localPosition, new NearVector());

        h.Host.RunFor(1.1f);
        Assert.Equal(10_000f, panel.posicion.maxValue);
        FakeNativePlayer plugin = h.LitePlugins[^1];
        // Seeks go out as whole numbers with halves rounded to even: 2.5 gives 2 and 3.5 gives 4.
        panel.posicion.value = 2.5f;
        panel.posicion.value = 3.5f;
        Assert.Equal(new[] { "SetSeekPosition 2", "SetSeekPosition 4" }, plugin.Of("SetSeekPosition"));
    }

    [Fact]
    public void The_keys_press_the_buttons_and_escape_leaves_for_the_mode_screen()
    {
        UINoVR panel = Start();
        float fov = panel.cameraL.fieldOfView;
        // Two steps up and one down leave one degree; the single left gives 0.01.
        foreach (KeyCode key in new[] { KeyCode.UpArrow, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow })
        {
            h.World.Input.QueueKey(key, true);
            h.Host.Step();
            h.World.Input.QueueKey(key, false);
            h.Host.Step();
        }
        Assert.Equal(fov + 1f, panel.cameraL.fieldOfView);
        Assert.Equal(0.01f, panel.cameraL.transform.localPosition.x, 4);
        // Each key's change shows over the picture (the eyes came 2 cm closer), and the pause mark while paused.
        Assert.Equal("Eye distance -2", panel.message!.Shown);
        FakeNativePlayer plugin = h.LitePlugins[^1];
        // Set to playing, so that Space pauses the video.
        plugin.Status = MEDIAPLAYER_STATE.PLAYING;
        h.Host.Step();
        h.World.Input.QueueKey(KeyCode.Space, true);
        h.Host.Step();
        h.World.Input.QueueKey(KeyCode.Space, false);
        h.Host.Step(2);
        Assert.Contains("Pause", plugin.Calls);
        // By then the eye distance message has gone, and the pause mark is what remains.
        h.Host.RunFor(2f);
        Assert.Equal(OnScreenMessage.PausedText, panel.message.Shown);
        h.World.Input.QueueKey(KeyCode.Escape, true);
        h.Host.Step();
        h.World.Input.QueueKey(KeyCode.Escape, false);
        // Leaving takes frames: the plug-in is unloaded and the mode screen becomes the active
        // scene.
        h.Host.Step(2);
        Assert.Contains("UnLoad", plugin.Calls);
        Assert.Equal("SelectMode", SceneManager.GetActiveScene().name);
    }

    /// <summary>
    /// Equality within a tolerance cannot be matched by a useful hash, so the hash is constant:
    /// values that count as equal must share one.
    /// </summary>
    sealed class Near : IEqualityComparer<(float, float)>
    {
        public bool Equals((float, float) a, (float, float) b) => Math.Abs(a.Item1 - b.Item1) < 1e-4f && Math.Abs(a.Item2 - b.Item2) < 1e-4f;
        public int GetHashCode((float, float) v) => 0;
    }

    /// <summary>
    /// Compares by the distance between the points, not axis by axis.
    /// </summary>
    sealed class NearVector : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => (a - b).magnitude < 1e-4f;
        public int GetHashCode(Vector3 v) => 0;
    }
}
