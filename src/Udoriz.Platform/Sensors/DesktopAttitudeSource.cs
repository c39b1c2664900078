using Udoriz.Engine;

namespace Udoriz.Platform.Sensors;

/// <summary>
/// The head turned with the mouse and keyboard, as a phone in a viewer would turn it: a drag
/// with the right button held looks the way the mouse goes, J/L turn left and right, I/K look up
/// and down, U/O tilt the head left and right. Keys turn at a steady speed in real seconds, so
/// the same hold turns as far at any frame rate.
/// </summary>
public sealed class DesktopAttitudeSource : IAttitudeSource
{
    public const float DegreesPerPixel = 0.2f;
    public const float DegreesPerSecond = 90f;
    /// <summary>Short of straight up or down, where yaw would lose its meaning.</summary>
    public const float MaxPitch = 89f;

    Vector3 lastPointer;

    /// <summary>Degrees; positive yaw looks right, positive pitch looks down, positive roll tilts the head left.</summary>
    public float yaw { get; private set; }
    public float pitch { get; private set; }
    public float roll { get; private set; }

    public Quaternion? Sample(InputState input, float dt)
    {
        Vector3 pointer = input.mousePosition;
        if (input.GetMouseButton(1))
        {
            // The press itself moves nothing: the pointer may have jumped there from anywhere.
            if (!input.GetMouseButtonDown(1))
            {
                yaw += (pointer.x - lastPointer.x) * DegreesPerPixel;
                pitch -= (pointer.y - lastPointer.y) * DegreesPerPixel; // pointer y grows upwards
            }
            lastPointer = pointer;
        }
        float step = DegreesPerSecond * dt;
        yaw += Axis(input, KeyCode.L, KeyCode.J) * step;
        pitch += Axis(input, KeyCode.K, KeyCode.I) * step;
        roll += Axis(input, KeyCode.U, KeyCode.O) * step;
        pitch = Mathf.Clamp(pitch, -MaxPitch, MaxPitch);
        yaw = Wrap(yaw);
        roll = Wrap(roll);
        return Quaternion.Euler(pitch, yaw, roll);
    }

    static float Axis(InputState input, KeyCode plus, KeyCode minus) =>
        (input.GetKey(plus) ? 1f : 0f) - (input.GetKey(minus) ? 1f : 0f);

    static float Wrap(float degrees) => degrees - 360f * MathF.Floor((degrees + 180f) / 360f);
}
