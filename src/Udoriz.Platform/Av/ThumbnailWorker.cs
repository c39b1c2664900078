namespace Udoriz.Platform.Av;

public enum ThumbnailOutcome { Made, Failed, Dropped }

/// <summary>What became of one asked-for path: a picture, a reason there is none, or dropped unmade from a full queue.</summary>
/// <param name="Unreadable">a failure because the file itself could not be read (not one without a picture stream, nor a passing error)</param>
public readonly record struct ThumbnailResult(string Path, ThumbnailOutcome Outcome, ThumbnailPicture? Picture = null, string? Failure = null, bool Unreadable = false);

/// <summary>
/// Makes thumbnails on a few background threads, from the disk cache when it has them. The
/// queue is bounded and taken newest first: what a screen shows now is asked for last, so it
/// comes before what scrolled away, and past the bound the oldest requests are dropped (and
/// reported, so they can be asked for again). Threads start with work and end when idle, or
/// after the picture in hand once the worker is stopped.
/// </summary>
public sealed class ThumbnailWorker
{
    readonly ThumbnailCache cache;
    readonly Func<string, ThumbnailPicture> make;
    readonly int threads, capacity;
    readonly object gate = new();
    readonly LinkedList<string> queue = new();
    readonly Dictionary<string, LinkedListNode<string>> queued = new(StringComparer.Ordinal);
    readonly Queue<ThumbnailResult> done = new();
    int running, busy;
    bool stopped;

    static readonly TimeSpan IdleEnd = TimeSpan.FromSeconds(3);

    public ThumbnailWorker(ThumbnailCache cache, Func<string, ThumbnailPicture>? make = null, int threads = 0, int capacity = 256)
    {
        this.cache = cache;
        this.make = make ?? (path => Thumbnail.Make(path));
        this.threads = threads > 0 ? threads : Math.Clamp(Environment.ProcessorCount / 2, 1, 3);
        this.capacity = Math.Max(1, capacity);
    }

    /// <summary>Asks for a path, or moves it to the front when it is already waiting. Cheap; any thread.</summary>
    public void Request(string path)
    {
        lock (gate)
        {
            if (stopped) return;
            if (queued.TryGetValue(path, out LinkedListNode<string>? node))
            {
                if (node != queue.First)
                {
                    queue.Remove(node);
                    queue.AddFirst(node);
                }
                return;
            }
            queued[path] = queue.AddFirst(path);
            if (queue.Count > capacity)
            {
                string oldest = queue.Last!.Value;
                queue.RemoveLast();
                queued.Remove(oldest);
                done.Enqueue(new ThumbnailResult(oldest, ThumbnailOutcome.Dropped));
            }
            if (running < threads && running - busy < queue.Count)
            {
                running++;
                new Thread(Run) { IsBackground = true, Name = "thumbnails", Priority = ThreadPriority.BelowNormal }.Start();
            }
            Monitor.Pulse(gate);
        }
    }

    public bool TryTake(out ThumbnailResult result)
    {
        lock (gate) return done.TryDequeue(out result);
    }

    /// <summary>Waits until nothing is queued or being made; false when the time ran out first.</summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        DateTime end = DateTime.UtcNow + timeout;
        lock (gate)
        {
            while (queue.Count > 0 || busy > 0)
            {
                TimeSpan left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return queue.Count == 0 && busy == 0;
            }
            return true;
        }
    }

    /// <summary>
    /// Drops what waits and lets the threads end after the picture each has in hand; later requests
    /// are ignored. True when every thread has ended within <paramref name="wait"/>.
    /// </summary>
    public bool Stop(TimeSpan wait)
    {
        DateTime end = DateTime.UtcNow + wait;
        lock (gate)
        {
            stopped = true;
            queue.Clear();
            queued.Clear();
            Monitor.PulseAll(gate);
            while (running > 0)
            {
                TimeSpan left = end - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return running == 0;
            }
            return true;
        }
    }

    void Run()
    {
        while (true)
        {
            string path;
            lock (gate)
            {
                while (queue.Count == 0 || stopped)
                {
                    if (stopped || (!Monitor.Wait(gate, IdleEnd) && queue.Count == 0))
                    {
                        running--;
                        Monitor.PulseAll(gate);
                        return;
                    }
                }
                path = queue.First!.Value;
                queue.RemoveFirst();
                queued.Remove(path);
                busy++;
            }
            ThumbnailResult result;
            // Whatever goes wrong with one file must not take the program down with this thread.
            try { result = Work(path); }
            catch (Exception e) { result = new ThumbnailResult(path, ThumbnailOutcome.Failed, Failure: e.Message); }
            lock (gate)
            {
                busy--;
                done.Enqueue(result);
                Monitor.PulseAll(gate);
            }
        }
    }

    ThumbnailResult Work(string path)
    {
        string file;
        try { file = cache.FileFor(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new ThumbnailResult(path, ThumbnailOutcome.Failed, Failure: e.Message);
        }
        if (cache.TryRead(file, out ThumbnailPicture? kept, out bool unreadable))
            return kept is null
                ? new ThumbnailResult(path, ThumbnailOutcome.Failed, Failure: "none could be made before", Unreadable: unreadable)
                : new ThumbnailResult(path, ThumbnailOutcome.Made, kept);
        try
        {
            ThumbnailPicture picture = make(path);
            cache.Write(file, picture);
            return new ThumbnailResult(path, ThumbnailOutcome.Made, picture);
        }
        catch (AvException e)
        {
            // A file with no video stream (sound only) is readable; it just has no picture.
            bool unreadableFile = e.Code != UavNative.ErrStreamNotFound;
            cache.Write(file, null, unreadableFile);
            return new ThumbnailResult(path, ThumbnailOutcome.Failed, Failure: e.Message, Unreadable: unreadableFile);
        }
        catch (Exception e) when (e is DllNotFoundException or IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Not remembered on disk: a missing library or a passing read error is no fault of the file.
            return new ThumbnailResult(path, ThumbnailOutcome.Failed, Failure: e.Message);
        }
    }
}
