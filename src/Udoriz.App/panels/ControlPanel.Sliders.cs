using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Subtitles;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

// The slider table: each slider's range and start value, and its handler, which applies the
// value, writes the value text and stores it.
public abstract partial class ControlPanel
{
    /// <summary>Whether this scene sets the eye distance, vertical offset and eye width at all.</summary>
    protected virtual bool SetsViewerGeometry => true;

    /// <summary>A photo may be looked at closer than a video.</summary>
    protected virtual float FovMinimum => cameraCardboard ? 10f : 15f;

    /// <summary>
    /// Track and text subtitles keep separate stored values because their size ranges differ: 6 to
    /// 15 against 10 to 30.
    /// </summary>
    FloatKey SubtitleSizeKey => trackSubtitles ? Keys.SubtitleSize : Keys.SubtitleTextoSize;
    FloatKey SubtitlePositionKey => trackSubtitles ? Keys.SubtitlePosition : Keys.SubtitleTextoPosition;

    protected static void SetRange(Slider slider, float min, float max, float start)
    {
        slider.minValue = min;
        slider.maxValue = max;
        slider.value = start;
    }

    /// <summary>Ranges and start values in the table's order; listeners come later, so only the explicit calls apply anything.</summary>
    protected virtual void SetSliders()
    {
        if (SetsViewerGeometry)
        {
            SetRange(distance, -0.14f, 0.14f, Keys.Distance.Read());
            CambiarDistancia(distance.value);
            SetRange(distanceVertical, -0.28f, 0.28f, Keys.DistanceVertical.Read());
            CambiarDistanciaVertical(distanceVertical.value);
        }
        SetRange(lensCorrection, -0.5f, 0.5f, 0f);
        CambiarLensCorrection(lensCorrection.value);
        SetRange(fov, FovMinimum, 140f, Keys.FOV.Read());
        CambiarFOV(fov.value);
        SetRange(volumen, 0f, 1f, volumen.value);
        SetRange(resolution, 0.1f, 1f, 1f);
        SetSubtitleSliders();
        if (SetsViewerGeometry)
        {
            SetRange(rectSize, 0.25f, 0.5f, Keys.RectSize.Read());
            CambiarRectSize(rectSize.value);
        }
        if (Lite && !cameraCardboard) CambiarResolucion(resolution.value);
    }

    protected virtual void SetSubtitleSliders()
    {
        if (Lite) return;
        if (subtitleDepth is not null)
        {
            SetRange(subtitleDepth, -SubtitleDepthLimit, SubtitleDepthLimit, Keys.SubtitleDepth.Read());
            // One view over the window has no eyes to set apart.
            subtitleDepth.gameObject.SetActive(mode.Viewer);
            if (subtitleDepthText is not null) subtitleDepthText.text = DepthText(subtitleDepth.value);
        }
        SetRange(subtitlePosition, -0.25f, 1f, SubtitlePositionKey.Read());
        if (trackSubtitles) SetRange(subtitleSize, 6f, 15f, SubtitleSizeKey.Read());
        else SetRange(subtitleSize, 10f, 30f, SubtitleSizeKey.Read());
    }

    protected virtual void SetImageSliders()
    {
        // With image settings off the method returns before any listener is attached, so these
        // sliders cannot change the screens' shader.
        if (Keys.ImageSettings.Read() == 0)
        {
            Show(saturacion, false);
            Show(brillo, false);
            Show(contraste, false);
            return;
        }
        SetRange(saturacion, 0f, 2f, 0.5f);
        SetRange(brillo, 0f, 1f, 0.5f);
        SetRange(contraste, 0f, 1f, 0.5f);
        // One call applies all three start values, since SBC reads the sliders and not its
        // argument. The listeners follow it, so the three SetRange calls above do not each run it.
        SBC(0f);
        saturacion.onValueChanged.AddListener(SBC);
        brillo.onValueChanged.AddListener(SBC);
        contraste.onValueChanged.AddListener(SBC);
    }

