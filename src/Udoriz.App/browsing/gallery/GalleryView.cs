using System.Collections.Concurrent;
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Browsing.Gallery;

/// <summary>
/// The gallery at work: scans the user's folders on a background thread, keeps what it found
/// newest first, and shows it through a fixed set of tiles that take turns as the grid scrolls,
/// so twenty thousand files cost no more to draw than twenty. The keyboard moves through the
/// whole list (arrows by tile and row, Page Up/Down, Home, End), the wheel scrolls it, Return or a
/// click picks, Escape or Cancel gives up.
/// </summary>
public sealed class GalleryView : Behaviour
{
    public const int Columns = 5;
    public const float TileWidth = 220f, TileHeight = 165f, Gap = 16f;
    public const float RowPitch = TileHeight + Gap;
    /// <summary>Room around the tiles inside the clipped grid for the focus ring.</summary>
    public const float Inset = 8f;
    /// <summary>Canvas units per notch of the wheel.</summary>
    public const float WheelStep = RowPitch / 2f;
    /// <summary>How many found files a frame takes in at most, so a huge folder never stalls one.</summary>
    const int IntakePerFrame = 4000;
    /// <summary>While the scan runs the list is put in order this often, not every frame.</summary>
    const float SortEvery = 0.25f;
    const int SmallList = 2000;

    public GalleryRequest Request { get; internal set; }
    public bool Answered { get; private set; }

    internal GalleryTile[] tiles = [];
    /// <summary>Makes one more tile, for a window taller than the layout's (the canvas then grows).</summary>
    internal Func<int, GalleryTile>? makeTile;
    internal RectTransform? viewport, content, scrollThumb, scrollTrack;
    internal Text? status;
    internal GameObject? empty;
    internal Text? emptyDetail;
    internal Button? cancel;
    internal EventSystem? events;
    internal InputCapture? capture;

    readonly List<MediaFile> items = [];
    readonly ConcurrentQueue<MediaFile> incoming = new();
    readonly CancellationTokenSource stop = new();
    volatile bool scanDone;
    int found;
    bool unsorted;
    float sinceSort = SortEvery; // the first files are put in order at once
    float offset;
    int selectedIndex = -1;
    IReadOnlyList<string> folders = [];
    string home = "";
    (bool scanning, int count, int found)? statusShown;

    /// <summary>What the grid holds now, in its order.</summary>
    public IReadOnlyList<MediaFile> Items => items;
    public bool Scanning => !scanDone || !incoming.IsEmpty;
    public float Offset => offset;
    public int SelectedIndex => selectedIndex;
    string Kind => Request.Video ? "video" : "photo";

    internal void Begin(string home, string? configHome)
    {
        this.home = home;
        folders = MediaFolders.Folders(home, configHome);
        bool video = Request.Video;
        CancellationToken token = stop.Token;
        EngineLog log = World.Current.Log; // the world is the main thread's only
        string links = Path.Combine(Application.persistentDataPath, RawNames.FolderName);
        Task.Run(() =>
        {
            try
            {
                foreach (MediaFile file in MediaFolders.Scan(video, home, configHome, folder => RawNames.Aliases(folder, links), token))
                {
                    incoming.Enqueue(file);
                    Interlocked.Increment(ref found);
                }
            }
            catch (Exception e) when (e is not OperationCanceledException)
            {
                log.Warning($"Gallery: the search stopped early ({e.Message})");
            }
            finally { scanDone = true; }
        }, token);
        Refresh();
    }

    protected override void Update()
    {
        if (Answered) return;
        // Ours while nothing newer (an ad) holds the input over us.
        if (events is { } mine && !ReferenceEquals(EventSystem.current, mine) && World.Current.Input.CaptureRoot == gameObject)
            EventSystem.current = mine;
        TakeIn();
        InputView input = World.Current.Input.ViewFor(gameObject);
        if (input.GetKeyDown(KeyCode.Escape))
        {
            Cancel();
            return;
        }
        if (input.GetKeyDown(KeyCode.PageDown)) MoveBy(RowsInView() * Columns);
        if (input.GetKeyDown(KeyCode.PageUp)) MoveBy(-RowsInView() * Columns);
        if (input.GetKeyDown(KeyCode.Home)) MoveTo(0);
        if (input.GetKeyDown(KeyCode.End)) MoveTo(items.Count - 1);
        Refresh();
    }

    protected override void LateUpdate()
    {
        // After the event system's clicks and moves of this frame.
        if (!Answered) Refresh();
    }

