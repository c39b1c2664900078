using System.Collections;
using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

// The lite player's panels (UILite, UIVRLite) follow the same steps as their models; where a
// step differs, it asks Lite and the difference is here or at that step.
public abstract partial class ControlPanel
{
    public const string LiteErrorText = "ERROR...\nTRY PLAYING IN FULL MODE";

    /// <summary>The panel drives the lite player: no tracks, subtitles or resolution, and an error that is not retried.</summary>
    protected virtual bool Lite => false;

    /// <summary>The lite player's error, waiting its second before it shows.</summary>
    protected Coroutine? pendingError;

    /// <summary>The rows the lite player has nothing for: the track buttons, the resolution slider, the subtitle page's button.</summary>
    protected void HideLiteRows()
    {
        audioTrackText.transform.parent?.gameObject.SetActive(false);
        subtitleTrackText.transform.parent?.gameObject.SetActive(false);
        Show(resolution, false);
        Show(subtitleConfig, false);
    }

    /// <summary>On a curved screen the eye cameras move apart, not the screens; switch view turns the sides over.</summary>
    protected void ApartEyes(float value)
    {
        float s = switchViewStatus ? -1f : 1f;
        cameraL.transform.position = s * value * cameraL.transform.right;
        cameraR.transform.position = -s * value * cameraR.transform.right;
    }

    protected void StartLiteError()
    {
        StopLiteError();
        pendingError = StartCoroutine(LiteError());
    }

    /// <summary>A ready within the error's second means the error is over: nothing shows.</summary>
    protected void StopLiteError()
    {
        if (pendingError is not null) StopCoroutine(pendingError);
        pendingError = null;
    }

    /// <summary>
    /// The file's name at once; a second later, if the player is still failing, the advice to use
    /// the full player, why this file failed and the way back, and play in place of pause.
    /// </summary>
    IEnumerator LiteError()
    {
        ShowFileName();
        yield return new WaitForSeconds(1f);
        pendingError = null;
        if (player?.InError != true) yield break;
        SetNotice(LiteFailureText(player.Failure, DisplayName(Keys.SelectedFile.Read())), shown: true);
        ShowPlaying(false);
    }

    /// <summary>The full mode's advice, then why this file will not play and the way back.</summary>
    public static string LiteFailureText(PlayFailure? failure, string fileName) =>
        failure is null ? LiteErrorText : $"{LiteErrorText}\nCannot play {fileName}: {failure.Reason}. Press Escape to go back.";
}
