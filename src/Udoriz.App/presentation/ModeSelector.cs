using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Presentation;

/// <summary>
/// Starts the scene's control panel and then its player, in that order, so the panel listens
/// to the player's events before the player opens anything. Which panel and player is the
/// player kinds' table's answer for the scene and "PlayingMode"; every panel and player of the
/// scene starts disabled and nothing else enables them.
/// </summary>
public class ModeSelector : Behaviour
{
    /// <summary>"CanvasVR", the viewer panels' canvas.</summary>
    public GameObject? cvr;
    /// <summary>"Canvas", the flat panels' canvas.</summary>
    public GameObject? c;

    protected override void Awake()
    {
        cvr = GameObject.Find(PanelNames.ViewerCanvas);
        c = GameObject.Find(PanelNames.FlatCanvas);
    }

    protected override void Start()
    {
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        ViewingMode mode = ViewingMode.Current;
        int playingMode = Keys.PlayingMode.Read();
        if (PlayerKinds.For(mode, playingMode) is not { } kind) return;

        Type panelType = kind.Panel(mode, vrControl: Keys.VRControl.Read() == 1);
        bool viewer = panelType == kind.ViewerPanel;
        // Panels of several kinds share a canvas, and one may derive from another: the exact type is the one.
        if ((viewer ? cvr : c)?.GetComponents<ControlPanel>().FirstOrDefault(p => p.GetType() == panelType) is not { } panel)
        {
            Debug.LogError($"ModeSelector: no {panelType.Name} on \"{(viewer ? PanelNames.ViewerCanvas : PanelNames.FlatCanvas)}\"");
            return;
        }
        panel.enabled = true;
        bool ready = panel.Init();
        if (!ready || kind.FindPlayer() is not { } player) return;
        kind.BeforeEnable?.Invoke(player);
        player.enabled = true;
    }
}
