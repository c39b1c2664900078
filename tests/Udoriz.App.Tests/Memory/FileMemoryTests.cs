/*
 * Checks the store that remembers played files and the rule that decides whether a remembered
 * place is worth offering. The memory tests share a pattern: Opened adds or renews a record, Save
 * writes the store, and a second FileMemory on the same path shows what really reached the disk.
 * Local files are real ones in a temporary folder, because a record belongs to a file's state and
 * not to its path alone, while http locations need no file behind them. The resume tests are plain
 * calculations on milliseconds.
 */
using Udoriz.App.Memory;

namespace Udoriz.App.Tests.Memory;

/// <summary>The memory of files: kept across instances, keyed by the file's state, bounded, forgetting, and the resume rule.</summary>
public sealed class FileMemoryTests : IDisposable
{
    readonly string dir = Directory.CreateTempSubdirectory("udoriz-memory-").FullName;
    /// <summary>
    /// The store lies in the same folder as the media files, so the one delete in Dispose clears
    /// both.
    /// </summary>
    string StorePath => Path.Combine(dir, FileMemory.FileName);

    public void Dispose() => Directory.Delete(dir, recursive: true);

    string MakeFile(string name, string text = "video")
    {
        string path = Path.Combine(dir, name);
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void What_is_remembered_comes_back_from_the_file_and_a_changed_file_is_a_new_one()
    {
        // The name holds a real space and a literal "%20". Unescaping the location would look for
        // a different file on disk.
        string video = MakeFile("a b %20.mp4");
        var memory = new FileMemory(StorePath);
        // The callback gets the record and returns a changed copy; fields it doesn't set keep
        // their values.
        memory.Opened("file://" + video, r => r with
        {
            Mode = "VRVertical180", PositionMs = 754_000, DurationMs = 3_600_000, AudioTrack = 2, SubtitleTrack = 0,
            SubtitleFile = "/subs/a.srt", Encoding = "windows-1251",
        });
        Assert.True(memory.Save());

        var again = new FileMemory(StorePath);
        // The same file by another form of its URI.
        FileRecord? record = again.Find("file:///" + video);
        Assert.NotNull(record);
        Assert.Equal(("VRVertical180", 754_000, 3_600_000, 2, 0, "/subs/a.srt", "windows-1251"),
            (record.Mode, record.PositionMs, record.DurationMs, record.AudioTrack, record.SubtitleTrack, record.SubtitleFile, record.Encoding));

        // The file grows from 5 to 12 bytes, so its state no longer matches the record, and the
        // old position and tracks must not be applied to it.
        File.AppendAllText(video, " edited");
        Assert.Null(again.Find("file://" + video));
    }

    [Fact]
    public void The_memory_keeps_the_last_files_opened_and_drops_the_oldest_first()
    {
        var memory = new FileMemory(StorePath);
        // Fills the memory exactly to its bound, so nothing has been dropped yet.
        for (int i = 0; i < FileMemory.Bound; i++) memory.Opened($"http://host/{i}.mp4");
        // Opening the first again makes it the newest: the second is the oldest now.
        memory.Opened("http://host/0.mp4");
        // One location more than the bound: number 1 goes, and the count stays at the bound.
        memory.Opened("http://host/new.mp4");
        memory.Save();

        var again = new FileMemory(StorePath);
        Assert.Equal(FileMemory.Bound, again.Count);
        Assert.NotNull(again.Find("http://host/0.mp4"));
        Assert.Null(again.Find("http://host/1.mp4"));
        Assert.NotNull(again.Find("http://host/2.mp4"));
        // Recent lists the newest first, so number 0 stands second for its reopening, ahead of the
        // last one added by the loop.
        Assert.Equal(["http://host/new.mp4", "http://host/0.mp4", $"http://host/{FileMemory.Bound - 1}.mp4"],
            again.Recent(3).Select(r => r.Location));
    }

    [Fact]
    public void An_unreadable_store_is_moved_aside_for_an_empty_memory()
    {
        File.WriteAllText(StorePath, "{ not json");
        var lines = new List<string>();
        var memory = new FileMemory(StorePath, lines.Add);

        Assert.Equal(0, memory.Count);
        Assert.Single(Directory.GetFiles(dir, FileMemory.FileName + ".corrupt-*"));
        Assert.Contains(lines, l => l.Contains("moved it to"));
        // The broken store must not block later saves: the path is free again, and a new store is
        // written there.
        memory.Opened("http://host/a.mp4");
        Assert.True(memory.Save());
        Assert.NotNull(new FileMemory(StorePath).Find("http://host/a.mp4"));
    }

    [Fact]
    public void Forgetting_a_file_takes_every_record_of_its_location_and_forgetting_all_empties_the_store()
    {
        string video = MakeFile("v.mp4");
        var memory = new FileMemory(StorePath);
        memory.Opened(video);
        // The added byte gives the same path a second state, so the next Opened adds a record
        // instead of renewing the first. With the http location that makes three, and Forget must
        // take both of the video's.
        File.AppendAllText(video, "+");
        memory.Opened(video);
        memory.Opened("http://host/b.mp4");
        Assert.Equal(3, memory.Count);

        memory.Forget(video);
        memory.Save();
        Assert.Equal(["http://host/b.mp4"], new FileMemory(StorePath).Recent(12).Select(r => r.Location));

        memory.ForgetAll();
        memory.Save();
        Assert.Equal(0, new FileMemory(StorePath).Count);
    }

    [Theory]
    // Position, duration (ms), offered. The margin is 5 % or 30 s, whichever is more.
    [InlineData(29_999, 3_600_000, false)]
    [InlineData(179_999, 3_600_000, false)]
    [InlineData(180_000, 3_600_000, true)]
    [InlineData(3_420_000, 3_600_000, true)]
    [InlineData(3_420_001, 3_600_000, false)]
    [InlineData(30_000, 300_000, true)]
    [InlineData(29_000, 300_000, false)]
    [InlineData(270_001, 300_000, false)]
    [InlineData(30_000, 60_000, true)]
    [InlineData(20_000, 50_000, false)]
    [InlineData(600_000, 0, false)]
    public void Resuming_is_offered_only_away_from_both_ends(int position, int duration, bool offered)
    {
        // For an hour, 5 % is 180 s, so places from 180 000 to 3 420 000 are offered, both ends
        // included. For five minutes 5 % is only 15 s, so 30 s applies: 30 000 to 270 000. In a
        // minute the two margins meet at 30 000 alone, and in 50 s they overlap, leaving no place.
        // A duration of 0 offers nothing.
        Assert.Equal(offered, ResumeRule.Offered(position, duration) is not null);
    }

    /// <summary>
    /// 754 000 ms is 12 min 34 s. Seconds are padded to two digits, and minutes only once an hour
    /// stands before them, as in 1:02:03.
    /// </summary>
    [Theory]
    [InlineData(754_000, "Resume at 12:34")]
    [InlineData(5_000, "Resume at 0:05")]
    [InlineData(3_723_000, "Resume at 1:02:03")]
    public void The_offer_reads_minutes_and_seconds_with_hours_when_there_are_any(int ms, string text) =>
        Assert.Equal(text, ResumeRule.Text(TimeSpan.FromMilliseconds(ms)));
}
