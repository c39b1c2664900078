using Udoriz.App.Panels.Layout;
using Udoriz.Engine;

namespace Udoriz.App.Shell.Layout;

/// <summary>
/// "Loading..." on a card with a short bar that slides to and fro under it while the card is up,
/// so a long wait (an 8K photo decoding) is seen to go on. Frames are drawn only when something
/// moved, and this moves.
/// </summary>
internal sealed class LoadingIndicator : Behaviour
{
    const float CardWidth = 260f, CardHeight = 92f, TrackWidth = 180f, BarWidth = 48f;
    /// <summary>Seconds for the bar to cross the track and come back.</summary>
    const float Period = 1.2f;

    public RectTransform? bar;

    /// <summary>A hidden indicator in the middle of the canvas.</summary>
    public static GameObject Build(RectTransform canvas, string name)
    {
        RectTransform card = ScreenUi.Card(canvas, name, Vector2.zero, new Vector2(CardWidth, CardHeight));
        Text text = Ui.Text(card, "Text", "Loading...", 24, Theme.TextColor, bold: true);
        text.rectTransform.At(new Vector2(0.5f, 1f), new Vector2(0f, -34f), new Vector2(CardWidth - 20f, 34f), new Vector2(0.5f, 0.5f));
        Image track = Ui.Picture(card, "Track", Theme.Track);
        track.rectTransform.At(new Vector2(0.5f, 0f), new Vector2(0f, 22f), new Vector2(TrackWidth, 6f), new Vector2(0.5f, 0.5f));
        Image moving = Ui.Picture(track.transform, "Bar", Theme.Accent);
        moving.rectTransform.At(new Vector2(0f, 0.5f), Vector2.zero, new Vector2(BarWidth, 6f), new Vector2(0f, 0.5f));
        card.gameObject.AddComponent<LoadingIndicator>().bar = moving.rectTransform;
        card.gameObject.SetActive(false);
        return card.gameObject;
    }

    protected override void Update()
    {
        if (bar is null) return;
        // To and fro on the real clock: a long frame does not stop it, it jumps ahead.
        float phase = Time.realtimeSinceStartup % Period / Period;
        float along = phase < 0.5f ? phase * 2f : 2f - phase * 2f;
        bar.anchoredPosition = new Vector2(along * (TrackWidth - BarWidth), 0f);
    }
}
