using Udoriz.App.Scenes;
using Udoriz.Engine;

namespace Udoriz.App.Services;

/// <summary>The ads controller on the persistent "API" object (to be filled in: consent, loads, shows).</summary>
public sealed class GoogleAdmobAPI : Behaviour
{
    public ConsentController? _consentController;
    public bool interstitialReady;

    protected override void Start()
    {
        if (SceneManager.GetActiveScene().name != SceneNames.SelectMode) SceneManager.LoadScene(SceneNames.MainMenu);
    }

    public void ShowAd() { }
}
