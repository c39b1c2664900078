using Udoriz.App.Scenes;
using Udoriz.Engine;
using Udoriz.Platform.Config;
using Udoriz.Platform.Launcher;

namespace Udoriz.App.Shell;

/// <summary>
/// The first scene: opens a file another program handed over, or shows the data-use notice
/// until the user continues (once accepted it is skipped). The notice is a panel in the 3D
/// scene whose two buttons are found by a ray cast from the camera "Camera" when the pointer
/// goes down; Tab and Return reach them too.
/// </summary>
public sealed class Cookies : Behaviour
{
    public const string ContinueName = "Continue", MoreInfoName = "MoreInfo";
    const float RayLength = 1000f;

    public GameObject? panel;
    public GameObject? loading;
    /// <summary>The buttons' keyboard side; the pointer reaches them through their colliders only.</summary>
    public Button? continueButton;
    public Button? moreInfoButton;
    /// <summary>Where the panel says what "MoreInfo" did (or that there is no privacy page).</summary>
    public Text? privacyNote;
    public LayerMask layerMask = Physics.DefaultRaycastLayers;

    Camera? hitCamera;
    Button? lit;
    PointerEventData? hover;
    int pressedFrame = -1;

    protected override void Start()
    {
        if (panel is not null) panel.SetActive(false);
        if (loading is not null) loading.SetActive(false);

        string? uri = Launcher.getLauncherURL();
        if (uri is not null)
        {
            LaunchHandOver.Open(uri, LaunchHandOver.FirstScene, loading);
            return;
        }

        hitCamera = GameObject.Find("Camera")?.GetComponent<Camera>();
        if (Keys.Cookies.Read() == 1)
        {
            SceneManager.LoadScene(SceneNames.Splash);
            return;
        }
        if (panel is not null) panel.SetActive(true);
        // The button drawn as the default is the keyboard's from the start: Return continues.
        continueButton?.Select();
        continueButton?.onClick.AddListener(() => Press(ContinueName));
        moreInfoButton?.onClick.AddListener(() => Press(MoreInfoName));
    }

    protected override void Update()
    {
        if (hitCamera is null || !hitCamera) return;
        GameObject? over = Physics.Raycast(hitCamera.ScreenPointToRay(Input.mousePosition), out RaycastHit hit, RayLength, layerMask)
            ? hit.collider.gameObject
            : null;
        Light(over?.GetComponent<Button>());
        if (over is not null && Input.GetMouseButtonDown(0)) Press(over.name);
    }

    /// <summary>What a hit (or a keyboard press) on a button does.</summary>
    void Press(string name)
    {
        // Return and a click in the same frame are one press.
        if (pressedFrame == Time.frameCount) return;
        pressedFrame = Time.frameCount;
        if (name == ContinueName)
        {
            Keys.Cookies.Write(1);
            SceneManager.LoadScene(SceneNames.Splash);
        }
        else if (name == MoreInfoName)
        {
            string? page = AppConfig.Current.Get<WebAddresses>().PrivacyPage;
            if (page is not null) Application.OpenURL(page);
            if (privacyNote is not null)
                privacyNote.text = page is not null
                    ? "The privacy policy opens in your browser: " + page
                    : "No privacy page is set: the config file's \"web\" section has no site.";
        }
    }

    /// <summary>The button under the pointer's ray shows its hover tint, as the UI's own buttons do.</summary>
    void Light(Button? button)
    {
        if (button == lit) return;
        hover ??= new PointerEventData(EventSystem.current);
        if (lit is not null && lit) lit.OnPointerExit(hover);
        lit = button;
        if (lit is not null) lit.OnPointerEnter(hover);
    }
}
