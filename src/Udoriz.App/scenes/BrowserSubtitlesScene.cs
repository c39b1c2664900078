/*
 * Builds the subtitle picker's object tree once and hands its parts to one FileBrowserSubtitles,
 * which this code leaves to do the choosing, detecting and filling. Build makes the canvas and
 * adds that component first, because the list builder shared with BrowserScene and EncodingPanel
 * both write into its fields. The file list starts on show and the character set panel starts
 * switched off at the same top edge, so one can stand in for the other. Rows are not placed here:
 * the browser receives templates for drives, folders, files, character sets and the badge.
 */
using Udoriz.App.Browsing;
using Udoriz.App.Browsing.Subtitles;
using Udoriz.App.Panels.Layout;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// The "BrowserSubtitles" scene: the file browser's list of drives, folders and SRT files; once a
/// file is chosen, in its place, a card with the file and what was detected beside the scrolling
/// list of every character set, the detected one marked.
/// </summary>
internal static class BrowserSubtitlesScene
{
    public const float EncodingRowHeight = 52f, EncodingGap = 4f;
    /// <summary>
    /// PanelTop equals the top that BrowserScene gives its list, and 400 + 20 + 780 = 1200 is that
    /// list's width, so the panel covers the same area. Change these together with BrowserScene's
    /// figures.
    /// </summary>
    const float PanelTop = -ScreenUi.TitleBarHeight - 72f, CardWidth = 400f, ListWidth = 780f, Gap = 20f;

    public static void Build()
    {
        RectTransform canvas = ScreenUi.Screen("Choose subtitles");
        FileBrowserSubtitles browser = canvas.gameObject.AddComponent<FileBrowserSubtitles>();
        browser.back = ScreenUi.BackButton(canvas, "Back");
        // BuildList also fills the browser's list, path, progress, notice and hidden-files fields.
        // It returns only the scroll view, so switching panelSubtitulos off leaves the folder line
        // above it on show.
        RectTransform files = BrowserScene.BuildList(canvas, browser, "Choose a drive, then a folder, then an SRT file");
        browser.panelSubtitulos = files.gameObject;
        EncodingPanel(canvas, browser);
        // Made after the list and the encoding panel, so as a later sibling it draws over both.
        browser.loading = ScreenUi.Loading(canvas);

        var templates = (RectTransform)Ui.Rect(canvas, "Templates").transform;
        browser.drive = ItemTemplate.Create(templates, "Drive", at => BrowserScene.Row(at, "Drive", Shapes.Drive, BrowserScene.DriveHeight, chevron: true));
        browser.carpeta = ItemTemplate.Create(templates, "Carpeta", at => BrowserScene.Row(at, "Carpeta", Shapes.Folder, BrowserScene.RowHeight, chevron: true));
        browser.archivo = ItemTemplate.Create(templates, "Archivo", at => BrowserScene.Row(at, "Archivo", Shapes.Captions, BrowserScene.RowHeight, chevron: false));
        // Unlike the item templates above, these builders are given no parent, so each must return
        // an object that stands on its own.
        browser.encoding = new Template("Encoding", EncodingRow);
        browser.autodetected = new Template("Autodetected", Badge);
    }

