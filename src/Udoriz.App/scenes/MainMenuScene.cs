/*
 * Builds the main menu's objects in code and passes the finished widgets by reference to
 * UIMainMenu, which sits on the canvas object itself. Build lays out the tiles first, then the
 * message line, the rating card and the hint, and only then adds the component and fills its
 * fields. No click handlers are attached here.
 */
using Udoriz.App.Panels.Layout;
using Udoriz.App.Shell;
using Udoriz.App.Shell.Layout;
using Udoriz.Engine;
using Udoriz.Platform.Config;

namespace Udoriz.App.Scenes;

/// <summary>
/// The "MainMenu" scene: four tiles (five, with "More apps", when the config names the maker's
/// site), a line for what rate and share did, and the rating card.
/// </summary>
internal static class MainMenuScene
{
    public static void Build()
    {
        RectTransform canvas = ScreenUi.Screen("Udoriz");
        bool more = AppConfig.Current.Get<WebAddresses>().Site.Length > 0;
        // Tiles side by side, centred, 20 apart.
        var size = more ? new Vector2(214f, 230f) : new Vector2(250f, 230f);
        int count = more ? 5 : 4, at = 0;
        // Each call takes the next slot, so the order of the Tile calls is the order on screen.
        // With four tiles the step is 250 + 20 = 270 and x runs −405, −135, 135, 405; with five it
        // is 234 and x runs from −468 to 468.
        Vector2 Next() => new((at++ - (count - 1) / 2f) * (size.x + 20f), 10f);
        Button play = ScreenUi.Tile(canvas, "Play", Shapes.Play, "Play", "Open a video or a photo", Next(), size, accent: true);
        Button rate = ScreenUi.Tile(canvas, "Rate", Shapes.Star, "Rate", "Rate the app", Next(), size);
        Button share = ScreenUi.Tile(canvas, "Share", Shapes.Share, "Share", "Copy the store link", Next(), size);
        // Next() runs only when this tile is made, so without it Quit takes the fourth slot and
        // the row still matches count.
        Button? moreGames = more ? ScreenUi.Tile(canvas, "MoreGames", Shapes.Viewer, "More apps", "The maker's other apps", Next(), size) : null;
        Button quit = ScreenUi.Tile(canvas, "Quit", Shapes.Power, "Quit", "Close the player", Next(), size);

        Text message = ScreenUi.Label(canvas, "Message", "", 19, new Vector2(0f, -150f), new Vector2(1000f, 34f), Theme.AccentText);
        RectTransform card = RatingCard(canvas, out Button rateNow, out Button rateLater, out Button rateNever);
        ScreenUi.Label(canvas, "Hint", "Tab and Enter move through the menu, Esc quits", 15, new Vector2(0f, -334f), new Vector2(900f, 24f), Theme.Muted);

        // The fields are filled after AddComponent returns, so code that runs during the add
        // cannot rely on them.
        UIMainMenu menu = canvas.gameObject.AddComponent<UIMainMenu>();
        menu.play = play;
        menu.rate = rate;
        menu.share = share;
        menu.quit = quit;
        menu.moreGames = moreGames;
        menu.body = StoreLinks.StorePage ?? "";
        menu.message = message;
        menu.ratePrompt = card.gameObject;
        menu.rateNow = rateNow;
        menu.rateLater = rateLater;
        menu.rateNever = rateNever;
    }

    /// <summary>"Enjoying Udoriz?" with its three answers, started hidden.</summary>
    static RectTransform RatingCard(RectTransform canvas, out Button rateNow, out Button rateLater, out Button rateNever)
    {
        RectTransform card = ScreenUi.Card(canvas, "RatePrompt", new Vector2(0f, -240f), new Vector2(1060f, 96f));
        card.GetComponent<Image>()!.color = new Color(0.13f, 0.145f, 0.18f, 1f);
        Image star = Ui.Picture(card, "Icon", Theme.AccentText, Shapes.Star);
        star.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(26f, 0f), new Vector2(36f, 36f), new Vector2(0f, 0.5f));
        Text ask = Ui.Text(card, "Text", "Enjoying Udoriz? Rate it in the store.", 20, Theme.TextColor, TextAnchor.MiddleLeft, bold: true);
        ask.rectTransform.At(new Vector2(0f, 0.5f), new Vector2(80f, 0f), new Vector2(460f, 40f), new Vector2(0f, 0.5f));
        var button = new Vector2(150f, 56f);
        // Offsets 162 apart leave a gap of 12 between buttons 150 wide; a change of width means
        // moving the offsets too.
        rateNow = ScreenUi.Wide(card, "RateNow", Shapes.Star, "Rate", new Vector2(96f, 0f), button, accent: true);
        rateLater = ScreenUi.Wide(card, "RateLater", null, "Later", new Vector2(258f, 0f), button);
        rateNever = ScreenUi.Wide(card, "RateNever", null, "No thanks", new Vector2(420f, 0f), button);
        // Build passes this object on as ratePrompt, the handle by which the hidden card can be
        // shown.
        card.gameObject.SetActive(false);
        return card;
    }
}
