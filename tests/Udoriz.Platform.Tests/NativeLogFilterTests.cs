/*
 * Gives NativeLogFilter messages with chosen times in milliseconds and checks which come back as
 * one line and which as null.
 */
using Udoriz.Platform;

namespace Udoriz.Platform.Tests;

public class NativeLogFilterTests
{
    [Fact]
    public void Only_warnings_pass_on_one_line_and_a_repeat_waits_its_turn()
    {
        var f = new NativeLogFilter("libVLC");
        Assert.Null(f.Line(warningOrWorse: false, "avcodec", "using frame thread mode", 0));
        Assert.Equal("libVLC main: The audio device \"default\" could not be used: No such file or directory.",
            f.Line(true, "main", "The audio device \"default\" could not be used:\nNo such file or directory.", 0));
        Assert.Null(f.Line(true, "main", "The audio device \"default\" could not be used:\nNo such file or directory.", 5_000));
        // The same words from another module are not a repeat.
        Assert.NotNull(f.Line(true, "alsa", "The audio device \"default\" could not be used:\nNo such file or directory.", 5_000));
        // The quiet time runs from the line that passed at 0; the repeat held back at 5,000 does
        // not extend it.
        Assert.NotNull(f.Line(true, "main", "The audio device \"default\" could not be used:\nNo such file or directory.", NativeLogFilter.QuietMilliseconds));
        Assert.Null(f.Line(true, "main", "  ", 0));
        Assert.Equal("FFmpeg: no module", new NativeLogFilter("FFmpeg").Line(true, "", "no module", 0));
    }
}
