using Udoriz.App.Panels.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Shell.Layout;

/// <summary>
/// The look of the menu, source, mode and settings screens, told once: a dark window-filling
/// screen canvas (1280 × 720 reference units) with a title bar, big tiles with an icon, a
/// caption and a line of detail, plain buttons, cards, notices and a loading veil. Every
/// control can be reached with Tab and pressed with Return as well as with the mouse; the
/// selected one carries the accent and, while the keyboard is in use, a focus ring.
/// </summary>
internal static class ScreenUi
{
    public const float Width = 1280f, Height = 720f, TitleBarHeight = 96f;

    public static readonly Color Background = new(0.07f, 0.08f, 0.10f);
    /// <summary>Warnings: the icon and text colour, and the dark amber face of notices and badges.</summary>
    public static readonly Color Warning = new(1f, 0.78f, 0.3f), WarningFace = new(0.35f, 0.24f, 0.05f, 0.95f);

    /// <summary>
    /// The scene's camera ("Main Camera"), event system ("EventSystem") and screen canvas
    /// ("Canvas") with its title; returns the canvas. Screens hang their objects under it by the
    /// names their components look up.
    /// </summary>
    public static RectTransform Screen(string title)
    {
        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = Background;
        camera.clearFlags = CameraClearFlags.SolidColor;

        _ = new GameObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule));

        var canvasObject = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(FitWholeLayout),
            typeof(FocusRing));
        var canvas = (RectTransform)canvasObject.transform;
        Ui.Picture(canvas, "TitleBar", new Color(1f, 1f, 1f, 0.04f)).rectTransform
            .At(new Vector2(0.5f, 1f), Vector2.zero, new Vector2(Width, TitleBarHeight), new Vector2(0.5f, 1f));
        Text heading = Ui.Text(canvas, "Title", title, 34, Theme.TextColor, bold: true);
        heading.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -TitleBarHeight / 2f), new Vector2(760f, 60f), new Vector2(0.5f, 0.5f));
        return canvas;
    }

    /// <summary>The screen's back button at the left of the title bar.</summary>
    public static Button BackButton(RectTransform canvas, string name)
    {
        Button button = Wide(canvas, name, Shapes.ChevronLeft, "Back", Vector2.zero, new Vector2(150f, 56f));
        ((RectTransform)button.transform).At(new Vector2(0f, 1f), new Vector2(28f, -20f), new Vector2(150f, 56f), new Vector2(0f, 1f));
        return button;
    }

    /// <summary>A big tile: an icon above a caption and a line of detail.</summary>
    public static Button Tile(Transform parent, string name, Texture2D icon, string caption, string detail, Vector2 position, Vector2 size,
        bool accent = false)
    {
        Button button = Ui.Button(parent, name, accent ? AccentLook : TileLook);
        ((RectTransform)button.transform).At(new Vector2(0.5f, 0.5f), position, size);
        float iconSize = Math.Min(72f, size.y * 0.38f);
        Image image = Ui.Icon(button, icon, iconSize, accent ? Color.white : Theme.AccentText);
        image.rectTransform.anchoredPosition = new Vector2(0f, size.y * 0.16f);
        Text label = Ui.Text(button.transform, "Text", caption, 24, Theme.TextColor, bold: true);
        label.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, size.y * 0.24f), new Vector2(size.x - 20f, 34f), new Vector2(0.5f, 0.5f));
        Text more = Ui.Text(button.transform, "Detail", detail, 15, accent ? Color.white : Theme.Muted);
        more.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, size.y * 0.1f), new Vector2(size.x - 20f, 24f), new Vector2(0.5f, 0.5f));
        return button;
    }

    /// <summary>A plain button with an optional icon left of its caption.</summary>
    public static Button Wide(Transform parent, string name, Texture2D? icon, string caption, Vector2 position, Vector2 size, bool accent = false,
        int fontSize = 20)
    {
        Button button = Ui.Button(parent, name, accent ? AccentLook : TileLook);
        ((RectTransform)button.transform).At(new Vector2(0.5f, 0.5f), position, size);
        Image? image = icon is null ? null : Ui.Icon(button, icon, Math.Min(32f, size.y - 20f), accent ? Color.white : Theme.AccentText);
        Text label = Ui.Text(button.transform, "Text", caption, fontSize, Theme.TextColor, icon is null ? TextAnchor.MiddleCenter : TextAnchor.MiddleLeft, bold: true);
        if (image is null)
        {
            label.rectTransform.Fill(left: 10f, right: 10f);
            return button;
        }
        // Icon and caption as one group held in the middle (also when the button is widened later),
        // or from the left edge when the caption is too long for that.
        const float edge = 16f, between = 10f;
        float iconSize = image.rectTransform.sizeDelta.x, captionWidth = label.preferredWidth + 4f;
        float group = iconSize + between + captionWidth;
        var middle = new Vector2(0.5f, 0.5f);
        var leftMiddle = new Vector2(0f, 0.5f);
        if (group <= size.x - 2f * edge)
        {
            image.rectTransform.At(middle, new Vector2(-group / 2f, 0f), new Vector2(iconSize, iconSize), leftMiddle);
            label.rectTransform.At(middle, new Vector2(-group / 2f + iconSize + between, 0f), new Vector2(captionWidth, size.y), leftMiddle);
            return button;
        }
        image.rectTransform.At(leftMiddle, new Vector2(edge, 0f), new Vector2(iconSize, iconSize), leftMiddle);
        label.rectTransform.Fill(left: edge + iconSize + between, right: 10f);
        return button;
    }

    /// <summary>A dark rounded card, a panel to hang rows on.</summary>
    public static RectTransform Card(Transform parent, string name, Vector2 position, Vector2 size) =>
        Face(parent, name, Theme.Card).rectTransform.At(new Vector2(0.5f, 0.5f), position, size);

    /// <summary>A rounded face of this colour with the controls' corners, for cards, rows and badges.</summary>
    public static Image Face(Transform parent, string name, Color color)
    {
        Image face = Ui.Picture(parent, name, color, Shapes.RoundedBox);
        face.type = Image.Type.Sliced;
        face.border = Shapes.RoundedBoxBorder;
        face.pixelsPerUnit = 1.4f;
        return face;
    }

    /// <summary>A text at a place of its parent.</summary>
    public static Text Label(Transform parent, string name, string text, int size, Vector2 position, Vector2 box, Color? color = null,
        TextAnchor alignment = TextAnchor.MiddleCenter, bool bold = false)
    {
        Text label = Ui.Text(parent, name, text, size, color ?? Theme.TextColor, alignment, bold);
        label.rectTransform.At(new Vector2(0.5f, 0.5f), position, box);
        return label;
    }

    /// <summary>
    /// A notice: a warning icon and a message on a card, faded through its canvas group. As a
    /// button (<paramref name="pressable"/>) it takes clicks, as the storage-permission notice does.
    /// </summary>
    public static GameObject Notice(Transform parent, string name, string message, Vector2 position, Vector2 size, bool pressable = false)
    {
        RectTransform rt = pressable ? (RectTransform)Ui.Button(parent, name, NoticeLook).transform : Card(parent, name, position, size);
        rt.At(new Vector2(0.5f, 0.5f), position, size);
        rt.gameObject.AddComponent<CanvasGroup>();
        Image icon = Ui.Picture(rt, "Icon", Warning, Shapes.Warning);
        icon.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(34f, 34f), new Vector2(0f, 0.5f));
        Text text = Ui.Text(rt, "Text", message, 17, Theme.TextColor, TextAnchor.MiddleLeft);
        text.rectTransform.Fill(left: 66f, right: 16f);
        return rt.gameObject;
    }

    /// <summary>
    /// Lines of two columns ("Keys0", "What0", …): keys right-aligned against what they do, the
    /// pair centred on <paramref name="parent"/> by the widths its texts take, the first line's
    /// middle <paramref name="firstY"/> above the parent's. Past <paramref name="maxWidth"/> the
    /// right column wraps in what is left.
    /// </summary>
    public static void Table(RectTransform parent, IReadOnlyList<(string keys, string what)> lines, int keysSize, int whatSize,
        float firstY, float step, float maxWidth)
    {
        const float gap = 20f;
        var keys = new Text[lines.Count];
        var what = new Text[lines.Count];
        float keysWidth = 0f, whatWidth = 0f;
        for (int i = 0; i < lines.Count; i++)
        {
            keys[i] = Ui.Text(parent, $"Keys{i}", lines[i].keys, keysSize, Theme.AccentText, TextAnchor.MiddleRight, bold: true);
            what[i] = Ui.Text(parent, $"What{i}", lines[i].what, whatSize, Theme.TextColor, TextAnchor.MiddleLeft);
            keysWidth = Math.Max(keysWidth, keys[i].preferredWidth + 2f);
            whatWidth = Math.Max(whatWidth, what[i].preferredWidth + 2f);
        }
        float room = maxWidth - keysWidth - gap;
        // Lines that fit are kept on one line: a world canvas may measure a hair wider when drawn.
        if (whatWidth <= room) foreach (Text t in what) t.horizontalOverflow = HorizontalWrapMode.Overflow;
        whatWidth = Math.Min(whatWidth, room);
        float left = -(keysWidth + gap + whatWidth) / 2f, height = step - 4f;
        var middle = new Vector2(0.5f, 0.5f);
        var leftMiddle = new Vector2(0f, 0.5f);
        for (int i = 0; i < lines.Count; i++)
        {
            float y = firstY - i * step;
            keys[i].rectTransform.At(middle, new Vector2(left, y), new Vector2(keysWidth, height), leftMiddle);
            what[i].rectTransform.At(middle, new Vector2(left + keysWidth + gap, y), new Vector2(whatWidth, height), leftMiddle);
        }
    }

    /// <summary>A veil over the whole screen with "Loading..." on it, started hidden.</summary>
    public static GameObject Loading(RectTransform canvas, string name = "Loading")
    {
        Image veil = Ui.Picture(canvas, name, new Color(0f, 0f, 0f, 0.7f), raycast: true);
        veil.rectTransform.Fill();
        Text text = Ui.Text(veil.transform, "Text", "Loading...", 30, Theme.TextColor, bold: true);
        text.rectTransform.Fill();
        veil.gameObject.SetActive(false);
        return veil.gameObject;
    }

    /// <summary>Faint faces lit by hover, a press and the keyboard's selection.</summary>
    public static ButtonLook TileLook => new(Shapes.RoundedBox, Shapes.RoundedBoxBorder, 1.4f, new Color(1f, 1f, 1f, 0.08f), States(
        hover: new Color(0.27f, 0.58f, 1f, 4f), press: new Color(0.22f, 0.5f, 0.95f, 8f), selected: new Color(0.27f, 0.58f, 1f, 3f)));

    public static ButtonLook AccentLook => new(Shapes.RoundedBox, Shapes.RoundedBoxBorder, 1.4f, Theme.Accent, States(
        hover: new Color(1.25f, 1.18f, 1.08f, 1f), press: new Color(0.72f, 0.74f, 0.8f, 1f), selected: new Color(1.18f, 1.12f, 1.05f, 1f)));

    static ButtonLook NoticeLook => new(Shapes.RoundedBox, Shapes.RoundedBoxBorder, 1.4f, WarningFace, States(
        hover: new Color(1.3f, 1.3f, 1.3f, 1f), press: new Color(0.8f, 0.8f, 0.8f, 1f), selected: new Color(1.2f, 1.2f, 1.2f, 1f)));

    static ColorBlock States(Color hover, Color press, Color selected) => new()
    {
        normalColor = Color.white,
        highlightedColor = hover,
        pressedColor = press,
        selectedColor = selected,
        disabledColor = new Color(1f, 1f, 1f, 0.35f),
        colorMultiplier = 1f,
    };
}

/// <summary>
/// Keeps the whole 1280 × 720 layout on a window of any shape: a window wider than that
/// follows its height, a narrower one its width.
/// </summary>
internal sealed class FitWholeLayout : Behaviour
{
    protected override void LateUpdate()
    {
        if (gameObject.GetComponent<CanvasScaler>() is not { } scaler) return;
        float wide = (float)Screen.width / Math.Max(1, Screen.height);
        scaler.matchWidthOrHeight = wide > ScreenUi.Width / ScreenUi.Height ? 1f : 0f;
    }
}
