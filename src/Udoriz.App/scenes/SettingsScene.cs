/*
 * Builds the settings screen when Build is called: the canvas and panel first, then five cards,
 * the note line and two hidden confirmations. One UISettings component is the shared state: the
 * card methods create their controls and store them in its fields. The cards' vertical positions
 * form a chain, as a method takes the top of its card and, unless it is the last in its column,
 * returns the bottom edge for the next one. Inside a card, rows are stacked by a running y that
 * starts at HeaderHeight and moves on through After. A card's height is summed separately from its
 * rows, so the two must be changed together.
 */
using Udoriz.App.Panels.Layout;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;
using static Udoriz.App.Shell.Layout.SettingsRows;

namespace Udoriz.App.Scenes;

/// <summary>
/// The "Settings" scene: two columns of cards under the title bar (playback and head tracking
/// on the left; viewer and controls, window and privacy on the right), the reset button at the
/// title bar's right, and the reset confirmation over everything, hidden at first.
/// </summary>
internal static class SettingsScene
{
    /// <summary>
    /// The two x positions lie 624 apart and a card is 604 wide, which leaves 20 between the
    /// columns. Vertical values grow downwards from the top of the screen. Gap separates cards,
    /// RowGap the rows within one.
    /// </summary>
    const float ColumnWidth = 604f, LeftX = -312f, RightX = 312f, Top = ScreenUi.TitleBarHeight + 14f, Gap = 12f, RowGap = 4f;

    public static void Build()
    {
        RectTransform canvas = ScreenUi.Screen("Settings");
        // The back button hides with the rest while the reset is confirmed, so the keyboard cannot reach it there.
        RectTransform panel = Ui.Rect(canvas, "SettingsPanel").Fill();
        Button back = ScreenUi.BackButton(panel, "Back");
        // Added before any card is built, because the card methods write their controls straight
        // into it.
        UISettings settings = canvas.gameObject.AddComponent<UISettings>();
        settings.settingsPanel = panel.gameObject;
        settings.backSettings = back;
        // The resolution step starts from the window as it is, so the first press already changes it.
        settings.ar = Screen.width;
        // The f suffixes keep this a floating-point division, about 1.78; with whole numbers it
        // would give 1.
        settings.aspectRatio = 16f / 9f;

        // A returned bottom edge does not include the space below the card, so Gap is added here
        // for the next one.
        float leftBottom = Playback(panel, settings, Top);
        HeadTracking(panel, settings, leftBottom + Gap);
        // The right column starts again from Top and keeps its own running edge, so a taller card
        // on the left does not push it down.
        float rightBottom = Viewer(panel, settings, Top);
        rightBottom = Window(panel, settings, rightBottom + Gap);
        Privacy(panel, settings, rightBottom + Gap);

        // The At call that follows places the button and gives the size a second time, so a new
        // size has to go into both.
        settings.reset = ScreenUi.Wide(panel, "Reset", Shapes.Undo, "Reset settings", Vector2.zero, new Vector2(250f, 56f));
        ((RectTransform)settings.reset.transform).At(new Vector2(1f, 1f), new Vector2(-28f, -20f), new Vector2(250f, 56f), new Vector2(1f, 1f));

        // A line in the strip under the cards, for what a button did where nothing else shows it.
        settings.note = ScreenUi.Label(panel, "Note", "", 16, new Vector2(0f, -ScreenUi.Height / 2f + 14f), new Vector2(1100f, 24f), Theme.AccentText);

        // Parented to the canvas rather than the panel: as children of the panel, the
        // confirmations would vanish with it when it is hidden. Building them last also puts them
        // after the panel among the canvas's children.
        ResetConfirmation(canvas, settings);
    }

    /// <summary>Where the next row starts below one of this height.</summary>
    static float After(float y, float height) => y + height + RowGap;

    static float Playback(RectTransform panel, UISettings s, float top)
    {
        // Five rows have four gaps between them, and Inset closes the card below the last. A row
        // added without its height and one more RowGap here would run past the card's edge and
        // shift the card below too little.
        const float height = HeaderHeight + 2 * SelectorHeight + 2 * ToggleHeight + SliderHeight + 4 * RowGap + Inset;
        RectTransform card = Card(panel, "Playback", Shapes.Film, "Playback", LeftX, top, ColumnWidth, height);
        float y = HeaderHeight;
        (s.previousVideoMode, s.nextVideoMode) = SelectorRow(card, "Video mode", "PreviousVideoMode", "NextVideoMode",
            "CurrentVideoMode", "CurrentVideoModeDescription", y);
        // The step uses the height of the row just placed, not of the one to come. After the first
        // selector, y is HeaderHeight + SelectorHeight + 4.
        y = After(y, SelectorHeight);
        (s.previousPlayingMode, s.nextPlayingMode) = SelectorRow(card, "Playing mode", "PreviousPlayingMode", "NextPlayingMode",
            "CurrentPlayingMode", "CurrentPlayingModeDescription", y);
        y = After(y, SelectorHeight);
        // The detailName argument passes the name of a text object, whereas detail, as in the next
        // toggle, passes the sentence itself.
        s.hardwareAcceleration = ToggleRow(card, "HardwareAcceleration", "Hardware acceleration", y, detailName: "HWDescription");
        y = After(y, ToggleHeight);
        s.resampleAudio = ToggleRow(card, "ResampleAudio", "Resample audio", y, detail: "Resample the sound of every video opened");
        y = After(y, ToggleHeight);
        (s.networkCaching, s.networkCachingText) = SliderRow(card, "NetworkCaching", "Network caching", y, 0f, 10f, wholeNumbers: true);
        return top + height;
    }

