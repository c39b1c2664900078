/*
 * Drives GoogleAdmob and GoogleAdmobPrivacySettings in a headless world against ScriptedAds, whose
 * callbacks wait until the test completes them. Each test makes its own Run, which installs the
 * SDK and starts a scene with both components. The test then answers the waiting calls in the
 * order the component makes them: consent update, consent form, SDK start, ad load. Answering out
 * of turn throws, because the list for a call not yet made is empty. Results are read from the
 * world's log, the waiting lists and the ad's own state.
 */
using Udoriz.App.Services;
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Config;

namespace Udoriz.App.Tests.Services;

public class GoogleAdmobTests
{
    sealed class Run : IDisposable
    {
        public readonly HeadlessHost host = new();
        public readonly ScriptedAds sdk = new();
        public GoogleAdmob admob = null!;
        public GoogleAdmobPrivacySettings privacy = null!;

        /// <summary>
        /// The SDK and the config go into the world before the scene starts, because the component
        /// sends its consent request by itself: calls[0] is already there when this constructor
        /// returns. A message from the config parser fails the test.
        /// </summary>
        public Run(string? config = null)
        {
            host.World.MakeCurrent();
            AdsSdk.Install(host.World, sdk);
            if (config is not null) AppConfig.Install(host.World, AppConfig.Parse(config, "test", w => Assert.Fail(w)));
            // The builder fills the fields while the scene is being built, so they are null until
            // host.Start has run.
            host.Scenes.Register("Ads", () =>
            {
                admob = new GameObject("Admob").AddComponent<GoogleAdmob>();
                privacy = new GameObject("Privacy").AddComponent<GoogleAdmobPrivacySettings>();
                privacy._privacyButton = AdsHarness.PrivacyButtons().privacy;
            });
            host.Start("Ads");
            host.Step();
        }

        /// <summary>
        /// Filtered afresh at each read, so a length taken earlier still marks a place in the later
        /// result.
        /// </summary>
        public string[] Log => host.World.Log.Lines.Where(l => !l.StartsWith("Scene loaded", StringComparison.Ordinal)).ToArray();

        /// <summary>Consent given, the SDK started and one ad loaded.</summary>
        public ScriptedAd Loaded()
        {
            ScriptedAds.Complete(sdk.updates, null);
            // Consent is set between the two answers, so that it is in place when the form's
            // callback runs. That callback must lead to the SDK's start, or the next Complete
            // would find no waiting call.
            sdk.CanRequest = true;
            ScriptedAds.Complete(sdk.forms, null);
            ScriptedAds.Complete(sdk.inits, ScriptedAds.Ready);
            var ad = new ScriptedAd();
            // This takes the load off the waiting list, so loads is empty when the method returns
            // and whatever appears there later is a new request.
            sdk.CompleteLoad(ad, null);
            return ad;
        }

        public void Dispose() => host.Dispose();
    }

    /// <summary>
    /// Each of the first three rows breaks the chain at another point: the update fails and no form
    /// is answered, the form fails, or both succeed but ads may not be requested. An error's
    /// message is logged as it is, while missing consent logs nothing.
    /// </summary>
    [Theory]
    [InlineData("update error", new[] { "offline" }, 0)]
    [InlineData("form error", new[] { "dismissed" }, 0)]
    [InlineData("no consent", new string[0], 0)]
    [InlineData("consent", new[] { "Loading the interstitial ad." }, 1)]
    public void It_starts_the_sdk_and_loads_only_after_consent_without_errors(string outcome, string[] log, int loads)
    {
        using var r = new Run();
        Assert.Equal("update ", r.sdk.calls[0]);   // no test device is set
        ScriptedAds.Complete(r.sdk.updates, outcome == "update error" ? new FormError("offline") : null);
        r.sdk.CanRequest = outcome == "consent";
        if (outcome != "update error") ScriptedAds.Complete(r.sdk.forms, outcome == "form error" ? new FormError("dismissed") : null);
        if (outcome == "consent")
        {
            // Whatever the start-up's status, the component counts itself started.
            ScriptedAds.Complete(r.sdk.inits, null);
            Assert.True(r.admob.admobInitialized);
        }
        Assert.Equal(log, r.Log);
        Assert.Equal(loads, r.sdk.loads.Count);
    }

    [Fact]
    public void A_configured_test_device_is_in_the_consent_request_and_the_configured_unit_is_loaded()
    {
        using var r = new Run("""{ "ads": { "testDeviceId": "PHONE-7", "admobAdUnitId": "house/own" } }""");
        Assert.Equal("update PHONE-7", r.sdk.calls[0]);
        ScriptedAds.Complete(r.sdk.updates, null);
        r.sdk.CanRequest = true;
        ScriptedAds.Complete(r.sdk.forms, null);
        ScriptedAds.Complete(r.sdk.inits, ScriptedAds.Ready);
        // Single also checks that exactly one load was asked for.
        Assert.Equal("house/own", r.sdk.loads.Single().unit);
    }

