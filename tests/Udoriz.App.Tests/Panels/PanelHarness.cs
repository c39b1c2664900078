using Udoriz.App.Panels;
using Udoriz.App.Playback;
using Udoriz.App.Shell;
using Udoriz.App.Tests.Playback;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Panels;

/// <summary>
/// A control panel at work in a playback scene of the app (<see cref="PlayerHarness"/> with the
/// app's scenes): the scene's mode selector starts the panel the stored "VRControl" chooses,
/// then the player; keys and touches reach it a frame each.
/// </summary>
public sealed class PanelHarness : IDisposable
{
    public readonly PlayerHarness H = new(appScenes: true);

    public HeadlessHost Host => H.Host;
    public FakeVideoPlayer Plugin => H.Plugin;
    public QuibVideoPlayer Player => H.Player;
    public InputState Input => H.World.Input;

    public Action<FakeVideoPlayer>? Configure { set => H.Configure = value; }

    /// <summary>
    /// Stores the preferences, opens <paramref name="file"/> (made in the media folder) in the
    /// scene with the viewer panel or the flat one, and runs until the video is ready (unless told not to).
    /// </summary>
    public ControlPanel Start(string scene, bool viewer, string file = "a.mp4", bool untilReady = true, params string[] prefs)
    {
        H.Load(scene, () =>
        {
            Keys.VRControl.Write(viewer ? 1 : 0);
            PlayerHarness.Store(prefs);
        }, file);
        ControlPanel panel = viewer && !scene.Contains("NoVR")
            ? GameObject.Find("CanvasVR")!.GetComponent<UIVR>()!
            : GameObject.Find("Canvas")!.GetComponent<UI>()!;
        // The scene's mode selector starts the panel, then the player.
        Host.Step();
        Assert.True(panel.enabled && Player.enabled, "the mode selector started neither panel nor player");
        if (untilReady) Assert.True(Host.RunUntil(() => Player.ready, 3f), "the video never became ready");
        return panel;
    }

    public void Key(KeyCode key, bool down)
    {
        Input.QueueKey(key, down);
        Host.Step();
    }

    /// <summary>Presses and releases a key, a frame each.</summary>
    public void Tap(KeyCode key)
    {
        Key(key, true);
        Key(key, false);
    }

    /// <summary>The pointer down and up on a control of the screen canvas, a frame each.</summary>
    public void Touch(Component control, float along = 0.5f)
    {
        Vector2 at = ScreenPoint(control, along);
        Input.QueuePointerButton(0, true, at);
        Host.Step();
        Input.QueuePointerButton(0, false, at);
        Host.Step();
    }

    /// <summary>A point of a screen-canvas control, <paramref name="along"/> of its width from the left, half way up.</summary>
    public static Vector2 ScreenPoint(Component control, float along = 0.5f)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        ((RectTransform)control.transform).GetWorldCorners(corners);
        return new Vector2(Mathf.Lerp(corners[0].x, corners[2].x, along), (corners[0].y + corners[2].y) * 0.5f);
    }

    /// <summary>Each row of a table twice, with the viewer panel and with the flat one (a last argument, viewer).</summary>
    public static IEnumerable<object?[]> OnBothPanels(params object?[][] rows) =>
        rows.SelectMany(row => new[] { true, false }.Select(viewer => row.Append(viewer).ToArray()));

    public void Dispose() => H.Dispose();
}
