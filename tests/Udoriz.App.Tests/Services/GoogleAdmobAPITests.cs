/*
 * Follows GoogleAdmobAPI from the splash through consent and SDK start to loading, showing and
 * destroying an interstitial. The scripted SDK holds each request until the test finishes it with
 * ScriptedAds.Complete or CompleteLoad, so the test decides when and how an answer arrives. Order
 * matters: the consent update is completed before the form, and status values are set before the
 * completion that reads them. Results are judged by the log, the SDK's list of calls and the scene
 * loads the harness records.
 */
using Udoriz.App.Services;
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Config;

namespace Udoriz.App.Tests.Services;

public class GoogleAdmobAPITests
{
    /// <summary>
    /// Where Initializing stands among these lines tells the two paths apart: ahead of Gathering
    /// when ads were already allowed at the start, after the consent answer otherwise.
    /// </summary>
    const string Gathering = "Google Mobile Ads gathering consent.", Asking = "Gathering consent.", Initializing = "Google Mobile Ads Initializing.";

    /// <summary>
    /// Two MainMenu loads in "given earlier" come from the start, which moves on at once, and from
    /// the finished refresh. In the "handed over" rows no MainMenu load follows, because the splash
    /// has already been left when the answer comes.
    /// </summary>
    public static TheoryData<string, string[], string[], int> ConsentCases => new()
    {
        // how the consent flow ends; log; scene loads after the start; SDK starts
        { "update error", new[] { Gathering, Asking, "Error: Failed to gather consent with error: offline" }, new[] { "MainMenu" }, 0 },
        { "form error", new[] { Gathering, Asking, "Error: Failed to gather consent with error: no form" }, new[] { "MainMenu" }, 0 },
        { "answered yes", new[] { Gathering, Asking, "Google Mobile Ads consent updated: Obtained", Initializing }, new[] { "MainMenu" }, 1 },
        { "answered no", new[] { Gathering, Asking, "Google Mobile Ads consent updated: Obtained" }, new[] { "MainMenu" }, 0 },
        { "given earlier", new[] { Initializing, Gathering, Asking, "Google Mobile Ads consent updated: Obtained" }, new[] { "MainMenu", "MainMenu" }, 1 },
        { "handed over meanwhile", new[] { Gathering, Asking, "Google Mobile Ads consent updated: NotRequired", Initializing }, new[] { "SelectMode" }, 1 },
        { "photo handed over meanwhile", new[] { Gathering, Asking, "Google Mobile Ads consent updated: NotRequired", Initializing }, new[] { "CameraCardboard" }, 1 },
        // The refresh answers after the user went on from the menu: they stay where they are.
        { "gone on meanwhile", new[] { Initializing, Gathering, Asking, "Google Mobile Ads consent updated: Obtained" }, new[] { "MainMenu", "BrowserMode" }, 1 },
    };

    [Theory]
    [MemberData(nameof(ConsentCases))]
    public void The_consent_flow_always_moves_the_splash_on_and_starts_the_sdk_only_when_ads_may_be_requested(string outcome, string[] log,
        string[] loads, int starts)
    {
        using var h = new AdsHarness();
        // Set before Start because the controller looks at the start whether ads may be requested;
        // set later, these rows would take the path of a first run.
        if (outcome is "given earlier" or "gone on meanwhile") (h.sdk.CanRequest, h.sdk.ConsentStatus) = (true, ConsentStatus.Obtained);
        h.Start();
        Assert.Equal("update SIMULATOR", h.sdk.calls.Single(c => c.StartsWith("update", StringComparison.Ordinal)));
        string? meanwhile = outcome switch
        {
            "handed over meanwhile" => "SelectMode",
            "photo handed over meanwhile" => "CameraCardboard",
            "gone on meanwhile" => "BrowserMode",
            _ => null,
        };
        if (meanwhile is not null)
        {
            // The first step lets a pending move to the menu finish; the second puts the new scene
            // in place before the consent answer arrives.
            h.host.Step();
            SceneManager.LoadScene(meanwhile);
            h.host.Step();
        }
        // A failed update ends the flow without a form, so there is no form to complete in this
        // row.
        if (outcome == "update error") ScriptedAds.Complete(h.sdk.updates, new FormError("offline"));
        else
        {
            ScriptedAds.Complete(h.sdk.updates, null);
            // Changed between the two completions, because the log line reports the status as it
            // is after the form.
            h.sdk.ConsentStatus = outcome.Contains("handed over", StringComparison.Ordinal) ? ConsentStatus.NotRequired : ConsentStatus.Obtained;
            h.sdk.CanRequest = outcome is not ("answered no" or "form error");
            ScriptedAds.Complete(h.sdk.forms, outcome == "form error" ? new FormError("no form") : null);
        }
        h.host.Step();
        Assert.Equal(log, h.Log);
        Assert.Equal(loads, h.loads);
        // No row completes the init, so in "given earlier" the count of 1 also shows that the
        // refresh starts no second one while the first is pending.
        Assert.Equal(starts, h.sdk.calls.Count(c => c == "init"));
        Assert.Equal(new[] { "SIMULATOR" }, h.sdk.Configuration!.TestDeviceIds);
        Assert.True(h.sdk.RaiseAdEventsOnMainThread && h.sdk.PauseOnBackground == true);
    }

