using Udoriz.App.Scenes;
using Udoriz.Engine;
using Udoriz.Platform;
using LauncherPlugin = Udoriz.Platform.Launcher.Launcher;

namespace Udoriz.App.Shell;

/// <summary>
/// The mode screen: the chosen video's name, one button per viewing mode (each loads the scene of
/// that mode), subtitles and settings. A "content:" address is turned into the file or address it
/// stands for before anything else reads it.
/// </summary>
public sealed class UISelectMode : Behaviour
{
    public Button? back, normal, normal180, normal360, vrVertical, vrVertical180, vrVertical360, vrHorizontal, vrHorizontal180,
        vrHorizontal360, subtitles, normalStatic, vrVerticalStatic, vrHorizontalStatic, normalNoVr, threeD, fx, settings;
    public Text? fileName;
    /// <summary>The working copy of the stored "SelectedFile".</summary>
    public string path = "";
    /// <summary>The line under the name that says why the file cannot be played, hidden while it can.</summary>
    public Text? problem;

    readonly BackKeyRelease backKey = new();

    public const string CannotResolve = "This file cannot be opened: the program that shared it gave no file or address for it.";
    public const string NothingChosen = "No video is chosen: go back and pick one.";

    /// <summary>Every button the screen wires to <see cref="Click"/>.</summary>
    Button?[] Buttons => new[]
    {
        back, normal, normal180, normal360, vrVertical, vrVertical180, vrVertical360, vrHorizontal, vrHorizontal180, vrHorizontal360,
        subtitles, normalStatic, vrVerticalStatic, vrHorizontalStatic, normalNoVr, settings, threeD, fx,
    };

    /// <summary>The mode buttons with the scene each loads.</summary>
    (Button? button, string scene)[] Modes => new[]
    {
        (normal, "Normal"), (normal180, "Normal180"), (normal360, "Normal360"),
        (vrVertical, "VRVertical"), (vrVertical180, "VRVertical180"), (vrVertical360, "VRVertical360"),
        (vrHorizontal, "VRHorizontal"), (vrHorizontal180, "VRHorizontal180"), (vrHorizontal360, "VRHorizontal360"),
        (normalStatic, "NormalStatic"), (vrVerticalStatic, "VRVerticalStatic"), (vrHorizontalStatic, "VRHorizontalStatic"),
        (normalNoVr, "NormalNoVR"), (threeD, "VRVertical3D"), (fx, "NormalNoVREffects"),
    };

    protected override void Start()
    {
        path = Keys.SelectedFile.Read();
        string? why = null;
        if (path.StartsWith("content:", StringComparison.OrdinalIgnoreCase))
        {
            if (LauncherPlugin.URLFromContent() is { Length: > 0 } resolved)
            {
                path = IsAddress(resolved) ? resolved : "file://" + resolved;
                Keys.SelectedFile.Write(path);
            }
            // Nothing stands for it: it stays as handed, and no mode could play it.
            else why = CannotResolve;
        }
        else if (path.Length == 0) why = NothingChosen;

        if (fileName is not null) fileName.text = ShownName(Keys.SelectedFile.Read());
        if (problem is not null)
        {
            problem.text = why ?? "";
            problem.gameObject.SetActive(why is not null);
        }
        if (why is not null)
            foreach ((Button? button, _) in Modes)
            {
                if (button is null) continue;
                button.interactable = false;
                // The face's own tint is faint; the icon and caption have to fade with it to read as off.
                if (button.GetComponent<CanvasGroup>() is { } group) group.alpha = 0.35f;
            }

        subtitles?.gameObject.SetActive(Keys.PlayingMode.Read() == PlayingMode.Full);

        foreach (Button? button in Buttons)
        {
            if (button is null) continue;
            Button pressed = button;
            button.onClick.AddListener(() => Click(pressed));
        }
    }

    protected override void Update()
    {
        // The settings screen leaves on the press; the release of that same press is not ours.
        if (backKey.Released()) GoBack();
    }

    public void Click(Button button)
    {
        if (button == back) GoBack();
        foreach ((Button? mode, string scene) in Modes)
            if (button == mode) SceneManager.LoadScene(scene);
        if (button == subtitles) SceneManager.LoadScene(SceneNames.BrowserSubtitles);
        if (button == settings)
        {
            Keys.SettingsBack.Write(1);
            SceneManager.LoadScene(SceneNames.Settings);
        }
    }

    static void GoBack() =>
        SceneManager.LoadScene(Keys.BrowserMode.Read() == "Gallery" ? SceneNames.BrowserMode : SceneNames.Browser);

    /// <summary>The last element of the location, percent-decoded.</summary>
    public static string ShownName(string location) => Uri.UnescapeDataString(LaunchHandOver.LastElement(location));

    /// <summary>A network address stays as it is; anything else is a path and becomes a file URI.</summary>
    static bool IsAddress(string resolved) =>
        resolved.StartsWith("http:", StringComparison.OrdinalIgnoreCase) || resolved.StartsWith("https:", StringComparison.OrdinalIgnoreCase);
}
