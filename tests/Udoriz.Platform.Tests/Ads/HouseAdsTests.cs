/*
 * Runs the house ads service in headless worlds, from the consent question to the full-screen
 * card. Run starts a world and installs the service, while Wait and Load turn its callbacks into
 * return values by stepping the host. The shared ScriptedPresenter plays the overlay: it collects
 * dialogs and cards and lets a test answer, click or close them. Calling Run twice in a test
 * imitates a restart, because both worlds use the same data folder. Consent is usually asked in
 * the order Run, UpdateConsentInformation, form, answer. The last tests cover settings read from
 * the command line and the config.
 */
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Config;

namespace Udoriz.Platform.Tests.Ads;

public sealed class HouseAdsTests : IDisposable
{
    /// <summary>
    /// A new temporary folder for each test instance, so stored answers cannot leak between tests.
    /// </summary>
    readonly string root = Directory.CreateTempSubdirectory("udoriz-ads-").FullName;
    readonly List<HeadlessHost> hosts = new();
    readonly ScriptedPresenter presenter = new();

    public void Dispose()
    {
        // The worlds go first, because one of them could still hold a file open in the folder that
        // is deleted next.
        foreach (HeadlessHost h in hosts) h.Dispose();
        Directory.Delete(root, true);
    }

    string DataPath => Path.Combine(root, "data");
    string ConsentFile => Path.Combine(DataPath, ConsentStore.FileName);

    /// <summary>One run of the app: a fresh world over the same data folder.</summary>
    (HeadlessHost host, HouseAds ads) Run(AdsSettings? settings = null, IAdsPresenter? overlay = null, bool withOverlay = true)
    {
        // The data folder is common to the runs of a test but the preferences file is not:
        // prefs0.json, then prefs1.json. An answer that a second run finds therefore does not come
        // from the preferences.
        var host = new HeadlessHost(options: new WorldOptions { DataPath = DataPath, PrefsPath = Path.Combine(root, $"prefs{hosts.Count}.json") });
        hosts.Add(host);
        host.Scenes.Register("Empty", () => { });
        host.Start("Empty");
        return (host, HouseAds.Install(host.World, settings ?? new AdsSettings(), withOverlay ? overlay ?? presenter : null));
    }

    /// <summary>
    /// Starts the call, then steps the host until the callback has run or the time limit is
    /// reached. A null error means success, so done is tracked apart from it; otherwise a callback
    /// that never came would look like success.
    /// </summary>
    static FormError? Wait(HeadlessHost host, Action<Action<FormError?>> call)
    {
        FormError? error = null;
        bool done = false;
        call(e => { error = e; done = true; });
        Assert.True(host.RunUntil(() => done, 1f), "no answer came");
        return error;
    }

    void WriteConsentFile(string text)
    {
        // The file is written before the first run, when nothing has made the folder yet.
        Directory.CreateDirectory(DataPath);
        File.WriteAllText(ConsentFile, text);
    }

