using Udoriz.App.Scenes;
using System.Collections;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>
/// The touch control panel on the screen canvas "Canvas": built like the viewer panel, with
/// the transport controls one level deeper, no gaze and no panel mode. Its main page fades out
/// two seconds after the last touch and comes back at the next one.
/// </summary>
public class UI : ControlPanel
{
    /// <summary>The running fade of the main page, kept so a touch can stop it.</summary>
    public Coroutine? desaparecerControl;

    protected override PanelCanvas Canvas(ViewingMode mode) => PanelCanvas.Flat(mode);

    bool NoVR => mode.NoVR;

    protected override void HideAtInit()
    {
        // Nothing is gazed at here: the gaze pointers ("Pointer", or the rig's two) and the
        // viewer canvas with its cameras go.
        foreach (string name in new[] { "Pointer", "Pointer1", "Pointer2" }) GameObject.Find(name)?.SetActive(false);
        foreach (string name in new[] { "RCameraVR", "LCameraVR" })
            if (GameObject.Find(name)?.GetComponent<Camera>() is { } canvasCamera) canvasCamera.enabled = false;
        GameObject.Find(PanelNames.ViewerCanvas)?.SetActive(false);
    }

    /// <summary>Without a viewer there is no view to re-centre and no eye geometry to set.</summary>
    protected override void HideForScene()
    {
        if (!NoVR) return;
        Show(reset, false);
        Show(distance, false);
        Show(distanceVertical, false);
        Show(lensCorrection, false);
        Show(rectSize, false);
        EnableLens(false);
    }

    protected override void AfterSceneSetUp() => desaparecerControl = StartCoroutine(DesaparecerControl());

    protected override bool SetsViewerGeometry => !NoVR;

    protected override void AttachListeners()
    {
        base.AttachListeners();
        // The scene's slider has no press event of its own: a relay on it tells the panel.
        posicion.gameObject.AddComponent<PointerDownRelay>().pressed = PressPosicion;
    }

    protected override void AfterListeners() => ShowFileName();

    protected override void ScalePanel()
    {
        Vector3 size = Vector3.one * Keys.TouchControlSize.Read();
        controles.transform.localScale = size;
        panelAjustes.transform.localScale = size;
        panelSubtitulos.transform.localScale = size;
        resetCounter.transform.localScale = size;
        buffering.transform.localScale = size;
    }

    /// <summary>The user starts to press or drag the position slider: from now until the release its value seeks.</summary>
    public void DragPosicion() => touchPosicion = true;

    /// <summary>
    /// The slider hears the press first and has already moved to where it was pressed, before
    /// the panel knew to seek: that first move is sought here, unless the press only took hold
    /// of the handle.
    /// </summary>
    void PressPosicion()
    {
        DragPosicion();
        if (Mathf.RoundToInt(posicion.value) != tiempoActual) CambiarPosicion(posicion.value);
    }

    /// <summary>Seeks while the user is on the slider; the release ends that.</summary>
    public override void CambiarPosicion(float value)
    {
        if (touchPosicion) player?.SetSeekPosition(Mathf.RoundToInt(value));
    }

    /// <summary>Both sliders move both eye cameras: apart by the signed square of the distance, up by that of the offset.</summary>
    protected override void ApartFlat(float value) => PlaceEyes();

    protected override void VerticalFlat(float value) => PlaceEyes();

    void PlaceEyes()
    {
        float d = distance.value, v = distanceVertical.value;
        cameraL.transform.localPosition = new Vector3(Squared(d, distance.maxValue), Squared(v, distanceVertical.maxValue), 0f);
        cameraR.transform.localPosition = new Vector3(Squared(d, distance.minValue), -Squared(v, distanceVertical.minValue), 0f);
    }

    // While the set-up has ranged one slider but not yet the other, a bound may still be 0.
    static float Squared(float value, float bound) => bound == 0f ? 0f : value * Math.Abs(value) / bound;

    /// <summary>The main page stays faded out, without its fade running, under the subtitle page too.</summary>
    protected override void OpenSubtitlePage()
    {
        HideMainPage();
        base.OpenSubtitlePage();
    }

    /// <summary>The fade stops: the main page is out of the way while another page is up, and fully back after.</summary>
    protected override void HideMainPage()
    {
        StopCoroutine(desaparecerControl);
        controles.alpha = 0f;
        controles.interactable = false;
    }

    protected override void ShowMainPage()
    {
        StopCoroutine(desaparecerControl);
        controles.alpha = 1f;
        controles.interactable = true;
    }

    /// <summary>The flat panel's subtitles, when the scene has them as one object, face the head too.</summary>
    protected override void PlaceAtReset(Transform head)
    {
        if (GameObject.Find("Subtitulos") is not { } subtitles) return;
        subtitles.transform.rotation = head.rotation;
        subtitles.transform.position = head.forward * (pantallaCurva ? 0.25f : 0.795f);
    }

    /// <summary>A flat static view and a view without a viewer have nothing to re-centre when the screen turns.</summary>
    protected override bool ReactsToOrientation => !mode.Static && !NoVR;

    /// <summary>Whether touches leave the main page alone while the settings or subtitle page is open.</summary>
    protected virtual bool PagesHoldTouches => true;

    /// <summary>Touches keep the main page up (while the settings and subtitle pages are closed); a release starts its fade again.</summary>
    protected override void HandlePointer()
    {
        // A panel without a subtitle page has only the settings page to keep the main page away.
        if (PagesHoldTouches && (settingsOk.gameObject.activeInHierarchy || (subtitleConfigOk is not null && subtitleConfigOk.gameObject.activeInHierarchy))) return;
        if (Input.GetMouseButtonDown(0) || Input.GetMouseButton(0))
        {
            StopCoroutine(desaparecerControl);
            controles.alpha = 1f;
        }
        if (Input.GetMouseButtonUp(0))
        {
            controles.alpha = 1f;
            StopCoroutine(desaparecerControl);
            desaparecerControl = StartCoroutine(DesaparecerControl());
            touchPosicion = false;
        }
    }

    /// <summary>Fully visible for 2 s, then fades out over 1 s.</summary>
    public IEnumerator DesaparecerControl()
    {
        yield return new WaitForSeconds(2f);
        float elapsed = 0f;
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (controles.alpha <= 0f)
            {
                controles.alpha = 0f;
                yield break;
            }
            elapsed += Time.deltaTime;
            controles.alpha = Mathf.Clamp01(1f - elapsed);
        }
    }
}
