using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>
/// The normal mode's viewer panel on "CanvasVR": the viewer panel reduced to what the alternate
/// player offers. It sets itself up when the scene starts, or switches itself off where the
/// viewer panel is not wanted (no "VRControl", a static scene, a scene without a viewer) and
/// leaves the scene to the touch panel.
/// </summary>
public class UIVRNormal : UIVR
{
    protected override void Start()
    {
        panelAjustes.SetActive(false);
        ViewingMode scene = ViewingMode.Current;
        if (Keys.VRControl.Read() == 1 && !scene.Static && !scene.NoVR)
        {
            Init();
            return;
        }
        foreach (string name in new[] { "Pointer", "Pointer1", "Pointer2" }) GameObject.Find(name)?.SetActive(false);
        Screen.sleepTimeout = SleepTimeout.NeverSleep;
        foreach (string name in new[] { "RCameraVR", "LCameraVR" })
            if (GameObject.Find(name)?.GetComponent<Camera>() is { } canvasCamera) canvasCamera.enabled = false;
        gameObject.SetActive(false);
    }

    protected override void HideAtInit()
    {
        base.HideAtInit();
        HideNormalUnused();
        Show(vrControlSettings, false);
    }

    protected override void ChooseSubtitleObjects() => NormalSubtitleObjects();

    protected override void SetSliders() => NormalSliders();

    /// <summary>The panel's toggle keeps whatever the scene gave it.</summary>
    protected override void AttachListeners()
    {
        NormalListeners();
        vrcontrol.onValueChanged.AddListener(ToggleVRControl);
    }

    protected override IEnumerable<Button?> Buttons() => NormalButtons();

    protected override void ScalePanel() { }

    public override void Click(GameObject go) => NormalClick(go);

    // The settings page stands where the main page does on this canvas: one at a time.
    protected override void NormalSettingsOpened() => HideMainPage();
    protected override void NormalSettingsClosed() => ShowMainPage();

    public override void CambiarFOV(float value) => NormalFov(value);
    public override void CambiarLensCorrection(float value) => NormalLensCorrection(value);
    public override void CambiarResolucion(float value) { }
    public override void SBC(float ignored) => NormalSBC();
    protected override void NextScale() => NormalNextScale();
    public override void VideoReady() => NormalReady();
    public override void VideoError() => NormalError();

    /// <summary>On a curved screen the eye cameras also take the distance as their local x, the left one plus, the right one minus.</summary>
    public override void CambiarDistancia(float value)
    {
        NormalDistance(value);
        if (!pantallaCurva) return;
        Transform l = cameraL.transform, r = cameraR.transform;
        l.localPosition = new Vector3(value, l.localPosition.y, l.localPosition.z);
        r.localPosition = new Vector3(-value, r.localPosition.y, r.localPosition.z);
    }

    protected override bool ReappliesDistanceAtReset => false;
    protected override bool TimesWaitForReady => false;

    /// <summary>The panel turns half round about its own up axis, about the point its local position names, and stands opposite.</summary>
    protected override void OrientationChanged()
    {
        Transform t = transform;
        Debug.Log("UIVRNormal: panel at " + t.localPosition);
        t.RotateAround(t.localPosition, t.up, 180f);
        Vector3 f = t.forward, p = t.position;
        t.position = -new Vector3(f.x * p.x, f.y * p.y, f.z * p.z);
    }
}
