using Udoriz.App.Scenes;
using Udoriz.App.Services;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Shell;

/// <summary>
/// The application controller: start counting, the interstitial decision after every load, the
/// rating rule and the hand-over when the app regains the focus, with the ads controller's stand-in.
/// </summary>
public sealed class ApiTests : IDisposable
{
    readonly ShellHarness h = new(frameTime: 0.5f);
    bool adReady;

    public ApiTests() => h.UseApiStandIn();

    public void Dispose() => h.Dispose();

    API api => h.StandInApi;
    GoogleAdmobAPI ads => h.StandInAds;

    /// <summary>Starts in "BrowserMode" (a counted load) with the controller on its persistent object.</summary>
    void StartApp(bool ready = false)
    {
        adReady = ready;
        h.Start(SceneNames.BrowserMode);
        ads.interstitialReady = ready;
    }

    void Load(string scene)
    {
        // Showing an ad may use it up; the test decides whether one is ready at each load.
        ads.interstitialReady = adReady;
        h.Load(scene);
        Assert.Equal(scene, h.Scene);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 3)]
    public void Every_start_is_counted_and_stored_at_once(int before, int after)
    {
        Keys.InitTimes.Write(before);
        StartApp();
        Assert.Equal(after, api.initTimes);
        Assert.Equal(after, Keys.InitTimes.Read());
        Assert.Equal(3, api.minInitTimes);
    }

    /// <summary>Starts so far, stored "Rated", whether the main menu gets a rating prompt.</summary>
    [Theory]
    [InlineData(1, 0, false)]
    [InlineData(2, 0, true)]    // this start is the third: 3 reaches the default 3
    [InlineData(2, 1, false)]
    public void The_rating_prompt_is_due_on_the_main_menu_from_the_third_start_until_rated(int before, int rated, bool due)
    {
        Keys.InitTimes.Write(before);
        Keys.Rated.Write(rated);
        StartApp();
        Assert.False(api.ratePromptDue);
        Load(SceneNames.MainMenu);
        Assert.Equal(due, api.ratePromptDue);
    }

    /// <summary>The dialog's answer (as a number), then stored "Rated" and "MinInitTimes", on the third start.</summary>
    [Theory]
    [InlineData(2, 1, 3)]
    [InlineData(3, 0, 6)]
    [InlineData(4, 1, 3)]
    [InlineData(7, 0, 3)]
    public void A_rating_result_ends_the_prompts_or_puts_them_off_three_starts(int result, int rated, int minInitTimes)
    {
        Keys.InitTimes.Write(2);
        StartApp();
        api.OnRatePopUpClose((RateResult)result);
        Assert.Equal(rated, Keys.Rated.Read());
        Assert.Equal(minInitTimes, Keys.MinInitTimes.Read());
        Load(SceneNames.MainMenu);
        Assert.Equal(rated == 0 && minInitTimes == 3, api.ratePromptDue);
    }

    /// <summary>Loads after the start (itself the first counted), whether an ad is ready, ads shown, loads counted since the last decision.</summary>
    [Theory]
    [InlineData("MainMenu", true, 1, 0)]
    [InlineData("Settings", true, 1, 0)]
    [InlineData("VRHorizontal360", true, 0, 0)]      // a playback scene: the counters restart, no ad
    [InlineData("CameraCardboard", true, 0, 0)]
    [InlineData("MainMenu", false, 0, 2)]            // nothing ready: no decision at all
    [InlineData("Cookies Cookies", true, 0, 1)]      // the first scene never counts
    [InlineData("Cookies MainMenu", true, 1, 0)]
    // The menu loaded again while shown (the ads controller's second move on) is no other screen.
    [InlineData("MainMenu MainMenu", false, 0, 2)]
    [InlineData("MainMenu MainMenu", true, 1, 0)]
    public void The_load_that_reaches_the_count_shows_an_ad_on_menu_scenes_only(string loads, bool ready, int shown, int counted)
    {
        StartApp(ready);
        h.Host.Step(1);
        foreach (string scene in loads.Split(' ')) Load(scene);

        Assert.Equal(shown, api.anunciosMostrados);
        Assert.Equal(counted, api.loadedScenes);
        Assert.Equal(counted == 0 ? 60f : 0f, api.tiempoRequerido);
    }

    [Fact]
    public void After_a_decision_the_next_needs_two_more_loads_and_a_minute_and_after_two_ads_three_loads()
    {
        StartApp(ready: true);
        h.Host.Step(1);
        Load(SceneNames.MainMenu);
        Assert.Equal(1, api.anunciosMostrados);

        Load(SceneNames.BrowserMode);
        Load(SceneNames.Settings);
        Assert.Equal(1, api.anunciosMostrados);   // two loads, but within the minute
        h.Host.RunFor(61f);
        Load(SceneNames.BrowserMode);
        Assert.Equal(2, api.anunciosMostrados);
        Assert.Equal(3, api.escenasRequeridas);

        h.Host.RunFor(61f);
        Load(SceneNames.MainMenu);
        Load(SceneNames.BrowserMode);
        Assert.Equal(2, api.anunciosMostrados);
        Load(SceneNames.Settings);
        Assert.Equal(3, api.anunciosMostrados);
    }

    [Fact]
    public void A_file_handed_over_while_the_app_runs_opens_when_the_focus_comes_back_once_per_URI()
    {
        StartApp();
        Focus();
        Assert.Equal(SceneNames.BrowserMode, h.Scene);

        h.Launch.HandOver("file:///v/My%20Clip.mp4");
        Focus();
        Assert.Equal(SceneNames.SelectMode, h.Scene);
        Assert.Equal("file:///v/My Clip.mp4", Keys.SelectedFile.Read());
        Assert.Equal("file:///v/My%20Clip.mp4", api.oldUri);

        Load(SceneNames.BrowserMode);
        Focus();
        Assert.Equal(SceneNames.BrowserMode, h.Scene);   // the same URI again opens nothing

        h.Launch.HandOver("file:///p/Beach.JPG");
        h.World.SetFocus(false);
        h.World.SetFocus(true);
        bool veil = h.Object("API/LoadingCanvas/Loading").activeSelf;
        h.Host.Step(1);
        Assert.True(veil);
        Assert.Equal(SceneNames.CameraCardboard, h.Scene);
        Assert.Equal("//p/Beach.JPG", Keys.SelectedFile.Read());
        // Kept with the object, the veil goes once the photo viewer is there.
        Assert.False(h.Object("API/LoadingCanvas/Loading").activeSelf);
    }

    void Focus()
    {
        h.World.SetFocus(false);
        h.World.SetFocus(true);
        h.Host.Step(1);
    }

    /// <summary>The version file's text (null: there is none), whether this app (version "1.0") is out of date.</summary>
    [Theory]
    [InlineData("2.5", true)]
    [InlineData("1.0", false)]
    [InlineData("0.9", false)]
    [InlineData("soon", false)]
    [InlineData(null, false)]
    public void The_version_file_marks_the_app_out_of_date_only_with_a_higher_number(string? text, bool expired)
    {
        using var server = new LoopbackHttpServer();
        if (text is not null) server.Serve(ApiObject.VersionFile, text);
        server.Serve(ApiObject.FlagFile, "y");
        using var site = new ShellHarness(site: server.BaseUrl);
        site.UseApiStandIn();
        site.Start(SceneNames.BrowserMode);
        API controller = site.StandInApi;
        Assert.Equal("1.0", controller.GetComponent<GoogleAnalytics>()!.appVersion);
        Assert.Equal(server.BaseUrl + ApiObject.VersionFile, controller.versionControl);

        Coroutine version = controller.StartCoroutine(controller.CheckVersion()), flag = controller.StartCoroutine(controller.Banner());
        Assert.True(site.RunUntilReal(() => version.IsDone && flag.IsDone), "the downloads never ended");

        Assert.Equal((text, expired), (controller.version, controller.versionExpired));
        Assert.Equal("y", controller.banner);
    }

    [Fact]
    public void Without_a_site_the_version_and_flag_files_are_not_requested()
    {
        StartApp();
        Assert.Null(api.versionControl);
        Assert.Null(api.tbaControl);
        api.StartCoroutine(api.CheckVersion());
        api.StartCoroutine(api.Banner());
        h.Host.Step(2);
        Assert.False(api.versionExpired);
        Assert.Null(api.version);
        Assert.Equal("n", api.banner);
    }
}
