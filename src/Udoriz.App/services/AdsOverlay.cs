using Udoriz.App.Panels.Layout;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Config;

namespace Udoriz.App.Services;

/// <summary>
/// Draws the ads stand-in's consent dialog and full-screen cards in the screens' look, on a
/// screen canvas of its own that outlives scene loads and lies above every scene's. While
/// something is up it holds the input (the scene gets no keys or clicks, as a phone's ad covers
/// the app) and has its own event system, so Tab, Return and the mouse reach only its controls.
/// Escape closes a card; the dialog waits for an answer.
/// </summary>
public sealed class AdsOverlay : IAdsPresenter
{
    public const string RootName = "AdsOverlay";
    public const int SortingOrder = 1000;

    GameObject? root;
    RectTransform? canvas;
    EventSystem? events;
    InputCapture? capture;
    GameObject? content;
    Action? escape;

    /// <summary>The house ads with this overlay, as the program runs them.</summary>
    public static HouseAds Install(World world, AdsSettings settings)
    {
        var overlay = new AdsOverlay();
        world.Services.Set<IAdsPresenter>(overlay);
        return HouseAds.Install(world, settings, overlay);
    }

    public bool IsShowing => content is { IsDestroyed: false };

    /// <summary>The consent dialog's line under its card.</summary>
    public const string KeysHint = "Click an answer, or press Tab to light one and Enter to give it";

    public bool ShowConsentDialog(ConsentDialog dialog, Action<bool> answered)
    {
        if (IsShowing) return false;
        RectTransform page = Begin("ConsentDialog", new Color(0f, 0f, 0f, 0.78f));
        RectTransform card = ScreenUi.Card(page, "Card", Vector2.zero, new Vector2(840f, 440f));
        card.GetComponent<Image>()!.color = new Color(Theme.Card.r, Theme.Card.g, Theme.Card.b, 1f);
        Image icon = Ui.Picture(card, "Icon", Theme.AccentText, Shapes.Info);
        icon.rectTransform.At(new Vector2(0f, 1f), new Vector2(36f, -36f), new Vector2(40f, 40f), new Vector2(0f, 1f));
        Ui.Text(card, "Title", dialog.Title, 30, Theme.TextColor, TextAnchor.MiddleLeft, bold: true)
            .rectTransform.At(new Vector2(0f, 1f), new Vector2(92f, -32f), new Vector2(700f, 48f), new Vector2(0f, 1f));
        Ui.Text(card, "Body", dialog.Body, 19, Theme.TextColor, TextAnchor.UpperLeft)
            .rectTransform.At(new Vector2(0f, 1f), new Vector2(36f, -100f), new Vector2(768f, 120f), new Vector2(0f, 1f));
        if (dialog.Current is { } current)
            Ui.Text(card, "Current", current, 18, Theme.AccentText, TextAnchor.MiddleLeft, bold: true)
                .rectTransform.At(new Vector2(0f, 1f), new Vector2(36f, -226f), new Vector2(768f, 30f), new Vector2(0f, 1f));

        Button privacy = ScreenUi.Wide(card, "PrivacyPolicy", Shapes.Info, dialog.PrivacyLabel, Vector2.zero, new Vector2(250f, 50f));
        ((RectTransform)privacy.transform).At(Vector2.zero, new Vector2(36f, 116f), new Vector2(250f, 50f), Vector2.zero);
        Text note = Ui.Text(card, "PrivacyNote", "", 16, Theme.Muted, TextAnchor.MiddleLeft);
        note.rectTransform.At(Vector2.zero, new Vector2(304f, 116f), new Vector2(500f, 50f), Vector2.zero);
        privacy.onClick.AddListener(() => note.text = dialog.OpenPrivacyPage() ?? "The privacy page was opened in your browser.");

        // The two answers weigh the same: neither is the highlighted one.
        Button deny = ScreenUi.Wide(card, "DoNotConsent", null, dialog.DenyLabel, Vector2.zero, new Vector2(260f, 60f));
        ((RectTransform)deny.transform).At(new Vector2(1f, 0f), new Vector2(-312f, 32f), new Vector2(260f, 60f), new Vector2(1f, 0f));
        Button consent = ScreenUi.Wide(card, "Consent", null, dialog.ConsentLabel, Vector2.zero, new Vector2(260f, 60f));
        ((RectTransform)consent.transform).At(new Vector2(1f, 0f), new Vector2(-36f, 32f), new Vector2(260f, 60f), new Vector2(1f, 0f));
        consent.onClick.AddListener(() => Answer(answered, true));
        deny.onClick.AddListener(() => Answer(answered, false));
        // Neither answer is chosen for the user, so the keys are told.
        Ui.Text(page, "Keys", KeysHint, 18, Theme.Muted).rectTransform
            .At(new Vector2(0.5f, 0.5f), new Vector2(0f, -250f), new Vector2(840f, 30f), new Vector2(0.5f, 0.5f));
        return true;
    }

