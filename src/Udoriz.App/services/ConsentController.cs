/*
 * Runs the consent flow of the ads SDK and keeps the privacy button in step with its result.
 * GatherConsent and ShowPrivacyOptionsForm both end in SDK callbacks that refresh the button first
 * and then report to the caller. Separately, each load of the settings scene looks up that scene's
 * buttons and wires them to the same methods.
 */
using Udoriz.App.Scenes;
using Udoriz.Engine;
using Udoriz.Platform.Ads;

namespace Udoriz.App.Services;

/// <summary>
/// The ads controller's consent side: gathers consent at start, shows the privacy-options form,
/// and in "Settings" takes over the "Privacy" and "ResetPrivacy" buttons.
/// </summary>
public sealed class ConsentController : Behaviour
{
    public Button? _privacyButton;
    public Button? _resetprivacyButton;
    public GameObject? _errorPopup;
    public Text? _errorText;

    public bool CanRequestAds => ConsentInformation.CanRequestAds();

    protected override void OnEnable() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDisable() => SceneManager.sceneLoaded -= OnSceneLoaded;

    protected override void Start()
    {
        if (_privacyButton is not null) _privacyButton.interactable = false;
        if (_errorPopup is not null) _errorPopup.SetActive(false);
    }

    void OnSceneLoaded(Scene scene)
    {
        // Other scenes leave both button fields as they are, so later code must still allow for
        // null.
        if (scene.name != SceneNames.Settings) return;
        _privacyButton = GameObject.Find("Privacy")?.GetComponent<Button>();
        _resetprivacyButton = GameObject.Find("ResetPrivacy")?.GetComponent<Button>();
        if (_resetprivacyButton is not null)
        {
            _resetprivacyButton.gameObject.SetActive(false);
            _resetprivacyButton.onClick.AddListener(() =>
            {
                // The reset button was hidden above, so a click that arrives while it is inactive
                // or disabled resets nothing.
                if (!_resetprivacyButton.isActiveAndEnabled) return;
                ResetConsentInformation();
                UpdatePrivacyButton();
            });
        }
        _privacyButton?.onClick.AddListener(() => ShowPrivacyOptionsForm(null));
        UpdatePrivacyButton();
    }

    /// <summary>Updates the consent information and shows the consent form when it is required; <paramref name="onComplete"/> gets an error text or null.</summary>
    public void GatherConsent(Action<string?>? onComplete)
    {
        Debug.Log("Gathering consent.");
        var parameters = new ConsentRequestParameters
        {
            ConsentDebugSettings = new ConsentDebugSettings { TestDeviceHashedIds = GoogleAdmobAPI.TestDeviceIds },
        };
        ConsentInformation.Update(parameters, updateError =>
        {
            // A failed update ends here: no form is loaded, the button keeps its state, and the
            // caller gets the message.
            if (updateError is not null)
            {
                onComplete?.Invoke(updateError.Message);
                return;
            }
            ConsentForm.LoadAndShowConsentFormIfRequired(showError =>
            {
                // The form can change the requirement status, so the button is refreshed before
                // the caller runs. A null message tells the caller that no error occurred.
                UpdatePrivacyButton();
                onComplete?.Invoke(showError?.Message);
            });
        });
    }

    public void ShowPrivacyOptionsForm(Action<string?>? onComplete)
    {
        Debug.Log("Showing privacy options form.");
        ConsentForm.ShowPrivacyOptionsForm(showError =>
        {
            UpdatePrivacyButton();
            onComplete?.Invoke(showError?.Message);
        });
    }

    public void ResetConsentInformation() => ConsentInformation.Reset();

    void UpdatePrivacyButton()
    {
        // Only Required enables the button; every other status greys it out.
        if (_privacyButton is not null)
            _privacyButton.interactable = ConsentInformation.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
    }
}
