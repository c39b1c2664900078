using Udoriz.Engine;

namespace Udoriz.Platform.Viewer;

/// <summary>
/// The viewer kit's gyro camera controller: keeps a transform turned as the phone is, in scene
/// coordinates, from the sensor feed's attitude. The first attitude it sees is turned about the
/// vertical so that its yaw is the head's yaw at that moment: whatever way the user faces when
/// tracking starts is straight ahead. It starts disabled; head tracking enables it.
/// </summary>
public class GyroCameraController : Behaviour
{
    /// <summary>The transform the head reads; a root object of its own, so nothing it drives turns it.</summary>
    public Transform attitude = null!;
    bool calibrated;
    Quaternion yawOffset = Quaternion.identity;

    protected override void Awake()
    {
        var holder = new GameObject(gameObject.name + "GyroAttitude");
        attitude = holder.transform;
    }

    protected override void OnEnable() => calibrated = false;

    // Added before the head's tracking component, so its update runs first and the head reads this frame's attitude.
    protected override void Update() => Track();

    /// <summary>Takes the feed's current attitude; the first after enabling sets the yaw offset.</summary>
    public void Track()
    {
        Quaternion phone = Input.gyro.attitude;
        if (!calibrated)
        {
            float headYaw = transform.rotation.eulerAngles.y;
            yawOffset = Quaternion.Euler(0f, headYaw - phone.eulerAngles.y, 0f);
            calibrated = true;
        }
        attitude.rotation = yawOffset * phone;
    }

    protected override void OnDestroy()
    {
        if (attitude is not null) GameObject.Destroy(attitude.gameObject);
    }
}
