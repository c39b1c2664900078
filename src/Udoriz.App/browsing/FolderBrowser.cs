using System.Collections;
using Udoriz.App.Panels.Layout;
using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.FilePicker;
using Udoriz.Platform.Smb;

namespace Udoriz.App.Browsing;

/// <summary>
/// What one kind of listed file is: which names it keeps and which template makes its items,
/// and whether it is listed in network share folders too. Kinds are listed in order, each in
/// the file system's order.
/// </summary>
public sealed record FileKind(Func<string, bool> Keeps, GameObject Template, bool OnShares = false);

/// <summary>
/// Browsing shared by the file browser and the subtitle browser: the storage roots, one folder at
/// a time (a ".." item, its folders, then its files by kind), "LastDir" and the content height.
/// Clicks on roots and folders are handled here; a file and the "Back" item go to the browser.
/// </summary>
/// <remarks>
/// A folder is read on a worker thread in one pass, and its entries are taken in a page per
/// frame, so a folder of tens of thousands of files never freezes the window. Only the rows the
/// scroll view shows (and a few around them) exist as items: a row is made when it comes into
/// view and destroyed when it leaves, placed by its index at the cell heights of the
/// <see cref="directorios"/> and <see cref="archivos"/> grids (their layout groups are switched
/// off). The content height is that of every entry all the same.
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
    /// <summary>The icon of the ".." row in place of the folder's; optional.</summary>
    public Texture2D? parentIcon;
    /// <summary>Lists the names that start with a dot too ("ShowHiddenFiles"); optional.</summary>
    public Toggle? showHidden;

    static bool ShowHidden => Keys.ShowHiddenFiles.Read() == 1;
    /// <summary>Where the browser says why a share did not open, on a card its parent is; optional (the progress line then).</summary>
    public Text? noticeText;
    /// <summary>Finds shares on this computer for the "Network" root; optional.</summary>
    public NetworkScanner? scanner;

    public string currentDir = "null";
    protected List<string> dirs = new();
    protected List<string> files = new();
    protected List<GameObject> thumbnailsList = new();
    protected float size;

    /// <summary>The current activity, fetched once for the file picker.</summary>
    public static object? s_ActivityContext;

    /// <summary>Entries taken in per frame while a folder is listed.</summary>
    public int pageSize = 5000;
    /// <summary>Rows made above and below the visible ones (keyboard moves land on rows that exist).</summary>
    public int rowMargin = 3;

    /// <summary>Whether a folder without a parent still gets a ".." item (one whose path is null).</summary>
    protected abstract bool ParentItemAtRoot { get; }

    /// <summary>The kinds of files this browser lists, in listing order.</summary>
    protected abstract IReadOnlyList<FileKind> FileKinds { get; }

    /// <summary>Whether a file's row shows its picture once there is one (videos and photos do, subtitles have none).</summary>
    protected virtual bool ShowsThumbnails => false;

    /// <summary>Whether the roots end with "Network", the shares' root.</summary>
    protected virtual bool OffersNetwork => false;

    /// <summary>A listed file was clicked.</summary>
    protected abstract void FileClicked(fileClass item);

    /// <summary>The item named "Back" was clicked.</summary>
    protected abstract void BackClicked();

    /// <summary>True while a folder is being read or its entries are still being taken in.</summary>
    public bool Listing => busy;

    /// <summary>Entries of the folder being listed still to be taken in.</summary>
    public int ItemsPending => plan.Count - planned;

    /// <summary>Everything listed in the folder list, ".." first, whether its row exists now or not.</summary>
    public IReadOnlyList<ListedEntry> ListedFolders => folderEntries;

    /// <summary>Everything listed in the file list, in order.</summary>
    public IReadOnlyList<ListedEntry> ListedFiles => fileEntries;

    readonly List<ListedEntry> folderEntries = new(), fileEntries = new();
    readonly List<(bool file, ListedEntry entry)> plan = new();
    int planned;
    readonly Rows liveFolders = new(), liveFiles = new();
    FolderRead? read;
    Coroutine? listing;
    bool busy;
    float folderCell = 56f, fileCell = 56f, driveCell = 56f;
    GameObject? lastSelected;
    int frame;
    /// <summary>The list was opened from the keyboard: its first row takes the selection once made.</summary>
    bool selectFirstRow;
    /// <summary>What the progress line says once the folder under way is listed (why a share did not open, …).</summary>
    string? notice;

    /// <summary>The rows that exist now, by entry index, and the window of indices they cover.</summary>
    sealed class Rows
    {
        public readonly Dictionary<int, GameObject> byIndex = new();
        public (int from, int to) window = (0, -1);
    }

    protected override void Start()
    {
        loading?.SetActive(false);
        dirs = new List<string>();
        files = new List<string>();
        thumbnailsList = new List<GameObject>();
        TakeOverLayout();
        SetProgress(null);
        StartCoroutine(KeepRowsInView());
        if (scanner is not null) scanner.Found += OnSharesFound;
        if (showHidden is not null)
        {
            showHidden.SetIsOnWithoutNotify(ShowHidden);
            showHidden.onValueChanged.AddListener(ToggleHidden);
        }
        // The list is the keyboard's from the start: the arrows move through its rows at once.
        selectFirstRow = true;
        currentDir = Keys.LastDir.Read();
        if (currentDir == "null") GetAllDrives();
        else ListFilesAndDir(currentDir);
    }

    protected override void OnDestroy()
    {
        read?.Cancel();
        if (scanner is not null) scanner.Found -= OnSharesFound;
    }

    /// <summary>Shares the scanner found join the root while it is shown.</summary>
    void OnSharesFound()
    {
        if (NetworkRoot.Is(currentDir) && !busy) ListFilesAndDir(NetworkRoot.Path);
    }

    /// <summary>The hidden-files toggle: stored, and the folder shown is listed again by it.</summary>
    void ToggleHidden(bool on)
    {
        Keys.ShowHiddenFiles.Write(on ? 1 : 0);
        if (!busy && folderEntries.Count + fileEntries.Count > 0) ListFilesAndDir(currentDir);
    }

    /// <summary>Shows the storage roots; "LastDir" is not changed.</summary>
    public void GetAllDrives()
    {
        LimpiarArchivosYCarpetas();
        notice = null;
        s_ActivityContext ??= PlayerActivity.currentActivity;
        string[] roots = new FilePicker().GetAllDrives(s_ActivityContext!);
        GameObject? first = null;
        foreach (string root in roots)
        {
            // The shared internal storage's mount point stands for the user's own part of it.
            string path = root == "/storage/emulated" ? FourUp(Application.persistentDataPath) : root;
            if (drive is null || drives is null) continue;
            GameObject item = MakeItem(drive, drives, path, path);
            first ??= item;
        }
        if (OffersNetwork && drive is not null && drives is not null)
        {
            GameObject network = MakeItem(drive, drives, NetworkRoot.Label, NetworkRoot.Path);
            first ??= network;
        }
        SelectFirstRowIfAsked(first);
        // The last folder's height would leave a long empty scroll under a few roots.
        SetContentHeight(driveCell * (roots.Length + (OffersNetwork ? 1 : 0)));
    }

    static string FourUp(string folder)
    {
        string? at = folder;
        for (int i = 0; i < 4 && at is not null; i++) at = Path.GetDirectoryName(Path.TrimEndingDirectorySeparator(at));
        return at ?? folder;
    }

    /// <summary>
    /// Shows one folder: items go at once, the folder is read off the main thread, then its
    /// entries come a page per frame. A failed read logs and shows the storage roots.
    /// </summary>
    public void ListFilesAndDir(string folder)
    {
        Debug.Log(folder);
        string? told = notice;
        LimpiarArchivosYCarpetas();
        notice = told;
        read = ReadOf(folder);
        // A small folder is read in a moment: show it in this frame rather than a blank one.
        read.WaitBriefly(4);
        busy = true;
        listing = StartCoroutine(List(read));
    }

    FolderRead ReadOf(string folder)
    {
        if (NetworkRoot.Is(folder))
        {
            List<string> shares = NetworkRoot.Shares(scanner?.ShareFolders() ?? [], out List<string> notices);
            if (shares.Count == 0) notices.Add(NetworkRoot.NoShares);
            if (notices.Count > 0) notice = string.Join(" · ", notice is null ? notices : notices.Prepend(notice));
            var listing = new FolderListing(FileKinds.Count);
            listing.Dirs.AddRange(shares);
            return new FolderRead(folder, _ => listing, ShowHidden);
        }
        if (NetworkRoot.IsShare(folder))
        {
            IReadOnlyList<FileKind> kinds = FileKinds;
            IQuibSmb? share = ShareFiles.Plugin;
            return new FolderRead(folder, token => NetworkRoot.Read(share, folder, kinds, token), ShowHidden);
        }
        return new FolderRead(folder, FileKinds.Select(k => k.Keeps).ToArray(), LinksFolder, ShowHidden);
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
            if (NetworkRoot.IsShare(reading.Folder))
            {
                // Back to the shares, saying why this one did not open (the login, the host, the name).
                notice = "Cannot open " + e.Message;
                ListFilesAndDir(NetworkRoot.Path);
            }
            else GetAllDrives();
            yield break;
        }
        Show(reading.Folder, reading.Task.Result);
        while (true)
        {
            TakePage();
            SelectFirstRowIfAsked(liveFolders.byIndex.GetValueOrDefault(0) ?? liveFiles.byIndex.GetValueOrDefault(0));
            if (planned >= plan.Count) break;
            SetProgress($"Listing… {planned:N0} of {plan.Count:N0}");
            yield return null;
        }
        Finished();
        bool empty = dirs.Count + files.Count == 0;
        if (noticeText is null) SetProgress(notice ?? (empty ? "No folders, videos or photos here" : null));
        else
        {
            SetProgress(empty && notice is null ? "No folders, videos or photos here" : null);
            SetNotice(notice);
        }
        notice = null;
    }

    void SetNotice(string? text)
    {
        if (noticeText is null) return;
        noticeText.text = text ?? "";
        noticeText.transform.parent?.gameObject.SetActive(text is not null);
    }

    void SelectFirstRowIfAsked(GameObject? first)
    {
        if (!selectFirstRow || first is null) return;
        selectFirstRow = false;
        first.GetComponent<Selectable>()?.Select();
    }

    void Finished()
    {
        busy = false;
        listing = null;
        read = null;
    }

    /// <summary>The read went well: the folder becomes the current one and its entries are planned.</summary>
    void Show(string folder, FolderListing found)
    {
        currentDir = folder;
        Keys.LastDir.Write(currentDir);
        if (directorioActual is not null) directorioActual.text = TitleOf(currentDir);

        string? parent = ParentOf(currentDir);
        if (carpeta is not null)
        {
            if (parent is not null || ParentItemAtRoot) plan.Add((false, new ListedEntry(carpeta, parent, "..")));
            foreach (string dir in found.Dirs) plan.Add((false, new ListedEntry(carpeta, dir, folder: currentDir)));
        }
        dirs.AddRange(found.Dirs);
        int folderItems = plan.Count;
        archivos?.SetAsLastSibling();
        Place(archivos, folderItems * folderCell);

        IReadOnlyList<FileKind> kinds = FileKinds;
        for (int k = 0; k < kinds.Count; k++)
            foreach (string file in found.Files[k])
            {
                files.Add(file);
                plan.Add((true, new ListedEntry(kinds[k].Template, file, folder: currentDir)));
            }

        size = fileCell * files.Count + folderCell * (dirs.Count + 1);
        SetContentHeight(size);
    }

    void TakePage()
    {
        int end = Math.Min(plan.Count, planned + Math.Max(1, pageSize));
        for (; planned < end; planned++)
        {
            (bool file, ListedEntry entry) = plan[planned];
            (file ? fileEntries : folderEntries).Add(entry);
        }
        UpdateRows();
    }

    GameObject MakeItem(GameObject template, Transform parent, string label, string? path)
    {
        GameObject item = ItemTemplate.Make(template, parent);
        item.SetActive(true);
        if (item.GetComponent<fileClass>() is { } f)
        {
            f.path = path;
            if (f.label is not null) f.label.text = label;
        }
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
        SetNotice(null);
        read?.Cancel();
        if (listing is not null) StopCoroutine(listing);
        Finished();
        SetProgress(null);
        plan.Clear();
        planned = 0;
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
        foreach (Rows rows in new[] { liveFolders, liveFiles }) { rows.byIndex.Clear(); rows.window = (0, -1); }
        folderEntries.Clear();
        fileEntries.Clear();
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
        // The row pressed goes with the old list; a keyboard user's selection goes on in the new one.
        InputView input = World.Current.Input.ViewFor(gameObject);
        selectFirstRow = input.GetKeyDown(KeyCode.Return) || input.GetKeyDown(KeyCode.KeypadEnter) || input.GetKeyDown(KeyCode.Space);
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
    protected string NameOf(string path) => NameIn(currentDir, path);

    // Only the leading folder goes: a name that holds the folder's path again ("/v" and "/v/v.mp4") keeps it.
    internal static string NameIn(string folder, string path) =>
        NetworkRoot.Is(folder) || NetworkRoot.IsShare(folder) ? NetworkRoot.LabelOf(folder, path)
        : folder.Length > 0 && path.StartsWith(folder, StringComparison.Ordinal) ? path[folder.Length..].Trim('/', '\\')
        : Path.GetFileName(path);

    /// <summary>The folder line: a share folder without its escapes.</summary>
    static string TitleOf(string folder) =>
        NetworkRoot.Is(folder) ? NetworkRoot.Label
        : NetworkRoot.IsShare(folder) ? SmbAddress.Parse(folder).Display
        : folder;

    /// <summary>Where the links standing for names that are not UTF-8 go.</summary>
    static string LinksFolder => Path.Combine(Application.persistentDataPath, RawNames.FolderName);

    static string? ParentOf(string folder)
    {
        if (NetworkRoot.Is(folder)) return null;
        if (NetworkRoot.IsShare(folder)) return NetworkRoot.ParentOf(folder);
        // A folder opened through such a link lies, for "..", where the link's target does.
        string trimmed = RawNames.LinkedPath(folder, LinksFolder) ?? Path.TrimEndingDirectorySeparator(folder);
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

    /// <summary>Every frame: the rows in view exist; a row chosen by the keyboard is scrolled into view; thumbnails come in.</summary>
    IEnumerator KeepRowsInView()
    {
        while (true)
        {
            frame++;
            FollowSelection();
            UpdateRows();
            if (frame % 10 == 0) PollThumbnails();
            yield return null;
        }
    }

    void UpdateRows()
    {
        Refresh(liveFolders, folderEntries, directorios, folderCell, video: false);
        Refresh(liveFiles, fileEntries, archivos, fileCell, video: true);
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

    /// <summary>Destroys the rows that left the window, makes those that came into it, and keeps the children in index order for the keyboard.</summary>
    void Refresh(Rows rows, List<ListedEntry> entries, Transform? list, float cell, bool video)
    {
        if (list is null) return;
        (int from, int to) want = VisibleRows(list, cell, entries.Count);
        if (want == rows.window && rows.byIndex.Count == Math.Max(0, want.to - want.from + 1)) return;
        foreach (int i in rows.byIndex.Keys.Where(i => i < want.from || i > want.to).ToArray())
        {
            GameObject gone = rows.byIndex[i];
            rows.byIndex.Remove(i);
            thumbnailsList.Remove(gone);
            Destroy(gone);
        }
        for (int i = want.from; i <= want.to; i++)
        {
            if (rows.byIndex.ContainsKey(i)) continue;
            ListedEntry e = entries[i];
            GameObject row = MakeItem(e.Template, list, e.Label, e.Path);
            Place(row.transform, i * cell);
            if (row.GetComponent<fileClass>() is { } f)
            {
                f.row = i;
                if (e.Label == ".." && parentIcon is not null && f.icon is not null) f.icon.sprite = parentIcon;
            }
            rows.byIndex[i] = row;
            if (video && FileKinds.Count > 0 && e.Template == FileKinds[0].Template) thumbnailsList.Add(row);
        }
        rows.window = want;
        int sibling = 0;
        for (int i = want.from; i <= want.to; i++) rows.byIndex[i].transform.SetSiblingIndex(sibling++);
        if (list == directorios) archivos?.SetAsLastSibling();
    }

    void FollowSelection()
    {
        GameObject? selected = EventSystem.current?.currentSelectedGameObject;
        if (selected == lastSelected) return;
        lastSelected = selected;
        if (selected is null || content is null || content.parent is not RectTransform view) return;
        if (selected.GetComponent<fileClass>() is not { } item) return;
        Transform? parent = selected.transform.parent;
        float cell, listTopInContent;
        if (parent is not null && parent == directorios) { cell = folderCell; listTopInContent = TopInContent(directorios); }
        else if (parent is not null && parent == archivos) { cell = fileCell; listTopInContent = TopInContent(archivos); }
        else return;
        int at = item.row;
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
        if (!ShowsThumbnails || liveFiles.byIndex.Count == 0) return;
        Thumbnails thumbnails = Thumbnails.Current;
        // Asked for again while shown, so the bounded set of textures keeps the ones in view.
        foreach (GameObject row in liveFiles.byIndex.Values)
        {
            if (row.GetComponent<fileClass>() is not { icon: { } icon, path: { } path } item || NetworkRoot.IsShare(path)) continue;
            Texture2D? picture = thumbnails.Get(path);
            if (picture is null && item.note is { } note && !note.gameObject.activeSelf && thumbnails.Unreadable(path))
            {
                note.gameObject.SetActive(true);
                icon.color = Theme.Muted;
            }
            if (picture is null || ReferenceEquals(icon.sprite, picture)) continue;
            icon.sprite = picture;
            icon.color = Color.white;
            icon.preserveAspect = true;
        }
    }
}

/// <summary>
/// One listed entry: the template its row is made from, its path (null for a ".." without a
/// parent) and its label, worked out when first asked (most rows of a big folder never are).
/// </summary>
public sealed class ListedEntry
{
    readonly string? folder;
    string? label;

    public ListedEntry(GameObject template, string? path, string? label = null, string? folder = null)
    {
        (Template, Path, this.label, this.folder) = (template, path, label, folder);
    }

    public GameObject Template { get; }
    public string? Path { get; }
    public string Label => label ??= FolderBrowser.NameIn(folder ?? "", Path ?? "");
}
