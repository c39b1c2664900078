using System.Collections;
using Udoriz.App.Playback;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Panels;

/// <summary>
/// A minimal touch panel for the lite player whose buttons are 3D objects of the scene, hit by a
/// ray from <see cref="camera"/>: play, pause, the eye cameras' field of view and spacing, and
/// two sliders that turn and shift the right screen, with a position slider. Every reference is
/// set by the scene; it runs from the scene's start. On the desktop the arrows, Space and Escape
/// work it too.
/// </summary>
public class UINoVR : Behaviour
{
    public Camera camera = null!;
    /// <summary>The layers whose colliders count as the panel's buttons.</summary>
    public LayerMask layerUI;
    public Camera cameraL = null!, cameraR = null!;
    public MediaPlayerCtrl player = null!;
    /// <summary>The right screen's turn and shift, and the playing position.</summary>
    public Slider fov = null!, distance = null!, posicion = null!;
    public GameObject pantallaL = null!, pantallaR = null!;
    public CanvasGroup controles = null!;
    /// <summary>What a button or key changed, over the picture, and the pause mark; optional.</summary>
    public OnScreenMessage? message;

    /// <summary>The object the last touch hit, and that touch's ray and hit.</summary>
    public GameObject? go;
    public RaycastHit hit;
    public Ray ray;
    Coroutine? desaparecerControl;

    public const float RayLength = 1000f;

    protected override void Start()
    {
        baseSpacing = (cameraR.transform.localPosition.x - cameraL.transform.localPosition.x) * 100f;
        Screen.title = Shell.WindowTitle.Of(ControlPanel.DisplayName(Shell.Keys.SelectedFile.Read()));
        fov.minValue = 140f;
        fov.maxValue = 220f;
        fov.value = 180f;
        distance.minValue = -0.5f;
        distance.maxValue = 0.5f;
        distance.value = 0.2f;
        posicion.value = 0f;
        fov.onValueChanged.AddListener(CambiarFOV);
        distance.onValueChanged.AddListener(CambiarDistancia);
        posicion.onValueChanged.AddListener(CambiarPosicion);
        StartCoroutine(Duration());
    }

    /// <summary>The position slider spans the video once the player has had a second to learn its length.</summary>
    IEnumerator Duration()
    {
        yield return new WaitForSeconds(1f);
        posicion.maxValue = player.GetDuration();
    }

    public void CambiarFOV(float value)
    {
        Vector3 e = pantallaR.transform.localEulerAngles;
        pantallaR.transform.localEulerAngles = new Vector3(e.x, value, e.z);
    }

    public void CambiarDistancia(float value)
    {
        Vector3 p = pantallaR.transform.localPosition;
        pantallaR.transform.localPosition = new Vector3(value, transform.localPosition.y, p.z);
    }

    public void CambiarPosicion(float value) => player.SeekTo((int)Math.Round(value, MidpointRounding.ToEven));

    protected override void Update()
    {
        if (Input.GetMouseButtonDown(0))
        {
            if (desaparecerControl is not null) StopCoroutine(desaparecerControl);
            controles.alpha = 1f;
            ray = camera.ScreenPointToRay(Input.mousePosition);
            if (Physics.Raycast(ray, out hit, RayLength, layerUI))
            {
                go = hit.gameObject;
                Click(go);
            }
        }
        if (Input.GetMouseButtonUp(0))
        {
            if (desaparecerControl is not null) StopCoroutine(desaparecerControl);
            desaparecerControl = StartCoroutine(DesaparecerControl());
        }
        DesktopKeys();
        message?.Follow(player.m_CurrentState == MEDIAPLAYER_STATE.PAUSED);
    }

    /// <summary>Acts on the name of the 3D button that was hit.</summary>
    public void Click(GameObject hitObject) => Act(hitObject.name);

    void Act(string button)
    {
        switch (button)
        {
            case "Up":
                cameraL.fieldOfView += 1f;
                cameraR.fieldOfView += 1f;
                SayFov();
                break;
            case "Down":
                cameraL.fieldOfView -= 1f;
                cameraR.fieldOfView -= 1f;
                SayFov();
                break;
            case "Left":
                Shift(cameraL, 0.01f);
                Shift(cameraR, -0.01f);
                SaySpacing();
                break;
            case "Right":
                Shift(cameraL, -0.01f);
                Shift(cameraR, 0.01f);
                SaySpacing();
                break;
            case "Pausa":
                player.Pause();
                break;
            case "Play":
                player.Play();
                break;
        }
    }

    void SayFov() => message?.Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Field of view {0:0}°", cameraL.fieldOfView));

    /// <summary>How far apart the eye cameras stand, in hundredths (0 where the scene placed them).</summary>
    void SaySpacing() => message?.Say(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Eye distance {0:+0;-0;0}",
        (cameraR.transform.localPosition.x - cameraL.transform.localPosition.x) * 100f - baseSpacing));

    float baseSpacing;

    static void Shift(Camera eye, float x)
    {
        Vector3 p = eye.transform.localPosition;
        eye.transform.localPosition = new Vector3(p.x + x, p.y, p.z);
    }

    /// <summary>Fully visible for 2 s, then fades out over 1 s.</summary>
    public IEnumerator DesaparecerControl()
    {
        yield return new WaitForSeconds(2f);
        float elapsed = 0f;
        while (controles.alpha > 0f)
        {
            yield return new WaitForEndOfFrame();
            elapsed += Time.deltaTime;
            controles.alpha = Mathf.Clamp01(1f - elapsed);
        }
    }

    /// <summary>The buttons by key (each acts as a hit on its button would), and Escape back to the mode screen.</summary>
    void DesktopKeys()
    {
        if (Input.GetKeyDown(KeyCode.UpArrow)) Press("Up");
        if (Input.GetKeyDown(KeyCode.DownArrow)) Press("Down");
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Press("Left");
        if (Input.GetKeyDown(KeyCode.RightArrow)) Press("Right");
        if (Input.GetKeyDown(KeyCode.Space)) Press(player.m_CurrentState == MEDIAPLAYER_STATE.PLAYING ? "Pausa" : "Play");
        if (Input.GetKeyUp(KeyCode.Escape))
        {
            player.UnLoad();
            SceneManager.LoadScene("SelectMode");
        }
    }

    void Press(string button)
    {
        if (desaparecerControl is not null) StopCoroutine(desaparecerControl);
        controles.alpha = 1f;
        desaparecerControl = StartCoroutine(DesaparecerControl());
        Act(button);
    }
}
