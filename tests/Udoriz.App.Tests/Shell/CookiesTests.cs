/*
 * Drives the first scene through a shell harness: pointer and key input is queued, the host is
 * stepped frame by frame, and then the scene, the stored keys, the log and the opened addresses
 * are checked. xUnit builds a new instance for each test, so the constructor gives every test its
 * own harness and Dispose ends it. Whatever the scene must find when it begins, such as a stored
 * answer or a handed-over URI, has to be set before Start. The cases cover the notice itself, its
 * two buttons by pointer and keyboard, and the hand-over that passes it by.
 */
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Shell;

/// <summary>The first scene: the data-use notice on the first start, skipped later, and a file handed over at start.</summary>
public sealed class CookiesTests : IDisposable
{
    readonly ShellHarness h;

    public CookiesTests() => h = new ShellHarness(web: false);

    public void Dispose() => h.Dispose();

    /// <summary>
    /// Gives a world position, looked up at the moment of the call, so it works only after Start
    /// has built the card. PressAt takes it as it is; the raw input queue wants screen coordinates
    /// instead.
    /// </summary>
    Vector3 ButtonCentre(string name) => h.Object("Consent/Card/" + name).transform.position;

    [Fact]
    public void The_first_start_waits_on_the_notice_and_Continue_stores_the_answer_and_moves_to_the_splash()
    {
        h.Start();
        // Thirty frames without input show that the notice waits for an answer and does not move
        // on by itself.
        h.Host.Step(30);
        Assert.Equal(SceneNames.Cookies, h.Scene);
        Assert.True(h.Object("Consent").activeSelf);
        Assert.False(h.Object("Canvas/Loading").activeSelf);

        h.PressAt(ButtonCentre(Cookies.ContinueName));

        Assert.Equal(1, Keys.Cookies.Read());
        // The log still holds the splash load even if another scene has followed it, which the
        // current scene name would not show.
        Assert.True(h.Logged("Scene loaded: " + SceneNames.Splash));
        Assert.NotNull(h.Api);
    }

    [Fact]
    public void Once_accepted_the_notice_is_skipped()
    {
        // The same value that Continue stores; it must be there before Start, because the first
        // scene decides on it.
        Keys.Cookies.Write(1);
        h.Start();
        h.Host.Step(1);
        Assert.NotEqual(SceneNames.Cookies, h.Scene);
        Assert.True(h.Logged("Scene loaded: " + SceneNames.Splash));
    }

    [Fact]
    public void A_press_beside_the_buttons_does_nothing()
    {
        h.Start();
        // The offset is in world units and carries the press from the centre of Continue to a
        // point above it.
        h.PressAt(ButtonCentre(Cookies.ContinueName) + new Vector3(0f, 0.3f, 0f));
        h.Host.Step(2);
        Assert.Equal(SceneNames.Cookies, h.Scene);
        Assert.Equal(0, Keys.Cookies.Read());
    }

    [Fact]
    public void The_button_under_the_pointer_is_lit_and_goes_dark_when_the_pointer_leaves()
    {
        h.Start();
        Button more = h.Get<Button>("Consent/Card/" + Cookies.MoreInfoName);
        // Queued pointer events are in screen coordinates, so the button's centre is projected
        // through the scene's own camera.
        Vector3 screen = h.Get<Camera>("Camera").WorldToScreenPoint(ButtonCentre(Cookies.MoreInfoName));
        h.World.Input.QueuePointerMove(new Vector2(screen.x, screen.y));
        h.Host.Step(1);
        Assert.Equal(Selectable.SelectionState.Highlighted, more.currentSelectionState);

        // A few pixels from the corner of the screen, away from the button; the state changes only
        // once the next step has handled the move.
        h.World.Input.QueuePointerMove(new Vector2(5f, 5f));
        h.Host.Step(1);
        Assert.Equal(Selectable.SelectionState.Normal, more.currentSelectionState);
    }

    [Fact]
    public void Continue_is_the_keyboards_from_the_start_and_Return_presses_it()
    {
        h.Start();
        // With no event system or no selection the chain yields null, and the test fails as a
        // plain mismatch.
        Assert.Equal(Cookies.ContinueName, EventSystem.current?.currentSelectedGameObject?.name);
        h.Key(KeyCode.Return);
        Assert.Equal(1, Keys.Cookies.Read());
        Assert.True(h.Logged("Scene loaded: " + SceneNames.Splash));
    }