    /// <summary>"PanelEncodings", hidden until a file is chosen: the card at the left, the list at the right.</summary>
    static void EncodingPanel(RectTransform canvas, FileBrowserSubtitles browser)
    {
        var middleTop = new Vector2(0.5f, 1f);
        var topLeft = new Vector2(0f, 1f);
        // From PanelTop down to 24 units above the canvas's bottom edge.
        float height = ScreenUi.Height + PanelTop - 24f, width = CardWidth + Gap + ListWidth;
        RectTransform panel = Ui.Rect(canvas, "PanelEncodings").At(middleTop, new Vector2(0f, PanelTop), new Vector2(width, height), middleTop);
        browser.panelEncodings = panel.gameObject;

        RectTransform card = ScreenUi.Card(panel, "File", Vector2.zero, Vector2.zero).At(topLeft, Vector2.zero, new Vector2(CardWidth, height), topLeft);
        Image icon = Ui.Picture(card, "Icon", Theme.AccentText, Shapes.Captions);
        icon.rectTransform.At(topLeft, new Vector2(24f, -24f), new Vector2(40f, 40f), topLeft);
        Ui.Text(card, "Caption", "Subtitle file", 15, Theme.Muted, TextAnchor.MiddleLeft).rectTransform
            .At(topLeft, new Vector2(80f, -22f), new Vector2(CardWidth - 100f, 20f), topLeft);
        // The returned text is the undrawn one holding the whole name; the browser writes there,
        // and the ShortenedLine added to the card draws the cut version.
        browser.chosenFile = BrowserScene.ShortenedText(card, "FileName", "FileNameShown", "", 20, bold: true,
            rt => rt.At(topLeft, new Vector2(80f, -44f), new Vector2(CardWidth - 100f, 28f), topLeft));

        Ui.Text(card, "DetectedCaption", "Detected character set", 15, Theme.Muted, TextAnchor.MiddleLeft).rectTransform
            .At(topLeft, new Vector2(24f, -124f), new Vector2(CardWidth - 48f, 20f), topLeft);
        browser.detectedName = Ui.Text(card, "DetectedName", "", 22, Theme.AccentText, TextAnchor.MiddleLeft, bold: true);
        browser.detectedName.rectTransform.At(topLeft, new Vector2(24f, -148f), new Vector2(CardWidth - 48f, 32f), topLeft);

        // Shares its place with the detected name: it spans 120 to 230 below the card's top, over
        // the caption and name at 124 to 180, and ends 14 above the preview's caption. Moving any
        // of them means checking the others.
        GameObject notice = ScreenUi.Notice(card, "NotDetected",
            "The character set could not be detected, so UTF-8 is used. Choose another one if the text looks wrong.",
            Vector2.zero, new Vector2(CardWidth - 32f, 110f));
        ((RectTransform)notice.transform).At(topLeft, new Vector2(16f, -120f), new Vector2(CardWidth - 32f, 110f), topLeft);
        notice.SetActive(false);
        browser.notdetected = notice;

        // The file's first lines in the character set switched on: wrong letters show at once.
        Ui.Text(card, "PreviewCaption", "Preview", 15, Theme.Muted, TextAnchor.MiddleLeft).rectTransform
            .At(topLeft, new Vector2(24f, -244f), new Vector2(CardWidth - 48f, 20f), topLeft);
        Image box = ScreenUi.Face(card, "PreviewBox", new Color(0f, 0f, 0f, 0.25f));
        box.rectTransform.At(topLeft, new Vector2(16f, -268f), new Vector2(CardWidth - 32f, 124f), topLeft);
        browser.preview = Ui.Text(box.transform, "Preview", "", 17, Theme.TextColor, TextAnchor.UpperLeft);
        browser.preview.rectTransform.Fill(left: 10f, bottom: 6f, right: 10f, top: 8f);
        // Tags in a subtitle line, such as <i>, show as plain characters instead of styling the
        // preview.
        browser.preview.supportRichText = false;

        Text help = Ui.Text(card, "Help",
            "The marked one is used for the subtitles. Pick another if the letters come out wrong, then press Back.",
            16, Theme.Muted, TextAnchor.UpperLeft);
        help.rectTransform.At(topLeft, new Vector2(24f, -408f), new Vector2(CardWidth - 48f, 100f), topLeft);

        Image face = ScreenUi.Face(panel, "Scroll", Theme.Card);
        RectTransform view = face.rectTransform.At(new Vector2(1f, 1f), Vector2.zero, new Vector2(ListWidth, height), new Vector2(1f, 1f));
        // Lets the face take the pointer, so wheel and drag also reach the scroll view in the gaps
        // between rows.
        face.raycastTarget = true;
        view.gameObject.AddComponent<RectMask2D>();
        ScrollRect scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        // One row and its gap, 52 + 4 = 56, so a scroll step keeps rows aligned.
        scroll.scrollSensitivity = EncodingRowHeight + EncodingGap;
        RectTransform list = Ui.Rect(view, "EncodingList").At(middleTop, Vector2.zero, new Vector2(ListWidth - 24f, 0f), middleTop);
        scroll.content = list;
        KeepSelectedInView keep = view.gameObject.AddComponent<KeepSelectedInView>();
        (keep.scroll, keep.margin) = (scroll, EncodingGap);
        view.gameObject.AddComponent<ListPaging>().scroll = scroll;

        // Starts one gap below the list's top, so the first row has the same space above it as
        // between rows. Its height is zero until rows are laid out.
        RectTransform grid = Ui.Rect(list, "Encodings", typeof(GridLayoutGroup), typeof(ToggleGroup))
            .At(topLeft, new Vector2(0f, -EncodingGap), new Vector2(ListWidth - 24f, 0f), topLeft);
        GridLayoutGroup layout = grid.gameObject.GetComponent<GridLayoutGroup>()!;
        layout.cellSize = new Vector2(ListWidth - 24f, EncodingRowHeight);
        layout.spacing = new Vector2(0f, EncodingGap);
        layout.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        layout.constraintCount = 1;
        browser.encodings = grid;

        panel.gameObject.SetActive(false);
    }

