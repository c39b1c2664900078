using Udoriz.Engine;

namespace Udoriz.App.Panels;

// The normal panels' reduced steps, shared by UINormal and UIVRNormal, which put them in place
// of the model's: no stored geometry, no viewport width, no vertical offset, no seek buttons,
// no rate, loop, file list or subtitle settings, four aspect presets without inversion.
public abstract partial class ControlPanel
{
    protected static readonly string[] NormalScales = { "1:1", "4:3", "16:9", "16:10" };

    /// <summary>The shared canvas's controls the normal panels do not have.</summary>
    protected void HideNormalUnused()
    {
        foreach (Component? c in new Component?[]
        {
            previousFile, nextFile, menos10s, mas10s, rateButton, fileName, distanceVertical, rectSize,
            distanceReset, lensDistortionReset, invertScale, loop, subtitleConfig,
        })
            Show(c, false);
        scaleList = (string[])NormalScales.Clone();
        // Factor 0 is the video's own, set at each ready.
        scaleNumbers = new[] { 1f, 0.75f, 0.5625f, 0.625f };
        currentScale = 0;
    }

    /// <summary>The SRT track's label canvases, kept their size by the aspect presets where they hang on flat screens.</summary>
    protected void NormalSubtitleObjects()
    {
        trackSubtitles = false;
        if (pantallaCurva) return;
        subtitulosL = GameObject.Find("SubtitulosI/CSI");
        subtitulosR = GameObject.Find("SubtitulosD/CSD");
        if (subtitulosL is not null) subtitulosLocalScale = subtitulosL.transform.lossyScale;
    }

    /// <summary>The slider table of the normal panels: nothing read from or written to the stored preferences; only the field of view applies at once.</summary>
    protected void NormalSliders()
    {
        SetRange(distance, -0.14f, 0.14f, 0f);
        // Nothing moves at 0; the value pill shows it all the same.
        distanceText.text = DistancePercent(0f);
        SetRange(lensCorrection, -0.5f, 0.5f, 0f);
        SetRange(fov, 30f, 140f, 80f);
        CambiarFOV(fov.value);
        SetRange(volumen, 0f, 1f, volumen.value);
        SetRange(resolution, 0.1f, 1f, 1f);
    }

    protected void NormalListeners()
    {
        fov.onValueChanged.AddListener(CambiarFOV);
        lensCorrection.onValueChanged.AddListener(CambiarLensCorrection);
        distance.onValueChanged.AddListener(CambiarDistancia);
        posicion.onValueChanged.AddListener(CambiarPosicion);
        volumen.onValueChanged.AddListener(CambiarVolumen);
        resolution.onValueChanged.AddListener(CambiarResolucion);
        AttachButtons();
    }

    protected IEnumerable<Button?> NormalButtons() => new[] { switchView, reset, play, pause, settings, settingsOk, audioTrack, subtitleTrack, scale, fullScreen };

    protected void NormalFov(float value)
    {
        cameraL.fieldOfView = value;
        cameraR.fieldOfView = value;
        fovText.text = Default(value);
    }

    /// <summary>The strength only: the effect stays on or off as the scene set it.</summary>
    protected void NormalLensCorrection(float value)
    {
        SetLensStrength(value);
        lensCorrectionText.text = Number(value * 10f, "0.0");
    }

    /// <summary>Flat screens move apart along their right vectors from their base places; on a curved screen the eye cameras do.</summary>
    protected void NormalDistance(float value)
    {
        if (!pantallaCurva)
        {
            Transform l = pantallaL.transform, r = pantallaR.transform;
            l.localPosition = pantallaLPos + value * l.right;
            r.localPosition = pantallaRPos - value * r.right;
        }
        else
        {
            float s = switchViewStatus ? -value : value;
            cameraL.transform.position = s * cameraL.transform.right;
            cameraR.transform.position = -s * cameraR.transform.right;
        }
        distanceText.text = DistancePercent(value);
    }

    /// <summary>The image settings on both screens' materials, whose shader the screens chose at start.</summary>
    protected void NormalSBC()
    {
        foreach (GameObject screen in new[] { pantallaL, pantallaR })
            screen.GetComponent<MeshRenderer>()?.sharedMaterial?.SetVector("_HSBC", new Vector4(0f, brillo.value, contraste.value, saturacion.value));
        brilloText.text = Percent(brillo.value);
        saturacionText.text = Number(saturacion.value * 50f, "0") + "%";
        contrasteText.text = Percent(contraste.value);
    }

    /// <summary>
    /// Each ready: the position's range, the volume, the audio-track button (hidden without
    /// tracks, never shown again here), the notice hidden, the video's own aspect as preset 0.
    /// </summary>
    protected void NormalReady()
    {
        if (player is null) return;
        posicion.maxValue = player.GetDuration();
        float before = volumen.value;
        volumen.value = player.GetVolume();
        if (volumen.value == before) CambiarVolumen(volumen.value);
        if (player.audioTracks <= 0) Show(audioTrack, false);
        else ShowAudioTrackTexts();
        if (player.subtitleTracks <= 0) Show(subtitleTrack, false);
        else ShowSubtitleTrackTexts();
        SetNotice(BufferingText, shown: false);
        errorShown = false;
        resolution.value = 1f;
        scaleNumbers[0] = pantallaCurva ? 1f : VideoRatio();
    }

    /// <summary>The error notice; the per-frame buffering notice leaves it up.</summary>
    protected void NormalError() => ShowFailure();

    /// <summary>The next of the four presets, applied; the first press after a ready shows "4:3".</summary>
    protected void NormalNextScale()
    {
        currentScale = currentScale + 1 >= scaleList.Length ? 0 : currentScale + 1;
        scaleText.text = scaleList[currentScale];
        ApplyScale(inverted: false);
    }

    /// <summary>The normal panels' buttons; the subtitle-track button has no action.</summary>
    protected void NormalClick(GameObject go)
    {
        if (Is(go, settings))
        {
            Show(settings, false);
            panelAjustes.SetActive(true);
            NormalSettingsOpened();
        }
        else if (Is(go, settingsOk))
        {
            Show(settings, true);
            panelAjustes.SetActive(false);
            NormalSettingsClosed();
        }
        else if (Is(go, pause) || Is(go, play) || Is(go, switchView) || Is(go, reset) || Is(go, audioTrack) || Is(go, fullScreen)) ModelClick(go);
        else if (Is(go, scale)) NextScale();
    }

    /// <summary>How the main page goes while the normal panel's settings page is up, and comes back.</summary>
    protected virtual void NormalSettingsOpened() { }

    protected virtual void NormalSettingsClosed() { }
}
