/*
 * Puts hand-made cues behind a VideoSubtitles and moves it through positions in milliseconds. Use
 * sets the source, Update looks up the cues covering a position and answers whether the picture
 * must be drawn again, and Current holds the cues it found. The tests check the edges of cues, the
 * redraw answers and what happens when the source changes. The last class repeats the lookup at
 * frame steps and requires that it allocates nothing.
 */
using Udoriz.TestSupport;
using Udoriz.Platform.Subtitles;
using Udoriz.Platform;
using Udoriz.Platform.Video;

namespace Udoriz.Platform.Tests.Subtitles;

/// <summary>Which cues the plug-in's subtitle picture shows at a position, and when it is drawn again.</summary>
public sealed class SubtitleTimingTests
{
    /// <summary>
    /// B lies wholly inside A, so both show from 1500 to 1800. Nothing covers 2001 to 2499, the gap
    /// before C.
    /// </summary>
    static readonly SubtitleCue A = new(1000, 2000, "A", null), B = new(1500, 1800, "B", null), C = new(2500, 3000, "C", null);

    /// <summary>
    /// Also returns the list, because a test adds a cue to it after Use, as a reading still under
    /// way would.
    /// </summary>
    static (VideoSubtitles subtitles, SubtitleCueList cues) Showing(params SubtitleCue[] cues)
    {
        var list = new SubtitleCueList();
        foreach (SubtitleCue c in cues) list.Add(c);
        var subtitles = new VideoSubtitles(null);
        subtitles.Use(new SubtitleReading(list, () => { }));
        return (subtitles, list);
    }

    // Both ends are shown; a gap between cues shows nothing; overlapping cues show together, oldest first.
    [Theory]
    [InlineData(-1, "")]
    [InlineData(999, "")]
    [InlineData(1000, "A")]
    [InlineData(1499, "A")]
    [InlineData(1500, "A B")]
    [InlineData(1800, "A B")]
    [InlineData(1801, "A")]
    [InlineData(2000, "A")]
    [InlineData(2001, "")]
    [InlineData(2499, "")]
    [InlineData(2500, "C")]
    [InlineData(3000, "C")]
    [InlineData(3001, "")]
    public void The_cues_covering_the_position_are_shown(long position, string expected)
    {
        (VideoSubtitles subtitles, _) = Showing(C, A, B);
        // The cues were added with C first, so a right answer here cannot depend on adding them in
        // order of time.
        subtitles.Update(position);
        Assert.Equal(expected, string.Join(' ', subtitles.Current.Select(c => c.Text)));
    }

    [Fact]
    public void The_picture_is_drawn_again_only_when_the_cues_change()
    {
        (VideoSubtitles subtitles, SubtitleCueList cues) = Showing(A, C);
        long[] positions = { 0, 10, 1000, 1200, 2000, 2001, 2400, 2500, 2500, 3100, 5000 };
        // The first answer is true though no cue covers 0, because a new source must be drawn
        // once. After that only changes count: A comes at 1000 and is gone at 2001, C comes at
        // 2500 and is gone at 3100.
        bool[] expected = { true, false, true, false, false, true, false, true, false, true, false };
        Assert.Equal(expected, positions.Select(subtitles.Update).ToArray());

        // A cue read later that covers the position changes the picture too.
        cues.Add(new SubtitleCue(4000, 6000, "late", null));
        // The position is the same 5000 as in the last update, so only the added cue can make this
        // true.
        Assert.True(subtitles.Update(5000));
        Assert.Equal("late", Assert.Single(subtitles.Current).Text);
    }

    [Fact]
    public void A_new_source_is_drawn_at_once_and_none_clears_the_picture()
    {
        (VideoSubtitles subtitles, _) = Showing(A);
        Assert.True(subtitles.Update(0));
        Assert.False(subtitles.Update(0));
        Assert.True(subtitles.Ready);

        subtitles.Use(new SubtitleReading(new SubtitleCueList(), () => { }));
        Assert.True(subtitles.Update(0), "another source draws its first picture, even an empty one");
        Assert.False(subtitles.Ready, "a source without cues is not ready");

        (subtitles, _) = Showing(A);
        // Draws A first, so that there is a picture to clear.
        subtitles.Update(1500);
        subtitles.Use(null);
        // Position 1500 is inside A, so an empty Current can only come from the removed source.
        Assert.True(subtitles.Update(1500));
        Assert.Empty(subtitles.Current);
        Assert.False(subtitles.Ready);
    }

    [Fact]
    public void Changing_the_source_stops_the_reading_before()
    {
        int stopped = 0;
        var subtitles = new VideoSubtitles(null);
        // The second argument is what the reading calls to stop; it must run exactly once when
        // another source, or none, takes its place.
        subtitles.Use(new SubtitleReading(new SubtitleCueList(), () => stopped++));
        subtitles.Use(null);
        Assert.Equal(1, stopped);
    }
}

public sealed class SubtitleTimingSteadyTests
{
    [Fact]
    public void Looking_the_cues_up_every_frame_allocates_nothing()
    {
        var list = new SubtitleCueList();
        // Cue i covers 800 ms from second i, followed by a gap of 200 ms, so the shown cues change
        // twice in every second.
        for (int i = 0; i < 1000; i++) list.Add(new SubtitleCue(i * 1000L, i * 1000L + 800, "cue " + i, null));
        var subtitles = new VideoSubtitles(null);
        subtitles.Use(new SubtitleReading(list, () => { }));
        // A warm-up over the first five cues, so that one-time costs such as compiling the code
        // and growing buffers are paid before anything is measured.
        for (long ms = 0; ms < 5000; ms += 16) subtitles.Update(ms);

        long from = 5000;
        Assert.Equal(0, Allocations.LeastOf(() =>
        {
            for (long ms = from; ms < from + 200_000; ms += 16) subtitles.Update(ms);
            // Each run goes on where the last one stopped, past 200 more cues, instead of
            // repeating positions already looked up. The list ends at 999,800 ms, so runs after
            // the fifth would meet no cues.
            from += 200_000;
        }));
    }
}