    [Fact]
    public void Without_a_site_MoreInfo_says_there_is_no_privacy_page_and_opens_nothing()
    {
        h.Start();
        h.PressAt(ButtonCentre(Cookies.MoreInfoName));
        Assert.Empty(h.OpenedUrls);
        Assert.StartsWith("No privacy page is set", h.Get<Text>("Consent/Card/PrivacyNote").text);
        Assert.Equal(SceneNames.Cookies, h.Scene);
    }

    [Fact]
    public void With_a_site_a_click_and_Return_in_one_frame_open_the_privacy_page_once()
    {
        using var web = new ShellHarness(web: true);
        web.Start();
        // Continue holds the selection from the start, so without this Return would accept the
        // notice instead of pressing MoreInfo.
        web.Get<Button>("Consent/Card/" + Cookies.MoreInfoName).Select();
        Vector3 screen = web.Get<Camera>("Camera").WorldToScreenPoint(web.Object("Consent/Card/" + Cookies.MoreInfoName).transform.position);
        web.World.Input.QueuePointerButton(0, true, new Vector2(screen.x, screen.y));
        // Both events are queued before the single step, so one frame has to deal with the two of
        // them.
        web.World.Input.QueueKey(KeyCode.Return, true);
        web.Host.Step(1);

        // Comparing the whole list fails on a second opening as well as on none.
        Assert.Equal(new[] { ShellHarness.Site + "/privacy-policy/" }, web.OpenedUrls);
        Assert.Equal(0, Keys.Cookies.Read());
    }

    /// <summary>Handed-over URI, the scene it opens, the stored "SelectedFile" and "FileName" (null: not written).</summary>
    public static TheoryData<string, string, string, string?> HandOvers => new()
    {
        { "file:///home/u/My%20Clip.mp4", SceneNames.SelectMode, "file:///home/u/My Clip.mp4", "My Clip.mp4" },
        { "file:///home/u/Beach%201.JPG", SceneNames.CameraCardboard, "//home/u/Beach 1.JPG", null },
        // Only ".jpg" is a photo here: the others go to the mode screen as videos do.
        { "file:///home/u/pic.png", SceneNames.SelectMode, "file:///home/u/pic.png", "pic.png" },
        { "file:///home/u/pic.jpeg", SceneNames.SelectMode, "file:///home/u/pic.jpeg", "pic.jpeg" },
        { "http://media.example/v.mp4", SceneNames.SelectMode, "http://media.example/v.mp4", "v.mp4" },
        // Only what names a file here is decoded: the server needs the address as it came.
        { "http://media.example/clip%20%231.mp4", SceneNames.SelectMode, "http://media.example/clip%20%231.mp4", "clip%20%231.mp4" },
        // An address is no "file:/" URI: cut by six characters it would name nothing.
        { "https://media.example/p.jpg", SceneNames.CameraCardboard, "https://media.example/p.jpg", null },
        // A plain path (from the command line) names the file as it is: no escapes are read in it.
        { "/home/u/a b%c#d.mp4", SceneNames.SelectMode, "file:///home/u/a b%c#d.mp4", "a b%c#d.mp4" },
    };

    [Theory]
    [MemberData(nameof(HandOvers))]
    public void A_file_handed_over_at_start_opens_at_once_without_the_notice(string uri, string scene, string selected, string? fileName)
    {
        bool veil = false, notice = false;
        // Runs during the first scene's frames, and the flags only ever turn on, so a veil or
        // notice seen in a single frame is still known after the scene has gone.
        h.AlsoBuild[SceneNames.Cookies] = () => ShellHarness.EveryFrame(() =>
        {
            veil |= GameObject.Find("Canvas/Loading") is not null;
            notice |= GameObject.Find("Consent") is not null;
        });
        var loads = new List<string>();
        // Subscribed before Start, so the load of the first scene is counted too.
        h.World.SceneLoaded += loaded => loads.Add(loaded.name);
        h.Launch.HandOver(uri);
        h.Start();
        h.Host.Step(30);

        // The exact list rules out a stop at the splash or a second load within the thirty frames.
        Assert.Equal(new[] { SceneNames.Cookies, scene }, loads);
        Assert.Equal(scene == SceneNames.CameraCardboard, veil);
        Assert.False(notice);
        Assert.Equal(selected, Keys.SelectedFile.Read());
        Assert.Equal("Gallery", Keys.BrowserMode.Read());
        Assert.Equal(fileName ?? "", Keys.FileName.Read());
        // Passing the notice by is not an acceptance: the answer stays 0.
        Assert.Equal(0, Keys.Cookies.Read());
    }
}
