/*
 * Checks how the player uses and updates the memory of the file it plays. The constructor gives
 * the harness a Configure callback that sets up the plug-in's hour of video and its audio tracks,
 * pins the file's write time and, when a test has set the before field, records what was known
 * earlier. That field must therefore be set before Start. Tests then read the seeks and calls sent
 * to the plug-in, the panel's notice and labels, and the record left in FileMemory.
 */
using Udoriz.App.Memory;
using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Panels;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Memory;

/// <summary>The player's side of the memory: the place resumed or offered, kept while playing and on leaving, and the tracks brought back.</summary>
public sealed class PlaybackMemoryTests : IDisposable
{
    const int Hour = 3_600_000;
    readonly PanelHarness h = new();

    /// <summary>What the memory knew of the file before it played; null: nothing.</summary>
    Func<FileRecord, FileRecord>? before;

    public PlaybackMemoryTests() => h.Configure = p =>
    {
        p.Duration = Hour;
        // The ids 11 and 12 differ from their places 1 and 2 in the list, so sending an index in
        // place of an id would show.
        p.AudioIds = [-1, 11, 12];
        p.AudioNames = ["Disable", "English", "Spanish"];
        // The harness writes the file anew for each start: the same time keeps it the same file to the memory.
        File.SetLastWriteTimeUtc(MediaLocation.ToLocalPath(Keys.SelectedFile.Read()), new DateTime(2024, 5, 1, 0, 0, 0, DateTimeKind.Utc));
        // Comes after the write time is set, because the record belongs to the file's state at
        // this moment.
        if (before is { } change) FileMemory.Current.Opened(Keys.SelectedFile.Read(), change);
    };

    public void Dispose() => h.Dispose();

    string Location => Keys.SelectedFile.Read();

    /// <summary>The last seek sent, in milliseconds.</summary>
    int LastSeek => (int)Math.Round(h.Plugin.SeeksSent[^1] * (double)Hour);

    [Fact]
    public void A_place_asked_for_is_gone_to_once_and_not_offered_and_the_subtitle_file_chosen_is_remembered()
    {
        string srt = h.H.MediaFile("chosen.srt", "1\n00:00:01,000 --> 00:00:02,000\nHi\n");
        ControlPanel panel = h.Start("VRVertical", viewer: false, "a.mp4", true, "ResumeAt=754000", "SelectedSubtitle=" + srt,
            "SelectedEncoding=windows-1251");

        // Seeks are sent as a fraction of the duration: 754 000 of 3 600 000 is about 0.2094.
        // LastSeek multiplies back and rounds to undo the float's error.
        Assert.Equal(754_000, LastSeek);
        // Cleared once used, or the next file started would jump to this place too.
        Assert.Equal(0, Keys.ResumeAt.Read());
        Assert.False(panel.resumeNotice!.gameObject.activeSelf);
        FileRecord record = FileMemory.Current.Find(Location)!;
        Assert.Equal(("VRVertical", srt, "windows-1251"), (record.Mode, record.SubtitleFile, record.Encoding));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_file_started_from_the_top_offers_its_place_and_Backspace_goes_there(bool viewer)
    {
        before = r => r with { Mode = "Normal", PositionMs = 754_000, DurationMs = Hour };
        ControlPanel panel = h.Start("VRHorizontal", viewer, file: "film.mp4");

        Assert.True(panel.resumeNotice!.gameObject.activeSelf);
        Assert.Equal("Resume at 12:34" + ControlPanel.ResumeKeyHint, panel.resumeNotice.GetComponentInChildren<Text>()!.text);
        // Counted just before the key, so that exactly one new seek can be put down to it.
        int seeks = h.Plugin.SeeksSent.Count;
        h.Tap(KeyCode.Backspace);
        Assert.Equal(seeks + 1, h.Plugin.SeeksSent.Count);
        Assert.Equal(754_000, LastSeek);
        Assert.False(panel.resumeNotice.gameObject.activeSelf);
        // The earlier record said Normal; playing the file in this scene has replaced its mode.
        Assert.Equal("VRHorizontal", FileMemory.Current.Find(Location)!.Mode);
    }

    [Fact]
    public void The_offer_goes_after_a_while_and_the_key_then_does_nothing()
    {
        before = r => r with { PositionMs = 754_000, DurationMs = Hour };
        ControlPanel panel = h.Start("VRHorizontal", viewer: false, file: "film.mp4");
        // Half a second past the offer's time, so the notice is certain to be due for hiding.
        h.Host.RunFor(ControlPanel.ResumeOfferSeconds + 0.5f);
        Assert.False(panel.resumeNotice!.gameObject.activeSelf);
        int seeks = h.Plugin.SeeksSent.Count;
        h.Tap(KeyCode.Backspace);
        Assert.Equal(seeks, h.Plugin.SeeksSent.Count);
    }

    [Fact]
    public void The_place_and_the_audio_track_are_kept_on_leaving_and_the_track_comes_back_on_reopening()
    {
        ControlPanel panel = h.Start("VRVertical", viewer: false, file: "film.mp4");
        panel.Click(panel.audioTrack.gameObject);
        Assert.Equal(2, panel.currentAudioTrack);
        // A quarter of an hour-long video: 900 000 ms, the place expected in the store.
        h.Plugin.Position = 0.25f;
        h.Host.RunFor(1.5f);
        h.Tap(KeyCode.Escape);
        h.Host.Step();

        // On disk: another memory of the same file reads it back.
        var stored = new FileMemory(FileMemory.Current.FilePath).Find(Location)!;
        Assert.Equal((900_000, Hour, 2, "VRVertical"), (stored.PositionMs, stored.DurationMs, stored.AudioTrack, stored.Mode));

        // The harness writes the file again here. Only its pinned write time lets the record be
        // found, so that track 2 comes back and its id 12 is sent.
        panel = h.Start("VRVertical", viewer: false, file: "film.mp4");
        Assert.Equal(2, panel.currentAudioTrack);
        Assert.Contains("SetAudioTrack 12", h.Plugin.Calls);
        Assert.Equal("Spanish", panel.audioTrackDescription.text);
    }

    [Theory]
    [InlineData("VRVertical", "film_RL.mp4", true)]
    [InlineData("VRVertical", "film_LR.mp4", false)]
    [InlineData("VRHorizontal", "film_BT.mp4", true)]
    // Halves of the other split: not this scene's eyes.
    [InlineData("VRHorizontal", "film_RL.mp4", false)]
    public void A_file_whose_right_eye_comes_first_plays_with_the_eyes_swapped(string scene, string file, bool swapped)
    {
        ControlPanel panel = h.Start(scene, viewer: false, file: file);
        // The swap may come some time after the start, so it is awaited. Where none is expected
        // the condition holds at once, and the three frames after it give a wrong swap a chance to
        // show.
        h.H.RunUntilReal(() => panel.switchViewStatus == swapped, 5);
        h.Host.Step(3);
        Assert.Equal(swapped, panel.switchViewStatus);
    }
}