    [Fact]
    public void A_configured_test_device_and_ad_unit_reach_the_sdk()
    {
        using var h = new AdsHarness();
        // Installed before Start, since the device ids go to the SDK there. The last argument
        // turns a parser warning into a test failure, so a misspelt key cannot pass unnoticed.
        AppConfig.Install(h.host.World, AppConfig.Parse(
            """{ "ads": { "testDeviceId": "PHONE-7", "interstitialAdUnitId": "house/menus" } }""", "test", w => Assert.Fail(w)));
        h.Start();
        Assert.Equal(new[] { "SIMULATOR", "PHONE-7" }, h.sdk.Configuration!.TestDeviceIds);
        Assert.Equal("update SIMULATOR,PHONE-7", h.sdk.calls.Single(c => c.StartsWith("update", StringComparison.Ordinal)));
        h.ads.LoadAd();
        Assert.Equal("house/menus", h.sdk.loads.Single().unit);
    }

    [Fact]
    public void A_failed_start_is_tried_again_by_the_consent_refresh_and_a_finished_one_never_again()
    {
        using var h = new AdsHarness();
        (h.sdk.CanRequest, h.sdk.ConsentStatus) = (true, ConsentStatus.Obtained);
        h.Start();
        // A null status stands for a failed start.
        ScriptedAds.Complete(h.sdk.inits, null);
        // The flag has three states: null before a start or after a failed one, so that another
        // may be tried; false while one is running; true once it has finished.
        Assert.Null(GoogleAdmobAPI._isInitialized);
        ScriptedAds.Complete(h.sdk.updates, null);
        ScriptedAds.Complete(h.sdk.forms, null);
        Assert.False(GoogleAdmobAPI._isInitialized);
        ScriptedAds.Complete(h.sdk.inits, ScriptedAds.Ready);
        Assert.True(GoogleAdmobAPI._isInitialized);
        // Initializing appears twice, once for each attempt, and the finished start goes on to
        // load the first interstitial by itself.
        Assert.Equal(new[]
        {
            Initializing, Gathering, Asking, "Error: Google Mobile Ads initialization failed.", "Google Mobile Ads consent updated: Obtained",
            Initializing, "Google Mobile Ads initialization complete.", "Loading interstitial ad.",
        }, h.Log);
        // A further round of consent with the flag at true: the count stays at two, the failed
        // start and the good one.
        h.consent.GatherConsent(null);
        ScriptedAds.Complete(h.sdk.updates, null);
        ScriptedAds.Complete(h.sdk.forms, null);
        Assert.Equal(2, h.sdk.calls.Count(c => c == "init"));
    }

    /// <summary>
    /// Gives a started harness whose status object is hidden, so a test that finds it shown knows a
    /// load did that. The object is kept across scene loads, and the caller disposes the harness.
    /// </summary>
    static AdsHarness Loading(out GameObject status)
    {
        var h = new AdsHarness().Start();
        status = new GameObject("AdLoadedStatus");
        EngineObject.DontDestroyOnLoad(status);
        status.SetActive(false);
        h.ads.AdLoadedStatus = status;
        return h;
    }

    [Theory]
    [InlineData("ad", true, null)]
    [InlineData("error", false, "Error: Interstitial ad failed to load an ad with error : No fill.")]
    [InlineData("neither", false, "Error: Unexpected error: Interstitial load event fired with null ad and null error.")]
    public void A_load_holds_the_ad_and_shows_its_status_or_logs_why_not_and_is_never_retried_by_itself(string result, bool ready, string? line)
    {
        using AdsHarness h = Loading(out GameObject status);
        // Set to the opposite of the expected value, so the check below passes only if the load's
        // completion wrote the flag.
        h.ads.interstitialReady = !ready;
        h.ads.LoadAd();
        Assert.Equal(AdsSettingsUnit, h.sdk.loads.Single().unit);
        // The row "neither" passes null for both, which the controller has to report as an error
        // of its own.
        h.sdk.CompleteLoad(result == "ad" ? new ScriptedAd() : null, result == "error" ? new LoadAdError("No fill.") : null);
        Assert.Equal(ready, h.ads.interstitialReady);
        Assert.Equal(ready, status.activeSelf);
        Assert.Equal(ready, h.ads._interstitialAd is not null);
        // The start has already logged its consent lines, so the comparison takes the tail: one
        // line for a loaded ad, two when a reason follows.
        Assert.Equal(line is null ? new[] { "Loading interstitial ad." } : new[] { "Loading interstitial ad.", line }, h.Log[^(line is null ? 1 : 2)..]);
        // The controller starts no load by itself: a failed one is not retried in this run.
        h.host.Step(10);
        Assert.Equal(1, h.sdk.calls.Count(c => c == "load"));
    }

