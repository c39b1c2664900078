using Udoriz.App.Panels;
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;
using Udoriz.Platform.Viewer;

namespace Udoriz.App.Tests.Presentation;

/// <summary>
/// A playback scene of the app on a headless host whose phone holds whatever attitude the test
/// gives it: the feed takes <see cref="Attitude"/> (or <see cref="Follow"/>'s answer) every frame,
/// with the gravity and heading that go with it.
/// </summary>
public sealed class HeadScene : IDisposable
{
    public readonly PlayerHarness H = new(appScenes: true);
    public Quaternion Attitude = Quaternion.identity;
    /// <summary>The attitude at each moment of the run, instead of a held one.</summary>
    public Func<float, Quaternion>? Follow;

    public HeadScene(bool gyroscope = true, bool compass = true)
    {
        SensorFeed feed = H.World.Input.Sensors;
        feed.HasGyroscope = gyroscope;
        feed.HasCompass = compass;
        feed.Sample += (f, dt) => f.SetAttitude(Follow?.Invoke(H.World.Time.time) ?? Attitude);
    }

    public HeadlessHost Host => H.Host;

    /// <summary>Loads the scene with "VRControl" and these preferences; nothing has run yet.</summary>
    public void Load(string scene, int vrControl = 1, params string[] prefs) => H.Load(scene, () =>
    {
        Keys.VRControl.Write(vrControl);
        PlayerHarness.Store(prefs);
    });

    public GameObject Rig => H.Object("VR_Camera");
    public CardboardHead Cardboard => Rig.GetComponent<CardboardHead>()!;
    public VRCamera Vr => Rig.GetComponent<VRCamera>()!;
    public GyroCameraController Kit => Rig.GetComponent<GyroCameraController>()!;
    public HeadTracking Tracking => Cardboard.enabled ? Cardboard : Vr;
    public UIVR Viewer => H.Object("CanvasVR").GetComponent<UIVR>()!;
    public Slider LockBar => H.Object("CanvasVR").transform.Find("LockView")!.GetComponent<Slider>()!;

    /// <summary>Where the left eye looks.</summary>
    public Quaternion View => H.Eye("L").transform.rotation;

    public float Now => H.World.Time.time;

    public void Run(float seconds) => Host.RunFor(seconds);

    /// <summary>Runs until <paramref name="t"/> seconds of engine time.</summary>
    public void RunTo(float t) => Host.RunFor(t - Now);

    /// <summary>Turns the head at once and lets one frame see it.</summary>
    public void Turn(float pitch, float yaw, float roll)
    {
        Attitude = Quaternion.Euler(pitch, yaw, roll);
        Host.Step();
    }

    public void Dispose() => H.Dispose();
}