    /// <summary>
    /// A debug answer wins over the file: with "required" a stored true is ignored and the status
    /// starts as Unknown, and with "denied" ads stay off in spite of it. The form appears in just
    /// those rows whose status is Required after the update.
    /// </summary>
    public static TheoryData<string, string?, string, bool, string, bool> Outcomes => new()
    {
        // debug consent, stored file, status before and may ads be requested, status after the update, form shown
        { "", null, "Unknown", false, "Required", true },
        { "", "true", "Obtained", true, "Obtained", false },
        { "", "false", "Obtained", false, "Obtained", false },
        { "required", "true", "Unknown", false, "Required", true },
        { "granted", null, "Obtained", true, "Obtained", false },
        { "denied", "true", "Obtained", false, "Obtained", false },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void Consent_starts_from_the_debug_setting_or_the_stored_answer(string debug, string? stored, string before, bool canBefore,
        string after, bool formShown)
    {
        if (stored is not null) WriteConsentFile($"{{\"consent\":{stored}}}");
        var (host, ads) = Run(new AdsSettings { Consent = debug });
        Assert.Equal((before, canBefore), (ads.ConsentStatus.ToString(), ads.CanRequestAds()));
        Assert.Null(Wait(host, d => ads.UpdateConsentInformation(new ConsentRequestParameters(), d)));
        Assert.Equal(after, ads.ConsentStatus.ToString());
        Assert.Equal(PrivacyOptionsRequirementStatus.Required, ads.PrivacyOptionsRequirementStatus);
        bool done = false;
        ads.LoadAndShowConsentFormIfRequired(_ => done = true);
        // The callback and the form exclude each other here: without a form the callback has run
        // within two frames, and with one it waits for an answer that this test never gives.
        host.Step(2);
        Assert.Equal(formShown, presenter.dialogs.Count == 1);
        Assert.Equal(!formShown, done);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_answer_is_kept_in_its_file_for_the_next_run_and_a_reset_asks_again(bool given)
    {
        var (host, ads) = Run();
        Wait(host, d => ads.UpdateConsentInformation(new ConsentRequestParameters(), d));
        // Starts as an error so that the null below proves that the callback ran and reported
        // success.
        FormError? error = new("not yet");
        ads.LoadAndShowConsentFormIfRequired(e => error = e);
        presenter.Answer(given);
        Assert.Null(error);
        Assert.Equal((ConsentStatus.Obtained, given), (ads.ConsentStatus, ads.CanRequestAds()));
        // The pattern would also catch a second or temporary file with consent in its name, left
        // beside the real one.
        Assert.Equal(new[] { ConsentStore.FileName }, Directory.GetFiles(DataPath, "*consent*").Select(Path.GetFileName));

        // The second run has its own service, which must know the answer from the file at its
        // start, before any update.
        var (second, again) = Run();
        Assert.Equal((ConsentStatus.Obtained, given), (again.ConsentStatus, again.CanRequestAds()));
        Wait(second, d => again.UpdateConsentInformation(new ConsentRequestParameters(), d));
        Assert.Equal(ConsentStatus.Obtained, again.ConsentStatus);

        again.ResetConsentInformation();
        Assert.False(File.Exists(ConsentFile));
        Assert.Equal((ConsentStatus.Unknown, PrivacyOptionsRequirementStatus.Unknown), (again.ConsentStatus, again.PrivacyOptionsRequirementStatus));
        Wait(second, d => again.UpdateConsentInformation(new ConsentRequestParameters(), d));
        Assert.Equal(ConsentStatus.Required, again.ConsentStatus);
    }

    /// <summary>
    /// Valid JSON is not enough: the answer must be a boolean inside an object and appear once, so
    /// "yes", a bare array and a repeated key count as no answer too.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"consent\":\"yes\"}")]
    [InlineData("")]
    [InlineData("[true]")]
    [InlineData("{\"consent\":true,\"consent\":false}")]
    public void An_unreadable_file_means_no_answer_with_a_line(string text)
    {
        WriteConsentFile(text);
        var (host, ads) = Run();
        Assert.Equal(ConsentStatus.Unknown, ads.ConsentStatus);
        Assert.Contains(host.World.Log.Lines, l => l.StartsWith("Warning: ads: ", StringComparison.Ordinal) && l.Contains("holds no consent answer"));
    }

    [Fact]
    public void A_consent_file_that_cannot_be_read_or_written_asks_again_and_the_answer_holds_for_the_run()
    {
        // A folder with the file's name makes both the read and the write fail without any change
        // of permissions.
        Directory.CreateDirectory(ConsentFile);
        var (host, ads) = Run();
        Assert.Equal(ConsentStatus.Unknown, ads.ConsentStatus);
        Assert.Contains(host.World.Log.Lines, l => l.StartsWith("Warning: ads: cannot read ", StringComparison.Ordinal));
        Wait(host, d => ads.UpdateConsentInformation(new ConsentRequestParameters(), d));
        ads.LoadAndShowConsentFormIfRequired(_ => { });
        presenter.Answer(true);
        Assert.True(ads.CanRequestAds());
        Assert.Contains(host.World.Log.Lines, l => l.StartsWith("Warning: ads: cannot write ", StringComparison.Ordinal)
            && l.EndsWith("the answer holds for this run only", StringComparison.Ordinal));
        // A failed write must not leave its temporary file behind.
        Assert.Empty(Directory.GetFiles(DataPath, "*.tmp"));
    }

    [Fact]
    public void Without_the_overlay_the_forms_report_an_error_and_nothing_is_stored()
    {
        var (host, ads) = Run(withOverlay: false);
        Wait(host, d => ads.UpdateConsentInformation(new ConsentRequestParameters(), d));
        FormError? error = Wait(host, ads.LoadAndShowConsentFormIfRequired);
        Assert.NotNull(error);
        // An error is not an answer, so the status still asks for one and a later attempt can show
        // the form.
        Assert.Equal(ConsentStatus.Required, ads.ConsentStatus);
        Assert.False(File.Exists(ConsentFile));
    }

    [Fact]
    public void Privacy_options_wait_for_the_update_then_show_the_stored_choice_and_change_it()
    {
        WriteConsentFile("{\"consent\":true}");
        var (host, ads) = Run(new AdsSettings { Consent = "required" });
        // Before an update the form ends with an error and shows nothing, even though an answer is
        // stored.
        Assert.NotNull(Wait(host, ads.ShowPrivacyOptionsForm));
        Assert.Empty(presenter.dialogs);
        Wait(host, d => ads.UpdateConsentInformation(new ConsentRequestParameters(), d));
        // The "required" setting ignores the stored answer, so consent has to be given once
        // through the first form before the options have a choice to show.
        ads.LoadAndShowConsentFormIfRequired(_ => { });
        presenter.Answer(true);
        ads.ShowPrivacyOptionsForm(_ => { });
        Assert.Equal("You have given consent.", presenter.dialogs[^1].Current);
        presenter.Answer(false);
        Assert.False(ads.CanRequestAds());
        Assert.Contains("\"consent\":false", File.ReadAllText(ConsentFile));
    }

    [Theory]
    [InlineData("", null, "No privacy page is set for this build.")]
    [InlineData("https://maker.example", "https://maker.example/privacy-policy/", null)]
    public void The_dialogs_privacy_link_opens_the_configured_page_or_says_there_is_none(string site, string? opened, string? line)
    {
        var (host, ads) = Run();
        // The config arrives after the service is installed, so the page's address cannot be
        // settled at installation and has to be looked up later.
        AppConfig.Install(host.World, AppConfig.Parse($"{{\"web\":{{\"site\":\"{site}\"}}}}", "test", _ => { }));
        Wait(host, d => ads.UpdateConsentInformation(new ConsentRequestParameters(), d));
        ads.LoadAndShowConsentFormIfRequired(_ => { });
        // Gives null when a page was opened, and otherwise the line that says why not.
        Assert.Equal(line, presenter.dialogs[0].OpenPrivacyPage());
        Assert.Equal(opened is null ? Array.Empty<string>() : new[] { opened }, host.World.Application.OpenedUrls);
    }

    (InterstitialAd? ad, LoadAdError? error) Load(HeadlessHost host, HouseAds ads, string unit = AdsSettings.TestInterstitialUnit)
    {
        (InterstitialAd?, LoadAdError?)? result = null;
        // The result stays null until the callback has run, whatever the callback carries, so a
        // failed load with a null ad still ends the wait.
        ads.LoadInterstitial(unit, new AdRequest(), (ad, error) => result = (ad, error));
        Assert.True(host.RunUntil(() => result is not null, 1f));
        return result!.Value;
    }

    [Theory]
    [InlineData("granted", true, "")]
    [InlineData("granted", false, HouseAds.NoFill)]
    [InlineData("denied", true, "Ads may not be requested without consent.")]
    public void A_load_finds_a_house_card_unless_there_is_no_fill_or_no_consent(string consent, bool fill, string error)
    {
        // No consent update is made: the debug value alone settles whether a request is allowed.
        // In the denied case fill is true, so the error can come only from consent.
        var (host, ads) = Run(new AdsSettings { Consent = consent, Fill = fill });
        var (ad, loadError) = Load(host, ads);
        if (error.Length == 0)
        {
            Assert.Null(loadError);
            Assert.True(ad!.CanShowAd());
            Assert.Equal((HouseAds.Source, AdsSettings.TestInterstitialUnit), (ad.GetResponseInfo().AdSource, ad.GetResponseInfo().AdUnitId));
        }
        else Assert.Equal((null, error), (ad, loadError?.Message));
    }

    [Fact]
    public void A_shown_card_reports_open_impression_click_and_close_once_and_shows_only_once()
    {
        var (host, ads) = Run(new AdsSettings { Consent = "granted" });
        InterstitialAd ad = Load(host, ads).ad!;
        var events = new List<string>();
        ad.OnAdFullScreenContentOpened += () => events.Add("opened");
        ad.OnAdImpressionRecorded += () => events.Add("impression");
        ad.OnAdClicked += () => events.Add("clicked");
        ad.OnAdFullScreenContentClosed += () => events.Add("closed");
        ad.OnAdFullScreenContentFailed += e => events.Add("failed: " + e.Message);
        ad.Show();
        // Two frames let the card open before it is clicked and closed.
        host.Step(2);
        presenter.Click();
        presenter.Close();
        Assert.Equal(new[] { "opened", "impression", "clicked", "closed" }, events);
        Assert.Equal(HouseAds.TipsCard.Title, presenter.cards.Single().Title);
        Assert.False(ad.CanShowAd());
        // The second Show fails at once, with no step in between, so its message is already the
        // last event.
        ad.Show();
        Assert.Equal("failed: The ad has already been shown.", events[^1]);
    }

    [Fact]
    public void A_destroyed_ad_raises_nothing_and_a_card_over_another_fails_to_open()
    {
        var (host, ads) = Run(new AdsSettings { Consent = "granted" });
        InterstitialAd first = Load(host, ads).ad!, second = Load(host, ads).ad!;
        var events = new List<string>();
        first.OnAdFullScreenContentClosed += () => events.Add("first closed");
        second.OnAdFullScreenContentFailed += e => events.Add("second failed");
        first.Show();
        // Destroying the first ad silences its events but leaves its card up, which is why the
        // second cannot open and why Close still has a card to act on.
        first.Destroy();
        second.Show();
        host.Step(2);
        presenter.Close();
        Assert.Equal(new[] { "second failed" }, events);
    }

    [Fact]
    public void The_inspector_shows_the_state_in_a_card_or_reports_that_it_cannot()
    {
        var (host, ads) = Run(new AdsSettings { Consent = "granted", Fill = false });
        ads.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = { "SIMULATOR" } });
        // The first call has to clear this error; the second, made while the card is still up, has
        // to set one again.
        AdInspectorError? error = new("not yet");
        ads.OpenAdInspector(e => error = e);
        host.Step(2);
        Assert.Null(error);
        Assert.Contains(("Test devices", "SIMULATOR"), presenter.cards.Single().Lines);
        ads.OpenAdInspector(e => error = e);
        host.Step(2);
        Assert.NotNull(error);
    }

