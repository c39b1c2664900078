using System.Collections;
using Udoriz.Engine;
using Udoriz.Platform;

namespace Udoriz.App.Playback;

public partial class QuibVLCAndroid
{
    /// <summary>
    /// The start sequence: waits for the plug-in to be idle, plays, waits for it to play, then
    /// gathers the audio tracks and raises ready. A file that fails to open (the plug-in says it
    /// ended) or never gets there in <see cref="startTimeoutSeconds"/> raises error instead, so
    /// the panel shows its error notice, and the scene starts again 3 s later as the notice says.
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

    /// <summary>True once the plug-in reported a failed open or the wait took too long; the error is raised once.</summary>
    bool GaveUp(float since)
    {
        bool ended = GetState() == PlayerState.Ended;
        if (!ended && Time.time - since < startTimeoutSeconds) return false;
        if (failed) return true;
        failed = true;
        Debug.LogWarning($"Cannot play {path}: {(ended ? "it cannot be opened" : $"it did not start in {startTimeoutSeconds:0} s")}; the scene starts again in 3 s");
        OnError?.Invoke();
        StartCoroutine(Reload());
        return true;
    }

    IEnumerator Reload()
    {
        Unload();
        yield return new WaitForSeconds(3f);
        SceneManager.LoadScene(SceneManager.GetActiveScene().buildIndex);
    }
}
