using System.Collections;
using Udoriz.App.Presentation;
using Udoriz.App.Shell;
using Udoriz.App.Subtitles;
using Udoriz.Engine;
using Udoriz.Platform;
using Udoriz.Platform.Subtitles;

namespace Udoriz.App.Playback;

public partial class QuibVideoPlayer
{
    /// <summary>The start sequence: waits for the plug-in, retries the size, gathers tracks and subtitles, then raises ready.</summary>
    public IEnumerator Empezar()
    {
        if (shareListing is { } listing)
        {
            shareListing = null;
            while (!listing.IsCompleted) yield return null;
            if (!listing.IsCompletedSuccessfully)
            {
                FailPlayList(listing.Exception?.GetBaseException() ?? new IOException("the share listing was cancelled"));
                yield break;
            }
            (pathFiles, currentIndex) = PlayList.FromShare(path, listing.Result);
        }
        intentos = 0;
        yield return WaitForState(PlayerState.Idle);
        if (network) { ParseMediaNetwork(); buffering = true; }
        else ParseMedia();
        while (!IsParsed()) yield return null;

        Play();
        float volume = GetVolume();
        SetVolume(0f);
        width = Call_GetVideoWidth();
        height = Call_GetVideoHeight();

        yield return WaitForState(PlayerState.Playing);

        while (!(width >= 1 && GetDuration() >= 1))
        {
            if (network) ParseMediaNetwork();
            yield return new WaitForSeconds(0.25f);
            intentos++;
            width = Call_GetVideoWidth();
            height = Call_GetVideoHeight();
            if (intentos >= 3)
            {
                width = 800;
                height = 600;
                SetDefaultResolution();
            }
            if (GetState() == PlayerState.Ended || intentos >= 5)
            {
                StartCoroutine(Reload());
                yield return null;
                break;
            }
            if (error) break;
        }

        audioTracks = GetAudioTracks();
        if (CheckTracksIds())
        {
            audioTracksIds = GetTracksIds();
            audioTracksDescription = GetTracksDescription();
        }

        string selected = Keys.SelectedSubtitle.Read();
        if (selected.Length > 0)
        {
            subtitlePath = selected;
            LoadSubtitleFile(Keys.SelectedEncoding.Read());
        }
        else if (GetSubtitleTracks() is int tracks and >= 1)
        {
            subtitleTracks = tracks;
            subtitleTracksIds = GetSubtitleTracksIds();
            subtitleTracksDescription = GetSubtitleTracksDescription();
        }
        else if (path.Length >= 3)
        {
            subtitlePath = path[..^3] + "srt";
            // The sidecar is optional: the video never waits for it, its subtitles come when it does.
            if (network) StartCoroutine(DownloadSidecar());
            else if (RegularFile.Exists(subtitlePath))
            {
                SetSubtitleFile(subtitlePath);
                OfferSubtitleFile();
            }
            else
            {
                // A pipe or device of that name is passed over like a missing file, but said.
                if (File.Exists(subtitlePath)) Debug.Log($"The sidecar {subtitlePath} is not a regular file and is left out");
                subtitleTracks = 0;
            }
        }

        Resize();
        Render();
        SetSeekPosition(0);
        SetVolume(volume);
        ready = true;
        OnReadyFull?.Invoke();
        buffering = false;
        if (subtitlePath.Length > 0) subtitlesPlayer?.PlayString(SubtitlePlayer.Mode.Instant);
    }

    /// <summary>Waits a frame at a time for the plug-in's state; an ended input starts the reload each frame it is seen.</summary>
    IEnumerator WaitForState(int wanted)
    {
        // The state is read before the first yield, so a state already reached costs no frame.
        for (int state; (state = GetState()) != wanted;)
        {
            if (state == PlayerState.Ended) StartCoroutine(Reload());
            yield return null;
        }
    }

    /// <summary>The chosen SRT file, read in the character set the subtitle browser found for it.</summary>
    void LoadSubtitleFile(string encoding)
    {
        if (!SubtitleFileText.TryRead(subtitlePath, encoding, out string text))
        {
            // An empty path also keeps Empezar from starting the subtitle player at its end.
            subtitlePath = "";
            subtitleTracks = 0;
            return;
        }
        var parsed = new Subtitles.Subtitles(text);
        if (subtitlesPlayer is not null) subtitlesPlayer.parsedSubtitles = parsed;
        Debug.Log("Count:" + parsed.Count + " Duration:" + (parsed.Count > 0 ? parsed.Duration : 0f));
        OfferSubtitleFile();
    }

