namespace Udoriz.Platform.Ads;

/// <summary>
/// A loaded full-screen ad. It shows once; a destroyed ad shows nothing and raises no more
/// events. The SDK that loaded it says how it shows (<see cref="ShowContent"/>) and reports
/// what happens through the Report methods.
/// </summary>
public class InterstitialAd
{
    readonly ResponseInfo responseInfo;
    bool shown;

    public InterstitialAd(ResponseInfo responseInfo) => this.responseInfo = responseInfo;

    public event Action<AdValue>? OnAdPaid;
    public event Action? OnAdImpressionRecorded;
    public event Action? OnAdClicked;
    public event Action? OnAdFullScreenContentOpened;
    public event Action? OnAdFullScreenContentClosed;
    public event Action<AdError>? OnAdFullScreenContentFailed;

    public bool IsDestroyed { get; private set; }

    public static void Load(string adUnitId, AdRequest request, Action<InterstitialAd?, LoadAdError?> done) =>
        AdsSdk.Current.LoadInterstitial(adUnitId, request, done);

    public bool CanShowAd() => !IsDestroyed && !shown;

    public void Show()
    {
        if (!CanShowAd())
        {
            ReportFailedToOpen(new AdError(IsDestroyed ? "The ad was destroyed." : "The ad has already been shown."));
            return;
        }
        shown = true;
        ShowContent();
    }

    /// <summary>Puts the ad on the screen; the stand-in's ad draws its card, a scripted one reports at once.</summary>
    protected virtual void ShowContent()
    {
        ReportOpened();
        ReportImpression();
    }

    public void Destroy() => IsDestroyed = true;

    public ResponseInfo GetResponseInfo() => responseInfo;

    public void ReportPaid(AdValue value) { if (!IsDestroyed) OnAdPaid?.Invoke(value); }
    public void ReportImpression() { if (!IsDestroyed) OnAdImpressionRecorded?.Invoke(); }
    public void ReportClicked() { if (!IsDestroyed) OnAdClicked?.Invoke(); }
    public void ReportOpened() { if (!IsDestroyed) OnAdFullScreenContentOpened?.Invoke(); }
    public void ReportClosed() { if (!IsDestroyed) OnAdFullScreenContentClosed?.Invoke(); }
    public void ReportFailedToOpen(AdError error) { if (!IsDestroyed) OnAdFullScreenContentFailed?.Invoke(error); }
}
