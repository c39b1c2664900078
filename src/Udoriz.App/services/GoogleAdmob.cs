/*
 * Runs a chain of callbacks in which each step starts only when the one before it succeeds:
 * consent update, consent form, SDK initialization, first ad load. An error or a refused consent
 * ends the chain, and nothing here starts it again. After that, a loaded ad sits in one field
 * until a caller shows it, and its closing or its failure to open triggers the next load.
 */
using Udoriz.Engine;
using Udoriz.Platform.Ads;
using Udoriz.Platform.Config;

namespace Udoriz.App.Services;

/// <summary>
/// A self-contained ads component for a scene control: its own consent and start-up, one
/// interstitial that it loads again after each show, and a log line for every ad event.
/// </summary>
public sealed class GoogleAdmob : Behaviour
{
    public string _adUnitId = AdsSettings.TestInterstitialUnit;
    internal InterstitialAd? _interstitialAd;
    public bool admobInitialized;

    /// <summary>
    /// Awake runs before Start, so the configured unit has replaced the test unit by the time the
    /// chain first loads an ad.
    /// </summary>
    protected override void Awake() => _adUnitId = AdsSettings.Current.AdmobAdUnitId;

    protected override void Start()
    {
        var debug = new ConsentDebugSettings();
        // A null or empty id fails the pattern, leaving the list of test devices as it was.
        if (AdsSettings.Current.TestDeviceId is { Length: > 0 } device) debug.TestDeviceHashedIds.Add(device);
        ConsentInformation.Update(new ConsentRequestParameters { ConsentDebugSettings = debug }, updateError =>
        {
            if (updateError is not null)
            {
                Debug.Log(updateError);
                return;
            }
            ConsentForm.LoadAndShowConsentFormIfRequired(formError =>
            {
                if (formError is not null)
                {
                    Debug.Log(formError);
                    return;
                }
                // Without permission to request ads the chain stops with no log line, and
                // admobInitialized stays false.
                if (!ConsentInformation.CanRequestAds()) return;
                MobileAds.Initialize(_ =>
                {
                    admobInitialized = true;
                    LoadInterstitialAd();
                });
            });
        });
    }

    public void LoadInterstitialAd()
    {
        // The previous ad is released and the field cleared before the request, so a show during
        // loading finds null and only logs an error.
        if (_interstitialAd is not null)
        {
            _interstitialAd.Destroy();
            _interstitialAd = null;
        }
        Debug.Log("Loading the interstitial ad.");
        InterstitialAd.Load(_adUnitId, new AdRequest(), (ad, error) =>
        {
            // A failed load leaves the field null and is not retried; the next attempt needs
            // another call.
            if (error is not null || ad is null)
            {
                Debug.LogError("interstitial ad failed to load an ad with error : " + error);
                return;
            }
            Debug.Log("Interstitial ad loaded with response : " + ad.GetResponseInfo());
            _interstitialAd = ad;
            RegisterEventHandlers(ad);
            RegisterReloadHandler(ad);
        });
    }

    public void ShowInterstitialAd()
    {
        if (_interstitialAd is not null && _interstitialAd.CanShowAd())
        {
            Debug.Log("Showing interstitial ad.");
            _interstitialAd.Show();
        }
        else Debug.LogError("Interstitial ad is not ready yet.");
    }

    static void RegisterEventHandlers(InterstitialAd ad)
    {
        ad.OnAdPaid += value => Debug.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Interstitial ad paid {0} {1}.", value.Value, value.CurrencyCode));
        ad.OnAdImpressionRecorded += () => Debug.Log("Interstitial ad recorded an impression.");
        ad.OnAdClicked += () => Debug.Log("Interstitial ad was clicked.");
        ad.OnAdFullScreenContentOpened += () => Debug.Log("Interstitial ad full screen content opened.");
        ad.OnAdFullScreenContentClosed += () => Debug.Log("Interstitial ad full screen content closed.");
        ad.OnAdFullScreenContentFailed += error => Debug.LogError("Interstitial ad failed to open full screen content with error : " + error);
    }

    /// <summary>
    /// Handlers belong to one ad object, so each loaded ad is registered anew. Closing and failing
    /// to open are also subscribed in RegisterEventHandlers, so each logs twice.
    /// </summary>
    void RegisterReloadHandler(InterstitialAd ad)
    {
        ad.OnAdFullScreenContentClosed += () =>
        {
            Debug.Log("Interstitial Ad full screen content closed.");
            LoadInterstitialAd();
        };
        ad.OnAdFullScreenContentFailed += error =>
        {
            Debug.LogError("Interstitial ad failed to open full screen content with error : " + error);
            LoadInterstitialAd();
        };
    }
}
