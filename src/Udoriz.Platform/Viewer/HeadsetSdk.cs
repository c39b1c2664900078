using Udoriz.Engine;

namespace Udoriz.Platform.Viewer;

/// <summary>The headset SDK's settings shared by everything that uses it in one world.</summary>
public sealed class HeadsetSettings
{
    public bool useAntiDrift = true;
    public bool useCompassForAntiDrift;
}

/// <summary>
/// The headset SDK as the head tracking uses it: its shared settings, the start that makes and
/// activates its sensor, and the eye and canvas camera set-up, which the viewer rig already does
/// itself.
/// </summary>
public static class HeadsetSdk
{
    public static HeadsetSettings Settings => World.Current.Services.GetOrAdd<HeadsetSettings>();

    /// <summary>Makes the sensor object for this world and activates it.</summary>
    public static HeadsetSensor Start()
    {
        var sensor = new HeadsetSensor();
        sensor.ActivateSensor();
        return sensor;
    }

    /// <summary>The rig's eye cameras already draw one eye each; nothing more to set up.</summary>
    public static void PrepareEyeCameras(Camera? left, Camera? right) { }

    /// <summary>The rig's canvas cameras already draw the panel in each eye; nothing more to set up.</summary>
    public static void PrepareCanvasCamera(Camera? left, Camera? right) { }
}

/// <summary>
/// The headset SDK's sensor: once activated, "getHeadMatrix" gives the head's rotation as 16
/// floats in the SDK's own convention, built from the sensor feed's attitude. Its rows and
/// columns are those of a right-handed frame (z towards the user), so the caller's mapping,
/// which flips every entry that mixes z with x or y, gives back the attitude. In landscape-right
/// the phone sits in the viewer turned half round its screen's normal, and the matrix says so,
/// as a real phone's would.
/// </summary>
public sealed class HeadsetSensor
{
    public bool active { get; private set; }

    public void ActivateSensor()
    {
        active = true;
        World.Current.Services.Set(this);
    }

    public static float[] getHeadMatrix()
    {
        var h = new float[16];
        h[0] = h[5] = h[10] = h[15] = 1f;
        World world = World.Current;
        if (world.Services.Get<HeadsetSensor>() is not { active: true }) return h;

        Quaternion q = world.Input.Sensors.attitude;
        if (world.Screen.orientation == ScreenOrientation.LandscapeRight) q *= Quaternion.Euler(0f, 0f, 180f);
        Matrix4x4 m = Matrix4x4.Rotate(q);
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
                h[4 * r + c] = (r == 2) != (c == 2) ? -m[r, c] : m[r, c];
        return h;
    }
}
