using Udoriz.App.Tests.Playback;
using Udoriz.Engine;
using Udoriz.Platform.FilePicker;

namespace Udoriz.App.Tests.Shell;

/// <summary>
/// One of the app's screens at work (every scene from its own builders, the player's plug-ins
/// scripted), with a home folder of its own for the storage permission; keys and pointer presses
/// reach it a frame each.
/// </summary>
public sealed class ScreenHarness : IDisposable
{
    readonly PlayerHarness h = new(appScenes: true);
    public readonly string Home = Directory.CreateTempSubdirectory("udoriz-home-").FullName;

    public ScreenHarness() => Permission(true);

    public HeadlessHost Host => h.Host;
    public World World => h.World;
    public InputState Input => h.World.Input;
    public string Scene => SceneManager.GetActiveScene().name;

    /// <summary>Files are readable when the home is; a home that is not there is a missing permission.</summary>
    public void Permission(bool granted) =>
        PickerState.Install(World, new PickerState { Home = granted ? Home : Path.Combine(Home, "missing") });

    /// <summary>Stores the preferences, loads the scene and runs its first frame (its components start).</summary>
    public void Start(string scene, Action? prefs = null)
    {
        World.MakeCurrent();
        prefs?.Invoke();
        Host.Start(scene);
        Host.Step();
    }

    /// <summary>Steps frames until the condition holds, for work done off the main thread.</summary>
    public bool RunUntilReal(Func<bool> condition, double seconds = 10) => h.RunUntilReal(condition, seconds);

    public T Component<T>(string path) where T : class =>
        World.Find(path, includeInactive: true)?.GetComponent<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} at \"{path}\"");

    public void Key(KeyCode key, bool down)
    {
        Input.QueueKey(key, down);
        Host.Step();
    }

    public void Tap(KeyCode key)
    {
        Key(key, true);
        Key(key, false);
    }

    /// <summary>The mouse pressed and released over the control's centre, a frame each.</summary>
    public void Touch(Component control)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        ((RectTransform)control.transform).GetWorldCorners(corners);
        var at = new Vector2((corners[0].x + corners[2].x) * 0.5f, (corners[0].y + corners[2].y) * 0.5f);
        Input.QueuePointerButton(0, true, at);
        Host.Step();
        Input.QueuePointerButton(0, false, at);
        Host.Step();
    }

    public void Dispose()
    {
        h.Dispose();
        Directory.Delete(Home, recursive: true);
    }
}
