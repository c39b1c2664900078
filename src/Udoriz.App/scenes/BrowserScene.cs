using Udoriz.App.Browsing;
using Udoriz.App.Panels.Layout;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// The "Browser" scene: the folder shown under the title, then one scrolling list of drives, or
/// of the folder's "..", folders, videos and photos, each a wide row with its icon.
/// </summary>
internal static class BrowserScene
{
    public const float ListWidth = 1200f, RowWidth = 1176f, RowHeight = 60f, DriveHeight = 72f, HiddenToggleWidth = 150f;
    const float FolderLineY = -ScreenUi.TitleBarHeight - 34f, ListTop = -ScreenUi.TitleBarHeight - 72f;

    public static void Build()
    {
        RectTransform canvas = ScreenUi.Screen("Browse files");
        // Before the browser, so its probe is under way when a last-visited "Network" opens.
        NetworkScanner scanner = canvas.gameObject.AddComponent<NetworkScanner>();
        FileBrowser browser = canvas.gameObject.AddComponent<FileBrowser>();
        browser.scanner = scanner;
        ScreenUi.BackButton(canvas, "Back").gameObject.AddComponent<Boton>();
        BuildList(canvas, browser, "Choose a drive, then a folder, then a video or a photo");
        browser.loading = ScreenUi.Loading(canvas);

        var templates = (RectTransform)Ui.Rect(canvas, "Templates").transform;
        browser.drive = ItemTemplate.Create(templates, "Drive", at => Row(at, "Drive", Shapes.Drive, DriveHeight, chevron: true));
        browser.carpeta = ItemTemplate.Create(templates, "Carpeta", at => Row(at, "Carpeta", Shapes.Folder, RowHeight, chevron: true));
        browser.archivo = ItemTemplate.Create(templates, "Archivo", at => Row(at, "Archivo", Shapes.Film, RowHeight, chevron: false, picture: true));
        browser.picture = ItemTemplate.Create(templates, "Picture", at => Row(at, "Picture", Shapes.Photo, RowHeight, chevron: false, picture: true));
    }

    /// <summary>
    /// The folder line, the progress line and the scroll view with "Content/Drives",
    /// "Content/Directorios" and its last child "Archivos", wired to the browser's fields; the
    /// subtitle browser's screen uses it too.
    /// </summary>
    public static RectTransform BuildList(RectTransform canvas, FolderBrowser browser, string hint)
    {
        var middleTop = new Vector2(0.5f, 1f);
        var leftMiddle = new Vector2(0f, 0.5f);
        RectTransform line = Ui.Rect(canvas, "Folder").At(middleTop, new Vector2(0f, FolderLineY), new Vector2(ListWidth, 40f));
        Image icon = Ui.Picture(line, "Icon", Theme.AccentText, Shapes.Folder);
        icon.rectTransform.At(leftMiddle, new Vector2(12f, 0f), new Vector2(30f, 30f), leftMiddle);
        // The browser writes the whole path here.
        browser.directorioActual = ShortenedText(line, "DirectorioActual", "DirectorioShown", hint, 20, bold: true,
            rt => rt.At(leftMiddle, new Vector2(54f, 0f), new Vector2(600f, 36f), leftMiddle));
        browser.parentIcon = Shapes.FolderUp;
        browser.progress = Ui.Text(line, "Progress", "", 17, Theme.Muted, TextAnchor.MiddleRight);
        browser.progress.rectTransform.At(new Vector2(1f, 0.5f), new Vector2(-12f - HiddenToggleWidth - 12f, 0f), new Vector2(360f, 36f), new Vector2(1f, 0.5f));
        // Names that start with a dot (settings folders, caches) are left out unless this is on.
        browser.showHidden = Ui.Toggle(line, "ShowHidden", ScreenUi.TileLook, Shapes.Check, 16f, Theme.AccentText);
        ((RectTransform)browser.showHidden.transform).At(new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(HiddenToggleWidth, 34f), new Vector2(1f, 0.5f));
        Ui.Text(browser.showHidden.transform, "Label", "Hidden files", 16, Theme.TextColor, TextAnchor.MiddleLeft).rectTransform.Fill(left: 34f, right: 8f);
        Image box = Ui.Picture(browser.showHidden.transform, "Box", Theme.Muted, Shapes.BoxOutline);
        box.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(20f, 20f), new Vector2(0.5f, 0.5f));

        float height = ScreenUi.Height + ListTop - 24f;
        Image face = ScreenUi.Face(canvas, "Scroll", Theme.Card);
        RectTransform view = face.rectTransform.At(middleTop, new Vector2(0f, ListTop), new Vector2(ListWidth, height), middleTop);
        face.raycastTarget = true;
        view.gameObject.AddComponent<RectMask2D>();
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.scrollSensitivity = RowHeight;
        view.gameObject.AddComponent<ListPaging>().scroll = scroll;

        RectTransform content = Ui.Rect(view, "Content").At(middleTop, Vector2.zero, new Vector2(RowWidth, 0f), middleTop);
        scroll.content = content;
        browser.content = content;

