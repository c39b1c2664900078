using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

// The one dispatcher every button calls, and the actions it runs.
public abstract partial class ControlPanel
{
    /// <summary>Carries out the action of the button <paramref name="go"/>; a panel overrides the buttons it treats otherwise.</summary>
    public virtual void Click(GameObject go)
    {
        if (cameraCardboard && PhotoClick(go)) return;
        ModelClick(go);
    }

    /// <summary>The model panel's action for each button.</summary>
    protected void ModelClick(GameObject go)
    {
        if (Is(go, pause))
        {
            player?.Pause();
            ShowPlaying(false);
        }
        else if (Is(go, play))
        {
            player?.Play();
            ShowPlaying(true);
        }
        else if (Is(go, settings)) OpenSettings();
        else if (Is(go, settingsOk)) CloseSettings();
        else if (Is(go, switchView)) SwitchView();
        else if (Is(go, reset)) StartCoroutine(ResetCountdown());
        else if (Is(go, audioTrack)) NextAudioTrack();
        else if (Is(go, subtitleTrack)) NextSubtitleTrack();
        else if (Is(go, scale)) NextScale();
        else if (Is(go, invertScale)) InvertScale();
        else if (Is(go, previousFile))
        {
            player?.PreviousFile();
            ShowPlaying(true);
        }
        else if (Is(go, nextFile))
        {
            player?.NextFile();
            ShowPlaying(true);
        }
        else if (Is(go, loop)) NextLoopMode();
        else if (Is(go, subtitleConfig)) OpenSubtitlePage();
        else if (Is(go, subtitleConfigOk))
        {
            panelSubtitulos.SetActive(false);
            panelAjustes.SetActive(true);
        }
        else if (Is(go, distanceReset)) distance.value = 0f;
        else if (Is(go, distanceVerticalReset)) distanceVertical.value = 0f;
        else if (Is(go, lensDistortionReset)) lensCorrection.value = 0f;
        else if (Is(go, rectSizeReset)) rectSize.value = 0.5f;
        else if (Is(go, mas10s)) Forward10s();
        else if (Is(go, menos10s)) Back10s();
        else if (Is(go, rateButton)) ApplyRate(currentRate + 1 > rates.Length - 1 ? 0 : currentRate + 1);
        else if (Is(go, resumeNotice)) ResumeHere();
        else if (Is(go, fullScreen)) Screen.fullScreen = !Screen.fullScreen;
    }

    protected static bool Is(GameObject go, Component? button) => button is not null && go == button.gameObject;

    /// <summary>While playing the pause button shows, else the play button.</summary>
    protected void ShowPlaying(bool playing) => ShowPlaying(play?.gameObject, pause?.gameObject, playing);

    /// <summary>
    /// While paused the play button lies over pause, which stays up (the +10 s, rate and next
    /// buttons hang under it and must not go with it) and only stops taking presses.
    /// </summary>
    public static void ShowPlaying(GameObject? play, GameObject? pause, bool playing)
    {
        play?.SetActive(!playing);
        if (pause?.GetComponent<Button>() is { } button) button.interactable = playing;
    }

    /// <summary>The settings page takes the main page's place.</summary>
    protected virtual void OpenSettings()
    {
        HideMainPage();
        Show(settings, false);
        panelAjustes.SetActive(true);
    }

    protected virtual void CloseSettings()
    {
        Show(settings, true);
        panelAjustes.SetActive(false);
        ShowMainPage();
    }

    /// <summary>The subtitle page opens from the settings page, in its place.</summary>
    protected virtual void OpenSubtitlePage()
    {
        panelSubtitulos.SetActive(true);
        panelAjustes.SetActive(false);
    }

    /// <summary>How the main page goes while another page is up, and comes back.</summary>
    protected abstract void HideMainPage();
    protected abstract void ShowMainPage();

    /// <summary>Swaps the eyes' pictures: each eye camera draws the layer the other one draws otherwise.</summary>
    protected void SwitchView()
    {
        switchViewStatus = !switchViewStatus;
        if (NamedText(PanelNames.SwitchViewStatus) is { } status) status.text = switchViewStatus ? "ON" : "OFF";
        cameraL.cullingMask = switchViewStatus ? SceneLayers.RightEyeMask : SceneLayers.LeftEyeMask;
        cameraR.cullingMask = switchViewStatus ? SceneLayers.LeftEyeMask : SceneLayers.RightEyeMask;
    }

    protected virtual void NextAudioTrack()
    {
        if (player is null) return;
        currentAudioTrack++;
        if (currentAudioTrack >= player.audioTracks) currentAudioTrack = 0;
        // Ids and descriptions come from separate plug-in calls: a short list is not read past its end.
        if (currentAudioTrack < player.audioTracksIds.Length) player.SetAudioTrack(player.audioTracksIds[currentAudioTrack]);
        ShowAudioTrackTexts();
    }