    [Fact]
    public void A_load_logs_its_response_or_its_lower_case_failure()
    {
        using var r = new Run();
        r.Loaded();
        // Loaded has used up the automatic load, so the failing one has to be asked for by hand.
        r.admob.LoadInterstitialAd();
        r.sdk.CompleteLoad(null, new LoadAdError("No fill."));
        Assert.Equal(new[]
        {
            "Loading the interstitial ad.", "Interstitial ad loaded with response : { ResponseId: r1, AdSource: test, AdUnitId: unit }",
            "Loading the interstitial ad.", "Error: interstitial ad failed to load an ad with error : No fill.",
        }, r.Log);
    }

    /// <summary>
    /// Event, the lines it adds to the log, and the loads waiting afterwards. A close and a failure
    /// each write two lines of their own before the line of the new load, hence three in those
    /// rows.
    /// </summary>
    public static TheoryData<string, string[], int> Events => new()
    {
        { "paid", new[] { "Interstitial ad paid 120 EUR." }, 0 },
        { "impression", new[] { "Interstitial ad recorded an impression." }, 0 },
        { "click", new[] { "Interstitial ad was clicked." }, 0 },
        { "opened", new[] { "Interstitial ad full screen content opened." }, 0 },
        { "closed", new[] { "Interstitial ad full screen content closed.", "Interstitial Ad full screen content closed.", "Loading the interstitial ad." }, 1 },
        { "failed", new[]
        {
            "Error: Interstitial ad failed to open full screen content with error : no screen",
            "Error: Interstitial ad failed to open full screen content with error : no screen", "Loading the interstitial ad.",
        }, 1 },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Every_ad_event_is_logged_and_a_close_or_a_failure_loads_again(string what, string[] log, int reloads)
    {
        using var r = new Run();
        ScriptedAd ad = r.Loaded();
        // Marks the end of what Loaded logged, so that only the event's own lines are compared.
        int before = r.Log.Length;
        switch (what)
        {
            case "paid": ad.ReportPaid(new AdValue(120, "EUR")); break;
            case "impression": ad.ReportImpression(); break;
            case "click": ad.ReportClicked(); break;
            case "opened": ad.ReportOpened(); break;
            case "closed": ad.ReportClosed(); break;
            case "failed": ad.ReportFailedToOpen(new AdError("no screen")); break;
        }
        Assert.Equal(log, r.Log[before..]);
        Assert.Equal(reloads, r.sdk.loads.Count);
        // A new load gives up the old ad, so the ad is destroyed in just the rows that reload.
        Assert.Equal(reloads == 1, ad.IsDestroyed);
    }

    [Fact]
    public void Showing_needs_a_loaded_ad_that_can_show()
    {
        using var r = new Run();
        // Called three times: before there is an ad, with a fresh one, and again with the same ad
        // already shown. Only the second call reaches the ad, so shows is 1 and both other calls
        // log the "not ready" error.
        r.admob.ShowInterstitialAd();
        ScriptedAd ad = r.Loaded();
        r.admob.ShowInterstitialAd();
        r.admob.ShowInterstitialAd();
        Assert.Equal(1, ad.shows);
        Assert.Equal("Error: Interstitial ad is not ready yet.", r.Log[0]);
        Assert.Equal(new[]
        {
            "Showing interstitial ad.", "Interstitial ad full screen content opened.", "Interstitial ad recorded an impression.",
            "Error: Interstitial ad is not ready yet.",
        }, r.Log[^4..]);
    }

    [Theory]
    [InlineData(null, PrivacyOptionsRequirementStatus.Required, true, "Showing privacy options form.")]
    [InlineData("no form", PrivacyOptionsRequirementStatus.NotRequired, false, "Error: Error showing privacy options form with error: no form")]
    public void The_privacy_button_starts_off_and_after_the_form_follows_the_requirement(string? error,
        PrivacyOptionsRequirementStatus requirement, bool usable, string last)
    {
        using var r = new Run();
        Assert.False(r.privacy._privacyButton!.interactable);
        r.privacy.ShowPrivacyOptionsForm();
        // Set while the form is still waiting, so the button can only be right if the requirement
        // is read when the form's callback runs. The second row shows that this happens after an
        // error too.
        r.sdk.PrivacyOptionsRequirementStatus = requirement;
        ScriptedAds.Complete(r.sdk.privacyForms, error is null ? null : new FormError(error));
        Assert.Equal(usable, r.privacy._privacyButton.interactable);
        Assert.Equal(last, r.Log[^1]);
    }
}
