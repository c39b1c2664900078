using Udoriz.App.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Shell;

/// <summary>
/// The main menu: play goes to the source screen, rate opens the store page, share copies the
/// store page's address to the clipboard (a desktop has no share sheet), quit and Back end the
/// app. When the application controller says a rating prompt is due, a small card asks for one.
/// </summary>
public sealed class UIMainMenu : Behaviour
{
    public const string Copied = "Store link copied to the clipboard";
    public const string NoStorePage = "No store page is set: the config file's \"web\" section has no storePage.";
    const float MessageSeconds = 5f;

    public Button? play, quit, rate, share;
    /// <summary>The maker's other apps; only there when the config names the maker's site.</summary>
    public Button? moreGames;
    public string subject = "Quib's RO Zarud Udoriz";
    /// <summary>The store page's address, shared; empty when none is configured.</summary>
    public string body = "";
    /// <summary>Where the menu says what rate and share did.</summary>
    public Text? message;
    /// <summary>The rating card and its three answers.</summary>
    public GameObject? ratePrompt;
    public Button? rateNow, rateLater, rateNever;

    API? api;
    float messageUntil = float.NegativeInfinity;

    protected override void Start()
    {
        foreach (Button? b in new[] { play, quit, rate, share, moreGames, rateNow, rateLater, rateNever })
        {
            Button? button = b;
            button?.onClick.AddListener(() => Click(button));
        }
        api = GameObject.Find(ApiObject.Name)?.GetComponent<API>();
        // Without a store page there is nowhere to rate, so no card asks for it.
        if (ratePrompt is not null) ratePrompt.SetActive(api is not null && api.ratePromptDue && StoreLinks.StorePage is not null);
        // The tile drawn as the default is the keyboard's from the start (the card's gentlest answer while it asks).
        (ratePrompt is { activeSelf: true } ? rateLater : play)?.Select();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) Application.Quit();
        if (message is not null && message.text.Length > 0 && Time.unscaledTime > messageUntil) message.text = "";
    }

    public void Click(Button? button)
    {
        if (button is null) return;
        if (button == play) SceneManager.LoadScene(SceneNames.BrowserMode);
        if (button == rate) OpenStorePage();
        if (button == quit) Application.Quit();
        if (button == share) Share();
        if (button == moreGames) SceneManager.LoadScene(SceneNames.MoreGames);
        if (button == rateNow) { Answer(RateResult.RATED); OpenStorePage(); }
        if (button == rateLater) Answer(RateResult.REMIND);
        if (button == rateNever) Answer(RateResult.DECLINED);
    }

    void OpenStorePage() => Say(StoreLinks.Open(StoreLinks.MarketUrl) ? "The store page opens in your browser." : NoStorePage);

    /// <summary>The desktop's share: the address goes to the clipboard, to paste wherever the user likes.</summary>
    void Share()
    {
        if (body.Length == 0)
        {
            Say(NoStorePage);
            return;
        }
        GUIUtility.systemCopyBuffer = body;
        Say(Copied);
    }

    void Answer(RateResult result)
    {
        api?.OnRatePopUpClose(result);
        if (ratePrompt is not null) ratePrompt.SetActive(false);
    }

    void Say(string text)
    {
        if (message is null) return;
        message.text = text;
        messageUntil = Time.unscaledTime + MessageSeconds;
    }
}
