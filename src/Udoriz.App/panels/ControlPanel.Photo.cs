using Udoriz.App.Presentation;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

// The lite panels in the photo viewer's scene: they drive the viewer instead of a player. Where a
// shared step differs there, it asks cameraCardboard; the photo's own controls are here.
public abstract partial class ControlPanel
{
    /// <summary>The turn labels of <see cref="rotateDegrees"/>.</summary>
    public static readonly string[] TurnLabels = { "0º", "90º", "180º", "270º" };

    public Button? projection, rotateScreen, sound;
    public Text? projectionStatus, rotateScreenStatus, soundStatus;
    /// <summary>Set by <c>Init</c> in "CameraCardboard": the panel is the photo panel.</summary>
    public bool cameraCardboard;
    /// <summary>Quarter turns of the photo's screens, 0..3.</summary>
    public int rotateDegrees;
    /// <summary>The photo viewer this panel drives.</summary>
    public CameraCardboard? viewer;

    protected void FindPhotoControls()
    {
        if (!paths.HasPhotoControls) return;
        projection = Find(paths.Projection);
        projectionStatus = Find(paths.ProjectionStatus);
        rotateScreen = Find(paths.RotateScreen);
        rotateScreenStatus = Find(paths.RotateScreenStatus);
        sound = Find(paths.Sound);
        soundStatus = Find(paths.SoundStatus);
    }

    /// <summary>Nothing of the player's is offered; the viewer geometry, the picture's settings and the photo's controls stay.</summary>
    protected void HideForPhotos()
    {
        viewer = GameObject.Find("Player")?.GetComponent<CameraCardboard>();
        Show(volumen, false);
        Show(barVolume, false);
        Show(barVolume?.transform.parent?.Find("Speaker"), false);
        audioTrackText.transform.parent?.gameObject.SetActive(false);
        subtitleTrackText.transform.parent?.gameObject.SetActive(false);
        Show(switchView, false);
        Show(posicion, false);
        Show(pause, false);
        buffering.SetActive(false);
        Show(resolution, false);
        Show(scale, false);
        Show(loop, false);
        Show(subtitleConfig, false);
        Show(invertScale, false);
        Show(distanceVertical, false);
        // Hung under previous in this layout, and nothing to seek here.
        Show(menos10s, false);
        // The viewer may have shown its photo already (a small one loads within the first frame).
        Show(sound, viewer?.hasSound == true);
        if (rotateScreenStatus is not null) rotateScreenStatus.text = TurnLabels[rotateDegrees];
    }

    /// <summary>The photo's buttons, or false for the shared ones.</summary>
    bool PhotoClick(GameObject go)
    {
        if (viewer is null) return false;
        if (Is(go, previousFile)) viewer.PreviousFile();
        else if (Is(go, nextFile)) viewer.NextFile();
        else if (Is(go, projection))
        {
            viewer.projection++;
            viewer.ChangeProjection();
            if (projectionStatus is not null) projectionStatus.text = viewer.projectionStatus[viewer.projection];
        }
        else if (Is(go, rotateScreen))
        {
            rotateDegrees = rotateDegrees + 1 > 3 ? 0 : rotateDegrees + 1;
            foreach (GameObject screen in viewer.pantallasL.Concat(viewer.pantallasR))
            {
                Vector3 e = screen.transform.eulerAngles;
                screen.transform.eulerAngles = new Vector3(e.x, e.y, e.z + 90f);
            }
            if (rotateScreenStatus is not null) rotateScreenStatus.text = TurnLabels[rotateDegrees];
        }
        else if (Is(go, sound))
        {
            if (viewer.SoundPlaying) viewer.StopSound();
            else viewer.LoadAudio();
        }
        else return false;
        return true;
    }

    /// <summary>The viewer shows another photo: its name, and the sound button for a photo that has a sound.</summary>
    public void PhotoChanged()
    {
        if (!cameraCardboard) return;
        ShowFileName();
        Show(sound, viewer?.hasSound == true);
    }

    /// <summary>Every frame in the photo scene: the sound button says whether the sound plays.</summary>
    protected void ShowSound()
    {
        if (soundStatus is null || viewer is null || !Shown(sound)) return;
        string text = viewer.SoundPlaying ? "ON" : "OFF";
        if (soundStatus.text != text) soundStatus.text = text;
    }

    /// <summary>
    /// The view reset of the photo scene: every screen of the viewer faces the way its eye's
    /// head looks (keeping the panel's turn), a panorama's at its eye, a flat one in front of
    /// it; then the eyes are set apart again.
    /// </summary>
    void ResetPhotoScreens(Transform headL, Transform headR)
    {
        if (viewer is null) return;
        Quaternion turn = Quaternion.Euler(0f, 0f, 90f * rotateDegrees);
        foreach (var (screens, head, eye, left) in new[] { (viewer.pantallasL, headL, cameraL, true), (viewer.pantallasR, headR, cameraR, false) })
        {
            foreach (GameObject screen in screens)
            {
                screen.transform.rotation = head.rotation * turn;
                if (screen.GetComponent<Pantalla>()?.pantallaCurva == true)
                {
                    Vector3 c = eye.transform.localPosition;
                    screen.transform.position = new Vector3(c.x - distance.value, c.y, c.z);
                    // The bars belong only to the projections that have them.
                    if (!left) viewer.SetBorders(viewer.HasBorders);
                    continue;
                }
                screen.transform.position = (eye.transform.parent ?? eye.transform).forward * Scenes.PlaybackScene.ScreenDistance;
                if (left) pantallaLPos = screen.transform.localPosition;
                else pantallaRPos = screen.transform.localPosition;
            }
        }
    }
}
