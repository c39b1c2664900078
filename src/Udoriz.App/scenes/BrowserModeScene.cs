using Udoriz.App.Panels.Layout;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// The "BrowserMode" scene: two panels that take turns left of the middle (where to open from,
/// with the field for an address; video or photo from the gallery), the recent files at the
/// right, the notices under the panels and the loading veil over everything.
/// </summary>
internal static class BrowserModeScene
{
    /// <summary>
    /// A panel's width: one slid out to x 1000 is wholly past the canvas's right edge (640) on a
    /// 16:9 window, and one in the middle leaves no part of it on the screen.
    /// </summary>
    public const float PanelWidth = 700f, PanelHeight = 500f;
    /// <summary>The recent files' column, right of the panels.</summary>
    const float RecentLeft = 130f, RecentWidth = 490f, RecentTop = 236f, RowHeight = 34f, RowStep = 36f;

    public const string NoPermissionText =
        "Udoriz cannot read your files, so it cannot list your videos and photos. Allow it to read your home folder, then try again.";
    public const string NoGyroscopeText =
        "This device has no gyroscope: head tracking uses the compass or the accelerometer";
    public const string NoGalleryText =
        "No gallery is available yet. Use \"Browse files\" to open your videos and photos.";

    public static void Build()
    {
        RectTransform canvas = ScreenUi.Screen("Open a video or a photo");
        UIBrowserMode screen = canvas.gameObject.AddComponent<UIBrowserMode>();
        screen.back = ScreenUi.BackButton(canvas, "Back");
        screen.settings = SettingsButton(canvas);

        var tile = new Vector2(320f, 240f);
        RectTransform choice = Panel(canvas, "PanelSelectMode", "Where is the file?", UIBrowserMode.In);
        screen.panelSelectMode = choice.gameObject;
        screen.gallery = ScreenUi.Tile(choice, "Gallery", Shapes.Photo, "Gallery", "Videos and photos of the gallery", new Vector2(-170f, 40f), tile);
        screen.browse = ScreenUi.Tile(choice, "Browse", Shapes.Folder, "Browse files", "Your folders and drives", new Vector2(170f, 40f), tile,
            accent: true);
        // Beyond the two sources: the set-up's sample clip, one press from a first run's menu.
        screen.sample = ScreenUi.Wide(choice, "Sample", Shapes.Film, "Sample video", new Vector2(0f, -136f), new Vector2(240f, 56f));
        screen.samplePath = SampleClip.Find();
        screen.sample.gameObject.SetActive(screen.samplePath is not null);
        AddressRow(canvas, choice);

        RectTransform picker = Panel(canvas, "PanelPicker", "What would you like to open?", UIBrowserMode.Out);
        screen.panelPicker = picker.gameObject;
        screen.video = ScreenUi.Tile(picker, "Video", Shapes.Film, "Video", "Pick a video from the gallery", new Vector2(-170f, 40f), tile);
        screen.image = ScreenUi.Tile(picker, "Image", Shapes.Photo, "Photo", "Pick a photo from the gallery", new Vector2(170f, 40f), tile);
        screen.backPicker = ScreenUi.Wide(picker, "BackPicker", Shapes.ChevronLeft, "Other sources", new Vector2(0f, -120f), new Vector2(240f, 56f));
        screen.noGallery = ScreenUi.Notice(picker, "NoGallery", NoGalleryText, new Vector2(0f, -190f), new Vector2(PanelWidth - 20f, 56f));
        screen.noGallery.SetActive(false);

        // Hidden until the permission is found missing; then a button that opens its settings.
        Recent(canvas);

        // Under the panels, clear of the recent files.
        GameObject permiso = ScreenUi.Notice(canvas, "Permiso", NoPermissionText, new Vector2(UIBrowserMode.In.x, -282f), new Vector2(PanelWidth, 60f),
            pressable: true);
        screen.permiso = permiso.GetComponent<Button>();
        permiso.GetComponent<CanvasGroup>()!.alpha = 0f;
        screen.permiso!.interactable = false;
        permiso.SetActive(false);

        GameObject giroscopio = ScreenUi.Notice(canvas, "Giroscopio", NoGyroscopeText, new Vector2(UIBrowserMode.In.x, -322f), new Vector2(PanelWidth, 52f));
        screen.giroscopio = giroscopio.GetComponent<CanvasGroup>();
        screen.giroscopio!.alpha = 0f;

        screen.loading = ScreenUi.Loading(canvas);
    }

    /// <summary>"Open an address": the field, its button, and the line that says why an address cannot be opened.</summary>
    static void AddressRow(RectTransform canvas, RectTransform panel)
    {
        AddressField address = canvas.gameObject.AddComponent<AddressField>();
        const float y = -202f, fieldWidth = 470f, buttonWidth = 120f, height = 48f, gap = 10f;
        float left = -(fieldWidth + gap + buttonWidth) / 2f;
        address.box = Ui.Button(panel, "Address", ScreenUi.TileLook);
        ((RectTransform)address.box.transform).At(new Vector2(0.5f, 0.5f), new Vector2(left + fieldWidth / 2f, y), new Vector2(fieldWidth, height));
        address.box.gameObject.AddComponent<TextEntry>();
        address.shown = Ui.Text(address.box.transform, "Text", AddressField.Placeholder, 16, Theme.Muted, TextAnchor.MiddleLeft);
        address.shown.supportRichText = false;   // an address is shown as it is
        address.shown.rectTransform.Fill(left: 14f, right: 10f);
        address.open = ScreenUi.Wide(panel, "OpenAddress", null, "Open", new Vector2(left + fieldWidth + gap + buttonWidth / 2f, y),
            new Vector2(buttonWidth, height));
        address.problem = ScreenUi.Label(panel, "AddressProblem", "", 14, new Vector2(0f, y - 36f), new Vector2(fieldWidth + gap + buttonWidth, 22f),
            ScreenUi.Warning, TextAnchor.MiddleLeft);
        address.problem.gameObject.SetActive(false);
    }

