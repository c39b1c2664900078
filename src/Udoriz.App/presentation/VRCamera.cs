using System.Collections;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Viewer;

namespace Udoriz.App.Presentation;

/// <summary>
/// Head tracking that works the rotation out itself: from the headset SDK's head matrix with a
/// running estimate of the gyroscope's yaw drift taken off, from the compass and the tilt, or
/// from the tilt alone, where rolling the head turns the view. It turns the child "VRCamera"
/// (else its own object) and shares the still-head behaviour of <see cref="CardboardHead"/>.
/// </summary>
public class VRCamera : HeadTracking
{
    public const int BiasSamples = 128;
    /// <summary>Yaw acceleration (degrees per second squared) above which the head is turning, not drifting.</summary>
    public const float TurningAccel = 0.2f;

    public Quaternion rotation = Quaternion.identity;
    public float rotationY, oldRotationY, oldDeltaRotation;
    public float gyroYaccel, gyroBiasPause, meanDeltaGyroY;
    /// <summary>Degrees per second of yaw the gyroscope adds on its own.</summary>
    public float gyroBias;
    public float[] gyroBiasArray = new float[BiasSamples];
    public int numInGyroBiasArray;
    public float initCompassHeading;
    public float rotationYa;
    public Transform vrCameraLocal = null!;
    public bool useAntiDrift = true;
    public bool useCompassForAntiDrift;
    public bool noGyro;
    public HeadsetSensor? sensor;

    protected override void Start()
    {
        vrCameraLocal = transform.Find("VRCamera") ?? transform;
        gyroSmoothness = Keys.GyroSmoothness.Read();
        staticScene = Mode.Static;
        FindLockBar();
        if (!ChooseCanvas())
        {
            enabled = false;
            return;
        }
        trackingSensor = Keys.Sensor.Read();
        if (trackingSensor == 0)
        {
            if (SystemInfo.supportsGyroscope)
            {
                Input.gyro.enabled = true;
                trackingSensor = 1;
            }
            else trackingSensor = HasCompass() ? 2 : 3;
        }
        if (trackingSensor is >= 0 and <= 3) StartCoroutine(ResetRoutine());
        Initialise();
        init = true;
    }

    void Initialise()
    {
        lockSensorMultiplier = Keys.StaticLockSensor.Read();
        HeadsetSdk.Settings.useAntiDrift = useAntiDrift;
        HeadsetSdk.Settings.useCompassForAntiDrift = useCompassForAntiDrift;
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        noGyro = !SystemInfo.supportsGyroscope;
        sensor = HeadsetSdk.Start();
        gyroBiasArray = new float[BiasSamples];
        if (trackingSensor == 2 || useCompassForAntiDrift)
        {
            EnableCompass(true);
            Invoke(InitCompassHeading, 0.1f);
        }
        InvokeRepeating(UpdateGyroBias, 0.1f, 0.2f);
        HeadsetSdk.PrepareEyeCameras(Eye("LCamera"), Eye("RCamera"));
        HeadsetSdk.PrepareCanvasCamera(Eye("LCamera/LCameraVR"), Eye("RCamera/RCameraVR"));
        if (trackingSensor == 1) Invoke(SensorCalibration, 0.1f);
    }

    Camera? Eye(string path) => vrCameraLocal.Find(path)?.GetComponent<Camera>();

    public IEnumerator ResetRoutine()
    {
        if (Interstitial)
        {
            yield return new WaitForSeconds(0.5f);
            if (GameObject.Find("AdvrCube") is not { } cube) yield break;
            vrCameraLocal.LookAt(cube.transform);
            rotationY = 0f;
            gyroBias = 0f;
            rotation = vrCameraLocal.localRotation;
            yield break;
        }
        yield return new WaitForSeconds(0.2f);
        ResetPanel();
    }

    public void EnableCompass(bool on) => Input.compass.enabled = on;

    /// <summary>From now on the compass reads the current yaw as its zero.</summary>
    public void InitCompassHeading() => initCompassHeading = Input.compass.trueHeading - rotationY;

