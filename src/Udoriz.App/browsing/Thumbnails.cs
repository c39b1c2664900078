using Udoriz.Engine;
using Udoriz.Platform.Av;

namespace Udoriz.App.Browsing;

/// <summary>
/// Small pictures of videos and photos for the gallery and the file browser, made on a
/// background thread and cached in the data folder.
/// </summary>
/// <remarks>
/// A bounded number of textures is kept, least recently asked for going first (destroyed), so a
/// screen asks again now and then for what it shows (at least every <see cref="KeptFrames"/>
/// frames) and never keeps a texture longer unasked. A texture asked for within that many frames
/// is never destroyed, even when more are in use than the bound.
/// </remarks>
public sealed class Thumbnails : IDisposable
{
    public const string FolderName = "thumbnails";

    /// <summary>Textures kept; well above a screenful, so scrolling back finds them still made.</summary>
    public const int DefaultCapacity = 240;

    /// <summary>Textures made per frame at most, so a screenful arriving at once does not stall one frame.</summary>
    const int UploadsPerFrame = 8;

    /// <summary>Frames a texture stays safe from the bound after it was last asked for.</summary>
    public const int KeptFrames = 30;

    public static Thumbnails Current => World.Current.Services.GetOrAdd<Thumbnails>();

    enum State { Waiting, Ready, Failed }

    sealed class Entry
    {
        public State State;
        /// <summary>Failed because the file could not be read.</summary>
        public bool Unreadable;
        public Texture2D? Texture;
        public LinkedListNode<string>? Recent;
        public int LastAsked;
    }

    readonly ThumbnailWorker worker;
    readonly int capacity;
    readonly Dictionary<string, Entry> entries = new(StringComparer.Ordinal);
    readonly LinkedList<string> recent = new(); // ready textures, the most recently asked for first
    int drainedFrame = -1;

    public Thumbnails() : this(Path.Combine(Application.persistentDataPath, FolderName)) { }

    /// <param name="make">how a picture is made (the native library when null)</param>
    public Thumbnails(string cacheFolder, Func<string, ThumbnailPicture>? make = null, int capacity = DefaultCapacity, int threads = 0)
    {
        worker = new ThumbnailWorker(new ThumbnailCache(cacheFolder), make, threads, capacity: 512);
        this.capacity = Math.Max(1, capacity);
    }

    /// <summary>Textures held now.</summary>
    public int TextureCount => recent.Count;

    /// <summary>
    /// The picture of a video or photo file once it is made; null until then (asking starts the
    /// work) or when none can be made. Main thread only; never blocks.
    /// </summary>
    public Texture2D? Get(string path)
    {
        if (string.IsNullOrEmpty(path)) return null;
        Drain();
        if (entries.TryGetValue(path, out Entry? entry))
        {
            switch (entry.State)
            {
                case State.Ready when entry.Texture is { IsDestroyed: true }:
                    // Destroyed by someone else: made again (from the disk cache, quickly).
                    recent.Remove(entry.Recent!);
                    entries.Remove(path);
                    return Get(path);
                case State.Ready:
                    entry.LastAsked = Time.frameCount;
                    if (entry.Recent!.Previous is not null)
                    {
                        recent.Remove(entry.Recent);
                        recent.AddFirst(entry.Recent);
                    }
                    return entry.Texture;
                case State.Failed:
                    return null;
                default:
                    worker.Request(path);
                    return null;
            }
        }
        entries[path] = new Entry { State = State.Waiting };
        worker.Request(path);
        return null;
    }

    /// <summary>Whether the picture of <paramref name="path"/>, asked for before, failed because the file could not be read.</summary>
    public bool Unreadable(string path) => entries.TryGetValue(path, out Entry? entry) && entry is { State: State.Failed, Unreadable: true };

    /// <summary>Waits for the background work to finish (tests and shutdown); the textures come with the next <see cref="Get"/>.</summary>
    public bool WaitIdle(TimeSpan timeout) => worker.WaitIdle(timeout);

    /// <summary>How long the end of a run waits for the pictures being made to be written.</summary>
    static readonly TimeSpan StopWait = TimeSpan.FromSeconds(2);

    /// <summary>At the end of a world: what waits is dropped, and the threads end after the picture in hand.</summary>
    public void Dispose() => worker.Stop(StopWait);

    /// <summary>Turns finished pictures into textures, once a frame and a few at a time.</summary>
    void Drain()
    {
        int frame = Time.frameCount;
        if (frame == drainedFrame) return;
        drainedFrame = frame;
        for (int made = 0; made < UploadsPerFrame && worker.TryTake(out ThumbnailResult result);)
        {
            if (!entries.TryGetValue(result.Path, out Entry? entry) || entry.State != State.Waiting) continue;
            switch (result.Outcome)
            {
                case ThumbnailOutcome.Dropped:
                    // Asked for again by whoever still shows it.
                    entries.Remove(result.Path);
                    break;
                case ThumbnailOutcome.Failed:
                    entry.State = State.Failed;
                    entry.Unreadable = result.Unreadable;
                    Debug.Log($"Thumbnails: no picture of {result.Path} ({result.Failure})");
                    break;
                case ThumbnailOutcome.Made:
                    ThumbnailPicture picture = result.Picture!;
                    var texture = new Texture2D(picture.Width, picture.Height, TextureFormat.RGBA32) { wrapMode = TextureWrapMode.Clamp };
                    texture.LoadRawTextureData(picture.BottomUp());
                    texture.Apply();
                    entry.State = State.Ready;
                    entry.Texture = texture;
                    entry.LastAsked = frame;
                    entry.Recent = recent.AddFirst(result.Path);
                    made++;
                    break;
            }
        }
        Evict();
    }

    void Evict()
    {
        while (recent.Count > capacity)
        {
            string oldest = recent.Last!.Value;
            // The least recently asked for is still in use: so is every other one.
            if (entries.TryGetValue(oldest, out Entry? entry) && Time.frameCount - entry.LastAsked <= KeptFrames) return;
            recent.RemoveLast();
            if (entries.Remove(oldest, out entry) && entry.Texture is { } texture) EngineObject.Destroy(texture);
        }
    }
}
