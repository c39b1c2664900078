using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>
/// The control panel inside the viewer scene, on "CanvasVR": both eyes draw it, the gaze aims at
/// its controls and the viewer button clicks them. It can stay up ("ON/OFF", shown and hidden by
/// its toggle) or fade while the head is still ("AUTO"), and the view reset moves it too.
/// </summary>
public class UIVR : ControlPanel
{
    public Camera cameraLVR = null!, cameraRVR = null!;
    public Button vrControlSettings = null!;
    public GameObject panelControles = null!;
    /// <summary>The settings page's fade group.</summary>
    public CanvasGroup ajustes = null!;
    public Toggle vrcontrol = null!;
    public GameObject pointer = null!, pointer2 = null!, vrCamera = null!, normalCanvas = null!;
    public bool vrControlSettingsStatus;
    /// <summary>The gaze module; the object under the gaze comes from it.</summary>
    public GazeInputModule? vrim;

    protected override PanelCanvas Canvas(ViewingMode mode) => PanelCanvas.Viewer(mode);

    protected override void FindObjects()
    {
        base.FindObjects();
        PanelPaths p = paths;
        cameraLVR = Find(p.LeftCanvasCamera);
        cameraRVR = Find(p.RightCanvasCamera);
        vrControlSettings = Find(p.PanelMode);
        panelControles = controles?.gameObject!;
        ajustes = Find(p.SettingsPage);
        vrcontrol = Find(p.PanelToggle);
        pointer = Find(p.RightPointer)?.gameObject!;
        pointer2 = Find(p.LeftPointer)?.gameObject!;
        vrCamera = Find(p.Rig);
        normalCanvas = Find(p.FlatCanvas);
    }

    protected override void HideAtInit()
    {
        normalCanvas.SetActive(false);
        if (vrCamera.GetComponent<ViewerCanvasController>() is { } controller) controller.enabled = true;
        vrim = FindGaze();
    }

    static GazeInputModule? FindGaze() => EventSystem.current?.GetComponent<GazeInputModule>();

    protected override IEnumerable<Button?> Buttons() => base.Buttons().Append(vrControlSettings);

    protected override void AttachListeners()
    {
        base.AttachListeners();
        vrcontrol.onValueChanged.AddListener(ToggleVRControl);
        vrcontrol.gameObject.SetActive(false);
    }

    protected override void ScalePanel() => transform.localScale = Vector3.one * Keys.VRControlSize.Read();

    public override void Click(GameObject go)
    {
        if (Is(go, vrControlSettings))
        {
            vrControlSettingsStatus = !vrControlSettingsStatus;
            Keys.VRControlSettings.Write(vrControlSettingsStatus ? 1 : 0);
            ChangeVRControlSettings();
        }
        else base.Click(go);
    }

    protected override void HideMainPage() => panelControles.SetActive(false);

    protected override void ShowMainPage() => panelControles.SetActive(true);

    /// <summary>The canvas cameras draw each eye's half of the panel over that eye's picture.</summary>
    public override void CambiarRectSize(float value)
    {
        base.CambiarRectSize(value);
        cameraLVR.rect = new Rect(0.5f - value, 0f, value, 1f);
        cameraRVR.rect = new Rect(0.5f, 0f, value, 1f);
    }

    protected override void ReadPanelMode()
    {
        vrControlSettingsStatus = Keys.VRControlSettings.Read() != 0;
        ChangeVRControlSettings();
    }

    protected override void PlaceAtReset(Transform head)
    {
        transform.rotation = head.rotation;
        transform.position = head.forward * PanelLayout.ViewerDistance;
    }

    /// <summary>
    /// The user is on the position slider while the gaze rests on one of its parts (its texts
    /// aside). Gazing at nothing is being off it, so the slider goes back to following the
    /// video; without a module the flag stays and the module is looked up again.
    /// </summary>
    protected override void FollowGaze()
    {
        if (vrim is null)
        {
            vrim = FindGaze();
            return;
        }
        GameObject? gazed = vrim.gazedObject;
        touchPosicion = gazed is not null && gazed.transform.IsChildOf(posicion.transform) && gazed.GetComponent<Text>() is null;
    }

    public void ChangeVRControlSettings()
    {
        if (NamedText(PanelNames.PanelModeStatus) is { } status) status.text = vrControlSettingsStatus ? "ON/OFF" : "AUTO";
        vrcontrol.gameObject.SetActive(vrControlSettingsStatus);
    }

    /// <summary>In the "ON/OFF" mode the toggle shows and hides the pages and the gaze pointers; it stays up itself.</summary>
    public void ToggleVRControl(bool toggle)
    {
        if (toggle)
        {
            panelControles.SetActive(true);
            pointer.SetActive(true);
            pointer2.SetActive(true);
            Show(settings, true);
            return;
        }
        panelControles.SetActive(false);
        panelAjustes.SetActive(false);
        pointer.SetActive(false);
        pointer2.SetActive(false);
    }

    /// <summary>Fades the main and settings pages out as <paramref name="currentTime"/> (seconds of a still head) goes from 2 to 3.</summary>
    public virtual void HideVRControl(float currentTime)
    {
        bool up = currentTime < 3f;
        controles.alpha = 3f - currentTime;
        ajustes.alpha = 3f - currentTime;
        controles.blocksRaycasts = up;
        ajustes.blocksRaycasts = up;
        pointer.SetActive(up);
        pointer2.SetActive(up);
    }
}
