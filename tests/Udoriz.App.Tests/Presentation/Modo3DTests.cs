/*
 * Checks a Modo3D component inside a loaded scene. The constructor sets the frame time and loads
 * the scene, and the test framework makes a new instance for each test, so no step or slider value
 * carries over. One test steps frames and records when the right screen changes; the other moves
 * the sliders and reads the time step and the overlay materials with no frame in between.
 */
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Presentation;

/// <summary>The effects scene's 3D mode: the right screen blinks at the fixed step, the sliders set the step and the stripes.</summary>
public sealed class Modo3DTests : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);

    public Modo3DTests()
    {
        // Six frames of 0.04 s make one step of 0.24 s, so the switches fall evenly on frames; a
        // frame time that does not divide the step would push the gaps past the 1 ms tolerance.
        h.Host.FrameTime = 0.04f;
        h.Load("NormalNoVREffects", () => Keys.PlayingMode.Write(7));
    }

    public void Dispose() => h.Dispose();

    Modo3D Modo => EngineObject.FindObjectOfType<Modo3D>()!;

    [Fact]
    public void The_right_screen_is_shown_every_second_step_of_a_quarter_second()
    {
        GameObject right = Modo.pantallaR!, left = Modo.pantallaL!;
        var changes = new List<(float time, bool shown)>();
        bool last = right.activeSelf;
        for (int frame = 0; frame < 75; frame++)
        {
            h.Host.Step(1);
            if (right.activeSelf != last) changes.Add((h.World.Time.time, last = right.activeSelf));
            Assert.True(left.activeSelf);
        }

        Assert.Equal(0.24f, h.World.Time.fixedDeltaTime);
        // 75 frames of 0.04 s last 3 s, and 3 / 0.24 = 12.5 steps.
        Assert.InRange(changes.Count, 11, 13);
        for (int i = 1; i < changes.Count; i++)
        {
            Assert.NotEqual(changes[i - 1].shown, changes[i].shown);
            Assert.InRange(changes[i].time - changes[i - 1].time, 0.239f, 0.241f);
        }
    }

    [Fact]
    public void The_sliders_set_the_step_in_milliseconds_and_the_stripe_count_of_both_overlays()
    {
        h.Host.Step(1);
        Modo3D modo = Modo;
        Material left = modo.rayasL!.GetComponent<MeshRenderer>()!.sharedMaterial!, right = modo.rayasR!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        // Read before the sliders move, so the comparison below shows that a new stripe count
        // leaves the offset alone.
        Vector2 rightOffset = right.mainTextureOffset;

        modo.timeStep!.value = 100f;
        Assert.Equal(0.1f, h.World.Time.fixedDeltaTime, 6);
        modo.timeStep.value = 16f;
        Assert.Equal(0.016f, h.World.Time.fixedDeltaTime, 6);
        modo.rayas!.value = 50f;
        Assert.Equal((new Vector2(50f, 1f), new Vector2(50f, 1f)), (left.mainTextureScale, right.mainTextureScale));
        // The right stripes still fill the left ones' gaps.
        Assert.Equal(rightOffset, right.mainTextureOffset);
        Assert.NotEqual(left.mainTextureOffset, right.mainTextureOffset);
        Assert.Same(modo.materialL, left);
    }
}
