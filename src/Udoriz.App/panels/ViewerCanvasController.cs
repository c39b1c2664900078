using Udoriz.Engine;

namespace Udoriz.App.Panels;

/// <summary>
/// The headset kit's canvas controller on "VR_Camera": while it is enabled the viewer's gaze
/// drives the UI (the eye cameras' centre rays into "CanvasVR", clicked by the left mouse
/// button or Enter) and the mouse no longer clicks the panel by where it points; disabled, the
/// mouse is the pointer again.
/// </summary>
public sealed class ViewerCanvasController : Behaviour
{
    /// <summary>The scene's gaze module; found on the event system when not set.</summary>
    public GazeInputModule? gazeModule;

    protected override void OnEnable() => SetGaze(true);
    protected override void OnDisable() => SetGaze(false);

    void SetGaze(bool on)
    {
        // The event system runs its gaze module instead of the pointer module while it is enabled.
        GazeInputModule? module = gazeModule is { IsDestroyed: false } set ? set
            : EventSystem.current?.gameObject.GetComponent<GazeInputModule>();
        if (module is not null) module.enabled = on;
    }
}
