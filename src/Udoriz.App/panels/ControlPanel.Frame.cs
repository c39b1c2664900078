using System.Collections;
using Udoriz.App.Playback;
using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

// What happens at each ready and error of the player, the view reset, and the per-frame step.
public abstract partial class ControlPanel
{
    public const string BufferingText = "BUFFERING...";
    public const string ErrorText = "ERROR...\nRETRYING IN 3 SECS";

    /// <summary>The error notice for a failure: the retry's wait, or why the file will not play and the way back.</summary>
    public static string FailureText(PlayFailure? failure, string fileName) => failure switch
    {
        null or { RetryIn: PlayRetries.FirstWait } => ErrorText,
        { RetryIn: float wait } => string.Format(Invariant, "ERROR...\nRETRYING IN {0:0} SECS", wait),
        _ => $"Cannot play {fileName}: {failure.Reason}.\nPress Escape to go back.",
    };

    /// <summary>Each time the player has opened a file: the per-file settings start afresh, the rest carries over.</summary>
    public virtual void VideoReady()
    {
        if (player is null) return;
        if (Lite) StopLiteError();
        ApplyResolutionAtReady();
        posicion.maxValue = player.GetDuration();
        float before = volumen.value;
        volumen.value = player.GetVolume();
        // The handler runs on a change only; the text must show this file's volume all the same.
        if (volumen.value == before) CambiarVolumen(volumen.value);
        mutedVolume = null;
        RecallFile();
        ShowTracks();
        SetNotice(BufferingText, shown: false);
        errorShown = false;
        resolution.value = 1f;
        FillScales(VideoRatio());
        currentScale = 100;
        invertedScale = false;
        invertScaleText.text = "OFF";
        NextScale();
        scaleText.text = scaleList[currentScale];
        ShowFileName();
        ReapplySubtitles();
        ReadPanelMode();
        currentRate = 1;
        player.SetRate(1f);
        rateButtonText.text = "x1";
    }

    /// <summary>The resolution slider's value applied again for the new file.</summary>
    protected virtual void ApplyResolutionAtReady()
    {
        if (!Lite) CambiarResolucion(resolution.value);
    }

    public virtual void VideoError()
    {
        if (Lite)
        {
            StartLiteError();
            return;
        }
        ShowFailure();
        ShowFileName();
    }

    /// <summary>
    /// The error notice, up until the next ready (the buffering state does not take it down), and
    /// the play button in place of pause: nothing plays.
    /// </summary>
    protected void ShowFailure()
    {
        SetNotice(FailureText(player?.Failure, DisplayName(Keys.SelectedFile.Read())), shown: true);
        errorShown = true;
        ShowPlaying(false);
    }

    /// <summary>The track buttons show the kept track indexes, brought within this file's lists.</summary>
    protected virtual void ShowTracks()
    {
        if (player is null || Lite) return;
        bool audio = player.audioTracks > 0;
        Show(audioTrack, audio);
        if (audio)
        {
            // A kept index may lie past a file with fewer tracks.
            currentAudioTrack = Math.Min(currentAudioTrack, player.audioTracks - 1);
            ShowAudioTrackTexts();
        }
        bool subtitles = player.subtitleTracks > 0;
        Show(subtitleTrack, subtitles);
        Show(subtitleConfig, subtitles);
        if (subtitles)
        {
            currentSubtitleTrack = Math.Min(currentSubtitleTrack, player.subtitleTracks - 1);
            ShowSubtitleTrackTexts();
            // The kept entry is the one shown: after "Disable" the next file starts without subtitles too.
            if (currentSubtitleTrack < player.subtitleTracksIds.Length) player.SetSubtitleTrack(player.subtitleTracksIds[currentSubtitleTrack]);
        }
    }

    protected virtual void ReapplySubtitles()
    {
        if (Lite) return;
        CambiarSubtitulosSize(subtitleSize.value);
        CambiarSubtitulosPosition(subtitlePosition.value);
    }

    /// <summary>The panel mode, for a panel that has one.</summary>
    protected virtual void ReadPanelMode() { }

    protected void SetNotice(string text, bool shown)
    {
        Text? first = null;
        foreach (Text t in buffering.GetComponentsInChildren<Text>(includeInactive: true))
        {
            t.text = text;
            first ??= t;
        }
        if (first is not null && buffering.transform is RectTransform pill) FitNotice(pill, first);
        buffering.SetActive(shown);
    }

    /// <summary>The notice's box grows with its text, up to a width that stays inside an eye's view.</summary>
    static void FitNotice(RectTransform pill, Text text)
    {
        const float MinWidth = 260f, MaxWidth = 440f, MinHeight = 50f, Padding = 24f;
        float width = Math.Clamp(text.preferredWidth + Padding + 4f, MinWidth, MaxWidth);
        pill.sizeDelta = new Vector2(width, pill.sizeDelta.y);
        pill.sizeDelta = new Vector2(width, Math.Max(MinHeight, text.preferredHeight + Padding));
    }

    /// <summary>
    /// The video's height-to-width ratio; in side-by-side or top-bottom scenes each eye has half
    /// the frame. An unknown size (a file that failed to open) counts as square rather than
    /// giving the screens an infinite height.
    /// </summary>
    protected virtual float VideoRatio()
    {
        if (player is null) return 1f;
        float h = player.VideoHeight(), w = player.VideoWidth();
        if (mode.Horizontal) h /= 2f;
        if (mode.Vertical) w /= 2f;
        return w >= 1f && h >= 1f ? h / w : 1f;
    }

    /// <summary>The file's name on the panel and in the window's title.</summary>
    protected void ShowFileName()
    {
        fileName.text = DisplayName(Keys.SelectedFile.Read());
        Screen.title = WindowTitle.Of(fileName.text);
    }

