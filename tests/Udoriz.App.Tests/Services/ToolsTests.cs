/*
 * Tests the frame-rate readout and the screenshot tool, two components on one object that outlives
 * scene changes. The constructor installs that object before the first scene starts and keeps both
 * components in fields, which stay valid after another scene is loaded. The tests either set the
 * components' fields and call them directly, or send keys and pointer events through the input
 * queue and step frames so that they are handled.
 */
using Udoriz.App.Scenes;
using Udoriz.App.Services;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Services;

/// <summary>The frame-rate readout and the store screenshots of the persistent "Tools" object.</summary>
public sealed class ToolsTests : IDisposable
{
    readonly HeadlessHost host = new();
    readonly FPS fps;
    readonly Screenshot shots;

    public ToolsTests()
    {
        host.Scenes.Register("Empty", () => new GameObject("Nothing"));
        host.Scenes.Register("Other", () => new GameObject("Else"));
        GameObject tools = ToolsObject.Install(host.World);
        fps = tools.GetComponent<FPS>()!;
        shots = tools.GetComponent<Screenshot>()!;
        host.Start("Empty");
        host.Step(1);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(60f, 1, "60.0", "green")]
    [InlineData(30f, 1, "30.0", "green")]
    [InlineData(20f, 1, "20.0", "red")]
    [InlineData(10f, 1, "10.0", "yellow")]
    [InlineData(5f, 1, "5.0", "yellow")]
    [InlineData(59.96f, 0, "60", "green")]
    [InlineData(12.5f, 12, "12.5000000000", "red")]   // twelve decimals are shown as ten
    public void The_readout_is_the_intervals_mean_rate_with_its_decimals_and_colour(float rate, int decimals, string text, string colour)
    {
        // The accumulator holds a sum of rates, one per frame: for 60 that is 240 over 4 frames, a
        // mean of 60. Tally must then set both back to zero, or the next interval would include
        // this one.
        fps.nbDecimal = decimals;
        (fps.accum, fps.frames) = (rate * 4, 4);
        fps.Tally();
        Assert.Equal(text, fps.sFPS);
        // Yellow, not red, is the lowest band: 30 is still green, 20 and 12.5 are red, 10 and 5
        // are yellow.
        Assert.Equal(colour switch { "green" => FPS.Good, "red" => FPS.Poor, _ => FPS.Bad }, fps.color);
        Assert.Equal((0f, 0), (fps.accum, fps.frames));
    }

    [Fact]
    public void F3_shows_it_in_every_scene_and_a_press_anywhere_on_it_drags_it()
    {
        Assert.False(fps.Shown);
        Key(KeyCode.F3);
        SceneManager.LoadScene("Other");
        host.Step(40);   // more than half a second at 60 frames a second
        Assert.True(fps.Shown);
        Assert.EndsWith(" FPS", fps.label!.text);

        // Pointers count from the bottom left of the 720-pixel window; the window's rectangle from the top left.
        host.World.Input.QueuePointerButton(0, true, new Vector2(70f, 720f - 50f));
        // Press, move and release each get a frame of their own, so the drag is seen as three
        // separate states.
        host.Step(1);
        host.World.Input.QueuePointerMove(new Vector2(370f, 720f - 250f));
        host.Step(1);
        host.World.Input.QueuePointerButton(0, false, new Vector2(370f, 720f - 250f));
        host.Step(1);
        // The pointer goes from (70, 50) to (370, 250) counted from the top left, a move of (300,
        // 200), which takes the window from (10, 10) to (310, 210).
        Assert.Equal(new Rect(310f, 210f, 75f, 50f), fps.startRect);
        // The same place with y negated, because anchored positions count upwards.
        Assert.Equal(new Vector2(310f, -210f), fps.window!.anchoredPosition);

        Key(KeyCode.F3);
        Assert.False(fps.Shown);
    }

    void Key(KeyCode key)
    {
        // The release needs its own frame, so that pressing the same key again, as with F3 to hide
        // the readout, counts as a new press.
        host.World.Input.QueueKey(key, true);
        host.Step(1);
        host.World.Input.QueueKey(key, false);
        host.Step(1);
    }

    [Fact]
    public void S_saves_each_size_switched_on_named_by_its_size_and_time()
    {
        (shots.x1, shots.x3, shots.folder) = (true, true, "/shots");
        // A fixed clock makes the file names predictable: 9:05:07 becomes 09-05-07.
        shots.now = () => new DateTime(2026, 1, 3, 9, 5, 7);
        Key(KeyCode.S);
        host.Step(3);
        // Headless, the capture is only logged, under the names it would have.
        Assert.True(host.World.Log.Contains("screenshot /shots/1280x720-09-05-07.png not taken"));
        // Three times the 1280x720 window. The multiplier keeps the value of this last capture,
        // and the count of two lines shows that no other size was taken.
        Assert.True(host.World.Log.Contains("screenshot /shots/3840x2160-09-05-07.png not taken"));
        Assert.Equal(3, shots.multiplier);
        Assert.Equal(2, host.World.Log.Lines.Count(l => l.Contains("/shots/")));
    }

    [Fact]
    public void An_s_typed_into_a_text_field_is_a_letter_and_no_screenshot()
    {
        var events = new GameObject("EventSystem").AddComponent<EventSystem>();
        var field = new GameObject("Field", typeof(TextEntry));
        host.Step(1);
        events.SetSelectedGameObject(field);
        shots.folder = "/shots";
        Key(KeyCode.S);
        host.Step(3);
        Assert.DoesNotContain(host.World.Log.Lines, l => l.Contains("/shots/"));

        // The same key with nothing selected must now take a shot, which proves that the selected
        // field held it back before. No size is switched on here, so the test relies on one being
        // on by default.
        events.SetSelectedGameObject(null);
        Key(KeyCode.S);
        host.Step(3);
        Assert.Contains(host.World.Log.Lines, l => l.Contains("/shots/"));
    }
}
