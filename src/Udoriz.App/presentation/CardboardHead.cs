using System.Collections;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Viewer;

namespace Udoriz.App.Presentation;

/// <summary>
/// Turns the head with the phone's attitude from the viewer kit's gyro controller, smoothed.
/// At creation it decides whether it is the scene's tracking at all: compass or accelerometer
/// tracking, a phone without a gyroscope and anti-drift hand over to <see cref="VRCamera"/>.
/// </summary>
public class CardboardHead : HeadTracking
{
    /// <summary>Where the head stands from its frame of reference when its position is tracked.</summary>
    public static readonly Vector3 HeadOffset = new(1f, 1f, 1f);

    public bool trackPosition = true;
    /// <summary>The frame of reference; none is the head's parent.</summary>
    public Transform? target;
    public bool updateEarly = true;
    public event Action<GameObject>? OnHeadUpdated;
    public GyroCameraController? gyroCameraController;
    public bool updated;

    protected override void Awake()
    {
        gyroSmoothness = Keys.GyroSmoothness.Read();
        lockSensorMultiplier = Keys.StaticLockSensor.Read();
        FindLockBar();
        staticScene = Mode.Static || Mode.NoVR;
        if (!ChooseCanvas())
        {
            // No head tracking in a static or no-viewer scene with the flat panel.
            enabled = false;
            return;
        }
        gyroCameraController = GetComponent<GyroCameraController>();
        trackingSensor = Keys.Sensor.Read();
        switch (trackingSensor)
        {
            case 0 when SystemInfo.supportsGyroscope:
            case 1:
                trackingSensor = 1;
                if (Keys.AntiDrift.Read() != 0)
                {
                    UseVRCamera();
                    break;
                }
                if (gyroCameraController is not null) gyroCameraController.enabled = true;
                Input.gyro.enabled = true;
                Reset();
                break;
            case 0:
                trackingSensor = HasCompass() ? 2 : 3;
                UseVRCamera();
                break;
            case 2:
            case 3:
                UseVRCamera();
                break;
        }
    }

    void UseVRCamera()
    {
        if (GetComponent<VRCamera>() is { } vrCamera) vrCamera.enabled = true;
        else Debug.LogError("CardboardHead: no VRCamera on \"" + name + "\"");
        enabled = false;
    }

    /// <summary>The start-up reset: once the scene has settled, the panel faces the head and tracking takes over.</summary>
    public void Reset() => StartCoroutine(ResetRoutine());

    IEnumerator ResetRoutine()
    {
        yield return new WaitForSeconds(0.2f);
        ResetPanel();
        oldRot = Attitude();
        init = true;
    }

    protected override void Update()
    {
        updated = false;
        if (updateEarly) UpdateHead();
    }

    protected override void LateUpdate()
    {
        if (init) UpdateHead();
    }

    Quaternion Attitude() => gyroCameraController?.attitude?.rotation ?? Quaternion.identity;

    /// <summary>One head update; a second call in the same frame does nothing.</summary>
    public void UpdateHead()
    {
        if (updated) return;
        updated = true;
        Quaternion a = Attitude();
        // Turned over in landscape-right, the phone sees the room from the other side.
        Quaternion b = Screen.orientation == ScreenOrientation.LandscapeRight ? Quaternion.Euler(0f, 180f, 0f) * a : a;
        StillHeadTest(b, Time.deltaTime);
        oldRot = b;
        if (trackRotation)
        {
            if (target is null) transform.localRotation = Quaternion.Slerp(transform.localRotation, a, 1f - gyroSmoothness);
            else transform.rotation = target.rotation * a;
        }
        if (trackPosition)
        {
            if (target is null) transform.localPosition = HeadOffset;
            else transform.position = target.position + target.rotation * HeadOffset;
        }
        OnHeadUpdated?.Invoke(gameObject);
    }

    /// <summary>The ray the head looks along, after this frame's update.</summary>
    public Ray Gaze
    {
        get
        {
            UpdateHead();
            return new Ray(transform.position, transform.forward);
        }
    }
}