    /// <summary>
    /// The last part of the location. Network addresses are escaped URIs; local paths are stored
    /// as they are, so a name holding "%" is shown as it is.
    /// </summary>
    static readonly char[] Separators = { '/', '\\' };

    public static string DisplayName(string location)
    {
        int slash = location.LastIndexOfAny(Separators);
        string name = slash < 0 ? location : location[(slash + 1)..];
        return MediaLocation.IsNetwork(location) ? Uri.UnescapeDataString(name) : name;
    }

    // The view reset: screens and panel face the way the head looks now.

    public IEnumerator ResetCountdown()
    {
        resetCounter.SetActive(true);
        Text? counter = resetCounter.GetComponentInChildren<Text>(includeInactive: true);
        float t = 5f;
        while (t > 0f)
        {
            t -= Time.deltaTime;
            // The last frame may take it a hair below zero: the counter stops at "0".
            if (counter is not null) counter.text = string.Format(Invariant, "{0:0}", Math.Max(t, 0f));
            yield return new WaitForEndOfFrame();
        }
        resetCounter.SetActive(false);
        Reset();
    }

    public IEnumerator ResetOrientation()
    {
        yield return new WaitForSeconds(0.2f);
        Reset();
    }

    public virtual void Reset()
    {
        Transform headL = cameraL.transform.parent ?? cameraL.transform;
        Transform headR = cameraR.transform.parent ?? cameraR.transform;
        pantallaL.transform.rotation = headL.rotation;
        pantallaR.transform.rotation = headR.rotation;
        PlaceAtReset(headL);
        if (cameraCardboard)
        {
            ResetPhotoScreens(headL, headR);
            CambiarDistancia(distance.value);
            CambiarDistanciaVertical(distanceVertical.value);
            return;
        }
        if (pantallaCurva)
        {
            Vector3 l = cameraL.transform.localPosition, r = cameraR.transform.localPosition;
            pantallaL.transform.position = new Vector3(l.x - distance.value, l.y, l.z);
            pantallaR.transform.position = new Vector3(r.x - distance.value, r.y, r.z);
            if (mode.TurnedHalves)
            {
                pantallaL.transform.Rotate(0f, 90f, 0f);
                pantallaR.transform.Rotate(0f, 270f, 0f);
            }
        }
        else
        {
            pantallaL.transform.position = headL.forward * PlaybackScene.ScreenDistance;
            pantallaR.transform.position = headR.forward * PlaybackScene.ScreenDistance;
            pantallaLPos = pantallaL.transform.localPosition;
            pantallaRPos = pantallaR.transform.localPosition;
        }
        if (!ReappliesDistanceAtReset) return;
        CambiarDistancia(distance.value);
        CambiarDistanciaVertical(distanceVertical.value);
    }

    /// <summary>Whether the view reset ends by moving the eyes or screens apart again by the sliders.</summary>
    protected virtual bool ReappliesDistanceAtReset => true;

    /// <summary>What else faces the head at a reset (the viewer panel itself, the flat panel's subtitles).</summary>
    protected abstract void PlaceAtReset(Transform head);

    // Every frame.

    protected override void Update()
    {
        if (!initialised) return;
        if (Screen.orientation != currentOrientation)
        {
            currentOrientation = Screen.orientation;
            OrientationChanged();
        }
        FollowGaze();
        ShowTimes();
        if (!touchPosicion) posicion.value = tiempoActual;
        HandlePointer();
        // The photo viewer itself goes back from the photo scene.
        if (Input.GetKeyUp(KeyCode.Escape) && !cameraCardboard) Back();
        if (cameraCardboard) ShowSound();
        DesktopKeys();
        message.Follow(player?.Paused ?? false);
        KeepFile();
    }

    protected virtual bool ReactsToOrientation => true;

    /// <summary>The screen turned to the other side: the view re-centres shortly after.</summary>
    protected virtual void OrientationChanged()
    {
        if (ReactsToOrientation) StartCoroutine(ResetOrientation());
    }

    /// <summary>Whether the user is on the position slider, for a panel used by gaze.</summary>
    protected virtual void FollowGaze() { }

    /// <summary>The error notice is up and stays until the next ready: the buffering state does not take it down.</summary>
    protected bool errorShown;

    /// <summary>Whether the time texts and the buffering notice wait for the player to be ready.</summary>
    protected virtual bool TimesWaitForReady => true;

    protected virtual void ShowTimes()
    {
        if (player is null || (TimesWaitForReady && !player.ready)) return;
        tiempoActual = player.m_iCurrentSeekPosition;
        int left = player.GetDuration() - tiempoActual;
        // The texts change once a second: they are made again only then.
        if (tiempoActual / 1000 != shownSecond || left / 1000 != shownLeftSecond)
        {
            shownSecond = tiempoActual / 1000;
            shownLeftSecond = left / 1000;
            timeCurrent.text = Clock(TimeSpan.FromMilliseconds(tiempoActual));
            timeLeft.text = "-" + Clock(TimeSpan.FromMilliseconds(left));
        }
        if (!Lite && !errorShown) buffering.SetActive(player.buffering);
    }

    int shownSecond = -1, shownLeftSecond = -1;

    protected virtual void HandlePointer()
    {
        if (!Input.GetMouseButtonUp(0)) return;
        controles.alpha = 1f;
        touchPosicion = false;
    }

    /// <summary>Back leaves playback for the mode screen; the video is released first.</summary>
    protected virtual void Back()
    {
        StoreFile();
        player?.Unload();
        SceneManager.LoadScene("SelectMode");
    }
}
