/*
 * Checks how queued key and pointer events turn into per-frame down, held and up states. Events
 * are queued first and only show once BeginFrame has run, so the tests alternate the two and
 * collect one string a frame through Frame. Several events for one key inside a frame are not
 * merged: they are spread over the following frames, which the expected sequences spell out.
 */
using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Input;

public class InputStateTests
{
    static string Frame(InputState i, KeyCode k) =>
        $"{(i.GetKeyDown(k) ? "down " : "")}{(i.GetKey(k) ? "held " : "")}{(i.GetKeyUp(k) ? "up" : "")}".Trim();

    [Fact]
    public void Pressed_and_released_are_the_frames_a_key_goes_down_and_up()
    {
        var input = new InputState();
        var seen = new List<string>();
        input.QueueKey(KeyCode.Escape, true);
        input.BeginFrame(); seen.Add(Frame(input, KeyCode.Escape));
        input.BeginFrame(); seen.Add(Frame(input, KeyCode.Escape));
        input.QueueKey(KeyCode.Escape, false);
        input.BeginFrame(); seen.Add(Frame(input, KeyCode.Escape));
        input.BeginFrame(); seen.Add(Frame(input, KeyCode.Escape));
        Assert.Equal(new[] { "down held", "held", "up", "" }, seen);
    }

    [Fact]
    public void A_tap_within_one_frame_is_still_a_press_then_a_release()
    {
        var input = new InputState();
        var seen = new List<string>();
        input.QueuePointerButton(0, true, new Vector2(10, 20));
        input.QueuePointerButton(0, false, new Vector2(10, 20));
        for (int f = 0; f < 3; f++) { input.BeginFrame(); seen.Add(Frame(input, KeyCode.Mouse0)); }
        Assert.Equal(new[] { "down held", "up", "" }, seen);
        Assert.Equal(new Vector3(10, 20, 0), input.mousePosition);
    }

    [Fact]
    public void Press_release_press_within_one_frame_ends_held_and_out_of_range_input_is_ignored()
    {
        var input = new InputState();
        var seen = new List<string>();
        // Three changes need three frames: down held, then up, then down held again. The fourth
        // frame has no change left and reads plain held.
        input.QueueKey(KeyCode.Space, true);
        input.QueueKey(KeyCode.Space, false);
        input.QueueKey(KeyCode.Space, true);
        input.QueueKey((KeyCode)5000, true);
        input.QueuePointerButton(7, true, Vector2.zero);
        for (int f = 0; f < 4; f++) { input.BeginFrame(); seen.Add(Frame(input, KeyCode.Space)); }
        Assert.Equal(new[] { "down held", "up", "down held", "held" }, seen);
        // Code 5000 and button 7 must read as not held, without throwing.
        Assert.False(input.GetKey((KeyCode)5000) || input.GetMouseButton(7));
    }
}