    /// <summary>
    /// A network video's sidecar, beside playback: streamed into the data folder, kept only when
    /// it arrived whole and within the size the subtitle reader takes, then offered; a panel that
    /// already showed the tracks hears of it.
    /// </summary>
    IEnumerator DownloadSidecar()
    {
        string file = Path.Combine(Application.persistentDataPath, "sub.srt");
        using WebRequest request = WebRequest.Get(subtitlePath);
        request.timeout = sidecarTimeoutSeconds;
        request.maxBytes = SubtitleFileReader.MaxBytes;
        request.saveTo = file;
        yield return request.SendWebRequest();
        if (request.result != WebRequestResult.Success)
        {
            Debug.Log(request.error);
            yield break;
        }
        SetSubtitleFile(file);
        OfferSubtitleFile();
        if (ready) OnSubtitlesOffered?.Invoke();
    }

    /// <summary>A subtitle file is offered as two entries, off and the file; they are no plug-in tracks.</summary>
    void OfferSubtitleFile()
    {
        subtitleTracks = 2;
        subtitleTracksDescription = new[] { "Disable", Path.GetFileName(subtitlePath) };
    }

    /// <summary>
    /// After a failure: tell the panel why, unload, and reload the whole scene after the wait
    /// the retry rule gives; with none, the player stays unloaded and the panel says why.
    /// </summary>
    public IEnumerator Reload()
    {
        // Every frame that still sees the failure starts another one: the first decides.
        if (error) yield break;
        error = true;
        string why = m_Video?.FailureReason ?? "it cannot be played";
        float? wait = PlayRetries.Current.Failed(network);
        failure = new PlayFailure(why, wait);
        Debug.LogWarning(wait is { } s
            ? $"Cannot play {path}: {why}; the scene starts again in {s:0} s"
            : $"Cannot play {path}: {why}; it is not tried again");
        OnErrorFull?.Invoke();
        Unload();
        ready = false;
        if (wait is not { } seconds)
        {
            StopAllCoroutines();
            yield break;
        }
        yield return new WaitForSeconds(seconds);
        PlayRetries.Current.Retrying(Keys.SelectedFile.Read());
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
        StopAllCoroutines();
    }

    /// <summary>Places the subtitle holders by the screen kind, then waits for the plug-in's subtitle pictures.</summary>
    public IEnumerator StartSubtitles()
    {
        foreach (GameObject screen in pantallas)
        {
            bool left = screen.CompareTag("PantallaL");
            GameObject? quad = left ? subTrackI : subTrackD;
            GameObject? holder = left ? subTextoI : subTextoD;
            if (screen.GetComponent<Pantalla>() is { pantallaCurva: true })
            {
                GameObject? eye = GameObject.FindWithTag(left ? "CamaraL" : "CamaraR");
                if (eye is null) continue;
                foreach (GameObject? o in new[] { quad, holder })
                {
                    if (o is null) continue;
                    // Rotation and position are overwritten next, so this flag decides only the
                    // scale: the quad keeps its world size, the text holder takes on the eye's
                    // scale.
                    o.transform.SetParent(eye.transform, worldPositionStays: ReferenceEquals(o, quad));
                    o.transform.localRotation = Quaternion.identity;
                    o.transform.localPosition = new Vector3(0f, 0f, 0.895f);
                }
            }
            else
            {
                holder?.transform.SetParent(screen.transform, worldPositionStays: false);
                quad?.transform.SetParent(screen.transform, worldPositionStays: true);
            }
        }
        // Hidden until the plug-in reports subtitle pictures, so no empty quad stands in front of
        // the video.
        subTrackI?.SetActive(false);
        subTrackD?.SetActive(false);
        subtitulos = subTrackI?.GetComponent<MeshRenderer>()?.sharedMaterial;
        ready = false;
        while (!SubtitlesReady()) yield return null;
        subTrackI?.SetActive(true);
        subTrackD?.SetActive(true);
    }
}
