using System.Collections;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Browsing;

/// <summary>
/// What one kind of listed file is: which names it keeps and which template makes its items.
/// Kinds are listed in order, each in the file system's order.
/// </summary>
public sealed record FileKind(Func<string, bool> Keeps, GameObject Template);

/// <summary>
/// Browsing shared by the file browser and the subtitle browser: the storage roots, one folder at
/// a time (a ".." item, its folders, then its files by kind), "LastDir" and the content height.
/// Clicks on roots and folders are handled here; a file and the "Back" item go to the browser.
/// </summary>
/// <remarks>
/// A folder is read on a worker thread and its items are made a page per frame, so a folder of
/// tens of thousands of files never freezes the window. The rows are placed here, one under the
/// other at the cell heights of the <see cref="directorios"/> and <see cref="archivos"/> grids
/// (their layout groups are switched off), and only the rows near the scroll view are kept
/// active: every item exists, but a far one costs nothing to lay out, draw or hit.
/// </remarks>
public abstract class FolderBrowser : Behaviour
{
    public Transform? drives;
    public GameObject? drive;
    public Transform? directorios;
    public Transform? archivos;
    public GameObject? archivo;
    public GameObject? carpeta;
    public RectTransform? content;
    public Text? directorioActual;
    public GameObject? loading;
    /// <summary>A line telling how far a listing is, hidden when there is nothing to tell; optional.</summary>
    public Text? progress;

    public string currentDir = "null";
    protected List<string> dirs = new();
    protected List<string> files = new();
    protected List<GameObject> thumbnailsList = new();
    protected float size;

    /// <summary>The current activity, fetched once for the file picker.</summary>
    public static object? s_ActivityContext;

    /// <summary>Items made per frame while a folder is listed.</summary>
    public int pageSize = 250;
    /// <summary>Rows kept active above and below the visible ones (keyboard moves land on active rows).</summary>
    public int rowMargin = 3;

    /// <summary>Whether a folder without a parent still gets a ".." item (one whose path is null).</summary>
    protected abstract bool ParentItemAtRoot { get; }

    /// <summary>The kinds of files this browser lists, in listing order.</summary>
    protected abstract IReadOnlyList<FileKind> FileKinds { get; }

    /// <summary>A listed file was clicked.</summary>
    protected abstract void FileClicked(fileClass item);

    /// <summary>The item named "Back" was clicked.</summary>
    protected abstract void BackClicked();

    /// <summary>True while a folder is being read or its items are still being made.</summary>
    public bool Listing => busy;

    /// <summary>Items still to be made for the folder being listed.</summary>
    public int ItemsPending => pending.Count - made;

    readonly List<GameObject> folderRows = new(), fileRows = new();
    readonly List<PendingItem> pending = new();
    int made;
    FolderRead? read;
    Coroutine? listing;
    bool busy;
    float folderCell = 56f, fileCell = 56f, driveCell = 56f;
    (int from, int to) activeFolders = (0, -1), activeFiles = (0, -1);
    GameObject? lastSelected;
    int frame;

    readonly record struct PendingItem(Transform Parent, GameObject Template, string Label, string? Path, bool Thumbnail);

    protected override void Start()
    {
        loading?.SetActive(false);
        dirs = new List<string>();
        files = new List<string>();
        thumbnailsList = new List<GameObject>();
        TakeOverLayout();
        SetProgress(null);
        StartCoroutine(KeepRowsInView());
        currentDir = Keys.LastDir.Read();
        if (currentDir == "null") GetAllDrives();
        else ListFilesAndDir(currentDir);
    }

    protected override void OnDestroy() => read?.Cancel();

    /// <summary>Shows the storage roots; "LastDir" is not changed.</summary>
    public void GetAllDrives()
    {
        LimpiarArchivosYCarpetas();
        s_ActivityContext ??= PlayerActivity.currentActivity;
        string[] roots = new FilePicker().GetAllDrives(s_ActivityContext!);
        foreach (string root in roots)
        {
            // The shared internal storage's mount point stands for the user's own part of it.
            string path = root == "/storage/emulated" ? FourUp(Application.persistentDataPath) : root;
            if (drive is null || drives is null) continue;
            MakeItem(drive, drives, path, path);
        }
        // The last folder's height would leave a long empty scroll under a few roots.
        SetContentHeight(driveCell * roots.Length);
    }

