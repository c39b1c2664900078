using Udoriz.Engine;
using Udoriz.Platform.Ads;

namespace Udoriz.App.Services;

/// <summary>A privacy-options button of its own, for a scene control: usable only while privacy options are required.</summary>
public sealed class GoogleAdmobPrivacySettings : Behaviour
{
    public Button? _privacyButton;

    protected override void Start()
    {
        if (_privacyButton is not null) _privacyButton.interactable = false;
    }

    public void ShowPrivacyOptionsForm()
    {
        Debug.Log("Showing privacy options form.");
        ConsentForm.ShowPrivacyOptionsForm(showError =>
        {
            if (showError is not null) Debug.LogError("Error showing privacy options form with error: " + showError.Message);
            if (_privacyButton is not null)
                _privacyButton.interactable = ConsentInformation.PrivacyOptionsRequirementStatus == PrivacyOptionsRequirementStatus.Required;
        });
    }
}
