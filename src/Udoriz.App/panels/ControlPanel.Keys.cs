using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Panels;

// The keys desktop players use. Each acts through the panel's own controls, as a click on the
// button or a move of the slider would, and only on a control the panel shows in this scene
// (its page may be closed or faded); what it changed shows over the picture for a second, the
// panel up or not. "S" stays free for the screenshot key.
public abstract partial class ControlPanel
{
    public const float VolumeStep = 0.05f;
    /// <summary>Two presses on the picture this close together are a double click.</summary>
    public const float DoubleClickSeconds = 0.4f;

    /// <summary>The volume before the mute key, while muted by it.</summary>
    float? mutedVolume;
    float lastPictureClick = float.NegativeInfinity;

    protected virtual void DesktopKeys()
    {
        if (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl))
        {
            if (Input.GetKeyDown(KeyCode.R)) TurnScreen();
            return;
        }
        if (Input.GetKeyDown(KeyCode.Space))
        {
            if (Shown(play)) Press(play);
            else Press(pause);
        }
        if (Input.GetKeyDown(KeyCode.LeftArrow) && Press(menos10s)) SaySeek("-10 s");
        if (Input.GetKeyDown(KeyCode.RightArrow) && Press(mas10s)) SaySeek(steppedToEnd ? "End" : "+10 s");
        if (Input.GetKeyDown(KeyCode.UpArrow) && Nudge(volumen, VolumeStep)) SayVolume();
        if (Input.GetKeyDown(KeyCode.DownArrow) && Nudge(volumen, -VolumeStep)) SayVolume();
        if (Input.GetKeyDown(KeyCode.LeftBracket) && StepRate(-1)) message.Say(rateButtonText.text);
        if (Input.GetKeyDown(KeyCode.RightBracket) && StepRate(1)) message.Say(rateButtonText.text);
        if (Input.GetKeyDown(KeyCode.M) && Mute()) SayVolume();
        if (Input.GetKeyDown(KeyCode.N) && Press(nextFile)) SayFile("Next");
        if (Input.GetKeyDown(KeyCode.P) && Press(previousFile)) SayFile("Previous");
        if (Input.GetKeyDown(KeyCode.R)) Press(reset);
        if (Input.GetKeyDown(KeyCode.V) && Press(projection) && projectionStatus is not null) message.Say(projectionStatus.text.Replace('\n', ' '));
        if (Input.GetKeyDown(KeyCode.T) && Press(rotateScreen) && rotateScreenStatus is not null) message.Say("Turn " + rotateScreenStatus.text);
        PictureMouse();
    }

    /// <summary>Over the picture (not over a control) the wheel turns the volume and a double click toggles full screen.</summary>
    void PictureMouse()
    {
        if (EventSystem.current?.IsPointerOverGameObject() == true) return;
        float wheel = Input.mouseScrollDelta;
        if (wheel != 0f && Nudge(volumen, MathF.Sign(wheel) * VolumeStep)) SayVolume();
        // With the gaze in charge the mouse button is the viewer's button, not a click on the window.
        if (!Input.GetMouseButtonDown(0) || EventSystem.current?.GetComponent<GazeInputModule>() is { enabled: true }) return;
        if (Time.unscaledTime - lastPictureClick <= DoubleClickSeconds)
        {
            lastPictureClick = float.NegativeInfinity;
            Screen.fullScreen = !Screen.fullScreen;
        }
        else lastPictureClick = Time.unscaledTime;
    }

    /// <summary>The last +10 s step went to the end rather than ten seconds on.</summary>
    bool steppedToEnd;

    bool Press(Button? button)
    {
        if (!Shown(button)) return false;
        Click(button!.gameObject);
        return true;
    }

    static bool Nudge(Slider slider, float step)
    {
        if (!Shown(slider)) return false;
        slider.value += step;
        return true;
    }

    /// <summary>Through the rate list without wrapping: holding "]" never drops to half speed.</summary>
    bool StepRate(int step)
    {
        int next = currentRate + step;
        if (!Shown(rateButton) || next < 0 || next >= rates.Length) return false;
        ApplyRate(next);
        return true;
    }

    /// <summary>The volume slider to 0, and back to where it was.</summary>
    bool Mute()
    {
        if (!Shown(volumen)) return false;
        if (volumen.value > 0f)
        {
            mutedVolume = volumen.value;
            volumen.value = 0f;
        }
        else if (mutedVolume is { } before)
        {
            mutedVolume = null;
            volumen.value = before;
        }
        return true;
    }

    void SaySeek(string step)
    {
        if (player is null) return;
        message.Say(SeekText(step, player.m_iCurrentSeekPosition, player.GetDuration()));
    }

    void SayVolume() => message.Say(VolumeText(volumen.value, mutedVolume is not null));

    void SayFile(string which) => message.Say($"{which} · {DisplayName(Keys.SelectedFile.Read())}");

    /// <summary>"+10 s · 00:14 / 01:00": the step, then where it landed of how long; hours only when the file has them.</summary>
    public static string SeekText(string step, int positionMs, int durationMs)
    {
        bool hours = durationMs >= 3_600_000;
        return $"{step} · {Short(positionMs, hours)} / {Short(durationMs, hours)}";
    }

    /// <summary>"Volume 95 %", or "Muted" at nothing after the mute key.</summary>
    public static string VolumeText(float volume, bool muted) =>
        muted && volume <= 0f ? "Muted" : "Volume " + Mathf.RoundToInt(volume * 100f).ToString(Invariant) + " %";

    static string Short(int ms, bool hours)
    {
        var t = TimeSpan.FromMilliseconds(Math.Max(0, ms));
        return hours
            ? string.Format(Invariant, "{0}:{1:D2}:{2:D2}", (int)t.TotalHours, t.Minutes, t.Seconds)
            : string.Format(Invariant, "{0:D2}:{1:D2}", (int)t.TotalMinutes, t.Seconds);
    }

    /// <summary>What turning the phone to the other landscape side does: the view re-centres.</summary>
    static void TurnScreen() =>
        Screen.orientation = Screen.orientation == ScreenOrientation.LandscapeLeft ? ScreenOrientation.LandscapeRight : ScreenOrientation.LandscapeLeft;
}
