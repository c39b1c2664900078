/*
 * Checks that SubtitlePlayer shows the right text on both eyes' labels, in instant mode and typed
 * character by character. SubtitleRig builds the scene for both test classes, with the video
 * player disabled so that a test sets the clock by writing its position in milliseconds. Time
 * passes when the host is stepped, so a changed position reaches the labels with the next step.
 * SubtitlePlayerTests covers seeking, stopping, missing or invalid subtitles and audio as the
 * clock, while SubtitleTypewriterTests measures the typing frame by frame.
 */
using Udoriz.App.Playback;
using Udoriz.App.Subtitles;
using Udoriz.Engine;
using Mode = Udoriz.App.Subtitles.SubtitlePlayer.Mode;

namespace Udoriz.App.Tests.Subtitles;

public sealed class SubtitlePlayerTests : IDisposable
{
    /// <summary>
    /// The entries leave gaps at 2 to 2.5 s and 3 to 3.5 s where the labels must be empty, and the
    /// last one ends at 5 s. The {i} marks in the second come out as &lt;i&gt; tags.
    /// </summary>
    const string Track =
        "1\n00:00:01,000 --> 00:00:02,000\nOne\n\n" +
        "2\n00:00:02,500 --> 00:00:03,000\n{i}Two{/i}\n\n" +
        "3\n00:00:03,500 --> 00:00:05,000\nThree";

    /// <summary>
    /// A frame of 1/32 s is exact in binary, so 1.25 s is exactly 40 frames and no rounding error
    /// builds up at entry borders.
    /// </summary>
    readonly HeadlessHost host = new(1f / 32f);
    readonly QuibVideoPlayer video;
    readonly SubtitlePlayer subs;
    readonly Text right, left;

