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
    public Vector3 rotationRate { get; set; }
    public Vector3 acceleration { get; set; } = new(0f, -1f, 0f);
    public float compassHeading { get; set; }

    /// <summary>Called once per frame before the updates; attitude sources hook in here.</summary>
    public event Action<SensorFeed, float>? Sample;

    /// <summary>
    /// Sets the attitude and what a phone's other sensors would read in it: gravity in the
    /// device frame and the compass heading.
    /// </summary>
    public void SetAttitude(Quaternion q)
    {
        attitude = q;
        acceleration = Quaternion.Inverse(q) * new Vector3(0f, -1f, 0f);
        float yaw = q.eulerAngles.y;
        compassHeading = yaw;
    }

    internal void Tick(float dt) => Sample?.Invoke(this, dt);
}
