/*
 * Plays the ads SDK for the tests: a request with a callback notes its name in calls and puts the
 * callback in a list for its kind, where it stays until Complete or CompleteLoad answers it. The
 * answers do not change the consent state, so a test sets those properties itself before it
 * completes the call that reads them. ScriptedAd is the ad a test hands to a waiting load.
 */
using Udoriz.Platform.Ads;

namespace Udoriz.App.Tests.Services;

/// <summary>
/// An ads SDK whose every answer the test gives: each call waits in a list until the test
/// completes it, and the consent state is set directly.
/// </summary>
internal sealed class ScriptedAds : IAdsSdk
{
    /// <summary>
    /// Entries stay here in the order of the requests after their callbacks are answered, unlike
    /// those in the lists below.
    /// </summary>
    public readonly List<string> calls = new();
    public readonly List<Action<InitializationStatus?>> inits = new();
    public readonly List<(string unit, Action<InterstitialAd?, LoadAdError?> done)> loads = new();
    public readonly List<Action<FormError?>> updates = new();
    public readonly List<Action<FormError?>> forms = new();
    public readonly List<Action<FormError?>> privacyForms = new();
    public readonly List<Action<AdInspectorError?>> inspectors = new();

    public ConsentStatus ConsentStatus { get; set; } = ConsentStatus.Unknown;
    public bool CanRequest { get; set; }
    public PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; set; }
    public bool RaiseAdEventsOnMainThread { get; set; }
    public RequestConfiguration? Configuration { get; private set; }
    public bool? PauseOnBackground { get; private set; }

    public bool CanRequestAds() => CanRequest;

    public void SetiOSAppPauseOnBackground(bool pause) => PauseOnBackground = pause;
    public void SetRequestConfiguration(RequestConfiguration configuration) => Configuration = configuration;
    public void Initialize(Action<InitializationStatus?> done) { calls.Add("init"); inits.Add(done); }
    public void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> done) { calls.Add("load"); loads.Add((adUnitId, done)); }
    public void OpenAdInspector(Action<AdInspectorError?> done) { calls.Add("inspector"); inspectors.Add(done); }
    public void UpdateConsentInformation(ConsentRequestParameters parameters, Action<FormError?> done)
    {
        // Without debug settings the entry is "update " with the space kept; the ids "a" and "b"
        // give "update a,b".
        calls.Add("update " + string.Join(",", parameters.ConsentDebugSettings?.TestDeviceHashedIds ?? new List<string>()));
        updates.Add(done);
    }
    /// <summary>
    /// Acts at once, as there is no callback to wait for; requests already waiting stay in their
    /// lists.
    /// </summary>
    public void ResetConsentInformation() { calls.Add("reset"); ConsentStatus = ConsentStatus.Unknown; CanRequest = false; }
    public void LoadAndShowConsentFormIfRequired(Action<FormError?> done) { calls.Add("form"); forms.Add(done); }
    public void ShowPrivacyOptionsForm(Action<FormError?> done) { calls.Add("privacy form"); privacyForms.Add(done); }

    public static InitializationStatus Ready => new(new Dictionary<string, bool> { ["test"] = true });

    /// <summary>Completes the oldest waiting call of the list.</summary>
    public static void Complete<T>(List<Action<T>> waiting, T answer)
    {
        Action<T> done = waiting[0];
        // Taken off before it runs, so a callback that makes the same request again leaves only
        // the new one waiting. An empty list throws at the index above.
        waiting.RemoveAt(0);
        done(answer);
    }

    /// <summary>
    /// A load waits together with its unit and its callback takes two values, so Complete does not
    /// fit it. The tests pass either an ad or an error and null for the other.
    /// </summary>
    public void CompleteLoad(InterstitialAd? ad, LoadAdError? error)
    {
        var (_, done) = loads[0];
        loads.RemoveAt(0);
        done(ad, error);
    }
}

/// <summary>An ad that shows by reporting at once, and says whether it was destroyed.</summary>
internal sealed class ScriptedAd() : InterstitialAd(new ResponseInfo("r1", "test", "unit"))
{
    public int shows;
    protected override void ShowContent()
    {
        // Counts only the shows that get as far as the content; the base call then does the
        // reporting.
        shows++;
        base.ShowContent();
    }
}
