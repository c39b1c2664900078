/*
 * Feeds VlcLogFilter messages with made-up times and checks which come back as a log line and
 * which as null.
 */
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Vlc;

namespace Udoriz.Platform.Tests.Video;

public class VlcLogFilterTests
{
    [Fact]
    public void Only_warnings_pass_on_one_line_and_a_repeat_waits_its_turn()
    {
        var f = new VlcLogFilter();
        Assert.Null(f.Line(warningOrWorse: false, "avcodec", "using frame thread mode", 0));
        Assert.Equal("libVLC main: The audio device \"default\" could not be used: No such file or directory.",
            f.Line(true, "main", "The audio device \"default\" could not be used:\nNo such file or directory.", 0));
        // The wait applies to the same text from the same module, so "alsa" passes at the same
        // moment.
        Assert.Null(f.Line(true, "main", "The audio device \"default\" could not be used:\nNo such file or directory.", 5_000));
        Assert.NotNull(f.Line(true, "alsa", "The audio device \"default\" could not be used:\nNo such file or directory.", 5_000));
        // The time runs from the line that passed at 0; the repeat held back at 5,000 does not
        // start it again.
        Assert.NotNull(f.Line(true, "main", "The audio device \"default\" could not be used:\nNo such file or directory.", VlcLogFilter.QuietMilliseconds));
        Assert.Null(f.Line(true, "main", "  ", 0));
    }
}
