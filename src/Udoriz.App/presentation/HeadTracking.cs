using Udoriz.App.Panels;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Presentation;

/// <summary>
/// What both head tracking components share: the canvas that holds the panel, the still-head
/// test that fades the viewer panel and locks a static view, and the calls into the panel.
/// </summary>
public abstract class HeadTracking : Behaviour
{
    public const string LockViewCanvas = PanelNames.ViewerCanvas, LockViewName = PanelNames.LockView;
    /// <summary>Seconds of a still head before the countdown, and the countdown itself.</summary>
    public const float PreLockSeconds = 2f, LockSeconds = 3f;

    public bool trackRotation = true;
    public GameObject? vrCanvas;
    public bool staticScene;
    public Slider? lockSlider;
    public int trackingSensor;
    public float gyroSmoothness;
    public float lockSensorMultiplier;
    public float lockSensor;
    public Quaternion oldRot = Quaternion.identity;
    public float preLockTime, lockTime;
    public bool lockView;
    public bool init;

    /// <summary>The mode's choice, fixed for the scene: read once, not at every frame's fade.</summary>
    bool viewerPanel;
    /// <summary>The canvas's running panel, looked up until it is there.</summary>
    ControlPanel? panel;

    protected static string SceneName => SceneManager.GetActiveScene().name;
    protected static ViewingMode Mode => ViewingMode.Current;

    protected static bool Interstitial => SceneName == SceneNames.InterstitialScene;

    /// <summary>
    /// Chooses the panel's canvas; false when tracking has no place here (a static scene with
    /// the flat panel), and the caller then turns itself off.
    /// </summary>
    protected bool ChooseCanvas()
    {
        viewerPanel = Keys.VRControl.Read() == 1;
        if (viewerPanel)
        {
            vrCanvas = GameObject.Find(PanelNames.ViewerCanvas);
            if (!staticScene && !Interstitial) ShowLockBar(false);
            return true;
        }
        vrCanvas = GameObject.Find(PanelNames.FlatCanvas);
        return !staticScene;
    }

    protected void FindLockBar()
    {
        // Looked up from its canvas: the bar is hidden until a countdown shows it.
        if (!Interstitial) lockSlider = GameObject.Find(LockViewCanvas)?.transform.Find(LockViewName)?.GetComponent<Slider>();
    }

    /// <summary>True when the phone has a magnetic compass; a helper that fails says it has none.</summary>
    public static bool HasCompass()
    {
        try { return Udoriz.Platform.Launcher.Launcher.HasCompass(); }
        catch (Exception) { return false; }
    }

    /// <summary>
    /// Compares this frame's attitude with the last: a head held still fades the viewer panel
    /// and, in a static scene, locks the view after a countdown on the lock bar; a turn undoes both.
    /// </summary>
    protected void StillHeadTest(Quaternion current, float dt)
    {
        lockSensor = lockView ? lockSensorMultiplier * 2f : lockSensorMultiplier;
        Vector3 p = oldRot.eulerAngles, c = current.eulerAngles;
        float dx = MathF.Abs(Mathf.DeltaAngle(p.x, c.x));
        float dy = MathF.Abs(Mathf.DeltaAngle(p.y, c.y));
        if (dx >= lockSensor || dy >= lockSensor)
        {
            if (staticScene)
            {
                trackRotation = true;
                if (lockSlider is not null) lockSlider.value = 0f;
                ShowLockBar(false);
            }
            lockTime = preLockTime = 0f;
            lockView = false;
            HideVRControl(0f);
            return;
        }
        if (lockView) return;
        if (preLockTime < PreLockSeconds)
        {
            preLockTime += dt;
            if (staticScene) ShowLockBar(false);
            return;
        }
        lockTime += dt;
        if (staticScene)
        {
            if (lockSlider is not null) lockSlider.value = lockTime / LockSeconds;
            ShowLockBar(true);
            if (lockTime > LockSeconds)
            {
                trackRotation = false;
                ResetViewerPanel();
                lockTime = 0f;
                lockView = true;
                ShowLockBar(false);
                preLockTime = 0f;
                HideVRControl(LockSeconds);
            }
        }
        else
        {
            HideVRControl(lockTime);
            if (lockTime > LockSeconds)
            {
                lockView = true;
                lockTime = 0f;
                preLockTime = 0f;
                HideVRControl(LockSeconds);
            }
        }
    }

    void ShowLockBar(bool shown)
    {
        if (lockSlider is not null && lockSlider.gameObject.activeSelf != shown) lockSlider.gameObject.SetActive(shown);
    }

    /// <summary>Fades the viewer panel, unless it is in its manual on/off mode.</summary>
    public void HideVRControl(float t)
    {
        if (!viewerPanel) return;
        if (Running() is UIVR { vrControlSettingsStatus: false } viewer) viewer.HideVRControl(t);
    }

    /// <summary>The view reset of the panel that matches the mode (the canvas was chosen by it), as the start-up routine does it.</summary>
    protected void ResetPanel() => Running()?.Reset();

    /// <summary>The viewer panel's view reset when a static view locks.</summary>
    void ResetViewerPanel() => (Running() as UIVR)?.Reset();

    /// <summary>The canvas's panel that is up and running (each kind of player has its own there); another canvas's may be the one in use.</summary>
    ControlPanel? Running()
    {
        if (panel is { isActiveAndEnabled: true, Initialised: true }) return panel;
        panels ??= vrCanvas?.GetComponents<ControlPanel>();
        foreach (ControlPanel p in panels ?? [])
            if (p is { isActiveAndEnabled: true, Initialised: true }) return panel = p;
        return null;
    }

    ControlPanel[]? panels;
}