    public SubtitlePlayerTests()
    {
        (video, subs, right, left) = SubtitleRig.Build(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Reading through here also asserts that both eyes show the same text.
    /// </summary>
    string Labels()
    {
        Assert.Equal(right.text, left.text);
        return right.text;
    }

    /// <summary>
    /// The position must be set before the step, because the player reads it while the frame runs.
    /// </summary>
    string At(int milliseconds)
    {
        video.m_iCurrentSeekPosition = milliseconds;
        host.Step();
        return Labels();
    }

    [Fact]
    public void Instant_mode_follows_the_players_position_and_stops_near_the_end()
    {
        Assert.Same(video, subs.player);   // found on its own object
        subs.parsedSubtitles = new Udoriz.App.Subtitles.Subtitles(Track);
        subs.PlayString(Mode.Instant);

        // An entry's end belongs to it: 2000 ms still shows "One" and 2001 ms falls in the gap. At
        // 4899 ms 101 ms remain, just more than the 0.1 s at which playing stops.
        var steps = new (int ms, string labels, bool playing)[]
        {
            (0, "", true),
            (1000, "One", true),
            (2000, "One", true),
            (2001, "", true),
            (2500, "<i>Two</i>", true),
            (1500, "One", true),       // seeking back shows the earlier entry again
            (4899, "Three", true),
            (4950, "", false),         // 0.1 s before the end: stopped, labels emptied
            (4000, "", false),         // and it does not start again by itself
        };
        foreach (var (ms, labels, playing) in steps)
        {
            // Having ms on both sides makes a failure name its step. The tuple is evaluated from
            // left to right, so At has stepped the host before IsPlaying is read.
            Assert.Equal((ms, labels, playing), (ms, At(ms), subs.IsPlaying));
        }
        // Stopping empties the labels but leaves the last entry in currentSubtitle.
        Assert.Equal("Three", subs.currentSubtitle!.Text);
        Assert.Contains("<i>Two</i>", host.World.Log.Lines);
    }

    [Fact]
    public void Stop_empties_the_labels_and_a_later_play_goes_on()
    {
        var asset = new TextAsset(Track);
        subs.Play(asset, Mode.Instant);
        Udoriz.App.Subtitles.Subtitles parsed = subs.parsedSubtitles!;
        Assert.Equal("One", At(1200));

        subs.Stop();
        Assert.False(subs.IsPlaying);
        Assert.Equal("", Labels());
        // 2600 ms lies inside the second entry, so an empty label shows that a stopped player
        // ignores the clock.
        Assert.Equal("", At(2600));

        subs.Play(asset, Mode.Instant);
        Assert.Same(parsed, subs.parsedSubtitles);   // the same asset is not parsed again
        Assert.Equal("<i>Two</i>", At(2700));

        // Another asset replaces the parsed track: at 2800 ms the old one would still show its
        // second entry.
        subs.Play(new TextAsset("1\n00:00:00,000 --> 00:00:09,000\nOther"), Mode.Instant);
        Assert.Equal("Other", At(2800));
    }

    [Fact]
    public void Playing_without_subtitles_logs_and_stays_idle()
    {
        subs.Play();
        subs.Play(Mode.CharacterByCharacter);

        Assert.False(subs.IsPlaying);
        Assert.Equal(2, host.World.Log.Lines.Count(l => l == "Error: No subtitles assigned"));
    }

    [Theory]
    [InlineData(Mode.Instant)]
    [InlineData(Mode.CharacterByCharacter)]
    public void A_text_with_no_valid_entry_shows_nothing(Mode mode)
    {
        // Text left in the labels beforehand tells clearing them apart from never writing to them.
        right.text = left.text = "stale";
        subs.parsedSubtitles = new Udoriz.App.Subtitles.Subtitles("no subtitles in here");
        subs.PlayString(mode);

        foreach (int ms in new[] { 0, 1000, 60000 })
            Assert.Equal("", At(ms));
        Assert.DoesNotContain(host.World.Log.Lines, l => l.StartsWith("Exception", StringComparison.Ordinal));
    }

    [Fact]
    public void A_playing_audio_source_is_the_clock_and_its_clip_the_end()
    {
        var audio = new GameObject("Voice", typeof(AudioSource)).GetComponent<AudioSource>()!;
        // The clip is 4 s long and the track runs to 5 s, so a stop before 4 s shows that the clip
        // sets the end.
        audio.clip = new AudioClip("voice", 4f);
        video.m_iCurrentSeekPosition = 3600;   // would show "Three"

        subs.Play(new TextAsset(Track), Mode.Instant, audio);
        Assert.True(audio.isPlaying);

        // The three runs add up to 1.25, 2.75 and 3.5 s, which fall in the first, second and third
        // entry, whereas the video's position stays at 3600 ms throughout.
        host.RunFor(1.25f);
        Assert.Equal("One", Labels());
        host.RunFor(1.5f);
        Assert.Equal("<i>Two</i>", Labels());
        host.RunFor(0.75f);     // 3.5 s: past the entries' end, but the clip goes on
        Assert.True(subs.IsPlaying);
        Assert.Equal("Three", Labels());

        Assert.True(host.RunUntil(() => !subs.IsPlaying, 1f));
        Assert.InRange(audio.time, 0f, 0.1f);   // stopped and rewound before the clip's own end
        Assert.False(audio.isPlaying);
        Assert.Equal("", Labels());
    }
}

public sealed class SubtitleTypewriterTests : IDisposable
{
    /// <summary>
    /// One frame lasts one millisecond, so Watch can report differences in Time.frameCount as
    /// milliseconds.
    /// </summary>
    readonly HeadlessHost host = new(frameTime: 0.001f);
    readonly QuibVideoPlayer video;
    readonly SubtitlePlayer subs;
    readonly Text right, left;

    public SubtitleTypewriterTests()
    {
        (video, subs, right, left) = SubtitleRig.Build(host);
    }

    public void Dispose() => host.Dispose();

    /// <summary>Each new label text with the engine time it appeared at, in milliseconds from the first.</summary>
    List<(int ms, string text)> Watch(string srt, int positionMs, float seconds)
    {
        subs.parsedSubtitles = new Udoriz.App.Subtitles.Subtitles(srt);
        subs.PlayString(Mode.CharacterByCharacter);
        // The position stays fixed while watching, so the same entry remains current and the
        // typing advances by engine time alone.
        video.m_iCurrentSeekPosition = positionMs;
        var seen = new List<(int, string)>();
        int first = -1;
        for (int frame = 0; frame < seconds * 1000f; frame++)
        {
            host.Step();
            Assert.Equal(right.text, left.text);
            // Frames that repeat the last text are skipped. The first frame is recorded whatever
            // it holds, so a label still empty after one step would appear in the result.
            if (seen.Count > 0 && seen[^1].Item2 == right.text) continue;
            if (first < 0) first = Time.frameCount;
            seen.Add((Time.frameCount - first, right.text));
        }
        return seen;
    }

    [Fact]
    public void One_character_every_3_percent_of_the_display_time()
    {
        const string Letters = "ABCDEFGHIJKLMNOPQRST";   // 20 characters shown for 2 s: one per 0.03 s

        var seen = Watch("1\n00:00:01,000 --> 00:00:03,000\n" + Letters, 1500, 0.7f);

        // The numbers fit 30 % of the display time shared among the characters: 2 s × 0.3 / 20 is
        // 30 ms. The first letter appears at 0 ms and the twentieth at 19 × 30 = 570 ms.
        var expected = Enumerable.Range(1, 20).Select(n => ((n - 1) * 30, Letters[..n])).ToList();
        Assert.Equal(expected, seen);
        Assert.True(seen[^1].ms <= 600, "the whole text is shown within the first 30 % of the entry");
    }

    [Fact]
    public void Tags_are_typed_whole_and_always_closed()
    {
        var seen = Watch("1\n00:00:01,000 --> 00:00:03,000\n{i}ab{/i} <font color=\"#00ff00\">c</font>", 1500, 0.6f);

        // The space counts as a visible character and gets its own step, while the tags around it
        // take none.
        Assert.Equal(new[] { "<i>a</i>", "<i>ab</i>", "<i>ab</i> ", "<i>ab</i> <color=#00ff00>c</color>" }, seen.Select(s => s.text));
    }

    [Fact]
    public void Stopping_ends_the_typing()
    {
        subs.parsedSubtitles = new Udoriz.App.Subtitles.Subtitles("1\n00:00:01,000 --> 00:00:09,000\nA long line typed slowly");
        subs.PlayString(Mode.CharacterByCharacter);
        video.m_iCurrentSeekPosition = 1000;
        host.RunFor(0.5f);
        // By the same rule, 8 s × 0.3 / 24 characters is 0.1 s each, so half a second is ample for
        // three characters and far too short for the whole line.
        Assert.StartsWith("A l", right.text);

        subs.Stop();
        // Another second would add about ten characters if the typing were still running.
        host.RunFor(1f);

        Assert.Equal(("", ""), (right.text, left.text));
    }

    [Fact]
    public void A_new_entry_starts_typing_from_an_empty_label()
    {
        // The first entry lasts 100 ms, so its two letters are typed well within the 50 ms
        // watched. The position then jumps past 1101 ms into the second entry.
        var seen = Watch("1\n00:00:01,000 --> 00:00:01,100\nxy\n\n2\n00:00:01,101 --> 00:00:09,000\nlater", 1000, 0.05f);
        video.m_iCurrentSeekPosition = 1200;
        host.Step();

        Assert.Equal(new[] { "x", "xy" }, seen.Select(s => s.text));
        // A single step gives the new entry's first letter with nothing left over from "xy".
        Assert.Equal("l", right.text);
    }
}

/// <summary>The player object with its subtitle player, and both eyes' labels.</summary>
static class SubtitleRig
{
    public static (QuibVideoPlayer video, SubtitlePlayer subs, Text right, Text left) Build(HeadlessHost host)
    {
        (QuibVideoPlayer, SubtitlePlayer, Text, Text) made = default;
        // The objects are built inside the scene's callback, and made carries them out to be
        // returned once the host has started and stepped.
        host.Scenes.Register("play", () =>
        {
            Text right = new GameObject("SubtituloR", typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
            Text left = new GameObject("SubtituloL", typeof(RectTransform), typeof(Text)).GetComponent<Text>()!;
            // Both components sit on one object, which is how the subtitle player finds its video
            // player without being given one.
            var go = new GameObject("Player", typeof(QuibVideoPlayer), typeof(SubtitlePlayer));
            QuibVideoPlayer video = go.GetComponent<QuibVideoPlayer>()!;
            video.enabled = false;   // only its position is the clock here
            SubtitlePlayer subs = go.GetComponent<SubtitlePlayer>()!;
            subs.textSD = right;
            subs.textSI = left;
            made = (video, subs, right, left);
        });
        host.Start("play");
        host.Step();
        return made;
    }
}
