using Udoriz.Engine;
using Udoriz.Platform.Sensors;

namespace Udoriz.Cli;

/// <summary>Feeds the --script events into the world when the engine clock reaches their time.</summary>
public sealed class ScriptPlayer
{
    readonly List<ScriptEvent> events;
    readonly World world;
    readonly IFrameHost host;
    int next;

    public ScriptPlayer(List<ScriptEvent> events, World world, IFrameHost host)
    {
        this.events = events;
        this.world = world;
        this.host = host;
    }

    /// <summary>Applies every event whose time has come, before the next frame runs.</summary>
    public void ApplyDue()
    {
        float now = world.Time.unscaledTime + 1e-4f;
        while (next < events.Count && events[next].At <= now) Apply(events[next++]);
        // A loop that sleeps while nothing is due wakes for the next line.
        if (next < events.Count) world.Frames.WakeAt(events[next].At);
    }

    void Apply(ScriptEvent e)
    {
        InputState input = world.Input;
        switch (e)
        {
            case KeyEvent k:
                input.QueueKey(k.Key, k.Down);
                break;
            case PointerEvent p:
                // The centre of the named pixel, counted from the bottom-left as the engine does.
                input.QueuePointerButton(0, p.Down, new Vector2(p.X + 0.5f, world.Screen.height - p.Y - 0.5f));
                break;
            case ClickEvent c:
                GameObject? target = ObjectLocator.Find(world, c.Target);
                // With the viewer's gaze in charge, a click looks at the control and presses the viewer button.
                if (target is not null && ActiveGaze() is { } gaze && ObjectLocator.WorldCanvasPoint(target) is { } aim)
                {
                    gaze.AimAt(aim, frames: 2);
                    input.QueueKey(gaze.viewerKey, true);
                    input.QueueKey(gaze.viewerKey, false);
                    break;
                }
                Vector2? point = target is null ? null : ObjectLocator.ScreenPoint(world, target);
                if (point is null)
                {
                    world.Log.Warning($"script line {c.Line}: nothing to click at \"{c.Target}\"");
                    break;
                }
                input.QueuePointerButton(0, true, point.Value);
                input.QueuePointerButton(0, false, point.Value);
                break;
            case AttitudeEvent a:
                ScriptedAttitudeSource.Hold(world, a.Yaw, a.Pitch, a.Roll);
                break;
            case TypeEvent t:
                input.QueueText(t.Text);
                break;
            case DropEvent d:
                input.QueueDroppedFiles([d.Path]);
                break;
            case ScreenshotEvent s:
                host.RequestScreenshot(s.Path);
                break;
        }
    }

    static GazeInputModule? ActiveGaze() =>
        EventSystem.current?.gameObject.GetComponent<GazeInputModule>() is { isActiveAndEnabled: true } module ? module : null;
}
