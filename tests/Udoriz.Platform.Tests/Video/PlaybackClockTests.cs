/*
 * Replays tables of readings against PlaybackClock, which fills in the time between the coarse
 * steps libVLC reports. The wall time is passed in as a tick count, so no test has to wait and the
 * results are exact.
 */
using System.Diagnostics;
using Udoriz.Platform;
using Udoriz.Platform.Video;
using Udoriz.Engines.Vlc;

namespace Udoriz.Platform.Tests.Video;

/// <summary>libVLC's stepped time, run on between steps.</summary>
public class PlaybackClockTests
{
    static long Ticks(double ms) => (long)(ms * Stopwatch.Frequency / 1000.0);

    // Each step: wall time (ms), libVLC's reported time, playing, rate → the clock's reading.
    public static TheoryData<string, (double wall, long reported, bool playing, float rate, long expected)[]> Cases => new()
    {
        { "runs on between steps", [(0, 1000, true, 1f, 1000), (100, 1000, true, 1f, 1100), (250, 1000, true, 1f, 1250)] },
        { "a new step takes over", [(0, 1000, true, 1f, 1000), (200, 1000, true, 1f, 1200), (280, 1280, true, 1f, 1280)] },
        { "at the playing rate", [(0, 0, true, 2f, 0), (100, 0, true, 2f, 200)] },
        { "a stalled input stops", [(0, 0, true, 1f, 0), (400, 0, true, 1f, 400), (3000, 0, true, 1f, PlaybackClock.MaxRunMs)] },
        { "paused holds", [(0, 500, true, 1f, 500), (60, 500, true, 1f, 560), (100, 500, false, 1f, 560), (900, 500, false, 1f, 560), (950, 500, true, 1f, 610)] },
        { "a seek back takes over", [(0, 5000, true, 1f, 5000), (200, 5000, true, 1f, 5200), (210, 1000, true, 1f, 1000)] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Reading(string name, (double wall, long reported, bool playing, float rate, long expected)[] steps)
    {
        // One clock serves all steps of a case, since a reading depends on those before it. In
        // "paused holds" the 560 read at 60 ms stays through the pause until 900, and 50 ms of
        // playing later gives 610.
        var clock = new PlaybackClock();
        foreach (var s in steps)
            Assert.True(s.expected == clock.Read(s.reported, s.playing, s.rate, Ticks(s.wall)), $"{name} at {s.wall} ms");
    }
}
