/*
 * Makes the objects of the gallery's screen and hands a GalleryView the references it needs to run
 * them. Build sets up the canvas, title bar and status line, has BuildGrid and BuildEmpty add the
 * grid and the nothing-found card, then takes the input. Tiles, scroll bar and card start hidden,
 * and GalleryView shows them as the list calls for them. The caller must then call Begin on the
 * returned view, as GalleryOverlay does, since the scan starts there. Tile size, gap and inset
 * come from GalleryView, whose scrolling sums must agree with what is laid out here.
 */
using Udoriz.App.Panels.Layout;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Browsing.Gallery;

/// <summary>
/// Builds the gallery in the screens' look: its own canvas and event system above the scene, a
/// title bar with Cancel, a line saying what was found, the grid with its scroll bar, and the
/// card shown when nothing was.
/// </summary>
internal static class GalleryLayout
{
    /// <summary>
    /// The 44 units under the title bar are the strip for the status line, which Build centres 22
    /// below the bar.
    /// </summary>
    const float GridTop = ScreenUi.TitleBarHeight + 44f, GridBottom = 20f;
    /// <summary>
    /// Five tiles of 220 and four gaps of 16 take 1164 units; half of the width left over goes to
    /// each side.
    /// </summary>
    static readonly float GridSide = (ScreenUi.Width - (GalleryView.Columns * GalleryView.TileWidth + (GalleryView.Columns - 1) * GalleryView.Gap)) / 2f;
    const float PictureMargin = 8f, NameHeight = 32f;
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    public static GalleryView Build(GalleryRequest request)
    {
        var root = new GameObject(GalleryOverlay.RootName, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(FitWholeLayout),
            typeof(FocusRing));
        root.GetComponent<Canvas>()!.sortingOrder = GalleryOverlay.SortingOrder;
        var canvas = (RectTransform)root.transform;
        // A child of the root, so it goes when GalleryView destroys the root.
        var system = new GameObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule));
        system.transform.SetParent(canvas, false);

        GalleryView view = root.AddComponent<GalleryView>();
        view.Request = request;
        view.events = system.GetComponent<EventSystem>();
        // GalleryView.Update makes it current again if another takes over while the gallery still
        // holds the input.
        EventSystem.current = view.events;

        // The screen under it neither shows through nor takes the pointer.
        Ui.Picture(canvas, "Veil", ScreenUi.Background, raycast: true).rectTransform.Fill();
        Ui.Picture(canvas, "TitleBar", new Color(1f, 1f, 1f, 0.04f)).rectTransform
            .At(new Vector2(0.5f, 1f), Vector2.zero, new Vector2(ScreenUi.Width, ScreenUi.TitleBarHeight), new Vector2(0.5f, 1f));
        string title = request.Title ?? (request.Video ? GalleryPicker.VideoTitle : GalleryPicker.ImageTitle);
        Ui.Text(canvas, "Title", title, 34, Theme.TextColor, bold: true).rectTransform
            .At(new Vector2(0.5f, 1f), new Vector2(0f, -ScreenUi.TitleBarHeight / 2f), new Vector2(760f, 60f), new Vector2(0.5f, 0.5f));

        var cancelSize = new Vector2(150f, 56f);
        view.cancel = ScreenUi.Wide(canvas, "Cancel", Shapes.ChevronLeft, "Cancel", Vector2.zero, cancelSize);
        ((RectTransform)view.cancel.transform).At(new Vector2(0f, 1f), new Vector2(28f, -20f), cancelSize, new Vector2(0f, 1f));
        view.cancel.onClick.AddListener(view.Cancel);

        view.status = Ui.Text(canvas, "Status", "", 17, Theme.Muted, TextAnchor.MiddleLeft);
        view.status.rectTransform.At(new Vector2(0f, 1f), new Vector2(GridSide, -ScreenUi.TitleBarHeight - 22f), new Vector2(900f, 30f),
            new Vector2(0f, 0.5f));

        BuildGrid(canvas, view, request.Video);
        BuildEmpty(canvas, view, request.Video);

        // Held until GalleryView's Close or OnDestroy disposes it; until then Update also uses the
        // capture's root to tell whether something newer holds the input.
        view.capture = World.Current.Input.Capture(root);
        // No tile is shown yet, so the selection starts on Cancel. KeepSelection leaves it there,
        // as it only moves a selection that is on a tile.
        view.cancel.Select();
        return view;
    }

    static void BuildGrid(RectTransform canvas, GalleryView view, bool video)
    {
        // Fully transparent, but it takes the pointer, so the wheel works in the gaps between
        // tiles too.
        Image face = Ui.Picture(canvas, "Grid", new Color(0f, 0f, 0f, 0f), raycast: true);
        // Inset by the focus ring's room, so the clip does not cut the ring of an outer tile.
        float inset = GalleryView.Inset;
        RectTransform viewport = face.rectTransform.Fill(left: GridSide - inset, bottom: GridBottom, right: GridSide - inset, top: GridTop - inset);
        viewport.gameObject.AddComponent<RectMask2D>();
        viewport.gameObject.AddComponent<GalleryWheel>().view = view;
        // Has no size and stays put: Refresh scrolls by placing each tile from this top left
        // corner, at its row's position less the offset.
        RectTransform content = Ui.Rect(viewport, "Content").At(new Vector2(0f, 1f), Vector2.zero, Vector2.zero, new Vector2(0f, 1f));
        view.viewport = viewport;
        view.content = content;

        float viewHeight = ScreenUi.Height - GridTop + inset - GridBottom;
        // One row more than fits, because a scrolled view shows parts of two rows at its edges: a
        // height of 800 over a pitch of 181 gives 5 + 1 rows, so 30 tiles. Refresh uses the same
        // sum when the window is taller.
        int rows = (int)Math.Ceiling(viewHeight / GalleryView.RowPitch) + 1;
        view.tiles = new GalleryTile[rows * GalleryView.Columns];
        for (int i = 0; i < view.tiles.Length; i++) view.tiles[i] = Tile(content, $"Tile{i}", view, video);
        view.makeTile = i => Tile(content, $"Tile{i}", view, video);

        Image track = Ui.Picture(canvas, "ScrollBar", new Color(1f, 1f, 1f, 0.06f), Shapes.Pill);
        track.type = Image.Type.Sliced;
        // Down the right margin, as tall as the grid on any window.
        float right = (GridSide - 20f) / 2f - 4f;
        RectTransform bar = track.rectTransform;
        bar.anchorMin = new Vector2(1f, 0f);
        bar.anchorMax = new Vector2(1f, 1f);
        bar.pivot = new Vector2(1f, 1f);
        // Puts the 8 wide bar's centre at half of GridSide - 20 from the right edge: with a
        // GridSide of 60 it covers 16 to 24.
        bar.offsetMin = new Vector2(-right - 8f, GridBottom);
        bar.offsetMax = new Vector2(-right, -GridTop + inset);
        Image thumb = Ui.Picture(track.transform, "Thumb", new Color(1f, 1f, 1f, 0.28f), Shapes.Pill);
        thumb.type = Image.Type.Sliced;
        // Hangs from the top of the track, so DrawScrollBar can set its height and move it down by
        // a negative y.
        thumb.rectTransform.At(new Vector2(0.5f, 1f), Vector2.zero, new Vector2(8f, 40f), new Vector2(0.5f, 1f));
        view.scrollTrack = track.rectTransform;
        view.scrollThumb = thumb.rectTransform;
        track.gameObject.SetActive(false);
    }

    static GalleryTile Tile(RectTransform content, string name, GalleryView view, bool video)
    {
        Button button = Ui.Button(content, name, ScreenUi.TileLook);
        RectTransform rt = ((RectTransform)button.transform)
            .At(new Vector2(0f, 1f), Vector2.zero, new Vector2(GalleryView.TileWidth, GalleryView.TileHeight), new Vector2(0f, 1f));
        GalleryTile tile = button.gameObject.AddComponent<GalleryTile>();
        tile.view = view;
        tile.button = button;
        // Index is read at the click, not now, because the tile is bound to other files as the
        // grid scrolls; Pick ignores -1.
        button.onClick.AddListener(() => view.Pick(tile.Index));
        // 204 by 117 units: the tile less a margin on each side and the name's height. Bind fits
        // the thumbnail inside it, keeping its proportions.
        tile.pictureBox = new Vector2(GalleryView.TileWidth - 2f * PictureMargin, GalleryView.TileHeight - 2f * PictureMargin - NameHeight);
        var boxCentre = new Vector2(0f, -PictureMargin - tile.pictureBox.y / 2f);

        Image well = ScreenUi.Face(rt, "Well", new Color(0f, 0f, 0f, 0.35f));
        well.rectTransform.At(new Vector2(0.5f, 1f), boxCentre, tile.pictureBox, Middle);
        tile.icon = Ui.Picture(rt, "Icon", Theme.Muted, video ? Shapes.Film : Shapes.Photo);
        tile.icon.preserveAspect = true;
        tile.icon.rectTransform.At(new Vector2(0.5f, 1f), boxCentre, new Vector2(52f, 52f), Middle);
        tile.picture = Ui.Rect(rt, "Picture", typeof(RawImage)).gameObject.GetComponent<RawImage>()!;
        tile.picture.raycastTarget = false;
        tile.picture.rectTransform.At(new Vector2(0.5f, 1f), boxCentre, tile.pictureBox, Middle);
        tile.picture.gameObject.SetActive(false);

        // The whole name is kept here; the line under it draws it, cut in the middle when it is long.
        tile.fileName = Ui.Text(rt, "FileName", "", 16, Theme.TextColor, TextAnchor.MiddleCenter);
        // A file name may hold angle brackets, which must be drawn as they are and not read as
        // markup.
        tile.fileName.supportRichText = false;
        tile.fileName.enabled = false;
        Text shown = Ui.Text(rt, "Name", "", 16, Theme.TextColor, TextAnchor.MiddleCenter);
        shown.supportRichText = false;
        shown.horizontalOverflow = HorizontalWrapMode.Overflow;
        shown.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, PictureMargin), new Vector2(GalleryView.TileWidth - 16f, NameHeight),
            new Vector2(0.5f, 0f));
        ShortenedLine line = rt.gameObject.AddComponent<ShortenedLine>();
        (line.source, line.shown) = (tile.fileName, shown);
        rt.gameObject.SetActive(false);
        return tile;
    }

    static void BuildEmpty(RectTransform canvas, GalleryView view, bool video)
    {
        RectTransform card = ScreenUi.Card(canvas, "Empty", new Vector2(0f, -30f), new Vector2(760f, 250f));
        Image icon = Ui.Picture(card, "Icon", Theme.AccentText, video ? Shapes.Film : Shapes.Photo);
        icon.preserveAspect = true;
        icon.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(64f, 64f), Middle);
        ScreenUi.Label(card, "Heading", video ? "No videos found" : "No photos found", 28, new Vector2(0f, 0f), new Vector2(700f, 44f), bold: true);
        view.emptyDetail = ScreenUi.Label(card, "Detail", "", 17, new Vector2(0f, -70f), new Vector2(680f, 80f), Theme.Muted);
        view.empty = card.gameObject;
        // Must start hidden: DrawStatus writes the detail text and selects Cancel only at the
        // moment it turns the card on.
        card.gameObject.SetActive(false);
    }
}
