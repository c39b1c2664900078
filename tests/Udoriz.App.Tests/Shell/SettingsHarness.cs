using Udoriz.App.Scenes;
using Udoriz.App.Shell;
using Udoriz.Engine;

namespace Udoriz.App.Tests.Shell;

/// <summary>
/// The app's "Settings" scene on a headless host: preferences stored and sensors chosen before
/// it loads, then clicks, keys and frames as a user gives them.
/// </summary>
public sealed class SettingsHarness : IDisposable
{
    public readonly HeadlessHost Host;

    public SettingsHarness(WorldOptions? options = null)
    {
        Host = new HeadlessHost(options: options);
        SceneCatalog.RegisterAll(Host.Scenes);
    }

    public World World => Host.World;
    public UISettings Screen => GameObject.Find("Canvas")!.GetComponent<UISettings>()!;
    public string Scene => SceneManager.GetActiveScene().name;

    /// <summary>Loads the screen on a device with these sensors after <paramref name="prefs"/>, and runs its first frame.</summary>
    public UISettings Open(bool gyro = true, bool compass = true, Action? prefs = null, Action<UISettings>? beforeStart = null)
    {
        World.MakeCurrent();
        World.Input.Sensors.HasGyroscope = gyro;
        World.Input.Sensors.HasCompass = compass;
        prefs?.Invoke();
        Host.Start(SceneNames.Settings);
        beforeStart?.Invoke(Screen);
        Host.Step();
        return Screen;
    }

    public static string TextOf(string name) => GameObject.Find(name)!.GetComponent<Text>()!.text;

    /// <summary>The pointer down and up on a control, a frame each.</summary>
    public void Click(Component control, float along = 0.5f)
    {
        Vector2 at = PointOf(control, along);
        World.Input.QueuePointerButton(0, true, at);
        Host.Step();
        World.Input.QueuePointerButton(0, false, at);
        Host.Step();
    }

    public void Tap(KeyCode key)
    {
        World.Input.QueueKey(key, true);
        Host.Step();
        World.Input.QueueKey(key, false);
        Host.Step();
    }

    public GameObject? Selected => EventSystem.current?.currentSelectedGameObject;

    static Vector2 PointOf(Component control, float along)
    {
        Canvas.ForceUpdateCanvases();
        var corners = new Vector3[4];
        ((RectTransform)control.transform).GetWorldCorners(corners);
        return new Vector2(Mathf.Lerp(corners[0].x, corners[2].x, along), (corners[0].y + corners[2].y) * 0.5f);
    }

    public void Dispose() => Host.Dispose();
}