    /// <summary>One character set: a round mark (first child), its name (second child) and the ring around the mark.</summary>
    static GameObject EncodingRow()
    {
        // Ui.Toggle needs a parent, so a temporary holder serves. The row must be detached before
        // the holder is destroyed, or it would go with it.
        var holder = new GameObject("Encoding holder", typeof(RectTransform));
        Toggle toggle = Ui.Toggle(holder.transform, "Encoding", ScreenUi.TileLook, Shapes.Disc, 12f, Theme.Accent);
        var row = (RectTransform)toggle.transform;
        row.SetParent(null, worldPositionStays: false);
        EngineObject.Destroy(holder);
        // Starts the row off without calling any listener, so making a row does not count as
        // choosing it.
        toggle.SetIsOnWithoutNotify(false);
        var leftMiddle = new Vector2(0f, 0.5f);
        ((RectTransform)toggle.graphic!.transform).At(leftMiddle, new Vector2(29f, 0f), new Vector2(12f, 12f), new Vector2(0.5f, 0.5f));
        Text label = Ui.Text(row, "Text", "", 19, Theme.TextColor, TextAnchor.MiddleLeft);
        // The right inset of 150 clears the badge, which takes 14 + 118 = 132 from the row's end.
        // The left inset of 56 clears the ring, which ends at 29 + 12 = 41.
        label.rectTransform.Fill(left: 56f, right: 150f);
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        // Added after the label to keep the mark and the name as first and second child; it shares
        // the mark's centre at x 29.
        Image ring = Ui.Picture(row, "Ring", Theme.Muted, Shapes.Ring);
        ring.rectTransform.At(leftMiddle, new Vector2(29f, 0f), new Vector2(24f, 24f), new Vector2(0.5f, 0.5f));
        row.gameObject.AddComponent<encodingClass>();
        return row.gameObject;
    }

    /// <summary>The "Detected" badge, at the right end of the detected character set's row.</summary>
    static GameObject Badge()
    {
        // Same temporary parent as in EncodingRow, with the same need to detach before destroying.
        var holder = new GameObject("Badge holder", typeof(RectTransform));
        Image face = ScreenUi.Face(holder.transform, "Autodetected", Theme.Accent);
        var badge = face.rectTransform;
        badge.SetParent(null, worldPositionStays: false);
        EngineObject.Destroy(holder);
        // Anchored to the right middle of whatever row it is put under, so it needs no
        // repositioning for another row width.
        badge.At(new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(118f, 32f), new Vector2(1f, 0.5f));
        Ui.Text(badge, "Text", "Detected", 16, Color.white, bold: true).rectTransform.Fill();
        return badge.gameObject;
    }
}
