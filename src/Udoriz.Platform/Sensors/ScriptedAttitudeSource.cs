using Udoriz.Engine;

namespace Udoriz.Platform.Sensors;

/// <summary>
/// An attitude set from outside (the command line's script, a test) that holds until the next
/// one. Setting it makes it the world's source, so the mouse and keys no longer turn the head
/// underneath it.
/// </summary>
public sealed class ScriptedAttitudeSource : IAttitudeSource
{
    Quaternion held = Quaternion.identity;

    public Quaternion? Sample(InputState input, float dt) => held;

    /// <summary>Holds the head at this yaw, pitch and roll in degrees from the next frame on.</summary>
    public static ScriptedAttitudeSource Hold(World world, float yaw, float pitch, float roll)
    {
        ScriptedAttitudeSource source = world.Services.GetOrAdd<ScriptedAttitudeSource>();
        source.held = Quaternion.Euler(pitch, yaw, roll);
        world.Input.AttitudeSource = source;
        return source;
    }
}