    protected virtual void NextSubtitleTrack()
    {
        if (player is null) return;
        currentSubtitleTrack++;
        bool on = currentSubtitleTrack < player.subtitleTracks;
        if (!on) currentSubtitleTrack = 0;
        // A subtitle file's two entries are not plug-in tracks and have no ids.
        if (currentSubtitleTrack < player.subtitleTracksIds.Length) player.SetSubtitleTrack(player.subtitleTracksIds[currentSubtitleTrack]);
        ShowSubtitleTrackTexts();
        if (!on)
        {
            subtitulosL?.SetActive(false);
            subtitulosR?.SetActive(false);
        }
        else if (player.SubtitlesReady())
        {
            subtitulosL?.SetActive(true);
            subtitulosR?.SetActive(true);
        }
    }

    protected void ShowAudioTrackTexts()
    {
        audioTrackText.text = currentAudioTrack.ToString(Invariant);
        audioTrackDescription.text = Entry(player?.audioTracksDescription, currentAudioTrack);
    }

    protected void ShowSubtitleTrackTexts()
    {
        subtitleTrackText.text = currentSubtitleTrack.ToString(Invariant);
        subtitleTrackDescription.text = Entry(player?.subtitleTracksDescription, currentSubtitleTrack);
    }

    static string Entry(string[]? list, int index) => list is not null && index >= 0 && index < list.Length ? list[index] ?? "" : "";

    protected void NextLoopMode()
    {
        if (player is null) return;
        player.loopMode = player.loopMode + 1 >= 3 ? 0 : player.loopMode + 1;
        Keys.LoopMode.Write(player.loopMode);
        loopText.text = LoopText(player.loopMode);
    }

    protected virtual void Forward10s()
    {
        if (player is null) return;
        // With less than ten seconds left the step goes to the end (what follows is the loop
        // mode's); without a known length there is no end to step toward.
        if (player.SeekEnd <= 0) return;
        steppedToEnd = player.m_iCurrentSeekPosition + 10_000 >= player.SeekEnd;
        int p = Math.Min(player.m_iCurrentSeekPosition + 10_000, player.SeekEnd);
        player.m_iCurrentSeekPosition = p;
        player.SetSeekPosition(p);
    }

    /// <summary>No lower bound here: the player takes a position at or below 0 as the start.</summary>
    protected virtual void Back10s()
    {
        if (player is null) return;
        int p = player.m_iCurrentSeekPosition - 10_000;
        player.m_iCurrentSeekPosition = p;
        player.SetSeekPosition(p);
    }

    /// <summary>Plays at the rate of that index, then steps back 300 ms.</summary>
    protected void ApplyRate(int index)
    {
        currentRate = index;
        player?.SetRate(rates[currentRate]);
        if (player is not null)
        {
            int p = player.m_iCurrentSeekPosition - 300;
            player.m_iCurrentSeekPosition = p;
            player.SetSeekPosition(p);
        }
        rateButtonText.text = "x" + Default(rates[currentRate]);
    }

    // Aspect presets: each sets every screen's height from its width, so repeated clicks never accumulate.

    protected virtual void NextScale()
    {
        currentScale = currentScale + 1 >= scaleList.Length ? 0 : currentScale + 1;
        scaleText.text = scaleList[currentScale];
        ApplyScale(invertedScale);
    }

    protected virtual void InvertScale()
    {
        if (!Lite && currentScale >= scaleList.Length) currentScale = 0;
        ApplyScale(!invertedScale);
        invertedScale = !invertedScale;
        invertScaleText.text = invertedScale ? "ON" : "OFF";
    }

    protected virtual void ApplyScale(bool inverted)
    {
        if (player is null) return;
        float factor = scaleNumbers[currentScale];
        foreach (GameObject screen in player.pantallas)
        {
            Vector3 s = screen.transform.localScale;
            screen.transform.localScale = new Vector3(s.x, inverted ? s.x / factor : s.x * factor, s.z);
            // Subtitles are children of the screen: undo its scale so they keep their own size.
            Vector3 scaled = screen.transform.localScale;
            Vector3 kept = new(subtitulosLocalScale.x / scaled.x, subtitulosLocalScale.y / scaled.y, subtitulosLocalScale.z / scaled.z);
            if (subtitulosL is not null) subtitulosL.transform.localScale = kept;
            if (subtitulosR is not null) subtitulosR.transform.localScale = kept;
        }
    }

    /// <summary>The presets' factors for a video of height-to-width ratio <paramref name="r"/>; curved screens list "NO" first.</summary>
    protected virtual void FillScales(float r)
    {
        float[] flat = { r, 0.75f, 0.5625f, 0.625f, 1f / 1.43f, 1f / 2.35f, 1f / 2.39f, 1f };
        if (!pantallaCurva)
        {
            scaleNumbers = flat;
            return;
        }
        scaleList = new[] { "NO", "1:1", "4:3", "16:9", "16:10", "1.43:1", "2.35:1", "2.39:1" };
        scaleNumbers = new[] { 1f, r, 0.75f, 0.5625f, 0.625f, 1f / 1.43f, 1f / 2.35f, 1f / 2.39f };
    }
}