    /// <summary>Turns the rig so the view's starting yaw is straight ahead.</summary>
    public void SensorCalibration() => transform.localRotation = Quaternion.Euler(0f, -vrCameraLocal.localEulerAngles.y, 0f);

    void UpdateGyroBias()
    {
        if (!useAntiDrift) return;
        float sum = 0f;
        foreach (float v in gyroBiasArray) sum += v;
        gyroBias = sum / gyroBiasArray.Length;
    }

    protected override void LateUpdate()
    {
        if (!init) return;
        float dt = Time.deltaTime;
        switch (trackingSensor)
        {
            case 1: GyroStep(dt); break;
            case 2: TiltStep(Input.compass.trueHeading - initCompassHeading, dt); break;
            case 3:
                float ax = Input.acceleration.x;
                if (MathF.Abs(ax) > 0.1f) rotationYa += 2f * ax;
                TiltStep(rotationYa, dt);
                break;
        }
        MoveCamera();
    }

    /// <summary>The head matrix in the SDK's convention, as a rotation in scene coordinates.</summary>
    public static Quaternion HeadRotation(float[] h)
    {
        Matrix4x4 m = default;
        m.SetColumn(0, new Vector4(h[0], h[4], -h[8], h[12]));
        m.SetColumn(1, new Vector4(h[1], h[5], -h[9], h[13]));
        m.SetColumn(2, new Vector4(-h[2], -h[6], h[10], h[14]));
        m.SetColumn(3, new Vector4(h[3], h[7], h[11], h[15]));
        return m.rotation;
    }

    void GyroStep(float dt)
    {
        rotation = HeadRotation(HeadsetSensor.getHeadMatrix());
        float yaw = rotation.eulerAngles.y;
        float d = Wrap180(yaw - oldRotationY);
        float now = Time.time;
        // A frame that takes no time (a paused clock) says nothing about rates.
        if (dt > 0f) gyroYaccel += ((d - oldDeltaRotation) / dt - gyroYaccel) * Mathf.Clamp(dt, 0f, 1f);
        oldDeltaRotation = d;
        oldRotationY = yaw;

        if (MathF.Abs(gyroYaccel) > TurningAccel) gyroBiasPause = now + 1f;
        if (now > gyroBiasPause && dt > 0f)
        {
            meanDeltaGyroY += (d / dt - meanDeltaGyroY) * Mathf.Clamp(10f * dt, 0f, 1f);
            gyroBiasArray[numInGyroBiasArray] = meanDeltaGyroY;
            numInGyroBiasArray = (numInGyroBiasArray + 1) % gyroBiasArray.Length;
        }
        rotationY = Wrap180(rotationY + d - gyroBias * dt);

        if (useCompassForAntiDrift)
        {
            float e = Wrap180(rotationY - (Input.compass.trueHeading - initCompassHeading));
            float gain = now > gyroBiasPause - 0.7f ? 1.5f : 0.2f;
            rotationY -= e * dt * gain;
        }

        Vector3 euler = rotation.eulerAngles;
        rotation = Screen.orientation == ScreenOrientation.LandscapeLeft
            ? Quaternion.Euler(euler.x, rotationY, euler.z)
            : Quaternion.Euler(0f, 0f, 180f) * Quaternion.Euler(-euler.x, -rotationY, euler.z);
    }

    void TiltStep(float yaw, float dt) => rotation = Tilt.Follow(rotation, Input.acceleration, yaw, dt);

    /// <summary>The still-head test and the smoothed turn of the head.</summary>
    public void MoveCamera()
    {
        if (!Interstitial || staticScene) StillHeadTest(rotation, Time.deltaTime);
        oldRot = rotation;
        if (trackRotation) vrCameraLocal.localRotation = Quaternion.Slerp(vrCameraLocal.localRotation, rotation, 1f - gyroSmoothness);
    }

    static float Wrap180(float degrees) => Mathf.DeltaAngle(0f, degrees);
}