    /// <summary>
    /// Returns nothing because no card follows it in the left column.
    /// </summary>
    static void HeadTracking(RectTransform panel, UISettings s, float top)
    {
        // Four rows, so three gaps. The sum ignores order: the two sliders are counted together
        // although the toggle sits between them.
        const float height = HeaderHeight + SelectorHeight + ToggleHeight + 2 * SliderHeight + 3 * RowGap + Inset;
        RectTransform card = Card(panel, "HeadTracking", Shapes.Compass, "Head tracking", LeftX, top, ColumnWidth, height);
        const float badgeWidth = 270f;
        // The x is counted from the card's left edge: 604 - 270 - 14 = 320, so the badge ends at
        // 590, 14 short of the right edge.
        s.giroscopio = Badge(card, "NoGyroscope", "This device has no gyroscope", ColumnWidth - badgeWidth - 14f, 9f, badgeWidth, 28f);
        // Hidden through its alpha, not by deactivating the object as the confirmations are, so
        // showing it means raising this value.
        s.giroscopio.alpha = 0f;
        float y = HeaderHeight;
        (s.previousSensor, s.nextSensor) = SelectorRow(card, "Sensor", "PreviousSensor", "NextSensor", "CurrentSensor", "CurrentSensorDescription", y);
        y = After(y, SelectorHeight);
        (s.gyroSmoothness, s.gyroSmoothnessText) = SliderRow(card, "GyroSmoothness", "Smoothing", y, 0f, 0.9f);
        y = After(y, SliderHeight);
        s.antiDrift = ToggleRow(card, "AntiDrift", "Anti-drift", y, detailName: "AntiDriftDescription");
        y = After(y, ToggleHeight);
        (s.staticLockSensor, s.staticLockSensorText) = SliderRow(card, "StaticLockSensor", "Static lock", y, 0f, 2f);
    }

    static float Viewer(RectTransform panel, UISettings s, float top)
    {
        // Three toggles and two sliders make five rows and four gaps.
        const float height = HeaderHeight + 3 * ToggleHeight + 2 * SliderHeight + 4 * RowGap + Inset;
        RectTransform card = Card(panel, "ViewerAndControls", Shapes.Viewer, "Viewer and controls", RightX, top, ColumnWidth, height);
        float y = HeaderHeight;
        s.vrControl = ToggleRow(card, "VRControl", "VR control", y, detail: "Use the panel inside the viewer, by gaze");
        y = After(y, ToggleHeight);
        s.imageSettings = ToggleRow(card, "ImageSettings", "Image settings", y, detailName: "ImageSettingsDescription");
        y = After(y, ToggleHeight);
        s.lensDistortion = ToggleRow(card, "LensDistortion", "Lens distortion", y, detailName: "LensDistortionDescription");
        y = After(y, ToggleHeight);
        (s.vrControlSize, s.vrControlSizeText) = SliderRow(card, "VRControlSize", "VR control size", y, 0.001f, 0.003f);
        y = After(y, SliderHeight);
        (s.touchControlSize, s.touchControlSizeText) = SliderRow(card, "TouchControlSize", "Touch control size", y, 0.5f, 1.5f);
        return top + height;
    }

    static float Window(RectTransform panel, UISettings s, float top)
    {
        // A single row needs no RowGap and no running y; it sits directly at HeaderHeight.
        const float height = HeaderHeight + SelectorHeight + Inset;
        RectTransform card = Card(panel, "Window", Shapes.Monitor, "Window", RightX, top, ColumnWidth, height);
        (s.previousAspectRatio, s.nextAspectRatio) = SelectorRow(card, "Window size", "PreviousAspectRatio", "NextAspectRatio",
            "CurrentResolution", null, HeaderHeight);
        // The path is built on the "CurrentResolution" name given to SelectorRow above. Renaming
        // it there without changing the path makes Find come back empty, and the build fails here,
        // since the ! only silences the compiler.
        s.resolutionText = card.Find("CurrentResolutionRow/CurrentResolution")!.GetComponent<Text>();
        return top + height;
    }

