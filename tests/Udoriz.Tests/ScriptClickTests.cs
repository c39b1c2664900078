/*
 * Plays input scripts against a headless world and checks which controls were clicked and which
 * attitude the head sensor reports. The constructor creates the host, then registers and loads a
 * small scene whose handlers add names to the shared clicks list. Play parses a script and
 * alternates between applying the lines that are due and running a frame, so the list shows the
 * order of the clicks as well as their number.
 */
using Udoriz.Cli;
using Udoriz.Engine;

namespace Udoriz.Tests;

/// <summary>Script lines drive a running world: clicks land on UI elements and on 3D buttons.</summary>
public class ScriptClickTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-script-").FullName;
    readonly HeadlessFrameHost host;
    readonly List<string> clicks = new();

    /// <summary>
    /// Makes a plain 3D object clickable by taking the pointer click event itself, as it has no
    /// Button; with Clicked unset the event does nothing.
    /// </summary>
    sealed class ClickSink : Behaviour, IPointerClickHandler
    {
        public Action? Clicked;
        public void OnPointerClick(PointerEventData eventData) => Clicked?.Invoke();
    }

    public ScriptClickTests()
    {
        // Each frame advances engine time by 0.05 s, so one second of script takes about 20 frames
        // however fast the machine is.
        host = new HeadlessFrameHost(new WorldOptions { PrefsPath = Path.Combine(dir, "p.json"), DataPath = dir }, 0.05f);
        host.World.Scenes.Register("Test", BuildScene);
        host.World.LoadNow("Test");
    }

    public void Dispose()
    {
        // The host goes first because its preferences and data lie in the folder deleted next.
        host.Dispose();
        Directory.Delete(dir, true);
    }

    void BuildScene()
    {
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        // Without this raycaster pointer events would reach UI elements but not colliders, and the
        // cube could not be clicked.
        cam.AddComponent<PhysicsRaycaster>();
        new GameObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule));

        var canvas = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        var play = new GameObject("Play", typeof(RectTransform), typeof(Image), typeof(Button));
        var rt = (RectTransform)play.transform;
        rt.SetParent(canvas.transform, false);
        rt.anchoredPosition = new Vector2(-400f, 250f); // up and left of the centre
        rt.sizeDelta = new Vector2(160f, 60f);
        play.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add("Play"));

        var cube = new GameObject("Continue");
        // Straight ahead of the camera, which stays at the origin looking along +z, so the cube is
        // at the window's centre and clear of the button.
        cube.transform.position = new Vector3(0f, 0f, 5f);
        cube.AddComponent<BoxCollider>();
        cube.AddComponent<ClickSink>().Clicked = () => clicks.Add("Continue");
    }

    void Play(string script, float seconds)
    {
        var player = new ScriptPlayer(InputScript.Parse(script, out string error), host.World, host);
        Assert.Equal("", error);
        while (host.World.Time.unscaledTime < seconds)
        {
            // Lines are applied before the frame runs, so that same frame already sees their
            // input.
            player.ApplyDue();
            host.RunFrame();
        }
    }

    [Fact]
    public void Clicks_reach_a_button_on_the_screen_canvas_and_a_box_in_the_scene()
    {
        Play("0.1 click Canvas/Play\n0.3 click Continue\n0.5 click Nowhere\n", 1f);
        // The exact list also proves that the click on a missing target added nothing; it only
        // leaves a line in the log.
        Assert.Equal(new[] { "Play", "Continue" }, clicks);
        Assert.True(host.World.Log.Contains("nothing to click at \"Nowhere\""));
    }

    [Fact]
    public void Pointer_lines_count_from_the_top_left_corner()
    {
        // The button's centre is 400 px left of and 250 px above the window centre (1280 × 720).
        Play("0.1 pointer down 240 110\n0.2 pointer up 240 110\n0.3 pointer down 240 610\n0.4 pointer up 240 610\n", 1f);
        // 640 - 400 = 240 and 360 - 250 = 110 hit the button. The second press at 360 + 250 = 610
        // is its mirror image and would hit only if y were counted from the bottom, so one click
        // proves the origin.
        Assert.Equal(new[] { "Play" }, clicks);
    }

    [Fact]
    public void Attitude_lines_set_the_head_sensor()
    {
        Play("0.1 attitude 90 -10 0\n", 0.5f);
        Vector3 e = host.World.Input.Sensors.attitude.eulerAngles;
        Assert.Equal(90f, e.y, 2);
        // Yaw comes first in the line and pitch second; Euler angles read back within 0 to 360, so
        // a pitch of -10 appears as 350.
        Assert.Equal(350f, e.x, 2);
    }

    [Fact]
    public void A_scripted_attitude_takes_over_from_the_look_keys_and_holds()
    {
        host.World.Input.AttitudeSource = new Udoriz.Platform.Sensors.DesktopAttitudeSource(); // as the program starts
        var player = new ScriptPlayer(InputScript.Parse("0.1 key down L\n0.6 attitude 10 0 0\n", out _), host.World, host);
        var yaws = new List<float>();
        while (host.World.Time.unscaledTime < 1.5f)
        {
            player.ApplyDue();
            host.RunFrame();
            yaws.Add(host.World.Input.Sensors.attitude.eulerAngles.y);
        }
        // Index 10 is the eleventh frame, at about 0.55 s: after L went down at 0.1 s and just
        // before the attitude line at 0.6 s.
        Assert.InRange(yaws[10], 30f, 50f); // L held for about half a second
        // The script never releases L, so a yaw that stays at 10 shows the keys no longer count.
        // Skipping 13 frames, about 0.65 s, passes over the change itself.
        Assert.All(yaws.Skip(13), y => Assert.Equal(10f, y, 2));
    }

    [Fact]
    public void With_the_gaze_in_charge_a_click_looks_at_the_control_and_presses_the_viewer_button()
    {
        host.World.Scenes.Register("Gaze", () =>
        {
            var eye = new GameObject("LCameraVR");
            Camera cam = eye.AddComponent<Camera>();
            // The mask draws layer 5 alone, so the canvas and the button below must be on that
            // layer to be seen by this camera.
            cam.cullingMask = 1 << 5;
            eye.transform.rotation = Quaternion.Euler(0f, 60f, 0f); // looking away from the panel
            var es = new GameObject("EventSystem", typeof(EventSystem), typeof(GazeInputModule));
            es.GetComponent<GazeInputModule>()!.cameras.Add(cam);
            var canvas = new GameObject("CanvasVR", typeof(RectTransform), typeof(Canvas)) { layer = 5 };
            canvas.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
            canvas.transform.position = new Vector3(0f, 0f, 0.76f);
            // At this scale a canvas unit is 0.002 world units, which puts the button 0.2 right of
            // and 0.1 below the panel's centre, 0.16 wide and 0.08 high.
            canvas.transform.localScale = Vector3.one * 0.002f;
            var loop = new GameObject("Loop", typeof(RectTransform), typeof(Image), typeof(Button)) { layer = 5 };
            var rt = (RectTransform)loop.transform;
            rt.SetParent(canvas.transform, false);
            rt.anchoredPosition = new Vector2(100f, -50f);
            rt.sizeDelta = new Vector2(80f, 40f);
            loop.GetComponent<Button>()!.onClick.AddListener(() => clicks.Add("Loop"));
        });
        host.World.LoadNow("Gaze");

        // The first click must bring the gaze round from 60 degrees away; the second shows that
        // the press was released again, since a button held down could not click twice.
        Play("0.1 click CanvasVR/Loop\n0.3 click CanvasVR/Loop\n", 1f);

        Assert.Equal(new[] { "Loop", "Loop" }, clicks);
    }
}