    /// <summary>The recent files' column: a heading, a line for an empty list, and the dozen rows, hidden until filled.</summary>
    static void Recent(RectTransform canvas)
    {
        RecentFiles recent = canvas.gameObject.AddComponent<RecentFiles>();
        RectTransform column = Ui.Rect(canvas, "Recent").At(new Vector2(0.5f, 0.5f), new Vector2(RecentLeft, RecentTop),
            new Vector2(RecentWidth, RowStep * RecentFiles.Shown + 40f), new Vector2(0f, 1f));
        Ui.Text(column, "Heading", "Recent files", 22, Theme.Muted, TextAnchor.MiddleLeft).rectTransform
            .At(new Vector2(0f, 1f), Vector2.zero, new Vector2(RecentWidth, 32f), new Vector2(0f, 1f));
        recent.empty = Ui.Text(column, "Empty", "The files you play show here, to open again in their mode at their place.", 15, Theme.Muted,
            TextAnchor.UpperLeft).gameObject;
        ((RectTransform)recent.empty.transform).At(new Vector2(0f, 1f), new Vector2(0f, -40f), new Vector2(RecentWidth, 60f), new Vector2(0f, 1f));
        recent.empty.SetActive(false);
        recent.rows = new Button[RecentFiles.Shown];
        for (int i = 0; i < RecentFiles.Shown; i++)
        {
            Button row = Ui.Button(column, "Recent" + i, ScreenUi.TileLook);
            row.gameObject.AddComponent<CanvasGroup>();
            ((RectTransform)row.transform).At(new Vector2(0f, 1f), new Vector2(0f, -40f - i * RowStep), new Vector2(RecentWidth, RowHeight),
                new Vector2(0f, 1f));
            Image thumb = Ui.Picture(row.transform, "Thumb", new Color(1f, 1f, 1f, 0.08f));
            thumb.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(4f, 0f), new Vector2(52f, 29f), new Vector2(0f, 0.5f));
            Text name = Ui.Text(row.transform, "Name", "", 14, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
            name.supportRichText = false;
            name.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(64f, 7f), new Vector2(RecentWidth - 64f - 40f, 18f), new Vector2(0f, 0.5f));
            Text mode = Ui.Text(row.transform, "Mode", "", 12, Theme.Muted, TextAnchor.MiddleLeft);
            mode.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(64f, -8f), new Vector2(RecentWidth - 64f - 40f, 15f), new Vector2(0f, 0.5f));
            Button remove = Ui.Button(row.transform, "Remove", ScreenUi.TileLook);
            ((RectTransform)remove.transform).At(new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(28f, 28f), new Vector2(1f, 0.5f));
            Ui.Text(remove.transform, "Text", "×", 20, Theme.TextColor, bold: true).rectTransform.Fill();
            row.gameObject.SetActive(false);
            recent.rows[i] = row;
        }
    }

    /// <summary>The settings button at the right of the title bar.</summary>
    internal static Button SettingsButton(RectTransform canvas)
    {
        var size = new Vector2(170f, 56f);
        Button button = ScreenUi.Wide(canvas, "Settings", Shapes.Gear, "Settings", Vector2.zero, size);
        ((RectTransform)button.transform).At(new Vector2(1f, 1f), new Vector2(-28f, -20f), size, new Vector2(1f, 1f));
        return button;
    }

    /// <summary>A panel of the middle at its local place, with a heading; out of the middle it takes no input.</summary>
    static RectTransform Panel(RectTransform canvas, string name, string heading, Vector3 place)
    {
        RectTransform panel = Ui.Rect(canvas, name, typeof(CanvasGroup)).At(new Vector2(0.5f, 0.5f), Vector2.zero,
            new Vector2(PanelWidth, PanelHeight));
        panel.localPosition = place;
        bool shown = place == UIBrowserMode.In;
        CanvasGroup group = panel.gameObject.GetComponent<CanvasGroup>()!;
        group.interactable = group.blocksRaycasts = shown;
        group.alpha = shown ? 1f : 0f;
        panel.gameObject.AddComponent<FadeOutOfMiddle>();
        ScreenUi.Label(panel, "Heading", heading, 22, new Vector2(0f, 200f), new Vector2(PanelWidth, 40f), Theme.Muted);
        return panel;
    }
}

/// <summary>
/// Fades the source screen's panels as they slide: the one leaving is gone by a third of its way
/// out, the one coming shows from a third of its way in, so the two never cross each other's
/// texts in the middle, and one slid out stays unseen on a window wider than 16:9, whose canvas
/// reaches past x 640. The panel taking input is the one coming.
/// </summary>
internal sealed class FadeOutOfMiddle : Behaviour
{
    const float Fade = 300f;
    static readonly float Out = UIBrowserMode.Out.x - UIBrowserMode.In.x;

    protected override void LateUpdate()
    {
        if (gameObject.GetComponent<CanvasGroup>() is not { } group) return;
        float x = Math.Abs(transform.localPosition.x - UIBrowserMode.In.x);
        group.alpha = Math.Clamp(group.interactable ? (Out - x) / Fade : 1f - x / Fade, 0f, 1f);
    }
}