    protected override void OnDestroy()
    {
        stop.Cancel();
        capture?.Dispose();
        // Taken down by a scene load: the one who asked hears that nothing was picked.
        if (!Answered)
        {
            Answered = true;
            if (Request.Picked is { } picked) picked(null);
        }
    }

    // ---- answers ----

    public void Pick(int index)
    {
        if (Answered || index < 0 || index >= items.Count) return;
        string path = items[index].Path;
        Close();
        GalleryOverlay.Deliver(Request, path);
    }

    public void Cancel()
    {
        if (Answered) return;
        Close();
        GalleryOverlay.Deliver(Request, null);
    }

    void Close()
    {
        Answered = true;
        stop.Cancel();
        capture?.Dispose();
        capture = null;
        events?.SetSelectedGameObject(null);
        gameObject.SetActive(false);
        Destroy(gameObject);
    }

    // ---- the list ----

    void TakeIn()
    {
        int taken = 0;
        while (taken < IntakePerFrame && incoming.TryDequeue(out MediaFile? file))
        {
            items.Add(file);
            taken++;
        }
        if (taken > 0) unsorted = true;
        sinceSort += Time.unscaledDeltaTime;
        // A small list is kept in order every frame; a large one now and then while it grows, and once at the end.
        if (!unsorted || (!(scanDone && incoming.IsEmpty) && sinceSort < SortEvery && items.Count > SmallList)) return;
        string? keep = selectedIndex >= 0 && selectedIndex < items.Count ? items[selectedIndex].Path : null;
        items.Sort(MediaFolders.NewestFirst);
        unsorted = false;
        sinceSort = 0f;
        if (keep is not null) selectedIndex = items.FindIndex(f => f.Path == keep);
    }

    // ---- scrolling and the keyboard ----

    float ViewHeight => viewport?.rect.height ?? 0f;
    int RowsInView() => Math.Max(1, (int)(ViewHeight / RowPitch));
    int RowCount => (items.Count + Columns - 1) / Columns;
    float MaxOffset => Math.Max(0f, RowCount * RowPitch - Gap + 2f * Inset - ViewHeight);

    public void Scroll(float notches)
    {
        offset = Math.Clamp(offset - notches * WheelStep, 0f, MaxOffset);
        Refresh();
    }

    /// <summary>An arrow on a tile: by one tile sideways, by a row up or down; up from the top row goes to Cancel.</summary>
    internal void Move(GalleryTile from, MoveDirection direction)
    {
        int at = from.Index;
        if (direction == MoveDirection.Up && at < Columns)
        {
            cancel?.Select();
            return;
        }
        int step = direction switch
        {
            MoveDirection.Left => -1,
            MoveDirection.Right => 1,
            MoveDirection.Up => -Columns,
            MoveDirection.Down => Columns,
            _ => 0,
        };
        selectedIndex = at;
        MoveTo(Math.Clamp(at + step, 0, items.Count - 1));
    }

    void MoveBy(int step)
    {
        if (items.Count == 0) return;
        MoveTo(Math.Clamp((selectedIndex < 0 ? 0 : selectedIndex) + step, 0, items.Count - 1));
    }

    void MoveTo(int index)
    {
        if (index < 0 || index >= items.Count) return;
        selectedIndex = index;
        float top = index / Columns * RowPitch, bottom = top + TileHeight + 2f * Inset;
        if (top < offset) offset = top;
        else if (bottom > offset + ViewHeight) offset = bottom - ViewHeight;
        offset = Math.Clamp(offset, 0f, MaxOffset);
        Refresh();
        TileOf(index)?.button.Select();
    }

    internal void Selected(GalleryTile tile)
    {
        if (tile.Index >= 0) selectedIndex = tile.Index;
    }

    GalleryTile? TileOf(int index)
    {
        foreach (GalleryTile t in tiles)
            if (t.Index == index && t.gameObject.activeSelf) return t;
        return null;
    }

    // ---- drawing ----

