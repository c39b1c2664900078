using Udoriz.App.Memory;
using Udoriz.App.Scenes;
using Udoriz.Engine;
using Udoriz.Platform;
using LauncherPlugin = Udoriz.Platform.Launcher.Launcher;

namespace Udoriz.App.Shell;

/// <summary>
/// The mode screen: the chosen video's name, one button per viewing mode (each loads the scene of
/// that mode), subtitles and settings. A "content:" address is turned into the file or address it
/// stands for before anything else reads it. What the player knows of the file (<see cref="FileFacts"/>)
/// is gathered on a worker and shown when it comes: the detected layout, badges on the detected
/// and the last used mode (which takes the keyboard's selection), the place to resume at, and the
/// subtitle file last chosen for it; with "Open in the detected mode" on, a file whose metadata
/// tells its layout goes straight on to its mode, once a run.
/// </summary>
public sealed class UISelectMode : Behaviour
{
    public Button? back, normal, normal180, normal360, vrVertical, vrVertical180, vrVertical360, vrHorizontal, vrHorizontal180,
        vrHorizontal360, subtitles, normalStatic, vrVerticalStatic, vrHorizontalStatic, normalNoVr, threeD, fx, settings, noVrLite;
    public Text? fileName;
    /// <summary>The working copy of the stored "SelectedFile".</summary>
    public string path = "";
    /// <summary>The line under the name that says why the file cannot be played, hidden while it can.</summary>
    public Text? problem;
    /// <summary>"Detected: side by side 180°", under the name; hidden until something is detected.</summary>
    public Text? detected;
    public Button? resume;
    public Text? resumeText;
    /// <summary>The chosen subtitle file's name on the Subtitles button, and the button that lets go of it.</summary>
    public Text? subtitleFile;
    public Button? clearSubtitles;
    public Toggle? openDetected;

    /// <summary>What is known of the file, once gathered.</summary>
    public FileFacts? Facts { get; private set; }
    Task<FileFacts>? gathering;
    /// <summary>A key or the mouse was pressed here: the user is choosing, so nothing moves on by itself.</summary>
    bool userActed;

    readonly BackKeyRelease backKey = new();

    public const string CannotResolve = "This file cannot be opened: the program that shared it gave no file or address for it.";
    public const string NothingChosen = "No video is chosen: go back and pick one.";

    /// <summary>Every button the screen wires to <see cref="Click"/>.</summary>
    Button?[] Buttons => new[]
    {
        back, normal, normal180, normal360, vrVertical, vrVertical180, vrVertical360, vrHorizontal, vrHorizontal180, vrHorizontal360,
        subtitles, normalStatic, vrVerticalStatic, vrHorizontalStatic, normalNoVr, settings, threeD, fx, resume, noVrLite, clearSubtitles,
    };

    /// <summary>The mode buttons with the scene each loads.</summary>
    (Button? button, string scene)[] Modes => new[]
    {
        (normal, "Normal"), (normal180, "Normal180"), (normal360, "Normal360"),
        (vrVertical, "VRVertical"), (vrVertical180, "VRVertical180"), (vrVertical360, "VRVertical360"),
        (vrHorizontal, "VRHorizontal"), (vrHorizontal180, "VRHorizontal180"), (vrHorizontal360, "VRHorizontal360"),
        (normalStatic, "NormalStatic"), (vrVerticalStatic, "VRVerticalStatic"), (vrHorizontalStatic, "VRHorizontalStatic"),
        (normalNoVr, "NormalNoVR"), (threeD, "VRVertical3D"), (fx, "NormalNoVREffects"), (noVrLite, SceneNames.NoVRLite),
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

        // The full player and the normal mode's SRT track both read "SelectedSubtitle".
        subtitles?.gameObject.SetActive(Keys.PlayingMode.Read() is PlayingMode.Full or PlayingMode.Normal);
        noVrLite?.gameObject.SetActive(Keys.PlayingMode.Read() == PlayingMode.Lite);
        ShowSubtitleFile();
        Keys.ResumeAt.Write(0);
        ToggleSetting.OpenDetected.Show(openDetected, null);
        openDetected?.onValueChanged.AddListener(_ => ToggleSetting.OpenDetected.Flip(openDetected, null));
        if (why is null) gathering = FileFacts.Gather(World.Current, path);

        foreach (Button? button in Buttons)
        {
            if (button is null) continue;
            Button pressed = button;
            button.onClick.AddListener(() => Click(pressed));
        }
    }

    protected override void Update()
    {
        if (Input.anyKeyDown) userActed = true;
        if (gathering is { IsCompleted: true } done)
        {
            gathering = null;
            if (done.IsCompletedSuccessfully) Show(done.Result);
            else Debug.LogError("Mode screen: " + done.Exception?.GetBaseException().Message);
        }
        // The settings screen leaves on the press; the release of that same press is not ours.
        if (backKey.Released()) GoBack();
    }

    void Show(FileFacts facts)
    {
        Facts = facts;
        if (facts.Detected is { } found && detected is not null)
        {
            detected.text = found.Label;
            detected.gameObject.SetActive(true);
        }
        string? last = facts.Memory?.Mode is { Length: > 0 } m ? m : null;
        foreach ((Button? button, string scene) in Modes)
        {
            if (button?.transform.Find("Badge") is not { } badge) continue;
            bool isDetected = scene == facts.Detected?.Scene, isLast = scene == last;
            badge.gameObject.SetActive(isDetected || isLast);
            if (badge.Find("Text")?.GetComponent<Text>() is { } text)
                text.text = isDetected && isLast ? "Detected, last used" : isDetected ? "Detected" : "Last used";
        }
        if (facts.Memory?.Resume is { } at && facts.Mode is not null && resume is not null)
        {
            if (resumeText is not null) resumeText.text = ResumeRule.Text(at);
            resume.gameObject.SetActive(true);
        }
        Reopen.Subtitles(facts.Memory);
        ShowSubtitleFile();

        Button? target = Modes.FirstOrDefault(m => m.scene == facts.Mode).button;
        if (userActed || target is null) return;
        if (Keys.OpenDetected.Read() == 1 && facts.Layout.FromMetadata && AutoOpened.First(World.Current, path))
        {
            Debug.Log($"Mode screen: {facts.Detected?.Label}, opening in {facts.Mode}");
            Open(facts.Mode!, resumeAt: 0);
            return;
        }
        target.Select();
    }

    /// <summary>The chosen subtitle file's name and its "×", where the screen offers subtitles at all.</summary>
    void ShowSubtitleFile()
    {
        string chosen = Keys.SelectedSubtitle.Read();
        if (subtitleFile is not null) subtitleFile.text = chosen.Length > 0 ? Path.GetFileName(chosen) : "";
        clearSubtitles?.gameObject.SetActive(chosen.Length > 0 && subtitles is not null && subtitles.gameObject.activeSelf);
    }

    static void Open(string scene, int resumeAt)
    {
        Keys.ResumeAt.Write(resumeAt);
        SceneManager.LoadScene(scene);
    }

    public void Click(Button button)
    {
        if (button == back) GoBack();
        foreach ((Button? mode, string scene) in Modes)
            if (button == mode) Open(scene, resumeAt: 0);
        if (button == resume && Facts is { Mode: { } last, Memory.Resume: { } at }) Open(last, (int)at.TotalMilliseconds);
        if (button == subtitles) SceneManager.LoadScene(SceneNames.BrowserSubtitles);
        if (button == clearSubtitles)
        {
            Keys.SelectedSubtitle.Write(null);
            ShowSubtitleFile();
            subtitles?.Select();
        }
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
