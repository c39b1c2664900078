using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>
/// The lite player's gaze panel on "CanvasVR": the viewer panel without tracks, subtitles or a
/// resolution, whose error asks for the full player instead of retrying; its gaze dots fade with
/// it. The shared differences are where the steps ask <see cref="ControlPanel.Lite"/>.
/// </summary>
public class UIVRLite : UIVR
{
    static readonly Color PointerShown = new(255f, 0f, 0f, 0.6f), PointerHidden = new(255f, 0f, 0f, 0f);

    protected override bool Lite => true;

    /// <summary>The file's name is up from the start, as on the flat panel.</summary>
    protected override void AfterListeners() => ShowFileName();

    /// <summary>The pages fade as the model's do, and the gaze dots turn red and fade with them.</summary>
    public override void HideVRControl(float currentTime)
    {
        base.HideVRControl(currentTime);
        Color tint = currentTime < 3f ? PointerShown : PointerHidden;
        foreach (GameObject p in new[] { pointer, pointer2 })
            if (p?.GetComponentInChildren<Layout.GazeDot>(includeInactive: true)?.material is { } m) m.SetColor("_Color", tint);
    }
}