    /// <summary>
    /// The unit requested when no configuration names another.
    /// </summary>
    const string AdsSettingsUnit = Udoriz.Platform.Config.AdsSettings.TestInterstitialUnit;

    [Fact]
    public void The_status_shows_exactly_while_a_loaded_ad_waits_and_a_show_loads_the_next_at_once()
    {
        using AdsHarness h = Loading(out GameObject status);
        var seen = new List<bool>();
        // Nothing has been loaded yet, so this logs an error and leaves the status hidden.
        h.ads.ShowAd();
        seen.Add(status.activeSelf);
        Assert.EndsWith("Error: Interstitial ad is not ready yet.", h.Log[^1]);
        h.ads.LoadAd();
        var first = new ScriptedAd();
        h.sdk.CompleteLoad(first, null);
        seen.Add(status.activeSelf);
        int before = h.Log.Length;
        // One call runs through the ad's whole life: it is shown, destroyed and replaced by a new
        // request, so the status is hidden again until that request is answered.
        h.ads.ShowAd();
        seen.Add(status.activeSelf);
        Assert.Equal(new[] { "Showing interstitial ad.", "Destroying interstitial ad.", "Loading interstitial ad." }, h.Log[before..]);
        Assert.Equal(1, first.shows);
        Assert.True(first.IsDestroyed);
        Assert.True(h.ads.interstitialReady);   // until the next load says otherwise
        h.sdk.CompleteLoad(new ScriptedAd(), null);
        seen.Add(status.activeSelf);
        h.ads.DestroyAd();
        seen.Add(status.activeSelf);
        before = h.Log.Length;
        // With no ad held, a second destroy does nothing and logs nothing; the one new line comes
        // from ShowAd.
        h.ads.DestroyAd();
        h.ads.ShowAd();
        Assert.Equal(new[] { "Error: Interstitial ad is not ready yet." }, h.Log[before..]);
        // The samples in order: before a load, ad loaded, ad shown, next ad loaded, ad destroyed.
        Assert.Equal(new[] { false, true, false, true, false }, seen);
    }

    /// <summary>
    /// A null error means success. The failure lines differ in kind: the inspector's is a plain
    /// line, while the privacy form's carries the "Error: " prefix.
    /// </summary>
    [Theory]
    [InlineData(null, "Ad Inspector opened successfully.", null, "Privacy form opened successfully.")]
    [InlineData("busy", "Ad Inspector failed to open with error: busy", "gone", "Error: Failed to show consent privacy form with error: gone")]
    public void The_inspector_and_the_privacy_form_log_how_they_went(string? inspectorError, string inspectorLine, string? formError, string formLine)
    {
        using var h = new AdsHarness().Start();
        int before = h.Log.Length;
        h.ads.OpenAdInspector();
        ScriptedAds.Complete(h.sdk.inspectors, inspectorError is null ? null : new AdInspectorError(inspectorError));
        h.ads.OpenPrivacyOptions();
        ScriptedAds.Complete(h.sdk.privacyForms, formError is null ? null : new FormError(formError));
        Assert.Equal(new[] { "Opening ad Inspector.", inspectorLine, "Showing privacy options form.", formLine }, h.Log[before..]);
    }

    [Fact]
    public void The_response_info_is_logged_for_a_held_ad_only()
    {
        using var h = new AdsHarness().Start();
        int before = h.Log.Length;
        // No ad is held yet, so this call adds no line; that is why three calls leave two lines.
        h.ads.LogResponseInfo();
        h.ads.LoadAd();
        h.sdk.CompleteLoad(new ScriptedAd(), null);
        h.ads.LogResponseInfo();
        Assert.Equal(new[] { "Loading interstitial ad.", "{ ResponseId: r1, AdSource: test, AdUnitId: unit }" }, h.Log[before..]);
    }

    /// <summary>
    /// These members are reached through the type but follow the current world, so MakeCurrent must
    /// come before each use. Building the second harness makes its world current, hence the
    /// explicit switch back to the first.
    /// </summary>
    [Fact]
    public void The_shared_members_are_shared_within_a_world_and_never_across_worlds()
    {
        using var one = new AdsHarness();
        using var two = new AdsHarness();
        one.host.World.MakeCurrent();
        GoogleAdmobAPI.TestDeviceIds.Add("PHONE-1");
        GoogleAdmobAPI._isInitialized = true;
        two.host.World.MakeCurrent();
        Assert.Equal(new[] { "SIMULATOR" }, GoogleAdmobAPI.TestDeviceIds);
        Assert.Null(GoogleAdmobAPI._isInitialized);
        // Coming back finds the added id still there, so a switch of worlds selects the values and
        // does not reset them.
        one.host.World.MakeCurrent();
        Assert.Equal(new[] { "SIMULATOR", "PHONE-1" }, GoogleAdmobAPI.TestDeviceIds);
    }
}
