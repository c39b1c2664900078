/*
 * Tests ThumbnailCache, which keeps pictures as files in a folder, and ThumbnailWorker, which
 * makes requested pictures on background threads and stores them there. The worker tests pass in
 * their own maker function, so no video is decoded and the test decides when a picture is
 * finished. They follow one path: Request, then WaitIdle or Stop, then Results to drain the
 * outcomes. Two events, started and release, hold the maker in the middle of a picture where the
 * order of the queue matters.
 */
using Udoriz.Platform.Av;

namespace Udoriz.Platform.Tests.Av;

/// <summary>The disk cache and the background queue of thumbnails.</summary>
public class ThumbnailWorkerTests
{
    /// <summary>
    /// An upper limit, not a pause: the waits return as soon as they are signalled, so only a
    /// hanging test takes this long.
    /// </summary>
    static readonly TimeSpan Wait = TimeSpan.FromSeconds(30);
    static ThumbnailPicture Dot(byte shade) => new(1, 1, [shade, shade, shade, 255]);

    [Fact]
    public void The_cache_gives_back_a_picture_and_remembers_a_file_without_one()
    {
        using var folder = new TempFolder();
        var cache = new ThumbnailCache(Path.Combine(folder.Path, "cache"));
        string a = Path.Combine(folder.Path, "a.mp4"), b = Path.Combine(folder.Path, "b.mp4");
        File.WriteAllText(a, "a");
        File.WriteAllText(b, "b");

        cache.Write(cache.FileFor(a), Dot(7));
        // A null picture is written too. TryRead then returns true with null, which means known to
        // have no picture, while false means nothing usable is stored.
        cache.Write(cache.FileFor(b), null);

        Assert.True(cache.TryRead(cache.FileFor(a), out ThumbnailPicture? picture));
        Assert.Equal(Dot(7).Rgba, picture!.Rgba);
        Assert.True(cache.TryRead(cache.FileFor(b), out ThumbnailPicture? none));
        Assert.Null(none);
        Assert.Empty(Directory.GetFiles(cache.Folder, "*.tmp"));
    }

    [Fact]
    public void A_changed_source_has_another_cache_file()
    {
        using var folder = new TempFolder();
        var cache = new ThumbnailCache(folder.Path);
        string clip = Path.Combine(folder.Path, "clip.mp4");
        File.WriteAllText(clip, "one");
        string before = cache.FileFor(clip);

        // Only the time changes here, with content and length the same, so the name of the cache
        // file must depend on the time of the last write.
        File.SetLastWriteTimeUtc(clip, File.GetLastWriteTimeUtc(clip).AddMinutes(1));
        string touched = cache.FileFor(clip);
        File.WriteAllText(clip, "longer now");

        Assert.Equal(3, new[] { before, touched, cache.FileFor(clip) }.Distinct().Count());
    }

    [Fact]
    public void The_cache_folder_stays_bounded_however_many_pictures_are_written()
    {
        using var folder = new TempFolder();
        var picture = new ThumbnailPicture(16, 16, new byte[16 * 16 * 4]);
        // A stored picture takes 13 bytes besides its pixels: 13 + 16 * 16 * 4 = 1037, which makes
        // the cap 8 * 1037 = 8296.
        long one = 13 + picture.Rgba.Length;
        var cache = new ThumbnailCache(folder.Path) { MaxBytes = 8 * one };

        for (int i = 0; i < 100; i++) cache.Write(Path.Combine(folder.Path, $"{i}.thumb"), picture);

        long total = Directory.GetFiles(folder.Path, "*.thumb").Sum(f => new FileInfo(f).Length);
        // The folder may run over the cap by a quarter and one picture: 8296 + 2074 + 1037 = 11407
        // bytes, or 11 files of the 100 written.
        Assert.InRange(total, 1, cache.MaxBytes + cache.MaxBytes / 4 + one);
        Assert.True(File.Exists(Path.Combine(folder.Path, "99.thumb")));
    }

