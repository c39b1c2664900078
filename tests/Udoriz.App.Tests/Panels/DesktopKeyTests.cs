using System.Globalization;
using Udoriz.App.Panels;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Panels;

/// <summary>The desktop keys, each acting through the panel's own controls.</summary>
public sealed class DesktopKeyTests : IDisposable
{
    readonly PanelHarness h = new();

    public void Dispose() => h.Dispose();

    /// <summary>A 100 s video at 50 s, volume 0.8, in a folder of a, b and c.</summary>
    static ControlPanel Playing(PanelHarness h, bool viewer)
    {
        h.H.MediaFile("b.mp4");
        h.H.MediaFile("c.mp4");
        h.Configure = p => { p.Duration = 100_000; p.Position = 0.5f; };
        ControlPanel panel = h.Start("VRHorizontal", viewer);
        h.Host.Step();
        h.Plugin.Calls.Clear();
        h.Plugin.SeeksSent.Clear();
        return panel;
    }

    /// <summary>What a key can change, by name; the table lists what changed.</summary>
    static Dictionary<string, string> Observe(ControlPanel panel, FakeVideoPlayer plugin) => new()
    {
        ["calls"] = string.Join(",", plugin.Calls),
        ["seek"] = string.Join(",", plugin.SeeksSent.Select(f => f.ToString("0.###", CultureInfo.InvariantCulture))),
        ["play"] = panel.play.gameObject.activeSelf ? "shown" : "hidden",
        ["volume"] = panel.volumen.value.ToString("0.##", CultureInfo.InvariantCulture),
        ["rate"] = panel.rateButtonText.text,
        ["file"] = Path.GetFileName(Keys.SelectedFile.Read()),
        ["counter"] = panel.resetCounter.activeSelf ? "shown" : "hidden",
        ["screen"] = Screen.orientation.ToString(),
        ["message"] = panel.message.Shown ?? "",
    };

    /// <summary>
    /// Takes KeyCode names parted by spaces; an unknown name makes Enum.Parse throw. For "Ctrl+R"
    /// the control key is held while R is tapped and let go afterwards, so it does not alter the
    /// keys that follow.
    /// </summary>
    static void Type(PanelHarness h, string keys)
    {
        foreach (string key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (key.StartsWith("Ctrl+"))
            {
                h.Key(KeyCode.LeftControl, true);
                h.Tap(Enum.Parse<KeyCode>(key[5..]));
                h.Key(KeyCode.LeftControl, false);
            }
            else h.Tap(Enum.Parse<KeyCode>(key));
        }
    }

    // What each key changed shows over the picture by its name (the panel up or not); pausing
    // shows the mark that stays while paused.
    public static IEnumerable<object?[]> Presses => PanelHarness.OnBothPanels(
        ["Space", "calls=Pause play=shown message=Paused"],
        ["Space Space", "calls=Pause,Play"],
        ["LeftArrow", "seek=0.4 message=-10 s · 00:40 / 01:40"],
        ["RightArrow", "seek=0.6 message=+10 s · 01:00 / 01:40"],
        ["UpArrow", "volume=0.85 message=Volume 85 %"],
        ["DownArrow DownArrow", "volume=0.7 message=Volume 70 %"],
        ["RightBracket", "calls=SetRate 2 seek=0.497 rate=x2 message=x2"],
        ["LeftBracket LeftBracket", "calls=SetRate 0.5 seek=0.497 rate=x0.5 message=x0.5"],
        ["M", "volume=0 message=Muted"],
        ["M M", "message=Volume 80 %"],
        ["N", "calls=UnLoad file=b.mp4 message=Next · b.mp4"],
        ["P", "calls=UnLoad file=c.mp4 message=Previous · c.mp4"],
        ["R", "counter=shown"],
        ["Ctrl+R", "screen=LandscapeRight"],
        ["S", ""]);