    /// <summary>
    /// A faulty text changes nothing: in consent=granted,consent=denied the first value is dropped
    /// too, and the result keeps the defaults. Capitals and spaces around names and values are
    /// accepted.
    /// </summary>
    [Theory]
    [InlineData("consent=granted", "granted", true, "")]
    [InlineData("fill=no", "", false, "")]
    [InlineData(" Consent = DENIED , fill=yes", "denied", true, "")]
    [InlineData("consent=maybe", "", true, "--ads-debug: consent takes required, granted or denied, not \"maybe\"")]
    [InlineData("fill=1", "", true, "--ads-debug: fill takes yes or no, not \"1\"")]
    [InlineData("consent=granted,consent=denied", "", true, "--ads-debug: consent is given twice")]
    [InlineData("volume=3", "", true, "--ads-debug: unknown setting \"volume\" (consent, fill)")]
    [InlineData("granted", "", true, "--ads-debug takes consent=required|granted|denied,fill=yes|no, not \"granted\"")]
    public void The_command_line_sets_the_debug_answers_over_the_config(string text, string consent, bool fill, string error)
    {
        bool ok = AdsSettings.TryOverride(new AdsSettings(), text, out AdsSettings result, out string why);
        Assert.Equal(error, why);
        Assert.Equal(error.Length == 0, ok);
        Assert.Equal((consent, fill), (result.Consent, result.Fill));
    }

    /// <summary>
    /// A bad value costs one warning and leaves the consent mode at None, so a mistake in the
    /// config does not stop the app from getting its settings.
    /// </summary>
    [Theory]
    [InlineData("{\"ads\":{\"consent\":\"granted\",\"fill\":false,\"testDeviceId\":\"ABC\"}}", "", ConsentDebug.Granted)]
    [InlineData("{\"ads\":{\"consent\":\"sometimes\"}}", "config section \"ads\"", ConsentDebug.None)]
    [InlineData("{\"ads\":{\"interstitialAdUnitId\":\"\"}}", "config section \"ads\": an ad-unit id cannot be empty", ConsentDebug.None)]
    public void The_config_section_is_read_or_falls_back_with_a_line(string json, string warning, ConsentDebug mode)
    {
        // Collects what the parser and the section reader report; the bad cases must add exactly
        // one line between them.
        var warnings = new List<string>();
        AdsSettings settings = AppConfig.Parse(json, "test", warnings.Add).Get<AdsSettings>();
        Assert.Equal(mode, settings.ConsentMode);
        if (warning.Length == 0) Assert.Equal(("ABC", false), (settings.TestDeviceId, settings.Fill));
        else Assert.StartsWith(warning, Assert.Single(warnings));
    }
}
