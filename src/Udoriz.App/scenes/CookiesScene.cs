using Udoriz.App.Panels.Layout;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Scenes;

/// <summary>
/// The "Cookies" scene: the camera "Camera" looking at the data-use notice, a card standing in
/// the 3D scene whose buttons "Continue" and "MoreInfo" carry box colliders for the notice's
/// ray cast; a screen canvas holds the loading veil.
/// </summary>
internal static class CookiesScene
{
    /// <summary>Metres from the camera to the notice, and metres per canvas unit.</summary>
    public const float Distance = 2.2f, Scale = 0.0024f;
    static readonly Vector2 PanelSize = new(1100f, 540f);
    static readonly Vector2 ButtonSize = new(320f, 76f);

    public const string Notice =
        "Udoriz keeps your settings, the folder you last browsed and a few counters (how often it started, " +
        "whether you rated it) in files on this computer, and writes a log and subtitle files in its data folder. " +
        "It sends nothing over the network unless web addresses are set in its config file.";

    public static void Build()
    {
        var cameraObject = new GameObject("Camera") { tag = "MainCamera" };
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.backgroundColor = ScreenUi.Background;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.fieldOfView = 60f;

        _ = new GameObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule));

        var panelObject = new GameObject("Consent", typeof(RectTransform), typeof(Canvas), typeof(FocusRing));
        panelObject.GetComponent<Canvas>()!.renderMode = RenderMode.WorldSpace;
        var panel = (RectTransform)panelObject.transform;
        panel.sizeDelta = PanelSize;
        panel.position = new Vector3(0f, 0.05f, Distance);
        panel.localScale = Vector3.one * Scale;

        RectTransform card = ScreenUi.Card(panel, "Card", Vector2.zero, PanelSize);
        // Lighter than the screens' cards: it stands alone in front of the background.
        card.GetComponent<Image>()!.color = new Color(0.13f, 0.145f, 0.18f, 1f);
        Image icon = Ui.Picture(card, "Icon", Theme.AccentText, Shapes.Viewer);
        icon.rectTransform.At(new Vector2(0f, 1f), new Vector2(60f, -48f), new Vector2(64f, 64f), new Vector2(0f, 1f));
        icon.preserveAspect = true;
        Text title = Ui.Text(card, "Title", "Before you start", 40, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        title.rectTransform.At(new Vector2(0f, 1f), new Vector2(146f, -80f), new Vector2(800f, 60f), new Vector2(0f, 0.5f));
        Text body = Ui.Text(card, "Text", Notice, 25, Theme.TextColor, TextAnchor.UpperLeft);
        body.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -150f), new Vector2(980f, 220f), new Vector2(0.5f, 1f));

        Button moreInfo = ColliderButton(card, Cookies.MoreInfoName, Shapes.Info, "More info", new Vector2(-190f, -140f), accent: false);
        Button continueButton = ColliderButton(card, Cookies.ContinueName, Shapes.Check, "Continue", new Vector2(190f, -140f), accent: true);
        Text note = Ui.Text(card, "PrivacyNote", "", 19, Theme.Muted);
        note.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 36f), new Vector2(1000f, 30f), new Vector2(0.5f, 0.5f));
        Text hint = Ui.Text(panel, "Hint", "Click a button, or press Enter for the lit one (Tab moves)", 20, Theme.Muted);
        hint.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, -40f), new Vector2(900f, 30f), new Vector2(0.5f, 0.5f));

        var screen = new GameObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler));
        GameObject loading = ScreenUi.Loading((RectTransform)screen.transform);

        Cookies cookies = new GameObject("Cookies").AddComponent<Cookies>();
        cookies.panel = panelObject;
        cookies.loading = loading;
        cookies.continueButton = continueButton;
        cookies.moreInfoButton = moreInfo;
        cookies.privacyNote = note;
    }

    /// <summary>
    /// A button of the shared look that the pointer reaches only through its box collider (the
    /// notice's own ray cast), so a click is never also a UI click; Tab and Return still select and press it.
    /// </summary>
    static Button ColliderButton(Transform parent, string name, Texture2D icon, string caption, Vector2 position, bool accent)
    {
        Button button = ScreenUi.Wide(parent, name, icon, caption, position, ButtonSize, accent);
        foreach (Graphic g in button.GetComponentsInChildren<Graphic>(true)) g.raycastTarget = false;
        BoxCollider box = button.gameObject.AddComponent<BoxCollider>();
        box.size = new Vector3(ButtonSize.x, ButtonSize.y, 10f);
        return button;
    }
}
