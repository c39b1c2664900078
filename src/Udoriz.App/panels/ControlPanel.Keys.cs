using Udoriz.Engine;

namespace Udoriz.App.Panels;

// The keys desktop players use. Each acts through the panel's own controls, as a click on the
// button or a move of the slider would, and only on a control the panel shows in this scene
// (its page may be closed or faded). "S" stays free for the screenshot key.
public abstract partial class ControlPanel
{
    public const float VolumeStep = 0.05f;

    /// <summary>The volume before the mute key, while muted by it.</summary>
    float? mutedVolume;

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
        if (Input.GetKeyDown(KeyCode.LeftArrow)) Press(menos10s);
        if (Input.GetKeyDown(KeyCode.RightArrow)) Press(mas10s);
        if (Input.GetKeyDown(KeyCode.UpArrow)) Nudge(volumen, VolumeStep);
        if (Input.GetKeyDown(KeyCode.DownArrow)) Nudge(volumen, -VolumeStep);
        if (Input.GetKeyDown(KeyCode.LeftBracket)) StepRate(-1);
        if (Input.GetKeyDown(KeyCode.RightBracket)) StepRate(1);
        if (Input.GetKeyDown(KeyCode.M)) Mute();
        if (Input.GetKeyDown(KeyCode.N)) Press(nextFile);
        if (Input.GetKeyDown(KeyCode.P)) Press(previousFile);
        if (Input.GetKeyDown(KeyCode.R)) Press(reset);
        if (Input.GetKeyDown(KeyCode.V)) Press(projection);
        if (Input.GetKeyDown(KeyCode.T)) Press(rotateScreen);
    }

    void Press(Button? button)
    {
        if (Shown(button)) Click(button!.gameObject);
    }

    static void Nudge(Slider slider, float step)
    {
        if (Shown(slider)) slider.value += step;
    }

    /// <summary>Through the rate list without wrapping: holding "]" never drops to half speed.</summary>
    void StepRate(int step)
    {
        int next = currentRate + step;
        if (!Shown(rateButton) || next < 0 || next >= rates.Length) return;
        ApplyRate(next);
    }

    /// <summary>The volume slider to 0, and back to where it was.</summary>
    void Mute()
    {
        if (!Shown(volumen)) return;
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
    }

    /// <summary>What turning the phone to the other landscape side does: the view re-centres.</summary>
    static void TurnScreen() =>
        Screen.orientation = Screen.orientation == ScreenOrientation.LandscapeLeft ? ScreenOrientation.LandscapeRight : ScreenOrientation.LandscapeLeft;
}
