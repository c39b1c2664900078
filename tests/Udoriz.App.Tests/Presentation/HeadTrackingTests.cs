/*
 * Checks which head tracking a scene start selects and how the view then answers a scripted phone
 * attitude. Many tests build a HeadScene, load a scene with its preferences, run it past start-up,
 * then change the attitude and read the left eye's rotation. Preferences have to be stored during
 * the load, because the scene start chooses from them; switches set on a component after the load
 * but before the first run override that choice. The matrix, Control and interstitial tests drive
 * a bare HeadlessHost instead. Tolerances are in degrees and allow for smoothing and settling.
 */
using Udoriz.App.Panels;
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Viewer;

namespace Udoriz.App.Tests.Presentation;

/// <summary>Which tracking runs, how the head follows the phone, and how it reads each sensor.</summary>
public class HeadTrackingTests
{
    /// <summary>
    /// Sensor 0 lets the phone decide: a gyroscope gives the kit's head, or VRCamera in mode 1 when
    /// AntiDrift is 1; without one, a compass gives mode 2 and no compass mode 3. Sensors 1 to 3
    /// force their mode even on a phone lacking that sensor, so Sensor 1 without a gyroscope still
    /// expects CardboardHead in mode 1. AntiDrift changes the component for the gyroscope alone.
    /// The 0 in the "none" rows is not compared, since the test returns before reading a mode.
    /// </summary>
    public static TheoryData<string, int, int, int, bool, bool, string, int> Choices => new()
    {
        // scene, VRControl, Sensor, AntiDrift, gyroscope, compass → component, sensor mode
        { "VRHorizontal360", 1, 0, 0, true, true, nameof(CardboardHead), 1 },
        { "VRHorizontal360", 1, 0, 1, true, true, nameof(VRCamera), 1 },
        { "VRHorizontal360", 1, 0, 0, false, true, nameof(VRCamera), 2 },
        { "VRHorizontal360", 1, 0, 0, false, false, nameof(VRCamera), 3 },
        { "VRHorizontal360", 1, 0, 1, false, false, nameof(VRCamera), 3 },
        { "VRHorizontal360", 1, 1, 0, true, true, nameof(CardboardHead), 1 },
        { "VRHorizontal360", 1, 1, 0, false, false, nameof(CardboardHead), 1 },
        { "VRHorizontal360", 1, 1, 1, true, true, nameof(VRCamera), 1 },
        { "VRHorizontal360", 1, 2, 0, true, true, nameof(VRCamera), 2 },
        { "VRHorizontal360", 1, 2, 0, true, false, nameof(VRCamera), 2 },
        { "VRHorizontal360", 1, 3, 1, true, true, nameof(VRCamera), 3 },
        { "VRHorizontal", 0, 0, 0, true, true, nameof(CardboardHead), 1 },
        { "VRHorizontal", 0, 2, 0, true, true, nameof(VRCamera), 2 },
        { "VRHorizontalStatic", 1, 0, 0, true, true, nameof(CardboardHead), 1 },
        { "VRHorizontalStatic", 1, 3, 0, true, true, nameof(VRCamera), 3 },
        // A static or no-viewer scene with the flat panel has no head tracking at all.
        { "VRHorizontalStatic", 0, 0, 0, true, true, "none", 0 },
        { "VRHorizontalStatic", 0, 2, 0, true, true, "none", 0 },
        { "NormalNoVR", 0, 1, 1, true, true, "none", 0 },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_scene_start_chooses_the_tracking_for_the_settings_and_the_phone(
        string scene, int vrControl, int sensor, int antiDrift, bool gyroscope, bool compass, string component, int mode)
    {
        using var s = new HeadScene(gyroscope, compass);
        s.Load(scene, vrControl, $"Sensor={sensor}", $"AntiDrift={antiDrift}");
        s.Run(0.5f);
        // The kit's head is looked at first, so two enabled heads would still read as
        // CardboardHead here; the assertion that they are not both enabled closes that gap.
        string running = s.Cardboard.enabled ? nameof(CardboardHead) : s.Vr.enabled ? nameof(VRCamera) : "none";
        Assert.Equal(component, running);
        Assert.False(s.Cardboard.enabled && s.Vr.enabled);
        // With neither head enabled, Tracking falls back to the disabled Vr, whose mode and init
        // say nothing about the scene.
        if (running == "none") return;
        Assert.Equal(mode, s.Tracking.trackingSensor);
        Assert.True(s.Tracking.init, "the start-up routine never ran");
        // The kit's controller runs exactly when the kit's head does.
        Assert.Equal(running == nameof(CardboardHead), s.Kit.enabled);
    }

    [Fact]
    public void An_unknown_sensor_leaves_the_kit_head_enabled_without_its_start_up_routine()
    {
        using var s = new HeadScene();
        // A stored code no sensor has (an older or edited store; --set refuses it).
        s.H.Load("VRHorizontal360", () => { Keys.VRControl.Write(1); Keys.Sensor.Write(7); });
        s.Run(1f);
        Assert.True(s.Cardboard.enabled);
        Assert.False(s.Vr.enabled);
        // The stored 7 reaches the component unchanged instead of being replaced by a mode from 1
        // to 3, and init is still false after a full second, twice the time the other tests allow
        // for start-up.
        Assert.Equal(7, s.Cardboard.trackingSensor);
        Assert.False(s.Cardboard.init);
        Assert.False(s.Kit.enabled);
    }

    [Theory]
    [InlineData("VRHorizontal360")]
    [InlineData("VRHorizontalStatic")]
    public void With_the_lite_player_its_viewer_panel_is_the_one_reset_and_faded(string scene)
    {
        using var s = new HeadScene();
        s.Load(scene, 1, "PlayingMode=0", "GyroSmoothness=0");
        UIVRLite lite = s.H.Object("CanvasVR").GetComponent<UIVRLite>()!;
        // Six seconds have to cover both the panel's start-up and its fade; a shorter run could
        // read the alpha midway.
        s.Run(6f);
        Assert.True(lite.enabled && lite.Initialised);
        Assert.False(s.Viewer.enabled);
        Assert.DoesNotContain(s.H.World.Log.Lines, l => l.Contains("Exception"));
        // Still for six seconds: the panel has faded out, its gaze dots too.
        Assert.Equal(0f, lite.controles.alpha, 3);
        Assert.False(lite.pointer.activeSelf);
        // A locked view does not freeze the head: the 45° turn below must still reach the left eye
        // within its single frame.
        Assert.True(s.Cardboard.lockView);
        s.Turn(0f, 45f, 0f);
        Assert.Equal(45f, s.View.eulerAngles.y, 0.5f);
    }

    /// <summary>
    /// Runs both gyroscope paths, since AntiDrift 0 selects the kit's head and 1 selects VRCamera,
    /// against the two ends of the smoothing range.
    /// </summary>
    [Theory]
    [InlineData(0, 0f)]
    [InlineData(1, 0f)]
    [InlineData(0, 1f)]
    [InlineData(1, 1f)]
    public void Smoothing_zero_follows_the_phone_at_once_and_one_never_moves(int antiDrift, float smoothness)
    {
        using var s = new HeadScene();
        s.Load("VRHorizontal360", 1, "Sensor=1", $"AntiDrift={antiDrift}", $"GyroSmoothness={smoothness}");
        s.Run(0.5f);
        Quaternion turned = Quaternion.Euler(20f, 70f, -10f);
        s.Attitude = turned;
        s.Host.Step();
        // The phone starts at identity, so a view that never moves stays there. Checking after one
        // frame proves the immediate response; checking again a second later catches a view that
        // overshoots at 0 or creeps slowly at 1.
        Quaternion expected = smoothness == 0f ? turned : Quaternion.identity;
        Assert.True(Quaternion.Angle(expected, s.View) < 0.5f, $"view {s.View.eulerAngles}, expected {expected.eulerAngles}");
        s.Run(1f);
        Assert.True(Quaternion.Angle(expected, s.View) < 0.5f, $"view {s.View.eulerAngles} a second later");
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void The_starting_yaw_is_straight_ahead_and_the_panel_faces_the_head_after_the_start_up_reset(int antiDrift)
    {
        // The attitude is set before the load so that the first tracked frame already faces 130°;
        // set later, the 130° would count as a turn, not as the starting yaw.
        using var s = new HeadScene { Attitude = Quaternion.Euler(10f, 130f, 0f) };
        s.Load("VRHorizontal360", 1, "Sensor=1", $"AntiDrift={antiDrift}", "GyroSmoothness=0");
        // The two runs bracket the start-up reset: at 0.15 s the panel is still unrotated, at 0.5
        // s it has been turned to the head. A change to the reset's delay has to stay between
        // these times.
        s.Run(0.15f);
        Assert.Equal(Quaternion.identity, s.Viewer.transform.rotation);
        s.Run(0.35f);
        // Facing 130° when tracking starts is straight ahead; the tilt stays, and the panel faces it.
        Assert.True(Quaternion.Angle(Quaternion.Euler(10f, 0f, 0f), s.View) < 0.5f, $"view {s.View.eulerAngles}");
        Assert.True(Quaternion.Angle(Quaternion.Euler(10f, 0f, 0f), s.Viewer.transform.rotation) < 0.5f, $"panel {s.Viewer.transform.rotation.eulerAngles}");
        // Yaw is measured from the start, so 160 - 130 = 30, while the pitch of 10 comes through
        // as it is.
        s.Turn(10f, 160f, 0f);
        Assert.True(Quaternion.Angle(Quaternion.Euler(10f, 30f, 0f), s.View) < 0.5f, $"view {s.View.eulerAngles}");
    }

    [Fact]
    public void The_head_updates_once_a_frame_and_its_gaze_looks_where_it_faces()
    {
        using var s = new HeadScene();
        s.Load("VRHorizontal360", 1, "GyroSmoothness=0");
        s.Run(0.5f);
        int updates = 0;
        // Subscribing after start-up makes the count begin with the turn: one frame from Turn plus
        // two from Step give 3.
        s.Cardboard.OnHeadUpdated += head => { Assert.Same(s.Rig, head); updates++; };
        s.Turn(0f, 90f, 0f);
        s.Host.Step(2);
        Assert.Equal(3, updates);
        // Reading the gaze in a frame that has already updated must not raise another update,
        // hence the same count again. A yaw of 90° turns forward onto the positive x axis,
        // Vector3.right.
        Ray gaze = s.Cardboard.Gaze;
        Assert.Equal(3, updates);
        Assert.True((gaze.direction - Vector3.right).magnitude < 1e-3f, $"{gaze.direction}");
    }

    [Fact]
    public void In_landscape_right_the_kit_heads_still_test_sees_the_yaw_turned_half_round_while_the_view_follows_the_phone()
    {
        using var s = new HeadScene();
        s.Load("VRHorizontal360", 1, "GyroSmoothness=0");
        s.Run(0.5f);
        s.H.World.Screen.orientation = ScreenOrientation.LandscapeRight;
        s.Turn(0f, 30f, 0f);
        // oldRot holds the phone's 30° plus the half turn, 30 + 180 = 210, while the rendered view
        // keeps the plain 30°.
        Assert.Equal(210f, s.Cardboard.oldRot.eulerAngles.y, 1f);
        Assert.Equal(30f, s.View.eulerAngles.y, 1f);
    }

    [Theory]
    [InlineData(ScreenOrientation.LandscapeLeft)]
    [InlineData(ScreenOrientation.LandscapeRight)]
    public void The_headset_sensors_matrix_turns_the_view_with_the_phone_in_either_landscape(ScreenOrientation orientation)
    {
        using var s = new HeadScene();
        s.Load("VRHorizontal360", 1, "Sensor=1", "AntiDrift=1", "GyroSmoothness=0");
        // The orientation changes after the load but before the first frame, so tracking starts up
        // in it. The starting yaw is 0, which is why the expected view equals the phone's attitude
        // with no offset.
        s.H.World.Screen.orientation = orientation;
        s.Run(0.5f);
        s.Turn(15f, 50f, 5f);
        s.Run(0.2f);
        // A phone turned over in the viewer reports itself turned over; the view does not turn with it.
        Assert.True(Quaternion.Angle(Quaternion.Euler(15f, 50f, 5f), s.View) < 1f, $"view {s.View.eulerAngles}");
    }

    /// <summary>
    /// Pitch, yaw and roll in degrees: level, one axis at a time, then two mixtures whose yaws of
    /// 200 and -120 lie on the far side, where a swapped column or a lost sign would show.
    /// </summary>
    public static TheoryData<float, float, float> Attitudes => new()
    {
        { 0f, 0f, 0f }, { 0f, 90f, 0f }, { 30f, 0f, 0f }, { 0f, 0f, 40f }, { -25f, 200f, 15f }, { 60f, -120f, -30f },
    };

    [Theory]
    [MemberData(nameof(Attitudes))]
    public void The_head_matrix_read_through_the_column_mapping_gives_back_the_attitude(float pitch, float yaw, float roll)
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        Quaternion q = Quaternion.Euler(pitch, yaw, roll);
        host.World.Input.Sensors.SetAttitude(q);
        // Until the SDK is started the head matrix is the identity, even though the feed already
        // holds q. Moving Start above this line would break the check for all rows but the level
        // one.
        Assert.Equal(Matrix4x4.identity.rotation, VRCamera.HeadRotation(HeadsetSensor.getHeadMatrix()));
        HeadsetSdk.Start();
        Quaternion back = VRCamera.HeadRotation(HeadsetSensor.getHeadMatrix());
        Assert.True(Quaternion.Angle(q, back) < 0.05f, $"{back.eulerAngles} for {q.eulerAngles}");
    }

    /// <summary>
    /// The phone turns one degree a second, so after 60 s an uncorrected view stands near 60°. The
    /// bounds of 5 and 50 lie well apart, leaving room for start-up and smoothing lag.
    /// </summary>
    [Theory]
    [InlineData(true, 5f)]
    [InlineData(false, 50f)]
    public void A_gyroscope_drifting_a_degree_a_second_stays_put_over_a_minute_only_with_anti_drift(bool antiDrift, float bound)
    {
        using var s = new HeadScene { Follow = t => Quaternion.Euler(0f, t, 0f) };
        s.Host.FrameTime = 1f / 30f;
        s.Load("VRHorizontal360", 1, "Sensor=1", "AntiDrift=1");
        // AntiDrift=1 is stored in both cases because it is what selects VRCamera; the correction
        // itself is then switched here, before the first frame, and the last assertion checks that
        // the switch reached the SDK settings.
        s.Vr.useAntiDrift = antiDrift;
        s.Run(60f);
        float yaw = MathF.Abs(Mathf.DeltaAngle(0f, s.View.eulerAngles.y));
        if (antiDrift) Assert.True(yaw < bound, $"drifted {yaw}° with anti-drift");
        else Assert.True(yaw > bound, $"only {yaw}° without anti-drift");
        Assert.Equal(antiDrift, HeadsetSdk.Settings.useAntiDrift);
    }

    [Fact]
    public void A_clock_that_stands_still_keeps_the_gyroscope_tracking_finite()
    {
        using var s = new HeadScene { Follow = t => Quaternion.Euler(0f, 10f * t, 0f) };
        s.Load("VRHorizontal360", 1, "Sensor=1", "AntiDrift=1");
        s.Run(0.5f);
        s.H.World.Time.timeScale = 0f;
        // With the clock stopped at about 5°, the phone jumps to 45°: a turn of some 40° in no
        // time. A rate taken by dividing by the frame's time would become infinite or NaN and then
        // stay in the accumulated yaw.
        s.Attitude = Quaternion.Euler(0f, 45f, 0f);
        s.Follow = null;
        s.Host.Step(10);
        Assert.True(float.IsFinite(s.Vr.gyroYaccel) && float.IsFinite(s.Vr.meanDeltaGyroY) && float.IsFinite(s.Vr.rotationY));
        Assert.True(float.IsFinite(s.View.eulerAngles.y));
    }

    /// <summary>
    /// The accelerometer rows keep yaw at 0 because gravity carries no heading, and roll at 4° or
    /// less because a larger sideways tilt turns the view, as the next test shows with 20°.
    /// </summary>
    [Theory]
    [InlineData(2, 20f, 60f, 10f)]
    [InlineData(2, -30f, 200f, -5f)]
    [InlineData(3, 20f, 0f, 0f)]
    [InlineData(3, -35f, 0f, 4f)]
    public void Compass_and_accelerometer_tracking_settle_on_the_phones_attitude(int sensor, float pitch, float yaw, float roll)
    {
        using var s = new HeadScene();
        s.Load("VRHorizontal360", 1, $"Sensor={sensor}", "GyroSmoothness=0");
        s.Run(0.5f);
        Quaternion target = Quaternion.Euler(pitch, yaw, roll);
        s.Attitude = target;
        // These sensors approach the attitude gradually even with smoothing 0, so they get three
        // seconds and a 2° tolerance instead of one frame.
        s.Run(3f);
        Assert.True(Quaternion.Angle(target, s.View) < 2f, $"view {s.View.eulerAngles}, phone {target.eulerAngles}");
    }

    /// <summary>
    /// Multiplying by the sign lets one bound serve both directions: a view at 330° is -30° by
    /// DeltaAngle, and times -1 gives 30, which passes.
    /// </summary>
    [Theory]
    [InlineData(-20f, 1f)]
    [InlineData(20f, -1f)]
    public void With_the_accelerometer_alone_tilting_the_head_sideways_turns_the_view_that_way(float roll, float sign)
    {
        using var s = new HeadScene();
        s.Load("VRHorizontal360", 1, "Sensor=3", "GyroSmoothness=0");
        s.Run(0.5f);
        s.Attitude = Quaternion.Euler(0f, 0f, roll);
        s.Run(1f);
        // Negative roll tilts the head to the right.
        float turned = Mathf.DeltaAngle(0f, s.View.eulerAngles.y) * sign;
        Assert.True(turned > 20f, $"turned {turned}°");
    }

    [Fact]
    public void Compass_anti_drift_pulls_the_gyroscope_yaw_to_the_heading()
    {
        using var s = new HeadScene { Follow = t => Quaternion.Euler(0f, 2f * t, 0f) };
        s.Host.FrameTime = 1f / 30f;
        s.Load("VRHorizontal360", 1, "Sensor=1", "AntiDrift=1");
        // Swaps the correction from the SDK's anti-drift to the compass before the first frame, so
        // what holds the yaw is the heading alone.
        s.Vr.useAntiDrift = false;
        s.Vr.useCompassForAntiDrift = true;
        s.Run(20f);
        // The drifting gyroscope turns; the compass, which reads the same attitude, keeps it on it.
        float off = MathF.Abs(Mathf.DeltaAngle(s.Vr.rotationY, 2f * s.Now));
        Assert.True(off < 3f, $"{off}° off the heading");
        Assert.True(s.H.World.Input.Sensors.compassEnabled);
    }

    /// <summary>
    /// Control takes the heading as absolute: it starts with the phone at 80° and must show 80°,
    /// where gyroscope tracking would call that straight ahead.
    /// </summary>
    [Fact]
    public void Control_follows_the_compass_and_the_tilt()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Other", () => new GameObject("Follower").AddComponent<Control>());
        host.World.Input.Sensors.Sample += (f, dt) => f.SetAttitude(Quaternion.Euler(25f, 80f, -10f));
        host.Start("Other");
        host.RunFor(3f);
        Quaternion r = GameObject.Find("Follower")!.transform.localRotation;
        Assert.True(Quaternion.Angle(Quaternion.Euler(25f, 80f, -10f), r) < 2f, $"{r.eulerAngles}");
    }

