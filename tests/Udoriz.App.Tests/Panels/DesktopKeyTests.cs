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
    };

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

    public static IEnumerable<object?[]> Presses => PanelHarness.OnBothPanels(
        ["Space", "calls=Pause play=shown"],
        ["Space Space", "calls=Pause,Play"],
        ["LeftArrow", "seek=0.4"],
        ["RightArrow", "seek=0.6"],
        ["UpArrow", "volume=0.85"],
        ["DownArrow DownArrow", "volume=0.7"],
        ["RightBracket", "calls=SetRate 2 seek=0.497 rate=x2"],
        ["LeftBracket LeftBracket", "calls=SetRate 0.5 seek=0.497 rate=x0.5"],
        ["M", "volume=0"],
        ["M M", ""],
        ["N", "calls=UnLoad file=b.mp4"],
        ["P", "calls=UnLoad file=c.mp4"],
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
}