    /// <summary>Places the tiles for the scroll offset, binds each to its file and keeps the keyboard's place in view.</summary>
    void Refresh()
    {
        int needed = ((int)Math.Ceiling(ViewHeight / RowPitch) + 1) * Columns;
        if (tiles.Length < needed && makeTile is not null)
        {
            int had = tiles.Length;
            Array.Resize(ref tiles, needed);
            for (int i = had; i < needed; i++) tiles[i] = makeTile(i);
        }
        offset = Math.Clamp(offset, 0f, MaxOffset);
        int firstRow = (int)(offset / RowPitch);
        var thumbnails = Thumbnails.Current;
        for (int slot = 0; slot < tiles.Length; slot++)
        {
            GalleryTile tile = tiles[slot];
            int row = firstRow + slot / Columns, column = slot % Columns;
            int index = row * Columns + column;
            bool shown = index < items.Count;
            if (tile.gameObject.activeSelf != shown) tile.gameObject.SetActive(shown);
            if (!shown)
            {
                tile.Bind(-1, null, null);
                continue;
            }
            var rt = (RectTransform)tile.transform;
            rt.anchoredPosition = new Vector2(Inset + column * (TileWidth + Gap), -(Inset + row * RowPitch - offset));
            MediaFile file = items[index];
            tile.Bind(index, file, thumbnails.Get(file.Path));
        }
        KeepSelection();
        DrawScrollBar();
        DrawStatus();
    }

    /// <summary>
    /// The tiles take turns, so after a scroll the selected tile may show another file: the
    /// selection goes back to the tile of the file it was on, or, when that scrolled away, to the
    /// nearest one in view.
    /// </summary>
    void KeepSelection()
    {
        if (events?.currentSelectedGameObject is not { } selected || selected.GetComponent<GalleryTile>() is not { } tile) return;
        if (tile.Index == selectedIndex && tile.gameObject.activeInHierarchy) return;
        if (selectedIndex < 0 || selectedIndex >= items.Count) selectedIndex = Math.Clamp(tile.Index, 0, items.Count - 1);
        if (TileOf(selectedIndex) is not { } target || !FullyInView(selectedIndex))
        {
            int firstRow = (int)Math.Ceiling(offset / RowPitch - 0.001f);
            int lastRow = Math.Max(firstRow, (int)((offset + ViewHeight - TileHeight - 2f * Inset) / RowPitch));
            int row = Math.Clamp(selectedIndex / Columns, firstRow, lastRow);
            selectedIndex = Math.Clamp(row * Columns + selectedIndex % Columns, 0, items.Count - 1);
            target = TileOf(selectedIndex);
        }
        if (target is not null && !ReferenceEquals(target.gameObject, selected)) events.SetSelectedGameObject(target.gameObject);
    }

    bool FullyInView(int index)
    {
        float top = index / Columns * RowPitch;
        return top >= offset - 0.5f && top + TileHeight + 2f * Inset <= offset + ViewHeight + 0.5f;
    }

    void DrawScrollBar()
    {
        if (scrollTrack is null || scrollThumb is null) return;
        float total = RowCount * RowPitch - Gap + 2f * Inset, view = ViewHeight;
        bool needed = total > view + 1f;
        if (scrollTrack.gameObject.activeSelf != needed) scrollTrack.gameObject.SetActive(needed);
        if (!needed) return;
        float track = scrollTrack.rect.height;
        float length = Math.Max(40f, track * view / total);
        float top = (track - length) * (offset / Math.Max(1f, MaxOffset));
        scrollThumb.sizeDelta = new Vector2(scrollThumb.sizeDelta.x, length);
        scrollThumb.anchoredPosition = new Vector2(0f, -top);
    }

    void DrawStatus()
    {
        int count = items.Count;
        // Drawn twice a frame: the line is made again only when what it says changes.
        (bool, int, int) now = (Scanning, count, Volatile.Read(ref found));
        if (now == statusShown) return;
        statusShown = now;
        string kinds = Kind + "s";
        if (status is not null)
            status.text = Scanning
                ? $"Looking for {kinds}… {Math.Max(count, Volatile.Read(ref found)):N0} found"
                // Nothing found: the card under it says so and where to put them.
                : count == 0 ? "" : count == 1 ? $"1 {Kind}" : $"{count:N0} {kinds}, newest first";
        bool none = !Scanning && count == 0;
        if (empty is not null && empty.activeSelf != none)
        {
            empty.SetActive(none);
            if (none && emptyDetail is not null)
                emptyDetail.text = $"Put {kinds} in {string.Join(" or ", folders.Select(Shorten).Append("your home folder"))} to see them here, " +
                    "or use \"Browse files\" on the screen before.";
            if (none) cancel?.Select();
        }
    }

    string Shorten(string folder)
    {
        return folder.StartsWith(home + "/", StringComparison.Ordinal) ? "~" + folder[home.Length..] : folder;
    }
}