    public virtual void CambiarFOV(float value)
    {
        cameraL.fieldOfView = value;
        cameraR.fieldOfView = value;
        fovText.text = Default(value);
        Keys.FOV.Write(value);
    }

    public virtual void CambiarLensCorrection(float value)
    {
        SetLensStrength(value);
        lensCorrectionText.text = Number(value * 10f, "0.0");
        // So weak a correction is none: the effect's pass is saved (the photo viewer keeps it on).
        EnableLens(cameraCardboard || !(value > -0.01f && value < 0.01f));
    }

    public virtual void CambiarDistancia(float value)
    {
        if (pantallaCurva) ApartCurved(value);
        else ApartFlat(value);
        distanceText.text = DistancePercent(value);
        Keys.Distance.Write(value);
    }

    /// <summary>The eye distance as a share of its range's end: 0.14 reads "100%".</summary>
    protected static string DistancePercent(float value) => Number(value * 714.2857142857142f, "0") + "%";

    /// <summary>On a curved screen the screens move apart along their right vectors from their base positions.</summary>
    protected virtual void ApartCurved(float value)
    {
        if (Lite)
        {
            ApartEyes(value);
            return;
        }
        Transform l = pantallaL.transform, r = pantallaR.transform;
        l.localPosition = new Vector3(pantallaLPos.x + value * l.right.x, l.localPosition.y, l.localPosition.z);
        r.localPosition = new Vector3(pantallaRPos.x - value * r.right.x, r.localPosition.y, r.localPosition.z);
    }

    /// <summary>On a flat screen the eye cameras move apart.</summary>
    protected virtual void ApartFlat(float value)
    {
        // Sets the position outright, so repeated calls do not add up. With value 0.03 and a right
        // vector of (1, 0, 0), the left camera goes to x 0.03 and the right one to x -0.03.
        cameraL.transform.position = value * cameraL.transform.right;
        cameraR.transform.position = -value * cameraR.transform.right;
    }

    public virtual void CambiarDistanciaVertical(float value)
    {
        // On a curved screen nothing moves, but the text and the stored value are still updated.
        if (!pantallaCurva) VerticalFlat(value);
        // The factor is 100 / 0.28, so 0.14 reads 50%.
        distanceVerticalText.text = Number(value * 357.1428571428571f, "0") + "%";
        Keys.DistanceVertical.Write(value);
    }

    /// <summary>On a flat screen the screens rise or sink from their base heights.</summary>
    protected virtual void VerticalFlat(float value)
    {
        Transform l = pantallaL.transform, r = pantallaR.transform;
        l.localPosition = new Vector3(l.position.x, pantallaLPos.y + value * l.up.y, l.position.z);
        r.localPosition = new Vector3(r.position.x, pantallaRPos.y + value * r.up.y, r.position.z);
    }

    /// <summary>Each eye's picture is this fraction of the window wide; the two meet at the middle.</summary>
    public virtual void CambiarRectSize(float value)
    {
        // At 0.4 the left picture spans 0.1 to 0.5 of the window and the right one 0.5 to 0.9; at
        // 0.5 they fill it.
        cameraL.rect = new Rect(0.5f - value, 0f, value, 1f);
        cameraR.rect = new Rect(0.5f, 0f, value, 1f);
        rectSizeText.text = Number(value, "0.00");
        Keys.RectSize.Write(value);
    }

    public virtual void CambiarVolumen(float value)
    {
        // Without a player only the text changes. The volume is not written to Keys.
        player?.SetVolume(value);
        volumenText.text = Percent(value);
    }

    public virtual void CambiarResolucion(float value)
    {
        if (!Lite) player?.SetQualityReduction(value);
        resolutionText.text = Percent(value);
    }

    /// <summary>Seeks only while the user is on the slider, so the per-frame update of its value never seeks.</summary>
    public virtual void CambiarPosicion(float value)
    {
        if (!touchPosicion) return;
        // The first change uses up the flag, so later changes do not seek until it is set again.
        touchPosicion = false;
        player?.SetSeekPosition(Mathf.RoundToInt(value));
    }

