using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Shell;

/// <summary>The main menu: play, rate, share, quit, the Back key and the rating card.</summary>
public sealed class UIMainMenuTests
{
    static ShellHarness Menu(bool web)
    {
        var h = new ShellHarness(web);
        h.Start(SceneNames.MainMenu);
        return h;
    }

    /// <summary>The menu reached with the controller running, this start after <paramref name="before"/> earlier ones.</summary>
    static ShellHarness MenuWithController(bool web, int before)
    {
        var h = new ShellHarness(web);
        h.UseApiStandIn();
        // The count has to be stored before the start below, which is then one more: 2 stored
        // makes this the third start.
        Keys.InitTimes.Write(before);
        h.Start(SceneNames.BrowserMode);
        h.Load(SceneNames.MainMenu);
        h.Host.Step(1);
        return h;
    }

    static string Message(ShellHarness h) => h.Get<Text>("Canvas/Message").text;

    // Play, drawn as the default, is the keyboard's from the start: Return alone opens it.
    [Theory]
    [InlineData("click")]
    [InlineData("Return")]
    public void Play_opens_the_source_screen(string how)
    {
        using ShellHarness h = Menu(web: false);
        Assert.Equal("Play", EventSystem.current?.currentSelectedGameObject?.name);
        if (how == "click") h.Click("Canvas/Play");
        else h.Key(KeyCode.Return);
        h.Host.Step(1);
        Assert.Equal(SceneNames.BrowserMode, h.Scene);
    }

    [Theory]
    [InlineData("click")]
    [InlineData("Escape")]
    public void Quit_and_Back_end_the_app(string how)
    {
        using ShellHarness h = Menu(web: false);
        if (how == "click") h.Click("Canvas/Quit");
        else h.Key(KeyCode.Escape);
        Assert.True(h.World.Application.QuitRequested);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Share_copies_the_store_link_to_the_clipboard_or_says_there_is_none(bool web)
    {
        using ShellHarness h = Menu(web);
        GUIUtility.systemCopyBuffer = "before";
        h.Key(KeyCode.Tab);
        h.Key(KeyCode.Tab);   // from Play: Rate, Share
        h.Key(KeyCode.Return);

        Assert.Equal(web ? ShellHarness.StorePage : "before", GUIUtility.systemCopyBuffer);
        Assert.Equal(web ? "Store link copied to the clipboard" : UIMainMenu.NoStorePage, Message(h));
        h.Host.RunFor(6f);
        Assert.Equal("", Message(h));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Rate_opens_the_store_page_in_place_of_the_store_app_or_says_there_is_none(bool web)
    {
        using ShellHarness h = Menu(web);
        h.Click("Canvas/Rate");
        // The whole list is compared, so opening the page twice fails as well.
        Assert.Equal(web ? new[] { ShellHarness.StorePage } : Array.Empty<string>(), h.OpenedUrls);
        if (!web) Assert.Equal(UIMainMenu.NoStorePage, Message(h));
    }

    /// <summary>The card's button, stored "Rated" and "MinInitTimes" after it (on the third start), whether the store page opened.</summary>
    [Theory]
    [InlineData("RateNow", 1, 3, true)]
    [InlineData("RateLater", 0, 6, false)]
    [InlineData("RateNever", 1, 3, false)]
    public void The_rating_card_shows_when_a_prompt_is_due_and_reports_its_answer(string button, int rated, int minInitTimes, bool opened)
    {
        using ShellHarness h = MenuWithController(web: true, before: 2);
        Assert.True(h.Object("Canvas/RatePrompt").activeSelf);

        h.Click("Canvas/RatePrompt/" + button);
        Assert.False(h.Object("Canvas/RatePrompt").activeSelf);
        Assert.Equal(rated, Keys.Rated.Read());
        // On the third start, RateLater raises the minimum to 6 and keeps Rated at 0, while the
        // other two answers set Rated to 1 and leave the minimum at 3.
        Assert.Equal(minInitTimes, Keys.MinInitTimes.Read());
        Assert.Equal(opened, h.OpenedUrls.Contains(ShellHarness.StorePage));
    }

    [Theory]
    [InlineData(1, true)]     // the second start: no prompt yet
    [InlineData(2, false)]    // the third, but no store page to rate at
    public void No_card_before_the_third_start_nor_without_a_store_page(int starts, bool web)
    {
        using ShellHarness h = MenuWithController(web, before: starts);
        Assert.False(h.Object("Canvas/RatePrompt").activeSelf);
    }
}
