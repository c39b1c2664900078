/*
 * Checks two parsers on plain text: one turns command-line arguments into options, the other turns
 * an input script into timed events. Both report through an out error text, which is empty on
 * success and says what is wrong on failure; the options parser then also returns null. The good
 * cases compare the parsed values, and the bad cases look for a piece of the message. No test here
 * starts the program.
 */
using Udoriz.Cli;
using Udoriz.Engine;

namespace Udoriz.Tests;

public class CommandLineTests
{
    [Fact]
    public void Every_option_is_read()
    {
        // The two ways of giving a value are mixed: as the next argument, and after an equals
        // sign. In "--set=LoopMode=2" only the first equals sign ends the option's name, so
        // "LoopMode=2" arrives whole.
        CommandLineOptions? o = CommandLineOptions.Parse(new[]
        {
            "--scene", "VRHorizontal360", "--set", "FOV=90", "--set=LoopMode=2", "--prefs", "p.json", "--data-dir", "d",
            "--headless", "--fixed-dt", "0.02", "--quit-after=5", "--script", "s.txt", "--state", "out.json",
            "--watch", "CanvasVR/PanelControles", "--watch", "Player", "--log", "l.txt", "-v", "movie file.mp4",
        }, out string error);
        Assert.Equal("", error);
        Assert.NotNull(o);
        Assert.Equal("VRHorizontal360", o!.Scene);
        // A repeated option adds to its list instead of replacing the earlier value, and the list
        // keeps the order of the command line.
        Assert.Equal(new[] { ("FOV", "90"), ("LoopMode", "2") }, o.Sets);
        Assert.Equal((0.02f, 5f), (o.FixedDt!.Value, o.QuitAfter!.Value));
        Assert.Equal(new[] { "CanvasVR/PanelControles", "Player" }, o.Watches);
        Assert.True(o.Headless && o.Verbose);
        Assert.Equal("movie file.mp4", o.FileOrUrl);
        // An empty command line is valid and gives the default scene.
        Assert.Equal("Cookies", CommandLineOptions.Parse(Array.Empty<string>(), out _)!.Scene);
    }

    /// <summary>
    /// A row is the expected piece of the message, then the arguments. "0" fails as not positive,
    /// while "1e-30" is positive and so gets as far as the range 0.0001..10, where it fails as 3600
    /// does. An empty file name counts as a missing one.
    /// </summary>
    [Theory]
    [InlineData("unknown option \"--bogus\"", "--bogus")]
    [InlineData("--scene needs a scene name", "--scene")]
    // A forgotten value never takes the next option for it.
    [InlineData("--scene needs a scene name", "--scene", "--headless")]
    [InlineData("--log needs a file name", "--log", "-v")]
    [InlineData("--set needs KEY=VALUE", "--set", "--quit-after=1")]
    [InlineData("--set needs KEY=VALUE, not \"FOV\"", "--set", "FOV")]
    [InlineData("--fixed-dt takes a positive number of seconds, not \"0\"", "--fixed-dt", "0")]
    [InlineData("--fixed-dt takes a positive number of seconds, not \"0,5\"", "--fixed-dt", "0,5")]
    [InlineData("--quit-after takes a non-negative number of seconds, not \"soon\"", "--quit-after", "soon")]
    [InlineData("--screenshot needs a window", "--headless", "--screenshot", "a.png")]
    [InlineData("only one FILE or URL", "a.mp4", "b.mp4")]
    [InlineData("--headless takes no value, not \"yes\"", "--headless=yes")]
    [InlineData("--fixed-dt takes 0.0001..10 seconds", "--fixed-dt", "1e-30")]
    [InlineData("--fixed-dt takes 0.0001..10 seconds", "--fixed-dt", "3600")]
    [InlineData("--device: compass takes 0 or 1, not \"no\"", "--device", "gyro=1,compass=no")]
    [InlineData("--device: unknown sensor \"gps\" (gyro, compass)", "--device=gps=1")]
    [InlineData("--device needs gyro=0|1,compass=0|1", "--device")]
    [InlineData("--config needs a file name", "--config", "")]
    public void Bad_command_lines_say_what_is_wrong(string message, params string[] args)
    {
        Assert.Null(CommandLineOptions.Parse(args, out string error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void The_config_file_and_device_profile_are_read()
    {
        // A profile may name one sensor and leave out the other, and it is kept as the text that
        // was given.
        CommandLineOptions o = CommandLineOptions.Parse(new[] { "--config", "c.json", "--device=compass=0" }, out _)!;
        Assert.Equal(("c.json", "compass=0"), (o.ConfigPath, o.Device));
    }

    [Fact]
    public void Script_lines_become_timed_events_in_order()
    {
        List<ScriptEvent> events = InputScript.Parse("""
            # comment
            2.5 key down Back
            0.5 pointer down 100 200
            0.5 pointer up 100 200
            1 click CanvasVR/PanelControles/Play
            3 attitude 90 -10 0
            4 key up space
            5 screenshot out dir/shot.png
            6 type  http://host/a  b.mp4
            """, out string error);
        Assert.Equal("", error);
        Assert.Equal(new ScriptEvent[]
        {
            new PointerEvent(0.5f, 3, 100, 200, true), new PointerEvent(0.5f, 4, 100, 200, false),
            new ClickEvent(1f, 5, "CanvasVR/PanelControles/Play"), new KeyEvent(2.5f, 2, KeyCode.Escape, true),
            new AttitudeEvent(3f, 6, 90, -10, 0), new KeyEvent(4f, 7, KeyCode.Space, false),
            new ScreenshotEvent(5f, 8, "out dir/shot.png"), new TypeEvent(6f, 9, "http://host/a  b.mp4"),
        }, events);
    }

    /// <summary>
    /// Enum parsing in .NET accepts numbers and comma-separated lists, so "65" and "Backspace,Tab"
    /// make sure that a key is given by one known name.
    /// </summary>
    [Theory]
    [InlineData("soon key down A", "starts with its time")]
    [InlineData("1 key down Hyper", "unknown key \"Hyper\"")]
    [InlineData("1 key sideways A", "expected key down|up")]
    [InlineData("1 pointer down 10", "expected key down|up")]
    [InlineData("1 attitude 1 2 x", "attitude needs yaw, pitch and roll")]
    [InlineData("-1 key down A", "starts with its time")]
    [InlineData("1 key down 65", "unknown key \"65\"")]
    [InlineData("1 key down Backspace,Tab", "unknown key \"Backspace,Tab\"")]
    public void Bad_script_lines_name_their_line(string line, string message)
    {
        // A good line goes first, so the number 2 in the message must come from counting.
        InputScript.Parse("0 key down A\n" + line, out string error);
        Assert.StartsWith("script line 2:", error);
        Assert.Contains(message, error);
    }
}
