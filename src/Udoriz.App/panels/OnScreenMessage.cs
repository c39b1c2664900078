using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>
/// A short line over the picture naming what a key changed ("+10 s · 00:14 / 01:00", "Volume
/// 95 %"), held for a second and faded out, whether the panel shows or not. While the player is
/// paused it gives way to a mark that stays ("Paused", with the pause sign) until play goes on.
/// </summary>
public sealed class OnScreenMessage : Behaviour
{
    public const float HoldSeconds = 1f, FadeSeconds = 0.3f;
    public const string PausedText = "Paused";
    const float MinWidth = 120f, Padding = 32f, IconRoom = 30f;

    public CanvasGroup? group;
    public Text? text;
    public Image? pauseIcon;
    bool paused;

    string? said;
    float saidAt = float.NegativeInfinity;
    string written = "";

    /// <summary>Shows the line now, over whatever was shown.</summary>
    public void Say(string line)
    {
        said = line;
        saidAt = Time.time;
        Refresh();
    }

    /// <summary>The line that shows now, or null when nothing does.</summary>
    public string? Shown => group is { alpha: > 0f } && text is not null ? text.text : null;

    /// <summary>Called by the panel every frame with whether its player is paused.</summary>
    public void Follow(bool isPaused)
    {
        paused = isPaused;
        Refresh();
    }

    void Refresh()
    {
        if (group is null) return;
        float age = Time.time - saidAt;
        // While paused a message ending gives way to the mark at once, without a fade.
        if (said is not null && age < HoldSeconds + FadeSeconds && !(paused && age > HoldSeconds))
        {
            Write(said, mark: false);
            group.alpha = age <= HoldSeconds ? 1f : Mathf.Clamp01(1f - (age - HoldSeconds) / FadeSeconds);
            return;
        }
        said = null;
        if (paused) Write(PausedText, mark: true);
        group.alpha = paused ? 1f : 0f;
    }

    void Write(string line, bool mark)
    {
        if (text is null || (line == written && (pauseIcon is null || pauseIcon.gameObject.activeSelf == mark))) return;
        written = line;
        text.text = line;
        pauseIcon?.gameObject.SetActive(mark);
        // The pill fits its line, the pause sign before it when it has one.
        if (transform is RectTransform pill)
        {
            float room = mark ? IconRoom : 0f;
            pill.sizeDelta = new Vector2(Math.Max(MinWidth, text.preferredWidth + Padding + room), pill.sizeDelta.y);
            text.rectTransform.offsetMin = new Vector2(12f + room, 0f);
        }
    }
}
