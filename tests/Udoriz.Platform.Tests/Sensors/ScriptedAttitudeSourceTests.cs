using Udoriz.Engine;
using Udoriz.Platform.Sensors;

namespace Udoriz.Platform.Tests.Sensors;

public class ScriptedAttitudeSourceTests
{
    [Fact]
    public void A_held_attitude_takes_over_from_the_keys_and_lasts_until_the_next()
    {
        using var host = new HeadlessHost();
        host.Scenes.Register("Empty", () => { });
        host.Start("Empty");
        InputState input = host.World.Input;
        input.AttitudeSource = new DesktopAttitudeSource();
        input.QueueKey(KeyCode.L, true); // held through the whole test
        host.RunFor(0.5f);
        Assert.Equal(45f, input.Sensors.attitude.eulerAngles.y, 1);

        ScriptedAttitudeSource.Hold(host.World, yaw: 90f, pitch: -10f, roll: 5f);
        host.RunFor(1f);
        Vector3 e = input.Sensors.attitude.eulerAngles;
        Assert.Equal((90f, 350f, 5f), (MathF.Round(e.y, 2), MathF.Round(e.x, 2), MathF.Round(e.z, 2)));

        ScriptedAttitudeSource.Hold(host.World, yaw: -30f, pitch: 0f, roll: 0f);
        host.Step();
        Assert.Equal(330f, input.Sensors.attitude.eulerAngles.y, 2);
    }
}
