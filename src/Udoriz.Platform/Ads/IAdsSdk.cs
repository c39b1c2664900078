using Udoriz.Engine;

namespace Udoriz.Platform.Ads;

/// <summary>
/// The mobile-ads SDK with its consent side, as the app's components call it. Callbacks come
/// on the main thread. <see cref="HouseAds"/> is the desktop's stand-in; tests install their own
/// answers in its place.
/// </summary>
public interface IAdsSdk
{
    void SetiOSAppPauseOnBackground(bool pause);
    bool RaiseAdEventsOnMainThread { get; set; }
    void SetRequestConfiguration(RequestConfiguration configuration);
    /// <summary>Starts the SDK; the status is null when it could not start.</summary>
    void Initialize(Action<InitializationStatus?> done);
    void LoadInterstitial(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> done);
    void OpenAdInspector(Action<AdInspectorError?> done);

    void UpdateConsentInformation(ConsentRequestParameters parameters, Action<FormError?> done);
    ConsentStatus ConsentStatus { get; }
    bool CanRequestAds();
    PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus { get; }
    void ResetConsentInformation();
    void LoadAndShowConsentFormIfRequired(Action<FormError?> done);
    void ShowPrivacyOptionsForm(Action<FormError?> done);
}

/// <summary>The current world's ads SDK: the one installed, else a house stand-in with no overlay made on first use.</summary>
public static class AdsSdk
{
    public static IAdsSdk Current
    {
        get
        {
            World world = World.Current;
            if (world.Services.Get<IAdsSdk>() is { } sdk) return sdk;
            var made = new HouseAds(world, AdsSettings(), world.Services.Get<IAdsPresenter>());
            world.Services.Set<IAdsSdk>(made);
            return made;
        }
    }

    static Config.AdsSettings AdsSettings() => Config.AdsSettings.Current;

    public static void Install(World world, IAdsSdk sdk) => world.Services.Set(sdk);
}

/// <summary>The SDK's start-up and tools.</summary>
public static class MobileAds
{
    public static void SetiOSAppPauseOnBackground(bool pause) => AdsSdk.Current.SetiOSAppPauseOnBackground(pause);
    public static bool RaiseAdEventsOnMainThread
    {
        get => AdsSdk.Current.RaiseAdEventsOnMainThread;
        set => AdsSdk.Current.RaiseAdEventsOnMainThread = value;
    }
    public static void SetRequestConfiguration(RequestConfiguration configuration) => AdsSdk.Current.SetRequestConfiguration(configuration);
    public static void Initialize(Action<InitializationStatus?> done) => AdsSdk.Current.Initialize(done);
    public static void OpenAdInspector(Action<AdInspectorError?> done) => AdsSdk.Current.OpenAdInspector(done);
}

/// <summary>What the user agreed to, and whether ads may be requested.</summary>
public static class ConsentInformation
{
    public static void Update(ConsentRequestParameters parameters, Action<FormError?> done) => AdsSdk.Current.UpdateConsentInformation(parameters, done);
    public static ConsentStatus ConsentStatus => AdsSdk.Current.ConsentStatus;
    public static bool CanRequestAds() => AdsSdk.Current.CanRequestAds();
    public static PrivacyOptionsRequirementStatus PrivacyOptionsRequirementStatus => AdsSdk.Current.PrivacyOptionsRequirementStatus;
    public static void Reset() => AdsSdk.Current.ResetConsentInformation();
}

/// <summary>The consent form and the privacy-options form.</summary>
public static class ConsentForm
{
    public static void LoadAndShowConsentFormIfRequired(Action<FormError?> done) => AdsSdk.Current.LoadAndShowConsentFormIfRequired(done);
    public static void ShowPrivacyOptionsForm(Action<FormError?> done) => AdsSdk.Current.ShowPrivacyOptionsForm(done);
}
