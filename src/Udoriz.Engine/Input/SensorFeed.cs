namespace Udoriz.Engine;

/// <summary>
/// The phone's motion sensors as the app sees them: attitude, acceleration (in g, device frame)
/// and compass heading, plus which sensors the device has. An attitude source writes it each frame.
/// </summary>
public sealed class SensorFeed
{
    public bool HasGyroscope { get; set; } = true;
    public bool HasCompass { get; set; } = true;
    public bool HasAccelerometer { get; set; } = true;

    public bool gyroEnabled { get; set; }
    public bool compassEnabled { get; set; }
    public Quaternion attitude { get; set; } = Quaternion.identity;
    /// <summary>Radians per second about the device's axes.</summary>
    public Vector3 rotationRate { get; set; }
    public Vector3 acceleration { get; set; } = new(0f, -1f, 0f);
    public float compassHeading { get; set; }

    /// <summary>Called once per frame before the updates; attitude sources hook in here.</summary>
    public event Action<SensorFeed, float>? Sample;

    float frameTime;

    /// <summary>
    /// Sets the attitude (the head's rotation in scene coordinates: x right, y up, z forward) and
    /// what a phone in a viewer would read with it. The phone's frame is right-handed with z out
    /// of the screen towards the eyes, so it is the head's frame with z reversed: gravity is the
    /// head-frame down with its z negated. The heading is the yaw, growing clockwise seen from
    /// above as a compass's does. The rotation rate is the turn since the last attitude of this
    /// frame step, in that same device frame.
    /// </summary>
    public void SetAttitude(Quaternion q)
    {
        q = q.normalized;
        Quaternion previous = attitude;
        attitude = q;
        Vector3 down = Quaternion.Inverse(q) * new Vector3(0f, -1f, 0f);
        acceleration = new Vector3(down.x, down.y, -down.z);
        compassHeading = q.eulerAngles.y;
        rotationRate = frameTime > 0f ? DeviceRate(previous, q, frameTime) : Vector3.zero;
    }

    /// <summary>
    /// The turn from <paramref name="from"/> to <paramref name="to"/> in the head's own frame as
    /// axis times angle per second; reversing z turns it into the device frame, and as a turn's
    /// axis is reflected with its sense reversed, x and y change sign there instead.
    /// </summary>
    static Vector3 DeviceRate(Quaternion from, Quaternion to, float dt)
    {
        Quaternion step = Quaternion.Inverse(from) * to;
        if (step.w < 0f) step = new Quaternion(-step.x, -step.y, -step.z, -step.w);
        step.ToAngleAxis(out float angle, out Vector3 axis);
        if (angle < 1e-4f) return Vector3.zero;
        Vector3 w = axis * (angle * Mathf.Deg2Rad / dt);
        return new Vector3(-w.x, -w.y, w.z);
    }

    internal void Tick(float dt)
    {
        frameTime = dt;
        Sample?.Invoke(this, dt);
    }
}