    [Theory]
    [MemberData(nameof(Presses))]
    public void Each_key_does_what_its_control_does(string keys, string changed, bool viewer)
    {
        ControlPanel panel = Playing(h, viewer);
        FakeVideoPlayer plugin = h.Plugin;
        Dictionary<string, string> before = Observe(panel, plugin);
        Type(h, keys);
        Dictionary<string, string> after = Observe(panel, plugin);

        string diff = string.Join(" ", after.Where(kv => before[kv.Key] != kv.Value).Select(kv => kv.Key + "=" + kv.Value));
        Assert.Equal(changed, diff);
    }

    // A pressed control is the event system's selection; its keyboard navigation would press
    // it again on Space or Return, or step a slider on the arrows.
    [Fact]
    public void Keys_do_not_also_act_on_the_last_pressed_control()
    {
        ControlPanel panel = Playing(h, viewer: false);
        h.Touch(panel.menos10s);
        Assert.Equal(new[] { 0.4f }, h.Plugin.SeeksSent);

        h.Tap(KeyCode.Return);
        h.Tap(KeyCode.Space);
        Assert.Equal(new[] { 0.4f }, h.Plugin.SeeksSent);
        Assert.Equal(new[] { "Pause" }, h.Plugin.Calls);

        h.Touch(panel.fov, 0.2f);
        float fov = panel.fov.value;
        h.Tap(KeyCode.RightArrow);
        Assert.Equal(fov, panel.fov.value);
    }

    // The line holds a second, fades, and is gone; the pause mark stays while paused and a key
    // pressed meanwhile shows over it, then gives way to it again.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_message_fades_after_a_second_and_the_pause_mark_stays(bool viewer)
    {
        ControlPanel panel = Playing(h, viewer);
        h.Tap(KeyCode.UpArrow);
        h.Host.RunFor(OnScreenMessage.HoldSeconds - 0.1f);
        Assert.Equal("Volume 85 %", panel.message.Shown);
        h.Host.RunFor(0.2f);
        Assert.InRange(panel.message.group!.alpha, 0.01f, 0.99f);
        h.Host.RunFor(OnScreenMessage.FadeSeconds);
        Assert.Null(panel.message.Shown);

        h.Tap(KeyCode.Space);
        h.Host.RunFor(5f);
        Assert.Equal(OnScreenMessage.PausedText, panel.message.Shown);
        Assert.True(panel.message.pauseIcon!.gameObject.activeSelf);
        h.Tap(KeyCode.DownArrow);
        Assert.Equal("Volume 80 %", panel.message.Shown);
        h.Host.RunFor(OnScreenMessage.HoldSeconds + 0.1f);
        Assert.Equal((OnScreenMessage.PausedText, 1f), (panel.message.Shown, panel.message.group!.alpha));
        h.Tap(KeyCode.Space);
        h.Host.Step(2);
        Assert.Null(panel.message.Shown);
    }

    [Theory]
    [InlineData("+10 s", 14_000, 60_000, "+10 s · 00:14 / 01:00")]
    [InlineData("-10 s", 0, 5_400_000, "-10 s · 0:00:00 / 1:30:00")]
    [InlineData("End", 7_265_000, 7_265_000, "End · 2:01:05 / 2:01:05")]
    public void A_seek_names_the_step_and_where_it_landed(string step, int position, int duration, string text) =>
        Assert.Equal(text, ControlPanel.SeekText(step, position, duration));

    // Over the picture the wheel turns the volume; over a control it is the control's.
    [Fact]
    public void The_wheel_over_the_picture_turns_the_volume()
    {
        ControlPanel panel = Playing(h, viewer: false);
        h.Input.QueuePointerMove(new Vector2(640f, 400f));
        h.Input.QueueScroll(1f);
        h.Host.Step();
        Assert.Equal(0.85f, panel.volumen.value, 3);
        Assert.Equal("Volume 85 %", panel.message.Shown);

        h.Input.QueuePointerMove(PanelHarness.ScreenPoint(panel.settings));
        h.Host.Step();
        h.Input.QueueScroll(-1f);
        h.Host.Step();
        Assert.Equal(0.85f, panel.volumen.value, 3);
    }
}
