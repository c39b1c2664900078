using System.Collections;
using Udoriz.App.Shell;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Playback;

public partial class QuibVLCAndroid
{
    /// <summary>
    /// The start sequence: waits for the plug-in to be idle, plays, waits for it to play, then
    /// gathers the audio tracks and raises ready. A file that fails to open (the plug-in says it
    /// ended) or never gets there in <see cref="startTimeoutSeconds"/> raises error instead, so
    /// the panel shows its error notice, and the scene starts again when the retry rule says so.
    /// </summary>
    public IEnumerator Empezar()
    {
        float since = Time.time;
        // Checked at the end of each frame from the first: the panels listen by then.
        while (true)
        {
            yield return new WaitForEndOfFrame();
            if (GetState() == PlayerState.Idle) break;
            if (GaveUp(since)) yield break;
        }
        Play();
        since = Time.time;
        while (GetState() != PlayerState.Playing)
        {
            if (GaveUp(since)) yield break;
            yield return null;
        }
        audioTracks = javaVLC!.GetAudioTracks();
        audioTracksIds = javaVLC.GetTracksIds();
        audioTracksDescription = javaVLC.GetTracksDescription();
        // The size is known by now: a plug-in that parses in the background had none at enable.
        if (QuibVLCAndroid.VideoRatio(width, height, Scenes.ViewingMode.Current) == 0f)
        {
            width = Call_GetVideoWidth();
            height = Call_GetVideoHeight();
            Resize();
        }
        ready = true;
        OnReady?.Invoke();
    }

    int GetState() => javaVLC?.GetState() ?? PlayerState.Idle;

    /// <summary>The plug-in's state now.</summary>
    public int State => GetState();

    /// <summary>True once the plug-in reported a failed open or the wait took too long; the error is raised once.</summary>
    bool GaveUp(float since)
    {
        bool ended = GetState() == PlayerState.Ended;
        if (!ended && Time.time - since < startTimeoutSeconds) return false;
        if (failed) return true;
        failed = true;
        string why = ended ? javaVLC?.FailureReason ?? "it cannot be opened" : $"it did not start in {startTimeoutSeconds:0} s";
        float? wait = PlayRetries.Current.Failed(network);
        failure = new PlayFailure(why, wait);
        Debug.LogWarning(wait is { } s
            ? $"Cannot play {path}: {why}; the scene starts again in {s:0} s"
            : $"Cannot play {path}: {why}; it is not tried again");
        OnError?.Invoke();
        StartCoroutine(Reload(wait));
        return true;
    }

    /// <summary>Unloads; the scene starts again after the wait, or the player stays unloaded without one.</summary>
    IEnumerator Reload(float? wait)
    {
        Unload();
        if (wait is not { } seconds) yield break;
        yield return new WaitForSeconds(seconds);
        PlayRetries.Current.Retrying(Keys.SelectedFile.Read());
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }
}