    [Fact]
    public void Pruning_drops_the_least_recently_used_pictures_and_temporary_files_left_behind()
    {
        using var folder = new TempFolder();
        var big = new ThumbnailCache(folder.Path);
        var picture = new ThumbnailPicture(16, 16, new byte[16 * 16 * 4]);
        DateTime start = DateTime.UtcNow.AddDays(-10);
        string[] files = Enumerable.Range(0, 8).Select(i => Path.Combine(folder.Path, $"{i}.thumb")).ToArray();
        for (int i = 0; i < files.Length; i++)
        {
            big.Write(files[i], picture);
            // Set after the write, which would otherwise leave the present time. File 0 is the
            // oldest and file 7 the newest, an hour apart.
            File.SetLastWriteTimeUtc(files[i], start.AddHours(i));
        }
        Assert.True(big.TryRead(files[0], out _)); // the oldest, used again now
        string stale = Path.Combine(folder.Path, ".x.thumb.1.1.tmp"), fresh = Path.Combine(folder.Path, ".y.thumb.1.1.tmp");
        File.WriteAllText(stale, "left by a run that stopped");
        // The two temporary files differ in age: this one is ten days old, the other was written
        // just now and may still belong to a running write.
        File.SetLastWriteTimeUtc(stale, start);
        File.WriteAllText(fresh, "being written");

        // Eight pictures take 8296 bytes against a cap of 4 * 1037 = 4148. Three remain, 3111
        // bytes, although four would fill the cap exactly: files 6 and 7 as the newest, and file 0
        // because TryRead renewed its time.
        new ThumbnailCache(folder.Path) { MaxBytes = 4 * (13 + picture.Rgba.Length) }.Prune();

        Assert.Equal([true, false, false, false, false, false, true, true], files.Select(File.Exists));
        Assert.False(File.Exists(stale));
        Assert.True(File.Exists(fresh));
    }

    [Theory]
    [InlineData(0)]   // empty
    [InlineData(10)]  // cut inside the header
    [InlineData(15)]  // cut inside the pixels
    [InlineData(-1)]  // garbage of the right length
    public void A_damaged_cache_file_counts_as_missing(int keep)
    {
        using var folder = new TempFolder();
        var cache = new ThumbnailCache(folder.Path);
        string file = Path.Combine(folder.Path, "x.thumb");
        cache.Write(file, new ThumbnailPicture(2, 1, new byte[8]));
        byte[] whole = File.ReadAllBytes(file);
        // The whole file is 13 + 8 = 21 bytes. Keeping 10 cuts into the first 13, keeping 15
        // leaves 2 of the 8 pixel bytes, and -1 keeps the length but overwrites the content.
        File.WriteAllBytes(file, keep >= 0 ? whole[..keep] : Enumerable.Repeat((byte)0x5a, whole.Length).ToArray());

        Assert.False(cache.TryRead(file, out _));
    }

    [Fact]
    public void The_newest_request_is_made_first_and_past_the_bound_the_oldest_is_dropped()
    {
        using var folder = new TempFolder();
        string[] paths = new[] { "first", "b", "c", "d" }.Select(n => Touch(folder, n)).ToArray();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        var order = new List<string>();
        // One thread and two waiting places make the order predictable. The maker blocks until
        // release is set; after that the event stays set and later pictures pass straight through.
        var worker = new ThumbnailWorker(new ThumbnailCache(Path.Combine(folder.Path, "cache")), path =>
        {
            lock (order) order.Add(Path.GetFileName(path));
            started.Set();
            release.Wait(Wait);
            return Dot(1);
        }, threads: 1, capacity: 2);

        worker.Request(paths[0]);
        // Once the maker has started, the first path is out of the queue, so the next three
        // compete for the two places.
        Assert.True(started.Wait(Wait));
        worker.Request(paths[1]);
        worker.Request(paths[2]);
        // Newest first, the queue goes from c, b to d, c, and b is dropped. Asking for c again
        // moves it forward without a second entry: c, d.
        worker.Request(paths[3]); // b falls off the end
        worker.Request(paths[2]); // asked again: to the front
        release.Set();
        Assert.True(worker.WaitIdle(Wait));

        Assert.Equal(["first", "c", "d"], order);
        var results = Results(worker);
        Assert.Equal(ThumbnailOutcome.Dropped, results[paths[1]]);
        Assert.All(new[] { paths[0], paths[2], paths[3] }, p => Assert.Equal(ThumbnailOutcome.Made, results[p]));
    }

