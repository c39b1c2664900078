using Udoriz.App.Panels.Layout;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// The "SelectMode" scene: the chosen video on a card under the title, then the fifteen viewing
/// modes in four rows by how the video holds its picture (one picture, halves side by side,
/// halves one above the other, 3D), each row's buttons by how the picture is shown. What the
/// player knows of the file shows on the card (the detected layout, the place to resume at) and
/// on the buttons (a badge on the detected and the last used mode); the detected-mode setting
/// sits beside the 3D row.
/// </summary>
internal static class SelectModeScene
{
    const float RowLabelLeft = -610f, ButtonsLeft = -360f, ButtonWidth = 150f, ButtonGap = 12f, RowHeight = 112f, RowGap = 12f;
    const float CardY = 204f, FirstRowY = 86f;
    /// <summary>The name's room on the card, left of the resume and subtitle buttons.</summary>
    const float NameWidth = 600f;

    public static void Build()
    {
        RectTransform canvas = ScreenUi.Screen("Choose how to watch");
        UISelectMode screen = canvas.gameObject.AddComponent<UISelectMode>();
        screen.back = ScreenUi.BackButton(canvas, "Back");
        screen.settings = BrowserModeScene.SettingsButton(canvas);

        RectTransform card = ScreenUi.Card(canvas, "File", new Vector2(0f, CardY), new Vector2(1200f, 96f));
        Image film = Ui.Picture(card, "Icon", Theme.AccentText, Shapes.Film);
        film.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(44f, 44f), new Vector2(0f, 0.5f));
        Ui.Text(card, "Caption", "Chosen video", 15, Theme.Muted, TextAnchor.MiddleLeft).rectTransform
            .At(new Vector2(0f, 0.5f), new Vector2(88f, 27f), new Vector2(NameWidth, 22f), new Vector2(0f, 0.5f));
        // The screen writes the whole name here; the line under it draws it, cut in the middle when it is long.
        screen.fileName = Ui.Text(card, "FileName", "", 24, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        screen.fileName.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(88f, 1f), new Vector2(NameWidth, 32f), new Vector2(0f, 0.5f));
        screen.fileName.supportRichText = false;
        screen.fileName.enabled = false;
        Text shownName = Ui.Text(card, "FileNameShown", "", 24, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        shownName.supportRichText = false;   // a name is shown as it is, tags and all
        shownName.horizontalOverflow = HorizontalWrapMode.Overflow;
        shownName.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(88f, 1f), new Vector2(NameWidth, 32f), new Vector2(0f, 0.5f));
        ShortenedLine line = card.gameObject.AddComponent<ShortenedLine>();
        (line.source, line.shown) = (screen.fileName, shownName);
        screen.problem = Ui.Text(card, "Problem", "", 15, ScreenUi.Warning, TextAnchor.MiddleLeft);
        screen.problem.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(88f, -27f), new Vector2(NameWidth, 22f), new Vector2(0f, 0.5f));
        screen.problem.gameObject.SetActive(false);
        // Where the problem would be: a file that can be played has no problem line.
        screen.detected = Ui.Text(card, "Detected", "", 15, Theme.AccentText, TextAnchor.MiddleLeft, bold: true);
        screen.detected.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(88f, -27f), new Vector2(600f, 22f), new Vector2(0f, 0.5f));
        screen.detected.gameObject.SetActive(false);
        screen.subtitles = ScreenUi.Wide(card, "Subtitles", Shapes.Captions, "Subtitles", Vector2.zero, new Vector2(190f, 56f));
        ((RectTransform)screen.subtitles.transform).At(new Vector2(1f, 0.5f), new Vector2(-64f, 0f), new Vector2(190f, 56f), new Vector2(1f, 0.5f));
        SubtitleFileLine(screen, card);
        screen.resume = ScreenUi.Wide(card, "Resume", Shapes.Play, "Resume at 00:00", Vector2.zero, new Vector2(240f, 56f), accent: true);
        ((RectTransform)screen.resume.transform).At(new Vector2(1f, 0.5f), new Vector2(-266f, 0f), new Vector2(240f, 56f), new Vector2(1f, 0.5f));
        screen.resumeText = screen.resume.transform.Find("Text")!.GetComponent<Text>();
        // The place is written in later; the caption keeps to one line whatever its length.
        screen.resumeText!.horizontalOverflow = HorizontalWrapMode.Overflow;
        screen.resume.gameObject.SetActive(false);

        RectTransform modes = Ui.Rect(canvas, "Modes").At(new Vector2(0.5f, 0.5f), Vector2.zero, new Vector2(ScreenUi.Width, ScreenUi.Height));
        Row(modes, 0, "TwoD", Shapes.WholeFrame, "2D video", "One picture for both eyes");
        screen.normal = Mode(modes, 0, 0, "Normal", Shapes.FlatScreen, "Screen");
        screen.normal180 = Mode(modes, 0, 1, "Normal180", Shapes.HalfDome, "180°");
        screen.normal360 = Mode(modes, 0, 2, "Normal360", Shapes.Globe, "360°");
        screen.normalStatic = Mode(modes, 0, 3, "NormalStatic", Shapes.PinnedScreen, "Static");
        screen.normalNoVr = Mode(modes, 0, 4, "NormalNoVR", Shapes.Monitor, "No headset");
        screen.fx = Mode(modes, 0, 5, "NormalNoVREffects", Shapes.Sparkle, "Effects");

        Row(modes, 1, "SideBySide", Shapes.SideBySide, "Side by side", "Left and right halves");
        screen.vrVertical = Mode(modes, 1, 0, "VRVertical", Shapes.FlatScreen, "Screen");
        screen.vrVertical180 = Mode(modes, 1, 1, "VRVertical180", Shapes.HalfDome, "180°");
        screen.vrVertical360 = Mode(modes, 1, 2, "VRVertical360", Shapes.Globe, "360°");
        screen.vrVerticalStatic = Mode(modes, 1, 3, "VRVerticalStatic", Shapes.PinnedScreen, "Static");
        // The lite player's own: the mode screen shows it only while the lite player is chosen.
        screen.noVrLite = Mode(modes, 1, 4, SceneNames.NoVRLite, Shapes.Monitor, "Touch 3D");

        Row(modes, 2, "TopAndBottom", Shapes.TopAndBottom, "Top and bottom", "Upper and lower halves");
        screen.vrHorizontal = Mode(modes, 2, 0, "VRHorizontal", Shapes.FlatScreen, "Screen");
        screen.vrHorizontal180 = Mode(modes, 2, 1, "VRHorizontal180", Shapes.HalfDome, "180°");
        screen.vrHorizontal360 = Mode(modes, 2, 2, "VRHorizontal360", Shapes.Globe, "360°");
        screen.vrHorizontalStatic = Mode(modes, 2, 3, "VRHorizontalStatic", Shapes.PinnedScreen, "Static");

        Row(modes, 3, "ThreeD", Shapes.Glasses, "3D", "Side by side, eyes crossed");
        screen.threeD = Mode(modes, 3, 0, "VRVertical3D", Shapes.Glasses, "3D screen");

        // The setting that lets a file whose metadata tells its layout skip this screen.
        RectTransform options = Ui.Rect(modes, "Options").At(new Vector2(0.5f, 0.5f),
            new Vector2(ButtonsLeft + 2 * (ButtonWidth + ButtonGap), RowY(3)), new Vector2(SettingsRows.RowWidth + 2 * SettingsRows.Inset, RowHeight),
            new Vector2(0f, 0.5f));
        screen.openDetected = SettingsRows.ToggleRow(options, "OpenDetected", "Open in the detected mode", (RowHeight - SettingsRows.ToggleHeight) / 2f,
            detail: "Skip this screen when a file's metadata tells how to show it");
    }

    /// <summary>
    /// The chosen subtitle file's name under the Subtitles caption, cut in the middle when long,
    /// and the "×" beside the button that lets go of it; both hidden while none is chosen.
    /// </summary>
    static void SubtitleFileLine(UISelectMode screen, RectTransform card)
    {
        Transform button = screen.subtitles!.transform;
        if (button.Find("Text") is RectTransform caption) caption.anchoredPosition += new Vector2(0f, 9f);
        screen.subtitleFile = Ui.Text(button, "SubtitleFile", "", 13, Theme.Muted, TextAnchor.MiddleLeft);
        screen.subtitleFile.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(58f, -13f), new Vector2(122f, 18f), new Vector2(0f, 0.5f));
        screen.subtitleFile.enabled = false;
        Text shown = Ui.Text(button, "SubtitleFileShown", "", 13, Theme.Muted, TextAnchor.MiddleLeft);
        shown.supportRichText = false;
        shown.horizontalOverflow = HorizontalWrapMode.Overflow;
        shown.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(58f, -13f), new Vector2(122f, 18f), new Vector2(0f, 0.5f));
        ShortenedLine line = button.gameObject.AddComponent<ShortenedLine>();
        (line.source, line.shown) = (screen.subtitleFile, shown);

        screen.clearSubtitles = Ui.Button(card, "ClearSubtitles", ScreenUi.TileLook);
        ((RectTransform)screen.clearSubtitles.transform).At(new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(40f, 56f), new Vector2(1f, 0.5f));
        Ui.Text(screen.clearSubtitles.transform, "Text", "×", 24, Theme.TextColor, bold: true).rectTransform.Fill();
        screen.clearSubtitles.gameObject.SetActive(false);
    }

    /// <summary>
    /// Gives a row's vertical centre, with rows going down in steps of 112 + 12 = 124: 86, -38,
    /// -162, -286.
    /// </summary>
    static float RowY(int row) => FirstRowY - row * (RowHeight + RowGap);

    /// <summary>A row's heading at its left: how the frame holds the picture, in an icon and two lines.</summary>
    static void Row(RectTransform modes, int row, string name, Texture2D icon, string caption, string detail)
    {
        // The label is 236 wide (-360 + 610 - 14), which ends it 14 before the first button.
        RectTransform label = Ui.Rect(modes, name).At(new Vector2(0.5f, 0.5f), new Vector2(RowLabelLeft, RowY(row)),
            new Vector2(ButtonsLeft - RowLabelLeft - 14f, RowHeight), new Vector2(0f, 0.5f));
        Image picture = Ui.Picture(label, "Icon", Theme.Muted, icon);
        picture.rectTransform.At(new Vector2(0f, 0.5f), Vector2.zero, new Vector2(40f, 40f), new Vector2(0f, 0.5f));
        Ui.Text(label, "Text", caption, 20, Theme.TextColor, TextAnchor.MiddleLeft, bold: true).rectTransform
            .At(new Vector2(0f, 0.5f), new Vector2(52f, 12f), new Vector2(190f, 28f), new Vector2(0f, 0.5f));
        Ui.Text(label, "Detail", detail, 14, Theme.Muted, TextAnchor.MiddleLeft).rectTransform
            .At(new Vector2(0f, 0.5f), new Vector2(52f, -14f), new Vector2(190f, 22f), new Vector2(0f, 0.5f));
    }

    /// <summary>A mode's button: its icon above its caption, named after the scene it opens.</summary>
    static Button Mode(RectTransform modes, int row, int column, string scene, Texture2D icon, string caption)
    {
        Button button = Ui.Button(modes, scene, ScreenUi.TileLook);
        button.gameObject.AddComponent<CanvasGroup>();
        var size = new Vector2(ButtonWidth, RowHeight);
        ((RectTransform)button.transform).At(new Vector2(0.5f, 0.5f),
            new Vector2(ButtonsLeft + column * (ButtonWidth + ButtonGap), RowY(row)), size, new Vector2(0f, 0.5f));
        Image image = Ui.Icon(button, icon, 46f, Theme.AccentText);
        image.rectTransform.anchoredPosition = new Vector2(0f, 16f);
        Ui.Text(button.transform, "Text", caption, 18, Theme.TextColor, bold: true).rectTransform
            .At(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(ButtonWidth - 12f, 28f), new Vector2(0.5f, 0.5f));
        // "Detected", "Last used": what the player knows of this mode for the file, hidden until it knows.
        Image badge = ScreenUi.Face(button.transform, "Badge", Theme.Accent);
        badge.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -2f), new Vector2(ButtonWidth - 16f, 17f), new Vector2(0.5f, 1f));
        Ui.Text(badge.transform, "Text", "", 11, Color.white, bold: true).rectTransform.Fill();
        badge.gameObject.SetActive(false);
        return button;
    }
}
