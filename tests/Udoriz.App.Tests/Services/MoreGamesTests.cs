/*
 * Drives the real cross-promotion scene in a headless host while a local server plays the web
 * site. Each test first sets what the server serves, then calls Open, which installs the
 * configuration, starts the scene and runs one frame. Downloads finish in real time and the screen
 * advances only when frames are stepped, so RunUntil does both until a condition holds. Presses go
 * through the input queue at the tile's or button's place on the screen.
 */
using Udoriz.App.Scenes;
using Udoriz.App.Services;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform.Config;

namespace Udoriz.App.Tests.Services;

/// <summary>The cross-promotion screen against a loopback server: the list, its icons and what goes wrong with them.</summary>
public sealed class MoreGamesTests : IDisposable
{
    readonly LoopbackHttpServer server = new();
    readonly HeadlessHost host = new();
    static byte[] Png => File.ReadAllBytes(MediaClips.GreenPng);

    public void Dispose()
    {
        host.Dispose();
        server.Dispose();
    }

    UIMoreGames Open(bool site = true, int seconds = 10)
    {
        // The site address has to be installed before the scene starts; without one the
        // configuration is an empty object.
        AppConfig.Install(host.World, AppConfig.Parse(site ? $$"""{ "web": { "site": "{{server.BaseUrl}}" } }""" : "{}", "test", _ => { }));
        SceneCatalog.RegisterAll(host.Scenes);
        host.Start(SceneNames.MoreGames);
        UIMoreGames screen = host.World.Find("MoreGames", includeInactive: false)!.GetComponent<UIMoreGames>()!;
        // Set after the scene exists but before its first stepped frame, so a test can shorten the
        // wait for the server.
        screen.seconds = seconds;
        host.Step(1);
        return screen;
    }

    bool RunUntil(Func<bool> done, double seconds = 10)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The short sleep gives the server real time to answer between frames. The condition is
        // evaluated again after the loop, so it must have no side effects, and one met by the very
        // last frame still counts.
        while (!done() && clock.Elapsed.TotalSeconds < seconds) { host.Step(1); Thread.Sleep(5); }
        return done();
    }

    static string[] Names(UIMoreGames screen) => screen.tiles.Where(t => t != null).Select(t => t.name).ToArray();

    [Fact]
    public void One_tile_per_listed_app_but_this_one_with_icons_and_names_and_a_line_feed_inside_an_entry_is_dropped()
    {
        // Semicolons separate the entries, and a comma the package from its icon address. Of
        // these, the app's own id, "not a package" and the empty pair are dropped, and
        // "com.c.\nthree" is joined to "com.c.three", which leaves three tiles in list order.
        server.Serve("/gp/cross.txt",
            $"com.a.one,{server.BaseUrl}/a.png;{StoreLinks.BundleId},{server.BaseUrl}/a.png;com.c.\nthree,{server.BaseUrl}/missing.png;" +
            "com.d.four;not a package,x;,;\n");
        server.Serve("/a.png", Png);
        UIMoreGames screen = Open();

        // Three tiles are not enough: the object "CrossPromotionGame" must be gone too, even as an
        // inactive one.
        Assert.True(RunUntil(() => screen.tiles.Count == 3 && host.World.Find("CrossPromotionGame", includeInactive: true) is null));
        Assert.Equal(new[] { "com.a.one", "com.c.three", "com.d.four" }, Names(screen));
        // Icons arrive after their tiles, so this needs a wait of its own.
        Assert.True(RunUntil(() => Icon(screen, "com.a.one") is not null));
        // The 128-pixel square at the picture's origin, as the list's icons are meant to be cut.
        Assert.Equal(new Rect(0f, 0f, 128f / 640f, 128f / 480f), screen.tiles[0].GetComponent<CrossPromotionTile>()!.icon!.uvRect);
        // A missing icon, or none given, leaves the tile with its name.
        host.Step(30);
        Assert.Null(Icon(screen, "com.c.three"));
        Assert.Null(Icon(screen, "com.d.four"));
        Assert.Equal("com.c.three", screen.tiles[1].GetComponent<CrossPromotionTile>()!.label!.text);
    }

    /// <summary>
    /// Null means the tile exists but has no icon yet; a name without a tile throws.
    /// </summary>
    static Texture? Icon(UIMoreGames screen, string name) =>
        screen.tiles.First(t => t.name == name).GetComponent<CrossPromotionTile>()!.icon!.texture;

    [Fact]
    public void Pressing_a_tile_opens_its_store_page_on_the_web_and_back_returns_to_the_menu()
    {
        server.Serve("/gp/cross.txt", "com.a.one,;com.b.two,");
        UIMoreGames screen = Open();
        Assert.True(RunUntil(() => screen.tiles.Count == 2));

        Press(screen, screen.tiles[1].transform.position);
        // Assert.Single also shows that one press opens one page, not two.
        Assert.Equal(StoreLinks.StoreWebPage + "com.b.two", Assert.Single(host.World.Application.OpenedUrls));

        Press(screen, host.World.Find("Back", includeInactive: false)!.transform.position);
        host.Step(1);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveScene.name);
    }

    void Press(UIMoreGames screen, Vector3 world)
    {
        // Takes the object's world position to screen pixels through the screen's own camera,
        // since the input queue works in pixels. Button down and button up get a frame each, at
        // the same point, to make a click.
        Vector3 p = screen.camera!.WorldToScreenPoint(world);
        host.World.Input.QueuePointerButton(0, true, new Vector2(p.x, p.y));
        host.Step(1);
        host.World.Input.QueuePointerButton(0, false, new Vector2(p.x, p.y));
        host.Step(1);
    }

    [Fact]
    public void A_server_that_never_answers_keeps_the_screen_going_and_then_says_so()
    {
        server.Serve("/gp/cross.txt", [], behaviour: LoopbackHttpServer.Behaviour.Hang);
        UIMoreGames screen = Open(seconds: 1);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Thirty frames must pass in under a second of real time, which is also the limit given to
        // the screen. If a frame blocked on the silent server, the clock would show it.
        host.Step(30);
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(1), "the frames waited for the server");
        Assert.True(RunUntil(() => screen.notice!.text.StartsWith("The list of apps could not be loaded"), 10));
        Assert.Empty(screen.tiles);
    }

    [Fact]
    public void Without_a_site_the_screen_says_so_and_asks_for_nothing()
    {
        UIMoreGames screen = Open(site: false);
        host.Step(5);
        Assert.Equal(UIMoreGames.NoSite, screen.notice!.text);
        // The server is up and would count a request, so zero means the screen did not try.
        Assert.Equal(0, server.Requests);
        host.World.Input.QueueKey(KeyCode.Escape, true);
        host.Step(2);
        Assert.Equal(SceneNames.MainMenu, host.World.ActiveScene.name);
    }
}