    [Fact]
    public void A_picture_is_made_once_across_two_workers_and_a_bad_file_is_not_tried_again()
    {
        using var folder = new TempFolder();
        string good = Touch(folder, "good.mp4"), bad = Touch(folder, "bad.mp4");
        int calls = 0;
        ThumbnailPicture Make(string path)
        {
            // The maker runs on the worker's threads, so the count is raised atomically.
            Interlocked.Increment(ref calls);
            return path == bad ? throw new AvException(-1094995529, "no picture") : Dot(9);
        }
        string cacheFolder = Path.Combine(folder.Path, "cache");

        foreach (int round in new[] { 1, 2 })
        {
            // A new worker and a new cache object in each round: only the files on disk carry over
            // from the first to the second.
            var worker = new ThumbnailWorker(new ThumbnailCache(cacheFolder), Make);
            worker.Request(good);
            worker.Request(bad);
            Assert.True(worker.WaitIdle(Wait));
            var results = Results(worker);
            Assert.Equal(ThumbnailOutcome.Made, results[good]);
            Assert.Equal(ThumbnailOutcome.Failed, results[bad]);
        }
        // One call for each file, both in the first round. In the second the picture and the
        // failure alike come from the cache, with the same outcomes as before.
        Assert.Equal(2, calls);
    }

    [Fact]
    public void A_maker_that_throws_something_unexpected_fails_that_file_and_the_worker_goes_on()
    {
        using var folder = new TempFolder();
        string odd = Touch(folder, "odd.mp4"), good = Touch(folder, "good.mp4");
        var worker = new ThumbnailWorker(new ThumbnailCache(Path.Combine(folder.Path, "cache")),
            path => path == odd ? throw new InvalidOperationException("went wrong") : Dot(3), threads: 1);

        // With a single thread, the one that met the exception must also make the next picture.
        // The wait in between makes sure the failure came first.
        worker.Request(odd);
        Assert.True(worker.WaitIdle(Wait));
        worker.Request(good);
        Assert.True(worker.WaitIdle(Wait));

        var results = Results(worker);
        Assert.Equal(ThumbnailOutcome.Failed, results[odd]);
        Assert.Equal(ThumbnailOutcome.Made, results[good]);
    }

    [Fact]
    public void Stopped_it_finishes_the_picture_in_hand_drops_the_rest_and_takes_no_more()
    {
        using var folder = new TempFolder();
        string[] paths = new[] { "a", "b", "c" }.Select(n => Touch(folder, n)).ToArray();
        using var started = new ManualResetEventSlim();
        using var release = new ManualResetEventSlim();
        int made = 0;
        var worker = new ThumbnailWorker(new ThumbnailCache(Path.Combine(folder.Path, "cache")), _ =>
        {
            started.Set();
            release.Wait(Wait);
            Interlocked.Increment(ref made);
            return Dot(1);
        }, threads: 1);
        worker.Request(paths[0]);
        Assert.True(started.Wait(Wait));
        worker.Request(paths[1]);

        // Returns false at once, since the maker is still blocked, but the stop has begun: the
        // waiting second path will not be made.
        Assert.False(worker.Stop(TimeSpan.Zero)); // a picture is still in hand
        release.Set();
        // A second Stop can wait for the picture in hand, which is now free to finish.
        Assert.True(worker.Stop(Wait));
        worker.Request(paths[2]);

        Assert.True(worker.WaitIdle(Wait));
        Assert.Equal(1, made);
        // Neither the path dropped by Stop nor the one requested afterwards leaves a result,
        // unlike a path pushed out by the capacity, which is reported as Dropped.
        Assert.Equal([paths[0]], Results(worker).Keys);
    }

    [Fact]
    public void A_file_deleted_before_its_turn_fails_without_a_cache_file()
    {
        using var folder = new TempFolder();
        string gone = Touch(folder, "gone.mp4");
        File.Delete(gone);
        var worker = new ThumbnailWorker(new ThumbnailCache(Path.Combine(folder.Path, "cache")), _ => Dot(1));

        worker.Request(gone);
        Assert.True(worker.WaitIdle(Wait));

        Assert.Equal(ThumbnailOutcome.Failed, Results(worker)[gone]);
        // Nothing was written, not even the folder, so this failure is not remembered for the
        // path.
        Assert.False(Directory.Exists(Path.Combine(folder.Path, "cache")));
    }

    static string Touch(TempFolder folder, string name)
    {
        string path = Path.Combine(folder.Path, name);
        File.WriteAllText(path, name);
        return path;
    }

    static Dictionary<string, ThumbnailOutcome> Results(ThumbnailWorker worker)
    {
        // Taking a result removes it from the worker, so a second call returns only what came
        // since. If a path has several results, the last one wins.
        var results = new Dictionary<string, ThumbnailOutcome>();
        while (worker.TryTake(out ThumbnailResult r)) results[r.Path] = r.Outcome;
        return results;
    }
}