        var topLeft = new Vector2(0f, 1f);
        RectTransform drives = Ui.Rect(content, "Drives", typeof(GridLayoutGroup)).At(topLeft, Vector2.zero, new Vector2(RowWidth, 0f), topLeft);
        Grid(drives, DriveHeight);
        RectTransform directorios = Ui.Rect(content, "Directorios", typeof(GridLayoutGroup)).At(topLeft, Vector2.zero, new Vector2(RowWidth, 0f), topLeft);
        Grid(directorios, RowHeight);
        RectTransform archivos = Ui.Rect(directorios, "Archivos", typeof(GridLayoutGroup)).At(topLeft, Vector2.zero, new Vector2(RowWidth, 0f), topLeft);
        Grid(archivos, RowHeight);
        (browser.drives, browser.directorios, browser.archivos) = (drives, directorios, archivos);

        // Why a share did not open, over the foot of the list; hidden until there is something to say.
        Image notice = ScreenUi.Face(canvas, "Notice", ScreenUi.WarningFace);
        notice.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(RowWidth, 64f), new Vector2(0.5f, 0f));
        browser.noticeText = Ui.Text(notice.rectTransform, "Text", "", 17, ScreenUi.Warning, TextAnchor.MiddleLeft);
        browser.noticeText.rectTransform.Fill(left: 20f, right: 20f);
        notice.gameObject.SetActive(false);
        return view;
    }

    static void Grid(RectTransform list, float cellHeight)
    {
        GridLayoutGroup grid = list.gameObject.GetComponent<GridLayoutGroup>()!;
        grid.cellSize = new Vector2(RowWidth, cellHeight);
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 1;
    }

    /// <summary>
    /// A text named <paramref name="name"/> that keeps the whole of what it is given and draws
    /// nothing, under the line <paramref name="shownName"/> that draws it on one line, cut in the
    /// middle when it is wider (a file name keeps its start and its extension). Both are placed
    /// alike; a name is shown as it is, tags and all.
    /// </summary>
    public static Text ShortenedText(Transform parent, string name, string shownName, string text, int size, bool bold,
        Action<RectTransform> place)
    {
        Text whole = Ui.Text(parent, name, text, size, Theme.TextColor, TextAnchor.MiddleLeft, bold);
        place(whole.rectTransform);
        whole.supportRichText = false;
        whole.enabled = false;
        Text shown = Ui.Text(parent, shownName, text, size, Theme.TextColor, TextAnchor.MiddleLeft, bold);
        place(shown.rectTransform);
        shown.supportRichText = false;
        shown.horizontalOverflow = HorizontalWrapMode.Overflow;
        ShortenedLine line = parent.gameObject.AddComponent<ShortenedLine>();
        (line.source, line.shown) = (whole, shown);
        return whole;
    }

    /// <summary>
    /// One list row: a button with the kind's icon (a file's thumbnail later, when
    /// <paramref name="picture"/>), its name and, for a place to go, a chevron.
    /// </summary>
    public static GameObject Row(Transform parent, string name, Texture2D kind, float height, bool chevron, bool picture = false)
    {
        Button button = Ui.Button(parent, name, ScreenUi.TileLook);
        var rt = (RectTransform)button.transform;
        rt.sizeDelta = new Vector2(RowWidth, height - 4f);
        fileClass item = button.gameObject.AddComponent<fileClass>();
        item.button = button;

        var leftMiddle = new Vector2(0f, 0.5f);
        // A picture's box is as wide as a small 16:9 thumbnail, so the thumbnail takes the icon's place.
        float iconWidth = picture ? 64f : 36f, iconHeight = picture ? 40f : 36f;
        Image icon = Ui.Picture(button.transform, "Icon", Theme.AccentText, kind);
        icon.rectTransform.At(leftMiddle, new Vector2(16f, 0f), new Vector2(iconWidth, iconHeight), leftMiddle);
        icon.preserveAspect = true;
        item.icon = icon;

        item.label = ShortenedText(button.transform, "Text", "Shown", "", 20, bold: false, rt => rt.Fill(left: 16f + iconWidth + 16f, right: picture ? 200f : 56f));
        if (picture)
        {
            // Shown when its thumbnail could not be made because the file could not be read.
            Text note = Ui.Text(button.transform, "Note", "Cannot be read", Theme.Body, Theme.Muted, TextAnchor.MiddleRight);
            note.rectTransform.At(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(180f, 30f), new Vector2(1f, 0.5f));
            note.gameObject.SetActive(false);
            item.note = note;
        }
        if (chevron)
        {
            Image next = Ui.Picture(button.transform, "Chevron", Theme.Muted, Shapes.ChevronRight);
            next.rectTransform.At(new Vector2(1f, 0.5f), new Vector2(-18f, 0f), new Vector2(22f, 22f), new Vector2(1f, 0.5f));
        }
        return button.gameObject;
    }
}