    void Answer(Action<bool> answered, bool given)
    {
        if (!IsShowing) return;
        End();
        answered(given);
    }

    public bool ShowCard(HouseCard card, Action clicked, Action closed)
    {
        if (IsShowing) return false;
        RectTransform page = Begin("HouseCard", ScreenUi.Background);
        // The whole card is the ad: a press on it counts as a click on the ad.
        Button body = Ui.Button(page, "Body", new ButtonLook(Shapes.RoundedBox, Shapes.RoundedBoxBorder, 1.4f, new Color(1f, 1f, 1f, 0.035f),
            ColorBlock.defaultColorBlock));
        body.transition = Selectable.Transition.None;
        body.navigable = false;
        ((RectTransform)body.transform).Fill(left: 60f, bottom: 120f, right: 60f, top: 40f);
        body.onClick.AddListener(clicked);

        ScreenUi.Label(page, "Kicker", card.Kicker.ToUpperInvariant(), 18, new Vector2(0f, 292f), new Vector2(900f, 30f), Theme.AccentText, bold: true);
        ScreenUi.Label(page, "Title", card.Title, 44, new Vector2(0f, 240f), new Vector2(1000f, 64f), bold: true);
        ScreenUi.Table(page, card.Lines, 21, 21, firstY: 168f, step: 44f, maxWidth: ScreenUi.Width - 200f);
        if (card.Footer is { } footer)
            ScreenUi.Label(page, "Footer", footer, 16, new Vector2(0f, -222f), new Vector2(900f, 28f), Theme.Muted);

        Button close = ScreenUi.Wide(page, "Close", Shapes.Check, card.CloseLabel, new Vector2(0f, -286f), new Vector2(240f, 64f), accent: true);
        void Close()
        {
            if (!IsShowing) return;
            End();
            closed();
        }
        close.onClick.AddListener(Close);
        escape = Close;
        events!.SetSelectedGameObject(close.gameObject);
        return true;
    }

    RectTransform Begin(string name, Color veil)
    {
        EnsureRoot();
        root!.SetActive(true);
        EventSystem.current = events;
        Image page = Ui.Picture(canvas!, name, veil, raycast: true);
        page.rectTransform.Fill();
        content = page.gameObject;
        capture ??= World.Current.Input.Capture(root);
        return page.rectTransform;
    }

    /// <summary>Takes the page down and lets the input go; the canvas and event system go quiet once the frame's updates are over.</summary>
    void End()
    {
        if (content is not null) EngineObject.Destroy(content);
        content = null;
        escape = null;
        capture?.Dispose();
        capture = null;
        events?.SetSelectedGameObject(null);
    }

    void EnsureRoot()
    {
        if (root is { IsDestroyed: false }) return;
        root = new GameObject(RootName, typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(FocusRing));
        EngineObject.DontDestroyOnLoad(root);
        root.GetComponent<Canvas>()!.sortingOrder = SortingOrder;
        canvas = (RectTransform)root.transform;
        var system = new GameObject("EventSystem", typeof(EventSystem), typeof(StandaloneInputModule));
        system.transform.SetParent(root.transform, false);
        events = system.GetComponent<EventSystem>();
        root.AddComponent<Keys>().overlay = this;
    }

    sealed class Keys : Behaviour
    {
        public AdsOverlay? overlay;

        protected override void Update()
        {
            if (overlay is { IsShowing: true, events: { } mine } && !ReferenceEquals(EventSystem.current, mine)) EventSystem.current = mine;
            if (overlay?.escape is { } close && World.Current.Input.ViewFor(gameObject).GetKeyDown(KeyCode.Escape)) close();
        }

        // Once nothing is up, the scene's own event system takes over again.
        protected override void LateUpdate()
        {
            if (overlay is { IsShowing: false }) gameObject.SetActive(false);
        }
    }
}
