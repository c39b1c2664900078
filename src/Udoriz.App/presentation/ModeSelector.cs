using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Presentation;

/// <summary>
/// Starts the scene's control panel and then its player, in that order, so the panel listens
/// to the player's events before the player opens anything. Every panel and player of the
/// scene starts disabled; nothing else enables them.
/// </summary>
public class ModeSelector : Behaviour
{
    public const string LiteNotAvailable = "ModeSelector: the lite player and its panels are not available yet; nothing started";

    /// <summary>"CanvasVR", the viewer panels' canvas.</summary>
    public GameObject? cvr;
    /// <summary>"Canvas", the flat panels' canvas.</summary>
    public GameObject? c;

    protected override void Awake()
    {
        cvr = GameObject.Find("CanvasVR");
        c = GameObject.Find("Canvas");
    }

    protected override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        string scene = SceneManager.GetActiveScene().name;
        int playingMode = Keys.PlayingMode.Read();

        // The photo viewer and lite mode start the lite panels, which come with the lite player.
        if (scene == SceneNames.CameraCardboard || playingMode == 0)
        {
            Debug.Log(LiteNotAvailable);
            return;
        }
        if (playingMode != 1) return;

        bool viewer = Keys.VRControl.Read() == 1 && !scene.Contains("NoVR");
        ControlPanel? panel = viewer ? cvr?.GetComponent<UIVR>() : c?.GetComponent<UI>();
        if (panel is null)
        {
            Debug.LogError(viewer ? "ModeSelector: no UIVR on \"CanvasVR\"" : "ModeSelector: no UI on \"Canvas\"");
            return;
        }
        panel.enabled = true;
        bool ready = panel.Init();
        if (ready && GetComponent<QuibVideoPlayer>() is { } player) player.enabled = true;
    }
}