    /// <summary>
    /// A zero vector has no direction to take angles from, so the result has to be exactly level
    /// and not NaN.
    /// </summary>
    [Fact]
    public void Tilt_without_gravity_reads_level()
    {
        (float pitch, float roll) = Tilt.FromGravity(Vector3.zero);
        Assert.Equal((0f, 0f), (pitch, roll));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void In_the_interstitial_the_view_turns_to_the_advert_cube_and_the_yaw_starts_again(bool withCube)
    {
        using var host = new HeadlessHost();
        host.World.MakeCurrent();
        host.Scenes.Register("InterstitialScene", () =>
        {
            var rig = new GameObject("VR_Camera");
            new GameObject("VRCamera").transform.SetParent(rig.transform, false);
            rig.AddComponent<GyroCameraController>().enabled = false;
            rig.AddComponent<CardboardHead>();
            rig.AddComponent<VRCamera>().enabled = false;
            if (withCube) new GameObject("AdvrCube").transform.position = new Vector3(3f, 0f, 3f);
        });
        Udoriz.App.Shell.Keys.Sensor.Write(2);
        // Smoothing 1 stops the sensors from moving the view, so a turn seen here can come from
        // nothing but the cube.
        Udoriz.App.Shell.Keys.GyroSmoothness.Write(1f);
        Udoriz.App.Shell.Keys.VRControl.Write(1);
        host.Start("InterstitialScene");
        VRCamera vr = GameObject.Find("VR_Camera")!.GetComponent<VRCamera>()!;
        vr.useAntiDrift = false;
        host.RunFor(0.3f);
        // Marker values planted after start-up and before the turn to the cube, which falls
        // between 0.3 and 0.7 s. With a cube both must be back at 0; without one both must
        // survive.
        vr.rotationY = 25f;
        vr.gyroBias = 1f;
        host.RunFor(0.4f);
        Transform head = GameObject.Find("VR_Camera/VRCamera")!.transform;
        if (withCube)
        {
            // The cube stands at x = 3, z = 3 from a head at the origin, which is a yaw of 45°.
            Assert.Equal(45f, head.eulerAngles.y, 0.5f);
            Assert.Equal((0f, 0f), (vr.rotationY, vr.gyroBias));
        }
        else
        {
            Assert.Equal(0f, Mathf.DeltaAngle(0f, head.eulerAngles.y), 0.5f);
            Assert.Equal((25f, 1f), (vr.rotationY, vr.gyroBias));
        }
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Contains("Exception"));
    }
}