    static void Privacy(RectTransform panel, UISettings s, float top)
    {
        // Two halves and the 8 between them fill RowWidth exactly. That 8 is written out again in
        // the button positions and in the ShareRow's gap, so they must change together.
        const float buttonHeight = 44f, half = (RowWidth - 8f) / 2f;
        const float height = HeaderHeight + 2 * buttonHeight + 6f + Inset;
        RectTransform card = Card(panel, "PrivacyCard", Shapes.Shield, "Privacy", RightX, top, ColumnWidth, height);
        // Wired by the ads service's consent controller once the scene has loaded.
        Button privacy = CardButton(card, "Privacy", Shapes.Shield, "Privacy options", Inset, HeaderHeight, half, buttonHeight);
        // Kept out of UISettings, like the privacy button beside it; here both are only handed to
        // the ShareRow.
        Button reset = CardButton(card, "ResetPrivacy", Shapes.Undo, "Reset privacy", Inset + half + 8f, HeaderHeight, half, buttonHeight);
        // The consent controller hides "ResetPrivacy" after the load; "Privacy" then takes the whole row.
        ShareRow row = card.gameObject.AddComponent<ShareRow>();
        // Listed left to right, as placed above. The rectangle given to the row next is the one
        // the two buttons cover together.
        row.items = new[] { (RectTransform)privacy.transform, (RectTransform)reset.transform };
        (row.x, row.y, row.width, row.height, row.gap) = (Inset, HeaderHeight, RowWidth, buttonHeight, 8f);
        // The second line of buttons starts 44 + 6 = 50 below the first; the same 6 is counted in
        // the card's height.
        s.privateFilesButton = CardButton(card, "PrivateFiles", Shapes.Folder, "Allow access to all files", Inset, HeaderHeight + buttonHeight + 6f,
            half, buttonHeight);
        // What the player remembers of each file it opened (mode, place, tracks, recent files).
        s.forgetFiles = CardButton(card, "ForgetFiles", Shapes.Undo, "Forget files", Inset + half + 8f, HeaderHeight + buttonHeight + 6f,
            half, buttonHeight);
    }

    /// <summary>
    /// Builds both questions, resetting the settings and forgetting the files. Their object names
    /// differ, so either can be found by name under the canvas.
    /// </summary>
    static void ResetConfirmation(RectTransform canvas, UISettings s)
    {
        (s.resetPanel, s.resetYes, s.resetNo) = Confirmation(canvas, "ResetPanel", "Reset all settings?",
            "Every stored setting goes back to its default, including the data-use consent and the last folder opened.", "ResetYes", "Reset", "ResetNo");
        (s.forgetPanel, s.forgetYes, s.forgetNo) = Confirmation(canvas, "ForgetPanel", "Forget every file?",
            "The player forgets the mode, the place, the tracks and the subtitles of every file it opened, and its recent files.",
            "ForgetYes", "Forget", "ForgetNo");
    }

    /// <summary>A question over the whole screen with a cancel and a confirm button, hidden at first.</summary>
    static (GameObject veil, Button yes, Button no) Confirmation(RectTransform canvas, string name, string question, string detailText,
        string yesName, string yesCaption, string noName)
    {
        // Takes raycasts over the whole screen, so a click beside the card lands on the veil and
        // not on what lies beneath.
        Image veil = Ui.Picture(canvas, name, new Color(0f, 0f, 0f, 0.72f), raycast: true);
        veil.rectTransform.Fill();
        RectTransform card = ScreenUi.Card(veil.transform, "Confirmation", Vector2.zero, new Vector2(620f, 220f));
        Image icon = Ui.Picture(card, "Icon", ScreenUi.Warning, Shapes.Warning);
        icon.rectTransform.At(new Vector2(0f, 1f), new Vector2(28f, -30f), new Vector2(40f, 40f), new Vector2(0f, 1f));
        Text title = Ui.Text(card, "Question", question, 26, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        title.rectTransform.At(new Vector2(0f, 1f), new Vector2(84f, -28f), new Vector2(500f, 44f), new Vector2(0f, 1f));
        Text detail = Ui.Text(card, "Detail", detailText, 16, Theme.Muted, TextAnchor.UpperLeft);
        // The text box runs from 82 to 142 below the card's top. The buttons' upper edge is at 220
        // - 26 - 52 = 142 as well, so a longer text needs a taller card.
        detail.rectTransform.At(new Vector2(0f, 1f), new Vector2(84f, -82f), new Vector2(500f, 60f), new Vector2(0f, 1f));
        Button no = ScreenUi.Wide(card, noName, null, "Cancel", Vector2.zero, new Vector2(180f, 52f));
        ((RectTransform)no.transform).At(new Vector2(1f, 0f), new Vector2(-220f, 26f), new Vector2(180f, 52f), new Vector2(1f, 0f));
        // Measured from the card's right edge, this button covers 28 to 198 and the cancel button
        // 220 to 400, leaving 22 between them. A wider confirm button means moving cancel too.
        Button yes = ScreenUi.Wide(card, yesName, Shapes.Undo, yesCaption, Vector2.zero, new Vector2(170f, 52f), accent: true);
        ((RectTransform)yes.transform).At(new Vector2(1f, 0f), new Vector2(-28f, 26f), new Vector2(170f, 52f), new Vector2(1f, 0f));
        // Deactivating the veil hides the card and both buttons with it, so the caller needs only
        // the returned veil object to show or hide the question.
        veil.gameObject.SetActive(false);
        return (veil.gameObject, yes, no);
    }
}
