using System.Collections;
using Udoriz.App.Scenes;
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Config;

namespace Udoriz.App.Services;

/// <summary>
/// The ads controller on the persistent "API" object: gathers consent, starts the SDK once,
/// keeps one interstitial loaded and shows it when the application controller asks. It is also
/// what moves the app on from "Splash" to "MainMenu".
/// </summary>
public sealed class GoogleAdmobAPI : Behaviour
{
    /// <summary>Shared by every instance; kept per world, so parallel worlds never see each other's.</summary>
    sealed class Shared
    {
        public readonly List<string> testDeviceIds = TestDevices();
        public bool? isInitialized;

        static List<string> TestDevices()
        {
            var ids = new List<string> { "SIMULATOR" };
            if (AdsSettings.Current.TestDeviceId is { Length: > 0 } id) ids.Add(id);
            return ids;
        }
    }

    static Shared State => World.Current.Services.GetOrAdd<Shared>();

    public static List<string> TestDeviceIds => State.testDeviceIds;

    /// <summary>No value: the SDK is not started; false: starting; true: started.</summary>
    internal static bool? _isInitialized
    {
        get => State.isInitialized;
        set => State.isInitialized = value;
    }

    public ConsentController? _consentController;
    public GameObject? AdLoadedStatus;
    internal InterstitialAd? _interstitialAd;
    public bool interstitialReady;
    public string _adUnitId = AdsSettings.TestInterstitialUnit;

    protected override void Awake() => _adUnitId = AdsSettings.Current.InterstitialAdUnitId;

    protected override void Start()
    {
        MobileAds.SetiOSAppPauseOnBackground(true);
        MobileAds.RaiseAdEventsOnMainThread = true;
        MobileAds.SetRequestConfiguration(new RequestConfiguration { TestDeviceIds = TestDeviceIds });
        StartCoroutine(AfterTheSplash());
    }

    /// <summary>The splash is seen whole before the menu or the consent dialog takes its place.</summary>
    IEnumerator AfterTheSplash()
    {
        while (Splash.Showing) yield return null;
        // Consent given in an earlier run: no need to wait for this run's refresh.
        if (_consentController is not null && _consentController.CanRequestAds)
        {
            InitializeGoogleMobileAds();
            ToMainMenu();
        }
        InitializeGoogleMobileAdsConsent();
    }

    /// <summary>
    /// On from the splash, and again for the menu when a later answer finds it there; never from
    /// anywhere else: a consent answer that comes after the user went on (or after a hand-over to
    /// the mode screen or the photo viewer) must not pull them back to the menu.
    /// </summary>
    static void ToMainMenu()
    {
        string current = SceneManager.GetActiveScene().name;
        if (current is SceneNames.Splash or SceneNames.MainMenu) SceneManager.LoadScene(SceneNames.MainMenu);
    }

    void InitializeGoogleMobileAdsConsent()
    {
        Debug.Log("Google Mobile Ads gathering consent.");
        if (_consentController is null)
        {
            Debug.LogError("Failed to gather consent with error: no consent controller");
            ToMainMenu();
            return;
        }
        _consentController.GatherConsent(error =>
        {
            if (error is not null) Debug.LogError("Failed to gather consent with error: " + error);
            else Debug.Log("Google Mobile Ads consent updated: " + ConsentInformation.ConsentStatus);
            ToMainMenu();
            if (_consentController.CanRequestAds)
            {
                InitializeGoogleMobileAds();
                ToMainMenu();
            }
        });
    }

    void InitializeGoogleMobileAds()
    {
        if (_isInitialized.HasValue) return;
        _isInitialized = false;
        Debug.Log("Google Mobile Ads Initializing.");
        MobileAds.Initialize(status =>
        {
            if (status is null)
            {
                Debug.LogError("Google Mobile Ads initialization failed.");
                _isInitialized = null;
                return;
            }
            Debug.Log("Google Mobile Ads initialization complete.");
            _isInitialized = true;
            LoadAd();
        });
    }

    public void LoadAd()
    {
        if (_interstitialAd is not null) DestroyAd();
        Debug.Log("Loading interstitial ad.");
        InterstitialAd.Load(_adUnitId, new AdRequest(), (ad, error) =>
        {
            if (error is not null)
            {
                interstitialReady = false;
                Debug.LogError("Interstitial ad failed to load an ad with error : " + error);
                return;
            }
            if (ad is null)
            {
                interstitialReady = false;
                Debug.LogError("Unexpected error: Interstitial load event fired with null ad and null error.");
                return;
            }
            _interstitialAd = ad;
            if (AdLoadedStatus is not null) AdLoadedStatus.SetActive(true);
            interstitialReady = true;
        });
    }

    public void ShowAd()
    {
        if (_interstitialAd is not null && _interstitialAd.CanShowAd())
        {
            Debug.Log("Showing interstitial ad.");
            _interstitialAd.Show();
            LoadAd();
        }
        else Debug.LogError("Interstitial ad is not ready yet.");
        if (AdLoadedStatus is not null) AdLoadedStatus.SetActive(false);
    }

    public void DestroyAd()
    {
        if (_interstitialAd is not null)
        {
            Debug.Log("Destroying interstitial ad.");
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }
        if (AdLoadedStatus is not null) AdLoadedStatus.SetActive(false);
    }

    public void LogResponseInfo()
    {
        if (_interstitialAd is not null) Debug.Log(_interstitialAd.GetResponseInfo());
    }

    public void OpenAdInspector()
    {
        Debug.Log("Opening ad Inspector.");
        MobileAds.OpenAdInspector(error =>
        {
            if (error is not null) Debug.Log("Ad Inspector failed to open with error: " + error);
            else Debug.Log("Ad Inspector opened successfully.");
        });
    }

    public void OpenPrivacyOptions()
    {
        if (_consentController is null) return;
        _consentController.ShowPrivacyOptionsForm(error =>
        {
            if (error is not null) Debug.LogError("Failed to show consent privacy form with error: " + error);
            else Debug.Log("Privacy form opened successfully.");
        });
    }
}
