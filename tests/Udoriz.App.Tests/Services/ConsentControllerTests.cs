/*
 * Checks how the consent controller treats the buttons named Privacy and ResetPrivacy, with a
 * scripted SDK behind it. Most tests start at the splash, set the SDK's requirement status, load a
 * scene and step once so that the controller can pick up that scene's buttons. The status is set
 * before the load because the button's state is worked out when the scene comes up; a finished
 * privacy form or a reset works it out again. The last test builds its own host, since it needs
 * fields the harness does not fill.
 */
using Udoriz.App.Scenes;
using Udoriz.App.Services;
using Udoriz.Engine;
using Udoriz.Platform.Ads;

namespace Udoriz.App.Tests.Services;

public class ConsentControllerTests
{
    /// <summary>The scene's button of that name, shown or hidden.</summary>
    static Button Named(string name) => World.Current.Objects.First(o => o.name == name && !o.IsDestroyed).GetComponent<Button>()!;

    /// <summary>
    /// Unknown counts as not required: the button is usable for Required alone.
    /// </summary>
    [Theory]
    [InlineData(PrivacyOptionsRequirementStatus.Required, true)]
    [InlineData(PrivacyOptionsRequirementStatus.NotRequired, false)]
    [InlineData(PrivacyOptionsRequirementStatus.Unknown, false)]
    public void In_settings_reset_is_hidden_and_privacy_is_usable_only_where_privacy_options_are_required(
        PrivacyOptionsRequirementStatus requirement, bool usable)
    {
        // The app's own settings screen, so the buttons are found where it puts them.
        using var h = new AdsHarness(settings: SettingsScene.Build).Start();
        h.sdk.PrivacyOptionsRequirementStatus = requirement;
        SceneManager.LoadScene("Settings");
        h.host.Step();
        Button privacy = Named("Privacy"), reset = Named("ResetPrivacy");
        Assert.False(reset.gameObject.activeSelf);
        Assert.Equal(usable, privacy.interactable);
        Assert.Same(privacy, h.consent._privacyButton);

        int before = h.Log.Length;
        // Invoke runs the listeners whatever the interactable flag says, so the form opens in all
        // three rows, also where a user could not click.
        privacy.onClick.Invoke();
        Assert.Equal(new[] { "Showing privacy options form." }, h.Log[before..]);
        Assert.Contains("privacy form", h.sdk.calls);
        // The form itself may change the requirement (a reset elsewhere, a region change).
        h.sdk.PrivacyOptionsRequirementStatus = usable ? PrivacyOptionsRequirementStatus.NotRequired : PrivacyOptionsRequirementStatus.Required;
        // The null error means the form closed normally. With Required at first, the status is now
        // NotRequired and the button goes from usable to unusable; the other rows go the opposite
        // way.
        ScriptedAds.Complete(h.sdk.privacyForms, null);
        Assert.Equal(!usable, privacy.interactable);
    }

    [Fact]
    public void Reset_acts_only_while_shown_and_then_updates_the_privacy_button()
    {
        using var h = new AdsHarness().Start();
        h.sdk.PrivacyOptionsRequirementStatus = PrivacyOptionsRequirementStatus.Required;
        SceneManager.LoadScene("Settings");
        h.host.Step();
        Button privacy = Named("Privacy"), reset = Named("ResetPrivacy");
        // The reset button is hidden in this scene, and its handler has to ignore a click that
        // arrives all the same.
        reset.onClick.Invoke();
        Assert.DoesNotContain("reset", h.sdk.calls);
        reset.gameObject.SetActive(true);
        // Privacy was usable under Required, so finding it off afterwards shows that the reset
        // read the status again.
        h.sdk.PrivacyOptionsRequirementStatus = PrivacyOptionsRequirementStatus.Unknown;
        reset.onClick.Invoke();
        Assert.Contains("reset", h.sdk.calls);
        Assert.False(privacy.interactable);
    }

    /// <summary>
    /// NotRequired would switch Privacy off in "Settings"; here both buttons keep the state they
    /// were created with, so the scene's name decides and not the buttons' names.
    /// </summary>
    [Fact]
    public void Buttons_of_those_names_in_another_scene_are_left_alone()
    {
        using var h = new AdsHarness().Start();
        h.sdk.PrivacyOptionsRequirementStatus = PrivacyOptionsRequirementStatus.NotRequired;
        SceneManager.LoadScene("Other");
        h.host.Step();
        Assert.True(Named("ResetPrivacy").gameObject.activeSelf);
        Assert.True(Named("Privacy").interactable);
    }

    [Fact]
    public void The_controller_starts_with_its_privacy_button_off_and_its_error_popup_hidden()
    {
        using var host = new HeadlessHost();
        AdsSdk.Install(host.World, new ScriptedAds());
        ConsentController? controller = null;
        host.Scenes.Register("Splash", () =>
        {
            controller = new GameObject("API").AddComponent<ConsentController>();
            // The fields are filled while the scene is being built, before the first step, so the
            // controller finds them when it starts. Both objects begin switched on, which makes
            // the checks below meaningful.
            controller._privacyButton = AdsHarness.PrivacyButtons().privacy;
            controller._errorPopup = new GameObject("ErrorPopup");
        });
        host.Start("Splash");
        host.Step();
        Assert.False(controller!._privacyButton!.interactable);
        Assert.False(controller._errorPopup!.activeSelf);
    }
}