    static string FourUp(string folder)
    {
        string? at = folder;
        for (int i = 0; i < 4 && at is not null; i++) at = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(at));
        return at ?? folder;
    }

    /// <summary>
    /// Shows one folder: items go at once, the folder is read off the main thread, then its
    /// items come a page per frame. A failed read logs and shows the storage roots.
    /// </summary>
    public void ListFilesAndDir(string folder)
    {
        Debug.Log(folder);
        LimpiarArchivosYCarpetas();
        read = new FolderRead(folder, FileKinds.Select(k => k.Keeps).ToArray(), Path.Combine(Application.persistentDataPath, "links"));
        // A small folder is read in a moment: show it in this frame rather than a blank one.
        read.WaitBriefly(4);
        busy = true;
        listing = StartCoroutine(List(read));
    }

    IEnumerator List(FolderRead reading)
    {
        while (!reading.Done)
        {
            SetProgress($"Reading the folder… {reading.Seen:N0} entries");
            yield return null;
        }
        if (!reading.Task.IsCompletedSuccessfully)
        {
            Exception e = reading.Task.Exception?.InnerException ?? new OperationCanceledException();
            Finished();
            SetProgress(null);
            Debug.LogError(e.Message);
            GetAllDrives();
            yield break;
        }
        Show(reading.Folder, reading.Task.Result);
        while (made < pending.Count)
        {
            MakePage();
            if (made < pending.Count)
            {
                SetProgress($"Listing… {made:N0} of {pending.Count:N0}");
                yield return null;
            }
        }
        Finished();
        SetProgress(dirs.Count + files.Count == 0 ? "No folders, videos or photos here" : null);
    }

    void Finished()
    {
        busy = false;
        listing = null;
        read = null;
    }

    /// <summary>The read went well: the folder becomes the current one and its items are planned.</summary>
    void Show(string folder, FolderListing found)
    {
        currentDir = folder;
        Keys.LastDir.Write(currentDir);
        if (directorioActual is not null) directorioActual.text = currentDir;

        string? parent = ParentOf(currentDir);
        if (parent is not null || ParentItemAtRoot)
            Plan(directorios, carpeta, "..", parent, thumbnail: false);
        foreach (string dir in found.Dirs)
        {
            dirs.Add(dir);
            Plan(directorios, carpeta, NameOf(dir), dir, thumbnail: false);
        }
        archivos?.SetAsLastSibling();
        int folderItems = pending.Count;
        Place(archivos, folderItems * folderCell);

        IReadOnlyList<FileKind> kinds = FileKinds;
        for (int k = 0; k < kinds.Count; k++)
            foreach (string file in found.Files[k])
            {
                files.Add(file);
                Plan(archivos, kinds[k].Template, NameOf(file), file, thumbnail: true);
            }

        size = fileCell * files.Count + folderCell * (dirs.Count + 1);
        SetContentHeight(size);
    }

    void Plan(Transform? parent, GameObject? template, string label, string? path, bool thumbnail)
    {
        if (parent is not null && template is not null) pending.Add(new PendingItem(parent, template, label, path, thumbnail));
    }

    void MakePage()
    {
        int end = Math.Min(pending.Count, made + Math.Max(1, pageSize));
        for (; made < end; made++)
        {
            PendingItem p = pending[made];
            GameObject item = MakeItem(p.Template, p.Parent, p.Label, p.Path);
            if (p.Parent == archivos && p.Template == FirstKindTemplate) thumbnailsList.Add(item);
        }
        // Folder items made after the files' grid was moved last go before it.
        archivos?.SetAsLastSibling();
        UpdateActiveRows(force: true);
    }

    GameObject? FirstKindTemplate => FileKinds.Count > 0 ? FileKinds[0].Template : null;

    GameObject MakeItem(GameObject template, Transform parent, string label, string? path)
    {
        GameObject item = ItemTemplate.Make(template, parent);
        item.SetActive(true);
        if (item.GetComponent<fileClass>() is { } f)
        {
            f.path = path;
            if (f.label is not null) f.label.text = label;
        }
        if (parent == directorios) { Place(item.transform, folderRows.Count * folderCell); folderRows.Add(item); }
        else if (parent == archivos) { Place(item.transform, fileRows.Count * fileCell); fileRows.Add(item); }
        return item;
    }

    static void Place(Transform? t, float fromTop)
    {
        if (t is not RectTransform rt) return;
        rt.anchorMin = rt.anchorMax = new Vector2(0f, 1f);
        rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(0f, -fromTop);
    }

    /// <summary>Removes every listed item (at the end of the frame) and stops a listing under way.</summary>
    public void LimpiarArchivosYCarpetas()
    {
        read?.Cancel();
        read = null;
        if (listing is not null) StopCoroutine(listing);
        Finished();
        SetProgress(null);
        pending.Clear();
        made = 0;
        if (archivos is not null)
            foreach (Transform child in ChildrenOf(archivos)) Destroy(child.gameObject);
        if (directorios is not null)
        {
            // Every child but the files' grid, which the listing keeps last.
            foreach (Transform child in ChildrenOf(directorios))
                if (child != archivos) Destroy(child.gameObject);
        }
        if (drives is not null)
            foreach (Transform child in ChildrenOf(drives)) Destroy(child.gameObject);
        folderRows.Clear();
        fileRows.Clear();
        activeFolders = activeFiles = (0, -1);
        dirs.Clear();
        files.Clear();
        thumbnailsList.Clear();
        size = 0f;
    }

    static Transform[] ChildrenOf(Transform t)
    {
        var all = new Transform[t.childCount];
        for (int i = 0; i < all.Length; i++) all[i] = t.GetChild(i);
        return all;
    }

    /// <summary>Acts on a clicked item by its parent: a root or a folder is listed, a file goes to the browser.</summary>
    public void Click(GameObject item)
    {
        Transform? parent = item.transform.parent;
        string? path = item.GetComponent<fileClass>()?.path;
        if (parent is not null && parent == drives)
        {
            try { ListFilesAndDir(path!); }
            catch (Exception e) { Debug.LogError(e.Message); }
        }
        else if (parent is not null && parent == directorios)
        {
            if (path is null) { GetAllDrives(); return; }
            try { ListFilesAndDir(path); }
            catch (Exception e)
            {
                Debug.LogError(e.Message);
                GetAllDrives();
            }
        }
        else if (parent is not null && parent == archivos)
        {
            if (item.GetComponent<fileClass>() is { } f) FileClicked(f);
        }
        else if (item.name == "Back") BackClicked();
    }

    /// <summary>
    /// An item's label: its path without the current folder and without slashes at either end;
    /// the link standing for a name that is not UTF-8 lies elsewhere and is named by its last part.
    /// </summary>
    protected string NameOf(string path) => currentDir.Length > 0 && path.StartsWith(currentDir, StringComparison.Ordinal)
        ? path.Replace(currentDir, "").Trim('/', '\\')
        : Path.GetFileName(path);

    static string? ParentOf(string folder)
    {
        string trimmed = Path.TrimEndingDirectorySeparator(folder);
        return Path.GetDirectoryName(trimmed) is { Length: > 0 } parent ? parent : null;
    }

    void SetContentHeight(float height)
    {
        if (content is null) return;
        content.sizeDelta = new Vector2(content.sizeDelta.x, height);
        content.localPosition = Vector3.zero;
    }

    void SetProgress(string? text)
    {
        if (progress is null) return;
        progress.text = text ?? "";
        progress.gameObject.SetActive(text is not null);
    }

    /// <summary>Reads the grids' cell heights, then places their rows itself.</summary>
    void TakeOverLayout()
    {
        folderCell = CellHeight(directorios, folderCell);
        fileCell = CellHeight(archivos, fileCell);
        driveCell = CellHeight(drives, driveCell);
        foreach (Transform? t in new[] { directorios, archivos })
        {
            if (t is null) continue;
            if (t.gameObject.GetComponent<LayoutGroup>() is { } group) group.enabled = false;
            if (t.gameObject.GetComponent<ContentSizeFitter>() is { } fitter) fitter.enabled = false;
        }
    }

    static float CellHeight(Transform? list, float otherwise) => list?.gameObject.GetComponent<GridLayoutGroup>() is { } grid
        ? grid.cellSize.y
        : otherwise;

    /// <summary>Every frame: only rows near the view stay active; a row chosen by the keyboard is scrolled into view; thumbnails come in.</summary>
    IEnumerator KeepRowsInView()
    {
        while (true)
        {
            frame++;
            FollowSelection();
            UpdateActiveRows(force: false);
            if (frame % 10 == 0) PollThumbnails();
            yield return null;
        }
    }

    void UpdateActiveRows(bool force)
    {
        Apply(folderRows, directorios, folderCell, ref activeFolders, force);
        Apply(fileRows, archivos, fileCell, ref activeFiles, force);
    }

    readonly Vector3[] corners = new Vector3[4];

    /// <summary>The rows of a list that the view shows, give or take the margin; all of them without a view.</summary>
    (int from, int to) VisibleRows(Transform? list, float cell, int count)
    {
        if (count == 0) return (0, -1);
        if (list is not RectTransform rt || content?.parent is not RectTransform view || cell <= 0f) return (0, count - 1);
        view.GetWorldCorners(corners);
        Matrix4x4 toView = view.worldToLocalMatrix;
        float viewBottom = toView.MultiplyPoint3x4(corners[0]).y, viewTop = toView.MultiplyPoint3x4(corners[1]).y;
        rt.GetWorldCorners(corners);
        float listTop = toView.MultiplyPoint3x4(corners[1]).y;
        int from = (int)MathF.Floor((listTop - viewTop) / cell) - rowMargin;
        int to = (int)MathF.Floor((listTop - viewBottom) / cell) + rowMargin;
        return (Math.Max(0, from), Math.Min(count - 1, to));
    }

    void Apply(List<GameObject> rows, Transform? list, float cell, ref (int from, int to) active, bool force)
    {
        (int from, int to) want = VisibleRows(list, cell, rows.Count);
        if (force)
        {
            for (int i = 0; i < rows.Count; i++) SetActive(rows[i], i >= want.from && i <= want.to);
        }
        else if (want != active)
        {
            // Only the rows that left or joined the window change, so a scroll touches few of them.
            for (int i = active.from; i <= active.to && i < rows.Count; i++)
                if (i < want.from || i > want.to) SetActive(rows[i], false);
            for (int i = want.from; i <= want.to; i++) SetActive(rows[i], true);
        }
        active = want;
    }

    static void SetActive(GameObject row, bool on)
    {
        if (row.activeSelf != on && !row.IsDestroyed) row.SetActive(on);
    }

    void FollowSelection()
    {
        GameObject? selected = EventSystem.current?.currentSelectedGameObject;
        if (selected == lastSelected) return;
        lastSelected = selected;
        if (selected is null || content is null || content.parent is not RectTransform view) return;
        int at;
        float cell, listTopInContent;
        if ((at = folderRows.IndexOf(selected)) >= 0) { cell = folderCell; listTopInContent = TopInContent(directorios); }
        else if ((at = fileRows.IndexOf(selected)) >= 0) { cell = fileCell; listTopInContent = TopInContent(archivos); }
        else return;
        // Only the keyboard moves the selection to a row outside the view; the mouse clicks visible ones.
        float top = listTopInContent + at * cell, bottom = top + cell;
        float scrolled = content.anchoredPosition.y, height = view.rect.height;
        float wanted = scrolled;
        if (top < scrolled) wanted = top;
        else if (bottom > scrolled + height) wanted = bottom - height;
        if (wanted != scrolled) content.anchoredPosition = new Vector2(content.anchoredPosition.x, wanted);
    }

    /// <summary>How far below the content's top a list starts.</summary>
    float TopInContent(Transform? list)
    {
        if (list is not RectTransform rt || content is null) return 0f;
        content.GetWorldCorners(corners);
        Matrix4x4 toContent = content.worldToLocalMatrix;
        float contentTop = toContent.MultiplyPoint3x4(corners[1]).y;
        rt.GetWorldCorners(corners);
        return contentTop - toContent.MultiplyPoint3x4(corners[1]).y;
    }

    void PollThumbnails()
    {
        if (activeFiles.to < activeFiles.from) return;
        Thumbnails thumbnails = Thumbnails.Current;
        for (int i = activeFiles.from; i <= activeFiles.to && i < fileRows.Count; i++)
        {
            if (fileRows[i].GetComponent<fileClass>() is not { icon: { } icon, path: { } path } item || item.hasThumbnail) continue;
            if (thumbnails.Get(path) is not { } picture) continue;
            icon.sprite = picture;
            icon.color = Color.white;
            icon.preserveAspect = true;
            item.hasThumbnail = true;
        }
    }
}
