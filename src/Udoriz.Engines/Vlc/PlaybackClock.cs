namespace Udoriz.Engines.Vlc;

/// <summary>
/// libVLC reports its playing time in steps of about a quarter of a second. Between two steps
/// this clock runs on by the wall clock at the playing rate, so subtitles change with the
/// picture; a new step (or a seek) takes over at once, and a stalled input runs on no further
/// than <see cref="MaxRunMs"/>.
/// </summary>
internal sealed class PlaybackClock
{
    public const long MaxRunMs = 500;

    long lastReported = long.MinValue, lastTicks;
    double offsetMs;

    public void Reset() => lastReported = long.MinValue;

    /// <param name="reported">libVLC's time in milliseconds</param>
    /// <param name="nowTicks">a <see cref="System.Diagnostics.Stopwatch"/> timestamp</param>
    public long Read(long reported, bool playing, float rate, long nowTicks)
    {
        if (reported != lastReported)
        {
            lastReported = reported;
            lastTicks = nowTicks;
            offsetMs = 0;
            return reported;
        }
        if (playing)
        {
            double elapsedMs = (nowTicks - lastTicks) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
            offsetMs = Math.Min(offsetMs + elapsedMs * rate, MaxRunMs);
        }
        lastTicks = nowTicks;
        return reported + (long)offsetMs;
    }
}
