using Udoriz.Engine;

namespace Udoriz.Engine.Tests.Core;

public class EngineLogTests
{
    // A log file that stops taking lines (a full disk; /dev/full takes none) is given up once:
    // the run goes on, nothing throws at its end, and the lines stay in memory for the state.
    [Fact]
    public void A_log_file_that_cannot_be_written_is_given_up_and_the_run_goes_on()
    {
        var log = new EngineLog();
        log.OpenFile("/dev/full");
        for (int i = 0; i < 3; i++) log.Info($"line {i}");
        log.Dispose();
        Assert.Equal(new[] { "line 0", "line 1", "line 2" }, log.Lines);
    }
}