    public virtual void CambiarSubtitulosSize(float value)
    {
        if (trackSubtitles)
        {
            bool curved = pantallaL.GetComponent<Pantalla>()?.pantallaCurva == true;
            int w = player?.VideoWidth() ?? 0, h = player?.VideoHeight() ?? 0;
            // An unknown size leaves the quads square rather than flat or infinitely tall.
            float ratio = w >= 1 && h >= 1 ? (float)h / w : 1f;
            SizeSubtitle(subtitulosL, value, curved ? cameraL.transform : pantallaL.transform, ratio);
            SizeSubtitle(subtitulosR, value, curved ? cameraR.transform : pantallaR.transform, ratio);
        }
        else if (player?.gameObject.GetComponent<SubtitlePlayer>() is { } subtitles)
        {
            // The font size drops the fraction while the text does not: 12.7 sets size 12 and
            // reads "127%".
            if (subtitles.textSD is not null) subtitles.textSD.fontSize = (int)value;
            if (subtitles.textSI is not null) subtitles.textSI.fontSize = (int)value;
        }
        SubtitleSizeKey.Write(value);
        subtitleSizeText.text = Number(value * 10f, "0") + "%";
    }

    static void SizeSubtitle(GameObject? subtitle, float value, Transform parent, float ratio)
    {
        if (subtitle is null) return;
        Transform t = subtitle.transform;
        // Detached, the local scale is the world scale, so the value means the same size under any
        // parent. Attaching with the world size kept converts it: value 10 under a parent of scale
        // 2 becomes 5, and only then is the height multiplied by the ratio.
        t.SetParent(null);
        t.localScale = new Vector3(value, value, value);
        t.SetParent(parent, worldPositionStays: true);
        Vector3 s = t.localScale;
        t.localScale = new Vector3(s.x, s.y * ratio, s.z);
    }

    public virtual void CambiarSubtitulosPosition(float value)
    {
        bool curved = pantallaL.GetComponent<Pantalla>()?.pantallaCurva == true;
        float depth = mode.Viewer && subtitleDepth is not null ? subtitleDepth.value : 0f;
        float height = value * SubtitleHolders.ViewScale(mode);
        SubtitleHolders.Place(subtitulosL, height, curved, cameraL.transform, pantallaL.transform, depth);
        SubtitleHolders.Place(subtitulosR, height, curved, cameraR.transform, pantallaR.transform, -depth);
        SubtitlePositionKey.Write(value);
        subtitlePositionText.text = Percent(value);
    }

    /// <summary>The depth slider's reach either way, in degrees each eye's subtitle picture turns.</summary>
    public const float SubtitleDepthLimit = 1f;

    public virtual void CambiarSubtitulosDepth(float value)
    {
        Keys.SubtitleDepth.Write(value);
        if (subtitleDepthText is not null) subtitleDepthText.text = DepthText(value);
        CambiarSubtitulosPosition(subtitlePosition.value);
    }

    /// <summary>"+0.4°", "0°", "-0.2°".</summary>
    static string DepthText(float value) => (value > 0.005f ? "+" : "") + Number(value, "0.0") + "°";

    /// <summary>Brightness, contrast and saturation; at their middle values the screens skip the colour pass.</summary>
    public virtual void SBC(float ignored)
    {
        brilloText.text = Percent(brillo.value);
        saturacionText.text = Number(saturacion.value * 50f, "0") + "%";
        contrasteText.text = Percent(contraste.value);
        bool neutral = saturacion.value == 0.5f && brillo.value == 0.5f && contraste.value == 0.5f && !cameraCardboard;
        foreach (GameObject screen in new[] { pantallaL, pantallaR })
        {
            if (screen.GetComponent<MeshRenderer>()?.sharedMaterial is not { } material) continue;
            if (neutral)
            {
                material.shader = Shader.Find("Cardboard/UnlitTexture")!;
                continue;
            }
            material.shader = Shader.Find("Unlit/HSBCImagenes")!;
            material.SetVector("_HSBC", new Vector4(0f, brillo.value, contraste.value, saturacion.value));
        }
    }
}
